namespace Squadfire.Engine;

/// <summary>Frame clock. Every value comes from the host's frame times; nothing here reads a wall clock.</summary>
public sealed class GameTime
{
    private float _deltaTime;
    private float _timeScale = 1f;
    private float _smoothDelta;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;
    private double _fixedTime;
    private double _levelLoadTime;
    private double _unscaledTime;

    /// <summary>Scaled seconds since start-up (the fixed-step clock inside FixedUpdate).</summary>
    public float Time => InFixedStep ? FixedTime : ScaledTime;

    /// <summary>Scaled seconds since start-up at the start of this frame.</summary>
    public float ScaledTime { get; internal set; }

    /// <summary>Unscaled seconds since start-up, advanced by the host's frame times.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Real seconds since start-up as the host measured them.</summary>
    public float RealtimeSinceStartup => (float)RealtimePrecise;

    /// <summary>Scaled seconds of this frame; the fixed step inside FixedUpdate.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Delta time smoothed over recent frames.</summary>
    public float SmoothDeltaTime => _smoothDelta;

    /// <summary>Seconds of one physics step (scaled time); read at the start of each frame's fixed steps.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value >= 0.0001f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be at least 0.0001 s");
    }

    /// <summary>Scaled time of the current or last fixed step.</summary>
    public float FixedTime => (float)_fixedTime;

    /// <summary>The longest frame the engine will simulate; longer frames are cut to this (unscaled seconds).</summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the longest frame must be a positive number of seconds");
    }

    /// <summary>Multiplier for game time: 0 pauses timers, game-time waits and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
    }

    /// <summary>Scaled seconds since the active scene was activated.</summary>
    public float TimeSinceLevelLoad => (float)(ScaledTimePrecise - _levelLoadTime);

    /// <summary>Starts <see cref="TimeSinceLevelLoad"/> again; called when a scene is activated.</summary>
    internal void MarkLevelLoaded() => _levelLoadTime = ScaledTimePrecise;

    internal void AdvanceFixed(double step) => _fixedTime += step;

    // Clocks are summed in double: float sums drift (sixty frames of 1/60 s would not make a second),
    // and timers and waits need millisecond precision over long sessions.
    internal double ScaledTimePrecise { get; private set; }
    internal double RealtimePrecise { get; private set; }

    /// <summary>Frames begun since start-up.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta, float realDelta)
    {
        // A host's bad reading (negative, NaN) must not poison every clock.
        if (!float.IsFinite(unscaledDelta)) unscaledDelta = 0f;
        if (!float.IsFinite(realDelta)) realDelta = 0f;
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        _deltaTime = unscaledDelta * _timeScale;
        ScaledTimePrecise += _deltaTime;
        RealtimePrecise += Math.Max(0f, realDelta);
        ScaledTime = (float)ScaledTimePrecise;
        _smoothDelta = FrameCount == 0 ? _deltaTime : _smoothDelta + (_deltaTime - _smoothDelta) * 0.2f;
        FrameCount++;
    }
}
