using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Window;
using StbImageSharp;

namespace Squadfire.Game.Tests.Menu;

/// <summary>The menu's completion ring as the window draws it: a ring cut at the right angle, not a rectangle.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class RingWindowTests
{
    // One map of four complete: the overall ring is a quarter full, from twelve o'clock to three.
    private const string Progress = """
        { "ints": { "FirstInstall": 1, "TutorialForMainMenu": 1, "PlayBtn": 1, "Mode": 1, "Level": 1, "FirstDay": 1, "Day": 7,
                    "UnlockedLevel_Map5": 24 } }
        """;

    [WindowFact]
    public void A_quarter_full_ring_lights_only_its_arc_and_nothing_outside_the_ring()
    {
        Assert.True(WindowRun.CanRun(out var why), $"CI=true needs a display or Xvfb: {why}");
        Rect ring;
        using (var w = MenuFixture.Menu(s =>
               {
                   MenuFixture.OthersAside(s);
                   s.SetInt("UnlockedLevel_Map5", 24);
               }))
        {
            // Past the panel's fade-in, which scales it.
            w.Advance(1f);
            var image = w.Get<MenuMenuScript>().PercentageCircleMain!.GetComponent<Image>()!;
            Assert.Equal(0.25f, image.FillAmount, 3);
            ring = image.GetDrawRect();
        }

        string dir = Path.Combine(Path.GetTempPath(), "squadfire-ring-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "menu.png");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            File.WriteAllText(Path.Combine(dir, "data", "prefs.json"), Progress);
            var (code, output) = WindowRun.Run("--scene", Maps.MenuScene, "--offline", "--width", "1920", "--height", "1080", "--seconds", "2.5",
                "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit code {code}; output:\n{output}");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1920, 1080), (img.Width, img.Height));

            // The ring's band lies between 0.72 and 0.98 of the half size; sample its middle. Screen angles, y down.
            Vector2 OnBand(float degrees)
            {
                float a = degrees * MathF.PI / 180f;
                return ring.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (ring.Width * 0.5f * 0.85f);
            }
            foreach (var inside in new[] { 280f, 300f, 315f, 330f, 350f })
                Assert.True(IsAccent(img, OnBand(inside)), $"the filled arc is not lit at {inside} degrees: {Describe(img, OnBand(inside))}");
            foreach (var outside in new[] { 20f, 60f, 100f, 135f, 180f, 225f, 260f })
                Assert.False(IsAccent(img, OnBand(outside)), $"the ring is lit outside its arc at {outside} degrees: {Describe(img, OnBand(outside))}");

            // Inside the filled quarter's square but off the ring: the corner and the hole stay unlit.
            var corner = new Vector2(ring.XMax - 4, ring.Y + 4);
            Assert.False(IsAccent(img, corner), $"the fill reaches the rectangle's corner: {Describe(img, corner)}");
            var hole = ring.Center + new Vector2(ring.Width * 0.2f, -ring.Height * 0.2f);
            Assert.False(IsAccent(img, hole), $"the fill covers the ring's hole: {Describe(img, hole)}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    // The menu's accent orange (0.96, 0.64, 0.13), allowing for blending at the edges.
    private static bool IsAccent(ImageResult img, Vector2 at)
    {
        var (r, g, b) = Pixel(img, at);
        return r > 190 && g is > 110 and < 200 && b < 90;
    }

    private static (int R, int G, int B) Pixel(ImageResult img, Vector2 at)
    {
        int i = ((int)at.Y * img.Width + (int)at.X) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static string Describe(ImageResult img, Vector2 at) => $"({at.X:0}, {at.Y:0}) is {Pixel(img, at)}";
}
