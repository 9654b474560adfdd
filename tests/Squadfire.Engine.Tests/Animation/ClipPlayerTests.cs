/*
 * Exercises ClipPlayer, which plays clips by name on one object: starting, stopping, wrapping,
 * speed, events and crossfades. Tests add clips while the scene is built, call Play or CrossFade,
 * advance the engine and then read the pose, IsPlaying and the per-clip state from the indexer.
 * That state carries time and speed, and a clip that ends by itself leaves its last pose on the
 * object while its time goes back to 0.
 */
using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.Animation;

public class ClipPlayerTests
{
    /// <summary>
    /// Turns automatic play off so that a test decides when a clip starts. Setup runs afterwards
    /// and can turn it on again, and both happen before Awake.
    /// </summary>
    private static (AnimationWorld W, ClipPlayer P) Player(Action<ClipPlayer>? setup = null)
    {
        ClipPlayer p = null!;
        var w = AnimationWorld.Build(x =>
        {
            p = x.Soldier.AddComponent<ClipPlayer>();
            p.PlayAutomatically = false;
            setup?.Invoke(p);
        });
        return (w, p);
    }

    // Ends on an uneven key so that a sample short of the end cannot pass for it.
    private static AnimationClip Grow(WrapMode mode = WrapMode.Once) => new AnimationClip("CrosshairLarge", mode)
        .SetCurve("", "localScale.x", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.25f, 1.6f), new Keyframe(0.5f, 1.7321f)))
        .SetCurve("", "localScale.y", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.7321f)));

    /// <summary>
    /// Steps of 0.07 s and 0.3 s do not land on the clip's end at 0.5 s, so the player has to
    /// sample the end itself instead of stopping at the last step before it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.07f)]
    [InlineData(0.3f)]
    public void AClipPlayedByNameEndsExactlyOnItsLastKeys(float frame)
    {
        var (w, p) = Player(x => x.AddClip(Grow()));
        Assert.True(p.Play("CrosshairLarge"));
        Assert.True(p.IsPlaying("CrosshairLarge"));
        w.Engine.Advance(0.25f, frame);
        Assert.True(p.IsPlaying());
        w.Engine.Advance(0.6f, frame);

        // Compared without tolerance: a sample taken just short of the end would differ.
        Assert.Equal(1.7321f, w.Soldier.Transform.LocalScale.X);
        Assert.Equal(1.7321f, w.Soldier.Transform.LocalScale.Y);
        Assert.False(p.IsPlaying());
        Assert.False(p.IsPlaying("CrosshairLarge"));
        // Time is rewound when the clip ends, although the scale above stays at its last key.
        Assert.Equal(0f, p["CrosshairLarge"]!.Time);
    }

    /// <summary>
    /// On a 1 s ramp, PingPong at 1.25 s is on its way back at 2 - 1.25 = 0.75. ClampForever and
    /// Once both rest at 1, but only ClampForever still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f, true)]
    [InlineData(WrapMode.ClampForever, 3f, 1f, true)]
    [InlineData(WrapMode.Once, 3f, 1f, false)]
    public void WrapModesDecideWhatHappensAfterTheEnd(WrapMode mode, float seconds, float expected, bool playing)
    {
        var clip = new AnimationClip("Bob", mode).SetCurve("", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var (w, p) = Player(x => x.AddClip(clip));
        p.Play("Bob");
        w.Engine.Advance(seconds);
        Assert.Equal(expected, w.Soldier.Transform.LocalPosition.Y, 2);
        Assert.Equal(playing, p.IsPlaying("Bob"));
    }

    [Fact]
    public void PlayStopsTheOthersAndDoesNotRewindAPlayingClip()
    {
        var small = new AnimationClip("CrosshairSmall", WrapMode.ClampForever).SetCurve("", "localScale.x", AnimationCurve.Linear(0f, 1f, 1f, 0.5f));
        var (w, p) = Player(x => { x.AddClip(Grow()); x.AddClip(small); });
        p.Play("CrosshairSmall");
        w.Engine.Advance(0.5f);
        p.Play("CrosshairSmall");
        // The second Play of a running clip left its time at 0.5 s instead of starting over.
        Assert.Equal(0.5f, p["CrosshairSmall"]!.Time, 2);

        p.Play("CrosshairLarge");
        // Play stops the other clip at once, without waiting for a frame.
        Assert.False(p.IsPlaying("CrosshairSmall"));
        Assert.True(p.IsPlaying("CrosshairLarge"));
        Assert.Equal(0f, p["CrosshairLarge"]!.NormalizedTime);
    }

    [Fact]
    public void StateSpeedAndNormalizedTime()
    {
        var (w, p) = Player(x => x.AddClip(Grow(WrapMode.Loop)));
        p.Play("CrosshairLarge");
        p["CrosshairLarge"]!.Speed = 2f;
        w.Engine.Advance(0.5f);
        // 0.5 s at double speed is 1 s of a 0.5 s clip, which makes two passes; the value is not
        // wrapped back to 0.
        Assert.Equal(2f, p["CrosshairLarge"]!.NormalizedTime, 2);
        p["CrosshairLarge"]!.NormalizedTime = 0.5f;
        // Writes the pose for the time just set without running a frame. Half of 0.5 s is 0.25 s,
        // the middle key, where x is 1.6.
        p.Sample();
        Assert.Equal(1.6f, w.Soldier.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void PlayAutomaticallyStartsTheDefaultClipEachTimeItIsShown()
    {
        var pulse = new AnimationClip("Pulse", WrapMode.Loop).SetCurve("", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var (w, p) = Player(x => { x.Clip = pulse; x.PlayAutomatically = true; });
        w.Engine.Advance(0.5f);
        Assert.True(p.IsPlaying("Pulse"));
        Assert.InRange(p["Pulse"]!.Time, 0.45f, 0.55f);

        // Hiding and showing the object starts it again (the open level's face).
        w.Soldier.SetActive(false);
        w.Soldier.SetActive(true);
        // Showing the object again restarts the clip immediately, so its time is 0 before the next
        // frame runs.
        Assert.Equal(0f, p["Pulse"]!.Time);
        w.Engine.Frame(AnimationWorld.Frame);
        Assert.True(p.IsPlaying());
    }

    [Fact]
    public void EventsFireOnceAtTheirTimeAndMissingReceiversWarn()
    {
        // No component has a method called "Nobody", so that event can only warn, while OnHit
        // reaches the EventCounter on the same object.
        var clip = Grow().AddEvent(0.2f, "OnHit").AddEvent(0.3f, "Nobody");
        var (w, p) = Player(x => x.AddClip(clip));
        var counter = w.Soldier.AddComponent<EventCounter>();
        p.Play("CrosshairLarge");
        w.Engine.Advance(0.15f);
        Assert.Equal(0, counter.Hits);
        w.Engine.Advance(0.6f);
        Assert.Equal(1, counter.Hits);
        Assert.True(w.Engine.Logged(LogLevel.Warning, "'Nobody'"));
    }

    /// <summary>
    /// The event lies 0.1 s into a 0.5 s loop, so it fires at 0.1, 0.6, 1.1 and 1.6 s: four times
    /// within 2 s.
    /// </summary>
    [Fact]
    public void LoopingEventsFireEveryPass()
    {
        var hits = 0;
        var clip = new AnimationClip("Step", WrapMode.Loop).SetCurve("", "localPosition.y", AnimationCurve.Linear(0f, 0f, 0.5f, 1f)).AddEvent(0.1f, _ => hits++);
        var (w, p) = Player(x => x.AddClip(clip));
        p.Play("Step");
        w.Engine.Advance(2f);
        Assert.Equal(4, hits);
    }

    [Fact]
    public void CrossFadeBlendsThenStopsTheOldClip()
    {
        var low = new AnimationClip("Low", WrapMode.Loop).SetCurve("", "localPosition.x", AnimationCurve.Constant(0f, 1f, 0f));
        var high = new AnimationClip("High", WrapMode.Loop).SetCurve("", "localPosition.x", AnimationCurve.Constant(0f, 1f, 10f));
        var (w, p) = Player(x => { x.AddClip(low); x.AddClip(high); });
        p.Play("Low");
        w.Engine.Frame(AnimationWorld.Frame);
        p.CrossFade("High", 1f);
        w.Engine.Advance(0.5f);
        // Halfway through the 1 s fade from 0 to 10, x is near 5, and the old clip has to keep
        // playing to supply its share.
        Assert.InRange(w.X, 4f, 6f);
        Assert.True(p.IsPlaying("Low"));
        w.Engine.Advance(0.6f);
        Assert.Equal(10f, w.X);
        // After 1.1 s the fade is over, so the old clip has been stopped and no longer pulls x
        // below 10.
        Assert.False(p.IsPlaying("Low"));
    }

    [Fact]
    public void UnknownClipsWarnAndPlayNothing()
    {
        var (w, p) = Player(x => x.AddClip(Grow()));
        Assert.False(p.Play("Missing"));
        // Asking again still returns false but adds no second warning.
        Assert.False(p.Play("Missing"));
        Assert.False(p.IsPlaying());
        Assert.Equal(1, w.Engine.Log.Recent.Count(l => l.Message.Contains("'Missing'")));
    }
}
