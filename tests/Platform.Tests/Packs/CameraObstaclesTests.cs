/*
 * Checks CameraObstacles.Sweep, a static query that finds shapes held by a component in the
 * current scene and returns how far a ray or moving sphere gets. Each case builds one shape, steps
 * the host once and sweeps 10 m along +X; a result of 10 means nothing was in the way.
 */
using System.Numerics;
using Skyline.Platform.Packs.FollowCamera;

namespace Skyline.Platform.Tests.Packs;

public sealed class CameraObstaclesTests
{
    // A ray from the origin along +X, meeting each shape; an eye inside a shape leaves it freely.
    [Theory]
    [InlineData("sphere ahead", 5f, 0f, 1f, 4f)]
    [InlineData("sphere beside", 5f, 3f, 1f, 10f)]
    [InlineData("sphere round the eye", 0.5f, 0f, 1f, 10f)]
    [InlineData("pillar ahead", 5f, 0f, 0.5f, 4.5f)]
    [InlineData("pillar round the eye", 0.2f, 0f, 0.5f, 10f)]
    [InlineData("box ahead", 5f, 0f, 1f, 4f)]
    [InlineData("box above", 5f, 3f, 1f, 10f)]
    public void A_sweep_stops_at_the_first_shape_it_meets(string shape, float x, float y, float size, float expected)
    {
        using var host = new HeadlessHost(1);
        host.Build(_ =>
        {
            var set = SceneObject.Create("Keep out").Add<CameraObstacles>();
            var at = new Vector3(x, y, 0);
            // Each shape reaches size from its centre line: the pillar starts 2 m below and is 4 m
            // tall, so it spans the ray's height, and the box gets its full width of 2 × size.
            if (shape.StartsWith("sphere")) set.AddSphere(at, size);
            else if (shape.StartsWith("pillar")) set.AddPillar(at - new Vector3(0, 2, 0), 4f, size);
            else set.AddBox(at, new Vector3(2 * size));
        });
        host.Step(1);
        Assert.Equal(expected, CameraObstacles.Sweep(Vector3.Zero, Vector3.UnitX, 0f, 10f), 3);
        // A sphere of radius 0.3 meets them 0.3 sooner.
        if (expected < 10f) Assert.Equal(expected - 0.3f, CameraObstacles.Sweep(Vector3.Zero, Vector3.UnitX, 0.3f, 10f), 3);
    }
}
