/*
 * Draws charts into one in-memory RGB byte array and encodes it as a PNG. The constructor
 * allocates the array and paints the background; lines, dots and both directions of text then
 * break down into Fill calls, and Fill clips its rectangle and stores pixels through Set. Shapes
 * that run partly or wholly off the canvas are therefore cut at the edge instead of failing.
 * Colours overwrite without blending, so the order of calls decides what lies on top, and SavePng
 * writes whatever has been drawn by then.
 */
using StbImageWriteSharp;

namespace Squadfire.Balance;

/// <summary>
/// A small RGB raster for charts: filled rectangles, lines, dots and text in a built-in 5 x 7 pixel font (capitals,
/// digits and a few signs; small letters are drawn as capitals), saved as PNG.
/// </summary>
public sealed class PlotCanvas
{
    public readonly record struct Rgb(byte R, byte G, byte B);

    /// <summary>
    /// Rows run from top to bottom with three bytes a pixel in R, G, B order. On a canvas 100
    /// pixels wide, pixel (2, 1) starts at byte (1 * 100 + 2) * 3 = 306.
    /// </summary>
    private readonly byte[] _pixels;

    public PlotCanvas(int width, int height, Rgb background)
    {
        // The upper limit also keeps the array size within an int: 8192 * 8192 * 3 is 201,326,592.
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) throw new ArgumentOutOfRangeException(nameof(width), "a canvas is 1 to 8192 pixels a side");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 3];
        // Width and Height must be set before this call, because Fill clips against them and would
        // paint nothing while they are still 0.
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The caller keeps x and y inside the canvas. Set drops outside points, but here x equal to
    /// Width lands on the first pixel of the next row.
    /// </summary>
    public Rgb Get(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return new Rgb(_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    public void Set(int x, int y, Rgb c)
    {
        // The cast to uint tests both ends with one comparison: -1 becomes 4294967295, which is
        // not below Width, so the point is dropped.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        _pixels[i] = c.R;
        _pixels[i + 1] = c.G;
        _pixels[i + 2] = c.B;
    }

    public void Fill(int x, int y, int w, int h, Rgb c)
    {
        // Clipping the bounds up front means the parts outside the canvas cost no loop turns. The
        // right and bottom edges are exclusive: x = -2 with w = 5 paints columns 0, 1 and 2. A
        // zero or negative size paints nothing.
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++) Set(xx, yy, c);
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide (a square pen).</summary>
    public void Line(float x0, float y0, float x1, float y1, Rgb c, int thickness = 1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        // One step per pixel of the longer axis leaves no gaps: (0, 0) to (10, 4) takes 10 steps,
        // and step 5 lands on (5, 2). The minimum of 1 avoids dividing by zero when both ends
        // coincide, so such a line still paints one pen mark.
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dy))));
        int half = thickness / 2;
        for (int i = 0; i <= steps; i++)
        {
            int x = (int)MathF.Round(x0 + dx * i / steps), y = (int)MathF.Round(y0 + dy * i / steps);
            // An odd pen is centred on the point and an even one leans left and up: thickness 3
            // covers x-1 to x+1, thickness 2 covers x-1 and x.
            Fill(x - half, y - half, thickness, thickness, c);
        }
    }

    /// <summary>A filled square dot centred on (x, y).</summary>
    public void Dot(float x, float y, int size, Rgb c) => Fill((int)MathF.Round(x) - size / 2, (int)MathF.Round(y) - size / 2, size, size, c);

    /// <summary>Width in pixels of a text at a scale.</summary>
    public static int TextWidth(string text, int scale = 1) => text.Length * 6 * scale - scale;

    /// <summary>Draws text with its top-left corner at (x, y), each font pixel <paramref name="scale"/> pixels square.</summary>
    public void Text(int x, int y, string text, Rgb c, int scale = 1)
    {
        foreach (char ch in text)
        {
            // Seven strings of five characters, top row first. Positions without '#' are skipped,
            // so whatever lies behind the text shows through.
            var rows = Glyph(ch);
            for (int r = 0; r < 7; r++)
                for (int col = 0; col < 5; col++)
                    if (rows[r][col] == '#') Fill(x + col * scale, y + r * scale, scale, scale, c);
            // Five font pixels for the glyph and one for the gap. TextWidth relies on this advance
            // and takes off the last gap: two characters at scale 2 measure 2 * 12 - 2 = 22
            // pixels. A line break does not start a new line; it is drawn as '?'.
            x += 6 * scale;
        }
    }

    /// <summary>Text turned a quarter to the left (reads bottom to top), its bottom-left corner at (x, y).</summary>
    public void TextUp(int x, int y, string text, Rgb c, int scale = 1)
    {
        foreach (char ch in text)
        {
            var rows = Glyph(ch);
            // For the quarter turn, glyph rows run to the right and glyph columns run upwards.
            // Fill wants a top-left corner, hence col + 1: with y = 100 and scale 2, column 0
            // covers pixel rows 98 and 99, just above y.
            for (int r = 0; r < 7; r++)
                for (int col = 0; col < 5; col++)
                    if (rows[r][col] == '#') Fill(x + r * scale, y - (col + 1) * scale, scale, scale, c);
            y -= 6 * scale;
        }
    }

    /// <summary>Writes the picture as a PNG file.</summary>
    public void SavePng(string path)
    {
        // An existing file is overwritten, and the folder must already exist.
        using var stream = File.Create(path);
        // The colour format given here has to match the three-byte layout that Set writes.
        new ImageWriter().WritePng(_pixels, Width, Height, ColorComponents.RedGreenBlue, stream);
    }

    /// <summary>
    /// Characters without a glyph come out as '?', so labels with unexpected signs still draw. The
    /// '?' entry must stay in the table, as this fallback looks it up directly.
    /// </summary>
    private static string[] Glyph(char ch)
    {
        ch = char.ToUpperInvariant(ch);
        return Font.TryGetValue(ch, out var g) ? g : Font['?'];
    }

    /// <summary>
    /// Text and TextUp index with fixed limits, so a new entry needs seven strings of at least five
    /// characters or drawing it throws. Letters are keyed by their capitals, because Glyph converts
    /// before it looks up.
    /// </summary>
    private static readonly Dictionary<char, string[]> Font = new()
    {
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
        [','] = [".....", ".....", ".....", ".....", ".##..", "..#..", ".#..."],
        [':'] = [".....", ".##..", ".##..", ".....", ".##..", ".##..", "....."],
        [';'] = [".....", ".##..", ".##..", ".....", ".##..", "..#..", ".#..."],
        ['\''] = ["..#..", "..#..", ".#...", ".....", ".....", ".....", "....."],
        ['-'] = [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        ['+'] = [".....", "..#..", "..#..", "#####", "..#..", "..#..", "....."],
        ['%'] = ["##...", "##..#", "...#.", "..#..", ".#...", "#..##", "...##"],
        ['/'] = [".....", "....#", "...#.", "..#..", ".#...", "#....", "....."],
        ['('] = ["...#.", "..#..", ".#...", ".#...", ".#...", "..#..", "...#."],
        [')'] = [".#...", "..#..", "...#.", "...#.", "...#.", "..#..", ".#..."],
        ['='] = [".....", ".....", "#####", ".....", "#####", ".....", "....."],
        ['_'] = [".....", ".....", ".....", ".....", ".....", ".....", "#####"],
        ['?'] = [".###.", "#...#", "....#", "...#.", "..#..", ".....", "..#.."],
    };
}
