/*
 * Plays the rope swing in the real city through held and released keys, and checks that swings
 * chain down an avenue, that the follow camera stays clear, that the map withholds travel in
 * mid-swing and that a let-go knocks a car. Each test builds the city first, then stands the hero
 * on the avenue, because the hero and the manager are read from static instances that the build
 * fills. The long run decides frame by frame when to hold or release the key and hands swinging
 * frames to a camera watcher. The other two tests share a shorter run-up that ends with him
 * hanging on the rope and the keys still down.
 */
using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.UI;
using Xunit.Abstractions;

namespace Skyline.Game.Tests.Moves;

/// The swing in the real city, played through the keys.
public sealed class CitySwingTests(ITestOutputHelper output)
{
    /// The city with the play loop, a few seconds in.
    private static HeadlessHost CityWithHero(int seed = 8) => RealCity.WithHero(seed, settleSeconds: 3f);

    /// Stands the hero on the centre avenue at this z, looking down it (towards -z).
    private static void StandOnAvenue(HeadlessHost host, float z)
    {
        var hero = CustomPlayerController.instance!;
        // The small height sets him down from just above the road, and the identity rotation faces
        // -z, the way the avenue is played.
        hero.motor!.Teleport(new Vector3(CityDimensions.Line(3), 0.2f, z), Quaternion.Identity);
        // The camera has to follow the teleport at once, since W runs him along the view; the ten
        // frames then let him settle before a key goes down.
        hero._cameraController!.SnapToTarget();
        host.Step(10);
    }

    /// A player who swings down the street: W held (run, then pump), a jump, the swing key held while the mark
    /// shows, let go near the top of the forward arc, held again once falling with a mark. Returns the frames it took
    /// to go the distance, or -1.
    private int SwingDownTheAvenue(HeadlessHost host, float distance, int frames, List<string> log, CameraWatch? watch = null)
    {
        var hero = CustomPlayerController.instance!;
        var swing = hero.swing!;
        var motor = hero.motor!;
        var input = host.Input;
        // Progress is startZ minus the present z, since he travels towards -z. It is taken before
        // the run-up, so those metres count towards the distance.
        float startZ = hero.Owner.Position.Z;
        input.SetKey(Key.W, true);
        input.SetKey(Key.LeftShift, true);
        // The run-up and the two jump frames pass before the loop starts, so they are not part of
        // the returned frame count or of the frame budget.
        host.StepSeconds(0.8f);
        input.SetKey(Key.Space, true);
        host.Step(2);
        input.SetKey(Key.Space, false);
        bool held = false;
        for (int frame = 0; frame < frames; frame++)
        {
            var at = hero.Owner.Position;
            if (startZ - at.Z >= distance) { log.Add($"frame {frame}: {distance} m down the avenue at {at}"); return frame; }
            // Frames 0 to 20 are exempt, because he may still be leaving the street after the
            // jump. After that, touching the ground means the chain of swings broke.
            if (frame > 20 && motor.isGrounded) { log.Add($"frame {frame}: on the ground at {at}"); return -1; }
            if (hero.climb!.isClimbing) { log.Add($"frame {frame}: on a wall at {at}"); return -1; }
            if (swing.phase == RopeSwing.Phase.Swinging)
            {
                // Near the top of the forward arc: the rope swung past 45 degrees ahead of straight down, or past
                // 25 degrees with the rise slowing.
                var fromPivot = at + Vector3.UnitY * RopeSwing.GripHeight - swing.anchor;
                // fromPivot runs from the pivot to his grip, so -Y is the drop and -Z the way
                // ahead. The first case is more ahead than down; 0.47 is about the tangent of 25
                // degrees. With 10 m ahead and 20 m down the first case fails, but 10 > 9.4 passes
                // the second once he rises slower than 4 m/s.
                bool high = -fromPivot.Y < -fromPivot.Z || (swing.velocity.Y < 4f && -fromPivot.Z > -fromPivot.Y * 0.47f);
                if (held && fromPivot.Z < 0f && high && swing.velocity.Y > 0f)
                {
                    // The ahead and rising conditions keep him from letting go on the backward
                    // half of the arc or while he still falls towards the bottom.
                    log.Add($"frame {frame}: let go at {at} v={swing.velocity}");
                    held = false;
                }
            }
            else if (!held && swing.hasAnchor && (motor.velocity.Y < 0f || swing.velocity.Y < 0f || frame < 40))
            {
                // Falling by either velocity is enough. Before frame 40 the catch may also come
                // while he still rises, so the first rope can be taken straight from the jump.
                held = true;
                // The 300 m test counts the log lines holding the word "caught" as catches, so
                // rewording this message would break that count.
                log.Add($"frame {frame}: caught at {at} point={swing.anchorCandidate} pivot={swing.pivotCandidate} v={swing.velocity}");
            }
            // The key is written before the step, so a catch or let-go decided above reaches the
            // game in this same frame.
            input.SetKey(Key.X, held);
            host.Step(1);
            // Sampling after the step sees the eye where this frame left it. Frames without an
            // active swing leave a gap in the frame numbers, which Sample uses to avoid measuring
            // a step across it.
            if (swing.IsActive) watch?.Sample(hero, frame);
        }
        log.Add($"out of time at {hero.Owner.Position}");
        return -1;
    }

    /// The follow camera on swinging frames: inside the hero's body, inside a building, or jerked (its step this
    /// frame far off its last one, which is a jump on screen).
    private sealed class CameraWatch
    {
        /// <summary>
        /// The three fault counters must all stay at zero for the test to pass. insideBuilding
        /// counts colliders, so an eye inside two of them adds two in one frame.
        /// </summary>
        public int frames, insideHero, insideBuilding, jerks;
        public float nearest = float.MaxValue, worstJerk;
        public readonly List<string> notes = [];
        private Vector3 last, lastStep;
        /// <summary>
        /// Starts far below zero so that a first sample at frame 0 is not taken for the neighbour
        /// of an earlier one, for which there is no eye position.
        /// </summary>
        private int lastFrame = -10;
        private readonly List<Collider> overlaps = [];

        public void Sample(CustomPlayerController hero, int frame)
        {
            var eye = GamePlayManager.instance!.cam!.Owner.Position;
            frames++;
            float toBody = HeroBodyFade.DistanceToBody(hero, eye);
            nearest = MathF.Min(nearest, toBody);
            // The limit is the game's own InsideDistance, so changing that value also moves this
            // check.
            if (toBody < HeroBodyFade.InsideDistance) Note(ref insideHero, $"frame {frame}: the eye {eye} is inside the hero");
            overlaps.Clear();
            // A 5 cm sphere stands for the eye. Of what it touches, the free-climb tag picks out
            // the buildings.
            Physics.OverlapSphere(eye, 0.05f, Physics.DefaultRayLayers, overlaps);
            foreach (var c in overlaps)
                if (c.Owner.Tag == CustomPlayerController.FreeClimbTag) Note(ref insideBuilding, $"frame {frame}: the eye {eye} is inside {c.Owner.Name}");
            if (frame == lastFrame + 1)
            {
                var step = eye - last;
                if (frame > 0 && lastFrame >= 0)
                {
                    // This is the change between two successive steps, not the speed. Gliding on
                    // at 0.3 m a frame gives 0, while going from 0.3 m to 0.7 m along the same
                    // line gives 0.4 and is counted.
                    float jerk = Vector3.Distance(step, lastStep);
                    worstJerk = MathF.Max(worstJerk, jerk);
                    if (jerk > 0.35f) Note(ref jerks, $"frame {frame}: the eye jumped {jerk:0.00} m off its path");
                }
                lastStep = step;
            }
            // Stored after a gap too, so the following frame again has a neighbour to measure
            // from.
            last = eye;
            lastFrame = frame;
        }

        private void Note(ref int count, string note)
        {
            // The count goes on after the notes are full; the six notes are shared by the three
            // kinds of fault.
            count++;
            if (notes.Count < 6) notes.Add(note);
        }
    }

    [Fact]
    public void A_player_swings_300_m_down_an_avenue_without_touching_the_ground_in_under_20_s()
    {
        var host = CityWithHero();
        StandOnAvenue(host, 165f);
        var log = new List<string>();
        var watch = new CameraWatch();
        // 60 * 20 is 1200 frames, 20 s at 60 frames a second. From z 165 the 300 m end at about z
        // -135.
        int frames = SwingDownTheAvenue(host, 300f, 60 * 20, log, watch);
        // Written before the asserts, so a failing run still shows its catches and let-goes.
        foreach (var line in log) output.WriteLine(line);
        output.WriteLine($"camera: {watch.frames} swinging frames, nearest to the body {watch.nearest:0.00} m, worst jerk {watch.worstJerk:0.000} m");
        Assert.True(frames >= 0, "the swing down the avenue failed: " + string.Join(" | ", log.TakeLast(4)));
        var hero = CustomPlayerController.instance!;
        int catches = log.Count(line => line.Contains("caught"));
        Assert.True(catches >= 5, $"only {catches} catches: the swings did not chain");
        Assert.True(hero.swing!.flips >= 3, $"only {hero.swing.flips} let-goes flung him into a flip");
        // This looks at the place where the run ended, not at the path he took to it.
        Assert.True(MathF.Abs(hero.Owner.Position.X - CityDimensions.Line(3)) < CityDimensions.RoadHalfWidth,
            $"he left the avenue's road for {hero.Owner.Position}");
        Assert.True(watch.insideHero + watch.insideBuilding + watch.jerks == 0, "the camera on the swing: " + string.Join(" | ", watch.notes));
    }

    /// Runs up the avenue, jumps and holds the swing key until he hangs on the rope.
    private static void CatchFromTheStreet(HeadlessHost host)
    {
        var swing = CustomPlayerController.instance!.swing!;
        host.Input.SetKey(Key.W, true);
        host.Input.SetKey(Key.LeftShift, true);
        host.StepSeconds(0.8f);
        host.Input.SetKey(Key.Space, true);
        host.Step(2);
        host.Input.SetKey(Key.Space, false);
        // The key must wait for an anchor to show, as the catch is asserted one frame after it
        // goes down.
        Assert.True(host.StepUntil(() => swing.hasAnchor, 30), "no catch showed after the jump");
        // X, W and left shift are still down on return; the caller has to release X to end the
        // swing.
        host.Input.SetKey(Key.X, true);
        host.Step(1);
        Assert.Equal(RopeSwing.Phase.Swinging, swing.phase);
    }

    [Fact]
    public void The_map_offers_no_travel_mid_swing_and_offers_it_again_on_the_ground()
    {
        var host = CityWithHero();
        StandOnAvenue(host, 165f);
        var manager = GamePlayManager.instance!;
        var swing = CustomPlayerController.instance!.swing!;
        CatchFromTheStreet(host);
        host.Step(20);
        var script = new InputScript(host);
        script.Tap(Key.M);
        Assert.True(manager.largeMap!.ActiveSelf, "M mid-swing did not open the map");
        // Assert.All passes on an empty list, so this proves something together with the later
        // check that a button does show on the ground.
        Assert.All(manager.mapMissionButtons, b => Assert.False(b.ActiveSelf, $"the map offered travel by {b.Name} mid-swing"));
        script.Tap(Key.M);
        Assert.False(manager.largeMap.ActiveSelf);
        // X was held throughout, so opening and closing the map must not have dropped him from the
        // rope.
        Assert.Equal(RopeSwing.Phase.Swinging, swing.phase);

        host.Input.SetKey(Key.X, false);
        host.Input.SetKey(Key.W, false);
        Assert.True(host.StepUntil(() => !swing.IsActive && CustomPlayerController.instance!.motor!.isGrounded, 600), "he never came down");
        host.StepSeconds(1f);
        script.Tap(Key.M);
        Assert.True(manager.largeMap.ActiveSelf);
        Assert.Contains(manager.mapMissionButtons, b => b.ActiveSelf);
    }

    [Fact]
    public void A_traffic_car_in_the_path_of_a_let_go_is_knocked_away_as_by_a_kick()
    {
        var host = CityWithHero();
        StandOnAvenue(host, 165f);
        var hero = CustomPlayerController.instance!;
        var swing = hero.swing!;
        CatchFromTheStreet(host);
        // Let go near the bottom of the arc, skimming the street.
        Assert.True(host.StepUntil(() => swing.ropeLength <= swing.ropeGoal + 0.01f && swing.velocity.Y < 0f, 300), "the rope never wound in");
        host.Input.SetKey(Key.X, false);
        host.Input.SetKey(Key.W, false);
        host.Step(1);
        Assert.Equal(RopeSwing.Phase.Flung, swing.phase);
        // A car of the city's traffic, stopped on the avenue where his flight comes down.
        var p = hero.Owner.Position;
        var v = swing.velocity;
        float g = hero.motor!.gravity;
        // Solves p.Y + v.Y * t - g * t * t / 2 = 0.4 for the later time. With g 10, no vertical
        // speed and a height of 5.4 m, t is sqrt(100) / 10 = 1 s. Max keeps a start below 0.4 m
        // from adding a negative drop under the root.
        float t = (v.Y + MathF.Sqrt(v.Y * v.Y + 2f * g * MathF.Max(0f, p.Y - 0.4f))) / g;
        var down = p + new Vector3(v.X, 0f, v.Z) * t;
        var cars = new List<VehicleAI>();
        host.Engine.Scenes.Active.FindAll(cars);
        // The test moves the car by its agent and reads its body, so it needs one with both. First
        // throws if the traffic has no such car.
        var car = cars.First(c => !c.isPoliceVehicle && c.rb.Exists() && c.navAgent.Exists());
        car.Stop();
        // The car stands 2.2 m past the computed point in his direction of flight, so he meets it
        // as he comes down.
        car.navAgent!.Warp(new Vector3(down.X, 0f, down.Z - 2.2f));
        car.Owner.Rotation = Quaternion.Identity;
        // Read after the warp, so the distance checked at the end is the knock alone.
        var from = car.Owner.Position;
        Assert.True(host.StepUntil(() => car.gotHit, 120), $"he came down at {hero.Owner.Position} beside the car at {car.Owner.Position} without knocking it");
        host.StepSeconds(0.5f);
        Assert.False(car.rb!.IsKinematic, "the struck car was not thrown");
        Assert.True(Vector3.Distance(car.Owner.Position, from) > 0.3f, $"the struck car stayed at {car.Owner.Position}");
    }
}
