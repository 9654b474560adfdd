/*
 * Keeps the player's weapons as numbered slots and moves the hands from one slot to another. Start
 * fills the slots from weaponOrder and the store, then every change of weapon goes through
 * StartSelect into the SelectWeapon routine, which hides the old slot, shows the new one and only
 * then moves currentWeapon. Update turns input into selections, drops and grenade throws, and
 * derives the short lockouts from switchTime, sprintSwitchTime and grenDisplayTime. An off-hand
 * throw is a round trip: OnGrenade remembers the held slot, the grenade reports back through
 * NoteGrenadeThrown, and the next Update returns to the remembered slot.
 */
using System.Collections;
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>
/// The player's weapon inventory on "FPS Weapons": which weapons are owned (from the gun shop's purchases), which one
/// is shown, and every way of switching between them (buttons, cycling, numbers, pickups, drops, death, grenades).
/// </summary>
public class PlayerWeapons : Behaviour, IWeaponInventory
{
    public GameObject? playerObj;
    public GameObject? cameraObj;
    public InputMapper? InputComponent;
    public PlayerBody? FPSWalkerComponent;
    public PlayerVitals? VitalsComponent;
    public WeaponBehaviour? CurrentWeaponComponent;
    public Sights? SightsComponent;
    public CameraControl? CameraControlComponent;
    public IKitAnimator? WeaponObjAnimatorComponent, CurWeaponObjAnimatorComponent, CameraAnimatorComponent;
    public int firstWeapon;
    public int maxWeapons = 10;
    /// <summary>
    /// Slot held in reserve: Start makes it undroppable and uncounted, and DropWeapon falls back to
    /// it once no counted weapon is left.
    /// </summary>
    public int backupWeapon = 1;
    public int grenadeWeapon;
    /// <summary>
    /// Result of UpdateTotalWeapons; slot 0 and the backup are left out, so 0 does not mean empty
    /// hands.
    /// </summary>
    public int totalWeapons;
    /// <summary>
    /// Slot in hand. SelectWeapon changes it after its wait, so during a switch it still names the
    /// outgoing weapon.
    /// </summary>
    public int currentWeapon;
    public int currentGrenade;
    /// <summary>
    /// Position in this list is the slot number used by the store keys, the number inputs and
    /// weaponNumber, so reordering it changes which purchase owns which gun.
    /// </summary>
    public List<GameObject> weaponOrder = new();
    public List<WeaponBehaviour> weaponComponents = new();
    public List<GameObject> grenadeOrder = new();
    public Transform? myTransform, mainCamTransform;
    public Color waterMuzzleFlashColor = new(0.5f, 0.7f, 1f);
    public float switchTime;
    public float sprintSwitchTime;
    public bool switching;
    public bool displayingGrenade;
    public float grenDisplayTime;
    public bool sprintSwitching;
    public bool proneMove;
    public bool cameraToggleState;
    public float cameraToggleTime;
    /// <summary>
    /// Set by DropWeapon to ask for a replacement; HandleInput answers it with SelectNext, and
    /// SelectWeapon clears it.
    /// </summary>
    public bool dropWeapon;
    public bool deadDropped;
    public AudioClip? changesnd;
    public bool audioPaused;
    public AudioSource[] aSources = Array.Empty<AudioSource>();
    public AudioSource? aSource;
    public Transform? sunLightObj;
    public Color shadeColor = new(0.6f, 0.6f, 0.6f);
    /// <summary>
    /// Slot to return to after a grenade; it must be recorded before the grenade is selected,
    /// because currentWeapon then changes.
    /// </summary>
    public int prevWepToGrenIndex;
    public bool pullGrenadeState;
    public bool grenadeThrownState;
    public bool offhandThrowActive;
    public WeaponBehaviour? GrenadeWeaponComponent;
    public float shellParentTime = 0.5f, shellDzParentTime = 0.1f, shellBtParentTime = 0.2f;
    public int Prev;

    /// <summary>
    /// Behaviours of weaponOrder, index for index, looked up once in Start; empty until then, so
    /// slot access before Start throws.
    /// </summary>
    private WeaponBehaviour[] _slots = Array.Empty<WeaponBehaviour>();

    /// <summary>The weapon behaviour of a slot.</summary>
    public WeaponBehaviour Slot(int i) => _slots[i];

    private static IKitAnimator? AnimatorOf(GameObject go) => go.GetComponent<IKitAnimator>();

    private float Now => Time.Time;

    /// <summary>Scene start: ownership from the store, references, then the first weapon is shown.</summary>
    protected override void Start()
    {
        int n = weaponOrder.Count;
        _slots = weaponOrder.Select(w => w.GetComponent<WeaponBehaviour>()
            ?? throw new InvalidOperationException($"weapon slot '{w.Name}' has no weapon behaviour")).ToArray();
        // Stops one short of the end: with 10 slots, GunBought0 to GunBought8 are read and slot 9
        // keeps the ownership it was set up with.
        for (int i = 0; i <= n - 2; i++) _slots[i].haveWeapon = Store.GetInt("GunBought" + i) == 1;

        // A stored 0 is rewritten as 2, so slot 0 comes up at the start only through the fallback
        // below.
        if (Store.GetInt("Selected_Weapon") == 0) Store.SetInt("Selected_Weapon", 2);
        firstWeapon = Store.GetInt("Selected_Weapon");

        myTransform = Transform;
        mainCamTransform = Camera.Main(Engine)?.Transform ?? FindObjectOfType<CameraControl>()?.Transform;
        CameraControlComponent = mainCamTransform?.GameObject.GetComponent<CameraControl>();
        playerObj = CameraControlComponent?.playerObj;
        cameraObj = CameraControlComponent?.Transform.Parent?.GameObject;
        if (playerObj != null)
        {
            InputComponent = playerObj.GetComponent<InputMapper>();
            FPSWalkerComponent = playerObj.GetComponent<PlayerBody>();
            VitalsComponent = playerObj.GetComponent<PlayerVitals>();
            SightsComponent = playerObj.GetComponent<Sights>();
        }
        // A stored slot outside the list cannot be shown; it falls back like a gun that is not owned.
        CurrentWeaponComponent = firstWeapon >= 0 && firstWeapon < n ? _slots[firstWeapon] : null;
        weaponComponents = GetComponentsInChildren<WeaponBehaviour>(true).ToList();

        aSources = GetComponents<AudioSource>();
        if (playerObj != null)
        {
            aSource = playerObj.AddComponent<AudioSource>();
            aSource.SpatialBlend = 0f;
            aSource.PlayOnAwake = false;
        }

        // Has to come before grenadeWeapon is read from weaponNumber below, otherwise that would
        // pick up whatever number the grenade carried before.
        for (int i = 0; i < n; i++) _slots[i].weaponNumber = i;

        currentGrenade = 0;
        // Needs at least one entry in grenadeOrder, and that entry must have a weapon behaviour
        // and also sit in weaponOrder to get its slot number.
        GrenadeWeaponComponent = grenadeOrder[0].GetComponent<WeaponBehaviour>();
        grenadeWeapon = GrenadeWeaponComponent!.weaponNumber;

        // An unowned or out-of-range choice starts with slot 0, while firstWeapon and the store
        // keep the stored choice.
        bool owned = CurrentWeaponComponent != null && CurrentWeaponComponent.haveWeapon;
        StartSelect(owned ? firstWeapon : 0, false, false);

        // Both flags go in before the count, so that totalWeapons leaves the backup out from the
        // start.
        _slots[backupWeapon].droppable = false;
        _slots[backupWeapon].addsToTotalWeaps = false;
        UpdateTotalWeapons();

        if (sunLightObj == null)
        {
            var lights = Engine.GetSystem<RenderSystem>()?.Lights;
            var sun = lights?.FirstOrDefault(l => l.Type == LightType.Directional && l.GameObject.ActiveInHierarchy);
            sunLightObj = sun?.Transform;
        }
        Prev = firstWeapon;
    }

    /// <summary>Starts the select routine for a slot.</summary>
    public Routine StartSelect(int index, bool isOffhandThrow, bool endOffhandThrow) =>
        StartRoutine(SelectWeapon(index, isOffhandThrow, endOffhandThrow));

    /// <summary>Routine: hides the current weapon and shows slot <paramref name="index"/> (0.2 s between the two steps once 2 s have passed since load).</summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow, bool endOffhandThrow)
    {
        // The outgoing weapon is captured before the wait, while currentWeapon still points at it.
        var outgoingObj = weaponOrder[currentWeapon];
        var outgoing = _slots[currentWeapon];
        CameraAnimatorComponent = mainCamTransform != null ? AnimatorOf(mainCamTransform.GameObject) : null;
        WeaponObjAnimatorComponent = AnimatorOf(outgoingObj);
        // The request left by a drop is met by this selection; left set, HandleInput would go on
        // advancing to yet another weapon.
        dropWeapon = false;
        if (VitalsComponent != null) VitalsComponent.zoomed = false;

        if (outgoing.useLight)
        {
            if (outgoing.lightConeMesh != null) outgoing.lightConeMesh.Enabled = false;
            if (outgoing.spot != null) outgoing.spot.Enabled = false;
            if (outgoing.point != null) outgoing.point.Enabled = false;
        }

        if (SightsComponent != null)
        {
            // A reload cut short with the clip partly filled loses its progress: the animation
            // goes to neutral and the reloaded count to zero. Stopping the Reload routine below
            // keeps it from finishing on a hidden gun.
            if (outgoing.bulletsToReload != outgoing.bulletsPerClip && SightsComponent.reloading)
            {
                WeaponObjAnimatorComponent?.SetTrigger("Neutral");
                outgoing.bulletsReloaded = 0;
            }
            SightsComponent.reloading = false;
        }
        outgoing.StopRoutine("Reload");

        // Starts the lockout: Update reports switching for 0.87 s from here, and AcceptsInput
        // refuses input meanwhile.
        switchTime = Now;

        // The selection made while the scene loads stays silent and leaves the camera still.
        // Grenade trips are silent too, which is why their flags are raised before StartSelect is
        // called.
        if (Time.TimeSinceLevelLoad > 1f)
        {
            if (!offhandThrowActive && !displayingGrenade && aSource != null && changesnd != null) aSource.PlayOneShot(changesnd, 1f);
            if (CameraAnimatorComponent != null)
            {
                CameraAnimatorComponent.Speed = 1f;
                CameraAnimatorComponent.SetTrigger("CamSwitch");
            }
        }

        if (outgoingObj.ActiveSelf)
        {
            if (FPSWalkerComponent != null && (FPSWalkerComponent.canRun || FPSWalkerComponent.proneMove))
            {
                WeaponObjAnimatorComponent?.SetTrigger("SprintBack");
                if (CurrentWeaponComponent != null) CurrentWeaponComponent.sprintAnimState = 1;
            }
            else WeaponObjAnimatorComponent?.SetTrigger("Switch");
        }

        if (Time.TimeSinceLevelLoad > 2f)
        {
            // A vertical weapon dips further, -1.2 against -0.4, except when it makes way for an
            // off-hand throw. The value holds through the wait and returns to 0 when the new
            // weapon is up.
            if (SightsComponent != null) SightsComponent.switchMove = outgoing.verticalWeapon && !isOffhandThrow ? -1.2f : -0.4f;
            yield return new WaitForSeconds(0.2f);
        }

        // One pass over all slots leaves exactly the chosen one active, even if several were
        // showing. Hidden weapons are moved to the root's position, so each starts its next
        // appearance from there.
        for (int i = 0; i < weaponOrder.Count; i++)
        {
            var obj = weaponOrder[i];
            var beh = _slots[i];
            CurWeaponObjAnimatorComponent = AnimatorOf(obj);
            if (i != index)
            {
                obj.Transform.Position = Transform.Position;
                if (obj.ActiveSelf)
                {
                    CurWeaponObjAnimatorComponent?.SetTrigger("SprintBack");
                    if (CurrentWeaponComponent != null) CurrentWeaponComponent.sprintAnimState = 1;
                }
                beh.sprintState = 1;
                obj.SetActive(false);
                continue;
            }

            // Re-showing the weapon already in hand starts from its rest place, so repeated selections do not sink it.
            if (obj.ActiveSelf) obj.Transform.Position = Transform.Position;
            if (SightsComponent != null)
            {
                SightsComponent.gun = obj.Transform;
                SightsComponent.gunObj = obj;
                SightsComponent.CurrentWeapon = beh;
            }
            if (VitalsComponent != null) VitalsComponent.CurrentWeapon = beh;
            if (CameraControlComponent != null) CameraControlComponent.gun = obj;
            CurrentWeaponComponent = beh;
            obj.SetActive(true);
            // Coming back from a grenade shortens the lockout: backdating switchTime by 0.5 s
            // leaves 0.37 s of the 0.87 s.
            if (endOffhandThrow)
            {
                beh.isOffhandThrow = true;
                switchTime = Now - 0.5f;
            }
            beh.InitializeWeapon();
            currentWeapon = index;
            var lp = obj.Transform.LocalPosition;
            // Lowers the weapon from its rest place: a local height of 0 becomes -0.3. Applied
            // again without the reset above, -0.3 would become -0.9.
            obj.Transform.LocalPosition = new Vector3(lp.X, 2f * lp.Y - 0.3f, lp.Z);
            if (Time.TimeSinceLevelLoad > 2f)
            {
                if (SightsComponent != null) SightsComponent.switchMove = 0f;
                if (FPSWalkerComponent != null && (FPSWalkerComponent.canRun || FPSWalkerComponent.proneMove))
                {
                    CurWeaponObjAnimatorComponent?.SetTrigger("SprintBack");
                    beh.sprintAnimState = 1;
                }
                else CurWeaponObjAnimatorComponent?.SetTrigger("SwitchReverse");
            }
            else CurWeaponObjAnimatorComponent?.SetTrigger("IdleForward");
        }
    }

    /// <summary>Every frame: camera toggle, grenade return, weapon input, timers and the weapon sound pause.</summary>
    protected override void Update()
    {
        if (cameraToggleState) HandleCameraToggle();

        // Raised by NoteGrenadeThrown. offhandThrowActive is cleared after the return has been
        // started, since SelectWeapon reads it to keep the switch silent.
        if (grenadeThrownState)
        {
            StartSelect(prevWepToGrenIndex, false, true);
            pullGrenadeState = false;
            grenadeThrownState = false;
            offhandThrowActive = false;
        }

        if (AcceptsInput()) HandleInput();

        // Worked out after input, so a switch begun this frame already blocks the next frame's
        // input.
        switching = Now < switchTime + 0.87f;
        // The 2 s outlast the 1 s that DisplayGrenadeSwitch waits, so the return trip still counts
        // as displaying and another grenade press is ignored until it is over.
        if (Now > grenDisplayTime + 2f) displayingGrenade = false;
        sprintSwitching = Now < sprintSwitchTime + 0.44f;

        // The second audio source on this object carries the weapon sound; with fewer than two
        // there is nothing to pause or stop.
        var weaponSound = aSources.Length > 1 ? aSources[1] : null;
        if (weaponSound != null)
        {
            if (Time.TimeScale <= 0f && weaponSound.IsPlaying)
            {
                weaponSound.Pause();
                // Remembers that the pause came from here, so that only a sound stopped by frozen
                // time is resumed.
                audioPaused = true;
            }
            else if (Time.TimeScale > 0f && audioPaused)
            {
                weaponSound.UnPause();
                audioPaused = false;
            }
        }
    }

    /// <summary>
    /// Returns the weapon and camera animation to rest after a view change. Clearing the flag at
    /// the end makes it run once per NoteCameraToggle, and it does so even while input is refused.
    /// </summary>
    private void HandleCameraToggle()
    {
        var cw = CurrentWeaponComponent;
        var anim = AnimatorOf(weaponOrder[currentWeapon]);
        anim?.SetTrigger("IdleForward");
        if (cw != null) cw.gunAnglesTarget = Vector3.Zero;
        if (CameraControlComponent != null) CameraControlComponent.CameraAnglesAnim = Vector3.Zero;
        if (cw != null && currentWeapon != 0 && cw.bulletsToReload <= 1) anim?.SetTrigger("Neutral");
        if (cw?.CameraAnimatorComponent is { } camAnim)
        {
            camAnim.Speed = 1f;
            camAnim.SetTrigger("CamIdle");
        }
        cameraToggleState = false;
    }

    /// <summary>
    /// Gate for HandleInput, which relies on it for a non-null InputComponent.
    /// </summary>
    private bool AcceptsInput()
    {
        if (Time.TimeSinceLevelLoad <= 2f || Time.TimeScale <= 0f) return false;
        var body = FPSWalkerComponent;
        // Refuses only a player who is both off the ground and sprinting; a plain jump still
        // allows switching.
        if (body != null && !(body.grounded || !body.sprintActive)) return false;
        if (switching) return false;
        if (InputComponent == null || InputComponent.toggleCameraHold) return false;
        // Firing normally blocks switching, but a dead player is let through so that HandleInput
        // can still drop the weapon.
        bool dead = VitalsComponent != null && VitalsComponent.hitPoints < 1f;
        if (CurrentWeaponComponent != null && CurrentWeaponComponent.shooting && !dead) return false;
        if (body != null && body.holdingObject) return false;
        return true;
    }

    private void HandleInput()
    {
        var input = InputComponent!;
        if (input.selectGrenPress && !displayingGrenade) NextGrenade();
        TryOffhandThrow();
        // Grenade input is handled above this line and so still works during the 0.44 s after a
        // sprint change; drops, cycling and number selection wait.
        if (sprintSwitching) return;

        bool sprinting = FPSWalkerComponent != null && FPSWalkerComponent.sprintActive;
        var cw = CurrentWeaponComponent;
        if ((input.dropPress || input.xboxDpadDownPress) && currentWeapon != 0 && !pullGrenadeState && !sprinting
            && cw != null && cw.droppable && !cw.dropWillDupe)
            DropWeapon(currentWeapon);

        // Drops the held weapon once on death. deadDropped must be set before DropWeapon, which
        // reads it for the throwing force and for going to slot 0.
        if (VitalsComponent != null && VitalsComponent.hitPoints < 1f && !deadDropped && CurrentWeaponComponent is { } dying)
        {
            dying.droppable = true;
            if (dying.muzzleFlash != null) dying.muzzleFlash.Enabled = false;
            deadDropped = true;
            DropWeapon(currentWeapon);
        }

        if (Time.TimeScale > 0f)
        {
            bool rotating = CameraControlComponent != null && CameraControlComponent.rotating;
            float wheel = input.scrollWheel;
            // The wheel is ignored while the camera rotates, but the buttons are not. A pending
            // drop with other counted weapons left moves on to the next one without any press.
            if ((wheel < 0f && !rotating) || input.selectPrevPress || input.xboxDpadLeftPress) SelectPrevious();
            else if ((wheel > 0f && !rotating) || input.selectNextPress || input.xboxDpadRightPress || (dropWeapon && totalWeapons != 0)) SelectNext();
        }

        // The lowest pressed number wins and ends the loop. A number past the last slot ends it
        // too: with 6 slots, pressing 7 does nothing.
        for (int k = 0; k <= 9; k++)
        {
            if (!input.SelectPressed(k)) continue;
            if (k > 0 && weaponOrder.Count - 1 < k) break;
            if (k != currentWeapon) StartSelect(k, false, false);
            break;
        }
    }

    /// <summary>T(i): owned, cycle-selectable, not the current slot, and not the backup while a drop is under way.</summary>
    private bool Selectable(int i)
    {
        var w = _slots[i];
        // The backup is passed over during a drop because another counted gun is preferred;
        // DropWeapon chooses the backup itself when none remains.
        return w.haveWeapon && w.cycleSelect && i != currentWeapon && !(dropWeapon && i == backupWeapon);
    }

    /// <summary>
    /// Searches down from the current slot, then wraps from the top. Holding 2 with 0 and 5 also
    /// owned, it goes to 0, and from there to 5. With no other candidate nothing happens.
    /// </summary>
    private void SelectPrevious()
    {
        int last = weaponOrder.Count - 1;
        for (int i = currentWeapon - 1; i >= 0; i--)
            if (_slots[i].haveWeapon && _slots[i].cycleSelect) { StartSelect(i, false, false); return; }
        for (int i = last; i >= 0; i--)
            if (i != currentWeapon && _slots[i].haveWeapon && _slots[i].cycleSelect) { StartSelect(i, false, false); return; }
    }

    /// <summary>
    /// Searches up from the current slot, then from 0. The second loop can leave out the last slot,
    /// because the first has already tried it unless it is the one in hand.
    /// </summary>
    private void SelectNext()
    {
        int last = weaponOrder.Count - 1;
        if (currentWeapon < last)
            for (int i = currentWeapon; i <= last; i++)
                if (Selectable(i)) { StartSelect(i, false, false); return; }
        for (int i = 0; i <= last - 1; i++)
            if (Selectable(i)) { StartSelect(i, false, false); return; }
    }

    /// <summary>
    /// Steps to the next grenade type, wrapping to the first, only if that type is owned and has
    /// ammo; otherwise the choice stays. The chosen type is then shown for a second, provided it
    /// can be thrown.
    /// </summary>
    private void NextGrenade()
    {
        if (currentGrenade + 1 > grenadeOrder.Count - 1)
        {
            var first = grenadeOrder[0].GetComponent<WeaponBehaviour>()!;
            if (first.haveWeapon && first.ammo > 0) currentGrenade = 0;
        }
        else
        {
            var next = grenadeOrder[currentGrenade + 1].GetComponent<WeaponBehaviour>()!;
            if (next.haveWeapon && next.ammo > 0) currentGrenade++;
        }
        GrenadeWeaponComponent = grenadeOrder[currentGrenade].GetComponent<WeaponBehaviour>();
        var g = GrenadeWeaponComponent!;
        if (!g.haveWeapon || g.ammo <= 0) return;
        grenadeWeapon = g.weaponNumber;
        prevWepToGrenIndex = currentWeapon;
        displayingGrenade = true;
        grenDisplayTime = Now;
        StartSelect(grenadeWeapon, true, false);
        StartRoutine(DisplayGrenadeSwitch());
    }

    private void TryOffhandThrow()
    {
        var g = GrenadeWeaponComponent;
        if (g == null || currentWeapon == grenadeWeapon || g.ammo < 1 || displayingGrenade) return;
        // pullGrenadeState makes a held key count once; without it each frame would start another
        // throw.
        if (InputComponent == null || !InputComponent.grenadeHold || pullGrenadeState) return;
        if (CameraControlComponent != null && CameraControlComponent.rotating) return;
        // Both the grenade's own ammo and the stored total must be at least 1.
        if (Store.GetInt("Total_Grenades") < 1) return;
        OnGrenade();
    }

    /// <summary>Brings the grenade out for an off-hand throw, unconditionally (for a grenade button bound in the scene).</summary>
    public void OnGrenade()
    {
        CurrentWeaponComponent?.CancelWeaponPull(false);
        // Raised before the selection so that the switch is silent and the grenade, once shown,
        // can tell it was brought out off-hand.
        offhandThrowActive = true;
        prevWepToGrenIndex = currentWeapon;
        StartSelect(grenadeWeapon, true, false);
        pullGrenadeState = true;
        grenadeThrownState = false;
    }

    /// <summary>Puts the grenade away: back to the weapon held before it.</summary>
    public void OffGrenade() => StartSelect(prevWepToGrenIndex, true, false);

    /// <summary>Routine: after 1 s of showing the next grenade, returns to the weapon held before it.</summary>
    public IEnumerator DisplayGrenadeSwitch()
    {
        yield return new WaitForSeconds(1f);
        StartSelect(prevWepToGrenIndex, false, true);
    }

    /// <summary>Grants slot <paramref name="a"/>, shows it, and gives it a fresh pickup load half a second later.</summary>
    public void PickupGunWork(int a)
    {
        _slots[a].haveWeapon = true;
        StartSelect(a, false, false);
        // The half second outlasts SelectWeapon's 0.2 s wait. SetAmmo fills whatever is current
        // when it runs, so an earlier call would load the outgoing gun.
        Invoke(nameof(SetAmmo), 0.5f);
    }

    /// <summary>Shows slot <paramref name="a"/> without granting it.</summary>
    public void PickupGunWork2(int a) => StartSelect(a, false, false);

    /// <summary>Gives the current weapon a pickup load (scheduled by name after a pickup).</summary>
    public void SetAmmo()
    {
        var w = CurrentWeaponComponent;
        if (w == null) return;
        // Overwrites instead of adding, with the same figures for every gun.
        w.ammo = 0;
        w.bulletsLeft = 60;
        w.bulletsPerClip = 30;
        w.bulletsToReload = 0;
        w.maxAmmo = 60;
    }

    /// <summary>Marks the current weapon not owned, without switching.</summary>
    public void OffEmptyGun()
    {
        if (CurrentWeaponComponent != null) CurrentWeaponComponent.haveWeapon = false;
    }

    /// <summary>Main-gun button: the next owned main gun after the current one, wrapping within the main-gun slots.</summary>
    public void MainWeaponBtnFunction()
    {
        int n = weaponOrder.Count;
        if (currentWeapon < n - 1)
            for (int i = currentWeapon; i < n - 1; i++)
                if (Selectable(i)) { StartSelect(i, false, false); return; }
        // Wrapping covers slot 2 to the one before last, 2 to 8 with 10 slots, so it never lands
        // on slots 0 and 1 or the last.
        if (n - 1 >= 3)
            for (int i = 2; i <= n - 2; i++)
                if (Selectable(i)) { StartSelect(i, false, false); return; }
    }

    /// <summary>Pistol button: the first of slots 0 and 1 that can be chosen.</summary>
    public void PistolWeaponBtnFunction()
    {
        // The slot in hand is not selectable, so with both owned the button alternates between 0
        // and 1.
        for (int i = 0; i <= 1; i++)
            if (Selectable(i)) { StartSelect(i, false, false); return; }
    }

    /// <summary>Drops a weapon: throws its pickup object and arranges the next weapon.</summary>
    public void DropWeapon(int weapon)
    {
        var w = _slots[weapon];
        if (!w.haveWeapon) return;
        // Cleared before the recount, so totalWeapons tells what is left after the drop.
        w.haveWeapon = false;
        if (aSources.Length > 1) aSources[1].Stop();

        float forwardInput = FPSWalkerComponent?.inputY ?? 0f;
        // Walking forward throws harder: 8 forward, 4 standing, 2 backing away; for a dead player
        // 4 forward and 2 otherwise.
        float force = deadDropped ? (forwardInput > 0f ? 4f : 2f) : forwardInput > 0f ? 8f : forwardInput < 0f ? 2f : 4f;

        if (currentWeapon != 0 && (deadDropped || currentWeapon != backupWeapon)) dropWeapon = true;
        UpdateTotalWeapons();

        if (w.weaponDropObj != null && playerObj != null && mainCamTransform != null)
        {
            var forward = playerObj.Transform.Forward;
            bool tp = CameraControlComponent != null && CameraControlComponent.thirdPersonActive;
            // In third person the pickup leaves from the player, as the camera is elsewhere.
            var origin = tp ? playerObj.Transform.Position : mainCamTransform.Position;
            var copy = Instantiate(w.weaponDropObj, origin + forward * 0.25f - VectorMath.Up * 0.25f, mainCamTransform.Rotation);
            if (copy.GetComponent<Rigidbody>() is { } rb)
            {
                rb.AddForce(forward * force, ForceMode.Impulse);
                rb.AddRelativeTorque(VectorMath.Up * (Random.Value > 0.5f ? 7f : -7f), ForceMode.Impulse);
                rb.AddRelativeTorque(VectorMath.Right * (Random.Value > 0.5f ? 7f : -7f), ForceMode.Impulse);
            }
        }

        if (deadDropped)
        {
            StartSelect(0, false, false);
            return;
        }
        // Reached when the last counted weapon goes: the backup if owned and the player has more
        // than 1 hit point, else slot 0. With counted weapons left, dropWeapon makes HandleInput
        // choose.
        if (totalWeapons == 0 && currentWeapon != 0 && currentWeapon != backupWeapon)
        {
            bool backup = _slots[backupWeapon].haveWeapon && VitalsComponent != null && VitalsComponent.hitPoints > 1f;
            StartSelect(backup ? backupWeapon : 0, false, false);
        }
    }

    /// <summary>Counts the owned weapons in slots 1 and up that add to the total.</summary>
    public void UpdateTotalWeapons()
    {
        int count = 0;
        for (int i = 1; i < _slots.Length; i++)
            if (_slots[i].haveWeapon && _slots[i].addsToTotalWeaps) count++;
        totalWeapons = count;
    }

    /// <summary>Grants every weapon with full spare ammunition.</summary>
    public void GiveAllWeaponsAndAmmo()
    {
        // Uses the list gathered in Start, so an earlier call grants nothing. The store is not
        // written.
        foreach (var w in weaponComponents)
        {
            w.haveWeapon = true;
            w.ammo = w.maxAmmo;
        }
    }

    /// <summary>Every frame after Update: the weapon root sits at the main camera.</summary>
    protected override void LateUpdate()
    {
        // SelectWeapon uses this position as the rest place of the weapons.
        if (mainCamTransform != null) Transform.Position = mainCamTransform.Position;
    }

    int IWeaponInventory.GrenadeWeaponSlot => grenadeWeapon;
    bool IWeaponInventory.OffhandThrowActive => offhandThrowActive;
    WeaponBehaviour? IWeaponInventory.CurrentWeaponBehaviour => CurrentWeaponComponent;
    void IWeaponInventory.NoteSprintSwitch(float time) => sprintSwitchTime = time;

    void IWeaponInventory.NoteGrenadeThrown()
    {
        // A grenade thrown as the ordinarily selected weapon is ignored here, since there is no
        // remembered slot to return to.
        if (offhandThrowActive) grenadeThrownState = true;
    }

    void IWeaponInventory.NoteCameraToggle() => cameraToggleState = true;
}
