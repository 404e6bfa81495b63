using System.Numerics;

namespace Skyline.Platform.Packs.WorldQueries;

/// A solid axis-aligned box that the world queries see: buildings, ground slabs, crates, car bodies.
/// The box is the object's mesh-free size around its world position, unrotated, scaled by its lossy scale.
public sealed class StaticBox : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center;

    public Bounds WorldBounds
    {
        get
        {
            var scale = Owner.LossyScale;
            var s = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z));
            return new Bounds(Owner.TransformPoint(center), s * 0.5f);
        }
    }

    protected override void OnEnabled() => Engine.Current?.Service<BoxWorld>().Add(this);
    protected override void OnDisabled() => Engine.Current?.Service<BoxWorld>().Remove(this);
}

/// The world queries answered against the live StaticBoxes and an optional infinite ground plane. It serves the
/// packs until a full physics world answers them; linear in the number of boxes, which suits a few hundred.
public sealed class BoxWorld : EngineSystem, IWorldQueries
{
    private readonly List<StaticBox> boxes = [];

    /// Height of the infinite ground plane, or null for none.
    public float? GroundHeight { get; set; } = 0f;

    protected override void Attach(Engine engine) { }

    internal void Add(StaticBox box) { if (!boxes.Contains(box)) boxes.Add(box); }
    internal void Remove(StaticBox box) => boxes.Remove(box);

    public int Count => boxes.Count;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out QueryHit hit, SceneObject? ignoreRoot = null) =>
        SphereCast(origin, 0f, direction, maxDistance, out hit, ignoreRoot);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out QueryHit hit, SceneObject? ignoreRoot = null)
    {
        hit = default;
        direction = MathX.NormalizeSafe(direction);
        if (direction == Vector3.Zero) return false;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (ignoreRoot is not null && (box.Owner == ignoreRoot || box.Owner.IsChildOf(ignoreRoot))) continue;
            var b = box.WorldBounds;
            var grown = new Bounds(b.Center, b.Extents + new Vector3(radius));
            if (!RayBox(origin, direction, grown, out float t, out var normal) || t > best) continue;
            best = t;
            found = true;
            hit = new QueryHit { Distance = t, Normal = normal, Object = box.Owner, Point = b.ClosestPoint(origin + direction * t) };
        }
        if (GroundHeight is float g && direction.Y < -1e-5f)
        {
            float t = (origin.Y - radius - g) / -direction.Y;
            if (t >= 0f && t <= best)
            {
                found = true;
                var p = origin + direction * t;
                hit = new QueryHit { Distance = t, Normal = Vector3.UnitY, Object = null, Point = new Vector3(p.X, g, p.Z) };
            }
        }
        return found;
    }

    public int SphereSweepAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, List<QueryHit> results, SceneObject? ignoreRoot = null)
    {
        results.Clear();
        direction = MathX.NormalizeSafe(direction);
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (ignoreRoot is not null && (box.Owner == ignoreRoot || box.Owner.IsChildOf(ignoreRoot))) continue;
            var b = box.WorldBounds;
            var grown = new Bounds(b.Center, b.Extents + new Vector3(radius));
            float t;
            Vector3 normal;
            if (grown.Contains(origin)) { t = 0f; normal = -direction; }
            else if (!RayBox(origin, direction, grown, out t, out normal) || t > maxDistance) continue;
            results.Add(new QueryHit { Distance = t, Normal = normal, Object = box.Owner, Point = b.ClosestPoint(origin + direction * t) });
        }
        // Insertion sort: the lists are short and this keeps the sweep free of allocations.
        for (int i = 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Distance > item.Distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = item;
        }
        return results.Count;
    }

    /// Slab test from outside the box; a ray starting inside reports no hit, so a caster never sticks to a box it stands in.
    private static bool RayBox(Vector3 o, Vector3 d, Bounds b, out float tHit, out Vector3 normal)
    {
        tHit = 0f;
        normal = Vector3.Zero;
        float tMin = 0f, tMax = float.MaxValue;
        int axis = -1;
        float sign = 0f;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float min = a == 0 ? b.Min.X : a == 1 ? b.Min.Y : b.Min.Z;
            float max = a == 0 ? b.Max.X : a == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < min || oa > max) return false;
                continue;
            }
            float t1 = (min - oa) / da, t2 = (max - oa) / da;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = a; sign = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (axis < 0) return false;
        tHit = tMin;
        normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }
}
