/*
 * Builds the door side of the three landmarks and the props that stand about the city.
 * AddBuildings calls one of the front methods per landmark; each takes a frame from FrontOf and
 * places its parts through At, so the same numbers work whichever way the building faces. AddProps
 * is a separate pass over city.Props. Both ask the batcher for a mesh builder by position and
 * material, and set VertexColor before adding shapes, because the colour stays on the builder
 * until it is changed.
 */
using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;
using static Skyline.Game.Content.City.CityDimensions;
using M = Skyline.Game.Content.City.CityMaterials;

namespace Skyline.Game.Content.City;

// Landmark fronts and the batched decoration: lamps, trees, bushes, benches and fountains.
public static partial class CityGeometry
{
    /// A frame at a landmark's door: along the facade, out from it, and up.
    private readonly record struct Front(Vector3 Door, Vector3 Along, Vector3 Out, float Yaw)
    {
        /// <summary>
        /// An outward value of 0 lies on the facade, and y counts from the building's Base, not
        /// from street level.
        /// </summary>
        public Vector3 At(float along, float y, float outward) => Door + Along * along + Out * outward + new Vector3(0, y, 0);
    }

    /// <summary>
    /// Expects p.Front to be a unit vector along X or Z. For a front facing +X, the door is half
    /// the footprint's Width from the centre and Along points to +Z. Boxes turned by Yaw then have
    /// their X size along the facade and their Z size out from it.
    /// </summary>
    private static Front FrontOf(BuildingPlan p)
    {
        var n = p.Front;
        var c = p.Footprint.Center;
        float half = n.X != 0 ? p.Footprint.Width / 2 : p.Footprint.Depth / 2;
        var door = new Vector3(c.X, p.Base, c.Y) + n * half;
        return new Front(door, new Vector3(-n.Z, 0, n.X), n, CityGenerator.YawFacing(n));
    }

    /// <summary>
    /// A front facing X has its facade running along Z, so the choice is the reverse of the one for
    /// half in FrontOf.
    /// </summary>
    private static float FacadeWidth(BuildingPlan p) => p.Front.X != 0 ? p.Footprint.Depth : p.Footprint.Width;

    private static void BankFront(ChunkBatcher batch, BuildingPlan p)
    {
        var f = FrontOf(p);
        var rot = MathX.Euler(0, f.Yaw, 0);
        var b = batch.For(f.Door, M.Painted);
        // Leaves 2 metres of wall free at each end.
        float width = FacadeWidth(p) - 4f;
        b.VertexColor = CityPalette.BankStone;
        // Boxes are placed by their centre, so the steps top out at 0.2, 0.5 and 0.8 metres, each
        // 0.8 closer to the door than the last.
        for (int step = 0; step < 3; step++)
            b.AddBox(f.At(0, 0.1f + step * 0.2f, 3.2f - step * 0.8f), new Vector3(width, 0.2f + step * 0.2f, 1.6f), rot);
        b.VertexColor = Color.Hex("#F7F1E3");
        for (int i = 0; i < 6; i++)
        {
            // The outer columns stand 1.5 metres in from the ends, with five equal gaps between
            // the six. A width of 43 puts them from -20 to 20, 8 apart.
            float along = -width / 2 + 1.5f + i * (width - 3f) / 5f;
            // The shaft spans 0.5 to 9.9 and sinks into the blocks at its foot and head. The upper
            // block ends at 10.1, exactly where the beam below begins, so these heights have to
            // move together.
            b.AddCylinder(f.At(along, 5.2f, 2.4f), 0.55f, 9.4f, 8);
            b.AddBox(f.At(along, 0.85f, 2.4f), new Vector3(1.4f, 0.3f, 1.4f), rot);
            b.AddBox(f.At(along, 9.95f, 2.4f), new Vector3(1.4f, 0.3f, 1.4f), rot);
        }
        b.VertexColor = CityPalette.BankStone;
        b.AddBox(f.At(0, 10.8f, 2.2f), new Vector3(width + 1f, 1.4f, 4.4f), rot);
        // The pediment: a low triangular prism over the columns.
        var l = f.At(-width / 2 - 0.5f, 11.5f, 0f);
        // The beam is width + 1 wide and ends at 11.5, so the pediment's corners match its upper
        // edges.
        var r = f.At(width / 2 + 0.5f, 11.5f, 0f);
        var t = f.At(0, 14.5f, 0f);
        var o = f.Out * 4.4f;
        // Front, back and two slopes; the underside needs no face because it rests on the beam.
        b.AddTriangle(l + o, r + o, t + o);
        b.AddTriangle(r, l, t);
        b.AddQuad(l, l + o, t + o, t);
        b.AddQuad(t, t + o, r + o, r);
        b.VertexColor = Color.Hex("#3B2F2A");
        b.AddBox(f.At(0, 2.3f, 0.05f), new Vector3(3.2f, 4.3f, 0.3f), rot);
        var glow = batch.For(f.Door, M.Glow);
        glow.VertexColor = CityPalette.Gold;
        // Centred at 4.45 so that it stands just clear of the beam's front at 4.4.
        glow.AddBox(f.At(0, 10.8f, 4.45f), new Vector3(8f, 0.8f, 0.08f), rot);
    }

    private static void CasinoFront(ChunkBatcher batch, BuildingPlan p)
    {
        var f = FrontOf(p);
        var rot = MathX.Euler(0, f.Yaw, 0);
        var b = batch.For(f.Door, M.Painted);
        b.VertexColor = Color.Hex("#3A1E4D");
        // The canopy and most other parts have fixed sizes, so the facade must be wide enough for
        // these 18 metres.
        b.AddBox(f.At(0, 4.9f, 1.6f), new Vector3(18f, 0.6f, 3.4f), rot);
        b.AddBox(f.At(0, 1.9f, 0.1f), new Vector3(6f, 3.6f, 0.3f), rot);
        b.VertexColor = Color.Hex("#8E1F3F");
        b.AddBox(f.At(0, KerbHeight * 0.2f, 2.5f), new Vector3(8f, 0.06f, 5f), rot);
        var glow = batch.For(f.Door, M.Glow);
        glow.VertexColor = CityPalette.Gold;
        // Reaches 0.11 metres below the canopy's underside at 4.6, which keeps the light visible.
        glow.AddBox(f.At(0, 4.55f, 1.6f), new Vector3(17f, 0.12f, 3f), rot);
        glow.AddBox(f.At(0, 5.35f, 3.32f), new Vector3(18f, 0.5f, 0.08f), rot);
        // Positioned from p.Height and FacadeWidth, so this strip follows the building's size.
        glow.AddBox(f.At(0, p.Height - 0.6f, 0.15f), new Vector3(FacadeWidth(p), 0.7f, 0.2f), rot);
        glow.VertexColor = CityPalette.Neon;
        float side = FacadeWidth(p) / 2 - 3f;
        // Two upright signs, 3 metres in from each corner, spanning 5.5 to 16.5 above the base
        // whatever the building's height.
        glow.AddBox(f.At(side, 11f, 1.4f), new Vector3(0.8f, 11f, 2.6f), rot);
        glow.AddBox(f.At(-side, 11f, 1.4f), new Vector3(0.8f, 11f, 2.6f), rot);
        glow.VertexColor = Color.Hex("#7FE3FF");
        glow.AddBox(f.At(0, 8.5f, 0.12f), new Vector3(14f, 2.2f, 0.12f), rot);
    }

    private static void BarberFront(ChunkBatcher batch, BuildingPlan p)
    {
        var f = FrontOf(p);
        var rot = MathX.Euler(0, f.Yaw, 0);
        var b = batch.For(f.Door, M.Painted);
        b.VertexColor = Color.Hex("#2D3A4A");
        b.AddBox(f.At(0, 1.3f, 0.05f), new Vector3(1.8f, 2.6f, 0.2f), rot);
        b.VertexColor = Color.Hex("#6FA9C9");
        b.AddBox(f.At(-3.2f, 1.9f, 0.05f), new Vector3(3.6f, 2.4f, 0.15f), rot);
        b.AddBox(f.At(3.2f, 1.9f, 0.05f), new Vector3(3.6f, 2.4f, 0.15f), rot);
        for (int i = 0; i < 6; i++)
        {
            b.VertexColor = i % 2 == 0 ? CityPalette.Awnings0 : Color.White;
            // Strips 1.8 wide at a spacing of 1.8 join into one awning from -5.4 to 5.4. The tilt
            // stands on the right of the product, so it applies in the strip's own frame before
            // the turn towards the street.
            b.AddBox(f.At(-4.5f + i * 1.8f, 3.5f, 0.75f), new Vector3(1.8f, 0.12f, 1.5f), rot * MathX.Euler(-14f, 0, 0));
        }
        for (int i = 0; i < 6; i++)
        {
            // Six rings, each 0.25 high and set 0.25 apart, stack without gaps and run through the
            // three colours twice.
            b.VertexColor = (i % 3) switch { 0 => CityPalette.Awnings0, 1 => Color.White, _ => CityPalette.SignBlue };
            b.AddCylinder(f.At(1.6f, 1.1f + i * 0.25f, 0.3f), 0.13f, 0.25f, 8);
        }
        var glow = batch.For(f.Door, M.Glow);
        glow.VertexColor = Color.White;
        glow.AddSphere(f.At(1.6f, 2.7f, 0.3f), 0.18f, 0);
        glow.VertexColor = Color.Hex("#FFB870");
        glow.AddBox(f.At(0, 4.4f, 0.12f), new Vector3(7f, 0.9f, 0.1f), rot);
    }

    public static void AddProps(ChunkBatcher batch, CityLayout city)
    {
        foreach (var prop in city.Props)
        {
            var b = batch.For(prop.Position, M.Painted);
            var p = prop.Position;
            float s = prop.Scale;
            var rot = MathX.Euler(0, prop.Yaw, 0);
            switch (prop.Kind)
            {
                case PropKind.Lamp:
                {
                    b.VertexColor = CityPalette.Metal;
                    b.AddCylinder(p + new Vector3(0, 2.9f, 0), 0.09f, 5.8f, 4, caps: false);
                    // Forward is -Z turned by Yaw, so Yaw decides which side the arm and the light
                    // hang over.
                    var forward = Vector3.Transform(-Vector3.UnitZ, rot);
                    b.AddBox(p + forward * 0.6f + new Vector3(0, 5.75f, 0), new Vector3(0.1f, 0.1f, 1.3f), rot);
                    var glow = batch.For(p, M.Glow);
                    glow.VertexColor = CityPalette.LampGlow;
                    glow.AddBox(p + forward * 1.15f + new Vector3(0, 5.6f, 0), new Vector3(0.35f, 0.18f, 0.55f), rot);
                    break;
                }
                case PropKind.Tree:
                {
                    b.VertexColor = CityPalette.Trunk;
                    b.AddCylinder(p + new Vector3(0, 1.6f * s, 0), 0.16f * s, 3.2f * s, 4, caps: false);
                    // The colour comes from the tree's position, so it is the same on each build
                    // and needs no field in the prop. Above 0.85 the tree is autumnal; otherwise
                    // the hash itself sets the blend between two greens.
                    float h = ProceduralTextures.Hash((int)(p.X * 3), (int)(p.Z * 3), 12);
                    var leaves = h > 0.85f ? CityPalette.LeavesAutumn : Color.Lerp(CityPalette.Leaves, Color.Hex("#7DB558"), h);
                    b.VertexColor = leaves;
                    b.AddSphere(p + new Vector3(0, 4.1f * s, 0), 1.7f * s, 0);
                    // Trees below scale 1.1 keep a single ball of leaves.
                    if (s < 1.1f) break;
                    b.VertexColor = leaves * 1.1f;
                    // The offset is turned before it is scaled, so Yaw varies the tree's outline.
                    b.AddSphere(p + Vector3.Transform(new Vector3(0.5f, 5.1f, 0.2f), rot) * s, 1.15f * s, 0);
                    break;
                }
                case PropKind.Bush:
                    b.VertexColor = Color.Lerp(CityPalette.Leaves, Color.Hex("#4F8A3D"), 0.5f);
                    // The radius exceeds the centre's height, so the ball sinks 0.4 * s into the
                    // ground and looks rooted.
                    b.AddSphere(p + new Vector3(0, 0.5f * s, 0), 0.9f * s, 0);
                    break;
                case PropKind.Bench:
                    b.VertexColor = CityPalette.Wood;
                    b.AddBox(p + new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), rot);
                    // Forward is -Z, so the backrest at +0.24 is behind the sitter. Bench sizes
                    // ignore Scale.
                    b.AddBox(p + Vector3.Transform(new Vector3(0, 0.75f, 0.24f), rot), new Vector3(1.8f, 0.45f, 0.06f), rot);
                    b.VertexColor = CityPalette.Metal;
                    b.AddBox(p + Vector3.Transform(new Vector3(-0.75f, 0.22f, 0), rot), new Vector3(0.08f, 0.44f, 0.5f), rot);
                    b.AddBox(p + Vector3.Transform(new Vector3(0.75f, 0.22f, 0), rot), new Vector3(0.08f, 0.44f, 0.5f), rot);
                    break;
                case PropKind.Fountain:
                {
                    b.VertexColor = CityPalette.Stone;
                    // Scale changes only the radii. Heights stay fixed so the layers keep meeting:
                    // the basin ends at 0.6, where its water begins, and the bowl at 2.85, where
                    // the upper water begins.
                    b.AddCylinder(p + new Vector3(0, 0.3f, 0), 4f * s, 0.6f, 14);
                    b.AddCylinder(p + new Vector3(0, 1.5f, 0), 0.45f * s, 2.4f, 8);
                    b.AddCylinder(p + new Vector3(0, 2.7f, 0), 1.3f * s, 0.3f, 10);
                    var water = batch.For(p, M.Water);
                    water.VertexColor = CityPalette.Water;
                    water.AddCylinder(p + new Vector3(0, 0.62f, 0), 3.6f * s, 0.04f, 14);
                    water.AddCylinder(p + new Vector3(0, 2.87f, 0), 1.1f * s, 0.04f, 10);
                    break;
                }
            }
        }
    }
}
