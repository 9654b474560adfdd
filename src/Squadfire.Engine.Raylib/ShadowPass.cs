using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// The main light's shadow map: a depth atlas drawn from the light's side each frame before any camera draws, with two
/// cascades side by side (the near one in fine texels, the far one over the whole shadow distance), each holding the
/// opaque casters of its light box. The mesh shaders read it as their second texture.
/// There are two atlases, drawn in turn: a frame reads the one the last frame drew (with the fits it was drawn with,
/// so the shadows of still things stay exact) while its own is drawn. Reading the atlas being drawn makes llvmpipe
/// stop and finish the shadow pass before the scene can go on; reading the last one lets both run at once. A frame
/// whose view jumped (a cut, a new scene) reads its own.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    private sealed class Atlas
    {
        public uint Fbo;
        public RlTexture Depth;
        public ShadowFit Near, Far;
        public bool Drawn, HasFar;
    }

    private readonly GpuCache _gpu;
    private readonly DrawList _list = new();
    private readonly RlShader _plain, _instanced;
    private RlMaterial _plainMaterial, _instancedMaterial;
    private readonly Atlas[] _atlases = [new(), new()];
    private int _write;
    private int _size;
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private bool _failed;

    public ShadowPass(GpuCache gpu)
    {
        _gpu = gpu;
        _plain = RL.LoadShaderFromMemory(Shaders.DepthVertex(false), Shaders.DepthFragment);
        _instanced = RL.LoadShaderFromMemory(Shaders.DepthVertex(true), Shaders.DepthFragment);
        _plain.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_plain, "mvp");
        _instanced.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_instanced, "mvp");
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _plainMaterial = RL.LoadMaterialDefault();
        _plainMaterial.Shader = _plain;
        _instancedMaterial = RL.LoadMaterialDefault();
        _instancedMaterial.Shader = _instanced;
    }

    /// <summary>The depth texture this frame reads (id 0 before the first map).</summary>
    public RlTexture Depth { get; private set; }

    /// <summary>The near and far fits the atlas this frame reads was drawn with.</summary>
    public ShadowFit NearFit { get; private set; }

    /// <inheritdoc cref="NearFit"/>
    public ShadowFit FarFit { get; private set; }

    /// <summary>The depth texture compares in the sampler (one filtered lookup per four texels).</summary>
    public bool HardwareCompare { get; private set; }

    /// <summary>Casters drawn into the last map.</summary>
    public int Casters { get; private set; }

    /// <summary>False once the depth target could not be made here (shadows are then left out, with one log line).</summary>
    public bool Available => !_failed;

    /// <summary>
    /// Draws this frame's atlas of <paramref name="size"/> texels per cascade: the near cascade, and the far one when
    /// <paramref name="drawFar"/> (else the latest far picture is carried over with its fit); then chooses the atlas
    /// the frame reads (<see cref="Depth"/>, <see cref="NearFit"/>, <see cref="FarFit"/>). Returns the draw calls made
    /// (render step).
    /// </summary>
    public int Render(RenderSystem system, in ShadowFit near, in ShadowFit far, bool drawFar, bool readLast, int cullingMask, int size, int screenWidth, int screenHeight, Logger log)
    {
        if (!Ensure(size, log)) return 0;
        var write = _atlases[_write];
        var last = _atlases[_write ^ 1];
        // The far picture to keep when it is not redrawn: the newest one, which the last frame drew or carried.
        if (!last.HasFar && !write.HasFar) drawFar = true;
        bool copyFar = !drawFar && last.HasFar;
        Rlgl.DrawRenderBatchActive();
        if (copyFar) CopyFarHalf(last.Fbo, write.Fbo, size);
        Rlgl.EnableFramebuffer(write.Fbo);
        Rlgl.Viewport(0, 0, size * 2, size);
        // Clear only what is redrawn: the scissor keeps the far half's picture when it is not.
        if (!drawFar)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, size, size);
        }
        Rlgl.ClearScreenBuffers();
        if (!drawFar) Rlgl.DisableScissorTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.EnableDepthTest();
        // Open planes and quads cast from either side; the normal offset in the mesh shader keeps acne away.
        Rlgl.DisableBackfaceCulling();
        Casters = 0;
        int calls = DrawCascade(system, near, cullingMask, 0, size) + (drawFar ? DrawCascade(system, far, cullingMask, size, size) : 0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();

        write.Near = near;
        if (drawFar) write.Far = far;
        else if (copyFar) write.Far = last.Far;
        write.HasFar = true;
        write.Drawn = true;
        // The last frame's atlas serves while its near cascade still covers this view; after a jump, the fresh one.
        var read = readLast && last.Drawn && Close(last.Near, near) && Close(last.Far, write.Far) ? last : write;
        Depth = read.Depth;
        NearFit = read.Near;
        FarFit = read.Far;
        if (readLast) _write ^= 1;
        return calls;
    }

    // Depth copied as it is (same format, same place): llvmpipe does it as a plain copy, not a draw.
    private static void CopyFarHalf(uint from, uint to, int size)
    {
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
        const int DepthBufferBit = 0x100;
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        // Corners, not sizes: raylib hands them to glBlitFramebuffer as they are.
        rlBlitFramebuffer(size, 0, 2 * size, size, size, 0, 2 * size, size, DepthBufferBit);
        Rlgl.DisableFramebuffer();
    }

    // raylib 5.5 takes the rectangles and the buffer mask; the binding declares it without them.
    [System.Runtime.InteropServices.DllImport("raylib", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    // Within a tenth of the cascade's radius and at the same scale: a frame's walking or turning, not a cut.
    private static bool Close(in ShadowFit a, in ShadowFit b) =>
        a.Radius == b.Radius && Vector3.DistanceSquared(a.Centre, b.Centre) <= a.Radius * a.Radius * 0.01f;

    private int DrawCascade(RenderSystem system, in ShadowFit fit, int cullingMask, int x, int size)
    {
        Matrix4x4.Invert(fit.View, out var lightWorld);
        system.BuildShadowCasterList(fit.ViewProjection, lightWorld.Translation, cullingMask, _list);
        Casters += _list.Visible;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, 0, size, size);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(fit.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(fit.View));
        int calls = 0;
        foreach (var b in _list.Opaque)
        {
            var mesh = _gpu.Get(b.Mesh);
            int count = b.Transforms.Count;
            if (count == 1) RL.DrawMesh(mesh, _plainMaterial, Matrix4x4.Transpose(b.Transforms[0]));
            else
            {
                if (_instanceBuffer.Length < count) _instanceBuffer = new Matrix4x4[Math.Max(count, _instanceBuffer.Length * 2)];
                for (int i = 0; i < count; i++) _instanceBuffer[i] = Matrix4x4.Transpose(b.Transforms[i]);
                fixed (Matrix4x4* p = _instanceBuffer) RL.DrawMeshInstanced(mesh, _instancedMaterial, p, count);
            }
            calls++;
        }
        Rlgl.DrawRenderBatchActive();
        return calls;
    }

    private bool Ensure(int size, Logger log)
    {
        if (_failed) return false;
        if (_size == size) return true;
        Release();
        foreach (var a in _atlases)
        {
            a.Fbo = Rlgl.LoadFramebuffer();
            if (a.Fbo == 0)
            {
                Fail(log, "no frame buffer");
                return false;
            }
            Rlgl.EnableFramebuffer(a.Fbo);
            uint depth = Rlgl.LoadTextureDepth(size * 2, size, false);
            a.Depth = new RlTexture { Id = depth, Width = size * 2, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
            Rlgl.FramebufferAttach(a.Fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(a.Fbo);
            Rlgl.DisableFramebuffer();
            if (!complete || depth == 0)
            {
                Fail(log, "the depth-only frame buffer is incomplete");
                return false;
            }
            HardwareCompare = GlTextureCompare.TryEnable(depth);
        }
        _size = size;
        return true;
    }

    private void Fail(Logger log, string why)
    {
        _failed = true;
        Release();
        log.Warning($"renderer: shadows are off ({why} on this driver); blob shadows stand in");
    }

    private void Release()
    {
        foreach (var a in _atlases)
        {
            if (a.Depth.Id != 0) Rlgl.UnloadTexture(a.Depth.Id);
            if (a.Fbo != 0) Rlgl.UnloadFramebuffer(a.Fbo);
            a.Depth = default;
            a.Fbo = 0;
            a.Drawn = a.HasFar = false;
        }
        Depth = default;
        _size = 0;
    }

    public void Dispose()
    {
        Release();
        RL.UnloadShader(_plain);
        RL.UnloadShader(_instanced);
        RL.MemFree(_plainMaterial.Maps);
        RL.MemFree(_instancedMaterial.Maps);
    }
}
