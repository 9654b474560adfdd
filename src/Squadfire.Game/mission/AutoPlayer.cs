using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>What the bot made of one level: won or lost, the clock, the cost, the shooting and the reward.</summary>
public sealed record AutoPlayResult(
    string Scene, int Level, bool Cleared, int ClockSeconds, float TimeUsed, float DamageTaken,
    int Shots, int Hits, int Headshots, int Kills, int Coins, int KitsUsed, int GrenadesThrown);

/// <summary>
/// Plays the mission in the current scene the way a player does, through the same named inputs and on-screen buttons:
/// it walks the navigation surface towards the nearest enemy (along the path, looking where it goes), turns the view
/// with the look input onto an enemy it can see, fires once its sights are on (down the sights and in bursts when the
/// enemy is far), takes cover behind low walls and crates when more than one enemy has it in view and fights from there
/// (up to shoot, down to reload), reloads between fights, throws a grenade at enemies bunched together, picks up
/// ammunition and health lying about when it needs them, changes gun when one runs dry and uses a health kit when
/// hurt. It knows where the enemies are, as a player who has learnt the map does. When the level ends it keeps the
/// result. Buttons the player can hold or toggle are worked the way the bindings say.
/// Runs before the input mapper (order -510), so the axes it sets are read in the same frame.
/// </summary>
[ExecutionOrder(KitOrder.Input - 10)]
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Name of the input source the bot writes through.</summary>
    public const string Source = "autoplay";

    /// <summary>Fastest the bot turns the view, degrees a second.</summary>
    public float TurnSpeed = 280f;
    /// <summary>Seconds from first seeing an enemy to the first shot.</summary>
    public float ReactionTime = 0.3f;
    /// <summary>Hit points under which a health kit is used.</summary>
    public float HealBelow = 45f;
    /// <summary>Seed of the bot's own aim wobble (never the game's random source).</summary>
    public int Seed = 1;

    /// <summary>The result once the level has ended (null while it goes on).</summary>
    public AutoPlayResult? Result { get; private set; }

    /// <summary>Raised once, when the level ends.</summary>
    public event Action<AutoPlayResult>? Finished;

    private Random _rng = new(1);
    private GameStatManager? _controller;
    private SoldierHealth? _target;
    private float _targetSince, _lastSeenAny;
    private Vector2 _aimWobble;
    private readonly NavPath _path = new();
    private Vector3 _pathGoal;
    private float _pathTime = -10f;
    private Vector3 _stuckFrom;
    private float _stuckCheck, _unstickUntil, _unstickSide = 1f;
    private float _grenadeUntil = -1f, _lastGrenade = -100f, _grenadePitch, _grenadeLook = -10f;
    private Vector3? _blast;
    private Vector3 _grenadeAt;
    private float _lastReload = -10f;
    private bool _semiPulse;
    private float _lastHp = -1f;
    private float _damage;
    private int _shotsBefore, _kits, _grenades;
    private readonly Dictionary<WeaponBehaviour, int> _shotCounts = new();
    private readonly List<SoldierHealth> _enemies = new();
    private readonly List<Vector3> _seenAt = new();
    private int _cover = -1;
    private Vector3 _coverSpot;
    private float _coverSearch = -10f, _peekSince, _duckUntil, _lastCrouch = -10f, _lastAim = -10f, _lastSprint = -10f;
    private float _burstSince, _lastSwitch = -10f;
    private float _stuckOnTarget;
    private float _targetHealth;
    private Scene? _scene;
    private NavSurface? _nav;
    private PlayerVitals? _vitals;
    private LookController? _look;
    private PlayerWeapons? _weapons;
    private float _gathered = -10f, _pickupsSeen = -10f;
    private readonly List<Pickup> _pickups = new();
    private readonly Dictionary<SoldierHealth, Collider?> _bodies = new();

    /// <summary>Adds a bot that plays every mission scene loaded from now on (it survives scene loads).</summary>
    public static AutoPlayer Install(GameEngine engine, int seed)
    {
        var go = new GameObject(engine, "AutoPlay");
        engine.DontDestroyOnLoad(go);
        var bot = go.AddComponent<AutoPlayer>();
        bot.Seed = seed;
        return bot;
    }

    protected override void Awake() => _rng = new Random(Seed);

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        if (!Bind())
        {
            Release();
            return;
        }
        var c = _controller!;
        if (c.Completed || c.Failed)
        {
            Release();
            Finish(c);
            return;
        }
        // A weapon crate's offer freezes the game: close it, as a player not after a new gun would.
        if (c.RewardedVideoGunPanel is { ActiveInHierarchy: true })
        {
            c.OnCrossRewardedGunPanel();
            return;
        }
        if (Time.TimeScale <= 0f || c.Leaving)
        {
            Release();
            return;
        }
        // The player's parts, looked up once a scene.
        var vitals = _vitals ??= FindObjectOfType<PlayerVitals>();
        var look = _look ??= Engine.Find("FPS Camera")?.GetComponent<LookController>();
        var cam = Camera.Main(Engine)?.Transform;
        var weapons = _weapons ??= Engine.Find("FPS Weapons")?.GetComponent<PlayerWeapons>();
        if (vitals == null || look == null || cam == null || vitals.IsDead)
        {
            Release();
            return;
        }
        Tally(vitals, weapons);
        if (vitals.hitPoints < HealBelow && Store.GetInt(Keys.HealthBox) > 0 && c.HealthButton is { } heal && heal.IsInteractable())
        {
            heal.OnClick.Invoke();
            _kits++;
        }

        var input = Input;
        input.SetButton(InputNames.Test, true, Source);
        var eye = cam.Position;
        var player = vitals.Transform.Position;
        Gather();
        var seen = Visible(eye, out var aim);
        if (seen != null) _lastSeenAny = Time.Time;
        if (seen != _target)
        {
            _target = seen;
            _targetSince = _stuckOnTarget = Time.Time;
            _targetHealth = seen?.health ?? 0f;
            // A new target is first aimed a little off, as eyes and hands settle.
            _aimWobble = new Vector2((float)(_rng.NextDouble() * 2 - 1), (float)(_rng.NextDouble() * 2 - 1)) * 2.5f;
        }
        else if (seen != null && seen.health < _targetHealth - 0.01f)
        {
            _targetHealth = seen.health;
            _stuckOnTarget = Time.Time;
        }

        var weapon = weapons?.CurrentWeaponComponent;
        if (weapon != null && weapons != null) KeepArmed(weapons, weapon);

        if (_grenadeUntil > 0f)
        {
            // Holding the grenade with the view raised for the arc; letting go throws it.
            Turn(look, eye, _grenadeAt, _grenadePitch);
            bool throwNow = Time.Time >= _grenadeUntil;
            input.SetButton(InputNames.Grenade, !throwNow, Source);
            input.SetButton(InputNames.Fire, false, Source);
            if (throwNow) _grenadeUntil = -1f;
            Move(Vector2.Zero, look);
            return;
        }

        // A live grenade at its feet (most often its own, back off a wall, a lorry or a doorway): get clear of it before
        // anything else. Looked for every frame while one of its own is live or one is near, else a few times a second.
        if (_blast != null || Time.Time - _lastGrenade < 4f || Time.Time - _grenadeLook >= 0.25f)
        {
            _grenadeLook = Time.Time;
            _blast = LiveGrenadeNear(player);
        }
        if (_blast is { } blast)
        {
            input.SetButton(InputNames.Fire, false, Source);
            Crouch(false, vitals);
            Aim(false, vitals);
            // Turned away from it, running.
            var away = Flat(player - blast);
            if (away.LengthSquared() > 1e-4f) Turn(look, eye, eye + Vector3.Normalize(away) * 10f, 0f);
            Sprint(true, vitals);
            Walk(away, look);
            return;
        }
        Sprint(false, vitals);

        bool reloadingNow = weapons?.SightsComponent is { reloading: true };
        if (seen != null)
        {
            float distance = Vector3.Distance(eye, aim);
            // Shooting at something it never hurts (a sliver of a head over a parapet): go closer instead.
            bool noProgress = Time.Time - _stuckOnTarget > 8f;
            if (noProgress && _cover >= 0) LeaveCover();
            if (weapon != null && weapon.bulletsLeft <= 0 && weapon.ammo > 0) Reload();
            // Under fire from more than one, or hurt: fight from behind something.
            if (!noProgress && (_seenAt.Count >= 2 || vitals.hitPoints < 70f)) FindCover(player);
            bool atCover = _cover >= 0 && Flat(player - _coverSpot).Length() < 0.8f;
            // At cover: up for a couple of seconds of shooting, down a moment, down while reloading.
            if (atCover && !reloadingNow && Time.Time - _peekSince > 2.4f && Time.Time >= _duckUntil)
            {
                _duckUntil = Time.Time + 0.7f;
                _peekSince = _duckUntil;
            }
            bool duck = atCover && (reloadingNow || Time.Time < _duckUntil);
            Crouch(duck, vitals);
            float settle = Math.Clamp(1f - (Time.Time - _targetSince) / 0.6f, 0f, 1f);
            var wobbled = aim + Offset(cam, _aimWobble * settle * MathF.Max(0.02f, distance * 0.01f));
            Turn(look, eye, wobbled, 0f);
            float tolerance = MathF.Max(0.9f, MathF.Atan2(0.28f, distance) * Mathf.Rad2Deg);
            bool onTarget = Vector3.Dot(Vector3.Normalize(aim - eye), cam.Forward) > MathF.Cos(tolerance * Mathf.Deg2Rad);
            bool ready = Time.Time - _targetSince >= ReactionTime;
            bool canFire = weapon != null && weapon.bulletsLeft > 0 && !duck;
            // Far off: down the sights, in short bursts, so the rounds land.
            bool far = distance > 12f;
            Aim(far && !duck && !reloadingNow, vitals);
            if (far && Time.Time - _burstSince > 0.55f) _burstSince = Time.Time;
            bool pause = far && Time.Time - _burstSince > 0.35f;
            bool fire = onTarget && ready && canFire && !pause;
            if (fire && weapon!.semiAuto) fire = _semiPulse = !_semiPulse;
            input.SetButton(InputNames.Fire, fire, Source);
            if (!duck && TryGrenade(seen, eye)) return;
            if (_cover >= 0 && !atCover) FollowPath(player, _coverSpot, look, eye, steerView: false);
            // Far off, keep closing in while shooting; near, stand and fight.
            else if (_cover < 0 && (distance > 32f || noProgress)) FollowPath(player, seen.Transform.Position, look, eye, steerView: false);
            else Move(Vector2.Zero, look);
            return;
        }

        // Nobody in sight for a while: leave cover and go on.
        if (_cover >= 0 && Time.Time - _lastSeenAny > 3f) LeaveCover();
        input.SetButton(InputNames.Fire, false, Source);
        Aim(false, vitals);
        // Between fights: top up the magazine, crouched if an enemy was seen a moment ago.
        bool reloading = weapon != null && weapon.ammo > 0 && weapon.bulletsLeft < weapon.bulletsPerClip * 0.6f;
        if (reloading) Reload();
        bool exposed = Time.Time - _lastSeenAny < 2.5f;
        Crouch(reloading && exposed, vitals);
        var item = WorthPicking(player, vitals, weapons);
        if (item != null && !(reloading && exposed))
        {
            FollowPath(player, item.Transform.Position, look, eye, steerView: true);
            return;
        }
        var goal = Nearest(player);
        if (goal == null)
        {
            // Nobody to fight yet (the next wave is on its way): stand and look about.
            Move(Vector2.Zero, look);
            input.SetAxis(InputNames.LookX, 0.25f, Source);
            input.SetAxis(InputNames.LookY, -look.rotationY * 0.05f, Source);
            return;
        }
        if ((reloading && exposed) || (_cover >= 0 && Flat(player - _coverSpot).Length() < 0.8f)) Move(Vector2.Zero, look);
        else FollowPath(player, goal.Transform.Position, look, eye, steerView: true);
    }

    private bool Bind()
    {
        var scene = Engine.Scenes.ActiveScene;
        if (scene != _scene)
        {
            _scene = scene;
            _controller = null;
            _nav = null;
            _vitals = null;
            _look = null;
            _weapons = null;
            _gathered = _pickupsSeen = -10f;
            _enemies.Clear();
            _pickups.Clear();
            _bodies.Clear();
            Result = null;
            _path.Clear();
            _pathTime = -10f;
            _lastHp = -1f;
            _damage = 0f;
            _kits = _grenades = 0;
            _shotCounts.Clear();
            _shotsBefore = 0;
            _target = null;
            _cover = -1;
            _blast = null;
        }
        _controller ??= FindObjectOfType<GameStatManager>();
        return _controller != null && !_controller.IsDestroyed;
    }

    private void Tally(PlayerVitals vitals, PlayerWeapons? weapons)
    {
        if (_lastHp >= 0f && vitals.hitPoints < _lastHp) _damage += _lastHp - vitals.hitPoints;
        _lastHp = vitals.hitPoints;
        if (weapons == null) return;
        foreach (var w in weapons.weaponComponents)
        {
            if (w == null || w.isGrenade) continue;
            if (!_shotCounts.TryGetValue(w, out int before)) _shotCounts[w] = before = w.shotCount;
            _shotsBefore += w.shotCount - before;
            _shotCounts[w] = w.shotCount;
        }
    }

    /// <summary>The result, or where the level stands now when it has not ended (counted as not cleared).</summary>
    public AutoPlayResult? Summary()
    {
        if (Result != null) return Result;
        var c = _controller;
        if (c == null || c.IsDestroyed) return null;
        return Tallied(c, cleared: false);
    }

    private void Finish(GameStatManager c)
    {
        if (Result != null) return;
        Result = Tallied(c, c.Completed && !c.Failed);
        Finished?.Invoke(Result);
    }

    private AutoPlayResult Tallied(GameStatManager c, bool cleared)
    {
        var counter = c.GetComponent<EnemyCounterCheck>() ?? FindObjectOfType<EnemyCounterCheck>();
        var level = c.CurrentLevel;
        int clock = level?.ClockSeconds ?? 0;
        float used = counter != null ? clock - counter.RemainingTime : Time.TimeSinceLevelLoad;
        var marker = FindObjectOfType<HitMarker>();
        return new AutoPlayResult(
            Engine.Scenes.ActiveScene.Name, c.SelectedLevel, cleared, clock, used, _damage,
            _shotsBefore, marker?.Hits ?? 0, Math.Max(marker?.Headshots ?? 0, c.TotalNumberOfHeadshots), counter?.KilledEnemies ?? 0,
            cleared ? c.Score : 0, _kits, _grenades);
    }

    // The enemies in play: the scene is searched a few times a second (reinforcements and late arrivals show up
    // then); in between the dead and the gone are dropped.
    private void Gather()
    {
        if (Time.Time - _gathered >= 0.25f)
        {
            _gathered = Time.Time;
            _enemies.Clear();
            foreach (var h in FindObjectsOfType<SoldierHealth>())
                if (h.CompareTag("Enemy") && h.IsAlive && h.GameObject.ActiveInHierarchy) _enemies.Add(h);
            return;
        }
        _enemies.RemoveAll(h => h.IsDestroyed || !h.IsAlive || !h.GameObject.ActiveInHierarchy);
    }

    private SoldierHealth? Nearest(Vector3 from)
    {
        SoldierHealth? best = null;
        float bestD = float.MaxValue;
        foreach (var h in _enemies)
        {
            float d = Vector3.DistanceSquared(h.Transform.Position, from);
            if (d < bestD) { bestD = d; best = h; }
        }
        return best;
    }

    // The nearest enemy in clear view (the current target first, to keep on it), with the point to aim at on it.
    private SoldierHealth? Visible(Vector3 eye, out Vector3 aim)
    {
        var world = PhysicsWorld.Of(Engine);
        int mask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);
        SoldierHealth? best = null;
        aim = default;
        float bestScore = float.MaxValue;
        _seenAt.Clear();
        foreach (var h in _enemies)
        {
            var body = BodyCentre(h);
            float d = Vector3.Distance(eye, body);
            if (d > 70f) continue;
            float score = d - (h == _target ? 15f : 0f);
            foreach (float up in AimHeights)
            {
                var p = body + new Vector3(0f, up, 0f);
                var dir = p - eye;
                if (!world.Raycast(eye, dir, out var hit, dir.Length() + 0.5f, mask, QueryTriggerInteraction.Ignore)) continue;
                if (hit.Collider.GameObject.GetComponentInParent<SoldierHealth>() != h) continue;
                _seenAt.Add(body);
                if (score < bestScore)
                {
                    best = h;
                    aim = p;
                    bestScore = score;
                }
                break;
            }
        }
        return best;
    }

    private static readonly float[] AimHeights = [0.25f, 0f, 0.6f, -0.35f];

    // The middle of a soldier's body: its detection box wraps it whichever way the soldier was built.
    private Vector3 BodyCentre(SoldierHealth h)
    {
        if (!_bodies.TryGetValue(h, out var box))
        {
            box = null;
            foreach (var b in h.GetComponentsInChildren<HitBox>())
                if (b.IsDetectionBox) { box = b.GetComponent<Collider>(); break; }
            _bodies[h] = box;
        }
        return box is { IsDestroyed: false } c ? c.Bounds.Center : h.Transform.Position + new Vector3(0f, 1f, 0f);
    }

    private static Vector3 Offset(Transform cam, Vector2 metres) => cam.Right * metres.X + cam.Up * metres.Y;

    /// <summary>
    /// The look input that turns the view from (yaw, pitch) towards (wantYaw, wantPitch) this frame, degrees, at most
    /// <paramref name="maxStep"/> degrees of turn, in look-axis units of <paramref name="sensitivity"/> degrees each.
    /// </summary>
    public static Vector2 LookStep(float yaw, float pitch, float wantYaw, float wantPitch, float maxStep, float sensitivity)
    {
        float dyaw = Mathf.DeltaAngle(yaw, wantYaw), dpitch = wantPitch - pitch;
        // Most of the way each frame, never faster than a hand turns.
        var step = new Vector2(dyaw, dpitch) * 0.5f;
        float len = step.Length();
        if (len > maxStep && len > 0f) step *= maxStep / len;
        return sensitivity > 0f ? step / sensitivity : Vector2.Zero;
    }

    private void Turn(LookController look, Vector3 eye, Vector3 at, float extraPitch)
    {
        var d = at - eye;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg + extraPitch;
        float baseYaw = look.originalRotation.ToEuler().Y;
        float ts = MathF.Max(Time.TimeScale, 1e-3f);
        var step = LookStep(look.rotationX + look.recoilX, look.rotationY + look.recoilY, yaw - baseYaw, pitch,
            TurnSpeed * MathF.Max(Time.DeltaTime, 1f / 240f), look.sensitivityAmt * ts);
        Input.SetAxis(InputNames.LookX, step.X, Source);
        Input.SetAxis(InputNames.LookY, step.Y * (look.invertVertical ? -1f : 1f), Source);
    }

    // A live grenade lying or rolling close enough to hurt, or null. One still in flight is on its way somewhere else
    // (its own, just thrown) or will be run from once it comes down.
    private Vector3? LiveGrenadeNear(Vector3 player)
    {
        foreach (var g in FindObjectsOfType<GrenadeProjectile>())
        {
            if (g.exploded || g.GetComponent<Rigidbody>() is { } body && body.Velocity.Length() > 5f) continue;
            var at = g.Transform.Position;
            if (Flat(at - player).Length() < g.settings.blastRadius + 1.5f) return at;
        }
        return null;
    }

    // Walks in a direction on the ground, whichever way the view points.
    private void Walk(Vector3 direction, LookController look)
    {
        if (direction.LengthSquared() < 1e-4f) direction = Flat(look.Transform.Forward) * -1f;
        var dir = Vector3.Normalize(direction);
        float viewYaw = look.Transform.Rotation.ToEuler().Y * Mathf.Deg2Rad;
        var fwd = new Vector3(MathF.Sin(viewYaw), 0f, MathF.Cos(viewYaw));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        Move(new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd)), look);
    }

    // Moves along a path on the navigation surface to a goal, recomputed every second or when the goal has moved.
    private void FollowPath(Vector3 from, Vector3 goal, LookController look, Vector3 eye, bool steerView)
    {
        var nav = _nav ??= FindObjectOfType<NavSurface>();
        if (nav == null) { Move(Vector2.Zero, look); return; }
        if (Time.Time - _pathTime > 1f || Vector3.Distance(goal, _pathGoal) > 3f || _path.Corners.Count == 0)
        {
            nav.CalculatePath(from, goal, _path);
            _pathGoal = goal;
            _pathTime = Time.Time;
        }
        Vector3 next = goal;
        foreach (var corner in _path.Corners)
        {
            if (Flat(corner - from).Length() > 0.7f) { next = corner; break; }
        }
        var dir = Flat(next - from);
        if (dir.LengthSquared() < 1e-4f) { Move(Vector2.Zero, look); return; }
        dir = Vector3.Normalize(dir);
        if (steerView) Turn(look, eye, eye + dir * 10f, 0f);
        // The body goes where the view points: split the wanted direction into forward and sideways of the view.
        float viewYaw = (look.Transform.Rotation.ToEuler().Y) * Mathf.Deg2Rad;
        var fwd = new Vector3(MathF.Sin(viewYaw), 0f, MathF.Cos(viewYaw));
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var move = new Vector2(Vector3.Dot(dir, right), Vector3.Dot(dir, fwd));
        if (Time.Time < _unstickUntil) move = new Vector2(_unstickSide, 0.3f);
        else if (Time.Time - _stuckCheck > 1.5f)
        {
            // Caught on a corner: step aside and jump for a moment, then think again.
            if (Flat(from - _stuckFrom).Length() < 0.4f)
            {
                _unstickSide = _rng.Next(2) == 0 ? -1f : 1f;
                _unstickUntil = Time.Time + 0.7f;
                Input.PressButtonOnce(InputNames.Jump, Source);
                _pathTime = -10f;
            }
            _stuckFrom = from;
            _stuckCheck = Time.Time;
        }
        Move(move, look);
    }

    private void Move(Vector2 move, LookController look)
    {
        float len = move.Length();
        if (len > 1f) move /= len;
        Input.SetAxis(InputNames.MoveX, move.X, Source);
        Input.SetAxis(InputNames.MoveY, move.Y, Source);
        if (move == Vector2.Zero) { _stuckFrom = look.Transform.Position; _stuckCheck = Time.Time; }
    }

    // A spot of the soldiers' own cover map near the player that hides it from the enemies in view and still lets
    // it see them standing up; kept until the fight moves on.
    private void FindCover(Vector3 player)
    {
        if (_cover >= 0 || Time.Time - _coverSearch < 1.5f || _seenAt.Count == 0) return;
        _coverSearch = Time.Time;
        var threat = Vector3.Zero;
        foreach (var p in _seenAt) threat += p;
        threat /= _seenAt.Count;
        var map = Engine.RequireSystem<CoverMap>();
        int spot = map.Find(player, threat, 12f, this, 5f);
        if (spot < 0) return;
        map.Hold(spot, this);
        _cover = spot;
        _coverSpot = map.Spot(spot);
        _peekSince = Time.Time;
    }

    private void LeaveCover()
    {
        Engine.GetSystem<CoverMap>()?.Release(this);
        _cover = -1;
    }

    private void Crouch(bool down, PlayerVitals vitals)
    {
        var body = vitals.GetComponent<PlayerBody>();
        if (body != null) Want(InputNames.Crouch, down, body.crouched, ref _lastCrouch);
    }

    private void Sprint(bool on, PlayerVitals vitals)
    {
        var body = vitals.GetComponent<PlayerBody>();
        if (body != null) Want(InputNames.Sprint, on, body.sprintActive, ref _lastSprint);
    }

    private void Aim(bool on, PlayerVitals vitals)
    {
        var mapper = vitals.GetComponent<InputMapper>();
        if (mapper != null) Want(InputNames.Zoom, on, mapper.zoomHold, ref _lastAim);
    }

    // A button the player holds or toggles, as the bindings say: held while wanted, or pressed when the state is wrong.
    private void Want(string button, bool on, bool now, ref float lastPress)
    {
        if (Input.Bindings.ModeOf(button) == ButtonMode.Hold)
        {
            Input.SetButton(button, on, Source);
            return;
        }
        if (on == now || Time.Time - lastPress < 0.3f) return;
        Input.PressButtonOnce(button, Source);
        lastPress = Time.Time;
    }

    private void Reload()
    {
        if (Time.Time - _lastReload < 0.8f) return;
        Input.PressButtonOnce(InputNames.Reload, Source);
        _lastReload = Time.Time;
    }

    // Two or more enemies bunched within a throw: a grenade, every ten seconds at most.
    private bool TryGrenade(SoldierHealth target, Vector3 eye)
    {
        if (Time.Time - _lastGrenade < 10f || Store.GetInt(Keys.TotalGrenades) < 1) return false;
        var at = target.Transform.Position;
        float d = Vector3.Distance(Flat(eye), Flat(at));
        // Far enough that a short throw is no danger, near enough to reach.
        if (d < 12f || d > 24f) return false;
        int near = 0;
        foreach (var h in _enemies)
            if (Vector3.Distance(h.Transform.Position, at) < 5f) near++;
        if (near < 2) return false;
        int mask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon) & ~(1 << Layers.Enemy) & ~(1 << Layers.Npc);
        var world = PhysicsWorld.Of(Engine);
        // Never under a roof (it comes back off the ceiling), nor past a friend standing in the way.
        if (world.Raycast(eye, Vector3.UnitY, out _, 6f, mask, QueryTriggerInteraction.Ignore)) return false;
        // A throw is a rare decision, so the scene is searched for friends only here.
        foreach (var friend in FindObjectsOfType<SoldierHealth>())
        {
            if (friend.CompareTag("Enemy") || !friend.IsAlive) continue;
            var rel = Flat(friend.Transform.Position - eye);
            float along = Vector3.Dot(rel, Vector3.Normalize(Flat(at - eye)));
            if (along > -1f && along < 10f && (rel - Vector3.Normalize(Flat(at - eye)) * along).Length() < 2.5f) return false;
        }
        // The view pitch whose throw lands nearest the group, found by following the arc; none that lands near
        // them and well clear of the bot, no throw.
        float elevation = MathF.Atan2(at.Y - eye.Y, d) * Mathf.Rad2Deg;
        float bestPitch = 0f, bestMiss = float.MaxValue;
        for (float pitch = -5f; pitch <= 40f; pitch += 2.5f)
        {
            var landed = Lands(eye, Flat(at - eye), pitch);
            if (landed is not { } l || Flat(l - eye).Length() < 10f) continue;
            float miss = Vector3.Distance(l, at);
            if (miss < bestMiss) { bestMiss = miss; bestPitch = pitch; }
        }
        if (bestMiss > 3f) return false;
        _grenadePitch = bestPitch - elevation;
        _grenadeAt = at;
        _lastGrenade = Time.Time;
        _grenadeUntil = Time.Time + 0.6f;
        _grenades++;
        return true;
    }

    // An item on the ground worth the walk: ammunition when running low, health when hurt, anything close by.
    private Pickup? WorthPicking(Vector3 player, PlayerVitals vitals, PlayerWeapons? weapons)
    {
        int rounds = 0;
        if (weapons != null)
            foreach (var w in weapons.weaponComponents)
                if (w != null && w.haveWeapon && !w.isGrenade) rounds += w.bulletsLeft + w.ammo;
        if (Time.Time - _pickupsSeen >= 0.5f)
        {
            _pickupsSeen = Time.Time;
            _pickups.Clear();
            _pickups.AddRange(FindObjectsOfType<Pickup>());
        }
        Pickup? best = null;
        float bestD = float.MaxValue;
        foreach (var p in _pickups)
        {
            if (p.IsDestroyed) continue;
            if (p.Granted || p.Droppage is not { ActiveInHierarchy: true }) continue;
            bool ammo = p.PickupName.Contains("Ammo", StringComparison.Ordinal), health = p.PickupName.Contains("Health", StringComparison.Ordinal);
            float d = Flat(p.Transform.Position - player).Length();
            float reach = ammo && rounds < 90 ? 30f : health && vitals.hitPoints < 60f ? 25f : 7f;
            if (d > reach || d >= bestD) continue;
            best = p;
            bestD = d;
        }
        return best;
    }

    /// <summary>Where a grenade thrown with the view at <paramref name="pitch"/> degrees first strikes something, or null.</summary>
    private Vector3? Lands(Vector3 eye, Vector3 flatDirection, float pitch)
    {
        var f = Vector3.Normalize(flatDirection);
        float r = pitch * Mathf.Deg2Rad;
        var forward = f * MathF.Cos(r) + Vector3.UnitY * MathF.Sin(r);
        // As the weapon throws: from in front of the eye, along the view and a quarter up.
        var p = eye + forward * 0.5f - Vector3.UnitY * 0.15f;
        var v = Vector3.Normalize(forward + Vector3.UnitY * 0.25f) * GrenadeSpeed;
        var world = PhysicsWorld.Of(Engine);
        int mask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon) & ~(1 << Layers.Enemy) & ~(1 << Layers.Npc);
        const float step = 0.05f;
        for (float t = 0f; t < 2.5f; t += step)
        {
            var next = p + v * step + new Vector3(0f, -4.905f * step * step, 0f);
            v += new Vector3(0f, -9.81f * step, 0f);
            var seg = next - p;
            if (world.Raycast(p, seg, out var hit, seg.Length(), mask, QueryTriggerInteraction.Ignore)) return hit.Point;
            p = next;
        }
        return null;
    }

    /// <summary>Speed of a thrown grenade, metres a second (the kit's throw force).</summary>
    public float GrenadeSpeed = 16f;

    // Out of rounds in the gun in hand: take the owned gun with the most rounds left.
    private void KeepArmed(PlayerWeapons weapons, WeaponBehaviour current)
    {
        if (current.isGrenade || current.bulletsLeft > 0 || current.ammo > 0 || Time.Time - _lastSwitch < 1.5f) return;
        WeaponBehaviour? best = null;
        foreach (var w in weapons.weaponComponents)
        {
            if (w == null || w == current || w.isGrenade || !w.haveWeapon || w.weaponNumber is < 0 or > 9 || w.bulletsLeft + w.ammo <= 0) continue;
            if (best == null || w.bulletsLeft + w.ammo > best.bulletsLeft + best.ammo) best = w;
        }
        if (best == null) return;
        // Slot 0 is taken with the holster control, the others with their number.
        Input.PressButtonOnce(best.weaponNumber == 0 ? InputNames.Holster : InputNames.SelectWeapon(best.weaponNumber), Source);
        _lastSwitch = Time.Time;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void Release() => Input.ClearSource(Source);
}
