using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// The mission's play parts beyond the controller's screens, wired as the scene editor would: the grenade counter
/// on the grenade button and the gameplay tutorial.
/// </summary>
public static class MissionPlayParts
{
    /// <summary>Called by the mission's scene builder once the screens exist.</summary>
    public static void Build(PlayerRig rig, GameStatManager c, MissionHudParts hud, GameObject scripts, SoldierParts ally)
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
        string scene = first?.Map ?? "";
        Ally(scripts, hud, ally, scene);
        TutorialHud.Build(rig, c, hud, scene, first?.PlayerSpawn ?? new Spot(0f, 0f, 0f));
    }

    /// <summary>Seconds from the moment no ally is left to the next ally.</summary>
    public const float AllyRespawnSeconds = 8f;

    /// <summary>Where a new ally comes in: behind the player's start, facing the field.</summary>
    public static readonly Vector3 AllyRespawnPoint = new(1.5f, 0f, -7.5f);

    // The ally's script on "Scripts", its bar under the coins, and the respawn point and template in its look.
    private static void Ally(GameObject scripts, MissionHudParts hud, SoldierParts ally, string scene)
    {
        var engine = scripts.Engine;
        var helper = scripts.AddComponent<PlayerHelperScript>();
        helper.HelperNo = AllyLooks.HelperNoOf(scene);
        helper.SuitMaterial.AddRange(AllyLooks.Suits);
        helper.HeadMaterial.AddRange(AllyLooks.Heads);
        helper.HelperMesh = ally.Figure.GameObject;
        helper.TimeToSpawnHelperAiAgain = AllyRespawnSeconds;
        helper.HelperAI = MissionSoldiers.AllyTemplate(PlayerHelperScript.LookOf(AllyLooks.Suits, AllyLooks.Heads, helper.HelperNo));
        var point = new GameObject(engine, "HelperRespawnPoint");
        point.Transform.Position = AllyRespawnPoint;
        helper.HelperTransform = point.Transform;

        var canvas = hud.Play.Canvas;
        var box = Ui.Image(canvas, "Ally Health", UiPlace.At(68, 140, 300, 40), new Color(0.04f, 0.05f, 0.06f, 0.55f));
        box.RaycastTarget = false;
        var label = Ui.Text(box, "Label", "ALLY", UiPlace.At(10, 0, 70, 40), 24f, TextAnchor.MiddleLeft, color: new Color(0.55f, 0.75f, 1f));
        label.Bold = true;
        label.RaycastTarget = false;
        var track = Ui.Image(box, "Track", UiPlace.At(84, 10, 206, 20), new Color(1f, 1f, 1f, 0.12f));
        track.RaycastTarget = false;
        var bar = Ui.Image(track, "HelperHealthImage", UiPlace.Stretch(), new Color(0.25f, 0.55f, 1f));
        bar.Type = ImageType.Filled;
        bar.RaycastTarget = false;
        helper.HelperHealthImage = bar;
    }
}
