/*
 * Spawns effects by template name in a headless host, steps the frames by hand and reads the
 * outcome from the engine: whether the object still exists, what the render world holds and how
 * many errors were counted. Spawning happens inside the host's Build callback, which hands the
 * object out through a captured local so the test can inspect it before and after stepping. The
 * check of template names uses no host.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.Effects;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class EffectTemplatesTests
{
    [Theory]
    [InlineData(EffectTemplates.Explosion, 4f)]
    [InlineData(EffectTemplates.BloodImpact, 2f)]
    [InlineData(EffectTemplates.MuzzleFlash, 0.5f)]
    [InlineData(EffectTemplates.Shells, 2f)]
    [InlineData(EffectTemplates.BulletHoleBody, 13f)]
    [InlineData(EffectTemplates.BulletHoleConcrete, 13f)]
    [InlineData(EffectTemplates.BulletTrail, 0.5f)]
    [InlineData(EffectTemplates.Dust, 2f)]
    [InlineData(EffectTemplates.ImpactSparks, 0.5f)]
    [InlineData(EffectTemplates.ImpactDust, 1f)]
    [InlineData(EffectTemplates.MeleeBlood, 1f)]
    public void One_shot_effects_show_at_once_and_remove_themselves_when_done(string name, float within)
    {
        var host = new HeadlessHost();
        SceneObject effect = null!;
        host.Build(_ => effect = EffectTemplates.Spawn(name, new Vector3(0, 1, 0), Vector3.UnitZ));
        var world = host.Engine.Service<RenderWorld>();
        // An effect may show as a line or as particles, so either will do. No Step call comes
        // before this check, so an effect that starts late fails.
        Assert.True(world.Lines.Count > 0 || world.Particles.Exists(p => p.ParticleCount > 0));

        // Turns the limit in seconds into frames at 60 a second: 0.5 gives 30 steps, 13 gives 780.
        // Ending sooner also passes, since only the state after the last step is read.
        host.Step((int)(within * 60f));

        Assert.False(effect.Exists());
        Assert.Empty(world.Lines);
        // The list holds systems, not particles: one that has run dry but is still registered
        // fails here.
        Assert.Empty(world.Particles);
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(EffectTemplates.Smoke)]
    [InlineData(EffectTemplates.Fire)]
    [InlineData(EffectTemplates.SpeedStreaks)]
    public void Looping_effects_keep_running_until_hidden(string name)
    {
        var host = new HeadlessHost();
        SceneObject effect = null!;
        host.Build(_ => effect = EffectTemplates.Spawn(name, Vector3.Zero, Vector3.UnitY));
        host.Step(600);
        var system = effect.Get<ParticleSystem>()!;
        Assert.True(system.IsPlaying);
        Assert.True(system.ParticleCount > 5);

        // No step follows the hiding, so the particles must be gone by the time SetActive returns.
        effect.SetActive(false);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Every_named_effect_has_a_template()
    {
        foreach (var name in EffectTemplates.Names) Assert.Equal(name, EffectTemplates.Get(name).Name);
    }

    [Fact]
    public void Bullet_trail_runs_between_the_given_points_and_fades()
    {
        var host = new HeadlessHost();
        LineRenderer line = null!;
        host.Build(_ => line = EffectTemplates.SpawnTrail(new Vector3(1, 1, 1), new Vector3(1, 1, -30)).Get<LineRenderer>()!);
        Assert.Equal(new Vector3(1, 1, -30), line.WorldEnd);
        // The starting alpha has to be read before stepping. Three frames stay far inside the 30
        // in which the trail must be gone, so the line is still there to compare.
        float alpha = line.EndColor.A;
        host.Step(3);
        Assert.True(line.EndColor.A < alpha);
    }

    [Fact]
    public void Bullet_hole_lies_flat_on_the_surface_it_was_placed_on()
    {
        var host = new HeadlessHost();
        SceneObject hole = null!;
        host.Build(_ => hole = EffectTemplates.Spawn(EffectTemplates.BulletHoleConcrete, new Vector3(0, 2, -5), Vector3.UnitX));
        var system = hole.Get<ParticleSystem>()!;
        Assert.Equal(ParticleFacing.Surface, system.Facing);
        Assert.True(Vector3.Distance(Vector3.UnitX, hole.Forward) < 1e-4f);
        host.Step(60);
        // Exact equality: the mark may not drift at all in 60 frames. Reading index 0 also needs a
        // particle still alive by then.
        Assert.Equal(new Vector3(0, 2, -5), system.WorldPosition(system.Particles[0]));
    }

    [Fact]
    public void The_effects_gallery_runs_without_errors()
    {
        GameScenes.RegisterAll();
        var host = new HeadlessHost();
        host.Load(EffectsGalleryScene.Name);
        host.Step(400);
        Assert.Equal(0, host.Engine.ErrorCount);
        Assert.True(host.Engine.Service<RenderWorld>().Texts.Count > EffectTemplates.Names.Length);
    }
}
