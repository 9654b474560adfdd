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

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? "";
        set { if (_gameObject != null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>The engine this component's object lives in.</summary>
    public GameEngine Engine => GameObject.Engine;

    public GameTime Time => Engine.Time;
    public InputState Input => Engine.Input;
    public EngineRandom Random => Engine.Random;
    public SceneManager Scenes => Engine.Scenes;
    public Logger Log => Engine.Log;
    public IKeyValueStore Store => Engine.Store;
    public PlatformServices Platform => Engine.Platform;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>The first live component of a type in the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectOfType<T>(includeInactive);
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
