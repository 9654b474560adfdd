using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>Bullet marks on surfaces: a dark hole in a rim coloured by the surface tag ("Dirt" earth, "Metal" bright scrape); the oldest go first.</summary>
public static class ImpactMarks
{
    /// <summary>Most marks kept in a scene.</summary>
    public const int MaxMarks = 60;

    /// <summary>Seconds a mark stays.</summary>
    public const float Lifetime = 12f;

    private static readonly Color Dirt = new(0.33f, 0.25f, 0.16f);
    private static readonly Color Metal = new(0.85f, 0.8f, 0.6f);
    private static readonly Color Plain = new(0.12f, 0.12f, 0.12f);

    // Shared by every mark so marks batch and no mesh is uploaded per shot.
    private static readonly Mesh RimMesh = Mesh.Box(new Vector3(0.09f, 0.09f, 0.006f));
    private static readonly Mesh HoleMesh = Mesh.Box(new Vector3(0.04f, 0.04f, 0.006f));
    private static readonly Material DirtRim = new("Impact Dirt") { Color = Dirt };
    private static readonly Material MetalRim = new("Impact Metal") { Color = Metal, Unlit = true };
    private static readonly Material PlainRim = new("Impact") { Color = Plain };
    private static readonly Material Hole = new("Impact Hole") { Color = new Color(0.04f, 0.035f, 0.03f), Unlit = true };

    private sealed class MarkList : EngineSystem
    {
        public readonly Queue<GameObject> Marks = new();
        public override void SceneUnloading(Scene scene) => Marks.Clear();
    }

    /// <summary>The colour of a mark on a surface with this tag.</summary>
    public static Color ColorFor(string tag) => tag switch { "Dirt" => Dirt, "Metal" => Metal, _ => Plain };

    /// <summary>Places a mark at a hit point facing along the surface normal (in Update, from a weapon's hit).</summary>
    public static GameObject Place(GameEngine engine, Vector3 point, Vector3 normal, string tag)
    {
        var list = engine.RequireSystem<MarkList>();
        while (list.Marks.Count > 0 && list.Marks.Peek().IsDestroyed) list.Marks.Dequeue();
        if (list.Marks.Count >= MaxMarks) engine.Destroy(list.Marks.Dequeue());
        var go = new GameObject(engine, "Impact " + (string.IsNullOrEmpty(tag) ? "Untagged" : tag));
        go.Transform.Position = point + normal * 0.004f;
        go.Transform.Rotation = VectorMath.LookRotation(normal.LengthSquared() > 0f ? normal : VectorMath.Up)
            // A cosmetic twist, from the cosmetic source so gameplay draws do not shift.
            * VectorMath.Euler(0f, 0f, engine.CosmeticRandom.Value * 90f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = RimMesh;
        r.Material = tag switch { "Dirt" => DirtRim, "Metal" => MetalRim, _ => PlainRim };
        var hole = new GameObject(engine, "Hole");
        hole.Transform.SetParent(go.Transform, false);
        hole.Transform.LocalPosition = new Vector3(0f, 0f, 0.002f);
        var hr = hole.AddComponent<MeshRenderer>();
        hr.Mesh = HoleMesh;
        hr.Material = Hole;
        list.Marks.Enqueue(go);
        engine.Destroy(go, Lifetime);
        return go;
    }
}
