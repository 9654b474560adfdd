using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The play screen's automatic-fire toggle: a tap turns automatic fire on or off through the mission controller, and
/// the label shows the stored setting (the settings panel's toggle changes the same value).
/// </summary>
public sealed class AutoFireToggle : Behaviour
{
    public Text? Label;
    public Image? Face;

    public static readonly Color OnColour = new(0.32f, 0.62f, 0.24f, 0.8f);
    public static readonly Color OffColour = new(0.1f, 0.1f, 0.12f, 0.55f);

    private int _shown = -1;

    /// <summary>The toggle's click: the other setting.</summary>
    public void Toggle() => GameStatManager.instance?.SetAutoShoot(Store.GetInt(Keys.AutoShoot) != 1);

    protected override void Update()
    {
        int on = Store.GetInt(Keys.AutoShoot) == 1 ? 1 : 0;
        if (on == _shown) return;
        _shown = on;
        if (Label != null) Label.Value = on == 1 ? "AUTO: ON" : "AUTO: OFF";
        if (Face != null) Face.Color = on == 1 ? OnColour : OffColour;
    }
}
