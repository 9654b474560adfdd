namespace Squadfire.Engine;

/// <summary>Playback of one clip on a <see cref="ClipPlayer"/>: its time, speed, weight and wrap mode.</summary>
public sealed class ClipState
{
    private float _time;

    internal ClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    /// <summary>Name the clip was added under.</summary>
    public string Name { get; }
    /// <summary>The clip this state plays.</summary>
    public AnimationClip Clip { get; }

    /// <summary>True while the clip plays.</summary>
    public bool Enabled { get; internal set; }

    /// <summary>Playback speed; 1 is as authored.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds played (grows past the length on loops); setting it moves the playhead without firing events.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) ? value : 0f;
            EventCursor = _time;
        }
    }

    /// <summary>Passes played: 0 at the start, 1 at the end of the first pass.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? _time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Clip length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>Share of this clip when several play at once (crossfades set it).</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>From the clip unless changed here.</summary>
    public WrapMode WrapMode { get; set; }

    internal float EventCursor;
    internal float FadeTo = -1f;
    internal float FadeRate;

    internal void Advance(float dt) => _time += dt;

    internal void Restart()
    {
        _time = 0f;
        // Just below 0 so that an event at time 0 fires on the first step.
        EventCursor = -1e-6f;
    }

    public override string ToString() => $"{Name} at {_time:0.###} s{(Enabled ? "" : " (stopped)")}";
}

/// <summary>
/// Plays clips by name on its object, like a plain animation component: <see cref="Play(string)"/> starts a clip (the
/// others stop), a clip that does not loop ends exactly on its last keys and stops. Evaluated by <see cref="AnimationSystem"/>
/// after the Update pass.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly List<ClipState> _states = new();
    private readonly HashSet<string> _warned = new();
    private readonly Pose _pose = new();
    private readonly Pose _scratch = new();
    private ClipBinder? _binder;

    /// <summary>The default clip: played by <see cref="Play()"/> and, with <see cref="PlayAutomatically"/>, whenever the player is enabled.</summary>
    public AnimationClip? Clip;

    /// <summary>Plays the default clip from its start each time the player is enabled.</summary>
    public bool PlayAutomatically = true;

    /// <summary>Which clock drives the player: scaled game time, or unscaled time so it runs while paused.</summary>
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>Clip states by name, in the order they were added.</summary>
    public IReadOnlyList<ClipState> States => _states;

    /// <summary>Clips added to the player.</summary>
    public int ClipCount => _states.Count;

    /// <summary>The state of a clip by name, or null.</summary>
    public ClipState? this[string name]
    {
        get
        {
            foreach (var s in _states)
                if (s.Name == name) return s;
            return null;
        }
    }

    /// <summary>Adds a clip under its own name (or <paramref name="name"/>); a clip already under that name is replaced.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        int i = _states.FindIndex(s => s.Name == name);
        var state = new ClipState(name, clip);
        if (i >= 0) _states[i] = state;
        else _states.Add(state);
    }

    /// <summary>Removes a clip state by name.</summary>
    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    /// <summary>The clip added under a name, or null.</summary>
    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (Clip == null)
        {
            WarnOnce("noclip", "Play: no default clip is set; ignored");
            return false;
        }
        if (this[Clip.Name] == null) AddClip(Clip);
        return Play(Clip.Name);
    }

    /// <summary>Plays a clip by name and stops the others; a clip already playing carries on, a stopped one starts from 0. False when unknown.</summary>
    public bool Play(string name)
    {
        var state = Lookup(name, "Play");
        if (state == null) return false;
        foreach (var s in _states)
            if (s != state) Halt(s);
        if (!state.Enabled) state.Restart();
        state.Enabled = true;
        state.Weight = 1f;
        state.FadeTo = -1f;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others fade out and stop.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = Lookup(name, "CrossFade");
        if (state == null) return false;
        if (!(fadeLength > 0f) || !IsPlaying()) return Play(name);
        foreach (var s in _states)
        {
            if (s == state || !s.Enabled) continue;
            s.FadeTo = 0f;
            s.FadeRate = s.Weight / fadeLength;
        }
        if (!state.Enabled)
        {
            state.Restart();
            state.Enabled = true;
            state.Weight = 0f;
        }
        state.FadeTo = 1f;
        state.FadeRate = MathF.Max(1e-4f, 1f - state.Weight) / fadeLength;
        return true;
    }

    /// <summary>Stops every clip and rewinds it; the object keeps the pose it has.</summary>
    public void Stop()
    {
        foreach (var s in _states) Halt(s);
    }

    /// <summary>Stops one clip and rewinds it; the object keeps the pose it has.</summary>
    public void Stop(string name)
    {
        var s = Lookup(name, "Stop");
        if (s != null) Halt(s);
    }

    /// <summary>Puts every clip back to its start without stopping it.</summary>
    public void Rewind()
    {
        foreach (var s in _states) s.Restart();
    }

    /// <summary>Puts one clip back to its start without stopping it.</summary>
    public void Rewind(string name) => Lookup(name, "Rewind")?.Restart();

    /// <summary>True while any clip plays.</summary>
    public bool IsPlaying()
    {
        foreach (var s in _states)
            if (s.Enabled) return true;
        return false;
    }

    /// <summary>True while the named clip plays.</summary>
    public bool IsPlaying(string name) => this[name]?.Enabled ?? false;

    /// <summary>Writes the playing clips at their current times now, without advancing them.</summary>
    public void Sample() => Evaluate(0f);

    /// <summary>Forgets the bindings to the objects below (after the model changed); the next evaluation binds again.</summary>
    public void Rebind() => _binder?.Clear();

    protected internal override void OnEnable()
    {
        Engine.RequireSystem<AnimationSystem>().Add(this);
        if (PlayAutomatically && Clip != null)
        {
            Stop();
            Play();
        }
    }

    protected internal override void OnDisable() => Engine.RequireSystem<AnimationSystem>().Remove(this);

    /// <summary>Advances the playing clips by <paramref name="deltaTime"/> seconds and writes them. The animation system calls it after Update.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!IsPlaying()) return;
        _binder ??= new ClipBinder(this);
        float dt = float.IsFinite(deltaTime) ? deltaTime : 0f;

        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            s.Advance(dt * s.Speed);
            if (s.FadeTo >= 0f)
            {
                s.Weight = Mathf.MoveTowards(s.Weight, s.FadeTo, s.FadeRate * MathF.Abs(dt));
                if (s.Weight == s.FadeTo) s.FadeTo = -1f;
            }
        }

        // Sample before events and stops so that a clip that ends this frame is written on its last keys.
        float total = 0f;
        _pose.Reset(0);
        foreach (var s in _states)
        {
            if (!s.Enabled || (s.Weight <= 0f && total > 0f)) continue;
            float t = s.Clip.WrapTime(s.Time, s.WrapMode);
            if (total <= 0f)
            {
                _binder.Sample(s.Clip, t, _pose);
                total = MathF.Max(s.Weight, 1e-6f);
                continue;
            }
            _scratch.Reset(_binder.ChannelCount);
            _binder.Sample(s.Clip, t, _scratch);
            total += s.Weight;
            _binder.Blend(_pose, _scratch, s.Weight / total, _pose, layer: true);
        }
        _binder.Apply(_pose);

        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            float from = s.EventCursor;
            s.EventCursor = s.Time;
            _binder.FireEvents(s.Clip, from, s.Time, s.WrapMode);
            if (IsDestroyed) return;
            bool ended = s.WrapMode == WrapMode.Once && (s.Time >= s.Length || s.Time < 0f);
            bool fadedOut = s.FadeTo < 0f && s.Weight <= 0f && _states.Any(o => o != s && o.Enabled && o.Weight > 0f);
            if (ended || fadedOut) Halt(s);
        }
    }

    private static void Halt(ClipState s)
    {
        s.Enabled = false;
        s.Restart();
        s.Weight = 1f;
        s.FadeTo = -1f;
    }

    private ClipState? Lookup(string name, string call)
    {
        var s = this[name];
        if (s == null) WarnOnce($"clip:{name}", $"{call}: no clip named '{name}'; ignored");
        return s;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning($"ClipPlayer on '{GameEngine.PathOf(GameObject)}': {message}");
    }
}
