using Skyline.Platform;

namespace Skyline.Game.Hero;

/// Fire mode: the hero strafes facing the camera's heading, the camera comes in close, the spine aims and the left
/// hand holds the gun; the selected weapon fires while it lasts.
public sealed partial class CustomPlayerController
{
    public const int FireLayer = 10;
    public const float FireCamDistance = 1.3f, NormalCamDistance = 4.3f;
    /// In fire mode the camera looks past the hero's right shoulder by this much, so the aim is not behind his head.
    public const float FireShoulderOffset = 0.5f;
    /// With a gun out the camera rests at the pitch that puts the screen's centre, where the shots go, on the chest
    /// of a man this far ahead, instead of on the road a few metres in front.
    public const float AimDistance = 10f, AimChestHeight = 1.3f;

    private System.Numerics.Vector3 restPivotOffset;
    private bool shoulderView;
    private bool armedView;
    private float unarmedRestPitch;

    /// Whether the gun-out view is on: the camera over the shoulder at the aiming pitch, the crosshair shown.
    public bool IsArmedView => armedView;

    public void FireDown()
    {
        isFireMode = true;
        EnterShoulderView();
        ShowCrosshair(true);
        if (mainCharAnimator.Exists()) mainCharAnimator.SetLayerWeight(FireLayer, 1f);
        if (motor.Exists()) motor.SetStrafe(true);
        var ik = PlayerIkOnBody;
        if (ik is not null) ik.setLeftHandIk = true;
        SetBoolsForPlayerAnimator("Fire", true);
        var spine = SpineAim;
        if (spine is not null) spine.changeRot = true;
        Mounts?.Aim(true);
        StartLerpCamDistance(FireCamDistance);
        if (_cameraController.Exists() && _mainCharacter.Exists())
            _mainCharacter.Rotation = MathX.Euler(0f, WrapAngle(_cameraController.heading), 0f);
        if (charModel.Exists())
        {
            charModel.LocalRotation = System.Numerics.Quaternion.Identity;
            float heading = firePos.Exists() ? firePos.LocalEulerAngles.Y : 0f;
            charModel.LocalEulerAngles = new System.Numerics.Vector3(0f, heading, 0f);
        }
    }

    public void stopFiring()
    {
        if (!armedView) LeaveShoulderView();
        ShowCrosshair(armedView);
        if (mainCharAnimator.Exists()) mainCharAnimator.SetLayerWeight(FireLayer, 0f);
        if (motor.Exists()) motor.SetStrafe(false);
        var ik = PlayerIkOnBody;
        if (ik is not null) ik.setLeftHandIk = false;
        SetBoolsForPlayerAnimator("Fire", false);
        StartLerpCamDistance(NormalCamDistance);
        if (charModel.Exists()) charModel.LocalRotation = System.Numerics.Quaternion.Identity;
        var spine = SpineAim;
        if (spine is not null) spine.changeRot = false;
        Mounts?.Aim(false);
    }

    public void PlayFireAnim()
    {
        if (isFireMode && mainCharAnimator.Exists()) mainCharAnimator.Play("Fire", FireLayer, 0f);
    }

    private void EnterShoulderView()
    {
        if (!shoulderView && _cameraController.Exists()) restPivotOffset = _cameraController.pivotOffset;
        shoulderView = true;
    }

    private void LeaveShoulderView()
    {
        if (shoulderView && _cameraController.Exists()) _cameraController.pivotOffset = restPivotOffset;
        shoulderView = false;
    }

    /// With a gun selected the view is the aiming one before the first shot, so the crosshair already shows where the
    /// shot will go: over the shoulder, resting at the aiming pitch. Bare hands bring the usual view back.
    private void KeepArmedView()
    {
        bool armed = !Unarmed && _cameraController.Exists() && playerFollowPoint.Exists() && _cameraController.target == playerFollowPoint;
        if (armed == armedView) return;
        armedView = armed;
        var cam = _cameraController;
        if (armed)
        {
            EnterShoulderView();
            unarmedRestPitch = cam!.restPitch;
            float pitch = AimPitch();
            cam.restPitch = pitch;
            cam.EasePitchTo(pitch);
        }
        else
        {
            if (!isFireMode) LeaveShoulderView();
            if (cam.Exists())
            {
                cam.restPitch = unarmedRestPitch;
                cam.EasePitchTo(unarmedRestPitch);
            }
        }
        ShowCrosshair(armed || isFireMode);
    }

    /// The pitch at which the view line through the orbit's pivot crosses chest height `AimDistance` ahead. The
    /// camera looks through its pivot at every distance, so the close fire camera keeps the same line.
    public float AimPitch()
    {
        if (!_cameraController.Exists() || !playerFollowPoint.Exists()) return 0f;
        float feet = _mainCharacter.Exists() ? _mainCharacter.Position.Y : Owner.Position.Y;
        float pivot = playerFollowPoint.Position.Y + _cameraController.pivotOffset.Y - feet;
        return MathF.Atan2(pivot - AimChestHeight, AimDistance) * MathX.Rad2Deg;
    }

    /// Keeps the camera over the right shoulder for the camera's current heading while a gun is out.
    private void KeepShoulderView()
    {
        if (!shoulderView || !_cameraController.Exists()) return;
        var right = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, MathX.Euler(0f, _cameraController.heading, 0f));
        _cameraController.pivotOffset = restPivotOffset + right * FireShoulderOffset;
    }

    private static void ShowCrosshair(bool shown)
    {
        var arms = GamePlayWeaponSelection.instance;
        if (arms.Exists() && arms.crosshair.Exists()) arms.crosshair.SetActive(shown);
    }

    private MainCharCustomProperties? Mounts => charModel.Exists() ? charModel.Get<MainCharCustomProperties>() : null;
    private PlayerIk? PlayerIkOnBody => _mainCharacter.Exists() ? _mainCharacter.Get<PlayerIk>() : null;
    private SpineRotationForShooting? SpineAim => charSpine.Exists() ? charSpine.Get<SpineRotationForShooting>() : null;
}
