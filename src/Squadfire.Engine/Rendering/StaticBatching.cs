using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// Merges static renderers that share a material into a few large meshes in world space, so a set of unique meshes
/// (floors and walls with their own baked shading) draws in one call per material instead of one per piece. The
/// pieces keep their objects, colliders and tags; only their renderers are switched off.
/// </summary>
public static class StaticBatching
{
    /// <summary>Most vertices in one merged mesh (the renderer indexes with 16 bits).</summary>
    public const int MaxVertices = 65000;

    /// <summary>
    /// Merges the given renderers, grouped by material and by whether they cast shadows, under a new object named
    /// <paramref name="name"/> at the scene origin (scene builders, before the scene starts). Transparent materials and
    /// moving bodies are left as they are. Returns the merged renderers.
    /// </summary>
    public static List<MeshRenderer> Combine(GameEngine engine, IEnumerable<MeshRenderer> renderers, string name = "Static Batch")
    {
        var groups = renderers
            .Where(r => r.Mesh is { TriangleCount: > 0 } && r.Material is { Transparent: false } && r.Enabled && r.GameObject.ActiveSelf && !Moves(r))
            .GroupBy(r => (r.Material!, r.CastShadows))
            .Where(g => g.Count() > 1)
            .ToList();
        var made = new List<MeshRenderer>();
        if (groups.Count == 0) return made;
        var root = new GameObject(engine, name);
        foreach (var g in groups)
        {
            var pieces = g.ToList();
            int start = 0;
            while (start < pieces.Count)
            {
                int end = start, vertices = 0;
                while (end < pieces.Count && (end == start || vertices + pieces[end].Mesh!.VertexCount <= MaxVertices))
                    vertices += pieces[end++].Mesh!.VertexCount;
                var mesh = Merge(pieces.GetRange(start, end - start), g.Key.Item1.Name);
                var go = new GameObject(engine, g.Key.Item1.Name + " (batch)") { Layer = pieces[start].GameObject.Layer };
                go.Transform.SetParent(root.Transform, false);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = g.Key.Item1;
                r.CastShadows = g.Key.Item2;
                made.Add(r);
                for (int i = start; i < end; i++) pieces[i].Enabled = false;
                start = end;
            }
        }
        return made;
    }

    private static bool Moves(MeshRenderer r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { IsKinematic: false }) return true;
        return false;
    }

    private static Mesh Merge(List<MeshRenderer> pieces, string name)
    {
        int count = pieces.Sum(p => p.Mesh!.VertexCount), tris = pieces.Sum(p => p.Mesh!.Indices.Count);
        var v = new Vector3[count];
        var n = new Vector3[count];
        var uv = new Vector2[count];
        var c = new Color[count];
        var idx = new int[tris];
        int vo = 0, io = 0;
        foreach (var p in pieces)
        {
            var m = p.Mesh!;
            var world = p.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normals = Matrix4x4.Transpose(inv);
            // A mirroring scale turns the winding over; put it back so the faces stay front.
            bool flip = world.GetDeterminant() < 0f;
            for (int i = 0; i < m.VertexCount; i++)
            {
                v[vo + i] = Vector3.Transform(m.Vertices[i], world);
                var nn = Vector3.TransformNormal(m.Normals[i], normals);
                n[vo + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : VectorMath.Up;
                uv[vo + i] = m.Uvs[i];
                c[vo + i] = m.Colors != null ? m.Colors[i] : Color.White;
            }
            for (int t = 0; t < m.Indices.Count; t += 3)
            {
                idx[io + t] = vo + m.Indices[t];
                idx[io + t + 1] = vo + (flip ? m.Indices[t + 2] : m.Indices[t + 1]);
                idx[io + t + 2] = vo + (flip ? m.Indices[t + 1] : m.Indices[t + 2]);
            }
            vo += m.VertexCount;
            io += m.Indices.Count;
        }
        var mesh = new Mesh(name + " (batch)");
        mesh.SetGeometry(v, idx, n, uv);
        mesh.SetColors(c);
        return mesh;
    }
}
