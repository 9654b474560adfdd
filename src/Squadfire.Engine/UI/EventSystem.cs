using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// Routes pointers, keyboard and gamepad to the interface. At the start of every frame (before fixed steps and Update)
/// it commits the input state, finds the topmost raycast-target graphic under each pointer (the mouse as pointer -1,
/// each touch by its id) and sends pointer down / up / click / drag / enter / exit to the handlers on the hit object or
/// its parents; then it moves the keyboard and gamepad selection. Each pointer keeps its own press and drag target.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    /// <summary>Pointer ids from this one up are for scripts and tests.</summary>
    public const int ScriptPointerIdBase = 100;

    private readonly Dictionary<int, PointerState> _states = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _coverGraphics = new();
    private readonly MoveEventData _move = new();
    private readonly UiEventData _plain = new();
    private MoveDirection _heldDirection;
    private float _repeatTimer;
    private float _lastUnscaledTime = float.NaN;

    public override int Order => -1000;

    /// <summary>Distance in reference units a press must move before it becomes a drag (unless the drag target turns the threshold off).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Arrow keys, d-pad, left stick, Enter and gamepad A drive the selection.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Selected when a direction is pressed while nothing is selected.</summary>
    public GameObject? FirstSelected { get; set; }

    /// <summary>Seconds a held direction waits before repeating, then between repeats (unscaled time).</summary>
    public float RepeatDelay { get; set; } = 0.4f;
    public float RepeatRate { get; set; } = 0.12f;

    /// <summary>The selected object (a selectable's, or any object with select handlers), or null.</summary>
    public GameObject? SelectedObject { get; private set; }

    // ---- frame ----

    /// <summary>Start of the frame: commits input, delivers pointer events, then navigation.</summary>
    public override void BeginFrame()
    {
        var input = Engine.Input;
        if (!ReferenceEquals(input.Screen, Engine.Screen)) input.Screen = Engine.Screen;
        input.BeginFrame();
        if (SelectedObject != null && SelectedObject.IsDestroyed) SelectedObject = null;
        ProcessPointers(input);
        if (SendNavigationEvents) ProcessNavigation(input);
    }

    /// <summary>Before a scene closes: forgets pointer targets and the selection inside it.</summary>
    public override void SceneUnloading(Scene scene)
    {
        foreach (var s in _states.Values) s.Forget(scene);
        if (SelectedObject?.Scene == scene) SelectedObject = null;
        if (FirstSelected?.Scene == scene) FirstSelected = null;
    }

    internal void Register(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void Unregister(Selectable s) => _selectables.Remove(s);

    // ---- raycast ----

    /// <summary>The topmost graphic hit at a reference point (canvas order, then draw order), or null.</summary>
    public Graphic? RaycastGraphic(Vector2 referencePoint)
    {
        var canvases = _canvases;
        Canvas.GetCanvasesInDrawOrder(Engine, canvases);
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            _graphics.Clear();
            canvases[c].CollectGraphics(_graphics);
            for (int i = _graphics.Count - 1; i >= 0; i--)
                if (_graphics[i].IsRaycastHit(referencePoint)) return _graphics[i];
        }
        return null;
    }

    /// <summary>The object of the topmost graphic hit at a reference point, or null.</summary>
    public GameObject? Raycast(Vector2 referencePoint) => RaycastGraphic(referencePoint)?.GameObject;

    /// <summary>True when the pointer (mouse -1 or a touch id) is over an interface raycast target as of this frame's processing.</summary>
    public bool IsPointerOverUi(int pointerId = InputState.MousePointerId) =>
        _states.TryGetValue(pointerId, out var s) && s.Present && s.Data.PointerCurrentRaycast is { IsDestroyed: false };

    /// <summary>The event data the system keeps for a pointer, or null when it is not tracked.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _states.TryGetValue(pointerId, out var s) ? s.Data : null;

    // ---- pointers ----

    private void ProcessPointers(InputState input)
    {
        var screen = Engine.Screen;
        float scale = screen.UiScale > 0f ? screen.UiScale : 1f;
        foreach (var s in _states.Values) s.Present = false;

        bool mouseInList = false;
        foreach (var p in input.Pointers)
        {
            if (p.Id == InputState.MousePointerId) mouseInList = true;
            var s = StateFor(p.Id);
            s.Present = true;
            var pos = screen.WindowToReference(p.Position);
            ProcessPointer(s, pos, p.Delta / scale, p.Phase, screen.WindowToReference(p.PressPosition));
        }
        // The mouse hovers without a press, so controls light up under it.
        if (!mouseInList && input.MousePresent && input.HasFocus)
        {
            var s = StateFor(InputState.MousePointerId);
            s.Present = true;
            var pos = screen.WindowToReference(input.MousePosition);
            s.Data.Delta = pos - s.Data.Position;
            s.Data.Position = pos;
            var hit = Raycast(pos);
            s.Data.PointerCurrentRaycast = hit;
            UpdateHover(s, hit);
        }
        foreach (var s in _states.Values.ToArray())
        {
            if (s.Present) continue;
            UpdateHover(s, null);
            _states.Remove(s.Data.PointerId);
        }
    }

    private PointerState StateFor(int id)
    {
        if (!_states.TryGetValue(id, out var s)) _states[id] = s = new PointerState(id);
        return s;
    }

    private void ProcessPointer(PointerState s, Vector2 pos, Vector2 delta, PointerPhase phase, Vector2 pressPos)
    {
        var d = s.Data;
        d.Position = pos;
        d.Delta = delta;
        var hit = Raycast(pos);
        d.PointerCurrentRaycast = hit;

        if (phase == PointerPhase.Began)
        {
            UpdateHover(s, hit);
            Press(d, hit, pressPos);
            return;
        }

        if (phase is PointerPhase.Moved or PointerPhase.Stationary)
        {
            UpdateHover(s, hit);
            if (d.IsDown) Drag(d);
            return;
        }

        // Ended or cancelled: a last drag step to the release point, then release.
        if (d.IsDown && d.Dragging && delta != Vector2.Zero) Send<IDragHandler>(d.PointerDrag, h => h.OnDrag(d), "OnDrag");
        Release(d, hit, phase == PointerPhase.Canceled);
        // A lifted touch hovers nothing; the mouse keeps hovering where it is.
        UpdateHover(s, d.PointerId == InputState.MousePointerId && phase == PointerPhase.Ended ? hit : null);
    }

    private void Press(PointerEventData d, GameObject? hit, Vector2 pressPos)
    {
        d.Reset();
        d.IsDown = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.EligibleForClick = true;
        d.PressPosition = pressPos;
        d.Delta = Vector2.Zero;
        d.RawPointerPress = hit;

        // Pressing changes the selection to what was pressed (or clears it when pressing nothing selectable).
        var selectTarget = FindHandler<ISelectHandler>(hit);
        if (selectTarget != SelectedObject) SetSelected(selectTarget);

        var press = Send<IPointerDownHandler>(hit, h => h.OnPointerDown(d), "OnPointerDown");
        d.PointerPress = press ?? FindHandler<IPointerClickHandler>(hit);
        d.PointerDrag = FindHandler<IDragHandler>(hit);
        if (d.PointerDrag != null) Send<IInitializePotentialDragHandler>(d.PointerDrag, h => h.OnInitializePotentialDrag(d), "OnInitializePotentialDrag", exact: true);
        // A press with no threshold begins dragging at once, so a slider or joystick follows from the first frame.
        Drag(d);
    }

    private void Drag(PointerEventData d)
    {
        if (d.PointerDrag == null || d.PointerDrag.IsDestroyed) return;
        if (!d.Dragging)
        {
            if (d.UseDragThreshold && Vector2.Distance(d.Position, d.PressPosition) < DragThreshold) return;
            d.Dragging = true;
            Send<IBeginDragHandler>(d.PointerDrag, h => h.OnBeginDrag(d), "OnBeginDrag", exact: true);
            // Dragging something else than what was pressed ends the press: no click on release.
            if (d.PointerPress != null && d.PointerPress != d.PointerDrag)
            {
                Send<IPointerUpHandler>(d.PointerPress, h => h.OnPointerUp(d), "OnPointerUp", exact: true);
                d.PointerPress = null;
                d.EligibleForClick = false;
            }
            if (d.Delta != Vector2.Zero || !d.UseDragThreshold) Send<IDragHandler>(d.PointerDrag, h => h.OnDrag(d), "OnDrag", exact: true);
            return;
        }
        if (d.Delta != Vector2.Zero) Send<IDragHandler>(d.PointerDrag, h => h.OnDrag(d), "OnDrag", exact: true);
    }

    private void Release(PointerEventData d, GameObject? hit, bool canceled)
    {
        if (!d.IsDown) return;
        var press = d.PointerPress;
        if (press != null && !press.IsDestroyed)
        {
            Send<IPointerUpHandler>(press, h => h.OnPointerUp(d), "OnPointerUp", exact: true);
            if (!canceled && d.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == press)
                Send<IPointerClickHandler>(press, h => h.OnPointerClick(d), "OnPointerClick", exact: true);
        }
        if (d.Dragging && d.PointerDrag is { IsDestroyed: false } drag)
            Send<IEndDragHandler>(drag, h => h.OnEndDrag(d), "OnEndDrag", exact: true);
        d.IsDown = false;
        d.Dragging = false;
        d.PointerPress = null;
        d.PointerDrag = null;
        d.RawPointerPress = null;
    }

    private void UpdateHover(PointerState s, GameObject? hit)
    {
        var d = s.Data;
        var now = new List<GameObject>();
        for (var t = hit?.Transform; t != null; t = t.Parent) now.Add(t.GameObject);
        // Leave the objects no longer under the pointer (deepest first), then enter the new ones (outermost first).
        for (int i = 0; i < s.Entered.Count; i++)
        {
            var go = s.Entered[i];
            if (!now.Contains(go) && !go.IsDestroyed) Send<IPointerExitHandler>(go, h => h.OnPointerExit(d), "OnPointerExit", exact: true);
        }
        for (int i = now.Count - 1; i >= 0; i--)
        {
            var go = now[i];
            if (!s.Entered.Contains(go)) Send<IPointerEnterHandler>(go, h => h.OnPointerEnter(d), "OnPointerEnter", exact: true);
        }
        s.Entered = now;
        d.PointerEnter = hit;
    }

    // ---- handlers ----

    /// <summary>The object on or above <paramref name="go"/> with an enabled component implementing T.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (go.IsDestroyed) return false;
        foreach (var c in go.ComponentList)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    // Calls the handlers on the object that handles T (the object itself with exact, else the nearest parent that does).
    private GameObject? Send<T>(GameObject? go, Action<T> call, string what, bool exact = false) where T : class
    {
        var target = exact ? go : FindHandler<T>(go);
        if (target == null || target.IsDestroyed) return null;
        foreach (var c in target.ComponentList.ToArray())
        {
            if (c is not T h || !IsLive(c)) continue;
            if (c is Behaviour b)
            {
                try
                {
                    call(h);
                }
                catch (Exception ex)
                {
                    Engine.ReportError(b, what, ex);
                }
            }
            else call(h);
        }
        return target;
    }

    // ---- selection and navigation ----

    /// <summary>Selects an object (null clears), sending deselect to the old one and select to the new one.</summary>
    public void SetSelected(GameObject? go)
    {
        if (go == SelectedObject) return;
        var old = SelectedObject;
        SelectedObject = go;
        _plain.Reset();
        if (old != null && !old.IsDestroyed) Send<IDeselectHandler>(old, h => h.OnDeselect(_plain), "OnDeselect", exact: true);
        _plain.Reset();
        if (go != null) Send<ISelectHandler>(go, h => h.OnSelect(_plain), "OnSelect", exact: true);
    }

    private void ProcessNavigation(InputState input)
    {
        float now = Engine.Time.UnscaledTime;
        float dt = float.IsNaN(_lastUnscaledTime) ? 0f : MathF.Max(0f, now - _lastUnscaledTime);
        _lastUnscaledTime = now;

        var dir = HeldDirection(input, out bool fresh);
        bool fire = false;
        if (dir == MoveDirection.None) _heldDirection = MoveDirection.None;
        else if (fresh || dir != _heldDirection)
        {
            _heldDirection = dir;
            _repeatTimer = RepeatDelay;
            fire = true;
        }
        else
        {
            _repeatTimer -= dt;
            if (_repeatTimer <= 0f)
            {
                _repeatTimer += RepeatRate;
                fire = true;
            }
        }
        if (fire) Navigate(dir);

        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetAnyGamepadButtonDown(GamepadButton.A);
        if (submit && SelectedObject is { IsDestroyed: false, ActiveInHierarchy: true } sel)
        {
            _plain.Reset();
            Send<ISubmitHandler>(sel, h => h.OnSubmit(_plain), "OnSubmit", exact: true);
        }
    }

    private static readonly (Key key, GamepadButton pad, MoveDirection dir)[] DirectionKeys =
    {
        (Key.Left, GamepadButton.DPadLeft, MoveDirection.Left), (Key.Right, GamepadButton.DPadRight, MoveDirection.Right),
        (Key.Up, GamepadButton.DPadUp, MoveDirection.Up), (Key.Down, GamepadButton.DPadDown, MoveDirection.Down),
    };

    private static MoveDirection HeldDirection(InputState input, out bool fresh)
    {
        var map = DirectionKeys;
        foreach (var (key, pad, dir) in map)
            if (input.GetKeyDown(key) || input.GetAnyGamepadButtonDown(pad)) { fresh = true; return dir; }
        fresh = false;
        foreach (var (key, pad, dir) in map)
        {
            if (input.GetKey(key)) return dir;
            for (int i = 0; i < InputState.MaxGamepads; i++)
                if (input.IsGamepadConnected(i) && input.GetGamepadButton(i, pad)) return dir;
        }
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            if (!input.IsGamepadConnected(i)) continue;
            float x = input.GetGamepadAxis(i, GamepadAxis.LeftX), y = input.GetGamepadAxis(i, GamepadAxis.LeftY);
            const float dead = 0.5f;
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < dead) continue;
            return MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? MoveDirection.Right : MoveDirection.Left) : (y > 0 ? MoveDirection.Down : MoveDirection.Up);
        }
        return MoveDirection.None;
    }

    /// <summary>Moves the selection one step: the selected object may use the move (a slider steps its value); otherwise the best placed visible interactable selectable that way is selected.</summary>
    public void Navigate(MoveDirection dir)
    {
        var sel = SelectedObject;
        if (sel == null || sel.IsDestroyed || !sel.ActiveInHierarchy)
        {
            if (FirstSelected is { IsDestroyed: false, ActiveInHierarchy: true } first) SetSelected(first);
            return;
        }
        _move.Reset();
        _move.Direction = dir;
        Send<IMoveHandler>(sel, h => h.OnMove(_move), "OnMove", exact: true);
        if (_move.Used) return;
        var current = sel.GetComponent<Selectable>();
        var from = current != null ? current.RectTransform.Rect : sel.GetComponent<RectTransform>()?.Rect;
        if (from == null) return;
        var next = FindNeighbour(current, from.Value, _move.Vector);
        if (next != null) SetSelected(next.GameObject);
    }

    /// <summary>
    /// The visible, uncovered, interactable selectable best placed from a rectangle in a direction, or null. Only
    /// candidates whose centre lies ahead count, scored by the distance along the direction plus twice the offset across
    /// it (lowest wins). Those sharing the rectangle's row (left / right) or column (up / down) win over all others;
    /// when that lane ahead holds only controls that are not interactable, there is no neighbour, so a grid with locked
    /// cells stays a grid. Controls outside the lane count only when the lane ahead is empty.
    /// </summary>
    public Selectable? FindNeighbour(Selectable? from, Rect fromRect, Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        var across = new Vector2(-direction.Y, direction.X);
        var origin = fromRect.Center;
        var (laneMin, laneMax) = Extent(fromRect, across);
        CollectAllGraphics();

        Selectable? inLane = null, outside = null;
        float inLaneScore = float.PositiveInfinity, outsideScore = float.PositiveInfinity;
        bool laneOccupied = false;
        foreach (var s in _selectables)
        {
            if (s == from || s.IsDestroyed || !s.IsActiveAndEnabled) continue;
            var rect = s.RectTransform.Rect;
            var v = rect.Center - origin;
            float along = Vector2.Dot(v, direction);
            if (along <= 0f) continue;
            var (min, max) = Extent(rect, across);
            bool lane = min < laneMax && laneMin < max;
            float score = along + 2f * MathF.Abs(Vector2.Dot(v, across));
            if (lane)
            {
                if (laneOccupied && score >= inLaneScore) continue;
                if (!IsShown(s) || IsCovered(s)) continue;
                laneOccupied = true;
                if (score < inLaneScore && s.IsInteractable())
                {
                    inLane = s;
                    inLaneScore = score;
                }
            }
            else if (score < outsideScore && IsNavigable(s) && !IsCovered(s))
            {
                outside = s;
                outsideScore = score;
            }
        }
        _coverGraphics.Clear();
        return laneOccupied ? inLane : outside;
    }

    // The span a rectangle covers on an axis through the origin.
    private static (float Min, float Max) Extent(Rect r, Vector2 axis)
    {
        float c = Vector2.Dot(r.Center, axis);
        float half = (MathF.Abs(axis.X) * r.Width + MathF.Abs(axis.Y) * r.Height) / 2f;
        return (c - half, c + half);
    }

    // Every canvas's graphics, bottom first, for cover tests during one neighbour search.
    private void CollectAllGraphics()
    {
        _coverGraphics.Clear();
        Canvas.GetCanvasesInDrawOrder(Engine, _canvases);
        foreach (var canvas in _canvases) canvas.CollectGraphics(_coverGraphics);
    }

    // Covered: a press at the control's centre lands on something drawn over it (a dialog's dim), so focus must not go there either.
    private bool IsCovered(Selectable s)
    {
        var centre = s.RectTransform.Rect.Center;
        for (int i = _coverGraphics.Count - 1; i >= 0; i--)
        {
            if (!_coverGraphics[i].IsRaycastHit(centre)) continue;
            var hit = _coverGraphics[i].Transform;
            // Its own parts, and the panels it sits on, do not cover it.
            return !(hit.IsChildOf(s.Transform) || s.Transform.IsChildOf(hit));
        }
        return false;
    }

    private static bool IsNavigable(Selectable s) => s.IsInteractable() && IsShown(s);

    // Drawn where the player can see it: on an enabled canvas, with an area, not faded out.
    private static bool IsShown(Selectable s)
    {
        var canvas = s.GetComponentInParent<Canvas>();
        if (canvas == null || !canvas.IsActiveAndEnabled) return false;
        if (s.RectTransform.Rect.IsEmpty) return false;
        CanvasGroup.Resolve(s.GameObject, out float alpha, out _, out _);
        return alpha > 0f;
    }

    // ---- automation ----

    /// <summary>
    /// The centre of a control in reference coordinates, for a scripted click; false with the reason when the object is
    /// destroyed, inactive, has no Selectable, is not interactable, is not on an enabled canvas, or has no area.
    /// </summary>
    public bool TryGetClickPoint(GameObject? go, out Vector2 referencePoint, out string? whyNot)
    {
        referencePoint = default;
        string name = go == null ? "(none)" : GameEngine.PathOf(go);
        if (go == null || go.IsDestroyed || go.IsDestroyPending) { whyNot = $"'{name}' does not exist"; return false; }
        if (!go.ActiveInHierarchy)
        {
            var inactive = go.Transform;
            // Name the outermost inactive ancestor: that is the one to switch on.
            for (var p = go.Transform; p != null; p = p.Parent)
                if (!p.GameObject.ActiveSelf) inactive = p;
            whyNot = inactive == go.Transform ? $"'{name}' is inactive" : $"'{name}' is hidden: '{GameEngine.PathOf(inactive.GameObject)}' is inactive";
            return false;
        }
        var sel = go.GetComponent<Selectable>();
        if (sel == null) { whyNot = $"'{name}' has no Selectable (button, toggle or slider) to click"; return false; }
        if (!sel.Enabled) { whyNot = $"'{name}': its {sel.GetType().Name} is disabled"; return false; }
        if (!sel.IsInteractable()) { whyNot = $"'{name}' is not interactable"; return false; }
        var canvas = go.GetComponentInParent<Canvas>();
        if (canvas == null || !canvas.IsActiveAndEnabled) { whyNot = $"'{name}' is not on an enabled canvas"; return false; }
        var rect = sel.RectTransform.Rect;
        if (rect.IsEmpty) { whyNot = $"'{name}' has zero size"; return false; }
        referencePoint = rect.Center;
        whyNot = null;
        return true;
    }

    /// <summary>Scripts and tests: presses, moves or lifts a pointer at reference coordinates; it is seen at the next frame's start.</summary>
    public void InjectPointer(int id, Vector2 referencePoint, bool down) => Engine.Input.SetTouchReference(id, referencePoint, down);

    private sealed class PointerState(int id)
    {
        public readonly PointerEventData Data = new(id);
        public List<GameObject> Entered = new();
        public bool Present;

        public void Forget(Scene scene)
        {
            Entered.RemoveAll(g => g.Scene == scene);
            if (Data.PointerPress?.Scene == scene) Data.PointerPress = null;
            if (Data.PointerDrag?.Scene == scene) { Data.PointerDrag = null; Data.Dragging = false; }
            if (Data.PointerEnter?.Scene == scene) Data.PointerEnter = null;
            if (Data.RawPointerPress?.Scene == scene) Data.RawPointerPress = null;
            if (Data.PointerCurrentRaycast?.Scene == scene) Data.PointerCurrentRaycast = null;
        }
    }
}
