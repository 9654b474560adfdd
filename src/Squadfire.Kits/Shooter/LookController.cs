using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Kits.Shooter;

/// <summary>Tells the look controller whether its aim target is in sight (the game's target detector).</summary>
public interface ITargetSight
{
    bool isEnemyInSight { get; }
}

/// <summary>
/// Turns the view (the camera parent, "FPS Camera") from the look input: yaw <see cref="rotationX"/> and pitch
/// <see cref="rotationY"/> (positive up) with sensitivity, smoothing, limits and recoil. Manual look runs only while
/// the input mapper's <c>test</c> is set (a look pad is touched, or the mouse or right stick is turning the view).
/// Execution order -200: after the input mapper and before the camera controller and the weapons, which aim along the
/// view it turned this frame; switching it off and on (camera modes) keeps that place.
/// </summary>
[ExecutionOrder(KitOrder.Look)]
public class LookController : Behaviour
{
    public float sensitivity = 4f;
    public float sensitivityAmt = 4f;
    public float smoothSpeed = 0.35f;
    public float minimumX = -360f, maximumX = 360f;
    public float minimumY = -80f, maximumY = 85f;
    public bool invertVertical;

    public float rotationX, rotationY;
    public float recoilX, recoilY;
    /// <summary>Yaw change of the last frame (degrees).</summary>
    public float horizontalDelta;
    /// <summary>How fast aim recoil settles back: the share of what is left that goes per second.</summary>
    public float recoilRecoverySpeed = 6f;
    public Quaternion xQuaternion = Quaternion.Identity, yQuaternion = Quaternion.Identity;
    /// <summary>The base rotation the angles turn from (the parent's pitch and yaw at start).</summary>
    public Quaternion originalRotation = Quaternion.Identity;
    public float playerMovedTime = -10f;
    public bool thirdPerson;
    public bool tpIdleCamRotate;

    // Game fields: aim assist target and state.
    public GameObject? c;
    public List<GameObject> Targets = new();
    public ITargetSight? AutoDetectionScr;
    public bool check = true;
    public bool flag = true;
    public bool isEnemyInSight;
    public GameObject? a;
    public Camera? displayCamera;

    public GameObject? playerObj;
    public InputMapper? InputComponent;
    public PlayerVitals? VitalsComponent;
    public TouchControlSystem? touchControls;

    protected override void Start()
    {
        check = true;
        if (playerObj == null && GetComponentInChildren<ICameraRig>(true) is { } rig) playerObj = rig.PlayerObject;
        playerObj ??= Engine.FindWithTag("Player");
        InputComponent ??= playerObj?.GetComponent<InputMapper>();
        VitalsComponent ??= playerObj?.GetComponent<PlayerVitals>();
        if (GetComponent<Rigidbody>() is { } rb) rb.FreezeRotation = true;
        var e = (Transform.Parent?.Rotation ?? Transform.Rotation).ToEuler();
        originalRotation = VectorMath.Euler(e.X, e.Y, 0f);
        var own = Transform.Rotation.ToEuler();
        rotationX = Mathf.DeltaAngle(0f, own.Y);
        rotationY = -Mathf.DeltaAngle(0f, own.X);
        sensitivityAmt = sensitivity;
        touchControls ??= TouchControlSystem.Of(Engine);
        touchControls.CursorVisible = false;
    }

    /// <summary>The rotation the stored angles (and recoil) give.</summary>
    public Quaternion StoredRotation()
    {
        xQuaternion = VectorMath.AngleAxis(rotationX + recoilX, VectorMath.Up);
        yQuaternion = VectorMath.AngleAxis(-(rotationY + recoilY), VectorMath.Right);
        return Quaternion.Normalize(originalRotation * xQuaternion * yQuaternion);
    }

    /// <summary>Every frame: manual look while touched, otherwise aim assist or a settle toward the stored angles.</summary>
    protected override void Update()
    {
        float ts = Time.TimeScale;
        float sdt = Time.SmoothDeltaTime;
        RecoverRecoil();
        bool touched = InputComponent != null && InputComponent.test;
        if (touched)
        {
            check = false;
            if (!(ts > 0f) || !(sdt > 0f)) return;
            if (touchControls != null) { touchControls.CursorLocked = true; touchControls.CursorVisible = false; }
            float before = rotationX;
            rotationX += InputComponent!.lookX * sensitivityAmt * ts;
            rotationY += InputComponent.lookY * sensitivityAmt * ts * (invertVertical ? -1f : 1f);
            rotationX = WrapClamp(rotationX, minimumX, maximumX);
            rotationY = Mathf.Clamp(rotationY, minimumY, maximumY);
            horizontalDelta = rotationX - before;
            if (thirdPerson) return;
            var target = StoredRotation();
            var rot = Time.Time < playerMovedTime + 0.1f
                ? target
                : Quaternion.Slerp(Transform.Rotation, target, Mathf.Clamp01(smoothSpeed * sdt * 60f / ts));
            Transform.Rotation = RemoveRoll(rot);
            return;
        }

        horizontalDelta = 0f;
        if (touchControls != null) { touchControls.CursorLocked = false; touchControls.CursorVisible = true; }
        if (thirdPerson || !(ts > 0f) || !(sdt > 0f)) return;
        if (AimAssistStep()) { check = true; return; }
        if (!check)
            Transform.Rotation = RemoveRoll(Quaternion.Slerp(Transform.Rotation, StoredRotation(), Mathf.Clamp01(smoothSpeed * sdt * 90f / ts)));
    }

    /// <summary>
    /// The untouched view's assist step; returns true when it turned the view. The game adds its aim assist here,
    /// the kit itself has none.
    /// </summary>
    protected virtual bool AimAssistStep() => false;

    /// <summary>Called by the target detector each frame the target is in sight; the first target seen is kept.</summary>
    public void MyFun(GameObject a)
    {
        if (c == null) c = a;
        bool touched = InputComponent != null && InputComponent.test;
        if (!touched && AutoDetectionScr is { isEnemyInSight: true } && flag) flag = false;
    }

    /// <summary>Adds a recoil kick in degrees (pitch up, yaw sideways).</summary>
    public void AddRecoil(float up, float sideways)
    {
        recoilY += up;
        recoilX += sideways;
    }

    private void RecoverRecoil()
    {
        float k = Mathf.Clamp01(Time.DeltaTime * recoilRecoverySpeed);
        recoilX -= recoilX * k;
        recoilY -= recoilY * k;
    }

    private static float WrapClamp(float a, float min, float max)
    {
        if (min <= -360f && max >= 360f)
        {
            if (a > 360f) a -= 360f;
            if (a < -360f) a += 360f;
            return a;
        }
        return Mathf.Clamp(a, min, max);
    }

    private static Quaternion RemoveRoll(Quaternion q)
    {
        var e = q.ToEuler();
        return VectorMath.Euler(e.X, e.Y, 0f);
    }
}
