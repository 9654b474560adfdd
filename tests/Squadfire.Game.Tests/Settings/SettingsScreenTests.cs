/*
 * Drives the settings screen through a whole game world, with simulated keys, pad buttons, clicks
 * and pointer drags, and checks what reaches the player settings, the bindings, the store, the
 * audio and the camera. Most tests open the screen from the main menu with OpenFromMenu; the last
 * two build a mission instead, one going through the pause panel and one opening the screen
 * directly. Input is set on the engine first and takes effect when a frame runs, so the helpers
 * pair every state change with a frame. The worlds are owned by the tests, which dispose them with
 * using.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Menu;
using Squadfire.Game.Tests.Mission;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Settings;

/// <summary>The settings screen from the menu and the pause panel, with touch, keyboard and gamepad.</summary>
[Collection(GameWorldCollection.Name)]
public class SettingsScreenTests
{
    /// <summary>
    /// Serves both as the object's lookup name and as the root of the paths to the windows, rows
    /// and conflict question below it.
    /// </summary>
    private const string Screen = SettingsMenu.ObjectName;

    /// <summary>
    /// Takes the player's route: the menu's settings panel has to be open before its all-settings
    /// button can be clicked. That panel stays open underneath, which the Esc test relies on. The
    /// caller disposes the returned world.
    /// </summary>
    private static GameWorld OpenFromMenu()
    {
        var w = MenuFixture.Menu(MenuFixture.Settled);
        w.Click("MainCanvas/MainMenu/SettingsButton");
        w.Click("MainCanvas/Settings/AllSettingsButton");
        Assert.True(w.IsActive(Screen));
        return w;
    }

    private static SettingsMenu MenuOf(GameWorld w) => w.Object(Screen).GetComponent<SettingsMenu>()!;

    /// <summary>
    /// Presses for one frame and releases for another, so two calls with the same key give two
    /// separate presses rather than one long hold. Because this method shares its name with the
    /// enum, the tests must write Squadfire.Engine.Key in full to name a key.
    /// </summary>
    private static void Key(GameWorld w, Key key)
    {
        w.Engine.Input.SetKey(key, true);
        w.Engine.Frame(1f / 60);
        w.Engine.Input.SetKey(key, false);
        w.Engine.Frame(1f / 60);
    }

    /// <summary>
    /// Works like Key, for pad 0. The pad is marked as connected on each call, so a test needs no
    /// setup of its own before its first button.
    /// </summary>
    private static void Pad(GameWorld w, GamepadButton button)
    {
        w.Engine.Input.SetGamepadConnected(0, true);
        w.Engine.Input.SetGamepadButton(0, button, true);
        w.Engine.Frame(1f / 60);
        w.Engine.Input.SetGamepadButton(0, button, false);
        w.Engine.Frame(1f / 60);
    }

    /// <summary>
    /// With no focused row the focus is taken to be on the tab strip, reported as "(tabs)" so that
    /// a test can compare one string for both cases.
    /// </summary>
    private static string Row(GameWorld w) => MenuOf(w).FocusedRow?.GameObject.Name ?? "(tabs)";

    [Fact]
    public void From_the_menu_the_focus_walks_the_rows_in_order_and_Esc_goes_back_to_the_menus_settings()
    {
        using var w = OpenFromMenu();
        var menu = MenuOf(w);
        Assert.Equal(SettingsScreen.Controls, menu.Page);
        Assert.Equal("LOOK SENSITIVITY", Row(w));
        // Two steps down from the first row reach INVERT MOUSE Y. Of the three steps up that
        // follow, two return to the first row and the third leaves the rows for the tabs.
        Key(w, Squadfire.Engine.Key.Down);
        Key(w, Squadfire.Engine.Key.Down);
        Assert.Equal("INVERT MOUSE Y", Row(w));
        Key(w, Squadfire.Engine.Key.Up);
        Key(w, Squadfire.Engine.Key.Up);
        Key(w, Squadfire.Engine.Key.Up);
        Assert.Equal("(tabs)", Row(w));
        // On the tabs, Right turns the page instead of changing a value. Tab then turns it once
        // more, giving Controls, Touch, View.
        Key(w, Squadfire.Engine.Key.Right);
        Assert.Equal(SettingsScreen.Touch, menu.Page);
        Key(w, Squadfire.Engine.Key.Tab);
        Assert.Equal(SettingsScreen.View, menu.Page);

        Key(w, Squadfire.Engine.Key.Escape);
        Assert.False(w.IsActive(Screen));
        // Only the screen closed: the menu's own settings panel is still there under it.
        Assert.True(w.IsActive("MainCanvas/Settings"));
        // Navigation events have to be on once the screen has gone, or the menu beneath would not
        // receive keyboard and pad movement.
        Assert.True(w.Engine.RequireSystem<EventSystem>().SendNavigationEvents);
    }

    [Fact]
    public void Left_and_right_change_a_value_at_once_and_it_is_in_the_settings()
    {
        using var w = OpenFromMenu();
        var menu = MenuOf(w);
        menu.ShowPage(SettingsScreen.View);
        Assert.Equal("FIELD OF VIEW", Row(w));
        // The new value is read while the screen is still open: no closing or confirming step
        // comes between the key presses and the stored setting.
        for (int i = 0; i < 5; i++) Key(w, Squadfire.Engine.Key.Right);
        Assert.Equal(70f, PlayerSettings.Of(w.Engine).Current.View.FieldOfView);
        Assert.True(w.Engine.Settings.SaveCount > 0, "written at once");
        Key(w, Squadfire.Engine.Key.Down);
        // One row below the field of view is the head bob switch, which Enter flips without
        // starting any editing mode.
        Key(w, Squadfire.Engine.Key.Enter);
        Assert.False(PlayerSettings.Of(w.Engine).Current.View.HeadBob);
    }

    [Fact]
    public void Rebinding_through_the_screen_binds_swaps_on_conflict_and_Esc_cancels()
    {
        using var w = OpenFromMenu();
        var menu = MenuOf(w);
        // Fetched once and read after every rebind, so the screen has to change this same object
        // for the later checks to hold.
        var b = PlayerSettings.Of(w.Engine).Bindings;
        // Single also demands that exactly one row exists for the action; a missing or duplicate
        // row throws here.
        var reload = menu.Rows[SettingsScreen.Controls].OfType<BindingRow>().Single(r => r.Action == InputNames.Reload);

        // A click on the key cell (scrolled into view), then K.
        menu.SetFocus(menu.Rows[SettingsScreen.Controls].IndexOf(reload));
        // Slot names count from 1 while the code counts from 0: "Slot 1" is Values[0] in the row
        // and slot 0 in the bindings.
        w.Click($"{Screen}/Window/Page CONTROLS/Rows/Bind {InputNames.Reload}/Slot 1");
        Assert.True(menu.Capturing);
        Assert.Equal("PRESS A KEY", reload.Values[0].Value);
        Key(w, Squadfire.Engine.Key.K);
        Assert.False(menu.Capturing);
        Assert.Equal(InputControl.Of(Squadfire.Engine.Key.K), b.Get(InputNames.Reload, BindingDevice.KeyboardMouse, 0));
        Assert.Equal("K", reload.Values[0].Value);

        // Enter on the focused cell starts the capture; G is the grenade's, so the screen asks; Enter swaps.
        Key(w, Squadfire.Engine.Key.Enter);
        Assert.True(menu.Capturing);
        Key(w, Squadfire.Engine.Key.G);
        Assert.True(w.IsActive($"{Screen}/Conflict"));
        Assert.Contains("THROW GRENADE", menu.ConflictText!.Value);
        Key(w, Squadfire.Engine.Key.Enter);
        Assert.False(w.IsActive($"{Screen}/Conflict"));
        // The swap leaves neither action unbound: reload goes from K to G, and the grenade takes
        // the K that reload gave up.
        Assert.Equal(InputControl.Of(Squadfire.Engine.Key.G), b.Get(InputNames.Reload, BindingDevice.KeyboardMouse, 0));
        Assert.Equal(InputControl.Of(Squadfire.Engine.Key.K), b.Get(InputNames.Grenade, BindingDevice.KeyboardMouse, 0));

        // Esc while waiting leaves everything as it was and keeps the screen open.
        Key(w, Squadfire.Engine.Key.Enter);
        // The capture uses up this Esc. If it also reached the screen, the screen would close and
        // the next checks would fail.
        Key(w, Squadfire.Engine.Key.Escape);
        Assert.False(menu.Capturing);
        Assert.True(w.IsActive(Screen));
        Assert.Equal(InputControl.Of(Squadfire.Engine.Key.G), b.Get(InputNames.Reload, BindingDevice.KeyboardMouse, 0));
        // The swap question's cancel leaves both too (K is the grenade's now).
        Key(w, Squadfire.Engine.Key.Enter);
        Key(w, Squadfire.Engine.Key.K);
        Assert.True(w.IsActive($"{Screen}/Conflict"));
        Key(w, Squadfire.Engine.Key.Escape);
        Assert.Equal(InputControl.Of(Squadfire.Engine.Key.G), b.Get(InputNames.Reload, BindingDevice.KeyboardMouse, 0));
        Assert.Equal(InputControl.Of(Squadfire.Engine.Key.K), b.Get(InputNames.Grenade, BindingDevice.KeyboardMouse, 0));
        Assert.True(w.IsActive(Screen));

        // The reset of the keyboard brings R back.
        menu.SetFocus(menu.Rows[SettingsScreen.Controls].FindIndex(r => r is ButtonsRow));
        w.Click($"{Screen}/Window/Page CONTROLS/Rows/Buttons RESET CONTROLS/ResetKeyboard");
        Assert.Equal("R", reload.Values[0].Value);
    }

    [Fact]
    public void A_gamepad_walks_the_screen_rebinds_a_button_and_B_goes_back()
    {
        using var w = OpenFromMenu();
        var menu = MenuOf(w);
        // The shoulder buttons turn pages while the focus is still on a row, so there is no need
        // to go up to the tabs first.
        Pad(w, GamepadButton.RightShoulder);
        Assert.Equal(SettingsScreen.Touch, menu.Page);
        Pad(w, GamepadButton.LeftShoulder);
        Assert.Equal(SettingsScreen.Controls, menu.Page);
        var rows = menu.Rows[SettingsScreen.Controls];
        int jump = rows.FindIndex(r => r is BindingRow { Action: InputNames.Jump });
        // Column 2 of a binding row is the first gamepad cell, which the bindings address as slot
        // 0 of the Gamepad device.
        menu.SetFocus(jump, 2);
        Pad(w, GamepadButton.A);
        Assert.True(menu.Capturing);
        Pad(w, GamepadButton.DPadUp);
        // D-pad up is the next grenade's: swap it.
        Assert.True(w.IsActive($"{Screen}/Conflict"));
        // A confirms the swap although it is itself the button being swapped: jump gives A to the
        // grenade selection and takes D-pad up. Menu confirmation therefore must not depend on
        // what A is bound to in play.
        Pad(w, GamepadButton.A);
        var b = PlayerSettings.Of(w.Engine).Bindings;
        Assert.Equal(InputControl.Of(GamepadButton.DPadUp), b.Get(InputNames.Jump, BindingDevice.Gamepad, 0));
        Assert.Equal(InputControl.Of(GamepadButton.A), b.Get(InputNames.SelectGrenade, BindingDevice.Gamepad, 0));
        Pad(w, GamepadButton.B);
        Assert.False(w.IsActive(Screen));
    }

    [Fact]
    public void Touch_drags_a_slider_and_taps_a_switch()
    {
        using var w = OpenFromMenu();
        var menu = MenuOf(w);
        w.Click($"{Screen}/Window/Tab AUDIO");
        Assert.Equal(SettingsScreen.Audio, menu.Page);
        var slider = w.Object($"{Screen}/Window/Page AUDIO/Rows/MASTER VOLUME/Slider").GetComponent<Slider>()!;
        var area = slider.DragArea;
        var events = w.Engine.RequireSystem<EventSystem>();
        // Pressing a quarter of the way along the drag area should give 0 + 0.25 = 0.25 of the
        // range. The release below uses the same point, so lifting the finger does not move the
        // value.
        events.InjectPointer(3, new System.Numerics.Vector2(area.X + area.Width * 0.25f, area.Center.Y), true);
        w.Engine.Frame(1f / 60);
        events.InjectPointer(3, new System.Numerics.Vector2(area.X + area.Width * 0.25f, area.Center.Y), false);
        w.Engine.Frame(1f / 60);
        Assert.Equal(0.25f, PlayerSettings.Of(w.Engine).Current.Audio.Master, 2);
        // The saved setting and the running audio system are checked separately, since storing a
        // volume does not by itself make it heard.
        Assert.Equal(0.25f, w.Engine.RequireSystem<AudioSystem>().Volume, 2);

        w.Click($"{Screen}/Window/Page AUDIO/Rows/MUSIC/Switch");
        // The screen's switch must write the store key and silence the menu's music source, not
        // just change its own setting.
        Assert.Equal("MusicOff", w.Store.GetString(Squadfire.Game.Keys.Music));
        Assert.Equal(0f, w.Get<MenuMenuScript>().BGMusic!.Volume);
    }

    [Fact]
    public void Scrolling_keeps_the_focused_row_in_view_and_hides_the_rest()
    {
        using var w = OpenFromMenu();
        var menu = MenuOf(w);
        var rows = menu.Rows[SettingsScreen.Controls];
        // Two presses more than there are rows, which proves that the focus stops at the end
        // instead of wrapping to the top.
        for (int i = 0; i < rows.Count + 2; i++) Key(w, Squadfire.Engine.Key.Down);
        Assert.Equal($"Bind {InputNames.Pause}", rows[^1].GameObject.Name);
        // Pause is fixed; the focus stops on the row before it.
        Assert.Equal($"Bind {InputNames.ToggleCamera}", Row(w));
        Assert.True(menu.FocusedRow!.GameObject.ActiveSelf);
        // Rows outside the visible window are deactivated, so the number of active rows has to
        // equal the window's size exactly.
        Assert.Equal(menu.VisibleRows, rows.Count(r => r.GameObject.ActiveSelf));
        Assert.False(rows[0].GameObject.ActiveSelf);
        w.Engine.Input.AddMouseWheel(30f);
        w.Engine.Frame(1f / 60);
        // The scroll offset counts rows, and Count - VisibleRows is the offset that shows the last
        // row. A positive wheel movement must leave it below that, nearer the top.
        Assert.True(menu.ScrollOf(SettingsScreen.Controls) < rows.Count - menu.VisibleRows);
    }

    [Fact]
    public void From_the_pause_panel_Esc_closes_the_screen_only_and_a_second_Esc_resumes()
    {
        using var m = new MissionWorld(1, 1);
        var w = m.World;
        Key(w, Squadfire.Engine.Key.Escape);
        Assert.True(w.IsActive("PausePanel"));
        w.Click("Mission Panels/PausePanel/Window/SettingsButton");
        w.Click("Mission Panels/SettingsPanel/Window/AllSettingsButton");
        Assert.True(w.IsActive(Screen));
        // Game time stands still here, yet the following keys must work: the screen cannot depend
        // on scaled time.
        Assert.Equal(0f, m.Engine.Time.TimeScale);

        // Automatic fire from the screen goes through the mission's own switch.
        var menu = MenuOf(w);
        var autoFire = menu.Rows[SettingsScreen.Controls].First(r => r.GameObject.Name == "AUTOMATIC FIRE");
        menu.SetFocus(menu.Rows[SettingsScreen.Controls].IndexOf(autoFire));
        Key(w, Squadfire.Engine.Key.Enter);
        Assert.Equal(1, m.Store.GetInt(Squadfire.Game.Keys.AutoShoot));
        // The mission's own settings panel, lying underneath, has to show the new state as well as
        // the store holding it.
        Assert.True(w.IsActive("Mission Panels/SettingsPanel/Window/AutoOff"));

        Key(w, Squadfire.Engine.Key.Escape);
        Assert.False(w.IsActive(Screen));
        Assert.True(w.IsActive("PausePanel"));
        Assert.True(w.IsActive("Mission Panels/SettingsPanel"));
        // Closing the screen must not restart time, because the pause panel is still open.
        Assert.Equal(0f, m.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_field_of_view_set_from_the_pause_screen_reaches_the_mission_camera()
    {
        using var m = new MissionWorld(1, 1);
        var w = m.World;
        var menu = SettingsMenu.Open(m.Engine);
        menu.ShowPage(SettingsScreen.View);
        for (int i = 0; i < 25; i++) Key(w, Squadfire.Engine.Key.Right);
        Assert.Equal(90f, PlayerSettings.Of(m.Engine).Current.View.FieldOfView);
        menu.Close();
        // Mission time has to run after the screen closes before the camera is read, and the
        // comparison allows for rounding to one decimal.
        m.Advance(1.5f);
        Assert.Equal(90f, m.World.Get<Squadfire.Kits.Shooter.Sights>().mainCamera!.FieldOfView, 1);
    }
}
