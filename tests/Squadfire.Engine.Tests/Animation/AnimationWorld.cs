using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.Animation;

/// <summary>A soldier-like figure ("Soldier" with "Hips/Spine/ArmL") in a quiet test engine, and clips that mark their state in the pose.</summary>
internal sealed class AnimationWorld
{
    public const float Frame = 1f / 60f;

    public GameEngine Engine = null!;
    public GameObject Soldier = null!;
    public Transform Arm = null!;

    /// <summary>Builds the figure; <paramref name="setup"/> adds components while the scene is built (before Awake).</summary>
    public static AnimationWorld Build(Action<AnimationWorld>? setup = null)
    {
        var w = new AnimationWorld();
        w.Engine = TestWorld.WithScene(_ =>
        {
            w.Soldier = new GameObject("Soldier");
            var hips = new GameObject("Hips");
            hips.Transform.SetParent(w.Soldier.Transform, false);
            var spine = new GameObject("Spine");
            spine.Transform.SetParent(hips.Transform, false);
            var arm = new GameObject("ArmL");
            arm.Transform.SetParent(spine.Transform, false);
            w.Arm = arm.Transform;
            setup?.Invoke(w);
        });
        return w;
    }

    public float X => Soldier.Transform.LocalPosition.X;

    /// <summary>A clip that holds the soldier's local x at <paramref name="marker"/> (its state shows in the pose).</summary>
    public static AnimationClip Marker(string name, float marker, float length = 1f, WrapMode wrap = WrapMode.Loop) =>
        new AnimationClip(name, wrap).SetCurve("", "localPosition.x", AnimationCurve.Constant(0f, length, marker));

    /// <summary>
    /// The soldier controller the game's brain expects: "AnimState" 0 idle, 1 walk, 2 run, 3 attack, and an "Attack" trigger
    /// from any state to a half-second attack that returns to idle at its end.
    /// </summary>
    public static AnimatorController SoldierController(float crossfade = 0f, bool attackRestarts = false)
    {
        var c = new AnimatorController("Soldier");
        c.AddInt("AnimState");
        c.AddTrigger("Attack");
        var idle = c.AddState("Idle", Marker("Idle", 0f));
        var walk = c.AddState("Walk", Marker("Walk", 1f));
        var run = c.AddState("Run", Marker("Run", 2f));
        var attack = c.AddState("Attack", Marker("Attack", 3f, 0.5f, WrapMode.Once));
        foreach (var (from, to, value) in new[] { (idle, walk, 1), (idle, run, 2), (walk, run, 2), (walk, idle, 0), (run, walk, 1), (run, idle, 0) })
            from.AddTransition(to).IfEquals("AnimState", value).WithDuration(crossfade);
        var any = c.AddAnyStateTransition(attack).If("Attack").WithDuration(0f);
        any.CanTransitionToSelf = attackRestarts;
        attack.AddTransition(idle).WithExitTime(1f).WithDuration(0f);
        return c;
    }
}

/// <summary>Counts how often an animation event calls it.</summary>
internal sealed class EventCounter : Behaviour
{
    public int Hits;
    public readonly List<float> Times = new();

    public void OnHit()
    {
        Hits++;
        Times.Add(Time.Time);
    }
}

/// <summary>Fields and properties for reflection bindings.</summary>
internal sealed class Gauge : Behaviour
{
    public float FillAmount = 0f;
    public int Count = 0;
    public bool Flag = false;
    public Color Tint = Color.White;
    public Vector3 Offset { get; set; }
    public float ReadOnly => 1f;
}

/// <summary>Writes the soldier's x in Update and, when asked, in LateUpdate.</summary>
internal sealed class PoseWriter : Behaviour
{
    public float UpdateValue = -1f;
    public float? LateValue;

    protected internal override void Update() => Transform.LocalPosition = Transform.LocalPosition with { X = UpdateValue };

    protected internal override void LateUpdate()
    {
        if (LateValue is { } v) Transform.LocalPosition = Transform.LocalPosition with { X = v };
    }
}
