/*
 * Loads the tutorial scene and checks that its course can be played through. Load registers the
 * scenes, loads this one and hands back the host with the InstructionsContent found on the course
 * root, from which the tests read their places. Some tests step the host to let the scene run,
 * while others only measure positions or ask the navigation for a path as soon as the scene is
 * loaded.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.Tutorial;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public class InstructionsSceneTests
{
    private static (HeadlessHost Host, InstructionsContent Course) Load()
    {
        var host = new HeadlessHost(2);
        GameScenes.RegisterAll();
        var scene = host.Load(InstructionsScene.Name);
        return (host, scene.FindRoot("Instructions Course")!.Get<InstructionsContent>()!);
    }

    [Fact]
    public void The_course_has_its_markers_targets_car_goal_hurdles_and_final_marker()
    {
        var (host, course) = Load();
        host.Step(5);
        Assert.Equal(0, host.Engine.ErrorCount);
        Assert.Equal(3, course.markers.Length);
        Assert.All(course.markers, m => Assert.True(m.Get<BoxCollider>()!.IsTrigger));
        Assert.True(course.womanTargetPos.Exists());
        Assert.True(course.manTargetPos.Exists());
        Assert.Equal("ArrowParent", course.arrowParent!.Name);
        Assert.Same(course.carGoal, course.arrowParent.Parent);
        Assert.True(course.car.Exists());
        Assert.NotEmpty(course.hurdles!.GetAllInChildren<BoxCollider>());
        Assert.True(course.finalMarker.Exists());
    }

    [Fact]
    public void Every_stop_of_the_course_is_reachable_on_foot_from_the_start()
    {
        var (_, course) = Load();
        var path = new NavPath();
        // The last marker lies across the street, where the car drives through it; the others are walked to.
        var stops = new List<SceneObject>(course.markers[..^1]) { course.womanTargetPos!, course.manTargetPos! };
        foreach (var stop in stops)
        {
            // The one path object is filled again by each query, so its status is read before the
            // next stop.
            NavQuery.CalculatePath(course.playerStartPos!.Position, stop.Position, NavArea.WalkerMask, path);
            Assert.True(path.Status == NavPathStatus.Complete, $"{stop.Name}: {path.Status}");
        }
        // The car stands in the kerb lane: the pavement beside its door is in reach.
        Assert.True(NavQuery.TrySamplePosition(course.car!.Position, 3f, NavArea.WalkerMask, out var beside));
        Assert.Equal(NavPathStatus.Complete, NavQuery.CalculatePath(course.playerStartPos!.Position, beside.Position, NavArea.WalkerMask, path));
    }

    [Fact]
    public void The_tutorial_car_stays_parked_on_the_car_goal()
    {
        var (host, course) = Load();
        var start = course.car!.Position;
        host.Step(300);
        // A small shift is allowed, since the car may settle on its wheels while the physics runs.
        Assert.True(Vector3.Distance(start, course.car.Position) < 0.3f, $"moved to {course.car.Position}");
        Assert.Equal(0, host.Engine.ErrorCount);
    }

    [Fact]
    public void The_final_marker_lies_beyond_the_hurdles_on_the_road()
    {
        var (_, course) = Load();
        var car = course.car!.Position;
        var final = course.finalMarker!.Position;
        // The course runs towards smaller Z: first the car, then the hurdles, then the final
        // marker.
        Assert.True(final.Z < course.hurdles!.Position.Z && course.hurdles.Position.Z < car.Z);
        var path = new NavPath();
        // This leg is driven, so it is asked of the vehicle area and not of the walkers' one.
        NavQuery.CalculatePath(car, final, NavArea.VehicleMask, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The tutorial ends within 15 m of the final marker; the start is far outside that.
        Assert.True(Vector3.Distance(course.playerStartPos!.Position, final) > 60f);
    }
}
