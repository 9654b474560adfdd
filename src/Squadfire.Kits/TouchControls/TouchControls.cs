using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.TouchControls;

/// <summary>
/// A movement joystick: a press inside it takes one pointer (touch or mouse) and its offset from the centre, up to
/// <see cref="Radius"/>, drives the axes "Joystick Move X" and "Joystick Move Y" (up positive) until that pointer lifts.
/// </summary>
public sealed class TouchJoystick : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public string AxisX = InputNames.MoveX;
    public string AxisY = InputNames.MoveY;
    /// <summary>Reference units from the centre to full deflection.</summary>
    public float Radius = 110f;
    /// <summary>The knob image moved with the pointer, or null.</summary>
    public RectTransform? Knob;

    private int _pointer = int.MinValue;
    private string Source => "joystick#" + GameObject.GetHashCode();

    /// <summary>Current deflection, -1..1 each axis, y up.</summary>
    public Vector2 Value { get; private set; }

    public bool IsHeld => _pointer != int.MinValue;

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld) return;
        _pointer = e.PointerId;
        Apply(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId == _pointer) Apply(e.Position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != _pointer) return;
        _pointer = int.MinValue;
        Set(Vector2.Zero);
    }

    /// <summary>Releases the axes when the control goes away.</summary>
    protected override void OnDisable()
    {
        _pointer = int.MinValue;
        Set(Vector2.Zero);
    }

    private void Apply(Vector2 referencePosition)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var offset = (referencePosition - rt.Rect.Center) / MathF.Max(1f, Radius);
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        Set(new Vector2(offset.X, -offset.Y));
    }

    private void Set(Vector2 v)
    {
        Value = v;
        Input.SetAxis(AxisX, v.X, Source);
        Input.SetAxis(AxisY, v.Y, Source);
        if (Knob != null) Knob.AnchoredPosition = new Vector2(v.X, -v.Y) * Radius;
    }
}

/// <summary>
/// A look pad: while any pointer presses it the button "Test" is held, and the pointers' drag this frame drives the
/// axes "Mouse X" and "Mouse Y" (up positive). Several pads and several pointers may be down at once.
/// </summary>
public sealed class TouchLookPad : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    public string HoldButton = InputNames.Test;
    public string AxisX = InputNames.LookX;
    public string AxisY = InputNames.LookY;

    private readonly HashSet<int> _pointers = new();
    private Vector2 _frameDrag;
    private string Source => "lookpad#" + GameObject.GetHashCode();

    public bool IsHeld => _pointers.Count > 0;

    public void OnPointerDown(PointerEventData e)
    {
        _pointers.Add(e.PointerId);
        Input.SetButton(HoldButton, true, Source);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (!_pointers.Contains(e.PointerId)) return;
        _frameDrag += e.Delta;
        float k = TouchControlSystem.Of(Engine).PadLookScale;
        var tuning = Input.Bindings.Touch;
        Input.SetAxis(AxisX, _frameDrag.X * k * tuning.Sensitivity, Source);
        Input.SetAxis(AxisY, -_frameDrag.Y * k * tuning.VerticalFactor, Source);
    }

    public void OnPointerUp(PointerEventData e)
    {
        _pointers.Remove(e.PointerId);
        if (_pointers.Count == 0) Input.SetButton(HoldButton, false, Source);
    }

    /// <summary>Every frame after Update: the drag is per frame, so the look axes return to 0.</summary>
    protected override void LateUpdate()
    {
        if (_frameDrag == Vector2.Zero) return;
        _frameDrag = Vector2.Zero;
        Input.SetAxis(AxisX, 0f, Source);
        Input.SetAxis(AxisY, 0f, Source);
    }

    protected override void OnDisable()
    {
        _pointers.Clear();
        _frameDrag = Vector2.Zero;
        Input.SetButton(HoldButton, false, Source);
        Input.SetAxis(AxisX, 0f, Source);
        Input.SetAxis(AxisY, 0f, Source);
    }
}

/// <summary>An on-screen button that holds a named button while pressed (or presses it once per tap with <see cref="Tap"/>).</summary>
public sealed class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string ButtonName = "";
    /// <summary>Press once per tap instead of holding.</summary>
    public bool Tap;

    private readonly HashSet<int> _pointers = new();
    private string Source => "touchbutton#" + GameObject.GetHashCode();

    public bool IsHeld => _pointers.Count > 0;

    public void OnPointerDown(PointerEventData e)
    {
        if (string.IsNullOrEmpty(ButtonName)) return;
        if (Tap)
        {
            Input.PressButtonOnce(ButtonName, Source);
            return;
        }
        _pointers.Add(e.PointerId);
        Input.SetButton(ButtonName, true, Source);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_pointers.Remove(e.PointerId) || _pointers.Count > 0) return;
        Input.SetButton(ButtonName, false, Source);
    }

    protected override void OnDisable()
    {
        if (_pointers.Count == 0 || string.IsNullOrEmpty(ButtonName)) return;
        _pointers.Clear();
        Input.SetButton(ButtonName, false, Source);
    }
}
