/*
 * Checks the engine clock: fixed steps, time scale, smoothing, limits on long or invalid frames,
 * and the time since a scene was activated. Tests feed chosen frame times to the engine, so
 * results follow from arithmetic rather than from real time. Where steps matter, a Counter in the
 * scene counts its updates and records what the clock showed during each FixedUpdate. Sums of
 * frame times are compared with a tolerance, but step counts must match exactly.
 */
using static Squadfire.Engine.Tests.Core.TestWorld;

namespace Squadfire.Engine.Tests.Core;

public class TimeTests
{
    private static (GameEngine Engine, Counter Counter) Counted()
    {
        // Assigned by the builder, which WithScene runs before it returns, so the tuple never
        // carries the null.
        Counter counter = null!;
        var engine = WithScene(_ => counter = new GameObject("Counter").AddComponent<Counter>());
        return (engine, counter);
    }

    /// <summary>
    /// Expected steps are elapsed time divided by the step: 60 frames of 1/60 s make 1 s, which
    /// holds 50 steps of 0.02 s. At 0.1 s a frame, five steps run in each of the ten frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.02f, 60, 50)]
    [InlineData(1f / 30f, 0.02f, 30, 50)]
    [InlineData(1f / 144f, 0.02f, 144, 50)]
    [InlineData(0.1f, 0.02f, 10, 50)]
    [InlineData(1f / 60f, 1f / 60f, 120, 120)]
    [InlineData(1f / 60f, 0.005f, 60, 200)]
    public void Fixed_steps_add_up_to_the_elapsed_game_time(float frameTime, float fixedStep, int frames, int expectedSteps)
    {
        var (engine, counter) = Counted();
        engine.Time.FixedDeltaTime = fixedStep;
        engine.Frames(frames, frameTime);
        Assert.Equal(expectedSteps, counter.FixedUpdates);
        Assert.Equal(frames, counter.Updates);
        // During a fixed step DeltaTime reads as the step length, not as the frame time.
        Assert.All(counter.FixedDeltas, d => Assert.Equal(fixedStep, d));
        Assert.All(counter.FixedFlags, Assert.True);
    }

    [Fact]
    public void Sixtieth_second_frames_with_a_fiftieth_second_step_run_at_most_one_step_each()
    {
        var (engine, counter) = Counted();
        var perFrame = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            engine.Frame(Frame60);
            perFrame.Add(engine.FixedStepsLastFrame);
        }
        // The first frame brings 0.0167 s, short of a 0.02 s step; the second brings the sum to
        // 0.0333 s, so one step runs and 0.0133 s carries over. Six frames make 0.1 s, exactly
        // five steps, so the pattern repeats from the seventh. The sixth frame only just reaches a
        // full step, so rounding must not lose it.
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1 }, perFrame);
        Assert.Equal(10, counter.FixedUpdates);
        Assert.False(engine.Time.InFixedStep);
    }

    /// <summary>
    /// The 60 frames last 1 s unscaled, so a scale of 0.5 gives 0.5 s of game time and 25 steps. At
    /// scale 0 no step runs, yet frames and unscaled time still advance.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]
    [InlineData(2f, 60, 100)]
    public void Time_scale_scales_game_time_and_fixed_steps_but_not_unscaled_time(float scale, int frames, int expectedSteps)
    {
        var (engine, counter) = Counted();
        engine.Time.TimeScale = scale;
        engine.Frames(frames);

        var t = engine.Time;
        Assert.Equal(Frame60 * scale, t.DeltaTime, 5);
        Assert.Equal(Frame60, t.UnscaledDeltaTime, 5);
        Assert.Equal(frames * Frame60 * scale, t.Time, 3);
        Assert.Equal(frames * Frame60, t.UnscaledTime, 3);
        Assert.Equal(frames * Frame60, t.RealtimeSinceStartup, 3);
        Assert.Equal(expectedSteps, counter.FixedUpdates);
        Assert.Equal(frames, t.FrameCount);
    }

    [Fact]
    public void Smoothed_delta_follows_a_change_of_frame_time_gradually()
    {
        var engine = NewEngine();
        engine.Frames(30, 1f / 60f);
        Assert.Equal(1f / 60f, engine.Time.SmoothDeltaTime, 5);

        engine.Frame(1f / 30f);
        float afterOne = engine.Time.SmoothDeltaTime;
        // One doubled frame must move the smoothed value, but not all the way; the margins rule
        // out both ends.
        Assert.InRange(afterOne, 1f / 60f + 1e-4f, 1f / 30f - 1e-4f);

        engine.Frames(60, 1f / 30f);
        Assert.Equal(1f / 30f, engine.Time.SmoothDeltaTime, 4);
    }

    /// <summary>
    /// A 5 s frame counts as 0.1 s, so 5 steps run instead of 250. Only the real time since startup
    /// keeps the full 5 s.
    /// </summary>
    [Fact]
    public void A_long_frame_is_cut_to_the_maximum_delta_time()
    {
        var (engine, counter) = Counted();
        engine.Time.MaximumDeltaTime = 0.1f;
        engine.Frame(5f);

        Assert.Equal(0.1f, engine.Time.DeltaTime, 5);
        Assert.Equal(0.1f, engine.Time.UnscaledDeltaTime, 5);
        Assert.Equal(5f, engine.Time.RealtimeSinceStartup, 5);
        Assert.Equal(5, counter.FixedUpdates);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_frame_time_from_the_host_counts_as_no_time(float delta)
    {
        var engine = NewEngine();
        // A good frame first, so the clock has a value that the bad one must leave unchanged.
        engine.Frame(Frame60);
        engine.Frame(delta, delta);
        Assert.Equal(0f, engine.Time.DeltaTime);
        Assert.Equal(Frame60, engine.Time.Time, 5);
        Assert.Equal(Frame60, engine.Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void Impossible_clock_settings_are_refused()
    {
        var t = NewEngine().Time;
        Assert.Throws<ArgumentOutOfRangeException>(() => t.FixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.FixedDeltaTime = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.MaximumDeltaTime = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = -0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.TimeScale = float.NaN);
        // A refused value leaves the earlier setting in place.
        Assert.Equal(0.02f, t.FixedDeltaTime);
        Assert.Equal(1f, t.TimeScale);
    }

    [Fact]
    public void Time_since_level_load_starts_again_when_a_scene_is_activated()
    {
        var engine = NewEngine();
        engine.Catalogue.Register("One", _ => { });
        engine.Catalogue.Register("Two", _ => { });
        engine.Scenes.LoadSceneNow("One");
        engine.Frames(60);
        Assert.Equal(1f, engine.Time.TimeSinceLevelLoad, 3);

        engine.Scenes.LoadScene("Two");
        engine.Frame(Frame60); // activated at the end of this frame
        // The frame that activates the scene does not count towards the new level's time.
        Assert.Equal(0f, engine.Time.TimeSinceLevelLoad, 5);
        engine.Frames(30);
        Assert.Equal(0.5f, engine.Time.TimeSinceLevelLoad, 3);
        // Game time runs on across loads: 60 + 1 + 30 frames at 1/60 s come to about 1.517 s.
        Assert.Equal(1.5f + Frame60, engine.Time.Time, 3);
    }
}
