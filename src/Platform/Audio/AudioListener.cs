using System.Numerics;

namespace Skyline.Platform.Audio;

/// Which of the player's volumes a source follows.
public enum AudioGroup { Effects, Music }

/// The one ear of the game. It sits on the camera that draws the frame; its volume scales every sound.
public static class AudioListener
{
    private static float globalVolume = 1f;

    public static float volume
    {
        get => globalVolume;
        set => globalVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private static float master = 1f, music = 1f, effects = 1f;

    /// The player's own volumes, on top of what the game sets: everything, the music group and the effects group.
    public static float MasterVolume { get => master; set => master = Unit(value); }
    public static float MusicVolume { get => music; set => music = Unit(value); }
    public static float EffectsVolume { get => effects; set => effects = Unit(value); }

    /// The player's volume for a group of sources, master included.
    public static float GroupVolume(AudioGroup group) => master * (group == AudioGroup.Music ? music : effects);

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// Where the ear was at the end of the last frame, and its right axis (for panning).
    public static Vector3 Position { get; internal set; }
    public static Vector3 Right { get; internal set; } = Vector3.UnitX;
}
