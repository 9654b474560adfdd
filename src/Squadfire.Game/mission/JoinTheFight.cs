using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// On a reinforcement: it arrives knowing where the player was, so it heads for the fight instead of waiting out of
/// sight at its spawn point.
/// </summary>
public sealed class JoinTheFight : Behaviour
{
    protected override void Start()
    {
        var soldier = GetComponent<TacticalSoldier>();
        var player = FindObjectOfType<PlayerVitals>();
        if (soldier == null || player == null || player.IsDead || soldier.target != null) return;
        soldier.target = player.GameObject;
        soldier.lastKnownPosition = player.Transform.Position;
        soldier.lastSeenTime = Time.Time;
        soldier.targetVisible = false;
    }
}
