namespace Skyline.Platform;

/// The objects a prop's animator moves (car doors, a locker door), in the order its clips list them. Characters
/// use their HumanRig instead.
public sealed class AnimatedParts : Component
{
    public SceneObject[] parts = [];
}
