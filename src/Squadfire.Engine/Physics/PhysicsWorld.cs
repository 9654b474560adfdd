using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Squadfire.Engine;

/// <summary>
/// The physics of one engine: Jitter2 behind our colliders and rigid bodies, stepped single-threaded in each fixed step,
/// with layers, ignored pairs, trigger and collision events, and queries (see the Queries part of this class).
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IBroadPhaseFilter
{
    private const float MaxStep = 1f / 60f + 1e-5f;

    private readonly World _world = new();
    private readonly List<Collider> _colliders = new();
    private readonly StaticSet _statics = new();
    // Bumped whenever a static collider is added, removed, moved or rebuilt, so the static box index knows to rebuild.
    private int _staticShapesVersion;
    // Bumped whenever any collider's shapes are made or dropped, so the list of shapes rays test one by one is renewed.
    private int _proxyVersion;
    private readonly List<Collider> _triggers = new();
    private readonly List<Rigidbody> _bodies = new();
    // Copies reused every step, so a step allocates nothing: an AfterStep or a contact callback may add or remove bodies.
    private readonly List<Rigidbody> _stepBodies = new();
    private List<ContactEvent> _deliveringContacts = new();
    private readonly HashSet<Collider> _dirtyColliders = new();
    private readonly HashSet<Rigidbody> _dirtyBodies = new();
    private readonly HashSet<Rigidbody> _massDirty = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly uint[] _layerCollides = new uint[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();

    // Contacts reported by Jitter during a step, handled after it.
    private List<ContactEvent> _contactEvents = new();
    private readonly HashSet<(ulong, ulong)> _activeShapePairs = new();
    private readonly Dictionary<long, int> _touchCounts = new();

    // Trigger overlaps of the last step, by collider pair.
    private Dictionary<long, (Collider a, Collider b)> _triggerPairs = new();
    private Dictionary<long, (Collider a, Collider b)> _nextTriggerPairs = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly Action<Collider> _syncStatic;
    private bool _stepping;

    private readonly record struct ContactEvent(ulong Shape1, ulong Shape2, bool Begin, Vector3 RelativeVelocity);

    /// <summary>An empty world with gravity of 9.81 m/s² down; engines add one on first use.</summary>
    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
        _world.BroadPhaseFilter = this;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _onBegin = a => RecordContact(a, true);
        _onEnd = a => RecordContact(a, false);
        _syncStatic = SyncStatic;
        InitQueries();
    }

    /// <summary>The Jitter world behind the facade, for diagnostics and benchmarks in this solution.</summary>
    internal World JitterWorld => _world;

    /// <summary>Physics runs before other systems in each hook, so they see this step's poses.</summary>
    public override int Order => -100;

    /// <summary>Acceleration of gravity in metres per second squared; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Lets bodies that came to rest sleep until something touches them (true by default).</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Number of Jitter bodies (static colliders and rigid bodies), for diagnostics.</summary>
    public int BodyCount => _world.RigidBodies.Count;

    /// <summary>World box around every static, solid collider on the given layers (an empty box at the origin when none).</summary>
    public Bounds StaticBounds(int layerMask = LayerMask.Everything)
    {
        SyncTransforms();
        bool any = false;
        var b = new Bounds();
        foreach (var c in _statics.All())
        {
            if (c.IsTrigger || c.MovesItself || (layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (!any) { b = c.Bounds; any = true; }
            else b.Encapsulate(c.Bounds);
        }
        return b;
    }

    /// <summary>The physics world of an engine, added the first time it is asked for.</summary>
    public static PhysicsWorld Of(GameEngine engine) => engine.RequireSystem<PhysicsWorld>();

    // ---- layers and ignored pairs ----

    /// <summary>Stops (or restores) collisions between two layers; queries are not affected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
        ClearContactsOfAll();
    }

    /// <summary>True when colliders on the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_layerCollides[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Stops (or restores) collisions and trigger events between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        long key = PairKey(a, b);
        bool changed = ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key);
        if (changed && ignore)
        {
            // Jitter keeps contacts it already has; drop them so the pair separates at once.
            ClearContacts(a);
            ClearContacts(b);
        }
    }

    /// <summary>True when the two colliders were set to ignore each other.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), $"layers are 0 to 31, got {layer}");
    }

    internal static long PairKey(Collider a, Collider b)
    {
        int x = Math.Min(a.Id, b.Id), y = Math.Max(a.Id, b.Id);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>Whether two colliders may touch: different colliders, layers that collide, not an ignored pair.</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        if (a == b) return false;
        if ((_layerCollides[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b));
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape sa || proxyB is not IOwnedShape sb) return true;
        var a = sa.Owner;
        var b = sb.Owner;
        if (a.IsTrigger || b.IsTrigger) return false;
        return CanCollide(a, b);
    }

    // ---- registration (called by colliders and rigid bodies) ----

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        _colliders.Add(c);
        _dirtyColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        _colliders.Remove(c);
        _dirtyColliders.Remove(c);
        _triggers.Remove(c);
        ForgetTriggerPairs(c);
        c.World = null;
        c.Owner = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        _bodies.Add(rb);
        _dirtyBodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        rb.StoreVelocities();
        foreach (var c in rb.Colliders.ToArray())
        {
            Detach(c);
            _dirtyColliders.Add(c);
        }
        rb.Colliders.Clear();
        if (rb.Body != null)
        {
            _world.Remove(rb.Body);
            rb.Body = null;
        }
        _bodies.Remove(rb);
        _dirtyBodies.Remove(rb);
        _massDirty.Remove(rb);
        rb.World = null;
    }

    /// <summary>True while a collider waits to be (re)built, so its rigid body is not known to Jitter yet.</summary>
    internal bool Pending(Collider c) => _dirtyColliders.Contains(c) || _dirtyBodies.Count > 0;

    internal void MarkDirty(Collider c)
    {
        if (c.World == this) _dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.World == this) _dirtyBodies.Add(rb);
    }

    // ---- keeping Jitter in step with the transforms ----

    /// <summary>
    /// Brings Jitter up to date with colliders and bodies that were added, changed or moved by their transforms.
    /// Runs before every step and every query, so queries see objects moved this frame.
    /// </summary>
    public void SyncTransforms() => Sync(scanMoves: true);

    /// <summary>
    /// When true (the default) every query first looks for colliders whose transforms moved, so it sees this frame's
    /// poses. When false, moves are picked up at each fixed step and after each frame pass (or by
    /// <see cref="SyncTransforms"/>), which makes queries in big static levels cheaper.
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Start of the frame: pick up moves made outside the frame loop.</summary>
    public override void BeginFrame() => Sync(scanMoves: true);

    /// <summary>After Update: pick up what the Update pass moved.</summary>
    public override void AfterUpdate() => Sync(scanMoves: true);

    /// <summary>After LateUpdate: pick up what the LateUpdate pass moved.</summary>
    public override void AfterLateUpdate() => Sync(scanMoves: true);

    internal void SyncForQuery() => Sync(scanMoves: AutoSyncTransforms);

    private long _scannedStamp = -1;

    private void Sync(bool scanMoves)
    {
        if (_stepping) return;
        if (_dirtyBodies.Count > 0)
        {
            foreach (var rb in _dirtyBodies.ToArray()) RebuildBody(rb);
            _dirtyBodies.Clear();
        }
        if (_dirtyColliders.Count > 0)
        {
            foreach (var c in _dirtyColliders.ToArray()) Rebuild(c);
            _dirtyColliders.Clear();
        }
        if (scanMoves && Engine.TransformStamp != _scannedStamp)
        {
            _scannedStamp = Engine.TransformStamp;
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (rb.Body != null && rb.Transform.Version != rb.SyncedVersion) SyncBody(rb);
            }
            _statics.ForEachMoved(_syncStatic);
        }
        if (_dirtyColliders.Count > 0)
        {
            foreach (var c in _dirtyColliders.ToArray()) Rebuild(c);
            _dirtyColliders.Clear();
        }
        if (_massDirty.Count > 0)
        {
            foreach (var rb in _massDirty)
                if (rb.Body is { } body && body.Shapes.Count > 0 && !rb.IsKinematic) body.SetMassInertia(rb.Mass);
            _massDirty.Clear();
        }
    }

    private void RebuildBody(Rigidbody rb)
    {
        if (rb.World != this) return;
        var body = rb.Body;
        if (body == null)
        {
            body = _world.CreateRigidBody();
            body.Tag = rb;
            body.BeginCollide += _onBegin;
            body.EndCollide += _onEnd;
            rb.Body = body;
        }
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        rb.ApplySettings(body, Engine?.Time.FixedDeltaTime ?? 0.02f);
        body.SetActivationState(true);
        rb.SyncedVersion = rb.Transform.Version;
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.World == this) _dirtyColliders.Add(c);
        _massDirty.Add(rb);
    }

    /// <summary>Moves a rigid body's Jitter body to where its transform was put.</summary>
    internal void SyncBody(Rigidbody rb)
    {
        if (rb.Body == null) { SyncTransforms(); return; }
        var body = rb.Body;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        body.SetActivationState(true);
        rb.SyncedVersion = rb.Transform.Version;
        foreach (var c in rb.Colliders)
        {
            if (c.Transform == rb.Transform) { c.SyncedVersion = c.Transform.Version; continue; }
            var (lp, lr) = LocalPoseIn(c, rb);
            if (Vector3.DistanceSquared(lp, c.LocalOffsetInBody) > 1e-10f || MathF.Abs(Quaternion.Dot(lr, c.LocalRotationInBody)) < 0.999999f)
                _dirtyColliders.Add(c);
            else c.SyncedVersion = c.Transform.Version;
        }
    }

    private void SyncStatic(Collider c)
    {
        var scale = Vector3.Abs(c.Transform.LossyScale);
        if (Vector3.DistanceSquared(scale, c.SyncedScale) > 1e-10f || c.StaticBody == null)
        {
            _dirtyColliders.Add(c);
            return;
        }
        var (p, r) = c.WorldFrame();
        var body = c.StaticBody;
        body.Position = p;
        body.Orientation = r;
        foreach (var proxy in c.Proxies) _world.DynamicTree.Update(proxy);
        c.SyncedVersion = c.Transform.Version;
        _statics.Synced(c);
        if (c.InRayIndex) _staticShapesVersion++;
        c.MovedWhileStatic = true;
    }

    private static (Vector3 position, Quaternion rotation) LocalPoseIn(Collider c, Rigidbody rb)
    {
        var (p, r) = c.WorldFrame();
        var inv = Quaternion.Inverse(rb.Transform.Rotation);
        return (Vector3.Transform(p - rb.Transform.Position, inv), Quaternion.Normalize(inv * r));
    }

    private void Rebuild(Collider c)
    {
        Detach(c);
        if (c.World != this || c.IsDestroyed || !c.IsActiveAndEnabled) return;

        var rb = c is MeshCollider ? null : c.FindRigidbody();
        if (rb != null && rb.World != this) rb = null;
        if (rb != null && rb.Body == null) RebuildBody(rb);

        var scale = Vector3.Abs(c.Transform.LossyScale);
        _shapeScratch.Clear();
        try
        {
            c.CreateShapes(scale, _shapeScratch);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Engine?.Log.Warning($"{c.GetType().Name} on '{GameEngine.PathOf(c.GameObject)}' has no usable shape: {ex.Message}");
            _shapeScratch.Clear();
        }

        if (rb?.Body != null)
        {
            var (lp, lr) = LocalPoseIn(c, rb);
            c.LocalOffsetInBody = lp;
            c.LocalRotationInBody = lr;
            bool plain = lp.LengthSquared() < 1e-12f && MathF.Abs(lr.W) > 0.9999999f;
            foreach (var raw in _shapeScratch)
            {
                RigidBodyShape proxy = plain ? raw : new OwnedTransformed(c, raw, lp, JMatrix.CreateFromQuaternion(lr));
                rb.Body.AddShape(proxy, MassInertiaUpdateMode.Preserve);
                c.Proxies.Add(proxy);
            }
            c.Owner = rb;
            rb.Colliders.Add(c);
            _massDirty.Add(rb);
        }
        else
        {
            var (p, r) = c.WorldFrame();
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = c.MovesItself ? MotionType.Kinematic : MotionType.Static;
            body.Position = p;
            body.Orientation = r;
            body.BeginCollide += _onBegin;
            body.EndCollide += _onEnd;
            foreach (var raw in _shapeScratch)
            {
                body.AddShape(raw, MassInertiaUpdateMode.Preserve);
                c.Proxies.Add(raw);
            }
            c.StaticBody = body;
            c.Owner = null;
            c.SyncedVersion = c.Transform.Version;
            _statics.Add(c);
            _staticShapesVersion++;
        }
        foreach (var proxy in c.Proxies) _shapeOwners[proxy.ShapeId] = c;
        _proxyVersion++;
        if (c.IsTrigger) { if (!_triggers.Contains(c)) _triggers.Add(c); }
        else _triggers.Remove(c);
        c.SyncedVersion = c.Transform.Version;
        c.SyncedScale = scale;
    }

    private void Detach(Collider c)
    {
        ForgetContacts(c);
        if (c.StaticBody != null)
        {
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
            _statics.Remove(c);
            c.InRayIndex = false;
            _staticShapesVersion++;
        }
        else if (c.Owner is { Body: { } body } rb)
        {
            foreach (var proxy in c.Proxies) body.RemoveShape(proxy, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            _massDirty.Add(rb);
        }
        foreach (var proxy in c.Proxies) _shapeOwners.Remove(proxy.ShapeId);
        _proxyVersion++;
        c.Proxies.Clear();
        c.Owner = null;
    }

    // ---- the step ----

    /// <summary>Fixed step: syncs moved transforms, steps Jitter, writes body poses back, then sends collision and trigger events.</summary>
    public override void FixedStep(float dt)
    {
        if (dt <= 0f) return;
        SyncTransforms();
        foreach (var rb in _bodies)
        {
            if (rb.Body == null) continue;
            rb.ApplyDamping(rb.Body, dt);
            rb.BeforeStep(dt);
        }
        _world.SubstepCount = dt > MaxStep ? (int)MathF.Ceiling(dt / (1f / 60f)) : 1;
        _stepping = true;
        try
        {
            _world.Step(dt, multiThread: false);
        }
        finally
        {
            _stepping = false;
        }
        _stepBodies.Clear();
        _stepBodies.AddRange(_bodies);
        foreach (var rb in _stepBodies) rb.AfterStep();
        _stepBodies.Clear();
        DeliverContacts();
        UpdateTriggers();
    }

    /// <summary>Advances the simulation by one step outside the frame loop (tests and tools).</summary>
    public void Simulate(float dt) => FixedStep(dt);

    /// <summary>Forgets every Jitter object of the scene being replaced (its colliders unregister as they are destroyed).</summary>
    public override void SceneUnloading(Scene scene) { }

    // ---- collision events ----

    private void RecordContact(Arbiter arbiter, bool begin)
    {
        ref var data = ref arbiter.Handle.Data;
        Vector3 rel = (Vector3)arbiter.Body2.Velocity - (Vector3)arbiter.Body1.Velocity;
        _contactEvents.Add(new ContactEvent(data.Key.Key1, data.Key.Key2, begin, rel));
    }

    private void DeliverContacts()
    {
        if (_contactEvents.Count == 0) return;
        var events = _contactEvents;
        _contactEvents = _deliveringContacts;
        _deliveringContacts = events;
        try
        {
            DeliverContacts(events);
        }
        finally
        {
            events.Clear();
        }
    }

    private void DeliverContacts(List<ContactEvent> events)
    {
        foreach (var ev in events)
        {
            if (!_shapeOwners.TryGetValue(ev.Shape1, out var a) || !_shapeOwners.TryGetValue(ev.Shape2, out var b) || a == b) continue;
            var shapeKey = (ev.Shape1, ev.Shape2);
            long pair = PairKey(a, b);
            if (ev.Begin)
            {
                if (!_activeShapePairs.Add(shapeKey)) continue;
                _touchCounts.TryGetValue(pair, out int n);
                _touchCounts[pair] = n + 1;
                if (n > 0) continue;
                var contacts = ReadContacts(ev.Shape1, ev.Shape2, a, b);
                SendCollision(a, b, contacts, ev.RelativeVelocity, enter: true, flip: false);
                SendCollision(b, a, contacts, -ev.RelativeVelocity, enter: true, flip: true);
            }
            else
            {
                if (!_activeShapePairs.Remove(shapeKey)) continue;
                if (!_touchCounts.TryGetValue(pair, out int n)) continue;
                if (n > 1) { _touchCounts[pair] = n - 1; continue; }
                _touchCounts.Remove(pair);
                SendCollision(a, b, Array.Empty<ContactPoint>(), ev.RelativeVelocity, enter: false, flip: false);
                SendCollision(b, a, Array.Empty<ContactPoint>(), -ev.RelativeVelocity, enter: false, flip: true);
            }
        }
    }

    private ContactPoint[] ReadContacts(ulong k1, ulong k2, Collider a, Collider b)
    {
        if (!_world.GetArbiter(k1, k2, out var arbiter) || arbiter == null) return Array.Empty<ContactPoint>();
        ref var data = ref arbiter.Handle.Data;
        var list = new List<ContactPoint>(4);
        Vector3 body1 = arbiter.Body1.Position;
        // Jitter's normal points from the first body toward the second; a's normal must point away from b, toward a.
        float sign = arbiter.Body1 == (a.StaticBody ?? a.Owner?.Body) ? -1f : 1f;
        for (int i = 0; i < 4; i++)
        {
            if ((data.UsageMask & (1u << i)) == 0) continue;
            ref var c = ref (i == 0 ? ref data.Contact0 : ref i == 1 ? ref data.Contact1 : ref i == 2 ? ref data.Contact2 : ref data.Contact3);
            var point = body1 + (Vector3)c.RelativePosition1;
            list.Add(new ContactPoint(point, (Vector3)c.Normal * sign, a, b, 0f));
        }
        return list.ToArray();
    }

    private void SendCollision(Collider receiver, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, bool enter, bool flip)
    {
        var mine = contacts;
        if (flip && contacts.Length > 0)
        {
            mine = new ContactPoint[contacts.Length];
            for (int i = 0; i < contacts.Length; i++)
                mine[i] = new ContactPoint(contacts[i].Point, -contacts[i].Normal, receiver, other, contacts[i].Separation);
        }
        var collision = new Collision { Collider = other, Contacts = mine, RelativeVelocity = relativeVelocity };
        if (enter) Send(receiver, "OnCollisionEnter", b => b.OnCollisionEnter(collision));
        else Send(receiver, "OnCollisionExit", b => b.OnCollisionExit(collision));
    }

    /// <summary>Calls every live behaviour on the collider's object, and on its rigid body's object when that is another.</summary>
    private void Send(Collider receiver, string what, Action<Behaviour> call)
    {
        if (receiver.IsDestroyed) return;
        SendTo(receiver.GameObject, what, call);
        var rbObject = receiver.Owner?.GameObject;
        if (rbObject != null && rbObject != receiver.GameObject) SendTo(rbObject, what, call);
    }

    private void SendTo(GameObject go, string what, Action<Behaviour> call)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var comp in go.ComponentList.ToArray())
            if (comp is Behaviour { Awoken: true, IsDestroyed: false } b) Engine.Call(b, what, call);
    }

    private void ForgetContacts(Collider c)
    {
        if (c.Proxies.Count == 0 || _activeShapePairs.Count == 0) return;
        var ids = new HashSet<ulong>();
        foreach (var p in c.Proxies) ids.Add(p.ShapeId);
        _activeShapePairs.RemoveWhere(k => ids.Contains(k.Item1) || ids.Contains(k.Item2));
        var prefix = c.Id;
        foreach (var key in _touchCounts.Keys.ToArray())
            if ((int)(key >> 32) == prefix || (int)(key & 0xffffffff) == prefix) _touchCounts.Remove(key);
    }

    private void ClearContacts(Collider c)
    {
        var body = c.StaticBody ?? c.Owner?.Body;
        body?.ClearContactCache();
    }

    private void ClearContactsOfAll()
    {
        foreach (var body in _world.RigidBodies) body.ClearContactCache();
    }

    // ---- triggers ----

    private static bool IsMoving(Collider c) => c.Owner != null || c.MovesItself;

    private void UpdateTriggers()
    {
        _nextTriggerPairs.Clear();
        foreach (var trigger in _triggers)
        {
            foreach (var proxy in trigger.Proxies)
            {
                _candidates.Clear();
                var box = proxy.WorldBoundingBox;
                _world.DynamicTree.Query(_candidates, box);
                foreach (var cand in _candidates)
                {
                    if (cand is not RigidBodyShape shape || cand is not IOwnedShape owned) continue;
                    var other = owned.Owner;
                    if (other == trigger || !(IsMoving(trigger) || IsMoving(other)) || !CanCollide(trigger, other)) continue;
                    long key = PairKey(trigger, other);
                    if (_nextTriggerPairs.ContainsKey(key)) continue;
                    if (ShapesOverlap(proxy, shape)) _nextTriggerPairs[key] = (trigger, other);
                }
            }
        }

        var previous = _triggerPairs;
        _triggerPairs = _nextTriggerPairs;
        _nextTriggerPairs = previous;
        foreach (var (key, pair) in previous)
            if (!_triggerPairs.ContainsKey(key)) SendTrigger(pair.a, pair.b, enter: false);
        foreach (var (key, pair) in _triggerPairs)
            if (!previous.ContainsKey(key)) SendTrigger(pair.a, pair.b, enter: true);
    }

    private void SendTrigger(Collider a, Collider b, bool enter)
    {
        if (enter)
        {
            Send(a, "OnTriggerEnter", x => x.OnTriggerEnter(b));
            Send(b, "OnTriggerEnter", x => x.OnTriggerEnter(a));
        }
        else
        {
            Send(a, "OnTriggerExit", x => x.OnTriggerExit(b));
            Send(b, "OnTriggerExit", x => x.OnTriggerExit(a));
        }
    }

    private void ForgetTriggerPairs(Collider c)
    {
        // A collider that goes away while inside a trigger leaves without an exit event.
        foreach (var key in _triggerPairs.Keys.ToArray())
        {
            var (a, b) = _triggerPairs[key];
            if (a == c || b == c) _triggerPairs.Remove(key);
        }
    }

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return false;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// The static colliders with their transforms and last synced versions in flat arrays: every query checks them
    /// all for moves, so the check must be a tight loop.
    /// </summary>
    private sealed class StaticSet
    {
        private Collider[] _colliders = new Collider[64];
        private Transform[] _transforms = new Transform[64];
        private int[] _versions = new int[64];

        public int Count { get; private set; }

        public void Add(Collider c)
        {
            if (Count == _colliders.Length)
            {
                Array.Resize(ref _colliders, Count * 2);
                Array.Resize(ref _transforms, Count * 2);
                Array.Resize(ref _versions, Count * 2);
            }
            c.StaticIndex = Count;
            _colliders[Count] = c;
            _transforms[Count] = c.Transform;
            _versions[Count] = c.SyncedVersion;
            Count++;
        }

        public void Remove(Collider c)
        {
            int i = c.StaticIndex;
            if (i < 0 || i >= Count || _colliders[i] != c) return;
            int last = --Count;
            _colliders[i] = _colliders[last];
            _transforms[i] = _transforms[last];
            _versions[i] = _versions[last];
            _colliders[i].StaticIndex = i;
            _colliders[last] = null!;
            _transforms[last] = null!;
            c.StaticIndex = -1;
        }

        public void Synced(Collider c)
        {
            int i = c.StaticIndex;
            if (i >= 0 && i < Count && _colliders[i] == c) _versions[i] = c.SyncedVersion;
        }

        public void ForEachMoved(Action<Collider> sync)
        {
            var transforms = _transforms;
            var versions = _versions;
            for (int i = 0; i < Count; i++)
                if (transforms[i].Version != versions[i]) sync(_colliders[i]);
        }

        public IEnumerable<Collider> All()
        {
            for (int i = 0; i < Count; i++) yield return _colliders[i];
        }
    }
}
