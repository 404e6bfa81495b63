using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// The fists' hit boxes, and the lunge that closes the distance to the man the turn found; the punch and kick
/// handlers are with the other controls.
public sealed partial class CustomPlayerController
{
    public CapsuleCollider? leftHandCol, rightHandCol;
    /// How the hero's hits are felt: the shake, the hit-stop, the sounds, the gun's kick and the crosshair's mark.
    public HitFeel? hitFeel;

    /// The swings land on a man up to `ReachWithoutStep` from the hero's centre; one farther off, as the turn finds
    /// them up to 2.5 m away and more, is stepped at until he stands `StrikeDistance` away.
    public const float ReachWithoutStep = 0.85f, StrikeDistance = 0.75f;
    /// The longest step of a lunge, and how long it takes: done before the first swing's hit box comes on.
    public const float MaxLunge = 2.2f, LungeSeconds = 0.12f;

    /// The pedestrian the last turn towards a target found, and whether he still stood.
    private SceneObject? meleeTarget;
    private bool meleeTargetAlive;

    /// A short step towards the man the turn found, as the swing starts, so a blow aimed at a man out of arm's
    /// reach lands. A man on the ground, or already in reach, is not stepped at.
    private void LungeAtTarget()
    {
        if (!meleeTarget.Exists() || !meleeTargetAlive || !motor.Exists() || !motor.isGrounded) return;
        var flat = meleeTarget.Position - Owner.Position;
        flat.Y = 0f;
        float distance = flat.Length();
        if (distance <= ReachWithoutStep) return;
        motor.Lunge(flat / distance * MathF.Min(distance - StrikeDistance, MaxLunge), LungeSeconds);
    }
}
