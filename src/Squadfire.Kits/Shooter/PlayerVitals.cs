using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>Something the player can use by looking at it and pressing the use control.</summary>
public interface IKitUsable
{
    /// <summary>Called in Update when the player presses use while aiming at this object.</summary>
    void Use(PlayerVitals user);
}

/// <summary>
/// The player's hit points (0 to 100), damage and death, the crosshair, the zoom state, the use control and the
/// current-weapon reference. The weapon root is <see cref="weaponObj"/> ("FPS Weapons"). Execution order -350: its death
/// and zoom state are settled before the sights, the view and the weapons read them.
/// </summary>
[ExecutionOrder(KitOrder.Vitals)]
public class PlayerVitals : Behaviour, IKitDamageable
{
    public float hitPoints = 100f;
    public float maxHitPoints = 100f;
    public bool zoomed;
    /// <summary>The player's root object has been detached from its rig (then it has no parent).</summary>
    public bool rootDetached;
    public GameObject? weaponObj;
    public WeaponBehaviour? CurrentWeapon;
    public Image? CrosshairImage;
    public GameObject? CrosshairObj;
    public Transform? mainCamTransform;
    public float useRange = 2.5f;

    // Game fields of the play screen (the mission wires them).
    public GameObject? HealthImage;
    public Text? TextOfHealth;
    public GameObject? HPText;
    public bool CrosshairFlag = true;

    /// <summary>Seconds since start-up of the last hit taken.</summary>
    public float lastDamageTime = -10f;

    /// <summary>Raised once when the hit points reach 0 (in the pass that applied the damage).</summary>
    public event Action<PlayerVitals>? Died;

    /// <summary>Raised for every hit the player's weapons and grenades land on something that takes damage, after the damage.</summary>
    public event Action<KitHit>? HitLanded;

    /// <summary>Played at the player when a hit hurts (null for silence).</summary>
    public AudioClip? hurtSound;
    /// <summary>Where the hurt sound plays (the player's own source, heard at full volume).</summary>
    public AudioSource? hurtAudio;
    /// <summary>Shortest time between two hurt sounds, so a burst of pellets is one cry.</summary>
    public float hurtSoundGap = 0.35f;

    private float _lastHurtSound = -10f;

    /// <summary>Tells the play screen about a hit the player landed (weapons and grenades call it, in any pass).</summary>
    public void ReportHit(in KitHit hit) => HitLanded?.Invoke(hit);

    public bool IsDead => hitPoints < 1f;

    private InputMapper? _input;
    private Sights? _sights;
    private PlayerBody? _body;

    protected override void Awake()
    {
        _input = GetComponent<InputMapper>();
        _sights = GetComponent<Sights>();
        _body = GetComponent<PlayerBody>();
    }

    /// <summary>Every frame: zoom state, the use control.</summary>
    protected override void Update()
    {
        if (_input == null) return;
        var w = CurrentWeapon;
        bool canZoom = w != null && w.canZoom && w.GameObject.ActiveSelf;
        zoomed = !IsDead && _input.zoomHold && canZoom && !(_sights?.reloading ?? false) && !(_body?.canRun ?? false);
        if (_input.usePress && mainCamTransform != null) TryUse();
    }

    private void TryUse()
    {
        var world = PhysicsWorld.Of(Engine);
        int mask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);
        if (!world.Raycast(mainCamTransform!.Position, mainCamTransform.Forward, out var hit, useRange, mask)) return;
        UseHit(hit);
    }

    /// <summary>The use control hit something within reach; the game extends this (commanding its allies).</summary>
    protected virtual void UseHit(in RaycastHit hit)
    {
        hit.Collider.GameObject.GetComponentInParent<IKitUsable>()?.Use(this);
    }

    /// <summary>Takes damage (any pass); death at 0.</summary>
    public void ApplyDamage(in KitDamage damage) => ApplyDamage(damage.Amount);

    /// <summary>Takes an amount of damage (any pass); death at 0.</summary>
    public void ApplyDamage(float amount)
    {
        if (IsDead || !(amount > 0f)) return;
        hitPoints = MathF.Max(0f, hitPoints - amount);
        lastDamageTime = Time.Time;
        if (hurtSound != null && hurtAudio != null && Time.Time >= _lastHurtSound + hurtSoundGap)
        {
            _lastHurtSound = Time.Time;
            hurtAudio.PlayOneShot(hurtSound, IsDead ? 1f : 0.8f);
        }
        if (IsDead) Died?.Invoke(this);
    }

    /// <summary>Heals by an amount, up to the maximum.</summary>
    public void Heal(float amount)
    {
        if (IsDead || !(amount > 0f)) return;
        hitPoints = MathF.Min(maxHitPoints, hitPoints + amount);
    }
}
