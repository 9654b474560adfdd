using System.Numerics;

namespace Squadfire.Engine;

/// <summary>A texture an interface image can show; the renderer's texture type implements it.</summary>
public interface IUiTexture
{
    /// <summary>Width in pixels.</summary>
    int Width { get; }
    /// <summary>Height in pixels.</summary>
    int Height { get; }
}

/// <summary>Something drawn on a canvas in its RectTransform's rectangle, and (if <see cref="RaycastTarget"/>) hit by pointers.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    /// <summary>Base colour; the renderer draws <see cref="EffectiveColor"/>.</summary>
    public Color Color = Color.White;

    /// <summary>When true, pointers over this graphic hit it (and stop there), even if it is fully transparent.</summary>
    public bool RaycastTarget = true;

    /// <summary>The selectable whose state tints this graphic (set when a selectable takes it as its target).</summary>
    public Selectable? TintSource { get; internal set; }

    /// <summary>The object's RectTransform, added if missing.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return _rect;
        }
    }

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Colour to draw this frame: base colour times the selectable tint, alpha times the canvas groups' alpha.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color;
            if (TintSource != null && !TintSource.IsDestroyed) c *= TintSource.CurrentTint;
            CanvasGroup.Resolve(GameObject, out float alpha, out _, out _);
            return c with { A = c.A * alpha };
        }
    }

    /// <summary>True when the renderer should draw it: enabled, active, with area and some opacity.</summary>
    public bool IsVisible => IsActiveAndEnabled && !RectTransform.Rect.IsEmpty && EffectiveColor.A > 0f;

    /// <summary>True when a pointer at this reference point hits this graphic (raycast target, active, area, groups that block).</summary>
    public virtual bool IsRaycastHit(Vector2 referencePoint)
    {
        if (!RaycastTarget || !IsActiveAndEnabled) return false;
        if (!RectTransform.Rect.Contains(referencePoint)) return false;
        CanvasGroup.Resolve(GameObject, out _, out _, out bool blocks);
        return blocks;
    }

    protected internal override void Awake() => _ = RectTransform;
}

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType { Simple, Filled }

/// <summary>How a filled image grows with <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle or a texture; optionally filled partly (bars, cooldown rings).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The picture; null draws a flat colour.</summary>
    public IUiTexture? Texture;
    /// <summary>Whether the image draws whole or partly filled.</summary>
    public ImageType Type = ImageType.Simple;
    /// <summary>Direction a filled image fills in.</summary>
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Where filling starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;

    /// <summary>Radial fill direction as seen on the screen.</summary>
    public bool FillClockwise = true;

    /// <summary>Keep the texture's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>How much of a filled image shows, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>The rectangle the texture covers: the RectTransform's, fitted to the texture's aspect when asked.</summary>
    public Rect GetDrawRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Texture == null || Texture.Width <= 0 || Texture.Height <= 0 || r.IsEmpty) return r;
        float aspect = (float)Texture.Width / Texture.Height;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(r.Center.X - w / 2f, r.Center.Y - h / 2f, w, h);
    }

    /// <summary>For a linear fill (or a simple image): the part of the draw rectangle shown and the matching texture coordinates (0..1, y down).</summary>
    public (Rect Area, Rect Uv) GetLinearFill()
    {
        var r = GetDrawRect();
        if (Type != ImageType.Filled || FillMethod == FillMethod.Radial360) return (r, new Rect(0, 0, 1, 1));
        float f = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            return FillOrigin == 1
                ? (new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height), new Rect(1 - f, 0, f, 1))
                : (new Rect(r.X, r.Y, r.Width * f, r.Height), new Rect(0, 0, f, 1));
        }
        return FillOrigin == 1
            ? (new Rect(r.X, r.Y, r.Width, r.Height * f), new Rect(0, 0, 1, f))
            : (new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f), new Rect(0, 1 - f, 1, f));
    }

    /// <summary>
    /// For a radial fill: a fan polygon (centre first, then boundary points in order) covering the filled part of the
    /// draw rectangle; empty when nothing shows. The renderer draws triangles (0, i, i+1).
    /// </summary>
    public void GetRadialFillPolygon(List<Vector2> points)
    {
        points.Clear();
        var r = GetDrawRect();
        float f = _fillAmount;
        if (r.IsEmpty || f <= 0f) return;
        var c = r.Center;
        // Screen angles, y down: 0 = right, 90 = down (bottom), 180 = left, 270 = top; clockwise on screen increases the angle.
        float start = FillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        float sweep = 360f * f * (FillClockwise ? 1f : -1f);
        points.Add(c);
        var angles = new List<float> { start };
        // Corner directions, so the outline follows the rectangle's corners.
        float[] corners =
        {
            Angle(new Vector2(r.XMax, r.YMax) - c), Angle(new Vector2(r.X, r.YMax) - c),
            Angle(new Vector2(r.X, r.Y) - c), Angle(new Vector2(r.XMax, r.Y) - c),
        };
        var inner = new List<float>();
        foreach (var corner in corners)
        {
            float d = FillClockwise ? Mathf.Repeat(corner - start, 360f) : Mathf.Repeat(start - corner, 360f);
            if (d > 0f && d < MathF.Abs(sweep)) inner.Add(d);
        }
        inner.Sort();
        foreach (var d in inner) angles.Add(start + (FillClockwise ? d : -d));
        angles.Add(start + sweep);
        foreach (var a in angles) points.Add(BoundaryPoint(r, c, a));
    }

    private static float Angle(Vector2 v) => Mathf.Repeat(MathF.Atan2(v.Y, v.X) * Mathf.Rad2Deg, 360f);

    private static Vector2 BoundaryPoint(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float hx = r.Width / 2f, hy = r.Height / 2f;
        float tx = MathF.Abs(dir.X) > 1e-6f ? hx / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? hy / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return c + dir * MathF.Min(tx, ty);
    }
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A string drawn in its rectangle with the system font.</summary>
public sealed class Text : Graphic
{
    /// <summary>The string shown; new lines break lines.</summary>
    public string Value = "";

    /// <summary>Letter height in reference pixels.</summary>
    public float FontSize = 32f;

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    /// <summary>Draws the text in bold.</summary>
    public bool Bold;

    /// <summary>Draw an outline around the letters (readable over the scene).</summary>
    public bool Outline;
    /// <summary>Colour of the outline drawn around the letters.</summary>
    public Color OutlineColor = Color.Black;
    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth = 2f;

    /// <summary>The string shown, under the lower-case name the game's code uses.</summary>
    public string text
    {
        get => Value;
        set => Value = value ?? "";
    }
}
