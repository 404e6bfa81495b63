using System.Numerics;

namespace Skyline.Platform.Packs.FollowCamera;

/// The cameras' wall check, shared by the follow camera and the driving camera: how far a camera may sit from its
/// pivot along a direction before a ball of its radius meets something that would hide what it follows.
public static class CameraSweep
{
    /// A camera is never pulled closer than this to its pivot.
    public const float MinimumDistance = 0.2f;

    /// slightFootprint and slightSize: colliders this slight never pull the camera in (people, poles, bins,
    /// benches): a box whose footprint is narrower than slightFootprint on both sides, or smaller than slightSize
    /// every way.
    public static float AllowedDistance(Vector3 pivot, Vector3 direction, float wanted, float radius, SceneObject? followedRoot,
        List<RayHit> hits, float slightFootprint, float slightSize) =>
        AllowedDistance(pivot, direction, wanted, radius, followedRoot, hits, slightFootprint, slightSize, out _, out _);

    /// The same, also telling the blocking collider and its surface's normal towards the pivot (zero when nothing
    /// blocks, or only a keep-out shape does, or the normal cannot be told).
    public static float AllowedDistance(Vector3 pivot, Vector3 direction, float wanted, float radius, SceneObject? followedRoot,
        List<RayHit> hits, float slightFootprint, float slightSize, out Vector3 wallNormal, out Collider? blocker)
    {
        float allowed = wanted;
        wallNormal = Vector3.Zero;
        blocker = null;
        Physics.SphereCastAll(pivot, radius, direction, wanted, Physics.DefaultRayLayers, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var c = hits[i].Collider;
            // The followed character's or car's own colliders (and anything it carries) never push the camera in.
            if (!c.Exists() || c.Owner.Root == followedRoot || IsSlight(c, slightFootprint, slightSize)) continue;
            if (hits[i].Distance <= 0f)
            {
                if (LeavesIt(c, pivot, direction)) continue;
                var outward = pivot - c.ClosestPoint(pivot);
                wallNormal = outward.LengthSquared() > 1e-8f ? Vector3.Normalize(outward) : Vector3.Zero;
            }
            else wallNormal = hits[i].Normal;
            allowed = MathF.Max(MinimumDistance, hits[i].Distance - 0.05f);
            blocker = c;
            break;
        }
        float clear = CameraObstacles.Sweep(pivot, direction, radius, wanted);
        if (clear < wanted) allowed = MathF.Min(allowed, MathF.Max(MinimumDistance, clear - 0.05f));
        return allowed;
    }

    private static bool IsSlight(Collider c, float slightFootprint, float slightSize)
    {
        var size = c.Bounds.Size;
        if (size.X < slightFootprint && size.Z < slightFootprint) return true;
        return size.X < slightSize && size.Y < slightSize && size.Z < slightSize;
    }

    /// A wall the pivot's sphere already touches (the hero clings to it, stands with his back to it or looks up
    /// beside it) only blocks when the orbit heads into it; heading away, the eye is free.
    private static bool LeavesIt(Collider c, Vector3 pivot, Vector3 dir)
    {
        var outward = pivot - c.ClosestPoint(pivot);
        if (outward.LengthSquared() < 1e-8f) return true;
        return Vector3.Dot(outward, dir) >= 0f;
    }
}
