/*
 * Times one engine frame that is dominated by particle work. The case's setup builds an engine
 * whose scene holds a grid of emitters, runs it until births and deaths balance, and returns a
 * delegate that steps that same engine, so the particle count stays roughly level from one
 * iteration to the next.
 */
using System.Numerics;
using Squadfire.Bench.Physics;
using Squadfire.Engine;

namespace Squadfire.Bench.Particles;

/// <summary>Particle simulation cost: many emitters in a steady state, as a firefight with smoke, dust and sparks has.</summary>
public sealed class ParticleQuickBenchmarks : IQuickBenchmark
{
    public IEnumerable<QuickCase> Cases()
    {
        yield return new QuickCase("particles-50x200", "one frame, 50 systems of about 200 live particles each (colour and size over lifetime)", () =>
        {
            var engine = Emitters(50, particlesEach: 200);
            return () => engine.Frame(1f / 60f);
        });
    }

    /// <summary>An engine with <paramref name="systems"/> looping emitters run until each holds about <paramref name="particlesEach"/> particles.</summary>
    private static GameEngine Emitters(int systems, int particlesEach)
    {
        var engine = PhysicsWorlds.NewEngine();
        engine.Catalogue.Register("Bench", _ =>
        {
            for (int i = 0; i < systems; i++)
            {
                var go = new GameObject("Emitter");
                go.Transform.Position = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
                go.Transform.Rotation = VectorMath.Euler(-90f, 0f, 0f);
                var ps = go.AddComponent<ParticleSystem>();
                // Alternating by index gives an even mix, so both the world-space and the
                // local-space path are in the measured cost.
                ps.SimulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
                ps.StartLifetime = new MinMaxFloat(1.5f, 2.5f);
                // Lifetimes of 1.5 to 2.5 s average 2 s, so the live count settles near rate times
                // 2: 200 wanted gives 100 per second. A change to the lifetime range needs a
                // matching divisor.
                ps.EmissionRate = particlesEach / 2f;
                ps.StartSpeed = new MinMaxFloat(1f, 3f);
                ps.StartSize = new MinMaxFloat(0.2f, 0.6f);
                ps.StartColor = new MinMaxColor(Color.White, new Color(0.5f, 0.5f, 0.5f, 0.5f));
                ps.GravityModifier = 0.2f;
                ps.ColorOverLifetime = true;
                ps.SizeOverLifetime = true;
            }
        });
        engine.Scenes.LoadSceneNow("Bench");
        // Must outlast the longest lifetime, 2.5 s, or the count would still be climbing when
        // timing starts.
        engine.Advance(3f);
        int live = engine.GetSystem<ParticleSystemManager>()!.TotalParticles;
        Console.WriteLine($"  ({systems} systems, {live} live particles)");
        return engine;
    }
}
