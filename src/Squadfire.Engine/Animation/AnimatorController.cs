namespace Squadfire.Engine;

/// <summary>Kind of value an animator parameter holds.</summary>
public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value of a controller that transitions test; each animator keeps its own copy.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        Type = type;
        NameHash = Animator.StringToHash(name);
    }

    /// <summary>Name the animator's setters and getters use.</summary>
    public string Name { get; }
    /// <summary>Whether it holds a float, an integer, a bool or a trigger.</summary>
    public AnimatorControllerParameterType Type { get; }
    /// <summary>Hash of the name, for the hashed setters.</summary>
    public int NameHash { get; }
    /// <summary>Starting value of a float parameter.</summary>
    public float DefaultFloat { get; set; }
    /// <summary>Starting value of an integer parameter.</summary>
    public int DefaultInt { get; set; }

    /// <summary>Default of a bool; triggers always start unset.</summary>
    public bool DefaultBool { get; set; }
}

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition: a parameter against a threshold (ints compare with the threshold rounded).</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);

/// <summary>A way out of a state (or out of any state) to another state, taken when its exit time and conditions hold.</summary>
public sealed class AnimatorStateTransition
{
    internal AnimatorStateTransition(AnimatorState destination, bool fromAnyState)
    {
        Destination = destination;
        IsAnyState = fromAnyState;
    }

    /// <summary>The state the transition leads to.</summary>
    public AnimatorState Destination { get; }

    /// <summary>True for a transition that leaves whatever state the layer is in.</summary>
    public bool IsAnyState { get; }

    /// <summary>All must hold; a transition with no conditions needs an exit time.</summary>
    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>When set, the transition waits until the source state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state; below 1 on a looping state it is tested on every loop.</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Crossfade length in seconds; 0 switches at once.</summary>
    public float Duration { get; set; } = 0.25f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>Any-state transitions only: may restart the state the layer is already in.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Adds a condition; the transition is taken when all its conditions hold.</summary>
    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>The trigger is set or the bool is true.</summary>
    public AnimatorStateTransition If(string parameter) => When(AnimatorConditionMode.If, parameter);
    /// <summary>Adds a condition that a bool is false.</summary>
    public AnimatorStateTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);
    /// <summary>Adds a condition that an integer equals a value.</summary>
    public AnimatorStateTransition IfEquals(string parameter, int value) => When(AnimatorConditionMode.Equals, parameter, value);
    /// <summary>Adds a condition that an integer differs from a value.</summary>
    public AnimatorStateTransition IfNotEqual(string parameter, int value) => When(AnimatorConditionMode.NotEqual, parameter, value);
    /// <summary>Adds a condition that a number is above a value.</summary>
    public AnimatorStateTransition IfGreater(string parameter, float value) => When(AnimatorConditionMode.Greater, parameter, value);
    /// <summary>Adds a condition that a number is below a value.</summary>
    public AnimatorStateTransition IfLess(string parameter, float value) => When(AnimatorConditionMode.Less, parameter, value);

    /// <summary>Waits for the source state's normalised time <paramref name="exitTime"/>.</summary>
    public AnimatorStateTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    /// <summary>Sets the cross-fade time, in seconds.</summary>
    public AnimatorStateTransition WithDuration(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    public override string ToString() => $"{(IsAnyState ? "Any State" : "")} -> {Destination.Name}";
}

/// <summary>A state of a layer: plays a clip (or nothing) at a speed, and holds the transitions out of it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? clip)
    {
        Layer = layer;
        Name = name;
        Clip = clip;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(FullPath);
    }

    /// <summary>The layer the state belongs to.</summary>
    public AnimatorControllerLayer Layer { get; }
    /// <summary>Name transitions and lookups use.</summary>
    public string Name { get; }

    /// <summary>"Layer.State".</summary>
    public string FullPath => $"{Layer.Name}.{Name}";

    /// <summary>Hash of the state's own name.</summary>
    public int NameHash { get; }
    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash { get; }

    /// <summary>The clip played; null for an empty state, which lasts one second for exit times.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Playback speed of the state's clip.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float (or int) parameter the speed is multiplied by, or null.</summary>
    public string? SpeedParameter { get; set; }

    /// <summary>Free label a game checks with <see cref="AnimatorStateInfo.IsTag"/>.</summary>
    public string Tag { get; set; } = "";

    /// <summary>From the clip: Loop and PingPong clips loop.</summary>
    public bool Loop => Clip?.IsLooping ?? false;

    /// <summary>Seconds of one pass at speed 1 (1 for an empty state).</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : Clip == null ? 1f : 0f;

    /// <summary>Tested in order after the layer's any-state transitions.</summary>
    public List<AnimatorStateTransition> Transitions { get; } = new();

    /// <summary>Adds a transition from this state; add its conditions with When/If.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Layer) throw new ArgumentException($"state '{destination.FullPath}' is on another layer than '{FullPath}'", nameof(destination));
        var t = new AnimatorStateTransition(destination, false);
        Transitions.Add(t);
        return t;
    }

    public override string ToString() => FullPath;
}

/// <summary>A layer of states; layers above the first override it by their weight.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();

    internal AnimatorControllerLayer(AnimatorController controller, string name, float weight)
    {
        Controller = controller;
        Name = name;
        DefaultWeight = weight;
    }

    /// <summary>The controller the layer belongs to.</summary>
    public AnimatorController Controller { get; }
    /// <summary>Name used in state paths ("Layer.State").</summary>
    public string Name { get; }

    /// <summary>The weight an animator starts this layer at (the first layer always counts fully).</summary>
    public float DefaultWeight { get; set; }

    /// <summary>The layer's states; the first added is the default.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Where the layer starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Tested before the current state's own transitions, and during crossfades.</summary>
    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();

    /// <summary>Adds a state playing a clip (or none); the first state added becomes the default.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) != null) throw new ArgumentException($"layer '{Name}' already has a state '{name}'", nameof(name));
        var s = new AnimatorState(this, name, clip);
        _states.Add(s);
        DefaultState ??= s;
        Controller.Changed();
        return s;
    }

    /// <summary>Adds a transition that can be taken from whichever state the layer is in.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != this) throw new ArgumentException($"state '{destination.FullPath}' is not on layer '{Name}'", nameof(destination));
        var t = new AnimatorStateTransition(destination, true);
        AnyStateTransitions.Add(t);
        return t;
    }

    /// <summary>A state by its short name or its "Layer.State" path, or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
            if (s.Name == name || s.FullPath == name) return s;
        return null;
    }

    /// <summary>The state with that name or full-path hash, or null.</summary>
    public AnimatorState? FindState(int hash)
    {
        foreach (var s in _states)
            if (s.NameHash == hash || s.FullPathHash == hash) return s;
        return null;
    }
}

/// <summary>
/// An animation controller asset: parameters and layers of states with transitions. One controller can drive many
/// animators (every soldier shares one); each animator keeps its own parameter values and playing states.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();

    /// <summary>Makes a controller with one layer, "Base Layer".</summary>
    public AnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorControllerLayer(this, "Base Layer", 1f));
    }

    /// <summary>Name used in log lines.</summary>
    public string Name { get; }
    /// <summary>Parameters every animator using this controller holds.</summary>
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    /// <summary>Layers, base layer first.</summary>
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    /// <summary>Layer 0, always at full weight.</summary>
    public AnimatorControllerLayer BaseLayer => _layers[0];

    /// <summary>Bumped when parameters, layers or states are added; animators refresh their tables.</summary>
    internal int Version { get; private set; }

    internal void Changed() => Version++;

    /// <summary>Adds a parameter with the type's default value.</summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindParameter(name) != null) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'", nameof(name));
        var p = new AnimatorControllerParameter(name, type);
        _parameters.Add(p);
        Changed();
        return p;
    }

    /// <summary>Adds an integer parameter.</summary>
    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.DefaultInt = defaultValue;
        return p;
    }

    /// <summary>Adds a float parameter.</summary>
    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.DefaultFloat = defaultValue;
        return p;
    }

    /// <summary>Adds a bool parameter.</summary>
    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.DefaultBool = defaultValue;
        return p;
    }

    /// <summary>Adds a trigger parameter.</summary>
    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    /// <summary>The parameter with that name, or null.</summary>
    public AnimatorControllerParameter? FindParameter(string name)
    {
        foreach (var p in _parameters)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>Adds a layer blended over the ones before it.</summary>
    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_layers.Any(l => l.Name == name)) throw new ArgumentException($"controller '{Name}' already has a layer '{name}'", nameof(name));
        var l = new AnimatorControllerLayer(this, name, weight);
        _layers.Add(l);
        Changed();
        return l;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null) => BaseLayer.AddState(name, clip);

    /// <summary>Adds an any-state transition to the destination's layer.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination) => destination.Layer.AddAnyStateTransition(destination);

    /// <summary>Every clip the states play, once each.</summary>
    public IEnumerable<AnimationClip> AnimationClips =>
        _layers.SelectMany(l => l.States).Select(s => s.Clip).OfType<AnimationClip>().Distinct();
}
