using Squadfire.Engine;

namespace Squadfire.Cli;

/// <summary>The app's only door to the window host, so the rest of the app does not depend on how windows open.</summary>
internal static class WindowHosting
{
    /// <summary>True when a window can be opened here; otherwise why not.</summary>
    public static bool IsDisplayAvailable(out string reason)
    {
        reason = "the window host is not part of this build";
        return false;
    }

    /// <summary>Makes the window host for a run.</summary>
    public static IGameHost Create(GameEngine engine, AppOptions options, Logger log) =>
        throw new InvalidOperationException("the window host is not part of this build");
}
