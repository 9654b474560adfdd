namespace Squadfire.Engine;

/// <summary>
/// The local date and time the game reads (daily rewards, energy). Real by default; once <see cref="Set"/> fixes it,
/// it moves only with the engine's unscaled frame time and <see cref="Advance"/>, so headless runs repeat.
/// </summary>
public sealed class PlatformClock
{
    private DateTime? _fixed;
    // Frame time since the clock was set, summed in double: whole ticks per frame would lose a little every frame.
    private double _seconds;

    /// <summary>The local date and time now (the set clock, or the machine's).</summary>
    public DateTime Now => _fixed is { } t ? t.AddTicks((long)Math.Round(_seconds * TimeSpan.TicksPerSecond)) : DateTime.Now;

    /// <summary>The local date of <see cref="Now"/>.</summary>
    public DateTime Today => Now.Date;

    /// <summary>True once the clock was set; false while it reads the machine's clock.</summary>
    public bool IsSet => _fixed.HasValue;

    /// <summary>Fixes the clock at <paramref name="localNow"/> (taken as local time); it then advances with frame time.</summary>
    public void Set(DateTime localNow)
    {
        _fixed = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
        _seconds = 0;
    }

    /// <summary>Moves the clock by <paramref name="by"/>; a clock still reading the machine is set at its current reading first.</summary>
    public void Advance(TimeSpan by) => Set(Now + by);

    /// <summary>Goes back to the machine's clock.</summary>
    public void UseSystemClock() => _fixed = null;

    /// <summary>Start of each frame: a set clock moves by the frame's unscaled seconds.</summary>
    internal void Tick(float unscaledSeconds)
    {
        if (_fixed.HasValue && unscaledSeconds > 0f) _seconds += unscaledSeconds;
    }
}
