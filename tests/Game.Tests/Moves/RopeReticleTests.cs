using System.Numerics;
using Skyline.Game.Hero;
using Skyline.Game.Tests.Play;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Moves;

/// The rope aims along the view's centre line, and the reticle shows what it would catch there.
public sealed class RopeReticleTests
{
    private static VehicleAI CarAhead(float distance)
    {
        var root = PlayFixture.Box(null, "Car", new Vector3(0, 0.8f, -distance), new Vector3(2, 1.6f, 4), "MoveableObject");
        var body = root.Add<PhysicsBody>();
        body.IsKinematic = true;
        return root.Add<VehicleAI>();
    }

    /// Pitches the view, as a player does with the mouse, until the point sits in the middle of the screen.
    private static void CentreViewOn(MovesFixture f, Vector3 point)
    {
        var cam = f.Rig.camera;
        for (int i = 0; i < 10; i++)
        {
            f.Host.Step(30);
            float off = cam.cam!.WorldToViewport(point).Y - 0.5f;
            // A point above the middle wants the eye lower (a smaller pitch), by about the view's angle per screen.
            cam.pitch -= off * cam.cam.FieldOfView * 0.8f;
        }
        f.Host.Step(30);
    }

    private static Vector2 CentreOfScreen(UIImage mark) => mark.Rect.Canvas!.Size * 0.5f;

    [Theory]
    [InlineData(10f)]
    [InlineData(15f)]
    [InlineData(20f)]
    public void A_car_in_the_middle_of_the_view_shows_the_car_reticle_and_the_rope_pulls_it(float distance)
    {
        VehicleAI? car = null;
        var f = new MovesFixture(() => car = CarAhead(distance));
        var script = new InputScript(f.Host);
        var centre = car!.Owner.Position;
        CentreViewOn(f, centre);

        var reticle = FindReticle();
        Assert.NotNull(reticle);
        Assert.True(f.Hero.ropeBtn!.ActiveSelf, $"a car {distance} m ahead in the middle of the view: the rope button did not show");
        Assert.Equal(RopeReticle.Look.Car, reticle!.ropeLook);
        var mark = reticle.ropeMark!;
        Assert.True(mark.Owner.ActiveInHierarchy);
        Assert.True(Vector2.Distance(mark.Rect.anchoredPosition, CentreOfScreen(mark)) < 40f,
            $"the car mark sat at {mark.Rect.anchoredPosition}, not in the middle of the view");

        script.Tap(Key.E);
        Assert.True(f.Host.StepUntil(() => car.gotHit, 120), "the rope was thrown but never pulled the car");
        f.Host.StepSeconds(0.6f);
        Assert.True(car.Owner.Position.Z > -distance + 0.5f || car.Owner.Position.Y > 1.3f,
            $"the pulled car stayed at {car.Owner.Position}");
    }

    [Fact]
    public void A_wall_shows_its_own_look_and_the_sky_or_a_wall_under_5_m_shows_none()
    {
        var f = new MovesFixture(() => PlayFixture.Box(null, "Wall", new Vector3(0, 8, -30.5f), new Vector3(40, 16, 1), "FreeClimb"));
        var reticle = FindReticle()!;
        CentreViewOn(f, new Vector3(0, 4f, -30f));
        Assert.Equal(RopeReticle.Look.Wall, reticle.ropeLook);
        Assert.True(reticle.ropeMark!.Owner.ActiveInHierarchy);

        // Looking up past the wall's top: nothing in range.
        f.Rig.camera.pitch = -40f;
        f.Host.Step(60);
        Assert.Equal(RopeReticle.Look.None, reticle.ropeLook);
        Assert.False(reticle.ropeMark.Owner.ActiveInHierarchy);

        // The same wall 4 m ahead of the hero is too near for the rope.
        f.Rig.motor.Teleport(new Vector3(0, 0, -26.5f), Quaternion.Identity);
        CentreViewOn(f, new Vector3(0, 2f, -30f));
        Assert.Equal(RopeReticle.Look.None, reticle.ropeLook);
        Assert.False(reticle.ropeMark.Owner.ActiveInHierarchy);
    }

    private static RopeReticle? FindReticle()
    {
        var all = new List<RopeReticle>();
        Engine.Require().Scenes.Active.FindAll(all);
        return all.Count > 0 ? all[0] : null;
    }
}
