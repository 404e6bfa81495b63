using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Content.Vehicles;

/// Puts the car's behaviours on a car template and sets their scene values: every car gets its record
/// (`UsableVehicle`); a traffic car also gets its navigation agent, driver, front sensor, run-over trigger,
/// spinning wheels, steering pivot and steering wheel.
public static class CarBehaviours
{
    /// Traffic driving, in one place: cruising speed (m/s), acceleration, turning radius and corner speed (m), the
    /// distance at which the next waypoint is taken, the agent's size and its give-way rank (walkers are 50, so a
    /// car gives way to people on the road).
    public const float CruiseSpeed = 9f, Acceleration = 4f, TurningRadius = 5.5f, CornerSpeed = 4.5f;
    public const float WaypointReach = 4.5f, AgentRadius = 1.5f, AgentHeight = 1.8f;
    public const int AvoidancePriority = 60;
    /// Despawn distance D: cars go beyond it, or beyond half of it when out of view.
    public const float DespawnDistance = 300f;
    public const float StartHealth = 100f;
    public const float FrontSweepRadius = 1f;
    /// The front sensor: how far it reaches ahead of the bumper and how wide it is (a little narrower than the car,
    /// so cars in the next lane do not hold it).
    public const float SensorLength = 4.5f, SensorWidth = 1.4f;
    /// How the steering wheel is tilted towards the driver (degrees).
    public const float SteeringWheelTilt = 25f;
    private const float HipsAboveSeat = 0.09f;

    private static List<SceneObject>? civilianOccupants;
    private static List<SceneObject>? policeOccupants;
    private static readonly Material WheelRim = new("steering wheel", Color.Hex("#1C1F24"));

    public static void Wire(SceneObject root, CarRig rig, CarStyle s, bool drivable, bool police)
    {
        var car = root.Add<UsableVehicle>();
        car.targetCar = rig.body;
        car.movingPoints = rig.movingPoints.Exists() ? rig.movingPoints.Get<MoveOnPoints>() : null;
        car.steeringIkLeft = rig.steeringIkLeft;
        car.steeringIkRight = rig.steeringIkRight;
        car.FootIkLeft = rig.FootIkLeft;
        car.FootIkRight = rig.FootIkRight;
        car.passengerLeftHandIk = rig.passengerLeftHandIk;
        car.passengerRightHandIk = rig.passengerRightHandIk;
        car.passengerLeftFootIk = rig.passengerLeftFootIk;
        car.passengerRightFootIk = rig.passengerRightFootIk;
        car.DriverPos = rig.DriverPos;
        car.SecondPassengerPos = rig.SecondPassengerPos;
        car.drivableAdjustmentPos = rig.drivableAdjustmentPos;
        car.groundPos = rig.groundPos;
        car.sphereCastPosPropHit = rig.sphereCastPosPropHit;
        car.sphereCasrRadius = FrontSweepRadius;
        car.mainPlayerMovePosInsideCar = rig.mainPlayerMovePosInsideCar;
        car.mainPlayerMovePosOutsideCar = rig.mainPlayerMovePosOutsideCar;
        car.explosionParent = rig.explosionParent;
        car.distanceToDestroyFromPlayer = DespawnDistance;
        car.vehicleHealth = StartHealth;
        car.policeVehicle = police;
        car.camDistance = s.CameraDistance;
        car.camHeight = s.RoofTop + 1.2f;
        car.camPitch = 12f;
        car.drivers = police ? PoliceOccupants() : CivilianOccupants();
        car.occupantDrop = OccupantDrop(car.drivers[0]);
        car.occupantCullDistance = InteriorCullDistance;
        // Traffic officers ride in pairs; other traffic cars carry only their driver.
        car.dontSpawnSecondChar = !police;

        var steeringWheel = SteeringWheel(rig);
        Interior(rig, s);
        if (drivable)
        {
            // The hero takes this seat; the hand-over brings the traffic car's own driver across when there is one.
            car.carWithoutDriver = true;
            car.dontSpawnSecondChar = true;
            var obstacle = root.Add<NavObstacle>();
            obstacle.Shape = NavObstacleShape.Box;
            obstacle.Size = new Vector3(s.Width, s.RoofTop, s.Length);
            obstacle.Center = new Vector3(0, s.RoofTop / 2, 0);
            obstacle.Enabled = false;
            return;
        }

        var agent = root.Add<NavAgent>();
        agent.Speed = CruiseSpeed;
        agent.Acceleration = Acceleration;
        agent.TurningRadius = TurningRadius;
        agent.TurnSpeed = CornerSpeed;
        agent.StoppingDistance = WaypointReach;
        agent.AutoBraking = false;
        agent.Radius = AgentRadius;
        agent.Height = AgentHeight;
        agent.AvoidancePriority = AvoidancePriority;
        agent.AreaMask = NavArea.VehicleMask;

        var ai = root.Add<VehicleAI>();
        ai.isPoliceVehicle = police;
        var pivot = SceneObject.Create("FrontWheelsPivot", root);
        pivot.LocalPosition = rig.wheels[0].LocalPosition with { X = 0 };
        ai.frontWheelsParent = pivot;
        ai.frontWheels = [rig.wheels[0], rig.wheels[1]];
        ai.backWheels = [rig.wheels[2], rig.wheels[3]];
        foreach (var wheel in rig.wheels) wheel.Add<VehicleWheels>();
        ai.steeringWheel = steeringWheel;

        var sensor = rig.frontSensor!;
        sensor.Layer = Layers.Vehicles;
        var sensorBox = sensor.Add<BoxCollider>();
        sensorBox.IsTrigger = true;
        sensorBox.Size = new Vector3(SensorWidth, 1f, SensorLength);
        sensorBox.Center = new Vector3(0, 0, -SensorLength / 2 + 0.3f);
        sensor.Add<TrafficVehicleCollCheck>();

        var runOver = SceneObject.Create("CivilianHitTrigger", root);
        runOver.Layer = Layers.Vehicles;
        var runOverBox = runOver.Add<BoxCollider>();
        runOverBox.IsTrigger = true;
        runOverBox.Size = new Vector3(s.Width + 0.2f, 1.2f, s.Length + 0.2f);
        runOverBox.Center = new Vector3(0, 0.8f, 0);
        runOver.Add<VehicleCollidedWithCivilian>();
    }

    /// A rim with a bar across it, spun about its own axis (local Z) and tilted towards the driver.
    private static SceneObject? SteeringWheel(CarRig rig)
    {
        if (!rig.steeringIkLeft.Exists() || !rig.steeringIkRight.Exists() || !rig.body.Exists()) return null;
        var wheel = SceneObject.Create("SteeringWheel", rig.body);
        wheel.LocalPosition = (rig.steeringIkLeft.LocalPosition + rig.steeringIkRight.LocalPosition) * 0.5f + new Vector3(0, 0, -0.02f);
        wheel.LocalRotation = MathX.Euler(SteeringWheelTilt, 0f, 0f);
        var b = new MeshBuilder("steering wheel");
        b.VertexColor = Color.White;
        const int segments = 12;
        const float radius = 0.19f, thickness = 0.03f;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var centre = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
            b.AddBox(centre, new Vector3(thickness, 2 * MathF.PI * radius / segments + 0.01f, thickness), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
        }
        b.AddBox(Vector3.Zero, new Vector3(radius * 2, 0.035f, 0.02f), Quaternion.Identity);
        b.AddBox(new Vector3(0, -radius / 2, 0), new Vector3(0.035f, radius, 0.02f), Quaternion.Identity);
        MeshRenderer.Attach(wheel, b.Build(), WheelRim).CullDistance = InteriorCullDistance;
        return wheel;
    }

    /// Front seats and a dashboard, one mesh under the body.
    private static void Interior(CarRig rig, CarStyle s)
    {
        if (!rig.body.Exists() || !rig.DriverPos.Exists()) return;
        var b = new MeshBuilder("car interior");
        b.VertexColor = Color.White;
        foreach (var seat in new[] { rig.DriverPos, rig.SecondPassengerPos })
        {
            if (!seat.Exists()) continue;
            var p = seat.LocalPosition;
            b.AddBox(p + new Vector3(0, -0.07f, 0.05f), new Vector3(0.5f, 0.12f, 0.5f), Quaternion.Identity);
            b.AddBox(p + new Vector3(0, 0.3f, 0.33f), new Vector3(0.5f, 0.62f, 0.12f), MathX.Euler(-10f, 0, 0));
        }
        var dash = rig.DriverPos.LocalPosition;
        b.AddBox(new Vector3(0, s.BodyTop - 0.08f, dash.Z - 0.75f), new Vector3(s.Width - 0.2f, 0.25f, 0.35f), Quaternion.Identity);
        var interior = SceneObject.Create("Interior", rig.body);
        MeshRenderer.Attach(interior, b.Build(), InteriorTrim).CullDistance = InteriorCullDistance;
    }

    private static readonly Material InteriorTrim = new("car interior", Color.Hex("#3A3F47"));
    /// The inside of a car is not drawn beyond this distance (it is too small to see).
    public const float InteriorCullDistance = 60f;

    private static float OccupantDrop(SceneObject occupant)
    {
        var rig = occupant.Get<HumanRig>();
        return rig.Exists() ? rig.hipsRestPosition.Y - ClipLibrary.SeatedHipsDrop - HipsAboveSeat : 0f;
    }

    private static List<SceneObject> CivilianOccupants() => civilianOccupants ??= [.. CharacterTemplates.CarOccupantTemplates()];

    private static List<SceneObject> PoliceOccupants() => policeOccupants ??= [CharacterTemplates.PoliceCarOccupant()];
}
