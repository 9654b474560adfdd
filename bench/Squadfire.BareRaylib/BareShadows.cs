using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// The renderer's sun lighting and shadow work in plain raylib: a depth atlas of two cascades side by side (drawn with
/// a depth-only shader, every caster one DrawMesh), and a lit shader that reads it with hardware-compared lookups (one
/// per pixel, or four for the wide soft edge), the sun's angle per vertex, a sky and ground ambient and fog. With no
/// atlas (size 0) it only lights.
/// </summary>
internal sealed unsafe class BareShadows
{
    public readonly int Size;
    private readonly uint _fbo;
    private readonly uint _depth;
    private readonly Material _depthMaterial;
    private readonly Shader _lit;
    private readonly int _vp0, _vp1, _params, _offset, _lightDir, _viewPos, _diffuse, _sky, _ground, _fogColour, _fogParams;

    private const string DepthVs = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    private const string DepthFs = "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = vec4(1.0); }\n";

    private const string LitVs = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 lightVP0;
        uniform mat4 lightVP1;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec2 normalOffset;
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
            fragAmbient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            fragEye = world - viewPos;
            fragUv = vertexTexCoord;
        #if SHADOW
            fragShadow0 = (lightVP0 * vec4(world + n * normalOffset.x, 1.0)).xyz * 0.5 + 0.5;
            fragShadow1 = (lightVP1 * vec4(world + n * normalOffset.y, 1.0)).xyz * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFs = """
        in vec2 fragUv;
        in float fragNl;
        in vec3 fragAmbient;
        in vec3 fragEye;
        in vec3 fragShadow0;
        in vec3 fragShadow1;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;
        uniform vec4 colDiffuse;
        uniform vec3 lightDiffuse;
        // x: near cascade's reach, y: shadow reach, z: strength, w: one texel of the atlas.
        uniform vec4 shadowParams;
        uniform vec3 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragUv) * colDiffuse;
            float nl = max(fragNl, 0.0);
        #if SHADOW
            float d = length(fragEye);
            if (nl > 0.0 && d < shadowParams.y)
            {
                bool near = d < shadowParams.x;
                vec3 sc = near ? fragShadow0 : fragShadow1;
                vec2 uv = vec2(sc.x * 0.5 + (near ? 0.0 : 0.5), sc.y);
                float z = sc.z - 0.0015;
        #if SHADOW >= 16
                float o = shadowParams.w * 0.9;
                float v = 0.25 * (texture(texture1, vec3(uv + vec2(-o, -o), z)) + texture(texture1, vec3(uv + vec2(o, -o), z))
                    + texture(texture1, vec3(uv + vec2(-o, o), z)) + texture(texture1, vec3(uv + vec2(o, o), z)));
        #else
                float v = texture(texture1, vec3(uv, z));
        #endif
                nl *= mix(1.0, v, shadowParams.z);
            }
        #endif
            vec3 c = tex.rgb * (fragAmbient + lightDiffuse * nl);
        #if FOG == 1
            float f = clamp((length(fragEye) - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001), 0.0, 1.0);
        #elif FOG == 2
            float f = 1.0 - exp(-fogParams.y * length(fragEye));
        #elif FOG == 3
            float f = 1.0 - exp(-fogParams.y * fogParams.y * dot(fragEye, fragEye));
        #endif
        #if FOG > 0
            c = mix(c, fogColor, f);
        #endif
            finalColor = vec4(c, tex.a);
        }
        """;

    /// <summary>An atlas of two <paramref name="size"/> cascades (0: lighting only), <paramref name="taps"/> 4 or 16, fog mode 0-3.</summary>
    public BareShadows(int size, int taps, int fog)
    {
        Size = size;
        string header = $"#version 330\n#define SHADOW {(size > 0 ? taps : 0)}\n#define FOG {fog}\n";
        _lit = LoadShaderFromMemory(header + LitVs, header + LitFs);
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(_lit, "matModel");
        _vp0 = GetShaderLocation(_lit, "lightVP0");
        _vp1 = GetShaderLocation(_lit, "lightVP1");
        _params = GetShaderLocation(_lit, "shadowParams");
        _offset = GetShaderLocation(_lit, "normalOffset");
        _lightDir = GetShaderLocation(_lit, "lightDir");
        _viewPos = GetShaderLocation(_lit, "viewPos");
        _diffuse = GetShaderLocation(_lit, "lightDiffuse");
        _sky = GetShaderLocation(_lit, "ambientSky");
        _ground = GetShaderLocation(_lit, "ambientGround");
        _fogColour = GetShaderLocation(_lit, "fogColor");
        _fogParams = GetShaderLocation(_lit, "fogParams");
        _depthMaterial = LoadMaterialDefault();
        if (size <= 0) return;
        _fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(_fbo);
        _depth = Rlgl.LoadTextureDepth(size * 2, size, false);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        EnableCompare(_depth);
        _depthMaterial.Shader = LoadShaderFromMemory(DepthVs, DepthFs);
    }

    /// <summary>A part's material drawn with the lit shader, the depth atlas as its second map.</summary>
    public Material Prepare(Material m)
    {
        m.Shader = _lit;
        if (Size > 0) m.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = _depth, Width = Size * 2, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        return m;
    }

    /// <summary>The sun, the ambient hemisphere and the fog (mode's density, start, end).</summary>
    public void SetLight(Vector3 sunDirection, Vector3 diffuse, Vector3 sky, Vector3 ground, Vector3 fogColour, Vector4 fogParams)
    {
        SetShaderValue(_lit, _lightDir, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _diffuse, diffuse, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _sky, sky, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _ground, ground, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _fogColour, fogColour, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _fogParams, fogParams, ShaderUniformDataType.Vec4);
    }

    public void SetViewPosition(Vector3 eye) => SetShaderValue(_lit, _viewPos, eye, ShaderUniformDataType.Vec3);

    /// <summary>
    /// The two cascades' light view-projections (raylib's column-vector order), where the near one gives way, how far
    /// shadows reach and their strength.
    /// </summary>
    public void SetCascades(Matrix4x4 viewProjection0, Matrix4x4 viewProjection1, float split, float reach, float strength)
    {
        SetShaderValueMatrix(_lit, _vp0, viewProjection0);
        SetShaderValueMatrix(_lit, _vp1, viewProjection1);
        // A texel of each cascade in metres (orthographic: 2 / scale / size) sets how far a surface is pushed out along its normal.
        float Texel(Matrix4x4 m) => 2f / MathF.Max(1e-6f, new Vector3(m.M11, m.M12, m.M13).Length()) / Size;
        SetShaderValue(_lit, _offset, new Vector2(Texel(viewProjection0) * 1.5f, Texel(viewProjection1) * 1.5f), ShaderUniformDataType.Vec2);
        SetShaderValue(_lit, _params, new Vector4(split, reach, strength, 1f / (2f * Size)), ShaderUniformDataType.Vec4);
    }

    /// <summary>Starts the depth atlas of a frame: clears it (before the frame's main pass).</summary>
    public void BeginDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size * 2, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Draws one cascade (0 near, 1 far) from the light's view and projection (raylib's order) with every caster.</summary>
    public void Cascade(int index, Matrix4x4 view, Matrix4x4 projection, IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> casters)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(index * Size, 0, Size, Size);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        foreach (var (mesh, transform) in casters) DrawMesh(mesh, _depthMaterial, transform);
        Rlgl.DrawRenderBatchActive();
    }

    public void EndDepth(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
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
