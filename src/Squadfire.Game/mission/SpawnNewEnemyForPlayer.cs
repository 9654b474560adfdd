using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>On "Scripts": spawns a reinforcement at a free "EnemyPoint" when an enemy dies; each point is used once.</summary>
public sealed class SpawnNewEnemyForPlayer : Behaviour
{
    public List<ObjectTemplate> EnemyToInstantite = new();
    public List<GameObject> EnemyPoints = new();
    public Transform? PositionToInstantiateEnemy;

    /// <summary>Spawns reinforcement type <paramref name="EnemyNumber"/> (1-based) at the first free point, unless the target is reached.</summary>
    public void InstantiateEnemy(int EnemyNumber)
    {
        var counter = GetComponent<EnemyCounterCheck>();
        if (counter != null && counter.KilledEnemies >= counter.TotalEnemies) return;
        EnemyPoints = Engine.FindGameObjectsWithTag("EnemyPoint").ToList();
        if (EnemyPoints.Count == 0) return;
        if (EnemyNumber < 1 || EnemyNumber > EnemyToInstantite.Count || EnemyToInstantite[EnemyNumber - 1] == null)
        {
            Log.Warning($"No reinforcement type {EnemyNumber} (types 1 to {EnemyToInstantite.Count}); none spawned");
            return;
        }
        var point = EnemyPoints[0];
        // Destruction waits for the end of the frame: untagged now, a second death this frame takes the next point.
        point.Tag = "Untagged";
        var at = PositionToInstantiateEnemy;
        if (at != null)
        {
            at.SetParent(point.Transform.Parent);
            at.Position = point.Transform.Position;
        }
        var copy = Instantiate(EnemyToInstantite[EnemyNumber - 1], at?.Position ?? point.Transform.Position, at?.Rotation ?? point.Transform.Rotation);
        copy.Transform.SetParent(null);
        Destroy(point);
    }
}
