/*
 * Checks who moves an object that has both a NavAgent and a PhysicsBody: the agent while enabled,
 * physics while not. The handover shows in the body's IsKinematic, which must change as soon as
 * Enabled is set, without a step.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.Navigation;

public class NavPhysicsHandOffTests
{
    [Fact]
    public void An_enabled_agent_drives_its_body_kinematically_and_a_disabled_one_hands_it_back()
    {
        NavAgent agent = null!;
        PhysicsBody body = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(40, 6), () =>
        {
            agent = NavFixtures.Agent("walker", new Vector3(2, 0, 0));
            body = agent.Owner.Add<PhysicsBody>();
            agent.Owner.Add<CapsuleCollider>();
        });
        host.Step();
        Assert.True(body.IsKinematic);
        agent.SetDestination(new Vector3(30, 0, 0));
        host.Step(60);
        // Nothing in this scene gives the body a floor, so staying at height 0 shows that gravity
        // is not moving it.
        Assert.InRange(agent.Owner.Position.Y, -0.05f, 0.05f);
        Assert.True(agent.Owner.Position.X > 3f);

        agent.Enabled = false;
        Assert.False(body.IsKinematic);
        float y = agent.Owner.Position.Y;
        host.Step(30);
        Assert.True(agent.Owner.Position.Y < y - 0.5f, "the body should fall once the agent lets go");

        agent.Enabled = true;
        Assert.True(body.IsKinematic);
    }
}
