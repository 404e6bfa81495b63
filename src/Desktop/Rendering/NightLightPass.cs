using Skyline.Platform;

namespace Skyline.Desktop.Rendering;

/// Chooses the few lamps and headlights that light the scene this frame, nearest first, for the scene shader.
/// On the low quality none are chosen: the lamps only glow.
public sealed class NightLightPass : IRenderPass
{
    public int Order => 40;

    private readonly List<float> distances = [];

    public void Draw(RenderContext context)
    {
        var env = context.Environment;
        LightPicker.Pick(context.ViewPosition, context.Frustum, env.Lamps, context.World.Lights, env.LightsOn,
            context.Quality.NightLights, context.NightLights, distances);
    }
}
