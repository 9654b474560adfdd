using System.Globalization;

namespace Squadfire.Engine;

/// <summary>The devices a binding belongs to; each has its own bindings, reset and capture.</summary>
public enum BindingDevice { KeyboardMouse, Gamepad }

/// <summary>What kind of physical control an <see cref="InputControl"/> is.</summary>
public enum ControlKind { None, Key, MouseButton, GamepadButton, GamepadTrigger }

/// <summary>
/// One physical control a named action can be bound to: a key, a mouse button, a gamepad button or a gamepad trigger
/// (pressed past half way). It has a stable text form for the settings file ("key:R", "mouse:1", "pad:A",
/// "trigger:Right") and a name for the screen ("R", "Right Mouse", "A", "Right Trigger").
/// </summary>
public readonly record struct InputControl(ControlKind Kind, int Code)
{
    /// <summary>No control: an empty binding slot.</summary>
    public static readonly InputControl None = default;

    /// <summary>Mouse buttons that can be bound (left, right, middle, two side buttons).</summary>
    public const int BindableMouseButtons = 5;

    /// <summary>The control of a key (None for <see cref="Key.None"/>).</summary>
    public static InputControl Of(Key key) => key == Engine.Key.None ? None : new(ControlKind.Key, (int)key);
    /// <summary>The control of a mouse button (0 left, 1 right, 2 middle, 3 and 4 the side buttons).</summary>
    public static InputControl Mouse(int button) => new(ControlKind.MouseButton, button);
    /// <summary>The control of a gamepad button.</summary>
    public static InputControl Of(GamepadButton button) => new(ControlKind.GamepadButton, (int)button);
    /// <summary>The control of a gamepad trigger, the right one or the left.</summary>
    public static InputControl Trigger(bool right) => new(ControlKind.GamepadTrigger, right ? 1 : 0);

    /// <summary>True for the empty slot.</summary>
    public bool IsNone => Kind == ControlKind.None;

    /// <summary>The device the control is on.</summary>
    public BindingDevice Device => Kind is ControlKind.GamepadButton or ControlKind.GamepadTrigger ? BindingDevice.Gamepad : BindingDevice.KeyboardMouse;

    /// <summary>The key of a key control; <see cref="Key.None"/> for any other kind.</summary>
    public Key Key => Kind == ControlKind.Key ? (Key)Code : Engine.Key.None;
    /// <summary>The button of a gamepad-button control (meaningless for other kinds).</summary>
    public GamepadButton PadButton => (GamepadButton)Code;

    /// <summary>True while the control is held: keys and mouse buttons of the keyboard, buttons and triggers of any connected pad.</summary>
    public bool IsHeld(InputState input)
    {
        switch (Kind)
        {
            case ControlKind.Key: return input.GetKey(Key);
            case ControlKind.MouseButton: return input.GetMouseButton(Code);
            case ControlKind.GamepadButton:
                for (int pad = 0; pad < InputState.MaxGamepads; pad++)
                    if (input.IsGamepadConnected(pad) && input.GetGamepadButton(pad, PadButton)) return true;
                return false;
            case ControlKind.GamepadTrigger:
                var axis = Code == 1 ? GamepadAxis.RightTrigger : GamepadAxis.LeftTrigger;
                for (int pad = 0; pad < InputState.MaxGamepads; pad++)
                    if (input.IsGamepadConnected(pad) && input.GetGamepadAxis(pad, axis) > 0.5f) return true;
                return false;
            default: return false;
        }
    }

    /// <summary>The name shown on the settings screen.</summary>
    public string DisplayName => Kind switch
    {
        ControlKind.Key => KeyName(Key),
        ControlKind.MouseButton => Code switch
        {
            0 => "Left Mouse", 1 => "Right Mouse", 2 => "Middle Mouse", 3 => "Mouse 4", 4 => "Mouse 5",
            _ => "Mouse " + (Code + 1).ToString(CultureInfo.InvariantCulture),
        },
        ControlKind.GamepadButton => PadButton switch
        {
            GamepadButton.LeftShoulder => "LB", GamepadButton.RightShoulder => "RB",
            GamepadButton.LeftStick => "Left Stick", GamepadButton.RightStick => "Right Stick",
            GamepadButton.DPadUp => "D-pad Up", GamepadButton.DPadDown => "D-pad Down",
            GamepadButton.DPadLeft => "D-pad Left", GamepadButton.DPadRight => "D-pad Right",
            var b => b.ToString(),
        },
        ControlKind.GamepadTrigger => Code == 1 ? "Right Trigger" : "Left Trigger",
        _ => "-",
    };

    private static string KeyName(Key key) => key switch
    {
        >= Engine.Key.Digit0 and <= Engine.Key.Digit9 => ((int)(key - Engine.Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        >= Engine.Key.Keypad0 and <= Engine.Key.Keypad9 => "Num " + ((int)(key - Engine.Key.Keypad0)).ToString(CultureInfo.InvariantCulture),
        Engine.Key.LeftShift => "Left Shift", Engine.Key.RightShift => "Right Shift",
        Engine.Key.LeftControl => "Left Ctrl", Engine.Key.RightControl => "Right Ctrl",
        Engine.Key.LeftAlt => "Left Alt", Engine.Key.RightAlt => "Right Alt",
        Engine.Key.PageUp => "Page Up", Engine.Key.PageDown => "Page Down", Engine.Key.CapsLock => "Caps Lock",
        Engine.Key.Grave => "`", Engine.Key.Minus => "-", Engine.Key.Equals => "=", Engine.Key.Comma => ",", Engine.Key.Period => ".",
        Engine.Key.Slash => "/", Engine.Key.Backslash => "\\", Engine.Key.Semicolon => ";", Engine.Key.Apostrophe => "'",
        Engine.Key.LeftBracket => "[", Engine.Key.RightBracket => "]", Engine.Key.KeypadEnter => "Num Enter",
        _ => key.ToString(),
    };

    /// <summary>The form written to the settings file.</summary>
    public string Id => Kind switch
    {
        ControlKind.Key => "key:" + Key,
        ControlKind.MouseButton => "mouse:" + Code.ToString(CultureInfo.InvariantCulture),
        ControlKind.GamepadButton => "pad:" + PadButton,
        ControlKind.GamepadTrigger => Code == 1 ? "trigger:Right" : "trigger:Left",
        _ => "none",
    };

    /// <summary>Reads the file form back; false for anything that is not a control this game knows.</summary>
    public static bool TryParse(string? text, out InputControl control)
    {
        control = None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.IndexOf(':');
        if (text == "none") return true;
        if (colon <= 0) return false;
        string kind = text[..colon], value = text[(colon + 1)..];
        switch (kind)
        {
            case "key" when Enum.TryParse(value, false, out Key key) && key != Engine.Key.None && Enum.IsDefined(key) && char.IsLetter(value[0]):
                control = Of(key);
                return true;
            case "mouse" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b < BindableMouseButtons:
                control = Mouse(b);
                return true;
            case "pad" when Enum.TryParse(value, false, out GamepadButton pb) && Enum.IsDefined(pb) && char.IsLetter(value[0]):
                control = Of(pb);
                return true;
            case "trigger" when value is "Left" or "Right":
                control = Trigger(value == "Right");
                return true;
            default:
                return false;
        }
    }

    public override string ToString() => Id;
}
