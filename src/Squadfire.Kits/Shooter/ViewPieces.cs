using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// The weapon root's sway ("FPS Weapons"): each frame after Update it turns toward the main camera with a little lag,
/// plus <see cref="localSide"/> and <see cref="localRaise"/> from the look input. Disabled in third person.
/// </summary>
public class GunSway : Behaviour
{
    public Transform? mainCamTransform;
    public InputMapper? InputComponent;
    public float localRaise, localSide;
    public float swayAmount = 1.5f;
    public float swaySmooth = 6f;
    public float followSpeed = 30f;

    /// <summary>Every frame after Update: the lagged turn toward the camera.</summary>
    protected override void LateUpdate()
    {
        if (mainCamTransform == null) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float lx = InputComponent?.lookX ?? 0f, ly = InputComponent?.lookY ?? 0f;
        localSide = Mathf.Lerp(localSide, Math.Clamp(-lx * swayAmount, -4f, 4f), dt * swaySmooth);
        localRaise = Mathf.Lerp(localRaise, Math.Clamp(ly * swayAmount, -4f, 4f), dt * swaySmooth);
        var target = mainCamTransform.Rotation * VectorMath.Euler(localRaise, localSide, 0f);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, Mathf.Clamp01(dt * followSpeed));
    }
}

/// <summary>
/// Head bob of the view (on the camera parent): <see cref="camPosAnim"/> (sideways, up) and <see cref="camAngleAnim"/>
/// (pitch, yaw, roll) swing with the walking pace; the camera controller and the sights read them.
/// </summary>
public class ViewAnimation : Behaviour
{
    public Vector2 camPosAnim;
    public Vector3 camAngleAnim;
    public PlayerBody? FPSWalkerComponent;
    public PlayerVitals? VitalsComponent;
    public float bobSpeed = 1.9f;
    public float bobPosition = 0.035f;
    public float bobAngle = 0.012f;
    /// <summary>Played on each footfall of the bob while walking on the ground (null for silence).</summary>
    public AudioClip? footstep;
    /// <summary>Where footsteps play (the player's own source).</summary>
    public AudioSource? stepAudio;
    /// <summary>Footfalls since start (for tests).</summary>
    public int steps;

    private float _phase, _amount;

    protected override void Start()
    {
        if (FPSWalkerComponent == null && Engine.FindWithTag("Player") is { } p)
        {
            FPSWalkerComponent = p.GetComponent<PlayerBody>();
            VitalsComponent = p.GetComponent<PlayerVitals>();
        }
    }

    /// <summary>Every frame: advances the pace with the body's speed and samples the bob.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var body = FPSWalkerComponent;
        if (dt <= 0f || body == null) return;
        var v = body.velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        bool walking = body.grounded && body.moving && speed > 0.3f;
        float want = walking ? (body.canRun ? 1.6f : body.prone ? 0.4f : body.crouched ? 0.6f : 1f) : 0f;
        if (VitalsComponent != null && VitalsComponent.zoomed) want *= 0.25f;
        _amount = Mathf.Lerp(_amount, want, dt * 6f);
        float before = _phase;
        // Steps quicken with speed but stay at a human pace: about 2.6 a second walking, 3.3 sprinting.
        _phase += dt * bobSpeed * (0.85f + 0.13f * speed) * MathF.PI;
        // A foot lands each half swing of the bob (each time the sway crosses the middle).
        if (walking && MathF.Floor(_phase / MathF.PI) != MathF.Floor(before / MathF.PI))
        {
            steps++;
            if (footstep != null && stepAudio != null)
                stepAudio.PlayOneShot(footstep, body.canRun ? 0.75f : body.crouched || body.prone ? 0.3f : 0.5f);
        }
        float s = MathF.Sin(_phase);
        float c2 = MathF.Cos(_phase * 2f);
        camPosAnim = new Vector2(s * bobPosition, -MathF.Abs(c2) * bobPosition) * _amount;
        camAngleAnim = new Vector3(s * bobAngle, c2 * bobAngle, -s * bobAngle * 1.5f) * _amount;
    }
}

/// <summary>
/// The visible player model for third person. The camera controller writes <see cref="tpswitchTime"/> when it returns to
/// first person; the model shows while the camera rig is in third person, follows the player's feet and facing, and
/// poses its soldier figure (when it has one) from the body's stance and the fire and zoom input.
/// </summary>
public class ThirdPersonModel : Behaviour
{
    public float tpswitchTime = -10f;
    public ICameraRig? cameraRig;
    public Transform? playerTransform;
    /// <summary>The object drawn in third person (a child of this one).</summary>
    public GameObject? model;
    /// <summary>The jointed figure posed each frame, or null for a model that does not move.</summary>
    public SoldierFigure? figure;
    /// <summary>The camera that draws the held weapon; off in third person so the first-person gun does not float in view.</summary>
    public Camera? weaponCamera;
    /// <summary>Strides per metre walked.</summary>
    public float strideRate = 0.7f;

    private bool _shown = true;
    private PlayerBody? _body;
    private InputMapper? _input;
    private PlayerVitals? _vitals;
    private float _stride;

    protected override void Start()
    {
        var player = playerTransform?.GameObject;
        _body = player?.GetComponent<PlayerBody>();
        _input = player?.GetComponent<InputMapper>();
        _vitals = player?.GetComponent<PlayerVitals>();
        Apply(false);
    }

    /// <summary>Every frame after Update: shows or hides the model, puts it at the player and poses it.</summary>
    protected override void LateUpdate()
    {
        bool tp = cameraRig != null && cameraRig.ThirdPersonOn;
        if (tp != _shown) Apply(tp);
        // Other components may turn the weapon camera back on (the scope); in third person it stays off.
        else if (tp && weaponCamera != null && weaponCamera.Enabled) weaponCamera.Enabled = false;
        if (playerTransform == null) return;
        Transform.Position = playerTransform.Position;
        Transform.Rotation = playerTransform.Rotation;
        if (tp && figure != null) Pose(figure);
    }

    private void Pose(SoldierFigure f)
    {
        var body = _body;
        bool moving = body != null && body.moving && body.grounded;
        bool aiming = (_input != null && _input.fireHold) || (_vitals != null && _vitals.zoomed);
        // Every pose holds the rifle in both hands: shouldered and level on aim, muzzle down at rest and on the run.
        if (body != null && (body.crouched || body.prone))
        {
            f.PoseKneel();
            f.GripRifle(35f, aiming ? 0f : 20f);
            return;
        }
        if (moving)
        {
            var v = body!.velocity;
            _stride += MathF.Sqrt(v.X * v.X + v.Z * v.Z) * strideRate * Time.DeltaTime;
            _stride -= MathF.Floor(_stride);
            f.PoseRun(_stride);
            f.GripRifle(aiming ? 35f : 30f, aiming ? 0f : 25f);
            return;
        }
        if (aiming)
        {
            f.PoseAim();
            f.GripRifle();
        }
        else
        {
            f.PoseStand();
            f.GripRifle(30f, 25f);
        }
    }

    private void Apply(bool show)
    {
        _shown = show;
        model?.SetActive(show);
        if (weaponCamera != null) weaponCamera.Enabled = !show;
    }
}

/// <summary>Moves the player for a scripted shot (teleports, lifts) and tells the camera rig, which snaps to the new place.</summary>
public class CinematicCameraMover : Behaviour
{
    public ICameraRig? cameraRig;
    public IWeaponInventory? inventory;
    public Transform? playerTransform;
    /// <summary>When the player was last moved.</summary>
    public float movingTime = -10f;

    /// <summary>Puts the player at a place and facing (any pass); the camera follows without smoothing for a moment.</summary>
    public void MovePlayer(Vector3 position, Quaternion rotation)
    {
        if (playerTransform == null) return;
        playerTransform.SetPositionAndRotation(position, rotation);
        movingTime = Time.Time;
        if (cameraRig != null) cameraRig.MovingTime = movingTime;
        inventory?.NoteCameraToggle();
    }
}

/// <summary>
/// A box of water (this object's box collider, a trigger): the player inside swims, and the camera rig is told when
/// the view is below <see cref="surfaceHeight"/> (world Y) inside the box.
/// </summary>
public class WaterZone : Behaviour
{
    public float surfaceHeight;
    public ICameraRig? cameraRig;
    public Transform? viewTransform;

    private PlayerBody? _inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerBody>() is { } body) { body.swimming = true; _inside = body; }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.GetComponent<PlayerBody>() is { } body) { body.swimming = false; if (_inside == body) _inside = null; }
    }

    /// <summary>Every frame: the view's under-water flag.</summary>
    protected override void Update()
    {
        if (cameraRig == null || viewTransform == null) return;
        var box = GetComponent<BoxCollider>();
        bool under = box != null && box.Bounds.Contains(viewTransform.Position) && viewTransform.Position.Y < surfaceHeight;
        if (under || _inside != null) cameraRig.ViewUnderwater = under;
    }
}

/// <summary>
/// Keeps coordinates small on big maps: when the player strays farther than <see cref="threshold"/> from the origin,
/// every root object of the scene is shifted back by the player's horizontal offset.
/// </summary>
public class WorldRecenter : Behaviour
{
    public float threshold = 2000f;
    /// <summary>When the world was last shifted.</summary>
    public float lastRecenterTime = -10f;

    /// <summary>Every frame after Update: shifts the world when the player is too far out.</summary>
    protected override void LateUpdate()
    {
        var p = Transform.Position;
        if (p.X * p.X + p.Z * p.Z > threshold * threshold) Recenter();
    }

    /// <summary>Shifts the scene's root objects so the player stands at the origin horizontally.</summary>
    public void Recenter()
    {
        var p = Transform.Position;
        var shift = new Vector3(-p.X, 0f, -p.Z);
        var scene = GameObject.Scene;
        if (scene == null) return;
        foreach (var root in scene.RootObjects.ToArray()) root.Transform.Position += shift;
        lastRecenterTime = Time.Time;
    }
}
