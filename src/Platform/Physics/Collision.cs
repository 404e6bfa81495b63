using System.Numerics;

namespace Skyline.Platform;

/// One point where two colliders touch, in world space; the normal points from the other collider towards this one.
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// What a collision callback receives about the other side of the contact. The engine reuses these records per
/// touching pair: copy what you need to keep past the callback.
public sealed partial class Collision
{
    internal readonly ContactPoint[] points = new ContactPoint[4];

    /// The other collider.
    public Collider Collider { get; internal set; } = null!;
    /// The other collider's object.
    public SceneObject Object => Collider.Owner;
    /// The other collider's body, if it has one.
    public PhysicsBody? Body => Collider.AttachedBody;
    /// The object that stands for the other side: its body's object, else its collider's object.
    public SceneObject Transform => Body?.Owner ?? Collider.Owner;
    /// Velocity of the other side relative to this one at the start of the step.
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));
}
