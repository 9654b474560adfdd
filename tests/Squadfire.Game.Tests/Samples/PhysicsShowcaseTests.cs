using System.Numerics;
using Squadfire.Engine;
using Squadfire.Samples;

namespace Squadfire.Game.Tests.Samples;

public class PhysicsShowcaseTests
{
    [Fact]
    public void The_showcase_runs_headless_with_crates_stacking_and_everyone_walking()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = new Logger { Echo = false } });
        engine.Catalogue.Register("Test", PhysicsShowcase.Build);
        engine.Scenes.LoadSceneNow("Test");

        engine.Advance(12f);

        var crates = engine.FindObjectsOfType<Rigidbody>();
        Assert.True(crates.Length >= 20);
        foreach (var crate in crates)
        {
            var p = crate.Transform.Position;
            Assert.True(p.Y > 0.2f && p.X > 7f && p.Z > 8f && p.Z < 16f, $"a crate left the pen or fell through the floor: {p}");
        }
        // Some crates came to rest on others: their bottoms are well off the floor.
        Assert.Contains(crates, c => c.Transform.Position.Y - c.GetComponent<BoxCollider>()!.Size.Y / 2 > 0.25f && c.Velocity.Length() < 1f);

        var walker = engine.FindObjectOfType<CharacterMover>()!;
        Assert.True(walker.IsGrounded);
        Assert.InRange(walker.Transform.Position.X, -16.3f, -7.7f);

        var surface = engine.FindObjectOfType<NavSurface>()!;
        var agents = engine.FindObjectsOfType<NavAgent>();
        Assert.Equal(4, agents.Length);
        Assert.All(agents, a => Assert.True(surface.IsOnSurface(a.Transform.Position), $"{a.Name} left the surface: {a.Transform.Position}"));
        Assert.Contains(agents, a => Vector3.Distance(a.Transform.Position, new Vector3(-6f + 3f * int.Parse(a.Name[^1..]), 0f, -2f)) > 1f);
    }
}
