namespace Squadfire.Engine;

/// <summary>Frame clock. Every value comes from the host's frame times; nothing here reads a wall clock.</summary>
public sealed class GameTime
{
    private float _deltaTime;
    private float _timeScale = 1f;
    private float _smoothDelta;

    /// <summary>Scaled seconds since start-up (the fixed-step clock inside FixedUpdate).</summary>
    public float Time => InFixedStep ? FixedTime : ScaledTime;

    /// <summary>Scaled seconds since start-up at the start of this frame.</summary>
    public float ScaledTime { get; internal set; }

    /// <summary>Unscaled seconds since start-up, advanced by the host's frame times.</summary>
    public float UnscaledTime { get; internal set; }

    /// <summary>Real seconds since start-up as the host measured them.</summary>
    public float RealtimeSinceStartup { get; internal set; }

    /// <summary>Scaled seconds of this frame; the fixed step inside FixedUpdate.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Delta time smoothed over recent frames.</summary>
    public float SmoothDeltaTime => _smoothDelta;

    /// <summary>Seconds of one physics step (scaled time).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time of the current or last fixed step.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>The longest frame the engine will simulate; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Multiplier for game time: 0 pauses timers, game-time waits and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
    }

    /// <summary>Scaled seconds since the active scene was activated.</summary>
    public float TimeSinceLevelLoad => ScaledTime - LevelLoadTime;

    internal float LevelLoadTime { get; set; }

    // Timers and waits are scheduled on double clocks so long sessions keep millisecond precision.
    internal double ScaledTimePrecise { get; private set; }
    internal double RealtimePrecise { get; private set; }

    /// <summary>Frames begun since start-up.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while FixedUpdate and the physics step run.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta, float realDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        RealtimeSinceStartup += Math.Max(0f, realDelta);
        _deltaTime = unscaledDelta * _timeScale;
        ScaledTimePrecise += _deltaTime;
        RealtimePrecise += Math.Max(0f, realDelta);
        ScaledTime = (float)ScaledTimePrecise;
        _smoothDelta = FrameCount == 0 ? _deltaTime : _smoothDelta + (_deltaTime - _smoothDelta) * 0.2f;
        FrameCount++;
    }
}
