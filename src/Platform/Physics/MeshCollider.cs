using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyline.Platform;

/// A collider from a mesh: a static triangle mesh (buildings, ground), or with Convex set the convex hull of its
/// vertices, which can move with a body. Assigning a new mesh at run time rebuilds the shape.
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;
    private bool convex;

    public Mesh? Mesh { get => mesh; set { mesh = value; Rebuild(); } }
    public bool Convex { get => convex; set { convex = value; Rebuild(); } }

    internal override bool IsStaticOnly => !convex;

    internal override RigidBodyShape[] BuildShapes(Vector3 scale)
    {
        if (mesh is null || mesh.Positions.Length == 0) return [];
        if (convex) return [ConvexHull(mesh.Positions, scale)];
        var points = new JVector[mesh.Positions.Length];
        for (int i = 0; i < points.Length; i++) points[i] = (mesh.Positions[i] * scale).ToJ();
        var triangles = TriangleMesh.Create(points, mesh.Indices, ignoreDegenerated: true);
        var shapes = new List<RigidBodyShape>();
        foreach (var t in TriangleShape.CreateAllShapes(triangles)) shapes.Add(t);
        return [.. shapes];
    }

    /// Hulls already made, by vertex array and scale. Making one works out its mass and inertia (a millisecond and
    /// more for a fence of a few hundred vertices); the city's hundreds of street pieces share a handful of meshes,
    /// so each later hull is a copy sharing the first one's vertices.
    private static readonly ConditionalWeakTable<Vector3[], List<(Vector3 Scale, PointCloudShape Hull)>> hulls = new();

    private static PointCloudShape ConvexHull(Vector3[] positions, Vector3 scale)
    {
        var made = hulls.GetOrCreateValue(positions);
        foreach (var (s, hull) in made)
            if (s == scale) return hull.Clone();
        var points = new JVector[positions.Length];
        for (int i = 0; i < points.Length; i++) points[i] = (positions[i] * scale).ToJ();
        var first = new PointCloudShape(points);
        made.Add((scale, first));
        return first.Clone();
    }

    /// Convex: the nearest point on the hull; a triangle mesh answers with its bounds.
    public override Vector3 ClosestPoint(Vector3 point) => convex ? ClosestPointOnShapes(point) : Bounds.ClosestPoint(point);
}
