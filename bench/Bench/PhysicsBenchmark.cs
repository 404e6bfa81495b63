/*
 * Builds two synthetic scenes on headless hosts and prints median costs from them. Run first times
 * the capsule pile through StepMs, once single-threaded and once multithreaded, each on a fresh
 * host with the same seed so that the two figures compare. It then calls QueryUs, which fires one
 * precomputed set of rays and sphere sweeps at a block layout. Steps are reported in milliseconds,
 * queries in microseconds.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Bench;

/// Physics step cost for a pile of dynamic capsules, and query cost against a city block layout.
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    public void Run()
    {
        foreach (bool threads in new[] { false, true })
        {
            double ms = StepMs(threads);
            Console.WriteLine(FormattableString.Invariant($"step_1000_capsules_500_boxes multithreaded={threads} ms_per_step_median={ms:0.###}"));
        }
        var (ray, sweep) = QueryUs();
        Console.WriteLine(FormattableString.Invariant($"raycast_220m_200_buildings us_per_query_median={ray:0.###}"));
        Console.WriteLine(FormattableString.Invariant($"sphere_sweep_r1_10m_200_buildings us_per_query_median={sweep:0.###}"));
    }

    private static double StepMs(bool threads)
    {
        var host = new HeadlessHost(seed: 7);
        host.Build(_ =>
        {
            // 500 static boxes: a 25 x 20 field of slabs, every other one raised into a low block.
            for (int x = 0; x < 25; x++)
            for (int z = 0; z < 20; z++)
            {
                var o = SceneObject.Create($"slab{x}_{z}");
                bool block = (x + z) % 2 == 0;
                // Both kinds of slab reach down to -0.5; a block's top is at 1.0 and a flat slab's
                // at 0.5.
                o.Position = new Vector3(x * 4f, block ? 0.25f : 0f, z * 4f);
                o.Add<BoxCollider>().Size = new Vector3(4f, block ? 1.5f : 1f, 4f);
            }
            // 1,000 capsules standing in a grid above them, slightly tilted so the pile tumbles.
            for (int i = 0; i < 1000; i++)
            {
                var o = SceneObject.Create($"capsule{i}");
                // Columns of 40, rows of 10, so 400 to a layer: i = 450 is column 10, row 1, layer
                // 1, at (26, 4.5, 9.5). The third layer holds only 200.
                o.Position = new Vector3(2f + (i % 40) * 2.4f, 2f + (i / 400) * 2.5f, 2f + (i / 40 % 10) * 7.5f);
                o.EulerAngles = new Vector3(5f * (i % 7), 13f * i, 0);
                var c = o.Add<CapsuleCollider>();
                c.Radius = 0.3f; c.Height = 1.8f;
                o.Add<PhysicsBody>().Mass = 70f;
            }
        });
        // Set before the first step, so the settling runs in the same mode as the timing.
        Engine.Current!.Service<PhysicsWorld>().Multithreaded = threads;
        // These 50 steps are left untimed, to get the pile moving before measurement.
        host.Step(50, Clock.FixedStep);
        var runs = new List<double>();
        for (int run = 0; run < 7; run++)
            runs.Add(Measure.MedianMs(1, () => host.Step(20, Clock.FixedStep), warmup: 0) / 20.0);
        runs.Sort();
        return runs[runs.Count / 2];
    }

    private static (double ray, double sweep) QueryUs()
    {
        var host = new HeadlessHost(seed: 7);
        host.Build(_ =>
        {
            var ground = SceneObject.Create("ground");
            ground.Add<MeshCollider>().Mesh = MeshFactory.Plane(400f, 400f);
            var rng = new Random(3);
            // 200 buildings on a 20 x 10 grid of 30 m blocks with streets between them.
            for (int i = 0; i < 200; i++)
            {
                var b = SceneObject.Create($"building{i}");
                float h = 10f + rng.Next(0, 60);
                // Half the height lifts the base to ground level. Spacing is 15 m in x and 30 m in
                // z, which leaves gaps of 5 m and 10 m between the 10 x 20 m footprints.
                b.Position = new Vector3(-150f + (i % 20) * 15f, h / 2f, -150f + (i / 20) * 30f);
                b.Add<BoxCollider>().Size = new Vector3(10f, h, 20f);
            }
        });
        host.Step(1, Clock.FixedStep);
        const int queries = 10_000;
        // Queries are drawn before timing, so random numbers and normalising cost nothing in the
        // figures, and rays and sweeps use identical input.
        var origins = new Vector3[queries];
        var directions = new Vector3[queries];
        var r = new Random(11);
        for (int i = 0; i < queries; i++)
        {
            origins[i] = new Vector3(r.NextSingle() * 300f - 150f, 1.5f + r.NextSingle() * 20f, r.NextSingle() * 300f - 150f);
            float a = r.NextSingle() * MathF.Tau;
            // The horizontal part has length 1, so the vector is never zero when normalised; the
            // rays stay within about 11 degrees of level.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), r.NextSingle() * 0.4f - 0.2f, MathF.Sin(a)));
        }
        var hits = new List<RayHit>();
        int found = 0;
        double rayMs = Measure.MedianMs(7, () =>
        {
            for (int i = 0; i < queries; i++)
                if (Physics.Raycast(origins[i], directions[i], out _, 220f)) found++;
        });
        double sweepMs = Measure.MedianMs(7, () =>
        {
            for (int i = 0; i < queries; i++)
                found += Physics.SphereCastAll(origins[i], 1f, directions[i], 10f, Physics.DefaultRayLayers, hits);
        });
        // Using the count afterwards keeps the query results from being treated as dead work.
        GC.KeepAlive(found);
        // Batch milliseconds to microseconds per query: 5 ms for 10,000 queries gives 0.5.
        return (rayMs * 1000.0 / queries, sweepMs * 1000.0 / queries);
    }
}
