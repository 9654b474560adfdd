using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Menu;
using Squadfire.Game.Tests.Mission;

namespace Squadfire.Game.Tests.Layout;

/// <summary>
/// Every screen of the game in 4:3, 16:10, 16:9 and 21:9 windows: backdrops cover the window, what hugs an edge or a
/// corner keeps its gap, centred panels stay centred, and nothing leaves the window.
/// </summary>
[Collection(GameWorldCollection.Name)]
public sealed class ScreenAnchoringTests
{
    // Rows of equal cards that sit together in the middle of a wider window instead of spreading to its edges.
    private static readonly string[] CentredRows = ["MainCanvas/ModeSelection/Map", "Settings Screen/Window/Tab "];

    private static void AssertAnchored(GameEngine engine, string screen)
    {
        var faults = ScreenShapes.Windows.SelectMany(s => ScreenShapes.Faults(engine, s.Width, s.Height, CentredRows)).ToList();
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join("\n", faults.Take(20)));
    }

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
        for (int i = 0; i < main.ChildCount; i++)
        {
            var p = main.GetChild(i).GameObject;
            if (p.Name != "TopBar") p.SetActive(p.Name == panel);
        }
        w.Advance(1.5f);
        AssertAnchored(w.Engine, panel);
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
        using var w = MenuFixture.Menu(s => Keys.ApplyFirstInstall(s));
        foreach (var layer in new[] { "TutorialLayer1", "TutorialLayer2", "TutorialLayer3" })
        {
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
        using var menuWorld = over == "menu" ? MenuFixture.Menu(MenuFixture.Settled) : null;
        using var mission = over == "mission" ? MissionWorld.Still(4, 1) : null;
        var engine = menuWorld?.Engine ?? mission!.Engine;
        var settings = SettingsMenu.Open(engine);
        engine.Frame(1f / 60);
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
    public void The_tutorials_intro_keeps_its_anchors_at_every_window_shape()
    {
        using var m = new MissionWorld(4, 0, intro: true);
        m.Advance(1f);
        AssertAnchored(m.Engine, "intro");
    }

    [Theory]
    [InlineData(FiringRangeScene.Name)]
    [InlineData("CutScene")]
    [InlineData("ConsentSplash")]
    public void A_scene_of_its_own_keeps_its_anchors_at_every_window_shape(string scene)
    {
        using var w = new GameWorld();
        w.Engine.Catalogue.Register(FiringRangeScene.Name, FiringRangeScene.Build);
        w.Load(scene);
        w.Advance(2f);
        AssertAnchored(w.Engine, scene);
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
        Assert.Equal((0f, area.Y, area.X / 2f), (lens.Y, lens.Height, lens.Center.X));
        Assert.Equal(lens.Height, lens.Width, 2);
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
        w.Engine.Screen.Width = width;
        w.Engine.Screen.Height = height;
        var picture = w.Object("ConsentCanvas/ConsentUntick").GetComponent<RectTransform>()!.Rect;
        var box = w.Object("ConsentCanvas/ConsentUntick/TickButton").GetComponent<RectTransform>()!.Rect;
        // The picture keeps its 16:9 shape, whole, in the middle of the window; the box sits where the picture draws it.
        var area = w.Engine.Screen.ReferenceSize;
        Assert.Equal(ConsentLayout.PictureWidth / (float)ConsentLayout.PictureHeight, picture.Width / picture.Height, 3);
        Assert.True(picture.Width <= area.X + 0.5f && picture.Height <= area.Y + 0.5f, "the picture is cut");
        Assert.Equal(area / 2f, picture.Center, new Vector2Tolerance(0.5f));
        float k = picture.Width / ScreenInfo.ReferenceWidth;
        var (x, y, bw, bh) = ConsentLayout.TickBox;
        Assert.Equal(new Vector2(picture.X + x * k, picture.Y + y * k), box.Position, new Vector2Tolerance(0.5f));
        Assert.Equal(new Vector2(bw, bh) * k, box.Size, new Vector2Tolerance(0.5f));
    }
}

internal sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector2 v) => 0;
}
