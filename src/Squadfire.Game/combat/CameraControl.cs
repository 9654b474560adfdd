/*
 * Start gathers the components, then each Update runs ModeAndFollow, one of ThirdPerson or
 * FirstPerson, and LandingDip. ModeAndFollow settles the mode and writes camPos, which both view
 * methods build on, so it has to come first. Two transforms carry the view: the parent, which
 * holds the look controller, and this child camera, which adds roll, bob and kick or orbits by
 * itself. thirdPersonActive is the mode wanted and tpState the mode last set up; where they
 * differ, the view method that runs first does its one-time changeover. Results also go back to
 * the look, sway and sights components.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// Places and orients the player's view every frame (on the main camera, under "FPS Camera"): the damped eye follow,
/// head bob and roll in first person, the orbiting third-person camera with collision pull-in and zoom, and the
/// landing dip handed to the sights component. Execution order -100 (<see cref="KitOrder.Camera"/>): after the look
/// controller it follows and before the weapons, which fire from where the camera now is.
/// </summary>
[ExecutionOrder(KitOrder.Camera)]
public class CameraControl : Behaviour, ICameraRig
{
    public GameObject? gun;
    public GameObject? playerObj;
    public GameObject? weaponObj;
    public Transform? myTransform;
    public PlayerBody? FPSWalkerComponent;
    public Sights? SightsComponent;
    public LookController? MouseLookComponent;
    public WorldRecenter? RecenterComponent;
    public PlayerVitals? VitalsComponent;
    public InputMapper? InputComponent;
    public GunSway? SwayComponent;
    public ViewAnimation? ViewAnimsComponent;
    public Component? AnimationComponent;
    public IKitAnimator? AnimatorComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehaviour? CurrentWeaponComponent;
    public GameObject? CharacterModelObj;
    public ThirdPersonModel? CharacterModelComponent;
    public bool constantLooking;
    public Vector3 CameraAnglesAnim = Vector3.Zero;
    public Vector3 bobAngles = Vector3.Zero;
    public Quaternion tempCamAngles = Quaternion.Identity;
    public float deltaAmt;
    public float returnSpeedAmt = 4f;
    /// <summary>
    /// Latches a landing so that its dip starts once; LandingDip clears it when the player is off
    /// the ground again and the dip time has run out.
    /// </summary>
    public bool landState;
    public float landStartTime;
    public float landTime = 0.35f;
    public float landAmt = 1f;
    public float landValue;
    public float gunDown;
    public float dampOriginX, dampOriginY;
    public bool allowThirdPerson = true;
    public bool allowFirstPerson = true;
    public bool thirdPersonActive;
    public Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    /// <summary>
    /// Smooth time of the eye follow in seconds: 0 sticks to the player, larger values trail
    /// further behind.
    /// </summary>
    public float lerpSpeedAmt;
    public Transform? playerObjTransform, mainCameraTransform;
    /// <summary>
    /// Set through ICameraRig.MovingTime. For 0.75 s afterwards the follow uses a smooth time of 0
    /// and the sights get no landing dip. The start value of -10 keeps that window shut at scene
    /// start, as it ends at -9.25.
    /// </summary>
    public float movingTime = -10f;
    public Vector3 targetPos = Vector3.One;
    public Vector3 targetPos2;
    public Vector3 camPos;
    /// <summary>
    /// The damped follow point, carried from frame to frame together with dampVel; camPos is
    /// rebuilt from it and adds stance, bob and eye height, which therefore do not feed back into
    /// the damping.
    /// </summary>
    public Vector3 tempLerpPos = Vector3.One;
    public float rollAmt;
    public float lookRollAmt;
    public float horizontalRotateSpeed = 5f, verticalRotateSpeed = 5f;
    public Vector2 offset = new(0.5f, 1.2f);
    public Vector2 offsetAmt;
    public float minZoom = 1.45f, maxZoom = 10f;
    public float vertical, horizontal;
    public float verticalMin = -25f, verticalMax = 85f;
    /// <summary>
    /// True while the parent carries the third-person view, false while this camera orbits apart
    /// from it. ThirdPerson compares it with the branch taken to run the handover once.
    /// </summary>
    public bool angleState;
    /// <summary>
    /// True from the third-person setup until FirstPerson has undone it.
    /// </summary>
    public bool tpState;
    public float tpPressTime;
    /// <summary>
    /// True when the current press of the camera button has been dealt with, so that its release
    /// does nothing more.
    /// </summary>
    public bool tpPressState = true;
    public bool rotating;
    public bool idleRotating;
    /// <summary>
    /// Set when the view was orbited with the button held while the player moved. On leaving the
    /// orbit it makes the look controller take its heading back from the parent.
    /// </summary>
    public bool rotated;
    /// <summary>
    /// The camera's distance is split in two: zoomDistance is the wanted distance, smoothedDistance
    /// eases towards it, and currentDistance is the collision pull-in added on top, normally 0 or
    /// negative.
    /// </summary>
    public float zoomDistance;
    public float previousZoomDist;
    public bool zoomState;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    public float smoothedDistance;
    public float targetDistance;
    public float currentDistance;
    public RaycastHit hit;
    public Vector3 direction;
    public Quaternion camRotation = Quaternion.Identity;
    public bool tpSwitching;
    public bool tpScopeState;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;
    public float distanceVelocity, dampVelocity;
    public float dampOrg;
    public float stancePos, stancePosAmt;
    public bool viewUnderwater;
    public int clipMask = 1 << Layers.Default;

    private Transform? _parent;

    /// <summary>How much each shot's view kick and each nearby blast shakes the view (1 as tuned, 0 for none).</summary>
    public float kickScale = 1f;

    // The view kick of recent shots (degrees up, sideways) and the blast shake: applied on top of the camera's own
    // rotation each frame and taken off again before the next, so they never build up in it.
    private Vector2 _punch, _punchVelocity;
    private Quaternion _applied = Quaternion.Identity;
    private int _lastShot = -1;
    private WeaponBehaviour? _lastWeapon;

    /// <summary>Scene start: looks up the player's components; the offset starts at its tuned value.</summary>
    protected override void Start()
    {
        myTransform = Transform;
        mainCameraTransform = Transform;
        // The views need both transforms, so without a parent Update skips everything but the
        // landing dip.
        _parent = Transform.Parent;
        playerObj ??= Engine.FindWithTag("Player");
        if (playerObj != null)
        {
            playerObjTransform = playerObj.Transform;
            FPSWalkerComponent = playerObj.GetComponent<PlayerBody>();
            SightsComponent = playerObj.GetComponent<Sights>();
            RecenterComponent = playerObj.GetComponent<WorldRecenter>();
            VitalsComponent = playerObj.GetComponent<PlayerVitals>();
            InputComponent = playerObj.GetComponent<InputMapper>();
        }
        // The weapon object comes from the vitals, so this must follow their lookup; sway and
        // weapons are then found on it and stay null without it.
        weaponObj = VitalsComponent?.weaponObj;
        SwayComponent = weaponObj?.GetComponent<GunSway>();
        PlayerWeaponsComponent = weaponObj?.GetComponent<PlayerWeapons>();
        MouseLookComponent = _parent?.GameObject.GetComponent<LookController>();
        ViewAnimsComponent = _parent?.GameObject.GetComponent<ViewAnimation>();
        AnimatorComponent = GetComponent<IKitAnimator>();
        if (CharacterModelObj != null) CharacterModelComponent ??= CharacterModelObj.GetComponent<ThirdPersonModel>();
        offsetAmt = offset;
        currentDistance = 0f;
        zoomDistance = 0f;
    }

    /// <summary>Every frame: mode input and follow point, then third or first person (not while paused), then the landing dip.</summary>
    protected override void Update()
    {
        // A zero time scale would break the division by it in ThirdPerson, and zero frame times
        // would break the damping. The landing dip stays outside this test and checks for a
        // missing body itself.
        if (Time.TimeScale > 0f && Time.DeltaTime > 0f && Time.SmoothDeltaTime > 0f && Time.Time > 0f
            && playerObjTransform != null && FPSWalkerComponent != null && _parent != null)
        {
            ModeAndFollow();
            if (thirdPersonActive) ThirdPerson();
            else FirstPerson();
        }
        LandingDip();
    }

    private bool Zoomed => VitalsComponent != null && VitalsComponent.zoomed;

    private void ModeAndFollow()
    {
        float now = Time.Time, dt = Time.DeltaTime, sdt = Time.SmoothDeltaTime;
        var body = FPSWalkerComponent!;
        var player = playerObjTransform!;
        CurrentWeaponComponent = PlayerWeaponsComponent?.CurrentWeaponComponent;

        if (allowThirdPerson && InputComponent != null)
        {
            // From first person a press switches at once and counts as handled. From third person
            // it stays open until release: a short press starts the switch to first person, while
            // holding past 0.2 s orbits the camera.
            if (InputComponent.toggleCameraDown)
            {
                tpPressTime = now;
                tpPressState = false;
                if (!thirdPersonActive)
                {
                    thirdPersonActive = true;
                    tpPressState = true;
                }
            }
            if (!InputComponent.toggleCameraHold)
            {
                // The limit for a short press is 30 frames at the current frame time, for example
                // 0.5 s at 60 frames a second.
                if (now < tpPressTime + 30f * dt && !tpPressState)
                {
                    if (!thirdPersonActive) thirdPersonActive = true;
                    else if (allowFirstPerson && !tpSwitching) tpSwitching = true;
                }
                rotating = false;
                if (idleRotating) rotated = false;
                tpPressState = true;
            }
            else if (now > tpPressTime + 0.2f && !Zoomed) rotating = true;
        }

        var cw = CurrentWeaponComponent;
        // Guns with fpZoomForTp aim in first person even when played in third. tpScopeState
        // remembers that aiming caused the change, so letting go of the aim returns to third
        // person; a player who was in first person already is left there.
        if (cw != null && cw.fpZoomForTp)
        {
            // Waits until the gun is ready after a weapon switch, so raising it does not already
            // change the view.
            if (Zoomed && thirdPersonActive && PlayerWeaponsComponent != null && now > PlayerWeaponsComponent.switchTime + cw.readyTimeAmt)
            {
                tpScopeState = true;
                thirdPersonActive = false;
            }
            if (tpScopeState && !Zoomed)
            {
                thirdPersonActive = true;
                tpScopeState = false;
            }
        }
        else tpScopeState = false;

        if (AnimatorComponent != null && AnimatorComponent.GetNormalizedTime(0) > 0.99f) CameraAnglesAnim = Vector3.Zero;

        targetPos = player.Position;
        // Leaning moves the eye sideways in first person; the third-person camera keeps following
        // the body's own position.
        if (!thirdPersonActive) targetPos += player.Right * body.leanPos;

        float smoothing;
        // After the world has been recentred, the old follow point lies far from the player.
        // Putting it on the player for this short time keeps the view from sweeping across the
        // gap.
        if (RecenterComponent != null && now < RecenterComponent.lastRecenterTime + 0.1f * Time.TimeScale)
        {
            tempLerpPos = player.Position;
            smoothing = lerpSpeedAmt;
        }
        else
        {
            if (now < movingTime + 0.75f) lerpSpeedAmt = 0f;
            else
            {
                // The player has an expected parent: none when the root is detached, otherwise the
                // body's main object. Under another parent the smooth time drops to 0.01, so the
                // eye hardly trails what carries the player. MoveTowards changes it by one per
                // second, so going from 0 to 0.075 takes 0.075 s.
                bool normalPlace = VitalsComponent != null && VitalsComponent.rootDetached
                    ? player.Parent == null
                    : body.mainObj != null && player.Parent == body.mainObj.Transform;
                lerpSpeedAmt = Mathf.MoveTowards(lerpSpeedAmt, normalPlace ? camSmoothSpeed : 0.01f, dt);
            }
            smoothing = lerpSpeedAmt;
        }
        tempLerpPos = SmoothDamp(tempLerpPos, targetPos, ref dampVel, smoothing, sdt);
        dampOrg = Mathf.SmoothDamp(dampOrg, body.midPos, ref dampVelocity, body.camDampSpeed, sdt);

        // The first match wins, and only the third-person branch below uses the result. With an
        // offset height of 1.2 the targets are 0.6 for moving crouched, -0.84 for prone and -0.36
        // for aiming while swimming.
        stancePos = body.crouched && body.moving ? offsetAmt.Y * 0.5f
            : body.prone ? offsetAmt.Y * -0.7f
            : body.swimming && Zoomed ? offsetAmt.Y * -0.3f
            : 0f;
        stancePosAmt = Mathf.Lerp(stancePosAmt, stancePos, dt * 4f);

        if (thirdPersonActive) camPos = tempLerpPos + player.Up * stancePosAmt;
        else
        {
            var bob = SightsComponent?.camPositionBobAmt ?? Vector2.One;
            var anim = ViewAnimsComponent?.camPosAnim ?? Vector2.Zero;
            // The damped eye height and the vertical bob go along the world's up axis, while the
            // sideways bob follows the player's right.
            camPos = tempLerpPos + player.Right * (anim.X * bob.X) + new Vector3(0f, dampOrg + anim.Y * bob.Y, 0f);
        }
    }

    private void ThirdPerson()
    {
        float now = Time.Time, sdt = Time.SmoothDeltaTime;
        var body = FPSWalkerComponent!;
        var player = playerObjTransform!;
        var parent = _parent!;
        var look = MouseLookComponent;

        // One-time entry: the heading and rotation start from the first-person view so the picture
        // does not jump. The distance starts at 0.45, or 0.3 when sprinting, and eases out to 6.5
        // with the tuned maxZoom of 10.
        if (!tpState)
        {
            if (look != null)
            {
                look.playerMovedTime = now;
                look.rotationX = parent.EulerAngles.Y;
            }
            camRotation = parent.Rotation;
            currentDistance = 0f;
            smoothedDistance = tpModeSwitchZoomDist - (body.sprintActive ? 0.35f : 0.2f);
            zoomDistance = maxZoom * 0.65f;
            if (SwayComponent != null) SwayComponent.Enabled = false;
            tpState = true;
        }

        if (weaponObj != null) weaponObj.Transform.Rotation = Transform.Rotation;
        if (look != null)
        {
            look.thirdPerson = true;
            horizontal = ClampAngle(look.rotationX, -360f, 360f);
            vertical = ClampAngle(look.rotationY + look.recoilY, verticalMin, verticalMax);
        }

        smoothedDistance = Mathf.Lerp(smoothedDistance, zoomDistance, sdt * 9f);
        targetPos2 = camPos + player.Up * offsetAmt.Y * 1.25f;
        // The share turned is 0.35 at 60 frames a second and normal speed. Dividing by the time
        // scale raises it in slow motion, and the clamp stops it from overshooting.
        camRotation = Quaternion.Slerp(camRotation, VectorMath.Euler(-vertical, horizontal, 0f), Mathf.Clamp01(sdt * 0.35f * 60f / Time.TimeScale));
        // The sideways part is divided by the distance because the position multiplies it back: at
        // distance 5 an offset of 0.5 becomes 0.1 per unit, again 0.5 in all. At distance 0 the
        // last direction is kept rather than dividing by zero.
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(-VectorMath.Forward - VectorMath.Right * offsetAmt.X / smoothedDistance, camRotation);

        var cw = CurrentWeaponComponent;
        // Leaving third person is a short move: the camera closes in on the head and the side
        // offset fades. Once the distance is under 0.85 the lengths are zeroed and
        // thirdPersonActive goes off, so FirstPerson takes over on the next frame. No collision
        // test runs meanwhile.
        if (tpSwitching)
        {
            offsetAmt.X = Mathf.Lerp(offsetAmt.X, 0f, sdt * 6f);
            offsetAmt.Y = Mathf.Lerp(offsetAmt.Y, fpZoomHeadHeight, sdt * 6f);
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = Mathf.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, sdt);
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                currentDistance = smoothedDistance = targetDistance = zoomDistance = 0f;
                if (CharacterModelComponent != null) CharacterModelComponent.tpswitchTime = now;
                thirdPersonActive = false;
                targetPos2 = camPos + player.Up * offsetAmt.Y * (body.CapsuleHeight * 0.5f);
                tpSwitching = false;
            }
        }
        else
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            // Easing alone would let the camera lag inside a wall, so the pull-in is held within
            // 0.5 of its target. With zoom 6.5 and a hit at 4 the target is -3: the settled
            // distance becomes 3.5, and the Min already gives at most 4.
            currentDistance = MathF.Min(targetDistance + 0.5f,
                Mathf.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, sdt));
            offsetAmt = Vector2.Lerp(offsetAmt, offset, Mathf.Clamp01(sdt * 6f));
            if (Zoomed)
            {
                // The distance is saved once as aiming begins; saving it each frame would
                // overwrite it with minZoom and lose the value to restore.
                if (!zoomState)
                {
                    previousZoomDist = zoomDistance;
                    zoomState = true;
                }
                if (cw != null && PlayerWeaponsComponent != null && now > PlayerWeaponsComponent.switchTime + cw.readyTimeAmt && cw.meleeSwingDelay == 0f)
                    zoomDistance = minZoom;
            }
            else
            {
                if (zoomState)
                {
                    zoomDistance = previousZoomDist;
                    zoomState = false;
                }
                if (rotating) zoomDistance = Mathf.Clamp(zoomDistance - 5f * Input.GetAxis(InputNames.ScrollWheel), minZoom, maxZoom);
            }
        }

        var input = InputComponent;
        bool moveInput = input != null && (input.moveX != 0f || input.moveY != 0f);
        // Any action that needs the body to face the view ends the idle orbit, and releaseTimer
        // holds it off for a further 0.1 s. Without an input component the player does not count
        // as idle.
        bool idle = input != null && !moveInput && !input.fireHold && !input.grenadeHold && !input.meleePress
            && now >= (cw?.releaseTimer ?? float.NegativeInfinity) + 0.1f
            && !(PlayerWeaponsComponent?.offhandThrowActive ?? false) && !constantLooking && !Zoomed;
        Transform place;
        // In the orbit only this camera turns and moves, so the parent keeps its heading.
        // Otherwise the parent is turned and moved and this camera rides along with it.
        if (rotating || idle)
        {
            // The parent takes over the view's rotation at the moment the orbit starts; that is
            // the heading a later return can fall back on.
            if (angleState)
            {
                parent.Rotation = Transform.Rotation;
                angleState = false;
            }
            if (rotating && moveInput)
            {
                rotated = true;
                idleRotating = false;
            }
            else idleRotating = true;
            if (look != null) look.tpIdleCamRotate = true;
            Transform.Rotation = camRotation;
            place = Transform;
        }
        else
        {
            if (!angleState)
            {
                if (rotated)
                {
                    if (look != null) look.rotationX = parent.EulerAngles.Y;
                    rotated = false;
                }
                // Lines this camera up with the parent again before the parent is driven, since
                // the orbit left it with an offset of its own.
                Transform.Position = parent.Position;
                Transform.Rotation = parent.Rotation;
                angleState = true;
            }
            idleRotating = false;
            if (look != null) look.tpIdleCamRotate = false;
            parent.Rotation = camRotation;
            place = parent;
        }
        place.Position = camPos + direction * (currentDistance + smoothedDistance) + player.Up * offsetAmt.Y;

        if (!body.moving && SightsComponent != null)
        {
            SightsComponent.side = 0f;
            SightsComponent.raise = 0f;
        }
    }

    private void FirstPerson()
    {
        float now = Time.Time, dt = Time.DeltaTime;
        var body = FPSWalkerComponent!;
        var parent = _parent!;
        var look = MouseLookComponent;
        var sights = SightsComponent;

        // One-time return from third person: both transforms get the orbit's angles, parent first
        // because it carries the child. The look controller's stored angles are then set to match
        // and its recoil and base rotations cleared, so it continues from this view instead of
        // turning back to an old one.
        if (tpState)
        {
            var rot = VectorMath.Euler(-vertical, horizontal, 0f);
            if (look != null)
            {
                look.playerMovedTime = now;
                look.Enabled = false;
            }
            parent.Rotation = rot;
            Transform.Rotation = rot;
            if (look != null)
            {
                look.Enabled = true;
                look.rotationX = horizontal;
                look.rotationY = vertical;
                look.horizontalDelta = look.recoilY = look.recoilX = 0f;
                look.xQuaternion = look.yQuaternion = look.originalRotation = Quaternion.Identity;
            }
            if (SwayComponent != null)
            {
                SwayComponent.Enabled = true;
                SwayComponent.localRaise = SwayComponent.localSide = 0f;
            }
            tpState = false;
        }

        parent.Position = camPos;
        Transform.Position = camPos;
        if (look != null) look.thirdPerson = false;
        // Last frame's kick was multiplied on the right, so its inverse on the right removes it.
        // Left in, it would be eased and kicked again as if it were roll.
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.Inverse(_applied);

        // During the first second of a level the high speed pulls any starting tilt level almost
        // at once.
        returnSpeedAmt = Time.TimeSinceLevelLoad < 1f ? 32f
            : viewUnderwater ? sights?.rollReturnSpeedSwim ?? 4f : sights?.rollReturnSpeed ?? 4f;

        float ts = Time.TimeScale;
        if (body.sprintActive)
        {
            rollAmt = sights?.sprintStrafeRoll ?? 0f;
            // This is zero at normal speed and grows as time slows: at half speed it is -500 times
            // btLookRoll, against -250 times when not sprinting.
            lookRollAmt = (1f - ts) * -1000f * (sights?.btLookRoll ?? 0f);
        }
        else
        {
            rollAmt = sights?.walkStrafeRoll ?? 0f;
            lookRollAmt = viewUnderwater ? (sights?.swimLookRoll ?? 0f) * -100f
                : ts < 1f ? (1f - ts) * -500f * (sights?.btLookRoll ?? 0f)
                : (sights?.lookRoll ?? 0f) * -100f;
        }

        // Eases the local rotation back to level; the bob, lean and roll below push it away again
        // each frame, and the balance of the two is the tilt seen.
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, Mathf.Clamp01(dt * returnSpeedAmt));
        // Scales the animation angles to frame time, with 1/75 s as the unit: at that frame time
        // the factor is 1.
        deltaAmt = Mathf.Clamp(dt, 0f, 1f) * 75f;
        var e = Transform.LocalEulerAngles;
        var angleBob = sights?.camAngleBobAmt ?? Vector3.One;
        var anim = ViewAnimsComponent?.camAngleAnim ?? Vector3.Zero;
        float side = sights?.side ?? 0f;
        // Lean and roll are scaled by the same factor as the return above, so they settle at a
        // fixed angle whatever the return speed. With rollAmt 2 and full sideways input the roll
        // comes to rest at -2 degrees.
        float k = dt * returnSpeedAmt;
        // The axes are crossed for the bob animation: its Y drives pitch and its X drives yaw,
        // while CameraAnglesAnim maps straight across.
        float pitch = e.X - anim.Y * angleBob.Y * deltaAmt + deltaAmt * CameraAnglesAnim.X;
        float yaw = e.Y - anim.X * angleBob.X * deltaAmt + deltaAmt * CameraAnglesAnim.Y;
        float roll = e.Z - anim.Z * angleBob.Z * deltaAmt + deltaAmt * CameraAnglesAnim.Z
            - 3f * body.leanAmt * k - body.inputX * rollAmt * k - side * lookRollAmt * k;
        Transform.LocalRotation = VectorMath.Euler(pitch, yaw, roll);
        tempCamAngles = Transform.LocalRotation;
        _applied = KickAndShake(dt);
        Transform.LocalRotation = tempCamAngles * _applied;
    }

    /// <summary>
    /// The view jump of new shots and the shake of nearby blasts. The jump is a critically damped spring struck once a
    /// shot: it peaks at the gun's kick after a sixth of its recovery time and is back within 5 % at the recovery time.
    /// </summary>
    private Quaternion KickAndShake(float dt)
    {
        var w = CurrentWeaponComponent;
        // Takes over the new weapon's shot count without a kick, so shots it fired before being
        // drawn do not jolt the view.
        if (w != _lastWeapon)
        {
            _lastWeapon = w;
            _lastShot = w?.shotCount ?? -1;
        }
        // A struck spring x(t) = v0 t e^(-wt) peaks at v0 / (w e) when t = 1/w and has fallen to 5 % when wt = 5.8.
        float omega = 5.8f / MathF.Max(0.05f, w?.kickRecovery ?? 0.2f);
        if (w != null && w.shotCount != _lastShot)
        {
            // Several shots within one frame add up; a count that went down still gives a single
            // kick.
            int shots = Math.Max(1, w.shotCount - _lastShot);
            _lastShot = w.shotCount;
            float k = w.viewKick * kickScale * (Zoomed ? 0.5f : 1f) * shots;
            // Up, with a little sideways wander off the cosmetic source.
            _punchVelocity += new Vector2(k, Engine.CosmeticRandom.Range(-k, k) * 0.3f) * (omega * MathF.E);
        }
        // Stepped exactly, so long frames cannot make it swing wild.
        if (dt > 0f)
        {
            float decay = MathF.Exp(-omega * dt);
            // Both results need the old offset and velocity, so this shared term is worked out
            // before either is overwritten.
            var push = _punchVelocity + omega * _punch;
            _punch = (_punch + push * dt) * decay;
            _punchVelocity = (_punchVelocity - omega * push * dt) * decay;
        }
        var angles = new Vector3(-_punch.X, _punch.Y, 0f);
        float shake = KitShake.At(Engine, Transform.Position) * kickScale;
        if (shake > 0f)
        {
            float t = Time.Time * 31f;
            // Three unrelated rates keep the axes from moving in step. With the strength capped at
            // 1.5 the pitch swings by at most 4.8 degrees.
            angles += new Vector3(MathF.Sin(t) * 3.2f, MathF.Sin(t * 1.37f + 1f) * 2.6f, MathF.Sin(t * 0.83f + 2f) * 3f) * MathF.Min(shake, 1.5f);
        }
        return VectorMath.Euler(angles.X, angles.Y, angles.Z);
    }

    private void LandingDip()
    {
        var body = FPSWalkerComponent;
        if (body == null) return;
        float now = Time.Time;
        if (body.fallingDistance < 1.25f && !body.jumping)
        {
            if (!landState)
            {
                landStartTime = now;
                landState = true;
            }
        }
        else if (landState && now > landStartTime + landTime) landState = false;

        // Falls for the first half and rises for the second. With the tuned values it reaches
        // about -0.175 after 0.175 s, which is -0.0525 for the gun, and the reset to 0 afterwards
        // removes what uneven frames leave over.
        if (now < landStartTime + landTime)
        {
            float d = MathF.Min(0.1f, Time.DeltaTime);
            if (now < landStartTime + landTime * 0.5f) landValue -= landAmt * d;
            else landValue += landAmt * d;
        }
        else landValue = 0f;

        gunDown = landValue * (Zoomed ? 0.1f : 0.3f);
        if (SightsComponent != null) SightsComponent.jumpAmt = now > movingTime + 0.75f ? gunDown : 0f;
    }

    /// <summary>The remainder of an angle by 360 (sign kept), clamped to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max) => Mathf.Clamp(angle % 360f, min, max);

    /// <summary>Third person (Update): how far the camera must come in from the zoom distance; 0 or negative.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        var world = PhysicsWorld.Of(Engine);
        if (!world.SphereCast(target, sphereSizeTpCol, direction, out hit, zoomDistance, clipMask)) return 0f;
        // Objects with these tags do not push the camera in.
        if (hit.Collider.CompareTag("Usable") || hit.Collider.CompareTag("NoHitMark")) return 0f;
        // The padding of -0.5 stops the camera short of the surface: zoom 6.5 with a hit at 4
        // gives -3.
        return hit.Distance - zoomDistance + rayTestPadding;
    }

    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, dt),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    GameObject? ICameraRig.PlayerObject => playerObj;
    bool ICameraRig.ThirdPersonOn => thirdPersonActive;
    bool ICameraRig.IsRotating => rotating;

    float ICameraRig.MovingTime
    {
        get => movingTime;
        set => movingTime = value;
    }

    bool ICameraRig.ViewUnderwater
    {
        get => viewUnderwater;
        set => viewUnderwater = value;
    }

    Vector3 ICameraRig.AnimatedAngles
    {
        get => CameraAnglesAnim;
        set => CameraAnglesAnim = value;
    }
}
