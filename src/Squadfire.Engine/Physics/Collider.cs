namespace Squadfire.Engine;

/// <summary>A shape attached to an object for physics and queries.</summary>
public abstract class Collider : Behaviour
{
}

/// <summary>A contact between two colliders, given to OnCollisionEnter.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public GameObject GameObject => Collider.GameObject;
}
