using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The fists' hit boxes; the punch and kick handlers are with the other controls.
public sealed partial class CustomPlayerController
{
    public CapsuleCollider? leftHandCol, rightHandCol;
}
