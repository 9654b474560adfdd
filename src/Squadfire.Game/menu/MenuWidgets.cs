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

/// <summary>Shows a store integer (coins, energy) as plain decimal text, refreshed every frame.</summary>
public sealed class StoreCounter : Behaviour
{
    public string Key = "";
    public Text? Label;

    protected override void Update()
    {
        if (Label != null) Label.Value = Store.GetInt(Key).ToString(System.Globalization.CultureInfo.InvariantCulture);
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
