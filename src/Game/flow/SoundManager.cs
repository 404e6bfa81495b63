using Skyline.Platform;
using Skyline.Platform.Audio;

namespace Skyline.Game.Flow;

/// The one sound service: background music (with a second layer that comes and goes in the city), the hero's and the
/// interface's effects on one shared source, and the clip library other behaviours play on their own sources.
/// It survives scene loads; a later duplicate destroys itself.
public sealed class SoundManager : Behaviour
{
    static SoundManager() => ProcessState.OnReset(() => instance = null);

    public AudioSource? backgroundMusicAS;
    public AudioSource? soundAS;
    public AudioClip? mainMenuBackMusic, GamePlayGameMusic, GamePlayMusic2;
    public AudioClip? ropeSound, landSound, btnClick, carDoorOpen, carDoorClose;
    public AudioClip[] Woosh = [], punch = [], grunt = [], footSteps = [];
    public AudioClip[] civilianMaleGrunts = [], civilianMaleScreams = [], civilianFemaleGrunts = [], civilianFemaleScreams = [];
    public AudioClip[] policeSirens = [];
    public AudioClip[] femaleTalkingOnPhone = [], maleTalkingOnPhone = [], femaleInterrupted = [];
    public AudioClip[] policeWarningsSound = [];
    public AudioClip[] barberFemaleVoices = [], barberMaleVoices = [];
    public static SoundManager? instance;
    public AudioSource? secondGamePlaySoundAS;
    public AudioClip? civilianFireSound, drinking, MaleInterrupted, wind, cashRecived, crashSound, skatingSound;
    public bool isInGamePlay;
    public float timeCount;
    public float delayInFootStepSound;
    public float delayAssignForFootStep;
    public bool playFootSteps;

    /// Every one-shot this manager plays, with its volume: the debug overlay and tests listen to it.
    public event Action<AudioClip, float>? OneShotPlayed;

    /// Seconds between decisions about the second music layer.
    private const float SecondLayerPeriod = 10f;

    protected override void OnCreated()
    {
        if (instance.Exists() && instance != this)
        {
            Owner.Destroy();
            return;
        }
        instance = this;
        Engine.Current?.Scenes.KeepAcrossLoads(Owner);
        var second = Owner.Add<AudioSource>();
        second.playOnAwake = false;
        second.loop = true;
        second.clip = GamePlayMusic2;
        secondGamePlaySoundAS = second;
    }

    protected override void OnFirstFrame() => SystemServices.KeepScreenAwake = true;

    protected override void Update()
    {
        if (instance != this) return;
        float dt = Time.Delta;
        if (delayInFootStepSound < delayAssignForFootStep) delayInFootStepSound += dt;
        if (!isInGamePlay) return;
        timeCount += dt;
        if (timeCount <= SecondLayerPeriod) return;
        timeCount = 0f;
        if (Rand.Range(0, 1) == 1) secondGamePlaySoundAS?.Play();
        else secondGamePlaySoundAS?.Stop();
    }

    public void PlayMainMenuMusic()
    {
        isInGamePlay = false;
        PlayMusic(mainMenuBackMusic);
    }

    public void PlayGamePlayMusic(bool isinGamePlay)
    {
        PlayMusic(GamePlayGameMusic);
        isInGamePlay = isinGamePlay;
        if (!isinGamePlay) secondGamePlaySoundAS?.Stop();
    }

    private void PlayMusic(AudioClip? music)
    {
        if (backgroundMusicAS is null) return;
        // The same track keeps playing through a scene change instead of starting over.
        if (backgroundMusicAS.clip == music && backgroundMusicAS.isPlaying) return;
        backgroundMusicAS.clip = music;
        backgroundMusicAS.Play();
    }

    private readonly HashSet<object> musicHolders = [];

    /// A room with its own music silences this manager's music (both layers, which keep their place) while it
    /// holds it; the music is heard again when the last holder lets go.
    public void HoldMusic(object holder)
    {
        musicHolders.Add(holder);
        ApplyMusicHold();
    }

    public void ReleaseMusic(object holder)
    {
        musicHolders.Remove(holder);
        ApplyMusicHold();
    }

    public bool MusicHeld => musicHolders.Count > 0;

    private void ApplyMusicHold()
    {
        if (backgroundMusicAS is not null) backgroundMusicAS.mute = MusicHeld;
        if (secondGamePlaySoundAS is not null) secondGamePlaySoundAS.mute = MusicHeld;
    }

    public void PlayBtnClick() => Effect(btnClick);
    public void PlayRopeCastSound() => Effect(ropeSound);
    public void PlayLandSound() => Effect(landSound);
    public void PlayWooshRandomly() => Effect(Pick(Woosh));
    public void PlayPunchRandomly() => Effect(Pick(punch));
    public void PlayGruntSound() => Effect(Pick(grunt));

    public void PlayScreams(bool isFemale) => Shot(Pick(isFemale ? civilianFemaleScreams : civilianMaleScreams));
    public void CarDoorSound(bool open) => Shot(open ? carDoorOpen : carDoorClose);
    public void PlayCashRecivedSound() => Shot(cashRecived);

    public void PlayBarberShopVoice(bool isFemale)
    {
        if (soundAS is null) return;
        if (isFemale) { Shot(Pick(barberFemaleVoices)); return; }
        if (!soundAS.isPlaying) Shot(Pick(barberMaleVoices));
    }

    public void PlayWindSoundForPlayer()
    {
        if (soundAS is null) return;
        soundAS.clip = wind;
        soundAS.Play();
        soundAS.loop = true;
        soundAS.volume = 0.5f;
        soundAS.pitch = 0.75f;
    }

    public void StopWindSound()
    {
        if (soundAS is null) return;
        if (soundAS.clip == wind)
        {
            soundAS.clip = null;
            soundAS.Stop();
        }
        soundAS.loop = false;
        soundAS.volume = 1f;
        soundAS.pitch = 1f;
    }

    /// The argument is the hero's speed, not a pitch: at 2 or more the rolling sound loops, below it stops.
    public void PlaySkatingSound(float pitch)
    {
        if (soundAS is null) return;
        if (pitch >= 2f)
        {
            if (soundAS.clip == skatingSound && soundAS.clip is not null) return;
            soundAS.clip = skatingSound;
            soundAS.loop = true;
            soundAS.Play();
            return;
        }
        // The loop is stopped, not only cleared: a cleared clip would play on and keep the footsteps out.
        if (soundAS.clip == skatingSound && soundAS.clip is not null) soundAS.Stop();
        soundAS.loop = false;
        soundAS.clip = null;
    }

    /// The first argument is the hero's speed: faster running gives closer footsteps, below 4 there are none.
    public void PlayFootStepsSound(float pitch, float vol)
    {
        if (pitch >= 10f) { delayAssignForFootStep = 0.25f; playFootSteps = true; }
        else if (pitch >= 7f) { delayAssignForFootStep = 0.4f; playFootSteps = true; }
        else if (pitch >= 4f) { delayAssignForFootStep = 0.55f; playFootSteps = true; }
        else playFootSteps = false;

        if (!playFootSteps || soundAS is null || soundAS.isPlaying) return;
        if (delayInFootStepSound < delayAssignForFootStep) return;
        Shot(Pick(footSteps), vol);
        delayInFootStepSound = 0f;
    }

    /// A car the hero drives hits something; the harder the blow, the louder.
    public void PlayCrashSound(float volume) => Shot(crashSound, Math.Clamp(volume, 0f, 1f));

    private void Effect(AudioClip? clip)
    {
        if (soundAS is null) return;
        soundAS.pitch = 1f;
        Shot(clip);
    }

    private void Shot(AudioClip? clip, float volume = 1f)
    {
        if (soundAS is null || clip is null) return;
        soundAS.PlayOneShot(clip, volume);
        OneShotPlayed?.Invoke(clip, volume);
    }

    private static AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[Rand.Range(0, clips.Length - 1)];
}
