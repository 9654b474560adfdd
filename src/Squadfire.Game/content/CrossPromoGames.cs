using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>One game the menu's promotion icon shows: its name, its page and the look of its icon.</summary>
public sealed record PromoGame(string Name, string Url, string Shape, Color Top, Color Bottom);

/// <summary>The promoted games, in the order the icon cycles through them. Pages open in the system browser (http and https only).</summary>
public static class CrossPromoGames
{
    public static readonly IReadOnlyList<PromoGame> All =
    [
        new("Tank Assault", "https://store.example.com/app/tank-assault", "tank", new Color(0.36f, 0.5f, 0.24f), new Color(0.14f, 0.2f, 0.1f)),
        new("Sky Ace", "https://store.example.com/app/sky-ace", "jet", new Color(0.3f, 0.55f, 0.85f), new Color(0.1f, 0.2f, 0.4f)),
        new("Street Racer", "https://store.example.com/app/street-racer", "car", new Color(0.85f, 0.3f, 0.25f), new Color(0.35f, 0.08f, 0.08f)),
    ];
}
