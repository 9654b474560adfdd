using System.Numerics;

namespace Squadfire.Engine;

/// <summary>Data of an interface event; a handler may mark it used.</summary>
public class UiEventData
{
    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as consumed by this handler.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

/// <summary>One pointer's state as the event system sees it; positions in reference coordinates (1920x1080, y down).</summary>
public sealed class PointerEventData : UiEventData
{
    /// <summary>Event data for one pointer.</summary>
    public PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>-1 for the mouse's left button, the touch id otherwise (100 and up for scripts).</summary>
    public int PointerId { get; }

    /// <summary>Pointer position in reference coordinates.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, in reference coordinates.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (pointer down or click handler), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object under the pointer when it was pressed (before looking for handlers).</summary>
    public GameObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events for this press, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost hit object under the pointer this frame.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>The object the pointer last entered (deepest), or null.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>True while the pointer is held.</summary>
    public bool IsDown { get; internal set; }
    /// <summary>True once a drag has begun, until the pointer is released.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Whether a drag begins only after moving the event system's drag threshold; a potential-drag handler may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>False once the press became a drag of another object, so release gives no click.</summary>
    public bool EligibleForClick { get; internal set; }
}

/// <summary>Direction of a navigation move (y down on the screen: Up is toward the top).</summary>
public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>A navigation move sent to the selected object before the selection moves.</summary>
public sealed class MoveEventData : UiEventData
{
    /// <summary>The direction pressed.</summary>
    public MoveDirection Direction { get; internal set; }

    /// <summary>The direction as a reference-space vector (y down).</summary>
    public Vector2 Vector => Direction switch
    {
        MoveDirection.Left => new(-1, 0),
        MoveDirection.Right => new(1, 0),
        MoveDirection.Up => new(0, -1),
        MoveDirection.Down => new(0, 1),
        _ => Vector2.Zero,
    };
}

/// <summary>Pointer pressed on this object (or a child without its own handler); sent at the start of the frame.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>The pointer that pressed this object was released (anywhere); sent at the start of the frame.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Pressed and released on this same object; sent at the start of the frame, after pointer up.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>The pointer entered this object's area (or a child's); sent at the start of the frame.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>The pointer left this object's area; sent at the start of the frame.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>A press on this drag target, before any drag (start of the frame): may turn off the drag threshold.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }

/// <summary>A press began moving this object; sent at the start of the frame.</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>At the start of each frame the dragging pointer moved.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>The dragging pointer was released or cancelled; sent at the start of the frame.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>This object became the selected one; sent when the selection changes, in whatever pass changed it.</summary>
public interface ISelectHandler { void OnSelect(UiEventData e); }

/// <summary>This object stopped being the selected one; sent when the selection changes, in whatever pass changed it.</summary>
public interface IDeselectHandler { void OnDeselect(UiEventData e); }

/// <summary>Submit (Enter, gamepad A) while this object is selected; sent at the start of the frame.</summary>
public interface ISubmitHandler { void OnSubmit(UiEventData e); }

/// <summary>A navigation move while this object is selected (start of the frame); using the event keeps the selection.</summary>
public interface IMoveHandler { void OnMove(MoveEventData e); }

/// <summary>Listeners called when a control acts (a button click).</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    /// <summary>Adds a listener, called in the order added.</summary>
    public void AddListener(Action listener) => _listeners.Add(listener);
    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener in the order added (a listener added or removed meanwhile takes effect next time).</summary>
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>Listeners called with a control's new value (slider, toggle).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    /// <summary>Adds a listener, called in the order added.</summary>
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    /// <summary>Removes a listener.</summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners() => _listeners.Clear();
    /// <summary>Number of listeners.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener in the order added with the value.</summary>
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }
}
