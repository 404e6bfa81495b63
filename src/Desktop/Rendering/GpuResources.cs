using Raylib_cs;
using PMesh = Skyline.Platform.Mesh;
using PTexture = Skyline.Platform.Texture;

namespace Skyline.Desktop.Rendering;

/// Uploads our meshes and textures to the GPU on first use and again when their Version changes. Raylib meshes
/// take 16-bit indices, so large meshes are split into parts of at most 65,535 vertices.
public sealed unsafe class GpuResources : IDisposable
{
    private sealed class GpuMesh
    {
        public int Version;
        public int LastUsed;
        // Parts per sub-mesh.
        public List<Raylib_cs.Mesh>[] SubMeshes = [];
    }

    private sealed class GpuTexture
    {
        public int Version;
        public int LastUsed;
        public Texture2D Texture;
    }

    private readonly Dictionary<PMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> staleMeshes = [];
    private readonly List<PTexture> staleTextures = [];
    private int frame;

    /// GPU copies unused for this many frames are freed (what a replaced scene left behind).
    private const int EvictAfterFrames = 300;

    public int MeshCount => meshes.Count;

    /// The uploaded parts of one sub-mesh of a mesh.
    public List<Raylib_cs.Mesh> Parts(PMesh mesh, int subMesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            if (gpu is not null) Unload(gpu);
            gpu = Upload(mesh);
            meshes[mesh] = gpu;
        }
        gpu.LastUsed = frame;
        return gpu.SubMeshes[Math.Clamp(subMesh, 0, gpu.SubMeshes.Length - 1)];
    }

    public Texture2D Texture(PTexture texture)
    {
        if (textures.TryGetValue(texture, out var gpu) && gpu.Version == texture.Version)
        {
            gpu.LastUsed = frame;
            return gpu.Texture;
        }
        if (gpu is not null) Raylib.UnloadTexture(gpu.Texture);
        gpu = new GpuTexture { Version = texture.Version, Texture = UploadTexture(texture), LastUsed = frame };
        textures[texture] = gpu;
        return gpu.Texture;
    }

    private static Texture2D UploadTexture(PTexture t)
    {
        fixed (byte* pixels = t.Pixels)
        {
            var image = new Image { Data = pixels, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (t.Mipmaps) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, t.Filter == Platform.TextureFilter.Point ? Raylib_cs.TextureFilter.Point
                : t.Mipmaps ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            return texture;
        }
    }

    private static GpuMesh Upload(PMesh mesh)
    {
        var gpu = new GpuMesh { Version = mesh.Version, SubMeshes = new List<Raylib_cs.Mesh>[mesh.SubMeshCount] };
        var remap = new Dictionary<int, int>();
        var chunk = new List<int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var parts = new List<Raylib_cs.Mesh>();
            var (start, count) = mesh.SubMesh(s);
            int end = Math.Min(mesh.Indices.Length, start + count);
            int i = start;
            while (i + 2 < end)
            {
                remap.Clear();
                chunk.Clear();
                // Fill a part with whole triangles until its vertex count would pass the 16-bit limit.
                while (i + 2 < end && remap.Count <= 65535 - 3)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        int v = mesh.Indices[i + k];
                        if (!remap.TryGetValue(v, out int local)) { local = remap.Count; remap[v] = local; }
                        chunk.Add(local);
                    }
                    i += 3;
                }
                parts.Add(UploadPart(mesh, remap, chunk));
            }
            gpu.SubMeshes[s] = parts;
        }
        return gpu;
    }

    private static Raylib_cs.Mesh UploadPart(PMesh mesh, Dictionary<int, int> remap, List<int> indices)
    {
        var m = new Raylib_cs.Mesh(remap.Count, indices.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        // A skinned mesh carries each vertex's bone in the second texture coordinate.
        bool skinned = mesh.BoneIndices.Length == mesh.Positions.Length;
        if (skinned) m.AllocTexCoords2();
        var positions = m.VerticesAs<float>();
        var normals = m.NormalsAs<float>();
        var uvs = m.TexCoordsAs<float>();
        var colors = m.ColorsAs<byte>();
        var ind = m.IndicesAs<ushort>();
        var boneSlots = skinned ? m.TexCoords2As<float>() : default;
        bool hasNormals = mesh.Normals.Length == mesh.Positions.Length;
        bool hasUvs = mesh.Uvs.Length == mesh.Positions.Length;
        bool hasColors = mesh.Colors.Length == mesh.Positions.Length;
        foreach (var (source, local) in remap)
        {
            var p = mesh.Positions[source];
            positions[local * 3] = p.X; positions[local * 3 + 1] = p.Y; positions[local * 3 + 2] = p.Z;
            var n = hasNormals ? mesh.Normals[source] : System.Numerics.Vector3.UnitY;
            normals[local * 3] = n.X; normals[local * 3 + 1] = n.Y; normals[local * 3 + 2] = n.Z;
            var uv = hasUvs ? mesh.Uvs[source] : default;
            uvs[local * 2] = uv.X; uvs[local * 2 + 1] = uv.Y;
            if (skinned) { boneSlots[local * 2] = mesh.BoneIndices[source]; boneSlots[local * 2 + 1] = 0f; }
            uint rgba = hasColors ? mesh.Colors[source].ToRgba32() : 0xFFFFFFFF;
            colors[local * 4] = (byte)(rgba >> 24); colors[local * 4 + 1] = (byte)(rgba >> 16);
            colors[local * 4 + 2] = (byte)(rgba >> 8); colors[local * 4 + 3] = (byte)rgba;
        }
        for (int k = 0; k < indices.Count; k++) ind[k] = (ushort)indices[k];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// Uploads everything a renderer can draw (its meshes, near and far, and its textures) ahead of its first
    /// sight, so a chunk coming into view does not stall that frame with its upload.
    public void Preload(Skyline.Platform.MeshRenderer r)
    {
        if (r.Mesh is { } mesh) for (int s = 0; s < mesh.SubMeshCount; s++) Parts(mesh, s);
        if (r.FarMesh is { } far) for (int s = 0; s < far.SubMeshCount; s++) Parts(far, s);
        foreach (var m in r.Materials) if (m?.Texture is { } t) Texture(t);
    }

    /// Frees GPU copies that nothing drew for a while and no live renderer holds (a replaced scene's meshes
    /// and textures); what a live renderer holds stays, however long it has been out of view.
    public void EndFrame(IReadOnlyList<Skyline.Platform.MeshRenderer> live)
    {
        if (++frame % EvictAfterFrames != 0) return;
        foreach (var r in live) Touch(r);
        staleMeshes.Clear();
        foreach (var (mesh, gpu) in meshes) if (frame - gpu.LastUsed > EvictAfterFrames) staleMeshes.Add(mesh);
        foreach (var mesh in staleMeshes) { Unload(meshes[mesh]); meshes.Remove(mesh); }
        staleTextures.Clear();
        foreach (var (texture, gpu) in textures) if (frame - gpu.LastUsed > EvictAfterFrames) staleTextures.Add(texture);
        foreach (var texture in staleTextures) { Raylib.UnloadTexture(textures[texture].Texture); textures.Remove(texture); }
    }

    private void Touch(Skyline.Platform.MeshRenderer r)
    {
        if (r.Mesh is { } mesh && meshes.TryGetValue(mesh, out var near)) near.LastUsed = frame;
        if (r.FarMesh is { } farMesh && meshes.TryGetValue(farMesh, out var far)) far.LastUsed = frame;
        foreach (var m in r.Materials)
            if (m?.Texture is { } t && textures.TryGetValue(t, out var gpu)) gpu.LastUsed = frame;
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var parts in gpu.SubMeshes)
            foreach (var part in parts) UnloadPart(part);
    }

    private static void UnloadPart(Raylib_cs.Mesh part) => Raylib.UnloadMesh(part);

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) Unload(gpu);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
