using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Game.Tests.Reactions;

public sealed class CityBumpKickTests
{
    // The hero runs into a walker, and while the walker waits out the bump the hero kicks him down. He gets up a
    // step from the hero, who stands still: he must walk off, not stand there.
    [Theory]
    [InlineData(0.3f, 0.8f)]
    [InlineData(-0.3f, 1.0f)]
    public void A_walker_kicked_during_his_bump_wait_walks_on_after_getting_up(float aside, float step)
    {
        using var host = CityKnockDownTests.CityWithHero();
        var body = CustomPlayerController.instance!.Owner;
        // A walker of the city's own on his path, and the hero put in his way, facing him.
        var walkers = new List<CivillianWalk>();
        host.Engine.Scenes.Active.FindAll(walkers);
        var layout = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
        bool Pavement(Vector3 p) => layout.SurfaceAt(p.X, p.Z) == SurfaceKind.Pavement;
        // One walking straight along a pavement, with a stretch of it still ahead of him.
        var walker = walkers.Where(w => CityWatch.WantsToWalk(w) && w.navigationAgent!.RemainingDistance > 6f
                && Pavement(w.Owner.Position) && Pavement(w.Owner.Position + w.Owner.Forward with { Y = 0 } * 3f)
                && w.walkingWaypoint.Exists() && !w.walkingWaypoint.Name.Contains("Zebra", StringComparison.OrdinalIgnoreCase))
            .OrderBy(w => Vector3.Distance(w.Owner.Position, body.Position)).First();
        walker.distanceToDestroyFromPlayer = 1e6f;
        var heading = Vector3.Normalize(walker.Owner.Forward with { Y = 0 });
        var side = Vector3.Cross(Vector3.UnitY, heading) * aside;
        body.Get<ThirdPersonMotor>()!.Teleport(walker.Owner.Position + heading * 3f + side + new Vector3(0, 0.1f, 0), MathX.LookRotation(-heading));
        var ragdoll = walker.Get<CivilianGetHitRagdollBehaviour>()!;
        host.Step(2);

        // Up to him, into him, and close enough to kick him while he waits out the bump.
        PlayerSteering.WalkTo(host, walker.Owner.Position, 0.85f, 240);
        Assert.True(walker.pathChanged, $"the walker never felt the hero ({Vector3.Distance(walker.Owner.Position, body.Position):0.0} m apart)");
        for (int tries = 0; tries < 6 && !ragdoll.agentHasFallen; tries++)
        {
            host.Input.SetKey(Key.F, true);
            host.Step(1);
            host.Input.SetKey(Key.F, false);
            host.StepSeconds(0.8f);
        }
        Assert.True(ragdoll.agentHasFallen, $"the kick never knocked the waiting walker down, {Vector3.Distance(walker.Owner.Position, body.Position):0.00} m away");
        Assert.True(host.StepUntil(() => !ragdoll.agentHasFallen && walker.Enabled, 60 * 15), "the walker never got up");

        // The hero steps up to him again and stands in his way, a step off, where he would walk.
        host.Step(1);
        var agent = walker.navigationAgent!;
        var way = agent.SteeringTarget - walker.Owner.Position;
        way.Y = 0;
        way = way.LengthSquared() > 1e-4f ? Vector3.Normalize(way) : heading;
        body.Get<ThirdPersonMotor>()!.Teleport(walker.Owner.Position + way * step + Vector3.Cross(Vector3.UnitY, way) * aside * 0.5f + new Vector3(0, 0.1f, 0), MathX.LookRotation(-way));
        var from = walker.Owner.Position;
        // Long enough for one more bump wait (up to 4 s and the turn) should he walk into the hero again.
        host.StepSeconds(12f);
        float moved = Vector3.Distance(walker.Owner.Position, from);
        // One who turned on the hero stands and fights him instead.
        Assert.True(moved > 1f || walker.attackOnPlayer,
            $"the walker got up {Vector3.Distance(from, body.Position):0.0} m from the hero and stood there for 12 s " +
            $"(moved {moved:0.00} m, wants {walker.navigationAgent!.DesiredVelocity}, stopped {walker.navigationAgent.IsStopped}, " +
            $"{walker.navigationAgent.RemainingDistance:0.0} m to go, condition {walker.Condition}, path {walker.navigationAgent.HasPath} changed {walker.pathChanged} turning {walker.startRotation} enabled {walker.Enabled} agent {walker.navigationAgent.Enabled} onmesh {walker.navigationAgent.IsOnNavMesh} idle {walker.animator!.GetBool("PlayIdle")})");
        Assert.Equal(0, host.Engine.ErrorCount);
    }
}
