using System.Numerics;

namespace Squadfire.Engine;

/// <summary>Sizes and limits a navigation grid is built for.</summary>
public sealed record NavBuildSettings
{
    /// <summary>Agent radius: obstacles are grown by it, so an agent's centre may stand on every walkable cell.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Head room an agent needs above the floor.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Steepest walkable floor, in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Highest step between neighbouring cells an agent climbs.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Cell edge in metres, 0.1 to 2.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Layers whose static colliders make the floors and obstacles.</summary>
    public int LayerMask { get; init; } = Engine.LayerMask.Everything;

    /// <summary>Area to cover; by default the bounds of every static collider.</summary>
    public Bounds? Area { get; init; }

    /// <summary>
    /// Weight on the A* distance estimate: 1 finds shortest grid paths; above 1 searches far fewer cells for paths at most
    /// that factor longer (in practice a few per cent, and the corner straightening takes most of it back).
    /// </summary>
    public float SearchGreed { get; init; } = 1.5f;
}

/// <summary>
/// A walkable grid of our own over a scene's static colliders: each column of cells may hold several floors (storeys,
/// ramps within the slope limit), obstacles are grown by the agent radius, and paths come from A* with straightened
/// corners. Built once from the physics world; queries run on the main thread.
/// </summary>
public sealed class NavGrid
{
    private const int MaxFloorsPerColumn = 8;
    private static readonly int[] Dx = { 1, 0, -1, 0, 1, -1, -1, 1 };
    private static readonly int[] Dz = { 0, 1, 0, -1, 1, 1, -1, -1 };

    private readonly int _w, _d;
    private readonly float _cell;
    private readonly Vector3 _origin;
    private readonly int[] _colStart;
    private readonly float[] _y;
    private readonly int[] _links;
    private readonly int[] _component;
    private readonly int[] _nodeColumn;
    private readonly float _maxClimb;

    // A* scratch, reused between queries.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int _search;
    private readonly NodeHeap _open = new();
    private readonly List<int> _nodePath = new();
    private readonly List<Vector3> _points = new();

    /// <summary>Agent size, slope and step limits the grid was built for.</summary>
    public NavBuildSettings Settings { get; }

    /// <summary>Number of walkable cells.</summary>
    public int NodeCount => _y.Length;

    /// <summary>Area covered by the grid.</summary>
    public Bounds Area { get; }

    /// <summary>Width of a grid cell in metres.</summary>
    public float CellSize => _cell;

    private NavGrid(NavBuildSettings s, Bounds area, int w, int d, float cell, int[] colStart, float[] y)
    {
        Settings = s;
        Area = area;
        _w = w;
        _d = d;
        _cell = cell;
        _origin = area.Min;
        _colStart = colStart;
        _y = y;
        _maxClimb = MathF.Max(s.StepHeight, cell * MathF.Tan(Math.Clamp(s.MaxSlope, 0f, 80f) * Mathf.Deg2Rad) * 1.05f) + 1e-3f;
        _nodeColumn = new int[y.Length];
        for (int col = 0; col < w * d; col++)
            for (int n = colStart[col]; n < colStart[col + 1]; n++) _nodeColumn[n] = col;
        _links = new int[y.Length * 8];
        _component = new int[y.Length];
        BuildLinks();
        BuildComponents();
    }

    /// <summary>Builds a grid from the static, solid colliders of a physics world.</summary>
    public static NavGrid Build(PhysicsWorld world, NavBuildSettings? settings = null)
    {
        var s = settings ?? new NavBuildSettings();
        float cell = Math.Clamp(s.CellSize, 0.1f, 2f);
        float radius = MathF.Max(0.01f, s.AgentRadius);
        float height = MathF.Max(s.AgentHeight, 2f * radius);
        float cosSlope = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 89f) * Mathf.Deg2Rad);

        world.SyncTransforms();
        var area = s.Area ?? world.StaticBounds(s.LayerMask);
        int w = Math.Max(1, (int)MathF.Ceiling(area.Size.X / cell));
        int d = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / cell));
        var colStart = new int[w * d + 1];
        var ys = new List<float>(w * d);
        float top = area.Max.Y + 0.5f;
        float depth = area.Size.Y + 1f;
        var floors = new List<float>(MaxFloorsPerColumn);

        world.StaticOnlyQueries = true;
        try
        {
            for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                colStart[z * w + x] = ys.Count;
                float px = area.Min.X + (x + 0.5f) * cell, pz = area.Min.Z + (z + 0.5f) * cell;
                floors.Clear();
                var origin = new Vector3(px, top, pz);
                float left = depth;
                for (int k = 0; k < MaxFloorsPerColumn * 2 && left > 0f; k++)
                {
                    if (!world.Raycast(origin, -Vector3.UnitY, out var hit, left, s.LayerMask, QueryTriggerInteraction.Ignore)) break;
                    if (hit.Normal.Y >= cosSlope) floors.Add(hit.Point.Y);
                    // Continue just below the surface; a ray starting inside a collider does not report it.
                    float next = hit.Point.Y - 0.01f;
                    left -= origin.Y - next;
                    origin.Y = next;
                    if (floors.Count >= MaxFloorsPerColumn) break;
                }
                // Floors are found top down; keep them bottom up so a column reads like a stack.
                for (int k = floors.Count - 1; k >= 0; k--)
                {
                    float fy = floors[k];
                    // Another floor less than a body above (paving laid on the ground, the foot of a ramp) leaves no
                    // head room; the capsule below starts above step height and would not see it.
                    if (k > 0 && floors[k - 1] - fy < height) continue;
                    float lowest = fy + s.StepHeight + radius;
                    float highest = MathF.Max(lowest, fy + height - radius);
                    if (world.CheckCapsule(new Vector3(px, lowest, pz), new Vector3(px, highest, pz), radius, s.LayerMask, QueryTriggerInteraction.Ignore)) continue;
                    ys.Add(fy);
                }
            }
        }
        finally
        {
            world.StaticOnlyQueries = false;
        }
        colStart[w * d] = ys.Count;
        return new NavGrid(s, area, w, d, cell, colStart, ys.ToArray());
    }

    // ---- structure ----

    private int Column(int node) => _nodeColumn[node];

    private Vector3 NodePosition(int node)
    {
        int col = Column(node);
        return new Vector3(_origin.X + (col % _w + 0.5f) * _cell, _y[node], _origin.Z + (col / _w + 0.5f) * _cell);
    }

    private int NodeIn(int col, float y)
    {
        int best = -1;
        float bestDy = float.MaxValue;
        for (int n = _colStart[col]; n < _colStart[col + 1]; n++)
        {
            float dy = MathF.Abs(_y[n] - y);
            if (dy < bestDy) { bestDy = dy; best = n; }
        }
        return bestDy <= _maxClimb ? best : -1;
    }

    private void BuildLinks()
    {
        Array.Fill(_links, -1);
        for (int z = 0; z < _d; z++)
        for (int x = 0; x < _w; x++)
        {
            int col = z * _w + x;
            for (int n = _colStart[col]; n < _colStart[col + 1]; n++)
            {
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + Dx[k], nz = z + Dz[k];
                    if (nx < 0 || nz < 0 || nx >= _w || nz >= _d) continue;
                    _links[n * 8 + k] = NodeIn(nz * _w + nx, _y[n]);
                }
                for (int k = 4; k < 8; k++)
                {
                    int nx = x + Dx[k], nz = z + Dz[k];
                    if (nx < 0 || nz < 0 || nx >= _w || nz >= _d) continue;
                    // No corner cutting: both side cells must be walkable at this height too.
                    int a = k - 4, b = (k - 3) % 4;
                    if (_links[n * 8 + a] < 0 || _links[n * 8 + b] < 0) continue;
                    _links[n * 8 + k] = NodeIn(nz * _w + nx, _y[n]);
                }
            }
        }
    }

    private void BuildComponents()
    {
        Array.Fill(_component, -1);
        var stack = new Stack<int>();
        int id = 0;
        for (int start = 0; start < _y.Length; start++)
        {
            if (_component[start] >= 0) continue;
            _component[start] = id;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                for (int k = 0; k < 8; k++)
                {
                    int m = _links[n * 8 + k];
                    if (m >= 0 && _component[m] < 0) { _component[m] = id; stack.Push(m); }
                }
            }
            id++;
        }
    }

    // ---- sampling ----

    private bool ColumnOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - _origin.X) / _cell);
        z = (int)MathF.Floor((p.Z - _origin.Z) / _cell);
        return x >= 0 && z >= 0 && x < _w && z < _d;
    }

    /// <summary>The walkable cell nearest to a point within <paramref name="maxDistance"/>, or -1.</summary>
    internal int NearestNode(Vector3 p, float maxDistance, int component = -1)
    {
        int cx = (int)MathF.Floor((p.X - _origin.X) / _cell);
        int cz = (int)MathF.Floor((p.Z - _origin.Z) / _cell);
        int ring = (int)MathF.Ceiling(maxDistance / _cell) + 1;
        int best = -1;
        float bestD = maxDistance * maxDistance;
        for (int r = 0; r <= ring; r++)
        {
            // Once a hit is found, rings further out than its distance cannot do better.
            if (best >= 0 && (r - 1) * _cell > MathF.Sqrt(bestD)) break;
            for (int z = cz - r; z <= cz + r; z++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r) continue;
                if (x < 0 || z < 0 || x >= _w || z >= _d) continue;
                int col = z * _w + x;
                for (int n = _colStart[col]; n < _colStart[col + 1]; n++)
                {
                    if (component >= 0 && _component[n] != component) continue;
                    var q = ClosestPointInCell(n, col, p);
                    float dd = Vector3.DistanceSquared(q, p);
                    if (dd <= bestD) { bestD = dd; best = n; }
                }
            }
        }
        return best;
    }

    private Vector3 ClosestPointInCell(int node, int col, Vector3 p)
    {
        float x0 = _origin.X + (col % _w) * _cell, z0 = _origin.Z + (col / _w) * _cell;
        return new Vector3(Math.Clamp(p.X, x0, x0 + _cell), _y[node], Math.Clamp(p.Z, z0, z0 + _cell));
    }

    /// <summary>The surface point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        hit = default;
        int n = NearestNode(point, maxDistance);
        if (n < 0) return false;
        var q = SurfacePoint(n, point);
        hit = new NavHit { Position = q, Distance = Vector3.Distance(q, point), Hit = true };
        return true;
    }

    /// <summary>True when <paramref name="point"/> is within <paramref name="tolerance"/> of the surface.</summary>
    public bool IsOnSurface(Vector3 point, float tolerance = 0.5f) => NearestNode(point, tolerance) >= 0;

    /// <summary>The point of a cell under <paramref name="p"/>, with the floor height interpolated over ramps.</summary>
    internal Vector3 SurfacePoint(int node, Vector3 p)
    {
        int col = Column(node);
        var q = ClosestPointInCell(node, col, p);
        q.Y = HeightAt(node, q);
        return q;
    }

    private float HeightAt(int node, Vector3 p)
    {
        var c = NodePosition(node);
        float y = _y[node];
        float fx = (p.X - c.X) / _cell, fz = (p.Z - c.Z) / _cell;
        int nx = _links[node * 8 + (fx >= 0 ? 0 : 2)];
        int nz = _links[node * 8 + (fz >= 0 ? 1 : 3)];
        if (nx >= 0) y += (_y[nx] - _y[node]) * MathF.Abs(fx);
        if (nz >= 0) y += (_y[nz] - _y[node]) * MathF.Abs(fz);
        return y;
    }

    // ---- moving over the surface ----

    /// <summary>
    /// Walks from <paramref name="from"/> (on cell <paramref name="node"/>) toward <paramref name="to"/> in small steps
    /// and stops at the last walkable point; returns the reached point and its cell. Used by agents every frame.
    /// </summary>
    internal Vector3 MoveAlong(ref int node, Vector3 from, Vector3 to, out bool blocked)
    {
        blocked = false;
        var delta = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float len = delta.Length();
        if (len < 1e-6f) return SurfacePoint(node, from);
        float step = _cell * 0.25f;
        int steps = Math.Max(1, (int)MathF.Ceiling(len / step));
        var cur = from;
        int curNode = node;
        for (int i = 1; i <= steps; i++)
        {
            var p = from + delta * ((float)i / steps);
            int next = Follow(curNode, p);
            if (next < 0) { blocked = true; break; }
            curNode = next;
            cur = p;
        }
        node = curNode;
        return SurfacePoint(curNode, cur);
    }

    /// <summary>The cell under <paramref name="p"/> reachable from <paramref name="node"/> in one link, or -1.</summary>
    private int Follow(int node, Vector3 p)
    {
        if (!ColumnOf(p, out int x, out int z)) return -1;
        int col = Column(node);
        int cx = col % _w, cz = col / _w;
        int dx = x - cx, dz = z - cz;
        if (dx == 0 && dz == 0) return node;
        if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1) return -1;
        for (int k = 0; k < 8; k++)
            if (Dx[k] == dx && Dz[k] == dz) return _links[node * 8 + k];
        return -1;
    }

    /// <summary>Traces a straight line over the surface; true (with the point reached) when it leaves the walkable area.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit)
    {
        hit = default;
        int node = NearestNode(from, MathF.Max(Settings.AgentHeight, _cell * 2f));
        if (node < 0)
        {
            hit = new NavHit { Position = from, Distance = 0f, Hit = true };
            return true;
        }
        var start = SurfacePoint(node, from);
        var end = MoveAlong(ref node, start, to, out bool blocked);
        hit = new NavHit { Position = end, Distance = new Vector2(end.X - start.X, end.Z - start.Z).Length(), Hit = blocked };
        return blocked;
    }

    private bool Visible(int node, Vector3 from, Vector3 to)
    {
        MoveAlong(ref node, from, to, out bool blocked);
        return !blocked;
    }

    // ---- paths ----

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/>. An unreachable destination gives a
    /// <see cref="PathStatus.Partial"/> path to the reachable point nearest to it; returns false only when the start
    /// is off the surface.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        int start = NearestNode(from, MathF.Max(Settings.AgentHeight, _cell * 2f));
        if (start < 0) return false;
        int comp = _component[start];
        var startPoint = SurfacePoint(start, from);

        var status = PathStatus.Complete;
        int goal = NearestNode(to, MathF.Max(Settings.AgentHeight, _cell * 2f));
        if (goal < 0 || _component[goal] != comp)
        {
            status = PathStatus.Partial;
            goal = NearestInComponent(to, comp);
        }
        var endPoint = status == PathStatus.Complete ? SurfacePoint(goal, to) : NodePosition(goal);

        if (!Search(start, goal)) return false;
        _points.Clear();
        _points.Add(startPoint);
        for (int i = 1; i < _nodePath.Count - 1; i++) _points.Add(NodePosition(_nodePath[i]));
        _points.Add(endPoint);
        StringPull(path.CornerList);
        path.Status = status;
        return true;
    }

    private int NearestInComponent(Vector3 p, int comp)
    {
        // Scan the start's region for the cell nearest to the destination (regions are small next to a path query).
        int best = -1;
        float bestD = float.MaxValue;
        for (int col = 0; col < _w * _d; col++)
        {
            for (int n = _colStart[col]; n < _colStart[col + 1]; n++)
            {
                if (_component[n] != comp) continue;
                float dd = Vector3.DistanceSquared(ClosestPointInCell(n, col, p), p);
                if (dd < bestD) { bestD = dd; best = n; }
            }
        }
        return best;
    }

    private bool Search(int start, int goal)
    {
        _nodePath.Clear();
        if (_g.Length < _y.Length)
        {
            _g = new float[_y.Length];
            _parent = new int[_y.Length];
            _stamp = new int[_y.Length];
            _closed = new bool[_y.Length];
        }
        if (++_search == int.MaxValue) { Array.Clear(_stamp); _search = 1; }
        var goalPos = NodePosition(goal);
        float greed = Math.Max(1f, Settings.SearchGreed);
        _open.Clear();
        Touch(start, 0f, -1);
        _open.Push(start, Heuristic(NodePosition(start), goalPos));
        float diag = _cell * MathF.Sqrt(2f);
        while (_open.Count > 0)
        {
            int n = _open.Pop();
            if (_closed[n]) continue;
            _closed[n] = true;
            if (n == goal)
            {
                for (int c = goal; c >= 0; c = _parent[c]) _nodePath.Add(c);
                _nodePath.Reverse();
                return true;
            }
            var np = NodePosition(n);
            for (int k = 0; k < 8; k++)
            {
                int m = _links[n * 8 + k];
                if (m < 0) continue;
                bool seen = _stamp[m] == _search;
                if (seen && _closed[m]) continue;
                float cost = _g[n] + (k < 4 ? _cell : diag) + MathF.Abs(_y[m] - _y[n]);
                if (seen && cost >= _g[m]) continue;
                Touch(m, cost, n);
                var mp = new Vector3(np.X + Dx[k] * _cell, _y[m], np.Z + Dz[k] * _cell);
                _open.Push(m, cost + greed * Heuristic(mp, goalPos));
            }
        }
        return false;
    }

    private void Touch(int n, float g, int parent)
    {
        if (_stamp[n] != _search) { _stamp[n] = _search; _closed[n] = false; }
        _g[n] = g;
        _parent[n] = parent;
    }

    private static float Heuristic(Vector3 a, Vector3 b)
    {
        float dx = MathF.Abs(a.X - b.X), dz = MathF.Abs(a.Z - b.Z);
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    /// <summary>Drops every corner that a straight walkable line can skip, so agents walk straight where they can.</summary>
    private void StringPull(List<Vector3> corners)
    {
        corners.Clear();
        if (_points.Count == 0) return;
        corners.Add(_points[0]);
        int last = _points.Count - 1;
        int i = 0;
        while (i < last)
        {
            // Reach as far ahead as a straight line allows: double the look-ahead while it is visible, then halve back.
            int seen = i + 1, step = 1;
            while (seen + step <= last && Visible(_nodePath[i], _points[i], _points[seen + step])) { seen += step; step *= 2; }
            for (step /= 2; step >= 1; step /= 2)
                if (seen + step <= last && Visible(_nodePath[i], _points[i], _points[seen + step])) seen += step;
            corners.Add(_points[seen]);
            i = seen;
        }
    }

    /// <summary>The cell of a point reached by an agent, for following it from frame to frame.</summary>
    internal int Locate(Vector3 p, float maxDistance) => NearestNode(p, maxDistance);

    internal int ComponentOf(int node) => node >= 0 ? _component[node] : -1;

    /// <summary>A small binary min-heap of (node, priority).</summary>
    private sealed class NodeHeap
    {
        private (int node, float f)[] _items = new (int, float)[256];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int node, float f)
        {
            if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
            int i = Count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (_items[parent].f <= f) break;
                _items[i] = _items[parent];
                i = parent;
            }
            _items[i] = (node, f);
        }

        public int Pop()
        {
            int top = _items[0].node;
            var last = _items[--Count];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= Count) break;
                int r = l + 1;
                int c = r < Count && _items[r].f < _items[l].f ? r : l;
                if (_items[c].f >= last.f) break;
                _items[i] = _items[c];
                i = c;
            }
            if (Count > 0) _items[i] = last;
            return top;
        }
    }
}
