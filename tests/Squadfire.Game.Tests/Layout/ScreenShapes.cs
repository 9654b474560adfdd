using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game.Tests.Layout;

/// <summary>
/// Compares a screen laid out in the 16:9 plan with the same screen in a window of another shape. Inside every
/// rectangle that stretches with the window (the window itself, a full-screen page, a stretched panel): a drawn
/// rectangle that spans it still spans it (no bands), one that hugs an edge keeps its gap to that edge, one that is
/// centred stays centred, and nothing leaves the window. Rectangles inside a fixed-size parent go where it goes.
/// </summary>
internal static class ScreenShapes
{
    /// <summary>4:3, 16:10, 16:9 and 21:9 windows.</summary>
    public static readonly (int Width, int Height)[] Windows = [(1024, 768), (1680, 1050), (1920, 1080), (2560, 1080)];

    // Within this many units of a parent's edge in the plan (and far from the other edge), a rectangle belongs to that edge.
    private const float EdgeReach = 100f;
    private const float Tolerance = 1.5f;

    private readonly record struct Placed(Rect Rect, Rect Parent, bool Drawn, bool Kept);

    /// <summary>The interface objects active in every enabled canvas, at the screen's present size.</summary>
    private static Dictionary<RectTransform, Placed> Layout(GameEngine engine)
    {
        var all = new Dictionary<RectTransform, Placed>();
        var area = engine.Screen.ReferenceSize;
        foreach (var canvas in Canvas.GetCanvasesInDrawOrder(engine)) Walk(canvas.GameObject, new Rect(0, 0, area.X, area.Y), all);
        return all;
    }

    private static void Walk(GameObject go, Rect parent, Dictionary<RectTransform, Placed> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = rt.Rect;
        // Scaled to nothing (a closed pop-up): nothing of it shows.
        if (r.IsEmpty) return;
        bool drawn = go.GetComponent<Graphic>() is { IsVisible: true } g && g.EffectiveColor.A > 0.02f;
        into[rt] = new Placed(r, parent, drawn, rt.AspectFit != AspectFit.None);
        var children = go.Transform.GetChildren();
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, r, into);
    }

    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Every place where the screen in a <paramref name="width"/> x <paramref name="height"/> window breaks the plan's anchoring.</summary>
    /// <remarks>A rectangle that keeps its own shape (a 16:9 picture, a round lens) may leave bands; something else must fill them.</remarks>
    /// <param name="grouped">
    /// Path prefixes of rectangles placed as a group, not each on its own against an edge: a centred row of cards, a list
    /// that shows more rows in a taller window.
    /// </param>
    public static List<string> Faults(GameEngine engine, int width, int height, params string[] grouped)
    {
        var screen = engine.Screen;
        (int w0, int h0) = (screen.Width, screen.Height);
        screen.Width = 1920;
        screen.Height = 1080;
        var plan = Layout(engine);
        screen.Width = width;
        screen.Height = height;
        var shaped = Layout(engine);
        var area = screen.ReferenceSize;
        screen.Width = w0;
        screen.Height = h0;

        var faults = new List<string>();
        string at = $"{width}x{height}";
        bool Covered(Dictionary<RectTransform, Placed> layout, Vector2 size) =>
            layout.Values.Any(x => x.Drawn && x.Rect.X <= 0.5f && x.Rect.Y <= 0.5f && x.Rect.XMax >= size.X - 0.5f && x.Rect.YMax >= size.Y - 0.5f);
        if (Covered(plan, new Vector2(1920f, 1080f)) && !Covered(shaped, area))
            faults.Add($"nothing drawn covers the whole window at {at}, as something does at 16:9: the scene shows in bands");
        foreach (var (rt, p) in plan)
        {
            if (!shaped.TryGetValue(rt, out var s)) continue;
            string name = PathOf(rt.GameObject);
            bool inPlanWindow = p.Rect.X >= -0.5f && p.Rect.Y >= -0.5f && p.Rect.XMax <= 1920.5f && p.Rect.YMax <= 1080.5f;
            var r = s.Rect;
            if (p.Drawn && inPlanWindow && (r.X < -0.5f || r.Y < -0.5f || r.XMax > area.X + 0.5f || r.YMax > area.Y + 0.5f))
                faults.Add($"{name}: leaves the window at {at} ({r} of {area.X:0} x {area.Y:0})");
            bool inGroup = grouped.Any(g => name.StartsWith(g, StringComparison.Ordinal));
            if (MathF.Abs(p.Parent.Width - s.Parent.Width) > Tolerance)
                Check(faults, name, p.Drawn && !p.Kept, inGroup, "left", "right", p.Rect.X - p.Parent.X, p.Parent.XMax - p.Rect.XMax, r.X - s.Parent.X, s.Parent.XMax - r.XMax, at);
            if (MathF.Abs(p.Parent.Height - s.Parent.Height) > Tolerance)
                Check(faults, name, p.Drawn && !p.Kept, inGroup, "top", "bottom", p.Rect.Y - p.Parent.Y, p.Parent.YMax - p.Rect.YMax, r.Y - s.Parent.Y, s.Parent.YMax - r.YMax, at);
        }
        return faults;
    }

    private static void Check(List<string> faults, string name, bool drawn, bool grouped, string lowEdge, string highEdge,
        float low, float high, float lowNow, float highNow, string at)
    {
        if (MathF.Abs(low) <= Tolerance && MathF.Abs(high) <= Tolerance)
        {
            // A drawn rectangle spanning its stretching parent (a backdrop, a dim, a bar) must go on spanning it.
            if (drawn && (MathF.Abs(lowNow) > Tolerance || MathF.Abs(highNow) > Tolerance))
                faults.Add($"{name}: spans from {lowEdge} to {highEdge} in the plan, leaves bands of {lowNow:0.#} and {highNow:0.#} at {at}");
            return;
        }
        // Larger than its parent, or hanging out of it (scrolling art, a strip sliding in): no edge or centre to keep.
        if (low < -Tolerance || high < -Tolerance) return;
        if (MathF.Abs(low - high) <= 2f * Tolerance)
        {
            if (MathF.Abs(lowNow - highNow) > 2f * Tolerance)
                faults.Add($"{name}: centred between {lowEdge} and {highEdge} in the plan, off centre at {at} ({lowNow:0.#} / {highNow:0.#})");
            return;
        }
        if (grouped) return;
        if (low <= EdgeReach && high >= 3f * low + 100f && MathF.Abs(lowNow - low) > Tolerance)
            faults.Add($"{name}: {low:0.#} from the {lowEdge} edge in the plan, {lowNow:0.#} at {at}");
        if (high <= EdgeReach && low >= 3f * high + 100f && MathF.Abs(highNow - high) > Tolerance)
            faults.Add($"{name}: {high:0.#} from the {highEdge} edge in the plan, {highNow:0.#} at {at}");
    }
}
