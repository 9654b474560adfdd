/*
 * Checks the services around the frame loop: work posted to the main thread, frame-end tasks, the
 * settable clock, the random streams, focus and pause events, and template data. Tests build an
 * engine through TestWorld, hook in callbacks that append to a local list or counter, and compare
 * the record afterwards. Posted work and frame-end tasks wait until the test runs a frame by hand,
 * so the queue can be inspected in between. Engines made with throwOnError false serve the cases
 * where an error is expected and the log is read back.
 */
using static Squadfire.Engine.Tests.Core.TestWorld;

namespace Squadfire.Engine.Tests.Core;

/// <summary>Records the frame and the pass in which things happen to it.</summary>
internal sealed class FrameWitness : Behaviour
{
    /// <summary>
    /// Update and the posted callbacks append to this one list, so its index order is the order of
    /// things within the frame.
    /// </summary>
    public readonly List<string> Seen = new();

    protected internal override void Update() => Seen.Add($"{Time.FrameCount}:Update");
}

public sealed class DispatcherTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_at_the_start_of_the_next_frame_in_posting_order()
    {
        // Assigned inside the scene builder, which WithScene has run by the time it returns.
        FrameWitness witness = null!;
        var engine = WithScene(_ => witness = new GameObject("W").AddComponent<FrameWitness>());
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Item, int Thread, int Frame)>();
        var threads = new List<Thread>();
        // One thread posts 0..99 in order; their order must survive.
        var poster = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // A copy per iteration. The callbacks run after the loop has ended, so capturing i
                // itself would make all of them read 100.
                int item = i;
                engine.Dispatcher.Post(() =>
                {
                    ran.Add((item, Environment.CurrentManagedThreadId, engine.Time.FrameCount));
                    witness.Seen.Add($"{engine.Time.FrameCount}:posted");
                });
            }
        });
        poster.Start();
        // The join ends the posting before the frame runs, so the queue holds exactly 100 items.
        // The time limit turns a hang into a failed test.
        Assert.True(poster.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal(100, engine.Dispatcher.Pending);
        Assert.Empty(ran);

        // Read before the frame runs; the count goes up by one at its start, so callbacks inside
        // it must see frame + 1.
        int frame = engine.Time.FrameCount;
        engine.Frames(1);

        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.Item));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.All(ran, r => Assert.Equal(frame + 1, r.Frame));
        // Before the frame's Update.
        Assert.Equal($"{frame + 1}:posted", witness.Seen[0]);
        // The list holds 100 posted entries followed by a single Update, so the last entry is the
        // Update.
        Assert.Equal($"{frame + 1}:Update", witness.Seen[^1]);
        Assert.Equal(0, engine.Dispatcher.Pending);
    }

    [Fact]
    public void Work_posted_while_posted_work_runs_waits_for_the_next_frame_and_a_failure_does_not_stop_the_rest()
    {
        var engine = NewEngine(throwOnError: false);
        var order = new List<string>();
        // "a" posts "c" while the queue is being run. Frame one gives a, the failure, then b; "c"
        // has to wait for frame two, so work that reposts itself cannot hold up a frame.
        engine.Dispatcher.Post(() => { order.Add("a"); engine.Dispatcher.Post(() => order.Add("c")); });
        engine.Dispatcher.Post(() => throw new InvalidOperationException("advert callback broke"));
        engine.Dispatcher.Post(() => order.Add("b"));

        engine.Frames(1);
        Assert.Equal(["a", "b"], order);
        Assert.True(engine.Logged(LogLevel.Error, "posted to the main thread", "advert callback broke"));

        engine.Frames(1);
        Assert.Equal(["a", "b", "c"], order);
    }

    [Fact]
    public void Posting_from_many_threads_at_once_loses_nothing()
    {
        var engine = NewEngine();
        int count = 0;
        Parallel.For(0, 8, _ =>
        {
            // The increment is not atomic, but it runs on the thread that runs the frame. Only the
            // posting is concurrent, so a total under 8 * 500 = 4000 means a lost post.
            for (int i = 0; i < 500; i++) engine.Dispatcher.Post(() => count++);
        });
        engine.Frames(1);
        Assert.Equal(4000, count);
    }
}

public sealed class FrameEndTaskTests
{
    /// <summary>Queues a frame-end task from Update and notes what the frame did around it.</summary>
    private sealed class Queuer : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// One-shot switch: the test sets it, and the next Update clears it before queueing
        /// anything.
        /// </summary>
        public bool Queue;

        protected internal override void Update()
        {
            if (!Queue) return;
            Queue = false;
            // The routine runs to its first yield inside this call, so it is already waiting when
            // this same frame reaches its end.
            StartRoutine(EndOfFrame());
            Engine.AtFrameEnd(() =>
            {
                Events.Add($"task destroyPending={GameObject.IsDestroyPending} destroyed={GameObject.IsDestroyed}");
                // Queued while frame-end tasks are running; it must still run in this frame, ahead
                // of OnDestroy.
                Engine.AtFrameEnd(() => Events.Add("task queued by a task"));
            });
            // Only marks the object. The task above was queued earlier but runs later, so it
            // reports destroyPending=True and destroyed=False.
            Destroy(GameObject);
        }

        private System.Collections.IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Events.Add("end of frame routine");
        }

        protected internal override void OnDestroy() => Events.Add("OnDestroy");
    }

    [Fact]
    public void A_frame_end_task_runs_after_rendering_and_end_of_frame_routines_and_before_destruction()
    {
        Queuer q = null!;
        var engine = WithScene(_ => q = new GameObject("Q").AddComponent<Queuer>());
        // A frame with the switch off, so the behaviour's first frame is over before the measured
        // one.
        engine.Frames(1);
        q.Queue = true;
        engine.Frame(1f / 60f, render: () => q.Events.Add("render"));

        Assert.Equal(["render", "end of frame routine", "task destroyPending=True destroyed=False", "task queued by a task", "OnDestroy"], q.Events);
    }

    [Fact]
    public void A_task_that_always_queues_another_is_cut_off_with_a_log_line_and_the_frame_ends()
    {
        var engine = NewEngine(throwOnError: false);
        int runs = 0;
        // Requeues itself on each run, so the queue never empties and only the engine's own limit
        // can end the frame.
        void Again() { runs++; engine.AtFrameEnd(Again); }
        engine.AtFrameEnd(Again);
        engine.Frames(1);

        // At least 2 shows that a requeued task runs in the same frame; the upper bound shows that
        // the chain was cut.
        Assert.InRange(runs, 2, 1000);
        Assert.True(engine.Logged(LogLevel.Error, "Frame-end tasks kept queueing"));
    }
}

public sealed class PlatformClockTests
{
    [Fact]
    public void A_set_clock_moves_only_with_unscaled_frame_time_and_advance()
    {
        var engine = NewEngine();
        engine.Clock.Set(new DateTime(2026, 12, 24, 23, 59, 30));
        engine.Time.TimeScale = 0f; // a paused game still lives through the day
        // 30 s in steps of 0.25 s is 120 frames. 0.25 has an exact binary form, so the steps add
        // up to midnight without rounding drift.
        engine.Advance(30f, 0.25f);

        Assert.Equal(new DateTime(2026, 12, 25, 0, 0, 0), engine.Clock.Now);
        Assert.Equal(new DateTime(2026, 12, 25), engine.Clock.Today);
        // DateTime equality ignores Kind, so the comparisons above would pass with the wrong one.
        // The value given to Set was Unspecified.
        Assert.Equal(DateTimeKind.Local, engine.Clock.Now.Kind);

        engine.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(new DateTime(2026, 12, 26, 0, 0, 0), engine.Clock.Now);
    }

    [Fact]
    public void An_unset_clock_reads_the_machine_and_can_go_back_to_it()
    {
        var engine = NewEngine();
        Assert.False(engine.Clock.IsSet);
        // The engine's reading is bracketed by two machine readings, with a second of slack on
        // both sides.
        var before = DateTime.Now;
        var now = engine.Clock.Now;
        Assert.InRange(now, before.AddSeconds(-1), DateTime.Now.AddSeconds(1));

        engine.Clock.Set(new DateTime(2001, 1, 1));
        Assert.True(engine.Clock.IsSet);
        engine.Clock.UseSystemClock();
        // The year tells the machine's time apart from the 2001 value set just before.
        Assert.True(engine.Clock.Now.Year >= 2025);
    }
}

public sealed class CosmeticRandomTests
{
    /// <summary>
    /// Reading Value advances the generator, and Select is lazy, so ToArray is what performs the n
    /// draws.
    /// </summary>
    private static float[] Draws(EngineRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.Value).ToArray();

    [Fact]
    public void Cosmetic_draws_never_shift_the_gameplay_sequence_and_both_repeat_with_the_seed()
    {
        var quiet = NewEngine();
        var busy = NewEngine();
        var again = NewEngine();

        // The result is dropped on purpose; only the 37 steps taken by the cosmetic stream matter.
        // With one shared generator the next comparison would fail.
        Draws(busy.CosmeticRandom, 37); // sparks flying in one run only
        Assert.Equal(Draws(quiet.Random, 20), Draws(busy.Random, 20));

        // The explicit Seed = 1 must give the same stream as NewEngine, so this also depends on
        // the seed NewEngine uses.
        Assert.Equal(Draws(new GameEngine(new EngineOptions { Seed = 1 }).CosmeticRandom, 10), Draws(again.CosmeticRandom, 10));
        // Same seed, two streams: the cosmetic one must not simply mirror the gameplay one.
        Assert.NotEqual(Draws(NewEngine().Random, 10), Draws(NewEngine().CosmeticRandom, 10));
    }
}

public sealed class FocusAndPauseTests
{
    [Fact]
    public void Focus_and_pause_changes_reach_every_listener_even_when_one_fails()
    {
        var engine = NewEngine(throwOnError: false);
        var heard = new List<string>();
        // Registered first, so the second listener hears the change only if the engine calls
        // listeners one by one; a plain multicast call would stop at the exception.
        engine.FocusChanged += _ => throw new InvalidOperationException("listener broke");
        engine.FocusChanged += f => heard.Add($"focus {f}");
        engine.PauseChanged += p => heard.Add($"pause {p}");

        Assert.True(engine.HasFocus);
        Assert.False(engine.IsPaused);
        engine.RaiseFocusChanged(false);
        engine.RaisePauseChanged(true);
        engine.RaisePauseChanged(false);
        engine.RaiseFocusChanged(true);

        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], heard);
        Assert.True(engine.HasFocus);
        Assert.False(engine.IsPaused);
        Assert.True(engine.Logged(LogLevel.Error, "FocusChanged", "listener broke"));
    }
}

public sealed class TemplateDataTests
{
    private sealed record LevelData(int EnemyCount, float FireRate);

    [Fact]
    public void A_template_data_record_is_read_without_building_the_template()
    {
        var engine = NewEngine();
        int builds = 0;
        var data = new LevelData(12, 0.4f);
        // The factory counts its runs, which shows whether reading Data built an object.
        engine.Templates.Register("Level 3", () => { builds++; return new GameObject(engine, "Level 3"); }, data);

        var template = engine.Templates.Load("Level 3")!;
        Assert.Same(data, template.Data);
        Assert.Equal(12, template.DataAs<LevelData>()!.EnemyCount);
        // Asking for the wrong type gives null, not a cast exception.
        Assert.Null(template.DataAs<string>());
        Assert.Equal(0, builds);

        engine.Instantiate(template);
        Assert.Equal(1, builds);
        // Register returns the template; without a data argument its Data is null.
        Assert.Null(engine.Templates.Register("Plain", () => new GameObject(engine)).Data);
    }
}
