namespace Squadfire.Engine;

/// <summary>
/// Tells, without opening anything, whether this machine has somewhere to play sound. Native audio libraries print
/// dozens of lines of their own when asked to open a device that is not there; the window host asks this first.
/// </summary>
public static class SoundDeviceProbe
{
    /// <summary>False, with the reason, when there is plainly no sound device; true where one may be (always off Linux).</summary>
    public static bool IsLikelyAvailable(out string reason) =>
        Check(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, File.Exists, ListDevices, out reason);

    internal static bool Check(bool linux, Func<string, string?> environment, Func<string, bool> exists,
        Func<string, IEnumerable<string>> devices, out string reason)
    {
        reason = "";
        if (!linux)
            return true;
        // A sound server plays for us even where the process sees no card (containers, remote sessions).
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
            return true;
        string? runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        if (devices("/dev/snd").Any(d => Path.GetFileName(d).StartsWith("pcm", StringComparison.Ordinal)) || exists("/dev/dsp"))
            return true;
        reason = "no sound card (nothing in /dev/snd) and no PulseAudio or PipeWire server";
        return false;
    }

    private static IEnumerable<string> ListDevices(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
