namespace Skyline.Platform;

/// How the renderer lights a scene: real sun shadows and the nearest night lights in the scene shader, or the
/// cheap form (blob shadows under characters and cars, lamps that glow but light nothing around them).
public readonly record struct LightingQuality(bool SunShadows, int NightLights, int ShadowMapSize)
{
    /// At most this many lights add to a pixel: enough for a street's lamps and the cars on it.
    public const int MaxNightLights = 4;

    public static readonly LightingQuality Full = new(true, MaxNightLights, 1024);
    public static readonly LightingQuality Low = new(false, 0, 0);

    /// A device at or under the low-memory size (or a player who chose "low", which reads as one) gets the cheap form.
    public static LightingQuality For(int memoryMb, int lowMemoryMb) => memoryMb <= lowMemoryMb ? Low : Full;
}
