using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyline.Platform;

/// A collision shape on a scene object. It belongs to the nearest body on its object or an ancestor; without one it
/// is static, and when its object is moved by code it follows the transform every physics step as a kinematic shape.
/// The layer is its object's layer.
public abstract partial class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;

    /// Overlaps are reported as trigger enter, stay and exit; the collider never pushes anything.
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.TriggerFlagChanged(this);
        }
    }

    /// Bodies on these layers (a mask) that run into this collider faster than `YieldSpeed` pass through it: the
    /// collision is reported as usual, but it neither stops nor pushes them (a person a car knocks over). Slower ones
    /// meet it as a solid. A `YieldSpeed` of 0 lets them through at any speed, standing still included.
    public int YieldingLayers;
    public float YieldSpeed;

    /// Offset of the shape's centre in the object's local space.
    public Vector3 Center { get => center; set { center = value; Rebuild(); } }

    public int Layer => Owner.Layer;

    /// The body this collider belongs to, if any.
    public PhysicsBody? AttachedBody => body;

    // Physics bookkeeping.
    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    internal RigidBody? host;
    internal bool ownsHost;
    internal RigidBodyShape[] shapes = [];
    internal TransformedShape[]? placed;
    internal Matrix4x4 placedRelative;
    internal int placedPoseVersion = -1;
    internal int lastPoseVersion = -1;
    internal int id;
    /// Counts as having a body for the trigger rule (a character mover's capsule).
    internal bool actsAsBody;

    /// The world-space box around the shape.
    public Bounds Bounds
    {
        get
        {
            if (shapes.Length == 0) return new Bounds(Owner.TransformPoint(center), Vector3.Zero);
            var b = shapes[0].WorldBoundingBox.ToBounds();
            for (int i = 1; i < shapes.Length; i++) b = b.Encapsulate(shapes[i].WorldBoundingBox.ToBounds());
            return b;
        }
    }

    /// The point on the shape nearest to a world point (the point itself when it is inside).
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// Builds the shapes in the host body's frame: the collider's object sits at `offset` with `rotation`
    /// relative to the host, scaled by `scale`.
    internal abstract RigidBodyShape[] BuildShapes(Vector3 scale);

    /// Shapes that can only be static (triangle meshes) are never wrapped for a moving offset.
    internal virtual bool IsStaticOnly => false;

    /// Rebuilds the shapes after a size change.
    public void Rebuild() => world?.RebuildCollider(this);

    protected override void OnEnabled() => PhysicsWorld.Current?.AddCollider(this);
    protected override void OnDisabled() => world?.RemoveCollider(this);

    protected override void OnCopied()
    {
        world = null; body = null; host = null; ownsHost = false;
        shapes = []; placed = null; placedPoseVersion = lastPoseVersion = -1; id = 0;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    /// The nearest point on the registered shapes by the library's distance query; for shapes without a closed form.
    private protected Vector3 ClosestPointOnShapes(Vector3 point)
    {
        if (host is null || shapes.Length == 0) return Bounds.ClosestPoint(point);
        var best = point;
        float bestDistance = float.MaxValue;
        var pointSupport = Jitter2.Collision.SupportPrimitives.CreatePoint();
        var identity = JQuaternion.Identity;
        var p = point.ToJ();
        var hostPosition = host.Position;
        var hostOrientation = host.Orientation;
        foreach (var shape in shapes)
        {
            var s = shape;
            if (!Jitter2.Collision.NarrowPhase.Distance(in pointSupport, in s, in identity, in hostOrientation, in p, in hostPosition,
                    out _, out JVector onShape, out _, out float distance))
                return point;
            if (distance < bestDistance) { bestDistance = distance; best = onShape.ToV(); }
        }
        return best;
    }
}
