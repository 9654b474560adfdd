/*
 * Checks how actions are tied to controls on two devices, how a new control is captured from live
 * input, and how a button acts in hold or toggle mode. Map supplies a fresh set of defaults, and
 * the binding tests change it and read the slots back. The capture tests go through Frame, because
 * a capture judges presses against the state of the input in the current frame. ButtonLatch is
 * stepped by hand and needs neither of them.
 */
namespace Squadfire.Engine.Tests.Input;

/// <summary>The binding map: binding, conflicts and swaps, cancelled captures, resets per device, and hold versus toggle.</summary>
public class InputBindingsTests
{
    private const string Reload = "Reload", Grenade = "Grenade", Jump = "Jump", Holster = "Holster";
    private static readonly BindingDevice Keys = BindingDevice.KeyboardMouse, Pad = BindingDevice.Gamepad;

    private static InputBindings Map()
    {
        var b = new InputBindings();
        // Each control lands in a slot of its own device, so Reload gets one keyboard and one
        // gamepad slot. Holster is given two keys instead, which fill keyboard slots 0 and 1 and
        // leave it no gamepad default.
        b.Define(Reload, InputControl.Of(Key.R), InputControl.Of(GamepadButton.X));
        b.Define(Grenade, InputControl.Of(Key.G), InputControl.Of(GamepadButton.RightShoulder));
        b.Define(Jump, InputControl.Of(Key.Space), InputControl.Of(GamepadButton.A));
        b.Define(Holster, InputControl.Of(Key.Grave), InputControl.Of(Key.Digit0));
        b.Define("Pause", InputControl.Of(Key.Escape), InputControl.Of(GamepadButton.Start));
        return b;
    }

    private static InputControl K(Key k) => InputControl.Of(k);

    /// <summary>
    /// A conflict or refusal leaves the slots as they were. Moving Holster's own key to slot 1 is
    /// no conflict: its two slots trade places, so Digit0 ends up in slot 0 and the action loses
    /// neither key.
    /// </summary>
    public static TheoryData<string, string, int, string, BindOutcome, string?, string> Binds => new()
    {
        // case, action, slot, control, outcome, holder named, the action's slots afterwards (both of the keyboard)
        { "a free key", Reload, 0, "key:K", BindOutcome.Bound, null, "key:K,none" },
        { "a key of another action", Reload, 0, "key:G", BindOutcome.Conflict, Grenade, "key:R,none" },
        { "the alternative slot", Reload, 1, "key:T", BindOutcome.Bound, null, "key:R,key:T" },
        { "its own key into the other slot", Holster, 1, "key:Grave", BindOutcome.Bound, null, "key:Digit0,key:Grave" },
        { "Esc, which pauses", Reload, 0, "key:Escape", BindOutcome.Refused, null, "key:R,none" },
        { "a pad button on the keyboard", Reload, 0, "pad:Y", BindOutcome.Refused, null, "key:R,none" },
        { "a mouse button", Reload, 0, "mouse:3", BindOutcome.Bound, null, "mouse:3,none" },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public void Binding_a_control_binds_refuses_or_names_the_conflict(string kind, string action, int slot, string control, BindOutcome outcome, string? holder, string after)
    {
        var b = Map();
        Assert.True(InputControl.TryParse(control, out var c), kind);
        Assert.Equal(outcome, b.TryBind(action, Keys, slot, c, out var named));
        Assert.Equal(holder, named);
        Assert.Equal(after, $"{b.Get(action, Keys, 0).Id},{b.Get(action, Keys, 1).Id}");
        // The holder is only named at this point; Grenade keeps its key until Swap is called.
        if (outcome == BindOutcome.Conflict) Assert.Equal(K(Key.G), b.Get(Grenade, Keys, 0));
    }

    [Fact]
    public void A_swap_gives_the_other_action_the_old_control_and_leaves_the_gamepad_alone()
    {
        var b = Map();
        Assert.True(b.Swap(Reload, Keys, 0, K(Key.G)));
        Assert.Equal(K(Key.G), b.Get(Reload, Keys, 0));
        Assert.Equal(K(Key.R), b.Get(Grenade, Keys, 0));
        Assert.Equal(InputControl.Of(GamepadButton.X), b.Get(Reload, Pad, 0));
        // The key must have moved, not been copied, so one holder is left.
        Assert.Single(b.HoldersOf(K(Key.G)));
        Assert.False(b.IsDefault(Keys));
        Assert.True(b.IsDefault(Pad));
    }

    [Fact]
    public void A_control_two_actions_share_by_default_goes_to_the_new_action_and_both_take_the_old_one()
    {
        var b = Map();
        // Define accepts the same default for two actions, whereas TryBind reports a conflict and
        // names the one defined first.
        b.Define("Use", InputControl.Of(Key.F), InputControl.Of(GamepadButton.Back));
        b.Define("Health Kit", InputControl.Of(Key.H), InputControl.Of(GamepadButton.Back));
        Assert.Equal(BindOutcome.Conflict, b.TryBind(Jump, Pad, 0, InputControl.Of(GamepadButton.Back), out var holder));
        Assert.Equal("Use", holder);
        // Both holders lose Back and receive A, the button Jump gives up, so neither is left
        // without a control.
        b.Swap(Jump, Pad, 0, InputControl.Of(GamepadButton.Back));
        Assert.Equal(InputControl.Of(GamepadButton.A), b.Get("Use", Pad, 0));
        Assert.Equal(InputControl.Of(GamepadButton.A), b.Get("Health Kit", Pad, 0));
    }

    [Fact]
    public void Resetting_one_device_puts_back_its_defaults_only()
    {
        var b = Map();
        b.Swap(Reload, Keys, 0, K(Key.G));
        b.TryBind(Jump, Pad, 0, InputControl.Of(GamepadButton.Y), out _);
        // Three changes are now in place, two on the keyboard and one on the gamepad. Resetting
        // the keyboard must undo the swap and refill the cleared slot, yet leave Jump on Y.
        b.Clear(Holster, Keys, 1);
        int version = b.Version;

        b.ResetDevice(Keys);
        Assert.True(b.Version > version);
        Assert.Equal(K(Key.R), b.Get(Reload, Keys, 0));
        Assert.Equal(K(Key.G), b.Get(Grenade, Keys, 0));
        Assert.Equal(K(Key.Digit0), b.Get(Holster, Keys, 1));
        Assert.Equal(InputControl.Of(GamepadButton.Y), b.Get(Jump, Pad, 0));
        b.ResetDevice(Pad);
        Assert.True(b.IsDefault(Pad) && b.IsDefault(Keys));
    }

    [Fact]
    public void Overrides_wait_for_their_action_and_an_override_equal_to_the_default_is_none()
    {
        var b = new InputBindings();
        // Loaded before the action is defined, the override has to be held back and then win over
        // the default that Define brings.
        b.Load(Reload, Keys, 0, K(Key.K));
        b.Define(Reload, K(Key.R));
        Assert.Equal(K(Key.K), b.Get(Reload, Keys, 0));
        b.TryBind(Reload, Keys, 0, K(Key.R), out _);
        // A null override means that the slot follows its default, while None, expected after
        // Clear, means that it was emptied on purpose. Mixing them up would bring a cleared
        // binding back.
        Assert.Null(b.OverrideOf(Reload, Keys, 0));
        b.Clear(Reload, Keys, 0);
        Assert.Equal(InputControl.None, b.OverrideOf(Reload, Keys, 0));
        Assert.True(b.Get(Reload, Keys, 0).IsNone);
    }

    [Theory]
    [InlineData("key:R")]
    [InlineData("key:Digit7")]
    [InlineData("mouse:0")]
    [InlineData("pad:LeftShoulder")]
    [InlineData("trigger:Right")]
    [InlineData("none")]
    public void A_control_reads_back_from_its_file_form(string id)
    {
        Assert.True(InputControl.TryParse(id, out var c));
        Assert.Equal(id, c.Id);
    }

    /// <summary>
    /// The first row guards against enum parsing, which accepts a bare number as a value; a digit
    /// key must be written as key:Digit7.
    /// </summary>
    [Theory]
    [InlineData("key:7")]
    [InlineData("key:Nothing")]
    [InlineData("mouse:9")]
    [InlineData("pad:Z")]
    [InlineData("trigger:Middle")]
    [InlineData("R")]
    [InlineData("")]
    public void Anything_else_is_not_a_control(string id) => Assert.False(InputControl.TryParse(id, out _));

    // ---- capture ----

    private static void Frame(InputState input, Action? during = null)
    {
        // Changes made to the input before the call are committed here, and during runs before
        // EndFrame, so it sees them as presses of this frame.
        input.BeginFrame();
        input.CommitButtons();
        during?.Invoke();
        input.EndFrame();
    }

    [Fact]
    public void A_capture_ignores_what_was_held_when_it_began_takes_the_next_press_and_Esc_cancels()
    {
        var input = new InputState();
        input.SetMouseButton(0, true);
        // Begun during a frame, as a click on the screen's button does.
        BindingCapture capture = null!;
        Frame(input, () => capture = new BindingCapture(Keys, input));
        InputControl got = default;
        bool cancelled = false;
        // The mouse button has been down since before the capture began, so it must not be taken
        // as the player's choice.
        Frame(input, () => got = capture.Poll(input, out cancelled));
        Assert.True(got.IsNone);

        input.SetKey(Key.K, true);
        Frame(input, () => got = capture.Poll(input, out cancelled));
        Assert.Equal(K(Key.K), got);

        BindingCapture second = null!;
        // K and the mouse button are still held, so this also shows that a later capture ignores
        // the controls left down by the earlier one.
        Frame(input, () => second = new BindingCapture(Keys, input));
        input.SetKey(Key.Escape, true);
        Frame(input, () => got = second.Poll(input, out cancelled));
        Assert.True(cancelled);
        Assert.True(got.IsNone);
    }

    [Fact]
    public void A_gamepad_capture_takes_a_trigger_pulled_past_half_and_start_cancels()
    {
        var input = new InputState();
        input.SetGamepadConnected(0, true);
        BindingCapture capture = null!;
        Frame(input, () => capture = new BindingCapture(Pad, input));
        InputControl got = default;
        bool cancelled = false;
        // A key pressed during a gamepad capture is passed over and does not end it, so the same
        // capture can still take the trigger afterwards.
        input.SetKey(Key.K, true);
        Frame(input, () => got = capture.Poll(input, out cancelled));
        Assert.True(got.IsNone, "a key is not a gamepad control");
        input.SetGamepadAxis(0, GamepadAxis.LeftTrigger, 0.8f);
        Frame(input, () => got = capture.Poll(input, out cancelled));
        // False stands for the left trigger, which at 0.8 is past the halfway point.
        Assert.Equal(InputControl.Trigger(false), got);

        BindingCapture second = null!;
        Frame(input, () => second = new BindingCapture(Pad, input));
        input.SetGamepadButton(0, GamepadButton.Start, true);
        Frame(input, () => got = second.Poll(input, out cancelled));
        Assert.True(cancelled);
    }

    // ---- hold and toggle ----

    [Theory]
    [InlineData(ButtonMode.Hold, "1100110", "1100110")]
    [InlineData(ButtonMode.Toggle, "1100110", "1111000")]
    [InlineData(ButtonMode.Toggle, "1010100", "1100111")]
    public void Hold_follows_the_button_and_toggle_flips_on_each_press(ButtonMode mode, string held, string on)
    {
        var latch = new ButtonLatch();
        bool was = false;
        var seen = "";
        foreach (char c in held)
        {
            bool down = c == '1';
            // The last argument is true only on the step where the button goes down; passing down
            // itself would flip a toggle on each step of a long press. For 1100110 the presses
            // fall on steps 1 and 5, so the toggle is on for steps 1 to 4, giving 1111000.
            latch.Step(mode, down, down && !was);
            was = down;
            seen += latch.On ? '1' : '0';
        }
        Assert.Equal(on, seen);
    }
}
