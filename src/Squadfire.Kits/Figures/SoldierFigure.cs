using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits;

/// <summary>What a figure wears on its head.</summary>
public enum Headgear
{
    /// <summary>A round combat helmet with a short brim.</summary>
    Helmet,
    /// <summary>A soft beret pulled to the right.</summary>
    Beret,
}

/// <summary>What a figure has in its hands.</summary>
public enum HeldItem
{
    Rifle,
    Pistol,
    Grenade,
}

/// <summary>
/// Colours of one soldier figure, its headgear and an optional armband on the left upper arm. Enemies wear helmets
/// and red armbands in warm, dark colours; allies wear blue berets and blue armbands.
/// </summary>
public sealed record SoldierLook(string Name, Color Uniform, Color Trousers, Color Vest, Color Skin, Color Helmet, Color Boots,
    Headgear Headgear = Headgear.Helmet, Color? Armband = null)
{
    public static readonly SoldierLook Woodland = new("Woodland",
        new(0.30f, 0.36f, 0.22f), new(0.26f, 0.30f, 0.20f), new(0.20f, 0.24f, 0.15f), new(0.86f, 0.68f, 0.54f), new(0.24f, 0.30f, 0.18f), new(0.12f, 0.10f, 0.08f));
    public static readonly SoldierLook Desert = new("Desert",
        new(0.72f, 0.62f, 0.44f), new(0.64f, 0.55f, 0.38f), new(0.50f, 0.42f, 0.28f), new(0.70f, 0.52f, 0.38f), new(0.62f, 0.54f, 0.38f), new(0.30f, 0.22f, 0.14f));
    public static readonly SoldierLook Urban = new("Urban",
        new(0.38f, 0.40f, 0.44f), new(0.30f, 0.32f, 0.35f), new(0.16f, 0.17f, 0.19f), new(0.80f, 0.62f, 0.50f), new(0.20f, 0.21f, 0.23f), new(0.08f, 0.08f, 0.09f));
    public static readonly SoldierLook Insurgent = new("Insurgent",
        new(0.42f, 0.22f, 0.18f), new(0.22f, 0.20f, 0.18f), new(0.28f, 0.26f, 0.20f), new(0.62f, 0.46f, 0.34f), new(0.15f, 0.14f, 0.13f), new(0.10f, 0.09f, 0.08f));

    public static readonly IReadOnlyList<SoldierLook> All = [Woodland, Desert, Urban, Insurgent];

    /// <summary>Red armband of the enemy side.</summary>
    public static readonly Color EnemyArmband = new(0.86f, 0.1f, 0.08f);
    /// <summary>Blue beret and armband of the player's side.</summary>
    public static readonly Color AllyBlue = new(0.12f, 0.35f, 0.85f);

    /// <summary>Enemy: maroon jacket, black trousers and vest, black helmet, red armband.</summary>
    public static readonly SoldierLook EnemyRaider = new("Enemy Raider",
        new(0.45f, 0.14f, 0.12f), new(0.12f, 0.12f, 0.13f), new(0.09f, 0.09f, 0.10f), new(0.66f, 0.48f, 0.36f), new(0.10f, 0.10f, 0.11f), new(0.07f, 0.06f, 0.06f),
        Headgear.Helmet, EnemyArmband);
    /// <summary>Enemy: charcoal fatigues, rust vest, dark helmet, red armband.</summary>
    public static readonly SoldierLook EnemyShadow = new("Enemy Shadow",
        new(0.20f, 0.20f, 0.21f), new(0.16f, 0.16f, 0.17f), new(0.42f, 0.22f, 0.12f), new(0.58f, 0.42f, 0.31f), new(0.16f, 0.12f, 0.10f), new(0.06f, 0.05f, 0.05f),
        Headgear.Helmet, EnemyArmband);
    /// <summary>Enemy: rust-brown fatigues, dark brown vest, rust-red helmet, red armband.</summary>
    public static readonly SoldierLook EnemyDust = new("Enemy Dust",
        new(0.62f, 0.38f, 0.24f), new(0.36f, 0.28f, 0.20f), new(0.30f, 0.20f, 0.13f), new(0.64f, 0.47f, 0.34f), new(0.45f, 0.18f, 0.12f), new(0.15f, 0.10f, 0.07f),
        Headgear.Helmet, EnemyArmband);

    /// <summary>Ally: bright olive fatigues, tan vest, blue beret and armband.</summary>
    public static readonly SoldierLook AllyRanger = new("Ally Ranger",
        new(0.36f, 0.46f, 0.26f), new(0.30f, 0.38f, 0.22f), new(0.62f, 0.56f, 0.40f), new(0.86f, 0.68f, 0.54f), AllyBlue, new(0.18f, 0.14f, 0.10f),
        Headgear.Beret, AllyBlue);
    /// <summary>Ally: light grey fatigues, olive vest, blue beret and armband.</summary>
    public static readonly SoldierLook AllyUrban = new("Ally Urban",
        new(0.56f, 0.58f, 0.60f), new(0.42f, 0.44f, 0.46f), new(0.30f, 0.36f, 0.22f), new(0.80f, 0.62f, 0.50f), AllyBlue, new(0.10f, 0.10f, 0.11f),
        Headgear.Beret, AllyBlue);

    /// <summary>Looks of enemy soldiers.</summary>
    public static readonly IReadOnlyList<SoldierLook> Enemies = [EnemyRaider, EnemyShadow, EnemyDust];
    /// <summary>Looks of the ally, by the ally's look number less one.</summary>
    public static readonly IReadOnlyList<SoldierLook> Allies = [AllyRanger, AllyUrban];
}

/// <summary>The materials every figure of one look shares (made once per look).</summary>
internal sealed class LookMaterials
{
    private static readonly Dictionary<SoldierLook, LookMaterials> Sets = new();

    /// <summary>The dark steel of every figure's rifle.</summary>
    public static readonly Material GunMetal = new("Gun Metal") { Color = new Color(0.14f, 0.15f, 0.16f) };

    public required Material Uniform, Trousers, Vest, Skin, Helmet, Boots, Armband;

    public static LookMaterials For(SoldierLook look)
    {
        lock (Sets)
        {
            if (Sets.TryGetValue(look, out var set)) return set;
            Sets[look] = set = new LookMaterials
            {
                Uniform = new Material(look.Name + " Uniform") { Color = look.Uniform },
                Trousers = new Material(look.Name + " Trousers") { Color = look.Trousers },
                Vest = new Material(look.Name + " Vest") { Color = look.Vest },
                Skin = new Material(look.Name + " Skin") { Color = look.Skin },
                Helmet = new Material(look.Name + " Helmet") { Color = look.Helmet },
                Boots = new Material(look.Name + " Boots") { Color = look.Boots },
                Armband = new Material(look.Name + " Armband") { Color = look.Armband ?? look.Uniform },
            };
            return set;
        }
    }

    /// <summary>The other set's material in the same role as <paramref name="m"/>, or null when it is not one of this set's.</summary>
    public Material? Swap(Material m, LookMaterials to) =>
        m == Uniform ? to.Uniform : m == Trousers ? to.Trousers : m == Vest ? to.Vest : m == Skin ? to.Skin
        : m == Helmet ? to.Helmet : m == Boots ? to.Boots : m == Armband ? to.Armband : null;
}

/// <summary>
/// A jointed soldier built from boxes, capsules and spheres. Joints are empty objects named "Hips", "Spine", "Head",
/// "LeftUpperArm", "LeftForearm", "RightUpperArm", "RightForearm", "LeftThigh", "LeftShin", "RightThigh", "RightShin";
/// a pose is a set of joint rotations. The figure stands on its root's origin and faces +Z; it is 1.8 units tall.
/// </summary>
public sealed class SoldierFigure : Behaviour
{
    public static readonly string[] JointNames =
    [
        "Hips", "Spine", "Head", "LeftUpperArm", "LeftForearm", "RightUpperArm", "RightForearm",
        "LeftThigh", "LeftShin", "RightThigh", "RightShin",
    ];

    private readonly Dictionary<string, Transform> _joints = new();
    private readonly List<GameObject> _headgear = new();
    private GameObject? _armband;
    private Material _uniform = null!, _trousers = null!, _vest = null!, _skin = null!, _helmet = null!, _boots = null!, _armbandMaterial = null!;

    public SoldierLook Look { get; private set; } = SoldierLook.Woodland;

    /// <summary>The joint of that name, or null.</summary>
    public Transform? Joint(string name) => _joints.TryGetValue(name, out var t) ? t : null;

    /// <summary>Builds a figure under <paramref name="parent"/> (or at the scene root) in a scene builder or at run time.</summary>
    public static SoldierFigure Build(Transform? parent, SoldierLook look, string name = "Soldier")
    {
        var engine = parent?.Engine ?? GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        var root = new GameObject(engine, name);
        if (parent != null) root.Transform.SetParent(parent, false);
        var figure = root.AddComponent<SoldierFigure>();
        figure.Look = look;
        // Stands on the floor where the shadow map is off.
        root.AddComponent<BlobShadow>().Radius = 0.42f;

        // Every figure of a look shares that look's materials, so a squad draws as few instanced batches, not a set each.
        var set = LookMaterials.For(look);
        var uniform = figure._uniform = set.Uniform;
        var trousers = figure._trousers = set.Trousers;
        var vest = figure._vest = set.Vest;
        var skin = figure._skin = set.Skin;
        figure._helmet = set.Helmet;
        var boots = figure._boots = set.Boots;
        figure._armbandMaterial = set.Armband;
        var metal = LookMaterials.GunMetal;

        var hips = figure.AddJoint("Hips", root.Transform, new Vector3(0, 0.95f, 0));
        Part(hips, "Pelvis", Mesh.Box(1f), trousers, new Vector3(0, 0, 0), new Vector3(0.34f, 0.18f, 0.2f));

        var spine = figure.AddJoint("Spine", hips, new Vector3(0, 0.08f, 0));
        Part(spine, "Torso", Mesh.Box(1f), uniform, new Vector3(0, 0.26f, 0), new Vector3(0.4f, 0.46f, 0.22f));
        Part(spine, "Vest", Mesh.Box(1f), vest, new Vector3(0, 0.28f, 0.01f), new Vector3(0.43f, 0.34f, 0.26f));
        Part(spine, "Pack", Mesh.Box(1f), vest, new Vector3(0, 0.3f, -0.17f), new Vector3(0.3f, 0.32f, 0.12f));

        var head = figure.AddJoint("Head", spine, new Vector3(0, 0.54f, 0));
        Part(head, "Neck", Mesh.Cylinder(0.06f, 0.1f, 10), skin, new Vector3(0, 0.02f, 0), Vector3.One);
        Part(head, "Face", Mesh.Sphere(0.11f, 14), skin, new Vector3(0, 0.14f, 0.01f), Vector3.One);
        figure.BuildHeadgear();

        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "Left" : "Right";
            var upper = figure.AddJoint(s + "UpperArm", spine, new Vector3(0.25f * side, 0.46f, 0));
            Part(upper, "Sleeve", Mesh.Capsule(0.065f, 0.32f, 10), uniform, new Vector3(0, -0.14f, 0), Vector3.One);
            var fore = figure.AddJoint(s + "Forearm", upper, new Vector3(0, -0.29f, 0));
            Part(fore, "Arm", Mesh.Capsule(0.055f, 0.28f, 10), uniform, new Vector3(0, -0.12f, 0), Vector3.One);
            Part(fore, "Hand", Mesh.Sphere(0.05f, 10), skin, new Vector3(0, -0.28f, 0), Vector3.One);

            var thigh = figure.AddJoint(s + "Thigh", hips, new Vector3(0.1f * side, -0.06f, 0));
            Part(thigh, "Thigh", Mesh.Capsule(0.085f, 0.46f, 10), trousers, new Vector3(0, -0.21f, 0), Vector3.One);
            var shin = figure.AddJoint(s + "Shin", thigh, new Vector3(0, -0.42f, 0));
            Part(shin, "Shin", Mesh.Capsule(0.07f, 0.42f, 10), trousers, new Vector3(0, -0.2f, 0), Vector3.One);
            Part(shin, "Boot", Mesh.Box(1f), boots, new Vector3(0, -0.42f, 0.04f), new Vector3(0.12f, 0.09f, 0.24f));
        }
        figure.BuildArmband();

        // A rifle held in the right hand, so a posed figure reads as a soldier at a glance.
        var rifle = new GameObject(engine, "Rifle");
        rifle.Transform.SetParent(figure.Joint("RightForearm")!, false);
        rifle.Transform.LocalPosition = new Vector3(0, -0.28f, 0.02f);
        // The barrel (+Z) runs along the forearm, so a raised forearm points the rifle forward.
        rifle.Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
        Part(rifle.Transform, "Receiver", Mesh.Box(1f), metal, new Vector3(0, 0, 0.12f), new Vector3(0.06f, 0.1f, 0.5f));
        Part(rifle.Transform, "Barrel", Mesh.Box(1f), metal, new Vector3(0, 0.02f, 0.5f), new Vector3(0.025f, 0.025f, 0.35f));
        Part(rifle.Transform, "Magazine", Mesh.Box(1f), metal, new Vector3(0, -0.1f, 0.18f), new Vector3(0.04f, 0.14f, 0.07f));
        Part(rifle.Transform, "Stock", Mesh.Box(1f), vest, new Vector3(0, -0.02f, -0.2f), new Vector3(0.05f, 0.1f, 0.2f));
        var muzzle = new GameObject(engine, "Muzzle");
        muzzle.Transform.SetParent(rifle.Transform, false);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.02f, 0.7f);
        figure.AddHeldJoint(rifle.Transform);

        figure.PoseStand();
        return figure;
    }

    /// <summary>The end of the rifle's barrel (shots leave from here).</summary>
    public Transform? Muzzle => Joint("RightForearm")?.Find("Rifle/Muzzle");

    /// <summary>What the hands hold now; every figure starts with its rifle.</summary>
    public HeldItem Held { get; private set; } = HeldItem.Rifle;

    /// <summary>
    /// Shows what the hands hold and hides the rest (not during a pose). The pistol and the grenade are built the first
    /// time they are asked for, so figures that only ever carry the rifle draw nothing more.
    /// </summary>
    public void Hold(HeldItem item)
    {
        if (item == Held || _depth > 0) return;
        Held = item;
        if (item != HeldItem.Rifle && _pistol == null) BuildSidearms();
        Joint("Rifle")?.GameObject.SetActive(item == HeldItem.Rifle);
        _pistol?.SetActive(item == HeldItem.Pistol);
        _grenade?.SetActive(item == HeldItem.Grenade);
    }

    private GameObject? _pistol, _grenade;

    private void BuildSidearms()
    {
        var hand = Joint("RightForearm")!;
        var metal = LookMaterials.GunMetal;
        // The pistol's origin is the grip in the hand; like the rifle its barrel (+Z) runs along the forearm at rest.
        var pistol = new GameObject(Engine, "Pistol");
        pistol.Transform.SetParent(hand, false);
        pistol.Transform.LocalPosition = new Vector3(0, -0.28f, 0f);
        pistol.Transform.LocalRotation = VectorMath.Euler(90f, 0f, 0f);
        Part(pistol.Transform, "Slide", Mesh.Box(1f), metal, new Vector3(0, 0.06f, 0.05f), new Vector3(0.035f, 0.045f, 0.2f));
        Part(pistol.Transform, "Grip", Mesh.Box(1f), metal, new Vector3(0, 0f, -0.01f), new Vector3(0.032f, 0.1f, 0.045f), VectorMath.Euler(-15f, 0f, 0f));
        pistol.SetActive(false);
        AddHeldJoint(pistol.Transform);
        _pistol = pistol;

        var grenade = Part(hand, "Grenade", Mesh.Sphere(0.045f, 10), _vest, new Vector3(0, -0.31f, 0.02f), Vector3.One);
        Part(grenade.Transform, "Lever", Mesh.Box(1f), metal, new Vector3(0.03f, 0.03f, 0f), new Vector3(0.014f, 0.035f, 0.012f));
        grenade.SetActive(false);
        _grenade = grenade;
    }

    /// <summary>Recolours the figure and swaps its headgear and armband for another look (any pass).</summary>
    public void ApplyLook(SoldierLook look)
    {
        var old = Look;
        Look = look;
        // The materials are the look's shared set: swap each part over to the new look's rather than recolouring.
        var from = LookMaterials.For(old);
        var to = LookMaterials.For(look);
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material != null && from.Swap(r.Material, to) is { } swapped) r.Material = swapped;
        _uniform = to.Uniform;
        _trousers = to.Trousers;
        _vest = to.Vest;
        _skin = to.Skin;
        _helmet = to.Helmet;
        _boots = to.Boots;
        _armbandMaterial = to.Armband;
        if (old.Headgear != look.Headgear)
        {
            foreach (var go in _headgear) Engine.Destroy(go);
            _headgear.Clear();
            BuildHeadgear();
        }
        _armband?.SetActive(look.Armband != null);
    }

    private void BuildHeadgear()
    {
        var head = Joint("Head")!;
        if (Look.Headgear == Headgear.Beret)
        {
            // Flat and soft, pulled down to the right like a worn beret.
            _headgear.Add(Part(head, "Beret", Mesh.Sphere(0.13f, 14), _helmet, new Vector3(0.025f, 0.215f, -0.01f), new Vector3(1.12f, 0.42f, 1.08f), VectorMath.Euler(0f, 0f, -12f)));
            _headgear.Add(Part(head, "Beret Band", Mesh.Cylinder(0.115f, 0.03f, 14), _vest, new Vector3(0f, 0.185f, 0f), new Vector3(1f, 1f, 1.05f)));
            return;
        }
        _headgear.Add(Part(head, "Helmet", Mesh.Sphere(0.13f, 14), _helmet, new Vector3(0, 0.19f, -0.005f), new Vector3(1.05f, 0.8f, 1.1f)));
        _headgear.Add(Part(head, "Brim", Mesh.Box(1f), _helmet, new Vector3(0, 0.16f, 0.1f), new Vector3(0.22f, 0.025f, 0.08f)));
    }

    private void BuildArmband()
    {
        var arm = Joint("LeftUpperArm")!;
        _armband = Part(arm, "Armband", Mesh.Cylinder(0.074f, 0.07f, 12), _armbandMaterial, new Vector3(0, -0.1f, 0), Vector3.One);
        _armband.SetActive(Look.Armband != null);
    }

    private Transform AddJoint(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(parent.Engine, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        _joints[name] = go.Transform;
        _index[name] = _order.Count;
        _order.Add(go.Transform);
        _restList.Add(localPosition);
        _restTurn.Add(Quaternion.Identity);
        return go.Transform;
    }

    // A gun takes part in poses as a joint of its own under the right forearm, so a two-handed grip can turn it.
    private void AddHeldJoint(Transform gun)
    {
        _joints[gun.GameObject.Name] = gun;
        _index[gun.GameObject.Name] = _order.Count;
        _order.Add(gun);
        _restList.Add(gun.LocalPosition);
        _restTurn.Add(gun.LocalRotation);
    }

    private static GameObject Part(Transform joint, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = new GameObject(joint.Engine, name);
        go.Transform.SetParent(joint, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (rotation is { } r0) go.Transform.LocalRotation = r0;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>Sets one joint's local rotation in degrees (Euler Z, X, Y as the engine applies them). Any pass.</summary>
    public void SetJoint(string name, float x, float y = 0f, float z = 0f)
    {
        if (!_index.TryGetValue(name, out int i)) return;
        var q = VectorMath.Euler(x, y, z);
        if (_depth > 0) _stagedRotation[i] = q;
        else WriteRotation(_order[i], q);
    }

    /// <summary>Every joint back to zero rotation and its built place (a kneel lowers the hips).</summary>
    public void ResetPose()
    {
        using var _ = Batch();
        for (int i = 0; i < _order.Count; i++)
        {
            _stagedRotation[i] = _restTurn[i];
            _stagedPosition[i] = _restList[i];
        }
    }

    // A pose is worked out on staged values and written once at the end, and only the joints it changes are
    // touched: moving a joint moves everything under it, hit boxes included, which the physics must then follow.
    private int _depth;
    private readonly List<Transform> _order = new();
    private readonly List<Vector3> _restList = new();
    private readonly List<Quaternion> _restTurn = new();
    private readonly Dictionary<string, int> _index = new();
    private Quaternion[] _stagedRotation = [];
    private Vector3[] _stagedPosition = [];

    private PoseBatch Batch() => new(this);

    private readonly struct PoseBatch : IDisposable
    {
        private readonly SoldierFigure _f;

        public PoseBatch(SoldierFigure f)
        {
            _f = f;
            if (f._depth++ > 0) return;
            if (f._stagedRotation.Length != f._order.Count)
            {
                f._stagedRotation = new Quaternion[f._order.Count];
                f._stagedPosition = new Vector3[f._order.Count];
            }
            for (int i = 0; i < f._order.Count; i++)
            {
                f._stagedRotation[i] = f._order[i].LocalRotation;
                f._stagedPosition[i] = f._order[i].LocalPosition;
            }
        }

        public void Dispose()
        {
            if (--_f._depth > 0) return;
            for (int i = 0; i < _f._order.Count; i++)
            {
                var t = _f._order[i];
                WriteRotation(t, _f._stagedRotation[i]);
                if (Vector3.DistanceSquared(t.LocalPosition, _f._stagedPosition[i]) > 1e-12f) t.LocalPosition = _f._stagedPosition[i];
            }
        }
    }

    private static void WriteRotation(Transform t, Quaternion q)
    {
        if (MathF.Abs(Quaternion.Dot(t.LocalRotation, q)) < 0.9999999f) t.LocalRotation = q;
    }

    /// <summary>Standing at ease, rifle held low across the body.</summary>
    public void PoseStand()
    {
        using var _ = Batch();
        ResetPose();
        SetJoint("RightUpperArm", -20f, -10f, 0f);
        SetJoint("RightForearm", -55f);
        SetJoint("LeftUpperArm", -30f, 25f, 0f);
        SetJoint("LeftForearm", -50f);
    }

    /// <summary>Rifle shouldered and pointed forward.</summary>
    public void PoseAim()
    {
        using var _ = Batch();
        ResetPose();
        SetJoint("Spine", 0f, -10f);
        SetJoint("Head", 0f, 10f);
        // The arm turns back by most of the spine's twist, so the barrel runs along the figure's facing.
        SetJoint("RightUpperArm", -80f, 4f, 0f);
        SetJoint("RightForearm", -10f);
        SetJoint("LeftUpperArm", -80f, 38f, 0f);
        SetJoint("LeftForearm", -15f);
    }

    /// <summary>A running stride at <paramref name="phase"/> (0..1 for one full stride cycle).</summary>
    public void PoseRun(float phase)
    {
        using var _ = Batch();
        PoseStand();
        float swing = MathF.Sin(phase * MathF.Tau);
        SetJoint("Spine", 8f);
        SetJoint("LeftThigh", 35f * swing);
        SetJoint("RightThigh", -35f * swing);
        SetJoint("LeftShin", 40f * MathF.Max(0f, -swing));
        SetJoint("RightShin", 40f * MathF.Max(0f, swing));
    }

    /// <summary>Kneeling on the right knee, rifle ready.</summary>
    public void PoseKneel()
    {
        using var _ = Batch();
        PoseAim();
        SetJoint("Hips", 0f);
        SetJoint("LeftThigh", -80f);
        SetJoint("LeftShin", 80f);
        SetJoint("RightThigh", 10f);
        SetJoint("RightShin", 90f);
        SetHipsHeight(0.55f);
    }

    /// <summary>A walking step at <paramref name="phase"/> (0..1 for one full stride cycle), rifle held ready or shouldered.</summary>
    public void PoseWalk(float phase, bool aiming = false)
    {
        using var _ = Batch();
        if (aiming) PoseAim();
        else PoseStand();
        float swing = MathF.Sin(phase * MathF.Tau);
        if (!aiming) SetJoint("Spine", 3f);
        SetJoint("LeftThigh", 22f * swing);
        SetJoint("RightThigh", -22f * swing);
        SetJoint("LeftShin", 25f * MathF.Max(0f, -swing));
        SetJoint("RightShin", 25f * MathF.Max(0f, swing));
    }

    /// <summary>Aiming and firing; <paramref name="kick"/> (0..1) throws the arms up with the recoil.</summary>
    public void PoseFire(float kick, bool crouched = false)
    {
        using var _ = Batch();
        if (crouched) PoseCrouch();
        else PoseAim();
        // Only the arms kick: the body keeps still, so its hit boxes need not follow every shot.
        float k = Mathf.Clamp01(kick);
        SetJoint("RightUpperArm", -80f - 4f * k, 4f, 0f);
        SetJoint("RightForearm", -10f - 3f * k);
        SetJoint("LeftUpperArm", -80f - 4f * k, 38f, 0f);
    }

    /// <summary>Low behind cover: down on the right knee, bent forward, rifle ready.</summary>
    public void PoseCrouch()
    {
        using var _ = Batch();
        PoseKneel();
        SetHipsHeight(0.48f);
        SetJoint("Spine", 18f, -10f);
        SetJoint("Head", -14f, 10f);
        SetJoint("LeftThigh", -95f);
        SetJoint("LeftShin", 100f);
        SetJoint("RightThigh", 25f);
        SetJoint("RightShin", 105f);
        // Low ready: the muzzle some 20 degrees below level, clear of the ground and the cover.
        SetJoint("RightUpperArm", -72f, 4f, 0f);
        SetJoint("RightForearm", -16f);
        SetJoint("LeftUpperArm", -72f, 38f, 0f);
        SetJoint("LeftForearm", -20f);
    }

    /// <summary>Flinching from a hit; <paramref name="amount"/> 1 at the hit, settling to 0.</summary>
    public void PoseHit(float amount)
    {
        using var _ = Batch();
        PoseAim();
        float a = Mathf.Clamp01(amount);
        SetJoint("Spine", -16f * a, -10f, 6f * a);
        SetJoint("Head", -20f * a, 10f);
        SetJoint("RightUpperArm", -80f + 35f * a, 4f, 0f);
        SetJoint("LeftUpperArm", -80f + 45f * a, 38f, -20f * a);
    }

    /// <summary>
    /// Falling dead: at <paramref name="t"/> 0 standing, the knees give way, then the figure falls on its back,
    /// turned a little to <paramref name="side"/> (-1 or 1), and lies still from 1 on.
    /// </summary>
    public void PoseDeath(float t, float side = 1f)
    {
        using var _ = Batch();
        t = Mathf.Clamp01(t);
        float buckle = Mathf.Clamp01(t / 0.35f);
        float fall = Mathf.SmoothStep(0f, 1f, (t - 0.15f) / 0.85f);
        ResetPose();
        float bend = buckle * (1f - fall);
        SetHipsHeight(0.95f - 0.3f * bend);
        SetJoint("LeftThigh", -45f * bend);
        SetJoint("RightThigh", -30f * bend + 8f * fall);
        SetJoint("LeftShin", 70f * bend + 10f * fall);
        SetJoint("RightShin", 55f * bend);
        SetJoint("Spine", 15f * bend - 8f * fall);
        SetJoint("Head", -25f * fall, 20f * side * fall);
        SetJoint("LeftUpperArm", -30f * (1f - fall) - 20f * fall, 0f, -60f * fall);
        SetJoint("RightUpperArm", -40f * (1f - fall), 0f, 70f * fall);
        SetJoint("RightForearm", -40f * (1f - fall));
        SetJoint("LeftForearm", -30f * (1f - fall));
        // The whole body tips over backwards round the feet; the lowered hips keep it near the floor.
        WriteRotation(Transform, VectorMath.Euler(-86f * fall, 0f, 7f * side * fall));
        var lying = new Vector3(Transform.LocalPosition.X, 0.12f * fall, Transform.LocalPosition.Z);
        if (Vector3.DistanceSquared(lying, Transform.LocalPosition) > 1e-12f) Transform.LocalPosition = lying;
    }

    /// <summary>
    /// Both hands on the rifle, on top of the pose set so far (any pass): the body turns <paramref name="twist"/>
    /// degrees to the right, the right hand holds the grip in front of the chest with the barrel along the figure's
    /// facing, <paramref name="drop"/> degrees below level, and the left hand holds it under the receiver's front.
    /// </summary>
    public void GripRifle(float twist = 35f, float drop = 0f) =>
        Grip("Rifle", twist, drop, GripFromShoulder + new Vector3(0f, -0.12f, -0.05f) * Mathf.Clamp01(drop / 30f), LeftHandOnRifle);

    /// <summary>
    /// The pistol in both hands, on top of the pose set so far (any pass): arms out in front, the hands together before
    /// the middle of the chest, the barrel along the figure's facing, <paramref name="drop"/> degrees below level.
    /// </summary>
    public void GripPistol(float twist = 10f, float drop = 0f) =>
        Grip("Pistol", twist, drop, PistolFromShoulder + new Vector3(0f, -0.16f, -0.12f) * Mathf.Clamp01(drop / 30f), LeftHandOnPistol);

    /// <summary>
    /// A grenade drawn back to throw, on top of the pose set so far (any pass): the body turns away, the right hand
    /// is up beside the head with the grenade, the elbow out, the left arm points ahead.
    /// </summary>
    public void HoldGrenade(float twist = 25f)
    {
        using var batch = Batch();
        if (!Twist(twist, 0f, out _)) return;
        // The elbow out at shoulder height, the forearm up: the grenade high beside the head.
        Reach("RightUpperArm", "RightForearm", _restList[_index["RightUpperArm"]] + new Vector3(0.3f, 0.27f, -0.06f), new Vector3(1f, -1f, 0f));
        Reach("LeftUpperArm", "LeftForearm", _restList[_index["LeftUpperArm"]] + new Vector3(0.08f, -0.02f, 0.46f), new Vector3(-0.6f, -0.8f, 0f));
    }

    private void Grip(string gun, float twist, float drop, Vector3 fromShoulder, Vector3 leftHand)
    {
        using var _ = Batch();
        if (!_index.TryGetValue(gun, out int held) || !Twist(twist, drop, out var turn)) return;
        // The grip before the chest; the forearm's turn then sets the gun's.
        var grip = _restList[_index["RightUpperArm"]] + fromShoulder;
        var (elbowR, forearmR) = Reach("RightUpperArm", "RightForearm", grip, new Vector3(0.7f, -0.7f, 0f));
        _stagedRotation[held] = Quaternion.Inverse(forearmR) * turn;
        var gunAt = elbowR + Vector3.Transform(_restList[held], forearmR);
        Reach("LeftUpperArm", "LeftForearm", gunAt + Vector3.Transform(leftHand, turn), new Vector3(-0.6f, -0.8f, 0f));
    }

    // Turns the body right by the twist (the head turns back) and gives the turn, in the spine's space, of something
    // pointed along the figure's facing, drop degrees below level.
    private bool Twist(float twist, float drop, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        if (!_index.TryGetValue("Hips", out int hips) || !_index.TryGetValue("Spine", out int spine)) return false;
        _stagedRotation[spine] = _stagedRotation[spine] * VectorMath.Euler(0f, twist, 0f);
        if (_index.TryGetValue("Head", out int head)) _stagedRotation[head] = VectorMath.Euler(0f, -twist, 0f) * _stagedRotation[head];
        var toSpine = Quaternion.Inverse(_stagedRotation[hips] * _stagedRotation[spine]);
        var forward = Vector3.Transform(Vector3.Transform(VectorMath.Forward, VectorMath.Euler(drop, 0f, 0f)), toSpine);
        var up = Vector3.Transform(VectorMath.Up, toSpine);
        turn = VectorMath.LookRotation(forward, up);
        return true;
    }

    private static readonly Vector3 GripFromShoulder = new(-0.15f, -0.15f, 0.25f);
    private static readonly Vector3 PistolFromShoulder = new(-0.2f, -0.08f, 0.42f);
    /// <summary>Where the left hand's centre holds the rifle, in the rifle's own space (under the receiver's front).</summary>
    public static readonly Vector3 LeftHandOnRifle = new(0f, -0.085f, 0.22f);
    /// <summary>Where the left hand's centre holds the pistol, in the pistol's own space (round the right hand, from the left).</summary>
    public static readonly Vector3 LeftHandOnPistol = new(-0.055f, -0.02f, 0f);

    // Two-bone reach in the spine's space: the hand's centre to the target (as near as the arm allows), the elbow bent
    // towards the pole. Stages both joints; returns the elbow's place and the forearm's turn in the spine's space.
    private (Vector3 Elbow, Quaternion Forearm) Reach(string upperName, string lowerName, Vector3 target, Vector3 pole)
    {
        int ua = _index[upperName], fa = _index[lowerName];
        var shoulder = _restList[ua];
        float upper = _restList[fa].Length(), lower = HandReach;
        var to = target - shoulder;
        float d = Math.Clamp(to.Length(), 0.05f, (upper + lower) * 0.999f);
        var dir = Vector3.Normalize(to);
        var side = pole - dir * Vector3.Dot(pole, dir);
        side = side.LengthSquared() < 1e-6f ? -VectorMath.Up : Vector3.Normalize(side);
        float cosA = Math.Clamp((upper * upper + d * d - lower * lower) / (2f * upper * d), -1f, 1f);
        var u = dir * cosA + side * MathF.Sqrt(1f - cosA * cosA);
        var elbow = shoulder + u * upper;
        var qUpper = FromTo(-VectorMath.Up, u);
        var reach = Vector3.Normalize(shoulder + dir * d - elbow);
        var qLower = FromTo(-VectorMath.Up, Vector3.Transform(reach, Quaternion.Inverse(qUpper)));
        _stagedRotation[ua] = qUpper;
        _stagedRotation[fa] = qLower;
        return (elbow, qUpper * qLower);
    }

    // The hand's centre below the forearm joint.
    private const float HandReach = 0.28f;

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.99999f) return Quaternion.Identity;
        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-10f) axis = MathF.Abs(from.X) < 0.9f ? Vector3.Cross(from, Vector3.UnitX) : Vector3.Cross(from, Vector3.UnitY);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private void SetHipsHeight(float y)
    {
        using var _ = Batch();
        if (_index.TryGetValue("Hips", out int i)) _stagedPosition[i] = new Vector3(0, y, 0);
    }
}
