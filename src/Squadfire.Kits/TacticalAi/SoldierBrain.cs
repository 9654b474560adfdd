namespace Squadfire.Kits.TacticalAi;

/// <summary>What a soldier does until its next decision.</summary>
public enum SoldierAction
{
    /// <summary>No enemy known: stand guard and look around.</summary>
    Idle,
    /// <summary>No enemy known and the leader (the player, for the ally) is far: walk after them.</summary>
    Follow,
    /// <summary>The enemy is seen but out of range: move closer, by cover when there is some.</summary>
    Advance,
    /// <summary>Run to the nearest cover that shields from the enemy.</summary>
    TakeCover,
    /// <summary>Held one cover long enough: move to another, nearer the enemy.</summary>
    ChangeCover,
    /// <summary>Turn to the enemy and fire bursts (from cover when in it).</summary>
    Fire,
    /// <summary>The enemy just went out of sight: keep aiming where it was.</summary>
    HoldAim,
    /// <summary>The enemy is hiding: go to where it was last seen.</summary>
    Chase,
    /// <summary>Look around where the enemy was last seen (or where the shot came from).</summary>
    Search,
    /// <summary>Refill the magazine where it stands (crouched when in cover).</summary>
    Reload,
    /// <summary>Dead: fall and lie still.</summary>
    Dead,
}

/// <summary>What a soldier knows of itself and its surroundings at one decision.</summary>
public readonly record struct SoldierSenses(
    bool Dead = false,
    bool HasTarget = false,
    bool TargetVisible = false,
    float TargetDistance = 0f,
    float SecondsSinceSeen = 0f,
    bool ReachedLastKnown = false,
    bool InCover = false,
    bool CoverAvailable = false,
    float SecondsInCover = 0f,
    bool Reloading = false,
    bool WasHit = false,
    float LeaderDistance = 0f);

/// <summary>Distances and times the decision uses.</summary>
public sealed record SoldierTuning
{
    /// <summary>Farthest distance it fires at; beyond it advances.</summary>
    public float FireRange { get; init; } = 32f;
    /// <summary>Seconds it keeps aiming at the spot where the enemy vanished.</summary>
    public float HoldAimSeconds { get; init; } = 2f;
    /// <summary>Seconds after losing sight it still chases.</summary>
    public float ChaseSeconds { get; init; } = 10f;
    /// <summary>Seconds after losing sight it still searches; then it gives up.</summary>
    public float SearchSeconds { get; init; } = 18f;
    /// <summary>Seconds it holds one cover before moving to another.</summary>
    public float CoverHoldSeconds { get; init; } = 7f;
    /// <summary>Farther than this from its leader (and with nothing to fight) it follows.</summary>
    public float FollowDistance { get; init; } = 6f;

    public static readonly SoldierTuning Default = new();
}

/// <summary>
/// The soldier's decision step: a plain function of what it knows, so it is tested without a scene. The behaviour
/// that runs it (<see cref="TacticalSoldier"/>) gathers the senses and carries the action out.
/// </summary>
public static class SoldierBrain
{
    /// <summary>The action for these senses.</summary>
    public static SoldierAction Decide(in SoldierSenses s, SoldierTuning? tuning = null)
    {
        var t = tuning ?? SoldierTuning.Default;
        if (s.Dead) return SoldierAction.Dead;

        if (!s.HasTarget)
        {
            // Shot at by someone it cannot place: look for them.
            if (s.WasHit) return SoldierAction.Search;
            return s.LeaderDistance > t.FollowDistance ? SoldierAction.Follow : SoldierAction.Idle;
        }

        // Out in the open under fire or with an empty gun: get behind something first.
        bool exposed = !s.InCover && s.CoverAvailable;
        if (s.Reloading) return exposed ? SoldierAction.TakeCover : SoldierAction.Reload;
        if (s.WasHit && exposed) return SoldierAction.TakeCover;

        if (s.TargetVisible)
        {
            if (s.TargetDistance > t.FireRange) return SoldierAction.Advance;
            if (s.InCover)
                return s.SecondsInCover > t.CoverHoldSeconds && s.CoverAvailable ? SoldierAction.ChangeCover : SoldierAction.Fire;
            return s.CoverAvailable ? SoldierAction.TakeCover : SoldierAction.Fire;
        }

        if (s.SecondsSinceSeen < t.HoldAimSeconds) return SoldierAction.HoldAim;
        if (!s.ReachedLastKnown && s.SecondsSinceSeen < t.ChaseSeconds) return SoldierAction.Chase;
        if (s.SecondsSinceSeen < t.SearchSeconds) return SoldierAction.Search;
        return s.LeaderDistance > t.FollowDistance ? SoldierAction.Follow : SoldierAction.Idle;
    }
}
