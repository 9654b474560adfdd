namespace Squadfire.Engine;

/// <summary>A scene object: name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";
    private int _layer;

    /// <summary>The engine the object was made in.</summary>
    public GameEngine Engine { get; }

    /// <summary>The scene the object belongs to (null once destroyed).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Position, rotation, scale and parent; every object has one.</summary>
    public Transform Transform { get; }

    /// <summary>Creation order; lookups and passes follow it.</summary>
    internal long Serial { get; }

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread"), name) { }

    /// <summary>Creates an object in an engine, at the root of the scene being built or of the active scene.</summary>
    public GameObject(GameEngine engine, string name = "GameObject")
    {
        Engine = engine;
        Name = name;
        Serial = engine.NextSerial();
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = engine.SceneForNewObjects;
        Scene.AddRoot(this);
    }

    /// <summary>Creates an object with components of the given types already added.</summary>
    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    /// <summary>Label for lookups and rules ("Player", "MainCamera"); "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }

    /// <summary>True when the object has that tag.</summary>
    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>Activates or deactivates the object and its children; their Awake, OnEnable or OnDisable run at once (once the scene is built).</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyActiveChanged(was);
    }

    internal void HierarchyActiveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now != wasActive) Engine.Lifecycle.ActiveChanged(this, now);
    }

    // The list itself, so loops over it use its struct enumerator (an interface would box one per loop).
    internal List<Component> ComponentList => _components;

    // ---- components ----

    /// <summary>Adds a component; its Awake and OnEnable run now if the object is active and not being built.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Adds a component of a runtime type, as <see cref="AddComponent{T}"/>.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type that can be added", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    private Component AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added");
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
        if (c is Behaviour b) Engine.Lifecycle.BehaviourAdded(b);
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        c.OnDetached();
    }

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of a runtime type on this object, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Finds the first component of a type on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of a type on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>First component of a type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and below it, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> list) where T : class
    {
        foreach (var c in go._components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in go.Transform.Children)
            if (includeInactive || child.GameObject._activeSelf) CollectInChildren(child.GameObject, includeInactive, list);
    }

    /// <summary>First component of a type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and above it, nearest first.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy) list.AddRange(t.GameObject.GetComponents<T>());
        return list.ToArray();
    }

    // ---- lookups (loaded scenes, active objects unless asked) ----

    /// <summary>An active object by name, or by a path such as "Canvas/Panel/Button" ("/A/B" from a root).</summary>
    public static GameObject? Find(string nameOrPath) => Require().Find(nameOrPath);

    /// <summary>The first active object with the tag in the current engine, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Require().FindWithTag(tag);

    /// <summary>Every active object with the tag in the current engine.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => Require().FindGameObjectsWithTag(tag);

    private static GameEngine Require() => GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");

    internal void MoveToScene(Scene? scene)
    {
        var from = Scene;
        if (from == scene) return;
        MoveTree(scene);
        if (from is { IsActivated: false } && scene is { IsActivated: true }) from.NoteMovedOut(this);
    }

    private void MoveTree(Scene? scene)
    {
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        Scene = scene;
        if (Transform.Parent == null) scene?.AddRoot(this);
        foreach (var c in Transform.Children) c.GameObject.MoveTree(scene);
    }

    internal void DetachFromScene()
    {
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        Scene = null;
    }
}
