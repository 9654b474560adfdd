using Squadfire.Engine;

namespace Squadfire.Kits.TouchControls;

/// <summary>
/// On the node that holds the on-screen controls: they show while the player plays by touch, and fade out when the
/// keyboard and mouse or a gamepad take over; the next touch brings them back. Faded controls still take presses, so
/// the touch that brings them back already works. The prompts of the other modes show in their place.
/// </summary>
public sealed class TouchControlsFade : Behaviour
{
    /// <summary>Seconds a full fade takes.</summary>
    public float FadeSeconds = 0.35f;
    /// <summary>Shown while the keyboard and mouse are in use (may be null).</summary>
    public GameObject? KeyboardPrompts;
    /// <summary>Shown while a gamepad is in use (may be null).</summary>
    public GameObject? GamepadPrompts;

    private CanvasGroup? _group;
    private TouchControlSystem? _system;

    /// <summary>The controls' opacity now, 0 to 1.</summary>
    public float Alpha => _group?.Alpha ?? 1f;

    protected override void Awake()
    {
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _system = TouchControlSystem.Of(Engine);
        Apply(_system.Mode, snap: true);
    }

    /// <summary>Every frame, in unscaled time (it fades on while the game is paused): moves the opacity towards its mode's.</summary>
    protected override void Update() => Apply(_system!.Mode, snap: false);

    private void Apply(InputMode mode, bool snap)
    {
        bool touch = mode == InputMode.Touch;
        float target = touch ? 1f : 0f;
        float step = FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f;
        _group!.Alpha = snap ? target : Mathf.MoveTowards(_group.Alpha, target, step);
        if (KeyboardPrompts != null && KeyboardPrompts.ActiveSelf != (mode == InputMode.KeyboardMouse)) KeyboardPrompts.SetActive(mode == InputMode.KeyboardMouse);
        if (GamepadPrompts != null && GamepadPrompts.ActiveSelf != (mode == InputMode.Gamepad)) GamepadPrompts.SetActive(mode == InputMode.Gamepad);
    }
}
