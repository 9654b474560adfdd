using Squadfire.Engine;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// Turns the named axes and buttons into the player's press and hold flags once per frame, with the hold / toggle mode
/// the binding map gives aim, sprint and crouch (a toggled sprint ends when the player stops moving forward; crouch
/// held means crouched while the button is down). Execution order -500: it runs before every other player component
/// (body, look, camera, weapons), so all of them read this frame's flags.
/// </summary>
[ExecutionOrder(KitOrder.Input)]
public class InputMapper : Behaviour
{
    public float moveX, moveY, lookX, lookY, scrollWheel;
    public bool fireHold, firePress, fireRelease, zoomHold, zoomPress, reloadPress;
    public bool grenadeHold, selectGrenPress, meleePress, usePress, dropPress;
    public bool crouchPress, crouchHold, pronePress, jumpPress, jumpHold, sprintHold, leanLeftHold, leanRightHold;
    public bool toggleCameraDown, toggleCameraHold, pausePress;
    public bool xboxDpadDownPress, xboxDpadLeftPress, xboxDpadRightPress;
    public bool selectPrevPress, selectNextPress, holsterPress;
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press,
        selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press;

    /// <summary>The button "Test" is held this frame: manual look works only then.</summary>
    public bool test;

    /// <summary>The look controller enabled while "Test" is held.</summary>
    public LookController? scr;

    /// <summary>The standing and crouching icons of the crouch button.</summary>
    public GameObject? CrouchStand, CrouchSit;

    /// <summary>Set by the vitals component while the player restarts: inputs are ignored and only fire is cleared.</summary>
    public bool inputLocked;

    private PlayerBody? _body;
    private ButtonLatch _aim, _sprint;
    private bool _runningForward;

    protected override void Start() => _body = GetComponent<PlayerBody>();

    /// <summary>Every frame, first among the player's components: reads every input.</summary>
    protected override void Update()
    {
        if (inputLocked)
        {
            fireHold = false;
            _aim.Reset();
            _sprint.Reset();
            UpdateCrouchIcons();
            return;
        }
        var input = Input;
        moveX = Math.Clamp(input.GetAxis(InputNames.MoveX), -1f, 1f);
        moveY = Math.Clamp(input.GetAxis(InputNames.MoveY), -1f, 1f);
        lookX = input.GetAxis(InputNames.LookX);
        lookY = input.GetAxis(InputNames.LookY);
        scrollWheel = input.GetAxis(InputNames.ScrollWheel);

        fireHold = input.GetButton(InputNames.Fire);
        firePress = input.GetButtonDown(InputNames.Fire);
        fireRelease = input.GetButtonUp(InputNames.Fire);
        var modes = input.Bindings;
        _aim.Step(modes.ModeOf(InputNames.Zoom), input.GetButton(InputNames.Zoom), input.GetButtonDown(InputNames.Zoom));
        zoomHold = _aim.On;
        zoomPress = _aim.Pressed;
        reloadPress = input.GetButtonDown(InputNames.Reload);
        grenadeHold = input.GetButton(InputNames.Grenade);
        selectGrenPress = input.GetButtonDown(InputNames.SelectGrenade);
        meleePress = input.GetButtonDown(InputNames.Melee);
        usePress = input.GetButtonDown(InputNames.Use);
        dropPress = input.GetButtonDown(InputNames.Drop);
        crouchHold = input.GetButton(InputNames.Crouch);
        // The body flips its stance on a press; held, the release flips it back.
        bool crouched = _body != null && _body.crouched;
        crouchPress = modes.ModeOf(InputNames.Crouch) == ButtonMode.Toggle
            ? input.GetButtonDown(InputNames.Crouch)
            : (input.GetButtonDown(InputNames.Crouch) && !crouched) || (input.GetButtonUp(InputNames.Crouch) && crouched);
        pronePress = input.GetButtonDown(InputNames.Prone);
        jumpPress = input.GetButtonDown(InputNames.Jump);
        jumpHold = input.GetButton(InputNames.Jump);
        var sprintMode = modes.ModeOf(InputNames.Sprint);
        _sprint.Step(sprintMode, input.GetButton(InputNames.Sprint), input.GetButtonDown(InputNames.Sprint));
        bool forward = moveY > 0.3f;
        if (sprintMode == ButtonMode.Toggle && _runningForward && !forward) _sprint.Reset();
        _runningForward = forward;
        sprintHold = _sprint.On;
        leanLeftHold = input.GetButton(InputNames.LeanLeft);
        leanRightHold = input.GetButton(InputNames.LeanRight);
        toggleCameraDown = input.GetButtonDown(InputNames.ToggleCamera);
        toggleCameraHold = input.GetButton(InputNames.ToggleCamera);
        pausePress = input.GetButtonDown(InputNames.Pause);
        xboxDpadDownPress = input.GetButtonDown(InputNames.DpadDown);
        xboxDpadLeftPress = input.GetButtonDown(InputNames.DpadLeft);
        xboxDpadRightPress = input.GetButtonDown(InputNames.DpadRight);
        selectPrevPress = input.GetButtonDown(InputNames.PreviousWeapon);
        selectNextPress = input.GetButtonDown(InputNames.NextWeapon);
        holsterPress = input.GetButtonDown(InputNames.Holster);
        selectWeap1Press = input.GetButtonDown(InputNames.SelectWeapon(1));
        selectWeap2Press = input.GetButtonDown(InputNames.SelectWeapon(2));
        selectWeap3Press = input.GetButtonDown(InputNames.SelectWeapon(3));
        selectWeap4Press = input.GetButtonDown(InputNames.SelectWeapon(4));
        selectWeap5Press = input.GetButtonDown(InputNames.SelectWeapon(5));
        selectWeap6Press = input.GetButtonDown(InputNames.SelectWeapon(6));
        selectWeap7Press = input.GetButtonDown(InputNames.SelectWeapon(7));
        selectWeap8Press = input.GetButtonDown(InputNames.SelectWeapon(8));
        selectWeap9Press = input.GetButtonDown(InputNames.SelectWeapon(9));

        test = input.GetButton(InputNames.Test);
        if (test && scr != null) scr.Enabled = true;
        UpdateCrouchIcons();
    }

    /// <summary>Which number inputs were pressed this frame: index 0 is holster, 1 to 9 the weapon numbers.</summary>
    public bool SelectPressed(int n) => n switch
    {
        0 => holsterPress, 1 => selectWeap1Press, 2 => selectWeap2Press, 3 => selectWeap3Press, 4 => selectWeap4Press,
        5 => selectWeap5Press, 6 => selectWeap6Press, 7 => selectWeap7Press, 8 => selectWeap8Press, 9 => selectWeap9Press,
        _ => false,
    };

    private void UpdateCrouchIcons()
    {
        bool crouched = _body != null && _body.crouched;
        CrouchSit?.SetActive(crouched);
        CrouchStand?.SetActive(!crouched);
    }
}
