using Squadfire.Engine;
using Squadfire.Game;
using StbImageWriteSharp;

namespace Squadfire.ArtTool;

/// <summary>Draws the splash and the two consent pictures into the streaming-assets folder (run after changing their layout).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
        using var stream = File.Create(path);
        new ImageWriter().WriteJpg(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, stream, 90);
        Console.WriteLine($"wrote {path} ({canvas.Width}x{canvas.Height})");
    }
}

/// <summary>The three pictures, laid out in reference units (1920x1080) scaled to the picture.</summary>
internal static class Pictures
{
    private static readonly Rgb Accent = new(245, 163, 33), TextMain = new(245, 242, 230), Dim = new(150, 156, 162), Shade = new(70, 80, 90), Panel = new(16, 20, 25);

    private static float Scale => ConsentLayout.PictureWidth / 1920f;

    public static PixelCanvas Splash()
    {
        var c = Backdrop();
        // Crossed bands and a target ring behind the title.
        c.Ring(512, 250, 150, 12, Shade);
        c.Ring(512, 250, 95, 8, Shade);
        c.Rect(340, 244, 344, 12, Shade);
        c.Rect(506, 78, 12, 344, Shade);
        c.TextCentered(512, 200, ConsentLayout.SplashTitle, Accent, 11);
        c.TextCentered(512, 320, ConsentLayout.SplashTagline, TextMain, 4);
        c.TextCentered(512, 500, "LOADING", Dim, 3);
        return c;
    }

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
        int x0 = (int)(bx * s), y0 = (int)(by * s), w = (int)(bw * s), h = (int)(bh * s);
        c.Rect(x0, y0, w, h, TextMain);
        c.Rect(x0 + 5, y0 + 5, w - 10, h - 10, Panel);
        if (ticked)
        {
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
            var col = ((byte)(18 + 20 * t), (byte)(24 + 18 * t), (byte)(30 + 12 * t));
            c.Rect(0, y, c.Width, 1, col);
        }
        for (int x = -c.Height; x < c.Width; x += 48)
            c.Line(x, c.Height, x + c.Height, 0, new Rgb(30, 36, 42));
        return c;
    }
}
