/*
 * Tests how control settings reach the game: rebound keys, key prompts, look sensitivity, and the
 * hold and toggle modes. Range gives each test a player with a HUD. A test then edits the
 * bindings, calls Commit, feeds raw keys or held buttons into the input, and steps frames before
 * it reads the result. Tap presses a raw key, so it goes through the binding map, while Press and
 * Hold work on a named button.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Combat;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Settings;

/// <summary>Rebound keys reach the player through the binding map; hold and toggle for aim, crouch and sprint.</summary>
public class ControlsSettingsTests
{
    /// <summary>
    /// The HUD is built too because the prompt test reads its texts; the half second lets the scene
    /// settle before any input.
    /// </summary>
    private static CombatFixture Range()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2), hud: true);
        f.Advance(0.5f);
        return f;
    }

    /// <summary>Taps a key: down for one frame, up for the next; returns whether the action read pressed meanwhile.</summary>
    private static bool Tap(CombatFixture f, Key key, Func<bool> pressed)
    {
        // The action is read after the frame with the key down and again after the frame with it
        // up, so a press that shows up one frame late is still caught.
        bool seen = false;
        f.Engine.Input.SetKey(key, true);
        f.Frame();
        seen |= pressed();
        f.Engine.Input.SetKey(key, false);
        f.Frame();
        seen |= pressed();
        return seen;
    }

    /// <summary>
    /// In the swap row Reload asks for G, which another action holds. After the swap Reload has G
    /// and that action has R, so R must stop reloading and fire the other action.
    /// </summary>
    public static TheoryData<string, string, Key, Key?, Key?> Rebinds => new()
    {
        // case, action, new key, key that must no longer fire it, key the other action took in a swap
        { "to a free key", InputNames.Reload, Key.K, Key.R, null },
        { "to a key of another action, swapped", InputNames.Reload, Key.G, Key.R, Key.R },
        { "movement to another key", TouchControlSystem.MoveForward, Key.I, Key.W, null },
        { "the health kit", GameActions.HealthKit, Key.J, Key.H, null },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebound_key_fires_its_action_and_the_old_key_does_not(string kind, string action, Key key, Key? old, Key? swappedTo)
    {
        var f = Range();
        var settings = PlayerSettings.Of(f.Engine);
        var b = settings.Bindings;
        // A key that is already taken is reported as a conflict, with its action returned in
        // holder, and the caller has to ask for the swap itself.
        var outcome = b.TryBind(action, BindingDevice.KeyboardMouse, 0, InputControl.Of(key), out var holder);
        if (swappedTo != null)
        {
            Assert.Equal(BindOutcome.Conflict, outcome);
            Assert.True(b.Swap(action, BindingDevice.KeyboardMouse, 0, InputControl.Of(key)));
        }
        else Assert.Equal(BindOutcome.Bound, outcome);
        settings.Commit();

        var input = f.Engine.Input;
        // Movement is read as an axis and not as a button, so it counts as fired once the axis
        // passes 0.5.
        Func<bool> fires = action == TouchControlSystem.MoveForward
            ? () => input.GetAxis(InputNames.MoveY) > 0.5f
            : () => input.GetButton(action);
        Assert.True(Tap(f, key, fires), kind);
        if (old is { } o) Assert.False(Tap(f, o, fires), kind);
        // The holder is known here, because a swap row has already asserted the conflict that
        // names it.
        if (swappedTo is { } s) Assert.True(Tap(f, s, () => input.GetButton(holder!)), $"{holder} took {s}");
    }

    [Fact]
    public void The_rebound_reload_key_reaches_the_players_mapper()
    {
        var f = Range();
        var settings = PlayerSettings.Of(f.Engine);
        settings.Bindings.TryBind(InputNames.Reload, BindingDevice.KeyboardMouse, 0, InputControl.Of(Key.K), out _);
        settings.Commit();
        // This reads the player's own input component and not the engine's button, so it shows
        // that the new key gets all the way to the player.
        Assert.True(Tap(f, Key.K, () => f.Rig.Input.reloadPress));
        Assert.False(Tap(f, Key.R, () => f.Rig.Input.reloadPress));
    }

    [Fact]
    public void The_key_prompts_name_the_players_own_keys_and_follow_a_rebinding()
    {
        var f = Range();
        var prompts = f.Hud!.ControlsFade.KeyboardPrompts!;
        prompts.SetActive(true);
        // A prompt is found by its template, which keeps the action's name while the shown key
        // changes. Single fails if the action has no prompt or more than one.
        Text Cap(string action) => prompts.GetComponentsInChildren<BoundText>(true).Single(b => b.Template == "{" + action + "}").Target!;
        Assert.Equal("R", Cap(InputNames.Reload).Value);
        Assert.Equal("LMB", Cap(InputNames.Fire).Value);
        var settings = PlayerSettings.Of(f.Engine);
        // The prompts are visible during this change, so the text has to follow at once, without
        // being hidden and shown again.
        settings.Bindings.TryBind(InputNames.Reload, BindingDevice.KeyboardMouse, 0, InputControl.Of(Key.K), out _);
        settings.Commit();
        Assert.Equal("K", Cap(InputNames.Reload).Value);
        // A hidden prompt catches up when it is shown.
        prompts.SetActive(false);
        settings.Bindings.TryBind(InputNames.Reload, BindingDevice.KeyboardMouse, 0, InputControl.Of(Key.J), out _);
        settings.Commit();
        prompts.SetActive(true);
        Assert.Equal("J", Cap(InputNames.Reload).Value);
        var pad = f.Hud.ControlsFade.GamepadPrompts!.GetComponentsInChildren<BoundText>(true).Single(b => b.Template == "{Reload}").Target!;
        Assert.Equal("X", pad.Value);
    }

    [Fact]
    public void Resetting_the_keyboard_gives_back_the_default_keys_and_keeps_the_gamepad()
    {
        var f = Range();
        var settings = PlayerSettings.Of(f.Engine);
        var b = settings.Bindings;
        b.TryBind(InputNames.Reload, BindingDevice.KeyboardMouse, 0, InputControl.Of(Key.K), out _);
        b.TryBind(InputNames.Reload, BindingDevice.Gamepad, 0, InputControl.Of(GamepadButton.Y), out _);
        // The outcome of TryBind is not looked at; the swap puts Y on Reload even when another
        // action holds it. The keyboard reset below must leave this binding alone.
        b.Swap(InputNames.Reload, BindingDevice.Gamepad, 0, InputControl.Of(GamepadButton.Y));
        settings.Commit();

        settings.ResetControls(BindingDevice.KeyboardMouse);
        Assert.True(Tap(f, Key.R, () => f.Engine.Input.GetButton(InputNames.Reload)));
        Assert.False(Tap(f, Key.K, () => f.Engine.Input.GetButton(InputNames.Reload)));
        Assert.Equal(InputControl.Of(GamepadButton.Y), b.Get(InputNames.Reload, BindingDevice.Gamepad, 0));
    }

    [Fact]
    public void Mouse_and_gamepad_look_follow_their_own_sensitivity_and_inversion()
    {
        var f = Range();
        var settings = PlayerSettings.Of(f.Engine);
        var input = f.Engine.Input;
        // The cursor is locked before the mouse moves, as it would be in play.
        input.CursorLocked = true;
        input.AddMouseDelta(new System.Numerics.Vector2(10f, 10f));
        f.Frame();
        // These readings at the default settings are the baseline, so the later checks compare
        // ratios and need no fixed axis values.
        float x1 = input.GetAxis(InputNames.LookX), y1 = input.GetAxis(InputNames.LookY);

        settings.Bindings.SetLook(settings.Bindings.Mouse, 2f, invertY: true);
        settings.Commit();
        input.AddMouseDelta(new System.Numerics.Vector2(10f, 10f));
        f.Frame();
        // The same movement of 10 by 10 at sensitivity 2 with Y inverted must give twice the X
        // reading and minus twice the Y reading.
        Assert.Equal(2f * x1, input.GetAxis(InputNames.LookX), 4);
        Assert.Equal(-2f * y1, input.GetAxis(InputNames.LookY), 4);

        input.AddMouseDelta(System.Numerics.Vector2.Zero);
        input.SetGamepadConnected(0, true);
        // The stick is pushed to 0.3, which gets through the dead zone in force here. Raising the
        // dead zone to 0.4 puts the same push inside it, so the axis must then read exactly zero.
        input.SetGamepadAxis(0, GamepadAxis.RightX, 0.3f);
        f.Frame();
        Assert.NotEqual(0f, input.GetAxis(InputNames.LookX));
        settings.Bindings.GamepadDeadZone = 0.4f;
        settings.Commit();
        f.Frame();
        Assert.Equal(0f, input.GetAxis(InputNames.LookX));
    }

    // ---- hold and toggle ----

    private static void Press(CombatFixture f, string button, int frames)
    {
        // Holds a button for the given number of frames, then runs two more after letting go, so
        // that the release has been handled before the caller checks.
        f.Hold(button, true);
        for (int i = 0; i < frames; i++) f.Frame();
        f.Hold(button, false);
        f.Frame();
        f.Frame();
    }

    public static TheoryData<ButtonMode, bool> Aims => new() { { ButtonMode.Hold, false }, { ButtonMode.Toggle, true } };

    [Theory]
    [MemberData(nameof(Aims))]
    public void Aim_held_lets_go_with_the_button_and_aim_toggled_stays_until_the_next_press(ButtonMode mode, bool stillAiming)
    {
        var f = Range();
        var settings = PlayerSettings.Of(f.Engine);
        settings.Bindings.SetMode(InputNames.Zoom, mode);
        settings.Commit();
        f.Hold(InputNames.Zoom, true);
        f.Frame();
        f.Frame();
        Assert.True(f.Rig.Input.zoomHold);
        f.Hold(InputNames.Zoom, false);
        f.Frame();
        f.Frame();
        Assert.Equal(stillAiming, f.Rig.Input.zoomHold);
        // In toggle mode this second press ends the aim. In hold mode it aims only while the
        // button is down, so both modes finish without aiming.
        Press(f, InputNames.Zoom, 2);
        Assert.False(f.Rig.Input.zoomHold);
    }

    [Theory]
    [InlineData(ButtonMode.Toggle, true)]
    [InlineData(ButtonMode.Hold, false)]
    public void Crouch_toggled_stays_down_after_the_press_and_crouch_held_stands_on_release(ButtonMode mode, bool crouchedAfter)
    {
        var f = Range();
        var settings = PlayerSettings.Of(f.Engine);
        settings.Bindings.SetMode(InputNames.Crouch, mode);
        settings.Commit();
        f.Hold(InputNames.Crouch, true);
        // The check is on the body and not on the button, so a few frames pass for the press to
        // take effect.
        for (int i = 0; i < 5; i++) f.Frame();
        Assert.True(f.Rig.Body.crouched);
        f.Hold(InputNames.Crouch, false);
        for (int i = 0; i < 5; i++) f.Frame();
        Assert.Equal(crouchedAfter, f.Rig.Body.crouched);
    }

    [Fact]
    public void A_toggled_sprint_runs_without_the_button_and_ends_when_the_player_stops()
    {
        var f = Range();
        var settings = PlayerSettings.Of(f.Engine);
        settings.Bindings.SetMode(InputNames.Sprint, ButtonMode.Toggle);
        settings.Commit();
        f.Axis(InputNames.MoveY, 1f);
        // The player is already moving forward when sprint is pressed, and the button is up again
        // before the ten frames that follow, so only the toggle can keep the sprint going.
        Press(f, InputNames.Sprint, 2);
        for (int i = 0; i < 10; i++) f.Frame();
        Assert.True(f.Rig.Input.sprintHold);
        Assert.True(f.Rig.Body.sprintActive);
        f.Axis(InputNames.MoveY, 0f);
        f.Frame();
        f.Frame();
        Assert.False(f.Rig.Input.sprintHold);
        // Moving again without a new press must not bring the sprint back: stopping cleared the
        // toggle and did not merely pause it.
        f.Axis(InputNames.MoveY, 1f);
        f.Frame();
        Assert.False(f.Rig.Input.sprintHold);
    }
}
