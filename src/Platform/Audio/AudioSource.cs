using System.Numerics;

namespace Skyline.Platform.Audio;

public enum AudioRolloffMode { Logarithmic, Linear }

/// One playing sound of a source: its main clip or a one-shot.
public sealed class AudioVoice
{
    public AudioClip? Clip { get; internal set; }
    /// Playhead in seconds of the clip, advanced by the frame's real time and the pitch.
    public double Position { get; internal set; }
    public float VolumeScale { get; internal set; } = 1f;
    public bool IsOneShot { get; internal set; }
    public bool Active { get; internal set; }
    /// Where the mixer reads, in frames of the clip; kept close to Position.
    internal double mixFrame;
}

/// A sound emitter on a scene object: a main clip with play, pause, stop and loop, and one-shots layered over it.
/// Its loudness and pan follow its distance and direction from the listener by its spatial blend.
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public bool playOnAwake;
    /// 0 plays flat (music, interface), 1 fully placed in the world.
    public float spatialBlend;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// Accepted for scene data; the mixer does not shift pitch by speed or widen the image.
    public float dopplerLevel = 1f;
    public float spread;
    /// The player's volume it follows (music or effects).
    public AudioGroup group = AudioGroup.Effects;

    private float vol = 1f, pit = 1f, minDist = 1f, maxDist = 500f;
    private AudioVoice main = new();
    private List<AudioVoice> oneShots = [], spareVoices = [];
    private bool paused;
    private bool registered;

    public float volume { get => vol; set => vol = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public float pitch { get => pit; set => pit = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f; }
    public float minDistance { get => minDist; set => minDist = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; }
    /// Never below the minimum distance, whatever order the two were set in.
    public float maxDistance { get => MathF.Max(maxDist, minDist); set => maxDist = float.IsFinite(value) ? MathF.Max(0f, value) : 500f; }

    /// True while the main clip plays (one-shots do not count).
    public bool isPlaying => main.Active && !paused;
    public bool isPaused => paused;
    /// Playhead of the main clip in seconds.
    public float time { get => (float)main.Position; set => main.Position = Math.Max(0, value); }

    /// Loudness this frame after volume, listener volume and distance (set by the audio system).
    public float Gain { get; internal set; }
    /// -1 (left) to 1 (right), set by the audio system.
    public float Pan { get; internal set; }

    internal AudioVoice MainVoice => main;
    internal List<AudioVoice> OneShots => oneShots;
    internal bool Paused => paused;

    public void Play()
    {
        if (!IsActiveAndEnabled || clip is null) return;
        main.Clip = clip;
        main.Position = 0;
        main.mixFrame = 0;
        main.VolumeScale = 1f;
        main.Active = true;
        paused = false;
        Register();
    }

    public void Stop()
    {
        main.Active = false;
        main.Position = 0;
        paused = false;
    }

    public void Pause() => paused = main.Active;
    public void UnPause() => paused = false;

    /// Plays a clip once over whatever the source plays, at a volume of its own.
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || shot is null) return;
        // Voices that ended are used again, so a gun that fires all day allocates nothing per shot.
        var voice = spareVoices.Count > 0 ? spareVoices[^1] : new AudioVoice();
        if (spareVoices.Count > 0) spareVoices.RemoveAt(spareVoices.Count - 1);
        voice.Clip = shot;
        voice.VolumeScale = Math.Clamp(volumeScale, 0f, 4f);
        voice.IsOneShot = true;
        voice.Active = true;
        voice.Position = 0;
        voice.mixFrame = 0;
        oneShots.Add(voice);
        Register();
    }

    /// Gain of distance alone for this source's roll-off: full inside the minimum distance, falling to the maximum.
    public float Attenuation(float distance)
    {
        float min = minDistance, max = maxDistance;
        if (distance <= min) return 1f;
        if (rolloffMode == AudioRolloffMode.Linear)
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        if (min <= 0f) return 0f;
        return min / MathF.Min(distance, max);
    }

    /// Gain and pan for a listener at a position with a right axis.
    internal void Place(Vector3 listener, Vector3 right, float listenerVolume)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        var offset = Owner.Position - listener;
        float distance = offset.Length();
        float placed = blend <= 0f ? 1f : 1f + (Attenuation(distance) - 1f) * blend;
        Gain = mute ? 0f : vol * listenerVolume * AudioListener.GroupVolume(group) * placed;
        Pan = distance > 1e-3f ? Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) * blend : 0f;
    }

    /// Moves the playheads on by real time; ends voices that ran out.
    internal void Advance(float realDelta)
    {
        if (main.Active && !paused) AdvanceVoice(main, realDelta * pit, loop);
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            AdvanceVoice(v, realDelta * pit, false);
            if (v.Active) continue;
            oneShots.RemoveAt(i);
            spareVoices.Add(v);
        }
    }

    private static void AdvanceVoice(AudioVoice v, float seconds, bool looping)
    {
        var c = v.Clip;
        if (c is null || c.length <= 0) { v.Active = false; return; }
        v.Position += MathF.Abs(seconds);
        if (v.Position < c.length) return;
        if (looping) v.Position %= c.length;
        else v.Active = false;
    }

    internal bool Silent => !main.Active && oneShots.Count == 0;

    private void Register()
    {
        if (registered) return;
        registered = true;
        Engine.Current?.Service<AudioSystem>().Add(this);
    }

    internal void Unregistered() => registered = false;

    protected override void OnEnabled()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        oneShots.Clear();
    }

    protected override void OnCopied()
    {
        registered = false;
        paused = false;
        main = new AudioVoice();
        oneShots = [];
        spareVoices = [];
    }
}
