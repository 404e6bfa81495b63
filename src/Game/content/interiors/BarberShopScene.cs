using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;

namespace Skyline.Game.Content.Interiors;

/// What the barber shop builder made: per chair the walk point, seat, barber's stand and close-up camera pose (in
/// chair order), the door point and the exit trigger.
public sealed class BarberShopContent : Behaviour
{
    public SceneObject[] randromPosToWalkTowards = [];
    public SceneObject[] sitPos = [];
    public SceneObject[] mainCharStandingPos = [];
    public SceneObject[] camPos = [];
    public SceneObject? exitPos;
    public SceneObject? exitTrigger;
    public SceneObject? playerStartPos;
}

/// The barber shop interior: a warm room with three chairs facing their mirrors, a waiting bench, a desk by the
/// door and the exit back to the city.
public static class BarberShopScene
{
    public const string Name = "BarberShop";
    private const float Width = 12f, Depth = 10f, Height = 3.6f, DoorWidth = 1.8f;
    private const int Chairs = 3;

    public static void Build(Scene scene)
    {
        InteriorKit.SetEnvironment(scene.Environment);
        var kit = new InteriorKit(Width, Depth, Height);
        kit.Shell(ProceduralTextures.Checker("barber floor", Color.Hex("#F4F1EA"), Color.Hex("#2E3440")), 1.2f,
            ProceduralTextures.Wallpaper("barber walls", Color.Hex("#F2E3C9"), Color.Hex("#E9D3B0"), Color.Hex("#7A5236")), 1.6f, Color.White, DoorWidth);

        var root = SceneObject.Create("BarberShop");
        var content = root.Add<BarberShopContent>();
        var points = SceneObject.Create("Points", root);
        float hd = Depth / 2, hw = Width / 2;
        content.randromPosToWalkTowards = new SceneObject[Chairs];
        content.sitPos = new SceneObject[Chairs];
        content.mainCharStandingPos = new SceneObject[Chairs];
        content.camPos = new SceneObject[Chairs];

        var leather = Color.Hex("#B23A3A");
        var chrome = Color.Hex("#C9CED6");
        var wood = Color.Hex("#8A5A3A");
        // The counter and mirrors along the back wall.
        kit.Solid(new Vector3(0, 0.45f, -hd + 0.35f), new Vector3(Width - 1.5f, 0.9f, 0.7f), wood);
        for (int i = 0; i < Chairs; i++)
        {
            float x = -3.6f + i * 3.6f, z = -hd + 2.3f;
            kit.Solid(new Vector3(x, 0.2f, z), new Vector3(0.55f, 0.4f, 0.55f), chrome);
            kit.Decor.VertexColor = leather;
            kit.Decor.AddBox(new Vector3(x, 0.55f, z), new Vector3(0.7f, 0.18f, 0.65f), Quaternion.Identity);
            kit.Decor.AddBox(new Vector3(x, 0.95f, z + 0.32f), new Vector3(0.7f, 0.7f, 0.12f), Quaternion.Identity);
            kit.Decor.AddBox(new Vector3(x - 0.38f, 0.75f, z), new Vector3(0.08f, 0.08f, 0.6f), Quaternion.Identity);
            kit.Decor.AddBox(new Vector3(x + 0.38f, 0.75f, z), new Vector3(0.08f, 0.08f, 0.6f), Quaternion.Identity);
            kit.Decor.VertexColor = chrome;
            kit.Decor.AddBox(new Vector3(x, 1.4f, z + 0.35f), new Vector3(0.3f, 0.22f, 0.1f), Quaternion.Identity);
            // The mirror: a bright pane in a dark frame above the counter.
            kit.Decor.VertexColor = Color.Hex("#3B2F2A");
            kit.Decor.AddBox(new Vector3(x, 1.75f, -hd + 0.03f), new Vector3(1.5f, 1.3f, 0.05f), Quaternion.Identity);
            kit.Decor.VertexColor = Color.Hex("#D6EAF2");
            kit.Decor.AddBox(new Vector3(x, 1.75f, -hd + 0.06f), new Vector3(1.35f, 1.15f, 0.03f), Quaternion.Identity);
            for (int b = 0; b < 4; b++)
            {
                kit.Decor.VertexColor = (b % 4) switch { 0 => Color.Hex("#3C8D7E"), 1 => Color.Hex("#F2B632"), 2 => Color.Hex("#2F6DB5"), _ => Color.Hex("#D9453B") };
                kit.Decor.AddBox(new Vector3(x - 0.5f + b * 0.12f, 1.0f, -hd + 0.4f), new Vector3(0.07f, 0.2f, 0.07f), Quaternion.Identity);
            }

            content.sitPos[i] = kit.Point($"SitPos {i}", points, new Vector3(x, 0, z), 0f);
            content.randromPosToWalkTowards[i] = kit.Point($"WalkPos {i}", points, new Vector3(x, 0, z + 1.2f), 0f);
            content.mainCharStandingPos[i] = kit.Point($"BarberPos {i}", points, new Vector3(x + 0.35f, 0, z + 0.95f), 0f);
            content.camPos[i] = kit.Point($"CamPos {i}", points, new Vector3(x, 1.45f, z - 1.2f), 180f, -6f);
        }

        // Waiting bench and a plant on the left, the desk by the door on the right, a rug in the middle.
        kit.Solid(new Vector3(-hw + 0.45f, 0.25f, 1.2f), new Vector3(0.8f, 0.5f, 3.2f), wood);
        kit.Decor.VertexColor = Color.Hex("#3C8D7E");
        kit.Decor.AddBox(new Vector3(-hw + 0.45f, 0.55f, 1.2f), new Vector3(0.75f, 0.1f, 3.1f), Quaternion.Identity);
        kit.Solid(new Vector3(-hw + 0.5f, 0.3f, hd - 0.8f), new Vector3(0.6f, 0.6f, 0.6f), Color.Hex("#C9BBA5"));
        kit.Decor.VertexColor = Color.Hex("#5E9E4A");
        kit.Decor.AddSphere(new Vector3(-hw + 0.5f, 1.05f, hd - 0.8f), 0.55f, 0);
        kit.Solid(new Vector3(hw - 1.2f, 0.55f, hd - 2.2f), new Vector3(1.8f, 1.1f, 0.7f), wood);
        kit.Decor.VertexColor = Color.Hex("#2E3440");
        kit.Decor.AddBox(new Vector3(hw - 1.2f, 1.15f, hd - 2.2f), new Vector3(0.4f, 0.1f, 0.3f), Quaternion.Identity);
        kit.Decor.VertexColor = Color.Hex("#8E1F3F");
        kit.Decor.AddBox(new Vector3(0, 0.005f, 0.8f), new Vector3(5f, 0.01f, 2.4f), Quaternion.Identity);
        // Ceiling lamps.
        for (int i = 0; i < Chairs; i++)
        {
            kit.Decor.VertexColor = Color.Hex("#FFF4D6");
            kit.Decor.AddBox(new Vector3(-3.6f + i * 3.6f, Height - 0.05f, -1f), new Vector3(1.2f, 0.06f, 0.4f), Quaternion.Identity);
        }
        kit.Finish();

        content.exitPos = kit.Point("exitPos", points, new Vector3(0, 0, hd - 0.6f), 0f);
        content.playerStartPos = kit.Point("playerStartPos", points, new Vector3(1.4f, 0, hd - 2.4f), 0f);
        var exit = SceneObject.Create("BarberShopExit", root);
        exit.Position = new Vector3(0, 1.25f, hd - 0.3f);
        var trigger = exit.Add<BoxCollider>();
        trigger.Size = new Vector3(DoorWidth, 2.5f, 1f);
        trigger.IsTrigger = true;
        content.exitTrigger = exit;

        var cameraObject = SceneObject.Create("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 62f;
        camera.Far = 60f;
        cameraObject.Position = new Vector3(2.5f, 2.6f, hd - 0.6f);
        cameraObject.LookAt(new Vector3(-0.8f, 0.9f, -hd + 1.5f));
    }
}
