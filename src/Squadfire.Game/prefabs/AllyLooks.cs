using Squadfire.Kits;

namespace Squadfire.Game;

/// <summary>
/// The ally's suit and head variants, from the soldier figure's looks: every suit keeps the player's side's blue
/// armband; the heads differ in skin and in the beret's blue. The ally wears the suit and head of its number.
/// </summary>
public static class AllyLooks
{
    public static readonly IReadOnlyList<SoldierLook> Suits =
    [
        SoldierLook.AllyRanger,
        SoldierLook.AllyUrban,
        SoldierLook.Desert with { Name = "Ally Desert", Armband = SoldierLook.AllyBlue, Headgear = Headgear.Beret },
        SoldierLook.Woodland with { Name = "Ally Woodland", Armband = SoldierLook.AllyBlue, Headgear = Headgear.Beret },
    ];

    public static readonly IReadOnlyList<SoldierLook> Heads =
    [
        SoldierLook.AllyRanger,
        SoldierLook.AllyUrban with { Skin = new(0.62f, 0.45f, 0.33f), Helmet = new(0.1f, 0.2f, 0.55f) },
        SoldierLook.AllyRanger with { Skin = new(0.45f, 0.31f, 0.22f), Helmet = new(0.1f, 0.45f, 0.6f) },
        SoldierLook.AllyUrban with { Skin = new(0.8f, 0.6f, 0.46f), Helmet = new(0.3f, 0.5f, 0.95f) },
    ];

    /// <summary>The ally's number on a map: each map has its own ally.</summary>
    public static int HelperNoOf(string scene) => Math.Clamp(Maps.ByScene(scene)?.Number ?? 1, 1, Suits.Count);
}
