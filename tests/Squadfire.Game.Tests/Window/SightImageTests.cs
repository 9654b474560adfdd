using StbImageSharp;

namespace Squadfire.Game.Tests.Window;

/// <summary>
/// A rendered sight picture: in the firing range with the carbine aimed, the middle round the crosshair shows the
/// range through the peep, and the peep's ring sits round it.
/// </summary>
public class SightImageTests
{
    private const int W = 1280, H = 720;

    private static float Brightness(ImageResult img, int x, int y)
    {
        float sum = 0f;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int i = ((y + dy) * img.Width + x + dx) * 3;
                sum += img.Data[i] + img.Data[i + 1] + img.Data[i + 2];
            }
        return sum / 27f;
    }

    [WindowFact]
    public void Aimed_carbine_shows_the_range_through_the_peep_and_its_ring_round_the_middle()
    {
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-sight-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "aimed.png"), script = Path.Combine(dir, "aim.txt");
        Directory.CreateDirectory(dir);
        try
        {
            // The range starts on the first pistol; two steps on is the carbine.
            File.WriteAllLines(script, new[]
            {
                "wait 2.5", "button down \"Next Weapon\"", "wait 0.1", "button up \"Next Weapon\"", "wait 1.2",
                "button down \"Next Weapon\"", "wait 0.1", "button up \"Next Weapon\"", "wait 1.5",
                "button down Aim", "wait 1.5", $"screenshot \"{shot}\"", "quit",
            });
            var (code, output) = WindowRun.Run("--scene", FiringRangeScene.Name, "--width", W.ToString(), "--height", H.ToString(),
                "--script", script, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit code {code}; output:\n{output}");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((W, H), (img.Width, img.Height));
            // Diagonals miss the crosshair's arms and the front post below the middle.
            foreach (var (sx, sy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                float through = Brightness(img, W / 2 + sx * 8, H / 2 + sy * 8);
                float ring = Brightness(img, W / 2 + sx * 19, H / 2 + sy * 19);
                Assert.True(through > 90f, $"the view through the peep at ({sx}, {sy}) is dark ({through:0}): the gun covers the middle");
                Assert.True(ring < 60f, $"no peep ring round the middle at ({sx}, {sy}) ({ring:0}): the sight is not lined up");
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
