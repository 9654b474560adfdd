using System.Numerics;

namespace Squadfire.Engine;

/// <summary>
/// Walks its object over the navigation surface to a destination: plans a path, steers along its corners with
/// speed, acceleration and turning limits, keeps clear of other agents' bodies and never leaves the walkable area.
/// It moves in its Update; a disabled agent does not move its object.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly NavPath _path = new();
    private int _corner;
    private int _node = -1;
    private NavGrid? _grid;
    private Vector3 _velocity;
    private Vector3 _destination;
    private bool _hasPath;
    private bool _warnedOffSurface;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed = 3.5f;

    /// <summary>Speed change per second.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent stops when this close to the end of its path (the path is kept).</summary>
    public float StoppingDistance;

    /// <summary>Slow down before the end of the path instead of overshooting.</summary>
    public bool AutoBraking = true;

    /// <summary>Radius of the agent's body, for keeping clear of other agents.</summary>
    public float Radius = 0.5f;

    /// <summary>Height of the agent's body.</summary>
    public float Height = 2f;

    /// <summary>Height of the object's origin above the surface.</summary>
    public float BaseOffset;

    /// <summary>Turn the object toward its direction of travel.</summary>
    public bool UpdateRotation = true;

    /// <summary>Move the object's transform; when false the agent only plans.</summary>
    public bool UpdatePosition = true;

    /// <summary>Keep clear of other agents.</summary>
    public bool AvoidOthers = true;

    /// <summary>The surface to walk; the engine's first surface when null.</summary>
    public NavSurface? Surface;

    /// <summary>Stops the agent on its path (it decelerates); clearing it resumes.</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// True while the agent holds a path it is following. It turns false when the agent reaches the end of the path
    /// (or after <see cref="ResetPath"/>); a partial path (see <see cref="PathStatus"/>) still counts as a path.
    /// </summary>
    public bool HasPath => _hasPath;

    /// <summary>Paths are planned at once, so a path is never pending.</summary>
    public bool PathPending => false;

    /// <summary>Status of the current or last path: partial when the destination cannot be reached.</summary>
    public PathStatus PathStatus => _path.Status;

    /// <summary>The corners of the current path.</summary>
    public IReadOnlyList<Vector3> PathCorners => _path.Corners;

    /// <summary>Distance left along the path to its end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _corner >= _path.Corners.Count) return 0f;
            var pos = AgentPosition;
            float sum = Flat(_path.Corners[_corner] - pos).Length();
            for (int i = _corner + 1; i < _path.Corners.Count; i++) sum += Vector3.Distance(_path.Corners[i - 1], _path.Corners[i]);
            return sum;
        }
    }

    /// <summary>The destination asked for last (the end of a partial path is nearer).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Current velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The point the agent is heading for now (the next corner), or its position without a path.</summary>
    public Vector3 SteeringTarget => _hasPath && _corner < _path.Corners.Count ? _path.Corners[_corner] : AgentPosition;

    /// <summary>True when the agent stands on a navigation surface.</summary>
    public bool IsOnNavMesh => EnsurePlaced();

    internal Vector3 AgentPosition => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    /// <summary>Plans a path to <paramref name="target"/>; false when the agent is off the surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!EnsurePlaced())
        {
            if (!_warnedOffSurface) Log.Warning($"NavAgent on '{GameEngine.PathOf(GameObject)}' is not on a navigation surface; it cannot go to {target}");
            _warnedOffSurface = true;
            _hasPath = false;
            return false;
        }
        if (!_grid!.CalculatePath(AgentPosition, target, _path))
        {
            _hasPath = false;
            return false;
        }
        _hasPath = _path.Corners.Count > 0;
        _corner = _path.Corners.Count > 1 ? 1 : 0;
        return true;
    }

    /// <summary>Plans a path without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path) => EnsurePlaced() && _grid!.CalculatePath(AgentPosition, target, path);

    /// <summary>Drops the path; the agent decelerates to a stop.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _path.CornerList.Clear();
    }

    /// <summary>Moves the agent to the surface point nearest to <paramref name="position"/> without walking; drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _velocity = Vector3.Zero;
        var grid = FindGrid();
        if (grid == null) return false;
        int node = grid.Locate(position, MathF.Max(Height, 1f));
        if (node < 0) return false;
        _grid = grid;
        _node = node;
        var p = grid.SurfacePoint(node, position);
        Transform.Position = p + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    /// <summary>Moves the agent by an offset over the surface (it stops at the edge), keeping its path.</summary>
    public void Move(Vector3 offset)
    {
        if (!EnsurePlaced()) return;
        var from = AgentPosition;
        var p = _grid!.MoveAlong(ref _node, from, from + offset, out _);
        Transform.Position = p + new Vector3(0f, BaseOffset, 0f);
    }

    protected internal override void OnEnable()
    {
        Engine.RequireSystem<NavigationSystem>().Agents.Add(this);
        _node = -1;
        _grid = null;
    }

    protected internal override void OnDisable()
    {
        Engine.GetSystem<NavigationSystem>()?.Agents.Remove(this);
        _velocity = Vector3.Zero;
    }

    private NavGrid? FindGrid()
    {
        var surface = Surface ?? Engine.GetSystem<NavigationSystem>()?.DefaultSurface;
        return surface?.Grid;
    }

    private bool EnsurePlaced()
    {
        if (_grid != null && _node >= 0) return true;
        var grid = FindGrid();
        if (grid == null) return false;
        int node = grid.Locate(AgentPosition, MathF.Max(Height * 0.5f, grid.CellSize * 1.5f));
        if (node < 0) return false;
        _grid = grid;
        _node = node;
        return true;
    }

    /// <summary>Steers along the path, keeps clear of other agents and moves the object over the surface.</summary>
    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || !EnsurePlaced()) return;
        var pos = AgentPosition;

        var desired = Vector3.Zero;
        if (_hasPath && !IsStopped)
        {
            // Skip corners already reached.
            float reach = MathF.Max(0.05f, Speed * dt);
            while (_corner < _path.Corners.Count - 1 && Flat(_path.Corners[_corner] - pos).Length() <= reach) _corner++;
            float remaining = RemainingDistance;
            bool atEnd = _corner >= _path.Corners.Count - 1 && Flat(_path.Corners[^1] - pos).Length() <= MathF.Max(0.02f, Speed * dt * 0.5f);
            if (atEnd)
            {
                _hasPath = false;
                _velocity = Vector3.Zero;
            }
            else if (StoppingDistance > 0f && remaining <= StoppingDistance)
            {
                desired = Vector3.Zero;
            }
            else
            {
                var to = Flat(_path.Corners[_corner] - pos);
                float len = to.Length();
                float speed = Speed;
                if (AutoBraking && Acceleration > 0f)
                {
                    float left = MathF.Max(0f, remaining - StoppingDistance);
                    speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * left) + 0.1f);
                }
                // Do not overshoot the last corner within one frame.
                if (_corner == _path.Corners.Count - 1) speed = MathF.Min(speed, len / dt);
                desired = len > 1e-6f ? to / len * speed : Vector3.Zero;
                if (AvoidOthers) desired = Avoid(pos, desired);
            }
        }

        _velocity = Acceleration > 0f ? VectorMath.MoveTowards(_velocity, desired, Acceleration * dt) : desired;
        var step = _velocity * dt;
        if (AvoidOthers) step += Separation(pos);
        if (!UpdatePosition || step.LengthSquared() < 1e-12f) return;

        var reached = _grid!.MoveAlong(ref _node, pos, pos + step, out bool blocked);
        if (blocked)
        {
            // Slide along the edge: try each axis on its own.
            var alongX = _grid.MoveAlong(ref _node, reached, reached + new Vector3(pos.X + step.X - reached.X, 0f, 0f), out _);
            reached = _grid.MoveAlong(ref _node, alongX, alongX + new Vector3(0f, 0f, pos.Z + step.Z - alongX.Z), out _);
        }
        Transform.Position = reached + new Vector3(0f, BaseOffset, 0f);

        var flat = Flat(_velocity);
        if (UpdateRotation && flat.LengthSquared() > 1e-4f)
        {
            var want = VectorMath.LookRotation(flat);
            Transform.Rotation = VectorMath.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
        }
    }

    /// <summary>Seconds ahead an agent looks for others it would walk into.</summary>
    internal const float AvoidLookAhead = 1.2f;

    /// <summary>Clearance kept between bodies when passing.</summary>
    private const float AvoidMargin = 0.15f;

    private struct AvoidVisitor : INeighbourVisitor
    {
        public NavAgent Self;
        public Vector3 Pos, Desired, Steer;
        public float Speed;

        public float Radius, Height;

        public void Visit(in NeighbourEntry other)
        {
            if (other.Agent == Self || MathF.Abs(Pos.Y - other.Position.Y) > MathF.Max(Height, other.Height)) return;
            var rel = Flat(other.Position - Pos);
            float min = Radius + other.Radius + AvoidMargin;
            var relVel = Flat(Desired - other.Velocity);
            float rv2 = relVel.LengthSquared();
            float far = min + MathF.Sqrt(rv2) * AvoidLookAhead;
            if (rv2 < 1e-6f || rel.LengthSquared() > far * far) return;
            float t = Vector3.Dot(rel, relVel) / rv2;
            if (t <= 0f || t > AvoidLookAhead) return;
            // Where the other will be, seen from this agent, when they are closest.
            var miss = rel - relVel * t;
            float missLen = miss.Length();
            if (missLen >= min) return;
            var away = missLen > 0.05f * min ? -miss / missLen : new Vector3(relVel.Z, 0f, -relVel.X) / MathF.Sqrt(rv2);
            float urgency = (1f - t / AvoidLookAhead) * (min - missLen) / min;
            Steer += away * (urgency * Speed * 2f);
        }
    }

    private struct SeparationVisitor : INeighbourVisitor
    {
        public NavAgent Self;
        public Vector3 Pos, Push;

        public float Radius, Height;

        public void Visit(in NeighbourEntry other)
        {
            if (other.Agent == Self) return;
            var d = Flat(Pos - other.Position);
            float min = Radius + other.Radius;
            float dist = d.Length();
            if (dist >= min || MathF.Abs(Pos.Y - other.Position.Y) > MathF.Max(Height, other.Height)) return;
            var dir = dist > 1e-4f ? d / dist : new Vector3(MathF.Cos(Self.Id * 2.4f), 0f, MathF.Sin(Self.Id * 2.4f));
            Push += dir * ((min - dist) * 0.5f);
        }
    }

    /// <summary>
    /// Bends the desired velocity away from agents it would come too close to within <see cref="AvoidLookAhead"/>, so
    /// they pass each other instead of meeting and shoving; head-on, each keeps to its right. Same speed, new direction.
    /// The others are seen where they were at the start of the frame (see <see cref="AgentNeighbourGrid"/>), and only
    /// those close enough to matter are looked at.
    /// </summary>
    private Vector3 Avoid(Vector3 pos, Vector3 desired)
    {
        var system = Engine.GetSystem<NavigationSystem>();
        float speed = desired.Length();
        if (system == null || speed < 1e-4f) return desired;
        var grid = system.NeighboursFor(Time.FrameCount);
        // Nobody further than this can come within the clearance inside the look-ahead.
        float reach = Radius + grid.MaxRadius + AvoidMargin + (speed + grid.MaxSpeed) * AvoidLookAhead;
        var visitor = new AvoidVisitor { Self = this, Pos = pos, Desired = desired, Speed = speed, Radius = Radius, Height = Height };
        grid.ForEachNear(pos, reach, ref visitor);
        if (visitor.Steer == Vector3.Zero) return desired;
        var bent = desired + visitor.Steer;
        float len = bent.Length();
        return len > 1e-4f ? bent / len * speed : desired;
    }

    /// <summary>How far to move this frame to stop overlapping other agents' bodies (each side takes half).</summary>
    private Vector3 Separation(Vector3 pos)
    {
        var system = Engine.GetSystem<NavigationSystem>();
        if (system == null) return Vector3.Zero;
        var grid = system.NeighboursFor(Time.FrameCount);
        var visitor = new SeparationVisitor { Self = this, Pos = pos, Radius = Radius, Height = Height };
        grid.ForEachNear(pos, Radius + grid.MaxRadius, ref visitor);
        return visitor.Push;
    }

    private static int _nextId;
    private readonly int Id = Interlocked.Increment(ref _nextId);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
