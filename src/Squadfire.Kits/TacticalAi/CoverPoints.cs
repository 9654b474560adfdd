using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.TacticalAi;

/// <summary>A hand-placed spot a soldier can take cover at (besides the spots found round walls and crates).</summary>
public sealed class CoverPoint : Behaviour
{
    protected override void OnEnable() => Engine.RequireSystem<CoverMap>().MarkStale();
    protected override void OnDisable() => Engine.GetSystem<CoverMap>()?.MarkStale();
}

/// <summary>
/// The spots soldiers can take cover at: along the sides of static colliders tagged "Dirt" or "Metal" that stand
/// between knee and roof height, plus every <see cref="CoverPoint"/>. Found once per scene (again when cover points
/// come or go). A spot shields from a threat when a ray from it at crouching height towards the threat is stopped
/// close by. Each spot is held by at most one soldier.
/// </summary>
public sealed class CoverMap : EngineSystem
{
    /// <summary>Tags of surfaces that stop bullets and make cover.</summary>
    public static readonly string[] CoverTags = ["Dirt", "Metal"];

    /// <summary>Height of the ray that checks a spot: a crouching soldier's chest.</summary>
    public const float CrouchHeight = 0.85f;
    /// <summary>The cover must stop that ray within this distance of the spot.</summary>
    public const float ShieldReach = 2.5f;
    /// <summary>Distance of a spot from the cover's side.</summary>
    public const float Standoff = 0.65f;
    /// <summary>Spacing of spots along a side.</summary>
    public const float Spacing = 1.6f;

    private readonly List<Vector3> _spots = new();
    private readonly Dictionary<int, object> _holders = new();
    private bool _stale = true;
    private readonly List<(float d, int i)> _scratch = new();

    /// <summary>Every spot (found now if needed).</summary>
    public IReadOnlyList<Vector3> Spots
    {
        get
        {
            Refresh();
            return _spots;
        }
    }

    /// <summary>The spots are found again at the next query.</summary>
    public void MarkStale() => _stale = true;

    public override void SceneUnloading(Scene scene)
    {
        _spots.Clear();
        _holders.Clear();
        _stale = true;
    }

    private void Refresh()
    {
        if (!_stale) return;
        _stale = false;
        _spots.Clear();
        _holders.Clear();
        var nav = Engine.GetSystem<NavigationSystem>()?.DefaultSurface;
        foreach (var c in Engine.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || c.AttachedRigidbody != null || !IsCoverTag(c.GameObject.Tag)) continue;
            var b = c.Bounds;
            // Floors, kerbs and whole buildings' roofs make no cover.
            if (b.Size.Y < 0.7f || (b.Size.X > 40f && b.Size.Z > 40f)) continue;
            AddAround(b, nav);
        }
        foreach (var p in Engine.FindObjectsOfType<CoverPoint>()) _spots.Add(p.Transform.Position);
    }

    private static bool IsCoverTag(string tag)
    {
        foreach (var t in CoverTags) if (t == tag) return true;
        return false;
    }

    private void AddAround(Bounds b, NavSurface? nav)
    {
        float y = b.Min.Y;
        var min = b.Min - new Vector3(Standoff, 0f, Standoff);
        var max = b.Max + new Vector3(Standoff, 0f, Standoff);
        AddLine(new Vector3(min.X, y, min.Z), new Vector3(max.X, y, min.Z), nav);
        AddLine(new Vector3(min.X, y, max.Z), new Vector3(max.X, y, max.Z), nav);
        AddLine(new Vector3(min.X, y, min.Z), new Vector3(min.X, y, max.Z), nav);
        AddLine(new Vector3(max.X, y, min.Z), new Vector3(max.X, y, max.Z), nav);
    }

    private void AddLine(Vector3 a, Vector3 b, NavSurface? nav)
    {
        float len = Vector3.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Round(len / Spacing));
        // Corners belong to the line that starts there; skip the end so they are not doubled.
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Lerp(a, b, (i + 0.5f) / n);
            if (nav != null)
            {
                if (!nav.SamplePosition(p, 0.8f, out var hit) || Vector3.DistanceSquared(hit.Position, p) > 0.25f) continue;
                p = hit.Position;
            }
            _spots.Add(p);
        }
    }

    /// <summary>True when a spot shields a crouching soldier from a point.</summary>
    public bool Shields(Vector3 spot, Vector3 threat, int mask = LayerMask.DefaultRaycastLayers)
    {
        var from = spot + new Vector3(0f, CrouchHeight, 0f);
        var to = threat - from;
        float dist = to.Length();
        if (dist < 1e-3f) return false;
        var world = PhysicsWorld.Of(Engine);
        // Only the world shields: soldiers and the player are no cover.
        return world.Raycast(from, to / dist, MathF.Min(ShieldReach, dist), mask & WorldMask, QueryTriggerInteraction.Ignore);
    }

    /// <summary>Standing eye height for the view check of a firing spot.</summary>
    public const float StandingEye = 1.6f;

    /// <summary>True when a soldier standing up at a spot sees a point over its cover (walls count, bodies do not).</summary>
    public bool HasView(Vector3 spot, Vector3 threat)
    {
        var from = spot + new Vector3(0f, StandingEye, 0f);
        var to = threat - from;
        float dist = to.Length();
        if (dist < 1e-3f) return true;
        return !PhysicsWorld.Of(Engine).Raycast(from, to / dist, dist, WorldMask, QueryTriggerInteraction.Ignore);
    }

    private const int WorldMask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Enemy) & ~(1 << Layers.Player);

    /// <summary>
    /// The best free spot within <paramref name="maxDistance"/> of <paramref name="from"/> that shields from
    /// <paramref name="threat"/>: near the soldier, not nearer the threat than <paramref name="minThreatDistance"/>,
    /// and (when <paramref name="closerThan"/> is given) nearer the threat than that. With <paramref name="needView"/>
    /// only spots to fire from count: low cover a soldier can stand up behind and see over. Returns -1 when none.
    /// </summary>
    public int Find(Vector3 from, Vector3 threat, float maxDistance, object holder, float minThreatDistance = 4f, float closerThan = float.PositiveInfinity,
        int exclude = -1, bool needView = true)
    {
        Refresh();
        _scratch.Clear();
        float max2 = maxDistance * maxDistance;
        for (int i = 0; i < _spots.Count; i++)
        {
            if (i == exclude) continue;
            if (_holders.TryGetValue(i, out var h) && h != holder) continue;
            var s = _spots[i];
            float d2 = Vector3.DistanceSquared(Flat(s), Flat(from));
            if (d2 > max2) continue;
            float dt = Vector3.Distance(Flat(s), Flat(threat));
            if (dt < minThreatDistance || dt >= closerThan) continue;
            // Near the soldier first; a little pull towards the threat keeps them in the fight.
            _scratch.Add((MathF.Sqrt(d2) + dt * 0.15f, i));
        }
        _scratch.Sort(static (a, b) => a.d.CompareTo(b.d));
        int checks = Math.Min(_scratch.Count, 10);
        for (int k = 0; k < checks; k++)
        {
            int i = _scratch[k].i;
            if (Shields(_spots[i], threat) && (!needView || HasView(_spots[i], threat))) return i;
        }
        return -1;
    }

    /// <summary>The position of a spot.</summary>
    public Vector3 Spot(int index) => _spots[index];

    /// <summary>Holds a spot for a soldier (any earlier spot of that soldier is let go).</summary>
    public void Hold(int index, object holder)
    {
        Release(holder);
        if (index >= 0) _holders[index] = holder;
    }

    /// <summary>Lets go of the spot a soldier holds.</summary>
    public void Release(object holder)
    {
        int found = -1;
        foreach (var (k, v) in _holders)
            if (v == holder) { found = k; break; }
        if (found >= 0) _holders.Remove(found);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
