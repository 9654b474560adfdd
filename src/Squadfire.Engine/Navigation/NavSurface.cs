using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// The navigation surface of a scene: a <see cref="NavGrid"/> built from the scene's static colliders the first time
/// an agent or a query needs it (after every Awake and OnEnable of the scene), or when <see cref="Build"/> is called.
/// </summary>
public sealed class NavSurface : Behaviour
{
    private NavGrid? _grid;

    /// <summary>Agent radius; obstacles are grown by it.</summary>
    public float AgentRadius = 0.5f;
    /// <summary>Head room an agent needs above the floor.</summary>
    public float AgentHeight = 2f;
    /// <summary>Steepest walkable floor, in degrees.</summary>
    public float MaxSlope = 45f;
    /// <summary>Highest step between neighbouring cells an agent climbs.</summary>
    public float StepHeight = 0.4f;
    /// <summary>Cell edge in metres; smaller is finer and slower to build.</summary>
    public float CellSize = 0.5f;

    /// <summary>Layers whose static colliders are floors and obstacles.</summary>
    public int LayerMask = global::Squadfire.Engine.LayerMask.Everything;

    /// <summary>Area to cover; null covers every static collider.</summary>
    public Bounds? Area;

    /// <summary>The built grid (building it now if needed).</summary>
    public NavGrid Grid => _grid ??= Build();

    /// <summary>True once the grid has been built.</summary>
    public bool IsBuilt => _grid != null;

    /// <summary>Builds (or rebuilds) the grid from the colliders as they are now.</summary>
    public NavGrid Build()
    {
        var settings = new NavBuildSettings
        {
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
            MaxSlope = MaxSlope,
            StepHeight = StepHeight,
            CellSize = CellSize,
            LayerMask = LayerMask,
            Area = Area,
        };
        _grid = NavGrid.Build(PhysicsWorld.Of(Engine), settings);
        Log.Debug($"Navigation surface '{Name}' built: {_grid.NodeCount} walkable cells of {_grid.CellSize} m");
        return _grid;
    }

    /// <summary>Builds the grid before the scene's first Update, once every collider of the scene has registered.</summary>
    protected internal override void Start() => _grid ??= Build();

    /// <summary>Registers as a surface agents can use.</summary>
    protected internal override void OnEnable() => Engine.RequireSystem<NavigationSystem>().Surfaces.Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<NavigationSystem>()?.Surfaces.Remove(this);

    /// <summary>Fills a path between two points, building the grid first if needed.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path) => Grid.CalculatePath(from, to, path);
    /// <summary>The surface point nearest to a point within a distance.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit) => Grid.SamplePosition(point, maxDistance, out hit);
    /// <summary>Traces a straight line over the surface; true (with the point reached) when it leaves the walkable area.</summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavHit hit) => Grid.Raycast(from, to, out hit);
    /// <summary>True when a point is within a tolerance of the surface.</summary>
    public bool IsOnSurface(Vector3 point, float tolerance = 0.5f) => Grid.IsOnSurface(point, tolerance);
}

/// <summary>Keeps the navigation surfaces and agents of an engine; agents use it to find their surface and each other.</summary>
public sealed class NavigationSystem : EngineSystem
{
    internal readonly List<NavSurface> Surfaces = new();
    internal readonly List<NavAgent> Agents = new();

    /// <summary>The surface agents use when none is set on them: the first enabled one.</summary>
    public NavSurface? DefaultSurface => Surfaces.Count > 0 ? Surfaces[0] : null;

    /// <summary>Agents currently enabled.</summary>
    public IReadOnlyList<NavAgent> ActiveAgents => Agents;

    private readonly AgentNeighbourGrid _neighbours = new();

    /// <summary>The agents by place for avoidance, bucketed once per frame.</summary>
    internal AgentNeighbourGrid NeighboursFor(int frame)
    {
        _neighbours.EnsureBuilt(Agents, frame);
        return _neighbours;
    }
}
