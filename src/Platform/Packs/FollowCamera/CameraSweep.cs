using System.Numerics;

namespace Skyline.Platform.Packs.FollowCamera;

/// The cameras' wall check: how far a camera may sit from its pivot along a direction before a ball of its radius
/// touches a collider that does not belong to what it follows.
public static class CameraSweep
{
    /// A camera is never pulled closer than this to its pivot.
    public const float MinimumDistance = 0.2f;

    public static float AllowedDistance(Vector3 pivot, Vector3 direction, float wanted, float radius, SceneObject? followedRoot,
        List<RayHit> hits)
    {
        Physics.SphereCastAll(pivot, radius, direction, wanted, Physics.DefaultRayLayers, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i].Collider;
            // The followed character's or car's own colliders (and anything it carries) never push the camera in.
            if (!c.Exists() || c.Owner.Root == followedRoot) continue;
            return MathF.Max(MinimumDistance, hits[i].Distance - 0.05f);
        }
        return wanted;
    }
}
