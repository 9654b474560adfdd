using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>One on-screen control as the play screen builds it: name, label, icon, anchor corner, offset and size.</summary>
public sealed record TouchControlSpot(string Name, string Label, string Icon, Vector2 Anchor, Vector2 Offset, Vector2 Size, bool Round = true);

/// <summary>
/// The on-screen controls of the mission's play screen where they are built (CombatHud and MissionHud, under its
/// "Controls" node), for the layout editor's preview of the play screen. A test keeps it equal to the built screen.
/// Icons starting "menu:" come from the menu's icon set, the others from the play screen's.
/// </summary>
public static class TouchControlList
{
    private static readonly Vector2 Br = UiAnchor.BottomRight, Bl = UiAnchor.BottomLeft, Tr = UiAnchor.TopRight;

    public static readonly IReadOnlyList<TouchControlSpot> Spots =
    [
        new("Joystick", "MOVE", "", Bl, new(110, -90), new(300, 300)),
        new("FIRE2", "FIRE", "fire", Bl, new(180, -430), new(150, 150)),
        new("FIRE", "FIRE", "fire", Br, new(-70, -70), new(240, 240)),
        new("AIM", "AIM", "aim", Br, new(-330, -45), new(150, 150)),
        new("RELOAD", "RELOAD", "reload", Br, new(-300, -250), new(130, 130)),
        new("JUMP", "JUMP", "jump", Br, new(-110, -340), new(140, 140)),
        new("CROUCH", "CROUCH", "crouch", Br, new(-515, -40), new(125, 125)),
        new("GRENADE", "GRENADE", "grenade", Br, new(-480, -225), new(120, 120)),
        new("HEALTH", "HEALTH", "menu:medkit", Br, new(-655, -175), new(118, 118)),
        new("THROW", "THROW", "grenade", Br, new(-470, -370), new(150, 150)),
        new("TP", "TP", "camera", Tr, new(-24, 270), new(100, 100)),
        new("GUN", "GUN", "", Tr, new(-24, 190), new(150, 64), Round: false),
        new("PISTOL", "PISTOL", "", Tr, new(-186, 190), new(150, 64), Round: false),
        new("AUTO", "AUTO", "", Tr, new(-348, 190), new(150, 64), Round: false),
    ];

    /// <summary>The spot of a control, or null.</summary>
    public static TouchControlSpot? Find(string name) => Spots.FirstOrDefault(s => s.Name == name);

    /// <summary>The layout entry a control follows: the sniper's fire-and-zoom button sits where the fire button is put.</summary>
    public static string LayoutNameOf(string control) => control == "FIRE ZOOM" ? "FIRE" : control;
}
