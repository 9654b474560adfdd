namespace Squadfire.Engine;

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

    public string Name { get; }
    public AnimatorControllerParameterType Type { get; }
    public int NameHash { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }

    /// <summary>Default of a bool; triggers always start unset.</summary>
    public bool DefaultBool { get; set; }
}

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

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>The trigger is set or the bool is true.</summary>
    public AnimatorStateTransition If(string parameter) => When(AnimatorConditionMode.If, parameter);
    public AnimatorStateTransition IfNot(string parameter) => When(AnimatorConditionMode.IfNot, parameter);
    public AnimatorStateTransition IfEquals(string parameter, int value) => When(AnimatorConditionMode.Equals, parameter, value);
    public AnimatorStateTransition IfNotEqual(string parameter, int value) => When(AnimatorConditionMode.NotEqual, parameter, value);
    public AnimatorStateTransition IfGreater(string parameter, float value) => When(AnimatorConditionMode.Greater, parameter, value);
    public AnimatorStateTransition IfLess(string parameter, float value) => When(AnimatorConditionMode.Less, parameter, value);

    /// <summary>Waits for the source state's normalised time <paramref name="exitTime"/>.</summary>
    public AnimatorStateTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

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

    public AnimatorControllerLayer Layer { get; }
    public string Name { get; }

    /// <summary>"Layer.State".</summary>
    public string FullPath => $"{Layer.Name}.{Name}";

    public int NameHash { get; }
    public int FullPathHash { get; }

    /// <summary>The clip played; null for an empty state, which lasts one second for exit times.</summary>
    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float (or int) parameter the speed is multiplied by, or null.</summary>
    public string? SpeedParameter { get; set; }

    public string Tag { get; set; } = "";

    /// <summary>From the clip: Loop and PingPong clips loop.</summary>
    public bool Loop => Clip?.IsLooping ?? false;

    /// <summary>Seconds of one pass at speed 1 (1 for an empty state).</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : Clip == null ? 1f : 0f;

    /// <summary>Tested in order after the layer's any-state transitions.</summary>
    public List<AnimatorStateTransition> Transitions { get; } = new();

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

    public AnimatorController Controller { get; }
    public string Name { get; }

    /// <summary>The weight an animator starts this layer at (the first layer always counts fully).</summary>
    public float DefaultWeight { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Where the layer starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Tested before the current state's own transitions, and during crossfades.</summary>
    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();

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

    public string Name { get; }
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    public AnimatorControllerLayer BaseLayer => _layers[0];

    /// <summary>Bumped when parameters, layers or states are added; animators refresh their tables.</summary>
    internal int Version { get; private set; }

    internal void Changed() => Version++;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindParameter(name) != null) throw new ArgumentException($"controller '{Name}' already has a parameter '{name}'", nameof(name));
        var p = new AnimatorControllerParameter(name, type);
        _parameters.Add(p);
        Changed();
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.DefaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.DefaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.DefaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerParameter? FindParameter(string name)
    {
        foreach (var p in _parameters)
            if (p.Name == name) return p;
        return null;
    }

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
