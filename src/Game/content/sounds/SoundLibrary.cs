/*
 * Renders the game's music, effects and voices into audio clips in one pass and holds them for the
 * life of the library. The private constructor calls the synth classes for raw sample arrays, and
 * each array is scaled to a peak level and wrapped as a clip, either directly through Synth.Clip
 * or through Effect and Set, which can also fade the ends. Callers normally go through Shared,
 * whose first use pays for the whole build, while BuildNew repeats that work for a separate
 * instance. All then finds the finished clips by reflection over the public fields.
 */
using Skyline.Platform.Audio;

namespace Skyline.Game.Content.Sounds;

/// Every clip the game plays, synthesized once on first use and kept. Field names are the sound manager's.
public sealed class SoundLibrary
{
    /// <summary>
    /// With this mode one thread runs the constructor while others asking for the value wait. An
    /// exception from the build is kept and thrown again on later access, so it is not retried.
    /// </summary>
    private static readonly Lazy<SoundLibrary> shared = new(() => new SoundLibrary(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// The library, made on first use (on any thread: the desktop warms it in the background at start-up).
    public static SoundLibrary Shared => shared.Value;

    /// Makes a fresh library (benchmarks); the game uses Shared.
    public static SoundLibrary BuildNew() => new();

    /// <summary>
    /// All lists public fields of type AudioClip or AudioClip[] only, so a clip kept in a property
    /// or a private field would be left out of it.
    /// </summary>
    public AudioClip mainMenuBackMusic, GamePlayGameMusic, GamePlayMusic2;
    public AudioClip ropeSound, landSound, btnClick, carDoorOpen, carDoorClose;
    public AudioClip[] Woosh, punch, grunt, footSteps;
    public AudioClip[] civilianMaleGrunts, civilianMaleScreams, civilianFemaleGrunts, civilianFemaleScreams;
    public AudioClip[] policeSirens;
    public AudioClip[] femaleTalkingOnPhone, maleTalkingOnPhone, femaleInterrupted;
    public AudioClip[] policeWarningsSound;
    public AudioClip[] barberFemaleVoices, barberMaleVoices;
    public AudioClip civilianFireSound, drinking, MaleInterrupted, wind, cashRecived, crashSound, skatingSound;
    public AudioClip rifleShot, carEngine, explosion, tyreSqueal, scrape;
    /// The hit feel's own: a shot that landed, one that missed, and a finishing blow.
    public AudioClip bulletHit, bulletMiss, heavyBlow;

    /// Seconds it took to make the library.
    public float BuildSeconds { get; }

    private SoundLibrary()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Music goes straight to Synth.Clip because Effect's end fades would leave a dip at the
        // seam of a loop.
        mainMenuBackMusic = Synth.Clip("mainMenuBackMusic", MusicSynth.MenuLoop(), 0.7f);
        GamePlayGameMusic = Synth.Clip("GamePlayGameMusic", MusicSynth.CityLoop(), 0.7f);
        GamePlayMusic2 = Synth.Clip("GamePlayMusic2", MusicSynth.CityLayer(), 0.5f);

        ropeSound = Effect("ropeSound", EffectSynth.RopeCast());
        landSound = Effect("landSound", EffectSynth.Land());
        btnClick = Effect("btnClick", EffectSynth.ButtonClick(), 0.6f);
        carDoorOpen = Effect("carDoorOpen", EffectSynth.CarDoor(open: true));
        carDoorClose = Effect("carDoorClose", EffectSynth.CarDoor(open: false));
        // Pitch and length rise together: clip 0 sweeps 450 to 2000 Hz over 0.26 s, clip 2 sweeps
        // 690 to 3000 Hz over 0.36 s.
        Woosh = Set("Woosh", 3, i => EffectSynth.Woosh(10 + (uint)i, 0.26f + 0.05f * i, 450f + 120f * i, 2000f + 500f * i), 0.7f);
        punch = Set("punch", 3, i => EffectSynth.Punch(20 + (uint)i));
        footSteps = Set("footSteps", 4, i => EffectSynth.Footstep(30 + (uint)i), 0.6f);

        var hero = Speaker.Man(102f);
        grunt = Set("grunt", 3, i => VoiceSynth.Grunt(hero, 40 + (uint)i, 1f + 0.08f * i, 0.22f + 0.04f * i), 0.8f);

        // The same index gives the same speaker settings in each set below: 108, 122, 136 for men
        // and 200, 218, 236 for women.
        Speaker Man(int i) => Speaker.Man(108f + 14f * i);
        Speaker Woman(int i) => Speaker.Woman(200f + 18f * i);
        civilianMaleGrunts = Set("civilianMaleGrunts", 3, i => VoiceSynth.Grunt(Man(i), 50 + (uint)i, 1.05f + 0.1f * i), 0.8f);
        civilianFemaleGrunts = Set("civilianFemaleGrunts", 3, i => VoiceSynth.Grunt(Woman(i), 60 + (uint)i, 1.05f + 0.1f * i), 0.8f);
        civilianMaleScreams = Set("civilianMaleScreams", 3, i => VoiceSynth.Scream(Man(i), 70 + (uint)i, 2.4f + 0.2f * i, 0.85f + 0.12f * i), 0.85f);
        civilianFemaleScreams = Set("civilianFemaleScreams", 3, i => VoiceSynth.Scream(Woman(i), 80 + (uint)i, 2.5f + 0.2f * i, 0.9f + 0.12f * i), 0.85f);

        // The index is the siren kind: 0 wail, 1 yelp, 2 hi-lo. Fades are skipped because the tone
        // already meets itself at the seam.
        policeSirens = Set("policeSirens", 3, i => EffectSynth.Siren(i), 0.8f, loops: true);
        femaleTalkingOnPhone = Set("femaleTalkingOnPhone", 3, i => VoiceSynth.Babble(Woman(i), 90 + (uint)i, 2.6f + 0.3f * i), 0.75f);
        maleTalkingOnPhone = Set("maleTalkingOnPhone", 3, i => VoiceSynth.Babble(Man(i), 100 + (uint)i, 2.6f + 0.3f * i), 0.75f);
        femaleInterrupted = Set("femaleInterrupted", 3, i => VoiceSynth.Exclaim(Woman(i), 110 + (uint)i), 0.8f);
        MaleInterrupted = Synth.Clip("MaleInterrupted", VoiceSynth.Exclaim(Man(1), 121), 0.8f);
        var officer = Speaker.Man(112f);
        policeWarningsSound = Set("policeWarningsSound", 3, i => VoiceSynth.Shout(officer, 130 + (uint)i), 0.85f);
        // 2 - i hands out the speakers in reverse, so clip 0 uses Woman(2). A count above 3 would
        // make that index negative.
        barberFemaleVoices = Set("barberFemaleVoices", 3, i => VoiceSynth.Babble(Woman(2 - i), 140 + (uint)i, 0.9f + 0.25f * i, 1.4f, endUp: true), 0.8f);
        barberMaleVoices = Set("barberMaleVoices", 3, i => VoiceSynth.Babble(Man(2 - i), 150 + (uint)i, 0.9f + 0.25f * i, 1.4f, endUp: true), 0.8f);

        civilianFireSound = Effect("civilianFireSound", EffectSynth.Gunshot(rifle: false));
        rifleShot = Effect("rifleShot", EffectSynth.Gunshot(rifle: true));
        drinking = Effect("drinking", EffectSynth.Drinking(), 0.75f);
        // LoopCrossfade has already blended the ends, cutting 3.6 s to 3.0 s, so no fade follows.
        wind = Synth.Clip("wind", EffectSynth.Wind(), 0.6f);
        cashRecived = Effect("cashRecived", EffectSynth.CashReceived(), 0.75f);
        crashSound = Effect("crashSound", EffectSynth.Crash());
        skatingSound = Synth.Clip("skatingSound", EffectSynth.Skating(), 0.6f);
        carEngine = Synth.Clip("carEngine", EffectSynth.Engine(), 0.7f);
        tyreSqueal = Synth.Clip("tyreSqueal", EffectSynth.TyreSqueal(), 0.6f);
        scrape = Synth.Clip("scrape", EffectSynth.Scrape(), 0.7f);
        explosion = Effect("explosion", EffectSynth.Explosion());
        bulletHit = Effect("bulletHit", EffectSynth.BulletHit(), 0.8f);
        bulletMiss = Effect("bulletMiss", EffectSynth.BulletMiss(), 0.6f);
        heavyBlow = Effect("heavyBlow", EffectSynth.HeavyBlow(27));
        // Read last so the time covers every clip above.
        BuildSeconds = (float)watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Fades in place before Synth.Clip measures the peak; the other way round, a loudest sample
    /// near an end would be faded after scaling and leave the clip below its peak.
    /// </summary>
    private static AudioClip Effect(string name, float[] data, float peak = 0.9f)
    {
        Synth.Fade(data);
        return Synth.Clip(name, data, peak);
    }

    /// <summary>
    /// Each member is scaled to the peak on its own, so variants match in peak level, and is named
    /// with its index, such as punch0.
    /// </summary>
    private static AudioClip[] Set(string name, int count, Func<int, float[]> make, float peak = 0.9f, bool loops = false)
    {
        var clips = new AudioClip[count];
        for (int i = 0; i < count; i++) clips[i] = loops ? Synth.Clip($"{name}{i}", make(i), peak) : Effect($"{name}{i}", make(i), peak);
        return clips;
    }

    /// Every clip with its name, single clips and the members of each set.
    public IEnumerable<AudioClip> All()
    {
        // GetFields returns public fields only, which leaves out the private shared instance and
        // BuildSeconds.
        foreach (var field in typeof(SoundLibrary).GetFields())
        {
            var value = field.GetValue(this);
            if (value is AudioClip clip) yield return clip;
            else if (value is AudioClip[] set) foreach (var c in set) yield return c;
        }
    }
}
