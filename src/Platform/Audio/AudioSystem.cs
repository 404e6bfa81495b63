using System.Numerics;

namespace Skyline.Platform.Audio;

/// Keeps every sounding source: at the end of each frame it places the listener on the rendering camera, works out
/// each source's gain and pan, and moves the playheads on by real time (sounds play on while game time is frozen).
/// The desktop pulls the mixed signal with Mix; with no audio device nobody does, and play behaves the same.
public sealed class AudioSystem : EngineSystem
{
    /// Read position drift (seconds) past which the mixer jumps to the playhead.
    private const double ResyncSeconds = 0.3;

    private readonly List<AudioSource> sources = [];

    public static AudioSystem? Current => Engine.Current?.Service<AudioSystem>();

    /// Sources with something playing.
    public IReadOnlyList<AudioSource> Sources => sources;

    protected override void Attach(Engine engine)
    {
        AudioListener.Position = Vector3.Zero;
        AudioListener.Right = Vector3.UnitX;
        engine.AddHook(FrameStage.EndOfFrame, Run);
    }

    internal void Add(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    private void Run(float _)
    {
        var camera = Rendering();
        if (camera is not null)
        {
            AudioListener.Position = camera.Owner.Position;
            AudioListener.Right = camera.Owner.Right;
        }
        float real = Engine.Clock.RealDelta;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (!s.IsActiveAndEnabled || s.Silent)
            {
                s.Unregistered();
                sources.RemoveAt(i);
                continue;
            }
            s.Advance(real);
            s.Place(AudioListener.Position, AudioListener.Right, AudioListener.volume);
        }
    }

    private Camera? Rendering() => Engine.HasService<RenderWorld>() ? Engine.Service<RenderWorld>().MainCamera : null;

    /// Mixes every playing voice into interleaved stereo samples at a sample rate, adding to nothing (the buffer
    /// is overwritten). Gentle saturation keeps loud moments from clipping harshly.
    public void Mix(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsActiveAndEnabled || s.Gain <= 0f) continue;
            float pan = s.Pan;
            float left = s.Gain * MathF.Sqrt(0.5f * (1f - pan)) * 1.41421f;
            float right = s.Gain * MathF.Sqrt(0.5f * (1f + pan)) * 1.41421f;
            if (s.MainVoice.Active && !s.Paused) MixVoice(s.MainVoice, s.loop, s.pitch, left, right, stereo, frames, sampleRate);
            var shots = s.OneShots;
            for (int k = 0; k < shots.Count; k++) MixVoice(shots[k], false, s.pitch, left, right, stereo, frames, sampleRate);
        }
        for (int i = 0; i < stereo.Length; i++)
        {
            float x = stereo[i];
            stereo[i] = x / (1f + MathF.Abs(x) * 0.35f) * 1.1f;
            if (stereo[i] > 1f) stereo[i] = 1f;
            else if (stereo[i] < -1f) stereo[i] = -1f;
        }
    }

    private static void MixVoice(AudioVoice v, bool loop, float pitch, float left, float right, Span<float> output, int frames, int sampleRate)
    {
        var clip = v.Clip;
        if (clip is null || clip.samples == 0) return;
        double expected = v.Position * clip.frequency;
        if (Math.Abs(v.mixFrame - expected) > ResyncSeconds * clip.frequency && !(loop && Math.Abs(v.mixFrame - expected) > clip.samples - ResyncSeconds * clip.frequency))
            v.mixFrame = expected;
        double step = (double)clip.frequency * MathF.Abs(pitch) / sampleRate;
        float l = left * v.VolumeScale, r = right * v.VolumeScale;
        double frame = v.mixFrame;
        int n = clip.samples;
        for (int i = 0; i < frames; i++)
        {
            if (frame >= n)
            {
                if (!loop) break;
                frame -= n;
            }
            output[2 * i] += clip.Read(frame, 0, loop) * l;
            output[2 * i + 1] += clip.Read(frame, 1, loop) * r;
            frame += step;
        }
        v.mixFrame = frame;
    }
}
