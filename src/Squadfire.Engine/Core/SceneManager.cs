namespace Squadfire.Engine;

/// <summary>A scene being loaded: progress climbs to 0.9 while it is built, then holds there until activation is allowed.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string name, int buildIndex)
    {
        SceneName = name;
        BuildIndex = buildIndex;
    }

    /// <summary>Name of the scene being loaded.</summary>
    public string SceneName { get; }
    /// <summary>Build index of the scene being loaded.</summary>
    public int BuildIndex { get; }

    /// <summary>While false the loaded scene waits at progress 0.9 and is not activated.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal int StepsDone;
    internal bool Immediate;
    internal Scene? Built;
    private bool _done;
    private float _progress;

    /// <summary>True once the scene has been activated at the end of a frame.</summary>
    public override bool IsDone => _done;
    /// <summary>0 to 0.9 while the scene is built, 1 once it is activated.</summary>
    public override float Progress => _progress;

    internal void SetProgress(float p) => _progress = p;

    internal void Finish()
    {
        _progress = 1f;
        _done = true;
    }
}

/// <summary>Loads scenes from the catalogue and tracks the active scene. Loads advance and activate at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly Queue<SceneLoadOperation> _queue = new();

    /// <summary>Frames a load takes to reach 0.9 (the scene is built on the last of them).</summary>
    public int LoadFrames
    {
        get => _loadFrames;
        set => _loadFrames = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a load takes at least one frame");
    }

    private int _loadFrames = 3;

    internal SceneManager(GameEngine engine, SceneCatalogue catalogue)
    {
        _engine = engine;
        Catalogue = catalogue;
        Persistent = new Scene("DontDestroyOnLoad", -1, persistent: true) { IsActivated = true };
        ActiveScene = new Scene("(empty)", -1) { IsActivated = true };
        SearchOrder = [ActiveScene, Persistent];
    }

    /// <summary>The scenes lookups search, in order: the active scene, then the persistent one.</summary>
    internal Scene[] SearchOrder { get; private set; }

    /// <summary>The scenes that can be loaded.</summary>
    public SceneCatalogue Catalogue { get; }

    /// <summary>The scene new objects go into and lookups search (with the persistent scene).</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects kept through scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been activated and its objects awoken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised just before the old scene's objects are destroyed by an activation.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>True while a load is queued or waiting for activation.</summary>
    public bool IsLoading => _queue.Count > 0;

    /// <summary>Starts loading a scene by name; logs and returns null when the catalogue has no such scene.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        int index = Catalogue.IndexOf(name);
        if (index < 0)
        {
            _engine.Log.Error($"Scene '{name}' is not in the scene catalogue (scenes: {string.Join(", ", Catalogue.Names)}); nothing is loaded");
            return null;
        }
        return Enqueue(name, index);
    }

    /// <summary>Starts loading a scene by build index; logs and returns null when the index is out of range.</summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        var name = Catalogue.NameOf(buildIndex);
        if (name == null)
        {
            _engine.Log.Error($"Scene build index {buildIndex} is not in the scene catalogue ({Catalogue.Count} scenes); nothing is loaded");
            return null;
        }
        return Enqueue(name, buildIndex);
    }

    /// <summary>
    /// Loads a scene by name; it is built and replaces the active scene at the end of this frame (after any
    /// load queued before it, which may still be waiting for activation). Unknown names are logged and ignored.
    /// </summary>
    public void LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        if (op != null) op.Immediate = true;
    }

    /// <summary>Loads a scene by build index, as <see cref="LoadScene(string)"/>.</summary>
    public void LoadScene(int buildIndex)
    {
        var op = LoadSceneAsync(buildIndex);
        if (op != null) op.Immediate = true;
    }

    /// <summary>Builds and activates a scene at once; used by hosts for the first scene and by tests.</summary>
    public Scene LoadSceneNow(string name)
    {
        int index = Catalogue.IndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the scene catalogue (scenes: {string.Join(", ", Catalogue.Names)})", nameof(name));
        var op = new SceneLoadOperation(name, index);
        Build(op);
        Activate(op);
        return ActiveScene;
    }

    private SceneLoadOperation Enqueue(string name, int index)
    {
        var op = new SceneLoadOperation(name, index);
        _queue.Enqueue(op);
        return op;
    }

    /// <summary>End-of-frame step: advances the front load and activates it when allowed.</summary>
    internal void EndOfFrame()
    {
        if (_queue.Count == 0) return;
        var op = _queue.Peek();
        if (op.Built == null)
        {
            op.StepsDone++;
            if (op.Immediate || op.StepsDone >= LoadFrames) Build(op);
            else op.SetProgress(0.9f * op.StepsDone / LoadFrames);
        }
        if (op.Built != null && op.AllowSceneActivation)
        {
            _queue.Dequeue();
            Activate(op);
        }
    }

    private void Build(SceneLoadOperation op)
    {
        var scene = new Scene(op.SceneName, op.BuildIndex);
        _engine.PushBuildScene(scene);
        try
        {
            _engine.Catalogue.BuilderOf(op.BuildIndex)(scene);
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Building scene '{op.SceneName}' failed: {ex}");
        }
        finally
        {
            _engine.PopBuildScene();
        }
        op.Built = scene;
        op.SetProgress(0.9f);
    }

    private void Activate(SceneLoadOperation op)
    {
        var old = ActiveScene;
        SceneUnloading?.Invoke(old);
        _engine.DestroySceneNow(old);
        old.IsLoaded = false;
        var scene = op.Built!;
        ActiveScene = scene;
        SearchOrder = [scene, Persistent];
        _engine.Time.MarkLevelLoaded();
        _engine.Lifecycle.ActivateScene(scene);
        op.Finish();
        SceneLoaded?.Invoke(scene);
    }
}
