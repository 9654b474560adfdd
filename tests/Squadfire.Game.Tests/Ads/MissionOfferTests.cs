/*
 * Plays the video offers, banner and rectangle inside a real mission and checks what the store,
 * the panels and the input end up holding. Mission builds a world with a playable first map,
 * Offers finds the scene's ShowRewardedAd, and Watch carries a pressed offer through to the closed
 * video, which is when the reward can be read. GameStatManager.instance is static and belongs to
 * the loaded mission, so the tests read it only after Mission returns. The shared collection keeps
 * these tests from running in parallel with others that use the same static state.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.AdsSdk;

namespace Squadfire.Game.Tests.Ads;

[Collection(GameWorldCollection.Name)]
public sealed class MissionOfferTests
{
    /// <summary>A mission of the first map after the consent scene, with the rewarded video loaded.</summary>
    private static AdsWorld Mission(bool online = true, int level = 1)
    {
        // Energy is written after the first-install values, so those cannot overwrite the 10, and
        // both are in the store before the launch below reads it.
        var w = new AdsWorld(online: online, preset: s =>
        {
            Keys.ApplyFirstInstall(s);
            s.SetInt(Keys.Energy, 10);
        });
        // Prepare gives null and an error text when the mission cannot start. Throwing here
        // reports that reason instead of a confusing failure at the scene load.
        var scene = MissionLaunch.Prepare(w.Store, 1, level, out var error) ?? throw new InvalidOperationException(error);
        w.Load(scene);
        return w;
    }

    /// <summary>
    /// Searches the current scene on each call, so it needs a loaded scene that holds the
    /// component; after a scene change an earlier result belongs to the old scene.
    /// </summary>
    private static ShowRewardedAd Offers(AdsWorld w) => w.Engine.FindObjectOfType<ShowRewardedAd>()!;

    /// <summary>
    /// Call this after an offer has been pressed. Settling first gives the video time to come up,
    /// and the extra 0.2 seconds put the close safely past its full length, since a video closed
    /// early pays nothing.
    /// </summary>
    private static void Watch(AdsWorld w)
    {
        w.Settle();
        Assert.Equal("Rewarded", w.FullScreen);
        w.Advance((float)AdsWorld.Quick.RewardedVideoSeconds + 0.2f);
        w.CloseFullScreen();
    }

    [Theory]
    [InlineData(ShowRewardedAd.MediComplete, "Health_Box")]
    [InlineData(ShowRewardedAd.GrenadeComplete, "Total_Grenades")]
    public void A_bonus_offer_video_adds_ten_closes_the_offer_and_celebrates(int offer, string key)
    {
        using var w = Mission();
        var c = GameStatManager.instance!;
        // The win has to come before the reward panel, and the count is read only after both, so
        // that anything they store is not mistaken for part of the ten.
        c.CompleteFunction();
        c.OnCompleteRewardPanel();
        int before = w.Store.GetInt(key);
        if (offer == ShowRewardedAd.MediComplete) Offers(w).MediCompleteRewarded();
        else Offers(w).GrandeCompleteRewarded();
        Watch(w);
        Assert.Equal(before + 10, w.Store.GetInt(key));
        Assert.False(c.AfterCompleteRewardOuterPanel!.ActiveSelf);
        Assert.True(c.NextButton!.ActiveSelf);
        Assert.NotNull(w.Engine.Find(ShowRewardedAd.RewardWinTemplate));
    }

    [Fact]
    public void The_double_reward_is_given_once_per_completion_and_its_button_goes()
    {
        using var w = Mission();
        var c = GameStatManager.instance!;
        var offers = Offers(w);
        // Before the level is won the offer grants nothing.
        offers.Success_Score2x_RewardedGive();
        c.CompleteFunction();
        // Read after the win and before the video, so the difference below is the video's share
        // alone. With a Score of 100 and 500 coins stored here, the balance must end at 700.
        int afterWin = w.Store.GetInt("Score_Coins");
        var button = w.Engine.FindObjectsOfType<VideoOfferButton>(true).Single(b => b.Offer == MissionVideoOffer.DoubleReward);
        Assert.True(button.GameObject.ActiveInHierarchy);
        offers.Success_Score2x_Rewarded();
        Watch(w);
        Assert.Equal(afterWin + 2 * c.Score, w.Store.GetInt("Score_Coins"));
        Assert.False(button.GameObject.ActiveSelf);

        // A fresh video is loaded so that the refusal can only come from the offer being spent,
        // not from an empty inventory. Both the button's method and the grant itself are tried.
        w.Manager.LoadRewardedVideo();
        w.Settle();
        offers.Success_Score2x_Rewarded();
        offers.Success_Score2x_RewardedGive();
        w.Settle();
        Assert.Null(w.FullScreen);
        Assert.Equal(afterWin + 2 * c.Score, w.Store.GetInt("Score_Coins"));
    }

    [Fact]
    public void The_gun_reward_only_ever_gives_guns_3_to_5()
    {
        using var w = Mission();
        var offers = Offers(w);
        // One gun is earned through a real video; the loop then calls the grant directly, because
        // the choice varies and one result would not show the whole range.
        Offers(w).Give_Gun_Reward();
        Watch(w);
        Assert.InRange(offers.LastGunGiven, 3, 5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            offers.GiveGunAfterReward();
            seen.Add(offers.LastGunGiven);
        }
        // A HashSet has no order, so it is sorted first. Equality demands that all three guns
        // turned up as well as that no other did.
        Assert.Equal([3, 4, 5], seen.Order());
        var weapons = w.Engine.Find("FPS Weapons")!.GetComponent<PlayerWeapons>()!;
        // The number given is used as an index into weaponOrder, so each one must lead to a weapon
        // that exists.
        Assert.All(seen, g => Assert.True(weapons.weaponOrder[g] != null));
    }

    [Fact]
    public void A_bonus_video_whose_mission_was_replaced_keeps_its_kits_and_skips_the_mission()
    {
        using var w = Mission();
        GameStatManager.instance!.CompleteFunction();
        int before = w.Store.GetInt("Health_Box");
        Offers(w).MediCompleteRewarded();
        w.Settle();
        // By now the video has run long enough to earn its reward, but the reward is delivered on
        // closing. Swapping the scene in between makes it arrive with the mission already gone.
        w.Advance(2.2f);
        w.Engine.Scenes.LoadSceneNow(Maps.MenuScene);
        w.CloseFullScreen();
        Assert.Equal(before + 10, w.Store.GetInt("Health_Box"));
        Assert.True(w.Logged("MediCompelte_RewardedGive: the mission is gone; its screen is not updated"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_mission_video_buttons_and_rectangle_follow_the_network(bool online)
    {
        using var w = Mission(online);
        var c = GameStatManager.instance!;
        c.CompleteFunction();
        w.Settle();
        var holder = w.Engine.FindObjectsOfType<VideoOfferButton>(true).Single(b => b.Offer == MissionVideoOffer.DoubleReward);
        Assert.Equal(online, holder.GameObject.ActiveSelf);
        c.Pause();
        // Offline the manager may hold no rectangle at all; a missing one counts as not visible.
        Assert.Equal(online, w.Manager.mediumbanner?.IsVisible ?? false);
        c.Resume();
        Assert.False(w.Manager.mediumbanner?.IsVisible ?? false);
    }

    [Fact]
    public void Under_a_full_screen_advert_the_keyboard_neither_moves_nor_pauses_nor_heals()
    {
        using var w = Mission();
        var c = GameStatManager.instance!;
        var touch = w.Engine.GetSystem<Squadfire.Kits.TouchControls.TouchControlSystem>()!;
        // W stays down for the whole test. The axis must read 1 before the advert, 0 under it and
        // 1 again afterwards without a new press.
        w.Engine.Input.SetKey(Key.W, true);
        w.Settle(1);
        Assert.Equal(1f, w.Engine.Input.GetAxis("Joystick Move Y"));
        int kits = w.Store.GetInt("Health_Box");
        w.Manager.ShowInterstitial();
        w.Settle(1);
        Assert.False(touch.FeedDevices);
        Assert.Equal(0f, w.Engine.Input.GetAxis("Joystick Move Y"));
        // Each key gets its own press and release with a settle after each, so that Escape and H
        // are both seen as complete key strokes.
        foreach (var key in new[] { Key.Escape, Key.H })
        {
            w.Engine.Input.SetKey(key, true);
            w.Settle(1);
            w.Engine.Input.SetKey(key, false);
            w.Settle(1);
        }
        Assert.False(c.PausePanel!.ActiveSelf);
        Assert.Equal(kits, w.Store.GetInt("Health_Box"));
        w.Advance(1.1f);
        w.CloseFullScreen();
        Assert.True(touch.FeedDevices);
        Assert.Equal(1f, w.Engine.Input.GetAxis("Joystick Move Y"));
    }

    // 16:9, 4:3 and 21:9 windows: the layout widens or heightens to the window's shape.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_mission_banner_sits_clear_of_the_touch_controls_and_the_hud(int width, int height)
    {
        using var w = Mission();
        // The window is resized after the mission has loaded, and the settle lets the layout
        // follow before any rectangle is measured.
        w.Engine.Screen.Width = width;
        w.Engine.Screen.Height = height;
        w.Settle(1);
        var banner = w.Manager.banner!;
        Assert.True(banner.IsVisible);
        var rect = banner.ReferenceRect;
        // Every control and readout of the mission's screens, the invisible look pad that fills the right of the screen too.
        var clashes = w.Engine.FindObjectsOfType<Graphic>()
            .Where(g => g.GameObject.Scene == w.Engine.Scenes.ActiveScene && g.IsVisible)
            .Where(g => g.RectTransform.Rect.Overlaps(rect))
            .Select(g => GameEngine.PathOf(g.GameObject))
            .ToList();
        // The paths are collected rather than a count, so a failure names the objects under the
        // banner.
        Assert.Empty(clashes);
    }

    [Fact]
    public void A_look_drag_from_the_bottom_centre_turns_the_view_and_opens_no_advert()
    {
        using var w = Mission();
        var pad = w.Engine.FindObjectOfType<Squadfire.Kits.TouchControls.TouchLookPad>()!;
        var input = w.Engine.Input;
        var from = new System.Numerics.Vector2(960, 1040);
        bool turned = false;
        // The finger goes down and gets a frame of its own before it moves. Each later position is
        // measured from the start, so step 10 is at (1080, 1000).
        input.SetTouchReference(5, from, true);
        w.Engine.Frame(1f / 60);
        for (int i = 1; i <= 10; i++)
        {
            input.SetTouchReference(5, from + new System.Numerics.Vector2(12 * i, -4 * i), true);
            w.Engine.Frame(1f / 60);
            // Remembers a hold seen in any frame of the drag.
            turned |= pad.IsHeld;
        }
        input.SetTouchReference(5, from, false);
        // Settling after the release gives an advert wrongly opened by the touch time to appear
        // before the check.
        w.Settle();
        Assert.True(turned, "the drag did not reach the look pad");
        Assert.Null(w.FullScreen);
    }

    [Fact]
    public void The_banner_makes_room_for_the_rectangle_on_pause_and_takes_its_usual_place_back_in_the_menu()
    {
        using var w = Mission();
        var banner = w.Manager.banner!;
        // BottomLeft is the mission's place for the banner. It moves to Bottom while the pause
        // rectangle is up, must return on resume, and uses Bottom again in the menu.
        Assert.Equal(AdPosition.BottomLeft, banner.Position);
        var c = GameStatManager.instance!;
        c.Pause();
        w.Settle();
        var rectangle = w.Manager.mediumbanner!;
        Assert.True(rectangle.IsVisible);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.False(banner.ReferenceRect.Overlaps(rectangle.ReferenceRect));
        c.Resume();
        w.Settle();
        Assert.False(rectangle.IsVisible);
        Assert.Equal(AdPosition.BottomLeft, banner.Position);

        w.Load(Maps.MenuScene);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal(AdPosition.Bottom, w.Manager.bannerPos);
    }
}
