/*
 * Checks a particle system's burst, its end, its particle cap and its repeatability under a fixed
 * seed. Confetti builds a template with known settings and returns an instance of it. Each test
 * enters a headless driver before calling it, then advances simulated time with Step or RunSeconds
 * and inspects the live particles.
 */
using System.Numerics;

namespace Heartline.Engine.Tests.UI;

public class ParticleSystemTests
{
    private static ParticleSystem Confetti(int burst = 40, bool looping = false)
    {
        // The settings go on the template and carry over to the instance, which starts playing by
        // itself; a test that needs other values changes the instance before the first step.
        var template = GameObject.CreateTemplate("Confetti_03");
        var ps = template.AddComponent<ParticleSystem>();
        ps.burstCount = burst;
        ps.looping = looping;
        ps.duration = 1f;
        ps.startLifetime = 0.5f;
        ps.randomness = 0f;
        ps.startSpeed = 10f;
        ps.gravity = new Vector3(0, -20, 0);
        ps.colors = new[] { Color32.Red, Color32.Yellow };
        ps.randomSeed = 42;
        return EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
    }

    [Fact]
    public void A_burst_flies_up_falls_back_and_ends()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var ps = Confetti();
        ps.duration = 0.3f; // one burst, then the system ends once the particles are gone
        Assert.True(ps.IsPlaying); // plays on awake
        driver.Step();
        Assert.Equal(40, ps.ParticleCount);
        driver.RunSeconds(0.25f);
        // A quarter of a second is half of the 0.5-second lifetime, so alpha should be near 127;
        // the range leaves room for frame steps.
        foreach (var p in ps.Particles)
        {
            Assert.True(p.Position.Y > 0f);
            Assert.True(p.Velocity.Y < 10f);
            Assert.True(p.Color == Color32.Red.WithAlpha(p.Color.A) || p.Color == Color32.Yellow.WithAlpha(p.Color.A));
            Assert.InRange(p.Color.A, 100, 160); // fading out, about half way
        }
        // About 0.55 seconds have now passed, beyond both the 0.5-second lifetime and the
        // 0.3-second duration.
        driver.RunSeconds(0.3f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Looping_bursts_every_cycle_until_stopped_and_never_exceeds_the_cap()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var ps = Confetti(burst: 30, looping: true);
        ps.maxParticles = 50;
        ps.startLifetime = 3f;
        ps.Stop(clear: true);
        ps.Play();
        driver.RunSeconds(0.5f);
        Assert.Equal(30, ps.ParticleCount);
        // This crosses the 1-second cycle boundary. The 3-second lifetime keeps the first 30
        // particles alive, so only 20 of the next 30 fit under the cap of 50.
        driver.RunSeconds(1f);
        Assert.Equal(50, ps.ParticleCount); // the second burst is cut at the cap
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // live particles finish their lives
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_pattern()
    {
        using var driver = new HeadlessDriver();
        using var current = driver.Enter();
        var a = Confetti();
        var b = Confetti();
        driver.RunSeconds(0.2f);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
    }
}
