using System.Numerics;

namespace Skyline.Platform.Packs.WorldQueries;

/// What a world query found: where, which way the surface faces, how far along the query, and the object hit.
public struct QueryHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public SceneObject? Object;

    public readonly string Tag => Object?.Tag ?? "";
}

/// The ray casts and sweeps the character controller, the follow camera and the hero need. The packs ask
/// WorldQuery.Current, so the physics world can stand behind it without the packs knowing its types.
public interface IWorldQueries
{
    /// The nearest hit along a ray, ignoring objects under ignoreRoot (the caster itself).
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out QueryHit hit, SceneObject? ignoreRoot = null);

    /// The nearest hit of a sphere moved along a direction, ignoring objects under ignoreRoot.
    bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out QueryHit hit, SceneObject? ignoreRoot = null);

    /// Every object a sphere touches while moved along a direction, nearest first; returns the count written.
    int SphereSweepAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, List<QueryHit> results, SceneObject? ignoreRoot = null);
}

/// Where the packs find the world's queries: the box world unless a host or the physics layer installs another.
public static class WorldQuery
{
    private static IWorldQueries? installed;

    public static IWorldQueries Current => installed ?? Engine.Require().Service<BoxWorld>();

    /// Replaces the queries for the running process (the physics adapter); null goes back to the box world.
    public static void Install(IWorldQueries? queries) => installed = queries;
}
