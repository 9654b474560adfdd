using Squadfire.Engine;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// The sniper guns' fire-and-zoom button: holding it looks through the scope, letting go fires one shot, and the
/// scope stays up for that frame so the shot leaves through it.
/// </summary>
public sealed class FireAndZoomButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private readonly HashSet<int> _pointers = new();
    private int _releaseZoomAfter = -1;
    private string Source => "fireandzoom#" + GameObject.GetHashCode();

    public bool IsHeld => _pointers.Count > 0;

    public void OnPointerDown(PointerEventData e)
    {
        _pointers.Add(e.PointerId);
        _releaseZoomAfter = -1;
        Input.SetButton(InputNames.Zoom, true, Source);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_pointers.Remove(e.PointerId) || _pointers.Count > 0) return;
        Input.PressButtonOnce(InputNames.Fire, Source);
        _releaseZoomAfter = Time.FrameCount + 1;
    }

    /// <summary>Every frame: lets the zoom go one frame after the shot.</summary>
    protected override void Update()
    {
        if (_releaseZoomAfter < 0 || Time.FrameCount <= _releaseZoomAfter) return;
        _releaseZoomAfter = -1;
        Input.SetButton(InputNames.Zoom, false, Source);
    }

    protected override void OnDisable()
    {
        _pointers.Clear();
        _releaseZoomAfter = -1;
        Input.SetButton(InputNames.Zoom, false, Source);
    }
}
