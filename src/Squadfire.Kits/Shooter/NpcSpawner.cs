using System.Collections;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// Makes NPCs from a template at run time: after <see cref="spawnDelay"/>, one every <see cref="spawnInterval"/> at the
/// spawn points in turn, while fewer than <see cref="maxAlive"/> of its NPCs live, up to <see cref="spawnCount"/> in all
/// (0 for no limit). Each NPC is marked spawned and begins its spawn here, and is sent to <see cref="goToPoint"/> when set.
/// </summary>
public sealed class NpcSpawner : Behaviour
{
    public ObjectTemplate? npcTemplate;
    /// <summary>Where NPCs appear, used in turn; the spawner's own place when empty.</summary>
    public List<Transform> spawnPoints = new();
    public float spawnDelay;
    public float spawnInterval = 4f;
    public int spawnCount = 1;
    public int maxAlive = 4;
    /// <summary>A point every new NPC is ordered to (a commanded move), or null.</summary>
    public Transform? goToPoint;
    public bool runToPoint = true;

    /// <summary>NPCs made so far.</summary>
    public int spawnedCount;
    /// <summary>This spawner's NPCs, the dead ones dropped as they are noticed.</summary>
    public readonly List<INpcBrain> alive = new();

    private int _nextPoint;

    protected override void Start()
    {
        if (npcTemplate == null)
        {
            Log.Warning($"NpcSpawner on '{GameEngine.PathOf(GameObject)}' has no NPC template; it spawns nothing");
            return;
        }
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        if (spawnDelay > 0f) yield return new WaitForSeconds(spawnDelay);
        var wait = new WaitForSeconds(MathF.Max(0.1f, spawnInterval));
        while (spawnCount <= 0 || spawnedCount < spawnCount)
        {
            alive.RemoveAll(static b => b.GameObject.IsDestroyed || !b.IsActiveAndEnabled);
            if (alive.Count < Math.Max(1, maxAlive)) SpawnOne();
            yield return wait;
        }
    }

    /// <summary>Makes one NPC at the next spawn point now; returns its brain (null when the template has none).</summary>
    public INpcBrain? SpawnOne()
    {
        if (npcTemplate == null) return null;
        var point = NextPoint();
        var go = Instantiate(npcTemplate, point.Position, point.Rotation);
        spawnedCount++;
        var brain = go.GetComponent<INpcBrain>();
        if (brain == null)
        {
            Log.Warning($"NpcSpawner on '{GameEngine.PathOf(GameObject)}': template '{npcTemplate.Name}' has no NPC brain");
            return null;
        }
        brain.BeginSpawn();
        if (goToPoint != null) brain.GoToPosition(goToPoint.Position, runToPoint);
        alive.Add(brain);
        return brain;
    }

    private Transform NextPoint()
    {
        spawnPoints.RemoveAll(static t => t == null || t.IsDestroyed);
        if (spawnPoints.Count == 0) return Transform;
        var p = spawnPoints[_nextPoint % spawnPoints.Count];
        _nextPoint++;
        return p;
    }
}
