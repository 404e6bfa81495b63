using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;
using Skyline.Game.Vehicles;

namespace Skyline.Game.Content.Vehicles;

/// The proportions of one body style (metres; the car faces -Z, the driver sits on the left).
public sealed record CarStyle(string Name, float Length, float Width, float SillHeight, float BodyTop, float RoofTop,
    float CabinFront, float CabinBack, float WheelRadius, float Mass, float CameraDistance);

/// Builds the car templates in code: four body styles and the police car, each in a traffic and a drivable
/// version with the named parts the car's behaviours look up.
public static class CarTemplates
{
    public static readonly CarStyle Sedan = new("Sedan", 4.5f, 1.8f, 0.32f, 1.0f, 1.55f, -0.55f, 1.25f, 0.34f, 1300f, 6.5f);
    public static readonly CarStyle Hatchback = new("Hatchback", 3.9f, 1.72f, 0.3f, 0.98f, 1.48f, -0.35f, 1.7f, 0.32f, 1100f, 6f);
    public static readonly CarStyle Suv = new("Suv", 4.7f, 1.95f, 0.42f, 1.25f, 1.8f, -0.75f, 2.0f, 0.4f, 1800f, 7f);
    public static readonly CarStyle Van = new("Van", 5.0f, 2.0f, 0.38f, 1.2f, 2.2f, -1.55f, 2.35f, 0.36f, 2000f, 7.5f);
    public static readonly CarStyle[] Styles = [Sedan, Hatchback, Suv, Van];

    /// Height of the seat cushions (the seat points) above the cabin floor, which lies at the sill.
    private const float SeatAboveFloor = 0.25f;

    public static readonly Color[] Paints =
    [
        Color.Hex("#D9453B"), Color.Hex("#2F6DB5"), Color.Hex("#F2B632"), Color.Hex("#3C8D7E"), Color.Hex("#F4F1EA"),
        Color.Hex("#2E3440"), Color.Hex("#E8833A"), Color.Hex("#8E5AB5"), Color.Hex("#9AC5D9"),
    ];

    /// The doors' controller, shared by every car body (part 0 the driver's door, part 1 the other).
    private static readonly Lazy<AnimatorController> Doors = new(AnimationControllers.CarDoors);
    /// Tinted, see-through: the driver and passengers show from the street.
    private static readonly Material Glass = new("car glass", Color.Hex("#2A3A4A").WithAlpha(0.45f)) { Emission = 0.05f, Transparent = true };
    private static readonly Material Trim = new("car trim", Color.White);
    private static readonly Material Lamps = new("car lamps", Color.White) { Shading = Shading.Unlit };
    /// The head and tail lamps' glow, which the time of day switches on at dusk.
    public static Material LampMaterial => Lamps;

    /// A traffic car and its drivable twin, linked to each other.
    public static (SceneObject Traffic, SceneObject Drivable) CreatePair(CarStyle style, bool police = false, Color? paint = null)
    {
        var color = police ? Color.Hex("#F4F1EA") : paint ?? Paints[Array.IndexOf(Styles, style) % Paints.Length];
        var traffic = Create(style, drivable: false, police, color);
        var drivable = Create(style, drivable: true, police, color);
        traffic.Get<CarRig>()!.drivableTwin = drivable;
        drivable.Get<CarRig>()!.trafficTwin = traffic;
        foreach (var car in new[] { traffic, drivable })
        {
            var usable = car.Get<Skyline.Game.Vehicles.UsableVehicle>()!;
            usable.myDrivableCar = drivable;
            usable.myTrafficCar = traffic;
        }
        return (traffic, drivable);
    }

    /// Every style's pair plus the police car's.
    public static List<(SceneObject Traffic, SceneObject Drivable)> CreateAll()
    {
        var all = new List<(SceneObject, SceneObject)>();
        foreach (var style in Styles) all.Add(CreatePair(style));
        all.Add(CreatePair(Sedan, police: true));
        return all;
    }

    public static SceneObject Create(CarStyle s, bool drivable, bool police, Color color)
    {
        string name = $"{(police ? "Police" : s.Name)} {(drivable ? "Drivable" : "Traffic")}";
        var root = SceneObject.CreateTemplate(name);
        root.Tag = "MoveableObject";
        root.Layer = Layers.Vehicles;
        var rig = root.Add<CarRig>();
        rig.bodyStyle = s.Name;
        rig.isPoliceCar = police;
        rig.isDrivable = drivable;
        rig.paint = new Material($"{name} paint", color);

        float halfW = s.Width / 2, halfL = s.Length / 2;
        var body = Part("Body", root, new Vector3(0, 0, 0));
        body.Layer = Layers.Vehicles;
        MeshRenderer.Attach(body, BodyMesh(s, police), rig.paint).Materials = [rig.paint, Glass, Trim, Lamps];
        rig.body = body;

        if (drivable)
            root.Add<MeshCollider>().Convex = true;
        else
        {
            var bodyBox = root.Add<BoxCollider>();
            bodyBox.Size = new Vector3(s.Width, s.RoofTop - s.SillHeight * 0.6f, s.Length);
            bodyBox.Center = new Vector3(0, (s.RoofTop + s.SillHeight * 0.6f) / 2, 0);
        }
        var physics = root.Add<PhysicsBody>();
        physics.Mass = s.Mass;
        physics.IsKinematic = !drivable;
        // A driven car that meets a wall at a slant slides along it rather than grinding to a stop.
        if (drivable) physics.Friction = 0.08f;

        // Walk ring: it starts just behind the driver's door, runs round the tail, the far side and the nose, and
        // ends just ahead of the door, so a walker reaches the door from wherever it joins.
        var ring = Part("MovingPoints", body, Vector3.Zero);
        rig.movingPoints = ring;
        float rx = halfW + 0.9f, rz = halfL + 0.9f;
        float doorZ = s.CabinFront + 0.35f;
        Vector3[] ringPoints =
        [
            new(-rx, 0, doorZ + 1.3f), new(-rx, 0, rz * 0.75f), new(-rx * 0.4f, 0, rz), new(rx * 0.4f, 0, rz), new(rx, 0, rz * 0.75f),
            new(rx, 0, 0), new(rx, 0, -rz * 0.75f), new(rx * 0.4f, 0, -rz), new(-rx * 0.4f, 0, -rz), new(-rx, 0, -rz * 0.75f),
            new(-rx, 0, doorZ - 1f),
        ];
        for (int i = 0; i < ringPoints.Length; i++) rig.walkPoints.Add(Part($"Point {i}", ring, ringPoints[i]));
        rig.destination = Part("Destination", ring, new Vector3(-halfW - 0.55f, 0, doorZ));
        rig.destination.LocalRotation = MathX.Euler(0, -90f, 0);

        rig.lights = Part("Lights", body, new Vector3(0, s.SillHeight + 0.35f, -halfL));
        // One beam between the two headlamps lights the road ahead (one light slot a car, not two).
        var beam = rig.lights.Add<LightSource>();
        beam.Offset = new Vector3(0, 0.05f, -0.3f);
        beam.Aim = Vector3.Normalize(new Vector3(0, -0.22f, -1f));
        beam.Color = HeadlightColor;
        beam.Range = HeadlightRange;
        beam.Cone = HeadlightCone;
        if (police)
        {
            var bar = Part("AnimatedPoliceLights", body, new Vector3(0, s.RoofTop + 0.08f, (s.CabinFront + s.CabinBack) / 2));
            var red = Part("Red", bar, new Vector3(-0.35f, 0, 0));
            MeshRenderer.Attach(red, MeshFactory.Box(new Vector3(0.6f, 0.14f, 0.28f)), new Material("siren red", Color.Hex("#FF3B3B")) { Shading = Shading.Unlit });
            var blue = Part("Blue", bar, new Vector3(0.35f, 0, 0));
            MeshRenderer.Attach(blue, MeshFactory.Box(new Vector3(0.6f, 0.14f, 0.28f)), new Material("siren blue", Color.Hex("#3B7BFF")) { Shading = Shading.Unlit });
            // The bar's lamps throw their colour around the car as they blink.
            SirenLight(red, Color.Hex("#FF3030"));
            SirenLight(blue, Color.Hex("#3060FF"));
            rig.animatedPoliceLights = bar;
            Skyline.Game.People.CopsLights.Fit(bar, red, blue);
        }
        rig.leftDoor = Door("LeftDoor", body, s, -1, rig.paint);
        rig.rightDoor = Door("RightDoor", body, s, 1, rig.paint);

        float seatY = s.SillHeight + SeatAboveFloor, seatZ = doorZ + 0.25f;
        rig.DriverPos = Part("DriverPos", body, new Vector3(-halfW * 0.45f, seatY, seatZ));
        rig.SecondPassengerPos = Part("SecondPassengerPos", body, new Vector3(halfW * 0.45f, seatY, seatZ));
        // Within reach of an adult on the seat: the wheel at chest height a forearm's length ahead, the pedals where
        // the legs reach with knees bent (the targets are ankle points, a little above the floor).
        float wheelZ = seatZ - 0.4f, wheelY = seatY + 0.42f;
        float pedalZ = seatZ - 0.68f, pedalY = s.SillHeight + 0.05f;
        rig.steeringIkLeft = Part("SteeringIkLeft", body, new Vector3(-halfW * 0.45f - 0.18f, wheelY, wheelZ));
        rig.steeringIkRight = Part("SteeringIkRight", body, new Vector3(-halfW * 0.45f + 0.18f, wheelY, wheelZ));
        rig.FootIkLeft = Part("FootIkLeft", body, new Vector3(-halfW * 0.45f - 0.12f, pedalY, pedalZ));
        rig.FootIkRight = Part("FootIkRight", body, new Vector3(-halfW * 0.45f + 0.12f, pedalY, pedalZ));
        rig.passengerLeftHandIk = Part("PassengerLeftHandIk", body, new Vector3(halfW * 0.45f - 0.2f, wheelY - 0.15f, wheelZ + 0.2f));
        rig.passengerRightHandIk = Part("PassengerRightHandIk", body, new Vector3(halfW * 0.45f + 0.2f, wheelY - 0.15f, wheelZ + 0.2f));
        rig.passengerLeftFootIk = Part("PassengerLeftFootIk", body, new Vector3(halfW * 0.45f - 0.12f, pedalY, pedalZ));
        rig.passengerRightFootIk = Part("PassengerRightFootIk", body, new Vector3(halfW * 0.45f + 0.12f, pedalY, pedalZ));
        rig.explosionParent = Part("ExplosionParent", body, new Vector3(0, s.BodyTop, -halfL * 0.6f));
        if (drivable)
        {
            rig.camStopPos = Part("CamStopPos", body, new Vector3(-halfW - 3.5f, 1.8f, doorZ + 2.5f));
            rig.camStopPos.LocalRotation = MathX.Euler(-12f, -120f, 0);
        }

        rig.follow = Part("Follow", root, new Vector3(0, s.RoofTop + 0.3f, 0));
        rig.allAudioSources = Part("All Audio Sources", root, Vector3.Zero);
        Part("Engine", rig.allAudioSources, new Vector3(0, 0.6f, -halfL * 0.7f));
        Part("Horn", rig.allAudioSources, new Vector3(0, 0.6f, -halfL * 0.9f));

        var wheelMesh = WheelMesh(s.WheelRadius);
        float wx = halfW - 0.12f, wz = halfL - s.WheelRadius - 0.45f;
        string[] wheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        Vector3[] wheelPositions = [new(-wx, s.WheelRadius, -wz), new(wx, s.WheelRadius, -wz), new(-wx, s.WheelRadius, wz), new(wx, s.WheelRadius, wz)];
        rig.wheels = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var wheel = Part(wheelNames[i], root, wheelPositions[i]);
            MeshRenderer.Attach(wheel, wheelMesh, Trim);
            rig.wheels[i] = wheel;
        }

        if (root.Get<MeshCollider>() is { } hull) hull.Mesh = BodyHull(s, wz);

        rig.frontSensor = Part("FrontSensor", root, new Vector3(0, 0.6f, -halfL - 0.3f));
        var rear = Part("RearMarker", root, new Vector3(0, 0.7f, halfL + 0.2f));
        rear.Tag = "AIBackCollider";
        rear.Layer = Layers.Vehicles;
        var rearBox = rear.Add<BoxCollider>();
        rearBox.Size = new Vector3(s.Width, 1f, 0.4f);
        rearBox.IsTrigger = true;
        rig.rearMarker = rear;

        BlobShadows.Attach(root, s.Width + 1.4f, s.Length + 1.4f);
        rig.drivableAdjustmentPos = Part("DrivableAdjustmentPos", root, Vector3.Zero);
        rig.groundPos = Part("GroundPos", root, new Vector3(-halfW - 0.6f, 0, doorZ));
        rig.sphereCastPosPropHit = Part("SphereCastPosPropHit", root, new Vector3(0, 0.7f, -halfL + 0.5f));
        rig.mainPlayerMovePosInsideCar = Part("MainPlayerMovePosInsideCar", root, new Vector3(-halfW * 0.45f, s.SillHeight, seatZ));
        rig.mainPlayerMovePosOutsideCar = Part("MainPlayerMovePosOutsideCar", root, new Vector3(-halfW - 0.6f, 0, doorZ + 0.2f));
        var moves = ring.Add<MoveOnPoints>();
        moves.points = [.. rig.walkPoints];
        moves.destination = rig.destination;
        moves.rotateTowardsThisTransformAtTargetReached = rig.DriverPos;
        moves.CamStopPos = rig.camStopPos;
        body.Add<AnimatedParts>().parts = [rig.leftDoor, rig.rightDoor];
        body.Add<Animator>().Controller = Doors.Value;
        if (drivable) AddController(root, rig, s);
        CarBehaviours.Wire(root, rig, s, drivable, police);
        return root;
    }

    /// The drivable version runs on the physics car: its wheels are the template's wheel objects and its body shell
    /// is drawn between physics poses with them. Heavier styles get softer steering and a lower top speed.
    private static void AddController(SceneObject root, CarRig rig, CarStyle s)
    {
        var controller = root.Add<CarController>();
        controller.wheels = rig.wheels;
        controller.visualBody = rig.body;
        var tuning = controller.tuning;
        tuning.mass = s.Mass;
        tuning.wheelRadius = s.WheelRadius;
        var h = Handling(s, rig.isPoliceCar);
        tuning.topSpeed = h.TopSpeed / 3.6f;
        tuning.engineAcceleration = h.Acceleration;
        tuning.maxSteerAngle = h.SteerLock;
        tuning.handbrakeSwing = h.HandbrakeSwing;
    }

    /// Each body style's driving: top speed (km/h), the engine's pull from standstill (m/s²), the steering lock
    /// (degrees) and the handbrake's swing (per kilogram; longer, heavier bodies need more to come round).
    public readonly record struct CarHandling(float TopSpeed, float Acceleration, float SteerLock, float HandbrakeSwing);

    public static CarHandling Handling(CarStyle s, bool police) => (s.Name, police) switch
    {
        ("Sedan", true) => new(170f, 9f, 34f, 4.5f),
        ("Sedan", _) => new(160f, 8.5f, 34f, 4.5f),
        ("Hatchback", _) => new(150f, 8.5f, 35f, 3.8f),
        ("Suv", _) => new(145f, 7.5f, 32f, 4.8f),
        ("Van", _) => new(130f, 7f, 32f, 6f),
        _ => new(150f, 8f, 33f, 4.5f),
    };

    /// Height of the driven body's nose and tail above the ground at rest: over the city's kerb with room for the
    /// car pitching and its springs compressed, and low enough that a bench or a step meets a flat face.
    public const float OverhangClearance = 0.34f;
    /// How far inside each axle the belly's slope reaches its lowest.
    private const float BellyInset = 0.4f;

    /// The driven car's collision shape: the body's box with the nose and tail raised over the kerb as far back as
    /// the axles, sloping down to the belly between them. A kerb meets a wheel (which climbs it) before the body;
    /// anything higher meets the upright nose, not a ramp.
    private static Mesh BodyHull(CarStyle s, float axleZ)
    {
        float hw = s.Width / 2, hl = s.Length / 2, belly = s.SillHeight * 0.6f;
        float end = MathF.Max(OverhangClearance, belly), roof = s.RoofTop;
        var points = new List<Vector3>();
        foreach (float x in new[] { -hw, hw })
        {
            points.Add(new(x, roof, -hl));
            points.Add(new(x, roof, hl));
            points.Add(new(x, end, -hl));
            points.Add(new(x, end, hl));
            points.Add(new(x, end, -axleZ));
            points.Add(new(x, end, axleZ));
            points.Add(new(x, belly, -(axleZ - BellyInset)));
            points.Add(new(x, belly, axleZ - BellyInset));
        }
        var mesh = new Mesh { Name = $"{s.Name} hull", Positions = [.. points] };
        mesh.RecalculateBounds();
        return mesh;
    }

    public static readonly Color HeadlightColor = new(1f, 0.93f, 0.78f);
    public const float HeadlightRange = 26f, HeadlightCone = 0.86f;

    private static void SirenLight(SceneObject lamp, Color color)
    {
        var light = lamp.Add<LightSource>();
        light.Offset = new Vector3(0, 0.6f, 0);
        light.Color = color;
        light.Range = 9f;
        light.Always = true;
    }

    private static SceneObject Part(string name, SceneObject parent, Vector3 localPosition)
    {
        var part = SceneObject.Create(name, parent);
        part.LocalPosition = localPosition;
        return part;
    }

    /// A door panel hinged at its front edge, so turning the door object about Y swings it open.
    private static SceneObject Door(string name, SceneObject body, CarStyle s, int side, Material paint)
    {
        float x = side * (s.Width / 2 + 0.02f);
        float front = s.CabinFront + 0.05f, length = 1.05f;
        var door = Part(name, body, new Vector3(x, s.SillHeight, front));
        var b = new MeshBuilder(name);
        b.VertexColor = Color.White;
        float h = s.BodyTop - s.SillHeight - 0.05f;
        b.AddBox(new Vector3(0, h / 2 + 0.02f, length / 2), new Vector3(0.05f, h, length), Quaternion.Identity);
        b.NextSubMesh();
        b.VertexColor = Color.Hex("#1C1F24");
        b.AddBox(new Vector3(side * 0.03f, h * 0.75f, length * 0.75f), new Vector3(0.03f, 0.05f, 0.22f), Quaternion.Identity);
        MeshRenderer.Attach(door, b.Build(), paint).Materials = [paint, Trim];
        return door;
    }

    /// Body shell: painted lower body and roof, tinted glass, trim (bumpers, grille) and lamps as four sub-meshes.
    private static Mesh BodyMesh(CarStyle s, bool police)
    {
        var b = new MeshBuilder($"{s.Name} body");
        float hw = s.Width / 2, hl = s.Length / 2;
        float sill = s.SillHeight, top = s.BodyTop, roof = s.RoofTop;
        // Paint: the lower body and the roof plate.
        b.VertexColor = Color.White;
        // The lower body in a grid of panels, so a blow can push it in where it lands (`CarDents`).
        GridBox(b, new Vector3(0, (sill + top) / 2, 0), new Vector3(s.Width, top - sill, s.Length), 4, 3, 8);
        float inset = 0.12f;
        b.AddBox(new Vector3(0, roof - 0.04f, (s.CabinFront + s.CabinBack) / 2 + 0.05f), new Vector3(s.Width - 2 * inset, 0.08f, s.CabinBack - s.CabinFront - 0.45f), Quaternion.Identity);
        // The cabin: windscreen raked forward from f0 to f1, rear window back from r0 to r1, glass sides from gw in to rw.
        float f0 = s.CabinFront, f1 = s.CabinFront + 0.45f, r1 = s.CabinBack - 0.3f, r0 = s.CabinBack;
        float gw = hw - inset * 0.5f, rw = hw - inset;
        // Pillars at the cabin's four corners and between the side windows, holding the roof over the glass.
        foreach (float x in new[] { -1f, 1f })
        {
            Pillar(b, new Vector3(x * gw, top, f0), new Vector3(x * rw, roof - 0.08f, f1));
            Pillar(b, new Vector3(x * gw, top, r0), new Vector3(x * rw, roof - 0.08f, r1));
            float mid = (f0 + r0) / 2;
            Pillar(b, new Vector3(x * gw, top, mid), new Vector3(x * rw, roof - 0.08f, mid));
        }
        if (police)
        {
            b.VertexColor = Color.Hex("#1F2A44");
            b.AddBox(new Vector3(0, (sill + top) / 2 - 0.05f, 0), new Vector3(s.Width + 0.02f, (top - sill) * 0.55f, s.Length * 0.62f), Quaternion.Identity);
        }
        b.NextSubMesh();
        // Glass: the cabin as a sloped prism, windscreen raked forward and rear window back.
        b.VertexColor = Color.White;
        Vector3 A(float x, float y, float z) => new(x, y, z);
        b.AddQuad(A(-rw, roof - 0.08f, f1), A(rw, roof - 0.08f, f1), A(gw, top, f0), A(-gw, top, f0));
        b.AddQuad(A(rw, roof - 0.08f, r1), A(-rw, roof - 0.08f, r1), A(-gw, top, r0), A(gw, top, r0));
        b.AddQuad(A(-rw, roof - 0.08f, r1), A(-rw, roof - 0.08f, f1), A(-gw, top, f0), A(-gw, top, r0));
        b.AddQuad(A(rw, roof - 0.08f, f1), A(rw, roof - 0.08f, r1), A(gw, top, r0), A(gw, top, f0));
        b.NextSubMesh();
        // Trim: bumpers, grille and skirts.
        b.VertexColor = Color.Hex("#2A2D33");
        b.AddBox(new Vector3(0, sill + 0.12f, -hl - 0.05f), new Vector3(s.Width + 0.04f, 0.24f, 0.14f), Quaternion.Identity);
        b.AddBox(new Vector3(0, sill + 0.12f, hl + 0.05f), new Vector3(s.Width + 0.04f, 0.24f, 0.14f), Quaternion.Identity);
        b.AddBox(new Vector3(0, sill + 0.32f, -hl - 0.01f), new Vector3(s.Width * 0.45f, 0.14f, 0.04f), Quaternion.Identity);
        b.AddBox(new Vector3(0, sill - 0.04f, 0), new Vector3(s.Width - 0.1f, 0.1f, s.Length - 0.6f), Quaternion.Identity);
        b.NextSubMesh();
        // Lamps: headlights and tail lights.
        b.VertexColor = Color.Hex("#FFF4D6");
        b.AddBox(new Vector3(-hw + 0.28f, sill + 0.38f, -hl - 0.01f), new Vector3(0.36f, 0.14f, 0.04f), Quaternion.Identity);
        b.AddBox(new Vector3(hw - 0.28f, sill + 0.38f, -hl - 0.01f), new Vector3(0.36f, 0.14f, 0.04f), Quaternion.Identity);
        b.VertexColor = Color.Hex("#E8283A");
        b.AddBox(new Vector3(-hw + 0.25f, sill + 0.42f, hl + 0.01f), new Vector3(0.3f, 0.14f, 0.04f), Quaternion.Identity);
        b.AddBox(new Vector3(hw - 0.25f, sill + 0.42f, hl + 0.01f), new Vector3(0.3f, 0.14f, 0.04f), Quaternion.Identity);
        return b.Build();
    }

    /// An axis-aligned box whose faces are grids of quads: nx across, ny up, nz along.
    private static void GridBox(MeshBuilder b, Vector3 centre, Vector3 size, int nx, int ny, int nz)
    {
        var h = size / 2;
        // Each face: its origin corner and two edges (counter-clockwise seen from outside), with the cell counts.
        Face(new(-h.X, -h.Y, h.Z), new(size.X, 0, 0), new(0, size.Y, 0), nx, ny);     // +Z
        Face(new(h.X, -h.Y, -h.Z), new(-size.X, 0, 0), new(0, size.Y, 0), nx, ny);    // -Z
        Face(new(h.X, -h.Y, h.Z), new(0, 0, -size.Z), new(0, size.Y, 0), nz, ny);     // +X
        Face(new(-h.X, -h.Y, -h.Z), new(0, 0, size.Z), new(0, size.Y, 0), nz, ny);    // -X
        Face(new(-h.X, h.Y, h.Z), new(size.X, 0, 0), new(0, 0, -size.Z), nx, nz);     // +Y
        Face(new(-h.X, -h.Y, -h.Z), new(size.X, 0, 0), new(0, 0, size.Z), nx, nz);    // -Y

        void Face(Vector3 origin, Vector3 u, Vector3 v, int nu, int nv)
        {
            for (int i = 0; i < nu; i++)
                for (int j = 0; j < nv; j++)
                {
                    Vector3 P(int a, int c) => centre + origin + u * ((float)a / nu) + v * ((float)c / nv);
                    b.AddQuad(P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1));
                }
        }
    }

    /// A slim post from one point to another.
    private static void Pillar(MeshBuilder b, Vector3 from, Vector3 to)
    {
        const float Thickness = 0.08f;
        var along = to - from;
        b.AddBox((from + to) / 2, new Vector3(Thickness, Thickness, along.Length()), MathX.LookRotation(Vector3.Normalize(along)));
    }

    /// A wheel turning about X: a dark tyre with a light hub.
    private static Mesh WheelMesh(float radius)
    {
        var b = new MeshBuilder("wheel");
        var toSide = MathX.Euler(0, 0, 90f);
        b.VertexColor = Color.Hex("#1E1F22");
        var tyre = new MeshBuilder("tyre");
        tyre.AddCylinder(Vector3.Zero, radius, 0.24f, 10);
        var hub = new MeshBuilder("hub");
        hub.AddCylinder(Vector3.Zero, radius * 0.55f, 0.26f, 8);
        var t = tyre.Build();
        var h = hub.Build();
        for (int i = 0; i < t.Indices.Length; i += 3)
            b.AddTriangle(Vector3.Transform(t.Positions[t.Indices[i]], toSide), Vector3.Transform(t.Positions[t.Indices[i + 1]], toSide), Vector3.Transform(t.Positions[t.Indices[i + 2]], toSide));
        b.VertexColor = Color.Hex("#C9CED6");
        for (int i = 0; i < h.Indices.Length; i += 3)
            b.AddTriangle(Vector3.Transform(h.Positions[h.Indices[i]], toSide), Vector3.Transform(h.Positions[h.Indices[i + 1]], toSide), Vector3.Transform(h.Positions[h.Indices[i + 2]], toSide));
        return b.Build();
    }
}
