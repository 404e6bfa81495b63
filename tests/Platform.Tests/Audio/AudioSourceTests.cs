/*
 * Exercises AudioSource on a headless host: fall-off with distance, playback state, pausing,
 * looping, the tie to the owning object and the stereo mix. Source builds a scene with one speaker
 * and Tone makes synthetic clips, after which a test steps the host to move playback on and reads
 * isPlaying, time, Gain or Pan. AudioSystem.Current and AudioListener.volume are reached through
 * statics rather than through the host, so a test that changes the volume has to put it back.
 */
using System.Numerics;
using Skyline.Platform.Audio;

namespace Skyline.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The length is seconds times 8000, the same figure passed as the clip's rate, so Tone(0.5f)
    /// holds 4000 samples. The sine moves 0.3 radians a sample, about 382 cycles a second, which
    /// gives 256 mixed frames plenty of signal to measure.
    /// </summary>
    private static AudioClip Tone(float seconds, float amplitude = 0.5f)
    {
        int n = (int)(seconds * 8000);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = amplitude * MathF.Sin(i * 0.3f);
        return new AudioClip("tone", data, 1, 8000);
    }

    private static AudioSource Source(HeadlessHost host, Vector3 position = default)
    {
        // Assigned inside the callback, so this relies on Build running the callback before it
        // returns; otherwise callers would receive null.
        AudioSource source = null!;
        host.Build(_ =>
        {
            var obj = SceneObject.Create("speaker");
            obj.LocalPosition = position;
            source = obj.Add<AudioSource>();
        });
        return source;
    }

    /// <summary>
    /// With a minimum of 5 and a maximum of 55, linear gain at 30 is (55 - 30) / (55 - 5) = 0.5 and
    /// reaches zero at 55. Logarithmic gain is minimum over distance, so 5 / 10 = 0.5 and 5 / 40 =
    /// 0.125. Past the maximum it holds at 5 / 55 instead of going silent.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 55f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 500f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 10f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 0.125f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 5f / 55f)]
    public void Roll_off_is_full_inside_the_minimum_and_falls_towards_the_maximum(AudioRolloffMode mode, float distance, float gain)
    {
        var source = Source(new HeadlessHost());
        source.rolloffMode = mode;
        source.minDistance = 5f;
        source.maxDistance = 55f;
        Assert.Equal(gain, source.Attenuation(distance), 3);
    }

    [Fact]
    public void Distances_given_in_the_wrong_order_are_clamped()
    {
        var source = Source(new HeadlessHost());
        // The order is the point here: the maximum is set to 3 first, and the later minimum of 10
        // pushes it up to 10. The range then has no width, so 9 is at full gain and 10.5 is
        // already silent, with no division by zero showing through.
        source.maxDistance = 3f;
        source.minDistance = 10f;
        source.rolloffMode = AudioRolloffMode.Linear;
        Assert.Equal(10f, source.maxDistance);
        Assert.Equal(1f, source.Attenuation(9f));
        Assert.Equal(0f, source.Attenuation(10.5f));
    }

    [Fact]
    public void Is_playing_follows_the_main_clip_and_ignores_one_shots()
    {
        var host = new HeadlessHost();
        var source = Source(host);
        // The one-shot lasts a second and is still sounding after a single step, so the false
        // below comes from the missing main clip and not from a sound that ran out.
        source.PlayOneShot(Tone(1f));
        host.Step();
        Assert.False(source.isPlaying);

        source.clip = Tone(0.5f);
        source.Play();
        Assert.True(source.isPlaying);
        // The first 0.3 s falls inside the 0.5 s clip; the second brings the total to 0.6 s and
        // passes its end.
        host.StepSeconds(0.3f);
        Assert.True(source.isPlaying);
        host.StepSeconds(0.3f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_pause_holds_it()
    {
        var host = new HeadlessHost();
        var source = Source(host);
        source.clip = Tone(0.2f);
        source.loop = true;
        source.Play();
        // One second is about five passes of the 0.2 s clip, so a source that did not loop would
        // have stopped long before.
        host.StepSeconds(1f);
        Assert.True(source.isPlaying);
        source.Pause();
        Assert.False(source.isPlaying);
        // Read after Pause and compared exactly, because even one step of drift would mean that
        // the paused clip still advances.
        float held = source.time;
        host.Step(10);
        Assert.Equal(held, source.time);
        source.UnPause();
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Sound_plays_on_while_game_time_is_frozen()
    {
        var host = new HeadlessHost();
        var source = Source(host);
        source.clip = Tone(0.3f);
        source.Play();
        // With the scale at zero game time stands still, yet 0.5 s of stepping must still finish a
        // 0.3 s clip. Playback therefore has to follow unscaled time.
        host.Clock.Scale = 0f;
        host.StepSeconds(0.5f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_source_goes_silent_with_its_object()
    {
        var host = new HeadlessHost();
        var source = Source(host);
        source.clip = Tone(2f);
        source.loop = true;
        source.Play();
        source.PlayOneShot(Tone(1f));
        host.Step();
        // Both a looping clip and a one-shot are running here. Neither would end by itself in one
        // step, so the silence and the removal from Sources come from the deactivation.
        source.Owner.SetActive(false);
        host.Step();
        Assert.False(source.isPlaying);
        Assert.DoesNotContain(source, AudioSystem.Current!.Sources);
        // Play on a source whose object is inactive is ignored and does not start it.
        source.Play();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Music_kept_across_loads_plays_on_without_a_restart()
    {
        var host = new HeadlessHost();
        var music = Source(host);
        music.clip = Tone(5f);
        music.loop = true;
        music.Play();
        // The music object was built in the first scene, so it must be marked before the next
        // Build replaces that scene.
        host.Engine.Scenes.KeepAcrossLoads(music.Owner);
        host.StepSeconds(1f);
        float before = music.time;
        host.Build(_ => SceneObject.Create("next scene"), "Next");
        host.Step();
        Assert.True(music.isPlaying);
        // About one second of a five-second clip has played, so the loop cannot have wrapped; a
        // smaller time would mean a restart.
        Assert.True(music.time >= before);
    }

    [Fact]
    public void Flat_sources_ignore_distance_and_placed_ones_pan_towards_their_side()
    {
        var host = new HeadlessHost();
        AudioSource flat = null!, placed = null!;
        host.Build(_ =>
        {
            // The camera stays at the origin and acts as the listening point that distance and
            // side are measured from.
            SceneObject.Create("camera").Add<Camera>();
            var far = SceneObject.Create("far");
            far.LocalPosition = new Vector3(200, 0, 0);
            flat = far.Add<AudioSource>();
            var right = SceneObject.Create("right");
            right.LocalPosition = new Vector3(5, 0, 0);
            placed = right.Add<AudioSource>();
            placed.spatialBlend = 1f;
            placed.minDistance = 1f;
            placed.rolloffMode = AudioRolloffMode.Linear;
            placed.maxDistance = 9f;
        });
        flat.clip = placed.clip = Tone(1f);
        flat.Play();
        placed.Play();
        // The volume is shared by the whole process, so the finally block restores 1 even when an
        // assertion fails.
        AudioListener.volume = 0.5f;
        try
        {
            host.Step();
            Assert.Equal(0.5f, flat.Gain, 3);
            // The fall-off is (9 - 5) / (9 - 1) = 0.5, and the listener volume of 0.5 halves it
            // again to 0.25. The flat source, 200 units away, is scaled by the volume alone.
            Assert.Equal(0.5f * 0.5f, placed.Gain, 3);
            Assert.Equal(1f, placed.Pan, 3);

            var mix = new float[2 * 256];
            // Stopped before mixing so that the buffer holds just the panned source; the flat one
            // would put sound in the left channel.
            flat.Stop();
            AudioSystem.Current!.Mix(mix, 8000);
            float left = 0, rightSum = 0;
            // Frames are interleaved, left at even indexes and right at odd ones. Absolute values
            // are summed because the positive and negative halves of the sine would cancel.
            for (int i = 0; i < 256; i++) { left += MathF.Abs(mix[2 * i]); rightSum += MathF.Abs(mix[2 * i + 1]); }
            Assert.True(rightSum > 0.1f);
            Assert.True(left < rightSum * 0.01f);
        }
        finally
        {
            AudioListener.volume = 1f;
        }
    }
}
