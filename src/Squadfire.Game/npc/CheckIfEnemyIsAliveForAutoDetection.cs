using Squadfire.Engine;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>Carries a reference to an enemy's health component, for the target detection; no behaviour.</summary>
public sealed class CheckIfEnemyIsAliveForAutoDetection : Component
{
    public SoldierHealth? HealthScr;
}
