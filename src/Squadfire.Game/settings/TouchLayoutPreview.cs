using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The layout editor's preview of the play screen: every on-screen control drawn where the player's layout puts it, at
/// the preview's scale. Dragging a control moves it (written when the drag ends); the selected control is framed, and
/// its size, opacity and place can also be set from the rows beside the preview with keys or a gamepad.
/// </summary>
public sealed class TouchLayoutPreview : Behaviour
{
    /// <summary>The area standing for the play screen, kept at the window's shape.</summary>
    public RectTransform? Area;
    public Dictionary<string, RectTransform> Items = new(StringComparer.Ordinal);
    public Dictionary<string, CanvasGroup> Groups = new(StringComparer.Ordinal);
    public Dictionary<string, GameObject> Frames = new(StringComparer.Ordinal);

    /// <summary>The control the rows beside the preview change.</summary>
    public string Selected = "FIRE";

    private PlayerSettings? _settings;

    /// <summary>Preview units per play-screen unit.</summary>
    public float Scale => Area == null ? 1f : Area.LocalRect.Width / MathF.Max(1f, Engine.Screen.ReferenceSize.X);

    private float _shownScale;

    protected override void Start()
    {
        _settings = PlayerSettings.Of(Engine);
        _settings.Changed += Refresh;
        FollowWindow();
        Refresh();
    }

    // A window of another shape lays the play screen out differently (4:3 has more room between the top and bottom
    // controls), so the preview takes the window's shape and redraws the controls at its scale.
    protected override void LateUpdate()
    {
        FollowWindow();
        if (MathF.Abs(Scale - _shownScale) > 1e-5f) Refresh();
    }

    private void FollowWindow()
    {
        if (Area == null) return;
        var area = Engine.Screen.ReferenceSize;
        Area.AspectRatio = area.X / MathF.Max(1f, area.Y);
    }

    protected override void OnDestroy()
    {
        if (_settings != null) _settings.Changed -= Refresh;
    }

    private TouchLayout Layout => (_settings ??= PlayerSettings.Of(Engine)).Current.Touch;

    /// <summary>The placement of the selected control.</summary>
    public TouchPlacement SelectedPlacement => Layout.Get(Selected);

    /// <summary>Changes the selected control's placement (written at once unless <paramref name="write"/> is false, as during a drag).</summary>
    public void Change(Func<TouchPlacement, TouchPlacement> change, bool write = true)
    {
        Layout.Set(Selected, change(Layout.Get(Selected)));
        if (write) (_settings ??= PlayerSettings.Of(Engine)).Commit();
        else Refresh();
    }

    /// <summary>Raised when another control is picked.</summary>
    public event Action? SelectionChanged;

    /// <summary>Selects a control by name.</summary>
    public void Select(string name)
    {
        if (!Items.ContainsKey(name) || name == Selected) return;
        Selected = name;
        Refresh();
        SelectionChanged?.Invoke();
    }

    /// <summary>Draws every control where the layout puts it.</summary>
    public void Refresh()
    {
        float k = _shownScale = Scale;
        foreach (var spot in TouchControlList.Spots)
        {
            if (!Items.TryGetValue(spot.Name, out var rt)) continue;
            var p = Layout.Get(spot.Name);
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = spot.Anchor;
            rt.AnchoredPosition = (spot.Offset + p.Offset) * k;
            rt.SizeDelta = spot.Size * p.Scale * k;
            if (Groups.TryGetValue(spot.Name, out var g)) g.Alpha = p.Opacity;
            if (Frames.TryGetValue(spot.Name, out var f)) f.SetActive(spot.Name == Selected);
        }
    }
}

/// <summary>Drags one control of the layout preview; a press selects it.</summary>
public sealed class TouchPreviewDrag : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    public TouchLayoutPreview? Preview;
    public string Control = "";

    public void OnPointerDown(PointerEventData e) => Preview?.Select(Control);

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (Preview == null) return;
        Preview.Select(Control);
        var d = e.Delta / MathF.Max(0.01f, Preview.Scale);
        Preview.Change(p => p with { Offset = p.Offset + d }, write: false);
    }

    public void OnEndDrag(PointerEventData e) => Preview?.Change(p => p);
}
