using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.TouchControls;

/// <summary>What the player last played with: the on-screen controls show only for touch.</summary>
public enum InputMode
{
    /// <summary>Fingers (or the mouse pressing the on-screen controls).</summary>
    Touch,
    /// <summary>Keyboard and a captured mouse.</summary>
    KeyboardMouse,
    /// <summary>A gamepad.</summary>
    Gamepad,
}

/// <summary>
/// The touch-controls package's engine service: its own cursor lock and visibility, and the feeder that turns keyboard,
/// mouse and gamepad into the same named axes and buttons the on-screen controls press. It feeds at the start of every
/// frame, after the event system and before the named buttons are committed, so Update sees this frame's axes and buttons.
/// </summary>
public sealed class TouchControlSystem : EngineSystem
{
    private const string KeyboardSource = "keyboard";
    private const string MouseSource = "mouse";
    private const string PadSource = "gamepad";

    /// <summary>Seconds "Test" stays held after the captured mouse or the right stick last turned the view.</summary>
    public const float LookHoldSeconds = 0.3f;

    private float _mouseLookUntil = float.NegativeInfinity;
    private float _padLookUntil = float.NegativeInfinity;
    private bool _swallowClick;

    public override int Order => -900;

    /// <summary>The package's cursor lock: set while the view is being turned by touch (it does not capture the OS cursor).</summary>
    public bool CursorLocked { get; set; }

    /// <summary>The package's cursor visibility.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Keyboard, mouse and gamepad feed the named inputs (on by default).</summary>
    public bool FeedDevices { get; set; } = true;

    /// <summary>A click on the view away from the on-screen controls captures the mouse for mouse look (Esc gives it back).</summary>
    public bool CaptureMouseOnClick { get; set; }

    /// <summary>Degrees-ish of look per mouse pixel, before the look controller's sensitivity.</summary>
    public float MouseLookScale { get; set; } = 0.1f;

    /// <summary>Look per second at full right-stick deflection, before the look controller's sensitivity.</summary>
    public float StickLookScale { get; set; } = 60f;

    /// <summary>Look per reference unit dragged on a look pad, before the look controller's sensitivity.</summary>
    public float PadLookScale { get; set; } = 0.12f;

    /// <summary>What the player last played with (touch until a key, the captured mouse or a gamepad is used).</summary>
    public InputMode Mode { get; private set; } = InputMode.Touch;

    /// <summary>Unscaled time of the last change of <see cref="Mode"/>.</summary>
    public float ModeChangedAt { get; private set; }

    /// <summary>Raised (at the start of a frame) when the player switches between touch, keyboard and mouse, and gamepad.</summary>
    public event Action<InputMode>? ModeChanged;

    /// <summary>Finds or adds the system of an engine.</summary>
    public static TouchControlSystem Of(GameEngine engine) => engine.RequireSystem<TouchControlSystem>();

    private static readonly (Key Key, string Button)[] KeyButtonNames =
    {
        (Key.R, InputNames.Reload), (Key.G, InputNames.Grenade), (Key.T, InputNames.SelectGrenade), (Key.C, InputNames.Crouch),
        (Key.Z, InputNames.Prone), (Key.Space, InputNames.Jump), (Key.LeftShift, InputNames.Sprint), (Key.Q, InputNames.LeanLeft),
        (Key.E, InputNames.LeanRight), (Key.F, InputNames.Use), (Key.B, InputNames.Melee), (Key.X, InputNames.Drop),
        (Key.Grave, InputNames.Holster), (Key.Digit0, InputNames.Holster), (Key.V, InputNames.ToggleCamera), (Key.Escape, InputNames.Pause),
        (Key.Digit1, InputNames.SelectWeapon(1)), (Key.Digit2, InputNames.SelectWeapon(2)), (Key.Digit3, InputNames.SelectWeapon(3)),
        (Key.Digit4, InputNames.SelectWeapon(4)), (Key.Digit5, InputNames.SelectWeapon(5)), (Key.Digit6, InputNames.SelectWeapon(6)),
        (Key.Digit7, InputNames.SelectWeapon(7)), (Key.Digit8, InputNames.SelectWeapon(8)), (Key.Digit9, InputNames.SelectWeapon(9)),
        (Key.PageUp, InputNames.PreviousWeapon), (Key.PageDown, InputNames.NextWeapon),
    };

    private static readonly (GamepadButton Pad, string Button)[] PadButtonNames =
    {
        (GamepadButton.X, InputNames.Reload), (GamepadButton.A, InputNames.Jump), (GamepadButton.B, InputNames.Crouch),
        (GamepadButton.Y, InputNames.NextWeapon), (GamepadButton.RightShoulder, InputNames.Grenade),
        (GamepadButton.LeftShoulder, InputNames.ToggleCamera), (GamepadButton.LeftStick, InputNames.Sprint),
        (GamepadButton.RightStick, InputNames.Melee), (GamepadButton.DPadUp, InputNames.SelectGrenade),
        (GamepadButton.DPadDown, InputNames.DpadDown), (GamepadButton.DPadLeft, InputNames.DpadLeft),
        (GamepadButton.DPadRight, InputNames.DpadRight), (GamepadButton.Start, InputNames.Pause), (GamepadButton.Back, InputNames.Use),
    };

    // Each key and pad button is its own source, so two keys on one button release it only when both are up. The
    // source names are made once here: building them every frame allocated a string (and a boxed enum) per entry.
    private static readonly (Key Key, string Button, string Source)[] KeyButtons =
        KeyButtonNames.Select(k => (k.Key, k.Button, KeyboardSource + ":" + k.Key)).ToArray();

    private static readonly (GamepadButton Pad, string Button, string Source)[] PadButtons =
        PadButtonNames.Select(p => (p.Pad, p.Button, PadSource + ":" + p.Pad)).ToArray();

    private readonly bool[] _padHeld = new bool[PadButtonNames.Length];

    /// <summary>Start of the frame: feeds this frame's device state into the named inputs.</summary>
    public override void BeginFrame()
    {
        var input = Engine.Input;
        TrackMode(input);
        if (!FeedDevices) return;
        FeedKeyboard(input);
        FeedMouse(input);
        FeedGamepads(input);
    }

    // Touches and presses of the on-screen controls mean touch; the game's keys, the captured mouse or the wheel mean
    // keyboard and mouse; a stick or a button of a pad means gamepad. Nothing this frame keeps the mode.
    private void TrackMode(InputState input)
    {
        InputMode? now = null;
        if (input.TouchCount > 0) now = InputMode.Touch;
        else if (!input.CursorLocked && input.GetMouseButtonDown(0) && Engine.GetSystem<EventSystem>()?.IsPointerOverUi(InputState.MousePointerId) == true)
            now = InputMode.Touch;
        else if (KeyboardUsed(input) || (input.CursorLocked && (input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1)))
                 || input.MouseWheel != 0f)
            now = InputMode.KeyboardMouse;
        else if (GamepadUsed(input)) now = InputMode.Gamepad;
        if (now is not { } mode || mode == Mode) return;
        Mode = mode;
        ModeChangedAt = Engine.Time.UnscaledTime;
        ModeChanged?.Invoke(mode);
    }

    private static readonly Key[] MoveKeys = [Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right];

    private static bool KeyboardUsed(InputState input)
    {
        foreach (var k in MoveKeys) if (input.GetKeyDown(k)) return true;
        foreach (var (key, _, _) in KeyButtons)
            if (key != Key.Escape && input.GetKeyDown(key)) return true;
        return false;
    }

    private static bool GamepadUsed(InputState input)
    {
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (!input.IsGamepadConnected(pad)) continue;
            foreach (var axis in PadAxes)
                if (MathF.Abs(input.GetGamepadAxis(pad, axis)) > 0.35f) return true;
            foreach (var (button, _, _) in PadButtons)
                if (input.GetGamepadButton(pad, button)) return true;
        }
        return false;
    }

    private static readonly GamepadAxis[] PadAxes = [GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY, GamepadAxis.RightTrigger, GamepadAxis.LeftTrigger];

    private static void FeedKeyboard(InputState input)
    {
        float x = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1f : 0f) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1f : 0f);
        float y = (input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f) - (input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f);
        input.SetAxis(InputNames.MoveX, x, KeyboardSource);
        input.SetAxis(InputNames.MoveY, y, KeyboardSource);
        foreach (var (key, button, source) in KeyButtons) input.SetButton(button, input.GetKey(key), source);
    }

    private void FeedMouse(InputState input)
    {
        var events = Engine.GetSystem<EventSystem>();
        bool overUi = events != null && events.IsPointerOverUi(InputState.MousePointerId);
        if (CaptureMouseOnClick && !input.CursorLocked && input.GetMouseButtonDown(0) && !overUi && input.HasFocus)
        {
            input.CursorLocked = true;
            input.CursorVisible = false;
            // The click that captures the mouse is not a shot.
            _swallowClick = true;
        }
        if (!input.GetMouseButton(0)) _swallowClick = false;
        bool captured = input.CursorLocked;
        if (!captured) input.CursorVisible = true;

        float now = Engine.Time.UnscaledTime;
        var d = captured ? input.MouseDelta : Vector2.Zero;
        if (d != Vector2.Zero) _mouseLookUntil = now + LookHoldSeconds;
        input.SetAxis(InputNames.LookX, d.X * MouseLookScale, MouseSource);
        input.SetAxis(InputNames.LookY, -d.Y * MouseLookScale, MouseSource);
        input.SetButton(InputNames.Test, captured && now < _mouseLookUntil, MouseSource);
        input.SetButton(InputNames.Fire, captured && !_swallowClick && input.GetMouseButton(0), MouseSource);
        input.SetButton(InputNames.Zoom, captured && input.GetMouseButton(1), MouseSource);
        input.SetButton(InputNames.Melee, captured && input.GetMouseButton(2), MouseSource);
        input.SetAxis(InputNames.ScrollWheel, input.MouseWheel, MouseSource);
    }

    private void FeedGamepads(InputState input)
    {
        float mx = 0f, my = 0f, lx = 0f, ly = 0f, fire = 0f, aim = 0f;
        var held = _padHeld;
        Array.Clear(held);
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (!input.IsGamepadConnected(pad)) continue;
            mx = Larger(mx, DeadZone(input.GetGamepadAxis(pad, GamepadAxis.LeftX)));
            my = Larger(my, -DeadZone(input.GetGamepadAxis(pad, GamepadAxis.LeftY)));
            lx = Larger(lx, DeadZone(input.GetGamepadAxis(pad, GamepadAxis.RightX)));
            ly = Larger(ly, -DeadZone(input.GetGamepadAxis(pad, GamepadAxis.RightY)));
            fire = MathF.Max(fire, input.GetGamepadAxis(pad, GamepadAxis.RightTrigger));
            aim = MathF.Max(aim, input.GetGamepadAxis(pad, GamepadAxis.LeftTrigger));
            for (int i = 0; i < PadButtons.Length; i++) held[i] |= input.GetGamepadButton(pad, PadButtons[i].Pad);
        }
        float now = Engine.Time.UnscaledTime;
        if (lx != 0f || ly != 0f) _padLookUntil = now + LookHoldSeconds;
        float k = StickLookScale * Engine.Time.UnscaledDeltaTime;
        input.SetAxis(InputNames.MoveX, mx, PadSource);
        input.SetAxis(InputNames.MoveY, my, PadSource);
        input.SetAxis(InputNames.LookX, lx * k, PadSource);
        input.SetAxis(InputNames.LookY, ly * k, PadSource);
        input.SetButton(InputNames.Test, now < _padLookUntil, PadSource);
        input.SetButton(InputNames.Fire, fire > 0.5f, PadSource);
        input.SetButton(InputNames.Zoom, aim > 0.5f, PadSource);
        for (int i = 0; i < PadButtons.Length; i++) input.SetButton(PadButtons[i].Button, held[i], PadButtons[i].Source);
    }

    /// <summary>Drops every axis value and button hold the devices fed, so nothing stays held while <see cref="FeedDevices"/> is off.</summary>
    public void ReleaseDeviceInputs()
    {
        var input = Engine.Input;
        input.ClearSource(KeyboardSource);
        input.ClearSource(MouseSource);
        input.ClearSource(PadSource);
        foreach (var (_, _, source) in KeyButtons) input.ClearSource(source);
        foreach (var (_, _, source) in PadButtons) input.ClearSource(source);
    }

    private static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
