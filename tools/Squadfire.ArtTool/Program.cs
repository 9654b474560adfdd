using Squadfire.Game;
using StbImageWriteSharp;

namespace Squadfire.ArtTool;

/// <summary>
/// Draws the splash and the two consent pictures into the streaming-assets folder (run after changing their layout);
/// with "pairs BEFORE-DIR AFTER-DIR OUT-DIR [BEFORE-LABEL AFTER-LABEL]" puts each screenshot found in both folders side by side.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "pairs")
        {
            if (args.Length < 4)
            {
                Console.Error.WriteLine("usage: pairs BEFORE-DIR AFTER-DIR OUT-DIR [BEFORE-LABEL AFTER-LABEL]");
                return 2;
            }
            return ShotPairs.Make(args[1], args[2], args[3], args.Length > 4 ? args[4] : "BEFORE", args.Length > 5 ? args[5] : "AFTER");
        }
        string folder = args.Length > 0 ? args[0] : Path.Combine("assets", "streaming");
        Directory.CreateDirectory(folder);
        string prefix = GameConfig.GameIdentifier;
        Write(Path.Combine(folder, prefix + ConsentPictures.Splash), Pictures.Splash());
        Write(Path.Combine(folder, prefix + ConsentPictures.Consent1), Pictures.Consent(ticked: false));
        Write(Path.Combine(folder, prefix + ConsentPictures.Consent2), Pictures.Consent(ticked: true));
        return 0;
    }

    internal static void Write(string path, Canvas canvas)
    {
        using var stream = File.Create(path);
        new ImageWriter().WriteJpg(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, stream, 90);
        Console.WriteLine($"wrote {path} ({canvas.Width}x{canvas.Height})");
    }
}

/// <summary>Before and after screenshots of the same screen side by side, each under a label, as one PNG per pair.</summary>
internal static class ShotPairs
{
    private const int Gap = 16, Strip = 44;

    public static int Make(string beforeDir, string afterDir, string outDir, string beforeLabel, string afterLabel)
    {
        if (!Directory.Exists(beforeDir) || !Directory.Exists(afterDir))
        {
            Console.Error.WriteLine($"error: both folders must exist: {beforeDir}, {afterDir}");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        int made = 0;
        foreach (var beforePath in Directory.GetFiles(beforeDir, "*.png").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(beforePath);
            string afterPath = Path.Combine(afterDir, name);
            if (!File.Exists(afterPath))
            {
                Console.WriteLine($"{name}: no after shot, skipped");
                continue;
            }
            if (!Read(beforePath, out var before) || !Read(afterPath, out var after)) continue;
            var pair = new Canvas(before.Width + Gap + after.Width, Strip + Math.Max(before.Height, after.Height));
            pair.Rect(0, 0, pair.Width, pair.Height, (24, 26, 30));
            Paste(pair, before, 0, Strip);
            Paste(pair, after, before.Width + Gap, Strip);
            pair.Text(Label(beforeLabel), 12, 8, 4, (190, 194, 200));
            pair.Text(Label(afterLabel), before.Width + Gap + 12, 8, 4, (245, 163, 33));
            string outPath = Path.Combine(outDir, name);
            using (var stream = File.Create(outPath))
                new ImageWriter().WritePng(pair.Pixels, pair.Width, pair.Height, ColorComponents.RedGreenBlue, stream);
            Console.WriteLine($"wrote {outPath} ({pair.Width}x{pair.Height})");
            made++;
        }
        return made > 0 ? 0 : 1;
    }

    // The bitmap font has capitals, digits and a little punctuation.
    private static string Label(string s) => new(s.ToUpperInvariant().Select(c => BitmapFont.Has(c) ? c : ' ').ToArray());

    private static bool Read(string path, out Squadfire.Engine.DecodedImage image)
    {
        if (Squadfire.Engine.ImageDecoder.TryDecode(File.ReadAllBytes(path), out image, out var error)) return true;
        Console.Error.WriteLine($"{path}: {error}");
        return false;
    }

    private static void Paste(Canvas into, Squadfire.Engine.DecodedImage image, int x0, int y0)
    {
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                into.Set(x0 + x, y0 + y, (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]));
            }
    }
}

/// <summary>The three pictures, laid out in reference units (1920x1080) scaled to the picture.</summary>
internal static class Pictures
{
    private static readonly (byte R, byte G, byte B) Accent = (245, 163, 33), TextMain = (245, 242, 230), Dim = (150, 156, 162);

    private static float Scale => ConsentLayout.PictureWidth / 1920f;

    public static Canvas Splash()
    {
        var c = Backdrop();
        // Crossed bands and a target ring behind the title.
        c.Ring(512, 250, 150, 12, (70, 80, 90));
        c.Ring(512, 250, 95, 8, (70, 80, 90));
        c.Rect(340, 244, 344, 12, (70, 80, 90));
        c.Rect(506, 78, 12, 344, (70, 80, 90));
        c.TextCentered(ConsentLayout.SplashTitle, 512, 200, 11, Accent);
        c.TextCentered(ConsentLayout.SplashTagline, 512, 320, 4, TextMain);
        c.TextCentered("LOADING", 512, 500, 3, Dim);
        return c;
    }

    public static Canvas Consent(bool ticked)
    {
        var c = Backdrop();
        float s = Scale;
        c.Rect(40, 30, 944, 400, (16, 20, 25));
        c.Rect(40, 30, 944, 6, Accent);
        c.TextCentered(ConsentLayout.Title, 512, 70, 6, Accent);
        int y = 150;
        foreach (var line in ConsentLayout.Body)
        {
            c.TextCentered(line.ToUpperInvariant(), 512, y, 3, TextMain);
            y += 42;
        }
        var (bx, by, bw, bh) = ConsentLayout.TickBox;
        int x0 = (int)(bx * s), y0 = (int)(by * s), w = (int)(bw * s), h = (int)(bh * s);
        c.Rect(x0, y0, w, h, TextMain);
        c.Rect(x0 + 5, y0 + 5, w - 10, h - 10, (16, 20, 25));
        if (ticked)
        {
            c.Line(x0 + 10, y0 + h / 2, x0 + w * 2 / 5, y0 + h - 12, 5, Accent);
            c.Line(x0 + w * 2 / 5, y0 + h - 12, x0 + w - 8, y0 + 8, 5, Accent);
        }
        c.Text(ConsentLayout.TickLabel, x0 + w + 24, y0 + h / 2 - 10, 3, TextMain);
        if (!ticked) c.TextCentered("TICK THE BOX TO CONTINUE", 512, 470, 3, Dim);
        return c;
    }

    private static Canvas Backdrop()
    {
        var c = new Canvas(ConsentLayout.PictureWidth, ConsentLayout.PictureHeight);
        for (int y = 0; y < c.Height; y++)
        {
            float t = y / (float)c.Height;
            var (top, bottom) = (ConsentLayout.BackdropTop, ConsentLayout.BackdropBottom);
            var col = ((byte)(top.R + (bottom.R - top.R) * t), (byte)(top.G + (bottom.G - top.G) * t), (byte)(top.B + (bottom.B - top.B) * t));
            c.Rect(0, y, c.Width, 1, col);
        }
        for (int x = -c.Height; x < c.Width; x += 48)
            c.Line(x, c.Height, x + c.Height, 0, 1, (30, 36, 42));
        return c;
    }
}

/// <summary>An RGB picture with the few drawing steps the pictures need.</summary>
internal sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 3];

    public void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
    }

    public void Rect(int x, int y, int w, int h, (byte, byte, byte) c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Set(i, j, c);
    }

    public void Ring(int cx, int cy, int r, int thickness, (byte, byte, byte) c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                int d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 <= r * r && d2 >= (r - thickness) * (r - thickness)) Set(x, y, c);
            }
    }

    public void Line(int x0, int y0, int x1, int y1, int thickness, (byte, byte, byte) c)
    {
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int k = 0; k <= steps; k++)
        {
            int x = x0 + (x1 - x0) * k / Math.Max(1, steps), y = y0 + (y1 - y0) * k / Math.Max(1, steps);
            Rect(x - thickness / 2, y - thickness / 2, thickness, thickness, c);
        }
    }

    /// <summary>Text in the 5x7 bitmap font, each font pixel drawn as a <paramref name="scale"/>-sized square.</summary>
    public void Text(string text, int x, int y, int scale, (byte, byte, byte) c)
    {
        foreach (char ch in text)
        {
            var rows = BitmapFont.Glyph(ch);
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                    if (rows[row][col] == '#') Rect(x + col * scale, y + row * scale, scale, scale, c);
            x += 6 * scale;
        }
    }

    public void TextCentered(string text, int cx, int y, int scale, (byte, byte, byte) c) =>
        Text(text, cx - text.Length * 6 * scale / 2 + scale / 2, y, scale, c);
}

/// <summary>A small 5x7 capital font: letters, digits and the punctuation the pictures use.</summary>
internal static class BitmapFont
{
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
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
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
        [','] = [".....", ".....", ".....", ".....", ".##..", "..#..", ".#..."],
        ['\''] = ["..#..", "..#..", ".#...", ".....", ".....", ".....", "....."],
        ['-'] = [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        ['?'] = [".###.", "#...#", "....#", "...#.", "..#..", ".....", "..#.."],
        [':'] = [".....", ".##..", ".##..", ".....", ".##..", ".##..", "....."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    public static string[] Glyph(char c) => Glyphs.TryGetValue(char.ToUpperInvariant(c), out var g) ? g : Glyphs['?'];

    public static bool Has(char c) => Glyphs.ContainsKey(char.ToUpperInvariant(c));
}
