using Squadfire.Engine;

namespace Squadfire.Kits.TouchControls;

/// <summary>
/// The input switch of a layer of touch controls: while it is off, its controls stop feeding their axes and buttons
/// (they release what they held); keyboard, mouse and gamepad feed the same names as before.
/// </summary>
public sealed class TouchInputLayer : Behaviour
{
    /// <summary>The touch controls this layer switches (joysticks, look pads, buttons).</summary>
    public List<Behaviour> Inputs = new();

    protected override void OnEnable() => Switch(true);

    protected override void OnDisable() => Switch(false);

    private void Switch(bool on)
    {
        foreach (var control in Inputs)
            if (control != null && !control.IsDestroyed) control.Enabled = on;
    }
}
