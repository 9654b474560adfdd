using System.Numerics;

namespace Squadfire.Engine;

/// <summary>What an engine is made with; hosts fill it from the command line, tests from their fixture.</summary>
public sealed class EngineOptions
{
    public SceneCatalogue Catalogue { get; init; } = new();
    public IKeyValueStore? Store { get; init; }
    public Logger? Log { get; init; }
    public PlatformServices? Platform { get; init; }
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Rethrow exceptions from component callbacks instead of logging them (tests).</summary>
    public bool ThrowOnComponentError { get; init; }
}

/// <summary>Owns the scene objects and runs frames: fixed steps, Update, timers, routines, LateUpdate, render, end of frame.</summary>
public sealed class GameEngine
{
    [ThreadStatic] private static GameEngine? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly Stack<Scene> _buildScenes = new();
    private readonly bool _throwOnError;
    private long _serial;
    private float _fixedAccumulator;

    /// <summary>The engine running on this thread (set when made and at every frame).</summary>
    public static GameEngine? Current => _current;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _current = this;
        Log = options.Log ?? new Logger();
        Store = options.Store ?? new MemoryStore();
        Platform = options.Platform ?? new PlatformServices(Log);
        Random = new EngineRandom(options.Seed);
        Catalogue = options.Catalogue;
        _throwOnError = options.ThrowOnComponentError;
        Lifecycle = new Lifecycle(this);
        Timers = new TimerScheduler(this);
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry(Log);
        Scenes = new SceneManager(this, Catalogue);
        Input = new InputState();
        Gui = new ImmediateGui();
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; }
    public EngineRandom Random { get; }
    public Logger Log { get; }
    public IKeyValueStore Store { get; }
    public PlatformServices Platform { get; }
    public SceneCatalogue Catalogue { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; }
    public ImmediateGui Gui { get; }

    /// <summary>Window size and interface scaling; the host keeps it current.</summary>
    public ScreenInfo Screen { get; } = new();

    internal Lifecycle Lifecycle { get; }
    internal TimerScheduler Timers { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Number of pending timers (for benchmarks and diagnostics).</summary>
    public int PendingTimerCount => Timers.Pending;

    /// <summary>Number of running routines.</summary>
    public int RunningRoutineCount => Routines.Running;

    /// <summary>Behaviours currently enabled and active.</summary>
    public int LiveBehaviourCount => Lifecycle.LiveCount;

    /// <summary>Set by <see cref="PlatformServices.Quit"/> or a script; the host stops after this frame.</summary>
    public bool QuitRequested => Platform.QuitRequested;

    internal long NextSerial() => ++_serial;

    internal Scene SceneForNewObjects => _buildScenes.Count > 0 ? _buildScenes.Peek() : Scenes.ActiveScene;

    internal void PushBuildScene(Scene s)
    {
        _buildScenes.Push(s);
        _current = this;
    }

    internal void PopBuildScene() => _buildScenes.Pop();

    // ---- systems ----

    /// <summary>Adds an engine-wide system (physics, event system, audio); one of each type.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        if (GetSystem<T>() != null) throw new InvalidOperationException($"{typeof(T).Name} is already added");
        system.Engine = this;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The system of that type, added with its parameterless constructor the first time it is asked for.</summary>
    public T RequireSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> unscaled seconds; <paramref name="render"/> draws it.</summary>
    public void Frame(float deltaTime, float? realDeltaTime = null, Action? render = null)
    {
        _current = this;
        Time.BeginFrame(deltaTime, realDeltaTime ?? deltaTime);
        foreach (var s in _systems.ToArray()) Guard(s, "BeginFrame", () => s.BeginFrame());
        Lifecycle.RunPendingStarts();

        _fixedAccumulator += Time.DeltaTime;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(Time.MaximumDeltaTime / fixedDt));
        while (_fixedAccumulator >= fixedDt - 1e-6f && steps < maxSteps)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Time.FixedTime += fixedDt;
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.FixedUpdatePass();
                foreach (var s in _systems.ToArray()) Guard(s, "FixedStep", () => s.FixedStep(fixedDt));
                Routines.RunFixed();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == maxSteps) _fixedAccumulator = Math.Min(_fixedAccumulator, fixedDt);

        Lifecycle.RunPendingStarts();
        Lifecycle.UpdatePass();
        foreach (var s in _systems.ToArray()) Guard(s, "AfterUpdate", () => s.AfterUpdate());
        Timers.Run();
        Routines.Run();
        Lifecycle.LateUpdatePass();
        foreach (var s in _systems.ToArray()) Guard(s, "AfterLateUpdate", () => s.AfterLateUpdate());
        Gui.BeginPass(Input);
        Lifecycle.GuiPass(Gui);
        Gui.EndPass();

        render?.Invoke();

        Routines.RunEndOfFrame();
        DestroyPending();
        Scenes.EndOfFrame();
        DestroyPending();
        try
        {
            Store.FlushIfDirty();
        }
        catch (Exception ex)
        {
            Log.Error($"Saving the store failed: {ex.Message}");
        }
        foreach (var s in _systems.ToArray()) Guard(s, "EndFrame", () => s.EndFrame());
        Input.EndFrame();
        Lifecycle.Compact();
    }

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / frameTime);
        for (int i = 0; i < frames; i++) Frame(frameTime);
    }

    // ---- callbacks ----

    internal void Call(Behaviour b, string what, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            ReportError(b, what, ex);
        }
    }

    internal void ReportError(Behaviour b, string what, Exception ex)
    {
        if (_throwOnError) throw new ComponentException($"{b.GetType().Name}.{what} on '{PathOf(b.GameObject)}' failed: {ex.Message}", ex);
        Log.Error($"{b.GetType().Name}.{what} on '{PathOf(b.GameObject)}' failed: {ex}");
    }

    private void Guard(EngineSystem s, string what, Action a)
    {
        try
        {
            a();
        }
        catch (Exception ex) when (!_throwOnError)
        {
            Log.Error($"{s.GetType().Name}.{what} failed: {ex}");
        }
    }

    /// <summary>"Root/Child/Grandchild" path of an object.</summary>
    public static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    // ---- objects ----

    /// <summary>Spawns a template; Awake runs after the factory and the placement, as for objects of a loaded scene.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        _current = this;
        Lifecycle.BeginDefer();
        GameObject go;
        try
        {
            go = template.Build();
            if (parent != null) go.Transform.SetParent(parent, false);
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
        }
        finally
        {
            Lifecycle.EndDefer();
        }
        return go;
    }

    /// <summary>Marks an object or component to be destroyed at the end of this frame, or after a delay in game time.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target == null || target.IsDestroyed || target.IsDestroyPending) return;
        if (target is Transform) throw new InvalidOperationException("a transform cannot be destroyed on its own; destroy its object");
        if (delay > 0f) { Timers.AddDelayedDestroy(target, delay); return; }
        target.IsDestroyPending = true;
        _pendingDestroy.Add(target);
    }

    private void DestroyPending()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var t in batch) DestroyNow(t);
        }
    }

    private void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case GameObject go when !go.IsDestroyed:
                // Deactivate first so every OnDisable runs before any OnDestroy, as when a scene closes.
                DestroyTree(go);
                go.Transform.Parent?.Children.Remove(go.Transform);
                go.DetachFromScene();
                break;
            case Behaviour b when !b.IsDestroyed:
                Lifecycle.DestroyBehaviour(b);
                b.GameObject.RemoveComponent(b);
                break;
            case Component c when !c.IsDestroyed:
                c.IsDestroyed = true;
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is Behaviour b) Lifecycle.DestroyBehaviour(b);
            else
            {
                c.IsDestroyed = true;
                c.GameObject.RemoveComponent(c);
            }
        }
        go.IsDestroyPending = true;
        go.IsDestroyed = true;
    }

    internal void DestroySceneNow(Scene scene)
    {
        foreach (var s in _systems.ToArray()) Guard(s, "SceneUnloading", () => s.SceneUnloading(scene));
        foreach (var root in scene.Roots.ToArray())
        {
            DestroyTree(root);
            root.DetachFromScene();
        }
        scene.Roots.Clear();
    }

    /// <summary>Moves a root object into the scene kept through loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root != go) Log.Warning($"DontDestroyOnLoad on '{go.Name}', which is not a root: keeping its root '{root.Name}'");
        root.MoveToScene(Scenes.Persistent);
    }

    // ---- lookups ----

    private IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.Persistent })
            foreach (var root in scene.Roots.ToArray())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) yield break;
        yield return go;
        foreach (var c in go.Transform.Children.ToArray())
            foreach (var x in Walk(c.GameObject, includeInactive))
                yield return x;
    }

    /// <summary>Every object of the loaded scenes, parents before children, in scene order.</summary>
    public IEnumerable<GameObject> EnumerateObjects(bool includeInactive = true) => AllObjects(includeInactive);

    /// <summary>An active object by name, or by a '/'-path from a root ("Canvas/Panel/Button"; "/Canvas" only roots).</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            var parts = path.Split('/', 2);
            foreach (var scene in new[] { Scenes.ActiveScene, Scenes.Persistent })
                foreach (var root in scene.Roots)
                {
                    if (root.Name != parts[0] || !root.ActiveSelf || root.IsDestroyed) continue;
                    var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                    if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        foreach (var go in AllObjects(false)) if (go.Name == nameOrPath) return go;
        return null;
    }

    /// <summary>An object by '/'-path from a root, active or not.</summary>
    public GameObject? FindByPath(string path)
    {
        var parts = path.Trim('/').Split('/', 2);
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.Persistent })
            foreach (var root in scene.Roots)
            {
                if (root.Name != parts[0] || root.IsDestroyed) continue;
                var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                if (t != null) return t.GameObject;
            }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects(false)) if (go.CompareTag(tag)) return go;
        return null;
    }

    public GameObject[] FindGameObjectsWithTag(string tag) => AllObjects(false).Where(g => g.CompareTag(tag)).ToArray();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) return t;
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) list.Add(t);
        return list.ToArray();
    }
}

/// <summary>A component callback failed while the engine was set to rethrow.</summary>
public sealed class ComponentException(string message, Exception inner) : Exception(message, inner);
