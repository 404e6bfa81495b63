/*
 * Gets the hero's car rolling at 6 m/s, sets a copy of the dispatch's agent in its path and
 * follows the agentHasFallen flag. The flag must go up on impact, the car must keep rolling, and
 * the flag must then clear. Each phase starts from the state the one before it left, so their
 * order matters.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Tests.Vehicles;

/// The hero's car in the playable city meeting an armed police agent who stands in its lane.
public sealed class CityOfficerRunOverTests
{
    [Fact]
    public void A_car_at_six_metres_a_second_knocks_an_armed_agent_down_drives_on_and_he_gets_up()
    {
        PlayFixture.ResetStatics();
        using var host = new HeadlessHost(5);
        host.Build(scene => { foreach (var _ in DriveTrialScene.Build(scene)) { } }, "GamePlay");
        host.Step(DriveTrialDirector.SeatFrame + 30);
        var car = host.Engine.Scenes.Active.Find("DriveTrialDirector")!.Get<DriveTrialDirector>()!.car!;
        host.Input.SetKey(Key.W, true);
        Assert.True(host.StepUntil(() => car.ForwardSpeed >= 6f, 600), "the car never reached 6 m/s");
        host.Input.SetKey(Key.W, false);

        // The city's own agent, as the dispatch sends him, standing in the lane ahead.
        var dispatches = new List<PoliceAgentDispatch>();
        host.Engine.Scenes.Active.FindAll(dispatches);
        var template = Assert.Single(dispatches).agentTemplate!;
        var forward = car.Owner.Forward;
        // Nine metres at 6 m/s takes about 1.5 s, or 90 steps at 60 a second, which fits in the
        // 150 steps allowed below.
        var agent = template.Copy(car.Owner.Position + forward * 9f, Quaternion.Identity, null);
        var officer = agent.Find("Body")!.Get<PoliceAgentToPlayerVehicle>()!;

        float slowest = float.MaxValue;
        for (int i = 0; i < 150 && !officer.agentHasFallen; i++)
        {
            // Throttle is pressed only below 6 m/s, so the car meets him near that speed without
            // building up more.
            host.Input.SetKey(Key.W, car.ForwardSpeed < 6f);
            host.Step(1);
        }
        Assert.True(officer.agentHasFallen, $"the agent still stands in front of the car, which does {car.ForwardSpeed:F1} m/s");
        host.Input.SetKey(Key.W, false);
        // Speed is sampled only after the fall with the throttle released, so the lowest value
        // shows what the impact left.
        for (int i = 0; i < 15; i++)
        {
            host.Step(1);
            slowest = MathF.Min(slowest, car.ForwardSpeed);
        }
        Assert.True(slowest > 3f, $"the car stopped dead on the agent: {slowest:F1} m/s");
        Assert.True(host.StepUntil(() => !officer.agentHasFallen, 60 * 12), "the agent never got up");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
