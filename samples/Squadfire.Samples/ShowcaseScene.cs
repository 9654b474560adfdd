/*
 * Builds a lit, fogged room in code and keeps it moving through three behaviours.
 * ShowcaseScene.Build sets the render settings, makes the room, mover and cameras, then lays out
 * the canvas and hands the new objects to the controller and the debug panel. The mover's
 * ShowcaseSpinner is the state they share: the interface writes its Speed, BobHeight and body
 * colour, and the spinner applies speed and bob in its next Update. Build fills in the references
 * after adding the components, so it has to finish before their Start methods run.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Samples;

/// <summary>The renderer's showcase: a lit, fogged room with a moving object, a held weapon and a small interface.</summary>
public static class ShowcaseScene
{
    /// <summary>The layer the weapon camera draws and the main camera leaves out.</summary>
    public const int WeaponLayer = 8;

    /// <summary>Colours the button cycles the moving object through.</summary>
    public static readonly Color[] Palette =
    {
        new(0.95f, 0.55f, 0.12f), new(0.2f, 0.75f, 0.95f), new(0.55f, 0.9f, 0.3f), new(0.9f, 0.25f, 0.45f),
    };

    /// <summary>Scene builder: fills <paramref name="scene"/> with the room, its lights, cameras and the canvas.</summary>
    public static void Build(Scene scene)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("the showcase is built by a running engine");
        var settings = RenderSettings.Of(engine);
        settings.AmbientLight = new Color(0.32f, 0.34f, 0.40f);
        settings.Fog = true;
        settings.FogMode = FogMode.ExponentialSquared;
        // Fog of this mode usually leaves exp(-(density * distance)^2) of a surface's own colour.
        // The north wall is about 23 units from the main camera, so roughly a third of its colour
        // remains there.
        settings.FogDensity = 0.045f;
        settings.FogColor = new Color(0.62f, 0.68f, 0.76f);
        settings.Skybox.TopColor = new Color(0.18f, 0.36f, 0.72f);
        settings.Skybox.HorizonColor = new Color(0.66f, 0.74f, 0.84f);
        settings.Skybox.BottomColor = new Color(0.30f, 0.29f, 0.27f);
        // Written by hand, not worked out from the sun light's rotation below, so turning the
        // light does not move the sky's sun.
        settings.Skybox.SunDirection = new Vector3(-0.4f, 0.55f, 0.75f);

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = VectorMath.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.1f;

        BuildRoom(engine);
        var spinner = BuildMover(engine);
        BuildCameras(engine);

        var canvas = Ui.Canvas("Canvas", 0, engine);
        Ui.Text(canvas, "Title", "Squadfire  renderer showcase", UiPlace.Anchored(UiAnchor.Top, new Vector2(0, 36), new Vector2(1400, 90)), 64f,
            TextAnchor.MiddleCenter).Bold = true;
        var clock = Ui.Text(canvas, "Clock", "Time 0.0 s", UiPlace.Anchored(UiAnchor.TopLeft, new Vector2(48, 150), new Vector2(600, 60)), 40f,
            TextAnchor.MiddleLeft);
        clock.Outline = true;
        var ring = Ui.Image(canvas, "Ring", UiPlace.Anchored(UiAnchor.TopRight, new Vector2(-60, 140), new Vector2(120, 120)), new Color(1f, 0.8f, 0.2f, 0.9f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // The ring is a display and takes no input, so it is kept out of pointer hits.
        ring.RaycastTarget = false;

        var panel = Ui.Panel(canvas, "Panel", new Color(0.05f, 0.06f, 0.08f, 0.7f), UiPlace.Anchored(UiAnchor.BottomLeft, new Vector2(40, -40), new Vector2(640, 250)));
        var controller = panel.GameObject.AddComponent<ShowcaseController>();
        var button = Ui.Button(panel, "ColourButton", "Change colour", UiPlace.Anchored(UiAnchor.TopLeft, new Vector2(30, 30), new Vector2(580, 80)), fontSize: 40f);
        Ui.Text(panel, "SpeedLabel", "Spin speed", UiPlace.Anchored(UiAnchor.TopLeft, new Vector2(30, 130), new Vector2(580, 40)), 32f, TextAnchor.MiddleLeft);
        // Starts at 90, the same as the spinner's own default. The controller copies this value to
        // the spinner in Start, so the slider's figure is the one that counts.
        var slider = Ui.Slider(panel, "SpeedSlider", UiPlace.Anchored(UiAnchor.TopLeft, new Vector2(30, 180), new Vector2(580, 44)), 0f, 360f, 90f);

        var debug = new GameObject(engine, "Debug Panel").AddComponent<ShowcaseDebugPanel>();
        debug.Spinner = spinner;

        // These wait until here because the button and slider are children of the panel that
        // carries the controller, so they are made after it.
        controller.Spinner = spinner;
        controller.ColourButton = button;
        controller.SpeedSlider = slider;
        controller.ClockText = clock;
        controller.Ring = ring;
    }

    /// <summary>
    /// The floor's top face is at y 0 (centre -0.25, half height 0.25), and everything standing on
    /// it is placed by half its height. The walls reach down to y -0.25, beside the slab, so no gap
    /// shows at their foot. The side towards the camera stays open.
    /// </summary>
    private static void BuildRoom(GameEngine engine)
    {
        var floorMat = new Material("Floor") { MainTexture = Texture2D.Checker(256, 8, new Color(0.62f, 0.60f, 0.56f), new Color(0.45f, 0.44f, 0.42f)) };
        floorMat.MainTextureScale = new Vector2(6, 6);
        var wallMat = new Material("Wall") { MainTexture = Texture2D.Bricks(256, new Color(0.62f, 0.34f, 0.26f), new Color(0.78f, 0.76f, 0.7f)) };
        wallMat.MainTextureScale = new Vector2(4, 1);
        var crateMat = new Material("Crate") { MainTexture = Texture2D.Noise(128, new Color(0.55f, 0.40f, 0.22f), new Color(0.75f, 0.58f, 0.34f), seed: 7) };
        var pillarMat = new Material("Pillar") { Color = new Color(0.85f, 0.85f, 0.82f), MainTexture = Texture2D.Noise(128, new Color(0.7f, 0.7f, 0.68f), Color.White, seed: 2) };

        Solid(engine, "Floor", Mesh.Box(1f), floorMat, new Vector3(0, -0.25f, 10), new Vector3(24, 0.5f, 24));
        Solid(engine, "Wall North", Mesh.Box(1f), wallMat, new Vector3(0, 2f, 22), new Vector3(24, 4.5f, 0.5f));
        Solid(engine, "Wall West", Mesh.Box(1f), wallMat, new Vector3(-12, 2f, 10), new Vector3(0.5f, 4.5f, 24));
        Solid(engine, "Wall East", Mesh.Box(1f), wallMat, new Vector3(12, 2f, 10), new Vector3(0.5f, 4.5f, 24));

        // Many crates share one mesh and material, so the renderer draws them in one instanced call.
        var crate = Mesh.Box(1f);
        // Two rows of four: the remainder picks the column and the whole division the row. Crate 5
        // gets column 1, row 1, so x -7.8 and z 17.2. A spacing of 1.2 leaves 0.2 between unit
        // crates.
        for (int i = 0; i < 8; i++)
        {
            float x = -9f + (i % 4) * 1.2f;
            float z = 16f + (i / 4) * 1.2f;
            Solid(engine, $"Crate {i}", crate, crateMat, new Vector3(x, 0.5f, z), Vector3.One);
        }
        // Centred over crates 0, 1, 4 and 5: x -8.4 lies midway between -9 and -7.8, z 16.6 midway
        // between 16 and 17.2. At y 1.5 its underside rests on their tops at y 1.
        Solid(engine, "Crate Top", crate, crateMat, new Vector3(-8.4f, 1.5f, 16.6f), Vector3.One).Transform.Rotation = VectorMath.Euler(0, 20, 0);
        // The first two pillars stand at x -6 and the others at x 6, with even numbers at z 8 and
        // odd ones at z 18, which makes four corners.
        for (int i = 0; i < 4; i++)
            Solid(engine, $"Pillar {i}", Mesh.Cylinder(0.4f, 4f), pillarMat, new Vector3(i < 2 ? -6 : 6, 2f, i % 2 == 0 ? 8 : 18), Vector3.One);
        Solid(engine, "Plinth", Mesh.Box(1f), pillarMat, new Vector3(0, 0.4f, 12), new Vector3(2.4f, 0.8f, 2.4f));
        var glass = new Material("Glass") { Color = new Color(0.4f, 0.8f, 1f, 0.35f), Transparent = true };
        Solid(engine, "Glass", Mesh.Box(1f), glass, new Vector3(6, 1.2f, 13), new Vector3(0.1f, 2.4f, 3f));
    }

    private static ShowcaseSpinner BuildMover(GameEngine engine)
    {
        var pivot = new GameObject(engine, "Mover");
        // At the default bob of 0.35 the 1.2 box comes down to y 1.25, clear of the plinth's top
        // at 0.8.
        pivot.Transform.Position = new Vector3(0, 2.2f, 12);
        var spinner = pivot.AddComponent<ShowcaseSpinner>();
        // Starts on palette entry 0 to agree with the controller's ColourIndex, so the first press
        // shows entry 1.
        var body = Solid(engine, "Mover Body", Mesh.Box(1.2f), new Material("Mover") { Color = Palette[0], Emission = new Color(0.08f, 0.05f, 0.02f) },
            Vector3.Zero, Vector3.One);
        // Solid places the object before it has a parent. Passing false keeps those numbers as
        // offsets from the pivot, so the body sits on the pivot and the orb circles 1.6 away from
        // it.
        body.Transform.SetParent(pivot.Transform, false);
        var orb = Solid(engine, "Mover Orb", Mesh.Sphere(0.35f), new Material("Orb") { Color = Color.White, Emission = new Color(0.6f, 0.6f, 0.5f) },
            new Vector3(1.6f, 0, 0), Vector3.One);
        orb.Transform.SetParent(pivot.Transform, false);
        spinner.Body = body.GetComponent<MeshRenderer>();
        return spinner;
    }

    private static void BuildCameras(GameEngine engine)
    {
        var camGo = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 3.2f, -1.5f);
        camGo.Transform.LookAt(new Vector3(0, 1.6f, 12));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        // Every layer bit except bit 8. The weapon camera's mask is the exact opposite, so no
        // object is drawn by both.
        cam.CullingMask = ~(1 << WeaponLayer);

        // The held weapon: drawn by its own camera after a depth clear, so walls never cut into it.
        var weaponCamGo = new GameObject(engine, "Weapon Camera");
        weaponCamGo.Transform.SetParent(camGo.Transform, false);
        var weaponCam = weaponCamGo.AddComponent<Camera>();
        weaponCam.ClearFlags = CameraClearFlags.DepthOnly;
        // Has to draw after the main camera: it clears depth but keeps the colours, laying the gun
        // over the finished room.
        weaponCam.Depth = 1;
        weaponCam.NearClip = 0.05f;
        weaponCam.FarClip = 10f;
        weaponCam.CullingMask = 1 << WeaponLayer;

        var gunMat = new Material("Gun") { Color = new Color(0.2f, 0.21f, 0.23f) };
        var gun = new GameObject(engine, "Gun") { Layer = WeaponLayer };
        gun.Transform.SetParent(camGo.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.35f, -0.3f, 0.7f);
        var parts = new (string Name, Mesh Mesh, Vector3 Pos, Vector3 Scale)[]
        {
            ("Receiver", Mesh.Box(1f), new Vector3(0, 0, 0), new Vector3(0.1f, 0.14f, 0.45f)),
            ("Barrel", Mesh.Cylinder(0.025f, 1f), new Vector3(0, 0.03f, 0.35f), new Vector3(1, 0.35f, 1)),
            ("Grip", Mesh.Box(1f), new Vector3(0, -0.12f, -0.1f), new Vector3(0.07f, 0.16f, 0.08f)),
        };
        foreach (var (name, mesh, pos, scale) in parts)
        {
            // The renderers sit on the parts, so each part needs the weapon layer itself. On
            // another layer it would be drawn by the main camera, with the room's depth.
            var part = new GameObject(engine, name) { Layer = WeaponLayer };
            part.Transform.SetParent(gun.Transform, false);
            part.Transform.LocalPosition = pos;
            part.Transform.LocalScale = scale;
            // The cylinder stands along Y, and its scale makes it 0.35 long before this turn lays
            // it along Z. The test is on the name, so renaming the entry in the table would leave
            // the barrel upright.
            if (name == "Barrel") part.Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = gunMat;
        }
    }

    private static GameObject Solid(GameEngine engine, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }
}

/// <summary>Spins its object about Y and bobs it up and down.</summary>
public sealed class ShowcaseSpinner : Behaviour
{
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float Speed = 90f;
    public float BobHeight = 0.35f;
    public MeshRenderer? Body;

    /// <summary>
    /// The rest position, read once in Start. Each bob is added to it and not to the current
    /// position, so the movement cannot drift, but a position set from elsewhere is overwritten at
    /// the next Update.
    /// </summary>
    private Vector3 _origin;
    private float _angle;

    protected override void Start() => _origin = Transform.Position;

    protected override void Update()
    {
        // Wrapped to keep the angle small however long the scene runs: 359.5 plus a step of 1.5
        // becomes 1.
        _angle = Mathf.Repeat(_angle + Speed * Time.DeltaTime, 360f);
        Transform.Rotation = VectorMath.Euler(0, _angle, 0);
        // One full bob takes pi seconds, about 3.1, and BobHeight is the reach each way, so the
        // total travel is twice that.
        Transform.Position = _origin + new Vector3(0, MathF.Sin(Time.TimeSinceLevelLoad * 2f) * BobHeight, 0);
    }
}

/// <summary>Wires the showcase's interface: the button recolours the mover, the slider sets its speed, a timer updates the clock.</summary>
public sealed class ShowcaseController : Behaviour
{
    public ShowcaseSpinner? Spinner;
    public Button? ColourButton;
    public Slider? SpeedSlider;
    public Text? ClockText;
    public Image? Ring;

    /// <summary>Index into <see cref="ShowcaseScene.Palette"/> of the mover's colour.</summary>
    public int ColourIndex { get; private set; }

    protected override void Start()
    {
        ColourButton?.OnClick.AddListener(NextColour);
        if (SpeedSlider != null)
        {
            SpeedSlider.OnValueChanged.AddListener(v => { if (Spinner != null) Spinner.Speed = v; });
            // The listener hears later changes, so the slider's starting value is copied here by
            // hand.
            if (Spinner != null) Spinner.Speed = SpeedSlider.Value;
        }
        // Tick is called by its name, at once and then every half second, so it must remain a
        // method without parameters.
        InvokeRepeating(nameof(Tick), 0f, 0.5f);
    }

    protected override void Update()
    {
        // Fills once every 4 seconds and starts again from empty: at 6 seconds, 1.5 wraps to half
        // full.
        if (Ring != null) Ring.FillAmount = Mathf.Repeat(Time.TimeSinceLevelLoad / 4f, 1f);
    }

    /// <summary>Moves the mover to the next colour of the palette.</summary>
    public void NextColour()
    {
        ColourIndex = (ColourIndex + 1) % ShowcaseScene.Palette.Length;
        // With no spinner, body or material nothing is recoloured, yet the index has already moved
        // on.
        if (Spinner?.Body?.Material is { } m) m.Color = ShowcaseScene.Palette[ColourIndex];
    }

    private void Tick()
    {
        if (ClockText != null) ClockText.Value = $"Time {Time.TimeSinceLevelLoad:0.0} s";
    }
}

/// <summary>A small immediate-mode panel: frame figures, a pause button, a bob slider and a scrolled list of objects.</summary>
public sealed class ShowcaseDebugPanel : Behaviour
{
    public ShowcaseSpinner? Spinner;
    public Rect Area = new(1380, 300, 480, 440);

    private Vector2 _scroll;
    private float _pausedSpeed;
    private readonly List<string> _names = new();

    /// <summary>True while the pause button holds the mover still.</summary>
    public bool Paused { get; private set; }

    protected override void Start()
    {
        // A list taken once, so objects made or renamed later do not change the rows.
        foreach (var go in Engine.EnumerateObjects(includeInactive: false)) _names.Add(go.Name);
    }

    protected override void OnGui(ImmediateGui gui)
    {
        var a = Area;
        gui.FontSize = 26f;
        gui.Box(a, "Debug");
        gui.Label(new Rect(a.X + 20, a.Y + 44, a.Width - 40, 32), $"frame {Time.FrameCount}   t {Time.TimeSinceLevelLoad:0.0} s");
        if (gui.Button(new Rect(a.X + 20, a.Y + 84, a.Width - 40, 52), Paused ? "Resume spin" : "Pause spin")) TogglePause();
        gui.Label(new Rect(a.X + 20, a.Y + 146, 120, 40), "Bob", TextAnchor.MiddleLeft);
        // The slider is handed the current height and returns the one to use, so the spinner
        // itself holds the value between passes.
        if (Spinner != null) Spinner.BobHeight = gui.HorizontalSlider(new Rect(a.X + 140, a.Y + 146, a.Width - 160, 40), Spinner.BobHeight, 0f, 1f);

        // A scrolled list clips its rows to the view.
        var view = new Rect(a.X + 20, a.Y + 200, a.Width - 40, a.Height - 220);
        // Thirty units a row, matching the step in the loop below: 20 names make 600, scrolled
        // through a view 220 high at the default area.
        var content = new Rect(0, 0, view.Width, _names.Count * 30f);
        _scroll = gui.BeginScrollView(view, _scroll, content);
        // Rows are placed from the content's own corner, not the panel's, so they belong between
        // the begin and end calls.
        for (int i = 0; i < _names.Count; i++) gui.Label(new Rect(8, i * 30f, content.Width - 16, 30), _names[i], TextAnchor.MiddleLeft);
        gui.EndScrollView();
    }

    private void TogglePause()
    {
        if (Spinner == null) return;
        Paused = !Paused;
        if (Paused)
        {
            // The speed must be saved before it is zeroed, as resuming puts this value back.
            _pausedSpeed = Spinner.Speed;
            Spinner.Speed = 0f;
        }
        else Spinner.Speed = _pausedSpeed;
    }
}
