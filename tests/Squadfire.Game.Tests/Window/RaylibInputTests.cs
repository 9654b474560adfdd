/*
 * Checks how RaylibInput merges a polled device with input that a script sets directly on the same
 * InputState. Each test changes the fake device or the input state, calls Frame, and reads the
 * result. The rule under test is that the poller passes on changes in the device and leaves alone
 * whatever the device did not change.
 */
using Raylib_cs;
using Squadfire.Engine;
using Squadfire.Engine.Raylib;
using EngineGamepadButton = Squadfire.Engine.GamepadButton;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Squadfire.Game.Tests.Window;

/// <summary>The window host's button polling, against a fake device: only changes reach the input state.</summary>
public class RaylibInputTests
{
    /// <summary>
    /// The sets hold what is physically down, and tests edit them between frames. The queries
    /// ignore IsFocused, so a held key still reads as down after focus is lost and the release has
    /// to come from the poller.
    /// </summary>
    private sealed class FakeDevice : IButtonDevice
    {
        public bool IsFocused { get; set; } = true;
        public readonly HashSet<KeyboardKey> Keys = new();
        public readonly HashSet<int> Mouse = new();
        public readonly HashSet<(int, RlGamepadButton)> Pad = new();
        public bool IsKeyDown(KeyboardKey key) => Keys.Contains(key);
        public bool IsMouseButtonDown(int button) => Mouse.Contains(button);
        public bool IsGamepadButtonDown(int pad, RlGamepadButton button) => Pad.Contains((pad, button));
    }

    private readonly GameEngine _engine = new(new EngineOptions { Seed = 1 });
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no held keys carry over from one
    /// test's poller, engine or device to another's.
    /// </summary>
    private readonly RaylibInput _poller = new();
    private readonly FakeDevice _device = new();

    private InputState Input => _engine.Input;

    /// <summary>Runs the frame in progress, then polls the device as the host does before the next; asserts read that next frame.</summary>
    private void Frame()
    {
        // The order matters: polling after the frame leaves press and release edges unread, so
        // GetKeyDown and GetKeyUp can still see them in the asserts.
        _engine.Frame(1f / 60f);
        _poller.PollButtons(Input, _device);
    }

    [Fact]
    public void A_key_held_by_a_script_stays_held_while_the_keyboard_is_idle()
    {
        Frame();
        Input.SetKey(Key.W, true);
        // The device reports W as up in all ten polls. Copying that state instead of its changes
        // would release the key on the first one.
        for (int i = 0; i < 10; i++) Frame();
        Assert.True(Input.GetKey(Key.W));

        Input.SetKey(Key.W, false);
        Frame();
        Assert.False(Input.GetKey(Key.W));
    }

    [Fact]
    public void The_real_keyboard_still_presses_and_releases_alongside_a_script()
    {
        Input.SetKey(Key.W, true);
        _device.Keys.Add(KeyboardKey.A);
        Frame();
        Assert.True(Input.GetKeyDown(Key.A));
        // The second poll finds A still down, which is no change: the key stays held but its press
        // edge is gone.
        Frame();
        Assert.True(Input.GetKey(Key.A));
        Assert.False(Input.GetKeyDown(Key.A));

        _device.Keys.Remove(KeyboardKey.A);
        Frame();
        Assert.True(Input.GetKeyUp(Key.A));
        Assert.True(Input.GetKey(Key.W));
    }

    [Fact]
    public void Losing_focus_releases_what_the_device_held_but_not_what_a_script_holds()
    {
        _device.Keys.Add(KeyboardKey.A);
        _device.Mouse.Add(1);
        Frame();
        Input.SetKey(Key.D, true);
        Frame();
        Assert.True(Input.GetKey(Key.A) && Input.GetMouseButton(1) && Input.GetKey(Key.D));

        // A and mouse button 1 stay in the device's sets, so losing focus is the sole cause of
        // their release. D was never down on the device and must survive.
        _device.IsFocused = false;
        Frame();
        Assert.False(Input.GetKey(Key.A));
        Assert.False(Input.GetMouseButton(1));
        Assert.True(Input.GetKey(Key.D));

        // Coming back with the key still held reads as a fresh press.
        _device.IsFocused = true;
        Frame();
        Assert.True(Input.GetKeyDown(Key.A));
    }

    [Fact]
    public void Mouse_buttons_and_pad_buttons_pass_on_changes_only()
    {
        Input.SetGamepadConnected(0, true);
        Input.SetMouseButton(1, true);
        Input.SetGamepadButton(0, EngineGamepadButton.A, true);
        for (int i = 0; i < 5; i++) Frame();
        Assert.True(Input.GetMouseButton(1));
        Assert.True(Input.GetGamepadButton(0, EngineGamepadButton.A));

        // The right face button of the device maps to the engine's B, while the script goes on
        // holding A on the same pad.
        _device.Pad.Add((0, RlGamepadButton.RightFaceRight));
        Frame();
        Assert.True(Input.GetGamepadButtonDown(0, EngineGamepadButton.B));
        // Emptying the device's set releases B, which it had pressed, but not A, which it never
        // reported.
        _device.Pad.Clear();
        Frame();
        Assert.True(Input.GetGamepadButtonUp(0, EngineGamepadButton.B));
        Assert.True(Input.GetGamepadButton(0, EngineGamepadButton.A));
    }
}
