using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Play;
using Skyline.Platform;
using Xunit.Abstractions;

namespace Skyline.Game.Tests.Moves;

/// The swing in the real city, played through the keys.
public sealed class CitySwingTests(ITestOutputHelper output)
{
    /// The city with the play loop, a few seconds in.
    private static HeadlessHost CityWithHero(int seed = 8)
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(seed);
        GamePlayManager.isEnteredFromMainMenu = true;
        host.Build(scene =>
        {
            foreach (var _ in GamePlayScene.Build(scene)) { }
            GamePlaySceneSetup.AttachToCity(scene, scene.Find("City")!.Get<CityContent>()!);
        }, "GamePlay");
        host.StepSeconds(1f);
        GamePlayManager.instance!.shopmanager?.StartGame();
        host.StepSeconds(3f);
        return host;
    }

    /// Stands the hero on the centre avenue at this z, looking down it (towards -z).
    private static void StandOnAvenue(HeadlessHost host, float z)
    {
        var hero = CustomPlayerController.instance!;
        hero.motor!.Teleport(new Vector3(CityDimensions.Line(3), 0.2f, z), Quaternion.Identity);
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
        float startZ = hero.Owner.Position.Z;
        input.SetKey(Key.W, true);
        input.SetKey(Key.LeftShift, true);
        host.StepSeconds(0.8f);
        input.SetKey(Key.Space, true);
        host.Step(2);
        input.SetKey(Key.Space, false);
        bool held = false;
        for (int frame = 0; frame < frames; frame++)
        {
            var at = hero.Owner.Position;
            if (startZ - at.Z >= distance) { log.Add($"frame {frame}: {distance} m down the avenue at {at}"); return frame; }
            if (frame > 20 && motor.isGrounded) { log.Add($"frame {frame}: on the ground at {at}"); return -1; }
            if (hero.climb!.isClimbing) { log.Add($"frame {frame}: on a wall at {at}"); return -1; }
            if (swing.phase == RopeSwing.Phase.Swinging)
            {
                // Near the top of the forward arc: the rope swung past 45 degrees ahead of straight down, or past
                // 25 degrees with the rise slowing.
                var fromPivot = at + Vector3.UnitY * RopeSwing.GripHeight - swing.anchor;
                bool high = -fromPivot.Y < -fromPivot.Z || (swing.velocity.Y < 4f && -fromPivot.Z > -fromPivot.Y * 0.47f);
                if (held && fromPivot.Z < 0f && high && swing.velocity.Y > 0f)
                {
                    log.Add($"frame {frame}: let go at {at} v={swing.velocity}");
                    held = false;
                }
            }
            else if (!held && swing.hasAnchor && (motor.velocity.Y < 0f || swing.velocity.Y < 0f || frame < 40))
            {
                held = true;
                log.Add($"frame {frame}: caught at {at} point={swing.anchorCandidate} pivot={swing.pivotCandidate} v={swing.velocity}");
            }
            input.SetKey(Key.X, held);
            host.Step(1);
            if (swing.IsActive) watch?.Sample(hero, frame);
        }
        log.Add($"out of time at {hero.Owner.Position}");
        return -1;
    }

    /// The follow camera on swinging frames: inside the hero's body, inside a building, or jerked (its step this
    /// frame far off its last one, which is a jump on screen).
    private sealed class CameraWatch
    {
        public int frames, insideHero, insideBuilding, jerks;
        public float nearest = float.MaxValue, worstJerk;
        public readonly List<string> notes = [];
        private Vector3 last, lastStep;
        private int lastFrame = -10;
        private readonly List<Collider> overlaps = [];

        public void Sample(CustomPlayerController hero, int frame)
        {
            var eye = GamePlayManager.instance!.cam!.Owner.Position;
            frames++;
            float toBody = HeroBodyFade.DistanceToBody(hero, eye);
            nearest = MathF.Min(nearest, toBody);
            if (toBody < HeroBodyFade.InsideDistance) Note(ref insideHero, $"frame {frame}: the eye {eye} is inside the hero");
            overlaps.Clear();
            Physics.OverlapSphere(eye, 0.05f, Physics.DefaultRayLayers, overlaps);
            foreach (var c in overlaps)
                if (c.Owner.Tag == CustomPlayerController.FreeClimbTag) Note(ref insideBuilding, $"frame {frame}: the eye {eye} is inside {c.Owner.Name}");
            if (frame == lastFrame + 1)
            {
                var step = eye - last;
                if (frame > 0 && lastFrame >= 0)
                {
                    float jerk = Vector3.Distance(step, lastStep);
                    worstJerk = MathF.Max(worstJerk, jerk);
                    if (jerk > 0.35f) Note(ref jerks, $"frame {frame}: the eye jumped {jerk:0.00} m off its path");
                }
                lastStep = step;
            }
            last = eye;
            lastFrame = frame;
        }

        private void Note(ref int count, string note)
        {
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
        int frames = SwingDownTheAvenue(host, 300f, 60 * 20, log, watch);
        foreach (var line in log) output.WriteLine(line);
        output.WriteLine($"camera: {watch.frames} swinging frames, nearest to the body {watch.nearest:0.00} m, worst jerk {watch.worstJerk:0.000} m");
        Assert.True(frames >= 0, "the swing down the avenue failed: " + string.Join(" | ", log.TakeLast(4)));
        var hero = CustomPlayerController.instance!;
        int catches = log.Count(line => line.Contains("caught"));
        Assert.True(catches >= 5, $"only {catches} catches: the swings did not chain");
        Assert.True(hero.swing!.flips >= 3, $"only {hero.swing.flips} let-goes flung him into a flip");
        Assert.True(MathF.Abs(hero.Owner.Position.X - CityDimensions.Line(3)) < CityDimensions.RoadHalfWidth,
            $"he left the avenue's road for {hero.Owner.Position}");
        Assert.True(watch.insideHero + watch.insideBuilding + watch.jerks == 0, "the camera on the swing: " + string.Join(" | ", watch.notes));
    }
}
