/*
 * Checks routines: iterators the engine steps once started on a behaviour, and the waits they can
 * yield. Starting one runs its body up to the first unfinished wait inside the call itself; later
 * steps happen in frames the test runs by hand. Bodies record frame numbers, flags or step names
 * in captured locals, which the tests compare once the frames are done. Handles, the engine's
 * routine count and the log show how a routine ended, whether by finishing, being stopped, failing
 * or losing its object.
 */
using System.Collections;
using static Squadfire.Engine.Tests.Core.TestWorld;

namespace Squadfire.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Returns before any frame has run, so the first routine steps started here happen at frame
    /// count 0.
    /// </summary>
    private static (GameEngine Engine, Host Host) Hosted(bool throwOnError = true)
    {
        Host host = null!;
        var engine = WithScene(_ => host = new GameObject("Host").AddComponent<Host>(), throwOnError);
        return (engine, host);
    }

    /// <summary>
    /// An operation finished by hand, so the test picks the frame in which the wait can end.
    /// </summary>
    private sealed class Operation : AsyncOperation
    {
        public bool Done;
        public override bool IsDone => Done;
    }

    [Fact]
    public void Yielding_null_resumes_once_per_later_frame_even_when_started_in_update()
    {
        var frames = new List<int>();
        IEnumerator Body(GameTime t)
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(t.FrameCount);
                yield return null;
            }
            // The negative sign marks the code after the loop, so the list shows when the body
            // ended as well as when it resumed.
            frames.Add(-t.FrameCount);
        }

        var log = new CallLog();
        var engine = WithScene(_ =>
        {
            var r = new GameObject("R").AddComponent<Recorder>();
            r.Calls = log;
            // Updates reaches 2 in frame 2. The body starts there and records 2 at once, must not
            // be resumed again in that frame, then records 3 and 4 and ends with -5 in frame 5.
            r.OnUpdate = self => { if (self.Updates == 2) self.StartRoutine(Body(self.Time)); };
        });
        engine.Frames(6);
        Assert.Equal(new[] { 2, 3, 4, -5 }, frames);
    }

    [Theory]
    [InlineData(1f, 1.0f, true)]
    [InlineData(1f, 0.95f, false)]
    [InlineData(0.5f, 1.95f, false)]
    [InlineData(0.5f, 2.0f, true)]
    [InlineData(0f, 10f, false)]
    public void Wait_for_seconds_runs_in_scaled_time(float scale, float realSeconds, bool done)
    {
        var (engine, host) = Hosted();
        bool finished = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(1f);
            finished = true;
        }
        engine.Time.TimeScale = scale;
        host.StartRoutine(Body());
        // Scaled time is what counts: 2.0 s at half speed gives exactly the 1 s needed, 1.95 s
        // gives 0.975 and falls short, and at scale 0 even 10 s add nothing.
        engine.Advance(realSeconds);
        Assert.Equal(done, finished);
    }

    [Fact]
    public void A_real_time_wait_of_two_seconds_completes_after_two_seconds_while_paused()
    {
        var (engine, host) = Hosted();
        float? finishedAt = null;
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(2f);
            finishedAt = engine.Time.RealtimeSinceStartup;
        }
        engine.Time.TimeScale = 0f;
        host.StartRoutine(Body());

        engine.Advance(1.9f);
        Assert.Null(finishedAt);
        // Runs well past the due time, to 2.4 s, so that the range below can tell a prompt resume
        // from a late one.
        engine.Advance(0.5f);
        Assert.NotNull(finishedAt);
        // Not before 2 s and at most one frame after it, plus a little for float rounding.
        Assert.InRange(finishedAt!.Value, 2f, 2f + Frame60 + 1e-4f);
        // Game time stood still throughout, so the wait cannot have been measured by it.
        Assert.Equal(0f, engine.Time.Time);
    }

    [Fact]
    public void Wait_for_fixed_update_resumes_inside_a_fixed_step()
    {
        var (engine, host) = Hosted();
        var flags = new List<bool>();
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return WaitForFixedUpdate.Instance;
                flags.Add(engine.Time.InFixedStep);
            }
        }
        host.StartRoutine(Body());
        // Three steps are enough for the body, so it finishes within these frames.
        engine.Frames(6); // five fixed steps of 0.02 s
        Assert.Equal(new[] { true, true, true }, flags);
    }

    [Fact]
    public void A_routine_waits_for_an_async_operation_and_for_another_routine()
    {
        var (engine, host) = Hosted();
        var op = new Operation();
        var steps = new List<string>();
        IEnumerator Inner()
        {
            steps.Add("inner start");
            yield return op;
            steps.Add("inner end");
        }
        IEnumerator Outer()
        {
            // Yielding the handle makes Outer wait for Inner, which runs as a routine of its own.
            yield return host.StartRoutine(Inner());
            steps.Add("outer end");
        }
        host.StartRoutine(Outer());
        engine.Frames(10);
        Assert.Equal(new[] { "inner start" }, steps);

        op.Done = true;
        engine.Frame(Frame60);
        // One frame carries both on: Inner ends, and Outer resumes in that same frame without
        // waiting for another.
        Assert.Equal(new[] { "inner start", "inner end", "outer end" }, steps);
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    [Fact]
    public void A_nested_iterator_runs_inside_its_parent_and_the_parent_goes_on_at_once()
    {
        var (engine, host) = Hosted();
        var steps = new List<string>();
        IEnumerator Child()
        {
            steps.Add($"child a {engine.Time.FrameCount}");
            yield return null;
            steps.Add($"child b {engine.Time.FrameCount}");
        }
        IEnumerator Parent()
        {
            steps.Add($"parent a {engine.Time.FrameCount}");
            // A bare iterator, not a started routine: it is stepped as part of its parent. The
            // child begins in the parent's frame, 1, and when it ends in frame 2 the parent
            // continues in frame 2.
            yield return Child();
            steps.Add($"parent b {engine.Time.FrameCount}");
            yield return null;
            steps.Add($"parent c {engine.Time.FrameCount}");
        }
        engine.Frame(Frame60);
        host.StartRoutine(Parent());
        engine.Frames(3);
        Assert.Equal(new[] { "parent a 1", "child a 1", "child b 2", "parent b 2", "parent c 3" }, steps);
        Assert.Equal(0, engine.RunningRoutineCount);
    }

    [Fact]
    public void Routines_stop_by_handle_by_name_and_all_at_once()
    {
        var (engine, host) = Hosted();
        var a = host.StartRoutine(host.Ticker());
        // Started by method name, whereas a was started from an iterator. Both carry the name
        // "Ticker", so stopping by that name must end the two of them.
        var b = host.StartRoutine(nameof(Host.Ticker));
        var c = host.StartRoutine(Loop());
        Assert.Equal("Ticker", a.Name);
        Assert.Equal(3, engine.RunningRoutineCount);

        host.StopRoutine(c);
        Assert.False(c.IsRunning);
        Assert.True(a.IsRunning);

        host.StopRoutine(nameof(Host.Ticker));
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);

        var d = host.StartRoutine(Loop());
        var e = host.StartRoutine(Loop());
        host.StopAllRoutines();
        Assert.False(d.IsRunning || e.IsRunning);
        engine.Frame(Frame60);
        Assert.Equal(0, engine.RunningRoutineCount);
        // A name that matches no method throws; it does not give back a dead handle.
        Assert.Throws<MissingMethodException>(() => host.StartRoutine("Missing"));
    }

    private static IEnumerator Loop()
    {
        while (true) yield return null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_end_when_their_object_is_deactivated_or_destroyed(bool destroy)
    {
        var (engine, host) = Hosted();
        var r = host.StartRoutine(host.Ticker());
        engine.Frames(2);
        // The ticker adds an event whenever it is stepped, so an unchanged count later means it
        // was not resumed.
        int ticks = host.Events.Count;

        if (destroy) engine.Destroy(host.GameObject);
        else host.GameObject.SetActive(false);
        engine.Frame(Frame60);
        if (destroy) ticks++; // a destroyed object lives to the end of its frame
        engine.Frames(3);

        Assert.False(r.IsRunning);
        Assert.Equal(ticks, host.Events.Count);
        Assert.Equal(0, engine.RunningRoutineCount);

        if (destroy) return;
        // Reactivating the object must not revive the routine that deactivation ended.
        host.GameObject.SetActive(true);
        engine.Frames(3);
        Assert.Equal(ticks, host.Events.Count);
    }

    [Fact]
    public void A_routine_keeps_running_while_its_behaviour_is_disabled()
    {
        var (engine, host) = Hosted();
        var r = host.StartRoutine(host.Ticker());
        // Disabling the behaviour is milder than deactivating its object: it stops Update calls,
        // but not routines.
        host.Enabled = false;
        engine.Frames(3);
        Assert.True(r.IsRunning);
        // One event from the start call and one for each of the three frames.
        Assert.Equal(4, host.Events.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (engine, host) = Hosted(throwOnError: false);
        host.GameObject.SetActive(false);
        var r = host.StartRoutine(host.Ticker());
        // The caller still gets a handle, just not a running one, and the body is not entered even
        // up to its first yield.
        Assert.False(r.IsRunning);
        Assert.Empty(host.Events);
        Assert.True(engine.Logged(LogLevel.Warning, "Ticker", "'Host'", "inactive"));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends_while_the_rest_goes_on()
    {
        var (engine, host) = Hosted(throwOnError: false);
        IEnumerator Failing()
        {
            // Puts the failure in a later frame, so it is thrown while the engine steps its
            // routines and not inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("jammed");
        }
        var bad = host.StartRoutine(Failing());
        var good = host.StartRoutine(host.Ticker());

        engine.Frames(3);

        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // The good routine misses no step: one at the start and three in frames, including the one
        // in which its neighbour failed.
        Assert.Equal(4, host.Events.Count);
        Assert.Equal(1, engine.RunningRoutineCount);
        Assert.True(engine.Logged(LogLevel.Error, "routine 'Failing", "jammed"));
    }

    [Fact]
    public void Wait_until_resumes_on_the_first_frame_the_condition_holds()
    {
        var (engine, host) = Hosted();
        bool open = false, through = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            through = true;
        }
        host.StartRoutine(Body());
        engine.Frames(5);
        Assert.False(through);
        open = true;
        engine.Frame(Frame60);
        Assert.True(through);
    }

    [Theory]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 1.2f, 12)]
    [InlineData(0.2f, 4.8f, 24)]
    public void A_wait_due_exactly_on_a_frames_time_resumes_in_that_frame(float frameTime, float seconds, int frame)
    {
        var (engine, host) = Hosted();
        int scaledAt = -1, realAt = -1;
        IEnumerator Scaled()
        {
            // Summed frame times need not hit the due time exactly: 0.1 and 0.3 have no exact
            // float form, so three steps of 0.1 may land a hair to either side. The wait must
            // still end in frame 3, not 4; the longer cases let more rounding build up.
            yield return new WaitForSeconds(seconds);
            scaledAt = engine.Time.FrameCount;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(seconds);
            realAt = engine.Time.FrameCount;
        }
        int start = engine.Time.FrameCount;
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        // One frame more than needed, so a late resume shows up as start + frame + 1 and not as
        // the unset -1.
        engine.Frames(frame + 1, frameTime);
        Assert.Equal(start + frame, scaledAt);
        Assert.Equal(start + frame, realAt);
    }

    [Fact]
    public void Wait_while_resumes_on_the_first_frame_the_condition_is_false()
    {
        var (engine, host) = Hosted();
        bool busy = true;
        int checks = 0, resumedAt = -1;
        IEnumerator Body()
        {
            // Counts its own calls, so the test sees how often the condition is polled and not
            // just when the wait ends.
            yield return new WaitWhile(() => { checks++; return busy; });
            resumedAt = engine.Time.FrameCount;
        }
        host.StartRoutine(Body());
        engine.Frames(4);
        Assert.Equal(-1, resumedAt);
        Assert.Equal(5, checks); // once at the yield, then once a frame
        busy = false;
        engine.Frames(1);
        Assert.Equal(engine.Time.FrameCount, resumedAt);

        // Already false at the yield: goes on at once.
        bool through = false;
        IEnumerator Quick()
        {
            yield return new WaitWhile(() => false);
            through = true;
        }
        host.StartRoutine(Quick());
        // No frame has run since the start, so a wait that is already over does not cost one.
        Assert.True(through);
    }

    [Fact]
    public void A_failing_wait_condition_ends_its_routine_with_a_log_line_and_the_others_go_on()
    {
        var (engine, host) = Hosted(throwOnError: false);
        bool after = false, armed = false;
        IEnumerator Body()
        {
            // The condition is first evaluated at the yield, inside StartRoutine. It returns false
            // until armed, so the exception comes from a later check made by the engine.
            yield return new WaitUntil(() => armed ? throw new InvalidOperationException("sensor gone") : false);
            after = true;
        }
        var bad = host.StartRoutine(Body());
        var good = host.StartRoutine(host.Ticker());
        engine.Frames(2);
        Assert.True(bad.IsRunning);
        armed = true;
        engine.Frames(3);

        Assert.False(bad.IsRunning);
        Assert.False(after);
        Assert.True(good.IsRunning);
        // One at the start, two before arming and three after: 6.
        Assert.Equal(6, host.Events.Count);
        Assert.True(engine.Logged(LogLevel.Error, "wait condition", "sensor gone"));
    }

    [Fact]
    public void A_routine_cannot_start_on_a_behaviour_or_object_destroyed_this_frame()
    {
        var (engine, host) = Hosted(throwOnError: false);
        // Made outside a scene builder, so the engine is passed in explicitly.
        var under = new GameObject(engine, "Under");
        under.Transform.SetParent(host.Transform);
        var child = under.AddComponent<Host>();

        // No frame runs in this test, so the refusals come from destruction that is pending, not
        // finished. First only the behaviour is marked, then its whole object, which must also bar
        // the child beneath it.
        engine.Destroy(host);
        Assert.False(host.StartRoutine(host.Ticker()).IsRunning);
        engine.Destroy(host.GameObject);
        Assert.False(child.StartRoutine(child.Ticker()).IsRunning);

        // Not even the first step ran; a started ticker would have left an event at once.
        Assert.Empty(host.Events);
        Assert.Empty(child.Events);
        Assert.Equal(0, engine.RunningRoutineCount);
        Assert.True(engine.Logged(LogLevel.Warning, "Ticker", "'Under'"));
    }

    [Fact]
    public void A_stalled_frame_counts_in_full_for_real_time_waits_and_cut_for_game_time()
    {
        var (engine, host) = Hosted();
        bool real = false, scaled = false;
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(2f);
            real = true;
        }
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(2f);
            scaled = true;
        }
        host.StartRoutine(Real());
        host.StartRoutine(Scaled());
        float unscaled = engine.Time.UnscaledTime;

        // Real-time waits see 2.5 s and pass their 2 s, while game time moves by the 0.25 s frame
        // step and falls short.
        engine.Frame(0.25f, realDeltaTime: 2.5f); // the window was dragged for two and a half seconds
        Assert.True(real);
        Assert.False(scaled);
        // Unscaled time follows the cut step as well, so it is not the clock behind real-time
        // waits. The 5 is the number of decimal places compared.
        Assert.Equal(0.25f, engine.Time.UnscaledTime - unscaled, 5);
    }
}
