using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

// Perception: the sight test with its hearing, leaning and back rules, and the search that runs at the target.
public partial class AI
{
    /// <summary>
    /// One sight test (every pass of the behaviour and attack routines): drops a dead target, hears the player's shots,
    /// switches between the player and the lean point, then casts one ray at the aim point and examines its hits from
    /// the nearest on. The outcome is left in <see cref="targetVisible"/> and the fields beside it.
    /// </summary>
    public void CanSeeTarget()
    {
        if (Now < spawnTime + 1f) return;

        if ((TargetAIComponent != null && !TargetAIComponent.IsActiveAndEnabled) || (target != null && !(Alive(target) && target.GameObject.ActiveInHierarchy)))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        if (NpcFactions.TargetsPlayer(factionNum, playerAttacked) && FPSWalker?.capsule != null && playerTransform != null)
        {
            float h = PlayerCapsuleHeight;
            var eye = myTransform!.Position + upVec * eyeHeight;
            float d = Vector3.Distance(eye, OriginOf(playerTransform) + upVec * (h * 0.25f));

            if (!heardPlayer && !huntPlayer && Hear(h, d)) return;

            if (huntPlayer)
            {
                target = playerTransform;
                targetEyeHeight = h * 0.25f;
            }

            if (d < attackRangeAmt)
            {
                float lean = MathF.Abs(FPSWalker.leanAmt);
                if (d > 2f && lean > 0.1f && target == playerTransform && (Now < attackedTime + 6f || heardPlayer) && LeanPoint != null)
                {
                    target = LeanPoint;
                    targetEyeHeight = 0f;
                }
                if ((d < 2f || lean < 0.1f) && target != null && target == LeanPoint)
                {
                    target = playerTransform;
                    targetEyeHeight = h * 0.25f;
                }
            }
        }

        if (IsPlayerOrLean(target) || (TargetAIComponent != null && TargetAIComponent.IsActiveAndEnabled && target != null))
        {
            if (Look()) return;
        }
        targetVisible = false;
    }

    // Hearing the player's gun: true when heard (the test ends there, keeping the last sight result).
    private bool Hear(float capsuleHeight, float d)
    {
        var body = FPSWalker!;
        if (!(Now > body.dropTime + 2.5f) || !(d < listenRange)) return false;
        if (!(target == null || IsPlayerOrLean(target))) return false;
        if (PlayerWeaponsComponent?.CurrentWeaponComponent is not { } weapon) return false;
        currentWeaponComponent = weapon;
        if (!(Now < weapon.shootStartTime + 2f) || weapon.silentShots) return false;
        if (target != null && target == LeanPoint)
        {
            targetEyeHeight = 0f;
            pursueTarget = true;
        }
        else
        {
            target = playerTransform;
            targetEyeHeight = capsuleHeight * 0.25f;
        }
        timeout = Now + 6f;
        heardPlayer = true;
        return true;
    }

    // The sight ray and the examination of its hits; true when the view is clear (targetVisible set).
    private bool Look()
    {
        var eye = myTransform!.Position + upVec * eyeHeight;
        targetPos = AimPointOf(target!, targetEyeHeight);
        var line = targetPos - eye;
        targetDistance = line.Length();
        targetDirection = targetDistance > 1e-6f ? line / targetDistance : myTransform.Forward;

        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            return false;
        }

        PhysicsWorld.Of(Engine).RaycastAll(eye, targetDirection, hits, targetDistance, searchMask);
        // Nearest first: the engine reports hits in its tree's order, in which the target's own collider often comes
        // before the wall in front of it, and a guard would see through every wall.
        if (hits.Count > 1) hits.Sort(ByDistance);
        sightBlocked = false;

        if (!huntPlayer && timeout < Now && Now > attackedTime + 6f && target == playerTransform && !heardPlayer
            && !(FPSWalker?.sprintActive ?? false) && Vector3.Dot(targetDirection, myTransform.Forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            return false;
        }

        playerIsBehind = false;
        if (SightClear())
        {
            pursueTarget = target == LeanPoint;
            targetVisible = true;
            return true;
        }

        if (TargetAIComponent != null && !huntPlayer && TargetAIComponent.attackTime > Now
            && Vector3.Distance(myTransform.Position, target!.Position) < listenRange)
        {
            timeout = Now + 6f;
            heardTarget = true;
        }
        return false;
    }

    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    // The first hit that decides ends the examination; no deciding hit is a clear view.
    private bool SightClear()
    {
        var own = myTransform!;
        var aimed = target!;
        bool friendly = factionNum == NpcFactions.Player && !playerAttacked;
        foreach (var hit in hits)
        {
            var t = hit.Collider.Transform;
            bool inTarget = t.IsChildOf(aimed);
            if (!inTarget && !t.IsChildOf(own))
            {
                sightBlocked = true;
                return false;
            }
            if (friendly && IsPlayerBodyCollider(hit.Collider))
            {
                sightBlocked = true;
                return false;
            }
            if (inTarget)
            {
                attackHit = hit;
                return true;
            }
        }
        return true;
    }

    private bool IsPlayerBodyCollider(Collider c) =>
        FPSWalker != null && (c == FPSWalker.capsule || c == FPSWalker.leanCol);

    /// <summary>Runs at where the target really is (the player, the lean point or a live NPC); with none the search is over.</summary>
    public void SearchTarget()
    {
        if (!attackFinished) return;
        if (IsPlayerOrLean(target) || (TargetAIComponent != null && TargetAIComponent.IsActiveAndEnabled))
        {
            if (huntPlayer || !Alive(target)) return;
            speedAmt = runSpeed;
            TravelToPoint(target!.Position);
            return;
        }
        timeout = 0f;
        damaged = false;
    }
}
