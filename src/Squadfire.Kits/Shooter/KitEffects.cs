using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>The kit's particle effects: bullet impacts by surface, muzzle smoke and the grenade blast.</summary>
public enum KitEffect
{
    /// <summary>Earth kicked up by a bullet on a "Dirt" surface.</summary>
    Dust,
    /// <summary>Sparks of a bullet on a "Metal" surface.</summary>
    Sparks,
    /// <summary>A small grey puff of a bullet on any other surface.</summary>
    Puff,
    /// <summary>Smoke from the muzzle of the held gun (drawn by the weapon camera).</summary>
    MuzzleSmoke,
    /// <summary>The white-hot glow at the held gun's muzzle for an instant on a shot, added light over the flash's shape (weapon camera).</summary>
    MuzzleGlow,
    /// <summary>The fireball of a blast.</summary>
    BlastFire,
    /// <summary>The smoke cloud of a blast.</summary>
    BlastSmoke,
    /// <summary>A burst of blood from a wounded soldier, tinted on each burst (the game passes the blood setting's colour).</summary>
    Blood,
}

/// <summary>
/// Lets out one-shot particle effects. Each effect kind has one world-space particle system per scene (and per
/// distance band for impacts), moved to the spot and emitted into, so rapid fire costs no new objects.
/// </summary>
public static class KitEffects
{
    private sealed class EffectSet : EngineSystem
    {
        public readonly Dictionary<(KitEffect, int), ParticleSystem> Systems = new();
        public override void SceneUnloading(Scene scene) => Systems.Clear();
    }

    /// <summary>The effect a bullet makes on a surface with this tag.</summary>
    public static KitEffect ImpactFor(string tag) => tag switch { "Dirt" => KitEffect.Dust, "Metal" => KitEffect.Sparks, _ => KitEffect.Puff };

    /// <summary>
    /// Metres from the viewer where impacts switch to bigger particles: a puff that reads at 5 m is a speck at 30 m,
    /// so farther hits throw larger clouds and sparks (each band is its own system, so it still batches).
    /// </summary>
    public static readonly float[] BandDistances = [12f, 26f];

    /// <summary>How much bigger the particles of each distance band are than the near ones.</summary>
    public static readonly float[] BandScales = [1f, 2.2f, 3.6f];

    /// <summary>The distance band of an impact seen from <paramref name="distance"/> metres.</summary>
    public static int BandFor(float distance) => distance < BandDistances[0] ? 0 : distance < BandDistances[1] ? 1 : 2;

    /// <summary>A bullet impact on a surface with this tag, sized for a viewer <paramref name="distance"/> metres away (any pass).</summary>
    public static ParticleSystem Impact(GameEngine engine, string tag, Vector3 point, Vector3 normal, float distance, int count) =>
        Emit(engine, ImpactFor(tag), point + normal * 0.02f, normal, count, BandFor(distance));

    /// <summary>
    /// A bullet striking a surface that is not a body (in Update): the mark of its surface tag, kept on the struck
    /// object, and the dust, sparks or puff, both sized for where the main camera sees them from.
    /// </summary>
    public static void BulletHit(GameEngine engine, in RaycastHit hit, int count)
    {
        var tag = hit.Collider.GameObject.Tag;
        ImpactMarks.Place(engine, hit.Point, hit.Normal, tag, hit.Collider);
        Impact(engine, tag, hit.Point, hit.Normal, ViewerDistance(engine, hit.Point), count);
    }

    /// <summary>
    /// A burst of blood in <paramref name="colour"/> at a wound, thrown back along <paramref name="direction"/>, sized for
    /// a viewer <paramref name="distance"/> metres away (any pass).
    /// </summary>
    public static ParticleSystem Blood(GameEngine engine, Vector3 point, Vector3 direction, float distance, Color colour, int count)
    {
        var ps = System(engine, KitEffect.Blood, BandFor(distance));
        // Live drops keep the colour they were let out with; only this burst takes the new one.
        ps.StartColor = new MinMaxColor(new Color(colour.R * 0.7f, colour.G * 0.7f, colour.B * 0.7f, colour.A), colour);
        return Emit(engine, KitEffect.Blood, point, direction, count, BandFor(distance));
    }

    /// <summary>Metres above a blast's centre its fireball and its smoke start, clear of the floor (fire, smoke).</summary>
    public static readonly (float Fire, float Smoke) BlastLift = (0.75f, 1.15f);

    /// <summary>Metres from the main camera to a point (0 without one).</summary>
    public static float ViewerDistance(GameEngine engine, Vector3 point) =>
        Camera.Main(engine) is { } cam ? Vector3.Distance(cam.Transform.Position, point) : 0f;

    /// <summary>Lets out <paramref name="count"/> particles of an effect at a point, spreading around <paramref name="direction"/> (any pass).</summary>
    public static ParticleSystem Emit(GameEngine engine, KitEffect kind, Vector3 position, Vector3 direction, int count) =>
        Emit(engine, kind, position, direction, count, 0);

    private static ParticleSystem System(GameEngine engine, KitEffect kind, int band)
    {
        var set = engine.RequireSystem<EffectSet>();
        if (!set.Systems.TryGetValue((kind, band), out var ps) || ps.IsDestroyed || ps.GameObject.IsDestroyed)
        {
            ps = Create(engine, kind, band);
            set.Systems[(kind, band)] = ps;
        }
        return ps;
    }

    private static ParticleSystem Emit(GameEngine engine, KitEffect kind, Vector3 position, Vector3 direction, int count, int band)
    {
        var ps = System(engine, kind, band);
        ps.Transform.Position = position;
        ps.Transform.Rotation = VectorMath.LookRotation(direction.LengthSquared() > 1e-8f ? direction : VectorMath.Up);
        ps.Emit(count);
        return ps;
    }

    private static ParticleSystem Create(GameEngine engine, KitEffect kind, int band)
    {
        var go = new GameObject(engine, band == 0 ? "Effect " + kind : $"Effect {kind} {band}");
        if (kind is KitEffect.MuzzleSmoke or KitEffect.MuzzleGlow) go.Layer = Layers.Weapon;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        // Cosmetic: a fixed seed keeps the engine's gameplay random sequence untouched.
        ps.AutoRandomSeed = false;
        ps.RandomSeed = 7919 + (int)kind + band * 101;
        ps.Texture = ParticleTextures.SoftDot;
        ps.Shape = ParticleSystemShapeType.Cone;
        ps.ShapeRadius = 0.02f;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeStart = Color.White;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.MaxParticles = 400;
        switch (kind)
        {
            case KitEffect.Dust:
                ps.ShapeAngle = 35f;
                ps.StartSpeed = new MinMaxFloat(0.6f, 2.2f);
                ps.StartLifetime = new MinMaxFloat(0.5f, 0.9f);
                ps.StartSize = new MinMaxFloat(0.08f, 0.2f);
                ps.StartColor = new MinMaxColor(new Color(0.42f, 0.33f, 0.22f, 0.9f), new Color(0.55f, 0.46f, 0.32f, 0.9f));
                ps.GravityModifier = 0.35f;
                ps.SizeOverLifetime = true;
                ps.SizeOverLifetimeStart = 0.6f;
                ps.SizeOverLifetimeEnd = 2f;
                break;
            case KitEffect.Sparks:
                ps.ShapeAngle = 50f;
                ps.StartSpeed = new MinMaxFloat(2.5f, 6f);
                ps.StartLifetime = new MinMaxFloat(0.12f, 0.3f);
                ps.StartSize = new MinMaxFloat(0.04f, 0.09f);
                ps.StartColor = new MinMaxColor(new Color(1f, 0.75f, 0.3f), new Color(1f, 0.95f, 0.7f));
                ps.GravityModifier = 1f;
                ps.BlendMode = ParticleBlendMode.Additive;
                break;
            case KitEffect.Puff:
                ps.ShapeAngle = 30f;
                ps.StartSpeed = new MinMaxFloat(0.3f, 1.2f);
                ps.StartLifetime = new MinMaxFloat(0.4f, 0.7f);
                ps.StartSize = new MinMaxFloat(0.06f, 0.14f);
                ps.StartColor = new Color(0.6f, 0.6f, 0.58f, 0.7f);
                ps.SizeOverLifetime = true;
                ps.SizeOverLifetimeStart = 0.7f;
                ps.SizeOverLifetimeEnd = 1.8f;
                break;
            case KitEffect.MuzzleSmoke:
                ps.ShapeAngle = 12f;
                ps.StartSpeed = new MinMaxFloat(0.3f, 0.9f);
                ps.StartLifetime = new MinMaxFloat(0.35f, 0.6f);
                ps.StartSize = new MinMaxFloat(0.03f, 0.06f);
                ps.StartColor = new Color(0.8f, 0.8f, 0.78f, 0.35f);
                ps.GravityModifier = -0.05f;
                ps.SizeOverLifetime = true;
                ps.SizeOverLifetimeStart = 0.8f;
                ps.SizeOverLifetimeEnd = 3f;
                break;
            case KitEffect.MuzzleGlow:
                ps.ShapeAngle = 8f;
                ps.ShapeRadius = 0.005f;
                ps.StartSpeed = new MinMaxFloat(0.2f, 0.8f);
                // Long enough to be drawn at least once at a slow frame rate, short enough to be gone by the next shot.
                ps.StartLifetime = new MinMaxFloat(0.06f, 0.075f);
                // A hot core about the star's size: bigger saturates half the view to white.
                ps.StartSize = new MinMaxFloat(0.05f, 0.08f);
                ps.StartColor = new MinMaxColor(new Color(0.9f, 0.55f, 0.22f, 0.8f), new Color(1f, 0.82f, 0.5f, 0.9f));
                ps.BlendMode = ParticleBlendMode.Additive;
                ps.SizeOverLifetime = true;
                ps.SizeOverLifetimeStart = 1f;
                ps.SizeOverLifetimeEnd = 0.4f;
                break;
            case KitEffect.Blood:
                ps.ShapeAngle = 28f;
                ps.StartSpeed = new MinMaxFloat(0.8f, 2.8f);
                ps.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
                ps.StartSize = new MinMaxFloat(0.06f, 0.15f);
                ps.GravityModifier = 1f;
                ps.SizeOverLifetime = true;
                ps.SizeOverLifetimeStart = 1f;
                ps.SizeOverLifetimeEnd = 1.6f;
                break;
            // Blast clouds are thrown upwards from a cone, never down into the floor, and grow no faster than they
            // rise, so no billboard's lower edge dips below the ground the grenade lay on (see BlastLift).
            case KitEffect.BlastFire:
                ps.ShapeAngle = 65f;
                ps.ShapeRadius = 0.5f;
                ps.StartSpeed = new MinMaxFloat(2.5f, 7f);
                ps.StartLifetime = new MinMaxFloat(0.25f, 0.55f);
                ps.StartSize = new MinMaxFloat(0.7f, 1.5f);
                ps.StartColor = new MinMaxColor(new Color(1f, 0.55f, 0.15f), new Color(1f, 0.85f, 0.45f));
                ps.BlendMode = ParticleBlendMode.Additive;
                ps.SizeOverLifetime = true;
                ps.SizeOverLifetimeStart = 0.8f;
                ps.SizeOverLifetimeEnd = 1.5f;
                break;
            case KitEffect.BlastSmoke:
                ps.ShapeAngle = 60f;
                ps.ShapeRadius = 0.6f;
                ps.StartSpeed = new MinMaxFloat(0.6f, 2.5f);
                ps.StartLifetime = new MinMaxFloat(1.4f, 2.6f);
                ps.StartSize = new MinMaxFloat(1f, 2f);
                ps.StartColor = new MinMaxColor(new Color(0.22f, 0.2f, 0.18f, 0.8f), new Color(0.4f, 0.37f, 0.33f, 0.8f));
                ps.GravityModifier = -0.08f;
                ps.SizeOverLifetime = true;
                ps.SizeOverLifetimeStart = 0.6f;
                ps.SizeOverLifetimeEnd = 2.2f;
                break;
        }
        if (band > 0)
        {
            float k = BandScales[Math.Clamp(band, 0, BandScales.Length - 1)];
            ps.StartSize = new MinMaxFloat(ps.StartSize.Min * k, ps.StartSize.Max * k);
            ps.StartSpeed = new MinMaxFloat(ps.StartSpeed.Min * MathF.Sqrt(k), ps.StartSpeed.Max * MathF.Sqrt(k));
            ps.StartLifetime = new MinMaxFloat(ps.StartLifetime.Min * 1.25f, ps.StartLifetime.Max * 1.25f);
        }
        return ps;
    }
}
