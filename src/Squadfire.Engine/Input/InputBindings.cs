namespace Squadfire.Engine;

/// <summary>Whether a button action follows the control (hold) or flips on each press (toggle).</summary>
public enum ButtonMode { Hold, Toggle }

/// <summary>How one pointing device turns the view: a sensitivity factor and whether up and down are swapped.</summary>
public sealed class LookTuning
{
    /// <summary>Smallest and largest sensitivity factor.</summary>
    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f;

    private float _sensitivity = 1f;

    /// <summary>Multiplies the device's look (1 as tuned).</summary>
    public float Sensitivity
    {
        get => _sensitivity;
        set => _sensitivity = float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : 1f;
    }

    /// <summary>Pushing up looks down.</summary>
    public bool InvertY { get; set; }

    /// <summary>The vertical look factor: the sensitivity, negated when inverted.</summary>
    public float VerticalFactor => InvertY ? -_sensitivity : _sensitivity;
}

/// <summary>What <see cref="InputBindings.TryBind"/> did.</summary>
public enum BindOutcome
{
    /// <summary>The control is now in the slot.</summary>
    Bound,
    /// <summary>Another action holds the control; nothing changed (offer <see cref="InputBindings.Swap"/>).</summary>
    Conflict,
    /// <summary>The control cannot be bound (Esc and Start belong to the pause), or belongs to the other device.</summary>
    Refused,
}

/// <summary>
/// The binding map between physical controls and the named actions the game reads ("Fire", "Reload", ...): every action
/// has, per device, <see cref="SlotsPerDevice"/> slots with a default each and, where the player rebound it, an
/// override. The host's input feeder reads it every frame, so the game and the kits keep reading names. It also holds
/// the per-action hold / toggle modes and the look tuning of each pointing device. Main thread only.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Slots per action and device: a main and an alternative control.</summary>
    public const int SlotsPerDevice = 2;

    /// <summary>Default gamepad stick dead zone.</summary>
    public const float DefaultDeadZone = 0.15f;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly Dictionary<string, ButtonMode> _modes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonMode> _defaultModes = new(StringComparer.Ordinal);
    private float _deadZone = DefaultDeadZone;

    /// <summary>Controls no action may take: Esc and the gamepad's Start pause the game and cancel a capture.</summary>
    public static readonly IReadOnlySet<InputControl> Reserved = new HashSet<InputControl> { InputControl.Of(Key.Escape), InputControl.Of(GamepadButton.Start) };

    /// <summary>Bumped by every change, so feeders rebuild what they cache.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after every change (main thread).</summary>
    public event Action? Changed;

    /// <summary>Actions in the order they were defined.</summary>
    public IReadOnlyList<string> Actions => _order;

    /// <summary>Mouse look tuning.</summary>
    public LookTuning Mouse { get; } = new();

    /// <summary>Touch look tuning (the look pads).</summary>
    public LookTuning Touch { get; } = new();

    /// <summary>Gamepad look tuning (the right stick).</summary>
    public LookTuning Gamepad { get; } = new();

    /// <summary>Stick deflection below this reads as 0 (0 to 0.9).</summary>
    public float GamepadDeadZone
    {
        get => _deadZone;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : DefaultDeadZone;
            if (v == _deadZone) return;
            _deadZone = v;
            Touched();
        }
    }

    /// <summary>The tuning of a look device.</summary>
    public void SetLook(LookTuning device, float sensitivity, bool invertY)
    {
        device.Sensitivity = sensitivity;
        device.InvertY = invertY;
        Touched();
    }

    /// <summary>
    /// Defines an action's defaults (or redefines them, keeping the player's overrides): the controls fill the slots of
    /// their own device in order, at most <see cref="SlotsPerDevice"/> each.
    /// </summary>
    public void Define(string action, params InputControl[] defaults)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        var e = EntryOf(action);
        Array.Clear(e.Defaults);
        var used = new int[2];
        foreach (var c in defaults)
        {
            if (c.IsNone) continue;
            int d = (int)c.Device;
            if (used[d] >= SlotsPerDevice) throw new ArgumentException($"'{action}' has more than {SlotsPerDevice} default controls on one device", nameof(defaults));
            e.Defaults[Index(c.Device, used[d]++)] = c;
        }
        Touched();
    }

    /// <summary>True when the action was defined (by default or by a loaded override).</summary>
    public bool IsDefined(string action) => _entries.ContainsKey(action);

    /// <summary>The control in a slot (the override, else the default); None when empty.</summary>
    public InputControl Get(string action, BindingDevice device, int slot)
    {
        if (!_entries.TryGetValue(action, out var e) || (uint)slot >= SlotsPerDevice) return InputControl.None;
        int i = Index(device, slot);
        return e.Overrides[i] ?? e.Defaults[i];
    }

    /// <summary>The default control of a slot.</summary>
    public InputControl DefaultOf(string action, BindingDevice device, int slot) =>
        _entries.TryGetValue(action, out var e) && (uint)slot < SlotsPerDevice ? e.Defaults[Index(device, slot)] : InputControl.None;

    /// <summary>The override of a slot (None for a slot the player emptied), or null where the default stands.</summary>
    public InputControl? OverrideOf(string action, BindingDevice device, int slot) =>
        _entries.TryGetValue(action, out var e) && (uint)slot < SlotsPerDevice ? e.Overrides[Index(device, slot)] : null;

    /// <summary>Every control bound to the action, both devices.</summary>
    public IEnumerable<InputControl> ControlsOf(string action)
    {
        foreach (BindingDevice d in Enum.GetValues<BindingDevice>())
            for (int s = 0; s < SlotsPerDevice; s++)
            {
                var c = Get(action, d, s);
                if (!c.IsNone) yield return c;
            }
    }

    /// <summary>The actions and slots that hold a control, in definition order.</summary>
    public List<(string Action, int Slot)> HoldersOf(InputControl control)
    {
        var found = new List<(string, int)>();
        if (control.IsNone) return found;
        foreach (var action in _order)
            for (int s = 0; s < SlotsPerDevice; s++)
                if (Get(action, control.Device, s) == control) found.Add((action, s));
        return found;
    }

    /// <summary>
    /// Puts a control in a slot. When another action holds it, nothing changes and the answer is Conflict with the
    /// holder (offer <see cref="Swap"/>); the same action's other slot simply gives it up. Reserved controls and controls
    /// of the other device are refused.
    /// </summary>
    public BindOutcome TryBind(string action, BindingDevice device, int slot, InputControl control, out string? holder)
    {
        holder = null;
        if ((uint)slot >= SlotsPerDevice || control.IsNone || control.Device != device || Reserved.Contains(control)) return BindOutcome.Refused;
        if (HoldersOf(control).FirstOrDefault(h => h.Action != action) is { Action: not null } other)
        {
            holder = other.Action;
            return BindOutcome.Conflict;
        }
        Place(action, device, slot, control);
        Touched();
        return BindOutcome.Bound;
    }

    /// <summary>Puts a control in a slot, and gives every other holder of it the control the slot had (which may be none).</summary>
    public bool Swap(string action, BindingDevice device, int slot, InputControl control)
    {
        if ((uint)slot >= SlotsPerDevice || control.IsNone || control.Device != device || Reserved.Contains(control)) return false;
        var old = Get(action, device, slot);
        foreach (var (other, otherSlot) in HoldersOf(control))
            if (other != action) SetOverride(other, device, otherSlot, old);
        Place(action, device, slot, control);
        Touched();
        return true;
    }

    /// <summary>Empties a slot.</summary>
    public void Clear(string action, BindingDevice device, int slot)
    {
        if ((uint)slot >= SlotsPerDevice) return;
        SetOverride(action, device, slot, InputControl.None);
        Touched();
    }

    /// <summary>Sets a slot as read from the settings file (no conflict check; an unknown action is kept for when it is defined).</summary>
    public void Load(string action, BindingDevice device, int slot, InputControl control)
    {
        if ((uint)slot >= SlotsPerDevice || (!control.IsNone && (control.Device != device || Reserved.Contains(control)))) return;
        SetOverride(action, device, slot, control);
        Touched();
    }

    /// <summary>Every slot of a device back to its default.</summary>
    public void ResetDevice(BindingDevice device)
    {
        foreach (var e in _entries.Values)
            for (int s = 0; s < SlotsPerDevice; s++) e.Overrides[Index(device, s)] = null;
        Touched();
    }

    /// <summary>True when no slot of the device differs from its default.</summary>
    public bool IsDefault(BindingDevice device)
    {
        foreach (var (action, e) in _entries)
            for (int s = 0; s < SlotsPerDevice; s++)
                if (e.Overrides[Index(device, s)] is { } o && o != e.Defaults[Index(device, s)]) return false;
        return true;
    }

    // ---- hold / toggle ----

    /// <summary>Declares that an action may be held or toggled, with its default mode.</summary>
    public void DefineMode(string action, ButtonMode defaultMode)
    {
        _defaultModes[action] = defaultMode;
        Touched();
    }

    /// <summary>Actions that have a hold / toggle mode.</summary>
    public IEnumerable<string> ModalActions => _defaultModes.Keys;

    /// <summary>The action's mode (the default when not chosen; Hold for actions without one).</summary>
    public ButtonMode ModeOf(string action) =>
        _modes.TryGetValue(action, out var m) ? m : _defaultModes.TryGetValue(action, out var d) ? d : ButtonMode.Hold;

    /// <summary>Chooses the action's mode.</summary>
    public void SetMode(string action, ButtonMode mode)
    {
        _modes[action] = mode;
        Touched();
    }

    /// <summary>Every mode back to its default.</summary>
    public void ResetModes()
    {
        _modes.Clear();
        Touched();
    }

    private void Place(string action, BindingDevice device, int slot, InputControl control)
    {
        // Within one action the control moves: the other slot that had it gets what this slot had.
        var old = Get(action, device, slot);
        for (int s = 0; s < SlotsPerDevice; s++)
            if (s != slot && Get(action, device, s) == control) SetOverride(action, device, s, old);
        SetOverride(action, device, slot, control);
    }

    private void SetOverride(string action, BindingDevice device, int slot, InputControl control)
    {
        var e = EntryOf(action);
        int i = Index(device, slot);
        // An override equal to the default is no override, so a later change of defaults still reaches the slot.
        e.Overrides[i] = control == e.Defaults[i] ? null : control;
    }

    private Entry EntryOf(string action)
    {
        if (_entries.TryGetValue(action, out var e)) return e;
        e = new Entry();
        _entries[action] = e;
        _order.Add(action);
        return e;
    }

    private void Touched()
    {
        Version++;
        Changed?.Invoke();
    }

    private static int Index(BindingDevice device, int slot) => (int)device * SlotsPerDevice + slot;

    private sealed class Entry
    {
        public readonly InputControl[] Defaults = new InputControl[2 * SlotsPerDevice];
        public readonly InputControl?[] Overrides = new InputControl?[2 * SlotsPerDevice];
    }
}

/// <summary>
/// Waits for the next control pressed on one device, for rebinding: controls already held when it starts count only
/// after they are let go; Esc (and the gamepad's Start) cancels.
/// </summary>
public sealed class BindingCapture
{
    private readonly HashSet<InputControl> _heldAtStart = new();
    private readonly bool[] _triggerWasDown = new bool[2];

    /// <summary>Starts waiting on <paramref name="device"/>, noting what <paramref name="input"/> already holds (when a rebind is asked for, any pass).</summary>
    public BindingCapture(BindingDevice device, InputState input)
    {
        Device = device;
        foreach (var c in Candidates(device))
            if (c.IsHeld(input)) _heldAtStart.Add(c);
        for (int i = 0; i < 2; i++) _triggerWasDown[i] = InputControl.Trigger(i == 1).IsHeld(input);
    }

    /// <summary>The device this capture listens to.</summary>
    public BindingDevice Device { get; }

    /// <summary>Once a frame: the control pressed this frame (None while waiting); <paramref name="cancelled"/> on Esc or Start.</summary>
    public InputControl Poll(InputState input, out bool cancelled)
    {
        cancelled = input.GetKeyDown(Key.Escape) || input.GetAnyGamepadButtonDown(GamepadButton.Start);
        if (cancelled) return InputControl.None;
        _heldAtStart.RemoveWhere(c => !c.IsHeld(input));
        foreach (var c in Candidates(Device))
        {
            if (_heldAtStart.Contains(c) || InputBindings.Reserved.Contains(c)) continue;
            bool pressed = c.Kind switch
            {
                ControlKind.Key => input.GetKeyDown(c.Key),
                ControlKind.MouseButton => input.GetMouseButtonDown(c.Code),
                ControlKind.GamepadButton => input.GetAnyGamepadButtonDown(c.PadButton),
                ControlKind.GamepadTrigger => c.IsHeld(input) && !_triggerWasDown[c.Code],
                _ => false,
            };
            if (pressed) return c;
        }
        for (int i = 0; i < 2; i++) _triggerWasDown[i] = InputControl.Trigger(i == 1).IsHeld(input);
        return InputControl.None;
    }

    private static readonly InputControl[] KeyboardMouseControls =
        Enum.GetValues<Key>().Where(k => k != Key.None).Select(InputControl.Of)
            .Concat(Enumerable.Range(0, InputControl.BindableMouseButtons).Select(InputControl.Mouse)).ToArray();

    private static readonly InputControl[] GamepadControls =
        Enum.GetValues<GamepadButton>().Select(InputControl.Of).Concat([InputControl.Trigger(false), InputControl.Trigger(true)]).ToArray();

    /// <summary>Every control of a device that can be pressed.</summary>
    public static IReadOnlyList<InputControl> Candidates(BindingDevice device) =>
        device == BindingDevice.KeyboardMouse ? KeyboardMouseControls : GamepadControls;
}
