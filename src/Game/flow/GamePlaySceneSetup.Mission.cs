/*
 * Builds the rescue mission's objects when the city is laid out and hands them to one
 * MissionsManager through its fields. AttachToCity calls AttachSaveGirlMission last, once the rig
 * and its HUD exist, because the dialogue, the reward label and the map button hang on that HUD.
 * The marker positions are read first, since BuildMissionCamera takes its path from them. The
 * camera rig, dialogue group, reward label and mission parent are all left inactive, so nothing
 * shows until the mission switches them on.
 */
using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Content.People;
using Skyline.Game.Content.UI;
using Skyline.Game.Missions;
using Skyline.Platform;
using Skyline.Platform.Packs.Cutscene;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// The city's save-the-girl mission: its manager, the gangsters and the girl, the mission camera with its opening
/// move, the dialogue panel and the trigger that starts it.
public static partial class GamePlaySceneSetup
{
    public const int SaveGirlGangsters = 3;
    public const float OpeningSeconds = MissionsManager.OpeningSeconds;

    /// <summary>
    /// Returns null, leaving the rig's manager without a mission, when the city has no mission
    /// root.
    /// </summary>
    public static MissionsManager? AttachSaveGirlMission(GamePlayRig rig, CityContent city)
    {
        var root = city.mission;
        if (!root.Exists()) return null;
        var mission = SceneObject.Create("MissionsManager").Add<MissionsManager>();
        rig.manager.missionsManager = mission;

        mission.savingGirlPos = root.Find("savingGirlPos");
        mission.mainCharStandingPos = root.Find("mainCharStandingPos");
        mission.camMainCharPos = root.Find("camMainCharPos");
        mission.camEnemyPos = root.Find("camEnemyPos");
        var spawns = new List<SceneObject>();
        // A missing marker is skipped and the later ones move up: without GangsterPos1,
        // GangsterPos2 becomes entry 1. The array may therefore hold fewer than three places.
        for (int i = 0; i < SaveGirlGangsters; i++)
            if (root.Find($"GangsterPos{i}") is { } p) spawns.Add(p);
        mission.levelSaveGirlPositionsToSpawnChar = [.. spawns];
        // Every gangster carries a pistol; the fight start has the first one use his fists.
        var gangsters = CharacterTemplates.GangsterTemplates();
        // Take accepts a shorter set of templates, but the controller lookup below indexes the
        // first, so at least one must exist.
        mission.levelSaveGirlEnemyChars = [.. gangsters.Take(SaveGirlGangsters)];
        mission.savingGirlChar = WalkerTemplates.Create("Girl", Content.CharacterKind.Woman, 8801);
        // The walkers' own controller holds the crouched creep and the terrified girl.
        var controller = gangsters[0].GetInChildren<Animator>(includeInactive: true)?.Controller;
        mission.m1Animator = controller;
        mission.orgCivilianAnimatorController = controller;

        mission.saveGirlMissionParent = SceneObject.Create("SaveGirlMissionStuff", root);
        mission.saveGirlMissionParent.SetActive(false);
        mission.mission1Cam = BuildMissionCamera(root, mission);

        var canvas = rig.hud.Owner;
        BuildTalkingPanel(canvas, mission);
        // The mission's main canvas is the touch controls' object, not the HUD canvas that carries
        // the dialogue.
        mission.mainCanvas = rig.hud.controls.Exists() ? rig.hud.controls.Owner : null;
        mission.joystickCanvas = rig.hud.controls.Exists() && rig.hud.controls.moveJoystick.Exists() ? rig.hud.controls.moveJoystick.Owner : null;
        mission.rewardEarned = RewardLabel(canvas);
        if (rig.hud.buttons.TryGetValue("LargeMap/SaveGirlBtn", out var mapButton)) mission.missionBtnOnMap = mapButton.Owner;

        if (city.missionTrigger.Exists())
        {
            // A city without a layout still gets a trigger, 8 by 3 by 8 in size.
            var plan = city.layout?.MissionTrigger;
            var trigger = AddDoorTrigger(city.missionTrigger, plan?.Size ?? new Vector3(8f, 3f, 8f));
            trigger.isSaveGirlMission = true;
        }
        return mission;
    }

    /// The rig the dialogue poses move, with its child carrying the camera and the opening move: a slow glide from
    /// behind the hero's place over to the girl and the gangsters closing in.
    private static SceneObject BuildMissionCamera(SceneObject root, MissionsManager mission)
    {
        var rigObject = SceneObject.Create("Mission1Cam", root);
        var move = SceneObject.Create("CamMove", rigObject);
        var view = move.Add<Camera>();
        view.FieldOfView = 55f;
        view.Far = 400f;
        // Above the depth of 10 that AttachToCity gives the play camera.
        view.Depth = 20f;
        var opening = move.Add<CutscenePlayer>();
        opening.useRealTime = true;
        if (mission.savingGirlPos.Exists() && mission.mainCharStandingPos.Exists())
        {
            var girl = mission.savingGirlPos.Position;
            var stand = mission.mainCharStandingPos.Position;
            // Height is dropped so that a slope between the markers does not tilt the path. The
            // two must differ horizontally, as a zero vector has no direction.
            var along = Vector3.Normalize((girl - stand) with { Y = 0 });
            var side = new Vector3(-along.Z, 0, along.X);
            var track = opening.Add(new PoseTrack(move));
            // With the hero's place at the origin and the girl at (0, 0, 10), along is (0, 0, 1)
            // and side is (-1, 0, 0). The eye then goes from (0, 4, -6) through (-6, 3, 3) to (4,
            // 2, 6), crossing from one side of the line to the other while sinking.
            Vector3 eye0 = stand - along * 6f + new Vector3(0, 4f, 0), eye1 = girl - along * 7f + side * 6f + new Vector3(0, 3f, 0);
            Vector3 eye2 = girl - along * 4f - side * 4f + new Vector3(0, 2f, 0);
            // Each key aims one unit above the girl's marker, so she stays in view as the eye
            // moves.
            track.Key(0f, eye0, MathX.LookRotation(Vector3.Normalize(girl + Vector3.UnitY - eye0)));
            track.Key(OpeningSeconds * 0.5f, eye1, MathX.LookRotation(Vector3.Normalize(girl + Vector3.UnitY - eye1)));
            track.Key(OpeningSeconds, eye2, MathX.LookRotation(Vector3.Normalize(girl + Vector3.UnitY - eye2)));
        }
        rigObject.SetActive(false);
        return rigObject;
    }

    private static void BuildTalkingPanel(SceneObject canvas, MissionsManager mission)
    {
        var art = UiArt.Shared;
        var group = UIBuild.Group(canvas, "TalkingCanvas").Owner;
        var panel = UIBuild.Image(group, "Panel", art.panel, UiArt.PanelColor);
        panel.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1400, 300), new Vector2(0.5f, 1));
        mission.titleTextTalking = UIBuild.Text(panel.Owner, "Title", "", 44f, UiArt.Gold, TextAlign.MiddleLeft, bold: true);
        // The title fills heights 20 to 90 from the panel's bottom and the spoken line starts at
        // 95, so the name sits beneath the speech.
        mission.titleTextTalking.Rect.Place(new Vector2(0, 0), new Vector2(40, 20), new Vector2(600, 70), new Vector2(0, 0));
        mission.descriptionTextTalking = UIBuild.Text(panel.Owner, "Line", "", 38f, null, TextAlign.MiddleLeft);
        mission.descriptionTextTalking.Rect.Place(new Vector2(0, 0), new Vector2(40, 95), new Vector2(1000, 170), new Vector2(0, 0));
        var typing = mission.descriptionTextTalking.Owner.Add<TypingEffect>();
        typing.dontPlayTypingEffectAtSatrt = true;
        typing.delay = 0.03f;
        mission.continueBtn = UIBuild.LabelButton(panel.Owner, "ContinueBtn", art.buttonBase, UiArt.SprintGreen, "CONTINUE", 36f);
        // Spans 1060 to 1360 across the 1400-wide panel, clear of the spoken line, which ends at
        // 1040.
        mission.continueBtn.Rect.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 96), new Vector2(1, 1));
        group.Add<ButtonKey>().button = mission.continueBtn;
        group.SetActive(false);
        // The mission gets the group rather than the panel, so one switch covers the texts, the
        // button and its key handler.
        mission.talkingCanvas = group;
    }

    /// The floating "50$ Earned" label, hidden until a reward is paid.
    public static UIText RewardLabel(SceneObject canvas)
    {
        var reward = UIBuild.Text(canvas, "RewardEarned", "", 72f, UiArt.Gold, bold: true);
        reward.Rect.Place(new Vector2(0.5f), new Vector2(0, -160), new Vector2(800, 120));
        reward.Owner.SetActive(false);
        return reward;
    }
}
