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

    private System.Numerics.Vector3 restPivotOffset;
    private bool shoulderView;

    public void FireDown()
    {
        isFireMode = true;
        if (!shoulderView && _cameraController.Exists()) restPivotOffset = _cameraController.pivotOffset;
        shoulderView = true;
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
        if (shoulderView && _cameraController.Exists()) _cameraController.pivotOffset = restPivotOffset;
        shoulderView = false;
        ShowCrosshair(false);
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

    /// Keeps the camera over the right shoulder for the camera's current heading while fire mode lasts.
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
