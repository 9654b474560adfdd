using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Fades and grows a panel in each time it is shown (unscaled time, so it also runs while paused).</summary>
public sealed class PanelTransition : Behaviour
{
    public float Seconds = 0.18f;
    public float StartScale = 0.96f;
    private CanvasGroup? _group;
    private float _t;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        _t = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_t >= Seconds) return;
        _t = MathF.Min(Seconds, _t + Time.UnscaledDeltaTime);
        Apply(_t / Seconds);
    }

    private void Apply(float k)
    {
        float e = 1f - (1f - k) * (1f - k);
        if (_group != null) _group.Alpha = e;
        float s = StartScale + (1f - StartScale) * e;
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// Gives keyboard and gamepad focus to a panel's first control when the panel is shown, and hands it back to
/// what had it when the panel hides (an overlay closing over a panel that stays open).
/// </summary>
public sealed class PanelFocus : Behaviour
{
    public Selectable? First;
    private GameObject? _previous, _previousFirst;

    protected override void OnEnable()
    {
        if (First == null || First.IsDestroyed || !First.IsInteractable()) return;
        var events = Engine.RequireSystem<EventSystem>();
        _previous = events.SelectedObject;
        _previousFirst = events.FirstSelected;
        events.FirstSelected = First.GameObject;
        events.SetSelected(First.GameObject);
    }

    protected override void OnDisable()
    {
        var events = Engine.GetSystem<EventSystem>();
        if (events == null) return;
        static bool Usable(GameObject? go) => go is { IsDestroyed: false, ActiveInHierarchy: true };
        if (!Usable(events.FirstSelected) && Usable(_previousFirst)) events.FirstSelected = _previousFirst;
        if (!Usable(events.SelectedObject) && Usable(_previous)) events.SetSelected(_previous);
        _previous = _previousFirst = null;
    }
}

/// <summary>Shrinks a control a little while it is pressed, and lifts and frames it while it has focus.</summary>
public sealed class PressScale : Behaviour
{
    public Selectable? Target;

    /// <summary>Shown while the control has focus; the tint alone is hard to see on dark buttons.</summary>
    public GameObject? Frame;

    private float _scale = 1f;

    protected override void Update()
    {
        var target = Target ?? GetComponent<Selectable>();
        if (target == null) return;
        bool focused = target.IsSelected && target.IsInteractable();
        if (Frame != null && Frame.ActiveSelf != focused) Frame.SetActive(focused);
        float goal = !target.IsInteractable() ? 1f : target.IsPressed ? 0.94f : target.IsSelected || target.IsHovered ? 1.04f : 1f;
        _scale += (goal - _scale) * MathF.Min(1f, Time.UnscaledDeltaTime * 18f);
        Transform.LocalScale = new Vector3(_scale, _scale, 1f);
    }
}

/// <summary>Shows a store integer in a top-bar box, in the form that fits it (<see cref="TopBarCount"/>); redrawn when it changes.</summary>
public sealed class StoreCounter : Behaviour
{
    public string Key = "";
    public Text? Label;
    private long? _shown;

    protected override void Update()
    {
        if (Label == null) return;
        long value = Store.GetInt(Key);
        if (_shown == value) return;
        _shown = value;
        TopBarCount.Show(Label, value);
    }
}

/// <summary>
/// Counts for the top bar's narrow boxes: the full number ("999,999") while it fits the text's box, else a short
/// form ("12.5M", "2.1B"); a hand-edited save can hold ten-digit counts that would run into the next box.
/// </summary>
public static class TopBarCount
{
    private static readonly (long Unit, string Mark)[] Units = [(1_000_000_000, "B"), (1_000_000, "M"), (1_000, "K")];

    /// <summary>Writes <paramref name="value"/> (then <paramref name="suffix"/>) into <paramref name="text"/> in the longest form its box holds.</summary>
    public static void Show(Text? text, long value, string suffix = "")
    {
        if (text == null) return;
        text.Value = Fit(value, text.RectTransform.Rect.Width, text.FontSize, suffix);
    }

    /// <summary>The longest of the full, plain and short forms whose estimated width fits <paramref name="width"/> at <paramref name="fontSize"/>; the shortest when none does.</summary>
    public static string Fit(long value, float width, float fontSize, string suffix = "")
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        string best = value.ToString("#,0", c) + suffix;
        if (Width(best, fontSize) <= width) return best;
        best = value.ToString(c) + suffix;
        if (Width(best, fontSize) <= width) return best;
        long size = Math.Abs(value);
        foreach (var (unit, mark) in Units)
        {
            if (size < unit) continue;
            // Cut rather than round, so 999,999 never reads as "1000K".
            double scaled = Math.Truncate((double)value / unit * 10) / 10;
            best = scaled.ToString("0.#", c) + mark + suffix;
            if (Width(best, fontSize) <= width) return best;
            return Math.Truncate((double)value / unit).ToString("0", c) + mark + suffix;
        }
        return best;
    }

    /// <summary>Estimated width of <paramref name="s"/> in the interface's bold font (letter advances as shares of the size).</summary>
    public static float Width(string s, float fontSize)
    {
        float w = 0;
        foreach (char ch in s)
            w += ch switch
            {
                ',' or '.' => 0.34f,
                '/' => 0.33f,
                '-' => 0.37f,
                'M' => 0.87f,
                >= 'A' and <= 'Z' => 0.68f,
                _ => 0.62f,
            };
        return w * fontSize;
    }
}

/// <summary>Slowly sways a camera around a point of interest, for menu backdrops and cinematics.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 Target;
    public float Radius = 6f;
    public float Height = 2f;
    public float CentreYaw = 200f;
    public float YawRange = 18f;
    public float Speed = 0.12f;
    private float _t;

    protected override void LateUpdate()
    {
        _t += Time.UnscaledDeltaTime;
        float yaw = (CentreYaw + YawRange * MathF.Sin(_t * Speed * MathF.Tau)) * MathF.PI / 180f;
        Transform.Position = Target + new Vector3(MathF.Sin(yaw) * Radius, Height + 0.2f * MathF.Sin(_t * 0.4f), MathF.Cos(yaw) * Radius);
        Transform.LookAt(Target);
    }
}

/// <summary>Esc (or the gamepad's B) goes one step back in the menu, through the menu's own operations.</summary>
public sealed class MenuBackKey : Behaviour
{
    public MenuMenuScript? Menu;

    protected override void Update()
    {
        if (Menu == null || AdCalls.AdCoversGame(Engine)) return;
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetAnyGamepadButtonDown(GamepadButton.B)) return;
        // The settings screen over the menu takes its own Esc and B.
        if (SettingsMenu.Blocks(Engine)) return;
        GoBack(Menu);
    }

    /// <summary>The back step for whichever panel is on top; nothing while a level is loading.</summary>
    public static void GoBack(MenuMenuScript m)
    {
        static bool On(GameObject? go) => go != null && go.ActiveInHierarchy;
        if (On(m.LoaindPanel)) return;
        if (On(m.Thanks)) { m.ThanksFunction(); m.Thanks!.SetActive(false); return; }
        if (On(m.RateusPanel)) { m.RateusPanel!.SetActive(false); return; }
        if (On(m.ShopPanel)) { m.MenuButtonsWork("ShopClose"); return; }
        if (On(m.LevelSelection)) { m.LevelSelectionButtonWork("Back"); return; }
        if (On(m.ModeSelection)) { m.ModeSelectionButtonsWork(5); return; }
        if (On(m.Settings)) { m.SettingsButtonWork("Back"); return; }
        if (On(m.Quit)) { m.MenuButtonsWork("QuitNo"); return; }
        if (On(m.TalentsPanel)) { m.MenuButtonsWork("TalentsClose"); return; }
        if (On(m.WeaponSelection)) { m.WeaponSelectionWork("Back"); return; }
        foreach (var extra in m.ExtraPanels)
            if (On(extra)) { extra.SetActive(false); m.MainMenu?.SetActive(true); return; }
        if (On(m.MainMenu)) m.MenuButtonsWork("Quit");
    }
}

/// <summary>Moves a hint up and down (a pointing hand, a tutorial pointer) so the eye finds it; unscaled time.</summary>
public sealed class Bob : Behaviour
{
    public Vector2 Direction = new(0f, -1f);
    public float Distance = 18f;
    public float Speed = 1.6f;
    private Vector2 _home;
    private float _t;

    protected override void OnEnable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) _home = rt.AnchoredPosition;
        _t = 0f;
    }

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        _t += Time.UnscaledDeltaTime;
        rt.AnchoredPosition = _home + Direction * (Distance * 0.5f * (1f - MathF.Cos(_t * Speed * MathF.Tau)));
    }

    protected override void OnDisable()
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = _home;
    }
}

/// <summary>A short celebration over the whole screen: grows in, turns, fades out, then removes itself (unscaled time).</summary>
public sealed class BurstEffect : Behaviour
{
    public float Seconds = 1.6f;
    public RectTransform? Rays;
    public AudioClip? Sound;
    private CanvasGroup? _group;
    private float _t;

    protected override void Awake() => _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    // Through the menu's own sound source, so it is silent while sound is off.
    protected override void Start() => FindObjectOfType<MenuMenuScript>()?.PlayClickSound(Sound);

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        float k = Math.Clamp(_t / Seconds, 0f, 1f);
        if (_group != null) _group.Alpha = k < 0.15f ? k / 0.15f : k > 0.7f ? (1f - k) / 0.3f : 1f;
        if (Rays != null)
        {
            float s = 0.6f + 0.6f * MathF.Min(1f, k * 3f);
            Rays.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (_t >= Seconds) Destroy(GameObject);
    }
}

/// <summary>Switches a group of controls off while this object is shown (an overlay that must take every press).</summary>
public sealed class DisablesWhileActive : Behaviour
{
    public CanvasGroup? Target;

    protected override void OnEnable()
    {
        if (Target != null) Target.Interactable = false;
    }

    protected override void OnDisable()
    {
        if (Target is { IsDestroyed: false }) Target.Interactable = true;
    }
}

/// <summary>Grows an object from a smaller size back to its own each time it is shown (a highlight that restarts).</summary>
public sealed class PopIn : Behaviour
{
    public float Seconds = 0.35f;
    public float StartScale = 0.6f;
    private Vector3 _size = Vector3.One;
    private bool _sized;
    private float _t;

    protected override void OnEnable()
    {
        if (!_sized)
        {
            _size = Transform.LocalScale;
            _sized = true;
        }
        _t = 0f;
        Transform.LocalScale = _size * StartScale;
    }

    protected override void Update()
    {
        if (_t >= Seconds) return;
        _t = MathF.Min(Seconds, _t + Time.UnscaledDeltaTime);
        float k = _t / Seconds, e = 1f - (1f - k) * (1f - k);
        Transform.LocalScale = _size * (StartScale + (1f - StartScale) * e);
    }
}

/// <summary>A short sideways shake of a control, the feedback for a press that cannot do anything yet (unscaled time).</summary>
public sealed class Shake : Behaviour
{
    public float Seconds = 0.4f;
    public float Distance = 14f;
    private float _t = float.MaxValue;
    private Vector2 _home;

    /// <summary>Starts the shake (again, from its resting place).</summary>
    public void Play()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        if (_t >= Seconds) _home = rt.AnchoredPosition;
        _t = 0f;
    }

    /// <summary>True while shaking.</summary>
    public bool IsPlaying => _t < Seconds;

    protected override void Update()
    {
        if (_t >= Seconds) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        _t += Time.UnscaledDeltaTime;
        float k = Math.Clamp(_t / Seconds, 0f, 1f);
        rt.AnchoredPosition = _home + new Vector2(MathF.Sin(k * MathF.PI * 6f) * Distance * (1f - k), 0f);
        if (_t >= Seconds) rt.AnchoredPosition = _home;
    }
}

/// <summary>
/// A map's tab above the level grid: opens that map's page as the map screen does, while the map is open; a locked
/// map's tab carries a lock and shakes when pressed. A map is open when its card on the map screen takes presses.
/// </summary>
public sealed class MapTab : Behaviour
{
    public MenuMenuScript? Menu;
    public int Map;
    public GameObject? LockIcon;

    /// <summary>True when the map can be played: the first map always, the others once their card is open.</summary>
    public bool IsOpen
    {
        get
        {
            if (Menu == null || Map == 4) return Map == 4;
            int entry = Map - 1;
            return entry < Menu.ModeButtons.Count && Menu.ModeButtons[entry]?.GetComponent<Button>() is { Interactable: true };
        }
    }

    protected override void Update() => LockIcon?.SetActive(!IsOpen);

    /// <summary>The tab's button.</summary>
    public void Pressed()
    {
        if (Menu == null) return;
        if (IsOpen) Menu.ModeSelectionButtonsWork(Map);
        else
        {
            Menu.PlayClickSound(Menu.MenuClick);
            GetComponent<Shake>()?.Play();
        }
    }
}
