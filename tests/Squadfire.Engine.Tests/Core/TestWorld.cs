using System.Collections;

namespace Squadfire.Engine.Tests.Core;

/// <summary>Quiet, seeded test engines with a scene built by the test.</summary>
internal static class TestWorld
{
    public const float Frame60 = 1f / 60f;

    public static GameEngine NewEngine(bool throwOnError = true) =>
        new(new EngineOptions { Seed = 1, ThrowOnComponentError = throwOnError, Log = new Logger { Echo = false } });

    /// <summary>An engine with the scene "Test" built by <paramref name="build"/> and activated.</summary>
    public static GameEngine WithScene(Action<Scene> build, bool throwOnError = true)
    {
        var engine = NewEngine(throwOnError);
        engine.Catalogue.Register("Test", build);
        engine.Scenes.LoadSceneNow("Test");
        return engine;
    }

    public static bool Logged(this GameEngine engine, LogLevel level, params string[] parts) =>
        engine.Log.Recent.Any(l => l.Level == level && parts.All(p => l.Message.Contains(p)));
}

/// <summary>Callback lines shared by the recorders of one test.</summary>
internal sealed class CallLog
{
    public readonly List<string> Lines = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>Lines for one callback kind, e.g. "Update".</summary>
    public List<string> Of(string callback) => Lines.Where(l => l.EndsWith("." + callback)).ToList();

    public void Clear() => Lines.Clear();
}

/// <summary>Writes "Id.Callback" into its log for every lifecycle callback.</summary>
internal class Recorder : Behaviour
{
    public CallLog Calls = null!;
    public string Id = "";
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnAwake;
    public int Updates;

    private void Note(string what) => Calls?.Add($"{Id}.{what}");

    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Updates++; Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A behaviour whose routines and timers tests drive from outside.</summary>
internal sealed class Host : Behaviour
{
    public readonly List<string> Events = new();
    public int Fired;

    public void Fire() => Fired++;

    public void Note() => Events.Add("note");

    public IEnumerator Ticker()
    {
        while (true)
        {
            Events.Add("tick");
            yield return null;
        }
    }

    public int Takes(int x) => x;
}

/// <summary>Counts its own Update, FixedUpdate and LateUpdate calls.</summary>
internal sealed class Counter : Behaviour
{
    public int Updates, FixedUpdates, LateUpdates;
    public readonly List<float> FixedDeltas = new();
    public readonly List<bool> FixedFlags = new();

    protected internal override void Update() => Updates++;

    protected internal override void FixedUpdate()
    {
        FixedUpdates++;
        FixedDeltas.Add(Time.DeltaTime);
        FixedFlags.Add(Time.InFixedStep && Time.Time == Time.FixedTime);
    }

    protected internal override void LateUpdate() => LateUpdates++;
}
