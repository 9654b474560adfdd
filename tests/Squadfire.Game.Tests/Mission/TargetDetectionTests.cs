/*
 * Checks, on map 1, how the detection boxes obey the aim assist key, how AutoDetection judges the
 * candidate held in the look controller's c, and how a hit on the player lights an arrow for its
 * sender. The view tests share one path: Facing freezes the soldiers and fixes the view, Target
 * makes an object, the test writes it to c, and a frame lets AutoDetection answer through
 * isEnemyInSight and the controller's flag. Expected results are often primed with the opposite
 * value first, so that a pass proves the frame wrote them.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The detection boxes, the view test that feeds aim assist, and the attacker marker on enemy bullets.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class TargetDetectionTests
{
    /// <summary>
    /// The boxes are collected once and the references kept, so the test still sees the same boxes
    /// while they are disabled.
    /// </summary>
    private static List<BoxCollider> DetectionBoxes(MissionWorld m) =>
        m.Engine.FindObjectsOfType<EnablingOfCollidersToDetect>().Select(e => e.GetComponent<BoxCollider>()!).ToList();

    [Fact]
    public void The_detection_boxes_follow_the_aim_assist_setting_within_one_frame()
    {
        using var m = new MissionWorld(1, 2);
        var boxes = DetectionBoxes(m);
        Assert.NotEmpty(boxes);
        Assert.All(boxes, b => Assert.True(b.Enabled));
        // The setting is inverted with respect to the boxes: 1 switches them off, while 0 or a
        // missing key leaves them on.
        m.Controller.SetAutoAssist(1);
        m.Frame();
        Assert.All(boxes, b => Assert.False(b.Enabled));
        // Written to the store without going through the controller; the boxes still follow, so
        // the key is read again while the mission runs.
        m.Store.SetInt(Keys.AutoAssist, 0);
        m.Frame();
        Assert.All(boxes, b => Assert.True(b.Enabled));
        m.Store.DeleteKey(Keys.AutoAssist);
        m.Frame();
        Assert.All(boxes, b => Assert.True(b.Enabled));
    }

    private sealed record View(MissionWorld M, AutoDetection Detection, LookController Look, Transform Camera);

    /// <summary>A mission with the player turned to face a point, its enemies kept still.</summary>
    private static View Facing(MissionWorld m, Vector3 point)
    {
        // Only the brains stop here; the gun components stay enabled.
        MissionWorld.FreezeSoldiers(m.Engine, guns: false);
        var look = m.Engine.Find("FPS Camera")!.GetComponent<LookController>()!;
        // Disabled before the turn, so that its own update cannot replace the rotation. Its fields
        // can still be written by the tests and by AutoDetection.
        look.Enabled = false;
        var cam = Camera.Main(m.Engine)!.Transform;
        look.Transform.LookAt(point);
        m.Frame();
        return new View(m, m.Engine.FindObjectOfType<AutoDetection>()!, look, cam);
    }

    /// <summary>
    /// The box is centred on the given point. Without it the object still carries the Enemy tag but
    /// cannot count as a candidate.
    /// </summary>
    private static GameObject Target(MissionWorld m, Vector3 at, bool collider = true)
    {
        var go = new GameObject(m.Engine, "Target") { Tag = "Enemy" };
        go.Transform.Position = at;
        if (collider) go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.8f, 0.8f);
        return go;
    }

    [Fact]
    public void A_candidate_in_plain_view_is_in_sight_and_each_enemy_is_handed_to_the_look_controller()
    {
        using var m = new MissionWorld(1, 0);
        var cam = Camera.Main(m.Engine)!.Transform.Position;
        var v = Facing(m, cam + new Vector3(0, 0, 6));
        // The level places the player during its first frames, so the target goes where the view is now.
        var target = Target(m, v.Camera.Position + v.Camera.Forward * 6f);
        v.Look.c = target;
        v.Look.flag = true;
        m.Frame();
        Assert.True(v.Detection.isEnemyInSight);
        Assert.Same(target, v.Look.c);
        // The target was created after the mission was loaded, so the list also takes in enemies
        // that appear later.
        Assert.Contains(target, v.Detection.Targets);
    }

    [Theory]
    [InlineData("Metal")]
    [InlineData("Dirt")]
    public void A_candidate_behind_a_metal_or_dirt_wall_is_not_in_sight(string tag)
    {
        using var m = new MissionWorld(1, 0);
        var cam = Camera.Main(m.Engine)!.Transform.Position;
        var v = Facing(m, cam + new Vector3(0, 0, 8));
        var wall = new GameObject(m.Engine, "Wall") { Tag = tag };
        wall.Transform.Position = cam + new Vector3(0, 0, 3);
        // Wide enough to hide the target completely: seen from the camera, 2 m to each side at 3 m
        // covers about 5.3 m to each side at the target's 8 m.
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.3f);
        var target = Target(m, cam + new Vector3(0, 0, 8));
        v.Look.c = target;
        // Starts as true, so the false below must come from the frame's own test.
        v.Detection.isEnemyInSight = true;
        m.Frame();
        Assert.False(v.Detection.isEnemyInSight);
    }

    [Fact]
    public void A_candidate_leaving_the_view_sets_the_look_controllers_flag_and_no_candidate_changes_nothing()
    {
        using var m = new MissionWorld(1, 0);
        var cam = Camera.Main(m.Engine)!.Transform.Position;
        var v = Facing(m, cam + new Vector3(0, 0, 8));
        // The view faces +Z, so a point at -6 lies behind the camera.
        var behind = Target(m, cam + new Vector3(0, 0, -6));
        v.Look.c = behind;
        v.Look.flag = false;
        v.Detection.isEnemyInSight = true;
        // Any value but 0 will do; it shows that losing the candidate resets the counter.
        v.Detection.i = 5;
        m.Frame();
        Assert.False(v.Detection.isEnemyInSight);
        Assert.True(v.Look.flag);
        Assert.Equal(0, v.Detection.i);

        // With no candidate the frame must write nothing, so both primed values have to survive
        // it.
        v.Look.c = null;
        v.Look.flag = false;
        v.Detection.isEnemyInSight = true;
        m.Frame();
        Assert.True(v.Detection.isEnemyInSight);
        Assert.False(v.Look.flag);
    }

    [Fact]
    public void A_candidate_without_a_collider_or_destroyed_counts_as_no_candidate()
    {
        using var m = new MissionWorld(1, 0);
        var cam = Camera.Main(m.Engine)!.Transform.Position;
        var v = Facing(m, cam + new Vector3(0, 0, 8));
        // Stands in plain view at 6 m, so only the lack of a collider can keep it out of sight. It
        // is not cleared from c, unlike the destroyed candidate below.
        var bare = Target(m, cam + new Vector3(0, 0, 6), collider: false);
        v.Look.c = bare;
        v.Detection.isEnemyInSight = false;
        m.Frame();
        Assert.False(v.Detection.isEnemyInSight);
        Assert.Same(bare, v.Look.c);

        var doomed = Target(m, cam + new Vector3(0, 0, 6));
        v.Look.c = doomed;
        m.Engine.Destroy(doomed);
        m.Frame();
        // A second frame leaves time for the destruction to take effect and for the dead reference
        // to be cleared.
        m.Frame();
        Assert.Null(v.Look.c);
    }

    [Fact]
    public void A_bullet_from_an_enemy_that_hits_the_player_turns_an_arrow_red_towards_the_shooter()
    {
        using var m = new MissionWorld(1, 0);
        var enemy = m.LiveEnemies()[0];
        var gun = enemy.GetComponent<SoldierGun>()!;
        MissionWorld.FreezeSoldiers(m.Engine, guns: false);
        var player = m.Vitals;
        enemy.Transform.Position = player.Transform.Position + new Vector3(0, 0, 6);
        m.Frame();
        float before = player.hitPoints;
        var display = m.Engine.FindObjectOfType<DamageIndicatorDisplay>()!;
        // Without spread the shots go where they are aimed, so a hit does not depend on chance.
        gun.inaccuracy = 0f;
        // Stops at the first loss of hit points, or after 120 frames, which is 2 s.
        for (int i = 0; i < 120 && player.hitPoints == before; i++)
        {
            // Asked for on each frame, so the test relies on a hit and not on how many shots the
            // gun lets out. The aim is 1.2 m above the player's position, at body height.
            gun.TryFire(player.Transform.Position + new Vector3(0, 1.2f, 0));
            m.Frame();
        }
        Assert.True(player.hitPoints < before);
        var arrow = Assert.Single(display.Arrows, a => a.Live);
        Assert.Same(enemy.GameObject, arrow.Target);
        Assert.Equal(Color.Red, arrow.Color);
    }

    [Fact]
    public void A_thrown_object_that_touches_the_player_deals_contact_damage_and_points_at_its_sender()
    {
        using var m = new MissionWorld(1, 0);
        MissionWorld.FreezeSoldiers(m.Engine, guns: false);
        var player = m.Vitals;
        var sender = m.LiveEnemies()[0].GameObject;
        // The character mover's capsule does not take part in rigid-body contacts, so a solid stand-in on the
        // player's layer, under the player, receives the throw.
        var standIn = new GameObject(m.Engine, "Contact Body") { Tag = "Player", Layer = Layers.Player };
        standIn.Transform.SetParent(player.Transform, false);
        var box = standIn.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.9f, 0);
        box.Size = new Vector3(0.6f, 1.8f, 0.6f);
        var rock = new GameObject(m.Engine, "Rock");
        rock.Transform.Position = player.Transform.Position + new Vector3(0, 1.2f, 1.2f);
        rock.AddComponent<SphereCollider>().Radius = 0.15f;
        var body = rock.AddComponent<Rigidbody>();
        var attaker = rock.AddComponent<Attaker>();
        attaker.Sender = sender;
        // VelocityChange ignores mass, so the rock starts at 8 m/s. The gap to the box is about
        // 1.2 - 0.15 - 0.3 = 0.75 m, crossed in roughly 0.1 s, well inside the 60-frame limit.
        body.AddForce(new Vector3(0, 0, -8f), ForceMode.VelocityChange);
        float before = player.hitPoints;
        for (int i = 0; i < 60 && player.hitPoints == before; i++) m.Frame();
        // The loop ends on the first frame with a loss, so this is the damage of the first contact
        // and not a sum over later ones.
        float dealt = before - player.hitPoints;
        Assert.InRange(dealt, 2f, 7f);
        var display = m.Engine.FindObjectOfType<DamageIndicatorDisplay>()!;
        Assert.Contains(display.Arrows, a => a.Live && a.Target == sender);
    }

    [Fact]
    public void The_bodys_removal_schedules_a_step_that_does_nothing_and_leaves_its_per_frame_part_off()
    {
        using var m = new MissionWorld(1, 0);
        var enemy = m.LiveEnemies()[0];
        var removal = enemy.GetComponent<DestroyAfterSomeTime>()!;
        enemy.Kill();
        m.Frame();
        // The step is still pending one frame after the death and gone 0.6 s later, so its delay
        // lies between the two.
        Assert.True(removal.IsInvoking(nameof(DestroyAfterSomeTime.AssignNewTarget)));
        m.Advance(0.6f);
        Assert.False(removal.IsInvoking(nameof(DestroyAfterSomeTime.AssignNewTarget)));
        Assert.False(removal.flag);
        // A step without effect can only be checked indirectly: the flag stays false and nothing
        // was logged as an error.
        Assert.DoesNotContain(m.World.Log.Recent, l => l.Level >= LogLevel.Error);
    }
}
