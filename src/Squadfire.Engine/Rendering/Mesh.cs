using System.Collections.Concurrent;
using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// Triangle geometry in object space: positions, normals, texture coordinates and indices. A triangle
/// (a, b, c) faces the way of cross(b - a, c - a), which reads clockwise when seen from its front in
/// our left-handed world. The primitive factories return shared, read-only meshes cached by their
/// parameters; <see cref="Clone"/> one to edit it.
/// </summary>
public sealed class Mesh
{
    private static readonly ConcurrentDictionary<string, Mesh> Cache = new();
    private static int _nextId;

    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private int[] _indices = Array.Empty<int>();
    private Color[]? _colors;

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Name used in log lines and dumps.</summary>
    public string Name { get; set; }

    /// <summary>Unique per mesh for the renderer's upload cache.</summary>
    public int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>Bumped whenever the geometry changes, so the renderer uploads it again.</summary>
    public int Version { get; private set; }

    /// <summary>True for the cached primitives, which refuse edits.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Vertex positions in local space.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;
    /// <summary>Vertex normals, one per vertex.</summary>
    public IReadOnlyList<Vector3> Normals => _normals;
    /// <summary>Texture coordinates, one per vertex.</summary>
    public IReadOnlyList<Vector2> Uvs => _uvs;

    /// <summary>Three indices per triangle.</summary>
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Per-vertex colours multiplied into the ambient light (baked occlusion), or null for none.</summary>
    public IReadOnlyList<Color>? Colors => _colors;

    /// <summary>Sets or clears the per-vertex colours (one per vertex); the renderer uploads the mesh again.</summary>
    public void SetColors(Color[]? colors)
    {
        if (IsReadOnly) throw new InvalidOperationException($"mesh '{Name}' is a shared primitive; Clone() it before editing");
        if (colors != null && colors.Length != _vertices.Length) throw new ArgumentException($"mesh '{Name}': {colors.Length} colours for {_vertices.Length} vertices", nameof(colors));
        _colors = colors;
        Version++;
    }

    /// <summary>The size of the box when this is a box (a cached <see cref="Box(Vector3)"/> or a <see cref="BoxGrid"/>), else null.</summary>
    public Vector3? BoxSize { get; private set; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => _vertices.Length;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Object-space box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Replaces the geometry; normals and uvs may be null (flat normals are not computed: pass them).</summary>
    public void SetGeometry(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (IsReadOnly) throw new InvalidOperationException($"mesh '{Name}' is a shared primitive; Clone() it before editing");
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {indices.Length} indices is not a whole number of triangles", nameof(indices));
        foreach (int i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"mesh '{Name}': index {i} is outside its {vertices.Length} vertices", nameof(indices));
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException($"mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException($"mesh '{Name}': {uvs.Length} uvs for {vertices.Length} vertices", nameof(uvs));

        _vertices = vertices;
        _indices = indices;
        _normals = normals ?? new Vector3[vertices.Length];
        _uvs = uvs ?? new Vector2[vertices.Length];
        _colors = null;
        Bounds = ComputeBounds(vertices);
        Version++;
    }

    /// <summary>An editable copy.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(Name);
        m.SetGeometry((Vector3[])_vertices.Clone(), (int[])_indices.Clone(), (Vector3[])_normals.Clone(), (Vector2[])_uvs.Clone());
        if (_colors != null) m.SetColors((Color[])_colors.Clone());
        m.BoxSize = BoxSize;
        return m;
    }

    private static Bounds ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return default;
        Vector3 min = v[0], max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    private static Mesh Shared(string key, Func<Mesh> make) => Cache.GetOrAdd(key, _ =>
    {
        var m = make();
        m.IsReadOnly = true;
        return m;
    });

    // ---- primitives ----

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => Shared($"box:{size}", () => MakeBox(size, Vector3.Zero));

    /// <summary>
    /// A new, editable box centred on the origin whose faces are grids of cells no larger than <paramref name="cell"/>
    /// (metres at <paramref name="scale"/>), so per-vertex values such as baked occlusion can vary across a face. Texture
    /// coordinates run 0..1 over each face as on <see cref="Box(Vector3)"/>.
    /// </summary>
    public static Mesh BoxGrid(Vector3 size, float cell, Vector3? scale = null) =>
        MakeBox(size, new Vector3(MathF.Max(cell, 0.01f)) / (scale ?? Vector3.One));

    /// <summary>A cube of edge <paramref name="size"/> centred on the origin.</summary>
    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24) =>
        Shared($"sphere:{radius}:{segments}", () => MakeCapsule("Sphere", radius, 0f, Math.Max(3, segments)));

    /// <summary>A capped cylinder along Y centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) =>
        Shared($"cylinder:{radius}:{height}:{segments}", () => MakeCylinder(radius, height, Math.Max(3, segments)));

    /// <summary>A capsule along Y centred on the origin; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16) =>
        Shared($"capsule:{radius}:{height}:{segments}", () => MakeCapsule("Capsule", radius, MathF.Max(0f, height - 2f * radius), Math.Max(3, segments)));

    /// <summary>A flat rectangle in the XZ plane facing up, centred on the origin.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f) => Shared($"plane:{width}:{depth}", () =>
    {
        float x = width / 2, z = depth / 2;
        var m = new Mesh("Plane");
        m.SetGeometry(
            new[] { new Vector3(-x, 0, -z), new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, 0, -z) },
            new[] { 0, 1, 2, 0, 2, 3 },
            new[] { VectorMath.Up, VectorMath.Up, VectorMath.Up, VectorMath.Up },
            new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
        return m;
    });

    /// <summary>A unit square in the XY plane facing -Z (towards a camera looking along +Z).</summary>
    public static Mesh Quad => Shared("quad", () =>
    {
        var m = new Mesh("Quad");
        var n = VectorMath.Back;
        m.SetGeometry(
            new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) },
            new[] { 0, 1, 2, 0, 2, 3 },
            new[] { n, n, n, n },
            new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
        return m;
    });

    // cell zero: one quad per face; otherwise each face is split into cells of at most that size (per axis).
    private static Mesh MakeBox(Vector3 size, Vector3 cell)
    {
        var h = size * 0.5f;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        int Cells(Vector3 axis, Vector3 c)
        {
            float len = MathF.Abs(Vector3.Dot(axis, size)), step = MathF.Abs(Vector3.Dot(axis, c));
            return step <= 0f ? 1 : Math.Clamp((int)MathF.Ceiling(len / step - 1e-4f), 1, 256);
        }
        // Each face: its normal and two in-plane axes (u, v) with cross(v, u) = normal, so (0, v, u) winds to face outwards.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            int nu = Cells(u, cell), nv = Cells(v, cell);
            int b = verts.Count;
            var c = n * h;
            var ue = u * h;
            var ve = v * h;
            for (int i = 0; i <= nu; i++)
                for (int j = 0; j <= nv; j++)
                {
                    float fu = (float)i / nu, fv = (float)j / nv;
                    verts.Add(c + ue * (fu * 2f - 1f) + ve * (fv * 2f - 1f));
                    uvs.Add(new Vector2(fu, fv));
                    norms.Add(n);
                }
            for (int i = 0; i < nu; i++)
                for (int j = 0; j < nv; j++)
                {
                    int a = b + i * (nv + 1) + j;
                    int up = a + 1, right = a + nv + 1, diag = right + 1;
                    idx.AddRange(new[] { a, up, diag, a, diag, right });
                }
        }
        Face(VectorMath.Back, VectorMath.Right, VectorMath.Up);
        Face(VectorMath.Forward, VectorMath.Left, VectorMath.Up);
        Face(VectorMath.Right, VectorMath.Forward, VectorMath.Up);
        Face(VectorMath.Left, VectorMath.Back, VectorMath.Up);
        Face(VectorMath.Up, VectorMath.Right, VectorMath.Forward);
        Face(VectorMath.Down, VectorMath.Right, VectorMath.Back);
        var m = new Mesh("Box");
        m.SetGeometry(verts.ToArray(), idx.ToArray(), norms.ToArray(), uvs.ToArray());
        m.BoxSize = size;
        return m;
    }

    private static Mesh MakeCylinder(float r, float height, int seg)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        float hy = height / 2;
        for (int i = 0; i <= seg; i++)
        {
            float a = i * MathF.Tau / seg;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            verts.Add(d * r + new Vector3(0, -hy, 0)); norms.Add(d); uvs.Add(new Vector2((float)i / seg, 0));
            verts.Add(d * r + new Vector3(0, hy, 0)); norms.Add(d); uvs.Add(new Vector2((float)i / seg, 1));
        }
        for (int i = 0; i < seg; i++)
        {
            int b = i * 2;
            // Angle grows from +Z towards +X, so bottom(i), top(i+1), top(i) faces outwards.
            idx.AddRange(new[] { b, b + 3, b + 1, b, b + 2, b + 3 });
        }
        void Cap(float y, Vector3 n)
        {
            int centre = verts.Count;
            verts.Add(new Vector3(0, y, 0)); norms.Add(n); uvs.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= seg; i++)
            {
                float a = i * MathF.Tau / seg;
                verts.Add(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r)); norms.Add(n);
                uvs.Add(new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int i = 0; i < seg; i++)
            {
                if (n.Y > 0) idx.AddRange(new[] { centre, centre + 1 + i, centre + 2 + i });
                else idx.AddRange(new[] { centre, centre + 2 + i, centre + 1 + i });
            }
        }
        Cap(hy, VectorMath.Up);
        Cap(-hy, VectorMath.Down);
        var m = new Mesh("Cylinder");
        m.SetGeometry(verts.ToArray(), idx.ToArray(), norms.ToArray(), uvs.ToArray());
        return m;
    }

    /// <summary>A sphere split at the equator with a straight middle part of <paramref name="middle"/> (0: a sphere).</summary>
    private static Mesh MakeCapsule(string name, float r, float middle, int seg)
    {
        int rings = Math.Max(2, seg / 2);
        if (rings % 2 == 1) rings++;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        float half = middle / 2;
        float totalH = middle + 2 * r;
        // Rings from the top pole (0) to the bottom pole (rings); the equator ring is doubled when there is a middle part.
        var ringList = new List<(float phi, float yOffset)>();
        for (int j = 0; j <= rings; j++)
        {
            float phi = j * MathF.PI / rings;
            if (j == rings / 2 && middle > 0)
            {
                ringList.Add((phi, half));
                ringList.Add((phi, -half));
            }
            else ringList.Add((phi, j < rings / 2 ? half : -half));
        }
        for (int j = 0; j < ringList.Count; j++)
        {
            var (phi, yo) = ringList[j];
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= seg; i++)
            {
                float a = i * MathF.Tau / seg;
                var n = new Vector3(MathF.Sin(a) * s, y, MathF.Cos(a) * s);
                var p = n * r + new Vector3(0, yo, 0);
                verts.Add(p); norms.Add(n);
                uvs.Add(new Vector2((float)i / seg, (p.Y + totalH / 2) / totalH));
            }
        }
        int row = seg + 1;
        for (int j = 0; j < ringList.Count - 1; j++)
            for (int i = 0; i < seg; i++)
            {
                int a = j * row + i, b = a + row;
                // a is above b; going +i turns from +Z towards +X, so (b, a+1, a) faces outwards.
                idx.AddRange(new[] { b, a + 1, a, b, b + 1, a + 1 });
            }
        // Drop the degenerate triangles at the poles.
        var clean = new List<int>(idx.Count);
        for (int t = 0; t < idx.Count; t += 3)
        {
            var p0 = verts[idx[t]]; var p1 = verts[idx[t + 1]]; var p2 = verts[idx[t + 2]];
            if (Vector3.Cross(p1 - p0, p2 - p0).LengthSquared() > 1e-14f) clean.AddRange(new[] { idx[t], idx[t + 1], idx[t + 2] });
        }
        var m = new Mesh(name);
        m.SetGeometry(verts.ToArray(), clean.ToArray(), norms.ToArray(), uvs.ToArray());
        return m;
    }
}
