using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// Draws the sun's shadow map: the depth of every shadow caster seen from the sun, over a square fitted to the
/// near part of the view (where shadows are worth their texels), snapped to whole texels so that shadows do not
/// crawl as the camera moves. The scene shader then compares against it with a filtered lookup. Skipped on the
/// low quality, where blob shadows seat things on the ground instead.
public sealed unsafe class ShadowPass : IRenderPass, IDisposable
{
    public int Order => 50;

    /// How far ahead of the eye the shadows reach; past it they fade out.
    public const float Reach = 56f;
    /// Metres from the eye within which characters cast sun shadows.
    public const float CharacterReach = 28f;
    /// The night share from which no shadow map is drawn: the sun has set and the lamps come on. Shadows fade out
    /// over the sunset before it, so a frame never pays for both the shadow map and the night lights.
    public const float NoShadowsAtNight = DayLight.LightsOnAt, ShadowsFadeFrom = 0.1f;

    /// How dark shadows are at a night share: full by day, fading through the dusk, none once the sun has set.
    public static float Strength(float night) =>
        night <= ShadowsFadeFrom ? 1f : night >= NoShadowsAtNight ? 0f : 1f - (night - ShadowsFadeFrom) / (NoShadowsAtNight - ShadowsFadeFrom);

    private readonly int size = LitShader.ShadowSize;
    private uint framebuffer, depth;
    private bool failed;
    private Raylib_cs.Material material;
    private readonly DepthShader shader = new();
    private readonly Vector4[] boneRows = new Vector4[LitShader.MaxBones * 3];

    public ShadowPass()
    {
        material = Raylib.LoadMaterialDefault();
    }

    private int frame;
    private Matrix4x4 lastMatrix;
    private float lastTexel;
    private Vector3 lastEye;

    public void Draw(RenderContext context)
    {
        context.ShadowMapReady = false;
        // After sunset the moon's light is too dim for its shadows to be worth the map.
        if (!context.Quality.SunShadows || failed || context.Environment.Night >= NoShadowsAtNight) return;
        if (framebuffer == 0 && !Create()) return;
        // The map is drawn every other frame and kept, with the matrix it was drawn with, for the frame between:
        // a shadow a frame late is not seen, its cost is. A jump of the eye (a cut, a respawn) redraws at once.
        bool jumped = Vector3.DistanceSquared(lastEye, context.ViewPosition) > 4f;
        if ((++frame & 1) == 0 && !jumped && lastTexel > 0f)
        {
            Publish(context, lastMatrix, lastTexel);
            return;
        }
        lastEye = context.ViewPosition;

        var sun = Vector3.Normalize(context.Environment.SunDirection);
        Fit(context, sun, out var view, out var projection, out float texel);
        // Characters cast only near the eye, where a shadow of a body reads; farther ones stand on their blob
        // shadows. They are left on their position, before their bones are looked at, so a crowd costs little.
        float reachSquared = CharacterReach * CharacterReach;
        var lightViewProjection = view * projection;
        var lightFrustum = new Frustum(lightViewProjection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.ColorMask(false, false, false, false);

        var renderers = context.World.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastsShadow || r.Mesh is null || r.Materials.Length == 0) continue;
            bool skinned = r.IsSkinned;
            if (skinned)
            {
                var at = r.Owner.Position;
                float dx = at.X - context.ViewPosition.X, dz = at.Z - context.ViewPosition.Z;
                if (dx * dx + dz * dz > reachSquared) continue;
            }
            var model = skinned ? Matrix4x4.Identity : r.Owner.LocalToWorldMatrix;
            var bounds = skinned ? r.SkinnedBounds() : r.Mesh.Bounds.Transform(model);
            if (!lightFrustum.Intersects(bounds)) continue;
            float nearest = Vector3.DistanceSquared(context.ViewPosition, bounds.ClosestPoint(context.ViewPosition));
            if (r.CullDistance > 0 && nearest > r.CullDistance * r.CullDistance) continue;
            var mesh = r.MeshAt(nearest)!;
            if (skinned) shader.SetBones(r.Bones, boneRows);
            material.Shader = shader.For(skinned);
            var raylibModel = Matrix4x4.Transpose(model);
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var m = r.Materials[Math.Min(s, r.Materials.Length - 1)];
                if (m.Transparent || m.Ground) continue;
                if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
                foreach (var part in context.Gpu.Parts(mesh, s))
                {
                    Raylib.DrawMesh(part, material, raylibModel);
                    context.DrawCalls++;
                }
                if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, context.ScreenWidth, context.ScreenHeight);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(context.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(context.View));

        // From the light's clip space (-1..1) to the map's texture space (0..1).
        var toTexture = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        lastMatrix = lightViewProjection * toTexture;
        lastTexel = texel;
        Publish(context, lastMatrix, texel);
    }

    private void Publish(RenderContext context, Matrix4x4 matrix, float texel)
    {
        context.ShadowMatrix = matrix;
        context.ShadowMap = depth;
        context.ShadowTexel = texel;
        context.ShadowStrength = Strength(context.Environment.Night);
        context.ShadowMapReady = true;
    }

    /// The sun's view over a square around the near part of the view, its centre moved in whole texels.
    private void Fit(RenderContext context, Vector3 sun, out Matrix4x4 view, out Matrix4x4 projection, out float texel)
    {
        var flat = context.ViewForward with { Y = 0 };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        float radius = Reach * 0.7f;
        var centre = context.ViewPosition + flat * (Reach * 0.4f);
        centre.Y = MathF.Max(0f, context.ViewPosition.Y - 2f);
        texel = radius * 2f / size;
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var look = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);
        // Snap in the light's own axes: the map's texels then stay on the same world spots frame to frame.
        var local = Vector3.Transform(centre, look);
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        Matrix4x4.Invert(look, out var back);
        centre = Vector3.Transform(local, back);
        const float lightBack = 260f;
        view = Matrix4x4.CreateLookAt(centre - sun * lightBack, centre, up);
        projection = GlMatrices.Orthographic(radius * 2f, radius * 2f, 1f, lightBack + 140f);
    }

    private bool Create()
    {
        framebuffer = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer) && Gl.SetDepthCompare(depth);
        if (!complete)
        {
            // No shadows rather than wrong ones: the frame goes on without them.
            Log.Warn("Sun shadows are off: this graphics driver cannot make the shadow map.");
            failed = true;
            return false;
        }
        return true;
    }

    public void Dispose()
    {
        shader.Dispose();
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (depth != 0) Rlgl.UnloadTexture(depth);
    }

    /// The two OpenGL calls Raylib does not wrap: a depth texture's compare mode, so one filtered fetch answers
    /// "how much of this is lit".
    private static class Gl
    {
        private const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203;
        private const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

        public static bool SetDepthCompare(uint texture)
        {
            if (!TryGet("glTexParameteri", out var texParameter) || !TryGet("glBindTexture", out var bind)) return false;
            var set = (delegate* unmanaged<int, int, int, void>)texParameter;
            ((delegate* unmanaged<int, uint, void>)bind)(Texture2D, texture);
            set(Texture2D, CompareMode, CompareRefToTexture);
            set(Texture2D, CompareFunc, LessOrEqual);
            set(Texture2D, MinFilter, Linear);
            set(Texture2D, MagFilter, Linear);
            set(Texture2D, WrapS, ClampToEdge);
            set(Texture2D, WrapT, ClampToEdge);
            ((delegate* unmanaged<int, uint, void>)bind)(Texture2D, 0);
            return true;
        }

        private static bool TryGet(string name, out nint address)
        {
            address = 0;
            foreach (var library in (string[])["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
                if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out address)) return true;
            return false;
        }
    }
}

/// Writes depth only, for the shadow map: a plain variant and one that places vertices by their bones.
public sealed class DepthShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        #ifdef SKINNED
        in vec2 vertexTexCoord2;
        uniform vec4 bones[BONE_ROWS];
        #endif
        void main()
        {
        #ifdef SKINNED
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            vec4 local = vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(dot(bones[b], local), dot(bones[b + 1], local), dot(bones[b + 2], local), 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly Shader plain, skinned;
    private readonly int bones;

    public DepthShader()
    {
        plain = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        skinned = Raylib.LoadShaderFromMemory(VertexSource.Replace("#version 330", $"#version 330\n#define SKINNED\n#define BONE_ROWS {LitShader.MaxBones * 3}"), FragmentSource);
        bones = Raylib.GetShaderLocation(skinned, "bones");
    }

    public Shader For(bool isSkinned) => isSkinned ? skinned : plain;

    public void SetBones(IReadOnlyList<SceneObject> boneObjects, Vector4[] rows)
    {
        int count = Math.Min(boneObjects.Count, LitShader.MaxBones);
        if (count == 0 || bones < 0) return;
        LitShader.WriteBoneRows(boneObjects, count, rows);
        Raylib.SetShaderValueV(skinned, bones, rows, ShaderUniformDataType.Vec4, count * 3);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(plain);
        Raylib.UnloadShader(skinned);
    }
}
