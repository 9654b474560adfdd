using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>What a shot, a blast and a wound do to the view and the ears.</summary>
public class FeelTests
{
    private const int Carbine = 2, Longbow = 6;

    private static float Pitch(CombatFixture f) => MathF.Asin(Math.Clamp(f.Rig.MainCamera.Transform.Forward.Y, -1f, 1f)) * Mathf.Rad2Deg;

    private static bool Sounding(CombatFixture f, string clip) =>
        f.Engine.RequireSystem<AudioSystem>().Voices.Any(v => v.Clip.Name == clip);

    [Theory]
    [InlineData(Carbine)]
    [InlineData(Longbow)]
    public void A_shot_kicks_the_view_up_and_it_settles_back(int slot)
    {
        var f = new CombatFixture(CombatFixture.Owning(slot, 0, slot));
        f.RunPast(2.5f);
        float rest = Pitch(f);
        var gun = f.Weapons.CurrentWeaponComponent!;
        gun.Fire();
        f.Frame();
        f.Frame();
        float kicked = Pitch(f);
        Assert.True(kicked - rest > 0.4f, $"{gun.GunName}: the view rose only {kicked - rest:0.00} degrees");
        Assert.True(gun.kick > 0.01f, "the gun did not kick back");
        f.Advance(1.5f);
        Assert.InRange(Pitch(f) - rest, -0.2f, 0.2f);
        Assert.True(gun.kick < 0.002f);
    }

    [Fact]
    public void A_blast_nearby_shakes_the_view_and_one_far_away_does_not()
    {
        float Shake(float metres)
        {
            var f = new CombatFixture(CombatFixture.Owning(Carbine, 0, Carbine));
            f.RunPast(2.5f);
            var before = f.Rig.MainCamera.Transform.Rotation;
            var g = GrenadeProjectile.Spawn(f.Engine, f.Rig.Player.Transform.Position + new Vector3(0f, 0.2f, metres), Vector3.Zero, new GrenadeSettings { blastDamage = 0f });
            f.Frame();
            g.Explode();
            float most = 0f;
            for (int i = 0; i < 20; i++)
            {
                f.Frame();
                most = MathF.Max(most, VectorMath.Angle(Vector3.Transform(VectorMath.Forward, before), f.Rig.MainCamera.Transform.Forward));
            }
            return most;
        }
        float near = Shake(4f), far = Shake(80f);
        Assert.True(near > 0.5f, $"a grenade 4 m away moved the view {near:0.00} degrees");
        Assert.True(far < 0.05f, $"a grenade 80 m away moved the view {far:0.00} degrees");
    }

    [Fact]
    public void A_wound_cries_out_and_walking_treads_audibly()
    {
        var f = new CombatFixture(CombatFixture.Owning(Carbine, 0, Carbine));
        f.RunPast(2.5f);
        f.Rig.Vitals.ApplyDamage(10f);
        Assert.True(Sounding(f, "hurt"), "no cry of pain");

        var steps = f.Rig.CameraParent.GetComponent<ViewAnimation>()!;
        int before = steps.steps;
        f.Axis(InputNames.MoveY, 1f);
        f.Advance(2f);
        Assert.InRange(steps.steps - before, 3, 12);
        Assert.True(Sounding(f, "footstep"), "no footfall was heard");
    }
}
