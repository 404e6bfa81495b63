/*
 * Builds the GPU programs that draw scene surfaces and chooses among them for each frame and draw.
 * Constructing the class compiles a table of variants from two GLSL sources, with preprocessor
 * defines switching features on. SetFrame must run first in a frame: it picks the block of the
 * table that suits the frame's shadows, lights and quality, and sends that block its sun, fog and
 * light values. For each draw, SetBones stores the poses if the mesh is skinned, SetMaterial sends
 * what differs, and For returns the matching shader. These calls share modeOffset, lightsOn and
 * the bone rows, so their order matters.
 */
using System.Numerics;
using Raylib_cs;
using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// The scene's surface shader: texture times colour times vertex colour, lit by the sun and a sky-tinted ambient
/// term, with emission and distance fog. Surfaces are flat facets, so the light is worked out per vertex; only
/// the texture and the fog are per pixel. Untextured materials use a variant that samples no texture at all —
/// on a software rasterizer the texture fetch is the dearest part of a pixel. Skinned meshes use variants that
/// place each vertex by its bone's matrix (three rows per bone in a uniform array). With the full quality, variants
/// take the sun's shadow map (one hardware-filtered lookup a pixel) and the night's nearest lights (a short fixed
/// loop a pixel); facades light their windows one by one at night.
public sealed class LitShader : IDisposable
{
    /// <summary>
    /// Raylib finds vertexPosition, vertexTexCoord2, mvp, matModel, matNormal and colDiffuse by
    /// these names when it loads a shader, so renaming one breaks its binding without an error
    /// here. Each out variable needs its match in the fragment source under the same define. In
    /// nightLight, lightPosition.w is one over the range squared: for range 10 it is 0.01, so 5
    /// units away fall is 1 - 25 * 0.01 = 0.75, or 0.5625 squared. A surface edge-on to the light
    /// still gets 0.35 of that.
    /// </summary>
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
        #ifdef SHADOWS
        uniform mat4 shadowMatrix;
        uniform vec3 shadowBias;
        out vec3 fragShadow;
        out vec3 fragSun;
        #endif
        #ifdef LIGHTS
        uniform vec4 lightPosition[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec4 lightDirection[LIGHTS];
        // What the night's lights add at a point with a normal: a fixed count with no branches, as unused slots
        // have no reach and add nothing, and a software rasterizer runs straight code far faster than a loop
        // that breaks off.
        vec3 nightLight(vec3 world, vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < LIGHTS; i++) {
                vec3 d = lightPosition[i].xyz - world;
                float fall = clamp(1.0 - dot(d, d) * lightPosition[i].w, 0.0, 1.0);
                vec3 l = d * inversesqrt(max(dot(d, d), 0.0001));
                float k = fall * fall * (0.35 + 0.65 * max(dot(n, l), 0.0));
                k *= clamp((dot(-l, lightDirection[i].xyz) - lightDirection[i].w) * 8.0, 0.0, 1.0);
                sum += lightColor[i].rgb * k;
            }
            return sum;
        }
        #endif
        #ifdef PIXEL_LIGHTS
        out vec3 fragNormal;
        out vec3 fragBase;
        #endif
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
            vec3 sunLight = vec3(0.0);
            if (unlit < 0.5) {
                float sun = max(dot(n, -sunDirection), 0.0);
                // Faces turned up catch more sky; faces turned down get a warmer bounce from the ground.
                vec3 ambient = mix(ambientColor * 0.8, mix(ambientColor, skyColor, 0.35), n.y * 0.5 + 0.5);
                light = ambient + vec3(emission);
                sunLight = sunColor * sun;
            }
            fragTexCoord = vertexTexCoord * tiling;
        #ifdef SHADOWS
            // The sun's share is kept apart so the pixel can take it away where a shadow falls. The map is
            // looked up a little off the surface, towards the light, so a face does not shadow itself.
            fragColor = vec4(base.rgb * light, base.a);
            fragSun = base.rgb * sunLight;
            vec3 lifted = position + n * shadowBias.x - sunDirection * shadowBias.y;
            fragShadow = vec3(shadowMatrix * vec4(lifted, 1.0));
        #else
            fragColor = vec4(base.rgb * (light + sunLight), base.a);
        #endif
        #ifdef PIXEL_LIGHTS
            fragNormal = n;
            fragBase = unlit < 0.5 ? base.rgb : vec3(0.0);
        #elif defined(LIGHTS)
            // Facets are small beside a light's reach, so their light is taken at the corners; only the ground's
            // broad quads need it pixel by pixel.
            if (unlit < 0.5) fragColor.rgb += base.rgb * nightLight(position, n);
        #endif
        }
        """;

    /// <summary>
    /// Lighting is summed first, then multiplied by the texture; window glow is added after that,
    /// and fog comes last so it covers the glow too. The light loop repeats the vertex source's
    /// nightLight, so a change to one belongs in both. Shadows fade over the outer 15% of the map:
    /// at c.x = 0.95 edge is 0.9 and fade is a third. A strength of 0.4 in shadowBias.z leaves at
    /// least 0.6 of the sun in full shadow. Unlit surfaces arrive with fragSun and fragBase at
    /// zero, so neither shadows nor lights change them.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragOffset;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        // Share of windows lit (0 none) and window cells per texture repeat, for facades.
        uniform vec3 windows;
        #ifdef SHADOWS
        in vec3 fragShadow;
        in vec3 fragSun;
        uniform vec3 shadowBias;
        // Depth compared in the fetch: one lookup gives a filtered 2x2 result.
        uniform sampler2DShadow texture2;
        #endif
        #ifdef PIXEL_LIGHTS
        in vec3 fragNormal;
        in vec3 fragBase;
        uniform vec3 viewPosition;
        uniform vec4 lightPosition[LIGHTS];
        uniform vec4 lightColor[LIGHTS];
        uniform vec4 lightDirection[LIGHTS];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec3 lit = fragColor.rgb;
        #ifdef SHADOWS
            float sun = 1.0;
            if (dot(fragSun, fragSun) > 0.0) {
                vec3 c = fragShadow;
                // Past the mapped area the shadow fades out instead of ending on a line.
                vec2 edge = abs(c.xy - 0.5) * 2.0;
                float fade = clamp((max(edge.x, edge.y) - 0.85) / 0.15, 0.0, 1.0);
                if (fade < 1.0 && c.z < 1.0) sun = mix(texture(texture2, c), 1.0, max(fade, 1.0 - shadowBias.z));
            }
            lit += fragSun * sun;
        #endif
        #ifdef PIXEL_LIGHTS
            vec3 world = fragOffset + viewPosition;
            vec3 sum = vec3(0.0);
            for (int i = 0; i < LIGHTS; i++) {
                vec3 d = lightPosition[i].xyz - world;
                float fall = clamp(1.0 - dot(d, d) * lightPosition[i].w, 0.0, 1.0);
                vec3 l = d * inversesqrt(max(dot(d, d), 0.0001));
                float k = fall * fall * (0.35 + 0.65 * max(dot(fragNormal, l), 0.0));
                k *= clamp((dot(-l, lightDirection[i].xyz) - lightDirection[i].w) * 8.0, 0.0, 1.0);
                sum += lightColor[i].rgb * k;
            }
            lit += fragBase * sum;
        #endif
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 color = texel * vec4(lit, fragColor.a);
        #ifdef WINDOWS
            if (windows.x > 0.0) {
                // Each window cell has its own moment to light; only the glass (bluer than the wall) glows.
                vec2 cell = floor(fragTexCoord * windows.yz);
                // A hash from multiplies and fract alone: a sine costs a software rasterizer far more.
                vec2 q = fract(cell * vec2(0.1031, 0.1030));
                q += dot(q, q.yx + 33.33);
                float h = fract((q.x + q.y) * q.x);
                float glass = clamp((texel.b - texel.r) * 10.0, 0.0, 1.0);
                if (h < windows.x) color.rgb += vec3(0.8, 0.6, 0.34) * glass * (0.45 + 0.55 * fract(h * 17.0));
            }
        #endif
        #else
            vec4 color = vec4(lit, fragColor.a);
        #endif
            float fog = clamp((length(fragOffset) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), color.a);
        }
        """;

    /// The most bones a skinned mesh may use.
    public const int MaxBones = 32;
    /// Side of the sun's shadow map in texels.
    public const int ShadowSize = 1024;

    // Indexed by (textured ? 1 : 0) + (skinned ? 2 : 0) + 4 * (shadows + 2 * lights) + 16 * (ground lit per pixel):
    // each frame picks the variants for what it has (the sun's shadow map, night lights in reach), so a pixel never
    // pays for what is not there and the low quality pays nothing at all.
    private readonly Variant[] variants = MakeVariants();
    /// <summary>
    /// Three rows for each of 32 bones, 96 in all. Each SetBones call overwrites them, so a skinned
    /// mesh must have its material set before the next mesh's bones are stored.
    /// </summary>
    private readonly System.Numerics.Vector4[] boneRows = new System.Numerics.Vector4[MaxBones * 3];
    /// <summary>
    /// The version rises with each stored pose set, which lets a variant tell whether it has
    /// already been sent the current rows.
    /// </summary>
    private int boneCount, bonesVersion;
    /// <summary>
    /// Start of the four-entry block in use this frame: 0, 4, 8 or 12 by shadows and lights, or
    /// LowOffset.
    /// </summary>
    private int modeOffset;

    /// <summary>
    /// Compiles 24 programs into 36 slots, so the graphics context must exist before a LitShader is
    /// constructed.
    /// </summary>
    private static Variant[] MakeVariants()
    {
        // Five flag bits give 32 combinations, and the low quality's four follow them.
        var all = new Variant[LowOffset + 4];
        for (int i = 0; i < LowOffset; i++)
        {
            // Per-pixel ground light only exists with lights, and never for skinned meshes (no ground is).
            bool pixel = (i & 16) != 0;
            // Index 24 (16 + 8) is built, while 16 has no lights and 26 is skinned, so both stay
            // null. Of adds 16 just when lights are on and the mesh is not skinned, so it does not
            // land on these gaps.
            if (pixel && ((i & 8) == 0 || (i & 2) != 0)) continue;
            all[i] = new Variant((i & 1) != 0, (i & 2) != 0, (i & 4) != 0, (i & 8) != 0, pixel, windows: true);
        }
        // The low quality's own four: no shadows, no night lights, no lit windows (the lamps' glow is its night).
        for (int i = 0; i < 4; i++) all[LowOffset + i] = new Variant((i & 1) != 0, (i & 2) != 0, false, false, false, windows: false);
        return all;
    }

    /// <summary>
    /// Textured ground in a frame with shadows and lights gives 1 + 0 + 12 + 16 = 29. The same
    /// material on a skinned mesh gives 1 + 2 + 12 = 15, whose light is worked out per vertex.
    /// </summary>
    private Variant Of(Platform.Material material, bool skinned) =>
        variants[(material.Texture is null ? 0 : 1) + (skinned ? 2 : 0) + modeOffset + (lightsOn && material.Ground && !skinned ? 16 : 0)];
    /// <summary>
    /// Set by SetFrame and read by Of, so that ground materials move to the per-pixel variants in
    /// step with the block chosen for the frame.
    /// </summary>
    private bool lightsOn;
    /// <summary>
    /// Must equal two to the number of flag bits in the index; another flag would double it and
    /// shift the low block.
    /// </summary>
    private const int LowOffset = 32;

    /// The variant for a material: with its texture or the cheaper one without, skinned or not.
    public Shader For(Platform.Material material, bool skinned) => Of(material, skinned).Shader;

    /// <summary>
    /// Call this after the shadow pass and the choice of night lights, since it reads
    /// ShadowMapReady and NightLights to fix the variants for the frame. Variants outside the
    /// chosen block keep older values until a later frame selects them.
    /// </summary>
    public void SetFrame(RenderContext context)
    {
        lightsOn = context.NightLights.Count > 0;
        // Shadows with lights give mode 3, which starts at index 12; lights alone give mode 2,
        // which starts at 8.
        int mode = (context.ShadowMapReady ? 1 : 0) + (lightsOn ? 2 : 0);
        // Low needs both features off in the quality setting. A full-quality frame that merely has
        // no shadow map or lights uses block 0 instead, which keeps the lit windows.
        bool low = !context.Quality.SunShadows && context.Quality.NightLights == 0;
        modeOffset = low ? LowOffset : mode * 4;
        // The four entries are the textured and skinned combinations, any of which a draw may ask
        // for this frame.
        for (int i = modeOffset; i < modeOffset + 4; i++) variants[i].SetFrame(context);
        // The two extra entries are ground without and with a texture. The low block has no such
        // pair, as 32 + 16 is past the table's end, so NightLights must be empty when the low
        // quality is in use.
        if (lightsOn) { variants[modeOffset + 16].SetFrame(context); variants[modeOffset + 17].SetFrame(context); }
    }

    /// <summary>
    /// Pass the same material and skinned flag as to For, or the values go to a different program
    /// from the one that draws.
    /// </summary>
    public void SetMaterial(Platform.Material material, bool skinned)
    {
        var variant = Of(material, skinned);
        variant.SetMaterial(material);
        // Sent here rather than in SetBones because the variant depends on the material, which is
        // not known until now.
        if (skinned) variant.SetBones(boneRows, boneCount, bonesVersion);
    }

    /// Takes a skinned renderer's bone poses; they reach a skinned variant when a material next selects it, so
    /// only the variant that draws them is sent them.
    public void SetBones(IReadOnlyList<SceneObject> bones)
    {
        // Bones past the 32nd are ignored, which keeps the write inside boneRows and the shader's
        // array.
        int count = Math.Min(bones.Count, MaxBones);
        WriteBoneRows(bones, count, boneRows);
        boneCount = count;
        // Raised even if the poses are the same as before, so the next skinned SetMaterial sends
        // them again.
        bonesVersion++;
    }

    /// Rows of the matrices that take a column vector from each bone's space to the world.
    public static void WriteBoneRows(IReadOnlyList<SceneObject> bones, int count, System.Numerics.Vector4[] rows)
    {
        // Needs count to be no more than bones.Count, and rows to hold at least count * 3 entries.
        for (int i = 0; i < count; i++)
        {
            // A null or destroyed bone becomes the identity, so its vertices are drawn at their
            // own mesh coordinates instead of failing the draw.
            var m = bones[i] is { IsDestroyed: false } bone ? bone.LocalToWorldMatrix : Matrix4x4.Identity;
            // The matrix is in row-vector form, so each of its columns becomes a row the shader
            // can dot with the vertex, with the translation in w. A bone moved 5 along X gives (1,
            // 0, 0, 5), which takes a vertex at x = 1 to 6. The fourth column is dropped, as these
            // transforms need no perspective.
            rows[i * 3] = new System.Numerics.Vector4(m.M11, m.M21, m.M31, m.M41);
            rows[i * 3 + 1] = new System.Numerics.Vector4(m.M12, m.M22, m.M32, m.M42);
            rows[i * 3 + 2] = new System.Numerics.Vector4(m.M13, m.M23, m.M33, m.M43);
        }
    }

    public void Dispose()
    {
        // The table has null slots for combinations that were never built.
        foreach (var v in variants) v?.Dispose();
    }

    /// <summary>
    /// One compiled program with its uniform locations and the values last sent to it. A program
    /// keeps its uniforms between draws, so the remembered values hold only while nothing else
    /// writes those uniforms.
    /// </summary>
    private sealed class Variant : IDisposable
    {
        public Shader Shader { get; }
        private readonly bool shadows, lights;
        /// <summary>
        /// A location is -1 where this variant's source does not use the uniform, such as bones in
        /// an unskinned one; writes to -1 have no effect.
        /// </summary>
        private readonly int sunDirection, sunColor, ambientColor, skyColor, viewPosition, fogColor, fogRange, unlit, emission, tiling, bones;
        private readonly int windows;
        /// <summary>
        /// Kept from SetFrame because the windows uniform joins this frame value with the
        /// material's grid in SetMaterial.
        /// </summary>
        private float litWindows;
        /// <summary>
        /// NaN differs from every value, itself included, so the first SetMaterial is sure to send.
        /// The other last-sent fields start the same way.
        /// </summary>
        private Vector3 lastWindows = new(float.NaN);
        private readonly int shadowMatrix, shadowBias, lightPosition, lightColor, lightDirection;
        private float lastUnlit = float.NaN, lastEmission = float.NaN;
        private Vector2 lastTiling = new(float.NaN);
        /// <summary>
        /// These three arrays are refilled each frame rather than allocated, and are as long as the
        /// shader's light arrays.
        /// </summary>
        private readonly System.Numerics.Vector4[] positions = new System.Numerics.Vector4[LightingQuality.MaxNightLights];
        private readonly System.Numerics.Vector4[] colors = new System.Numerics.Vector4[LightingQuality.MaxNightLights];
        /// <summary>
        /// The w part is compared with the cosine of the angle off the light's axis. For a light
        /// with no cone, a zero direction and w of -1 give (0 + 1) * 8, which clamps to 1
        /// everywhere.
        /// </summary>
        private readonly System.Numerics.Vector4[] directions = new System.Numerics.Vector4[LightingQuality.MaxNightLights];

        public Variant(bool withTexture, bool skinned, bool shadows, bool lights, bool pixelLights, bool windows)
        {
            this.shadows = shadows;
            this.lights = lights;
            // LIGHTS carries a number as well as switching code on: it sizes the shader's arrays
            // and bounds its loops, so it must match the length of the arrays sent.
            string defines = (shadows ? "\n#define SHADOWS" : "") + (lights ? $"\n#define LIGHTS {LightingQuality.MaxNightLights}" : "")
                + (pixelLights ? "\n#define PIXEL_LIGHTS" : "") + (windows ? "\n#define WINDOWS" : "");
            // GLSL requires the version line to come before the defines, so they are inserted
            // straight after it. WINDOWS has an effect just where TEXTURED is defined too, as the
            // glass is found from the texture's colour.
            string fragment = FragmentSource.Replace("#version 330", "#version 330" + defines + (withTexture ? "\n#define TEXTURED" : ""));
            string vertex = VertexSource.Replace("#version 330", "#version 330" + defines + (skinned ? $"\n#define SKINNED\n#define BONE_ROWS {MaxBones * 3}" : ""));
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
            this.windows = Raylib.GetShaderLocation(Shader, "windows");
            shadowMatrix = Raylib.GetShaderLocation(Shader, "shadowMatrix");
            shadowBias = Raylib.GetShaderLocation(Shader, "shadowBias");
            lightPosition = Raylib.GetShaderLocation(Shader, "lightPosition");
            lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        }

        public void SetFrame(RenderContext context)
        {
            var env = context.Environment;
            // The shader's dot product expects a unit vector, so SunDirection must not be zero.
            Set(sunDirection, Vector3.Normalize(env.SunDirection));
            Set(sunColor, Rgb(env.SunColor));
            Set(ambientColor, Rgb(env.Ambient));
            Set(skyColor, Rgb(env.SkyTop));
            Set(viewPosition, context.ViewPosition);
            Set(fogColor, Rgb(env.FogColor));
            // No fog is a range that starts beyond any far plane.
            var range = env.FogFar > env.FogNear ? new Vector2(env.FogNear, env.FogFar) : new Vector2(1e9f, 2e9f);
            Raylib.SetShaderValue(Shader, fogRange, range, ShaderUniformDataType.Vec2);
            litWindows = env.LitWindows;
            if (shadows)
            {
                // The shader multiplies the matrix by a column vector, while ShadowMatrix is in
                // row-vector form, hence the transpose.
                Raylib.SetShaderValueMatrix(Shader, shadowMatrix, Matrix4x4.Transpose(context.ShadowMatrix));
                // Two offsets off the surface, and how dark the shadows are (they fade out at dusk).
                Raylib.SetShaderValue(Shader, shadowBias, new Vector3(context.ShadowTexel * 1.5f, context.ShadowTexel * 2f, context.ShadowStrength), ShaderUniformDataType.Vec3);
            }
            if (!lights) return;
            var chosen = context.NightLights;
            // NightLights is ordered nearest first, so any lights over the limit that are dropped
            // are the farthest.
            int n = Math.Min(chosen.Count, LightingQuality.MaxNightLights);
            for (int i = 0; i < LightingQuality.MaxNightLights; i++)
            {
                // An empty slot reaches nowhere: the shader runs every slot and adds nothing for it.
                var l = i < n ? chosen[i] : default;
                // With range 20, w is 0.0025, and the light reaches zero at exactly 20 units. A
                // range of zero gets a huge w, so the falloff is zero at practically any distance.
                positions[i] = new System.Numerics.Vector4(l.Position, l.Range > 0f ? 1f / (l.Range * l.Range) : 1e9f);
                colors[i] = new System.Numerics.Vector4(l.Color.R, l.Color.G, l.Color.B, 1f);
                // A point light's cone test always passes.
                directions[i] = l.Cone >= -1f ? new System.Numerics.Vector4(l.Direction, l.Cone) : new System.Numerics.Vector4(0, 0, 0, -1f);
            }
            // The full length is sent even for a few lights, so slots used last frame are
            // overwritten.
            Raylib.SetShaderValueV(Shader, lightPosition, positions, ShaderUniformDataType.Vec4, LightingQuality.MaxNightLights);
            Raylib.SetShaderValueV(Shader, lightColor, colors, ShaderUniformDataType.Vec4, LightingQuality.MaxNightLights);
            Raylib.SetShaderValueV(Shader, lightDirection, directions, ShaderUniformDataType.Vec4, LightingQuality.MaxNightLights);
        }

        // Uniform writes are only made when a value changes: most of a frame's draws share a material's settings.
        public void SetMaterial(Platform.Material material)
        {
            float u = material.Shading == Shading.Unlit ? 1f : 0f;
            if (u != lastUnlit) Raylib.SetShaderValue(Shader, unlit, lastUnlit = u, ShaderUniformDataType.Float);
            if (material.Emission != lastEmission) Raylib.SetShaderValue(Shader, emission, lastEmission = material.Emission, ShaderUniformDataType.Float);
            if (material.Tiling != lastTiling) Raylib.SetShaderValue(Shader, tiling, lastTiling = material.Tiling, ShaderUniformDataType.Vec2);
            // Materials without a grid, and every material when no windows are lit, share the zero
            // vector, which turns the effect off and avoids needless writes between them.
            var w = material.WindowGrid.X > 0f && litWindows > 0f ? new Vector3(litWindows, material.WindowGrid.X, material.WindowGrid.Y) : Vector3.Zero;
            // The location is -1 in untextured and low-quality variants, which have no window
            // code.
            if (w != lastWindows && windows >= 0) Raylib.SetShaderValue(Shader, windows, lastWindows = w, ShaderUniformDataType.Vec3);
        }

        /// <summary>
        /// Versions start at 0 and rise, so -1 matches none of them.
        /// </summary>
        private int sentBonesVersion = -1;

        public void SetBones(System.Numerics.Vector4[] rows, int count, int version)
        {
            // Several materials on one skinned mesh send its bones once per variant. An empty bone
            // list leaves the earlier rows in place.
            if (version == sentBonesVersion || bones < 0 || count == 0) return;
            sentBonesVersion = version;
            // Ten bones send 30 rows; later rows keep older poses, so a mesh's bone indices must
            // stay below count.
            Raylib.SetShaderValueV(Shader, bones, rows, ShaderUniformDataType.Vec4, count * 3);
        }

        private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

        private static Vector3 Rgb(Platform.Color c) => new(c.R, c.G, c.B);

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
