using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// A trigger zone that orders NPCs to a point when the player walks in: the listed NPCs and, when
/// <see cref="moveFollowers"/> is set, every follower of the player. Needs a trigger collider on the same object; the
/// zone keeps itself on the ignore-raycast layer so it never blocks a sight line or a shot.
/// </summary>
public sealed class NpcMoveZone : Behaviour
{
    /// <summary>Where the NPCs go (the zone's own place when unset).</summary>
    public Transform? movePosition;
    public bool runToPos = true;
    public List<GameObject> npcsToMove = new();
    public bool moveFollowers = true;
    /// <summary>Works the first time only.</summary>
    public bool once = true;
    public int timesTriggered;

    protected override void Awake() => GameObject.Layer = Layers.IgnoreRaycast;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponentInParent<PlayerVitals>() == null) return;
        if (once && timesTriggered > 0) return;
        Trigger();
    }

    /// <summary>Gives the move order now.</summary>
    public void Trigger()
    {
        timesTriggered++;
        var to = (movePosition ?? Transform).Position;
        foreach (var go in npcsToMove)
        {
            if (go == null || go.IsDestroyed) continue;
            if (go.GetComponent<INpcBrain>() is { IsActiveAndEnabled: true } brain) brain.GoToPosition(to, runToPos);
        }
        if (moveFollowers) NpcRegistry.Of(Engine)?.MoveFollowers(to, runToPos);
    }
}
