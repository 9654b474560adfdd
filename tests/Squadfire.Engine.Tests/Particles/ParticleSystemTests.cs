/*
 * Runs particle systems in an engine with one small scene and checks counts, lifetimes, looks and
 * motion against figures worked out by hand. A test calls Emitter, whose setup callback configures
 * the system while the scene is being built, then moves time on with Frame or Advance and reads
 * the result from the system's properties or through Live. Emission is off and particles live one
 * second unless setup says otherwise, so a count comes just from what the test asked for. Tests
 * that call Emit by hand mostly turn PlayOnAwake off as well.
 */
using System.Numerics;
using Squadfire.Engine.Tests.Core;

namespace Squadfire.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Builds the engine and loads its scene before returning, because the system exists only once
    /// the registered callback has run inside LoadSceneNow. The defaults are set before setup is
    /// called, so a test can override any of them. No frame has run yet on return, so a test can
    /// still change the system before its first step.
    /// </summary>
    private static (GameEngine E, ParticleSystem P) Emitter(Action<ParticleSystem> setup, int seed = 1)
    {
        ParticleSystem ps = null!;
        var engine = new GameEngine(new EngineOptions { Seed = seed, ThrowOnComponentError = true, Log = new Logger { Echo = false } });
        engine.Catalogue.Register("Test", _ =>
        {
            var go = new GameObject("BloodParticle");
            ps = go.AddComponent<ParticleSystem>();
            ps.EmissionRate = 0f;
            ps.StartLifetime = 1f;
            setup(ps);
        });
        engine.Scenes.LoadSceneNow("Test");
        return (engine, ps);
    }

    /// <summary>
    /// Takes a snapshot of the living particles. The buffer is sized from ParticleCount, so there
    /// are no unused slots at the end to upset checks that look at each element.
    /// </summary>
    private static Particle[] Live(ParticleSystem ps)
    {
        var buffer = new Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    [Fact]
    public void ABurstLetsOutItsCountAtOnce()
    {
        var (e, ps) = Emitter(p => p.Bursts.Add(new ParticleBurst(0f, 30)));
        e.Frame(Frame);
        Assert.Equal(30, ps.ParticleCount);
        // Just over half a second has now passed, less than the one-second lifetime, so the count
        // would change only if the burst fired again or particles died early.
        e.Advance(0.5f);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Fact]
    public void LoopingBurstsRepeatEachCycle()
    {
        var (e, ps) = Emitter(p =>
        {
            // With a 0.5 s cycle, the burst at 0.1 s falls due at 0.1, 0.6 and 1.1 s. By 1.2 s
            // that makes 3 × 5 = 15, and the next is not due until 1.6 s. The 10 s lifetime keeps
            // the earlier ones in the count.
            p.Duration = 0.5f;
            p.StartLifetime = 10f;
            p.Bursts.Add(new ParticleBurst(0.1f, 5));
        });
        e.Advance(1.2f);
        Assert.Equal(15, ps.ParticleCount);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(25f)]
    [InlineData(60f)]
    [InlineData(200f)]
    public void EmissionRateOverOneSecond(float rate)
    {
        var (e, ps) = Emitter(p =>
        {
            p.EmissionRate = rate;
            // Longer than the second being measured, so nothing dies and the living count equals
            // the number let out.
            p.StartLifetime = 5f;
        });
        e.Advance(1f);
        // One particle either way is allowed for the fraction still owing when the second ends.
        Assert.InRange(ps.ParticleCount, rate - 1f, rate + 1f);
    }

    [Fact]
    public void ParticlesDieWhenTheirLifetimeEnds()
    {
        var (e, ps) = Emitter(p =>
        {
            // The system is not playing, so the five particles from Emit are the only ones, and
            // IsAlive can turn false as soon as they are gone.
            p.PlayOnAwake = false;
            p.StartLifetime = 0.5f;
        });
        ps.Emit(5);
        e.Advance(0.25f);
        Assert.Equal(5, ps.ParticleCount);
        Assert.All(Live(ps), p => Assert.Equal(0.25f, p.RemainingLifetime, 2));
        // The particles are now 0.45 s old, just short of their 0.5 s lifetime. The next step
        // takes them to 0.55 s, so the two checks close in on the moment of death from both sides.
        e.Advance(0.2f);
        Assert.Equal(5, ps.ParticleCount);
        e.Advance(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void StartColourIsAppliedToNewParticles()
    {
        var (e, ps) = Emitter(p => p.Bursts.Add(new ParticleBurst(0f, 10)));
        // A burst at time 0 goes out in the first frame, not while the scene loads, so a colour
        // set here still reaches it.
        ps.StartColor = Color.Red;
        e.Frame(Frame);
        Assert.All(Live(ps), p => Assert.Equal(Color.Red, p.Color));

        // Changing the colour (the blood-colour setting) affects the particles let out afterwards.
        ps.StartColor = Color.Green;
        ps.Emit(3);
        // Ten red particles are still alive beside the three new ones. A count of exactly three
        // shows that they kept the start colour they were born with.
        Assert.Equal(3, Live(ps).Count(p => p.StartColor == Color.Green));
    }

    [Fact]
    public void ARandomStartColourStaysBetweenItsTwoColours()
    {
        var a = new Color(1f, 0f, 0f);
        var b = new Color(0.5f, 0f, 0.5f);
        var (e, ps) = Emitter(p =>
        {
            p.StartColor = new MinMaxColor(a, b);
            p.StartSize = new MinMaxFloat(0.1f, 0.3f);
            p.Bursts.Add(new ParticleBurst(0f, 50));
        });
        e.Frame(Frame);
        var live = Live(ps);
        Assert.All(live, p =>
        {
            Assert.InRange(p.Color.R, 0.5f, 1f);
            // Red runs from 1 down to 0.5 while blue runs from 0 up to 0.5, so blue equals 1 - red
            // only if one random fraction blends all the channels. At a fraction of 0.4 the colour
            // is red 0.8 and blue 0.2.
            Assert.Equal(1f - p.Color.R, p.Color.B, 4);
            Assert.InRange(p.Size, 0.1f, 0.3f);
        });
        // The range checks would also pass if all fifty shared one colour, so this asks for real
        // variety.
        Assert.True(live.Select(p => p.Color).Distinct().Count() > 10);
    }

    [Fact]
    public void ColourAndSizeChangeOverLifetime()
    {
        var (e, ps) = Emitter(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.ColorOverLifetime = true;
            p.SizeOverLifetime = true;
            p.SizeOverLifetimeStart = 1f;
            p.SizeOverLifetimeEnd = 0f;
        });
        ps.Emit(1);
        // Half of the one-second life is over. Alpha has faded from 1 to 0.5 without a gradient
        // being set here, and the size is 2 × 0.5 = 1, the start size times the point halfway
        // between 1 and 0.
        e.Advance(0.5f);
        var p = Live(ps)[0];
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(1f, p.Size, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimeScaleZeroFreezesScaledSystems(bool unscaled)
    {
        var (e, ps) = Emitter(p =>
        {
            p.PlayOnAwake = false;
            p.UseUnscaledTime = unscaled;
            // The particles need some speed, or equal positions would not show that time had stood
            // still.
            p.StartSpeed = 2f;
            p.EmissionRate = 30f;
        });
        ps.Emit(4);
        ps.Play();
        var before = Live(ps);
        e.Time.TimeScale = 0f;
        e.Advance(0.5f);
        var after = Live(ps);
        if (unscaled)
        {
            // Unscaled time still runs for 0.5 s: the 4 emitted by hand plus 30 × 0.5 = 15 from
            // the rate make 19, give or take one.
            Assert.InRange(after.Length, 18, 20);
            // The four emitted by hand are the oldest, so the smallest remaining lifetime is
            // theirs: 1 - 0.5 = 0.5 s.
            Assert.Equal(0.5f, after.Min(p => p.RemainingLifetime), 2);
        }
        else
        {
            Assert.Equal(before.Select(p => p.Position), after.Select(p => p.Position));
            // Compared without a tolerance, since a frozen system must not take even a tiny step
            // off the lifetime.
            Assert.All(after, p => Assert.Equal(1f, p.RemainingLifetime));
        }
    }

    [Fact]
    public void StopLetsOutNothingNewWhileTheOldParticlesFinish()
    {
        var (e, ps) = Emitter(p =>
        {
            p.EmissionRate = 50f;
            p.StartLifetime = 1f;
        });
        e.Advance(0.5f);
        int atStop = ps.ParticleCount;
        // About 50 × 0.5 = 25 are expected. The lower bound makes sure there are enough left to
        // watch dying out.
        Assert.True(atStop > 20);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        int last = atStop;
        // Thirty frames are half a second. The count may fall or stay level but must not rise, and
        // the youngest particles, with nearly a second to live at the stop, are still there at the
        // end.
        for (int i = 0; i < 30; i++)
        {
            e.Frame(Frame);
            Assert.True(ps.ParticleCount <= last);
            last = ps.ParticleCount;
        }
        Assert.True(ps.ParticleCount > 0);
        Assert.True(ps.IsAlive);
        // This brings the time since the stop to 1.1 s, beyond the one-second lifetime, so even
        // the last particle let out is gone.
        e.Advance(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void StopAndClearRemovesTheParticlesAtOnce()
    {
        var (e, ps) = Emitter(p => p.EmissionRate = 50f);
        e.Advance(0.5f);
        // No frame runs between this call and the check, so the clearing has to happen inside Stop
        // itself.
        ps.Stop(behavior: ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void AOneShotSystemEndsAfterItsDurationAndParticles()
    {
        var (e, ps) = Emitter(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 20f;
            p.StartLifetime = 0.3f;
        });
        // Emission ended at 0.5 s, but particles born just before that live until about 0.8 s. At
        // 0.6 s the system therefore still counts as playing though it no longer emits, and by 1.0
        // s both are over.
        e.Advance(0.6f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        e.Advance(0.4f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        // Each run gets its own engine, so nothing but the seed can make two runs differ. Speed,
        // lifetime and the sphere shape all bring randomness into the result.
        Particle[] Run(int seed)
        {
            var (e, ps) = Emitter(p =>
            {
                p.EmissionRate = 40f;
                p.StartSpeed = new MinMaxFloat(1f, 5f);
                p.StartLifetime = new MinMaxFloat(1f, 2f);
                p.Shape = ParticleSystemShapeType.Sphere;
            }, seed);
            e.Advance(0.75f);
            return Live(ps);
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a.Select(p => p.Position), Run(8).Select(p => p.Position));
    }

    [Fact]
    public void MaxParticlesCapsTheCount()
    {
        var (e, ps) = Emitter(p =>
        {
            p.MaxParticles = 12;
            // Far more than the cap of 12, so the surplus of 88 has to be dropped.
            p.Bursts.Add(new ParticleBurst(0f, 100));
        });
        e.Frame(Frame);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void LocalParticlesFollowTheEmitterAndWorldOnesStay(ParticleSystemSimulationSpace space, float expectedX)
    {
        var (e, ps) = Emitter(p =>
        {
            p.PlayOnAwake = false;
            // With no speed and a point shape the particle is born at the origin and stays there,
            // so any X it shows comes from the emitter's move.
            p.StartSpeed = 0f;
            p.Shape = ParticleSystemShapeType.Point;
            p.SimulationSpace = space;
        });
        ps.Emit(1);
        // The move has to come after Emit, or both kinds would start at the new place. Positions
        // are read in world space, which is why the local particle is expected at 10.
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        e.Frame(Frame);
        Assert.Equal(expectedX, Live(ps)[0].Position.X, 4);
    }

    [Fact]
    public void GravityModifierPullsDown()
    {
        var (e, ps) = Emitter(p =>
        {
            p.PlayOnAwake = false;
            p.StartSpeed = 0f;
            p.GravityModifier = 0.5f;
        });
        ps.Emit(1);
        e.Advance(0.5f);
        // Gravity × modifier × time: -9.81 × 0.5 × 0.5 s, about -2.45 m/s.
        Assert.Equal(-9.81f * 0.5f * 0.5f, Live(ps)[0].Velocity.Y, 2);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Cone, 25f, 0f)]
    [InlineData(ParticleSystemShapeType.Cone, 60f, 0.5f)]
    [InlineData(ParticleSystemShapeType.Sphere, 0f, 2f)]
    [InlineData(ParticleSystemShapeType.Point, 0f, 0f)]
    public void ShapesKeepToTheirAngleAndRadius(ParticleSystemShapeType shape, float angle, float radius)
    {
        var (e, ps) = Emitter(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = shape;
            p.ShapeAngle = angle;
            p.ShapeRadius = radius;
            p.StartSpeed = 3f;
        });
        // No frame follows, so the positions and velocities read below are those at birth. Two
        // hundred samples give a stray direction a fair chance to show up.
        ps.Emit(200);
        foreach (var p in Live(ps))
        {
            Assert.Equal(3f, p.Velocity.Length(), 3);
            Assert.True(p.Position.Length() <= radius + 1e-4f);
            if (shape == ParticleSystemShapeType.Cone) Assert.True(VectorMath.Angle(VectorMath.Forward, p.Velocity) <= angle + 0.01f);
            if (shape == ParticleSystemShapeType.Point) Assert.Equal(VectorMath.Forward * 3f, p.Velocity);
        }
    }

    [Fact]
    public void ShowingTheObjectAgainStartsAfresh()
    {
        var (e, ps) = Emitter(p => p.EmissionRate = 50f);
        e.Advance(0.5f);
        // Hiding the object empties and stops the system at once. Showing it again restarts it
        // because PlayOnAwake is left on here, and the playback time stays at 0 until a frame
        // runs.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0f, ps.PlaybackTime);
    }

    [Fact]
    public void ChildrenPlayAndStopWithTheirParent()
    {
        ParticleSystem child = null!;
        var (e, ps) = Emitter(p =>
        {
            p.PlayOnAwake = false;
            var go = new GameObject("Sparks");
            go.Transform.SetParent(p.Transform, false);
            child = go.AddComponent<ParticleSystem>();
            // With its own start turned off, the child can be playing only because the parent's
            // Play reached it.
            child.PlayOnAwake = false;
        });
        ps.Play();
        Assert.True(child.IsPlaying);
        ps.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        // The parent has already stopped by now, yet a second Stop must still reach the child.
        ps.Stop();
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void SimulatingAllocatesNothing()
    {
        var (e, ps) = Emitter(p =>
        {
            p.EmissionRate = 300f;
            p.StartLifetime = 0.5f;
            p.GravityModifier = 1f;
            p.ColorOverLifetime = true;
            p.Bursts.Add(new ParticleBurst(0.2f, 20));
            p.Duration = 0.5f;
        });
        e.Advance(1f);
        // One pass first: the pool may still grow to its working size, and first calls may be compiled.
        for (int i = 0; i < 300; i++) ps.Simulate(Frame);
        // Counts bytes for this thread alone, so tests running on other threads do not disturb it.
        // Simulate is called directly to keep the rest of the engine's frame out of the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) ps.Simulate(Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // At 300 a second living 0.5 s, about 150 are alive besides the bursts. This proves the
        // measured loop had particles to work on.
        Assert.True(ps.ParticleCount > 100);
    }
}
