using System.Numerics;

namespace Squadfire.Engine;

/// <summary>Which sides of a character's capsule touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by game code with <see cref="Move"/>: it collides with static and moving colliders, slides
/// along walls, climbs steps up to <see cref="StepOffset"/>, walks slopes up to <see cref="SlopeLimit"/> and slides
/// down steeper ones. It is not pushed by the simulation; it pushes dynamic bodies out of its way.
/// </summary>
public sealed class CharacterMover : CapsuleCollider
{
    private const int MaxSlideIterations = 5;
    private readonly List<(Vector3 normal, float depth, Collider collider)> _penetrations = new();

    public CharacterMover()
    {
        Radius = 0.5f;
        Height = 2f;
    }

    /// <summary>Highest step climbed without jumping, in metres.</summary>
    public float StepOffset = 0.3f;

    /// <summary>Steepest walkable slope in degrees; steeper ground is a wall that the capsule slides down.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Gap kept between the capsule and what it touches, so sweeps never start inside geometry.</summary>
    public float SkinWidth = 0.02f;

    /// <summary>Moves shorter than this are skipped (0 moves always).</summary>
    public float MinMoveDistance;

    /// <summary>Layers the capsule collides with; the layer matrix and ignored pairs apply as well.</summary>
    public int CollisionMask = LayerMask.Everything;

    /// <summary>True when the last move ended on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move: the distance actually travelled over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Sides touched during the last move.</summary>
    public CollisionFlags Flags { get; private set; }

    /// <summary>Normal of the ground under the capsule after the last move (up when not grounded).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    internal override bool MovesItself => true;

    /// <summary>Moves by <paramref name="motion"/> (world metres, this frame), colliding and sliding; call from Update or FixedUpdate.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Warning($"CharacterMover on '{GameEngine.PathOf(GameObject)}' was asked to move by {motion}; ignored");
            return CollisionFlags.None;
        }
        var world = PhysicsWorld.Of(Engine);
        world.SyncTransforms();
        var shape = CurrentShape();
        var start = Transform.Position;
        var centerOffset = Transform.TransformPoint(Center) - start;
        if (motion.Length() < MinMoveDistance) return Flags;

        var result = MoveCapsule(world, shape, start + centerOffset, motion, IsGrounded);
        Transform.Position = result.Center - centerOffset;
        world.SyncTransforms();

        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - start) / dt : Vector3.Zero;
        Flags = result.Flags;
        IsGrounded = (result.Flags & CollisionFlags.Below) != 0;
        GroundNormal = result.GroundNormal;
        return Flags;
    }

    /// <summary>Moves by a horizontal speed (metres per second) for one frame with gravity applied, like a simple walker.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        _fallSpeed = IsGrounded ? 0f : _fallSpeed + PhysicsWorld.Of(Engine).Gravity.Y * Time.DeltaTime;
        var motion = new Vector3(speed.X, 0f, speed.Z) * Time.DeltaTime + new Vector3(0f, (_fallSpeed - 1f) * Time.DeltaTime, 0f);
        Move(motion);
        return IsGrounded;
    }
    private float _fallSpeed;

    /// <summary>
    /// Changes the capsule height keeping the feet in place (crouch and stand). Growing is refused, returning false,
    /// when the taller capsule would hit a ceiling.
    /// </summary>
    public bool SetHeight(float height)
    {
        if (!float.IsFinite(height)) return false;
        height = MathF.Max(height, 2f * Radius);
        if (MathF.Abs(height - Height) < 1e-6f) return true;
        var scale = Vector3.Abs(Transform.LossyScale);
        float axisScale = scale.Y;
        float delta = height - Height;
        var newCenter = Center + new Vector3(0f, delta * 0.5f, 0f);
        if (delta > 0f && Engine.GetSystem<PhysicsWorld>() is { } world)
        {
            var shape = new CapsuleShape(ScaledSize(scale).radius, height * axisScale);
            var c = Transform.TransformPoint(newCenter);
            float hl = shape.HalfLength;
            // A slightly thinner test capsule so walls the character already touches do not count as a ceiling.
            float r = MathF.Max(0.01f, shape.Radius - SkinWidth);
            if (world.CheckCapsule(c - new Vector3(0, hl - SkinWidth, 0), c + new Vector3(0, hl, 0), r, CollisionMask, QueryTriggerInteraction.Ignore, this))
                return false;
        }
        Height = height;
        Center = newCenter;
        return true;
    }

    private CapsuleShape CurrentShape()
    {
        var (r, h) = ScaledSize(Vector3.Abs(Transform.LossyScale));
        return new CapsuleShape(r, h);
    }

    /// <summary>The capsule size in world units: radius and full height.</summary>
    internal readonly record struct CapsuleShape(float Radius, float Height)
    {
        public float HalfLength => MathF.Max(0f, Height * 0.5f - Radius);
    }

    internal readonly record struct MoveResult(Vector3 Center, CollisionFlags Flags, Vector3 GroundNormal);

    /// <summary>
    /// One move of a capsule centred at <paramref name="center"/> against the world: a plain function of the world,
    /// the capsule and the input, used by <see cref="Move"/> and by tests.
    /// </summary>
    internal MoveResult MoveCapsule(PhysicsWorld world, CapsuleShape shape, Vector3 center, Vector3 motion, bool wasGrounded)
    {
        var flags = CollisionFlags.None;
        var ground = Vector3.UnitY;
        float cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 89.9f) * Mathf.Deg2Rad);
        var pos = Depenetrate(world, shape, center);

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var vertical = new Vector3(0f, motion.Y, 0f);

        bool stepped = false;
        if (horizontal.LengthSquared() > 1e-12f)
        {
            var before = pos;
            var plainFlags = Slide(world, shape, ref pos, horizontal, walking: true, cosSlope, ref ground);
            flags |= plainFlags;
            if ((plainFlags & CollisionFlags.Sides) != 0 && StepOffset > 0f && (wasGrounded || motion.Y <= 0f))
            {
                var onStep = TryStep(world, shape, before, pos, horizontal, cosSlope, out var stepFlags, out var stepGround);
                if (onStep.HasValue)
                {
                    stepped = true;
                    pos = onStep.Value;
                    flags = (flags & ~CollisionFlags.Sides) | stepFlags;
                    ground = stepGround;
                }
            }
        }

        // A step already put the capsule down on the new level; only a jump still moves it up.
        if (MathF.Abs(vertical.Y) > 1e-9f && !(stepped && vertical.Y <= 0f))
            flags |= Slide(world, shape, ref pos, vertical, walking: false, cosSlope, ref ground);

        // Walking down a step or a slope: stay on the ground instead of stepping off into the air.
        if ((flags & CollisionFlags.Below) == 0 && wasGrounded && motion.Y <= 0f && StepOffset > 0f)
        {
            if (world.CapsuleCast(pos, shape.Radius, shape.HalfLength, -Vector3.UnitY, StepOffset + SkinWidth, CollisionMask, this, out var hit)
                && hit.Normal.Y >= cosSlope - 1e-4f)
            {
                pos.Y -= MathF.Max(0f, hit.Distance - SkinWidth);
                flags |= CollisionFlags.Below;
                ground = hit.Normal;
            }
        }

        // Resting on the ground without moving down still counts as grounded.
        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0f
            && world.CapsuleCast(pos, shape.Radius, shape.HalfLength, -Vector3.UnitY, SkinWidth * 2f, CollisionMask, this, out var under)
            && under.Normal.Y >= cosSlope - 1e-4f)
        {
            flags |= CollisionFlags.Below;
            ground = under.Normal;
        }
        return new MoveResult(pos, flags, (flags & CollisionFlags.Below) != 0 ? ground : Vector3.UnitY);
    }

    private Vector3? TryStep(PhysicsWorld world, CapsuleShape shape, Vector3 from, Vector3 plainEnd, Vector3 horizontal, float cosSlope,
        out CollisionFlags flags, out Vector3 ground)
    {
        flags = CollisionFlags.None;
        ground = Vector3.UnitY;
        var pos = from;
        float up = StepOffset;
        if (world.CapsuleCast(pos, shape.Radius, shape.HalfLength, Vector3.UnitY, StepOffset + SkinWidth, CollisionMask, this, out var ceiling))
            up = MathF.Max(0f, ceiling.Distance - SkinWidth);
        if (up < 1e-4f) return null;
        pos.Y += up;
        var g = Vector3.UnitY;
        var sideFlags = Slide(world, shape, ref pos, horizontal, walking: true, cosSlope, ref g);
        if (!world.CapsuleCast(pos, shape.Radius, shape.HalfLength, -Vector3.UnitY, up + SkinWidth * 2f, CollisionMask, this, out var floor))
            return null;
        // Coming up a step the capsule first rests on its edge, whose contact looks steep; an edge no higher than a step
        // is accepted, and the next frames carry the capsule over it.
        float feet = from.Y - shape.HalfLength - shape.Radius;
        bool walkable = floor.Normal.Y >= cosSlope - 1e-4f;
        if (!walkable && floor.Point.Y > feet + StepOffset + SkinWidth) return null;
        if (!walkable)
        {
            // Just past the contact there must be a walkable top, or this is a steep slope, not a step.
            var probe = floor.Point + Vector3.Normalize(horizontal) * 0.05f + new Vector3(0f, StepOffset, 0f);
            if (!world.Raycast(probe, -Vector3.UnitY, out var top, StepOffset + 0.1f, CollisionMask, QueryTriggerInteraction.Ignore)
                || top.Normal.Y < cosSlope - 1e-4f || top.Point.Y > feet + StepOffset + SkinWidth)
                return null;
        }
        if (floor.Point.Y < feet + 1e-3f) return null;
        pos.Y -= MathF.Max(0f, floor.Distance - SkinWidth);
        var plainProgress = new Vector3(plainEnd.X - from.X, 0, plainEnd.Z - from.Z).Length();
        var stepProgress = new Vector3(pos.X - from.X, 0, pos.Z - from.Z).Length();
        if (stepProgress <= plainProgress + 1e-4f) return null;
        flags = (sideFlags & ~CollisionFlags.Below) | CollisionFlags.Below;
        ground = walkable ? floor.Normal : Vector3.UnitY;
        return pos;
    }

    private CollisionFlags Slide(PhysicsWorld world, CapsuleShape shape, ref Vector3 pos, Vector3 motion, bool walking, float cosSlope, ref Vector3 ground)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        for (int i = 0; i < MaxSlideIterations; i++)
        {
            float dist = remaining.Length();
            if (dist < 1e-6f) break;
            var dir = remaining / dist;
            if (!world.CapsuleCast(pos, shape.Radius, shape.HalfLength, dir, dist + SkinWidth, CollisionMask, this, out var hit))
            {
                pos += remaining;
                break;
            }
            float travel = MathF.Max(0f, hit.Distance - SkinWidth);
            pos += dir * MathF.Min(travel, dist);
            remaining -= dir * MathF.Min(travel, dist);

            var n = hit.Normal;
            bool walkable = n.Y >= cosSlope - 1e-4f;
            if (hit.Point.Y > pos.Y + shape.HalfLength && n.Y < 0f) flags |= CollisionFlags.Above;
            else if (n.Y > 0f && hit.Point.Y < pos.Y - shape.HalfLength + 1e-3f && walkable) { flags |= CollisionFlags.Below; ground = n; }
            else flags |= CollisionFlags.Sides;

            if (!walking && walkable && motion.Y < 0f) break; // landed: do not creep down gentle slopes
            Vector3 next;
            if (walking && !walkable)
            {
                // A wall or a too-steep slope: slide sideways along it without climbing.
                var flat = new Vector3(n.X, 0f, n.Z);
                next = flat.LengthSquared() > 1e-8f ? VectorMath.ProjectOnPlane(remaining, Vector3.Normalize(flat)) : Vector3.Zero;
                next.Y = 0f;
            }
            else next = VectorMath.ProjectOnPlane(remaining, n);
            if (Vector3.Dot(next, motion) <= 1e-9f) break;
            remaining = next;
        }
        return flags;
    }

    private Vector3 Depenetrate(PhysicsWorld world, CapsuleShape shape, Vector3 pos)
    {
        for (int i = 0; i < 4; i++)
        {
            if (world.Penetrations(pos, shape.Radius, shape.HalfLength, CollisionMask, this, _penetrations) == 0) break;
            var deepest = _penetrations[0];
            foreach (var p in _penetrations) if (p.depth > deepest.depth) deepest = p;
            if (deepest.depth < 1e-4f) break;
            // Jitter's normal points from the capsule toward the other shape; push the capsule the other way.
            pos -= deepest.normal * (deepest.depth + SkinWidth * 0.5f);
        }
        return pos;
    }
}
