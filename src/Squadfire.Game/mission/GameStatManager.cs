using System.Collections;
using System.Globalization;
using Squadfire.Engine;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// The controller of a mission scene, on "Scripts": reads the chosen map and level, builds the level, and owns the
/// in-mission settings, health kits, pause, the gun offer and the exits. Completion, failure and rewards are in
/// the other half of the class.
/// </summary>
public sealed partial class GameStatManager : Behaviour, IAIFireRateSource, IPlayerDeathListener
{
    /// <summary>The controller of the newest mission scene; set at creation, never cleared.</summary>
    public static GameStatManager? instance;

    public MediationHandler? mediation;
    public GameObject? Fire1, Fire2;
    public List<ObjectTemplate> Levels = new();
    public int SelectedLevel;
    public PlayerVitals? PlayerScr;
    public GameObject? HealthParticle;
    public GameObject? MissionAccomplishedPanel;
    public float TimeToOnCompletePanel = 2f;
    public GameObject? PausePanel;
    public GameObject? PlayerCanvas;
    public GameObject? GamePlayCanvas;
    public GameObject? RewardedVideoGunPanel;
    public GameObject? AfterCompleteRewardOuterPanel;
    public GameObject? FailScreen;
    public GameObject? LoadingPanel;
    public GameObject? LoadingBarInner;
    public GameObject? NextButton, RestartButton;
    public List<GameObject> CompleteRewardPanels = new();
    public float TimeToOnCompleteRewardPanel = 1.5f;
    public Text? GrenadeCount, HealthBoxCount;
    public Button? HealthButton;
    public Text? EnemiesKilledCountText, EnemiesKilledRewardText, HeadshotCountText, HeadshotRewardText, CoinCountText, CoinRewardText,
        TotalRewardText, TimeRewardText;
    public int TotalNumberOfHeadshots;
    public int TotalNumberOfCoinsPickedUp;
    public GameObject? BloodParticle;
    public List<GameObject> Ticks = new();
    public List<Color> ColorNames = new();
    public GameObject? AutoOn, AutoOff;
    public GameObject? AutoAssistOn, AutoAssistOff;
    public Text? SensitivityValueText;
    public Slider? SensitivitySlider;
    public GameObject? MusicOnButton, MusicOffButton, SoundOnButton, SoundOffButton;
    public LookController? SensitivityScr;
    public List<GameObject> GunImages = new();
    public Text? levelText;
    public int Score;
    public AudioListener? gameAudio;
    public int GunNumber;

    /// <summary>The "Hand" hint of the tutorial's automatic-fire control; wired when the scene carries the tutorial.</summary>
    public GameObject? AutoShootHand;

    /// <summary>
    /// Set by the scene when its gameplay tutorial builds the first level of the tutorial map itself; without a
    /// tutorial the controller builds that level like any other, so it can be played.
    /// </summary>
    public bool TutorialBuildsFirstLevel;

    /// <summary>The mode identifier this mission was started with ("" when it names no map).</summary>
    public string Mode { get; private set; } = "";

    /// <summary>The map of <see cref="Mode"/>, or null for any other mode.</summary>
    public MapInfo? Map { get; private set; }

    /// <summary>The level object built at creation (null when none was built).</summary>
    public GameObject? LevelObject { get; private set; }

    /// <summary>A scene exit has been started; later exits do nothing.</summary>
    public bool Leaving => _leaving;

    private bool _leaving;
    private const string TutorialMode = "DockyardM1";

    /// <summary>The level template at <see cref="SelectedLevel"/>, or null when the index is outside the list.</summary>
    public ObjectTemplate? CurrentLevelTemplate =>
        SelectedLevel >= 0 && SelectedLevel < Levels.Count ? Levels[SelectedLevel] : null;

    /// <summary>The readable record of the current level template, or null.</summary>
    public LevelData? CurrentLevel => CurrentLevelTemplate?.DataAs<LevelData>();

    /// <summary>Creation: publishes itself, reads the chosen map and level, and builds the level.</summary>
    protected override void Awake()
    {
        instance = this;
        gameAudio = FindObjectOfType<AudioListener>();

        Mode = MissionLaunch.CurrentMode(Engine);
        Map = Maps.ByScene(Mode);
        if (Map != null) SelectedLevel = Store.GetSafeInt(Map.SelectedLevelKey);

        Time.TimeScale = 1f;
        if (levelText != null) levelText.Value = "Level No : " + (SelectedLevel + 1).ToString(CultureInfo.InvariantCulture);

        if (CurrentLevelTemplate == null)
        {
            // A selected-level key past the list (after the last level, or a damaged save) has no level to build.
            Log.Warning($"Level index {SelectedLevel} of '{Mode}' has no level (levels 0 to {Levels.Count - 1}); back to the menu");
            Restart();
            return;
        }
        if (SelectedLevel == 0 && Mode == TutorialMode && TutorialBuildsFirstLevel)
        {
            Logging.Log("1st Level of tutorial");
            return;
        }
        LevelObject = Instantiate(CurrentLevelTemplate);
    }

    protected override void OnEnable() => mediation = FindObjectOfType<MediationHandler>();

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>Scene start: adverts, then every in-mission setting from the store.</summary>
    protected override void Start()
    {
        if (AdCalls.CanCall(mediation, Platform)) mediation!.ShowSmallBanner();
        AdCalls.PreloadInterstitial(mediation, Platform);
        SelectBloodColor(Store.GetInt(Keys.BloodColor));
        SetAutoShoot(Store.GetInt(Keys.AutoShoot) != 0);
        if (Store.GetInt(Keys.AutoAssist) != 0)
        {
            SetAutoAssist(1);
            Hide(AutoAssistOn);
            Show(AutoAssistOff);
        }
        else
        {
            SetAutoAssist(0);
            Show(AutoAssistOn);
            Hide(AutoAssistOff);
        }
        Time.TimeScale = 1f;
        SetAmmoAndMedKits();
        SensitivitySlider?.SetValueWithoutNotify(Store.GetFloat(Keys.SensitivitySlider));
        SetSensitiyvity();
        SettingsButtonWork(Store.GetString(Keys.Music));
        SettingsButtonWork(Store.GetString(Keys.SFX));
        MissionAnalytics.LevelStarted(this);
    }

    /// <summary>The player's damage handler saw the one health pool reach 0, whatever dealt the last hit: the level fails.</summary>
    public void OnPlayerDeath(PlayerDamageHandler player) => FailFunction();

    /// <summary>The enemies' rate of fire: the current level template's, never read past the level list.</summary>
    public bool TryGetAIFireRate(out float shotsPerSecond)
    {
        shotsPerSecond = CurrentLevel?.AIFireRate ?? 0f;
        return shotsPerSecond > 0f;
    }

    private static void Show(GameObject? go) => go?.SetActive(true);
    private static void Hide(GameObject? go) => go?.SetActive(false);

    private void SetPlayerCanvas(bool on)
    {
        var canvas = PlayerCanvas?.GetComponent<Canvas>();
        if (canvas != null) canvas.Enabled = on;
    }

    // ---- settings ----

    /// <summary>Stores and applies blood colour <paramref name="a"/>; only its tick shows.</summary>
    public void SelectBloodColor(int a)
    {
        Store.SetInt(Keys.BloodColor, a);
        var ps = BloodParticle?.GetComponent<ParticleSystem>();
        if (ps != null && a >= 0 && a < ColorNames.Count) ps.StartColor = ColorNames[a];
        for (int i = 0; i < Ticks.Count; i++) Ticks[i]?.SetActive(i == a);
    }

    /// <summary>Stores and shows automatic fire on or off; the first call also retires the tutorial's hint.</summary>
    public void SetAutoShoot(bool status)
    {
        Store.SetInt(Keys.AutoShoot, status ? 1 : 0);
        if (status) { Show(AutoOff); Hide(AutoOn); }
        else { Show(AutoOn); Hide(AutoOff); }
        if (Store.GetInt(Keys.AutoShootTutorial) == 0)
        {
            Hide(AutoShootHand);
            Store.SetInt(Keys.AutoShootTutorial, 1);
        }
    }

    /// <summary>Stores the aim-assist setting; a non-zero value switches aim assist off.</summary>
    public void SetAutoAssist(int pref)
    {
        Store.SetInt(Keys.AutoAssist, pref);
        if (Store.GetInt(Keys.AutoAssist) != 0) { Hide(AutoAssistOn); Show(AutoAssistOff); }
        else { Show(AutoAssistOn); Hide(AutoAssistOff); }
    }

    /// <summary>Refreshes the grenade and health-kit counts from the store.</summary>
    public void SetAmmoAndMedKits()
    {
        if (GrenadeCount != null) GrenadeCount.Value = Store.GetInt(Keys.TotalGrenades).ToString(CultureInfo.InvariantCulture);
        if (HealthBoxCount != null) HealthBoxCount.Value = Store.GetInt(Keys.HealthBox).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Applies the slider's value to the look controller, shows it and stores it.</summary>
    public void SetSensitiyvity()
    {
        if (SensitivitySlider == null) return;
        float v = SensitivitySlider.Value;
        if (SensitivityValueText != null) SensitivityValueText.Value = "x " + v.ToString("0.00", CultureInfo.InvariantCulture);
        if (SensitivityScr != null) SensitivityScr.sensitivity = v;
        Store.SetFloat(Keys.SensitivitySlider, v);
    }

    /// <summary>"MusicOn", "MusicOff", "SoundOn" or "SoundOff"; other names do nothing. Sound only changes the stored value and buttons.</summary>
    public void SettingsButtonWork(string ButtonName)
    {
        var music = GetComponent<AudioSource>();
        switch (ButtonName)
        {
            case "MusicOn":
                Store.SetString(Keys.Music, "MusicOn");
                Hide(MusicOffButton);
                Show(MusicOnButton);
                if (music != null) music.Volume = 1f;
                break;
            case "MusicOff":
                Store.SetString(Keys.Music, "MusicOff");
                Show(MusicOffButton);
                Hide(MusicOnButton);
                if (music != null) music.Volume = 0f;
                break;
            case "SoundOn":
                Store.SetString(Keys.SFX, "SoundOn");
                Hide(SoundOffButton);
                Show(SoundOnButton);
                break;
            case "SoundOff":
                Store.SetString(Keys.SFX, "SoundOff");
                Hide(SoundOnButton);
                Show(SoundOffButton);
                break;
        }
    }

    // ---- health kits ----

    /// <summary>Uses one health kit: full hit points, and the button locks for the 4 seconds of the healing effect.</summary>
    public void GiveHealth()
    {
        if (Store.GetInt(Keys.HealthBox) < 1) return;
        Store.AddSafeInt(Keys.HealthBox, -1);
        if (HealthBoxCount != null) HealthBoxCount.Value = Store.GetInt(Keys.HealthBox).ToString(CultureInfo.InvariantCulture);
        if (PlayerScr != null && !PlayerScr.IsDead) PlayerScr.hitPoints = 100f;
        if (HealthButton != null) HealthButton.Interactable = false;
        HealthParticleOn();
        if (Store.GetInt(Keys.HealthTutorial) == 0)
        {
            Time.TimeScale = 1f;
            if (HealthButton != null)
            {
                Hide(HealthButton.Transform.Find("Hand")?.GameObject);
                Hide(HealthButton.Transform.Find("Arrow")?.GameObject);
            }
            Store.SetInt(Keys.HealthTutorial, 1);
        }
    }

    /// <summary>Shows the healing effect; it hides itself 4 seconds of game time later.</summary>
    public void HealthParticleOn()
    {
        Show(HealthParticle);
        Invoke(nameof(HealthParticleOff), 4f);
    }

    /// <summary>Hides the healing effect and unlocks the health button.</summary>
    public void HealthParticleOff()
    {
        Hide(HealthParticle);
        if (HealthButton != null) HealthButton.Interactable = true;
    }

    // ---- pause ----

    /// <summary>Freezes the game under the pause panel.</summary>
    public void Pause()
    {
        Time.TimeScale = 0f;
        SetPlayerCanvas(false);
        Show(PausePanel);
        if (gameAudio != null) gameAudio.Enabled = false;
    }

    /// <summary>Closes the pause panel and lets time run again.</summary>
    public void Resume()
    {
        Time.TimeScale = 1f;
        SetPlayerCanvas(true);
        Hide(PausePanel);
        if (gameAudio != null) gameAudio.Enabled = true;
        AdCalls.PreloadInterstitial(mediation, Platform);
    }

    // ---- exits (the first one started wins) ----

    private bool BeginExit()
    {
        if (_leaving) return false;
        _leaving = true;
        Time.TimeScale = 1f;
        Show(LoadingPanel);
        return true;
    }

    /// <summary>Back to the main menu 2 seconds later.</summary>
    public void Restart()
    {
        if (!BeginExit()) return;
        Invoke(nameof(LoadMenuScene), 2f);
        AdCalls.PreloadInterstitial(mediation, Platform);
    }

    /// <summary>Plays this map again for one energy; the level built is the one the selected-level key names.</summary>
    public void Retry()
    {
        if (!BeginExit()) return;
        Store.AddSafeInt(Keys.Energy, -1);
        Invoke(nameof(LoadThisScene), 2f);
    }

    /// <summary>The following level for one energy; after the last level, back to the menu instead.</summary>
    public void Next()
    {
        if (SelectedLevel > 23) { Restart(); return; }
        Retry();
    }

    /// <summary>The completion panel's restart: plays the level just played again (completion already moved the key on).</summary>
    public void ReplayLevel()
    {
        if (_leaving) return;
        if (Map != null) Store.SetInt(Map.SelectedLevelKey, SelectedLevel);
        Retry();
    }

    /// <summary>Timer target: starts loading the menu.</summary>
    public void LoadMenuScene() => StartRoutine(nameof(LoadSceneLoadingMenu));

    /// <summary>Timer target: starts reloading this mission scene.</summary>
    public void LoadThisScene() => StartRoutine(nameof(LoadSceneLoading));

    /// <summary>Loads "Menu_Shooting" behind the loading bar.</summary>
    public IEnumerator LoadSceneLoadingMenu() => SceneLoading.WithProgressBar(Scenes, () => Maps.MenuScene, LoadingBarInner, null);

    /// <summary>Reloads the mission scene that is loaded now behind the loading bar.</summary>
    public IEnumerator LoadSceneLoading() =>
        SceneLoading.WithProgressBar(Scenes, () => Maps.MissionScene(Scenes.ActiveScene.Name), LoadingBarInner, null);

    // ---- the gun offer ----

    /// <summary>Offers a random main gun (3 to 14) to try, with the game frozen.</summary>
    public void OpenRewardedGunPanel()
    {
        Show(RewardedVideoGunPanel);
        SetPlayerCanvas(false);
        GunNumber = Random.Range(3, 15);
        for (int i = 0; i < GunImages.Count; i++) GunImages[i]?.SetActive(i == GunNumber);
        Time.TimeScale = 0f;
    }

    /// <summary>Dismisses the gun offer.</summary>
    public void OnCrossRewardedGunPanel()
    {
        Hide(RewardedVideoGunPanel);
        SetPlayerCanvas(true);
        Time.TimeScale = 1f;
    }

    /// <summary>Accepts the gun offer: the gun arrives 2 seconds later.</summary>
    public void OnTryItNow()
    {
        Invoke(nameof(GiveWeapon), 2f);
        Hide(RewardedVideoGunPanel);
        SetPlayerCanvas(true);
        Time.TimeScale = 1f;
    }

    private PlayerWeapons? Weapons => Engine.Find("FPS Weapons")?.GetComponent<PlayerWeapons>();

    /// <summary>Gives the offered gun.</summary>
    public void GiveWeapon() => GiveWeapontoPlayer(GunNumber);

    /// <summary>Gives gun <paramref name="myGun"/> through the weapon inventory; an index with no gun is logged and ignored.</summary>
    public void GiveWeapontoPlayer(int myGun)
    {
        var w = Weapons;
        if (w == null) return;
        if (myGun < 0 || myGun >= w.weaponOrder.Count)
        {
            Log.Warning($"No gun {myGun} to give (guns 0 to {w.weaponOrder.Count - 1})");
            return;
        }
        w.PickupGunWork(myGun);
    }

    /// <summary>The main-gun button.</summary>
    public void SelectMainWeapon() => Weapons?.MainWeaponBtnFunction();

    /// <summary>The pistol button.</summary>
    public void SelectPistol() => Weapons?.PistolWeaponBtnFunction();
}
