using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyline.Platform;

/// Queries against the colliders in play. Triggers are skipped unless a query asks for them; a collider that
/// contains a ray's origin is not hit by that ray. Masks are layer bit sets (Layers.Mask).
public static class Physics
{
    /// Every layer except the one queries ignore.
    public const int DefaultRayLayers = ~(1 << Layers.IgnoreQueries);
    public const int AllLayers = ~0;

    private static readonly List<IDynamicTreeProxy> candidates = [];
    private static readonly List<RayHit> scratchHits = [];
    private static int queryMask;
    private static bool queryTriggers;
    private static readonly DynamicTree.RayCastFilterPre rayPre = proxy => Accept(proxy, out _);
    private static readonly DynamicTree.RayCastFilterPost rayPost = result => result.Normal.ToV() != Vector3.Zero;

    private static PhysicsWorld? World => Engine.Current?.Service<PhysicsWorld>();

    private static bool Accept(IDynamicTreeProxy proxy, out Collider collider)
    {
        collider = null!;
        if (proxy is not RigidBodyShape shape) return false;
        var world = World;
        if (world is null || !world.shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        if ((queryMask & (1 << c.Layer)) == 0) return false;
        collider = c;
        return true;
    }

    private static SceneObject TransformOf(Collider c) => c.AttachedBody?.Owner ?? c.Owner;

    /// The first collider along the ray within maxDistance (a hit exactly at maxDistance is a miss).
    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRayLayers, bool hitTriggers = false)
    {
        hit = default;
        var world = World;
        float len = direction.Length();
        if (world is null || len < 1e-8f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        float limit = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        if (!world.world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        // Two shapes at the same distance (the flat tops of colliders laid edge to edge or one on another) are a tie
        // the library settles by its tree's layout, which differs from process to process (see `ProxyOrder`): a
        // second walk, no farther than the hit, settles it by the lower shape id.
        tieProxy = proxy;
        tieNormal = normal;
        tieLambda = lambda;
        world.world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.BitIncrement(lambda), rayPre, tiePost, out _, out _, out _);
        proxy = tieProxy;
        normal = tieNormal;
        lambda = tieLambda;
        tieProxy = null;
        if (proxy is null || lambda >= maxDistance || !Accept(proxy, out var collider)) return false;
        hit = new RayHit(origin + dir * lambda, normal.ToV(), lambda, collider, TransformOf(collider));
        return true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// Every collider along the ray within maxDistance, nearest first, one hit per collider. Fills `results`
    /// (cleared first) and returns the count.
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results, bool hitTriggers = false)
    {
        results.Clear();
        var world = World;
        float len = direction.Length();
        if (world is null || len < 1e-8f || !(maxDistance > 0f)) return 0;
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        // The tree walk skips every branch the ray enters at or beyond maxDistance; the post filter records each
        // hit and declines it, so the walk never shortens and every collider along the ray is seen once per shape.
        collecting = results;
        collectOrigin = origin;
        collectDir = dir;
        collectMax = maxDistance;
        world.world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, collectPost, out _, out _, out _);
        collecting = null;
        results.Sort(byDistance);
        return results.Count;
    }

    private static IDynamicTreeProxy? tieProxy;
    private static JVector tieNormal;
    private static float tieLambda;
    private static readonly DynamicTree.RayCastFilterPost tiePost = KeepTied;

    private static bool KeepTied(DynamicTree.RayCastResult result)
    {
        if (result.Lambda > tieLambda || result.Normal.ToV() == Vector3.Zero || result.Entity is not Shape shape) return false;
        if (result.Lambda == tieLambda && tieProxy is Shape held && shape.ShapeId >= held.ShapeId) return false;
        tieProxy = result.Entity;
        tieNormal = result.Normal;
        tieLambda = result.Lambda;
        return false;
    }

    private static List<RayHit>? collecting;
    private static Vector3 collectOrigin, collectDir;
    private static float collectMax;
    private static readonly DynamicTree.RayCastFilterPost collectPost = Collect;

    private static bool Collect(DynamicTree.RayCastResult result)
    {
        var n = result.Normal.ToV();
        if (n == Vector3.Zero || !(result.Lambda < collectMax) || result.Entity is null || !Accept(result.Entity, out var c)) return false;
        AddNearest(collecting!, new RayHit(collectOrigin + collectDir * result.Lambda, n, result.Lambda, c, TransformOf(c)));
        return false;
    }

    public static RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRayLayers)
    {
        RaycastAll(origin, direction, float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance, layerMask, scratchHits);
        var array = scratchHits.ToArray();
        scratchHits.Clear();
        return array;
    }

    /// Sweeps a sphere from origin along direction over maxDistance and reports every collider it touches,
    /// including those already overlapping the start sphere (distance 0, point at the origin, normal against
    /// the direction). Nearest first; ties in creation order.
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results,
        bool hitTriggers = false)
    {
        results.Clear();
        var world = World;
        float len = direction.Length();
        if (world is null || len < 1e-8f || radius <= 0f) return 0;
        var dir = direction / len;
        maxDistance = MathF.Max(0f, maxDistance);
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        var end = origin + dir * maxDistance;
        var r = new Vector3(radius);
        var box = new JBoundingBox((Vector3.Min(origin, end) - r).ToJ(), (Vector3.Max(origin, end) + r).ToJ());
        candidates.Clear();
        world.world.DynamicTree.Query(candidates, in box);
        ProxyOrder.Sort(candidates);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var o = origin.ToJ();
        var sweep = (dir * maxDistance).ToJ();
        var tree = world.world.DynamicTree;
        foreach (var proxy in candidates)
        {
            ref readonly var treeBox = ref tree.Nodes[proxy.NodePtr].ExpandedBox;
            if (!SegmentTouches(treeBox.Min.ToV(), treeBox.Max.ToV(), origin, dir, maxDistance, radius + 1e-3f) || !Accept(proxy, out var c)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.Sweep(in sphere, in identity, in o, in sweep, out _, out var pointB, out var normal, out float lambda)) continue;
            if (lambda > 1f) continue;
            var n = normal.ToV();
            if (lambda <= 0f || n == Vector3.Zero)
                AddNearest(results, new RayHit(origin, -dir, 0f, c, TransformOf(c)));
            else
            {
                // The sweep's normal may point either way; report it facing the incoming sphere.
                if (Vector3.Dot(n, dir) > 0) n = -n;
                AddNearest(results, new RayHit(pointB.ToV(), Vector3.Normalize(n), lambda * maxDistance, c, TransformOf(c)));
            }
        }
        candidates.Clear();
        results.Sort(byDistance);
        return results.Count;
    }

    public static RayHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask = DefaultRayLayers)
    {
        SphereCastAll(origin, radius, direction, maxDistance, layerMask, scratchHits);
        var array = scratchHits.ToArray();
        scratchHits.Clear();
        return array;
    }

    /// The colliders overlapping a sphere, in creation order. Fills `results` (cleared first) and returns the count.
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool hitTriggers = false)
    {
        results.Clear();
        var world = World;
        if (world is null || radius <= 0f) return 0;
        queryMask = layerMask;
        queryTriggers = hitTriggers;
        var r = new Vector3(radius);
        var box = new JBoundingBox((center - r).ToJ(), (center + r).ToJ());
        candidates.Clear();
        world.world.DynamicTree.Query(candidates, in box);
        ProxyOrder.Sort(candidates);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var p = center.ToJ();
        foreach (var proxy in candidates)
        {
            if (!Accept(proxy, out var c) || results.Contains(c)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            var q = body.Orientation;
            var bp = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in q, in p, in bp)) results.Add(c);
        }
        candidates.Clear();
        results.Sort(static (x, y) => x.id.CompareTo(y.id));
        return results.Count;
    }

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DefaultRayLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, layerMask, list);
        return [.. list];
    }

    /// Whether the segment from origin along dir over length passes within `margin` of the box (the box grown by
    /// margin each way, which holds every point within margin of it).
    private static bool SegmentTouches(Vector3 min, Vector3 max, Vector3 origin, Vector3 dir, float length, float margin)
    {
        min -= new Vector3(margin);
        max += new Vector3(margin);
        float enter = 0f, exit = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = dir[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }

    private static void AddNearest(List<RayHit> results, RayHit hit)
    {
        for (int i = 0; i < results.Count; i++)
        {
            if (results[i].Collider != hit.Collider) continue;
            if (hit.Distance < results[i].Distance) results[i] = hit;
            return;
        }
        results.Add(hit);
    }

    private static readonly Comparison<RayHit> byDistance = CompareHits;

    private static int CompareHits(RayHit x, RayHit y)
    {
        int byDistance = x.Distance.CompareTo(y.Distance);
        return byDistance != 0 ? byDistance : x.Collider.id.CompareTo(y.Collider.id);
    }
}
