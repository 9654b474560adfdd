/*
 * Checks when the analytics handler sends an event and when it drops it. Each test starts a local
 * ProbeServer, points an AnalyticsWorld at its address and adds a handler, whose connectivity
 * probes set NetworkService. A send looks at that flag as the last finished probe left it: five
 * operations need it true, the two others need it false. Results are read from the service's event
 * list, the events file and the log. The later tests cover unresolved dependencies, an empty name,
 * collection switched off, and the handler surviving scene loads.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.AnalyticsSdk;

namespace Squadfire.Game.Tests.Analytics;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests need that because
/// FirebaseHandler.instance is reached through the type, so parallel worlds could see each other's
/// handler.
/// </summary>
[Collection(GameWorldCollection.Name)]
public sealed class FirebaseHandlerTests
{
    /// <summary>Every sending operation: what it sends, the line it logs, and whether it needs the last probe to have succeeded.</summary>
    public static TheoryData<string, string, string, bool> Operations => new()
    {
        { "logLevelStarted(DockyardM1)", "Mode_started_DockyardM1", "Analytics: level_startedDockyardM1", true },
        { "logLevelStarted(DockyardM1, 3)", "Mode_started_DockyardM1level_started_3", "Analytics: level_startedDockyardM1_3", true },
        { "logLevelCompleted(3)", "Level_completed_3", "Analytics: level_completed_3", true },
        { "logLevelCompleted(BasementM4, 12)", "Mode_completed_BasementM4Level_completed_12", "Analytics: level_completed_BasementM4_12", true },
        { "logLevelFailed(7)", "level_failed_7", "Analytics: level_failed_7", false },
        { "logLevelFailed(GunStrikeM2, 25)", "Mode_Failed_GunStrikeM2Level_Failed_25", "Analytics: level_Failed_GunStrikeM2_25", true },
        { "LogEvent(menu_opened)", "menu_opened", "Analytics: menu_opened", false },
    };

    /// <summary>
    /// Turns a row's label into the real call. The label must match a case exactly; a new row
    /// without a case throws instead of passing with nothing sent. Note that logLevelFailed(7)
    /// takes a number while the other levels are strings.
    /// </summary>
    private static void Call(FirebaseHandler h, string operation)
    {
        switch (operation)
        {
            case "logLevelStarted(DockyardM1)": h.logLevelStarted("DockyardM1"); break;
            case "logLevelStarted(DockyardM1, 3)": h.logLevelStarted("DockyardM1", "3"); break;
            case "logLevelCompleted(3)": h.logLevelCompleted("3"); break;
            case "logLevelCompleted(BasementM4, 12)": h.logLevelCompleted("BasementM4", "12"); break;
            case "logLevelFailed(7)": h.logLevelFailed(7); break;
            case "logLevelFailed(GunStrikeM2, 25)": h.logLevelFailed("GunStrikeM2", "25"); break;
            case "LogEvent(menu_opened)": h.LogEvent("menu_opened"); break;
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// A sent event must be the sole one in the service and in the file, and must have its log
    /// line. A dropped one must leave no file at all, so this fits only a world in which nothing
    /// was sent earlier.
    /// </summary>
    private static void AssertSent(AnalyticsWorld a, bool sent, string name, string line)
    {
        if (sent)
        {
            Assert.Equal([name], a.EventNames);
            Assert.Equal([name], a.FileNames());
            Assert.True(a.World.Logged(line), $"no log line \"{line}\"");
        }
        else
        {
            Assert.Empty(a.EventNames);
            Assert.False(File.Exists(a.EventsFile));
            Assert.False(a.World.Logged(line), $"logged \"{line}\" for an event that was not sent");
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Before_any_probe_has_answered_only_the_two_offline_operations_send(string operation, string name, string line, bool needsOnline)
    {
        using var server = new ProbeServer(holding: true);
        using var a = new AnalyticsWorld(server.Url);
        var h = a.AddHandler();

        Call(h, operation);

        // The server is still holding its answer, so one probe is pending and NetworkService is
        // false for want of a success, not because of a failure.
        Assert.Equal(1, h.ProbesInFlight);
        Assert.False(h.NetworkService);
        AssertSent(a, sent: !needsOnline, name, line);
        // Lets the held request finish before the world and then the server are disposed, in
        // reverse order of declaration.
        server.Release();
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void After_a_successful_probe_the_five_online_operations_send_and_the_two_others_do_not(string operation, string name, string line, bool needsOnline)
    {
        using var server = new ProbeServer(200);
        using var a = new AnalyticsWorld(server.Url);
        var h = a.AddHandler();
        a.PastStartUp(h);
        Assert.True(h.NetworkService);
        Assert.Equal(1, a.Service.DependencyChecks);

        Call(h, operation);

        AssertSent(a, sent: needsOnline, name, line);
    }

    public enum ProbeEnd { Status500, Status404, Status204, ClosedPort, Offline }

    [Theory]
    [InlineData(ProbeEnd.Status500)]
    [InlineData(ProbeEnd.Status404)]
    [InlineData(ProbeEnd.Status204)]
    [InlineData(ProbeEnd.ClosedPort)]
    [InlineData(ProbeEnd.Offline)]
    public void A_failed_probe_sets_the_flag_false_so_only_the_two_offline_operations_send(ProbeEnd end)
    {
        // ClosedPort and Offline fall through to 200, so their failure comes from the address or
        // the missing connection and not from the status. 204 is listed because a success code
        // other than 200 still counts as a failed probe.
        int status = end switch { ProbeEnd.Status500 => 500, ProbeEnd.Status404 => 404, ProbeEnd.Status204 => 204, _ => 200 };
        using var server = new ProbeServer(status);
        using var a = new AnalyticsWorld(end == ProbeEnd.ClosedPort ? ProbeServer.ClosedUrl() : server.Url, online: end != ProbeEnd.Offline);
        var h = a.AddHandler();
        a.PastStartUp(h);

        Assert.False(h.NetworkService);
        // With the flag false the start event is dropped and the plain failure is written, so the
        // file holds just level_failed_7.
        h.logLevelStarted("DockyardM1", "1");
        h.logLevelFailed(7);
        Assert.Equal(["level_failed_7"], a.FileNames());
        if (end == ProbeEnd.Offline)
        {
            // No internet at start: the SDK is not started by the handler and no request leaves the machine.
            Assert.Equal(0, a.Service.DependencyChecks);
            Assert.Equal(0, server.Requests);
        }
    }

    [Fact]
    public void Every_send_decides_on_the_previous_probe_and_starts_the_next()
    {
        using var server = new ProbeServer(200);
        using var a = new AnalyticsWorld(server.Url);
        var h = a.AddHandler();
        a.PastStartUp(h);
        // Start-up has already made requests, so the final count is compared with this baseline.
        int probes = server.Requests;

        // The first send still sees the true flag from start-up and is written, but its own probe
        // gets 500 and turns the flag false. The second start is therefore dropped, while LogEvent
        // goes out. The dropped call probes too, which gives three more requests.
        server.Status = 500;
        h.logLevelStarted("BasementM4", "1");
        a.FinishProbes(h);
        Assert.False(h.NetworkService);
        h.logLevelStarted("BasementM4", "2");
        h.LogEvent("after_the_failure");
        a.FinishProbes(h);

        Assert.Equal(["Mode_started_BasementM4level_started_1", "after_the_failure"], a.FileNames());
        Assert.Equal(probes + 3, server.Requests);
    }

    [Fact]
    public void Unresolved_dependencies_are_logged_with_their_status_and_sends_then_log_the_error_and_carry_on()
    {
        using var server = new ProbeServer(200);
        using var a = new AnalyticsWorld(server.Url);
        // Must be set before the handler is added, because the handler checks the dependencies
        // during start-up.
        a.Service.DependencyCheckResult = DependencyStatus.UnavailableMissing;
        var h = a.AddHandler();
        a.PastStartUp(h);
        a.World.RunUntil(() => a.World.Logged("Analytics: Could not resolve all analytics dependencies: UnavailableMissing"), "the dependency error");
        Assert.Contains(a.World.Log.Recent, l => l.Level == LogLevel.Error && l.Message.StartsWith("Analytics: Could not resolve", StringComparison.Ordinal));

        // The probe succeeded, so this call passes the network check and reaches the service,
        // which refuses it. The error ends up in the log and not with the caller, and the usual
        // success line is missing.
        h.logLevelCompleted("DockyardM1", "4");

        Assert.True(a.World.Logged("Analytics: Error in Analytics: analytics cannot run: its dependencies are unavailable (UnavailableMissing)"));
        Assert.False(a.World.Logged("Analytics: level_completed_DockyardM1_4"));
        Assert.Empty(a.FileNames());
    }

    [Fact]
    public void An_empty_event_name_is_logged_as_an_analytics_error_and_nothing_is_written()
    {
        // LogEvent sends only while the flag is false, so the answer is held back to let the empty
        // name get as far as the service.
        using var server = new ProbeServer(holding: true);
        using var a = new AnalyticsWorld(server.Url);
        var h = a.AddHandler();

        h.LogEvent("");

        Assert.True(a.World.Logged("Analytics: Error in Analytics: an event needs a name"));
        Assert.Empty(a.FileNames());
        server.Release();
    }

    /// <summary>
    /// Either control is enough: the first row turns the setting off, the second leaves it on and
    /// uses the switch, which wins.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_collection_off_the_handler_runs_as_usual_and_nothing_is_written(bool settingOn, bool switchedOff)
    {
        using var server = new ProbeServer(200);
        using var a = new AnalyticsWorld(server.Url, collectionEnabled: settingOn, switchedOff: switchedOff);
        var h = a.AddHandler();
        a.PastStartUp(h);

        h.logLevelStarted("DockyardM1", "1");

        Assert.True(h.NetworkService);
        Assert.False(a.Service.IsCollecting);
        // The success line appears although nothing is collected, so it does not prove that an
        // event was stored.
        Assert.True(a.World.Logged("Analytics: level_startedDockyardM1_1"));
        Assert.Empty(a.EventNames);
        Assert.False(File.Exists(a.EventsFile));
    }

    [Fact]
    public void The_handler_made_in_the_consent_scene_is_the_one_handler_of_the_run_across_scene_loads()
    {
        using var server = new ProbeServer(200);
        using var a = new AnalyticsWorld(server.Url, preset: s => s.SetInt("ConsentAd", 1));
        a.World.Load(Maps.ConsentScene);
        var first = Assert.Single(a.Engine.FindObjectsOfType<FirebaseHandler>());
        Assert.Same(first, FirebaseHandler.instance);
        a.PastStartUp(first);
        Assert.True(first.NetworkService);

        a.World.Load(Maps.MenuScene);
        a.World.Load(Maps.ConsentScene);
        // Runs one frame after the second visit to the consent scene before handlers are counted.
        // The search passes true to take in inactive objects, so a disabled duplicate would be
        // found as well.
        a.Engine.Frame(1f / 60f);

        Assert.Same(first, Assert.Single(a.Engine.FindObjectsOfType<FirebaseHandler>(true)));
        Assert.Same(first, FirebaseHandler.instance);
        Assert.True(first.NetworkService);
        // A second start-up would have raised this count to 2.
        Assert.Equal(1, a.Service.DependencyChecks);
    }
}
