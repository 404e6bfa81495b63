/*
 * Wires a freshly made sound manager to what it plays. The scene setup creates both audio sources
 * and the manager on one object, then calls Assign once to copy references from the shared library
 * into the manager's fields. Nothing is played here, and the music source's loop and volume are
 * already set by the caller.
 */
using Skyline.Game.Content.Sounds;
using Skyline.Platform;
using Skyline.Platform.Audio;

namespace Skyline.Game.Flow;

/// Hands the synthesized sound library's clips and the two sources to the sound manager.
public static class GameSounds
{
    public static void Assign(SoundManager sound, AudioSource music, AudioSource effects)
    {
        var lib = SoundLibrary.Shared;
        // Only the music source is given a group here, which ties it to the player's music volume;
        // the effects source keeps the group it was created with.
        music.group = AudioGroup.Music;
        sound.backgroundMusicAS = music;
        sound.soundAS = effects;
        // A clip added to the library stays unset on the manager until it gets its own line here.
        sound.mainMenuBackMusic = lib.mainMenuBackMusic;
        sound.GamePlayGameMusic = lib.GamePlayGameMusic;
        sound.GamePlayMusic2 = lib.GamePlayMusic2;
        sound.ropeSound = lib.ropeSound;
        sound.landSound = lib.landSound;
        sound.btnClick = lib.btnClick;
        sound.carDoorOpen = lib.carDoorOpen;
        sound.carDoorClose = lib.carDoorClose;
        sound.Woosh = lib.Woosh;
        sound.punch = lib.punch;
        sound.grunt = lib.grunt;
        sound.footSteps = lib.footSteps;
        sound.civilianMaleGrunts = lib.civilianMaleGrunts;
        sound.civilianMaleScreams = lib.civilianMaleScreams;
        sound.civilianFemaleGrunts = lib.civilianFemaleGrunts;
        sound.civilianFemaleScreams = lib.civilianFemaleScreams;
        sound.policeSirens = lib.policeSirens;
        sound.femaleTalkingOnPhone = lib.femaleTalkingOnPhone;
        sound.maleTalkingOnPhone = lib.maleTalkingOnPhone;
        sound.femaleInterrupted = lib.femaleInterrupted;
        sound.policeWarningsSound = lib.policeWarningsSound;
        sound.barberFemaleVoices = lib.barberFemaleVoices;
        sound.barberMaleVoices = lib.barberMaleVoices;
        sound.civilianFireSound = lib.civilianFireSound;
        sound.drinking = lib.drinking;
        sound.MaleInterrupted = lib.MaleInterrupted;
        sound.wind = lib.wind;
        sound.cashRecived = lib.cashRecived;
        sound.crashSound = lib.crashSound;
        sound.skatingSound = lib.skatingSound;
    }
}
