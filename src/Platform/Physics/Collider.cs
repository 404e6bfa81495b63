namespace Skyline.Platform;

/// A collision shape on a scene object. The physics layer supplies the concrete shapes.
public abstract partial class Collider : Component
{
}
