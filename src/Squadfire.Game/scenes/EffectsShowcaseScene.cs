/*
 * Puts the scene effects into one small yard so they can be seen and switched by hand. Build makes
 * the set, the sign, the pool, two lamps, the flash light, the light-map changer and the effect
 * generator, then passes the ones with controls to Panels, which wires the buttons to them. The
 * particle effects are templates: Effect is the factory behind each name in EffectNames. Panels
 * must come after the objects it controls, because its button handlers capture them.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The scene effects side by side in one yard: flickering and flashing lights, day and night light maps, a scrolling
/// pool, an LED sign, a note that hides itself, the frame-time readout and the effect preview panel.
/// </summary>
public static class EffectsShowcaseScene
{
    /// <summary>The scene's catalogue name.</summary>
    public const string Name = "EffectsShowcase";

    /// <summary>Seconds the welcome note stays up.</summary>
    public const float NoteSeconds = 8f;

    /// <summary>The names of the effect templates the preview panel offers, in its order.</summary>
    public static readonly string[] EffectNames = ["Aura_Fire", "Aura_Sparks", "Aura_Smoke", "Aura_Orbs"];

    public static void Build(Scene scene)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("scenes are built by a running engine");
        var look = MapLooks.Range;
        Environments.Lighting(engine, look);
        var set = new GameObject(engine, "Effects Yard").Transform;

        // This same material instance goes to the floor prop here and to the effect generator's
        // FloorMat below, so a change made through either one shows on the floor.
        var floor = new Material("Showcase floor") { MainTexture = Texture2D.Checker(256, 8, new Color(0.9f, 0.9f, 0.88f), new Color(0.7f, 0.7f, 0.68f)), MainTextureScale = new Vector2(8, 8) };
        // Centred at -0.05 and 0.1 thick, so the walking surface lies at y 0, the height the lamp
        // feet use.
        Environments.Prop(set, "Floor", Mesh.Box(1f), floor, new Vector3(0, -0.05f, 6), new Vector3(26, 0.1f, 26));
        Environments.Surface(set, "Back Wall", Surfaces.Brick, look, new Vector3(0, 2.5f, 12), new Vector3(26, 5, 0.6f));
        Environments.Surface(set, "Side Wall", Surfaces.Concrete, look, new Vector3(-10, 2, 6), new Vector3(0.6f, 4, 12));

        // The effect preview point on a plinth in the middle.
        Environments.Surface(set, "Plinth", Surfaces.Concrete, look, new Vector3(0, 0.3f, 5), new Vector3(1.6f, 0.6f, 1.6f));
        var point = new GameObject(engine, "Eff_Point");
        // The plinth is centred at y 0.3 and is 0.6 high, so its top is at 0.6 and the preview
        // point rests exactly on it.
        point.Transform.Position = new Vector3(0, 0.6f, 5);

        var sign = SceneEffects.LedSign(set, "LED Sign", new Vector3(0, 3.4f, 11.6f), new Vector2(4.4f, 1.1f), 0.4f);
        // A fourth frame the sign holds but never shows: it only cycles through three.
        var led = sign.GetComponent<LEDScript>()!;
        // The test lights two crossing diagonals, each cell within 1.5 of either line. With c as
        // column and r as row, row 0 lights columns 10 to 12 and 24 to 26; towards the middle rows
        // the lines meet around column 18.
        var cross = SceneEffects.LedPicture("LED cross", new Color(1f, 0.15f, 0.1f), (c, r) => Math.Abs(c - 18 - (r - 3.5f) * 2f) < 1.5f || Math.Abs(c - 18 + (r - 3.5f) * 2f) < 1.5f);
        // Builds a new array with the cross as its last entry instead of changing the old one. The
        // face has the same 4.4 by 1.1 size as the sign, so it would cover it exactly.
        led.LedImages = [.. led.LedImages, SceneEffects.LedFace(sign, "Frame3", new Vector2(4.4f, 1.1f), cross)];

        var pool = new Material("Pool") { MainTexture = Texture2D.Noise(128, new Color(0.1f, 0.32f, 0.48f), new Color(0.35f, 0.62f, 0.78f), 21, 6), MainTextureScale = new Vector2(2, 2) };
        Environments.Prop(set, "Pool Rim", Mesh.Box(1f), Materials.Get(Surfaces.Concrete, look), new Vector3(-5.5f, 0.1f, 5), new Vector3(4.6f, 0.2f, 4.6f));
        // The water's top is at 0.15 + 0.06 = 0.21, just over the solid rim block's 0.2. Level or
        // lower, the rim would hide it. The rim is 4.6 wide and the pool 4, which leaves a border
        // of 0.3.
        Environments.Prop(set, "Pool", Mesh.Box(1f), pool, new Vector3(-5.5f, 0.15f, 5), new Vector3(4f, 0.12f, 4f)).AddComponent<UvScroll>();

        Lamp(set, new Vector3(4.2f, 0f, 5.5f), SceneEffects.StutteringTube);
        Lamp(set, new Vector3(6.5f, 0f, 9f), SceneEffects.DyingTube);
        var flash = Flash(engine);

        var changer = new GameObject(engine, "Light Maps").AddComponent<ChangeLightMaps>();
        changer.Day0 = Texture2D.Solid(new Color(1f, 0.97f, 0.92f));
        changer.Night0 = Texture2D.Solid(new Color(0.22f, 0.28f, 0.5f));

        var effects = new GameObject(engine, "Effect Generator").AddComponent<EffectGenerator_Aura1>();
        effects.FloorMat = floor;
        effects.hSliderValue = 0.8f;
        // A name that is already in the engine's templates is loaded, and a new one is registered
        // with a factory that calls Effect. This lets the scene be built again on the same engine
        // without registering a name twice. The array keeps the order of EffectNames.
        effects.Effect_List = EffectNames.Select(n => engine.Templates.Contains(n) ? engine.Templates.Load(n) : engine.Templates.Register(n, () => Effect(engine, n))).ToArray();

        // Off at first, as in the maps: the readout sits where the preview panel's slider is. F2 or the button shows it.
        var frameTime = SceneEffects.FrameTimeReadout(engine).GetComponent<FPSDisplay>()!;

        var cam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0.5f, 3.2f, -6.5f);
        // LookAt works from the camera's current position, so the position has to be set first.
        cam.Transform.LookAt(new Vector3(0, 1.2f, 6));
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.AddComponent<AudioListener>();

        Panels(engine, changer, effects, flash, frameTime);
        Environments.BakeShading(set);
    }

    private static void Lamp(Transform set, Vector3 foot, (float T, float V)[] keys)
    {
        // The post is 3 high and centred 1.5 above the foot, so it stands on the ground; the tube
        // at 3.05 is 0.1 thick, and its underside rests on the post's top at 3.
        Environments.Prop(set, "Lamp Post", Mesh.Cylinder(0.06f, 3f, 8), Environments.Metal(new Color(0.2f, 0.2f, 0.22f)), foot + new Vector3(0, 1.5f, 0), Vector3.One);
        var tube = Environments.Prop(set, "Lamp", Mesh.Box(1f), new Material("Tube") { Color = new Color(1f, 0.96f, 0.86f), Unlit = true },
            foot + new Vector3(0, 3.05f, 0), new Vector3(1.2f, 0.1f, 0.14f));
        var light = tube.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 6f;
        light.Color = new Color(1f, 0.92f, 0.75f);
        // The animation sits on the same object as the Light it drives. Looping is switched on, so
        // the short key list passed in repeats; the two lamps differ in their place and their
        // keys.
        var flicker = tube.AddComponent<LightAnimation>();
        flicker.lightIntenseCurve = SceneEffects.Curve(keys);
        flicker.m_DefaultIntensity = 1f;
        flicker.m_LoopAnimation = true;
        tube.AddComponent<LightFitting>();
    }

    /// <summary>A second sun that flashes once and switches itself off when its curve ends.</summary>
    private static LightAnimation Flash(GameEngine engine)
    {
        // The light is built dark, at intensity 0, and without shadows. The returned animation is
        // what the Flash button rewinds.
        var go = new GameObject(engine, "Flash");
        go.Transform.Rotation = VectorMath.Euler(70f, 20f, 0f);
        var light = go.AddComponent<Light>();
        light.Color = new Color(0.85f, 0.9f, 1f);
        light.Intensity = 0f;
        light.Shadows = false;
        var anim = go.AddComponent<LightAnimation>();
        // Two peaks, 3 at 0.05 s and 2.6 at 0.22 s, give a double flash that is dark again at 0.6
        // s. The start time of 1 set below lies past that last key, which is why nothing flashes
        // when the scene opens.
        anim.lightIntenseCurve = SceneEffects.Curve([(0f, 0f), (0.05f, 3f), (0.15f, 0.6f), (0.22f, 2.6f), (0.6f, 0f)]);
        anim.disableOnAnimEnd = true;
        // Starts spent; the Flash button plays it.
        anim.lightIntenseAnimTime = 1f;
        return anim;
    }

    /// <summary>
    /// Makes one effect as a root with the loop control and a child that emits. The turn and the
    /// raised position go on the child, so the root keeps a plain transform for whoever places the
    /// effect. Settings shared by the four effects come before the switch, and the cases add what
    /// differs.
    /// </summary>
    private static GameObject Effect(GameEngine engine, string name)
    {
        var root = new GameObject(engine, name);
        root.AddComponent<ParticleLoopControl>();
        var emitter = new GameObject(engine, "Emitter");
        emitter.Transform.SetParent(root.Transform, false);
        // Cones let out along +Z: turned to let out upwards.
        emitter.Transform.LocalRotation = VectorMath.Euler(-90f, 0f, 0f);
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.Texture = ParticleTextures.SoftDot;
        ps.Duration = 2f;
        ps.ColorOverLifetime = true;
        switch (name)
        {
            case "Aura_Fire":
                ps.BlendMode = ParticleBlendMode.Additive;
                // At 60 particles a second living 0.5 to 1 s, some 30 to 60 are alive at once.
                // They shrink to 0.2 and fade to alpha 0, so flames taper off rather than vanish.
                ps.EmissionRate = 60f;
                ps.ShapeRadius = 0.35f;
                ps.ShapeAngle = 8f;
                ps.StartSpeed = new MinMaxFloat(0.8f, 1.8f);
                ps.StartLifetime = new MinMaxFloat(0.5f, 1f);
                ps.StartSize = new MinMaxFloat(0.3f, 0.6f);
                ps.StartColor = new MinMaxColor(new Color(1f, 0.45f, 0.1f), new Color(1f, 0.75f, 0.2f));
                ps.ColorOverLifetimeEnd = new Color(0.6f, 0.1f, 0.05f, 0f);
                ps.SizeOverLifetime = true;
                ps.SizeOverLifetimeEnd = 0.2f;
                break;
            case "Aura_Sparks":
                ps.BlendMode = ParticleBlendMode.Additive;
                // With no steady rate, sparks come from the bursts alone: 40 at the start and 25
                // after 1 s, so 65 in each 2 s cycle.
                ps.EmissionRate = 0f;
                ps.Bursts.Add(new ParticleBurst(0f, 40));
                ps.Bursts.Add(new ParticleBurst(1f, 25));
                ps.ShapeRadius = 0.1f;
                ps.ShapeAngle = 35f;
                ps.StartSpeed = new MinMaxFloat(3f, 6f);
                ps.StartLifetime = new MinMaxFloat(0.6f, 1.2f);
                ps.StartSize = new MinMaxFloat(0.05f, 0.1f);
                ps.StartColor = new Color(1f, 0.85f, 0.4f);
                ps.GravityModifier = 1f;
                ps.ColorOverLifetimeEnd = new Color(1f, 0.4f, 0.1f, 0f);
                break;
            case "Aura_Smoke":
                // No blend mode is set here, so smoke keeps the particle system's default where
                // the other three are additive. The long life makes up for the low rate: 14 a
                // second for about 3 s keeps roughly 42 puffs alive.
                ps.EmissionRate = 14f;
                ps.ShapeRadius = 0.4f;
                ps.ShapeAngle = 12f;
                ps.StartSpeed = new MinMaxFloat(0.4f, 0.8f);
                ps.StartLifetime = new MinMaxFloat(2.5f, 3.5f);
                ps.StartSize = new MinMaxFloat(0.6f, 1f);
                ps.StartColor = new Color(0.55f, 0.55f, 0.55f, 0.7f);
                ps.ColorOverLifetimeEnd = new Color(0.7f, 0.7f, 0.7f, 0f);
                ps.SizeOverLifetime = true;
                ps.SizeOverLifetimeStart = 0.6f;
                ps.SizeOverLifetimeEnd = 2.2f;
                break;
            // Serves Aura_Orbs and also a name without a case of its own, so a new entry in
            // EffectNames looks like orbs until it gets one.
            default:
                ps.BlendMode = ParticleBlendMode.Additive;
                ps.Shape = ParticleSystemShapeType.Sphere;
                ps.EmissionRate = 30f;
                ps.ShapeRadius = 0.9f;
                ps.StartSpeed = new MinMaxFloat(0.05f, 0.2f);
                ps.StartLifetime = new MinMaxFloat(1f, 1.6f);
                ps.StartSize = new MinMaxFloat(0.12f, 0.22f);
                ps.StartColor = new MinMaxColor(new Color(0.3f, 0.8f, 1f), new Color(0.7f, 0.5f, 1f));
                ps.ColorOverLifetimeEnd = new Color(0.4f, 0.6f, 1f, 0f);
                // Lifts the centre by 1 so that the sphere of radius 0.9 starts 0.1 above the root
                // instead of reaching below it.
                emitter.Transform.LocalPosition = new Vector3(0, 1f, 0);
                break;
        }
        return root;
    }

    private static void Panels(GameEngine engine, ChangeLightMaps changer, EffectGenerator_Aura1 effects, LightAnimation flash, FPSDisplay frameTime)
    {
        var canvas = Ui.Canvas("Canvas", 0, engine);
        canvas.GameObject.AddComponent<uGUITools>();
        // Behind the preview panel, which the interface pass draws over the canvases.
        Ui.Image(canvas, "Preview Backing", UiPlace.At(0, 16, 380, 196), new Color(0.05f, 0.06f, 0.07f, 0.7f)).RaycastTarget = false;

        var side = MenuKit.Panel(canvas, "Effects Panel", MenuKit.PanelBg, UiPlace.Anchored(UiAnchor.BottomRight, new Vector2(-30, -30), new Vector2(540, 500)));
        MenuKit.Label(side, "Title", "SCENE EFFECTS", UiPlace.Anchored(UiAnchor.Top, new Vector2(0, 12), new Vector2(500, 50)), 40f, color: MenuKit.Accent, bold: true);
        string[] lines =
        [
            "Tubes on the right flicker (LightAnimation)",
            "The pool scrolls (UvScroll)",
            "The sign shows 3 of its 4 frames (LEDScript)",
            "Effects: the list at the top left",
            "Light maps: A day, B night",
        ];
        // Lines start at 66 and step by 34, so the fifth ends at 236, just short of the first
        // button row at 250. A sixth would run into the buttons.
        for (int k = 0; k < lines.Length; k++)
            MenuKit.Label(side, $"Line{k}", lines[k], UiPlace.Anchored(UiAnchor.Top, new Vector2(0, 66 + k * 34), new Vector2(500, 34)), 23f, TextAnchor.MiddleLeft);

        // Rows of name, caption, colour and click, laid out by the loop below. The loop button has
        // an empty click here because its real handler needs the finished button's text. The
        // frame-time click negates the current state once and writes that one result to both the
        // toggle and the display, which keeps them equal.
        var grid = new (string Name, string Label, Color Colour, Action Click)[]
        {
            ("DayButton", "DAY (A)", MenuKit.Steel, changer.UseDay),
            ("NightButton", "NIGHT (B)", MenuKit.Steel, changer.UseNight),
            ("FlashButton", "FLASH", MenuKit.Danger, () =>
            {
                // Rewinding to 0 replays the curve. The light is enabled as well, since the
                // animation is set to disable at its end and a rewound curve on a disabled light
                // would stay dark.
                flash.lightIntenseAnimTime = 0f;
                if (flash.GetComponent<Light>() is { } l) l.Enabled = true;
            }),
            ("LoopButton", "LOOP: ON", MenuKit.Go, () => { }),
            ("FrameTimeButton", "FRAME TIME (F2)", MenuKit.Steel, () => frameTime.Enabled = FrameTimeToggle.Shown = !frameTime.Enabled),
        };
        for (int k = 0; k < grid.Length; k++)
        {
            var (name, label, colour, click) = grid[k];
            // Four buttons fill two columns and the fifth takes a full-width row of its own.
            // Whole-number k / 2 gives the row: k = 4 lands at 250 + 2 * 82 = 414 and ends at 484
            // inside the 500-high panel.
            bool wide = k == grid.Length - 1;
            var place = UiPlace.Anchored(UiAnchor.Top, new Vector2(wide ? 0 : k % 2 == 0 ? -128 : 128, 250 + (k / 2) * 82), new Vector2(wide ? 500 : 244, 70));
            var button = MenuKit.Button(side, name, label, null, place, colour, click, 28f);
            if (name != "LoopButton") continue;
            var loopText = button.GetComponentInChildren<Text>();
            button.OnClick.AddListener(() =>
            {
                // Asks for the opposite state, then reads LoopStatus back for the caption, so the
                // text follows what the generator reports. With no text found, the switch still
                // works.
                effects.ParticleLoopStatus(!effects.LoopStatus);
                if (loopText != null) loopText.Value = effects.LoopStatus ? "LOOP: ON" : "LOOP: OFF";
            });
        }

        var note = MenuKit.Panel(canvas, "Welcome Note", MenuKit.Ink, UiPlace.Anchored(UiAnchor.BottomLeft, new Vector2(30, -30), new Vector2(1240, 90)));
        MenuKit.Label(note, "Text", $"Every effect of the maps in one yard. This note hides itself after {NoteSeconds:0} s (offobj).",
            UiPlace.Stretch(12), 30f);
        // Uses the same constant as the note's text, so the promised and the real time cannot
        // drift apart.
        note.GameObject.AddComponent<offobj>().time = NoteSeconds;
    }
}
