using Squadfire.Engine;
using Squadfire.Engine.Raylib;

namespace Squadfire.Cli;

/// <summary>The app's only door to the window host, so the rest of the app does not depend on how windows open.</summary>
internal static class WindowHosting
{
    /// <summary>True when a window can be opened here; otherwise why not. Checked before anything native runs.</summary>
    public static bool IsDisplayAvailable(out string reason) => WindowHost.IsDisplayAvailable(out reason);

    /// <summary>Opens the window for a run, at the size the command line asked for.</summary>
    public static IGameHost Create(GameEngine engine, AppOptions options, Logger log)
    {
        var defaults = new WindowOptions();
        return new WindowHost(engine, defaults with
        {
            Width = options.Width ?? defaults.Width,
            Height = options.Height ?? defaults.Height,
            Fullscreen = options.Fullscreen,
        }, log);
    }
}
