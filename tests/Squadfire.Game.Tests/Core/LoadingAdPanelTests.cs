/*
 * Tests the panels that show a running "LOADING AD" text and then close themselves, with or
 * without an advert. Build makes a small scene holding a FakeAds, a text and one inactive panel of
 * the wanted type. A test switches the panel on, which starts its sequence, steps through time in
 * hundredths of a second, and reads the text, the panel's active state and the recorded ad calls.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Core;

[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public sealed class LoadingAdPanelTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose of it, which each test does with a using
    /// block.
    /// </summary>
    private static (GameWorld World, LoadingAdPanel Panel, Text Text, FakeAds Ads) Build<T>(bool online, bool ready, int removeAds) where T : LoadingAdPanel, new()
    {
        var w = new GameWorld(online: online, preset: s => s.SetInt("RemoveAds", removeAds));
        w.Engine.Catalogue.Register("PanelTest", _ =>
        {
            new GameObject("Ads").AddComponent<FakeAds>().InterstitialReady = ready;
            var canvas = Ui.Canvas();
            var text = Ui.Text(canvas, "LoadingText", "", UiPlace.Stretch());
            var panel = Ui.Panel(canvas, "Panel", Color.Black).GameObject;
            // Switched off before the component is added, so the panel does not start its sequence
            // until a test activates it, by which time loadingTxt has been set.
            panel.SetActive(false);
            panel.AddComponent<T>().loadingTxt = text;
        });
        w.Load("PanelTest");
        // The argument true includes inactive objects, without which the panel would not be found.
        var p = w.Engine.FindObjectOfType<T>(true)!;
        return (w, p, p.loadingTxt!, w.Get<FakeAds>());
    }

    /// <summary>
    /// Eight texts share the time, so a step averages 0.25 s in the 2.0 s panels and 0.35 s in the
    /// 2.8 s one.
    /// </summary>
    [Theory]
    [InlineData(typeof(DummyLoading), 2.0f)]
    [InlineData(typeof(ExitLoading), 2.0f)]
    [InlineData(typeof(WeaponLoading), 2.8f)]
    public void A_panel_finishes_in_real_time_while_the_game_is_paused(Type type, float seconds)
    {
        var (w, panel, text, _) = type == typeof(DummyLoading) ? Build<DummyLoading>(false, false, 0)
            : type == typeof(ExitLoading) ? Build<ExitLoading>(false, false, 0) : Build<WeaponLoading>(false, false, 0);
        using (w)
        {
            // Set before the panel is shown, so a sequence that counted scaled time would never
            // get past its first text.
            w.Engine.Time.TimeScale = 0f;
            panel.GameObject.SetActive(true);
            Assert.Equal("LOADING AD", text.Value);
            var seen = new List<string>();
            // Ends 0.06 s short of the full time, when the panel must still be open.
            for (float t = 0; t < seconds - 0.06f; t += 0.01f)
            {
                w.Engine.Frame(0.01f);
                // Adds a text when it differs from the last one noted, so the list holds the
                // sequence of changes and not one entry per frame.
                if (seen.Count == 0 || seen[^1] != text.Value) seen.Add(text.Value);
            }
            Assert.True(panel.GameObject.ActiveSelf);
            // Each real-time step resumes on the first frame after it ends, so allow a frame per step.
            w.Advance(0.16f, 0.01f);
            Assert.False(panel.GameObject.ActiveSelf);
            Assert.Equal(["LOADING AD", "LOADING AD .", "LOADING AD . .", "LOADING AD . . .", "LOADING AD", "LOADING AD .", "LOADING AD . .", "LOADING AD . . ."], seen);
        }
    }

    [Fact]
    public void A_panel_shown_again_starts_from_the_first_text()
    {
        var (w, panel, text, _) = Build<DummyLoading>(false, false, 0);
        using (w)
        {
            panel.GameObject.SetActive(true);
            // At 0.6 s two steps of 0.25 s have passed, so the third text is showing when the
            // panel is closed midway.
            w.Advance(0.6f, 0.01f);
            Assert.Equal("LOADING AD . .", text.Value);
            panel.GameObject.SetActive(false);
            panel.GameObject.SetActive(true);
            Assert.Equal("LOADING AD", text.Value);
        }
    }

    /// <summary>
    /// The fake reports no ready interstitial in either row, yet the first row still expects one to
    /// be shown: this panel does not look at readiness.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Dummy_loading_shows_an_interstitial_without_asking_unless_ads_are_removed(int removeAds, bool shown)
    {
        var (w, panel, _, ads) = Build<DummyLoading>(true, false, removeAds);
        using (w)
        {
            panel.GameObject.SetActive(true);
            w.Advance(2.1f, 0.01f);
            Assert.Equal(shown, ads.Calls.Contains(nameof(MediationHandler.ShowInterstitial)));
            Assert.DoesNotContain(nameof(MediationHandler.IsInterstitialAdReady), ads.Calls);
        }
    }

    /// <summary>
    /// Ads are marked as removed in both rows, and this panel takes no notice of it.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Exit_loading_requests_at_once_and_shows_only_a_ready_interstitial_even_with_ads_removed(bool ready, bool shown)
    {
        var (w, panel, _, ads) = Build<ExitLoading>(true, ready, 1);
        using (w)
        {
            panel.GameObject.SetActive(true);
            // Checked before any frame has run, so the request has to come from the activation
            // itself. It is made when no interstitial is ready.
            Assert.Equal(!ready, ads.Calls.Contains(nameof(MediationHandler.LoadInterstitial)));
            w.Advance(2.1f, 0.01f);
            Assert.Equal(shown, ads.Calls.Contains(nameof(MediationHandler.ShowInterstitial)));
        }
    }

    [Fact]
    public void Offline_no_advert_call_is_made()
    {
        // An interstitial is ready and ads are not removed, so being offline is all that can hold
        // the calls back. The panel must still close by itself.
        var (w, panel, _, ads) = Build<WeaponLoading>(false, true, 0);
        using (w)
        {
            panel.GameObject.SetActive(true);
            w.Advance(3f, 0.01f);
            Assert.Empty(ads.Calls);
            Assert.False(panel.GameObject.ActiveSelf);
        }
    }
}
