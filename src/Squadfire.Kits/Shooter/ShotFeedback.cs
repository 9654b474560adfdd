using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>How a tracer looks: the player's automatic fire, the player's sniper shots, or an NPC's shots.</summary>
public enum TracerStyle { Automatic, Sniper, Npc }

/// <summary>
/// Tracers: bright streaks that fly from the muzzle to where the bullet landed at a bullet's pace, so a burst reads
/// as fire at 30 m and more, the player's and the NPCs' alike. A streak is never thinner on screen than about a pixel
/// and a half, however far off it is. A small pool per scene is reused; nothing is made per shot once it is full.
/// </summary>
public static class ShotTracers
{
    /// <summary>Metres per second a tracer flies.</summary>
    public const float Speed = 320f;

    /// <summary>Tracers in flight at once; the oldest is reused beyond this.</summary>
    public const int PoolSize = 32;

    /// <summary>Least width per metre from the viewer (about 1.5 px in a 720-line window at the player's 65 degree view).</summary>
    public const float WidthPerMetre = 0.0027f;

    private static readonly Mesh Streak = Mesh.Box(1f);
    private static readonly Material Glow = new("Shot Tracer") { Color = new Color(1f, 0.88f, 0.55f), Unlit = true };
    // Enemy fire a shade redder, so a player can tell whose streak it was.
    private static readonly Material NpcGlow = new("NPC Tracer") { Color = new Color(1f, 0.72f, 0.4f), Unlit = true };

    /// <summary>Longest streak and width in metres of a style.</summary>
    public static (float Length, float Width) Shape(TracerStyle style) => style switch
    {
        TracerStyle.Sniper => (9f, 0.035f),
        TracerStyle.Npc => (6f, 0.02f),
        _ => (5f, 0.022f),
    };

    private sealed class Pool : EngineSystem
    {
        public readonly PieceRing<Flight> Ring = new();

        public override void BeginFrame()
        {
            float now = Engine.Time.Time;
            var cam = Camera.Main(Engine);
            foreach (var f in Ring.Items)
            {
                if (f.Renderer.IsDestroyed || !f.Renderer.Enabled) continue;
                float travelled = (now - f.Start) * Speed;
                if (travelled - f.Length >= f.Distance) { f.Renderer.Enabled = false; continue; }
                float head = MathF.Min(travelled, f.Distance), tail = MathF.Max(0f, travelled - f.Length);
                if (head <= tail) continue;
                var mid = f.From + f.Direction * ((head + tail) * 0.5f);
                float width = cam != null ? MathF.Max(f.Width, Vector3.Distance(cam.Transform.Position, mid) * WidthPerMetre) : f.Width;
                f.Renderer.Transform.SetPositionAndRotation(mid, VectorMath.LookRotation(f.Direction));
                f.Renderer.Transform.LocalScale = new Vector3(width, width, head - tail);
            }
        }

        public override void SceneUnloading(Scene scene) => Ring.Clear();
    }

    private sealed class Flight : PooledPiece
    {
        public Vector3 From, Direction;
        public float Distance, Start, Length, Width;
    }

    /// <summary>Tracers in flight now (for tests).</summary>
    public static int InFlight(GameEngine engine) => engine.GetSystem<Pool>()?.Ring.Showing ?? 0;

    /// <summary>Sends a tracer of the player's from a point to another (any pass); <paramref name="heavy"/> is a longer, thicker sniper streak.</summary>
    public static void Fire(GameEngine engine, Vector3 from, Vector3 to, bool heavy = false) =>
        Fire(engine, from, to, heavy ? TracerStyle.Sniper : TracerStyle.Automatic);

    /// <summary>Sends a tracer of a style from a point to another (any pass).</summary>
    public static void Fire(GameEngine engine, Vector3 from, Vector3 to, TracerStyle style)
    {
        var line = to - from;
        float distance = line.Length();
        if (distance < 1f) return;
        var ring = engine.RequireSystem<Pool>().Ring;
        if (!ring.TryReuse(PoolSize, out var f))
        {
            var go = new GameObject(engine, "Tracer") { Layer = Layers.IgnoreRaycast };
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Streak;
            r.CastShadows = false;
            f = ring.Add(new Flight { Renderer = r });
        }
        var (length, width) = Shape(style);
        f.Renderer.Material = style == TracerStyle.Npc ? NpcGlow : Glow;
        f.From = from;
        f.Direction = line / distance;
        f.Distance = distance;
        f.Start = engine.Time.Time;
        // Long enough to read as a streak, short enough to look like a bullet and not a beam.
        f.Length = MathF.Min(distance * 0.5f, length);
        f.Width = width;
        f.Renderer.Transform.SetPositionAndRotation(from, VectorMath.LookRotation(f.Direction));
        f.Renderer.Transform.LocalScale = new Vector3(width, width, 0.01f);
        f.Renderer.Enabled = true;
    }
}

/// <summary>
/// Spent cases thrown out of the held gun's ejection port: small brass cylinders on the weapon layer that tumble away
/// and drop out of view. Pooled per scene like the tracers.
/// </summary>
public static class ShellCasings
{
    /// <summary>Seconds a case is drawn.</summary>
    public const float Lifetime = 0.9f;

    /// <summary>Cases in the air at once.</summary>
    public const int PoolSize = 12;

    private static readonly Mesh Case = Mesh.Cylinder(0.5f, 1f, 8);
    private static readonly Material Brass = new("Shell Brass") { Color = new Color(0.86f, 0.66f, 0.26f), Emission = new Color(0.12f, 0.08f, 0.02f) };

    private sealed class Pool : EngineSystem
    {
        public readonly PieceRing<Shell> Ring = new();

        public override void BeginFrame()
        {
            float now = Engine.Time.Time, dt = Engine.Time.DeltaTime;
            foreach (var s in Ring.Items)
            {
                if (s.Renderer.IsDestroyed || !s.Renderer.Enabled) continue;
                if (now > s.Start + Lifetime) { s.Renderer.Enabled = false; continue; }
                s.Velocity += new Vector3(0f, -9.81f, 0f) * dt;
                s.Spin = Quaternion.Normalize(s.Spin * VectorMath.Euler(s.SpinRate * dt, s.SpinRate * 0.4f * dt, 0f));
                s.Renderer.Transform.SetPositionAndRotation(s.Renderer.Transform.Position + s.Velocity * dt, s.Spin);
            }
        }

        public override void SceneUnloading(Scene scene) => Ring.Clear();
    }

    private sealed class Shell : PooledPiece
    {
        public Vector3 Velocity;
        public Quaternion Spin;
        public float SpinRate, Start;
    }

    /// <summary>Cases in the air now (for tests).</summary>
    public static int InAir(GameEngine engine) => engine.GetSystem<Pool>()?.Ring.Showing ?? 0;

    /// <summary>Throws one case from a point with a velocity (any pass), on <paramref name="layer"/>; sized by <paramref name="calibre"/>.</summary>
    public static void Eject(GameEngine engine, Vector3 at, Vector3 velocity, Quaternion rotation, int layer, float calibre = 1f)
    {
        var ring = engine.RequireSystem<Pool>().Ring;
        if (!ring.TryReuse(PoolSize, out var s))
        {
            var go = new GameObject(engine, "Shell Case");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Case;
            r.Material = Brass;
            r.CastShadows = false;
            s = ring.Add(new Shell { Renderer = r });
        }
        s.Renderer.GameObject.Layer = layer;
        s.Velocity = velocity;
        // Lying across the throw, turning end over end.
        s.Spin = rotation * VectorMath.Euler(0f, 0f, 90f);
        s.SpinRate = 900f + engine.CosmeticRandom.Range(0f, 700f);
        s.Start = engine.Time.Time;
        s.Renderer.Transform.SetPositionAndRotation(at, s.Spin);
        s.Renderer.Transform.LocalScale = new Vector3(0.011f, 0.026f, 0.011f) * calibre;
        s.Renderer.Enabled = true;
    }
}
