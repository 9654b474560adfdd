using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// How bright the kit's flashes of light are (blasts), 1 as tuned; the game lowers it for players who asked for fewer
/// flashes. One value per engine.
/// </summary>
public static class KitFlashes
{
    private sealed class Level : EngineSystem
    {
        public float Strength = 1f;
    }

    /// <summary>The strength of flashes in an engine, 0 to 1.</summary>
    public static float Strength(GameEngine engine) => engine.GetSystem<Level>()?.Strength ?? 1f;

    /// <summary>Sets the strength of flashes (0 to 1).</summary>
    public static void SetStrength(GameEngine engine, float strength) =>
        engine.RequireSystem<Level>().Strength = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 1f;
}
