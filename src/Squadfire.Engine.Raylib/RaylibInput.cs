using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Squadfire.Engine.Raylib;

/// <summary>The button state the window host reads each frame: raylib's in the game, a fake one in tests.</summary>
internal interface IButtonDevice
{
    bool IsFocused { get; }
    bool IsKeyDown(KeyboardKey key);
    bool IsMouseButtonDown(int button);
    bool IsGamepadButtonDown(int pad, RlGamepadButton button);
}

/// <summary>Remembers what a device last reported, so only changes are passed on.</summary>
internal sealed class HeldButtons
{
    private readonly bool[] _down;

    public HeldButtons(int count) => _down = new bool[count];

    /// <summary>True when <paramref name="down"/> differs from the last report of that button (and records it).</summary>
    public bool Changed(int index, bool down)
    {
        if (_down[index] == down) return false;
        _down[index] = down;
        return true;
    }
}

/// <summary>Copies raylib's keyboard, mouse, touch and gamepad state into the engine's input state, once per frame before it runs.</summary>
internal sealed class RaylibInput
{
    /// <summary>Mouse buttons raylib knows (left, right, middle, side, extra, forward, back).</summary>
    internal const int MouseButtons = 7;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly (GamepadButton Ours, RlGamepadButton Raylib)[] PadButtons =
    {
        (GamepadButton.A, RlGamepadButton.RightFaceDown), (GamepadButton.B, RlGamepadButton.RightFaceRight),
        (GamepadButton.X, RlGamepadButton.RightFaceLeft), (GamepadButton.Y, RlGamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (GamepadButton.Back, RlGamepadButton.MiddleLeft), (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.LeftStick, RlGamepadButton.LeftThumb), (GamepadButton.RightStick, RlGamepadButton.RightThumb),
        (GamepadButton.DPadUp, RlGamepadButton.LeftFaceUp), (GamepadButton.DPadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlGamepadButton.LeftFaceLeft), (GamepadButton.DPadRight, RlGamepadButton.LeftFaceRight),
    };

    // Keys and buttons pass on changes only: a script's "key down W" must survive the next poll of an idle keyboard.
    private readonly HeldButtons _keys = new(KeyMap.Length);
    private readonly HeldButtons _mouse = new(MouseButtons);
    private readonly HeldButtons[] _pads = Enumerable.Range(0, InputState.MaxGamepads).Select(_ => new HeldButtons(PadButtons.Length)).ToArray();
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly HashSet<int> _seen = new();
    private bool _cursorCaptured;
    private bool _cursorHidden;

    /// <summary>Reads raylib's input for the frame about to run.</summary>
    public void Poll(InputState input)
    {
        bool focused = RL.IsWindowFocused();
        input.HasFocus = focused;
        input.MousePresent = true;

        // Esc always gives the mouse back; the game captures it again when it wants to.
        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.CursorLocked = false;
        ApplyCursor(input, focused);

        // Position first, so a press lands where the pointer is.
        input.MousePosition = RL.GetMousePosition();
        PollGamepads(input);
        PollButtons(input, RaylibButtons.Instance);
        if (focused)
        {
            input.AddMouseDelta(RL.GetMouseDelta());
            input.AddMouseWheel(RL.GetMouseWheelMove());
        }
        PollTouches(input);
    }

    /// <summary>
    /// Passes on the keys, mouse buttons and pad buttons whose device state changed since the last poll; losing focus
    /// reads as releasing what the device held.
    /// </summary>
    internal void PollButtons(InputState input, IButtonDevice device)
    {
        bool focused = device.IsFocused;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = focused && device.IsKeyDown(KeyMap[i].Raylib);
            if (_keys.Changed(i, down)) input.SetKey(KeyMap[i].Key, down);
        }
        for (int b = 0; b < MouseButtons; b++)
        {
            bool down = focused && device.IsMouseButtonDown(b);
            if (_mouse.Changed(b, down)) input.SetMouseButton(b, down);
        }
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            bool connected = input.IsGamepadConnected(pad);
            for (int i = 0; i < PadButtons.Length; i++)
            {
                bool down = connected && device.IsGamepadButtonDown(pad, PadButtons[i].Raylib);
                if (_pads[pad].Changed(i, down)) input.SetGamepadButton(pad, PadButtons[i].Ours, down);
            }
        }
    }

    private sealed class RaylibButtons : IButtonDevice
    {
        public static readonly RaylibButtons Instance = new();
        public bool IsFocused => RL.IsWindowFocused();
        public bool IsKeyDown(KeyboardKey key) => RL.IsKeyDown(key);
        public bool IsMouseButtonDown(int button) => RL.IsMouseButtonDown((MouseButton)button);
        public bool IsGamepadButtonDown(int pad, RlGamepadButton button) => RL.IsGamepadButtonDown(pad, button);
    }

    private void ApplyCursor(InputState input, bool focused)
    {
        // Losing focus frees the pointer but keeps the game's wish, so returning to the window captures it again.
        bool capture = input.CursorLocked && focused;
        if (capture != _cursorCaptured)
        {
            if (capture) RL.DisableCursor();
            else RL.EnableCursor();
            _cursorCaptured = capture;
            _cursorHidden = capture;
        }
        if (!capture)
        {
            bool hide = !input.CursorVisible && focused;
            if (hide != _cursorHidden)
            {
                if (hide) RL.HideCursor();
                else RL.ShowCursor();
                _cursorHidden = hide;
            }
        }
    }

    private readonly List<int> _lifted = new();

    private void PollTouches(InputState input)
    {
        _seen.Clear();
        int count = RL.GetTouchPointCount();
        // On desktop raylib reports the pressed left mouse button as touch 0; the mouse already feeds that pointer.
        bool mouseEmulation = count == 1 && RL.IsMouseButtonDown(MouseButton.Left) && RL.GetTouchPosition(0) == RL.GetMousePosition();
        if (!mouseEmulation)
        {
            for (int i = 0; i < count; i++)
            {
                int id = RL.GetTouchPointId(i);
                var pos = RL.GetTouchPosition(i);
                _seen.Add(id);
                _touches[id] = pos;
                input.SetTouch(id, pos, true);
            }
        }
        if (_touches.Count == _seen.Count) return;
        // Lifted touches; collected first as the dictionary cannot change while it is walked.
        _lifted.Clear();
        foreach (var id in _touches.Keys)
            if (!_seen.Contains(id)) _lifted.Add(id);
        foreach (var id in _lifted)
        {
            input.SetTouch(id, _touches[id], false);
            _touches.Remove(id);
        }
    }

    private static void PollGamepads(InputState input)
    {
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            bool connected = RL.IsGamepadAvailable(pad);
            if (connected != input.IsGamepadConnected(pad)) input.SetGamepadConnected(pad, connected);
            if (!connected) continue;
            input.SetGamepadAxis(pad, GamepadAxis.LeftX, RL.GetGamepadAxisMovement(pad, RlGamepadAxis.LeftX));
            input.SetGamepadAxis(pad, GamepadAxis.LeftY, RL.GetGamepadAxisMovement(pad, RlGamepadAxis.LeftY));
            input.SetGamepadAxis(pad, GamepadAxis.RightX, RL.GetGamepadAxisMovement(pad, RlGamepadAxis.RightX));
            input.SetGamepadAxis(pad, GamepadAxis.RightY, RL.GetGamepadAxisMovement(pad, RlGamepadAxis.RightY));
            // raylib gives triggers as -1 (released) to 1 (pressed).
            input.SetGamepadAxis(pad, GamepadAxis.LeftTrigger, (RL.GetGamepadAxisMovement(pad, RlGamepadAxis.LeftTrigger) + 1f) * 0.5f);
            input.SetGamepadAxis(pad, GamepadAxis.RightTrigger, (RL.GetGamepadAxisMovement(pad, RlGamepadAxis.RightTrigger) + 1f) * 0.5f);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        map.AddRange(new[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Grave, KeyboardKey.Grave), (Key.CapsLock, KeyboardKey.CapsLock), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return map.ToArray();
    }
}
