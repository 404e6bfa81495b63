using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Bench;

/// Frame cost in the generated city while the hero aims the rope every frame, and while he flies along it.
public sealed class RopeFlightBenchmark : IBenchmark
{
    public string Name => "rope";

    public void Run()
    {
        var host = BenchScenes.PlayableCity();
        host.Step(30);
        var hero = CustomPlayerController.instance!;
        double aiming = Measure.MedianMs(240, () => host.Step(1), warmup: 10);

        // A far facade: the first climbable hit of a ray turned round the hero, pitched up.
        var origin = hero.Owner.Position + new Vector3(0, 1.5f, 0);
        for (int i = 0; i < 36; i++)
        {
            var direction = Vector3.Transform(new Vector3(0, 0, -1), Skyline.Platform.MathX.Euler(12f, i * 10f, 0f));
            if (!Physics.Raycast(origin, direction, out var hit, 220f) || hit.Collider?.Owner.Tag != "FreeClimb" || hit.Distance < 120f) continue;
            hero.hit = hit;
            hero.targetBuilding = hit.Point;
            hero.is_target_a_building = true;
            break;
        }
        hero.ClickRopeBtn();
        host.StepUntil(() => hero.moveNow, 120);
        double flying = Measure.MedianMs(120, () => host.Step(1), warmup: 5);
        Console.WriteLine($"city_frame_ms_median_aiming={aiming:0.000} city_frame_ms_median_flying={flying:0.000} still_flying={hero.moveNow} errors={host.Engine.ErrorCount}");
    }
}
