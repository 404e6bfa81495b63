using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.Content.UI;
using Skyline.Game.Flow;
using Skyline.Game.Missions;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Packs.Cutscene;
using Skyline.Platform.UI;

namespace Skyline.Game.Content.Interiors;

/// The bank robbery: the cutscene (the camera looks over the quiet hall, turns to the door as four armed robbers
/// burst in, follows them to the customers, closes on the hostages cowering and draws back to show the robbers in
/// the hall) and the fight after it, with its objective on the play screen.
public static class BankRobbery
{
    public const int Robbers = BankScene.Robbers, Hostages = BankScene.Hostages;
    /// <summary>
    /// Times on the cutscene's timeline, which must stay in this order. The camera keys in Attach
    /// are mostly plain numbers placed around them, so moving BurstIn or InPlace means moving those
    /// shots too.
    /// </summary>
    public const float BurstIn = 3f, InPlace = 5.5f, Cower = 5.8f, End = 12f;
    public static readonly Key[] SkipKeys = [Key.Enter, Key.Space];

    public static BankManager Attach(GamePlayRig rig, BankContent content)
    {
        var managerObject = SceneObject.Create("BankManager");
        managerObject.Add<Platform.Audio.AudioSource>();
        var bank = managerObject.Add<BankManager>();
        bank.mainChar = rig.hero.Owner;
        bank.charPosAfterCutScene = content.charPosAfterCutScene;
        bank.enemyPosAfterCutScene = content.enemyPosAfterCutScene;

        var armed = CharacterTemplates.ArmedCivilianTemplates();
        var hostageLooks = new[] { WalkerTemplates.Create("Hostage Man", CharacterKind.Man, 8101), WalkerTemplates.Create("Hostage Woman", CharacterKind.Woman, 8203) };

        var cutscene = SceneObject.Create("RobberyCutScene");
        var player = cutscene.Add<CutscenePlayer>();
        player.skipKeys = SkipKeys;
        player.duration = End;
        var camera = SceneObject.Create("CutSceneCam", cutscene);
        var view = camera.Add<Camera>();
        view.FieldOfView = 55f;
        view.Far = 80f;
        view.Depth = 20f;
        var shots = player.Add(new PoseTrack(camera));
        var start = content.cutSceneCamera;
        shots.Key(0f, start.Exists() ? start.Position : new Vector3(3f, 3.2f, 7.5f), start.Exists() ? start.Rotation : Quaternion.Identity);
        Shot(shots, 2.4f, new Vector3(3f, 3.2f, 7.5f), new Vector3(-2f, 1.5f, -3f));
        // The robbers come through the doorway into the hall, seen from inside it.
        Shot(shots, 3.2f, new Vector3(2.5f, 2f, 1f), new Vector3(-0.5f, 1.2f, 8f));
        // Every look passes between the columns (x = ±5.5 at z = -4, -0.4 and 3.2), never behind one.
        Shot(shots, 6f, new Vector3(0f, 2.6f, 5f), new Vector3(-8f, 1f, -1.5f));
        Shot(shots, 9f, new Vector3(-7.5f, 1.8f, 1.8f), new Vector3(-9.5f, 0.7f, -3.5f));
        // Back to the hall: the robbers over their hostages, the counters and the vault behind.
        Shot(shots, 10.5f, new Vector3(-1f, 3.2f, 5.5f), new Vector3(-7.5f, 0.8f, -2f));
        Shot(shots, End, new Vector3(-0.5f, 3.4f, 6f), new Vector3(-7f, 0.8f, -2f));

        var hostagesRoot = SceneObject.Create("Hostages");
        bank.hostages = new SceneObject[Hostages];
        for (int h = 0; h < Hostages && h < content.hostagePositions.Length; h++)
        {
            var spot = content.hostagePositions[h];
            var hostage = hostageLooks[h % 2].Copy(spot.Position, spot.Rotation, hostagesRoot);
            hostage.Name = $"Hostage {h}";
            Freeze(hostage);
            if (hostage.TryGet<CivillianWalk>(out var walker)) walker.isAiBeingUsedForInstruction = true;
            if (hostage.GetInChildren<Animator>() is { } animator)
                player.Add(new ClipTrack(animator)).Key(0f, "Idle").Key(Cower + h * 0.15f, "ScreamAndCower", 0.3f);
            bank.hostages[h] = hostage;
        }

        bank.enemies = new SceneObject[Robbers];
        for (int r = 0; r < Robbers; r++)
        {
            var template = armed[r % armed.Length];
            // The actor bursting in during the cutscene...
            var actor = template.Copy(new Vector3(-1.5f + r, 0f, BankDoorZ + 3f), Quaternion.Identity, cutscene);
            actor.Name = $"Robber Actor {r}";
            Freeze(actor);
            DrawPistol(actor);
            var from = new Vector3(-1.2f + r * 0.8f, 0f, BankDoorZ - 1f);
            var to = new Vector3(-8.5f + r * 1.3f, 0f, -1f + (r % 2) * 0.8f);
            var facing = MathX.LookRotation(Vector3.Normalize(new Vector3(-9.5f, 0, -3.5f) - to));
            var run = MathX.LookRotation(Vector3.Normalize(to - from));
            player.Add(new ActiveTrack(actor, false)).Key(BurstIn, true);
            player.Add(new PoseTrack(actor)).Key(BurstIn, from, run).Key(InPlace - 0.3f, to, run, eased: false).Key(InPlace, to, facing);
            if (actor.GetInChildren<Animator>() is { } animator)
                player.Add(new ClipTrack(animator)).Key(0f, "Idle").Key(BurstIn, "RunChase", 0.1f).Key(InPlace, "PistolIdle", 0.25f);

            // ...and the robber who fights once it ends.
            var enemy = template.Copy(Vector3.Zero, Quaternion.Identity, null);
            enemy.Name = $"Robber {r}";
            enemy.SetActive(false);
            if (enemy.TryGet<CivillianWalk>(out var fighter))
            {
                fighter.Enabled = false;
                fighter.dontCallPoliceOnDeath = true;
            }
            bank.enemies[r] = enemy;
        }

        bank.rewardEarned = GamePlaySceneSetup.RewardLabel(rig.hud.Owner);
        ObjectivePanel(rig.hud.Owner, bank);

        bank.cutscenePlayer = player;
        // The hero and the whole play screen step aside while the cutscene plays.
        bank.objectsToHideWhileCamCutScene = [rig.hero.Owner, rig.hud.Owner];
        bank.objectsToEnableWhileCutScene = [cutscene, hostagesRoot];
        bank.objectsToHideOnBankFight = [cutscene];
        cutscene.SetActive(false);
        hostagesRoot.SetActive(false);
        return bank;
    }

    /// <summary>
    /// Actors start their run 2 beyond this line, at z = 11. The camera's look at the door repeats
    /// the 9 as a number, so change both together.
    /// </summary>
    private const float BankDoorZ = 9f;

    /// The objective and the robbers' count under the wanted stars, on a dark strip so it reads over the hall.
    private static RobberyObjective ObjectivePanel(SceneObject canvas, BankManager bank)
    {
        var art = UiArt.Shared;
        var strip = UIBuild.Image(canvas, "RobberyObjective", art.panel, UiArt.PanelColor);
        strip.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 272), new Vector2(640, 112), new Vector2(0.5f, 0));
        var objective = UIBuild.Text(strip.Owner, "Objective", RobberyObjective.Objective, 40f, UiArt.Gold, bold: true);
        objective.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(620, 52), new Vector2(0.5f, 0));
        var count = UIBuild.Text(strip.Owner, "RobbersLeft", "", 34f, Color.White, bold: true);
        count.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(620, 46), new Vector2(0.5f, 0));
        var shown = canvas.Add<RobberyObjective>();
        shown.bank = bank;
        shown.panel = strip.Owner;
        shown.objectiveText = objective;
        shown.countText = count;
        strip.Owner.SetActive(false);
        return shown;
    }

    /// <summary>
    /// The eye and the target must differ, as normalizing a zero vector gives NaN.
    /// </summary>
    private static void Shot(PoseTrack track, float time, Vector3 eye, Vector3 lookAt) =>
        track.Key(time, eye, MathX.LookRotation(Vector3.Normalize(lookAt - eye)));

    /// A walker that only plays what the cutscene tells its animator: no walking, no agent, no solid capsule.
    private static void Freeze(SceneObject walkerRoot)
    {
        // Missing components are skipped. The agent and walker must be off because the pose tracks
        // own the actors' positions and would otherwise compete with them.
        if (walkerRoot.TryGet<CivillianWalk>(out var walker)) walker.Enabled = false;
        if (walkerRoot.TryGet<NavAgent>(out var agent)) agent.Enabled = false;
        if (walkerRoot.TryGet<CapsuleCollider>(out var capsule)) capsule.Enabled = false;
    }

    private static void DrawPistol(SceneObject walkerRoot)
    {
        if (walkerRoot.TryGet<CivillianWalk>(out var walker) && walker.weapon.Exists()) walker.weapon.Owner.SetActive(true);
    }
}
