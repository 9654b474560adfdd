using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The settings screen, over the main menu or the pause panel: pages of rows behind a row of tabs. Works with touch and
/// mouse (press, drag a slider, drag the page to scroll), keyboard and gamepad: up and down move the focus a row at a
/// time (from the first row up to the tabs), left and right change the focused value or move between its cells, Enter
/// or A presses, Tab / LB / RB change page, Esc or B goes back. Rebinding waits for the next key or button (Esc
/// cancels); a control another action holds asks whether to swap them.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    public const string ObjectName = "Settings Screen";

    /// <summary>Rows a page shows at once in a 16:9 window; the rest scroll into view.</summary>
    public int PlanRows = 8;

    /// <summary>Rows a page shows at once: <see cref="PlanRows"/>, and more in a window taller than 16:9 (4:3 shows 12).</summary>
    public int VisibleRows =>
        Math.Max(1, PlanRows + Math.Max(0, (int)((Engine.Screen.ReferenceSize.Y - ScreenInfo.ReferenceHeight + 0.5f) / MathF.Max(1f, RowHeight))));

    private int _laidOutRows;

    /// <summary>Height of one row in reference pixels.</summary>
    public float RowHeight = 86f;

    public List<string> Pages = new();
    public List<Button> Tabs = new();
    public Dictionary<string, GameObject> PageRoots = new(StringComparer.Ordinal);
    public Dictionary<string, List<SettingRow>> Rows = new(StringComparer.Ordinal);
    public Button? BackButton;
    public Text? Hint;
    /// <summary>What the focused row does.</summary>
    public Text? Help;
    /// <summary>Each page's scroll track and thumb.</summary>
    public Dictionary<string, (GameObject Track, RectTransform Thumb)> ScrollBars = new(StringComparer.Ordinal);
    public GameObject? Blocker;
    public GameObject? Conflict;
    public Text? ConflictText;
    public Button? SwapButton, KeepButton;
    public AudioSource? Click;

    /// <summary>Called after the screen closes (the panel under it takes the focus back).</summary>
    public Action? Closed;

    private readonly Dictionary<string, int> _scroll = new(StringComparer.Ordinal);
    private string _page = "";
    private int _row = -1;
    private float _repeatAt;
    private int _heldDirection;
    private BindingCapture? _capture;
    private BindingRow? _captureRow;
    private int _captureCell;
    private InputControl _pending;
    private int _conflictChoice;
    private bool _navigationBefore;
    private GameObject? _selectedBefore;

    /// <summary>The page shown.</summary>
    public string Page => _page;

    /// <summary>The focused row of the page (null on the tabs).</summary>
    public SettingRow? FocusedRow => _row >= 0 && Rows.TryGetValue(_page, out var rows) && _row < rows.Count ? rows[_row] : null;

    /// <summary>True while a rebinding waits for a control or for the swap question.</summary>
    public bool Capturing => _capture != null || (Conflict != null && Conflict.ActiveSelf);

    /// <summary>The first row shown on a page.</summary>
    public int ScrollOf(string page) => _scroll.TryGetValue(page, out var s) ? s : 0;

    // ---- opening and closing ----

    /// <summary>The scene's settings screen, built on first use.</summary>
    public static SettingsMenu Of(GameEngine engine)
    {
        var existing = engine.Find(ObjectName)?.GetComponent<SettingsMenu>();
        return existing is { IsDestroyed: false } ? existing : SettingsScreen.Build(engine);
    }

    /// <summary>Opens the scene's settings screen on its first page; <paramref name="closed"/> runs when it closes.</summary>
    public static SettingsMenu Open(GameEngine engine, Action? closed = null)
    {
        var menu = Of(engine);
        menu.Closed = closed;
        menu.Show();
        return menu;
    }

    /// <summary>True while a settings screen is open, and in the frame it closed: Esc and B are its own then.</summary>
    public static bool Blocks(GameEngine engine) => engine.GetSystem<State>() is { } s && (s.Open || s.ClosedFrame == engine.Time.FrameCount);

    private sealed class State : EngineSystem
    {
        public bool Open;
        public int ClosedFrame = -1;
        public override void SceneUnloading(Scene scene) => Open = false;
    }

    private PlayerSettings? _settings;

    protected override void Start()
    {
        // Values changed elsewhere (a reset, the preview, the panel under the screen) show at once.
        _settings = PlayerSettings.Of(Engine);
        _settings.Changed += RefreshPage;
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.Changed -= RefreshPage;
    }

    /// <summary>Shows the screen on its first page with the focus on the first row.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        var events = Engine.RequireSystem<EventSystem>();
        _selectedBefore = events.SelectedObject;
        _navigationBefore = events.SendNavigationEvents;
        // The screen moves its own focus, row by row, so it never jumps to a control under it.
        events.SendNavigationEvents = false;
        Engine.RequireSystem<State>().Open = true;
        PlayerSettings.Of(Engine);
        ShowPage(Pages.Count > 0 ? Pages[0] : "");
    }

    /// <summary>Closes the screen (Esc, B or BACK); the settings are already applied and written.</summary>
    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        EndCapture();
        Conflict?.SetActive(false);
        GameObject.SetActive(false);
        var events = Engine.RequireSystem<EventSystem>();
        events.SendNavigationEvents = _navigationBefore;
        if (_selectedBefore is { IsDestroyed: false, ActiveInHierarchy: true }) events.SetSelected(_selectedBefore);
        var state = Engine.RequireSystem<State>();
        state.Open = false;
        state.ClosedFrame = Time.FrameCount;
        Closed?.Invoke();
        Closed = null;
    }

    protected override void OnDisable()
    {
        if (Engine.GetSystem<State>() is { Open: true } s && !GameObject.ActiveSelf)
        {
            s.Open = false;
            s.ClosedFrame = Time.FrameCount;
        }
    }

    // ---- pages ----

    /// <summary>Shows a page with the focus on its first row.</summary>
    public void ShowPage(string page)
    {
        if (!PageRoots.ContainsKey(page)) return;
        _page = page;
        foreach (var (name, root) in PageRoots) root.SetActive(name == page);
        for (int i = 0; i < Tabs.Count; i++)
            if (Tabs[i].TargetGraphic is Image img) img.Color = Pages[i] == page ? MenuKit.Accent : MenuKit.Steel;
        foreach (var row in Rows[page]) row.Refresh();
        _row = -1;
        MoveFocus(+1);
        Layout();
    }

    private void NextPage(int direction)
    {
        int i = Pages.IndexOf(_page);
        ShowPage(Pages[((i + direction) % Pages.Count + Pages.Count) % Pages.Count]);
        PlayClick();
    }

    /// <summary>Refreshes every row of the page shown (after a reset).</summary>
    public void RefreshPage()
    {
        if (IsDestroyed || !GameObject.ActiveSelf) return;
        if (Rows.TryGetValue(_page, out var rows))
            foreach (var row in rows) row.Refresh();
    }

    // ---- every frame ----

    protected override void Update()
    {
        // The window changed shape: show as many rows as now fit.
        if (VisibleRows != _laidOutRows) Layout();
        var input = Input;
        if (_capture != null)
        {
            RunCapture(input);
            return;
        }
        if (Conflict != null && Conflict.ActiveSelf)
        {
            RunConflict(input);
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.GetAnyGamepadButtonDown(GamepadButton.B))
        {
            PlayClick();
            Close();
            return;
        }
        if (input.GetAnyGamepadButtonDown(GamepadButton.RightShoulder) || (input.GetKeyDown(Key.Tab) && !Shift(input))) NextPage(+1);
        else if (input.GetAnyGamepadButtonDown(GamepadButton.LeftShoulder) || (input.GetKeyDown(Key.Tab) && Shift(input))) NextPage(-1);

        int dir = Direction(input, out bool vertical);
        if (dir != 0)
        {
            if (vertical) MoveFocus(dir);
            else Sideways(dir);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetAnyGamepadButtonDown(GamepadButton.A)) Submit();

        float wheel = input.MouseWheel;
        if (wheel != 0f) Scroll(wheel > 0f ? -1 : 1);
    }

    private static bool Shift(InputState input) => input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

    // Arrow keys, the d-pad and the left stick, with a repeat while held.
    private int Direction(InputState input, out bool vertical)
    {
        vertical = true;
        int fresh = 0;
        foreach (var (key, pad, code) in DirectionKeys)
            if (input.GetKeyDown(key) || input.GetAnyGamepadButtonDown(pad)) { fresh = code; break; }
        float now = Time.UnscaledTime;
        int held = HeldDirection(input);
        // A fresh press, or a stick pushed anew, counts at once; held, it repeats after a pause.
        if (fresh == 0 && held != 0 && _heldDirection == 0) fresh = held;
        if (fresh != 0)
        {
            _heldDirection = fresh;
            _repeatAt = now + 0.4f;
            vertical = Math.Abs(fresh) == 2;
            return Math.Sign(fresh);
        }
        if (held != _heldDirection)
        {
            _heldDirection = held;
            return 0;
        }
        if (held == 0 || now < _repeatAt) return 0;
        _repeatAt = now + 0.1f;
        vertical = Math.Abs(held) == 2;
        return Math.Sign(held);
    }

    // Up and down are 2 apart from left and right, so one number says both the axis and the way.
    private static readonly (Key Key, GamepadButton Pad, int Code)[] DirectionKeys =
    [
        (Key.Up, GamepadButton.DPadUp, -2), (Key.Down, GamepadButton.DPadDown, 2),
        (Key.Left, GamepadButton.DPadLeft, -1), (Key.Right, GamepadButton.DPadRight, 1),
    ];

    private static int HeldDirection(InputState input)
    {
        bool Pad(GamepadButton b)
        {
            for (int i = 0; i < InputState.MaxGamepads; i++)
                if (input.IsGamepadConnected(i) && input.GetGamepadButton(i, b)) return true;
            return false;
        }
        if (input.GetKey(Key.Up) || Pad(GamepadButton.DPadUp)) return -2;
        if (input.GetKey(Key.Down) || Pad(GamepadButton.DPadDown)) return 2;
        if (input.GetKey(Key.Left) || Pad(GamepadButton.DPadLeft)) return -1;
        if (input.GetKey(Key.Right) || Pad(GamepadButton.DPadRight)) return 1;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            if (!input.IsGamepadConnected(i)) continue;
            float x = input.GetGamepadAxis(i, GamepadAxis.LeftX), y = input.GetGamepadAxis(i, GamepadAxis.LeftY);
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < 0.5f) continue;
            return MathF.Abs(y) >= MathF.Abs(x) ? (y > 0 ? 2 : -2) : (x > 0 ? 1 : -1);
        }
        return 0;
    }

    // ---- focus ----

    /// <summary>Moves the focus to the next focusable row up (-1) or down (+1); above the first row are the tabs.</summary>
    public void MoveFocus(int direction)
    {
        var rows = Rows.TryGetValue(_page, out var r) ? r : [];
        int i = _row;
        do i += direction;
        while (i >= 0 && i < rows.Count && !rows[i].Focusable);
        if (i >= rows.Count) return;
        SetFocus(i < 0 ? -1 : i);
    }

    /// <summary>Puts the focus on a row of the page (-1: the tabs) and scrolls it into view.</summary>
    public void SetFocus(int row, int cell = -1)
    {
        var rows = Rows.TryGetValue(_page, out var r) ? r : [];
        if (_row >= 0 && _row < rows.Count) rows[_row].ShowFocus(false);
        _row = row;
        var events = Engine.RequireSystem<EventSystem>();
        if (Help != null) Help.Value = row >= 0 ? rows[row].Help : "";
        if (row < 0)
        {
            int tab = Pages.IndexOf(_page);
            if (tab >= 0 && tab < Tabs.Count) events.SetSelected(Tabs[tab].GameObject);
            return;
        }
        var focused = rows[row];
        if (cell >= 0) focused.FocusCell = Math.Clamp(cell, 0, focused.Cells.Count - 1);
        focused.FocusCell = Math.Clamp(focused.FocusCell, 0, focused.Cells.Count - 1);
        focused.ShowFocus(true);
        int scroll = ScrollOf(_page);
        if (row < scroll) scroll = row;
        else if (row >= scroll + VisibleRows) scroll = row - VisibleRows + 1;
        // A heading just above the focus comes into view with it.
        if (scroll > 0 && scroll == row && !rows[row - 1].Focusable) scroll--;
        // A sticky heading takes the top place, so the rows under it start one lower.
        while (scroll > 0 && row < FirstShown(rows, scroll)) scroll--;
        _scroll[_page] = scroll;
        Layout();
        events.SetSelected(focused.Cells[focused.FocusCell].GameObject);
    }

    private void Sideways(int direction)
    {
        if (_row < 0)
        {
            NextPage(direction);
            SetFocus(-1);
            return;
        }
        var row = FocusedRow!;
        if (row.Cells.Count > 1 && row is ButtonsRow or BindingRow)
        {
            int cell = Math.Clamp(row.FocusCell + direction, 0, row.Cells.Count - 1);
            if (cell != row.FocusCell) SetFocus(_row, cell);
            return;
        }
        if (row.Step(direction)) PlayClick();
    }

    private void Submit()
    {
        if (_row < 0) return;
        var row = FocusedRow!;
        var cell = row.Cells[row.FocusCell];
        if (cell is Button b && b.IsInteractable()) b.OnClick.Invoke();
        else if (row is ToggleRow t) t.Flip();
    }

    /// <summary>Scrolls the page shown by rows (the wheel, a drag).</summary>
    public void Scroll(int rows)
    {
        if (!Rows.TryGetValue(_page, out var list)) return;
        int max = Math.Max(0, list.Count - VisibleRows);
        int s = Math.Clamp(ScrollOf(_page) + rows, 0, max);
        if (s == ScrollOf(_page)) return;
        _scroll[_page] = s;
        Layout();
    }

    // The sticky heading scrolled above the view, or -1.
    private static int StickyAbove(List<SettingRow> rows, int scroll)
    {
        for (int i = Math.Min(scroll, rows.Count) - 1; i >= 0; i--)
            if (rows[i] is HeadingRow h) return h.Sticky ? i : -1;
        return -1;
    }

    private static int FirstShown(List<SettingRow> rows, int scroll) => scroll + (StickyAbove(rows, scroll) >= 0 ? 1 : 0);

    /// <summary>Places the page's rows under its scroll; rows out of view are hidden.</summary>
    public void Layout()
    {
        _laidOutRows = VisibleRows;
        if (!Rows.TryGetValue(_page, out var rows)) return;
        int scroll = ScrollOf(_page);
        int sticky = StickyAbove(rows, scroll), first = FirstShown(rows, scroll);
        for (int i = 0; i < rows.Count; i++)
        {
            var rt = rows[i].GetComponent<RectTransform>();
            if (rt == null) continue;
            bool shown = i == sticky || (i >= first && i < scroll + VisibleRows);
            if (rows[i].GameObject.ActiveSelf != shown) rows[i].GameObject.SetActive(shown);
            float slot = i == sticky ? 0 : i - scroll;
            rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, slot * RowHeight);
        }
        if (ScrollBars.TryGetValue(_page, out var bar))
        {
            bool scrolls = rows.Count > VisibleRows;
            bar.Track.SetActive(scrolls);
            if (scrolls)
            {
                float track = VisibleRows * RowHeight - 6f;
                if (bar.Track.GetComponent<RectTransform>() is { } trackRect) trackRect.SizeDelta = new System.Numerics.Vector2(trackRect.SizeDelta.X, track);
                float size = track * VisibleRows / rows.Count;
                bar.Thumb.SizeDelta = new System.Numerics.Vector2(10f, size);
                bar.Thumb.AnchoredPosition = new System.Numerics.Vector2(0f, (track - size) * scroll / (rows.Count - VisibleRows));
            }
        }
    }

    // ---- rebinding ----

    /// <summary>Starts waiting for a new control for one cell of a binding row (its click).</summary>
    public void BeginCapture(BindingRow row, int cell)
    {
        if (row.Fixed || _capture != null) return;
        int index = Rows.TryGetValue(_page, out var rows) ? rows.IndexOf(row) : -1;
        if (index >= 0) SetFocus(index, cell);
        _captureRow = row;
        _captureCell = cell;
        _capture = new BindingCapture(BindingRow.SlotOf(cell).Device, Input);
        row.ShowWaiting(cell);
        Blocker?.SetActive(true);
        if (Hint != null) Hint.Value = BindingRow.SlotOf(cell).Device == BindingDevice.Gamepad
            ? "Press the gamepad button for " + GameActions.LabelOf(row.Action) + ". Start or Esc cancels."
            : "Press the key or mouse button for " + GameActions.LabelOf(row.Action) + ". Esc cancels.";
    }

    /// <summary>Stops waiting, leaving the binding as it was.</summary>
    public void CancelCapture()
    {
        EndCapture();
        RefreshPage();
    }

    private void EndCapture()
    {
        _capture = null;
        Blocker?.SetActive(false);
        if (Hint != null) Hint.Value = DefaultHint;
    }

    /// <summary>The hint line under the pages.</summary>
    public string DefaultHint = "";

    private void RunCapture(InputState input)
    {
        var control = _capture!.Poll(input, out bool cancelled);
        if (cancelled)
        {
            CancelCapture();
            return;
        }
        if (control.IsNone || _captureRow == null) return;
        var settings = PlayerSettings.Of(Engine);
        var (device, slot) = BindingRow.SlotOf(_captureCell);
        var outcome = settings.Bindings.TryBind(_captureRow.Action, device, slot, control, out var holder);
        EndCapture();
        if (outcome == BindOutcome.Bound)
        {
            settings.Commit();
            PlayClick();
            RefreshPage();
            return;
        }
        if (outcome == BindOutcome.Conflict && holder != null && Conflict != null)
        {
            _pending = control;
            ConflictText!.Value = $"{control.DisplayName.ToUpperInvariant()} is used by {GameActions.LabelOf(holder)}.\nSwap it to {GameActions.LabelOf(_captureRow.Action)}?";
            Conflict.SetActive(true);
            _conflictChoice = 0;
            Engine.RequireSystem<EventSystem>().SetSelected(SwapButton?.GameObject);
            RefreshPage();
            return;
        }
        RefreshPage();
    }

    private void RunConflict(InputState input)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetAnyGamepadButtonDown(GamepadButton.B))
        {
            AnswerConflict(false);
            return;
        }
        int dir = Direction(input, out bool vertical);
        if (dir != 0 && !vertical)
        {
            _conflictChoice = dir > 0 ? 1 : 0;
            Engine.RequireSystem<EventSystem>().SetSelected((_conflictChoice == 0 ? SwapButton : KeepButton)?.GameObject);
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetAnyGamepadButtonDown(GamepadButton.A))
            AnswerConflict(_conflictChoice == 0);
    }

    /// <summary>Answers the swap question: swap the two actions' controls, or leave both as they were.</summary>
    public void AnswerConflict(bool swap)
    {
        if (Conflict == null || !Conflict.ActiveSelf) return;
        Conflict.SetActive(false);
        if (swap && _captureRow != null)
        {
            var settings = PlayerSettings.Of(Engine);
            var (device, slot) = BindingRow.SlotOf(_captureCell);
            settings.Bindings.Swap(_captureRow.Action, device, slot, _pending);
            settings.Commit();
        }
        PlayClick();
        RefreshPage();
        if (_captureRow != null && Rows.TryGetValue(_page, out var rows)) SetFocus(rows.IndexOf(_captureRow), _captureCell);
    }

    private void PlayClick()
    {
        if (Click != null && Click.Clip != null) Click.PlayOneShot(Click.Clip);
    }
}

/// <summary>Drags a settings page up and down by whole rows (touch and mouse).</summary>
public sealed class SettingsPageDrag : Behaviour, IBeginDragHandler, IDragHandler
{
    public SettingsMenu? Menu;
    private float _carry;

    public void OnBeginDrag(PointerEventData e) => _carry = 0f;

    public void OnDrag(PointerEventData e)
    {
        if (Menu == null) return;
        _carry += e.Delta.Y;
        float row = Menu.RowHeight;
        while (_carry <= -row) { Menu.Scroll(1); _carry += row; }
        while (_carry >= row) { Menu.Scroll(-1); _carry -= row; }
    }
}
