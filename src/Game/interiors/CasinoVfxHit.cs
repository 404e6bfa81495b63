/*
 * Drives walk-on markers that offer a dance, a drink or the way out through an option panel, and
 * fades a room's music by distance. Stepping on fills the panel and binds its button to the
 * action; the action swaps groups of scene objects, and for the dance and the drink a closing step
 * swaps them back. The dance closes through a timed routine, the drink through ExitFromDrinkBar,
 * and the exit ends in a scene load. The bar also depends on the bartender's idle flag and on
 * countOnContinueBtn, which tracks the dialogue. CasinoMusicFade works apart from the markers and
 * deals with the sound manager instead.
 */
using System.Collections;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.Audio;
using Skyline.Platform.UI;

namespace Skyline.Game.Interiors;

/// A floor marker of the casino (and the bank's exit). Stepping onto it offers its action: a dance, a drink at the
/// bar with the bartender, or the way back to the city behind the loading screen.
public sealed class CasinoVfxHit : Behaviour
{
    public List<SceneObject> danceCutSceneChars = [];
    public List<SceneObject> danceCharsToOff = [];
    public List<SceneObject> barStuffToOff = [];
    public List<SceneObject> barStuffToOn = [];
    public SceneObject? danceCutSceneStuff;
    public SceneObject? loadingStuff;
    public SceneObject? bartenderCutSceneChar;
    public SceneObject? barTenderCam;
    public SceneObject? barTenderCanvas;
    public SceneObject? enterDanceOption;
    public UIButton? enterDanceBtn;
    public UIButton? continueBarBtn, exitBarBtn;
    /// <summary>
    /// Choose the marker's action. If several are set, OnTriggerEnter takes dance first, then exit,
    /// then bar.
    /// </summary>
    public bool isDanceEnterVfx, isBarEnterVfx, isExit;
    public List<AnimationClip> danceAnimations = [];
    public UIText? optionDescText, buttonText;
    public UIText? BarText, BarTextTitle;
    public SceneObject[] deactiveCasinoStuff = [];
    /// <summary>
    /// Camera poses of the bar scene in order: entering, the bartender's answer, the preparation,
    /// and the last shot set by ChangeCamPos.
    /// </summary>
    public SceneObject? pos1, pos2, pos3, pos4;
    public Routine? spendTimeCo;
    /// <summary>
    /// Presses of the continue button in this visit. ExitFromDrinkBar must set it back to 0, or the
    /// next visit would start in the middle of the dialogue.
    /// </summary>
    public int countOnContinueBtn;
    public AnimAiEventsCasino? animAiEventsCasino;

    public const float LoadDelaySeconds = 2f, DanceSeconds = 10f, BarExitDelay = 6f, BartenderFade = 0.25f;
    public const string DanceQuestion = "Would You Like To Dance...?", ExitQuestion = "Would You Like To Exit...?",
        BarQuestion = "Would You Like To Drink...?";

    /// <summary>
    /// The first child is taken as the visible ring, so the order of children matters. Hiding it
    /// leaves this object and its trigger active.
    /// </summary>
    private SceneObject? FloorMarker => Owner.ChildCount > 0 ? Owner.GetChild(0) : null;

    /// <summary>
    /// True only while the bartender exists, has a CivillianWalk and is held in its idle state. The
    /// offer, the start of the drink and the ring's colour all rest on this one test.
    /// </summary>
    private bool BartenderParked =>
        bartenderCutSceneChar.Exists() && bartenderCutSceneChar.TryGet<CivillianWalk>(out var walker) && walker.pushAiToIdleState;

    protected override void OnCreated()
    {
        // A reference set beforehand wins; otherwise the component is taken from the bartender.
        if (!animAiEventsCasino.Exists() && bartenderCutSceneChar.Exists()) animAiEventsCasino = bartenderCutSceneChar.Get<AnimAiEventsCasino>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != VfxHitGP.PlayerTag) return;
        if (isDanceEnterVfx) Offer(DanceQuestion, "Enter", enterBtnClickForDance);
        else if (isExit) Offer(ExitQuestion, "Exit", ExitFromCasino);
        else if (isBarEnterVfx && BartenderParked)
        {
            Offer(BarQuestion, "Start", EnterInBar);
            // The listeners are replaced, not added to, because this runs at every offer. Two
            // copies of ContinueToDrinkBar would advance the dialogue by two steps per press.
            if (continueBarBtn.Exists()) { continueBarBtn.onClick.RemoveAllListeners(); continueBarBtn.onClick.AddListener(ContinueToDrinkBar); }
            if (exitBarBtn.Exists()) { exitBarBtn.onClick.RemoveAllListeners(); exitBarBtn.onClick.AddListener(ExitFromDrinkBar); }
        }
    }

    // A player who steps onto the bar's ring while the bartender is busy (or knocked down and not yet back) and waits
    // there is offered the drink once he can be served, without stepping off and on again.
    protected override void OnTriggerStay(Collider other)
    {
        if (!isBarEnterVfx || isDanceEnterVfx || isExit || other.Tag != VfxHitGP.PlayerTag || !BartenderParked) return;
        // Stay events repeat while the player stands here, so an open panel or a running bar scene
        // must stop the offer from being made again.
        if (enterDanceOption.Exists() && enterDanceOption.ActiveSelf) return;
        if (barTenderCam.Exists() && barTenderCam.ActiveSelf) return;
        OnTriggerEnter(other);
    }

    /// The bar's ring glows while the bartender can serve and dims while he cannot.
    protected override void Update()
    {
        if (!isBarEnterVfx || FloorMarker is not { } marker || !marker.TryGet<MeshRenderer>(out var ring) || ring.Materials.Length == 0) return;
        var glow = BartenderParked ? Color.White : ServiceUnavailableTint;
        // The colour is written only when it changes, although the test runs every frame.
        if (ring.Materials[0].Color != glow) ring.Materials[0].Color = glow;
    }

    private static readonly Color ServiceUnavailableTint = new(0.3f, 0.3f, 0.34f, 1f);

    /// <summary>
    /// Shared by the three kinds of marker. Clearing the listeners first means that the button runs
    /// the latest offer's action alone.
    /// </summary>
    private void Offer(string question, string caption, Action action)
    {
        if (optionDescText.Exists()) optionDescText.text = question;
        if (buttonText.Exists()) buttonText.text = caption;
        if (enterDanceBtn.Exists())
        {
            enterDanceBtn.onClick.RemoveAllListeners();
            enterDanceBtn.onClick.AddListener(action);
        }
        if (enterDanceOption.Exists()) enterDanceOption.SetActive(true);
    }

    /// <summary>
    /// Takes the offer back without asking which marker made it. A dance or drink already begun
    /// goes on.
    /// </summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.Tag != VfxHitGP.PlayerTag) return;
        if (enterDanceOption.Exists()) enterDanceOption.SetActive(false);
    }

    /// <summary>
    /// Starts the dance scene and its timer; spendTimeInDancing restores what is switched here.
    /// </summary>
    public void enterBtnClickForDance()
    {
        SetAll(danceCharsToOff, false);
        // With no clips the scene still runs, and the dancers keep the animation they have.
        var clip = danceAnimations.Count > 0 ? danceAnimations[Rand.Range(0, danceAnimations.Count - 1)] : null;
        if (enterDanceOption.Exists()) enterDanceOption.SetActive(false);
        if (danceCutSceneStuff.Exists()) danceCutSceneStuff.SetActive(true);
        if (clip is not null)
            foreach (var dancer in danceCutSceneChars)
                if (dancer.Exists() && dancer.GetInChildren<Animator>() is { } animator) animator.Play(clip.Name);
        if (FloorMarker is { } marker) marker.SetActive(false);
        // Ends an earlier timer, so that it cannot cut the new dance short: one started 7 seconds
        // before would otherwise close it after 3.
        StopRoutine(spendTimeCo);
        spendTimeCo = StartRoutine(spendTimeInDancing());
        AnalyticsSdk.LogEvent("User_Clicked_Enter_Dance_Casino");
    }

    /// The dance lasts real seconds, whatever the game's time scale.
    public IEnumerator spendTimeInDancing()
    {
        yield return Wait.RealSeconds(DanceSeconds);
        SetAll(danceCharsToOff, true);
        if (danceCutSceneStuff.Exists()) danceCutSceneStuff.SetActive(false);
        if (FloorMarker is { } marker) marker.SetActive(true);
        // Stepping onto the trigger during the dance can open the panel again, so it is closed
        // here too.
        if (enterDanceOption.Exists()) enterDanceOption.SetActive(false);
    }

    public void EnterInBar()
    {
        // The bartender may have become busy after the offer was shown, so the state is tested
        // again at the click.
        if (!BartenderParked) return;
        SetAll(barStuffToOff, false);
        if (BarTextTitle.Exists()) BarTextTitle.text = "<b>  You</b>";
        if (BarText.Exists()) BarText.text = "\nI want to drink";
        SetAll(barStuffToOn, true);
        // The dialogue panel is hidden while the drink is prepared; every visit opens it again.
        if (barTenderCanvas.Exists()) barTenderCanvas.SetActive(true);
        if (enterDanceOption.Exists()) enterDanceOption.SetActive(false);
        if (barTenderCam.Exists())
        {
            barTenderCam.SetActive(true);
            PlaceCam(pos1);
        }
        if (FloorMarker is { } marker) marker.SetActive(false);
        AnalyticsSdk.LogEvent("User_Clicked_Enter_Bar_Casino");
    }

    /// <summary>
    /// Each press moves the dialogue on by one. The first shows the bartender's answer, the second
    /// hides the panel and starts the preparation, and later ones change only the counter until the
    /// visit ends.
    /// </summary>
    public void ContinueToDrinkBar()
    {
        int count = countOnContinueBtn++;
        if (count == 0)
        {
            PlaceCam(pos2);
            if (BarTextTitle.Exists()) BarTextTitle.text = "<b>  Bartender</b>";
            if (BarText.Exists())
            {
                BarText.text = "\nSure, wait a minute";
                if (BarText.Owner.TryGet<TypingEffect>(out var typing)) typing.StartTyping();
            }
        }
        else if (count == 1)
        {
            if (barTenderCanvas.Exists()) barTenderCanvas.SetActive(false);
            // A bartender already in this state is left alone, so the animation does not start
            // over.
            if (bartenderCutSceneChar.Exists() && bartenderCutSceneChar.GetInChildren<Animator>() is { } animator
                && animator.GetCurrentAnimatorStateInfo(0).Name != "Bartender")
                animator.CrossFadeInFixedTime("Bartender", BartenderFade);
            PlaceCam(pos3);
        }
    }

    /// <summary>
    /// Shows the last camera pose and lets the visit close itself after 6 seconds. A repeated call
    /// starts that wait again.
    /// </summary>
    public void ChangeCamPos()
    {
        PlaceCam(pos4);
        CancelScheduled(nameof(ExitFromDrinkBar));
        Schedule(nameof(ExitFromDrinkBar), BarExitDelay);
    }

    /// <summary>
    /// Reached from the exit button or from the delay set in ChangeCamPos. It puts the props, the
    /// bartender, the scene objects and the ring back for the next visit.
    /// </summary>
    public void ExitFromDrinkBar()
    {
        // After leaving by the button, a pending timed exit would otherwise still fire and could
        // close a new visit begun within those seconds.
        CancelScheduled(nameof(ExitFromDrinkBar));
        if (animAiEventsCasino.Exists())
        {
            animAiEventsCasino.setGlassToStartPos();
            animAiEventsCasino.unsetBottle1Parent();
            animAiEventsCasino.unsetBottle2Parent();
        }
        countOnContinueBtn = 0;
        if (bartenderCutSceneChar.Exists() && bartenderCutSceneChar.GetInChildren<Animator>() is { } animator) animator.Play("Idle");
        SetAll(barStuffToOff, true);
        SetAll(barStuffToOn, false);
        if (FloorMarker is { } marker) marker.SetActive(true);
        if (barTenderCam.Exists()) barTenderCam.SetActive(false);
    }

    /// <summary>
    /// Stores the hero's state and the scene being left, then covers the view and loads the city
    /// after 2 seconds.
    /// </summary>
    public void ExitFromCasino()
    {
        foreach (var obj in deactiveCasinoStuff)
            if (obj.Exists()) obj.SetActive(false);
        GamePlayManager.StoreHeroForDoor();
        // Read before the load, while the casino or bank is still the active scene. The name also
        // selects the analytics event below; without a running engine it is null and neither event
        // is sent.
        GamePlayManager.exitedFrom = Engine.Current?.Scenes.ActiveName;
        if (loadingStuff.Exists()) loadingStuff.SetActive(true);
        // Pressing again during the wait restarts it instead of queuing a second load.
        CancelScheduled(nameof(loadingDelay));
        Schedule(nameof(loadingDelay), LoadDelaySeconds);
        if (GamePlayManager.exitedFrom == SceneNames.Casino) AnalyticsSdk.LogEvent("User_Clicked_Exit_From_Casino");
        else if (GamePlayManager.exitedFrom == SceneNames.Bank) AnalyticsSdk.LogEvent("User_Clicked_Exit_From_Bank");
    }

    public void loadingDelay() => SceneFlow.Load(SceneNames.GamePlay);

    /// <summary>
    /// A missing camera or pose leaves the view where it was.
    /// </summary>
    private void PlaceCam(SceneObject? pose)
    {
        if (!barTenderCam.Exists() || !pose.Exists()) return;
        barTenderCam.Position = pose.Position;
        barTenderCam.Rotation = pose.Rotation;
    }

    private static void SetAll(List<SceneObject> objects, bool on)
    {
        foreach (var obj in objects)
            if (obj.Exists()) obj.SetActive(on);
    }
}

/// Fades a music source with the distance to its listener: full at the source, silent at maxDistance and beyond,
/// refreshed about every half second. While it plays, the sound manager's music is held silent, so the room has one
/// music; it comes back when the room is left.
public sealed class CasinoMusicFade : Behaviour
{
    /// <summary>
    /// The listener whose distance counts. With isVehicle set, it is replaced by the active player
    /// at each refresh, which follows a change of player.
    /// </summary>
    public SceneObject? target;
    public AudioSource? As;
    public float maxDistance = 30f;
    public bool isVehicle;
    /// <summary>
    /// Starts above RefreshSeconds, so the first Update sets the volume at once instead of leaving
    /// the source at its own level for half a second.
    /// </summary>
    public float timeSpent = 1f;

    public const float RefreshSeconds = 0.5f;

    protected override void OnCreated() => As = Owner.Get<AudioSource>();

    /// <summary>
    /// The hold is taken in this object's name and must be given back by the same object, which
    /// OnDisabled does. If the sound manager already exists here, OnFirstFrame asks for the hold a
    /// second time.
    /// </summary>
    protected override void OnEnabled() { if (SoundManager.instance.Exists()) SoundManager.instance.HoldMusic(this); }

    // A sound manager made in the same frame as the room is there by the first frame.
    protected override void OnFirstFrame() => OnEnabled();

    protected override void OnDisabled() { if (SoundManager.instance.Exists()) SoundManager.instance.ReleaseMusic(this); }

    protected override void Update()
    {
        // Frames below the limit only add up time; the frame after the limit is reached does the
        // refresh and starts again from 0.
        if (timeSpent < RefreshSeconds)
        {
            timeSpent += Time.Delta;
            return;
        }
        if (isVehicle && GamePlayManager.instance.Exists()) target = GamePlayManager.instance.activePlayer;
        timeSpent = 0f;
        if (!As.Exists()) return;
        As.volume = Volume(target, Owner.Position, maxDistance);
    }

    /// (maxDistance - d) / maxDistance within 0 to 1; silent for a missing or inactive target or no range.
    public static float Volume(SceneObject? target, System.Numerics.Vector3 source, float maxDistance)
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // ranges, which keeps the division below valid.
        if (!target.Exists() || !target.ActiveInHierarchy || !(maxDistance > 0f)) return 0f;
        float d = System.Numerics.Vector3.Distance(source, target.Position);
        // With a range of 30, a distance of 12 gives 18 / 30 = 0.6. At 40 the result is about
        // -0.33, which the clamp raises to 0.
        return Math.Clamp((maxDistance - d) / maxDistance, 0f, 1f);
    }
}
