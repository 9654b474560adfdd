/*
 * Draws the menu's icons from formulas instead of image files and keeps each finished texture for
 * reuse. A request first looks in a shared cache; on a miss the name picks a yes-or-no test for a
 * point, a mask drawer turns that test into a texture, and the result is stored under the name.
 * The shapes are laid out around a centre at 0, 0 and reach to about 1 on both axes, with negative
 * y towards the top. One lock guards the cache, so requests may come from several threads.
 */
using Squadfire.Engine;
using static Squadfire.Engine.Shapes;

namespace Squadfire.Game;

/// <summary>Small white icons drawn in code (tinted by the image colour), made once and shared.</summary>
public static class Icons
{
    private const int Size = 64;
    /// <summary>
    /// Keyed by the exact, case-sensitive name. Entries are never removed, so a texture handed out
    /// is shared by everyone who asks for that name, and a change to it would show everywhere.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Cache = new();
    private static readonly object Gate = new();

    /// <summary>
    /// Get does not consult this list, so a new icon needs both an entry here and an arm in
    /// ShapeOf; a name with no arm draws the fallback disc without an error.
    /// </summary>
    public static readonly string[] Names =
    [
        "play", "gun", "talent", "gear", "cart", "quit", "lock", "star", "coin", "medkit", "grenade", "back", "music",
        "speaker", "close", "check", "marker", "gift", "energy", "ring", "disc", "thumb", "link",
        "hand", "diamond", "medal", "rank1", "rank2", "rank3", "rank4", "rank5", "rank6", "video", "burst",
    ];

    /// <summary>The icon of that name (a 64x64 white-on-clear texture); unknown names give an empty disc.</summary>
    public static Texture2D Get(string name)
    {
        // Reads take the lock too, because a Dictionary must not be read while another thread adds
        // to it.
        lock (Gate)
            if (Cache.TryGetValue(name, out var cached)) return cached;
        // Drawn outside the lock, so start-up can draw several at once on worker threads; the first one drawn is kept.
        var drawn = ShapeMask.Draw(Size, Size, "icon:" + name, ShapeOf(name));
        lock (Gate)
        {
            // Looks again because another thread may have stored the same name while this one was
            // drawing. Returning the stored texture and dropping this one keeps a single shared
            // texture per name.
            if (Cache.TryGetValue(name, out var first)) return first;
            Cache[name] = drawn;
            return drawn;
        }
    }

    /// <summary>
    /// Parts are joined with || and holes cut with &amp;&amp; !. Since &amp;&amp; binds tighter, a
    /// cut without outer brackets affects only the part before it: the medkit's cross is cut from
    /// the case, not from the handle. Unknown names reach the last arm, a disc of radius 0.5.
    /// </summary>
    private static Func<float, float, bool> ShapeOf(string name) => name switch
    {
        "play" => (x, y) => Polygon(x, y, -0.5f, -0.7f, 0.75f, 0f, -0.5f, 0.7f),
        "gun" => (x, y) => Box(x, y, -0.85f, -0.3f, 0.85f, 0f) || Box(x, y, -0.75f, 0f, -0.4f, 0.6f) || Box(x, y, 0.1f, 0f, 0.3f, 0.4f) || Box(x, y, 0.6f, -0.45f, 0.7f, -0.3f),
        "talent" => (x, y) => Polygon(x, y, -0.7f, 0.1f, 0f, -0.6f, 0.7f, 0.1f, 0.7f, 0.4f, 0f, -0.3f, -0.7f, 0.4f) || Polygon(x, y, -0.7f, 0.6f, 0f, -0.1f, 0.7f, 0.6f, 0.7f, 0.9f, 0f, 0.2f, -0.7f, 0.9f),
        "gear" => (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
            // The cosine peaks eight times per turn, giving eight teeth. At angle 0 it is 1, so
            // the edge lies at 0.85; at 22.5 degrees it is -1, so the edge drops to 0.65.
            float outer = MathF.Cos(a * 8f) > 0.2f ? 0.85f : 0.65f;
            return r <= outer && r >= 0.28f;
        },
        "cart" => (x, y) => Polygon(x, y, -0.6f, -0.5f, 0.8f, -0.5f, 0.6f, 0.25f, -0.45f, 0.25f) || Segment(x, y, -0.85f, -0.75f, -0.6f, -0.5f, 0.08f) || Circle(x, y, -0.35f, 0.55f, 0.16f) || Circle(x, y, 0.45f, 0.55f, 0.16f),
        "quit" => (x, y) => (Ring(x, y, 0, 0.05f, 0.55f, 0.75f) && !(y < -0.1f && MathF.Abs(x) < 0.3f)) || Box(x, y, -0.1f, -0.85f, 0.1f, 0f),
        "lock" => (x, y) => Box(x, y, -0.6f, -0.1f, 0.6f, 0.8f) || (Ring(x, y, 0, -0.25f, 0.28f, 0.45f) && y < -0.1f),
        "star" => (x, y) => Star(x, y, 0.9f),
        "coin" => (x, y) => Circle(x, y, 0, 0, 0.9f) && !Ring(x, y, 0, 0, 0.58f, 0.68f) && !Box(x, y, -0.1f, -0.35f, 0.1f, 0.35f),
        "medkit" => (x, y) => Box(x, y, -0.85f, -0.6f, 0.85f, 0.75f) && !(Box(x, y, -0.15f, -0.4f, 0.15f, 0.55f) || Box(x, y, -0.5f, -0.07f, 0.5f, 0.22f)) || Box(x, y, -0.3f, -0.8f, 0.3f, -0.6f),
        "grenade" => (x, y) => (Circle(x, y, 0, 0.2f, 0.62f) && !(MathF.Abs(x) < 0.05f || MathF.Abs(y - 0.2f) < 0.05f)) || Box(x, y, -0.2f, -0.6f, 0.2f, -0.35f) || Segment(x, y, 0.2f, -0.55f, 0.6f, -0.25f, 0.08f),
        "back" => (x, y) => Polygon(x, y, -0.8f, 0f, -0.1f, -0.65f, -0.1f, -0.25f, 0.75f, -0.25f, 0.75f, 0.25f, -0.1f, 0.25f, -0.1f, 0.65f),
        "music" => (x, y) => Circle(x, y, -0.35f, 0.5f, 0.25f) || Box(x, y, -0.18f, -0.75f, -0.05f, 0.5f) || Polygon(x, y, -0.18f, -0.75f, 0.6f, -0.45f, 0.6f, -0.25f, -0.18f, -0.5f),
        "speaker" => (x, y) => Polygon(x, y, -0.8f, -0.25f, -0.4f, -0.25f, 0.1f, -0.7f, 0.1f, 0.7f, -0.4f, 0.25f, -0.8f, 0.25f) || (Ring(x, y, 0.1f, 0, 0.4f, 0.52f) && x > 0.3f) || (Ring(x, y, 0.1f, 0, 0.68f, 0.8f) && x > 0.45f),
        "close" => (x, y) => Segment(x, y, -0.6f, -0.6f, 0.6f, 0.6f, 0.14f) || Segment(x, y, -0.6f, 0.6f, 0.6f, -0.6f, 0.14f),
        "check" => (x, y) => Segment(x, y, -0.65f, 0f, -0.2f, 0.45f, 0.14f) || Segment(x, y, -0.2f, 0.45f, 0.7f, -0.55f, 0.14f),
        "marker" => (x, y) => Polygon(x, y, -0.7f, -0.2f, 0.7f, -0.2f, 0f, 0.8f) || Box(x, y, -0.3f, -0.85f, 0.3f, -0.2f),
        "gift" => (x, y) => (Box(x, y, -0.75f, -0.2f, 0.75f, 0.8f) && !Box(x, y, -0.1f, -0.2f, 0.1f, 0.8f)) || Ring(x, y, -0.3f, -0.45f, 0.1f, 0.25f) || Ring(x, y, 0.3f, -0.45f, 0.1f, 0.25f),
        "energy" => (x, y) => Polygon(x, y, 0.15f, -0.9f, -0.55f, 0.15f, -0.05f, 0.15f, -0.2f, 0.9f, 0.55f, -0.15f, 0.05f, -0.15f),
        "ring" => (x, y) => Ring(x, y, 0, 0, 0.72f, 0.98f),
        "disc" => (x, y) => Circle(x, y, 0, 0, 0.98f),
        "thumb" => (x, y) => Box(x, y, -0.8f, -0.05f, -0.45f, 0.8f) || Polygon(x, y, -0.35f, -0.05f, 0f, -0.85f, 0.2f, -0.8f, 0.1f, -0.2f, 0.75f, -0.2f, 0.75f, 0.8f, -0.35f, 0.8f),
        "link" => (x, y) => Ring(x, y, -0.3f, 0.3f, 0.22f, 0.4f) || Ring(x, y, 0.3f, -0.3f, 0.22f, 0.4f) || Segment(x, y, -0.2f, 0.2f, 0.2f, -0.2f, 0.1f),
        // A hand pointing up: the finger, the fist below it and the thumb to the side.
        "hand" => (x, y) => Segment(x, y, -0.1f, -0.85f, -0.1f, 0.1f, 0.16f) || Box(x, y, -0.45f, 0f, 0.5f, 0.75f) && !Circle(x, y, -0.45f, 0.75f, 0.12f)
            || Segment(x, y, 0.2f, -0.05f, 0.2f, 0.1f, 0.15f) || Segment(x, y, 0.45f, 0f, 0.45f, 0.15f, 0.13f) || Segment(x, y, -0.45f, 0.15f, -0.75f, -0.2f, 0.14f),
        "diamond" => (x, y) => Polygon(x, y, -0.85f, -0.25f, -0.45f, -0.75f, 0.45f, -0.75f, 0.85f, -0.25f, 0f, 0.85f),
        "medal" => (x, y) => Star(x, y * 1.05f - 0.25f, 0.62f) || Polygon(x, y, -0.5f, -0.95f, -0.15f, -0.95f, 0.05f, -0.45f, -0.25f, -0.35f)
            || Polygon(x, y, 0.5f, -0.95f, 0.15f, -0.95f, -0.05f, -0.45f, 0.25f, -0.35f),
        "rank1" => (x, y) => Chevrons(x, y, 1),
        "rank2" => (x, y) => Chevrons(x, y, 2),
        "rank3" => (x, y) => Chevrons(x, y, 3),
        "rank4" => (x, y) => Box(x, y, -0.28f, -0.85f, 0.28f, 0.85f),
        "rank5" => (x, y) => Box(x, y, -0.7f, -0.85f, -0.2f, 0.85f) || Box(x, y, 0.2f, -0.85f, 0.7f, 0.85f),
        "rank6" => (x, y) => Star(x, y, 0.95f),
        "video" => (x, y) => (Box(x, y, -0.85f, -0.55f, 0.35f, 0.55f) && !Polygon(x, y, -0.45f, -0.3f, 0.05f, 0f, -0.45f, 0.3f)) || Polygon(x, y, 0.4f, -0.1f, 0.85f, -0.5f, 0.85f, 0.5f, 0.4f, 0.1f),
        "burst" => (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
            // Twelve rays, one every 30 degrees, reach out to 0.98. The 0.35 core fills the gaps
            // between them near the centre.
            return r < 0.98f && (MathF.Cos(a * 12f) > 0.55f || r < 0.35f);
        },
        _ => (x, y) => Circle(x, y, 0, 0, 0.5f),
    };

    // Sergeant's stripes: n chevrons pointing up, stacked from the top.
    private static bool Chevrons(float x, float y, int n)
    {
        // More stripes start higher, so the stack stays roughly centred: the first tip is at -0.2
        // for one stripe, -0.35 for two and -0.5 for three.
        float top = -0.15f * (n - 1) - 0.2f;
        for (int i = 0; i < n; i++)
        {
            // Height of this stripe's tip; its arms end 0.45 lower. For three stripes the tips are
            // at -0.5, -0.08 and 0.34, and the lowest arms end at 0.79, still inside the icon.
            float cy = top + i * 0.42f;
            if (Segment(x, y, -0.8f, cy + 0.45f, 0f, cy, 0.13f) || Segment(x, y, 0f, cy, 0.8f, cy + 0.45f, 0.13f)) return true;
        }
        return false;
    }
}
