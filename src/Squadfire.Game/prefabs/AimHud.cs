using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>The play screen's aiming parts that <see cref="AimHud"/> adds.</summary>
public sealed class AimHudParts
{
    public required GameObject HPText { get; init; }
    public required GameObject FireAndZoom { get; init; }
    public required GameObject Throw { get; init; }
    public required GameObject SwitchButtons { get; init; }
}

/// <summary>
/// Adds the aiming parts to the play screen and wires the weapons to them (as the scene editor would): the
/// crosshair's grow and shrink clips, the enemy's health under the crosshair, the sniper guns' fire-and-zoom
/// button, the grenade's throw button with its put-away control, and the switch controls a grenade hides.
/// </summary>
public static class AimHud
{
    private static readonly Color Control = new(1f, 1f, 1f, 0.22f);
    private static readonly Color Label = new(1f, 1f, 1f, 0.9f);

    /// <summary>The arms' distance from the crosshair's centre, standing still and moving.</summary>
    public const float SmallSpread = 20f, LargeSpread = 34f;

    /// <summary>Called by <see cref="CombatHud"/> once its controls exist.</summary>
    public static AimHudParts Build(PlayerRig rig, Canvas canvas, GameObject crosshair, RectTransform controls, Dictionary<string, GameObject> buttons)
    {
        CrosshairClips(crosshair);

        var hp = Ui.Text(canvas, "HPText", "HP: 100%", UiPlace.Centered(260, 44, 0, 64), 32f, color: TargetingVitals.EnemyColour);
        hp.Bold = true;
        hp.Outline = true;
        hp.RaycastTarget = false;
        hp.GameObject.SetActive(false);
        rig.Vitals.HPText = hp.GameObject;

        // Sniper guns fire from here instead of the fire button: hold to look through the scope, let go to shoot.
        var snipe = Round(controls, "FIRE ZOOM", "aim", UiAnchor.BottomRight, -70, -70, 240);
        snipe.GameObject.AddComponent<FireAndZoomButton>();
        snipe.GameObject.SetActive(false);
        buttons["FIRE ZOOM"] = snipe.GameObject;

        // The grenade's throw button: pressing spends a grenade and arms the throw, letting go throws.
        var throwImage = Round(controls, "THROW", "grenade", UiAnchor.BottomRight, -470, -370, 150);
        throwImage.Color = new Color(0.95f, 0.64f, 0.13f, 0.45f);
        var throwButton = throwImage.GameObject.AddComponent<Button>();
        throwButton.TargetGraphic = throwImage;
        throwImage.GameObject.AddComponent<TouchButton>().ButtonName = InputNames.Fire;
        var putAway = Ui.Image(throwImage, "PutAway", UiPlace.Anchored(UiAnchor.TopLeft, new(-20, -20), new(64, 64)), new Color(0.1f, 0.1f, 0.12f, 0.8f), HudArt.Disc());
        Ui.Image(putAway, "Icon", UiPlace.Centered(30, 30), Label, Icons.Get("close")).RaycastTarget = false;
        var putAwayButton = putAway.GameObject.AddComponent<Button>();
        putAwayButton.TargetGraphic = putAway;
        throwImage.GameObject.SetActive(false);
        buttons["THROW"] = throwImage.GameObject;

        // The controls a grenade in hand takes the place of.
        var switchButtons = Ui.Node(controls, "Switch Buttons", UiPlace.Stretch());
        foreach (var name in new[] { "GUN", "PISTOL" })
            if (buttons.TryGetValue(name, out var b)) b.Transform.SetParent(switchButtons.Transform, false);

        foreach (var w in rig.Slots)
        {
            w.SwitchButton = switchButtons.GameObject;
            w.FireAndZoomButton = snipe.GameObject;
            w.FireButton = w.isGrenade ? throwImage.GameObject : buttons["FIRE"];
            if (!w.isGrenade || w is not PlayerGun grenade) continue;
            throwButton.OnClick.AddListener(() =>
            {
                if (grenade.GameObject.ActiveInHierarchy) grenade.DoFireOfGrenade();
            });
            putAwayButton.OnClick.AddListener(() =>
            {
                if (grenade.GameObject.ActiveInHierarchy) grenade.ChangeGrenade();
            });
        }

        return new AimHudParts { HPText = hp.GameObject, FireAndZoom = snipe.GameObject, Throw = throwImage.GameObject, SwitchButtons = switchButtons.GameObject };
    }

    private static Image Round(RectTransform controls, string label, string icon, Vector2 anchor, float x, float y, float size)
    {
        var img = Ui.Image(controls, label, UiPlace.Anchored(anchor, new(x, y), new(size, size)), Control, HudArt.Disc());
        Ui.Image(img, "Icon", UiPlace.Centered(size * 0.46f, size * 0.46f, 0f, -size * 0.08f), Label, HudArt.Icon(icon)).RaycastTarget = false;
        Ui.Text(img, "Text", label, UiPlace.Anchored(UiAnchor.Bottom, new(0, -size * 0.12f), new(size, size * 0.22f)), MathF.Max(16f, size * 0.13f), color: Label)
            .RaycastTarget = false;
        return img;
    }

    // "CrosshairLarge" spreads the four arms while the player moves, "CrosshairSmall" draws them back in.
    private static void CrosshairClips(GameObject crosshair)
    {
        var player = crosshair.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        player.AddClip(Spread("CrosshairLarge", SmallSpread, LargeSpread));
        player.AddClip(Spread("CrosshairSmall", LargeSpread, SmallSpread));
    }

    private static AnimationClip Spread(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        foreach (var (arm, dx, dy) in new[] { ("Top", 0f, -1f), ("Bottom", 0f, 1f), ("Left", -1f, 0f), ("Right", 1f, 0f) })
        {
            float sx = dx, sy = dy;
            clip.SetCurve(arm, go =>
            {
                var rt = go.GetComponent<RectTransform>();
                return rt == null ? null : d => rt.AnchoredPosition = new Vector2(sx * d, sy * d);
            }, AnimationCurve.EaseInOut(0f, from, 0.15f, to));
        }
        return clip;
    }
}
