using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits;

/// <summary>Colours of one soldier figure.</summary>
public sealed record SoldierLook(string Name, Color Uniform, Color Trousers, Color Vest, Color Skin, Color Helmet, Color Boots)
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

        var uniform = new Material(look.Name + " Uniform") { Color = look.Uniform };
        var trousers = new Material(look.Name + " Trousers") { Color = look.Trousers };
        var vest = new Material(look.Name + " Vest") { Color = look.Vest };
        var skin = new Material(look.Name + " Skin") { Color = look.Skin };
        var helmet = new Material(look.Name + " Helmet") { Color = look.Helmet };
        var boots = new Material(look.Name + " Boots") { Color = look.Boots };
        var metal = new Material("Gun Metal") { Color = new Color(0.14f, 0.15f, 0.16f) };

        var hips = figure.AddJoint("Hips", root.Transform, new Vector3(0, 0.95f, 0));
        Part(hips, "Pelvis", Mesh.Box(1f), trousers, new Vector3(0, 0, 0), new Vector3(0.34f, 0.18f, 0.2f));

        var spine = figure.AddJoint("Spine", hips, new Vector3(0, 0.08f, 0));
        Part(spine, "Torso", Mesh.Box(1f), uniform, new Vector3(0, 0.26f, 0), new Vector3(0.4f, 0.46f, 0.22f));
        Part(spine, "Vest", Mesh.Box(1f), vest, new Vector3(0, 0.28f, 0.01f), new Vector3(0.43f, 0.34f, 0.26f));
        Part(spine, "Pack", Mesh.Box(1f), vest, new Vector3(0, 0.3f, -0.17f), new Vector3(0.3f, 0.32f, 0.12f));

        var head = figure.AddJoint("Head", spine, new Vector3(0, 0.54f, 0));
        Part(head, "Neck", Mesh.Cylinder(0.06f, 0.1f, 10), skin, new Vector3(0, 0.02f, 0), Vector3.One);
        Part(head, "Face", Mesh.Sphere(0.11f, 14), skin, new Vector3(0, 0.14f, 0.01f), Vector3.One);
        Part(head, "Helmet", Mesh.Sphere(0.13f, 14), helmet, new Vector3(0, 0.19f, -0.005f), new Vector3(1.05f, 0.8f, 1.1f));
        Part(head, "Brim", Mesh.Box(1f), helmet, new Vector3(0, 0.16f, 0.1f), new Vector3(0.22f, 0.025f, 0.08f));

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

        figure.PoseStand();
        return figure;
    }

    private Transform AddJoint(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(parent.Engine, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        _joints[name] = go.Transform;
        return go.Transform;
    }

    private static void Part(Transform joint, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(joint.Engine, name);
        go.Transform.SetParent(joint, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>Sets one joint's local rotation in degrees (Euler Z, X, Y as the engine applies them). Any pass.</summary>
    public void SetJoint(string name, float x, float y = 0f, float z = 0f)
    {
        if (_joints.TryGetValue(name, out var t)) t.LocalRotation = VectorMath.Euler(x, y, z);
    }

    /// <summary>Every joint back to zero rotation.</summary>
    public void ResetPose()
    {
        foreach (var t in _joints.Values) t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Standing at ease, rifle held low across the body.</summary>
    public void PoseStand()
    {
        ResetPose();
        SetJoint("RightUpperArm", -20f, -10f, 0f);
        SetJoint("RightForearm", -55f);
        SetJoint("LeftUpperArm", -30f, 25f, 0f);
        SetJoint("LeftForearm", -50f);
    }

    /// <summary>Rifle shouldered and pointed forward.</summary>
    public void PoseAim()
    {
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
        PoseAim();
        SetJoint("Hips", 0f);
        SetJoint("LeftThigh", -80f);
        SetJoint("LeftShin", 80f);
        SetJoint("RightThigh", 10f);
        SetJoint("RightShin", 90f);
        var hips = Joint("Hips");
        if (hips != null) hips.LocalPosition = new Vector3(0, 0.55f, 0);
    }
}
