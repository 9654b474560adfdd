/*
 * Walks the player onto pickups in a running mission and checks the video button that appears.
 * Mission prepares the world and holds the soldiers still; Walk and WalkUntil then steer through
 * the movement axis, so contact comes from real movement. One test follows the video pickup from
 * contact to the gun and its removal, and the other covers the button a plain pickup shares
 * through TutorialScript.ins.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Mission;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Ads;

/// <summary>The video pickup and the shared watch button with the advert service running.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class VideoPickupTests
{
    private static AdsWorld Mission()
    {
        var w = new AdsWorld(online: true, preset: s =>
        {
            Keys.ApplyFirstInstall(s);
            s.SetInt(Keys.Energy, 10);
        });
        var scene = MissionLaunch.Prepare(w.Store, 1, 1, out var error) ?? throw new InvalidOperationException(error);
        w.Load(scene);
        MissionWorld.FreezeSoldiers(w.Engine);
        w.Advance(2.5f);
        return w;
    }

    /// <summary>
    /// The axis keeps its value until it is set again, so it must be returned to 0 or the player
    /// walks on through the rest of the test.
    /// </summary>
    private static void Walk(AdsWorld w, float forward, float seconds)
    {
        w.Engine.Input.SetAxis(InputNames.MoveY, forward, "test");
        w.Advance(seconds);
        w.Engine.Input.SetAxis(InputNames.MoveY, 0f, "test");
        w.Advance(0.05f);
    }

    /// <summary>Walks until a condition holds (at most a few seconds), then stops.</summary>
    private static void WalkUntil(AdsWorld w, float forward, Func<bool> done)
    {
        w.Engine.Input.SetAxis(InputNames.MoveY, forward, "test");
        // Gives up silently after 300 frames, 5 seconds at 60 per second, so the caller has to
        // assert the condition afterwards.
        for (int i = 0; i < 300 && !done(); i++) w.Engine.Frame(1f / 60f);
        w.Engine.Input.SetAxis(InputNames.MoveY, 0f, "test");
        w.Advance(0.05f);
    }

    [Fact]
    public void Walking_onto_the_video_pickup_offers_its_video_and_a_watched_video_gives_a_gun_and_removes_it()
    {
        using var w = Mission();
        var video = w.Engine.FindObjectOfType<Pickup1>()!;
        // The pickup script sits on a child; its parent is the object to move and the one that
        // must be gone at the end.
        var item = video.Transform.Parent!.GameObject;
        Assert.True(item.ActiveInHierarchy);
        Assert.Same(video, Pickup1.ins);
        var player = w.Engine.Find("FPS Player")!.Transform;
        // Dropping the height and normalising again keeps the item level with the player and
        // exactly 2 units away, whatever the pitch of the view.
        var ahead = Vector3.Normalize(new Vector3(player.Forward.X, 0, player.Forward.Z));
        item.Transform.Position = player.Position + ahead * 2f;
        w.Advance(0.05f);

        var watch = video.WatchButton!;
        WalkUntil(w, 1f, () => watch.ActiveSelf);
        Assert.True(watch.ActiveSelf);
        Assert.True(watch.GetComponent<VideoOfferButton>()!.Face!.ActiveSelf);
        Assert.False(video.Droppage!.ActiveSelf);
        // Backing off must hide the button and returning must show it again, so leaving without
        // watching does not use up the pickup.
        WalkUntil(w, -1f, () => !watch.ActiveSelf);
        Assert.False(watch.ActiveSelf);
        WalkUntil(w, 1f, () => watch.ActiveSelf);
        Assert.True(watch.ActiveSelf);

        var offers = w.Engine.FindObjectOfType<ShowRewardedAd>()!;
        watch.GetComponent<VideoOfferButton>()!.Press();
        w.Settle();
        Assert.Equal("Rewarded", w.FullScreen);
        w.Advance((float)AdsWorld.Quick.RewardedVideoSeconds + 0.2f);
        w.CloseFullScreen();
        w.Settle();
        Assert.InRange(offers.LastGunGiven, 3, 5);
        // The pickup and its button go only after the reward has been given.
        Assert.False(item.ActiveSelf);
        Assert.False(watch.ActiveSelf);
    }

    [Fact]
    public void A_plain_pickup_shows_the_shared_gun_video_button_while_the_service_runs()
    {
        using var w = Mission();
        var player = w.Engine.Find("FPS Player")!.Transform;
        var ahead = Vector3.Normalize(new Vector3(player.Forward.X, 0, player.Forward.Z));
        var drop = Pickups.Build(null, DropKind.Ammo, hidden: false);
        drop.Transform.Position = player.Position + ahead * 2f;
        w.Advance(0.05f);
        // 0.8 seconds of walking covers the 2 units to the drop.
        Walk(w, 1f, 0.8f);
        var shared = TutorialScript.ins!.WatchButton!;
        Assert.True(shared.ActiveSelf);
        Assert.True(shared.GetComponent<VideoOfferButton>()!.Face!.ActiveSelf);
        // The player stands still here, so the shared button goes away with time and not because
        // he walked off.
        w.Advance(2.2f);
        Assert.False(shared.ActiveSelf);
    }
}
