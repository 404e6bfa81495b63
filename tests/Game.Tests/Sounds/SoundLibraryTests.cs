/*
 * Checks the game's shared sound clips: each one's length and loudness, that the clips looked up
 * by name exist, and that the two city music tracks have equal length.
 */
using Skyline.Game.Content.Sounds;
using Skyline.Platform.Audio;

namespace Skyline.Game.Tests.Sounds;

public class SoundLibraryTests
{
    private static readonly SoundLibrary Library = SoundLibrary.Shared;

    /// <summary>
    /// Gives one test case per clip, so a failure names the clip at fault.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var clip in Library.All()) data.Add(clip.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_finite_and_of_a_sane_length(string name)
    {
        var clip = Library.All().First(c => c.name == name);
        Assert.InRange(clip.length, 0.05f, 15f);
        Assert.All(clip.Data, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // Samples reach at most 1, so the limit asks for an average level above 2 percent of full
        // scale.
        Assert.True(clip.Rms() > 0.02f, $"{name} is nearly silent (rms {clip.Rms():0.000})");
    }

    [Fact]
    public void Every_clip_the_sound_manager_names_exists()
    {
        string[] singles = ["mainMenuBackMusic", "GamePlayGameMusic", "GamePlayMusic2", "ropeSound", "landSound", "btnClick",
            "carDoorOpen", "carDoorClose", "civilianFireSound", "drinking", "MaleInterrupted", "wind", "cashRecived", "crashSound",
            "skatingSound", "rifleShot", "carEngine", "explosion"];
        string[] sets = ["Woosh", "punch", "grunt", "footSteps", "civilianMaleGrunts", "civilianMaleScreams", "civilianFemaleGrunts",
            "civilianFemaleScreams", "policeSirens", "femaleTalkingOnPhone", "maleTalkingOnPhone", "femaleInterrupted",
            "policeWarningsSound", "barberFemaleVoices", "barberMaleVoices"];
        // The names are looked up as public fields by reflection, so renaming a field in the
        // library breaks this test at run time and not at compile time. A null field fails too.
        foreach (var name in singles)
            Assert.IsType<AudioClip>(typeof(SoundLibrary).GetField(name)!.GetValue(Library));
        // A set must hold at least one clip, since an empty array would leave nothing to pick
        // from.
        foreach (var name in sets)
            Assert.NotEmpty((AudioClip[])typeof(SoundLibrary).GetField(name)!.GetValue(Library)!);
    }

    [Fact]
    public void The_city_layer_fits_the_city_loop()
    {
        // With equal sample counts the two tracks stay in step however often they loop together.
        Assert.Equal(Library.GamePlayGameMusic.samples, Library.GamePlayMusic2.samples);
    }
}
