using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game.Tests.Combat;

/// <summary>A grenade blast on the floor, as the camera would draw it.</summary>
public class BlastTests
{
    [Fact]
    public void A_grenade_on_the_floor_blows_up_in_a_cloud_the_floor_never_cuts_flat()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(2.5f);
        // The fixture's floor top is at 0; a grenade at rest lies with its centre one radius above it.
        var g = GrenadeProjectile.Spawn(f.Engine, new Vector3(0f, 0.07f, 15f), Vector3.Zero, new GrenadeSettings { blastDamage = 0f });
        f.Frame();
        g.Explode();
        // The ground under it is burnt black, a patch a couple of metres across lying flat on the floor.
        var scorch = f.Engine.EnumerateObjects().Single(o => o.Name == "Scorch").Transform;
        Assert.InRange(scorch.Position.Y, 0f, 0.03f);
        Assert.InRange(scorch.LocalScale.X, 2f, 3f);
        Assert.True(Vector3.Dot(scorch.Forward, VectorMath.Up) < -0.99f, "the scorch does not lie on the floor");
        var buffer = new Particle[1024];
        int seen = 0;
        float highestFire = 0f;
        for (int frame = 0; frame < 200; frame++)
        {
            f.Frame();
            foreach (var ps in f.Engine.FindObjectsOfType<ParticleSystem>())
            {
                if (!ps.GameObject.Name.StartsWith("Effect Blast")) continue;
                int n = ps.GetParticles(buffer);
                for (int i = 0; i < n; i++)
                {
                    var p = buffer[i];
                    seen++;
                    // A billboard reaches half its size below its centre; that edge stays above the floor.
                    Assert.True(p.Position.Y - p.Size / 2f >= -0.02f,
                        $"{ps.GameObject.Name}: a particle {p.Size:0.00} m across at {p.Position.Y:0.00} m dips into the floor (frame {frame})");
                    if (ps.GameObject.Name == "Effect BlastFire") highestFire = MathF.Max(highestFire, p.Position.Y);
                }
            }
        }
        Assert.True(seen > 1000, $"only {seen} blast particles were drawn");
        // Still a ball of fire on the ground, not one floating off above it.
        Assert.InRange(highestFire, 1.5f, 6f);
    }
}
