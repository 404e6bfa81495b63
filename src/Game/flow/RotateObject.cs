using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Turns by a fixed angle every frame about its own axes (per frame, not per second: a faster frame rate spins faster).
public sealed class RotateObject : Behaviour
{
    public Vector3 RotateAngle;

    protected override void Update() =>
        Owner.LocalRotation = Owner.LocalRotation * MathX.Euler(RotateAngle.X, RotateAngle.Y, RotateAngle.Z);
}
