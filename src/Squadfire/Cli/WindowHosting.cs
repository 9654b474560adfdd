using Squadfire.Engine;
using Squadfire.Engine.Raylib;

namespace Squadfire.Cli;

/// <summary>The app's only door to the window host, so the rest of the app does not depend on how windows open.</summary>
internal static class WindowHosting
{
    /// <summary>True when a window can be opened here; otherwise why not. Checked before anything native runs.</summary>
    public static bool IsDisplayAvailable(out string reason) => WindowHost.IsDisplayAvailable(out reason);

    /// <summary>Opens the window for a run: as the command line asks, else as the player's display settings say.</summary>
    public static IGameHost Create(GameEngine engine, AppOptions options, Logger log)
    {
        var defaults = new WindowOptions();
        bool fromCommandLine = options.Width != null || options.Height != null || options.Fullscreen;
        var display = engine.GetSystem<DisplaySettings>();
        var stored = fromCommandLine || display == null ? null : display;
        return new WindowHost(engine, defaults with
        {
            Width = options.Width ?? stored?.Width ?? defaults.Width,
            Height = options.Height ?? stored?.Height ?? defaults.Height,
            Fullscreen = fromCommandLine ? options.Fullscreen : stored?.Fullscreen ?? false,
            VSync = display?.VSync ?? defaults.VSync,
        }, log);
    }
}
