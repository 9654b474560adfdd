using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// One line of a settings page: a label and its control. The screen's navigator moves the focus row by row; left and
/// right step the row's value (or move between its cells), submit presses the focused cell. Every change is applied
/// and written at once by the row's setter; <see cref="Refresh"/> shows the current value.
/// </summary>
public abstract class SettingRow : Behaviour
{
    /// <summary>The focusable parts, left to right (none for a heading).</summary>
    public List<Selectable> Cells = new();

    /// <summary>The row's strip, lit while the row has the focus.</summary>
    public Image? Strip;

    /// <summary>The cell the focus is on.</summary>
    public int FocusCell;

    /// <summary>The page the row belongs to.</summary>
    public string Page = "";

    /// <summary>What the setting does, shown under the page while the row has the focus.</summary>
    public string Help = "";

    public bool Focusable => Cells.Count > 0;

    /// <summary>Left (-1) or right (+1) on the row: true when the row used it to change its value.</summary>
    public virtual bool Step(int direction) => false;

    /// <summary>Shows the current value.</summary>
    public virtual void Refresh() { }

    /// <summary>Lights or dims the row's strip.</summary>
    public void ShowFocus(bool focused)
    {
        if (Strip != null) Strip.Color = focused ? FocusedStrip : RestingStrip;
    }

    public static readonly Color RestingStrip = new(1f, 1f, 1f, 0.035f);
    public static readonly Color FocusedStrip = new(0.96f, 0.64f, 0.13f, 0.2f);
}

/// <summary>A heading between groups of rows; it takes no focus. A sticky one stays at the top while its rows scroll under it.</summary>
public sealed class HeadingRow : SettingRow
{
    public bool Sticky;
}

/// <summary>An on / off switch.</summary>
public sealed class ToggleRow : SettingRow
{
    public Func<bool> Get = () => false;
    public Action<bool> Set = _ => { };
    public Image? Face;
    public Text? Value;
    public string OnText = "ON", OffText = "OFF";

    public static readonly Color OnColour = new(0.32f, 0.62f, 0.24f), OffColour = new(0.42f, 0.2f, 0.18f);

    public override bool Step(int direction)
    {
        Flip();
        return true;
    }

    /// <summary>Flips the switch (a click or submit on it).</summary>
    public void Flip()
    {
        Set(!Get());
        Refresh();
    }

    public override void Refresh()
    {
        bool on = Get();
        if (Value != null) Value.Value = on ? OnText : OffText;
        if (Face != null) Face.Color = on ? OnColour : OffColour;
    }
}

/// <summary>A slider with its value written beside it.</summary>
public sealed class SliderRow : SettingRow
{
    public Func<float> Get = () => 0f;
    public Action<float> Set = _ => { };
    public Func<float, string> Format = v => v.ToString("0.##", CultureInfo.InvariantCulture);
    public Slider? Slider;
    public Text? Value;
    /// <summary>How far left or right moves the value.</summary>
    public float StepSize = 0.1f;

    private bool _refreshing;

    /// <summary>The slider's listener (the builder adds it): applies a value the player moved to.</summary>
    public void Moved(float v)
    {
        if (_refreshing) return;
        Set(v);
        if (Value != null) Value.Value = Format(Get());
    }

    public override bool Step(int direction)
    {
        if (Slider == null) return false;
        Slider.Value = Slider.Value + direction * StepSize;
        return true;
    }

    public override void Refresh()
    {
        _refreshing = true;
        float v = Get();
        Slider?.SetValueWithoutNotify(v);
        if (Value != null) Value.Value = Format(v);
        _refreshing = false;
    }
}

/// <summary>One choice of a few, stepped with the arrows either side (or left and right).</summary>
public sealed class ChoiceRow : SettingRow
{
    public string[] Options = [];
    public Func<int> Get = () => 0;
    public Action<int> Set = _ => { };
    public Text? Value;
    /// <summary>Stepping past the last option comes round to the first.</summary>
    public bool Wrap = true;

    public override bool Step(int direction)
    {
        if (Options.Length == 0) return false;
        int i = Get() + direction;
        i = Wrap ? (i % Options.Length + Options.Length) % Options.Length : Math.Clamp(i, 0, Options.Length - 1);
        Set(i);
        Refresh();
        return true;
    }

    public override void Refresh()
    {
        int i = Get();
        if (Value != null) Value.Value = i >= 0 && i < Options.Length ? Options[i] : "-";
    }
}

/// <summary>A row of buttons (reset, edit); left and right move between them.</summary>
public sealed class ButtonsRow : SettingRow
{
}

/// <summary>
/// One action's bindings: two keyboard and mouse cells, two gamepad cells. Submitting a cell starts the capture of a
/// new control for that slot (the screen's navigator runs it); a fixed action shows its controls and takes no focus.
/// </summary>
public sealed class BindingRow : SettingRow
{
    public string Action = "";
    public List<Text> Values = new();
    public InputBindings? Bindings;
    public bool Fixed;

    /// <summary>The device and slot of a cell.</summary>
    public static (BindingDevice Device, int Slot) SlotOf(int cell) =>
        (cell < InputBindings.SlotsPerDevice ? BindingDevice.KeyboardMouse : BindingDevice.Gamepad, cell % InputBindings.SlotsPerDevice);

    public override void Refresh()
    {
        if (Bindings == null) return;
        for (int i = 0; i < Values.Count; i++)
        {
            var (device, slot) = SlotOf(i);
            var c = Bindings.Get(Action, device, slot);
            Values[i].Value = c.IsNone ? "-" : c.DisplayName.ToUpperInvariant();
        }
    }

    /// <summary>Shows the "press a key" prompt in a cell while it waits.</summary>
    public void ShowWaiting(int cell)
    {
        if (cell >= 0 && cell < Values.Count)
            Values[cell].Value = SlotOf(cell).Device == BindingDevice.Gamepad ? "PRESS A BUTTON" : "PRESS A KEY";
    }
}
