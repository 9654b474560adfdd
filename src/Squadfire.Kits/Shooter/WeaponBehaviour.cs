using System.Collections;
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>Gun types the play screen knows: assault guns fire from the fire button, sniper guns from fire-and-zoom.</summary>
public enum GunType { Assault = 0, Sniper = 1 }

/// <summary>
/// One weapon the player can carry (a child of "FPS Weapons"): firing with rate, spread, recoil and muzzle flash,
/// reloading in the routine "Reload", ammunition, and grenade throws (held or off-hand). Its model hangs under
/// <see cref="pivot"/>, which the sights component poses each frame.
/// </summary>
public class WeaponBehaviour : Behaviour
{
    /// <summary>A melee weapon: its hits count as melee, not bullets.</summary>
    public bool isMelee;

    /// <summary>Who its hits are dealt by: the object with the vitals in the weapon's rig (the player), else the rig's root.</summary>
    public GameObject Attacker => Transform.Root.GameObject.GetComponentInChildren<PlayerVitals>()?.GameObject ?? Transform.Root.GameObject;

    // Ownership and selection (read by the inventory).
    public bool haveWeapon;
    public bool cycleSelect = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public bool dropWillDupe;
    public bool isOffhandThrow;
    public bool verticalWeapon;
    public bool shooting;
    public bool useLight;
    public int weaponNumber;

    // Ammunition.
    public int ammo = 90;
    public int bulletsLeft = 30;
    public int bulletsPerClip = 30;
    /// <summary>Rounds loaded per reload cycle (equal to the clip for magazines; 1 for shell-by-shell loading).</summary>
    public int bulletsToReload = 30;
    public int maxAmmo = 240;
    public int bulletsReloaded;

    public int sprintAnimState;
    public int sprintState;

    // References.
    public ObjectTemplate? weaponDropObj;
    public MeshRenderer? muzzleFlash;
    /// <summary>Smoke puffs let out at the muzzle per shot (0 for none).</summary>
    public int muzzleSmokeCount = 3;
    public MeshRenderer? lightConeMesh;
    public Light? spot, point;
    public IKitAnimator? WeaponAnimatorComponent;
    public IKitAnimator? CameraAnimatorComponent;
    public Transform? pivot;
    public AudioSource? weaponAudio;
    public IWeaponInventory? inventory;
    public Transform? mainCamTransform;

    public Vector3 gunAnglesTarget;
    public float readyTime = 0.5f;
    public float readyTimeAmt = 0.5f;
    /// <summary>Factor on the ready time when the weapon comes back after an off-hand throw.</summary>
    public float offhandReadyFactor = 0.5f;
    public bool fpZoomForTp;
    public float meleeSwingDelay;
    public float releaseTimer = -10f;
    /// <summary>When the last shot began (enemies hear it for a while).</summary>
    public float shootStartTime = -10f;
    public bool silentShots;
    public float damageAmt = 25f;
    /// <summary>The weapon fires (or throws) when the fire input is released.</summary>
    public bool fireOnRelease;

    // Handling.
    public float fireRate = 0.1f;
    public bool semiAuto;
    public int projectileCount = 1;
    public float range = 300f;
    public float force = 3f;
    public float spread = 1.5f;
    public float zoomSpread = 0.2f;
    public float recoil = 0.8f;
    public float kickBack = 0.04f;
    public float reloadTime = 1.6f;
    public bool canZoom = true;
    public float zoomFov = 45f;
    public float zoomSensitivity = 0.6f;
    public float aimSpeed = 10f;
    public Vector3 hipPosition = new(0.22f, 0.1f, 0.45f);
    public Vector3 aimPosition = new(0f, 0.2f, 0.35f);
    /// <summary>Parts of the held model hidden while aimed (a scope's tube and lenses, so the eye looks along its line).</summary>
    public List<GameObject> hiddenWhenAimed = new();
    public int hitMask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);

    // Grenades.
    public bool throwsGrenade;
    public float throwForce = 16f;
    public GrenadeSettings grenade = new();

    // Sounds.
    public AudioClip? fireSound, reloadSound, readySound, emptySound;

    // Game fields of the play screen (the mission wires them).
    public GameObject? SwitchButton;
    public bool isGrenade;
    public Text? GrenadeCount;
    public bool isSniper;
    public GunType TypeOfGun = GunType.Assault;
    public GameObject? FireButton;
    public GameObject? FireAndZoomButton;
    public IUiTexture? GunImage;
    public string GunName = "";
    public Image? GunImageOnCanvas;
    public Text? GunNameOnCanvas;
    public Text? GunAmmoOnCanvas;

    /// <summary>Gun kick of the last shots (metres back), settling to 0.</summary>
    public float kick;

    // Shot feedback.
    /// <summary>Every this many shots sends a tracer (1 for every shot; 0 for none).</summary>
    public int tracerEvery = 3;
    /// <summary>The ejection port cases fly out of (null: no cases).</summary>
    public Transform? shellPort;
    /// <summary>Size of the spent cases (1 rifle, smaller for pistols, bigger for heavy rifles).</summary>
    public float shellSize = 1f;
    /// <summary>A light at the muzzle flashed for an instant on each shot (null for none).</summary>
    public Light? muzzleLight;
    /// <summary>Shots fired since the weapon was made; the camera rig kicks the view once per new shot.</summary>
    public int shotCount;
    /// <summary>Degrees the view jumps up on a shot (on top of the aim recoil; half that aimed), at its height within a few hundredths of a second.</summary>
    public float viewKick = 1.2f;
    /// <summary>Seconds the view takes to settle back from a shot's jump.</summary>
    public float kickRecovery = 0.2f;
    /// <summary>Parts of the held model that leave the hand on a throw (the grenade itself), back when the weapon is shown.</summary>
    public List<GameObject> thrownParts = new();

    protected InputMapper? InputComponent;
    protected Sights? SightsComponent;
    protected PlayerBody? BodyComponent;
    protected PlayerVitals? VitalsComponent;
    protected LookController? LookComponent;

    private float _readyStart = -10f;
    private bool _pulling;
    private float _flashUntil;
    private int _sinceTracer;

    /// <summary>True while a grenade is held ready to throw.</summary>
    public bool IsPulling => _pulling;

    /// <summary>The ready time since the last show has passed.</summary>
    public bool IsReady => Time.Time >= _readyStart + readyTimeAmt;

    /// <summary>Wires the player's components (the rig builder calls it; also found on Start when missing).</summary>
    public void Bind(GameObject player, LookController? look)
    {
        InputComponent = player.GetComponent<InputMapper>();
        SightsComponent = player.GetComponent<Sights>();
        BodyComponent = player.GetComponent<PlayerBody>();
        VitalsComponent = player.GetComponent<PlayerVitals>();
        LookComponent = look;
    }

    protected override void Start()
    {
        if (InputComponent == null && Engine.FindWithTag("Player") is { } player)
            Bind(player, LookComponent ?? FindObjectOfType<LookController>());
        inventory ??= GetComponentInParent<IWeaponInventory>(true);
        if (ammo > maxAmmo) ammo = maxAmmo;
        if (muzzleFlash != null) muzzleFlash.Enabled = false;
        if (muzzleLight != null) muzzleLight.Enabled = false;
    }

    /// <summary>Prepares a weapon that has just been shown (called by the inventory in its select routine).</summary>
    public virtual void InitializeWeapon()
    {
        UpdateAmmoDisplay();
        _pulling = false;
        shooting = false;
        foreach (var part in thrownParts) part.SetActive(true);
        _readyStart = Time.Time;
        readyTimeAmt = readyTime;
        if (!isOffhandThrow)
        {
            if (readySound != null) weaponAudio?.PlayOneShot(readySound, 0.6f);
            WeaponAnimatorComponent?.SetTrigger("Ready");
        }
        else
        {
            readyTimeAmt *= offhandReadyFactor;
            isOffhandThrow = false;
        }
        OnShown();
    }

    /// <summary>Stops a grenade pull in progress; returns the weapon to "Neutral" when asked (never slot 0).</summary>
    public void CancelWeaponPull(bool neutralAnim)
    {
        _pulling = false;
        if (neutralAnim && weaponNumber != 0) WeaponAnimatorComponent?.SetTrigger("Neutral");
    }

    /// <summary>Runs after <see cref="InitializeWeapon"/>; the game shows its buttons and panel here.</summary>
    protected virtual void OnShown() { }

    /// <summary>Runs when the weapon object is hidden; the game hides its buttons here.</summary>
    protected virtual void OnHidden() { }

    protected override void OnDisable()
    {
        shooting = false;
        _pulling = false;
        if (muzzleFlash != null) muzzleFlash.Enabled = false;
        if (muzzleLight != null) muzzleLight.Enabled = false;
        OnHidden();
    }

    /// <summary>Every frame while shown: sprint state, fire, throw and reload input, flash and kick.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        kick = Mathf.Lerp(kick, 0f, dt * 12f);
        if (muzzleFlash != null && muzzleFlash.Enabled && Time.Time >= _flashUntil) muzzleFlash.Enabled = false;
        if (muzzleLight != null && muzzleLight.Enabled && Time.Time >= _flashUntil) muzzleLight.Enabled = false;
        UpdateAmmoDisplay();
        if (InputComponent == null || dt <= 0f) return;
        UpdateSprintState();
        if (VitalsComponent != null && VitalsComponent.IsDead) { shooting = false; return; }
        bool reloading = SightsComponent != null && SightsComponent.reloading;

        if (throwsGrenade)
        {
            UpdateGrenade();
            return;
        }

        bool sprinting = BodyComponent != null && BodyComponent.canRun;
        bool wantFire = fireOnRelease ? InputComponent.fireRelease : semiAuto ? InputComponent.firePress : InputComponent.fireHold;
        shooting = InputComponent.fireHold && !sprinting;
        if (wantFire && !sprinting && !reloading && IsReady) Fire();
        if (InputComponent.fireRelease) releaseTimer = Time.Time;
        if (InputComponent.reloadPress && !reloading) StartReload();
    }

    /// <summary>One shot request: applies the fire rate and the ammunition (any caller, any pass after Start).</summary>
    public virtual void Fire()
    {
        if (throwsGrenade || !IsReady) return;
        if (SightsComponent != null && SightsComponent.reloading) return;
        if (Time.Time < shootStartTime + fireRate) return;
        if (bulletsLeft <= 0)
        {
            shootStartTime = Time.Time;
            if (emptySound != null) weaponAudio?.PlayOneShot(emptySound);
            if (ammo > 0) StartReload();
            return;
        }
        bulletsLeft--;
        shootStartTime = Time.Time;
        if (fireSound != null) weaponAudio?.PlayOneShot(fireSound, silentShots ? 0.3f : 1f);
        shotCount++;
        if (muzzleFlash != null && !silentShots)
        {
            muzzleFlash.Enabled = true;
            // A cosmetic turn, off the seeded gameplay source.
            muzzleFlash.Transform.LocalRotation = VectorMath.Euler(0f, 0f, Engine.CosmeticRandom.Range(0f, 360f));
            _flashUntil = Time.Time + 0.05f;
            if (muzzleLight != null) muzzleLight.Enabled = true;
            KitEffects.Emit(Engine, KitEffect.MuzzleGlow, muzzleFlash.Transform.Position, muzzleFlash.Transform.Parent?.Forward ?? muzzleFlash.Transform.Forward, 2);
        }
        if (muzzleFlash != null && muzzleSmokeCount > 0)
            KitEffects.Emit(Engine, KitEffect.MuzzleSmoke, muzzleFlash.Transform.Position, muzzleFlash.Transform.Forward, muzzleSmokeCount);
        EjectShell();
        bool zoomed = VitalsComponent != null && VitalsComponent.zoomed;
        kick += kickBack * (zoomed ? 0.4f : 1f);
        LookComponent?.AddRecoil(recoil * (zoomed ? 0.5f : 1f), Random.Range(-recoil, recoil) * 0.3f);
        var cam = mainCamTransform;
        if (cam == null) return;
        var world = PhysicsWorld.Of(Engine);
        float cone = zoomed ? zoomSpread : spread;
        bool tracer = tracerEvery > 0 && ++_sinceTracer >= tracerEvery;
        if (tracer) _sinceTracer = 0;
        for (int i = 0; i < Math.Max(1, projectileCount); i++)
        {
            var dir = SpreadDirection(cam, cone);
            bool landed = world.Raycast(cam.Position, dir, out var hit, range, hitMask, QueryTriggerInteraction.Ignore);
            if (landed) ProcessHit(hit, dir);
            // One streak per shot (the first pellet), leaving from a little in front of the muzzle towards where it landed.
            if (tracer && i == 0)
            {
                var end = landed ? hit.Point : cam.Position + dir * MathF.Min(range, 150f);
                var start = muzzleFlash != null ? muzzleFlash.Transform.Position : cam.Position - cam.Up * 0.1f;
                start += (end - start).Normalized() * 0.6f;
                ShotTracers.Fire(Engine, start, end, isSniper);
            }
        }
        if (bulletsLeft == 0 && ammo > 0) Invoke(nameof(StartReload), 0.25f);
    }

    private Vector3 SpreadDirection(Transform cam, float coneDegrees)
    {
        if (coneDegrees <= 0f) return cam.Forward;
        var c = Random.InsideUnitCircle * coneDegrees;
        return Vector3.Transform(VectorMath.Forward, cam.Rotation * VectorMath.Euler(c.Y, c.X, 0f));
    }

    /// <summary>
    /// A bullet hit (in Update): damage (reported to the player's vitals for the hit markers), a push on loose bodies,
    /// and on surfaces an impact mark and a puff by surface tag, sized to read from where the player stands. Soldiers'
    /// hit boxes get neither: the game sprays blood there. The game extends it.
    /// </summary>
    protected virtual void ProcessHit(in RaycastHit hit, Vector3 direction)
    {
        var target = hit.Collider.GameObject;
        var kind = isMelee ? DamageKind.Melee : DamageKind.Bullet;
        var damageable = DamageHit(target, new KitDamage(damageAmt, hit.Point, direction, Attacker, kind));
        if (damageable is Component c) VitalsComponent?.ReportHit(new KitHit(c.GameObject, target, hit.Point, direction, damageAmt, kind));
        if (hit.Rigidbody is { IsKinematic: false } rb) rb.AddForceAtPosition(direction * force, hit.Point, ForceMode.Impulse);
        if (target.Tag == "HitBox") return;
        KitEffects.BulletHit(Engine, hit, projectileCount > 1 ? 3 : 7);
    }

    // A spent case out of the ejection port: right, up and a little back, plus the player's own motion.
    private void EjectShell()
    {
        if (shellPort == null || throwsGrenade || isMelee) return;
        var r = Engine.CosmeticRandom;
        var velocity = shellPort.Right * r.Range(1.4f, 2.2f) + shellPort.Up * r.Range(1.2f, 1.9f) - shellPort.Forward * r.Range(0.1f, 0.5f);
        if (BodyComponent != null) velocity += BodyComponent.velocity;
        ShellCasings.Eject(Engine, shellPort.Position, velocity, shellPort.Rotation, shellPort.GameObject.Layer, shellSize);
    }

    /// <summary>
    /// The damage step of a bullet hit (in Update): the hit object's damageable takes it; returns what took it, or null.
    /// The game counts headshots here.
    /// </summary>
    protected virtual IKitDamageable? DamageHit(GameObject target, in KitDamage damage)
    {
        var damageable = target.GetComponentInParent<IKitDamageable>();
        damageable?.ApplyDamage(damage);
        return damageable;
    }

    /// <summary>Starts the routine "Reload" when the clip is not full and spare rounds remain.</summary>
    public void StartReload()
    {
        if (throwsGrenade || !GameObject.ActiveInHierarchy) return;
        if (bulletsLeft >= bulletsPerClip || ammo <= 0) return;
        if (SightsComponent != null && SightsComponent.reloading) return;
        StartRoutine(nameof(Reload));
    }

    /// <summary>The reload routine (stopped by name by the inventory when the weapon is put away).</summary>
    protected IEnumerator Reload()
    {
        if (SightsComponent != null) SightsComponent.reloading = true;
        bulletsReloaded = 0;
        while (bulletsLeft < bulletsPerClip && ammo > 0)
        {
            WeaponAnimatorComponent?.SetTrigger("Reload");
            if (reloadSound != null) weaponAudio?.PlayOneShot(reloadSound);
            yield return new WaitForSeconds(reloadTime * Math.Clamp((float)bulletsToReload / Math.Max(1, bulletsPerClip), 0.25f, 1f));
            int n = Math.Min(Math.Min(Math.Max(1, bulletsToReload), bulletsPerClip - bulletsLeft), ammo);
            bulletsLeft += n;
            ammo -= n;
            bulletsReloaded += n;
        }
        if (SightsComponent != null) SightsComponent.reloading = false;
        WeaponAnimatorComponent?.SetTrigger("Neutral");
    }

    private void UpdateSprintState()
    {
        int want = BodyComponent != null && BodyComponent.canRun ? 1 : 0;
        if (sprintState == 1)
        {
            sprintState = 0;
            sprintAnimState = want;
            return;
        }
        if (want == sprintAnimState) return;
        sprintAnimState = want;
        WeaponAnimatorComponent?.SetTrigger(want == 1 ? "SprintBack" : "IdleForward");
        inventory?.NoteSprintSwitch(Time.Time);
    }

    private void UpdateGrenade()
    {
        var input = InputComponent!;
        // Held on after a throw, the hand takes the next grenade half a second later.
        if (ammo > 0 && Time.Time > releaseTimer + 0.5f)
            foreach (var part in thrownParts)
                if (!part.ActiveSelf) part.SetActive(true);
        bool offhand = inventory != null && inventory.OffhandThrowActive && inventory.GrenadeWeaponSlot == weaponNumber;
        if (offhand)
        {
            if (ammo > 0 && !_pulling)
            {
                _pulling = true;
                WeaponAnimatorComponent?.SetTrigger("Pull");
            }
            if (_pulling && IsReady && !input.grenadeHold) Throw();
            return;
        }
        if (input.firePress && ammo > 0 && IsReady && !_pulling)
        {
            _pulling = true;
            WeaponAnimatorComponent?.SetTrigger("Pull");
        }
        if (input.fireRelease && (_pulling || fireOnRelease) && ammo > 0) Throw();
    }

    /// <summary>Throws one grenade from the hand along the view.</summary>
    protected virtual void Throw()
    {
        _pulling = false;
        if (ammo <= 0) return;
        ammo--;
        releaseTimer = Time.Time;
        var cam = mainCamTransform ?? Transform;
        var origin = cam.Position + cam.Forward * 0.5f + cam.Right * 0.2f - VectorMath.Up * 0.15f;
        var velocity = (cam.Forward + VectorMath.Up * 0.25f).Normalized() * throwForce;
        if (BodyComponent != null) velocity += BodyComponent.velocity * 0.5f;
        GrenadeProjectile.Spawn(Engine, origin, velocity, grenade, Attacker);
        foreach (var part in thrownParts) part.SetActive(false);
        if (fireSound != null) weaponAudio?.PlayOneShot(fireSound, 0.5f);
        WeaponAnimatorComponent?.SetTrigger("Throw");
        if (inventory != null && inventory.OffhandThrowActive && inventory.GrenadeWeaponSlot == weaponNumber) inventory.NoteGrenadeThrown();
    }

    /// <summary>Writes the weapon panel (name, picture, rounds) when the play screen wires it.</summary>
    protected void UpdateAmmoDisplay()
    {
        if (GunNameOnCanvas != null) GunNameOnCanvas.Value = GunName;
        if (GunImageOnCanvas != null) GunImageOnCanvas.Texture = GunImage;
        if (GunAmmoOnCanvas != null) GunAmmoOnCanvas.Value = bulletsLeft + "/" + ammo;
    }
}
