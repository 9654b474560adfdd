/*
 * Builds in code the animator controller and the clips that pose a jointed soldier figure.
 * SoldierController declares the parameters, asks Idle, Stride and Aim for the clips, then wires
 * the transitions between the states. Each clip is a set of curves bound by joint path, such as
 * "Hips/Spine/Head", so the figure's objects must keep those names and that nesting. The looping
 * poses follow AnimState, while Fire is entered by the trigger and leaves on its own when its clip
 * ends. Idle and Stride share LowArms for the upper body, and Aim supplies both the held pose and
 * the recoil.
 */
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// The animation controller of an NPC soldier on the jointed figure: "AnimState" 0 idle, 1 walk, 2 run, 3 aim, and the
/// trigger "Attack" that plays a short recoil from any state before settling into the aim.
/// </summary>
public static class NpcAnimations
{
    public const string AnimState = "AnimState";
    public const string Attack = "Attack";

    /// <summary>A new controller (one per NPC, so no two animators share state).</summary>
    public static AnimatorController SoldierController()
    {
        var c = new AnimatorController("NPC Soldier");
        c.AddInt(AnimState);
        c.AddTrigger(Attack);
        var idle = c.AddState("Idle", Idle());
        var walk = c.AddState("Walk", Stride("Walk", 1.05f, thigh: 26f, shin: 32f, lean: 4f, bob: 0.02f, armSwing: 8f));
        var run = c.AddState("Run", Stride("Run", 0.62f, thigh: 42f, shin: 70f, lean: 14f, bob: 0.05f, armSwing: 14f));
        var aim = c.AddState("Aim", Aim("Aim", kick: 0f));
        var fire = c.AddState("Fire", Aim("Fire", kick: 1f));
        // Position in this array is the AnimState value that selects the state, so the order must
        // stay idle 0, walk 1, run 2, aim 3. Fire is left out because no number leads to it.
        var states = new[] { idle, walk, run, aim };
        // Links each pose directly to the other three, twelve transitions in all, so a change from
        // 0 to 2 blends idle straight into run without passing through walk.
        for (int from = 0; from < states.Length; from++)
            for (int to = 0; to < states.Length; to++)
                if (from != to) states[from].AddTransition(states[to]).IfEquals(AnimState, to).WithDuration(0.18f);
        // The blend is kept very short because the recoil is strongest at the clip's first key and
        // has faded by 0.2 s; a blend as long as the 0.18 s ones would swallow most of the kick.
        c.AddAnyStateTransition(fire).If(Attack).WithDuration(0.04f);
        // Exit is by time alone, so a shot plays out and reaches Aim first, even if AnimState is
        // then 2; Aim's own transition carries it on to Run.
        fire.AddTransition(aim).WithExitTime(1f).WithDuration(0.08f);
        return c;
    }

    // Constant curves end with the clip, so they never stretch its length.
    private static AnimationCurve Constant(float v, float length) => new(new Keyframe(0f, v), new Keyframe(length, v));

    // Rifle held low across the body: the figure's standing pose.
    private static void LowArms(AnimationClip clip, float swing, float period)
    {
        float q = period / 4f;
        // Swings to b, back through a, then equally far to the other side (2a - b), ending where
        // it began so the loop has no jump. With a = -30 and b = -38 the keys are -30, -38, -30,
        // -22, -30.
        AnimationCurve Wave(float a, float b) =>
            new(new Keyframe(0f, a), new Keyframe(q, b), new Keyframe(2 * q, a), new Keyframe(3 * q, 2 * a - b), new Keyframe(period, a));
        // The right arm moves only 0.4 of the swing and in the opposite sense to the left; a swing
        // of 0, as Idle passes, leaves both arms still.
        clip.SetCurve("Hips/Spine/RightUpperArm", "localEulerAngles.x", Wave(-20f, -20f + swing * 0.4f));
        clip.SetCurve("Hips/Spine/RightUpperArm", "localEulerAngles.y", Constant(-10f, period));
        clip.SetCurve("Hips/Spine/RightUpperArm/RightForearm", "localEulerAngles.x", Constant(-55f, period));
        clip.SetCurve("Hips/Spine/LeftUpperArm", "localEulerAngles.x", Wave(-30f, -30f - swing));
        clip.SetCurve("Hips/Spine/LeftUpperArm", "localEulerAngles.y", Constant(25f, period));
        clip.SetCurve("Hips/Spine/LeftUpperArm/LeftForearm", "localEulerAngles.x", Constant(-50f, period));
        // Aim turns the spine and head to -10 and 10 degrees, so these zero curves give the
        // low-arm poses a value to blend back to.
        clip.SetCurve("Hips/Spine", "localEulerAngles.y", Constant(0f, period));
        clip.SetCurve("Hips/Spine/Head", "localEulerAngles.y", Constant(0f, period));
    }

    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", WrapMode.Loop);
        const float period = 3.2f;
        clip.SetCurve("Hips", "localPosition.y", new AnimationCurve(new Keyframe(0f, 0.95f), new Keyframe(period / 2, 0.945f), new Keyframe(period, 0.95f)));
        clip.SetCurve("Hips/Spine", "localEulerAngles.x", new AnimationCurve(new Keyframe(0f, 2f), new Keyframe(period / 2, 3.5f), new Keyframe(period, 2f)));
        // Thighs and shins are keyed at zero so that the legs straighten when the figure comes out
        // of a stride.
        foreach (var leg in new[] { "Hips/LeftThigh", "Hips/RightThigh", "Hips/LeftThigh/LeftShin", "Hips/RightThigh/RightShin" })
            clip.SetCurve(leg, "localEulerAngles.x", Constant(0f, period));
        LowArms(clip, 0f, period);
        return clip;
    }

    // A stride cycle: thighs swing in opposition, a knee folds as its leg comes through, the hips bob twice a cycle.
    private static AnimationClip Stride(string name, float period, float thigh, float shin, float lean, float bob, float armSwing)
    {
        const float hips = 0.95f;
        float q = period / 4f;
        AnimationCurve Wave(float a, float b, float c, float d) =>
            new(new Keyframe(0f, a), new Keyframe(q, b), new Keyframe(2 * q, c), new Keyframe(3 * q, d), new Keyframe(period, a));
        var clip = new AnimationClip(name, WrapMode.Loop);
        clip.SetCurve("Hips", "localPosition.y", Wave(hips - bob, hips + bob, hips - bob, hips + bob));
        clip.SetCurve("Hips/Spine", "localEulerAngles.x", Wave(lean, lean + 1.5f, lean, lean + 1.5f));
        clip.SetCurve("Hips/LeftThigh", "localEulerAngles.x", Wave(0f, -thigh, 0f, thigh));
        clip.SetCurve("Hips/RightThigh", "localEulerAngles.x", Wave(0f, thigh, 0f, -thigh));
        // Each knee peaks at the quarter where its own thigh is at -thigh and is straight half a
        // cycle later. For the walk, the left shin goes 16, 32, 16, 0 while the right goes 16, 0,
        // 16, 32.
        clip.SetCurve("Hips/LeftThigh/LeftShin", "localEulerAngles.x", Wave(shin * 0.5f, shin, shin * 0.5f, 0f));
        clip.SetCurve("Hips/RightThigh/RightShin", "localEulerAngles.x", Wave(shin * 0.5f, 0f, shin * 0.5f, shin));
        LowArms(clip, armSwing, period);
        return clip;
    }

    // Rifle shouldered; with a kick the upper body jolts back and settles over a fifth of a second.
    private static AnimationClip Aim(string name, float kick)
    {
        var clip = new AnimationClip(name, kick > 0f ? WrapMode.Once : WrapMode.Loop);
        const float len = 0.2f;
        AnimationCurve C(float v) => Constant(v, len);
        // Starts displaced and returns to rest, so Fire ends exactly in the Aim pose: with kick 1
        // the upper arms go from -87 to -80 degrees.
        AnimationCurve Jolt(float rest, float amount) => kick > 0f
            ? new AnimationCurve(new Keyframe(0f, rest + amount), new Keyframe(len, rest))
            : C(rest);
        clip.SetCurve("Hips", "localPosition.y", C(0.95f));
        clip.SetCurve("Hips/Spine", "localEulerAngles.x", Jolt(0f, -5f * kick));
        clip.SetCurve("Hips/Spine", "localEulerAngles.y", C(-10f));
        // Cancels the spine's -10 degree turn, since the head is its child, and keeps the face
        // pointing ahead.
        clip.SetCurve("Hips/Spine/Head", "localEulerAngles.y", C(10f));
        clip.SetCurve("Hips/Spine/RightUpperArm", "localEulerAngles.x", Jolt(-80f, -7f * kick));
        clip.SetCurve("Hips/Spine/RightUpperArm", "localEulerAngles.y", C(4f));
        clip.SetCurve("Hips/Spine/RightUpperArm/RightForearm", "localEulerAngles.x", C(-10f));
        clip.SetCurve("Hips/Spine/LeftUpperArm", "localEulerAngles.x", Jolt(-80f, -7f * kick));
        clip.SetCurve("Hips/Spine/LeftUpperArm", "localEulerAngles.y", C(38f));
        clip.SetCurve("Hips/Spine/LeftUpperArm/LeftForearm", "localEulerAngles.x", C(-15f));
        foreach (var leg in new[] { "Hips/LeftThigh", "Hips/RightThigh", "Hips/LeftThigh/LeftShin", "Hips/RightThigh/RightShin" })
            clip.SetCurve(leg, "localEulerAngles.x", C(0f));
        return clip;
    }
}
