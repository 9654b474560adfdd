using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Squadfire.Engine.Raylib;

/// <summary>Copies raylib's keyboard, mouse, touch and gamepad state into the engine's input state, once per frame before it runs.</summary>
internal sealed class RaylibInput
{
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

        foreach (var (key, rk) in KeyMap) input.SetKey(key, focused && RL.IsKeyDown(rk));

        // Esc always gives the mouse back; the game captures it again when it wants to.
        if (RL.IsKeyPressed(KeyboardKey.Escape)) input.CursorLocked = false;
        ApplyCursor(input, focused);

        input.MousePosition = RL.GetMousePosition();
        for (int b = 0; b < 7; b++) input.SetMouseButton(b, focused && RL.IsMouseButtonDown((MouseButton)b));
        if (focused)
        {
            input.AddMouseDelta(RL.GetMouseDelta());
            input.AddMouseWheel(RL.GetMouseWheelMove());
        }

        PollTouches(input);
        PollGamepads(input);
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
        foreach (var id in _touches.Keys.Where(k => !_seen.Contains(k)).ToList())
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
            foreach (var (ours, rb) in PadButtons) input.SetGamepadButton(pad, ours, RL.IsGamepadButtonDown(pad, rb));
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
