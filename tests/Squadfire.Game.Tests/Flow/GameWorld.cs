using Squadfire.Engine;

namespace Squadfire.Game.Tests.Flow;

/// <summary>A headless engine with the game's real scenes, an in-memory store and a recording browser.</summary>
internal sealed class GameWorld : IDisposable
{
    public GameWorld(string? streamingAssets = null, bool online = false, Action<IKeyValueStore>? preset = null)
    {
        Log = new Logger() { Echo = false };
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        Store = new MemoryStore();
        preset?.Invoke(Store);
        Engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = Log, Store = Store, Catalogue = catalogue });
        Engine.Platform.StreamingAssetsPath = streamingAssets ?? Path.Combine(AppContext.BaseDirectory, "assets", "streaming");
        Engine.Platform.Override = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Engine.Platform.UrlLauncher = url => { OpenedUrls.Add(url); return true; };
        // Pictures arrive on the frame after they are asked for, however busy the machine is, as in a headless run.
        Engine.Platform.Web.AnswerOnNextFrame = true;
        MenuMenuScript.Instance = null;
        MissionLaunch.Mode = null;
    }

    public GameEngine Engine { get; }
    public IKeyValueStore Store { get; }
    public Logger Log { get; }
    public List<string> OpenedUrls { get; } = new();

    public string ActiveScene => Engine.Scenes.ActiveScene.Name;

    public void Load(string scene)
    {
        Engine.Scenes.LoadSceneNow(scene);
        Engine.Frame(1f / 60);
    }

    public void Advance(float seconds, float frameTime = 1f / 60f) => Engine.Advance(seconds, frameTime);

    /// <summary>Runs frames until the condition holds, at most <paramref name="maxSeconds"/> of game time (web answers come a frame after the ask).</summary>
    public void RunUntil(Func<bool> condition, string what, float maxSeconds = 30f)
    {
        for (int frame = 0; !condition(); frame++)
        {
            if (frame >= maxSeconds * 60) throw new TimeoutException($"gave up waiting for {what} after {maxSeconds} s of game time");
            Engine.Frame(1f / 60);
        }
    }

    public GameObject Object(string nameOrPath) =>
        (nameOrPath.Contains('/') ? Engine.FindByPath(nameOrPath) : Engine.EnumerateObjects().FirstOrDefault(g => g.Name == nameOrPath))
        ?? throw new InvalidOperationException($"no object '{nameOrPath}' in {ActiveScene}");

    public bool IsActive(string nameOrPath) => Object(nameOrPath).ActiveInHierarchy;

    public T Get<T>() where T : class => Engine.FindObjectOfType<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in {ActiveScene}");

    /// <summary>Presses and releases a pointer on a control, as a player would, and runs the frames that deliver it.</summary>
    public void Click(string nameOrPath)
    {
        var events = Engine.RequireSystem<EventSystem>();
        var go = Object(nameOrPath);
        if (!events.TryGetClickPoint(go, out var point, out var why)) throw new InvalidOperationException($"cannot click '{nameOrPath}': {why}");
        events.InjectPointer(EventSystem.ScriptPointerIdBase + 7, point, true);
        Engine.Frame(1f / 60);
        events.InjectPointer(EventSystem.ScriptPointerIdBase + 7, point, false);
        Engine.Frame(1f / 60);
    }

    public bool Logged(string text) => Log.Recent.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Engine.Platform.Dispose();
}

/// <summary>Game worlds share the menu's class-wide instance, so their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWorldCollection
{
    public const string Name = "Game world";
}
