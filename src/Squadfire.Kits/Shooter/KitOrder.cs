namespace Squadfire.Kits.Shooter;

/// <summary>
/// Execution orders of the player's components, in one place so their sequence reads at a glance: input, body,
/// vitals, sights, look, camera, then everything at the default 0 (weapons, inventory, sway, view animation).
/// </summary>
public static class KitOrder
{
    public const int Input = -500;
    public const int Body = -400;
    public const int Vitals = -350;
    public const int Sights = -300;
    public const int Look = -200;
    public const int Camera = -100;
}
