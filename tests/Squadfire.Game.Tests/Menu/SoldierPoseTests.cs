using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;

namespace Squadfire.Game.Tests.Menu;

public sealed class SoldierPoseTests
{
    // The backdrops and the mission preview show soldiers on aim; a rifle pointing off to one side reads as wrong.
    [Theory]
    [InlineData("aim", 0f)]
    [InlineData("aim", 200f)]
    [InlineData("kneel", 160f)]
    public void A_figure_on_aim_points_its_rifle_level_and_where_it_faces(string pose, float yaw)
    {
        _ = new GameEngine(new EngineOptions { Seed = 1, Log = new Logger { Echo = false } });
        var figure = SoldierFigure.Build(null, SoldierLook.Woodland);
        figure.Transform.Rotation = VectorMath.Euler(0, yaw, 0);
        if (pose == "aim") figure.PoseAim(); else figure.PoseKneel();
        var barrel = figure.Joint("RightForearm")!.Find("Rifle")!.Forward;
        Assert.True(Vector3.Dot(figure.Transform.Forward, barrel) > 0.97f, $"barrel {barrel} against facing {figure.Transform.Forward}");
        Assert.True(MathF.Abs(barrel.Y) < 0.2f, $"barrel {barrel} is not level");
    }
}
