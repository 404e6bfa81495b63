using System.Numerics;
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
        var points = new JVector[mesh.Positions.Length];
        for (int i = 0; i < points.Length; i++) points[i] = (mesh.Positions[i] * scale).ToJ();
        if (convex) return [new PointCloudShape(points)];
        var triangles = TriangleMesh.Create(points, mesh.Indices, ignoreDegenerated: true);
        var shapes = new List<RigidBodyShape>();
        foreach (var t in TriangleShape.CreateAllShapes(triangles)) shapes.Add(t);
        return [.. shapes];
    }

    /// Convex: the nearest point on the hull; a triangle mesh answers with its bounds.
    public override Vector3 ClosestPoint(Vector3 point) => convex ? ClosestPointOnShapes(point) : Bounds.ClosestPoint(point);
}
