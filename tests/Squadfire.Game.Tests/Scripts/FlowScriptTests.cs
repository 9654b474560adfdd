/*
 * Runs the whole application from a script file, headless and offline, and checks the store it
 * dumps. The script is found by walking up from the test's output folder, then copied with its
 * dump path changed.
 */
using Squadfire.Game.Tests.App;

namespace Squadfire.Game.Tests.Scripts;

[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public sealed class FlowScriptTests
{
    private static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "Squadfire.Game.Tests", "Scripts", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"script {name} not found above {AppContext.BaseDirectory}");
    }

    [Fact]
    public void The_runner_walks_from_consent_to_the_chosen_map()
    {
        using var app = new AppFixture();
        // The dump goes into the fixture's own folder, so the test reads the file that this run
        // wrote.
        var script = File.ReadAllText(ScriptPath("consent-to-mission.txt")).Replace("dump-store store.json", "dump-store " + app.PathOf("store.json"));
        File.WriteAllText(app.PathOf("flow.txt"), script);

        int code = app.RunWith(GameScenes.Register, "--headless", "--offline", "--script", app.PathOf("flow.txt"));

        // On failure the message carries both output streams and the log file, if one was written.
        Assert.True(code == 0, $"exit {code}\n{app.Stdout}\n{app.Stderr}\n{(File.Exists(app.PathOf("squadfire.log")) ? File.ReadAllText(app.PathOf("squadfire.log")) : "")}");
        var store = File.ReadAllText(app.PathOf("store.json"));
        Assert.Contains("\"Selected_Level_Map5\"", store);
        Assert.Contains("\"ConsentAd\"", store);
    }
}
