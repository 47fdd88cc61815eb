/*
 * Checks how many particles a system emits and when, from bursts, rates, delays and caps. Each
 * test starts a TestHost, builds a system with ParticleFixture.Make, which turns off rate, shape
 * and start speed before the setup runs, and then advances the host's time. Most setups use a 10 s
 * lifetime, so that the living particles equal those emitted.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Engine.Tests.Particles;

public class ParticleEmissionTests
{
    /// <summary>
    /// Each row pairs bursts with the total expected. The second fires 5 particles at 0.5, 0.6 and
    /// 0.7 s, which makes 15.
    /// </summary>
    public static TheoryData<Burst[], int> Bursts => new()
    {
        { [new Burst(0f, 30)], 30 },
        { [new Burst(0.5f, 5, cycleCount: 3, repeatInterval: 0.1f)], 15 },
        { [new Burst(0f, 4), new Burst(0.25f, 6)], 10 },
        { [new Burst(0f, new MinMaxCurve(7f, 7f))], 7 },
        // A burst after the end of a non-looping cycle never comes.
        { [new Burst(3f, 9)], 0 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void BurstsEmitExactlyTheirCount(Burst[] bursts, int expected)
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("burst", p =>
        {
            p.main.duration = 2f;
            p.main.loop = false;
            p.main.startLifetime = 10f;
            p.emission.SetBursts(bursts);
        });
        // Runs past the 2 s cycle, so anything emitted after its end would be counted too.
        t.Seconds(2.5);
        Assert.Equal(expected, ps.particleCount);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(50f)]
    [InlineData(123f)]
    public void RateOverTimeEmitsItsRateOverASecond(float rate)
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("rate", p =>
        {
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = rate;
        });
        t.Seconds(1.0);
        // One particle either way is allowed, since the last one may fall just inside or outside
        // the second.
        Assert.InRange(ps.particleCount, (int)rate - 1, (int)rate + 1);
    }

    [Fact]
    public void ALoopingSystemBurstsAgainEveryCycle()
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("loop", p =>
        {
            p.main.duration = 1f;
            p.main.startLifetime = 10f;
            p.emission.SetBursts(new Burst(0.1f, 5));
        });
        t.Seconds(3.5);
        // Bursts come at 0.1, 1.1, 2.1 and 3.1 s, so 4 times 5 particles.
        Assert.Equal(20, ps.particleCount);
        Assert.True(ps.isEmitting);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("short", p =>
        {
            p.main.startLifetime = new MinMaxCurve(0.3f, 0.5f);
            p.main.loop = false;
            p.emission.SetBursts(new Burst(0f, 10));
        });
        // At 0.25 s even the shortest lifetime of 0.3 s has not run out; at 0.6 s the longest, 0.5
        // s, has.
        t.Seconds(0.25);
        Assert.Equal(10, ps.particleCount);
        t.Seconds(0.35);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void MaxParticlesCapsBurstsRateAndEmit()
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("capped", p =>
        {
            p.main.maxParticles = 20;
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = 100f;
            p.emission.SetBursts(new Burst(0f, 100));
        });
        // The burst alone asks for 100 and fills the cap at once. Nothing dies within the second,
        // so neither the rate nor Emit finds room.
        t.Seconds(1.0);
        Assert.Equal(20, ps.particleCount);
        ps.Emit(5);
        Assert.Equal(20, ps.particleCount);
        Assert.Equal(20, ps.Billboards.Length);
    }

    [Fact]
    public void StartDelayHoldsBackTheFirstEmission()
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("late", p =>
        {
            p.main.startDelay = 0.5f;
            p.main.startLifetime = 10f;
            p.emission.SetBursts(new Burst(0f, 3));
        });
        t.Seconds(0.4);
        Assert.Equal(0, ps.particleCount);
        // During the delay the system counts as playing and alive although it has no particles.
        Assert.True(ps.isPlaying && ps.IsAlive());
        t.Seconds(0.2);
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void ZeroTimeScaleFreezesAndPauseHoldsUntilPlay()
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("frozen", p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSpeed = 2f;
            p.shape.enabled = true;
            p.emission.rateOverTime = 30f;
        });
        t.Seconds(0.5);
        int n = ps.particleCount;
        var first = ps.Billboards[0].position;
        Time.timeScale = 0f;
        t.Frames(60);
        Assert.Equal(n, ps.particleCount);
        Assert.Equal(first, ps.Billboards[0].position);

        // Time runs again before the pause, so that only the pause can be holding the particles.
        Time.timeScale = 1f;
        ps.Pause();
        Assert.True(ps.isPaused && !ps.isPlaying);
        t.Seconds(2);
        Assert.Equal(n, ps.particleCount);
        ps.Play();
        Assert.True(ps.isPlaying && !ps.isPaused);
        // The oldest particle is about 0.7 s old by now, still short of its 1 s lifetime, so the
        // position changes by movement and not by a death.
        t.Seconds(0.2);
        Assert.NotEqual(first, ps.Billboards[0].position);
    }

    [Fact]
    public void SimulateFastForwardsAndLeavesTheSystemPaused()
    {
        using var t = new TestHost();
        var ps = ParticleFixture.Make("warm", p =>
        {
            p.main.startLifetime = 10f;
            p.emission.rateOverTime = 10f;
        }, play: false);
        // Two seconds at 10 per second give about 20. The half second of frames that follows adds
        // none because the system is left paused, and Play then continues from there to about 30
        // instead of starting over.
        ps.Simulate(2f);
        Assert.InRange(ps.particleCount, 19, 21);
        Assert.True(ps.isPaused);
        Assert.Equal(2f, ps.time, 3);
        t.Frames(30);
        Assert.InRange(ps.particleCount, 19, 21);
        ps.Play();
        t.Seconds(1);
        Assert.InRange(ps.particleCount, 29, 31);
    }
}
