/*
 * Fires real shots through the weapon component and inspects the objects they leave behind:
 * tracers in flight, shell cases and the flash, light and glow at the muzzle. Holding prepares a
 * fixture with one gun out and a fixed screen size, and Shot fires that gun on demand, as often as
 * a test likes without a frame between. Tests then step frames to watch things move and end.
 * Tracers and cases are counted both by object name and through the counters of ShotTracers and
 * ShellCasings.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game.Tests.Combat;

/// <summary>Tracers, spent cases and the muzzle flash of real shots from the player's guns.</summary>
public class ShotFeedbackTests
{
    private const int Pistol = 0, Carbine = 2, Longbow = 6;

    private static CombatFixture Holding(int slot, Action<PlayerRig>? build = null)
    {
        var f = new CombatFixture(CombatFixture.Owning(slot, 0, slot), build: build);
        // A fixed screen size, because the tracer thickness test measures in pixels and its result
        // would shift with the resolution.
        f.Engine.Screen.Width = 1280;
        f.Engine.Screen.Height = 720;
        f.RunPast(2.5f);
        return f;
    }

    /// <summary>
    /// Back-dates the last shot and refills the clip before firing, so that neither the time since
    /// the last shot nor an empty clip stands in the way of shots fired back to back.
    /// </summary>
    private static void Shot(CombatFixture f)
    {
        var gun = f.Weapons.CurrentWeaponComponent!;
        gun.shootStartTime = -10f;
        gun.bulletsLeft = gun.bulletsPerClip;
        gun.Fire();
    }

    /// <summary>
    /// Finished tracers are switched off, so the enabled ones are those still to be seen.
    /// </summary>
    private static IEnumerable<MeshRenderer> Tracers(CombatFixture f) =>
        f.Engine.EnumerateObjects().Where(o => o.Name == "Tracer").Select(o => o.GetComponent<MeshRenderer>()!).Where(r => r.Enabled);

    [Theory]
    [InlineData(Carbine, 6, 2)]
    [InlineData(Longbow, 6, 6)]
    [InlineData(Pistol, 6, 0)]
    public void Automatic_fire_sends_a_tracer_every_third_shot_a_sniper_every_shot_a_pistol_none(int slot, int shots, int tracers)
    {
        var f = Holding(slot);
        for (int i = 0; i < shots; i++) Shot(f);
        // No frame runs between the shots, so no tracer has had time to land and the count equals
        // the number sent: 6 Carbine shots at one in three give 2.
        Assert.Equal(tracers, ShotTracers.InFlight(f.Engine));
    }

    [Fact]
    public void A_tracer_flies_out_to_where_the_bullet_landed_and_goes()
    {
        var f = Holding(Longbow, _ =>
        {
            var wall = new GameObject("Wall") { Tag = "Metal" };
            // The wall is 1 m deep and centred at z 60, so its near face is at z 59.5.
            wall.Transform.Position = new Vector3(0f, 1.6f, 60f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(80f, 20f, 1f);
        });
        Shot(f);
        var tracer = Tracers(f).Single();
        var heads = new List<float>();
        for (int i = 0; i < 30 && tracer.Enabled; i++)
        {
            f.Frame();
            // The head is the middle of the tracer plus half its length. Taking this along world Z
            // works because the shot flies down that axis.
            if (tracer.Enabled) heads.Add(tracer.Transform.Position.Z + tracer.Transform.LocalScale.Z / 2f);
        }
        Assert.False(tracer.Enabled);
        Assert.True(heads.Count >= 3, $"seen for {heads.Count} frames only");
        for (int i = 1; i < heads.Count; i++) Assert.True(heads[i] >= heads[i - 1] - 1e-3f, "the tracer went backwards");
        // The last head seen may stop short of the wall, as the tracer can go out between two
        // frames, but it may pass the face at 59.5 by no more than 0.1 m.
        Assert.InRange(heads[^1], 40f, 59.6f);
        Assert.True(tracer.Transform.LocalScale.Z <= ShotTracers.Shape(TracerStyle.Sniper).Length + 1e-3f);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(30f)]
    [InlineData(45f)]
    public void An_npc_tracer_seen_from_the_side_is_never_thinner_than_a_pixel_and_a_half(float metres)
    {
        var f = Holding(Carbine);
        var cam = f.Rig.MainCamera.GetComponent<Camera>()!;
        var eye = f.Rig.MainCamera.Transform.Position;
        var fwd = f.Rig.MainCamera.Transform.Forward;
        var right = f.Rig.MainCamera.Transform.Right;
        // Across the view at that distance, right to left.
        ShotTracers.Fire(f.Engine, eye + fwd * metres + right * 8f, eye + fwd * metres - right * 8f, TracerStyle.Npc);
        f.Frame();
        f.Frame();
        // No gun was fired here, so the one tracer present is the one sent across the view.
        var t = Tracers(f).Single();
        Assert.Equal("NPC Tracer", t.Material!.Name);
        // The top edge is half a unit up in the tracer's own space, turned with it and scaled by
        // its thickness: a Y scale of 0.04 puts the edges 0.02 m above and below the middle. Their
        // screen heights then give the thickness in pixels.
        var up = t.Transform.Position + Vector3.Transform(new Vector3(0f, 0.5f, 0f), t.Transform.Rotation) * t.Transform.LocalScale.Y;
        var down = t.Transform.Position - Vector3.Transform(new Vector3(0f, 0.5f, 0f), t.Transform.Rotation) * t.Transform.LocalScale.Y;
        float px = MathF.Abs(cam.WorldToScreenPoint(up).Y - cam.WorldToScreenPoint(down).Y);
        Assert.True(px >= 1.45f, $"{px:0.00} px thick at {metres} m");
    }

    [Fact]
    public void Each_shot_throws_a_case_right_and_up_that_falls_and_the_cases_are_a_fixed_set()
    {
        var f = Holding(Carbine);
        var gun = f.Weapons.CurrentWeaponComponent!;
        var port = gun.shellPort!;
        Shot(f);
        var shell = f.Engine.EnumerateObjects().Single(o => o.Name == "Shell Case").Transform;
        var from = shell.Position;
        var heights = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            f.Frame();
            heights.Add(shell.Position.Y);
        }
        // Movement over the whole 30 frames is compared with the port's right side, while rise and
        // fall are judged against the highest point recorded on the way.
        var moved = shell.Position - from;
        Assert.True(Vector3.Dot(moved, port.Right) > 0.3f, "the case did not fly to the right");
        Assert.True(heights.Max() > from.Y + 0.02f, "the case did not rise");
        Assert.True(shell.Position.Y < heights.Max() - 0.2f, "the case did not fall");

        // This fires more shots than the pool holds, with no frame between. The object count must
        // stop at the pool size, so later shots have to take over existing cases instead of making
        // new ones.
        for (int i = 0; i < ShellCasings.PoolSize + 20; i++) Shot(f);
        Assert.Equal(ShellCasings.PoolSize, f.Engine.EnumerateObjects().Count(o => o.Name == "Shell Case"));
        Assert.Equal(ShellCasings.PoolSize, ShellCasings.InAir(f.Engine));
        f.Advance(ShellCasings.Lifetime + 0.2f);
        Assert.Equal(0, ShellCasings.InAir(f.Engine));
    }

    [Fact]
    public void The_muzzle_flash_turns_each_shot_and_lights_up_for_a_moment()
    {
        var f = Holding(Carbine);
        var gun = f.Weapons.CurrentWeaponComponent!;
        var flash = gun.muzzleFlash!;
        var rolls = new HashSet<float>();
        for (int i = 0; i < 4; i++)
        {
            Shot(f);
            Assert.True(flash.Enabled);
            Assert.True(gun.muzzleLight!.Enabled);
            // Rounding to three decimals keeps tiny float differences from counting as a new turn.
            rolls.Add(MathF.Round(flash.Transform.LocalRotation.Z, 3));
            f.Advance(0.2f);
            Assert.False(flash.Enabled);
            Assert.False(gun.muzzleLight.Enabled);
        }
        // Three different turns out of four shots are enough, which leaves room for one chance
        // repeat.
        Assert.True(rolls.Count >= 3, "the flash showed the same turn every shot");

        // A white-hot glow at the muzzle, added light drawn by the weapon camera, gone before the next shot.
        Shot(f);
        f.Frame();
        var glow = f.Engine.FindObjectsOfType<ParticleSystem>().Single(p => p.GameObject.Name == "Effect MuzzleGlow");
        Assert.Equal(Layers.Weapon, glow.GameObject.Layer);
        Assert.Equal(ParticleBlendMode.Additive, glow.BlendMode);
        var drops = new Particle[8];
        int n = glow.GetParticles(drops);
        Assert.True(n > 0, "no glow at the muzzle");
        Assert.True(Vector3.Distance(drops[0].Position, flash.Transform.Position) < 0.1f, $"the glow is {Vector3.Distance(drops[0].Position, flash.Transform.Position):0.00} m from the muzzle");
        // One firing interval later the glow must have no particles left, so glows do not pile up
        // in automatic fire.
        f.Advance(gun.fireRate);
        Assert.Equal(0, glow.ParticleCount);
        // A solid shape, not a flat card: its points span the bore axis as well as across it.
        var b = flash.Mesh!.Bounds;
        // Mesh bounds are in the mesh's own space, so the roll given to the flash does not affect
        // this depth check.
        Assert.True(b.Size.Z > 0.5f * MathF.Max(b.Size.X, b.Size.Y));
    }
}
