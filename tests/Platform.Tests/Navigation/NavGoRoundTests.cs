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
}
