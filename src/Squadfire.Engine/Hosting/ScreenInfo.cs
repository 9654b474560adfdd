using System.Numerics;

namespace Squadfire.Engine;

/// <summary>The window's size in pixels and the mapping between window pixels and the 1920x1080 interface reference space.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width of the layout canvases are designed at.</summary>
    public const float ReferenceWidth = 1920f;
    /// <summary>Height of the layout canvases are designed at.</summary>
    public const float ReferenceHeight = 1080f;

    /// <summary>Window width in pixels; set by the host at the start of each frame.</summary>
    public int Width { get; set; } = 1920;

    /// <summary>Window height in pixels; set by the host at the start of each frame.</summary>
    public int Height { get; set; } = 1080;

    /// <summary>Uniform scale from reference units to window pixels (letterboxed: the smaller ratio).</summary>
    public float UiScale => MathF.Min(Width / ReferenceWidth, Height / ReferenceHeight);

    /// <summary>Window-pixel offset of the reference area's top-left corner (the letterbox bars).</summary>
    public Vector2 UiOffset => new((Width - ReferenceWidth * UiScale) / 2f, (Height - ReferenceHeight * UiScale) / 2f);

    /// <summary>Window pixels (y down) to reference coordinates (y down, 0..1920 x 0..1080).</summary>
    public Vector2 WindowToReference(Vector2 p) => (p - UiOffset) / UiScale;

    /// <summary>Reference coordinates to window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 p) => p * UiScale + UiOffset;
}
