/*
 * Plays whole arrests with the physics, traffic and police running, and waits on the state
 * GamePlayManager publishes: under arrest, finished, being chased. The City helper puts the hero
 * at the wheel of a traffic car and parks it; a test then places an officer, raises the alert and
 * steps until the arrest starts and ends. A door the officer can reach must end in "Busted", while
 * a blocked one must make ArrestWatch call the arrest off and give the car back. The last test
 * leaves arrests aside and checks that a person at the nose cannot hold a car.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Content.People;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Tests.Fights;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.Vehicles;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Police;

/// Arrests in the real city, with the car where a player leaves it: an arrest always ends, in a bust when the
/// officer can get to the driver's door and called off when he cannot.
public sealed class ArrestEndsTests
{
    /// <summary>
    /// Open and NoseToWall leave the driver's door free, so an arrest there can end in a bust;
    /// DoorToWall blocks it, so the arrest has to be called off.
    /// </summary>
    public enum Parking { Open, NoseToWall, DoorToWall }

    /// <summary>
    /// Building one takes the hero all the way into a driven car, and the constructor's own asserts
    /// fail the test early if he never gets there, before any police are involved.
    /// </summary>
    private sealed class City
    {
        public readonly HeadlessHost host;
        public readonly GamePlayManager manager;
        public readonly SceneObject car;

        public City()
        {
            host = RealCity.Played(1);
            var cars = new List<UsableVehicle>();
            host.Engine.Scenes.Active.FindAll(cars);
            manager = GamePlayManager.instance!;
            // A car with someone inside is one that is driving in traffic, not an empty parked
            // one.
            var traffic = cars.First(c => c.CharInsideVehicle.Exists());
            var left = Vector3.Transform(-Vector3.UnitX, traffic.Owner.Rotation);
            // Puts the hero 2.8 m to the car's left, turned towards it, and 0.2 m up so that he
            // drops onto the ground instead of starting inside it.
            manager.MainChar!.Get<ThirdPersonMotor>()!.Teleport(traffic.Owner.Position + left * 2.8f + new Vector3(0, 0.2f, 0), MathX.LookRotation(-left));
            Assert.True(host.StepUntil(() => manager.CarEnterBtn!.ActiveInHierarchy, 200), "no enter button by the car");
            Tap(Key.G);
            Assert.True(host.StepUntil(() => manager.playerIsReadyToDrive, 900), "the hero never sat at the wheel");
            // Read only once the hero is ready to drive, since the car he drives is not settled
            // before that.
            car = manager.drivenVehicle!;
        }

        public void Tap(Key key)
        {
            host.Input.SetKey(key, true);
            host.Step(1);
            host.Input.SetKey(key, false);
        }

        public void Hold(Key key, float seconds)
        {
            host.Input.SetKey(key, true);
            host.StepSeconds(seconds);
            host.Input.SetKey(key, false);
        }

        /// Parks the car by the east face of the nearest ordinary building, or leaves it in its lane.
        public void Park(Parking parking)
        {
            if (parking == Parking.Open) { host.StepSeconds(1f); return; }
            var layout = host.Engine.Scenes.Active.Find("City")!.Get<CityContent>()!.layout!;
            // Plan coordinates: the world's X and Z become X and Y, as in the building footprints.
            // The height plays no part in finding the nearest building.
            var at = new Vector2(car.Position.X, car.Position.Z);
            var building = layout.Buildings.Where(p => p.Kind == BuildingKind.Ordinary && p.Footprint.Depth > 12f)
                .OrderBy(p => Vector2.Distance(p.Footprint.Center, at)).First();
            // The middle of the building's east wall, 0.3 m up. The footprint's Y is the world's
            // Z.
            var face = new Vector3(building.Footprint.MaxX, 0.3f, building.Footprint.Center.Y);
            var body = car.Get<PhysicsBody>()!;
            if (parking == Parking.NoseToWall)
            {
                // Onto the pavement and into the shop front under its own power.
                car.SetPositionAndRotation(face + Vector3.UnitX * 3.5f, MathX.LookRotation(-Vector3.UnitX));
                // Setting the position does not stop the body, so without this the car would carry
                // its traffic speed into the wall or away from it.
                body.Velocity = body.AngularVelocity = Vector3.Zero;
                Hold(Key.W, 1.5f);
            }
            else
            {
                // Side on, the driver's side a hand's breadth from the wall.
                car.SetPositionAndRotation(face + Vector3.UnitX * 1.05f, MathX.LookRotation(-Vector3.UnitZ));
                body.Velocity = body.AngularVelocity = Vector3.Zero;
                host.Step(1);
                Assert.True(Door.X < car.Position.X, "the fixture parked the car with its passenger's side to the wall");
            }
            host.StepSeconds(1f);
        }

        public Vector3 Door => manager.moveOnPoints!.destination!.Position;
        /// Flat, from the car's middle towards its driver's side.
        public Vector3 ToDoorSide
        {
            get
            {
                // Takes the part along the car out of the line to the door, then flattens and
                // normalises it. With the car at the origin facing -Z and the door at (-1, 0.5,
                // -0.4), the forward part is 0.4; removing it leaves (-1, 0.5, 0), which flattens
                // to (-1, 0, 0).
                var to = Door - car.Position;
                to -= car.Forward * Vector3.Dot(to, car.Forward);
                to.Y = 0f;
                return Vector3.Normalize(to);
            }
        }
        /// An officer on the car's far side by its nose, so the short way to the door is round the nose.
        public Vector3 FarSideByTheNose => car.Position + car.Forward * 1.2f - ToDoorSide * 3f;
        /// An officer behind the car on the driver's side, as near the door as the wall lets him stand.
        public Vector3 BehindOnTheDriversSide => car.Position - car.Forward * 3.2f + ToDoorSide * 0.6f;
    }

    /// <summary>
    /// An armed officer is copied from the police agent template, with the agent on its "Body"
    /// child; an unarmed one is a fight fixture walker made from the officer template. The result
    /// is a function, so an armed officer's target is read when asked for and not when he is
    /// placed.
    /// </summary>
    private static Func<SceneObject?> Officer(bool armed, Vector3 at)
    {
        if (armed)
        {
            var holder = PoliceAgentTemplates.Create().Copy(at, Quaternion.Identity);
            var agent = holder.Find("Body")!.Get<PoliceAgentToPlayerVehicle>()!;
            return () => agent.target;
        }
        var walker = FightFixture.Attacker(at, WalkingOfficerTests.OfficerTemplate);
        return () => walker.Owner;
    }

    [Theory]
    [InlineData(Parking.Open, false)]
    [InlineData(Parking.Open, true)]
    [InlineData(Parking.NoseToWall, false)]
    [InlineData(Parking.NoseToWall, true)]
    public void An_officer_who_can_get_round_the_car_to_the_door_busts_the_player(Parking parking, bool armed)
    {
        var city = new City();
        city.Park(parking);
        Officer(armed, city.FarSideByTheNose);
        city.manager.AlertPolice(2);
        // Limits are in frames at 60 a second, so 60 * 15 is 15 s. The start and the end of the
        // arrest are awaited apart, so a failure tells which of the two never came.
        Assert.True(city.host.StepUntil(() => city.manager.playerIsUnderArrest, 60 * 15), "no officer arrested the player");
        Assert.True(city.host.StepUntil(() => city.manager.gameFinished, 60 * 20),
            "the player sat under arrest for 20 s: no \"Busted\", the car stuck and nothing to press");
        Assert.Equal("Busted", city.manager.failReson!.text);
        Assert.Equal(0, city.host.Engine.ErrorCount);
    }

    [Fact]
    public void An_officer_on_the_pavement_steps_into_the_road_to_bust_a_player_parked_at_the_kerb()
    {
        PlayFixture.ResetStatics();
        var host = new HeadlessHost(1);
        // Uses the drive trial scene, not City, because the car must stand at the kerb with its
        // door to the road. No officer is placed by hand; the alert has to bring them.
        host.Build(scene => { foreach (var _ in DriveTrialScene.BuildEntry(scene)) { } }, GamePlayScene.Name);
        host.StepSeconds(1f);
        var manager = GamePlayManager.instance!;
        Assert.True(host.StepUntil(() => manager.CarEnterBtn!.ActiveInHierarchy, 600), "no enter button by the parked car");
        host.Input.SetKey(Key.G, true);
        host.Step(1);
        host.Input.SetKey(Key.G, false);
        Assert.True(host.StepUntil(() => manager.playerIsReadyToDrive, 900), "the hero never sat at the wheel");
        // The car's door is on the road side; the officers come from the pavement.
        manager.AlertPolice(3);
        Assert.True(host.StepUntil(() => manager.gameFinished, 60 * 40), "no bust: the officer stayed on the pavement, short of the door");
        Assert.Equal("Busted", manager.failReson!.text);
        // Zero shows that the bust came from an arrest that ran through, not from a later try
        // after one was called off.
        Assert.Equal(0, manager.Owner.Get<ArrestWatch>()!.calledOff);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void An_arrest_at_a_door_against_a_wall_is_called_off_and_the_player_drives_away_with_the_chase_on(bool armed, bool byTheWall)
    {
        var city = new City();
        city.Park(Parking.DoorToWall);
        Officer(armed, byTheWall ? city.BehindOnTheDriversSide : city.FarSideByTheNose);
        city.manager.AlertPolice(2);
        Assert.True(city.host.StepUntil(() => city.manager.playerIsUnderArrest, 60 * 15), "no officer arrested the player");
        var watch = city.manager.Owner.Get<ArrestWatch>()!;
        // Waits for the arrest flag to drop, which a bust could also explain; the asserts below
        // tell the two apart by the call-off count and by the game not being finished.
        Assert.True(city.host.StepUntil(() => !city.manager.playerIsUnderArrest, 60 * 8),
            "the officer could not reach the door and the player sat under arrest for 8 s with nothing to do");
        Assert.Equal(1, watch.calledOff);
        Assert.False(city.manager.gameFinished);
        Assert.True(city.manager.policeIsChasingPlayer, "the chase ended with the called-off arrest");
        Assert.Null(city.manager.arrestingOfficer);
        // A kinematic body ignores forces, so while it stays so the engine cannot move the car,
        // whatever the other flags say.
        Assert.False(city.car.Get<PhysicsBody>()!.IsKinematic, "the car is still held dead");
        Assert.True(city.manager.CarExitBtn!.ActiveSelf, "the exit button did not come back");

        var from = city.car.Position;
        city.Hold(Key.W, 2f);
        // Flags alone could be right with the car still stuck, so the car must really cover more
        // than 4 m in 2 s.
        Assert.True(Vector3.Distance(city.car.Position, from) > 4f, "W did not drive the car away after the arrest was called off");
        Assert.False(city.manager.gameFinished);
        Assert.Equal(0, city.host.Engine.ErrorCount);
    }

    /// <summary>
    /// Offsets from the car's middle in metres. A negative `across` is away from the door side, so
    /// towards the road; `along` is positive towards the nose. The first row stands 0.7 m to the
    /// road side and 0.5 m forward, the second 1.4 m behind the middle.
    /// </summary>
    [Theory]
    [InlineData(-0.7f, 0.5f)]
    [InlineData(-0.8f, -1.4f)]
    [InlineData(-0.5f, 1.8f)]
    public void A_walker_who_stood_into_the_held_car_does_not_throw_it_off_its_wheels_when_the_arrest_is_called_off(float across, float along)
    {
        var city = new City();
        city.Park(Parking.DoorToWall);
        Officer(false, city.FarSideByTheNose);
        city.manager.AlertPolice(2);
        Assert.True(city.host.StepUntil(() => city.manager.playerIsUnderArrest, 60 * 15), "no officer arrested the player");

        // While the car is held dead a passer-by walks into its road side (nothing pushes back on a held car) and
        // stands there, as the officers round it do.
        var car = city.car;
        // Not hostile, so he stays a passer-by and does not start a fight that would disturb the
        // arrest.
        var walker = FightFixture.Attacker(car.Position + city.ToDoorSide * across + car.Forward * along, hostile: false);
        Assert.True(city.host.StepUntil(() => !city.manager.playerIsUnderArrest, 60 * 8), "the arrest was not called off");
        var controller = car.Get<CarController>()!;
        int lifted = 0;
        for (int i = 0; i < 60; i++)
        {
            city.host.Step(1);
            // Counts the frames with any wheel off the ground in the second after release. Up to
            // nine are allowed for a small bounce, while a car that is thrown or tipped over stays
            // up for longer.
            if (controller.State!.groundedWheels < 4) lifted++;
        }
        Assert.True(lifted < 10, $"the car was thrown off its wheels for {lifted} of 60 frames when the arrest was called off");

        var from = car.Position;
        city.Hold(Key.W, 2f);
        Assert.True(Vector3.Distance(car.Position, from) > 4f,
            $"W did not drive the car away after the arrest was called off: it went {Vector3.Distance(car.Position, from):F2} m");
        Assert.Equal(0, city.host.Engine.ErrorCount);
    }

    [Fact]
    public void A_player_who_sits_on_after_a_called_off_arrest_is_arrested_again_and_that_arrest_ends_too()
    {
        var city = new City();
        city.Park(Parking.DoorToWall);
        Officer(false, city.FarSideByTheNose);
        city.manager.AlertPolice(2);
        Assert.True(city.host.StepUntil(() => city.manager.playerIsUnderArrest, 60 * 15), "no officer arrested the player");
        Assert.True(city.host.StepUntil(() => !city.manager.playerIsUnderArrest, 60 * 8), "the arrest was not called off");
        var watch = city.manager.Owner.Get<ArrestWatch>()!;
        // No key is pressed after the first call-off, so the player is still at the blocked door
        // when the officers try again.
        Assert.True(city.host.StepUntil(() => city.manager.playerIsUnderArrest, 60 * 15), "no new arrest after the pause");
        // The second arrest is given 21 s, where the first had 8 s.
        Assert.True(city.host.StepUntil(() => !city.manager.playerIsUnderArrest, 60 * 21),
            "the second arrest never ended: the car held dead and no exit button");
        // The watch counts over the whole game, so two means that both arrests ended by being
        // called off.
        Assert.Equal(2, watch.calledOff);
        Assert.False(city.manager.gameFinished);
        Assert.True(city.manager.CarExitBtn!.ActiveSelf, "the exit button did not come back after the second arrest");
        var from = city.car.Position;
        city.Hold(Key.W, 2f);
        Assert.True(Vector3.Distance(city.car.Position, from) > 4f,
            $"W did not drive the car away after the second arrest: it went {Vector3.Distance(city.car.Position, from):F2} m");
        Assert.Equal(0, city.host.Engine.ErrorCount);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.6f, false)]
    [InlineData(-0.5f, true)]
    public void A_car_pulling_away_from_a_standstill_nudges_a_person_standing_against_its_nose_aside(float across, bool officer)
    {
        var city = new City();
        city.Park(Parking.Open);
        var car = city.car;
        var hull = car.Get<MeshCollider>()!.Mesh!.Bounds;
        var right = Vector3.Normalize(Vector3.Cross(car.Forward, Vector3.UnitY));
        // Half the hull's length plus the person's radius puts him touching the nose, and 0.02 m
        // more keeps the two from overlapping at the start. With a half length of 2.2 m and a
        // radius of 0.3 m he would stand 2.52 m ahead of the middle.
        var at = car.Position + car.Forward * (hull.Extents.Z + WalkerTemplates.AgentRadius + 0.02f) + right * across;
        FightFixture.Attacker(at with { Y = car.Position.Y }, officer ? WalkingOfficerTests.OfficerTemplate : null, hostile: false);
        city.host.StepSeconds(0.5f);
        // Measured after the half second of settling, so any shift while the person is put down
        // does not count as driving.
        var from = car.Position;
        city.Hold(Key.W, 3f);
        Assert.True(Vector3.Distance(car.Position, from) > 4f,
            $"a person standing at the car's nose held it: W for 3 s moved it {Vector3.Distance(car.Position, from):F2} m");
        Assert.Equal(0, city.host.Engine.ErrorCount);
    }
}
