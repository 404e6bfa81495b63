using System.Numerics;
using Raylib_cs;
using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// Draws every live mesh renderer with the lit shader: the opaque sub-meshes first, near to far, then the flat
/// ground, then the transparent ones (by their material) far to near without writing depth, so a car's body is
/// solid and only its glass blends over what sits behind it. Renderers outside the view volume are skipped.
/// The ground goes after everything standing on it: it hides nothing but what is under it, while buildings, cars
/// and people hide much of it, and the depth test then skips those pixels before they are shaded.
public sealed unsafe class MeshPass : IRenderPass, IDisposable
{
    public int Order => 100;

    private readonly LitShader shader = new();
    private Raylib_cs.Material material;
    private readonly List<(float distance, MeshRenderer renderer, Matrix4x4 model, Platform.Mesh mesh)> transparent = [];
    private readonly List<(float distance, MeshRenderer renderer, Matrix4x4 model, Platform.Mesh mesh)> opaque = [];
    private readonly List<(float distance, MeshRenderer renderer, Matrix4x4 model, Platform.Mesh mesh)> ground = [];
    private static readonly Comparison<(float distance, MeshRenderer renderer, Matrix4x4 model, Platform.Mesh mesh)> NearFirst = static (a, b) => a.distance.CompareTo(b.distance);
    private static readonly Comparison<(float distance, MeshRenderer renderer, Matrix4x4 model, Platform.Mesh mesh)> FarFirst = static (a, b) => b.distance.CompareTo(a.distance);

    public MeshPass()
    {
        material = Raylib.LoadMaterialDefault();
    }

    private Scene? preloaded;

    public void Draw(RenderContext context)
    {
        // A new scene's first frame uploads all it holds, which the loading already pays for, so that later
        // frames never stall on a first sight.
        if (!ReferenceEquals(preloaded, context.Engine.Scenes.Active))
        {
            preloaded = context.Engine.Scenes.Active;
            foreach (var r in context.World.Renderers) context.Gpu.Preload(r);
        }
        shader.SetFrame(context);
        // The sun's shadow map rides in the material's third map, which the scene shader samples.
        material.Maps[(int)MaterialMapIndex.Normal].Texture = context.ShadowMapReady
            ? new Texture2D { Id = context.ShadowMap, Width = LitShader.ShadowSize, Height = LitShader.ShadowSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 }
            : default;
        transparent.Clear();
        opaque.Clear();
        ground.Clear();
        var renderers = context.World.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.Materials.Length == 0) continue;
            bool skinned = r.IsSkinned;
            // A skinned mesh's vertices are placed by its bones, so it draws with an identity model matrix.
            var model = skinned ? Matrix4x4.Identity : r.Owner.LocalToWorldMatrix;
            var bounds = skinned ? r.SkinnedBounds() : r.Mesh.Bounds.Transform(model);
            if (!r.AlwaysDraw && !context.Frustum.Intersects(bounds)) continue;
            float nearest = Vector3.DistanceSquared(context.ViewPosition, bounds.ClosestPoint(context.ViewPosition));
            if (r.CullDistance > 0 && nearest > r.CullDistance * r.CullDistance) continue;
            var mesh = r.MeshAt(nearest)!;
            var (hasOpaque, hasGround, hasTransparent) = Kinds(r, mesh);
            // Near surfaces first, so the depth test rejects what they hide before it is shaded.
            if (hasOpaque) opaque.Add((nearest, r, model, mesh));
            if (hasGround) ground.Add((nearest, r, model, mesh));
            if (hasTransparent) transparent.Add((Vector3.DistanceSquared(context.ViewPosition, bounds.Center), r, model, mesh));
        }
        opaque.Sort(NearFirst);
        foreach (var (_, r, model, mesh) in opaque) DrawRenderer(context, r, model, mesh, Kind.Opaque);
        ground.Sort(NearFirst);
        foreach (var (_, r, model, mesh) in ground) DrawRenderer(context, r, model, mesh, Kind.Ground);
        if (transparent.Count == 0) return;
        transparent.Sort(FarFirst);
        Rlgl.DisableDepthMask();
        foreach (var (_, r, model, mesh) in transparent) DrawRenderer(context, r, model, mesh, Kind.Transparent);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static Platform.Material MaterialOf(MeshRenderer r, int subMesh) => r.Materials[Math.Min(subMesh, r.Materials.Length - 1)];

    private enum Kind { Opaque, Ground, Transparent }

    private static Kind KindOf(Platform.Material m) => m.Transparent ? Kind.Transparent : m.Ground ? Kind.Ground : Kind.Opaque;

    /// Which kinds of sub-mesh the mesh drawn has: opaque ones standing up, flat opaque ground, transparent ones.
    private static (bool Opaque, bool Ground, bool Transparent) Kinds(MeshRenderer r, Platform.Mesh mesh)
    {
        bool opaque = false, ground = false, transparent = false;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            switch (KindOf(MaterialOf(r, s)))
            {
                case Kind.Transparent: transparent = true; break;
                case Kind.Ground: ground = true; break;
                default: opaque = true; break;
            }
        }
        return (opaque, ground, transparent);
    }

    /// Draws the renderer's sub-meshes of one kind.
    private void DrawRenderer(RenderContext context, MeshRenderer r, Matrix4x4 model, Platform.Mesh mesh, Kind kind)
    {
        var raylibModel = Matrix4x4.Transpose(model);
        bool skinned = r.IsSkinned;
        if (skinned) shader.SetBones(r.Bones);
        int subMeshes = mesh.SubMeshCount;
        for (int s = 0; s < subMeshes; s++)
        {
            var m = MaterialOf(r, s);
            if (KindOf(m) != kind) continue;
            shader.SetMaterial(m, skinned);
            material.Shader = shader.For(m, skinned);
            var c = m.Color;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(
                (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
                (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is null ? WhiteTexture : context.Gpu.Texture(m.Texture);
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            foreach (var part in context.Gpu.Parts(mesh, s))
            {
                Raylib.DrawMesh(part, material, raylibModel);
                context.DrawCalls++;
            }
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private static Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Dispose() => shader.Dispose();
}
