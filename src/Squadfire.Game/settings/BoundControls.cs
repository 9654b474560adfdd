using System.Text;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Key and button names as the play screen's prompts and help show them, from the binding map: a template such as
/// "{Jump} / {Crouch}" becomes "Space / C" for the keyboard or "A / B" for the gamepad, and follows every rebinding.
/// </summary>
public static class BoundControls
{
    /// <summary>The template with each {Action} replaced by its first bound control on the device ("-" when none).</summary>
    public static string Text(InputBindings b, string template, BindingDevice device)
    {
        if (!template.Contains('{')) return template;
        var sb = new StringBuilder(template.Length);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0)
            {
                sb.Append(template, i, template.Length - i);
                break;
            }
            sb.Append(template, i, open - i);
            sb.Append(NameOf(b, template[(open + 1)..close], device));
            i = close + 1;
        }
        return sb.ToString();
    }

    private static string NameOf(InputBindings b, string action, BindingDevice device)
    {
        for (int slot = 0; slot < InputBindings.SlotsPerDevice; slot++)
        {
            var c = b.Get(action, device, slot);
            if (!c.IsNone) return ShortName(c);
        }
        return "-";
    }

    /// <summary>A short name for a key cap ("LMB", "Shift", "RT").</summary>
    public static string ShortName(InputControl c) => c.Kind switch
    {
        ControlKind.MouseButton => c.Code switch { 0 => "LMB", 1 => "RMB", 2 => "MMB", _ => "M" + (c.Code + 1) },
        ControlKind.GamepadTrigger => c.Code == 1 ? "RT" : "LT",
        ControlKind.GamepadButton => c.PadButton switch
        {
            GamepadButton.LeftStick => "L-stick press",
            GamepadButton.RightStick => "R-stick press",
            GamepadButton.DPadUp => "D-pad up",
            GamepadButton.DPadDown => "D-pad down",
            GamepadButton.DPadLeft => "D-pad left",
            GamepadButton.DPadRight => "D-pad right",
            _ => c.DisplayName,
        },
        ControlKind.Key => c.Key switch
        {
            Key.LeftShift => "Shift",
            Key.LeftControl => "Ctrl",
            Key.LeftAlt => "Alt",
            Key.Escape => "Esc",
            Key.Space => "Space",
            _ => c.DisplayName,
        },
        _ => "-",
    };
}

/// <summary>A text that shows a template of bound controls and follows rebinding (the pause screens' help, the key prompts).</summary>
public sealed class BoundText : Behaviour
{
    public Text? Target;
    public string Template = "";
    public BindingDevice Device;
    /// <summary>Shown in capitals (key caps).</summary>
    public bool Upper;

    private PlayerSettings? _settings;

    // Hidden texts (the prompts of the device not in use) need no updates: they catch up when shown.
    protected override void OnEnable()
    {
        _settings = PlayerSettings.Of(Engine);
        _settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_settings != null) _settings.Changed -= Refresh;
        _settings = null;
    }

    /// <summary>Writes the template with the current bindings.</summary>
    public void Refresh()
    {
        if (Target == null) return;
        var text = BoundControls.Text(Engine.Input.Bindings, Template, Device);
        Target.Value = Upper ? text.ToUpperInvariant() : text;
    }
}
