using System.Numerics;
using Skyline.Game.Content.Textures;
using Skyline.Platform;

namespace Skyline.Game.Content.Interiors;

/// Shared pieces for the interior scenes: a room shell with a tiled floor and striped walls, solid furniture boxes (drawn,
/// collided and cut out of the navigation mesh), named points, and the interior's environment.
public sealed class InteriorKit(float width, float depth, float height)
{
    private readonly MeshBuilder shell = new("room shell");
    private readonly MeshBuilder furniture = new("furniture");
    private readonly MeshBuilder glow = new("glow");
    private readonly List<NavRect> footprints = [];
    private readonly SceneObject root = SceneObject.Create("Room");
    private float doorGap;
    private bool coffered;
    private Mesh? plainCeiling;
    private Material? plainCeilingMaterial;

    public float Width => width;
    public float Depth => depth;
    public SceneObject Root => root;

    /// The room's floor, four walls (facing in) and ceiling; the front wall (+Z) gets a door gap of doorWidth. The floor
    /// is a checkerboard of floorSquare-metre squares; the walls are upright stripes every stripeWidth metres above a
    /// wainscot band on the bottom quarter. Both are geometry in vertex colours rather than textures: they fill most
    /// of the screen, and on a software rasterizer an untextured pixel is the cheap one.
    public void Shell(Color floorA, Color floorB, float floorSquare, Color wallA, Color wallB, Color wainscot, float stripeWidth, float doorWidth,
        Color? ceilingColor = null, float ceilingEmission = 0.35f)
    {
        doorGap = doorWidth / 2;
        float hw = width / 2, hd = depth / 2;
        var floorMesh = new MeshBuilder("floor");
        int across = (int)MathF.Ceiling(width / floorSquare), along = (int)MathF.Ceiling(depth / floorSquare);
        for (int i = 0; i < across; i++)
            for (int j = 0; j < along; j++)
            {
                float x0 = -hw + i * floorSquare, x1 = MathF.Min(x0 + floorSquare, hw);
                float z0 = -hd + j * floorSquare, z1 = MathF.Min(z0 + floorSquare, hd);
                floorMesh.VertexColor = ((i + j) & 1) == 0 ? floorA * (0.97f + 0.03f * ProceduralTextures.Hash(i, j, 81)) : floorB * (0.97f + 0.03f * ProceduralTextures.Hash(i, j, 82));
                floorMesh.AddQuad(new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), new(x0, 0, z0));
            }
        Draw("Floor", floorMesh.Build(), new Material("floor", Color.White));

        float panelTop = height * 0.24f, line = height * 0.03f;
        void Band(Vector3 a, Vector3 b, float y0, float y1) =>
            shell.AddQuad(a + new Vector3(0, y0, 0), b + new Vector3(0, y0, 0), b + new Vector3(0, y1, 0), a + new Vector3(0, y1, 0));
        void Wall(Vector3 a, Vector3 b)
        {
            float length = Vector3.Distance(a, b);
            var dir = (b - a) / length;
            shell.VertexColor = wainscot;
            Band(a, b, 0, panelTop - line);
            shell.VertexColor = wainscot * 0.8f;
            Band(a, b, panelTop - line, panelTop);
            int stripes = (int)MathF.Ceiling(length / stripeWidth);
            for (int k = 0; k < stripes; k++)
            {
                shell.VertexColor = (k & 1) == 0 ? wallA : wallB;
                Band(a + dir * (k * stripeWidth), a + dir * MathF.Min((k + 1) * stripeWidth, length), panelTop, height);
            }
        }
        // Walls face into the room: walk the outline clockwise seen from above.
        Wall(new(-hw, 0, -hd), new(hw, 0, -hd));
        Wall(new(hw, 0, -hd), new(hw, 0, hd));
        Wall(new(-hw, 0, hd), new(-hw, 0, -hd));
        float gap = doorWidth / 2;
        Wall(new(hw, 0, hd), new(gap, 0, hd));
        Wall(new(-gap, 0, hd), new(-hw, 0, hd));
        Draw("Walls", shell.Build(), new Material("walls", Color.White));
        var ceiling = new MeshBuilder("ceiling");
        ceiling.VertexColor = ceilingColor ?? Color.Hex("#F2EDE4");
        ceiling.AddQuad(new(-hw, height, -hd), new(hw, height, -hd), new(hw, height, hd), new(-hw, height, hd));
        plainCeiling = ceiling.Build();
        plainCeilingMaterial = new Material("ceiling", Color.White) { Emission = ceilingEmission };

        var solids = SceneObject.Create("Walls Colliders", root);
        AddBox(solids, new Vector3(0, -0.5f, 0), new Vector3(width + 2, 1f, depth + 2));
        AddBox(solids, new Vector3(0, height / 2, -hd - 0.25f), new Vector3(width, height, 0.5f));
        AddBox(solids, new Vector3(hw + 0.25f, height / 2, 0), new Vector3(0.5f, height, depth));
        AddBox(solids, new Vector3(-hw - 0.25f, height / 2, 0), new Vector3(0.5f, height, depth));
        float side = hw - gap;
        AddBox(solids, new Vector3(gap + side / 2, height / 2, hd + 0.25f), new Vector3(side, height, 0.5f));
        AddBox(solids, new Vector3(-gap - side / 2, height / 2, hd + 0.25f), new Vector3(side, height, 0.5f));
        // The street beyond the door gap is only painted (see Doorway): the gap is closed in line with the walls, so
        // the room is left through its exit, no recess in the doorway can wedge the hero, and the camera never backs
        // out into the void.
        AddBox(solids, new Vector3(0, height / 2, hd + 0.25f), new Vector3(gap * 2, height, 0.5f));
    }

    /// A solid piece of furniture: drawn in the batched furniture mesh, collided, and kept out of the walkable floor.
    public void Solid(Vector3 center, Vector3 size, Color color, float yaw = 0f, bool blocksWalking = true)
    {
        var rotation = MathX.Euler(0, yaw, 0);
        furniture.VertexColor = color;
        furniture.AddBox(center, size, rotation);
        var obj = SceneObject.Create("Furniture Collider", root);
        obj.SetPositionAndRotation(center, rotation);
        obj.IsStatic = true;
        obj.Add<BoxCollider>().Size = size;
        if (blocksWalking) footprints.Add(NavRect.Footprint(center, new Vector2(size.X, size.Z), yaw));
    }

    /// Decoration only: drawn, not collided.
    public MeshBuilder Decor => furniture;

    /// Decoration that gives off its own light (lamps, neon, screens, lit tiles): drawn unlit in its vertex colours.
    public MeshBuilder Glow => glow;

    /// A coffered ceiling in place of the plain one: a grid of beams one every cell metres each way with a cornice at
    /// the walls, and in each coffer a lit panel framed by a rim. The panels tile the ceiling between the beams, so no
    /// surface is drawn twice (filled pixels are what a software rasterizer pays for).
    public void CofferedCeiling(float cell, float beamWidth, float beamDepth, Color beam, Color rim, Color panel, float rimWidth)
    {
        coffered = true;
        float hw = width / 2, hd = depth / 2, y = height - beamDepth / 2;
        var xs = BeamCentres(hw, cell, beamWidth);
        var zs = BeamCentres(hd, cell, beamWidth);
        furniture.VertexColor = beam;
        for (int i = 0; i < xs.Count; i++)
            furniture.AddBox(new Vector3(xs[i], y, 0), new Vector3(beamWidth, beamDepth, depth), Quaternion.Identity);
        for (int j = 0; j < zs.Count; j++)
            furniture.AddBox(new Vector3(0, y - 0.01f, zs[j]), new Vector3(width, beamDepth * 0.9f, beamWidth), Quaternion.Identity);
        float top = height;
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int j = 0; j + 1 < zs.Count; j++)
            {
                float x0 = xs[i] + beamWidth / 2, x1 = xs[i + 1] - beamWidth / 2, z0 = zs[j] + beamWidth / 2, z1 = zs[j + 1] - beamWidth / 2;
                float r = MathF.Min(rimWidth, MathF.Min(x1 - x0, z1 - z0) / 3);
                glow.VertexColor = rim;
                CeilingRect(x0, z0, x1, z0 + r, top);
                CeilingRect(x0, z1 - r, x1, z1, top);
                CeilingRect(x0, z0 + r, x0 + r, z1 - r, top);
                CeilingRect(x1 - r, z0 + r, x1, z1 - r, top);
                glow.VertexColor = panel;
                CeilingRect(x0 + r, z0 + r, x1 - r, z1 - r, top);
            }
    }

    // The cornices at the two walls count as beams, so the coffers between consecutive centres tile the ceiling.
    private static List<float> BeamCentres(float half, float cell, float beamWidth)
    {
        var centres = new List<float> { -half + beamWidth / 2 };
        for (float c = -half + cell; c < half - cell * 0.25f; c += cell) centres.Add(c);
        centres.Add(half - beamWidth / 2);
        return centres;
    }

    private void CeilingRect(float x0, float z0, float x1, float z1, float y) =>
        glow.AddQuad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1));

    /// Dresses the door gap: a lintel closing the wall above the door, a frame, and a bright street beyond so the gap
    /// never shows the void outside the room.
    public static readonly Color ExitGreen = Color.Hex("#5EE08A");

    public void Doorway(float doorHeight, Color lintel, Color frame, Color street)
    {
        float hd = depth / 2, w = doorGap * 2;
        furniture.VertexColor = lintel;
        furniture.AddBox(new Vector3(0, (doorHeight + height) / 2, hd + 0.05f), new Vector3(w, height - doorHeight, 0.1f), Quaternion.Identity);
        furniture.VertexColor = frame;
        furniture.AddBox(new Vector3(0, doorHeight + 0.06f, hd - 0.02f), new Vector3(w + 0.36f, 0.12f, 0.1f), Quaternion.Identity);
        for (int s = -1; s <= 1; s += 2)
            furniture.AddBox(new Vector3(s * (doorGap + 0.09f), doorHeight / 2, hd - 0.02f), new Vector3(0.18f, doorHeight, 0.1f), Quaternion.Identity);
        // A lit EXIT over the door on the room's side, readable from across the room.
        float signY = MathF.Min(doorHeight + 0.95f, height - 0.1f);
        furniture.VertexColor = Color.Hex("#14301F");
        furniture.AddBox(new Vector3(0, signY - 0.4f, hd - 0.06f), new Vector3(2.9f, 1.0f, 0.04f), Quaternion.Identity);
        PixelText(glow, "EXIT", new Vector3(1.2f, signY, hd - 0.09f), -Vector3.UnitX, 0.16f, ExitGreen);
        float z = hd + 0.6f, x = doorGap + 1.2f;
        glow.VertexColor = street;
        glow.AddQuad(new(x, 0, z), new(-x, 0, z), new(-x, doorHeight + 0.2f, z), new(x, doorHeight + 0.2f, z));
        glow.VertexColor = street * 0.7f;
        glow.AddQuad(new(-x, 0.001f, z), new(x, 0.001f, z), new(x, 0.001f, hd), new(-x, 0.001f, hd));
    }

    /// A strip running round the walls (a chair rail, a skirting, a neon line) that leaves the door gap open.
    public void WallStrip(MeshBuilder into, float y, float stripHeight, float thickness, Color color)
    {
        float hw = width / 2, hd = depth / 2, t = thickness;
        into.VertexColor = color;
        into.AddBox(new Vector3(0, y, -hd + t / 2), new Vector3(width, stripHeight, t), Quaternion.Identity);
        into.AddBox(new Vector3(-hw + t / 2, y, 0), new Vector3(t, stripHeight, depth), Quaternion.Identity);
        into.AddBox(new Vector3(hw - t / 2, y, 0), new Vector3(t, stripHeight, depth), Quaternion.Identity);
        float side = hw - doorGap;
        into.AddBox(new Vector3(doorGap + side / 2, y, hd - t / 2), new Vector3(side, stripHeight, t), Quaternion.Identity);
        into.AddBox(new Vector3(-doorGap - side / 2, y, hd - t / 2), new Vector3(side, stripHeight, t), Quaternion.Identity);
    }

    /// Neon letters from a 3x5 grid of lit blocks, written along right from the top-left corner at start (the glyphs
    /// face right x up).
    public static void PixelText(MeshBuilder into, string text, Vector3 start, Vector3 right, float cell, Color color)
    {
        var normal = Vector3.Cross(right, Vector3.UnitY);
        var rotation = MathX.LookRotation(normal);
        into.VertexColor = color;
        for (int ch = 0; ch < text.Length; ch++)
        {
            var rows = Glyph(text[ch]);
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 3; col++)
                {
                    if (rows[row][col] != 'X') continue;
                    var p = start + right * ((ch * 4 + col + 0.5f) * cell) - Vector3.UnitY * ((row + 0.5f) * cell) + normal * 0.03f;
                    into.AddBox(p, new Vector3(cell * 0.8f, cell * 0.8f, 0.03f), rotation);
                }
        }
    }

    private static string[] Glyph(char c) => c switch
    {
        'B' => ["XX.", "X.X", "XX.", "X.X", "XX."],
        'A' => [".X.", "X.X", "XXX", "X.X", "X.X"],
        'R' => ["XX.", "X.X", "XX.", "X.X", "X.X"],
        'L' => ["X..", "X..", "X..", "X..", "XXX"],
        'I' => ["XXX", ".X.", ".X.", ".X.", "XXX"],
        'V' => ["X.X", "X.X", "X.X", "X.X", ".X."],
        'E' => ["XXX", "X..", "XX.", "X..", "XXX"],
        'X' => ["X.X", "X.X", ".X.", "X.X", "X.X"],
        'T' => ["XXX", ".X.", ".X.", ".X.", ".X."],
        _ => ["...", "...", "...", "...", "..."],
    };

    /// A see-through column of light standing on a marker, so it is seen from across a room.
    public static void LightColumn(SceneObject marker, Color colour, float radius, float height)
    {
        var b = new MeshBuilder("light column");
        b.VertexColor = colour.WithAlpha(0.3f);
        b.AddCylinder(new Vector3(0, height / 2f, 0), radius, height, 16, caps: false);
        var r = MeshRenderer.Attach(SceneObject.Create("LightColumn", marker), b.Build(),
            new Material("light column", Color.White) { Shading = Shading.Unlit, Transparent = true, DoubleSided = true });
        r.CastsShadow = false;
    }

    /// A flat disc facing u x v.
    public static void Disc(MeshBuilder into, Vector3 center, Vector3 u, Vector3 v, float radius, int sides)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            into.AddTriangle(center, center + (MathF.Cos(a0) * u + MathF.Sin(a0) * v) * radius, center + (MathF.Cos(a1) * u + MathF.Sin(a1) * v) * radius);
        }
    }

    /// A flat ring facing u x v.
    public static void Ring(MeshBuilder into, Vector3 center, Vector3 u, Vector3 v, float inner, float outer, int sides)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 d0 = MathF.Cos(a0) * u + MathF.Sin(a0) * v, d1 = MathF.Cos(a1) * u + MathF.Sin(a1) * v;
            into.AddQuad(center + d0 * inner, center + d0 * outer, center + d1 * outer, center + d1 * inner);
        }
    }

    /// A framed picture on a wall: a frame, a canvas in bands of the given colours, facing along normal.
    public static void Picture(MeshBuilder into, Vector3 center, Vector3 normal, float w, float h, Color frame, params Color[] bands)
    {
        var rotation = MathX.LookRotation(normal);
        into.VertexColor = frame;
        into.AddBox(center + normal * 0.03f, new Vector3(w, h, 0.06f), rotation);
        float inner = h - 0.16f, band = inner / bands.Length;
        for (int i = 0; i < bands.Length; i++)
        {
            into.VertexColor = bands[i];
            into.AddBox(center + normal * 0.065f + new Vector3(0, inner / 2 - band * (i + 0.5f), 0), new Vector3(w - 0.16f, band + 0.002f, 0.01f), rotation);
        }
    }

    public SceneObject Point(string name, SceneObject parent, Vector3 position, float yaw, float pitch = 0f)
    {
        var p = SceneObject.Create(name, parent);
        p.SetPositionAndRotation(position, MathX.Euler(pitch, yaw, 0));
        return p;
    }

    /// Draws the furniture and hands the scene its navigation mesh (the floor less the furniture).
    public void Finish()
    {
        if (!coffered && plainCeiling != null) Draw("Ceiling", plainCeiling, plainCeilingMaterial!);
        Draw("Furniture", furniture.Build(), new Material("furniture", Color.White));
        if (glow.VertexCount > 0) Draw("Glow", glow.Build(), new Material("glow", Color.White) { Shading = Shading.Unlit });
        var nav = new NavMeshBuilder();
        nav.AddRectangleMinus(new NavRect(-width / 2, -depth / 2, width / 2, depth / 2 + 1.5f), footprints, 0f, NavArea.Interior, 0.3f, 0.3f);
        Engine.Require().Service<NavigationSystem>().SetMesh(nav.Build());
    }

    public const float MarkerRadius = 1.1f;

    /// A glowing ring on the floor over a trigger volume.
    public static SceneObject Marker(SceneObject parent, string name, Vector3 position, Color color)
    {
        var marker = SceneObject.Create(name, parent);
        marker.Position = position;
        var ring = new MeshBuilder(name);
        ring.VertexColor = color;
        const int sides = 20;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0.03f, -MathF.Sin(a) * r);
            ring.AddQuad(P(a0, MarkerRadius - 0.18f), P(a0, MarkerRadius), P(a1, MarkerRadius), P(a1, MarkerRadius - 0.18f));
        }
        // The glowing ring is the marker's first child, so the marker can hide it while its trigger stays.
        MeshRenderer.Attach(SceneObject.Create("FloorMarker", marker), ring.Build(), new Material($"{name} glow", Color.White) { Shading = Shading.Unlit, DoubleSided = true });
        var trigger = marker.Add<BoxCollider>();
        trigger.Size = new Vector3(MarkerRadius * 2, 2f, MarkerRadius * 2);
        trigger.Center = new Vector3(0, 1f, 0);
        trigger.IsTrigger = true;
        return marker;
    }

    public static void SetEnvironment(SceneEnvironment e)
    {
        e.SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.45f));
        e.SunColor = new Color(0.55f, 0.5f, 0.45f);
        e.Ambient = new Color(0.72f, 0.68f, 0.64f);
        e.SkyTop = Color.Hex("#3A2F2A");
        e.SkyHorizon = Color.Hex("#5A4A40");
        e.FogFar = 0f;
    }

    private void Draw(string name, Mesh mesh, Material material)
    {
        var obj = SceneObject.Create(name, root);
        obj.IsStatic = true;
        MeshRenderer.Attach(obj, mesh, material);
    }

    private static void AddBox(SceneObject parent, Vector3 center, Vector3 size)
    {
        var obj = SceneObject.Create("Wall", parent);
        obj.Position = center;
        obj.IsStatic = true;
        obj.Add<BoxCollider>().Size = size;
    }
}
