/*
 * Gives stored values one shared spelling, so a class that writes a value and another that reads
 * it meet on the same store entry. The constants name single entries, GunBought builds one key per
 * gun index, and ApplyFirstInstall uses both to seed a store with starting values. Changing a
 * string here cuts the game off from whatever a save already holds under the old one.
 */
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Names of every progress key. Values are read and written through the store where they are used;
/// nothing here caches a value.
/// </summary>
public static class Keys
{
    public const string SelectedMap = "Selected_Map";
    public const string SelectedLevelMap1 = "Selected_Level_Map1";
    public const string SelectedLevelMap2 = "Selected_Level_Map2";
    /// <summary>
    /// The map catalogue gives this key to map number 3 and the Map5 key to number 4, and pairs the
    /// unlock keys the same way, so never build a key from the Selected_Map number.
    /// </summary>
    public const string SelectedLevelMap4 = "Selected_Level_Map4";
    public const string SelectedLevelMap5 = "Selected_Level_Map5";
    public const string UnlockedLevelMap1 = "UnlockedLevel_Map1";
    public const string UnlockedLevelMap2 = "UnlockedLevel_Map2";
    public const string UnlockedLevelMap3 = "UnlockedLevel_Map3";
    public const string UnlockedLevelMap4 = "UnlockedLevel_Map4";
    public const string UnlockedLevelMap5 = "UnlockedLevel_Map5";
    public const string Map3Unlocked = "Map_3_Unlocked";
    public const string Map4Unlocked = "Map_4_Unlocked";
    public const string Map5Unlocked = "Map_5_Unlocked";
    public const string LevelNumber = "LevelNumber";
    public const string CutScene = "CutScene";

    public const string ScoreCoins = "Score_Coins";
    public const string Diamond = "Diamond";
    /// <summary>
    /// Joined with a gun index by GunBought: index 2 gives "GunBought2". A stored 1 marks the gun
    /// as owned.
    /// </summary>
    public const string GunBoughtPrefix = "GunBought";
    public const string SelectedWeapon = "Selected_Weapon";
    public const string HealthBox = "Health_Box";
    public const string TotalGrenades = "Total_Grenades";
    public const string Energy = "Energy";
    public const string TalentsNumber = "TalentsNumber";

    public const string Music = "Music";
    public const string SFX = "SFX";
    public const string SensitivitySlider = "SensitivitySlider";
    public const string AutoShoot = "AutoShoot";
    public const string AutoAssist = "AutoAssist";
    public const string BloodColor = "BloodColor";

    public const string FirstInstall = "FirstInstall";
    public const string TutorialForMainMenu = "TutorialForMainMenu";
    public const string PlayBtn = "PlayBtn";
    public const string Mode = "Mode";
    public const string Level = "Level";
    public const string TutorialForWeapon = "TutorialForWeapon";
    public const string GameplayTutorial = "GameplayTutorial";
    public const string Joystick = "Joystick";
    public const string TouchPad = "TouchPad";
    public const string FireTutorial = "FireTutorial";
    public const string AutoShootTutorial = "AutoShootTutorial";
    public const string HealthTutorial = "HealthTutorial";

    /// <summary>
    /// Set to 1 on the reward track's first start, when LastRewarded is seeded with "0"; later
    /// starts leave the saved claim time alone.
    /// </summary>
    public const string FirstDay = "FirstDay";
    public const string LastRewarded = "LastRewarded";
    /// <summary>
    /// Zero-based index of the next reward, and so also the number claimed: claiming at index 2
    /// stores 3. The track is complete when this reaches the number of reward buttons.
    /// </summary>
    public const string Day = "Day";
    public const string FirstEnergy = "FirstEnergy";
    public const string LastRewardedEnergy = "LastRewardedEnergy";

    public const string RemoveAds = "RemoveAds";
    public const string ConsentAd = "ConsentAd";
    public const string GameId = "GameId";
    /// <summary>
    /// Index of the promoted icon last shown; CrossPromo restarts from 0 when its lists no longer
    /// reach it.
    /// </summary>
    public const string IconNum = "IconNum";

    /// <summary>"GunBought" followed by the gun's index in decimal.</summary>
    public static string GunBought(int index) => GunBoughtPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The first-install step: run by the menu's start-up once the level map, gun locks and counters are drawn.
    /// Writes the install values in their fixed order when "FirstInstall" reads 0; returns whether it did.
    /// </summary>
    public static bool ApplyFirstInstall(IKeyValueStore store)
    {
        // Any non-zero value counts as installed, so later calls leave the player's values
        // untouched.
        if (store.GetInt(FirstInstall) != 0) return false;
        store.SetInt(FirstInstall, 1);
        store.SetInt(TotalGrenades, 3);
        store.SetInt(HealthBox, 5);
        store.SetFloat(SensitivitySlider, 2.15f);
        // Music and SFX are stored as words, not numbers, so they must be read back as strings.
        store.SetString(Music, "MusicOn");
        store.SetString(SFX, "SoundOn");
        // Guns 0 and 2 start owned, through the same flag a daily gun reward sets.
        store.SetInt(GunBought(0), 1);
        store.SetInt(GunBought(2), 1);
        return true;
    }
}
