/*
 * Tests the platform services that touch the machine: opening addresses, resolving asset paths,
 * vetting file name parts, judging the network, and reading memory and identity. A fresh instance
 * with a recording launcher is built for each test, so accepted addresses land in a list and
 * refusals show up in the log. Rules that would depend on the machine are tested through static
 * helpers with made-up input, while live values are checked loosely.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Squadfire.Engine.Tests.Storage;
using static Squadfire.Engine.ReachabilityProbe;

namespace Squadfire.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly Logger _log = new() { Echo = false };
    private readonly PlatformServices _platform;
    private readonly List<string> _opened = new();

    public PlatformServicesTests()
    {
        // Replaces the browser for the shared instance: whatever passes the address check is
        // recorded and reported as opened. Tests of failing launchers swap this out again.
        _platform = new PlatformServices(_log) { UrlLauncher = url => { _opened.Add(url); return true; } };
    }

    public void Dispose()
    {
        // The platform was built on the log, so it goes first while the log is still usable.
        _platform.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The launcher receives the normalised address, not the text passed in: scheme and host become
    /// lower case and an empty path becomes a slash, while the case of the path, the query and
    /// existing escapes stay as they were.
    /// </summary>
    [Theory]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/store?id=com.game&hl=en", "https://example.com/store?id=com.game&hl=en")]
    [InlineData("HTTPS://Example.COM/Path", "https://example.com/Path")]
    [InlineData("https://example.com/a%20b", "https://example.com/a%20b")]
    public void Open_url_starts_http_and_https_addresses(string url, string expected)
    {
        Assert.True(_platform.OpenUrl(url));
        Assert.Equal(expected, Assert.Single(_opened));
    }

    /// <summary>
    /// Covers other schemes, addresses without a scheme or host, and whitespace or control
    /// characters anywhere, including a leading space and a trailing line break that a lenient
    /// parser would trim. Null and empty text are refused the same way instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("/relative/path")]
    [InlineData("relative.html")]
    [InlineData("www.example.com")]
    [InlineData("//example.com/x")]
    [InlineData("http:///no-host")]
    [InlineData("http://exa mple.com")]
    [InlineData("https://example.com/ page")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\nrm -rf /")]
    [InlineData("https://example.com/\r\n")]
    [InlineData("https://example.com/\t")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("")]
    [InlineData(null)]
    public void Open_url_refuses_everything_else_with_a_log_line(string? url)
    {
        Assert.False(_platform.OpenUrl(url!));
        Assert.Empty(_opened);
        // Exactly one warning per refusal. Since some inputs contain line breaks, the message must
        // not repeat them raw, or one refusal would read as several log lines.
        var line = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("refused", line.Message);
        Assert.DoesNotContain('\n', line.Message);
    }

    /// <summary>
    /// A launcher can fail by returning false or by throwing; both must end in a false result and
    /// one error each, which gives the count of 2. The exception must not reach the caller.
    /// </summary>
    [Fact]
    public void A_launcher_that_fails_or_throws_makes_open_url_return_false_with_an_error()
    {
        _platform.UrlLauncher = _ => false;
        Assert.False(_platform.OpenUrl("https://example.com"));
        _platform.UrlLauncher = _ => throw new System.ComponentModel.Win32Exception("no browser");
        Assert.False(_platform.OpenUrl("https://example.com"));
        Assert.Equal(2, _log.Recent.Count(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// Only the start information is built and inspected, so no process is launched.
    /// </summary>
    [Fact]
    public void The_system_browser_is_started_without_a_shell_with_the_url_as_one_argument()
    {
        // Holds characters a shell would act on, such as the ampersand, the semicolon and the
        // command substitution. They have to arrive unchanged as plain text.
        const string url = "https://example.com/a?b=1&c=$(whoami);x";
        var info = PlatformServices.BrowserStartInfo(url);
        Assert.False(info.UseShellExecute);
        Assert.Equal(url, info.ArgumentList[^1]);
        // Process start accepts either the argument string or the argument list, not both, so the
        // string has to stay empty.
        Assert.Equal("", info.Arguments);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", info.FileName);
            Assert.Single(info.ArgumentList);
        }
        else if (OperatingSystem.IsWindows())
        {
            Assert.Equal("rundll32", info.FileName);
            // The handler name comes first and the address follows as its own list entry, which is
            // why the shared check above looks at the last argument.
            Assert.Equal(new[] { "url.dll,FileProtocolHandler", url }, info.ArgumentList);
        }
    }

    /// <summary>
    /// Any parent step is refused, even in "sub/../ok.jpg", which would end up inside the folder.
    /// Both slash styles are tried because the backslash separates folders on Windows but is an
    /// ordinary character elsewhere.
    /// </summary>
    [Theory]
    [InlineData("ok.jpg", true)]
    [InlineData("sub/ok.jpg", true)]
    [InlineData("sub\\ok.jpg", true)]
    [InlineData("Splash_1.png", true)]
    [InlineData("../x", false)]
    [InlineData("..", false)]
    [InlineData("..\\x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\etc\\passwd", false)]
    [InlineData("a/../../b", false)]
    [InlineData("sub/../ok.jpg", false)]
    [InlineData(".", false)]
    [InlineData("", false)]
    [InlineData("bad\u0000name", false)]
    public void Streaming_assets_resolve_only_inside_the_folder(string name, bool allowed)
    {
        using var folder = new TempFolder();
        // The test puts no files here, so an accepted name says nothing about whether the asset
        // exists.
        _platform.StreamingAssetsPath = Path.Combine(folder.Path, "streaming");

        bool ok = _platform.TryResolveStreamingAsset(name, out string full);

        Assert.Equal(allowed, ok);
        if (allowed)
        {
            // The trailing separator matters: without it a path in a sibling folder whose name
            // merely begins the same would satisfy the prefix check.
            string root = Path.GetFullPath(_platform.StreamingAssetsPath) + Path.DirectorySeparatorChar;
            Assert.StartsWith(root, full);
            Assert.Equal(Path.GetFullPath(Path.Combine(root, name)), full);
            Assert.Empty(_log.Recent);
        }
        else
        {
            Assert.Equal("", full);
            Assert.Contains(_log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("refused"));
        }
    }

    [Fact]
    public void A_sibling_folder_sharing_the_name_prefix_is_outside()
    {
        // The steps cancel out to "/data/streaming2/a", which begins with the text of the root but
        // lies beside it. Comparing bare text would let it through.
        Assert.False(PlatformServices.TryResolveInside("/data/streaming", "x/../../streaming2/a", out _, out _));
        // A root that already ends in a separator must work the same as one without.
        Assert.True(PlatformServices.TryResolveInside("/data/streaming/", "a/b.png", out var full, out _));
        // The expected path is expanded too, because on Windows a full path gains a drive and
        // other separators.
        Assert.Equal(Path.GetFullPath("/data/streaming/a/b.png"), full);
    }

    [Fact]
    public void The_default_streaming_assets_folder_is_beside_the_executable()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets", "streaming"), new PlatformServices(_log).StreamingAssetsPath);
    }

    /// <summary>
    /// The accented letter, the Arabic digit and the full-width letters all count as letters or
    /// digits in Unicode, so a general character test would accept them. Dots are refused as well,
    /// so the part cannot bring its own extension.
    /// </summary>
    [Theory]
    [InlineData("abc", true)]
    [InlineData("Level_3-b", true)]
    [InlineData("HeadquarterM5", true)]
    [InlineData("0", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("a b", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("a.png", false)]
    [InlineData("é", false)]
    [InlineData("٣", false)]
    [InlineData("ｆｕｌｌ", false)]
    [InlineData("a\nb", false)]
    [InlineData("a\0", false)]
    public void Safe_file_name_parts_are_ascii_letters_digits_dash_and_underscore(string? s, bool safe)
    {
        Assert.Equal(safe, PlatformServices.IsSafeFileNamePart(s!));
    }

    /// <summary>
    /// The limit is inclusive: 128 characters pass and 129 do not.
    /// </summary>
    [Fact]
    public void Safe_file_name_parts_have_a_length_limit()
    {
        Assert.True(PlatformServices.IsSafeFileNamePart(new string('a', 128)));
        Assert.False(PlatformServices.IsSafeFileNamePart(new string('a', 129)));
    }

    [Fact]
    public void Reachability_can_be_overridden_and_forced_offline()
    {
        // The real answer depends on the machine running the test, so it is only required to be a
        // defined value.
        Assert.True(Enum.IsDefined(_platform.InternetReachability));

        _platform.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, _platform.InternetReachability);

        // The override is still set at this point, which shows that forcing offline takes
        // precedence over it.
        _platform.ForceOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, _platform.InternetReachability);

        _platform.ForceOffline = false;
        // Both settings have to be cleared before the answer comes from the machine again.
        _platform.Override = null;
        Assert.True(Enum.IsDefined(_platform.InternetReachability));
    }

    /// <summary>
    /// Interface lists by readable name, so the theory can pass plain strings and look the objects
    /// up here. Each name used in Networks needs an entry with the same spelling, or the lookup
    /// throws.
    /// </summary>
    private static readonly Dictionary<string, InterfaceInfo[]> NetworkCases = new()
    {
        ["nothing"] = [],
        ["loopback only"] = [Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1")],
        ["ethernet up"] = [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.0.2.2")],
        ["wifi up, v6 only"] = [Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "2001:db8::5")],
        ["ethernet down"] = [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.0.2.2")],
        ["up without address"] = [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up)],
        ["link-local only"] = [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1", "169.254.3.4")],
        ["status unknown with address"] = [Nic(NetworkInterfaceType.Unknown, OperationalStatus.Unknown, "10.8.0.2")],
        ["mobile data"] = [Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "100.64.1.2")],
        ["mobile data and wifi"] = [Nic(NetworkInterfaceType.Wwanpp2, OperationalStatus.Up, "100.64.1.2"), Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "192.0.2.9")],
    };

    /// <summary>
    /// Expected verdict for each named case. An interface counts when it is not loopback, is not
    /// down and has an address beyond link-local; an unknown status with such an address is enough.
    /// Mobile data gives the carrier result, but a usable Wi-Fi interface beside it wins.
    /// </summary>
    public static TheoryData<string, NetworkReachability> Networks => new()
    {
        { "nothing", NetworkReachability.NotReachable },
        { "loopback only", NetworkReachability.NotReachable },
        { "ethernet up", NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wifi up, v6 only", NetworkReachability.ReachableViaLocalAreaNetwork },
        { "ethernet down", NetworkReachability.NotReachable },
        { "up without address", NetworkReachability.NotReachable },
        { "link-local only", NetworkReachability.NotReachable },
        { "status unknown with address", NetworkReachability.ReachableViaLocalAreaNetwork },
        { "mobile data", NetworkReachability.ReachableViaCarrierDataNetwork },
        { "mobile data and wifi", NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Reachability_follows_the_interfaces(string name, NetworkReachability expected)
    {
        Assert.Equal(expected, ReachabilityProbe.Classify(NetworkCases[name]));
    }

    /// <summary>
    /// Leaving out the addresses gives an empty list, which is how the "up without address" case is
    /// made. Text that is not an IP address throws while the table is being built.
    /// </summary>
    private static InterfaceInfo Nic(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToList());

    [Fact]
    public void System_memory_and_identity_are_real_values()
    {
        Assert.True(_platform.SystemMemorySizeMb > 0);
        Assert.False(string.IsNullOrWhiteSpace(_platform.PlatformName));
        Assert.Contains(RuntimeInformation.OSDescription, _platform.OperatingSystemName);
        Assert.False(string.IsNullOrWhiteSpace(_platform.DeviceModel));
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("Linux", _platform.PlatformName);
            // On Linux the property must match the parser applied to the system's own memory file,
            // tying the live value to the helper tested below.
            Assert.Equal(PlatformServices.ParseMemTotalMb(File.ReadLines("/proc/meminfo")), _platform.SystemMemorySizeMb);
        }
    }

    [Fact]
    public void Mem_total_is_read_in_mebibytes()
    {
        // 32803348 / 1024 is about 32034.5, so the expected 32034 shows that the fraction is
        // dropped, not rounded.
        Assert.Equal(32034, PlatformServices.ParseMemTotalMb(["MemTotal:       32803348 kB", "MemFree: 1 kB"]));
        // A missing line and an unreadable number both give -1 instead of an exception, so callers
        // have to check for it before using the result as a size.
        Assert.Equal(-1, PlatformServices.ParseMemTotalMb(["MemFree: 1 kB"]));
        Assert.Equal(-1, PlatformServices.ParseMemTotalMb(["MemTotal: lots"]));
    }

    /// <summary>
    /// Quitting twice is harmless, and the test carrying on afterwards shows that the call itself
    /// does not end the process.
    /// </summary>
    [Fact]
    public void Quit_only_sets_the_flag_the_host_polls()
    {
        Assert.False(_platform.QuitRequested);
        _platform.Quit();
        _platform.Quit();
        Assert.True(_platform.QuitRequested);
    }

    [Fact]
    public void Sleep_timeout_follows_the_system_until_set()
    {
        Assert.Equal(SleepTimeout.SystemSetting, _platform.SleepTimeout);
        _platform.SleepTimeout = SleepTimeout.NeverSleep;
        // Compared with the bare number, so the constant's value is pinned as well as the fact
        // that the setting is kept.
        Assert.Equal(-1, _platform.SleepTimeout);
    }
}
