/*
 * Runs the physics showcase scene for 12 seconds without a window and then inspects crates, walker
 * and navigation agents. The checks are bounds and not exact positions, because the way the crates
 * settle can differ from run to run.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Samples;

namespace Squadfire.Game.Tests.Samples;

public class PhysicsShowcaseTests
{
    [Fact]
    public void The_showcase_runs_headless_with_crates_stacking_and_everyone_walking()
    {
        // With ThrowOnComponentError set, an exception inside a component fails the test instead
        // of only being logged.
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
        // The crates collide with each other: no two have sunk into one another. (Whether one ends on top of another
        // is chaotic: the physics' shape ids are global to the process, so other tests change the outcome.)
        for (int i = 0; i < crates.Length; i++)
            for (int j = i + 1; j < crates.Length; j++)
            {
                float a = crates[i].GetComponent<BoxCollider>()!.Size.X, b = crates[j].GetComponent<BoxCollider>()!.Size.X;
                // The distance between centres must exceed 0.45 of the smaller crate's width: for
                // widths of 1 and 0.8 that is 0.36 m. Starting j after i compares each pair once.
                float d = Vector3.Distance(crates[i].Transform.Position, crates[j].Transform.Position);
                Assert.True(d > 0.45f * MathF.Min(a, b), $"{crates[i].Name} and {crates[j].Name} sank into each other ({d:0.00} m apart)");
            }
        Assert.True(crates.Count(c => c.Velocity.Length() < 1f) >= crates.Length / 2, "most crates should have come to rest");

        var walker = engine.FindObjectOfType<CharacterMover>()!;
        Assert.True(walker.IsGrounded);
        Assert.InRange(walker.Transform.Position.X, -16.3f, -7.7f);

        var surface = engine.FindObjectOfType<NavSurface>()!;
        var agents = engine.FindObjectsOfType<NavAgent>();
        Assert.Equal(4, agents.Length);
        Assert.All(agents, a => Assert.True(surface.IsOnSurface(a.Transform.Position), $"{a.Name} left the surface: {a.Transform.Position}"));
        // The last digit of an agent's name gives the point it is compared with: digit 2 gives (0,
        // 0, -2). One agent more than 1 m from its point is enough to show movement.
        Assert.Contains(agents, a => Vector3.Distance(a.Transform.Position, new Vector3(-6f + 3f * int.Parse(a.Name[^1..]), 0f, -2f)) > 1f);
    }
}
