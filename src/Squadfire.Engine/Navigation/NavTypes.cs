using System.Numerics;

namespace Squadfire.Engine;

/// <summary>Whether a path reaches the destination it was asked for.</summary>
public enum PathStatus
{
    /// <summary>The path ends at the destination (or at the surface point nearest to it).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is not on the surface.</summary>
    Invalid,
}

/// <summary>A path over the navigation surface: corner points from start to end, walked in straight lines.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners = new();

    /// <summary>Whether the path reaches its destination; Invalid until calculated.</summary>
    public PathStatus Status { get; internal set; } = PathStatus.Invalid;

    /// <summary>Corner points from start to end.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Sum of the straight segments between corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    internal List<Vector3> CornerList => _corners;

    /// <summary>Empties the path for reuse.</summary>
    public void Clear()
    {
        _corners.Clear();
        Status = PathStatus.Invalid;
    }
}

/// <summary>Result of a surface sample or surface ray.</summary>
public struct NavHit
{
    /// <summary>The point on the surface (for a surface ray: the last walkable point before the edge).</summary>
    public Vector3 Position;

    /// <summary>Distance from the query point (sample) or from the ray start (ray).</summary>
    public float Distance;

    /// <summary>For a sample: a point was found; for a ray: the ray was blocked.</summary>
    public bool Hit;
}
