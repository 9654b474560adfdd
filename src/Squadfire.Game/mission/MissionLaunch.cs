using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Which map a mission plays. The menu's choice (<see cref="MenuMenuScript.SelectedMode"/>) when there is one;
/// otherwise the map a launch without the menu named (the command line's level option, tests, the bot);
/// otherwise no map, which mission play treats as any other mode.
/// </summary>
public static class MissionLaunch
{
    /// <summary>The mode given by <see cref="Prepare"/> for missions started without the menu, or null.</summary>
    public static string? Mode { get; set; }

    /// <summary>The mode identifier of the mission being started in <paramref name="engine"/> (never null).</summary>
    public static string CurrentMode(GameEngine engine)
    {
        // A menu left over from another engine (tests run many in one process) is not this game's menu.
        var menu = MenuMenuScript.Instance;
        if (menu != null && menu.Engine == engine && !string.IsNullOrEmpty(menu.SelectedMode)) return menu.SelectedMode;
        return Mode ?? "";
    }

    /// <summary>Reads "MAP:INDEX" (map 1 to 4, level index 0 to 24); false with a message otherwise.</summary>
    public static bool TryParse(string? text, out int map, out int level, out string? error)
    {
        map = level = 0;
        var parts = (text ?? "").Split(':');
        if (parts.Length != 2
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out map)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out level))
        {
            error = $"a level is written MAP:INDEX, such as 4:0 (found '{text}')";
            return false;
        }
        if (Maps.ByNumber(map) == null) { error = $"map {map} does not exist (maps 1 to {Maps.All.Count})"; return false; }
        if (level >= Maps.LevelCount) { error = $"level {level} does not exist (levels 0 to {Maps.LevelCount - 1})"; return false; }
        error = null;
        return true;
    }

    /// <summary>
    /// Writes the keys the menu writes for a level choice (the first-install values on a fresh store, "Selected_Map"
    /// and the map's selected-level key), records the mode, and returns the mission scene to load. No energy is taken. Null with a message when the map number
    /// is not 1 to 4 or the level index is not 0 to 24.
    /// </summary>
    public static string? Prepare(IKeyValueStore store, int map, int level, out string? error)
    {
        var info = Maps.ByNumber(map);
        if (info == null)
        {
            error = $"map {map} does not exist (maps 1 to {Maps.All.Count})";
            return null;
        }
        if (level < 0 || level >= Maps.LevelCount)
        {
            error = $"level {level} does not exist (levels 0 to {Maps.LevelCount - 1})";
            return null;
        }
        // A fresh store gets what the menu's first start would have written (the starting guns and kits).
        Keys.ApplyFirstInstall(store);
        store.SetInt(Keys.SelectedMap, map);
        store.SetInt(info.SelectedLevelKey, level);
        Mode = info.Scene;
        error = null;
        return info.Scene;
    }
}
