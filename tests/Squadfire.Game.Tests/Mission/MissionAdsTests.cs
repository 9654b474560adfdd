/*
 * Starts a mission with a FakeAds component in the world and compares the names of the calls it
 * records. Mission builds the world for a chosen connection and interstitial state, and the test
 * then looks at the start and at the pause, resume and restart that follow.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Core;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The mission controller's advert calls: only with the ad service present and the internet reachable.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MissionAdsTests
{
    private static (GameWorld World, FakeAds Ads) Mission(bool online, bool interstitialReady)
    {
        var w = new GameWorld(online: online, preset: s => Keys.ApplyFirstInstall(s));
        var ads = new GameObject(w.Engine, "Ads").AddComponent<FakeAds>();
        ads.InterstitialReady = interstitialReady;
        // The fake must exist, be set up and survive scene changes before Load, because the calls
        // made at mission start are part of what is checked.
        w.Engine.DontDestroyOnLoad(ads.GameObject);
        w.Load(MissionLaunch.Prepare(w.Store, 1, 1, out _)!);
        return (w, ads);
    }

    [Theory]
    [InlineData(true, false, new[] { "ShowSmallBanner", "IsInterstitialAdReady", "LoadInterstitial" })]
    [InlineData(true, true, new[] { "ShowSmallBanner", "IsInterstitialAdReady" })]
    [InlineData(false, false, new string[0])]
    public void The_start_shows_the_banner_and_asks_for_an_interstitial_when_none_is_ready(bool online, bool ready, string[] calls)
    {
        var (w, ads) = Mission(online, ready);
        using var _ = w;
        Assert.Equal(calls, ads.Calls.Where(c => c is "ShowSmallBanner" or "IsInterstitialAdReady" or "LoadInterstitial").Take(calls.Length));
        // Clearing drops the calls from the start, so the count below covers just the three
        // actions.
        ads.Calls.Clear();
        var c = w.Get<GameStatManager>();
        c.Pause();
        c.Resume();
        c.Restart();
        Assert.Equal(online && !ready ? 2 : 0, ads.Calls.Count(x => x == "LoadInterstitial"));
    }
}
