using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Squadfire.Engine.Raylib;

/// <summary>Draws the immediate-mode interface's commands over the canvases, in the same reference scaling, clips as scissor rectangles.</summary>
internal sealed class GuiRenderer
{
    // Debug panels look the same everywhere: dark boxes, grey controls, text in the command's tint.
    private static readonly Color BoxFill = new(0.07f, 0.08f, 0.10f, 0.82f);
    private static readonly Color Frame = new(1f, 1f, 1f, 0.28f);
    private static readonly Color TrackFill = new(0.12f, 0.13f, 0.15f, 0.95f);
    private const float BoxTitlePadding = 6f;

    private readonly UiRenderer _ui;
    private readonly Stack<RlRectangle> _clips = new();

    public GuiRenderer(UiRenderer ui) => _ui = ui;

    /// <summary>Commands drawn in the last frame (clips not counted).</summary>
    public int Elements { get; private set; }

    /// <summary>Draws the commands of the last interface pass (render step, after the canvases).</summary>
    public void Render(IReadOnlyList<GuiCommand> commands, ScreenInfo screen)
    {
        Elements = 0;
        _clips.Clear();
        float scale = screen.UiScale;
        foreach (var c in commands)
        {
            var r = UiRenderer.ToWindow(c.Rect, screen);
            switch (c.Kind)
            {
                case GuiCommandKind.PushClip:
                    PushClip(r);
                    continue;
                case GuiCommandKind.PopClip:
                    PopClip();
                    continue;
            }
            // Rows scrolled out of view cost glyphs the scissor would throw away anyway.
            if (_clips.Count > 0 && !Overlaps(_clips.Peek(), r)) continue;
            switch (c.Kind)
            {
                case GuiCommandKind.Box:
                    Fill(r, BoxFill * c.Color);
                    Outline(r, Frame * c.Color, scale);
                    if (!string.IsNullOrEmpty(c.Text))
                    {
                        float pad = MathF.Round(BoxTitlePadding * scale);
                        var title = new RlRectangle(r.X + pad, r.Y + pad, r.Width - 2 * pad, r.Height - 2 * pad);
                        _ui.DrawTextBlock(c.Text, title, c.FontSize * scale, c.Alignment, true, TextColour(c));
                    }
                    break;
                case GuiCommandKind.Label:
                    _ui.DrawTextBlock(c.Text ?? "", r, c.FontSize * scale, c.Alignment, false, TextColour(c));
                    break;
                case GuiCommandKind.Button:
                    Fill(r, ControlFill(c.State) * c.Color);
                    Outline(r, Frame * c.Color, scale);
                    _ui.DrawTextBlock(c.Text ?? "", r, c.FontSize * scale, c.Alignment, false, TextColour(c));
                    break;
                case GuiCommandKind.SliderTrack:
                    float h = MathF.Max(2f, MathF.Round(r.Height * 0.3f));
                    var track = new RlRectangle(r.X, MathF.Round(r.Y + (r.Height - h) / 2f), r.Width, h);
                    Fill(track, TrackFill * c.Color);
                    Outline(track, Frame * c.Color, scale);
                    break;
                case GuiCommandKind.SliderThumb:
                    Fill(r, ThumbFill(c.State) * c.Color);
                    Outline(r, Frame * c.Color, scale);
                    break;
            }
            Elements++;
        }
        // A pass that ended inside a clip (the engine closes scroll views, so only a fault) must not clip the next frame.
        if (_clips.Count > 0)
        {
            _clips.Clear();
            RL.EndScissorMode();
        }
    }

    /// <summary>The fill of a button in a state (tinted by the command's colour afterwards).</summary>
    internal static Color ControlFill(GuiControlState state) => state switch
    {
        GuiControlState.Hover => new Color(0.32f, 0.35f, 0.41f, 0.95f),
        GuiControlState.Active => new Color(0.48f, 0.53f, 0.62f, 0.95f),
        GuiControlState.Disabled => new Color(0.18f, 0.18f, 0.20f, 0.6f),
        _ => new Color(0.22f, 0.24f, 0.28f, 0.95f),
    };

    private static Color ThumbFill(GuiControlState state) => state switch
    {
        GuiControlState.Hover => new Color(0.90f, 0.92f, 0.95f),
        GuiControlState.Active => new Color(1f, 0.78f, 0.30f),
        GuiControlState.Disabled => new Color(0.45f, 0.45f, 0.47f, 0.6f),
        _ => new Color(0.74f, 0.77f, 0.82f),
    };

    private static RlColor TextColour(in GuiCommand c) =>
        UiRenderer.ToRl(c.State == GuiControlState.Disabled ? c.Color with { A = c.Color.A * 0.5f } : c.Color);

    private static void Fill(RlRectangle r, Color colour)
    {
        if (r.Width > 0 && r.Height > 0) RL.DrawRectangleRec(r, UiRenderer.ToRl(colour));
    }

    private static void Outline(RlRectangle r, Color colour, float scale)
    {
        if (r.Width > 0 && r.Height > 0) RL.DrawRectangleLinesEx(r, MathF.Max(1f, MathF.Round(2f * scale)), UiRenderer.ToRl(colour));
    }

    private void PushClip(RlRectangle r)
    {
        // Nested clips narrow the outer one; the engine already intersects them, the window edge is ours.
        var clip = _clips.Count > 0 ? Intersect(_clips.Peek(), r) : r;
        _clips.Push(clip);
        Apply(clip);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Apply(_clips.Peek());
        else RL.EndScissorMode();
    }

    private static void Apply(RlRectangle clip) =>
        RL.BeginScissorMode((int)clip.X, (int)clip.Y, Math.Max(0, (int)clip.Width), Math.Max(0, (int)clip.Height));

    private static bool Overlaps(RlRectangle a, RlRectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    internal static RlRectangle Intersect(RlRectangle a, RlRectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RlRectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
