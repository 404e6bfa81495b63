/*
 * Times the city build at three levels: a first load, the layout generator alone, and five
 * complete loads on new hosts. Between these it counts the draw calls, vertices, triangles and
 * indices of the first city's chunks. The first load has to stay at the top of Run, since whatever
 * runs before it would warm up code and content that its figure is meant to include.
 * GameScenes.RegisterAll comes before the first Load, which finds the scene by name.
 */
using System.Diagnostics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Platform;

namespace Skyline.Bench;

/// Time to build the city scene (layout, batched geometry, scene objects, map) and what it amounts to.
public sealed class CityBuildBenchmark : IBenchmark
{
    public string Name => "city";

    public void Run()
    {
        // Started before the host exists, so the first figure covers creating the host,
        // registering the scenes and loading.
        var firstWatch = Stopwatch.StartNew();
        var host = new HeadlessHost(1);
        GameScenes.RegisterAll();
        host.Load(GamePlayScene.Name);
        double first = firstWatch.Elapsed.TotalMilliseconds;

        double layout = Measure.MedianMs(5, () => CityGenerator.Generate());

        var city = host.Engine.Scenes.Active.FindRoot("City")!.Get<CityContent>()!;
        int calls = 0, vertices = 0, triangles = 0;
        foreach (var chunk in city.chunks)
        {
            var r = chunk.Get<MeshRenderer>()!;
            // Counts one draw call for each material slot of a chunk, so a chunk with three
            // materials adds 3.
            calls += r.Materials.Length;
            vertices += r.Mesh!.VertexCount;
            triangles += r.Mesh.TriangleCount;
        }
        var perMaterial = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var chunk in city.chunks)
        {
            var r = chunk.Get<MeshRenderer>()!;
            for (int s = 0; s < r.Materials.Length; s++)
            {
                var (start, count) = r.Mesh!.SubMesh(s);
                // Submesh s belongs to material s. A name not met before starts from 0, and chunks
                // whose materials share a name add to one total.
                perMaterial[r.Materials[s].Name] = perMaterial.GetValueOrDefault(r.Materials[s].Name) + count;
            }
        }
        // Spaces in material names become underscores, so each name=count pair stays one word in a
        // line split on spaces.
        Console.WriteLine("chunk_indices_per_material " + string.Join(" ", perMaterial.Select(kv => $"{kv.Key.Replace(' ', '_')}={kv.Value}")));
        var l = city.layout!;
        // Counted while the first host is still alive, as the next line disposes it.
        int objects = host.Engine.Scenes.Active.CountObjects();
        host.Dispose();

        // Each build gets a fresh host; the host before it is torn down outside the timing.
        var builds = new double[5];
        for (int i = 0; i < builds.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            var h = new HeadlessHost(1);
            h.Load(GamePlayScene.Name);
            builds[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            h.Dispose();
        }
        Array.Sort(builds);
        double scene = builds[builds.Length / 2];

        Console.WriteLine(FormattableString.Invariant(
            $"first_build_ms={first:0.0} (textures included) layout_ms_median={layout:0.0} scene_build_ms_median={scene:0.0}"));
        Console.WriteLine(FormattableString.Invariant(
            $"objects={objects} chunks={city.chunks.Count} chunk_draw_calls={calls} chunk_vertices={vertices} chunk_triangles={triangles}"));
        Console.WriteLine(FormattableString.Invariant(
            $"buildings={l.Buildings.Count} routes={l.Routes.Count} blocks={city.blocks.Count} walk_paths={l.WalkPaths.Count} zebras={l.Zebras.Count} furniture={l.Furniture.Count} props={l.Props.Count}"));
    }
}
