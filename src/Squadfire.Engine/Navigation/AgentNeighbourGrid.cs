using System.Numerics;

namespace Squadfire.Engine;

/// <summary>One agent as the neighbour grid saw it at the start of the frame.</summary>
internal struct NeighbourEntry
{
    public NavAgent Agent;
    public Vector3 Position;
    public Vector3 Velocity;
    public float Radius;
    public float Height;
}

/// <summary>What a neighbour query calls for each agent near enough.</summary>
internal interface INeighbourVisitor
{
    void Visit(in NeighbourEntry other);
}

/// <summary>
/// The enabled, avoiding agents bucketed by square cells over the ground plane, with their place, velocity and body at
/// the start of the frame, so an agent looks only at agents in the cells around it instead of at every agent. Built once
/// a frame on the first query (again only if agents come or go during the frame); every agent of the frame then steers
/// from the same picture of the others, whatever order they update in. The entries of a cell lie side by side, so a
/// query reads a few short runs of one array.
/// </summary>
internal sealed class AgentNeighbourGrid
{
    // Cells are keyed by the pair of cell numbers (its hash mixes both; a long packing them would hash as x ^ z).
    private readonly Dictionary<(int X, int Z), int> _cellIndex = new();
    private int[] _cellStart = new int[64];
    private int[] _cellCount = new int[64];
    private int[] _cellFill = new int[64];
    private int[] _agentCell = new int[64];
    private NeighbourEntry[] _entries = new NeighbourEntry[64];
    private int _builtFrame = -1;
    private int _builtFrom = -1;
    private float _cell = 4f;

    /// <summary>The largest body radius and speed among the agents at the last build.</summary>
    public float MaxRadius { get; private set; }
    public float MaxSpeed { get; private set; }

    public void EnsureBuilt(List<NavAgent> agents, int frame)
    {
        if (_builtFrame == frame && _builtFrom == agents.Count) return;
        _builtFrame = frame;
        _builtFrom = agents.Count;
        if (_entries.Length < agents.Count)
        {
            int n = Math.Max(agents.Count, _entries.Length * 2);
            _entries = new NeighbourEntry[n];
            _agentCell = new int[n];
        }
        float radius = 0f, speed = 0f;
        foreach (var a in agents)
        {
            if (!a.AvoidOthers) continue;
            radius = MathF.Max(radius, a.Radius);
            speed = MathF.Max(speed, a.Velocity.Length());
        }
        MaxRadius = radius;
        MaxSpeed = speed;
        // Cells about half a typical reach: a query looks at about 5 x 5 of them, a tighter square than 3 x 3 larger ones.
        _cell = MathF.Max(1f, radius + MathF.Max(1f, speed) * NavAgent.AvoidLookAhead);

        // Count the agents of each cell, give each cell a run of the entry array, then fill the runs.
        _cellIndex.Clear();
        int cells = 0, count = 0;
        foreach (var a in agents)
        {
            if (!a.AvoidOthers) continue;
            var p = a.AgentPosition;
            var key = (Cell(p.X), Cell(p.Z));
            if (!_cellIndex.TryGetValue(key, out int ci))
            {
                ci = cells++;
                _cellIndex[key] = ci;
                if (ci >= _cellCount.Length) GrowCells();
                _cellCount[ci] = 0;
            }
            _cellCount[ci]++;
            _agentCell[count++] = ci;
        }
        for (int ci = 0, start = 0; ci < cells; ci++)
        {
            _cellStart[ci] = start;
            _cellFill[ci] = start;
            start += _cellCount[ci];
        }
        int k = 0;
        foreach (var a in agents)
        {
            if (!a.AvoidOthers) continue;
            int at = _cellFill[_agentCell[k++]]++;
            _entries[at] = new NeighbourEntry { Agent = a, Position = a.AgentPosition, Velocity = a.Velocity, Radius = a.Radius, Height = a.Height };
        }
    }

    private void GrowCells()
    {
        int n = _cellCount.Length * 2;
        Array.Resize(ref _cellCount, n);
        Array.Resize(ref _cellStart, n);
        Array.Resize(ref _cellFill, n);
    }

    /// <summary>Visits every bucketed agent within <paramref name="reach"/> of a point on the ground plane, cell by cell.</summary>
    public void ForEachNear<TVisitor>(Vector3 at, float reach, ref TVisitor visitor) where TVisitor : struct, INeighbourVisitor
    {
        float r2 = reach * reach;
        int x0 = Cell(at.X - reach), x1 = Cell(at.X + reach), z0 = Cell(at.Z - reach), z1 = Cell(at.Z + reach);
        var entries = _entries;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cellIndex.TryGetValue((x, z), out int ci)) continue;
                for (int i = _cellStart[ci], end = i + _cellCount[ci]; i < end; i++)
                {
                    ref readonly var e = ref entries[i];
                    float dx = e.Position.X - at.X, dz = e.Position.Z - at.Z;
                    if (dx * dx + dz * dz <= r2) visitor.Visit(in e);
                }
            }
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cell);
}
