using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// On every enemy and on the ally: the one way a death reaches the mission. An enemy's death asks for a
/// reinforcement and counts the kill; any death may reveal one of the agent's drops and starts the body's removal.
/// </summary>
public sealed class DieScript : Behaviour, IAgentDeathHandler
{
    public List<GameObject> Droppage = new();
    public GameObject? AnimatedObject;
    public int EnemyNumberToBeOn = 1;
    public GameObject? enemyDetectionCollider;
    public GameObject? gravePartical;
    /// <summary>Set until the first death call, so the death steps run once (armed from creation, in case a death comes before Start).</summary>
    public bool flag = true;
    public int Val;

    /// <summary>Called by the soldier's health component when it kills this agent; later calls do nothing.</summary>
    public void DieFunction()
    {
        if (!flag) return;
        var scripts = Engine.Find("Scripts");
        var counter = scripts?.GetComponent<EnemyCounterCheck>();
        if (!CompareTag("Helper"))
        {
            scripts?.GetComponent<SpawnNewEnemyForPlayer>()?.InstantiateEnemy(EnemyNumberToBeOn);
            if (counter != null) counter.KilledEnemies++;
            enemyDetectionCollider?.SetActive(false);
            gravePartical?.SetActive(true);
        }

        int n = Droppage.Count;
        if (n == 0)
        {
            Log.Warning($"'{Name}' has no drops; nothing is dropped");
        }
        else
        {
            int h = n / 2;
            int level = GameStatManager.instance?.SelectedLevel ?? 0;
            Val = level % 2 != 0 ? Random.Range(h, n) : h == 0 ? 0 : Random.Range(0, h);
            if (counter == null || counter.KilledEnemies != counter.TotalEnemies) Reveal(Droppage[Val]);
        }

        if (AnimatedObject != null)
        {
            // The body also carries its gun's source; the death cry is the one that was off.
            foreach (var audio in AnimatedObject.GetComponents<AudioSource>()) audio.Enabled = true;
            var removal = AnimatedObject.GetComponent<DestroyAfterSomeTime>();
            if (removal != null) removal.Enabled = true;
        }
        flag = false;
        var look = Engine.Find("FPS Camera")?.GetComponent<LookController>();
        if (look != null) look.c = null;
    }

    // The drop stays where the agent fell when the body is removed later.
    private static void Reveal(GameObject? drop)
    {
        if (drop == null || drop.IsDestroyed) return;
        drop.Transform.SetParent(null, true);
        drop.SetActive(true);
    }
}
