using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Content.Interiors;
using Skyline.Game.Content.Textures;
using Skyline.Game.Content.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Content.Tutorial;

/// The course the tutorial scene is laid out on, and the named places and objects the tutorial's behaviours use.
public sealed class InstructionsContent : Component
{
    /// <summary>
    /// Like the other references here, null until InstructionsScene.Build assigns it, because the
    /// component is added to the root before the objects it names exist.
    /// </summary>
    public SceneObject? playerStartPos;
    /// The walk-to markers, in the order the course visits them.
    public SceneObject[] markers = [];
    /// <summary>
    /// The area object carries the planter ring and painted circle. The matching "Pos" object is
    /// its child at the circle's centre, so moving the area moves both.
    /// </summary>
    public SceneObject? womanTargetArea;
    public SceneObject? womanTargetPos;
    public SceneObject? manTargetArea;
    public SceneObject? manTargetPos;
    /// The car goal: trigger volume, its child "ArrowParent", and the parked car it is about.
    public SceneObject? carGoal;
    public SceneObject? arrowParent;
    /// <summary>
    /// A child of the course root and not of carGoal, so moving or hiding the goal leaves the car
    /// where it is.
    /// </summary>
    public SceneObject? car;
    /// The barriers across the road that the car goal clears.
    public SceneObject? hurdles;
    /// <summary>
    /// Kept apart from the markers array, so code that walks through the array does not reach it.
    /// </summary>
    public SceneObject? finalMarker;
}

/// "Instructions": a walled training yard. The hero starts on a plaza, walks to three markers, meets the two target
/// persons in their fenced areas, takes the car parked at the car goal, and drives down the street, past the
/// barriers, to the final marker at its far end.
public static class InstructionsScene
{
    public const string Name = "Instructions";

    public const float YardHalfWidth = 22f;
    public const float PlazaFront = 10f, PlazaBack = -40f;
    public const float StreetEnd = -120f;
    public const float RoadHalfWidth = CityDimensions.RoadHalfWidth;
    public const float KerbHeight = CityDimensions.KerbHeight;
    public static readonly Vector3 PlayerStart = new(0, 0, 4);
    /// Two markers walked to on the plaza, then one across the street that the car drives through. The first stands
    /// off the line the camera looks along at the start, so it reads as a ring on the paving, not a halo over his head.
    public static readonly Vector3[] MarkerPoints = [new(-5, 0, -9), new(-4, 0, -38), new(0, 0, -80)];
    public static readonly Vector3 WomanArea = new(-11, 0, -31), ManArea = new(11, 0, -31);
    /// In the kerb lane, the driver's door towards the pavement.
    public static readonly Vector3 CarGoal = new(-RoadHalfWidth + CityDimensions.LaneWidth / 2, 0, -46);
    public const float HurdlesZ = -58f;
    public static readonly Vector3 FinalMarker = new(0, 0, -110);

    private static readonly Color KerbColour = Color.Hex("#C9C3B8");
    public static readonly Color MarkerColour = Color.Hex("#FFC94A");
    public static readonly Color WomanColour = Color.Hex("#FF6FA8");
    public static readonly Color ManColour = Color.Hex("#5BC0FF");
    public static readonly Color FinalColour = Color.Hex("#6BE38A");

    public static void Build(Scene scene)
    {
        GamePlayScene.SetEnvironment(scene.Environment);
        var root = SceneObject.Create("Instructions Course");
        var content = root.Add<InstructionsContent>();
        var materials = CityMaterials.All;

        BuildGround(root, materials);
        BuildWalls(root, materials);

        var points = SceneObject.Create("Markers", root);
        content.playerStartPos = Point("playerStartPos", points, PlayerStart, 0f);
        content.markers = new SceneObject[MarkerPoints.Length];
        for (int i = 0; i < MarkerPoints.Length; i++)
        {
            bool onRoad = MarkerPoints[i].Z < PlazaBack;
            content.markers[i] = InteriorKit.Marker(points, $"Marker{i + 1}", MarkerPoints[i] + new Vector3(0, onRoad ? 0f : KerbHeight, 0), MarkerColour);
            // The street's marker spans the road, so the car cannot miss it.
            if (onRoad) content.markers[i].LocalScale = new Vector3(RoadHalfWidth / InteriorKit.MarkerRadius, 1f, 1.5f);
            // A low column of light stands each ring up from the paving, seen from across the plaza.
            else AddBeacon(content.markers[i], MarkerColour, InteriorKit.MarkerRadius * 0.9f, 2.6f);
        }

        (content.womanTargetArea, content.womanTargetPos) = TargetArea(root, "WomanTargetArea", "womanTargetPos", WomanArea, WomanColour);
        (content.manTargetArea, content.manTargetPos) = TargetArea(root, "ManTargetArea", "manTargetPos", ManArea, ManColour);

        BuildCarGoal(root, content);
        content.hurdles = BuildHurdles(root);
        content.finalMarker = InteriorKit.Marker(points, "FinalMarker", FinalMarker, FinalColour);
        content.finalMarker.LocalScale = new Vector3(2.2f, 1f, 2.2f);
        AddBeacon(content.finalMarker, FinalColour, 0.9f, 8f);

        BuildNavigation();
        AddCamera();
        InstructionsPlay.Attach(scene, content);
    }

    private static SceneObject Point(string name, SceneObject parent, Vector3 position, float yaw)
    {
        var p = SceneObject.Create(name, parent);
        p.SetPositionAndRotation(position, MathX.Euler(0, yaw, 0));
        return p;
    }

    private static void BuildGround(SceneObject root, Material[] m)
    {
        var paving = new MeshBuilder("course paving");
        var road = new MeshBuilder("course road");
        var grass = new MeshBuilder("course grass");
        var kerb = new MeshBuilder("course kerbs");
        float hw = YardHalfWidth, t = ProceduralTextures.PavingTile;
        void Flat(MeshBuilder b, float x0, float z0, float x1, float z1, float y, float tile) =>
            b.AddQuad(new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), new(x0, y, z0),
                new(x0 / tile, z1 / tile), new(x1 / tile, z1 / tile), new(x1 / tile, z0 / tile), new(x0 / tile, z0 / tile));

        // The plaza, raised like a pavement, with a lawn on each side.
        Flat(paving, -hw + 6f, PlazaBack, hw - 6f, PlazaFront, KerbHeight, t);
        Flat(grass, -hw, PlazaBack, -hw + 6f, PlazaFront, KerbHeight, ProceduralTextures.GrassTile);
        Flat(grass, hw - 6f, PlazaBack, hw, PlazaFront, KerbHeight, ProceduralTextures.GrassTile);
        // The street: lanes between two pavements.
        float pw = CityDimensions.PavementWidth;
        road.AddQuad(new(-RoadHalfWidth, 0, PlazaBack), new(RoadHalfWidth, 0, PlazaBack), new(RoadHalfWidth, 0, StreetEnd), new(-RoadHalfWidth, 0, StreetEnd),
            new(0, PlazaBack / ProceduralTextures.LaneTileAlong), new(1, PlazaBack / ProceduralTextures.LaneTileAlong),
            new(1, StreetEnd / ProceduralTextures.LaneTileAlong), new(0, StreetEnd / ProceduralTextures.LaneTileAlong));
        Flat(paving, -RoadHalfWidth - pw, StreetEnd, -RoadHalfWidth, PlazaBack, KerbHeight, t);
        Flat(paving, RoadHalfWidth, StreetEnd, RoadHalfWidth + pw, PlazaBack, KerbHeight, t);
        kerb.VertexColor = KerbColour;
        float length = PlazaBack - StreetEnd;
        kerb.AddBox(new Vector3(-RoadHalfWidth - 0.1f, KerbHeight / 2, (PlazaBack + StreetEnd) / 2), new Vector3(0.2f, KerbHeight, length), Quaternion.Identity);
        kerb.AddBox(new Vector3(RoadHalfWidth + 0.1f, KerbHeight / 2, (PlazaBack + StreetEnd) / 2), new Vector3(0.2f, KerbHeight, length), Quaternion.Identity);
        // A ramp of kerb height lets the car leave the plaza onto the street.
        kerb.AddBox(new Vector3(0, KerbHeight / 2, PlazaBack + 0.1f), new Vector3(RoadHalfWidth * 2, KerbHeight, 0.2f), Quaternion.Identity);

        // Grass beyond the yard out into the fog, a little below the street so the two never fight.
        Flat(grass, -300f, -400f, 300f, 200f, -0.02f, ProceduralTextures.GrassTile);

        var ground = SceneObject.Create("Ground", root);
        ground.IsStatic = true;
        Draw(ground, "Paving", paving, m[CityMaterials.Paving]);
        Draw(ground, "Road", road, m[CityMaterials.AsphaltLanes]);
        Draw(ground, "Grass", grass, m[CityMaterials.Grass]);
        Draw(ground, "Kerbs", kerb, m[CityMaterials.Painted]);

        // Colliders: the street at 0, the plaza and pavements raised.
        Solid(ground, "Street Collider", new Vector3(0, -0.5f, (PlazaBack + StreetEnd) / 2), new Vector3(RoadHalfWidth * 2, 1f, length));
        Solid(ground, "Plaza Collider", new Vector3(0, KerbHeight - 0.5f, (PlazaBack + PlazaFront) / 2), new Vector3(hw * 2, 1f, PlazaFront - PlazaBack));
        foreach (float side in new[] { -1f, 1f })
            Solid(ground, "Pavement Collider", new Vector3(side * (RoadHalfWidth + pw / 2), KerbHeight - 0.5f, (PlazaBack + StreetEnd) / 2), new Vector3(pw, 1f, length));
        // The grass beyond the yard bears whoever gets over the buildings, as the city's ground does.
        Solid(ground, "Grass Collider", new Vector3(0, -0.52f, -100f), new Vector3(600f, 1f, 600f));
    }

    // Low buildings round the plaza and along the street close the yard; their faces take the rope like the city's.
    private static void BuildWalls(SceneObject root, Material[] m)
    {
        var walls = SceneObject.Create("Buildings", root);
        var facades = new MeshBuilder[ProceduralTextures.FacadeStyles];
        for (int i = 0; i < facades.Length; i++) facades[i] = new MeshBuilder($"course facade {i}");
        var roofs = new MeshBuilder("course roofs");
        int n = 0;
        void Building(Vector3 centre, Vector3 size)
        {
            int style = n++ % facades.Length;
            facades[style].VertexColor = CityPalette.Walls[n % CityPalette.Walls.Length];
            facades[style].AddBox(centre + new Vector3(0, size.Y / 2, 0), size, Quaternion.Identity, uvPerMetre: true);
            roofs.AddQuad(centre + new Vector3(-size.X / 2, size.Y + 0.02f, size.Z / 2), centre + new Vector3(size.X / 2, size.Y + 0.02f, size.Z / 2),
                centre + new Vector3(size.X / 2, size.Y + 0.02f, -size.Z / 2), centre + new Vector3(-size.X / 2, size.Y + 0.02f, -size.Z / 2));
            var body = SceneObject.Create("Building", walls);
            body.Tag = "FreeClimb";
            body.IsStatic = true;
            body.Position = centre + new Vector3(0, size.Y / 2, 0);
            body.Add<BoxCollider>().Size = size;
        }
        float hw = YardHalfWidth;
        Building(new Vector3(0, 0, PlazaFront + 6f), new Vector3(hw * 2 + 12f, 14f, 12f));
        for (float z = PlazaFront - 8f; z > PlazaBack; z -= 16f)
        {
            Building(new Vector3(-hw - 6f, 0, z), new Vector3(12f, 10f + (int)-z % 3 * 4f, 16f));
            Building(new Vector3(hw + 6f, 0, z), new Vector3(12f, 12f + (int)-z % 2 * 6f, 16f));
        }
        float side = RoadHalfWidth + CityDimensions.PavementWidth;
        for (float z = PlazaBack - 10f; z > StreetEnd; z -= 20f)
        {
            float h = 12f + MathF.Abs(z * 7f % 14f);
            Building(new Vector3(-side - 6f, 0, z), new Vector3(12f, h, 20f));
            Building(new Vector3(side + 6f, 0, z), new Vector3(12f, 26f - h * 0.5f, 20f));
        }
        // The plaza's side rows stop 2 m short of its back; a low annex closes each corner.
        foreach (float x in new[] { -1f, 1f })
            Building(new Vector3(x * (hw + 6f), 0, PlazaBack + 0.5f), new Vector3(12f, 7f, 3f));
        Building(new Vector3(-side - hw / 2 - 1f, 0, PlazaBack - 3f), new Vector3(hw - side, 8f, 6f) + new Vector3(6f, 0, 0));
        Building(new Vector3(side + hw / 2 + 1f, 0, PlazaBack - 3f), new Vector3(hw - side, 8f, 6f) + new Vector3(6f, 0, 0));
        Building(new Vector3(0, 0, StreetEnd - 6f), new Vector3(side * 2 + 24f, 22f, 12f));

        for (int i = 0; i < facades.Length; i++)
        {
            var material = m[CityMaterials.Facade(i)].Clone();
            material.Tiling = new Vector2(1f / ProceduralTextures.FacadeTileWidth, 1f / ProceduralTextures.FacadeTileHeight);
            Draw(walls, $"Facades {i}", facades[i], material);
        }
        Draw(walls, "Roofs", roofs, m[CityMaterials.Roof]);
    }

    private static (SceneObject Area, SceneObject Spot) TargetArea(SceneObject root, string name, string spotName, Vector3 centre, Color colour)
    {
        var area = SceneObject.Create(name, root);
        area.Position = centre + new Vector3(0, KerbHeight, 0);
        // A ring of low planters with a gap facing the middle of the plaza.
        var planters = new MeshBuilder(name);
        const float radius = 4.2f;
        // The gap faces the plaza's middle line (seen from above, angles run from +X towards +Z).
        float gapAngle = MathF.Atan2(0f, -centre.X);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            // Planters stand 30 degrees apart, so a limit of 40 drops three of the twelve: for a
            // gap at 0 those at 0, 30 and 330. The wrap is what turns 330 into -30; without it
            // that one would stay and narrow the opening.
            if (MathF.Abs(MathX.WrapAngle180((a - gapAngle) * MathX.Rad2Deg)) < 40f) continue;
            var at = new Vector3(MathF.Cos(a) * radius, 0.3f, MathF.Sin(a) * radius);
            planters.VertexColor = KerbColour;
            // The yaw is 90 minus the planter's angle, which lays the long side along the ring: at
            // angle 0 the box is turned 90 degrees and its 1.6 m run along Z.
            planters.AddBox(at, new Vector3(1.6f, 0.6f, 0.8f), MathX.Euler(0, -a * MathX.Rad2Deg + 90f, 0));
            planters.VertexColor = Color.Hex("#5E9E4A");
            planters.AddBox(at + new Vector3(0, 0.4f, 0), new Vector3(1.4f, 0.3f, 0.6f), MathX.Euler(0, -a * MathX.Rad2Deg + 90f, 0));
            var hit = SceneObject.Create("Planter", area);
            hit.LocalPosition = at;
            hit.LocalRotation = MathX.Euler(0, -a * MathX.Rad2Deg + 90f, 0);
            // Matches the lower box, from the ground to 0.6 m. The greenery above it has no
            // collider, and the three sizes and rotations must be kept in step by hand.
            hit.Add<BoxCollider>().Size = new Vector3(1.6f, 0.6f, 0.8f);
        }
        // A painted circle on the paving in the target's colour.
        const int sides = 24;
        planters.VertexColor = colour;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            // The negated sine makes the segments run the other way round, which gives the quads
            // the same upward-facing corner order as Flat uses.
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0.02f, -MathF.Sin(a) * r);
            planters.AddQuad(P(a0, 1.6f), P(a0, 1.85f), P(a1, 1.85f), P(a1, 1.6f));
        }
        MeshRenderer.Attach(area, planters.Build(), CityMaterials.All[CityMaterials.Painted]);
        var spot = SceneObject.Create(spotName, area);
        spot.LocalPosition = Vector3.Zero;
        return (area, spot);
    }

    private static void BuildCarGoal(SceneObject root, InstructionsContent content)
    {
        var goal = SceneObject.Create("CarGoal", root);
        goal.Position = CarGoal;
        var trigger = goal.Add<BoxCollider>();
        trigger.Size = new Vector3(6f, 3f, 8f);
        // Half the height, so the volume stands on the road from 0 to 3 m. Along the street it
        // reaches from -50 to -42, ending 2 m short of the plaza.
        trigger.Center = new Vector3(0, 1.5f, 0);
        trigger.IsTrigger = true;
        var bay = new MeshBuilder("car bay");
        bay.VertexColor = Color.White;
        foreach (float x in new[] { -1.5f, 1.5f }) bay.AddBox(new Vector3(x, 0.01f, 0), new Vector3(0.15f, 0.02f, 5.6f), Quaternion.Identity);
        // Closes the bay on the plaza side only, leaving it open towards -Z, the way down the
        // street. The 3.15 width is the 3 m between the side lines plus one line's thickness, so
        // the corners are filled.
        bay.AddBox(new Vector3(0, 0.01f, 2.8f), new Vector3(3.15f, 0.02f, 0.15f), Quaternion.Identity);
        MeshRenderer.Attach(goal, bay.Build(), CityMaterials.All[CityMaterials.Painted]);

        var arrow = SceneObject.Create("ArrowParent", goal);
        arrow.LocalPosition = new Vector3(0, 3.4f, 0);
        var shape = new MeshBuilder("goal arrow");
        shape.VertexColor = MarkerColour;
        // Points along -Z (its forward), turned towards its target by the tutorial.
        shape.AddTriangle(new Vector3(0, 0, -0.9f), new Vector3(-0.6f, 0, 0), new Vector3(0.6f, 0, 0));
        shape.AddBox(new Vector3(0, 0, 0.45f), new Vector3(0.45f, 0.05f, 0.9f), Quaternion.Identity);
        // The mesh sits on a child, so ArrowParent can be turned as a plain pivot while the model
        // keeps its own local pose.
        var arrowModel = SceneObject.Create("Arrow", arrow);
        MeshRenderer.Attach(arrowModel, shape.Build(), new Material("goal arrow", Color.White) { Shading = Shading.Unlit, DoubleSided = true });
        content.carGoal = goal;
        content.arrowParent = arrow;

        // Parked as traffic cars park: the hero takes it over as he would in the city.
        var (traffic, _) = CarTemplates.CreatePair(CarTemplates.Hatchback, paint: CarTemplates.Paints[2]);
        content.car = traffic.Copy(CarGoal, Quaternion.Identity, root);
        content.car.Name = "TutorialCar";
    }

    private static SceneObject BuildHurdles(SceneObject root)
    {
        var hurdles = SceneObject.Create("Hurdles", root);
        hurdles.Position = new Vector3(0, 0, HurdlesZ);
        var b = new MeshBuilder("hurdles");
        const int count = 5;
        // Five hurdles share the road evenly, and centres at i + 0.5 spans keep the outer ones
        // inside the edges; the middle one, i = 2, lands on X = 0.
        float span = RoadHalfWidth * 2f / count;
        for (int i = 0; i < count; i++)
        {
            float x = -RoadHalfWidth + span * (i + 0.5f);
            b.VertexColor = Color.Hex("#E8E4DC");
            foreach (float leg in new[] { -span * 0.4f, span * 0.4f }) b.AddBox(new Vector3(x + leg, 0.5f, 0), new Vector3(0.12f, 1f, 0.5f), Quaternion.Identity);
            for (int s = 0; s < 4; s++)
            {
                b.VertexColor = s % 2 == 0 ? Color.Hex("#E8452C") : Color.Hex("#F4F1EA");
                // Stripe centres at -0.3, -0.1, 0.1 and 0.3 of a span, each 0.2 wide, join into
                // one board from -0.4 to 0.4, which ends at the middle of the legs.
                b.AddBox(new Vector3(x - span * 0.3f + s * span * 0.2f, 0.85f, 0), new Vector3(span * 0.2f, 0.28f, 0.08f), Quaternion.Identity);
            }
            var hit = SceneObject.Create("Hurdle", hurdles);
            hit.LocalPosition = new Vector3(x, 0.6f, 0);
            hit.Add<BoxCollider>().Size = new Vector3(span * 0.9f, 1.2f, 0.5f);
        }
        // One mesh on the parent draws the whole row, while the "Hurdle" children hold only
        // colliders. Hiding a single child therefore would not remove its picture; act on the
        // parent to clear the row.
        MeshRenderer.Attach(hurdles, b.Build(), CityMaterials.All[CityMaterials.Painted]);
        return hurdles;
    }

    private static void AddBeacon(SceneObject marker, Color colour, float radius, float height)
    {
        var beacon = SceneObject.Create("Beacon", marker);
        var b = new MeshBuilder("beacon");
        b.VertexColor = colour.WithAlpha(0.35f);
        b.AddCylinder(new Vector3(0, height / 2f, 0), radius, height, 16, caps: false);
        var r = MeshRenderer.Attach(beacon, b.Build(), new Material("beacon", Color.White) { Shading = Shading.Unlit, Transparent = true, DoubleSided = true });
        r.CastsShadow = false;
    }

    private static void BuildNavigation()
    {
        var nav = new NavMeshBuilder();
        float hw = YardHalfWidth, pw = CityDimensions.PavementWidth;
        // The rectangles and heights repeat those of BuildGround, and neighbours share their edges
        // at PlazaBack and at the road's sides. The street is marked Road and the rest Walkable,
        // so the two can be told apart in path finding.
        nav.AddRectangle(new NavRect(-hw, PlazaBack, hw, PlazaFront), KerbHeight, NavArea.Walkable);
        nav.AddRectangle(new NavRect(-RoadHalfWidth, StreetEnd, RoadHalfWidth, PlazaBack), 0f, NavArea.Road);
        nav.AddRectangle(new NavRect(-RoadHalfWidth - pw, StreetEnd, -RoadHalfWidth, PlazaBack), KerbHeight, NavArea.Walkable);
        nav.AddRectangle(new NavRect(RoadHalfWidth, StreetEnd, RoadHalfWidth + pw, PlazaBack), KerbHeight, NavArea.Walkable);
        Engine.Require().Service<NavigationSystem>().SetMesh(nav.Build());
    }

    private static void AddCamera()
    {
        var cameraObject = SceneObject.Create("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 60f;
        // The shorter or longer view distance is chosen once, when the scene is built.
        camera.Far = LowMemoryLook.Applies ? LowMemoryLook.FarClip : 400f;
        cameraObject.Position = PlayerStart + new Vector3(0, 5.5f, 9f);
        cameraObject.LookAt(new Vector3(0, 0, -24f));
    }

    private static void Draw(SceneObject parent, string name, MeshBuilder b, Material material)
    {
        var o = SceneObject.Create(name, parent);
        o.IsStatic = true;
        // The object gets no position of its own, so the mesh appears where its vertices say only
        // if the parent stands at the origin.
        MeshRenderer.Attach(o, b.Build(), material);
    }

    private static void Solid(SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        var o = SceneObject.Create(name, parent);
        o.IsStatic = true;
        o.Position = centre;
        o.Add<BoxCollider>().Size = size;
    }
}
