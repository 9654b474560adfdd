using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Squadfire.Engine;

/// <summary>
/// What the game asks of the machine: reachability, memory, identity, quit, screen sleep, opening a web
/// address, the streaming-assets folder and the web loader. Owned by the engine; read on the main thread.
/// </summary>
public sealed class PlatformServices : IDisposable
{
    /// <summary>How long a reading of the network interfaces is reused.</summary>
    public static readonly TimeSpan ReachabilityCacheTime = TimeSpan.FromSeconds(3);

    private const int MaxSafeNamePartLength = 128;

    private readonly Logger _log;
    private readonly object _reachGate = new();
    private NetworkReachability _cachedReachability;
    private long _reachReadAtMs = long.MinValue;
    private bool _reachFailureLogged;
    private readonly Lazy<long> _memoryMb = new(ReadSystemMemoryMb);
    private readonly Lazy<string> _deviceModel = new(ReadDeviceModel);

    /// <summary>Creates the services, logging to <paramref name="log"/>.</summary>
    public PlatformServices(Logger log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Web = new WebLoader(log);
    }

    /// <summary>Reachability from the machine's network state (cached for <see cref="ReachabilityCacheTime"/>), unless <see cref="ForceOffline"/> or <see cref="Override"/> say otherwise.</summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            if (ForceOffline)
                return NetworkReachability.NotReachable;
            if (Override is { } forced)
                return forced;
            lock (_reachGate)
            {
                long now = Environment.TickCount64;
                if (_reachReadAtMs == long.MinValue || now - _reachReadAtMs >= (long)ReachabilityCacheTime.TotalMilliseconds)
                {
                    _cachedReachability = ReadReachability();
                    _reachReadAtMs = now;
                }
                return _cachedReachability;
            }
        }
    }

    /// <summary>When true (the app's <c>--offline</c>), reachability is always NotReachable; wins over <see cref="Override"/>.</summary>
    public bool ForceOffline { get; set; }

    /// <summary>When set, reported instead of the machine's state; for tests.</summary>
    public NetworkReachability? Override { get; set; }

    /// <summary>Physical memory in MiB: <see cref="MemoryOverrideMb"/> when set, else MemTotal of /proc/meminfo on Linux, else what the runtime sees as available.</summary>
    public long SystemMemorySizeMb => _memoryOverrideMb ?? _memoryMb.Value;

    private long? _memoryOverrideMb;

    /// <summary>When set (tests, the app's <c>--memory-mb</c>), reported as <see cref="SystemMemorySizeMb"/>; must be positive.</summary>
    public long? MemoryOverrideMb
    {
        get => _memoryOverrideMb;
        set => _memoryOverrideMb = value is null or > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the memory size must be a positive number of MiB");
    }

    /// <summary>The OS family: "Linux", "Windows", "macOS", "FreeBSD", or the runtime's OS description.</summary>
    public string PlatformName { get; } =
        OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "macOS"
        : OperatingSystem.IsFreeBSD() ? "FreeBSD"
        : RuntimeInformation.OSDescription;

    /// <summary>The OS description and architecture from the runtime, e.g. "Linux 6.1.0-18-amd64 #1 SMP ... X64".</summary>
    public string OperatingSystemName { get; } = $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}";

    /// <summary>The machine's product name where the OS tells it cheaply (Linux DMI), else "PC" or "Mac".</summary>
    public string DeviceModel => _deviceModel.Value;

    /// <summary>True once <see cref="Quit"/> was called; the host polls it after each frame and closes.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close after the current frame; never exits the process itself.</summary>
    public void Quit()
    {
        if (!QuitRequested)
            _log.Debug("Quit requested.");
        QuitRequested = true;
    }

    /// <summary>Screen sleep setting in seconds, or <see cref="Squadfire.Engine.SleepTimeout.NeverSleep"/> / <see cref="Squadfire.Engine.SleepTimeout.SystemSetting"/>; the window host applies it.</summary>
    public int SleepTimeout { get; set; } = global::Squadfire.Engine.SleepTimeout.SystemSetting;

    /// <summary>Starts the browser for a URL; null means the system browser. Tests set it to see what would be opened.</summary>
    public Func<string, bool>? UrlLauncher { get; set; }

    /// <summary>The asynchronous loader for file:// and http(s) addresses.</summary>
    public WebLoader Web { get; }

    /// <summary>The read-only folder shipped with the game; defaults to assets/streaming beside the executable.</summary>
    public string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "streaming");

    /// <summary>
    /// Opens an absolute http or https address in the system browser without a shell. Anything else
    /// (other schemes, relative addresses, whitespace or control characters) is refused with a log line.
    /// Returns whether the browser was started.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryValidateUrl(url, out var uri, out var reason))
        {
            _log.Warning($"OpenUrl refused \"{Printable(url)}\": {reason}.");
            return false;
        }
        string target = uri.AbsoluteUri;
        try
        {
            var launcher = UrlLauncher ?? LaunchSystemBrowser;
            if (launcher(target))
            {
                _log.Debug($"OpenUrl {target}");
                return true;
            }
            _log.Error($"OpenUrl could not start the browser for {target}.");
            return false;
        }
        catch (Exception e)
        {
            _log.Error($"OpenUrl could not start the browser for {target}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Resolves a name inside <see cref="StreamingAssetsPath"/>; refuses rooted names, ".." segments and
    /// anything whose full path falls outside the folder, with a log line. Does not check that the file exists.
    /// </summary>
    public bool TryResolveStreamingAsset(string relativeName, out string fullPath)
    {
        if (TryResolveInside(StreamingAssetsPath, relativeName, out fullPath, out var reason))
            return true;
        _log.Warning($"Streaming asset \"{Printable(relativeName)}\" refused: {reason}.");
        return false;
    }

    /// <summary>True for a non-empty string of at most 128 ASCII letters, digits, '-' and '_'; check names built from stored values with it.</summary>
    public static bool IsSafeFileNamePart(string s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MaxSafeNamePartLength)
            return false;
        foreach (char c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
                return false;
        }
        return true;
    }

    /// <summary>Releases the web loader's connections.</summary>
    public void Dispose() => Web.Dispose();

    /// <summary>
    /// Whether <paramref name="url"/> is an address <see cref="OpenUrl"/> would open: absolute http or https with a host,
    /// no whitespace or control characters; <paramref name="reason"/> says why not. Pure, any thread.
    /// </summary>
    public static bool TryValidateUrl(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url))
        {
            reason = "the address is empty";
            return false;
        }
        if (url.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            reason = "the address contains whitespace or control characters";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed is null)
        {
            reason = "it is not an absolute address";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not \"{parsed.Scheme}\"";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the address has no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The browser command for this OS: the URL is one argument, no shell is involved.</summary>
    internal static ProcessStartInfo BrowserStartInfo(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else
        {
            info = new ProcessStartInfo("xdg-open");
        }
        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        return info;
    }

    internal static bool TryResolveInside(string root, string? relativeName, out string fullPath, out string reason)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(relativeName))
        {
            reason = "the name is empty";
            return false;
        }
        if (relativeName.Any(char.IsControl))
        {
            reason = "the name contains control characters";
            return false;
        }
        if (Path.IsPathRooted(relativeName) || relativeName[0] is '/' or '\\')
        {
            reason = "the name is an absolute path";
            return false;
        }
        if (relativeName.Split('/', '\\').Any(part => part == ".."))
        {
            reason = "the name contains \"..\"";
            return false;
        }

        string rootFull = Path.GetFullPath(root);
        if (!Path.EndsInDirectorySeparator(rootFull))
            rootFull += Path.DirectorySeparatorChar;
        string candidate = Path.GetFullPath(Path.Combine(rootFull, relativeName));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!candidate.StartsWith(rootFull, comparison) || candidate.Length == rootFull.Length)
        {
            reason = $"it resolves to {candidate}, outside {rootFull}";
            return false;
        }
        fullPath = candidate;
        reason = "";
        return true;
    }

    internal static long ParseMemTotalMb(IEnumerable<string> meminfoLines)
    {
        foreach (var line in meminfoLines)
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 1 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                return kb / 1024;
        }
        return -1;
    }

    private NetworkReachability ReadReachability()
    {
        try
        {
            return ReachabilityProbe.Classify(ReachabilityProbe.ReadInterfaces());
        }
        catch (Exception e)
        {
            if (!_reachFailureLogged)
                _log.Warning($"Cannot read the network interfaces ({e.Message}); reporting the internet as not reachable.");
            _reachFailureLogged = true;
            return NetworkReachability.NotReachable;
        }
    }

    private static long ReadSystemMemoryMb()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                long mb = ParseMemTotalMb(File.ReadLines("/proc/meminfo"));
                if (mb > 0)
                    return mb;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Fall through to what the runtime knows.
            }
        }
        return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    }

    private static string ReadDeviceModel()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                const string dmi = "/sys/devices/virtual/dmi/id/";
                string product = File.Exists(dmi + "product_name") ? File.ReadAllText(dmi + "product_name").Trim() : "";
                string vendor = File.Exists(dmi + "sys_vendor") ? File.ReadAllText(dmi + "sys_vendor").Trim() : "";
                string model = $"{vendor} {product}".Trim();
                if (model.Length > 0)
                    return model;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // DMI is optional; fall back below.
            }
        }
        return OperatingSystem.IsMacOS() ? "Mac" : "PC";
    }

    private static bool LaunchSystemBrowser(string url)
    {
        using var process = Process.Start(BrowserStartInfo(url));
        return process is not null;
    }

    // Refused input goes into the log; keep a hostile string from breaking the log line.
    private static string Printable(string? s) => LogText.Printable(s);
}
