using System.Collections;
using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The main menu's controller: panels, settings, quit, rate-us, links, counters, the level map and the
/// mission launch. <see cref="Instance"/> and its <see cref="SelectedMode"/> stay readable after the menu unloads.
/// </summary>
public sealed partial class MenuMenuScript : Behaviour
{
    /// <summary>The menu controller that last started while no live one was registered; kept through scene loads.</summary>
    public static MenuMenuScript? Instance;

    public MediationHandler? mediation;
    public GameObject? MainMenu, RateusPanel, Congratulation, Thanks, MainCanvas, ModeSelection, LevelSelection,
        WeaponSelection, Settings, Quit, ShopPanel, TalentsPanel, LoaindPanel, LoadingBarInner;
    public List<GameObject> LevelMapsForLevelSelection = new();
    public int UnlockedLevel_Map1, UnlockedLevel_Map2, UnlockedLevel_Map3, UnlockedLevel_Map4, UnlockedLevel_Map5;
    public string SelectedMode = "";
    public List<GameObject> LevelButtons_Map1 = new(), LevelButtons_Map2 = new(), LevelButtons_Map3 = new(), LevelButtons_Map4 = new();
    public List<GameObject> ModeButtons = new(), ModesGlow = new();
    public GameObject? GlowOfGuns;
    public List<GameObject> Guns = new(), GunLocks = new();
    public ObjectTemplate? GunBoughtEffect, CoinBougth;
    public int SelectedGun;
    public GameObject? weaponSelectionHand;
    public Text? Percentage1, Percentage2, Percentage3, Percentage4, Percentage5, PercentageMain;
    public GameObject? PercentageCircle1, PercentageCircle2, PercentageCircle3, PercentageCircle4, PercentageCircle5, PercentageCircleMain;
    public Text? MediText, GrandeText;
    public Slider? SensitivitySlider;
    public GameObject? MusicOnButton, MusicOffButton, SoundOnButton, SoundOffButton;
    public AudioSource? SFX, BGMusic;
    public Color TextColor = Color.White;
    public AudioClip? MenuClick, LevelSelectionClick, BackButtonClick, SettingClick, GunClick, MenuMusic, LoadingMusic;
    public List<GameObject> GoldStar = new();
    public int ButtonName;
    public int prev = 40;
    public int num;

    /// <summary>The game's page in the application store, opened by a four- or five-star rating.</summary>
    public string StorePageLink = "";

    /// <summary>Panels over the main menu that later features fill (daily reward); Esc closes them.</summary>
    public List<GameObject> ExtraPanels = new();

    protected override void OnEnable() => mediation = FindObjectOfType<MediationHandler>();

    protected override void OnDisable() => StopAllRoutines();

    protected override void Start()
    {
        AdCalls.StartSmallBanner(mediation, Platform);
        Time.TimeScale = 1f;
        SetGiftValue();
        BGMusic?.PlayOneShot(MenuMusic, 1f);
        SetAll(GoldStar, false);
        if (Instance == null || Instance.IsDestroyed || Instance.Engine != Engine) Instance = this;
        UnlockLevels();
        UnlockGunsCheck();
        SelectedGun = Store.GetInt(Keys.SelectedWeapon);
        SetCompletePercentage();
        // The counters were drawn before the install values existed.
        if (Keys.ApplyFirstInstall(Store)) SetGiftValue();
        if (SensitivitySlider != null) SensitivitySlider.Value = Store.GetFloat(Keys.SensitivitySlider);
        SetSensitiyvity();
        SettingsButtonWork(Store.GetString(Keys.Music));
        SettingsButtonWork(Store.GetString(Keys.SFX));
    }

    private static void SetAll(List<GameObject> objects, bool active)
    {
        foreach (var go in objects) go?.SetActive(active);
    }

    private static void Show(GameObject? go) => go?.SetActive(true);
    private static void Hide(GameObject? go) => go?.SetActive(false);

    /// <summary>Plays a click on the sound-effects source so that it sounds at full level; silent while sound is off.</summary>
    public void PlayClickSound(AudioClip? ClipName)
    {
        // 1 / volume is undefined at volume 0, which is how sound is switched off: play nothing then.
        if (SFX == null || !(SFX.Volume > 0f)) return;
        SFX.PlayOneShot(ClipName, 1f / SFX.Volume);
    }

    /// <summary>Refreshes the health-kit and grenade counters from the store.</summary>
    public void SetGiftValue()
    {
        TopBarCount.Show(MediText, Store.GetInt(Keys.HealthBox));
        TopBarCount.Show(GrandeText, Store.GetInt(Keys.TotalGrenades));
    }

    /// <summary>Main-menu buttons by name; names outside the list do nothing.</summary>
    public void MenuButtonsWork(string ButtonName)
    {
        switch (ButtonName)
        {
            case "Campaign":
                PlayClickSound(MenuClick);
                Hide(MainMenu);
                Show(ModeSelection);
                break;
            case "WeaponsAndUpgrades":
                OpenWeaponSelection();
                break;
            case "Settings":
                Hide(MainMenu);
                Show(Settings);
                PlayClickSound(SettingClick);
                break;
            case "Shop":
                Show(ShopPanel);
                SetCanvasMode(RenderMode.ScreenSpaceOverlay);
                PlayClickSound(MenuClick);
                break;
            case "ShopClose":
                Hide(ShopPanel);
                SetCanvasMode(RenderMode.ScreenSpaceCamera);
                PlayClickSound(MenuClick);
                break;
            case "Quit":
                Hide(MainMenu);
                Show(Quit);
                PlayClickSound(MenuClick);
                break;
            case "QuitNo":
                Show(MainMenu);
                Hide(Quit);
                PlayClickSound(MenuClick);
                break;
            case "QuitYes":
                Platform.Quit();
                break;
            case "TalentsOpen":
                Show(TalentsPanel);
                Hide(MainMenu);
                PlayClickSound(MenuClick);
                break;
            case "TalentsClose":
                Hide(TalentsPanel);
                Show(MainMenu);
                PlayClickSound(MenuClick);
                break;
        }
    }

    private void SetCanvasMode(RenderMode mode)
    {
        var canvas = MainCanvas?.GetComponent<Canvas>();
        if (canvas != null) canvas.RenderMode = mode;
    }

    /// <summary>Settings buttons and the stored "Music" / "SFX" values; other names (the empty string too) do nothing.</summary>
    public void SettingsButtonWork(string ButtonName)
    {
        switch (ButtonName)
        {
            case "Back":
                PlayClickSound(BackButtonClick);
                Show(MainMenu);
                Hide(Settings);
                break;
            case "MusicOn":
                Store.SetString(Keys.Music, "MusicOn");
                Swap(MusicOffButton, MusicOnButton);
                if (BGMusic != null) BGMusic.Volume = 1f;
                break;
            case "MusicOff":
                Store.SetString(Keys.Music, "MusicOff");
                Swap(MusicOnButton, MusicOffButton);
                if (BGMusic != null) BGMusic.Volume = 0f;
                break;
            case "SoundOn":
                Store.SetString(Keys.SFX, "SoundOn");
                Swap(SoundOffButton, SoundOnButton);
                if (SFX != null) SFX.Volume = 1f;
                break;
            case "SoundOff":
                Store.SetString(Keys.SFX, "SoundOff");
                Swap(SoundOnButton, SoundOffButton);
                if (SFX != null) SFX.Volume = 0f;
                break;
        }
    }

    // A switch's two buttons share one place: when the one in focus hides, the focus goes to the one shown instead.
    private void Swap(GameObject? hide, GameObject? show)
    {
        var events = Engine.GetSystem<EventSystem>();
        bool focused = hide != null && events?.SelectedObject == hide;
        Hide(hide);
        Show(show);
        if (focused && show != null) events!.SetSelected(show);
    }

    /// <summary>Stores the slider's value as the look sensitivity (the mission applies it).</summary>
    public void SetSensitiyvity()
    {
        if (SensitivitySlider != null) Store.SetFloat(Keys.SensitivitySlider, SensitivitySlider.Value);
    }

    /// <summary>A rate-us star: 0 (one star) to 4 (five stars).</summary>
    public void RateusLogic(int index)
    {
        SetAll(GoldStar, false);
        if (index is < 0 or > 4) return;
        for (int i = 0; i <= index && i < GoldStar.Count; i++) Show(GoldStar[i]);
        if (index <= 2)
        {
            Show(Thanks);
            PlayClickSound(MenuClick);
            return;
        }
        Hide(Thanks);
        Show(MainMenu);
        Hide(RateusPanel);
        if (Platform.InternetReachability != NetworkReachability.NotReachable)
        {
            PlayClickSound(MenuClick);
            Platform.OpenUrl(StorePageLink);
        }
        SetAll(GoldStar, false);
    }

    public void ThanksFunction() => SetAll(GoldStar, false);

    /// <summary>Opens a configured address when the internet is reachable.</summary>
    public void OpenHyperLinks(string LinkName)
    {
        if (Platform.InternetReachability == NetworkReachability.NotReachable) return;
        PlayClickSound(MenuClick);
        Platform.OpenUrl(LinkName);
    }

    /// <summary>Starts the mission load (timer, 2 s after a level other than 0 was chosen).</summary>
    public void LoadGamePlayScene() => StartRoutine(nameof(LoadScene));

    /// <summary>Starts the cut-scene load (timer, 2 s after level 0 was chosen).</summary>
    public void LoadCutScene() => StartRoutine(nameof(LoadTheCutScene));

    /// <summary>Loads the mission scene named by <see cref="SelectedMode"/> behind the loading bar.</summary>
    public IEnumerator LoadScene() =>
        SceneLoading.WithProgressBar(Scenes, () => Maps.MissionScene(SelectedMode), LoadingBarInner, ShowInterstitialAtHold);

    /// <summary>Loads "CutScene" behind the loading bar.</summary>
    public IEnumerator LoadTheCutScene() =>
        SceneLoading.WithProgressBar(Scenes, () => Maps.CutScene, LoadingBarInner, ShowInterstitialAtHold);

    private void ShowInterstitialAtHold() => AdCalls.ShowInterstitialIfReady(mediation, Platform);
}
