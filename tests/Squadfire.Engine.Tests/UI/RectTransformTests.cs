/*
 * Tests how a RectTransform turns anchors, pivot, position, size and scale into a rectangle in the
 * 1920x1080 reference area, with y growing downward. Each test builds nodes under a root canvas,
 * then reads Rect after setup or after changing a property, without stepping a frame in between.
 * Parent rectangles and scales feed into their children, so the nested case checks both levels
 * together.
 */
using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, scale -> rect in the 1920x1080 canvas (y down).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 1f, 910f, 515f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 1f, 10f, 20f, 30f, 40f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 100f, 1f, 1810f, 970f, 100f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 1f, 10f, 10f, 1900f, 1060f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 100f, 1f, 0f, 980f, 1920f, 100f)] // bar along the bottom
    [InlineData(0f, 0f, 0f, 1f, 0f, 0.5f, 40f, 0f, 200f, 0f, 1f, 40f, 0f, 200f, 1080f)] // full-height column
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 2f, 860f, 440f, 200f, 200f)] // scaled about the centre
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 100f, 200f, 200f, 0.5f, 100f, 100f, 100f, 100f)] // scaled about the top-left pivot
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 0f, 960f, 540f, 0f, 0f)] // scale 0 hides
    public void LaysOutFromAnchorsPivotSizeAndScale(float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY,
        float posX, float posY, float sizeX, float sizeY, float scale, float x, float y, float w, float h)
    {
        RectTransform rt = null!;
        TestWorld.WithScene(_ =>
        {
            var canvas = Ui.Canvas();
            rt = Ui.Node(canvas, "Box", new UiPlace(new(aminX, aminY), new(amaxX, amaxY), new(pivX, pivY), new(posX, posY), new(sizeX, sizeY)));
            rt.Transform.LocalScale = new Vector3(scale, scale, 1);
        });
        var r = rt.Rect;
        Assert.Equal(new[] { x, y, w, h }, new[] { r.X, r.Y, r.Width, r.Height });
        // Scale 0 still gives a position, the pivot point, but no area, so the rectangle must
        // report itself empty.
        Assert.Equal(scale == 0f, r.IsEmpty);
    }

    [Fact]
    public void NestedRectsLayOutInsideTheirParentAndInheritItsScale()
    {
        RectTransform parent = null!, inset = null!, corner = null!;
        TestWorld.WithScene(_ =>
        {
            var canvas = Ui.Canvas();
            parent = Ui.Node(canvas, "Parent", UiPlace.Centered(400, 200));
            inset = Ui.Node(parent, "Inset", UiPlace.Stretch(10));
            corner = Ui.Node(parent, "Corner", UiPlace.At(40, 20, 80, 40));
        });
        Assert.Equal(new Rect(760, 440, 400, 200), parent.Rect);
        Assert.Equal(new Rect(770, 450, 380, 180), inset.Rect);
        Assert.Equal(new Rect(800, 460, 80, 40), corner.Rect);

        // The parent shrinks about its centre (960, 540), moving its corner to (860, 490). The
        // child's offset and size halve as well: x = 860 + 40 * 0.5 = 880 and y = 490 + 20 * 0.5 =
        // 500.
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(860, 490, 200, 100), parent.Rect);
        Assert.Equal(new Rect(880, 500, 40, 20), corner.Rect);
        Assert.Equal(new Rect(800, 460, 80, 40), corner.LocalRect); // before scaling
    }

    [Fact]
    public void ARootCanvasFillsTheReferenceAreaWhateverItsOwnSettings()
    {
        Canvas canvas = null!;
        TestWorld.WithScene(_ => canvas = Ui.Canvas());
        var rt = canvas.GetComponent<RectTransform>()!;
        // These values would shrink and move an ordinary node; a root canvas has to ignore them.
        rt.SizeDelta = new Vector2(5, 5);
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        Assert.Equal(new Rect(0, 0, 1920, 1080), rt.Rect);
    }

    [Fact]
    public void OffsetsMoveEdgesIndependently()
    {
        RectTransform rt = null!;
        TestWorld.WithScene(_ => rt = Ui.Node(Ui.Canvas(), "Bar", UiPlace.Stretch()));
        rt.OffsetMin = new Vector2(100, 50);
        rt.OffsetMax = new Vector2(-20, -30);
        // Offsets are measured from the matching anchor corner, so negative maximums pull the far
        // edges inward: 1920 - 100 - 20 = 1800 and 1080 - 50 - 30 = 1000.
        Assert.Equal(new Rect(100, 50, 1800, 1000), rt.Rect);
        // Setting the maximum second must not have disturbed the minimum, so both are read back.
        Assert.Equal(new Vector2(100, 50), rt.OffsetMin);
        Assert.Equal(new Vector2(-20, -30), rt.OffsetMax);
    }
}
