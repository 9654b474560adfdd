using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Mission;

/// <summary>Blood on a wounded soldier in a real mission, in the colour the blood setting chose.</summary>
[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public class BloodTests
{
    // One enemy stood in the open at a distance from the player's camera, square on, with a wall a metre behind it.
    private static (MissionWorld M, SoldierHealth Soldier, HitBox Torso, Vector3 Eye) Stand(int bloodColour, float metres)
    {
        var m = MissionWorld.Still(1, 1, s => s.SetInt(Keys.BloodColor, bloodColour));
        var cam = Camera.Main(m.Engine)!.Transform;
        var eye = cam.Position;
        var flat = Vector3.Normalize(cam.Forward with { Y = 0f });
        // High above the map, so nothing of the level stands between.
        var at = eye + flat * metres + new Vector3(0f, 40f, 0f);
        eye += new Vector3(0f, 40f, 0f);
        cam.Position = eye;
        var soldier = m.LiveEnemies()[0];
        soldier.Transform.Position = at - new Vector3(0f, 1.2f, 0f);
        soldier.Transform.Rotation = VectorMath.LookRotation(-flat);
        var wall = new GameObject(m.Engine, "Backstop");
        wall.Transform.Position = at + flat * 1.2f;
        wall.Transform.Rotation = VectorMath.LookRotation(flat);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.3f);
        m.Frame();
        var torso = soldier.GetComponentsInChildren<HitBox>().Single(b => b.GameObject.Name == "HitBox Torso");
        return (m, soldier, torso, eye);
    }

    private static void Shoot(MissionWorld m, HitBox part, Vector3 eye)
    {
        // The camera rig puts the camera back each frame: the shot is seen from where the test stands it.
        Camera.Main(m.Engine)!.Transform.Position = eye;
        var centre = part.GetComponent<Collider>()!.Bounds.Center;
        var dir = Vector3.Normalize(centre - eye);
        Assert.True(PhysicsWorld.Of(m.Engine).Raycast(eye, dir, out var hit, 200f, 1 << SoldierBuilder.HitBoxLayer, QueryTriggerInteraction.Ignore));
        part.ApplyDamage(new KitDamage(5f, hit.Point, dir, null, DamageKind.Bullet));
        m.Frame();
    }

    private static List<Color> BloodDrops(GameEngine engine)
    {
        var colours = new List<Color>();
        var buffer = new Particle[512];
        foreach (var ps in engine.FindObjectsOfType<ParticleSystem>())
        {
            if (ps.GameObject.Name != "BloodParticle" && !ps.GameObject.Name.StartsWith("Effect Blood")) continue;
            int n = ps.GetParticles(buffer);
            for (int i = 0; i < n; i++) colours.Add(buffer[i].StartColor);
        }
        return colours;
    }

    [Theory]
    [InlineData(0, 6f)]
    [InlineData(2, 6f)]
    [InlineData(3, 30f)]
    public void A_bullet_wound_bleeds_in_the_chosen_colour_on_the_body_and_the_wall_behind(int setting, float metres)
    {
        var (m, soldier, torso, eye) = Stand(setting, metres);
        using var _ = m;
        var colour = MissionHud.BloodColours[setting].Colour;
        Shoot(m, torso, eye);

        var drops = BloodDrops(m.Engine);
        Assert.NotEmpty(drops);
        // Drops are the colour or a darker shade of it, never another hue.
        foreach (var c in drops)
        {
            Assert.True(c.R <= colour.R + 1e-3f && c.G <= colour.G + 1e-3f && c.B <= colour.B + 1e-3f, $"drop {c} against {colour}");
            Assert.True(c.R + c.G + c.B >= (colour.R + colour.G + colour.B) * 0.69f, $"drop {c} against {colour}");
        }

        var marks = m.Engine.EnumerateObjects().Where(o => o.Name == "Blood Mark").Select(o => o.GetComponent<MeshRenderer>()!).Where(r => r.Enabled).ToList();
        Assert.Equal(2, marks.Count);
        Assert.All(marks, r => Assert.Equal(colour, r.Material!.Color));
        var onBody = marks.OrderBy(r => Vector3.Distance(r.Transform.Position, torso.Transform.Position)).First();
        var onWall = marks.Single(r => r != onBody);
        Assert.InRange(Vector3.Distance(onWall.Transform.Position, torso.GetComponent<Collider>()!.Bounds.Center), 0.9f, 1.6f);

        // The splash on the body goes where the body goes.
        var before = onBody.Transform.Position;
        soldier.Transform.Position += new Vector3(1f, 0f, 0f);
        m.Frame();
        Assert.Equal(1f, (onBody.Transform.Position - before).X, 1);
    }

    [Fact]
    public void Far_off_the_blood_bursts_in_bigger_drops_than_close_by()
    {
        float Largest(float metres)
        {
            var (m, _, torso, eye) = Stand(0, metres);
            using var __ = m;
            Shoot(m, torso, eye);
            var buffer = new Particle[512];
            float most = 0f;
            foreach (var ps in m.Engine.FindObjectsOfType<ParticleSystem>())
            {
                if (ps.GameObject.Name != "BloodParticle" && !ps.GameObject.Name.StartsWith("Effect Blood")) continue;
                int n = ps.GetParticles(buffer);
                for (int i = 0; i < n; i++) most = MathF.Max(most, buffer[i].StartSize);
            }
            return most;
        }
        float near = Largest(5f), far = Largest(32f);
        // Seen from 32 m, the biggest drop covers at least as much of the screen as the biggest one does from 5 m, about.
        Assert.True(far / 32f > near / 5f * 0.45f, $"near {near:0.00} m, far {far:0.00} m");
    }
}
