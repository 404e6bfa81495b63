using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;
using Skyline.Platform.Packs.FollowCamera;

namespace Skyline.Bench;

/// How often the follow camera ends up inside the hero in the city under seeded random play: a pad that walks,
/// sprints, looks around, jumps, throws the rope and kicks at random, for ten minutes of game time per seed. Prints
/// the share of frames with the eye inside his body, and the share where it is inside while his body is drawn.
public sealed class CameraClearanceBenchmark : IBenchmark
{
    public string Name => "camera";
    private const int Frames = 36000;

    public void Run()
    {
        foreach (int seed in new[] { 3, 5, 8 })
        {
            var host = BenchScenes.PlayableCity(seed);
            host.Input.PadConnected = true;
            host.Step(30);
            var hero = CustomPlayerController.instance!;
            var cam = GamePlayManager.instance!.cam!;
            var random = new Random(seed);
            int inside = 0, insideShown = 0, close = 0;
            for (int frame = 0; frame < Frames; frame++)
            {
                if (frame % 20 == 0) RandomPad.Press(host.Input, random);
                host.Step(1);
                float d = HeroBodyFade.DistanceToBody(hero, cam.Owner.Position);
                if (d < 0.6f) close++;
                if (d >= HeroBodyFade.InsideDistance) continue;
                inside++;
                if (HeroBodyFade.BodyShown(hero)) insideShown++;
            }
            Console.WriteLine($"seed={seed} frames={Frames} camera_inside_hero={100.0 * inside / Frames:0.00}% " +
                $"inside_with_body_shown={100.0 * insideShown / Frames:0.00}% within_0.6m={100.0 * close / Frames:0.00}% errors={host.Engine.ErrorCount}");
        }
    }
}
