using System.Numerics;
using Raylib_cs;
using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// The scene's one surface shader: texture times colour times vertex colour, lit by the sun and a sky-tinted
/// ambient term on flat facets, with emission and distance fog.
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float emission;
        uniform vec2 tiling;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * tiling) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 color;
            if (unlit > 0.5) {
                color = base.rgb;
            } else {
                float sun = max(dot(n, -sunDirection), 0.0);
                // Faces turned up catch more sky; faces turned down get a warmer bounce from the ground.
                vec3 ambient = mix(ambientColor * 0.8, mix(ambientColor, skyColor, 0.35), n.y * 0.5 + 0.5);
                color = base.rgb * (ambient + sunColor * sun) + base.rgb * emission;
            }
            float fog = 0.0;
            if (fogRange.y > fogRange.x) {
                float distance = length(viewPosition - fragPosition);
                fog = clamp((distance - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            }
            finalColor = vec4(mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }
        """;

    public Shader Shader { get; }
    private readonly int sunDirection, sunColor, ambientColor, skyColor, viewPosition, fogColor, fogRange, unlit, emission, tiling;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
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
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(env.FogNear, env.FogFar), ShaderUniformDataType.Vec2);
    }

    public void SetMaterial(Platform.Material material)
    {
        Raylib.SetShaderValue(Shader, unlit, material.Shading == Shading.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, emission, material.Emission, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, tiling, material.Tiling, ShaderUniformDataType.Vec2);
    }

    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    private static Vector3 Rgb(Platform.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
