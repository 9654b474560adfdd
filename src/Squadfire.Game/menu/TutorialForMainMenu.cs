using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The first visits' walk from PLAY to the first map and its first level: each step lifts one button onto a tutorial
/// layer above the menu with a pointer on it; pressing it puts it back and moves on. Only the last step is stored.
/// </summary>
public sealed class TutorialForMainMenu : Behaviour
{
    public GameObject? canvasTutorialLayer1, canvasTutorialLayer2, canvasTutorialLayer3;
    public GameObject? play1, mode1, level1;

    // Where a lifted button came from, to go back exactly there.
    private sealed record Home(Transform Parent, int Sibling, Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);

    private readonly Dictionary<GameObject, Home> _homes = new();

    protected override void Start()
    {
        if (Store.GetInt(Keys.TutorialForMainMenu) != 0)
        {
            Enabled = false;
            return;
        }
        StartTutorial();
    }

    /// <summary>The play step: PLAY goes up onto the first layer with its pointer.</summary>
    public void StartTutorial()
    {
        if (Store.GetInt(Keys.PlayBtn) != 0) return;
        Lift(play1, canvasTutorialLayer1);
        SetChild(play1, 0, true);
    }

    /// <summary>PLAY was pressed: it goes back and the first map's button comes up.</summary>
    public void OnClickCampain()
    {
        if (Store.GetInt(Keys.PlayBtn) != 0 || play1 == null || !_homes.ContainsKey(play1)) return;
        PutBack(play1);
        SetChild(play1, 0, false);
        SelectMode();
    }

    /// <summary>The map step: the first map's button goes up onto the second layer with its pointer.</summary>
    public void SelectMode()
    {
        Lift(mode1, canvasTutorialLayer2);
        SetChild(mode1, 0, true);
    }

    /// <summary>The first map was pressed: it goes back and its first level's button comes up.</summary>
    public void OnClickMode()
    {
        if (Store.GetInt(Keys.Mode) != 0 || mode1 == null || !_homes.ContainsKey(mode1)) return;
        PutBack(mode1);
        SetChild(mode1, 0, false);
        SelectLevel();
    }

    /// <summary>The level step: the first level's button goes up onto the third layer with its pointer.</summary>
    public void SelectLevel()
    {
        Lift(level1, canvasTutorialLayer3);
        SetChild(level1, 3, true);
    }

    /// <summary>The first level was pressed: it goes back and the tutorial is stored as done.</summary>
    public void OnClickLevel()
    {
        if (Store.GetInt(Keys.Level) != 0 || level1 == null || !_homes.ContainsKey(level1)) return;
        PutBack(level1);
        SetChild(level1, 3, false);
        Store.SetInt(Keys.Level, 1);
        Store.SetInt(Keys.PlayBtn, 1);
        Store.SetInt(Keys.Mode, 1);
        Store.SetInt(Keys.TutorialForMainMenu, 1);
    }

    // After every behaviour's Update, so a panel opened over the menu this frame hides the layer before it is drawn.
    protected override void LateUpdate()
    {
        Follow(play1, canvasTutorialLayer1);
        Follow(mode1, canvasTutorialLayer2);
        Follow(level1, canvasTutorialLayer3);
        // Redrawing the level page hides every button's child 3, the level step's pointer among them.
        if (level1 != null && _homes.ContainsKey(level1)) SetChild(level1, 3, true);
    }

    // A lifted button shows only while the panel it belongs to is open.
    private void Follow(GameObject? button, GameObject? layer)
    {
        if (layer == null) return;
        bool show = button != null && _homes.TryGetValue(button, out var home) && home.Parent.GameObject.ActiveInHierarchy;
        if (layer.ActiveSelf == show) return;
        layer.SetActive(show);
        if (show) button!.GetComponent<Selectable>()?.Select();
    }

    private void Lift(GameObject? button, GameObject? layer)
    {
        if (button == null || layer == null || _homes.ContainsKey(button)) return;
        var rt = button.GetComponent<RectTransform>();
        var parent = button.Transform.Parent;
        if (rt == null || parent == null) return;
        _homes[button] = new Home(parent, button.Transform.GetSiblingIndex(), rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);
        var onScreen = RestingRect(rt);
        var layerRect = RestingRect(layer.GetComponent<RectTransform>()!);
        button.Transform.SetParent(layer.Transform, false);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = onScreen.Position - layerRect.Position + onScreen.Size * rt.Pivot;
        rt.SizeDelta = onScreen.Size;
        layer.SetActive(false);
    }

    private void PutBack(GameObject button)
    {
        if (!_homes.Remove(button, out var home)) return;
        var rt = button.GetComponent<RectTransform>()!;
        button.Transform.SetParent(home.Parent, false);
        button.Transform.SetSiblingIndex(home.Sibling);
        rt.AnchorMin = home.AnchorMin;
        rt.AnchorMax = home.AnchorMax;
        rt.Pivot = home.Pivot;
        rt.AnchoredPosition = home.Position;
        rt.SizeDelta = home.Size;
    }

    // Where the rectangle sits at rest: show animations and press feedback scale it and its panels for a moment.
    private static Rect RestingRect(RectTransform rt)
    {
        var scaled = new List<(Transform T, Vector3 Scale)>();
        for (var t = rt.Transform; t != null; t = t.Parent)
        {
            scaled.Add((t, t.LocalScale));
            t.LocalScale = Vector3.One;
        }
        var r = rt.Rect;
        foreach (var (t, s) in scaled) t.LocalScale = s;
        return r;
    }

    private static void SetChild(GameObject? go, int index, bool active)
    {
        if (go != null && index < go.Transform.ChildCount) go.Transform.GetChild(index).GameObject.SetActive(active);
    }
}
