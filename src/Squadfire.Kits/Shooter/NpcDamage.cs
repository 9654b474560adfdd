using System.Collections;
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// An NPC's hit points and death. Every hit stamps the brain's attacked time; a hit that finds the NPC below 0.65 of
/// its starting hit points turns it against a known attacker (the player, or an NPC of another faction), unless it was
/// a blast. A melee hit by the player from behind does 32 times its damage. At 0 the death event runs once, the
/// brain, its voice and its agent stop, the body falls and is removed after a while.
/// </summary>
public sealed class NpcDamage : Behaviour, IKitDamageable
{
    /// <summary>Below this share of the starting hit points a hit turns the NPC against its attacker.</summary>
    public const float RetaliationShare = 0.65f;

    /// <summary>Factor on a melee hit from behind that would not kill.</summary>
    public const float BackstabFactor = 32f;

    public float hitPoints = 100f;
    /// <summary>Hit points at the start (taken from <see cref="hitPoints"/> when the component wakes).</summary>
    public float initialHitPoints;

    /// <summary>Receivers of the death, wired by the scene (the level's death script, effects); raised once.</summary>
    public readonly UiEvent deathEvent = new();

    /// <summary>The visible model that falls at death (the brain's model object); the own transform when unset.</summary>
    public Transform? fallModel;
    public float deathFallTime = 0.9f;
    /// <summary>Seconds the body lies before the object is removed.</summary>
    public float bodyStayTime = 8f;
    public AudioClip? deathSound;

    public bool dead;
    /// <summary>Time of the death (seconds since start-up).</summary>
    public float deathTime = -1f;

    /// <summary>Raised after each hit that is applied (any pass that deals damage).</summary>
    public event Action<NpcDamage, KitDamage>? Hit;

    private INpcBrain? _brain;

    protected override void Awake()
    {
        _brain = GetComponent<INpcBrain>();
        if (!(initialHitPoints > 0f)) initialHitPoints = hitPoints;
    }

    /// <summary>Takes one hit (called by a weapon's hit processing, a blast or an NPC's shot).</summary>
    public void ApplyDamage(in KitDamage damage)
    {
        if (dead || !(damage.Amount > 0f)) return;
        float before = hitPoints;
        float amount = damage.Amount;
        var brain = _brain;
        var player = NpcPlayer.Find(Engine);
        bool fromPlayer = damage.Attacker != null && player is { } pl && IsPlayer(damage.Attacker, pl);

        if (brain != null)
        {
            brain.AttackedTime = Time.Time;
            if (!brain.Damaged && !brain.HuntsPlayer && before < initialHitPoints * RetaliationShare
                && damage.Attacker != null && damage.Kind != DamageKind.Explosion)
                Retaliate(brain, damage.Attacker, fromPlayer, player);

            // The back stab needs the player's own melee weapon; another NPC's shot is never multiplied.
            if (fromPlayer && brain.PlayerIsBehind && player?.Vitals?.CurrentWeapon is { isMelee: true } && amount < before)
                amount *= BackstabFactor;
        }

        hitPoints = MathF.Max(0f, before - amount);
        Hit?.Invoke(this, damage);
        if (hitPoints <= 0f) Die();
    }

    private static bool IsPlayer(GameObject attacker, NpcPlayer player) =>
        attacker == player.Object || attacker.Transform.IsChildOf(player.Transform);

    private static void Retaliate(INpcBrain brain, GameObject attacker, bool fromPlayer, NpcPlayer? player)
    {
        if (fromPlayer)
        {
            if (brain.IgnoresFriendlyFire || player is not { } p) return;
            brain.Target = p.Transform;
            brain.TargetEyeHeight = p.CapsuleHeight * 0.25f;
            brain.PlayerAttacked = true;
            brain.TargetBrain = null;
            brain.Damaged = true;
            return;
        }
        var other = attacker.GetComponentInParent<INpcBrain>();
        if (other == null || other == brain || other.Faction == brain.Faction) return;
        brain.Target = other.Transform;
        brain.TargetBrain = other;
        brain.TargetEyeHeight = other.EyeHeight;
        brain.Damaged = true;
    }

    /// <summary>Kills the NPC now (once): death event, brain and agent stopped, the fall, removal later.</summary>
    public void Die()
    {
        if (dead) return;
        dead = true;
        hitPoints = 0f;
        deathTime = Time.Time;
        deathEvent.Invoke();

        var brain = _brain;
        if (brain != null)
        {
            brain.VocalSource?.Stop();
            NpcRegistry.Of(Engine)?.Unregister(brain);
        }
        if (GetComponent<NavAgent>() is { } agent)
        {
            agent.IsStopped = true;
            agent.ResetPath();
            agent.Enabled = false;
        }
        if (brain is Behaviour b)
        {
            b.StopAllRoutines();
            b.CancelInvoke();
            // Others drop a target whose brain is off.
            b.Enabled = false;
        }
        GetComponent<NpcAttack>()?.CeaseFire();
        foreach (var c in GetComponentsInChildren<Collider>()) c.Enabled = false;
        if (deathSound != null && GetComponent<AudioSource>() is { } voice) voice.PlayOneShot(deathSound);
        StartRoutine(Fall());
        if (bodyStayTime > 0f) Destroy(GameObject, bodyStayTime);
    }

    // A jointed figure plays its death fall; any other model tips over backwards and sinks to the ground.
    private IEnumerator Fall()
    {
        var model = fallModel ?? Transform;
        if (model.GameObject.GetComponent<Animator>() is { } animator) animator.Enabled = false;
        if (model.GameObject.GetComponent<SoldierFigure>() is { } figure)
        {
            float side = Random.Value < 0.5f ? -1f : 1f;
            float start = Time.Time;
            float t = 0f;
            while (t < 1f)
            {
                t = deathFallTime > 0f ? Mathf.Clamp01((Time.Time - start) / deathFallTime) : 1f;
                figure.PoseDeath(t, side);
                yield return null;
            }
            yield break;
        }
        var from = model.LocalRotation;
        var startPos = model.LocalPosition;
        var end = from * VectorMath.Euler(-88f, 0f, 0f);
        float k = 0f;
        while (k < 1f)
        {
            k = deathFallTime > 0f ? MathF.Min(1f, k + Time.DeltaTime / deathFallTime) : 1f;
            float eased = k * k;
            model.LocalRotation = Quaternion.Slerp(from, end, eased);
            model.LocalPosition = startPos + new Vector3(0f, 0.12f * eased, 0f);
            yield return null;
        }
    }
}
