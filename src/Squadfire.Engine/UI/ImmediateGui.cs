using System.Numerics;

namespace Squadfire.Engine;

/// <summary>What an immediate-mode command draws.</summary>
public enum GuiCommandKind { Box, Label, Button, SliderTrack, SliderThumb, PushClip, PopClip }

/// <summary>How an immediate-mode control looks this frame.</summary>
public enum GuiControlState { Normal, Hover, Active, Disabled }

/// <summary>One thing to draw from the immediate-mode pass; rects in reference coordinates (already scrolled), clipped by the enclosing PushClip.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string? Text, Color Color, float FontSize, TextAnchor Alignment, GuiControlState State);

/// <summary>
/// Immediate-mode interface for small debug panels: behaviours call it from OnGui (after LateUpdate) with rectangles in
/// reference coordinates; it answers from this frame's pointers and records draw commands, which the window host
/// draws from <see cref="Commands"/> after the canvases.
/// </summary>
public sealed class ImmediateGui
{
    private List<GuiCommand> _building = new();
    private List<GuiCommand> _last = new();
    private readonly List<GuiPointer> _pointers = new();
    private readonly Stack<ScrollFrame> _scrolls = new();
    private InputState? _input;
    private int _nextId;
    private int _activeId;
    private int _activePointer;
    private Vector2? _hover;
    private float _wheel;
    private bool _inPass;

    /// <summary>Draw commands of the last completed pass.</summary>
    public IReadOnlyList<GuiCommand> Commands => _last;

    /// <summary>Tint for everything drawn after it is set (reset to white each pass).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Letter height for labels and buttons in reference pixels (reset each pass).</summary>
    public float FontSize { get; set; } = 28f;

    /// <summary>When false, controls are drawn disabled and do not react (reset each pass).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Reference units one wheel notch scrolls a scroll view.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Start of the interface pass (engine): reads this frame's pointers in reference coordinates.</summary>
    internal void BeginPass(InputState input)
    {
        _input = input;
        _inPass = true;
        _building.Clear();
        _scrolls.Clear();
        _nextId = 0;
        Color = Color.White;
        FontSize = 28f;
        Enabled = true;
        _pointers.Clear();
        var screen = input.Screen;
        float scale = screen.UiScale > 0f ? screen.UiScale : 1f;
        _area = screen.ReferenceSize;
        foreach (var p in input.Pointers)
            _pointers.Add(new GuiPointer(p.Id, screen.WindowToReference(p.Position), p.Delta / scale, p.Phase));
        _hover = input.MousePresent ? screen.WindowToReference(input.MousePosition) : null;
        _wheel = input.MouseWheel;
        if (_activeId != 0 && !FindPointer(_activePointer, out _)) _activeId = 0;
    }

    /// <summary>End of the interface pass (engine): publishes the commands and drops a press no control claimed.</summary>
    internal void EndPass()
    {
        while (_scrolls.Count > 0) EndScrollView();
        (_last, _building) = (_building, _last);
        _inPass = false;
        // A control that vanished from this pass cannot keep the press.
        if (_activeId > _nextId) _activeId = 0;
    }

    private void Add(GuiCommandKind kind, Rect r, string? text, GuiControlState state, TextAnchor align = TextAnchor.MiddleCenter)
    {
        if (!_inPass) throw new InvalidOperationException("ImmediateGui is only usable from OnGui");
        _building.Add(new GuiCommand(kind, r, text, Color, FontSize, align, state));
    }

    private Vector2 Offset => _scrolls.Count > 0 ? _scrolls.Peek().Offset : Vector2.Zero;

    private Rect Clip => _scrolls.Count > 0 ? _scrolls.Peek().Clip : new Rect(0, 0, _area.X, _area.Y);
    private Vector2 _area = new(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight);

    private Rect Place(Rect r) => r.Offset(Offset);

    private bool Inside(Rect screenRect, Vector2 p) => screenRect.Contains(p) && Clip.Contains(p);

    private bool FindPointer(int id, out GuiPointer pointer)
    {
        foreach (var p in _pointers)
            if (p.Id == id) { pointer = p; return true; }
        pointer = default;
        return false;
    }

    private bool Hovered(Rect r)
    {
        if (_hover is { } h && Inside(r, h)) return true;
        foreach (var p in _pointers)
            if (p.Phase is PointerPhase.Began or PointerPhase.Moved or PointerPhase.Stationary && Inside(r, p.Position)) return true;
        return false;
    }

    // Claims a pointer that pressed inside r this frame for control id.
    private bool TryClaim(int id, Rect r)
    {
        if (_activeId != 0 || !Enabled) return false;
        foreach (var p in _pointers)
        {
            if (p.Phase != PointerPhase.Began || !Inside(r, p.Position)) continue;
            _activeId = id;
            _activePointer = p.Id;
            return true;
        }
        return false;
    }

    private GuiControlState StateOf(int id, Rect r) =>
        !Enabled ? GuiControlState.Disabled : _activeId == id ? GuiControlState.Active : Hovered(r) ? GuiControlState.Hover : GuiControlState.Normal;

    /// <summary>A text label (OnGui only).</summary>
    public void Label(Rect rect, string text, TextAnchor alignment = TextAnchor.UpperLeft) =>
        Add(GuiCommandKind.Label, Place(rect), text, GuiControlState.Normal, alignment);

    /// <summary>A framed box with an optional title (OnGui only).</summary>
    public void Box(Rect rect, string text = "") => Add(GuiCommandKind.Box, Place(rect), text, GuiControlState.Normal, TextAnchor.UpperCenter);

    /// <summary>A push button; true in the frame a pointer that pressed it is released over it (OnGui only).</summary>
    public bool Button(Rect rect, string text)
    {
        int id = ++_nextId;
        var r = Place(rect);
        TryClaim(id, r);
        bool clicked = false;
        if (_activeId == id && FindPointer(_activePointer, out var p) && p.Phase is PointerPhase.Ended or PointerPhase.Canceled)
        {
            clicked = p.Phase == PointerPhase.Ended && Inside(r, p.Position) && Enabled;
            _activeId = 0;
        }
        Add(GuiCommandKind.Button, r, text, clicked ? GuiControlState.Active : StateOf(id, r));
        return clicked;
    }

    /// <summary>A horizontal slider; returns the value set by pressing or dragging on it, clamped to the range (OnGui only).</summary>
    public float HorizontalSlider(Rect rect, float value, float min, float max)
    {
        int id = ++_nextId;
        var r = Place(rect);
        float thumb = MathF.Min(r.Height, r.Width / 4f);
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        value = float.IsNaN(value) ? lo : Mathf.Clamp(value, lo, hi);
        TryClaim(id, r);
        if (_activeId == id && FindPointer(_activePointer, out var p))
        {
            float span = r.Width - thumb;
            float t = span > 0f ? Mathf.Clamp01((p.Position.X - r.X - thumb / 2f) / span) : 0f;
            value = Mathf.Clamp(min + (max - min) * t, lo, hi);
            if (p.Phase is PointerPhase.Ended or PointerPhase.Canceled) _activeId = 0;
        }
        float n = Mathf.Approximately(min, max) ? 0f : (value - min) / (max - min);
        var state = StateOf(id, r);
        Add(GuiCommandKind.SliderTrack, r, null, state);
        Add(GuiCommandKind.SliderThumb, new Rect(r.X + (r.Width - thumb) * n, r.Y, thumb, r.Height), null, state);
        return value;
    }

    /// <summary>
    /// Starts a scrolled area: controls until <see cref="EndScrollView"/> use <paramref name="contentRect"/>'s coordinates,
    /// shown in <paramref name="rect"/> scrolled by the returned position (dragging an empty part or the wheel scrolls; OnGui only).
    /// </summary>
    public Vector2 BeginScrollView(Rect rect, Vector2 scroll, Rect contentRect)
    {
        int id = ++_nextId;
        var view = Place(rect);
        var max = Vector2.Max(Vector2.Zero, contentRect.Size - rect.Size);
        if (_activeId == id && FindPointer(_activePointer, out var p))
        {
            scroll -= p.Delta;
            if (p.Phase is PointerPhase.Ended or PointerPhase.Canceled) _activeId = 0;
        }
        if (_wheel != 0f && _hover is { } h && Inside(view, h)) scroll.Y -= _wheel * WheelStep;
        scroll = Vector2.Clamp(scroll, Vector2.Zero, max);
        Add(GuiCommandKind.PushClip, view.Intersect(Clip), null, GuiControlState.Normal);
        _scrolls.Push(new ScrollFrame(id, view, view.Intersect(Clip), view.Position - contentRect.Position - scroll));
        return scroll;
    }

    /// <summary>Ends the innermost scroll view; a press inside it that no control took starts a drag-scroll (OnGui only).</summary>
    public void EndScrollView()
    {
        if (_scrolls.Count == 0) throw new InvalidOperationException("EndScrollView without BeginScrollView");
        var f = _scrolls.Pop();
        TryClaim(f.Id, f.Clip);
        Add(GuiCommandKind.PopClip, f.Clip, null, GuiControlState.Normal);
    }

    private readonly record struct GuiPointer(int Id, Vector2 Position, Vector2 Delta, PointerPhase Phase);

    private readonly record struct ScrollFrame(int Id, Rect View, Rect Clip, Vector2 Offset);
}
