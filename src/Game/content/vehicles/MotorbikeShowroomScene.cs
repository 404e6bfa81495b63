/*
 * Builds a static line-up for viewing bikes: each paint gets its own template from
 * MotorbikeTemplates, whose copy is placed on a floor before one fixed camera.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.Vehicles;

/// A developer scene with the motorbikes in a row, each paint once, every other one with its rider.
public static class MotorbikeShowroomScene
{
    public const string Name = "MotorbikeShowroom";

    public static void Build(Scene scene)
    {
        scene.Environment.FogFar = 0f;
        var floor = SceneObject.Create("Floor");
        MeshRenderer.Attach(floor, MeshFactory.Box(new Vector3(30, 0.2f, 16)), new Material("floor", Color.Hex("#9C958A")));
        // Half the slab's 0.2 thickness, so its top lies at y = 0 where the wheels touch.
        floor.LocalPosition = new Vector3(0, -0.1f, 0);
        var bikes = MotorbikeTemplates.Paints;
        for (int i = 0; i < bikes.Length; i++)
        {
            var template = MotorbikeTemplates.Create(bikes[i], withRider: i % 2 == 0, riderSeed: i + 3);
            // Centres the row on x = 0: five paints stand at -4.8, -2.4, 0, 2.4 and 4.8.
            var bike = template.Copy(new Vector3((i - (bikes.Length - 1) / 2f) * 2.4f, 0, 0), MathX.Euler(0, 60f, 0));
            // Kinematic, so physics does not topple the posed bike.
            bike.Get<PhysicsBody>()!.IsKinematic = true;
        }
        var cam = SceneObject.Create("Camera");
        cam.Position = new Vector3(0, 2.6f, 8.5f);
        cam.LookAt(new Vector3(0, 0.7f, 0));
        cam.Add<Camera>().FieldOfView = 55f;
    }
}
