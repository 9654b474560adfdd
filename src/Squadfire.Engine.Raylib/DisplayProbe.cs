using System.Runtime.InteropServices;

namespace Squadfire.Engine.Raylib;

/// <summary>
/// Finds out whether a window can be opened: raylib crashes the process when it has no display. The connection the
/// probe opens is kept until the window is open (<see cref="Release"/>): an X server that loses its last client
/// resets, and a window opened during the reset fails (Xvfb under xvfb-run has no other client, so closing the
/// probe's connection made about one window start in four crash there). A second probe of the same display reuses it.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private static readonly object Gate = new();
    private static IntPtr _held;
    private static string? _heldName;

    public static bool IsAvailable(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY and WAYLAND_DISPLAY are not set"
                : "no X display: WAYLAND_DISPLAY is set but DISPLAY is not (the window needs X11 or XWayland)";
            return false;
        }
        lock (Gate)
        {
            if (_held != IntPtr.Zero && _heldName == display)
            {
                reason = "";
                return true;
            }
            try
            {
                ReleaseLocked();
                var d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero)
                {
                    reason = $"cannot connect to the X display '{display}'";
                    return false;
                }
                _held = d;
                _heldName = display;
                reason = "";
                return true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                reason = $"cannot load libX11 to check the display '{display}': {ex.Message}";
                return false;
            }
        }
    }

    /// <summary>Closes the probe's connection; the window host calls it once its own window is open.</summary>
    public static void Release()
    {
        lock (Gate) ReleaseLocked();
    }

    private static void ReleaseLocked()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
        _heldName = null;
    }
}
