using Raylib_cs;
using Skyline.Platform;
using Skyline.Platform.Audio;

namespace Skyline.Desktop.Audio;

/// Sends the engine's mixed sound to the audio device through one stereo stream, refilled on the main thread
/// each frame. With no device (a headless display, no sound card) it stays silent and the game plays the same.
public sealed class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;
    /// Frames per refill: about 46 ms, small enough to feel immediate, large enough to survive a slow frame.
    private const int BufferFrames = 2048;

    private readonly float[] mix = new float[BufferFrames * 2];
    private readonly short[] pcm = new short[BufferFrames * 2];
    private AudioStream stream;
    private bool ready;

    public bool IsActive => ready;

    public void Start()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device; sound is off.");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Info("The audio stream could not be opened; sound is off.");
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.PlayAudioStream(stream);
        ready = true;
    }

    /// Refills the device's buffers that have played out; call once per frame after the engine's tick.
    public unsafe void Update(AudioSystem system)
    {
        if (!ready) return;
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            system.Mix(mix, SampleRate);
            for (int i = 0; i < mix.Length; i++) pcm[i] = (short)(mix[i] * 32000f);
            fixed (short* data = pcm) Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
