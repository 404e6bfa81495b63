/*
 * Drives cars with the player's keys on a flat lot and measures turning, sliding, speed, body
 * movement, impacts, sounds and the chase camera. DrivingFixture sets up the play loop, swaps the
 * hero for a car and offers helpers to press keys, reach a speed, cruise into a wall and read the
 * slip angle. The tests then step the host, mostly one fixed step at a time, keep the extremes
 * they see and compare them with limits. The car starts facing negative Z, so walls ahead lie at
 * lower Z and a rebound shows as positive Z velocity.
 */
using System.Numerics;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Tests.Vehicles;

/// The play loop with the hero at the wheel of a car on an open, flat lot far from the block, driven with the
/// player's keys through the driving controls and watched through the driving camera.
internal sealed class DrivingFixture
{
    public readonly PlayFixture play = new();
    public readonly CarController car;
    public readonly CarCamera camera;
    public HeadlessHost Host => play.Host;
    public static readonly Vector3 Lot = new(0f, 0f, 1500f);

    /// <summary>
    /// Puts the car straight into the driving state by setting the manager's fields, without the
    /// hero walking up and getting in. `extra` adds obstacles before the car exists, and `yaw`
    /// turns the car to the left of negative Z.
    /// </summary>
    public DrivingFixture(string style, bool police, Action<SceneObject>? extra = null, float yaw = 0f)
    {
        play.Settle();
        var ground = SceneObject.Create("Lot");
        // Half a metre down with a box 1 m thick, so the surface lies at height zero, 5 cm below
        // where the car is put.
        ground.Position = new Vector3(0f, -0.5f, 1500f);
        ground.Add<BoxCollider>().Size = new Vector3(3000f, 1f, 3000f);
        extra?.Invoke(ground);
        var (_, drivable) = CarTemplates.CreatePair(CarKerbTests.Style(style), police);
        var carObject = drivable.Copy(Lot + new Vector3(0f, 0.05f, 0f), MathX.Euler(0f, yaw, 0f), null);
        car = carObject.Get<CarController>()!;
        var manager = play.Manager;
        // The hero and his camera are switched off before the car takes over, so the driving
        // camera is the one in use.
        manager.MainChar!.SetActive(false);
        if (manager.cam.Exists()) manager.cam.Owner.SetActive(false);
        manager.activePlayer = carObject;
        manager.isDriving = true;
        manager.playerIsReadyToDrive = true;
        camera = manager.vehicleCamera!.Get<CarCamera>()!;
        camera.Owner.SetActive(true);
        // The distance for this style is set before SnapBehind, so the camera starts at its place
        // and does not drift there during a test.
        camera.camDistance = CarKerbTests.Style(style).CameraDistance;
        camera.SetTarget(car);
        camera.SnapBehind();
        manager.activeCamera = camera.View;
        var controls = TouchControls.Current!;
        controls.ShowDriving(true);
        carObject.Get<UsableVehicle>()!.isMainCharacterDriving = true;
        carObject.Add<DrivenCarImpacts>();
        var input = carObject.Add<PlayerCarInput>();
        input.car = car;
        input.carCamera = camera;
        input.controls = controls;
        // Half a second for the car to drop onto its wheels and come to rest before anything is
        // measured.
        Host.StepSeconds(0.5f);
    }

    /// <summary>
    /// Sets all five driving keys, so those not named are released: Keys(Key.W) after a turn lets
    /// go of the steering, and Keys() lets go of everything.
    /// </summary>
    public void Keys(params Key[] held)
    {
        foreach (var key in new[] { Key.W, Key.S, Key.A, Key.D, Key.Space }) Host.Input.SetKey(key, Array.IndexOf(held, key) >= 0);
    }

    /// Holds W until the car's speed reaches `kmh`.
    public void SpeedUpTo(float kmh)
    {
        // Speeds are metres per second inside, so 50 km/h is reached at 13.9. W is still held on
        // return, and the caller must change the keys to stop accelerating.
        Keys(Key.W);
        Assert.True(Host.StepUntil(() => car.ForwardSpeed * 3.6f >= kmh, 1500), $"the car never reached {kmh} km/h");
    }

    /// Angle (degrees) between the car's nose and where it is going, positive when it moves towards its right.
    public float Slip()
    {
        var v = car.Body!.Velocity;
        v.Y = 0f;
        // Below half a metre a second the direction of travel means little, so the slip counts as
        // zero. Otherwise 10 m/s forward with 10 m/s to the right gives 45 degrees, and rolling
        // straight back gives 180.
        return v.Length() < 0.5f ? 0f : MathX.Rad2Deg * MathF.Atan2(Vector3.Dot(v, car.Owner.Right), Vector3.Dot(v, car.Owner.Forward));
    }

    /// <summary>
    /// An angle that wraps round, so callers add up MathX.DeltaAngle between steps and do not
    /// subtract two readings.
    /// </summary>
    public float Heading => car.Owner.EulerAngles.Y;

    /// Holds the speed with the throttle until the car hits something.
    public void CruiseUntilImpact(float kmh, int maxSteps = 800)
    {
        // LastImpactSpeed stays zero until the first blow, so a car that has already hit something
        // leaves the loop at once. The throttle is simply on below the wanted speed and off above
        // it.
        for (int i = 0; i < maxSteps && car.LastImpactSpeed == 0f; i++)
        {
            if (car.ForwardSpeed * 3.6f < kmh) Keys(Key.W); else Keys();
            Host.Step(1, Clock.FixedStep);
        }
        Keys();
        Assert.True(car.LastImpactSpeed > 0f, "the car never reached the wall");
    }

    public DrivenCarImpacts Impacts => car.Owner.Get<DrivenCarImpacts>()!;
    public CarSounds Sounds => car.Owner.Get<CarSounds>()!;
    public SkidMarks Marks => car.Owner.Get<SkidMarks>()!;

    /// A wall 4 m high across the lot, its near face `ahead` metres in front of the start.
    public static Action<SceneObject> WallAhead(float ahead) => lot =>
        PlayFixture.Box(null, "Wall", Lot + new Vector3(0f, 2f, -ahead - 0.5f), new Vector3(60f, 4f, 1f), "Untagged");
}

/// <summary>
/// The theories run once for each style and police pair from CarKerbTests.CarList. Fifty fixed
/// steps make one second, which turns the loop counts below into times.
/// </summary>
public sealed class CarHandlingTests
{
    public static TheoryData<string, bool> Cars() => CarKerbTests.CarList();

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_handbrake_turn_from_50_kmh_comes_round_in_under_two_seconds_along_an_arc(string style, bool police)
    {
        var f = new DrivingFixture(style, police);
        f.SpeedUpTo(50f);
        // Naming only the handbrake and left also lets go of the throttle that SpeedUpTo left on.
        f.Keys(Key.Space, Key.A);
        float turned = 0f, last = f.Heading, path = 0f, seconds = 0f, slipAtHalfSpeed = 0f, squeal = 0f;
        var at = f.car.Owner.Position;
        float startSpeed = f.car.Speed;
        while (turned < 180f && seconds < 4f)
        {
            f.Host.Step(1, Clock.FixedStep);
            seconds += Clock.FixedStep;
            // Adds up small signed changes, so the total can pass 180 degrees where the heading
            // itself would wrap. A left turn counts as positive.
            turned += MathX.DeltaAngle(last, f.Heading);
            last = f.Heading;
            path += Vector3.Distance(at, f.car.Owner.Position);
            at = f.car.Owner.Position;
            // Slip is taken only above half the starting speed: near a standstill the angle can be
            // large without the car really sliding.
            if (f.car.Speed > startSpeed * 0.5f) slipAtHalfSpeed = MathF.Max(slipAtHalfSpeed, MathF.Abs(f.Slip()));
            squeal = MathF.Max(squeal, f.Sounds.tyres!.volume);
        }
        Assert.True(squeal > 0.4f, $"the tyres squealed only at {squeal:F2} in the slide");
        Assert.True(f.Marks.Visible >= 6, $"the slide left {f.Marks.Visible} skid marks");
        Assert.True(turned >= 180f, $"the {style} turned only {turned:F0} degrees in 4 s");
        // About 70 to 105 fixed steps. The lower limit matters as much as the upper, since a car
        // that whips round faster has spun.
        Assert.InRange(seconds, 1.4f, 2.1f);
        Assert.InRange(path, 8f, 15f);
        // The tail steps out progressively: while the car still has half its speed it slides tens of degrees, not round.
        Assert.InRange(slipAtHalfSpeed, 20f, 100f);
        // The handbrake and steering are still held for this further second, so the car has to
        // stop turning by itself.
        float more = 0f;
        for (int i = 0; i < 50; i++) { f.Host.Step(1, Clock.FixedStep); more += MathX.DeltaAngle(last, f.Heading); last = f.Heading; }
        Assert.True(MathF.Abs(more) < 30f, $"the {style} spun on {more:F0} degrees after coming round");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Throttle_and_counter_steer_hold_a_slide_the_handbrake_started(string style, bool police)
    {
        var f = new DrivingFixture(style, police);
        f.SpeedUpTo(60f);
        f.Keys(Key.Space, Key.A);
        // Long enough for the handbrake to break the tail loose. The turn is to the left, so the
        // car then moves towards its right and the slip is positive.
        f.Host.StepSeconds(0.4f);
        int held = 0, spun = 0;
        for (int i = 0; i < 100; i++)
        {
            // Counter-steer (right, into the slide) while the tail is out, throttle on throughout.
            float slip = f.Slip();
            // Below 8 degrees the wheel is let go, or the counter-steering would throw the car
            // into a slide the other way.
            if (slip > 8f) f.Keys(Key.W, Key.D); else f.Keys(Key.W);
            f.Host.Step(1, Clock.FixedStep);
            // Between 12 and 70 degrees counts as a held slide and above 100 as a spin; what lies
            // between counts as neither. Half of the 100 steps must be held.
            if (MathF.Abs(slip) is > 12f and < 70f) held++;
            if (MathF.Abs(slip) > 100f) spun++;
        }
        Assert.True(spun == 0, $"the {style} spun round under throttle and counter-steer");
        Assert.True(held >= 50, $"the {style} held its slide for only {held * Clock.FixedStep:F2} s of 2");
        Assert.True(f.car.Speed > 8f, $"the {style} slowed to {f.car.Speed:F1} m/s in the slide");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Each_car_reaches_its_own_top_speed_progressively(string style, bool police)
    {
        var f = new DrivingFixture(style, police);
        // The limits come from the car's own handling, so the test follows a change of its top
        // speed.
        var handling = CarTemplates.Handling(CarKerbTests.Style(style), police);
        f.Keys(Key.W);
        float at5 = 0f, at10 = 0f, top = 0f, lastPitch = 0f;
        int lastGear = 1, shifts = 0;
        bool pitchRoseInGears = true;
        // Counts from 1, so step 250 is exactly 5 s, step 500 is 10 s and the run lasts 30 s.
        // `top` is the highest speed so far, not the present one.
        for (int i = 1; i <= 1500; i++)
        {
            f.Host.Step(1, Clock.FixedStep);
            top = MathF.Max(top, f.car.ForwardSpeed * 3.6f);
            // The engine note climbs through each gear and drops at each change up.
            var sounds = f.Sounds;
            // A change up is judged against the pitch one step before. In other steps the pitch
            // may dip by up to 0.01, and the first ten steps are left out while the engine picks
            // up.
            if (sounds.Gear > lastGear) { shifts++; Assert.True(sounds.engine!.pitch < lastPitch, "no drop in the engine note at a change up"); }
            else if (i > 10 && sounds.engine!.pitch < lastPitch - 0.01f) pitchRoseInGears = false;
            lastGear = sounds.Gear;
            lastPitch = sounds.engine!.pitch;
            if (i == 250) at5 = top;
            if (i == 500) at10 = top;
        }
        Assert.InRange(top, handling.TopSpeed * 0.95f, handling.TopSpeed * 1.02f);
        // Progressive: most of the speed comes early, the last tenth slowly.
        Assert.InRange(at5, handling.TopSpeed * 0.55f, handling.TopSpeed * 0.85f);
        Assert.True(at10 < top - 3f, $"the {style} was already at {at10:F0} of {top:F0} km/h after 10 s");
        // The other limits move with the handling data; this one pins the plain sedan to a real
        // figure.
        if (style == "Sedan" && !police) Assert.InRange(top, 152f, 165f);
        Assert.True(shifts >= 3, $"the engine went through {shifts} gear changes to the top speed");
        Assert.True(pitchRoseInGears, "the engine note fell within a gear under full throttle");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_body_rolls_in_a_turn_and_dives_and_squats_with_a_little_overshoot(string style, bool police)
    {
        var f = new DrivingFixture(style, police);
        // Squat is read in the first second from a standstill, where the pull is strongest. A
        // raised nose is positive pitch, so the dive further down is negative.
        float squat = 0f;
        f.Keys(Key.W);
        for (int i = 0; i < 50; i++) { f.Host.Step(1, Clock.FixedStep); squat = MathF.Max(squat, f.car.ShownPitch); }
        f.SpeedUpTo(70f);
        f.Keys(Key.W, Key.D);
        float roll = 0f;
        for (int i = 0; i < 100; i++) { f.Host.Step(1, Clock.FixedStep); roll = MathF.Max(roll, f.car.ShownRoll); }
        f.Keys();
        // Lets the roll from the turn die away, so it does not mix with the dive measured next.
        f.Host.StepSeconds(1.5f);
        f.SpeedUpTo(80f);
        f.Keys(Key.S);
        float dive = 0f, settledDive = 0f, rebound = 0f;
        bool stopped = false;
        for (int i = 0; i < 250; i++)
        {
            f.Host.Step(1, Clock.FixedStep);
            dive = MathF.Min(dive, f.car.ShownPitch);
            // Once the car has all but stopped the brake is released, since S held any longer
            // would drive it backwards. Until then settledDive keeps the latest pitch, so it ends
            // as the dive just before the stop.
            if (f.car.ForwardSpeed < 0.5f) stopped = true;
            if (stopped) { f.Keys(); rebound = MathF.Max(rebound, f.car.ShownPitch); }
            else settledDive = f.car.ShownPitch;
        }
        Assert.True(roll > 3.5f, $"the {style} leaned only {roll:F1} degrees in a hard right turn at 70 km/h");
        Assert.True(dive < -2.5f, $"the {style} dived only {-dive:F1} degrees braking from 80 km/h");
        Assert.True(squat > 1.2f, $"the {style} squatted only {squat:F1} degrees pulling away");
        // The deepest dive must pass the settled one by 0.2 degrees: with a car settling at -3.0,
        // it must have gone below -3.2.
        Assert.True(dive < settledDive - 0.2f, $"the dive ({dive:F1}) shows no overshoot past where it settles ({settledDive:F1})");
        Assert.True(rebound > 0.3f, $"the nose did not rock back up ({rebound:F1}) when the {style} stopped");
        Assert.True(MathF.Abs(f.car.ShownPitch) < 0.5f && MathF.Abs(f.car.ShownRoll) < 0.5f, "the body did not settle level");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_wall_at_50_kmh_throws_the_car_back_a_little_shakes_the_view_and_sparks(string style, bool police)
    {
        var f = new DrivingFixture(style, police, DrivingFixture.WallAhead(40f));
        f.SpeedUpTo(50f);
        f.CruiseUntilImpact(50f);
        // Read before stepping on, so a second touch of the wall cannot replace it. 50 km/h is
        // 13.9 m/s, within the 11 to 15 allowed below.
        float hit = f.car.LastImpactSpeed, rebound = 0f, shake = 0f;
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step(1, Clock.FixedStep);
            rebound = MathF.Max(rebound, f.car.Body!.Velocity.Z);
            shake = MathF.Max(shake, f.camera.ShakeDegrees);
        }
        Assert.InRange(hit, 11f, 15f);
        Assert.True(rebound > 1f && rebound < 4f, $"the {style} bounced back at {rebound:F2} m/s from a {hit * 3.6f:F0} km/h blow");
        Assert.True(shake > 3f, $"the view shook only {shake:F1} degrees");
        Assert.True(f.Impacts.SparkBursts > 0, "no sparks at the blow");
        Assert.True(f.play.EffectPlays("crashSound") > 0, "no crunch");
        // A dent at the nose (the blow's end of the car), the car's health as the hit leaves it.
        var dents = f.car.Owner.Get<CarDents>()!;
        Assert.True(dents.Dents > 0 && dents.DeepestDent > 0.03f, $"the {style} shows a dent of {dents.DeepestDent:F3} m");
        var shell = f.car.visualBody!.Get<MeshRenderer>()!.Mesh!;
        // A newly built body of the same style is the undamaged reference. The two meshes are
        // compared point by point, so they must have the same points in the same order.
        var built = CarTemplates.Create(CarKerbTests.Style(style), true, police, Color.White).Get<CarRig>()!.body!.Get<MeshRenderer>()!.Mesh!;
        // The dented car needs a mesh of its own, or the dent would show on all cars sharing the
        // body.
        Assert.NotSame(built, shell);
        int noseIn = 0, tailMoved = 0;
        for (int i = 0; i < shell.Positions.Length; i++)
        {
            // The nose is at negative Z, so a point pushed in moves to higher Z. More than 1 cm
            // counts as pushed in, while points of the tail may move no more than a tenth of a
            // millimetre.
            float moved = shell.Positions[i].Z - built.Positions[i].Z;
            if (built.Positions[i].Z < 0f && moved > 0.01f) noseIn++;
            if (built.Positions[i].Z > 0f && MathF.Abs(moved) > 1e-4f) tailMoved++;
        }
        Assert.True(noseIn >= 4, $"only {noseIn} points of the nose were pushed in");
        Assert.Equal(0, tailMoved);
        // This blow marks the body but takes nothing from the car's health.
        Assert.Equal(100f, f.car.Owner.Get<UsableVehicle>()!.vehicleHealth);
    }

    [Fact]
    public void The_rebound_and_the_shake_grow_with_the_speed_of_the_blow()
    {
        float lastRebound = 0f, lastShake = 0f;
        // The speeds must stay in rising order, as each blow is compared with the one before. A
        // new fixture each time keeps earlier dents and shake out of the next result.
        foreach (float kmh in new[] { 20f, 45f, 80f })
        {
            var f = new DrivingFixture("Sedan", false, DrivingFixture.WallAhead(80f));
            f.SpeedUpTo(kmh);
            f.CruiseUntilImpact(kmh);
            float rebound = 0f, shake = 0f;
            for (int i = 0; i < 30; i++)
            {
                f.Host.Step(1, Clock.FixedStep);
                rebound = MathF.Max(rebound, f.car.Body!.Velocity.Z);
                shake = MathF.Max(shake, f.camera.ShakeDegrees);
            }
            Assert.True(rebound > lastRebound && shake > lastShake, $"at {kmh} km/h the rebound {rebound:F2} m/s and shake {shake:F1} degrees are no more than at the slower blow");
            lastRebound = rebound;
            lastShake = shake;
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_glancing_hit_slides_along_the_wall_with_sparks(string style, bool police)
    {
        // A long wall on the car's left, along its heading; the car is aimed 20 degrees into it.
        var f = new DrivingFixture(style, police, _ =>
            PlayFixture.Box(null, "Shop Front", DrivingFixture.Lot + new Vector3(-14.5f, 2f, -150f), new Vector3(1f, 4f, 400f), "Untagged"), yaw: 20f);
        f.SpeedUpTo(60f);
        // If the car touched the wall while still speeding up, the condition already holds and no
        // more steps are taken.
        Assert.True(f.Host.StepUntil(() => f.car.LastImpactSpeed > 0f, 400, Clock.FixedStep), "the car never reached the wall");
        // The wanted speed stands in for the measured one: 16.7 m/s, so the car must keep above
        // about 9.2 m/s, or 33 km/h.
        float before = 60f / 3.6f;
        // The blow turns the car along the wall; the player keeps it there, steering into the wall on the throttle.
        f.Keys(Key.W, Key.A);
        float slowest = float.MaxValue, scrape = 0f;
        for (int i = 0; i < 50; i++)
        {
            f.Host.Step(1, Clock.FixedStep);
            slowest = MathF.Min(slowest, f.car.Speed);
            scrape = MathF.Max(scrape, f.Sounds.scrape!.volume);
        }
        Assert.True(slowest > before * 0.55f, $"the {style} ground down to {slowest * 3.6f:F0} km/h along the wall");
        // The first blow can account for one burst, so more than one is needed to show sparks from
        // the scrape.
        Assert.True(f.Impacts.SparkBursts > 1, "no sparks along the wall");
        Assert.True(scrape > 0.2f, $"the scrape along the wall was heard only at {scrape:F2}");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Reversing_into_a_wall_the_camera_rises_over_the_car_and_keeps_a_clear_line_to_it(string style, bool police)
    {
        // The wall 3 m behind the car's tail: the camera behind the car starts on the far side of it.
        var s = CarKerbTests.Style(style);
        var f = new DrivingFixture(style, police, _ =>
            PlayFixture.Box(null, "Wall", DrivingFixture.Lot + new Vector3(0f, 2.5f, s.Length / 2 + 3.5f), new Vector3(40f, 5f, 1f), "Untagged"));
        var shell = f.car.visualBody!.Get<MeshRenderer>()!.Mesh!.Bounds;
        int inside = 0, hidden = 0, frames = 0;
        float largestJump = 0f;
        var last = f.camera.Owner.Position;
        f.Keys(Key.S);
        for (int i = 0; i < 240; i++)
        {
            // Reverses for 150 frames, then rolls free for 90, so the camera is watched both
            // during the blow and while it settles.
            if (i == 150) f.Keys();
            f.Host.Step(1);
            frames++;
            var eye = f.camera.View!.Owner.Position;
            // Brings the camera into the car's own axes, where the body is an upright box however
            // the car is turned.
            var local = Vector3.Transform(eye - f.car.ShownPosition, Quaternion.Inverse(f.car.ShownRotation));
            // Distance beyond the box on each axis, negative within it. The camera counts as
            // inside only if all three are under 0.1 m: 0.6 m clear on one axis is enough to be
            // out.
            var outside = Vector3.Abs(local - shell.Center) - shell.Extents;
            if (outside.X < 0.1f && outside.Y < 0.1f && outside.Z < 0.1f) inside++;
            var roof = f.car.ShownPosition + Vector3.UnitY * (s.RoofTop * 0.8f);
            var toRoof = roof - eye;
            // The ray ends at a point within the car at 80 percent of the roof's height, so the
            // car itself may be hit; only another object counts as hiding it.
            if (Physics.Raycast(eye, toRoof, out var hit, toRoof.Length()) && hit.Collider.Owner.Root != f.car.Owner) hidden++;
            largestJump = MathF.Max(largestJump, Vector3.Distance(last, eye));
            last = eye;
        }
        // Without a blow the wall would never have come near the camera, and the checks below
        // would prove little.
        Assert.True(f.car.LastImpactSpeed > 0f, "the car never reached the wall");
        Assert.True(inside == 0, $"the camera was inside the {style} for {inside} of {frames} frames");
        Assert.True(hidden == 0, $"a wall stood between the camera and the {style} for {hidden} of {frames} frames");
        Assert.True(largestJump < 0.5f, $"the camera jumped {largestJump:F2} m in one frame");
    }

    [Fact]
    public void The_speedometer_reads_the_cars_speed_in_the_unit_the_settings_say()
    {
        var f = new DrivingFixture("Sedan", false);
        var meter = f.play.Rig.hud.speedometer!;
        // The unit is a static setting that outlives this test, so it is put back even when an
        // assertion fails.
        try
        {
            f.SpeedUpTo(72f);
            f.Host.Step(1);
            // One unit of leeway either way covers rounding. At 72 km/h the car does 20 m/s, which
            // the same sum below turns into about 45 mph.
            Assert.InRange(meter.Shown, (int)(f.car.ForwardSpeed * 3.6f) - 1, (int)(f.car.ForwardSpeed * 3.6f) + 1);
            Assert.Equal("KM/H", meter.unit!.text);
            GameSettings.SpeedUnit.Value = "mph";
            f.Host.Step(1);
            Assert.InRange(meter.Shown, (int)(f.car.ForwardSpeed * 2.237f) - 1, (int)(f.car.ForwardSpeed * 2.237f) + 1);
            Assert.Equal("MPH", meter.unit.text);
            Assert.Equal(meter.Shown.ToString(), meter.reading!.text);
            // On foot it goes.
            f.play.Manager.isDriving = false;
            f.Host.Step(1);
            // With no car being driven the meter holds -1, which no speed shown while driving
            // forward could be.
            Assert.Equal(-1, meter.Shown);
        }
        finally { GameSettings.SpeedUnit.Value = "km/h"; }
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    public void With_the_car_on_its_side_or_roof_against_a_wall_the_camera_stays_out_of_it(float roll)
    {
        var s = CarKerbTests.Style("Sedan");
        var f = new DrivingFixture("Sedan", false, _ =>
            PlayFixture.Box(null, "Wall", DrivingFixture.Lot + new Vector3(0f, 2.5f, s.Length / 2 + 1.2f), new Vector3(40f, 5f, 1f), "Untagged"));
        // The car is tipped only after the fixture has set it upright and let it settle, and is
        // raised 1.2 m so that its side or roof does not start in the ground.
        f.car.Owner.Rotation = MathX.Euler(0f, 0f, roll);
        f.car.Owner.Position += Vector3.UnitY * 1.2f;
        var shell = f.car.visualBody!.Get<MeshRenderer>()!.Mesh!.Bounds;
        int inside = 0;
        for (int i = 0; i < 180; i++)
        {
            f.Host.Step(1);
            var eye = f.camera.View!.Owner.Position;
            var local = Vector3.Transform(eye - f.car.ShownPosition, Quaternion.Inverse(f.car.ShownRotation));
            // The same box test as when reversing, with a margin of 5 cm, since the wall stands
            // only 0.7 m behind the tail.
            var outside = Vector3.Abs(local - shell.Center) - shell.Extents;
            if (outside.X < 0.05f && outside.Y < 0.05f && outside.Z < 0.05f) inside++;
        }
        Assert.True(inside == 0, $"the camera was inside the car lying at {roll} degrees for {inside} of 180 frames");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Full_lock_at_90_kmh_comes_on_progressively_without_a_snap_or_a_spin(string style, bool police)
    {
        var f = new DrivingFixture(style, police);
        f.SpeedUpTo(90f);
        f.Keys(Key.W, Key.D);
        // Read before the first step, so a snap in the very first step of steering is caught too.
        float lastYaw = f.car.Body!.AngularVelocity.Y * MathX.Rad2Deg, lastSlip = 0f;
        float biggestJump = 0f, fastestSlipGrowth = 0f, mostSlip = 0f, mostYaw = 0f;
        for (int i = 0; i < 150; i++)
        {
            f.Host.Step(1, Clock.FixedStep);
            float yaw = f.car.Body.AngularVelocity.Y * MathX.Rad2Deg, slip = MathF.Abs(f.Slip());
            biggestJump = MathF.Max(biggestJump, MathF.Abs(yaw - lastYaw));
            // Signed, so only growth counts: a slide that dies down quickly is no fault. The
            // turning rate above counts changes both ways.
            fastestSlipGrowth = MathF.Max(fastestSlipGrowth, slip - lastSlip);
            lastYaw = yaw;
            lastSlip = slip;
            mostSlip = MathF.Max(mostSlip, slip);
            mostYaw = MathF.Max(mostYaw, MathF.Abs(yaw));
        }
        Assert.True(mostYaw > 20f, $"the {style} turned at only {mostYaw:F0} degrees a second at full lock");
        // Past the grip the car may push on or step its tail out, but by degrees: no step changes it much.
        Assert.True(biggestJump < 10f, $"the {style}'s turning jumped by {biggestJump:F1} degrees a second in one step");
        Assert.True(fastestSlipGrowth < 2f, $"the {style}'s slide grew {fastestSlipGrowth:F1} degrees in one step");
        Assert.True(mostSlip < 45f, $"the {style} slid {mostSlip:F0} degrees at full lock: it spun");
    }

    [Fact]
    public void Orbiting_the_camera_towards_a_wall_beside_the_car_glides_it_in_ahead_of_the_wall()
    {
        // A shop front 3 m off the car's right side, running along it.
        var f = new DrivingFixture("Sedan", false, _ =>
            PlayFixture.Box(null, "Shop Front", DrivingFixture.Lot + new Vector3(3.5f, 3f, 0f), new Vector3(1f, 6f, 60f), "Untagged"));
        // Look is meant to orbit the view here, so the third-person orbit is switched on first.
        f.camera.orbitInThirdPerson = true;
        float largestStep = 0f, last = f.camera.ShownDistance;
        int hidden = 0;
        for (int i = 0; i < 90; i++)
        {
            // The player drags the view round to the right, 2 degrees a frame.
            if (i < 45) f.camera.Look(new Vector2(-8f, 0f));
            f.Host.Step(1);
            // Positive only when the camera comes closer, so moving back out at any pace is
            // allowed.
            largestStep = MathF.Max(largestStep, last - f.camera.ShownDistance);
            last = f.camera.ShownDistance;
            var eye = f.camera.View!.Owner.Position;
            var toCar = f.car.ShownPosition + Vector3.UnitY - eye;
            // Looks from the camera to a point 1 m above the car's position. A hit on the car
            // itself is expected and does not count.
            if (Physics.Raycast(eye, toCar, out var hit, toCar.Length()) && hit.Collider.Owner.Root != f.car.Owner) hidden++;
        }
        // Shows that the wall really forced the camera in; otherwise the two checks below could
        // pass with the wall playing no part.
        Assert.True(f.camera.ShownDistance < 3f, $"the wall never pulled the camera in ({f.camera.ShownDistance:F1} m)");
        Assert.True(hidden == 0, $"the wall hid the car for {hidden} frames");
        Assert.True(largestStep < 0.6f, $"the camera jumped in by {largestStep:F2} m in one frame");
    }
}
