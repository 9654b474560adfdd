/*
 * Runs a camera rig through a scene load and one frame, then checks the base rotation its look
 * controller stored at start. The rig is registered as a scene so that the controller goes through
 * the engine's normal start-up.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game.Tests.Kits;

public class LookControllerTests
{
    [Theory]
    // the parent's pitch and yaw (a roll of the parent is not kept)
    [InlineData(20f, 30f, 0f)]
    [InlineData(-15f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(10f, -60f, 25f)]
    public void Start_StoresTheBaseRotationFromTheParentsPitchAndYaw(float pitch, float yaw, float roll)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = new Logger { Echo = false } });
        LookController look = null!;
        engine.Catalogue.Register("Look", _ =>
        {
            var parent = new GameObject("Rig");
            parent.Transform.Rotation = VectorMath.Euler(pitch, yaw, roll);
            var view = new GameObject("FPS Camera");
            view.Transform.SetParent(parent.Transform, false);
            look = view.AddComponent<LookController>();
        });
        engine.Scenes.LoadSceneNow("Look");
        engine.Frame(1f / 60f);

        // The last case gives the parent a roll of 25, which must not appear here.
        var expected = VectorMath.Euler(pitch, yaw, 0f);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, look.originalRotation)) > 0.9999f,
            $"base rotation {look.originalRotation.ToEuler()} for parent pitch {pitch}, yaw {yaw}");
    }
}
