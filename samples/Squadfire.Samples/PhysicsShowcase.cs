using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Samples;

/// <summary>
/// Physics and navigation showcase: crates rain into a pen and stack (dust where they land), a capsule walker paces
/// over a step, agents walk around walls to wherever the floor is clicked (or to random points while nobody clicks),
/// and a soldier figure's animator goes idle, walk, run by its "AnimState" parameter.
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
        camera.Transform.Position = new Vector3(0f, 25f, -29f);
        camera.Transform.LookAt(new Vector3(0f, 0f, -1f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var wall = new Material("Wall") { Color = WallColour };
        Solid(engine, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(36f, 1f, 36f), new Material("Floor") { Color = FloorColour });
        // An L of walls and a few pillars for the agents to walk round.
        Solid(engine, "Wall A", new Vector3(-3f, 1.25f, 2f), new Vector3(14f, 2.5f, 0.5f), wall);
        Solid(engine, "Wall B", new Vector3(4f, 1.25f, 6.5f), new Vector3(0.5f, 2.5f, 9f), wall);
        for (int i = 0; i < 4; i++)
            Solid(engine, $"Pillar {i}", new Vector3(-10f + i * 5f, 1.5f, -6f), new Vector3(1f, 3f, 1f), wall);

        // The crate pen in the far corner, fenced so agents keep out of it.
        var fence = new Material("Fence") { Color = new Color(0.35f, 0.38f, 0.45f) };
        Solid(engine, "Pen North", new Vector3(12f, 0.75f, 16f), new Vector3(10f, 1.5f, 0.4f), fence);
        Solid(engine, "Pen South", new Vector3(12f, 0.75f, 8f), new Vector3(10f, 1.5f, 0.4f), fence);
        Solid(engine, "Pen West", new Vector3(7f, 0.75f, 12f), new Vector3(0.4f, 1.5f, 8.4f), fence);
        var rain = new GameObject(engine, "Crate Rain").AddComponent<CrateRain>();
        rain.Area = new Bounds(new Vector3(12.5f, 9f, 12f), new Vector3(1.5f, 2f, 1.5f));
        rain.Dust = Dust(engine);

        // The walker's beat crosses a 0.25 m step.
        Solid(engine, "Step", new Vector3(-12f, 0.125f, -13f), new Vector3(4f, 0.25f, 4f), new Material("Step") { Color = new Color(0.5f, 0.6f, 0.7f) });
        var walkerGo = new GameObject(engine, "Walker");
        walkerGo.Transform.Position = new Vector3(-16f, 0f, -13f);
        var mover = walkerGo.AddComponent<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 1.8f;
        mover.Center = new Vector3(0f, 0.9f, 0f);
        Visual(engine, walkerGo.Transform, Mesh.Capsule(0.4f, 1.8f), new Material("Walker") { Color = new Color(0.95f, 0.75f, 0.2f) }, new Vector3(0f, 0.9f, 0f));
        var pacer = walkerGo.AddComponent<Pacer>();
        pacer.PointA = new Vector3(-16f, 0f, -13f);
        pacer.PointB = new Vector3(-8f, 0f, -13f);

        var surface = new GameObject(engine, "Navigation").AddComponent<NavSurface>();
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
        director.Marker = Marker(engine);
        director.FirstDestination = new Vector3(-4f, 0f, 8f);

        var soldier = SoldierFigure.Build(null, SoldierLook.Woodland, "Soldier");
        var drill = soldier.GameObject.AddComponent<SoldierDrill>();
        drill.Centre = new Vector3(12f, 0f, -8f);
        soldier.GameObject.AddComponent<Animator>().Controller = SoldierMoves();

        // A close side view of the soldier in a corner of the screen, where its stride can be seen.
        var inset = new GameObject(engine, "Soldier Camera");
        var insetCam = inset.AddComponent<Camera>();
        insetCam.Rect = new Rect(0.70f, 0.12f, 0.28f, 0.30f);
        insetCam.Depth = 1f;
        insetCam.FieldOfView = 40f;
        // Solid sky colour: the sky gradient fills only full-screen views.
        insetCam.ClearFlags = CameraClearFlags.SolidColor;
        insetCam.BackgroundColor = new Color(0.52f, 0.58f, 0.66f);
        inset.AddComponent<SideView>().Target = soldier.Transform;

        var canvas = Ui.Canvas("Canvas", 0, engine);
        var title = Ui.Text(canvas, "Title", "Physics and navigation showcase", UiPlace.Anchored(UiAnchor.Top, new Vector2(0, 24), new Vector2(1600, 70)), 54f);
        title.Bold = true;
        title.Outline = true;
        Ui.Text(canvas, "Caption",
                "Crates fall and stack in the pen (dust where they land)  -  a capsule walker climbs a step  -  agents walk round the walls to the marker",
                UiPlace.Anchored(UiAnchor.Top, new Vector2(0, 96), new Vector2(1800, 44)), 30f).Outline = true;
        Ui.Text(canvas, "Hint", "Click the floor to send the agents", UiPlace.Anchored(UiAnchor.BottomLeft, new Vector2(40, -30), new Vector2(900, 50)), 34f,
            TextAnchor.MiddleLeft, new Color(1f, 0.9f, 0.3f)).Outline = true;
        var state = Ui.Text(canvas, "Soldier State", "", UiPlace.Anchored(UiAnchor.BottomRight, new Vector2(-40, -30), new Vector2(900, 50)), 34f,
            TextAnchor.MiddleRight);
        state.Outline = true;
        drill.StateText = state;
        Ui.Text(canvas, "Soldier Label", "Soldier close-up", UiPlace.Anchored(UiAnchor.BottomRight, new Vector2(-40, -462), new Vector2(520, 40)), 28f,
            TextAnchor.MiddleLeft).Outline = true;
    }

    private static GameObject Marker(GameEngine engine)
    {
        var marker = Visual(engine, null, Mesh.Cylinder(0.6f, 0.06f), new Material("Marker") { Color = new Color(1f, 0.85f, 0.2f), Emission = new Color(0.6f, 0.5f, 0.1f) },
            new Vector3(0f, -10f, 0f));
        Visual(engine, marker.Transform, Mesh.Cylinder(0.06f, 1.6f), new Material("Marker Pole") { Color = new Color(1f, 0.85f, 0.2f), Emission = new Color(0.4f, 0.35f, 0.1f) },
            new Vector3(0f, 0.8f, 0f));

        // Sparks rising from the marker: additive, so they glow over whatever is behind.
        var sparks = new GameObject(engine, "Marker Sparks");
        sparks.Transform.SetParent(marker.Transform, false);
        sparks.Transform.LocalRotation = VectorMath.Euler(-90f, 0f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.BlendMode = ParticleBlendMode.Additive;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Shape = ParticleSystemShapeType.Cone;
        ps.ShapeRadius = 0.55f;
        ps.ShapeAngle = 8f;
        ps.EmissionRate = 40f;
        ps.StartLifetime = new MinMaxFloat(0.6f, 1.1f);
        ps.StartSpeed = new MinMaxFloat(1.2f, 2.4f);
        ps.StartSize = new MinMaxFloat(0.15f, 0.3f);
        ps.StartColor = new MinMaxColor(new Color(1f, 0.8f, 0.25f), new Color(1f, 0.55f, 0.1f));
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.SizeOverLifetime = true;
        ps.SizeOverLifetimeStart = 1f;
        ps.SizeOverLifetimeEnd = 0.3f;
        return marker;
    }

    /// <summary>One dust cloud for the whole pen: crates move it to where they land and let out a puff.</summary>
    private static ParticleSystem Dust(GameEngine engine)
    {
        var go = new GameObject(engine, "Crate Dust");
        go.Transform.Rotation = VectorMath.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.MaxParticles = 800;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Shape = ParticleSystemShapeType.Cone;
        ps.ShapeRadius = 0.35f;
        ps.ShapeAngle = 75f;
        ps.StartLifetime = new MinMaxFloat(0.8f, 1.5f);
        ps.StartSpeed = new MinMaxFloat(0.6f, 1.8f);
        ps.StartSize = new MinMaxFloat(0.4f, 0.8f);
        ps.StartColor = new MinMaxColor(new Color(0.78f, 0.70f, 0.56f, 0.75f), new Color(0.62f, 0.56f, 0.46f, 0.6f));
        ps.GravityModifier = 0.1f;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.SizeOverLifetime = true;
        ps.SizeOverLifetimeStart = 0.6f;
        ps.SizeOverLifetimeEnd = 1.8f;
        return ps;
    }

    /// <summary>Idle, walk and run on "AnimState" 0, 1, 2: the NPC soldiers' controller (its aim and recoil go unused here).</summary>
    public static AnimatorController SoldierMoves() => Squadfire.Kits.Shooter.NpcAnimations.SoldierController();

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
        public ParticleSystem? Dust;
        public int MaxCrates = 30;
        public float Interval = 0.5f;

        private readonly List<Rigidbody> _crates = new();
        private int _next;
        private float _wait;

        protected override void Update()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0f) return;
            _wait = Interval;
            var at = new Vector3(Random.Range(Area.Min.X, Area.Max.X), Random.Range(Area.Min.Y, Area.Max.Y), Random.Range(Area.Min.Z, Area.Max.Z));
            var spin = VectorMath.Euler(Random.Range(0f, 30f), Random.Range(0f, 360f), 0f);
            // A crate dropped into another one is thrown out of the pen by the push apart; wait for a clear spot.
            if (PhysicsWorld.Of(Engine).CheckSphere(at, 1f))
            {
                _wait = 0.05f;
                return;
            }
            if (_crates.Count < MaxCrates)
            {
                var go = new GameObject(Engine, $"Crate {_crates.Count}");
                go.Transform.SetPositionAndRotation(at, spin);
                float size = Random.Range(0.6f, 1.1f);
                go.AddComponent<BoxCollider>().Size = new Vector3(size);
                var rb = go.AddComponent<Rigidbody>();
                rb.Mass = size * size * size * 20f;
                go.AddComponent<CrateDust>().Dust = Dust;
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = Mesh.Box(size);
                r.Material = new Material("Crate") { Color = new Color(Random.Range(0.55f, 0.8f), Random.Range(0.35f, 0.5f), 0.2f) };
                _crates.Add(rb);
                return;
            }
            var crate = _crates[_next];
            _next = (_next + 1) % _crates.Count;
            crate.Transform.SetPositionAndRotation(at, spin);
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

        protected override void Start() => _mover = GetComponent<CharacterMover>()!;

        protected override void Update()
        {
            var target = _towardB ? PointB : PointA;
            var to = target - Transform.Position;
            to.Y = 0f;
            if (to.Length() < 0.2f) _towardB = !_towardB;
            var walk = to.Length() > 1e-4f ? Vector3.Normalize(to) * Speed : Vector3.Zero;
            _fall = _mover.IsGrounded ? -1f : _fall - 9.81f * Time.DeltaTime;
            _mover.Move(new Vector3(walk.X, _fall, walk.Z) * Time.DeltaTime);
            if (walk != Vector3.Zero) Transform.Rotation = VectorMath.LookRotation(walk);
        }
    }

    /// <summary>Lets out a puff of dust where its crate lands hard enough.</summary>
    public sealed class CrateDust : Behaviour
    {
        public ParticleSystem? Dust;
        public float MinSpeed = 2f;

        protected override void OnCollisionEnter(Collision collision)
        {
            float speed = collision.RelativeVelocity.Length();
            if (Dust == null || collision.ContactCount == 0 || speed < MinSpeed) return;
            Dust.Transform.Position = collision.GetContact(0).Point;
            Dust.Emit(Math.Min(30, 6 + (int)(speed * 2f)));
        }
    }

    /// <summary>
    /// Sends the agents to a clicked point on the floor (the marker shows it), first to <see cref="FirstDestination"/>,
    /// and to a random point once they have all arrived and nobody has clicked for <see cref="IdleSeconds"/>.
    /// </summary>
    public sealed class AgentDirector : Behaviour
    {
        public readonly List<NavAgent> Agents = new();
        public GameObject? Marker;
        public Vector3? FirstDestination;
        public float IdleSeconds = 4f;

        private float _sinceSent;

        /// <summary>Where the agents were sent last.</summary>
        public Vector3 Goal { get; private set; }

        protected override void Start()
        {
            if (FirstDestination is { } first) SendTo(first);
        }

        protected override void Update()
        {
            _sinceSent += Time.DeltaTime;
            // Mouse, touch and script pointers alike: a press on the floor is a destination.
            foreach (var pointer in Input.Pointers)
            {
                if (pointer.Phase != PointerPhase.Began || Camera.Main(Engine) is not { } cam) continue;
                if (PhysicsWorld.Of(Engine).Raycast(cam.ScreenPointToRay(pointer.Position), out var hit, 200f))
                {
                    SendTo(hit.Point);
                    return;
                }
            }
            if (_sinceSent < IdleSeconds || Agents.Exists(a => a.HasPath)) return;
            var surface = Engine.FindObjectOfType<NavSurface>();
            var pick = new Vector3(Random.Range(-16f, 6f), 0f, Random.Range(-16f, 16f));
            if (surface != null && surface.SamplePosition(pick, 3f, out var at)) SendTo(at.Position);
        }

        /// <summary>Moves the marker to <paramref name="point"/> and sends every agent to a spot around it.</summary>
        public void SendTo(Vector3 point)
        {
            _sinceSent = 0f;
            Goal = point;
            if (Marker != null) Marker.Transform.Position = point + new Vector3(0f, 0.03f, 0f);
            for (int i = 0; i < Agents.Count; i++)
            {
                // Spread the goals round the marker so the agents do not all fight for one spot.
                float a = i * MathF.Tau / Math.Max(1, Agents.Count);
                Agents[i].SetDestination(point + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 1.1f);
            }
        }
    }

    /// <summary>Keeps its camera beside a target, looking at its middle, after the target has moved this frame.</summary>
    public sealed class SideView : Behaviour
    {
        public Transform? Target;
        public Vector3 Offset = new(3.6f, 1.3f, 0.6f);

        protected override void LateUpdate()
        {
            if (Target == null) return;
            var t = Target;
            Transform.Position = t.Position + t.Right * Offset.X + Vector3.UnitY * Offset.Y + t.Forward * Offset.Z;
            Transform.LookAt(t.Position + new Vector3(0f, 0.9f, 0f));
        }
    }

    /// <summary>
    /// Puts a soldier figure through its paces: "AnimState" idle, walk, run, walk in turn, moving it round a circle at a
    /// matching speed; the caption shows the state the animator is in.
    /// </summary>
    public sealed class SoldierDrill : Behaviour
    {
        private static readonly (int State, float Seconds)[] Programme = [(0, 2.5f), (1, 3.5f), (2, 4f), (1, 2.5f)];
        private static readonly float[] Speeds = [0f, 1.4f, 3.8f];
        private static readonly string[] Names = ["idle", "walk", "run"];

        public Vector3 Centre;
        public float Radius = 2.6f;
        public Text? StateText;

        private Animator _animator = null!;
        private int _step;
        private float _left;
        private float _angle;

        /// <summary>The AnimState the drill asks for now.</summary>
        public int AnimState => Programme[_step].State;

        protected override void Start()
        {
            _animator = GetComponent<Animator>()!;
            _left = Programme[0].Seconds;
            Place();
        }

        protected override void Update()
        {
            _left -= Time.DeltaTime;
            if (_left <= 0f)
            {
                _step = (_step + 1) % Programme.Length;
                _left += Programme[_step].Seconds;
            }
            _animator.SetInteger("AnimState", AnimState);
            _angle += Speeds[AnimState] / Radius * Time.DeltaTime;
            Place();
            if (StateText != null)
            {
                var info = _animator.GetCurrentStateInfo(0);
                StateText.Value = $"Soldier animator: AnimState {AnimState} ({Names[AnimState]}), state {info.Name}";
            }
        }

        // Walks anticlockwise seen from above, facing along the circle.
        private void Place()
        {
            var offset = new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * Radius;
            Transform.SetPositionAndRotation(Centre + offset, VectorMath.LookRotation(new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle))));
        }
    }
}
