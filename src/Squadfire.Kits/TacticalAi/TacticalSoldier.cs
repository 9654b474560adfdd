using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Kits.TacticalAi;

/// <summary>How a soldier's body is posed.</summary>
public enum SoldierPose { Idle, Walk, Run, Aim, Fire, Crouch, Hit, Dead }

/// <summary>
/// A soldier on a navigation agent. A few times a second it looks for enemies of its side (by distance, field of
/// view and line of sight), gathers what it knows into <see cref="SoldierSenses"/> and lets
/// <see cref="SoldierBrain.Decide"/> choose what to do; every frame it carries that out: turning and firing bursts,
/// running to cover and crouching behind it, chasing and searching, following its leader (the ally follows the
/// player). It never fires without a clear line to its target. Its body is a <see cref="SoldierFigure"/> posed by
/// what it does.
/// </summary>
public class TacticalSoldier : Behaviour
{
    public SoldierSide side = SoldierSide.Enemy;
    public SoldierTuning tuning = SoldierTuning.Default;

    // Senses.
    /// <summary>Farthest it sees.</summary>
    public float sightRange = 45f;
    /// <summary>Width of its view in degrees.</summary>
    public float fieldOfView = 150f;
    /// <summary>Within this distance it notices an enemy in any direction.</summary>
    public float awarenessRadius = 7f;
    /// <summary>Within this distance it hears the player's shots (unless silenced) and knows where they came from.</summary>
    public float hearingRange = 30f;
    /// <summary>Within this distance a soldier of its side in a fight tells it where the enemy is.</summary>
    public float alertRadius = 20f;
    public float eyeHeight = 1.6f;
    public float crouchEyeHeight = 1.0f;
    /// <summary>Seconds between noticing an enemy and the first shot.</summary>
    public float reactionTime = 0.55f;
    /// <summary>Seconds between decisions.</summary>
    public float decisionInterval = 0.2f;

    // Movement.
    public float walkSpeed = 1.9f;
    public float runSpeed = 4.6f;
    /// <summary>Degrees per second it turns while aiming.</summary>
    public float turnSpeed = 260f;
    /// <summary>How far it looks for cover.</summary>
    public float coverSearchRadius = 9f;
    /// <summary>Speed while moving with an enemy in sight (it faces and fires at them as it goes).</summary>
    public float strafeSpeed = 3f;
    /// <summary>Extra scatter in degrees of shots fired on the move.</summary>
    public float movingSpread = 3f;
    /// <summary>How far round the last known spot it searches.</summary>
    public float searchRadius = 6f;

    // Fire.
    public int burstMin = 3;
    public int burstMax = 6;
    public float burstPauseMin = 0.6f;
    public float burstPauseMax = 1.4f;
    /// <summary>Extra scatter in degrees of the first burst after noticing, settling to none.</summary>
    public float surpriseSpread = 4f;

    // References (the builder wires them; found on the object when missing).
    public NavAgent? agent;
    public SoldierGun? gun;
    public SoldierHealth? health;
    public SoldierFigure? figure;
    /// <summary>Who it follows when there is nothing to fight (the player, for the ally; found when null).</summary>
    public Transform? leader;

    // State, readable by the game and tests.
    public SoldierAction action = SoldierAction.Idle;
    public SoldierPose pose = SoldierPose.Idle;
    /// <summary>The enemy it is fighting (the player's object or an enemy soldier's), or null.</summary>
    public GameObject? target;
    public bool targetVisible;
    public Vector3 lastKnownPosition;
    public float lastSeenTime = -100f;
    /// <summary>Cover spot it holds in the scene's <see cref="CoverMap"/>, or -1.</summary>
    public int coverIndex = -1;
    public bool inCover;
    public float coverSince;

    private SoldierRoster? _rosterRef;
    private CoverMap? _coverRef;
    private SoldierRoster _roster => _rosterRef ??= Engine.RequireSystem<SoldierRoster>();
    private CoverMap _cover => _coverRef ??= Engine.RequireSystem<CoverMap>();
    private float _nextDecision;
    private float _noticedTime = -100f;
    private bool _wasHit;
    private float _hitPoseUntil = -10f;
    private int _burstLeft;
    private float _nextBurstTime;
    private float _kick;
    private float _stride;
    private float _deathTime = -1f;
    private float _deathSide = 1f;
    private bool _coverAvailable;
    private int _coverCandidate = -1;
    private float _coverCheckTime = -10f;
    private bool _reachedLastKnown;
    private float _nextWander;
    private float _idleYaw;
    private float _guardYaw;
    private float _moveStarted;
    private SoldierPose _appliedPose = (SoldierPose)(-1);

    /// <summary>True while it is alive.</summary>
    public bool IsAlive => health == null || health.IsAlive;

    /// <summary>Where enemies aim at it: its chest, lower when crouched.</summary>
    public Vector3 ChestPoint => Transform.Position + new Vector3(0f, pose == SoldierPose.Crouch ? 0.85f : 1.25f, 0f);

    /// <summary>Its eyes (crouched or standing).</summary>
    public Vector3 EyePoint => Transform.Position + new Vector3(0f, pose == SoldierPose.Crouch ? crouchEyeHeight : eyeHeight, 0f);

    private Vector3 StandingEye => Transform.Position + new Vector3(0f, eyeHeight, 0f);

    protected override void Awake()
    {
        agent ??= GetComponent<NavAgent>();
        gun ??= GetComponentInChildren<SoldierGun>();
        health ??= GetComponent<SoldierHealth>();
        figure ??= GetComponentInChildren<SoldierFigure>();
        if (health != null)
        {
            health.side = side;
            health.Damaged += OnDamaged;
            health.Died += OnDied;
        }
    }

    protected override void OnEnable()
    {
        _roster.Add(this);
    }

    protected override void OnDisable()
    {
        Engine.GetSystem<SoldierRoster>()?.Remove(this);
        Engine.GetSystem<CoverMap>()?.Release(this);
        coverIndex = -1;
    }

    protected override void OnDestroy()
    {
        if (health == null) return;
        health.Damaged -= OnDamaged;
        health.Died -= OnDied;
    }

    protected override void Start()
    {
        // Spread the decisions of many soldiers over the frames.
        _nextDecision = Time.Time + Random.Range(0f, decisionInterval);
        _guardYaw = _idleYaw = Transform.EulerAngles.Y;
        if (gun != null)
        {
            gun.side = side;
            gun.owner ??= GameObject;
            gun.friendlyTag = side == SoldierSide.Player ? "Player" : Tag;
        }
        if (agent != null)
        {
            agent.Speed = walkSpeed;
            agent.StoppingDistance = 0.1f;
        }
    }

    /// <summary>Every frame: a decision when one is due, then the current action and the pose.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (action == SoldierAction.Dead || (health != null && health.isDead))
        {
            if (action != SoldierAction.Dead) OnDied(health!);
            PoseBody(dt);
            return;
        }
        if (Time.Time >= _nextDecision)
        {
            _nextDecision = Time.Time + decisionInterval;
            Think();
        }
        Act(dt);
        PoseBody(dt);
    }

    // ---- perception and decision ----

    /// <summary>Looks round, gathers the senses and decides (normally from Update; tests may call it).</summary>
    public void Think()
    {
        Perceive();
        var senses = Senses();
        _wasHit = false;
        var next = SoldierBrain.Decide(senses, tuning);
        LastSenses = senses;
        // On its way to a new spot it keeps going: the first cover it would find is the one it just left.
        bool carryOn = next == SoldierAction.TakeCover && action == SoldierAction.ChangeCover && IsMoving;
        if (carryOn) return;
        if (next != action || NeedsRestart(next)) Enter(next);
    }

    /// <summary>What it knew at its last decision.</summary>
    public SoldierSenses LastSenses { get; private set; }

    /// <summary>The senses as they are now.</summary>
    public SoldierSenses Senses()
    {
        bool hasTarget = target != null && IsTargetAlive(target);
        float dist = hasTarget ? Vector3.Distance(Transform.Position, target!.Transform.Position) : 0f;
        if (hasTarget) UpdateCoverState();
        else inCover = false;
        float leaderDist = 0f;
        var lead = Leader();
        if (lead != null) leaderDist = Vector3.Distance(Flat(Transform.Position), Flat(lead.Position));
        return new SoldierSenses(
            Dead: !IsAlive,
            HasTarget: hasTarget,
            TargetVisible: hasTarget && targetVisible,
            TargetDistance: dist,
            SecondsSinceSeen: Time.Time - lastSeenTime,
            ReachedLastKnown: _reachedLastKnown,
            InCover: inCover,
            CoverAvailable: _coverAvailable,
            SecondsInCover: inCover ? Time.Time - coverSince : 0f,
            Reloading: gun != null && gun.reloading,
            WasHit: _wasHit,
            LeaderDistance: leaderDist);
    }

    private void Perceive()
    {
        if (target != null && !IsTargetAlive(target)) ForgetTarget();
        var eye = StandingEye;
        var forward = Transform.Forward;
        float cosHalf = MathF.Cos(fieldOfView * 0.5f * Mathf.Deg2Rad);

        GameObject? best = null;
        float bestDist = float.PositiveInfinity;
        bool currentSeen = false;
        int checks = 0;
        var hostiles = _roster.Scratch;
        hostiles.Clear();
        _roster.HostilesOf(side, hostiles);
        foreach (var (go, aim) in hostiles)
        {
            var to = aim - eye;
            float d = to.Length();
            if (d > sightRange || d < 1e-3f) continue;
            bool isCurrent = go == target;
            if (!isCurrent && d >= bestDist) continue;
            // Outside the view only the current target (which it turned to) or someone close is noticed.
            if (!isCurrent && d > awarenessRadius && Vector3.Dot(Flat(to) / MathF.Max(1e-3f, Flat(to).Length()), Flat(forward)) < cosHalf) continue;
            if (checks++ > 4 && !isCurrent) continue;
            if (!LineOfSight(eye, aim, go)) continue;
            if (isCurrent) currentSeen = true;
            if (d < bestDist) { best = go; bestDist = d; }
        }

        // Stay on the current target while it stays in sight, unless another is much nearer.
        if (currentSeen && target != null && (best == target || bestDist > Vector3.Distance(eye, target.Transform.Position) * 0.6f))
            best = target;
        if (best != null)
        {
            if (best != target || !targetVisible) _noticedTime = target == null || Time.Time - lastSeenTime > 3f ? Time.Time : _noticedTime;
            if (best != target) { _coverCheckTime = -10f; _reachedLastKnown = false; }
            target = best;
            targetVisible = true;
            lastSeenTime = Time.Time;
            lastKnownPosition = best.Transform.Position;
            _reachedLastKnown = false;
        }
        else
        {
            targetVisible = false;
            if (target != null && Vector3.Distance(Flat(Transform.Position), Flat(lastKnownPosition)) < 1.5f) _reachedLastKnown = true;
            if (target != null && Time.Time - lastSeenTime > tuning.SearchSeconds) ForgetTarget();
            if (target == null || Time.Time - lastSeenTime > tuning.HoldAimSeconds) Listen();
        }
    }

    /// <summary>
    /// With nobody in sight: the player's gunfire within hearing, or a soldier of its side nearby in a fight, tells it
    /// where an enemy is; it then goes to look (it has not seen them, so it does not stand and aim first).
    /// </summary>
    private void Listen()
    {
        GameObject? heard = null;
        Vector3 at = default;
        float when = 0f;
        if (side == SoldierSide.Enemy && _roster.FirstPlayer() is { } player && player.CurrentWeapon is { silentShots: false } weapon
            && Time.Time - weapon.shootStartTime < 0.6f && Vector3.Distance(Transform.Position, player.Transform.Position) < hearingRange)
        {
            heard = player.GameObject;
            at = player.Transform.Position;
            when = Time.Time;
        }
        else
        {
            foreach (var friend in _roster.Soldiers)
            {
                if (friend == this || friend.side != side || !friend.IsAlive || friend.target == null || !friend.targetVisible) continue;
                if (Vector3.DistanceSquared(friend.Transform.Position, Transform.Position) > alertRadius * alertRadius) continue;
                heard = friend.target;
                at = friend.lastKnownPosition;
                when = friend.lastSeenTime;
                break;
            }
        }
        if (heard == null || heard.IsDestroyed || (heard == target && Vector3.DistanceSquared(at, lastKnownPosition) < 4f)) return;
        target = heard;
        lastKnownPosition = at;
        lastSeenTime = MathF.Min(when, Time.Time - tuning.HoldAimSeconds);
        _noticedTime = Time.Time;
        _reachedLastKnown = false;
    }

    private void ForgetTarget()
    {
        target = null;
        targetVisible = false;
        _reachedLastKnown = false;
    }

    private bool IsTargetAlive(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        if (go.GetComponent<SoldierHealth>() is { } h) return h.IsAlive;
        if (go.GetComponent<PlayerVitals>() is { } v) return !v.IsDead;
        return true;
    }

    /// <summary>True when nothing solid lies between two points but the target's own body (walls and friends block).</summary>
    public bool LineOfSight(Vector3 from, Vector3 to, GameObject? targetObject)
    {
        var world = PhysicsWorld.Of(Engine);
        var dir = to - from;
        float left = dir.Length();
        if (left < 1e-4f) return true;
        dir /= left;
        for (int i = 0; i < 4; i++)
        {
            if (!world.Raycast(from, dir, out var hit, left, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return true;
            var t = hit.Collider.Transform;
            if (targetObject != null && t.IsChildOf(targetObject.Transform)) return true;
            if (!t.IsChildOf(Transform)) return false;
            float skip = hit.Distance + 0.02f;
            from += dir * skip;
            left -= skip;
            if (left <= 0f) return true;
        }
        return false;
    }

    private void UpdateCoverState()
    {
        var threat = _roster.AimPointOf(target!) ?? lastKnownPosition + new Vector3(0f, 1.2f, 0f);
        bool atSpot = coverIndex >= 0 && Vector3.Distance(Flat(Transform.Position), Flat(_cover.Spot(coverIndex))) < 0.8f;
        bool was = inCover;
        inCover = atSpot && _cover.Shields(_cover.Spot(coverIndex), threat);
        if (inCover && !was) coverSince = Time.Time;
        if (Time.Time >= _coverCheckTime + 1f)
        {
            _coverCheckTime = Time.Time;
            bool hide = gun != null && gun.reloading;
            _coverCandidate = _cover.Find(Transform.Position, threat, coverSearchRadius, this, exclude: inCover ? coverIndex : -1, needView: !hide);
            _coverAvailable = _coverCandidate >= 0;
        }
    }

    private bool NeedsRestart(SoldierAction next) =>
        // A soldier that lost its cover spot (the enemy flanked it) looks for a new one.
        (next == SoldierAction.TakeCover && !IsMoving && !inCover)
        || (next == SoldierAction.Chase && !IsMoving && !_reachedLastKnown)
        || (next == SoldierAction.Follow && Time.Time >= _nextWander);

    private void Enter(SoldierAction next)
    {
        var previous = action;
        action = next;
        _moveStarted = Time.Time;
        switch (next)
        {
            case SoldierAction.Idle:
                // Arriving at the leader's side ends a follow; it is not cut short.
                if (previous != SoldierAction.Follow) Stop();
                // A soldier that gave up a chase keeps watch the way it last faced.
                if (previous != SoldierAction.Idle) _guardYaw = _idleYaw = Transform.EulerAngles.Y;
                _nextWander = Time.Time + Random.Range(2f, 4f);
                break;
            case SoldierAction.Follow:
                FollowLeader();
                break;
            case SoldierAction.TakeCover:
            case SoldierAction.ChangeCover:
                GoToCover(next == SoldierAction.ChangeCover);
                break;
            case SoldierAction.Advance:
                AdvanceOnTarget();
                break;
            case SoldierAction.Fire:
            case SoldierAction.HoldAim:
                // The last steps onto a cover spot are taken; anything else stops where it is.
                bool arriving = previous is SoldierAction.TakeCover or SoldierAction.ChangeCover or SoldierAction.Advance
                    && IsMoving && agent!.RemainingDistance < 1.2f;
                if (!arriving) Stop();
                if (previous != SoldierAction.Fire) _nextBurstTime = MathF.Max(_nextBurstTime, _noticedTime + reactionTime);
                break;
            case SoldierAction.Chase:
                GoTo(lastKnownPosition, runSpeed);
                break;
            case SoldierAction.Search:
                _nextWander = 0f;
                break;
            case SoldierAction.Reload:
                if (!inCover) Stop();
                gun?.Reload();
                break;
            case SoldierAction.Dead:
                break;
        }
    }

    // ---- carrying actions out ----

    // The agent keeps a path it has come within its stopping distance of; that counts as arrived.
    private bool IsMoving => agent != null && agent.IsActiveAndEnabled && agent.HasPath && agent.RemainingDistance > agent.StoppingDistance + 0.05f;

    private void Act(float dt)
    {
        var aim = target != null ? _roster.AimPointOf(target) : null;
        switch (action)
        {
            case SoldierAction.Idle:
                if (Time.Time >= _nextWander)
                {
                    _idleYaw = _guardYaw + Random.Range(-45f, 45f);
                    _nextWander = Time.Time + Random.Range(2.5f, 5f);
                }
                TurnTowardsYaw(_idleYaw, turnSpeed * 0.3f, dt);
                break;
            case SoldierAction.Follow:
                if (Time.Time >= _nextWander) FollowLeader();
                break;
            case SoldierAction.Fire:
                if (aim is { } a)
                {
                    bool facing = TurnTowards(a, dt);
                    if (facing && targetVisible) FireBursts(a);
                }
                break;
            case SoldierAction.HoldAim:
                TurnTowards(lastKnownPosition + new Vector3(0f, 1.2f, 0f), dt);
                break;
            case SoldierAction.TakeCover:
            case SoldierAction.ChangeCover:
                // Give up on a spot it cannot reach in reasonable time.
                if (IsMoving && Time.Time - _moveStarted > 8f) { Stop(); _coverAvailable = false; _coverCheckTime = Time.Time + 3f; }
                MoveEngaged(aim, dt);
                break;
            case SoldierAction.Advance:
                MoveEngaged(aim, dt);
                break;
            case SoldierAction.Chase:
                if (!IsMoving) _reachedLastKnown = true;
                break;
            case SoldierAction.Search:
                if (Time.Time >= _nextWander || !IsMoving)
                {
                    if (Time.Time >= _nextWander)
                    {
                        var centre = target != null ? lastKnownPosition : Transform.Position;
                        var c2 = Random.InsideUnitCircle * searchRadius;
                        GoTo(centre + new Vector3(c2.X, 0f, c2.Y), walkSpeed);
                        _nextWander = Time.Time + Random.Range(2.5f, 4.5f);
                    }
                }
                break;
            case SoldierAction.Reload:
                if (aim is { } r) TurnTowards(r, dt);
                break;
        }
        _kick = MathF.Max(0f, _kick - dt * 8f);
    }

    /// <summary>On the move towards a spot: with the enemy in sight it faces them, slows and fires as it goes.</summary>
    private void MoveEngaged(Vector3? aim, float dt)
    {
        if (agent == null) return;
        bool engage = targetVisible && aim != null;
        if (!IsMoving)
        {
            if (aim is { } a0 && TurnTowards(a0, dt) && engage) FireBursts(a0);
            return;
        }
        agent.UpdateRotation = !engage;
        agent.Speed = engage ? strafeSpeed : runSpeed;
        if (engage && TurnTowards(aim!.Value, dt)) FireBursts(aim.Value, movingSpread);
    }

    private void FireBursts(Vector3 aim, float extraSpread = 0f)
    {
        if (gun == null || Time.Time < _nextBurstTime) return;
        if (_burstLeft <= 0)
        {
            // A burst only starts with a clear line from the gun: it never fires into a wall or a friend. Behind
            // cover it stands up first (the gun then rises to eye height).
            bool crouched = pose == SoldierPose.Crouch;
            var from = crouched ? StandingEye : gun.MuzzlePosition;
            if (!LineOfSight(from, aim, target)) { _nextBurstTime = Time.Time + 0.3f; return; }
            _burstLeft = Random.Range(burstMin, burstMax + 1);
            if (crouched)
            {
                _nextBurstTime = Time.Time + 0.2f;
                return;
            }
        }
        // The gun's own line, checked shot by shot: the stand-up may not clear the cover's edge.
        if (!LineOfSight(gun.MuzzlePosition, aim, target))
        {
            _burstLeft = 0;
            _nextBurstTime = Time.Time + 0.3f;
            return;
        }
        float surprise = surpriseSpread * Mathf.Clamp01(1f - (Time.Time - _noticedTime) / 3f);
        if (gun.TryFire(aim, surprise + extraSpread))
        {
            _kick = 1f;
            _burstLeft--;
            if (_burstLeft <= 0) _nextBurstTime = Time.Time + Random.Range(burstPauseMin, burstPauseMax);
        }
        else if (gun.reloading) _burstLeft = 0;
    }

    /// <summary>True while it is mid-burst (standing to fire even behind cover).</summary>
    public bool Bursting => action is SoldierAction.Fire or SoldierAction.TakeCover or SoldierAction.ChangeCover or SoldierAction.Advance
        && (_burstLeft > 0 || Time.Time - (gun?.lastShotTime ?? -10f) < 0.25f);

    private void GoToCover(bool change)
    {
        var threat = (target != null ? _roster.AimPointOf(target) : null) ?? lastKnownPosition + new Vector3(0f, 1.2f, 0f);
        int spot;
        if (change)
        {
            float now = coverIndex >= 0 ? Vector3.Distance(_cover.Spot(coverIndex), threat) : float.PositiveInfinity;
            spot = _cover.Find(Transform.Position, threat, coverSearchRadius, this, minThreatDistance: 5f, closerThan: now + 2f, exclude: coverIndex);
        }
        else spot = _cover.Find(Transform.Position, threat, coverSearchRadius, this, needView: !(gun != null && gun.reloading));
        if (spot < 0)
        {
            // Nowhere better: stay and fight from here for another spell.
            coverSince = Time.Time;
            _coverAvailable = false;
            _coverCheckTime = Time.Time + 2f;
            Stop();
            return;
        }
        _cover.Hold(spot, this);
        coverIndex = spot;
        _coverCandidate = -1;
        _coverCheckTime = -10f;
        inCover = false;
        if (!GoTo(_cover.Spot(spot), runSpeed))
        {
            _coverAvailable = false;
            _coverCheckTime = Time.Time + 3f;
        }
    }

    private void AdvanceOnTarget()
    {
        var threat = (target != null ? _roster.AimPointOf(target) : null) ?? lastKnownPosition;
        float dist = Vector3.Distance(Flat(Transform.Position), Flat(threat));
        int spot = _cover.Find(Transform.Position, threat, coverSearchRadius, this, minThreatDistance: 5f, closerThan: dist - 3f);
        if (spot >= 0)
        {
            _cover.Hold(spot, this);
            coverIndex = spot;
            GoTo(_cover.Spot(spot), runSpeed);
            return;
        }
        var dir = Flat(threat - Transform.Position);
        float len = dir.Length();
        if (len < 1e-3f) return;
        float step = MathF.Max(3f, len - tuning.FireRange * 0.6f);
        GoTo(Transform.Position + dir / len * MathF.Min(step, len - 2f), runSpeed);
    }

    private void FollowLeader()
    {
        _nextWander = Time.Time + 1f;
        var lead = Leader();
        if (lead == null) return;
        var to = Flat(Transform.Position - lead.Position);
        float d = to.Length();
        if (d <= tuning.FollowDistance * 0.6f) { Stop(); return; }
        // Beside and a little behind the leader, on the side it already is.
        var spot = lead.Position + (d > 1e-3f ? to / d : -lead.Forward) * 2.5f;
        GoTo(spot, d > 12f ? runSpeed : walkSpeed * 1.4f);
    }

    private Transform? Leader()
    {
        if (side != SoldierSide.Player) return leader;
        if (leader == null || leader.IsDestroyed) leader = _roster.FirstPlayer()?.Transform;
        return leader;
    }

    private bool GoTo(Vector3 point, float speed)
    {
        if (agent == null || !agent.IsActiveAndEnabled) return false;
        agent.Speed = speed;
        agent.UpdateRotation = true;
        agent.IsStopped = false;
        return agent.SetDestination(point);
    }

    private void Stop()
    {
        if (agent == null || !agent.IsActiveAndEnabled) return;
        agent.ResetPath();
    }

    private bool TurnTowards(Vector3 point, float dt)
    {
        var to = Flat(point - Transform.Position);
        if (to.LengthSquared() < 1e-4f) return true;
        if (agent != null && !IsMoving) agent.UpdateRotation = false;
        if (agent != null && agent.UpdateRotation && IsMoving) return false;
        float want = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
        // Tracking a walking target, small errors are left alone: a turn moves the whole body for the physics.
        float error = MathF.Abs(Mathf.DeltaAngle(Transform.EulerAngles.Y, want));
        if (error < 2.5f) return true;
        return TurnTowardsYaw(want, turnSpeed, dt) < 12f;
    }

    private float TurnTowardsYaw(float yaw, float speed, float dt)
    {
        // A walking agent turns itself along its path.
        if (IsMoving && agent!.UpdateRotation) return 180f;
        float now = Transform.EulerAngles.Y;
        float left = MathF.Abs(Mathf.DeltaAngle(now, yaw));
        // Facing already: a turn of nothing would still move every part of the body for the physics.
        if (left < 0.05f) return left;
        float next = Mathf.MoveTowardsAngle(now, yaw, speed * dt);
        Transform.Rotation = VectorMath.Euler(0f, next, 0f);
        return MathF.Abs(Mathf.DeltaAngle(next, yaw));
    }

    // ---- hits and death ----

    private void OnDamaged(SoldierHealth h, KitDamage damage)
    {
        _wasHit = true;
        _hitPoseUntil = Time.Time + 0.25f;
        // Turn on whoever shot it, seen or not.
        var attacker = damage.Attacker;
        if (attacker != null && _roster.IsHostile(side, attacker) && IsTargetAlive(attacker))
        {
            if (target == null || !targetVisible)
            {
                target = attacker;
                lastKnownPosition = attacker.Transform.Position;
                lastSeenTime = Time.Time;
                _noticedTime = Time.Time;
                _reachedLastKnown = false;
            }
        }
        else if (target == null && damage.Direction.LengthSquared() > 1e-6f)
        {
            _guardYaw = _idleYaw = MathF.Atan2(-damage.Direction.X, -damage.Direction.Z) * Mathf.Rad2Deg;
        }
        _nextDecision = Time.Time;
    }

    private void OnDied(SoldierHealth h)
    {
        if (action == SoldierAction.Dead) return;
        action = SoldierAction.Dead;
        _deathTime = Time.Time;
        _deathSide = Random.Value < 0.5f ? -1f : 1f;
        targetVisible = false;
        Engine.GetSystem<CoverMap>()?.Release(this);
        coverIndex = -1;
        inCover = false;
        if (agent != null) { agent.ResetPath(); agent.Enabled = false; }
        if (gun != null) gun.Enabled = false;
        Engine.GetSystem<SoldierRoster>()?.Remove(this);
    }

    // ---- the body ----

    private void PoseBody(float dt)
    {
        var p = ChoosePose();
        pose = p;
        if (figure == null) return;
        switch (p)
        {
            case SoldierPose.Walk:
            case SoldierPose.Run:
                var v = agent?.Velocity ?? Vector3.Zero;
                _stride += MathF.Sqrt(v.X * v.X + v.Z * v.Z) * 0.7f * dt;
                _stride -= MathF.Floor(_stride);
                if (p == SoldierPose.Run) figure.PoseRun(_stride);
                else figure.PoseWalk(_stride, aiming: targetVisible && agent != null && !agent.UpdateRotation);
                break;
            case SoldierPose.Fire:
                // The kick in a few steps: each step moves the arms and the hit boxes under them.
                figure.PoseFire(MathF.Round(_kick * 4f) / 4f, crouched: false);
                break;
            case SoldierPose.Hit:
                // In a few steps, like the kick: the flinch moves the torso and head hit boxes.
                figure.PoseHit(MathF.Ceiling(Mathf.Clamp01((_hitPoseUntil - Time.Time) / 0.25f) * 3f) / 3f);
                break;
            case SoldierPose.Dead:
                figure.PoseDeath(Mathf.Clamp01((Time.Time - _deathTime) / 0.9f), _deathSide);
                break;
            default:
                // Still poses are set once, so a standing crowd moves no joints.
                if (p == _appliedPose) return;
                if (p == SoldierPose.Aim) figure.PoseAim();
                else if (p == SoldierPose.Crouch) figure.PoseCrouch();
                else figure.PoseStand();
                break;
        }
        _appliedPose = p;
    }

    private SoldierPose ChoosePose()
    {
        if (action == SoldierAction.Dead) return SoldierPose.Dead;
        if (Time.Time < _hitPoseUntil) return SoldierPose.Hit;
        var v = agent != null && agent.Enabled ? agent.Velocity : Vector3.Zero;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (speed > 0.3f) return speed > 3f ? SoldierPose.Run : SoldierPose.Walk;
        if (Bursting) return SoldierPose.Fire;
        if (inCover || action == SoldierAction.Reload) return SoldierPose.Crouch;
        if (action is SoldierAction.Fire or SoldierAction.HoldAim or SoldierAction.TakeCover or SoldierAction.ChangeCover or SoldierAction.Advance)
            return SoldierPose.Aim;
        return SoldierPose.Idle;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

/// <summary>
/// Every live soldier of the scene and the players they fight, so a soldier finds its enemies without searching the
/// scene. Soldiers join in OnEnable and leave when disabled or killed; players (objects with <see cref="PlayerVitals"/>)
/// are looked up again when one goes, every second while there is none, and every five seconds otherwise.
/// </summary>
public sealed class SoldierRoster : EngineSystem
{
    private readonly List<TacticalSoldier> _soldiers = new();
    private readonly List<PlayerVitals> _players = new();
    private float _playersFound = -10f;
    private int _playersFrame = -1;

    /// <summary>A list the scene's soldiers share for their looks round (they think one at a time, on the engine's thread).</summary>
    internal readonly List<(GameObject target, Vector3 aim)> Scratch = new();

    /// <summary>Live soldiers, in joining order.</summary>
    public IReadOnlyList<TacticalSoldier> Soldiers => _soldiers;

    internal void Add(TacticalSoldier s)
    {
        if (!_soldiers.Contains(s)) _soldiers.Add(s);
    }

    internal void Remove(TacticalSoldier s) => _soldiers.Remove(s);

    public override void SceneUnloading(Scene scene)
    {
        _players.Clear();
        _playersFound = -10f;
    }

    private void RefreshPlayers()
    {
        float now = Engine.Time.UnscaledTime;
        if (_playersFrame == Engine.Time.FrameCount) return;
        _playersFrame = Engine.Time.FrameCount;
        // Scene searches are dear; players rarely come and go: look again soon while there is none, else seldom.
        bool stale = now - _playersFound > (_players.Count == 0 ? 1f : 5f);
        for (int i = _players.Count - 1; i >= 0; i--)
            if (_players[i].IsDestroyed) { _players.RemoveAt(i); stale = true; }
        if (!stale) return;
        _playersFound = now;
        _players.Clear();
        _players.AddRange(Engine.FindObjectsOfType<PlayerVitals>());
    }

    /// <summary>The first live player, or null.</summary>
    public PlayerVitals? FirstPlayer()
    {
        RefreshPlayers();
        foreach (var p in _players) if (!p.IsDead && p.GameObject.ActiveInHierarchy) return p;
        return null;
    }

    /// <summary>True when an object fights against a side (a soldier of the other side, or the player against enemies).</summary>
    public bool IsHostile(SoldierSide side, GameObject go)
    {
        if (go.GetComponent<TacticalSoldier>() is { } s) return s.side != side;
        if (go.GetComponent<PlayerVitals>() != null) return side == SoldierSide.Enemy;
        return false;
    }

    /// <summary>Fills <paramref name="into"/> with the live enemies of a side and the point to aim at on each.</summary>
    public void HostilesOf(SoldierSide side, List<(GameObject target, Vector3 aim)> into)
    {
        if (side == SoldierSide.Enemy)
        {
            RefreshPlayers();
            for (int i = 0; i < _players.Count; i++)
            {
                var p = _players[i];
                if (p.IsDestroyed || p.IsDead || !p.GameObject.ActiveInHierarchy) continue;
                into.Add((p.GameObject, PlayerAim(p)));
            }
        }
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var s = _soldiers[i];
            if (s.side == side || !s.IsAlive) continue;
            into.Add((s.GameObject, s.ChestPoint));
        }
    }

    /// <summary>Where to aim at a target (a soldier's chest, the player's chest), or null for an unknown object.</summary>
    public Vector3? AimPointOf(GameObject go)
    {
        if (go.IsDestroyed) return null;
        if (go.GetComponent<TacticalSoldier>() is { } s) return s.ChestPoint;
        if (go.GetComponent<PlayerVitals>() is { } p) return PlayerAim(p);
        return go.Transform.Position + new Vector3(0f, 1.2f, 0f);
    }

    private static Vector3 PlayerAim(PlayerVitals p)
    {
        var body = p.GetComponent<PlayerBody>();
        float h = body == null ? 1.25f : body.prone ? 0.35f : body.crouched ? 0.8f : 1.25f;
        return p.Transform.Position + new Vector3(0f, h, 0f);
    }
}

