using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// The player's look controller with the game's aim assist: while the look pad is not touched, aim assist is on
/// ("AutoAssist" 0) and the target detector has the aim target in sight, the view swings toward the target.
/// The target is the first enemy at scene start (none is fine), then whatever enemy hit box the crosshair rests on.
/// </summary>
public sealed class AssistedLook : LookController
{
    /// <summary>How quickly the view swings toward the target (share of the way per second).</summary>
    public float assistSpeed = 10f;

    /// <summary>Scene start: the enemies present and the first of them as the target, then the kit's start-up.</summary>
    protected override void Start()
    {
        Targets = Engine.FindGameObjectsWithTag("Enemy").ToList();
        c = Targets.Count > 0 ? Targets[0] : null;
        base.Start();
    }

    /// <summary>
    /// Every frame. When the player takes the view back after aim assist has turned it, the stored angles first take
    /// the view's present direction, so the touch carries on from the target instead of swinging back.
    /// </summary>
    protected override void Update()
    {
        if (check && InputComponent is { test: true }) TakeAnglesFromView();
        base.Update();
    }

    /// <summary>The assist step of an untouched view: true when it turned the view this frame.</summary>
    protected override bool AimAssistStep()
    {
        if (c == null || c.IsDestroyed || AutoDetectionScr is not { isEnemyInSight: true }) return false;
        if (Store.GetInt(Keys.AutoAssist) != 0) return false;
        // A fallen enemy is no target, even while its body is still in view.
        if (c.GetComponent<HitBox>()?.myScript is { IsAlive: false }) return false;
        var to = AimPoint(c) - Transform.Position;
        if (to.LengthSquared() < 1e-4f) return false;
        var want = VectorMath.LookRotation(to);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(Transform.Rotation, want, Mathf.Clamp01(Time.DeltaTime * assistSpeed)));
        return true;
    }

    /// <summary>Where the view aims on a target: the middle of its collider (its origin may be at its feet).</summary>
    public static Vector3 AimPoint(GameObject target)
    {
        var collider = target.GetComponent<Collider>();
        return collider != null && !collider.IsDestroyed && collider.Enabled ? collider.Bounds.Center : target.Transform.Position;
    }

    private void TakeAnglesFromView()
    {
        var local = Quaternion.Inverse(originalRotation) * Transform.Rotation;
        var forward = Vector3.Transform(VectorMath.Forward, local);
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        rotationX = Mathf.DeltaAngle(0f, yaw - recoilX);
        rotationY = Mathf.Clamp(pitch - recoilY, minimumY, maximumY);
    }
}
