/*
 * Checks the soldier figure's clothing and poses on figures built straight from a look, with no
 * scene loaded. The clothing tests read the names of the visible parts and the look's colours,
 * while the pose tests read joint heights and the rifle's direction. An engine is made before the
 * figures because Build is handed none. A frame is run after ApplyLook before the parts are read
 * again.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Game.Tests.Kits;

/// <summary>The figure's looks and poses that soldiers rely on.</summary>
public sealed class SoldierLookTests
{
    private static GameEngine Engine() => new(new EngineOptions { Seed = 1, Log = new Logger { Echo = false } });

    /// <summary>
    /// Inactive renderers are fetched too and then dropped by ActiveInHierarchy, so headgear that
    /// is present but switched off does not count as worn. The sequence is lazy, so a name list
    /// asked for after a change shows the new state.
    /// </summary>
    private static IEnumerable<string> PartNames(SoldierFigure f) =>
        f.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.ActiveInHierarchy).Select(r => r.GameObject.Name);

    [Fact]
    public void Enemies_and_allies_differ_in_headgear_armband_and_uniform_at_a_glance()
    {
        _ = Engine();
        foreach (var enemy in SoldierLook.Enemies)
        foreach (var ally in SoldierLook.Allies)
        {
            var e = SoldierFigure.Build(null, enemy);
            var a = SoldierFigure.Build(null, ally);
            Assert.Contains("Helmet", PartNames(e));
            Assert.DoesNotContain("Beret", PartNames(e));
            Assert.Contains("Beret", PartNames(a));
            Assert.DoesNotContain("Helmet", PartNames(a));
            Assert.Contains("Armband", PartNames(e));
            Assert.Contains("Armband", PartNames(a));
            // Red against blue armbands; the uniforms far apart in colour as well.
            Assert.True(enemy.Armband!.Value.R > 0.6f && enemy.Armband.Value.B < 0.3f);
            Assert.True(ally.Armband!.Value.B > 0.6f && ally.Armband.Value.R < 0.3f);
            Assert.True(Distance(enemy.Uniform, ally.Uniform) > 0.2f, $"{enemy.Name} and {ally.Name} uniforms too alike");
            Assert.True(Distance(enemy.Helmet, ally.Helmet) > 0.4f, $"{enemy.Name} and {ally.Name} headgear colours too alike");
        }
    }

    /// <summary>
    /// Straight-line distance in red, green and blue, with alpha left out. Black to white gives
    /// about 1.73, which puts the 0.2 and 0.4 limits above in scale.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void The_older_looks_keep_their_helmet_and_wear_no_armband()
    {
        _ = Engine();
        var f = SoldierFigure.Build(null, SoldierLook.Woodland);
        Assert.Contains("Helmet", PartNames(f));
        Assert.DoesNotContain("Armband", PartNames(f));
    }

    [Fact]
    public void A_new_look_recolours_the_figure_and_swaps_its_headgear()
    {
        var engine = Engine();
        var f = SoldierFigure.Build(null, SoldierLook.AllyRanger);
        f.ApplyLook(SoldierLook.EnemyRaider);
        // The swap has to be finished one frame after ApplyLook, and the parts are not read before
        // that.
        engine.Frame(1f / 60f);
        Assert.Contains("Helmet", PartNames(f));
        Assert.DoesNotContain("Beret", PartNames(f));
        var torso = f.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Torso");
        Assert.Equal(SoldierLook.EnemyRaider.Uniform, torso.Material!.Color);
        f.ApplyLook(SoldierLook.Woodland);
        engine.Frame(1f / 60f);
        Assert.DoesNotContain("Armband", PartNames(f));
    }

    [Fact]
    public void Standing_up_after_a_kneel_puts_the_hips_back_at_standing_height()
    {
        _ = Engine();
        var f = SoldierFigure.Build(null, SoldierLook.EnemyRaider);
        float standing = f.Joint("Hips")!.LocalPosition.Y;
        f.PoseCrouch();
        Assert.True(f.Joint("Hips")!.LocalPosition.Y < standing - 0.3f);
        f.PoseStand();
        Assert.Equal(standing, f.Joint("Hips")!.LocalPosition.Y, 4);
        f.PoseKneel();
        // The run follows the kneel with no PoseStand between them, so PoseRun has to restore the
        // hip height by itself.
        f.PoseRun(0.25f);
        Assert.Equal(standing, f.Joint("Hips")!.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData("crouch")]
    [InlineData("fire")]
    public void A_soldier_firing_or_in_cover_keeps_its_rifle_pointed_where_it_faces(string pose)
    {
        _ = Engine();
        var f = SoldierFigure.Build(null, SoldierLook.EnemyShadow);
        // A yaw of 130 degrees lies along no world axis, so a rifle left pointing along one would
        // fail the check below.
        f.Transform.Rotation = VectorMath.Euler(0f, 130f, 0f);
        if (pose == "crouch") f.PoseCrouch(); else f.PoseFire(1f);
        var barrel = f.Joint("RightForearm")!.Find("Rifle")!.Forward;
        // Flattening the barrel to Y = 0 compares heading alone, and pitch is judged separately. A
        // dot product of 0.93 allows about 21 degrees between rifle and body.
        Assert.True(Vector3.Dot(f.Transform.Forward, Vector3.Normalize(barrel with { Y = 0f })) > 0.93f, $"barrel {barrel} against facing {f.Transform.Forward}");
        // Level when firing; at most a low ready behind cover, never into the ground or the sky.
        float pitch = MathF.Asin(barrel.Y) * Mathf.Rad2Deg;
        // Crouching needs a barrel strictly below level but less than 30 degrees down. Firing
        // allows under 8 degrees either way.
        Assert.True(pose == "crouch" ? pitch is > -30f and < 0f : MathF.Abs(pitch) < 8f, $"barrel pitch {pitch:F1} in {pose}");
        // Behind cover the head is lower than a kneeling soldier's.
        if (pose == "crouch") Assert.True(f.Joint("Head")!.Position.Y < 1.25f, $"head at {f.Joint("Head")!.Position.Y}");
    }
}
