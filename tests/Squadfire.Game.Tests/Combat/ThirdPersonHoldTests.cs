using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>The player's own soldier seen in third person holds the rifle in both hands, pointed where it faces.</summary>
public class ThirdPersonHoldTests
{
    [Theory]
    [InlineData("stand")]
    [InlineData("aim")]
    [InlineData("run")]
    [InlineData("crouch")]
    public void The_soldier_holds_the_rifle_in_both_hands_pointing_ahead(string stance)
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(1f);
        f.Press(InputNames.ToggleCamera);
        f.Advance(1f);
        Assert.True(f.Camera.thirdPersonActive);
        if (stance == "aim") f.Hold(InputNames.Fire, true);
        if (stance == "run") f.Axis(InputNames.MoveY, 1f);
        if (stance == "crouch") f.Press(InputNames.Crouch);
        f.Advance(0.6f);

        var figure = f.Rig.Model.figure!;
        Assert.True(figure.GameObject.ActiveInHierarchy, "the soldier is not shown in third person");
        var rifle = figure.Joint("Rifle")!;
        var facing = f.Rig.Player.Transform.Forward;
        var barrel = rifle.Forward;
        float along = Vector3.Dot(new Vector3(facing.X, 0f, facing.Z).Normalized(), new Vector3(barrel.X, 0f, barrel.Z).Normalized());
        Assert.True(along > 0.97f, $"{stance}: the barrel {barrel} does not point where the soldier faces {facing}");
        if (stance == "aim") Assert.True(MathF.Abs(barrel.Y) < 0.1f, $"the aimed barrel {barrel} is not level");
        else Assert.True(barrel.Y < 0f && barrel.Y > -0.7f, $"{stance}: the barrel {barrel} is not held low and forward");

        Vector3 Hand(string side) => Vector3.Transform(new Vector3(0f, -0.28f, 0f), figure.Joint(side + "Forearm")!.LocalToWorldMatrix);
        Assert.True(Vector3.Distance(Hand("Right"), rifle.Position) < 0.04f, $"{stance}: the right hand is off the grip");
        var hold = Vector3.Transform(SoldierFigure.LeftHandOnRifle, rifle.LocalToWorldMatrix);
        Assert.True(Vector3.Distance(Hand("Left"), hold) < 0.05f,
            $"{stance}: the left hand is {Vector3.Distance(Hand("Left"), hold):0.000} m from the rifle's fore end");
    }
}
