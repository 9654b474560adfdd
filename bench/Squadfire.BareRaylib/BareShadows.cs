using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// The same shadow work the renderer does at the medium preset, in plain raylib: a depth atlas of two 1024 cascades
/// drawn from the sun every frame with every part, and a lit shader that reads it with one hardware-compared lookup
/// per pixel (plus the sun's angle per vertex, a sky and ground ambient and exponential fog).
/// </summary>
internal sealed unsafe class BareShadows
{
    private const int Size = 1024;
    private readonly uint _fbo;
    private readonly uint _depth;
    private readonly Material _depthMaterial;
    private readonly Shader _lit;
    private readonly Matrix4x4 _view0, _proj0, _view1, _proj1;
    private readonly int _vp0, _vp1;

    private const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    private const string DepthFs = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n";

    private const string LitVs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 lightVP0;
        uniform mat4 lightVP1;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec2 fragUv;
        out float fragNl;
        out vec3 fragAmbient;
        out vec3 fragEye;
        out vec3 fragShadow0;
        out vec3 fragShadow1;
        void main()
        {
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(transpose(inverse(mat3(matModel))) * vertexNormal);
            fragNl = dot(n, -lightDir);
            fragAmbient = mix(vec3(0.2, 0.2, 0.22), vec3(0.4, 0.42, 0.48), n.y * 0.5 + 0.5);
            fragEye = world - viewPos;
            fragUv = vertexTexCoord;
            fragShadow0 = (lightVP0 * vec4(world + n * 0.05, 1.0)).xyz * 0.5 + 0.5;
            fragShadow1 = (lightVP1 * vec4(world + n * 0.1, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFs = """
        #version 330
        in vec2 fragUv;
        in float fragNl;
        in vec3 fragAmbient;
        in vec3 fragEye;
        in vec3 fragShadow0;
        in vec3 fragShadow1;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragUv) * colDiffuse;
            float nl = max(fragNl, 0.0);
            if (nl > 0.0)
            {
                float d = length(fragEye);
                bool near = d < 12.0;
                vec3 sc = near ? fragShadow0 : fragShadow1;
                vec2 uv = vec2(sc.x * 0.5 + (near ? 0.0 : 0.5), sc.y);
                nl *= mix(1.0, texture(texture1, vec3(uv, sc.z - 0.001)), 0.85);
            }
            vec3 c = tex.rgb * (fragAmbient + vec3(1.05, 1.0, 0.93) * nl);
            float f = 1.0 - exp(-0.002 * dot(fragEye, fragEye));
            finalColor = vec4(mix(c, vec3(0.62, 0.68, 0.76), f), tex.a);
        }
        """;

    public BareShadows(Vector3 sunDirection, Vector3 roomCentre)
    {
        _fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_fbo);
        _depth = Rlgl.LoadTextureDepth(Size * 2, Size, false);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        EnableCompare(_depth);

        var depthShader = LoadShaderFromMemory(DepthVs, DepthFs);
        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = depthShader;

        _lit = LoadShaderFromMemory(LitVs, LitFs);
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(_lit, "matModel");
        _vp0 = GetShaderLocation(_lit, "lightVP0");
        _vp1 = GetShaderLocation(_lit, "lightVP1");
        var dir = Vector3.Normalize(sunDirection);
        SetShaderValue(_lit, GetShaderLocation(_lit, "lightDir"), dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, GetShaderLocation(_lit, "viewPos"), new Vector3(0, 3.2f, -1.5f), ShaderUniformDataType.Vec3);
        // The view does not move here, so the two cascades' boxes are fixed: a near one and one over the whole room.
        (_view0, _proj0) = Fit(roomCentre + new Vector3(0, 0, -6), 9f, dir);
        (_view1, _proj1) = Fit(roomCentre, 24f, dir);
    }

    /// <summary>A part's material drawn with the lit shader, the depth atlas as its second map.</summary>
    public Material Prepare(Material m)
    {
        m.Shader = _lit;
        m.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = _depth, Width = Size * 2, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        return m;
    }

    private static (Matrix4x4 View, Matrix4x4 Proj) Fit(Vector3 centre, float radius, Vector3 dir)
    {
        var eye = centre - dir * (radius + 60f);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return (Raymath.MatrixLookAt(eye, centre, up), Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1, 2f * radius + 60f));
    }

    /// <summary>Draws every part into both cascades of the atlas (before the main pass of the frame).</summary>
    public void DrawDepth(List<(Mesh Mesh, Material Material, Matrix4x4 Transform)> parts, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size * 2, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Cascade(parts, _view0, _proj0, 0);
        Cascade(parts, _view1, _proj1, Size);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        SetShaderValueMatrix(_lit, _vp0, Raymath.MatrixMultiply(_view0, _proj0));
        SetShaderValueMatrix(_lit, _vp1, Raymath.MatrixMultiply(_view1, _proj1));
    }

    /// <summary>Parts drawn into each cascade (the opaque ones).</summary>
    public int Casters(List<(Mesh Mesh, Material Material, Matrix4x4 Transform)> parts) => parts.Count(p => p.Material.Maps[0].Color.A == 255);

    private void Cascade(List<(Mesh Mesh, Material Material, Matrix4x4 Transform)> parts, Matrix4x4 view, Matrix4x4 proj, int x)
    {
        Rlgl.Viewport(x, 0, Size, Size);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        foreach (var (mesh, material, transform) in parts)
            if (material.Maps[0].Color.A == 255) DrawMesh(mesh, _depthMaterial, transform);
    }

    private static void EnableCompare(uint texture)
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var h) || !NativeLibrary.TryGetExport(h, "glTexParameteri", out var fn)) return;
        var set = (delegate* unmanaged<int, int, int, void>)fn;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        set(0x0DE1, 0x884C, 0x884E);
        set(0x0DE1, 0x884D, 0x0203);
        set(0x0DE1, 0x2800, 0x2601);
        set(0x0DE1, 0x2801, 0x2601);
        Rlgl.DisableTexture();
    }
}
