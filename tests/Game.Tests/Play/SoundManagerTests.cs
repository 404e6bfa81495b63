/*
 * Checks that one SoundManager and its music outlive scene loads, and how it handles footsteps,
 * the skating sound, the wind and the second music layer. Each test builds a PlayFixture and
 * settles it, so that the start-up code has run, then calls the manager directly or lets the
 * running hero do so. Footsteps are one-shots counted by the start of their clip name, while
 * skating and wind are read from the one effects source they share.
 */
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Audio;

namespace Skyline.Game.Tests.Play;

public sealed class SoundManagerTests
{
    [Fact]
    public void A_second_sound_manager_in_a_later_scene_destroys_itself_and_the_music_plays_on()
    {
        var f = new PlayFixture();
        f.Settle();
        var first = SoundManager.instance!;
        // Both references are taken before the scene loads again, because the rebuild replaces the
        // fixture's Rig and f.Music would then go through the new one.
        var music = f.Music;
        Assert.True(music.isPlaying);
        f.Host.StepSeconds(1f);
        float playedFor = music.time;
        Assert.True(playedFor > 0.9f);

        var extra = SceneObject.Create("SoundManager (duplicate)");
        extra.Add<SoundManager>();
        // The duplicate removes itself as frames run, so it has to be stepped before it is
        // checked.
        f.Host.Step(2);
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, SoundManager.instance);

        f.Host.Engine.Scenes.Load("GamePlay");
        f.Host.Step(1);
        f.Settle();
        Assert.False(first.IsDestroyed);
        Assert.Same(first, SoundManager.instance);
        Assert.True(music.isPlaying);
        // Music that had started over would stand at about 0.2 s after these 13 frames, far below
        // the 0.9 s or more already played.
        Assert.True(music.time > playedFor, "the city music went on instead of starting over");
    }

    [Theory]
    [InlineData(8f, 0.4f)]
    [InlineData(4.5f, 0.55f)]
    [InlineData(11f, 0.25f)]
    public void Footsteps_come_closer_together_the_faster_the_hero_runs(float speed, float interval)
    {
        var f = new PlayFixture();
        f.Settle();
        var sound = SoundManager.instance!;
        // Taken as a baseline, so that steps heard while settling are not counted.
        int before = f.EffectPlays("footSteps");
        const float seconds = 4f;
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            // Asked for on every frame; the manager decides when a step is due, and that spacing
            // is what the test measures.
            sound.PlayFootStepsSound(speed, 1f);
            f.Host.Step(1);
        }
        int steps = f.EffectPlays("footSteps") - before;
        float expected = seconds / interval;
        // At speed 8, 4 s / 0.4 s gives 10 steps, and 8.5 to 12 are accepted. The extra one leaves
        // room for a step at the very start.
        Assert.InRange(steps, expected * 0.85f, expected * 1.1f + 1f);
    }

    [Fact]
    public void Standing_still_plays_no_footsteps()
    {
        var f = new PlayFixture();
        f.Settle();
        f.Host.StepSeconds(2f);
        Assert.Equal(0, f.EffectPlays("footSteps"));
    }

    [Fact]
    public void Slowing_below_skating_speed_silences_the_board_and_lets_footsteps_back()
    {
        var f = new PlayFixture();
        f.Settle();
        var sound = SoundManager.instance!;
        sound.PlaySkatingSound(5f);
        f.Host.Step(2);
        Assert.True(f.Effects.isPlaying);

        // The same call that starts the board also silences it when the speed is too low, so the
        // caller has to keep reporting the speed.
        sound.PlaySkatingSound(1f);
        f.Host.Step(2);
        Assert.False(f.Effects.isPlaying);
        int before = f.EffectPlays("footSteps");
        for (int i = 0; i < 60; i++)
        {
            sound.PlayFootStepsSound(8f, 1f);
            f.Host.Step(1);
        }
        Assert.True(f.EffectPlays("footSteps") > before);
    }

    [Fact]
    public void Running_hero_makes_footsteps_through_the_controller()
    {
        var f = new PlayFixture();
        f.Settle();
        // South, away from the tower, across the open plaza.
        f.Hold(Key.S, true);
        f.Host.StepSeconds(3f);
        Assert.InRange(f.Rig.motor.Speed, 4f, 7f);
        // At the 0.55 s spacing expected for speed 4.5, three seconds hold about five steps; the
        // range leaves room for the run-up.
        Assert.InRange(f.EffectPlays("footSteps"), 3, 7);
    }

    [Fact]
    public void Wind_loops_quietly_in_flight_and_landing_restores_the_effect_source_even_if_it_was_replaced()
    {
        var f = new PlayFixture();
        f.Settle();
        var sound = SoundManager.instance!;
        sound.PlayWindSoundForPlayer();
        var fx = f.Effects;
        Assert.Same(sound.wind, fx.clip);
        Assert.True(fx.loop);
        Assert.Equal(0.5f, fx.volume);
        Assert.Equal(0.75f, fx.pitch);
        Assert.True(fx.isPlaying);

        // Another sound takes over the source in flight. Stopping the wind must then leave that
        // clip alone, yet still undo the loop, volume and pitch that the wind had set.
        fx.clip = sound.skatingSound;
        sound.StopWindSound();
        Assert.Same(sound.skatingSound, fx.clip);
        Assert.False(fx.loop);
        Assert.Equal(1f, fx.volume);
        Assert.Equal(1f, fx.pitch);

        sound.PlayWindSoundForPlayer();
        sound.StopWindSound();
        // With the wind still on the source, stopping clears the clip and the playback too.
        Assert.Null(fx.clip);
        Assert.False(fx.isPlaying);
    }

    [Theory]
    [InlineData("GamePlay", true)]
    [InlineData("Casino", false)]
    public void The_second_music_layer_plays_only_in_the_city(string scene, bool layered)
    {
        // Only the scene's name differs; the same city is built for both rows, so the name decides
        // whether the layer plays.
        var f = new PlayFixture(sceneName: scene);
        f.Settle();
        var second = SoundManager.instance!.secondGamePlaySoundAS!;
        bool everPlayed = false;
        // 4320 frames are 72 s of play. The layer is sampled on every frame and remembered, since
        // it need not be sounding at the end.
        for (int i = 0; i < 12 * 60 * 6; i++)
        {
            f.Host.Step(1);
            everPlayed |= second.isPlaying;
        }
        Assert.Equal(layered, everPlayed);
        Assert.Equal(layered, SoundManager.instance.isInGamePlay);
    }
}
