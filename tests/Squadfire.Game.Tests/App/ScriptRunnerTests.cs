/*
 * Tests the script language end to end: parsing, running, waiting, input, clicks and dumps. Each
 * test writes a script through the fixture, runs the app in-process, and checks the exit code, the
 * error text and the files left behind. Parsing covers the whole file before the game starts, so a
 * bad line leaves no log, while a command that fails during the run leaves one. Expected frame
 * counts rest on a headless run stepping 60 frames per script second.
 */
using System.Text.Json;
using Squadfire.Cli;

namespace Squadfire.Game.Tests.App;

public sealed class ScriptRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own fixture,
    /// and Dispose ends it.
    /// </summary>
    private readonly AppFixture _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Each row is one bad line and the start of its message. Columns count from 1: in the last row
    /// "axis" and the space fill columns 1 to 5, so the open quote is at 6. Without quotes,
    /// `Joystick Move X 1` counts as four arguments, which is why names with spaces need them.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait", "wait needs SECONDS")]
    [InlineData("wait soon", "SECONDS must be a number, found 'soon'")]
    [InlineData("wait -1", "wait needs 0 or more seconds")]
    [InlineData("key down", "key needs KEY")]
    [InlineData("key down NoSuchKey", "unknown key 'NoSuchKey'")]
    [InlineData("key press W", "key needs down or up, found 'press'")]
    [InlineData("axis Joystick Move X 1", "axis takes 2 arguments, found 4")]
    [InlineData("axis \"Joystick Move X\"", "axis needs VALUE")]
    [InlineData("button down", "button needs NAME")]
    [InlineData("pointer tap 10 10", "pointer needs down, up or move")]
    [InlineData("pointer down 10", "pointer needs Y")]
    [InlineData("click", "click needs OBJECT-PATH")]
    [InlineData("click Root//Shown", "'Root//Shown' is not an object path")]
    [InlineData("expect-text Root", "expect-text needs TEXT")]
    [InlineData("dump-store", "dump-store needs FILE")]
    [InlineData("quit now", "quit takes 0 arguments")]
    [InlineData("wait-active", "wait-active needs OBJECT-PATH")]
    [InlineData("wait-active Root soon", "TIMEOUT-SECONDS must be a number, found 'soon'")]
    [InlineData("wait-active Root 0", "wait-active needs a timeout above 0 seconds")]
    [InlineData("axis \"Joystick Move X 1", "a quote opened at column 6 is not closed")]
    public void Parse_errors_name_the_line_and_exit_3_before_anything_runs(string badLine, string expected)
    {
        string dump = _app.PathOf("never.json");
        string script = _app.Script("# set-up", "", $"dump-store {dump}", badLine, "quit");

        int code = _app.Run("--headless", "--script", script);

        Assert.Equal(ExitCodes.ScriptFailure, code);
        Assert.Contains($"{script}:4: {expected}", _app.Stderr);
        Assert.False(File.Exists(dump), "a script with a bad line must not start");
        Assert.False(File.Exists(_app.PathOf("squadfire.log")), "the game must not have started");
    }

    [Fact]
    public void Parsing_stops_at_the_first_bad_line()
    {
        string script = _app.Script("quit", "wait x", "fly");

        Assert.Equal(ExitCodes.ScriptFailure, _app.Run("--headless", "--script", script));
        Assert.Contains($"{script}:2:", _app.Stderr);
        Assert.DoesNotContain($"{script}:3:", _app.Stderr);
        Assert.DoesNotContain($"{script}:1:", _app.Stderr);
    }

    [Fact]
    public void A_missing_script_file_is_a_script_failure()
    {
        string missing = _app.PathOf("absent.txt");

        Assert.Equal(ExitCodes.ScriptFailure, _app.Run("--headless", "--script", missing));
        Assert.Contains($"{missing}: cannot read the script", _app.Stderr);
    }

    /// <summary>
    /// These lines all parse and fail only when run. The messages tell an object that is inactive
    /// itself from one under an inactive parent, and for a missing object list what exists at the
    /// last level found.
    /// </summary>
    [Theory]
    [InlineData("expect-active Root/Hidden", "expected 'Root/Hidden' to be active, but it is inactive itself")]
    [InlineData("expect-active Root/Hidden/Under", "expected 'Root/Hidden/Under' to be active, but its parent 'Root/Hidden' is inactive")]
    [InlineData("expect-active Root/Missing", "no object at 'Root/Missing' ('Root' has Shown, Hidden)")]
    [InlineData("expect-active Nowhere/Thing", "no object at 'Nowhere/Thing' (scene roots: Root)")]
    [InlineData("screenshot shot.png", "screenshot shot.png failed: screenshots need the window host")]
    public void A_failed_command_stops_the_run_with_its_line_and_exit_3(string failing, string expected)
    {
        string after = _app.PathOf("after.json");
        string script = _app.Script("expect-active Root/Shown", "wait 0.1", failing, $"dump-store {after}");

        int code = _app.Run("--headless", "--script", script);

        Assert.Equal(ExitCodes.ScriptFailure, code);
        Assert.Contains($"{script}:3: {expected}", _app.Stderr);
        Assert.False(File.Exists(after), "commands after a failure must not run");
        // The failure is in the log too, and the run ended at the failing line (6 frames of waiting).
        string log = File.ReadAllText(_app.PathOf("squadfire.log"));
        Assert.Contains($"{script}:3:", log);
        Assert.Contains("Run ended: 6 frames", log);
    }

    [Fact]
    public void Wait_active_holds_until_the_object_shows_then_goes_on()
    {
        string after = _app.PathOf("after.json");
        // The object shows after one second, about 60 frames, while the 5-second timeout would be
        // 300. The pattern below accepts 60 to 69 frames, which leaves room for a few extra
        // without accepting a timeout.
        string script = _app.Script("wait-active Root/Later 5", "expect-active Root/Later", $"dump-store {after}");

        int code = _app.Run("--headless", "--scene", "Reveal", "--script", script);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(File.Exists(after));
        // It went on as soon as the object showed, one second in, not at the timeout.
        Assert.Matches(@"Run ended: 6\d frames", File.ReadAllText(_app.PathOf("squadfire.log")));
    }

    [Fact]
    public void Wait_active_fails_with_the_reason_once_the_timeout_has_passed()
    {
        // Root/Hidden stays inactive in the default scene, so the wait can only run out. The
        // message must give the reason as well as the time.
        string script = _app.Script("wait-active Root/Hidden 0.05");

        int code = _app.Run("--headless", "--script", script);

        Assert.Equal(ExitCodes.ScriptFailure, code);
        Assert.Contains($"{script}:1: 'Root/Hidden' did not become active within 0.05 s: it is inactive itself", _app.Stderr);
    }

    [Fact]
    public void A_good_script_feeds_input_and_writes_its_dumps()
    {
        string store = _app.PathOf("out/store.json");
        string tree = _app.PathOf("out/tree.txt");
        // W and Fire are held through `wait 0.5`, then released for `wait 0.1`. The last line
        // would fail if it ran, because Root/Hidden is inactive, so exit code Ok also proves that
        // quit stops the script.
        string script = _app.Script(
            "# hold W and push the stick for half a second",
            "key down W",
            "axis \"Joystick Move X\" 0.75",
            "button down Fire",
            "wait 0.5",
            "key up W",
            "button up Fire",
            "wait 0.1",
            "expect-active Root/Shown",
            $"dump-store \"{store}\"",
            $"dump-tree {tree}",
            "quit",
            "expect-active Root/Hidden");

        int code = _app.Run("--headless", "--seconds", "10", "--script", script);

        Assert.Equal(ExitCodes.Ok, code);
        using var dump = JsonDocument.Parse(File.ReadAllText(store));
        var ints = dump.RootElement.GetProperty("ints");
        // 0.5 seconds at 60 frames per second is 30 frames with W down.
        Assert.Equal(30, ints.GetProperty("w held frames").GetInt32());
        // Fire is down for the same 30 frames but counts once: a press is the change from up to
        // down, not each frame held.
        Assert.Equal(1, ints.GetProperty("fire presses").GetInt32());
        // 30 frames held and 6 after the release; the commands that do not wait add none.
        Assert.Equal(36, ints.GetProperty("frames").GetInt32());
        // 0.75 has an exact binary form, so it can be compared for equality after passing through
        // JSON.
        Assert.Equal(0.75f, dump.RootElement.GetProperty("floats").GetProperty("move x").GetSingle());
        Assert.Equal("First", dump.RootElement.GetProperty("strings").GetProperty("scene").GetString());

        var lines = File.ReadAllLines(tree);
        Assert.Equal("scene First #0", lines[0]);
        Assert.Equal("  Root  [active]  Transform, InputProbe", lines[1]);
        Assert.Equal("    Shown  [active]  Transform", lines[2]);
        // Hidden is switched off itself, whereas Under in the next line is off only through its
        // parent; the dump words the two differently. Each level is indented by two more spaces.
        Assert.Equal("    Hidden  [inactive]  Transform", lines[3]);
        Assert.Equal("      Under  [inactive in hierarchy]  Transform", lines[4]);
        // quit ended the run well before the ten seconds.
        Assert.Contains("Run ended: 36 frames", File.ReadAllText(_app.PathOf("squadfire.log")));
    }

    [Fact]
    public void Headless_script_without_limits_ends_with_its_last_line()
    {
        // There is no quit and no frame or time limit, so the end of the script must end the run:
        // 0.25 seconds is 15 frames.
        string script = _app.Script("wait 0.25");

        Assert.Equal(ExitCodes.Ok, _app.Run("--headless", "--script", script));
        Assert.Contains("Run ended: 15 frames", File.ReadAllText(_app.PathOf("squadfire.log")));
    }

    [Fact]
    public void A_frame_limit_that_cuts_a_script_short_is_logged()
    {
        string script = _app.Script("wait 5", "quit");

        Assert.Equal(ExitCodes.Ok, _app.Run("--headless", "--frames", "10", "--script", script));
        Assert.Contains($"{script}:1: the run ended before the script did", File.ReadAllText(_app.PathOf("squadfire.log")));
    }

    [Fact]
    public void Click_presses_and_releases_on_the_control_and_its_effect_is_seen_by_the_next_command()
    {
        // No wait follows the clicks, so each click must be complete, press and release, before
        // the next command reads the label. Text with a space may be quoted, as in "Clicked 1", or
        // left bare, as in Clicked 2.
        string script = _app.Script(
            "expect-text Canvas/Label Ready",
            "expect-text Canvas/Play PLAY",
            "click Canvas/Play",
            "expect-text Canvas/Label \"Clicked 1\"",
            "click Canvas/Play",
            "expect-text Canvas/Label Clicked 2",
            $"dump-store {_app.PathOf("store.json")}",
            "quit");

        int code = _app.Run("--headless", "--scene", "Menu", "--script", script);

        Assert.True(code == ExitCodes.Ok, _app.Stderr);
        Assert.Contains("\"clicks\": 2", File.ReadAllText(_app.PathOf("store.json")));
    }

    /// <summary>
    /// Play's centre is at x 960 - 300 = 660 and y 540, so it covers x 560 to 760 and y 500 to 580.
    /// The press at 660, 540 hits its middle and the one at 100, 100 misses, which is why the label
    /// must still say "Clicked 1" at the end.
    /// </summary>
    [Fact]
    public void Pointer_commands_press_where_they_say_in_reference_coordinates()
    {
        // Play is 200 x 80 at 300 px left of the centre of 1920 x 1080.
        // The first press comes before the first frame, while the screen is 1280 x 720.
        string script = _app.Script(
            "pointer move 660 540",
            "pointer down 660 540",
            "wait 0.05",
            "pointer up 660 540",
            "wait 0.05",
            "pointer down 100 100",
            "wait 0.05",
            "pointer up 100 100",
            "wait 0.05",
            "expect-text Canvas/Label \"Clicked 1\"",
            "quit");

        // 1280 x 720 is two thirds of the reference size, so 660, 540 has to land on pixel 440,
        // 360. Taken as plain pixels, the point would miss the button.
        int code = _app.Run("--headless", "--scene", "Menu", "--width", "1280", "--height", "720", "--script", script);

        Assert.True(code == ExitCodes.Ok, _app.Stderr);
    }

    /// <summary>
    /// The rows cover a control that is switched off, one hidden by its parent, an object that is
    /// no control, a missing object, wrong text and no text. Text is also looked for under the
    /// named object, so the last row fails only because Locked has none below it either.
    /// </summary>
    [Theory]
    [InlineData("click Canvas/Locked", "cannot click 'Canvas/Locked': 'Canvas/Locked' is not interactable")]
    [InlineData("click Canvas/Panel/Inner", "cannot click 'Canvas/Panel/Inner': 'Canvas/Panel/Inner' is hidden: 'Canvas/Panel' is inactive")]
    [InlineData("click Canvas/Label", "cannot click 'Canvas/Label': 'Canvas/Label' has no Selectable")]
    [InlineData("click Canvas/Nope", "no object at 'Canvas/Nope' ('Canvas' has Label, Play, Locked, Panel)")]
    [InlineData("expect-text Canvas/Label Go", "expected 'Canvas/Label' to show \"Go\", but it shows \"Ready\"")]
    [InlineData("expect-text Canvas/Locked Go", "'Canvas/Locked' has no Text component, nor any under it")]
    public void UI_commands_fail_clearly(string failing, string expected)
    {
        string script = _app.Script("wait 0.05", failing, "quit");

        int code = _app.Run("--headless", "--scene", "Menu", "--script", script);

        Assert.Equal(ExitCodes.ScriptFailure, code);
        Assert.Contains($"{script}:2: {expected}", _app.Stderr);
    }
}
