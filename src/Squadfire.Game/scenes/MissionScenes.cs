using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Game;

/// <summary>
/// The four mission scenes: each map's environment under a root object named after the scene, the scene
/// contract's "Scripts" object, and a way back to the menu until the mission itself arrives.
/// </summary>
public static class MissionScenes
{
    public static void BuildHeadquarter(Scene scene) => Build(Maps.Map1.Scene, "HEADQUARTER", HeadquarterSet);
    // Under the basement's low ceiling the camera stays below it.
    public static void BuildBasement(Scene scene) => Build(Maps.Map2.Scene, "BASEMENT", BasementSet, cameraHeight: 1.3f);
    public static void BuildGunStrike(Scene scene) => Build(Maps.Map3.Scene, "GUN STRIKE", GunStrikeSet);
    public static void BuildDockyard(Scene scene) => Build(Maps.Map4.Scene, "DOCKYARD", DockyardSet);

    private static void Build(string sceneName, string title, Action<GameEngine, Transform> set, float cameraHeight = 3f)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("scenes are built by a running engine");
        var root = new GameObject(engine, sceneName);
        set(engine, root.Transform);
        new GameObject(engine, "Scripts");

        var camGo = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>().FieldOfView = 60f;
        camGo.AddComponent<AudioListener>();
        var orbit = camGo.AddComponent<OrbitCamera>();
        orbit.Target = new Vector3(0, 1.2f, 6);
        orbit.Radius = 11f;
        orbit.Height = cameraHeight;
        orbit.CentreYaw = 180f;
        orbit.YawRange = 30f;
        orbit.Speed = 0.03f;

        var canvas = Ui.Canvas("MissionCanvas", 0, engine);
        var exit = canvas.GameObject.AddComponent<MissionExit>();
        MenuKit.Label(canvas, "MapTitle", title, UiPlace.Anchored(UiAnchor.TopLeft, new(50, 30), new(900, 90)), 72f, TextAnchor.MiddleLeft, MenuKit.Accent, true).Outline = true;
        var level = MenuKit.Label(canvas, "LevelTitle", "", UiPlace.Anchored(UiAnchor.TopLeft, new(54, 115), new(900, 60)), 40f, TextAnchor.MiddleLeft, bold: true);
        level.Outline = true;
        exit.LevelText = level;
        var back = MenuKit.Button(canvas, "MenuButton", "MENU", "back", UiPlace.Anchored(UiAnchor.TopRight, new(-40, 30), new(260, 84)), MenuKit.Steel, exit.BackToMenu, 38f);
        canvas.GameObject.AddComponent<PanelFocus>().First = back;

        var loading = Ui.Panel(canvas, "LoadingPanel", new Color(0.02f, 0.02f, 0.03f, 0.96f));
        MenuKit.Label(loading, "Text", "RETURNING TO BASE", UiPlace.Centered(1400, 120), 80f, color: MenuKit.Accent, bold: true);
        var track = Ui.Image(loading, "LoadingBar", UiPlace.Centered(1000, 30, 0, 120), new Color(1, 1, 1, 0.15f));
        var fill = Ui.Image(track, "LoadingBarInner", UiPlace.Stretch(), MenuKit.Accent);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        loading.GameObject.SetActive(false);
        exit.LoadingPanel = loading.GameObject;
        exit.LoadingBarInner = fill.GameObject;
    }

    private static void Squad(Transform root, Vector3 at, float yaw, SoldierLook look)
    {
        var a = SoldierFigure.Build(root, look, "Player Squad");
        a.Transform.LocalPosition = at;
        a.Transform.LocalRotation = VectorMath.Euler(0, yaw, 0);
        a.PoseAim();
        var b = SoldierFigure.Build(root, look, "Ally");
        b.Transform.LocalPosition = at + new Vector3(1.4f, 0, -0.6f);
        b.Transform.LocalRotation = VectorMath.Euler(0, yaw - 10f, 0);
        b.PoseKneel();
    }

    private static void HeadquarterSet(GameEngine engine, Transform root)
    {
        var look = MapLooks.Headquarter;
        Environments.Lighting(engine, look);
        Environments.Ground(root, new Vector3(0, 0, 10), new Vector2(70, 70), Materials.Get(Surfaces.Asphalt, look));
        Environments.Wall(root, new Vector3(0, 4, 22), new Vector3(24, 8, 6), Materials.Get(Surfaces.Plaster, look));
        Environments.Wall(root, new Vector3(0, 8.4f, 22), new Vector3(25, 0.8f, 6.5f), Materials.Get(Surfaces.Concrete, look));
        for (int i = 0; i < 5; i++) Environments.Wall(root, new Vector3(-9 + i * 4.5f, 3, 18.9f), new Vector3(1.6f, 1.6f, 0.2f), Environments.Metal(new Color(0.2f, 0.28f, 0.34f)));
        Environments.Prop(root, "FlagPole", Mesh.Cylinder(0.1f, 10f, 8), Environments.Metal(new Color(0.7f, 0.7f, 0.7f)), new Vector3(-14, 5, 14), Vector3.One);
        Environments.Prop(root, "Flag", Mesh.Box(1f), Environments.Metal(new Color(0.62f, 0.12f, 0.1f)), new Vector3(-13, 9.2f, 14), new Vector3(2f, 1.2f, 0.05f));
        Environments.Sandbags(root, new Vector3(-3, 0, 8), 7);
        Environments.Crates(root, new Vector3(6, 0, 9), 5);
        Environments.Barrel(root, new Vector3(-8, 0, 6));
        Environments.BakeShading(root);
        Squad(root, new Vector3(0, 0, 2), 0f, SoldierLook.Woodland);
    }

    private static void BasementSet(GameEngine engine, Transform root)
    {
        var look = MapLooks.Basement;
        Environments.Lighting(engine, look);
        Environments.Ground(root, new Vector3(0, 0, 10), new Vector2(30, 40), Materials.Get(Surfaces.Tiles, look));
        Environments.Wall(root, new Vector3(0, 4.2f, 10), new Vector3(30, 0.4f, 40), Materials.Get(Surfaces.Concrete, look));
        Environments.Wall(root, new Vector3(-8, 2, 10), new Vector3(0.5f, 4, 40), Materials.Get(Surfaces.Concrete, look));
        Environments.Wall(root, new Vector3(8, 2, 10), new Vector3(0.5f, 4, 40), Materials.Get(Surfaces.Concrete, look));
        Environments.Wall(root, new Vector3(0, 2, 26), new Vector3(16, 4, 0.5f), Materials.Get(Surfaces.Brick, look));
        for (int i = 0; i < 4; i++)
        {
            Environments.Prop(root, "Pillar", Mesh.Box(1f), Materials.Get(Surfaces.Concrete, look), new Vector3(-3.5f, 2, 6 + i * 5), new Vector3(0.8f, 4, 0.8f));
            Environments.Prop(root, "Pillar", Mesh.Box(1f), Materials.Get(Surfaces.Concrete, look), new Vector3(3.5f, 2, 6 + i * 5), new Vector3(0.8f, 4, 0.8f));
            var lamp = Environments.Prop(root, "Lamp", Mesh.Box(1f), new Material("Lamp") { Color = Color.White, Emission = new Color(0.9f, 0.85f, 0.6f), Unlit = true },
                new Vector3(0, 3.95f, 6 + i * 5), new Vector3(1.6f, 0.1f, 0.3f));
            var point = lamp.AddComponent<Light>();
            point.Type = LightType.Point;
            point.Range = 7f;
            point.Color = new Color(1f, 0.9f, 0.7f);
        }
        Environments.Prop(root, "Pipe", Mesh.Cylinder(0.2f, 40f, 10), Environments.Metal(new Color(0.4f, 0.3f, 0.2f)), new Vector3(7.3f, 3.5f, 10), Vector3.One).Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
        Environments.Crates(root, new Vector3(-6.5f, 0, 14), 4);
        Environments.Barrel(root, new Vector3(6, 0, 18));
        Environments.BakeShading(root);
        Squad(root, new Vector3(0, 0, 2), 0f, SoldierLook.Urban);
    }

    private static void GunStrikeSet(GameEngine engine, Transform root)
    {
        var look = MapLooks.GunStrike;
        Environments.Lighting(engine, look);
        Environments.Ground(root, new Vector3(0, 0, 10), new Vector2(80, 80), Materials.Get(Surfaces.Sand, look));
        Environments.Wall(root, new Vector3(0, 1.6f, 28), new Vector3(40, 3.2f, 0.8f), Materials.Get(Surfaces.Plaster, look));
        Environments.Wall(root, new Vector3(-20, 1.6f, 10), new Vector3(0.8f, 3.2f, 36), Materials.Get(Surfaces.Plaster, look));
        Environments.Wall(root, new Vector3(20, 1.6f, 10), new Vector3(0.8f, 3.2f, 36), Materials.Get(Surfaces.Plaster, look));
        for (int i = 0; i < 3; i++)
        {
            var x = -10 + i * 10;
            Environments.Wall(root, new Vector3(x, 2.5f, 18), new Vector3(6, 5, 6), Materials.Get(Surfaces.Plaster, look));
            Environments.Wall(root, new Vector3(x, 5.1f, 18), new Vector3(6.4f, 0.3f, 6.4f), Materials.Get(Surfaces.Wood, look));
            Environments.Wall(root, new Vector3(x, 1.2f, 14.95f), new Vector3(1.4f, 2.4f, 0.1f), Environments.Metal(new Color(0.2f, 0.16f, 0.12f)));
        }
        Environments.Prop(root, "WaterTower", Mesh.Cylinder(1.6f, 3f, 16), Environments.Metal(new Color(0.5f, 0.5f, 0.48f)), new Vector3(14, 7, 24), Vector3.One);
        for (int i = 0; i < 4; i++)
            Environments.Prop(root, "TowerLeg", Mesh.Box(1f), Materials.Get(Surfaces.Wood, look), new Vector3(14 + (i % 2 == 0 ? -1.2f : 1.2f), 2.8f, 24 + (i < 2 ? -1.2f : 1.2f)), new Vector3(0.25f, 5.6f, 0.25f));
        Environments.Sandbags(root, new Vector3(-4, 0, 8), 8);
        Environments.Crates(root, new Vector3(8, 0, 6), 6);
        Environments.BakeShading(root);
        Squad(root, new Vector3(0, 0, 2), 0f, SoldierLook.Desert);
    }

    private static void DockyardSet(GameEngine engine, Transform root)
    {
        var look = MapLooks.Dockyard;
        Environments.Lighting(engine, look);
        Environments.Ground(root, new Vector3(0, 0, 6), new Vector2(70, 44), Materials.Get(Surfaces.Concrete, look));
        Environments.Prop(root, "Sea", Mesh.Box(1f), Materials.Get(Surfaces.Water, look), new Vector3(0, -0.6f, 48), new Vector3(200, 0.2f, 40));
        Environments.Wall(root, new Vector3(0, -0.3f, 28.5f), new Vector3(70, 1.2f, 1), Materials.Get(Surfaces.Concrete, look));
        var colours = new[] { new Color(0.2f, 0.36f, 0.5f), new Color(0.6f, 0.22f, 0.14f), new Color(0.24f, 0.44f, 0.26f), new Color(0.7f, 0.56f, 0.16f) };
        for (int i = 0; i < 8; i++)
        {
            Environments.Container(root, new Vector3(-16 + (i % 4) * 8, 0, 14 + (i / 4) * 7), colours[i % 4], 90f);
            if (i % 3 == 0) Environments.Container(root, new Vector3(-16 + (i % 4) * 8, 2.6f, 14 + (i / 4) * 7), colours[(i + 1) % 4], 90f);
        }
        var crane = Environments.Metal(new Color(0.85f, 0.6f, 0.12f));
        Environments.Prop(root, "CraneLegA", Mesh.Box(1f), crane, new Vector3(-4, 7, 26), new Vector3(0.8f, 14, 0.8f));
        Environments.Prop(root, "CraneLegB", Mesh.Box(1f), crane, new Vector3(4, 7, 26), new Vector3(0.8f, 14, 0.8f));
        Environments.Prop(root, "CraneBeam", Mesh.Box(1f), crane, new Vector3(0, 14, 30), new Vector3(10, 1, 18));
        Environments.Crates(root, new Vector3(6, 0, 4), 4);
        Environments.Barrel(root, new Vector3(-6, 0, 5));
        Environments.Barrel(root, new Vector3(-6.8f, 0, 5.6f));
        Environments.BakeShading(root);
        Squad(root, new Vector3(0, 0, 2), 0f, SoldierLook.Woodland);
    }
}
