namespace Skyline.Platform;

/// Draws a mesh at its object's pose with one material per sub-mesh.
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material[] Materials { get; set; } = [];
    /// Skip frustum culling (skies, things that move their vertices).
    public bool AlwaysDraw { get; set; }
    public bool CastsShadow { get; set; } = true;
    /// Not drawn when its bounds are farther than this from the camera (0: no limit); for small details that the
    /// fog would hide anyway.
    public float CullDistance { get; set; }
    /// Skinning: when set (and the mesh has bone indices), each vertex follows the bone it names, so a whole
    /// character draws as one mesh instead of one per body part. The renderer's own object then only decides
    /// whether it is drawn.
    public SceneObject[] Bones { get; set; } = [];
    /// Optional coarser mesh drawn instead of Mesh when the renderer's bounds are farther than FarMeshDistance
    /// from the camera (same sub-meshes and, when skinned, the same bones).
    public Mesh? FarMesh { get; set; }
    public float FarMeshDistance { get; set; }

    /// The mesh to draw for a camera this far (squared) from the renderer's bounds.
    public Mesh? MeshAt(float distanceSquared) =>
        FarMesh is not null && FarMeshDistance > 0 && distanceSquared > FarMeshDistance * FarMeshDistance ? FarMesh : Mesh;

    public bool IsSkinned => Bones.Length > 0 && Mesh is { } m && m.BoneIndices.Length == m.VertexCount && m.VertexCount > 0;

    /// The world box a skinned mesh can cover this frame: round its bones, grown by the mesh's reach from them.
    public Bounds SkinnedBounds()
    {
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        foreach (var bone in Bones)
        {
            if (bone is null || bone.IsDestroyed) continue;
            var p = bone.Position;
            min = System.Numerics.Vector3.Min(min, p);
            max = System.Numerics.Vector3.Max(max, p);
        }
        if (min.X > max.X) return new Bounds(Owner.Position, System.Numerics.Vector3.Zero);
        var reach = new System.Numerics.Vector3(Mesh?.BoneReach ?? 0f);
        return Bounds.FromMinMax(min - reach, max + reach);
    }

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value is null ? [] : [value];
    }

    public static MeshRenderer Attach(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    internal int renderIndex = -1;

    protected override void OnEnabled() => RenderWorld.Current?.AddRenderer(this);
    protected override void OnDisabled() => RenderWorld.Current?.RemoveRenderer(this);

    protected override void OnCopied()
    {
        Materials = (Material[])Materials.Clone();
        renderIndex = -1;
    }
}
