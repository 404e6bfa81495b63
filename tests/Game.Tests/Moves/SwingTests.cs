/*
 * Checks the rope swing as physics and as a control on a bare test ground: period, top speed,
 * let-go, wall grab, cut rope, catching by key, rescue over a hole and steering. Most tests skip
 * the catch by teleporting the hero to a computed grip point and then calling AttachAt, so the
 * starting angle and rope length are exact. The teleport must come first, since the rope is
 * attached to him where he hangs. From there the host is stepped until the swing's phase changes
 * or a frame budget runs out, and the phase, motor and rope are read.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Moves;

/// The swing as a pendulum, its control, and how it ends.
public sealed class SwingTests
{
    /// <summary>
    /// At 150 m even the 60 m rope used here has its lowest point 90 m above the ground, so the
    /// street does not end those swings.
    /// </summary>
    private static readonly Vector3 Anchor = new(0, 150, 0);

    /// Hangs the hero from the fixed anchor on a rope of the length, pulled aside by the angle, and lets him go.
    private static MovesFixture HangAt(float length, float degrees)
    {
        var f = new MovesFixture();
        float a = degrees * MathX.Deg2Rad;
        // The angle is measured from straight down, positive towards +x. A 20 m rope at 30 degrees
        // puts the grip 10 m to the side and 17.3 m below the anchor.
        var grip = Anchor + new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f) * length;
        // The rope length runs to the grip, which lies GripHeight above the body's position, so
        // the body is placed that much lower.
        f.Rig.motor.Teleport(grip - Vector3.UnitY * RopeSwing.GripHeight, Quaternion.Identity);
        f.Hero.swing!.AttachAt(Anchor);
        return f;
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(40f)]
    public void A_free_swing_keeps_the_pendulum_period_and_its_height(float length)
    {
        var f = HangAt(length, 30f);
        var swing = f.Hero.swing!;
        float g = f.Rig.motor.gravity;
        // This is the small-angle period. At 30 degrees a real pendulum takes about 1.7 % longer,
        // well inside the 15 % allowed below.
        float expected = 2f * MathF.PI * MathF.Sqrt(length / g);
        const float dt = 1f / 60f;
        // Turning points on the starting side: the times and the heights above the bottom of the arc.
        var times = new List<float>();
        var heights = new List<float>();
        float prevX = f.Body.Position.X, prevDx = 0f;
        float bottom = Anchor.Y - length;
        // He starts at a turning point and returns to that side after one, two and three periods,
        // so 3.6 periods give the three marks needed with some to spare.
        for (int frame = 1; frame <= (int)(expected * 3.6f / dt); frame++)
        {
            f.Host.Step(1, dt);
            Assert.True(swing.phase == RopeSwing.Phase.Swinging, $"the swing ended after {frame * dt:0.00} s at {f.Body.Position}");
            float x = f.Body.Position.X, dx = x - prevX;
            // Frames without a physics step move nothing.
            if (dx == 0f) continue;
            // Moving out and then back on the +x side marks a turning point. prevDx starts at 0,
            // so the release itself is not recorded as one.
            if (prevDx > 0f && dx < 0f && x > 0f)
            {
                times.Add(frame * dt);
                heights.Add(f.Body.Position.Y + RopeSwing.GripHeight - bottom);
            }
            prevX = x;
            prevDx = dx;
        }
        Assert.True(times.Count >= 3, $"only {times.Count} swings out in {expected * 3.6f:0.0} s");
        // Marks enclose one period fewer than their number: three times span two periods.
        float period = (times[^1] - times[0]) / (times.Count - 1);
        Assert.InRange(period, expected * 0.85f, expected * 1.15f);
        for (int i = 1; i < heights.Count; i++)
        {
            // Each height is compared with the one before it, so 5 % is the loss or gain allowed
            // per swing. On the 10 m rope the height is about 1.34 m, which allows some 7 cm.
            float change = MathF.Abs(heights[i] - heights[i - 1]) / heights[i - 1];
            Assert.True(change <= 0.05f, $"swing {i}: the height went from {heights[i - 1]:0.00} m to {heights[i]:0.00} m ({change:P1})");
        }
    }

    [Fact]
    public void Speed_tops_out_at_about_30_m_s_on_a_long_fast_swing()
    {
        // From 85 degrees the grip drops about 55 m to the bottom. With a gravity of 9.81 that
        // alone would give nearly 33 m/s, above the 31 allowed, so the upper bound tests that
        // speed is held back and the lower one that it is not held back too much.
        var f = HangAt(60f, 85f);
        float top = 0f;
        for (int i = 0; i < 300; i++)
        {
            f.Host.Step(1);
            top = MathF.Max(top, f.Hero.swing!.velocity.Length());
        }
        Assert.InRange(top, 22f, 31f);
    }

    [Fact]
    public void A_let_go_keeps_the_speed_and_at_the_top_of_the_forward_arc_flips_and_flings_on()
    {
        // The negative angle starts him on the -x side, so the forward arc rises towards +x, which
        // the wait below looks for.
        var f = HangAt(20f, -60f);
        var swing = f.Hero.swing!;
        // Let go rising past the anchor, the forward arc's top half.
        Assert.True(f.Host.StepUntil(() => f.Body.Position.X > 8f && swing.velocity.Y > 4f, 400));
        // Must be read before SwingUp, as the fling changes the velocity.
        var before = swing.velocity;
        swing.SwingUp();
        f.Host.Step(1);
        Assert.Equal(RopeSwing.Phase.Flung, swing.phase);
        Assert.Equal(1, swing.flips);
        // He keeps his speed, and the flip's fling adds a kick up and on.
        var flung = before + Vector3.Normalize(before with { Y = 0f }) * RopeSwing.FlingOn + Vector3.UnitY * RopeSwing.FlingLift;
        // The tolerance of 1 m/s leaves room for the gravity and any drag of the one frame stepped
        // since the let-go.
        Assert.True(Vector3.Distance(flung, swing.velocity) < 1f, $"let go at {before}, flying on at {swing.velocity}, not {flung}");
        Assert.False(f.Hero.rope!.IsShown);
        // He lands on the street by the usual landing and the motor has him, no longer on a rope.
        Assert.True(f.Host.StepUntil(() => f.Rig.motor.isGrounded, 900), $"still in the air at {f.Body.Position}");
        Assert.Equal(RopeSwing.Phase.Idle, swing.phase);
        // A motor left kinematic would mean the swing had not handed him back after landing.
        Assert.False(f.Rig.motor.isKinematic);
    }

    [Fact]
    public void A_wall_met_mid_swing_is_grabbed_and_climbed()
    {
        var f = new MovesFixture(() => PlayFixture.Box(null, "Wall", new Vector3(0, 75, -24f), new Vector3(40, 150, 1), "FreeClimb"));
        var swing = f.Hero.swing!;
        // 0.9 radians on 30 m puts him 23.5 m behind the anchor. The wall's near face is 23.5 m in
        // front of it, so he meets the wall close to the far end of the arc.
        var grip = Anchor + new Vector3(0f, -MathF.Cos(0.9f), MathF.Sin(0.9f)) * 30f;
        f.Rig.motor.Teleport(grip - Vector3.UnitY * RopeSwing.GripHeight, Quaternion.Identity);
        swing.AttachAt(Anchor);
        Assert.True(f.Host.StepUntil(() => swing.phase == RopeSwing.Phase.Idle, 400), $"never met the wall; at {f.Body.Position}");
        Assert.True(f.Rig.climb.isClimbing, $"the swing ended at {f.Body.Position} without a grab");
        Assert.True(f.Hero.isOnWall);
        // The near face is at z -23.5, so he must have ended in front of the wall and within 1.5 m
        // of it, not inside it.
        Assert.InRange(f.Body.Position.Z, -23.5f, -22f);
    }

    [Fact]
    public void A_building_edge_between_hand_and_anchor_cuts_the_rope()
    {
        // A ledge sticking out under the anchor's side: the rope swings into it.
        var f = new MovesFixture(() => PlayFixture.Box(null, "Ledge", new Vector3(-6, 138, 0), new Vector3(4, 1, 10), "FreeClimb"));
        // He swings from +x towards the ledge, whose near lower corner is 4 m aside and 12.5 m
        // below the anchor. The rope reaches it at about 18 degrees, while his hand passes below.
        var swing = HangOn(f, 20f, 60f);
        // Any phase other than Swinging will do here, as the test asks that the rope is cut, not
        // how he falls afterwards.
        Assert.True(f.Host.StepUntil(() => swing.phase != RopeSwing.Phase.Swinging, 400), "the rope swung through the ledge");
        Assert.False(f.Hero.swing!.rope!.IsShown);
    }

    /// <summary>
    /// Does the work of HangAt on a fixture already built, for tests with their own scenery, and
    /// takes another anchor when given one.
    /// </summary>
    private static RopeSwing HangOn(MovesFixture f, float length, float degrees, Vector3? at = null)
    {
        float a = degrees * MathX.Deg2Rad;
        var anchor = at ?? Anchor;
        var grip = anchor + new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f) * length;
        f.Rig.motor.Teleport(grip - Vector3.UnitY * RopeSwing.GripHeight, Quaternion.Identity);
        f.Hero.swing!.AttachAt(anchor);
        return f.Hero.swing;
    }

    [Fact]
    public void In_the_air_the_control_shows_only_with_a_building_above_and_ahead_and_catches_it()
    {
        var f = new MovesFixture(() => PlayFixture.Box(null, "Tower", new Vector3(0, 40, -40.5f), new Vector3(60, 80, 1), "FreeClimb"));
        var script = new InputScript(f.Host);
        var button = f.Hero.swing!.swingBtn!;
        // The tower is already there, so a hidden button shows that standing on the ground is what
        // keeps it away.
        Assert.False(button.ActiveSelf);
        script.Press(Key.Space);
        script.Release(Key.Space);
        Assert.True(f.Host.StepUntil(() => button.ActiveSelf, 30), "airborne under a tower: no swing button");
        var candidate = f.Hero.swing.anchorCandidate;
        Assert.True(candidate.Y - f.Body.Position.Y >= RopeSwing.MinAnchorRise);
        script.Press(Key.X);
        Assert.Equal(RopeSwing.Phase.Swinging, f.Hero.swing.phase);
        Assert.True(f.Hero.swing.rope!.IsShown);
        f.Host.Step(10);
        script.Release(Key.X);
        Assert.Equal(RopeSwing.Phase.Flung, f.Hero.swing.phase);
    }

    [Fact]
    public void Over_an_open_field_nothing_attaches()
    {
        var f = new MovesFixture();
        var script = new InputScript(f.Host);
        script.Press(Key.Space);
        f.Host.Step(5);
        // Without this the test could pass merely because he never left the ground.
        Assert.False(f.Rig.motor.isGrounded);
        // The swing is usable here, so the missing anchor is what stops the catch, not a swing
        // that is switched off.
        Assert.True(f.Hero.swing!.usable);
        Assert.False(f.Hero.swing.hasAnchor);
        Assert.False(f.Hero.swing.swingBtn!.ActiveSelf);
        script.Press(Key.X);
        Assert.Equal(RopeSwing.Phase.Idle, f.Hero.swing.phase);
    }

    [Fact]
    public void A_let_go_over_a_hole_in_the_ground_is_caught_by_the_net_and_ends_the_swing_on_his_feet()
    {
        // The walkable ground is 40 m square round the origin; beyond it there is nothing to land on.
        var f = new MovesFixture(() =>
        {
            var mesh = new NavMeshBuilder();
            mesh.AddRectangle(new NavRect(-20, -20, 20, 20), 0f);
            Engine.Require().Service<NavigationSystem>().SetMesh(mesh.Build());
        });
        // The fixture's 600 m ground would catch him beyond the island, so it has to go. The
        // island matches the 40 m walkable square, and the two steps let the change take hold
        // before he is hung up.
        f.Host.Engine.Scenes.Active.Find("Ground")!.Destroy();
        PlayFixture.Box(null, "Island", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Untagged");
        f.Host.Step(2);
        // A rope from a point out over the hole, the hero hanging back over the ground's edge.
        var swing = HangOn(f, 15f, -60f, new Vector3(25f, 22f, 0f));
        var script = new InputScript(f.Host);
        // Out over the hole and rising: the player lets go.
        Assert.True(f.Host.StepUntil(() => f.Body.Position.X > 30f && swing.velocity.Y > 0f, 400), $"never swung out; at {f.Body.Position}");
        // AttachAt put him on the rope without a key, so X is pressed first to have something to
        // release.
        script.Press(Key.X);
        script.Release(Key.X);
        Assert.Equal(RopeSwing.Phase.Flung, swing.phase);
        var guard = f.Manager.Owner.Get<FallGuard>()!;
        Assert.True(f.Host.StepUntil(() => guard.rescues > 0, 900), $"the net never caught him; at {f.Body.Position}");
        // The rescue count rises before he has necessarily settled; the second gives him time to
        // stand before the state is checked.
        f.Host.StepSeconds(1f);
        Assert.Equal(RopeSwing.Phase.Idle, swing.phase);
        Assert.False(f.Hero.IsOnSwing);
        Assert.False(f.Rig.motor.isKinematic);
        Assert.True(f.Rig.motor.isGrounded, $"put back at {f.Body.Position} but not standing");
        Assert.InRange(f.Body.Position.Y, -0.1f, 0.5f);
        Assert.False(swing.rope!.IsShown);
    }

    [Fact]
    public void The_stick_steers_the_swing_sideways_and_the_plane_follows()
    {
        // A swing along the view (-z), the hero starting behind the anchor.
        var f = new MovesFixture();
        // 0.7 radians is about 40 degrees, which starts him 12.9 m behind the anchor on the +z
        // side.
        var grip = Anchor + new Vector3(0f, -MathF.Cos(0.7f), MathF.Sin(0.7f)) * 20f;
        f.Rig.motor.Teleport(grip - Vector3.UnitY * RopeSwing.GripHeight, Quaternion.Identity);
        var swing = f.Hero.swing!;
        swing.AttachAt(Anchor);
        f.Host.Input.SetKey(Key.D, true);
        f.Host.StepSeconds(1.5f);
        f.Host.Input.SetKey(Key.D, false);
        Assert.Equal(RopeSwing.Phase.Swinging, swing.phase);
        // The anchor itself has to move from x 0, by 6 to 8 m in 1.5 s. Were it fixed, sideways
        // input could merely tilt the rope and the swing's plane would stay where it was.
        Assert.InRange(swing.anchor.X, 6f, 8f);
        Assert.True(f.Body.Position.X > 3f, $"held right for 1.5 s, the hero swung at {f.Body.Position}, only leaning");
    }
}
