/*
 * Checks which point lights LightPicker chooses around cars in the city scene, at night and at
 * noon. Each test sets the time of day, loads the scene, copies cars from their traffic templates
 * and steps the host before picking from the scene's lamps and the render world's lights. The
 * picks land in a list the test passes in, and the assertions read that list.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Content.Vehicles;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Tests.Vehicles;

public sealed class CarLightsTests : IDisposable
{
    private readonly HeadlessHost host = new(3);

    public CarLightsTests()
    {
        GameScenes.RegisterAll();
        GameSettings.ReloadAll();
    }

    public void Dispose()
    {
        // The time of day is held by GameSettings, not by the host, so without this reset the
        // value would carry over to later tests.
        GameSettings.TimeOfDay.Reset();
        host.Dispose();
    }

    [Fact]
    public void At_night_a_cars_headlights_light_the_road_ahead_and_the_nearest_lamps_light_the_street()
    {
        GameSettings.TimeOfDay.Value = "night";
        var scene = host.Load(GamePlayScene.CityOnlyName);
        var template = CarTemplates.CreatePair(CarTemplates.Sedan).Traffic;
        var car = template.Copy(new Vector3(0f, 0f, 280f), Quaternion.Identity);
        host.Step(2);
        var world = host.Engine.Service<RenderWorld>();
        var chosen = new List<PointLight>();
        var distances = new List<float>();
        var env = scene.Environment;

        LightPicker.Pick(car.Position + new Vector3(0, 1.6f, 4f), null, env.Lamps, world.Lights, env.LightsOn, LightingQuality.MaxNightLights, chosen, distances);

        Assert.Equal(LightingQuality.MaxNightLights, chosen.Count);
        // A cone above -1 marks the beam, below -1 a lamp; two beams fail here just as none does.
        var beam = Assert.Single(chosen, l => l.Cone > -1f);
        // Where the middle of the beam meets the road: ahead of the car, within the beam's reach.
        float down = -beam.Direction.Y;
        Assert.True(down > 0.05f, "the headlights do not point down at the road");
        // The beam sinks `down` for each unit along it, so height over `down` reaches the road at
        // y = 0: from 0.6 up with 0.1, 6 units. The check above keeps the divisor positive.
        var onRoad = beam.Position + beam.Direction * (beam.Position.Y / down);
        float ahead = Vector3.Dot(onRoad - car.Position, car.Forward);
        Assert.InRange(ahead, 4f, 20f);
        Assert.True(Vector3.Distance(beam.Position, onRoad) < beam.Range * 0.8f, "the beam fades out before it reaches the road");
        Assert.All(chosen.Where(l => l.Cone < -1f), lamp => Assert.True(Vector3.Distance(lamp.Position, car.Position) < 40f, $"a lamp {lamp.Position} far from the street was chosen over nearer ones"));
    }

    [Fact]
    public void By_day_only_a_police_cars_flashing_bar_throws_light()
    {
        GameSettings.TimeOfDay.Value = "noon";
        var scene = host.Load(GamePlayScene.CityOnlyName);
        CarTemplates.CreatePair(CarTemplates.Sedan).Traffic.Copy(new Vector3(0f, 0f, 280f), Quaternion.Identity);
        CarTemplates.CreatePair(CarTemplates.Sedan, police: true).Traffic.Copy(new Vector3(6f, 0f, 280f), Quaternion.Identity);
        // Past the bar's first blink, from when one lamp is lit at a time.
        host.Step(30);
        var world = host.Engine.Service<RenderWorld>();
        var chosen = new List<PointLight>();
        var distances = new List<float>();
        var colours = new HashSet<string>();
        // The bar blinks red and blue: over a second both colours are thrown, one at a time.
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            // Room for four lights, yet exactly one may come back each frame, so a lit lamp, a
            // sedan headlight or a dark frame fails.
            LightPicker.Pick(new Vector3(3f, 1.6f, 270f), null, scene.Environment.Lamps, world.Lights, scene.Environment.LightsOn, 4, chosen, distances);
            var siren = Assert.Single(chosen);
            colours.Add(siren.Color.R > siren.Color.B ? "red" : "blue");
        }
        Assert.Equal(2, colours.Count);
    }
}
