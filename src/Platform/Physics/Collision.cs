namespace Skyline.Platform;

/// What a collision callback receives about the other side of the contact.
public sealed partial class Collision
{
    /// The other collider.
    public required Collider Collider { get; init; }
    /// The other collider's object.
    public SceneObject Object => Collider.Owner;
}
