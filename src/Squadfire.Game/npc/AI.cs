using System.Collections;
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>What an NPC's routines are doing, for the debug readout and tests.</summary>
public enum NpcState { Idle, Spawning, StandingWatch, Patrolling, Attacking, Hunting, Dead }

/// <summary>
/// The brain of one NPC soldier on the navigation surface: it spawns, stands watch at its post or patrols a chain of
/// waypoints, follows the player when told to, perceives the player and other NPCs, attacks, searches and gives up.
/// It has no per-frame method: everything runs as routines (one behaviour routine, the attack routine it waits for,
/// and the turn, shot, footstep and model-yaw routines beside them).
/// </summary>
public partial class AI : Behaviour, INpcBrain
{
    public bool spawned;
    public GameObject? playerObj;
    public Transform? playerTransform;
    public GameObject? NPCMgrObj;
    public PlayerBody? FPSWalker;
    public NpcAttack? attackComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehaviour? currentWeaponComponent;
    public NpcRegistry? registryComponent;
    public AI? TargetAIComponent;
    public NavAgent? agent;
    public Collider[] colliders = [];
    public bool collisionState;
    public Animator? AnimatorComponent;
    public Transform? objectWithAnims;
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float speedAmt = 1f;
    public float lastRunTime;
    public float idleYaw;
    public float movingYaw;
    public float yawAmt;
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    public float attackedTime = -16f;
    public Transform? myTransform;
    public Vector3 upVec = VectorMath.Up;
    public bool huntPlayer;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public Transform? curWayPoint;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool followPlayer;
    public bool followOnUse;
    public bool orderedMove;
    public bool animInit;
    public bool animInitialized;
    public float commandedTime;
    public float talkedTime;
    public bool countBackwards;
    public float pickNextDestDist = 2.5f;
    public Vector3 startPosition;
    public float spawnTime;
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1;
    public AudioClip? stayFx2;
    public AudioClip? followFx1;
    public AudioClip? followFx2;
    public AudioClip? jokeFx;
    public AudioClip? jokeFx2;
    public int jokeActivate = 33;
    public float jokePlaying;
    public int jokeCount;
    public AudioClip[] tauntSnds = [];
    public bool cancelAttackTaunt;
    public float lastTauntTime;
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public AudioClip[] alertSnds = [];
    public float alertVol = 0.7f;
    public bool alertTaunt;
    public AudioSource? vocalFx;
    public AudioSource? footstepsFx;
    public AudioClip[] footSteps = [];
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    public float stepInterval;
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shotDuration;
    public float attackRangeAmt = 30f;
    public float sneakRangeMod = 0.4f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float eyeHeight = 0.4f;
    public bool drawDebugGizmos;
    public Transform? target;
    public bool targetVisible;
    public Vector3 targetPos;
    public float attackTime = -16f;
    public bool attackFinished = true;
    public bool turning;
    public bool cancelRotate;
    public float targetDistance;
    public Vector3 targetDirection;
    public readonly List<RaycastHit> hits = new();
    public bool sightBlocked;
    public bool playerIsBehind;
    public float targetEyeHeight;
    public bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    public float timeout;
    public bool heardPlayer;
    public bool heardTarget;
    public bool damaged;
    public int searchMask;
    public RaycastHit attackHit;

    /// <summary>Layers 0, 10, 11, 13 and 20: default, weapon, ground, NPC bodies and the player's capsule.</summary>
    public const int SightLayers = 1059841;

    /// <summary>What the captions call this NPC ("Guard", "Hunter", a name).</summary>
    public string speakerName = "Soldier";

    /// <summary>The routine in charge now (set by the routines as they begin and end).</summary>
    public NpcState State { get; private set; }

    /// <summary>The message logged when the agent finds no navigation surface.</summary>
    public const string NoNavmeshMessage =
        "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    private static readonly WaitForSeconds PassWait = new(0.3f);
    private static readonly WaitForSeconds SpawnWait = new(0.1f);
    private static readonly WaitForSeconds GraceWait = new(1f);

    private bool _soundsAdded;
    private NpcPlayer? _player;

    private float Now => Time.Time;

    // ---- enable and scene start ----

    /// <summary>Each enable: own references, the two voices, the sight mask, the player's parts, then the spawn.</summary>
    protected override void OnEnable()
    {
        myTransform = Transform;
        upVec = VectorMath.Up;
        startPosition = myTransform.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;
        // A shot or turn cut off when the object was switched off must not leave the NPC unable to move.
        attackFinished = true;
        turning = false;

        AddSounds();
        searchMask = SightLayers;

        objectWithAnims ??= myTransform;
        AnimatorComponent = objectWithAnims.GameObject.GetComponent<Animator>();

        FindPlayer();
        attackComponent = GetComponent<NpcAttack>();
        colliders = GetComponentsInChildren<Collider>();

        attackRangeAmt = attackRange;
        SetAnimState(0);

        if (!spawned)
        {
            StopAllRoutines();
            StartRoutine(SpawnNPC());
        }
    }

    // The two sources are made once and kept: adding a pair at every enable would pile up sources on an NPC that is
    // switched off and on.
    private void AddSounds()
    {
        if (!_soundsAdded)
        {
            footstepsFx = GameObject.AddComponent<AudioSource>();
            vocalFx = GameObject.AddComponent<AudioSource>();
            _soundsAdded = true;
        }
        foreach (var s in new[] { footstepsFx!, vocalFx! })
        {
            s.SpatialBlend = 1f;
            s.Pitch = 1f;
            s.MaxDistance = 10f;
            s.PlayOnAwake = false;
        }
        footstepsFx!.Volume = footStepVol;
        vocalFx!.Volume = vocalVol;
        vocalFx.Channel = AudioChannel.Voice;
    }

    private void FindPlayer()
    {
        var cam = Camera.Main(Engine);
        var control = cam?.GameObject.GetComponent<CameraControl>();
        if (control == null) return;
        playerObj = control.playerObj;
        playerTransform = playerObj?.Transform;
        PlayerWeaponsComponent = control.weaponObj?.GetComponentInChildren<PlayerWeapons>(true);
        FPSWalker = playerObj?.GetComponent<PlayerBody>();
        _player = playerObj != null ? new NpcPlayer(playerObj, FPSWalker, playerObj.GetComponent<PlayerVitals>()) : null;
    }

    /// <summary>Scene start (once): registration, the player again, the agent, and the spawn roll.</summary>
    protected override void Start()
    {
        NPCMgrObj = Engine.Find(NpcRegistry.ObjectName);
        registryComponent = NPCMgrObj?.GetComponent<NpcRegistry>();
        if (registryComponent == null) Log.Warning($"AI on '{GameEngine.PathOf(GameObject)}': no \"{NpcRegistry.ObjectName}\" with an NPC registry in the scene");
        registryComponent?.Register(this);
        FindPlayer();
        agent = GetComponent<NavAgent>();
        if (!SpawnRollKeeps(Random.Value, randomSpawnChance))
        {
            registryComponent?.Unregister(this);
            Destroy(GameObject);
        }
    }

    /// <summary>The spawn roll: a drawn value above the chance removes the NPC (a chance of 1 always keeps it).</summary>
    public static bool SpawnRollKeeps(float roll, float chance) => !(roll > chance);

    protected override void OnDestroy() => registryComponent?.Unregister(this);

    protected override void OnDisable()
    {
        if (!IsDestroyed && GetComponent<NpcDamage>() is { dead: true }) State = NpcState.Dead;
    }

    // ---- spawn ----

    /// <summary>Spawn routine: the agent is reset and checked, then the NPC hunts, patrols or stands watch.</summary>
    public IEnumerator SpawnNPC()
    {
        State = NpcState.Spawning;
        yield return SpawnWait;
        agent = GetComponent<NavAgent>();
        if (agent == null)
        {
            Log.Warning($"AI on '{GameEngine.PathOf(GameObject)}' has no navigation agent; it stays idle");
            State = NpcState.Idle;
            yield break;
        }
        agent.Enabled = false;
        agent.Enabled = true;
        agent.Speed = runSpeed;
        agent.Acceleration = 60f;
        if (!agent.IsOnNavMesh)
        {
            yield return null;
            if (!agent.IsOnNavMesh)
            {
                Log.Warning(NoNavmeshMessage);
                State = NpcState.Idle;
                yield break;
            }
        }

        spawnTime = Now;
        StartRoutine(PlayFootSteps());
        if (objectWithAnims != myTransform) StartRoutine(UpdateModelYaw());

        if (huntPlayer)
        {
            factionNum = NpcFactions.Enemy;
            if (playerTransform != null)
            {
                target = playerTransform;
                targetEyeHeight = PlayerCapsuleHeight * 0.25f;
                lastVisibleTargetPosition = AimPointOf(target, targetEyeHeight);
            }
            attackRange = 2048f;
            State = NpcState.Hunting;
            StartRoutine(AttackTarget());
            speedAmt = runSpeed;
            if (playerTransform != null) TravelToPoint(playerTransform.Position);
            yield break;
        }

        if (!standWatch && waypointGroup != null && waypointGroup.At(firstWaypoint - 1) is { } first)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            startPosition = first.Position;
            TravelToPoint(first.Position);
            StartRoutine(Patrol());
            yield break;
        }

        TravelToPoint(startPosition);
        StartRoutine(StandWatch());
    }

    /// <summary>Marks the NPC spawned and begins its spawn (a spawner made it; its enable did not).</summary>
    public void BeginSpawn()
    {
        spawned = true;
        StopAllRoutines();
        StartRoutine(SpawnNPC());
    }

    // ---- behaviour routines ----

    /// <summary>Standing watch: perceive, attack what is seen or heard, otherwise keep to the post or follow the player.</summary>
    public IEnumerator StandWatch()
    {
        while (true)
        {
            State = NpcState.StandingWatch;
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC());
                yield break;
            }
            if (Perceive())
            {
                State = NpcState.Attacking;
                yield return StartRoutine(AttackTarget());
                State = NpcState.StandingWatch;
            }
            else
                registryComponent?.FindClosestTarget(GameObject, this, myTransform!.Position, attackRangeAmt, factionNum);

            if (attackTime < Now)
            {
                if (!followPlayer || orderedMove)
                {
                    if (Vector3.Distance(myTransform!.Position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else StopMoving();
                }
                else if (!Follow(initializeAnim: true)) StopMoving();
            }
            yield return animInit ? null : PassWait;
        }
    }

    /// <summary>Patrolling: head for the current waypoint, pick the next on arrival, and perceive as on watch.</summary>
    public IEnumerator Patrol()
    {
        while (true)
        {
            State = NpcState.Patrolling;
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC());
                yield break;
            }
            if (!Alive(curWayPoint) || waypointGroup == null)
            {
                StartRoutine(StandWatch());
                yield break;
            }
            var w = curWayPoint!.Position;
            float d = Vector3.Distance(w, myTransform!.Position);
            int i = waypointGroup.IndexOf(curWayPoint);
            int n = waypointGroup.Count;
            if (patrolOnce && i == n - 1)
            {
                if (d < pickNextDestDist)
                {
                    WatchAt(w);
                    yield break;
                }
            }
            else if (d < pickNextDestDist)
            {
                if (n == 1)
                {
                    WatchAt(w);
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint, i);
                if (spawned && Vector3.Distance(myTransform.Position, w) < pickNextDestDist) walkOnPatrol = true;
            }

            if (Perceive())
            {
                State = NpcState.Attacking;
                yield return StartRoutine(AttackTarget());
                State = NpcState.Patrolling;
                yield return PassWait;
                continue;
            }
            registryComponent?.FindClosestTarget(GameObject, this, myTransform.Position, attackRangeAmt, factionNum);
            if (attackTime >= Now)
            {
                yield return PassWait;
                continue;
            }

            if (orderedMove == followPlayer)
            {
                speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                TravelToPoint(w);
            }
            else if (followPlayer)
            {
                if (!Follow(initializeAnim: false)) StopMoving();
            }
            else if (Vector3.Distance(myTransform.Position, startPosition) > pickNextDestDist)
            {
                speedAmt = runSpeed;
                TravelToPoint(startPosition);
            }
            else
            {
                StopMoving();
                StartRoutine(StandWatch());
                yield break;
            }
            yield return PassWait;
        }
    }

    private void WatchAt(Vector3 post)
    {
        speedAmt = 0f;
        startPosition = post;
        StartRoutine(StandWatch());
    }

    // The perception both behaviour routines share: true when there is something to attack.
    private bool Perceive()
    {
        UpdateEngagementRange();
        ExcludePlayerCollisions();
        CanSeeTarget();
        return (Alive(target) && targetVisible) || heardPlayer || heardTarget;
    }

    // Six times the range for 6 s after a hit.
    private void UpdateEngagementRange() => attackRangeAmt = Now < attackedTime + 6f ? 6f * attackRange : attackRange;

    // Once per enable the player walks through this NPC instead of into it.
    private void ExcludePlayerCollisions()
    {
        if (collisionState || playerObj == null || !playerObj.ActiveInHierarchy || FPSWalker?.capsule == null) return;
        var physics = PhysicsWorld.Of(Engine);
        foreach (var c in colliders)
            if (!c.IsDestroyed) physics.IgnoreCollision(c, FPSWalker.capsule);
        collisionState = true;
    }

    // The follow rule: run when far behind, walk once close again (after 2 s of running); false when close enough to stop.
    private bool Follow(bool initializeAnim)
    {
        if (playerTransform == null) return false;
        float d = Vector3.Distance(myTransform!.Position, playerTransform.Position);
        if (d <= pickNextDestDist) return false;
        if (d > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = Now;
        }
        else if (Now > lastRunTime + 2f) speedAmt = walkSpeed;
        if (initializeAnim) InitializeAnim();
        TravelToPoint(playerTransform.Position);
        return true;
    }

    private void StopMoving()
    {
        speedAmt = 0f;
        if (agent != null) agent.IsStopped = true;
        SetSpeed(0f);
        if (attackFinished && attackTime < Now) SetAnimState(0);
    }

    /// <summary>The pacing flag: the first call in the NPC's life sets it (frame pacing), the next clears it for good.</summary>
    public void InitializeAnim()
    {
        if (animInit || animInitialized) animInit = false;
        else
        {
            animInit = true;
            animInitialized = true;
        }
    }

    // ---- commands ----

    /// <summary>The player pressed use on this NPC: follow or stay (with a spoken reply), and the joke counter.</summary>
    public void CommandNPC()
    {
        if (factionNum == NpcFactions.Player && followOnUse && Now > commandedTime + 0.5f)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = Now;
            if (attackFinished && !turning && playerTransform != null)
            {
                StopRoutine(nameof(RotateTowards));
                StartRoutine(RotateTowards(playerTransform.Position, 10f, 2f, false));
            }
            if (followPlayer)
            {
                Reply(stayFx1, stayFx2);
                startPosition = myTransform!.Position;
                followPlayer = false;
            }
            else
            {
                Reply(followFx1, followFx2);
                followPlayer = true;
            }
        }

        if (jokeFx == null || factionNum != NpcFactions.Player || !followOnUse) return;
        if (jokeCount == 0) talkedTime = Now;
        if (Now < talkedTime + 0.5f)
        {
            talkedTime = Now;
            jokeCount++;
            if (jokeActivate >= jokeCount) return;
            var joke = jokeFx2 != null && !(Random.Value > 0.5f) ? jokeFx2 : jokeFx;
            Speak(joke, vocalFx?.Volume ?? vocalVol);
            jokePlaying = Now;
        }
        jokeCount = 0;
    }

    private bool JokePlaying => jokeFx != null && !(jokePlaying + jokeFx.Length < Now);

    // A spoken reply: clip 1 or clip 2 at random; when only one exists it is the one said.
    private void Reply(AudioClip? clip1, AudioClip? clip2)
    {
        if ((clip1 == null && clip2 == null) || JokePlaying) return;
        var clip = Random.Value > 0.5f ? clip1 ?? clip2 : clip2 ?? clip1;
        Speak(clip, vocalFx?.Volume ?? vocalVol);
    }

    /// <summary>Plays a voice line at a slightly varied pitch and shows its caption to a listener in earshot.</summary>
    public void Speak(AudioClip? clip, float volume)
    {
        if (clip == null || vocalFx == null || !vocalFx.IsActiveAndEnabled) return;
        vocalFx.Volume = volume;
        vocalFx.Pitch = Random.Range(0.94f, 1f);
        vocalFx.SpatialBlend = 1f;
        vocalFx.PlayOneShot(clip);
        NpcCaptions.Say(this, clip);
    }

    /// <summary>Commands a move to a position: it becomes the post, and a turn in progress stops.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    /// <summary>Changes side; the current target is dropped.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    // ---- helpers ----

    // A target is gone when it was never set or its object has been destroyed.
    private static bool Alive(Transform? t) => t != null && !t.IsDestroyed && !t.GameObject.IsDestroyed;

    private void SetAnimState(int state) => AnimatorComponent?.SetInteger(NpcAnimations.AnimState, state);

    private float PlayerCapsuleHeight => FPSWalker?.CapsuleHeight ?? 1.8f;

    private Transform? LeanPoint => FPSWalker?.leanObj?.Transform;

    private bool IsPlayerOrLean(Transform? t) => t != null && (t == playerTransform || t == LeanPoint);

    /// <summary>
    /// The point a height is measured up from: the player's capsule centre (the player's origin is at its feet, and its
    /// aim and reference points sit above the middle of the body), any other object's position.
    /// </summary>
    public Vector3 OriginOf(Transform t) => _player is { } p ? p.OriginOf(t) : t.Position;

    private Vector3 AimPointOf(Transform t, float height) => OriginOf(t) + t.Up * height;

    // ---- the kit's view of this brain ----

    bool INpcBrain.IsActiveAndEnabled => IsActiveAndEnabled;
    int INpcBrain.Faction => factionNum;
    bool INpcBrain.HuntsPlayer => huntPlayer;
    bool INpcBrain.HeardPlayer => heardPlayer;
    float INpcBrain.EyeHeight => eyeHeight;
    float INpcBrain.SneakRangeMod => sneakRangeMod;
    bool INpcBrain.FollowsPlayer => followPlayer;
    bool INpcBrain.FollowOnUse => followOnUse;
    bool INpcBrain.IgnoresFriendlyFire => ignoreFriendlyFire;
    bool INpcBrain.PlayerIsBehind => playerIsBehind;
    Transform? INpcBrain.Target { get => target; set => target = value; }
    INpcBrain? INpcBrain.TargetBrain { get => TargetAIComponent; set => TargetAIComponent = value as AI; }
    float INpcBrain.TargetEyeHeight { get => targetEyeHeight; set => targetEyeHeight = value; }
    Vector3 INpcBrain.LastVisibleTargetPosition { get => lastVisibleTargetPosition; set => lastVisibleTargetPosition = value; }
    float INpcBrain.AttackedTime { get => attackedTime; set => attackedTime = value; }
    bool INpcBrain.PlayerAttacked { get => playerAttacked; set => playerAttacked = value; }
    bool INpcBrain.Damaged { get => damaged; set => damaged = value; }
    AudioSource? INpcBrain.VocalSource => vocalFx;
}
