using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Content.Vehicles;

/// A developer scene for a rider's crash: a bike rides flat out along a strip into a wall, its rider is thrown off,
/// lies, and gets up beside the fallen bike, watched side-on by a fixed camera. The whole run is the same every time,
/// so a screenshot after a given number of frames shows the same moment.
public static class MotorbikeCrashGalleryScene
{
    public const string Name = "MotorbikeCrashGallery";
    /// Where the bike starts and how far ahead (along -Z) the wall stands, in metres.
    public const float RunUp = 70f;

    public static void Build(Scene scene)
    {
        scene.Environment.FogNear = 80f;
        scene.Environment.FogFar = 400f;
        var ground = SceneObject.Create("Ground");
        ground.LocalPosition = new Vector3(0, -0.5f, -RunUp / 2);
        ground.Add<BoxCollider>().Size = new Vector3(40, 1, RunUp + 60);
        var look = SceneObject.Create("Ground look", ground);
        look.LocalPosition = new Vector3(0, 0.5f, 0);
        MeshRenderer.Attach(look, MeshFactory.Box(new Vector3(40, 0.02f, RunUp + 60)), new Material("asphalt", Color.Hex("#4A4D55")));
        var stripe = SceneObject.Create("Lane line", ground);
        stripe.LocalPosition = new Vector3(-1.6f, 0.52f, 0);
        MeshRenderer.Attach(stripe, MeshFactory.Box(new Vector3(0.15f, 0.01f, RunUp + 60)), new Material("paint", Color.Hex("#E8E2D0")));

        var wall = SceneObject.Create("Wall");
        wall.Position = new Vector3(0, 1.2f, -RunUp);
        wall.Add<BoxCollider>().Size = new Vector3(6f, 2.4f, 0.6f);
        MeshRenderer.Attach(wall, MeshFactory.Box(new Vector3(6f, 2.4f, 0.6f)), new Material("barrier", Color.Hex("#C8452E")));

        var bike = MotorbikeTemplates.Create(MotorbikeTemplates.Paints[1], withRider: true, riderSeed: 11).Copy(Vector3.Zero, Quaternion.Identity);
        bike.Name = "Crash Bike";
        bike.Add<CrashGalleryThrottle>();

        var cameraObject = SceneObject.Create("Gallery Camera");
        cameraObject.Position = new Vector3(7f, 2.2f, -RunUp + 9f);
        cameraObject.LookAt(new Vector3(-1f, 0.5f, -RunUp + 2f));
        cameraObject.Add<Camera>().FieldOfView = 50f;
    }
}

/// Holds the gallery bike's throttle open until its rider is thrown off.
public sealed class CrashGalleryThrottle : Behaviour
{
    private MotorbikeController? bike;

    protected override void OnFirstFrame()
    {
        bike = Owner.Get<MotorbikeController>();
    }

    protected override void PhysicsStep()
    {
        if (!bike.Exists() || bike.Crash) return;
        bike.SetInput(1f, false, 0f);
    }
}
