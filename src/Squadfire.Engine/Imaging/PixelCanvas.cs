namespace Squadfire.Engine;

/// <summary>A colour of a <see cref="PixelCanvas"/>: 8-bit red, green and blue.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static implicit operator Rgb((byte R, byte G, byte B) c) => new(c.R, c.G, c.B);
}

/// <summary>
/// An RGB picture drawn in code for tools and reports (charts, the splash art): rectangles, lines, rings, dots and
/// text in the built-in <see cref="PixelFont"/>. Rows run from the top, three bytes a pixel, ready for an image encoder.
/// Drawing off the edge is clipped.
/// </summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height, Rgb background = default)
    {
        if (width <= 0 || height <= 0 || width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"a canvas is 1 to {ImageDecoder.MaxSide} pixels a side (asked for {width} x {height})");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
        if (background != default) Rect(0, 0, width, height, background);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGB bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public Rgb Get(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return new Rgb(Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public void Set(int x, int y, Rgb c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
    }

    public void Rect(int x, int y, int w, int h, Rgb c)
    {
        for (int yy = Math.Max(0, y); yy < Math.Min(Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(Width, x + w); xx++) Set(xx, yy, c);
    }

    /// <summary>A line drawn with a square pen <paramref name="thickness"/> pixels wide.</summary>
    public void Line(float x0, float y0, float x1, float y1, Rgb c, int thickness = 1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dy))));
        int half = thickness / 2;
        for (int i = 0; i <= steps; i++)
        {
            int x = (int)MathF.Round(x0 + dx * i / steps), y = (int)MathF.Round(y0 + dy * i / steps);
            Rect(x - half, y - half, thickness, thickness, c);
        }
    }

    /// <summary>A ring of outer radius <paramref name="r"/> and the given thickness, centred on (cx, cy).</summary>
    public void Ring(int cx, int cy, int r, int thickness, Rgb c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                int d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 <= r * r && d2 >= (r - thickness) * (r - thickness)) Set(x, y, c);
            }
    }

    /// <summary>A filled square dot centred on (x, y).</summary>
    public void Dot(float x, float y, int size, Rgb c) => Rect((int)MathF.Round(x) - size / 2, (int)MathF.Round(y) - size / 2, size, size, c);

    /// <summary>Width in pixels of a text at a scale (each font pixel <paramref name="scale"/> pixels square).</summary>
    public static int TextWidth(string text, int scale = 1) => text.Length * PixelFont.Advance * scale - scale;

    /// <summary>Text with its top-left corner at (x, y).</summary>
    public void Text(int x, int y, string text, Rgb c, int scale = 1)
    {
        foreach (char ch in text)
        {
            var rows = PixelFont.Glyph(ch);
            for (int r = 0; r < PixelFont.Rows; r++)
                for (int col = 0; col < PixelFont.Columns; col++)
                    if (rows[r][col] == '#') Rect(x + col * scale, y + r * scale, scale, scale, c);
            x += PixelFont.Advance * scale;
        }
    }

    /// <summary>Text centred on <paramref name="cx"/>, its top at <paramref name="y"/>.</summary>
    public void TextCentered(int cx, int y, string text, Rgb c, int scale = 1) => Text(cx - TextWidth(text, scale) / 2, y, text, c, scale);

    /// <summary>Text turned a quarter to the left (it reads bottom to top), its bottom-left corner at (x, y).</summary>
    public void TextUp(int x, int y, string text, Rgb c, int scale = 1)
    {
        foreach (char ch in text)
        {
            var rows = PixelFont.Glyph(ch);
            for (int r = 0; r < PixelFont.Rows; r++)
                for (int col = 0; col < PixelFont.Columns; col++)
                    if (rows[r][col] == '#') Rect(x + r * scale, y - (col + 1) * scale, scale, scale, c);
            y -= PixelFont.Advance * scale;
        }
    }
}

/// <summary>A 5 x 7 pixel font of capitals (small letters are drawn as capitals), digits and common signs; '?' stands in for the rest.</summary>
public static class PixelFont
{
    public const int Columns = 5, Rows = 7, Advance = 6;

    /// <summary>Seven rows of five characters, '#' for a lit pixel.</summary>
    public static string[] Glyph(char ch) => Glyphs.TryGetValue(char.ToUpperInvariant(ch), out var g) ? g : Glyphs['?'];

    public static bool Has(char ch) => Glyphs.ContainsKey(char.ToUpperInvariant(ch));

    private static readonly Dictionary<char, string[]> Glyphs = new()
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
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        ['?'] = [".###.", "#...#", "....#", "...#.", "..#..", ".....", "..#.."],
        ['-'] = [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        ['+'] = [".....", "..#..", "..#..", "#####", "..#..", "..#..", "....."],
        ['='] = [".....", ".....", "#####", ".....", "#####", ".....", "....."],
        ['_'] = [".....", ".....", ".....", ".....", ".....", ".....", "#####"],
        ['%'] = ["##...", "##..#", "...#.", "..#..", ".#...", "#..##", "...##"],
        ['/'] = [".....", "....#", "...#.", "..#..", ".#...", "#....", "....."],
        ['('] = ["...#.", "..#..", ".#...", ".#...", ".#...", "..#..", "...#."],
        [')'] = [".#...", "..#..", "...#.", "...#.", "...#.", "..#..", ".#..."],
    };
}
