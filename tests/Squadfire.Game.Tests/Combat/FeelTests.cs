/*
 * Checks what the player sees and hears in combat: the kick of a shot, the jump of the gun model,
 * the shake of a blast, a cry of pain and footfalls. The tests that need a world build a
 * CombatFixture and run it past 2.5 s, when weapon start-up is over. They take a resting reading,
 * cause one event and step frames to measure the change. One test reads only the weapon table and
 * compares the kicks written there. The camera's forward vector is the measure for the view, so
 * the results are angles in degrees.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>What a shot, a blast and a wound do to the view and the ears.</summary>
public class FeelTests
{
    private const int Carbine = 2;

    /// <summary>
    /// Elevation of the view in degrees, from the height of the unit forward vector. The clamp
    /// matters because rounding can push Y just past 1, and Asin would then return NaN.
    /// </summary>
    private static float Pitch(CombatFixture f) => MathF.Asin(Math.Clamp(f.Rig.MainCamera.Transform.Forward.Y, -1f, 1f)) * Mathf.Rad2Deg;

    /// <summary>
    /// Looks only at the voices present at this moment, so ask while the clip can still be playing.
    /// </summary>
    private static bool Sounding(CombatFixture f, string clip) =>
        f.Engine.RequireSystem<AudioSystem>().Voices.Any(v => v.Clip.Name == clip);

    /// <summary>
    /// Gives each gun two rows, from the hip and aimed. The number is the index in the weapon
    /// table, which the tests also use as the slot, so skipping grenades must not renumber the
    /// rest.
    /// </summary>
    public static TheoryData<int, bool> GunsHipAndAimed()
    {
        var d = new TheoryData<int, bool>();
        for (int i = 0; i < Weapons.Table.Count; i++)
            if (!Weapons.Table[i].IsGrenade)
            {
                d.Add(i, false);
                d.Add(i, true);
            }
        return d;
    }

    [Theory]
    [MemberData(nameof(GunsHipAndAimed))]
    public void A_shot_throws_the_view_up_by_the_guns_kick_and_it_settles_within_its_recovery(int slot, bool aimed)
    {
        var stats = Weapons.Table[slot];
        var f = new CombatFixture(CombatFixture.Owning(slot, 0, slot));
        f.RunPast(2.5f);
        if (aimed)
        {
            // The zoom gets 1.5 s to settle before the resting pitch is read. Otherwise the
            // movement of aiming could be counted as kick.
            f.Hold(InputNames.Zoom, true);
            f.Advance(1.5f);
            Assert.True(f.Rig.Vitals.zoomed);
        }
        float rest = Pitch(f), most = 0f, at = 0f;
        var gun = f.Weapons.CurrentWeaponComponent!;
        gun.Fire();
        Assert.Equal(1, gun.shotCount);
        float elapsed = 0f;
        // The small margin stops rounding in the summed 1/60 steps from adding a frame. For a
        // recovery of 0.5 s the loop should end after 30 frames, not 31.
        while (elapsed < stats.KickRecovery - 1e-4f)
        {
            f.Frame();
            elapsed += 1f / 60f;
            float rise = Pitch(f) - rest;
            if (rise > most) (most, at) = (rise, elapsed);
        }
        // Aiming halves the expected kick. A gun with a kick of 2 degrees should raise an aimed
        // view by 1 degree, and a peak from 0.85 to 1.1 is accepted.
        float kick = stats.Kick * (aimed ? 0.5f : 1f);
        Assert.True(most >= kick * 0.85f && most <= kick * 1.1f,
            $"{stats.Name}: the view rose {most:0.00} degrees, the gun kicks {kick:0.00}");
        // The peak must fall in the first 40 percent of the recovery, so a slow drift upwards
        // fails even if it reaches the right height.
        Assert.True(at <= stats.KickRecovery * 0.4f, $"{stats.Name}: the jump peaked only after {at:0.000} s");
        f.Frame();
        // What may remain is 8 percent of the kick but at least 0.1 degrees: 0.16 for a kick of 2,
        // and 0.1 for a kick of 1.
        Assert.True(MathF.Abs(Pitch(f) - rest) <= MathF.Max(0.1f, kick * 0.08f),
            $"{stats.Name}: {stats.KickRecovery:0.00} s after the shot the view is still {Pitch(f) - rest:0.00} degrees up");
    }

    [Fact]
    public void Heavy_guns_kick_the_view_harder_than_rifles()
    {
        var kicks = Weapons.Table.Where(w => !w.IsGrenade).ToDictionary(w => w.Name, w => w.Kick);
        // The yardstick is the hardest kick among single-pellet assault guns. Pistols are left
        // out, and guns with several pellets count as heavy below.
        float rifles = Weapons.Table.Where(w => !w.IsGrenade && !w.IsPistol && w.Type == GunType.Assault && w.Pellets == 1).Max(w => w.Kick);
        foreach (var heavy in Weapons.Table.Where(w => w.Type == GunType.Sniper || w.Pellets > 1))
            Assert.True(heavy.Kick > rifles, $"{heavy.Name} kicks {heavy.Kick}, no more than the hardest rifle ({rifles})");
        Assert.All(kicks, k => Assert.True(k.Value >= 1f, $"{k.Key} kicks only {k.Value} degrees"));
    }

    [Fact]
    public void The_gun_itself_jumps_back_on_a_shot_and_comes_forward_again()
    {
        var f = new CombatFixture(CombatFixture.Owning(Carbine, 0, Carbine));
        f.RunPast(2.5f);
        var gun = f.Weapons.CurrentWeaponComponent!;
        var rest = gun.pivot!.LocalPosition;
        gun.Fire();
        f.Frame();
        // The gun's local Z points away from the eye, so a backward jump makes it smaller.
        Assert.True(rest.Z - gun.pivot.LocalPosition.Z > 0.01f, "the gun did not come back towards the eye");
        f.Advance(1f);
        Assert.True(gun.kick < 0.002f);
        Assert.True(Vector3.Distance(rest, gun.pivot.LocalPosition) < 0.003f);
    }

    // How far a grenade's blast turns the view at a distance: the most over the 20 frames after it, and what is left 1 s later.
    private static (float Most, float After) BlastShake(float metres)
    {
        var f = new CombatFixture(CombatFixture.Owning(Carbine, 0, Carbine));
        f.RunPast(2.5f);
        var before = f.Rig.MainCamera.Transform.Forward;
        // The grenade starts at rest, the given distance along world Z from the player. Its damage
        // is zero so that the shake is measured without a wound.
        var g = GrenadeProjectile.Spawn(f.Engine, f.Rig.Player.Transform.Position + new Vector3(0f, 0.2f, metres), Vector3.Zero, new GrenadeSettings { blastDamage = 0f });
        f.Frame();
        g.Explode();
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            f.Frame();
            // The angle has no sign, so a shake to either side counts, and the largest of the 20
            // frames is kept.
            most = MathF.Max(most, VectorMath.Angle(before, f.Rig.MainCamera.Transform.Forward));
        }
        f.Advance(1f);
        return (most, VectorMath.Angle(before, f.Rig.MainCamera.Transform.Forward));
    }

    [Fact]
    public void A_blast_shakes_the_view_less_the_farther_it_is_and_not_at_all_past_its_reach()
    {
        // Each distance gets a world of its own, so no shake is carried from one blast to the
        // next.
        var near = BlastShake(3f);
        var mid = BlastShake(10f);
        var far = BlastShake(18f);
        var beyond = BlastShake(80f);
        Assert.True(near.Most > 2f, $"a grenade 3 m away moved the view {near.Most:0.00} degrees");
        Assert.True(mid.Most < near.Most * 0.75f && mid.Most > 0.2f, $"10 m: {mid.Most:0.00} degrees against {near.Most:0.00} at 3 m");
        Assert.True(far.Most < mid.Most && far.Most > 0.01f, $"18 m: {far.Most:0.00} degrees against {mid.Most:0.00} at 10 m");
        Assert.True(beyond.Most < 0.05f, $"a grenade 80 m away moved the view {beyond.Most:0.00} degrees");
        Assert.True(near.After < 0.05f, $"a second after the blast the view is still {near.After:0.00} degrees off");
    }

    [Fact]
    public void A_wound_cries_out_and_walking_treads_audibly()
    {
        var f = new CombatFixture(CombatFixture.Owning(Carbine, 0, Carbine));
        f.RunPast(2.5f);
        f.Rig.Vitals.ApplyDamage(10f);
        // Asked straight after the damage with no frame between, so the cry must start inside
        // ApplyDamage.
        Assert.True(Sounding(f, "hurt"), "no cry of pain");

        var steps = f.Rig.CameraParent.GetComponent<ViewAnimation>()!;
        int before = steps.steps;
        f.Axis(InputNames.MoveY, 1f);
        f.Advance(2f);
        // Compares with the count taken before walking. Two seconds must add 3 to 12 steps, or 1.5
        // to 6 a second.
        Assert.InRange(steps.steps - before, 3, 12);
        Assert.True(Sounding(f, "footstep"), "no footfall was heard");
    }
}
