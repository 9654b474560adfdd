/*
 * Plays the consent scene from launch to menu in a headless GameWorld, clicking its controls as a
 * player would. Each test prepares the store or picture folder first, loads the scene, then
 * advances game time and checks the visible screens, stored keys and active scene. The stored
 * ConsentAd value decides the route: with 1 the splash leads straight to the menu, otherwise the
 * consent screens come first. Tests share a collection because the menu keeps a static instance.
 */
using Squadfire.Engine;

namespace Squadfire.Game.Tests.Flow;

[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public sealed class ConsentFlowTests
{
    [Fact]
    public void Fresh_install_shows_splash_then_consent_then_reaches_the_menu_twelve_seconds_after_ok()
    {
        // The energy clock is set going, so the menu's first refill (due at once on a fresh install) does not come yet.
        var now = new DateTime(2026, 3, 14, 9, 0, 0);
        // GameWorld runs the preset before it creates the engine, so the scene already finds these
        // keys when it starts. The stored time equals the clock set below, so no time counts as
        // passed.
        using var w = new GameWorld(preset: s =>
        {
            s.SetInt("FirstEnergy", 1);
            s.SetString("LastRewardedEnergy", now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        w.Engine.Clock.Set(now);
        w.Load(Maps.ConsentScene);
        Assert.Equal("Squadfire", w.Store.GetString("GameId"));
        Assert.False(w.IsActive("ConsentUntick"));

        w.RunUntil(() => w.IsActive("ConsentUntick"), "the first consent screen");
        Assert.False(w.IsActive("UserSplash"));
        Assert.NotNull(w.Object("ConsentUntick").GetComponent<Image>()!.Texture);

        w.Click("TickButton");
        Assert.True(w.IsActive("ConsentTick"));
        Assert.False(w.IsActive("ConsentUntick"));
        w.Click("UntickButton");
        Assert.True(w.IsActive("ConsentUntick"));
        w.Click("TickButton");
        // OK stores the consent and brings the splash back; the twelve seconds are counted from
        // this click.
        w.Click("OkButton");

        Assert.Equal(1, w.Store.GetInt("ConsentAd"));
        Assert.True(w.IsActive("UserSplash"));
        Assert.False(w.IsActive("ConsentTick"));
        // The stops at 11.8 s and 12.2 s bracket the change of scene, leaving room for the frames
        // that Click itself runs.
        w.Advance(11.8f);
        Assert.Equal(Maps.ConsentScene, w.ActiveScene);
        w.Advance(0.4f);
        Assert.Equal("Menu_Shooting", w.ActiveScene);

        // The menu needs a few frames to write the first-install values. The zero energy checked
        // last shows that the refill held off above did not happen.
        w.Advance(0.1f);
        Assert.Equal(1, w.Store.GetInt("FirstInstall"));
        Assert.Equal(3, w.Store.GetInt("Total_Grenades"));
        Assert.Equal(5, w.Store.GetInt("Health_Box"));
        Assert.Equal(2.15f, w.Store.GetFloat("SensitivitySlider"));
        Assert.Equal("MusicOn", w.Store.GetString("Music"));
        Assert.Equal("SoundOn", w.Store.GetString("SFX"));
        Assert.Equal(1, w.Store.GetInt("GunBought0"));
        Assert.Equal(1, w.Store.GetInt("GunBought2"));
        Assert.Equal(0, w.Store.GetInt("GunBought1"));
        Assert.Equal(0, w.Store.GetInt("Score_Coins"));
        Assert.Equal(0, w.Store.GetInt("Energy"));
    }

    [Fact]
    public void A_second_launch_with_consent_given_shows_no_consent_screen_and_opens_the_menu_after_twelve_seconds()
    {
        using var w = new GameWorld(preset: s => s.SetInt("ConsentAd", 1));
        w.Load(Maps.ConsentScene);
        bool consentSeen = false;
        // Checking each of the 660 frames catches a consent screen that flashes up only for a
        // moment. The 1.2 s afterwards bring the total to just over twelve seconds.
        for (int i = 0; i < 11 * 60; i++)
        {
            w.Engine.Frame(1f / 60);
            consentSeen |= w.IsActive("ConsentUntick") || w.IsActive("ConsentTick");
        }
        Assert.False(consentSeen);
        Assert.True(w.IsActive("UserSplash"));
        Assert.Equal(Maps.ConsentScene, w.ActiveScene);
        w.Advance(1.2f);
        Assert.Equal("Menu_Shooting", w.ActiveScene);
    }

    [Fact]
    public void Withdrawing_consent_brings_the_consent_screens_back_next_launch()
    {
        using var w = new GameWorld(preset: s => s.SetInt("ConsentAd", 1));
        w.Load(Maps.ConsentScene);
        w.Get<AdsConsentFirstController>().On_withdraw();
        Assert.Equal(0, w.Store.GetInt("ConsentAd"));
        // Loading the scene again on the same store stands for a new launch: what carries the
        // withdrawal over is the stored 0.
        w.Load(Maps.ConsentScene);
        w.RunUntil(() => w.IsActive("ConsentUntick"), "the first consent screen");
    }

    /// <summary>
    /// Both cases must end in the same log message. The missing case leaves the folder empty, while
    /// the damaged one writes files under the expected names whose few bytes do not load as a
    /// picture.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("damaged")]
    public void A_missing_or_damaged_picture_logs_filenotfound_and_the_flow_still_reaches_the_menu(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("squadfire-pictures-").FullName;
        try
        {
            if (kind == "damaged")
                foreach (var name in new[] { ConsentPictures.Splash, ConsentPictures.Consent1, ConsentPictures.Consent2 })
                    File.WriteAllBytes(Path.Combine(folder, "Squadfire" + name), [0xFF, 0xD8, 0x00, 0x13, 0x37]);
            using var w = new GameWorld(folder);
            w.Load(Maps.ConsentScene);
            // Pictures load over several frames, so the test waits until all three failures are
            // logged before it looks at the screens.
            w.RunUntil(() => w.Log.Recent.Count(l => l.Message.StartsWith("filenotfound", StringComparison.Ordinal)) >= 3, "three failed pictures");

            // The first consent screen still comes up, with its own words, so the player can accept.
            Assert.True(w.IsActive("ConsentUntick"));
            Assert.Null(w.Object("ConsentUntick").GetComponent<Image>()!.Texture);
            w.Click("TickButton");
            w.Click("OkButton");
            w.Advance(12.2f);
            Assert.Equal("Menu_Shooting", w.ActiveScene);
        }
        finally
        {
            // The world is declared inside the try block and so is disposed before its folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Privacy_and_more_apps_open_their_configured_addresses_only_through_the_safe_opener()
    {
        // The world must be online here, since with no network the links do not open. Opened
        // addresses are only recorded in OpenedUrls; no browser starts.
        using var w = new GameWorld(online: true);
        w.Load(Maps.ConsentScene);
        var c = w.Get<AdsConsentFirstController>();
        c.PrivacyOpen();
        c.MoreApps();
        Assert.Equal([GameConfig.PrivacyPolicyUrl, GameConfig.PublisherPageUrl], w.OpenedUrls);

        // A file address is refused and the count stays at 2. The next step tests the other
        // refusal separately: a valid address with the network gone.
        c.PrivacyLink = "file:///etc/passwd";
        c.PrivacyOpen();
        Assert.Equal(2, w.OpenedUrls.Count);
        w.Engine.Platform.Override = NetworkReachability.NotReachable;
        c.MoreApps();
        Assert.Equal(2, w.OpenedUrls.Count);
    }
}
