using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The front end's look: palette and builders for panels, buttons, labels and icons (scene builders only).</summary>
internal static class MenuKit
{
    public static readonly Color Ink = new(0.05f, 0.06f, 0.07f, 0.88f);
    public static readonly Color PanelBg = new(0.07f, 0.09f, 0.11f, 0.92f);
    public static readonly Color Strip = new(0.11f, 0.13f, 0.15f, 0.95f);
    public static readonly Color Accent = new(0.96f, 0.64f, 0.13f);
    public static readonly Color Go = new(0.32f, 0.62f, 0.24f);
    public static readonly Color Steel = new(0.22f, 0.26f, 0.3f);
    public static readonly Color Danger = new(0.72f, 0.2f, 0.16f);
    public static readonly Color Dim = new(0.5f, 0.52f, 0.55f);
    public static readonly Color Locked = new(0.16f, 0.17f, 0.19f, 0.95f);
    public static readonly Color TextMain = new(0.96f, 0.95f, 0.9f);

    /// <summary>Stronger focus and press states than the default, so keyboard focus is easy to see.</summary>
    public static readonly ColorBlock Tints = new(
        new Color(0.88f, 0.88f, 0.88f), Color.White, new Color(0.62f, 0.62f, 0.62f), new Color(1.12f, 1.12f, 1.12f), new Color(0.5f, 0.5f, 0.5f, 0.8f));

    /// <summary>
    /// A rectangle given in the 1920 x 1080 layout of a full-screen page, kept on the page's centre: a window of
    /// another shape (4:3, 21:9) widens or heightens the page, and a layout fixed to the top-left corner would sit off to
    /// one side of it (the gun shop's stage, drawn at the window's centre, ended up behind its stats).
    /// </summary>
    public static UiPlace Band(float x, float y, float width, float height) =>
        new(UiAnchor.Center, UiAnchor.Center, Vector2.Zero, new(x - ScreenInfo.ReferenceWidth / 2f, y - ScreenInfo.ReferenceHeight / 2f), new(width, height));

    /// <summary>As <see cref="Band"/> from top to bottom, but kept at its gap from the left edge (a side panel).</summary>
    public static UiPlace BandLeft(float x, float y, float width, float height) =>
        new(UiAnchor.Left, UiAnchor.Left, Vector2.Zero, new(x, y - ScreenInfo.ReferenceHeight / 2f), new(width, height));

    /// <summary>As <see cref="Band"/> from top to bottom, but kept at its gap from the right edge (a side panel).</summary>
    public static UiPlace BandRight(float x, float y, float width, float height) =>
        new(UiAnchor.Right, UiAnchor.Right, new(1f, 0f), new(x + width - ScreenInfo.ReferenceWidth, y - ScreenInfo.ReferenceHeight / 2f), new(width, height));

    /// <summary>A full-area (or placed) panel with a transition; returned active.</summary>
    public static Image Panel(Component parent, string name, Color color, UiPlace? place = null)
    {
        var img = Ui.Panel(parent, name, color, place);
        img.GameObject.AddComponent<PanelTransition>();
        return img;
    }

    public static Text Label(Component parent, string name, string value, UiPlace place, float size = 36f,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var t = Ui.Text(parent, name, value, place, size, align, color ?? TextMain);
        t.Bold = bold;
        return t;
    }

    public static Image Icon(Component parent, string name, string icon, UiPlace place, Color? color = null)
    {
        var img = Ui.Image(parent, name, place, color ?? Color.White, Icons.Get(icon));
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>A large button: colour block with a shade strip, an optional icon on the left and a bold label.</summary>
    public static Button Button(Component parent, string name, string label, string? icon, UiPlace place, Color color, Action? onClick,
        float fontSize = 44f)
    {
        var img = Ui.Image(parent, name, place, color);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Colors = Tints;
        var shade = Ui.Image(img, "Shade", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 8)), new Color(0, 0, 0, 0.3f));
        shade.RaycastTarget = false;
        float h = place.AnchorMin.Y == place.AnchorMax.Y ? place.Size.Y : 80f;
        if (icon != null)
        {
            float s = h * 0.56f;
            Icon(img, "Icon", icon, UiPlace.Anchored(UiAnchor.Left, new(h * 0.3f, 0), new(s, s)));
        }
        if (!string.IsNullOrEmpty(label))
        {
            var place2 = icon != null && place.Size.X > h * 2.2f
                ? new UiPlace(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(h * 0.45f, 0), new(-h * 0.9f, 0))
                : UiPlace.Stretch();
            Label(img, "Text", label, place2, fontSize, TextAnchor.MiddleCenter, bold: true);
        }
        if (onClick != null) button.OnClick.AddListener(onClick);
        Pressable(img);
        return button;
    }

    /// <summary>
    /// Press and focus feedback for a control: it shrinks while pressed, and an accent frame (added as its last
    /// child, so positional children stay put) shows while it has keyboard or gamepad focus.
    /// </summary>
    public static void Pressable(Image control)
    {
        const float w = 5f;
        var frame = Ui.Node(control, "Focus", UiPlace.Stretch(-w - 2f));
        (Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Size)[] edges =
        [
            (new(0, 0), new(1, 0), new(0.5f, 0), new(0, w)),
            (new(0, 1), new(1, 1), new(0.5f, 1), new(0, w)),
            (new(0, 0), new(0, 1), new(0, 0.5f), new(w, 0)),
            (new(1, 0), new(1, 1), new(1, 0.5f), new(w, 0)),
        ];
        foreach (var e in edges)
            Ui.Image(frame, "Edge", new UiPlace(e.Min, e.Max, e.Pivot, Vector2.Zero, e.Size), Accent).RaycastTarget = false;
        frame.GameObject.SetActive(false);
        control.GameObject.AddComponent<PressScale>().Frame = frame.GameObject;
    }

    /// <summary>A square icon button with no label (close, back, plus).</summary>
    public static Button IconButton(Component parent, string name, string icon, UiPlace place, Color color, Action? onClick) =>
        Button(parent, name, "", icon, place, color, onClick);

    /// <summary>A heading strip across the top of a full-screen panel, with a back button on its left.</summary>
    public static void Header(Component panel, string title, Action back, string backName = "BackButton", bool titleLeft = false)
    {
        var strip = Ui.Image(panel, "Header", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 120), new(0, 110)), Strip);
        strip.RaycastTarget = false;
        var place = titleLeft ? UiPlace.Anchored(UiAnchor.Left, new(320, 0), new(560, 100)) : UiPlace.Stretch();
        Label(strip, "Title", title, place, 58f, titleLeft ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter, bold: true);
        Button(panel, backName, "BACK", "back", UiPlace.Anchored(UiAnchor.TopLeft, new(40, 135), new(230, 80)), Steel, back, 36f);
    }

    /// <summary>
    /// The look every dialog over the menu shares (coin shop, talents, daily reward, congratulations): a dim over the
    /// screen, a box with a title strip carrying an icon and the title, and a close button in the strip's corner.
    /// </summary>
    public static (Image Panel, Image Box, Button Close) Dialog(Component parent, string name, string title, string icon, Vector2 size,
        Action? close, string closeName, float offsetY = 40f)
    {
        var panel = Panel(parent, name, new Color(0.02f, 0.03f, 0.04f, 0.8f));
        var box = Ui.Image(panel, "Box", UiPlace.Centered(size.X, size.Y, 0, offsetY), PanelBg);
        box.RaycastTarget = false;
        var strip = Ui.Image(box, "TitleStrip", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 110)), Strip);
        strip.RaycastTarget = false;
        Ui.Image(strip, "Edge", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 5)), Accent).RaycastTarget = false;
        Icon(strip, "Icon", icon, UiPlace.Anchored(UiAnchor.Left, new(36, 0), new(72, 72)), Accent);
        Label(strip, "Title", title, UiPlace.Anchored(UiAnchor.Left, new(130, 0), new(size.X - 300, 90)), 60f, TextAnchor.MiddleLeft, Accent, true);
        var closeButton = IconButton(box, closeName, "close", UiPlace.Anchored(UiAnchor.TopRight, new(-18, 15), new(80, 80)), Steel, close);
        return (panel, box, closeButton);
    }

    /// <summary>
    /// A full-screen loading panel: the title, a tip line and the progress bar, whose fill ("LoadingBarInner", filled
    /// from the left, empty at first) a scene load drives.
    /// </summary>
    public static (Image Panel, Image Fill) LoadingPanel(Component parent, string name, string title, string tip, float tipWidth)
    {
        var panel = Ui.Panel(parent, name, new Color(0.02f, 0.02f, 0.03f, 0.97f));
        Label(panel, "Title", title, UiPlace.Centered(1200, 120, 0, -120), 96f, color: Accent, bold: true);
        Label(panel, "Tip", tip, UiPlace.Centered(tipWidth, 60, 0, 0), 34f, color: Dim);
        var track = Ui.Image(panel, "LoadingBar", UiPlace.Centered(1100, 34, 0, 120), new Color(1, 1, 1, 0.12f));
        var fill = Ui.Image(track, "LoadingBarInner", UiPlace.Stretch(), Accent);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return (panel, fill);
    }

    /// <summary>A completion ring: dim full ring, the filled ring (radial) and the percentage text.</summary>
    public static (Image Ring, Text Percent) CompletionRing(Component parent, string ringName, string textName, UiPlace place, float textSize)
    {
        var back = Ui.Image(parent, ringName + " Back", place, new Color(1, 1, 1, 0.16f), Icons.Get("ring"));
        back.RaycastTarget = false;
        var ring = Ui.Image(parent, ringName, place, Accent, Icons.Get("ring"));
        ring.RaycastTarget = false;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // Progress reads clockwise from twelve o'clock.
        ring.FillOrigin = 2;
        ring.FillAmount = 0f;
        var text = Label(ring, textName, "0%", UiPlace.Stretch(), textSize, bold: true);
        return (ring, text);
    }
}
