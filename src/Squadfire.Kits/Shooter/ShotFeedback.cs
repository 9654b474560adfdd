using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// Tracers of the player's shots: bright streaks that fly from the muzzle to where the bullet landed at a bullet's
/// pace, so a burst reads as fire at 30 m and more. A small pool per scene is reused; nothing is made per shot once
/// the pool is full.
/// </summary>
public static class ShotTracers
{
    /// <summary>Metres per second a tracer flies.</summary>
    public const float Speed = 320f;

    /// <summary>Tracers in flight at once; the oldest is reused beyond this.</summary>
    public const int PoolSize = 16;

    private static readonly Mesh Streak = Mesh.Box(1f);
    private static readonly Material Glow = new("Shot Tracer") { Color = new Color(1f, 0.88f, 0.55f), Unlit = true };

    private sealed class Pool : EngineSystem
    {
        public readonly List<Flight> Items = new();
        public int Next;

        public override void BeginFrame()
        {
            float now = Engine.Time.Time;
            foreach (var f in Items)
            {
                if (f.Renderer.IsDestroyed || !f.Renderer.Enabled) continue;
                float travelled = (now - f.Start) * Speed;
                if (travelled - f.Length >= f.Distance) { f.Renderer.Enabled = false; continue; }
                float head = MathF.Min(travelled, f.Distance), tail = MathF.Max(0f, travelled - f.Length);
                if (head <= tail) continue;
                f.Renderer.Transform.SetPositionAndRotation(f.From + f.Direction * ((head + tail) * 0.5f), VectorMath.LookRotation(f.Direction));
                f.Renderer.Transform.LocalScale = new Vector3(f.Width, f.Width, head - tail);
            }
        }

        public override void SceneUnloading(Scene scene)
        {
            Items.Clear();
            Next = 0;
        }
    }

    private sealed class Flight
    {
        public required MeshRenderer Renderer;
        public Vector3 From, Direction;
        public float Distance, Start, Length, Width;
    }

    /// <summary>Tracers in flight now (for tests).</summary>
    public static int InFlight(GameEngine engine) =>
        engine.GetSystem<Pool>()?.Items.Count(f => !f.Renderer.IsDestroyed && f.Renderer.Enabled) ?? 0;

    /// <summary>Sends a tracer from a point to another (any pass); <paramref name="heavy"/> is a longer, thicker sniper streak.</summary>
    public static void Fire(GameEngine engine, Vector3 from, Vector3 to, bool heavy = false)
    {
        var line = to - from;
        float distance = line.Length();
        if (distance < 1f) return;
        var pool = engine.RequireSystem<Pool>();
        pool.Items.RemoveAll(static f => f.Renderer.IsDestroyed);
        Flight f;
        if (pool.Items.Count < PoolSize)
        {
            var go = new GameObject(engine, "Shot Tracer") { Layer = Layers.IgnoreRaycast };
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Streak;
            r.Material = Glow;
            r.CastShadows = false;
            f = new Flight { Renderer = r };
            pool.Items.Add(f);
            pool.Next = pool.Items.Count - 1;
        }
        else
        {
            pool.Next = (pool.Next + 1) % pool.Items.Count;
            f = pool.Items[pool.Next];
        }
        f.From = from;
        f.Direction = line / distance;
        f.Distance = distance;
        f.Start = engine.Time.Time;
        // Long enough to read as a streak, short enough to look like a bullet and not a beam.
        f.Length = MathF.Min(distance * 0.5f, heavy ? 9f : 5f);
        f.Width = heavy ? 0.035f : 0.022f;
        f.Renderer.Transform.SetPositionAndRotation(from, VectorMath.LookRotation(f.Direction));
        f.Renderer.Transform.LocalScale = new Vector3(f.Width, f.Width, 0.01f);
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
        public readonly List<Shell> Items = new();
        public int Next;

        public override void BeginFrame()
        {
            float now = Engine.Time.Time, dt = Engine.Time.DeltaTime;
            foreach (var s in Items)
            {
                if (s.Renderer.IsDestroyed || !s.Renderer.Enabled) continue;
                if (now > s.Start + Lifetime) { s.Renderer.Enabled = false; continue; }
                s.Velocity += new Vector3(0f, -9.81f, 0f) * dt;
                s.Spin = Quaternion.Normalize(s.Spin * VectorMath.Euler(s.SpinRate * dt, s.SpinRate * 0.4f * dt, 0f));
                s.Renderer.Transform.SetPositionAndRotation(s.Renderer.Transform.Position + s.Velocity * dt, s.Spin);
            }
        }

        public override void SceneUnloading(Scene scene)
        {
            Items.Clear();
            Next = 0;
        }
    }

    private sealed class Shell
    {
        public required MeshRenderer Renderer;
        public Vector3 Velocity;
        public Quaternion Spin;
        public float SpinRate, Start;
    }

    /// <summary>Cases in the air now (for tests).</summary>
    public static int InAir(GameEngine engine) =>
        engine.GetSystem<Pool>()?.Items.Count(s => !s.Renderer.IsDestroyed && s.Renderer.Enabled) ?? 0;

    /// <summary>Throws one case from a point with a velocity (any pass), on <paramref name="layer"/>; sized by <paramref name="calibre"/>.</summary>
    public static void Eject(GameEngine engine, Vector3 at, Vector3 velocity, Quaternion rotation, int layer, float calibre = 1f)
    {
        var pool = engine.RequireSystem<Pool>();
        pool.Items.RemoveAll(static s => s.Renderer.IsDestroyed);
        Shell s;
        if (pool.Items.Count < PoolSize)
        {
            var go = new GameObject(engine, "Shell Case");
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Case;
            r.Material = Brass;
            r.CastShadows = false;
            s = new Shell { Renderer = r };
            pool.Items.Add(s);
            pool.Next = pool.Items.Count - 1;
        }
        else
        {
            pool.Next = (pool.Next + 1) % pool.Items.Count;
            s = pool.Items[pool.Next];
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
