/*
 * Builds the barber shop in a single pass: light, room shell, counter, three chair places,
 * furniture, then the points, exit trigger and camera. The chair loop is the core, because it
 * draws each chair and also records where the customer walks and sits, where the barber stands and
 * where the close-up camera goes. Those points go into BarberShopContent, which
 * BarberShopService.Build receives last, together with the play rig. The helper methods add shapes
 * to the kit's decor and glow builders and set VertexColor before their shapes, because that
 * colour stays in force until it is changed. The mirrors are on the -z wall and the door is at +z.
 */
using Skyline.Game.Flow;
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.Interiors;

/// What the barber shop builder made: per chair the walk point, seat, barber's stand and close-up camera pose (in
/// chair order), the door point and the exit trigger.
public sealed class BarberShopContent : Behaviour
{
    /// <summary>
    /// This array and the three after it are parallel: one index means the same chair in all of
    /// them. They are filled together in Build's chair loop and start empty rather than null.
    /// </summary>
    public SceneObject[] randromPosToWalkTowards = [];
    public SceneObject[] sitPos = [];
    public SceneObject[] mainCharStandingPos = [];
    public SceneObject[] camPos = [];
    public SceneObject? exitPos;
    /// <summary>
    /// Carries the trigger box across the doorway, while exitPos is a bare point that lies inside
    /// that box.
    /// </summary>
    public SceneObject? exitTrigger;
    public SceneObject? playerStartPos;
}

/// The barber shop interior: a warm room with three chairs facing their mirrors, a waiting bench, a desk by the
/// door and the exit back to the city.
public static class BarberShopScene
{
    public const string Name = "BarberShop";
    private const float Width = 12f, Depth = 10f, Height = 3.6f, DoorWidth = 1.8f;
    /// <summary>
    /// Sets the length of the four point arrays. The chair spacing, the counter width and the poles
    /// between the mirrors are separate numbers that suit three, so a different count needs those
    /// changed as well.
    /// </summary>
    private const int Chairs = 3;
    /// <summary>
    /// The top of the seat cushion, which is centred at 0.55 and 0.18 thick: 0.55 + 0.09 = 0.64.
    /// Change it together with that box, or the customer will float above the seat or sink into it.
    /// </summary>
    private const float SeatHeight = 0.64f;

    public static void Build(Scene scene)
    {
        // Comes before the two colours below so that they override the shared settings.
        InteriorKit.SetEnvironment(scene.Environment);
        scene.Environment.Ambient = new Color(0.8f, 0.72f, 0.62f);
        scene.Environment.SunColor = new Color(0.55f, 0.47f, 0.38f);
        var kit = new InteriorKit(Width, Depth, Height);
        kit.Shell(Color.Hex("#F4F1EA"), Color.Hex("#2E3440"), 0.6f, Color.Hex("#E8E0C8"), Color.Hex("#D9CFB2"), Color.Hex("#5E7F6E"), 0.2f, DoorWidth);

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
        var darkWood = Color.Hex("#5A3A26");
        var brass = Color.Hex("#D9A441");
        var decor = kit.Decor;
        var glow = kit.Glow;

        kit.CofferedCeiling(2f, 0.14f, 0.14f, Color.Hex("#7A5236"), Color.Hex("#D9C7A6"), Color.Hex("#FFF1CF"), 0.45f);
        kit.Doorway(2.5f, Color.Hex("#E2D8BE"), darkWood, Color.Hex("#D2E2EA"));
        kit.WallStrip(decor, 0.06f, 0.12f, 0.04f, darkWood);
        kit.WallStrip(decor, 0.87f, 0.06f, 0.05f, darkWood);
        kit.WallStrip(decor, Height - 0.3f, 0.1f, 0.04f, brass);

        // The counter and mirrors along the back wall.
        kit.Solid(new Vector3(0, 0.45f, -hd + 0.35f), new Vector3(Width - 1.5f, 0.9f, 0.7f), wood);
        decor.VertexColor = Color.Hex("#EFE8DA");
        decor.AddBox(new Vector3(0, 0.92f, -hd + 0.37f), new Vector3(Width - 1.4f, 0.05f, 0.76f), Quaternion.Identity);
        decor.VertexColor = darkWood;
        // Seven drawer fronts 1.5 apart and 1.3 wide leave gaps of 0.2. They are centred 0.01 in
        // front of the counter, whose face is 0.7 from the wall.
        for (int d = 0; d < 7; d++) decor.AddBox(new Vector3(-4.5f + d * 1.5f, 0.45f, -hd + 0.71f), new Vector3(1.3f, 0.7f, 0.02f), Quaternion.Identity);
        for (int i = 0; i < Chairs; i++)
        {
            // The chairs stand at x = -3.6, 0 and 3.6, all at z = -2.7. Every position in the loop
            // is taken from this pair, so a chair moves with its points, while its mirror and
            // counter items follow x alone.
            float x = -3.6f + i * 3.6f, z = -hd + 2.3f;
            // The pedestal is the one part of the chair that goes through kit.Solid; the seat,
            // back and arms are decor.
            kit.Solid(new Vector3(x, 0.2f, z), new Vector3(0.55f, 0.4f, 0.55f), chrome);
            decor.VertexColor = chrome;
            decor.AddCylinder(new Vector3(x, 0.03f, z), 0.42f, 0.06f, 12);
            decor.AddBox(new Vector3(x, 0.25f, z - 0.45f), new Vector3(0.5f, 0.05f, 0.25f), Quaternion.Identity);
            decor.AddBox(new Vector3(x, 1.45f, z + 0.37f), new Vector3(0.28f, 0.2f, 0.08f), Quaternion.Identity);
            decor.VertexColor = leather;
            decor.AddBox(new Vector3(x, 0.55f, z), new Vector3(0.7f, 0.18f, 0.65f), Quaternion.Identity);
            // The backrest is on the +z side, so whoever sits here faces the mirror at -z. That is
            // also why the seat point below has a heading of 0.
            decor.AddBox(new Vector3(x, 0.95f, z + 0.32f), new Vector3(0.7f, 0.7f, 0.12f), Quaternion.Identity);
            decor.AddBox(new Vector3(x - 0.38f, 0.75f, z), new Vector3(0.08f, 0.08f, 0.6f), Quaternion.Identity);
            decor.AddBox(new Vector3(x + 0.38f, 0.75f, z), new Vector3(0.08f, 0.08f, 0.6f), Quaternion.Identity);
            decor.VertexColor = Color.Hex("#2E3440");
            decor.AddBox(new Vector3(x, 1.58f, z + 0.37f), new Vector3(0.32f, 0.08f, 0.1f), Quaternion.Identity);
            Mirror(decor, glow, new Vector3(x, 1.8f, -hd), brass);
            for (int b = 0; b < 4; b++)
            {
                // Four bottles in four colours; the last arm of the switch takes b = 3.
                decor.VertexColor = (b % 4) switch { 0 => Color.Hex("#3C8D7E"), 1 => Color.Hex("#F2B632"), 2 => Color.Hex("#2F6DB5"), _ => Color.Hex("#D9453B") };
                decor.AddCylinder(new Vector3(x - 0.55f + b * 0.13f, 1.05f, -hd + 0.3f), 0.045f, 0.22f, 6);
            }
            decor.VertexColor = Color.Hex("#F4F1EA");
            decor.AddBox(new Vector3(x + 0.5f, 0.99f, -hd + 0.35f), new Vector3(0.34f, 0.1f, 0.24f), Quaternion.Identity);
            // A lamp over each chair.
            var lamp = new Vector3(x, Height - 0.85f, z - 0.2f);
            decor.VertexColor = brass;
            decor.AddBox(lamp + new Vector3(0, 0.45f, 0), new Vector3(0.03f, 0.8f, 0.03f), Quaternion.Identity);
            decor.AddCylinder(lamp, 0.26f, 0.16f, 10);
            glow.VertexColor = Color.Hex("#FFE9B0");
            // The lamp's shade is 0.16 high, so its underside is 0.08 below the centre; the lit
            // disc hangs 0.005 lower to stay visible.
            InteriorKit.Disc(glow, lamp - new Vector3(0, 0.085f, 0), Vector3.UnitZ, Vector3.UnitX, 0.22f, 10);

            // The seat: a sitting pose puts the hips 0.48 above and 0.1 in front of the character's root.
            content.sitPos[i] = kit.Point($"SitPos {i}", points, new Vector3(x, SeatHeight - 0.48f, z - 0.1f), 0f);
            // The walk point and the barber's stand are both behind the backrest, 1.2 and 0.95
            // from the chair's centre, and the stand is moved 0.35 to the side.
            content.randromPosToWalkTowards[i] = kit.Point($"WalkPos {i}", points, new Vector3(x, 0, z + 1.2f), 0f);
            content.mainCharStandingPos[i] = kit.Point($"BarberPos {i}", points, new Vector3(x + 0.35f, 0, z + 0.95f), 0f);
            // The close-up camera stands between the counter and the chair and is turned by 180
            // degrees to look back at the customer's face, away from the mirror.
            content.camPos[i] = kit.Point($"CamPos {i}", points, new Vector3(x, 1.45f, z - 1.2f), 180f, -6f);
        }
        // These two poles hang at x = -1.8 and 1.8, halfway between neighbouring mirrors.
        for (int p = -1; p <= 1; p += 2) BarberPole(decor, glow, new Vector3(p * 1.8f, 1.8f, -hd + 0.16f), chrome);
        BarberPole(decor, glow, new Vector3(hw - 0.16f, 1.7f, hd - 1.6f), chrome);

        // The waiting bench under a shelf of products on the left; the price board on the right; the desk by the door.
        var bench = new Vector3(-hw + 0.45f, 0.25f, 0.4f);
        kit.Solid(bench, new Vector3(0.8f, 0.5f, 3.2f), wood);
        decor.VertexColor = Color.Hex("#3C8D7E");
        decor.AddBox(bench + new Vector3(0, 0.3f, 0), new Vector3(0.75f, 0.1f, 3.1f), Quaternion.Identity);
        decor.AddBox(new Vector3(-hw + 0.1f, 0.85f, bench.Z), new Vector3(0.12f, 0.55f, 3.1f), Quaternion.Identity);
        Shelves(decor, new Vector3(-hw, 1.55f, bench.Z), darkWood);
        PriceBoard(decor, glow, new Vector3(hw, 2f, -2.2f), brass);
        InteriorKit.Picture(decor, new Vector3(hw, 2f, 0.6f), -Vector3.UnitX, 0.9f, 1.1f, darkWood,
            Color.Hex("#2E3440"), Color.Hex("#E9C9A0"), Color.Hex("#E9C9A0"), Color.Hex("#3B5B8C"));
        InteriorKit.Picture(decor, new Vector3(-hw, 2.05f, hd - 2f), Vector3.UnitX, 1.0f, 0.8f, darkWood,
            Color.Hex("#8E1F3F"), Color.Hex("#F2E3C9"), Color.Hex("#8E1F3F"));
        kit.Solid(new Vector3(-hw + 0.5f, 0.3f, hd - 0.8f), new Vector3(0.6f, 0.6f, 0.6f), Color.Hex("#C9BBA5"));
        decor.VertexColor = Color.Hex("#5E9E4A");
        decor.AddSphere(new Vector3(-hw + 0.5f, 1.05f, hd - 0.8f), 0.55f, 1);
        kit.Solid(new Vector3(hw - 1.2f, 0.55f, hd - 2.2f), new Vector3(1.8f, 1.1f, 0.7f), wood);
        decor.VertexColor = darkWood;
        decor.AddBox(new Vector3(hw - 1.2f, 1.12f, hd - 2.2f), new Vector3(1.9f, 0.05f, 0.8f), Quaternion.Identity);
        decor.VertexColor = Color.Hex("#2E3440");
        decor.AddBox(new Vector3(hw - 1.2f, 1.2f, hd - 2.2f), new Vector3(0.4f, 0.1f, 0.3f), Quaternion.Identity);
        decor.VertexColor = Color.Hex("#8E1F3F");
        decor.AddBox(new Vector3(0, 0.005f, 0.8f), new Vector3(5f, 0.01f, 2.4f), Quaternion.Identity);
        decor.VertexColor = brass;
        decor.AddBox(new Vector3(0, 0.007f, 0.8f), new Vector3(4.6f, 0.01f, 2.0f), Quaternion.Identity);
        decor.VertexColor = Color.Hex("#8E1F3F");
        decor.AddBox(new Vector3(0, 0.009f, 0.8f), new Vector3(4.4f, 0.01f, 1.8f), Quaternion.Identity);
        // The last shape is in by now; what follows creates points, the trigger and the camera,
        // none of which goes into the kit's builders.
        kit.Finish();

        content.exitPos = kit.Point("exitPos", points, new Vector3(0, 0, hd - 0.6f), 0f);
        // At z = 2.6 the start point is well clear of the exit trigger, which begins at z = 4.2,
        // so the hero does not appear inside it.
        content.playerStartPos = kit.Point("playerStartPos", points, new Vector3(0, 0, hd - 2.4f), 0f);
        var exit = SceneObject.Create("BarberShopExit", root);
        exit.Position = new Vector3(0, 1.25f, hd - 0.3f);
        var trigger = exit.Add<BoxCollider>();
        // As wide as the doorway and 1 deep. Centred at z = 4.7 it reaches from 4.2 to 5.2,
        // through the wall plane at 5, and from the floor up to 2.5.
        trigger.Size = new Vector3(DoorWidth, 2.5f, 1f);
        trigger.IsTrigger = true;
        content.exitTrigger = exit;

        var cameraObject = SceneObject.Create("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 62f;
        camera.Far = 60f;
        cameraObject.Position = new Vector3(0.8f, 2.1f, hd - 0.4f);
        cameraObject.LookAt(new Vector3(-0.3f, 0.95f, -hd + 1f));
        // The rig has to exist first: the exit prompt is built on its HUD, and the service at the
        // end takes both the rig and the finished points.
        var play = InteriorPlay.Attach(scene, content.playerStartPos, Width, Depth, "Barber shop");
        InteriorPlay.BarberShopExit(play, exit, DoorPrompt.Build(play.hud.Owner));
        BarberShopService.Build(content, play);
    }

    /// A mirror on the back wall: a brass frame round glass shaded from pale sky at the top to blue-grey, with two
    /// bright streaks of reflection, and a row of bulbs above.
    private static void Mirror(MeshBuilder decor, MeshBuilder glow, Vector3 wall, Color frame)
    {
        // Making bands a float matters: b / (bands - 1) then gives 0, 0.2, 0.4 and so on up to 1.
        // With whole numbers it would stay 0 until the last band.
        const float w = 1.4f, h = 1.2f, bands = 6;
        decor.VertexColor = frame;
        decor.AddBox(wall + new Vector3(0, 0, 0.03f), new Vector3(w + 0.14f, h + 0.14f, 0.06f), Quaternion.Identity);
        // The frame's front is 0.06 from the wall, so the glass at 0.065 lies just before it, and
        // the streaks are another 0.004 out.
        float z = wall.Z + 0.065f;
        for (int b = 0; b < bands; b++)
        {
            glow.VertexColor = Color.Lerp(Color.Hex("#E4EEF2"), Color.Hex("#8FA8B6"), b / (bands - 1));
            // The bands go from the top down, each 1.2 / 6 = 0.2 high, and each starts where the
            // previous one ended, so no frame colour shows between them.
            float top = wall.Y + h / 2 - b * h / bands, bottom = top - h / bands;
            glow.AddQuad(new(wall.X - w / 2, bottom, z), new(wall.X + w / 2, bottom, z), new(wall.X + w / 2, top, z), new(wall.X - w / 2, top, z));
        }
        glow.VertexColor = Color.Hex("#F8FCFD");
        float y0 = wall.Y - h / 2, y1 = wall.Y + h / 2, zs = z + 0.004f;
        // Both streaks lean by the same 0.5 from bottom to top, which keeps them parallel, and
        // they stay within the glass, which reaches 0.7 to either side.
        glow.AddQuad(new(wall.X - 0.55f, y0, zs), new(wall.X - 0.38f, y0, zs), new(wall.X + 0.12f, y1, zs), new(wall.X - 0.05f, y1, zs));
        glow.AddQuad(new(wall.X - 0.28f, y0, zs), new(wall.X - 0.22f, y0, zs), new(wall.X + 0.28f, y1, zs), new(wall.X + 0.22f, y1, zs));
        decor.VertexColor = Color.Hex("#2E3440");
        decor.AddBox(wall + new Vector3(0, h / 2 + 0.2f, 0.05f), new Vector3(w, 0.08f, 0.1f), Quaternion.Identity);
        glow.VertexColor = Color.Hex("#FFE9B0");
        // Five bulbs 0.28 apart, centred over the mirror, half sunk into neither wall nor glass
        // but resting on the dark bar, whose front is 0.1 out.
        for (int i = 0; i < 5; i++) glow.AddSphere(wall + new Vector3(-0.56f + i * 0.28f, h / 2 + 0.2f, 0.12f), 0.05f, 0);
    }

    /// A lit pole with red and blue stripes winding round it between chrome caps, mounted on a wall.
    private static void BarberPole(MeshBuilder decor, MeshBuilder glow, Vector3 at, Color chrome)
    {
        const float length = 0.9f, radius = 0.09f;
        decor.VertexColor = chrome;
        // Each cap is 0.12 high and centred 0.06 beyond the end of the pole, so it begins exactly
        // where the pole stops. The ball goes on the top cap alone.
        decor.AddCylinder(at + new Vector3(0, length / 2 + 0.06f, 0), radius + 0.02f, 0.12f, 10);
        decor.AddCylinder(at - new Vector3(0, length / 2 + 0.06f, 0), radius + 0.02f, 0.12f, 10);
        decor.AddSphere(at + new Vector3(0, length / 2 + 0.16f, 0), radius, 0);
        glow.VertexColor = Color.Hex("#FBF8F2");
        glow.AddCylinder(at, radius, length, 10);
        // Two ribbons winding three times round the pole, as strips of quads just off its surface.
        const int steps = 48;
        // The ribbon's radius is 0.004 more than the pole's. With 48 steps over three turns each
        // quad spans 22.5 degrees, and even the middle of its flat face is about 0.092 from the
        // axis, still outside the 0.09 pole.
        const float turns = 3f, band = 0.07f, r = radius + 0.004f;
        for (int stripe = 0; stripe < 2; stripe++)
        {
            glow.VertexColor = stripe == 0 ? Color.Hex("#D9302C") : Color.Hex("#2F5DB5");
            for (int k = 0; k < steps; k++)
            {
                float t0 = (float)k / steps, t1 = (float)(k + 1) / steps;
                // The second stripe starts half a turn later, so it runs midway between the
                // windings of the first. One turn rises about 0.28, and two bands of 0.07 leave
                // white showing between them.
                float a0 = t0 * MathF.Tau * turns + stripe * MathF.PI, a1 = t1 * MathF.Tau * turns + stripe * MathF.PI;
                // The climb is shortened by the band's height, so the ribbon's upper edge finishes
                // exactly at the pole's top: -0.45 + 0.83 + 0.07 = 0.45.
                float y0 = -length / 2 + t0 * (length - band), y1 = -length / 2 + t1 * (length - band);
                Vector3 P(float a, float y) => at + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
                // The angle grows towards the left of someone facing the pole, so going up first
                // and then along gives corners that run anticlockwise from outside, the same turn
                // as the mirror's quads.
                glow.AddQuad(P(a0, y0), P(a0, y0 + band), P(a1, y1 + band), P(a1, y1));
            }
        }
    }

    /// Two wall shelves of tonics, jars and folded towels.
    private static void Shelves(MeshBuilder decor, Vector3 wall, Color wood)
    {
        Color[] products = [Color.Hex("#3C8D7E"), Color.Hex("#F2B632"), Color.Hex("#2F6DB5"), Color.Hex("#D9453B"), Color.Hex("#EDE6D6")];
        for (int s = 0; s < 2; s++)
        {
            var shelf = wall + new Vector3(0.16f, s * 0.55f, 0);
            decor.VertexColor = wood;
            decor.AddBox(shelf, new Vector3(0.3f, 0.04f, 2.6f), Quaternion.Identity);
            for (int i = 0; i < 9; i++)
            {
                float z = shelf.Z - 1.15f + i * 0.29f;
                // The colours start two places further on for the upper shelf, so the same colour
                // does not stand directly above itself.
                decor.VertexColor = products[(i + s * 2) % products.Length];
                // Every fourth place holds a folded towel instead of a bottle: places 3 and 7 on
                // the lower shelf, 2 and 6 on the upper one. Bottles are 0.2, 0.24 or 0.28 high
                // round a fixed centre, so a taller one rises by half the extra height and sinks
                // into the board by the other half.
                if ((i + s) % 4 == 3) decor.AddBox(new Vector3(shelf.X, shelf.Y + 0.08f, z), new Vector3(0.22f, 0.12f, 0.2f), Quaternion.Identity);
                else decor.AddCylinder(new Vector3(shelf.X, shelf.Y + 0.12f, z), 0.05f, 0.2f + (i % 3) * 0.04f, 6);
            }
        }
    }

    /// A dark board of services and prices with a lit heading.
    private static void PriceBoard(MeshBuilder decor, MeshBuilder glow, Vector3 wall, Color frame)
    {
        var rotation = MathX.LookRotation(-Vector3.UnitX);
        decor.VertexColor = frame;
        decor.AddBox(wall - new Vector3(0.02f, 0, 0), new Vector3(0.04f, 1.3f, 1.9f), Quaternion.Identity);
        decor.VertexColor = Color.Hex("#1F2A24");
        decor.AddBox(wall - new Vector3(0.05f, 0, 0), new Vector3(0.03f, 1.16f, 1.76f), Quaternion.Identity);
        // The board's face is 0.065 from the wall, and the lettering, 0.01 thick and centred at
        // 0.07, starts right on it.
        float x = wall.X - 0.07f;
        glow.VertexColor = Color.Hex("#F2B632");
        glow.AddBox(new Vector3(x, wall.Y + 0.42f, wall.Z), new Vector3(0.01f, 0.14f, 1.1f), rotation * Quaternion.Identity);
        for (int line = 0; line < 5; line++)
        {
            // The lines' lengths are varied by arithmetic, not chance, so the board looks the same
            // in every build: the remainders 0, 2, 4, 1 and 3 give 0.5, 0.7, 0.9, 0.6 and 0.8.
            float y = wall.Y + 0.16f - line * 0.17f, words = 0.5f + (line * 37 % 5) * 0.1f;
            glow.VertexColor = Color.Hex("#F4F1EA");
            // Adding half the length to a fixed start makes all lines begin at -0.75, the reader's
            // left. The longest ends at 0.15, well short of the price column, which begins at
            // 0.49.
            glow.AddBox(new Vector3(x, y, wall.Z - 0.75f + words / 2), new Vector3(0.01f, 0.07f, words), Quaternion.Identity);
            glow.VertexColor = Color.Hex("#F2B632");
            glow.AddBox(new Vector3(x, y, wall.Z + 0.62f), new Vector3(0.01f, 0.07f, 0.26f), Quaternion.Identity);
        }
    }
}
