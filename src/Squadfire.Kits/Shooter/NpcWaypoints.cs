using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>A patrol route: the group object's children, in their order in the hierarchy, are its waypoints.</summary>
public sealed class WaypointGroup : Behaviour
{
    /// <summary>The waypoints in patrol order (listed from the children when the group wakes).</summary>
    public List<Transform> wayPoints = new();

    protected override void Awake() => Refresh();

    /// <summary>Lists the children again (after waypoints were added or removed at run time).</summary>
    public void Refresh()
    {
        wayPoints.Clear();
        foreach (var child in Transform.GetChildren()) wayPoints.Add(child);
    }

    /// <summary>Number of waypoints.</summary>
    public int Count => wayPoints.Count;

    /// <summary>The waypoint at a zero-based index, or null when out of range or destroyed.</summary>
    public Transform? At(int index) =>
        index >= 0 && index < wayPoints.Count && wayPoints[index] is { IsDestroyed: false } t ? t : null;

    /// <summary>Zero-based index of a waypoint, or -1.</summary>
    public int IndexOf(Transform? waypoint) => waypoint == null ? -1 : wayPoints.IndexOf(waypoint);
}
