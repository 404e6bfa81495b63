/*
 * Checks the Physics queries (rays, sphere sweeps, overlaps) and Collider.ClosestPoint against
 * small scenes whose distances can be worked out by hand. The tests of scene queries build their
 * colliders in a HeadlessHost, step physics once and then query through the static Physics class;
 * the closest-point test asks its collider directly, without a step. Scenes that test ordering
 * create the farther object first, so that creation order and distance order give different
 * answers. Vectors are compared through Vec3Comparer, which allows a small distance between them.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.PhysicsLayer;

public class QueryTests
{
    /// <summary>
    /// Puts one target on each of four directions from the origin: box ahead, capsule right, mesh
    /// below, vehicle left. A ray's direction therefore decides which name it may report.
    /// </summary>
    private static void BuildTargets(HeadlessHost host)
    {
        host.Build(_ =>
        {
            // Each target's near face is 5 m from the origin along its own axis.
            PhysicsFixture.Box("box", new Vector3(0, 0, -5.5f), Vector3.One);
            var capsule = SceneObject.Create("capsule");
            capsule.Position = new Vector3(5.5f, 0, 0);
            var c = capsule.Add<CapsuleCollider>();
            c.Radius = 0.5f; c.Height = 2f;
            var ground = SceneObject.Create("mesh");
            ground.Position = new Vector3(0.37f, -5, 0.21f); // off the diagonal of the two triangles
            ground.Add<MeshCollider>().Mesh = MeshFactory.Plane(20f, 20f);
            var vehicle = PhysicsFixture.Box("vehicle", new Vector3(-5.5f, 0, 0), Vector3.One);
            // Its own layer lets the mask cases leave out this box, or ask for it alone.
            vehicle.Layer = Layers.Vehicles;
        });
    }

    /// <summary>
    /// A hit must be nearer than the ray's length: the box's face at 5 m is missed by a ray of
    /// exactly 5. The last two rows test the mask from both sides, once with the vehicle layer
    /// removed and once with nothing else left in.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, 10f, Physics.DefaultRayLayers, "box", 5f)]
    [InlineData(1, 0, 0, 10f, Physics.DefaultRayLayers, "capsule", 5f)]
    [InlineData(0, -1, 0, 10f, Physics.DefaultRayLayers, "mesh", 5f)]
    [InlineData(0, 0, -1, 5f, Physics.DefaultRayLayers, null, 0f)]
    [InlineData(0, 0, -1, 4.9f, Physics.DefaultRayLayers, null, 0f)]
    [InlineData(-1, 0, 0, 10f, Physics.DefaultRayLayers, "vehicle", 5f)]
    [InlineData(-1, 0, 0, 10f, ~(1 << Layers.Vehicles), null, 0f)]
    [InlineData(0, 0, -1, 10f, 1 << Layers.Vehicles, null, 0f)]
    public void Ray_hits_the_first_collider_within_its_length_and_mask(float x, float y, float z, float length, int mask, string? expected, float distance)
    {
        var host = new HeadlessHost();
        BuildTargets(host);
        host.StepPhysics(1);

        bool hit = Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out var h, length, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(distance, h.Distance, 3);
        // Each ray meets its surface head on, so the normal is the reversed direction. The
        // downward ray, for example, gets (0, 1, 0) from the mesh.
        Assert.Equal(-Vector3.Normalize(new Vector3(x, y, z)), h.Normal, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Ray_hit_names_the_body_object_and_its_root_and_survives_as_a_record()
    {
        var host = new HeadlessHost();
        SceneObject car = null!;
        host.Build(_ =>
        {
            car = SceneObject.Create("car");
            car.Position = new Vector3(0, 0, -5);
            var body = car.Add<PhysicsBody>();
            // Without this the body would start to fall during the physics step.
            body.UseGravity = false;
            PhysicsFixture.Box("door", new Vector3(0, 0, -5), Vector3.One, car);
        });
        host.StepPhysics(1);

        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("door", hit.Collider.Name);
        // The collider is the child that was struck, while Transform and Root both lead to the car
        // that carries the body.
        Assert.Same(car, hit.Transform);
        Assert.Same(car, hit.Root);
        car.DestroyNow();
        // The hit outlives the object it describes, so code that keeps one must ask Exists before
        // using it.
        Assert.False(hit.Exists);
    }

    [Fact]
    public void RaycastAll_reports_every_collider_nearest_first_and_skips_triggers()
    {
        var host = new HeadlessHost();
        host.Build(_ =>
        {
            // Created before the nearer box, so the expected order can only come from sorting by
            // distance.
            PhysicsFixture.Box("far", new Vector3(0, 0, -8), Vector3.One);
            PhysicsFixture.Box("near", new Vector3(0, 0, -3), Vector3.One);
            // Stands between the two solid boxes, right on the ray's line, so its absence from the
            // result is due to its being a trigger.
            PhysicsFixture.Box("sensor", new Vector3(0, 0, -5), Vector3.One).Get<BoxCollider>()!.IsTrigger = true;
        });
        host.StepPhysics(1);

        var hits = Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, 20f);

        Assert.Equal(["near", "far"], hits.Select(h => h.Collider.Name));
        // The box's centre is 3 m away and its half size is 0.5, which leaves 2.5 m to its face.
        Assert.Equal(2.5f, hits[0].Distance, 3);
    }

    // A 40 x 40 field of 1 m boxes 4 m apart on a ground mesh: every ray's line runs on past dozens of them.
    [Theory]
    [InlineData(2f, 0f, 0f, 1f, 0f, 0f, 3f)]      // one box ahead
    [InlineData(2f, 0f, 0f, 1f, 0f, 0f, 6f)]      // two boxes ahead
    [InlineData(2f, 0f, 0f, 1f, 0f, 0f, 1.5f)]    // the face exactly at the ray's end
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 3f)]      // starting inside a box, the next one out of reach
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 4f)]      // starting inside a box, the next one in reach
    [InlineData(2f, 0.2f, 2.3f, 1f, 0f, 1f, 3f)]  // across a street into a box's corner
    [InlineData(2f, 3f, 2f, 0f, -1f, 0f, 3f)]     // down a street, short of the ground
    [InlineData(2f, 3f, 2f, 0f, -1f, 0f, 4f)]     // down a street onto the ground
    [InlineData(-30f, 0.3f, 1f, -1f, 0.01f, 0.2f, 9f)]
    public void Short_rays_among_many_colliders_find_what_a_long_ray_finds_within_their_length(float ox, float oy, float oz,
        float dx, float dy, float dz, float length)
    {
        var host = new HeadlessHost();
        host.Build(_ =>
        {
            var ground = SceneObject.Create("ground");
            // The ground lies at y -0.5, level with the undersides of the boxes. A ray going down
            // from y 3 meets it after 3.5 m, so a length of 3 falls short and 4 reaches it.
            ground.Position = new Vector3(0.37f, -0.5f, 0.21f);
            ground.Add<MeshCollider>().Mesh = MeshFactory.Plane(200f, 200f);
            // Indices run from -20 to 19, which puts the box centres at -80 to 76 m on both axes.
            for (int i = -20; i < 20; i++)
            for (int j = -20; j < 20; j++)
                PhysicsFixture.Box($"box{i}_{j}", new Vector3(4f * i, 0f, 4f * j), Vector3.One);
        });
        host.StepPhysics(1);
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);

        var everything = new List<RayHit>();
        // The long ray serves as the reference, so the test needs no hand-made answer for awkward
        // cases such as starting inside a box: both lengths just have to agree.
        Physics.RaycastAll(origin, direction, 1e6f, Physics.DefaultRayLayers, everything);
        // The strict comparison follows the rule that a face exactly at the ray's end is no hit.
        // From x 2 the next face is at 3.5, so a length of 1.5 expects nothing.
        var expected = everything.Where(h => h.Distance < length).Select(h => (h.Collider.Name, h.Distance)).ToList();
        var hits = new List<RayHit>();
        Physics.RaycastAll(origin, direction, length, Physics.DefaultRayLayers, hits);
        bool first = Physics.Raycast(origin, direction, out var firstHit, length);

        // Distances are compared exactly, without a tolerance, so shortening the ray must not
        // change a hit's computed distance at all.
        Assert.Equal(expected, hits.Select(h => (h.Collider.Name, h.Distance)));
        Assert.Equal(expected.Count > 0, first);
        // The single-hit query has to pick the same collider as the head of the sorted list.
        if (first) Assert.Equal(expected[0], (firstHit.Collider.Name, firstHit.Distance));
    }

    [Fact]
    public void Sphere_sweep_reports_a_collider_overlapping_the_start_and_orders_by_distance()
    {
        var host = new HeadlessHost();
        host.Build(_ =>
        {
            PhysicsFixture.Box("ahead", new Vector3(0, 0, -3), Vector3.One);
            // Spans x 0.1 to 1.1, so the 0.5 m sphere already touches it before moving.
            PhysicsFixture.Box("overlapping", new Vector3(0.6f, 0, 0), Vector3.One);
            // Its nearest side is at x 2.5, while the sweep reaches no farther than x 0.5, so it
            // must not be reported.
            PhysicsFixture.Box("beside", new Vector3(3f, 0, -2), Vector3.One);
        });
        host.StepPhysics(1);

        var hits = Physics.SphereCastAll(Vector3.Zero, 0.5f, -Vector3.UnitZ, 4f);

        Assert.Equal(["overlapping", "ahead"], hits.Select(h => h.Collider.Name));
        Assert.Equal(0f, hits[0].Distance);
        // The face is 2.5 m ahead and the sphere touches it with its front, 0.5 m before its
        // centre would arrive: 2 m of travel.
        Assert.Equal(2f, hits[1].Distance, 2);
    }

    /// A wide sweep (the hero's 2.5 m search for a man to hit) starts inside most of what it finds: all of those
    /// come at distance 0 in the order they were made, not nearest first, so a caller wanting the nearest measures.
    [Fact]
    public void Sphere_sweep_reports_every_collider_overlapping_the_start_at_distance_0_in_creation_order()
    {
        var host = new HeadlessHost();
        host.Build(_ =>
        {
            // Its nearest face is 1.8 m away against 0.6 m for the other box, yet it comes first
            // because it was made first. It also lies behind the sweep's direction, and is still
            // found through the overlap at the start.
            PhysicsFixture.Box("far", new Vector3(0, 0, 2f), new Vector3(0.4f));
            PhysicsFixture.Box("near", new Vector3(0.8f, 0, 0), new Vector3(0.4f));
        });
        host.StepPhysics(1);

        var hits = Physics.SphereCastAll(Vector3.Zero, 2.5f, -Vector3.UnitZ, 1f);

        Assert.Equal(["far", "near"], hits.Select(h => h.Collider.Name));
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_only()
    {
        var host = new HeadlessHost();
        host.Build(_ =>
        {
            // The near side is at x 0.7, inside the 1 m sphere. The other box begins at x 2.5,
            // well outside it.
            PhysicsFixture.Box("touching", new Vector3(1.2f, 0, 0), Vector3.One);
            PhysicsFixture.Box("apart", new Vector3(3f, 0, 0), Vector3.One);
        });
        host.StepPhysics(1);

        Assert.Equal(["touching"], Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name));
    }

    /// <summary>
    /// New colliders are used at their default sizes, and the expected points depend on those: 0.5
    /// m from centre to side for box and sphere, 1 m from centre to tip for the capsule. In the
    /// last row the point is inside the box and comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("box", 3f, 0f, 0f, 0.5f, 0f, 0f)]
    [InlineData("sphere", 0f, 3f, 0f, 0f, 0.5f, 0f)]
    [InlineData("capsule", 0f, 3f, 0f, 0f, 1f, 0f)]
    [InlineData("box", 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f)]
    public void Closest_point_lies_on_the_shape_or_is_the_point_inside(string kind, float px, float py, float pz, float ex, float ey, float ez)
    {
        var host = new HeadlessHost();
        Collider collider = null!;
        host.Build(_ =>
        {
            var o = SceneObject.Create(kind);
            collider = kind switch
            {
                "box" => o.Add<BoxCollider>(),
                "sphere" => o.Add<SphereCollider>(),
                _ => o.Add<CapsuleCollider>(),
            };
        });
        Assert.Equal(new Vector3(ex, ey, ez), collider.ClosestPoint(new Vector3(px, py, pz)), new Vec3Comparer(1e-4f));
    }
}

/// <summary>
/// Treats two vectors as equal when they are at most the tolerance apart, measured as a distance
/// and not per component.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearly equal ones would hash
    /// differently, so all get the same value.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
