using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>
/// Sits disabled on an agent's animated body; the death handler enables it. It removes the agent's detection point
/// at once (so aim assist lets go) and the body after <see cref="TimeToDestroy"/> seconds.
/// </summary>
public sealed class DestroyAfterSomeTime : Behaviour
{
    public float TimeToDestroy = 6f;
    public GameObject? EnemyAutoDetectionPoint;
    public float min;
    public bool flag;

    private bool _ran;

    protected override void OnEnable()
    {
        if (_ran) return;
        _ran = true;
        flag = false;
        Destroy(EnemyAutoDetectionPoint);
        Invoke(nameof(DestroyThis), TimeToDestroy);
        Invoke(nameof(AssignNewTarget), 0.5f);
    }

    /// <summary>Every frame while <see cref="flag"/> is set (nothing sets it): points aim assist at the nearest enemy.</summary>
    protected override void Update()
    {
        if (!flag) return;
        var player = Engine.Find("FPS Player");
        var look = Engine.Find("FPS Camera")?.GetComponent<LookController>();
        if (player == null || look == null) return;
        min = float.PositiveInfinity;
        foreach (var enemy in Engine.FindGameObjectsWithTag("Enemy"))
        {
            float d = Vector3.Distance(enemy.Transform.Position, player.Transform.Position);
            if (d < min)
            {
                min = d;
                look.c = enemy;
            }
        }
    }

    /// <summary>Scheduled half a second after the death; there is no new target to hand over, so it does nothing.</summary>
    public void AssignNewTarget() { }

    /// <summary>Removes the body.</summary>
    public void DestroyThis() => Destroy(GameObject);
}
