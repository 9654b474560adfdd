/*
 * Steps through the mission screens as a small state machine run by the host's frame callback. The
 * variable stage names the screen being waited for, mark holds the time the last step began, and
 * taken lists the saved pictures. The bot wins the first level, then a second level is left
 * without it so that it is lost. The exit code is 0 once the failure screen has been reached, 2
 * for a bad level, 4 without a display, and 1 otherwise.
 */
using Squadfire.Engine;
using Squadfire.Engine.Raylib;
using Squadfire.Game;

// Plays a level in a window with the game's autoplay bot and saves pictures of the mission's screens:
// the play screen, the completion panel, the bonus offer, next and restart, and the failure screen.
// Run under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/Squadfire.MissionShots -- OUT-DIR [MAP:INDEX]
string outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "mission-shots");
string level = args.Length > 1 ? args[1] : "4:1";
if (!MissionLaunch.TryParse(level, out int map, out int index, out var why))
{
    Console.Error.WriteLine("error: " + why);
    return 2;
}
if (!WindowHost.IsDisplayAvailable(out var noDisplay))
{
    Console.Error.WriteLine("error: cannot open a window: " + noDisplay);
    return 4;
}
Directory.CreateDirectory(outDir);
var catalogue = new SceneCatalogue();
GameScenes.Register(catalogue);
var store = new MemoryStore();
store.SetInt("Energy", 5);
using var log = new Logger { Echo = false };
var engine = new GameEngine(new EngineOptions { Catalogue = catalogue, Store = store, Log = log, Seed = 7 });
using var host = new WindowHost(engine, new WindowOptions { Width = 1280, Height = 720 }, log);

var scene = MissionLaunch.Prepare(store, map, index, out _)!;
engine.Scenes.LoadSceneNow(scene);
var bot = AutoPlayer.Install(engine, 7);
string stage = "fight";
float mark = 0f;
var taken = new List<string>();

void Shot(string name)
{
    string path = Path.Combine(outDir, name + ".png");
    if (host.TrySaveScreenshot(path, out var error)) taken.Add(path);
    else Console.Error.WriteLine($"{name}: {error}");
}

bool Active(GameObject? go) => go != null && go.ActiveInHierarchy;

host.Run(new HostRunLimits(Seconds: 600f), () =>
{
    float now = engine.Time.UnscaledTime;
    // Fetched again each frame because the "next" stage loads another scene. While there is none,
    // the run continues and the stage stands still.
    var c = GameStatManager.instance;
    if (c == null) return true;
    switch (stage)
    {
        case "fight":
            if (now > 5f && !taken.Any(t => t.EndsWith("play.png"))) Shot("play");
            // Up to six fight pictures, over 2.5 seconds apart. The number is the count of
            // pictures saved so far, so after "play" the first is fight-1.
            if (now > 6f && now - mark > 2.5f && taken.Count(t => t.Contains("fight-")) < 6) { Shot("fight-" + taken.Count); mark = now; }
            if (c.Completed) { stage = "complete"; mark = now; }
            break;
        case "complete":
            if (now - mark > 1f) { Shot("complete"); stage = "offer"; }
            break;
        case "offer":
            if (Active(c.AfterCompleteRewardOuterPanel)) { mark = now; stage = "offer-shot"; }
            break;
        case "offer-shot":
            // The picture comes before NoThanks, which answers the offer.
            if (now - mark > 0.6f) { Shot("offer"); c.NoThanks(); mark = now; stage = "next"; }
            break;
        case "next":
            if (now - mark > 0.6f)
            {
                Shot("complete-next");
                store.SetInt("Health_Box", 0);
                // Nobody plays the next one: the enemies win it.
                engine.Destroy(bot.GameObject);
                engine.Scenes.LoadSceneNow(MissionLaunch.Prepare(store, 1, 2, out _)!);
                stage = "fail";
                mark = now;
            }
            break;
        case "fail":
            if (c.Failed) { mark = now; stage = "fail-shot"; }
            break;
        case "fail-shot":
            // Returning false ends the run with the stage still "fail-shot", which the exit code
            // relies on.
            if (now - mark > 1.2f) { Shot("fail"); return false; }
            break;
    }
    return true;
});
foreach (var t in taken) Console.WriteLine(t);
return stage == "fail-shot" ? 0 : 1;
