/*
 * Measures what ragdolls add to the frame time and allocation of a walking crowd. Run prints three
 * lines from the same crowd size and frame count, changing only whether ragdolls are attached and
 * how many walkers are knocked down, so differences between lines show the added cost. Each line
 * comes from a new host built, settled and timed by the private Measure method.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Bench;

/// What the knock-down costs a crowd: 24 walking characters without ragdolls, with idle (kinematic) ragdolls, and
/// with six of them lying as ragdolls and getting up.
public sealed class RagdollBenchmark : IBenchmark
{
    public string Name => "ragdoll";

    public void Run()
    {
        const int count = 24, frames = 600;
        Console.WriteLine($"characters={count} {Measure(count, frames, ragdolls: false, knocked: 0)} (no ragdolls)");
        Console.WriteLine($"characters={count} {Measure(count, frames, ragdolls: true, knocked: 0)} (idle ragdolls)");
        Console.WriteLine($"characters={count} {Measure(count, frames, ragdolls: true, knocked: 6)} (six knocked down, lying and getting up)");
    }

    /// <summary>
    /// Inside this class the name Measure means this method, not the shared timing class. A knocked
    /// count above zero needs ragdolls on and may not exceed count, because it indexes the list of
    /// attached ragdolls.
    /// </summary>
    private static string Measure(int count, int frames, bool ragdolls, int knocked)
    {
        var host = new HeadlessHost();
        var controller = AnimationControllers.Walker();
        var people = new List<CivilianGetHitRagdollBehaviour>();
        host.Build(_ =>
        {
            var ground = SceneObject.Create("Ground");
            // Half the box's height below zero puts the walking surface at y = 0.
            ground.LocalPosition = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>().Size = new Vector3(200, 1, 200);
            for (int i = 0; i < count; i++)
            {
                var root = SceneObject.Create($"walker{i}");
                // Rows of six, 3 m apart: walker 13 starts at x = 3, z = 6.
                root.LocalPosition = new Vector3(i % 6 * 3f, 0, i / 6 * 3f);
                var kind = i % 2 == 0 ? CharacterKind.Man : CharacterKind.Woman;
                CharacterBody.Build(root, kind, CharacterLook.Random(i, kind), controller);
                if (ragdolls) people.Add(RagdollRigging.Attach(root));
            }
        });
        host.Step(30);
        // Takes the lowest indices, so six knocked walkers are the whole first row. This comes
        // after the settling frames and just before timing, so the fall and recovery are measured.
        for (int i = 0; i < knocked; i++)
        {
            people[i].GotHitOnRagdoll(false, false);
            people[i].Get<Ragdoll>()!.AddImpulseToAll(new Vector3(0, 0.5f, 2f));
        }
        // Counts allocations of the calling thread only; work done on other threads does not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var times = new double[frames];
        for (int f = 0; f < frames; f++) times[f] = host.Engine.TimedTick(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // With 600 frames the sorted indices are 300 for the median and 570 for the 95th
        // percentile.
        return FormattableString.Invariant(
            $"frame_ms_median={times[frames / 2]:0.000} frame_ms_p95={times[(int)(frames * 0.95)]:0.000} bytes_allocated_per_frame={allocated / (double)frames:0.0}");
    }
}
