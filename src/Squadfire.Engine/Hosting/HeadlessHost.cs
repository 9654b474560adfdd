namespace Squadfire.Engine;

/// <summary>
/// Runs an engine without a window: every frame lasts <see cref="FrameTime"/> seconds, frames follow each
/// other with no sleeping, and nothing native is called. Web requests are answered on the frame after they are
/// made and no browser opens. Tests, benchmarks and <c>--headless</c> use it.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    /// <summary>The reason <see cref="TrySaveScreenshot"/> gives: nothing is drawn without a window.</summary>
    public const string NoScreenshotReason = "screenshots need the window host (this run is headless and draws nothing)";

    /// <summary>Makes a host for <paramref name="engine"/> that steps frames of <paramref name="frameTime"/> seconds.</summary>
    public HeadlessHost(GameEngine engine, float frameTime = 1f / 60f)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        if (!float.IsFinite(frameTime) || frameTime <= 0f)
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "the frame time must be a positive number of seconds");
        FrameTime = frameTime;
        // No browser and no timing luck without a window: web answers come on a fixed frame, and opening an
        // address only says what would have opened.
        var platform = engine.Platform;
        platform.Web.AnswerOnNextFrame = true;
        var log = engine.Log;
        platform.UrlLauncher ??= url =>
        {
            log.Debug($"Headless run: would open {url}");
            return true;
        };
    }

    /// <inheritdoc/>
    public GameEngine Engine { get; }

    /// <summary>Seconds of every frame, as both the unscaled and the real frame time.</summary>
    public float FrameTime { get; }

    /// <inheritdoc/>
    public bool IsHeadless => true;

    /// <inheritdoc/>
    public int FramesRun { get; private set; }

    /// <summary>Always false: there is no drawn frame to save.</summary>
    public bool TrySaveScreenshot(string path, out string? error)
    {
        error = NoScreenshotReason;
        return false;
    }

    /// <summary>Runs frames back to back; checks the limits, the quit request and <paramref name="beforeFrame"/> before each one.</summary>
    public void Run(HostRunLimits limits, Func<bool>? beforeFrame = null)
    {
        ArgumentNullException.ThrowIfNull(limits);
        int frames = 0;
        double elapsed = 0;
        // Half a frame of slack so "--seconds 1" at 1/60 s runs exactly 60 frames despite rounding.
        double secondsLimit = limits.Seconds is { } s ? s - FrameTime * 0.5 : double.PositiveInfinity;
        while (true)
        {
            if (limits.Frames is { } maxFrames && frames >= maxFrames) return;
            if (elapsed >= secondsLimit) return;
            if (Engine.QuitRequested) return;
            if (beforeFrame != null && !beforeFrame()) return;
            Engine.Frame(FrameTime);
            frames++;
            FramesRun++;
            elapsed += FrameTime;
        }
    }
}
