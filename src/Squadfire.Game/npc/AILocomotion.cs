using System.Collections;
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

// Locomotion: travel orders, the walk, run or idle choice, turning in place, the model's yaw, waypoint order, footsteps.
public partial class AI
{
    /// <summary>Most degrees per second the model's yaw swings between its standing and moving angles.</summary>
    public const float ModelYawSpeed = 180f;

    private const float SamePointSquared = 0.05f * 0.05f;

    /// <summary>Sends the agent to a point at <see cref="speedAmt"/>; dropped (not queued) while a shot is in progress.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null || !agent.IsActiveAndEnabled) return;
        // Orders come every pass, mostly to the same point; the path already held leads there.
        if (!agent.HasPath || Vector3.DistanceSquared(agent.Destination, position) > SamePointSquared) agent.SetDestination(position);
        agent.IsStopped = false;
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>Picks the animation and footstep interval for a speed: run above walking speed, walk up to it, else idle.</summary>
    public void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            if (attackFinished && attackTime < Now) SetAnimState(0);
            stepInterval = -1f;
        }
    }

    /// <summary>
    /// Turns the NPC in place towards a point (or its target while attacking) for up to <paramref name="turnTimer"/>
    /// seconds, keeping only the yaw; <see cref="cancelRotate"/> ends it at its next frame.
    /// </summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        float t0 = Now;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
        while (Now < t0 + turnTimer && !cancelRotate)
        {
            turning = true;
            if (pursueTarget && LeanPoint != null) position = LeanPoint.Position;
            else if (Alive(target) && attacking && (target == playerTransform || (TargetAIComponent != null && TargetAIComponent.IsActiveAndEnabled)))
                lastVisibleTargetPosition = AimPointOf(target!, targetEyeHeight);
            else lastVisibleTargetPosition = position;

            var here = myTransform!.Position;
            float dx = lastVisibleTargetPosition.X - here.X, dz = lastVisibleTargetPosition.Z - here.Z;
            if (dx == 0f || dz == 0f) break;
            var want = VectorMath.LookRotation(new Vector3(dx, 0f, dz));
            var r = Quaternion.Slerp(myTransform.Rotation, want, Mathf.Clamp01(rotationSpeed * Time.DeltaTime));
            myTransform.Rotation = VectorMath.Euler(0f, r.ToEuler().Y, 0f);
            yield return null;
        }
        turning = false;
        cancelRotate = false;
    }

    /// <summary>Every frame for the NPC's life: the model swings towards its moving or standing yaw.</summary>
    public IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float want = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = Mathf.MoveTowards(yawAmt, want, ModelYawSpeed * Time.DeltaTime);
            if (objectWithAnims != null) objectWithAnims.LocalRotation = VectorMath.Euler(0f, yawAmt, 0f);
            yield return null;
        }
    }

    /// <summary>The next waypoint, back and forth along the group: 0, 1, ..., n-1, n-2, ..., 0, 1, ...</summary>
    public Transform? PickNextWaypoint(Transform? currentWaypoint, int curWaypointNumber)
    {
        if (waypointGroup == null) return currentWaypoint;
        int n = waypointGroup.Count;
        int next = NextWaypointIndex(curWaypointNumber, n, ref countBackwards);
        return waypointGroup.At(next) ?? currentWaypoint;
    }

    /// <summary>The waypoint order as a plain step: the index after <paramref name="i"/> of <paramref name="n"/>, flipping the direction at the ends.</summary>
    public static int NextWaypointIndex(int i, int n, ref bool backwards)
    {
        if (!backwards)
        {
            if (i >= n - 1)
            {
                backwards = true;
                return i - 1;
            }
            return i + 1;
        }
        if (i == 0)
        {
            backwards = false;
            return 1;
        }
        return i - 1;
    }

    /// <summary>For the NPC's life: a footstep every step interval while it walks or runs.</summary>
    public IEnumerator PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx != null && footstepsFx.IsActiveAndEnabled)
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.Volume = footStepVol;
                footstepsFx.PlayOneShot(footSteps[Random.Range(0, footSteps.Length)]);
            }
            if (stepInterval > 0f) yield return new WaitForSeconds(stepInterval);
            else yield return null;
        }
    }
}
