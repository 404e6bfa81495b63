/*
 * Turns simple shapes into triangle meshes. Each factory method creates a fresh MeshBuilder, adds
 * one shape at the origin and returns the built mesh, while callers with larger models use a
 * builder directly and add many shapes before Build. The shape methods all end in AddTriangle or
 * AddQuad, which append to shared lists and work out the facet normal from corner order, so
 * corners must run counter-clockwise seen from outside. Vertex colour and sub-mesh are builder
 * state, so set them before adding the triangles they apply to.
 */
using System.Numerics;

namespace Skyline.Platform;

/// Builds flat-shaded primitive meshes: every triangle has its own vertices and face normal, which gives the
/// faceted low-poly look. MeshBuilder collects triangles for anything more elaborate.
public static class MeshFactory
{
    /// A box of the given size centred on the origin; UVs span each face once (or per metre when uvPerMetre).
    public static Mesh Box(Vector3 size, bool uvPerMetre = false, string name = "box")
    {
        var b = new MeshBuilder(name);
        b.AddBox(Vector3.Zero, size, Quaternion.Identity, uvPerMetre);
        return b.Build();
    }

    /// A horizontal rectangle facing up, centred on the origin.
    public static Mesh Plane(float width, float depth, float uvScale = 1f, string name = "plane")
    {
        var b = new MeshBuilder(name);
        float hx = width / 2, hz = depth / 2;
        // Starting at the +Z edge keeps the corners counter-clockwise from above, so the normal is
        // +Y. uvScale is the length one texture repeat covers: a width of 10 with uvScale 2 gives
        // U from 0 to 5.
        b.AddQuad(new(-hx, 0, hz), new(hx, 0, hz), new(hx, 0, -hz), new(-hx, 0, -hz),
            new(0, 0), new(width / uvScale, 0), new(width / uvScale, depth / uvScale), new(0, depth / uvScale));
        return b.Build();
    }

    /// A faceted sphere (a subdivided icosahedron).
    public static Mesh Sphere(float radius, int subdivisions = 1, string name = "sphere")
    {
        var b = new MeshBuilder(name);
        b.AddSphere(Vector3.Zero, radius, subdivisions);
        return b.Build();
    }

    /// An upright cylinder centred on the origin.
    public static Mesh Cylinder(float radius, float height, int sides = 12, string name = "cylinder")
    {
        var b = new MeshBuilder(name);
        b.AddCylinder(Vector3.Zero, radius, height, sides);
        return b.Build();
    }

    /// An upright capsule centred on the origin, total height including the caps.
    public static Mesh Capsule(float radius, float height, int sides = 10, string name = "capsule")
    {
        var b = new MeshBuilder(name);
        b.AddCapsule(Vector3.Zero, radius, height, sides);
        return b.Build();
    }
}

/// Collects flat-shaded triangles, optionally with vertex colours and several sub-meshes.
public sealed class MeshBuilder(string name = "mesh")
{
    /// <summary>
    /// Positions, normals, uvs and colors run in parallel, one entry per vertex, so whatever adds a
    /// vertex must extend all four.
    /// </summary>
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    private readonly List<(int, int)> subMeshes = [];
    /// <summary>
    /// Where the open sub-mesh begins, counted in indices, not vertices or triangles.
    /// </summary>
    private int subMeshStart;

    /// Vertex colour applied to triangles added from now on.
    public Color VertexColor { get; set; } = Color.White;
    public int VertexCount => positions.Count;

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A triangle without area has no direction to normalise, so it takes an up normal instead
        // of NaN; it is still added.
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c);
        normals.Add(n); normals.Add(n); normals.Add(n);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc);
        colors.Add(VertexColor); colors.Add(VertexColor); colors.Add(VertexColor);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
    }

    /// A quad a-b-c-d, counter-clockwise seen from its front.
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        var n = Vector3.Cross(b - a, c - a);
        // When a, b and c coincide or lie in line, the other half of the quad, a-c-d, supplies the
        // normal.
        if (n.LengthSquared() < 1e-20f) n = Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = positions.Count;
        positions.Add(a); positions.Add(b); positions.Add(c); positions.Add(d);
        normals.Add(n); normals.Add(n); normals.Add(n); normals.Add(n);
        uvs.Add(ua); uvs.Add(ub); uvs.Add(uc); uvs.Add(ud);
        for (int k = 0; k < 4; k++) colors.Add(VertexColor);
        // The halves a-b-c and a-c-d share four vertices and one normal, so even a bent quad is
        // shaded as a single facet.
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
    }

    /// <summary>
    /// Spans the texture once, with V growing from edge a-b to edge d-c, the opposite way to the
    /// faces of AddBox.
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        AddQuad(a, b, c, d, new(0, 0), new(1, 0), new(1, 1), new(0, 1));

    /// A box with its centre at center, rotated.
    public void AddBox(Vector3 center, Vector3 size, Quaternion rotation, bool uvPerMetre = false)
    {
        var h = size / 2;
        // x, y and z are -1 or 1 and pick a corner. Rotation comes before the offset, so the box
        // turns about its own centre.
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float w, float hgt)
        {
            // With uvPerMetre a face 4 wide and 3 high gets U up to 4 and V up to 3, so the
            // texture repeats instead of stretching.
            float u = uvPerMetre ? w : 1f, v = uvPerMetre ? hgt : 1f;
            AddQuad(a, b, c, d, new(0, v), new(u, v), new(u, 0), new(0, 0));
        }
        Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), size.X, size.Y);     // +Z
        Face(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), size.X, size.Y); // -Z
        Face(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), size.Z, size.Y);     // +X
        Face(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), size.Z, size.Y); // -X
        Face(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), size.X, size.Z);     // +Y
        Face(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), size.X, size.Z); // -Y
    }

    public void AddSphere(Vector3 center, float radius, int subdivisions = 1)
    {
        // The golden ratio places the 12 corners of an icosahedron. They lie about 1.9 from the
        // origin, not 1, which is harmless because only their directions are used in the end.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Each pass splits every face into four: 20 faces become 80 after one pass and 5120 after
        // four, the most the clamp allows.
        for (int s = 0; s < Math.Clamp(subdivisions, 0, 4); s++)
        {
            var next = new List<(int, int, int)>();
            var midCache = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Neighbouring faces walk their common edge in opposite directions; sorting the
                // pair lets both find the same midpoint.
                var key = a < b ? (a, b) : (b, a);
                if (midCache.TryGetValue(key, out int m)) return m;
                v.Add((v[a] + v[b]) / 2);
                return midCache[key] = v.Count - 1;
            }
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, each keeping the winding of the
                // parent face so normals still point outwards.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        // Midpoints stay on the flat faces until here, where normalising pushes every corner out
        // to the radius. No UVs are passed, so they are all (0, 0).
        foreach (var (a, b, c) in faces)
            AddTriangle(center + Vector3.Normalize(v[a]) * radius, center + Vector3.Normalize(v[b]) * radius, center + Vector3.Normalize(v[c]) * radius);
    }

    public void AddCylinder(Vector3 center, float radius, float height, int sides = 12, bool caps = true)
    {
        float h = height / 2;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            // The minus on Z makes growing angles run counter-clockwise seen from above, which
            // turns the side quads outwards.
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, -MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, -MathF.Sin(a1) * radius);
            // The last side ends at U 1 rather than wrapping to 0, so the texture closes without
            // running backwards.
            AddQuad(center + p0 + new Vector3(0, -h, 0), center + p1 + new Vector3(0, -h, 0), center + p1 + new Vector3(0, h, 0), center + p0 + new Vector3(0, h, 0),
                new((float)i / sides, 1), new((float)(i + 1) / sides, 1), new((float)(i + 1) / sides, 0), new((float)i / sides, 0));
            if (!caps) continue;
            AddTriangle(center + new Vector3(0, h, 0), center + p0 + new Vector3(0, h, 0), center + p1 + new Vector3(0, h, 0));
            // The bottom cap swaps p0 and p1, since it is seen from below.
            AddTriangle(center + new Vector3(0, -h, 0), center + p1 + new Vector3(0, -h, 0), center + p0 + new Vector3(0, -h, 0));
        }
    }

    public void AddCapsule(Vector3 center, float radius, float height, int sides = 10)
    {
        // A height under twice the radius leaves no straight part, and the result is a sphere of
        // the full diameter, taller than asked.
        float body = MathF.Max(0f, height - 2 * radius);
        int rings = Math.Max(2, sides / 4);
        Vector3 Ring(int ring, int side)
        {
            // Rings 0..rings run over the top cap, rings+1..2*rings+1 over the bottom cap.
            bool top = ring <= rings;
            // phi is the latitude: with 2 rings, rings 0 to 2 give 90, 45 and 0 degrees, and rings
            // 3 to 5 give 0, -45 and -90. The two equator rings bound the straight wall.
            float phi = top ? MathF.PI / 2 * (1 - (float)ring / rings) : -MathF.PI / 2 * ((float)(ring - rings - 1) / rings);
            float y = MathF.Sin(phi) * radius + (top ? body / 2 : -body / 2);
            float r = MathF.Cos(phi) * radius;
            float a = side * MathF.Tau / sides;
            return center + new Vector3(MathF.Cos(a) * r, y, -MathF.Sin(a) * r);
        }
        int total = 2 * rings + 1;
        for (int ring = 0; ring < total; ring++)
            for (int s = 0; s < sides; s++)
            {
                var a = Ring(ring, s); var b = Ring(ring + 1, s); var c = Ring(ring + 1, s + 1); var d = Ring(ring, s + 1);
                // At the top pole a and d meet, and at the bottom pole b and c do, so one triangle
                // is enough there.
                if (ring == 0) AddTriangle(a, b, c);
                else if (ring == total - 1) AddTriangle(a, b, d);
                else AddQuad(a, b, c, d);
            }
    }

    /// Ends the current sub-mesh; triangles added afterwards use the next material.
    public void NextSubMesh()
    {
        // After one box, which has 36 indices, this stores (0, 36) and the next range starts at
        // 36. Calling it again with nothing added stores an empty range.
        subMeshes.Add((subMeshStart, indices.Count - subMeshStart));
        subMeshStart = indices.Count;
    }

    /// <summary>
    /// Copies the lists without clearing them, so later additions leave this mesh's arrays alone
    /// and a second Build contains everything so far.
    /// </summary>
    public Mesh Build()
    {
        var mesh = new Mesh
        {
            Name = name,
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
        if (subMeshes.Count > 0)
        {
            mesh.SubMeshes.AddRange(subMeshes);
            // Closes the range still open after the last NextSubMesh, unless nothing was added
            // since. Without any NextSubMesh call no ranges are written.
            if (indices.Count > subMeshStart) mesh.SubMeshes.Add((subMeshStart, indices.Count - subMeshStart));
        }
        mesh.MarkChanged();
        return mesh;
    }
}
