using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.Content.UI;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Content.Tutorial;

/// The tutorial's play: the hero on the course, the five instruction panels, the two target persons, the car goal
/// and the final beacon, and how each step leads to the next:
/// first marker (fight panel) → the woman (weapon button usable) → the man (second marker) → the second marker
/// (car panel) → driving (hurdles gone, street marker) → the street marker (drive panel) → within 15 m of the
/// beacon: passed, and the city loads.
public static class InstructionsPlay
{
    /// The five groups' texts; "{Kick}" and the like read the player's key, or the pad's button (see `KeyHints`).
    public static readonly string[] Texts =
    [
        "WALK\nMove with the joystick ({Move}) and walk into the yellow ring.",
        "FIGHT\nPunch ({Attack}) and kick ({Kick}) the woman in the pink circle until she is down.",
        "WEAPONS\nThe weapon button ({WeaponNext}) is ready now. Take down the man in the blue circle.",
        "CAR\nWalk up to the car and tap the car button ({EnterCar}) to take it, then drive ({Throttle}) through the yellow line.",
        "DRIVE\nWell driven! Now on to the green beacon at the end of the street.",
    ];

    /// The panels between the groups' steps, for a course taken in another order or a goal the groups leave unsaid.
    public const string WomanLeftText = "FIGHT\nOne down! Now punch ({Attack}) and kick ({Kick}) the woman in the pink circle until she is down.";
    public const string RingText = "WELL DONE\nBoth are down and the weapon button ({WeaponNext}) is ready. Walk into the yellow ring by the car.";
    public const string LineText = "DRIVE\nDrive ({Throttle}) through the yellow line across the street.";

    /// Metres the course's plan covers each way from the middle: the plaza's front to the street's far end.
    public const float PlanHalfSpan = -InstructionsScene.StreetEnd + 10f;

    public static GamePlayRig Attach(Scene scene, InstructionsContent content)
    {
        var layout = new GamePlayLayout
        {
            isInstructionScene = true,
            mapTitle = "TRAINING YARD",
            noTravelReason = "Finish the course first: the city's places open once you reach the green beacon.",
        };
        if (content.playerStartPos.Exists()) layout.playerStart = new PlacePose(content.playerStartPos.Position, 0f);
        var rig = GamePlaySceneSetup.Attach(scene, layout);
        if (rig.camera.Owner.TryGet<Camera>(out var view)) view.Depth = 10f;
        var canvas = rig.hud.Owner;

        var script = rig.manager.Owner.Add<InstructionsScript>();
        var panels = new SceneObject[Texts.Length];
        for (int i = 0; i < panels.Length; i++) panels[i] = Panel(canvas, (i + 1).ToString(), Texts[i]);
        panels[0].SetActive(true);
        script.setOne = [panels[0]];
        script.setTwo = [panels[1]];
        script.setThree = [panels[2]];
        script.setFour = [panels[3]];
        script.setFive = [panels[4]];
        if (rig.hud.controls.Exists() && rig.hud.controls.Button(ControlId.WeaponNext) is { } weapon)
        {
            weapon.interactable = false;
            script.weaponSelect = weapon.Owner;
        }
        script.loadingStuff = DoorPrompt.BuildLoading(canvas);
        script.thingsToDeactiveOnSceneLoad = rig.hud.controls.Exists() ? [rig.hud.controls.Owner, .. panels] : panels;

        var markers = content.markers;
        var woman = Target("TutorialWoman", CharacterKind.Woman, 7101, content.womanTargetPos, isFemale: true);
        var man = Target("TutorialMan", CharacterKind.Man, 7203, content.manTargetPos, isFemale: false);

        Marker(markers[0], woman?.Owner);
        Marker(markers[1], content.car);
        Marker(markers[2], content.finalMarker);
        markers[1].SetActive(false);
        markers[2].SetActive(false);
        if (man is not null) man.objectToactive = markers[1];

        if (content.carGoal.Exists())
        {
            var car = content.carGoal.Add<InstructionFxCollision>();
            car.isCar = true;
            car.target = markers[2];
            car.objectToactive = markers[2];
            car.hurdelsToHide = content.hurdles;
        }

        var guide = rig.manager.Owner.Add<TutorialGuide>();
        guide.script = script;
        guide.hud = rig.hud;
        guide.firstMarker = markers[0];
        guide.carMarker = markers[1];
        guide.streetMarker = markers[2];
        guide.woman = woman?.Owner.Get<CivillianWalk>();
        guide.man = man?.Owner.Get<CivillianWalk>();
        guide.car = content.car;
        guide.finalMarker = content.finalMarker;
        guide.womanLeftPanel = Panel(canvas, "WomanLeft", WomanLeftText);
        guide.ringPanel = Panel(canvas, "Ring", RingText);
        guide.linePanel = Panel(canvas, "Line", LineText);
        guide.markerColour = InstructionsScene.MarkerColour;
        guide.womanColour = InstructionsScene.WomanColour;
        guide.manColour = InstructionsScene.ManColour;
        guide.finalColour = InstructionsScene.FinalColour;
        script.thingsToDeactiveOnSceneLoad = [.. script.thingsToDeactiveOnSceneLoad, guide.womanLeftPanel, guide.ringPanel, guide.linePanel];

        if (content.finalMarker.Exists())
        {
            var player = SceneObject.Create("ActivePlayerPoint");
            player.Add<FollowPlayerPos>();
            var final = content.finalMarker.Add<InstructionFxCollision>();
            final.isFx = true;
            final.loadNextScene = true;
            final.target = player;
            final.loadingPanel = script.loadingStuff;
            final.disText = UIBuild.Text(panels[4], "Distance", "", 44f, UiArt.Gold, bold: true);
            final.disText.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, 60), new Vector2(400, 60), new Vector2(0.5f, 1));
        }

        rig.hud.SetMapLegend((InstructionsScene.WomanColour, "WOMAN"), (InstructionsScene.ManColour, "MAN"),
            (InstructionsScene.FinalColour, "BEACON"), (InstructionsScene.MarkerColour, "NEXT GOAL"));

        // The minimap shows the course: the plaza, the street, and where the two targets and the beacon are.
        var plan = rig.manager.Owner.Add<ScenePlanPicture>();
        plan.hud = rig.hud;
        plan.halfSpan = PlanHalfSpan;
        plan.marks =
        [
            (InstructionsScene.WomanArea, InstructionsScene.WomanColour),
            (InstructionsScene.ManArea, InstructionsScene.ManColour),
            (InstructionsScene.FinalMarker, InstructionsScene.FinalColour),
        ];
        return rig;
    }

    private static InstructionFxCollision Marker(SceneObject marker, SceneObject? target)
    {
        var fx = marker.Add<InstructionFxCollision>();
        fx.isFx = true;
        fx.target = target;
        return fx;
    }

    /// A target person standing still on its spot until struck; it calls no police when it goes down.
    private static InstructionFxCollision? Target(string name, CharacterKind kind, int seed, SceneObject? spot, bool isFemale)
    {
        if (!spot.Exists()) return null;
        var template = WalkerTemplates.Create(name, kind, seed);
        var towardsPlaza = new Vector3(-spot.Position.X, 0f, 0f);
        // A root of the scene, as the city's walkers are: fists, feet and bullets find what they strike at the
        // struck collider's root, so a person under the course object could never be hurt.
        var person = template.Copy(spot.Position, MathX.LookRotation(Vector3.Normalize(towardsPlaza)));
        person.Name = name;
        if (person.TryGet<CivillianWalk>(out var walker))
        {
            walker.isAiBeingUsedForInstruction = true;
            walker.pushAiToIdleState = true;
            walker.dontCallPoliceOnDeath = true;
            walker.isFemale = isFemale;
        }
        // Parked: no steering and the idle pose until the first blow wakes her up.
        if (person.TryGet<NavAgent>(out var agent)) agent.Enabled = false;
        if (person.GetInChildren<Animator>() is { } animator)
        {
            animator.SetBool("PlayIdle", true);
            animator.Play("Idle");
        }
        var fx = person.Add<InstructionFxCollision>();
        fx.isFemaleChar = isFemale;
        fx.isMaleChar = !isFemale;
        return fx;
    }

    private static SceneObject Panel(SceneObject canvas, string name, string text)
    {
        var art = UiArt.Shared;
        var group = UIBuild.Group(canvas, $"Instructions{name}").Owner;
        // Under the dialogues (the map, the pause panel), which cover the play screen.
        if (canvas.Find("MiniMap") is { } minimap) group.SiblingIndex = minimap.SiblingIndex + 1;
        var panel = UIBuild.Image(group, "Panel", art.panel, UiArt.PanelColor);
        // Below the wanted stars' row, above the hero.
        panel.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 280), new Vector2(1000, 170), new Vector2(0.5f, 0));
        var label = UIBuild.Text(panel.Owner, "Text", text, 34f);
        label.Rect.Stretch(18f);
        KeyHintText.Attach(label, text);
        group.SetActive(false);
        return group;
    }
}
