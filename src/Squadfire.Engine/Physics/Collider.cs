using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Squadfire.Engine;

/// <summary>A shape attached to an object for physics and queries; it follows its transform.</summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal Rigidbody? Owner;
    internal readonly List<RigidBodyShape> Proxies = new();
    internal int SyncedVersion = int.MinValue;
    internal int StaticIndex = -1;
    internal bool InRayIndex;
    internal bool MovedWhileStatic;
    internal int RayListStamp;
    internal Vector3 SyncedScale;
    internal Vector3 LocalOffsetInBody;
    internal Quaternion LocalRotationInBody = Quaternion.Identity;

    /// <summary>A trigger reports enter and exit but does not block bodies.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    /// <summary>The rigid body that moves this collider (on this object or a parent), or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => World != null && !World.Pending(this) ? Owner : FindRigidbody();

    /// <summary>World axis-aligned box around the shape, from the current transform (no physics step needed).</summary>
    public Bounds Bounds => new Bounds { Center = LocalBoundsCenter, Extents = LocalExtents }.Transformed(Transform.LocalToWorldMatrix);

    internal virtual Vector3 LocalBoundsCenter => _center;

    /// <summary>Half size of the shape in the object's local space, before scale.</summary>
    internal abstract Vector3 LocalExtents { get; }

    /// <summary>Extra rotation of the shape inside the object (a capsule along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Colliders that move on their own (character movers) count as moving for triggers.</summary>
    internal virtual bool MovesItself => false;

    /// <summary>Builds the Jitter shapes in the collider frame (centre and shape rotation), with the object's scale applied.</summary>
    internal abstract void CreateShapes(Vector3 absScale, List<RigidBodyShape> into);

    /// <summary>Registers with the physics world when enabled; other enable work goes in <see cref="OnColliderEnable"/>.</summary>
    protected internal sealed override void OnEnable()
    {
        Engine.RequireSystem<PhysicsWorld>().Register(this);
        OnColliderEnable();
    }

    /// <summary>Leaves the physics world when disabled or destroyed.</summary>
    protected internal sealed override void OnDisable()
    {
        OnColliderDisable();
        World?.Unregister(this);
    }

    internal virtual void OnColliderEnable() { }
    internal virtual void OnColliderDisable() { }

    /// <summary>Call after changing a value that changes the shape.</summary>
    protected void ShapeChanged() => World?.MarkDirty(this);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>The point of this collider's bounds nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>World pose of the collider frame: the centre and the object's rotation with the shape rotation.</summary>
    internal (Vector3 position, Quaternion rotation) WorldFrame()
    {
        var t = Transform;
        return (t.TransformPoint(_center), Quaternion.Normalize(t.Rotation * ShapeRotation));
    }
}

/// <summary>A box collider; <see cref="Size"/> is the full size in local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size of the box in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    internal override Vector3 LocalExtents => Vector3.Abs(_size) * 0.5f;

    internal override void CreateShapes(Vector3 absScale, List<RigidBodyShape> into) =>
        into.Add(new OwnedBox(this, Positive(Vector3.Abs(_size) * absScale)));

    private static Vector3 Positive(Vector3 v) => Vector3.Max(v, new Vector3(1e-4f));
}

/// <summary>A sphere collider; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    internal override Vector3 LocalExtents => new(MathF.Abs(_radius));

    internal override void CreateShapes(Vector3 absScale, List<RigidBodyShape> into) =>
        into.Add(new OwnedSphere(this, MathF.Max(1e-4f, MathF.Abs(_radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)))));
}

/// <summary>Axis of a capsule in its object's local space.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule collider; <see cref="Height"/> is the full height including both caps.</summary>
public class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    /// <summary>Radius of the ends in local units.</summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    /// <summary>Full height, ends included, in local units.</summary>
    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    /// <summary>Local axis the capsule lies along.</summary>
    public CapsuleDirection Direction
    {
        get => _direction;
        set { if (_direction != value) { _direction = value; ShapeChanged(); } }
    }

    internal override Vector3 LocalExtents
    {
        get
        {
            float r = MathF.Abs(_radius);
            float h = MathF.Max(MathF.Abs(_height), 2 * r) * 0.5f;
            return _direction switch
            {
                CapsuleDirection.X => new Vector3(h, r, r),
                CapsuleDirection.Z => new Vector3(r, r, h),
                _ => new Vector3(r, h, r),
            };
        }
    }

    internal override Quaternion ShapeRotation => _direction switch
    {
        // Jitter capsules run along their local Y axis.
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    /// <summary>Scaled radius and full height in world units.</summary>
    internal (float radius, float height) ScaledSize(Vector3 absScale)
    {
        float axisScale, sideScale;
        switch (_direction)
        {
            case CapsuleDirection.X: axisScale = absScale.X; sideScale = MathF.Max(absScale.Y, absScale.Z); break;
            case CapsuleDirection.Z: axisScale = absScale.Z; sideScale = MathF.Max(absScale.X, absScale.Y); break;
            default: axisScale = absScale.Y; sideScale = MathF.Max(absScale.X, absScale.Z); break;
        }
        float r = MathF.Max(1e-4f, MathF.Abs(_radius) * sideScale);
        float h = MathF.Max(2 * r, MathF.Abs(_height) * axisScale);
        return (r, h);
    }

    internal override void CreateShapes(Vector3 absScale, List<RigidBodyShape> into)
    {
        var (r, h) = ScaledSize(absScale);
        into.Add(new OwnedCapsule(this, r, h - 2 * r));
    }
}

/// <summary>A static triangle mesh collider for level geometry; it never belongs to a moving rigid body.</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private Vector3 _min, _max;

    /// <summary>Sets the triangles in local space (three indices per triangle); degenerate triangles are skipped.</summary>
    public void SetMesh(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"a mesh needs three indices per triangle, got {indices.Length}", nameof(indices));
        foreach (int i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(indices));
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])indices.Clone();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { _min = Vector3.Min(_min, v); _max = Vector3.Max(_max, v); }
        ShapeChanged();
    }

    /// <summary>Triangles of the mesh as the collider holds it.</summary>
    public int TriangleCount => _indices.Length / 3;

    internal override Vector3 LocalExtents => _vertices.Length == 0 ? Vector3.Zero : (_max - _min) * 0.5f;

    internal override Vector3 LocalBoundsCenter => Center + (_vertices.Length == 0 ? Vector3.Zero : (_max + _min) * 0.5f);

    internal override void CreateShapes(Vector3 absScale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        var scaled = new Jitter2.LinearMath.JVector[_vertices.Length];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = _vertices[i] * absScale;
        var mesh = new TriangleMesh(scaled, _indices, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new OwnedTriangle(this, mesh, i));
    }
}
