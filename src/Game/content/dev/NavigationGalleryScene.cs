/*
 * Builds a navigation mesh in code, hands it to the navigation service, then sets eight walkers
 * and a car travelling over it. DrawMesh turns the same mesh into the visible floor, so the
 * coloured areas are the ones the agents plan on. Each mover gets its NavAgent first and then a
 * GalleryBackAndForth, which looks that agent up and swaps its destination on arrival. The agents
 * also join the list of one GalleryPathDrawer, which lays stretched boxes along the corners still
 * ahead of them. Heights throughout assume pavement at 0.15 and road at 0.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// A developer scene for navigation: a small square of pavement round a building, a road with a crossing, a few
/// obstacles, walkers going back and forth with their paths drawn, and a car driving the road.
public static class NavigationGalleryScene
{
    public const string Name = "NavigationGallery";

    private static readonly string[] WalkerColours = ["#E4572E", "#F3A712", "#669BBC", "#A8C256", "#C179B9", "#3FBFA5", "#F2F2F2", "#F06C9B"];

    public static void Build(Scene scene)
    {
        scene.Environment.FogFar = 0f;

        var mesh = BuildMesh();
        // The mesh reaches the service before the first agent or obstacle is created; keep this
        // ahead of the spawning below.
        Engine.Require().Service<NavigationSystem>().SetMesh(mesh);

        var ground = SceneObject.Create("Ground");
        MeshRenderer.Attach(ground, MeshFactory.Box(new Vector3(60, 0.4f, 50)), new Material("ground", Color.Hex("#4E5D4A")));
        // A box 0.4 thick centred at -0.25 has its top at -0.05, just under the road's 0, so the
        // slab neither covers the drawn mesh nor flickers through it.
        ground.LocalPosition = new Vector3(0, -0.25f, 2);

        var overlay = SceneObject.Create("NavMesh");
        var overlayRenderer = MeshRenderer.Attach(overlay, DrawMesh(mesh), new Material("pavement", Color.Hex("#D9C9A8")) { Shading = Shading.Unlit });
        // The order has to follow the areas array in DrawMesh: sub-mesh 0 is walkable, 1 road, 2
        // crossing. Reordering only one of the two lists would paint areas in each other's
        // colours.
        overlayRenderer.Materials =
        [
            new Material("pavement", Color.Hex("#D9C9A8")) { Shading = Shading.Unlit, DoubleSided = true },
            new Material("road", Color.Hex("#55565C")) { Shading = Shading.Unlit, DoubleSided = true },
            new Material("crossing", Color.Hex("#F4F4EE")) { Shading = Shading.Unlit, DoubleSided = true },
        ];
        overlayRenderer.CastsShadow = false;

        var building = SceneObject.Create("Building");
        MeshRenderer.Attach(building, MeshFactory.Box(new Vector3(10, 7, 6)), new Material("building", Color.Hex("#8C6F5A")));
        building.LocalPosition = new Vector3(0, 3.5f, 0);

        AddBoxObstacle("Cart", new Vector3(-12, 0, -1), new Vector3(2.2f, 1.2f, 1.6f), 20f, "#2F6690");
        AddBoxObstacle("Bench", new Vector3(0, 0, -8), new Vector3(4f, 0.8f, 1f), 0f, "#9B7E46");
        AddPillar("Pillar", new Vector3(12, 0, -6), 0.8f);
        AddPillar("Lamp", new Vector3(-8, 0, 7), 0.4f);

        var drawer = SceneObject.Create("Paths").Add<GalleryPathDrawer>();
        // The straight lines of the fifth, seventh and eighth routes run through the building, so
        // those walkers need a detour. The fifth and sixth also have an end at z = 20, which takes
        // them over the road band from z = 12 to 17. All end points lie inside the pavement
        // rectangles of BuildMesh.
        var routes = new (Vector3 A, Vector3 B)[]
        {
            (new(-18, 0, -10), new(18, 0, -9)),
            (new(18, 0, -4), new(-18, 0, -5)),
            (new(-17, 0, 9), new(17, 0, 8)),
            (new(16, 0, 10), new(-16, 0, 10)),
            (new(-3, 0, -11), new(0, 0, 20)),
            (new(4, 0, 20), new(6, 0, -11)),
            (new(-18, 0, 2), new(18, 0, 3)),
            (new(14, 0, -11), new(-14, 0, 11)),
        };
        for (int i = 0; i < routes.Length; i++)
        {
            var agent = AddWalker($"Walker{i}", routes[i].A, WalkerColours[i % WalkerColours.Length]);
            var walk = agent.Owner.Add<GalleryBackAndForth>();
            walk.a = routes[i].A;
            walk.b = routes[i].B;
            drawer.agents.Add(agent);
        }

        var car = SceneObject.Create("Car");
        car.Position = new Vector3(-17, 0, 15);
        MeshRenderer.Attach(car, MeshFactory.Box(new Vector3(1.8f, 1.2f, 4f)), new Material("car", Color.Hex("#C0392B")));
        var carAgent = car.Add<NavAgent>();
        carAgent.Speed = 6f;
        carAgent.Acceleration = 6f;
        carAgent.AngularSpeed = 120f;
        carAgent.Radius = 1.2f;
        // Half the box's height of 1.2, so its underside rests on the road; the walkers' 0.9 does
        // the same for capsules 1.8 tall.
        carAgent.BaseOffset = 0.6f;
        carAgent.AvoidancePriority = 40;
        // The crossing fills the road's whole width from x = -2 to 2, so the drive from x = -17 to
        // 17 works only while this mask admits the crossing as well as the road.
        carAgent.AreaMask = NavArea.VehicleMask;
        var drive = car.Add<GalleryBackAndForth>();
        drive.a = new Vector3(-17, 0, 15);
        drive.b = new Vector3(17, 0, 14);
        drawer.agents.Add(carAgent);

        var cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Add<Camera>().FieldOfView = 50f;
        cameraObject.LocalPosition = new Vector3(0, 38f, 26f);
        cameraObject.LookAt(new Vector3(0, 0, 4f));

        var title = SceneObject.Create("Title").Add<ScreenText>();
        title.Text = "Navigation gallery";
        title.Position = new Vector2(40, 30);
        title.FontSize = 44f;
    }

    /// Pavement round a building, a road across the front with a crossing, pavement beyond the road.
    private static NavMesh BuildMesh()
    {
        var b = new NavMeshBuilder();
        // A rectangle is given as x and z of its low corner, then of its high one. The hole from
        // (-5, -3) to (5, 3) is the footprint of the 10 by 6 building box at the origin, so change
        // the two together.
        b.AddRectangleMinus(new NavRect(-20, -12, 20, 12), [new NavRect(-5, -3, 5, 3)], 0.15f, NavArea.Walkable, clearance: 0.3f);
        // The rectangles meet exactly, at z = 12 and 17 and at x = -2 and 2; moving an edge in one
        // of them alone would open a gap or an overlap.
        b.AddRectangle(new NavRect(-20, 12, -2, 17), 0f, NavArea.Road);
        b.AddRectangle(new NavRect(-2, 12, 2, 17), 0f, NavArea.Crossing);
        b.AddRectangle(new NavRect(2, 12, 20, 17), 0f, NavArea.Road);
        b.AddRectangle(new NavRect(-20, 17, 20, 21), 0.15f, NavArea.Walkable);
        return b.Build();
    }

    /// The mesh's polygons as flat faces, one sub-mesh per area, each shrunk a little so the edges show.
    private static Mesh DrawMesh(NavMesh mesh)
    {
        var builder = new MeshBuilder("navmesh");
        int[] areas = [NavArea.Walkable, NavArea.Road, NavArea.Crossing];
        for (int a = 0; a < areas.Length; a++)
        {
            for (int p = 0; p < mesh.PolygonCount; p++)
            {
                if (mesh.AreaOf(p) != areas[a]) continue;
                var center = mesh.CenterOf(p);
                int n = mesh.VertexCountOf(p);
                Vector3 Inset(int k) => Vector3.Lerp(mesh.VertexOf(p, k), center, 0.015f) + new Vector3(0, 0.02f, 0);
                // A fan from vertex 0 splits n vertices into n - 2 triangles: a quad gives (0, 2,
                // 1) and (0, 3, 2). This relies on the polygons being convex.
                for (int k = 1; k + 1 < n; k++) builder.AddTriangle(Inset(0), Inset(k + 1), Inset(k));
            }
            // Called only between areas, so three areas end as three sub-meshes without an empty
            // one trailing.
            if (a + 1 < areas.Length) builder.NextSubMesh();
        }
        return builder.Build();
    }

    private static NavAgent AddWalker(string name, Vector3 at, string colour)
    {
        var obj = SceneObject.Create(name);
        obj.Position = at;
        MeshRenderer.Attach(obj, MeshFactory.Capsule(0.45f, 1.8f), new Material(name, Color.Hex(colour)));
        var agent = obj.Add<NavAgent>();
        agent.Speed = 2.2f;
        agent.Acceleration = 6f;
        agent.AngularSpeed = 360f;
        agent.Radius = 0.45f;
        agent.BaseOffset = 0.9f;
        agent.AreaMask = NavArea.WalkerMask;
        return agent;
    }

    private static void AddBoxObstacle(string name, Vector3 at, Vector3 size, float yaw, string colour)
    {
        var obj = SceneObject.Create(name);
        // Half the height puts the base at ground level and 0.15 lifts it onto the pavement: the
        // cart, 1.2 high, is centred at 0.75.
        obj.Position = at + new Vector3(0, size.Y / 2 + 0.15f, 0);
        obj.Rotation = MathX.Euler(0, yaw, 0);
        MeshRenderer.Attach(obj, MeshFactory.Box(size), new Material(name, Color.Hex(colour)));
        var obstacle = obj.Add<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Size = size;
    }

    private static void AddPillar(string name, Vector3 at, float radius)
    {
        var obj = SceneObject.Create(name);
        // 1.65 is half the cylinder's height of 3 plus the pavement's 0.15.
        obj.Position = at + new Vector3(0, 1.65f, 0);
        MeshRenderer.Attach(obj, MeshFactory.Cylinder(radius, 3f, 16), new Material(name, Color.Hex("#5C5C66")));
        var obstacle = obj.Add<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Capsule;
        obstacle.Radius = radius;
        obstacle.Height = 3f;
    }
}

/// Sends its agent between two points, turning round at each end.
public sealed class GalleryBackAndForth : Behaviour
{
    public Vector3 a, b;
    private NavAgent? agent;
    private bool towardsB = true;

    protected override void OnCreated() => agent = Get<NavAgent>();

    /// <summary>
    /// The first order waits for the first frame because Build assigns a and b only after Add has
    /// returned. It goes to b, which matches towardsB starting as true.
    /// </summary>
    protected override void OnFirstFrame() => agent?.SetDestination(b);

    protected override void Update()
    {
        // Arrival counts from 0.2 units out, so the agent need not hit the point exactly. The
        // first arrival flips the flag to false and sends it to a, the next one back to b.
        if (!agent.Exists() || agent.RemainingDistance > 0.2f) return;
        towardsB = !towardsB;
        agent.SetDestination(towardsB ? b : a);
    }
}

/// Draws each agent's remaining path as thin boxes, from a pool made once.
public sealed class GalleryPathDrawer : Behaviour
{
    private const int SegmentsPerAgent = 8;
    private const float Thickness = 0.12f;

    public List<NavAgent> agents = [];
    private SceneObject[] segments = [];

    protected override void OnCreated()
    {
        var unit = MeshFactory.Box(Vector3.One);
        var material = new Material("path", Color.Hex("#FFE34D")) { Shading = Shading.Unlit, Emission = 0.6f };
        // Agent i owns the slots from i * 8 to i * 8 + 7. The pool is sized once from the list as
        // it stands here, so agents must be complete by now; one added later would have no slots.
        segments = new SceneObject[agents.Count * SegmentsPerAgent];
        for (int i = 0; i < segments.Length; i++)
        {
            var s = SceneObject.Create($"Segment{i}", Owner);
            var r = MeshRenderer.Attach(s, unit, material);
            r.CastsShadow = false;
            s.LocalScale = Vector3.Zero;
            segments[i] = s;
        }
    }

    protected override void AfterAnimation()
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            int used = 0;
            if (agent.Exists() && agent.HasPath)
            {
                var corners = agent.PathCorners;
                var from = agent.NextPosition;
                // The first leg starts at the agent itself, the rest run corner to corner. Legs
                // past the eighth are not drawn, which keeps an agent out of its neighbour's
                // slots.
                for (int k = agent.NextCornerIndex; k < corners.Count && used < SegmentsPerAgent; k++)
                {
                    Place(segments[i * SegmentsPerAgent + used], from, corners[k]);
                    from = corners[k];
                    used++;
                }
            }
            // Slots left over from a longer path are hidden by zero scale. With three legs, agent
            // 2 fills slots 16 to 18 and clears 19 to 23.
            for (int k = used; k < SegmentsPerAgent; k++) segments[i * SegmentsPerAgent + k].LocalScale = Vector3.Zero;
        }
    }

    private static void Place(SceneObject segment, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        // Two points that nearly coincide would make d / length below meaningless, or NaN at zero,
        // so the leg is hidden instead.
        if (length < 1e-3f)
        {
            segment.LocalScale = Vector3.Zero;
            return;
        }
        segment.Position = (from + to) * 0.5f + new Vector3(0, 0.3f, 0);
        segment.Rotation = MathX.LookRotation(d / length);
        // The unit box is centred on the leg's midpoint and turned along it, so its depth scaled
        // to length spans exactly from one point to the other.
        segment.LocalScale = new Vector3(Thickness, 0.04f, length);
    }
}
