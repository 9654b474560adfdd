namespace Squadfire.Engine;

/// <summary>
/// Evaluates every enabled <see cref="Animator"/> and <see cref="ClipPlayer"/> once a frame after the Update pass, the timers
/// and the routines (so parameters set there count this frame) and before LateUpdate (which may override what they wrote).
/// Added on demand by the first animator or player that is enabled.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<ClipPlayer> _players = new();
    private Animator[] _animatorSnapshot = [];
    private ClipPlayer[] _playerSnapshot = [];
    private readonly Action<Behaviour> _evaluate;
    private float _dt;

    /// <summary>Added on first use by the first animator or clip player that is enabled.</summary>
    public AnimationSystem() => _evaluate = EvaluateOne;

    /// <summary>Late among systems that share a hook, so other systems' work of the same pass is done first.</summary>
    public override int Order => 100;

    /// <summary>Enabled animators, in the order they were enabled.</summary>
    public IReadOnlyList<Animator> Animators => _animators;
    /// <summary>Enabled clip players, in the order they were enabled.</summary>
    public IReadOnlyList<ClipPlayer> Players => _players;

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(ClipPlayer p) { if (!_players.Contains(p)) _players.Add(p); }
    internal void Remove(ClipPlayer p) => _players.Remove(p);

    /// <summary>After timers and routines, before LateUpdate: advances and poses every animator and clip player.</summary>
    public override void AfterRoutines()
    {
        var time = Engine.Time;
        // Events may enable or disable animators while they run; walk a copy.
        int n = Snapshot(_animators, ref _animatorSnapshot);
        for (int i = 0; i < n; i++)
        {
            var a = _animatorSnapshot[i];
            _animatorSnapshot[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            _dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
            Engine.Call(a, "animation", _evaluate);
        }
        n = Snapshot(_players, ref _playerSnapshot);
        for (int i = 0; i < n; i++)
        {
            var p = _playerSnapshot[i];
            _playerSnapshot[i] = null!;
            if (!p.IsActiveAndEnabled) continue;
            _dt = p.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
            Engine.Call(p, "animation", _evaluate);
        }
    }

    private void EvaluateOne(Behaviour b)
    {
        if (b is Animator a) a.Evaluate(_dt);
        else ((ClipPlayer)b).Evaluate(_dt);
    }

    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Count, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }
}
