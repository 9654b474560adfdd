using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.DamageIndicator;

/// <summary>
/// The direction arrows round the crosshair. <see cref="Show"/> points one at an object (a null or destroyed object is
/// ignored); the arrow follows the object as the player turns, keeps pointing at its last place if it goes, and fades
/// out over <see cref="duration"/> seconds of game time (so it stays on a frozen failure screen). A second request for
/// the same object restarts its arrow. Put it on an interface object under the play screen's canvas; it makes its
/// arrows as children.
/// </summary>
public class DamageIndicatorDisplay : Behaviour
{
    /// <summary>Colour of an arrow shown without one.</summary>
    public Color defaultColor = new(1f, 0.32f, 0.18f);
    /// <summary>Seconds an arrow lasts; it is fully bright for the first <see cref="holdFraction"/> of them.</summary>
    public float duration = 1.8f;
    public float holdFraction = 0.45f;
    /// <summary>Distance of the arrows from the screen centre, in reference pixels.</summary>
    public float radius = 190f;
    /// <summary>Arrow size in reference pixels.</summary>
    public float arrowSize = 76f;
    /// <summary>Most arrows shown at once; the oldest makes way.</summary>
    public int maxArrows = 8;
    /// <summary>The view the arrows are relative to; the main camera when null.</summary>
    public Transform? view;

    /// <summary>One arrow on screen.</summary>
    public sealed class Arrow
    {
        public GameObject? Target;
        public Vector3 LastPosition;
        public Color Color;
        public float StartTime;
        public Image Image = null!;
        /// <summary>Screen angle in degrees, 0 = straight ahead (up), clockwise.</summary>
        public float Angle;
        public bool Live;
    }

    private readonly List<Arrow> _arrows = new();

    /// <summary>The arrows made so far (live and spent), for the game and tests.</summary>
    public IReadOnlyList<Arrow> Arrows => _arrows;

    /// <summary>Number of arrows on screen now.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var a in _arrows) if (a.Live) n++;
            return n;
        }
    }

    protected override void OnEnable() => Engine.RequireSystem<IndicatorRegistry>().Displays.Add(this);
    protected override void OnDisable() => Engine.GetSystem<IndicatorRegistry>()?.Displays.Remove(this);

    /// <summary>Points an arrow at an object, in a colour or the default one (any pass); null is ignored.</summary>
    public void Show(GameObject? target, Color? color = null)
    {
        if (target == null || target.IsDestroyed) return;
        Arrow? arrow = null;
        foreach (var a in _arrows)
            if (a.Live && a.Target == target) { arrow = a; break; }
        arrow ??= FreeArrow();
        arrow.Target = target;
        arrow.LastPosition = target.Transform.Position;
        arrow.Color = color ?? defaultColor;
        arrow.StartTime = Time.Time;
        arrow.Live = true;
        arrow.Image.GameObject.SetActive(true);
        Place(arrow);
    }

    private Arrow FreeArrow()
    {
        foreach (var a in _arrows) if (!a.Live) return a;
        if (_arrows.Count < Math.Max(1, maxArrows))
        {
            var img = Ui.Image(this, "Arrow " + _arrows.Count, UiPlace.Centered(arrowSize, arrowSize), defaultColor, ArrowTextures.For(0f));
            img.RaycastTarget = false;
            var made = new Arrow { Image = img };
            _arrows.Add(made);
            return made;
        }
        Arrow oldest = _arrows[0];
        foreach (var a in _arrows) if (a.StartTime < oldest.StartTime) oldest = a;
        return oldest;
    }

    /// <summary>Every frame after the view has moved: turns and fades the arrows.</summary>
    protected override void LateUpdate()
    {
        foreach (var a in _arrows)
        {
            if (!a.Live) continue;
            float age = Time.Time - a.StartTime;
            if (age >= duration)
            {
                a.Live = false;
                a.Image.GameObject.SetActive(false);
                continue;
            }
            Place(a);
        }
    }

    private void Place(Arrow a)
    {
        if (a.Target is { IsDestroyed: false } t) a.LastPosition = t.Transform.Position;
        var v = view ?? Camera.Main(Engine)?.Transform;
        a.Angle = v != null ? ScreenAngle(v.Position, v.Forward, a.LastPosition) : 0f;
        float rad = a.Angle * Mathf.Deg2Rad;
        var rt = a.Image.RectTransform;
        rt.AnchoredPosition = new Vector2(MathF.Sin(rad) * radius, -MathF.Cos(rad) * radius);
        rt.SizeDelta = new Vector2(arrowSize, arrowSize);
        a.Image.Texture = ArrowTextures.For(a.Angle);
        float age = Time.Time - a.StartTime;
        float hold = duration * Mathf.Clamp01(holdFraction);
        float alpha = age <= hold ? 1f : 1f - Mathf.Clamp01((age - hold) / MathF.Max(1e-3f, duration - hold));
        a.Image.Color = new Color(a.Color.R, a.Color.G, a.Color.B, a.Color.A * alpha);
    }

    /// <summary>
    /// The angle on screen of an arrow towards <paramref name="target"/> for a view at <paramref name="position"/>
    /// looking along <paramref name="forward"/>: 0 ahead (top), 90 right, 180 behind (bottom), -90 left.
    /// </summary>
    public static float ScreenAngle(Vector3 position, Vector3 forward, Vector3 target)
    {
        var f = new Vector3(forward.X, 0f, forward.Z);
        var d = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        if (f.LengthSquared() < 1e-8f || d.LengthSquared() < 1e-8f) return 0f;
        // Left-handed, Y up: turning right from the view is positive.
        float angle = MathF.Atan2(f.X * d.Z - f.Z * d.X, f.X * d.X + f.Z * d.Z) * Mathf.Rad2Deg;
        return -angle;
    }
}

/// <summary>Shows direction arrows on every indicator display of the scene.</summary>
public static class DamageIndicators
{
    /// <summary>Points an arrow at an object on every display (any pass); a null object is ignored.</summary>
    public static void Show(GameEngine engine, GameObject? target, Color? color = null)
    {
        if (target == null) return;
        var reg = engine.GetSystem<IndicatorRegistry>();
        if (reg == null) return;
        foreach (var d in reg.Displays.ToArray()) d.Show(target, color);
    }
}

internal sealed class IndicatorRegistry : EngineSystem
{
    public readonly List<DamageIndicatorDisplay> Displays = new();
}

/// <summary>Arrow pictures pointing outwards at steps of a few degrees (the interface draws no rotated images).</summary>
public static class ArrowTextures
{
    /// <summary>Degrees between two pictures.</summary>
    public const int Step = 5;
    private const int Size = 64;
    private static readonly Texture2D?[] Cache = new Texture2D?[360 / Step];

    /// <summary>The picture of an arrow pointing at a screen angle (0 up, clockwise), white, tinted by the image.</summary>
    public static Texture2D For(float angle)
    {
        int i = (int)MathF.Round(Mathf.Repeat(angle, 360f) / Step) % Cache.Length;
        // Asked for every frame per arrow: no lock on the way; a picture drawn twice by two engines at once is harmless.
        var made = Volatile.Read(ref Cache[i]);
        if (made != null) return made;
        made = Draw(i * Step);
        return Interlocked.CompareExchange(ref Cache[i], made, null) ?? made;
    }

    private static Texture2D Draw(float angle)
    {
        float rad = angle * Mathf.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        // Mask space to arrow space: y up, turned back by the angle.
        return ShapeMask.Draw(Size, Size, "indicator arrow " + angle, (u, down) =>
        {
            float v = -down;
            return InArrow(u * c - v * s, u * s + v * c);
        }, samples: 3);
    }

    // A bold arrowhead pointing up (+v): a wedge with a V cut into its base.
    private static bool InArrow(float u, float v)
    {
        float a = MathF.Abs(u);
        if (v > 0.9f - 1.5f * a || v < -0.55f) return false;
        return v > -0.25f - 0.45f * a;
    }
}
