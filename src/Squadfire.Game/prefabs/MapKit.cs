using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// What the piece builders of one map share: the map's root and look, a group object per kind of piece, and the
/// small steps every piece is made of (a visible part, a solid part with its collider and surface tag, an invisible
/// blocker). Parts are unit boxes and cylinders scaled into shape with library materials, so every repeat of a piece
/// uses the same meshes and materials and the renderer draws them together.
/// </summary>
public sealed class MapKit
{
    private readonly Dictionary<string, Transform> _groups = new(StringComparer.Ordinal);

    public MapKit(Transform root, MapLook look)
    {
        Root = root;
        Look = look;
    }

    public Transform Root { get; }
    public MapLook Look { get; }

    /// <summary>Renderers that take baked shading (floors and long walls); repeated pieces keep their shared meshes.</summary>
    public HashSet<MeshRenderer> Receivers { get; } = new();

    /// <summary>The unit box every boxy part scales.</summary>
    public static Mesh Cube => Mesh.Box(1f);

    /// <summary>A unit cylinder (radius 0.5, height 1) for posts, pipes and drums.</summary>
    public static Mesh Tube => Mesh.Cylinder(0.5f, 1f, 12);

    /// <summary>The group object of a kind of piece ("Containers", "Walls", ...) under the root.</summary>
    public Transform Group(string name)
    {
        if (_groups.TryGetValue(name, out var t)) return t;
        var go = new GameObject(Root.Engine, name);
        go.Transform.SetParent(Root, false);
        return _groups[name] = go.Transform;
    }

    /// <summary>A library surface in this map's look.</summary>
    public Material Surface(string surface, int variant = 0) => Materials.Get(surface, Look, variant);

    /// <summary>A tintable library surface in a colour of its own.</summary>
    public static Material Paint(string surface, Color colour, int variant = 0) => Materials.Painted(surface, colour, variant);

    /// <summary>The tag bullets and soldiers read on a solid part: "Metal" for metal surfaces, "Dirt" for the rest.</summary>
    public static string TagOf(Material m) => Materials.IsMetal(m) ? "Metal" : "Dirt";

    /// <summary>An empty object placed on the map at (x, z), facing yaw: the frame a piece's parts sit in.</summary>
    public Transform Place(string group, string name, float x, float z, float yaw, float y = 0f)
    {
        var go = new GameObject(Root.Engine, name);
        go.Transform.SetParent(Group(group), false);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        go.Transform.LocalRotation = VectorMath.Euler(0f, yaw, 0f);
        return go.Transform;
    }

    /// <summary>A visible part with no collider (trim, details out of reach).</summary>
    public GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(parent.Engine, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>A box part with no collider.</summary>
    public GameObject Box(Transform parent, string name, Material material, Vector3 centre, Vector3 size, float yaw = 0f) =>
        Part(parent, name, Cube, material, centre, size, yaw == 0f ? null : VectorMath.Euler(0f, yaw, 0f));

    /// <summary>A small box part that casts no shadow (trim on a wall, bands, frames): the shadow map has enough to draw.</summary>
    public GameObject Trim(Transform parent, string name, Material material, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = Part(parent, name, Cube, material, centre, size, rotation);
        go.GetComponent<MeshRenderer>()!.CastShadows = false;
        return go;
    }

    private static readonly Dictionary<(int, Vector2), Material> OverMeshCache = new();

    /// <summary>A library material drawn over a cylinder's own coordinates at a tiling, one per pair, so drums and pipes draw together.</summary>
    public static Material OverMesh(Material source, Vector2 tiling)
    {
        lock (OverMeshCache)
        {
            if (!OverMeshCache.TryGetValue((source.Id, tiling), out var m))
                OverMeshCache[(source.Id, tiling)] = m = Materials.OverMesh(source, tiling);
            return m;
        }
    }

    /// <summary>A solid box part: visible, with a box collider round it and its surface tag.</summary>
    public GameObject Solid(Transform parent, string name, Material material, Vector3 centre, Vector3 size, float yaw = 0f)
    {
        var go = Box(parent, name, material, centre, size, yaw);
        go.AddComponent<BoxCollider>();
        go.Tag = TagOf(material);
        return go;
    }

    /// <summary>
    /// A collider with nothing drawn: the one box of a stack of parts, or a blocker at a map's edge (untagged, so no
    /// soldier takes cover behind thin air).
    /// </summary>
    public GameObject Blocker(Transform parent, string name, Vector3 centre, Vector3 size, string tag = "Untagged", Quaternion? rotation = null)
    {
        var go = new GameObject(parent.Engine, name) { Tag = tag };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = centre;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A cylinder part standing on <paramref name="foot"/> (local), <paramref name="height"/> tall.</summary>
    public GameObject Post(Transform parent, string name, Material material, Vector3 foot, float radius, float height, bool solid = false)
    {
        var go = Part(parent, name, Tube, material, foot + new Vector3(0f, height / 2f, 0f), new Vector3(radius * 2f, height, radius * 2f));
        if (solid)
        {
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(0.9f, 1f, 0.9f);
            go.Tag = TagOf(material);
        }
        return go;
    }

    /// <summary>A cylinder part from one local point to another (pipes, cables, stays).</summary>
    public GameObject Rod(Transform parent, string name, Material material, Vector3 from, Vector3 to, float radius)
    {
        var d = to - from;
        float len = d.Length();
        var rot = len > 1e-4f ? FromUp(d / len) : Quaternion.Identity;
        return Part(parent, name, Tube, material, (from + to) / 2f, new Vector3(radius * 2f, len, radius * 2f), rot);
    }

    /// <summary>A box part from one local point to another, <paramref name="thickness"/> square (girders, braces).</summary>
    public GameObject Beam(Transform parent, string name, Material material, Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        float len = d.Length();
        var rot = len > 1e-4f ? FromUp(d / len) : Quaternion.Identity;
        return Part(parent, name, Cube, material, (from + to) / 2f, new Vector3(thickness, len, thickness), rot);
    }

    /// <summary>The rotation that turns +Y onto <paramref name="dir"/> (a unit vector).</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        var up = Vector3.UnitY;
        float dot = Vector3.Dot(up, dir);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    /// <summary>Marks a part for baked shading (floors, long walls).</summary>
    public GameObject Bake(GameObject part)
    {
        if (part.GetComponent<MeshRenderer>() is { } r) Receivers.Add(r);
        return part;
    }

    /// <summary>
    /// A lamp's glowing part (unlit, so it reads as a light in the dark) with its point light on the same object, at
    /// a point of a piece's frame. Lamps named "Lamp" hang straight under the map's "Lamps" group, where the scene
    /// effects find them.
    /// </summary>
    public Light Glow(Transform frame, string name, Vector3 centre, Vector3 size, Color colour, float range, float intensity = 1f)
    {
        var lamp = new GameObject(frame.Engine, name);
        lamp.Transform.SetParent(Group("Lamps"), false);
        lamp.Transform.Position = frame.TransformPoint(centre);
        lamp.Transform.Rotation = frame.Rotation;
        lamp.Transform.LocalScale = size;
        var r = lamp.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.Material = LampGlass(colour);
        r.CastShadows = false;
        var l = lamp.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Range = range;
        l.Color = colour;
        l.Intensity = intensity;
        return l;
    }

    private static readonly Dictionary<Color, Material> Glass = new();

    private static Material LampGlass(Color colour)
    {
        lock (Glass)
        {
            if (!Glass.TryGetValue(colour, out var m))
                Glass[colour] = m = new Material("Lamp Glass") { Color = colour, Emission = colour, Unlit = true };
            return m;
        }
    }
}
