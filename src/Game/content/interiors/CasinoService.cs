using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.Content.Sounds;
using Skyline.Game.Content.UI;
using Skyline.Game.Content.Wardrobe;
using Skyline.Game.Flow;
using Skyline.Game.Interiors;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.UI;

namespace Skyline.Game.Content.Interiors;

/// What the casino's life needs besides its room: the guests, the two bartenders (one serving a guest at the far end
/// of the bar, one waiting for the hero), the dance and bar markers with their scenes, dialogue and cameras, and the
/// music fading with the distance to the hero.
public static class CasinoService
{
    /// The guests standing about the hall: where, facing where, and the animation they play now and then.
    private static readonly (Vector3 At, float Heading, string Clip)[] Guests =
    [
        (new(2.2f, 0, -1.4f), 200f, "IdleShift"), (new(6.8f, 0, -1.6f), 160f, "IdleShift"),
        (new(5.2f, 0, 3.4f), 90f, "DrinkAtBar"), (new(11f, 0, 4.2f), 60f, "IdleShift"), (new(-2.2f, 0, -6.4f), 20f, "DrinkAtBar"),
    ];
    /// The dancers on the floor all evening (not the dance scene's).
    private static readonly Vector3[] FloorDancers = [new(-8.6f, 0.02f, 2.4f), new(-4.2f, 0.02f, 3.6f), new(-7.4f, 0.02f, 6.1f)];

    public const float MusicMaxDistance = 22f, CameraDepth = 20f;
    private static readonly Lazy<AudioClip> Music = new(() => Synth.Clip("casinoMusic", MusicSynth.CasinoLoop(), 0.7f));

    public static void Build(CasinoContent content, GamePlayRig rig, DoorPrompt prompt)
    {
        var root = SceneObject.Create("Casino People");
        var templates = WalkerTemplates.All();
        var hero = rig.hero.Owner;
        var controls = rig.hud.PlayScreen().ToList();

        // Guests and floor dancers, parked where they stand.
        var danceOff = new List<SceneObject> { hero };
        danceOff.AddRange(controls);
        for (int g = 0; g < Guests.Length; g++)
        {
            var (at, heading, clip) = Guests[g];
            var guest = Parked(templates[g % templates.Length], $"Guest {g}", at, heading);
            var life = guest.Add<AnimAiEventsCasino>();
            life.playIdleWithRandomAnim = true;
            life.setIdleBoolFalseAtStart = false;
            life.animAtStart = ClipNamed(clip);
        }
        var dances = ClipLibrary.Shared.Dances;
        for (int d = 0; d < FloorDancers.Length; d++)
        {
            var dancer = Parked(templates[(d + 3) % templates.Length], $"Dancer {d}", FloorDancers[d], 180f + d * 50f);
            var life = dancer.Add<AnimAiEventsCasino>();
            life.playUniqueAnimAtStart = true;
            life.animAtStart = dances[d % dances.Length];
            dancer.GetInChildren<Animator>()?.Play(life.animAtStart.Name);
            danceOff.Add(dancer);
        }

        // The bartender at the far end serves his own guest, with his own bottles and glass.
        var stuff = content.barTenderStuffParent!;
        var farStuff = SceneObject.Create("FarBarStuffParent", stuff.Parent);
        farStuff.Position = stuff.Position + new Vector3(-3f, 0, 0);
        var farBottle1 = content.barTenderBottle1!.Copy(farStuff);
        var farBottle2 = content.barTenderBottle2!.Copy(farStuff);
        var farGlass = content.barTenderGlass!.Copy(farStuff);
        farBottle1.LocalPosition = content.barTenderBottle1.LocalPosition;
        farBottle2.LocalPosition = content.barTenderBottle2.LocalPosition;
        farGlass.LocalPosition = content.barTenderGlass.LocalPosition;
        farGlass.Add<PosRotAdjustments>();
        var farGuest = Parked(templates[5], "Bar Guest", content.barCustomerPos!.Position + new Vector3(-3f, 0, 0), content.barCustomerPos.EulerAngles.Y);
        var farBartender = Parked(templates[1], "Bartender", content.bartenderPos!.Position + new Vector3(-3f, 0, 0), content.bartenderPos.EulerAngles.Y);
        var guestLife = Hands(farGuest.Add<AnimAiEventsCasino>(), farGuest);
        guestLife.isCustomer = true;
        guestLife.barTenderGlass = farGlass;
        guestLife.barTenderStuffParent = farStuff;
        var farLife = Hands(farBartender.Add<AnimAiEventsCasino>(), farBartender);
        farLife.isBarTender = true;
        (farLife.barTenderBottle1, farLife.barTenderBottle2, farLife.barTenderGlass) = (farBottle1, farBottle2, farGlass);
        farLife.barTenderStuffParent = farStuff;
        farLife.barTenderCustomer = farGuest;

        // The hero's bartender, waiting at the marker's end of the bar; the hero's double takes the customer's place.
        content.barTenderGlass.Add<PosRotAdjustments>();
        var bartender = Parked(templates[2], "Hero's Bartender", content.bartenderPos.Position, content.bartenderPos.EulerAngles.Y);
        var double_ = HeroTemplates.SceneDouble("Hero At The Bar").Copy(content.barCustomerPos.Position, content.barCustomerPos.Rotation, root);
        double_.SetActive(false);
        var heroLife = Hands(bartender.Add<AnimAiEventsCasino>(), bartender);
        heroLife.isPlayingBarTenderCutScene = true;
        (heroLife.barTenderBottle1, heroLife.barTenderBottle2, heroLife.barTenderGlass) = (content.barTenderBottle1, content.barTenderBottle2, content.barTenderGlass);
        heroLife.barTenderStuffParent = stuff;
        heroLife.barTenderCustomer = double_;
        heroLife.playerVfxForBarTending = content.barMarker;
        var doubleLife = Hands(double_.Add<AnimAiEventsCasino>(), double_);
        doubleLife.barTenderGlass = content.barTenderGlass;
        doubleLife.barTenderStuffParent = stuff;

        // The dialogue at the bar.
        var canvas = rig.hud.Owner;
        var art = UiArt.Shared;
        var dialogue = UIBuild.Group(canvas, "BarTenderCanvas").Owner;
        var panel = UIBuild.Image(dialogue, "Panel", art.panel, UiArt.PanelColor);
        panel.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1000, 250), new Vector2(0.5f, 1));
        var title = UIBuild.Text(panel.Owner, "BarTextTitle", "", 38f, UiArt.Gold, TextAlign.UpperLeft);
        title.Rect.Stretch(24f);
        var line = UIBuild.Text(panel.Owner, "BarText", "", 40f, Color.White, TextAlign.UpperLeft);
        line.Rect.Stretch(24f);
        line.Owner.Add<TypingEffect>().dontPlayTypingEffectAtSatrt = true;
        var continueBtn = UIBuild.LabelButton(panel.Owner, "ContinueBtn", art.buttonBase, UiArt.SprintGreen, "Continue", 34f);
        continueBtn.Rect.Place(new Vector2(1, 1), new Vector2(-24, -20), new Vector2(240, 80), new Vector2(1, 1));
        var leaveBtn = UIBuild.LabelButton(canvas, "ExitBarBtn", art.buttonBase, UiArt.PanelColor, "Leave", 34f);
        leaveBtn.Rect.Place(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(200, 80), new Vector2(1, 0));
        dialogue.SetActive(false);
        leaveBtn.Owner.SetActive(false);

        var barCam = Camera("BarTenderCam", content.pos1!);
        var danceSet = content.danceCutSceneStuff!;
        if (danceSet.Find("DanceCamera") is { } dancePoint)
        {
            var danceCam = Camera("DanceCam", dancePoint);
            danceCam.SetParent(danceSet, true);
            danceCam.SetActive(true);
        }
        var stagedDancers = new List<SceneObject>();
        for (int d = 0; d < content.dancerPositions.Length; d++)
        {
            var at = content.dancerPositions[d];
            var dancer = templates[(d + 1) % templates.Length].Copy(at.Position, at.Rotation, danceSet);
            dancer.Name = $"Stage Dancer {d}";
            Freeze(dancer);
            stagedDancers.Add(dancer);
        }
        // The hero dances with them.
        var heroDancer = HeroTemplates.SceneDouble("Hero Dancing").Copy(content.dancerPositions[0].Position + new Vector3(0.65f, 0, 0.7f), content.dancerPositions[0].Rotation, danceSet);
        stagedDancers.Add(heroDancer);

        void Fit(CasinoVfxHit hit)
        {
            hit.enterDanceOption = prompt.panel;
            hit.enterDanceBtn = prompt.button;
            hit.optionDescText = prompt.question;
            hit.buttonText = prompt.caption;
            hit.loadingStuff = prompt.loading;
        }
        var dance = content.danceMarker!.Add<CasinoVfxHit>();
        Fit(dance);
        dance.isDanceEnterVfx = true;
        dance.danceCutSceneStuff = danceSet;
        dance.danceCutSceneChars = stagedDancers;
        dance.danceCharsToOff = danceOff;
        dance.danceAnimations = [.. dances];

        var bar = content.barMarker!.Add<CasinoVfxHit>();
        Fit(bar);
        bar.isBarEnterVfx = true;
        bar.bartenderCutSceneChar = bartender;
        bar.animAiEventsCasino = heroLife;
        bar.barTenderCam = barCam;
        bar.barTenderCanvas = dialogue;
        bar.continueBarBtn = continueBtn;
        bar.exitBarBtn = leaveBtn;
        bar.BarText = line;
        bar.BarTextTitle = title;
        bar.barStuffToOff = [hero, .. controls];
        bar.barStuffToOn = [double_, dialogue, leaveBtn.Owner];
        (bar.pos1, bar.pos2, bar.pos3, bar.pos4) = (content.pos1, content.pos2, content.pos3, content.pos4);

        var keys = root.Add<CasinoKeys>();
        (keys.continueBtn, keys.leaveBtn) = (continueBtn, leaveBtn);

        var speaker = SceneObject.Create("CasinoMusic", root);
        speaker.Position = new Vector3(-6.4f, 2.5f, 5f);
        var source = speaker.Add<AudioSource>();
        source.clip = Music.Value;
        source.loop = true;
        source.group = AudioGroup.Music;
        source.volume = 0f;
        // Started when the room comes alive: a source still being built cannot play.
        source.playOnAwake = true;
        var fade = speaker.Add<CasinoMusicFade>();
        // The ear is the play camera, which stays in the hall while a dance or the bar is shown.
        fade.target = rig.camera.Owner;
        fade.maxDistance = MusicMaxDistance;
    }

    private static AnimationClip? ClipNamed(string name)
    {
        var lib = ClipLibrary.Shared;
        return name switch { "DrinkAtBar" => lib.DrinkAtBar, _ => lib.IdleShift };
    }

    private static SceneObject Camera(string name, SceneObject pose)
    {
        var obj = SceneObject.Create(name);
        var camera = obj.Add<Camera>();
        camera.FieldOfView = 50f;
        camera.Far = 60f;
        camera.Depth = CameraDepth;
        obj.Position = pose.Position;
        obj.Rotation = pose.Rotation;
        obj.SetActive(false);
        return obj;
    }

    private static AnimAiEventsCasino Hands(AnimAiEventsCasino life, SceneObject character)
    {
        if (character.TryGet<HumanRig>(out var rig))
        {
            life.barTenderRightHand = rig.GetAttachPoint(AttachPoint.RightHandGrip);
            life.barTenderLeftHand = rig.GetAttachPoint(AttachPoint.LeftHandGrip);
        }
        return life;
    }

    /// A walker standing on its spot, playing only what it is told until it is struck. Blows find the person on the
    /// struck collider's root, so a person is a root of the scene, never a child of a group.
    private static SceneObject Parked(SceneObject template, string name, Vector3 at, float heading)
    {
        var person = template.Copy(at, MathX.Euler(0, heading, 0));
        person.Name = name;
        if (person.TryGet<CivillianWalk>(out var walker))
        {
            walker.pushAiToIdleState = true;
            walker.dontCallPoliceOnDeath = true;
        }
        if (person.TryGet<NavAgent>(out var agent)) agent.Enabled = false;
        if (person.GetInChildren<Animator>() is { } animator)
        {
            animator.SetBool("PlayIdle", true);
            animator.Play("Idle");
        }
        return person;
    }

    /// A character of a staged scene: only its animator moves it.
    private static void Freeze(SceneObject person)
    {
        if (person.TryGet<CivillianWalk>(out var walker)) walker.Enabled = false;
        if (person.TryGet<NavAgent>(out var agent)) agent.Enabled = false;
        if (person.TryGet<CapsuleCollider>(out var capsule)) capsule.Enabled = false;
    }
}

/// The bar dialogue's keys on the desktop: Enter continues, Escape leaves the bar.
public sealed class CasinoKeys : Behaviour
{
    public UIButton? continueBtn, leaveBtn;

    private bool wasShown;

    protected override void Update()
    {
        var input = Engine.Current?.Input;
        if (input is null) return;
        // The key that opened the dialogue does not also answer it.
        bool shown = continueBtn.Exists() && continueBtn.Owner.ActiveInHierarchy;
        if (shown && wasShown && input.WasPressed(Key.Enter)) continueBtn!.Click();
        else if (input.WasPressed(Key.Backspace) && leaveBtn.Exists() && leaveBtn.Owner.ActiveInHierarchy) leaveBtn.Click();
        wasShown = shown;
    }
}
