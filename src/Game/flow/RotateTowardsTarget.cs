using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Turns about the vertical axis to face its target.
public sealed class RotateTowardsTarget : Behaviour
{
    public SceneObject? target;

    protected override void Update()
    {
        if (target.Exists()) FaceAbout(Owner, target.Position);
    }

    /// The look rotation towards the point with its x and z parts zeroed: a turn about the vertical axis only.
    public static void FaceAbout(SceneObject obj, Vector3 point)
    {
        var towards = point - obj.Position;
        if (towards.LengthSquared() < 1e-8f) return;
        var look = MathX.LookRotation(towards);
        obj.Rotation = new Quaternion(0f, look.Y, 0f, look.W);
    }
}
