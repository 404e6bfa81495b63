/*
 * Checks the life of particle effects: start, emission, motion, end and restart. Effect builds a
 * host with one system and applies the test's settings inside Build, so the system is already
 * playing when the test receives it. Many tests start from Puff, a single burst of ten particles
 * that live one second. Frame counts are read at 60 per second, so host.Step(30) is half a second.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static (HeadlessHost Host, ParticleSystem System) Effect(Action<ParticleSystem> setup)
    {
        // A fixed seed makes the random choices the same in each run.
        var host = new HeadlessHost(seed: 7);
        ParticleSystem system = null!;
        host.Build(_ =>
        {
            system = SceneObject.Create("Effect").Add<ParticleSystem>();
            setup(system);
        });
        return (host, system);
    }

    /// <summary>
    /// Emission lasts 0.5 s but the particles live 1 s, so there is a span in which the effect no
    /// longer plays and is still alive. Equal minimum and maximum values take the randomness out of
    /// lifetime and speed.
    /// </summary>
    private static void Puff(ParticleSystem s)
    {
        s.Duration = 0.5f;
        s.Burst = 10;
        s.LifetimeMin = s.LifetimeMax = 1f;
        s.SpeedMin = s.SpeedMax = 2f;
    }

    [Fact]
    public void EffectPlaysWhenShownAndEndsAfterItsLastParticleDies()
    {
        var (host, s) = Effect(Puff);
        Assert.True(s.IsPlaying);
        Assert.Equal(10, s.ParticleCount);

        // At 0.5 s emission has ended with all ten particles still alive; 40 more frames make
        // about 1.17 s, past their lifetime.
        host.Step(30);
        Assert.False(s.IsPlaying);
        Assert.Equal(10, s.ParticleCount);
        host.Step(40);
        Assert.False(s.IsAlive);
        // The object outlives its effect unless DestroyWhenDone is set.
        Assert.True(s.Owner.Exists());
    }

    [Fact]
    public void TimeScaleZeroFreezesParticlesInPlace()
    {
        var (host, s) = Effect(Puff);
        host.Step(10);
        var before = s.Particles[0].Position;
        host.Clock.Scale = 0f;

        // At normal speed 200 frames would be over 3 s and the particles long dead, so an
        // unchanged count shows that ageing stopped as well as movement.
        host.Step(200);

        Assert.Equal(before, s.Particles[0].Position);
        Assert.Equal(10, s.ParticleCount);
    }

    [Fact]
    public void ShowingAgainRestartsFromTheBeginning()
    {
        var (host, s) = Effect(Puff);
        host.Step(80);
        Assert.False(s.IsAlive);

        s.Owner.SetActive(false);
        s.Owner.SetActive(true);

        Assert.True(s.IsPlaying);
        Assert.Equal(10, s.ParticleCount);
        // Age 0 proves this is a fresh burst and not the earlier one resumed.
        Assert.All(s.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void HiddenEffectLosesItsParticlesAndStopsSimulating()
    {
        var (host, s) = Effect(Puff);
        s.Owner.SetActive(false);
        Assert.Equal(0, s.ParticleCount);
        // Hiding also takes the system off the render world's list.
        Assert.DoesNotContain(s, host.Engine.Service<RenderWorld>().Particles);
    }

    [Fact]
    public void EffectAskedToRemoveItselfDestroysItsObjectWhenDone()
    {
        var (host, s) = Effect(p => { Puff(p); p.DestroyWhenDone = true; });
        // At 0.5 s emission is over but particles remain, so removal has to wait for them; at 80
        // frames, about 1.33 s, they are gone.
        host.Step(30);
        Assert.True(s.Owner.Exists());
        host.Step(50);
        Assert.False(s.Owner.Exists());
    }

    [Fact]
    public void LoopingEffectKeepsEmittingAtItsRateWithinItsCapacity()
    {
        var (host, s) = Effect(p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            p.Rate = 30f;
            p.LifetimeMin = p.LifetimeMax = 1f;
            p.MaxParticles = 100;
        });
        host.Step(300);
        Assert.True(s.IsPlaying);
        // The steady count is rate times lifetime, 30 * 1 = 30, with some room for births and
        // deaths falling within a frame.
        Assert.InRange(s.ParticleCount, 26, 31);

        // This rate would hold about 1000 particles at once, so the count stops at MaxParticles.
        s.Rate = 1000f;
        host.Step(60);
        Assert.Equal(100, s.ParticleCount);
    }

    [Fact]
    public void PrewarmedEffectAppearsInFullFlow()
    {
        var (_, s) = Effect(p =>
        {
            p.Looping = true;
            p.Rate = 30f;
            p.LifetimeMin = p.LifetimeMax = 1f;
            // Simulates 2 s before the first frame. That is longer than the 1 s lifetime, so
            // births and deaths are already in balance and the oldest particle is near its end.
            p.Prewarm = 2f;
        });
        Assert.InRange(s.ParticleCount, 27, 31);
        float oldest = 0f;
        foreach (var p in s.Particles) oldest = MathF.Max(oldest, p.Age);
        Assert.True(oldest > 0.9f);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void ParticlesFallUnderGravityAndFadeToTheEndColour()
    {
        var (host, s) = Effect(p =>
        {
            Puff(p);
            // With no starting speed the movement comes from gravity alone.
            p.SpeedMin = p.SpeedMax = 0f;
            p.Gravity = new Vector3(0, -10, 0);
            p.StartColor = p.StartColorAlt = Color.Red;
            p.EndColor = Color.Blue.WithAlpha(0f);
            p.SizeMin = p.SizeMax = 1f;
            p.EndSize = 3f;
        });
        host.Step(30);
        var particle = s.Particles[0];
        // After 0.5 s the fall is about 0.5 * 10 * 0.25 = 1.25 m. Half the lifetime has passed, so
        // alpha is halfway from 1 to 0 and size halfway from 1 to 3.
        Assert.True(particle.Position.Y < -1f);
        Assert.Equal(0.5f, s.ColorOf(particle).A, 1);
        Assert.Equal(2f, s.SizeOf(particle), 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(180f)]
    public void ParticlesLeaveWithinTheConeRoundTheEmitDirection(float spread)
    {
        var (_, s) = Effect(p =>
        {
            Puff(p);
            p.Burst = 60;
            p.MaxParticles = 60;
            p.SpreadAngle = spread;
            p.Direction = new Vector3(0, 0, -1);
        });
        s.Owner.Rotation = MathX.Euler(0f, 90f, 0f);
        // The first burst left during Build, before the turn; playing again emits along the new
        // orientation.
        s.Play();
        var axis = s.Owner.Forward;
        foreach (var p in s.Particles)
        {
            // Rounding can push the dot product of unit vectors just past 1, where Acos gives NaN,
            // so it is clamped. Spread is measured from the axis to the edge of the cone: 0 is a
            // straight line and 180 is all directions.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), axis), -1f, 1f)) * MathX.Rad2Deg;
            Assert.True(angle <= spread + 0.5f, $"{angle} beyond {spread}");
        }
    }

    [Fact]
    public void LocalParticlesMoveWithTheirObject()
    {
        var (host, s) = Effect(p => { Puff(p); p.SpeedMin = p.SpeedMax = 0f; p.SimulateInWorld = false; });
        s.Owner.Position = new Vector3(10, 0, 0);
        // Particles are stored relative to the object, so moving it carries them along at once,
        // without a step.
        Assert.Equal(new Vector3(10, 0, 0), s.WorldPosition(s.Particles[0]));
    }

    [Fact]
    public void CopiesOfATemplateRunTheirOwnParticles()
    {
        var template = SceneObject.CreateTemplate("Template");
        var t = template.Add<ParticleSystem>();
        Puff(t);
        var host = new HeadlessHost();
        ParticleSystem a = null!, b = null!;
        host.Build(_ =>
        {
            a = template.Copy().Get<ParticleSystem>()!;
            b = template.Copy().Get<ParticleSystem>()!;
        });
        host.Step(5);
        // Clearing one copy must not touch the other, which would happen if they shared a particle
        // buffer. The template itself never plays and stays at 0.
        a.Clear();
        Assert.Equal(10, b.ParticleCount);
        Assert.Equal(0, t.ParticleCount);
    }

    [Fact]
    public void RunningEffectsAllocateNothingPerFrame()
    {
        var (host, s) = Effect(p => { p.Looping = true; p.Rate = 200f; p.Burst = 20; p.MaxParticles = 300; });
        // Two seconds of warm-up let first-use allocations happen before the measurement.
        host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls Simulate directly, so allocations in the rest of the host's frame do not count;
        // the counter covers the current thread.
        for (int i = 0; i < 120; i++) s.Simulate(1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
