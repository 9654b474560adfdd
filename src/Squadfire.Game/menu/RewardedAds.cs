using System.Collections;
using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Every watch-a-video-for-a-reward button of the menu and the missions: the thirteen numbered offers. A press with a
/// video ready plays it at once; without one it shows the "RewardedLoading" overlay, asks for a video and looks once
/// more after <see cref="time"/> real seconds. The reward runs only after a video watched to its end, on the main
/// thread, and goes to the offer that video was shown for.
/// </summary>
public sealed class ShowRewardedAd : Behaviour, IMissionVideoOffers
{
    /// <summary>Name of the overlay template shown while the wait for a video runs.</summary>
    public const string LoadingTemplate = "RewardedLoading";

    /// <summary>Name of the template spawned after a mission bonus video.</summary>
    public const string RewardWinTemplate = "Reward Win";

    /// <summary>The offers, by number.</summary>
    public const int GunOffer = 0, FreeCoins = 1, MegaCoins = 2, Medi1Offer = 3, Medi2Offer = 4, Medi3Offer = 5, Medi4Offer = 6,
        MediComplete = 7, GrenadeComplete = 8, ModeUnlock = 9, LevelUnlock = 10, Score2x = 11, GunReward = 12;

    public MediationHandler? mediation;

    /// <summary>Real seconds to wait for a video that was not ready.</summary>
    public float time = 8f;

    /// <summary>The loading overlay on show, if any.</summary>
    public GameObject? LoadingIns;

    /// <summary>Number of the offer being served.</summary>
    public int rewadednum;

    private Routine? _wait;
    private GameStatManager? _doubledFor;

    /// <summary>A wait for a video is running (the overlay is up and a look is due).</summary>
    public bool IsWaiting => _wait != null;

    protected override void OnEnable() => mediation = FindObjectOfType<MediationHandler>();

    protected override void OnDisable()
    {
        _wait = null;
        StopAllRoutines();
        RemoveOverlay();
    }

    // ---- the thirteen buttons ----

    public void RewardedGunGive() => Offer(GunOffer);
    public void FreeRewardedGive() => Offer(FreeCoins);
    public void RewardedMegaGive() => Offer(MegaCoins);
    public void RewardMediGive_1() => Offer(Medi1Offer);
    public void RewardMediGive_2() => Offer(Medi2Offer);
    public void RewardMediGive_3() => Offer(Medi3Offer);
    public void RewardMediGive_4() => Offer(Medi4Offer);
    public void MediCompleteRewarded() => Offer(MediComplete);
    public void GrandeCompleteRewarded() => Offer(GrenadeComplete);
    public void ModeUnlock_Rewarded() => Offer(ModeUnlock);
    public void Level_Unlock_Rewarded() => Offer(LevelUnlock);

    /// <summary>The doubled mission reward; once a completion has been doubled, further presses do nothing.</summary>
    public void Success_Score2x_Rewarded()
    {
        if (GameStatManager.instance is { } c && c == _doubledFor) return;
        Offer(Score2x);
    }

    public void Give_Gun_Reward() => Offer(GunReward);

    /// <summary>The button step of offer <paramref name="k"/>.</summary>
    private void Offer(int k)
    {
        // One offer at a time: a new press ends the wait of the last one, so no video shows that was not asked for.
        CancelPending();
        if (!AdCalls.CanCall(mediation, Platform)) return;
        if (!mediation!.IsRewardedAdReady())
        {
            var overlay = Engine.Templates.Load(LoadingTemplate);
            if (overlay != null)
            {
                LoadingIns = Instantiate(overlay);
                var cancel = LoadingIns.GetComponent<RewardedLoadingOverlay>();
                if (cancel != null) cancel.Owner = this;
            }
            mediation.LoadRewardedVideo();
            _wait = StartRoutine(WaitThenShow());
            SetOfferNumber(k);
            return;
        }
        SetOfferNumber(k);
        Showad();
    }

    private void SetOfferNumber(int k)
    {
        if (k == Medi1Offer) Logging.Log("Before_Number" + Number(rewadednum));
        rewadednum = k;
        if (k == Medi1Offer) Logging.Log("After_Number" + Number(rewadednum));
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // Real time: the wait also ends while the game is paused or frozen under a panel.
    private IEnumerator WaitThenShow()
    {
        yield return new WaitForSecondsRealtime(time);
        _wait = null;
        Showad();
    }

    /// <summary>Ends a pending wait and removes its overlay (the overlay's cancel button, a new press, a hidden panel).</summary>
    public void CancelPending()
    {
        if (_wait != null)
        {
            StopRoutine(_wait);
            _wait = null;
        }
        RemoveOverlay();
    }

    private void RemoveOverlay()
    {
        if (LoadingIns != null && !LoadingIns.IsDestroyed) Destroy(LoadingIns);
        LoadingIns = null;
    }

    /// <summary>Shows the video of the offer in <see cref="rewadednum"/> if one is ready, and removes the overlay either way.</summary>
    public void Showad()
    {
        Logging.Log("ShowAd_Number" + Number(rewadednum));
        if (AdCalls.CanCall(mediation, Platform) && rewadednum is >= 0 and <= 12 && mediation!.IsRewardedAdReady())
        {
            if (rewadednum == Medi1Offer) Logging.Log("Show");
            mediation.ShowRewardedVideo(RewardFor(rewadednum));
        }
        RemoveOverlay();
    }

    private MediationHandler.RewardUserDelegate RewardFor(int k) => k switch
    {
        GunOffer => RewardedGunDone,
        FreeCoins => FreeRewardedDone,
        MegaCoins => RewardedMegaDone,
        Medi1Offer => RewardMediDone_1,
        Medi2Offer => RewardMediDone_2,
        Medi3Offer => RewardMediDone_3,
        Medi4Offer => RewardMediDone_4,
        MediComplete => MediCompelte_RewardedGive,
        GrenadeComplete => GrandeCompelte_RewardedGive,
        ModeUnlock => ModeUnlock_RewardedGive,
        LevelUnlock => LevelUnlock_RewardedGive,
        Score2x => Success_Score2x_RewardedGive,
        _ => GiveGunAfterReward,
    };

    // ---- the thirteen rewards (run on the main thread after a watched video) ----

    /// <summary>Alive and in the active scene: a reward's scene part needs its target there.</summary>
    internal static bool Exists(Component? c) =>
        c != null && !c.IsDestroyed && c.GameObject.Scene == c.Engine.Scenes.ActiveScene;

    private MenuMenuScript? Menu(string reward)
    {
        var m = MenuMenuScript.Instance;
        if (Exists(m)) return m;
        Logging.Log(reward + ": the menu is gone; its screen is not updated");
        return null;
    }

    private GameStatManager? Mission(string reward)
    {
        var c = GameStatManager.instance;
        if (Exists(c)) return c;
        Logging.Log(reward + ": the mission is gone; its screen is not updated");
        return null;
    }

    public void RewardedGunDone()
    {
        var m = Menu(nameof(RewardedGunDone));
        if (m != null) m.WatchGunUnlock();
        else if (MenuMenuScript.Instance is { } last) MenuMenuScript.GunUnlockKeys(Store, last.VideoGun);
    }

    public void FreeRewardedDone()
    {
        var m = Menu(nameof(FreeRewardedDone));
        if (m != null) m.FreeCoinRewardWin();
        else MenuMenuScript.FreeCoinKeys(Store);
    }

    public void RewardedMegaDone()
    {
        var m = Menu(nameof(RewardedMegaDone));
        if (m != null) m.MegaRewarded();
        else MenuMenuScript.MegaCoinKeys(Store);
    }

    public void RewardMediDone_1() => MediDone(1, nameof(RewardMediDone_1));
    public void RewardMediDone_2() => MediDone(2, nameof(RewardMediDone_2));
    public void RewardMediDone_3() => MediDone(3, nameof(RewardMediDone_3));
    public void RewardMediDone_4() => MediDone(4, nameof(RewardMediDone_4));

    private void MediDone(int pack, string reward)
    {
        var m = Menu(reward);
        if (m != null) m.Medi(pack);
        else MenuMenuScript.MediKeys(Store, pack);
    }

    /// <summary>What a mission bonus video adds (the mission's <c>MediReward</c> and <c>GrandeReward</c>).</summary>
    private const int MissionBonusPack = 10;

    public void MediCompelte_RewardedGive() => MissionBonus(nameof(MediCompelte_RewardedGive), Keys.HealthBox, c => c.MediReward());

    public void GrandeCompelte_RewardedGive() => MissionBonus(nameof(GrandeCompelte_RewardedGive), Keys.TotalGrenades, c => c.GrandeReward());

    // A bonus pack after a won mission: the mission's own reward while it is there, else the pack straight into the store.
    private void MissionBonus(string offer, string key, Action<GameStatManager> grant)
    {
        var c = Mission(offer);
        if (c == null)
        {
            Store.AddSafeInt(key, MissionBonusPack);
            return;
        }
        grant(c);
        c.SetAmmoAndMedKits();
        c.NoThanks();
        SpawnRewardWin();
    }

    public void ModeUnlock_RewardedGive()
    {
        var last = MenuMenuScript.Instance;
        var m = Menu(nameof(ModeUnlock_RewardedGive));
        if (m != null) m.WatchVideoModeUnlock();
        else if (last != null) MenuMenuScript.ModeUnlockKeys(Store, last.ButtonName);
    }

    public void LevelUnlock_RewardedGive()
    {
        var m = Menu(nameof(LevelUnlock_RewardedGive));
        if (m != null) m.UnlokLevelAfterReward();
        else MenuMenuScript.LevelUnlockKeys(Store);
    }

    /// <summary>The doubled reward, once per completion; the offer's button goes away after it.</summary>
    public void Success_Score2x_RewardedGive()
    {
        var c = GameStatManager.instance;
        if (c == null || c == _doubledFor || !c.Completed) return;
        _doubledFor = c;
        if (!Exists(c))
        {
            Store.AddSafeInt(Keys.ScoreCoins, 2 * c.Score);
            Logging.Log(nameof(Success_Score2x_RewardedGive) + ": the mission is gone; its screen is not updated");
            return;
        }
        c.SetReward2x();
        foreach (var button in FindObjectsOfType<VideoOfferButton>(true))
            if (button.Offer == MissionVideoOffer.DoubleReward) button.GameObject.SetActive(false);
    }

    /// <summary>A random main gun, 3 to 5, into the player's hands.</summary>
    public void GiveGunAfterReward()
    {
        int gun = Random.Range(3, 6);
        var holder = Engine.Find("FPS Weapons");
        var weapons = holder?.GetComponent<PlayerWeapons>();
        if (weapons == null || !Exists(weapons))
        {
            Logging.Log(nameof(GiveGunAfterReward) + ": no \"FPS Weapons\" in the mission; no gun given");
            return;
        }
        if (gun >= weapons.weaponOrder.Count)
        {
            Logging.Log(nameof(GiveGunAfterReward) + $": the player has no gun {gun}; no gun given");
            return;
        }
        weapons.PickupGunWork(gun);
        LastGunGiven = gun;
        Pickup1.ins?.OffObject();
        TutorialScript.ins?.OffObject();
    }

    /// <summary>The gun the last gun reward gave, or -1.</summary>
    public int LastGunGiven { get; private set; } = -1;

    private void SpawnRewardWin()
    {
        var t = Engine.Templates.Load(RewardWinTemplate);
        if (t != null) Instantiate(t);
    }
}
