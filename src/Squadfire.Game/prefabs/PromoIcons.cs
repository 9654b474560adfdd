/*
 * Paints a square icon by asking, for each pixel, whether it lies in the rounded tile and then
 * whether it lies in the game's silhouette. Silhouettes are yes-or-no tests on coordinates from -1
 * to 1, so they do not depend on the pixel size.
 */
using Squadfire.Engine;
using static Squadfire.Engine.Shapes;

namespace Squadfire.Game;

/// <summary>The promoted games' icons, painted in code: a rounded tile in the game's colours with its silhouette.</summary>
internal static class PromoIcons
{
    private const int Size = 128;

    public static Texture2D Paint(PromoGame game)
    {
        var shape = ShapeOf(game.Shape);
        var t = Texture2D.Paint(Size, Size, "promo:" + game.Name, (x, y) =>
        {
            // Samples pixel centres: x = 0 gives u = -0.992 and x = 127 gives 0.992.
            float u = (x + 0.5f) / Size * 2f - 1f, v = (y + 0.5f) / Size * 2f - 1f;
            // Rounded corners: outside a corner circle the tile is clear.
            float cx = MathF.Max(MathF.Abs(u) - 0.7f, 0f), cy = MathF.Max(MathF.Abs(v) - 0.7f, 0f);
            // 0.09 is the corner radius 0.3 squared, around centres at 0.7. On a straight edge one
            // term is 0, so the pixel stays inside.
            bool inTile = cx * cx + cy * cy <= 0.09f;
            return !inTile ? new Color(0f, 0f, 0f, 0f)
                : shape(u, v) ? new Color(0.96f, 0.95f, 0.9f)
                : Color.Lerp(game.Top, game.Bottom, (v + 1f) / 2f) with { A = 1f };
        });
        t.Repeat = false;
        return t;
    }

    /// <summary>
    /// Names match exactly, case included; any other name, or null, gets the last shape, a low body
    /// with two wheels. Larger y is nearer the bottom colour.
    /// </summary>
    private static Func<float, float, bool> ShapeOf(string shape) => shape switch
    {
        "tank" => (x, y) => Box(x, y, -0.7f, 0.05f, 0.7f, 0.35f) || Box(x, y, -0.35f, -0.2f, 0.25f, 0.05f) || Box(x, y, 0.2f, -0.14f, 0.8f, -0.06f)
            || (Box(x, y, -0.75f, 0.35f, 0.75f, 0.55f) && !(Circle(x, y, -0.5f, 0.45f, 0.06f) || Circle(x, y, 0f, 0.45f, 0.06f) || Circle(x, y, 0.5f, 0.45f, 0.06f))),
        "jet" => (x, y) => Box(x, y, -0.75f, -0.06f, 0.6f, 0.06f) || (x > 0.6f && x < 0.85f && MathF.Abs(y) < 0.06f * (0.85f - x) / 0.25f)
            || (MathF.Abs(y) < 0.55f - MathF.Abs(x + 0.05f) * 0.2f && x > -0.25f && x < 0.2f && MathF.Abs(y) > 0.05f && x - 0.2f < -MathF.Abs(y) * 0.6f + 0.1f)
            || (x < -0.5f && x > -0.75f && MathF.Abs(y) < 0.28f && x + 0.75f > MathF.Abs(y) * 0.5f),
        _ => (x, y) => Box(x, y, -0.8f, 0f, 0.8f, 0.3f) || (Box(x, y, -0.4f, -0.28f, 0.35f, 0f) && x - 0.35f < y * 0.8f + 0.0f && x + 0.4f > -y * 0.8f)
            || Circle(x, y, -0.45f, 0.32f, 0.17f) || Circle(x, y, 0.45f, 0.32f, 0.17f),
    };
}
