using System.Collections;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.People;

/// The walker's reactions to the player's blows and bullets: fleeing, fighting back or screaming, hit points, the
/// police call and its witness probe, the coward's wandering, the flee run and a pulled-out driver's run.
public sealed partial class CivillianWalk : IMeleeTarget
{
    int IMeleeTarget.CivilianHp => CivilianHp;

    public const float FleeSpeed = 2.5f;
    public const float CarJackedRunSpeed = 2f;
    /// Game seconds the witness probe stays open for an officer near the player to see the crime.
    public const float PoliceProbeSeconds = 0.25f;
    private const float CowardWanderRadius = 10f;
    private const float HitCrossFade = 0.25f;
    private const float RunBoolDelaySeconds = 0.5f;

    /// One blow or bullet: the reaction, the hit points and the police. Callers knock the walker down when its hit
    /// points reach 0.
    public void GetHit(int Damage, bool shouldPlayDamageAnim, bool fireDamage)
    {
        bool playAnim = shouldPlayDamageAnim;
        var manager = GamePlayManager.instance;
        if (isOnSkatingBoard) DropSkateboard(manager);
        if (pushAiToIdleState)
        {
            pushAiToIdleState = false;
            if (navigationAgent.Exists()) navigationAgent.Enabled = true;
            if (isCowardChar && animator.Exists()) animator.CrossFadeInFixedTime("Running", HitCrossFade);
            // The casino's guests put away what they hold; walkers without that behaviour ignore the call.
            MessageDispatcher.Send(Owner, "hideEverythingInHands", EventArg.None);
        }
        if (!isPoliceCharacter) ChooseReaction(ref playAnim);

        CivilianHp -= Damage;
        bool alive = CivilianHp >= 1;
        if (fireDamage)
        {
            if (isPoliceCharacter)
            {
                if (alive) attackOnPlayer = true;
                PlayGrunts();
            }
            else if (alive) PlayScreams();
            if (manager.Exists())
            {
                if (CivilianHp <= 0 && !dontCallPoliceOnDeath && manager.levelsOfPoliceChasing <= 3 && !addOnce)
                {
                    addOnce = true;
                    manager.levelsOfPoliceChasing++;
                    manager.AlertPolice(manager.levelsOfPoliceChasing);
                }
                if (!dontCallPoliceOnDeath && manager.levelsOfPoliceChasing <= 0) manager.AlertPolice(1);
            }
        }
        else
        {
            if (isPoliceCharacter)
            {
                if (alive) attackOnPlayer = true;
                if (!dontCallPoliceOnDeath && manager.Exists() && manager.levelsOfPoliceChasing <= 0) manager.AlertPolice(1);
            }
            else
            {
                if (alive) PlayScreams();
                if (!dontCallPoliceOnDeath && manager.Exists() && !manager.policeIsChasingPlayer)
                    waitForAgentCallCo = StartRoutine(waitForPoliceAgentCall());
            }
            if (SoundManager.instance.Exists()) SoundManager.instance.PlayPunchRandomly();
        }
        if (playAnim && animator.Exists()) animator.CrossFadeInFixedTime("GetHit", HitCrossFade);
    }

    /// Calm walkers roll once: flee, or (with the full animation set) fight back, or a coward flees anyway.
    private void ChooseReaction(ref bool playAnim)
    {
        if (currentState == 1)
        {
            if (playDifferentAnimations)
            {
                SetBool("Running", false);
                attackOnPlayer = true;
            }
            PlayGrunts();
            return;
        }
        if (currentState != 0)
        {
            Flee(ref playAnim);
            return;
        }
        int roll = Rand.Range(0, 2);
        if (roll == 1 && !isExtremistChar)
        {
            Flee(ref playAnim);
            currentState = 2;
            return;
        }
        if (!playDifferentAnimations) return;
        if (isCowardChar)
        {
            attackOnPlayer = false;
            RunAwayTerrified();
            playAnim = false;
            currentState = 2;
            return;
        }
        // Fighting back: the chase and the blows are the hostile walker's own branch of the frame.
        SetBool("Running", false);
        attackOnPlayer = true;
        currentState = 1;
        if (isFemale) PlayGrunts();
    }

    private void Flee(ref bool playAnim)
    {
        attackOnPlayer = false;
        if (playDifferentAnimations)
        {
            RunAwayTerrified();
            playAnim = false;
        }
        else PlayScreams();
    }

    /// A struck skater steps off; the board stays behind as a free one the player can take.
    private void DropSkateboard(GamePlayManager? manager)
    {
        isOnSkatingBoard = false;
        if (navigationAgent.Exists())
        {
            navigationAgent.BaseOffset = orgBaseOffset;
            navigationAgent.Speed = civilianStartSpeed;
        }
        if (skatingBoard.Exists()) skatingBoard.SetActive(false);
        if (manager.Exists()) manager.SpawnSkateboard(Owner.Position);
    }

    /// A short panicked run along the path; a coward runs off anywhere instead.
    public void RunAwayTerrified()
    {
        makeRunningFalse = true;
        if (navigationAgent.Exists()) navigationAgent.Speed = FleeSpeed;
        runToWalkTimeRemaining = Rand.Range(3, 4);
        SetBool("Skating", false);
        SetBool("Running", true);
        if (animator.Exists()) animator.SetLayerWeight(1, 0f);
        civilianUnderAttack = true;
        PlayScreams();
        if (isCowardChar && navigationAgent.Exists() && navigationAgent.Enabled) navigationAgent.SetDestination(GetRandomPath(CowardWanderRadius));
    }

    /// A driver the player pulled out of a car runs off half a second later.
    public void setRunningBooleans() => Schedule(nameof(runBoolDelay), RunBoolDelaySeconds);

    public void runBoolDelay()
    {
        SetBool("PlayIdle", true);
        SetBool("Running", true);
        if (navigationAgent.Exists()) navigationAgent.Speed = CarJackedRunSpeed;
    }

    /// Opens the witness check: an officer within 40 m of the player has a quarter of a second to see the blow.
    public IEnumerator waitForPoliceAgentCall()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) yield break;
        manager.policeAgentIsNearPlayerState = 1;
        yield return Wait.Seconds(PoliceProbeSeconds);
        if (!manager.Exists()) yield break;
        if (manager.policeAgentIsNearPlayerState == 2 && manager.levelsOfPoliceChasing <= 0) manager.AlertPolice(1);
        manager.policeAgentIsNearPlayerState = 0;
    }

    private void FleeRunTimerStep()
    {
        if (!makeRunningFalse) return;
        if (runToWalkTimeRemaining > 0f)
        {
            runToWalkTimeRemaining -= Time.Delta;
            return;
        }
        runToWalkTimeRemaining = 0f;
        if (!isCowardChar) makeRunningFalse = false;
    }

    private void CowardWanderStep()
    {
        if (!navigationAgent.Exists() || !navigationAgent.Enabled) return;
        if (navigationAgent.RemainingDistance <= navigationAgent.StoppingDistance)
            navigationAgent.SetDestination(GetRandomPath(CowardWanderRadius));
    }
}
