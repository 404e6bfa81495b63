using System.Numerics;
using Skyline.Game.Content.Effects;
using Skyline.Platform;

namespace Skyline.Bench;

/// Cost per frame of simulating the effects of a busy fight: looping smoke and fire, and a stream of hits, shots
/// and explosions that spawn and remove themselves.
public sealed class ParticleBenchmark : IBenchmark
{
    public string Name => "particles";

    public void Run()
    {
        foreach (int fires in new[] { 10, 40 })
        {
            var host = new HeadlessHost(5);
            host.Build(_ =>
            {
                for (int i = 0; i < fires; i++)
                {
                    EffectTemplates.Spawn(EffectTemplates.Fire, new Vector3(i * 3f, 0, 0), Vector3.UnitY);
                    EffectTemplates.Spawn(EffectTemplates.Smoke, new Vector3(i * 3f, 0, 5), Vector3.UnitY);
                }
            });
            host.Step(240);
            var world = host.Engine.Service<RenderWorld>();
            int frame = 0;
            double steady = Measure.MedianMs(300, () => host.Step());
            double busy = Measure.MedianMs(300, () =>
            {
                // Every frame a shot with its flash, shell and trail; every 10th a hit; every 60th an explosion.
                var at = new Vector3(frame % 20, 1, 0);
                EffectTemplates.Spawn(EffectTemplates.MuzzleFlash, at, -Vector3.UnitZ);
                EffectTemplates.Spawn(EffectTemplates.Shells, at, -Vector3.UnitZ);
                EffectTemplates.SpawnTrail(at, at - Vector3.UnitZ * 30f);
                if (frame % 10 == 0) EffectTemplates.Spawn(EffectTemplates.BulletHoleConcrete, at - Vector3.UnitZ * 30f, Vector3.UnitZ);
                if (frame % 60 == 0) EffectTemplates.Spawn(EffectTemplates.Explosion, at, Vector3.UnitY);
                frame++;
                host.Step();
            });
            int particles = 0;
            foreach (var s in world.Particles) particles += s.ParticleCount;
            Console.WriteLine($"looping={fires * 2} systems={world.Particles.Count} particles={particles} steady_frame_ms_median={steady:F3} with_shots_frame_ms_median={busy:F3}");
        }
    }
}
