using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// The use control on an NPC: the player pressing use while aiming at it commands it (follow or stay) when it is of the
/// player's side, may be commanded and its brain is on.
/// </summary>
public sealed class NpcUseControl : Behaviour, IKitUsable
{
    /// <summary>Uses counted (accepted or not), for the caption and tests.</summary>
    public int uses;

    public void Use(PlayerVitals user)
    {
        uses++;
        if (GetComponent<INpcBrain>() is { Faction: NpcFactions.Player, FollowOnUse: true, IsActiveAndEnabled: true } brain) brain.CommandNPC();
    }
}
