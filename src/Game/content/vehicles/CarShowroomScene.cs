using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Platform;

namespace Skyline.Game.Content.Vehicles;

/// A developer scene that lines up every car template on a city street, for judging the cars by eye.
public static class CarShowroomScene
{
    public const string Name = "CarShowroom";

    public static void Build(Scene scene)
    {
        GamePlayScene.SetEnvironment(scene.Environment);
        var road = SceneObject.Create("Road");
        MeshRenderer.Attach(road, MeshFactory.Plane(60f, 24f, 8f), CityMaterials.All[CityMaterials.Asphalt]);
        int i = 0;
        foreach (var (traffic, _) in CarTemplates.CreateAll())
        {
            var car = traffic.Copy(new Vector3(-10f + i * 5f, 0, 0), MathX.Euler(0, 150f, 0), null);
            car.Get<PhysicsBody>()!.IsKinematic = true;
            i++;
        }
        // Framed on the middle of the row, far enough back that the first and the last car are whole.
        float middle = -10f + (i - 1) * 5f / 2f, span = (i - 1) * 5f + 6f;
        var cameraObject = SceneObject.Create("Main Camera");
        cameraObject.Add<Camera>().FieldOfView = 50f;
        float back = MathF.Max(13f, span * 0.62f);
        cameraObject.Position = new Vector3(middle, 4.5f * back / 13f, back);
        cameraObject.LookAt(new Vector3(middle, 0.8f, 0));
    }
}
