using System.Numerics;

namespace Skyline.Platform;

/// One query hit, safe to keep after the query: everything is copied at hit time. Transform is the object that
/// stands for what was hit: the owning body's object when the collider belongs to a body, else the collider's object.
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, SceneObject Transform)
{
    public SceneObject Root => Transform.Root;
    public PhysicsBody? Body => Collider?.AttachedBody;
    public bool Exists => Collider.Exists();
}
