/*
 * Checks drawing on a small pixel canvas by reading pixels back and comparing them with a single
 * ink colour. Lit reduces a drawing to the inclusive box around its inked pixels and their number,
 * which the text, line and ring tests compare with sizes worked out by hand.
 */
namespace Squadfire.Engine.Tests.Imaging;

public sealed class PixelCanvasTests
{
    private static readonly Rgb Ink = new(200, 10, 20);

    /// <summary>
    /// With no inked pixel the minimums stay at int.MaxValue, the maximums at -1 and the count at
    /// 0.
    /// </summary>
    private static (int MinX, int MinY, int MaxX, int MaxY, int Count) Lit(PixelCanvas c)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, count = 0;
        for (int y = 0; y < c.Height; y++)
            for (int x = 0; x < c.Width; x++)
                if (c.Get(x, y) == Ink)
                {
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                    count++;
                }
        return (minX, minY, maxX, maxY, count);
    }

    [Theory]
    [InlineData("HH", 1)]
    [InlineData("LEVEL 24", 2)]
    [InlineData("hm", 3)]
    public void Text_covers_the_box_its_width_and_the_font_height_say(string text, int scale)
    {
        var c = new PixelCanvas(200, 40, new Rgb(255, 255, 255));

        c.Text(5, 3, text, Ink, scale);

        var lit = Lit(c);
        Assert.Equal((5, 3), (lit.MinX, lit.MinY));
        // The box is inclusive, hence the -1. The sample texts must have ink on all four sides of
        // their box, or blank edge columns would make the match fail.
        Assert.Equal(5 + PixelCanvas.TextWidth(text, scale) - 1, lit.MaxX);
        Assert.Equal(3 + PixelFont.Rows * scale - 1, lit.MaxY);
    }

    [Fact]
    public void Small_letters_draw_as_capitals_and_unknown_signs_as_a_question_mark()
    {
        Assert.Equal(PixelFont.Glyph('A'), PixelFont.Glyph('a'));
        Assert.Equal(PixelFont.Glyph('?'), PixelFont.Glyph('\u00e9'));
        Assert.All("0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ .,:;'!?-+=_%/()", ch => Assert.True(PixelFont.Has(ch), $"'{ch}'"));
    }

    [Fact]
    public void Drawing_past_the_edges_is_clipped()
    {
        var c = new PixelCanvas(10, 10);

        // Covers -5 to 2 on both axes, so (2, 2) is its last visible corner.
        c.Rect(-5, -5, 8, 8, Ink);
        c.Line(-20f, 9f, 30f, 9f, Ink, 3);
        c.Text(7, 7, "WIDE TEXT OFF THE EDGE", Ink, 4);
        c.TextUp(-3, 20, "UP", Ink);
        // Even the farthest corner is only about 7 pixels from the centre, so a radius of 20 puts
        // the whole ring outside and (5, 5) keeps the background colour.
        c.Ring(5, 5, 20, 2, Ink);

        Assert.Equal(Ink, c.Get(0, 0));
        Assert.Equal(Ink, c.Get(2, 2));
        Assert.Equal(default, c.Get(5, 5));
        Assert.Equal(Ink, c.Get(9, 9));
    }

    [Fact]
    public void A_thick_line_and_a_ring_light_what_they_should()
    {
        var c = new PixelCanvas(41, 41);

        c.Line(0f, 20f, 40f, 20f, Ink, 3);
        // Three rows centred on y 20 are 19 to 21, filled across all 41 columns.
        Assert.Equal((0, 19, 40, 21, 41 * 3), Lit(c));

        c = new PixelCanvas(41, 41);
        c.Ring(20, 20, 10, 2, Ink);
        var ring = Lit(c);
        Assert.Equal((10, 10, 30, 30), (ring.MinX, ring.MinY, ring.MaxX, ring.MaxY));
        Assert.Equal(default, c.Get(20, 20));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(9000, 10)]
    public void A_canvas_of_no_size_or_too_large_is_refused(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelCanvas(w, h));
}
