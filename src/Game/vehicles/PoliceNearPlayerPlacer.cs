using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// The city's binding for the police car placed near the hero: the traffic's road waypoints (every route's points,
/// each facing the next one on its route) become the manager's `wayPoints`, and each time the wanted level rises the
/// manager places one police car on them with `SpawnPoliceNearPlayer`; the car then drives on along that route, so
/// it joins the chase at once and has somewhere to go once the chase is over.
public sealed class PoliceNearPlayerPlacer : Behaviour
{
    public GamePlayManager? manager;
    /// For each child of the manager's `wayPoints`: the route it lies on and the index of the next point there.
    private readonly List<(SceneObject Route, int Next)> routeOf = [];
    private int lastLevel;

    /// Builds the waypoints from the routes under `holder`, hands them to the manager and starts watching the level.
    public static PoliceNearPlayerPlacer Attach(SceneObject holder, GamePlayManager manager, IReadOnlyList<SceneObject> routes)
    {
        var placer = holder.Add<PoliceNearPlayerPlacer>();
        placer.manager = manager;
        var points = SceneObject.Create("Police Waypoints", holder);
        foreach (var route in routes)
        {
            int count = route.ChildCount;
            for (int i = 0; i < count; i++)
            {
                int next = (i + 1) % count;
                var point = SceneObject.Create($"{route.Name} {i}", points);
                point.Position = route.GetChild(i).Position;
                var ahead = route.GetChild(next).Position - point.Position;
                ahead.Y = 0f;
                if (ahead.LengthSquared() > 1e-6f) point.Rotation = MathX.LookRotation(Vector3.Normalize(ahead));
                placer.routeOf.Add((route, next));
            }
        }
        manager.wayPoints = points;
        return placer;
    }

    protected override void Update()
    {
        if (!manager.Exists()) return;
        int level = manager.policeIsChasingPlayer ? manager.levelsOfPoliceChasing : 0;
        if (level > lastLevel) Place();
        lastLevel = level;
    }

    /// Has the manager place one police car near the hero and sends it along the route of the waypoint it stands on.
    public SceneObject? Place()
    {
        var car = manager.Exists() ? manager.SpawnPoliceNearPlayer() : null;
        var points = manager?.wayPoints;
        if (car is null || !points.Exists() || points.ChildCount != routeOf.Count) return car;
        int nearest = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < points.ChildCount; i++)
        {
            var d = points.GetChild(i).Position - car.Position;
            float flat = d.X * d.X + d.Z * d.Z;
            if (flat < best) { best = flat; nearest = i; }
        }
        var ai = car.Get<VehicleAI>();
        var (route, next) = routeOf[nearest];
        if (ai.Exists() && route.Exists())
        {
            ai.wayPoint = route;
            ai.currWaypointId = next;
            ai.StartMoving();
        }
        return car;
    }
}
