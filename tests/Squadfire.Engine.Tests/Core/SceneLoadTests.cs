/*
 * Exercises scene loading on a quiet test engine, from the request through activation to the
 * teardown of the scene it replaces. Most tests start from TwoScenes, which registers two
 * builders, loads "Old" and runs a frame, so the first Awake and Start lines are already logged
 * when a test begins. The tests then request a load in one of three ways: LoadSceneNow takes
 * effect at once, LoadScene at the end of the frame, and LoadSceneAsync over several frames.
 * Recorders write their callbacks into one shared log, and the order of its lines is what the
 * lifecycle checks compare.
 */
using System.Collections;
using static Squadfire.Engine.Tests.Core.TestWorld;

namespace Squadfire.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Shared by the recorders of one test; xUnit builds a new instance of the class for each test
    /// case, so it starts empty.
    /// </summary>
    private readonly CallLog _log = new();

    // "Old" holds two nested recorders and a survivor marked in its builder; "New" holds one recorder.
    private GameEngine TwoScenes(bool throwOnError = true)
    {
        var engine = NewEngine(throwOnError);
        engine.Catalogue.Register("Old", _ =>
        {
            var root = new GameObject("OldRoot");
            var child = new GameObject("OldChild");
            child.Transform.SetParent(root.Transform);
            Add(root, "OldRoot");
            Add(child, "OldChild");
            var keeper = new GameObject("Keeper");
            keeper.AddComponent<Host>();
            Add(keeper, "Keeper");
            engine.DontDestroyOnLoad(keeper);
        });
        // Registered second, so its build index is 1 and that of "Old" is 0; the tests that load
        // by index depend on this order.
        engine.Catalogue.Register("New", _ => Add(new GameObject("NewRoot"), "NewRoot"));
        engine.Scenes.LoadSceneNow("Old");
        // Lets the first Start and Update run now, so they don't mix with the lines a test looks
        // at later.
        engine.Frame(Frame60);
        return engine;
    }

    private Recorder Add(GameObject go, string id)
    {
        // Calls and Id are set only after AddComponent returns. The Awake line reaches the log
        // because Awake waits for the builder to finish; if it ran inside AddComponent, Calls
        // would still be null and Note would drop the line.
        var r = go.AddComponent<Recorder>();
        r.Calls = _log;
        r.Id = id;
        return r;
    }

    [Fact]
    public void Progress_holds_at_nine_tenths_until_activation_is_allowed()
    {
        var engine = TwoScenes();
        var op = engine.Scenes.LoadSceneAsync("New")!;
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            engine.Frame(Frame60);
            progress.Add(op.Progress);
        }

        // Equal to its own sorted copy, so progress never goes backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(0.9f, progress[^1]);
        // At least 25 of the 30 frames sit at exactly 0.9, which leaves the load at most five
        // frames to get there.
        Assert.True(progress.Count(p => p == 0.9f) >= 25);
        Assert.False(op.IsDone);
        Assert.True(engine.Scenes.IsLoading);
        Assert.Equal("Old", engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("OldRoot"));
        Assert.Null(engine.Find("NewRoot")); // built off to the side
        Assert.DoesNotContain("NewRoot.Awake", _log.Lines);

        // The waiting load needs just one more frame once it is allowed to activate.
        op.AllowSceneActivation = true;
        engine.Frame(Frame60);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("New", engine.Scenes.ActiveScene.Name);
        Assert.False(engine.Scenes.IsLoading);
    }

    [Fact]
    public void Activation_destroys_the_old_scene_and_its_routines_and_keeps_the_survivors()
    {
        var engine = TwoScenes();
        var oldRoot = engine.Find("OldRoot")!;
        var oldRoutine = oldRoot.GetComponent<Recorder>()!.StartRoutine(Forever());
        var keeper = engine.Find("Keeper")!;
        // The second of two running routines. The load must stop the one on OldRoot and leave this
        // one, hence the count of 1 below.
        var keptRoutine = keeper.GetComponent<Host>()!.StartRoutine(keeper.GetComponent<Host>()!.Ticker());
        var oldScene = engine.Scenes.ActiveScene;
        _log.Clear();

        engine.Scenes.LoadScene("New");
        engine.Frame(Frame60);

        Assert.True(oldRoot.IsDestroyed);
        Assert.False(oldRoutine.IsRunning);
        Assert.False(oldScene.IsLoaded);
        Assert.True(keptRoutine.IsRunning);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, engine.Find("Keeper"));
        Assert.True(keeper.Scene!.IsPersistent);
        Assert.Equal(1, engine.RunningRoutineCount);

        // The old scene still gets its Update and LateUpdate in the frame of the load, so the
        // filter keeps only the teardown lines, in log order. Both objects are disabled before
        // either is destroyed, with the parent ahead of the child in each pass.
        var teardown = _log.Lines.Where(l => l.StartsWith("Old") && (l.EndsWith("OnDisable") || l.EndsWith("OnDestroy"))).ToList();
        Assert.Equal(new[] { "OldRoot.OnDisable", "OldChild.OnDisable", "OldRoot.OnDestroy", "OldChild.OnDestroy" }, teardown);
        // The prefix "Keeper.On" covers OnEnable, OnDisable and OnDestroy, but lets the ordinary
        // Keeper.Update lines through.
        Assert.DoesNotContain(_log.Lines, l => l.StartsWith("Keeper.On"));
        // There is no Start here: activation comes at the end of the frame, so Start waits for the
        // next one, checked below.
        Assert.Equal(new[] { "NewRoot.Awake", "NewRoot.OnEnable" }, _log.Lines.Where(l => l.StartsWith("NewRoot")));

        _log.Clear();
        engine.Frame(Frame60);
        // Start precedes the first Update of the frame, and the survivor is updated ahead of the
        // new scene's object.
        Assert.Equal(new[] { "NewRoot.Start", "Keeper.Update", "NewRoot.Update", "Keeper.LateUpdate", "NewRoot.LateUpdate" }, _log.Lines);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Marking the keeper moves it out of the scene still being built, which must neither skip its
    /// Awake nor run it twice.
    /// </summary>
    [Fact]
    public void A_survivor_marked_in_the_builder_awakes_once_after_the_builder()
    {
        var engine = TwoScenes();
        Assert.Equal(1, _log.Lines.Count(l => l == "Keeper.Awake"));
        Assert.Equal(1, _log.Lines.Count(l => l == "Keeper.Start"));
        Assert.True(engine.Find("Keeper")!.GetComponent<Host>()!.IsActiveAndEnabled);
    }

    /// <summary>
    /// A null name selects the load by index; in the first row the index is not used. Both rows
    /// must end in the same scene, name and index alike.
    /// </summary>
    [Theory]
    [InlineData("New", -1)]
    [InlineData(null, 1)]
    public void Scenes_load_by_name_and_by_build_index(string? name, int index)
    {
        var engine = TwoScenes();
        var op = name != null ? engine.Scenes.LoadSceneAsync(name) : engine.Scenes.LoadSceneAsync(index);
        Assert.NotNull(op);
        Assert.Equal("New", op!.SceneName);
        Assert.Equal(1, op.BuildIndex);
        // LoadFrames is the number of frames an asynchronous load takes, so the operation must be
        // done after exactly that many.
        engine.Frames(engine.Scenes.LoadFrames);
        Assert.True(op.IsDone);
        Assert.Equal("New", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, engine.Scenes.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData("Nowhere", -1, "'Nowhere'")]
    [InlineData(null, 7, "index 7")]
    [InlineData(null, -1, "index -1")]
    public void An_unknown_scene_is_logged_clearly_and_nothing_happens(string? name, int index, string mentioned)
    {
        var engine = TwoScenes(throwOnError: false);
        if (name != null) engine.Scenes.LoadScene(name);
        else engine.Scenes.LoadScene(index);
        var op = name != null ? engine.Scenes.LoadSceneAsync(name) : engine.Scenes.LoadSceneAsync(index);

        Assert.Null(op);
        Assert.False(engine.Scenes.IsLoading);
        // Ten frames give a load that was queued by mistake time to show itself.
        engine.Frames(10);
        Assert.Equal("Old", engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("OldRoot"));
        // Both texts must occur in the same error message, so the log has to say which name or
        // index was asked for.
        Assert.True(engine.Logged(LogLevel.Error, mentioned, "not in the scene catalogue"));
    }

    [Fact]
    public void Load_scene_replaces_the_active_scene_at_the_end_of_this_frame()
    {
        var engine = TwoScenes();
        bool seenDuringFrame = false;
        engine.Find("OldRoot")!.GetComponent<Recorder>()!.OnUpdate = r =>
        {
            r.Scenes.LoadScene("New");
            // Read straight after the request, inside the same Update: the old scene must still be
            // active and its objects findable.
            seenDuringFrame = r.Engine.Find("OldRoot") != null && r.Scenes.ActiveScene.Name == "Old";
        };
        engine.Frame(Frame60);
        Assert.True(seenDuringFrame);
        Assert.Equal("New", engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_survivor_routine_can_wait_for_the_load_and_sees_the_new_scene()
    {
        var engine = TwoScenes();
        var host = engine.Find("Keeper")!.GetComponent<Host>()!;
        string? seen = null;
        IEnumerator Loading()
        {
            var op = host.Scenes.LoadSceneAsync("New");
            yield return op;
            seen = host.Engine.Find("NewRoot")?.Name;
        }
        Scene? loaded = null;
        // Subscribed after "Old" has loaded, so the handler only hears of the load under test.
        engine.Scenes.SceneLoaded += s => loaded = s;
        host.StartRoutine(Loading());
        // One frame more than the load takes, so the routine waiting on the operation can resume
        // and look for NewRoot.
        engine.Frames(engine.Scenes.LoadFrames + 1);
        Assert.Equal("NewRoot", seen);
        Assert.Equal("New", loaded?.Name);
    }

    [Fact]
    public void A_failing_builder_is_logged_and_the_objects_it_made_still_load()
    {
        var engine = NewEngine(throwOnError: false);
        engine.Catalogue.Register("Broken", _ =>
        {
            // Made before the throw, so it already belongs to the scene under construction and
            // must survive the builder's failure.
            new GameObject("Made");
            throw new InvalidOperationException("typo in the level");
        });
        engine.Scenes.LoadScene("Broken");
        engine.Frame(Frame60);
        Assert.Equal("Broken", engine.Scenes.ActiveScene.Name);
        Assert.NotNull(engine.Find("Made"));
        Assert.True(engine.Logged(LogLevel.Error, "'Broken'", "typo in the level"));
    }
}

/// <summary>
/// Covers a load requested from within another load's teardown, where the list of objects being
/// destroyed could change underfoot.
/// </summary>
public class SceneTeardownTests
{
    private sealed class LoadsOnDestroy : Behaviour
    {
        protected internal override void OnDestroy() => Scenes.LoadSceneNow("Third");
    }

    [Fact]
    public void An_on_destroy_that_loads_a_scene_at_once_does_not_break_the_teardown()
    {
        var engine = TestWorld.NewEngine();
        engine.Catalogue.Register("First", _ =>
        {
            // A comes first, so its OnDestroy asks for "Third" while B may still be waiting for
            // its own teardown.
            new GameObject("A").AddComponent<LoadsOnDestroy>();
            new GameObject("B").AddComponent<Counter>();
        });
        engine.Catalogue.Register("Second", _ => new GameObject("Second"));
        engine.Catalogue.Register("Third", _ => new GameObject("Third"));
        engine.Scenes.LoadSceneNow("First");
        // Fetched before the load, because Find no longer returns an object once it is destroyed.
        var b = engine.Find("B")!;

        engine.Scenes.LoadSceneNow("Second");

        Assert.True(b.IsDestroyed);
        // The outer load has the last word: "Second" is active although "Third" was requested on
        // the way.
        Assert.Equal("Second", engine.Scenes.ActiveScene.Name);
    }
}
