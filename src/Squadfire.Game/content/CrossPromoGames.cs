using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>One game the menu's promotion icon shows: its name, its page and the look of its icon.</summary>
public sealed record PromoGame(string Name, string Url, string Shape, Color Top, Color Bottom);

/// <summary>
/// The promoted games, in the order the icon cycles through them: a settings file in the streaming-assets folder
/// (<see cref="FileName"/>), or the games below when it is missing or cannot be used. Pages open in the system
/// browser through the opener, which takes http and https addresses only.
/// </summary>
public static class CrossPromoGames
{
    /// <summary>The settings file, in the streaming-assets folder.</summary>
    public const string FileName = "crosspromo.json";

    /// <summary>The icon shapes the menu can paint.</summary>
    public static readonly IReadOnlyList<string> Shapes = ["tank", "jet", "car"];

    public static readonly IReadOnlyList<PromoGame> Defaults =
    [
        new("Tank Assault", "https://store.example.com/app/tank-assault", "tank", new Color(0.36f, 0.5f, 0.24f), new Color(0.14f, 0.2f, 0.1f)),
        new("Sky Ace", "https://store.example.com/app/sky-ace", "jet", new Color(0.3f, 0.55f, 0.85f), new Color(0.1f, 0.2f, 0.4f)),
        new("Street Racer", "https://store.example.com/app/street-racer", "car", new Color(0.85f, 0.3f, 0.25f), new Color(0.35f, 0.08f, 0.08f)),
    ];

    private sealed record Entry(string? Name, string? Url, string? Icon, string? Top, string? Bottom);

    private sealed record FileShape(List<Entry>? Games);

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The promoted games of the settings file; an entry that cannot be shown is skipped, a file that cannot be read gives the defaults, each with a log line.</summary>
    public static IReadOnlyList<PromoGame> Load(PlatformServices platform, Logger log)
    {
        if (!platform.TryResolveStreamingAsset(FileName, out var path)) return Defaults;
        // Only a plain file of a sane size: a pipe or a device under this name must not hold up the menu.
        var found = BoundedJson.TryRead<FileShape>(path, Json, out var file, out var problem);
        if (found == BoundedReadResult.Missing) return Defaults;
        if (found != BoundedReadResult.Read)
        {
            log.Warning($"{FileName}: cannot be read ({problem}); the built-in games are promoted");
            return Defaults;
        }
        var games = new List<PromoGame>();
        foreach (var entry in file?.Games ?? [])
        {
            if (Check(entry, out var game, out var why)) games.Add(game);
            else log.Warning($"{FileName}: a game is skipped: {why}");
        }
        return games;
    }

    private static bool Check(Entry? e, out PromoGame game, out string why)
    {
        game = null!;
        if (e == null || string.IsNullOrWhiteSpace(e.Name) || e.Name.Length > 60)
        {
            why = "it needs a name of at most 60 characters";
            return false;
        }
        if (!PlatformServices.TryValidateUrl(e.Url, out var uri, out _))
        {
            why = $"\"{e.Name}\" has no http or https address";
            return false;
        }
        string shape = e.Icon ?? "";
        if (!Shapes.Contains(shape))
        {
            why = $"\"{e.Name}\" has an icon the menu cannot draw (one of {string.Join(", ", Shapes)})";
            return false;
        }
        if (!TryColour(e.Top, out var top) || !TryColour(e.Bottom, out var bottom))
        {
            why = $"\"{e.Name}\" needs its two colours as #RRGGBB";
            return false;
        }
        game = new PromoGame(e.Name, uri.AbsoluteUri, shape, top, bottom);
        why = "";
        return true;
    }

    private static bool TryColour(string? hex, out Color colour)
    {
        colour = default;
        if (hex is not { Length: 7 } || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v)) return false;
        colour = new Color((v >> 16 & 255) / 255f, (v >> 8 & 255) / 255f, (v & 255) / 255f);
        return true;
    }
}
