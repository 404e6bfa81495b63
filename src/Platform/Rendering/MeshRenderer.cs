namespace Skyline.Platform;

/// Draws a mesh at its object's pose with one material per sub-mesh.
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material[] Materials { get; set; } = [];
    /// Skip frustum culling (skies, things that move their vertices).
    public bool AlwaysDraw { get; set; }
    public bool CastsShadow { get; set; } = true;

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
