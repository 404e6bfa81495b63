/*
 * Runs the bank scene as steps joined by one event and one routine. OnFirstFrame subscribes to the
 * cutscene player and, if the shared request flag is set, clears it and swaps the scene objects
 * for the cutscene. The player's stopped event leads to OnCutscenePlayerStopped, which places the
 * hero, turns the enemies hostile and starts checkIfAllCriminalsDead. That routine polls the
 * enemies array and ends after one payout. Scene references are tested with Exists before use, so
 * an unset one skips its step.
 */
using System.Collections;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.Cutscene;
using Skyline.Platform.UI;

namespace Skyline.Game.Missions;

/// The bank's two faces: entered through its door it stays quiet; sent there by the phone call it plays the robbery
/// cutscene, then the robbers turn on the hero, and once all of them are gone the hostages walk free and the
/// player earns 50 dollars.
public sealed class BankManager : Behaviour
{
    public SceneObject[] objectsToHideWhileCamCutScene = [];
    public SceneObject[] objectsToEnableWhileCutScene = [];
    public SceneObject[] enemies = [];
    public SceneObject[] objectsToHideOnBankFight = [];
    public SceneObject[] hostages = [];
    public CutscenePlayer? cutscenePlayer;
    public SceneObject? charPosAfterCutScene;
    /// <summary>
    /// Matched to enemies by index: with 3 enemies and 2 positions, the third is activated but
    /// stays where it stood.
    /// </summary>
    public SceneObject[] enemyPosAfterCutScene = [];
    public SceneObject? mainChar;
    public UIText? rewardEarned;
    public Routine? ifCriminalsDeadCo;

    /// Request to stage the robbery at the next bank start; the phone call sets it, the bank door clears it.
    public static bool shouldPlayRoberyScene
    {
        // Holds no value of its own; it forwards to GamePlayManager, so both names read and write
        // the same flag.
        get => GamePlayManager.shouldPlayRoberyScene;
        set => GamePlayManager.shouldPlayRoberyScene = value;
    }

    public const int Reward = 50;
    public const string RewardText = "50$ Earned";
    public const float WatchIntervalSeconds = 0.5f;
    public const float HostageIdleFade = 0.25f;

    protected override void OnFirstFrame()
    {
        // Subscribed before StartCutScene enables objects, so the cutscene cannot end before there
        // is a listener.
        if (cutscenePlayer.Exists()) cutscenePlayer.stopped += OnCutscenePlayerStopped;
        if (!shouldPlayRoberyScene) return;
        if (Owner.TryGet<AudioSource>(out var music)) music.Stop();
        // Cleared as soon as it is read, so the next start is quiet unless the robbery is
        // requested again.
        shouldPlayRoberyScene = false;
        StartCutScene();
    }

    // Kept as the bank has always done it: a manager disabled and enabled again no longer hears the cutscene end.
    protected override void OnDisabled()
    {
        if (cutscenePlayer.Exists()) cutscenePlayer.stopped -= OnCutscenePlayerStopped;
    }

    public void StartCutScene()
    {
        Show(objectsToHideWhileCamCutScene, false);
        Show(objectsToEnableWhileCutScene, true);
    }

    public void OnCutscenePlayerStopped(CutscenePlayer aDirector)
    {
        if (aDirector != cutscenePlayer) return;
        if (mainChar.Exists() && charPosAfterCutScene.Exists())
        {
            if (mainChar.TryGet<ThirdPersonMotor>(out var motor)) motor.Teleport(charPosAfterCutScene.Position, charPosAfterCutScene.Rotation);
            else mainChar.SetPositionAndRotation(charPosAfterCutScene.Position, charPosAfterCutScene.Rotation);
        }
        Show(objectsToHideWhileCamCutScene, true);
        Show(objectsToHideOnBankFight, false);
        for (int i = 0; i < enemies.Length; i++)
        {
            var enemy = enemies[i];
            if (!enemy.Exists()) continue;
            enemy.SetActive(true);
            if (i < enemyPosAfterCutScene.Length && enemyPosAfterCutScene[i].Exists())
                enemy.SetPositionAndRotation(enemyPosAfterCutScene[i].Position, enemyPosAfterCutScene[i].Rotation);
            // Enabled only after the move, so an agent that was off starts from the enemy's new
            // place.
            if (enemy.TryGet<NavAgent>(out var agent)) agent.Enabled = true;
            if (!enemy.TryGet<CivillianWalk>(out var walker)) continue;
            walker.isAiBeingUsedForInstruction = true;
            walker.attackOnPlayer = true;
            walker.attackWithPistol = true;
            walker.Enabled = true;
        }
        // Stopping the earlier watcher first leaves one running; two would each add the 50
        // dollars.
        StopRoutine(ifCriminalsDeadCo);
        ifCriminalsDeadCo = StartRoutine(checkIfAllCriminalsDead());
    }

    public IEnumerator checkIfAllCriminalsDead()
    {
        while (true)
        {
            yield return Wait.RealSeconds(WatchIntervalSeconds);
            // Tests objects, not health: a dead enemy whose object still exists holds the reward
            // back, and an empty array passes at the first check, half a second in.
            if (AnyExists(enemies)) continue;
            foreach (var hostage in hostages)
            {
                if (!hostage.Exists()) continue;
                if (hostage.TryGet<CapsuleCollider>(out var capsule)) capsule.Enabled = true;
                if (hostage.TryGet<NavAgent>(out var agent)) agent.Enabled = true;
                if (hostage.TryGet<CivillianWalk>(out var walker)) walker.Enabled = true;
                if (hostage.GetInChildren<Animator>() is { } animator) animator.CrossFadeInFixedTime("Idle", HostageIdleFade);
            }
            if (rewardEarned.Exists())
            {
                // Off then on, so an object that is already active goes through being enabled
                // again.
                rewardEarned.Owner.SetActive(false);
                rewardEarned.Owner.SetActive(true);
                rewardEarned.text = RewardText;
            }
            // Adds to the stored balance, so 120 becomes 170; the routine then ends, which keeps
            // it to one payment per watch.
            PrefsStore.SetInt(PrefsKeys.Cash, PrefsStore.GetInt(PrefsKeys.Cash) + Reward);
            if (SoundManager.instance.Exists()) SoundManager.instance.PlayCashRecivedSound();
            yield break;
        }
    }

    private static bool AnyExists(SceneObject[] objects)
    {
        foreach (var obj in objects)
            if (obj.Exists()) return true;
        return false;
    }

    private static void Show(SceneObject[] objects, bool on)
    {
        foreach (var obj in objects)
            if (obj.Exists()) obj.SetActive(on);
    }
}
