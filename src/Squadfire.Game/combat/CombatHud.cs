/*
 * Build creates the play screen's controls on one canvas and hands them to the rig: the crosshair
 * and health to the vitals, the panel fields to each weapon slot, the crouch signs to the input
 * component. Touches travel back two ways: held buttons carry an input name, while click buttons
 * call the weapons component directly. The rig's slots, vitals, input and weapons must therefore
 * exist before Build is called. The returned parts give access to the same objects, and HudArt
 * supplies the one disc picture that the joystick and round buttons share.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>The parts of the play screen a test or a mission may press or read.</summary>
public sealed class CombatHudParts
{
    public required Canvas Canvas { get; init; }
    public required TouchJoystick Joystick { get; init; }
    public required TouchLookPad LookPad { get; init; }
    public required Text Ammo { get; init; }
    public required Text GunName { get; init; }
    public required Image GunPicture { get; init; }
    public required Text Health { get; init; }
    public required Image HealthBar { get; init; }
    public required GameObject Crosshair { get; init; }
    /// <summary>
    /// Keyed by the label on the button, not by its input name: the zoom button is found under
    /// "AIM".
    /// </summary>
    public required Dictionary<string, GameObject> Buttons { get; init; }
}

/// <summary>Builds the play screen over a player rig: crosshair, weapon panel, health, and the on-screen touch controls.</summary>
public static class CombatHud
{
    private static readonly Color Control = new(1f, 1f, 1f, 0.22f);
    private static readonly Color Label = new(1f, 1f, 1f, 0.9f);

    /// <summary>Builds the canvas (inside a scene builder) and wires the weapons' panel fields and the buttons.</summary>
    public static CombatHudParts Build(PlayerRig rig)
    {
        rig.Root.Engine.RequireSystem<EventSystem>();
        var canvas = Ui.Canvas("Play Canvas", 10);
        // Covers the right 60 % of the screen at full height and is created before the buttons
        // that share this area. The alpha of 0.004 is about one step of 255, so it cannot be seen.
        var lookPadImage = Ui.Image(canvas, "Look Pad", new UiPlace(new(0.4f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), new Color(1f, 1f, 1f, 0.004f));
        var lookPad = lookPadImage.GameObject.AddComponent<TouchLookPad>();

        var crosshair = Ui.Node(canvas, "Crosshair", UiPlace.Centered(64, 64)).GameObject;
        var dot = Ui.Image(crosshair.GetComponent<RectTransform>()!, "Dot", UiPlace.Centered(6, 6), new Color(0.3f, 1f, 0.3f));
        // The crosshair lies over the look pad, so its pictures must not catch touches meant for
        // looking around.
        dot.RaycastTarget = false;
        // Positive y points down here, so the top bar sits at -20. Each bar is 16 long and centred
        // 20 from the middle, reaching from 12 to 28 and leaving a gap around the dot.
        foreach (var (name, x, y, w, h) in new[] { ("Top", 0f, -20f, 4f, 16f), ("Bottom", 0f, 20f, 4f, 16f), ("Left", -20f, 0f, 16f, 4f), ("Right", 20f, 0f, 16f, 4f) })
            Ui.Image(crosshair.GetComponent<RectTransform>()!, name, UiPlace.Centered(w, h, x, y), new Color(0.3f, 1f, 0.3f)).RaycastTarget = false;
        rig.Vitals.CrosshairImage = dot;
        rig.Vitals.CrosshairObj = crosshair;

        var panel = Ui.Panel(canvas, "Weapon Panel", new Color(0f, 0f, 0f, 0.35f), UiPlace.Anchored(UiAnchor.TopRight, new(-24, 24), new(420, 150)));
        panel.RaycastTarget = false;
        var picture = Ui.Image(panel, "Gun Picture", UiPlace.At(10, 10, 200, 100));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var gunName = Ui.Text(panel, "Gun Name", "", UiPlace.At(10, 108, 400, 36), 30f, TextAnchor.MiddleLeft);
        var ammo = Ui.Text(panel, "Ammo", "0/0", UiPlace.At(215, 20, 195, 80), 52f, TextAnchor.MiddleRight);
        ammo.Bold = true;
        ammo.Outline = true;

        var healthBack = Ui.Panel(canvas, "Health", new Color(0f, 0f, 0f, 0.45f), UiPlace.At(24, 24, 420, 44));
        healthBack.RaycastTarget = false;
        var bar = Ui.Image(healthBack, "Bar", UiPlace.Stretch(4), new Color(0.2f, 0.85f, 0.3f));
        // A filled image can show part of its length, which lets the bar shrink without changing
        // its layout.
        bar.Type = ImageType.Filled;
        bar.RaycastTarget = false;
        var health = Ui.Text(healthBack, "Health Text", "100%", UiPlace.Stretch(), 30f);
        rig.Vitals.HealthImage = bar.GameObject;
        rig.Vitals.TextOfHealth = health;
        // The slots share one set of fields, so the panel shows what was written last. A weapon
        // added to the rig after this loop has no panel fields from here.
        foreach (var w in rig.Slots)
        {
            w.GunNameOnCanvas = gunName;
            w.GunImageOnCanvas = picture;
            w.GunAmmoOnCanvas = ammo;
        }

        var stick = Ui.Image(canvas, "Joystick", UiPlace.Anchored(UiAnchor.BottomLeft, new(110, -90), new(300, 300)), Control, HudArt.Disc());
        var knob = Ui.Image(stick, "Knob", UiPlace.Centered(120, 120), new Color(1f, 1f, 1f, 0.5f), HudArt.Disc());
        // Touches on the knob go to the larger disc beneath it, where the joystick component sits.
        knob.RaycastTarget = false;
        var joystick = stick.GameObject.AddComponent<TouchJoystick>();
        joystick.Knob = knob.RectTransform;

        var buttons = new Dictionary<string, GameObject>();
        // Makes a round button tied to an input name. The label is also the key in the dictionary,
        // so a repeated label would replace the earlier entry; the text scales with the button, 46
        // for a size of 230.
        void Hold(string label, string button, float x, float y, float size, bool tap = false)
        {
            var img = Ui.Image(canvas, label, UiPlace.Anchored(UiAnchor.BottomRight, new(x, y), new(size, size)), Control, HudArt.Disc());
            Ui.Text(img, "Text", label, UiPlace.Stretch(), size * 0.2f, color: Label);
            var b = img.GameObject.AddComponent<TouchButton>();
            b.ButtonName = button;
            b.Tap = tap;
            buttons[label] = img.GameObject;
        }
        // Makes a flat button that runs an action instead of feeding an input name; its height is
        // 0.6 of its width, so 150 gives 90.
        void Click(string label, float x, float y, float size, Action onClick)
        {
            var b = Ui.Button(canvas, label, label, UiPlace.Anchored(UiAnchor.BottomRight, new(x, y), new(size, size * 0.6f)), onClick,
                new Color(0.1f, 0.1f, 0.12f, 0.55f), size * 0.17f);
            buttons[label] = b.GameObject;
        }
        // Places are offsets from the bottom right corner, with negative values going left and up.
        Hold("FIRE", InputNames.Fire, -90, -90, 230);
        Hold("AIM", InputNames.Zoom, -350, -70, 150);
        Hold("RELOAD", InputNames.Reload, -100, -360, 130);
        Hold("JUMP", InputNames.Jump, -330, -260, 130);
        Hold("CROUCH", InputNames.Crouch, -530, -60, 120);
        Hold("TP", InputNames.ToggleCamera, -100, -520, 110);
        Hold("NEXT", InputNames.NextWeapon, -260, -470, 110, tap: true);
        Click("GUN", -540, -240, 150, rig.Weapons.MainWeaponBtnFunction);
        Click("PISTOL", -720, -240, 150, rig.Weapons.PistolWeaponBtnFunction);
        Click("GRENADE", -720, -90, 150, rig.Weapons.OnGrenade);

        // The key must match the label given to Hold above, or this lookup throws. Both signs
        // occupy the same spot on the button, and the input component receives each as a separate
        // object.
        var crouchIcon = buttons["CROUCH"].GetComponent<RectTransform>()!;
        rig.Input.CrouchStand = Ui.Text(crouchIcon, "Stand", "^", UiPlace.Anchored(UiAnchor.Top, new(0, 4), new(40, 30)), 28f).GameObject;
        rig.Input.CrouchSit = Ui.Text(crouchIcon, "Sit", "v", UiPlace.Anchored(UiAnchor.Top, new(0, 4), new(40, 30)), 28f).GameObject;

        return new CombatHudParts
        {
            Canvas = canvas, Joystick = joystick, LookPad = lookPad, Ammo = ammo, GunName = gunName, GunPicture = picture,
            Health = health, HealthBar = bar, Crosshair = crosshair, Buttons = buttons,
        };
    }
}

/// <summary>Shapes for the play screen drawn in code.</summary>
public static class HudArt
{
    /// <summary>
    /// Drawn on first use and then kept, so the pixel loop runs once however many controls ask for
    /// it.
    /// </summary>
    private static Texture2D? _disc;

    /// <summary>A soft white disc with a ring (tinted by the image colour).</summary>
    public static Texture2D Disc()
    {
        if (_disc != null) return _disc;
        const int S = 128;
        var t = new Texture2D(S, S, "Disc");
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                // Measures from the pixel's centre and scales to the disc's radius, so x runs from
                // about -0.992 at pixel 0 to 0.992 at pixel 127.
                float dx = (x + 0.5f - S / 2f) / (S / 2f), dy = (y + 0.5f - S / 2f) / (S / 2f);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Clear outside the circle, solid in the outer tenth, which is a ring about 6
                // pixels wide, and 0.55 within it.
                float a = r > 1f ? 0f : r > 0.9f ? 1f : 0.55f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.MarkChanged();
        return _disc = t;
    }
}
