using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The mission controller's analytics moments: the mode and the level start when the mission scene starts, and the
/// level is completed or failed once. Levels are numbered from 1 (the selected index + 1). Sent through the engine's
/// one <see cref="FirebaseHandler"/>; without one (a mission started straight from the command line) nothing is sent.
/// </summary>
public static class MissionAnalytics
{
    /// <summary>Scene start of a mission that builds a level: the mode start, then the level start.</summary>
    public static void LevelStarted(GameStatManager c)
    {
        if (!Sendable(c, out var handler, out var level)) return;
        handler.logLevelStarted(c.Mode);
        handler.logLevelStarted(c.Mode, level);
    }

    /// <summary>The completion screen opened.</summary>
    public static void LevelCompleted(GameStatManager c)
    {
        if (Sendable(c, out var handler, out var level)) handler.logLevelCompleted(c.Mode, level);
    }

    /// <summary>The failure screen is about to open; call it before the controller records the failure, so it counts once.</summary>
    public static void LevelFailed(GameStatManager c)
    {
        if (c.Failed || c.Completed) return;
        if (Sendable(c, out var handler, out var level)) handler.logLevelFailed(c.Mode, level);
    }

    private static bool Sendable(GameStatManager c, out FirebaseHandler handler, out string level)
    {
        handler = null!;
        level = (c.SelectedLevel + 1).ToString(CultureInfo.InvariantCulture);
        // A mission that names no map, or is leaving at once for want of a level, played nothing.
        if (c.Map == null || c.CurrentLevelTemplate == null) return false;
        if (FirebaseHandler.Of(c.Engine) is not { } h) return false;
        handler = h;
        return true;
    }
}
