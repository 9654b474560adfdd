using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Kits.DamageIndicator;

/// <summary>One piece of damage done to the player: how much and who sent it (null when unknown).</summary>
public readonly record struct DamageRecord(float Amount, GameObject? Sender = null);

/// <summary>Something that wants to hear of the player's damage (the health display, a hurt flash).</summary>
public interface IDamageListener
{
    /// <summary>Called in the pass that applied the damage, after the hit points went down.</summary>
    void OnDamage(in DamageRecord damage, PlayerDamageHandler player);
}

/// <summary>Something that wants to hear of the player's death (the game's mission controller fails the level).</summary>
public interface IPlayerDeathListener
{
    /// <summary>Called once, in the pass in which the player's hit points reached 0.</summary>
    void OnPlayerDeath(PlayerDamageHandler player);
}

/// <summary>
/// The player's damage callback. Its health is the player vitals' <see cref="PlayerVitals.hitPoints"/>, the player's one
/// health pool: a damage record lowers it, heals and every other hurt (soldiers' bullets, blasts) move the same value.
/// It tells its listeners of each record; when the hit points reach 0 by any road it marks itself dead and tells every
/// <see cref="IPlayerDeathListener"/> in the scene and <see cref="Died"/>, once.
/// </summary>
public class PlayerDamageHandler : Behaviour
{
    /// <summary>The vitals whose hit points are this health; found on the object, its children or parents when null.</summary>
    public PlayerVitals? vitals;

    /// <summary>True once the player has died.</summary>
    public bool isDead;

    /// <summary>The last record received.</summary>
    public DamageRecord lastDamage;

    /// <summary>Raised for every damage record that did harm (after listeners on this object and its children).</summary>
    public event Action<DamageRecord>? Damaged;

    /// <summary>Raised once at death (after the scene's death listeners).</summary>
    public event Action<PlayerDamageHandler>? Died;

    private readonly List<IDamageListener> _listeners = new();
    private PlayerVitals? _subscribed;

    /// <summary>The player's health: the vitals' hit points (0 when there are no vitals).</summary>
    public float health => vitals != null ? vitals.hitPoints : 0f;

    protected override void Awake() => Bind();

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Died -= OnVitalsDied;
        _subscribed = null;
    }

    private void Bind()
    {
        vitals ??= GetComponent<PlayerVitals>() ?? GetComponentInChildren<PlayerVitals>(true) ?? GetComponentInParent<PlayerVitals>(true);
        if (vitals == _subscribed) return;
        if (_subscribed != null) _subscribed.Died -= OnVitalsDied;
        _subscribed = vitals;
        if (vitals != null) vitals.Died += OnVitalsDied;
    }

    /// <summary>Adds a listener to be told of each damage record.</summary>
    public void AddListener(IDamageListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IDamageListener listener) => _listeners.Remove(listener);

    /// <summary>
    /// Takes a damage record (any pass): lowers the hit points, tells the listeners and, at 0, dies. Records after death,
    /// of no damage or of a value that is not a number are ignored.
    /// </summary>
    public void ReceiveDamage(DamageRecord damage)
    {
        Bind();
        if (isDead || vitals == null || !(damage.Amount > 0f) || !float.IsFinite(damage.Amount)) return;
        var dir = Vector3.Zero;
        if (damage.Sender is { IsDestroyed: false } s) dir = Vector3.Normalize(Transform.Position - s.Transform.Position + new Vector3(0f, 1e-4f, 0f));
        lastDamage = damage;
        // Death (through the vitals' event) comes after the listeners have seen the blow that caused it.
        _pendingDeath = true;
        vitals.ApplyDamage(new KitDamage(damage.Amount, Transform.Position, dir, damage.Sender, DamageKind.Bullet));
        foreach (var l in _listeners.ToArray()) l.OnDamage(damage, this);
        foreach (var l in GetComponentsInChildren<IDamageListener>())
            if (!_listeners.Contains(l)) l.OnDamage(damage, this);
        Damaged?.Invoke(damage);
        _pendingDeath = false;
        CheckDeath();
    }

    private bool _pendingDeath;

    private void OnVitalsDied(PlayerVitals v)
    {
        if (_pendingDeath) return;
        CheckDeath();
    }

    /// <summary>Every frame: hit points brought to 0 by anything (even set directly) end in death.</summary>
    protected override void Update()
    {
        Bind();
        CheckDeath();
    }

    private void CheckDeath()
    {
        if (isDead || vitals == null || !vitals.IsDead) return;
        isDead = true;
        foreach (var l in Engine.FindObjectsOfType<IPlayerDeathListener>()) l.OnPlayerDeath(this);
        Died?.Invoke(this);
    }
}
