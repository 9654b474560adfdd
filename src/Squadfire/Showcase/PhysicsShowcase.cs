/*
 * Builds a small arena from code and then leaves it to three behaviours that run on their own each
 * frame. Build makes the floor, walls, pen, walker and agents through two helpers: Solid gives a
 * box a collider and a matching mesh, Visual gives a mesh alone. It also hands each behaviour what
 * it works on: CrateRain its drop volume, Pacer its two end points, AgentDirector its agents and
 * marker. CrateRain reuses a capped set of rigid bodies, Pacer steers the CharacterMover on its
 * own object, and AgentDirector only sets destinations, leaving the walking to the NavAgents.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Showcase;

/// <summary>
/// Physics and navigation showcase: crates rain into a pen and stack, a capsule walker paces over a step, and agents
/// walk around walls to wherever the floor is clicked (or to random points while nobody clicks).
/// </summary>
public static class PhysicsShowcase
{
    private static readonly Color FloorColour = new(0.55f, 0.57f, 0.55f);
    private static readonly Color WallColour = new(0.70f, 0.48f, 0.36f);

    /// <summary>Scene builder: the arena, its walls, the crate pen, the walker, the agents, a light and a camera.</summary>
    public static void Build(Scene scene)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("the showcase is built by a running engine");

        var sun = new GameObject(engine, "Sun");
        sun.Transform.Rotation = VectorMath.Euler(55f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var camera = new GameObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 24f, -22f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var wall = new Material("Wall") { Color = WallColour };
        // The floor is 1 thick and centred at -0.5, so its top lies at y = 0, the height at which
        // the walker and agents are placed.
        Solid(engine, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(36f, 1f, 36f), new Material("Floor") { Color = FloorColour });
        // An L of walls and a few pillars for the agents to walk round.
        Solid(engine, "Wall A", new Vector3(-3f, 1.25f, 2f), new Vector3(14f, 2.5f, 0.5f), wall);
        // Wall A runs from x = -10 to 4 at z = 2; this one runs from z = 2 to 11 at x = 4, so the
        // two meet in a closed corner.
        Solid(engine, "Wall B", new Vector3(4f, 1.25f, 6.5f), new Vector3(0.5f, 2.5f, 9f), wall);
        for (int i = 0; i < 4; i++)
            Solid(engine, $"Pillar {i}", new Vector3(-10f + i * 5f, 1.5f, -6f), new Vector3(1f, 3f, 1f), wall);

        // The crate pen in the far corner, fenced so agents keep out of it.
        var fence = new Material("Fence") { Color = new Color(0.35f, 0.38f, 0.45f) };
        Solid(engine, "Pen North", new Vector3(12f, 0.75f, 16f), new Vector3(10f, 1.5f, 0.4f), fence);
        Solid(engine, "Pen South", new Vector3(12f, 0.75f, 8f), new Vector3(10f, 1.5f, 0.4f), fence);
        // The 8.4 length spans z = 7.8 to 16.2, which covers the outer faces of both other fences
        // and leaves no gap at the corners.
        Solid(engine, "Pen West", new Vector3(7f, 0.75f, 12f), new Vector3(0.4f, 1.5f, 8.4f), fence);
        var rain = new GameObject(engine, "Crate Rain").AddComponent<CrateRain>();
        // Crates start between y = 8 and 10, well above the 1.5 high fence, and far enough inside
        // it to fall into the pen.
        rain.Area = new Bounds(new Vector3(12.5f, 9f, 12f), new Vector3(2.5f, 2f, 2.5f));

        // The walker's beat crosses a 0.25 m step.
        Solid(engine, "Step", new Vector3(-12f, 0.125f, -13f), new Vector3(4f, 0.25f, 4f), new Material("Step") { Color = new Color(0.5f, 0.6f, 0.7f) });
        var walkerGo = new GameObject(engine, "Walker");
        walkerGo.Transform.Position = new Vector3(-16f, 0f, -13f);
        var mover = walkerGo.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.8f;
        // Half the height, which puts the object's own position at the walker's feet; the model
        // below uses the same offset, so the two must change together.
        mover.Center = new Vector3(0f, 0.9f, 0f);
        Visual(engine, walkerGo.Transform, Mesh.Capsule(0.4f, 1.8f), new Material("Walker") { Color = new Color(0.95f, 0.75f, 0.2f) }, new Vector3(0f, 0.9f, 0f));
        var pacer = walkerGo.AddComponent<Pacer>();
        // The beat at z = -13 passes over the middle of the step, which covers x = -14 to -10.
        pacer.PointA = new Vector3(-16f, 0f, -13f);
        pacer.PointB = new Vector3(-8f, 0f, -13f);

        var surface = new GameObject(engine, "Navigation").AddComponent<NavSurface>();
        // Matches the Radius given to each agent below, so paths keep the clearance the agents
        // need.
        surface.AgentRadius = 0.45f;
        surface.Area = new Bounds(Vector3.Zero, new Vector3(36f, 6f, 36f));
        var director = new GameObject(engine, "Agent Director").AddComponent<AgentDirector>();
        var colours = new[] { new Color(0.2f, 0.7f, 0.95f), new Color(0.9f, 0.3f, 0.4f), new Color(0.45f, 0.85f, 0.35f), new Color(0.8f, 0.5f, 0.95f) };
        for (int i = 0; i < colours.Length; i++)
        {
            var go = new GameObject(engine, $"Agent {i}");
            go.Transform.Position = new Vector3(-6f + 3f * i, 0f, -2f);
            var agent = go.AddComponent<NavAgent>();
            agent.Radius = 0.45f;
            agent.Speed = 3.5f + 0.5f * i;
            agent.Acceleration = 12f;
            agent.AngularSpeed = 360f;
            Visual(engine, go.Transform, Mesh.Capsule(0.45f, 1.8f), new Material($"Agent {i}") { Color = colours[i] }, new Vector3(0f, 0.9f, 0f));
            Visual(engine, go.Transform, Mesh.Box(new Vector3(0.3f, 0.2f, 0.4f)), new Material("Visor") { Color = Color.Black }, new Vector3(0f, 1.45f, 0.35f));
            director.Agents.Add(agent);
        }
        // Has no parent, so the position is a world one: 10 below the floor keeps the marker out
        // of sight until the first click.
        director.Marker = Visual(engine, null, Mesh.Cylinder(0.3f, 0.05f), new Material("Marker") { Color = new Color(1f, 0.9f, 0.2f), Emission = new Color(0.5f, 0.45f, 0.1f) },
            new Vector3(0f, -10f, 0f));
    }

    /// <summary>
    /// Position is the centre of the box, not its base: something standing on the floor needs y at
    /// half its height.
    /// </summary>
    private static GameObject Solid(GameEngine engine, string name, Vector3 position, Vector3 size, Material material)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.Material = material;
        return go;
    }

    /// <summary>
    /// With a parent, the position is relative to it and the model moves along; with null it is a
    /// world position. No collider is added, so models do not affect physics.
    /// </summary>
    private static GameObject Visual(GameEngine engine, Transform? parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(engine, material.Name + " Model");
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>Drops a crate into the pen now and then; once there are enough, the oldest is lifted and dropped again.</summary>
    public sealed class CrateRain : Behaviour
    {
        public Bounds Area;
        /// <summary>
        /// Must be at least 1, because reuse indexes the list of crates already made.
        /// </summary>
        public int MaxCrates = 30;
        public float Interval = 0.5f;

        private readonly List<Rigidbody> _crates = new();
        /// <summary>
        /// Index of the crate dropped longest ago, used once the list is full.
        /// </summary>
        private int _next;
        private float _wait;

        protected internal override void Update()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0f) return;
            // Restarts from the full interval, so a long frame still drops one crate rather than
            // several to catch up.
            _wait = Interval;
            var at = new Vector3(Random.Range(Area.Min.X, Area.Max.X), Random.Range(Area.Min.Y, Area.Max.Y), Random.Range(Area.Min.Z, Area.Max.Z));
            var spin = VectorMath.Euler(Random.Range(0f, 30f), Random.Range(0f, 360f), 0f);
            if (_crates.Count < MaxCrates)
            {
                var go = new GameObject(Engine, $"Crate {_crates.Count}");
                go.Transform.SetPositionAndRotation(at, spin);
                float size = Random.Range(0.6f, 1.1f);
                go.AddComponent<BoxCollider>().Size = new Vector3(size);
                var rb = go.AddComponent<Rigidbody>();
                // Mass follows volume at 20 per cubic unit: a 0.6 crate weighs 4.32, a 1.1 crate
                // about 26.6.
                rb.Mass = size * size * size * 20f;
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = Mesh.Box(size);
                r.Material = new Material("Crate") { Color = new Color(Random.Range(0.55f, 0.8f), Random.Range(0.35f, 0.5f), 0.2f) };
                _crates.Add(rb);
                return;
            }
            var crate = _crates[_next];
            // Wraps round the list, so with 30 crates number 29 is followed by number 0 and the
            // order stays oldest first.
            _next = (_next + 1) % _crates.Count;
            crate.Transform.SetPositionAndRotation(at, spin);
            // Without clearing both velocities the crate would carry its earlier motion into the
            // new drop.
            crate.Velocity = Vector3.Zero;
            crate.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Walks a character mover back and forth between two points, with gravity.</summary>
    public sealed class Pacer : Behaviour
    {
        public Vector3 PointA;
        public Vector3 PointB;
        public float Speed = 2.5f;

        private CharacterMover _mover = null!;
        private bool _towardB = true;
        private float _fall;

        /// <summary>
        /// Needs a CharacterMover on the same object; Update uses it without a null check.
        /// </summary>
        protected internal override void Start() => _mover = GetComponent<CharacterMover>()!;

        protected internal override void Update()
        {
            var target = _towardB ? PointB : PointA;
            var to = target - Transform.Position;
            // Height is left out, so standing on the step does not affect arrival or tilt the
            // walking direction.
            to.Y = 0f;
            // The turn takes effect next frame; this one still walks toward the old point.
            if (to.Length() < 0.2f) _towardB = !_towardB;
            // Normalising a zero vector gives NaN, so a walker exactly on its point stands still
            // for the frame.
            var walk = to.Length() > 1e-4f ? Vector3.Normalize(to) * Speed : Vector3.Zero;
            // On the ground a steady -1 keeps pressing the walker down; in the air speed builds up
            // from there, reaching about -5.9 after half a second.
            _fall = _mover.IsGrounded ? -1f : _fall - 9.81f * Time.DeltaTime;
            _mover.Move(new Vector3(walk.X, _fall, walk.Z) * Time.DeltaTime);
            if (walk != Vector3.Zero) Transform.Rotation = VectorMath.LookRotation(walk);
        }
    }

    /// <summary>Sends the agents to a clicked point on the floor, or to random points while nobody clicks.</summary>
    public sealed class AgentDirector : Behaviour
    {
        public readonly List<NavAgent> Agents = new();
        public GameObject? Marker;
        public float IdleSeconds = 6f;

        /// <summary>
        /// Starts as if the last click were long ago, so the agents wander from the first frame.
        /// </summary>
        private float _sinceClick = float.MaxValue;

        protected internal override void Update()
        {
            _sinceClick += Time.DeltaTime;
            if (Input.GetMouseButtonDown(0) && Camera.Main(Engine) is { } cam)
            {
                var ray = cam.ScreenPointToRay(Input.MousePosition);
                // Whatever is hit within 200 units becomes the goal, not just the floor; a miss
                // leaves the marker and the idle timer alone.
                if (PhysicsWorld.Of(Engine).Raycast(ray, out var hit, 200f))
                {
                    _sinceClick = 0f;
                    if (Marker != null) Marker.Transform.Position = hit.Point + new Vector3(0f, 0.03f, 0f);
                    for (int i = 0; i < Agents.Count; i++)
                    {
                        // Spread the goals a little so the agents do not all fight for one spot.
                        float a = i * MathF.Tau / Math.Max(1, Agents.Count);
                        // Four agents get goals at 0, 90, 180 and 270 degrees on a 0.9 circle,
                        // about 1.27 between neighbours, which exceeds their 0.9 width.
                        Agents[i].SetDestination(hit.Point + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.9f);
                    }
                }
            }
            // After a click, agents that arrive wait here until IdleSeconds have passed.
            if (_sinceClick < IdleSeconds) return;
            // Agents still on a path keep it. Random goals stop at x = 6, short of the pen's west
            // fence at 7.
            foreach (var agent in Agents)
                if (!agent.HasPath) agent.SetDestination(new Vector3(Random.Range(-16f, 6f), 0f, Random.Range(-16f, 16f)));
        }
    }
}
