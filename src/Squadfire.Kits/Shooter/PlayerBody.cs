using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>What one step of the player's movement needs from the frame: the input flags and the ground state.</summary>
public readonly record struct MoveCommand(float InputX, float InputY, bool Sprint, bool Jump, bool Grounded, bool Swimming, float Dt);

/// <summary>
/// The player's body on a <see cref="CharacterMover"/>: walking, running, sprinting, crouching, prone, leaning, jumping,
/// falling and swimming. The object's origin is at the feet; <see cref="midPos"/> is the eye height above it.
/// Execution order -400: after the input mapper, before the view and the weapons, which follow the body's new place.
/// </summary>
[ExecutionOrder(KitOrder.Body)]
public class PlayerBody : Behaviour
{
    public float walkSpeed = 4.2f;
    public float sprintSpeed = 7f;
    public float crouchSpeed = 2.2f;
    public float proneSpeed = 1.1f;
    public float swimSpeed = 3f;
    public float backwardFactor = 0.7f;
    public float jumpSpeed = 5.2f;
    public float gravity = -17f;
    public float acceleration = 14f;

    public float standHeight = 1.8f, crouchHeight = 1.15f, proneHeight = 0.75f;
    public float standEye = 1.6f, crouchEye = 0.95f, proneEye = 0.45f;
    public float leanDistance = 0.4f, leanSpeed = 6f;

    /// <summary>Eye height target above the feet for the camera's damped follow.</summary>
    public float midPos = 1.6f;
    /// <summary>Smoothing time of the eye height (seconds).</summary>
    public float camDampSpeed = 0.12f;
    /// <summary>Sideways eye offset of the lean, metres (+ right).</summary>
    public float leanPos;
    /// <summary>Lean amount, signed (+ right); leaning when its magnitude exceeds 0.1.</summary>
    public float leanAmt;

    public bool grounded, crouched, prone, swimming, moving, running, sprintActive, canRun, proneMove, jumping;
    public bool holdingObject;
    /// <summary>When the player last let go of a carried object.</summary>
    public float dropTime = -10f;
    public float inputX, inputY;
    /// <summary>Height fallen since the highest point of the current fall (0 on the ground).</summary>
    public float fallingDistance;
    public Vector3 velocity;

    /// <summary>The object the player normally sits under (the rig root).</summary>
    public GameObject? mainObj;
    /// <summary>The view object whose yaw gives the walking direction (the camera parent).</summary>
    public Transform? cameraObj;
    public CharacterMover? capsule;
    public GameObject? leanObj;
    public Collider? leanCol;

    private InputMapper? _input;
    private PlayerVitals? _vitals;
    private float _fallTop;

    protected override void Awake()
    {
        capsule ??= GetComponent<CharacterMover>();
        _input = GetComponent<InputMapper>();
        _vitals = GetComponent<PlayerVitals>();
    }

    /// <summary>Height of the collision capsule.</summary>
    public float CapsuleHeight => capsule?.Height ?? standHeight;

    /// <summary>Every frame: stance, lean, then the move on the capsule.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _input == null) return;
        bool dead = _vitals != null && _vitals.hitPoints < 1f;
        // The raw input stays readable while dead (the death drop throws harder when pushing forward); only movement stops.
        inputX = _input.moveX;
        inputY = _input.moveY;
        moving = !dead && (MathF.Abs(inputX) > 0.05f || MathF.Abs(inputY) > 0.05f);

        UpdateStance();
        bool zoomed = _vitals != null && _vitals.zoomed;
        sprintActive = _input.sprintHold && !crouched && !prone && !zoomed && !swimming;
        canRun = !dead && sprintActive && inputY > 0.3f && grounded;
        running = moving && !crouched && !prone;
        proneMove = prone && moving;

        UpdateLean(dt);

        var cmd = new MoveCommand(dead ? 0f : inputX, dead ? 0f : inputY, canRun, _input.jumpPress && !dead, grounded, swimming, dt);
        float speed = Speed(cmd);
        Quaternion yaw = YawOf(cameraObj ?? Transform);
        velocity = Step(velocity, cmd, yaw, speed);
        if (cmd.Jump && grounded && !crouched && !prone && !swimming) jumping = true;

        if (capsule != null)
        {
            capsule.Move(velocity * dt);
            bool wasGrounded = grounded;
            grounded = capsule.IsGrounded;
            if (grounded && velocity.Y < 0f) velocity.Y = -1f;
            if (!wasGrounded && grounded) jumping = false;
        }
        TrackFall();
        Transform.Rotation = yaw;
    }

    /// <summary>Walking speed for the stance and input of a step.</summary>
    public float Speed(MoveCommand cmd)
    {
        float s = swimming ? swimSpeed : prone ? proneSpeed : crouched ? crouchSpeed : cmd.Sprint ? sprintSpeed : walkSpeed;
        return cmd.InputY < 0f ? s * backwardFactor : s;
    }

    /// <summary>One movement step: a plain function of the velocity, the command and the view's yaw.</summary>
    public Vector3 Step(Vector3 v, MoveCommand cmd, Quaternion yaw, float speed)
    {
        var wish = new Vector3(cmd.InputX, 0f, cmd.InputY);
        if (wish.LengthSquared() > 1f) wish = Vector3.Normalize(wish);
        var target = Vector3.Transform(wish, yaw) * speed;
        float k = Mathf.Clamp01(acceleration * cmd.Dt * (cmd.Grounded || cmd.Swimming ? 1f : 0.25f));
        v.X += (target.X - v.X) * k;
        v.Z += (target.Z - v.Z) * k;
        if (cmd.Swimming) v.Y += (0f - v.Y) * k;
        else if (cmd.Jump && cmd.Grounded) v.Y = jumpSpeed;
        else v.Y += gravity * cmd.Dt;
        return v;
    }

    private static Quaternion YawOf(Transform t)
    {
        var f = t.Forward;
        f.Y = 0f;
        return f.LengthSquared() < 1e-6f ? Quaternion.Identity : VectorMath.LookRotation(f);
    }

    private void UpdateStance()
    {
        if (_input == null) return;
        if (_input.pronePress) SetStance(!prone, false);
        else if (_input.crouchPress) SetStance(false, !crouched || prone);
        if (_input.jumpPress && (crouched || prone)) SetStance(false, false);
        if (canRun && (crouched || prone)) SetStance(false, false);
        midPos = prone ? proneEye : crouched ? crouchEye : standEye;
    }

    /// <summary>Changes stance if the capsule fits (standing up is refused under a low ceiling).</summary>
    public void SetStance(bool lie, bool crouch)
    {
        float h = lie ? proneHeight : crouch ? crouchHeight : standHeight;
        if (capsule != null && !capsule.SetHeight(h)) return;
        prone = lie;
        crouched = crouch && !lie;
    }

    private void UpdateLean(float dt)
    {
        float want = 0f;
        if (_input != null && !canRun && !swimming)
        {
            if (_input.leanLeftHold) want -= leanDistance;
            if (_input.leanRightHold) want += leanDistance;
        }
        leanPos = Mathf.Lerp(leanPos, want, dt * leanSpeed);
        leanAmt = leanPos * 10f;
        if (leanObj != null) leanObj.Transform.LocalPosition = new Vector3(leanPos, midPos, 0f);
        if (leanCol != null) leanCol.Enabled = MathF.Abs(leanAmt) > 0.1f;
    }

    private void TrackFall()
    {
        float y = Transform.Position.Y;
        if (grounded || swimming)
        {
            fallingDistance = 0f;
            _fallTop = y;
            return;
        }
        if (y > _fallTop) _fallTop = y;
        fallingDistance = _fallTop - y;
    }

    /// <summary>Lets go of a carried object and notes the time (heard by enemies).</summary>
    public void DropHeldObject()
    {
        holdingObject = false;
        dropTime = Time.Time;
    }
}
