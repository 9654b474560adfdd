using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>What a mark looks like: a pock in earth, a bright scar on metal, a grey chip elsewhere, a splash of blood, or a blast's scorch.</summary>
public enum MarkKind { Plain, Dirt, Metal, Blood, Scorch }

/// <summary>
/// Bullet marks on surfaces, by surface tag ("Dirt": a dark pock in a dusty rim; "Metal": a black hole in a bright
/// scar), and blood on soldiers and the walls behind them. A mark keeps to the thing it struck (a falling target, a
/// soldier's limb) and is drawn at least <see cref="SizePerMetre"/> of the viewer's distance across, so a hit at
/// 30 m covers a patch a player can see instead of a speck; close up it is the size of a real hole. A fixed ring of
/// marks per scene is reused, the oldest first, so firing makes no new objects once it is full.
/// </summary>
public static class ImpactMarks
{
    /// <summary>Most marks kept in a scene.</summary>
    public const int MaxMarks = 60;

    /// <summary>Seconds a mark stays.</summary>
    public const float Lifetime = 12f;

    /// <summary>Metres across a mark is when seen from close by.</summary>
    public const float NearSize = 0.12f;

    /// <summary>
    /// Metres across per metre from the viewer: at the player's 65 degree view in a 720-line window (565 px focal
    /// length) a mark is at least 12 px across however far it is.
    /// </summary>
    public const float SizePerMetre = 0.022f;

    /// <summary>How much of the struck surface's width a mark may cover (it never hangs far over a small target's edge).</summary>
    public const float MostOfSurface = 0.9f;

    private static readonly Color DirtRim = new(0.36f, 0.28f, 0.19f);
    private static readonly Color MetalScar = new(0.95f, 0.9f, 0.75f);
    private static readonly Color PlainChip = new(0.3f, 0.3f, 0.3f);

    private static readonly Mesh Pock = MakeDisc("Impact Pock", 14, 0.4f, 0.5f, 11);
    private static readonly Mesh Splash = MakeDisc("Blood Splash", 18, 0.22f, 0.5f, 23);
    private static readonly Material DirtMaterial = new("Impact Dirt") { MainTexture = MarkTexture(MarkKind.Dirt) };
    // Unlit: a fresh scrape on steel stays bright in the shade, which is what makes it read from afar.
    private static readonly Material MetalMaterial = new("Impact Metal") { MainTexture = MarkTexture(MarkKind.Metal), Unlit = true };
    private static readonly Material PlainMaterial = new("Impact") { MainTexture = MarkTexture(MarkKind.Plain) };
    private static readonly Texture2D BloodTexture = MarkTexture(MarkKind.Blood);
    private static readonly Material ScorchMaterial = new("Scorch") { MainTexture = MarkTexture(MarkKind.Scorch) };
    private static readonly Dictionary<Color, Material> BloodMaterials = new();

    private sealed class Mark : PooledPiece
    {
        public Transform? On;
        // Point and normal in the struck object's space (world space when there is none).
        public Vector3 Point, Normal;
        public float Roll, Until, Scale, Most, Lift, Least;
    }

    private sealed class MarkRing : EngineSystem
    {
        public readonly PieceRing<Mark> Ring = new();

        public override int Order => 150;

        // After LateUpdate: the limbs marks sit on are posed and the camera has moved for the frame.
        public override void AfterLateUpdate()
        {
            var cam = Camera.Main(Engine);
            var eye = cam != null ? cam.Transform.Position : Vector3.Zero;
            float now = Engine.Time.Time;
            foreach (var m in Ring.Items)
            {
                var r = m.Renderer;
                if (r.IsDestroyed || !r.Enabled) continue;
                if (now >= m.Until || (m.On != null && (m.On.IsDestroyed || !m.On.GameObject.ActiveInHierarchy)))
                {
                    r.Enabled = false;
                    continue;
                }
                Pose(m, cam != null ? eye : (Vector3?)null);
            }
        }

        public override void SceneUnloading(Scene scene) => Ring.Clear();
    }

    /// <summary>The kind of mark a bullet leaves on a surface with this tag.</summary>
    public static MarkKind KindFor(string tag) => tag switch { "Dirt" => MarkKind.Dirt, "Metal" => MarkKind.Metal, _ => MarkKind.Plain };

    /// <summary>The main colour of a bullet mark on a surface with this tag.</summary>
    public static Color ColorFor(string tag) => KindFor(tag) switch { MarkKind.Dirt => DirtRim, MarkKind.Metal => MetalScar, _ => PlainChip };

    /// <summary>Metres across a mark is drawn when seen from <paramref name="distance"/> metres.</summary>
    public static float SizeAt(float distance) => MathF.Max(NearSize, distance * SizePerMetre);

    /// <summary>
    /// Places a bullet mark at a hit point facing along the surface normal (in Update, from a weapon's hit); it follows
    /// <paramref name="surface"/> when that moves and is kept no wider than it.
    /// </summary>
    public static MeshRenderer Place(GameEngine engine, Vector3 point, Vector3 normal, string tag, Collider? surface = null)
    {
        var kind = KindFor(tag);
        var material = kind switch { MarkKind.Dirt => DirtMaterial, MarkKind.Metal => MetalMaterial, _ => PlainMaterial };
        // The common names are constants, so rapid fire builds no strings.
        string name = tag switch
        {
            "Dirt" => "Impact Dirt", "Metal" => "Impact Metal", "Untagged" or "" or null => "Impact Untagged", _ => "Impact " + tag,
        };
        return Put(engine, point, normal, name, Pock, material, 1f, surface);
    }

    /// <summary>Places a splash of blood in <paramref name="colour"/> where a bullet struck a body or the wall behind it (any pass).</summary>
    public static MeshRenderer PlaceBlood(GameEngine engine, Vector3 point, Vector3 normal, Color colour, Collider? surface = null, float scale = 1f)
    {
        Material? material;
        lock (BloodMaterials)
            if (!BloodMaterials.TryGetValue(colour, out material))
                BloodMaterials[colour] = material = new Material("Blood Mark") { MainTexture = BloodTexture, Color = colour };
        return Put(engine, point, normal, "Blood Mark", Splash, material, scale, surface);
    }

    /// <summary>Places the black scorch of a blast, <paramref name="metres"/> across, on the ground under it (any pass).</summary>
    public static MeshRenderer PlaceScorch(GameEngine engine, Vector3 point, Vector3 normal, float metres, Collider? surface = null) =>
        Put(engine, point, normal, "Scorch", Splash, ScorchMaterial, 1f, surface, metres);

    /// <summary>The material the marks of a tag are drawn with (for tests and the effects preview).</summary>
    public static Material MaterialFor(string tag) => KindFor(tag) switch { MarkKind.Dirt => DirtMaterial, MarkKind.Metal => MetalMaterial, _ => PlainMaterial };

    /// <summary>Marks shown now (for tests).</summary>
    public static int Showing(GameEngine engine) => engine.GetSystem<MarkRing>()?.Ring.Showing ?? 0;

    /// <summary>Objects the marks of a scene use (they stop growing at <see cref="MaxMarks"/>).</summary>
    public static int Pooled(GameEngine engine) => engine.GetSystem<MarkRing>()?.Ring.Items.Count ?? 0;

    private static MeshRenderer Put(GameEngine engine, Vector3 point, Vector3 normal, string name, Mesh mesh, Material material, float scale, Collider? surface, float least = 0f)
    {
        var ring = engine.RequireSystem<MarkRing>().Ring;
        if (ring.TryReuse(MaxMarks, out var m))
        {
            if (!ReferenceEquals(m.Renderer.GameObject.Name, name)) m.Renderer.GameObject.Name = name;
        }
        else
        {
            var go = new GameObject(engine, name) { Layer = Layers.IgnoreRaycast };
            var r = go.AddComponent<MeshRenderer>();
            r.CastShadows = false;
            m = ring.Add(new Mark { Renderer = r });
        }
        if (normal.LengthSquared() < 1e-8f) normal = VectorMath.Up;
        normal = Vector3.Normalize(normal);
        var on = surface != null && !surface.IsDestroyed ? surface.Transform : null;
        m.On = on;
        m.Point = on != null ? on.InverseTransformPoint(point) : point;
        m.Normal = on != null ? on.InverseTransformDirection(normal) : normal;
        // A cosmetic turn, from the cosmetic source so gameplay draws do not shift.
        m.Roll = engine.CosmeticRandom.Range(0f, 360f);
        m.Until = engine.Time.Time + Lifetime;
        m.Scale = scale;
        m.Least = least;
        m.Most = surface != null ? MostOfSurface * InPlaneWidth(surface.Bounds.Size, normal) : float.MaxValue;
        // Later marks sit a hair in front of earlier ones, so overlapping marks do not flicker through each other.
        m.Lift = 0.004f + ring.Next % 6 * 0.0012f;
        m.Renderer.Mesh = mesh;
        m.Renderer.Material = material;
        m.Renderer.Enabled = true;
        var cam = Camera.Main(engine);
        Pose(m, cam?.Transform.Position);
        return m.Renderer;
    }

    private static void Pose(Mark m, Vector3? eye)
    {
        var on = m.On;
        var point = on != null ? on.TransformPoint(m.Point) : m.Point;
        var normal = on != null ? on.TransformDirection(m.Normal) : m.Normal;
        float distance = eye is { } e ? Vector3.Distance(e, point) : 0f;
        float size = MathF.Min(MathF.Max(SizeAt(distance) * m.Scale, m.Least), m.Most);
        // Far off, depth precision is coarser: lift the mark a little more.
        var t = m.Renderer.Transform;
        t.SetPositionAndRotation(point + normal * (m.Lift + distance * 0.0002f),
            VectorMath.LookRotation(-normal) * VectorMath.Euler(0f, 0f, m.Roll));
        t.LocalScale = new Vector3(size, size, 1f);
    }

    // The narrower of a box's two sides that lie across the normal.
    private static float InPlaneWidth(Vector3 size, Vector3 normal)
    {
        float w = float.MaxValue;
        if (MathF.Abs(normal.X) < 0.7f) w = MathF.Min(w, size.X);
        if (MathF.Abs(normal.Y) < 0.7f) w = MathF.Min(w, size.Y);
        if (MathF.Abs(normal.Z) < 0.7f) w = MathF.Min(w, size.Z);
        return w == float.MaxValue ? MathF.Max(size.X, MathF.Max(size.Y, size.Z)) : MathF.Max(w, 0.02f);
    }

    // A unit-wide disc facing -Z with a ragged edge (radii between inner and outer), so marks are not squares.
    private static Mesh MakeDisc(string name, int points, float inner, float outer, int seed)
    {
        var rng = new EngineRandom(seed);
        var v = new Vector3[points + 1];
        var uv = new Vector2[points + 1];
        v[0] = Vector3.Zero;
        uv[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < points; i++)
        {
            // Clockwise seen from the front, as the engine's quad winds.
            float a = -i * MathF.Tau / points;
            float r = rng.Range(inner, outer);
            v[i + 1] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            uv[i + 1] = new Vector2(0.5f + v[i + 1].X, 0.5f + v[i + 1].Y);
        }
        var idx = new int[points * 3];
        for (int i = 0; i < points; i++)
        {
            idx[i * 3] = 0;
            idx[i * 3 + 1] = 1 + i;
            idx[i * 3 + 2] = 1 + (i + 1) % points;
        }
        var n = new Vector3[points + 1];
        Array.Fill(n, VectorMath.Back);
        var m = new Mesh(name);
        m.SetGeometry(v, idx, n, uv);
        return m;
    }

    // Rings from the centre out: the hole, the struck rim, the outer dusting; speckled so it does not look printed.
    private static Texture2D MarkTexture(MarkKind kind)
    {
        const int S = 64;
        var t = new Texture2D(S, S, "Mark " + kind) { Repeat = false };
        var rng = new EngineRandom(97 + (int)kind);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float dx = (x + 0.5f) / S - 0.5f, dy = (y + 0.5f) / S - 0.5f;
                float angle = MathF.Atan2(dy, dx);
                // Rings pushed in and out round the hole, so a mark is a torn patch rather than a washer.
                float wobble = kind is MarkKind.Blood or MarkKind.Scorch ? 1f : 1f + 0.13f * MathF.Sin(angle * 3f + 0.7f) + 0.08f * MathF.Sin(angle * 7f + 2.1f);
                float r = MathF.Sqrt(dx * dx + dy * dy) * 2f * wobble;
                float speck = rng.Range(-0.06f, 0.06f);
                Color c = kind switch
                {
                    MarkKind.Dirt => r < 0.32f ? new Color(0.07f, 0.05f, 0.04f)
                        : r < 0.62f ? Color.Lerp(new Color(0.16f, 0.12f, 0.08f), DirtRim, (r - 0.32f) / 0.3f)
                        : Color.Lerp(DirtRim, new Color(0.5f, 0.41f, 0.29f), (r - 0.62f) / 0.38f),
                    MarkKind.Metal => r < 0.22f ? new Color(0.03f, 0.03f, 0.035f)
                        // Streaks scraped outwards from the hole.
                        : r < 0.7f ? Color.Lerp(MetalScar, new Color(0.66f, 0.64f, 0.6f), (r - 0.22f) / 0.48f * (0.5f + 0.5f * MathF.Abs(MathF.Sin(angle * 5f))))
                        : Color.Lerp(new Color(0.6f, 0.58f, 0.54f), new Color(0.34f, 0.33f, 0.31f), (r - 0.7f) / 0.3f),
                    MarkKind.Scorch => Color.Lerp(new Color(0.05f, 0.045f, 0.04f), new Color(0.22f, 0.2f, 0.18f), Math.Clamp(r * r * 1.3f, 0f, 1f)),
                    MarkKind.Blood => Color.Lerp(new Color(1f, 1f, 1f), new Color(0.62f, 0.62f, 0.62f), Math.Clamp(r * r, 0f, 1f)),
                    _ => r < 0.3f ? new Color(0.06f, 0.06f, 0.06f) : Color.Lerp(new Color(0.2f, 0.2f, 0.2f), new Color(0.42f, 0.42f, 0.41f), (r - 0.3f) / 0.7f),
                };
                c = new Color(Math.Clamp(c.R + speck, 0f, 1f), Math.Clamp(c.G + speck, 0f, 1f), Math.Clamp(c.B + speck, 0f, 1f));
                t.SetPixel(x, y, c);
            }
        t.MarkChanged();
        return t;
    }
}
