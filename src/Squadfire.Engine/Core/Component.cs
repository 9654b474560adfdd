using System.Numerics;

namespace Squadfire.Engine;

/// <summary>Something attached to a scene object. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    internal void Attach(GameObject go) => _gameObject = go;

    internal bool IsAttached => _gameObject != null;

    /// <summary>Position, rotation, scale and parent of the object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject != null) _gameObject.Name = value; }
    }

    /// <summary>The object's tag, for lookups such as <see cref="GameEngine.FindWithTag"/>.</summary>
    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>The engine this component's object lives in.</summary>
    public GameEngine Engine => GameObject.Engine;

    /// <summary>Frame times and time scale; read this, never a wall clock.</summary>
    public GameTime Time => Engine.Time;
    /// <summary>This frame's input, committed at the start of the frame.</summary>
    public InputState Input => Engine.Input;
    /// <summary>The seeded random source for gameplay.</summary>
    public EngineRandom Random => Engine.Random;
    /// <summary>Scene loading and the active scene.</summary>
    public SceneManager Scenes => Engine.Scenes;
    /// <summary>The engine's log.</summary>
    public Logger Log => Engine.Log;
    /// <summary>Saved progress; changes are written at the end of the frame.</summary>
    public IKeyValueStore Store => Engine.Store;
    /// <summary>Network, web addresses, quit and other operating-system services.</summary>
    public PlatformServices Platform => Engine.Platform;

    /// <summary>True when the object has that tag.</summary>
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    /// <summary>Finds the first component of a type on this object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    /// <summary>Every component of a type on this object.</summary>
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    /// <summary>The first component of a type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    /// <summary>Every component of a type on this object and below it, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    /// <summary>The first component of a type on this object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    /// <summary>Every component of a type on this object and above it, nearest first.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>The first live component of a type in the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectOfType<T>(includeInactive);
    /// <summary>Every live component of a type in the loaded scenes, in scene order.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroys an object or component at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(EngineObject? target, float delay = 0f) => Engine.Destroy(target, delay);

    /// <summary>Spawns a copy of a template.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    /// <summary>Keeps an object (and its children) alive through scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => Engine.DontDestroyOnLoad(go);

    /// <summary>Called once when the component is attached, after the scene or template that made it is built.</summary>
    internal virtual void OnAttached() { }
    internal virtual void OnDetached() { }
}
