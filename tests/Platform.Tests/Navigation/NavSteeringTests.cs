/*
 * Checks two steering choices in straight corridors: whether an agent brakes before its goal, and
 * which of two agents sidesteps. Both tests record extremes while stepping and judge them
 * afterwards, because the final positions alone would not show how the agents got there.
 */
using System.Numerics;

namespace Skyline.Platform.Tests.Navigation;

public class NavSteeringTests
{
    // With braking an agent slows on the way in (at 8 m/s^2 from 4 m/s it starts a metre out); without, it keeps
    // its full speed up to the point. Either way it stops on the point.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Auto_braking_decides_whether_an_agent_slows_before_its_destination(bool autoBraking)
    {
        NavAgent agent = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(40, 4), () => agent = NavFixtures.Agent("runner", new Vector3(2, 0, 0), speed: 4f));
        agent.AutoBraking = autoBraking;
        agent.SetDestination(new Vector3(20, 0, 0));
        // The -1 marks a speed not sampled yet, so only the first frame past x = 19.5 is recorded.
        // Should the agent never get there, it fails both ranges.
        float speedHalfAMetreOut = -1f, furthest = 0f;
        for (int i = 0; i < 60 * 10; i++)
        {
            host.Step();
            if (speedHalfAMetreOut < 0f && agent.Owner.Position.X >= 19.5f) speedHalfAMetreOut = agent.Velocity.Length();
            furthest = MathF.Max(furthest, agent.Owner.Position.X);
        }
        // Braking at 8 m/s² to stop at the goal allows √(2 · 8 · 0.5) ≈ 2.83 m/s half a metre out.
        // The sample falls up to a frame later, so it may be somewhat lower.
        if (autoBraking) Assert.InRange(speedHalfAMetreOut, 2f, 3.2f);
        else Assert.InRange(speedHalfAMetreOut, 3.9f, 4.01f);
        // The furthest point catches an agent that overshoots and then walks back, which its final
        // position would hide.
        Assert.InRange(furthest, 19.9f, 20.05f);
        Assert.True(agent.Velocity.Length() < 0.01f);
    }

    // Head-on in a corridor the less important agent (the higher number) gives way; equals share the dodge.
    [Theory]
    [InlineData(10, 90, "b")]
    [InlineData(90, 10, "a")]
    [InlineData(50, 50, "both")]
    public void The_less_important_agent_gives_way_and_equals_share(int priorityA, int priorityB, string yields)
    {
        NavAgent a = null!, b = null!;
        var host = NavFixtures.Host(NavFixtures.Corridor(30, 4), () =>
        {
            a = NavFixtures.Agent("a", new Vector3(2, 0, 0), speed: 1.5f);
            b = NavFixtures.Agent("b", new Vector3(28, 0, 0), speed: 1.5f);
        });
        a.AvoidancePriority = priorityA;
        b.AvoidancePriority = priorityB;
        a.SetDestination(new Vector3(28, 0, 0));
        b.SetDestination(new Vector3(2, 0, 0));
        // Both agents start and finish on z = 0, so the largest |z| is how far each one left its
        // line.
        float dodgeA = 0f, dodgeB = 0f, closest = float.MaxValue;
        for (int i = 0; i < 60 * 30; i++)
        {
            host.Step();
            dodgeA = MathF.Max(dodgeA, MathF.Abs(a.Owner.Position.Z));
            dodgeB = MathF.Max(dodgeB, MathF.Abs(b.Owner.Position.Z));
            closest = MathF.Min(closest, Vector3.Distance(a.Owner.Position, b.Owner.Position));
        }
        Assert.True(closest >= a.Radius + b.Radius - 0.02f, $"came within {closest}");
        Assert.True(a.RemainingDistance < 0.1f && b.RemainingDistance < 0.1f, "both arrive");
        string message = $"dodges a {dodgeA:0.00}, b {dodgeB:0.00}";
        switch (yields)
        {
            // Passing takes about 0.8 m between centres, the sum of the radii. If one agent strays
            // less than 0.15 m, the other has to supply the rest; equals would ideally take 0.4 m
            // each, and more than 0.2 from both proves the sharing.
            case "a": Assert.True(dodgeA > 0.5f && dodgeB < 0.15f, message); break;
            case "b": Assert.True(dodgeB > 0.5f && dodgeA < 0.15f, message); break;
            default: Assert.True(dodgeA > 0.2f && dodgeB > 0.2f, message); break;
        }
    }
}
