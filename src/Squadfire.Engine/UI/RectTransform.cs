using System.Numerics;

namespace Squadfire.Engine;

/// <summary>How a rectangle keeps its shape (<see cref="RectTransform.AspectRatio"/>) inside the area its anchors and size give.</summary>
public enum AspectFit
{
    /// <summary>The rectangle is the area.</summary>
    None,
    /// <summary>The largest rectangle of the shape inside the area (a picture shown whole).</summary>
    FitInside,
    /// <summary>The smallest rectangle of the shape that covers the area (a backdrop with nothing uncovered).</summary>
    Envelope,
    /// <summary>The area's height, and the width that gives the shape.</summary>
    HeightControlsWidth,
    /// <summary>The area's width, and the height that gives the shape.</summary>
    WidthControlsHeight,
}

/// <summary>
/// Layout of an interface object, beside its Transform. Coordinates are reference units (1920x1080) with y DOWN:
/// anchor (0,0) is the parent's top-left corner and (1,1) its bottom-right; a positive AnchoredPosition.Y moves down.
/// The anchors mark points (or a stretched area) of the parent's rectangle,
/// AnchoredPosition places the pivot relative to the anchor point interpolated by the pivot, and SizeDelta is the size
/// beyond the anchors' span. The Transform's LocalScale (X, Y) scales the rectangle and its children about the pivot;
/// scale 0 hides it. LocalPosition and rotation are not used. A root canvas always fills the window's reference area
/// (<see cref="ScreenInfo.ReferenceSize"/>: 1920 x 1080 widened or heightened to the window's shape).
/// </summary>
public sealed class RectTransform : Component
{
    private Rect FullArea
    {
        get
        {
            var size = Engine.Screen.ReferenceSize;
            return new Rect(0, 0, size.X, size.Y);
        }
    }

    /// <summary>Top-left anchor, as a fraction of the parent's rectangle (y down).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    /// <summary>Bottom-right anchor, as a fraction of the parent's rectangle (y down).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>Point of the rectangle, as a fraction of its size, that AnchoredPosition places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its anchor point, in reference units.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the span between the anchors, in reference units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>How the rectangle keeps <see cref="AspectRatio"/> inside the area the anchors give; the pivot stays where it was.</summary>
    public AspectFit AspectFit { get; set; }

    /// <summary>Width over height kept by <see cref="AspectFit"/>; a ratio that is not a positive number keeps nothing.</summary>
    public float AspectRatio { get; set; } = 1f;

    /// <summary>The parent's RectTransform, or null when this one lays out against the whole reference area.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (IsRootCanvas) return null;
            return Transform.Parent?.GameObject.GetComponent<RectTransform>();
        }
    }

    private bool IsRootCanvas =>
        GameObject.GetComponent<Canvas>() != null && Transform.Parent?.GameObject.GetComponent<RectTransform>() == null;

    /// <summary>The rectangle in reference coordinates, after every scale up the hierarchy; computed on each read.</summary>
    public Rect Rect
    {
        get
        {
            Layout(out var local, out var k, out var t);
            return new Rect(local.Position * k + t, local.Size * k);
        }
    }

    /// <summary>The rectangle before scaling, in the parent's layout space (what anchors and sizes describe).</summary>
    public Rect LocalRect
    {
        get
        {
            Layout(out var local, out _, out _);
            return local;
        }
    }

    // local: this rect in the parent's layout space; (k, t) map this object's own layout space to reference space.
    private void Layout(out Rect local, out Vector2 k, out Vector2 t)
    {
        if (IsRootCanvas)
        {
            local = FullArea;
            k = Vector2.One;
            t = Vector2.Zero;
            return;
        }
        Rect parent = FullArea;
        Vector2 pk = Vector2.One, pt = Vector2.Zero;
        var p = ParentRect;
        if (p != null) p.Layout(out parent, out pk, out pt);

        var aMin = parent.Position + parent.Size * AnchorMin;
        var aMax = parent.Position + parent.Size * AnchorMax;
        var size = Fit(aMax - aMin + SizeDelta);
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        local = new Rect(pivotPoint - size * Pivot, size);

        var s3 = Transform.LocalScale;
        var s = new Vector2(s3.X, s3.Y);
        k = pk * s;
        t = pt + pivotPoint * (Vector2.One - s) * pk;
    }

    private Vector2 Fit(Vector2 size)
    {
        float ratio = AspectRatio;
        if (AspectFit == AspectFit.None || !(ratio > 0f) || float.IsInfinity(ratio)) return size;
        if (AspectFit is AspectFit.FitInside or AspectFit.Envelope && !(size.X > 0f && size.Y > 0f)) return size;
        bool wider = size.X / size.Y > ratio;
        return AspectFit switch
        {
            AspectFit.HeightControlsWidth => new(size.Y * ratio, size.Y),
            AspectFit.WidthControlsHeight => new(size.X, size.X / ratio),
            AspectFit.FitInside => wider ? new(size.Y * ratio, size.Y) : new(size.X, size.X / ratio),
            _ => wider ? new(size.X, size.X / ratio) : new(size.Y * ratio, size.Y),
        };
    }

    /// <summary>Keeps the rectangle at a width-over-height <paramref name="ratio"/> inside its anchors' area, as <paramref name="fit"/> says.</summary>
    public RectTransform KeepAspect(AspectFit fit, float ratio)
    {
        AspectFit = fit;
        AspectRatio = ratio;
        return this;
    }

    /// <summary>Anchors to the parent's corners so the rectangle fills it, less an inset on each side.</summary>
    public RectTransform SetAnchorsStretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Anchors to one point of the parent (0..1 each, y down) with the pivot there, and places a fixed-size rectangle.</summary>
    public RectTransform SetAnchored(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Places a fixed rectangle by its top-left corner relative to the parent's top-left corner.</summary>
    public RectTransform SetRect(Rect r) => SetAnchored(Vector2.Zero, r.Position, r.Size, Vector2.Zero);

    /// <summary>Offset of the rect's top-left corner from the top-left anchor (y down).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Offset of the rect's bottom-right corner from the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>True when the reference point lies inside <see cref="Rect"/>.</summary>
    public bool Contains(Vector2 referencePoint) => Rect.Contains(referencePoint);
}
