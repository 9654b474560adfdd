/*
 * Checks how interface rectangles adapt when the window's shape changes. Each layout test builds a
 * small canvas with UiWorld.Build, sets the screen's width and height afterwards, and then reads
 * Rect without running a frame, so rectangles must follow the current size on demand.
 * AnchoringTests covers the mapping between window and reference units and the anchors;
 * AspectFitTests covers rectangles that hold a fixed ratio, and their children. The two comparers
 * at the end let the assertions accept small rounding errors.
 */
using System.Numerics;

namespace Squadfire.Engine.Tests.UI;

/// <summary>The interface fills windows of any shape from 4:3 to 21:9: corners stay in corners, no bands.</summary>
public class AnchoringTests
{
    /// <summary>
    /// The expected sizes follow from one scale, the smaller of w / 1920 and h / 1080, by which
    /// both sides are divided. For 1024 x 768 that is min(0.533, 0.711) = 0.533, giving 1920 x
    /// 1440; for 3440 x 1440 it is 1.333, giving 2580 x 1080.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920f, 1080f)]
    [InlineData(1280, 720, 1920f, 1080f)]
    [InlineData(1024, 768, 1920f, 1440f)]
    [InlineData(2560, 1080, 2560f, 1080f)]
    [InlineData(3440, 1440, 2580f, 1080f)]
    [InlineData(1080, 1920, 1920f, 3413.33f)]
    public void The_reference_area_takes_the_windows_shape_with_its_shorter_side_at_the_reference(int w, int h, float refW, float refH)
    {
        var s = new ScreenInfo { Width = w, Height = h };
        Assert.Equal(refW, s.ReferenceSize.X, 1);
        Assert.Equal(refH, s.ReferenceSize.Y, 1);
        // The reference area covers the whole window and maps back exactly.
        Assert.Equal(new Vector2(w, h), s.ReferenceToWindow(s.ReferenceSize), new Vector2Comparer(0.01f));
        // A round trip from an inner point catches an offset or a scale applied in one direction
        // only, which the far corner alone could miss.
        Assert.Equal(new Vector2(10, 20), s.WindowToReference(s.ReferenceToWindow(new Vector2(10, 20))), new Vector2Comparer(0.01f));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Controls_anchored_to_corners_and_edges_touch_the_windows_own(int w, int h)
    {
        RectTransform? topBar = null, bottomRight = null, centre = null, full = null;
        var engine = UiWorld.Build(c =>
        {
            topBar = Ui.Image(c, "Top Bar", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 90))).RectTransform;
            bottomRight = Ui.Image(c, "Corner", UiPlace.Anchored(UiAnchor.BottomRight, new(-20, -20), new(200, 200))).RectTransform;
            centre = Ui.Image(c, "Centre", UiPlace.Centered(100, 100)).RectTransform;
            full = Ui.Image(c, "Dim", UiPlace.Stretch()).RectTransform;
        });
        var s = engine.Screen;
        s.Width = w;
        s.Height = h;
        // Rect is in reference units, so both corners are converted before comparing with window
        // pixels; the size is the difference of the converted corners.
        Rect Window(RectTransform r) => new(s.ReferenceToWindow(r.Rect.Min), s.ReferenceToWindow(r.Rect.Max) - s.ReferenceToWindow(r.Rect.Min));

        var bar = Window(topBar!);
        Assert.Equal(0f, bar.Y, 2);
        Assert.Equal(0f, bar.X, 2);
        Assert.Equal(w, bar.Width, 1);
        var corner = Window(bottomRight!);
        // The 20-unit margin shrinks or grows with the window: at 1024 x 768 it is 20 x 0.533,
        // about 10.7 pixels.
        float gap = 20f * s.UiScale;
        Assert.Equal(w - gap, corner.X + corner.Width, 1);
        Assert.Equal(h - gap, corner.Y + corner.Height, 1);
        var mid = Window(centre!);
        Assert.Equal(w / 2f, mid.X + mid.Width / 2f, 1);
        Assert.Equal(h / 2f, mid.Y + mid.Height / 2f, 1);
        var dim = Window(full!);
        Assert.Equal((0f, 0f, (float)w, (float)h), (dim.X, dim.Y, dim.Width, dim.Height));
    }
}

/// <summary>
/// The rows can be worked out from the reference area. In 1920 x 1440, FitInside at 16:9 keeps the
/// width, gives a height of 1080 and leaves (1440 - 1080) / 2 = 180 above. Envelope keeps the
/// height instead, so the width is 2560 and x is (1920 - 2560) / 2 = -320. A ratio that is NaN or
/// negative leaves the rectangle filling its area, as None does.
/// </summary>
public class AspectFitTests
{
    // A 16:9 picture and a square lens in the windows they meet: the rectangle keeps its shape, centred on the pivot.
    [Theory]
    [InlineData(1024, 768, AspectFit.FitInside, 16f / 9f, 0f, 180f, 1920f, 1080f)]
    [InlineData(2560, 1080, AspectFit.FitInside, 16f / 9f, 320f, 0f, 1920f, 1080f)]
    [InlineData(1920, 1080, AspectFit.FitInside, 16f / 9f, 0f, 0f, 1920f, 1080f)]
    [InlineData(1024, 768, AspectFit.Envelope, 16f / 9f, -320f, 0f, 2560f, 1440f)]
    [InlineData(2560, 1080, AspectFit.Envelope, 16f / 9f, 0f, -180f, 2560f, 1440f)]
    [InlineData(1024, 768, AspectFit.HeightControlsWidth, 1f, 240f, 0f, 1440f, 1440f)]
    [InlineData(2560, 1080, AspectFit.HeightControlsWidth, 1f, 740f, 0f, 1080f, 1080f)]
    [InlineData(2560, 1080, AspectFit.WidthControlsHeight, 2560f / 540f, 0f, 270f, 2560f, 540f)]
    [InlineData(1024, 768, AspectFit.None, 1f, 0f, 0f, 1920f, 1440f)]
    [InlineData(1024, 768, AspectFit.FitInside, float.NaN, 0f, 0f, 1920f, 1440f)]
    [InlineData(1024, 768, AspectFit.FitInside, -2f, 0f, 0f, 1920f, 1440f)]
    public void A_rectangle_keeps_its_shape_inside_its_anchors_area(int w, int h, AspectFit fit, float ratio, float x, float y, float width, float height)
    {
        RectTransform? kept = null;
        var engine = UiWorld.Build(c => kept = Ui.Node(c, "Kept", UiPlace.Stretch()).KeepAspect(fit, ratio));
        engine.Screen.Width = w;
        engine.Screen.Height = h;
        var r = kept!.Rect;
        Assert.Equal((x, y, width, height), (r.X, r.Y, r.Width, r.Height), new RectComparer(0.05f));
    }

    [Fact]
    public void Children_of_a_kept_rectangle_keep_their_places_in_it_at_any_window_shape()
    {
        RectTransform? box = null;
        var engine = UiWorld.Build(c =>
        {
            var picture = Ui.Node(c, "Picture", UiPlace.Stretch()).KeepAspect(AspectFit.FitInside, 16f / 9f);
            box = Ui.Node(picture, "Tick Box", UiPlace.At(300, 690, 86, 86));
        });
        // dx and dy are the picture's own offset in each window, 180 = (1440 - 1080) / 2 and 320 =
        // (2560 - 1920) / 2. The picture is 1920 x 1080 in all three, so the box moves with it and
        // its size stays 86.
        foreach (var (w, h, dx, dy) in new[] { (1920, 1080, 0f, 0f), (1024, 768, 0f, 180f), (2560, 1080, 320f, 0f) })
        {
            engine.Screen.Width = w;
            engine.Screen.Height = h;
            Assert.Equal(new Vector2(300 + dx, 690 + dy), box!.Rect.Position, new Vector2Comparer(0.05f));
            Assert.Equal(new Vector2(86, 86), box.Rect.Size, new Vector2Comparer(0.05f));
        }
    }
}

/// <summary>
/// The tolerance applies to each of the four numbers separately, so one bad edge fails the
/// comparison however close the others are.
/// </summary>
internal sealed class RectComparer(float tolerance) : IEqualityComparer<(float, float, float, float)>
{
    public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
        MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance &&
        MathF.Abs(a.Item3 - b.Item3) <= tolerance && MathF.Abs(a.Item4 - b.Item4) <= tolerance;
    /// <summary>
    /// Values within the tolerance count as equal and equal values must share a hash code, so a
    /// constant is the one result that keeps that rule.
    /// </summary>
    public int GetHashCode((float, float, float, float) v) => 0;
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    /// <summary>
    /// The tolerance is the straight-line distance between the points, not a limit for each axis.
    /// </summary>
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector2 v) => 0;
}
