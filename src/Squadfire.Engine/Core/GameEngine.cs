using System.Numerics;

namespace Squadfire.Engine;

/// <summary>What an engine is made with; hosts fill it from the command line, tests from their fixture.</summary>
public sealed class EngineOptions
{
    /// <summary>The scenes that can be loaded.</summary>
    public SceneCatalogue Catalogue { get; init; } = new();
    /// <summary>Saved progress; an in-memory store when null.</summary>
    public IKeyValueStore? Store { get; init; }
    /// <summary>The player's settings file; kept in memory when null.</summary>
    public SettingsFile? Settings { get; init; }
    /// <summary>Where the log goes; a new logger when null.</summary>
    public Logger? Log { get; init; }
    /// <summary>Operating-system services; real ones when null.</summary>
    public PlatformServices? Platform { get; init; }
    /// <summary>Seed of the engine's random source; set it in tests so runs repeat.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Rethrow exceptions from component callbacks instead of logging them (tests).</summary>
    public bool ThrowOnComponentError { get; init; }
}

/// <summary>Owns the scene objects and runs frames: fixed steps, Update, timers, routines, LateUpdate, render, end of frame.</summary>
public sealed class GameEngine
{
    [ThreadStatic] private static GameEngine? _current;

    private readonly List<EngineSystem> _systems = new();
    private EngineSystem[] _systemArray = [];
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly Stack<Scene> _buildScenes = new();
    private readonly bool _throwOnError;
    private long _serial;
    private double _fixedAccumulator;

    /// <summary>The engine running on this thread (set when made and at every frame).</summary>
    public static GameEngine? Current => _current;

    /// <summary>Makes an engine and makes it the current one on this thread.</summary>
    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _current = this;
        Log = options.Log ?? new Logger();
        Store = options.Store ?? new MemoryStore();
        Settings = options.Settings ?? SettingsFile.InMemory();
        Platform = options.Platform ?? new PlatformServices(Log);
        Random = new EngineRandom(options.Seed);
        CosmeticRandom = new EngineRandom(CosmeticSeed(options.Seed));
        Dispatcher = new MainThreadDispatcher(Log);
        Catalogue = options.Catalogue;
        _throwOnError = options.ThrowOnComponentError;
        Lifecycle = new Lifecycle(this);
        Timers = new TimerScheduler(this);
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry(Log);
        Scenes = new SceneManager(this, Catalogue);
        Input = new InputState(Screen);
        Gui = new ImmediateGui();
    }

    /// <summary>Frame times, fixed step and time scale, advanced at the start of each frame.</summary>
    public GameTime Time { get; } = new();
    /// <summary>Input state, committed at the start of each frame.</summary>
    public InputState Input { get; }
    /// <summary>The seeded random source for gameplay.</summary>
    public EngineRandom Random { get; }
    /// <summary>
    /// A second source, seeded from the same seed, for looks only (sparks, flashes, shell spin): drawing from it
    /// never shifts the gameplay draws, and a seeded run still repeats.
    /// </summary>
    public EngineRandom CosmeticRandom { get; }
    /// <summary>Work posted from other threads, run on the main thread at the start of the next frame.</summary>
    public MainThreadDispatcher Dispatcher { get; }
    /// <summary>The local date and time; real unless set (tests, <c>--clock</c>), then it moves with frame time.</summary>
    public PlatformClock Clock { get; } = new();
    /// <summary>The engine's log.</summary>
    public Logger Log { get; }
    /// <summary>Saved progress, flushed at the end of any frame that changed it.</summary>
    public IKeyValueStore Store { get; }
    /// <summary>The player's settings (bindings, view, display, accessibility), flushed at the end of any frame that changed them.</summary>
    public SettingsFile Settings { get; }
    /// <summary>Network, web addresses, quit and other operating-system services.</summary>
    public PlatformServices Platform { get; }
    /// <summary>The scenes that can be loaded, by name and build index.</summary>
    public SceneCatalogue Catalogue { get; }
    /// <summary>Scene loading; loads advance and activate at the end of a frame.</summary>
    public SceneManager Scenes { get; }
    /// <summary>Named object factories for spawning.</summary>
    public TemplateRegistry Templates { get; }
    /// <summary>The immediate-mode interface behaviours draw to in their OnGui pass.</summary>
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

    // Any fixed, well-mixed function of the seed will do; it only has to differ from the gameplay stream.
    private static int CosmeticSeed(int seed) => unchecked((int)((uint)seed * 2654435761u ^ 0x5EED_C05Du));

    // ---- frame-end tasks, focus and pause ----

    private readonly List<Action> _frameEnd = new();
    private readonly List<Action> _frameEndRunning = new();

    /// <summary>
    /// Queues <paramref name="task"/> for the end of this frame: after rendering and end-of-frame routines, before
    /// deferred destruction. A task queued by a frame-end task runs in the same frame. Main thread only.
    /// </summary>
    public void AtFrameEnd(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _frameEnd.Add(task);
    }

    private void RunFrameEndTasks()
    {
        // Rounds, so tasks queued by tasks run too; a task that always queues itself is cut off and logged.
        for (int round = 0; _frameEnd.Count > 0; round++)
        {
            if (round == MaxFrameEndRounds)
            {
                Log.Error($"Frame-end tasks kept queueing more tasks; {_frameEnd.Count} left for the next frame");
                return;
            }
            _frameEndRunning.AddRange(_frameEnd);
            _frameEnd.Clear();
            try
            {
                foreach (var task in _frameEndRunning)
                {
                    try
                    {
                        task();
                    }
                    catch (Exception ex) when (!_throwOnError)
                    {
                        Log.Error($"A frame-end task failed: {ex}");
                    }
                }
            }
            finally
            {
                _frameEndRunning.Clear();
            }
        }
    }

    private const int MaxFrameEndRounds = 100;

    /// <summary>The application window gained (true) or lost (false) the input focus; raised on the main thread by the host.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The application was paused or minimised (true) or came back (false); raised on the main thread by the host.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Whether the application has the input focus, as last raised.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether the application is paused or minimised, as last raised.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Raises <see cref="FocusChanged"/> (the window host on a change of focus; tests directly). Main thread only.</summary>
    public void RaiseFocusChanged(bool focused)
    {
        HasFocus = focused;
        RaiseEach(FocusChanged, focused, nameof(FocusChanged));
    }

    /// <summary>Raises <see cref="PauseChanged"/> (the window host when minimised or restored; tests directly). Main thread only.</summary>
    public void RaisePauseChanged(bool paused)
    {
        IsPaused = paused;
        RaiseEach(PauseChanged, paused, nameof(PauseChanged));
    }

    // One failing listener must not keep the others from hearing of the change.
    private void RaiseEach(Action<bool>? handlers, bool value, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(value);
            }
            catch (Exception ex) when (!_throwOnError)
            {
                Log.Error($"A {what} listener failed: {ex}");
            }
        }
    }

    /// <summary>Bumped whenever any transform changes, so systems can skip scanning for moves when nothing moved.</summary>
    internal long TransformStamp;

    internal Scene SceneForNewObjects => _buildScenes.Count > 0 ? _buildScenes.Peek() : Scenes.ActiveScene;

    internal void PushBuildScene(Scene s)
    {
        _buildScenes.Push(s);
        _current = this;
    }

    internal void PopBuildScene() => _buildScenes.Pop();

    // ---- systems ----

    /// <summary>Adds an engine-wide system (physics, event system, audio); one of each type. Call between frames.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (GetSystem<T>() != null) throw new InvalidOperationException($"{typeof(T).Name} is already added");
        system.Engine = this;
        _systems.Add(system);
        // Stable: systems of equal order keep the order they were added in.
        var ordered = _systems.OrderBy(s => s.Order).ToList();
        _systems.Clear();
        _systems.AddRange(ordered);
        _systemArray = _systems.ToArray();
        return system;
    }

    /// <summary>The added system of that type, or null.</summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The system of that type, added with its parameterless constructor the first time it is asked for.</summary>
    public T RequireSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    private enum Hook { BeginFrame, FixedStep, AfterUpdate, AfterRoutines, AfterLateUpdate, EndFrame }

    // One array read per hook: systems added during a hook join at the next one.
    private void RunSystems(Hook hook, float fixedDt = 0f)
    {
        var systems = _systemArray;
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            try
            {
                switch (hook)
                {
                    case Hook.BeginFrame: s.BeginFrame(); break;
                    case Hook.FixedStep: s.FixedStep(fixedDt); break;
                    case Hook.AfterUpdate: s.AfterUpdate(); break;
                    case Hook.AfterRoutines: s.AfterRoutines(); break;
                    case Hook.AfterLateUpdate: s.AfterLateUpdate(); break;
                    default: s.EndFrame(); break;
                }
            }
            catch (Exception ex) when (!_throwOnError)
            {
                Log.Error($"{s.GetType().Name}.{hook} failed: {ex}");
            }
        }
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> unscaled seconds (<paramref name="realDeltaTime"/> real ones, the
    /// same when null): input, posted work, fixed steps, Update, timers, routines, LateUpdate, the interface pass,
    /// <paramref name="render"/>, end-of-frame routines, frame-end tasks, destruction, scene loads, the store flush.
    /// </summary>
    public void Frame(float deltaTime, float? realDeltaTime = null, Action? render = null)
    {
        _current = this;
        Time.BeginFrame(deltaTime, realDeltaTime ?? deltaTime);
        Clock.Tick(Time.UnscaledDeltaTime);
        Input.BeginFrame();
        Platform.Web.AnswerHeld();
        Dispatcher.RunPosted(_throwOnError);
        RunSystems(Hook.BeginFrame);
        // The event system and the device feeders have written this frame's named buttons.
        Input.CommitButtons();
        Lifecycle.RunPendingStarts();

        RunFixedSteps();

        Lifecycle.RunPendingStarts();
        Lifecycle.UpdatePass();
        RunSystems(Hook.AfterUpdate);
        Timers.Run();
        Routines.Run();
        RunSystems(Hook.AfterRoutines);
        Lifecycle.LateUpdatePass();
        RunSystems(Hook.AfterLateUpdate);
        Gui.BeginPass(Input);
        Lifecycle.GuiPass(Gui);
        Gui.EndPass();

        render?.Invoke();

        Routines.RunEndOfFrame();
        RunFrameEndTasks();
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
        try
        {
            Settings.FlushIfDirty();
        }
        catch (Exception ex)
        {
            Log.Error($"Saving the settings failed: {ex.Message}");
        }
        RunSystems(Hook.EndFrame);
        Input.EndFrame();
        Lifecycle.Compact();
    }

    /// <summary>Fixed steps still owed from earlier frames, in scaled seconds (less than one step after a frame).</summary>
    public float FixedStepBacklog => (float)_fixedAccumulator;

    /// <summary>Fixed steps run by the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    // The backlog is kept in double so that, for example, 1/60 s frames give exactly 50 steps of 0.02 s a second.
    private void RunFixedSteps()
    {
        double fixedDt = Time.FixedDeltaTime;
        _fixedAccumulator += Time.DeltaTime;
        // A frame is cut to MaximumDeltaTime, so this many steps always catch up with it; the cap only
        // bites when a tiny fixed step would otherwise run thousands of times in one frame.
        int maxSteps = (int)Math.Min(MaxFixedStepsPerFrame, Math.Ceiling(Time.MaximumDeltaTime * Math.Max(1f, Time.TimeScale) / fixedDt) + 1);
        int steps = 0;
        while (_fixedAccumulator >= fixedDt - 1e-9 && steps < maxSteps)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Time.AdvanceFixed(fixedDt);
            Time.InFixedStep = true;
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.FixedUpdatePass();
                RunSystems(Hook.FixedStep, (float)fixedDt);
                Routines.RunFixed();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        // Time the cap could not spend is dropped rather than carried into a spiral of ever longer frames.
        if (_fixedAccumulator >= fixedDt) _fixedAccumulator %= fixedDt;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        FixedStepsLastFrame = steps;
    }

    private const int MaxFixedStepsPerFrame = 1000;

    /// <summary>Runs frames of a fixed length until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Advance(float seconds, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f) || !float.IsFinite(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime), "the frame time must be a positive number of seconds");
        int frames = (int)MathF.Round(seconds / frameTime);
        for (int i = 0; i < frames; i++) Frame(frameTime);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="frameTime"/> seconds.</summary>
    public void Frames(int count, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(frameTime);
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

    /// <summary>Logs a failed component callback, or rethrows it when the engine is set to (tests).</summary>
    internal void ReportError(Behaviour b, string what, Exception ex)
    {
        string where = b.IsAttached ? PathOf(b.GameObject) : "(detached)";
        if (_throwOnError) throw new ComponentException($"{b.GetType().Name}.{what} on '{where}' failed: {ex.Message}", ex);
        Log.Error($"{b.GetType().Name}.{what} on '{where}' failed: {ex}");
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
        ArgumentNullException.ThrowIfNull(template);
        _current = this;
        Lifecycle.BeginDefer();
        GameObject go;
        try
        {
            go = template.Build() ?? throw new InvalidOperationException($"the factory of {template} returned no object");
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
        // Objects destroyed by an OnDestroy go in the same end of frame.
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
                Lifecycle.DestroyTrees([go]);
                go.Transform.Parent?.Children.Remove(go.Transform);
                break;
            case Behaviour b when !b.IsDestroyed && b.IsAttached:
                Lifecycle.DestroyBehaviour(b);
                b.GameObject.RemoveComponent(b);
                break;
            case Component c when !c.IsDestroyed && c.IsAttached:
                c.IsDestroyed = true;
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    /// <summary>Destroys every object of a scene that is being replaced (objects its OnDestroys make go too).</summary>
    internal void DestroySceneNow(Scene scene)
    {
        var systems = _systemArray;
        foreach (var s in systems)
        {
            try
            {
                s.SceneUnloading(scene);
            }
            catch (Exception ex) when (!_throwOnError)
            {
                Log.Error($"{s.GetType().Name}.SceneUnloading failed: {ex}");
            }
        }
        for (int round = 0; round < 8 && scene.Roots.Count > 0; round++)
        {
            var roots = scene.Roots.ToArray();
            scene.Roots.Clear();
            Lifecycle.DestroyTrees(roots);
        }
        if (scene.Roots.Count > 0)
        {
            Log.Warning($"Scene '{scene.Name}' kept making objects while it was unloaded; {scene.Roots.Count} left behind");
            scene.Roots.Clear();
        }
    }

    /// <summary>Moves a root object into the scene kept through loads (a child keeps its whole root). Any pass.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.IsDestroyed) return;
        var root = go.Transform.Root.GameObject;
        if (root != go) Log.Warning($"DontDestroyOnLoad on '{go.Name}', which is not a root: keeping its root '{root.Name}'");
        root.MoveToScene(Scenes.Persistent);
    }

    // ---- lookups (active scene and the persistent scene; never a scene still being built) ----

    private IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var root in Scenes.ActiveScene.Roots.ToArray())
            foreach (var go in Walk(root, includeInactive))
                yield return go;
        foreach (var root in Scenes.Persistent.Roots.ToArray())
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

    // Depth-first search without copies, for lookups that do not hand control back while they walk.
    private GameObject? FirstObject<TState>(bool includeInactive, TState state, Func<GameObject, TState, bool> match)
    {
        foreach (var scene in Scenes.SearchOrder)
            foreach (var root in scene.Roots)
            {
                var found = FirstIn(root, includeInactive, state, match);
                if (found != null) return found;
            }
        return null;
    }

    private static GameObject? FirstIn<TState>(GameObject go, bool includeInactive, TState state, Func<GameObject, TState, bool> match)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return null;
        if (match(go, state)) return go;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstIn(children[i].GameObject, includeInactive, state, match);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every object of the loaded scenes, parents before children, active scene first.</summary>
    public IEnumerable<GameObject> EnumerateObjects(bool includeInactive = true) => AllObjects(includeInactive);

    /// <summary>An active object by name, or by a '/'-path from a root ("Canvas/Panel/Button"; "/Canvas" only roots).</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/')) return FindPath(nameOrPath, activeOnly: true);
        return FirstObject(false, nameOrPath, static (go, name) => go.Name == name);
    }

    /// <summary>An object by '/'-path from a root, active or not.</summary>
    public GameObject? FindByPath(string path) => string.IsNullOrEmpty(path) ? null : FindPath(path, activeOnly: false);

    private GameObject? FindPath(string path, bool activeOnly)
    {
        var parts = path.Trim('/').Split('/', 2);
        if (parts[0].Length == 0) return null;
        foreach (var scene in Scenes.SearchOrder)
            foreach (var root in scene.Roots)
            {
                if (root.Name != parts[0] || root.IsDestroyed || (activeOnly && !root.ActiveSelf)) continue;
                var t = parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
                if (t != null && (!activeOnly || t.GameObject.ActiveInHierarchy)) return t.GameObject;
            }
        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => FirstObject(false, tag, static (go, t) => go.CompareTag(t));

    /// <summary>Every active object with the tag, in scene order.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag) => AllObjects(false).Where(g => g.CompareTag(tag)).ToArray();

    private static bool Counts(Component c, bool includeInactive) =>
        !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false });

    /// <summary>The first live component of a type; inactive objects and disabled behaviours only when asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? result = null;
        FirstObject(includeInactive, includeInactive, (go, inactive) =>
        {
            foreach (var c in go.ComponentList)
                if (c is T t && Counts(c, inactive)) { result = t; return true; }
            return false;
        });
        return result;
    }

    /// <summary>Every live component of a type, in scene order; inactive objects and disabled behaviours only when asked.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.ComponentList)
                if (c is T t && Counts(c, includeInactive)) list.Add(t);
        return list.ToArray();
    }
}

/// <summary>A component callback failed while the engine was set to rethrow.</summary>
public sealed class ComponentException(string message, Exception inner) : Exception(message, inner);
