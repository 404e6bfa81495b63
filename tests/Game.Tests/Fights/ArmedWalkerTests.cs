/*
 * Checks walkers who carry a pistol: when they choose it, how far away they stop, how they aim and
 * sound, and what their bullets do. ArmedWalkerTests places attackers at chosen distances in a
 * FightFixture and steps it frame by frame, reading the walker's state and timers. SpawnPoolTests
 * checks the arithmetic that mixes gunmen into the passers-by and needs no scene fixture.
 * CivilianBulletTests leaves the walkers out and sends single bullets from Shoot at the hero, a
 * wall and two cars.
 */
using System.Numerics;
using Skyline.Game.Content.People;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Tests.Fights;

public class ArmedWalkerTests
{
    /// <summary>
    /// Shared by the tests of this class, so a test must change only the walker it gets from it and
    /// leave the template as it is.
    /// </summary>
    private static SceneObject? armed;
    /// The city's armed man (built once per test run).
    private static SceneObject Armed => armed ??= CharacterTemplates.ArmedCivilianTemplates()[0];

    private static int Bullets(FightFixture f)
    {
        var all = new List<CivilianBullet>();
        f.Host.Engine.Scenes.Active!.FindAll(all);
        // The search can still return bullets that are already destroyed, so these are left out of
        // the count.
        return all.Count(b => !b.Owner.IsDestroyed);
    }

    [Fact]
    public void An_armed_attacker_stops_thirty_metres_away_and_shoots_only_while_in_range()
    {
        var f = new FightFixture();
        // Starts 45 m out, well beyond range, so that there is an approach during which no shot
        // may fall.
        var walker = FightFixture.Attacker(new Vector3(0, 0, -45f), Armed);
        // Scripted, so it keeps to the pistol all the way.
        walker.isAiBeingUsedForInstruction = true;
        walker.attackWithPistol = true;
        int firedOutOfRange = 0;
        bool reached = false;
        for (int frame = 0; frame < 60 * 10 && !reached; frame++)
        {
            f.Host.Step(1);
            // State 2 means in range. A bullet in flight may be added in several frames, which
            // does no harm because the sum only has to stay zero.
            if (walker.chasingPlayer != 2) firedOutOfRange += Bullets(f);
            // Before its first destination (1 s after creation) the attacker has no path to measure.
            reached = walker.timeAssignForAttackCheck > 0f && walker.chasingPlayer == 2;
        }
        Assert.True(reached, "the attacker never got in range");
        Assert.True(walker.attackWithPistol);
        Assert.Equal(0, firedOutOfRange);
        float distance = Vector3.Distance(walker.Owner.Position, f.Hero.Owner.Position);
        // Reaching the range and braking leave some play around the 30 m, hence the span.
        Assert.InRange(distance, 27f, 31f);
        Assert.True(walker.weapon!.Owner.ActiveSelf, "the pistol is not drawn");
        Assert.True(f.Host.StepUntil(() => Bullets(f) > 0, 60 * 3), "no shot in range");
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }

    [Fact]
    public void A_gunman_close_by_hits_the_hero_with_some_of_his_shots()
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -8f), Armed);
        walker.isAiBeingUsedForInstruction = true;
        walker.attackWithPistol = true;
        int shots = 0;
        // Remembers each bullet already counted, since one bullet is found again in many frames.
        var seen = new HashSet<CivilianBullet>();
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            f.Host.Step(1);
            var all = new List<CivilianBullet>();
            f.Host.Engine.Scenes.Active!.FindAll(all);
            foreach (var b in all) if (seen.Add(b)) shots++;
        }
        Assert.True(shots >= 8, $"only {shots} shots");
        // A hit costs one point. With 10 shots, health of 90 would mean that they had all hit, and
        // 99 that a single one had; 100, no hit at all, fails.
        Assert.InRange(f.Hero.PlayerHealth, 100f - shots, 99f);
    }

    [Fact]
    public void Unscripted_attackers_start_with_the_pistol_and_alternate_every_period_while_scripted_ones_keep_their_mode()
    {
        var f = new FightFixture();
        var free = FightFixture.Attacker(new Vector3(-3, 0, -35f), Armed);
        var scripted = FightFixture.Attacker(new Vector3(3, 0, -35f), Armed);
        // His attackWithPistol is left at false, and the loop checks in each frame that nothing
        // switches it.
        scripted.isAiBeingUsedForInstruction = true;
        var modes = new List<bool>();
        // Holds the period timer as it stood in the frame before; -1 lies below any running time,
        // so the first frame is not taken for a restart.
        float lastPeriodStart = -1f;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            f.Host.Step(1);
            Assert.False(scripted.attackWithPistol);
            // The timer only falls when a new period begins, say from 3.98 to 0.02. The first
            // period has no such fall, so the second half, where && binds before ||, records it
            // once its length has been set.
            if (free.timeElapsedForChangeAttack < lastPeriodStart || modes.Count == 0 && free.timeAssignForAttackCheck > 0f)
            {
                modes.Add(free.attackWithPistol);
                Assert.InRange(free.timeAssignForAttackCheck, 2f, 5f);
            }
            lastPeriodStart = free.timeElapsedForChangeAttack;
        }
        // With periods of 5 s at the longest, 30 s hold about six, less the wait before the first.
        Assert.True(modes.Count >= 5, $"only {modes.Count} periods");
        Assert.True(modes[0], "the first period is not a pistol period");
        for (int i = 1; i < modes.Count; i++) Assert.NotEqual(modes[i - 1], modes[i]);
    }

    [Fact]
    public void A_hostile_officer_shouts_a_warning_at_the_start_of_every_five_second_period_and_only_then()
    {
        var f = new FightFixture();
        var officer = FightFixture.Attacker(new Vector3(0, 0, -15f), CharacterTemplates.PoliceOfficer());
        // A hostile officer outside a chase goes back to his beat: the police chase the hero here.
        f.Manager.AlertPolice(1);
        var warnings = Skyline.Game.Flow.SoundManager.instance!.policeWarningsSound;
        Assert.NotEmpty(warnings);
        // Counts the warnings that are sounding at this moment; the officer's other sounds are
        // passed over by looking at the clip.
        int Shouts() => officer.civilianAS!.OneShots.Count(v => v.Active && warnings!.Contains(v.Clip!));
        int longPeriods = 0, shortPeriods = 0;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            float before = officer.timeElapsedForChangeAttack;
            // Taken before the step, so that a shout from an earlier period which is still
            // sounding is not credited to the new one.
            int shoutsBefore = Shouts();
            f.Host.Step(1);
            bool newPeriod = officer.timeElapsedForChangeAttack < before;
            if (!newPeriod) continue;
            bool shouted = Shouts() > shoutsBefore;
            // Only a period of exactly 5 s brings a warning.
            if (officer.timeAssignForAttackCheck == 5f) { longPeriods++; Assert.True(shouted, "no warning for a 5 s period"); }
            else { shortPeriods++; Assert.False(shouted, "a warning for a shorter period"); }
        }
        // Without both kinds the checks in the loop might not have been reached, and the test
        // would pass without showing anything.
        Assert.True(longPeriods > 0 && shortPeriods > 0, $"{longPeriods} long and {shortPeriods} short periods");
    }

    /// <summary>
    /// The pistol's distance needs both the weapon and a pistol period: the second row has the
    /// period but no pistol, the third the pistol but no period, and both get the melee distance.
    /// The last two rows show that an extremist has a distance of his own, and another while the
    /// hero drives.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, CivillianWalk.PistolStoppingDistance)]
    [InlineData(false, true, false, false, CivillianWalk.MeleeStoppingDistance)]
    [InlineData(true, false, false, false, CivillianWalk.MeleeStoppingDistance)]
    [InlineData(true, false, true, false, CivillianWalk.MeleeStoppingDistanceExtremist)]
    [InlineData(true, false, true, true, CivillianWalk.MeleeStoppingDistanceInCar)]
    public void The_stopping_distance_follows_the_attack_mode(bool hasPistol, bool pistolPeriod, bool extremist, bool heroDrives, float expected)
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -20f), hasPistol ? Armed : null);
        walker.isAiBeingUsedForInstruction = true;
        walker.attackWithPistol = pistolPeriod;
        walker.isExtremistChar = extremist;
        f.Manager.isDriving = heroDrives;
        f.Host.Step(3);
        Assert.Equal(expected, walker.navigationAgent!.StoppingDistance);
        // The weapon is only there on an armed walker; it is drawn in a pistol period and put away
        // in a melee one.
        if (hasPistol) Assert.Equal(pistolPeriod, walker.weapon!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_pistol_aims_within_ten_degrees_of_the_player()
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -20f), Armed, hostile: false);
        // Neither hostile nor steering, he stays where he was put, and the shots are those the
        // test fires.
        walker.navigationAgent!.Enabled = false;
        var weapon = walker.weapon!;
        weapon.Owner.SetActive(true);
        f.Host.Step(1);
        var fire = weapon.firePoint!;
        float maxPitch = 0f, maxYaw = 0f;
        for (int i = 0; i < 300; i++)
        {
            weapon.Fire();
            // The exact direction from the muzzle to the hero, worked out anew for each shot and
            // compared with where the shot really pointed.
            var aimed = MathX.ToEuler(MathX.LookRotation(f.Hero.Owner.Position - fire.Position));
            var got = fire.EulerAngles;
            // Angles jump at the full turn: 359 against 1 differs by 358 on paper, and wrapping
            // brings that to 2 degrees.
            float pitch = MathF.Abs(CivillianWalk.WrapAngle(got.X - aimed.X)), yaw = MathF.Abs(CivillianWalk.WrapAngle(got.Y - aimed.Y));
            Assert.InRange(pitch, 0f, CivilianWeapon.AimSpread + 0.01f);
            Assert.InRange(yaw, 0f, CivilianWeapon.AimSpread + 0.01f);
            maxPitch = MathF.Max(maxPitch, pitch);
            maxYaw = MathF.Max(maxYaw, yaw);
        }
        // The range checks alone would also pass for a gun that aims perfectly, so the widest of
        // the 300 shots must come near the limit on both axes.
        Assert.True(maxPitch > 8f && maxYaw > 8f, "the spread is narrower than ten degrees");
    }

    /// <summary>
    /// The two audible rows fit (50 - distance) / 100: 40 / 100 = 0.4 and 10 / 100 = 0.1. A
    /// negative volume marks the row in which no sound may be added.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.4f)]
    [InlineData(40f, 0.1f)]
    [InlineData(55f, -1f)]
    public void A_shot_is_heard_louder_the_nearer_and_not_beyond_fifty_metres(float distance, float volume)
    {
        var f = new FightFixture();
        var walker = FightFixture.Attacker(new Vector3(0, 0, -distance), Armed, hostile: false);
        walker.navigationAgent!.Enabled = false;
        f.Host.Step(20);
        var source = f.Manager.civilianFireAttackAS!;
        int before = source.OneShots.Count;
        walker.weapon!.Fire();
        // The sound source belongs to the manager, so the shot is recognised by the entry it adds
        // at the end.
        if (volume < 0f) Assert.Equal(before, source.OneShots.Count);
        else Assert.Equal(volume, source.OneShots[^1].VolumeScale, 2);
    }
}

public class SpawnPoolTests
{
    /// <summary>
    /// Traced: 8 plain and 1 armed at one in 4 give 12 entries, 3 for the gunman and 9 for the
    /// others; 8 entries would leave only 6 places for 8 passers-by. With 2 gunmen at one in 10 it
    /// takes 20, so that each has one.
    /// </summary>
    [Theory]
    [InlineData(8, 2, 10, 20)]
    [InlineData(8, 1, 4, 12)]
    [InlineData(8, 0, 10, 8)]
    [InlineData(3, 2, 1, 5)]
    public void Armed_walkers_make_one_entry_in_share_of_the_spawn_pool_and_every_passer_by_stays_in_it(int plain, int armed, int share, int size)
    {
        var passersBy = Enumerable.Range(0, plain).Select(i => SceneObject.CreateTemplate($"P{i}")).ToArray();
        var gunmen = Enumerable.Range(0, armed).Select(i => SceneObject.CreateTemplate($"A{i}")).ToArray();
        var pool = Skyline.Game.People.PeopleSceneSetup.SpawnPool(passersBy, gunmen, share);
        Assert.Equal(size, pool.Length);
        int armedEntries = pool.Count(p => gunmen.Contains(p));
        // Without gunmen there is no share to measure, and at a share of 1 the pool of 5 simply
        // holds the 3 plain and 2 armed once each.
        if (armed > 0 && share > 1) Assert.Equal(1f / share, (float)armedEntries / pool.Length, 3);
        // An empty list runs no check, so the division by armed is not reached when it is zero.
        Assert.All(gunmen, g => Assert.Equal(armedEntries / armed, pool.Count(p => p == g)));
        Assert.All(passersBy, p => Assert.Contains(p, pool));
    }
}

public class CivilianBulletTests
{
    /// <summary>
    /// The target only sets the direction: the copy is turned from `from` towards `at` and then
    /// flies on by itself. The two points must differ, or there is no direction to look in.
    /// </summary>
    private static CivilianBullet Shoot(Vector3 from, Vector3 at)
    {
        var template = CharacterTemplates.CivilianBulletTemplate;
        return template.Copy(from, MathX.LookRotation(at - from), null).Get<CivilianBullet>()!;
    }

    [Fact]
    public void A_bullet_that_reaches_the_hero_costs_him_a_point_and_one_in_the_air_is_gone_after_two_seconds()
    {
        var f = new FightFixture();
        var hit = Shoot(new Vector3(0, 1f, -12f), new Vector3(0, 1f, 0));
        // Passes 20 m to the side and climbs slightly, so it meets neither the hero nor the ground
        // and ends by its age alone.
        var miss = Shoot(new Vector3(20, 1f, -12f), new Vector3(20, 3f, -60f));
        f.Host.StepSeconds(1f);
        Assert.True(hit.Owner.IsDestroyed || !hit.Exists());
        Assert.Equal(99f, f.Hero.PlayerHealth);
        Assert.False(miss.Owner.IsDestroyed);
        f.Host.StepSeconds(0.9f);
        // Still there at 1.9 s and gone at 2.1 s, which brackets the two seconds.
        Assert.False(miss.Owner.IsDestroyed);
        f.Host.StepSeconds(0.2f);
        Assert.False(miss.Exists());
    }

    [Fact]
    public void A_bullet_that_touches_anything_else_first_is_spent_without_effect()
    {
        var f = new FightFixture();
        // Stands halfway on the bullet's path to the hero, who would otherwise lose a point as in
        // the test before.
        PlayFixture.Box(null, "Wall", new Vector3(0, 1f, -6f), new Vector3(4, 3, 0.3f), "Untagged");
        Shoot(new Vector3(0, 1f, -12f), new Vector3(0, 1f, 0));
        f.Host.StepSeconds(1.5f);
        Assert.Equal(100f, f.Hero.PlayerHealth);
    }

    [Fact]
    public void A_bullet_on_a_car_damages_it_and_one_on_the_car_the_hero_drives_damages_that_car()
    {
        var f = new FightFixture();
        var parked = PlayFixture.Box(null, "Parked", new Vector3(-10, 1f, -20f), new Vector3(2, 1.5f, 4), "Untagged");
        parked.Layer = Layers.Vehicles;
        var parkedRecord = parked.Add<UsableVehicle>();
        var driven = PlayFixture.Box(null, "Driven", new Vector3(10, 1f, -20f), new Vector3(2, 1.5f, 4), "Player");
        var drivenRecord = driven.Add<UsableVehicle>();
        // From here on the car counts as the player, so a bullet that strikes it has to charge the
        // car and leave the hero's own health at 100.
        f.Manager.activePlayer = driven;
        Shoot(new Vector3(-10, 1f, -5f), parked.Position);
        Shoot(new Vector3(10, 1f, -5f), driven.Position);
        f.Host.StepSeconds(1.5f);
        // A bullet takes two points from a car, against one from the hero.
        Assert.Equal(98f, parkedRecord.vehicleHealth);
        Assert.Equal(98f, drivenRecord.vehicleHealth);
        Assert.Equal(100f, f.Hero.PlayerHealth);
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }
}
