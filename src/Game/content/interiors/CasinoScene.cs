using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;

namespace Skyline.Game.Content.Interiors;

/// What the casino builder made: the three floor markers (dance, bar, exit) with their trigger volumes, the bar's
/// bottles, glass and their resting parent, the bartender's stand, the bar camera's four poses and the dance set.
public sealed class CasinoContent : Behaviour
{
    public SceneObject? danceMarker;
    public SceneObject? barMarker;
    public SceneObject? exitMarker;
    public SceneObject? barTenderStuffParent;
    public SceneObject? barTenderBottle1;
    public SceneObject? barTenderBottle2;
    public SceneObject? barTenderGlass;
    public SceneObject? bartenderPos;
    public SceneObject? barCustomerPos;
    public SceneObject? pos1;
    public SceneObject? pos2;
    public SceneObject? pos3;
    public SceneObject? pos4;
    public SceneObject? danceCutSceneStuff;
    /// Where the dancers of the dance scene stand.
    public SceneObject[] dancerPositions = [];
    public SceneObject? playerStartPos;
}

/// The casino interior: a purple and gold hall with card and roulette tables, a bar with its bottles and glass, a
/// lit dance floor, and glowing floor markers for dancing, drinking and leaving.
public static class CasinoScene
{
    public const string Name = "Casino";
    private const float Width = 26f, Depth = 20f, Height = 6f, DoorWidth = 3f;

    public static void Build(Scene scene)
    {
        InteriorKit.SetEnvironment(scene.Environment);
        scene.Environment.Ambient = new Color(0.66f, 0.58f, 0.7f);
        var kit = new InteriorKit(Width, Depth, Height);
        kit.Shell(ProceduralTextures.Checker("casino carpet", Color.Hex("#6B1F3F"), Color.Hex("#7D2A4B")), 2f,
            ProceduralTextures.Wallpaper("casino walls", Color.Hex("#4A2A6B"), Color.Hex("#55307A"), Color.Hex("#2A1B3D")), 1.2f, Color.White, DoorWidth);
        var root = SceneObject.Create("Casino");
        var content = root.Add<CasinoContent>();
        var points = SceneObject.Create("Points", root);
        float hd = Depth / 2;
        var gold = Color.Hex("#F2B632");
        var felt = Color.Hex("#1F7A4D");
        var wood = Color.Hex("#5A3422");

        // Card tables and roulette on the right half.
        for (int i = 0; i < 4; i++)
        {
            float x = 3.5f + (i % 2) * 5f, z = -3.5f + (i / 2) * 5.5f;
            kit.Solid(new Vector3(x, 0.4f, z), new Vector3(2.6f, 0.8f, 1.5f), wood);
            kit.Decor.VertexColor = felt;
            kit.Decor.AddBox(new Vector3(x, 0.81f, z), new Vector3(2.3f, 0.03f, 1.2f), Quaternion.Identity);
            kit.Decor.VertexColor = gold;
            for (int c = 0; c < 3; c++) kit.Decor.AddBox(new Vector3(x - 0.6f + c * 0.6f, 0.84f, z + 0.2f), new Vector3(0.12f, 0.04f, 0.12f), Quaternion.Identity);
            kit.Decor.VertexColor = Color.Hex("#8E1F3F");
            for (int s = -1; s <= 1; s += 2) kit.Decor.AddBox(new Vector3(x + s * 0.8f, 0.3f, z + 1.1f), new Vector3(0.5f, 0.6f, 0.5f), Quaternion.Identity);
        }
        kit.Solid(new Vector3(9f, 0.45f, 6.5f), new Vector3(2.2f, 0.9f, 2.2f), wood);
        kit.Decor.VertexColor = Color.Hex("#1E1F22");
        kit.Decor.AddCylinder(new Vector3(9f, 0.95f, 6.5f), 0.8f, 0.1f, 16);
        kit.Decor.VertexColor = gold;
        kit.Decor.AddCylinder(new Vector3(9f, 1.05f, 6.5f), 0.15f, 0.2f, 8);

        // The bar along the back left, with a shelf of bottles behind it.
        float barX = -7.5f, barZ = -hd + 3f;
        kit.Solid(new Vector3(barX, 0.55f, barZ), new Vector3(8f, 1.1f, 0.9f), wood);
        kit.Decor.VertexColor = gold;
        kit.Decor.AddBox(new Vector3(barX, 1.12f, barZ), new Vector3(8.1f, 0.05f, 1f), Quaternion.Identity);
        kit.Solid(new Vector3(barX, 1.2f, -hd + 0.35f), new Vector3(8f, 2.4f, 0.5f), Color.Hex("#3A1E4D"));
        Color[] bottleColors = [Color.Hex("#3C8D7E"), Color.Hex("#D9A441"), Color.Hex("#8E1F3F"), Color.Hex("#9AC5D9"), Color.Hex("#5E9E4A")];
        for (int row = 0; row < 2; row++)
            for (int b = 0; b < 14; b++)
            {
                kit.Decor.VertexColor = bottleColors[(b + row) % bottleColors.Length];
                kit.Decor.AddCylinder(new Vector3(barX - 3.5f + b * 0.54f, 1.55f + row * 0.6f, -hd + 0.7f), 0.07f, 0.32f, 6);
            }
        content.barTenderStuffParent = kit.Point("BarTenderStuffParent", root, new Vector3(barX + 1.2f, 1.15f, barZ), 0f);
        content.barTenderBottle1 = BarPiece("BarTenderBottle1", content.barTenderStuffParent, new Vector3(-0.3f, 0, 0), Bottle(Color.Hex("#3C8D7E")));
        content.barTenderBottle2 = BarPiece("BarTenderBottle2", content.barTenderStuffParent, new Vector3(0.3f, 0, 0), Bottle(Color.Hex("#D9A441")));
        content.barTenderGlass = BarPiece("BarTenderGlass", content.barTenderStuffParent, new Vector3(0, 0, 0.2f), Glass());
        content.bartenderPos = kit.Point("BartenderPos", points, new Vector3(barX + 1.2f, 0, barZ - 0.9f), 180f);
        content.barCustomerPos = kit.Point("BarCustomerPos", points, new Vector3(barX + 1.2f, 0, barZ + 1.1f), 0f);
        for (int s = 0; s < 5; s++)
        {
            kit.Decor.VertexColor = Color.Hex("#8E1F3F");
            kit.Decor.AddCylinder(new Vector3(barX - 3f + s * 1.5f, 0.75f, barZ + 1.0f), 0.25f, 0.1f, 8);
            kit.Decor.VertexColor = Color.Hex("#C9CED6");
            kit.Decor.AddCylinder(new Vector3(barX - 3f + s * 1.5f, 0.35f, barZ + 1.0f), 0.05f, 0.7f, 6);
        }
        var bar = content.barTenderStuffParent.Position;
        content.pos1 = kit.Point("pos1", points, bar + new Vector3(2.5f, 0.6f, 3.5f), 35f, -8f);
        content.pos2 = kit.Point("pos2", points, bar + new Vector3(-0.3f, 0.5f, 1.6f), -8f, -10f);
        content.pos3 = kit.Point("pos3", points, bar + new Vector3(1.4f, 0.4f, 1.2f), 50f, -12f);
        content.pos4 = kit.Point("pos4", points, bar + new Vector3(0.8f, 0.3f, 2.6f), 15f, -6f);

        // The dance floor: glowing squares, with the dance scene's set to one side.
        var floor = new MeshBuilder("dance floor");
        Color[] tiles = [Color.Hex("#FF4FA3"), Color.Hex("#7FE3FF"), Color.Hex("#F2B632"), Color.Hex("#8E5AB5")];
        for (int i = 0; i < 6; i++)
            for (int j = 0; j < 6; j++)
            {
                floor.VertexColor = tiles[(i * 3 + j * 5) % tiles.Length];
                float x = -10f + i * 1.2f, z = 1.5f + j * 1.2f;
                floor.AddQuad(new(x, 0.02f, z + 1.15f), new(x + 1.15f, 0.02f, z + 1.15f), new(x + 1.15f, 0.02f, z), new(x, 0.02f, z));
            }
        var danceFloor = SceneObject.Create("Dance Floor", root);
        MeshRenderer.Attach(danceFloor, floor.Build(), new Material("dance floor", Color.White) { Shading = Shading.Unlit });
        var danceSet = SceneObject.Create("DanceCutScene", root);
        danceSet.SetActive(false);
        content.danceCutSceneStuff = danceSet;
        content.dancerPositions = new SceneObject[5];
        for (int d = 0; d < 5; d++)
            content.dancerPositions[d] = kit.Point($"Dancer {d}", danceSet, new Vector3(-8.8f + d * 1.3f, 0.02f, 4f + (d % 2) * 1.4f), 180f);
        kit.Point("DanceCamera", danceSet, new Vector3(-6.4f, 1.8f, 10.5f), 0f, -6f);

        content.danceMarker = InteriorKit.Marker(root, "DanceMarker", new Vector3(-6.4f, 0, 8.8f), Color.Hex("#FF4FA3"));
        content.barMarker = InteriorKit.Marker(root, "BarMarker", bar with { Y = 0 } + new Vector3(0, 0, 2.4f), Color.Hex("#7FE3FF"));
        content.exitMarker = InteriorKit.Marker(root, "ExitMarker", new Vector3(0, 0, hd - 1.4f), gold);
        content.playerStartPos = kit.Point("playerStartPos", points, new Vector3(0, 0, hd - 4f), 0f);

        // Chandeliers.
        for (int c = 0; c < 3; c++)
        {
            kit.Decor.VertexColor = Color.Hex("#FFE7A8");
            kit.Decor.AddSphere(new Vector3(-8f + c * 8f, Height - 1f, 0), 0.6f, 0);
        }
        kit.Finish();

        var cameraObject = SceneObject.Create("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 80f;
        cameraObject.Position = new Vector3(3f, 4.2f, hd - 1f);
        cameraObject.LookAt(new Vector3(-3f, 0.8f, -2f));
    }

    private static SceneObject BarPiece(string name, SceneObject parent, Vector3 local, Mesh mesh)
    {
        var piece = SceneObject.Create(name, parent);
        piece.LocalPosition = local;
        MeshRenderer.Attach(piece, mesh, new Material(name, Color.White));
        return piece;
    }

    private static Mesh Bottle(Color glass)
    {
        var b = new MeshBuilder("bottle");
        b.VertexColor = glass;
        b.AddCylinder(new Vector3(0, 0.13f, 0), 0.045f, 0.26f, 8);
        b.AddCylinder(new Vector3(0, 0.32f, 0), 0.015f, 0.12f, 6);
        return b.Build();
    }

    private static Mesh Glass()
    {
        var b = new MeshBuilder("glass");
        b.VertexColor = Color.Hex("#D6EAF2");
        b.AddCylinder(new Vector3(0, 0.06f, 0), 0.035f, 0.12f, 8);
        return b.Build();
    }
}
