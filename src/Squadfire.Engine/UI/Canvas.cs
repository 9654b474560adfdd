using System.Runtime.CompilerServices;

namespace Squadfire.Engine;

/// <summary>How a canvas is placed on the screen.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>
/// Root of an interface tree. Every canvas lays out in the 1920x1080 reference space and is drawn after the scene,
/// canvases by <see cref="SortingOrder"/> (then creation order), each in hierarchy order (later siblings on top).
/// A canvas below another canvas is drawn as its own layer, and the outer canvas skips its subtree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly ConditionalWeakTable<GameEngine, List<Canvas>> Registry = new();

    /// <summary>How the canvas is placed; camera mode is drawn like an overlay for now.</summary>
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>For <see cref="RenderMode.ScreenSpaceCamera"/>: the camera the canvas is drawn through (drawn like an overlay for now).</summary>
    public Camera? WorldCamera;

    /// <summary>For <see cref="RenderMode.ScreenSpaceCamera"/>: distance of the canvas plane in front of the camera.</summary>
    public float PlaneDistance = 100f;

    /// <summary>Higher draws on top and receives pointers first.</summary>
    public int SortingOrder;

    /// <summary>Awake: makes sure the object has a RectTransform and that the engine has an event system.</summary>
    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
        Engine.RequireSystem<EventSystem>();
    }

    protected internal override void OnEnable()
    {
        var list = Registry.GetOrCreateValue(Engine);
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (Registry.TryGetValue(Engine, out var list)) list.Remove(this);
    }

    /// <summary>The enabled canvases of an engine, bottom first, as the renderer draws them.</summary>
    public static IReadOnlyList<Canvas> GetCanvasesInDrawOrder(GameEngine engine)
    {
        var sorted = new List<Canvas>();
        GetCanvasesInDrawOrder(engine, sorted);
        return sorted;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the enabled canvases, bottom first; allocates nothing once the list has grown.</summary>
    public static void GetCanvasesInDrawOrder(GameEngine engine, List<Canvas> into)
    {
        into.Clear();
        if (!Registry.TryGetValue(engine, out var list)) return;
        foreach (var c in list)
            if (!c.IsDestroyed && c.IsActiveAndEnabled) into.Add(c);
        // Insertion sort by sorting order, then creation: a handful of canvases, and no comparer or copy to allocate.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            for (; j >= 0 && DrawsAfter(into[j], c); j--) into[j + 1] = into[j];
            into[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.GameObject.Serial > b.GameObject.Serial;

    /// <summary>Appends this canvas's enabled graphics on active objects, in draw order (parents before children, later siblings later).</summary>
    public void CollectGraphics(List<Graphic> into)
    {
        if (!IsActiveAndEnabled) return;
        Collect(GameObject, into, true);
    }

    private static void Collect(GameObject go, List<Graphic> into, bool isRoot)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (!isRoot && go.GetComponent<Canvas>() is { } nested && nested.Enabled) return;
        foreach (var c in go.ComponentList)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) into.Add(g);
        var children = go.Transform.GetChildren();
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into, false);
    }

    /// <summary>The graphics of this canvas in draw order (a new list; see <see cref="CollectGraphics"/>).</summary>
    public List<Graphic> GetGraphicsInDrawOrder()
    {
        var list = new List<Graphic>();
        CollectGraphics(list);
        return list;
    }
}

/// <summary>Fades and gates a subtree: alpha multiplies children's colours; Interactable false disables their controls; BlocksRaycasts false lets pointers through.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>Multiplies the colours of every graphic below this object.</summary>
    public float Alpha = 1f;
    /// <summary>When false, controls below this object are disabled.</summary>
    public bool Interactable = true;
    /// <summary>When false, pointers pass through the graphics below this object.</summary>
    public bool BlocksRaycasts = true;

    /// <summary>Groups above this one are not applied to this subtree.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Combined effect of the enabled groups on an object and its parents (any pass).</summary>
    public static void Resolve(GameObject go, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.IsDestroyed)
            {
                alpha *= Mathf.Clamp01(g.Alpha);
                interactable &= g.Interactable;
                blocksRaycasts &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) return;
            }
            // A root canvas ends the group chain, as groups outside the interface tree do not apply.
            if (t.GameObject.GetComponent<Canvas>() != null && t.Parent?.GameObject.GetComponent<RectTransform>() == null) return;
        }
    }
}
