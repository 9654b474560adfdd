/*
 * Builds the main menu in one pass: a 3D backdrop with its camera, the manager object with its
 * scripts, then the canvas and its pages and dialogs. Build stores each panel in a field of
 * MenuMenuScript, and the buttons mostly call back into that script by name or number, so it is
 * the state the builders share. Order matters: later siblings lie over earlier ones, and the
 * tutorial looks up buttons that the main menu, map and level pages have already made. At the end
 * the panels are hidden, leaving the main menu showing.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Game;

/// <summary>Builds "Menu_Shooting": a 3D backdrop, the menu canvas with every panel, and the wired <see cref="MenuMenuScript"/>.</summary>
public static class MenuScene
{
    /// <summary>Map cards in the order the maps open: Dockyard first, Headquarter last.</summary>
    private static readonly (int Map, string Title, string Blurb, Color Tint)[] Cards =
    [
        (4, "DOCKYARD", "Containers, cranes\nand the harbour wall", new Color(0.16f, 0.34f, 0.46f)),
        (3, "GUN STRIKE", "A walled compound\nunder the desert sun", new Color(0.52f, 0.4f, 0.2f)),
        (2, "BASEMENT", "Low corridors\nbeneath the city", new Color(0.3f, 0.3f, 0.34f)),
        (1, "HEADQUARTER", "The enemy's\ncommand post", new Color(0.42f, 0.18f, 0.16f)),
    ];

    /// <summary>Scene builder of the main menu.</summary>
    public static void Build(Scene scene)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("scenes are built by a running engine");
        // The camera comes first because both the menu canvas and the gun shop are given it.
        var camera = BuildBackdrop(engine);

        var managerGo = new GameObject(engine, "MenuManager");
        var m = managerGo.AddComponent<MenuMenuScript>();
        m.TextColor = MenuKit.TextMain;
        m.StorePageLink = GameConfig.GameStorePageUrl;
        var bank = SoundSynth.Library;
        // One clip is looked up once and shared by the five click fields; assign a field
        // separately to give it a sound of its own.
        m.MenuClick = m.LevelSelectionClick = m.BackButtonClick = m.SettingClick = m.GunClick = bank.Get("click");
        m.MenuMusic = bank.Get("music_menu");
        m.LoadingMusic = bank.Get("music_battle");
        m.SFX = AddSource(managerGo, "SFX");
        m.BGMusic = AddSource(managerGo, "BGMusic");
        // Music gets its own source on the music channel, so it can be controlled apart from the
        // clicks, which stay on the source's default channel.
        m.BGMusic.Channel = AudioChannel.Music;
        managerGo.AddComponent<MenuBackKey>().Menu = m;
        var daily = managerGo.AddComponent<DailyRewardPoints>();
        managerGo.AddComponent<EnergyIncreament>().secondsToWait = EnergyRefillSeconds;
        var talents = managerGo.AddComponent<PlayerTalents>();
        var tutorial = managerGo.AddComponent<TutorialForMainMenu>();

        var canvas = Ui.Canvas("MainCanvas", 0, engine);
        // The canvas is drawn through the backdrop camera, not straight onto the screen, so it
        // needs WorldCamera set as well.
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        m.MainCanvas = canvas.GameObject;

        // The builders receive m while it is still being filled. Their click handlers read its
        // fields when pressed, so a handler may refer to a panel that is built further down.
        m.MainMenu = BuildMainMenu(canvas, m, daily);
        m.ModeSelection = BuildModeSelection(canvas, m);
        m.LevelSelection = BuildLevelSelection(canvas, m);
        m.Settings = BuildSettings(canvas, m);
        m.WeaponSelection = GunShopPanel.Build(canvas, m, camera);
        m.GunBoughtEffect = MenuEffects.GunBought;
        m.CoinBougth = MenuEffects.CoinsAdded;
        // Above the pages and below the dialogs, so a dialog's dim covers the bar and takes its presses.
        BuildTopBar(canvas, m);
        m.Quit = BuildQuit(canvas, m);
        m.TalentsPanel = TalentsPanel.Build(canvas, m, talents);
        var dailyPanel = DailyRewardPanel.Build(canvas, m, daily);
        // OpenExtra searches this list by object name, so the daily reward panel has to be in it
        // to be opened.
        m.ExtraPanels.Add(dailyPanel);
        m.ShopPanel = BuildShop(canvas, m);
        (m.RateusPanel, m.Thanks) = BuildRateUs(canvas, m);
        m.Congratulation = BuildCongratulation(canvas, m);
        m.LoaindPanel = BuildLoadingPanel(canvas, m);
        // Runs after the main, map and level pages, because it takes its targets from m.MainMenu,
        // m.ModeSelection and m.LevelButtons_Map4.
        BuildTutorial(engine, m, tutorial);

        // Panels stay active while they are built and wired, and are switched off together here.
        // MainMenu is left out on purpose as the opening page. A new panel must be added to this
        // list, or it will lie open over the menu at the start.
        foreach (var panel in new[] { m.ModeSelection, m.LevelSelection, m.Settings, m.Quit, m.WeaponSelection, m.TalentsPanel, dailyPanel, m.ShopPanel,
                     m.RateusPanel, m.Thanks, m.Congratulation, m.LoaindPanel })
            panel!.SetActive(false);
        RewardedAdsMenu.Build(m);
    }

    /// <summary>Seconds per unit of energy refilled.</summary>
    public const int EnergyRefillSeconds = 5 * 60;

    /// <summary>
    /// Makes the source on a child object, so the two sources can be told apart by name.
    /// PlayOnAwake is off, so a source stays silent until a script plays it.
    /// </summary>
    private static AudioSource AddSource(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name);
        go.Transform.SetParent(parent.Transform, false);
        var s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        return s;
    }

    // ---- the 3D backdrop ----

    private static Camera BuildBackdrop(GameEngine engine)
    {
        // Sets up light, ground, walls and cover first, bakes their shading, then adds two
        // soldiers and the orbiting camera. The returned camera is the scene's main one and
        // carries its only listener made here.
        var look = MapLooks.Menu;
        Environments.Lighting(engine, look);

        var set = new GameObject(engine, "Backdrop");
        Environments.Ground(set.Transform, new Vector3(0, 0, 0), new Vector2(60, 60), Materials.Get(Surfaces.Sand, look));
        Environments.Wall(set.Transform, new Vector3(-1.5f, 1.5f, 4f), new Vector3(9f, 3f, 0.5f), Materials.Get(Surfaces.Brick, look));
        Environments.Wall(set.Transform, new Vector3(3.2f, 1.5f, 0.5f), new Vector3(0.5f, 3f, 7.5f), Materials.Get(Surfaces.Brick, look, 1));
        Environments.Crates(set.Transform, new Vector3(1.6f, 0, 2.6f), 3);
        Environments.Sandbags(set.Transform, new Vector3(-2.2f, 0, 0.6f), 5);
        Environments.Barrel(set.Transform, new Vector3(2.5f, 0, -0.8f));
        // Baked before the two soldiers join the same parent, so the bake works on the fixed props
        // alone.
        Environments.BakeShading(set.Transform);

        var hero = SoldierFigure.Build(set.Transform, SoldierLook.Woodland, "Hero");
        hero.Transform.LocalPosition = new Vector3(0.2f, 0, 0.8f);
        // Both cover the front-left, three-quarters to the camera, so their rifles read in profile.
        hero.Transform.LocalRotation = VectorMath.Euler(0, 235f, 0);
        hero.PoseAim();
        var mate = SoldierFigure.Build(set.Transform, SoldierLook.Urban, "Teammate");
        mate.Transform.LocalPosition = new Vector3(-1.6f, 0, 1.8f);
        mate.Transform.LocalRotation = VectorMath.Euler(0, 215f, 0);
        mate.PoseKneel();

        var camGo = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        var orbit = camGo.AddComponent<OrbitCamera>();
        orbit.Target = new Vector3(-0.4f, 1.2f, 1.2f);
        orbit.Radius = 5.2f;
        orbit.Height = 0.5f;
        orbit.CentreYaw = 190f;
        orbit.YawRange = 14f;
        orbit.Speed = 0.035f;
        // Starts the camera where the orbit settings suggest: 0.5 up and 5.2 back from the target,
        // which is (-0.4, 1.7, -4). LookAt follows because it depends on the position.
        camGo.Transform.Position = orbit.Target + new Vector3(0, 0.5f, -5.2f);
        camGo.Transform.LookAt(orbit.Target);
        camGo.AddComponent<AudioListener>();
        return cam;
    }

    // ---- main menu and top bar ----

    private static GameObject BuildMainMenu(Canvas canvas, MenuMenuScript m, DailyRewardPoints daily)
    {
        var panel = Ui.Node(canvas, "MainMenu", UiPlace.Stretch());
        panel.GameObject.AddComponent<PanelTransition>();
        // Anchored from 62 percent of the width to the right edge, so it darkens the strip behind
        // the button column at different window widths. It takes no presses.
        var shade = Ui.Image(panel, "Shade", new UiPlace(new(0.62f, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), new Color(0.02f, 0.03f, 0.04f, 0.55f));
        shade.RaycastTarget = false;

        var title = MenuKit.Label(panel, "Title", "SQUADFIRE", UiPlace.Anchored(UiAnchor.TopLeft, new(80, 150), new(900, 150)), 140f, TextAnchor.MiddleLeft, MenuKit.Accent, true);
        title.Outline = true;
        title.OutlineWidth = 4f;
        MenuKit.Label(panel, "Subtitle", "SPECIAL OPS CAMPAIGN", UiPlace.Anchored(UiAnchor.TopLeft, new(88, 295), new(900, 60)), 44f, TextAnchor.MiddleLeft, bold: true).Outline = true;

        var progress = Ui.Image(panel, "Progress", UiPlace.Anchored(UiAnchor.BottomLeft, new(80, -80), new(520, 190)), MenuKit.Ink);
        progress.RaycastTarget = false;
        var (ring, percent) = MenuKit.CompletionRing(progress, "PercentageCircleMain", "PercentageMain", UiPlace.Anchored(UiAnchor.Left, new(25, 0), new(150, 150)), 40f);
        m.PercentageCircleMain = ring.GameObject;
        m.PercentageMain = percent;
        MenuKit.Label(progress, "ProgressLabel", "CAMPAIGN\nCOMPLETE", UiPlace.Anchored(UiAnchor.Left, new(200, 0), new(300, 130)), 40f, TextAnchor.MiddleLeft, bold: true);

        // Layout numbers for the button column: x is the inset from the right edge and y the
        // running top, which the code below moves down. PLAY starts at 190 and is 130 high; adding
        // 150 leaves a gap of 20, so the rows fall at 340, 458, 576 and 694, and the last pair at
        // 812.
        float x = -60, y = 190, w = 600, h = 100, gap = 118;
        var play = MenuKit.Button(panel, "CampaignButton", "PLAY", "play", Column(x, y, w, 130), MenuKit.Go,
            () => m.MenuButtonsWork("Campaign"), 64f);
        TutorialPointer(play, UiPlace.Anchored(UiAnchor.BottomLeft, new(60, 95), new(110, 110), new(0.5f, 1f)));
        y += 150;
        // Two rows below the first, 340 + 236 = 576, which is the top of DAILY REWARD. If the rows
        // below change order, this factor must change too, or the countdown will sit beside the
        // wrong button.
        var dailyY = y + 2 * gap;
        (string Name, string Label, string Icon, Color Color, Action Click)[] rows =
        [
            ("WeaponsAndUpgradesButton", "GUN SHOP", "gun", MenuKit.Steel, () => m.MenuButtonsWork("WeaponsAndUpgrades")),
            ("TalentsOpenButton", "TALENTS", "talent", MenuKit.Steel, () => m.MenuButtonsWork("TalentsOpen")),
            ("DailyRewardButton", "DAILY REWARD", "gift", MenuKit.Steel, () => OpenDaily(m, daily)),
            ("SettingsButton", "SETTINGS", "gear", MenuKit.Steel, () => m.MenuButtonsWork("Settings")),
        ];
        // Leaves y one gap below the last row, which is where the two half-width buttons go.
        foreach (var r in rows)
        {
            MenuKit.Button(panel, r.Name, r.Label, r.Icon, Column(x, y, w, h), r.Color, r.Click);
            y += gap;
        }
        // The pair shares one row: 290 + 20 + 290 makes the column's 600. This one is shifted 310
        // to the left, and QUIT keeps the right edge.
        MenuKit.Button(panel, "RateUsButton", "RATE US", "thumb", Column(x - 310, y, 290, h), MenuKit.Steel,
            () => { m.PlayClickSound(m.MenuClick); m.RateusPanel?.SetActive(true); }, 38f);
        MenuKit.Button(panel, "QuitButton", "QUIT", "quit", Column(x, y, 290, h), MenuKit.Danger,
            () => m.MenuButtonsWork("Quit"), 38f);
        // Places the countdown's right edge 24 to the left of the 600-wide column.
        BuildDailyCountdown(panel, daily, new Vector2(x - w - 24, dailyY));
        BuildCrossPromo(panel);
        // PLAY is named as the panel's first control, so keyboard or gamepad focus has a place to
        // begin.
        panel.GameObject.AddComponent<PanelFocus>().First = play;
        return panel.GameObject;
    }

    // The button column, given by its top-right corner in the 16:9 plan, stays on the right edge and centred from top to
    // bottom: a taller window (4:3) puts the room above and below it, not all under it.
    private static UiPlace Column(float x, float y, float width, float height) =>
        UiPlace.Anchored(UiAnchor.Right, new(x, y - ScreenInfo.ReferenceHeight / 2f), new(width, height), UiAnchor.TopRight);

    // The countdown to the next daily reward sits on the main menu, beside its button, so it is seen between claims.
    private static void BuildDailyCountdown(Component panel, DailyRewardPoints daily, Vector2 at)
    {
        // OpenDaily finds this object by the name "DailyCountdown" and plays its Shake, so the
        // name and that component belong together.
        var pill = Ui.Image(panel, "DailyCountdown", Column(at.X, at.Y, 360, 100), MenuKit.Ink);
        pill.RaycastTarget = false;
        pill.GameObject.AddComponent<Shake>();
        MenuKit.Label(pill, "Label", "NEXT REWARD", UiPlace.At(0, 8, 360, 36), 24f, color: MenuKit.Dim, bold: true);
        // Starts empty and is handed to the reward script as its display text; the caption above
        // it is fixed.
        daily.displayText = MenuKit.Label(pill, "Value", "", UiPlace.At(0, 42, 360, 50), 32f, color: MenuKit.Accent, bold: true);
    }

    // Due or complete, the panel opens; between claims the countdown shakes to say when.
    private static void OpenDaily(MenuMenuScript m, DailyRewardPoints daily)
    {
        // Picks between two answers to the same press. With a reward waiting, or the series
        // complete, the panel opens and OpenExtra plays the click. Otherwise the click is played
        // here and the countdown shakes.
        if (daily.canGetReward || daily.IsComplete)
        {
            OpenExtra(m, "DailyRewardPanel");
            return;
        }
        m.PlayClickSound(m.MenuClick);
        // A missing menu, countdown or Shake ends the chain quietly, and the press then gives just
        // the sound.
        m.MainMenu?.Transform.Find("DailyCountdown")?.GameObject.GetComponent<Shake>()?.Play();
    }

    private static void BuildCrossPromo(Component panel)
    {
        var icon = Ui.Image(panel, "CrossPromo", UiPlace.Anchored(UiAnchor.TopLeft, new(88, 400), new(150, 150)), Color.White);
        var promo = icon.GameObject.AddComponent<CrossPromo>();
        // A picture and a link are added together for each game, so the same index in both lists
        // means the same game. Keep the two calls in step.
        foreach (var game in CrossPromoGames.Load(panel.Engine.Platform, panel.Engine.Log))
        {
            promo.Icons.Add(PromoIcons.Paint(game));
            promo.IconURLs.Add(game.Url);
        }
        var button = icon.GameObject.AddComponent<Button>();
        // CrossPromo sits on a plain image, so the button, its tint target and its colours are
        // added by hand here, as on the map cards and level tiles.
        button.TargetGraphic = icon;
        button.Colors = MenuKit.Tints;
        button.OnClick.AddListener(promo.OpenCrossPromoLink);
        MenuKit.Label(icon, "Label", "MORE GAMES", UiPlace.Anchored(UiAnchor.Bottom, new(0, 44), new(240, 40), new(0.5f, 1f)), 26f, bold: true).Outline = true;
        MenuKit.Pressable(icon);
    }

    /// <summary>A hand pointing at a control for the menu tutorial, put first among the control's children and hidden.</summary>
    private static GameObject TutorialPointer(Component control, UiPlace place)
    {
        // Returns the pointer's object so that a caller can place it elsewhere among the children.
        // Moving it to the front shifts the control's other children up by one index, which
        // matters to code that finds children by position.
        var hand = MenuKit.Icon(control, "Pointer", "hand", place, MenuKit.Accent);
        hand.GameObject.AddComponent<Bob>().Direction = new Vector2(0f, 1f);
        hand.Transform.SetSiblingIndex(0);
        hand.GameObject.SetActive(false);
        return hand.GameObject;
    }

    private static void BuildTutorial(GameEngine engine, MenuMenuScript m, TutorialForMainMenu tutorial)
    {
        // Above the menu's canvas and below the coin shop's.
        var canvas = Ui.Canvas("TutorialCanvas", 3, engine);
        // Makes one dimmed, full-screen layer with a caption strip along the top. Each starts
        // hidden, and the three differ in name and caption alone.
        GameObject Layer(string name, string caption)
        {
            var layer = Ui.Panel(canvas, name, new Color(0.01f, 0.02f, 0.03f, 0.68f));
            // Over the top bar, opaque: the counters showing through ran into the caption.
            var strip = Ui.Image(layer, "CaptionStrip", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 96)), MenuKit.Strip with { A = 1f });
            strip.RaycastTarget = false;
            Ui.Image(strip, "Edge", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 5)), MenuKit.Accent).RaycastTarget = false;
            MenuKit.Icon(strip, "Icon", "hand", UiPlace.Anchored(UiAnchor.Left, new(40, 0), new(64, 64)), MenuKit.Accent);
            MenuKit.Label(strip, "Caption", caption, UiPlace.Stretch(), 50f, color: MenuKit.Accent, bold: true);
            layer.GameObject.SetActive(false);
            return layer.GameObject;
        }
        // The layers follow the path to the first mission: press PLAY, choose a map, choose a
        // level. Each is paired below with the button that completes its step.
        tutorial.canvasTutorialLayer1 = Layer("TutorialLayer1", "WELCOME, SOLDIER!  PRESS PLAY");
        tutorial.canvasTutorialLayer2 = Layer("TutorialLayer2", "START WITH THE DOCKYARD");
        tutorial.canvasTutorialLayer3 = Layer("TutorialLayer3", "YOUR FIRST MISSION: LEVEL 1");
        // Buttons are found by object name, so renaming "CampaignButton" or "Map4" where they are
        // built makes this lookup fail while the menu is being built.
        var play = m.MainMenu!.Transform.Find("CampaignButton")!.GameObject;
        var mode = m.ModeSelection!.Transform.Find("Map4")!.GameObject;
        // Entry 0 is level 1 of the Dockyard, the one tile that was given a pointer.
        var level = m.LevelButtons_Map4[0];
        tutorial.play1 = play;
        tutorial.mode1 = mode;
        tutorial.level1 = level;
        // These listeners are added to the ones the buttons already have, so one press both moves
        // the menu on and advances the tutorial.
        play.GetComponent<Button>()!.OnClick.AddListener(tutorial.OnClickCampain);
        mode.GetComponent<Button>()!.OnClick.AddListener(tutorial.OnClickMode);
        level.GetComponent<Button>()!.OnClick.AddListener(tutorial.OnClickLevel);
    }

    private static void OpenExtra(MenuMenuScript m, string name)
    {
        var panel = m.ExtraPanels.FirstOrDefault(p => p.Name == name);
        // An unknown name returns before the sound and before the main menu is hidden, so the
        // player is not left on an empty screen.
        if (panel == null) return;
        m.PlayClickSound(m.MenuClick);
        m.MainMenu?.SetActive(false);
        panel.SetActive(true);
    }

    private static void BuildTopBar(Canvas canvas, MenuMenuScript m)
    {
        var bar = Ui.Image(canvas, "TopBar", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 96)), MenuKit.Ink);
        bar.RaycastTarget = false;
        // A running left edge that the local functions share. Each box moves it on by its width
        // plus 22, so the order of the calls below is the order on screen: coins at 30, diamonds
        // at 302, health kits at 544, grenades at 756, energy at 968 and experience from 1320 to
        // 1570.
        float x = 30;
        RectTransform Box(string name, string icon, Color tint, float width)
        {
            var box = Ui.Image(bar, name, UiPlace.Anchored(UiAnchor.Left, new(x, 0), new(width, 70)), new Color(1, 1, 1, 0.07f));
            box.RaycastTarget = false;
            MenuKit.Icon(box, "Icon", icon, UiPlace.Anchored(UiAnchor.Left, new(10, 0), new(52, 52)), tint);
            x += width + 22;
            return box.RectTransform;
        }
        // Returns the value text rather than the box, because the callers attach the script that
        // fills it or store it in m. The text starts 74 in, past the icon, which ends at 62.
        Text Counter(string name, string icon, Color tint, float width) =>
            MenuKit.Label(Box(name, icon, tint, width), "Value", "0", UiPlace.Anchored(UiAnchor.Left, new(74, 0), new(width - 80, 60)), 40f, TextAnchor.MiddleLeft, bold: true);

        var coins = Counter("Coins", "coin", MenuKit.Accent, 250);
        // The coin counter is told which store key to read and which text to write; here the
        // script sits on the text it fills.
        var coinCounter = coins.GameObject.AddComponent<StoreCounter>();
        coinCounter.Key = Keys.ScoreCoins;
        coinCounter.Label = coins;
        Counter("Diamonds", "diamond", new Color(0.45f, 0.85f, 1f), 220).GameObject.AddComponent<SetXPAndDiamond>().ValueName = "DiamondText";
        m.MediText = Counter("HealthKits", "medkit", new Color(0.9f, 0.3f, 0.28f), 190);
        m.GrandeText = Counter("Grenades", "grenade", new Color(0.55f, 0.7f, 0.35f), 190);

        // Energy as seven bars: a dim slot for each, the bar itself shown while the unit is there.
        var energy = Box("EnergyBar", "energy", new Color(0.4f, 0.75f, 1f), 330);
        var bars = energy.GameObject.AddComponent<SetEnergy>();
        // Slots step by 36 and are 28 wide, so the seventh runs from 288 to 316 inside the
        // 330-wide box. A higher Max needs a wider box, since an eighth slot would end at 352.
        for (int i = 0; i < EnergyIncreament.Max; i++)
        {
            var slot = Ui.Image(energy, "Slot" + (i + 1), UiPlace.Anchored(UiAnchor.Left, new(72 + i * 36, 0), new(28, 44)), new Color(1, 1, 1, 0.1f));
            slot.RaycastTarget = false;
            var fill = Ui.Image(slot, "Bar", UiPlace.Stretch(), new Color(0.4f, 0.75f, 1f));
            fill.RaycastTarget = false;
            fill.GameObject.SetActive(false);
            // Bars are added from left to right, so index 0 is the first unit of energy. They
            // start hidden, and the dim slots stay visible behind them.
            bars.EnergyBars.Add(fill.GameObject);
        }
        Counter("Experience", "medal", MenuKit.Accent, 250).GameObject.AddComponent<SetXPAndDiamond>().ValueName = "XPText";

        MenuKit.Button(bar, "ShopButton", "COINS", "cart", UiPlace.Anchored(UiAnchor.Right, new(-30, 0), new(250, 72)), MenuKit.Accent,
            () => m.MenuButtonsWork("Shop"), 34f);
    }

    // ---- maps and levels ----

    private static GameObject BuildModeSelection(Canvas canvas, MenuMenuScript m)
    {
        var panel = MenuKit.Panel(canvas, "ModeSelection", new Color(0.03f, 0.04f, 0.05f, 0.72f));
        // The back button goes through the same handler as the cards: 1 to 4 are maps, and 5 means
        // back.
        MenuKit.Header(panel, "SELECT MAP", () => m.ModeSelectionButtonsWork(5), "ModeBackButton");
        // Holds the cards of maps 1 to 3, which carry a lock. Map 4 is open from the start and has
        // no place here.
        var modeButtons = new GameObject?[3];
        Button? first = null;
        for (int i = 0; i < Cards.Length; i++)
        {
            var (map, title, blurb, tint) = Cards[i];
            // Cards are 400 wide and step by 440, so four of them start at 90, 530, 970 and 1410
            // with gaps of 40. A fifth would start at 1850.
            var place = MenuKit.Band(90 + i * 440, 270, 400, 700);
            var card = Ui.Image(panel, "Map" + map, place, tint);
            var button = card.GameObject.AddComponent<Button>();
            button.TargetGraphic = card;
            button.Colors = MenuKit.Tints;
            int n = map;
            button.OnClick.AddListener(() => m.ModeSelectionButtonsWork(n));
            // The first card built, the Dockyard, gets the focus when the page opens. Its button
            // is not disabled below, so the focus lands on something that can be pressed.
            first ??= button;

            // child 0: the card's face; child 1: the lock overlay
            var art = Ui.Node(card, "Art", UiPlace.Stretch());
            var sky = Ui.Image(art, "Picture", UiPlace.Anchored(UiAnchor.Top, new(0, 20), new(360, 260)), Color.White, MapPicture(map, tint));
            sky.RaycastTarget = false;
            MenuKit.Label(art, "Name", title, UiPlace.Anchored(UiAnchor.Top, new(0, 300), new(380, 60)), 46f, bold: true);
            MenuKit.Label(art, "Blurb", blurb, UiPlace.Anchored(UiAnchor.Top, new(0, 360), new(360, 80)), 26f, color: new Color(0.85f, 0.85f, 0.8f));
            var (ring, pct) = MenuKit.CompletionRing(art, PercentageCircleName(map), PercentageName(map), UiPlace.Anchored(UiAnchor.Bottom, new(0, -60), new(170, 170)), 40f);
            // Stores the ring and the text in the fields that belong to this map, using the same
            // numbering as the names given to them one line earlier.
            AssignCompletion(m, map, ring, pct);

            if (map != 4)
            {
                // Map n goes into slot n - 1. The cards are visited in the order 4, 3, 2, 1, so
                // the slot has to be computed; appending would leave the list reversed.
                int slot = map - 1;
                // Locked cards start disabled, and nothing in this builder enables them. The
                // overlay from BuildCardLock carries its own button, so a press on a locked card
                // still gets an answer.
                button.Interactable = false;
                modeButtons[slot] = card.GameObject;
                BuildCardLock(card, m, map);
            }
            else TutorialPointer(card, UiPlace.Anchored(UiAnchor.BottomRight, new(-14, -14), new(110, 110)));
            card.GameObject.AddComponent<Shake>();
            MenuKit.Pressable(card);
        }
        // The three slots are filled by now because Cards holds maps 1, 2 and 3, so the
        // null-forgiving conversion has nothing null to pass on.
        m.ModeButtons = modeButtons.Select(b => b!).ToList();
        panel.GameObject.AddComponent<PanelFocus>().First = first;
        return panel.GameObject;
    }

    // Child 1 of a locked card: veils over the picture and the lower half that leave the map's name readable, the
    // padlock, and what opens the map. A press records the card for the unlock video and shakes it.
    private static void BuildCardLock(Image card, MenuMenuScript m, int map)
    {
        // The overlay itself is fully transparent: it is there to catch presses over the whole
        // card, while the two veils inside it do the darkening and let presses through.
        var lockOverlay = Ui.Image(card, "Lock", UiPlace.Stretch(), new Color(0f, 0f, 0f, 0f));
        var lockButton = lockOverlay.GameObject.AddComponent<Button>();
        lockButton.TargetGraphic = lockOverlay;
        var veil = new Color(0.03f, 0.035f, 0.045f, 0.8f);
        var picture = Ui.Image(lockOverlay, "PictureVeil", UiPlace.Anchored(UiAnchor.Top, new(0, 20), new(360, 260)), veil);
        picture.RaycastTarget = false;
        MenuKit.Icon(picture, "LockIcon", "lock", UiPlace.Centered(120, 120), MenuKit.Accent);
        var info = Ui.Image(lockOverlay, "InfoVeil", new UiPlace(new(0, 0), new(1, 1), new(0.5f, 1f), Vector2.Zero, new(0, -360)), new Color(0.05f, 0.055f, 0.065f));
        info.RaycastTarget = false;
        MenuKit.Label(info, "LockText", "LOCKED", UiPlace.Anchored(UiAnchor.Top, new(0, 40), new(360, 60)), 48f, color: MenuKit.Accent, bold: true);
        // The hint names the card just before this one in Cards: for map 3 that is DOCKYARD, for
        // map 1 BASEMENT. The first card has none before it, so this method must not be called for
        // map 4.
        var before = Cards[Array.FindIndex(Cards, c => c.Map == map) - 1].Title;
        MenuKit.Label(info, "LockHint", $"Clear 5 levels of\n{before}", UiPlace.Anchored(UiAnchor.Top, new(0, 115), new(360, 90)), 30f);
        int click = map;
        var shake = card.GameObject;
        // Shake is looked up at the moment of the press because the caller adds it to the card
        // after this method returns.
        lockButton.OnClick.AddListener(() =>
        {
            m.LockClick(click);
            m.PlayClickSound(m.MenuClick);
            shake.GetComponent<Shake>()?.Play();
        });
        MenuKit.Pressable(lockOverlay);
    }

    /// <summary>
    /// The numbering skips 3: map 3 uses the names ending in 4, and map 4 those ending in 5. The
    /// two name methods and AssignCompletion follow the same table and must be changed together.
    /// </summary>
    private static string PercentageName(int map) => map switch { 1 => "Percentage1", 2 => "Percentage2", 3 => "Percentage4", _ => "Percentage5" };
    private static string PercentageCircleName(int map) => map switch { 1 => "PercentageCircle1", 2 => "PercentageCircle2", 3 => "PercentageCircle4", _ => "PercentageCircle5" };

    private static void AssignCompletion(MenuMenuScript m, int map, Image ring, Text pct)
    {
        // Links a map to its pair of fields in m. The default case is map 4, so another number
        // would overwrite the Dockyard's ring.
        switch (map)
        {
            case 1: m.PercentageCircle1 = ring.GameObject; m.Percentage1 = pct; break;
            case 2: m.PercentageCircle2 = ring.GameObject; m.Percentage2 = pct; break;
            case 3: m.PercentageCircle4 = ring.GameObject; m.Percentage4 = pct; break;
            default: m.PercentageCircle5 = ring.GameObject; m.Percentage5 = pct; break;
        }
    }

    /// <summary>A small painted view of a map for its card: sky, a skyline and ground in the map's colours.</summary>
    private static Texture2D MapPicture(int map, Color tint)
    {
        var sky = map switch { 4 => SkyLooks.Overcast, 3 => SkyLooks.Noon, 2 => SkyLooks.Night, _ => SkyLooks.Dusk };
        const int w = 180, h = 130;
        var t = new Texture2D(w, h, "map" + map) { Repeat = false };
        // The seed depends on the map number alone, so the map card and the level page, which both
        // paint the picture afresh, show the same skyline.
        var rng = new System.Random(map * 7);
        var heights = new int[w];
        int block = 0, height = 0;
        for (int x = 0; x < w; x++)
        {
            // Starts a new building when the last one runs out. The test comes before the
            // decrement, so a drawn width of 8 covers 9 columns. Next leaves out its upper bound:
            // the drawn widths are 8 to 25 and the heights 18 to 59.
            if (block-- <= 0)
            {
                block = rng.Next(8, 26);
                height = rng.Next(18, 60);
            }
            heights[x] = height;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Row 0 is the top of the sky and v grows downwards. The tests run from the bottom
                // up: the last 25 rows are ground, the rows above it up to the column's height are
                // building, and the rest is sky. The order counts, because the building test is
                // true for ground rows as well.
                float v = y / (float)h;
                Color c;
                if (y > h - 26) c = Color.Lerp(tint * 0.7f, Color.Black, (y - (h - 26)) / 40f) with { A = 1 };
                else if (y > h - 26 - heights[x]) c = Color.Lerp(tint * 0.45f, Color.Black, 0.35f) with { A = 1 };
                else c = Color.Lerp(sky.TopColor, sky.HorizonColor, v * 1.2f) with { A = 1 };
                // Four bytes per pixel, stored row by row: with a width of 180, the pixel at x 2,
                // y 1 starts at (180 + 2) * 4 = 728. Alpha is written as a full 255.
                int i = (y * w + x) * 4;
                t.Pixels[i] = c.R8; t.Pixels[i + 1] = c.G8; t.Pixels[i + 2] = c.B8; t.Pixels[i + 3] = 255;
            }
        // The pixels were written straight into the array, so the texture has to be told that its
        // content is new.
        t.MarkChanged();
        return t;
    }

    private static GameObject BuildLevelSelection(Canvas canvas, MenuMenuScript m)
    {
        var panel = MenuKit.Panel(canvas, "LevelSelection", new Color(0.03f, 0.04f, 0.05f, 0.78f));
        MenuKit.Header(panel, "SELECT LEVEL", () => m.LevelSelectionButtonWork("Back"), "LevelBackButton", titleLeft: true);

        // The map tabs switch pages as the map screen does; a locked map's tab carries a lock and shakes when pressed.
        var glows = new List<GameObject>();
        // Tabs are placed from the right edge: map 4 at -40 and map 1 at -790. At 238 wide with a
        // step of 250, they stand 12 apart in the order 1 to 4.
        for (int map = 1; map <= 4; map++)
        {
            var tab = Ui.Image(panel, "MapTab" + map, UiPlace.Anchored(UiAnchor.TopRight, new(-40 - (4 - map) * 250, 140), new(238, 70)), MenuKit.Steel);
            var button = tab.GameObject.AddComponent<Button>();
            button.TargetGraphic = tab;
            button.Colors = MenuKit.Tints;
            var glow = Ui.Image(tab, "Glow", UiPlace.Stretch(), MenuKit.Accent);
            glow.RaycastTarget = false;
            glow.GameObject.SetActive(false);
            // Added in map order, so map n's glow is at index n - 1, the same index its page has
            // in the list of pages.
            glows.Add(glow.GameObject);
            MenuKit.Label(tab, "Name", Cards.First(c => c.Map == map).Title, new UiPlace(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-10, 0), new(-24, 0)), 23f, bold: true);
            var lockIcon = MenuKit.Icon(tab, "Lock", "lock", UiPlace.Anchored(UiAnchor.Right, new(-6, 0), new(24, 24)), MenuKit.Dim);
            tab.GameObject.AddComponent<Shake>();
            var mapTab = tab.GameObject.AddComponent<MapTab>();
            mapTab.Menu = m;
            mapTab.Map = map;
            mapTab.LockIcon = lockIcon.GameObject;
            // The tab decides for itself what a press does, so it needs the menu, its map number
            // and its lock icon set first.
            button.OnClick.AddListener(mapTab.Pressed);
            MenuKit.Pressable(tab);
        }
        m.ModesGlow = glows;

        var pages = new List<GameObject>();
        var lists = new Dictionary<int, List<GameObject>>();
        // Builds one hidden page per map, with a side panel about the map and a grid of level
        // tiles. The buttons are kept per map in lists, so they can be handed to the separate
        // fields below.
        for (int map = 1; map <= 4; map++)
        {
            // The page's layout stays on the screen's centre at any window shape; the map tabs keep to the header.
            var page = Ui.Node(panel, "LevelMap" + map, UiPlace.Centered(ScreenInfo.ReferenceWidth, ScreenInfo.ReferenceHeight));
            var card = Cards.First(c => c.Map == map);
            var side = Ui.Image(page, "MapInfo", UiPlace.Anchored(UiAnchor.TopLeft, new(60, 260), new(470, 740)), MenuKit.Ink);
            side.RaycastTarget = false;
            var pic = Ui.Image(side, "Picture", UiPlace.Anchored(UiAnchor.Top, new(0, 25), new(420, 300)), Color.White, MapPicture(map, card.Tint));
            pic.RaycastTarget = false;
            MenuKit.Label(side, "Name", card.Title, UiPlace.Anchored(UiAnchor.Top, new(0, 345), new(440, 70)), 54f, bold: true);
            MenuKit.Label(side, "Blurb", card.Blurb, UiPlace.Anchored(UiAnchor.Top, new(0, 420), new(420, 90)), 30f, color: new Color(0.85f, 0.85f, 0.8f));
            // Clear of the "+1 LEVEL" video button along the panel's foot.
            MenuKit.Label(side, "Hint", "25 levels: each one\ncleared opens the next", UiPlace.Anchored(UiAnchor.Top, new(0, 515), new(420, 90)), 28f, color: MenuKit.Dim);

            var buttons = new List<GameObject>();
            for (int i = 0; i < Maps.LevelCount; i++)
            {
                // Five tiles to a row: i = 7 gives column 2, row 1, and so the position (1140,
                // 414). The 25 levels make five rows.
                int col = i % 5, row = i / 5;
                // The first level of the first map carries the menu tutorial's pointer as its child 3.
                buttons.Add(BuildLevelButton(page, m, i, new Vector2(640 + col * 250, 262 + row * 152), pointer: map == 4 && i == 0));
            }
            pages.Add(page.GameObject);
            lists[map] = buttons;
            // Level 1 takes the focus on its page.
            page.GameObject.AddComponent<PanelFocus>().First = buttons[0].GetComponent<Button>();
            page.GameObject.SetActive(false);
        }
        m.LevelMapsForLevelSelection = pages;
        // The first two field names are crossed: LevelButtons_Map2 holds map 1's tiles and
        // LevelButtons_Map1 holds map 2's. The key used with lists is the real map number, so go
        // by that when reading or changing these lines.
        m.LevelButtons_Map2 = lists[1];
        m.LevelButtons_Map1 = lists[2];
        m.LevelButtons_Map3 = lists[3];
        m.LevelButtons_Map4 = lists[4];
        return panel.GameObject;
    }

    // Children by position: 0 open face (with its animation and "play" ribbon), 1 number, 2 lock, 3 the marker of the
    // first locked level (inside the tile, along its top), or the tutorial's pointer.
    private static GameObject BuildLevelButton(Component page, MenuMenuScript m, int index, Vector2 topLeft, bool pointer)
    {
        // Builds a tile in its locked state: not pressable, the open face hidden, the number dim
        // and the padlock visible. Since code elsewhere may address the children by position, new
        // ones belong after the existing four.
        const float w = 220f, h = 132f;
        var bg = Ui.Image(page, "Level" + (index + 1), UiPlace.At(topLeft.X, topLeft.Y, w, h), MenuKit.Locked);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.Colors = MenuKit.Tints;
        button.Interactable = false;
        // Passes the index counted from 0, while the object's name and the number shown count from
        // 1. The index is a parameter of this call, so each tile keeps its own value.
        button.OnClick.AddListener(() => m.SelectLevel(index));

        var face = Ui.Image(bg, "Open", UiPlace.Stretch(4), MenuKit.Steel);
        face.RaycastTarget = false;
        var edge = Ui.Image(face, "Edge", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 8)), MenuKit.Accent);
        edge.RaycastTarget = false;
        // The highest open level, the one that pulses, reads as the next to play.
        var next = Ui.Image(face, "NextToPlay", UiPlace.Stretch(), MenuKit.Go);
        next.RaycastTarget = false;
        var ribbon = Ui.Image(next, "Ribbon", UiPlace.Anchored(UiAnchor.TopLeft, new(0, 0), new(118, 34)), MenuKit.Accent);
        ribbon.RaycastTarget = false;
        MenuKit.Icon(ribbon, "Icon", "play", UiPlace.Anchored(UiAnchor.Left, new(8, 0), new(22, 22)), Color.Black);
        MenuKit.Label(ribbon, "Text", "PLAY", UiPlace.Anchored(UiAnchor.Left, new(34, 0), new(80, 34)), 24f, TextAnchor.MiddleLeft, Color.Black, true);
        next.GameObject.SetActive(false);
        // The pulse sits on the face and gets the "next to play" layer as its badge. It is added
        // switched off, and the face is hidden below, so a fresh tile shows neither.
        var pulse = face.GameObject.AddComponent<PulseAnimation>();
        pulse.Badge = next.GameObject;
        pulse.Enabled = false;
        face.GameObject.SetActive(false);

        // Added after the face, so the number is child 1 and lies over it when the tile opens.
        MenuKit.Label(bg, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiPlace.Stretch(), 64f,
            color: new Color(0.45f, 0.46f, 0.48f), bold: true);
        MenuKit.Icon(bg, "Lock", "lock", UiPlace.Anchored(UiAnchor.BottomRight, new(-10, -10), new(44, 44)), MenuKit.Dim);
        // On the tile's right edge, over the gap between the tiles: below its middle it hid the number of level 6.
        if (pointer) TutorialPointer(bg, UiPlace.Anchored(UiAnchor.BottomRight, new(-5, -34), new(110, 110), new(0.5f, 0f))).Transform.SetSiblingIndex(3);
        else
        {
            // Becomes child 3, the place the pointer takes on level 1 of the Dockyard. That tile
            // therefore has no marker, and code that uses child 3 meets a different object there.
            var marker = Ui.Image(bg, "Marker", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 34)), MenuKit.Accent with { A = 0.9f });
            marker.RaycastTarget = false;
            MenuKit.Label(marker, "Text", "OPENS NEXT", UiPlace.Stretch(), 22f, color: Color.Black, bold: true);
            marker.GameObject.SetActive(false);
        }
        MenuKit.Pressable(bg);
        return bg.GameObject;
    }

    private static GameObject BuildLoadingPanel(Canvas canvas, MenuMenuScript m)
    {
        // The shared loading panel returns its fill image too, and the menu script keeps that
        // object to show progress.
        var (panel, fill) = MenuKit.LoadingPanel(canvas, "LoaindPanel", "DEPLOYING",
            "Tip: take cover behind crates and let your teammate draw fire.", 1400);
        m.LoadingBarInner = fill.GameObject;
        return panel.GameObject;
    }

    // ---- settings, quit, shops, rate us ----

    private static GameObject BuildSettings(Canvas canvas, MenuMenuScript m)
    {
        var panel = MenuKit.Panel(canvas, "Settings", new Color(0.03f, 0.04f, 0.05f, 0.8f));
        MenuKit.Header(panel, "SETTINGS", () => m.SettingsButtonWork("Back"), "SettingsBackButton");
        // Controls, view, display, accessibility and sound levels: the full settings screen over the menu.
        MenuKit.Button(panel, "AllSettingsButton", "ALL SETTINGS", "gear", UiPlace.Anchored(UiAnchor.TopRight, new(-40, 135), new(380, 80)), MenuKit.Accent, () =>
        {
            m.PlayClickSound(m.SettingClick);
            SettingsMenu.Open(m.Engine);
        }, 34f);
        var box = Ui.Image(panel, "Box", UiPlace.Centered(1000, 620, 0, 60), MenuKit.PanelBg);
        box.RaycastTarget = false;

        MenuKit.Icon(box, "MusicIcon", "music", UiPlace.Anchored(UiAnchor.TopLeft, new(60, 60), new(70, 70)));
        MenuKit.Label(box, "MusicLabel", "MUSIC", UiPlace.Anchored(UiAnchor.TopLeft, new(160, 55), new(400, 80)), 48f, TextAnchor.MiddleLeft, bold: true);
        // ON and OFF are two buttons in the same spot. The caption gives the present state and the
        // press asks for the other one, so the ON button sends "MusicOff". Sound works the same
        // way below.
        var musicOn = MenuKit.Button(box, "MusicOnButton", "ON", null, UiPlace.Anchored(UiAnchor.TopRight, new(-60, 55), new(260, 86)), MenuKit.Go,
            () => m.SettingsButtonWork("MusicOff"));
        var musicOff = MenuKit.Button(box, "MusicOffButton", "OFF", null, UiPlace.Anchored(UiAnchor.TopRight, new(-60, 55), new(260, 86)), MenuKit.Danger,
            () => m.SettingsButtonWork("MusicOn"));
        m.MusicOnButton = musicOn.GameObject;
        m.MusicOffButton = musicOff.GameObject;

        MenuKit.Icon(box, "SoundIcon", "speaker", UiPlace.Anchored(UiAnchor.TopLeft, new(60, 185), new(70, 70)));
        MenuKit.Label(box, "SoundLabel", "SOUND", UiPlace.Anchored(UiAnchor.TopLeft, new(160, 180), new(400, 80)), 48f, TextAnchor.MiddleLeft, bold: true);
        var soundOn = MenuKit.Button(box, "SoundOnButton", "ON", null, UiPlace.Anchored(UiAnchor.TopRight, new(-60, 180), new(260, 86)), MenuKit.Go,
            () => m.SettingsButtonWork("SoundOff"));
        var soundOff = MenuKit.Button(box, "SoundOffButton", "OFF", null, UiPlace.Anchored(UiAnchor.TopRight, new(-60, 180), new(260, 86)), MenuKit.Danger,
            () => m.SettingsButtonWork("SoundOn"));
        m.SoundOnButton = soundOn.GameObject;
        m.SoundOffButton = soundOff.GameObject;
        // The OFF versions start hidden because each covers its ON twin exactly; one of each pair
        // should be active at a time.
        musicOff.GameObject.SetActive(false);
        soundOff.GameObject.SetActive(false);

        MenuKit.Label(box, "SensitivityLabel", "LOOK SENSITIVITY", UiPlace.Anchored(UiAnchor.TopLeft, new(60, 305), new(600, 70)), 40f, TextAnchor.MiddleLeft, bold: true);
        var slider = Ui.Slider(box, "SensitivitySlider", UiPlace.Anchored(UiAnchor.TopLeft, new(60, 385), new(880, 50)), 0.5f, 5f, 2.15f);
        // The listener drops the value it is passed, so the menu script gets the slider itself on
        // the next line. The start value of 2.15 is given at creation, before the listener exists,
        // so building the page does not count as a change.
        slider.OnValueChanged.AddListener(_ => m.SetSensitiyvity());
        m.SensitivitySlider = slider;

        MenuKit.Button(box, "PrivacyButton", "PRIVACY", "link", UiPlace.Anchored(UiAnchor.BottomLeft, new(60, -40), new(420, 84)), MenuKit.Steel,
            () => m.OpenHyperLinks(GameConfig.PrivacyPolicyUrl), 36f);
        MenuKit.Button(box, "CommunityButton", "COMMUNITY", "link", UiPlace.Anchored(UiAnchor.BottomRight, new(-60, -40), new(420, 84)), MenuKit.Steel,
            () => m.OpenHyperLinks(GameConfig.CommunityUrl), 36f);
        // Focus starts on the music ON button, which is the visible one of its pair when the page
        // is built.
        panel.GameObject.AddComponent<PanelFocus>().First = musicOn;
        return panel.GameObject;
    }

    private static GameObject BuildQuit(Canvas canvas, MenuMenuScript m)
    {
        // The panel covers the whole canvas with a dim layer, and the dialog box is its child. The
        // two answers go to MenuButtonsWork as "QuitNo" and "QuitYes".
        var panel = MenuKit.Panel(canvas, "Quit", new Color(0.02f, 0.02f, 0.03f, 0.75f));
        var box = Ui.Image(panel, "Box", UiPlace.Centered(900, 440), MenuKit.PanelBg);
        MenuKit.Label(box, "Title", "LEAVE THE BATTLEFIELD?", UiPlace.Anchored(UiAnchor.Top, new(0, 50), new(860, 90)), 56f, bold: true);
        MenuKit.Label(box, "Body", "Your progress is saved.", UiPlace.Anchored(UiAnchor.Top, new(0, 150), new(860, 60)), 36f, color: MenuKit.Dim);
        var no = MenuKit.Button(box, "QuitNoButton", "STAY", "back", UiPlace.Anchored(UiAnchor.BottomLeft, new(60, -50), new(360, 100)), MenuKit.Go,
            () => m.MenuButtonsWork("QuitNo"));
        MenuKit.Button(box, "QuitYesButton", "QUIT", "quit", UiPlace.Anchored(UiAnchor.BottomRight, new(-60, -50), new(360, 100)), MenuKit.Danger,
            () => m.MenuButtonsWork("QuitYes"));
        // STAY gets the focus, so a hasty confirm does not leave the game.
        panel.GameObject.AddComponent<PanelFocus>().First = no;
        return panel.GameObject;
    }

    private static GameObject BuildCongratulation(Canvas canvas, MenuMenuScript m)
    {
        // Declared before the dialog because the close handler needs a name for a panel that does
        // not exist yet. The handler captures the variable, not its value, so by the time of a
        // press it finds the object assigned below.
        GameObject? go = null;
        var (panel, box, _) = MenuKit.Dialog(canvas, "Congratulation", "CONGRATULATIONS!", "star", new Vector2(1000, 520),
            () => go!.SetActive(false), "CongratulationCloseButton");
        go = panel.GameObject;
        MenuKit.Icon(box, "Icon", "gift", UiPlace.Centered(170, 170, 0, -40), MenuKit.Accent);
        MenuKit.Label(box, "Body", "Your reward has been added.", UiPlace.Centered(900, 60, 0, 90), 38f);
        var ok = MenuKit.Button(box, "CongratulationOkButton", "OK", "check", UiPlace.Anchored(UiAnchor.Bottom, new(0, -36), new(320, 96)), MenuKit.Go,
            () => go.SetActive(false));
        go.AddComponent<PanelFocus>().First = ok;
        return go;
    }

    private static GameObject BuildShop(Canvas canvas, MenuMenuScript m)
    {
        var (panel, box, close) = MenuKit.Dialog(canvas, "ShopPanel", "COIN SHOP", "coin", new Vector2(1300, 640),
            () => m.MenuButtonsWork("ShopClose"), "ShopCloseButton");
        MenuKit.Label(box, "Body", "Coins pay for guns and ranks. Every level you clear pays coins; so does the daily reward.",
            UiPlace.At(60, 130, 1180, 50), 30f, TextAnchor.MiddleLeft, MenuKit.Dim);
        // The coin offers go here.
        Ui.Node(box, "Offers", UiPlace.At(60, 200, 1180, 400));
        // The coin shop lies over whatever is open, so its canvas layer draws above the menu's.
        var layer = panel.GameObject.AddComponent<Canvas>();
        // With order 5 the shop also lies above the tutorial's canvas, which is made with 3.
        layer.SortingOrder = 5;
        // The close button gets the focus, as the dialog makes no other button here.
        panel.GameObject.AddComponent<PanelFocus>().First = close;
        return panel.GameObject;
    }

    private static (GameObject Rate, GameObject Thanks) BuildRateUs(Canvas canvas, MenuMenuScript m)
    {
        // Builds two panels that work together: the stars, and the thanks layer over them. Both
        // are returned because the caller stores and hides them separately.
        var panel = MenuKit.Panel(canvas, "RateusPanel", new Color(0.02f, 0.02f, 0.03f, 0.75f));
        var box = Ui.Image(panel, "Box", UiPlace.Centered(1000, 640), MenuKit.PanelBg);
        MenuKit.Label(box, "Title", "ENJOYING SQUADFIRE?", UiPlace.Anchored(UiAnchor.Top, new(0, 40), new(960, 90)), 58f, bold: true);
        MenuKit.Label(box, "Body", "Tap a star to rate the game.", UiPlace.Anchored(UiAnchor.Top, new(0, 130), new(960, 60)), 34f, color: MenuKit.Dim);
        var stars = new List<GameObject>();
        Button? first = null;
        for (int i = 0; i < 5; i++)
        {
            // Five stars of 140 step by 170 from -340 to 340, which centres the row and leaves 30
            // between them.
            var slot = Ui.Image(box, "Star" + (i + 1), UiPlace.Anchored(UiAnchor.Top, new(-340 + i * 170, 220), new(140, 140)), new Color(0.3f, 0.32f, 0.35f), Icons.Get("star"));
            var b = slot.GameObject.AddComponent<Button>();
            b.TargetGraphic = slot;
            b.Colors = MenuKit.Tints;
            // The copy is needed: a for loop has one shared i, so handlers that captured it would
            // each pass 5. With the copy, the stars pass 0 to 4.
            int index = i;
            b.OnClick.AddListener(() => m.RateusLogic(index));
            first ??= b;
            // A gold star lies over each grey one and is collected in order, so entry 2 belongs to
            // the third star. They are left active here, so which ones show depends on the menu
            // script.
            var gold = MenuKit.Icon(slot, "GoldStar", "star", UiPlace.Stretch(), MenuKit.Accent);
            MenuKit.Pressable(slot);
            stars.Add(gold.GameObject);
        }
        m.GoldStar = stars;
        // LATER just closes this panel and sends no rating.
        MenuKit.Button(box, "RateLaterButton", "LATER", "close", UiPlace.Anchored(UiAnchor.Bottom, new(0, -30), new(300, 86)), MenuKit.Steel,
            () => { m.PlayClickSound(m.BackButtonClick); panel.GameObject.SetActive(false); }, 36f);
        panel.GameObject.AddComponent<PanelFocus>().First = first;

        // The thanks lie under the stars, which stay lit: a clear layer takes the presses, only its strip is drawn.
        var thanks = MenuKit.Panel(canvas, "Thanks", new Color(0f, 0f, 0f, 0f));
        var tbox = Ui.Image(thanks, "Box", UiPlace.Centered(940, 240, 0, 180), MenuKit.Strip);
        Ui.Image(tbox, "Edge", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 5)), MenuKit.Accent).RaycastTarget = false;
        MenuKit.Label(tbox, "Title", "THANK YOU!", UiPlace.At(40, 30, 560, 80), 60f, TextAnchor.MiddleLeft, MenuKit.Accent, true);
        MenuKit.Label(tbox, "Body", "Your feedback helps us\nimprove the game.", UiPlace.At(40, 120, 560, 90), 32f, TextAnchor.MiddleLeft);
        var ok = MenuKit.Button(tbox, "ThanksOkButton", "OK", "check", UiPlace.Anchored(UiAnchor.Right, new(-40, 0), new(280, 100)), MenuKit.Go, () =>
        {
            // Lets the menu script act on the thanks before both panels close. Closing the thanks
            // alone would uncover the stars again.
            m.ThanksFunction();
            thanks.GameObject.SetActive(false);
            panel.GameObject.SetActive(false);
        });
        thanks.GameObject.AddComponent<PanelFocus>().First = ok;
        return (panel.GameObject, thanks.GameObject);
    }
}
