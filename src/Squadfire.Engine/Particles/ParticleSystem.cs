using System.Numerics;

namespace Squadfire.Engine;

/// <summary>What Stop does to particles already let out.</summary>
public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; the live ones finish their lives.</summary>
    StopEmitting,

    /// <summary>No new particles and the live ones vanish.</summary>
    StopEmittingAndClear,
}

/// <summary>
/// Lets out particles from a shape (rate per second and bursts over a cycle of <see cref="Duration"/>) and moves them
/// under gravity until their lifetime ends. Simulated by <see cref="ParticleSystemManager"/> in AfterLateUpdate with the
/// scaled frame time, so a time scale of 0 freezes it; drawn by the window host as camera-facing quads.
/// Randomness comes from a per-system source seeded from the engine's random, so runs with one seed repeat.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = [];
    private int _count;
    private EngineRandom? _random;
    private bool _playing;
    private bool _paused;
    private bool _emissionDone;
    private float _time;
    private float _delayLeft;
    private float _emitAccumulator;

    // ---- main ----

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    /// <summary>Starts a new cycle when one ends; otherwise emission ends after one cycle.</summary>
    public bool Looping = true;

    /// <summary>Plays from the start each time the system is enabled.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Seconds after Play before emission begins.</summary>
    public float StartDelay;

    /// <summary>Seconds a new particle lives.</summary>
    public MinMaxFloat StartLifetime = 5f;
    /// <summary>Speed of a new particle in metres per second.</summary>
    public MinMaxFloat StartSpeed = 5f;
    /// <summary>Size of a new particle in metres.</summary>
    public MinMaxFloat StartSize = 1f;
    /// <summary>Colour of a new particle.</summary>
    public MinMaxColor StartColor = Color.White;

    /// <summary>Share of the physics gravity (or 9.81 m/s² down) that pulls on the particles.</summary>
    public float GravityModifier;

    /// <summary>Whether live particles move with the object or stay in the world.</summary>
    public ParticleSystemSimulationSpace SimulationSpace = ParticleSystemSimulationSpace.Local;

    /// <summary>Particles beyond this many are not let out.</summary>
    public int MaxParticles = 1000;

    /// <summary>Multiplies the frame time.</summary>
    public float SimulationSpeed = 1f;

    /// <summary>Follows unscaled time, so it keeps moving while the game is paused.</summary>
    public bool UseUnscaledTime;

    /// <summary>A new seed from the engine's random at each Play; when false, <see cref="RandomSeed"/> is used every time.</summary>
    public bool AutoRandomSeed = true;
    /// <summary>Seed used at each Play when <see cref="AutoRandomSeed"/> is false.</summary>
    public int RandomSeed;

    // ---- emission ----

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles let out at set times of each cycle.</summary>
    public List<ParticleBurst> Bursts = new();

    // ---- shape ----

    /// <summary>Where new particles come from.</summary>
    public ParticleSystemShapeType Shape = ParticleSystemShapeType.Cone;

    /// <summary>Half-angle of the cone in degrees, 0 to 90.</summary>
    public float ShapeAngle = 25f;

    /// <summary>Radius of the sphere, or of the cone's base disc.</summary>
    public float ShapeRadius = 1f;

    // ---- over lifetime ----

    /// <summary>Multiplies each particle's colour from <see cref="ColorOverLifetimeStart"/> at birth to <see cref="ColorOverLifetimeEnd"/> at death.</summary>
    public bool ColorOverLifetime;
    /// <summary>Colour multiplier at birth.</summary>
    public Color ColorOverLifetimeStart = Color.White;
    /// <summary>Colour multiplier at death.</summary>
    public Color ColorOverLifetimeEnd = new(1f, 1f, 1f, 0f);

    /// <summary>Multiplies each particle's size from <see cref="SizeOverLifetimeStart"/> at birth to <see cref="SizeOverLifetimeEnd"/> at death.</summary>
    public bool SizeOverLifetime;
    /// <summary>Size multiplier at birth.</summary>
    public float SizeOverLifetimeStart = 1f;
    /// <summary>Size multiplier at death.</summary>
    public float SizeOverLifetimeEnd;

    // ---- drawing ----

    /// <summary>The quad's picture; null draws a soft round dot.</summary>
    public Texture2D? Texture;
    /// <summary>How particles blend with what is behind them.</summary>
    public ParticleBlendMode BlendMode = ParticleBlendMode.Alpha;

    // ---- state ----

    /// <summary>True from Play until Stop, or until a cycle that does not loop has ended and its particles have died.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>True while new particles are let out (or will be after the start delay).</summary>
    public bool IsEmitting => _playing && !_paused && !_emissionDone;

    /// <summary>True between Pause and the next Play.</summary>
    public bool IsPaused => _paused;

    /// <summary>True when not playing and no particle is left.</summary>
    public bool IsStopped => !_playing && _count == 0;

    /// <summary>True while particles live or more will come.</summary>
    public bool IsAlive => IsEmitting || _count > 0;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>Starts emitting from the start of a cycle (or resumes when paused); children too unless told not to.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps.PlayOne();
    }

    /// <summary>Stops emitting; by default the live particles finish their lives.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        foreach (var ps in Targets(withChildren))
        {
            ps._playing = false;
            ps._paused = false;
            if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) ps._count = 0;
        }
    }

    /// <summary>Freezes the particles and the cycle until Play.</summary>
    public void Pause(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren))
            if (ps._playing) ps._paused = true;
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Targets(withChildren)) ps._count = 0;
    }

    /// <summary>Lets out <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureRandom();
        for (int i = 0; i < count; i++)
            if (!EmitOne()) break;
    }

    /// <summary>Copies the live particles (world positions and velocities) into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        if (SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            _particles.AsSpan(0, n).CopyTo(into);
            return n;
        }
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            var p = _particles[i];
            p.Position = Vector3.Transform(p.Position, m);
            p.Velocity = Vector3.TransformNormal(p.Velocity, m);
            into[i] = p;
        }
        return n;
    }

    private IEnumerable<ParticleSystem> Targets(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];

    private void PlayOne()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing) return;
        _playing = true;
        _emissionDone = false;
        _time = 0f;
        _delayLeft = Math.Max(0f, StartDelay);
        _emitAccumulator = 0f;
        Reseed();
    }

    private void Reseed()
    {
        int seed = AutoRandomSeed ? Engine.CosmeticRandom.Range(int.MinValue, int.MaxValue) : RandomSeed;
        if (_random == null) _random = new EngineRandom(seed);
        else _random.Reseed(seed);
    }

    private void EnsureRandom()
    {
        if (_random == null) Reseed();
    }

    protected internal override void OnEnable()
    {
        Engine.RequireSystem<ParticleSystemManager>().Add(this);
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected internal override void OnDisable()
    {
        Engine.RequireSystem<ParticleSystemManager>().Remove(this);
        _playing = false;
        _paused = false;
        _count = 0;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds: ages and moves particles, then lets out this step's new ones. The manager calls it in AfterLateUpdate.</summary>
    public void Simulate(float deltaTime)
    {
        if (_paused || !(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        float dt = deltaTime * Math.Max(0f, SimulationSpeed);
        if (dt <= 0f) return;

        var gravity = (Engine.GetSystem<PhysicsWorld>()?.Gravity ?? new Vector3(0f, -9.81f, 0f)) * GravityModifier;
        if (SimulationSpace == ParticleSystemSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocalMatrix);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // Order does not matter: the drawer sorts.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            Tint(ref p);
        }

        if (_playing) Emission(dt);
        if (_playing && _emissionDone && _count == 0) _playing = false;
    }

    private void Emission(float dt)
    {
        if (_emissionDone) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        EnsureRandom();
        float duration = MathF.Max(0.01f, Duration);
        float left = dt, emitted = 0f;
        // A long frame may cross cycle ends; each crossed part fires its bursts.
        for (int guard = 0; left > 0f && guard < 64; guard++)
        {
            float step = MathF.Min(left, duration - _time);
            foreach (var b in Bursts)
                if (b.Time >= _time && b.Time < _time + step)
                    Emit(b.Count);
            _time += step;
            left -= step;
            emitted += step;
            if (_time >= duration)
            {
                if (Looping) _time = 0f;
                else
                {
                    _time = duration;
                    _emissionDone = true;
                    break;
                }
            }
        }
        _emitAccumulator += Math.Max(0f, EmissionRate) * emitted;
        int n = (int)_emitAccumulator;
        _emitAccumulator -= n;
        if (n > 0) Emit(n);
    }

    private bool EmitOne()
    {
        int max = Math.Max(0, MaxParticles);
        if (_count >= max) return false;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(max, Math.Max(16, _particles.Length * 2)));
        var r = _random!;

        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleSystemShapeType.Sphere:
                pos = r.InsideUnitSphere * Math.Max(0f, ShapeRadius);
                dir = pos.LengthSquared() > 1e-10f ? Vector3.Normalize(pos) : r.OnUnitSphere;
                break;
            case ParticleSystemShapeType.Cone:
            {
                var d = r.InsideUnitCircle;
                float tan = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89.9f) * Mathf.Deg2Rad);
                pos = new Vector3(d.X, d.Y, 0f) * Math.Max(0f, ShapeRadius);
                dir = Vector3.Normalize(new Vector3(d.X * tan, d.Y * tan, 1f));
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = VectorMath.Forward;
                break;
        }
        float life = StartLifetime.Pick(r);
        var vel = dir * StartSpeed.Pick(r);
        var color = StartColor.Pick(r);
        float size = StartSize.Pick(r);
        if (!(life > 0f)) return true;
        if (SimulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            vel = Transform.TransformDirection(vel);
        }
        ref var p = ref _particles[_count++];
        p = new Particle
        {
            Position = pos,
            Velocity = vel,
            StartColor = color,
            StartSize = size,
            StartLifetime = life,
            RemainingLifetime = life,
        };
        Tint(ref p);
        return true;
    }

    private void Tint(ref Particle p)
    {
        float age = p.Age01;
        p.Color = ColorOverLifetime ? p.StartColor * Color.Lerp(ColorOverLifetimeStart, ColorOverLifetimeEnd, age) : p.StartColor;
        p.Size = SizeOverLifetime ? p.StartSize * Mathf.Lerp(SizeOverLifetimeStart, SizeOverLifetimeEnd, age) : p.StartSize;
    }
}
