/*
 * Checks emission, lifetime, motion, seeding and fading of particles by stepping frames and
 * reading the live particles. Make supplies a long lifetime and no variation, so counts and
 * positions can be predicted unless a test overrides them. The frame counts rely on a default step
 * of 1/60 second, so 60 steps make one second.
 */
using System.Numerics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : EngineFixture
{
    private static ParticleSystem Make(Action<ParticleSystem> configure)
        => new GameObject("fx").AddComponent<ParticleSystem>(p =>
        {
            p.StartLifetime = 10f;
            p.Variation = 0;
            // Runs last, so a test's own settings replace the defaults above.
            configure(p);
        });

    [Fact]
    public void EmitsAtItsRateWhilePlaying()
    {
        var ps = Make(p => p.EmissionRate = 20f);
        Assert.True(ps.IsPlaying);
        Step(60);
        // One second at 20 per second; 19 allows for rounding in the summed frame times.
        Assert.InRange(ps.ParticleCount, 19, 20);
    }

    [Fact]
    public void StopEndsEmissionAndParticlesDieAfterTheirLifetime()
    {
        var ps = Make(p => { p.EmissionRate = 30f; p.StartLifetime = 0.5f; });
        Step(30);
        var count = ps.ParticleCount;
        Assert.True(count > 0);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Step(1);
        Assert.True(ps.ParticleCount <= count);
        Assert.True(ps.IsAlive);
        // The youngest particle has at most 30 frames to live, so 40 more outlast it.
        Step(40);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void ANonLoopingBurstStopsPlayingWhenItsParticlesAreGone()
    {
        var ps = Make(p => { p.Loop = false; p.PlayOnAwake = false; p.EmissionRate = 0; p.Burst = 12; p.StartLifetime = 0.25f; p.Duration = 0.1f; });
        Assert.Equal(0, ps.ParticleCount);
        ps.Play();
        Assert.Equal(12, ps.ParticleCount);
        // Ten frames are 0.17 s: past the duration of 0.1 but short of the lifetime of 0.25, so
        // live particles keep it playing. Ten more reach 0.33 s and end it.
        Step(10);
        Assert.True(ps.IsPlaying);
        Step(10);
        Assert.False(ps.IsPlaying);

        ps.Play();
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void GravityAndSpeedMoveParticles()
    {
        var ps = Make(p => { p.EmissionRate = 0; p.Burst = 1; p.StartSpeed = 2; p.SpreadAngle = 0; p.Direction = Vector3.UnitX; p.Gravity = new Vector3(0, -10, 0); });
        Step(30, 1f / 60f);
        var p = ps.Particles[0];
        Assert.Equal(1f, p.Position.X, 3);
        // Exact motion gives -10 * 0.5² / 2 = -1.25, but summing per frame shifts that a little,
        // so just a bound is checked. X moves evenly: 2 * 0.5 = 1.
        Assert.True(p.Position.Y < -1f);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Vector3[] Run()
        {
            var ps = Make(p => { p.EmissionRate = 50; p.Variation = 0.5f; p.Seed = 42; p.SpreadAngle = 60; });
            Step(20);
            var result = ps.Particles.ToArray().Select(x => x.Position).ToArray();
            // Removes the first system before the second run; the positions are already copied
            // out.
            EngineObject.Destroy(ps.GameObject);
            Step();
            return result;
        }
        var a = Run();
        var b = Run();
        // Two empty runs would also be equal.
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
    }

    [Fact]
    public void ColourFadesOutAndTheRendererMaterialCanBeSwapped()
    {
        var ps = Make(p => { p.StartColor = Color.Red; p.EmissionRate = 0; p.Burst = 1; p.StartLifetime = 1f; });
        Step(30);
        Assert.Equal(0.5f, ps.ColorAt(ps.Particles[0]).A, 1);

        var emoji = new Material(Color.White, new Texture(8, 8, "emoji"));
        ps.Renderer.Material = emoji;
        Assert.Same(emoji, ps.Renderer.Material);
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        var ps = Make(p => { p.MaxParticles = 5; p.Burst = 50; });
        // No frame has run: the burst goes out while the component is being added.
        Assert.Equal(5, ps.ParticleCount);
    }
}
