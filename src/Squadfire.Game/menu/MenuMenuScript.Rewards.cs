using Squadfire.Engine;

namespace Squadfire.Game;

public sealed partial class MenuMenuScript
{
    /// <summary>Reward of the small coin video: 100 coins and the coin effect.</summary>
    public void FreeCoinRewardWin()
    {
        FreeCoinKeys(Store);
        CoinsWon();
    }

    /// <summary>Reward of the big coin video: 1000 coins and the coin effect.</summary>
    public void MegaRewarded()
    {
        MegaCoinKeys(Store);
        CoinsWon();
    }

    /// <summary>Reward of the first supply video: 20 health kits.</summary>
    public void Medi1() => Medi(1);

    /// <summary>Reward of the second supply video: 35 health kits.</summary>
    public void Medi2() => Medi(2);

    /// <summary>Reward of the third supply video: 60 health kits.</summary>
    public void Medi3() => Medi(3);

    /// <summary>Reward of the fourth supply video: 20 health kits and 25 grenades.</summary>
    public void Medi4() => Medi(4);

    /// <summary>Supply pack 1 to 4: the kits (and grenades), the congratulation panel naming them, and the counters.</summary>
    internal void Medi(int pack)
    {
        MediKeys(Store, pack);
        var body = Congratulation?.Transform.Find("Box/Body")?.GameObject.GetComponent<Text>();
        if (body != null) body.Value = PackText(pack) + " added.";
        Show(Congratulation);
        SetGiftValue();
    }

    private void CoinsWon()
    {
        if (CoinBougth != null) Instantiate(CoinBougth);
    }

    // The store parts of the rewards: applied on their own when a reward arrives after its menu has gone.

    /// <summary>The small coin video's coins.</summary>
    public static void FreeCoinKeys(IKeyValueStore store) => store.AddSafeInt(Keys.ScoreCoins, 100);

    /// <summary>The big coin video's coins.</summary>
    public static void MegaCoinKeys(IKeyValueStore store) => store.AddSafeInt(Keys.ScoreCoins, 1000);

    /// <summary>What supply pack 1 to 4 holds: health kits and grenades.</summary>
    public static (int HealthKits, int Grenades) MediPack(int pack) => pack switch
    {
        1 => (20, 0),
        2 => (35, 0),
        3 => (60, 0),
        4 => (20, 25),
        _ => (0, 0),
    };

    /// <summary>Supply pack 1 to 4 into the store.</summary>
    public static void MediKeys(IKeyValueStore store, int pack)
    {
        var (kits, grenades) = MediPack(pack);
        if (kits > 0) store.AddSafeInt(Keys.HealthBox, kits);
        if (grenades > 0) store.AddSafeInt(Keys.TotalGrenades, grenades);
    }

    /// <summary>"20 health kits", "20 health kits and 25 grenades".</summary>
    public static string PackText(int pack)
    {
        var (kits, grenades) = MediPack(pack);
        return grenades > 0 ? $"{kits} health kits and {grenades} grenades" : $"{kits} health kits";
    }

    /// <summary>The gun the shop's video was asked for (the gun shown when none was).</summary>
    internal int VideoGun => _videoGun >= 0 ? _videoGun : num;

    /// <summary>The gun video's gun becomes owned (as <see cref="WatchGunUnlock"/> writes it).</summary>
    public static void GunUnlockKeys(IKeyValueStore store, int gun)
    {
        if (gun >= 0) store.SetInt(Keys.GunBought(gun), 1);
    }

    /// <summary>The map-unlock video's flag for locked map button <paramref name="button"/> (as <see cref="WatchVideoModeUnlock"/> writes it).</summary>
    public static void ModeUnlockKeys(IKeyValueStore store, int button)
    {
        switch (button)
        {
            case 1: store.SetInt(Keys.Map4Unlocked, 1); break;
            case 2: store.SetInt(Keys.Map5Unlocked, 1); break;
            case 3: store.SetInt(Keys.Map3Unlocked, 1); break;
        }
    }

    /// <summary>The level-unlock video's level on the map last opened (as <see cref="UnlokLevelAfterReward"/> writes it).</summary>
    public static void LevelUnlockKeys(IKeyValueStore store)
    {
        var map = Maps.ByNumber(store.GetInt(Keys.SelectedMap));
        if (map != null) store.AddSafeInt(map.UnlockedLevelKey, 1);
    }
}
