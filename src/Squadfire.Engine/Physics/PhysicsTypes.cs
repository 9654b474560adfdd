using System.Numerics;

namespace Squadfire.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>How a force given to a rigid body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over one fixed step (uses the mass).</summary>
    Force,
    /// <summary>Metres per second squared over one fixed step (ignores the mass).</summary>
    Acceleration,
    /// <summary>Newton-seconds, applied at once (uses the mass).</summary>
    Impulse,
    /// <summary>Metres per second, applied at once (ignores the mass).</summary>
    VelocityChange,
}

/// <summary>One hit of a ray cast or sweep.</summary>
public struct RaycastHit
{
    /// <summary>World point of impact (for a sphere cast: on the surface that was hit).</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the point, facing the caster; zero when the query started inside the collider.</summary>
    public Vector3 Normal;

    /// <summary>Distance along the query direction from its origin.</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider Collider;

    /// <summary>The rigid body the collider belongs to, or null for a static collider.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the hit rigid body if any, else of the collider.</summary>
    public readonly Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>The object carrying the hit collider.</summary>
    public readonly GameObject GameObject => Collider.GameObject;

    public override readonly string ToString() => $"Hit({Collider?.Name} at {Distance:0.###})";
}

/// <summary>One point of a contact between two colliders.</summary>
public readonly struct ContactPoint
{
    /// <summary>A contact between two colliders.</summary>
    public ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
    {
        Point = point;
        Normal = normal;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
        Separation = separation;
    }

    /// <summary>World point of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Points away from the other collider, toward the one receiving the event.</summary>
    public Vector3 Normal { get; }

    /// <summary>The receiving object's collider.</summary>
    public Collider ThisCollider { get; }
    /// <summary>The other object's collider.</summary>
    public Collider OtherCollider { get; }

    /// <summary>Negative when the shapes overlap.</summary>
    public float Separation { get; }
}

/// <summary>A contact between two colliders, given to OnCollisionEnter and OnCollisionExit.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider Collider { get; init; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's rigid body, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other rigid body's transform if any, else the other collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>Contact points; empty for exits and for contacts that ended within the same step.</summary>
    public ContactPoint[] Contacts { get; init; } = Array.Empty<ContactPoint>();

    /// <summary>Velocity of the other body relative to this one when the contact was reported.</summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>One contact point of the collision.</summary>
    public ContactPoint GetContact(int index) => Contacts[index];
    /// <summary>Number of contact points.</summary>
    public int ContactCount => Contacts.Length;
}
