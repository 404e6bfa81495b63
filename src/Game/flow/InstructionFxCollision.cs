using Skyline.Game.People;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Flow;

/// One element of the tutorial's course: a marker the hero walks (or drives) into, a target person to defeat, or the
/// car to get into. Each finishes once, shows what comes next and disables itself.
public sealed class InstructionFxCollision : Behaviour
{
    /// <summary>
    /// Update tests these in the order marker, person, car, so the first match wins when several
    /// are set.
    /// </summary>
    public bool isFx, isFemaleChar, isMaleChar, isCar;
    public bool loadNextScene;
    public SceneObject? objectToactive;
    public SceneObject? target;
    public SceneObject? hurdelsToHide;
    public SceneObject? loadingPanel;
    public UIText? disText;
    public CivillianWalk? cvWalk;
    public SceneObject? arrow;

    /// The final marker ends the tutorial from this far from its target or nearer.
    public const float FinishDistance = 15f;
    private const string ArrowName = "ArrowParent";

    protected override void OnFirstFrame()
    {
        if (isFemaleChar || isMaleChar) cvWalk = Owner.Get<CivillianWalk>();
        if (isCar) arrow = Owner.Find(ArrowName);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isFx || !IsPlayer(other) || !Enabled) return;
        if (objectToactive.Exists()) objectToactive.SetActive(true);
        if (Script is { } script) script.SetInstructions();
        Owner.SetActive(false);
    }

    protected override void Update()
    {
        if (isFx) MarkerFrame();
        else if (isFemaleChar || isMaleChar) TargetFrame();
        else if (isCar) CarFrame();
    }

    private void MarkerFrame()
    {
        if (!target.Exists()) return;
        RotateTowardsTarget.FaceAbout(Owner, target.Position);
        float distance = System.Numerics.Vector3.Distance(Owner.Position, target.Position);
        if (disText.Exists()) disText.text = distance.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " M";
        // The distance is inclusive: 15 ends the tutorial, 15.1 does not. Markers without
        // loadNextScene only turn and show the distance.
        if (!loadNextScene || distance > FinishDistance) return;
        if (loadingPanel.Exists()) loadingPanel.SetActive(true);
        // The main menu reads this key, and from now on Start leads to the city instead of the
        // tutorial.
        PrefsStore.SetString(PrefsKeys.Instructions, PrefsKeys.Pass);
        if (Script is { } script) script.LoadGamePlay();
        Enabled = false;
    }

    private void TargetFrame()
    {
        if (!cvWalk.Exists() || cvWalk.CivilianHp > 0) return;
        var script = Script;
        // A woman's defeat advances the script's step counter and unlocks the weapon button; a
        // man's only hides group 2 and leaves the counter alone.
        if (isFemaleChar)
        {
            script?.SetInstructions();
            if (script is not null && script.weaponSelect.Exists() && script.weaponSelect.TryGet<UIButton>(out var weapon)) weapon.interactable = true;
        }
        else script?.SetIns(2, false);
        if (objectToactive.Exists()) objectToactive.SetActive(true);
        Enabled = false;
    }

    private void CarFrame()
    {
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) return;
        if (arrow.Exists() && target.Exists()) RotateTowardsTarget.FaceAbout(arrow, target.Position);
        var script = Script;
        // This repeats each frame while a car is in reach. It must stay ahead of the hide below,
        // so that the frame in which driving starts ends with group 4 hidden.
        if (manager.targetVehicleToRideIn.Exists()) script?.SetIns(4, true);
        if (!manager.isDriving) return;
        if (arrow.Exists()) arrow.SetActive(false);
        if (objectToactive.Exists()) objectToactive.SetActive(true);
        if (hurdelsToHide.Exists()) hurdelsToHide.SetActive(false);
        script?.SetIns(4, false);
        Enabled = false;
    }

    /// The hero, or any part of the car he drives (its colliders sit on the car's parts, and its root is no "Player").
    private static bool IsPlayer(Collider other)
    {
        if (other.Tag == VfxHitGP.PlayerTag) return true;
        var manager = GamePlayManager.instance;
        return manager.Exists() && manager.isDriving && manager.activePlayer.Exists() && other.Owner.Root == manager.activePlayer.Root;
    }

    /// The tutorial script on the scene's game-play manager object.
    private static InstructionsScript? Script =>
        GamePlayManager.instance.Exists() && GamePlayManager.instance.Owner.TryGet<InstructionsScript>(out var s) ? s : null;
}
