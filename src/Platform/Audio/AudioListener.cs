using System.Numerics;

namespace Skyline.Platform.Audio;

/// The one ear of the game. It sits on the camera that draws the frame; its volume scales every sound.
public static class AudioListener
{
    private static float globalVolume = 1f;

    public static float volume
    {
        get => globalVolume;
        set => globalVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// Where the ear was at the end of the last frame, and its right axis (for panning).
    public static Vector3 Position { get; internal set; }
    public static Vector3 Right { get; internal set; } = Vector3.UnitX;
}
