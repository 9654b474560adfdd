using System.Numerics;

namespace Squadfire.Game;

/// <summary>
/// One soldier of the NPC brain placed in a level: its role, where it stands (and faces), its patrol route (none: it
/// stands watch), whether it counts towards the kills, and for hunters the seconds before it is sent in.
/// </summary>
public sealed record NpcPlan(NpcRole Role, Spot At, IReadOnlyList<Vector3>? Route = null, float Delay = 0f);

/// <summary>
/// Where the NPC brain's soldiers stand in the maps' later levels: from level 4 on a patrolling guard and a friendly
/// corporal beside the player who follows or stays on the use control, from level 7 a sentry, from level 10 a hunter
/// sent in after a while. Positions are on each map's navigation surface, near the spots its other enemies hold.
/// </summary>
public static class NpcLevels
{
    /// <summary>First level index (zero-based) with NPC soldiers.</summary>
    public const int FirstLevel = 3;
    public const int SentryLevel = 6;
    public const int HunterLevel = 9;
    /// <summary>Seconds into a level before its hunter is sent in.</summary>
    public const float HunterDelay = 25f;

    private static Vector3 P(float x, float z) => new(x, 0f, z);

    private sealed record MapPlans(Spot Follower, Vector3[] Route, Spot Sentry, Spot Hunter);

    private static MapPlans? Of(string scene) => scene switch
    {
        "HeadquarterM5" => new(new Spot(-2, -5, 0), [P(-6, 19), P(2, 18.5f), P(9, 18.5f)], new Spot(14, 16, 210), new Spot(18, 28, 200)),
        "BasementM4" => new(new Spot(1.5f, -6, 0), [P(-5, 20), P(0, 21), P(5.5f, 19.5f)], new Spot(-2, 14, 180), new Spot(6, 24.5f, 180)),
        "GunStrikeM2" => new(new Spot(-2, -6, 0), [P(-5, 17), P(5, 18), P(16, 15)], new Spot(-16, 16, 150), new Spot(17, 22, 200)),
        "DockyardM1" => new(new Spot(-3, -6, 0), [P(-12, 17.5f), P(-4, 17.5f), P(12, 17.5f)], new Spot(0, 10, 180), new Spot(18, 25, 200)),
        _ => null,
    };

    /// <summary>The NPC soldiers of a map's level (empty before <see cref="FirstLevel"/> and for scenes that are no map).</summary>
    public static IReadOnlyList<NpcPlan> For(string scene, int levelIndex)
    {
        if (levelIndex < FirstLevel || Of(scene) is not { } m) return [];
        var plans = new List<NpcPlan>
        {
            new(NpcRole.Follower, m.Follower),
            new(NpcRole.Guard, new Spot(m.Route[0], 0f), m.Route),
        };
        if (levelIndex >= SentryLevel) plans.Add(new NpcPlan(NpcRole.Guard, m.Sentry));
        if (levelIndex >= HunterLevel) plans.Add(new NpcPlan(NpcRole.Hunter, m.Hunter, Delay: HunterDelay));
        return plans;
    }
}
