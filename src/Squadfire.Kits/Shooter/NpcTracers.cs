using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// Bright streaks that show where an NPC's shot went, for a moment. A small pool of stretched boxes per scene is
/// reused, so a fire fight makes no new objects.
/// </summary>
public static class NpcTracers
{
    /// <summary>Seconds a tracer stays visible.</summary>
    public const float Lifetime = 0.05f;

    /// <summary>Tracers visible at once; the oldest is reused beyond this.</summary>
    public const int PoolSize = 24;

    private static readonly Mesh Streak = Mesh.Box(new Vector3(1f, 1f, 1f));
    private static readonly Material Glow = new("NPC Tracer") { Color = new Color(1f, 0.86f, 0.5f), Emission = new Color(1f, 0.8f, 0.4f), Unlit = true };

    private sealed class TracerPool : EngineSystem
    {
        public readonly List<(MeshRenderer Renderer, float Until)> Items = new();
        public int Next;

        public override void BeginFrame()
        {
            float now = Engine.Time.Time;
            for (int i = 0; i < Items.Count; i++)
            {
                var (r, until) = Items[i];
                if (r.IsDestroyed) continue;
                if (r.Enabled && now >= until) r.Enabled = false;
            }
        }

        public override void SceneUnloading(Scene scene)
        {
            Items.Clear();
            Next = 0;
        }
    }

    /// <summary>Shows a streak from one point to another (any pass).</summary>
    public static void Show(GameEngine engine, Vector3 from, Vector3 to)
    {
        var line = to - from;
        float length = line.Length();
        if (length < 0.5f) return;
        var pool = engine.RequireSystem<TracerPool>();
        pool.Items.RemoveAll(static x => x.Renderer.IsDestroyed);
        MeshRenderer r;
        if (pool.Items.Count < PoolSize)
        {
            var go = new GameObject(engine, "NPC Tracer") { Layer = Layers.IgnoreRaycast };
            r = go.AddComponent<MeshRenderer>();
            r.Mesh = Streak;
            r.Material = Glow;
            pool.Items.Add((r, 0f));
            pool.Next = pool.Items.Count - 1;
        }
        else
        {
            pool.Next = (pool.Next + 1) % pool.Items.Count;
            r = pool.Items[pool.Next].Renderer;
        }
        // A short streak part way along reads as a bullet in flight rather than a laser.
        float streak = MathF.Min(length * 0.6f, 6f);
        var dir = line / length;
        var centre = from + dir * (length * 0.45f);
        r.Transform.SetPositionAndRotation(centre, VectorMath.LookRotation(dir));
        r.Transform.LocalScale = new Vector3(0.02f, 0.02f, streak);
        r.Enabled = true;
        pool.Items[pool.Next] = (r, engine.Time.Time + Lifetime);
    }
}
