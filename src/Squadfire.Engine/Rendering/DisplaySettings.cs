namespace Squadfire.Engine;

/// <summary>
/// How the game wants its window: window or full screen, the window's size, vertical sync and a frame cap. The game
/// sets it; the window host applies a change at the start of the next frame (the headless host only keeps the values).
/// Add with <c>engine.RequireSystem&lt;DisplaySettings&gt;()</c>.
/// </summary>
public sealed class DisplaySettings : EngineSystem
{
    /// <summary>The window sizes offered, smallest first.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Resolutions =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The frame caps offered; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [0, 30, 60, 90, 120, 144, 240];

    /// <summary>Bumped by every change; the window host applies the values when it differs from what it applied.</summary>
    public int Version { get; private set; }

    /// <summary>Full screen at the monitor's own size (borderless); false for a window of <see cref="Width"/> x <see cref="Height"/>.</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>The window's width in pixels.</summary>
    public int Width { get; private set; } = 1280;

    /// <summary>The window's height in pixels.</summary>
    public int Height { get; private set; } = 720;

    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync { get; private set; } = true;

    /// <summary>Most frames per second, 0 for no cap.</summary>
    public int FrameCap { get; private set; }

    /// <summary>Sets every value; sizes are kept within 320 x 180 and 16384 a side, a negative cap means none. Bumps the version on a change.</summary>
    public void Set(bool fullscreen, int width, int height, bool vsync, int frameCap)
    {
        width = Math.Clamp(width, 320, 16384);
        height = Math.Clamp(height, 180, 16384);
        frameCap = Math.Clamp(frameCap, 0, 1000);
        if (fullscreen == Fullscreen && width == Width && height == Height && vsync == VSync && frameCap == FrameCap) return;
        Fullscreen = fullscreen;
        Width = width;
        Height = height;
        VSync = vsync;
        FrameCap = frameCap;
        Version++;
    }
}
