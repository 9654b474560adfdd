/*
 * Plays a clip on the soldier figure with a ClipPlayer and checks that its curves reach their
 * targets: transform channels by path, component members by reflection, an object's active flag,
 * or a setter supplied by code. The shared helper builds the scene, starts the clip and runs past
 * its last key, so tests can compare end values exactly. The last test gives a clip one curve that
 * cannot bind and expects one warning while the other curve still plays.
 */
using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.Animation;

public class ClipBindingTests
{
    /// <summary>
    /// Setup runs before the player is added, so components that the curves name are already there.
    /// Nothing calls Play: the player starts its default clip by itself.
    /// </summary>
    private static (AnimationWorld W, ClipPlayer P) PlayOnce(AnimationClip clip, Action<AnimationWorld>? setup = null, float seconds = 1f)
    {
        ClipPlayer p = null!;
        var w = AnimationWorld.Build(x =>
        {
            setup?.Invoke(x);
            p = x.Soldier.AddComponent<ClipPlayer>();
            p.Clip = clip;
        });
        w.Engine.Advance(seconds);
        return (w, p);
    }

    /// <summary>
    /// Rises from 0 to the given value in half a second, so the default run of 1 s ends with
    /// exactly that value in place.
    /// </summary>
    private static AnimationCurve To(float v) => AnimationCurve.Linear(0f, 0f, 0.5f, v);

    [Fact]
    public void TransformCurvesReachAJointByPath()
    {
        var clip = new AnimationClip("Raise")
            .SetCurve("Hips/Spine/ArmL", "localEulerAngles.z", To(45f))
            .SetCurve("Hips/Spine/ArmL", "localEulerAngles.x", To(10f))
            .SetCurve("Hips/Spine/ArmL", "localPosition.y", To(0.3f))
            .SetCurve("Hips", "m_LocalScale.x", To(2f));
        var (w, _) = PlayOnce(clip);
        Assert.True(VectorMath.Angle(VectorMath.Euler(10f, 0f, 45f), w.Arm.LocalRotation) < 0.01f);
        Assert.Equal(0.3f, w.Arm.LocalPosition.Y);
        // Only x has a curve, so y and z keep their scale of 1. The "m_" form of the name reaches
        // the same property.
        Assert.Equal(new Vector3(2f, 1f, 1f), w.Soldier.Transform.Find("Hips")!.LocalScale);
    }

    [Fact]
    public void ComponentMembersBindByReflection()
    {
        Gauge gauge = null!;
        Light light = null!;
        // Names match with an "m_" prefix or a lower-case first letter, as "m_Count" and "flag"
        // show. A suffix such as ".a" or ".y" drives one channel and leaves the others as they
        // were.
        var clip = new AnimationClip("Fill")
            .SetCurve("Hips", typeof(Gauge), "FillAmount", To(0.75f))
            .SetCurve("Hips", typeof(Gauge), "m_Count", To(3.2f))
            .SetCurve("Hips", typeof(Gauge), "flag", To(1f))
            .SetCurve("Hips", typeof(Gauge), "Tint.a", To(0.25f))
            .SetCurve("Hips", typeof(Gauge), "Offset.y", To(5f))
            .SetCurve("", typeof(Light), "m_Intensity", To(2.5f));
        var (w, _) = PlayOnce(clip, x =>
        {
            gauge = x.Soldier.Transform.Find("Hips")!.GameObject.AddComponent<Gauge>();
            light = x.Soldier.AddComponent<Light>();
        });
        Assert.Equal(0.75f, gauge.FillAmount);
        // The curve ends at 3.2, and an integer member receives 3.
        Assert.Equal(3, gauge.Count);
        Assert.True(gauge.Flag);
        Assert.Equal(new Color(1f, 1f, 1f, 0.25f), gauge.Tint);
        Assert.Equal(new Vector3(0f, 5f, 0f), gauge.Offset);
        Assert.Equal(2.5f, light.Intensity);
        Assert.False(w.Engine.Logged(LogLevel.Warning));
    }

    [Fact]
    public void CodeBindingsDriveWhatTheyReturn()
    {
        var seen = new List<float>();
        // The function gets the object found at the path and returns the setter to call with each
        // sampled value.
        var clip = new AnimationClip("Code").SetCurve("Hips/Spine", go => go.Name == "Spine" ? v => seen.Add(v) : null, To(1f));
        PlayOnce(clip, seconds: 0.6f);
        Assert.Equal(1f, seen[^1]);
        // Half a second of frames gives well over ten samples, so the setter is called along the
        // way and not just at the end.
        Assert.True(seen.Count > 10);
    }

    [Fact]
    public void AnimatingActiveShowsAndHidesAnObject()
    {
        // The curve falls from 1 to 0, and 0 switches the object off. The player sits on the
        // parent, so hiding Hips does not stop it.
        var clip = new AnimationClip("Hide").SetCurve("Hips", typeof(GameObject), "m_IsActive", AnimationCurve.Linear(0f, 1f, 0.5f, 0f));
        var (w, _) = PlayOnce(clip);
        Assert.False(w.Soldier.Transform.Find("Hips")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Hips/Tail", null, "localPosition.x", "'Hips/Tail', which is not below")]
    [InlineData("Hips", typeof(Light), "Intensity", "has no Light")]
    [InlineData("Hips", typeof(Gauge), "Missing", "no field or property 'Missing'")]
    [InlineData("Hips", typeof(Gauge), "Tint", "name one channel")]
    [InlineData("Hips", typeof(Gauge), "ReadOnly", "cannot be both read and written")]
    [InlineData("Hips", null, "localPosition.q", "not x, y, z, w")]
    [InlineData("Hips", null, "position.x", "transform curves are")]
    public void BadBindingsWarnOnceAndTheRestStillPlays(string path, Type? component, string member, string message)
    {
        var bad = component == null
            ? new AnimationClip("Bad").SetCurve(path, member, To(1f))
            : new AnimationClip("Bad").SetCurve(path, component, member, To(1f));
        // A valid curve in the same clip, to show that the bad one does not take it down.
        bad.SetCurve("Hips/Spine/ArmL", "localPosition.z", To(4f));
        var (w, p) = PlayOnce(bad, x => x.Soldier.Transform.Find("Hips")!.GameObject.AddComponent<Gauge>());
        // A second run of the same clip must not repeat the warning, which is why the count below
        // is still 1.
        p.Play();
        w.Engine.Advance(1f);

        Assert.Equal(1, w.Engine.Log.Recent.Count(l => l.Level == LogLevel.Warning && l.Message.Contains(message)));
        Assert.Equal(4f, w.Arm.LocalPosition.Z);
    }
}
