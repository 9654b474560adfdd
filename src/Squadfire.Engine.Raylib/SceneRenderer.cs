using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// Draws the engine's cameras: the main light's shadow map first, then per camera the sky or clear colour, culled and
/// instanced meshes lit by our shader (sun with soft shadows, sky and ground ambient with baked occlusion, fog, tone
/// curve), blob shadows where the map is off, transparent meshes and particles, with depth clears between cameras.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuCache _gpu;
    private readonly Logger _log;
    // Shader variants by fog, shadow taps, tone curve and instancing, compiled when a frame first needs them.
    private readonly Dictionary<MeshVariant, MeshShader> _variants = new();
    private MeshShader _plainNow, _instancedNow;
    private int _pass;
    private bool _detail;
    private int _farSize, _farAge;
    private FrameSetup _setup;
    private Vector3 _viewPos;
    private readonly RlShader _sky;
    private readonly int _skyInvVp, _skyViewport, _skyScreenH, _skyCamPos, _skyTop, _skyHorizon, _skyBottom, _skySunDir, _skySunColor, _skySunCos;
    private readonly DrawList _list = new();
    private readonly ParticleDrawer _particles;
    private readonly ShadowPass _shadow;
    private readonly BlobDrawer _blobs;
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private readonly List<Light> _points = new();
    private static readonly Comparison<DrawBatch> NearestFirst = (a, b) => a.SortKey.CompareTo(b.SortKey);
    private readonly PointUniforms _pointUniforms = new();

    public SceneRenderer(GpuCache gpu, Logger log)
    {
        _gpu = gpu;
        _log = log;
        _particles = new ParticleDrawer(gpu);
        _shadow = new ShadowPass(gpu);
        _blobs = new BlobDrawer();
        _plainNow = Variant(new MeshVariant(0, 0, false, false));
        _instancedNow = Variant(new MeshVariant(0, 0, false, true));
        _sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _skyInvVp = RL.GetShaderLocation(_sky, "invViewProj");
        _skyViewport = RL.GetShaderLocation(_sky, "viewport");
        _skyScreenH = RL.GetShaderLocation(_sky, "screenHeight");
        _skyCamPos = RL.GetShaderLocation(_sky, "camPos");
        _skyTop = RL.GetShaderLocation(_sky, "topColor");
        _skyHorizon = RL.GetShaderLocation(_sky, "horizonColor");
        _skyBottom = RL.GetShaderLocation(_sky, "bottomColor");
        _skySunDir = RL.GetShaderLocation(_sky, "sunDir");
        _skySunColor = RL.GetShaderLocation(_sky, "sunColor");
        _skySunCos = RL.GetShaderLocation(_sky, "sunCos");
    }

    /// <summary>True when the plain mesh shaders and the sky shader compiled (raylib falls back to its default shader otherwise).</summary>
    public bool ShadersReady => _plainNow.Ready && _instancedNow.Ready && _sky.Id != Rlgl.GetShaderIdDefault();

    private MeshShader Variant(MeshVariant v)
    {
        if (_variants.TryGetValue(v, out var s)) return s;
        s = new MeshShader(Shaders.MeshVertex(v), Shaders.MeshFragment(v), v.Instanced);
        if (!s.Ready) _log.Error($"renderer: the mesh shader variant {v} did not compile");
        _variants[v] = s;
        return s;
    }

    /// <summary>Shadow casters drawn into the last frame's map (0 when the map is off).</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Whether the last frame drew a shadow map.</summary>
    public bool ShadowMapDrawn { get; private set; }

    public int DrawCalls { get; private set; }
    public int Visible { get; private set; }
    public int Culled { get; private set; }

    /// <summary>Particles drawn in the last frame, over all cameras.</summary>
    public int Particles { get; private set; }

    /// <summary>Draws every enabled camera in depth order into the current frame buffer of the given size (render step).</summary>
    public void Render(RenderSystem system, ParticleSystemManager? particles, int width, int height)
    {
        Particles = 0;
        DrawCalls = 0;
        Visible = 0;
        Culled = 0;
        var cameras = system.CamerasInDrawOrder();
        if (cameras.Count == 0)
        {
            RL.ClearBackground(RlColor.Black);
            return;
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var settings = system.ActiveSettings;
        var light = system.MainLight;
        var graphics = system.Graphics;
        _detail = graphics.DetailTextures;
        ShadowCascades? cascades = null;
        ShadowCasters = 0;
        if (graphics.ShadowMapOn && light is { Shadows: true, ShadowStrength: > 0f } && _shadow.Available && SceneCamera(cameras) is { } main)
        {
            int size = Math.Clamp(graphics.ShadowMapSize, 64, 4096);
            float reach = MathF.Min(graphics.ShadowDistance, main.FarClip);
            // The near cascade holds the first three tenths of the distance: where contact shadows are seen up close.
            // The far cascade may be redrawn only every few frames: it keeps the fit it was drawn with, so it stays true.
            bool drawFar = _farSize != size || ++_farAge >= Math.Max(1, graphics.FarCascadeInterval);
            if (drawFar)
            {
                _farSize = size;
                _farAge = 0;
            }
            var nearFit = ShadowFit.For(main, light.Direction, reach * 0.3f, size);
            var farFit = ShadowFit.For(main, light.Direction, reach, size);
            DrawCalls += _shadow.Render(system, nearFit, farFit, drawFar, graphics.ShadowMapFromLastFrame, main.CullingMask, size, width, height, _log);
            if (_shadow.Available)
            {
                cascades = new ShadowCascades(_shadow.NearFit, _shadow.FarFit, reach * 0.3f, reach);
                ShadowCasters = _shadow.Casters;
            }
        }
        ShadowMapDrawn = cascades != null;
        var frame = FrameSetup.Make(settings, light, graphics, cascades, _shadow.Depth, _shadow.HardwareCompare);
        var eye = SceneCamera(cameras)?.Transform.Position ?? Vector3.Zero;
        system.PointLightsNear(eye, 4, _points);
        frame = frame with { Points = _pointUniforms.Fill(_points, settings.Lightmaps.Tint), Variant = frame.Variant with { Points = _points.Count > 0 } };
        foreach (var cam in cameras) RenderCamera(system, particles, cam, settings, frame, width, height);
        WarmUp(frame.Variant);
    }

    // Compiling a shader takes llvmpipe a good part of a frame: the variants this scene may need (a flash lights the
    // scene, a detailed surface comes into view) are compiled ahead, one a frame, instead of in the middle of a fight.
    private void WarmUp(MeshVariant basis)
    {
        foreach (bool points in (ReadOnlySpan<bool>)[false, true])
            foreach (bool detail in (ReadOnlySpan<bool>)[false, true])
                foreach (bool instanced in (ReadOnlySpan<bool>)[false, true])
                {
                    if (detail && !_detail) continue;
                    var v = basis with { Points = points, Detail = detail, Instanced = instanced };
                    if (_variants.ContainsKey(v)) continue;
                    Variant(v);
                    return;
                }
        foreach (bool instanced in (ReadOnlySpan<bool>)[false, true])
        {
            var unlit = basis with { ShadowTaps = 0, HardwareCompare = false, ToneMap = false, Points = false, Detail = false, Instanced = instanced };
            if (_variants.ContainsKey(unlit)) continue;
            Variant(unlit);
            return;
        }
    }

    // The camera the shadow map is fitted to: the first that draws the scene itself (clears to sky or colour).
    private static Camera? SceneCamera(IReadOnlyList<Camera> cameras)
    {
        foreach (var c in cameras)
            if (c.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) return c;
        return cameras.Count > 0 ? cameras[0] : null;
    }

    private void RenderCamera(RenderSystem system, ParticleSystemManager? particles, Camera cam, RenderSettings settings, in FrameSetup setup, int width, int height)
    {
        var (vx, vyTop, vw, vh) = cam.ViewportPixels();
        int x = (int)MathF.Round(vx), w = (int)MathF.Round(vw), h = (int)MathF.Round(vh);
        int yTop = (int)MathF.Round(vyTop);
        bool full = x == 0 && yTop == 0 && w == width && h == height;
        Rlgl.DrawRenderBatchActive();
        if (!full) RL.BeginScissorMode(x, yTop, w, h);

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(vw / vh);
        var vp = view * proj;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                ClearDepth(true);
                break;
            case CameraClearFlags.SolidColor:
                Rlgl.ClearColor(cam.BackgroundColor.R8, cam.BackgroundColor.G8, cam.BackgroundColor.B8, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.DepthOnly:
                ClearDepth(false);
                break;
        }

        // A first frame from inside a model (the camera not yet in place) shows only the clear.
        if (system.HideFirstFrame(cam))
        {
            _list.Opaque.Clear();
            _list.Transparent.Clear();
        }
        else system.BuildDrawList(cam, _list);
        Visible += _list.Visible;
        Culled += _list.Culled;

        // Our own view and projection: rlgl reads them back in DrawMesh (raylib matrices are the transpose of ours).
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        if (!full) Rlgl.Viewport(x, height - yTop - h, w, h);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        // Each camera pass sets its frame values on the variants it uses, the first time it uses each.
        _pass++;
        _setup = setup;
        _viewPos = cam.Transform.Position;

        // Nearest first, so the depth test turns away most of what lies behind (llvmpipe shades every pixel it keeps).
        _list.Opaque.Sort(NearestFirst);
        foreach (var b in _list.Opaque) DrawBatch(b);
        // Without a shadow map, soft discs keep what stands on the ground from floating over it.
        if (!setup.Shadowed && cam.ClearFlags != CameraClearFlags.DepthOnly)
            DrawCalls += _blobs.Draw(system.BlobShadows, cam);
        if (cam.ClearFlags == CameraClearFlags.Skybox)
        {
            Rlgl.DrawRenderBatchActive();
            // The sky is a flat rectangle in window pixels; only its depth comes from the shader.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, height, 0, -1, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            DrawSky(settings.Skybox, vp, cam.Transform.Position, x, height - yTop - h, w, h, yTop, height);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }
        DrawTransparent(particles, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        // Pushing the model-view matrix would redirect rlgl to its transform matrix, so reset it as EndMode3D does.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        if (!full) Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        if (!full) RL.EndScissorMode();
    }

    /// <summary>
    /// After the opaque meshes and the sky, with the camera's view and projection loaded: transparent meshes far to
    /// near, then particles; neither writes depth.
    /// </summary>
    private void DrawTransparent(ParticleSystemManager? particles, Camera cam)
    {
        if (_list.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var b in _list.Transparent) DrawBatch(b);
            Rlgl.EnableDepthMask();
        }
        DrawCalls += _particles.Draw(particles, cam);
        Particles += _particles.LastDrawn;
    }

    private void DrawBatch(DrawBatch b)
    {
        var mat = b.Material;
        var mesh = _gpu.Get(b.Mesh);
        var tex = _gpu.Get(mat.MainTexture);
        var detail = mat.DetailTexture != null ? _gpu.Get(mat.DetailTexture) : default;
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
        int count = b.Transforms.Count;
        var shader = ShaderFor(mat, count > 1);
        shader.SetMaterial(mat, tex, detail);
        if (count == 1) RL.DrawMesh(mesh, shader.Material, Matrix4x4.Transpose(b.Transforms[0]));
        else
        {
            if (_instanceBuffer.Length < count) _instanceBuffer = new Matrix4x4[Math.Max(count, _instanceBuffer.Length * 2)];
            for (int i = 0; i < count; i++) _instanceBuffer[i] = Matrix4x4.Transpose(b.Transforms[i]);
            fixed (Matrix4x4* p = _instanceBuffer) RL.DrawMeshInstanced(mesh, shader.Material, p, count);
        }
        DrawCalls++;
    }

    // Unlit surfaces take no shade, no point light and no tone curve; only textured-with-detail ones pay for detail.
    private MeshShader ShaderFor(Material mat, bool instanced)
    {
        var v = _setup.Variant;
        v = mat.Unlit
            ? v with { ShadowTaps = 0, HardwareCompare = false, ToneMap = false, Points = false, Detail = false, Instanced = instanced }
            : v with { Detail = _detail && mat.DetailTexture != null && mat.DetailStrength > 0f, Instanced = instanced };
        var shader = Variant(v);
        if (shader.Pass != _pass)
        {
            shader.Pass = _pass;
            shader.SetFrame(_setup, _viewPos);
        }
        return shader;
    }

    /// <summary>Clears only the depth buffer (the colour mask keeps colour), or both when <paramref name="andColour"/>.</summary>
    private static void ClearDepth(bool andColour)
    {
        Rlgl.DrawRenderBatchActive();
        if (!andColour) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        if (!andColour) Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawSky(SkyMaterial sky, Matrix4x4 vp, Vector3 camPos, int x, int glY, int w, int h, int yTop, int screenHeight)
    {
        Matrix4x4.Invert(vp, out var inv);
        var invRl = Matrix4x4.Transpose(inv);
        RL.SetShaderValueMatrix(_sky, _skyInvVp, invRl);
        SetVec4(_sky, _skyViewport, new Vector4(x, glY, w, h));
        if (_skyScreenH >= 0) RL.SetShaderValue(_sky, _skyScreenH, (float)screenHeight, ShaderUniformDataType.Float);
        SetVec3(_sky, _skyCamPos, camPos);
        SetColor(_sky, _skyTop, sky.TopColor);
        SetColor(_sky, _skyHorizon, sky.HorizonColor);
        SetColor(_sky, _skyBottom, sky.BottomColor);
        SetVec3(_sky, _skySunDir, sky.SunDirection.Normalized());
        SetColor(_sky, _skySunColor, sky.SunColor);
        float sunCos = sky.SunSize > 0 ? MathF.Cos(sky.SunSize * Mathf.Deg2Rad) : 2f;
        RL.SetShaderValue(_sky, _skySunCos, sunCos, ShaderUniformDataType.Float);
        RL.BeginShaderMode(_sky);
        RL.DrawRectangle(x, yTop, w, h, RlColor.White);
        RL.EndShaderMode();
        DrawCallsSky();
    }

    private void DrawCallsSky() => DrawCalls++;

    internal static void SetVec3(RlShader s, int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    internal static void SetVec4(RlShader s, int loc, Vector4 v) { if (loc >= 0) RL.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }
    internal static void SetColor(RlShader s, int loc, Color c) => SetVec3(s, loc, new Vector3(c.R, c.G, c.B));

    public void Dispose()
    {
        foreach (var v in _variants.Values) v.Dispose();
        _variants.Clear();
        _shadow.Dispose();
        _blobs.Dispose();
        RL.UnloadShader(_sky);
    }
}

/// <summary>Which mesh shader a draw needs: fog mode (0-3), shadow taps (0, 4, 16), the tone curve and instancing.</summary>
internal readonly record struct MeshVariant(int Fog, int ShadowTaps, bool ToneMap, bool Instanced, bool HardwareCompare = false,
    bool Points = false, bool Detail = false);

/// <summary>What every mesh draw of a frame shares: the light, the ambient hemisphere, fog and the shadow map.</summary>
/// <summary>The two cascades of a frame's shadow map and where the near one gives way.</summary>
internal readonly record struct ShadowCascades(ShadowFit Near, ShadowFit Far, float Split, float Reach);

internal readonly record struct FrameSetup(MeshVariant Variant, Vector3 LightDir, Vector3 Diffuse, Vector3 AmbientSky, Vector3 AmbientGround,
    Color FogColor, Vector4 FogParams, bool Shadowed, Matrix4x4 LightViewProjection0, Matrix4x4 LightViewProjection1, Vector4 ShadowParams,
    Vector2 ShadowFade, Vector4 ShadowBias, Raylib_cs.Texture2D ShadowMap)
{
    /// <summary>The point lights of the frame, packed for the shader.</summary>
    public PointUniforms Points { get; init; } = PointUniforms.None;

    public static FrameSetup Make(RenderSettings settings, Light? light, GraphicsSettings graphics, ShadowCascades? cascades, Raylib_cs.Texture2D depth, bool hardwareCompare)
    {
        var lightDir = light != null ? light.Direction.Normalized() : new Vector3(0, -1, 0);
        var lightCol = light != null ? (light.Color * light.Intensity) : Color.Black;
        var tint = settings.Lightmaps.Tint;
        int fogMode = !settings.Fog ? 0 : settings.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        int taps = cascades == null ? 0 : graphics.ShadowFilterTaps >= 16 ? 16 : 4;
        // The lightmap tint scales every term, so it is folded in once here rather than per pixel.
        Vector3 Tinted(Color c) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B);
        var shadowParams = Vector4.Zero;
        var bias = Vector4.Zero;
        var fade = Vector2.Zero;
        Matrix4x4 vp0 = Matrix4x4.Identity, vp1 = Matrix4x4.Identity;
        if (cascades is { } c)
        {
            float size = c.Far.Radius * 2f / c.Far.TexelWorldSize;
            float depthRange(in ShadowFit f) => 2f * f.Radius + ShadowFit.CasterReach;
            shadowParams = new Vector4(0.5f / size, 1f / size, Math.Clamp(light!.ShadowStrength, 0f, 1f), c.Split);
            fade = new Vector2(c.Reach * 0.8f, c.Reach);
            bias = new Vector4(c.Near.TexelWorldSize * 0.6f / depthRange(c.Near), c.Near.TexelWorldSize * 1.1f,
                c.Far.TexelWorldSize * 0.6f / depthRange(c.Far), c.Far.TexelWorldSize * 1.1f);
            vp0 = c.Near.ViewProjection;
            vp1 = c.Far.ViewProjection;
        }
        return new FrameSetup(new MeshVariant(fogMode, taps, graphics.ToneMapping, false, taps > 0 && hardwareCompare), lightDir, Tinted(lightCol),
            Tinted(settings.AmbientSky), Tinted(settings.AmbientGround), settings.FogColor,
            new Vector4(fogMode, settings.FogDensity, settings.FogStart, settings.FogEnd), cascades != null, vp0, vp1, shadowParams, fade, bias, depth);
    }
}

/// <summary>Up to four point lights packed as the mesh shader reads them: position and 1 / range squared, then colour.</summary>
internal sealed class PointUniforms
{
    public static readonly PointUniforms None = new();

    public int Count { get; private set; }
    public Vector4[] Positions { get; } = new Vector4[4];
    public Vector3[] Colours { get; } = new Vector3[4];

    /// <summary>Packs the frame's lights into this instance (one per renderer, filled before any draw of the frame).</summary>
    public PointUniforms Fill(List<Light> lights, Color tint)
    {
        Count = Math.Min(4, lights.Count);
        for (int i = 0; i < Count; i++)
        {
            var l = lights[i];
            var p = l.Transform.Position;
            Positions[i] = new Vector4(p, 1f / (l.Range * l.Range));
            var c = l.Color * l.Intensity;
            Colours[i] = new Vector3(c.R * tint.R, c.G * tint.G, c.B * tint.B);
        }
        return this;
    }
}

/// <summary>One compiled mesh shader with its uniform locations and the raylib material that carries it.</summary>
internal sealed unsafe class MeshShader : IDisposable
{
    private readonly RlShader _shader;
    private readonly int _texTransform, _lightDir, _ambientSky, _ambientGround, _lightDiffuse, _emission, _viewPos, _fogColor, _fogParams,
        _lightVp0, _lightVp1, _shadowParams, _shadowFade, _shadowBias, _boxMap, _detailAmount, _pointCount, _pointPos, _pointColor;
    private int _points;
    private Vector3 _sky, _ground, _diffuse;
    public RlMaterial Material;

    public MeshShader(string vs, string fs, bool instanced)
    {
        _shader = RL.LoadShaderFromMemory(vs, fs);
        Ready = _shader.Id != Rlgl.GetShaderIdDefault() && _shader.Id != 0;
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(_shader, "mvp");
        // Instanced drawing reads the model matrix from this attribute; plain drawing from the uniform.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
            ? RL.GetShaderLocationAttrib(_shader, "instanceTransform")
            : RL.GetShaderLocation(_shader, "matModel");
        _texTransform = RL.GetShaderLocation(_shader, "texTransform");
        _lightDir = RL.GetShaderLocation(_shader, "lightDir");
        _ambientSky = RL.GetShaderLocation(_shader, "ambientSky");
        _ambientGround = RL.GetShaderLocation(_shader, "ambientGround");
        _lightDiffuse = RL.GetShaderLocation(_shader, "lightDiffuse");
        _emission = RL.GetShaderLocation(_shader, "emission");
        _viewPos = RL.GetShaderLocation(_shader, "viewPos");
        _fogColor = RL.GetShaderLocation(_shader, "fogColor");
        _fogParams = RL.GetShaderLocation(_shader, "fogParams");
        _lightVp0 = RL.GetShaderLocation(_shader, "lightVP0");
        _lightVp1 = RL.GetShaderLocation(_shader, "lightVP1");
        _shadowFade = RL.GetShaderLocation(_shader, "shadowFade");
        _shadowParams = RL.GetShaderLocation(_shader, "shadowParams");
        _shadowBias = RL.GetShaderLocation(_shader, "shadowBias");
        _boxMap = RL.GetShaderLocation(_shader, "boxMap");
        _detailAmount = RL.GetShaderLocation(_shader, "detailAmount");
        _pointCount = RL.GetShaderLocation(_shader, "pointCount");
        _pointPos = RL.GetShaderLocation(_shader, "pointPos");
        _pointColor = RL.GetShaderLocation(_shader, "pointColor");
        Material = RL.LoadMaterialDefault();
        Material.Shader = _shader;
    }

    public bool Ready { get; }

    /// <summary>The camera pass whose frame values this shader holds.</summary>
    public int Pass = -1;

    public void SetFrame(in FrameSetup f, Vector3 viewPos)
    {
        SceneRenderer.SetVec3(_shader, _lightDir, f.LightDir);
        SceneRenderer.SetVec3(_shader, _viewPos, viewPos);
        SceneRenderer.SetColor(_shader, _fogColor, f.FogColor);
        SceneRenderer.SetVec4(_shader, _fogParams, f.FogParams);
        _sky = f.AmbientSky;
        _ground = f.AmbientGround;
        _diffuse = f.Diffuse;
        if (_lightVp0 >= 0) RL.SetShaderValueMatrix(_shader, _lightVp0, Matrix4x4.Transpose(f.LightViewProjection0));
        if (_lightVp1 >= 0) RL.SetShaderValueMatrix(_shader, _lightVp1, Matrix4x4.Transpose(f.LightViewProjection1));
        SceneRenderer.SetVec4(_shader, _shadowParams, f.ShadowParams);
        if (_shadowFade >= 0) RL.SetShaderValue(_shader, _shadowFade, f.ShadowFade, ShaderUniformDataType.Vec2);
        SceneRenderer.SetVec4(_shader, _shadowBias, f.ShadowBias);
        _points = f.Points.Count;
        if (_pointCount >= 0) RL.SetShaderValue(_shader, _pointCount, _points, ShaderUniformDataType.Int);
        if (_points > 0)
        {
            fixed (Vector4* p = f.Points.Positions) RL.SetShaderValueV(_shader, _pointPos, p, ShaderUniformDataType.Vec4, _points);
            fixed (Vector3* c = f.Points.Colours) RL.SetShaderValueV(_shader, _pointColor, c, ShaderUniformDataType.Vec3, _points);
        }
        // The second material map is the shadow map's depth texture (raylib binds it as texture1).
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = f.Shadowed ? f.ShadowMap : default;
    }

    public void SetMaterial(Material m, Raylib_cs.Texture2D tex, Raylib_cs.Texture2D detail)
    {
        var off = m.MainTextureOffset;
        var scale = m.MainTextureScale;
        SceneRenderer.SetVec4(_shader, _texTransform, new Vector4(off.X, off.Y, scale.X, scale.Y));
        SceneRenderer.SetColor(_shader, _emission, m.Emission);
        // Unlit is full ambient from every side and no sun, so the shader never branches on it.
        SceneRenderer.SetVec3(_shader, _ambientSky, m.Unlit ? Vector3.One : _sky);
        SceneRenderer.SetVec3(_shader, _ambientGround, m.Unlit ? Vector3.One : _ground);
        SceneRenderer.SetVec3(_shader, _lightDiffuse, m.Unlit ? Vector3.Zero : _diffuse);

        float perMetre = m.MetresPerTile > 0f ? 1f / m.MetresPerTile : 0f;
        // The detail texture repeats DetailScale times per repeat of the main texture, in either mapping.
        SceneRenderer.SetVec4(_shader, _boxMap, new Vector4(perMetre, perMetre * m.DetailScale, MathF.Max(scale.X, scale.Y) * m.DetailScale, 0f));
        bool hasDetail = m.DetailTexture != null && detail.Id != 0 && m.DetailStrength > 0f;
        if (_detailAmount >= 0) RL.SetShaderValue(_shader, _detailAmount, hasDetail ? Math.Clamp(m.DetailStrength, 0f, 1f) : 0f, ShaderUniformDataType.Float);
        Material.Maps[(int)MaterialMapIndex.Normal].Texture = hasDetail ? detail : default;
        var c = m.Color;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(c.R8, c.G8, c.B8, m.Transparent ? c.A8 : (byte)255);
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
    }

    public void Dispose()
    {
        // The material's maps are ours to free; the shader is unloaded on its own.
        RL.UnloadShader(_shader);
        RL.MemFree(Material.Maps);
    }
}
