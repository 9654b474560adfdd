namespace Squadfire.Engine;

/// <summary>Which clock an animator or clip player follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Unscaled time: keeps playing while the game is paused (menus).</summary>
    UnscaledTime,
}

/// <summary>A snapshot of the state a layer is in (or is crossfading to).</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? _name;
    private readonly string? _fullPath;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        _name = state.Name;
        _fullPath = state.FullPath;
        ShortNameHash = state.NameHash;
        FullPathHash = state.FullPathHash;
        TagHash = Animator.StringToHash(state.Tag);
        NormalizedTime = normalizedTime;
        Length = state.Length;
        Speed = state.Speed;
        SpeedMultiplier = speedMultiplier;
        Loop = state.Loop;
    }

    /// <summary>The state's short name ("" when the layer has no state).</summary>
    public string Name => _name ?? "";

    /// <summary>"Layer.State" ("" when the layer has no state).</summary>
    public string FullPath => _fullPath ?? "";

    /// <summary>Hash of the state's own name.</summary>
    public int ShortNameHash { get; }
    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }
    /// <summary>Hash of the state's tag.</summary>
    public int TagHash { get; }

    /// <summary>Passes played: 0 at the start, 1 at the end of the first pass; grows past 1 on loops and held ends.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    /// <summary>The state's own playback speed.</summary>
    public float Speed { get; }
    /// <summary>The animator's speed multiplying the state's.</summary>
    public float SpeedMultiplier { get; }
    /// <summary>True when the state's clip loops.</summary>
    public bool Loop { get; }

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name) => _name != null && (name == _name || name == _fullPath);

    /// <summary>True when the state carries that tag.</summary>
    public bool IsTag(string tag) => _name != null && Animator.StringToHash(tag) == TagHash;

    public override string ToString() => _name == null ? "(no state)" : $"{_fullPath} at {NormalizedTime:0.###}";
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameters, moves each layer between states and
/// writes the blended pose. It is evaluated by <see cref="AnimationSystem"/> after the Update pass, so values set in
/// Update are seen that frame and LateUpdate can override what it wrote.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed class LayerRun
    {
        public AnimatorState? Current;
        public float Time;
        public float Cursor;
        public AnimatorState? Next;
        public float NextTime;
        public float NextCursor;
        public float Elapsed;
        public float Duration;
        public float Weight;
        public readonly Pose Pose = new();
        public readonly Pose NextPose = new();
    }

    // A state entered at time t fires its events at t too.
    private const float EventEpsilon = 1e-6f;

    private AnimatorController? _controller;
    private int _version = -1;
    private LayerRun[] _layers = [];
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _bools = [];
    private readonly Dictionary<string, int> _byName = new();
    private readonly Dictionary<int, int> _byHash = new();
    private readonly HashSet<string> _warned = new();
    private readonly Pose _result = new();
    private ClipBinder? _binder;
    private int _boundVersion = -1;
    private float _speed = 1f;

    /// <summary>The controller played; setting it starts every layer again from its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _version = -1;
            _boundVersion = -1;
            _binder?.Clear();
            Refresh();
            ResetRuntime();
        }
    }

    /// <summary>Multiplies every state's speed; 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : _speed;
    }

    /// <summary>Which clock drives the animator: scaled game time, or unscaled time so it runs while paused.</summary>
    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>When false (the default), disabling the animator puts parameters and states back to their defaults.</summary>
    public bool KeepStateOnDisable;

    /// <summary>True once a controller has been set.</summary>
    public bool HasController => _controller != null;

    /// <summary>Layers of the controller (0 without one).</summary>
    public int LayerCount => _controller?.Layers.Count ?? 0;

    /// <summary>The controller's parameters (empty without one).</summary>
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _controller?.Parameters ?? [];

    /// <summary>Hash of a state, parameter or tag name, as the hash overloads take.</summary>
    public static int StringToHash(string name)
    {
        // CRC-32 (IEEE): stable across runs and machines.
        uint crc = 0xFFFFFFFFu;
        foreach (char ch in name ?? "")
        {
            crc ^= (byte)ch;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            if (ch > 0xFF)
            {
                crc ^= (byte)(ch >> 8);
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return unchecked((int)~crc);
    }

    protected internal override void OnEnable() => Engine.RequireSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        Engine.RequireSystem<AnimationSystem>().Remove(this);
        if (!KeepStateOnDisable) ResetRuntime();
    }

    // ---- parameters ----

    /// <summary>Sets a float parameter by name; read at the next evaluation, after routines.</summary>
    public void SetFloat(string name, float value) { if (Slot(name, AnimatorControllerParameterType.Float, "SetFloat") is int i) _floats[i] = value; }
    /// <summary>Sets a float parameter by hash from <see cref="StringToHash"/>.</summary>
    public void SetFloat(int id, float value) { if (Slot(id, AnimatorControllerParameterType.Float, "SetFloat") is int i) _floats[i] = value; }
    /// <summary>A float parameter by name (0 when missing).</summary>
    public float GetFloat(string name) => Slot(name, AnimatorControllerParameterType.Float, "GetFloat") is int i ? _floats[i] : 0f;
    /// <summary>A float parameter by hash (0 when missing).</summary>
    public float GetFloat(int id) => Slot(id, AnimatorControllerParameterType.Float, "GetFloat") is int i ? _floats[i] : 0f;

    /// <summary>Sets an integer parameter by name; read at the next evaluation, after routines.</summary>
    public void SetInteger(string name, int value) { if (Slot(name, AnimatorControllerParameterType.Int, "SetInteger") is int i) _ints[i] = value; }
    /// <summary>Sets an integer parameter by hash.</summary>
    public void SetInteger(int id, int value) { if (Slot(id, AnimatorControllerParameterType.Int, "SetInteger") is int i) _ints[i] = value; }
    /// <summary>An integer parameter by name (0 when missing).</summary>
    public int GetInteger(string name) => Slot(name, AnimatorControllerParameterType.Int, "GetInteger") is int i ? _ints[i] : 0;
    /// <summary>An integer parameter by hash (0 when missing).</summary>
    public int GetInteger(int id) => Slot(id, AnimatorControllerParameterType.Int, "GetInteger") is int i ? _ints[i] : 0;

    /// <summary>Sets a bool parameter by name; read at the next evaluation, after routines.</summary>
    public void SetBool(string name, bool value) { if (Slot(name, AnimatorControllerParameterType.Bool, "SetBool") is int i) _bools[i] = value; }
    /// <summary>Sets a bool parameter by hash.</summary>
    public void SetBool(int id, bool value) { if (Slot(id, AnimatorControllerParameterType.Bool, "SetBool") is int i) _bools[i] = value; }
    /// <summary>A bool parameter by name (false when missing).</summary>
    public bool GetBool(string name) => Slot(name, AnimatorControllerParameterType.Bool, "GetBool") is int i && _bools[i];
    /// <summary>A bool parameter by hash (false when missing).</summary>
    public bool GetBool(int id) => Slot(id, AnimatorControllerParameterType.Bool, "GetBool") is int i && _bools[i];

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken (which clears it) or it is reset.</summary>
    public void SetTrigger(string name) { if (Slot(name, AnimatorControllerParameterType.Trigger, "SetTrigger") is int i) _bools[i] = true; }
    /// <summary>Sets a trigger by hash, as <see cref="SetTrigger(string)"/>.</summary>
    public void SetTrigger(int id) { if (Slot(id, AnimatorControllerParameterType.Trigger, "SetTrigger") is int i) _bools[i] = true; }
    /// <summary>Clears a trigger that no transition has taken yet.</summary>
    public void ResetTrigger(string name) { if (Slot(name, AnimatorControllerParameterType.Trigger, "ResetTrigger") is int i) _bools[i] = false; }
    /// <summary>Clears a trigger by hash.</summary>
    public void ResetTrigger(int id) { if (Slot(id, AnimatorControllerParameterType.Trigger, "ResetTrigger") is int i) _bools[i] = false; }

    /// <summary>True while the trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Slot(name, AnimatorControllerParameterType.Trigger, "IsTriggerSet") is int i && _bools[i];

    private int? Slot(string name, AnimatorControllerParameterType type, string call)
    {
        if (!Refresh()) return WarnNoController(call);
        if (!_byName.TryGetValue(name ?? "", out int i)) return Warn($"param:{name}", $"{call}: the controller '{_controller!.Name}' has no parameter '{name}'; ignored");
        return CheckType(i, type, call);
    }

    private int? Slot(int id, AnimatorControllerParameterType type, string call)
    {
        if (!Refresh()) return WarnNoController(call);
        if (!_byHash.TryGetValue(id, out int i)) return Warn($"param#{id}", $"{call}: the controller '{_controller!.Name}' has no parameter with hash {id}; ignored");
        return CheckType(i, type, call);
    }

    private int? CheckType(int i, AnimatorControllerParameterType type, string call)
    {
        var p = _controller!.Parameters[i];
        if (p.Type == type) return i;
        return Warn($"type:{p.Name}:{type}", $"{call}: parameter '{p.Name}' is a {p.Type}, not a {type}; ignored");
    }

    private int? WarnNoController(string call) => Warn("nocontroller", $"{call}: no controller is set; ignored");

    private int? Warn(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning($"Animator on '{GameEngine.PathOf(GameObject)}': {message}");
        return null;
    }

    // ---- layers and states ----

    /// <summary>A layer's blend weight; the base layer is always 1.</summary>
    public float GetLayerWeight(int layer) => ValidLayer(layer, "GetLayerWeight") ? (layer == 0 ? 1f : _layers[layer].Weight) : 0f;

    /// <summary>Weight 0..1 with which a layer above the first overrides the ones below.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer, "SetLayerWeight")) _layers[layer].Weight = Mathf.Clamp01(float.IsNaN(weight) ? 0f : weight);
    }

    /// <summary>A layer's name ("" when out of range).</summary>
    public string GetLayerName(int layer) => ValidLayer(layer, "GetLayerName") ? _controller!.Layers[layer].Name : "";

    /// <summary>Index of a layer by name, or -1.</summary>
    public int GetLayerIndex(string name)
    {
        if (_controller == null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++)
            if (_controller.Layers[i].Name == name) return i;
        return -1;
    }

    private bool ValidLayer(int layer, string call)
    {
        if (!Refresh()) return WarnNoController(call) != null;
        if (layer >= 0 && layer < _layers.Length) return true;
        Warn($"layer:{layer}", $"{call}: the controller '{_controller!.Name}' has no layer {layer}");
        return false;
    }

    /// <summary>The state a layer is in (the source while crossfading).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (!ValidLayer(layer, "GetCurrentStateInfo")) return default;
        var l = _layers[layer];
        return l.Current == null ? default : Info(l.Current, l.Time);
    }

    /// <summary>The state a layer is crossfading to, or an empty info when it is not.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        if (!ValidLayer(layer, "GetNextStateInfo")) return default;
        var l = _layers[layer];
        return l.Next == null ? default : Info(l.Next, l.NextTime);
    }

    /// <summary>True while the layer is blending into another state.</summary>
    public bool IsInTransition(int layer) => ValidLayer(layer, "IsInTransition") && _layers[layer].Next != null;

    /// <summary>True when the layer has a state with that name or full-path hash.</summary>
    public bool HasState(int layer, int stateHash) =>
        _controller != null && layer >= 0 && layer < _controller.Layers.Count && _controller.Layers[layer].FindState(stateHash) != null;

    private AnimatorStateInfo Info(AnimatorState s, float time) => new(s, Normalized(s, time), SpeedMultiplier(s));

    private static float Normalized(AnimatorState s, float time)
    {
        float len = s.Length;
        return len > 0f ? time / len : 1f;
    }

    private float SpeedMultiplier(AnimatorState s)
    {
        if (string.IsNullOrEmpty(s.SpeedParameter)) return 1f;
        if (!_byName.TryGetValue(s.SpeedParameter, out int i))
        {
            Warn($"param:{s.SpeedParameter}", $"state '{s.FullPath}' takes its speed from '{s.SpeedParameter}', which the controller does not have");
            return 1f;
        }
        return _controller!.Parameters[i].Type switch
        {
            AnimatorControllerParameterType.Float => _floats[i],
            AnimatorControllerParameterType.Int => _ints[i],
            _ => 1f,
        };
    }

    /// <summary>Jumps a layer (or, with -1, the first layer that has it) to a state at a normalised time; crossfades stop.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (Find(stateName, layer, "Play") is not { } found) return;
        var (li, state) = found;
        var l = _layers[li];
        l.Current = state;
        l.Time = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * state.Length;
        l.Cursor = l.Time - EventEpsilon;
        l.Next = null;
    }

    /// <summary>Starts a crossfade of <paramref name="duration"/> seconds to a state (Play when the duration is 0).</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        if (Find(stateName, layer, "CrossFade") is not { } found) return;
        var (li, state) = found;
        Begin(_layers[li], state, duration, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    private (int, AnimatorState)? Find(string stateName, int layer, string call)
    {
        if (!Refresh())
        {
            WarnNoController(call);
            return null;
        }
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = _controller!.Layers[i].FindState(stateName);
            if (s != null) return (i, s);
        }
        Warn($"state:{stateName}:{layer}", $"{call}: no state '{stateName}'{(layer >= 0 ? $" on layer {layer}" : "")} in controller '{_controller!.Name}'; ignored");
        return null;
    }

    /// <summary>Forgets the bindings to the objects below and starts again from the defaults (after the model changed).</summary>
    public void Rebind()
    {
        _binder?.Clear();
        _boundVersion = -1;
        ResetRuntime();
    }

    // ---- evaluation ----

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>) and writes the pose now. The animation system calls it after Update.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!Refresh() || _layers.Length == 0) return;
        _binder ??= new ClipBinder(this);
        if (_boundVersion != _version)
        {
            // Bind every clip up front: warnings come at once and later frames allocate nothing.
            foreach (var layer in _controller!.Layers)
                foreach (var state in layer.States)
                    if (state.Clip != null) _binder.Prepare(state.Clip);
            _boundVersion = _version;
        }
        float dt = float.IsFinite(deltaTime) ? deltaTime * _speed : 0f;
        for (int i = 0; i < _layers.Length; i++) Step(i, dt);
        if (IsDestroyed) return;

        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            float w = i == 0 ? 1f : l.Weight;
            if (w <= 0f || l.Current == null) continue;
            l.Pose.Reset(_binder.ChannelCount);
            if (l.Current.Clip is { } clip) _binder.Sample(clip, WrapTime(l.Current, l.Time), l.Pose);
            if (l.Next != null)
            {
                l.NextPose.Reset(_binder.ChannelCount);
                if (l.Next.Clip is { } next) _binder.Sample(next, WrapTime(l.Next, l.NextTime), l.NextPose);
                float t = l.Duration > 0f ? Mathf.Clamp01(l.Elapsed / l.Duration) : 1f;
                _binder.Blend(l.Pose, l.NextPose, t, l.Pose, layer: false);
            }
            if (i == 0) _result.CopyFrom(l.Pose, _binder.ChannelCount);
            else _binder.Blend(_result, l.Pose, w, _result, layer: true);
        }
        _binder.Apply(_result);
    }

    private static float WrapTime(AnimatorState s, float time)
    {
        var clip = s.Clip!;
        return clip.WrapTime(time, clip.IsLooping ? clip.WrapMode : WrapMode.ClampForever);
    }

    private void Step(int index, float dt)
    {
        var l = _layers[index];
        var layer = _controller!.Layers[index];
        l.Current ??= layer.DefaultState;
        if (l.Current == null) return;

        float prevN = Normalized(l.Current, l.Time);
        l.Time += dt * l.Current.Speed * SpeedMultiplier(l.Current);
        float nowN = Normalized(l.Current, l.Time);
        if (l.Current.Clip is { } clip) _binder!.FireEvents(clip, l.Cursor, l.Time, clip.IsLooping ? clip.WrapMode : WrapMode.ClampForever);
        l.Cursor = l.Time;

        if (l.Next != null)
        {
            l.NextTime += dt * l.Next.Speed * SpeedMultiplier(l.Next);
            if (l.Next.Clip is { } nextClip) _binder!.FireEvents(nextClip, l.NextCursor, l.NextTime, nextClip.IsLooping ? nextClip.WrapMode : WrapMode.ClampForever);
            l.NextCursor = l.NextTime;
            l.Elapsed += MathF.Abs(dt);
            if (l.Elapsed >= l.Duration)
            {
                l.Current = l.Next;
                l.Time = l.NextTime;
                l.Cursor = l.NextCursor;
                l.Next = null;
                prevN = nowN = Normalized(l.Current, l.Time);
            }
        }

        // One transition per layer and frame: any-state ones first, then the current state's own (not during a crossfade).
        foreach (var t in layer.AnyStateTransitions)
        {
            if (!t.CanTransitionToSelf && (t.Destination == (l.Next ?? l.Current))) continue;
            if (!Passes(t, l.Current, prevN, nowN)) continue;
            Take(l, t);
            return;
        }
        if (l.Next != null) return;
        foreach (var t in l.Current.Transitions)
        {
            if (!Passes(t, l.Current, prevN, nowN)) continue;
            Take(l, t);
            return;
        }
    }

    private bool Passes(AnimatorStateTransition t, AnimatorState source, float prevN, float nowN)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            bool reached = source.Loop && e < 1f
                ? nowN >= e && MathF.Floor(nowN - e) > MathF.Floor(prevN - e)
                : source.Loop ? prevN < e && nowN >= e : nowN >= e;
            if (!reached) return false;
        }
        else if (t.Conditions.Count == 0) return false;

        foreach (var c in t.Conditions)
            if (!Holds(c, t)) return false;
        return true;
    }

    private bool Holds(AnimatorCondition c, AnimatorStateTransition t)
    {
        if (!_byName.TryGetValue(c.Parameter, out int i))
        {
            Warn($"cond:{c.Parameter}", $"transition {t} tests '{c.Parameter}', which the controller does not have; it never passes");
            return false;
        }
        var p = _controller!.Parameters[i];
        switch (p.Type)
        {
            case AnimatorControllerParameterType.Trigger:
            case AnimatorControllerParameterType.Bool:
                return c.Mode switch
                {
                    AnimatorConditionMode.If => _bools[i],
                    AnimatorConditionMode.IfNot => !_bools[i],
                    _ => false,
                };
            case AnimatorControllerParameterType.Int:
            {
                int v = _ints[i], k = (int)MathF.Round(c.Threshold);
                return c.Mode switch
                {
                    AnimatorConditionMode.Equals => v == k,
                    AnimatorConditionMode.NotEqual => v != k,
                    AnimatorConditionMode.Greater => v > c.Threshold,
                    AnimatorConditionMode.Less => v < c.Threshold,
                    _ => false,
                };
            }
            default:
                return c.Mode switch
                {
                    AnimatorConditionMode.Greater => _floats[i] > c.Threshold,
                    AnimatorConditionMode.Less => _floats[i] < c.Threshold,
                    _ => false,
                };
        }
    }

    private void Take(LayerRun l, AnimatorStateTransition t)
    {
        // The triggers a transition tests are used up by it, so one SetTrigger fires it once.
        foreach (var c in t.Conditions)
            if (_byName.TryGetValue(c.Parameter, out int i) && _controller!.Parameters[i].Type == AnimatorControllerParameterType.Trigger)
                _bools[i] = false;
        Begin(l, t.Destination, t.Duration, t.Offset);
    }

    private static void Begin(LayerRun l, AnimatorState destination, float duration, float offset)
    {
        float start = offset * destination.Length;
        if (!(duration > 0f))
        {
            l.Current = destination;
            l.Time = start;
            l.Cursor = start - EventEpsilon;
            l.Next = null;
            return;
        }
        // Interrupting a crossfade carries on from whichever side had the larger share.
        if (l.Next != null && l.Elapsed >= l.Duration * 0.5f)
        {
            l.Current = l.Next;
            l.Time = l.NextTime;
            l.Cursor = l.NextCursor;
        }
        l.Next = destination;
        l.NextTime = start;
        l.NextCursor = start - EventEpsilon;
        l.Elapsed = 0f;
        l.Duration = duration;
    }

    /// <summary>Brings the parameter and layer tables in line with the controller; false without a controller.</summary>
    private bool Refresh()
    {
        if (_controller == null) return false;
        if (_version == _controller.Version) return true;
        var ps = _controller.Parameters;
        var oldNames = new Dictionary<string, int>(_byName);
        var (oldF, oldI, oldB) = (_floats, _ints, _bools);
        _floats = new float[ps.Count];
        _ints = new int[ps.Count];
        _bools = new bool[ps.Count];
        _byName.Clear();
        _byHash.Clear();
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            _byName[p.Name] = i;
            _byHash[p.NameHash] = i;
            if (_version >= 0 && oldNames.TryGetValue(p.Name, out int o))
            {
                _floats[i] = oldF[o];
                _ints[i] = oldI[o];
                _bools[i] = oldB[o];
            }
            else SetDefault(i);
        }
        int oldLayers = _version >= 0 ? _layers.Length : 0;
        if (_layers.Length != _controller.Layers.Count || _version < 0)
        {
            var layers = new LayerRun[_controller.Layers.Count];
            for (int i = 0; i < layers.Length; i++)
                layers[i] = i < oldLayers ? _layers[i] : new LayerRun { Weight = _controller.Layers[i].DefaultWeight };
            _layers = layers;
        }
        _version = _controller.Version;
        return true;
    }

    private void SetDefault(int i)
    {
        var p = _controller!.Parameters[i];
        _floats[i] = p.DefaultFloat;
        _ints[i] = p.DefaultInt;
        _bools[i] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool;
    }

    private void ResetRuntime()
    {
        if (!Refresh()) return;
        for (int i = 0; i < _controller!.Parameters.Count; i++) SetDefault(i);
        for (int i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            l.Current = _controller.Layers[i].DefaultState;
            l.Time = 0f;
            l.Cursor = -EventEpsilon;
            l.Next = null;
            l.Weight = _controller.Layers[i].DefaultWeight;
        }
    }
}
