/*
 * Checks what the hero's car does to a walker and to breakable street furniture placed 9 m ahead
 * of it. Drive builds the trial scene, waits for the car and brings it up to speed; the test then
 * puts the obstacle in the lane and calls Cruise before each step until something gives way or 120
 * frames have passed. The speed must be reached first, because the obstacle is placed relative to
 * the moving car.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Content.People;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Tests.Vehicles;

/// The hero's car in the playable city meeting what stands in its lane: walkers and street furniture.
public sealed class CityRunOverTests
{
    private static (HeadlessHost host, CarController car) Drive(float speed)
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(5);
        // The scene is built lazily, piece by piece, so the empty loop has to run the enumeration
        // to its end. The director's car is read only after the seating frame has passed.
        host.Build(scene => { foreach (var _ in DriveTrialScene.Build(scene)) { } }, "GamePlay");
        host.Step(DriveTrialDirector.SeatFrame + 30);
        var car = host.Engine.Scenes.Active.Find("DriveTrialDirector")!.Get<DriveTrialDirector>()!.car!;
        host.Input.SetKey(Key.W, true);
        Assert.True(host.StepUntil(() => car.ForwardSpeed >= speed, 600), $"never reached {speed} m/s");
        host.Input.SetKey(Key.W, false);
        return (host, car);
    }

    /// Holds the car near its speed with short throttle taps, as a player does.
    private static void Cruise(HeadlessHost host, CarController car, float speed) =>
        host.Input.SetKey(Key.W, car.ForwardSpeed < speed);

    /// Without the front sweep (a walker it reaches corner first, or stepping into its side) the blow alone must do.
    [Theory]
    [InlineData(5f, true)]
    [InlineData(10f, true)]
    [InlineData(5f, false)]
    [InlineData(10f, false)]
    public void The_car_knocks_a_walker_standing_in_its_lane_down_and_drives_on(float speed, bool frontSweep)
    {
        var (host, car) = Drive(speed);
        if (!frontSweep) car.Owner.Get<UsableVehicle>()!.sphereCastPosPropHit = null;
        var forward = car.Owner.Forward;
        var ahead = car.Owner.Position + forward * 9f;
        // Standing still in the lane: his agent would lead him off the carriageway.
        var walker = WalkerTemplates.Create("Standing man", CharacterKind.Man, 3).Copy(ahead, Quaternion.Identity).Get<CivillianWalk>()!;
        walker.Get<NavAgent>()!.Enabled = false;
        walker.Enabled = false;
        host.Step(1);
        // The step has run with the walker in the scene; he is now set one frame's travel nearer
        // than his first spot, 0.08 m at 5 m/s and 0.17 m at 10 m/s.
        walker.Owner.Position = ahead - forward * (speed / 60f);
        var ragdoll = walker.Get<CivilianGetHitRagdollBehaviour>()!;

        float slowest = float.MaxValue;
        for (int i = 0; i < 120 && !ragdoll.agentHasFallen; i++)
        {
            Cruise(host, car, speed);
            host.Step(1);
        }
        Assert.True(ragdoll.agentHasFallen, $"the walker still stands, the car at {car.ForwardSpeed:F1} m/s");
        host.Input.SetKey(Key.W, false);
        // With the throttle released, the lowest speed over these 15 frames must stay above half
        // the set speed: above 5 m/s for the 10 m/s row.
        for (int i = 0; i < 15; i++)
        {
            host.Step(1);
            slowest = MathF.Min(slowest, car.ForwardSpeed);
        }
        Assert.True(slowest > speed * 0.5f, $"the car slowed to {slowest:F1} m/s on the walker");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData("Poll", 10f, true)]
    [InlineData("Phone", 10f, true)]
    [InlineData("WoodFence", 8f, true)]
    [InlineData("Poll", 3f, false)]
    public void The_car_breaks_the_street_furniture_it_drives_into_from_5_metres_per_second(string tag, float speed, bool breaks)
    {
        var (host, car) = Drive(speed);
        var city = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!;
        var model = city.furniture.First(f => f.Exists() && f.Tag == tag);
        var forward = car.Owner.Forward;
        // The angle is the car's heading plus a quarter turn, which lays the piece's local X axis
        // along the lane and its Z axis across it.
        var piece = model.Copy(car.Owner.Position + forward * 9f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z) + MathF.PI / 2f), model.Parent);

        for (int i = 0; i < 120 && !piece.IsDestroyed; i++)
        {
            Cruise(host, car, speed);
            host.Step(1);
        }
        Assert.Equal(breaks, piece.IsDestroyed);
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
