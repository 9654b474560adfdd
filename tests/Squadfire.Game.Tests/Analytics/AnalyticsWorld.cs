using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.AnalyticsSdk;

namespace Squadfire.Game.Tests.Analytics;

/// <summary>A game world whose analytics write to a fresh data folder and probe the given address.</summary>
internal sealed class AnalyticsWorld : IDisposable
{
    public AnalyticsWorld(string probeUrl, bool online = true, bool collectionEnabled = true, bool switchedOff = false, Action<IKeyValueStore>? preset = null)
    {
        Folder = Directory.CreateTempSubdirectory("squadfire-analytics-").FullName;
        World = new GameWorld(online: online, preset: preset);
        Service = AnalyticsService.Install(World.Engine, new AnalyticsSettings { ProbeUrl = probeUrl, CollectionEnabled = collectionEnabled }, Folder, switchedOff);
        FirebaseHandler.instance = null;
    }

    public GameWorld World { get; }
    public GameEngine Engine => World.Engine;
    public AnalyticsService Service { get; }
    public string Folder { get; }
    public string EventsFile => Path.Combine(Folder, AnalyticsEventFile.FileName);

    /// <summary>A handler on its own object, after the frame that starts it.</summary>
    public FirebaseHandler AddHandler()
    {
        var h = new GameObject(Engine, "FirebaseHandler").AddComponent<FirebaseHandler>();
        Engine.Frame(1f / 60f);
        return h;
    }

    /// <summary>Runs frames until every probe the handler started has finished.</summary>
    public void FinishProbes(FirebaseHandler h) => World.RunUntil(() => h.ProbesInFlight == 0, "the probes to finish");

    /// <summary>Past the handler's start-up: the SDK is started and the first probe has answered.</summary>
    public void PastStartUp(FirebaseHandler h)
    {
        World.Advance(FirebaseHandler.InitDelay + 0.1f);
        FinishProbes(h);
    }

    public List<string> EventNames => Service.Events.Select(e => e.Name).ToList();

    /// <summary>The names in the events file, read back line by line.</summary>
    public List<string> FileNames()
    {
        if (!File.Exists(EventsFile)) return [];
        using var stream = File.OpenRead(EventsFile);
        return AnalyticsEventFile.ReadLines(stream).Select(l => l.Event?.Name ?? throw new InvalidDataException($"line {l.LineNumber}: {l.Problem}")).ToList();
    }

    public void Dispose()
    {
        World.Dispose();
        FirebaseHandler.instance = null;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }
}
