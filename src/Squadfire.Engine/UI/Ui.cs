using System.Numerics;

namespace Squadfire.Engine;

/// <summary>Named anchor points of a parent rectangle (y down: Top is y = 0).</summary>
public static class UiAnchor
{
    /// <summary>Top-left corner.</summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    /// <summary>Top-middle.</summary>
    public static readonly Vector2 Top = new(0.5f, 0f);
    /// <summary>Top-right corner.</summary>
    public static readonly Vector2 TopRight = new(1f, 0f);
    /// <summary>Middle of the left edge.</summary>
    public static readonly Vector2 Left = new(0f, 0.5f);
    /// <summary>Centre.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    /// <summary>Middle of the right edge.</summary>
    public static readonly Vector2 Right = new(1f, 0.5f);
    /// <summary>Bottom-left corner.</summary>
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    /// <summary>Middle of the bottom edge.</summary>
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    /// <summary>Bottom-right corner.</summary>
    public static readonly Vector2 BottomRight = new(1f, 1f);
}

/// <summary>Where a new interface object goes in its parent; a <see cref="Rect"/> converts to a fixed top-left placement.</summary>
public readonly record struct UiPlace(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>A fixed rectangle by its top-left corner, relative to the parent's top-left corner.</summary>
    public static UiPlace At(float x, float y, float width, float height) =>
        new(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(x, y), new(width, height));

    /// <summary>Fills the parent, less an inset on each side.</summary>
    public static UiPlace Stretch(float inset = 0f) =>
        new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-2f * inset, -2f * inset));

    /// <summary>A fixed size at an anchor point of the parent (pivot at the same point unless given), moved by an offset (y down).</summary>
    public static UiPlace Anchored(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null) =>
        new(anchor, anchor, pivot ?? anchor, offset, size);

    /// <summary>A fixed size centred in the parent, moved by an offset (y down).</summary>
    public static UiPlace Centered(float width, float height, float offsetX = 0f, float offsetY = 0f) =>
        Anchored(UiAnchor.Center, new(offsetX, offsetY), new(width, height));

    public static implicit operator UiPlace(Rect r) => At(r.X, r.Y, r.Width, r.Height);

    /// <summary>Sets a RectTransform to this placement.</summary>
    public void ApplyTo(RectTransform rt)
    {
        rt.AnchorMin = AnchorMin;
        rt.AnchorMax = AnchorMax;
        rt.Pivot = Pivot;
        rt.AnchoredPosition = Position;
        rt.SizeDelta = Size;
    }
}

/// <summary>Quick builders for interface trees, for scene builders (any pass; objects awake after the builder returns).</summary>
public static class Ui
{
    /// <summary>Fill of the buttons these builders make.</summary>
    public static readonly Color ButtonColor = new(0.18f, 0.2f, 0.24f, 0.92f);
    /// <summary>Track of the sliders these builders make.</summary>
    public static readonly Color TrackColor = new(0.1f, 0.1f, 0.12f, 0.85f);
    /// <summary>Fill bar of the sliders these builders make.</summary>
    public static readonly Color FillColor = new(0.95f, 0.65f, 0.15f);

    /// <summary>An empty interface object with a RectTransform under a parent (any component of the parent object).</summary>
    public static RectTransform Node(Component parent, string name, UiPlace place)
    {
        var go = new GameObject(parent.Engine, name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        place.ApplyTo(rt);
        return rt;
    }

    /// <summary>A root canvas filling the reference area.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, GameEngine? engine = null)
    {
        var go = new GameObject(engine ?? GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread"), name);
        go.AddComponent<RectTransform>().SetAnchorsStretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A solid-colour image that fills its parent (or the given placement); pointers stop on it.</summary>
    public static Image Panel(Component parent, string name, Color color, UiPlace? place = null) =>
        Image(parent, name, place ?? UiPlace.Stretch(), color);

    /// <summary>An image (solid colour, or a texture tinted by the colour).</summary>
    public static Image Image(Component parent, string name, UiPlace place, Color? color = null, IUiTexture? texture = null)
    {
        var img = Node(parent, name, place).GameObject.AddComponent<Image>();
        img.Color = color ?? Color.White;
        img.Texture = texture;
        return img;
    }

    /// <summary>A text label; labels let pointers through unless <paramref name="raycastTarget"/> is set.</summary>
    public static Text Text(Component parent, string name, string value, UiPlace place, float fontSize = 32f,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool raycastTarget = false)
    {
        var t = Node(parent, name, place).GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        t.RaycastTarget = raycastTarget;
        return t;
    }

    /// <summary>A button: a background image it tints and a centred label child named "Text".</summary>
    public static Button Button(Component parent, string name, string label, UiPlace place, Action? onClick = null,
        Color? color = null, float fontSize = 36f)
    {
        var img = Image(parent, name, place, color ?? ButtonColor);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        if (!string.IsNullOrEmpty(label)) Text(img, "Text", label, UiPlace.Stretch(), fontSize);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A horizontal slider: "Background" track, "Fill Area/Fill" bar and "Handle Slide Area/Handle" knob.</summary>
    public static Slider Slider(Component parent, string name, UiPlace place, float min = 0f, float max = 1f, float value = 0f,
        bool wholeNumbers = false, Action<float>? onValueChanged = null)
    {
        var root = Node(parent, name, place);
        var slider = root.GameObject.AddComponent<Slider>();
        float h = place.AnchorMin.Y == place.AnchorMax.Y ? place.Size.Y : 40f;
        Image(root, "Background", UiPlace.Stretch(), TrackColor);
        var fillArea = Node(root, "Fill Area", UiPlace.Stretch());
        var fill = Image(fillArea, "Fill", new UiPlace(Vector2.Zero, new(0f, 1f), new(0f, 0.5f), Vector2.Zero, Vector2.Zero), FillColor);
        fill.RaycastTarget = false;
        var slide = Node(root, "Handle Slide Area", new UiPlace(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-h, 0f)));
        var handle = Image(slide, "Handle", new UiPlace(Vector2.Zero, new(0f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(h, 0f)), Color.White);
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        if (onValueChanged != null) slider.OnValueChanged.AddListener(onValueChanged);
        return slider;
    }

    /// <summary>A toggle: a square "Background" box with a "Checkmark", and a "Label" to its right.</summary>
    public static Toggle Toggle(Component parent, string name, string label, UiPlace place, bool isOn = false,
        Action<bool>? onValueChanged = null, float fontSize = 32f)
    {
        var root = Node(parent, name, place);
        var toggle = root.GameObject.AddComponent<Toggle>();
        float box = place.AnchorMin.Y == place.AnchorMax.Y ? place.Size.Y : 48f;
        var bg = Image(root, "Background", UiPlace.Anchored(UiAnchor.Left, Vector2.Zero, new(box, box)), Color.White);
        var check = Image(bg, "Checkmark", UiPlace.Stretch(box * 0.2f), new Color(0.1f, 0.1f, 0.1f));
        check.RaycastTarget = false;
        // The label is a raycast target so a press on the words flips the toggle too.
        Text(root, "Label", label, new UiPlace(Vector2.Zero, Vector2.One, new(0f, 0.5f), new(box * 1.3f, 0f), new(-box * 1.3f, 0f)),
            fontSize, TextAnchor.MiddleLeft, raycastTarget: true);
        toggle.TargetGraphic = bg;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onValueChanged != null) toggle.OnValueChanged.AddListener(onValueChanged);
        return toggle;
    }
}
