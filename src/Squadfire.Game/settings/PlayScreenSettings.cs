using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// Puts the player's settings on the play screen it sits on, at the start and after every change: the crosshair's
/// shape, size and resting colour (the aim rules repaint it on an enemy with the palette's colour), the size of the
/// screen's text, the place, size and opacity of every on-screen control, and a softer hurt flash when flashes are
/// reduced. What the builders made is remembered first, so each change starts from it.
/// </summary>
public sealed class PlayScreenSettings : Behaviour
{
    public RectTransform? Crosshair;
    public RectTransform? Controls;

    /// <summary>Hurt flash left when flashes are reduced.</summary>
    public const float ReducedHurtFlash = 0.3f;

    private sealed record Geometry(Vector2 Position, Vector2 Size);

    private readonly Dictionary<RectTransform, Geometry> _built = new();
    private readonly Dictionary<Text, float> _fontSizes = new();
    private readonly Dictionary<Text, RectTransform> _textControl = new();
    private readonly Dictionary<TouchJoystick, float> _radius = new();
    private readonly List<RectTransform> _controls = new();
    private readonly List<RectTransform> _crosshairParts = new();
    private Image? _ring;
    // The arms' spread is animated (wider while moving); the size setting scales whatever the animation last wrote.
    private readonly Dictionary<RectTransform, (Vector2 Base, Vector2 Written)> _arms = new();
    private float _crosshairSize = 1f;
    private PlayerSettings? _settings;

    /// <summary>The ring of the circle crosshair (made at start).</summary>
    public Image? Ring => _ring;

    protected override void Start()
    {
        if (Crosshair != null)
        {
            _ring = Ui.Image(Crosshair, "Ring", UiPlace.Centered(40, 40), Color.White, SettingsArt.Ring());
            _ring.RaycastTarget = false;
            _ring.Transform.SetSiblingIndex(1);
            foreach (var name in CrosshairPieces)
                if (Crosshair.Transform.Find(name)?.GameObject.GetComponent<RectTransform>() is { } rt)
                {
                    _crosshairParts.Add(rt);
                    Remember(rt);
                }
        }
        if (Controls != null) CollectControls(Controls.Transform);
        var canvas = GetComponent<Canvas>()?.GameObject ?? GameObject;
        foreach (var text in canvas.GetComponentsInChildren<Text>(true)) _fontSizes[text] = text.FontSize;
        _settings = PlayerSettings.Of(Engine);
        _settings.Changed += Apply;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.Changed -= Apply;
    }

    // A control is a node named in the layout list, or a node with no listed control inside; a node that only groups
    // listed controls (the gun switch buttons a grenade hides as one) is looked through.
    private void CollectControls(Transform parent)
    {
        foreach (var child in parent.GetChildren())
        {
            if (child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            if (TouchControlList.Find(child.GameObject.Name) == null && HoldsListedControl(child))
            {
                CollectControls(child);
                continue;
            }
            _controls.Add(rt);
            foreach (var part in rt.GameObject.GetComponentsInChildren<RectTransform>(true)) Remember(part);
            foreach (var text in rt.GameObject.GetComponentsInChildren<Text>(true)) _textControl[text] = rt;
            if (rt.GameObject.GetComponent<TouchJoystick>() is { } stick) _radius[stick] = stick.Radius;
        }
    }

    private static bool HoldsListedControl(Transform node)
    {
        foreach (var rt in node.GameObject.GetComponentsInChildren<RectTransform>(true))
            if (rt.Transform != node && TouchControlList.Find(rt.GameObject.Name) != null) return true;
        return false;
    }

    private static readonly string[] CrosshairPieces = ["Dot", "Ring", "Top", "Bottom", "Left", "Right"];

    private void Remember(RectTransform rt)
    {
        if (!_built.ContainsKey(rt)) _built[rt] = new Geometry(rt.AnchoredPosition, rt.SizeDelta);
    }

    /// <summary>Applies the current settings now.</summary>
    public void Apply()
    {
        if (_settings == null) return;
        var s = _settings.Current;
        ApplyCrosshair(s.Accessibility);
        var scales = ApplyLayout(s.Touch);
        foreach (var (text, size) in _fontSizes)
        {
            if (text.IsDestroyed) continue;
            float control = _textControl.TryGetValue(text, out var owner) && scales.TryGetValue(owner, out var k) ? k : 1f;
            text.FontSize = size * s.Accessibility.HudTextSize * control;
        }
        if (GetComponent<PlayerHealthDisplay>() is { } health)
            health.FlashStrength = s.Accessibility.ReducedFlashes ? ReducedHurtFlash : 1f;
    }

    /// <summary>After the animations of the frame: arms the spread animation moved are scaled to the crosshair size.</summary>
    protected override void LateUpdate()
    {
        foreach (var rt in _crosshairParts)
        {
            if (!_arms.TryGetValue(rt, out var arm) || rt.AnchoredPosition == arm.Written) continue;
            var at = rt.AnchoredPosition;
            rt.AnchoredPosition = at * _crosshairSize;
            _arms[rt] = (at, rt.AnchoredPosition);
        }
    }

    private void ApplyCrosshair(AccessibilitySettings a)
    {
        _crosshairSize = a.CrosshairSize;
        var colour = AccessibilityPalette.Of(Engine).OffTarget;
        bool arms = a.Crosshair is CrosshairStyle.Cross or CrosshairStyle.CrossAndDot;
        bool dot = a.Crosshair != CrosshairStyle.Cross;
        foreach (var rt in _crosshairParts)
        {
            var g = _built[rt];
            string name = rt.GameObject.Name;
            bool shown = name switch { "Dot" => dot, "Ring" => a.Crosshair == CrosshairStyle.Circle, _ => arms };
            rt.GameObject.SetActive(shown);
            // A lone dot is drawn larger so it stays easy to find.
            float grow = name == "Dot" && a.Crosshair == CrosshairStyle.Dot ? 2f : 1f;
            rt.SizeDelta = g.Size * a.CrosshairSize * grow;
            var at = _arms.TryGetValue(rt, out var arm) ? arm.Base : g.Position;
            rt.AnchoredPosition = at * a.CrosshairSize;
            _arms[rt] = (at, rt.AnchoredPosition);
            if (rt.GameObject.GetComponent<Image>() is { } img) img.Color = colour;
        }
    }

    private Dictionary<RectTransform, float> ApplyLayout(TouchLayout layout)
    {
        var scales = new Dictionary<RectTransform, float>();
        foreach (var control in _controls)
        {
            if (control.IsDestroyed) continue;
            var p = layout.Get(TouchControlList.LayoutNameOf(control.GameObject.Name));
            scales[control] = p.Scale;
            foreach (var part in control.GameObject.GetComponentsInChildren<RectTransform>(true))
            {
                if (!_built.TryGetValue(part, out var g)) continue;
                part.SizeDelta = g.Size * p.Scale;
                part.AnchoredPosition = part == control ? g.Position + p.Offset : g.Position * p.Scale;
            }
            var group = control.GameObject.GetComponent<CanvasGroup>() ?? control.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = p.Opacity;
            if (control.GameObject.GetComponent<TouchJoystick>() is { } stick && _radius.TryGetValue(stick, out var r)) stick.Radius = r * p.Scale;
        }
        return scales;
    }
}

/// <summary>Small pictures the settings draw in code.</summary>
public static class SettingsArt
{
    private static Texture2D? _ring;
    private static readonly object Gate = new();

    /// <summary>A thin white ring (64 x 64, tinted by the image colour).</summary>
    public static Texture2D Ring()
    {
        lock (Gate)
        {
            if (_ring != null) return _ring;
            const int S = 64;
            return _ring = Texture2D.Paint(S, S, "Crosshair Ring", (x, y) =>
            {
                float dx = x + 0.5f - S / 2f, dy = y + 0.5f - S / 2f;
                float d = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 28f);
                return new Color(1f, 1f, 1f, Math.Clamp(2.5f - d, 0f, 1f));
            });
        }
    }
}
