using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// Holds the current gun in front of the eye: hip and aimed positions, the switch offset, the landing dip, bob, sway
/// and recoil kick on the gun's pivot; the zoom field of view and the aimed look sensitivity. Its bob and roll amounts
/// are read by the camera controller. Execution order -300: before the look controller, which takes the aimed
/// sensitivity from it, and the camera controller, which takes its bob and roll.
/// </summary>
[ExecutionOrder(KitOrder.Sights)]
public class Sights : Behaviour
{
    public Transform? gun;
    public GameObject? gunObj;
    public WeaponBehaviour? CurrentWeapon;
    public bool reloading;
    /// <summary>Vertical offset of the gun while weapons change (set by the inventory).</summary>
    public float switchMove;
    /// <summary>Gun dip after landing (set by the camera controller).</summary>
    public float jumpAmt;
    /// <summary>Look-driven sideways and vertical sway, about -1..1.</summary>
    public float side, raise;

    public Vector2 camPositionBobAmt = new(1f, 1f);
    public Vector3 camAngleBobAmt = new(1f, 1f, 1f);
    public float rollReturnSpeed = 4f;
    public float rollReturnSpeedSwim = 2f;
    public float sprintStrafeRoll = 3f;
    public float walkStrafeRoll = 1.6f;
    public float lookRoll = 0.012f;
    public float btLookRoll = 0.02f;
    public float swimLookRoll = 0.02f;

    public float defaultFov = 65f;
    public float aimSpeed = 10f;
    public float swaySpeed = 8f;
    public Camera? mainCamera;
    public LookController? look;
    public ViewAnimation? viewAnims;

    private PlayerVitals? _vitals;
    private InputMapper? _input;
    private PlayerBody? _body;
    private float _aim, _switch, _dip;

    protected override void Awake()
    {
        _vitals = GetComponent<PlayerVitals>();
        _input = GetComponent<InputMapper>();
        _body = GetComponent<PlayerBody>();
    }

    /// <summary>Every frame: sensitivity, sway, zoom and the pose of the current gun's pivot.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        bool zoomed = _vitals != null && _vitals.zoomed;
        var w = CurrentWeapon;
        if (look != null) look.sensitivityAmt = look.sensitivity * (zoomed && w != null ? w.zoomSensitivity : 1f);
        if (_input != null)
        {
            side = Mathf.Lerp(side, Math.Clamp(_input.lookX * 0.5f, -1f, 1f), dt * swaySpeed);
            raise = Mathf.Lerp(raise, Math.Clamp(_input.lookY * 0.5f, -1f, 1f), dt * swaySpeed);
        }
        _aim = Mathf.Lerp(_aim, zoomed ? 1f : 0f, dt * (w?.aimSpeed ?? aimSpeed));
        _switch = Mathf.Lerp(_switch, switchMove, dt * 12f);
        _dip = Mathf.Lerp(_dip, jumpAmt, dt * 20f);
        if (mainCamera != null)
        {
            float fov = zoomed && w != null ? w.zoomFov : defaultFov;
            mainCamera.FieldOfView = Mathf.Lerp(mainCamera.FieldOfView, fov, dt * 12f);
        }
        if (w?.pivot == null) return;
        if (w.hiddenWhenAimed.Count > 0)
        {
            // Past the middle of the raise the scope's body goes, so the eye sees down its line.
            bool show = _aim < 0.6f;
            foreach (var part in w.hiddenWhenAimed)
                if (part.ActiveSelf != show && !part.IsDestroyed) part.SetActive(show);
        }
        var hip = w.hipPosition;
        // The thumb controls sit at the window's edges and keep their size: on narrow windows the held gun moves in
        // towards the middle to stay left of them, on wide ones it may sit further out.
        if (mainCamera != null)
        {
            float shape = mainCamera.Aspect / (16f / 9f);
            hip.X *= Math.Clamp(shape * shape, 0.5f, 1.3f);
        }
        var pos = Vector3.Lerp(hip, w.aimPosition, _aim);
        var angles = Vector3.Zero;
        float hold = 1f - _aim * 0.85f;
        if (viewAnims != null) pos += new Vector3(viewAnims.camPosAnim.X * 0.25f, viewAnims.camPosAnim.Y * 0.35f, 0f) * hold;
        // The kick drives the gun back and its muzzle up; both settle as the kick does.
        pos += new Vector3(-side * 0.02f, -raise * 0.015f + _switch * 0.5f + _dip + w.kick * 0.25f, -w.kick);
        angles += new Vector3(raise * 2f - w.kick * 110f, side * 3f, -side * 2f) * hold;
        if (w.WeaponAnimatorComponent is KitAnimator anim)
        {
            pos += anim.PositionOffset * hold;
            angles += anim.AngleOffset * hold;
        }
        w.pivot.LocalPosition = pos;
        w.pivot.LocalRotation = VectorMath.Euler(angles);
    }
}
