using Skyline.Platform;

namespace Skyline.Game.Hero;

/// On the hero's spine bone: while he fires, the spine takes the aim reference's rotation, so the upper body and
/// the gun point where the camera looks.
public sealed class SpineRotationForShooting : Behaviour
{
    public SceneObject? fireRot;
    public bool changeRot;
    public bool customVal;
    public System.Numerics.Vector3 rotation;

    protected override void AfterAnimation()
    {
        if (customVal) Owner.EulerAngles = rotation;
        else if (changeRot && fireRot.Exists()) Owner.Rotation = fireRot.Rotation;
    }
}
