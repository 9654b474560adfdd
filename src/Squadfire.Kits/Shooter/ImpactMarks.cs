using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>Bullet marks on surfaces, coloured by the surface tag ("Dirt" kicks up earth, "Metal" sparks); the oldest go first.</summary>
public static class ImpactMarks
{
    /// <summary>Most marks kept in a scene.</summary>
    public const int MaxMarks = 60;

    /// <summary>Seconds a mark stays.</summary>
    public const float Lifetime = 12f;

    private static readonly Color Dirt = new(0.33f, 0.25f, 0.16f);
    private static readonly Color Metal = new(0.85f, 0.8f, 0.6f);
    private static readonly Color Plain = new(0.12f, 0.12f, 0.12f);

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
        go.Transform.Position = point + normal * 0.01f;
        go.Transform.Rotation = VectorMath.LookRotation(normal.LengthSquared() > 0f ? normal : VectorMath.Up);
        bool metal = tag == "Metal";
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(0.08f, 0.08f, 0.01f));
        r.Material = new Material("Impact") { Color = ColorFor(tag), Unlit = metal };
        list.Marks.Enqueue(go);
        engine.Destroy(go, Lifetime);
        return go;
    }
}
