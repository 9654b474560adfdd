/*
 * Draws pictures pixel by pixel on a PixelCanvas and encodes them as JPEG or PNG. Main picks the
 * mode from the first argument: "pairs" hands two screenshot folders to ShotPairs, and anything
 * else is taken as the output folder for the three pictures that Pictures lays out. ShotPairs
 * decodes each matching pair, pastes both onto one canvas and saves it. The exit code is 0 on
 * success, 2 for bad arguments or a missing input folder, and 1 when no pair was made.
 */
using Squadfire.Engine;
using Squadfire.Game;
using StbImageWriteSharp;

namespace Squadfire.ArtTool;

/// <summary>
/// Draws the splash and the two consent pictures into the streaming-assets folder (run after changing their layout);
/// with "pairs [--jpg] BEFORE-DIR AFTER-DIR OUT-DIR [BEFORE-LABEL AFTER-LABEL]" puts each screenshot found in both folders
/// side by side (as JPEG with --jpg, small enough to keep in the repository).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "pairs")
        {
            bool jpg = args.Contains("--jpg");
            // Dropping the flag wherever it stands keeps the folders at positions 1 to 3, so the
            // count of 4 below is "pairs" plus three folders.
            args = args.Where(a => a != "--jpg").ToArray();
            if (args.Length < 4)
            {
                Console.Error.WriteLine("usage: pairs [--jpg] BEFORE-DIR AFTER-DIR OUT-DIR [BEFORE-LABEL AFTER-LABEL]");
                return 2;
            }
            // The labels are independent: a single extra argument replaces only BEFORE.
            return ShotPairs.Make(args[1], args[2], args[3], args.Length > 4 ? args[4] : "BEFORE", args.Length > 5 ? args[5] : "AFTER", jpg);
        }
        string folder = args.Length > 0 ? args[0] : Path.Combine("assets", "streaming");
        Directory.CreateDirectory(folder);
        string prefix = GameConfig.GameIdentifier;
        Write(Path.Combine(folder, prefix + ConsentPictures.Splash), Pictures.Splash());
        Write(Path.Combine(folder, prefix + ConsentPictures.Consent1), Pictures.Consent(ticked: false));
        Write(Path.Combine(folder, prefix + ConsentPictures.Consent2), Pictures.Consent(ticked: true));
        return 0;
    }

    private static void Write(string path, PixelCanvas canvas)
    {
        // File.Create empties an existing file, so a rerun replaces the old picture.
        using var stream = File.Create(path);
        new ImageWriter().WriteJpg(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, stream, 90);
        Console.WriteLine($"wrote {path} ({canvas.Width}x{canvas.Height})");
    }
}

/// <summary>Before and after screenshots of the same screen side by side, each under a label, as one PNG per pair.</summary>
internal static class ShotPairs
{
    /// <summary>
    /// Pixels between the two shots, and the height of the label strip above them. Two 1280x720
    /// shots give a canvas of 1280 + 16 + 1280 = 2576 by 44 + 720 = 764.
    /// </summary>
    private const int Gap = 16, Strip = 44;

    public static int Make(string beforeDir, string afterDir, string outDir, string beforeLabel, string afterLabel, bool jpg = false)
    {
        if (!Directory.Exists(beforeDir) || !Directory.Exists(afterDir))
        {
            Console.Error.WriteLine($"error: both folders must exist: {beforeDir}, {afterDir}");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        int made = 0;
        // Only the top level of the folder is searched, and ordinal order makes the log the same
        // under any culture.
        foreach (var beforePath in Directory.GetFiles(beforeDir, "*.png").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileName(beforePath);
            string afterPath = Path.Combine(afterDir, name);
            if (!File.Exists(afterPath))
            {
                Console.WriteLine($"{name}: no after shot, skipped");
                continue;
            }
            // A picture that will not decode drops its pair, with the reason already printed by
            // Read, and the loop goes on.
            if (!Read(beforePath, out var before) || !Read(afterPath, out var after)) continue;
            var pair = new PixelCanvas(before.Width + Gap + after.Width, Strip + Math.Max(before.Height, after.Height));
            // This fill stays visible in the strip, the gap and the space under the shorter shot.
            pair.Rect(0, 0, pair.Width, pair.Height, (24, 26, 30));
            Paste(pair, before, 0, Strip);
            Paste(pair, after, before.Width + Gap, Strip);
            pair.Text(12, 8, Label(beforeLabel), (190, 194, 200), 4);
            pair.Text(before.Width + Gap + 12, 8, Label(afterLabel), (245, 163, 33), 4);
            string outPath = Path.Combine(outDir, jpg ? Path.ChangeExtension(name, ".jpg") : name);
            // The block closes the file before the success line is printed.
            using (var stream = File.Create(outPath))
            {
                if (jpg) new ImageWriter().WriteJpg(pair.Pixels, pair.Width, pair.Height, ColorComponents.RedGreenBlue, stream, 85);
                else new ImageWriter().WritePng(pair.Pixels, pair.Width, pair.Height, ColorComponents.RedGreenBlue, stream);
            }
            Console.WriteLine($"wrote {outPath} ({pair.Width}x{pair.Height})");
            made++;
        }
        // Skipped shots do not matter as long as one pair was written.
        return made > 0 ? 0 : 1;
    }

    // The bitmap font has capitals, digits and a little punctuation.
    private static string Label(string s) => new(s.ToUpperInvariant().Select(c => PixelFont.Has(c) ? c : ' ').ToArray());

    /// <summary>
    /// Use the image only when this returns true. A decode error is reported here, but an exception
    /// from reading the file goes up to the caller.
    /// </summary>
    private static bool Read(string path, out Squadfire.Engine.DecodedImage image)
    {
        if (Squadfire.Engine.ImageDecoder.TryDecode(File.ReadAllBytes(path), out image, out var error)) return true;
        Console.Error.WriteLine($"{path}: {error}");
        return false;
    }

    private static void Paste(PixelCanvas into, Squadfire.Engine.DecodedImage image, int x0, int y0)
    {
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                // Four bytes per pixel, rows stored without padding: at width 1280, pixel (2, 1)
                // starts at (1280 + 2) * 4 = 5128. The fourth byte, alpha, is ignored.
                int i = (y * image.Width + x) * 4;
                into.Set(x0 + x, y0 + y, (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]));
            }
    }
}

/// <summary>The three pictures, laid out in reference units (1920x1080) scaled to the picture.</summary>
internal static class Pictures
{
    private static readonly Rgb Accent = new(245, 163, 33), TextMain = new(245, 242, 230), Dim = new(150, 156, 162), Shade = new(70, 80, 90), Panel = new(16, 20, 25);

    /// <summary>
    /// Turns reference units into picture pixels. Only the tick box in Consent uses it; the other
    /// coordinates are picture pixels already and do not follow a change of PictureWidth.
    /// </summary>
    private static float Scale => ConsentLayout.PictureWidth / 1920f;

    public static PixelCanvas Splash()
    {
        var c = Backdrop();
        // Crossed bands and a target ring behind the title.
        c.Ring(512, 250, 150, 12, Shade);
        c.Ring(512, 250, 95, 8, Shade);
        // Both bands are centred on the rings at (512, 250): 340 + 344 / 2 = 512 and 78 + 344 / 2
        // = 250. Move all four shapes together.
        c.Rect(340, 244, 344, 12, Shade);
        c.Rect(506, 78, 12, 344, Shade);
        c.TextCentered(512, 200, ConsentLayout.SplashTitle, Accent, 11);
        c.TextCentered(512, 320, ConsentLayout.SplashTagline, TextMain, 4);
        c.TextCentered(512, 500, "LOADING", Dim, 3);
        return c;
    }

    /// <summary>
    /// The two versions differ only in the tick mark and the prompt at the bottom, so everything
    /// else stays in place when one replaces the other.
    /// </summary>
    public static PixelCanvas Consent(bool ticked)
    {
        var c = Backdrop();
        float s = Scale;
        c.Rect(40, 30, 944, 400, Panel);
        c.Rect(40, 30, 944, 6, Accent);
        c.TextCentered(512, 70, ConsentLayout.Title, Accent, 6);
        int y = 150;
        foreach (var line in ConsentLayout.Body)
        {
            c.TextCentered(512, y, line.ToUpperInvariant(), TextMain, 3);
            y += 42;
        }
        var (bx, by, bw, bh) = ConsentLayout.TickBox;
        // The casts cut off fractions, and all later tick box drawing works from these whole
        // pixels.
        int x0 = (int)(bx * s), y0 = (int)(by * s), w = (int)(bw * s), h = (int)(bh * s);
        c.Rect(x0, y0, w, h, TextMain);
        // The smaller inner rectangle leaves a 5 pixel frame of the text colour.
        c.Rect(x0 + 5, y0 + 5, w - 10, h - 10, Panel);
        if (ticked)
        {
            // The two strokes must share their middle point. In a 50x50 box the mark runs from
            // (10, 25) down to (20, 38) and up to (42, 8).
            c.Line(x0 + 10, y0 + h / 2, x0 + w * 2 / 5, y0 + h - 12, Accent, 5);
            c.Line(x0 + w * 2 / 5, y0 + h - 12, x0 + w - 8, y0 + 8, Accent, 5);
        }
        c.Text(x0 + w + 24, y0 + h / 2 - 10, ConsentLayout.TickLabel, TextMain, 3);
        if (!ticked) c.TextCentered(512, 470, "TICK THE BOX TO CONTINUE", Dim, 3);
        return c;
    }

    private static PixelCanvas Backdrop()
    {
        var c = new PixelCanvas(ConsentLayout.PictureWidth, ConsentLayout.PictureHeight);
        for (int y = 0; y < c.Height; y++)
        {
            float t = y / (float)c.Height;
            // t runs from 0 at the top to just under 1, so the colour goes from (18, 24, 30) to
            // nearly (38, 42, 42), well inside a byte.
            var col = ((byte)(18 + 20 * t), (byte)(24 + 18 * t), (byte)(30 + 12 * t));
            c.Rect(0, y, c.Width, 1, col);
        }
        // Each stripe rises to the right by the full height, so starting at -Height is what covers
        // the upper left corner. Many end points lie outside the canvas.
        for (int x = -c.Height; x < c.Width; x += 48)
            c.Line(x, c.Height, x + c.Height, 0, new Rgb(30, 36, 42));
        return c;
    }
}
