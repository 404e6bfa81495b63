using Skyline.Platform.Packs.StandIns;

namespace Skyline.Game.Flow;

/// The sound manager's clips, by name and length. The synthesized sound library plays them by these names.
public static class GameSounds
{
    public static void Assign(SoundManager sound, ISoundSource music, ISoundSource effects)
    {
        sound.backgroundMusicAS = music;
        sound.soundAS = effects;
        sound.mainMenuBackMusic = new SoundClip("mainMenuBackMusic", 96f);
        sound.GamePlayGameMusic = new SoundClip("GamePlayGameMusic", 128f);
        sound.GamePlayMusic2 = new SoundClip("GamePlayMusic2", 64f);
        sound.ropeSound = new SoundClip("ropeSound", 0.5f);
        sound.landSound = new SoundClip("landSound", 0.3f);
        sound.btnClick = new SoundClip("btnClick", 0.08f);
        sound.carDoorOpen = new SoundClip("carDoorOpen", 0.6f);
        sound.carDoorClose = new SoundClip("carDoorClose", 0.5f);
        sound.Woosh = Set("Woosh", 3, 0.3f);
        sound.punch = Set("punch", 3, 0.25f);
        sound.grunt = Set("grunt", 2, 0.4f);
        sound.footSteps = Set("footSteps", 4, 0.12f);
        sound.civilianMaleGrunts = Set("civilianMaleGrunts", 2, 0.5f);
        sound.civilianMaleScreams = Set("civilianMaleScreams", 2, 1.2f);
        sound.civilianFemaleGrunts = Set("civilianFemaleGrunts", 2, 0.5f);
        sound.civilianFemaleScreams = Set("civilianFemaleScreams", 2, 1.2f);
        sound.policeSirens = Set("policeSirens", 2, 3f);
        sound.femaleTalkingOnPhone = Set("femaleTalkingOnPhone", 2, 4f);
        sound.maleTalkingOnPhone = Set("maleTalkingOnPhone", 2, 4f);
        sound.femaleInterrupted = Set("femaleInterrupted", 1, 1f);
        sound.policeWarningsSound = Set("policeWarningsSound", 3, 1.5f);
        sound.barberFemaleVoices = Set("barberFemaleVoices", 2, 1.5f);
        sound.barberMaleVoices = Set("barberMaleVoices", 2, 1.5f);
        sound.civilianFireSound = new SoundClip("civilianFireSound", 0.4f);
        sound.drinking = new SoundClip("drinking", 1.5f);
        sound.MaleInterrupted = new SoundClip("MaleInterrupted", 1f);
        sound.wind = new SoundClip("wind", 4f);
        sound.cashRecived = new SoundClip("cashRecived", 0.8f);
        sound.crashSound = new SoundClip("crashSound", 0.9f);
        sound.skatingSound = new SoundClip("skatingSound", 2f);
    }

    private static SoundClip[] Set(string name, int count, float length)
    {
        var clips = new SoundClip[count];
        for (int i = 0; i < count; i++) clips[i] = new SoundClip(name + i, length);
        return clips;
    }
}
