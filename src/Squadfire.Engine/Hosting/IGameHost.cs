namespace Squadfire.Engine;

/// <summary>When a run stops by itself: after a number of frames or of unscaled seconds (none: until quit).</summary>
public sealed record HostRunLimits(int? Frames = null, float? Seconds = null);

/// <summary>Runs an engine's frames: the headless host at a fixed frame time, the window host at real frame times.</summary>
public interface IGameHost
{
    /// <summary>The engine the host runs frames of.</summary>
    GameEngine Engine { get; }

    /// <summary>True for the host that opens no window and makes no native call.</summary>
    bool IsHeadless { get; }

    /// <summary>Frames this host has run.</summary>
    int FramesRun { get; }

    /// <summary>Writes a PNG of the last drawn frame (folders made as needed); false with a reason where the host cannot.</summary>
    bool TrySaveScreenshot(string path, out string? error);

    /// <summary>
    /// Runs frames until the engine asks to quit, a limit is reached, or <paramref name="beforeFrame"/> returns false.
    /// <paramref name="beforeFrame"/> runs before each frame (scripts feed input there).
    /// </summary>
    void Run(HostRunLimits limits, Func<bool>? beforeFrame = null);
}
