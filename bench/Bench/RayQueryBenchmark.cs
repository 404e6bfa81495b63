/*
 * Times several kinds of physics query against the playable city, using one seeded set of origins
 * and directions for them all. Run loads the city, draws the set around the hero, then hands
 * Report one closure per query kind; each closure runs the whole set once. Report turns the median
 * batch time into microseconds per query. The closures share the result lists and a running hit
 * count, which is printed last with the engine's errors.
 */
using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Bench;

/// Short queries in the playable city: 1,000 seeded 3 m rays (first hit and every hit), 0.3 m sphere casts over 3 m
/// and 1 m overlaps round the hero's start, and long rays for comparison. Prints the median microseconds per query.
public sealed class RayQueryBenchmark : IBenchmark
{
    public string Name => "rays";
    private const int Queries = 1000;

    public void Run()
    {
        var host = BenchScenes.PlayableCity();
        host.Step(30);
        // The hero's position after 30 frames is the centre, so the scene must be loaded and
        // stepped first.
        var centre = CustomPlayerController.instance!.Owner.Position;
        var random = new Random(17);
        var origins = new Vector3[Queries];
        var directions = new Vector3[Queries];
        for (int i = 0; i < Queries; i++)
        {
            // Origins spread 150 m either way in x and z, and 0.3 to 20.3 m above the hero's
            // position.
            origins[i] = centre + new Vector3(random.NextSingle() * 300f - 150f, 0.3f + random.NextSingle() * 20f, random.NextSingle() * 300f - 150f);
            float a = random.NextSingle() * MathF.Tau;
            // The level part has length 1, so normalising never meets a zero vector; slopes reach
            // about 39 degrees up or down.
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), random.NextSingle() * 1.6f - 0.8f, MathF.Sin(a)));
        }
        Console.WriteLine($"colliders={host.Engine.Service<PhysicsWorld>().ColliderCount}");
        // Reused by the queries that return lists, so creating a list per query is not part of the
        // cost.
        var hits = new List<RayHit>();
        var overlaps = new List<Collider>();
        // Sums over warm-up and timed passes alike, 11 per query kind. The first-hit ray adds at
        // most one per query, the others add the count they return.
        int found = 0;
        Report("raycast_3m", () => { for (int i = 0; i < Queries; i++) if (Physics.Raycast(origins[i], directions[i], out _, 3f)) found++; });
        Report("raycast_all_3m", () => { for (int i = 0; i < Queries; i++) found += Physics.RaycastAll(origins[i], directions[i], 3f, Physics.DefaultRayLayers, hits); });
        Report("sphere_cast_all_r0.3_3m", () => { for (int i = 0; i < Queries; i++) found += Physics.SphereCastAll(origins[i], 0.3f, directions[i], 3f, Physics.DefaultRayLayers, hits); });
        Report("overlap_sphere_r1", () => { for (int i = 0; i < Queries; i++) found += Physics.OverlapSphere(origins[i], 1f, Physics.DefaultRayLayers, overlaps); });
        Report("raycast_all_200m", () => { for (int i = 0; i < Queries; i++) found += Physics.RaycastAll(origins[i], directions[i], 200f, Physics.DefaultRayLayers, hits); });
        Report("sphere_cast_all_r0.3_60m", () => { for (int i = 0; i < Queries; i++) found += Physics.SphereCastAll(origins[i], 0.3f, directions[i], 60f, Physics.DefaultRayLayers, hits); });
        Console.WriteLine($"hits={found} errors={host.Engine.ErrorCount}");
    }

    /// <summary>
    /// The body must run exactly Queries queries, as the division assumes it: a 2 ms batch gives 2
    /// microseconds each.
    /// </summary>
    private static void Report(string name, Action body)
    {
        double us = Measure.MedianMs(9, body) * 1000.0 / Queries;
        Console.WriteLine(FormattableString.Invariant($"{name} us_per_query_median={us:0.###}"));
    }
}
