/*
 * Checks how particles are born, move, age and die, mostly by stepping a system by hand instead of
 * running frames. Make creates a system with predictable defaults and lets each test override
 * them, and Run advances it in small fixed steps. Tests that need an exact number of particles set
 * the rate to zero and call Emit. Only the last test goes through the runtime's frame loop, to tie
 * the simulation to scaled time.
 */
using System.Numerics;
using Kavel.Engine.Rendering;

namespace Kavel.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own runtime,
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly Runtime runtime = new(new HeadlessBackend(60));

    public void Dispose() => runtime.Dispose();

    private static ParticleSystem Make(Action<ParticleSystem>? setup = null)
    {
        var obj = new SceneObject("spray");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.ColorOverLifetime = null;
        // Ten seconds outlasts the runs below, so no particle dies unless a test shortens the
        // lifetime. The setup runs last and therefore wins over these defaults.
        ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
        setup?.Invoke(ps);
        return ps;
    }

    private static void Run(ParticleSystem ps, float seconds, float step = 0.01f)
    {
        // The small margin absorbs rounding in the running sum. Without it, a t that ends just
        // below the target would add one more step.
        for (float t = 0; t < seconds - 1e-6f; t += step)
            ps.Simulate(step);
    }

    [Theory]
    [InlineData(20f, 1f, 1f, 20)]
    [InlineData(20f, 0.5f, 1f, 10)]  // the game halves the rate
    [InlineData(20f, 0f, 1f, 0)]     // the game stops emission through the rate
    [InlineData(50f, 1f, 0.5f, 25)]
    public void Emission_FollowsRateTimesMultiplier(float rate, float multiplier, float seconds, int expected)
    {
        var ps = Make(p =>
        {
            p.RateOverTime = rate;
            p.RateMultiplier = multiplier;
        });
        Run(ps, seconds);
        // One particle fewer is allowed because rounding can hold back the birth due at the very
        // end. With an expected count of 0 the range still admits only 0.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Particles_DieAtTheEndOfTheirLifetime()
    {
        var ps = Make(p =>
        {
            p.StartLifetimeMin = p.StartLifetimeMax = 0.5f;
            p.RateOverTime = 0;
        });
        ps.Emit(10);
        Run(ps, 0.45f);
        Assert.Equal(10, ps.ParticleCount);
        // Brings the total to 0.55 s, just past the lifetime of 0.5 s.
        Run(ps, 0.1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Stop_EndsEmissionButLetsLiveParticlesFinish_AndClearRemovesThem()
    {
        var ps = Make(p => p.RateOverTime = 100);
        Run(ps, 0.2f);
        int alive = ps.ParticleCount;
        Assert.True(alive > 0);
        ps.Stop();
        Run(ps, 0.5f);
        // The count must be exactly equal: a higher one would mean births after Stop, a lower one
        // that Stop removed live particles.
        Assert.Equal(alive, ps.ParticleCount);
        Assert.True(ps.IsAlive);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
        ps.Play();
        Run(ps, 0.1f);
        Assert.True(ps.ParticleCount > 0);
    }

    [Fact]
    public void EmissionSwitch_PausesBirthsWhilePlaying()
    {
        var ps = Make(p => p.RateOverTime = 100);
        ps.EmissionEnabled = false;
        Run(ps, 0.5f);
        Assert.Equal(0, ps.ParticleCount);
        // Switching emission off is not the same as stopping, since the system still counts as
        // playing.
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Gravity_BendsAParticleOnABallisticPath()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0;
            p.GravityModifier = 1f;
            p.StartSpeedMin = p.StartSpeedMax = 5f;
            p.ConeAngle = 0;
        });
        ps.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ); // straight up
        ps.Emit(1);
        // The fine step keeps the stepped path close to the formula. After half a second the
        // height is 2.5 − 1.23 ≈ 1.27 and the speed has fallen to about 0.1, near the top of the
        // arc.
        Run(ps, 0.5f, 0.001f);
        var p = ps.Particles[0];
        // y = v t − g t² / 2 with v = 5, t = 0.5.
        Assert.Equal(5f * 0.5f - 0.5f * 9.81f * 0.25f, p.Position.Y, 1);
        Assert.Equal(5f - 9.81f * 0.5f, p.Velocity.Y, 1);
    }

    [Fact]
    public void Cone_KeepsEveryStartDirectionWithinItsAngle()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0;
            p.ConeAngle = 20f;
            p.StartSpeedMin = p.StartSpeedMax = 1f;
        });
        ps.Emit(200);
        // The dot product with the axis is the cosine of the angle, so staying within 20° means a
        // cosine of at least about 0.94, less a margin for rounding.
        float cosLimit = MathF.Cos(20f * MathF.PI / 180f) - 1e-4f;
        foreach (var p in ps.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= cosLimit);
        // Some particle must be more than about 8° off the axis, otherwise a spray with no spread
        // at all would pass.
        Assert.Contains(ps.Particles.ToArray(), p => Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) < 0.99f);
    }

    [Fact]
    public void Pool_StopsAtMaxParticles()
    {
        var ps = Make(p =>
        {
            p.MaxParticles = 16;
            p.RateOverTime = 1000;
        });
        // Half a second at this rate asks for 500 births, and none of the first 16 dies to make
        // room.
        Run(ps, 0.5f);
        Assert.Equal(16, ps.ParticleCount);
    }

    [Fact]
    public void SameSeed_GivesTheSameSpray()
    {
        Vector3[] Spray()
        {
            var ps = Make(p => p.RateOverTime = 0);
            // The seed is set before Emit, which draws the random directions. Each call of Spray
            // makes a new system, so the seed is what the two have in common.
            ps.Seed = 42;
            ps.Emit(5);
            return ps.Particles.ToArray().Select(p => p.Velocity).ToArray();
        }
        Assert.Equal(Spray(), Spray());
    }

    [Fact]
    public void ColourAndSize_FollowTheParticlesAge()
    {
        var ps = Make(p =>
        {
            p.StartColor = new Color(1, 0.5f, 0.5f, 1);
            p.ColorOverLifetime = new Gradient((0f, Color.White), (1f, new Color(0, 0, 0, 0)));
            p.StartSizeMin = p.StartSizeMax = 1f;
            p.SizeAtEnd = 3f;
        });
        var young = new Particle { Lifetime = 2f, Age = 0f, StartSize = 1f };
        var half = young with { Age = 1f };
        var old = young with { Age = 2f };
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), ps.EvaluateColor(young));
        // Halfway the gradient gives 0.5 in each channel, which multiplies the start colour: 0.5 ×
        // (1, 0.5, 0.5, 1).
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f, 0.5f), ps.EvaluateColor(half));
        Assert.Equal(0f, ps.EvaluateColor(old).A);
        Assert.Equal(1f, ps.EvaluateSize(young));
        Assert.Equal(2f, ps.EvaluateSize(half));
        Assert.Equal(3f, ps.EvaluateSize(old));
    }

    [Fact]
    public void Update_SimulatesWithScaledFrameTime()
    {
        var ps = Make(p => p.RateOverTime = 60);
        runtime.RunFrame();
        int afterOne = ps.ParticleCount;
        // With time scaled to zero, ten more frames must neither create nor age out any particle.
        Time.TimeScale = 0;
        for (int i = 0; i < 10; i++)
            runtime.RunFrame();
        Assert.Equal(afterOne, ps.ParticleCount);
        // TimeScale is static and not a member of this test's runtime, so it is put back by hand.
        Time.TimeScale = 1;
    }
}
