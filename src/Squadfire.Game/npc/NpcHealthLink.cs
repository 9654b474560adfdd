using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// Joins an enemy NPC's damage component to the soldier pack's health, which its hit boxes report to, so the player's
/// aim rules, hit feedback and the mission's death handling treat it as any enemy soldier. Hits reaching the pack's
/// health are handed to the NPC's damage rules and its hit points copied back; the NPC's death kills the pack's health,
/// which calls the death script on the object once.
/// </summary>
public sealed class NpcHealthLink : Behaviour
{
    public NpcDamage? npcDamage;
    public SoldierHealth? soldierHealth;

    private bool _linked;

    protected override void Awake()
    {
        npcDamage ??= GetComponent<NpcDamage>();
        soldierHealth ??= GetComponent<SoldierHealth>();
        if (npcDamage == null || soldierHealth == null) return;
        soldierHealth.health = npcDamage.hitPoints;
        soldierHealth.side = GetComponent<AI>()?.factionNum == NpcFactions.Player ? SoldierSide.Player : SoldierSide.Enemy;
        soldierHealth.Damaged += OnPackDamaged;
        npcDamage.Hit += OnNpcHit;
        npcDamage.deathEvent.AddListener(OnNpcDied);
        _linked = true;
    }

    protected override void OnDestroy()
    {
        if (!_linked) return;
        soldierHealth!.Damaged -= OnPackDamaged;
        npcDamage!.Hit -= OnNpcHit;
        npcDamage.deathEvent.RemoveListener(OnNpcDied);
    }

    // The pack has already taken the amount off; the NPC's own rules decide what the hit really did.
    private void OnPackDamaged(SoldierHealth health, KitDamage damage)
    {
        if (npcDamage!.dead) return;
        npcDamage.ApplyDamage(damage);
        health.health = npcDamage.hitPoints;
    }

    private void OnNpcHit(NpcDamage damage, KitDamage hit) => soldierHealth!.health = damage.hitPoints;

    private void OnNpcDied()
    {
        soldierHealth!.health = 0f;
        soldierHealth.Kill();
    }
}
