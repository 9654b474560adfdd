using Squadfire.Engine;

namespace Squadfire.Kits.TacticalAi;

/// <summary>Which side a soldier fights on: against the player, or with the player (the ally).</summary>
public enum SoldierSide
{
    /// <summary>Fights the player and the player's allies.</summary>
    Enemy = 0,
    /// <summary>Fights beside the player against the enemies.</summary>
    Player = 1,
}

/// <summary>
/// The game's death handler on a soldier's object. <see cref="SoldierHealth"/> calls it first, before anything else
/// happens, when its health kills the soldier (in the pass that applied the killing damage).
/// </summary>
public interface IAgentDeathHandler
{
    /// <summary>The soldier on this object has just been killed.</summary>
    void DieFunction();
}

/// <summary>
/// A game component carried by a projectile (the game's attacker marker). The pack calls <see cref="GetShooter"/> with
/// the gun's object when the gun lets the projectile go, and <see cref="DoThis"/> right after the projectile has damaged
/// the player's vitals.
/// </summary>
public interface IProjectileHook
{
    /// <summary>Called in Update when a gun fires this projectile, with the gun's object.</summary>
    void GetShooter(GameObject a);

    /// <summary>Called in Update after the projectile took hit points off the player.</summary>
    void DoThis();
}

/// <summary>
/// The game's source of the current level's enemy rate of fire. A <see cref="SoldierGun"/> whose object is not named
/// exactly "Helper" looks for one in the scene when it starts and, when it answers, fires at that rate.
/// </summary>
public interface IAIFireRateSource
{
    /// <summary>The level's rate of fire in shots per second; false when no level is known (the gun keeps its own).</summary>
    bool TryGetAIFireRate(out float shotsPerSecond);
}
