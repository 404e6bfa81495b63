using System.Numerics;

namespace Skyline.Platform.Packs.Vehicles;

/// Finds the ground under one wheel: a ball of a share of the wheel's radius swept from the wheel's attach point
/// along the vehicle's down axis. The ball is smaller than the tyre, so a kerb edge lifts the wheel before the tyre
/// reaches it while the ball stays clear of a wall the tyre scrapes along. Cars and motorbikes cast the same way.
public static class WheelCast
{
    /// Share of the wheel's radius the swept ball has.
    public const float CastShare = 0.55f;
    /// A surface steeper than this (normal's height along the vehicle's up) is a wall, not ground, for a wheel.
    public const float GroundNormalMinimum = 0.35f;

    /// The contact of a wheel hanging from `attach` along `down` with a spring of `suspensionLength`; not grounded
    /// when nothing but the vehicle's own body is within reach. `hits` is scratch.
    public static WheelContact Cast(Vector3 attach, Vector3 down, float wheelRadius, float suspensionLength, int groundMask,
        PhysicsBody? ownBody, List<RayHit> hits)
    {
        float castRadius = wheelRadius * CastShare;
        float reach = suspensionLength + wheelRadius - castRadius;
        Physics.SphereCastAll(attach, castRadius, down, reach, groundMask, hits);
        for (int h = 0; h < hits.Count; h++)
        {
            var hit = hits[h];
            if (hit.Distance <= 0f || !hit.Collider.Exists() || hit.Body == ownBody) continue;
            if (Vector3.Dot(hit.Normal, -down) < GroundNormalMinimum) continue;
            float length = hit.Distance - (wheelRadius - castRadius);
            var point = attach + down * (hit.Distance + castRadius);
            return new WheelContact(true, length, point, hit.Normal);
        }
        return default;
    }
}
