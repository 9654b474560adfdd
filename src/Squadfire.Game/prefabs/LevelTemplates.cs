using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The level templates of a map: each builds its level from the map's level record (spawn points, reinforcement
/// points, placed and delayed enemies, the NPC brain's soldiers, items lying about, the weapon crate) and carries that
/// record for code that only reads it.
/// </summary>
public static class LevelTemplates
{
    /// <summary>The 25 templates of a map's scene, index by index (empty for a scene that is not a map).</summary>
    public static List<ObjectTemplate> For(string scene) =>
        MissionLevels.For(scene).Select(d => new ObjectTemplate($"{scene} Level {d.Index + 1}", () => Build(d)) { Data = d }).ToList();

    /// <summary>Builds one level's objects (template factory).</summary>
    public static GameObject Build(LevelData d)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        var root = new GameObject(engine, $"Level {d.Index + 1}");
        var manager = root.AddComponent<LevelManager>();
        manager.TotalEnemies = d.TotalEnemies;
        manager.AIFireRate = d.AIFireRate;
        manager.HelperHealth = d.HelperHealth;
        manager.PlayerSpawnPosition = Marker(root.Transform, "PlayerSpawnPosition", d.PlayerSpawn);
        manager.HelperSpawnPosition = Marker(root.Transform, "HelperSpawnPosition", d.HelperSpawn);

        var points = new GameObject(engine, "Enemy Points");
        points.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < d.EnemyPoints.Count; i++)
        {
            var p = new GameObject(engine, "EnemyPoint " + (i + 1)) { Tag = "EnemyPoint" };
            p.Transform.SetParent(points.Transform, false);
            p.Transform.LocalPosition = d.EnemyPoints[i];
        }

        var enemies = new GameObject(engine, "Enemies");
        enemies.Transform.SetParent(root.Transform, false);
        foreach (var e in d.Enemies)
        {
            var parts = MissionSoldiers.Enemy(e.Kind, e.At, e.EnemyNumberToBeOn, e.Drops, enemies.Transform);
            if (e.Delay <= 0f) continue;
            parts.Root.SetActive(false);
            var later = root.AddComponent<TurnOnEnemyAfterSomeTime>();
            later.TimeToOnEnemy = e.Delay;
            later.EnemyObject = parts.Root;
        }

        NpcSoldier.Place(d.Npcs, root.Transform);
        if (d.Pickups.Count > 0)
        {
            var items = new GameObject(engine, "Pickups");
            items.Transform.SetParent(root.Transform, false);
            foreach (var p in d.Pickups)
            {
                var item = MissionSoldiers.Drop(items.Transform, p.Kind);
                item.Transform.LocalPosition = p.At;
                item.SetActive(true);
            }
        }
        if (d.GunCrate is { } crateAt) GunCrate(root.Transform, crateAt);
        // Every level after the tutorial's has a video pickup near the start (it is only there when videos can play).
        if (d.Index > 0) Pickups.BuildVideo(root.Transform, Pickups.VideoSpot(d));
        return root;
    }

    private static Transform Marker(Transform parent, string name, Spot spot)
    {
        var go = new GameObject(parent.Engine, name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = spot.Position;
        go.Transform.LocalRotation = VectorMath.Euler(0f, spot.Yaw, 0f);
        return go.Transform;
    }

    private static void GunCrate(Transform parent, Vector3 at)
    {
        var crate = new GameObject(parent.Engine, "Weapon Crate");
        crate.Transform.SetParent(parent, false);
        crate.Transform.LocalPosition = at;
        var olive = new Material("Weapon Crate") { Color = new Color(0.3f, 0.36f, 0.2f) };
        Environments.Prop(crate.Transform, "Box", Mesh.Box(1f), olive, new Vector3(0, 0.3f, 0), new Vector3(1.2f, 0.6f, 0.7f));
        var lid = Environments.Prop(crate.Transform, "Lid", Mesh.Box(1f), new Material("Crate Lid") { Color = new Color(0.95f, 0.64f, 0.13f), Emission = new Color(0.3f, 0.2f, 0.04f) },
            new Vector3(0, 0.62f, 0), new Vector3(1.25f, 0.06f, 0.75f));
        crate.AddComponent<GunOfferCrate>().Lid = lid.Transform;
    }
}
