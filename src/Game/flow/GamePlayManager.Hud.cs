using System.Collections;
using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The manager's bars, the kick button's cool-down, the throttled civilian gunshot and the skateboard spawn.
public sealed partial class GamePlayManager
{
    /// At most one civilian gunshot is heard per this many seconds of game time.
    private const float PistolSoundGap = 0.2f;
    /// The kick fill drains by this much per rendered frame, so the cool-down lasts about 100 frames.
    private const float KickFillPerFrame = 0.01f;

    public void UpdatePlayerHealthGraphics(float health)
    {
        if (healthImg.Exists()) healthImg.fillAmount = health / 100f;
    }

    public void updateCarHealthGraphics(float val)
    {
        if (carHelathImg.Exists()) carHelathImg.fillAmount = val / 100f;
    }

    public void PlayCivilianPistolSound(AudioClip? fireSound, float vol)
    {
        if (delayForPistolFireCheck < PistolSoundGap) return;
        delayForPistolFireCheck = 0f;
        civilianFireAttackAS?.PlayOneShot(fireSound, vol);
    }

    public SceneObject? SpawnSkateboard(Vector3 pos)
    {
        if (!skateBoardTemplate.Exists()) return null;
        return skateBoardTemplate.Copy(pos, skateBoardTemplate.LocalRotation, null);
    }

    public void KickDelay()
    {
        if (!kickBtn.Exists()) return;
        kickBtn.interactable = false;
        var fill = KickFill;
        if (fill.Exists())
        {
            fill.Owner.SetActive(true);
            fill.fillAmount = 1f;
        }
        StopRoutine(kickCo);
        kickCo = StartRoutine(kickDelay());
    }

    private UIImage? KickFill =>
        kickBtn.Exists() && kickBtn.Owner.ChildCount > 0 ? kickBtn.Owner.GetChild(0).Get<UIImage>() : null;

    private IEnumerator kickDelay()
    {
        var fill = KickFill;
        while (fill.Exists() && fill.fillAmount > 0f)
        {
            fill.fillAmount -= KickFillPerFrame;
            yield return null;
        }
        if (kickBtn.Exists()) kickBtn.interactable = true;
        if (fill.Exists()) fill.Owner.SetActive(false);
    }
}
