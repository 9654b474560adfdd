using System.Collections;
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// On enemy projectiles and thrown objects: drives the damage-direction arrows when they hit the player. A soldier's
/// gun tells it who fired; a contact hit damages the player and points at <see cref="Sender"/>.
/// </summary>
public sealed class Attaker : Behaviour, IProjectileHook
{
    public GameObject? Sender;
    public Vector2 DamageRange = new(2f, 7f);
    public AudioClip? BounceAudio;
    public bool EvenSound;
    public GameObject? ObjectThatIsDamagingPlayer;

    private bool _opened;

    protected override void OnEnable()
    {
        if (_opened) return;
        _opened = true;
        StartRoutine(Opening());
    }

    // A thrown object that has lain still for a while is flicked up out of the way.
    private IEnumerator Opening()
    {
        yield return new WaitForSeconds(8f);
        GetComponent<Rigidbody>()?.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
    }

    /// <summary>A soldier's gun fired this projectile from <paramref name="a"/>.</summary>
    public void GetShooter(GameObject a) => ObjectThatIsDamagingPlayer = a;

    /// <summary>The projectile has just taken hit points off the player: an arrow, then a red one, at the shooter.</summary>
    public void DoThis()
    {
        DamageIndicators.Show(Engine, ObjectThatIsDamagingPlayer);
        DamageIndicators.Show(Engine, ObjectThatIsDamagingPlayer, Color.Red);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider.GameObject;
        if (other.CompareTag("Player"))
        {
            float damage = Random.Range(DamageRange.X, DamageRange.Y);
            var handler = other.GetComponentInParent<PlayerDamageHandler>() ?? other.GetComponentInChildren<PlayerDamageHandler>();
            handler?.ReceiveDamage(new DamageRecord(damage, Sender));
            DamageIndicators.Show(Engine, Sender);
            AudioSource.PlayClipAtPoint(Engine, BounceAudio, other.Transform.Position, 1f);
            return;
        }
        if (Random.Range(0, 3) == 1 || EvenSound) AudioSource.PlayClipAtPoint(Engine, BounceAudio, other.Transform.Position, 1f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) DamageIndicators.Show(Engine, Sender, Color.White);
    }
}
