using System.Runtime.InteropServices;
using Raylib_cs;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// Turns on hardware depth comparison for a depth texture, so one shadow lookup with linear filtering returns the
/// share of four texels in light (rlgl has no call for it). It reaches glTexParameteri, an OpenGL 1.0 entry point
/// that the system's GL library exports on every desktop; where it cannot be found, the shaders compare by hand.
/// </summary>
internal static unsafe class GlTextureCompare
{
    private const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, Lequal = 0x0203;
    private const int Texture2D = 0x0DE1;

    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static bool _looked;

    /// <summary>Sets compare mode and linear filtering on a depth texture; false when the GL entry point is missing.</summary>
    public static bool TryEnable(uint textureId)
    {
        if (!_looked)
        {
            _looked = true;
            _texParameteri = Find();
        }
        if (_texParameteri == null) return false;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        _texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, TextureCompareFunc, Lequal);
        Rlgl.DisableTexture();
        Rlgl.TextureParameters(textureId, 0x2800, 0x2601); // magnification: linear
        Rlgl.TextureParameters(textureId, 0x2801, 0x2601); // minification: linear
        return true;
    }

    private static delegate* unmanaged<int, int, int, void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glTexParameteri", out var fn))
                return (delegate* unmanaged<int, int, int, void>)fn;
        return null;
    }
}
