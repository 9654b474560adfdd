using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// The window's size in pixels and the mapping between window pixels and the interface's reference space. The
/// reference is 1920 x 1080: a window of that shape shows exactly that area; any other shape widens (or heightens) the
/// area to its own shape at the same scale, so anchored layouts keep their corners in the window's corners from 4:3 to
/// 21:9 and nothing is letterboxed.
/// </summary>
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

    /// <summary>Uniform scale from reference units to window pixels: the smaller of the two ratios, so 1920 x 1080 always fits.</summary>
    public float UiScale => MathF.Max(1e-6f, MathF.Min(Width / ReferenceWidth, Height / ReferenceHeight));

    /// <summary>The whole window in reference units: 1920 wide and 1080 high or more (1920 x 1440 at 4:3, 2520 x 1080 at 21:9).</summary>
    public Vector2 ReferenceSize => new(Width / UiScale, Height / UiScale);

    /// <summary>Window pixels (y down) to reference coordinates (y down, from the window's top-left corner).</summary>
    public Vector2 WindowToReference(Vector2 p) => p / UiScale;

    /// <summary>Reference coordinates to window pixels.</summary>
    public Vector2 ReferenceToWindow(Vector2 p) => p * UiScale;
}
