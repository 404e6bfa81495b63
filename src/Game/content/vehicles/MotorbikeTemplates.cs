using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;
using Skyline.Platform.Audio;
using Skyline.Game.Content.Sounds;
using Skyline.Game.People;
using Skyline.Game.Vehicles;

namespace Skyline.Game.Content.Vehicles;

/// The named parts of a motorbike, remapped on copies so that each copy's parts are its own.
public sealed class MotorbikeRig : Component
{
    public SceneObject? body;
    /// Holds everything drawn (frame, fork, wheels, seat and grips); leaned and slid by the controller.
    public SceneObject? visual;
    /// Turns about its own Y to steer; holds the fork, the front wheel and the grips.
    public SceneObject? handlebars;
    /// The wheels spin about their own X axis (the axle).
    public SceneObject? frontWheel;
    public SceneObject? rareWheel;
    /// Where the rider's root goes: his hips then sit on the saddle.
    public SceneObject? riderSeat;
    public SceneObject? rightHand;
    public SceneObject? leftHand;
    public SceneObject? rightFoot;
    public SceneObject? leftFoot;
    /// Origin and direction (forward) of the crash sensor at the nose.
    public SceneObject? eventPoint;
    public SceneObject? crashSound;
    /// The rider, when the template carries one.
    public SceneObject? rider;
    public Material? paint;

    protected override void OnCopied()
    {
        if (paint is null || body is null) return;
        paint = paint.Clone();
        var r = body.Get<MeshRenderer>();
        if (r is null) return;
        var materials = (Material[])r.Materials.Clone();
        materials[0] = paint;
        r.Materials = materials;
    }
}

/// The motorbike: a light street bike with a rider seat, handlebar grips and foot pegs for the rider's hands and
/// feet, and the crash sensor point; optionally with its rider on it.
public static class MotorbikeTemplates
{
    public const float WheelRadius = 0.31f, WheelBase = 1.38f, Mass = 190f;
    public const float SeatHeight = 0.74f;
    public static readonly Color[] Paints = [Color.Hex("#D7263D"), Color.Hex("#1B998B"), Color.Hex("#F4A300"), Color.Hex("#2E294E"), Color.Hex("#E6E6E6")];

    private static readonly Material Trim = new("bike trim", Color.White);
    private static readonly Material Lamp = new("bike lamp", Color.White) { Shading = Shading.Unlit };
    private static Mesh? frame, fork, wheel;

    public static SceneObject Create(Color paint, bool withRider, int riderSeed = 1)
    {
        var root = SceneObject.CreateTemplate(withRider ? "Motorbike Rider" : "Motorbike");
        root.Tag = "MoveableObject";
        root.Layer = Layers.Vehicles;
        var rig = root.Add<MotorbikeRig>();
        rig.paint = new Material("bike paint", paint);

        // Everything drawn hangs under one object the controller leans into turns and slides between physics steps.
        var visual = Part("Visual", root, Vector3.Zero);
        rig.visual = visual;
        var body = Part("Body", visual, Vector3.Zero);
        body.Layer = Layers.Vehicles;
        MeshRenderer.Attach(body, frame ??= FrameMesh(), rig.paint).Materials = [rig.paint, Trim, Lamp];
        rig.body = body;

        var box = root.Add<BoxCollider>();
        // Clear of the road below the pegs, so a bike leaned into a turn never scrapes it.
        box.Size = new Vector3(0.44f, 0.75f, WheelBase + WheelRadius * 2f);
        box.Center = new Vector3(0, 0.68f, 0);
        var physics = root.Add<PhysicsBody>();
        physics.Mass = Mass;

        float front = -WheelBase / 2, rear = WheelBase / 2;
        var bars = Part("Handlebars", visual, new Vector3(0, 0.98f, front + 0.24f));
        // The steering head leans back like a real fork's rake.
        bars.LocalRotation = MathX.Euler(-24f, 0, 0);
        MeshRenderer.Attach(Part("Fork", bars, Vector3.Zero), fork ??= ForkMesh(), Trim);
        rig.handlebars = bars;
        rig.frontWheel = Wheel("FrontWheel", visual, front);
        rig.rareWheel = Wheel("RearWheel", visual, rear);

        rig.riderSeat = Part("RiderSeat", visual, new Vector3(0, 0.22f, 0.2f));
        var ik = Part("IKPoints", visual, Vector3.Zero);
        var holds = ik.Add<BikeIKPoints>();
        rig.rightHand = Part("RightHandGrip", ik, new Vector3(0.34f, 1.02f, front + 0.3f));
        rig.leftHand = Part("LeftHandGrip", ik, new Vector3(-0.34f, 1.02f, front + 0.3f));
        rig.rightFoot = Part("RightFootPeg", ik, new Vector3(0.2f, 0.34f, 0.12f));
        rig.leftFoot = Part("LeftFootPeg", ik, new Vector3(-0.2f, 0.34f, 0.12f));
        rig.eventPoint = Part("EventPoint", root, new Vector3(0, 0.55f, front - WheelRadius - 0.1f));
        rig.crashSound = Part("CrashSound", root, new Vector3(0, 0.6f, 0));
        var crash = rig.crashSound.Add<AudioSource>();
        crash.clip = SoundLibrary.Shared.crashSound;
        crash.spatialBlend = 1f;
        crash.playOnAwake = false;
        holds.rightHand = rig.rightHand;
        holds.leftHand = rig.leftHand;
        holds.rightFoot = rig.rightFoot;
        holds.leftFoot = rig.leftFoot;
        BlobShadows.Attach(root, 0.7f, 2.2f);

        var controller = root.Add<MotorbikeController>();
        controller.visual = visual;
        controller.fork = bars;
        controller.frontWheel = rig.frontWheel;
        controller.rearWheel = rig.rareWheel;
        controller.tuning.wheelRadius = WheelRadius;

        if (withRider)
        {
            var rider = Part("Rider", rig.riderSeat, Vector3.Zero);
            CharacterBody.Build(rider, CharacterKind.Man, CharacterLook.Random(riderSeed, CharacterKind.Man), AnimationControllers.MotorbikeRider());
            RagdollRigging.AttachBlend(rider);
            var riding = rider.Add<BikeAnimation>();
            riding.myBike = root;
            riding.player = rider;
            riding.eventPoint = rig.eventPoint;
            riding.crashSound = rig.crashSound;
            riding.IKPoints = holds;
            riding.ikActive = true;
            rig.rider = rider;
        }
        return root;
    }

    private static SceneObject Part(string name, SceneObject parent, Vector3 localPosition)
    {
        var part = SceneObject.Create(name, parent);
        part.LocalPosition = localPosition;
        return part;
    }

    private static SceneObject Wheel(string name, SceneObject root, float z)
    {
        var hub = Part(name, root, new Vector3(0, WheelRadius, z));
        var tyre = Part("Tyre", hub, Vector3.Zero);
        tyre.LocalRotation = MathX.Euler(0, 0, 90f);
        MeshRenderer.Attach(tyre, wheel ??= WheelMesh(), Trim);
        return hub;
    }

    // Sub-mesh 0 paint (tank, tail, front guard), 1 trim (engine, frame, seat, exhaust), 2 lamps.
    private static Mesh FrameMesh()
    {
        var b = new MeshBuilder("motorbike");
        float front = -WheelBase / 2, rear = WheelBase / 2;
        b.VertexColor = Color.White;
        b.AddBox(new Vector3(0, 0.92f, -0.22f), new Vector3(0.34f, 0.22f, 0.5f), MathX.Euler(8f, 0, 0));
        b.AddBox(new Vector3(0, 0.86f, 0.5f), new Vector3(0.24f, 0.12f, 0.42f), MathX.Euler(-10f, 0, 0));
        b.AddBox(new Vector3(0, 0.62f, front - 0.02f), new Vector3(0.16f, 0.04f, 0.42f), MathX.Euler(12f, 0, 0));
        b.AddBox(new Vector3(0, 0.92f, front + 0.12f), new Vector3(0.3f, 0.3f, 0.12f), MathX.Euler(-24f, 0, 0));
        b.NextSubMesh();
        b.VertexColor = Color.Hex("#2B2D31");
        b.AddBox(new Vector3(0, 0.5f, 0.02f), new Vector3(0.3f, 0.32f, 0.46f), Quaternion.Identity);
        b.AddBox(new Vector3(0, 0.7f, -0.32f), new Vector3(0.08f, 0.08f, 0.7f), MathX.Euler(-28f, 0, 0));
        b.AddBox(new Vector3(0, 0.55f, rear - 0.35f), new Vector3(0.06f, 0.06f, 0.72f), MathX.Euler(-14f, 0, 0));
        b.VertexColor = Color.Hex("#1C1C1E");
        b.AddBox(new Vector3(0, SeatHeight + 0.05f, 0.16f), new Vector3(0.28f, 0.08f, 0.5f), Quaternion.Identity);
        b.VertexColor = Color.Hex("#A7ACB3");
        b.AddCylinder(new Vector3(0.2f, 0.38f, rear - 0.25f), 0.055f, 0.6f, 8);
        b.AddBox(new Vector3(0.2f, 0.38f, rear - 0.25f), new Vector3(0.11f, 0.11f, 0.6f), Quaternion.Identity);
        b.AddBox(new Vector3(0.2f, 0.34f, 0.12f), new Vector3(0.12f, 0.03f, 0.05f), Quaternion.Identity);
        b.AddBox(new Vector3(-0.2f, 0.34f, 0.12f), new Vector3(0.12f, 0.03f, 0.05f), Quaternion.Identity);
        b.NextSubMesh();
        b.VertexColor = Color.Hex("#FFF3C4");
        b.AddBox(new Vector3(0, 0.95f, front + 0.04f), new Vector3(0.16f, 0.12f, 0.04f), MathX.Euler(-24f, 0, 0));
        b.VertexColor = Color.Hex("#FF3B30");
        b.AddBox(new Vector3(0, 0.86f, rear - 0.02f), new Vector3(0.14f, 0.06f, 0.04f), Quaternion.Identity);
        return b.Build();
    }

    // Drawn in the handlebars' leaning space: bars across the top, legs down to the front axle.
    private static Mesh ForkMesh()
    {
        var b = new MeshBuilder("bike fork");
        b.VertexColor = Color.Hex("#A7ACB3");
        float down = (0.98f - WheelRadius) / MathF.Cos(24f * MathX.Deg2Rad);
        foreach (float x in new[] { -0.09f, 0.09f }) b.AddBox(new Vector3(x, -down / 2, 0), new Vector3(0.045f, down, 0.045f), Quaternion.Identity);
        b.VertexColor = Color.Hex("#2B2D31");
        b.AddBox(new Vector3(0, 0.06f, 0.03f), new Vector3(0.72f, 0.035f, 0.035f), Quaternion.Identity);
        b.VertexColor = Color.Hex("#1C1C1E");
        foreach (float x in new[] { -0.33f, 0.33f }) b.AddBox(new Vector3(x, 0.06f, 0.03f), new Vector3(0.12f, 0.05f, 0.05f), Quaternion.Identity);
        return b.Build();
    }

    private static Mesh WheelMesh()
    {
        var b = new MeshBuilder("bike wheel");
        b.VertexColor = Color.Hex("#1E1E1E");
        b.AddCylinder(Vector3.Zero, WheelRadius, 0.12f, 16);
        b.VertexColor = Color.Hex("#B9BDC2");
        b.AddCylinder(Vector3.Zero, WheelRadius * 0.62f, 0.13f, 12);
        return b.Build();
    }
}
