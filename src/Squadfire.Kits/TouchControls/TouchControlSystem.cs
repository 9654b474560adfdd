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
/// mouse and gamepad into the same named axes and buttons the on-screen controls press, through the engine's binding
/// map (<see cref="InputBindings"/>: which control presses which name, look sensitivity and inversion per device, the
/// stick dead zone). It feeds at the start of every frame, after the event system and before the named buttons are
/// committed, so Update sees this frame's axes and buttons.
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

    /// <summary>Keyboard actions that make up the movement axes rather than buttons of their own.</summary>
    public const string MoveForward = "Move Forward", MoveBack = "Move Back", MoveLeft = "Move Left", MoveRight = "Move Right";

    /// <summary>
    /// The package's default controls: every action the player's components read, on keyboard and mouse and on the
    /// gamepad (the sticks move and look and are not rebound). Defined in the engine's binding map when the system is
    /// added; the player's own bindings, loaded from the settings, stay on top of them.
    /// </summary>
    public static void DefineDefaults(InputBindings b)
    {
        static InputControl K(Key k) => InputControl.Of(k);
        static InputControl P(GamepadButton p) => InputControl.Of(p);
        b.Define(MoveForward, K(Key.W), K(Key.Up));
        b.Define(MoveBack, K(Key.S), K(Key.Down));
        b.Define(MoveLeft, K(Key.A), K(Key.Left));
        b.Define(MoveRight, K(Key.D), K(Key.Right));
        b.Define(InputNames.Fire, InputControl.Mouse(0), InputControl.Trigger(true));
        b.Define(InputNames.Zoom, InputControl.Mouse(1), InputControl.Trigger(false));
        b.Define(InputNames.Reload, K(Key.R), P(GamepadButton.X));
        b.Define(InputNames.Grenade, K(Key.G), P(GamepadButton.RightShoulder));
        b.Define(InputNames.SelectGrenade, K(Key.T), P(GamepadButton.DPadUp));
        b.Define(InputNames.Jump, K(Key.Space), P(GamepadButton.A));
        b.Define(InputNames.Crouch, K(Key.C), P(GamepadButton.B));
        b.Define(InputNames.Prone, K(Key.Z));
        b.Define(InputNames.Sprint, K(Key.LeftShift), P(GamepadButton.LeftStick));
        b.Define(InputNames.LeanLeft, K(Key.Q));
        b.Define(InputNames.LeanRight, K(Key.E));
        b.Define(InputNames.Melee, K(Key.B), InputControl.Mouse(2), P(GamepadButton.RightStick));
        b.Define(InputNames.Use, K(Key.F), P(GamepadButton.Back));
        b.Define(InputNames.Drop, K(Key.X), P(GamepadButton.DPadDown));
        b.Define(InputNames.NextWeapon, K(Key.PageDown), P(GamepadButton.Y), P(GamepadButton.DPadRight));
        b.Define(InputNames.PreviousWeapon, K(Key.PageUp), P(GamepadButton.DPadLeft));
        b.Define(InputNames.Holster, K(Key.Grave), K(Key.Digit0));
        for (int n = 1; n <= 9; n++) b.Define(InputNames.SelectWeapon(n), K(Key.Digit0 + n));
        b.Define(InputNames.ToggleCamera, K(Key.V), P(GamepadButton.LeftShoulder));
        b.Define(InputNames.Pause, K(Key.Escape), P(GamepadButton.Start));
        b.DefineMode(InputNames.Zoom, ButtonMode.Hold);
        b.DefineMode(InputNames.Crouch, ButtonMode.Toggle);
        b.DefineMode(InputNames.Sprint, ButtonMode.Hold);
    }

    /// <summary>Defines the package's defaults once per binding map (an engine's map starts empty).</summary>
    public static void EnsureDefaults(InputBindings bindings)
    {
        if (bindings.DefaultOf(InputNames.Pause, BindingDevice.KeyboardMouse, 0).IsNone) DefineDefaults(bindings);
    }

    // What the binding map gives this frame, rebuilt when it changes: one feed per bound control, each its own source,
    // so two controls on one action release it only when both are up. Source names are made once per rebuild.
    private readonly List<(InputControl Control, string Button, string Source)> _feeds = new();
    private readonly List<InputControl> _forward = new(), _back = new(), _left = new(), _right = new();
    private readonly HashSet<string> _oldSources = new(StringComparer.Ordinal);
    private int _feedsVersion = -1;

    private void RebuildFeeds(InputState input)
    {
        var b = input.Bindings;
        EnsureDefaults(b);
        if (_feedsVersion == b.Version) return;
        _feedsVersion = b.Version;
        foreach (var (_, _, source) in _feeds) _oldSources.Add(source);
        _feeds.Clear();
        _forward.Clear();
        _back.Clear();
        _left.Clear();
        _right.Clear();
        foreach (var action in b.Actions)
        {
            var axis = action switch { MoveForward => _forward, MoveBack => _back, MoveLeft => _left, MoveRight => _right, _ => null };
            foreach (var c in b.ControlsOf(action))
            {
                if (axis != null) axis.Add(c);
                else _feeds.Add((c, action, SourceOf(c) + ">" + action));
            }
        }
        foreach (var (_, _, source) in _feeds) _oldSources.Remove(source);
        // A control that moved to another action lets go of the old one.
        foreach (var source in _oldSources) input.ClearSource(source);
        _oldSources.Clear();
    }

    private static string SourceOf(InputControl c) => c.Device == BindingDevice.Gamepad ? PadSource + ":" + c.Id : KeyboardSource + ":" + c.Id;

    /// <summary>Start of the frame: feeds this frame's device state into the named inputs.</summary>
    public override void BeginFrame()
    {
        var input = Engine.Input;
        RebuildFeeds(input);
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

    // The game's keys are the ones bound in the map (Esc aside, which also leaves menus).
    private bool KeyboardUsed(InputState input)
    {
        if (KeyDownIn(_forward, input) || KeyDownIn(_back, input) || KeyDownIn(_left, input) || KeyDownIn(_right, input)) return true;
        foreach (var (control, _, _) in _feeds)
            if (control.Kind == ControlKind.Key && control.Key != Key.Escape && input.GetKeyDown(control.Key)) return true;
        return false;
    }

    private static bool KeyDownIn(List<InputControl> controls, InputState input)
    {
        foreach (var c in controls)
            if (c.Kind == ControlKind.Key && input.GetKeyDown(c.Key)) return true;
        return false;
    }

    private bool GamepadUsed(InputState input)
    {
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (!input.IsGamepadConnected(pad)) continue;
            foreach (var axis in PadAxes)
                if (MathF.Abs(input.GetGamepadAxis(pad, axis)) > 0.35f) return true;
        }
        foreach (var (control, _, _) in _feeds)
            if (control.Kind == ControlKind.GamepadButton && control.IsHeld(input)) return true;
        return false;
    }

    private static readonly GamepadAxis[] PadAxes = [GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY, GamepadAxis.RightTrigger, GamepadAxis.LeftTrigger];

    private static bool AnyHeld(List<InputControl> controls, InputState input, bool mouseCaptured)
    {
        foreach (var c in controls)
            if ((c.Kind != ControlKind.MouseButton || mouseCaptured) && c.IsHeld(input)) return true;
        return false;
    }

    private void FeedKeyboard(InputState input)
    {
        bool captured = input.CursorLocked;
        float x = (AnyHeld(_right, input, captured) ? 1f : 0f) - (AnyHeld(_left, input, captured) ? 1f : 0f);
        float y = (AnyHeld(_forward, input, captured) ? 1f : 0f) - (AnyHeld(_back, input, captured) ? 1f : 0f);
        input.SetAxis(InputNames.MoveX, x, KeyboardSource);
        input.SetAxis(InputNames.MoveY, y, KeyboardSource);
        foreach (var (control, button, source) in _feeds)
            if (control.Kind == ControlKind.Key) input.SetButton(button, input.GetKey(control.Key), source);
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

        var tuning = input.Bindings.Mouse;
        float now = Engine.Time.UnscaledTime;
        var d = captured ? input.MouseDelta : Vector2.Zero;
        if (d != Vector2.Zero) _mouseLookUntil = now + LookHoldSeconds;
        input.SetAxis(InputNames.LookX, d.X * MouseLookScale * tuning.Sensitivity, MouseSource);
        input.SetAxis(InputNames.LookY, -d.Y * MouseLookScale * tuning.VerticalFactor, MouseSource);
        input.SetButton(InputNames.Test, captured && now < _mouseLookUntil, MouseSource);
        // Mouse buttons act only while the mouse is captured, so clicks on the screen's buttons are not shots.
        foreach (var (control, button, source) in _feeds)
            if (control.Kind == ControlKind.MouseButton)
                input.SetButton(button, captured && !(control.Code == 0 && _swallowClick) && input.GetMouseButton(control.Code), source);
        input.SetAxis(InputNames.ScrollWheel, input.MouseWheel, MouseSource);
    }

    private void FeedGamepads(InputState input)
    {
        float mx = 0f, my = 0f, lx = 0f, ly = 0f;
        float dead = input.Bindings.GamepadDeadZone;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (!input.IsGamepadConnected(pad)) continue;
            mx = Larger(mx, DeadZone(input.GetGamepadAxis(pad, GamepadAxis.LeftX), dead));
            my = Larger(my, -DeadZone(input.GetGamepadAxis(pad, GamepadAxis.LeftY), dead));
            lx = Larger(lx, DeadZone(input.GetGamepadAxis(pad, GamepadAxis.RightX), dead));
            ly = Larger(ly, -DeadZone(input.GetGamepadAxis(pad, GamepadAxis.RightY), dead));
        }
        var tuning = input.Bindings.Gamepad;
        float now = Engine.Time.UnscaledTime;
        if (lx != 0f || ly != 0f) _padLookUntil = now + LookHoldSeconds;
        float k = StickLookScale * Engine.Time.UnscaledDeltaTime;
        input.SetAxis(InputNames.MoveX, mx, PadSource);
        input.SetAxis(InputNames.MoveY, my, PadSource);
        input.SetAxis(InputNames.LookX, lx * k * tuning.Sensitivity, PadSource);
        input.SetAxis(InputNames.LookY, ly * k * tuning.VerticalFactor, PadSource);
        input.SetButton(InputNames.Test, now < _padLookUntil, PadSource);
        foreach (var (control, button, source) in _feeds)
            if (control.Device == BindingDevice.Gamepad) input.SetButton(button, control.IsHeld(input), source);
    }

    /// <summary>Drops every axis value and button hold the devices fed, so nothing stays held while <see cref="FeedDevices"/> is off.</summary>
    public void ReleaseDeviceInputs()
    {
        var input = Engine.Input;
        input.ClearSource(KeyboardSource);
        input.ClearSource(MouseSource);
        input.ClearSource(PadSource);
        foreach (var (_, _, source) in _feeds) input.ClearSource(source);
    }

    private static float DeadZone(float v, float dead) => MathF.Abs(v) < dead ? 0f : v;

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
