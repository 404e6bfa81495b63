using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// Collects static city geometry into square chunks, one triangle list per material slot, and turns each chunk into
/// one mesh whose sub-meshes are those lists, so a chunk draws with one call per material it uses.
public sealed class ChunkBatcher(float chunkSize, float extent)
{
    /// Sub-meshes are split before they outgrow 16-bit vertex indices.
    public const int MaxVerticesPerSubMesh = 60000;

    private readonly int perSide = Math.Max(1, (int)MathF.Ceiling(2 * extent / chunkSize));
    private readonly Dictionary<(int, int), List<MeshBuilder>[]> chunks = [];

    public float ChunkSize => chunkSize;

    /// The builder for a material slot in the chunk that holds a ground point. Set its VertexColor before adding.
    public MeshBuilder For(Vector3 point, int slot)
    {
        var key = Key(point);
        if (!chunks.TryGetValue(key, out var slots)) chunks[key] = slots = new List<MeshBuilder>[CityMaterials.Count];
        var list = slots[slot] ??= [];
        if (list.Count == 0 || list[^1].VertexCount > MaxVerticesPerSubMesh - 2000) list.Add(new MeshBuilder($"chunk {key} slot {slot}"));
        return list[^1];
    }

    private (int, int) Key(Vector3 p) =>
        (Math.Clamp((int)MathF.Floor((p.X + extent) / chunkSize), 0, perSide - 1), Math.Clamp((int)MathF.Floor((p.Z + extent) / chunkSize), 0, perSide - 1));

    public IEnumerable<(int X, int Z)> Keys
    {
        get
        {
            var keys = new List<(int, int)>(chunks.Keys);
            keys.Sort();
            return keys;
        }
    }

    /// The chunk's mesh and the materials of its sub-meshes, in slot order.
    public (Mesh Mesh, Material[] Materials) Build((int X, int Z) key, Material[] slotMaterials)
    {
        var parts = new List<Mesh>();
        var materials = new List<Material>();
        var slots = chunks[key];
        for (int s = 0; s < slots.Length; s++)
        {
            if (slots[s] is null) continue;
            foreach (var builder in slots[s])
            {
                if (builder.VertexCount == 0) continue;
                parts.Add(builder.Build());
                materials.Add(slotMaterials[s]);
            }
        }
        return (Combine($"City Chunk {key.X}-{key.Z}", parts), materials.ToArray());
    }

    /// One mesh holding each part as its own sub-mesh, in order.
    public static Mesh Combine(string name, List<Mesh> parts)
    {
        int vertices = 0, indices = 0;
        foreach (var p in parts) { vertices += p.VertexCount; indices += p.Indices.Length; }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var colors = new Color[vertices];
        var index = new int[indices];
        var mesh = new Mesh { Name = name };
        int v = 0, i = 0;
        foreach (var p in parts)
        {
            Array.Copy(p.Positions, 0, positions, v, p.VertexCount);
            Array.Copy(p.Normals, 0, normals, v, p.VertexCount);
            Array.Copy(p.Uvs, 0, uvs, v, p.VertexCount);
            if (p.Colors.Length == p.VertexCount) Array.Copy(p.Colors, 0, colors, v, p.VertexCount);
            else Array.Fill(colors, Color.White, v, p.VertexCount);
            for (int k = 0; k < p.Indices.Length; k++) index[i + k] = p.Indices[k] + v;
            mesh.SubMeshes.Add((i, p.Indices.Length));
            v += p.VertexCount;
            i += p.Indices.Length;
        }
        mesh.Positions = positions;
        mesh.Normals = normals;
        mesh.Uvs = uvs;
        mesh.Colors = colors;
        mesh.Indices = index;
        mesh.MarkChanged();
        return mesh;
    }
}
