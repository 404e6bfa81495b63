using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// Keeps the ring streets ridden: a rider thrown off who has got up again walks off the road, and he and his bike
/// are taken away once the player no longer sees them near (or after a while in any case), and a new rider comes
/// on the ring out of sight of the player, so the city never runs out of riders nor keeps one standing in the road.
public sealed class RiderRing : Behaviour
{
    /// Seconds between looks at the riders.
    public const float CheckSeconds = 1f;
    /// A thrown rider and his bike go once out of view this long after the throw, or after the longer time anyway.
    public const float RemoveOutOfViewSeconds = 8f, RemoveAnywaySeconds = 45f;
    /// A new rider starts on the ring at least this far from the player, out of his view.
    public const float PlaceAwayMetres = 60f;
    /// Beyond this distance from the camera a thrown rider or his bike no longer counts as seen.
    public const float SeenNearMetres = 45f;

    public WaypointsContainer? route;
    public GamePlayManager? manager;
    public readonly List<SceneObject> templates = [];
    public readonly List<(BikeCustomAI Bike, BikeAnimation? Rider)> riders = [];
    public int placed;

    private readonly Dictionary<BikeCustomAI, float> thrownFor = [];
    private float timer;

    protected override void Update()
    {
        timer += Time.Delta;
        if (timer < CheckSeconds) return;
        float elapsed = timer;
        timer = 0f;
        for (int i = riders.Count - 1; i >= 0; i--)
        {
            var (bike, rider) = riders[i];
            if (!bike.Exists())
            {
                if (rider.Exists() && !rider.isHeroDouble) rider.Owner.Destroy();
                riders.RemoveAt(i);
                continue;
            }
            var controller = bike.Get<MotorbikeController>();
            if (controller is not { Crash: true }) continue;
            float since = thrownFor.GetValueOrDefault(bike) + elapsed;
            thrownFor[bike] = since;
            if (rider.Exists() && !rider.isHeroDouble && rider.BackOnFeet && rider.Get<RiderWalkOff>() is null)
            {
                var walk = rider.Owner.Add<RiderWalkOff>();
                if (manager.Exists() && manager.activePlayer.Exists()) walk.awayFrom = manager.activePlayer.Position;
            }
            bool seen = SeenNear(bike.Owner.Position) || (rider.Exists() && SeenNear(rider.Owner.Position));
            if (since < RemoveAnywaySeconds && (since < RemoveOutOfViewSeconds || seen)) continue;
            thrownFor.Remove(bike);
            if (rider.Exists() && !rider.isHeroDouble) rider.Owner.Destroy();
            bike.Owner.Destroy();
            riders.RemoveAt(i);
        }
        if (riders.Count < templates.Count && route is not null && PlaceFor() is { } start)
            BikeSceneSetup.Place(this, placed % templates.Count, start);
    }

    private bool Seen(Vector3 at)
    {
        var camera = manager.Exists() ? manager.activeCamera : null;
        if (!camera.Exists()) return false;
        var v = camera.WorldToViewport(at);
        return v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
    }

    private bool SeenNear(Vector3 at)
    {
        var camera = manager.Exists() ? manager.activeCamera : null;
        return camera.Exists() && Vector3.Distance(camera.Owner.Position, at) < SeenNearMetres && Seen(at);
    }

    /// A waypoint of the ring far from the player and out of his view, free of another rider; none when there is not.
    private int? PlaceFor()
    {
        var player = manager.Exists() && manager.activePlayer.Exists() ? manager.activePlayer.Position : Vector3.Zero;
        int n = route!.Count;
        int first = Rand.Range(0, n - 1);
        for (int k = 0; k < n; k++)
        {
            int i = (first + k) % n;
            var at = route.Get(i)!.Owner.Position;
            if (Vector3.Distance(at, player) < PlaceAwayMetres || Seen(at)) continue;
            bool free = true;
            foreach (var (bike, _) in riders)
                if (bike.Exists() && Vector3.Distance(bike.Owner.Position, at) < 15f) free = false;
            if (free) return i;
        }
        return null;
    }
}
