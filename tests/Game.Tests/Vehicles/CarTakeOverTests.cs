/*
 * Plays the taking of a car in a headless game, frame by frame, and checks what each stage leaves
 * behind. TakeOverFixture parks a traffic car beside the hero; the enter key swaps it for a
 * drivable twin, a double walks to the door and sits down, and then the driving flag
 * playerIsReadyToDrive comes up. The exit key runs the way back to a parked traffic car. State is
 * read from the manager after stepping, so a test has to press the key before it asks for the
 * sequence or the driven car. Two smaller classes check the choice of walking points and the
 * copying of paint without playing a take-over.
 */
using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Tests.Vehicles;

/// The hero on the small play block beside the driver's door of a parked traffic car just west of him, facing it;
/// the car points away from the tower.
internal sealed class TakeOverFixture
{
    public readonly PlayFixture play = new();
    public SceneObject trafficCar = null!;
    public HeadlessHost Host => play.Host;
    public GamePlayManager Manager => play.Manager;

    /// <summary>
    /// Whoever sat in the traffic car once it had settled. The reference is kept here because the
    /// traffic car itself is destroyed by the take-over while its driver lives on in the twin.
    /// </summary>
    public SceneObject? driver;

    /// <summary>
    /// The crew flags and the health are set before the next frame is stepped, because the car
    /// seats its crew by itself soon after it appears. The 1.2 s wait then covers that seating and
    /// lets the enter button find the hero, so CharInsideVehicle is read only after it.
    /// </summary>
    public TakeOverFixture(bool police = false, float? health = null, bool withDriver = false)
    {
        Host.StepSeconds(0.3f);
        var (traffic, _) = CarTemplates.CreatePair(police ? CarTemplates.Sedan : CarTemplates.Hatchback, police);
        trafficCar = traffic.Copy(new Vector3(-3.3f, 0f, 0f), MathX.Euler(0f, 180f, 0f), null);
        var usable = trafficCar.Get<UsableVehicle>()!;
        // A traffic car seats its own crew a moment after it appears; the fixture's car is parked empty unless asked.
        usable.carWithoutDriver = !withDriver;
        usable.dontSpawnSecondChar = true;
        if (health is { } start) usable.vehicleHealth = start;
        Manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(Vector3.Zero, MathX.Euler(0f, 90f, 0f));
        Host.StepSeconds(1.2f);
        driver = usable.CharInsideVehicle;
    }

    /// <summary>
    /// Looked up anew at each use, like Car below, and usable only once the enter key has given the
    /// manager a sequence and a driven car.
    /// </summary>
    public MoveOnPoints Sequence => Manager.moveOnPoints!;
    public CarController Car => Manager.drivenVehicle!.Get<CarController>()!;

    /// <summary>
    /// Holds the key for one frame and leaves it up for one, so that a second tap counts as a new
    /// press. Two frames of game time pass in here, which tests that measure time have to count.
    /// </summary>
    public void Tap(Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step(1);
        Host.Input.SetKey(key, false);
        Host.Step(1);
    }

    /// Presses the enter button and steps until the double reaches the door.
    public void EnterAndWalkToTheDoor()
    {
        Tap(Key.G);
        // Waiting for startMoving to fall works because the tap has already set it; the limit of
        // 900 frames is 15 s at 60 frames a second.
        Assert.True(Host.StepUntil(() => !Sequence.startMoving, 900), "the double reached the door");
    }

    public void EnterAndSit()
    {
        EnterAndWalkToTheDoor();
        Assert.True(Host.StepUntil(() => Manager.playerIsReadyToDrive, 900), "the hero sat down");
    }
}

public sealed class CarTakeOverTests
{
    [Fact]
    public void The_guns_crosshair_goes_while_the_hero_drives_and_comes_back_when_he_gets_out()
    {
        var f = new TakeOverFixture();
        var arms = f.Manager.gamePlayWeaponSelection!;
        arms.WeaponSelectFunc(1);
        f.Host.Step(2);
        Assert.True(arms.crosshair!.ActiveInHierarchy);
        f.EnterAndSit();
        Assert.False(arms.crosshair.ActiveInHierarchy, "the crosshair stayed on the screen while driving");
        f.Tap(Key.G);
        // isDriving falls with the key press itself, while the hero appears later, so the wait
        // needs both conditions.
        Assert.True(f.Host.StepUntil(() => !f.Manager.isDriving && f.play.Hero.Owner.ActiveInHierarchy, 900), "the hero got out");
        f.Host.StepSeconds(1f);
        Assert.True(arms.crosshair.ActiveInHierarchy, "no crosshair once back on foot with the gun");
    }

    [Fact]
    public void A_damaged_car_keeps_its_damage_when_left_parked_and_taken_again()
    {
        var f = new TakeOverFixture(health: 40f);
        f.EnterAndSit();
        var driven = f.Manager.drivenVehicle!;
        Assert.Equal(40f, driven.Get<UsableVehicle>()!.vehicleHealth);
        // A new value, different from the 40 the car started with, so that the 25 found on the
        // parked car can only have come from the driven twin.
        driven.Get<UsableVehicle>()!.vehicleHealth = 25f;
        f.Tap(Key.G);
        Assert.True(f.Host.StepUntil(() => f.Manager.MainChar!.ActiveSelf, 600));
        // Long enough for both halves of the swap back: the parked twin appears after 0.05 s and
        // the drivable car goes 1 s after that.
        f.Host.StepSeconds(1.5f);
        Assert.False(driven.Exists());
        var rigs = new List<CarRig>();
        f.Host.Engine.Scenes.Active.FindAll(rigs);
        // Single also checks that no second traffic car is left over: the one first taken is gone
        // and the swap back made just one.
        var parked = rigs.Single(r => !r.isDrivable).Owner;
        Assert.Equal(25f, parked.Get<UsableVehicle>()!.vehicleHealth);

        Assert.True(f.Host.StepUntil(() => f.Manager.CarEnterBtn!.ActiveSelf, 120));
        f.Tap(Key.G);
        Assert.Equal(25f, f.Manager.drivenVehicle!.Get<UsableVehicle>()!.vehicleHealth);
    }

    [Fact]
    public void The_driver_moves_into_the_drivable_twin_and_is_dragged_out_by_the_double()
    {
        var f = new TakeOverFixture(withDriver: true);
        var driver = f.driver!;
        Assert.Same(driver, f.Manager.charInsideTargetedVehicle);
        f.Tap(Key.G);
        var twin = f.Manager.drivenVehicle!.Get<UsableVehicle>()!;
        Assert.True(driver.Exists());
        // The driver is the same object hung under the twin, not a new copy, so references to him
        // stay good across the swap.
        Assert.Same(twin.targetCar, driver.Parent);
        Assert.Same(driver, twin.CharInsideVehicle);
        Assert.InRange(Vector3.Distance(driver.Position, twin.DriverPos!.Position), 0f, 0.6f);

        var driverAnimator = driver.GetInChildren<Animator>()!;
        Assert.True(f.Host.StepUntil(() => driverAnimator.GetBool("DragNow"), 900), "the double drags the driver out");
        // SitDirect is the way into an empty car; with a driver to pull out first, it must still
        // be off when the drag begins.
        Assert.False(f.Sequence.target!.Get<Animator>()!.GetBool("SitDirect"));
        Assert.True(f.Host.StepUntil(() => f.Manager.playerIsReadyToDrive, 900));
        // Out of the car he hands over to a walking twin (or, with no pavement path near, just goes).
        Assert.True(f.Host.StepUntil(() => !driver.Exists(), 300), "the dragged-out driver leaves the car");
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void From_the_enter_key_to_driving_away_takes_at_most_3_s_with_the_pull_out_in_view(bool withDriver, bool police)
    {
        var f = new TakeOverFixture(police: police, withDriver: withDriver);
        var driver = f.driver;
        f.Tap(Key.G);
        // The clock starts at two frames because Tap has already stepped them since the key went
        // down.
        float seconds = 2f / 60f, nearestCamera = float.MaxValue;
        int pullFrames = 0, pullInView = 0;
        var car = f.Manager.drivenVehicle!;
        var door = car.Get<CarRig>()!.destination!;
        // Ends once the car moves faster than 0.5 m/s. The 6 s cap lies well above the 3 s
        // allowed, so a slow take-over still ends the loop and fails with its time in the message.
        while (seconds < 6f && !(f.Manager.drivenVehicle?.Get<CarController>() is { Speed: > 0.5f }))
        {
            // The player holds the throttle from the moment the driving controls show.
            f.Host.Input.SetKey(Key.W, f.Manager.playerIsReadyToDrive);
            f.Host.Step(1);
            seconds += 1f / 60f;
            // The pull-out as the player watches it: from the grab until the hero sits (then the view goes behind the car).
            bool pulling = driver.Exists() && driver.GetInChildren<Animator>()!.GetBool("DragNow") && !f.Manager.playerIsReadyToDrive;
            if (!pulling || Camera.Main is not { } view) continue;
            pullFrames++;
            var seen = view.WorldToViewport(door.Position + Vector3.UnitY);
            // A positive Z means the point is in front of the camera, and the 0.1 to 0.9 limits
            // keep it off the outer tenth of the picture. The point lies 1 m above the door
            // marker.
            if (seen.Z > 0f && seen.X is > 0.1f and < 0.9f && seen.Y is > 0.1f and < 0.9f) pullInView++;
            nearestCamera = MathF.Min(nearestCamera, Vector3.Distance(view.Owner.Position, door.Position));
        }
        f.Host.Input.SetKey(Key.W, false);
        Assert.True(seconds <= 3f, $"the car drove away {seconds:F2} s after the enter key");
        if (!withDriver) return;
        // Needed before the share is checked: with no pull-out frames, 0 >= 0 would pass. With 60
        // frames, at least 54 must show the door.
        Assert.True(pullFrames > 0, "the driver was never pulled out");
        Assert.True(pullInView >= pullFrames * 0.9f, $"the door was in view for {pullInView} of the {pullFrames} frames of the pull-out");
        Assert.True(nearestCamera > 2.5f, $"the camera came within {nearestCamera:F1} m of the door during the pull-out");
    }

    [Fact]
    public void A_traffic_car_rammed_by_the_driven_car_is_thrown_to_physics_and_shoved()
    {
        var f = new TakeOverFixture();
        f.EnterAndSit();
        var (traffic, _) = CarTemplates.CreatePair(CarTemplates.Van);
        // The van stands 14 m ahead in the driven car's own lane and faces the same way, so it is
        // struck from behind and the blow pushes it towards greater Z.
        var rammed = traffic.Copy(new Vector3(-3.3f, 0f, 14f), MathX.Euler(0f, 180f, 0f), null);
        var ai = rammed.Get<VehicleAI>()!;
        var start = rammed.Position;
        f.Host.Input.SetKey(Key.W, true);
        bool hit = f.Host.StepUntil(() => ai.gotHit, 300);
        // The throttle is let go at the first contact, so the shove measured half a second later
        // comes from the blow and not from a long push under power.
        f.Host.Input.SetKey(Key.W, false);
        Assert.True(hit, $"the ram throws the traffic car (car at {f.Car.Owner.Position}, {f.Car.ForwardSpeed:F1} m/s; rammed at {rammed.Position})");
        Assert.False(rammed.Get<PhysicsBody>()!.IsKinematic);
        f.Host.StepSeconds(0.5f);
        Assert.True(rammed.Position.Z - start.Z > 0.5f, $"shoved {rammed.Position.Z - start.Z:F2} m along the blow");
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }

    [Fact]
    public void Driving_the_car_into_a_wall_makes_the_crash_sound_once()
    {
        var f = new TakeOverFixture();
        f.EnterAndSit();
        // The wall is centred at Z 16 and 1 m thick, so its near face is at 15.5, straight ahead
        // of the car. Its centre at height 2 with 4 m of height puts its foot on the ground.
        PlayFixture.Box(null, "Wall", new Vector3(-3.3f, 2f, 16f), new Vector3(6f, 4f, 1f), "Untagged");
        int before = f.play.EffectPlays("crashSound");
        f.Host.Input.SetKey(Key.W, true);
        // The throttle stays down long after the car has reached the wall, so a sound repeated on
        // every frame of contact would show in the count. Taking the difference from the earlier
        // count leaves out anything played before.
        f.Host.StepSeconds(3.5f);
        f.Host.Input.SetKey(Key.W, false);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, f.play.EffectPlays("crashSound") - before);
    }

    [Fact]
    public void A_wrecked_car_cannot_be_entered()
    {
        var f = new TakeOverFixture(health: 0f);
        // The button does show beside a wreck; the refusal comes when the key is pressed, and
        // leaves the traffic car and the hero as they were.
        Assert.True(f.Manager.CarEnterBtn!.ActiveSelf);
        f.Tap(Key.G);
        Assert.True(f.trafficCar.Exists());
        Assert.False(f.Manager.isDriving);
        Assert.True(f.Manager.MainChar!.ActiveSelf);
    }

    [Fact]
    public void The_hero_takes_a_parked_car_drives_it_and_gets_out_leaving_it_parked()
    {
        var f = new TakeOverFixture();
        var manager = f.Manager;
        var hero = manager.MainChar!;
        Assert.True(manager.CarEnterBtn!.ActiveSelf, "the enter button shows beside a car");
        // Read before the key is pressed, because the traffic car no longer exists afterwards.
        var paint = f.trafficCar.Get<CarRig>()!.paint!.Color;

        f.Tap(Key.G);
        Assert.False(f.trafficCar.Exists());
        var driven = manager.drivenVehicle!;
        Assert.Equal(paint, driven.Get<CarRig>()!.paint!.Color);
        Assert.True(manager.isDriving);
        Assert.False(hero.ActiveSelf);
        Assert.Same(driven, manager.activePlayer);
        // Between the press and the sitting down neither set of controls shows: those for walking
        // are already hidden and those for driving not yet up.
        Assert.False(manager.carControlChangeObjsToActive[0].ActiveSelf, "no driving controls before he sits");
        Assert.False(manager.carControlChangeObjsToHide[0].ActiveSelf);

        // Sitting down: the controls appear as the double settles onto the seat.
        Assert.True(f.Host.StepUntil(() => f.Host.Engine.Scenes.Active.Find("ABC") is not null, 900));
        float sat = Time.Now;
        Assert.True(f.Host.StepUntil(() => manager.playerIsReadyToDrive, 120));
        Assert.InRange(Time.Now - sat, MoveOnPoints.SitDownSeconds - 0.01f, MoveOnPoints.SitDownSeconds + 0.05f);
        Assert.True(manager.carControlChangeObjsToActive[0].ActiveSelf);
        Assert.True(manager.CarExitBtn!.ActiveSelf);
        Assert.True(f.Sequence.activeMainSitCharInsideVehicle.Exists());
        Assert.True(f.Host.StepUntil(() => Camera.Main == manager.vehicleCamera!.Get<CarCamera>()!.View, 300), "the camera glides into the driving camera");
        Assert.True(manager.vehicleCamera!.Get<CarCamera>()!.orbitInThirdPerson);

        f.Host.Input.SetKey(Key.W, true);
        f.Host.StepSeconds(2.5f);
        f.Host.Input.SetKey(Key.W, false);
        Assert.True(f.Car.Speed > 8f, $"driving at {f.Car.Speed:F1} m/s");

        // Out: the car stops dead within three frames, even at speed.
        f.Tap(Key.G);
        Assert.False(manager.isDriving);
        // The press falls in Tap's first frame, so its second frame and these two make up the
        // three allowed.
        f.Host.Step(2);
        Assert.True(f.Car.Body!.IsKinematic);
        Assert.Equal(Vector3.Zero, f.Car.Body.Velocity);
        Assert.True(f.Host.StepUntil(() => hero.ActiveSelf, 600), "the hero is back on foot");
        // He stands where the exit double's body ended: outside the driver's door, on the ground.
        var outside = driven.Get<CarRig>()!.mainPlayerMovePosOutsideCar!.Position;
        Assert.InRange(new Vector2(hero.Position.X - outside.X, hero.Position.Z - outside.Z).Length(), 0f, 0.6f);
        Assert.InRange(hero.Position.Y, -0.1f, 0.3f);
        Assert.Same(hero, manager.activePlayer);
        Assert.True(manager.carControlChangeObjsToHide[0].ActiveSelf);

        // On foot he plays no car clip again, and the driving controls stay away.
        f.Host.StepSeconds(2.5f);
        Assert.False(hero.GetInChildren<Animator>()!.GetBool("EnterCar2"));
        Assert.False(manager.carControlChangeObjsToActive[0].ActiveSelf);
        Assert.False(manager.playerIsReadyToDrive);

        // The swap back: a parked, driverless traffic twin at the car's place after 0.05 s, the drivable car gone 1 s later.
        SceneObject? parked = null;
        var rigs = new List<CarRig>();
        f.Host.Engine.Scenes.Active.FindAll(rigs);
        foreach (var rig in rigs)
            if (!rig.isDrivable) parked = rig.Owner;
        Assert.NotNull(parked);
        Assert.Equal(1000f, parked!.Get<PhysicsBody>()!.Drag);
        Assert.Equal(paint, parked.Get<CarRig>()!.paint!.Color);
        Assert.False(driven.Exists(), "the drivable car is removed 1 s after the swap");
        Assert.Equal(0, f.Host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(false, "EnteringCar")]
    [InlineData(true, "EnterCarSecondHalf")]
    public void A_door_left_open_starts_the_entering_clip_at_its_second_half(bool doorOpen, string clip)
    {
        var f = new TakeOverFixture();
        f.Tap(Key.G);
        // Set while the double is still walking, since the clip is chosen when he arrives at the
        // door.
        f.Manager.drivenVehicle!.Get<UsableVehicle>()!.isLeftCarDoorOpen = doorOpen;
        Assert.True(f.Host.StepUntil(() => !f.Sequence.startMoving, 900));
        var walker = f.Sequence.target!;
        f.Host.Step(15);
        var animator = walker.Get<Animator>()!;
        // Fifteen frames in, the animator may still be blending, so the clip counts whether it is
        // the current state or the one being blended to.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(clip) || animator.GetNextAnimatorStateInfo(0).IsName(clip));
        var destination = f.Sequence.destination!.Position;
        Assert.InRange(new Vector2(walker.Position.X - destination.X, walker.Position.Z - destination.Z).Length(), 0f, 0.06f);
        if (doorOpen) return;
        // Opening an empty car: the double sits in directly.
        Assert.True(f.Host.StepUntil(() => animator.GetBool("SitDirect"), 240));
    }

    [Fact]
    public void A_glide_moves_a_tenth_a_frame_for_50_frames_then_snaps_and_a_new_glide_replaces_a_running_one()
    {
        var f = new TakeOverFixture();
        f.Tap(Key.G);
        var walker = f.Sequence.target!;
        // Stops the walk along the points, which would otherwise move the double at the same time
        // as the glide under test.
        f.Sequence.startMoving = false;
        var events = walker.Get<Skyline.Game.Hero.AnimEvents>()!;
        var rig = f.Manager.drivenVehicle!.Get<UsableVehicle>()!;
        var inside = rig.mainPlayerMovePosInsideCar!.Position;
        var ground = rig.groundPos!.Position;
        walker.Position = ground + new Vector3(0f, 5f, 10f);
        var start = walker.Position;

        events.LerpSomeStepsBackBeforePullingChar();
        f.Host.Step(2);
        var whenReplaced = walker.Position;
        // At 0.1 m a frame this range fits three moves, one more than the two frames stepped.
        Assert.InRange(start.Z - whenReplaced.Z, 0.25f, 0.35f);
        events.LerpTowardsCarSeat();
        f.Host.Step(25);
        // 25 frames at 0.1 m make 2.5 m of the drop of about 5 m. The 30 frames after it pass the
        // 50th, where the glide snaps to the seat's height.
        Assert.InRange(start.Y - walker.Position.Y, 2.4f, 2.7f);
        f.Host.Step(30);
        Assert.Equal(inside.Y, walker.Position.Y, 1);
        // Z has stayed where it was when the second glide began, which shows that the first one
        // stopped instead of running on beside it.
        Assert.Equal(whenReplaced.Z, walker.Position.Z, 3);
    }

    [Fact]
    public void At_the_door_the_double_faces_the_seat_within_50_frames_turning_at_most_10_degrees_a_frame()
    {
        var f = new TakeOverFixture();
        f.EnterAndWalkToTheDoor();
        var walker = f.Sequence.target!;
        // Turns the double straight away from the seat, the longest turn there is: 180 degrees at
        // 10 a frame takes at least 18 frames. The seat's height is replaced before the
        // subtraction, so the direction is level.
        walker.Rotation = MathX.LookRotation(walker.Position - f.Sequence.rotateTowardsThisTransformAtTargetReached!.Position with { Y = walker.Position.Y });
        f.Sequence.MovePlayerTowardsVehcielSeat();
        var before = walker.Rotation;
        f.Host.Step(1);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // there because q and -q are the same rotation, and Min keeps rounding above 1 from giving
        // NaN. The pattern only names the dot product, so the 0f branch is not reached.
        Assert.InRange(Quaternion.Dot(before, walker.Rotation) is var d ? MathF.Acos(Math.Min(1f, MathF.Abs(d))) * 2f * MathX.Rad2Deg : 0f, 0f, 10.5f);
        f.Host.Step(51);
        var toSeat = f.Sequence.rotateTowardsThisTransformAtTargetReached.Position - walker.Position;
        toSeat.Y = 0f;
        // A dot product of 0.999 allows about 2.6 degrees of error.
        Assert.True(Vector3.Dot(walker.Forward, Vector3.Normalize(toSeat)) > 0.999f);
        Assert.Equal(50, f.Sequence.iterations);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void Pulled_from_the_seat_plays_the_clip_and_an_arrest_ends_the_game_busted(bool arrest, float from)
    {
        var f = new TakeOverFixture();
        f.EnterAndSit();
        // Set before the call in both cases, so that the same clip is seen to end the game under
        // arrest and to leave it running otherwise.
        f.Manager.playerIsUnderArrest = arrest;
        f.Sequence.PlayMainCharPulledOutAnim(from);
        f.Host.Step(1);
        var animator = f.Sequence.activeMainSitCharInsideVehicle!.GetInChildren<Animator>()!;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Pulled From Seat"));
        // The argument is the share of the clip at which it starts: 0.5 begins halfway through.
        // One frame has passed, hence the small margin above it.
        Assert.InRange(state.NormalizedTime, from, from + 0.05f);
        Assert.Equal(arrest, f.Manager.gameFinished);
        if (arrest) Assert.Equal("Busted", f.Manager.failReson!.text);
    }

    [Fact]
    public void Entering_a_police_car_silences_its_siren_and_frees_the_siren_slot()
    {
        var f = new TakeOverFixture(police: true);
        f.Tap(Key.G);
        var rig = f.Manager.drivenVehicle!.Get<UsableVehicle>()!;
        // Both flags are raised by hand during the walk: the car's own and the manager's, which
        // must fall together when the double arrives, or the slot would stay taken by a silent
        // car.
        rig.playPoliceSiren = true;
        f.Manager.policeSirenPlaying = true;
        Assert.True(f.Host.StepUntil(() => !f.Sequence.startMoving, 900));
        Assert.False(rig.playPoliceSiren);
        Assert.False(f.Manager.policeSirenPlaying);
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 2)]
    [InlineData(true, 4, 4)]
    public void Taking_a_police_car_raises_the_wanted_level_to_at_least_one_and_never_lowers_it(bool chasing, int level, int expected)
    {
        var f = new PlayFixture();
        // With no chase the level is left unset and the request for at least 1 starts one; a chase
        // at 4 stays at 4, the larger of the two.
        if (chasing) f.Manager.AlertPolice(level);
        f.Manager.AlertPoliceAtLeast(1);
        Assert.Equal(expected, f.Manager.levelsOfPoliceChasing);
        Assert.True(f.Manager.policeIsChasingPlayer);
    }
}

public sealed class MoveOnPointsTests
{
    /// <summary>
    /// Lays the points in a straight row 2 m apart, so point i is at X = 2i. The result is assigned
    /// inside the Build callback, which has to run before the return.
    /// </summary>
    private static MoveOnPoints Ring(HeadlessHost host, int count)
    {
        MoveOnPoints moves = null!;
        host.Build(_ =>
        {
            var ring = SceneObject.Create("MovingPoints");
            moves = ring.Add<MoveOnPoints>();
            for (int i = 0; i < count; i++)
            {
                var point = SceneObject.Create($"Point {i}", ring);
                point.Position = new Vector3(i * 2f, 0f, 0f);
                moves.points.Add(point);
            }
        });
        return moves;
    }

    /// <summary>
    /// With nine points, starting at 5 leaves three points above and five below, so the walk goes
    /// up to 8. Point 4 has four on either side, and the tie goes down to 0. The starting point is
    /// part of the walk, so starting at an end gives that point alone.
    /// </summary>
    [Theory]
    [InlineData(3f, "3 2 1 0")]
    [InlineData(5f, "5 6 7 8")]
    [InlineData(4f, "4 3 2 1 0")]
    [InlineData(8f, "8")]
    [InlineData(0f, "0")]
    [InlineData(3.5f, "3 2 1 0")]
    public void The_double_walks_from_the_nearest_point_to_whichever_end_is_fewer_points_away(float nearPoint, string walk)
    {
        var moves = Ring(new HeadlessHost(), 9);
        // Two points equally near (3.5 lies between points 3 and 4): the lower index wins.
        int start = moves.NearestPoint(new Vector3(nearPoint * 2f, 0f, 1f));
        var chosen = new List<SceneObject>();
        MoveOnPoints.ChooseWalk(start, moves.points, chosen);
        Assert.Equal(walk, string.Join(" ", chosen.Select(p => p.Name.Replace("Point ", ""))));
    }

    [Fact]
    public void A_ring_without_points_gives_no_walk()
    {
        var moves = Ring(new HeadlessHost(), 0);
        Assert.Equal(-1, moves.NearestPoint(Vector3.Zero));
        // The list starts with an entry in it to show that ChooseWalk empties it even when the
        // index is -1, so a list can be reused without keeping an old walk.
        var chosen = new List<SceneObject> { moves.Owner };
        MoveOnPoints.ChooseWalk(-1, moves.points, chosen);
        Assert.Empty(chosen);
    }
}

public sealed class CarPaintCopyTests
{
    [Fact]
    public void Copying_another_cars_look_takes_its_paint_colour_as_well_as_its_texture()
    {
        var host = new HeadlessHost();
        GetRandomMaterial copy = null!;
        Material source = null!, target = null!;
        host.Build(_ =>
        {
            var a = SceneObject.Create("A");
            source = new Material("a", Color.Hex("#D9453B"));
            MeshRenderer.Attach(a, MeshFactory.Box(Vector3.One), source);
            a.Add<GetRandomMaterial>().MeshrenderesToChangeMat = [a];
            var b = SceneObject.Create("B");
            target = new Material("b", Color.Hex("#2F6DB5"));
            MeshRenderer.Attach(b, MeshFactory.Box(Vector3.One), target);
            copy = b.Add<GetRandomMaterial>();
            copy.MeshrenderesToChangeMat = [b];
        });
        copy.ApplyMatExternally(host.Engine.Scenes.Active.Find("A"));
        // Reads the material first given to B, so the colour must have been written into that one,
        // whose own colour was different.
        Assert.Equal(source.Color, target.Color);
    }
}
