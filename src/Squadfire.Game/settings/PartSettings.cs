using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The settings that keep their own keys in the progress store (automatic fire, aim assist, music, sound, look
/// sensitivity), as the settings screen shows them: read from the keys, and changed through the scene's own controller
/// (the mission's or the menu's) so its buttons, sources and tutorial flags follow; with neither, the key is written.
/// </summary>
public static class PartSettings
{
    public const float MinSensitivity = 0.5f, MaxSensitivity = 5f, DefaultSensitivity = 2.15f;

    private static GameStatManager? Mission(GameEngine e) => e.FindObjectOfType<GameStatManager>() is { IsDestroyed: false } c ? c : null;
    private static MenuMenuScript? Menu(GameEngine e) => e.FindObjectOfType<MenuMenuScript>() is { IsDestroyed: false } m ? m : null;

    public static bool AutoShoot(GameEngine e) => e.Store.GetInt(Keys.AutoShoot) == 1;

    public static void SetAutoShoot(GameEngine e, bool on)
    {
        if (Mission(e) is { } c) c.SetAutoShoot(on);
        else e.Store.SetInt(Keys.AutoShoot, on ? 1 : 0);
    }

    /// <summary>Aim assist is on while "AutoAssist" holds 0.</summary>
    public static bool AimAssist(GameEngine e) => e.Store.GetInt(Keys.AutoAssist) == 0;

    public static void SetAimAssist(GameEngine e, bool on)
    {
        if (Mission(e) is { } c) c.SetAutoAssist(on ? 0 : 1);
        else e.Store.SetInt(Keys.AutoAssist, on ? 0 : 1);
    }

    public static bool Music(GameEngine e) => e.Store.GetString(Keys.Music) != "MusicOff";

    public static void SetMusic(GameEngine e, bool on) => Switch(e, Keys.Music, on ? "MusicOn" : "MusicOff");

    public static bool Sound(GameEngine e) => e.Store.GetString(Keys.SFX) != "SoundOff";

    public static void SetSound(GameEngine e, bool on) => Switch(e, Keys.SFX, on ? "SoundOn" : "SoundOff");

    private static void Switch(GameEngine e, string key, string value)
    {
        if (Mission(e) is { } c) c.SettingsButtonWork(value);
        else if (Menu(e) is { } m) m.SettingsButtonWork(value);
        else e.Store.SetString(key, value);
    }

    /// <summary>The look sensitivity ("SensitivitySlider"); a fresh store's 0 reads as the install value.</summary>
    public static float Sensitivity(GameEngine e)
    {
        float v = e.Store.GetFloat(Keys.SensitivitySlider);
        return float.IsFinite(v) && v > 0f ? Math.Clamp(v, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
    }

    public static void SetSensitivity(GameEngine e, float value)
    {
        value = Math.Clamp(value, MinSensitivity, MaxSensitivity);
        // Through the scene's slider, so its own text and the look controller follow.
        if (Mission(e)?.SensitivitySlider is { } s) s.Value = value;
        else if (Menu(e)?.SensitivitySlider is { } ms) ms.Value = value;
        else e.Store.SetFloat(Keys.SensitivitySlider, value);
    }
}
