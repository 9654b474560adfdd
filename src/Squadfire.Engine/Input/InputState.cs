using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// Keyboard, mouse, pointers, gamepads and named axes and buttons. Backends (the window host, scripts, tests) write it
/// between frames or during a frame; game code reads it. Held states and edges are committed once per frame, so every
/// reader in a frame sees the same edges whatever order the feeders wrote in; a press and release written between two
/// commits still shows as held for one frame. Devices commit at the start of the frame; named buttons commit after the
/// engine systems' BeginFrame, where the event system and the device feeders write them, so an on-screen press is seen
/// by behaviours in the frame it happens. A read between frames commits the next frame's state early. Everything written persists until changed or cleared, except mouse movement and wheel, which
/// are cleared at the end of each frame; per-frame named axes (mouse look) must be written again by their feeder each frame.
/// </summary>
public sealed class InputState
{
    /// <summary>The pointer id the mouse's left button uses.</summary>
    public const int MousePointerId = -1;

    /// <summary>Gamepads tracked; pad indices are 0 to this minus one.</summary>
    public const int MaxGamepads = 4;

    /// <summary>Mouse buttons tracked (0 left, 1 right, 2 middle, then side buttons).</summary>
    public const int MouseButtonCount = 8;

    private const int GamepadButtonCount = (int)GamepadButton.DPadRight + 1;
    private const int GamepadAxisCount = (int)GamepadAxis.RightTrigger + 1;

    private readonly Latch[] _keys = new Latch[(int)Key.KeypadEnter + 1];
    private readonly Latch[] _mouseButtons = new Latch[MouseButtonCount];
    private readonly Pad[] _pads = new Pad[MaxGamepads];
    private readonly Dictionary<string, Dictionary<string, float>> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NamedButton> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<int, PointerTrack> _tracks = new();
    private readonly List<Pointer> _pointers = new();
    private bool _committed;
    private bool _buttonsCommitted;
    private bool _feeding;
    private bool _hasFocus = true;
    private Vector2 _mousePosition;

    /// <summary>Input state mapping pointers through a screen (a default 1920 x 1080 one when null).</summary>
    public InputState(ScreenInfo? screen = null)
    {
        Screen = screen ?? new ScreenInfo();
        for (int i = 0; i < MaxGamepads; i++) _pads[i] = new Pad();
    }

    /// <summary>The binding map from physical controls to named actions, which the device feeders read every frame.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>The window's size and interface mapping, used to convert pointers to reference coordinates.</summary>
    public ScreenInfo Screen { get; internal set; }

    // ---- frame edges ----

    /// <summary>
    /// Start of a frame (the engine): commits keys, mouse, pads and pointers and opens the feeding of named buttons,
    /// during which they read as last frame's until <see cref="CommitButtons"/>.
    /// </summary>
    internal void BeginFrame()
    {
        CommitDevices();
        if (!_buttonsCommitted) _feeding = true;
    }

    /// <summary>After the systems' BeginFrame (the engine): commits the named buttons the feeders wrote. Once per frame.</summary>
    internal void CommitButtons()
    {
        _feeding = false;
        if (_buttonsCommitted) return;
        _buttonsCommitted = true;
        foreach (var b in _buttons.Values) b.Commit();
    }

    private void CommitDevices()
    {
        if (_committed) return;
        _committed = true;
        for (int i = 0; i < _keys.Length; i++) _keys[i].Commit();
        for (int i = 0; i < _mouseButtons.Length; i++) _mouseButtons[i].Commit();
        foreach (var pad in _pads)
            for (int i = 0; i < pad.Buttons.Length; i++) pad.Buttons[i].Commit();
        CommitPointers();
    }

    /// <summary>End of a frame (called by the engine): clears mouse movement and wheel and opens the next commit.</summary>
    internal void EndFrame()
    {
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        _committed = false;
        _buttonsCommitted = false;
        _feeding = false;
    }

    private void Sync() => CommitDevices();

    private void SyncButtons()
    {
        CommitDevices();
        if (!_feeding && !_buttonsCommitted) CommitButtons();
    }

    // ---- keyboard ----

    /// <summary>Backend: a key is now down or up; readers see it from the next commit at the start of a frame.</summary>
    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)_keys.Length && key != Key.None) _keys[(int)key].Set(down);
    }

    /// <summary>True while the key is held (as committed at the start of this frame).</summary>
    public bool GetKey(Key key)
    {
        Sync();
        return (uint)key < (uint)_keys.Length && _keys[(int)key].Now;
    }

    /// <summary>True during the frame the key went down.</summary>
    public bool GetKeyDown(Key key)
    {
        Sync();
        return (uint)key < (uint)_keys.Length && _keys[(int)key].Down;
    }

    /// <summary>True during the frame the key was released.</summary>
    public bool GetKeyUp(Key key)
    {
        Sync();
        return (uint)key < (uint)_keys.Length && _keys[(int)key].Up;
    }

    /// <summary>True during a frame in which any key or mouse button went down.</summary>
    public bool AnyKeyDown
    {
        get
        {
            Sync();
            foreach (var k in _keys) if (k.Down) return true;
            foreach (var m in _mouseButtons) if (m.Down) return true;
            return false;
        }
    }

    private static readonly Dictionary<string, Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["0"] = Key.Digit0, ["1"] = Key.Digit1, ["2"] = Key.Digit2, ["3"] = Key.Digit3, ["4"] = Key.Digit4,
        ["5"] = Key.Digit5, ["6"] = Key.Digit6, ["7"] = Key.Digit7, ["8"] = Key.Digit8, ["9"] = Key.Digit9,
        ["return"] = Key.Enter, ["esc"] = Key.Escape, ["shift"] = Key.LeftShift, ["ctrl"] = Key.LeftControl,
        ["control"] = Key.LeftControl, ["alt"] = Key.LeftAlt, ["del"] = Key.Delete, ["backquote"] = Key.Grave,
        ["up arrow"] = Key.Up, ["down arrow"] = Key.Down, ["left arrow"] = Key.Left, ["right arrow"] = Key.Right,
        ["-"] = Key.Minus, ["="] = Key.Equals, [","] = Key.Comma, ["."] = Key.Period, ["/"] = Key.Slash,
        ["`"] = Key.Grave, [";"] = Key.Semicolon, ["'"] = Key.Apostrophe, ["["] = Key.LeftBracket, ["]"] = Key.RightBracket,
        ["\\"] = Key.Backslash,
    };

    /// <summary>Parses a key name case-insensitively ("W", "space", "Escape", "esc", "1", "LeftShift", "left shift").</summary>
    public static bool TryParseKey(string? text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (KeyAliases.TryGetValue(s, out key)) return true;
        var compact = s.Replace(" ", "").Replace("_", "");
        // Enum.TryParse also takes numbers ("42"); key names always start with a letter.
        if (char.IsLetter(compact[0]) && Enum.TryParse(compact, true, out key) && key != Key.None && Enum.IsDefined(key)) return true;
        key = Key.None;
        return false;
    }

    // ---- mouse ----

    /// <summary>True when the platform has a mouse (the host sets it).</summary>
    public bool MousePresent { get; set; }

    /// <summary>Mouse position in window pixels, y down; the backend sets it.</summary>
    public Vector2 MousePosition
    {
        get => _mousePosition;
        set
        {
            _mousePosition = value;
            if (_tracks.TryGetValue(MousePointerId, out var t)) t.LivePosition = value;
        }
    }

    /// <summary>Mouse movement in pixels this frame (backends add with <see cref="AddMouseDelta"/>; cleared at the end of the frame).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame in notches, positive away from the user; cleared at the end of the frame.</summary>
    public float MouseWheel { get; private set; }

    /// <summary>Backend: adds mouse movement for this frame.</summary>
    public void AddMouseDelta(Vector2 delta) => MouseDelta += delta;

    /// <summary>Backend: adds wheel movement for this frame.</summary>
    public void AddMouseWheel(float notches) => MouseWheel += notches;

    /// <summary>Backend: a mouse button is now down or up; the left button also drives pointer <see cref="MousePointerId"/>.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtonCount) return;
        _mouseButtons[button].Set(down);
        if (button == 0) SetTouch(MousePointerId, _mousePosition, down);
    }

    /// <summary>True while the mouse button is held.</summary>
    public bool GetMouseButton(int button)
    {
        Sync();
        return (uint)button < MouseButtonCount && _mouseButtons[button].Now;
    }

    /// <summary>True during the frame the mouse button went down.</summary>
    public bool GetMouseButtonDown(int button)
    {
        Sync();
        return (uint)button < MouseButtonCount && _mouseButtons[button].Down;
    }

    /// <summary>True during the frame the mouse button was released.</summary>
    public bool GetMouseButtonUp(int button)
    {
        Sync();
        return (uint)button < MouseButtonCount && _mouseButtons[button].Up;
    }

    // ---- pointers ----

    /// <summary>Pressed pointers this frame, plus those that ended or were cancelled this frame; positions in window pixels.</summary>
    public IReadOnlyList<Pointer> Pointers
    {
        get
        {
            Sync();
            return _pointers;
        }
    }

    /// <summary>Number of touches down (the mouse pointer not counted).</summary>
    public int TouchCount
    {
        get
        {
            Sync();
            int n = 0;
            foreach (var p in _pointers) if (p.Id != MousePointerId && p.IsDown) n++;
            return n;
        }
    }

    /// <summary>This frame's state of a pointer, if it is pressed or ended this frame.</summary>
    public bool TryGetPointer(int id, out Pointer pointer)
    {
        Sync();
        foreach (var p in _pointers)
            if (p.Id == id) { pointer = p; return true; }
        pointer = default;
        return false;
    }

    /// <summary>Backend: a touch with this id is down at (or moved to) a window position, or has lifted.</summary>
    public void SetTouch(int id, Vector2 windowPosition, bool down)
    {
        if (!_tracks.TryGetValue(id, out var t))
        {
            if (!down) return;
            t = new PointerTrack(id);
            _tracks.Add(id, t);
        }
        t.LivePosition = windowPosition;
        if (down && !t.LiveDown)
        {
            t.PressPending = true;
            t.PendingPressPosition = windowPosition;
        }
        t.LiveDown = down;
        if (down) t.CancelPending = false;
    }

    /// <summary>Backend: a touch at reference coordinates (1920x1080, y down), converted with <see cref="Screen"/>.</summary>
    public void SetTouchReference(int id, Vector2 referencePosition, bool down) =>
        SetTouch(id, Screen.ReferenceToWindow(referencePosition), down);

    /// <summary>Backend: the platform cancelled a touch (it ends with phase Canceled and gives no click).</summary>
    public void CancelTouch(int id)
    {
        if (!_tracks.TryGetValue(id, out var t)) return;
        t.LiveDown = false;
        t.PressPending = false;
        t.CancelPending = true;
    }

    private void CommitPointers()
    {
        _pointers.Clear();
        List<int>? gone = null;
        foreach (var t in _tracks.Values)
        {
            bool was = t.Now;
            t.Now = t.LiveDown || t.PressPending;
            if (t.Now && !was)
            {
                t.PressPosition = t.PendingPressPosition;
                t.Position = t.LivePosition;
                t.Delta = Vector2.Zero;
            }
            else
            {
                t.Delta = t.LivePosition - t.Position;
                t.Position = t.LivePosition;
            }
            t.PressPending = false;
            PointerPhase phase;
            if (t.Now) phase = !was ? PointerPhase.Began : t.Delta != Vector2.Zero ? PointerPhase.Moved : PointerPhase.Stationary;
            else if (was) phase = t.CancelPending ? PointerPhase.Canceled : PointerPhase.Ended;
            else
            {
                (gone ??= new()).Add(t.Id);
                continue;
            }
            if (!t.Now) t.CancelPending = false;
            _pointers.Add(new Pointer(t.Id, t.Position, t.Delta, phase, t.PressPosition));
        }
        if (gone != null) foreach (var id in gone) _tracks.Remove(id);
        // Stable order: the mouse first, then touches by id, so feeders and readers see the same list every run.
        _pointers.Sort((a, b) => a.Id.CompareTo(b.Id));
    }

    // ---- gamepads ----

    /// <summary>Number of gamepads connected.</summary>
    public int GamepadCount
    {
        get
        {
            int n = 0;
            foreach (var p in _pads) if (p.Connected) n++;
            return n;
        }
    }

    /// <summary>True when the pad with that index is connected.</summary>
    public bool IsGamepadConnected(int pad) => (uint)pad < MaxGamepads && _pads[pad].Connected;

    /// <summary>Backend: a pad was connected or disconnected; disconnecting releases its buttons and zeroes its axes.</summary>
    public void SetGamepadConnected(int pad, bool connected)
    {
        if ((uint)pad >= MaxGamepads) return;
        var p = _pads[pad];
        p.Connected = connected;
        if (connected) return;
        Array.Clear(p.Axes);
        for (int i = 0; i < p.Buttons.Length; i++) p.Buttons[i].Set(false);
    }

    /// <summary>Backend: an axis value of a pad (sticks -1..1, triggers 0..1); not committed, so readers see it at once.</summary>
    public void SetGamepadAxis(int pad, GamepadAxis axis, float value)
    {
        if ((uint)pad < MaxGamepads && (uint)axis < GamepadAxisCount) _pads[pad].Axes[(int)axis] = value;
    }

    /// <summary>Backend: a pad button is now down or up; readers see it from the next commit at the start of a frame.</summary>
    public void SetGamepadButton(int pad, GamepadButton button, bool down)
    {
        if ((uint)pad < MaxGamepads && (uint)button < GamepadButtonCount) _pads[pad].Buttons[(int)button].Set(down);
    }

    /// <summary>An axis of a pad; 0 for a missing pad.</summary>
    public float GetGamepadAxis(int pad, GamepadAxis axis) =>
        (uint)pad < MaxGamepads && (uint)axis < GamepadAxisCount ? _pads[pad].Axes[(int)axis] : 0f;

    /// <summary>True while the pad button is held.</summary>
    public bool GetGamepadButton(int pad, GamepadButton button)
    {
        Sync();
        return (uint)pad < MaxGamepads && (uint)button < GamepadButtonCount && _pads[pad].Buttons[(int)button].Now;
    }

    /// <summary>True during the frame the pad button went down.</summary>
    public bool GetGamepadButtonDown(int pad, GamepadButton button)
    {
        Sync();
        return (uint)pad < MaxGamepads && (uint)button < GamepadButtonCount && _pads[pad].Buttons[(int)button].Down;
    }

    /// <summary>True during the frame the pad button was released.</summary>
    public bool GetGamepadButtonUp(int pad, GamepadButton button)
    {
        Sync();
        return (uint)pad < MaxGamepads && (uint)button < GamepadButtonCount && _pads[pad].Buttons[(int)button].Up;
    }

    /// <summary>True during the frame the button went down on any connected pad.</summary>
    public bool GetAnyGamepadButtonDown(GamepadButton button)
    {
        for (int i = 0; i < MaxGamepads; i++)
            if (_pads[i].Connected && GetGamepadButtonDown(i, button)) return true;
        return false;
    }

    // ---- named axes and buttons ----

    /// <summary>Feeder: the value one source gives a named axis; readers see it at once (axes are not committed), and it stays until the source writes again or is cleared.</summary>
    public void SetAxis(string name, float value, string source = "default")
    {
        if (!_axes.TryGetValue(name, out var sources)) _axes[name] = sources = new(StringComparer.Ordinal);
        sources[source] = value;
    }

    /// <summary>A named axis: of all its sources, the value with the largest magnitude; 0 when unknown.</summary>
    public float GetAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var sources)) return 0f;
        float best = 0f;
        foreach (var v in sources.Values)
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        return best;
    }

    /// <summary>
    /// Feeder: one source holds or releases a named button from the next commit (this frame's when written by an engine
    /// system's BeginFrame or the event system); it stays until the source writes again or is cleared.
    /// </summary>
    public void SetButton(string name, bool down, string source = "default")
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            if (!down) return;
            _buttons[name] = b = new NamedButton();
        }
        b.Set(source, down);
    }

    /// <summary>Feeder: presses a named button for one frame (down at the next commit, up at the one after).</summary>
    public void PressButtonOnce(string name, string source = "default")
    {
        SetButton(name, true, source);
        SetButton(name, false, source);
    }

    /// <summary>True while any source holds the named button; false when unknown.</summary>
    public bool GetButton(string name)
    {
        SyncButtons();
        return _buttons.TryGetValue(name, out var b) && b.Now;
    }

    /// <summary>True during the frame the named button went down (no source held it in the previous frame).</summary>
    public bool GetButtonDown(string name)
    {
        SyncButtons();
        return _buttons.TryGetValue(name, out var b) && b.Now && !b.Prev;
    }

    /// <summary>True during the frame the last source released the named button.</summary>
    public bool GetButtonUp(string name)
    {
        SyncButtons();
        return _buttons.TryGetValue(name, out var b) && !b.Now && b.Prev;
    }

    /// <summary>Feeder: drops every axis value and button hold a source wrote (its buttons release at the next commit).</summary>
    public void ClearSource(string source)
    {
        foreach (var sources in _axes.Values) sources.Remove(source);
        foreach (var b in _buttons.Values) b.Set(source, false);
    }

    /// <summary>Names of the axes some source has written (for dumps and debug panels).</summary>
    public IEnumerable<string> AxisNames => _axes.Keys;

    /// <summary>Names of the buttons some source has written.</summary>
    public IEnumerable<string> ButtonNames => _buttons.Keys;

    // ---- cursor and focus ----

    /// <summary>The game asks for the cursor to be captured for mouse look; the window host applies it.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>The game asks for the cursor to be shown; the window host applies it.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Whether the window has focus (the host sets it). Losing focus releases keys, mouse buttons, pad buttons and touches, so nothing stays stuck down.</summary>
    public bool HasFocus
    {
        get => _hasFocus;
        set
        {
            if (_hasFocus == value) return;
            _hasFocus = value;
            if (!value) ReleaseDevices();
        }
    }

    private void ReleaseDevices()
    {
        for (int i = 0; i < _keys.Length; i++) _keys[i].Set(false);
        for (int i = 0; i < _mouseButtons.Length; i++) _mouseButtons[i].Set(false);
        foreach (var p in _pads)
            for (int i = 0; i < p.Buttons.Length; i++) p.Buttons[i].Set(false);
        foreach (var id in _tracks.Keys.ToArray()) CancelTouch(id);
    }

    // ---- state ----

    private struct Latch
    {
        public bool Live, Pending, Now, Prev;

        public void Set(bool down)
        {
            if (down && !Live) Pending = true;
            Live = down;
        }

        public void Commit()
        {
            Prev = Now;
            Now = Live || Pending;
            Pending = false;
        }

        public readonly bool Down => Now && !Prev;
        public readonly bool Up => !Now && Prev;
    }

    private sealed class NamedButton
    {
        private readonly HashSet<string> _holders = new(StringComparer.Ordinal);
        private bool _pending;
        public bool Now, Prev;

        public void Set(string source, bool down)
        {
            if (!down) _holders.Remove(source);
            else if (_holders.Add(source)) _pending = true;
        }

        public void Commit()
        {
            Prev = Now;
            Now = _holders.Count > 0 || _pending;
            _pending = false;
        }
    }

    private sealed class Pad
    {
        public bool Connected;
        public readonly float[] Axes = new float[GamepadAxisCount];
        public readonly Latch[] Buttons = new Latch[GamepadButtonCount];
    }

    private sealed class PointerTrack(int id)
    {
        public readonly int Id = id;
        public Vector2 LivePosition, PendingPressPosition;
        public bool LiveDown, PressPending, CancelPending;
        public bool Now;
        public Vector2 Position, Delta, PressPosition;
    }
}
