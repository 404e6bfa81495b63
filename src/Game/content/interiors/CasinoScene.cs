/*
 * Builds the casino hall and hands it to the code that runs it. Fixed geometry is added through an
 * InteriorKit, mainly to its Decor and Glow mesh builders, while things needed later, such as
 * markers, poses and bar pieces, become scene objects recorded in CasinoContent. Build lays out
 * the room, calls kit.Finish, then adds the camera, the play rig and the door prompt, and last
 * passes the filled content to CasinoService. The origin is the middle of the floor: x runs to 13
 * either way, z to 10, and y goes up to 6.
 */
using Skyline.Game.Flow;
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.Interiors;

/// What the casino builder made: the three floor markers (dance, bar, exit) with their trigger volumes, the bar's
/// bottles, glass and their resting parent, the bartender's stand, the bar camera's four poses and the dance set.
public sealed class CasinoContent : Behaviour
{
    /// <summary>
    /// The references are null until CasinoScene.Build assigns them, so code that reads them must
    /// run after Build has set them.
    /// </summary>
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
    /// <summary>
    /// Starts inactive and is the parent of the dancer positions and the dance camera, so one
    /// switch controls the whole set.
    /// </summary>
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
    /// <summary>
    /// Changing these moves only what is placed from the walls. The card tables, the roulette table
    /// and the dance floor use fixed coordinates and need moving by hand.
    /// </summary>
    private const float Width = 26f, Depth = 20f, Height = 6f, DoorWidth = 3f;

    public static void Build(Scene scene)
    {
        // The shared interior settings go first, so that the casino's own ambient and sun colours
        // below replace them.
        InteriorKit.SetEnvironment(scene.Environment);
        scene.Environment.Ambient = new Color(0.6f, 0.5f, 0.66f);
        scene.Environment.SunColor = new Color(0.5f, 0.42f, 0.5f);
        var kit = new InteriorKit(Width, Depth, Height);
        kit.Shell(Color.Hex("#6B1F3F"), Color.Hex("#7D2A4B"), 1f, Color.Hex("#4A2A6B"), Color.Hex("#55307A"), Color.Hex("#2A1B3D"), 0.15f, DoorWidth,
            Color.Hex("#2A1833"), 0.2f);
        var root = SceneObject.Create("Casino");
        var content = root.Add<CasinoContent>();
        var points = SceneObject.Create("Points", root);
        float hw = Width / 2, hd = Depth / 2;
        var gold = Color.Hex("#F2B632");
        var felt = Color.Hex("#1F7A4D");
        var wood = Color.Hex("#5A3422");
        // Both builders keep their VertexColor until it is set again, so each shape takes the last
        // colour assigned. Set the colour before adding a shape, above all after a helper that
        // leaves its own behind.
        var decor = kit.Decor;
        var glow = kit.Glow;

        Ceiling(kit, gold);
        kit.Doorway(3.2f, Color.Hex("#4A2A6B"), gold, Color.Hex("#2E3A59"));
        kit.WallStrip(decor, 1.45f, 0.08f, 0.05f, gold);
        kit.WallStrip(glow, 2.7f, 0.06f, 0.04f, Pink);
        kit.WallStrip(glow, Height - 0.5f, 0.06f, 0.04f, Cyan);

        // Card tables and roulette on the right half, slot machines along the walls behind them.
        for (int i = 0; i < 4; i++)
        {
            // i % 2 picks the column and the whole-number division i / 2 the row: table 3 stands
            // at x 8.5, z 2. The index also goes in as the seed that varies the chips.
            float x = 3.5f + (i % 2) * 5f, z = -3.5f + (i / 2) * 5.5f;
            CardTable(kit, new Vector3(x, 0, z), wood, felt, gold, i);
        }
        Roulette(kit, new Vector3(9f, 0, 6.5f), wood, gold);
        for (int m = 0; m < 5; m++) SlotMachine(kit, new Vector3(1.6f + m * 1.8f, 0, -hd + 0.5f), 0f, m);
        // The 90 degree yaw lays each machine's width along the side wall. Seeds start at 2 here,
        // so this row begins with other colours than the one at the back.
        for (int m = 0; m < 5; m++) SlotMachine(kit, new Vector3(hw - 0.5f, 0, -6.5f + m * 2f), 90f, m + 2);

        // The bar along the back left, with a lit shelf of bottles behind it.
        float barX = -7.5f, barZ = -hd + 3f;
        // The counter spans x -11.5 to -3.5 with its wooden top at 1.1. Customers stand on its +z
        // side and the bartender between it and the bottle shelves.
        kit.Solid(new Vector3(barX, 0.55f, barZ), new Vector3(8f, 1.1f, 0.9f), wood);
        decor.VertexColor = gold;
        decor.AddBox(new Vector3(barX, 1.12f, barZ), new Vector3(8.1f, 0.05f, 1f), Quaternion.Identity);
        decor.VertexColor = Color.Hex("#3A1E4D");
        for (int p = 0; p < 8; p++) decor.AddBox(new Vector3(barX - 3.5f + p, 0.55f, barZ + 0.46f), new Vector3(0.8f, 0.8f, 0.03f), Quaternion.Identity);
        glow.VertexColor = Cyan;
        glow.AddBox(new Vector3(barX, 1.03f, barZ + 0.48f), new Vector3(8f, 0.06f, 0.02f), Quaternion.Identity);
        glow.AddBox(new Vector3(barX, 0.08f, barZ + 0.48f), new Vector3(8f, 0.05f, 0.02f), Quaternion.Identity);
        kit.Solid(new Vector3(barX, 1.2f, -hd + 0.35f), new Vector3(8f, 2.4f, 0.5f), Color.Hex("#3A1E4D"));
        glow.VertexColor = Color.Hex("#FFB86B");
        // The cabinet's front face is at -hd + 0.6, and this 0.01 thick panel starts exactly
        // there, so it shows in front of the wood and not inside it.
        glow.AddBox(new Vector3(barX, 1.85f, -hd + 0.605f), new Vector3(7.6f, 1.2f, 0.01f), Quaternion.Identity);
        decor.VertexColor = gold;
        for (int row = 0; row < 2; row++) decor.AddBox(new Vector3(barX, 1.38f + row * 0.6f, -hd + 0.75f), new Vector3(7.8f, 0.04f, 0.3f), Quaternion.Identity);
        Color[] bottleColors = [Color.Hex("#3C8D7E"), Color.Hex("#D9A441"), Color.Hex("#8E1F3F"), Color.Hex("#9AC5D9"), Color.Hex("#5E9E4A")];
        for (int row = 0; row < 2; row++)
            for (int b = 0; b < 14; b++)
            {
                // Adding the row shifts the colours by one, so a bottle never has the same colour
                // as the one directly above or below it.
                decor.VertexColor = bottleColors[(b + row) % bottleColors.Length];
                // A shelf's upper face is at 1.4 and the body is 0.32 tall, so a centre of 1.56
                // stands it on the shelf. The second row repeats this 0.6 higher, matching the
                // shelf spacing.
                decor.AddCylinder(new Vector3(barX - 3.5f + b * 0.54f, 1.56f + row * 0.6f, -hd + 0.75f), 0.07f, 0.32f, 6);
                decor.AddCylinder(new Vector3(barX - 3.5f + b * 0.54f, 1.77f + row * 0.6f, -hd + 0.75f), 0.025f, 0.12f, 5);
            }
        glow.VertexColor = Color.Hex("#D6EAF2");
        for (int g = 0; g < 6; g++) glow.AddCylinder(new Vector3(barX - 3.2f + g * 0.45f, 1.2f, barZ - 0.2f), 0.04f, 0.12f, 6);
        InteriorKit.PixelText(glow, "BAR", new Vector3(barX - 1.2f, 4.3f, -hd + 0.03f), Vector3.UnitX, 0.22f, Pink);
        // The height 1.15 is just above the counter slab, whose top is at 1.145. Bottle and Glass
        // meshes have their base at y 0, so pieces at local height 0 rest on the bar.
        content.barTenderStuffParent = kit.Point("BarTenderStuffParent", root, new Vector3(barX + 1.2f, 1.15f, barZ), 0f);
        content.barTenderBottle1 = BarPiece("BarTenderBottle1", content.barTenderStuffParent, new Vector3(-0.3f, 0, 0), Bottle(Color.Hex("#3C8D7E")));
        content.barTenderBottle2 = BarPiece("BarTenderBottle2", content.barTenderStuffParent, new Vector3(0.3f, 0, 0), Bottle(Color.Hex("#D9A441")));
        content.barTenderGlass = BarPiece("BarTenderGlass", content.barTenderStuffParent, new Vector3(0, 0, 0.2f), Glass());
        // Bartender and customer share x -6.3 and have opposite yaws, so they face each other
        // across the counter.
        content.bartenderPos = kit.Point("BartenderPos", points, new Vector3(barX + 1.2f, 0, barZ - 0.9f), 180f);
        content.barCustomerPos = kit.Point("BarCustomerPos", points, new Vector3(barX + 1.2f, 0, barZ + 1.1f), 0f);
        for (int s = 0; s < 5; s++)
        {
            decor.VertexColor = Color.Hex("#8E1F3F");
            decor.AddCylinder(new Vector3(barX - 3f + s * 1.5f, 0.75f, barZ + 1.0f), 0.25f, 0.1f, 8);
            decor.VertexColor = Color.Hex("#C9CED6");
            // The post is centred at half its 0.7 length, so it runs from the floor to the
            // underside of the seat.
            decor.AddCylinder(new Vector3(barX - 3f + s * 1.5f, 0.35f, barZ + 1.0f), 0.05f, 0.7f, 6);
            decor.AddCylinder(new Vector3(barX - 3f + s * 1.5f, 0.02f, barZ + 1.0f), 0.2f, 0.04f, 8);
        }
        // The camera poses are offsets from the bar pieces, so they follow when the bar is moved.
        // Yaw turns each one back towards the bar: pos1 is to the right and turns 35, pos2 is to
        // the left and turns -27. Negative pitch looks down.
        var bar = content.barTenderStuffParent.Position;
        content.pos1 = kit.Point("pos1", points, bar + new Vector3(2.5f, 0.6f, 3.5f), 35f, -8f);
        content.pos2 = kit.Point("pos2", points, bar + new Vector3(-1.3f, 0.45f, 1.5f), -27f, -10f);
        content.pos3 = kit.Point("pos3", points, bar + new Vector3(1.4f, 0.4f, 1.2f), 50f, -12f);
        content.pos4 = kit.Point("pos4", points, bar + new Vector3(0.8f, 0.3f, 2.6f), 15f, -6f);

        // The dance floor: glowing squares in a gold frame under a mirror ball, with the stage against the left wall and
        // the dance scene's set to one side.
        var floor = new MeshBuilder("dance floor");
        Color[] tiles = [Color.Hex("#FF4FA3"), Color.Hex("#7FE3FF"), Color.Hex("#F2B632"), Color.Hex("#8E5AB5")];
        for (int i = 0; i < 6; i++)
            for (int j = 0; j < 6; j++)
            {
                // Stepping in j moves one colour on and stepping in i moves three on, so squares
                // sharing an edge always differ: (0,0) takes tile 0, (1,0) tile 3 and (0,1) tile
                // 1.
                floor.VertexColor = tiles[(i * 3 + j * 5) % tiles.Length];
                float x = -10f + i * 1.2f, z = 1.5f + j * 1.2f;
                // Squares are 1.15 wide on a 1.2 grid, which leaves dark 0.05 gaps. The corner
                // order makes the quad face up; the ceiling lines use the opposite turn to face
                // down.
                floor.AddQuad(new(x, 0.02f, z + 1.15f), new(x + 1.15f, 0.02f, z + 1.15f), new(x + 1.15f, 0.02f, z), new(x, 0.02f, z));
            }
        var danceFloor = SceneObject.Create("Dance Floor", root);
        MeshRenderer.Attach(danceFloor, floor.Build(), new Material("dance floor", Color.White) { Shading = Shading.Unlit });
        decor.VertexColor = gold;
        decor.AddBox(new Vector3(-6.4f, 0.02f, 1.32f), new Vector3(7.5f, 0.04f, 0.12f), Quaternion.Identity);
        decor.AddBox(new Vector3(-6.4f, 0.02f, 8.88f), new Vector3(7.5f, 0.04f, 0.12f), Quaternion.Identity);
        decor.AddBox(new Vector3(-2.67f, 0.02f, 5.1f), new Vector3(0.12f, 0.04f, 7.6f), Quaternion.Identity);
        decor.AddBox(new Vector3(-10.13f, 0.02f, 5.1f), new Vector3(0.12f, 0.04f, 7.6f), Quaternion.Identity);
        var ball = new Vector3(-6.4f, Height - 1.3f, 5.1f);
        decor.VertexColor = Color.Hex("#C9CED6");
        // The ball hangs 1.3 below the ceiling, so a rod of that length centred 0.65 above it
        // reaches from the ball's centre to the ceiling.
        decor.AddBox(ball + new Vector3(0, 0.65f, 0), new Vector3(0.03f, 1.3f, 0.03f), Quaternion.Identity);
        decor.AddSphere(ball, 0.5f, 1);
        glow.VertexColor = Color.White;
        for (int f = 0; f < 10; f++)
        {
            // The ball's radius is 0.5, so 0.25 - y * y gives the squared radius of the ring at
            // height y, and 0.01 lifts the glint off the surface. As y stays within 0.3, the
            // root's argument is at least 0.16. Change 0.25 with the ball's size.
            float a = f * 2.4f, y = MathF.Sin(f * 1.7f) * 0.3f, r = MathF.Sqrt(0.25f - y * y) + 0.01f;
            // The factor 57.3 turns radians into degrees, and the minus sign is needed because
            // this angle runs from +x towards +z, against positive yaw.
            glow.AddBox(ball + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), new Vector3(0.09f, 0.09f, 0.09f), MathX.Euler(0, -a * 57.3f, 0));
        }
        Stage(kit, gold);
        var danceSet = SceneObject.Create("DanceCutScene", root);
        danceSet.SetActive(false);
        content.danceCutSceneStuff = danceSet;
        content.dancerPositions = new SceneObject[5];
        // Dancers stand 1.3 apart, alternating between z 4 and 5.4 so that the back ones show in
        // the gaps. They face +z, towards the dance camera, with their feet at the height of the
        // lit squares.
        for (int d = 0; d < 5; d++)
            content.dancerPositions[d] = kit.Point($"Dancer {d}", danceSet, new Vector3(-8.8f + d * 1.3f, 0.02f, 4f + (d % 2) * 1.4f), 180f);
        // CasinoContent has no field for this pose, so it is reached through the dance set and its
        // name has to stay stable.
        kit.Point("DanceCamera", danceSet, new Vector3(-6.4f, 1.8f, 10.5f), 0f, -6f);

        content.danceMarker = InteriorKit.Marker(root, "DanceMarker", new Vector3(-6.4f, 0, 8.8f), Color.Hex("#FF4FA3"));
        // The with expression copies the bar position with its height set to the floor, leaving
        // bar itself unchanged, and then adds the offset: the marker lands at (-6.3, 0, -4.6).
        content.barMarker = InteriorKit.Marker(root, "BarMarker", bar with { Y = 0 } + new Vector3(0, 0, 2.4f), Color.Hex("#7FE3FF"));
        content.exitMarker = InteriorKit.Marker(root, "ExitMarker", new Vector3(0, 0, hd - 1.4f), gold);
        // The start lies 2.6 further into the room than the exit marker, so a visitor does not
        // arrive standing on the way out.
        content.playerStartPos = kit.Point("playerStartPos", points, new Vector3(0, 0, hd - 4f), 0f);
        // All geometry added through the kit comes before this call, so new shapes and fixtures
        // belong above it.
        kit.Finish();

        var cameraObject = SceneObject.Create("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.Far = 80f;
        cameraObject.Position = new Vector3(5f, 4f, hd - 0.6f);
        // The position is set first because the look direction is worked out from where the camera
        // stands.
        cameraObject.LookAt(new Vector3(-5.8f, 1.1f, -3.4f));
        // The order below follows what each call needs: the rig needs the start point, the prompt
        // needs the rig's HUD, and the exit and the casino service share that one prompt.
        var play = InteriorPlay.Attach(scene, content.playerStartPos, Width, Depth, "Casino");
        var prompt = DoorPrompt.Build(play.hud.Owner);
        InteriorPlay.MarkerExit(play, content.exitMarker!, prompt);
        CasinoService.Build(content, play, prompt);
    }

    private static readonly Color Pink = Color.Hex("#FF4FA3"), Cyan = Color.Hex("#7FE3FF");

    /// A dark ceiling with a gold cornice and a grid of pink and cyan neon lines.
    private static void Ceiling(InteriorKit kit, Color gold)
    {
        // The neon hangs 0.02 below the ceiling height, so it does not flicker against the ceiling
        // surface.
        float hw = Width / 2, hd = Depth / 2, y = Height - 0.02f;
        kit.Decor.VertexColor = gold;
        kit.Decor.AddBox(new Vector3(0, Height - 0.15f, -hd + 0.15f), new Vector3(Width, 0.3f, 0.3f), Quaternion.Identity);
        kit.Decor.AddBox(new Vector3(-hw + 0.15f, Height - 0.15f, 0), new Vector3(0.3f, 0.3f, Depth), Quaternion.Identity);
        kit.Decor.AddBox(new Vector3(hw - 0.15f, Height - 0.15f, 0), new Vector3(0.3f, 0.3f, Depth), Quaternion.Identity);
        kit.Decor.AddBox(new Vector3(0, Height - 0.15f, hd - 0.15f), new Vector3(Width, 0.3f, 0.3f), Quaternion.Identity);
        const float w = 0.07f;
        for (int i = 1; i < 6; i++)
        {
            // Starting at 1 and stopping before 6 leaves out the lines that would lie on the side
            // walls; the first is at about x -8.67.
            float x = -hw + i * Width / 6;
            kit.Glow.VertexColor = i % 2 == 0 ? Cyan : Pink;
            kit.Glow.AddQuad(new(x - w, y, -hd + 1), new(x + w, y, -hd + 1), new(x + w, y, hd - 1), new(x - w, y, hd - 1));
        }
        for (int j = 1; j < 4; j++)
        {
            float z = -hd + j * Depth / 4;
            kit.Glow.VertexColor = j % 2 == 0 ? Pink : Cyan;
            // The crossing lines sit another 0.005 lower, so pink and cyan do not fight for the
            // same depth where they meet.
            kit.Glow.AddQuad(new(-hw + 1, y - 0.005f, z - w), new(hw - 1, y - 0.005f, z - w), new(hw - 1, y - 0.005f, z + w), new(-hw + 1, y - 0.005f, z + w));
        }
    }

    private static void CardTable(InteriorKit kit, Vector3 at, Color wood, Color felt, Color gold, int seed)
    {
        var decor = kit.Decor;
        kit.Solid(at + new Vector3(0, 0.4f, 0), new Vector3(2.6f, 0.8f, 1.5f), wood);
        decor.VertexColor = gold;
        decor.AddBox(at + new Vector3(0, 0.81f, 0), new Vector3(2.5f, 0.03f, 1.4f), Quaternion.Identity);
        decor.VertexColor = felt;
        // The felt is 0.2 smaller each way than the gold slab and ends slightly higher, at 0.84,
        // which leaves a gold rim 0.1 wide.
        decor.AddBox(at + new Vector3(0, 0.825f, 0), new Vector3(2.3f, 0.03f, 1.2f), Quaternion.Identity);
        Color[] chips = [Color.Hex("#D9302C"), Color.Hex("#2F5DB5"), Color.Hex("#F4F1EA"), Color.Hex("#1E1F22"), gold];
        for (int c = 0; c < 5; c++)
        {
            decor.VertexColor = chips[(c + seed) % chips.Length];
            // Stack heights run from 0.04 to 0.13 in four steps: with seed 0, the second stack has
            // 7 % 4 = 3 and is 0.13 tall. Adding h / 2 below keeps each stack's base on the felt
            // at 0.84.
            float h = 0.04f + ((c * 7 + seed) % 4) * 0.03f;
            decor.AddCylinder(at + new Vector3(-0.8f + c * 0.4f, 0.84f + h / 2, 0.35f - (c % 2) * 0.12f), 0.06f, h, 8);
        }
        decor.VertexColor = Color.Hex("#F4F1EA");
        // Subtracting 1.5 centres the fan, turning the four cards by -12, -4, 4 and 12 degrees.
        for (int c = 0; c < 4; c++)
            decor.AddBox(at + new Vector3(-0.45f + c * 0.3f, 0.845f, -0.25f), new Vector3(0.12f, 0.01f, 0.17f), MathX.Euler(0, (c - 1.5f) * 8f, 0));
        decor.VertexColor = Color.Hex("#1E1F22");
        decor.AddBox(at + new Vector3(0, 0.86f, -0.5f), new Vector3(0.8f, 0.06f, 0.14f), Quaternion.Identity);
        for (int s = -1; s <= 1; s += 2)
        {
            var stool = at + new Vector3(s * 0.8f, 0, 1.1f);
            decor.VertexColor = Color.Hex("#8E1F3F");
            decor.AddCylinder(stool + new Vector3(0, 0.62f, 0), 0.24f, 0.1f, 10);
            decor.VertexColor = Color.Hex("#C9CED6");
            decor.AddCylinder(stool + new Vector3(0, 0.3f, 0), 0.05f, 0.6f, 6);
            decor.AddCylinder(stool + new Vector3(0, 0.02f, 0), 0.2f, 0.04f, 8);
        }
    }

    private static void Roulette(InteriorKit kit, Vector3 at, Color wood, Color gold)
    {
        var decor = kit.Decor;
        kit.Solid(at + new Vector3(0, 0.45f, 0), new Vector3(2.2f, 0.9f, 2.2f), wood);
        decor.VertexColor = Color.Hex("#1F7A4D");
        decor.AddBox(at + new Vector3(0, 0.905f, 0), new Vector3(2f, 0.02f, 2f), Quaternion.Identity);
        decor.VertexColor = wood;
        decor.AddCylinder(at + new Vector3(0, 0.97f, 0), 0.85f, 0.12f, 20);
        const int pockets = 20;
        // The wheel's top is at 1.03, so the ring of pockets is drawn 0.005 above it to stay
        // visible.
        var c = at + new Vector3(0, 1.035f, 0);
        for (int i = 0; i < pockets; i++)
        {
            decor.VertexColor = i == 0 ? Color.Hex("#1F7A4D") : i % 2 == 0 ? Color.Hex("#C0262B") : Color.Hex("#1E1F22");
            float a0 = i * MathF.Tau / pockets, a1 = (i + 1) * MathF.Tau / pockets;
            // Gives a point on the wheel at angle a and radius r. The minus on the sine makes
            // angles run anticlockwise seen from above, which turns the pocket quads face up.
            Vector3 P(float a, float r) => c + new Vector3(MathF.Cos(a) * r, 0, -MathF.Sin(a) * r);
            decor.AddQuad(P(a0, 0.35f), P(a0, 0.75f), P(a1, 0.75f), P(a1, 0.35f));
        }
        decor.VertexColor = gold;
        decor.AddCylinder(c, 0.35f, 0.02f, 12);
        decor.AddCylinder(c + new Vector3(0, 0.08f, 0), 0.06f, 0.16f, 8);
        // Each bar passes through the centre, so four bars at 45 degree steps look like eight
        // spokes.
        for (int s = 0; s < 4; s++) decor.AddBox(c + new Vector3(0, 0.14f, 0), new Vector3(0.5f, 0.03f, 0.03f), MathX.Euler(0, s * 45f, 0));
    }

    /// A slot machine against a wall, facing yaw: cabinet, lit reels, a light box on top and the lever.
    private static void SlotMachine(InteriorKit kit, Vector3 at, float yaw, int seed)
    {
        var rotation = MathX.Euler(0, yaw, 0);
        // Maps a point from the cabinet's own space into the room. Boxes also need the rotation
        // passed in, or they would move with the cabinet without turning with it.
        Vector3 W(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), rotation);
        Color[] bodies = [Color.Hex("#8E1F3F"), Color.Hex("#2F3E8C"), Color.Hex("#5A2A7A")];
        // The seed must not be negative, since the remainder would then be a negative index. Solid
        // takes the yaw in degrees, not the rotation.
        kit.Solid(W(0, 0.85f, 0), new Vector3(0.9f, 1.7f, 0.7f), bodies[seed % bodies.Length], yaw);
        var decor = kit.Decor;
        var glow = kit.Glow;
        decor.VertexColor = Color.Hex("#F2B632");
        decor.AddBox(W(0, 1.72f, 0), new Vector3(0.95f, 0.06f, 0.75f), rotation);
        decor.AddBox(W(0, 0.95f, 0.38f), new Vector3(0.8f, 0.05f, 0.12f), rotation);
        decor.VertexColor = Color.Hex("#1E1F22");
        decor.AddBox(W(0, 1.3f, 0.355f), new Vector3(0.72f, 0.46f, 0.02f), rotation);
        Color[] symbols = [Color.Hex("#D9302C"), Color.Hex("#F2B632"), Color.Hex("#5E9E4A"), Color.Hex("#2F6DB5")];
        for (int r = 0; r < 3; r++)
        {
            glow.VertexColor = Color.Hex("#FBF6EA");
            // The layers step outwards from the cabinet front at 0.35: the black panel ends at
            // 0.365, the reels at 0.375 and the symbols at 0.382, so none hides the next.
            glow.AddBox(W(-0.22f + r * 0.22f, 1.3f, 0.37f), new Vector3(0.18f, 0.36f, 0.01f), rotation);
            // Even seeds step one symbol per reel and odd seeds two: seed 2 shows symbols 2, 3, 0,
            // while seed 3 shows 3, 1, 3.
            glow.VertexColor = symbols[(seed + r * (seed % 2 + 1)) % symbols.Length];
            glow.AddBox(W(-0.22f + r * 0.22f, 1.3f, 0.377f), new Vector3(0.1f, 0.1f, 0.01f), rotation);
        }
        glow.VertexColor = seed % 2 == 0 ? Pink : Cyan;
        glow.AddBox(W(0, 1.95f, 0.05f), new Vector3(0.8f, 0.4f, 0.5f), rotation);
        glow.VertexColor = Color.Hex("#F2B632");
        glow.AddBox(W(0, 0.65f, 0.355f), new Vector3(0.6f, 0.12f, 0.02f), rotation);
        decor.VertexColor = Color.Hex("#C9CED6");
        decor.AddBox(W(0.5f, 1.3f, 0.05f), new Vector3(0.05f, 0.5f, 0.05f), rotation);
        decor.VertexColor = Color.Hex("#D9302C");
        decor.AddSphere(W(0.5f, 1.58f, 0.05f), 0.07f, 0);
    }

    /// The stage against the left wall: a platform with a lit edge, a curtain, speakers, a microphone and a sign.
    private static void Stage(InteriorKit kit, Color gold)
    {
        float hw = Width / 2;
        var decor = kit.Decor;
        // This is the centre of the platform's upper face, so heights measured from it are heights
        // above the stage, and the platform box itself is shifted down by half its thickness.
        var top = new Vector3(-hw + 1.1f, 0.5f, 5.1f);
        kit.Solid(top - new Vector3(0, 0.25f, 0), new Vector3(2.2f, 0.5f, 7.4f), Color.Hex("#2A1B3D"));
        kit.Glow.VertexColor = Pink;
        kit.Glow.AddBox(new Vector3(-hw + 2.21f, 0.42f, 5.1f), new Vector3(0.02f, 0.06f, 7.4f), Quaternion.Identity);
        kit.Glow.VertexColor = gold;
        kit.Glow.AddBox(new Vector3(-hw + 2.21f, 0.1f, 5.1f), new Vector3(0.02f, 0.05f, 7.4f), Quaternion.Identity);
        // Folds are 0.52 wide at 0.5 spacing, so they overlap slightly and leave no slits.
        // Alternating depth and colour make the flat boxes read as cloth.
        for (int f = 0; f < 14; f++)
        {
            decor.VertexColor = f % 2 == 0 ? Color.Hex("#8E1F3F") : Color.Hex("#6E1530");
            decor.AddBox(new Vector3(-hw + 0.08f + (f % 2) * 0.06f, 2.4f, 1.6f + f * 0.5f), new Vector3(0.12f, 3.8f, 0.52f), Quaternion.Identity);
        }
        decor.VertexColor = gold;
        decor.AddBox(new Vector3(-hw + 0.2f, 4.4f, 5.1f), new Vector3(0.2f, 0.25f, 7.4f), Quaternion.Identity);
        for (int s = -1; s <= 1; s += 2)
        {
            var speaker = top + new Vector3(-0.3f, 0.6f, s * 3.1f);
            decor.VertexColor = Color.Hex("#1E1F22");
            decor.AddBox(speaker, new Vector3(0.7f, 1.2f, 0.8f), Quaternion.Identity);
            decor.VertexColor = Color.Hex("#4A4D55");
            // The cones lie 0.01 in front of the speaker's face at 0.35. The axes are given as up,
            // then +z, whose cross product points along +x, into the room.
            InteriorKit.Disc(decor, speaker + new Vector3(0.36f, -0.2f, 0), Vector3.UnitY, Vector3.UnitZ, 0.28f, 10);
            InteriorKit.Disc(decor, speaker + new Vector3(0.36f, 0.35f, 0), Vector3.UnitY, Vector3.UnitZ, 0.14f, 8);
        }
        decor.VertexColor = Color.Hex("#C9CED6");
        decor.AddBox(top + new Vector3(0.4f, 0.7f, 0), new Vector3(0.03f, 1.4f, 0.03f), Quaternion.Identity);
        decor.AddCylinder(top + new Vector3(0.4f, 0.02f, 0), 0.16f, 0.04f, 8);
        decor.VertexColor = Color.Hex("#1E1F22");
        decor.AddSphere(top + new Vector3(0.4f, 1.45f, 0), 0.06f, 0);
        // The text runs along -z because that is left to right for someone facing the left wall.
        InteriorKit.PixelText(kit.Glow, "LIVE", new Vector3(-hw + 0.3f, 5.4f, 7.3f), -Vector3.UnitZ, 0.16f, Cyan);
    }

    /// <summary>
    /// Makes a separate object for a piece, unlike the bottles merged into the decor mesh, so each
    /// can be moved or hidden alone. The white material leaves the colour to the mesh's vertices.
    /// </summary>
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
        // The body fills 0 to 0.26 and the neck carries on to 0.38, so the mesh's origin is at its
        // foot and a position given to the bottle is where it stands.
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
