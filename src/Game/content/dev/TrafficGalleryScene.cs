using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// The city with the play loop and a director for looking at traffic: the hero stands at a street corner facing
/// down an avenue, a dozen cars are put on the nearby lanes at once (the spawner then keeps the traffic going), a
/// parked car is shot to a wreck from frame 240 (smoke, fire, explosion) and the hero is wanted from frame 420, so
/// police cars come and stop by him.
public static class TrafficGalleryScene
{
    public const string Name = "TrafficGallery";

    public static IEnumerable<float> Build(Scene scene)
    {
        foreach (var progress in PlayCityScene.BuildPlaying(scene)) yield return progress;
        var city = scene.Find("City")?.Get<CityContent>();
        if (city is null) yield break;
        SceneObject.Create("TrafficDirector").Add<TrafficDirector>().city = city;
    }
}

/// Scripts the traffic gallery, frame by frame.
public sealed class TrafficDirector : Behaviour
{
    public const int PlaceFrame = 5, WreckFrame = 240, WreckHitGap = 40, WantedFrame = 420;
    public const int SeededCars = 12;
    public const float SeedNear = 15f, SeedFar = 90f;
    public CityContent? city;
    private UsableVehicle? wreck;
    private int frame;

    protected override void Update()
    {
        frame++;
        var hero = CustomPlayerController.instance;
        var manager = GamePlayManager.instance;
        if (!hero.Exists() || !manager.Exists() || !city.Exists()) return;
        if (frame == PlaceFrame) Place(hero, manager);
        if (frame >= WreckFrame && frame < WreckFrame + 3 * WreckHitGap && (frame - WreckFrame) % WreckHitGap == 0 && wreck.Exists()) wreck.GetHit(100f);
        if (frame == WantedFrame) manager.AlertPolice(2);
    }

    private void Place(CustomPlayerController hero, GamePlayManager manager)
    {
        // The pavement corner south-east of the intersection nearest the start, facing north up the avenue.
        var start = hero.Owner.Position;
        float Snap(float v) => MathF.Round(v / CityDimensions.BlockPitch) * CityDimensions.BlockPitch;
        var corner = new Vector3(Snap(start.X), 0f, Snap(start.Z));
        float side = CityDimensions.RoadHalfWidth + CityDimensions.PavementWidth * 0.5f;
        var stand = corner + new Vector3(side, CityDimensions.KerbHeight, side + 6f);
        hero.motor?.Teleport(stand, MathX.LookRotation(new Vector3(-0.35f, 0f, -1f)));
        if (hero._cameraController.Exists()) hero._cameraController.heading = MathX.ToEuler(MathX.LookRotation(new Vector3(-0.35f, 0f, -1f))).Y;

        var spawner = manager.vehicleSpawner as VehicleSpawner;
        if (spawner is null || spawner.vehicles.Count == 0) return;
        int placed = 0;
        foreach (var route in city!.routes)
        {
            for (int i = 0; i < route.ChildCount && placed < SeededCars; i += 3)
            {
                var point = route.GetChild(i);
                float d = Vector3.Distance(point.Position, stand);
                if (d < SeedNear || d > SeedFar) continue;
                var car = spawner.vehicles[placed % spawner.vehicles.Count].Copy(point.Position, Quaternion.Identity, null);
                var next = route.GetChild((i + 1) % route.ChildCount).Position - point.Position;
                if (next.LengthSquared() > 1e-4f) car.Rotation = MathX.LookRotation(Vector3.Normalize(next));
                var ai = car.Get<VehicleAI>()!;
                ai.wayPoint = route;
                ai.currWaypointId = (i + 1) % route.ChildCount;
                ai.StartMoving();
                placed++;
                i += 6;
            }
        }
        // A parked car beside the hero to wreck.
        var parked = spawner.vehicles[0].Copy(stand + new Vector3(-side + 5.25f, -CityDimensions.KerbHeight, -12f), Quaternion.Identity, null);
        parked.Get<VehicleAI>()!.Enabled = false;
        wreck = parked.Get<UsableVehicle>();
        if (wreck.Exists()) wreck.DontDestroyWhenFarAwayFromPlayer = true;
    }
}
