namespace Squadfire.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    // Objects that left this scene for an activated one while this scene was still being built;
    // they are awoken with this scene, after its builder has wired them.
    private List<GameObject>? _movedOut;

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
    }

    /// <summary>Name in the scene catalogue.</summary>
    public string Name { get; }

    /// <summary>Position in the scene catalogue; -1 for the scene of objects kept through loads.</summary>
    public int BuildIndex { get; }

    /// <summary>True for the scene that holds objects kept through scene loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>True once the scene has been activated (its objects awoken); false while it is built off to the side.</summary>
    public bool IsActivated { get; internal set; }

    /// <summary>True until the scene is replaced.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Objects at the root of the scene, in sibling order.</summary>
    public IReadOnlyList<GameObject> RootObjects => Roots;

    internal void AddRoot(GameObject go)
    {
        if (!Roots.Contains(go)) Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => Roots.Remove(go);

    internal void NoteMovedOut(GameObject go) => (_movedOut ??= new()).Add(go);

    internal List<GameObject> TakeMovedOut()
    {
        var list = _movedOut ?? [];
        _movedOut = null;
        return list;
    }

    internal void MoveRoot(GameObject go, int index)
    {
        Roots.Remove(go);
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>The scenes a game can load, by name and build index (registration order).</summary>
public sealed class SceneCatalogue
{
    private readonly List<(string Name, Action<Scene> Build)> _entries = new();

    /// <summary>Adds a scene; its build index is its position in the catalogue.</summary>
    public int Register(string name, Action<Scene> build)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a scene needs a name", nameof(name));
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is registered twice", nameof(name));
        _entries.Add((name, build));
        return _entries.Count - 1;
    }

    /// <summary>Number of scenes in the catalogue.</summary>
    public int Count => _entries.Count;

    /// <summary>Scene names in build-index order.</summary>
    public IEnumerable<string> Names => _entries.Select(e => e.Name);

    /// <summary>Build index of a scene name, or -1.</summary>
    public int IndexOf(string name) => _entries.FindIndex(e => e.Name == name);

    /// <summary>Scene name at a build index, or null.</summary>
    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _entries.Count ? _entries[buildIndex].Name : null;

    internal Action<Scene> BuilderOf(int buildIndex) => _entries[buildIndex].Build;
}
