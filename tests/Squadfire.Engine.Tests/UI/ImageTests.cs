/*
 * Tests the shapes an Image computes for drawing: the part a linear or radial fill leaves visible,
 * and the rectangle a texture gets when its aspect is kept. MakeImage places the image on a canvas
 * in a test scene; each test then sets properties and reads the geometry straight back, without
 * stepping frames itself.
 */
using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.UI;

public class ImageTests
{
    private sealed record Tex(int Width, int Height) : IUiTexture;

    private static Image MakeImage(Rect r)
    {
        Image img = null!;
        TestWorld.WithScene(_ => img = Ui.Image(Ui.Canvas(), "Bar", r));
        return img;
    }

    /// <summary>
    /// Origin 1 of a horizontal fill measures from the right edge: 0.25 of 200 is 50, so the area
    /// starts at 100 + 200 - 50 = 250.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 100f, 100f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 250f, 100f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 100f, 150f, 200f, 50f)] // from the bottom
    [InlineData(FillMethod.Vertical, 1, 0.5f, 100f, 100f, 200f, 50f)] // from the top
    public void LinearFillShowsTheFilledPart(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var img = MakeImage(new Rect(100, 100, 200, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var (area, _) = img.GetLinearFill();
        Assert.Equal(new Rect(x, y, w, h), area);
    }

    [Fact]
    public void FillAmountIsClamped()
    {
        var img = MakeImage(new Rect(0, 0, 10, 10));
        img.FillAmount = 3;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -1;
        Assert.Equal(0f, img.FillAmount);
    }

    [Fact]
    public void RadialFillQuarterFromTheTopClockwiseCoversTheTopRightQuadrant()
    {
        var img = MakeImage(new Rect(0, 0, 100, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = 2;
        img.FillAmount = 0.25f;
        var pts = new List<Vector2>();
        img.GetRadialFillPolygon(pts);
        // The centre comes first, then the outline clockwise from the top middle; points are
        // compared by index, so order counts.
        var expected = new[] { new Vector2(50, 50), new Vector2(50, 0), new Vector2(100, 0), new Vector2(100, 50) };
        Assert.Equal(expected.Length, pts.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].X, pts[i].X, 3);
            Assert.Equal(expected[i].Y, pts[i].Y, 3);
        }
        // The list still holds four points, so an empty fill has to clear it too.
        img.FillAmount = 0;
        img.GetRadialFillPolygon(pts);
        Assert.Empty(pts);
    }

    [Fact]
    public void PreserveAspectFitsTheTextureInsideTheRect()
    {
        var img = MakeImage(new Rect(0, 0, 400, 100));
        img.Texture = new Tex(200, 100);
        img.PreserveAspect = true;
        // Height limits the fit: at 100 high a 2:1 texture is 200 wide, and the spare 200 is split
        // evenly, giving x = 100.
        Assert.Equal(new Rect(100, 0, 200, 100), img.GetDrawRect());
    }
}
