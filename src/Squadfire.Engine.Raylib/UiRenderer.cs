using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Squadfire.Engine.Raylib;

/// <summary>Draws the engine's canvases over the scene, mapping the 1920x1080 reference space to the window (letterboxed).</summary>
internal sealed class UiRenderer
{
    private readonly GpuCache _gpu;
    private readonly FontSet _fonts;
    private readonly List<Graphic> _graphics = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Vector2> _fan = new();

    public UiRenderer(GpuCache gpu, FontSet fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
    }

    /// <summary>Interface elements drawn in the last frame.</summary>
    public int Elements { get; private set; }

    public void Render(GameEngine engine)
    {
        Elements = 0;
        var screen = engine.Screen;
        Canvas.GetCanvasesInDrawOrder(engine, _canvases);
        foreach (var canvas in _canvases)
        {
            _graphics.Clear();
            canvas.CollectGraphics(_graphics);
            foreach (var g in _graphics)
            {
                if (!g.IsVisible) continue;
                switch (g)
                {
                    case Image img:
                        DrawImage(img, screen);
                        Elements++;
                        break;
                    case Text txt:
                        DrawText(txt, screen);
                        Elements++;
                        break;
                }
            }
        }
    }

    /// <summary>A reference rectangle in window pixels, edges rounded separately so neighbours meet without gaps.</summary>
    public static RlRectangle ToWindow(Rect r, ScreenInfo screen)
    {
        var a = screen.ReferenceToWindow(r.Min);
        var b = screen.ReferenceToWindow(r.Max);
        float x0 = MathF.Round(a.X), y0 = MathF.Round(a.Y), x1 = MathF.Round(b.X), y1 = MathF.Round(b.Y);
        return new RlRectangle(x0, y0, x1 - x0, y1 - y0);
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private void DrawImage(Image img, ScreenInfo screen)
    {
        var colour = ToRl(img.EffectiveColor);
        var tex = img.Texture as Texture2D;
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            DrawRadialFill(img, colour, tex, screen);
            return;
        }

        var (area, uvRect) = img.GetLinearFill();
        if (area.IsEmpty) return;
        var dest = ToWindow(area, screen);
        if (tex == null)
        {
            RL.DrawRectangleRec(dest, colour);
            return;
        }
        var t = _gpu.Get(tex);
        var src = new RlRectangle(uvRect.X * t.Width, uvRect.Y * t.Height, uvRect.Width * t.Width, uvRect.Height * t.Height);
        RL.DrawTexturePro(t, src, dest, Vector2.Zero, 0f, colour);
    }

    // A radial fill is a pie of the ellipse inside the image's rectangle: a flat colour draws the pie, a picture (a ring)
    // is cut to it, its texture coordinates following the rectangle so the picture stays where it is.
    private void DrawRadialFill(Image img, RlColor colour, Texture2D? tex, ScreenInfo screen)
    {
        var draw = img.GetDrawRect();
        RadialFan(draw, img.FillAmount, img.FillOrigin, img.FillClockwise, _fan);
        if (_fan.Count < 3) return;
        if (tex == null)
        {
            for (int i = 1; i < _fan.Count - 1; i++)
                FillTriangle(screen.ReferenceToWindow(_fan[0]), screen.ReferenceToWindow(_fan[i]), screen.ReferenceToWindow(_fan[i + 1]), colour);
            return;
        }
        var gpu = _gpu.Get(tex);
        Rlgl.Begin(DrawMode.Triangles);
        // rlBegin puts back the default texture when the draw mode changes, so the picture is bound after it.
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 1; i < _fan.Count - 1; i++)
        {
            Vector2 p0 = _fan[0], p1 = _fan[i], p2 = _fan[i + 1];
            // rlgl culls clockwise triangles in window space (y down): keep them counter-clockwise as seen.
            if (Cross(p1 - p0, p2 - p0) > 0) (p1, p2) = (p2, p1);
            foreach (var p in new[] { p0, p1, p2 })
            {
                var w = screen.ReferenceToWindow(p);
                Rlgl.TexCoord2f((p.X - draw.X) / draw.Width, (p.Y - draw.Y) / draw.Height);
                Rlgl.Vertex2f(w.X, w.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The fan (centre first, then the arc in order) of a radial fill over the ellipse inside <paramref name="r"/>:
    /// origin 0 bottom, 1 right, 2 top, 3 left; an arc point at least every 4 degrees; empty when nothing shows.
    /// </summary>
    internal static void RadialFan(Rect r, float fill, int origin, bool clockwise, List<Vector2> points)
    {
        points.Clear();
        fill = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        if (r.IsEmpty || fill <= 0f) return;
        var c = r.Center;
        // Screen angles, y down: 0 right, 90 bottom, 180 left, 270 top; clockwise as seen increases the angle.
        float start = origin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        float sweep = 360f * fill * (clockwise ? 1f : -1f);
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 4f));
        points.Add(c);
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + sweep * i / steps) * MathF.PI / 180f;
            points.Add(c + new Vector2(MathF.Cos(a) * r.Width * 0.5f, MathF.Sin(a) * r.Height * 0.5f));
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static void FillTriangle(Vector2 a, Vector2 b, Vector2 c, RlColor colour)
    {
        // raylib wants counter-clockwise as seen on the screen (y down means a negative cross product).
        if (Cross(b - a, c - a) > 0) (b, c) = (c, b);
        RL.DrawTriangle(a, b, c, colour);
    }

    private void DrawText(Text txt, ScreenInfo screen)
    {
        if (string.IsNullOrEmpty(txt.Value)) return;
        var rect = ToWindow(txt.RectTransform.Rect, screen);
        float outline = txt.Outline ? MathF.Max(1f, MathF.Round(txt.OutlineWidth * screen.UiScale)) : 0f;
        var outlineColour = ToRl(txt.OutlineColor with { A = txt.OutlineColor.A * txt.EffectiveColor.A });
        DrawTextBlock(txt.Value, rect, txt.FontSize * screen.UiScale, txt.Alignment, txt.Bold, ToRl(txt.EffectiveColor), outline, outlineColour);
    }

    /// <summary>
    /// Draws lines of text aligned in a window rectangle at a pixel size, with an optional outline of
    /// <paramref name="outline"/> pixels; canvases and the immediate-mode interface both draw through it.
    /// </summary>
    public void DrawTextBlock(string value, RlRectangle rect, float pixelSize, TextAnchor alignment, bool bold, RlColor colour,
        float outline = 0f, RlColor outlineColour = default)
    {
        if (string.IsNullOrEmpty(value)) return;
        float size = MathF.Max(1f, MathF.Round(pixelSize));
        var lines = value.Contains('\n') || value.Contains('\r') ? value.Replace("\r", "").Split('\n') : null;
        int count = lines?.Length ?? 1;
        float lineH = size * 1.15f;
        float blockH = lineH * (count - 1) + size;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockH) / 2f,
            _ => rect.Y + rect.Height - blockH,
        };
        for (int i = 0; i < count; i++)
        {
            var line = lines?[i] ?? value;
            if (line.Length > 0)
            {
                var m = _fonts.Measure(line, size, bold);
                float x = col switch
                {
                    0 => rect.X,
                    1 => rect.X + (rect.Width - m.X) / 2f,
                    _ => rect.X + rect.Width - m.X,
                };
                // Whole pixels keep the glyph edges sharp.
                var pos = new Vector2(MathF.Round(x), MathF.Round(y));
                if (outline > 0) _fonts.DrawOutline(line, pos, size, bold, outline, outlineColour);
                _fonts.Draw(line, pos, size, bold, colour);
            }
            y += lineH;
        }
    }
}
