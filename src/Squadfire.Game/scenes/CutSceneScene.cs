/*
 * Builds a short briefing scene: a lit set with containers, cover and three posed soldiers, a
 * camera that flies along four points, and a canvas with film bands, caption, skip button and
 * loading bar. CutSceneManager is the hub: the camera's flyover refers to it, the skip button
 * calls its LoadGamePlay, and it receives the bar and the overlay. It must therefore exist before
 * the camera and the canvas are wired.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Game;

/// <summary>Builds "CutScene": a briefing fly-over of a forward base with a random sky, a skip control and the loading bar.</summary>
public static class CutSceneScene
{
    /// <summary>Seconds the fly-over lasts before it hands over to the map.</summary>
    public const float Length = 9f;

    public static void Build(Scene scene)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("scenes are built by a running engine");
        var settings = RenderSettings.Of(engine);
        // The with expression makes a changed copy, so the GunStrike look that it starts from
        // keeps its own sun and fog.
        var look = MapLooks.GunStrike with { Name = "Briefing", SunEuler = new Vector3(40f, 150f, 0f), FogDensity = 0.016f };
        Environments.Lighting(engine, look);

        var set = new GameObject(engine, "BriefingSet").Transform;
        Environments.Ground(set, Vector3.Zero, new Vector2(120, 120), Materials.Get(Surfaces.Sand, look));
        for (int i = 0; i < 6; i++)
            Environments.Container(set, new Vector3(-14 + i * 5.5f, 0, 12 + (i % 2) * 4), i % 2 == 0 ? new Color(0.2f, 0.36f, 0.5f) : new Color(0.55f, 0.24f, 0.16f), i * 8f);
        Environments.Wall(set, new Vector3(0, 1.5f, 24), new Vector3(40, 3, 0.6f), Materials.Get(Surfaces.Concrete, look));
        Environments.Sandbags(set, new Vector3(-3, 0, 2), 6);
        Environments.Crates(set, new Vector3(4, 0, 4), 6);
        // Shading is baked while the set holds the static props alone; the soldiers are added to
        // the same parent afterwards and so are not there when it runs.
        Environments.BakeShading(set);
        // Reads the first three entries of SoldierLook.All, so that list must hold at least three.
        // The middle soldier (i = 1) aims and stands 0.6 further back in z.
        for (int i = 0; i < 3; i++)
        {
            var s = SoldierFigure.Build(set, SoldierLook.All[i], "Squad" + (i + 1));
            s.Transform.LocalPosition = new Vector3(-1.5f + i * 1.3f, 0, 4.5f + (i % 2) * 0.6f);
            s.Transform.LocalRotation = VectorMath.Euler(0, 170f + i * 10f, 0);
            if (i == 1) s.PoseAim(); else s.PoseStand();
        }

        var managerGo = new GameObject(engine, "CutSceneManager");
        var manager = managerGo.AddComponent<CutSceneManager>();
        manager.skybox = SkyLooks.All.ToList();
        manager.skyboxMaterial = settings.Skybox;

        var camGo = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>().FieldOfView = 55f;
        var fly = camGo.AddComponent<CinematicFlyover>();
        fly.Manager = manager;
        fly.Length = Length;
        // Path and LookAt both hold four points; keep their counts equal when adding a stop.
        fly.Path = [new Vector3(-18, 9, -14), new Vector3(-6, 5, -6), new Vector3(4, 3, -2), new Vector3(1, 1.7f, 1.2f)];
        fly.LookAt = [new Vector3(0, 0, 12), new Vector3(0, 1, 8), new Vector3(-1, 1.2f, 5), new Vector3(0, 1.4f, 5)];

        var canvas = Ui.Canvas("CutSceneCanvas", 0, engine);
        var bars = new[] { ("TopBand", UiAnchor.Top), ("BottomBand", UiAnchor.Bottom) };
        foreach (var (name, anchor) in bars)
        {
            // One anchor value serves as both vertical anchors and the pivot, so a band lies flush
            // with its own edge, spans the full width and is 110 high.
            var band = Ui.Image(canvas, name, new UiPlace(new(0, anchor.Y), new(1, anchor.Y), new(0.5f, anchor.Y), Vector2.Zero, new(0, 110)), Color.Black);
            band.RaycastTarget = false;
        }
        // In the top band: the bottom one holds the banner.
        MenuKit.Label(canvas, "Caption", "OPERATION SQUADFIRE  -  THE SQUAD MOVES IN", UiPlace.Anchored(UiAnchor.Top, new(0, 25), new(1300, 60)), 40f, bold: true);
        MenuKit.Button(canvas, "SkipButton", "SKIP", "play", UiPlace.Anchored(UiAnchor.TopRight, new(-40, 20), new(240, 76)), MenuKit.Steel, manager.LoadGamePlay, 36f);

        // Raised 118 from the bottom, which leaves 8 between the bar and the 110-high band.
        var track = Ui.Image(canvas, "LoadingBar", UiPlace.Anchored(UiAnchor.Bottom, new(0, -118), new(900, 12)), new Color(1, 1, 1, 0.15f));
        track.RaycastTarget = false;
        var fill = Ui.Image(track, "LoadingBarInner", UiPlace.Stretch(), MenuKit.Accent);
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0f;
        manager.LoadingBarInner = fill.GameObject;

        var overlay = Ui.Panel(canvas, "LoadingImage", new Color(0.02f, 0.02f, 0.03f, 0.96f));
        MenuKit.Label(overlay, "Text", "DEPLOYING", UiPlace.Centered(1200, 120), 96f, color: MenuKit.Accent, bold: true);
        // The overlay starts hidden and is handed to the manager below; this builder does not show
        // it again.
        overlay.GameObject.SetActive(false);
        manager.LoadingImage = overlay.GameObject;
    }
}
