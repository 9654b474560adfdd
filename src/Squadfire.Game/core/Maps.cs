namespace Squadfire.Game;

/// <summary>One map (mode): its number in "Selected_Map", its mission scene and its two per-map keys.</summary>
public sealed record MapInfo(int Number, string Scene, string SelectedLevelKey, string UnlockedLevelKey);

/// <summary>The fixed catalogue of scenes and maps. The key suffixes do not follow the map numbers.</summary>
public static class Maps
{
    public const string ConsentScene = "ConsentSplash";
    public const string MenuScene = "Menu_Shooting";
    public const string CutScene = "CutScene";
    public const int MenuBuildIndex = 1;

    /// <summary>Levels per map, indices 0 to 24.</summary>
    public const int LevelCount = 25;

    public static readonly MapInfo Map1 = new(1, "HeadquarterM5", Keys.SelectedLevelMap1, Keys.UnlockedLevelMap1);
    public static readonly MapInfo Map2 = new(2, "BasementM4", Keys.SelectedLevelMap2, Keys.UnlockedLevelMap2);
    public static readonly MapInfo Map3 = new(3, "GunStrikeM2", Keys.SelectedLevelMap4, Keys.UnlockedLevelMap4);
    public static readonly MapInfo Map4 = new(4, "DockyardM1", Keys.SelectedLevelMap5, Keys.UnlockedLevelMap5);

    /// <summary>Maps by number, 1 to 4.</summary>
    public static readonly IReadOnlyList<MapInfo> All = [Map1, Map2, Map3, Map4];

    /// <summary>The map whose mission scene has that name, or null.</summary>
    public static MapInfo? ByScene(string? scene)
    {
        foreach (var m in All)
            if (m.Scene == scene) return m;
        return null;
    }

    /// <summary>The map with that "Selected_Map" number, or null outside 1 to 4.</summary>
    public static MapInfo? ByNumber(int number) => number is >= 1 and <= 4 ? All[number - 1] : null;

    /// <summary>The mission scene a selector names, or null when it names none.</summary>
    public static string? MissionScene(string? selector) => ByScene(selector)?.Scene;
}
