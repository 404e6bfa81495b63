/*
 * Times engine ticks for a scene of walkers that share one animator controller, and prints the
 * median, the 95th percentile and the bytes allocated per frame. Run calls Measure three times,
 * the last time with no characters, so the engine's own cost can be subtracted from the other two
 * figures. Measure builds the scene, lets it run, sets the animation layers, lets it run again,
 * and starts counting after that.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Platform;

namespace Skyline.Bench;

/// Cost of animating 200 walkers per frame: state machines, sampling with two active layers (walking legs, an
/// upper-body idle over them) and IK on both feet.
public sealed class AnimationBenchmark : IBenchmark
{
    public string Name => "anim";

    private sealed class FeetOnGround : Behaviour
    {
        private Animator animator = null!;
        protected override void OnCreated() => animator = Get<Animator>()!;

        protected override void OnInverseKinematics(int layer)
        {
            var p = Owner.Position;
            // Both foot targets are fixed offsets from the owner's position, with its rotation
            // left out: 0.2 apart in x and 0.25 in z.
            animator.SetIKPosition(AvatarIKGoal.LeftFoot, p + new Vector3(-0.1f, 0.09f, -0.1f));
            animator.SetIKPosition(AvatarIKGoal.RightFoot, p + new Vector3(0.1f, 0.09f, 0.15f));
            animator.SetIKPositionWeight(AvatarIKGoal.LeftFoot, 1f);
            animator.SetIKPositionWeight(AvatarIKGoal.RightFoot, 1f);
        }
    }

    public void Run()
    {
        const int count = 200, frames = 300;
        Console.WriteLine($"characters={count} {Measure(count, frames, ik: true)} (with foot IK)");
        Console.WriteLine($"characters={count} {Measure(count, frames, ik: false)} (no IK)");
        Console.WriteLine($"characters=0 {Measure(0, frames, ik: false)} (empty scene)");
    }

    private static string Measure(int count, int frames, bool ik)
    {
        var host = new HeadlessHost();
        var controller = AnimationControllers.Walker();
        var animators = new List<Animator>();
        host.Build(_ =>
        {
            for (int i = 0; i < count; i++)
            {
                var root = SceneObject.Create($"walker{i}");
                // Rows of twenty, 2 units apart; i / 20 is an integer division, so walker 45
                // stands at x = 10, z = 4.
                root.LocalPosition = new Vector3(i % 20 * 2f, 0, i / 20 * 2f);
                var kind = i % 2 == 0 ? CharacterKind.Man : CharacterKind.Woman;
                var body = CharacterBody.Build(root, kind, CharacterLook.Random(i, kind), controller);
                animators.Add(body.Get<Animator>()!);
                // Added after CharacterBody.Build, because FeetOnGround looks up the Animator when
                // it is created.
                if (ik) root.Add<FeetOnGround>();
            }
        });
        host.Step(10);
        for (int i = 0; i < animators.Count; i++)
        {
            animators[i].SetLayerWeight(1, 1f);
            // Spreads the walkers over three states and ten start offsets, so they do not move in
            // step: walker 25 plays "2" from 0.5 here and "Move_Walk" from 4/7 below.
            animators[i].Play((1 + i % 3).ToString(), 1, (i % 10) / 10f);
            animators[i].Play("Move_Walk", 0, (i % 7) / 7f);
        }
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var times = new double[frames];
        for (int f = 0; f < frames; f++) times[f] = host.Engine.TimedTick(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorted after the allocation counter is read; with 300 frames the median is entry 150 and
        // the 95th percentile entry 285.
        Array.Sort(times);
        return FormattableString.Invariant(
            $"frame_ms_median={times[frames / 2]:0.000} frame_ms_p95={times[(int)(frames * 0.95)]:0.000} bytes_allocated_per_frame={allocated / (double)frames:0.0}");
    }
}
