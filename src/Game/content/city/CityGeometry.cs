/*
 * Builds the city's static geometry in two passes over a CityLayout: AddStreets lays the ground,
 * kerbs, paths and planters, and AddBuildings raises the buildings with their roofs and awnings.
 * Both ask a ChunkBatcher for the builder of a material slot at a centre point, then fill it
 * through Box, Wall and Ground. Builders are shared by everything in the same chunk and slot and
 * keep their last VertexColor, so colour must be set before adding shapes. Variety comes from
 * hashes of positions, not a random generator, so the same layout gives the same look.
 */
using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;
using static Skyline.Game.Content.City.CityDimensions;
using M = Skyline.Game.Content.City.CityMaterials;

namespace Skyline.Game.Content.City;

/// Turns the city's layout into batched static geometry: ground, streets, buildings and decoration.
public static partial class CityGeometry
{
    /// <summary>
    /// Height in metres of the storefront band at the foot of an ordinary building; the window
    /// facade starts above it.
    /// </summary>
    private const float StoreyOfShops = 4.5f;

    /// <summary>
    /// Each piece goes whole into the chunk that holds its rectangle's centre, even where it
    /// reaches past that chunk's edge.
    /// </summary>
    public static void AddStreets(ChunkBatcher batch, CityLayout city)
    {
        foreach (var s in city.Surfaces)
        {
            var r = s.Rect;
            var centre = new Vector3(r.Center.X, 0, r.Center.Y);
            switch (s.Kind)
            {
                case SurfaceKind.Intersection:
                    // Texture coordinates are world positions divided by the tile size, so the
                    // asphalt runs on without a seam into a neighbouring quad of the same
                    // material.
                    Ground(batch.For(centre, M.Asphalt), r, 0f, Color.White, (x, z) => new(x / ProceduralTextures.AsphaltTile, z / ProceduralTextures.AsphaltTile));
                    break;
                case SurfaceKind.Road:
                {
                    // The longer side tells which way the road runs; a square would count as
                    // running along Z.
                    bool alongX = r.Width > r.Depth;
                    // The lane markings stop 4 m short of both ends, so a 60 m road gets a 52 m
                    // lane quad. Zebra stripes are drawn separately at the same height 0, and
                    // would flicker against a quad lying in the same place.
                    var lanes = alongX ? r with { MinX = r.MinX + 4f, MaxX = r.MaxX - 4f } : r with { MinZ = r.MinZ + 4f, MaxZ = r.MaxZ - 4f };
                    float line = alongX ? r.Center.Y : r.Center.X;
                    // U is measured from the road's edge, not from the world origin: it is 0 at
                    // one edge and RoadHalfWidth / LaneTileAcross on the centre line, so the
                    // markings stay centred wherever the road lies.
                    Ground(batch.For(centre, M.AsphaltLanes), lanes, 0f, Color.White, (x, z) => alongX
                        ? new((z - line + RoadHalfWidth) / ProceduralTextures.LaneTileAcross, x / ProceduralTextures.LaneTileAlong)
                        : new((x - line + RoadHalfWidth) / ProceduralTextures.LaneTileAcross, z / ProceduralTextures.LaneTileAlong));
                    break;
                }
                case SurfaceKind.Pavement:
                    Ground(batch.For(centre, M.Paving), r, s.Height, Color.White, (x, z) => new(x / ProceduralTextures.PavingTile, z / ProceduralTextures.PavingTile));
                    break;
                case SurfaceKind.Lot:
                    // Lots share the paving slot with pavements and differ only by vertex colour,
                    // which saves a material and a draw call.
                    Ground(batch.For(centre, M.Paving), r, s.Height, new Color(0.9f, 0.88f, 0.85f), (x, z) => new(x / ProceduralTextures.PavingTile, z / ProceduralTextures.PavingTile));
                    break;
                case SurfaceKind.Plaza:
                    Ground(batch.For(centre, M.Plaza), r, s.Height, Color.White, (x, z) => new(x / ProceduralTextures.PlazaTile, z / ProceduralTextures.PlazaTile));
                    break;
                case SurfaceKind.Park:
                    Ground(batch.For(centre, M.Grass), r, s.Height, Color.White, (x, z) => new(x / ProceduralTextures.GrassTile, z / ProceduralTextures.GrassTile));
                    break;
            }
        }

        foreach (var r in city.ZebraStripes)
        {
            // U follows the stripe rectangle's longer side at one repeat per metre, and V the
            // shorter side at one per 4 m. The test is the reverse of the one for roads: here true
            // means longer in Z.
            bool alongX = r.Depth > r.Width;
            Ground(batch.For(new(r.Center.X, 0, r.Center.Y), M.Zebra), r, 0f, Color.White, (x, z) => alongX ? new(z, x / 4f) : new(x, z / 4f));
        }

        // Kerb faces where pavements step down to the street.
        foreach (var block in city.Blocks) Kerbs(batch, block.Outer, outward: true);
        // The outer rim of the streets lies half a road beyond Extent. Its kerb faces look inward,
        // towards the street, unlike those of the blocks.
        float inner = Extent + RoadHalfWidth;
        Kerbs(batch, new GroundRect(-inner, -inner, inner, inner), outward: false);

        // Foot paths lie 2 cm above kerb height so that they don't flicker against ground drawn at
        // that height.
        foreach (var r in city.FootPaths)
            Ground(batch.For(new(r.Center.X, 0, r.Center.Y), M.Paving), r, KerbHeight + 0.02f, new Color(0.95f, 0.9f, 0.82f),
                (x, z) => new(x / ProceduralTextures.PavingTile, z / ProceduralTextures.PavingTile));
        foreach (var r in city.Planters)
        {
            var at = new Vector3(r.Center.X, 0, r.Center.Y);
            var stone = batch.For(at, M.Painted);
            stone.VertexColor = CityPalette.Stone;
            // The box is placed by its centre: 0.2 m up with a height of 0.4 m, it stands exactly
            // on the kerb level. The grass goes 1 cm above its top, inset to leave a stone rim.
            stone.AddBox(new(r.Center.X, KerbHeight + 0.2f, r.Center.Y), new(r.Width, 0.4f, r.Depth), Quaternion.Identity);
            Ground(batch.For(at, M.Grass), r.Inset(0.3f), KerbHeight + 0.41f, Color.White, (x, z) => new(x / 6f, z / 6f));
        }
    }

    private static void Kerbs(ChunkBatcher batch, GroundRect r, bool outward)
    {
        var b = batch.For(new(r.Center.X, 0, r.Center.Y), M.Painted);
        b.VertexColor = CityPalette.Stone;
        var p0 = new Vector3(r.MinX, 0, r.MinZ);
        var p1 = new Vector3(r.MinX, 0, r.MaxZ);
        var p2 = new Vector3(r.MaxX, 0, r.MaxZ);
        var p3 = new Vector3(r.MaxX, 0, r.MinZ);
        // A wall shows on one side only, set by the order of its end points, so the inward case
        // walks the same four edges with the ends swapped.
        if (outward)
        {
            Wall(b, p0, p1, 0, KerbHeight, 0, 1, 0, 1);
            Wall(b, p1, p2, 0, KerbHeight, 0, 1, 0, 1);
            Wall(b, p2, p3, 0, KerbHeight, 0, 1, 0, 1);
            Wall(b, p3, p0, 0, KerbHeight, 0, 1, 0, 1);
        }
        else
        {
            Wall(b, p1, p0, 0, KerbHeight, 0, 1, 0, 1);
            Wall(b, p2, p1, 0, KerbHeight, 0, 1, 0, 1);
            Wall(b, p3, p2, 0, KerbHeight, 0, 1, 0, 1);
            Wall(b, p0, p3, 0, KerbHeight, 0, 1, 0, 1);
        }
    }

    public static void AddBuildings(ChunkBatcher batch, ChunkBatcher details, CityLayout city)
    {
        foreach (var p in city.Buildings)
        {
            var at = new Vector3(p.Footprint.Center.X, 0, p.Footprint.Center.Y);
            // The setback fraction is the share of the height taken by the narrower upper part: 40
            // m with 0.25 gives a body up to 30 m.
            float bodyTop = p.SetbackFraction > 0 ? p.Height * (1 - p.SetbackFraction) : p.Height;
            float facadeFrom = p.Base;
            if (p.Kind == BuildingKind.Ordinary)
            {
                facadeFrom = p.Base + StoreyOfShops;
                var accent = Awning(p.Footprint);
                Box(batch.For(at, M.Storefront), p.Footprint, p.Base, facadeFrom, Color.Lerp(accent, Color.White, 0.35f),
                    ProceduralTextures.StorefrontTileWidth, 1f, ProceduralTextures.StorefrontHeight, roof: false);
                Awnings(details, city, p, accent);
            }
            // This builder is kept for both facade boxes. That works because the batcher hands out
            // a builder only while it has at least 2000 vertices to spare.
            var facade = batch.For(at, M.Facade(p.Style));
            // The box gets no roof of its own, since RoofWithParapet covers it at the same height.
            Box(facade, p.Footprint, facadeFrom, bodyTop, p.Tint, ProceduralTextures.FacadeTileWidth / 4f, 4f, ProceduralTextures.FacadeTileHeight, roof: false);
            RoofWithParapet(batch, p.Footprint, bodyTop, p.Tint);
            var top = p.Footprint;
            if (p.SetbackFraction > 0)
            {
                // The inset is a fifth of the shorter side, at most 4 m: 15 m gives 3 m, 30 m
                // gives 4 m. At least 60% of each side remains, so the upper part can't collapse.
                float inset = MathF.Min(4f, MathF.Min(p.Footprint.Width, p.Footprint.Depth) * 0.2f);
                top = p.Footprint.Inset(inset);
                Box(facade, top, bodyTop, p.Height, p.Tint, ProceduralTextures.FacadeTileWidth / 4f, 4f, ProceduralTextures.FacadeTileHeight, roof: false);
                RoofWithParapet(batch, top, p.Height, p.Tint);
            }
            // Clutter stands on the highest roof, but its seed comes from the full footprint.
            RoofClutter(details.For(at, M.Painted), top, p.Height, p.Footprint, p.Tint);
            switch (p.Kind)
            {
                case BuildingKind.Bank: BankFront(batch, p); break;
                case BuildingKind.Casino: CasinoFront(batch, p); break;
                case BuildingKind.BarberShop: BarberFront(batch, p); break;
            }
        }
    }

    /// <summary>
    /// Picks one of four accents from a hash of the footprint's corner, a quarter of the range
    /// each: 0.6 gives Awnings2. The storefront tint and the awnings use the same result, so they
    /// match.
    /// </summary>
    private static Color Awning(GroundRect r)
    {
        float h = ProceduralTextures.Hash((int)r.MinX, (int)r.MinZ, 7);
        return h switch
        {
            < 0.25f => CityPalette.Awnings0,
            < 0.5f => CityPalette.Awnings1,
            < 0.75f => CityPalette.Awnings2,
            _ => CityPalette.Awnings3,
        };
    }

    /// Sloping awnings over the shop fronts that face a pavement.
    private static void Awnings(ChunkBatcher batch, CityLayout city, BuildingPlan p, Color accent)
    {
        var b = batch.For(new(p.Footprint.Center.X, 0, p.Footprint.Center.Y), M.Painted);
        b.VertexColor = accent;
        foreach (var (centre, length, outward) in AwningSpots(city, p))
            b.AddBox(centre, new Vector3(length, 0.12f, 1.5f), MathX.Euler(-14f, CityGenerator.YawFacing(outward), 0));
    }

    /// The awnings over an ordinary building's shop fronts where a pavement runs past: centre, length along the
    /// facade and the facade's outward direction.
    public static IEnumerable<(Vector3 Centre, float Length, Vector3 Outward)> AwningSpots(CityLayout city, BuildingPlan p)
    {
        // Other kinds of building yield no spots, and get no storefront band either.
        if (p.Kind != BuildingKind.Ordinary) yield break;
        foreach (var (a, e, outward) in Faces(p.Footprint))
        {
            // Probes the ground 3 m out from the middle of the face; a face with anything but
            // pavement there gets no awning.
            var mid = (a + e) / 2 + outward * 3f;
            if (city.SurfaceAt(mid.X, mid.Z) != SurfaceKind.Pavement) continue;
            // Leaves 1 m free at each end, so faces shorter than 5 m are skipped.
            float length = Vector3.Distance(a, e) - 2f;
            if (length < 3f) continue;
            // With the awning 1.5 m deep, a centre 0.7 m out puts its back edge about 5 cm inside
            // the wall, leaving no gap before the tilt. At 3.4 m above the base it hangs within
            // the 4.5 m shop storey.
            yield return ((a + e) / 2 + outward * 0.7f + new Vector3(0, p.Base + 3.4f, 0), length, outward);
        }
    }

    private static void RoofWithParapet(ChunkBatcher batch, GroundRect r, float top, Color tint)
    {
        var at = new Vector3(r.Center.X, 0, r.Center.Y);
        // Scales the hash to an index, so 0.6 of six covers gives 3. The remainder brings a hash
        // of exactly 1 back to 0 instead of past the end.
        var cover = RoofCovers[(int)(ProceduralTextures.Hash((int)(r.MinX * 5), (int)(r.MinZ * 3), 21) * RoofCovers.Length) % RoofCovers.Length];
        Ground(batch.For(at, M.Roof), r, top, cover, (x, z) => new(x / ProceduralTextures.RoofTile, z / ProceduralTextures.RoofTile));
        var b = batch.For(at, M.Painted);
        const float t = 0.35f, h = 0.8f;
        var inner = r.Inset(t);
        b.VertexColor = tint * 0.82f;
        foreach (var (a, e, _) in Faces(r)) Wall(b, a, e, top, top + h, 0, 1, 0, 1);
        b.VertexColor = tint * 0.7f;
        // Swapped end points turn these walls inward, so the parapet is also seen from the roof.
        foreach (var (a, e, _) in Faces(inner)) Wall(b, e, a, top, top + h, 0, 1, 0, 1);
        b.VertexColor = tint * 0.9f;
        float y = top + h;
        // Two strips run the full width and the other two fit between them, so the parapet's top
        // has no overlapping quads at the corners.
        b.AddQuad(new(r.MinX, y, r.MinZ + t), new(r.MaxX, y, r.MinZ + t), new(r.MaxX, y, r.MinZ), new(r.MinX, y, r.MinZ));
        b.AddQuad(new(r.MinX, y, r.MaxZ), new(r.MaxX, y, r.MaxZ), new(r.MaxX, y, r.MaxZ - t), new(r.MinX, y, r.MaxZ - t));
        b.AddQuad(new(r.MinX, y, inner.MaxZ), new(inner.MinX, y, inner.MaxZ), new(inner.MinX, y, inner.MinZ), new(r.MinX, y, inner.MinZ));
        b.AddQuad(new(inner.MaxX, y, inner.MaxZ), new(r.MaxX, y, inner.MaxZ), new(r.MaxX, y, inner.MinZ), new(inner.MaxX, y, inner.MinZ));
    }

    /// Roof coverings: pale gravel, dark tar, warm tiles, a planted roof, blue-grey sheeting.
    private static readonly Color[] RoofCovers =
    [
        Color.White, Color.Hex("#8A8C90"), Color.Hex("#D9AE92"), Color.Hex("#A9C98E"), Color.Hex("#AEB9CA"), Color.Hex("#E6DDCB"),
    ];

    /// What stands on a roof, different from building to building: a stair housing, air-conditioning units of
    /// several sizes, vents, a row of solar panels, a mast, a water tank.
    private static void RoofClutter(MeshBuilder b, GroundRect top, float height, GroundRect footprint, Color tint)
    {
        // The salt keeps each choice's hash apart from the others. Changing a salt or the seed
        // rearranges existing roofs.
        int seed = (int)(footprint.MinX * 13 + footprint.MinZ * 7);
        float H(int i, int salt) => ProceduralTextures.Hash(seed, i, salt);
        // Maps 0 to 1 onto the middle 70% of the roof, keeping centres off the parapet: on a 20 m
        // side, 0 lands 3 m in and 1 lands 17 m in.
        Vector3 At(float u, float v) => new(top.MinX + (0.15f + 0.7f * u) * top.Width, height, top.MinZ + (0.15f + 0.7f * v) * top.Depth);

        if (top.Width > 9 && top.Depth > 9 && H(0, 7) > 0.25f)
        {
            var c = At(H(1, 7), H(2, 7));
            b.VertexColor = tint * 0.88f;
            b.AddBox(c + new Vector3(0, 1.5f, 0), new(3f + 2f * H(3, 7), 3f, 3f + 1.5f * H(4, 7)), Quaternion.Identity);
        }
        // The cast rounds down, so a hash below 1 gives 0 to 3 units.
        int units = (int)(H(0, 3) * 4);
        for (int i = 0; i < units; i++)
        {
            var c = At(H(i, 4), H(i, 5));
            float w = 1.2f + 1.4f * H(i, 8), d = 1f + 1f * H(i, 9), h = 0.8f + 0.8f * H(i, 10);
            b.VertexColor = Color.Lerp(Color.Hex("#B9BDC2"), Color.Hex("#DADDE0"), H(i, 11));
            // Raising the centre by half the height rests the unit on the roof.
            b.AddBox(c + new Vector3(0, h / 2, 0), new(w, h, d), MathX.Euler(0, H(i, 12) > 0.5f ? 90f : 0f, 0));
        }
        int vents = (int)(H(1, 13) * 3);
        b.VertexColor = CityPalette.Metal;
        for (int i = 0; i < vents; i++) b.AddCylinder(At(H(i, 14), H(i, 15)) + new Vector3(0, 0.5f, 0), 0.25f, 1f, 6);
        if (H(2, 16) > 0.6f && top.Width > 12 && top.Depth > 12)
        {
            b.VertexColor = Color.Hex("#2E3F66");
            var c = At(0.1f, 0.5f + 0.3f * H(3, 16));
            // Panels 2 m wide every 2.3 m leave 0.3 m gaps. On a 12 m roof the first centre is
            // 2.64 m in and the last panel ends at 10.54 m, so the row just fits the smallest roof
            // allowed.
            for (int i = 0; i < 4; i++)
                b.AddBox(c + new Vector3(i * 2.3f, 0.55f, 0), new(2f, 0.08f, 1.4f), MathX.Euler(-25f, 0, 0));
        }
        if (H(4, 17) > 0.7f)
        {
            b.VertexColor = CityPalette.Metal;
            b.AddCylinder(At(0.9f, 0.1f) + new Vector3(0, 3f, 0), 0.07f, 6f, 4, caps: false);
        }
        if (H(9, 6) > 0.55f && top.Width > 10 && top.Depth > 10)
        {
            var c = new Vector3(top.MaxX - 4f, height, top.MaxZ - 4f);
            b.VertexColor = CityPalette.Wood;
            // The tank spans 1.4 m to 3.8 m above the roof, its underside meeting the top of the
            // 1.4 m stand below.
            b.AddCylinder(c + new Vector3(0, 2.6f, 0), 1.4f, 2.4f, 8);
            b.VertexColor = CityPalette.Metal;
            b.AddCylinder(c + new Vector3(0, 0.7f, 0), 0.9f, 1.4f, 6, caps: false);
        }
    }

    /// An upright box's four walls (and optionally its roof) with facade UVs: window columns of colWidth metres,
    /// colsPerTile columns per texture repeat, and tileHeight metres per vertical repeat.
    private static void Box(MeshBuilder b, GroundRect r, float y0, float y1, Color tint, float colWidth, float colsPerTile, float tileHeight, bool roof)
    {
        b.VertexColor = tint;
        foreach (var (a, e, _) in Faces(r))
        {
            float length = Vector3.Distance(a, e);
            // Rounds to whole window columns, at least one, so no window is cut at a corner; the
            // columns stretch slightly instead. With 3 m columns, four per tile, a 20 m wall gets
            // 7 columns, or 1.75 repeats.
            float u = MathF.Max(1f, MathF.Round(length / colWidth)) / colsPerTile;
            // Each wall starts at its own whole number of repeats: the facade looks the same, but the windows that
            // light at night (picked by their cell) differ from wall to wall.
            float u0 = MathF.Floor(ProceduralTextures.Hash((int)a.X, (int)a.Z, 71) * 64f);
            // V starts at 0 at the top, so a storey that doesn't fit whole is cut at the bottom of
            // the wall.
            Wall(b, a, e, y0, y1, u0, u0 + u, 0, (y1 - y0) / tileHeight);
        }
        if (roof) Ground(b, r, y1, tint, (x, z) => new(x, z));
    }

    /// The outward faces of a rectangle: start and end corner at ground level, and the outward normal.
    private static IEnumerable<(Vector3, Vector3, Vector3)> Faces(GroundRect r)
    {
        // The corners run in the order that makes Wall(a, e) face along the returned normal;
        // swapping a and e gives the inward face.
        var p0 = new Vector3(r.MinX, 0, r.MinZ);
        var p1 = new Vector3(r.MinX, 0, r.MaxZ);
        var p2 = new Vector3(r.MaxX, 0, r.MaxZ);
        var p3 = new Vector3(r.MaxX, 0, r.MinZ);
        yield return (p0, p1, -Vector3.UnitX);
        yield return (p1, p2, Vector3.UnitZ);
        yield return (p2, p3, Vector3.UnitX);
        yield return (p3, p0, -Vector3.UnitZ);
    }

    /// A vertical quad from ground point a to e between two heights, facing to the right of a→e seen from above.
    /// V runs down the texture so facades stand upright; v0 is at the top.
    private static void Wall(MeshBuilder b, Vector3 a, Vector3 e, float y0, float y1, float u0, float u1, float v0, float v1)
    {
        // Corners go counter-clockwise as seen from the front, bottom edge first, which is why the
        // first two take v1.
        b.AddQuad(a with { Y = y0 }, e with { Y = y0 }, e with { Y = y1 }, a with { Y = y1 },
            new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0));
    }

    /// A horizontal quad facing up.
    private static void Ground(MeshBuilder b, GroundRect r, float y, Color color, Func<float, float, Vector2> uv)
    {
        // The colour stays on the shared builder afterwards, so callers adding more shapes to it
        // must set their own again.
        b.VertexColor = color;
        b.AddQuad(new(r.MinX, y, r.MaxZ), new(r.MaxX, y, r.MaxZ), new(r.MaxX, y, r.MinZ), new(r.MinX, y, r.MinZ),
            uv(r.MinX, r.MaxZ), uv(r.MaxX, r.MaxZ), uv(r.MaxX, r.MinZ), uv(r.MinX, r.MinZ));
    }
}
