/*
 * Turns a generated city layout into live scene objects and records them in the `CityContent`
 * component on the "City" root. `Build` is an iterator, so work happens only as the caller pulls
 * progress values, and the scene is complete only once it has been run to the end. Geometry is
 * batched into chunks first; routes, walkers, furniture, places, colliders, navigation and the
 * camera follow, and the day is set up last. The helpers share the layout and the `CityContent`
 * lists, and several look objects up in those lists by the layout's own indices, so both the order
 * of the lists and the order of the calls matter.
 */
using System.Numerics;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// Builds the city scene from the generated layout, a step per chunk so the loading bar moves.
public static class GamePlayScene
{
    public const string Name = "GamePlay";
    /// The same city with nobody in it (a developer scene, and what the city's own tests load).
    public const string CityOnlyName = "City";
    /// Chunks of the batched city are this many metres square.
    public const float ChunkSize = 320f;
    /// Lamps, trees and other small decoration are batched in smaller chunks that stop drawing at a distance.
    public const float DetailChunkSize = 80f, DetailCullDistance = 160f, FurnitureCullDistance = 150f;
    /// Values a scene designer would tune on the crossings.
    public const float ZebraCheckInterval = 1f, ZebraLookRadius = 9.5f;

    public static IEnumerable<float> Build(Scene scene) => Build(scene, CityGenerator.DefaultSeed);

    /// <summary>
    /// The one seed drives both the layout and the surroundings, so equal seeds ask both generators
    /// for the same city.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, int seed)
    {
        var city = CityGenerator.Generate(seed);
        SetEnvironment(scene.Environment);
        var root = SceneObject.Create("City");
        var content = root.Add<CityContent>();
        content.layout = city;
        yield return 0.1f;

        var materials = CityMaterials.All;
        var batch = new ChunkBatcher(ChunkSize, CityDimensions.OuterEdge);
        var details = new ChunkBatcher(DetailChunkSize, CityDimensions.OuterEdge);
        CityGeometry.AddStreets(batch, city);
        CityGeometry.AddBuildings(batch, details, city);
        CityGeometry.AddProps(details, city);
        var edge = SceneObject.Create("Surroundings");
        // The surroundings are created without the city root as parent; `edge` is kept because
        // `AddDay` later searches it for the shore lights.
        CitySurroundings.Add(edge, materials[CityMaterials.Grass], materials[CityMaterials.Painted], seed);
        yield return 0.3f;

        var chunkRoot = SceneObject.Create("City Chunks", root);
        // Taken only after streets, buildings and props are in the batchers, since geometry that
        // opened a new chunk later would have no key here. The list also gives the count for the
        // progress fraction.
        var keys = new List<(int X, int Z)>(batch.Keys);
        for (int i = 0; i < keys.Count; i++)
        {
            content.chunks.Add(AddChunk(chunkRoot, batch, keys[i], materials, "City Chunk", 0f));
            // Climbs from 0.3 to 0.6: with four chunks it reports 0.375, 0.45, 0.525 and 0.6. With
            // no chunks the loop is skipped, so nothing divides by zero.
            yield return 0.3f + 0.3f * (i + 1) / keys.Count;
        }
        var detailKeys = new List<(int X, int Z)>(details.Keys);
        for (int i = 0; i < detailKeys.Count; i++)
        {
            content.chunks.Add(AddChunk(chunkRoot, details, detailKeys[i], materials, "City Details", DetailCullDistance));
            // Reports after every eighth chunk only. With 20 chunks that is 0.68 after the eighth
            // and 0.76 after the sixteenth; the last four pass without a step.
            if (i % 8 == 7) yield return 0.6f + 0.2f * (i + 1) / detailKeys.Count;
        }

        AddRoutes(root, city, content);
        AddWalkers(root, city, content);
        yield return 0.85f;
        AddFurniture(root, city, content);
        AddPlaces(root, city, content);
        yield return 0.87f;
        CityColliders.Add(root, city, content);
        yield return 0.9f;
        // Built from the layout, not from the objects placed above, so moving an object here alone
        // does not change where walkers can go.
        Engine.Require().Service<NavigationSystem>().SetMesh(CityNavigation.Build(city));
        yield return 0.93f;
        var boards = SceneObject.Create("Skateboards", root);
        var board = Vehicles.SkateboardTemplates.StreetBoard();
        // `board` serves only as the template; the copies under "Skateboards" are what the content
        // list holds.
        foreach (var m in city.Skateboards) content.skateboards.Add(board.Copy(m.Position, MathX.Euler(0, m.Yaw, 0), boards));
        content.map = CityMap.Paint(city);
        AddCamera(city);
        AddDay(root, scene, city, edge);
        yield return 1f;
    }

    private static SceneObject AddChunk(SceneObject parent, ChunkBatcher batch, (int X, int Z) key, Material[] materials, string name, float cullDistance)
    {
        // The mesh and its material slots come out of the batcher as a pair and must go on the
        // renderer together.
        var (mesh, slots) = batch.Build(key, materials);
        mesh.Name = $"{name} {key.X}-{key.Z}";
        var chunk = SceneObject.Create(mesh.Name, parent);
        chunk.IsStatic = true;
        var renderer = chunk.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = slots;
        renderer.CullDistance = cullDistance;
        return chunk;
    }

    /// The street lamps as the scene's night lights, and the day that turns them on.
    private static void AddDay(SceneObject root, Scene scene, CityLayout city, SceneObject surroundings)
    {
        foreach (var prop in city.Props)
        {
            if (prop.Kind != PropKind.Lamp) continue;
            // Under the lamp's head, the same place the geometry puts its glowing box.
            var forward = Vector3.Transform(-Vector3.UnitZ, MathX.Euler(0, prop.Yaw, 0));
            // The light sits 1.15 m out along the lamp's facing and 5.2 m up: a lamp at (10, 0,
            // 20) with yaw 0 lights from (10, 5.2, 18.85). Change these offsets together with the
            // lamp geometry.
            scene.Environment.Lamps.Add(PointLight.Point(prop.Position + forward * 1.15f + new Vector3(0, 5.2f, 0), LampLight, LampRange));
        }
        var day = root.Add<Flow.TimeOfDay>();
        day.lamps = [CityMaterials.All[CityMaterials.Glow], Content.Vehicles.CarTemplates.LampMaterial];
        day.flatSky = LowMemoryLook.Applies;
        // Copies what `SetEnvironment` has already set, 140 and 560, or 60 and 192 with the
        // low-memory look, so that must have run first.
        day.dayFogNear = scene.Environment.FogNear;
        day.dayFogFar = scene.Environment.FogFar;
        if (surroundings.Find(CitySurroundings.ShoreLightsName) is { } shore) day.nightOnly = [shore];
        // Called after the fields above are filled; a setting added below this line would miss
        // this first call.
        day.Apply();
    }

    /// A street lamp's light: warm, reaching a little past the pavement to the middle of the road.
    public static readonly Color LampLight = new(1f, 0.78f, 0.5f);
    public const float LampRange = 14f;

    public static void SetEnvironment(SceneEnvironment e)
    {
        e.SunDirection = Vector3.Normalize(new Vector3(-0.5f, -0.62f, -0.6f));
        e.SunColor = new Color(1f, 0.9f, 0.76f);
        e.Ambient = new Color(0.47f, 0.49f, 0.6f);
        e.SkyTop = Color.Hex("#4A82D6");
        e.SkyHorizon = Color.Hex("#F7D7AE");
        e.FogColor = Color.Hex("#EED8BA");
        e.FogNear = 140f;
        e.FogFar = 560f;
        // Must stay last: it overwrites the sky colours, fog colour and fog range set above, and
        // leaves the sun and ambient light alone.
        if (LowMemoryLook.Applies) LowMemoryLook.Apply(e);
    }

    private static void AddRoutes(SceneObject root, CityLayout city, CityContent content)
    {
        var routeRoot = SceneObject.Create("Road Routes", root);
        foreach (var plan in city.Routes)
        {
            var route = SceneObject.Create(plan.Name, routeRoot);
            // Waypoints are created in plan order because the spawn lists below fetch them by
            // index with `GetChild`.
            for (int i = 0; i < plan.Points.Count; i++)
                SceneObject.Create($"Waypoint {i}", route).Position = plan.Points[i];
            // Added in the order of `city.Routes`, since the stretches name a route by its
            // position in this list.
            content.routes.Add(route);
        }
        // A traffic block sits at the middle of every stretch and lists the spawn waypoints of its street from two
        // stretches back to two on (up to 500 m of one street). Wherever the hero stands, the nearest block is the
        // stretch under him, so the spawn band (80 to 150 m) ahead of him along his own street is always searched;
        // neighbouring blocks overlap, and a waypoint may be reached through more than one of them.
        var blockRoot = SceneObject.Create("Traffic Blocks", root);
        // Stretches lie in one flat list, `Blocks` in a row for each street, so street 2, stretch
        // 1 is at 2 * `Blocks` + 1.
        int streets = city.Stretches.Count / CityDimensions.Blocks;
        for (int street = 0; street < streets; street++)
            for (int s = 0; s < CityDimensions.Blocks; s++)
            {
                var block = SceneObject.Create($"Block {street * CityDimensions.Blocks + s}", blockRoot);
                var data = block.Add<VehicleWaypointBlocks>();
                block.Position = city.Stretches[street * CityDimensions.Blocks + s].Center;
                // Clamped to the street's ends, or the index would run into the neighbouring
                // street's stretches. Stretch 0 lists 0 to 2; stretch 3 lists 1 to 5 if the street
                // is that long.
                int from = Math.Max(0, s - StretchesEachWay), to = Math.Min(CityDimensions.Blocks - 1, s + StretchesEachWay);
                for (int k = from; k <= to; k++)
                    foreach (var (r, w) in city.Stretches[street * CityDimensions.Blocks + k].SpawnWaypoints) data.vehicleWaypoints.Add(content.routes[r].GetChild(w));
                // A block without waypoints is dropped, so each one in `content.blocks` has
                // somewhere to spawn; the numbers in block names may therefore have gaps.
                if (data.vehicleWaypoints.Count == 0) { block.DestroyNow(); continue; }
                content.blocks.Add(block);
            }
    }

    /// Stretches of its street on either side of its own that a traffic block lists.
    public const int StretchesEachWay = 2;

    private static SceneObject AddPath(SceneObject parent, WalkPathPlan plan, Vector3 rootPosition)
    {
        var pathObject = SceneObject.Create(plan.Name, parent);
        // Placed before the waypoints are created, so that moving the parent cannot carry them
        // away from their planned points.
        pathObject.Position = rootPosition;
        var path = pathObject.Add<EditorPath>();
        // A looping path runs on from its last point to the first; an open one sends the walker
        // back the way he came.
        path.moveReverseAtEnd = !plan.Loops;
        path.stopAtEndForZebra = plan.ZebraApproach;
        path.rayColor = plan.ZebraApproach ? Color.Hex("#FFD35A") : Color.Hex("#7FE3FF");
        for (int i = 0; i < plan.Points.Count; i++)
            SceneObject.Create($"Waypoint {i}", pathObject).Position = plan.Points[i];
        return pathObject;
    }

    private static void AddWalkers(SceneObject root, CityLayout city, CityContent content)
    {
        var pathRoot = SceneObject.Create("Pedestrian Paths", root);
        // Filled completely, in layout order, before the crossings below, which look up their far
        // waypoint here by path index.
        foreach (var plan in city.WalkPaths) content.walkPaths.Add(AddPath(pathRoot, plan, plan.Root));

        var zebraRoot = SceneObject.Create("Zebra Crossings", root);
        foreach (var zebra in city.Zebras)
        {
            var plan = city.CrossingPaths[zebra.CrossingPath];
            var crossing = SceneObject.Create(plan.Name, zebraRoot);
            crossing.Position = zebra.Position;
            crossing.LocalRotation = MathX.Euler(0, CityGenerator.YawFacing(zebra.Forward), 0);
            // The crossing's own path is kept in its `ZebraSite` and is not added to
            // `content.walkPaths`, whose indices must keep matching the layout.
            var path = AddPath(crossing, plan, plan.Root);
            var far = content.walkPaths[zebra.FarPath].GetChild(zebra.FarWaypoint);
            content.zebraCrossings.Add(new ZebraSite(crossing, path, far));
        }
    }

    private static void AddFurniture(SceneObject root, CityLayout city, CityContent content)
    {
        var furnitureRoot = SceneObject.Create("Street Furniture", root);
        foreach (var plan in city.Furniture)
        {
            var piece = SceneObject.Create(plan.Tag, furnitureRoot);
            piece.Tag = plan.Tag;
            piece.IsStatic = true;
            piece.SetPositionAndRotation(plan.Position, MathX.Euler(0, plan.Yaw, 0));
            // The tag also selects the mesh, so a new kind of furniture needs a tag that
            // `StreetFurniture.Intact` knows.
            MeshRenderer.Attach(piece, StreetFurniture.Intact(plan.Tag), StreetFurniture.Material).CullDistance = FurnitureCullDistance;
            content.furniture.Add(piece);
        }
    }

    private static void AddPlaces(SceneObject root, CityLayout city, CityContent content)
    {
        var markers = SceneObject.Create("Markers", root);
        foreach (var m in city.Markers) Place(SceneObject.Create(m.Name, markers), m);
        content.markers = markers;

        var doors = SceneObject.Create("Doors", root);
        foreach (var d in city.Doors)
        {
            var door = SceneObject.Create(d.Name, doors);
            door.SetPositionAndRotation(d.Center, MathX.Euler(0, d.Yaw, 0));
            content.doors.Add((door, d));
        }

        var mission = SceneObject.Create("SaveGirlMission", root);
        var t = city.MissionTrigger;
        // The mission root takes the trigger's X and Z but stands at kerb height; the trigger
        // itself keeps its full centre.
        mission.Position = t.Center with { Y = CityDimensions.KerbHeight };
        var trigger = SceneObject.Create(t.Name, mission);
        trigger.SetPositionAndRotation(t.Center, MathX.Euler(0, t.Yaw, 0));
        foreach (var m in city.MissionPoints) Place(SceneObject.Create(m.Name, mission), m);
        content.mission = mission;
        content.missionTrigger = trigger;
    }

    private static void Place(SceneObject obj, MarkerPlan m) => obj.SetPositionAndRotation(m.Position, MathX.Euler(m.Pitch, m.Yaw, 0));

    private static void AddCamera(CityLayout city)
    {
        var start = city.Marker("playerStartPos");
        var cameraObject = SceneObject.Create("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 60f;
        // The range must reach past the end of the fog, so the cut-off is hidden: 200 against 192
        // in the low-memory look, 700 against 560 otherwise.
        camera.Far = LowMemoryLook.Applies ? LowMemoryLook.FarClip : 700f;
        var forward = Vector3.Transform(-Vector3.UnitZ, MathX.Euler(0, start.Yaw, 0));
        // Starts 6 m behind the player's start and 2.6 m up, aimed 10 m ahead at 1.5 m: a drop of
        // 1.1 m over 16 m, about 4 degrees downward.
        cameraObject.Position = start.Position - forward * 6f + new Vector3(0, 2.6f, 0);
        cameraObject.LookAt(start.Position + forward * 10f + new Vector3(0, 1.5f, 0));
    }
}
