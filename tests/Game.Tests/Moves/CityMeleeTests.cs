using System.Numerics;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Platform;

namespace Skyline.Game.Tests.Moves;

/// Blows thrown by the hero's own animated swings at the city's own walkers.
public sealed class CityMeleeTests
{
    /// The city with the play loop, a few seconds in, so the spawner has put walkers on the pavements.
    private static HeadlessHost CityWithHero(int seed = 8) => RealCity.WithHero(seed, settleSeconds: 5f);

    /// A walker of the city, brought to stand still at a spot beside the hero, facing him. When every walker near
    /// enough has been used, the spawner is given a few seconds to bring more.
    private static CivillianWalk WalkerAt(HeadlessHost host, Vector3 spot, Vector3 hero, HashSet<CivillianWalk> used)
    {
        for (int wait = 0; wait < 20; wait++, host.StepSeconds(0.5f))
        {
            var all = new List<CivillianWalk>();
            Engine.Require().Scenes.Active.FindAll(all);
            foreach (var walk in all)
            {
                if (used.Contains(walk) || walk.IsLeaving || !walk.Owner.ActiveInHierarchy || !walk.Enabled) continue;
                var agent = walk.Owner.Get<NavAgent>();
                if (!agent.Exists() || !agent.IsActiveAndEnabled) continue;
                used.Add(walk);
                agent.Warp(spot);
                agent.IsStopped = true;
                walk.Owner.Rotation = MathX.LookRotation((hero - spot) with { Y = 0 });
                walk.CivilianHp = 1000;
                // A walker who fights back punches the hero, and his flinch would cut the next swing short.
                walk.playDifferentAnimations = false;
                return walk;
            }
        }
        throw new InvalidOperationException("no walker left in the city");
    }

    public enum Side { Front, Beside, Behind }

    /// When a walker who fights back lands a blow on the hero, against the hero's own swing.
    public enum Blow { None, JustBefore, InTheWindUp }

    /// The blows the swings missed: swings 1 to 4 are the punch variants, 5 the kick, each thrown at a fresh walker
    /// (0.8 m away unless told) and each punch from a tap (the button let go the frame after it was pressed).
    private static List<string> Swings(HeadlessHost host, Side side, Blow blow = Blow.None, int swings = 5, float distance = 0.8f)
    {
        var hero = CustomPlayerController.instance!;
        var body = hero.Owner;
        var animator = hero.mainCharAnimator!;
        var used = new HashSet<CivillianWalk>();
        var missed = new List<string>();
        var (start, facing) = (body.Position, body.Rotation);
        for (int swing = 1; swing <= swings; swing++)
        {
            // A blow that stepped in is thrown again from where the first stood, so the steps never carry the hero
            // onto the street's loose boards.
            if (Vector3.Distance(body.Position, start) > 0.1f) hero.motor!.Teleport(start, facing);
            var dir = side switch { Side.Front => body.Forward, Side.Beside => body.Right, _ => -body.Forward } with { Y = 0 };
            var walk = WalkerAt(host, body.Position + Vector3.Normalize(dir) * distance, body.Position, used);
            host.Step(2);
            int before = walk.CivilianHp;
            if (blow == Blow.JustBefore)
            {
                hero.GetHit(1f);
                host.Step(3);
            }
            if (swing <= 4)
            {
                hero.PunchDown();
                animator.SetInteger("WeakAttack", swing);
                host.Step(1);
                hero.PunchUp();
            }
            else hero.Kick();
            if (blow == Blow.InTheWindUp)
            {
                host.Step(3);
                hero.GetHit(1f);
            }
            host.StepSeconds(0.9f);

            if (walk.CivilianHp >= before) missed.Add($"{side} {(swing <= 4 ? $"punch {swing}" : "kick")}");
            Assert.False(hero.leftHandCol!.Enabled || hero.rightHandCol!.Enabled, $"a hand box stayed on after swing {swing}");
            walk.Owner.Destroy();
            host.Step(2);
        }
        return missed;
    }

    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Every_punch_swing_and_the_kick_land_on_a_walker_0_8_m_away_even_from_a_tap(int seed)
    {
        var host = CityWithHero(seed);
        var missed = Enum.GetValues<Side>().SelectMany(side => Swings(host, side)).ToList();
        Assert.True(missed.Count == 0, $"seed {seed}: missed {string.Join(", ", missed)}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(Blow.JustBefore)]
    [InlineData(Blow.InTheWindUp)]
    public void A_walkers_blow_does_not_cut_the_heros_punch_swing_short(Blow blow)
    {
        var host = CityWithHero();
        var missed = Swings(host, Side.Front, blow, swings: 4);
        Assert.True(missed.Count == 0, $"{blow}: missed {string.Join(", ", missed)}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    /// Out of arm's reach the hero steps in as he turns, so the blow lands on the man the turn found.
    [Theory]
    [InlineData(Side.Front, 0.8f)]
    [InlineData(Side.Front, 1.5f)]
    [InlineData(Side.Front, 2.5f)]
    [InlineData(Side.Beside, 0.8f)]
    [InlineData(Side.Beside, 1.5f)]
    [InlineData(Side.Beside, 2.5f)]
    [InlineData(Side.Behind, 0.8f)]
    [InlineData(Side.Behind, 1.5f)]
    [InlineData(Side.Behind, 2.5f)]
    public void Every_punch_and_the_kick_land_on_a_walker_in_the_turns_reach(Side side, float distance)
    {
        var host = CityWithHero();
        var missed = Swings(host, side, distance: distance);
        Assert.True(missed.Count == 0, $"a walker {distance} m {side}: missed {string.Join(", ", missed)}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void No_punch_reaches_a_walker_4_m_in_front_and_the_hero_stays_where_he_stood()
    {
        var host = CityWithHero();
        var hero = CustomPlayerController.instance!.Owner;
        var before = hero.Position;
        var missed = Swings(host, Side.Front, swings: 4, distance: 4f);
        Assert.Equal(["Front punch 1", "Front punch 2", "Front punch 3", "Front punch 4"], missed);
        float moved = Vector3.Distance(before with { Y = 0 }, hero.Position with { Y = 0 });
        Assert.True(moved < 0.2f, $"the hero stepped {moved:0.00} m at a man beyond the turn's reach");
    }

    /// A landed punch shakes the view, stops the game for a few frames and snaps the struck man; the blow that
    /// brings him down sounds heavier and louder than one he takes standing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_landed_punch_shakes_stops_and_sounds_by_its_weight(bool finisher)
    {
        var host = CityWithHero();
        var hero = CustomPlayerController.instance!;
        var body = hero.Owner;
        var walk = WalkerAt(host, body.Position + Vector3.Normalize(body.Forward with { Y = 0 }) * 0.8f, body.Position, []);
        if (finisher) walk.CivilianHp = HeroMoves.PunchDamage;
        host.Step(2);
        var feel = hero.hitFeel!;
        var view = hero._cameraController!;

        hero.PunchDown();
        hero.mainCharAnimator!.SetInteger("WeakAttack", 1);
        host.Step(1);
        hero.PunchUp();
        bool stopped = false, shook = false, snapped = false;
        for (int i = 0; i < 50 && feel.blowsLanded == 0; i++) host.Step(1);
        for (int i = 0; i < 10; i++)
        {
            stopped |= Time.Scale == HitFeel.HitStopScale;
            shook |= view.IsShaking;
            snapped |= walk.Owner.Get<BlowSnap>() is { IsSnapping: true };
            host.Step(1);
        }
        host.StepSeconds(0.5f);

        Assert.Equal(1, feel.blowsLanded);
        Assert.True(stopped && shook, $"hit-stop {stopped}, shake {shook}");
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(finisher ? feel.heavyBlowSound : null, feel.lastClip == feel.heavyBlowSound ? feel.heavyBlowSound : null);
        Assert.Equal(finisher ? HitFeel.FinisherVolume : HitFeel.LightBlowVolume, feel.lastVolume);
        Assert.Equal(!finisher, snapped);
    }

    /// An advert that comes up in the middle of a hit-stop (the window brought back from the taskbar) stops the game
    /// and gives back the time it found when it closes; the hit-stop that ended under it must not leave the game in
    /// slow motion.
    [Fact]
    public void A_hit_stop_under_an_advert_leaves_normal_time_when_the_advert_closes()
    {
        var host = CityWithHero();
        var hero = CustomPlayerController.instance!;
        var body = hero.Owner;
        WalkerAt(host, body.Position + Vector3.Normalize(body.Forward with { Y = 0 }) * 0.8f, body.Position, []);
        host.Step(2);
        var window = new Skyline.Platform.Packs.Ads.WindowForegroundWatch();
        var display = Skyline.Game.Monetisation.AdsManager.instance!.Owner.GetInChildren<Skyline.Game.Monetisation.AdsDisplay>()!;

        hero.PunchDown();
        hero.mainCharAnimator!.SetInteger("WeakAttack", 1);
        host.Step(1);
        hero.PunchUp();
        Assert.True(host.StepUntil(() => Time.Scale == HitFeel.HitStopScale, 60), "no hit-stop came");
        window.Update(isMinimised: true);
        window.Update(isMinimised: false);
        Assert.Equal(Skyline.Platform.Packs.Ads.AdFormat.AppOpen, Skyline.Platform.Packs.Ads.AdsSdk.Showing?.Format);
        Assert.True(host.StepUntil(() => display.CanClose, 600), "the advert could not be closed");
        display.CloseCurrent();
        host.Step(10);
        Assert.Equal(1f, Time.Scale);
    }

    /// Of two walkers in reach the nearer is the one the hero turns to and steps at, whichever the city made first.
    [Fact]
    public void The_turn_finds_the_nearer_of_two_walkers_in_reach()
    {
        var host = CityWithHero();
        var hero = CustomPlayerController.instance!;
        var body = hero.Owner;
        var used = new HashSet<CivillianWalk>();
        var forward = body.Forward with { Y = 0 };
        var first = WalkerAt(host, body.Position - Vector3.Normalize(forward) * 2.2f, body.Position, used);
        var second = WalkerAt(host, body.Position + Vector3.Normalize(body.Right with { Y = 0 }) * 1.2f, body.Position, used);
        host.Step(2);
        int farHp = first.CivilianHp, nearHp = second.CivilianHp;

        hero.PunchDown();
        host.Step(1);
        hero.PunchUp();
        host.StepSeconds(0.9f);

        Assert.True(second.CivilianHp < nearHp, "the walker 1.2 m beside the hero was not punched");
        Assert.Equal(farHp, first.CivilianHp);
    }

    [Fact]
    public void A_kicked_walker_is_thrown_back_along_the_kick_not_dropped_at_the_heros_feet()
    {
        var host = CityWithHero();
        var hero = CustomPlayerController.instance!;
        var body = hero.Owner;
        var walk = WalkerAt(host, body.Position + body.Forward with { Y = 0 } * 0.8f, body.Position, []);
        host.Step(2);
        var hips = walk.Owner.GetChild(0);
        var from = body.Position;
        var along = Vector3.Normalize(body.Forward with { Y = 0 });
        float start = Vector3.Dot(hips.Position - from, along);

        hero.Kick();
        host.StepSeconds(2f);

        Assert.True(walk.Owner.Get<CivilianGetHitRagdollBehaviour>()!.agentHasFallen);
        float end = Vector3.Dot(hips.Position - from, along);
        Assert.True(end - start > 1.2f, $"the kicked walker went back only {end - start:0.00} m");
    }
}
