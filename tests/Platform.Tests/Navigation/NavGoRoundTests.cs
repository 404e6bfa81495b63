using System.Numerics;

namespace Skyline.Platform.Tests.Navigation;

/// An agent at rest with its way past something standing near it: standing still must not be its answer for good.
public class NavGoRoundTests
{
    // A walker who stopped (a bump, a get-up) with the hero standing just in front of him, straight ahead or a little
    // aside: he waits a moment, then walks round. Further off he never stops at all.
    [Theory]
    [InlineData(0.5f, 0.0f, true)]
    [InlineData(0.8f, 0.2f, true)]
    [InlineData(1.0f, 0.3f, true)]
    [InlineData(1.2f, -0.3f, false)]
    [InlineData(1.5f, 0.3f, false)]
    public void A_walker_at_rest_with_a_post_just_ahead_walks_round_it(float ahead, float aside, bool waitsFirst)
    {
        NavAgent walker = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(30, 6), () =>
        {
            walker = NavFixtures.Agent("walker", new Vector3(5, 0, 0), speed: 1.2f, radius: 0.3f);
            var hero = SceneObject.Create("hero");
            hero.Position = new Vector3(5 + ahead, 0, aside);
            var post = hero.Add<NavObstacle>();
            post.Shape = NavObstacleShape.Capsule;
            post.Radius = 0.5f;
            post.Height = 1.8f;
        });
        walker.AutoBraking = false;
        host.Step();
        Assert.True(walker.SetDestination(new Vector3(20, 0, 0)));
        int still = 0;
        for (int i = 0; i < 60 * 8; i++)
        {
            host.Step();
            if (walker.Velocity.Length() < 0.05f) still++;
        }
        Assert.True(walker.Owner.Position.X > 9f, $"the walker stood at {walker.Owner.Position.X:0.0} wanting {walker.DesiredVelocity}");
        if (waitsFirst) Assert.InRange(still, 60, 150);
        else Assert.Equal(0, still);
    }

    // The same on a narrow pavement, the walker by one edge: most of the ways round that are clear of the hero
    // lie off the pavement, and he must get by on it rather than stand.
    [Theory]
    [InlineData(3f, -1.0f, 0.8f, 0.3f)]
    [InlineData(3f, -1.0f, 0.8f, -0.2f)]
    [InlineData(2f, -0.5f, 0.8f, 0.4f)]
    [InlineData(2f, 0.5f, 0.8f, 0.0f)]
    public void A_walker_by_the_edge_of_a_narrow_pavement_gets_by_the_hero_on_it(float width, float walkerZ, float ahead, float aside)
    {
        NavAgent walker = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(30, width), () =>
        {
            walker = NavFixtures.Agent("walker", new Vector3(5, 0, walkerZ), speed: 1.2f, radius: 0.3f);
            var hero = SceneObject.Create("hero");
            hero.Position = new Vector3(5 + ahead, 0, walkerZ + aside);
            var post = hero.Add<NavObstacle>();
            post.Shape = NavObstacleShape.Capsule;
            post.Radius = 0.4f;
            post.Height = 1.8f;
        });
        walker.AutoBraking = false;
        host.Step();
        Assert.True(walker.SetDestination(new Vector3(20, 0, walkerZ)));
        for (int i = 0; i < 60 * 10; i++) host.Step();
        Assert.True(walker.Owner.Position.X > 9f, $"the walker stood at {walker.Owner.Position} wanting {walker.DesiredVelocity}");
    }

    // A car behind a parked car in its lane, with the other lane free or not: it waits a few seconds, then drives
    // round it; with oncoming traffic in the other lane it waits for the lane to clear first.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_held_behind_a_parked_car_drives_round_it_when_the_other_lane_is_free(bool oncoming)
    {
        NavAgent car = null!, other = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(120, 7), () =>
        {
            car = NavFixtures.Agent("car", new Vector3(5, 0, -1.75f), speed: 8f, radius: 1.2f);
            car.Owner.Rotation = MathX.Euler(0, -90f, 0);
            car.TurningRadius = 5f;
            car.TurnSpeed = 3f;
            car.Acceleration = 4f;
            car.AutoBraking = false;
            var parked = SceneObject.Create("parked");
            parked.Position = new Vector3(20, 0, -1.75f);
            parked.Rotation = MathX.Euler(0, -90f, 0);
            var box = parked.Add<NavObstacle>();
            box.Size = new Vector3(1.9f, 1.5f, 4.5f);
            box.Center = new Vector3(0, 0.75f, 0);
            if (oncoming)
            {
                other = NavFixtures.Agent("oncoming", new Vector3(115, 0, 1.75f), speed: 3f, radius: 1.2f);
                other.Owner.Rotation = MathX.Euler(0, 90f, 0);
                other.TurningRadius = 5f;
                other.AutoBraking = false;
            }
        });
        host.Step();
        Assert.True(car.SetDestination(new Vector3(60, 0, -1.75f)));
        if (oncoming) Assert.True(other.SetDestination(new Vector3(2, 0, 1.75f)));
        float closestToOncoming = float.MaxValue;
        int frames = 0;
        for (; frames < 60 * 40 && car.Owner.Position.X < 30f; frames++)
        {
            host.Step();
            if (oncoming) closestToOncoming = MathF.Min(closestToOncoming, Vector3.Distance(car.Owner.Position, other.Owner.Position));
        }
        Assert.True(car.Owner.Position.X >= 30f, $"the car stood behind the parked car at {car.Owner.Position}");
        Assert.True(frames > 60 * 5, "the car went round before it had waited at all");
        if (oncoming) Assert.True(closestToOncoming > 2.4f, $"the car pulled out into the oncoming car ({closestToOncoming:0.0} m)");
    }

    private static NavAgent Car(string name, Vector3 at, float yaw)
    {
        var car = NavFixtures.Agent(name, at, speed: 9f, radius: 1.5f);
        car.Owner.Rotation = MathX.Euler(0, yaw, 0);
        car.TurningRadius = 5.5f;
        car.TurnSpeed = 4.5f;
        car.Acceleration = 4f;
        car.AutoBraking = false;
        return car;
    }

    private static void ParkedBox(Vector3 at, float yaw = -90f)
    {
        var parked = SceneObject.Create("parked");
        parked.Position = at;
        parked.Rotation = MathX.Euler(0, yaw, 0);
        var box = parked.Add<NavObstacle>();
        box.Size = new Vector3(1.9f, 1.5f, 4.5f);
        box.Center = new Vector3(0, 0.75f, 0);
    }

    // A car that came to rest nose-close behind a car that will not move on (it queued behind the hero's car, and
    // he got out and left it): too close to turn out past it going forwards, it backs up a little and then drives
    // round, as a driver would. Straight behind, a little to one side, with a car queued close behind it, and
    // squeezed against the kerb beside a car left askew across the lane line (no way out on the mesh forwards).
    // (Its nose pressed against the box once made every way out look blocked: leaving a box from its edge counted
    // as a hit.)
    [Theory]
    [InlineData(4.0f, 0f, false, 0f, 0f)]
    [InlineData(3.8f, 0.4f, false, 0f, 0f)]
    [InlineData(4.0f, -0.6f, false, 0f, 0f)]
    [InlineData(4.0f, 0f, true, 0f, 0f)]
    [InlineData(2.2f, -1.58f, false, 1f, 12f)]
    public void A_car_at_rest_nose_close_behind_a_parked_car_gets_round_it(float gap, float aside, bool queuedBehind, float parkedAside, float parkedYaw)
    {
        NavAgent car = null!, behind = null!;
        var parkedAt = new Vector3(40, 0, -1.75f + parkedAside);
        var host = NavFixtures.Host(NavFixtures.Corridor(120, 7), () =>
        {
            car = Car("car", new Vector3(40 - gap, 0, -1.75f + aside), -90f);
            if (queuedBehind) behind = Car("behind", new Vector3(40 - gap - 6.5f, 0, -1.75f), -90f);
            ParkedBox(parkedAt, -90f + parkedYaw);
        });
        host.Step();
        Assert.True(car.SetDestination(new Vector3(100, 0, -1.75f)));
        if (queuedBehind) Assert.True(behind.SetDestination(new Vector3(100, 0, -1.75f)));
        float closest = float.MaxValue;
        int frames = 0;
        for (; frames < 60 * 40 && car.Owner.Position.X < 50f; frames++)
        {
            host.Step();
            closest = MathF.Min(closest, Overlap(car.Owner.Position, parkedAt, parkedYaw));
            if (queuedBehind) closest = MathF.Min(closest, Vector3.Distance(car.Owner.Position, behind.Owner.Position) - 3f);
        }
        Assert.True(car.Owner.Position.X >= 50f,
            $"the car stood nose-close behind the parked car at {car.Owner.Position} wanting {car.DesiredVelocity} for 40 s");
        Assert.True(closest > -0.3f, $"the car drove into what stood round it ({closest:0.00} m)");
    }

    // People standing on a crossing just in front of a car: it waits for them, and never backs up into whoever
    // walks behind it.
    [Fact]
    public void A_car_held_by_people_on_a_crossing_waits_and_never_backs_up()
    {
        NavAgent car = null!;
        var people = new List<NavAgent>();
        var host = NavFixtures.Host(NavFixtures.Corridor(120, 7), () =>
        {
            car = Car("car", new Vector3(40, 0, -1.75f), -90f);
            for (int i = 0; i < 3; i++) people.Add(NavFixtures.Agent($"walker {i}", new Vector3(43.6f, 0, -3f + i * 1.2f), speed: 1.3f, radius: 0.3f));
        });
        host.Step();
        Assert.True(car.SetDestination(new Vector3(100, 0, -1.75f)));
        foreach (var w in people)
        {
            Assert.True(w.SetDestination(w.Owner.Position + new Vector3(0, 0, 6f)));
            w.IsStopped = true;
        }
        float least = car.Owner.Position.X;
        for (int f = 0; f < 60 * 12; f++)
        {
            host.Step();
            least = MathF.Min(least, car.Owner.Position.X);
        }
        Assert.True(least > 39.8f, $"the car backed up {40f - least:0.0} m from people standing in front of it");
    }

    // Two cars nose to nose in one lane (one went round something into the other's lane): neither can go forwards
    // past the other, so both back up a little and pass, each keeping right.
    [Fact]
    public void Two_cars_nose_to_nose_in_one_lane_back_up_and_pass()
    {
        NavAgent a = null!, b = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(120, 7), () =>
        {
            a = Car("a", new Vector3(50, 0, -1.75f), -90f);
            b = Car("b", new Vector3(54, 0, -1.75f), 90f);
        });
        host.Step();
        Assert.True(a.SetDestination(new Vector3(100, 0, -1.75f)));
        Assert.True(b.SetDestination(new Vector3(5, 0, 1.75f)));
        float closest = float.MaxValue;
        int frames = 0;
        for (; frames < 60 * 40 && (a.Owner.Position.X < 62f || b.Owner.Position.X > 42f); frames++)
        {
            host.Step();
            closest = MathF.Min(closest, Vector3.Distance(a.Owner.Position, b.Owner.Position));
        }
        Assert.True(a.Owner.Position.X >= 62f && b.Owner.Position.X <= 42f,
            $"the cars stood nose to nose at {a.Owner.Position} and {b.Owner.Position} wanting {a.DesiredVelocity} and {b.DesiredVelocity}");
        Assert.True(closest > 2.6f, $"the cars drove into each other ({closest:0.00} m apart)");
    }

    /// How far a car's centre (a 1.5 m circle about it) is outside the parked car's box (its length along x turned
    /// by yaw degrees), seen from above; below 0 it is in it.
    private static float Overlap(Vector3 car, Vector3 box, float yaw)
    {
        float c = MathF.Cos(yaw * MathX.Deg2Rad), sn = MathF.Sin(yaw * MathX.Deg2Rad);
        float x = car.X - box.X, z = car.Z - box.Z;
        float along = x * c - z * sn, across = x * sn + z * c;
        float dx = MathF.Max(0f, MathF.Abs(along) - 2.25f), dz = MathF.Max(0f, MathF.Abs(across) - 0.95f);
        float outside = MathF.Sqrt(dx * dx + dz * dz);
        return outside > 0f ? outside - 1.5f : -1.5f;
    }
}
