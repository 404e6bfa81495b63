using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;

namespace Skyline.Game.Content.Interiors;

/// What the bank builder made: where the hero and the robbers stand when the fight starts, where the hostages
/// crouch, the cut-scene camera's place, the vault door and the exit marker.
public sealed class BankContent : Behaviour
{
    public SceneObject? charPosAfterCutScene;
    public SceneObject[] enemyPosAfterCutScene = [];
    public SceneObject[] hostagePositions = [];
    public SceneObject? cutSceneCamera;
    public SceneObject? vaultDoor;
    public SceneObject? exitMarker;
    public SceneObject? playerStartPos;
}

/// The bank interior: a marble hall with columns, teller counters behind glass, the vault door, a hostage corner
/// and the exit marker by the entrance.
public static class BankScene
{
    public const string Name = "Bank";
    private const float Width = 24f, Depth = 18f, Height = 7f, DoorWidth = 3f;
    public const int Robbers = 4, Hostages = 4;

    public static void Build(Scene scene)
    {
        InteriorKit.SetEnvironment(scene.Environment);
        scene.Environment.Ambient = new Color(0.78f, 0.75f, 0.7f);
        var kit = new InteriorKit(Width, Depth, Height);
        kit.Shell(ProceduralTextures.Checker("bank marble", Color.Hex("#EFE6D2"), Color.Hex("#D8C9AE")), 1.5f,
            ProceduralTextures.Wallpaper("bank walls", Color.Hex("#F1E9DA"), Color.Hex("#ECE2D0"), Color.Hex("#8A6A4A")), 2f, Color.White, DoorWidth);
        var root = SceneObject.Create("Bank");
        var content = root.Add<BankContent>();
        var points = SceneObject.Create("Points", root);
        float hw = Width / 2, hd = Depth / 2;
        var stone = Color.Hex("#F7F1E3");
        var wood = Color.Hex("#6B4A32");

        for (int i = 0; i < 4; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                var at = new Vector3(side * 5.5f, Height / 2, -4f + i * 3.6f);
                kit.Solid(at, new Vector3(0.9f, Height, 0.9f), stone);
            }
        // Teller counters with glass partitions along the back wall.
        kit.Solid(new Vector3(0, 0.6f, -hd + 3.2f), new Vector3(14f, 1.2f, 1f), wood);
        kit.Decor.VertexColor = Color.Hex("#C9E2EC");
        for (int w = 0; w < 5; w++) kit.Decor.AddBox(new Vector3(-5.6f + w * 2.8f, 1.8f, -hd + 3.2f), new Vector3(2.4f, 1.2f, 0.05f), Quaternion.Identity);
        kit.Decor.VertexColor = CityGold;
        kit.Decor.AddBox(new Vector3(0, 2.45f, -hd + 3.2f), new Vector3(14.2f, 0.1f, 1.05f), Quaternion.Identity);
        // The vault: a round steel door in a heavy frame on the right wall.
        var vault = SceneObject.Create("VaultDoor", root);
        vault.Position = new Vector3(hw - 0.15f, 2.2f, -3f);
        var door = new MeshBuilder("vault door");
        door.VertexColor = Color.Hex("#9AA3AD");
        door.AddCylinder(Vector3.Zero, 1.8f, 0.3f, 20);
        door.VertexColor = Color.Hex("#5A626B");
        door.AddCylinder(new Vector3(0, 0.2f, 0), 0.5f, 0.2f, 10);
        for (int s = 0; s < 3; s++) door.AddBox(new Vector3(0, 0.3f, 0), new Vector3(1.6f, 0.08f, 0.12f), MathX.Euler(0, s * 60f, 0));
        MeshRenderer.Attach(vault, door.Build(), new Material("vault", Color.White));
        vault.LocalRotation = MathX.Euler(0, 0, 90f);
        content.vaultDoor = vault;
        kit.Decor.VertexColor = Color.Hex("#5A626B");
        kit.Decor.AddBox(new Vector3(hw - 0.1f, 2.2f, -3f), new Vector3(0.2f, 4.4f, 4.4f), Quaternion.Identity);
        // Benches and a rope line in the hall; the hostage corner at the back left.
        kit.Solid(new Vector3(-hw + 0.6f, 0.25f, 3f), new Vector3(0.9f, 0.5f, 4f), wood);
        kit.Solid(new Vector3(0, 0.5f, 1.2f), new Vector3(0.3f, 1f, 0.3f), CityGold);
        kit.Solid(new Vector3(3f, 0.5f, 1.2f), new Vector3(0.3f, 1f, 0.3f), CityGold);
        kit.Decor.VertexColor = Color.Hex("#8E1F3F");
        kit.Decor.AddBox(new Vector3(1.5f, 0.85f, 1.2f), new Vector3(3f, 0.06f, 0.06f), Quaternion.Identity);
        kit.Decor.AddBox(new Vector3(0, 0.005f, 5f), new Vector3(3f, 0.01f, 8f), Quaternion.Identity);

        content.hostagePositions = new SceneObject[Hostages];
        for (int h = 0; h < Hostages; h++)
            content.hostagePositions[h] = kit.Point($"HostagePos {h}", points, new Vector3(-hw + 2f + (h % 2) * 1.3f, 0, -hd + 5.5f + (h / 2) * 1.3f), -120f);
        content.enemyPosAfterCutScene = new SceneObject[Robbers];
        for (int e = 0; e < Robbers; e++)
            content.enemyPosAfterCutScene[e] = kit.Point($"EnemyPos {e}", points, new Vector3(-4.5f + e * 3f, 0, -hd + 6f), 180f);
        content.charPosAfterCutScene = kit.Point("charPosAfterCutScene", points, new Vector3(0, 0, hd - 5f), 0f);
        content.cutSceneCamera = kit.Point("CutSceneCamera", points, new Vector3(6f, 3.2f, hd - 2f), 30f, -12f);
        content.playerStartPos = kit.Point("playerStartPos", points, new Vector3(1.5f, 0, hd - 4f), 0f);
        content.exitMarker = InteriorKit.Marker(root, "ExitMarker", new Vector3(0, 0, hd - 1.4f), CityGold);

        for (int c = 0; c < 2; c++)
        {
            kit.Decor.VertexColor = Color.Hex("#FFF4D6");
            kit.Decor.AddSphere(new Vector3(0, Height - 1.2f, -3f + c * 7f), 0.7f, 0);
        }
        kit.Finish();

        var cameraObject = SceneObject.Create("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 80f;
        cameraObject.Position = new Vector3(4f, 4f, hd - 1f);
        cameraObject.LookAt(new Vector3(-1f, 1.2f, -hd + 3f));
    }

    private static readonly Color CityGold = Color.Hex("#F2B632");
}
