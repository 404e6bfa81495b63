using System.Numerics;

namespace Skyline.Platform;

/// Gathers rigid parts that each ride on one bone into a single skinned mesh: every part's vertices are placed in
/// its bone's space and tagged with the bone's index, so a renderer with those bones draws them all at once.
public sealed class SkinnedMeshMerge(string name)
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<byte> bones = [];
    private readonly List<int> indices = [];
    private readonly List<(int Start, int Count)> subMeshes = [];
    private int subMeshStart;

    /// Adds a part: partToBone takes its vertices into the bone's space (scale, then rotation, then offset).
    public void Add(Mesh part, int bone, Matrix4x4 partToBone)
    {
        if (bone is < 0 or > byte.MaxValue) throw new ArgumentOutOfRangeException(nameof(bone), bone, "A skinned mesh names at most 256 bones.");
        // Normals go through the inverse transpose, which keeps them square to surfaces stretched unevenly.
        var normalMatrix = Matrix4x4.Invert(partToBone, out var inverse) ? Matrix4x4.Transpose(inverse) : partToBone;
        int first = positions.Count;
        bool hasNormals = part.Normals.Length == part.VertexCount;
        bool hasUvs = part.Uvs.Length == part.VertexCount;
        bool hasColors = part.Colors.Length == part.VertexCount;
        for (int i = 0; i < part.VertexCount; i++)
        {
            positions.Add(Vector3.Transform(part.Positions[i], partToBone));
            var n = hasNormals ? Vector3.TransformNormal(part.Normals[i], normalMatrix) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            uvs.Add(hasUvs ? part.Uvs[i] : default);
            colors.Add(hasColors ? part.Colors[i] : Color.White);
            bones.Add((byte)bone);
        }
        foreach (int index in part.Indices) indices.Add(first + index);
    }

    /// Ends the current sub-mesh; parts added afterwards use the next material.
    public void NextSubMesh()
    {
        subMeshes.Add((subMeshStart, indices.Count - subMeshStart));
        subMeshStart = indices.Count;
    }

    public Mesh Build()
    {
        var mesh = new Mesh
        {
            Name = name,
            Positions = [.. positions],
            Normals = [.. normals],
            Uvs = [.. uvs],
            Colors = [.. colors],
            Indices = [.. indices],
            BoneIndices = [.. bones],
        };
        if (subMeshes.Count > 0)
        {
            mesh.SubMeshes.AddRange(subMeshes);
            if (indices.Count > subMeshStart) mesh.SubMeshes.Add((subMeshStart, indices.Count - subMeshStart));
        }
        mesh.MarkChanged();
        return mesh;
    }
}
