/*
 * Runs the game through its command line and checks exit codes, printed text and the files a run
 * leaves behind. Most tests go through AppFixture, which starts the app with small test scenes and
 * a folder of its own, and captures both output streams. What happened inside a run is then read
 * back from prefs.json and squadfire.log in that folder. A few tests use the real program or the
 * real scene catalogue instead.
 */
using System.Text.Json;
using Squadfire.Cli;

namespace Squadfire.Game.Tests.App;

public sealed class CommandLineTests : IDisposable
{
    private readonly AppFixture _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Each case is refused before anything starts, and the expected text is only a part of the
    /// message. 2147483647 fits an int and so fails on the range, whereas 99999999999 does not fit
    /// and is reported as not being a whole number. The text '1,5' is refused because a comma is
    /// not taken as a decimal point. A frame time of 5 is refused just as 0 is, so the option has
    /// an upper bound too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--bogus" }, "--bogus")]
    [InlineData(new[] { "--headless", "--frames", "-1" }, "--frames must be 0 or more")]
    [InlineData(new[] { "--headless", "--frames", "x" }, "--frames needs a whole number, found 'x'.")]
    [InlineData(new[] { "--headless", "--seconds", "1,5" }, "--seconds needs a number, found '1,5'.")]
    [InlineData(new[] { "--headless", "--frames" }, "--frames")]
    [InlineData(new[] { "--headless", "--seconds", "-0.5" }, "--seconds must be 0 or more")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere" }, "Unknown scene 'Nowhere'. Scenes: First, Second, Menu, Quitter, Reveal.")]
    [InlineData(new[] { "--headless", "--frame-time", "0" }, "--frame-time must be more than 0")]
    [InlineData(new[] { "--headless", "--frame-time", "5" }, "--frame-time must be more than 0")]
    [InlineData(new[] { "--width", "0" }, "--width must be at least 1")]
    [InlineData(new[] { "--headless", "--width", "2147483647" }, "--width must be at least 1 and at most 16384 (got 2147483647).")]
    [InlineData(new[] { "--height", "16385" }, "--height must be at least 1 and at most 16384 (got 16385).")]
    [InlineData(new[] { "--width", "99999999999" }, "--width needs a whole number, found '99999999999'.")]
    [InlineData(new[] { "--version", "--headless" }, "--version option cannot be combined with other arguments")]
    [InlineData(new[] { "--headless", "--screenshot", "shot.png" }, "--screenshot needs the window host")]
    [InlineData(new[] { "--frame-time", "0.02" }, "--frame-time only applies with --headless")]
    [InlineData(new[] { "--headless", "--clock", "Christmas" }, "--clock needs a local date and time such as 2026-12-24T10:00:00, found 'Christmas'.")]
    [InlineData(new[] { "--headless", "--memory-mb", "0" }, "--memory-mb must be at least 1")]
    [InlineData(new[] { "--headless", "--memory-mb", "lots" }, "--memory-mb needs a whole number, found 'lots'.")]
    public void Bad_input_prints_what_is_wrong_and_the_usage_and_exits_2(string[] args, string expected)
    {
        int code = _app.Run(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(expected, _app.Stderr);
        // The usage text goes to the error stream with the message, which leaves standard output
        // empty for scripts that read it.
        Assert.Contains("Usage:", _app.Stderr);
        Assert.Contains("--headless", _app.Stderr);
        Assert.Equal("", _app.Stdout);
        // Nothing was started: no log, no store.
        Assert.False(File.Exists(_app.PathOf("squadfire.log")));
    }

    [Fact]
    public void Help_lists_options_and_scenes_and_exits_0()
    {
        int code = _app.Run("--help");

        Assert.Equal(ExitCodes.Ok, code);
        foreach (var option in new[] { "--headless", "--seconds", "--frames", "--scene", "--seed", "--data-dir", "--offline", "--script", "--screenshot", "--width", "--height", "--fullscreen", "--frame-time", "--clock", "--memory-mb" })
            Assert.Contains(option, _app.Stdout);
        // The scenes are listed with the number each has in registration order. The pattern allows
        // any padding between number and name, so a change of column width does not break it.
        Assert.Matches(@"0\s+First", _app.Stdout);
        Assert.Matches(@"1\s+Second", _app.Stdout);
    }

    [Fact]
    public void Version_prints_the_assembly_version_and_exits_0_without_starting_anything()
    {
        int code = _app.RunApp(new global::Squadfire.App(TestScenes.Register), "--version");

        Assert.Equal(ExitCodes.Ok, code);
        // The expected text is read from the assembly itself, so the test needs no change when the
        // version does. Single throws if the attribute is missing.
        string version = typeof(Program).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Equal($"Squadfire {version}{Environment.NewLine}", _app.Stdout);
        Assert.Equal("", _app.Stderr);
        Assert.False(File.Exists(_app.PathOf("squadfire.log")));
    }

    [Fact]
    public void The_real_catalogue_is_listed_by_help()
    {
        // Calls the real entry point, not the fixture, because the fixture would list the test
        // scenes.
        var stdout = new StringWriter();
        int code = Program.Run(["--help"], stdout, new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        var catalogue = new Squadfire.Engine.SceneCatalogue();
        AppScenes.Register(catalogue);
        // With an empty catalogue the loop below would check nothing and pass, so the count is
        // tested first.
        Assert.NotEqual(0, catalogue.Count);
        foreach (var name in catalogue.Names) Assert.Contains(name, stdout.ToString());
    }

    [Fact]
    public void Headless_run_of_n_frames_writes_store_and_log_in_the_data_folder()
    {
        // Without --frame-time a frame lasts 1/60 s, so 12 frames make the 0.2 s that the log
        // reports. Without --scene the run starts in First.
        int code = _app.Run("--headless", "--frames", "12", "--seed", "7");

        Assert.Equal(ExitCodes.Ok, code);
        using var prefs = JsonDocument.Parse(File.ReadAllText(_app.PathOf("prefs.json")));
        Assert.Equal(12, prefs.RootElement.GetProperty("ints").GetProperty("frames").GetInt32());
        Assert.Equal("First", prefs.RootElement.GetProperty("strings").GetProperty("scene").GetString());
        string log = File.ReadAllText(_app.PathOf("squadfire.log"));
        Assert.Contains("seed 7", log);
        Assert.Contains("Run ended: 12 frames, 0.2 s of frame time", log);
    }

    /// <summary>
    /// One second at the default 1/60 s is 60 frames, and at 0.02 s it is 50. Two seconds would be
    /// 120 frames, so there the limit of 30 frames is reached first. A limit of 0 frames is valid
    /// and still ends with a normal exit and a log.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seconds", "1" }, 60)]
    [InlineData(new[] { "--seconds", "1", "--frame-time", "0.02" }, 50)]
    [InlineData(new[] { "--seconds", "2", "--frames", "30" }, 30)]
    [InlineData(new[] { "--frames", "0" }, 0)]
    public void Headless_run_stops_at_the_first_limit(string[] limits, int frames)
    {
        int code = _app.Run(["--headless", .. limits]);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains($"Run ended: {frames} frames", File.ReadAllText(_app.PathOf("squadfire.log")));
    }

    [Fact]
    public void Clock_and_memory_options_set_what_the_game_reads_and_the_clock_moves_with_frame_time()
    {
        // The clock does not follow real time: 60 frames of 1/60 s move it on by exactly one
        // second, from 10:00:00 to 10:00:01, however fast the run goes.
        int code = _app.Run("--headless", "--frames", "60", "--clock", "2026-12-24T10:00:00", "--memory-mb", "1500");

        Assert.Equal(ExitCodes.Ok, code);
        using var prefs = JsonDocument.Parse(File.ReadAllText(_app.PathOf("prefs.json")));
        var strings = prefs.RootElement.GetProperty("strings");
        Assert.Equal("2026-12-24T10:00:01", strings.GetProperty("clock").GetString());
        Assert.Equal("1500", strings.GetProperty("memory mb").GetString());
    }

    [Fact]
    public void Scene_option_starts_that_scene()
    {
        int code = _app.Run("--headless", "--frames", "2", "--scene", "Second");

        Assert.Equal(ExitCodes.Ok, code);
        // This matches the raw text of the file, so it also depends on the store writing a space
        // after the colon.
        Assert.Contains("\"scene\": \"Second\"", File.ReadAllText(_app.PathOf("prefs.json")));
    }

    [Fact]
    public void Store_values_survive_into_the_next_run()
    {
        // Both runs share the fixture's folder, which is how the second finds what the first
        // saved. The second has no frame limit and ends through the script's quit command.
        Assert.Equal(ExitCodes.Ok, _app.Run("--headless", "--frames", "3"));
        string script = _app.Script("dump-store " + _app.PathOf("dump.json"), "quit");

        Assert.Equal(ExitCodes.Ok, _app.Run("--headless", "--script", script));

        // The dump runs before the first frame of the second run, so it shows what the first run saved.
        Assert.Contains("\"frames\": 3", File.ReadAllText(_app.PathOf("dump.json")));
    }

    [Fact]
    public void A_game_that_quits_ends_the_headless_run_after_that_frame()
    {
        // No --frames or --seconds is given, so only the scene's own request to quit can end this
        // run. The frame in which it asks is finished and counted.
        int code = _app.Run("--headless", "--scene", "Quitter");

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("Run ended: 5 frames", File.ReadAllText(_app.PathOf("squadfire.log")));
    }
}
