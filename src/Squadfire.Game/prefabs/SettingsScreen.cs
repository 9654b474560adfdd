/*
 * Turns the player's settings into a tabbed screen of rows that the shared SettingsMenu component
 * then runs. Build makes the canvas and the menu, then calls one builder per page; each builder
 * calls Page first, which registers the page's root, row list and scroll bar with the menu, and
 * then adds its rows from top to bottom. The row helpers (Toggle, SliderLine, Choice, Buttons,
 * Heading) go through Row, which places the strip and picks the help text. Setting rows get a
 * getter and a setter, so a change runs from the control through the setter into PlayerSettings or
 * PartSettings. PaletteSwatches is a small live component on one accessibility row.
 */
using System.Globalization;
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// Builds the settings screen on its own canvas over whatever scene is open (the main menu, a mission's pause): tabs
/// for the controls, the touch layout, the view, the display, accessibility and sound, each a list of rows wired to the
/// player's settings and the progress store's own setting keys.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// These serve both as tab captions and as the keys of the menu's PageRoots, Rows and
    /// ScrollBars, so each must be different and a builder must pass the same one to Page and to
    /// its rows.
    /// </summary>
    public const string Controls = "CONTROLS", Touch = "TOUCH", View = "VIEW", Display = "DISPLAY", Access = "ACCESSIBILITY", Audio = "AUDIO";

    /// <summary>Above the menu and the mission's panels, below the loading screen and adverts.</summary>
    public const int SortingOrder = 60;

    /// <summary>
    /// The step from one row to the next; the strip itself is RowH - 6 = 80 high, which leaves a
    /// gap of 6. Row 3 (counting from 0) starts at 3 * 86 = 258.
    /// </summary>
    private const float RowH = 86f;
    // Width of the window in the 16:9 plan (the window is inset 30 from the edges).
    private const float PlanWidth = 1860f;
    // Room under the rows for the help and hint lines (in the 1020-high window of the plan the rows end at 912).
    private const float RowsFoot = 108f;

    /// <summary>Where a row's label and control sit.</summary>
    private sealed record Cols(float Width, float LabelW, float ControlX, float ControlW);

    /// <summary>
    /// The label ends at 820 and the control runs from 960 to 960 + 740 = 1700, which leaves 40
    /// free at the right end of the strip.
    /// </summary>
    private static readonly Cols Wide = new(1740, 820, 960, 740);
    /// <summary>
    /// For the touch page, where the preview takes the left side: the control runs from 270 to 700
    /// in a strip 720 wide.
    /// </summary>
    private static readonly Cols Narrow = new(720, 250, 270, 430);

    /// <summary>
    /// Numbers on the screen are written the same way whatever the machine's language, so a factor
    /// reads "x 1.25" and not "x 1,25".
    /// </summary>
    private static CultureInfo C => CultureInfo.InvariantCulture;

    private const string BindHelp = "Press a slot, then the new key or button; one in use offers to swap. Esc cancels.";
    private const string ModeHelp = "HOLD: only while the button is down. TOGGLE: press once to start, again to stop.";

    /// <summary>What each row does, shown under the page while it has the focus.</summary>
    private static readonly Dictionary<string, string> HelpTexts = new(StringComparer.Ordinal)
    {
        ["LOOK SENSITIVITY"] = "How fast every device turns the view (the game's own look speed).",
        ["MOUSE SENSITIVITY"] = "Mouse look, on top of the look sensitivity.",
        ["INVERT MOUSE Y"] = "Moving the mouse up looks down.",
        ["GAMEPAD SENSITIVITY"] = "Right-stick look, on top of the look sensitivity.",
        ["INVERT GAMEPAD Y"] = "Pushing the right stick up looks down.",
        ["STICK DEAD ZONE"] = "Stick movement smaller than this is ignored.",
        ["AIM"] = ModeHelp,
        ["CROUCH"] = ModeHelp,
        ["SPRINT"] = ModeHelp + " A toggled sprint ends when you stop.",
        ["AUTOMATIC FIRE"] = "Fires by itself while the crosshair is on an enemy.",
        ["AIM ASSIST"] = "The view swings to the enemy in sight while you are not turning it yourself.",
        ["RESET CONTROLS"] = "Puts every key and mouse button, or every gamepad button, back to its default.",
        ["CONTROL"] = "Pick a control here or on the preview, then size, fade or move it.",
        ["SIZE"] = "How big the picked control is.",
        ["OPACITY"] = "How solid the picked control is drawn.",
        ["LEFT / RIGHT"] = "Moves the picked control sideways (or drag it on the preview).",
        ["UP / DOWN"] = "Moves the picked control up or down (or drag it on the preview).",
        ["LOOK SPEED"] = "How fast dragging on the screen turns the view.",
        ["INVERT Y"] = "Dragging up looks down.",
        ["FIELD OF VIEW"] = "How much of the scene you see, 60 to 100 degrees; aiming zooms in from it.",
        ["HEAD BOB"] = "The view rises and falls with each step.",
        ["CAMERA SHAKE"] = "How hard shots and nearby blasts jolt the view.",
        ["DISPLAY MODE"] = "Full screen fills the monitor at its own size.",
        ["RESOLUTION"] = "The size of the window.",
        ["VSYNC"] = "Frames wait for the monitor's refresh, so pictures never tear.",
        ["FRAME CAP"] = "The most frames drawn each second; a cap saves power.",
        ["GRAPHICS"] = "Low, medium or high sets the parts below; changing a part makes it custom.",
        ["SHADOWS"] = "A bigger shadow map gives sharper shadows; off draws soft blobs under soldiers.",
        ["SHADOW DISTANCE"] = "How far from you shadows are drawn.",
        ["SOFT SHADOWS"] = "How soft the edges of shadows are.",
        ["TONE CURVE"] = "Bright highlights roll off instead of clipping to white.",
        ["AMBIENT OCCLUSION"] = "Darkens creases, corners and contacts.",
        ["CROSSHAIR"] = "The shape of the crosshair.",
        ["CROSSHAIR SIZE"] = "How big the crosshair is.",
        ["CROSSHAIR COLOUR"] = "The crosshair's colour while it is not on an enemy.",
        ["COLOUR VISION"] = "Colours that stay apart with red-green (deuteranopia, protanopia) or blue-yellow (tritanopia) colour blindness.",
        ["VOICE CAPTIONS"] = "Soldiers' spoken lines on screen: who speaks, from which side, and what.",
        ["SOUND CAPTIONS"] = "Gunfire, blasts, footsteps and other sound cues on screen, with their side.",
        ["HUD TEXT SIZE"] = "The size of the play screen's text and captions.",
        ["REDUCED FLASHES"] = "Dims muzzle and blast lights and softens the red flash when you are hit.",
        ["MASTER VOLUME"] = "Everything you hear.",
        ["MUSIC VOLUME"] = "The music of the menu and the missions.",
        ["EFFECTS VOLUME"] = "Shots, blasts, steps and the screens' sounds.",
        ["VOICE VOLUME"] = "The soldiers' voices.",
        ["MUSIC"] = "The music switch, as on the settings panel.",
        ["SOUND"] = "The sound switch, as on the settings panel.",
    };

    /// <summary>Builds the screen (hidden) in the active scene.</summary>
    public static SettingsMenu Build(GameEngine engine)
    {
        engine.RequireSystem<EventSystem>();
        var settings = PlayerSettings.Of(engine);
        var canvas = Ui.Canvas(SettingsMenu.ObjectName, SortingOrder, engine);
        // The builders below fill this component's lists and dictionaries as they go, so it has to
        // exist before the first tab or page is made.
        var menu = canvas.GameObject.AddComponent<SettingsMenu>();
        menu.RowHeight = RowH;
        var click = canvas.GameObject.AddComponent<AudioSource>();
        // Off, so the click sounds only when it is asked for and not as the screen comes up.
        click.PlayOnAwake = false;
        click.Clip = SoundSynth.Library.Get("click");
        menu.Click = click;

        Ui.Panel(canvas, "Dim", new Color(0.01f, 0.02f, 0.03f, 0.86f));
        var window = Ui.Image(canvas, "Window", UiPlace.Stretch(30), new Color(0.07f, 0.09f, 0.11f, 1f));
        var header = Ui.Image(window, "Header", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 110)), MenuKit.Strip);
        // The header is decoration; it is kept out of pointer hits, as the back button lies within
        // its 110 units of height.
        header.RaycastTarget = false;
        Ui.Image(header, "Edge", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 5)), MenuKit.Accent).RaycastTarget = false;
        MenuKit.Label(header, "Title", "SETTINGS", UiPlace.Stretch(), 60f, color: MenuKit.Accent, bold: true);
        menu.BackButton = MenuKit.Button(window, "BackButton", "BACK", "back", UiPlace.At(24, 15, 230, 80), MenuKit.Steel, () => menu.Close(), 36f);
        MenuKit.Label(header, "Saved", "Changes apply at once and are kept.", UiPlace.Anchored(UiAnchor.Right, new(-30, 0), new(560, 60)), 24f, TextAnchor.MiddleRight, MenuKit.Dim);

        string[] pages = [Controls, Touch, View, Display, Access, Audio];
        // Centres the tabs: six of 280 with five gaps of 14 take 1750, so the first starts (1860 -
        // 1750) / 2 = 55 from the left of the plan. Below, PlanWidth / 2 is taken off because the
        // tabs are anchored to the window's top centre: their left edges run from -875 to 595, and
        // the last one ends at 875. A seventh page would not fit at this width.
        float tabW = 280f, gap = 14f, start = (PlanWidth - pages.Length * tabW - (pages.Length - 1) * gap) / 2f;
        for (int i = 0; i < pages.Length; i++)
        {
            // A copy for the click handler to hold. The loop variable i is shared by all the
            // handlers and stands at 6 after the loop, so pages[i] inside one would be out of
            // range.
            string page = pages[i];
            var tab = MenuKit.Button(window, "Tab " + page, page, null,
                UiPlace.Anchored(UiAnchor.Top, new(start + i * (tabW + gap) - PlanWidth / 2f, 126), new(tabW, 76), Vector2.Zero), MenuKit.Steel, () =>
            {
                menu.ShowPage(page);
                menu.SetFocus(-1);
            }, 30f);
            // Tabs and Pages are filled in step, so one index means the same page in both lists.
            menu.Tabs.Add(tab);
            menu.Pages.Add(page);
        }

        menu.Help = MenuKit.Label(window, "Help", "", UiPlace.Anchored(UiAnchor.Bottom, new(0, -70), new(1780, 50)), 28f);
        var hint = MenuKit.Label(window, "Hint", "", UiPlace.Anchored(UiAnchor.Bottom, new(0, -20), new(1780, 50)), 24f, color: MenuKit.Dim);
        menu.Hint = hint;
        menu.DefaultHint = "Up / down: choose    Left / right: change    Enter or A: press    Tab or LB / RB: page    Esc or B: back";
        hint.Value = menu.DefaultHint;

        // The builders create the pages in the order of the tabs. Each one only needs the window,
        // the menu and the settings, and registers its page itself.
        BuildControls(window, menu, settings);
        BuildTouch(window, menu, settings);
        BuildView(window, menu, settings);
        BuildDisplay(window, menu, settings);
        BuildAccessibility(window, menu, settings);
        BuildAudio(window, menu, settings);

        // While a rebinding waits, presses anywhere are the new control, not clicks on the screen; a tap cancels.
        var blocker = Ui.Image(canvas, "Capture Blocker", UiPlace.Stretch(), new Color(0f, 0f, 0f, 0.25f));
        // The button makes the whole blocker pressable. It is added after the window, so it covers
        // the tabs and rows while it is active.
        blocker.GameObject.AddComponent<Button>().OnClick.AddListener(menu.CancelCapture);
        blocker.GameObject.SetActive(false);
        menu.Blocker = blocker.GameObject;
        // Comes after the blocker, so that the swap question and its two buttons lie on top of it.
        BuildConflict(canvas, menu);

        // Hidden last, once the pages, the blocker and the question are in place. The caller gets
        // a finished but inactive screen and has to open it through the menu.
        canvas.GameObject.SetActive(false);
        return menu;
    }

    // ---- pages ----

    private static (RectTransform Rows, List<SettingRow> List) Page(Image window, SettingsMenu menu, string page, UiPlace rowsPlace)
    {
        // The pages are laid out for the 16:9 window; a wider one keeps them in its middle.
        var root = Ui.Node(window, "Page " + page, new UiPlace(new(0.5f, 0f), new(0.5f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(PlanWidth, 0f)));
        // The rows sit in a node of their own under the page root, so a page can hold other things
        // beside them, as the touch page does with its preview.
        var rows = Ui.Node(root, "Rows", rowsPlace);
        // A drag anywhere on the rows scrolls them.
        var surface = Ui.Image(rows, "Drag Surface", UiPlace.Stretch(), new Color(0f, 0f, 0f, 0.001f));
        // The surface is all but transparent and is made before the rows, so it lies behind them
        // and their controls.
        surface.GameObject.AddComponent<SettingsPageDrag>().Menu = menu;
        // The menu and the builder share this one list: rows the builder adds later are known to
        // the menu without being registered again.
        var list = new List<SettingRow>();
        menu.PageRoots[page] = root.GameObject;
        menu.Rows[page] = list;
        // A thin bar beside the rows shows where the page is scrolled to; it hides while everything fits.
        // As long as the rows the page shows (set when it is laid out).
        var track = Ui.Image(rows, "Scroll Track", new UiPlace(new(1, 0), new(1, 0), new(0, 0), new(14, 0), new(10, 8 * RowH - 6)), new Color(1f, 1f, 1f, 0.07f));
        track.RaycastTarget = false;
        var thumb = Ui.Image(track, "Thumb", UiPlace.At(0, 0, 10, 100), MenuKit.Accent);
        thumb.RaycastTarget = false;
        // The menu gets the track's object, to show or hide the bar, and the thumb's rectangle, to
        // place it. The track starts at 8 * 86 - 6 = 682 high, the length of eight rows.
        menu.ScrollBars[page] = (track.GameObject, thumb.RectTransform);
        return (rows, list);
    }

    // The rows run from under the tabs to above the help lines, so a taller window shows more of them.
    private static UiPlace RowsAt(float x, float y, float width) => new(Vector2.Zero, new(0f, 1f), Vector2.Zero, new(x, y), new(width, -(y + RowsFoot)));

    /// <summary>
    /// In the 1020-high window of the plan this leaves 1020 - 224 - 108 = 688, exactly eight rows
    /// of 86. The strips end at 1780, which leaves room for the scroll bar in the 1860-wide page.
    /// </summary>
    private static readonly UiPlace WideRows = RowsAt(40, 224, 1740);

    /// <summary>
    /// Makes the strip and the row component shared by the row kinds. The place comes from the
    /// number of rows already in the list, so rows must be added in the order they are shown, and
    /// the row joins the list only after its strip has been placed.
    /// </summary>
    private static T Row<T>(RectTransform rows, List<SettingRow> list, string page, string name, string label, Cols cols) where T : SettingRow, new()
    {
        var strip = Ui.Image(rows, name, UiPlace.At(0, list.Count * RowH, cols.Width, RowH - 6), SettingRow.RestingStrip);
        var row = strip.GameObject.AddComponent<T>();
        row.Strip = strip;
        row.Page = page;
        // Binding rows are told by their name, because their labels come from GameActions.Rows and
        // have no texts of their own here. Other rows are looked up by label, with exact case; a
        // label without an entry gives an empty help line, so renaming a row means renaming its
        // key in HelpTexts too.
        row.Help = name.StartsWith("Bind ", StringComparison.Ordinal) ? BindHelp : HelpTexts.TryGetValue(label, out var help) ? help : "";
        // An empty label draws nothing: headings write their own, and the touch page's reset row
        // gives the space to its button.
        if (label.Length > 0) MenuKit.Label(strip, "Label", label, UiPlace.At(26, 0, cols.LabelW - 26, RowH - 6), 32f, TextAnchor.MiddleLeft, bold: true);
        list.Add(row);
        return row;
    }

    /// <summary>
    /// A row without a setting: it adds nothing to Cells, so it offers no control to work. The
    /// column texts are 280 wide and placed by x from the strip's left edge, the same measure as
    /// the binding slots.
    /// </summary>
    private static SettingRow Heading(RectTransform rows, List<SettingRow> list, string page, string text, Cols cols, params (float X, string Text)[] columns)
    {
        var row = Row<HeadingRow>(rows, list, page, "Heading " + text, "", cols);
        // Fully transparent, so a heading reads as text between the strips and not as one more
        // row.
        row.Strip!.Color = new Color(0f, 0f, 0f, 0f);
        MenuKit.Label(row.Strip, "Label", text, UiPlace.At(26, 10, cols.LabelW, RowH - 16), 28f, TextAnchor.MiddleLeft, MenuKit.Accent, true);
        foreach (var (x, t) in columns)
            MenuKit.Label(row.Strip, t, t, UiPlace.At(x, 10, 280, RowH - 16), 24f, TextAnchor.MiddleCenter, MenuKit.Dim, true);
        return row;
    }

    /// <summary>
    /// A switch row. The getter is not called here: the switch is first drawn as off, and the row
    /// gets its face and its text so that it can redraw them from Get.
    /// </summary>
    private static ToggleRow Toggle(RectTransform rows, List<SettingRow> list, string page, string label, Cols cols, Func<bool> get, Action<bool> set,
        string on = "ON", string off = "OFF")
    {
        var row = Row<ToggleRow>(rows, list, page, label, label, cols);
        row.Get = get;
        row.Set = set;
        row.OnText = on;
        row.OffText = off;
        // 8 down and RowH - 22 = 64 high centres the button in the 80-high strip. The width is 360
        // in both layouts; the limit only matters for a control column narrower than that.
        var button = MenuKit.Button(row.Strip!, "Switch", "", null, UiPlace.At(cols.ControlX, 8, MathF.Min(360, cols.ControlW), RowH - 22), ToggleRow.OffColour, row.Flip, 32f);
        row.Face = button.TargetGraphic as Image;
        row.Value = MenuKit.Label(button, "Value", off, UiPlace.Stretch(), 32f, bold: true);
        row.Cells.Add(button);
        return row;
    }

    /// <summary>
    /// A slider with its value written to its right. The getter already runs while the row is
    /// built, once for the slider and once for the text, so whatever it reads must be ready by
    /// then.
    /// </summary>
    private static SliderRow SliderLine(RectTransform rows, List<SettingRow> list, string page, string label, Cols cols, float min, float max, float step,
        Func<float> get, Action<float> set, Func<float, string> format)
    {
        var row = Row<SliderRow>(rows, list, page, label, label, cols);
        row.Get = get;
        row.Set = set;
        row.Format = format;
        row.StepSize = step;
        float valueW = 170f;
        // The slider gives up 170 for the value and 10 for a gap: in the wide layout it runs from
        // 960 to 1520 and the value from 1530 to 1700. The top at 80 / 2 - 18 = 22 centres its
        // height of 36.
        var slider = Ui.Slider(row.Strip!, "Slider", UiPlace.At(cols.ControlX, (RowH - 6) / 2f - 18f, cols.ControlW - valueW - 10f, 36), min, max, get());
        row.Slider = slider;
        // Attached after the slider has its starting value, so building the row does not write the
        // setting back.
        slider.OnValueChanged.AddListener(row.Moved);
        row.Value = MenuKit.Label(row.Strip!, "Value", format(get()), UiPlace.At(cols.ControlX + cols.ControlW - valueW, 0, valueW, RowH - 6), 30f, TextAnchor.MiddleRight, bold: true);
        row.Cells.Add(slider);
        return row;
    }

    /// <summary>
    /// A row that steps through named options. The getter and the setter deal in indexes into
    /// options, so the caller has to keep that array in the same order as the values or enum behind
    /// it.
    /// </summary>
    private static ChoiceRow Choice(RectTransform rows, List<SettingRow> list, string page, string label, Cols cols, string[] options, Func<int> get, Action<int> set)
    {
        var row = Row<ChoiceRow>(rows, list, page, label, label, cols);
        row.Options = options;
        row.Get = get;
        row.Set = set;
        float h = RowH - 22, arrow = 76f;
        MenuKit.Button(row.Strip!, "Previous", "<", null, UiPlace.At(cols.ControlX, 8, arrow, h), MenuKit.Steel, () => row.Step(-1), 34f);
        // The wide layout puts the left arrow at 960 to 1036, the value at 1044 to 1616 and the
        // right arrow at 1624 to 1700, with gaps of 8. Pressing the value steps forward, just like
        // the right arrow.
        var value = MenuKit.Button(row.Strip!, "Choice", "", null, UiPlace.At(cols.ControlX + arrow + 8, 8, cols.ControlW - 2 * arrow - 16, h), MenuKit.Ink, () => row.Step(+1), 30f);
        row.Value = MenuKit.Label(value, "Value", "", UiPlace.Stretch(), 30f, bold: true);
        MenuKit.Button(row.Strip!, "Next", ">", null, UiPlace.At(cols.ControlX + cols.ControlW - arrow, 8, arrow, h), MenuKit.Steel, () => row.Step(+1), 34f);
        // Only the value button counts as the row's cell; the two arrows are extra targets for the
        // pointer.
        row.Cells.Add(value);
        return row;
    }

    private static ButtonsRow Buttons(RectTransform rows, List<SettingRow> list, string page, string label, Cols cols, params (string Name, string Text, Action Click)[] buttons)
    {
        var row = Row<ButtonsRow>(rows, list, page, "Buttons " + label, label, cols);
        // The buttons share the control column with gaps of 12: two in the wide layout get (740 -
        // 12) / 2 = 364 each, and a single one gets the full width.
        float w = (cols.ControlW - 12f * (buttons.Length - 1)) / buttons.Length;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, clickAction) = buttons[i];
            row.Cells.Add(MenuKit.Button(row.Strip!, name, text, null, UiPlace.At(cols.ControlX + i * (w + 12f), 8, w, RowH - 22), MenuKit.Steel, clickAction, 28f));
        }
        return row;
    }

    /// <summary>
    /// Rounding hides the stray digits of float steps, so 0.35 shows as "35%". Values above 1 are
    /// fine: a text size of 1.6 shows as "160%".
    /// </summary>
    private static string Percent(float v) => Math.Round(v * 100f).ToString(C) + "%";
    private static string Times(float v) => "x " + v.ToString("0.00", C);

    /// <summary>
    /// For changes that touch neither the window nor the graphics. The display page calls s.Commit
    /// itself, with the flag that says which of the two changed.
    /// </summary>
    private static void Commit(PlayerSettings s) => s.Commit();

    // ---- controls ----

    private static readonly float[] BindingColumns = [560, 860, 1160, 1460];

    private static void BuildControls(Image window, SettingsMenu menu, PlayerSettings s)
    {
        var engine = window.Engine;
        var (rows, list) = Page(window, menu, Controls, WideRows);
        // The rows of this page hold on to this one object, unlike the view, display,
        // accessibility and sound pages, which ask s.Current again on each call. They rely on a
        // reset changing the bindings in place.
        var b = s.Bindings;
        SliderLine(rows, list, Controls, "LOOK SENSITIVITY", Wide, PartSettings.MinSensitivity, PartSettings.MaxSensitivity, 0.05f,
            () => PartSettings.Sensitivity(engine), v => PartSettings.SetSensitivity(engine, v), Times);
        // SetLook takes the sensitivity and the inversion together, so each handler passes the
        // other value as it stands now. Changing the sensitivity thus keeps the inversion, and the
        // other way round.
        SliderLine(rows, list, Controls, "MOUSE SENSITIVITY", Wide, 0.1f, 3f, 0.05f, () => b.Mouse.Sensitivity,
            v => { b.SetLook(b.Mouse, v, b.Mouse.InvertY); Commit(s); }, Times);
        Toggle(rows, list, Controls, "INVERT MOUSE Y", Wide, () => b.Mouse.InvertY, v => { b.SetLook(b.Mouse, b.Mouse.Sensitivity, v); Commit(s); });
        SliderLine(rows, list, Controls, "GAMEPAD SENSITIVITY", Wide, 0.1f, 3f, 0.05f, () => b.Gamepad.Sensitivity,
            v => { b.SetLook(b.Gamepad, v, b.Gamepad.InvertY); Commit(s); }, Times);
        Toggle(rows, list, Controls, "INVERT GAMEPAD Y", Wide, () => b.Gamepad.InvertY, v => { b.SetLook(b.Gamepad, b.Gamepad.Sensitivity, v); Commit(s); });
        SliderLine(rows, list, Controls, "STICK DEAD ZONE", Wide, 0f, 0.5f, 0.01f, () => b.GamepadDeadZone, v => { b.GamepadDeadZone = v; Commit(s); }, Percent);
        // The position in this array is cast straight to ButtonMode and back, so the order must
        // follow the enum's values.
        string[] modes = ["HOLD", "TOGGLE"];
        foreach (var (action, label) in new[] { (InputNames.Zoom, "AIM"), (InputNames.Crouch, "CROUCH"), (InputNames.Sprint, "SPRINT") })
            Choice(rows, list, Controls, label, Wide, modes, () => (int)b.ModeOf(action), i => { b.SetMode(action, (ButtonMode)i); Commit(s); });
        Toggle(rows, list, Controls, "AUTOMATIC FIRE", Wide, () => PartSettings.AutoShoot(engine), v => PartSettings.SetAutoShoot(engine, v));
        Toggle(rows, list, Controls, "AIM ASSIST", Wide, () => PartSettings.AimAssist(engine), v => PartSettings.SetAimAssist(engine, v));
        // A reset changes many values without going through their rows, so the page is refreshed
        // afterwards to show them.
        Buttons(rows, list, Controls, "RESET CONTROLS", Wide,
            ("ResetKeyboard", "RESET KEYBOARD", () => { s.ResetControls(BindingDevice.KeyboardMouse); menu.RefreshPage(); }),
            ("ResetGamepad", "RESET GAMEPAD", () => { s.ResetControls(BindingDevice.Gamepad); menu.RefreshPage(); }));
        // Heading returns the base type, so the cast is needed to reach Sticky. The heads use the
        // same BindingColumns as the slots below, which keeps them lined up.
        var heading = (HeadingRow)Heading(rows, list, Controls, "KEY BINDINGS", Wide, (BindingColumns[0], "KEY"), (BindingColumns[1], "ALT KEY"), (BindingColumns[2], "GAMEPAD"), (BindingColumns[3], "ALT PAD"));
        // The column heads stay in view over the bindings.
        heading.Sticky = true;
        // The window's own background colour, fully opaque. Heading had made the strip
        // transparent, and the bindings scrolling beneath a sticky heading would show through it.
        heading.Strip!.Color = new Color(0.07f, 0.09f, 0.11f, 1f);
        foreach (var (action, label) in GameActions.Rows)
        {
            // The "Bind " at the start of the name is what makes Row choose the binding help. The
            // label is cut to 540 because the first slot starts at 560; the wide layout's 820
            // would run across it.
            var row = Row<BindingRow>(rows, list, Controls, "Bind " + action, label, Wide with { LabelW = 540 });
            row.Action = action;
            row.Bindings = b;
            // A fixed action still shows its four slots, but in the locked colour and switched
            // off.
            row.Fixed = GameActions.IsFixed(action);
            for (int cell = 0; cell < BindingColumns.Length; cell++)
            {
                // A copy for the handler: the loop variable is shared and ends at 4, which is past
                // the last slot.
                int c = cell;
                var button = MenuKit.Button(row.Strip!, "Slot " + (cell + 1), "", null, UiPlace.At(BindingColumns[cell], 8, 280, RowH - 22),
                    row.Fixed ? MenuKit.Locked : MenuKit.Ink, () => menu.BeginCapture(row, c), 26f);
                button.Interactable = !row.Fixed;
                row.Values.Add(MenuKit.Label(button, "Value", "", UiPlace.Stretch(), 26f, bold: true));
                // Values gets a text for all four slots, so its index is the slot number, while
                // Cells takes only slots that can be changed and stays empty for a fixed action.
                if (!row.Fixed) row.Cells.Add(button);
            }
        }
    }

    // ---- touch layout ----

    private static void BuildTouch(Image window, SettingsMenu menu, PlayerSettings s)
    {
        // The rows take 1100 to 1820 of the 1860-wide page. The preview is 1024 wide around x =
        // 552, so it spans 40 to 1064 and leaves 36 between the two.
        var (rows, list) = Page(window, menu, Touch, RowsAt(1100, 226, 720));
        // Page hands back only the rows' node, so the page root is fetched from the menu, where
        // Page has just put it.
        var root = menu.PageRoots[Touch].GetComponent<RectTransform>()!;
        // The window's own shape, as large as fits in the space left of the rows: 1024 wide and up to 576 high in the
        // plan, taller in a taller window (the preview keeps the shape as the window changes).
        var frame = Ui.Image(root, "Preview", new UiPlace(Vector2.Zero, new(0f, 1f), new(0.5f, 0f), new(552, 226), new(1024, -(226 + 218))),
            new Color(0.16f, 0.19f, 0.22f, 1f));
        // In the plan the height is 1020 - (226 + 218) = 576, which with the width of 1024 is
        // exactly 16:9.
        frame.RectTransform.KeepAspect(AspectFit.FitInside, ScreenInfo.ReferenceWidth / ScreenInfo.ReferenceHeight);
        // The frame and the scenery are kept out of pointer hits; only the control images drawn on
        // them are there to be pressed and dragged.
        frame.RaycastTarget = false;
        // A plain scene behind the controls: sky, horizon, ground.
        Ui.Image(frame, "Sky", new UiPlace(new(0, 0), new(1, 0.55f), new(0.5f, 0), Vector2.Zero, Vector2.Zero), new Color(0.42f, 0.52f, 0.6f)).RaycastTarget = false;
        Ui.Image(frame, "Ground", new UiPlace(new(0, 0.55f), new(1, 1), new(0.5f, 0), Vector2.Zero, Vector2.Zero), new Color(0.3f, 0.28f, 0.24f)).RaycastTarget = false;
        var crossV = Ui.Image(frame, "Crosshair", UiPlace.Centered(3, 18), new Color(0.3f, 1f, 0.3f));
        crossV.RaycastTarget = false;
        Ui.Image(frame, "Crosshair 2", UiPlace.Centered(18, 3), new Color(0.3f, 1f, 0.3f)).RaycastTarget = false;
        var preview = frame.GameObject.AddComponent<TouchLayoutPreview>();
        preview.Area = frame.RectTransform;
        foreach (var spot in TouchControlList.Spots)
        {
            var item = Ui.Image(frame, spot.Name, UiPlace.Anchored(spot.Anchor, spot.Offset, spot.Size), new Color(1f, 1f, 1f, 0.3f),
                spot.Round ? HudArt.Disc() : null);
            // Round controls are a pale disc; the others are plain dark rectangles without a
            // texture.
            if (!spot.Round) item.Color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
            if (spot.Icon.Length > 0)
            {
                // The prefix tells which picture set holds the icon. "menu:" is five characters
                // long, so [5..] leaves the bare name.
                var tex = spot.Icon.StartsWith("menu:", StringComparison.Ordinal) ? Icons.Get(spot.Icon[5..]) : HudArt.Icon(spot.Icon);
                var icon = Ui.Image(item, "Icon", new UiPlace(new(0.27f, 0.2f), new(0.73f, 0.66f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), Color.White, tex);
                icon.RaycastTarget = false;
                icon.PreserveAspect = true;
            }
            var text = Ui.Text(item, "Text", spot.Label, new UiPlace(new(0, 0.68f), new(1, 0.92f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), 15f);
            text.RaycastTarget = false;
            // The text normally takes the band from 0.68 to 0.92 of the height, below the icon. On
            // a control that is not round it starts at 0.2 instead, so it sits near the middle of
            // the shape.
            if (!spot.Round) text.RectTransform.AnchorMin = new(0, 0.2f);
            // A negative inset: the marking frame stands 4 units outside the control on each side.
            var selected = Ui.Node(item, "Selected", UiPlace.Stretch(-4));
            foreach (var (min, max) in new[] { (new Vector2(0, 0), new Vector2(1, 0)), (new Vector2(0, 1), new Vector2(1, 1)), (new Vector2(0, 0), new Vector2(0, 1)), (new Vector2(1, 0), new Vector2(1, 1)) })
            {
                // The anchors stretch an edge along its length, so only its thickness is given.
                // The left edge, from (0, 0) to (0, 1), has equal X values and gets 4 by 0; the
                // top edge gets 0 by 4. The pivot halfway between the anchors keeps each edge
                // inside the frame.
                var size = min.X == max.X ? new Vector2(4, 0) : new Vector2(0, 4);
                Ui.Image(selected, "Edge", new UiPlace(min, max, (min + max) / 2f, Vector2.Zero, size), MenuKit.Accent).RaycastTarget = false;
            }
            var drag = item.GameObject.AddComponent<TouchPreviewDrag>();
            drag.Preview = preview;
            drag.Control = spot.Name;
            // The preview finds a control's rectangle, fade group and marking frame by the spot's
            // name, the same name the drag component carries. Spot names must be unique, or a
            // later one would replace an earlier one here.
            preview.Items[spot.Name] = item.RectTransform;
            preview.Groups[spot.Name] = item.GameObject.AddComponent<CanvasGroup>();
            preview.Frames[spot.Name] = selected.GameObject;
        }
        MenuKit.Label(frame, "Preview Hint", "Drag a control to move it; pick one to size it.", UiPlace.Anchored(UiAnchor.Bottom, new(0, 4), new(1024, 40), new(0.5f, 0f)),
            24f, color: MenuKit.Dim).RaycastTarget = false;

        // Names are the keys the preview works with, labels are what the player reads. Both come
        // from the same list in the same order, so the chosen index fits either.
        var names = TouchControlList.Spots.Select(x => x.Name).ToArray();
        var labels = TouchControlList.Spots.Select(x => x.Name == "Joystick" ? "MOVE STICK" : x.Name == "FIRE2" ? "LEFT FIRE" : x.Label).ToArray();
        // With nothing picked, or a name not in the list, IndexOf gives -1 and the row shows the
        // first control.
        Choice(rows, list, Touch, "CONTROL", Narrow, labels, () => Math.Max(0, Array.IndexOf(names, preview.Selected)), i => preview.Select(names[i]));
        // These sliders read the picked placement as they are built, so they come after the
        // preview has been filled. Change is given a function from the old placement to the new
        // one that replaces a single part: moving X from 100 to 120 leaves Y, the scale and the
        // opacity alone.
        SliderLine(rows, list, Touch, "SIZE", Narrow, TouchPlacement.MinScale, TouchPlacement.MaxScale, 0.05f,
            () => preview.SelectedPlacement.Scale, v => preview.Change(p => p with { Scale = v }), Percent);
        SliderLine(rows, list, Touch, "OPACITY", Narrow, TouchPlacement.MinOpacity, 1f, 0.05f,
            () => preview.SelectedPlacement.Opacity, v => preview.Change(p => p with { Opacity = v }), Percent);
        SliderLine(rows, list, Touch, "LEFT / RIGHT", Narrow, -900f, 900f, 20f,
            () => preview.SelectedPlacement.Offset.X, v => preview.Change(p => p with { Offset = p.Offset with { X = v } }), v => Math.Round(v).ToString(C));
        SliderLine(rows, list, Touch, "UP / DOWN", Narrow, -700f, 700f, 20f,
            () => preview.SelectedPlacement.Offset.Y, v => preview.Change(p => p with { Offset = p.Offset with { Y = v } }), v => Math.Round(v).ToString(C));
        var b = s.Bindings;
        SliderLine(rows, list, Touch, "LOOK SPEED", Narrow, 0.1f, 3f, 0.05f, () => b.Touch.Sensitivity,
            v => { b.SetLook(b.Touch, v, b.Touch.InvertY); Commit(s); }, Times);
        Toggle(rows, list, Touch, "INVERT Y", Narrow, () => b.Touch.InvertY, v => { b.SetLook(b.Touch, b.Touch.Sensitivity, v); Commit(s); });
        // Without a label the button can start at 20 and still end at 700, level with the controls
        // above it.
        Buttons(rows, list, Touch, "", Narrow with { ControlX = 20, ControlW = 680 },
            ("ResetLayout", "RESET LAYOUT", () => { s.ResetTouch(); menu.RefreshPage(); }));
        // The rows follow the control picked on the preview.
        preview.SelectionChanged += menu.RefreshPage;
    }

    // ---- view ----

    private static void BuildView(Image window, SettingsMenu menu, PlayerSettings s)
    {
        var (rows, list) = Page(window, menu, View, WideRows);
        // A function rather than a stored object: each read and write asks for the current
        // settings, so the rows still reach the right one if s.Current is replaced.
        var v = () => s.Current.View;
        // The angle is rounded to whole degrees before it is stored, so 74.6 is kept as 75 and
        // matches the number shown.
        SliderLine(rows, list, View, "FIELD OF VIEW", Wide, ViewSettings.MinFov, ViewSettings.MaxFov, 1f,
            () => v().FieldOfView, x => { v().FieldOfView = MathF.Round(x); Commit(s); }, x => Math.Round(x).ToString(C) + " DEG");
        Toggle(rows, list, View, "HEAD BOB", Wide, () => v().HeadBob, x => { v().HeadBob = x; Commit(s); });
        SliderLine(rows, list, View, "CAMERA SHAKE", Wide, 0f, 1f, 0.05f, () => v().CameraShake, x => { v().CameraShake = x; Commit(s); }, Percent);
    }

    // ---- display ----

    private static void BuildDisplay(Image window, SettingsMenu menu, PlayerSettings s)
    {
        var (rows, list) = Page(window, menu, Display, WideRows);
        var d = () => s.Current.Display;
        // The two kinds of commit on this page: Window for the mode, size, vsync and frame cap,
        // Graphics for the preset and its parts. A new row has to call the one that fits, so that
        // the change is reported as what it is.
        void Window() => s.Commit(displayChanged: true);
        void Graphics() => s.Commit(graphicsChanged: true);
        Choice(rows, list, Display, "DISPLAY MODE", Wide, ["WINDOW", "FULL SCREEN"], () => d().Fullscreen ? 1 : 0, i => { d().Fullscreen = i == 1; Window(); });
        // The option texts are made from this list, so an index leads back to its size. A stored
        // size that is not in the list shows as the first entry, but is kept until the player
        // picks another.
        var sizes = DisplaySettings.Resolutions;
        Choice(rows, list, Display, "RESOLUTION", Wide, sizes.Select(r => $"{r.Width} x {r.Height}").ToArray(),
            () => Math.Max(0, sizes.ToList().FindIndex(r => r.Width == d().Width && r.Height == d().Height)),
            i => { d().Width = sizes[i].Width; d().Height = sizes[i].Height; Window(); });
        Toggle(rows, list, Display, "VSYNC", Wide, () => d().VSync, x => { d().VSync = x; Window(); });
        // A cap of 0 stands for no limit and is shown as NONE.
        var caps = DisplaySettings.FrameCaps;
        Choice(rows, list, Display, "FRAME CAP", Wide, caps.Select(c => c == 0 ? "NONE" : c + " FPS").ToArray(),
            () => Math.Max(0, caps.ToList().IndexOf(d().FrameCap)), i => { d().FrameCap = caps[i]; Window(); });
        // The four names must follow the order of GraphicsPreset, since the index is cast to it. A
        // preset changes the rows below as well, which is why the page is refreshed.
        Choice(rows, list, Display, "GRAPHICS", Wide, ["LOW", "MEDIUM", "HIGH", "CUSTOM"], () => (int)d().Preset, i =>
        {
            d().UsePreset((GraphicsPreset)i);
            Graphics();
            menu.RefreshPage();
        });
        var shadowSizes = DisplayChoices.ShadowSizes;
        void Parts(int? size = null, float? distance = null, int? taps = null, bool? tone = null, bool? ao = null)
        {
            // SetParts wants all five parts at once, so those left null are filled with their
            // present values: Parts(tone: false) changes only the tone curve. The refresh then
            // lets the GRAPHICS row show the preset that results.
            var x = d();
            x.SetParts(size ?? x.ShadowMapSize, distance ?? x.ShadowDistance, taps ?? x.ShadowFilterTaps, tone ?? x.ToneMapping, ao ?? x.AmbientOcclusion);
            Graphics();
            menu.RefreshPage();
        }
        Choice(rows, list, Display, "SHADOWS", Wide, shadowSizes.Select(z => z == 0 ? "OFF (BLOBS)" : z + " MAP").ToArray(),
            () => Math.Max(0, Array.IndexOf(shadowSizes, d().ShadowMapSize)), i => Parts(size: shadowSizes[i]));
        SliderLine(rows, list, Display, "SHADOW DISTANCE", Wide, 10f, 120f, 5f, () => d().ShadowDistance, x => Parts(distance: MathF.Round(x)),
            x => Math.Round(x).ToString(C) + " M");
        // The three names below go with these entries by position, so FilterTaps must hold a value
        // for each of them, in that order.
        var taps = DisplayChoices.FilterTaps;
        Choice(rows, list, Display, "SOFT SHADOWS", Wide, ["OFF", "SOFT", "SOFTER"], () => Math.Max(0, Array.IndexOf(taps, d().ShadowFilterTaps)), i => Parts(taps: taps[i]));
        Toggle(rows, list, Display, "TONE CURVE", Wide, () => d().ToneMapping, x => Parts(tone: x));
        Toggle(rows, list, Display, "AMBIENT OCCLUSION", Wide, () => d().AmbientOcclusion, x => Parts(ao: x));
    }

    // ---- accessibility ----

    private static void BuildAccessibility(Image window, SettingsMenu menu, PlayerSettings s)
    {
        var (rows, list) = Page(window, menu, Access, WideRows);
        var a = () => s.Current.Accessibility;
        // As with the other choices on this page, the index is cast to the enum, so a style added
        // in the middle of one list must go to the same place in the other.
        Choice(rows, list, Access, "CROSSHAIR", Wide, ["CROSS", "CROSS AND DOT", "DOT", "CIRCLE"], () => (int)a().Crosshair, i => { a().Crosshair = (CrosshairStyle)i; Commit(s); });
        SliderLine(rows, list, Access, "CROSSHAIR SIZE", Wide, 0.5f, 2f, 0.05f, () => a().CrosshairSize, x => { a().CrosshairSize = x; Commit(s); }, Percent);
        Choice(rows, list, Access, "CROSSHAIR COLOUR", Wide, ["AUTOMATIC", "WHITE", "YELLOW", "CYAN", "GREEN", "MAGENTA"],
            () => (int)a().CrosshairColour, i => { a().CrosshairColour = (CrosshairColour)i; Commit(s); });
        var vision = Choice(rows, list, Access, "COLOUR VISION", Wide, ["STANDARD", "DEUTERANOPIA", "PROTANOPIA", "TRITANOPIA"],
            () => (int)a().ColourVision, i => { a().ColourVision = (ColourVision)i; Commit(s); });
        // Drawn on the strip of the row just made, so the samples scroll with the choice they
        // illustrate.
        BuildSwatches(vision.Strip!, s);
        Toggle(rows, list, Access, "VOICE CAPTIONS", Wide, () => a().VoiceCaptions, x => { a().VoiceCaptions = x; Commit(s); });
        Toggle(rows, list, Access, "SOUND CAPTIONS", Wide, () => a().SoundCaptions, x => { a().SoundCaptions = x; Commit(s); });
        SliderLine(rows, list, Access, "HUD TEXT SIZE", Wide, 0.8f, 1.6f, 0.05f, () => a().HudTextSize, x => { a().HudTextSize = x; Commit(s); }, Percent);
        Toggle(rows, list, Access, "REDUCED FLASHES", Wide, () => a().ReducedFlashes, x => { a().ReducedFlashes = x; Commit(s); });
    }

    /// <summary>Two small crosshairs beside the colour-vision choice: on an enemy and clear, in the palette's colours.</summary>
    private static void BuildSwatches(Image row, PlayerSettings s)
    {
        var swatches = row.GameObject.AddComponent<PaletteSwatches>();
        float x = 360f;
        foreach (var (name, label) in new[] { ("On Target", "ENEMY"), ("Off Target", "CLEAR") })
        {
            // Moved on first and taken back in the next line, so the boxes start at 360 and 580.
            // Each is 210 wide and the second ends at 790, clear of the control at 960.
            x += 220f;
            var box = Ui.Node(row, name, UiPlace.At(x - 220f, 6, 210, RowH - 18));
            var cross = new List<Image>();
            foreach (var (w, h) in new[] { (26f, 5f), (5f, 26f) })
            {
                // The offset gives both bars the same middle: the wide one starts at 16 and the
                // narrow one at 16 + (26 - 5) / 2 = 26.5, so both are centred on x = 29 and form a
                // cross. They are white until the first Paint.
                var bar = Ui.Image(box, "Bar", UiPlace.Anchored(UiAnchor.Left, new(16 + (26 - w) / 2f, 0), new(w, h)), Color.White);
                bar.RaycastTarget = false;
                cross.Add(bar);
            }
            MenuKit.Label(box, "Label", label, UiPlace.At(56, 0, 160, RowH - 18), 22f, TextAnchor.MiddleLeft, MenuKit.Dim, true);
            // Matches the name given in the loop's list above; the two texts have to be changed
            // together.
            if (name == "On Target") swatches.OnTarget = cross;
            else swatches.OffTarget = cross;
        }
        swatches.Settings = s;
    }

    // ---- audio ----

    private static void BuildAudio(Image window, SettingsMenu menu, PlayerSettings s)
    {
        var engine = window.Engine;
        var (rows, list) = Page(window, menu, Audio, WideRows);
        // Asks for the current levels on each call, as the view page does. The volumes run from 0
        // to 1 in steps of 0.05 and are shown as percentages.
        var levels = () => s.Current.Audio;
        SliderLine(rows, list, Audio, "MASTER VOLUME", Wide, 0f, 1f, 0.05f, () => levels().Master, x => { levels().Master = x; Commit(s); }, Percent);
        SliderLine(rows, list, Audio, "MUSIC VOLUME", Wide, 0f, 1f, 0.05f, () => levels().Music, x => { levels().Music = x; Commit(s); }, Percent);
        SliderLine(rows, list, Audio, "EFFECTS VOLUME", Wide, 0f, 1f, 0.05f, () => levels().Effects, x => { levels().Effects = x; Commit(s); }, Percent);
        SliderLine(rows, list, Audio, "VOICE VOLUME", Wide, 0f, 1f, 0.05f, () => levels().Voice, x => { levels().Voice = x; Commit(s); }, Percent);
        // These two switches go through PartSettings, so they call no Commit here; they are kept
        // apart from the volumes, and switching one leaves its level as it was.
        Toggle(rows, list, Audio, "MUSIC", Wide, () => PartSettings.Music(engine), x => PartSettings.SetMusic(engine, x));
        Toggle(rows, list, Audio, "SOUND", Wide, () => PartSettings.Sound(engine), x => PartSettings.SetSound(engine, x));
    }

    // ---- the swap question ----

    private static void BuildConflict(Canvas canvas, SettingsMenu menu)
    {
        // The question is built once and hidden; the menu keeps its text, buttons and panel, so it
        // can fill in the wording and show it when a new binding is already taken.
        var dim = Ui.Panel(canvas, "Conflict", new Color(0.01f, 0.01f, 0.02f, 0.7f));
        var box = Ui.Image(dim, "Box", UiPlace.Centered(1000, 420), MenuKit.PanelBg);
        Ui.Image(box, "Edge", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 6)), MenuKit.Accent).RaycastTarget = false;
        MenuKit.Label(box, "Title", "ALREADY IN USE", UiPlace.Anchored(UiAnchor.Top, new(0, 30), new(900, 70)), 48f, color: MenuKit.Accent, bold: true);
        menu.ConflictText = MenuKit.Label(box, "Question", "", UiPlace.Anchored(UiAnchor.Top, new(0, 120), new(920, 130)), 34f);
        menu.SwapButton = MenuKit.Button(box, "SwapButton", "SWAP", "check", UiPlace.Anchored(UiAnchor.BottomLeft, new(80, -40), new(380, 96)), MenuKit.Go,
            () => menu.AnswerConflict(true), 38f);
        // The refusing answer: it is called KeepButton but reads CANCEL, and passes false where
        // SWAP passes true.
        menu.KeepButton = MenuKit.Button(box, "KeepButton", "CANCEL", "close", UiPlace.Anchored(UiAnchor.BottomRight, new(-80, -40), new(380, 96)), MenuKit.Steel,
            () => menu.AnswerConflict(false), 38f);
        menu.Conflict = dim.GameObject;
        dim.GameObject.SetActive(false);
    }
}

/// <summary>Paints the colour-vision row's two sample crosshairs in the palette's colours after every change.</summary>
public sealed class PaletteSwatches : Behaviour
{
    /// <summary>
    /// Both start as empty lists, so a Paint that runs before BuildSwatches has handed over the
    /// bars simply has nothing to colour.
    /// </summary>
    public List<Image> OnTarget = new(), OffTarget = new();
    public PlayerSettings? Settings;

    /// <summary>
    /// Paints at once when the row comes into view, so the samples do not wait for the next update.
    /// </summary>
    protected override void OnEnable() => Paint();

    /// <summary>
    /// Repaints on each update without checking for a change, so a newly chosen palette shows by
    /// itself and no one has to notify this component.
    /// </summary>
    protected override void Update() => Paint();

    private void Paint()
    {
        // Looked up anew on each paint and not stored, so the samples follow whichever palette
        // applies at that moment.
        var palette = AccessibilityPalette.Of(Engine);
        foreach (var i in OnTarget) i.Color = palette.OnTarget;
        foreach (var i in OffTarget) i.Color = palette.OffTarget;
    }
}
