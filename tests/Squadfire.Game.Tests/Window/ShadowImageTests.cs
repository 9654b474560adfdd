using System.Numerics;
using Squadfire.Samples;
using StbImageSharp;

namespace Squadfire.Game.Tests.Window;

/// <summary>
/// Rendered pictures of the lighting showcase: a lit box darkens the floor where its shadow should fall by the sun's
/// direction, and nowhere else; with the shadow map off (the low preset) the floor there is lit.
/// </summary>
public class ShadowImageTests
{
    private const int W = 1280, H = 720;

    // On the floor behind the 1 x 3 x 1 box, which the sun (45 degrees up, shining along +Z) shades from z 0.5 to 3.5.
    private static readonly Vector3[] InShadow = [new(0.2f, 0f, 2.2f), new(0.25f, 0f, 3.0f), new(0.1f, 0f, 1.6f)];
    // Lit floor round it: beside the shadow, past its end, and in front of the box.
    private static readonly Vector3[] Lit = [new(1.7f, 0f, 2.2f), new(0.2f, 0f, 4.6f), new(-1.2f, 0f, -1.6f), new(2.2f, 0f, 0.8f)];

    private static ImageResult Render(string quality)
    {
        Assert.True(WindowRun.CanRun(out var why), $"CI=true needs a display or Xvfb: {why}");
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-shadow-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "frame.png");
        try
        {
            var (code, output) = WindowRun.Run("--scene", LightingShowcase.Name, "--width", W.ToString(), "--height", H.ToString(), "--frames", "12",
                "--quality", quality, "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit code {code}; output:\n{output}");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((W, H), (img.Width, img.Height));
            return img;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static float Brightness(ImageResult img, Vector3 floorPoint)
    {
        var p = LightingShowcase.ScreenPoint(floorPoint, W, H);
        int x = (int)p.X, y = (int)p.Y;
        Assert.InRange(x, 2, W - 3);
        Assert.InRange(y, 2, H - 3);
        // A 5 x 5 average smooths the soft edge and the dithering of the driver.
        float sum = 0f;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int i = ((y + dy) * img.Width + x + dx) * 3;
                sum += img.Data[i] + img.Data[i + 1] + img.Data[i + 2];
            }
        return sum / 75f;
    }

    [WindowFact]
    public void A_lit_box_darkens_the_floor_where_the_sun_casts_its_shadow()
    {
        var img = Render("medium");
        float lit = Lit.Min(p => Brightness(img, p));
        foreach (var p in InShadow)
        {
            float shade = Brightness(img, p);
            Assert.True(shade < lit * 0.72f, $"the floor at {p} ({shade:0}) is not in shadow against the lit floor ({lit:0})");
        }
        // The lit samples agree with one another: nothing else shades the floor.
        float most = Lit.Max(p => Brightness(img, p));
        Assert.True(most - lit < lit * 0.12f, $"the lit floor varies from {lit:0} to {most:0}");
    }

    [WindowFact]
    public void Without_the_shadow_map_the_floor_behind_the_box_is_lit()
    {
        var img = Render("low");
        float lit = Lit.Average(p => Brightness(img, p));
        foreach (var p in InShadow)
        {
            float shade = Brightness(img, p);
            Assert.True(MathF.Abs(shade - lit) < lit * 0.12f, $"the floor at {p} ({shade:0}) differs from the lit floor ({lit:0}) with shadows off");
        }
    }
}
