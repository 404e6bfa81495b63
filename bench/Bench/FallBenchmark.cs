using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Bench;

/// Whether seeded random pad play ever drops the hero through the city: a pad that walks, sprints, looks, jumps,
/// throws the rope and kicks at random for three minutes of game time per seed. Prints per seed how often the
/// fall net had to put something back, the hero's lowest height, and the frames the motor moved him through a mover
/// that was off (which lets him pass through the ground).
public sealed class FallBenchmark : IBenchmark
{
    public string Name => "falls";
    private const int Frames = 10800;

    public void Run()
    {
        int totalRescues = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            var host = BenchScenes.PlayableCity(seed);
            host.Input.PadConnected = true;
            host.Step(30);
            var hero = CustomPlayerController.instance!;
            var guard = GamePlayManager.instance!.Owner.Get<FallGuard>()!;
            var random = new Random(seed);
            float lowest = float.MaxValue;
            int moverOff = 0;
            for (int frame = 0; frame < Frames; frame++)
            {
                if (frame % 20 == 0) RandomPad.Press(host.Input, random);
                host.Step(1);
                lowest = MathF.Min(lowest, hero.Owner.Position.Y);
                var mover = hero.motor!.mover!;
                // The motor moving him (not kinematic, not flying) through a mover that is off: no collisions.
                if (!mover.Enabled && !hero.motor.isKinematic && !hero.moveNow) moverOff++;
            }
            totalRescues += guard.rescues;
            Console.WriteLine($"seed={seed} frames={Frames} rescues={guard.rescues} hero_lowest_y={lowest:0.00} mover_off_while_moved_frames={moverOff} errors={host.Engine.ErrorCount}");
        }
        Console.WriteLine($"rescues_total={totalRescues}");
    }
}
