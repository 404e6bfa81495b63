/*
 * Tests the city's walkers: following a path, idle animations, stepping aside after a bump,
 * skateboards, and removal. PeopleWorld sets the scene up in its callback, and the tests then step
 * its host and read the walker's flags. A bump sets pathChanged and startRotation: the walker
 * first waits and turns, then takes a detour, and heads for his old waypoint once both flags are
 * clear. The player is often moved to z 40 so that he does not cause another bump.
 */
using System.Numerics;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.People;

public sealed class CivillianWalkTests
{
    private const float Fast = 4f;

    private static void Hurry(CivillianWalk walker)
    {
        // The start speed is set along with the agent's, so a speed worked out from it later does
        // not bring back the slower pace.
        walker.navigationAgent!.Speed = Fast;
        walker.civilianStartSpeed = Fast;
    }

    /// The waypoints a walker heads for, in order, each repeat of the same one counted once.
    private static List<int> Destinations(PeopleWorld world, CivillianWalk walker, EditorPath path, int frames)
    {
        var seen = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            world.Host.Step(1);
            var agent = walker.navigationAgent!;
            // Without a path the destination says nothing about where he is heading, so the frame
            // is skipped.
            if (!agent.HasPath) continue;
            int nearest = -1;
            for (int i = 0; i < path.Owner.ChildCount; i++)
                if (Vector3.Distance(path.Owner.GetChild(i).Position with { Y = 0 }, agent.Destination with { Y = 0 }) < 0.05f) nearest = i;
            // A destination that lies on no waypoint, such as a detour, leaves nearest at -1 and
            // is not recorded. Comparing with the last entry only keeps later returns to the same
            // waypoint.
            if (nearest >= 0 && (seen.Count == 0 || seen[^1] != nearest)) seen.Add(nearest);
        }
        return seen;
    }

    /// <summary>
    /// At the end he either turns back, giving 3, 2, 1, 0 with neither end repeated, or starts
    /// again from 0.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3 })]
    [InlineData(false, new[] { 0, 1, 2, 3, 0, 1, 2, 3 })]
    public void A_walker_follows_its_path_and_turns_back_or_starts_again_at_the_end(bool reverseAtEnd, int[] expected)
    {
        EditorPath path = null!;
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            w.Player.Position = new Vector3(0, 0, 40);
            path = PeopleWorld.Path("Square", new Vector3(0, 0, -10),
                new Vector3(0, 0, -10), new Vector3(6, 0, -10), new Vector3(6, 0, -16), new Vector3(0, 0, -16));
            path.moveReverseAtEnd = reverseAtEnd;
            walker = PeopleWorld.Place(path, 0);
        });
        Hurry(walker);
        // The ten expected stops are nine legs of 6 units, 54 in all: 13.5 seconds at speed 4,
        // well inside these 30.
        var seen = Destinations(world, walker, path, 60 * 30);
        // Only the start of the list is compared, since he goes on walking after the expected
        // stops.
        Assert.Equal(expected, seen.Take(expected.Length));
    }

    [Fact]
    public void An_idle_animation_shows_its_prop_and_ends_after_twelve_seconds()
    {
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            w.Player.Position = new Vector3(0, 0, 40);
            var path = PeopleWorld.Line("Long", new Vector3(0, 0, -10), -Vector3.UnitZ, 40, 6f);
            walker = PeopleWorld.Place(path, 0);
            // With a single value the random choice is fixed: the idle animation is due after one
            // second.
            walker.randomTimeIntervals = [1];
        });
        Assert.True(world.Host.StepUntil(() => !walker.playingNormalAnimation, 90));
        Assert.InRange(world.Host.Clock.GameTime, 0.95, 1.1);
        // No second idle right after the first ends.
        walker.randomTimeIntervals = [100];
        world.Host.Step(1);
        var animator = walker.animator!;
        Assert.Equal(1f, animator.GetLayerWeight(1));
        int n = 0;
        // Finds which of the three idle animations was picked, by state name on layer 1; the next
        // state counts too while it is still blending in.
        for (int k = 1; k <= 3; k++)
            if (animator.GetCurrentAnimatorStateInfo(1).IsName($"{k}") || animator.GetNextAnimatorStateInfo(1).IsName($"{k}")) n = k;
        Assert.InRange(n, 1, 3);
        // Animation k has its prop in slot k - 1, and only the chosen one's may show. Number 2 has
        // no prop to show, so if it was picked, the expected answer is false for all three.
        for (int k = 1; k <= 3; k++)
            Assert.Equal(k == n && k != 2, walker.handObjForAnimation[k - 1]?.ActiveSelf ?? false);

        // Together with the frame stepped above this is just short of twelve seconds; the 0.3 that
        // follows goes past it.
        world.Host.StepSeconds(11.8f);
        Assert.False(walker.playingNormalAnimation);
        world.Host.StepSeconds(0.3f);
        Assert.True(walker.playingNormalAnimation);
        Assert.Equal(0f, animator.GetLayerWeight(1));
        Assert.All(walker.handObjForAnimation, p => Assert.False(p?.ActiveSelf ?? false));
    }

    [Fact]
    public void The_idle_timer_waits_while_the_walker_runs()
    {
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            w.Player.Position = new Vector3(0, 0, 40);
            var path = PeopleWorld.Line("Long", new Vector3(0, 0, -10), -Vector3.UnitZ, 40, 6f);
            walker = PeopleWorld.Place(path, 0);
            // Far longer than the test, so no idle animation starts and resets the timer in
            // between.
            walker.randomTimeIntervals = [100];
            walker.makeRunningFalse = true;
        });
        world.Host.Step(2);
        walker.animator!.SetBool("Running", true);
        world.Host.StepSeconds(1f);
        float held = walker.timeSpent;
        world.Host.StepSeconds(3f);
        // Compared exactly: the timer must not move at all while he runs, nor start again from
        // zero.
        Assert.Equal(held, walker.timeSpent);
        walker.animator.SetBool("Running", false);
        world.Host.StepSeconds(1f);
        Assert.True(walker.timeSpent > held);
    }

    [Fact]
    public void A_walker_the_player_bumps_stops_steps_aside_and_returns_to_its_path()
    {
        EditorPath path = null!;
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            // The player stands on the line that the walker takes from x 10 towards the west, so
            // they are bound to meet.
            w.Player.Position = new Vector3(-4, 0, -10);
            path = PeopleWorld.Line("West", new Vector3(10, 0, -10), -Vector3.UnitX, 6, 6f);
            walker = PeopleWorld.Place(path, 0);
        });
        Assert.True(world.Host.StepUntil(() => walker.pathChanged, 60 * 20));
        var bumpedAt = walker.Owner.Position;
        Assert.True(walker.navigationAgent!.IsStopped);
        Assert.True(walker.animator!.GetBool("PlayIdle"));
        Assert.True(walker.startRotation);
        Assert.True(Vector3.Distance(bumpedAt, world.Player.Position) < 2.5f);

        // The player walks on; the walker turns, takes its side step, and goes back to its waypoints.
        world.Player.Position = new Vector3(0, 0, 40);
        Assert.True(world.Host.StepUntil(() => !walker.startRotation, 60 * 6));
        Assert.False(walker.navigationAgent.IsStopped);
        // The detour point stays close: within twice the 2.5 reach of the place where they met.
        Assert.True(Vector3.Distance(walker.navigationAgent.Destination, bumpedAt) <= 2.5f * 2f);
        Assert.True(world.Host.StepUntil(() => !walker.pathChanged, 60 * 6));
        // The index passing the last waypoint shows that he finished the whole path, not just the
        // detour.
        Assert.True(world.Host.StepUntil(() => walker.currWaypointID >= path.Owner.ChildCount, 60 * 30));
    }

    [Theory]
    // Walls all round: a detour point with something beyond it is found (and named in the log).
    [InlineData("walls", true)]
    // Open ground: no ray towards a detour point hits anything; he steps to a free point rather than freeze.
    [InlineData("open", false)]
    // Hemmed in by the player on every side: no point at all; he waits on the spot and tries again.
    [InlineData("hemmed", false)]
    public void A_bumped_walker_always_walks_on_to_the_waypoint_he_was_heading_for(string around, bool named)
    {
        EditorPath path = null!;
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            w.Player.Position = new Vector3(-4, 0, -10);
            path = PeopleWorld.Line("West", new Vector3(10, 0, -10), -Vector3.UnitX, 6, 6f);
            walker = PeopleWorld.Place(path, 0);
            // The four walls close off x -20 to 20 and z -22 to 2, so a ray from the meeting place
            // finds something in whichever level direction it goes.
            if (around == "walls")
                foreach (var (x, z, sx, sz) in new[] { (0f, -22f, 40f, 1f), (0f, 2f, 40f, 1f), (-20f, -10f, 1f, 24f), (20f, -10f, 1f, 24f) })
                    PlayFixture.Box(null, "Wall", new Vector3(x, 2, z), new Vector3(sx, 4, sz), "Untagged");
            if (around == "hemmed")
            {
                // The player's own reach closes round the spot where the walker meets him.
                foreach (var (x, z) in new[] { (-1.2f, 0f), (1.2f, 0f), (0f, -1.2f), (0f, 1.2f) })
                {
                    var side = SceneObject.Create("Reach", w.Player);
                    // The box is centred on x -1.6, which is 2.4 units in front of the player at
                    // -4, about where the walker stops. The sides are the player's children, so
                    // they leave with him when he is moved.
                    side.Position = new Vector3(-1.6f + x, 1f, -10f + z);
                    // A side set off along z is thin in z and wide in x, and the other way round,
                    // so the four overlap at the corners and leave no gap.
                    side.Add<BoxCollider>().Size = x == 0f ? new Vector3(2.6f, 2.4f, 0.2f) : new Vector3(0.2f, 2.4f, 2.6f);
                }
            }
        });
        var lines = new List<string>();
        // The sink is shared by the whole process, so the finally block must clear it, or later
        // tests would go on writing into this list.
        Log.Sink = lines.Add;
        try
        {
            var agent = walker.navigationAgent!;
            var heading = Vector3.Zero;
            // The condition also records: it keeps the destination of each frame before the bump,
            // so heading ends as the waypoint he had before the detour replaced it.
            Assert.True(world.Host.StepUntil(() =>
            {
                if (walker.pathChanged) return true;
                heading = agent.Destination;
                return false;
            }, 60 * 20), "the walker never met the player");
            Assert.True(named == lines.Any(l => l.Contains("Hit Collider name is")), string.Join(" / ", lines));

            // A hemmed walker keeps the player beside him through the first wait, so that he
            // really finds no point; the player leaves only afterwards.
            if (around != "hemmed") world.Player.Position = new Vector3(0, 0, 40);
            Assert.True(world.Host.StepUntil(() => !walker.startRotation, 60 * 6), "the walker never ended his wait");
            Assert.False(agent.IsStopped);
            world.Player.Position = new Vector3(0, 0, 40);
            // Both flags must be clear in the same frame, because a walker who found no point may
            // go through another wait.
            Assert.True(world.Host.StepUntil(() => !walker.pathChanged && !walker.startRotation, 60 * 12), "the walker never came back from his detour");
            Assert.Equal(heading.X, agent.Destination.X, 2);
            Assert.Equal(heading.Z, agent.Destination.Z, 2);
            Assert.True(world.Host.StepUntil(() => Vector3.Distance(walker.Owner.Position with { Y = 0 }, heading with { Y = 0 }) < 1.5f, 60 * 20));
        }
        finally { Log.Sink = null; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_bump_the_walker_heads_back_to_the_waypoint_he_was_walking_to_either_way_along_the_path(bool backwards)
    {
        EditorPath path = null!;
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            path = PeopleWorld.Line("Street", new Vector3(10, 0, -10), -Vector3.UnitX, 6, 6f);
            path.moveReverseAtEnd = true;
            // Walking west from the first waypoint, or east from the last one, into the player.
            w.Player.Position = new Vector3(backwards ? 1 : -5, 0, -10);
            walker = PeopleWorld.Place(path, backwards ? 5 : 0);
            // Starting at the last waypoint is not enough; this makes him count down, so that he
            // walks east.
            walker.moveReverse = backwards;
        });
        var agent = walker.navigationAgent!;
        var heading = Vector3.Zero;
        Assert.True(world.Host.StepUntil(() =>
        {
            if (walker.pathChanged) return true;
            heading = agent.Destination;
            return false;
        }, 60 * 20), "the walker never met the player");
        world.Player.Position = new Vector3(0, 0, 40);
        Assert.True(world.Host.StepUntil(() => !walker.pathChanged && !walker.startRotation, 60 * 12));
        // The waypoints lie at x 10, 4, -2, -8, -14 and -20. Going west he meets the player near
        // -5 on his way to -8; going east, near 1 on his way to 4.
        Assert.Equal(heading.X, agent.Destination.X, 2);
        // The waypoint he was walking to lies ahead of him, not behind the spot where he met the player.
        Assert.True(backwards ? heading.X > 1f : heading.X < -5f, $"he was heading for x = {heading.X}");
    }

    [Fact]
    public void A_walker_knocked_down_while_he_waits_after_a_bump_walks_on_once_he_is_up()
    {
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            w.Player.Position = new Vector3(-4, 0, -10);
            var path = PeopleWorld.Line("West", new Vector3(10, 0, -10), -Vector3.UnitX, 6, 6f);
            walker = PeopleWorld.Place(path, 0);
        });
        // Stops inside the wait after the bump, so that the fall interrupts it.
        Assert.True(world.Host.StepUntil(() => walker.startRotation, 60 * 20));
        var ragdoll = walker.Get<CivilianGetHitRagdollBehaviour>()!;
        ragdoll.GotHitOnRagdoll(false, false);
        // Taken away so that a second bump cannot be the reason for his standing still.
        world.Player.Position = new Vector3(0, 0, 40);
        Assert.True(world.Host.StepUntil(() => !ragdoll.agentHasFallen, 60 * 10), "never stood up");

        var upAt = walker.Owner.Position;
        world.Host.StepSeconds(6f);
        // The wait left the agent stopped and this flag set; both have to be cleared after the
        // fall although the wait did not run its normal course.
        Assert.False(walker.startRotation);
        Assert.False(walker.navigationAgent!.IsStopped);
        float walked = Vector3.Distance(walker.Owner.Position, upAt);
        Assert.True(walked > 3f, $"walked {walked} m in 6 s after getting up");
    }

    [Theory]
    [InlineData("GamePlay", true)]
    [InlineData("Casino", false)]
    public void About_half_the_walkers_of_the_city_ride_skateboards(string scene, bool skaters)
    {
        var walkers = new List<CivillianWalk>();
        var world = new PeopleWorld(w =>
        {
            var spawner = w.AddSpawner();
            // No walkers of its own: the spawner is here to supply the board model, so the forty
            // placed below are the only ones counted.
            spawner.maxCiviliansToSpawn = 0;
            spawner.skatingBoard = Skyline.Game.Content.Vehicles.SkateboardTemplates.BoardModel("Board");
            var path = PeopleWorld.Line("P", new Vector3(-20, 0, -10), Vector3.UnitX, 40, 1f);
            for (int i = 0; i < 40; i++) walkers.Add(PeopleWorld.Place(path, i));
        }, sceneName: scene);
        world.Host.Step(1);
        var riding = walkers.Where(w => w.isOnSkatingBoard).ToList();
        if (!skaters)
        {
            Assert.Empty(riding);
            return;
        }
        // The choice is random, so the band around the expected 20 of 40 is wide enough not to
        // fail by chance.
        Assert.InRange(riding.Count, 10, 30);
        foreach (var w in riding)
        {
            Assert.Same(w.Owner, w.skatingBoard!.Parent);
            // The offset lowers or raises the agent's owner to fit the board, and a skater moves
            // at twice his walking speed.
            Assert.Equal(-0.065f, w.navigationAgent!.BaseOffset, 4);
            Assert.Equal(2f * w.civilianStartSpeed, w.navigationAgent.Speed, 4);
        }
    }

    [Fact]
    public void A_skater_rides_with_his_board_on_the_street_and_both_feet_above_it()
    {
        var walkers = new List<CivillianWalk>();
        var world = new PeopleWorld(w =>
        {
            var spawner = w.AddSpawner();
            spawner.maxCiviliansToSpawn = 0;
            spawner.skatingBoard = Skyline.Game.Content.Vehicles.SkateboardTemplates.BoardModel("Board");
            var path = PeopleWorld.Line("P", new Vector3(-20, 0, -10), Vector3.UnitX, 40, 3f);
            for (int i = 0; i < 8; i++) walkers.Add(PeopleWorld.Place(path, i));
        }, sceneName: "GamePlay");
        world.Host.StepSeconds(1f);
        var skaters = walkers.Where(w => w.isOnSkatingBoard).ToList();
        Assert.NotEmpty(skaters);
        // An ankle stands this high over whatever its sole rests on, give or take a little.
        const float ankle = 0.07f;
        // The top of the grip tape on the deck, where the front foot stands.
        var board = Skyline.Game.Content.Vehicles.SkateboardTemplates.Mesh;
        var grip = Color.Hex("#2E3440");
        // Picks the deck's surface by its grip colour and takes its highest vertex, so wheels and
        // other parts do not count.
        float deckTop = board.Positions.Where((_, i) => board.Colors[i] == grip).Max(p => p.Y);
        // 22 samples 0.05 seconds apart cover 1.1 seconds, to catch the feet at different points
        // of the push.
        for (int step = 0; step < 22; step++)
        {
            world.Host.StepSeconds(0.05f);
            foreach (var w in skaters)
            {
                Assert.True(w.animator!.GetCurrentAnimatorStateInfo(0).IsName("Skating"));
                Assert.Equal(0f, w.skatingBoard!.Position.Y, 2);
                var rig = w.animator.Rig!;
                float front = rig.GetBone(HumanBone.LeftFoot).Position.Y, back = rig.GetBone(HumanBone.RightFoot).Position.Y;
                // Taking the ankle's height off the bone's gives the sole, which must be above the
                // deck.
                Assert.True(front - ankle > deckTop, $"the front foot is in the deck (ankle at {front} m)");
                // This foot comes down to the street, so it may be at ankle height, with 2 cm
                // allowed for the pose.
                Assert.True(back > ankle - 0.02f, $"the pushing foot is under the street (ankle at {back} m)");
            }
        }
    }

    [Fact]
    public void A_detour_point_that_cannot_be_found_keeps_the_current_destination()
    {
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            var path = PeopleWorld.Line("North", new Vector3(0, 0, -10), -Vector3.UnitZ, 4, 6f);
            walker = PeopleWorld.Place(path, 0);
        });
        world.Host.Step(5);
        var heading = walker.navigationAgent!.Destination;
        // Without a navigation mesh no point can be found, so GetRandomPath has to fall back on
        // the destination he already has.
        Engine.Require().Service<NavigationSystem>().SetMesh(null);
        Assert.Equal(heading, walker.GetRandomPath(2.5f));
    }

    /// <summary>
    /// Limits are inclusive. Ahead, along -Z, a walker goes at 100; behind or to the side, out of
    /// view, at 50, as (60, -5) shows. Police out of view go at 20 already, unless they are
    /// wandering, when 50 applies again.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f, false, false, true)]
    [InlineData(0f, -99.9f, false, false, false)]
    [InlineData(0f, -50f, false, false, false)]
    [InlineData(0f, 50f, false, false, true)]
    [InlineData(0f, 49.9f, false, false, false)]
    [InlineData(60f, -5f, false, false, true)]
    [InlineData(0f, 20f, true, false, true)]
    [InlineData(0f, 19.9f, true, false, false)]
    [InlineData(0f, 20f, true, true, false)]
    [InlineData(0f, 50f, true, true, true)]
    public void A_walker_far_away_or_out_of_view_is_removed(float x, float z, bool police, bool wandering, bool removed)
    {
        CivillianWalk walker = null!;
        var world = new PeopleWorld(w =>
        {
            // The settings go on a copy of the template, so the shared one keeps its values, and
            // they are in place before the walker is made from it.
            var template = PeopleWorld.Man.CopyAsTemplate();
            var setup = template.Get<CivillianWalk>()!;
            setup.isPoliceCharacter = police;
            setup.distanceToDestroyFromPlayer = 100f;
            walker = template.Copy(new Vector3(x, 0, z), Quaternion.Identity).Get<CivillianWalk>()!;
        });
        if (police && !wandering) walker.isWanderingCop = false;
        // Still there after 1.9 seconds and gone by 2.3: the distance is looked at on a timer, not
        // in each frame.
        world.Host.StepSeconds(1.9f);
        Assert.True(walker.Owner.Exists());
        world.Host.StepSeconds(0.4f);
        Assert.Equal(removed, !walker.Owner.Exists());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Removal_hands_the_place_back_once_and_never_for_a_scripted_walker(bool scripted, int left)
    {
        EditorPath path = null!;
        CivillianWalk walker = null!;
        HumanTrafficSystem spawner = null!;
        var world = new PeopleWorld(w =>
        {
            w.Player.Position = new Vector3(0, 0, 40);
            path = PeopleWorld.Line("P", new Vector3(0, 0, -10), -Vector3.UnitX, 4, 6f);
            spawner = w.AddSpawner();
            spawner.maxCiviliansToSpawn = 0;
            walker = PeopleWorld.Place(path, 0);
            walker.isAiBeingUsedForInstruction = scripted;
            walker.spawnedBySpawner = spawner;
        });
        path.civiliansSpawnedOnThisWaypoint = 2;
        spawner.civiliansSpawned = 2;
        walker.DestroyCivlian(0.5f);
        // The second call comes while the first removal is still pending and must not hand the
        // place back again: 2 becomes 1, not 0. A scripted walker leaves both counts at 2.
        walker.DestroyCivlian(0.5f);
        world.Host.StepSeconds(1f);
        Assert.False(walker.Owner.Exists());
        Assert.Equal(left, path.civiliansSpawnedOnThisWaypoint);
        Assert.Equal(left, spawner.civiliansSpawned);
    }

    /// <summary>
    /// The result lies above -180 and up to 180: 190 becomes 190 - 360 = -170, and -180 itself
    /// turns into 180.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(370f, 10f)]
    [InlineData(-90f, -90f)]
    public void Angles_wrap_into_the_half_turn_either_side(float angle, float wrapped) =>
        Assert.Equal(wrapped, CivillianWalk.WrapAngle(angle), 3);

    /// <summary>
    /// Adds full turns to a negative angle: -10 + 360 = 350. For -370 one turn is not enough and
    /// gives -10, so a second leads to 350.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(-10f, 350f)]
    [InlineData(-370f, 350f)]
    public void Negative_angles_unwrap_to_their_positive_turn(float angle, float unwrapped) =>
        Assert.Equal(unwrapped, CivillianWalk.UnwrapAngle(angle), 3);
}
