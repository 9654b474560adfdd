/*
 * Poses the player's soldier in third person and measures where its hands and the held item end up
 * in world space. ThirdPersonIn switches the camera and applies a stance, and HandOf works out a
 * hand from its forearm joint. The tests then compare hand positions with grips and barrel
 * directions with the player's facing. The second test also changes what is held and ends by going
 * back to the rifle, to show that the figure follows the player's weapon both ways.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>The player's own soldier seen in third person holds what the player has out, in both hands, pointed where it faces.</summary>
public class ThirdPersonHoldTests
{
    // Where the hand at the end of a forearm ("Left" or "Right") is.
    private static Vector3 HandOf(SoldierFigure figure, string side) =>
        Vector3.Transform(new Vector3(0f, -0.28f, 0f), figure.Joint(side + "Forearm")!.LocalToWorldMatrix);

    // Switches to the third-person camera and takes the stance: "stand", "aim", "run" or "crouch".
    private static void ThirdPersonIn(CombatFixture f, string stance)
    {
        // The camera is switched first and given a second to run, so the stance starts from a
        // settled third-person view.
        f.Press(InputNames.ToggleCamera);
        f.Advance(1f);
        Assert.True(f.Camera.thirdPersonActive);
        // Fire and the move axis stay on after this method returns, so the pose is measured while
        // the stance lasts; the caller has to let go of them. "stand" matches none of the cases
        // and adds no input.
        if (stance == "aim") f.Hold(InputNames.Fire, true);
        if (stance == "run") f.Axis(InputNames.MoveY, 1f);
        if (stance == "crouch") f.Press(InputNames.Crouch);
        f.Advance(0.6f);
    }

    [Theory]
    [InlineData("stand")]
    [InlineData("aim")]
    [InlineData("run")]
    [InlineData("crouch")]
    public void The_soldier_holds_the_rifle_in_both_hands_pointing_ahead(string stance)
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(1f);
        ThirdPersonIn(f, stance);

        var figure = f.Rig.Model.figure!;
        Assert.True(figure.GameObject.ActiveInHierarchy, "the soldier is not shown in third person");
        var rifle = figure.Joint("Rifle")!;
        var facing = f.Rig.Player.Transform.Forward;
        var barrel = rifle.Forward;
        // Both directions are flattened to the ground before the dot product, so this compares
        // heading alone and leaves pitch to the next check. A value of 0.97 allows about 14
        // degrees of turn.
        float along = Vector3.Dot(new Vector3(facing.X, 0f, facing.Z).Normalized(), new Vector3(barrel.X, 0f, barrel.Z).Normalized());
        Assert.True(along > 0.97f, $"{stance}: the barrel {barrel} does not point where the soldier faces {facing}");
        // Firing must bring the barrel level, within about 6 degrees. In the other stances it has
        // to point below the horizon, but by less than about 45 degrees.
        if (stance == "aim") Assert.True(MathF.Abs(barrel.Y) < 0.1f, $"the aimed barrel {barrel} is not level");
        else Assert.True(barrel.Y < 0f && barrel.Y > -0.7f, $"{stance}: the barrel {barrel} is not held low and forward");

        Vector3 Hand(string side) => HandOf(figure, side);
        Assert.True(Vector3.Distance(Hand("Right"), rifle.Position) < 0.04f, $"{stance}: the right hand is off the grip");
        // The fore end is a fixed point in the rifle's own space, so it moves and turns with the
        // rifle before the left hand is compared with it.
        var hold = Vector3.Transform(SoldierFigure.LeftHandOnRifle, rifle.LocalToWorldMatrix);
        Assert.True(Vector3.Distance(Hand("Left"), hold) < 0.05f,
            $"{stance}: the left hand is {Vector3.Distance(Hand("Left"), hold):0.000} m from the rifle's fore end");
    }

    [Theory]
    [InlineData("pistol", "stand")]
    [InlineData("pistol", "aim")]
    [InlineData("pistol", "run")]
    [InlineData("grenade", "stand")]
    [InlineData("grenade", "crouch")]
    public void The_soldier_holds_the_pistol_or_the_grenade_the_player_has_out_and_the_rifle_again_after(string held, string stance)
    {
        // The slot is looked up in the weapon table, so reordering the table does not break the
        // test.
        int pistol = Weapons.Table.ToList().FindIndex(s => s.IsPistol);
        var f = new CombatFixture(CombatFixture.Owning(2, pistol, 2));
        f.RunPast(2.5f);
        // The item is brought out before the camera switch, so the figure has to pick it up
        // without a change made in third person.
        f.Show(held == "pistol" ? pistol : Weapons.GrenadeSlot);
        ThirdPersonIn(f, stance);

        var figure = f.Rig.Model.figure!;
        var forearm = figure.Joint("RightForearm")!;
        Vector3 Hand(string side) => HandOf(figure, side);
        // False both when the forearm has no such child and when the child or a parent is
        // inactive, so a missing item counts as not shown.
        bool Shown(string path) => forearm.Find(path)?.GameObject.ActiveInHierarchy == true;
        Assert.False(Shown("Rifle"), $"{held}, {stance}: the rifle is still shown");
        if (held == "pistol")
        {
            // What the figure reports as held and which models are visible are checked apart,
            // since one could change without the other.
            Assert.Equal(HeldItem.Pistol, figure.Held);
            Assert.True(Shown("Pistol") && !Shown("Grenade"), $"{stance}: the pistol is not what is shown");
            var gun = figure.Joint("Pistol")!;
            var facing = f.Rig.Player.Transform.Forward;
            var barrel = gun.Forward;
            float along = Vector3.Dot(new Vector3(facing.X, 0f, facing.Z).Normalized(), new Vector3(barrel.X, 0f, barrel.Z).Normalized());
            Assert.True(along > 0.97f, $"{stance}: the pistol {barrel} does not point where the soldier faces {facing}");
            if (stance == "aim") Assert.True(MathF.Abs(barrel.Y) < 0.1f, $"the aimed pistol {barrel} is not level");
            else Assert.True(barrel.Y < 0f && barrel.Y > -0.7f, $"{stance}: the pistol {barrel} is not held low and forward");
            Assert.True(Vector3.Distance(Hand("Right"), gun.Position) < 0.04f, $"{stance}: the right hand is off the pistol's grip");
            var hold = Vector3.Transform(SoldierFigure.LeftHandOnPistol, gun.LocalToWorldMatrix);
            Assert.True(Vector3.Distance(Hand("Left"), hold) < 0.05f, $"{stance}: the left hand is {Vector3.Distance(Hand("Left"), hold):0.000} m off the pistol");
            // Held out in front of the chest, not at the hip.
            var ahead = Vector3.Dot(gun.Position - f.Rig.Player.Transform.Position, facing);
            Assert.True(ahead > 0.3f, $"{stance}: the pistol is only {ahead:0.00} m in front of the soldier");
        }
        else
        {
            Assert.Equal(HeldItem.Grenade, figure.Held);
            Assert.True(Shown("Grenade") && !Shown("Pistol"), $"{stance}: the grenade is not what is shown");
            var ball = forearm.Find("Grenade")!.Position;
            Assert.True(Vector3.Distance(Hand("Right"), ball) < 0.06f, $"{stance}: the grenade is not in the right hand");
            // The shoulder is the height to beat: the grenade must be above the upper arm's joint,
            // in the crouch as well.
            var shoulder = figure.Joint("RightUpperArm")!.Position;
            Assert.True(ball.Y > shoulder.Y, $"{stance}: the grenade is not drawn back above the shoulder");
            // Hand-sized: the ball and its lever, turned with the hand, fit in a 20 cm box.
            var corners = forearm.Find("Grenade")!.GameObject.GetComponentsInChildren<MeshRenderer>()
                .SelectMany(r => Enumerable.Range(0, 8).Select(i => Vector3.Transform(new Vector3(
                    (i & 1) == 0 ? r.Mesh!.Bounds.Min.X : r.Mesh!.Bounds.Max.X, (i & 2) == 0 ? r.Mesh.Bounds.Min.Y : r.Mesh.Bounds.Max.Y,
                    (i & 4) == 0 ? r.Mesh.Bounds.Min.Z : r.Mesh.Bounds.Max.Z), r.Transform.LocalToWorldMatrix))).ToList();
            // The corners are in world space, and their highest minus lowest values give the size
            // on each world axis. Each corner number picks its sides by bits: 5 is binary 101, so
            // it takes the maximum X, the minimum Y and the maximum Z.
            var span = corners.Aggregate(Vector3.Max) - corners.Aggregate(Vector3.Min);
            Assert.True(span.X < 0.2f && span.Y < 0.2f && span.Z < 0.2f, $"{stance}: the grenade in the hand spans {span}");
        }

        // Lets go of whatever the stance left on, so that a held trigger or a run does not carry
        // over into the switch back to the rifle.
        f.Hold(InputNames.Fire, false);
        f.Axis(InputNames.MoveY, 0f);
        f.Show(2);
        f.Advance(0.5f);
        Assert.Equal(HeldItem.Rifle, figure.Held);
        Assert.True(Shown("Rifle") && !Shown("Pistol") && !Shown("Grenade"), $"{held}: the rifle is not back in the hands");
    }
}
