/*
 * Supplies the fixed list of house creatives and draws the textures that go with them, so no image
 * files are loaded here. Each public drawing method builds a string key and passes a drawing
 * function to one shared cache, which draws on the first request and afterwards returns the same
 * texture. Backdrops are computed pixel by pixel from a creative's colours, while emblems, glyphs
 * and hills are yes-or-no tests on a point, handed to ShapeMask. A lock guards the cache, and the
 * methods can be called in any order.
 */
using Squadfire.Engine;
using static Squadfire.Engine.Shapes;

namespace Squadfire.Kits.AdsSdk;

/// <summary>The picture at the heart of a house advert.</summary>
internal enum Emblem
{
    Jet,
    Tank,
    Skull,
    Crosshair,
    /// <summary>
    /// Drawn by the default arm of EmblemShape, so a new member without an arm of its own would
    /// also come out as a car.
    /// </summary>
    Car,
}

/// <summary>One house advert: the game it promotes, its words and its colours.</summary>
internal sealed record HouseCreative(
    string Title, string Tagline, string CallToAction, double Rating, string Downloads,
    Color Top, Color Bottom, Color Accent, Emblem Emblem);

/// <summary>The house adverts the network serves, in turn.</summary>
internal static class HouseAds
{
    /// <summary>
    /// Titles must stay unique, because Backdrop caches by title alone: a second creative with the
    /// same title would get the colours of whichever was drawn first.
    /// </summary>
    public static readonly IReadOnlyList<HouseCreative> All =
    [
        new("SKY RAIDERS", "Dogfight across 60 missions. Free to play!", "PLAY FREE", 4.6, "10M+",
            new Color(0.16f, 0.45f, 0.82f), new Color(0.62f, 0.84f, 0.98f), new Color(1f, 0.78f, 0.12f), Emblem.Jet),
        new("IRON COLUMN", "Command a tank platoon in real-time battles.", "INSTALL", 4.4, "5M+",
            new Color(0.3f, 0.34f, 0.16f), new Color(0.78f, 0.62f, 0.3f), new Color(0.98f, 0.45f, 0.12f), Emblem.Tank),
        new("DEAD ZONE: SIEGE", "Hold the wall. Survive the night.", "INSTALL", 4.5, "1M+",
            new Color(0.12f, 0.05f, 0.14f), new Color(0.5f, 0.1f, 0.12f), new Color(0.55f, 0.95f, 0.3f), Emblem.Skull),
        new("SQUADFIRE SNIPER", "One shot. One target. Pre-register now.", "PRE-REGISTER", 4.8, "NEW",
            new Color(0.05f, 0.08f, 0.1f), new Color(0.22f, 0.3f, 0.3f), new Color(0.98f, 0.7f, 0.16f), Emblem.Crosshair),
        new("TURBO RALLY", "Drift through 40 tracks. Race your friends.", "PLAY NOW", 4.3, "50M+",
            new Color(0.85f, 0.25f, 0.1f), new Color(0.98f, 0.72f, 0.2f), new Color(0.12f, 0.12f, 0.14f), Emblem.Car),
    ];
}

/// <summary>The adverts' pictures, drawn in code once and shared by every engine.</summary>
internal static class HouseArt
{
    /// <summary>
    /// Entries are only ever added, and the key prefix keeps an emblem and a glyph of the same name
    /// apart.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Cache = new();
    private static readonly object Gate = new();

    /// <summary>The creative's backdrop: a diagonal gradient with faint stripes and darker corners.</summary>
    public static Texture2D Backdrop(HouseCreative c) => Cached("backdrop:" + c.Title, () =>
    {
        const int w = 256, h = 144;
        var t = new Texture2D(w, h, "houseads:backdrop:" + c.Title) { Repeat = false };
        var px = t.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Dividing by the size less one makes the last column and row reach exactly 1.
                float u = x / (float)(w - 1), v = y / (float)(h - 1);
                // Mostly vertical blend: 0 in the first corner, 0.2 at the end of the first row,
                // 0.8 at the start of the last row and 1 in the opposite corner.
                float k = Math.Clamp(v * 0.8f + u * 0.2f, 0f, 1f);
                var col = Color.Lerp(c.Top, c.Bottom, k);
                // Integer division makes bands 12 pixels wide: x + y from 0 to 11 is light, 12 to
                // 23 dark, 24 to 35 light again.
                bool stripe = ((x + y) / 12) % 2 == 0;
                float shade = stripe ? 1.04f : 0.97f;
                float dx = u - 0.5f, dy = v - 0.5f;
                // Close to 1 in the middle; in a corner dx and dy are both 0.5 in size, giving 1 -
                // 0.55 * 0.5 = 0.725.
                float vignette = 1f - 0.55f * (dx * dx + dy * dy);
                Put(px, (y * w + x) * 4, col.R * shade * vignette, col.G * shade * vignette, col.B * shade * vignette, 1f);
            }
        t.MarkChanged();
        return t;
    });

    /// <summary>The emblem as a white mask (tint it with the image colour).</summary>
    public static Texture2D EmblemMask(Emblem e) => Mask("emblem:" + e, 128, EmblemShape(e));

    /// <summary>A small white glyph: "close", "star", "check", "chevron", "play", "info", "disc", "speaker".</summary>
    public static Texture2D Glyph(string name) => Mask("glyph:" + name, 64, GlyphShape(name));

    /// <summary>A ridge of hills as a white mask, twice as wide as it is tall, that tiles left to right.</summary>
    public static Texture2D Hills() => Mask("hills", 256, (x, y) =>
    {
        float u = (x + 1f) * 0.5f;
        // Both waves run a whole number of cycles (2 and 5) over the width, so the ridge has the
        // same height at both edges. A fractional count would leave a step where the tiles meet.
        float ridge = 0.15f + 0.18f * MathF.Sin(u * MathF.Tau * 2f) + 0.1f * MathF.Sin(u * MathF.Tau * 5f + 1.3f);
        // Larger y is lower in the picture, so this fills everything below the ridge line.
        return y * 0.5f + 0.5f > 0.5f - ridge;
    }, 2);

    private static Texture2D Cached(string key, Func<Texture2D> make)
    {
        lock (Gate)
        {
            // The texture is stored only after make returns, so a drawing that throws leaves no
            // entry and the next call tries again. Drawing happens inside the lock, so other
            // threads wait instead of drawing the same key twice.
            if (!Cache.TryGetValue(key, out var t)) Cache[key] = t = make();
            return t;
        }
    }

    /// <summary>
    /// Writes one RGBA pixel at byte offset i. Clamping comes before the cast because shading can
    /// push a channel past 1; the cast truncates, so 0.5 becomes 127.
    /// </summary>
    private static void Put(byte[] px, int i, float r, float g, float b, float a)
    {
        px[i] = (byte)(Math.Clamp(r, 0f, 1f) * 255f);
        px[i + 1] = (byte)(Math.Clamp(g, 0f, 1f) * 255f);
        px[i + 2] = (byte)(Math.Clamp(b, 0f, 1f) * 255f);
        px[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f);
    }

    /// <summary>
    /// Size is not part of the key, so one key must always be used with the same height and aspect.
    /// Hills passes 256 and 2 for a 512 x 256 mask.
    /// </summary>
    private static Texture2D Mask(string key, int height, Func<float, float, bool> inside, int aspect = 1) =>
        Cached(key, () => ShapeMask.Draw(height * aspect, height, "houseads:" + key, inside));

    /// <summary>
    /// Shapes are joined with || and cut away with &amp;&amp; !. In the car, the wheels (radius
    /// 0.2) are added after the arches (0.26) are cut, which leaves a thin gap round each wheel.
    /// </summary>
    private static Func<float, float, bool> EmblemShape(Emblem e) => e switch
    {
        Emblem.Jet => (x, y) =>
            Ellipse(x, y, 0.05f, 0f, 0.85f, 0.12f)
            || Triangle(x, y, 0.2f, -0.05f, -0.35f, -0.05f, -0.45f, -0.75f)
            || Triangle(x, y, 0.2f, 0.05f, -0.35f, 0.05f, -0.45f, 0.75f)
            || Triangle(x, y, -0.55f, 0f, -0.8f, 0f, -0.85f, -0.35f)
            || Triangle(x, y, -0.55f, 0f, -0.8f, 0f, -0.85f, 0.35f),
        Emblem.Tank => (x, y) =>
            (Box(x, y, -0.8f, 0.25f, 0.8f, 0.62f) && !WheelHole(x, y))
            || Box(x, y, -0.62f, 0.02f, 0.66f, 0.25f)
            || Ellipse(x, y, -0.05f, 0.0f, 0.38f, 0.24f)
            || Box(x, y, 0.2f, -0.1f, 0.95f, 0.0f),
        Emblem.Skull => (x, y) =>
            (Circle(x, y, 0f, -0.15f, 0.62f) || Box(x, y, -0.36f, 0.2f, 0.36f, 0.68f))
            && !Circle(x, y, -0.24f, -0.12f, 0.17f) && !Circle(x, y, 0.24f, -0.12f, 0.17f)
            && !Triangle(x, y, 0f, 0.05f, -0.08f, 0.22f, 0.08f, 0.22f)
            && !Box(x, y, -0.2f, 0.45f, -0.12f, 0.68f) && !Box(x, y, -0.04f, 0.45f, 0.04f, 0.68f) && !Box(x, y, 0.12f, 0.45f, 0.2f, 0.68f),
        Emblem.Crosshair => (x, y) =>
            (Circle(x, y, 0f, 0f, 0.72f) && !Circle(x, y, 0f, 0f, 0.6f))
            || Box(x, y, -0.05f, -0.95f, 0.05f, -0.25f) || Box(x, y, -0.05f, 0.25f, 0.05f, 0.95f)
            || Box(x, y, -0.95f, -0.05f, -0.25f, 0.05f) || Box(x, y, 0.25f, -0.05f, 0.95f, 0.05f)
            || Circle(x, y, 0f, 0f, 0.08f),
        _ => (x, y) =>
            ((Box(x, y, -0.9f, 0.0f, 0.9f, 0.35f) || Triangle(x, y, -0.5f, 0.0f, 0.35f, 0.0f, -0.2f, -0.32f)
              || Box(x, y, -0.2f, -0.32f, 0.2f, 0.0f) || Triangle(x, y, 0.2f, -0.32f, 0.2f, 0.0f, 0.55f, 0.0f))
             && !Circle(x, y, -0.5f, 0.38f, 0.26f) && !Circle(x, y, 0.5f, 0.38f, 0.26f)
             && !Triangle(x, y, -0.12f, -0.06f, -0.12f, -0.26f, -0.38f, -0.06f) && !Box(x, y, -0.05f, -0.26f, 0.15f, -0.06f))
            || Circle(x, y, -0.5f, 0.38f, 0.2f) || Circle(x, y, 0.5f, 0.38f, 0.2f),
    };

    private static bool WheelHole(float x, float y)
    {
        // Centres run from -0.6 to 0.6 in steps of 0.3, which leaves 0.1 of hull between
        // neighbouring holes.
        for (int i = 0; i < 5; i++)
            if (Circle(x, y, -0.6f + i * 0.3f, 0.44f, 0.1f)) return true;
        return false;
    }

    /// <summary>
    /// Names are case-sensitive, and any unlisted one, "disc" included, gives the plain disc
    /// without an error.
    /// </summary>
    private static Func<float, float, bool> GlyphShape(string name) => name switch
    {
        "close" => (x, y) => Segment(x, y, -0.55f, -0.55f, 0.55f, 0.55f, 0.13f) || Segment(x, y, -0.55f, 0.55f, 0.55f, -0.55f, 0.13f),
        "star" => (x, y) => Star(x, y, 0.95f, 0.44f),
        "check" => (x, y) => Segment(x, y, -0.6f, 0.05f, -0.18f, 0.5f, 0.14f) || Segment(x, y, -0.18f, 0.5f, 0.65f, -0.5f, 0.14f),
        "chevron" => (x, y) => Segment(x, y, -0.25f, -0.6f, 0.35f, 0f, 0.14f) || Segment(x, y, 0.35f, 0f, -0.25f, 0.6f, 0.14f),
        "play" => (x, y) => Triangle(x, y, -0.45f, -0.6f, -0.45f, 0.6f, 0.65f, 0f),
        "info" => (x, y) => (Circle(x, y, 0f, 0f, 0.9f) && !Circle(x, y, 0f, 0f, 0.72f)) || Box(x, y, -0.1f, -0.15f, 0.1f, 0.5f) || Circle(x, y, 0f, -0.42f, 0.12f),
        "speaker" => (x, y) => Box(x, y, -0.7f, -0.25f, -0.35f, 0.25f) || Triangle(x, y, -0.4f, -0.25f, 0.15f, -0.7f, 0.15f, 0.7f) && x <= 0.15f
            || (Circle(x, y, 0.1f, 0f, 0.75f) && !Circle(x, y, 0.1f, 0f, 0.6f) && x > 0.35f),
        _ => (x, y) => Circle(x, y, 0f, 0f, 0.9f),
    };
}
