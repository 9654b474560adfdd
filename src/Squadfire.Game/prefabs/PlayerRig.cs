/*
 * Assembles the player as four sibling branches under one root (body, camera, weapons,
 * third-person model) and hands back references to the main parts. The build runs in that order
 * because later branches take components made earlier: the look needs the body's input and vitals,
 * the weapons need the camera animator and look, and the model needs the inventory and both
 * cameras. Links that point the other way, such as the body's camera or the vitals' weapon object,
 * are filled in once their target exists. The template wraps the same build at the origin with
 * zero yaw.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>The parts of a built player rig, for builders that wire the play screen and tests.</summary>
public sealed class PlayerRig
{
    public required GameObject Root { get; init; }
    public required GameObject Player { get; init; }
    /// <summary>
    /// Sibling of Player, not its child, so turning the player object does not by itself turn the
    /// view; the look component here holds a reference to the player instead.
    /// </summary>
    public required GameObject CameraParent { get; init; }
    public required GameObject MainCamera { get; init; }
    public required Camera WeaponCamera { get; init; }
    public required GameObject WeaponRoot { get; init; }
    public required PlayerWeapons Weapons { get; init; }
    public required CameraControl CameraControl { get; init; }
    public required InputMapper Input { get; init; }
    public required PlayerBody Body { get; init; }
    public required PlayerVitals Vitals { get; init; }
    public required Sights Sights { get; init; }
    public required LookController Look { get; init; }
    public required ThirdPersonModel Model { get; init; }
    /// <summary>
    /// One entry for each row of the weapons table, in table order, grenades included, so an index
    /// here is also the index in the table and in the inventory's weaponOrder.
    /// </summary>
    public required List<WeaponBehaviour> Slots { get; init; }

    /// <summary>Name of the rig's template.</summary>
    public const string TemplateName = "FPS Player Rig";

    /// <summary>The rig as a template (each spawn is a new rig at the origin).</summary>
    public static ObjectTemplate Template { get; } = new(TemplateName, () => Build(Vector3.Zero, 0f).Root);

    /// <summary>
    /// Builds the player rig at a place and facing (call inside a scene builder or template factory, so fields are set
    /// before anything awakes): "FPS Player" (tag "Player"), "FPS Camera" with the main camera and the weapon camera,
    /// "FPS Weapons" with every slot of the weapons table, and the third-person model.
    /// </summary>
    public static PlayerRig Build(Vector3 position, float yawDegrees, IReadOnlyList<WeaponStats>? table = null)
    {
        // A null table means the game's own weapons; an empty one is accepted and gives a rig with
        // no slots.
        table ??= Squadfire.Game.Weapons.Table;
        var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        var root = new GameObject(engine, "Player Rig");
        // Only the position goes on the root. The yaw is set on the player and on the camera
        // parent separately, so the root stays unturned and child offsets keep to world axes: at
        // (4, 0, 2) the camera parent sits at (4, 1.6, 2).
        root.Transform.Position = position;

        var player = new GameObject(engine, "FPS Player") { Tag = "Player", Layer = Layers.Player };
        player.Transform.SetParent(root.Transform, false);
        player.Transform.LocalRotation = VectorMath.Euler(0f, yawDegrees, 0f);
        var mover = player.AddComponent<CharacterMover>();
        mover.Radius = 0.35f;
        mover.Height = 1.8f;
        // Half of the 1.8 height, which puts the bottom of the capsule at the object's origin, so
        // the build position is where the feet stand.
        mover.Center = new Vector3(0f, 0.9f, 0f);
        // Leaves out the Player layer, which the mover's own object and the lean sphere below are
        // on, and the Weapon layer, so the rig's own parts on those layers do not block its
        // movement.
        mover.CollisionMask = LayerMask.Everything & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);
        var input = player.AddComponent<InputMapper>();
        var body = player.AddComponent<PlayerBody>();
        var vitals = player.AddComponent<TargetingVitals>();
        var sights = player.AddComponent<Sights>();
        body.mainObj = root;
        body.capsule = mover;
        var lean = new GameObject(engine, "Lean") { Layer = Layers.Player };
        lean.Transform.SetParent(player.Transform, false);
        lean.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var leanCol = lean.AddComponent<SphereCollider>();
        leanCol.Radius = 0.25f;
        // A trigger, so the sphere at head height detects overlaps without pushing against
        // anything.
        leanCol.IsTrigger = true;
        body.leanObj = lean;
        body.leanCol = leanCol;

        var camParent = new GameObject(engine, "FPS Camera");
        camParent.Transform.SetParent(root.Transform, false);
        camParent.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        // Must match the yaw given to the player above, or the body and the view would start out
        // facing different ways.
        camParent.Transform.LocalRotation = VectorMath.Euler(0f, yawDegrees, 0f);
        var look = camParent.AddComponent<AssistedLook>();
        var viewAnims = camParent.AddComponent<ViewAnimation>();
        look.playerObj = player;
        look.InputComponent = input;
        look.VitalsComponent = vitals;
        viewAnims.FPSWalkerComponent = body;
        viewAnims.VitalsComponent = vitals;
        vitals.look = look;
        // Footfalls and cries of pain come from the player's own body.
        var bodySound = player.AddComponent<AudioSource>();
        // One source serves both footsteps and hurt sounds. It stays silent until a component
        // plays something, and a spatial blend of 0 keeps the volume independent of distance.
        bodySound.PlayOnAwake = false;
        bodySound.SpatialBlend = 0f;
        viewAnims.footstep = SoundSynth.Library.Get("footstep");
        viewAnims.stepAudio = bodySound;
        vitals.hurtSound = SoundSynth.Library.Get("hurt");
        vitals.hurtAudio = bodySound;
        input.scr = look;
        body.cameraObj = camParent.Transform;

        var mainCam = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        mainCam.Transform.SetParent(camParent.Transform, false);
        var cam = mainCam.AddComponent<Camera>();
        cam.FieldOfView = 65f;
        cam.NearClip = 0.05f;
        // The main camera skips the Weapon layer and the weapon camera draws nothing else, so a
        // gun shows up once. An object left off that layer would be drawn by the main camera
        // instead.
        cam.CullingMask = LayerMask.Everything & ~(1 << Layers.Weapon);
        mainCam.AddComponent<AudioListener>();
        var camAnim = mainCam.AddComponent<KitAnimator>();
        camAnim.Clips = KitAnimator.CameraClips();
        var control = mainCam.AddComponent<CameraControl>();
        control.playerObj = player;
        control.offset = new Vector2(0.55f, 1.15f);
        // Compared with the mover's mask this also drops IgnoreRaycast, the layer pickups put
        // their triggers and glow on, so those do not count as obstacles for the camera.
        control.clipMask = LayerMask.Everything & ~(1 << Layers.Player) & ~(1 << Layers.Weapon) & ~(1 << Layers.IgnoreRaycast);
        camAnim.AngleTarget = control;

        var weaponCamGo = new GameObject(engine, "Weapon Camera");
        weaponCamGo.Transform.SetParent(mainCam.Transform, false);
        var weaponCam = weaponCamGo.AddComponent<Camera>();
        // Clearing depth alone keeps the main camera's picture, and the higher Depth draws this
        // one after it, so guns appear over walls they would otherwise poke into. The 0.01 near
        // plane keeps parts close to the eye from being cut off.
        weaponCam.ClearFlags = CameraClearFlags.DepthOnly;
        weaponCam.Depth = 1f;
        weaponCam.CullingMask = 1 << Layers.Weapon;
        weaponCam.FieldOfView = 55f;
        weaponCam.NearClip = 0.01f;
        weaponCam.FarClip = 10f;

        var weaponsGo = new GameObject(engine, "FPS Weapons");
        weaponsGo.Transform.SetParent(root.Transform, false);
        weaponsGo.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var effects = weaponsGo.AddComponent<AudioSource>();
        effects.PlayOnAwake = false;
        var weaponSound = weaponsGo.AddComponent<AudioSource>();
        weaponSound.PlayOnAwake = false;
        weaponSound.SpatialBlend = 0f;
        var inventory = weaponsGo.AddComponent<PlayerWeapons>();
        var sway = weaponsGo.AddComponent<GunSway>();
        // The weapons hang under the root rather than the camera, so the sway, and each weapon in
        // the loop below, is given the main camera's transform to work from.
        sway.mainCamTransform = mainCam.Transform;
        sway.InputComponent = input;
        inventory.changesnd = SoundSynth.Library.Get("click");
        vitals.weaponObj = weaponsGo;
        // Set here, not only in its Start: placed NPCs look the inventory up through it when they are enabled.
        control.weaponObj = weaponsGo;
        vitals.mainCamTransform = mainCam.Transform;
        sights.mainCamera = cam;
        sights.look = look;
        sights.viewAnims = viewAnims;

        var slots = new List<WeaponBehaviour>();
        for (int i = 0; i < table.Count; i++)
        {
            var w = WeaponsBuild.Create(weaponsGo.Transform, i, table[i], camAnim, weaponSound);
            w.Bind(player, look);
            w.inventory = inventory;
            w.mainCamTransform = mainCam.Transform;
            if (table[i].IsGrenade)
            {
                // A grenade starts out owned and is listed twice: if row 3 is the first grenade,
                // it is entry 0 of grenadeOrder and still entry 3 of weaponOrder. Skipping it in
                // weaponOrder would shift every later slot away from its table row.
                w.haveWeapon = true;
                inventory.grenadeOrder.Add(w.GameObject);
            }
            inventory.weaponOrder.Add(w.GameObject);
            slots.Add(w);
        }

        var modelRoot = new GameObject(engine, "Player Model");
        modelRoot.Transform.SetParent(root.Transform, false);
        var model = modelRoot.AddComponent<ThirdPersonModel>();
        model.cameraRig = control;
        model.playerTransform = player.Transform;
        model.weaponCamera = weaponCam;
        model.inventory = inventory;
        var figure = SoldierFigure.Build(modelRoot.Transform, SoldierLook.Woodland, "Figure");
        model.model = figure.GameObject;
        model.figure = figure;
        // The camera control and the model refer to each other, so this half of the link has to
        // wait until the model exists.
        control.CharacterModelObj = modelRoot;
        control.CharacterModelComponent = model;
        var viewSettings = root.AddComponent<PlayerViewSettings>();
        viewSettings.Sights = sights;
        viewSettings.CameraControl = control;
        viewSettings.Weapons = slots;

        return new PlayerRig
        {
            Root = root, Player = player, CameraParent = camParent, MainCamera = mainCam, WeaponCamera = weaponCam,
            WeaponRoot = weaponsGo, Weapons = inventory, CameraControl = control, Input = input, Body = body,
            Vitals = vitals, Sights = sights, Look = look, Model = model, Slots = slots,
        };
    }
}
