using System.Collections;
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

// Combat: the engagement loop that chases, turns, fires and gives up, and one shot cycle.
public partial class AI
{
    /// <summary>Seconds a lost or heard target is still pursued after the last sighting or hearing.</summary>
    public const float MemorySeconds = 6f;

    /// <summary>Seconds after a shot during which the NPC does not walk off.</summary>
    public const float AfterShotPause = 2f;

    /// <summary>
    /// The engagement: every pass it taunts or calls the alert, gives up a target out of range, runs at a target seen
    /// beyond shooting range, stands, turns and fires at one within it, searches a lost target for 6 s and then gives
    /// up. A hunter runs at the player on every pass and never gives up.
    /// </summary>
    public IEnumerator AttackTarget()
    {
        while (true)
        {
            if (Time.TimeSinceLevelLoad < 1f) yield return GraceWait;

            if (!Alive(target) || (TargetAIComponent != null && !TargetAIComponent.IsActiveAndEnabled && !huntPlayer))
            {
                damaged = false;
                heardPlayer = false;
                heardTarget = false;
                timeout = 0f;
                TargetAIComponent = null;
                yield break;
            }

            if (Now > lastTauntTime + tauntDelay && Random.Value < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
            {
                Speak(tauntSnds[Random.Range(0, tauntSnds.Length)], tauntVol);
                lastTauntTime = Now;
            }
            if (!alertTaunt && alertSnds.Length > 0)
            {
                Speak(alertSnds[Random.Range(0, alertSnds.Length)], alertVol);
                lastTauntTime = Now;
                alertTaunt = true;
            }

            float d = Vector3.Distance(myTransform!.Position, target!.Position);

            if (huntPlayer)
            {
                InitializeAnim();
                if (!Alive(playerTransform)) yield break;
                target = playerTransform;
                speedAmt = runSpeed;
                TravelToPoint(playerTransform!.Position);
            }
            else
            {
                if (heardPlayer && IsPlayerOrLean(target))
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget();
                }
                if (heardTarget)
                {
                    InitializeAnim();
                    speedAmt = runSpeed;
                    SearchTarget();
                }
                if (d > attackRangeAmt)
                {
                    speedAmt = walkSpeed;
                    target = null;
                    yield break;
                }
            }

            lastVisibleTargetPosition = pursueTarget && LeanPoint != null ? LeanPoint.Position : AimPointOf(target!, targetEyeHeight);

            CanSeeTarget();

            if (targetVisible && Alive(target))
            {
                timeout = Now + MemorySeconds;
                if (d > shootRange)
                {
                    if (!huntPlayer) SearchTarget();
                }
                else
                {
                    if (!turning)
                    {
                        StopRoutine(nameof(RotateTowards));
                        StartRoutine(RotateTowards(lastVisibleTargetPosition, 20f, 2f, true));
                    }
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.Speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;

                var eye = myTransform.Position + upVec * eyeHeight;
                var flat = new Vector3(lastVisibleTargetPosition.X - eye.X, 0f, lastVisibleTargetPosition.Z - eye.Z);
                float a = VectorMath.Angle(myTransform.Forward, flat);
                if (d < shootRange && a < shootAngle)
                {
                    if (attackFinished) yield return StartRoutine(Shoot());
                    else
                    {
                        speedAmt = 0f;
                        SetSpeed(0f);
                        if (agent != null) agent.IsStopped = true;
                    }
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout <= Now)
                {
                    heardPlayer = false;
                    heardTarget = false;
                    alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.IsStopped = true;
                    target = null;
                    yield break;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                SearchTarget();
            }

            yield return animInit ? null : PassWait;
        }
    }

    /// <summary>One shot: wind-up with the aim pose, the attack component's burst, then the recovery pause.</summary>
    public IEnumerator Shoot()
    {
        attackFinished = false;
        speedAmt = 0f;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
        SetAnimState(3);
        AnimatorComponent?.SetTrigger(NpcAnimations.Attack);
        yield return new WaitForSeconds(delayShootTime);

        attackComponent?.Fire();
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = Now + AfterShotPause;
        yield return new WaitForSeconds(delayShootTime + Random.Range(shotDuration, shotDuration + 0.75f));

        attackFinished = true;
        SetAnimState(0);
    }
}
