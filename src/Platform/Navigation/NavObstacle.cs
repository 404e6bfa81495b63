using System.Numerics;

namespace Skyline.Platform;

public enum NavObstacleShape
{
    Box,
    /// An upright capsule: a circle seen from above.
    Capsule,
}

/// Something agents steer round without cutting it out of the mesh (a parked car, a stall). Toggle it with
/// Enabled; it follows its object's pose (position, yaw and scale).
public sealed class NavObstacle : Component
{
    public NavObstacleShape Shape { get; set; } = NavObstacleShape.Box;
    /// Centre in the object's local space.
    public Vector3 Center { get; set; }
    /// Box size in the object's local space.
    public Vector3 Size { get; set; } = Vector3.One;
    /// Capsule radius and height.
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    internal int slot = -1;
    private NavigationSystem? system;

    protected override void OnEnabled()
    {
        system = Engine.Current?.Service<NavigationSystem>();
        system?.Add(this);
    }

    protected override void OnDisabled() => system?.Remove(this);

    protected override void OnCopied()
    {
        slot = -1;
        system = null;
    }

    /// The obstacle seen from above in world space: centre, half extents along its own x and z, and its x axis.
    internal void GetFootprint(out Vector3 center, out Vector2 halfExtents, out Vector2 axisX, out float minY, out float maxY)
    {
        var scale = Owner.LossyScale;
        center = Owner.TransformPoint(Center);
        var right = Owner.Right;
        var flat = new Vector2(right.X, right.Z);
        axisX = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitX;
        if (Shape == NavObstacleShape.Capsule)
        {
            float r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            halfExtents = new Vector2(r, r);
            float h = MathF.Max(Height * MathF.Abs(scale.Y), r * 2f) * 0.5f;
            minY = center.Y - h;
            maxY = center.Y + h;
            return;
        }
        halfExtents = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Z * scale.Z)) * 0.5f;
        float hy = MathF.Abs(Size.Y * scale.Y) * 0.5f;
        minY = center.Y - hy;
        maxY = center.Y + hy;
    }
}
