using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Squadfire.Engine;

/// <summary>Moves its object (and the colliders on it and its children) by the physics simulation.</summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;

    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal int SyncedVersion = int.MinValue;
    internal readonly List<Collider> Colliders = new();

    /// <summary>Mass in kilograms (above 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"a mass must be above 0, got {value}");
            _mass = value;
            World?.MarkDirty(this);
        }
    }

    /// <summary>Whether the world's gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>; it pushes others but nothing pushes it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic != value) { _isKinematic = value; World?.MarkDirty(this); } }
    }

    /// <summary>Keeps the body upright: the simulation does not rotate it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (Body != null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All; }
    }

    /// <summary>Linear damping per second (0 keeps the velocity).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Friction of the body's surfaces (0 slides freely).</summary>
    public float Friction
    {
        get => Body?.Friction ?? _friction;
        set { _friction = Math.Max(0f, value); if (Body != null) Body.Friction = _friction; }
    }
    private float _friction = 0.5f;

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); if (Body != null) Body.Restitution = _bounciness; }
    }
    private float _bounciness;

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body != null) { Body.Velocity = value; Body.SetActivationState(true); }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null) { Body.AngularVelocity = value; Body.SetActivationState(true); }
        }
    }

    /// <summary>Position of the body as the simulation holds it.</summary>
    public Vector3 Position => Body != null ? (Vector3)Body.Position : Transform.Position;

    /// <summary>Rotation of the body as the simulation holds it.</summary>
    public Quaternion Rotation => Body != null ? (Quaternion)Body.Orientation : Transform.Rotation;

    /// <summary>True while the simulation has put the body to sleep.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Makes a sleeping body simulate again.</summary>
    public void WakeUp() => Body?.SetActivationState(true);
    /// <summary>Puts the body to sleep until something wakes it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Adds a force or impulse through the centre of the body; takes effect from the next fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var dv = VelocityChange(force, mode);
        var body = EnsureBody();
        if (body == null) { _velocity += dv; return; }
        // Through Jitter's impulse, not a velocity write: a write drops the gravity Jitter has pending for the step.
        JVector j = dv * _mass;
        body.ApplyImpulse(j, true);
    }

    /// <summary>Adds an impulse (newton-seconds) through the centre of the body.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a force at a world point, which also spins the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var body = EnsureBody();
        if (body == null) { AddForce(force, mode); return; }
        var impulse = VelocityChange(force, mode) * _mass;
        JVector j = impulse, p = position;
        body.ApplyImpulse(j, p, true);
    }

    /// <summary>Adds a torque in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        var body = EnsureBody();
        if (body == null) return;
        var angularImpulse = VelocityChange(torque, mode) * (mode is ForceMode.Acceleration or ForceMode.VelocityChange ? _mass : 1f);
        ApplyAngularImpulse(body, angularImpulse);
    }

    /// <summary>Adds a torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Moves a kinematic body to a position over the next fixed step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 position)
    {
        if (_isKinematic && Body != null) _movePosition = position;
        else Teleport(position, null);
    }

    /// <summary>Turns a kinematic body to a rotation over the next fixed step; sets a dynamic one.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body != null) _moveRotation = rotation;
        else Teleport(null, rotation);
    }

    private void Teleport(Vector3? position, Quaternion? rotation)
    {
        if (position.HasValue) Transform.Position = position.Value;
        if (rotation.HasValue) Transform.Rotation = rotation.Value;
        World?.SyncBody(this);
    }

    private Vector3 VelocityChange(Vector3 v, ForceMode mode)
    {
        float dt = Engine.Time.FixedDeltaTime;
        return mode switch
        {
            ForceMode.Force => v * (dt / _mass),
            ForceMode.Acceleration => v * dt,
            ForceMode.Impulse => v / _mass,
            _ => v,
        };
    }

    // A pure angular impulse T is a pair of opposite impulses a unit apart: (u) x (T x u) = T for unit u perpendicular to T.
    private static void ApplyAngularImpulse(RigidBody body, Vector3 t)
    {
        float len = t.Length();
        if (len < 1e-9f) return;
        var axis = t / len;
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var j = Vector3.Cross(t, u);
        Vector3 c = body.Position;
        JVector jp = j, jn = -j, p1 = c + u * 0.5f, p2 = c - u * 0.5f;
        body.ApplyImpulse(jp, p1, true);
        body.ApplyImpulse(jn, p2, true);
    }

    private RigidBody? EnsureBody()
    {
        World?.SyncTransforms();
        return Body;
    }

    /// <summary>Registers with the physics world when enabled.</summary>
    protected internal override void OnEnable() => Engine.RequireSystem<PhysicsWorld>().Register(this);

    /// <summary>Leaves the physics world; its colliders become static until it is enabled again.</summary>
    protected internal override void OnDisable() => World?.Unregister(this);

    // ---- used by the world ----

    internal void StoreVelocities()
    {
        if (Body == null) return;
        _velocity = Body.Velocity;
        _angularVelocity = Body.AngularVelocity;
    }

    internal void ApplySettings(RigidBody body, float fixedDt)
    {
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Friction = _friction;
        body.Restitution = _bounciness;
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
        ApplyDamping(body, fixedDt);
    }

    internal void ApplyDamping(RigidBody body, float dt)
    {
        // Damping per second turned into the per-step factor Jitter expects.
        float lin = Math.Clamp(1f - 1f / (1f + Math.Max(0f, Drag) * dt), 0f, 1f);
        float ang = Math.Clamp(1f - 1f / (1f + Math.Max(0f, AngularDrag) * dt), 0f, 1f);
        body.Damping = (lin, ang);
    }

    internal void BeforeStep(float dt)
    {
        if (Body == null || !_isKinematic) return;
        if (_movePosition is { } target)
        {
            Body.Velocity = (target - (Vector3)Body.Position) / dt;
            Body.SetActivationState(true);
        }
        if (_moveRotation is { } rot)
        {
            var delta = Quaternion.Normalize(rot * Quaternion.Inverse(Body.Orientation));
            if (delta.W < 0) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(Math.Max(0f, 1f - delta.W * delta.W));
            Body.AngularVelocity = s < 1e-6f ? Vector3.Zero : new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
            Body.SetActivationState(true);
        }
    }

    internal void AfterStep()
    {
        if (Body == null) return;
        if (_isKinematic)
        {
            // Land exactly where asked and stop; a kinematic body does not coast.
            if (_movePosition is { } p) Body.Position = p;
            if (_moveRotation is { } r) Body.Orientation = r;
            if (_movePosition.HasValue) Body.Velocity = JVector.Zero;
            if (_moveRotation.HasValue) Body.AngularVelocity = JVector.Zero;
            _movePosition = null;
            _moveRotation = null;
        }
        if (Body.MotionType == MotionType.Static) return;
        Transform.SetPositionAndRotation(Body.Position, Body.Orientation);
        SyncedVersion = Transform.Version;
        StoreVelocities();
    }
}
