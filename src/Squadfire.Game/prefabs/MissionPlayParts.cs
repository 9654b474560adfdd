using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The mission's play parts beyond the controller's screens, wired as the scene editor would: the grenade counter
/// on the grenade button and the gameplay tutorial.
/// </summary>
public static class MissionPlayParts
{
    /// <summary>Called by the mission's scene builder once the screens exist.</summary>
    public static void Build(PlayerRig rig, GameStatManager c, MissionHudParts hud, GameObject scripts)
    {
        foreach (var w in rig.Slots)
            if (w.isGrenade) w.GrenadeCount = c.GrenadeCount;

        // The line that names a pickup, and the watch button of video pickups.
        var toastText = Ui.Text(hud.Play.Canvas, PickupFlourish.ToastName, "", UiPlace.Anchored(UiAnchor.Top, new(0, 300), new(700, 60)), 44f);
        toastText.Bold = true;
        toastText.Outline = true;
        toastText.RaycastTarget = false;
        toastText.GameObject.SetActive(false);
        var toast = hud.Play.Canvas.GameObject.AddComponent<PickupToast>();
        toast.Label = toastText;
        var watch = Ui.Node(hud.Play.Canvas, Pickup1.WatchButtonName, UiPlace.Anchored(UiAnchor.Top, new(0, 220), new(460, 90)));
        var offer = watch.GameObject.AddComponent<VideoOfferButton>();
        offer.Offer = MissionVideoOffer.Gun;
        offer.Face = MenuKit.Button(watch, "Watch", "WATCH VIDEO: GET THIS GUN", "video", UiPlace.Stretch(), new Color(0.55f, 0.2f, 0.62f), offer.Press, 28f).GameObject;
        watch.GameObject.SetActive(false);

        var first = c.Levels.Count > 0 ? c.Levels[0].DataAs<LevelData>() : null;
        TutorialHud.Build(rig, c, hud, first?.Map ?? "", first?.PlayerSpawn ?? new Spot(0f, 0f, 0f));
    }
}
