using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The mission's play parts beyond the controller's screens, wired as the scene editor would: the grenade counter
/// on the grenade button and the gameplay tutorial.
/// </summary>
public static class MissionPlayParts
{
    /// <summary>Called by the mission's scene builder once the screens exist.</summary>
    public static void Build(PlayerRig rig, GameStatManager c, MissionHudParts hud, GameObject scripts)
    {
        foreach (var w in rig.Slots)
            if (w.isGrenade) w.GrenadeCount = c.GrenadeCount;

        var first = c.Levels.Count > 0 ? c.Levels[0].DataAs<LevelData>() : null;
        TutorialHud.Build(rig, c, hud, first?.Map ?? "", first?.PlayerSpawn ?? new Spot(0f, 0f, 0f));
    }
}
