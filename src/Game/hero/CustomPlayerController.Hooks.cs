using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.FollowCamera;

namespace Skyline.Game.Hero;

/// What the character controller and the follow camera report to the hero, and the flags they read from him.
public sealed partial class CustomPlayerController : ICharacterHooks, IFollowCameraHooks
{
    /// Follow distance after a fall or a landing.
    private const float NormalFollowDistance = 4.3f;
    /// Pitch of the followed point while falling from a height: the camera looks down at the hero.
    private const float FallingFollowPitch = 60f;

    bool ICharacterHooks.IsOnRopeFlight => moveNow || IsOnSwing;
    bool ICharacterHooks.IsFireMode => isFireMode;
    bool IFollowCameraHooks.IsFlying => !castRayForRope;
    bool IFollowCameraHooks.IsDragging => shouldDrag;
    float IFollowCameraHooks.PaceFieldOfView => IsSprintingFlatOut ? SprintFieldOfViewGain : swing.Exists() ? swing.FieldOfViewGain : 0f;

    /// The swing move beside the rope flight (its own behaviour on the body).
    public RopeSwing? swing;
    /// On a swing's rope, or flying on from a let-go.
    public bool IsOnSwing => swing.Exists() && swing.IsActive;

    /// How much wider the view is while the hero sprints, and how far he leans into it.
    public const float SprintFieldOfViewGain = 8f, SprintLean = 11f;
    /// Degrees per second the lean comes and goes at.
    private const float LeanRate = 60f;

    /// On the ground, sprinting and faster than a run.
    private bool IsSprintingFlatOut =>
        motor.Exists() && motor.IsActiveAndEnabled && motor.isSprinting && motor.isGrounded && !motor.isKinematic && motor.HorizontalSpeed > motor.runSpeed + 0.5f;

    /// The current forward lean of the model, in degrees.
    public float sprintLean;

    /// Hides the hero's body while the camera is close enough to look into it.
    public HeroBodyFade? bodyFade;

    void IFollowCameraHooks.CameraPlaced(System.Numerics.Vector3 position)
    {
        if (bodyFade.Exists()) bodyFade.CameraPlaced(position);
    }

    void ICharacterHooks.OnClimbStarted()
    {
        isOnWall = true;
        var manager = GamePlayManager.instance;
        if (!manager.Exists()) return;
        foreach (var button in manager.btnsToHideOnBuilding)
            if (button.Exists()) button.SetActive(false);
        if (manager.attackBtn.Exists()) manager.attackBtn.interactable = false;
    }

    void ICharacterHooks.OnGrounded(bool justLanded)
    {
        if (isOnWall)
        {
            isOnWall = false;
            var manager = GamePlayManager.instance;
            if (manager.Exists())
            {
                foreach (var button in manager.btnsToHideOnBuilding)
                    if (button.Exists()) button.SetActive(true);
                if (manager.attackBtn.Exists()) manager.attackBtn.interactable = true;
            }
            if (SoundManager.instance.Exists())
            {
                SoundManager.instance.StopWindSound();
                SoundManager.instance.PlayLandSound();
            }
        }
        if (justLanded && isOnSkateboard) CrossFade("SkateboardingIdle", 0.15f, 0);

        var cam = _cameraController;
        if (!cam.Exists()) return;
        if (cam.FlightEffect is { } effect && effect.ActiveSelf) effect.SetActive(false);
        cam.maxFieldOfView = cam.startFieldOfView + 10f;
        if (!justLanded) return;
        SetFollowDistances(cam, NormalFollowDistance);
        ChangeCamerFollowPointRotOnX(0f);
    }

    void ICharacterHooks.OnFallingFromHeight()
    {
        var cam = _cameraController;
        if (cam.Exists()) SetFollowDistances(cam, NormalFollowDistance);
        ChangeCamerFollowPointRotOnX(FallingFollowPitch);
    }

    void ICharacterHooks.OnMoveInput(float speed, bool hasMoveInput)
    {
        var sound = SoundManager.instance;
        if (!sound.Exists()) return;
        if (hasMoveInput)
        {
            if (isOnSkateboard) sound.PlaySkatingSound(speed);
            else sound.PlayFootStepsSound(speed, 1f);
        }
        else if (isOnSkateboard) sound.PlaySkatingSound(0f);
    }

    void ICharacterHooks.OnPlayState(string state, int layer) => CrossFade(state, 0.1f, layer);

    private static void SetFollowDistances(FollowCamera cam, float distance)
    {
        cam.minFollowDistance = distance;
        cam.maxFollowDistance = distance;
        cam.currentFollowDistance = distance;
    }
}
