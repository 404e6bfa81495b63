/*
 * Builds the furniture meshes out of boxes and a cylinder, with colours stored in the vertices.
 * The first call to Intact or Broken builds both versions for all the tags and keeps them in a
 * static table, so later calls only look up and pieces with the same tag share one mesh. Each
 * builder method makes both versions: its broken flag swaps identity rotations for bends and
 * leaves some parts out. A colour set on the builder holds for the parts added after it, so the
 * order of the statements matters.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// Meshes of the breakable street furniture, intact and broken, one pair per furniture tag. A broken mesh shares
/// its intact piece's pivot (the foot of the piece), so it can be swapped onto a copy at the same pose.
public static class StreetFurniture
{
    /// <summary>
    /// These names must match the keys of the table in Meshes; Intact and Broken throw for a tag
    /// the table lacks.
    /// </summary>
    public static readonly string[] Tags = ["IronFence", "WoodFence", "Poll", "Poll2", "Poll3", "Phone"];

    private static Dictionary<string, (Mesh Intact, Mesh Broken)>? meshes;

    public static Mesh Intact(string tag) => Meshes()[tag].Intact;
    public static Mesh Broken(string tag) => Meshes()[tag].Broken;

    /// The furniture material: colours come from the meshes' vertex colours.
    public static Material Material => CityMaterials.All[CityMaterials.Painted];

    private static Dictionary<string, (Mesh Intact, Mesh Broken)> Meshes() => meshes ??= new()
    {
        ["IronFence"] = (IronFence(false), IronFence(true)),
        ["WoodFence"] = (WoodFence(false), WoodFence(true)),
        ["Poll"] = (Bollard(false), Bollard(true)),
        ["Poll2"] = (SignPole(false), SignPole(true)),
        ["Poll3"] = (TrafficLight(false), TrafficLight(true)),
        ["Phone"] = (PhoneBooth(false), PhoneBooth(true)),
    };

    /// A 6 m railing section along local X.
    private static Mesh IronFence(bool broken)
    {
        var b = new MeshBuilder(broken ? "iron fence broken" : "iron fence");
        b.VertexColor = CityPalette.IronRail;
        // The bend turns the bars and the top rail about the foot of the middle bar, so at 18
        // degrees the rail's ends move about 0.93 m up or down (3 × sin 18).
        var bend = broken ? MathX.Euler(0, 0, 18f) : Quaternion.Identity;
        for (int i = 0; i <= 12; i++)
        {
            // Drops bars 1, 4, 7 and 10, which leaves nine of the thirteen.
            if (broken && i % 3 == 1) continue;
            float x = -3f + i * 0.5f;
            // The remainders give each bar a different lean that is the same on each run: bar 5
            // gets 35 % 25 - 12 = -2 degrees about X and 25 % 20 - 10 = -5 about Z. In bend * tilt
            // the bar's own lean is applied first, then the shared bend.
            var tilt = broken ? MathX.Euler(i * 7f % 25f - 12f, 0, i * 5f % 20f - 10f) : Quaternion.Identity;
            b.AddBox(Vector3.Transform(new Vector3(x, 0.6f, 0), bend), new Vector3(0.05f, 1.2f, 0.05f), bend * tilt);
        }
        b.AddBox(Vector3.Transform(new Vector3(0, 1.1f, 0), bend), new Vector3(6f, 0.07f, 0.07f), bend);
        if (!broken) b.AddBox(new Vector3(0, 0.15f, 0), new Vector3(6f, 0.07f, 0.07f), Quaternion.Identity);
        // The end post stands only at x = -3 and stays upright in both versions.
        b.AddBox(new Vector3(-3f, 0.65f, 0), new Vector3(0.12f, 1.3f, 0.12f), Quaternion.Identity);
        return b.Build();
    }

    private static Mesh WoodFence(bool broken)
    {
        var b = new MeshBuilder(broken ? "wood fence broken" : "wood fence");
        for (int i = 0; i < 12; i++)
        {
            // Planks 4 and 5 are neighbours, so losing both opens one hole about 1.1 m wide; plank
            // 9 leaves a narrower one.
            if (broken && (i == 4 || i == 5 || i == 9)) continue;
            float x = -2.75f + i * 0.5f;
            b.VertexColor = i % 2 == 0 ? CityPalette.Wood : CityPalette.Wood * 0.9f;
            // The tilt cycles through -18, -6, 6 and 18 degrees. Only the orientation changes, so
            // each plank turns about its own centre.
            var tilt = broken ? MathX.Euler(0, 0, (i % 4 - 1.5f) * 12f) : Quaternion.Identity;
            b.AddBox(new Vector3(x, 0.5f, 0), new Vector3(0.4f, 1f, 0.05f), tilt);
        }
        b.VertexColor = CityPalette.Wood * 0.8f;
        // The rail is set back by 0.05 so that it touches the backs of the planks instead of
        // cutting through them.
        b.AddBox(new Vector3(0, 0.75f, -0.05f), new Vector3(6f, 0.1f, 0.05f), broken ? MathX.Euler(0, 0, 6f) : Quaternion.Identity);
        if (!broken) b.AddBox(new Vector3(0, 0.25f, -0.05f), new Vector3(6f, 0.1f, 0.05f), Quaternion.Identity);
        return b.Build();
    }

    private static Mesh Bollard(bool broken)
    {
        var b = new MeshBuilder(broken ? "bollard broken" : "bollard");
        b.VertexColor = CityPalette.Metal;
        var tilt = broken ? MathX.Euler(55f, 0, 10f) : Quaternion.Identity;
        // Turning the centre as well as the box swings the post about its foot, which stays at the
        // pivot. The yellow band below uses the same tilt to stay on the post.
        b.AddBox(Vector3.Transform(new Vector3(0, 0.5f, 0), tilt), new Vector3(0.18f, 1f, 0.18f), tilt);
        b.VertexColor = CityPalette.LaneYellow;
        b.AddBox(Vector3.Transform(new Vector3(0, 0.85f, 0), tilt), new Vector3(0.2f, 0.1f, 0.2f), tilt);
        return b.Build();
    }

    private static Mesh SignPole(bool broken)
    {
        var b = new MeshBuilder(broken ? "sign pole broken" : "sign pole");
        b.VertexColor = CityPalette.Metal;
        var bend = broken ? MathX.Euler(40f, 0, 0) : Quaternion.Identity;
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(0.08f, 1.2f, 0.08f), Quaternion.Identity);
        // The upper pole turns about the joint at 1.2 m: its centre is half its 1.8 m length from
        // there, so its lower end meets the stub at any bend.
        b.AddBox(new Vector3(0, 1.2f, 0) + Vector3.Transform(new Vector3(0, 0.9f, 0), bend), new Vector3(0.08f, 1.8f, 0.08f), bend);
        b.VertexColor = CityPalette.SignBlue;
        b.AddBox(new Vector3(0, 1.2f, 0) + Vector3.Transform(new Vector3(0, 1.6f, 0.06f), bend), new Vector3(0.7f, 0.7f, 0.04f), bend);
        b.VertexColor = Color.White;
        // The stripe starts at z = 0.08, just where the sign panel's front face ends, so the two
        // do not overlap.
        b.AddBox(new Vector3(0, 1.2f, 0) + Vector3.Transform(new Vector3(0, 1.6f, 0.085f), bend), new Vector3(0.45f, 0.12f, 0.01f), bend);
        return b.Build();
    }

    private static Mesh TrafficLight(bool broken)
    {
        var b = new MeshBuilder(broken ? "traffic light broken" : "traffic light");
        b.VertexColor = CityPalette.Metal;
        var bend = broken ? MathX.Euler(0, 0, -50f) : Quaternion.Identity;
        b.AddCylinder(new Vector3(0, 0.75f, 0), 0.11f, 1.5f, 6);
        var top = new Vector3(0, 1.5f, 0);
        b.AddBox(top + Vector3.Transform(new Vector3(0, 1.25f, 0), bend), new Vector3(0.2f, 2.5f, 0.2f), bend);
        // The head's centre is already bent and raised here, so the lamps below only add their own
        // turned offset to it.
        var head = top + Vector3.Transform(new Vector3(0, 2.3f, -0.25f), bend);
        b.VertexColor = Color.Hex("#22252B");
        b.AddBox(head, new Vector3(0.35f, 1f, 0.3f), bend);
        Color[] lamps = [Color.Hex("#E8463C"), Color.Hex("#F2B632"), Color.Hex("#4CC36B")];
        for (int i = 0; i < 3; i++)
        {
            // The middle lamp is grey in the broken version; the other two keep their colours.
            b.VertexColor = broken && i == 1 ? Color.Hex("#555555") : lamps[i];
            b.AddBox(head + Vector3.Transform(new Vector3(0, 0.3f - i * 0.3f, -0.16f), bend), new Vector3(0.2f, 0.2f, 0.04f), bend);
        }
        return b.Build();
    }

    private static Mesh PhoneBooth(bool broken)
    {
        var b = new MeshBuilder(broken ? "phone booth broken" : "phone booth");
        var lean = broken ? MathX.Euler(12f, 0, 8f) : Quaternion.Identity;
        // Turns a point of the upright booth into the leaning one, so positions can be written as
        // if it stood straight. With the lean as orientation too, the booth tips as one body.
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), lean);
        b.VertexColor = CityPalette.PhoneRed;
        foreach (var (x, z) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) })
            b.AddBox(P(x, 1.15f, z), new Vector3(0.1f, 2.3f, 0.1f), lean);
        b.AddBox(P(0, 2.35f, 0), new Vector3(1.15f, 0.2f, 1.15f), lean);
        b.AddBox(P(0, 0.05f, 0), new Vector3(1.1f, 0.1f, 1.1f), lean);
        b.VertexColor = Color.White;
        b.AddBox(P(0, 2.2f, -0.56f), new Vector3(0.7f, 0.12f, 0.02f), lean);
        b.VertexColor = Color.Hex("#9FC3D6");
        // The intact booth has panes on three sides and is open towards -Z. Identity equals the
        // lean in this branch, while the broken one keeps a single low pane that needs the real
        // lean.
        if (!broken)
        {
            b.AddBox(P(0, 1.2f, 0.5f), new Vector3(0.9f, 1.9f, 0.03f), Quaternion.Identity);
            b.AddBox(P(-0.5f, 1.2f, 0), new Vector3(0.03f, 1.9f, 0.9f), Quaternion.Identity);
            b.AddBox(P(0.5f, 1.2f, 0), new Vector3(0.03f, 1.9f, 0.9f), Quaternion.Identity);
        }
        else b.AddBox(P(0.5f, 0.6f, 0), new Vector3(0.03f, 0.8f, 0.9f), lean);
        b.VertexColor = Color.Hex("#2A2A2A");
        b.AddBox(P(0, 1.3f, 0.42f), new Vector3(0.3f, 0.45f, 0.12f), lean);
        return b.Build();
    }
}
