namespace Squadfire.Engine;

/// <summary>What a clip does when its time runs past its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once, ends on its last key and stops.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong,

    /// <summary>Holds its last key and keeps playing.</summary>
    ClampForever,
}

/// <summary>One curve of a clip and what it drives: an object by path below the animated object, and a value on it.</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, AnimationCurve curve, Type? componentType, string? member, Func<GameObject, Action<float>?>? binder)
    {
        Path = path;
        Curve = curve;
        ComponentType = componentType;
        Member = member;
        Binder = binder;
    }

    /// <summary>'/'-path from the animated object ("" for the object itself).</summary>
    public string Path { get; }

    /// <summary>The curve, keyed in seconds from the clip's start.</summary>
    public AnimationCurve Curve { get; }

    /// <summary>The component type the member belongs to (Transform, GameObject or a component); null for code bindings.</summary>
    public Type? ComponentType { get; }

    /// <summary>"localPosition.x", "FillAmount", "Color.a" ...; null for code bindings.</summary>
    public string? Member { get; }

    /// <summary>Code binding: given the target object, returns the setter the curve drives (null when it cannot).</summary>
    public Func<GameObject, Action<float>?>? Binder { get; }

    public override string ToString() => Binder != null ? $"{Path}:(code)" : $"{Path}:{ComponentType?.Name}.{Member}";
}

/// <summary>A call made when playback passes a time of a clip: a method by name on the animated object's behaviours, or a callback.</summary>
public sealed record AnimationEvent(float Time, string? FunctionName, Action<GameObject>? Callback);

/// <summary>
/// Named curves over transform values and component fields, with a length and a wrap mode. Clips are shared assets:
/// players bind them to their own objects the first time they play them.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    /// <summary>An empty clip; add curves with SetCurve.</summary>
    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        WrapMode = wrapMode;
    }

    /// <summary>Name the clip is played and looked up by.</summary>
    public string Name { get; }

    /// <summary>What happens past the clip's end: stop, loop, ping-pong or hold the last pose.</summary>
    public WrapMode WrapMode { get; set; }

    /// <summary>True for Loop and PingPong.</summary>
    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>Seconds; unless set, the time of the latest key over all curves and events.</summary>
    public float Length
    {
        get
        {
            if (_length.HasValue) return _length.Value;
            float l = 0f;
            foreach (var c in _curves) l = MathF.Max(l, c.Curve.LastKeyTime);
            foreach (var e in _events) l = MathF.Max(l, e.Time);
            return l;
        }
        set => _length = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a clip length is 0 or more seconds");
    }

    /// <summary>Every animated property of the clip, in the order they were set.</summary>
    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Bumped when curves are added, so players bind the new ones.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Animates a transform value of the object at <paramref name="path"/>: "localPosition.x/y/z", "localEulerAngles.x/y/z",
    /// "localRotation.x/y/z/w" or "localScale.x/y/z".
    /// </summary>
    public AnimationClip SetCurve(string path, string transformProperty, AnimationCurve curve) =>
        SetCurve(path, typeof(Transform), transformProperty, curve);

    /// <summary>
    /// Animates a member of a component at <paramref name="path"/>, found by reflection when a player first binds the clip:
    /// a float, int or bool field or property ("FillAmount", "Intensity", "Enabled"), or one channel of a Vector2/3/4 or
    /// Color member ("Color.a", "Offset.y"). <see cref="GameObject"/> with "active" shows and hides the object.
    /// </summary>
    public AnimationClip SetCurve(string path, Type componentType, string member, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        ArgumentException.ThrowIfNullOrEmpty(member);
        ArgumentNullException.ThrowIfNull(curve);
        if (componentType != typeof(GameObject) && !typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType.Name} is not a component type", nameof(componentType));
        _curves.Add(new ClipCurve(path ?? "", curve, componentType, member, null));
        Version++;
        return this;
    }

    /// <summary>Animates whatever <paramref name="bind"/> returns a setter for, given the object at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve(string path, Func<GameObject, Action<float>?> bind, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(bind);
        ArgumentNullException.ThrowIfNull(curve);
        _curves.Add(new ClipCurve(path ?? "", curve, null, null, bind));
        Version++;
        return this;
    }

    /// <summary>Calls a parameterless method of that name on the animated object's behaviours when playback passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        return AddEvent(new AnimationEvent(time, functionName, null));
    }

    /// <summary>Calls <paramref name="callback"/> with the animated object when playback passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, Action<GameObject> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return AddEvent(new AnimationEvent(time, null, callback));
    }

    private AnimationClip AddEvent(AnimationEvent e)
    {
        if (!float.IsFinite(e.Time) || e.Time < 0f) throw new ArgumentOutOfRangeException(nameof(e), e.Time, "an event time is 0 or more seconds");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>The clip time shown after <paramref name="elapsed"/> seconds of playback under a wrap mode.</summary>
    public float WrapTime(float elapsed, WrapMode mode)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        return mode switch
        {
            WrapMode.Loop => Mathf.Repeat(elapsed, len) is var r && r >= len ? 0f : r,
            WrapMode.PingPong => Mathf.PingPong(elapsed, len),
            _ => Math.Clamp(elapsed, 0f, len),
        };
    }

    /// <summary>The clip time after <paramref name="elapsed"/> seconds under the clip's own wrap mode.</summary>
    public float WrapTime(float elapsed) => WrapTime(elapsed, WrapMode);

    public override string ToString() => $"clip '{Name}' ({Length:0.###} s, {WrapMode})";
}
