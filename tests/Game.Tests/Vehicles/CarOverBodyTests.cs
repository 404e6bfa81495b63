using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.Vehicles;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Vehicles;

/// The player's car meeting a knocked-down walker in the real city: a body on the road is a bump under the wheels,
/// never a wall, a perch the car cannot drive off, or a spring that throws it into the air.
public sealed class CarOverBodyTests
{
    private sealed class City
    {
        public readonly HeadlessHost host;
        public readonly SceneObject car;
        public readonly PhysicsBody body;
        public readonly CarController controller;
        public readonly Vector3 start, ahead;

        public City()
        {
            host = RealCity.Played(1);
            var cars = new List<UsableVehicle>();
            host.Engine.Scenes.Active.FindAll(cars);
            var manager = GamePlayManager.instance!;
            var traffic = cars.First(c => c.CharInsideVehicle.Exists());
            var left = Vector3.Transform(-Vector3.UnitX, traffic.Owner.Rotation);
            manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(traffic.Owner.Position + left * 2.8f + new Vector3(0, 0.2f, 0), MathX.LookRotation(-left));
            Assert.True(host.StepUntil(() => manager.CarEnterBtn!.ActiveInHierarchy, 200), "no enter button by the car");
            Tap(Key.G);
            Assert.True(host.StepUntil(() => manager.playerIsReadyToDrive, 900), "the hero never sat at the wheel");
            car = manager.drivenVehicle!;
            body = car.Get<PhysicsBody>()!;
            controller = car.Get<CarController>()!;
            host.StepSeconds(1f);
            start = car.Position;
            ahead = Flat(car.Forward);
        }

        public void Tap(Key key)
        {
            host.Input.SetKey(key, true);
            host.Step(1);
            host.Input.SetKey(key, false);
        }

        /// A walker of the city's own crowd knocked down flat in the car's lane, `distance` ahead of where it stood.
        public CivilianGetHitRagdollBehaviour BodyAhead(float distance, bool knockedDown = true)
        {
            var walkers = new List<CivilianGetHitRagdollBehaviour>();
            host.Engine.Scenes.Active.FindAll(walkers);
            var walker = walkers.Where(w => !w.agentHasFallen).OrderBy(w => Vector3.Distance(w.Owner.Position, start)).First();
            var agent = walker.Owner.Get<NavAgent>();
            if (agent.Exists()) agent.Enabled = false;
            walker.Owner.SetPositionAndRotation(start + ahead * distance, MathX.LookRotation(Vector3.Cross(ahead, Vector3.UnitY)));
            host.Step(2);
            if (!knockedDown) return walker;
            walker.GotHitOnRagdoll(false, false);
            host.StepSeconds(1.5f);
            return walker;
        }

        public Vector3 Hips(CivilianGetHitRagdollBehaviour walker) => walker.ragdollParts[0].Position;

        /// Steps `seconds` with the keys as they are, keeping the fastest upward speed the car reached and its
        /// slowest forward speed.
        public void Run(float seconds, ref float maxUp, ref float minForward)
        {
            int frames = (int)MathF.Round(seconds * 60f);
            for (int f = 0; f < frames; f++)
            {
                host.Step(1);
                maxUp = MathF.Max(maxUp, body.Velocity.Y);
                minForward = MathF.Min(minForward, Vector3.Dot(body.Velocity, ahead));
            }
        }
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// Above this upward speed (m/s) a body under the car threw it rather than bumped it.
    private const float MaxBumpUp = 3f;

    [Theory]
    [InlineData(5f, true)]
    [InlineData(9f, true)]
    [InlineData(15f, true)]
    [InlineData(5f, false)]
    [InlineData(9f, false)]
    [InlineData(15f, false)]
    public void A_car_driven_over_a_knocked_down_walker_bumps_over_him_and_drives_on(float speed, bool lying)
    {
        var city = new City();
        // Lying there already, or standing in the lane and knocked down by the car itself.
        var walker = city.BodyAhead(14f, lying);
        var hips = lying ? city.Hips(walker) : walker.Owner.Position;
        // Run up to the body at the table's speed and drive on over it with W held.
        city.car.SetPositionAndRotation(hips - city.ahead * 9f + new Vector3(0, city.start.Y - hips.Y + 0.05f, 0), MathX.LookRotation(city.ahead));
        city.body.Velocity = city.ahead * speed;
        city.body.AngularVelocity = Vector3.Zero;
        float maxUp = 0f, minForward = speed;
        city.host.Input.SetKey(Key.W, true);
        city.Run(9f / speed + 1.5f, ref maxUp, ref minForward);
        city.host.Input.SetKey(Key.W, false);
        float past = Vector3.Dot(city.car.Position - hips, city.ahead);
        Assert.True(past > 4f, $"the car at {speed} m/s stopped on the body: its middle ended {past:F2} m past the hips");
        Assert.True(minForward > speed * 0.6f, $"the body was a wall to the car at {speed} m/s: it slowed to {minForward:F1} m/s");
        Assert.True(maxUp < MaxBumpUp, $"the body threw the car up at {maxUp:F1} m/s");
        Assert.True(city.car.Position.Y < city.start.Y + 1f, $"the car ended {city.car.Position.Y - city.start.Y:F2} m up, off the road");
        Assert.Equal(0, city.host.Engine.ErrorCount);
    }

    /// Where the car stands over the body's hips: metres along the car's nose and towards its right.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.3f, 0f)]
    [InlineData(1.3f, -0.75f)]
    [InlineData(-1.3f, 0.75f)]
    [InlineData(0f, 0.8f)]
    [InlineData(2.1f, 0f)]
    public void A_car_left_standing_on_a_knocked_down_walker_sits_still_and_drives_off_with_W(float along, float across)
    {
        var city = new City();
        var walker = city.BodyAhead(10f);
        var hips = city.Hips(walker);
        var right = Vector3.Cross(city.ahead, Vector3.UnitY);
        var at = hips - city.ahead * along - right * across;
        // Parked over the body, as a car the player stopped on him.
        city.car.SetPositionAndRotation(new Vector3(at.X, city.start.Y + 0.3f, at.Z), MathX.LookRotation(city.ahead));
        city.body.Velocity = city.body.AngularVelocity = Vector3.Zero;
        float maxUp = 0f, minForward = 0f;
        city.Run(6f, ref maxUp, ref minForward);
        Assert.True(maxUp < MaxBumpUp, $"the car left standing on the body was thrown up at {maxUp:F1} m/s");
        Assert.True(city.car.Position.Y < city.start.Y + 1f, $"the car standing on the body ended {city.car.Position.Y - city.start.Y:F2} m up");
        var before = city.car.Position;
        city.host.Input.SetKey(Key.W, true);
        city.Run(1f, ref maxUp, ref minForward);
        city.host.Input.SetKey(Key.W, false);
        float moved = Vector3.Dot(city.car.Position - before, city.ahead);
        Assert.True(moved > 1f, $"W for 1 s moved the car standing on the body {moved:F2} m ({city.controller.GroundedWheels} wheels on the ground)");
        Assert.True(maxUp < MaxBumpUp, $"driving off the body threw the car up at {maxUp:F1} m/s");
        Assert.Equal(0, city.host.Engine.ErrorCount);
    }
}
