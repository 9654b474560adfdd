namespace Squadfire.Engine;

/// <summary>
/// Simulates every enabled <see cref="ParticleSystem"/> in AfterLateUpdate with the scaled frame time (unscaled for
/// systems that ask), after cameras and emitters have moved; the drawer reads <see cref="Systems"/> while rendering.
/// Added on demand by the first particle system that is enabled.
/// </summary>
public sealed class ParticleSystemManager : EngineSystem
{
    private readonly List<ParticleSystem> _systems = new();
    private ParticleSystem[] _snapshot = [];
    private readonly Action<Behaviour> _simulate;
    private float _dt;

    /// <summary>Added on first use by the first particle system that is enabled.</summary>
    public ParticleSystemManager() => _simulate = b => ((ParticleSystem)b).Simulate(_dt);

    /// <summary>After the game's own systems, so emitters are where this frame left them.</summary>
    public override int Order => 200;

    /// <summary>Enabled systems on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>Live particles over every system.</summary>
    public int TotalParticles
    {
        get
        {
            int n = 0;
            foreach (var s in _systems) n += s.ParticleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem s) { if (!_systems.Contains(s)) _systems.Add(s); }
    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    /// <summary>After LateUpdate, before rendering: simulates every playing particle system.</summary>
    public override void AfterLateUpdate()
    {
        var time = Engine.Time;
        int n = _systems.Count;
        if (_snapshot.Length < n) _snapshot = new ParticleSystem[Math.Max(n, _snapshot.Length * 2)];
        _systems.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var s = _snapshot[i];
            _snapshot[i] = null!;
            if (!s.IsActiveAndEnabled) continue;
            _dt = s.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
            Engine.Call(s, "particle simulation", _simulate);
        }
    }
}
