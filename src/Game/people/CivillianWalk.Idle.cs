/*
 * Breaks up the walk with timed idle animations and drives the walker's voice and footsteps
 * through one audio source, civilianAS. IdleAnimation draws a waiting time on one call, counts it
 * down over later ones, then starts an upper-body state and schedules PlayNormalAnimation to undo
 * it. In between playingNormalAnimation is false, which keeps a second idle from starting.
 * PlayOnce and PlayLooped share the source, so a new clip replaces the current one.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Audio;

namespace Skyline.Game.People;

/// The walker's idle animations (drinking, standing, phoning) with their hand props, its voice, footsteps and
/// blood decals.
public sealed partial class CivillianWalk
{
    private const int UpperBodyLayer = 1;
    private const float IdleCrossFade = 0.5f;
    private const float IdleAnimationSeconds = 12f;
    private static readonly string[] IdleStates = ["1", "2", "3"];

    private void IdleAnimation()
    {
        if (!playDifferentAnimations || attackOnPlayer || civilianUnderAttack || !playingNormalAnimation) return;
        if (!tryToPlayRandomAnimation)
        {
            tryToPlayRandomAnimation = true;
            timeSpent = 0f;
            // With no intervals configured the wait is 0, so an idle can start as early as the
            // next call.
            timeTarget = randomTimeIntervals.Length > 0 ? randomTimeIntervals[Rand.Index(randomTimeIntervals.Length)] : 0f;
            return;
        }
        // Running pauses the countdown without resetting it, since timeSpent keeps its value.
        if (animator.Exists() && animator.GetCurrentAnimatorStateInfo(0).IsName("Running")) return;
        timeSpent += Time.Delta;
        if (timeSpent < timeTarget) return;

        playingNormalAnimation = false;
        tryToPlayRandomAnimation = false;
        // Both bounds can come up, and n - 1 indexes state and prop alike: n = 3 plays state "3"
        // with the phone voice and shows handObjForAnimation[2].
        int n = Rand.Range(1, 3);
        if (animator.Exists())
        {
            animator.SetLayerWeight(UpperBodyLayer, 1f);
            animator.CrossFadeInFixedTime(IdleStates[n - 1], IdleCrossFade, UpperBodyLayer);
        }
        var sounds = SoundManager.instance;
        if (n == 1 && sounds.Exists()) PlayLooped(sounds.drinking, 2f, 4f);
        else if (n == 3 && sounds.Exists()) PlayLooped(Pick(isFemale ? sounds.femaleTalkingOnPhone : sounds.maleTalkingOnPhone), 4f, 2f);
        if (n - 1 < handObjForAnimation.Length && handObjForAnimation[n - 1].Exists()) handObjForAnimation[n - 1]!.SetActive(true);
        Schedule(nameof(PlayNormalAnimation), IdleAnimationSeconds);
    }

    /// Ends an idle animation: props away, upper body back to the walk.
    public void PlayNormalAnimation()
    {
        // Which prop was shown is not remembered, so the whole array is hidden.
        foreach (var prop in handObjForAnimation)
            if (prop.Exists()) prop.SetActive(false);
        playingNormalAnimation = true;
        tryToPlayRandomAnimation = false;
        if (animator.Exists())
        {
            animator.Play("Walk", UpperBodyLayer);
            animator.SetLayerWeight(UpperBodyLayer, 0f);
        }
        if (!civilianAS.Exists()) return;
        civilianAS.clip = null;
        civilianAS.Stop();
        civilianAS.loop = false;
    }

    private void PlayLooped(AudioClip? clip, float maxDistance, float minDistance)
    {
        if (!civilianAS.Exists() || clip is null) return;
        civilianAS.clip = clip;
        civilianAS.loop = true;
        civilianAS.maxDistance = maxDistance;
        civilianAS.minDistance = minDistance;
        civilianAS.Play();
    }

    private void PlayOnce(AudioClip? clip, float maxDistance, float minDistance)
    {
        if (!civilianAS.Exists() || clip is null) return;
        // An idle's looped clip may have left loop set, which would make this clip repeat.
        civilianAS.loop = false;
        civilianAS.maxDistance = maxDistance;
        civilianAS.minDistance = minDistance;
        civilianAS.clip = clip;
        civilianAS.Play();
    }

    /// <summary>
    /// An empty array gives null, which PlayOnce and PlayLooped treat as nothing to play.
    /// </summary>
    private static AudioClip? Pick(AudioClip[] clips) => clips.Length == 0 ? null : clips[Rand.Index(clips.Length)];

    private void PlayInterrupted()
    {
        var sounds = SoundManager.instance;
        if (!sounds.Exists()) return;
        PlayOnce(isFemale ? Pick(sounds.femaleInterrupted) : sounds.MaleInterrupted, 10f, 5f);
    }

    /// Animation event of the walk clips.
    public void PlayFootStep()
    {
        var sounds = SoundManager.instance;
        // Footsteps give way to whatever is playing, so a step does not cut off a voice or an idle
        // loop; grunts and screams have no such check and do interrupt.
        if (!civilianAS.Exists() || civilianAS.isPlaying || !sounds.Exists()) return;
        PlayOnce(Pick(sounds.footSteps), 5f, 1f);
    }

    public void PlayGrunts()
    {
        var sounds = SoundManager.instance;
        if (!sounds.Exists()) return;
        PlayOnce(Pick(isFemale ? sounds.civilianFemaleGrunts : sounds.civilianMaleGrunts), 10f, 5f);
    }

    public void PlayScreams()
    {
        var sounds = SoundManager.instance;
        if (!sounds.Exists() || !civilianAS.Exists()) return;
        civilianAS.maxDistance = 10f;
        civilianAS.minDistance = 5f;
        if (isPoliceCharacter) return;
        PlayOnce(Pick(isFemale ? sounds.civilianFemaleScreams : sounds.civilianMaleScreams), 10f, 5f);
    }

    /// A blood decal where a blow landed, turned at random about its own up axis and stuck to the part it hit.
    public void PlayDecal(Vector3 hit, SceneObject? parent)
    {
        if (!bloodImpact.Exists()) return;
        // A zero vector cannot be normalised, so it falls back to no rotation.
        var facing = hit.LengthSquared() > 1e-8f ? MathX.FromToRotation(Vector3.UnitY, Vector3.Normalize(hit)) : Quaternion.Identity;
        var decal = bloodImpact.Copy(hit, facing, parent);
        // Multiplying on the right applies the turn in the decal's own frame, which keeps the tilt
        // set by facing.
        decal.Rotation = decal.Rotation * MathX.Euler(0f, Rand.Range(-90, 89), 0f);
    }
}
