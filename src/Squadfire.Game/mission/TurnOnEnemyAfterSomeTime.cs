using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>On a level object: shows an enemy placed hidden in the level after a set time.</summary>
public sealed class TurnOnEnemyAfterSomeTime : Behaviour
{
    public float TimeToOnEnemy;
    public GameObject? EnemyObject;

    protected override void Start() => Invoke(nameof(OnEnemy), TimeToOnEnemy);

    /// <summary>Shows the enemy if it still exists.</summary>
    public void OnEnemy()
    {
        if (EnemyObject != null && !EnemyObject.IsDestroyed) EnemyObject.SetActive(true);
    }
}
