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
    public required Dictionary<string, GameObject> Buttons { get; init; }
    public required GameObject SniperScope { get; init; }
    /// <summary>The node holding the on-screen controls (joystick and buttons), hidden as one.</summary>
    public required RectTransform Controls { get; init; }
    /// <summary>The aiming parts: the enemy's health under the crosshair, fire-and-zoom, the grenade's throw button.</summary>
    public required AimHudParts Aim { get; init; }
    /// <summary>The crosshair's hit, headshot and kill feedback.</summary>
    public required HitMarker HitMarker { get; init; }
    /// <summary>Fades the on-screen controls by the input in use and shows the keyboard or gamepad prompts.</summary>
    public required TouchControlsFade ControlsFade { get; init; }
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
        var lookPadImage = Ui.Image(canvas, "Look Pad", new UiPlace(new(0.4f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), new Color(1f, 1f, 1f, 0.004f));
        var lookPad = lookPadImage.GameObject.AddComponent<TouchLookPad>();

        // Under every other control, so the buttons stay usable while scoped.
        var scope = Ui.Node(canvas, "SniperScope", UiPlace.Stretch());
        // The lens is as tall as the window at any shape; black runs out from its sides past the window's edges.
        var lens = Ui.Image(scope, "Lens", UiPlace.Stretch(), Color.White, HudArt.ScopeMask());
        lens.RectTransform.KeepAspect(AspectFit.HeightControlsWidth, 1f);
        lens.RaycastTarget = false;
        Ui.Image(lens, "Left", new UiPlace(new(0f, 0f), new(0f, 1f), new(1f, 0.5f), Vector2.Zero, new(4000, 0)), Color.Black).RaycastTarget = false;
        Ui.Image(lens, "Right", new UiPlace(new(1f, 0f), new(1f, 1f), new(0f, 0.5f), Vector2.Zero, new(4000, 0)), Color.Black).RaycastTarget = false;
        scope.GameObject.SetActive(false);
        var sniper = canvas.GameObject.AddComponent<PlayerSniperWeapon>();
        sniper.InputScr = rig.Input;
        sniper.PlayerScr = rig.Vitals;
        sniper.SniperScope = scope.GameObject;
        sniper.WeaponCamera = rig.WeaponCamera;

        var crosshair = Ui.Node(canvas, "Crosshair", UiPlace.Centered(64, 64)).GameObject;
        var dot = Ui.Image(crosshair.GetComponent<RectTransform>()!, "Dot", UiPlace.Centered(6, 6), new Color(0.3f, 1f, 0.3f));
        dot.RaycastTarget = false;
        foreach (var (name, x, y, w, h) in new[] { ("Top", 0f, -20f, 4f, 16f), ("Bottom", 0f, 20f, 4f, 16f), ("Left", -20f, 0f, 16f, 4f), ("Right", 20f, 0f, 16f, 4f) })
            Ui.Image(crosshair.GetComponent<RectTransform>()!, name, UiPlace.Centered(w, h, x, y), new Color(0.3f, 1f, 0.3f)).RaycastTarget = false;
        rig.Vitals.CrosshairImage = dot;
        rig.Vitals.CrosshairObj = crosshair;
        var hitMarker = BuildHitMarker(canvas, crosshair.GetComponent<RectTransform>()!, rig);

        // The weapon panel doubles as the switch control: a tap on it brings out the next gun.
        var panel = Ui.Panel(canvas, "Weapon Panel", new Color(0f, 0f, 0f, 0.4f), UiPlace.Anchored(UiAnchor.TopRight, new(-24, 24), new(420, 150)));
        var next = panel.GameObject.AddComponent<TouchButton>();
        next.ButtonName = InputNames.NextWeapon;
        next.Tap = true;
        var pictureBack = Ui.Image(panel, "Picture Back", UiPlace.At(8, 8, 214, 104), new Color(1f, 1f, 1f, 0.28f));
        pictureBack.RaycastTarget = false;
        var picture = Ui.Image(panel, "Gun Picture", UiPlace.At(10, 10, 210, 100));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var gunName = Ui.Text(panel, "Gun Name", "", UiPlace.At(10, 112, 300, 34), 28f, TextAnchor.MiddleLeft);
        gunName.RaycastTarget = false;
        gunName.Outline = true;
        var switchHint = Ui.Text(panel, "Switch Hint", "TAP: NEXT", UiPlace.At(290, 112, 122, 34), 18f, TextAnchor.MiddleRight, color: new Color(1f, 1f, 1f, 0.6f));
        switchHint.RaycastTarget = false;
        switchHint.Outline = true;
        var ammo = Ui.Text(panel, "Ammo", "0/0", UiPlace.At(226, 14, 186, 90), 52f, TextAnchor.MiddleRight);
        ammo.Bold = true;
        ammo.Outline = true;
        ammo.RaycastTarget = false;

        var healthBack = Ui.Panel(canvas, "Health", new Color(0f, 0f, 0f, 0.45f), UiPlace.At(24, 24, 420, 44));
        healthBack.RaycastTarget = false;
        var bar = Ui.Image(healthBack, "Bar", UiPlace.Stretch(4), new Color(0.2f, 0.85f, 0.3f));
        bar.Type = ImageType.Filled;
        bar.RaycastTarget = false;
        var health = Ui.Text(healthBack, "Health Text", "100%", UiPlace.Stretch(), 30f);
        health.Outline = true;
        rig.Vitals.HealthImage = bar.GameObject;
        rig.Vitals.TextOfHealth = health;
        foreach (var w in rig.Slots)
        {
            w.GunNameOnCanvas = gunName;
            w.GunImageOnCanvas = picture;
            w.GunAmmoOnCanvas = ammo;
        }

        var controls = Ui.Node(canvas, "Controls", UiPlace.Stretch());
        var stick = Ui.Image(controls, "Joystick", UiPlace.Anchored(UiAnchor.BottomLeft, new(110, -90), new(300, 300)), Control, HudArt.Disc());
        var knob = Ui.Image(stick, "Knob", UiPlace.Centered(120, 120), new Color(1f, 1f, 1f, 0.5f), HudArt.Disc());
        knob.RaycastTarget = false;
        var joystick = stick.GameObject.AddComponent<TouchJoystick>();
        joystick.Knob = knob.RectTransform;

        var buttons = new Dictionary<string, GameObject>();
        buttons["NEXT"] = panel.GameObject;
        // Round thumb controls on the right, anchored to the bottom-right corner: the offset is of the control's corner.
        Image Round(string label, string icon, Vector2 anchor, float x, float y, float size)
        {
            var img = Ui.Image(controls, label, UiPlace.Anchored(anchor, new(x, y), new(size, size)), Control, HudArt.Disc());
            var pic = Ui.Image(img, "Icon", UiPlace.Centered(size * 0.46f, size * 0.46f, 0f, -size * 0.08f), Label, HudArt.Icon(icon));
            pic.RaycastTarget = false;
            var caption = Ui.Text(img, "Text", label, UiPlace.Anchored(UiAnchor.Bottom, new(0, -size * 0.12f), new(size, size * 0.22f)), MathF.Max(16f, size * 0.13f), color: Label);
            caption.RaycastTarget = false;
            caption.Outline = true;
            buttons[label] = img.GameObject;
            return img;
        }
        void Hold(string label, string button, string icon, Vector2 anchor, float x, float y, float size, bool tap = false)
        {
            var b = Round(label, icon, anchor, x, y, size).GameObject.AddComponent<TouchButton>();
            b.ButtonName = button;
            b.Tap = tap;
        }
        void Click(string label, float x, float y, Action onClick)
        {
            var b = Ui.Button(controls, label, label, UiPlace.Anchored(UiAnchor.TopRight, new(x, y), new(150, 64)), onClick,
                new Color(0.1f, 0.1f, 0.12f, 0.55f), 24f);
            buttons[label] = b.GameObject;
        }
        var br = UiAnchor.BottomRight;
        Hold("FIRE", InputNames.Fire, "fire", br, -70, -70, 240);
        Hold("AIM", InputNames.Zoom, "aim", br, -330, -45, 150);
        Hold("RELOAD", InputNames.Reload, "reload", br, -300, -250, 130);
        Hold("JUMP", InputNames.Jump, "jump", br, -110, -340, 140);
        Hold("CROUCH", InputNames.Crouch, "crouch", br, -515, -40, 125);
        var grenade = Round("GRENADE", "grenade", br, -480, -225, 120);
        var throwButton = grenade.GameObject.AddComponent<Button>();
        throwButton.TargetGraphic = grenade;
        throwButton.OnClick.AddListener(rig.Weapons.OnGrenade);
        Hold("TP", InputNames.ToggleCamera, "camera", UiAnchor.TopRight, -24, 270, 100);
        Click("GUN", -24, 190, rig.Weapons.MainWeaponBtnFunction);
        Click("PISTOL", -186, 190, rig.Weapons.PistolWeaponBtnFunction);

        // The crouch button's picture shows the stance a press leads to.
        var crouchButton = buttons["CROUCH"].GetComponent<RectTransform>()!;
        var crouchPic = crouchButton.Transform.Find("Icon")!.GameObject;
        crouchPic.Name = "Stand";
        var sit = Ui.Image(crouchButton, "Sit", UiPlace.Centered(125 * 0.46f, 125 * 0.46f, 0f, -125 * 0.08f), Label, HudArt.Icon("stand"));
        sit.RaycastTarget = false;
        rig.Input.CrouchStand = crouchPic;
        rig.Input.CrouchSit = sit.GameObject;
        var screenSettings = canvas.GameObject.AddComponent<PlayScreenSettings>();
        screenSettings.Crosshair = crosshair.GetComponent<RectTransform>();
        screenSettings.Controls = controls;
        var aim = AimHud.Build(rig, canvas, crosshair, controls, buttons);

        // Touch controls show for touch only; the keyboard and the gamepad get small prompts of their own instead.
        var fade = controls.GameObject.AddComponent<TouchControlsFade>();
        // The key caps name the player's own bindings ({Action} is the control bound to it) and follow rebinding.
        fade.KeyboardPrompts = Prompts(canvas, "Keyboard Prompts", BindingDevice.KeyboardMouse,
            [("{Fire}", "FIRE"), ("{Aim}", "AIM"), ("{Reload}", "RELOAD"), ("{Grenade}", "GRENADE")],
            [("{Jump}", "JUMP"), ("{Crouch}", "CROUCH"), ("{Sprint}", "SPRINT"), ("{Toggle Camera}", "CAMERA")]);
        fade.GamepadPrompts = Prompts(canvas, "Gamepad Prompts", BindingDevice.Gamepad,
            [("{Fire}", "FIRE"), ("{Aim}", "AIM"), ("{Reload}", "RELOAD"), ("{Grenade}", "GRENADE")],
            [("{Jump}", "JUMP"), ("{Crouch}", "CROUCH"), ("{Next Weapon}", "NEXT GUN"), ("{Toggle Camera}", "CAMERA")]);

        return new CombatHudParts
        {
            Canvas = canvas, Joystick = joystick, LookPad = lookPad, Ammo = ammo, GunName = gunName, GunPicture = picture,
            Health = health, HealthBar = bar, Crosshair = crosshair, Buttons = buttons, SniperScope = scope.GameObject, HitMarker = hitMarker, Controls = controls,
            Aim = aim,
            ControlsFade = fade,
        };
    }

    /// <summary>
    /// The controls the pause panels list: what, then the keyboard and mouse, then the gamepad; {Action} stands for the
    /// control the player bound to it (the settings screen rebinds them).
    /// </summary>
    public static readonly (string Action, string Keyboard, string Gamepad)[] ControlsTable =
    [
        ("MOVE", "{Move Forward} {Move Left} {Move Back} {Move Right}", "Left stick"),
        ("LOOK", "Mouse", "Right stick"),
        ("FIRE / AIM", "{Fire} / {Aim}", "{Fire} / {Aim}"),
        ("RELOAD", "{Reload}", "{Reload}"),
        ("GRENADE", "{Grenade}  ({Select Grenade}: next)", "{Grenade}  ({Select Grenade})"),
        ("JUMP / CROUCH", "{Jump} / {Crouch}", "{Jump} / {Crouch}"),
        ("PRONE / LEAN", "{Prone} / {Lean Left}, {Lean Right}", "-"),
        ("SPRINT", "{Sprint}", "{Sprint}"),
        ("WEAPONS", "1-9, wheel", "{Next Weapon}, D-pad"),
        ("CAMERA", "{Toggle Camera} (hold: orbit)", "{Toggle Camera}"),
        ("PAUSE", "Esc", "Start"),
    ];

    /// <summary>A panel listing every control for keyboard and mouse and for gamepad (pause screens).</summary>
    public static RectTransform ControlsHelp(Component parent, UiPlace place)
    {
        var panel = MenuKit.Panel(parent, "Controls Help", MenuKit.PanelBg, place);
        var rect = panel.RectTransform;
        MenuKit.Label(panel, "Title", "CONTROLS", UiPlace.Anchored(UiAnchor.Top, new(0, 16), new(500, 60)), 40f, color: MenuKit.Accent, bold: true);
        const float top = 92f, rowH = 44f;
        MenuKit.Label(panel, "Keyboard Head", "KEYBOARD", UiPlace.At(200, top, 160, rowH), 21f, TextAnchor.MiddleLeft, MenuKit.Dim, true);
        MenuKit.Label(panel, "Gamepad Head", "GAMEPAD", UiPlace.At(362, top, 160, rowH), 21f, TextAnchor.MiddleLeft, MenuKit.Dim, true);
        for (int i = 0; i < ControlsTable.Length; i++)
        {
            var (action, keys, pad) = ControlsTable[i];
            float y = top + rowH * (i + 1);
            MenuKit.Label(panel, action, action, UiPlace.At(22, y, 176, rowH), 20f, TextAnchor.MiddleLeft, bold: true);
            Bound(MenuKit.Label(panel, action + " Keys", keys, UiPlace.At(200, y, 160, rowH), 20f, TextAnchor.MiddleLeft), keys, BindingDevice.KeyboardMouse);
            Bound(MenuKit.Label(panel, action + " Pad", pad, UiPlace.At(362, y, 160, rowH), 20f, TextAnchor.MiddleLeft), pad, BindingDevice.Gamepad);
        }
        MenuKit.Label(panel, "Mouse Note", "Click the view to take the mouse; Esc frees it.", UiPlace.Anchored(UiAnchor.Bottom, new(0, -14), new(500, 40)), 18f, color: MenuKit.Dim);
        return rect;
    }

    private static Text Bound(Text text, string template, BindingDevice device, bool upper = false)
    {
        var bound = text.GameObject.AddComponent<BoundText>();
        bound.Target = text;
        bound.Template = template;
        bound.Device = device;
        bound.Upper = upper;
        text.Value = BoundControls.Text(PlayerSettings.Of(text.Engine).Bindings, template, device);
        if (upper) text.Value = text.Value.ToUpperInvariant();
        return text;
    }

    /// <summary>Key caps and what they do, two to a row up the bottom-right edge, hidden until their device is in use.</summary>
    private static GameObject Prompts(Canvas canvas, string name, BindingDevice device, (string Key, string Action)[] top, (string Key, string Action)[] bottom)
    {
        var bindings = PlayerSettings.Of(canvas.Engine).Bindings;
        var items = top.Concat(bottom).ToArray();
        int rows = (items.Length + 1) / 2;
        const float width = 440f, rowH = 50f;
        var root = Ui.Node(canvas, name, UiPlace.Anchored(UiAnchor.BottomRight, new(-26, -26), new(width, rows * rowH)));
        for (int i = 0; i < items.Length; i++)
        {
            var (template, action) = items[i];
            string key = BoundControls.Text(bindings, template, device).ToUpperInvariant();
            float x = (i % 2) * (width / 2f), y = (i / 2) * rowH;
            float capW = 24f + key.Length * 15f;
            var cap = Ui.Image(root, key + " Key", UiPlace.At(x, y + 5, capW, 38), new Color(0.06f, 0.07f, 0.09f, 0.72f));
            cap.RaycastTarget = false;
            var capText = Bound(Ui.Text(cap, "Key", key, UiPlace.Stretch(), 21f, color: MenuKit.Accent), template, device, upper: true);
            capText.Bold = true;
            capText.RaycastTarget = false;
            var label = Ui.Text(root, action, action, UiPlace.At(x + capW + 10f, y, width / 2f - capW - 14f, rowH), 24f, TextAnchor.MiddleLeft,
                color: new Color(1f, 1f, 1f, 0.92f));
            label.Bold = true;
            label.Outline = true;
            label.RaycastTarget = false;
        }
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>The hit marker round the crosshair: four diagonal ticks with a dark edge and a caption below, fed by the player's hits.</summary>
    private static HitMarker BuildHitMarker(Canvas canvas, RectTransform crosshair, PlayerRig rig)
    {
        var marks = Ui.Node(crosshair, "Hit Marker", UiPlace.Centered(72, 72));
        var marker = canvas.GameObject.AddComponent<HitMarker>();
        marker.Marks = marks.GameObject;
        marker.Vitals = rig.Vitals;
        // One picture of four diagonal ticks with a dark edge, so the marker reads on bright sky and sand alike.
        var ticks = Ui.Image(marks, "Ticks", UiPlace.Stretch(), Color.White, HudArt.HitMark());
        ticks.RaycastTarget = false;
        marker.Ticks.Add(ticks);
        var caption = Ui.Text(crosshair, "Hit Caption", "", UiPlace.Centered(520, 60, 0, 92), 40f);
        caption.Bold = true;
        caption.Outline = true;
        caption.RaycastTarget = false;
        marker.Caption = caption;
        marker.Sound = rig.WeaponRoot.GetComponent<AudioSource>();
        (marker.HitClip, marker.HeadshotClip, marker.KillClip) = HitMarker.Clips();
        return marker;
    }
}

/// <summary>Shapes for the play screen drawn in code.</summary>
public static class HudArt
{
    private static Texture2D? _disc;

    private static Texture2D? _scope;

    /// <summary>The scope's view: black outside a round lens, with a thin reticle and a soft dark edge (512 x 512).</summary>
    public static Texture2D ScopeMask()
    {
        if (_scope != null) return _scope;
        const int S = 512;
        return _scope = Texture2D.Paint(S, S, "Scope", (x, y) =>
        {
            float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
            float r = MathF.Sqrt(dx * dx + dy * dy) / (S / 2f);
            float a = r >= 0.98f ? 1f : r > 0.86f ? (r - 0.86f) / 0.12f * 0.85f : 0f;
            bool line = (MathF.Abs(dx) < 1.2f || MathF.Abs(dy) < 1.2f) && r < 0.98f;
            bool post = (MathF.Abs(dx) < 3.5f || MathF.Abs(dy) < 3.5f) && r > 0.45f;
            if (line || post) a = MathF.Max(a, 0.92f);
            return new Color(0f, 0f, 0f, a);
        });
    }

    private static readonly Dictionary<string, Texture2D> Icons = new();
    private static readonly object IconGate = new();

    /// <summary>
    /// A white control icon drawn in code (64 x 64, tinted by the image colour): "fire", "aim", "reload", "jump",
    /// "crouch", "stand", "grenade", "camera", "target", "clock". An unknown name gives a plain dot.
    /// </summary>
    public static Texture2D Icon(string name)
    {
        lock (IconGate)
        {
            if (Icons.TryGetValue(name, out var cached)) return cached;
            var t = DrawIcon(name);
            Icons[name] = t;
            return t;
        }
    }

    private static Texture2D DrawIcon(string name)
    {
        const int S = 64;
        // Signed distance of a pixel to the icon's shape (negative inside), in pixels.
        Func<float, float, float> shape = name switch
        {
            "fire" => (x, y) => Min(Capsule(x, y, 32, 22, 32, 50, 8f), Box(x, y, 32, 52, 10, 3)),
            "aim" => (x, y) => Min(MathF.Abs(Len(x - 32, y - 32) - 20f) - 2f,
                Min(Seg(x, y, 32, 4, 32, 22, 2f), Min(Seg(x, y, 32, 42, 32, 60, 2f), Min(Seg(x, y, 4, 32, 22, 32, 2f), Seg(x, y, 42, 32, 60, 32, 2f))))),
            "reload" => (x, y) => Min(Arc(x, y, 32, 32, 18f, 3f, 40f, 330f), Tri(x, y, 44, 8, 58, 22, 40, 26)),
            "jump" => (x, y) => Min(Seg(x, y, 14, 34, 32, 16, 4f), Min(Seg(x, y, 32, 16, 50, 34, 4f), Seg(x, y, 14, 52, 50, 52, 3f))),
            "crouch" => (x, y) => Min(Seg(x, y, 14, 22, 32, 40, 4f), Min(Seg(x, y, 32, 40, 50, 22, 4f), Seg(x, y, 14, 54, 50, 54, 3f))),
            "stand" => (x, y) => Min(Seg(x, y, 14, 40, 32, 22, 4f), Min(Seg(x, y, 32, 22, 50, 40, 4f), Seg(x, y, 14, 54, 50, 54, 3f))),
            "grenade" => (x, y) => Min(Len(x - 30, y - 38) - 16f, Min(Box(x, y, 30, 20, 6, 4), Min(Seg(x, y, 34, 18, 50, 30, 3f), MathF.Abs(Len(x - 20, y - 14) - 5f) - 1.5f))),
            "target" => (x, y) => Min(MathF.Abs(Len(x - 32, y - 32) - 22f) - 3f, Min(MathF.Abs(Len(x - 32, y - 32) - 10f) - 3f,
                Min(Seg(x, y, 32, 2, 32, 14, 2.5f), Min(Seg(x, y, 32, 50, 32, 62, 2.5f), Min(Seg(x, y, 2, 32, 14, 32, 2.5f), Seg(x, y, 50, 32, 62, 32, 2.5f)))))),
            "clock" => (x, y) => Min(MathF.Abs(Len(x - 32, y - 34) - 24f) - 3.5f, Min(Seg(x, y, 32, 34, 32, 18, 3f), Min(Seg(x, y, 32, 34, 43, 40, 3f), Box(x, y, 32, 5, 7, 3)))),
            "camera" => (x, y) => Min(Len(x - 32, y - 16) - 7f, Min(Capsule(x, y, 32, 30, 32, 42, 8f), Arc(x, y, 32, 44, 24f, 2f, 200f, 340f))),
            _ => (x, y) => Len(x - 32, y - 32) - 10f,
        };
        return Texture2D.Paint(S, S, "Icon " + name, (px, py) => new Color(1f, 1f, 1f, Math.Clamp(0.5f - shape(px + 0.5f, py + 0.5f), 0f, 1f)));
    }

    private static float Min(float a, float b) => MathF.Min(a, b);
    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float Seg(float x, float y, float ax, float ay, float bx, float by, float halfWidth)
    {
        float dx = bx - ax, dy = by - ay;
        float h = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Len(x - ax - dx * h, y - ay - dy * h) - halfWidth;
    }

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r) => Seg(x, y, ax, ay, bx, by, r);

    private static float Box(float x, float y, float cx, float cy, float hw, float hh)
    {
        float dx = MathF.Abs(x - cx) - hw, dy = MathF.Abs(y - cy) - hh;
        return Len(MathF.Max(dx, 0f), MathF.Max(dy, 0f)) + MathF.Min(MathF.Max(dx, dy), 0f);
    }

    // A ring segment between two angles (degrees, clockwise from +x with y down).
    private static float Arc(float x, float y, float cx, float cy, float r, float halfWidth, float from, float to)
    {
        float a = MathF.Atan2(y - cy, x - cx) * 180f / MathF.PI;
        if (a < 0f) a += 360f;
        if (a >= from && a <= to) return MathF.Abs(Len(x - cx, y - cy) - r) - halfWidth;
        float Ends(float deg) => Len(x - cx - r * MathF.Cos(deg * MathF.PI / 180f), y - cy - r * MathF.Sin(deg * MathF.PI / 180f)) - halfWidth;
        return MathF.Min(Ends(from), Ends(to));
    }

    private static float Tri(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float e0 = Edge(x, y, ax, ay, bx, by), e1 = Edge(x, y, bx, by, cx, cy), e2 = Edge(x, y, cx, cy, ax, ay);
        bool inside = (e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0);
        float d = MathF.Min(Seg(x, y, ax, ay, bx, by, 0f), MathF.Min(Seg(x, y, bx, by, cx, cy, 0f), Seg(x, y, cx, cy, ax, ay, 0f)));
        return inside ? -d : d;
    }

    private static float Edge(float x, float y, float ax, float ay, float bx, float by) => (bx - ax) * (y - ay) - (by - ay) * (x - ax);

    private static Texture2D? _vignette;

    /// <summary>Clear in the middle, white towards the edges (tinted by the image colour): screen-edge glows.</summary>
    public static Texture2D Vignette()
    {
        if (_vignette != null) return _vignette;
        const int S = 128;
        return _vignette = Texture2D.Paint(S, S, "Vignette", (x, y) =>
        {
            float dx = (x + 0.5f) / S * 2f - 1f, dy = (y + 0.5f) / S * 2f - 1f;
            float r = MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) * 0.6f + MathF.Sqrt(dx * dx + dy * dy) * 0.4f;
            float a = Math.Clamp((r - 0.55f) / 0.45f, 0f, 1f);
            return new Color(1f, 1f, 1f, a * a);
        });
    }

    private static Texture2D? _hitMark;
    private static readonly (float X, float Y)[] Diagonals = [(1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f)];

    /// <summary>The hit marker: four white ticks on the diagonals round an open centre, edged in black (96 x 96, tinted by the image colour).</summary>
    public static Texture2D HitMark()
    {
        if (_hitMark != null) return _hitMark;
        const int S = 96;
        return _hitMark = Texture2D.Paint(S, S, "Hit Mark", (x, y) =>
        {
            float px = x + 0.5f - S / 2f, py = y + 0.5f - S / 2f, d = float.MaxValue;
            foreach (var (dx, dy) in Diagonals)
            {
                const float inner = 17f, outer = 42f, k = 0.70710678f;
                d = MathF.Min(d, Seg(px, py, dx * inner * k, dy * inner * k, dx * outer * k, dy * outer * k, 0f));
            }
            // White core, black edge.
            float core = Math.Clamp(3.4f - d, 0f, 1f), edge = Math.Clamp(5.6f - d, 0f, 1f);
            return new Color(core, core, core, MathF.Max(core, edge * 0.75f));
        });
    }

    /// <summary>A soft white disc with a ring (tinted by the image colour).</summary>
    public static Texture2D Disc()
    {
        if (_disc != null) return _disc;
        const int S = 128;
        return _disc = Texture2D.Paint(S, S, "Disc", (x, y) =>
        {
            float dx = (x + 0.5f - S / 2f) / (S / 2f), dy = (y + 0.5f - S / 2f) / (S / 2f);
            float r = MathF.Sqrt(dx * dx + dy * dy);
            return new Color(1f, 1f, 1f, r > 1f ? 0f : r > 0.9f ? 1f : 0.55f);
        });
    }
}
