using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Packs.FollowCamera;
using Skyline.Platform.UI;

namespace Skyline.Game.Hero;

/// What makes the hero's hits felt. A shot: the gun kicks back and up, the view kicks, a mark flashes on the
/// crosshair when it lands on a person or a car, a smack for a hit and a whine for a miss, sparks off a car and dust
/// off a wall. A landed blow: a short shake, a hit-stop of a few frames, a thud by the blow's weight (the finishing
/// one loudest) and the struck walker's head or body snapping away. Nothing here changes what a hit does.
public sealed class HitFeel : Behaviour
{
    public FollowCamera? view;
    public AudioSource? source;
    public AudioClip? hitSound, missSound, heavyBlowSound;
    public AudioClip[] blowSounds = [];
    /// Four ticks round the crosshair's centre, shown for a moment when a shot lands.
    public SceneObject? hitMarker;
    public UIImage[] markerTicks = [];
    public Color markerColor = new(1f, 1f, 1f, 0.95f), killMarkerColor = new(1f, 0.25f, 0.2f, 0.95f);
    public SceneObject? sparksTemplate, dustTemplate;

    public const float MarkerSeconds = 0.22f;
    public const float ViewKickDegrees = 1.1f, ViewKickYawDegrees = 0.35f;
    public const float RecoilBack = 0.05f, RecoilLiftDegrees = 9f, RecoilReturn = 14f;
    public const float ShakeDegrees = 1.2f, ShakeSeconds = 0.18f, HeavyShakeDegrees = 2.2f;
    /// Four frames at 60 a second, in real time, with the game slowed nearly to a stop.
    public const float HitStopSeconds = 0.067f, HitStopScale = 0.05f;
    public const float LightBlowVolume = 0.55f, KickVolume = 0.8f, FinisherVolume = 1f;
    public const int EffectsEach = 4;

    /// Seconds left of the marker and of the hit-stop; how far the gun is kicked back (1 just after a shot).
    public float markerLeft, hitStopLeft, recoil;
    /// Counts a test or the overlay can read: shots that landed and missed, blows that landed.
    public int shotsLanded, shotsMissed, blowsLanded;
    /// The last clip this played and its volume.
    public AudioClip? lastClip;
    public float lastVolume;

    private SceneObject? recoiling;
    private readonly SceneObject?[] sparks = new SceneObject?[EffectsEach], dust = new SceneObject?[EffectsEach];
    private int nextSparks, nextDust;
    private bool markerKill;

    protected override void OnFirstFrame() => ShowMarker(false);

    /// Made at the first shot that needs them and reused after, so a shot never creates an effect of its own (and
    /// a scene where nobody fires draws nothing from the game's random numbers for them).
    private void MakeEffects()
    {
        if (effectsMade) return;
        effectsMade = true;
        for (int i = 0; i < EffectsEach; i++)
        {
            sparks[i] = Reusable(sparksTemplate, "ImpactSparks");
            dust[i] = Reusable(dustTemplate, "ImpactDust");
        }
    }

    private bool effectsMade;

    private static SceneObject? Reusable(SceneObject? template, string name)
    {
        if (!template.Exists()) return null;
        var copy = template.Copy(null);
        copy.Name = name;
        foreach (var system in copy.GetAllInChildren<ParticleSystem>(includeInactive: true)) system.DestroyWhenDone = false;
        copy.SetActive(false);
        return copy;
    }

    protected override void OnDestroyed()
    {
        EndHitStop();
        for (int i = 0; i < EffectsEach; i++)
        {
            if (sparks[i].Exists()) sparks[i]!.Destroy();
            if (dust[i].Exists()) dust[i]!.Destroy();
        }
    }

    protected override void OnDisabled() => EndHitStop();

    /// A shot left the gun: it kicks back and up in the hand and the view jolts up a little.
    public void GunFired(SceneObject weapon)
    {
        if (recoiling.Exists() && recoiling != weapon) RestPose(recoiling!);
        recoiling = weapon;
        recoil = 1f;
        if (view.Exists()) view.Kick(ViewKickDegrees, (Rand.Range(0, 1) * 2 - 1) * ViewKickYawDegrees);
    }

    /// A shot struck a person or a car (the marker turns red when it brought him down), or missed them: a wall, the
    /// ground, or nothing within range (no point then).
    public void ShotLanded(bool kill)
    {
        shotsLanded++;
        markerLeft = MarkerSeconds;
        markerKill = kill;
        ShowMarker(true);
        Play(hitSound, 1f);
    }

    public void ShotMissed()
    {
        shotsMissed++;
        Play(missSound, 0.8f);
    }

    /// Sparks where a shot struck metal (a car), dust where it struck anything else but a person.
    public void Impact(Vector3 point, Vector3 normal, bool metal)
    {
        MakeEffects();
        var pool = metal ? sparks : dust;
        ref int next = ref metal ? ref nextSparks : ref nextDust;
        var effect = pool[next];
        next = (next + 1) % EffectsEach;
        if (!effect.Exists()) return;
        var n = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY;
        effect!.SetPositionAndRotation(point + n * 0.02f, MathX.LookRotation(n, MathF.Abs(n.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
        effect.SetActive(false);
        effect.SetActive(true);
    }

    /// A punch or kick landed on a walker. `finisher` is the blow that brought him down.
    public void BlowLanded(SceneObject walker, Vector3 point, Vector3 along, bool kick, bool finisher)
    {
        blowsLanded++;
        if (view.Exists()) view.Shake(finisher || kick ? HeavyShakeDegrees : ShakeDegrees, ShakeSeconds);
        StartHitStop();
        if (finisher) Play(heavyBlowSound, FinisherVolume);
        else if (blowSounds.Length > 0) Play(blowSounds[Rand.Range(0, blowSounds.Length - 1)], kick ? KickVolume : LightBlowVolume);
        // A walker still on his feet snaps from the blow; one going down is the ragdoll's.
        if (finisher || kick) return;
        var snap = walker.Get<BlowSnap>() ?? walker.Add<BlowSnap>();
        snap.Snap(point, along);
    }

    private void StartHitStop()
    {
        // Only over normal play: a pause or the map (time stopped) is never undone by the hit-stop's end.
        if (Time.Scale != 1f && hitStopLeft <= 0f) return;
        hitStopLeft = HitStopSeconds;
        Time.Scale = HitStopScale;
    }

    private void EndHitStop()
    {
        if (hitStopLeft <= 0f) return;
        hitStopLeft = 0f;
        if (Time.Scale == HitStopScale) Time.Scale = 1f;
    }

    protected override void Update()
    {
        float real = MathF.Min(Time.RealDelta, 0.1f);
        if (hitStopLeft > 0f)
        {
            hitStopLeft -= real;
            if (hitStopLeft <= 0f) { hitStopLeft = 0.001f; EndHitStop(); }
        }
        // Whatever stopped the game during a hit-stop (an advert) gives back the time it found, the hit-stop's own
        // crawl, after the hit-stop has already ended: nothing else runs the game at that speed, so it is put right.
        else if (Time.Scale == HitStopScale) Time.Scale = 1f;
        if (markerLeft > 0f)
        {
            markerLeft -= real;
            if (markerLeft <= 0f) ShowMarker(false);
            else Tint(MathF.Min(1f, markerLeft / (MarkerSeconds * 0.5f)));
        }
        if (recoiling.Exists() && recoil > 0f)
        {
            recoil *= MathF.Exp(-RecoilReturn * Time.Delta);
            if (recoil < 0.01f)
            {
                recoil = 0f;
                RestPose(recoiling!);
            }
            else
            {
                // The gun's forward is -Z: back along +Z, the muzzle up about X.
                recoiling!.LocalPosition = new Vector3(0f, 0f, RecoilBack * recoil);
                recoiling.LocalRotation = MathX.Euler(RecoilLiftDegrees * recoil, 0f, 0f);
            }
        }
    }

    private static void RestPose(SceneObject weapon)
    {
        weapon.LocalPosition = Vector3.Zero;
        weapon.LocalRotation = Quaternion.Identity;
    }

    private void ShowMarker(bool on)
    {
        if (hitMarker.Exists() && hitMarker.ActiveSelf != on) hitMarker.SetActive(on);
        if (on) Tint(1f);
    }

    private void Tint(float strength)
    {
        var colour = markerKill ? killMarkerColor : markerColor;
        foreach (var tick in markerTicks)
            if (tick.Exists()) tick.color = colour.WithAlpha(colour.A * strength);
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (!source.Exists() || clip is null) return;
        source.PlayOneShot(clip, volume);
        lastClip = clip;
        lastVolume = volume;
    }
}
