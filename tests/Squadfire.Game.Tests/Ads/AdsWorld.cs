using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.AdsSdk;

namespace Squadfire.Game.Tests.Ads;

/// <summary>
/// The game's real scenes headless, with the local advert network on quick settings: answers on the next frame, full
/// fill, short full-screen adverts. The ad manager comes from the consent scene (consent not given, so the scene stays).
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    /// <summary>Quick settings for tests: every request filled on the next frame, short adverts, a fixed seed.</summary>
    public static readonly AdNetworkSettings Quick = new()
    {
        LoadLatencySeconds = 0, InitLatencySeconds = 0, InterstitialCloseSeconds = 1, RewardedVideoSeconds = 2, AppOpenCloseSeconds = 0.5,
        BannerRefreshSeconds = 0, Seed = 7,
    };

    public AdsWorld(AdNetworkSettings? settings = null, bool online = true, long memoryMb = 4096, Action<IKeyValueStore>? preset = null,
        bool loadConsent = true, Action<AdmobAdsManager>? configure = null)
    {
        // The menu's own clocks and first-visit panels stay out of the way (no daily reward or tutorial over the menu).
        World = new GameWorld(online: online, preset: s =>
        {
            Menu.MenuFixture.OthersAside(s);
            preset?.Invoke(s);
        });
        Engine.Clock.Set(Menu.MenuFixture.Clock);
        Engine.Platform.MemoryOverrideMb = memoryMb;
        Network = AdNetwork.Install(Engine, settings ?? Quick);
        AdmobAdsManager.Instance = null;
        _configure = configure;
        if (loadConsent) LoadConsent();
    }

    private readonly Action<AdmobAdsManager>? _configure;

    public GameWorld World { get; }
    public GameEngine Engine => World.Engine;
    public IKeyValueStore Store => World.Store;
    public AdNetwork Network { get; }
    public AdmobAdsManager Manager => AdmobAdsManager.Instance ?? throw new InvalidOperationException("no ad manager");

    /// <summary>Loads the consent scene; its ad manager is configured by the constructor's callback before it wakes.</summary>
    public void LoadConsent()
    {
        Engine.Scenes.LoadSceneNow(Maps.ConsentScene);
        var manager = Engine.FindObjectsOfType<AdmobAdsManager>(true).LastOrDefault();
        if (manager != null) _configure?.Invoke(manager);
        Engine.Frame(1f / 60);
        Settle();
    }

    public void Load(string scene)
    {
        World.Load(scene);
        Settle();
    }

    /// <summary>Runs frames until every request, worker event and posted reply of the moment has been handled.</summary>
    public void Settle(int frames = 4)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(Network.WaitForWorker(TimeSpan.FromSeconds(20)), "the advert worker did not finish");
            Engine.Frame(1f / 60);
        }
        Assert.True(Network.WaitForWorker(TimeSpan.FromSeconds(20)), "the advert worker did not finish");
        Engine.Frame(1f / 60);
    }

    /// <summary>Lets <paramref name="seconds"/> of frame time pass, settling the network every frame.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            Engine.Frame(1f / 60);
            Network.WaitForWorker(TimeSpan.FromSeconds(20));
        }
    }

    /// <summary>Formats requested so far, oldest first.</summary>
    public List<AdFormat> Requested => Network.Requests.Select(r => r.Format).ToList();

    public int RequestsOf(AdFormat f) => Network.Requests.Count(r => r.Format == f);

    /// <summary>The full-screen page on screen ("Interstitial", "Rewarded", "AppOpen", "Landing"), or null.</summary>
    public string? FullScreen =>
        Engine.FindByPath(AdPresenterNames.FullScreen)?.Transform.GetChildren().Select(t => t.GameObject)
            .FirstOrDefault(g => !g.IsDestroyPending && !g.IsDestroyed)?.Name;

    /// <summary>Presses the close button of the page on screen (and confirms when a video asks), then settles.</summary>
    public void CloseFullScreen()
    {
        var page = FullScreen ?? throw new InvalidOperationException("no full-screen advert");
        string button = page == "AppOpen" ? "Continue" : page == "Landing" ? "Card/Back" : "Close";
        World.Click(AdPresenterNames.FullScreen + "/" + page + "/" + button);
        if (FullScreen == "Rewarded" && World.Engine.FindByPath(AdPresenterNames.FullScreen + "/Rewarded/Confirm")?.ActiveSelf == true)
            World.Click(AdPresenterNames.FullScreen + "/Rewarded/Confirm/Box/CloseVideo");
        Settle();
    }

    public bool Logged(string text) => World.Logged(text);

    public int LoggedCount(string text) => World.Log.Recent.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        AdmobAdsManager.Instance = null;
        World.Dispose();
    }
}

/// <summary>Where the network draws, as paths a test or a script can use.</summary>
internal static class AdPresenterNames
{
    public const string Banners = "House Ads";
    public const string FullScreen = "House Ads Full Screen";
}
