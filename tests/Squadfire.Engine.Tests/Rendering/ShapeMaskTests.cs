/*
 * Checks ShapeMask.Draw, which turns an inside-or-outside test into a texture whose alpha holds
 * the shape, and the Shapes functions that serve as such tests. The mask tests read single pixels
 * back through Alpha; the last theory calls Shapes directly with one point at a time. Both use
 * coordinates from -1 to 1 across each side, with y running down.
 */
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Rendering;

public sealed class ShapeMaskTests
{
    /// <summary>
    /// Pixels are four bytes each, row by row, with alpha last: (16, 16) in a 32-wide texture is
    /// byte (16 * 32 + 16) * 4 + 3 = 2115.
    /// </summary>
    private static byte Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    [Fact]
    public void A_disc_is_solid_white_inside_clear_outside_and_smooth_at_its_edge()
    {
        var t = ShapeMask.Draw(32, 32, "disc", (x, y) => Shapes.Circle(x, y, 0, 0, 0.8f));
        Assert.Equal(255, Alpha(t, 16, 16));
        Assert.Equal(0, Alpha(t, 0, 0));
        Assert.Equal((byte)255, t.Pixels[(16 * 32 + 16) * 4]);
        // The corner is fully clear, yet its first byte is still 255. Keeping clear pixels white
        // stops filtering from drawing a dark fringe round the shape.
        Assert.Equal((byte)255, t.Pixels[0]);
        Assert.False(t.Repeat);
        // Somewhere along the row through the centre the edge is partly covered.
        Assert.Contains(Enumerable.Range(0, 32), x => Alpha(t, x, 16) is > 0 and < 255);
    }

    [Theory]
    [InlineData(32, 32)]
    [InlineData(64, 32)]
    [InlineData(16, 48)]
    public void Minus_one_to_one_spans_each_side_and_y_runs_down(int width, int height)
    {
        // The top-left quarter only.
        var t = ShapeMask.Draw(width, height, "quarter", (x, y) => x < 0 && y < 0);
        // Looks at the pixels on both sides of the middle lines: at 16x48, (7, 23) is solid while
        // (8, 23) and (7, 24) are clear. The unequal sizes would expose a swapped width and
        // height.
        Assert.Equal(255, Alpha(t, width / 2 - 1, height / 2 - 1));
        Assert.Equal(0, Alpha(t, width / 2, height / 2 - 1));
        Assert.Equal(0, Alpha(t, width / 2 - 1, height / 2));
        Assert.Equal(255, Alpha(t, 0, 0));
        Assert.Equal(0, Alpha(t, width - 1, height - 1));
    }

    [Fact]
    public void The_samples_set_how_finely_an_edge_is_shaded()
    {
        bool Half(float x, float y) => x < 0.05f;
        var one = ShapeMask.Draw(20, 4, "one", Half, samples: 1);
        // Twenty texels across a span of 2 are 0.1 wide each. With one sample a texel is either in
        // or out, so no grey can appear.
        Assert.All(Enumerable.Range(0, 20), x => Assert.True(Alpha(one, x, 0) is 0 or 255));
        // Four samples a side make 16 in a texel. With 8 inside, the alpha is 255 * 8 / 16 = 127,
        // as integer division drops the half.
        var four = ShapeMask.Draw(20, 4, "four", Half, samples: 4);
        // x = 0.05 falls in texel 10 (0 .. 0.1): half its samples inside.
        Assert.Equal(255 * 8 / 16, Alpha(four, 10, 0));
        // Zero samples would leave nothing to average, so the call must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => ShapeMask.Draw(4, 4, "none", Half, samples: 0));
    }

    /// <summary>
    /// Most points sit just to one side of an edge. The segment's 0.16 is a half-width with rounded
    /// ends, so it reaches x = 0.96 and holds 0.95, but not y = 0.2. The two notch points lie 36
    /// degrees from the top tip, 0.45 and 0.35 from the centre, so the star's inner corner must
    /// fall between them.
    /// </summary>
    [Theory]
    [InlineData("circle", 0.5f, 0f, true)]
    [InlineData("circle", 0.6f, 0.6f, false)]
    [InlineData("ring", 0f, 0f, false)]
    [InlineData("ring", 0.7f, 0f, true)]
    [InlineData("box edge", 1f, -1f, true)]
    [InlineData("box", 1.01f, 0f, false)]
    [InlineData("ellipse", 0.75f, 0f, true)]
    [InlineData("ellipse", 0f, 0.45f, false)]
    [InlineData("segment end", 0.95f, 0f, true)]
    [InlineData("segment", 0.5f, 0.2f, false)]
    [InlineData("triangle cw", 0f, 0.2f, true)]
    [InlineData("triangle ccw", 0f, 0.2f, true)]
    [InlineData("triangle ccw", 0.9f, 0.9f, false)]
    [InlineData("u-shape arm", -0.8f, 0f, true)]
    [InlineData("u-shape notch", 0f, -0.5f, false)]
    [InlineData("u-shape base", 0f, 0.8f, true)]
    [InlineData("star centre", 0f, 0f, true)]
    [InlineData("star top tip", 0f, -0.85f, true)]
    [InlineData("star beyond tip", 0f, -0.95f, false)]
    [InlineData("star under top tip", 0f, 0.85f, false)]
    [InlineData("star notch", 0.2645f, -0.364f, false)]
    [InlineData("star inside notch", 0.206f, -0.283f, true)]
    public void Each_shape_holds_the_points_it_should(string shape, float x, float y, bool inside)
    {
        // The words after a shape's name only label the point. Names not listed fall through to
        // the U polygon, so a mistyped one would be tested as a U. The two triangles have the same
        // corners in opposite order, as winding must not matter.
        bool got = shape switch
        {
            "circle" => Shapes.Circle(x, y, 0, 0, 0.5f),
            "ring" => Shapes.Ring(x, y, 0, 0, 0.5f, 0.8f),
            "box edge" or "box" => Shapes.Box(x, y, -1, -1, 1, 1),
            "ellipse" => Shapes.Ellipse(x, y, 0, 0, 0.8f, 0.4f),
            "segment end" or "segment" => Shapes.Segment(x, y, -0.8f, 0, 0.8f, 0, 0.16f),
            "triangle cw" => Shapes.Triangle(x, y, -0.5f, 0.5f, 0f, -0.5f, 0.5f, 0.5f),
            "triangle ccw" => Shapes.Triangle(x, y, 0.5f, 0.5f, 0f, -0.5f, -0.5f, 0.5f),
            "star centre" or "star top tip" or "star beyond tip" or "star under top tip" or "star notch" or "star inside notch" => Shapes.Star(x, y, 0.9f),
            // A U opening upwards (y down): two arms on a base.
            _ => Shapes.Polygon(x, y, -1f, -1f, -0.6f, -1f, -0.6f, 0.5f, 0.6f, 0.5f, 0.6f, -1f, 1f, -1f, 1f, 1f, -1f, 1f),
        };
        Assert.Equal(inside, got);
    }
}
