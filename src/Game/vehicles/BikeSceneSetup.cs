using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// Puts motorbike riders on the city's ring streets (a square of streets round the middle of the city), each driven
/// by its automatic rider round a looping route in the outer lane, the way traffic goes. Called by
/// the play hook once the city and the manager exist.
public static class BikeSceneSetup
{
    /// Scene tuning of the riders, in one place. Speeds of the route are in m/s (as every route's), the riders' top
    /// speed in the motorbike's km/h: along the straights they ride faster than the speed at which a crash throws
    /// them off.
    public const int RiderCount = 4;
    public const float StraightSpeed = 17f, CornerSpeed = 5f;
    public const float MaximumSpeed = 70f;
    /// Metres between waypoints along a side of the ring.
    public const float WaypointSpacing = 30f;
    /// A waypoint where the route turns by more than this (degrees) is a corner.
    public const float CornerAngle = 15f;
    /// Metres along the route before and after a corner that are ridden at the corner's speed. (The riders take a
    /// waypoint as passed 20 m before it, so a corner's own speed alone would come too late.)
    public const float SlowBefore = 40f, SlowAfter = 20f;

    public static List<BikeCustomAI> Attach(CityContent city, GamePlayManager? manager)
    {
        var riders = new List<BikeCustomAI>();
        var root = SceneObject.Create("Motorbike Riders");
        var container = Route(RingRoute(city.Owner.Find("Road Routes") ?? city.Owner));
        var ring = root.Add<RiderRing>();
        ring.route = container;
        ring.manager = manager;
        var paints = MotorbikeTemplates.Paints;
        for (int i = 0; i < RiderCount && container.Count > 1; i++)
        {
            ring.templates.Add(MotorbikeTemplates.Create(paints[i % paints.Length], withRider: true, riderSeed: 20 + i));
            // Spread round the ring, each starting on a straight.
            riders.Add(Place(ring, i, (i * container.Count / RiderCount + 2) % container.Count));
        }
        return riders;
    }

    /// A rider of the ring's kind `kind` on the ring at waypoint `start`, heading for the next one.
    internal static BikeCustomAI Place(RiderRing ring, int kind, int start)
    {
        var container = ring.route!;
        var from = container.Get(start)!.Owner.Position;
        var to = container.Get(start + 1)!.Owner.Position;
        var heading = to - from;
        float yaw = MathF.Atan2(-heading.X, -heading.Z) * MathX.Rad2Deg;
        var bike = ring.templates[kind].Copy(new Vector3(from.X, from.Y + 0.05f, from.Z), MathX.Euler(0f, yaw, 0f), ring.Owner);
        bike.Name = $"Motorbike Rider {ring.placed++}";
        var ai = bike.Add<BikeCustomAI>();
        ai.waypointsContainer = container;
        ai.currentWaypointIndex = (start + 1) % container.Count;
        ai.maximumSpeed = MaximumSpeed;
        var rider = bike.GetInChildren<BikeAnimation>();
        if (ring.manager.Exists() && rider.Exists()) rider.camera = ring.manager.cam;
        ring.riders.Add((ai, rider));
        return ai;
    }

    /// How far before and after a corner of the ring the bend starts and ends, in metres: the outer lane sweeps
    /// round the corner across the intersection rather than turning on the spot.
    public const float CornerSweep = 22f;

    /// Which streets make the ring: the second street in from each edge of the city (the outermost ones run into
    /// the hills beyond it at the corners).
    public const int RingStreet = 1;
    /// Distance of the ring's lane from the middle of the city along both axes.
    public static float RingEdge => MathF.Abs(CityDimensions.Line(RingStreet)) + 1.5f * CityDimensions.LaneWidth;

    /// The ring: the outer lane (the one nearer the city's edge) of the four ring streets, heading west along the
    /// north one, then south, east and north again (every corner a left turn sweeping across the corner's
    /// intersection; traffic keeps right).
    public static SceneObject RingRoute(SceneObject parent)
    {
        float edge = RingEdge;
        // North-east, north-west, south-west, south-east (north is -Z).
        Vector3[] corners = [new(edge, 0f, -edge), new(-edge, 0f, -edge), new(-edge, 0f, edge), new(edge, 0f, edge)];
        var route = SceneObject.Create("Route Ring", parent);
        int n = 0;
        void Add(Vector3 p) => SceneObject.Create($"Waypoint {n++}", route).Position = p;
        for (int side = 0; side < 4; side++)
        {
            var c = corners[side];
            var inbound = Vector3.Normalize(c - corners[(side + 3) % 4]);
            var next = corners[(side + 1) % 4];
            var outbound = Vector3.Normalize(next - c);
            // The bend: a curve from the straight into the next one, with the corner as its control point.
            var a = c - inbound * CornerSweep;
            var b = c + outbound * CornerSweep;
            for (int k = 0; k < 4; k++)
            {
                float t = k / 4f;
                Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * c + t * t * b);
            }
            // The straight to the next bend.
            var end = next - outbound * CornerSweep;
            int pieces = Math.Max(1, (int)MathF.Round(Vector3.Distance(b, end) / WaypointSpacing));
            for (int k = 0; k < pieces; k++) Add(Vector3.Lerp(b, end, k / (float)pieces));
        }
        return route;
    }

    /// The route's waypoints with their speeds: slow from a little before a corner until the bike is round it, brisk
    /// along the rest of the straights.
    public static WaypointsContainer Route(SceneObject route)
    {
        var container = route.Get<WaypointsContainer>() ?? route.Add<WaypointsContainer>();
        if (container.Count == route.ChildCount) return container;
        container.CollectChildren(StraightSpeed);
        int n = container.Count;
        var corner = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var inbound = Flat(container.Get(i)!.Owner.Position - container.Get(i - 1)!.Owner.Position);
            var outbound = Flat(container.Get(i + 1)!.Owner.Position - container.Get(i)!.Owner.Position);
            corner[i] = inbound != Vector3.Zero && outbound != Vector3.Zero &&
                Vector3.Dot(Vector3.Normalize(inbound), Vector3.Normalize(outbound)) < MathF.Cos(CornerAngle * MathX.Deg2Rad);
        }
        for (int i = 0; i < n; i++)
        {
            bool slow = corner[i] || Near(container, corner, i, +1, SlowBefore) || Near(container, corner, i, -1, SlowAfter);
            container.waypoints[i].targetSpeed = slow ? CornerSpeed : StraightSpeed;
        }
        return container;
    }

    // Whether a corner lies within `reach` metres along the route from waypoint i, going the given way round.
    private static bool Near(WaypointsContainer route, bool[] corner, int i, int step, float reach)
    {
        float along = 0f;
        for (int k = 1; k < route.Count; k++)
        {
            along += Flat(route.Get(i + step * k)!.Owner.Position - route.Get(i + step * (k - 1))!.Owner.Position).Length();
            if (along > reach) return false;
            int j = ((i + step * k) % route.Count + route.Count) % route.Count;
            if (corner[j]) return true;
        }
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
