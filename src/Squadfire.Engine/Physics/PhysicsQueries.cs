using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Squadfire.Engine;

// Queries: ray casts, sphere casts, overlaps. Every query first syncs moved transforms (see AutoSyncTransforms), so it sees this frame's poses.
// Rays and sweeps do not report colliders that already contain their origin, as game code expects of its engine.
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPostClosest = null!;
    private DynamicTree.RayCastFilterPost _rayPostAll = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPostClosest = null!;
    private DynamicTree.SweepCastFilterPost _sweepPostAll = null!;

    // Parameters of the query being run; queries run on the main thread one at a time.
    private int _qMask;
    private bool _qTriggers;
    private Collider? _qExclude;
    private bool _qStaticOnly;
    private Vector3 _qOrigin;
    private Vector3 _qDirection;
    private readonly List<RaycastHit> _qHits = new();

    /// <summary>While set, queries see only static, solid colliders (used when building the navigation surface).</summary>
    internal bool StaticOnlyQueries;

    private readonly StaticBoxIndex _boxIndex = new();
    private int _boxIndexVersion = -1;
    // Every shape the box index does not answer for (bodies, spheres, capsules, triggers, meshes). While there are
    // few, a closest-hit ray tests them one by one: the physics engine's tree holds the indexed boxes too, and walking
    // it costs more than the rest of the ray together. With many (a mesh's triangles) the tree is used for them.
    private readonly List<RigidBodyShape> _rayOthers = new();
    private int _rayOthersVersion = -1;
    private int _rayListStamp;
    private const int MaxShapesTestedOneByOne = 96;
    private DynamicTree.RayCastFilterPre _rayPreNotIndexed = null!;

    /// <summary>
    /// Closest-hit rays take static solid boxes from the engine's own index (on by default); off, every ray walks the
    /// physics library's tree (for comparing the two).
    /// </summary>
    public bool StaticBoxRays { get; set; } = true;

    /// <summary>Static boxes answered by our own tree (diagnostics and benchmarks).</summary>
    internal int IndexedStaticBoxes => _boxIndex.Count;

    private void InitQueries()
    {
        _rayPre = proxy => proxy is IOwnedShape o && Accepts(o.Owner);
        _rayPreNotIndexed = proxy => proxy is IOwnedShape o && !o.Owner.InRayIndex && Accepts(o.Owner);
        _rayPostClosest = static r => r.Normal != JVector.Zero;
        _rayPostAll = r =>
        {
            if (r.Normal != JVector.Zero && r.Entity is IOwnedShape o) AddHit(o.Owner, _qOrigin + _qDirection * r.Lambda, r.Normal, r.Lambda);
            return false;
        };
        _sweepPre = proxy => proxy is IOwnedShape o && Accepts(o.Owner);
        _sweepPostClosest = static r => r.Lambda > 0f;
        _sweepPostAll = r =>
        {
            if (r.Lambda > 0f && r.Entity is IOwnedShape o) AddHit(o.Owner, r.PointB, FaceCaster(r.Normal, _qDirection), r.Lambda);
            return false;
        };
    }

    // With an excluded collider (a character mover's own capsule) the query also honours what that collider ignores.
    internal bool Accepts(Collider c) =>
        (_qMask & (1 << c.GameObject.Layer)) != 0 && (_qTriggers || !c.IsTrigger) && (_qExclude == null || CanCollide(_qExclude, c))
        && (!_qStaticOnly || (c.Owner == null && !c.MovesItself && !c.IsTrigger));

    private void Begin(int layerMask, QueryTriggerInteraction triggers, Collider? exclude = null)
    {
        SyncForQuery();
        _qStaticOnly = StaticOnlyQueries;
        _qMask = layerMask;
        _qTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        _qExclude = exclude;
    }

    private void AddHit(Collider c, Vector3 point, Vector3 normal, float distance)
    {
        // One hit per collider: a mesh can be crossed at several triangles; keep the nearest, in first-seen order.
        for (int i = 0; i < _qHits.Count; i++)
        {
            if (_qHits[i].Collider != c) continue;
            if (distance < _qHits[i].Distance) _qHits[i] = new RaycastHit { Collider = c, Point = point, Normal = normal, Distance = distance };
            return;
        }
        _qHits.Add(new RaycastHit { Collider = c, Point = point, Normal = normal, Distance = distance });
    }

    private static Vector3 FaceCaster(Vector3 n, Vector3 direction) => Vector3.Dot(n, direction) > 0f ? -n : n;

    private static float MaxLambda(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

    // ---- rays ----

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>; false when nothing is hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        Begin(layerMask, triggers);
        if (!StaticBoxRays) return TreeRaycast(origin, dir, MaxLambda(maxDistance), _rayPre, out hit);
        RefreshRayIndex();
        // The static boxes from our own tree, then whatever else is nearer.
        float limit = MaxLambda(maxDistance);
        bool found = _boxIndex.Raycast(this, origin, dir, limit, out var boxCollider, out float boxDistance, out var boxNormal);
        if (found)
        {
            hit = new RaycastHit { Collider = boxCollider!, Point = origin + dir * boxDistance, Normal = boxNormal, Distance = boxDistance };
            limit = boxDistance;
        }
        JVector o = origin, d = dir;
        RigidBodyShape? nearest = null;
        float lambda = limit;
        JVector normal = default;
        if (_rayOthers.Count <= MaxShapesTestedOneByOne)
        {
            foreach (var shape in _rayOthers)
            {
                var box = shape.WorldBoundingBox;
                if (!SlabHit(origin, dir, box.Min, box.Max, lambda)) continue;
                if (!shape.RayCast(o, d, out var n, out float l) || n == JVector.Zero || l > lambda) continue;
                if (shape is not IOwnedShape owned || !Accepts(owned.Owner)) continue;
                nearest = shape;
                lambda = l;
                normal = n;
            }
        }
        else if (_world.DynamicTree.RayCast(o, d, limit, _rayPreNotIndexed, _rayPostClosest, out var proxy, out var n, out float l) && proxy is RigidBodyShape s)
        {
            nearest = s;
            lambda = l;
            normal = n;
        }
        if (nearest is not IOwnedShape other || (found && lambda >= boxDistance)) return found;
        hit = new RaycastHit { Collider = other.Owner, Point = origin + dir * lambda, Normal = normal, Distance = lambda };
        return true;
    }

    private bool TreeRaycast(Vector3 origin, Vector3 dir, float limit, DynamicTree.RayCastFilterPre pre, out RaycastHit hit)
    {
        hit = default;
        JVector o = origin, d = dir;
        if (!_world.DynamicTree.RayCast(o, d, limit, pre, _rayPostClosest, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not IOwnedShape owned) return false;
        hit = new RaycastHit { Collider = owned.Owner, Point = origin + dir * lambda, Normal = normal, Distance = lambda };
        return true;
    }

    private void RefreshRayIndex()
    {
        if (_boxIndexVersion != _staticShapesVersion)
        {
            _boxIndex.Rebuild(_statics.All());
            _boxIndexVersion = _staticShapesVersion;
            _rayOthersVersion = -1;
        }
        if (_rayOthersVersion == _proxyVersion) return;
        _rayOthersVersion = _proxyVersion;
        _rayOthers.Clear();
        int stamp = ++_rayListStamp;
        foreach (var c in _shapeOwners.Values)
        {
            if (c.RayListStamp == stamp || c.InRayIndex) continue;
            c.RayListStamp = stamp;
            _rayOthers.AddRange(c.Proxies);
        }
    }

    private static bool SlabHit(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float limit)
    {
        var inverse = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        float near = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float far = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, limit));
        return near <= far;
    }

    /// <summary>True when a ray hits anything within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider along a ray.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every collider along a ray, one hit each. The order is the engine's own (the broad-phase tree's traversal order),
    /// not sorted by distance; callers that need the nearest first sort by <see cref="RaycastHit.Distance"/>.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRay(origin, direction, maxDistance, layerMask, triggers);
        return _qHits.ToArray();
    }

    /// <summary>Every collider along a ray (engine order, not sorted), in the caller's list; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        CollectRay(origin, direction, maxDistance, layerMask, triggers);
        results.Clear();
        results.AddRange(_qHits);
        return results.Count;
    }

    /// <summary>Every collider along a ray, in engine order (not sorted), in a new array.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);

    private void CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        _qHits.Clear();
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return;
        Begin(layerMask, triggers);
        _qOrigin = origin;
        _qDirection = dir;
        JVector o = origin, d = dir;
        _world.DynamicTree.RayCast(o, d, MaxLambda(maxDistance), _rayPre, _rayPostAll, out _, out _, out _);
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return Raycast(start, d, out hit, len, layerMask, triggers);
    }

    /// <summary>True when something blocks the straight line between two points.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => Linecast(start, end, out _, layerMask, triggers);

    // ---- sphere casts ----

    /// <summary>
    /// Sweeps a sphere along a direction and reports the first collider it touches; colliders the sphere already
    /// overlaps at the start are not reported. <see cref="RaycastHit.Distance"/> is how far the centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(radius > 0f) || !(maxDistance > 0f)) return false;
        Begin(layerMask, triggers);
        return SweepSphere(origin, radius, dir, maxDistance, out hit);
    }

    /// <summary>Sweeps a sphere along a ray; true with the first collider it touches.</summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider a swept sphere touches (engine order, not sorted).</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _qHits.Clear();
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(radius > 0f) || !(maxDistance > 0f)) return Array.Empty<RaycastHit>();
        Begin(layerMask, triggers);
        _qDirection = dir;
        JVector o = origin, d = dir;
        _world.DynamicTree.SweepCastSphere(radius, o, d, MaxLambda(maxDistance), _sweepPre, _sweepPostAll, out _, out _, out _, out _, out _);
        return _qHits.ToArray();
    }

    private bool SweepSphere(Vector3 origin, float radius, Vector3 dir, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        JVector o = origin, d = dir;
        if (!_world.DynamicTree.SweepCastSphere(radius, o, d, MaxLambda(maxDistance), _sweepPre, _sweepPostClosest,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not IOwnedShape owned) return false;
        hit = new RaycastHit { Collider = owned.Owner, Point = pointB, Normal = FaceCaster(normal, dir), Distance = lambda };
        return true;
    }

    /// <summary>Sweeps an upright capsule (used by the character mover); skips <paramref name="exclude"/> and initial overlaps.</summary>
    internal bool CapsuleCast(Vector3 center, float radius, float halfLength, Vector3 direction, float maxDistance, int layerMask,
        Collider? exclude, out RaycastHit hit)
    {
        hit = default;
        var dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        Begin(layerMask, QueryTriggerInteraction.Ignore, exclude);
        JVector o = center, d = dir;
        JQuaternion q = JQuaternion.Identity;
        if (!_world.DynamicTree.SweepCastCapsule(radius, halfLength, q, o, d, maxDistance, _sweepPre, _sweepPostClosest,
                out var proxy, out _, out var pointB, out var normal, out float lambda)) return false;
        if (proxy is not IOwnedShape owned) return false;
        hit = new RaycastHit { Collider = owned.Owner, Point = pointB, Normal = FaceCaster(normal, dir), Distance = lambda };
        return true;
    }

    // ---- overlaps ----

    /// <summary>Every collider touching a sphere (engine order).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        Overlap(new SphereSupport(radius), center, JQuaternion.Identity, new Vector3(radius), layerMask, triggers, null, list, firstOnly: false);
        return list.ToArray();
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Overlap(new SphereSupport(radius), center, JQuaternion.Identity, new Vector3(radius), layerMask, triggers, null, null, firstOnly: true);

    /// <summary>Every collider touching the capsule whose cap centres are <paramref name="point0"/> and <paramref name="point1"/>.</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        var (support, center, rotation, extents) = CapsuleBetween(point0, point1, radius);
        Overlap(support, center, rotation, extents, layerMask, triggers, null, list, firstOnly: false);
        return list.ToArray();
    }

    /// <summary>True when any collider touches the capsule between two cap centres.</summary>
    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = LayerMask.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) => CheckCapsule(point0, point1, radius, layerMask, triggers, null);

    internal bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask, QueryTriggerInteraction triggers, Collider? exclude)
    {
        var (support, center, rotation, extents) = CapsuleBetween(point0, point1, radius);
        return Overlap(support, center, rotation, extents, layerMask, triggers, exclude, null, firstOnly: true);
    }

    private static (CapsuleSupport, Vector3, JQuaternion, Vector3) CapsuleBetween(Vector3 p0, Vector3 p1, float radius)
    {
        var axis = p1 - p0;
        float len = axis.Length();
        var center = (p0 + p1) * 0.5f;
        var rotation = Quaternion.Identity;
        if (len > 1e-6f)
        {
            var a = axis / len;
            float dot = Vector3.Dot(Vector3.UnitY, a);
            if (dot < -0.999999f) rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            else if (dot < 0.999999f) rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, a)), MathF.Acos(dot)));
        }
        var extents = Vector3.Abs(axis) * 0.5f + new Vector3(radius);
        return (new CapsuleSupport(radius, len * 0.5f), center, rotation, extents);
    }

    private bool Overlap<T>(in T support, Vector3 center, JQuaternion rotation, Vector3 extents, int layerMask, QueryTriggerInteraction triggers,
        Collider? exclude, List<Collider>? into, bool firstOnly) where T : struct, ISupportMappable
    {
        Begin(layerMask, triggers, exclude);
        _candidates.Clear();
        var box = new JBoundingBox(center - extents, center + extents);
        _world.DynamicTree.Query(_candidates, box);
        bool any = false;
        JVector pa = center;
        foreach (var cand in _candidates)
        {
            if (cand is not RigidBodyShape shape || cand is not IOwnedShape owned || !Accepts(owned.Owner)) continue;
            if (into != null && into.Contains(owned.Owner)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Overlap(support, shape, rotation, ob, pa, pb)) continue;
            any = true;
            if (firstOnly) return true;
            into?.Add(owned.Owner);
        }
        return any;
    }

    /// <summary>How far an upright capsule at <paramref name="center"/> sinks into each collider, for pushing it out.</summary>
    internal int Penetrations(Vector3 center, float radius, float halfLength, int layerMask, Collider? exclude, List<(Vector3 normal, float depth, Collider collider)> into)
    {
        into.Clear();
        Begin(layerMask, QueryTriggerInteraction.Ignore, exclude);
        _candidates.Clear();
        var extents = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox(center - extents, center + extents);
        _world.DynamicTree.Query(_candidates, box);
        var support = new CapsuleSupport(radius, halfLength);
        JQuaternion qa = JQuaternion.Identity;
        JVector pa = center;
        foreach (var cand in _candidates)
        {
            if (cand is not RigidBodyShape shape || cand is not IOwnedShape owned || !Accepts(owned.Owner)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.MprEpa(support, shape, qa, ob, pa, pb, out _, out _, out var normal, out float penetration, 0.01f)) continue;
            if (penetration <= 0f) continue;
            into.Add((normal, penetration, owned.Owner));
        }
        return into.Count;
    }
}

/// <summary>A sphere at its own origin, for overlap tests.</summary>
internal readonly struct SphereSupport(float radius) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        result = len > 1e-12f ? direction * (radius / len) : new JVector(radius, 0, 0);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>A capsule along its local Y axis with cap centres at plus and minus <paramref name="halfLength"/>.</summary>
internal readonly struct CapsuleSupport(float radius, float halfLength) : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result)
    {
        float len = direction.Length();
        var r = len > 1e-12f ? direction * (radius / len) : new JVector(radius, 0, 0);
        r.Y += direction.Y >= 0f ? halfLength : -halfLength;
        result = r;
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
