/*
 * Pins down the order and timing of Awake, OnEnable, Start, Update, LateUpdate, OnDisable and
 * OnDestroy through creation, toggling, reparenting and destruction. Recorders write "id.Call"
 * lines into a CallLog shared by the scene, and the tests compare those lines after driving frames
 * by hand. Most of them run a first frame and clear the log so that start-up calls stay out of the
 * comparison. Activity changes take effect inside the call that makes them, while destruction
 * waits for the end of the frame; the assertions placed between call and frame rely on that
 * difference.
 */
using static Squadfire.Engine.Tests.Core.TestWorld;

namespace Squadfire.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Calls and Id are set after AddComponent returns. That is early enough in a scene builder or
    /// template factory, where waking comes later. On a live object AddComponent wakes the
    /// component at once, so its Awake and OnEnable would miss the log.
    /// </summary>
    private static Recorder Add(GameObject go, CallLog log, string id)
    {
        var r = go.AddComponent<Recorder>();
        r.Calls = log;
        r.Id = id;
        return r;
    }

    // A (root) > B > C, and a second root D.
    private static (GameEngine Engine, CallLog Log) NestedScene(Action<Scene, CallLog>? extra = null)
    {
        var log = new CallLog();
        var engine = WithScene(scene =>
        {
            var a = new GameObject("A");
            var b = new GameObject("B");
            var c = new GameObject("C");
            b.Transform.SetParent(a.Transform);
            c.Transform.SetParent(b.Transform);
            var d = new GameObject("D");
            Add(a, log, "A");
            Add(b, log, "B");
            Add(c, log, "C");
            Add(d, log, "D");
            // Runs before the "built" marker, so extra objects belong to the same build and follow
            // D in creation order.
            extra?.Invoke(scene, log);
            log.Add("built");
        });
        return (engine, log);
    }

    [Fact]
    public void Scene_objects_awake_after_the_builder_then_all_start_before_the_first_update()
    {
        var (engine, log) = NestedScene();
        // Waking goes parent before child, with Awake and OnEnable paired per object, and none of
        // it happens before the builder has finished.
        Assert.Equal(new[]
        {
            "built",
            "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable", "D.Awake", "D.OnEnable",
        }, log.Lines);

        log.Clear();
        engine.Frame(Frame60);
        Assert.Equal(new[]
        {
            "A.Start", "B.Start", "C.Start", "D.Start",
            "A.Update", "B.Update", "C.Update", "D.Update",
            "A.LateUpdate", "B.LateUpdate", "C.LateUpdate", "D.LateUpdate",
        }, log.Lines);

        log.Clear();
        engine.Frames(5);
        Assert.Empty(log.Of("Start"));
        // Four recorders over five frames.
        Assert.Equal(5 * 4, log.Of("Update").Count);
    }

    [Fact]
    public void Objects_made_and_destroyed_during_update_follow_the_frame_order()
    {
        GameObject? seenDuringFrame = null;
        // Keeps the spawner quiet in the first frame. The callback has to be installed while the
        // scene is built, but should act only in the frame under test.
        bool armed = false;
        var (engine, log) = NestedScene((scene, calls) =>
        {
            var template = new ObjectTemplate("Spawned", () =>
            {
                var go = new GameObject("E");
                Add(go, calls, "E");
                return go;
            });
            Add(new GameObject("Spawner"), calls, "S").OnUpdate = s =>
            {
                if (!armed) return;
                armed = false;
                s.Instantiate(template);
                // D has already had its Update in this pass and still gets its LateUpdate; it is
                // torn down after that.
                s.Destroy(s.Engine.Find("D"));
                seenDuringFrame = s.Engine.Find("D");
            };
        });
        engine.Frame(Frame60);
        log.Clear();

        armed = true;
        engine.Frame(Frame60);

        Assert.NotNull(seenDuringFrame); // destroy is deferred: D still answers in its frame
        // E wakes inside Instantiate, hence right after S.Update, but gets no Start, Update or
        // LateUpdate in the frame that made it.
        Assert.Equal(new[]
        {
            "A.Update", "B.Update", "C.Update", "D.Update", "S.Update",
            "E.Awake", "E.OnEnable",
            "A.LateUpdate", "B.LateUpdate", "C.LateUpdate", "D.LateUpdate", "S.LateUpdate",
            "D.OnDisable", "D.OnDestroy",
        }, log.Lines);
        Assert.Null(engine.Find("D"));

        log.Clear();
        engine.Frame(Frame60);
        // E's Start comes before the whole Update pass, and E then runs last as the newest object.
        Assert.Equal(new[]
        {
            "E.Start",
            "A.Update", "B.Update", "C.Update", "S.Update", "E.Update",
            "A.LateUpdate", "B.LateUpdate", "C.LateUpdate", "S.LateUpdate", "E.LateUpdate",
        }, log.Lines);
    }

    [Fact]
    public void Destroying_a_tree_runs_every_on_disable_before_any_on_destroy()
    {
        var (engine, log) = NestedScene();
        engine.Frame(Frame60);
        var a = engine.Find("A")!;
        var c = engine.Find("C")!;
        log.Clear();

        engine.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.True(a.IsDestroyPending);
        Assert.NotNull(a.GetComponent<Recorder>());
        engine.Frame(Frame60);

        // The frame also logs Update and LateUpdate for the objects about to go, so only the
        // teardown lines are kept.
        var teardown = log.Lines.Where(l => l.EndsWith("OnDisable") || l.EndsWith("OnDestroy")).ToList();
        // Two passes over the tree, not one per object: when A.OnDestroy runs, B and C are already
        // disabled but not yet destroyed.
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable", "C.OnDisable", "A.OnDestroy", "B.OnDestroy", "C.OnDestroy" }, teardown);
        Assert.True(a.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.Null(a.Scene);
        Assert.DoesNotContain(engine.Scenes.ActiveScene.RootObjects, r => r.Name == "A");
        Assert.Equal(1, engine.LiveBehaviourCount); // D

        log.Clear();
        engine.Frame(Frame60);
        Assert.Equal(new[] { "D.Update", "D.LateUpdate" }, log.Lines);
    }

    [Fact]
    public void Destroying_one_behaviour_leaves_its_object()
    {
        var (engine, log) = NestedScene();
        engine.Frame(Frame60);
        var b = engine.Find("B")!;
        var rec = b.GetComponent<Recorder>()!;
        log.Clear();

        engine.Destroy(rec);
        engine.Frame(Frame60);

        Assert.Contains("B.OnDestroy", log.Lines);
        Assert.True(rec.IsDestroyed);
        Assert.False(b.IsDestroyed);
        Assert.Null(b.GetComponent<Recorder>());
        // Found by path, so the object also keeps its place under A.
        Assert.Same(b, engine.Find("A/B"));
    }

    [Fact]
    public void Destroying_one_behaviour_runs_its_on_disable_and_ends_its_updates_timers_and_routines_only()
    {
        Host doomed = null!, sibling = null!;
        var engine = WithScene(_ =>
        {
            var go = new GameObject("Pair");
            doomed = go.AddComponent<Host>();
            sibling = go.AddComponent<Host>();
        });
        var log = new CallLog();
        // Two Hosts and a Recorder share one object, so whatever survives below was told apart by
        // behaviour and not by object. The Recorder is added after the scene was built, so its
        // waking is not logged.
        var watcher = doomed.GameObject.AddComponent<Recorder>();
        watcher.Calls = log;
        watcher.Id = "W";
        engine.Frames(1);
        foreach (var h in new[] { doomed, sibling })
        {
            h.StartRoutine(h.Ticker());
            h.InvokeRepeating(nameof(Host.Fire), 0.1f, 0.1f);
        }
        log.Clear();

        engine.Destroy(watcher);
        engine.Destroy(doomed);
        engine.Frames(1);
        Assert.Equal(["W.Update", "W.LateUpdate", "W.OnDisable", "W.OnDestroy"], log.Lines);
        // Taken after the frame in which the destruction took effect, since the doomed behaviour
        // still runs during that frame. From here its counts must stand still.
        int ticks = doomed.Events.Count, fired = doomed.Fired;
        log.Clear();

        engine.Advance(1f);
        Assert.Empty(log.Lines);
        Assert.Equal(ticks, doomed.Events.Count);
        Assert.Equal(fired, doomed.Fired);
        Assert.False(doomed.IsInvoking());
        // One second holds ten periods of 0.1 s, so the sibling's timer must have fired at least
        // ten times.
        Assert.True(sibling.Fired >= 10);
        Assert.True(sibling.Events.Count > ticks + 50);
        // Two routines and two timers were started; one of each is left, and both are the
        // sibling's.
        Assert.Equal(1, engine.RunningRoutineCount);
        Assert.Equal(1, engine.PendingTimerCount);
        Assert.Equal(1, engine.LiveBehaviourCount);
    }

    [Fact]
    public void Behaviours_that_never_woke_get_no_on_disable_or_on_destroy()
    {
        var log = new CallLog();
        Recorder asleep = null!, disabledAsleep = null!, awake = null!;
        var engine = WithScene(_ =>
        {
            var off = new GameObject("Off");
            off.SetActive(false);
            asleep = Add(off, log, "asleep");
            disabledAsleep = Add(off, log, "disabled");
            disabledAsleep.Enabled = false;
            awake = Add(new GameObject("On"), log, "awake");
            // Disabled on an active object: it gets Awake but no OnEnable. That is why its end
            // brings OnDestroy without OnDisable.
            awake.Enabled = false;
        });
        engine.Frames(1);
        log.Clear();

        engine.Destroy(asleep.GameObject);
        engine.Destroy(awake.GameObject);
        engine.Frames(1);

        // The disabled one woke, so it is told of its end; the two on the inactive object never woke.
        Assert.Equal(["awake.OnDestroy"], log.Lines);
        Assert.True(asleep.IsDestroyed);
        Assert.True(disabledAsleep.IsDestroyed);
    }

    [Fact]
    public void Deactivating_disables_the_subtree_and_stops_its_routines_and_reactivating_does_not_start_again()
    {
        var (engine, log) = NestedScene();
        engine.Frame(Frame60);
        var a = engine.Find("A")!;
        var c = engine.Find("C")!.GetComponent<Recorder>()!;
        // Started on the deepest child, so its end shows that deactivating A reaches the routines
        // of the whole subtree.
        var routine = c.StartRoutine(Forever());
        log.Clear();

        a.SetActive(false);
        // No frame has run: the OnDisable calls happen inside SetActive, parent first.
        Assert.Equal(new[] { "A.OnDisable", "B.OnDisable", "C.OnDisable" }, log.Lines);
        Assert.False(routine.IsRunning);
        Assert.False(c.IsActiveAndEnabled);

        log.Clear();
        engine.Frames(3);
        Assert.Equal(3, log.Of("Update").Count); // only D
        // Find passes over inactive objects, while FindByPath still reaches them.
        Assert.Null(engine.Find("A"));
        Assert.NotNull(engine.FindByPath("A/B/C"));

        log.Clear();
        a.SetActive(true);
        engine.Frame(Frame60);
        // SetActive logged these three before the frame added its own lines behind them.
        Assert.Equal(new[] { "A.OnEnable", "B.OnEnable", "C.OnEnable" }, log.Lines.Take(3));
        Assert.Empty(log.Of("Start"));
        Assert.Empty(log.Of("Awake"));
        Assert.Equal(4, log.Of("Update").Count);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Never finishes by itself, so a handle that is no longer running must have been stopped.
    /// </summary>
    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void An_object_built_inactive_awakes_when_first_activated_and_its_inactive_child_waits()
    {
        var log = new CallLog();
        GameObject hidden = null!, child = null!;
        var engine = WithScene(_ =>
        {
            hidden = new GameObject("Hidden");
            child = new GameObject("Child");
            child.Transform.SetParent(hidden.Transform);
            Add(hidden, log, "H");
            Add(child, log, "K");
            // The child is switched off by its own flag as well as through its parent, so
            // activating the parent alone must leave it asleep.
            child.SetActive(false);
            hidden.SetActive(false);
        });
        engine.Frames(2);
        Assert.Empty(log.Lines);

        hidden.SetActive(true);
        // The wake-up skipped at scene start happens inside SetActive, before the next frame.
        Assert.Equal(new[] { "H.Awake", "H.OnEnable" }, log.Lines);
        engine.Frame(Frame60);
        Assert.Equal(new[] { "H.Awake", "H.OnEnable", "H.Start", "H.Update", "H.LateUpdate" }, log.Lines);

        log.Clear();
        child.SetActive(true);
        engine.Frame(Frame60);
        // K.Start comes ahead of H.Update although H is older, because pending starts are run
        // before the Update pass.
        Assert.Equal(new[] { "K.Awake", "K.OnEnable", "K.Start", "H.Update", "K.Update", "H.LateUpdate", "K.LateUpdate" }, log.Lines);
    }

    [Fact]
    public void An_awake_that_deactivates_its_object_keeps_its_children_asleep()
    {
        var log = new CallLog();
        var engine = WithScene(_ =>
        {
            var parent = new GameObject("P");
            var child = new GameObject("K");
            child.Transform.SetParent(parent.Transform);
            // P switches itself off inside Awake, so its OnEnable is skipped, and K, now under an
            // inactive parent, is not woken at all.
            Add(parent, log, "P").OnAwake = r => r.GameObject.SetActive(false);
            Add(child, log, "K");
        });
        Assert.Equal(new[] { "P.Awake" }, log.Lines);

        engine.Find("P"); // inactive: not found
        engine.FindByPath("P")!.SetActive(true);
        // Activation carries on from where it stopped: P gets its OnEnable without a second Awake,
        // and only then does K wake.
        Assert.Equal(new[] { "P.Awake", "P.OnEnable", "K.Awake", "K.OnEnable" }, log.Lines);
    }

    [Fact]
    public void A_disabled_behaviour_awakes_but_gets_no_calls_until_enabled_and_starts_only_once()
    {
        var log = new CallLog();
        Recorder rec = null!;
        var engine = WithScene(_ =>
        {
            rec = Add(new GameObject("X"), log, "X");
            rec.Enabled = false;
        });
        engine.Frames(3);
        Assert.Equal(new[] { "X.Awake" }, log.Lines);

        log.Clear();
        rec.Enabled = true;
        engine.Frame(Frame60);
        // Awake ran at scene start, but Start was held back until the first frame in which the
        // behaviour was enabled.
        Assert.Equal(new[] { "X.OnEnable", "X.Start", "X.Update", "X.LateUpdate" }, log.Lines);

        log.Clear();
        rec.Enabled = false;
        engine.Frames(2);
        Assert.Equal(new[] { "X.OnDisable" }, log.Lines);

        log.Clear();
        rec.Enabled = true;
        engine.Frame(Frame60);
        // The second enabling brings OnEnable and no Start, since Start has already been used up.
        Assert.Equal(new[] { "X.OnEnable", "X.Update", "X.LateUpdate" }, log.Lines);
    }

    [Fact]
    public void Enabled_then_disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var log = new CallLog();
        Recorder rec = null!;
        var engine = WithScene(_ => rec = Add(new GameObject("X"), log, "X"));
        // X woke enabled inside WithScene, so this falls between OnEnable and Start. Leaving the
        // frame's start list must not cost it its Start.
        rec.Enabled = false;
        engine.Frame(Frame60);
        Assert.Empty(log.Of("Start"));

        rec.Enabled = true;
        engine.Frame(Frame60);
        Assert.Equal(new[] { "X.Start" }, log.Of("Start"));
        Assert.Single(log.Of("Update"));
    }

    [Fact]
    public void A_component_added_at_run_time_awakes_at_once_and_starts_before_its_first_update()
    {
        var log = new CallLog();
        var engine = WithScene(_ => new GameObject("X"));
        engine.Frame(Frame60);
        var go = engine.Find("X")!;

        var rec = go.AddComponent<Recorder>();
        // True before any frame has run, because a component added to a live object is enabled on
        // the spot.
        Assert.True(rec.IsActiveAndEnabled);
        rec.Calls = log;
        rec.Id = "X";
        engine.Frame(Frame60);
        // Awake and OnEnable are absent because they ran inside AddComponent, before Calls was
        // set.
        Assert.Equal(new[] { "X.Start", "X.Update", "X.LateUpdate" }, log.Lines);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_rest_of_the_pass_still_runs()
    {
        var log = new CallLog();
        var engine = WithScene(_ =>
        {
            Add(new GameObject("A"), log, "A");
            // The recorder logs its line before calling OnUpdate, so "Bad.Update" appears although
            // the callback throws.
            Add(new GameObject("Bad"), log, "Bad").OnUpdate = _ => throw new InvalidOperationException("boom");
            Add(new GameObject("C"), log, "C");
        }, throwOnError: false);

        // The second frame shows that a failure does not disable the behaviour: Bad is called
        // again.
        engine.Frames(2);

        Assert.Equal(new[] { "A.Update", "Bad.Update", "C.Update", "A.Update", "Bad.Update", "C.Update" }, log.Of("Update"));
        Assert.True(engine.Logged(LogLevel.Error, "Recorder.Update", "'Bad'", "boom"));
    }

    [Fact]
    public void Reparenting_under_an_inactive_object_disables_and_back_enables()
    {
        var log = new CallLog();
        GameObject box = null!, item = null!;
        var engine = WithScene(_ =>
        {
            box = new GameObject("Box");
            box.SetActive(false);
            item = new GameObject("Item");
            Add(item, log, "I");
        });
        engine.Frame(Frame60);
        log.Clear();

        // The item's own active flag stays on; its new parent is what makes it inactive, and
        // OnDisable follows without a frame.
        item.Transform.SetParent(box.Transform);
        Assert.Equal(new[] { "I.OnDisable" }, log.Lines);
        // A null parent makes the item a root again, so only its own flag counts and it is enabled
        // at once.
        item.Transform.SetParent(null);
        Assert.Equal(new[] { "I.OnDisable", "I.OnEnable" }, log.Lines);
    }
}
