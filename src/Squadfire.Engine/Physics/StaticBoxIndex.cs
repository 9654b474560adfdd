using System.Numerics;
using System.Runtime.CompilerServices;

namespace Squadfire.Engine;

/// <summary>
/// The static solid box colliders (walls, floors, crates, props: most of a level) in a bounding volume tree of our own,
/// in front of the physics engine's general tree for closest-hit rays. A box is tested exactly with slabs in its own
/// frame, and the tree is walked nearest child first with the ray cut at the nearest hit so far. Built from the static
/// bodies' poses; rebuilt when a static collider is added, removed or changed. A static collider that moves (a door
/// without a body) leaves the index for good at that rebuild, so a moving prop does not rebuild it every frame.
/// </summary>
internal sealed class StaticBoxIndex
{
    private struct Node
    {
        public Vector3 Min, Max;
        public int Left, Right, First, Count; // Count > 0: a leaf holding items First..First+Count-1
    }

    // The boxes in arrays of their own fields, in tree order once built: a leaf's boxes lie side by side.
    private struct Box
    {
        public Vector3 Center, Half;
        // The box axes in world space: dotting with them takes a world vector into the box frame.
        public Vector3 R0, R1, R2;
    }

    private const int LeafSize = 4;
    private readonly int[] _stack = new int[64];

    private Box[] _boxes = new Box[64];
    private Box[] _sorted = new Box[64];
    private Collider[] _colliders = new Collider[64];
    private Collider[] _sortedColliders = new Collider[64];
    private Vector3[] _min = new Vector3[64], _max = new Vector3[64];
    private Vector3[] _centers = new Vector3[64];
    private int[] _items = new int[64];
    private Node[] _nodes = new Node[128];
    private int _count, _nodeCount;
    private readonly Comparison<int>[] _byAxis;

    public StaticBoxIndex()
    {
        _byAxis =
        [
            (a, b) => _centers[a].X.CompareTo(_centers[b].X),
            (a, b) => _centers[a].Y.CompareTo(_centers[b].Y),
            (a, b) => _centers[a].Z.CompareTo(_centers[b].Z),
        ];
    }

    /// <summary>Boxes in the index.</summary>
    public int Count => _count;

    /// <summary>True for a collider this index answers rays for (the physics engine's tree then skips it).</summary>
    public static bool Covers(Collider c) =>
        c is BoxCollider && c.StaticBody != null && !c.IsTrigger && !c.MovesItself && !c.MovedWhileStatic && c.Proxies.Count == 1 && c.Proxies[0] is OwnedBox;

    public void Rebuild(IEnumerable<Collider> statics)
    {
        _count = 0;
        foreach (var c in statics)
        {
            c.InRayIndex = false;
            if (!Covers(c)) continue;
            if (_count == _boxes.Length)
            {
                int n = _count * 2;
                Array.Resize(ref _boxes, n);
                Array.Resize(ref _sorted, n);
                Array.Resize(ref _colliders, n);
                Array.Resize(ref _sortedColliders, n);
                Array.Resize(ref _min, n);
                Array.Resize(ref _max, n);
                Array.Resize(ref _centers, n);
                Array.Resize(ref _items, n);
            }
            var body = c.StaticBody!;
            Vector3 center = body.Position;
            var q = Quaternion.Normalize(body.Orientation);
            var half = (Vector3)((OwnedBox)c.Proxies[0]).Size * 0.5f;
            var m = Matrix4x4.CreateFromQuaternion(q);
            // Row-vector matrix: its rows are the box axes in world space, which are also the rows of the inverse.
            var ax = new Vector3(m.M11, m.M12, m.M13);
            var ay = new Vector3(m.M21, m.M22, m.M23);
            var az = new Vector3(m.M31, m.M32, m.M33);
            var extent = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
            _boxes[_count] = new Box { Center = center, Half = half, R0 = ax, R1 = ay, R2 = az };
            _colliders[_count] = c;
            _centers[_count] = center;
            _min[_count] = center - extent;
            _max[_count] = center + extent;
            _items[_count] = _count;
            c.InRayIndex = true;
            _count++;
        }
        if (_nodes.Length < Math.Max(2, 2 * _count)) _nodes = new Node[Math.Max(2, 2 * _count)];
        _nodeCount = 0;
        if (_count > 0) Build(0, _count);
        // Boxes in tree order, so a leaf reads one short run.
        for (int i = 0; i < _count; i++)
        {
            _sorted[i] = _boxes[_items[i]];
            _sortedColliders[i] = _colliders[_items[i]];
        }
        Array.Clear(_colliders, 0, _count);
    }

    private int Build(int first, int count)
    {
        int index = _nodeCount++;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            min = Vector3.Min(min, _min[_items[i]]);
            max = Vector3.Max(max, _max[_items[i]]);
        }
        if (count <= LeafSize)
        {
            _nodes[index] = new Node { Min = min, Max = max, First = first, Count = count };
            return index;
        }
        // Split at the median along the longest side.
        var size = max - min;
        int axis = size.X >= size.Y ? (size.X >= size.Z ? 0 : 2) : (size.Y >= size.Z ? 1 : 2);
        Array.Sort(_items, first, count, Comparer<int>.Create(_byAxis[axis]));
        int half = count / 2;
        int left = Build(first, half);
        int right = Build(first + half, count - half);
        _nodes[index] = new Node { Min = min, Max = max, Left = left, Right = right };
        return index;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, float limit, out float near)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        near = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float far = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, limit));
        return near <= far;
    }

    /// <summary>
    /// The nearest box the ray enters within <paramref name="limit"/> that <paramref name="world"/> accepts for the query
    /// being run. A box the ray starts inside is not reported, as the physics engine's rays do not report it either.
    /// </summary>
    public bool Raycast(PhysicsWorld world, Vector3 origin, Vector3 direction, float limit, out Collider? hit, out float distance, out Vector3 normal)
    {
        hit = null;
        distance = limit;
        normal = default;
        if (_count == 0) return false;
        // Kept in locals (not the out parameters) so the walk stays in registers.
        float best = limit;
        int bestBox = -1;
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        var nodes = _nodes;
        var stack = _stack;
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[stack[--sp]];
            if (!Slab(origin, inverse, node.Min, node.Max, best, out _)) continue;
            if (node.Count > 0)
            {
                for (int i = node.First, end = node.First + node.Count; i < end; i++)
                {
                    float t = Enter(in _sorted[i], origin, direction);
                    if (t > 0f && t < best && world.Accepts(_sortedColliders[i]))
                    {
                        best = t;
                        bestBox = i;
                    }
                }
                continue;
            }
            ref readonly var l = ref nodes[node.Left];
            ref readonly var r = ref nodes[node.Right];
            bool hl = Slab(origin, inverse, l.Min, l.Max, best, out float tl);
            bool hr = Slab(origin, inverse, r.Min, r.Max, best, out float tr);
            // Nearest child on top of the stack, so its hit can cut the other short.
            if (hl && hr)
            {
                if (tl <= tr) { stack[sp++] = node.Right; stack[sp++] = node.Left; }
                else { stack[sp++] = node.Left; stack[sp++] = node.Right; }
            }
            else if (hl) stack[sp++] = node.Left;
            else if (hr) stack[sp++] = node.Right;
        }
        if (bestBox < 0) return false;
        hit = _sortedColliders[bestBox];
        distance = best;
        normal = EntryNormal(in _sorted[bestBox], origin, direction);
        return true;
    }

    // Distance at which the ray enters the box, or -1 when it misses it or starts inside it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Enter(in Box b, Vector3 origin, Vector3 direction)
    {
        var rel = origin - b.Center;
        var o = new Vector3(Vector3.Dot(rel, b.R0), Vector3.Dot(rel, b.R1), Vector3.Dot(rel, b.R2));
        var d = new Vector3(Vector3.Dot(direction, b.R0), Vector3.Dot(direction, b.R1), Vector3.Dot(direction, b.R2));
        var inverse = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var t1 = (-b.Half - o) * inverse;
        var t2 = (b.Half - o) * inverse;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float near = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
        float far = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
        return near > 0f && near <= far ? near : -1f;
    }

    // The face the ray entered through: the axis whose slab it entered last, facing back along the ray.
    private static Vector3 EntryNormal(in Box b, Vector3 origin, Vector3 direction)
    {
        var rel = origin - b.Center;
        var o = new Vector3(Vector3.Dot(rel, b.R0), Vector3.Dot(rel, b.R1), Vector3.Dot(rel, b.R2));
        var d = new Vector3(Vector3.Dot(direction, b.R0), Vector3.Dot(direction, b.R1), Vector3.Dot(direction, b.R2));
        var inverse = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var lo = Vector3.Min((-b.Half - o) * inverse, (b.Half - o) * inverse);
        return lo.X >= lo.Y && lo.X >= lo.Z ? b.R0 * -MathF.Sign(d.X)
            : lo.Y >= lo.Z ? b.R1 * -MathF.Sign(d.Y)
            : b.R2 * -MathF.Sign(d.Z);
    }
}
