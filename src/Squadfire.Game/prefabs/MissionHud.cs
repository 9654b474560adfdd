/*
 * Assembles a mission's whole user interface in one pass and hands the finished objects to the
 * controller that runs them. Build takes the play screen made by CombatHud, adds readouts and
 * touch controls to its canvas, then makes a second canvas for the pop-up windows and a third for
 * loading. The Build helpers share no static state: they attach button handlers from the
 * GameStatManager and store the objects it will switch or write to in its fields and lists. The
 * windows are left inactive, so showing them is up to the controller and the handlers. Several of
 * those lists are only appended to, so Build expects a manager that has not been through it
 * before.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>The parts of the mission's screens a test or a script may press or read.</summary>
public sealed class MissionHudParts
{
    /// <summary>
    /// Build adds "HEALTH" and "FIRE2" to this object's Buttons, so both are found there beside the
    /// play screen's own buttons.
    /// </summary>
    public required CombatHudParts Play { get; init; }
    /// <summary>
    /// Parent of the pause, settings, completion, offer, failure and gun windows. The loading panel
    /// is not under it, because it has a canvas of its own.
    /// </summary>
    public required Canvas Panels { get; init; }
    /// <summary>
    /// The same object as the counter's EnemyCountText; it reads "0/0" until something writes to
    /// it.
    /// </summary>
    public required Text EnemyCount { get; init; }
    public required Text Clock { get; init; }
    public required Text Coins { get; init; }
    public required HitMarker HitMarker { get; init; }
    public required RectTransform DamageArrows { get; init; }
    /// <summary>
    /// The full-screen root of the settings window, not its inner box. It is inactive after Build,
    /// and the pause window's SETTINGS button switches it on.
    /// </summary>
    public required GameObject SettingsPanel { get; init; }
}

/// <summary>
/// Builds the mission's screens over the play screen of <see cref="CombatHud"/> and wires the mission controller
/// (as the scene editor would): counters, clock, coins, kit and grenade buttons, pause, and the pause, settings,
/// completion, bonus offer, failure, gun offer and loading panels.
/// </summary>
public static class MissionHud
{
    /// <summary>
    /// Backing for the readouts made by Glass4, a little over half opaque so the view still shows
    /// behind the figures.
    /// </summary>
    private static readonly Color Glass = new(0.04f, 0.05f, 0.06f, 0.55f);
    private static readonly Color Control = new(1f, 1f, 1f, 0.22f);
    /// <summary>
    /// Backdrop behind the windows. Inside this class a plain Dim means this colour; MenuKit.Dim is
    /// a separate grey used here for minor text.
    /// </summary>
    private static readonly Color Dim = new(0.01f, 0.01f, 0.02f, 0.78f);

    /// <summary>The blood colours offered in the settings, by index.</summary>
    public static readonly IReadOnlyList<(string Name, Color Colour)> BloodColours =
    [
        ("RED", new Color(0.62f, 0.03f, 0.03f)), ("DARK", new Color(0.3f, 0.02f, 0.04f)),
        ("GREEN", new Color(0.2f, 0.55f, 0.1f)), ("BLUE", new Color(0.1f, 0.3f, 0.7f)),
    ];

    /// <summary>Builds the screens inside a scene builder; <paramref name="c"/> and <paramref name="counter"/> get their fields wired.</summary>
    public static MissionHudParts Build(PlayerRig rig, GameStatManager c, EnemyCounterCheck counter)
    {
        // Has to come first: the code below draws on this canvas and looks up its Buttons,
        // Controls, HealthBar and HitMarker.
        var play = CombatHud.Build(rig);
        var canvas = play.Canvas;
        // Two scopes for the controller: PlayerCanvas is the whole play screen with its readouts,
        // GamePlayCanvas only the touch controls on it.
        c.PlayerCanvas = canvas.GameObject;
        c.GamePlayCanvas = play.Controls.GameObject;
        c.PlayerScr = rig.Vitals;
        c.SensitivityScr = rig.Look;
        c.Fire1 = play.Buttons["FIRE"];

        // Health: the bar CombatHud made, read from the hit points every frame, and a red flash over the view.
        var hurt = Ui.Image(canvas, "Hurt Flash", UiPlace.Stretch(), new Color(0.7f, 0f, 0f, 0f), HudArt.Vignette());
        // The flash covers the full screen, so as a raycast target it would take presses meant for
        // the controls. Being the first sibling keeps it beneath the readouts and buttons.
        hurt.RaycastTarget = false;
        hurt.Transform.SetAsFirstSibling();
        var health = canvas.GameObject.AddComponent<PlayerHealthDisplay>();
        health.Vitals = rig.Vitals;
        // The bar and the percent are the vitals' own readout; this display adds the hurt flash.
        health.HurtFlash = hurt;
        // Relies on the bar being nested in a box that has a RectTransform; the box, not the bar,
        // is what gets moved and given the cross.
        var healthBox = play.HealthBar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        Ui.Image(healthBox, "Cross", UiPlace.Anchored(UiAnchor.Left, new(-40, 0), new(34, 34)), new Color(0.95f, 0.3f, 0.25f), Icons.Get("medkit"))
            .RaycastTarget = false;
        // The cross starts 40 units left of the box, so at x = 68 the box leaves room for it.
        healthBox.AnchoredPosition = new Vector2(68, 24);

        // Coins under the health bar.
        var coinBox = Glass4(canvas, "Coins", UiPlace.At(68, 80, 220, 50));
        MenuKit.Icon(coinBox, "Icon", "coin", UiPlace.Anchored(UiAnchor.Left, new(8, 0), new(36, 36)), MenuKit.Accent);
        // Stretched across the parent, so the size is a difference from the box: 220 - 60 = 160
        // wide, starting at 52. That clears the icon, which ends at 44, and leaves 8 units on the
        // right.
        var coins = Ui.Text(coinBox, "Value", "0", new UiPlace(Vector2.Zero, Vector2.One, new(0, 0.5f), new(52, 0), new(-60, 0)), 30f, TextAnchor.MiddleLeft);
        coins.Bold = true;
        coins.GameObject.AddComponent<SetScore>();

        // Pause, to the right of the health bar.
        var pause = MenuKit.Button(canvas, "PauseButton", "", null, UiPlace.At(504, 20, 76, 76), new Color(0.1f, 0.11f, 0.13f, 0.7f), c.Pause);
        // The pause sign is drawn from two bars, since the button has neither label nor icon: 12
        // wide at -11 and 11, they cover -17 to -5 and 5 to 17, with a gap of 10.
        foreach (var x in new[] { -11f, 11f })
            Ui.Image(pause, "Bar", UiPlace.Centered(12, 36, x, 0), Color.White).RaycastTarget = false;

        // Enemy count and clock, top centre.
        var count = Glass4(canvas, "Enemies", UiPlace.Anchored(UiAnchor.Top, new(-120, 20), new(220, 70)));
        Ui.Image(count, "Icon", UiPlace.Anchored(UiAnchor.Left, new(12, 0), new(42, 42)), new Color(0.95f, 0.35f, 0.25f), HudArt.Icon("target")).RaycastTarget = false;
        var countText = Ui.Text(count, "EnemyCountText", "0/0", new UiPlace(Vector2.Zero, Vector2.One, new(0, 0.5f), new(62, 0), new(-70, 0)), 40f, TextAnchor.MiddleLeft);
        countText.Bold = true;
        countText.Outline = true;
        var clock = Glass4(canvas, "Clock", UiPlace.Anchored(UiAnchor.Top, new(120, 20), new(220, 70)));
        Ui.Image(clock, "Icon", UiPlace.Anchored(UiAnchor.Left, new(12, 0), new(40, 40)), Color.White, HudArt.Icon("clock")).RaycastTarget = false;
        var clockText = Ui.Text(clock, "TimerText", "00:00", new UiPlace(Vector2.Zero, Vector2.One, new(0, 0.5f), new(60, 0), new(-68, 0)), 40f, TextAnchor.MiddleLeft);
        clockText.Bold = true;
        clockText.Outline = true;
        // Starts empty and sits just under the two boxes, which end at 20 + 70 = 90. The text
        // comes through c.levelText.
        var level = Ui.Text(canvas, "LevelText", "", UiPlace.Anchored(UiAnchor.Top, new(0, 96), new(400, 36)), 26f, color: new Color(1f, 1f, 1f, 0.85f));
        level.Outline = true;
        counter.EnemyCountText = countText;
        counter.TimerText = clockText;
        c.levelText = level;

        // Health kit and grenade stock beside their buttons (bottom right, left of the fire button).
        var controls = play.Controls;
        // Health is an ordinary Button that calls the controller directly, unlike FIRE2 below,
        // which is a TouchButton that works through an input name.
        var kit = Ui.Image(controls, "HEALTH", UiPlace.Anchored(UiAnchor.BottomRight, new(-655, -175), new(118, 118)), Control, HudArt.Disc());
        var kitIcon = Ui.Image(kit, "Icon", UiPlace.Centered(58, 58, 0, -6), new Color(1f, 0.45f, 0.4f), Icons.Get("medkit"));
        kitIcon.RaycastTarget = false;
        var kitButton = kit.GameObject.AddComponent<Button>();
        kitButton.TargetGraphic = kit;
        kitButton.OnClick.AddListener(c.GiveHealth);
        c.HealthButton = kitButton;
        c.HealthBoxCount = Badge(kit, "HealthBoxCount");
        // No reference is kept to either hint and both start hidden, so code that shows them has
        // to find them under the kit button. Keep their names and their order among its children.
        Hint(kit, "Hand", "TAP TO HEAL (H)", new(0, -100));
        Hint(kit, "Arrow", "v", new(0, -60));
        play.Buttons["HEALTH"] = kit.GameObject;
        // Needs the play screen to have a "GRENADE" button with an Image on the same object, as
        // the badge is parented to that image.
        c.GrenadeCount = Badge(play.Buttons["GRENADE"].GetComponent<Image>()!, "GrenadeCount");

        // A second fire button above the joystick, for the left thumb.
        var fire2 = Ui.Image(controls, "FIRE2", UiPlace.Anchored(UiAnchor.BottomLeft, new(180, -430), new(150, 150)), Control, HudArt.Disc());
        Ui.Image(fire2, "Icon", UiPlace.Centered(70, 70, 0, -8), new Color(1f, 1f, 1f, 0.9f), HudArt.Icon("fire")).RaycastTarget = false;
        // Uses the fire input's name rather than a handler, so code that reads that input needs no
        // knowledge of a second button.
        fire2.GameObject.AddComponent<TouchButton>().ButtonName = InputNames.Fire;
        c.Fire2 = fire2.GameObject;
        play.Buttons["FIRE2"] = fire2.GameObject;

        // Hit feedback round the crosshair is the play screen's own.
        var hitMarker = play.HitMarker;
        var arrows = Ui.Node(canvas, "Damage Arrows", UiPlace.Stretch());
        arrows.GameObject.AddComponent<DamageIndicatorDisplay>().view = rig.MainCamera.Transform;

        // The healing glow, shown for the 4 seconds after a heal.
        var heal = Ui.Image(canvas, "HealthParticle", UiPlace.Stretch(), new Color(0.2f, 1f, 0.35f, 0.28f), HudArt.Vignette());
        heal.RaycastTarget = false;
        var healText = Ui.Text(heal, "Text", "+ HEALTH", UiPlace.Anchored(UiAnchor.Top, new(0, 150), new(600, 60)), 46f, color: new Color(0.5f, 1f, 0.6f));
        healText.Bold = true;
        healText.Outline = true;
        // The controller gets the root of the glow, so one switch shows or hides the tint and its
        // text together.
        heal.GameObject.SetActive(false);
        c.HealthParticle = heal.GameObject;

        // Order 20 keeps these windows below the loading canvas, which uses 100.
        var panels = Ui.Canvas("Mission Panels", 20);
        // Builds two windows, pause and settings, and returns the settings root because the parts
        // need it.
        var settings = BuildPause(panels, c);
        BuildComplete(panels, c);
        BuildOffers(panels, c);
        BuildFail(panels, c);
        BuildGunOffer(panels, c, rig);
        BuildLoading(c);

        return new MissionHudParts
        {
            Play = play, Panels = panels, EnemyCount = countText, Clock = clockText, Coins = coins, HitMarker = hitMarker,
            DamageArrows = arrows, SettingsPanel = settings,
        };
    }

    /// <summary>
    /// The returned backing is the parent for an icon and a value. It ignores raycasts, so a
    /// readout does not block touches on what lies beneath.
    /// </summary>
    private static Image Glass4(Component parent, string name, UiPlace place)
    {
        var img = Ui.Image(parent, name, place, Glass);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Returns the number, not the coloured plate behind it, so the caller can store it and write
    /// the stock into it. The plate is named after it, as in "HealthBoxCount Back", and pokes 6
    /// units past the control's top right corner.
    /// </summary>
    private static Text Badge(Image control, string name)
    {
        var back = Ui.Image(control, name + " Back", UiPlace.Anchored(UiAnchor.TopRight, new(6, -6), new(48, 40)), new Color(0.85f, 0.22f, 0.16f, 0.95f));
        back.RaycastTarget = false;
        var t = Ui.Text(back, name, "0", UiPlace.Stretch(), 28f);
        t.Bold = true;
        return t;
    }

    /// <summary>
    /// The offset is from the control's centre, and y grows downwards, so negative values go up. On
    /// the 118 unit kit disc, -100 puts the text's centre 41 units above the top edge (100 - 59).
    /// </summary>
    private static void Hint(Image control, string name, string text, Vector2 offset)
    {
        var t = Ui.Text(control, name, text, UiPlace.Anchored(UiAnchor.Center, offset, new(260, 40)), 26f, color: MenuKit.Accent);
        t.Bold = true;
        t.Outline = true;
        t.GameObject.SetActive(false);
    }

    /// <summary>
    /// A window has two layers: a full-screen dim, which is the root to show and hide, and the box,
    /// which is the parent for contents. Only the box carries the panel transition, as it comes
    /// from MenuKit.Panel. The header takes the top 120 units, so contents start below that.
    /// </summary>
    private static Image Window(Canvas panels, string name, string title, Color titleColour, float width, float height, out Image dim)
    {
        dim = Ui.Panel(panels, name, Dim);
        var box = MenuKit.Panel(dim, "Window", MenuKit.PanelBg, UiPlace.Centered(width, height));
        // Anchors with Y = 0 are the top edge, so the strip spans the box's width there; the
        // accent line uses Y = 1 and lies along the strip's bottom edge.
        var strip = Ui.Image(box, "Header", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 120)), MenuKit.Strip);
        strip.RaycastTarget = false;
        Ui.Image(strip, "Accent", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 6)), titleColour).RaycastTarget = false;
        MenuKit.Label(strip, "Title", title, UiPlace.Stretch(), 64f, color: titleColour, bold: true);
        return box;
    }

    /// <summary>
    /// x is measured from the parent's centre line to the button's centre, y from the parent's top
    /// edge down to the button's top.
    /// </summary>
    private static Button Big(Component parent, string name, string label, string? icon, float x, float y, float w, Color colour, Action onClick, float h = 96f) =>
        MenuKit.Button(parent, name, label, icon, UiPlace.Anchored(UiAnchor.Top, new(x, y), new(w, h)), colour, onClick, 40f);

    // ---- pause and settings ----

    private static GameObject BuildPause(Canvas panels, GameStatManager c)
    {
        var box = Window(panels, "PausePanel", "PAUSED", MenuKit.Accent, 760, 590, out var dim);
        var resume = Big(box, "ResumeButton", "RESUME", "play", 0, 160, 560, MenuKit.Go, c.Resume);
        // RETRY and MENU share a row as wide as RESUME: 276 wide at -142 and 142, they cover -280
        // to -4 and 4 to 280, which is 560 in all.
        Big(box, "RetryButton", "RETRY", "back", -142, 276, 276, MenuKit.Steel, c.Retry);
        // The handler behind the MENU buttons is c.Restart. The RESTART button of the completion
        // window calls c.ReplayLevel instead, so do not match them by name.
        Big(box, "MenuButton", "MENU", "quit", 142, 276, 276, MenuKit.Steel, c.Restart);
        // Declared before it has a value because the SETTINGS handler captures the variable, not
        // its content. It is assigned further down, before a press can happen.
        GameObject? settings = null;
        var open = Big(box, "SettingsButton", "SETTINGS", "gear", 0, 392, 560, MenuKit.Steel, () => settings!.SetActive(true));
        MenuKit.Label(box, "Energy", "Retry costs 1 energy", UiPlace.Anchored(UiAnchor.Top, new(0, 520), new(600, 50)), 28f, color: MenuKit.Dim);
        // The controls, kept off the play screen, are listed beside the pause window: the two make one centred pair
        // with room between them, on every window shape.
        const float ListWidth = 540f, Gap = 90f, Pair = 760f + Gap + ListWidth;
        // Pair is 760 + 90 + 540 = 1390, so the pair runs from -695 to 695. The window's centre
        // goes to -695 + 380 = -315 and it ends at 65; the list is centred at 425 and starts at
        // 155, which leaves the gap of 90. The 380 is half the window's width, so change it
        // together with the 760.
        box.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-Pair * 0.5f + 380f, 0f);
        CombatHud.ControlsHelp(dim, UiPlace.Centered(ListWidth, 680, Pair * 0.5f - ListWidth * 0.5f, 0));
        dim.GameObject.AddComponent<PanelFocus>().First = resume;
        // Built after the pause window so that it is the later sibling and lies over it; the pause
        // window stays open underneath.
        settings = BuildSettings(panels, c);
        dim.GameObject.SetActive(false);
        c.PausePanel = dim.GameObject;
        _ = open;
        return settings;
    }

    /// <summary>
    /// Rows are placed by a running y that the local functions advance, so the order of the calls
    /// is the order on screen. Returns the root, already hidden.
    /// </summary>
    private static GameObject BuildSettings(Canvas panels, GameStatManager c)
    {
        var box = Window(panels, "SettingsPanel", "SETTINGS", MenuKit.Accent, 1160, 900, out var dim);
        // Top of the next row. Six rows start at 140, 246, 352, 458, 564 and 670, and the last
        // ends at 760. The bottom buttons start at 900 - 28 - 84 = 788, so a seventh row needs a
        // taller window.
        float row = 140f;
        Text Row(string label)
        {
            var t = MenuKit.Label(box, label + " Label", label, UiPlace.Anchored(UiAnchor.TopLeft, new(60, row), new(360, 90)), 36f, TextAnchor.MiddleLeft, bold: true);
            row += 106f;
            return t;
        }

        Row("BLOOD");
        // The swatches use a literal 140, the BLOOD row's top, because Row has already moved the
        // running value on. The fourth one ends at 420 + 3 * 170 + 140 = 1070, inside the window's
        // 1160.
        for (int i = 0; i < BloodColours.Count; i++)
        {
            // A for loop has one i for all its passes, so a handler that captured it would send 4
            // from every swatch. The copy keeps each swatch's own index.
            int index = i;
            var swatch = MenuKit.Button(box, "Blood " + BloodColours[i].Name, "", null,
                UiPlace.Anchored(UiAnchor.TopLeft, new(420 + i * 170, 140), new(140, 90)), BloodColours[i].Colour, () => c.SelectBloodColor(index));
            var tick = MenuKit.Icon(swatch, "Tick", "check", UiPlace.Centered(60, 60), Color.White);
            // Ticks and ColorNames are filled in step with BloodColours, so the index sent to
            // SelectBloodColor fits all three lists.
            c.Ticks.Add(tick.GameObject);
            c.ColorNames.Add(BloodColours[i].Colour);
        }

        // Places two buttons on the same spot, one per state. The face shows the current state and
        // a press asks for the other: the "OFF" face runs turnOn. Both are left active here, so
        // the objects handed back are needed to hide one of them.
        void Toggle(string label, string onName, string offName, Action turnOn, Action turnOff, out GameObject shownWhenOff, out GameObject shownWhenOn)
        {
            // Read before Row is called, since Row moves the value on to the next line.
            float y = row;
            Row(label);
            var place = UiPlace.Anchored(UiAnchor.TopLeft, new(420, y), new(420, 90));
            shownWhenOff = MenuKit.Button(box, offName, "OFF", "close", place, MenuKit.Danger, turnOn, 38f).GameObject;
            shownWhenOn = MenuKit.Button(box, onName, "ON", "check", place, MenuKit.Go, turnOff, 38f).GameObject;
        }

        // In this row the names tell what a press does, not the state: AutoOn is the button
        // reading "OFF", and pressing it calls SetAutoShoot(true). In the three rows below, the
        // field with On in its name holds the button reading "ON". Swapping the two here to match
        // would show the wrong face.
        Toggle("AUTO FIRE", "AutoOff", "AutoOn", () => c.SetAutoShoot(true), () => c.SetAutoShoot(false), out var autoOn, out var autoOff);
        c.AutoOn = autoOn;
        c.AutoOff = autoOff;
        // A stored "AutoAssist" of 1 switches aim assist off.
        Toggle("AIM ASSIST", "AutoAssistOn", "AutoAssistOff", () => c.SetAutoAssist(0), () => c.SetAutoAssist(1), out var assistOff, out var assistOn);
        c.AutoAssistOn = assistOn;
        c.AutoAssistOff = assistOff;
        // The string is the state being asked for, so MusicOffButton, which reads "OFF", sends
        // "MusicOn". The sound row works the same way.
        Toggle("MUSIC", "MusicOnButton", "MusicOffButton", () => c.SettingsButtonWork("MusicOn"), () => c.SettingsButtonWork("MusicOff"), out var musicOff, out var musicOn);
        c.MusicOnButton = musicOn;
        c.MusicOffButton = musicOff;
        Toggle("SOUND", "SoundOnButton", "SoundOffButton", () => c.SettingsButtonWork("SoundOn"), () => c.SettingsButtonWork("SoundOff"), out var soundOff, out var soundOn);
        c.SoundOnButton = soundOn;
        c.SoundOffButton = soundOff;

        // Keeps this row's top (670) for three controls. The slider is 40 tall in a row of 90, so
        // 25 further down centres it: 695 + 20 = 670 + 45.
        float sy = row;
        Row("LOOK SPEED");
        var slider = Ui.Slider(box, "SensitivitySlider", UiPlace.Anchored(UiAnchor.TopLeft, new(420, sy + 25), new(480, 40)), 0.5f, 5f, 2.15f);
        // The handler drops the new value and SetSensitiyvity takes no argument, so the controller
        // needs the slider stored in the next line to read it.
        slider.OnValueChanged.AddListener(_ => c.SetSensitiyvity());
        c.SensitivitySlider = slider;
        c.SensitivityValueText = MenuKit.Label(box, "SensitivityValueText", "x 2.15", UiPlace.Anchored(UiAnchor.TopLeft, new(930, sy), new(180, 90)), 36f, bold: true);

        // Hides only the settings root, which uncovers the pause window still open beneath.
        var back = MenuKit.Button(box, "BackButton", "BACK", "back", UiPlace.Anchored(UiAnchor.Bottom, new(-200, -28), new(360, 84)), MenuKit.Steel,
            () => dim.GameObject.SetActive(false), 38f);
        // Controls, view, display, accessibility and sound levels: the full settings screen over the pause.
        MenuKit.Button(box, "AllSettingsButton", "ALL SETTINGS", "gear", UiPlace.Anchored(UiAnchor.Bottom, new(200, -28), new(360, 84)), MenuKit.Accent,
            () => SettingsMenu.Open(c.Engine), 34f);
        dim.GameObject.AddComponent<PanelFocus>().First = back;
        dim.GameObject.SetActive(false);
        return dim.GameObject;
    }

    // ---- completion and bonus offers ----

    private static void BuildComplete(Canvas panels, GameStatManager c)
    {
        var box = Window(panels, "MissionAccomplishedPanel", "MISSION COMPLETE", MenuKit.Accent, 1100, 900, out var dim);
        // The position in this list decides which controller fields a line feeds in the
        // assignments after the loop, so reorder both together.
        string[] names = ["ENEMIES KILLED", "HEADSHOTS", "COINS PICKED UP", "TIME BONUS"];
        // The entries may be null because TIME BONUS has no count: counts[3] is never set, and
        // only its reward is passed on.
        var counts = new Text?[4];
        var rewards = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // The lines start at 160, 252, 344 and 436, and the last ends at 514, above the total
            // at 540.
            float y = 160 + i * 92;
            var line = Ui.Image(box, "Line " + (i + 1), UiPlace.Anchored(UiAnchor.Top, new(0, y), new(940, 78)), new Color(1f, 1f, 1f, i % 2 == 0 ? 0.06f : 0.03f));
            line.RaycastTarget = false;
            MenuKit.Label(line, "Name", names[i], UiPlace.Anchored(UiAnchor.Left, new(30, 0), new(440, 70)), 36f, TextAnchor.MiddleLeft, bold: true);
            if (i < 3) counts[i] = MenuKit.Label(line, "Count", "x 0", UiPlace.Anchored(UiAnchor.Center, new(120, 0), new(180, 70)), 36f, color: MenuKit.Dim);
            rewards[i] = MenuKit.Label(line, "Reward", "0", UiPlace.Anchored(UiAnchor.Right, new(-80, 0), new(220, 70)), 40f, TextAnchor.MiddleRight, MenuKit.TextMain, true);
            MenuKit.Icon(line, "Coin", "coin", UiPlace.Anchored(UiAnchor.Right, new(-24, 0), new(44, 44)), MenuKit.Accent);
        }
        c.EnemiesKilledCountText = counts[0];
        c.EnemiesKilledRewardText = rewards[0];
        c.HeadshotCountText = counts[1];
        c.HeadshotRewardText = rewards[1];
        c.CoinCountText = counts[2];
        c.CoinRewardText = rewards[2];
        c.TimeRewardText = rewards[3];

        var total = Ui.Image(box, "Total", UiPlace.Anchored(UiAnchor.Top, new(0, 540), new(940, 96)), new Color(0.96f, 0.64f, 0.13f, 0.18f));
        total.RaycastTarget = false;
        MenuKit.Label(total, "Name", "TOTAL REWARD", UiPlace.Anchored(UiAnchor.Left, new(30, 0), new(440, 90)), 44f, TextAnchor.MiddleLeft, MenuKit.Accent, true);
        c.TotalRewardText = MenuKit.Label(total, "TotalRewardText", "0", UiPlace.Anchored(UiAnchor.Right, new(-80, 0), new(460, 90)), 52f, TextAnchor.MiddleRight, MenuKit.Accent, true);
        MenuKit.Icon(total, "Coin", "coin", UiPlace.Anchored(UiAnchor.Right, new(-24, 0), new(50, 50)), MenuKit.Accent);
        // Fixed text with no reference kept, so it does not follow the amount granted; a change to
        // that amount has to be made here too.
        MenuKit.Label(box, "Diamonds", "+ 10 DIAMONDS", UiPlace.Anchored(UiAnchor.Top, new(0, 642), new(600, 40)), 30f, color: new Color(0.55f, 0.85f, 1f), bold: true);

        Video(box, "DoubleReward", "2X REWARD", MissionVideoOffer.DoubleReward, UiPlace.Anchored(UiAnchor.TopRight, new(-40, 140), new(260, 80)));
        var next = Big(box, "NextButton", "NEXT", "play", 200, 700, 380, MenuKit.Go, c.Next, 110f);
        var restart = Big(box, "RestartButton", "RESTART", "back", -200, 700, 380, MenuKit.Steel, c.ReplayLevel, 110f);
        MenuKit.IconButton(box, "MenuButton", "quit", UiPlace.Anchored(UiAnchor.TopLeft, new(24, 14), new(92, 92)), MenuKit.Steel, c.Restart);
        // Both start hidden, so the controller decides which of them to offer. For that reason the
        // focus component gets the pair as candidates instead of one fixed first button.
        next.GameObject.SetActive(false);
        restart.GameObject.SetActive(false);
        c.NextButton = next.GameObject;
        c.RestartButton = restart.GameObject;
        dim.GameObject.AddComponent<ButtonsFocus>().Candidates = [next, restart];
        dim.GameObject.SetActive(false);
        c.MissionAccomplishedPanel = dim.GameObject;
    }

    /// <summary>
    /// The offer component sits on an outer holder and the visible button is its child, so the face
    /// can be switched off while the holder and the component stay active.
    /// </summary>
    private static void Video(Component parent, string name, string label, MissionVideoOffer offer, UiPlace place)
    {
        var holder = Ui.Node(parent, name, place);
        var offerButton = holder.GameObject.AddComponent<VideoOfferButton>();
        offerButton.Offer = offer;
        var face = MenuKit.Button(holder, "Watch", label, "play", UiPlace.Stretch(), new Color(0.55f, 0.2f, 0.62f), offerButton.Press, 32f);
        offerButton.Face = face.GameObject;
    }

    private static void BuildOffers(Canvas panels, GameStatManager c)
    {
        // The offers have two levels of visibility: this outer panel and the boxes inside it all
        // start inactive, so showing an offer takes both the outer panel and one box.
        var outer = Ui.Panel(panels, "AfterCompleteRewardOuterPanel", new Color(0f, 0f, 0f, 0.6f));
        (string Name, string Title, string Icon, string Free, Action Take, MissionVideoOffer Video, string VideoLabel)[] offers =
        [
            ("GrenadeOffer", "BONUS: GRENADE", "grenade", "GET 1 GRENADE", c.GetItNowGrenade, MissionVideoOffer.TenGrenades, "WATCH: 10 GRENADES"),
            ("HealthOffer", "BONUS: HEALTH KIT", "medkit", "GET 1 HEALTH KIT", c.GetItNowHealth, MissionVideoOffer.TenHealthKits, "WATCH: 10 HEALTH KITS"),
        ];
        foreach (var o in offers)
        {
            // Both boxes are centred on the same spot, so they are meant to be shown one at a
            // time.
            var box = MenuKit.Panel(outer, o.Name, MenuKit.PanelBg, UiPlace.Centered(900, 640));
            var strip = Ui.Image(box, "Header", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 110)), MenuKit.Strip);
            strip.RaycastTarget = false;
            MenuKit.Label(strip, "Title", o.Title, UiPlace.Stretch(), 56f, color: MenuKit.Accent, bold: true);
            MenuKit.Icon(box, "Picture", o.Icon, UiPlace.Anchored(UiAnchor.Top, new(0, 130), new(150, 150)), Color.White);
            var take = Big(box, "GetItNow", o.Free, null, 0, 300, 600, MenuKit.Go, o.Take);
            Video(box, "WatchVideo", o.VideoLabel, o.Video, UiPlace.Anchored(UiAnchor.Top, new(0, 410), new(600, 96)));
            MenuKit.Button(box, "NoThanks", "NO THANKS", null, UiPlace.Anchored(UiAnchor.Top, new(0, 526), new(360, 76)), MenuKit.Steel, c.NoThanks, 30f);
            // The focus component is on the box rather than the outer panel, because the box is
            // what changes from one offer to the next.
            box.GameObject.AddComponent<PanelFocus>().First = take;
            box.GameObject.SetActive(false);
            // The list order is the array order: index 0 is the grenade offer, index 1 the health
            // kit offer.
            c.CompleteRewardPanels.Add(box.GameObject);
        }
        outer.GameObject.SetActive(false);
        c.AfterCompleteRewardOuterPanel = outer.GameObject;
    }

    // ---- failure, gun offer, loading ----

    private static void BuildFail(Canvas panels, GameStatManager c)
    {
        var box = Window(panels, "FailScreen", "MISSION FAILED", new Color(0.95f, 0.3f, 0.22f), 900, 560, out var dim);
        // Replaces the backdrop colour Window has just set with a dark red, for this window only.
        dim.Color = new Color(0.18f, 0.01f, 0.01f, 0.8f);
        MenuKit.Label(box, "Text", "You were killed in action.", UiPlace.Anchored(UiAnchor.Top, new(0, 160), new(800, 60)), 40f, bold: true);
        MenuKit.Label(box, "Hint", "Stay behind cover and heal before you push.", UiPlace.Anchored(UiAnchor.Top, new(0, 225), new(800, 50)), 30f, color: MenuKit.Dim);
        var retry = Big(box, "RetryButton", "RETRY", "back", -190, 320, 340, MenuKit.Go, c.Retry, 110f);
        Big(box, "MenuButton", "MENU", "quit", 190, 320, 340, MenuKit.Steel, c.Restart, 110f);
        dim.GameObject.AddComponent<PanelFocus>().First = retry;
        dim.GameObject.SetActive(false);
        c.FailScreen = dim.GameObject;
    }

    private static void BuildGunOffer(Canvas panels, GameStatManager c, PlayerRig rig)
    {
        var box = Window(panels, "RewardedVideoGunPanel", "WEAPON CRATE", MenuKit.Accent, 1000, 700, out var dim);
        MenuKit.Label(box, "Text", "Try this gun for the rest of the mission!", UiPlace.Anchored(UiAnchor.Top, new(0, 140), new(900, 50)), 34f);
        var frame = Ui.Image(box, "Frame", UiPlace.Anchored(UiAnchor.Top, new(0, 210), new(620, 300)), new Color(1f, 1f, 1f, 0.07f));
        frame.RaycastTarget = false;
        var table = Weapons.Table;
        // Stacks one hidden picture per weapon in the same frame. GunImages is filled in table
        // order, so a weapon's index in Weapons.Table is also its picture's index.
        for (int i = 0; i < table.Count; i++)
        {
            var pic = Ui.Image(frame, "Gun " + i, UiPlace.Stretch(20), Color.White, WeaponsBuild.Picture(table[i]));
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
            // A child of the picture, so the name appears and disappears with it.
            MenuKit.Label(pic, "Name", table[i].Name.ToUpperInvariant(), UiPlace.Anchored(UiAnchor.Bottom, new(0, 40), new(600, 50)), 34f, color: MenuKit.Accent, bold: true);
            pic.GameObject.SetActive(false);
            c.GunImages.Add(pic.GameObject);
        }
        var take = Big(box, "TryItNow", "TRY IT NOW", "gun", 0, 540, 520, MenuKit.Go, c.OnTryItNow, 110f);
        MenuKit.IconButton(box, "Close", "close", UiPlace.Anchored(UiAnchor.TopRight, new(-14, 14), new(92, 92)), MenuKit.Danger, c.OnCrossRewardedGunPanel);
        dim.GameObject.AddComponent<PanelFocus>().First = take;
        dim.GameObject.SetActive(false);
        c.RewardedVideoGunPanel = dim.GameObject;
        _ = rig;
    }

    /// <summary>
    /// Takes no panels canvas, since it makes its own and stores the result straight in the
    /// controller.
    /// </summary>
    private static void BuildLoading(GameStatManager c)
    {
        // On its own canvas above everything, so it takes every press while a scene change is on its way.
        var canvas = Ui.Canvas("Loading Canvas", 100);
        // The fill starts at zero, so the bar is empty when the panel first appears.
        var (panel, fill) = MenuKit.LoadingPanel(canvas, "LoadingPanel", "LOADING",
            "Tip: reinforcements keep coming until the target count is reached.", 1500);
        panel.GameObject.SetActive(false);
        c.LoadingPanel = panel.GameObject;
        // The controller gets the fill's GameObject, not its Image, so code that moves the bar has
        // to fetch the Image from it to set FillAmount.
        c.LoadingBarInner = fill.GameObject;
    }
}
