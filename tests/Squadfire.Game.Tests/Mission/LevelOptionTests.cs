/*
 * Runs the whole application headless with --level and checks what comes out of it. Refused values
 * are judged by the exit code and the text on stderr. An accepted value is judged by a script that
 * runs inside the application, then by the dumped store and the log it leaves behind. Each test
 * has its own AppFixture, which Dispose cleans up.
 */
using System.Text.Json;
using Squadfire.Cli;
using Squadfire.Game.Tests.App;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The command line's one way to start a given map and level.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class LevelOptionTests : IDisposable
{
    private readonly AppFixture _app = new();

    public void Dispose()
    {
        _app.Dispose();
        // Mode is static and would outlive the fixture, so it is cleared to keep one test's launch
        // out of the next.
        MissionLaunch.Mode = null;
    }

    /// <summary>
    /// The reason is matched as a part of stderr, so a row may give just its beginning. "2:-1" is
    /// refused for its form, while "2:25" is well formed but out of range.
    /// </summary>
    [Theory]
    [InlineData("5:0", "map 5 does not exist (maps 1 to 4)")]
    [InlineData("0:3", "map 0 does not exist")]
    [InlineData("2:25", "level 25 does not exist (levels 0 to 24)")]
    [InlineData("2:-1", "a level is written MAP:INDEX, such as 4:0 (found '2:-1')")]
    [InlineData("two", "a level is written MAP:INDEX")]
    [InlineData("1:2:3", "a level is written MAP:INDEX")]
    public void A_level_that_does_not_exist_is_refused_with_the_reason(string level, string reason)
    {
        int code = _app.RunWith(AppScenes.Register, "--headless", "--level", level);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("--level: " + reason, _app.Stderr);
    }

    [Fact]
    public void Level_and_scene_together_are_refused()
    {
        int code = _app.RunWith(AppScenes.Register, "--headless", "--level", "1:0", "--scene", "Menu_Shooting");
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("leave out --scene", _app.Stderr);
    }

    [Fact]
    public void A_level_starts_its_map_through_the_keys_the_menu_writes_and_builds_that_level()
    {
        // The level index counts from 0 and the label from 1, so 2:3 shows "Level No : 4".
        var script = _app.Script("wait 1", "expect-text \"Play Canvas/LevelText\" \"Level No : 4\"", $"dump-store {_app.PathOf("store.json")}", "quit");
        int code = _app.RunWith(AppScenes.Register, "--headless", "--level", "2:3", "--script", script);
        Assert.Equal(ExitCodes.Ok, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(_app.PathOf("store.json")));
        var ints = doc.RootElement.GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("Selected_Map").GetInt32());
        Assert.Equal(3, ints.GetProperty("Selected_Level_Map2").GetInt32());
        Assert.Equal(1, ints.GetProperty("FirstInstall").GetInt32());
        Assert.False(ints.TryGetProperty("Energy", out _));
        Assert.Contains("scene 'BasementM4'", File.ReadAllText(_app.PathOf("squadfire.log")));
    }
}
