using Squadfire.Engine;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// The gameplay tutorial of a mission scene. On level 0 an intro with its own player model runs first; on the first
/// play the hints then follow one by one: the movement joystick, the look pads, the fire button, the automatic-fire
/// toggle and the health kit, each done once and remembered in its flag. The intro has a skip control that ends it,
/// and every step offers "skip tutorial", which leaves the flags as finishing it would.
/// </summary>
public sealed class TutorialScript : Behaviour
{
    /// <summary>The tutorial of the current scene, set when the component is created.</summary>
    public static TutorialScript? ins;

    /// <summary>Child 0: the normal control layer; child 1: the joystick hint layer; child 2: the look-pad hint layer.</summary>
    public GameObject? touchControlsPanel;
    public GameObject? joystick;
    public GameObject? fire1;
    public GameObject? autoShoot;
    public List<GameObject> touchPads = new();
    public GameObject? cutScene;
    public GameObject? myPlayer;
    public GameObject? playerCanvasFade;
    public GameObject? WatchButton;

    /// <summary>The "skip tutorial" control, shown while a step's hint is up.</summary>
    public GameObject? SkipButton;

    /// <summary>The intro is on (shown at scene start on level 0, ended by <see cref="OnMainPlayer"/>).</summary>
    public bool IntroRunning { get; private set; }

    /// <summary>The player asked to skip the tutorial.</summary>
    public bool Skipped { get; private set; }

    private static readonly string[] StepFlags =
        [Keys.GameplayTutorial, Keys.Joystick, Keys.TouchPad, Keys.FireTutorial, Keys.AutoShootTutorial, Keys.HealthTutorial];

    private GameStatManager? Controller => GameStatManager.instance;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    /// <summary>Scene start: on level 0 the intro replaces the player and the play controls.</summary>
    protected override void Start()
    {
        SkipButton?.SetActive(false);
        var c = Controller;
        if (c == null || c.SelectedLevel != 0) return;
        PlayerRig(c)?.SetActive(false);
        cutScene?.SetActive(true);
        myPlayer?.SetActive(true);
        c.GamePlayCanvas?.SetActive(false);
        // The whole play screen waits for the end of the intro, which shows it again.
        c.PlayerCanvas?.SetActive(false);
        IntroRunning = true;
    }

    /// <summary>Ends the intro (its last event, or its skip control): the player takes over and the first hint follows.</summary>
    public void OnMainPlayer()
    {
        if (!IntroRunning) return;
        IntroRunning = false;
        var c = Controller;
        if (c != null) PlayerRig(c)?.SetActive(true);
        cutScene?.SetActive(false);
        myPlayer?.SetActive(false);
        c?.GamePlayCanvas?.SetActive(true);
        c?.PlayerCanvas?.SetActive(true);
        var fade = playerCanvasFade?.GetComponent<ClipPlayer>();
        if (fade != null) fade.Enabled = true;
        Invoke(nameof(SetGun), 0.3f);
        if (Store.GetInt(Keys.GameplayTutorial) == 0)
        {
            Invoke(nameof(TurnJoystickOn), 0.5f);
            return;
        }
        Enabled = false;
        BuildFirstLevel();
    }

    /// <summary>Timer target: the gun chosen in the shop goes into the player's hands.</summary>
    public void SetGun() => Controller?.GiveWeapontoPlayer(Store.GetInt(Keys.SelectedWeapon));

    /// <summary>Timer target: the joystick hint, with the other touch controls quiet until it is done.</summary>
    public void TurnJoystickOn()
    {
        if (Store.GetInt(Keys.Joystick) != 0) return;
        SetNormalLayerInput(false);
        Layer(1)?.SetActive(true);
        joystick?.SetActive(false);
    }

    /// <summary>Timer target, 3 s after the first move: the joystick is back and the look-pad hint follows.</summary>
    public void TurnOffJS()
    {
        joystick?.SetActive(true);
        Layer(1)?.SetActive(false);
        // Looked around already: that step is done, its pads stay.
        if (Store.GetInt(Keys.TouchPad) != 0) return;
        Layer(2)?.SetActive(true);
        foreach (var pad in touchPads) pad?.SetActive(false);
    }

    /// <summary>Timer target, 3 s after the first look: the look pads and every control are back, the main gun is out and the level is built.</summary>
    public void TurnOffTouchPads()
    {
        Layer(2)?.SetActive(false);
        Controller?.SelectMainWeapon();
        foreach (var pad in touchPads) pad?.SetActive(true);
        SetNormalLayerInput(true);
        BuildFirstLevel();
    }

    /// <summary>Timer target, 3 s after the first shot: the hint on the automatic-fire toggle.</summary>
    public void AutoShotTutorial() => Hand(autoShoot)?.SetActive(true);

    /// <summary>Hides the play screen's shared gun-video button.</summary>
    public void OffObject() => WatchButton?.SetActive(false);

    /// <summary>Every fixed step while a step's flag is 0: the first move, the first look and the first shot.</summary>
    protected override void FixedUpdate()
    {
        if (Store.GetInt(Keys.Joystick) == 0 && (Input.GetAxis(InputNames.MoveX) != 0f || Input.GetAxis(InputNames.MoveY) != 0f))
        {
            Invoke(nameof(TurnOffJS), 3f);
            Store.SetInt(Keys.Joystick, 1);
            Store.SetInt(Keys.GameplayTutorial, 1);
        }
        if (Store.GetInt(Keys.TouchPad) == 0 && (Input.GetAxis(InputNames.LookX) != 0f || Input.GetAxis(InputNames.LookY) != 0f))
        {
            Invoke(nameof(TurnOffTouchPads), 3f);
            Store.SetInt(Keys.TouchPad, 1);
        }
        if (Store.GetInt(Keys.FireTutorial) == 0 && Input.GetButton(InputNames.Fire))
        {
            Hand(fire1)?.SetActive(false);
            Store.SetInt(Keys.FireTutorial, 1);
            Store.SetInt(Keys.AutoShootTutorial, 0);
            Invoke(nameof(AutoShotTutorial), 3f);
        }
    }

    /// <summary>Every frame: the skip control shows while any step's hint is up.</summary>
    protected override void Update()
    {
        if (SkipButton == null) return;
        bool hint = !Skipped && AnyHintShown();
        if (SkipButton.ActiveSelf != hint) SkipButton.SetActive(hint);
    }

    /// <summary>
    /// "Skip tutorial": every step counts as done (the same flags as finishing them), every hint goes, the controls
    /// come back, the slow motion of the health hint ends, the intro ends, and the level is built if it is not yet.
    /// </summary>
    public void SkipTutorial()
    {
        Skipped = true;
        foreach (var key in StepFlags) Store.SetInt(key, 1);
        foreach (var pending in new[] { nameof(TurnJoystickOn), nameof(TurnOffJS), nameof(TurnOffTouchPads), nameof(AutoShotTutorial) })
            CancelInvoke(pending);
        Layer(1)?.SetActive(false);
        Layer(2)?.SetActive(false);
        joystick?.SetActive(true);
        foreach (var pad in touchPads) pad?.SetActive(true);
        SetNormalLayerInput(true);
        Hand(fire1)?.SetActive(false);
        Hand(autoShoot)?.SetActive(false);
        var health = Controller?.HealthButton;
        if (health != null)
        {
            health.Transform.Find("Hand")?.GameObject.SetActive(false);
            health.Transform.Find("Arrow")?.GameObject.SetActive(false);
        }
        if (Time.TimeScale == 0.5f) Time.TimeScale = 1f;
        SkipButton?.SetActive(false);
        if (IntroRunning) OnMainPlayer();
        else BuildFirstLevel();
        Enabled = false;
    }

    /// <summary>True while a hint of a step is on screen.</summary>
    public bool AnyHintShown()
    {
        if (Layer(1) is { ActiveInHierarchy: true } || Layer(2) is { ActiveInHierarchy: true }) return true;
        if (Hand(fire1) is { ActiveInHierarchy: true } || Hand(autoShoot) is { ActiveInHierarchy: true }) return true;
        var health = Controller?.HealthButton;
        return health != null && health.Transform.Find("Hand")?.GameObject is { ActiveInHierarchy: true };
    }

    // Level 0 is built here only where nothing has built it: the tutorial map leaves it to the tutorial, the other
    // maps build it at once and carry this component too.
    private void BuildFirstLevel()
    {
        var c = Controller;
        if (c == null || c.SelectedLevel != 0 || c.Levels.Count == 0) return;
        if (FindObjectOfType<LevelManager>(true) != null) return;
        Instantiate(c.Levels[0]);
    }

    private static GameObject? PlayerRig(GameStatManager c) => c.PlayerScr?.Transform.Parent?.GameObject;

    private GameObject? Layer(int index) =>
        touchControlsPanel != null && touchControlsPanel.Transform.ChildCount > index ? touchControlsPanel.Transform.GetChild(index).GameObject : null;

    private static GameObject? Hand(GameObject? control) => control?.Transform.Find("Hand")?.GameObject;

    private void SetNormalLayerInput(bool on)
    {
        var input = Layer(0)?.GetComponent<TouchInputLayer>();
        if (input != null) input.Enabled = on;
    }
}
