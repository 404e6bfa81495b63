using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// What lies beyond the outer streets: a grass verge, then a harbour along the east and south sides (a quay wall
/// with a low coping, open water, and a far shore whose towers stand in the haze) and, to the north and west, the
/// park's railings with open ground and ridges of hills beyond. Each kind is one mesh (the fence a few, in pieces),
/// so the whole edge costs a handful of draws. The quay and the railings are the city's edge: walls over them keep everyone inside.
public static class CitySurroundings
{
    /// The quay's edge on the east (x) and south (z) sides.
    public const float Quay = CityDimensions.OuterEdge + 26f;
    public const float WaterLevel = -0.9f;
    /// Height of the quay's stone coping.
    public const float CopingHeight = 0.55f;
    /// The city's edge on every side: the quay on the east and south, a park fence on the north and west.
    public const float Edge = Quay;
    /// The fence: a stone footing carrying iron railings, posts every few metres.
    public const float FenceFooting = 0.6f, FenceHeight = 2.2f, FencePostGap = 2.5f;
    /// The invisible wall over the edge: high above any rope or swing, and deep enough that no car at speed passes it
    /// in one physics step. Its inner face stands this far inside the edge line.
    public const float BarrierHeight = 600f, BarrierDepth = 8f, BarrierInset = 0.5f;
    private const float Far = 900f;
    private const float ShoreNear = 470f, ShoreFar = 540f;
    /// Far things are painted part way to the haze colour, so they read as distant.
    private static readonly Color Haze = Color.Hex("#E4D6C2");

    private static readonly Color HillGreen = Color.Hex("#6F9F55");
    private static readonly Color FarShore = Color.Hex("#8C9A8A");
    private static readonly Color[] TowerTints =
    [
        Color.Hex("#9AA6B8"), Color.Hex("#B3B6BE"), Color.Hex("#8E9BAE"), Color.Hex("#A9A39A"), Color.Hex("#C0C4CC"),
    ];

    /// The far shore's lit windows, seen across the water at night; the time of day shows them at dusk.
    public const string ShoreLightsName = "Far shore lights";
    private static readonly Color ShoreLight = Color.Hex("#FFD48A");

    public static void Add(SceneObject parent, Material grass, Material painted, int seed)
    {
        var random = new Random(seed * 31 + 7);
        float inner = CityDimensions.Extent + CityDimensions.RoadHalfWidth + CityDimensions.PavementWidth - 0.5f;

        var land = new MeshBuilder("surroundings grass");
        float tile = Textures.ProceduralTextures.GrassTile;
        void Grass(float x0, float z0, float x1, float z1) => land.AddQuad(new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), new(x0, 0, z0),
            new(x0 / tile, z1 / tile), new(x1 / tile, z1 / tile), new(x1 / tile, z0 / tile), new(x0 / tile, z0 / tile));
        Grass(-Far, -Far, Quay, -inner);
        Grass(-Far, inner, Quay, Quay);
        Grass(-Far, -inner, -inner, inner);
        Grass(inner, -inner, Quay, inner);
        Place(parent, "Verge", land.Build(), grass, -0.03f);

        var sea = new MeshBuilder("harbour water");
        sea.VertexColor = Color.Hex("#4B8DB3");
        sea.AddQuad(new(Quay, WaterLevel, Far), new(Far, WaterLevel, Far), new(Far, WaterLevel, -Far), new(Quay, WaterLevel, -Far));
        sea.AddQuad(new(-Far, WaterLevel, Far), new(Quay, WaterLevel, Far), new(Quay, WaterLevel, Quay), new(-Far, WaterLevel, Quay));
        Place(parent, "Harbour", sea.Build(), painted, 0f);

        var stone = new MeshBuilder("quay and far shore");
        var glow = new MeshBuilder("far shore lights");
        // The quay wall down to the water and its coping, along both harbour sides.
        stone.VertexColor = CityPalette.Stone * 0.8f;
        stone.AddQuad(new(Quay, 0, -Far), new(Quay, 0, Quay), new(Quay, WaterLevel, Quay), new(Quay, WaterLevel, -Far));
        stone.AddQuad(new(-Far, 0, Quay), new(Quay, 0, Quay), new(Quay, WaterLevel, Quay), new(-Far, WaterLevel, Quay));
        stone.VertexColor = CityPalette.Stone;
        stone.AddBox(new(Quay - 0.25f, CopingHeight / 2, (Quay - Far) / 2), new(0.5f, CopingHeight, Quay + Far), Quaternion.Identity);
        stone.AddBox(new((Quay - Far) / 2, CopingHeight / 2, Quay - 0.25f), new(Quay + Far, CopingHeight, 0.5f), Quaternion.Identity);
        // The far shore: a low strip of land and towers of every height, greyed by the haze.
        stone.VertexColor = Color.Lerp(FarShore, Haze, 0.45f);
        stone.AddBox(new((ShoreNear + Far) / 2, 0.5f + WaterLevel, 0), new(Far - ShoreNear, 1f, 2 * Far), Quaternion.Identity);
        stone.AddBox(new(-Far / 2 + ShoreNear / 2, 0.5f + WaterLevel, (ShoreNear + Far) / 2), new(Far + ShoreNear, 1f, Far - ShoreNear), Quaternion.Identity);
        for (float along = -Far * 0.6f; along < ShoreFar; along += 14f + (float)random.NextDouble() * 22f) Tower(stone, random, along, east: true, glow);
        for (float along = -Far * 0.6f; along < ShoreNear; along += 14f + (float)random.NextDouble() * 22f) Tower(stone, random, along, east: false, glow);
        Place(parent, "Quay and far shore", stone.Build(), painted, 0f);
        var lights = SceneObject.Create(ShoreLightsName, parent);
        lights.IsStatic = true;
        var lit = MeshRenderer.Attach(lights, glow.Build(), new Material("far shore lights", Color.White) { Shading = Shading.Unlit, DoubleSided = true });
        lit.CastsShadow = false;
        lights.SetActive(false);

        // The north and west edges: the park's fence between the verge and the open ground under the hills.
        AddFence(parent, painted);

        // Two ridges of hillsides round the north and west: sloping facets from the verge up to a crest, the far
        // ridge higher. Only what shows is built, so the hills cost little more than the sky they cover.
        var hills = new MeshBuilder("hills");
        for (int ridge = 0; ridge < 2; ridge++)
        {
            float foot = ridge == 0 ? 400f : 470f, depth = ridge == 0 ? 45f : 60f;
            float low = ridge == 0 ? 5f : 14f, high = ridge == 0 ? 16f : 34f;
            float p1 = (float)random.NextDouble() * 6.3f, p2 = (float)random.NextDouble() * 6.3f;
            var tint = Color.Lerp(ridge == 0 ? HillGreen : Color.Hex("#86A96B"), Haze, ridge == 0 ? 0.3f : 0.45f);
            const float from = 55f, to = 215f, step = 4f;
            for (float deg = from; deg < to; deg += step)
            {
                float Crest(float d) => low + (high - low) * (0.5f + 0.3f * MathF.Sin(d * 0.09f + p1) + 0.2f * MathF.Sin(d * 0.23f + p2));
                Vector3 Out(float d, float distance, float y)
                {
                    float r = d * MathX.Deg2Rad;
                    return new Vector3(MathF.Cos(r) * distance, y, -MathF.Sin(r) * distance);
                }
                float d0 = deg, d1 = deg + step;
                hills.VertexColor = tint * (0.92f + 0.16f * (float)random.NextDouble());
                // Facing the city: the foot nearer, the crest further out and up.
                hills.AddQuad(Out(d0, foot, -0.5f), Out(d0, foot + depth, Crest(d0)), Out(d1, foot + depth, Crest(d1)), Out(d1, foot, -0.5f));
            }
        }
        Place(parent, "Hills", hills.Build(), painted, 0f);
    }

    private static void Tower(MeshBuilder b, Random random, float along, bool east, MeshBuilder lights)
    {
        float width = 12f + (float)random.NextDouble() * 22f, depth = 12f + (float)random.NextDouble() * 18f;
        float height = 10f + MathF.Pow((float)random.NextDouble(), 1.8f) * 80f;
        float across = ShoreNear + 10f + (float)random.NextDouble() * (ShoreFar - ShoreNear);
        var centre = east ? new Vector3(across, height / 2 + WaterLevel + 1f, along) : new Vector3(along, height / 2 + WaterLevel + 1f, across);
        b.VertexColor = Color.Lerp(TowerTints[random.Next(TowerTints.Length)], Haze, 0.5f);
        b.AddBox(centre, east ? new(depth, height, width) : new(width, height, depth), Quaternion.Identity);
        // Lit windows on the face towards the city: a scatter of small quads, a few to each floor.
        lights.VertexColor = ShoreLight;
        float face = across - depth / 2f - 0.2f, bottom = WaterLevel + 3f;
        for (float y = bottom; y < bottom + height - 3f; y += 3.6f)
            for (float w = -width / 2f + 1.5f; w < width / 2f - 1.5f; w += 3f)
            {
                if (Textures.ProceduralTextures.Hash((int)(along * 3 + w * 7), (int)(y * 5), east ? 81 : 82) > 0.3f) continue;
                float w0 = along + w - 0.7f, w1 = along + w + 0.7f, y0 = y, y1 = y + 1.1f;
                if (east) lights.AddQuad(new(face, y0, w0), new(face, y0, w1), new(face, y1, w1), new(face, y1, w0));
                else lights.AddQuad(new(w0, y0, face), new(w1, y0, face), new(w1, y1, face), new(w0, y1, face));
            }
    }

    /// Length of one piece of the fence. The fence is most of the edge's vertices (a bar every 60 cm for 1.4 km),
    /// so it is built in pieces that the view leaves out when they are behind or beside it.
    public const float FencePiece = 40f;
    /// Past this distance a piece draws each thin bar without the faces no one sees from inside the city (top,
    /// bottom, the side facing out): a bar under a pixel wide shows only the rest.
    public const float FenceBarsReach = 45f;

    private static void AddFence(SceneObject parent, Material painted)
    {
        var fence = SceneObject.Create("Boundary fence", parent);
        fence.IsStatic = true;
        int pieces = (int)MathF.Ceiling(2 * Edge / FencePiece);
        float length = 2 * Edge / pieces, rail = FenceHeight - FenceFooting, step = FencePostGap / 4f;
        foreach (bool north in new[] { true, false })
        {
            // Along runs west to east on the north side and north to south on the west side.
            Vector3 At(float along, float y) => north ? new(along, y, -Edge + 0.25f) : new(-Edge + 0.25f, y, along);
            Vector3 Size(Vector3 alongX) => north ? alongX : new(alongX.Z, alongX.Y, alongX.X);
            for (int piece = 0; piece < pieces; piece++)
            {
                float from = -Edge + piece * length, to = from + length, middle = (from + to) / 2;
                var near = new MeshBuilder("boundary fence");
                var far = new MeshBuilder("boundary fence far");
                foreach (var b in new[] { near, far })
                {
                    b.VertexColor = CityPalette.Stone * 0.9f;
                    b.AddBox(At(middle, FenceFooting / 2), Size(new(length, FenceFooting, 0.5f)), Quaternion.Identity);
                    b.VertexColor = Color.Hex("#2E3432");
                    foreach (float y in new[] { FenceFooting + 0.15f, FenceHeight - 0.1f })
                        b.AddBox(At(middle, y), Size(new(length, 0.06f, 0.06f)), Quaternion.Identity);
                }
                // The same walk along the edge as the whole fence's, so every piece has the bars it had.
                for (float along = -Edge; along <= Edge; along += step)
                {
                    if (Math.Min((int)((along + Edge) / length), pieces - 1) != piece) continue;
                    bool post = MathF.Abs(along / FencePostGap - MathF.Round(along / FencePostGap)) < 0.01f;
                    var size = post ? new Vector3(0.12f, rail + 0.15f, 0.12f) : new Vector3(0.03f, rail, 0.03f);
                    var centre = At(along, FenceFooting + size.Y / 2);
                    near.AddBox(centre, size, Quaternion.Identity);
                    if (post) far.AddBox(centre, size, Quaternion.Identity);
                    else
                    {
                        // From afar a bar is its face towards the city, where everyone stands, and its two sides,
                        // which line up into the fence's dark band when seen along it.
                        var h = size / 2;
                        Vector3 P(float x, float y, float z) => centre + new Vector3(x * h.X, y * h.Y, z * h.Z);
                        if (north)
                        {
                            far.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
                            far.AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));
                            far.AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
                        }
                        else
                        {
                            far.AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));
                            far.AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
                            far.AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1));
                        }
                    }
                }
                var obj = SceneObject.Create(north ? "Boundary fence north" : "Boundary fence west", fence);
                obj.IsStatic = true;
                var r = MeshRenderer.Attach(obj, near.Build(), painted);
                r.FarMesh = far.Build();
                r.FarMeshDistance = FenceBarsReach;
            }
        }
    }

    private static void Place(SceneObject parent, string name, Mesh mesh, Material material, float y)
    {
        var obj = SceneObject.Create(name, parent);
        obj.IsStatic = true;
        obj.LocalPosition = new Vector3(0, y, 0);
        MeshRenderer.Attach(obj, mesh, material);
    }

    /// The walls round the city along its edge on all four sides: the quay's coping is knee high and the fence a man's
    /// height, and without them a car jumps the one and a swing clears the other. Nothing may leave the city.
    public static void AddColliders(SceneObject parent)
    {
        float middle = Edge - BarrierInset + BarrierDepth / 2, length = 2 * (Edge + BarrierDepth);
        foreach (var (name, centre, size) in new[]
                 {
                     ("Quay Collider", new Vector3(middle, BarrierHeight / 2, 0), new Vector3(BarrierDepth, BarrierHeight, length)),
                     ("Quay Collider", new Vector3(0, BarrierHeight / 2, middle), new Vector3(length, BarrierHeight, BarrierDepth)),
                     ("Fence Collider", new Vector3(-middle, BarrierHeight / 2, 0), new Vector3(BarrierDepth, BarrierHeight, length)),
                     ("Fence Collider", new Vector3(0, BarrierHeight / 2, -middle), new Vector3(length, BarrierHeight, BarrierDepth)),
                 })
        {
            var wall = SceneObject.Create(name, parent);
            wall.IsStatic = true;
            wall.Position = centre;
            wall.Add<BoxCollider>().Size = size;
        }
    }
}
