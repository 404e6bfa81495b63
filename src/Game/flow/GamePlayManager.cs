using System.Numerics;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Game.Monetisation;
using Skyline.Platform.Packs.Analytics;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.FollowCamera;
using Skyline.Platform.Packs.Minimap;
using Skyline.Platform.UI;
using Skyline.Game.Hero;

namespace Skyline.Game.Flow;

/// The scene's central manager and blackboard: references every behaviour needs, the shared run-time flags, and
/// the scene start. The bars and buttons are in GamePlayManager.Hud.cs, the button dispatch and map in
/// GamePlayManager.Buttons.cs, the end of a game in GamePlayManager.Failure.cs.
public sealed partial class GamePlayManager : Behaviour
{
    public static GamePlayManager? instance;

    public SceneObject? MainChar;
    public SceneObject? activePlayer;
    public SceneObject? policeVehicleToSpawn;
    public SceneObject? vehicleCamera;
    public SceneObject? CarEnterBtn, CarExitBtn;
    public SceneObject? reloadBtn;
    public SceneObject? skateBoardTemplate;
    public SceneObject? skateBoardBtn;
    public SceneObject? targetVehicleToRideIn;
    public SceneObject? targetSkateboardToRide;
    public SceneObject? charInsideTargetedVehicle;
    public SceneObject? activeCharacterTemplate, activeCharSitInsideVehicleTemplate;
    public FollowCamera? cam;
    public Camera? activeCamera;
    public float nearestVehicleDistance;
    public bool playerIsUnderArrest;
    public bool playerIsReadyToDrive;
    public SceneObject? wayPoints;
    public People.HumanTrafficSystem? humanTrafficSystem;
    public GamePlayWeaponSelection? gamePlayWeaponSelection;
    public KickableObjects kicableObjects = new();
    public SceneObject? adsNotAvailPanel, adConfirmationPanel;
    public SceneObject? largeMap;
    public SceneObject? firstTimeEnterGPMapInsPanel;
    public ThirdPersonMotor? cc;
    public UIButton? kickBtn;
    public UIImage? healthImg, staminaImg, carHelathImg;
    public UIText? mapDetailDescription, mapDetailTitle;
    public UIText? phoneCallDialogueText;
    public SceneObject[] carControlChangeObjsToHide = [], carControlChangeObjsToActive = [];
    public UIText? failReson;
    public SceneObject? PreFailPanel, FailedPanel, PausePanel;
    public SceneObject? uiBlocker;
    public AudioSource? civilianFireAttackAS;
    public bool isInstructionScene;
    public MiniMap? miniMap;
    public UIButton? mapDetailYes, phoneCallDialogueYes;
    public SceneObject? casinoEnterPos, casinoOuterPos, barberShopEnterPos, barberShopOutPos, bankEnterShop, bankOuterShop;
    public SceneObject? saveGirlMissionPos;
    public SceneObject? playerStartPos;
    /// The shop shown before play in the city; absent in scenes without one.
    public Shop.ShopManager? shopmanager;
    public SceneObject[] mapMissionButtons = [];
    /// Says on the map why nothing can be travelled to; `noTravelReason` is this scene's reason, if it has one.
    public UIText? mapNote;
    public string? noTravelReason;
    /// The destination dialogue; its confirm closes it along with the map.
    public SceneObject? mapDetailPanel;
    public static bool isEnteredFromMainMenu;
    public static string? exitedFrom;
    public Material? skForLowFar;
    public Routine? kickCo;
    public bool isDriving;
    public SceneObject? drivenVehicle;
    public float delayForPistolFireCheck;
    public bool gameFinished;
    public Routine? showPanCo;

    /// Hidden while the hero clings to a wall; the attack button stops taking touches meanwhile.
    public SceneObject[] btnsToHideOnBuilding = [];
    public UIButton? attackBtn;

    /// Devices with this much memory or less get the cheaper sky and the shorter camera range.
    private const int LowMemoryMb = 3072;
    private const float LowMemoryFarClip = 200f;
    private const float StartDelaySeconds = 0.1f;

    protected override void OnCreated()
    {
        if (!instance.Exists()) instance = this;
    }

    protected override void OnFirstFrame()
    {
        if (SystemServices.MemoryMb <= LowMemoryMb) ApplyLowMemorySettings();
        AudioListener.volume = 0.5f;
        Time.Scale = 1f;
        if (SoundManager.instance.Exists())
            SoundManager.instance.PlayGamePlayMusic(Engine.Current?.Scenes.ActiveName == SceneNames.GamePlay);
        AnalyticsSdk.LogEvent("User_Entered_GamePlay");
        Schedule(nameof(startDelay), StartDelaySeconds);
    }

    private void ApplyLowMemorySettings()
    {
        var scene = Engine.Current?.Scenes.Active;
        if (scene is not null && skForLowFar is not null)
        {
            scene.Environment.SkyTop = skForLowFar.Color;
            scene.Environment.SkyHorizon = skForLowFar.Color;
        }
        if (vehicleCamera.Exists() && vehicleCamera.GetInChildren<Camera>(includeInactive: true) is { } vehicleView)
            vehicleView.Far = LowMemoryFarClip;
        if (cam.Exists() && cam.cam.Exists()) cam.cam.Far = LowMemoryFarClip;
    }

    /// Resumes play once the scene has settled: a fresh start shows the map hint; a return through a door restores
    /// the hero's health and puts him outside the door he came out of.
    public void startDelay()
    {
        if (isEnteredFromMainMenu)
        {
            // The tutorial course has no city map to travel on, so the hint waits for the city itself.
            if (!isInstructionScene && PrefsStore.GetString(PrefsKeys.FirstTimeEnterGP) == PrefsKeys.Yes && firstTimeEnterGPMapInsPanel.Exists())
                firstTimeEnterGPMapInsPanel.SetActive(true);
            if (AdsManager.instance.Exists()) AdsManager.instance.hideAllBanners();
            // The shop is on screen and its start button places the hero; a scene without one places him now.
            if (!shopmanager.Exists()) SetPlayerStartPos();
            return;
        }

        var hero = Hero;
        // A start that skipped every door (the city launched directly) has no saved health; reading the absent key
        // as 0 would start the hero dead, so the scene's own health stands then.
        if (hero.Exists() && PrefsStore.HasKey(PrefsKeys.PlayerHealth))
        {
            hero.PlayerHealth = PrefsStore.GetFloat(PrefsKeys.PlayerHealth);
            UpdatePlayerHealthGraphics(hero.PlayerHealth);
            // Saved at the same door as the health, so restored under the same condition.
            if (gamePlayWeaponSelection.Exists()) gamePlayWeaponSelection.SetAllWeaponsBulletAccordingToPF();
        }
        if (shopmanager.Exists()) shopmanager.StartGame();
        else SetPlayerStartPos();
        var exitPoint = exitedFrom switch
        {
            SceneNames.Casino => casinoOuterPos,
            SceneNames.BarberShop => barberShopOutPos,
            SceneNames.Bank => bankOuterShop,
            _ => null,
        };
        if (exitPoint.Exists()) PlaceMainChar(exitPoint);
        if (cam.Exists()) cam.moveBehind = true;
    }

    public void SetPlayerStartPos()
    {
        if (playerStartPos.Exists()) PlaceMainChar(playerStartPos);
    }

    private void PlaceMainChar(SceneObject point)
    {
        if (!MainChar.Exists()) return;
        if (MainChar.TryGet<ThirdPersonMotor>(out var body)) body.Teleport(point.Position, point.Rotation);
        else MainChar.SetPositionAndRotation(point.Position, point.Rotation);
        if (cam.Exists()) cam.SnapToTarget();
    }

    private CustomPlayerController? Hero =>
        MainChar.Exists() && MainChar.TryGet<CustomPlayerController>(out var hero) ? hero : CustomPlayerController.instance;

    protected override void Update()
    {
        if (playerIsUnderArrest)
        {
            if (CarExitBtn.Exists()) CarExitBtn.SetActive(false);
            if (CarEnterBtn.Exists()) CarEnterBtn.SetActive(false);
        }
        if (staminaImg.Exists() && cc.Exists() && cc.maxStamina > 0f)
            staminaImg.fillAmount = cc.currentStamina / cc.maxStamina;
        if (delayForPistolFireCheck < PistolSoundGap) delayForPistolFireCheck += Time.Delta;
        if (!isInstructionScene) spawnPoliceVehiclesForcefully();
    }

    /// Sets a boolean parameter of the hero's animation controller (the car-entry clip's events).
    public void modifyMainCharBool(string name, bool val)
    {
        if (Hero.Exists()) Hero.SetBoolsForPlayerAnimator(name, val);
    }
}

/// The replacement meshes for kicked street furniture.
public sealed class KickableObjects
{
    public Mesh? IronFenceMesh, WoodFenceMesh, PollMesh, Poll2Mesh, Poll3Mesh, PhoneMesh;
}

/// The scene names the flow loads.
public static class SceneNames
{
    public const string Splash = "Splash", MainMenu = "MainMenu", Instructions = "Instructions", GamePlay = "GamePlay";
    public const string Bank = "Bank", BarberShop = "BarberShop", Casino = "Casino";
}
