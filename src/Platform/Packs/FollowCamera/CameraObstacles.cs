using System.Numerics;

namespace Skyline.Platform.Packs.FollowCamera;

/// Shapes the follow camera keeps out of that have no collider of their own (a tree's canopy and trunk, which the
/// hero and the rope pass by, but which the eye must not look out of): spheres and upright capsules in world space.
/// While the component is in play its shapes count for every follow camera of the engine.
public sealed class CameraObstacles : Component
{
    private static readonly List<CameraObstacles> live = [];
    private readonly List<Vector4> spheres = [];
    private readonly List<(Vector3 Bottom, float Height, float Radius)> pillars = [];
    private readonly List<(Vector3 Min, Vector3 Max)> boxes = [];

    public int Count => spheres.Count + pillars.Count + boxes.Count;

    /// An upright box, axis aligned (an awning over a shop front).
    public void AddBox(Vector3 centre, Vector3 size) => boxes.Add((centre - size / 2, centre + size / 2));

    public void AddSphere(Vector3 centre, float radius) => spheres.Add(new Vector4(centre, radius));

    /// An upright capsule from bottom to bottom + height (caps included).
    public void AddPillar(Vector3 bottom, float height, float radius) => pillars.Add((bottom, height, radius));

    private Engine? engine;

    protected override void OnEnabled()
    {
        engine = Engine.Current;
        // Sets left behind by an engine that was dropped without unloading its scene (tests) go now.
        live.RemoveAll(s => s.engine != engine);
        if (!live.Contains(this)) live.Add(this);
    }

    protected override void OnDisabled() => live.Remove(this);

    /// The distance along dir at which a sphere of the given radius leaving origin first touches a shape in play,
    /// or maxDistance. Shapes the origin already lies in are ignored (the eye leaves them).
    public static float Sweep(Vector3 origin, Vector3 dir, float radius, float maxDistance)
    {
        float best = maxDistance;
        for (int k = 0; k < live.Count; k++)
        {
            var set = live[k];
            if (set.engine != Engine.Current || !set.IsActiveAndEnabled) continue;
            foreach (var s in set.spheres)
                best = MathF.Min(best, RaySphere(origin, dir, new Vector3(s.X, s.Y, s.Z), s.W + radius, best));
            foreach (var (bottom, height, r) in set.pillars)
            {
                float rr = r + radius;
                float half = MathF.Max(0f, height * 0.5f - r);
                var centre = bottom + new Vector3(0, height * 0.5f, 0);
                best = MathF.Min(best, RayUprightCapsule(origin, dir, centre, half, rr, best));
            }
            var grow = new Vector3(radius);
            foreach (var (min, max) in set.boxes)
                best = MathF.Min(best, RayBox(origin, dir, min - grow, max + grow, best));
        }
        return best;
    }

    /// First hit of the ray with a sphere within maxDistance (maxDistance when missed or when the origin is inside).
    public static float RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance)
    {
        var m = o - c;
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return maxDistance;
        float b = Vector3.Dot(m, d);
        if (b > 0f) return maxDistance;
        float disc = b * b - cc;
        if (disc < 0f) return maxDistance;
        float t = -b - MathF.Sqrt(disc);
        return t >= 0f && t < maxDistance ? t : maxDistance;
    }

    /// First hit of the ray with an axis-aligned box (maxDistance when missed or when the origin is inside).
    public static float RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance)
    {
        float near = 0f, far = maxDistance;
        bool inside = true;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (oa < lo || oa > hi) inside = false;
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return maxDistance;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return maxDistance;
        }
        return inside ? maxDistance : near;
    }

    /// First hit of the ray with an upright capsule (segment centre ± halfLength on Y, radius r).
    public static float RayUprightCapsule(Vector3 o, Vector3 d, Vector3 centre, float halfLength, float r, float maxDistance)
    {
        var a = centre - new Vector3(0, halfLength, 0);
        var b = centre + new Vector3(0, halfLength, 0);
        // Inside already: the eye leaves it.
        float y0 = Math.Clamp(o.Y, a.Y, b.Y);
        if (Vector3.DistanceSquared(o, new Vector3(a.X, y0, a.Z)) <= r * r) return maxDistance;
        float best = maxDistance;
        // The side: a circle in the horizontal plane.
        float dx = d.X, dz = d.Z, mx = o.X - a.X, mz = o.Z - a.Z;
        float qa = dx * dx + dz * dz;
        if (qa > 1e-9f)
        {
            float qb = mx * dx + mz * dz;
            float qc = mx * mx + mz * mz - r * r;
            float disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                float t = (-qb - MathF.Sqrt(disc)) / qa;
                float y = o.Y + d.Y * t;
                if (t >= 0f && t < best && y >= a.Y && y <= b.Y) best = t;
            }
        }
        best = MathF.Min(best, RaySphere(o, d, a, r, best));
        best = MathF.Min(best, RaySphere(o, d, b, r, best));
        return best;
    }
}
