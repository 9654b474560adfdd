/*
 * Brings up the game's screens one by one and has ScreenShapes look for layout faults at a set of
 * window shapes. Most tests load a menu, mission or scene world, switch on the wanted panel, let
 * time pass so that it settles, and then call AssertAnchored. The later tests set one window size
 * themselves and compare rectangles directly, for the settings rows, the touch preview, the sniper
 * scope and the consent picture. Rectangles are in reference units, with Y growing downwards.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Menu;
using Squadfire.Game.Tests.Mission;
using Squadfire.Kits.AdsSdk;

namespace Squadfire.Game.Tests.Layout;

/// <summary>
/// Every screen of the game in 4:3, 16:10, 16:9 and 21:9 windows: backdrops cover the window, what hugs an edge or a
/// corner keeps its gap, centred panels stay centred, and nothing leaves the window.
/// </summary>
[Collection(GameWorldCollection.Name)]
public sealed class ScreenAnchoringTests
{
    // Rows of equal cards that sit together in the middle of a wider window instead of spreading to its edges, and the
    // settings pages' lists, which show more rows in a taller window.
    private static readonly string[] Grouped = ["MainCanvas/ModeSelection/Map", "Settings Screen/Window/Tab ", "Settings Screen/Window/Page "];

    /// <summary>
    /// Faults from all the shapes are gathered before the test fails, so one run shows whether a
    /// panel breaks in one shape or in several. The message is cut to the first 20. ToList makes
    /// the measuring happen once, although the result is used twice.
    /// </summary>
    private static void AssertAnchored(GameEngine engine, string screen)
    {
        var faults = ScreenShapes.Windows.SelectMany(s => ScreenShapes.Faults(engine, s.Width, s.Height, Grouped)).ToList();
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// The names are compared as plain strings with the children of MainCanvas, so the spelling
    /// here has to match the object's name exactly.
    /// </summary>
    public static TheoryData<string> MenuPanels => new()
    {
        "MainMenu", "ModeSelection", "LevelSelection", "Settings", "WeaponSelection", "Quit", "TalentsPanel", "DailyRewardPanel",
        "ShopPanel", "RateusPanel", "Thanks", "Congratulation", "LoaindPanel",
    };

    [Theory]
    [MemberData(nameof(MenuPanels))]
    public void A_menu_page_keeps_its_anchors_at_every_window_shape(string panel)
    {
        using var w = MenuFixture.Menu(MenuFixture.Settled);
        var main = w.Object("MainCanvas").Transform;
        // Leaves the named page and the top bar on and turns the other children off, so that
        // faults cannot come from a page lying behind.
        for (int i = 0; i < main.ChildCount; i++)
        {
            var p = main.GetChild(i).GameObject;
            if (p.Name != "TopBar") p.SetActive(p.Name == panel);
        }
        w.Advance(1.5f);
        AssertAnchored(w.Engine, panel);
        // Level selection holds four maps that share the page, so it goes on to show and measure
        // them one at a time.
        if (panel != "LevelSelection") return;
        for (int map = 1; map <= 4; map++)
        {
            for (int j = 1; j <= 4; j++) w.Object("MainCanvas/LevelSelection/LevelMap" + j).SetActive(map == j);
            w.Advance(0.5f);
            AssertAnchored(w.Engine, "LevelMap" + map);
        }
    }

    [Fact]
    public void The_menu_tutorials_layers_keep_their_anchors_at_every_window_shape()
    {
        // Starts from the state of a first install, unlike the other menu tests, which use settled
        // settings.
        using var w = MenuFixture.Menu(s => Keys.ApplyFirstInstall(s));
        foreach (var layer in new[] { "TutorialLayer1", "TutorialLayer2", "TutorialLayer3" })
        {
            // Sets the three layers on every pass, so the one from the pass before is switched off
            // again.
            foreach (var l in new[] { "TutorialLayer1", "TutorialLayer2", "TutorialLayer3" }) w.Object("TutorialCanvas/" + l).SetActive(l == layer);
            w.Advance(0.5f);
            AssertAnchored(w.Engine, layer);
        }
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("mission")]
    public void Every_page_of_the_settings_screen_keeps_its_anchors_at_every_window_shape(string over)
    {
        // One of the two worlds is made and the other stays null, which a using declaration
        // accepts and skips when disposing.
        using var menuWorld = over == "menu" ? MenuFixture.Menu(MenuFixture.Settled) : null;
        using var mission = over == "mission" ? MissionWorld.Still(4, 1) : null;
        var engine = menuWorld?.Engine ?? mission!.Engine;
        var settings = SettingsMenu.Open(engine);
        engine.Frame(1f / 60);
        // Works through a copy of the page list, so that showing a page cannot disturb the loop.
        foreach (var page in settings.Pages.ToList())
        {
            settings.ShowPage(page);
            engine.Frame(1f / 60);
            AssertAnchored(engine, "settings " + page);
        }
    }

    public static TheoryData<string> MissionScreens => new()
    {
        "play", "scope", "PausePanel", "SettingsPanel", "MissionAccomplishedPanel", "AfterCompleteRewardOuterPanel", "FailScreen",
        "RewardedVideoGunPanel", "LoadingPanel",
    };

    [Theory]
    [MemberData(nameof(MissionScreens))]
    public void A_mission_screen_keeps_its_anchors_at_every_window_shape(string screen)
    {
        using var m = MissionWorld.Still(4, 1);
        // "play" has no panel to switch on, so the mission is measured as it stands. The scope and
        // the loading panel live on canvases of their own, and the remaining names are looked up
        // under Mission Panels.
        var target = screen switch
        {
            "play" => null,
            "scope" => m.Engine.FindByPath("Play Canvas/SniperScope"),
            "LoadingPanel" => m.Engine.FindByPath("Loading Canvas/LoadingPanel"),
            _ => m.Engine.FindByPath("Mission Panels/" + screen),
        };
        if (target != null)
        {
            target.SetActive(true);
            // The bonus offers are boxes inside one dim; show them one at a time as the game does.
            for (int i = 0; i < target.Transform.ChildCount; i++) target.Transform.GetChild(i).GameObject.SetActive(i == 0);
        }
        m.Advance(1f);
        AssertAnchored(m.Engine, screen);
    }

    [Fact]
    public void The_tutorials_intro_and_its_first_hints_keep_their_anchors_at_every_window_shape()
    {
        using var m = new MissionWorld(4, 0, intro: true);
        m.Advance(1f);
        AssertAnchored(m.Engine, "intro");
        // A first level's hints, for a player who has not done the tutorial (the Dockyard's would be skipped here).
        using var hints = new MissionWorld(3, 0);
        hints.Advance(1f);
        // Without this check the test could pass on a screen where the hints never came up.
        Assert.True(hints.Engine.FindByPath("Play Canvas/SkipTutorial")!.ActiveInHierarchy, "no tutorial hints to look at");
        AssertAnchored(hints.Engine, "hints");
    }

    [Theory]
    [InlineData(FiringRangeScene.Name)]
    [InlineData("CutScene")]
    [InlineData("ConsentSplash")]
    public void A_scene_of_its_own_keeps_its_anchors_at_every_window_shape(string scene)
    {
        using var w = new GameWorld();
        // The firing range is registered by hand before loading, because scenes are loaded by name
        // from the catalogue.
        w.Engine.Catalogue.Register(FiringRangeScene.Name, FiringRangeScene.Build);
        w.Load(scene);
        w.Advance(2f);
        AssertAnchored(w.Engine, scene);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_house_advert_keeps_its_anchors_at_every_window_shape(string kind)
    {
        // Uses a bare engine with an empty scene, so whatever is measured at the end belongs to
        // the advert.
        var engine = new GameEngine(new EngineOptions { Seed = 3, ThrowOnComponentError = true, Log = new Logger { Echo = false } });
        // Makes the platform report a connection, so the outcome does not hang on the network of
        // the machine running the test.
        engine.Platform.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        engine.Catalogue.Register("Empty", _ => { });
        engine.Scenes.LoadSceneNow("Empty");
        var network = AdNetwork.Install(engine, Ads.AdsWorld.Quick);
        // Waits for the advert network's worker after each frame, so progress is counted in frames
        // and not in thread speed. The 20 seconds are a limit in real time, after which the test
        // fails instead of hanging.
        void Settle(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                engine.Frame(1f / 60);
                Assert.True(network.WaitForWorker(TimeSpan.FromSeconds(20)));
            }
        }
        // Set by the load callbacks. One of the two stays null, and that decides which Show is
        // called below.
        InterstitialAd? interstitial = null;
        RewardedAd? rewarded = null;
        if (kind == "interstitial") InterstitialAd.Load("unit/i", new AdRequest.Builder().Build(), (a, _) => interstitial = a);
        else RewardedAd.Load("unit/r", new AdRequest.Builder().Build(), (a, _) => rewarded = a);
        Settle(3);
        Assert.True(interstitial != null || rewarded != null, "no advert was filled");
        if (interstitial != null) interstitial.Show();
        else rewarded!.Show(_ => { });
        // Thirty frames are half a second of game time, for the advert to come up before it is
        // measured.
        Settle(30);
        AssertAnchored(engine, kind);
        engine.Platform.Dispose();
    }

    /// <summary>
    /// What counts is height in proportion to width, not pixels: 1024x768 is the smallest window
    /// but has the highest ratio, 0.75, and shows 12 rows. 1680x1050 has 0.625 and shows 9, and
    /// 1920x1080 has 0.5625 and shows 8.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 8)]
    [InlineData(1680, 1050, 9)]
    [InlineData(1024, 768, 12)]
    public void A_taller_window_shows_more_settings_rows_and_they_end_above_the_help_lines(int width, int height, int rows)
    {
        using var w = MenuFixture.Menu(MenuFixture.Settled);
        w.Engine.Screen.Width = width;
        w.Engine.Screen.Height = height;
        var settings = SettingsMenu.Open(w.Engine);
        w.Engine.Frame(1f / 60);
        // Rows that do not fit are inactive and are left out, so the count is of what the player
        // sees.
        var shown = settings.Rows[SettingsScreen.Controls].Where(r => r.GameObject.ActiveSelf).ToList();
        Assert.Equal(rows, shown.Count);
        float lastRow = shown.Max(r => r.GetComponent<RectTransform>()!.Rect.YMax);
        // The help line's letters, centred in its box.
        float help = settings.Help!.RectTransform.Rect.Center.Y - settings.Help.FontSize / 2f;
        // Y grows downwards, so the largest YMax is the lowest edge, and it must not pass the top
        // of the help line's letters.
        Assert.True(lastRow <= help, $"the last row ends at {lastRow}, under the help line at {help}");
        var track = w.Object("Settings Screen/Window/Page CONTROLS/Rows/Scroll Track").GetComponent<RectTransform>()!.Rect;
        // The scroll track has to span the visible rows, and may fall short of their full height
        // by at most 10 units.
        Assert.InRange(track.Height, rows * settings.RowHeight - 10f, rows * settings.RowHeight);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_touch_layout_preview_has_the_windows_shape_and_shows_each_control_where_the_play_screen_puts_it(int width, int height)
    {
        using var m = MissionWorld.Still(4, 1);
        m.Engine.Screen.Width = width;
        m.Engine.Screen.Height = height;
        var settings = SettingsMenu.Open(m.Engine);
        settings.ShowPage(SettingsScreen.Touch);
        m.Frame();
        // Read after the size is set, because the reference size depends on the window's shape.
        var area = m.Engine.Screen.ReferenceSize;
        var frame = m.Engine.FindByPath("Settings Screen/Window/Page TOUCH/Preview")!.GetComponent<RectTransform>()!.Rect;
        Assert.Equal(area.X / area.Y, frame.Width / frame.Height, 2);
        foreach (var name in new[] { "FIRE", "Joystick", "JUMP", "FIRE2" })
        {
            // The preview holds objects with the same names, so the path prefix is needed to pick
            // the real control on the play screen.
            var played = m.Engine.EnumerateObjects().First(g => g.Name == name && ScreenShapes.PathOf(g).StartsWith("Play Canvas/", StringComparison.Ordinal))
                .GetComponent<RectTransform>()!.Rect;
            var shown = m.Engine.FindByPath("Settings Screen/Window/Page TOUCH/Preview/" + name)!.GetComponent<RectTransform>()!.Rect;
            // Where the control's centre lies across the window and across the preview, as a share of each.
            var inWindow = played.Center / area;
            // Taking off the preview's corner and dividing by its size gives a share from 0 to 1.
            // A control in the middle gives (0.5, 0.5) here and in the window, whatever the two
            // sizes are.
            var inPreview = (shown.Center - frame.Position) / frame.Size;
            Assert.Equal(inWindow, inPreview, new Vector2Tolerance(0.005f));
        }
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_sniper_scopes_lens_is_as_tall_as_the_window_and_black_reaches_both_sides(int width, int height)
    {
        using var m = MissionWorld.Still(4, 1);
        m.Engine.FindByPath("Play Canvas/SniperScope")!.SetActive(true);
        m.Engine.Screen.Width = width;
        m.Engine.Screen.Height = height;
        var area = m.Engine.Screen.ReferenceSize;
        Rect RectOf(string path) => m.Engine.FindByPath("Play Canvas/SniperScope/" + path)!.GetComponent<RectTransform>()!.Rect;
        var lens = RectOf("Lens");
        // The lens must start at the top edge, fill the full height and be centred across, with no
        // tolerance. The next check makes it square.
        Assert.Equal((0f, area.Y, area.X / 2f), (lens.Y, lens.Height, lens.Center.X));
        Assert.Equal(lens.Height, lens.Width, 2);
        // The left black has to begin at or beyond the window's edge and reach at least the lens's
        // own left edge. Overlapping the lens is allowed, a gap is not.
        Assert.True(RectOf("Lens/Left").X <= 0f && RectOf("Lens/Left").XMax >= lens.X, "the left black leaves a gap");
        Assert.True(RectOf("Lens/Right").XMax >= area.X && RectOf("Lens/Right").X <= lens.XMax, "the right black leaves a gap");
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_consent_screens_controls_lie_over_the_parts_of_the_picture_they_work(int width, int height)
    {
        using var w = new GameWorld();
        w.Load("ConsentSplash");
        // The size is changed after the scene has loaded, so the layout has to follow a resize and
        // not just fit at the start.
        w.Engine.Screen.Width = width;
        w.Engine.Screen.Height = height;
        var picture = w.Object("ConsentCanvas/ConsentUntick").GetComponent<RectTransform>()!.Rect;
        var box = w.Object("ConsentCanvas/ConsentUntick/TickButton").GetComponent<RectTransform>()!.Rect;
        // The picture keeps its 16:9 shape, whole, in the middle of the window; the box sits where the picture draws it.
        var area = w.Engine.Screen.ReferenceSize;
        // The cast keeps the division from being done in whole numbers, where 16 / 9 would come
        // out as 1.
        Assert.Equal(ConsentLayout.PictureWidth / (float)ConsentLayout.PictureHeight, picture.Width / picture.Height, 3);
        Assert.True(picture.Width <= area.X + 0.5f && picture.Height <= area.Y + 0.5f, "the picture is cut");
        Assert.Equal(area / 2f, picture.Center, new Vector2Tolerance(0.5f));
        // The tick box is laid out for a picture as wide as the reference width, and k scales it
        // to the width shown. With k at 0.75, a box 100 units from the picture's left edge belongs
        // 75 units from it.
        float k = picture.Width / ScreenInfo.ReferenceWidth;
        var (x, y, bw, bh) = ConsentLayout.TickBox;
        Assert.Equal(new Vector2(picture.X + x * k, picture.Y + y * k), box.Position, new Vector2Tolerance(0.5f));
        Assert.Equal(new Vector2(bw, bh) * k, box.Size, new Vector2Tolerance(0.5f));
    }
}

/// <summary>
/// Lets Assert.Equal accept two points that lie within a given distance. With a tolerance of 0.5,
/// (0, 0) matches (0.3, 0.3), about 0.42 away, but not (0.4, 0.4), about 0.57 away.
/// </summary>
internal sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Points that count as equal must share a hash code, and nearby points have different
    /// coordinates, so one constant is returned for every vector.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
