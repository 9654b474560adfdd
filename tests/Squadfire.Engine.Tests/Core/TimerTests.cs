/*
 * Exercises timers that call a method by name, and delayed destruction, against scaled game time.
 * The tests build a scene through WithScene, ask for timers between frames or from Update, then
 * step the engine with Frame, Frames or Advance and compare what fired. Time moves by those steps
 * and not by a real clock, which is why exact frame counts can be asserted. Sequencer records the
 * order of calls, and Exploder supplies a timer method that throws.
 */
using static Squadfire.Engine.Tests.Core.TestWorld;

namespace Squadfire.Engine.Tests.Core;

public class TimerTests
{
    /// <summary>
    /// The host is assigned inside the scene callback, so this relies on WithScene running the
    /// callback before it returns.
    /// </summary>
    private static (GameEngine Engine, Host Host) Hosted(bool throwOnError = true)
    {
        Host host = null!;
        var engine = WithScene(_ => host = new GameObject("Host").AddComponent<Host>(), throwOnError);
        return (engine, host);
    }

    [Fact]
    public void Invoke_calls_the_method_once_when_its_time_comes()
    {
        var (engine, host) = Hosted();
        host.Invoke(nameof(Host.Fire), 0.5f);
        Assert.True(host.IsInvoking());
        Assert.True(host.IsInvoking(nameof(Host.Fire)));
        Assert.False(host.IsInvoking(nameof(Host.Note)));
        Assert.Equal(1, engine.PendingTimerCount);

        // At 60 frames a second, 29 frames reach about 0.483 s and the thirtieth reaches 0.5 s, so
        // the timer must fire there and not a frame earlier.
        engine.Frames(29);
        Assert.Equal(0, host.Fired);
        engine.Frames(1);
        Assert.Equal(1, host.Fired);
        Assert.False(host.IsInvoking());
        Assert.Equal(0, engine.PendingTimerCount);

        engine.Frames(60);
        Assert.Equal(1, host.Fired);
    }

    [Fact]
    public void Invoke_repeating_keeps_its_rate_until_cancelled_by_name()
    {
        var (engine, host) = Hosted();
        host.InvokeRepeating(nameof(Host.Fire), 0.25f, 0.5f);
        host.Invoke(nameof(Host.Note), 10f);
        engine.Advance(2f); // 0.25, 0.75, 1.25, 1.75
        Assert.Equal(4, host.Fired);

        host.CancelInvoke(nameof(Host.Fire));
        Assert.False(host.IsInvoking(nameof(Host.Fire)));
        Assert.True(host.IsInvoking(nameof(Host.Note)));
        Assert.Equal(1, engine.PendingTimerCount);
        engine.Advance(2f);
        Assert.Equal(4, host.Fired);

        host.CancelInvoke();
        Assert.False(host.IsInvoking());
        Assert.Equal(0, engine.PendingTimerCount);
    }

    /// <summary>
    /// Game time is real time multiplied by the scale: 1.9 s at half speed is 0.95 s and too early,
    /// 2.0 s is exactly 1 s and fires, and at scale 0 no wait is long enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1)]
    [InlineData(0.5f, 1.9f, 0)]
    [InlineData(0.5f, 2.0f, 1)]
    [InlineData(0f, 10f, 0)]
    public void Timers_run_in_scaled_game_time(float scale, float realSeconds, int expectedFires)
    {
        var (engine, host) = Hosted();
        engine.Time.TimeScale = scale;
        host.Invoke(nameof(Host.Fire), 1f);
        engine.Advance(realSeconds);
        Assert.Equal(expectedFires, host.Fired);
    }

    [Fact]
    public void A_repeating_timer_stands_still_while_paused_and_goes_on_after()
    {
        var (engine, host) = Hosted();
        host.InvokeRepeating(nameof(Host.Fire), 0.5f, 0.5f);
        engine.Advance(1f);
        Assert.Equal(2, host.Fired);
        engine.Time.TimeScale = 0f;
        // Five paused seconds add no game time and build up no backlog; the second after them
        // covers the fires due at 1.5 and 2.0 s, giving 4.
        engine.Advance(5f);
        Assert.Equal(2, host.Fired);
        engine.Time.TimeScale = 1f;
        engine.Advance(1f);
        Assert.Equal(4, host.Fired);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData(nameof(Host.Takes))]   // needs an argument
    [InlineData(nameof(Host.Ticker))]  // not a plain method
    public void A_timer_naming_no_callable_method_fails_at_the_call(string method)
    {
        // The name is checked when the timer is asked for, so a bad one throws before anything is
        // queued, as the pending count of 0 confirms.
        var (engine, host) = Hosted();
        var ex = Assert.Throws<MissingMethodException>(() => host.Invoke(method, 1f));
        Assert.Contains(typeof(Host).FullName!, ex.Message);
        Assert.Contains($"'{method}'", ex.Message);
        Assert.Throws<MissingMethodException>(() => host.InvokeRepeating(method, 1f, 1f));
        Assert.False(host.IsInvoking());
        Assert.Equal(0, engine.PendingTimerCount);
    }

    [Fact]
    public void Bad_delays_and_rates_are_refused_at_the_call()
    {
        var (_, host) = Hosted();
        // A rate of 0 would never move a repeating timer on to a later moment, and NaN compares
        // false with any time, so neither may reach the queue.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.InvokeRepeating(nameof(Host.Fire), 1f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Invoke(nameof(Host.Fire), float.NaN));
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void Destroying_the_behaviour_cancels_its_timers()
    {
        var (engine, host) = Hosted();
        host.InvokeRepeating(nameof(Host.Fire), 0.1f, 0.1f);
        engine.Destroy(host.GameObject);
        engine.Advance(1f);
        Assert.Equal(0, host.Fired);
        Assert.Equal(0, engine.PendingTimerCount);
    }

    [Fact]
    public void A_failing_timer_is_logged_and_the_others_still_fire()
    {
        Host host = null!;
        Exploder bad = null!;
        var engine = WithScene(_ =>
        {
            var go = new GameObject("Host");
            host = go.AddComponent<Host>();
            bad = go.AddComponent<Exploder>();
        }, throwOnError: false);
        // The failing timer is made first for the same moment, so it runs before Fire. Fired
        // reaching 1 shows that the pass went on after the exception, which ends up in the log
        // because throwOnError is off.
        bad.Invoke(nameof(Exploder.Explode), 0.1f);
        host.Invoke(nameof(Host.Fire), 0.1f);
        engine.Advance(0.5f);
        Assert.Equal(1, host.Fired);
        Assert.True(engine.Logged(LogLevel.Error, "Exploder.Explode", "kaboom"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_in_game_time()
    {
        var (engine, host) = Hosted();
        engine.Destroy(host.GameObject, 1f);
        // The scale changes after the request and still counts: 1.9 s at half speed is 0.95 s,
        // short of the delay, and 0.2 s more makes 1.05 s.
        engine.Time.TimeScale = 0.5f;
        engine.Advance(1.9f);
        Assert.False(host.GameObject.IsDestroyed);
        engine.Advance(0.2f);
        Assert.True(host.GameObject.IsDestroyed);
    }

    [Fact]
    public void Timers_due_at_the_same_moment_fire_in_the_order_they_were_made()
    {
        Sequencer seq = null!;
        var engine = WithScene(_ => seq = new GameObject("Seq").AddComponent<Sequencer>());
        // Four made together, and one made a frame later for the same moment.
        seq.Invoke(nameof(Sequencer.C), 1f);
        seq.Invoke(nameof(Sequencer.A), 1f);
        seq.Invoke(nameof(Sequencer.D), 1f);
        seq.Invoke(nameof(Sequencer.B), 1f);
        engine.Frame(0.25f);
        // Asked for at 0.25 s with 0.75 s to go, E shares the due time of 1 s and must come last.
        // The other names are out of alphabetical order, so sorting by name would fail.
        seq.Invoke(nameof(Sequencer.E), 0.75f);
        engine.Frames(3, 0.25f);

        Assert.Equal(["C", "A", "D", "B", "E"], seq.Calls);
    }

    /// <summary>
    /// Sums of steps such as 0.1 or 1/60 are rounded and may land just short of the delay. The
    /// nominal frame is demanded anyway: 1.2 s in steps of 0.1 s must fire on the twelfth frame,
    /// not the eleventh or thirteenth.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 2)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(0.1f, 1.2f, 12)]
    [InlineData(0.2f, 4.8f, 24)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.02f, 0.1f, 5)]
    public void A_timer_due_exactly_on_a_frames_time_fires_in_that_frame(float frameTime, float delay, int frame)
    {
        var (engine, host) = Hosted();
        host.Invoke(nameof(Host.Fire), delay);
        engine.Frames(frame - 1, frameTime);
        Assert.Equal(0, host.Fired);
        engine.Frames(1, frameTime);
        Assert.Equal(1, host.Fired);
    }

    [Fact]
    public void A_repeating_timer_keeps_to_its_frames_over_a_long_run()
    {
        var (engine, host) = Hosted();
        host.InvokeRepeating(nameof(Host.Fire), 0.3f, 0.3f);
        for (int frame = 1; frame <= 3000; frame++)
        {
            engine.Frame(0.1f);
            // Whole division gives the expected count: 0 after frame 2, 1 after frame 3, 1000
            // after frame 3000. Checking after each frame catches rounding drift where it first
            // shows.
            if (host.Fired != frame / 3) Assert.Fail($"after frame {frame} it had fired {host.Fired} times, not {frame / 3}");
        }
    }

    [Fact]
    public void While_paused_a_zero_delay_fires_at_the_next_timer_pass_and_any_positive_delay_waits()
    {
        var (engine, host) = Hosted();
        engine.Frames(1);
        engine.Time.TimeScale = 0f;
        // With game time standing still, a delay of 0 is already due, while 0.001 s cannot come
        // until time moves again.
        host.Invoke(nameof(Host.Fire), 0f);
        host.Invoke(nameof(Host.Note), 0.001f);
        engine.Frames(1);
        Assert.Equal(1, host.Fired);
        engine.Frames(600);
        Assert.Empty(host.Events);

        engine.Time.TimeScale = 1f;
        engine.Frames(1);
        Assert.Single(host.Events);
    }

    [Fact]
    public void A_zero_delay_asked_in_update_fires_that_frame_and_one_asked_by_a_timer_fires_the_next()
    {
        Sequencer seq = null!;
        var engine = WithScene(_ => seq = new GameObject("Seq").AddComponent<Sequencer>());
        engine.Frames(1);
        // Timers run after Update within a frame, so a zero delay asked for here is met in the
        // same frame.
        seq.InUpdate = s => s.Invoke(nameof(Sequencer.Again), 0f);
        engine.Frames(1);
        Assert.Equal([$"Again@{engine.Time.FrameCount}"], seq.Calls);

        // Again asks for itself with no delay each time: once a frame, never a loop within one pass.
        seq.InUpdate = null;
        seq.Calls.Clear();
        seq.AgainRepeats = true;
        seq.Invoke(nameof(Sequencer.Again), 0f);
        // Asked for between frames, the first call falls in the coming frame; requests made by
        // Again during a timer pass wait for the following one.
        int first = engine.Time.FrameCount + 1;
        engine.Frames(3);
        Assert.Equal([$"Again@{first}", $"Again@{first + 1}", $"Again@{first + 2}"], seq.Calls);
    }

    private sealed class Sequencer : Behaviour
    {
        public readonly List<string> Calls = new();
        public Action<Sequencer>? InUpdate;
        public bool AgainRepeats;

        protected internal override void Update() => InUpdate?.Invoke(this);

        public void A() => Calls.Add("A");
        public void B() => Calls.Add("B");
        public void C() => Calls.Add("C");
        public void D() => Calls.Add("D");
        public void E() => Calls.Add("E");

        public void Again()
        {
            Calls.Add($"Again@{Time.FrameCount}");
            if (AgainRepeats) Invoke(nameof(Again), 0f);
        }
    }

    private sealed class Exploder : Behaviour
    {
        public void Explode() => throw new InvalidOperationException("kaboom");
    }
}
