/*
 * Drives an Animator on the soldier figure through engine frames and checks which state it is in
 * and what pose it writes. A typical test builds a controller, attaches it while the scene is
 * built, sets parameters, runs frames, then reads the state info and the soldier's local x. Marker
 * clips hold x at a fixed value per state, so x shows which state was sampled, or how far two are
 * blended. Parameters only take effect when the animator next evaluates, so a frame has to run
 * between setting one and checking the state.
 */
using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Builds the figure with an Animator and returns both. The setup callback runs inside Build,
    /// so the animator variable is filled by the time it is returned, and the controller is in
    /// place before Awake. Passing null uses the soldier controller without crossfades.
    /// </summary>
    private static (AnimationWorld W, Animator A) Soldier(AnimatorController? controller = null)
    {
        Animator a = null!;
        var w = AnimationWorld.Build(x =>
        {
            a = x.Soldier.AddComponent<Animator>();
            a.Controller = controller ?? AnimationWorld.SoldierController();
        });
        return (w, a);
    }

    [Fact]
    public void AnimStateMovesIdleToWalkToRunAndBack()
    {
        var (w, a) = Soldier();
        // The first frame plays Idle, the state that was added first.
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, w.X);

        // The order of values takes each of the six transitions between idle, walk and run once.
        // Their duration is 0, so the new state's marker is already in the pose after the same
        // frame.
        foreach (var (value, state, marker) in new[] { (1, "Walk", 1f), (2, "Run", 2f), (1, "Walk", 1f), (0, "Idle", 0f), (2, "Run", 2f), (0, "Idle", 0f) })
        {
            a.SetInteger("AnimState", value);
            w.Engine.Frame(AnimationWorld.Frame);
            var info = a.GetCurrentStateInfo(0);
            Assert.True(info.IsName(state), $"AnimState {value}: expected {state}, got {info}");
            // A state answers to its bare name and to its name with the layer in front.
            Assert.True(info.IsName("Base Layer." + state));
            Assert.Equal(Animator.StringToHash(state), info.ShortNameHash);
            Assert.Equal(marker, w.X);
            Assert.Equal(value, a.GetInteger("AnimState"));
        }
    }

    [Fact]
    public void AttackTriggerFiresOnceAndIsUsedUp()
    {
        // The any-state transition may restart its own state: only using up the trigger keeps it from firing every frame.
        var controller = AnimationWorld.SoldierController(attackRestarts: true);
        // An event at time 0 fires whenever the clip starts from the beginning, so the hit count
        // tells how often Attack was entered or restarted.
        controller.BaseLayer.FindState("Attack")!.Clip!.AddEvent(0f, "OnHit");
        var (w, a) = Soldier(controller);
        var counter = w.Soldier.AddComponent<EventCounter>();
        w.Engine.Frame(AnimationWorld.Frame);

        a.SetTrigger("Attack");
        // Setting the trigger only stores it; it stays set until a transition takes it during a
        // frame.
        Assert.True(a.IsTriggerSet("Attack"));
        w.Engine.Frames(10);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Attack"));
        Assert.False(a.IsTriggerSet("Attack"));
        Assert.Equal(3f, w.X);
        Assert.Equal(1, counter.Hits);
        // It kept playing rather than restarting: ten frames in, minus the frame it started on.
        Assert.Equal(9f * AnimationWorld.Frame / 0.5f, a.GetCurrentStateInfo(0).NormalizedTime, 3);

        // Back to idle at the end of the clip, and the used trigger does not bring it back.
        w.Engine.Advance(0.6f);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(1, counter.Hits);

        a.SetTrigger("Attack");
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Attack"));
        // The frame that enters Attack does not advance the clip, so one more frame plays it past
        // the event at 0 before the hits are counted.
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.Equal(2, counter.Hits);
    }

    /// <summary>
    /// A trigger that is cleared before any evaluation leaves no trace; three frames run to show
    /// that it does not fire late either.
    /// </summary>
    [Fact]
    public void ResetTriggerBeforeTheFrameCancelsIt()
    {
        var (w, a) = Soldier();
        w.Engine.Frame(AnimationWorld.Frame);
        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        w.Engine.Frames(3);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Theory]
    [InlineData("Idle", 0)]
    [InlineData("Walk", 1)]
    [InlineData("Run", 2)]
    public void AnyStateTransitionLeavesEveryState(string from, int animState)
    {
        var (w, a) = Soldier();
        // Set before the first frame, so that one frame is enough to leave Idle for the state
        // under test.
        a.SetInteger("AnimState", animState);
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.True(a.GetCurrentStateInfo(0).IsName(from));
        a.SetTrigger("Attack");
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Attack"));
    }

    /// <summary>
    /// Exit times are fractions of the 0.5 s clip, so 0.5 means 0.25 s: at 0.20 s Attack still
    /// plays, at 0.30 s it has left. On the loop the exit points lie at 0.25 s and 0.75 s. Done
    /// turns true between them, so 0.70 s is still Attack and 0.80 s is Idle.
    /// </summary>
    [Theory]
    // A clip that does not loop leaves once its exit time is reached (0.5 s clip, exit at its end).
    [InlineData(false, 1f, 0.40f, "Attack")]
    [InlineData(false, 1f, 0.55f, "Idle")]
    [InlineData(false, 0.5f, 0.20f, "Attack")]
    [InlineData(false, 0.5f, 0.30f, "Idle")]
    // On a loop an exit time below 1 is tested on every pass; the condition turns true at 0.3 s, after the first 0.5 point.
    [InlineData(true, 0.5f, 0.45f, "Attack")]
    [InlineData(true, 0.5f, 0.70f, "Attack")]
    [InlineData(true, 0.5f, 0.80f, "Idle")]
    public void ExitTimeHoldsATransitionBack(bool looping, float exitTime, float seconds, string expected)
    {
        // Attack is added first so that the controller starts in it.
        var c = new AnimatorController();
        c.AddBool("Done");
        var attack = c.AddState("Attack", AnimationWorld.Marker("Attack", 3f, 0.5f, looping ? WrapMode.Loop : WrapMode.Once));
        var idle = c.AddState("Idle", AnimationWorld.Marker("Idle", 0f));
        var t = attack.AddTransition(idle).WithExitTime(exitTime).WithDuration(0f);
        // Without looping, the exit time alone decides; only the loop needs Done as well.
        if (looping) t.If("Done");
        var (w, a) = Soldier(c);
        // The run is split at 0.3 s so that Done changes between the two exit points of the loop.
        // Shorter cases end before the split, and setting Done afterwards has no effect because no
        // frame follows.
        w.Engine.Advance(MathF.Min(seconds, 0.3f));
        a.SetBool("Done", true);
        if (seconds > 0.3f) w.Engine.Advance(seconds - 0.3f);
        Assert.True(a.GetCurrentStateInfo(0).IsName(expected), $"after {seconds} s: {a.GetCurrentStateInfo(0)}");
    }

    [Fact]
    public void CrossfadeBlendsPositionsLinearlyAndRotationsBySlerp()
    {
        // The same two arm rotations that the clips below write as Euler curves, kept as
        // quaternions to measure the blend against.
        var a0 = VectorMath.Euler(0f, 0f, 0f);
        var b0 = VectorMath.Euler(80f, 90f, 0f);
        // Drives all three Euler channels of the arm, so each clip defines a complete rotation,
        // along with the soldier's x.
        AnimationClip Pose(string name, float x, Vector3 euler) => new AnimationClip(name, WrapMode.Loop)
            .SetCurve("", "localPosition.x", AnimationCurve.Constant(0f, 1f, x))
            .SetCurve("Hips/Spine/ArmL", "localEulerAngles.x", AnimationCurve.Constant(0f, 1f, euler.X))
            .SetCurve("Hips/Spine/ArmL", "localEulerAngles.y", AnimationCurve.Constant(0f, 1f, euler.Y))
            .SetCurve("Hips/Spine/ArmL", "localEulerAngles.z", AnimationCurve.Constant(0f, 1f, euler.Z));
        var c = new AnimatorController();
        c.AddState("Idle", Pose("Idle", 0f, Vector3.Zero));
        c.AddState("Aim", Pose("Aim", 4f, new Vector3(80f, 90f, 0f)));
        var (w, a) = Soldier(c);
        w.Engine.Frame(AnimationWorld.Frame);

        a.CrossFade("Aim", 1f);
        // The crossfade is visible at once, before a frame has run.
        Assert.True(a.IsInTransition(0));
        w.Engine.Advance(0.5f);
        Assert.True(a.IsInTransition(0));
        // While the fade runs, the state being left stays the current one and the target is
        // reported as the next one.
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(a.GetNextStateInfo(0).IsName("Aim"));
        // Half of a 1 s fade from 0 to 4 gives 2; one decimal leaves room for frame steps that
        // miss the exact middle.
        Assert.Equal(2f, w.X, 1);
        var mid = w.Arm.LocalRotation;
        float whole = VectorMath.Angle(a0, b0);
        // The rotations are about 114 degrees apart, so a slerp midpoint lies about 57 from either
        // end. Blending the Euler channels instead would give (40, 45, 0), about 59.5 degrees from
        // the start, and fail here.
        Assert.Equal(whole / 2f, VectorMath.Angle(a0, mid), 0);
        Assert.Equal(whole / 2f, VectorMath.Angle(mid, b0), 0);

        // 1.1 s in total is past the 1 s fade, so the target has become the current state and its
        // pose counts alone.
        w.Engine.Advance(0.6f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Aim"));
        Assert.Equal(4f, w.X);
        Assert.True(VectorMath.Angle(b0, w.Arm.LocalRotation) < 0.1f);
    }

    [Fact]
    public void TransitionDurationCrossfadesBetweenStates()
    {
        var (w, a) = Soldier(AnimationWorld.SoldierController(crossfade: 0.5f));
        w.Engine.Frame(AnimationWorld.Frame);
        a.SetInteger("AnimState", 2);
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.True(a.IsInTransition(0));
        w.Engine.Advance(0.25f);
        // Halfway from idle's 0 to run's 2 is 1. The range allows for the frame in which the
        // transition began.
        Assert.InRange(w.X, 0.8f, 1.2f);
        w.Engine.Advance(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(2f, w.X);
    }

    /// <summary>
    /// Normalized time is seconds times both speeds, divided by the 1 s length: 1.25 s at double
    /// speed gives 2.5. It keeps counting whole passes, and a speed of 0 holds it at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2.5f, 2.5f)]
    [InlineData(2f, 1f, 1.25f, 2.5f)]
    [InlineData(1f, 0.5f, 2.5f, 1.25f)]
    [InlineData(0f, 1f, 1f, 0f)]
    public void NormalizedTimeGrowsWithSpeedsAndTheClipLoops(float animatorSpeed, float speedParam, float seconds, float expected)
    {
        var ramp = new AnimationClip("Walk", WrapMode.Loop).SetCurve("", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var c = new AnimatorController();
        c.AddFloat("WalkSpeed", 1f);
        var walk = c.AddState("Walk", ramp);
        walk.SpeedParameter = "WalkSpeed";
        var (w, a) = Soldier(c);
        a.Speed = animatorSpeed;
        a.SetFloat("WalkSpeed", speedParam);
        w.Engine.Advance(seconds);

        var info = a.GetCurrentStateInfo(0);
        Assert.True(info.Loop);
        Assert.Equal(1f, info.Length);
        Assert.Equal(expected, info.NormalizedTime, 2);
        // The ramp rises from 0 to 1 in each pass, so the pose shows only the fraction: 2.5 passes
        // give y = 0.5.
        Assert.Equal(expected - MathF.Floor(expected), w.Soldier.Transform.LocalPosition.Y, 2);
    }

    /// <summary>
    /// With the time scale at 0, an animator on scaled time gets no time at all, while one on
    /// unscaled time plays half of the 1 s clip.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.5f)]
    public void TimeScaleZeroFreezesOnlyScaledAnimators(AnimatorUpdateMode mode, float expected)
    {
        var ramp = new AnimationClip("Fade", WrapMode.Once).SetCurve("", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var c = new AnimatorController();
        c.AddState("Fade", ramp);
        var (w, a) = Soldier(c);
        a.UpdateMode = mode;
        w.Engine.Time.TimeScale = 0f;
        w.Engine.Advance(0.5f);
        Assert.Equal(expected, a.GetCurrentStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void EvaluatesAfterUpdateSoLateUpdateHasTheLastWord()
    {
        var (w, a) = Soldier();
        var writer = w.Soldier.AddComponent<PoseWriter>();
        w.Engine.Frame(AnimationWorld.Frame);
        // PoseWriter wrote -1 in Update, so 0 here proves that the animator wrote after it.
        Assert.Equal(0f, w.X);
        writer.LateValue = 7f;
        w.Engine.Frame(AnimationWorld.Frame);
        // LateUpdate runs after the animator, so its 7 replaces the sampled pose.
        Assert.Equal(7f, w.X);
    }

    /// <summary>
    /// Routines must resume before the animator evaluates; otherwise Walk would show up one frame
    /// late.
    /// </summary>
    [Fact]
    public void AParameterSetByARoutineCountsInTheSameFrame()
    {
        var (w, a) = Soldier();
        var driver = w.Soldier.AddComponent<RoutineParameterSetter>();
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));

        driver.Animator = a;
        driver.StartRoutine(driver.WalkAfterAFrame());
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Walk"));
        Assert.Equal(1f, w.X);
    }

    private sealed class RoutineParameterSetter : Behaviour
    {
        public Animator? Animator;

        public System.Collections.IEnumerator WalkAfterAFrame()
        {
            // Puts the set inside a running frame; without this wait it would already happen
            // during StartRoutine, and the order within the frame would go untested.
            yield return null;
            Animator!.SetInteger("AnimState", 1);
        }
    }

    [Fact]
    public void UpperLayerOverridesByItsWeight()
    {
        var c = new AnimatorController();
        c.AddState("Idle", AnimationWorld.Marker("Idle", 0f));
        // The base layer holds 0 and this one 4, so a weight of 0.25 gives x = 1, and full weight
        // hides the base completely.
        var upper = c.AddLayer("Upper", 0.25f);
        upper.AddState("Aim", AnimationWorld.Marker("Aim", 4f));
        var (w, a) = Soldier(c);
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.Equal(1f, w.X, 3);
        a.SetLayerWeight(1, 1f);
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.Equal(4f, w.X, 3);
        Assert.Equal(1, a.GetLayerIndex("Upper"));
        Assert.True(a.GetCurrentStateInfo(1).IsName("Upper.Aim"));
    }

    [Fact]
    public void UnknownNamesWarnOnceAndChangeNothing()
    {
        var (w, a) = Soldier();
        w.Engine.Frame(AnimationWorld.Frame);
        a.SetInteger("Nope", 1);
        a.SetInteger("Nope", 2);
        // A known name with the wrong type: the call warns and the integer keeps its value of 0.
        a.SetFloat("AnimState", 1f);
        a.Play("Fly");
        w.Engine.Frame(AnimationWorld.Frame);

        // Two calls with the same unknown name leave a single warning, so a call made every frame
        // cannot flood the log.
        Assert.Equal(1, w.Engine.Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("'Nope'")));
        Assert.True(w.Engine.Logged(LogLevel.Warning, "'AnimState' is a Int"));
        Assert.True(w.Engine.Logged(LogLevel.Warning, "no state 'Fly'"));
        Assert.Equal(0, a.GetInteger("AnimState"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }

    /// <summary>
    /// An animator without a controller warns instead of throwing, and its state info has an empty
    /// name.
    /// </summary>
    [Fact]
    public void WithoutAControllerCallsAreIgnored()
    {
        Animator a = null!;
        var w = AnimationWorld.Build(x => a = x.Soldier.AddComponent<Animator>());
        a.SetTrigger("Attack");
        w.Engine.Frames(2);
        Assert.Equal("", a.GetCurrentStateInfo(0).Name);
        Assert.False(a.IsInTransition(0));
        Assert.True(w.Engine.Logged(LogLevel.Warning, "no controller"));
    }

    [Fact]
    public void DisabledAnimatorHoldsAndStartsOverWhenEnabledAgain()
    {
        var (w, a) = Soldier();
        a.SetInteger("AnimState", 2);
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.Equal(2f, w.X);

        a.Enabled = false;
        // Moves the figure by hand to a place that no clip uses, so any write by the disabled
        // animator would show.
        w.Soldier.Transform.LocalPosition = Vector3.Zero with { X = 9f };
        w.Engine.Frames(3);
        Assert.Equal(9f, w.X);

        a.Enabled = true;
        w.Engine.Frame(AnimationWorld.Frame);
        // Enabling starts from scratch: the parameter is back at 0 rather than the 2 set earlier,
        // so the animator is in Idle and not in Run.
        Assert.Equal(0, a.GetInteger("AnimState"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0f, w.X);
    }

    [Fact]
    public void PlayJumpsToANormalizedTime()
    {
        var ramp = new AnimationClip("Reload").SetCurve("", "localPosition.y", AnimationCurve.Linear(0f, 0f, 2f, 1f));
        var c = new AnimatorController();
        c.AddState("Idle", AnimationWorld.Marker("Idle", 0f));
        c.AddState("Reload", ramp);
        var (w, a) = Soldier(c);
        w.Engine.Frame(AnimationWorld.Frame);
        a.Play("Reload", 0, 0.5f);
        Assert.Equal(0.5f, a.GetCurrentStateInfo(0).NormalizedTime);
        // A frame of zero length writes the pose without moving time on. Half of the 2 s ramp is
        // the 1 s point, where y is 0.5.
        w.Engine.Frame(0f);
        Assert.Equal(0.5f, w.Soldier.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Hashes are case-sensitive. The check value is above int.MaxValue, so it needs the unchecked
    /// cast and comes out negative.
    /// </summary>
    [Fact]
    public void StringToHashIsStableAndDistinguishesNames()
    {
        Assert.Equal(Animator.StringToHash("AnimState"), Animator.StringToHash("AnimState"));
        Assert.NotEqual(Animator.StringToHash("Attack"), Animator.StringToHash("attack"));
        // The standard CRC-32 check value.
        Assert.Equal(unchecked((int)0xCBF43926u), Animator.StringToHash("123456789"));
    }

    [Fact]
    public void HashOverloadsReachTheSameParameters()
    {
        var (w, a) = Soldier();
        // Written by hash and read back by name below, so both forms must lead to the same
        // parameter.
        a.SetInteger(Animator.StringToHash("AnimState"), 1);
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.Equal(1, a.GetInteger("AnimState"));
        Assert.True(a.GetCurrentStateInfo(0).IsName("Walk"));
    }

    [Fact]
    public void EvaluatingAllocatesNothingPerFrame()
    {
        var (w, a) = Soldier(AnimationWorld.SoldierController(crossfade: 0.3f));
        w.Engine.Frames(5);
        // Ends on 0 so that each round starts in Idle and takes the same transitions.
        int[] states = [1, 2, 1, 0];
        // Walk, run and back again, crossfading each time; the second round must not allocate at all.
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (int state in states)
            {
                a.SetInteger("AnimState", state);
                // Calls Evaluate directly to keep the engine's own frame work out of the
                // measurement. 60 steps are 1 s, long enough for the 0.3 s crossfade to finish
                // before the next change.
                for (int i = 0; i < 60; i++) a.Evaluate(AnimationWorld.Frame);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first round may allocate while things are set up on first use, so its result is
        // ignored.
        Round();
        Assert.Equal(0, Round());
        Assert.True(a.GetCurrentStateInfo(0).IsName("Idle"));
    }
}
