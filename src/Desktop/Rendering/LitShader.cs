using System.Numerics;
using Raylib_cs;
using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// The scene's surface shader: texture times colour times vertex colour, lit by the sun and a sky-tinted ambient
/// term, with emission and distance fog. Surfaces are flat facets, so the light is worked out per vertex; only
/// the texture and the fog are per pixel. Untextured materials use a variant that samples no texture at all —
/// on a software rasterizer the texture fetch is the dearest part of a pixel. Skinned meshes use variants that
/// place each vertex by its bone's matrix (three rows per bone in a uniform array).
public sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 viewPosition;
        uniform float unlit;
        uniform float emission;
        uniform vec2 tiling;
        #ifdef SKINNED
        in vec2 vertexTexCoord2;
        uniform vec4 bones[BONE_ROWS];
        #endif
        out vec3 fragOffset;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
        #ifdef SKINNED
            int b = int(vertexTexCoord2.x + 0.5) * 3;
            vec4 local = vec4(vertexPosition, 1.0);
            vec3 position = vec3(dot(bones[b], local), dot(bones[b + 1], local), dot(bones[b + 2], local));
            vec3 n = normalize(vec3(dot(bones[b].xyz, vertexNormal), dot(bones[b + 1].xyz, vertexNormal), dot(bones[b + 2].xyz, vertexNormal)));
            // Skinned meshes are drawn with an identity model matrix, so mvp is the view and projection.
            gl_Position = mvp * vec4(position, 1.0);
        #else
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragOffset = position - viewPosition;
            // Double-sided faces seen from behind are lit as their back.
            if (dot(n, fragOffset) > 0.0) n = -n;
            vec4 base = colDiffuse * vertexColor;
            vec3 light = vec3(1.0);
            if (unlit < 0.5) {
                float sun = max(dot(n, -sunDirection), 0.0);
                // Faces turned up catch more sky; faces turned down get a warmer bounce from the ground.
                vec3 ambient = mix(ambientColor * 0.8, mix(ambientColor, skyColor, 0.35), n.y * 0.5 + 0.5);
                light = ambient + sunColor * sun + vec3(emission);
            }
            fragColor = vec4(base.rgb * light, base.a);
            fragTexCoord = vertexTexCoord * tiling;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragOffset;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 color = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 color = fragColor;
        #endif
            float fog = clamp((length(fragOffset) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), color.a);
        }
        """;

    /// The most bones a skinned mesh may use.
    public const int MaxBones = 32;

    // Indexed by (textured ? 1 : 0) + (skinned ? 2 : 0).
    private readonly Variant[] variants = [new(false, false), new(true, false), new(false, true), new(true, true)];
    private readonly System.Numerics.Vector4[] boneRows = new System.Numerics.Vector4[MaxBones * 3];
    private int boneCount, bonesVersion;

    private Variant Of(Platform.Material material, bool skinned) => variants[(material.Texture is null ? 0 : 1) + (skinned ? 2 : 0)];

    /// The variant for a material: with its texture or the cheaper one without, skinned or not.
    public Shader For(Platform.Material material, bool skinned) => Of(material, skinned).Shader;

    public void SetFrame(RenderContext context)
    {
        foreach (var v in variants) v.SetFrame(context);
    }

    public void SetMaterial(Platform.Material material, bool skinned)
    {
        var variant = Of(material, skinned);
        variant.SetMaterial(material);
        if (skinned) variant.SetBones(boneRows, boneCount, bonesVersion);
    }

    /// Takes a skinned renderer's bone poses; they reach a skinned variant when a material next selects it, so
    /// only the variant that draws them is sent them.
    public void SetBones(IReadOnlyList<SceneObject> bones)
    {
        int count = Math.Min(bones.Count, MaxBones);
        for (int i = 0; i < count; i++)
        {
            var m = bones[i] is { IsDestroyed: false } bone ? bone.LocalToWorldMatrix : Matrix4x4.Identity;
            // Rows of the matrix that takes a column vector from bone space to the world.
            boneRows[i * 3] = new System.Numerics.Vector4(m.M11, m.M21, m.M31, m.M41);
            boneRows[i * 3 + 1] = new System.Numerics.Vector4(m.M12, m.M22, m.M32, m.M42);
            boneRows[i * 3 + 2] = new System.Numerics.Vector4(m.M13, m.M23, m.M33, m.M43);
        }
        boneCount = count;
        bonesVersion++;
    }

    public void Dispose()
    {
        foreach (var v in variants) v.Dispose();
    }

    private sealed class Variant : IDisposable
    {
        public Shader Shader { get; }
        private readonly int sunDirection, sunColor, ambientColor, skyColor, viewPosition, fogColor, fogRange, unlit, emission, tiling, bones;
        private float lastUnlit = float.NaN, lastEmission = float.NaN;
        private Vector2 lastTiling = new(float.NaN);

        public Variant(bool withTexture, bool skinned)
        {
            string fragment = FragmentSource.Replace("#version 330", withTexture ? "#version 330\n#define TEXTURED" : "#version 330");
            string vertex = VertexSource.Replace("#version 330", skinned ? $"#version 330\n#define SKINNED\n#define BONE_ROWS {MaxBones * 3}" : "#version 330");
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            bones = Raylib.GetShaderLocation(Shader, "bones");
            sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
            sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
            skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
            viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
            fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            unlit = Raylib.GetShaderLocation(Shader, "unlit");
            emission = Raylib.GetShaderLocation(Shader, "emission");
            tiling = Raylib.GetShaderLocation(Shader, "tiling");
        }

        public void SetFrame(RenderContext context)
        {
            var env = context.Environment;
            Set(sunDirection, Vector3.Normalize(env.SunDirection));
            Set(sunColor, Rgb(env.SunColor));
            Set(ambientColor, Rgb(env.Ambient));
            Set(skyColor, Rgb(env.SkyTop));
            Set(viewPosition, context.ViewPosition);
            Set(fogColor, Rgb(env.FogColor));
            // No fog is a range that starts beyond any far plane.
            var range = env.FogFar > env.FogNear ? new Vector2(env.FogNear, env.FogFar) : new Vector2(1e9f, 2e9f);
            Raylib.SetShaderValue(Shader, fogRange, range, ShaderUniformDataType.Vec2);
        }

        // Uniform writes are only made when a value changes: most of a frame's draws share a material's settings.
        public void SetMaterial(Platform.Material material)
        {
            float u = material.Shading == Shading.Unlit ? 1f : 0f;
            if (u != lastUnlit) Raylib.SetShaderValue(Shader, unlit, lastUnlit = u, ShaderUniformDataType.Float);
            if (material.Emission != lastEmission) Raylib.SetShaderValue(Shader, emission, lastEmission = material.Emission, ShaderUniformDataType.Float);
            if (material.Tiling != lastTiling) Raylib.SetShaderValue(Shader, tiling, lastTiling = material.Tiling, ShaderUniformDataType.Vec2);
        }

        private int sentBonesVersion = -1;

        public void SetBones(System.Numerics.Vector4[] rows, int count, int version)
        {
            if (version == sentBonesVersion || bones < 0 || count == 0) return;
            sentBonesVersion = version;
            Raylib.SetShaderValueV(Shader, bones, rows, ShaderUniformDataType.Vec4, count * 3);
        }

        private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

        private static Vector3 Rgb(Platform.Color c) => new(c.R, c.G, c.B);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
