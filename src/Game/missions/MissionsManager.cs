/*
 * Drives a one-time mission as a chain: Mission1Step1 copies the characters, locks the hero and
 * starts delayAfterCamMoveCo; that routine freezes time and opens the dialogue; the button then
 * calls continueMissionSaveGirlBtn, whose third press runs StartFight; and StartFight starts
 * checkIfAllGangstersDead, which pays. The steps share spawnedCharsM1, whose indexes match the
 * template and position arrays, and continueBtnCount, which holds the place in the dialogue.
 * StartFight has to restore what earlier steps switched off: the game camera, both canvases, the
 * hero's input, the agents and Time.Scale.
 */
using System.Collections;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.UI;

namespace Skyline.Game.Missions;

/// The save-the-girl mission: gangsters creep up on a girl while a camera shows the scene, the world freezes for a
/// short typed dialogue, then the gangsters turn on the hero; when all of them are gone the player earns 50 dollars.
public sealed class MissionsManager : Behaviour
{
    public SceneObject[] levelSaveGirlEnemyChars = [];
    public SceneObject[] levelSaveGirlPositionsToSpawnChar = [];
    public SceneObject? savingGirlPos;
    public SceneObject? mainCharStandingPos;
    public SceneObject? camMainCharPos, camEnemyPos;
    public SceneObject? savingGirlChar;
    public SceneObject? mission1Cam;
    public SceneObject? talkingCanvas, mainCanvas, joystickCanvas;
    public AnimatorController? m1Animator;
    public AnimatorController? orgCivilianAnimatorController;
    public UIButton? continueBtn;
    public UIText? descriptionTextTalking, titleTextTalking;
    public UIText? rewardEarned;
    public SceneObject? missionBtnOnMap;
    public SceneObject? saveGirlMissionParent;
    public SceneObject? spawnedGirlm1;
    /// <summary>
    /// One slot per template, in the same order. A slot stays null when its template or position is
    /// missing, so code that walks the array tests Exists first.
    /// </summary>
    public SceneObject?[] spawnedCharsM1 = [];
    public Routine? delayCo;
    /// <summary>
    /// Presses taken so far: at 0 the hero's first line is up, at 1 the gangster's answer, at 2 the
    /// hero's second line, and a press then starts the fight.
    /// </summary>
    public int continueBtnCount;
    public Routine? checkIfGangstersDeadCo;

    /// Set by the first start; the mission runs once per scene, so a second trigger (the car he drives into it, a
    /// second walk through) is ignored instead of spawning a second set of gangsters.
    public bool missionStarted;

    public const float OpeningSeconds = 8f;
    public const float CreepSpeed = 0.5f;
    public const float WatchIntervalSeconds = 0.5f;
    public const int Reward = 50;
    public const string RewardText = "50$ Earned";
    public const string HeroTitle = " You", GangsterTitle = " Gangster";
    public const string HeroLine1 = "Hey You! Stop right there, You Criminal Men";
    public const string GangsterLine = "Woo hoo! Look, its super hero here, ha-ha! Come and get us";
    public const string HeroLine2 = "Alright! If you wish so";

    public void Mission1Step1()
    {
        if (missionStarted) return;
        missionStarted = true;
        var manager = GamePlayManager.instance;
        Show(saveGirlMissionParent, true);
        Show(missionBtnOnMap, false);
        Show(mainCanvas, false);
        Show(joystickCanvas, false);
        // The game camera goes off before the mission camera comes on; StartFight likewise
        // switches one off before the other on.
        if (manager.Exists() && manager.cam.Exists()) manager.cam.Owner.SetActive(false);
        Show(mission1Cam, true);

        spawnedCharsM1 = new SceneObject?[levelSaveGirlEnemyChars.Length];
        if (savingGirlChar.Exists() && savingGirlPos.Exists())
        {
            spawnedGirlm1 = savingGirlChar.Copy(savingGirlPos.Position, savingGirlPos.Rotation, Owner);
            Stage(spawnedGirlm1, "Terrified");
        }

        if (manager.Exists() && manager.MainChar.Exists() && mainCharStandingPos.Exists())
        {
            var hero = manager.MainChar;
            // Only the marker's X and Z are used; the height stays the hero's own. A marker at (4,
            // 9, 7) and a hero at height 1 give (4, 1, 7).
            var at = mainCharStandingPos.Position with { Y = hero.Position.Y };
            if (hero.TryGet<ThirdPersonMotor>(out var motor)) motor.Teleport(at, mainCharStandingPos.Rotation);
            else hero.SetPositionAndRotation(at, mainCharStandingPos.Rotation);
            // The controls are hidden, but the keys still reach his input: he stays on his mark until the fight.
            LockHero(true);
        }

        for (int i = 0; i < levelSaveGirlEnemyChars.Length; i++)
        {
            var template = levelSaveGirlEnemyChars[i];
            // Nothing is copied without a position, so later code may index
            // levelSaveGirlPositionsToSpawnChar with the slot of a gangster that exists.
            if (!template.Exists() || i >= levelSaveGirlPositionsToSpawnChar.Length || !levelSaveGirlPositionsToSpawnChar[i].Exists()) continue;
            var spawn = levelSaveGirlPositionsToSpawnChar[i];
            var gangster = template.Copy(spawn.Position, spawn.Rotation, null);
            spawnedCharsM1[i] = gangster;
            Stage(gangster, "CrouchedWalking");
            if (gangster.TryGet<CivillianWalk>(out var walker) && walker.weapon.Exists()) walker.weapon.Owner.SetActive(true);
            if (gangster.TryGet<GetRandomMaterial>(out var looks)) looks.ChangeSkinRandomly();
            if (gangster.TryGet<NavAgent>(out var agent) && savingGirlPos.Exists())
            {
                // At 0.5 units a second, the 8 second opening lets a gangster creep about 4 units.
                agent.Speed = CreepSpeed;
                agent.SetDestination(savingGirlPos.Position);
            }
        }
        StopRoutine(delayCo);
        delayCo = StartRoutine(delayAfterCamMoveCo());
    }

    /// A character that plays only the mission's states: off any board, walker off, the mission's controller on.
    private void Stage(SceneObject character, string state)
    {
        if (character.TryGet<CivillianWalk>(out var walker))
        {
            walker.isOnSkatingBoard = false;
            if (walker.skatingBoard.Exists()) walker.skatingBoard.SetActive(false);
            walker.Enabled = false;
        }
        if (character.GetInChildren<Animator>() is not { } animator) return;
        // The controller is set before Play, since the state is looked up in the controller in
        // use. Without m1Animator the character keeps its own, which must then hold that state.
        if (m1Animator is not null) animator.Controller = m1Animator;
        animator.Play(state);
    }

    /// <summary>
    /// Waits out the opening in real seconds, then puts the gangsters back on their starting marks
    /// with their usual controller, stops game time and shows the first line.
    /// </summary>
    public IEnumerator delayAfterCamMoveCo()
    {
        yield return Wait.RealSeconds(OpeningSeconds);
        for (int i = 0; i < spawnedCharsM1.Length; i++)
        {
            var gangster = spawnedCharsM1[i];
            if (!gangster.Exists()) continue;
            if (gangster.GetInChildren<Animator>() is { } animator && orgCivilianAnimatorController is not null)
                animator.Controller = orgCivilianAnimatorController;
            // Switched off before the move, so the agent does not go on walking towards the girl;
            // StartFight enables it again.
            if (gangster.TryGet<NavAgent>(out var agent)) agent.Enabled = false;
            var spawn = levelSaveGirlPositionsToSpawnChar[i];
            if (spawn.Exists()) gangster.SetPositionAndRotation(spawn.Position, spawn.Rotation);
        }
        // Stays at 0 through the whole dialogue, which advances by button presses and not by game
        // time.
        Time.Scale = 0f;
        Show(talkingCanvas, true);
        Say(HeroTitle, HeroLine1);
        Show(mainCharStandingPos, false);
        if (continueBtn.Exists())
        {
            // Old listeners go first, so that one press advances the dialogue by one step.
            continueBtn.onClick.RemoveAllListeners();
            continueBtn.onClick.AddListener(continueMissionSaveGirlBtn);
        }
        continueBtnCount = 0;
        if (camMainCharPos.Exists()) setCutSceneCamPosRot(camMainCharPos);
    }

    public void continueMissionSaveGirlBtn()
    {
        switch (continueBtnCount)
        {
            case 0:
                if (camEnemyPos.Exists()) setCutSceneCamPosRot(camEnemyPos);
                Say(GangsterTitle, GangsterLine);
                continueBtnCount = 1;
                return;
            case 1:
                if (camMainCharPos.Exists()) setCutSceneCamPosRot(camMainCharPos);
                Say(HeroTitle, HeroLine2);
                continueBtnCount = 2;
                return;
        }
        StartFight();
    }

    private void StartFight()
    {
        Time.Scale = 1f;
        Show(talkingCanvas, false);
        for (int i = 0; i < spawnedCharsM1.Length; i++)
        {
            var gangster = spawnedCharsM1[i];
            if (!gangster.Exists()) continue;
            // The agent is enabled before the walker, so it is already on when the walker begins
            // to act.
            if (gangster.TryGet<NavAgent>(out var agent)) agent.Enabled = true;
            if (!gangster.TryGet<CivillianWalk>(out var walker)) continue;
            walker.attackOnPlayer = true;
            walker.Enabled = true;
            walker.isExtremistChar = true;
            // The first fights with his fists.
            walker.attackWithPistol = i != 0;
            walker.isAiBeingUsedForInstruction = true;
            walker.dontCallPoliceOnDeath = true;
        }
        Show(mission1Cam, false);
        LockHero(false);
        var manager = GamePlayManager.instance;
        if (manager.Exists() && manager.cam.Exists()) manager.cam.Owner.SetActive(true);
        Show(mainCanvas, true);
        Show(joystickCanvas, true);
        // One watcher at a time, since each would pay the reward for itself.
        StopRoutine(checkIfGangstersDeadCo);
        checkIfGangstersDeadCo = StartRoutine(checkIfAllGangstersDead());
        if (spawnedGirlm1.Exists()) spawnedGirlm1.Destroy();
    }

    private static void LockHero(bool locked)
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || !manager.MainChar.Exists() || !manager.MainChar.TryGet<ThirdPersonInput>(out var input)) return;
        input.moveInputLocked = locked;
        // Locking does not by itself clear the direction already read, so the axis is zeroed;
        // otherwise the hero could keep moving the way that was held at that moment.
        if (locked) input.moveAxis = System.Numerics.Vector2.Zero;
    }

    private void Say(string title, string line)
    {
        if (titleTextTalking.Exists()) titleTextTalking.text = title;
        if (!descriptionTextTalking.Exists()) return;
        // The text is in place before StartTyping, so the effect works on the new line. Without a
        // TypingEffect the line simply appears whole.
        descriptionTextTalking.text = line;
        if (descriptionTextTalking.Owner.TryGet<TypingEffect>(out var typing)) typing.StartTyping();
    }

    /// <summary>
    /// Moves the mission camera to a mark by copying local values, so the two land on the same spot
    /// only if their parents' transforms match. The first child is set back to zero because its
    /// offset adds to the camera's, and its cutscene players are disabled so that they no longer
    /// move it.
    /// </summary>
    public void setCutSceneCamPosRot(SceneObject refTransform)
    {
        if (!mission1Cam.Exists()) return;
        if (mission1Cam.ChildCount > 0)
        {
            var move = mission1Cam.GetChild(0);
            foreach (var player in move.GetAll<Platform.Packs.Cutscene.CutscenePlayer>()) player.Enabled = false;
            move.LocalPosition = System.Numerics.Vector3.Zero;
            move.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        mission1Cam.LocalPosition = refTransform.LocalPosition;
        mission1Cam.LocalRotation = refTransform.LocalRotation;
    }

    /// <summary>
    /// Polls every half second of real time until no slot holds an existing object. Null slots
    /// count as gone, so with no gangsters spawned the reward comes at the first check.
    /// </summary>
    public IEnumerator checkIfAllGangstersDead()
    {
        while (true)
        {
            yield return Wait.RealSeconds(WatchIntervalSeconds);
            bool anyLeft = false;
            foreach (var gangster in spawnedCharsM1)
                if (gangster.Exists()) anyLeft = true;
            if (anyLeft) continue;
            if (rewardEarned.Exists())
            {
                rewardEarned.Owner.SetActive(false);
                rewardEarned.Owner.SetActive(true);
                rewardEarned.text = RewardText;
            }
            // Reads the stored balance, adds and writes it back: 200 becomes 250.
            PrefsStore.SetInt(PrefsKeys.Cash, PrefsStore.GetInt(PrefsKeys.Cash) + Reward);
            Show(saveGirlMissionParent, false);
            if (SoundManager.instance.Exists()) SoundManager.instance.PlayCashRecivedSound();
            yield break;
        }
    }

    private static void Show(SceneObject? obj, bool on)
    {
        if (obj.Exists()) obj.SetActive(on);
    }
}
