using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content;

/// The shared unit shapes characters are made of (rounded boxes and capsules a metre across, scaled per segment),
/// one mesh per shape and texture region, built once.
public static class CharacterMeshes
{
    private static readonly Dictionary<(string, int), Mesh> Cache = [];
    private static readonly Lock Gate = new();

    /// A unit rounded box (1 m each way) whose edges are rounded with the given fraction; grid sets how finely.
    public static Mesh RoundedBox(BodyRegion region, float rounding = 0.35f, int grid = 3) =>
        Get($"rbox{rounding}/{grid}", (int)region, () => BuildRoundedBox(rounding, CharacterTextures.Uv(region), grid));

    /// A unit capsule along Y (1 m tall, 1 m wide), for limbs and the neck.
    public static Mesh Capsule(BodyRegion region, int sides = 8) => Get($"capsule/{sides}", (int)region, () =>
    {
        var b = new MeshBuilder("capsule");
        b.AddCapsule(Vector3.Zero, 0.5f, 1f, sides);
        return Paint(b.Build(), CharacterTextures.Uv(region));
    });

    private static Mesh Get(string shape, int region, Func<Mesh> build)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue((shape, region), out var mesh)) Cache[(shape, region)] = mesh = build();
            return mesh;
        }
    }

    internal static Mesh Paint(Mesh mesh, Vector2 uv)
    {
        var uvs = new Vector2[mesh.Positions.Length];
        Array.Fill(uvs, uv);
        mesh.Uvs = uvs;
        mesh.MarkChanged();
        return mesh;
    }

    private static Mesh BuildRoundedBox(float rounding, Vector2 uv, int grid)
    {
        var b = new MeshBuilder("rounded box");
        AddRoundedBox(b, Vector3.Zero, Vector3.One, rounding, uv, grid: grid);
        return b.Build();
    }

    /// Adds a box of the given size whose edges are rounded by rounding times half its smallest side.
    /// Each face is a grid of grid by grid quads; 3 reads as rounded at arm's length, 2 is plenty for small parts.
    public static void AddRoundedBox(MeshBuilder b, Vector3 center, Vector3 size, float rounding, Vector2 uv, Quaternion? rotation = null, int grid = 3)
    {
        int n = Math.Max(1, grid);
        var half = size * 0.5f;
        float r = MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * Math.Clamp(rounding, 0f, 1f);
        var inner = half - new Vector3(r);
        var rot = rotation ?? Quaternion.Identity;
        Vector3 Surface(Vector3 c)
        {
            var q = Vector3.Clamp(c, -inner, inner);
            var d = c - q;
            var p = d.LengthSquared() > 1e-12f ? q + Vector3.Normalize(d) * r : c;
            return center + Vector3.Transform(p, rot);
        }
        // Each face as an n by n grid on the box surface, pushed onto the rounded shell.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (nrm, u, v) in faces)
        {
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    Vector3 P(int a, int c)
                    {
                        float fu = -1f + 2f * a / n, fv = -1f + 2f * c / n;
                        return Surface((nrm + u * fu + v * fv) * half);
                    }
                    b.AddQuad(P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1), uv, uv, uv, uv);
                }
        }
    }
}
