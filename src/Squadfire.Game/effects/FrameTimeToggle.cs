using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// F2 shows and hides the frame-time readout on its object. The choice holds for the rest of the run, so the
/// readout stays up from one mission to the next once asked for.
/// </summary>
public sealed class FrameTimeToggle : Behaviour
{
    public const Key ToggleKey = Key.F2;

    /// <summary>Whether the readout is shown; kept for the run.</summary>
    public static bool Shown;

    private FPSDisplay? _display;

    protected override void Start()
    {
        _display = GetComponent<FPSDisplay>();
        if (_display != null) _display.Enabled = Shown;
    }

    protected override void Update()
    {
        if (_display == null || !Input.GetKeyDown(ToggleKey)) return;
        Shown = !Shown;
        _display.Enabled = Shown;
    }
}
