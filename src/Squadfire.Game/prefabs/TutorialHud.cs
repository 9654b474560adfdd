using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// Builds the gameplay tutorial of a mission scene and wires it (as the scene editor would): the touch-controls
/// panel with its normal layer and the joystick and look-pad hint layers, the "Hand" hints on the fire button and
/// the automatic-fire toggle, the "skip tutorial" control, the play screen's fade-in, the shared gun-video button,
/// and the intro with its own soldier, camera, caption and skip control.
/// </summary>
public static class TutorialHud
{
    private static readonly Color Glow = new(0.96f, 0.64f, 0.13f, 0.9f);
    private static readonly Color Control = new(1f, 1f, 1f, 0.22f);

    /// <summary>The intro's caption per map scene.</summary>
    public static string Caption(string scene) => scene switch
    {
        "HeadquarterM5" => "HEADQUARTERS  -  TAKE BACK THE COMPOUND",
        "BasementM4" => "BASEMENT  -  CLEAR THE TUNNELS",
        "GunStrikeM2" => "GUN STRIKE  -  HOLD THE VILLAGE",
        "DockyardM1" => "DOCKYARD  -  SECURE THE DOCKS",
        _ => "MISSION START",
    };

    /// <summary>Called by the mission's scene builder once the screens exist; returns the tutorial.</summary>
    public static TutorialScript Build(PlayerRig rig, GameStatManager c, MissionHudParts hud, string scene, Spot start)
    {
        var engine = rig.Root.Engine;
        var play = hud.Play;
        var canvas = play.Canvas;
        var tutorial = new GameObject(engine, "Tutorial").AddComponent<TutorialScript>();

        // Every touch control on the play screen belongs to the normal layer, whose input the hints switch off.
        var inputs = canvas.GameObject.GetComponentsInChildren<Behaviour>(true)
            .Where(b => b is TouchJoystick or TouchLookPad or TouchButton or FireAndZoomButton).ToList();
        var panel = Ui.Node(canvas, "TouchControlsPanel", UiPlace.Stretch());
        var normal = Ui.Node(panel, "Normal Layer", UiPlace.Stretch());
        normal.GameObject.AddComponent<TouchInputLayer>().Inputs = inputs;
        JoystickHint(panel);
        LookHint(panel);
        tutorial.touchControlsPanel = panel.GameObject;
        tutorial.joystick = play.Joystick.GameObject;
        tutorial.touchPads = [play.LookPad.GameObject];

        var fire = play.Buttons["FIRE"];
        Hand(fire.GetComponent<RectTransform>()!, "TAP TO FIRE  (OR LEFT CLICK)", new Vector2(0, -40), pointDown: true, new Vector2(-700, -170), 600f);
        tutorial.fire1 = fire;

        var autoFace = Ui.Image(play.Controls, "AUTO", UiPlace.Anchored(UiAnchor.TopRight, new(-348, 190), new(150, 64)), AutoFireToggle.OffColour);
        var autoButton = autoFace.GameObject.AddComponent<Button>();
        autoButton.TargetGraphic = autoFace;
        var autoLabel = Ui.Text(autoFace, "Text", "AUTO: OFF", UiPlace.Stretch(), 24f);
        autoLabel.RaycastTarget = false;
        var toggle = autoFace.GameObject.AddComponent<AutoFireToggle>();
        toggle.Label = autoLabel;
        toggle.Face = autoFace;
        autoButton.OnClick.AddListener(toggle.Toggle);
        c.AutoShootHand = Hand(autoFace.RectTransform, "TAP TO TURN ON AUTO FIRE", new Vector2(0, 30), pointDown: false, new Vector2(-120, 140), 560f,
            TextAnchor.MiddleRight);
        play.Buttons["AUTO"] = autoFace.GameObject;
        tutorial.autoShoot = autoFace.GameObject;

        var skip = MenuKit.Button(canvas, "SkipTutorial", "SKIP TUTORIAL", null, UiPlace.At(68, 200, 300, 60),
            new Color(0.1f, 0.1f, 0.12f, 0.75f), tutorial.SkipTutorial, 26f);
        skip.GameObject.SetActive(false);
        tutorial.SkipButton = skip.GameObject;

        // The shared gun-video button a plain pickup shows for a moment; it is only there while a video can be served.
        var watch = Ui.Node(canvas, "WatchButton", UiPlace.Anchored(UiAnchor.Top, new(0, 220), new(420, 90)));
        var offer = watch.GameObject.AddComponent<VideoOfferButton>();
        offer.Offer = MissionVideoOffer.Gun;
        var face = MenuKit.Button(watch, "Watch", "WATCH: FREE GUN", "video", UiPlace.Stretch(), new Color(0.55f, 0.2f, 0.62f), offer.Press, 30f);
        offer.Face = face.GameObject;
        watch.GameObject.SetActive(false);
        tutorial.WatchButton = watch.GameObject;

        tutorial.playerCanvasFade = Fade(canvas);

        var (intro, soldier) = Intro(engine, tutorial, scene, start);
        tutorial.cutScene = intro;
        tutorial.myPlayer = soldier;

        // The health kit's hints come with the controller's screens; they too stay readable without touch.
        if (c.HealthButton != null)
            foreach (var name in new[] { "Hand", "Arrow" })
                if (c.HealthButton.Transform.Find(name) is { } hint) KeepVisible(hint.GameObject);

        c.TutorialBuildsFirstLevel = true;
        return tutorial;
    }

    private static void JoystickHint(RectTransform panel)
    {
        var layer = Ui.Node(panel, "Joystick Hint", UiPlace.Stretch());
        Ui.Image(layer, "Dim", UiPlace.Stretch(), new Color(0f, 0f, 0f, 0.35f)).RaycastTarget = false;
        // The same place and size as the play screen's joystick, glowing, with a joystick of its own.
        var stick = Ui.Image(layer, "Joystick", UiPlace.Anchored(UiAnchor.BottomLeft, new(110, -90), new(300, 300)), Control, HudArt.Disc());
        var ring = Ui.Image(stick, "Glow", UiPlace.Stretch(-18), Glow, Icons.Get("ring"));
        ring.RaycastTarget = false;
        ring.GameObject.AddComponent<PulseAnimation>().Amplitude = 0.05f;
        var knob = Ui.Image(stick, "Knob", UiPlace.Centered(120, 120), new Color(1f, 1f, 1f, 0.5f), HudArt.Disc());
        knob.RaycastTarget = false;
        stick.GameObject.AddComponent<TouchJoystick>().Knob = knob.RectTransform;
        Hand(stick.RectTransform, "DRAG THE JOYSTICK TO MOVE  (OR W A S D)", Vector2.Zero, pointDown: true, new Vector2(560, 0), 760f,
            TextAnchor.MiddleLeft).SetActive(true);
        layer.GameObject.SetActive(false);
    }

    private static void LookHint(RectTransform panel)
    {
        var layer = Ui.Node(panel, "Look Hint", UiPlace.Stretch());
        var pad = Ui.Image(layer, "Look Pad", new UiPlace(new(0.4f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), new Color(0.96f, 0.64f, 0.13f, 0.08f));
        pad.GameObject.AddComponent<TouchLookPad>();
        var frame = Ui.Image(pad, "Frame", UiPlace.Stretch(30), new Color(0.96f, 0.64f, 0.13f, 0.12f));
        frame.RaycastTarget = false;
        var hand = Hand(pad.RectTransform, "DRAG HERE TO LOOK AROUND  (OR MOVE THE MOUSE)", Vector2.Zero, pointDown: true, new Vector2(0, -150), 900f);
        hand.Transform.Find("Pointer")!.GameObject.AddComponent<HintSwipe>();
        hand.SetActive(true);
        layer.GameObject.SetActive(false);
    }

    /// <summary>
    /// A hidden "Hand" hint under a control: a pulsing hand whose fingertip rests at <paramref name="tip"/> (an offset
    /// from the control's centre), pointing down onto it or up at it, and a label beside the hand.
    /// </summary>
    public static GameObject Hand(RectTransform control, string label, Vector2 tip, bool pointDown, Vector2 labelAt, float labelWidth = 640f,
        TextAnchor align = TextAnchor.MiddleCenter)
    {
        var node = Ui.Node(control, "Hand", UiPlace.Centered(1, 1, tip.X, tip.Y));
        KeepVisible(node.GameObject);
        // The picture's fingertip is at its top middle; pointing down it is at the bottom middle.
        var hand = Ui.Image(node, "Pointer", UiPlace.Centered(110, 110, 8, pointDown ? -50 : 50), Glow, pointDown ? HandDown() : Icons.Get("hand"));
        hand.RaycastTarget = false;
        hand.GameObject.AddComponent<PulseAnimation>().Amplitude = 0.12f;
        var text = Ui.Text(node, "Label", label, UiPlace.Centered(labelWidth, 50, labelAt.X, labelAt.Y), 30f, align, Color.White);
        text.Bold = true;
        text.Outline = true;
        text.RaycastTarget = false;
        node.GameObject.SetActive(false);
        return node.GameObject;
    }

    /// <summary>
    /// A hint stays readable when the touch controls around it fade out for the keyboard or a gamepad: it does not
    /// take its control's fade.
    /// </summary>
    public static void KeepVisible(GameObject hint) => hint.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

    private static Texture2D? _handDown;

    // The interface draws no turned pictures, so the downward hand is the hand icon flipped top to bottom.
    private static Texture2D HandDown()
    {
        if (_handDown != null) return _handDown;
        var up = Icons.Get("hand");
        var t = new Texture2D(up.Width, up.Height, "icon:hand-down") { Repeat = false };
        for (int y = 0; y < up.Height; y++)
            for (int x = 0; x < up.Width; x++)
                t.SetPixel(x, up.Height - 1 - y, up.GetPixel(x, y));
        t.MarkChanged();
        return _handDown = t;
    }

    // A black cover over the play screen that the tutorial switches on when the intro ends: it fades out, then hides.
    private static GameObject Fade(Canvas canvas)
    {
        var cover = Ui.Image(canvas, "PlayerCanvasFade", UiPlace.Stretch(), new Color(0f, 0f, 0f, 0f));
        cover.RaycastTarget = false;
        var clip = new AnimationClip("Fade In");
        clip.SetCurve("", typeof(Image), "Color.a", AnimationCurve.Linear(0f, 1f, 0.8f, 0f));
        var player = cover.GameObject.AddComponent<ClipPlayer>();
        player.Clip = clip;
        player.Enabled = false;
        return cover.GameObject;
    }

    private static (GameObject Intro, GameObject Soldier) Intro(GameEngine engine, TutorialScript tutorial, string scene, Spot start)
    {
        var intro = new GameObject(engine, "Intro");
        var sequence = intro.AddComponent<TutorialIntro>();
        sequence.End = start.Position;
        sequence.EndYaw = start.Yaw;
        var camObject = new GameObject(engine, "Intro Camera");
        camObject.Transform.SetParent(intro.Transform, false);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.05f;
        cam.Depth = 2f;
        camObject.AddComponent<AudioListener>();
        sequence.IntroCamera = camObject.Transform;

        var soldier = SoldierFigure.Build(null, SoldierLook.Woodland, "Intro Soldier");
        sequence.Walker = soldier;

        var overlay = Ui.Canvas("Intro Canvas", 30, engine);
        sequence.Overlay = overlay.GameObject;
        Ui.Image(overlay, "Bar Top", new UiPlace(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 120)), Color.Black).RaycastTarget = false;
        Ui.Image(overlay, "Bar Bottom", new UiPlace(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 120)), Color.Black).RaycastTarget = false;
        var caption = Ui.Text(overlay, "Caption", Caption(scene), UiPlace.Anchored(UiAnchor.Bottom, new(0, -30), new(1400, 60)), 44f, color: MenuKit.Accent);
        caption.Bold = true;
        caption.RaycastTarget = false;
        sequence.Caption = caption.GameObject;
        MenuKit.Button(overlay, "SkipIntro", "SKIP", "play", UiPlace.Anchored(UiAnchor.TopRight, new(-30, 26), new(200, 70)), new Color(0.1f, 0.1f, 0.12f, 0.8f),
            tutorial.OnMainPlayer, 30f);

        intro.SetActive(false);
        overlay.GameObject.SetActive(false);
        soldier.GameObject.SetActive(false);
        return (intro, soldier.GameObject);
    }
}

/// <summary>Moves a hint left and right, like a finger dragging across a look pad.</summary>
public sealed class HintSwipe : Behaviour
{
    public float Distance = 140f;
    public float Speed = 1.2f;
    private RectTransform? _rt;
    private Vector2 _home;
    private float _t;

    protected override void OnEnable()
    {
        _rt = GetComponent<RectTransform>();
        if (_rt != null) _home = _rt.AnchoredPosition;
        _t = 0f;
    }

    protected override void Update()
    {
        if (_rt == null) return;
        _t += Time.UnscaledDeltaTime;
        _rt.AnchoredPosition = _home + new Vector2(MathF.Sin(_t * Speed * MathF.Tau) * Distance, 0f);
    }
}
