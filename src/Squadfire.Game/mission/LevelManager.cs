using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// On the root of a level: places the player when the level is created and the ally when its scene starts, and
/// gathers the level's "EnemyPoint"s, detached so they stay put when their parents move or die.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public int TotalEnemies;
    public List<GameObject> Points = new();
    public GameObject? PlayerObject;
    public Transform? PlayerSpawnPosition;
    public GameObject? HelperObject;
    public Transform? HelperSpawnPosition;
    public float AIFireRate;
    public float HelperHealth = 10f;

    protected override void Awake()
    {
        PlayerObject = FindObjectOfType<PlayerDetectionScript>()?.GameObject;
        HelperObject = FindObjectOfType<Helper>(true)?.GameObject;
        if (PlayerSpawnPosition == null) return;
        PlayerSpawnPosition.SetParent(null, true);
        if (PlayerObject == null) return;
        PlayerObject.Transform.LocalPosition = PlayerSpawnPosition.LocalPosition;
        PlayerObject.Transform.LocalEulerAngles = PlayerSpawnPosition.LocalEulerAngles;
        // The view follows the player with smoothing; it starts where the player now stands, not where the rig was built.
        var view = FindObjectOfType<CameraControl>();
        var player = view?.playerObj ?? Engine.FindWithTag("Player");
        if (view != null && player != null)
        {
            view.tempLerpPos = player.Transform.Position;
            view.dampOrg = player.GetComponent<PlayerBody>()?.midPos ?? view.dampOrg;
        }
    }

    protected override void Start()
    {
        if (HelperSpawnPosition != null)
        {
            HelperSpawnPosition.SetParent(null, true);
            if (HelperObject != null)
            {
                HelperObject.Transform.LocalPosition = HelperSpawnPosition.LocalPosition;
                HelperObject.Transform.LocalEulerAngles = HelperSpawnPosition.LocalEulerAngles;
                var agent = HelperObject.GetComponent<NavAgent>();
                agent?.Warp(HelperSpawnPosition.LocalPosition);
                var health = HelperObject.GetComponent<SoldierHealth>();
                if (health != null) health.health = HelperHealth;
            }
        }
        Points = Engine.FindGameObjectsWithTag("EnemyPoint").ToList();
        foreach (var p in Points) p.Transform.SetParent(null, true);
    }
}
