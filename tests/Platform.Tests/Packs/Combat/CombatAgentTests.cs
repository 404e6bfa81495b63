/*
 * Runs a combat agent in a headless world and checks where it goes, when it fires and when it
 * hides. Each agent test builds an Arena, which assembles the nav mesh, target, blocks and agent
 * inside the host's build callback and connects the Hooks once that has run. The test then steps
 * the host, changes the hooks or the health between steps, and reads the agent's current state,
 * position and shot count. The last test needs no arena and checks the damage arithmetic of
 * CombatHealth alone.
 */
using System.Numerics;
using Skyline.Platform.Packs.Combat;

namespace Skyline.Platform.Tests.Packs.Combat;

public class CombatAgentTests
{
    private sealed class Hooks : ICombatHooks
    {
        public SceneObject? Target { get; set; }
        public bool CloseIn { get; set; }
        public readonly List<RayHit> hits = [];
        public void OnShotHit(RayHit hit, float damage) => hits.Add(hit);
    }

    /// A 60 m square of pavement; the target stands at its centre; blocks are solid boxes standing on it.
    private sealed class Arena
    {
        public readonly HeadlessHost host;
        public readonly Hooks hooks = new();
        public CombatAgent agent = null!;
        public SceneObject target = null!;

        public Arena(Vector3 agentAt, params (Vector3 centre, Vector3 size)[] blocks)
        {
            var mesh = new NavMeshBuilder();
            // The mesh is one unbroken rectangle. Blocks are added later as colliders and cut no
            // hole in it, so a route over the mesh alone does not know of them.
            mesh.AddRectangle(new NavRect(0, 0, 60, 60), 0f);
            host = new HeadlessHost();
            host.Build(_ =>
            {
                Engine.Require().Service<NavigationSystem>().SetMesh(mesh.Build());
                target = SceneObject.Create("Target");
                target.Position = new Vector3(30, 0, 30);
                var box = target.Add<BoxCollider>();
                box.Size = new Vector3(0.6f, 1.8f, 0.6f);
                box.Center = new Vector3(0, 0.9f, 0);
                foreach (var (centre, size) in blocks)
                {
                    var block = SceneObject.Create("Block");
                    block.Position = centre;
                    block.Add<BoxCollider>().Size = size;
                }
                agent = Agent(agentAt);
            });
            hooks.Target = target;
            agent.Hooks = hooks;
        }

        private static CombatAgent Agent(Vector3 at)
        {
            var root = SceneObject.Create("Agent");
            root.Position = at;
            var nav = root.Add<NavAgent>();
            nav.Radius = 0.4f;
            nav.Acceleration = 12f;
            var body = SceneObject.Create("Body");
            var capsule = body.Add<CapsuleCollider>();
            capsule.Height = 1.8f;
            capsule.Radius = 0.3f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            var gun = body.Add<CombatGun>();
            gun.spreadDegrees = 0f;
            var health = body.Add<CombatHealth>();
            var agent = root.Add<CombatAgent>();
            agent.gun = gun;
            agent.health = health;
            agent.body = body;
            // The body with the capsule is a separate object, not a child of the root, so both are
            // named here to keep the agent's own collider out of its shots.
            gun.ignore = [root, body];
            return agent;
        }

        public bool TargetSeesAgent() => agent.Sees(agent.Owner.Position, target.Position);
    }

    [Fact]
    public void An_agent_behind_a_wall_moves_to_a_place_that_sees_the_target_and_fires_on_it()
    {
        // The wall covers x 22 to 38 at z 13.5 to 14.5 and is 3 m high, right across the straight
        // line from the agent at z 4 to the target at z 30. He has to move well to one side to get
        // a view.
        var a = new Arena(new Vector3(30, 0, 4), (new Vector3(30, 1.5f, 14), new Vector3(16, 3, 1)));
        a.host.Step(1);
        Assert.False(a.agent.state.TargetInSight);
        Assert.True(a.host.StepUntil(() => a.agent.Current is Engage, 60 * 15), $"no firing position reached: at {a.agent.Owner.Position}");
        float d = Vector3.Distance(a.agent.Owner.Position, a.target.Position);
        Assert.InRange(d, a.agent.minRange, a.agent.maxRange);
        a.host.StepSeconds(3f);
        Assert.True(a.agent.gun!.shotsFired >= 3);
        Assert.Contains(a.hooks.hits, h => h.Transform == a.target);
        Assert.Equal(0, a.host.Engine.ErrorCount);
    }

    [Fact]
    public void A_hurt_agent_breaks_the_line_of_sight_behind_a_block_and_holds_his_fire()
    {
        // The block lies behind the agent as seen from the target and spans x 33 to 35, z 14 to
        // 16. Sight lines from (30, 30) past its corners leave a shadow of about x 33.2 to 36.1 at
        // z 13, and that is the cover he can reach.
        var a = new Arena(new Vector3(30, 0, 18), (new Vector3(34, 1, 15), new Vector3(2, 2, 2)));
        Assert.True(a.host.StepUntil(() => a.agent.Current is Engage, 60 * 5));
        a.agent.health!.TakeDamage(10f);
        a.host.StepSeconds(0.6f);
        Assert.IsType<TakeCover>(a.agent.Current);
        Assert.True(((TakeCover)a.agent.Current!).found, "no cover point found beside the block");
        a.host.StepSeconds(2f);
        Assert.False(a.TargetSeesAgent(), $"still in sight at {a.agent.Owner.Position}");
        // The count is taken only once he is out of sight, so shots fired on the way to cover do
        // not matter.
        int shots = a.agent.gun!.shotsFired;
        a.host.StepSeconds(0.3f);
        Assert.Equal(shots, a.agent.gun.shotsFired);
        a.host.StepSeconds(2f);
        Assert.False(a.agent.Current is TakeCover, "he never came out again");
    }

    [Fact]
    public void An_agent_stops_firing_the_frame_his_target_is_gone()
    {
        var a = new Arena(new Vector3(30, 0, 18));
        Assert.True(a.host.StepUntil(() => a.agent.gun!.shotsFired > 0, 60 * 5));
        // The hook is cleared between steps, so the single step that follows is the first in which
        // the agent can notice it.
        a.hooks.Target = null;
        a.host.Step(1);
        Assert.False(a.agent.gun!.trigger);
        int shots = a.agent.gun.shotsFired;
        a.host.StepSeconds(3f);
        Assert.Equal(shots, a.agent.gun.shotsFired);
        Assert.IsType<StandDown>(a.agent.Current);
    }

    [Fact]
    public void An_agent_too_near_the_target_backs_off_to_his_least_range()
    {
        var a = new Arena(new Vector3(30, 0, 28));
        a.host.StepSeconds(4f);
        Assert.True(Vector3.Distance(a.agent.Owner.Position, a.target.Position) >= a.agent.minRange - 0.5f);
    }

    [Fact]
    public void Bursts_are_separated_by_pauses_and_the_agent_steps_aside_in_them()
    {
        var a = new Arena(new Vector3(30, 0, 18));
        Assert.True(a.host.StepUntil(() => a.agent.Current is Engage, 60 * 5));
        var gun = a.agent.gun!;
        var times = new List<float>();
        var places = new List<Vector3>();
        gun.Fired += () => { times.Add(Skyline.Platform.Time.Now); places.Add(a.agent.Owner.Position); };
        a.host.StepSeconds(6f);
        // Differences between neighbouring shots: times 1.0, 1.1 and 1.8 would give gaps of 0.1
        // and 0.7, the first inside a burst, the second a pause.
        var gaps = times.Zip(times.Skip(1), (x, y) => y - x).ToList();
        Assert.Contains(gaps, g => g < 0.2f);
        Assert.Contains(gaps, g => g >= gun.burstPauseMin - 0.05f);
        // Agent and target both start at x 30, so a sideways step shows as a change in X. Places
        // are sampled only when a shot is fired.
        Assert.True(places.Max(p => p.X) - places.Min(p => p.X) > 0.5f, "he never strafed");
    }

    [Fact]
    public void Told_to_close_in_an_agent_walks_right_up_to_the_target()
    {
        var a = new Arena(new Vector3(30, 0, 12));
        a.hooks.CloseIn = true;
        a.host.StepSeconds(8f);
        Assert.InRange(Vector3.Distance(a.agent.Owner.Position, a.target.Position), 0f, a.agent.closeInDistance + 0.6f);
    }

    /// <summary>
    /// Health starts at 100: 30 leaves 70, and 250 stops at 0 instead of -150. Negative damage must
    /// not heal, and NaN must be refused because subtracting it would turn the health itself into
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(30f, 70f)]
    [InlineData(-5f, 100f)]
    [InlineData(float.NaN, 100f)]
    [InlineData(250f, 0f)]
    public void Health_takes_only_real_damage_and_stops_at_zero(float damage, float left)
    {
        using var host = new HeadlessHost();
        var health = SceneObject.Create("H").Add<CombatHealth>();
        health.TakeDamage(damage);
        Assert.Equal(left, health.health);
    }
}
