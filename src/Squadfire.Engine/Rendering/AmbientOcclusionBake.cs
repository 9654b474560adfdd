using System.Numerics;

namespace Squadfire.Engine;

/// <summary>Tuning of an ambient occlusion bake.</summary>
public sealed record AmbientOcclusionOptions
{
    /// <summary>How far a surface looks for what hides the sky, in metres.</summary>
    public float Radius { get; init; } = 1.5f;

    /// <summary>How dark full occlusion makes the ambient light, 0 to 1.</summary>
    public float Strength { get; init; } = 0.8f;

    /// <summary>Largest cell of the grids big boxes are split into, in metres (finer cells give sharper contact shading).</summary>
    public float CellSize { get; init; } = 1f;

    /// <summary>Boxes smaller than this on every side keep their shared mesh and are only occluders.</summary>
    public float MinReceiverSize { get; init; } = 1.4f;

    /// <summary>Rays cast from each vertex over its hemisphere.</summary>
    public int Rays { get; init; } = 16;

    /// <summary>Most vertices one baked mesh may have; bigger surfaces get coarser cells.</summary>
    public int MaxVertices { get; init; } = 24000;

    /// <summary>
    /// How deep the broad darker patches baked into each vertex's colour go (green channel, 1 for none): they break the
    /// repeats of big surfaces where the detail texture is not drawn.
    /// </summary>
    public float Patches { get; init; } = 0.9f;

    /// <summary>Metres across one patch.</summary>
    public float PatchSize { get; init; } = 7f;

    /// <summary>
    /// Which renderers take a baked mesh; the others only shade their neighbours and keep their shared mesh (so
    /// repeated pieces still draw together). Null: every renderer big enough.
    /// </summary>
    public Func<MeshRenderer, bool>? Receives { get; init; }
}

/// <summary>
/// Bakes ambient occlusion into the per-vertex colours of static, code-built meshes: each vertex casts short rays over
/// its hemisphere against the boxes of the other renderers, and the share of the sky they hide darkens its ambient
/// light. Big boxes (floors, walls) are first rebuilt as grids so the shading can gather in corners and round the
/// feet of what stands on them. Run it once when a set is built, after everything in it is placed.
/// </summary>
public static class AmbientOcclusionBake
{
    private static readonly Vector3[] Hemisphere = MakeHemisphere(64);

    /// <summary>
    /// Bakes the renderers given (receivers and occluders alike; moving bodies, transparent and unlit ones are skipped).
    /// Returns how many renderers received a baked mesh.
    /// </summary>
    public static int Bake(IEnumerable<MeshRenderer> renderers, AmbientOcclusionOptions? options = null)
    {
        var o = options ?? new AmbientOcclusionOptions();
        var all = renderers.Where(r => r.Mesh != null && r.Material is { Transparent: false, Unlit: false } && !Moves(r)).ToList();
        var occluders = new Occluders(all.Select(r => (r, r.Bounds)).ToList(), o.Radius);
        int baked = 0;
        foreach (var r in all)
        {
            if (o.Receives != null && !o.Receives(r)) continue;
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorldMatrix;
            Mesh target;
            if (mesh.BoxSize is { } size)
            {
                var s = r.Transform.LossyScale;
                var worldSize = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z));
                if (MathF.Max(worldSize.X, MathF.Max(worldSize.Y, worldSize.Z)) < o.MinReceiverSize) continue;
                float cell = CellFor(worldSize, o);
                target = Mesh.BoxGrid(size, cell, new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z)));
            }
            else
            {
                var b = r.Bounds.Size;
                if (MathF.Max(b.X, MathF.Max(b.Y, b.Z)) < o.MinReceiverSize) continue;
                target = mesh.Clone();
            }
            target.Name = mesh.Name + " (baked)";
            target.SetColors(Shade(target, world, r, occluders, o));
            r.Mesh = target;
            baked++;
        }
        return baked;
    }

    /// <summary>The occlusion (1 open sky, lower darker) at a world point on a surface facing <paramref name="normal"/>, among boxes.</summary>
    public static float OcclusionAt(Vector3 point, Vector3 normal, IReadOnlyList<Bounds> boxes, AmbientOcclusionOptions? options = null)
    {
        var o = options ?? new AmbientOcclusionOptions();
        var occ = new Occluders(boxes.Select(b => ((MeshRenderer?)null, b)).ToList(), o.Radius);
        return Sample(point, Vector3.Normalize(normal), null, occ, o);
    }

    private static bool Moves(MeshRenderer r)
    {
        for (var t = r.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() is { IsKinematic: false }) return true;
        return false;
    }

    private static float CellFor(Vector3 worldSize, AmbientOcclusionOptions o)
    {
        float cell = o.CellSize;
        float area = 2f * (worldSize.X * worldSize.Y + worldSize.Y * worldSize.Z + worldSize.X * worldSize.Z);
        // Vertices grow with area over cell squared; coarsen until the mesh fits.
        float needed = MathF.Sqrt(area / MathF.Max(1000, o.MaxVertices));
        return MathF.Max(cell, needed);
    }

    private static Color[] Shade(Mesh mesh, Matrix4x4 world, MeshRenderer self, Occluders occ, AmbientOcclusionOptions o)
    {
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var colors = new Color[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            var p = Vector3.Transform(verts[i], world);
            var n = Vector3.TransformNormal(norms[i], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : VectorMath.Up;
            float ao = Sample(p, n, self, occ, o);
            colors[i] = new Color(ao, 1f - o.Patches * Patch(p / MathF.Max(0.1f, o.PatchSize)), ao);
        }
        return colors;
    }

    private static float Sample(Vector3 p, Vector3 n, MeshRenderer? self, Occluders occ, AmbientOcclusionOptions o)
    {
        var near = occ.Near(p, self);
        if (near.Count == 0) return 1f;
        // A basis round the normal turns the shared hemisphere directions onto this surface.
        var t = MathF.Abs(n.Y) < 0.95f ? Vector3.Normalize(Vector3.Cross(VectorMath.Up, n)) : Vector3.Normalize(Vector3.Cross(VectorMath.Right, n));
        var b = Vector3.Cross(n, t);
        var origin = p + n * 0.01f;
        int rays = Math.Clamp(o.Rays, 1, Hemisphere.Length);
        int step = Hemisphere.Length / rays;
        float hidden = 0f;
        for (int k = 0; k < rays; k++)
        {
            var h = Hemisphere[k * step];
            var d = t * h.X + b * h.Z + n * h.Y;
            float best = o.Radius;
            foreach (var box in near)
                if (RayBox(origin, d, box, best, out float hit)) best = hit;
            // Near blockers hide nearly all of their share of the sky; the falloff keeps the edge of the radius soft.
            if (best < o.Radius) hidden += 1f - best * best / (o.Radius * o.Radius);
        }
        float ao = 1f - o.Strength * hidden / rays;
        return Math.Clamp(ao, 1f - o.Strength, 1f);
    }

    // Smooth value noise in space, mostly 0 with broad soft blobs towards 1 (grime that collects here and there).
    private static float Patch(Vector3 q)
    {
        float n = 0f, amp = 0.6f;
        for (int o = 0; o < 2; o++, q *= 2.03f, amp *= 0.5f) n += Value3(q) * amp;
        return Math.Clamp((n - 0.42f) * 2.2f, 0f, 1f);
    }

    private static float Value3(Vector3 q)
    {
        var f = new Vector3(MathF.Floor(q.X), MathF.Floor(q.Y), MathF.Floor(q.Z));
        var t = q - f;
        t = t * t * (new Vector3(3f) - 2f * t);
        float H(float x, float y, float z)
        {
            unchecked
            {
                uint h = (uint)(int)x * 374761393u + (uint)(int)y * 668265263u + (uint)(int)z * 2246822519u;
                h = (h ^ (h >> 13)) * 1274126177u;
                return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
            }
        }
        float Lx(float y, float z) => H(f.X, y, z) + (H(f.X + 1, y, z) - H(f.X, y, z)) * t.X;
        float Ly(float z) => Lx(f.Y, z) + (Lx(f.Y + 1, z) - Lx(f.Y, z)) * t.Y;
        return Ly(f.Z) + (Ly(f.Z + 1) - Ly(f.Z)) * t.Z;
    }

    // Slab test; a start inside the box counts as a hit at distance zero.
    private static bool RayBox(Vector3 origin, Vector3 dir, in Bounds box, float maxT, out float t)
    {
        var min = box.Min;
        var max = box.Max;
        float t0 = 0f, t1 = maxT;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? origin.X : a == 1 ? origin.Y : origin.Z;
            float d = a == 0 ? dir.X : a == 1 ? dir.Y : dir.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < lo || o > hi) { t = 0f; return false; }
                continue;
            }
            float inv = 1f / d;
            float ta = (lo - o) * inv, tb = (hi - o) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) { t = 0f; return false; }
        }
        t = t0;
        return true;
    }

    // Cosine-weighted directions over the hemisphere round +Y, on a golden-angle spiral (the same every run).
    private static Vector3[] MakeHemisphere(int count)
    {
        var dirs = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float r = MathF.Sqrt((i + 0.5f) / count);
            float a = i * golden;
            float y = MathF.Sqrt(MathF.Max(0f, 1f - r * r));
            dirs[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        return dirs;
    }

    /// <summary>The occluding boxes in a coarse grid over the ground plane, for quick lookups near a point.</summary>
    private sealed class Occluders
    {
        private const float Cell = 2f;
        private readonly List<(MeshRenderer? Owner, Bounds Box)> _items;
        private readonly Dictionary<(int, int), List<int>> _grid = new();
        private readonly List<Bounds> _near = new();
        private readonly float _radius;

        public Occluders(List<(MeshRenderer? Owner, Bounds Box)> items, float radius)
        {
            _items = items;
            _radius = radius;
            for (int i = 0; i < items.Count; i++)
            {
                var b = items[i].Box;
                var (x0, z0) = Key(b.Min - new Vector3(radius));
                var (x1, z1) = Key(b.Max + new Vector3(radius));
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!_grid.TryGetValue((x, z), out var list)) _grid[(x, z)] = list = new List<int>();
                        list.Add(i);
                    }
            }
        }

        private static (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Z / Cell));

        /// <summary>Boxes within the radius of a point, leaving out the receiver's own.</summary>
        public List<Bounds> Near(Vector3 p, MeshRenderer? self)
        {
            _near.Clear();
            if (!_grid.TryGetValue(Key(p), out var list)) return _near;
            foreach (int i in list)
            {
                var (owner, box) = _items[i];
                if (owner != null && owner == self) continue;
                var grown = box;
                grown.Expand(2f * _radius);
                if (grown.Contains(p)) _near.Add(box);
            }
            return _near;
        }
    }
}
