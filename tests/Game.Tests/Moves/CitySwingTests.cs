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
    private int SwingDownTheAvenue(HeadlessHost host, float distance, int frames, List<string> log)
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
                // Near the top of the forward arc: the rope swung past 45 degrees ahead of straight down.
                var fromPivot = at + Vector3.UnitY * RopeSwing.GripHeight - swing.anchor;
                bool high = fromPivot.Z < 0f && -fromPivot.Y < -fromPivot.Z;
                if (held && high && swing.velocity.Y > 0f)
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
            if (Environment.GetEnvironmentVariable("SWING_TRACE") is not null && frame % 6 == 0) log.Add($"  {frame}: {at} {swing.phase} v={swing.velocity} L={swing.ropeLength:0.0}/{swing.ropeGoal:0.0}");
            input.SetKey(Key.X, held);
            host.Step(1);
        }
        log.Add($"out of time at {hero.Owner.Position}");
        return -1;
    }

    [Fact]
    public void A_player_swings_300_m_down_an_avenue_without_touching_the_ground_in_under_20_s()
    {
        var host = CityWithHero();
        StandOnAvenue(host, 165f);
        var log = new List<string>();
        int frames = SwingDownTheAvenue(host, 300f, 60 * 20, log);
        foreach (var line in log) output.WriteLine(line);
        Assert.True(frames >= 0, "the swing down the avenue failed: " + string.Join(" | ", log.TakeLast(4)));
        var hero = CustomPlayerController.instance!;
        int catches = log.Count(line => line.Contains("caught"));
        Assert.True(catches >= 5, $"only {catches} catches: the swings did not chain");
        Assert.True(hero.swing!.flips >= 3, $"only {hero.swing.flips} let-goes flung him into a flip");
        Assert.True(MathF.Abs(hero.Owner.Position.X - CityDimensions.Line(3)) < CityDimensions.RoadHalfWidth,
            $"he left the avenue's road for {hero.Owner.Position}");
    }
}
