using System.Numerics;
using System.Runtime.CompilerServices;

namespace Squadfire.Engine;

/// <summary>Draws of one mesh with one material: one instanced call for opaque batches, one call per transparent object.</summary>
public sealed class DrawBatch
{
    /// <summary>The mesh every draw of the batch uses.</summary>
    public Mesh Mesh { get; internal set; } = null!;
    /// <summary>The material every draw of the batch uses.</summary>
    public Material Material { get; internal set; } = null!;

    /// <summary>Local-to-world matrices (row-vector) of the objects in this batch.</summary>
    public List<Matrix4x4> Transforms { get; } = new();

    /// <summary>Distance from the camera to the nearest object's centre (transparent batches are sorted by it).</summary>
    public float Distance { get; internal set; }

    /// <summary>
    /// Order for drawing opaque batches front to back: the nearest object's distance to its box plus the box's largest
    /// half size, so small near things come first and big floors and walls, which they hide, come last.
    /// </summary>
    public float SortKey { get; internal set; }
}

/// <summary>What one camera draws this frame, culled and batched.</summary>
public sealed class DrawList
{
    internal readonly List<DrawBatch> Pool = new();
    internal int Used;

    /// <summary>Opaque batches, grouped by mesh and material.</summary>
    public List<DrawBatch> Opaque { get; } = new();

    /// <summary>Transparent objects, one per batch, far to near.</summary>
    public List<DrawBatch> Transparent { get; } = new();

    /// <summary>Renderers that passed the mask and frustum tests.</summary>
    public int Visible { get; internal set; }

    /// <summary>Renderers dropped by the frustum test.</summary>
    public int Culled { get; internal set; }
}

/// <summary>
/// Keeps the enabled cameras, renderers and lights (they register in OnEnable), the render settings of each
/// scene, and the figures of the last drawn frame. The window host asks it for culled, batched draw lists
/// while rendering; the headless host never draws.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<BlobShadow> _blobs = new();
    private readonly ConditionalWeakTable<Scene, RenderSettings> _settings = new();
    private readonly Dictionary<(int, int), DrawBatch> _batchIndex = new();
    private readonly List<Camera> _sorted = new();
    private readonly FrustumPlane[] _planes = new FrustumPlane[6];

    /// <summary>Enabled cameras.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Enabled mesh renderers.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    /// <summary>Enabled lights.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The settings of the scene being built (while a scene builder runs) or else of the active scene.</summary>
    public RenderSettings Settings => SettingsFor(Engine.SceneForNewObjects);

    /// <summary>The settings of the active scene: what the renderer uses.</summary>
    public RenderSettings ActiveSettings => SettingsFor(Engine.Scenes.ActiveScene);

    /// <summary>The render settings of a scene (made with defaults the first time).</summary>
    public RenderSettings SettingsFor(Scene scene) => _settings.GetValue(scene, _ => new RenderSettings());

    /// <summary>Draw calls the host made in the last drawn frame (0 headless).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Renderers drawn in the last drawn frame, over all cameras.</summary>
    public int VisibleRenderers { get; private set; }

    /// <summary>Renderers dropped by frustum culling in the last drawn frame, over all cameras.</summary>
    public int CulledRenderers { get; private set; }

    /// <summary>Frames the host has drawn.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The graphics preset and its shadow, occlusion and post-effect values, read by the host each frame.</summary>
    public GraphicsSettings Graphics { get; } = new();

    /// <summary>Enabled blob shadows (drawn where the shadow map is off).</summary>
    public IReadOnlyList<BlobShadow> BlobShadows => _blobs;

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(MeshRenderer r) { if (!_renderers.Contains(r)) _renderers.Add(r); }
    internal void Remove(MeshRenderer r) => _renderers.Remove(r);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(BlobShadow b) { if (!_blobs.Contains(b)) _blobs.Add(b); }
    internal void Remove(BlobShadow b) => _blobs.Remove(b);

    /// <summary>Enabled cameras in drawing order: by depth, ties in the order they were enabled.</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        _sorted.Clear();
        foreach (var c in _cameras) if (c.IsActiveAndEnabled) _sorted.Add(c);
        // Insertion sort: stable, so cameras of equal depth keep their enabling order, and it allocates nothing.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            int j = i - 1;
            for (; j >= 0 && _sorted[j].Depth > c.Depth; j--) _sorted[j + 1] = _sorted[j];
            _sorted[j + 1] = c;
        }
        return _sorted;
    }

    /// <summary>The brightest enabled directional light, or null.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
                if (l.IsActiveAndEnabled && l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>Fills <paramref name="list"/> with what <paramref name="camera"/> sees: mask and frustum culled, opaque grouped by mesh and material.</summary>
    public void BuildDrawList(Camera camera, DrawList list) =>
        Collect(list, camera.ViewProjectionMatrix, camera.Transform.Position, camera.CullingMask, casters: false);

    /// <summary>
    /// Fills <paramref name="list"/> with the opaque shadow casters (renderers with <see cref="MeshRenderer.CastShadows"/>) on
    /// the layers of <paramref name="cullingMask"/> inside a light's box, grouped by mesh alone: depth reads no material, so
    /// every copy of a mesh goes in one draw whatever it is painted with (render step).
    /// </summary>
    public void BuildShadowCasterList(Matrix4x4 lightViewProjection, Vector3 lightPosition, int cullingMask, DrawList list) =>
        Collect(list, lightViewProjection, lightPosition, cullingMask, casters: true);

    private void Collect(DrawList list, Matrix4x4 vp, Vector3 camPos, int cullingMask, bool casters)
    {
        foreach (var b in list.Pool) b.Transforms.Clear();
        list.Used = 0;
        list.Opaque.Clear();
        list.Transparent.Clear();
        list.Visible = 0;
        list.Culled = 0;
        _batchIndex.Clear();

        GeometryUtility.CalculateFrustumPlanes(vp, _planes);
        foreach (var r in _renderers)
        {
            var mesh = r.Mesh;
            if (mesh == null || mesh.TriangleCount == 0 || !r.IsActiveAndEnabled) continue;
            if (casters && !r.CastShadows) continue;
            var mat = r.Material ?? MissingMaterial(r);
            if ((cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            if (casters && (mat.Transparent || mat.Unlit)) continue;
            var bounds = r.Bounds;
            if (!GeometryUtility.TestPlanesAABB(_planes, bounds))
            {
                list.Culled++;
                continue;
            }
            list.Visible++;
            float dist = Vector3.Distance(camPos, bounds.Center);
            if (mat.Transparent)
            {
                var tb = Rent(list, mesh, mat);
                tb.Transforms.Add(r.Transform.LocalToWorldMatrix);
                tb.Distance = dist;
                list.Transparent.Add(tb);
                continue;
            }
            var e = bounds.Extents;
            var gap = Vector3.Max(Vector3.Abs(camPos - bounds.Center) - e, Vector3.Zero);
            float sortKey = gap.Length() + MathF.Max(e.X, MathF.Max(e.Y, e.Z));
            // Depth-only casters draw alike whatever their material, so they batch by mesh alone.
            var key = (mesh.Id, casters ? 0 : mat.Id);
            if (!_batchIndex.TryGetValue(key, out var batch))
            {
                batch = Rent(list, mesh, mat);
                batch.Distance = dist;
                batch.SortKey = sortKey;
                _batchIndex[key] = batch;
                list.Opaque.Add(batch);
            }
            batch.Transforms.Add(r.Transform.LocalToWorldMatrix);
            if (dist < batch.Distance) batch.Distance = dist;
            if (sortKey < batch.SortKey) batch.SortKey = sortKey;
        }
        list.Transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
    }

    /// <summary>
    /// Fills <paramref name="into"/> with at most <paramref name="max"/> enabled point lights that reach near
    /// <paramref name="eye"/>, the brightest and nearest first (render step; the renderer lights meshes with them).
    /// </summary>
    public void PointLightsNear(Vector3 eye, int max, List<Light> into)
    {
        into.Clear();
        foreach (var l in _lights)
        {
            if (!l.IsActiveAndEnabled || l.Type != LightType.Point || !(l.Intensity > 0f) || !(l.Range > 0f)) continue;
            // Lights whose reach ends more than 40 m away light nothing the player can make out.
            if (Vector3.Distance(eye, l.Transform.Position) - l.Range > 40f) continue;
            into.Add(l);
        }
        _scoreEye = eye;
        _byScore ??= (a, b) => Score(b, _scoreEye).CompareTo(Score(a, _scoreEye));
        into.Sort(_byScore);
        if (into.Count > max) into.RemoveRange(max, into.Count - max);
    }

    private Vector3 _scoreEye;
    private Comparison<Light>? _byScore;

    private static float Score(Light l, Vector3 eye) => l.Intensity * l.Range / (1f + Vector3.Distance(eye, l.Transform.Position));

    private readonly HashSet<Camera> _drawnCameras = new();

    /// <summary>
    /// True when a camera is about to draw its first frame with its eye inside an opaque model it draws (a body, a
    /// wall): the host then draws only its clear for that one frame, so a scene never opens on a view from inside a
    /// model while its camera is still being put in place. Later frames draw as they are (render step).
    /// </summary>
    public bool HideFirstFrame(Camera camera)
    {
        if (!_drawnCameras.Add(camera)) return false;
        if (camera.ClearFlags is CameraClearFlags.DepthOnly or CameraClearFlags.Nothing) return false;
        return EyeInsideModel(camera);
    }

    /// <summary>True when the camera's eye lies inside the box of an opaque renderer it draws (boxes of a metre or more only).</summary>
    public bool EyeInsideModel(Camera camera)
    {
        var eye = camera.Transform.Position;
        foreach (var r in _renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh == null || r.Material is not { Transparent: false } || !camera.DrawsLayer(r.GameObject.Layer)) continue;
            var b = r.Bounds;
            // Small parts (a gun, a hand) sit close to the eye by design; only real volumes count.
            if (MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z)) < 0.5f) continue;
            var inner = b;
            inner.Expand(-0.04f);
            if (inner.Contains(eye)) return true;
        }
        return false;
    }

    /// <summary>A scene change: its cameras will draw a first frame again.</summary>
    public override void SceneUnloading(Scene scene) => _drawnCameras.RemoveWhere(c => c.IsDestroyed || c.GameObject.Scene == scene);

    /// <summary>Drawn in place of a renderer's missing material, so a wiring slip in a scene builder shows instead of vanishing.</summary>
    public static readonly Material FallbackMaterial = new("Missing material") { Color = new Color(0.85f, 0.2f, 0.75f) };

    private Material MissingMaterial(MeshRenderer r)
    {
        if (!r.MissingMaterialReported)
        {
            r.MissingMaterialReported = true;
            Engine.Log.Warning($"MeshRenderer on '{GameEngine.PathOf(r.GameObject)}' has no material; drawing it in the fallback colour");
        }
        return FallbackMaterial;
    }

    private static DrawBatch Rent(DrawList list, Mesh mesh, Material mat)
    {
        if (list.Used == list.Pool.Count) list.Pool.Add(new DrawBatch());
        var b = list.Pool[list.Used++];
        b.Mesh = mesh;
        b.Material = mat;
        b.Transforms.Clear();
        return b;
    }

    /// <summary>Called by the window host after drawing a frame, with what it drew.</summary>
    public void ReportFrame(int drawCalls, int visibleRenderers, int culledRenderers)
    {
        DrawCalls = drawCalls;
        VisibleRenderers = visibleRenderers;
        CulledRenderers = culledRenderers;
        FramesDrawn++;
    }
}
