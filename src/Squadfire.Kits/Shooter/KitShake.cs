using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// Camera shake from blasts: each blast adds a jolt that is strongest at its centre, fades to nothing at its reach
/// and dies away over its length. The camera rig asks how much shake reaches its eye this frame.
/// </summary>
public static class KitShake
{
    private sealed class Jolts : EngineSystem
    {
        public readonly List<(Vector3 At, float Strength, float Reach, float Start, float Length)> Items = new();
        public override void SceneUnloading(Scene scene) => Items.Clear();
    }

    /// <summary>Adds a jolt at a point (any pass): <paramref name="strength"/> 1 is a grenade going off beside the player.</summary>
    public static void Add(GameEngine engine, Vector3 at, float strength, float reach, float seconds = 0.6f)
    {
        var j = engine.RequireSystem<Jolts>();
        float now = engine.Time.Time;
        j.Items.RemoveAll(x => now > x.Start + x.Length);
        j.Items.Add((at, strength, MathF.Max(0.1f, reach), now, MathF.Max(0.05f, seconds)));
    }

    /// <summary>Shake reaching a point now, 0 (none) upwards; about 1 next to a grenade at the moment it goes off.</summary>
    public static float At(GameEngine engine, Vector3 eye)
    {
        var j = engine.GetSystem<Jolts>();
        if (j == null || j.Items.Count == 0) return 0f;
        float now = engine.Time.Time, total = 0f;
        foreach (var (at, strength, reach, start, length) in j.Items)
        {
            float age = (now - start) / length;
            if (age < 0f || age >= 1f) continue;
            float near = 1f - Mathf.Clamp01(Vector3.Distance(at, eye) / reach);
            total += strength * near * near * (1f - age) * (1f - age);
        }
        return total;
    }
}
