/*
 * Checks keyframe curves and clip time wrapping against numbers worked out by hand, without
 * building a scene. The curve tests build keys, evaluate between, on and beyond them, and check
 * that added keys keep their time order. The last test goes through a clip, whose length comes
 * from its curve and sets the range that each wrap mode folds elapsed time into.
 */
namespace Squadfire.Engine.Tests.Animation;

public class AnimationCurveTests
{
    private static AnimationCurve Make(CurveInterpolation mode) =>
        new(mode, new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 20f), new Keyframe(3f, 0f));

    [Theory]
    [InlineData(CurveInterpolation.Linear, 0.5f, 5f)]
    [InlineData(CurveInterpolation.Linear, 2.5f, 10f)]
    [InlineData(CurveInterpolation.Constant, 1.9f, 10f)]
    // Through every key exactly.
    [InlineData(CurveInterpolation.Smooth, 1f, 10f)]
    [InlineData(CurveInterpolation.Smooth, 2f, 20f)]
    // Key 1 sits on a straight run (slope 10/s); key 2 is a peak and stays flat: 0.5*10 + 0.125*10 + 0.5*20.
    [InlineData(CurveInterpolation.Smooth, 1.5f, 16.25f)]
    // Before the first and after the last key the end values hold.
    [InlineData(CurveInterpolation.Smooth, -4f, 0f)]
    [InlineData(CurveInterpolation.Linear, 9f, 0f)]
    public void EvaluatesKeysInBetweenAndBeyond(CurveInterpolation mode, float time, float expected) =>
        Assert.Equal(expected, Make(mode).Evaluate(time), 3);

    /// <summary>
    /// With flat ends the curve follows 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. The
    /// two-key constructor and EaseInOut must agree on it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void TwoSmoothKeysEaseInAndOut(float t, float expected)
    {
        Assert.Equal(expected, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)).Evaluate(t), 4);
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 4);
    }

    [Fact]
    public void APeakKeyIsNotOvershot()
    {
        var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f));
        for (float t = 0f; t <= 2f; t += 0.05f) Assert.InRange(c.Evaluate(t), -1e-4f, 1f + 1e-4f);
    }

    [Fact]
    public void ExplicitTangentsAreUsed()
    {
        // The tangents that face the segment are both 2, the same as its slope, so the curve
        // becomes a straight line.
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 2f, 2f, 0f));
        Assert.Equal(1f, c.Evaluate(0.5f), 4);
        // This is the telling check: flat tangents would also pass through 1 at the middle, but
        // would give 0.3125 here.
        Assert.Equal(0.5f, c.Evaluate(0.25f), 4);
    }

    [Fact]
    public void KeysStaySortedAndASharedTimeReplaces()
    {
        var c = new AnimationCurve(CurveInterpolation.Linear);
        c.AddKey(2f, 4f);
        c.AddKey(0f, 0f);
        c.AddKey(1f, 9f);
        // Same time as the key before it, so 2 replaces 9 and the count stays at three.
        c.AddKey(1f, 2f);
        Assert.Equal([0f, 1f, 2f], c.Keys.Select(k => k.Time));
        Assert.Equal(2f, c.Evaluate(1f));
        Assert.Equal(2f, c.LastKeyTime);
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Throws<ArgumentException>(() => c.AddKey(float.NaN, 1f));
    }

    /// <summary>
    /// The clip is 2 s long. PingPong turns back at the end, so 2.5 gives 4 - 2.5 = 1.5, and 4.5 is
    /// 0.5 into the next round trip.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 2.5f, 2f)]
    [InlineData(WrapMode.ClampForever, 7f, 2f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, 4f, 0f)]
    [InlineData(WrapMode.PingPong, 2.5f, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5f, 0.5f)]
    [InlineData(WrapMode.Once, -1f, 0f)]
    public void ClipTimeWrapsByMode(WrapMode mode, float elapsed, float expected)
    {
        var clip = new AnimationClip("C", mode).SetCurve("", "localPosition.x", AnimationCurve.Linear(0f, 0f, 2f, 1f));
        Assert.Equal(2f, clip.Length);
        Assert.Equal(expected, clip.WrapTime(elapsed), 4);
    }
}
