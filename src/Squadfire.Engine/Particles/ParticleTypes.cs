using System.Numerics;

namespace Squadfire.Engine;

/// <summary>A number that is either fixed (Min == Max) or picked at random between two bounds for each particle.</summary>
public readonly record struct MinMaxFloat(float Min, float Max)
{
    public static implicit operator MinMaxFloat(float value) => new(value, value);

    /// <summary>True when the value is the same every time.</summary>
    public bool IsConstant => Min == Max;

    internal float Pick(EngineRandom random) => IsConstant ? Min : random.Range(Min, Max);
}

/// <summary>A colour that is either fixed or picked at random between two colours for each particle.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public static implicit operator MinMaxColor(Color value) => new(value, value);

    /// <summary>True when the colour is the same every time.</summary>
    public bool IsConstant => Min == Max;

    /// <summary>The fixed colour (the first of the two when random).</summary>
    public Color Color => Min;

    internal Color Pick(EngineRandom random) => IsConstant ? Min : Color.Lerp(Min, Max, random.Value);
}

/// <summary>A number of particles let out at a time of each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>Shape particles are let out from.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>From the object's origin along its +Z.</summary>
    Point,

    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> facing +Z, spreading by <see cref="ParticleSystem.ShapeAngle"/>.</summary>
    Cone,
}

/// <summary>Space live particles move in.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,

    /// <summary>Particles stay where they were let out when the object moves.</summary>
    World,
}

/// <summary>How the drawer blends particles over the scene.</summary>
public enum ParticleBlendMode
{
    /// <summary>Ordinary transparency, sorted back to front.</summary>
    Alpha,

    /// <summary>Adds light (fire, sparks, muzzle flashes); order does not matter.</summary>
    Additive,
}

/// <summary>A live particle as <see cref="ParticleSystem.GetParticles"/> reports it: position and velocity in world space.</summary>
public struct Particle
{
    /// <summary>Position in world space.</summary>
    public Vector3 Position;
    /// <summary>Velocity in world space, metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>Colour now (start colour times the colour over lifetime).</summary>
    public Color Color;
    /// <summary>Colour at birth, before the colour-over-lifetime multiplier.</summary>
    public Color StartColor;

    /// <summary>Width of the quad now, in metres.</summary>
    public float Size;
    /// <summary>Size at birth, before the size-over-lifetime multiplier.</summary>
    public float StartSize;

    /// <summary>Seconds left before the particle dies.</summary>
    public float RemainingLifetime;
    /// <summary>Seconds the particle lives in all.</summary>
    public float StartLifetime;

    /// <summary>Age over lifetime, 0 at birth and 1 at death.</summary>
    public readonly float Age01 => StartLifetime > 0f ? 1f - RemainingLifetime / StartLifetime : 1f;
}
