/*
 * Builds the bank hall in a single pass: the light is set, the room is drawn through an
 * InteriorKit, the named points are placed, and the result goes to the play code. Big pieces go
 * through kit.Solid, trim into the decor mesh builder and lit parts into the glow builder. A
 * builder paints shapes with the VertexColor set last, so colour lines and shape lines must keep
 * their order. The places the fight and cutscene need are stored in BankContent, which has to be
 * filled before BankRobbery.Attach reads it at the end of Build. The room is centred on the
 * origin, door at +z, tellers towards -z.
 */
using Skyline.Game.Flow;
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.Interiors;

/// What the bank builder made: where the hero and the robbers stand when the fight starts, where the hostages
/// crouch, the cut-scene camera's place, the vault door and the exit marker.
public sealed class BankContent : Behaviour
{
    /// <summary>
    /// Null until BankScene.Build assigns it, like the other single objects here; the arrays start
    /// empty instead, so a loop over them before the build does nothing.
    /// </summary>
    public SceneObject? charPosAfterCutScene;
    public SceneObject[] enemyPosAfterCutScene = [];
    /// <summary>
    /// BankRobbery.Attach puts one hostage on each entry, taking both position and rotation from
    /// it, and stops early if there are fewer entries than Hostages.
    /// </summary>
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
    /// <summary>
    /// Half of Depth is 9, and BankRobbery holds that door position as its own constant
    /// (BankDoorZ). Its camera shots and running paths are also plain numbers, so a change of size
    /// here must be carried over there by hand.
    /// </summary>
    private const float Width = 24f, Depth = 18f, Height = 7f, DoorWidth = 3f;
    /// <summary>
    /// BankRobbery republishes both counts and sizes its enemy and hostage arrays by them, so the
    /// points made in Build and the characters placed on them stay equal in number.
    /// </summary>
    public const int Robbers = 4, Hostages = 4;
    // Far enough back on the right wall to show between the columns from the entrance.
    private const float VaultZ = -5f;

    /// A developer shortcut: the bank as the phone call's job enters it, robbery and all.
    public const string RobberyName = "BankRobbery";

    public static void BuildRobbery(Scene scene)
    {
        // The flag is static and has to be raised before Build, because Build attaches the play
        // rig and the robbery. Nothing here lowers it again.
        Flow.GamePlayManager.shouldPlayRoberyScene = true;
        Build(scene);
    }

    public static void Build(Scene scene)
    {
        // The shared settings go first so that the warmer ambient and sun colours below have the
        // last word.
        InteriorKit.SetEnvironment(scene.Environment);
        scene.Environment.Ambient = new Color(0.8f, 0.74f, 0.66f);
        scene.Environment.SunColor = new Color(0.58f, 0.5f, 0.4f);
        var kit = new InteriorKit(Width, Depth, Height);
        kit.Shell(Color.Hex("#EFE6D2"), Color.Hex("#D8C9AE"), 0.75f, Color.Hex("#F1E9DA"), Color.Hex("#ECE2D0"), Color.Hex("#7A5A3E"), 0.25f, DoorWidth);
        var root = SceneObject.Create("Bank");
        var content = root.Add<BankContent>();
        var points = SceneObject.Create("Points", root);
        float hw = Width / 2, hd = Depth / 2;
        var stone = Color.Hex("#F7F1E3");
        var wood = Color.Hex("#6B4A32");
        var darkWood = Color.Hex("#4A3122");
        var steel = Color.Hex("#5A626B");
        var decor = kit.Decor;
        var glow = kit.Glow;

        Ceiling(kit);
        kit.Doorway(3.4f, Color.Hex("#EDE4D2"), CityGold, Street);
        kit.WallStrip(decor, 0.08f, 0.16f, 0.05f, darkWood);
        kit.WallStrip(decor, 1.7f, 0.08f, 0.06f, CityGold);

        // Six columns in two rows: x is -5.5 or 5.5, and z is -4, -0.4 and 3.2. The cutscene shots
        // in BankRobbery are aimed through the gaps between them, so moving a column can put it in
        // front of the camera.
        for (int i = 0; i < 3; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                var at = new Vector3(side * 5.5f, Height / 2, -4f + i * 3.6f);
                kit.Solid(at, new Vector3(0.9f, Height, 0.9f), stone);
                decor.VertexColor = Color.Hex("#E4D6BA");
                // The column's centre sits at half the room height, so the base, the capital and
                // the gold band replace Y outright instead of adding to it. The base fills 0 to
                // 0.4 and the band rests on top of it, from 0.4 to 0.5.
                decor.AddBox(at with { Y = 0.2f }, new Vector3(1.25f, 0.4f, 1.25f), Quaternion.Identity);
                decor.AddBox(at with { Y = Height - 0.75f }, new Vector3(1.2f, 0.3f, 1.2f), Quaternion.Identity);
                decor.VertexColor = CityGold;
                decor.AddBox(at with { Y = 0.45f }, new Vector3(1.05f, 0.1f, 1.05f), Quaternion.Identity);
            }

        TellerCounter(kit, -hd + 3.2f, wood, darkWood);
        Logo(decor, glow, new Vector3(0, 4.7f, -hd));
        Clock(decor, glow, new Vector3(4.3f, 4.7f, -hd));
        InteriorKit.Picture(decor, new Vector3(-4.4f, 4.7f, -hd), Vector3.UnitZ, 2.0f, 1.5f, CityGold,
            Color.Hex("#9EC3D6"), Color.Hex("#C8DCE3"), Color.Hex("#6E8F5E"), Color.Hex("#4F6E45"));
        InteriorKit.Picture(decor, new Vector3(-hw, 3.8f, -3f), Vector3.UnitX, 2.4f, 1.6f, CityGold,
            Color.Hex("#E9B872"), Color.Hex("#D98C5F"), Color.Hex("#8A5A44"));
        InteriorKit.Picture(decor, new Vector3(-hw, 3.8f, 5f), Vector3.UnitX, 2.4f, 1.6f, CityGold,
            Color.Hex("#9EC3D6"), Color.Hex("#F2E3C9"), Color.Hex("#3C8D7E"));
        InteriorKit.Picture(decor, new Vector3(hw, 3.8f, 5f), -Vector3.UnitX, 2.4f, 1.6f, CityGold,
            Color.Hex("#2E3A59"), Color.Hex("#F2B632"), Color.Hex("#2E3A59"));

        // The vault: a round steel door in a heavy ring on the right wall.
        var vault = SceneObject.Create("VaultDoor", root);
        // The mesh is modelled lying flat with its wheel on the +Y side. Turning it 90 degrees
        // about Z below swings +Y round to -X, which points the wheel into the hall from the right
        // wall.
        vault.Position = new Vector3(hw - 0.15f, 2.2f, VaultZ);
        MeshRenderer.Attach(vault, VaultDoorMesh(), new Material("vault", Color.White));
        vault.LocalRotation = MathX.Euler(0, 0, 90f);
        content.vaultDoor = vault;
        decor.VertexColor = Color.Hex("#565D66");
        // The layers behind the door step out from the wall by small amounts so that no two faces
        // coincide: the plate's front is 0.08 out, the dark disc 0.09 and the ring 0.1.
        decor.AddBox(new Vector3(hw - 0.04f, 2.3f, VaultZ), new Vector3(0.08f, 4.6f, 4.6f), Quaternion.Identity);
        decor.VertexColor = Color.Hex("#8C949D");
        // The ring starts at radius 1.78, just inside the door's 1.8, so no gap shows between the
        // two.
        InteriorKit.Ring(decor, new Vector3(hw - 0.1f, 2.2f, VaultZ), Vector3.UnitZ, Vector3.UnitY, 1.78f, 2.15f, 24);
        decor.VertexColor = Color.Hex("#2A2E33");
        InteriorKit.Disc(decor, new Vector3(hw - 0.09f, 2.2f, VaultZ), Vector3.UnitZ, Vector3.UnitY, 1.8f, 24);
        decor.VertexColor = CityGold;
        decor.AddBox(new Vector3(hw - 0.1f, 4.75f, VaultZ), new Vector3(0.1f, 0.3f, 2.2f), Quaternion.Identity);

        // Benches by the left wall; a velvet-rope queue leading to the tellers; the hostage corner at the back left.
        kit.Solid(new Vector3(-hw + 0.6f, 0.25f, 2.6f), new Vector3(0.9f, 0.5f, 4f), wood);
        decor.VertexColor = Color.Hex("#8E1F3F");
        decor.AddBox(new Vector3(-hw + 0.6f, 0.53f, 2.6f), new Vector3(0.85f, 0.08f, 3.9f), Quaternion.Identity);
        decor.VertexColor = wood;
        decor.AddBox(new Vector3(-hw + 0.12f, 0.85f, 2.6f), new Vector3(0.14f, 0.7f, 4f), Quaternion.Identity);
        QueueLine(kit, -1.5f, -1f, 3f, 3);
        QueueLine(kit, 1.5f, -1f, 3f, 3);
        decor.VertexColor = Color.Hex("#8E1F3F");
        // The carpet and its gold edges are thin boxes almost at floor level. The carpet's top is
        // at 0.01 and the edges' at 0.014, and that small difference keeps the gold visible where
        // they overlap.
        decor.AddBox(new Vector3(0, 0.005f, 5f), new Vector3(3f, 0.01f, 8f), Quaternion.Identity);
        decor.VertexColor = CityGold;
        for (int s = -1; s <= 1; s += 2) decor.AddBox(new Vector3(s * 1.45f, 0.008f, 5f), new Vector3(0.1f, 0.012f, 8f), Quaternion.Identity);
        decor.VertexColor = Color.Hex("#2E3A59");
        // This mat is centred on the four hostage points set below: their x values are -10 and
        // -8.7, their z values -3.5 and -2.2, and the middle is (-9.35, -2.85). Move the mat and
        // the points together.
        decor.AddBox(new Vector3(-hw + 2.65f, 0.006f, -hd + 6.15f), new Vector3(3.6f, 0.01f, 3.2f), Quaternion.Identity);
        for (int s = -1; s <= 1; s += 2)
        {
            // In the front corners, clear of the way to the exit and of the camera that follows the hero there.
            var pot = new Vector3(s * (hw - 0.8f), 0.35f, hd - 0.8f);
            kit.Solid(pot, new Vector3(0.7f, 0.7f, 0.7f), Color.Hex("#C9BBA5"));
            decor.VertexColor = Color.Hex("#4F8A3E");
            decor.AddSphere(pot + new Vector3(0, 0.9f, 0), 0.6f, 1);
        }

        content.hostagePositions = new SceneObject[Hostages];
        // The remainder picks the column and the whole-number division picks the row, which gives
        // a two by two block. Hostage 3, for example, gets column 1 and row 1: x = -12 + 2 + 1.3 =
        // -8.7, z = -9 + 5.5 + 1.3 = -2.2.
        for (int h = 0; h < Hostages; h++)
            content.hostagePositions[h] = kit.Point($"HostagePos {h}", points, new Vector3(-hw + 2f + (h % 2) * 1.3f, 0, -hd + 5.5f + (h / 2) * 1.3f), -120f);
        content.enemyPosAfterCutScene = new SceneObject[Robbers];
        // The robbers line up at z = -3, with x running from -4.5 to 4.5 in steps of 3. A heading
        // of 180 turns them towards the door, where the hero's point lies at z = 4.
        for (int e = 0; e < Robbers; e++)
            content.enemyPosAfterCutScene[e] = kit.Point($"EnemyPos {e}", points, new Vector3(-4.5f + e * 3f, 0, -hd + 6f), 180f);
        content.charPosAfterCutScene = kit.Point("charPosAfterCutScene", points, new Vector3(0, 0, hd - 5f), 0f);
        // BankRobbery uses this as the first key of its camera track, and its second key repeats
        // the same eye position (3, 3.2, 7.5) as numbers. If only this point moves, the opening
        // shot slides between the two instead of turning on the spot.
        content.cutSceneCamera = kit.Point("CutSceneCamera", points, new Vector3(3f, 3.2f, hd - 1.5f), 30f, -12f);
        content.playerStartPos = kit.Point("playerStartPos", points, new Vector3(0, 0, hd - 4f), 0f);
        content.exitMarker = InteriorKit.Marker(root, "ExitMarker", new Vector3(0, 0, hd - 1.4f), CityGold);
        // Finishing the kit waits until the last shape has gone into it and its two builders; the
        // steps after it work with separate scene objects.
        kit.Finish();

        var cameraObject = SceneObject.Create("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 80f;
        cameraObject.Position = new Vector3(-1.5f, 3.3f, hd - 0.5f);
        cameraObject.LookAt(new Vector3(2.8f, 2f, -hd + 3f));
        // The order from here matters: the rig comes first, because the door prompt is built on
        // its HUD and the robbery needs both its hero and its HUD.
        var bankPlay = InteriorPlay.Attach(scene, content.playerStartPos, Width, Depth, "Bank");
        InteriorPlay.MarkerExit(bankPlay, content.exitMarker!, DoorPrompt.Build(bankPlay.hud.Owner));
        // Attached on a plain Build too, not just for the robbery shortcut. The cutscene and the
        // hostages are made here but left inactive.
        BankRobbery.Attach(bankPlay, content);
    }

    /// Coffers with a warm light panel in each, and two brass chandeliers over the hall.
    private static void Ceiling(InteriorKit kit)
    {
        kit.CofferedCeiling(3f, 0.4f, 0.45f, Color.Hex("#EDE0C4"), Color.Hex("#C9B48C"), Color.Hex("#FFF0C8"), 0.45f);
        for (int c = 0; c < 2; c++)
        {
            var at = new Vector3(0, Height - 1.5f, -4.5f + c * 5.5f);
            kit.Decor.VertexColor = CityGold;
            // The rod is 1.7 long and starts at the lower disc, so it ends at 7.2, a little above
            // the room height of 7, and leaves no gap at the ceiling.
            kit.Decor.AddBox(at + new Vector3(0, 0.85f, 0), new Vector3(0.05f, 1.7f, 0.05f), Quaternion.Identity);
            kit.Decor.AddCylinder(at, 1.1f, 0.12f, 16);
            kit.Decor.AddCylinder(at + new Vector3(0, 0.35f, 0), 0.5f, 0.1f, 12);
            kit.Glow.VertexColor = Color.Hex("#FFE9A8");
            for (int b = 0; b < 8; b++)
            {
                // Eight bulbs stand 45 degrees apart on a circle of radius 1, just inside the rim
                // of the 1.1 disc.
                float a = b * MathF.Tau / 8;
                kit.Glow.AddSphere(at + new Vector3(MathF.Cos(a) * 1f, 0.2f, MathF.Sin(a) * 1f), 0.13f, 0);
            }
        }
    }

    /// The long counter with brass-framed glass teller windows, a lit number over each and a dark fascia.
    private static void TellerCounter(InteriorKit kit, float z, Color wood, Color darkWood)
    {
        var decor = kit.Decor;
        kit.Solid(new Vector3(0, 0.6f, z), new Vector3(14f, 1.2f, 1f), wood);
        decor.VertexColor = Color.Hex("#E8DCC4");
        decor.AddBox(new Vector3(0, 1.24f, z + 0.05f), new Vector3(14.3f, 0.08f, 1.15f), Quaternion.Identity);
        decor.VertexColor = darkWood;
        // The 14 wide counter is split into five bays of 2.8, with centres from -5.6 to 5.6. The
        // same spacing is used for the panels, glass, streaks and signs, and the six posts stand
        // on the bay edges from -7 to 7.
        for (int w = 0; w < 5; w++)
            decor.AddBox(new Vector3(-5.6f + w * 2.8f, 0.6f, z + 0.51f), new Vector3(2.2f, 0.8f, 0.03f), Quaternion.Identity);
        decor.VertexColor = Color.Hex("#B7D3DE");
        for (int w = 0; w < 5; w++) decor.AddBox(new Vector3(-5.6f + w * 2.8f, 1.98f, z), new Vector3(2.55f, 1.0f, 0.04f), Quaternion.Identity);
        kit.Glow.VertexColor = Color.Hex("#E4F1F5");
        for (int w = 0; w < 5; w++)
        {
            float x = -5.6f + w * 2.8f, f = z + 0.03f;
            // A slanted streak of reflection: the top edge is shifted 0.7 to the right of the
            // bottom one. It lies 0.03 in front of the counter's centre plane, just clear of the
            // glass, whose front is at 0.02.
            kit.Glow.AddQuad(new(x - 0.9f, 1.55f, f), new(x - 0.6f, 1.55f, f), new(x + 0.1f, 2.4f, f), new(x - 0.2f, 2.4f, f));
        }
        decor.VertexColor = CityGold;
        for (int p = 0; p < 6; p++) decor.AddBox(new Vector3(-7f + p * 2.8f, 1.9f, z), new Vector3(0.1f, 1.3f, 0.12f), Quaternion.Identity);
        decor.AddBox(new Vector3(0, 2.5f, z), new Vector3(14.2f, 0.1f, 1.05f), Quaternion.Identity);
        decor.VertexColor = darkWood;
        decor.AddBox(new Vector3(0, 2.85f, z), new Vector3(14.2f, 0.6f, 0.3f), Quaternion.Identity);
        for (int w = 0; w < 5; w++)
        {
            float x = -5.6f + w * 2.8f;
            kit.Glow.VertexColor = Color.Hex("#FFE2A0");
            // The fascia's front is at z + 0.15. The lit sign covers 0.15 to 0.17 and the dark bar
            // 0.17 to 0.18, so each layer sits on the one before. The bar is the same for every
            // window.
            kit.Glow.AddBox(new Vector3(x, 2.85f, z + 0.16f), new Vector3(0.5f, 0.34f, 0.02f), Quaternion.Identity);
            kit.Glow.VertexColor = darkWood;
            kit.Glow.AddBox(new Vector3(x, 2.85f, z + 0.175f), new Vector3(0.06f, 0.22f, 0.01f), Quaternion.Identity);
        }
    }

    /// The bank's emblem over the counters: a lit temple front on a navy plaque.
    private static void Logo(MeshBuilder decor, MeshBuilder glow, Vector3 wall)
    {
        decor.VertexColor = Color.Hex("#1F2A44");
        decor.AddBox(wall + new Vector3(0, 0, 0.05f), new Vector3(4.6f, 2.6f, 0.1f), Quaternion.Identity);
        decor.VertexColor = CityGold;
        decor.AddBox(wall + new Vector3(0, 0, 0.03f), new Vector3(4.8f, 2.8f, 0.06f), Quaternion.Identity);
        // The emblem's plane is 0.12 from the wall, in front of the plaque, whose face is at 0.1;
        // the gold backing is 0.2 larger each way and shows as a 0.1 border.
        var c = wall + new Vector3(0, 0, 0.12f);
        glow.VertexColor = Color.Hex("#FFD36A");
        glow.AddTriangle(c + new Vector3(-1.1f, 0.55f, 0), c + new Vector3(1.1f, 0.55f, 0), c + new Vector3(0, 1.05f, 0));
        glow.AddBox(c + new Vector3(0, 0.47f, 0), new Vector3(2.2f, 0.12f, 0.02f), Quaternion.Identity);
        for (int i = 0; i < 4; i++) glow.AddBox(c + new Vector3(-0.78f + i * 0.52f, -0.02f, 0), new Vector3(0.2f, 0.8f, 0.02f), Quaternion.Identity);
        glow.AddBox(c + new Vector3(0, -0.5f, 0), new Vector3(2.4f, 0.14f, 0.02f), Quaternion.Identity);
        glow.VertexColor = Color.Hex("#F2E3C9");
        for (int i = 0; i < 9; i++) glow.AddBox(c + new Vector3(-1.6f + i * 0.4f, -0.92f, 0), new Vector3(0.26f, 0.2f, 0.02f), Quaternion.Identity);
    }

    /// A round wall clock at ten past ten.
    private static void Clock(MeshBuilder decor, MeshBuilder glow, Vector3 wall)
    {
        var c = wall + new Vector3(0, 0, 0.08f);
        decor.VertexColor = CityGold;
        InteriorKit.Ring(decor, c + new Vector3(0, 0, 0.01f), Vector3.UnitX, Vector3.UnitY, 0.72f, 0.86f, 20);
        glow.VertexColor = Color.Hex("#FBF6EA");
        InteriorKit.Disc(glow, c, Vector3.UnitX, Vector3.UnitY, 0.74f, 20);
        decor.VertexColor = Color.Hex("#2A2420");
        for (int h = 0; h < 12; h++)
        {
            float a = h * MathF.Tau / 12;
            // Angles run clockwise from twelve, hence sine for x and cosine for y. Mark 3 is at 90
            // degrees, which gives (0.6, 0), and its box turns by -90 to point at the centre.
            decor.AddBox(c + new Vector3(MathF.Sin(a) * 0.6f, MathF.Cos(a) * 0.6f, 0.01f), new Vector3(0.05f, 0.14f, 0.02f), MathX.Euler(0, 0, -h * 30f));
        }
        // A box turns about its own middle, so a hand's centre is moved out by about half its
        // length to keep its inner end on the axis. Half of 0.38 at 58 degrees to the left gives
        // (-0.16, 0.1).
        decor.AddBox(c + new Vector3(-0.16f, 0.1f, 0.02f), new Vector3(0.06f, 0.38f, 0.02f), MathX.Euler(0, 0, 58f));
        decor.AddBox(c + new Vector3(0.15f, 0.2f, 0.03f), new Vector3(0.04f, 0.52f, 0.02f), MathX.Euler(0, 0, -36f));
    }

    /// A line of brass posts along z with drooping red ropes between them.
    private static void QueueLine(InteriorKit kit, float x, float z0, float z1, int posts)
    {
        // Needs at least two posts, since one would divide by zero. From -1 to 3 with three posts
        // the step is 2, so they stand at z = -1, 1 and 3.
        float step = (z1 - z0) / (posts - 1);
        for (int p = 0; p < posts; p++)
        {
            var at = new Vector3(x, 0, z0 + p * step);
            kit.Solid(at + new Vector3(0, 0.5f, 0), new Vector3(0.1f, 1f, 0.1f), CityGold);
            kit.Decor.VertexColor = CityGold;
            kit.Decor.AddCylinder(at + new Vector3(0, 0.03f, 0), 0.2f, 0.06f, 10);
            kit.Decor.AddSphere(at + new Vector3(0, 1.04f, 0), 0.08f, 0);
            // Ropes run from a post to the next one, so the last post has none.
            if (p == posts - 1) continue;
            kit.Decor.VertexColor = Color.Hex("#8E1F3F");
            // Each rope is two straight boxes that meet 0.15 lower at mid-span. With a step of 2,
            // half is 1, the tilt about 8.5 degrees and the length about 1.01; the first box
            // slopes down from 0.92 to 0.77 and the second climbs back.
            float half = step / 2, sag = 0.15f, tilt = MathF.Atan2(sag, half) * 180f / MathF.PI;
            float length = MathF.Sqrt(half * half + sag * sag);
            kit.Decor.AddBox(at + new Vector3(0, 0.92f - sag / 2, half / 2), new Vector3(0.05f, 0.05f, length), MathX.Euler(tilt, 0, 0));
            kit.Decor.AddBox(at + new Vector3(0, 0.92f - sag / 2, half * 1.5f), new Vector3(0.05f, 0.05f, length), MathX.Euler(-tilt, 0, 0));
        }
    }

    /// The vault door: a steel disc with a lighter inner ring, bolts round the rim and a three-spoke wheel.
    private static Mesh VaultDoorMesh()
    {
        var door = new MeshBuilder("vault door");
        door.VertexColor = Color.Hex("#9AA3AD");
        // Modelled round the Y axis; Build stands it upright. The lighter disc is 0.04 thicker
        // than the outer one, so it stands 0.02 proud on both faces.
        door.AddCylinder(Vector3.Zero, 1.8f, 0.3f, 24);
        door.VertexColor = Color.Hex("#B9C1CA");
        door.AddCylinder(Vector3.Zero, 1.25f, 0.34f, 24);
        door.VertexColor = Color.Hex("#6E767F");
        for (int b = 0; b < 16; b++)
        {
            float a = b * MathF.Tau / 16;
            // The bolts sit at radius 1.52, on the band between the inner disc (1.25) and the rim
            // (1.8), and are partly sunk so that 0.07 of each shows.
            door.AddCylinder(new Vector3(MathF.Cos(a) * 1.52f, 0.17f, MathF.Sin(a) * 1.52f), 0.08f, 0.1f, 6);
        }
        door.VertexColor = Color.Hex("#5A626B");
        door.AddCylinder(new Vector3(0, 0.22f, 0), 0.4f, 0.2f, 12);
        // Three bars cross at the hub, 60 degrees apart, and give six ends at radius 0.85, which
        // is where the six knobs below are placed.
        for (int s = 0; s < 3; s++) door.AddBox(new Vector3(0, 0.32f, 0), new Vector3(1.7f, 0.08f, 0.1f), MathX.Euler(0, s * 60f, 0));
        door.VertexColor = CityGold;
        door.AddCylinder(new Vector3(0, 0.34f, 0), 0.14f, 0.1f, 8);
        for (int s = 0; s < 6; s++)
        {
            float a = s * MathF.Tau / 6;
            door.AddSphere(new Vector3(MathF.Cos(a) * 0.85f, 0.32f, MathF.Sin(a) * 0.85f), 0.08f, 0);
        }
        return door.Build();
    }

    /// <summary>
    /// One gold for the trim, the vault wheel and the exit marker, so a change here recolours them
    /// together.
    /// </summary>
    private static readonly Color CityGold = Color.Hex("#F2B632");
    /// <summary>
    /// The colour handed to the doorway. The barber shop passes the same value as a literal, so the
    /// two do not change together.
    /// </summary>
    private static readonly Color Street = Color.Hex("#D2E2EA");
}
