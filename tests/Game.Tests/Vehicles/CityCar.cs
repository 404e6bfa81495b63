using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Vehicles;

/// The playable city with the hero at the wheel of a traffic car he took over with the enter key.
internal sealed record CityCar(HeadlessHost Host, GamePlayManager Manager, SceneObject Route, int Waypoint)
{
    /// eachFrame sees the car taken (the drivable twin the hero walks to) every frame until he sits at its wheel.
    public static CityCar TakeOver(int seed = 5, Action<UsableVehicle>? eachFrame = null, bool police = false)
    {
        var host = RealCity.Played(seed);
        var manager = GamePlayManager.instance!;
        // A car with its driver in the kerb-side lane of a street, well clear of the crossings.
        var taken = InKerbLane<UsableVehicle>(host, 20f, c => c.CharInsideVehicle.Exists() && c.Owner.Get<VehicleAI>() is { Enabled: true });
        var ai = taken.Owner.Get<VehicleAI>()!;
        if (police)
        {
            // A police car with its crew in the same lane instead.
            var spawner = (VehicleSpawner)manager.vehicleSpawner!;
            var copy = spawner.policeVehicle!.Copy(taken.Owner.Position, taken.Owner.Rotation, null);
            var policeAi = copy.Get<VehicleAI>()!;
            policeAi.wayPoint = ai.wayPoint;
            policeAi.currWaypointId = ai.currWaypointId;
            taken.Owner.DestroyNow();
            policeAi.StartMoving();
            host.Step(15);
            taken = copy.Get<UsableVehicle>()!;
            ai = policeAi;
        }
        var left = Vector3.Transform(-Vector3.UnitX, taken.Owner.Rotation);
        manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(taken.Owner.Position + left * 2.8f + new Vector3(0, 0.2f, 0), MathX.LookRotation(-left));
        Assert.True(host.StepUntil(() => manager.CarEnterBtn!.ActiveInHierarchy, 200), "the enter button shows beside the car");
        host.Input.SetKey(Key.G, true);
        host.Step(1);
        host.Input.SetKey(Key.G, false);
        Assert.True(host.StepUntil(() =>
        {
            if (eachFrame is not null && manager.drivenVehicle?.Get<UsableVehicle>() is { } twin) eachFrame(twin);
            return manager.playerIsReadyToDrive;
        }, 900), "the hero never sat at the wheel");
        return new CityCar(host, manager, ai.wayPoint!, ai.currWaypointId);
    }

    /// The first car found driving in the kerb-side lane of a street with `clear` metres of road ahead and behind;
    /// traffic moves on until one is (a start that puts the traffic elsewhere has none there at first).
    public static T InKerbLane<T>(HeadlessHost host, float clear, Func<T, bool> suits) where T : Behaviour
    {
        var layout = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
        bool Road(Vector3 p) => layout.SurfaceAt(p.X, p.Z) == SurfaceKind.Road;
        bool Suits(T c)
        {
            if (!suits(c)) return false;
            var p = c.Owner.Position;
            var f = Vector3.Normalize(c.Owner.Forward with { Y = 0 });
            var r = Vector3.Normalize(c.Owner.Right with { Y = 0 });
            return Road(p) && Road(p + f * clear) && Road(p - f * clear) && layout.SurfaceAt(p.X + r.X * 2.6f, p.Z + r.Z * 2.6f) == SurfaceKind.Pavement;
        }
        var cars = new List<T>();
        Assert.True(host.StepUntil(() =>
        {
            cars.Clear();
            host.Engine.Scenes.Active.FindAll(cars);
            return cars.Any(Suits);
        }, 60 * 20), "no traffic car came to the kerb lane of a street in 20 s");
        return cars.First(Suits);
    }

    public SceneObject Driven => Manager.drivenVehicle!;

    /// The exit key; the hero stands beside the car again.
    public void GetOut()
    {
        Host.Input.SetKey(Key.G, true);
        Host.Step(1);
        Host.Input.SetKey(Key.G, false);
        Assert.True(Host.StepUntil(() => Manager.MainChar!.ActiveSelf && !Manager.isDriving, 600), "the hero never got out");
    }

    /// A traffic car of the spawner's kinds on the route the hero's car was taken on, some waypoints back, driving.
    public VehicleAI TrafficBehind(int waypointsBack = 3)
    {
        var spawner = (VehicleSpawner)Manager.vehicleSpawner!;
        int from = (Waypoint - waypointsBack + Route.ChildCount) % Route.ChildCount;
        var start = Route.GetChild(from).Position;
        var next = Route.GetChild((from + 1) % Route.ChildCount).Position;
        var car = spawner.vehicles.First(v => v.Exists() && v.Get<VehicleAI>() is { isPoliceVehicle: false })
            .Copy(start + Vector3.UnitY * 0.3f, MathX.LookRotation(Vector3.Normalize(next - start)), null);
        var ai = car.Get<VehicleAI>()!;
        ai.wayPoint = Route;
        ai.currWaypointId = (from + 1) % Route.ChildCount;
        ai.StartMoving();
        return ai;
    }

    /// The parked car left where the hero got out: the nearest car with no driving of its own.
    public UsableVehicle Parked(Vector3 near)
    {
        var cars = new List<UsableVehicle>();
        Host.Engine.Scenes.Active.FindAll(cars);
        return cars.Where(c => c.Owner.Get<VehicleAI>() is not { Enabled: true } && c.Owner != Manager.drivenVehicle)
            .OrderBy(c => Vector3.Distance(c.Owner.Position, near)).First();
    }
}
