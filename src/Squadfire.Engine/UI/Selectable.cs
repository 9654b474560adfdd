namespace Squadfire.Engine;

/// <summary>The look a selectable shows.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints a selectable multiplies into its target graphic's colour, one per state.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    /// <summary>The standard tints.</summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>Base of interface controls: interactable flag, state (hover, press, selection, disabled) and the tint it puts on its target graphic.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private readonly HashSet<int> _hovering = new();
    private readonly HashSet<int> _pressing = new();
    private Graphic? _targetGraphic;

    /// <summary>A control that is not interactable takes no press, click or navigation and shows the disabled tint.</summary>
    public bool Interactable = true;

    /// <summary>Tints for each state.</summary>
    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>The graphic this control tints (the graphic on the same object when not set before Awake).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    /// <summary>The object's RectTransform, added if missing.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Interactable, active and enabled, and no enclosing canvas group forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || IsDestroyed || !IsActiveAndEnabled) return false;
        CanvasGroup.Resolve(GameObject, out _, out bool groupInteractable, out _);
        return groupInteractable;
    }

    /// <summary>True while some pointer is over the control.</summary>
    public bool IsHovered => _hovering.Count > 0;

    /// <summary>True while a pointer that pressed the control is down and still over it.</summary>
    public bool IsPressed
    {
        get
        {
            foreach (var id in _pressing) if (_hovering.Contains(id)) return true;
            return false;
        }
    }

    /// <summary>True when this object is the event system's selection.</summary>
    public bool IsSelected => Engine.GetSystem<EventSystem>()?.SelectedObject == GameObject;

    /// <summary>The state the control shows this frame.</summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : IsSelected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>The tint of the current state times the colour multiplier; the renderer multiplies it into the target graphic.</summary>
    public Color CurrentTint
    {
        get
        {
            var c = CurrentState switch
            {
                SelectionState.Disabled => Colors.Disabled,
                SelectionState.Pressed => Colors.Pressed,
                SelectionState.Highlighted => Colors.Highlighted,
                SelectionState.Selected => Colors.Selected,
                _ => Colors.Normal,
            };
            return c * Colors.ColorMultiplier;
        }
    }

    /// <summary>Makes this control the event system's selection.</summary>
    public void Select() => Engine.RequireSystem<EventSystem>().SetSelected(GameObject);

    protected internal override void Awake()
    {
        _ = RectTransform;
        if (_targetGraphic == null) TargetGraphic = GetComponent<Graphic>();
        else _targetGraphic.TintSource = this;
    }

    protected internal override void OnEnable() => Engine.RequireSystem<EventSystem>().Register(this);

    protected internal override void OnDisable()
    {
        _hovering.Clear();
        _pressing.Clear();
        Engine.GetSystem<EventSystem>()?.Unregister(this);
    }

    /// <summary>Marks the control pressed by that pointer, when interactable.</summary>
    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) _pressing.Add(e.PointerId);
    }

    /// <summary>Ends the press of that pointer.</summary>
    public virtual void OnPointerUp(PointerEventData e) => _pressing.Remove(e.PointerId);

    /// <summary>Highlights the control while that pointer is over it.</summary>
    public virtual void OnPointerEnter(PointerEventData e) => _hovering.Add(e.PointerId);

    /// <summary>Ends the highlight of that pointer.</summary>
    public virtual void OnPointerExit(PointerEventData e) => _hovering.Remove(e.PointerId);

    /// <summary>Called when the event system's selection moves to this control.</summary>
    public virtual void OnSelect(UiEventData e) { }

    /// <summary>Called when the event system's selection moves away from this control.</summary>
    public virtual void OnDeselect(UiEventData e) { }
}

/// <summary>A push button: a click, or submit while selected, invokes <see cref="OnClick"/> when interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Listeners called on each click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>Clicks the button.</summary>
    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from the submit button.</summary>
    public void OnSubmit(UiEventData e) => Press();

    private void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}

/// <summary>Direction a slider's value grows in on the screen.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the control, or with left and right while selected.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IMoveHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value along the slider's axis.</summary>
    public RectTransform? FillRect;

    /// <summary>Moved to the value; its parent's rectangle is the area a pointer maps onto the range.</summary>
    public RectTransform? HandleRect;

    /// <summary>Called with the new value whenever it changes (not when set without notification).</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Lowest value; changing it clamps the current value without notifying.</summary>
    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            SetValueWithoutNotify(_value);
        }
    }

    /// <summary>Highest value; changing it clamps the current value without notifying.</summary>
    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            SetValueWithoutNotify(_value);
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            SetValueWithoutNotify(_value);
        }
    }

    /// <summary>The value, clamped to the range (and rounded for whole numbers); setting it notifies listeners when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value mapped to 0..1 over the range.</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        return v;
    }

    private void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>Moves the fill and handle to the current value (runs when the value changes and on Awake).</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        // In y-down space "bottom to top" grows from the bottom edge (anchor 1) upward.
        if (FillRect != null)
        {
            var min = Vector2Comp.Set(FillRect.AnchorMin, axis, Reversed ? 1f - n : 0f);
            var max = Vector2Comp.Set(FillRect.AnchorMax, axis, Reversed ? 1f : n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            float a = Reversed ? 1f - n : n;
            HandleRect.AnchorMin = Vector2Comp.Set(HandleRect.AnchorMin, axis, a);
            HandleRect.AnchorMax = Vector2Comp.Set(HandleRect.AnchorMax, axis, a);
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        SetValueWithoutNotify(_value);
    }

    /// <summary>The rectangle a pointer position maps onto the range.</summary>
    public Rect DragArea =>
        (HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform).Rect;

    private void SetFromPointer(PointerEventData e)
    {
        var r = DragArea;
        if (r.IsEmpty) return;
        float t = Horizontal ? (e.Position.X - r.X) / r.Width : (e.Position.Y - r.Y) / r.Height;
        t = Mathf.Clamp01(t);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    /// <summary>Presses the slider and jumps the value to the pointer.</summary>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e);
    }

    /// <summary>Turns off the drag threshold so the handle follows at once.</summary>
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    /// <summary>Moves the value with the pointer.</summary>
    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e);
    }

    /// <summary>Left and right (or up and down for a vertical slider) step the value: 1 for whole numbers, a tenth of the range otherwise.</summary>
    public void OnMove(MoveEventData e)
    {
        if (!IsInteractable()) return;
        float step = _wholeNumbers ? 1f : (MathF.Abs(_max - _min) * 0.1f);
        float sign = 0f;
        if (Horizontal && e.Direction == MoveDirection.Right) sign = 1f;
        else if (Horizontal && e.Direction == MoveDirection.Left) sign = -1f;
        else if (!Horizontal && e.Direction == MoveDirection.Down) sign = 1f;
        else if (!Horizontal && e.Direction == MoveDirection.Up) sign = -1f;
        if (sign == 0f) return;
        if (Reversed) sign = -sign;
        Value = _value + sign * step * (_max >= _min ? 1f : -1f);
        e.Use();
    }
}

/// <summary>An on/off switch: a click or submit flips it; its checkmark graphic is enabled only while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic;

    /// <summary>Called with the new state whenever it changes (not when set without notification).</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Whether the toggle is on; setting it raises <see cref="OnValueChanged"/> when it changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        bool changed = _isOn != value;
        _isOn = value;
        if (Graphic != null) Graphic.Enabled = value;
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    /// <summary>Flips the toggle.</summary>
    public void OnPointerClick(PointerEventData e) => Flip();

    /// <summary>Flips the toggle from the submit button.</summary>
    public void OnSubmit(UiEventData e) => Flip();

    private void Flip()
    {
        if (IsInteractable()) IsOn = !_isOn;
    }
}

internal static class Vector2Comp
{
    public static System.Numerics.Vector2 Set(System.Numerics.Vector2 v, int axis, float value) =>
        axis == 0 ? v with { X = value } : v with { Y = value };
}
