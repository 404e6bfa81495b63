using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// The cheaper look for devices with little memory: a flat sky in the fog's colour (one clear instead of a
/// gradient), fog pulled in so that it is complete before the shorter camera range cuts the city off.
public static class LowMemoryLook
{
    /// Devices with this much memory or less get the cheaper look.
    public const int MemoryMb = 3072;
    public const float FarClip = 200f;
    public const float FogNear = 60f;
    public const float FogFar = FarClip - 8f;

    public static readonly Color SkyColor = Color.Hex("#E6CFB0");

    private static Material? sky;

    /// The flat sky as a material, for the game-play manager that swaps the sky when it starts.
    public static Material SkyMaterial => sky ??= new Material("low memory sky", SkyColor) { Shading = Shading.Unlit };

    public static bool Applies => SystemServices.MemoryMb <= MemoryMb;

    public static void Apply(SceneEnvironment e)
    {
        e.SkyTop = SkyColor;
        e.SkyHorizon = SkyColor;
        e.FogColor = SkyColor;
        e.FogNear = FogNear;
        e.FogFar = FogFar;
    }
}
