/*
 * Runs the city's day cycle on a headless host, stepping play time and reading sun, sky, lamps and
 * windows from the scene's environment. The tests cover a running day, an hour held by the
 * player's setting, the length each setting gives a day, and the main menu, whose light stays put.
 * The constructor registers the scenes and reloads the settings before a test loads anything, and
 * Dispose puts the shared time settings back.
 */
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Tests.Content;

public sealed class TimeOfDayTests : IDisposable
{
    private readonly HeadlessHost host = new(3);

    public TimeOfDayTests()
    {
        GameScenes.RegisterAll();
        GameSettings.ReloadAll();
    }

    public void Dispose()
    {
        // The setting and the command-line hour are static and outlive this object, so a choice
        // such as "night" would otherwise carry over into the next test.
        GameSettings.TimeOfDay.Reset();
        TimeOfDay.CommandLineHour = null;
        host.Dispose();
    }

    [Fact]
    public void The_city_goes_from_afternoon_to_night_with_its_lamps_on_and_back_to_day()
    {
        var scene = host.Load(GamePlayScene.CityOnlyName);
        var env = scene.Environment;
        var day = scene.FindRoot("City")!.Get<TimeOfDay>()!;
        // 24 minutes of 60 seconds, 1440 s, is the day's length while no other choice has been
        // made.
        Assert.Equal(24f * 60f, day.clock.DaySeconds);
        // A four-minute day keeps the test short; the settings offer twelve and more.
        day.clock.DaySeconds = 240f;
        var glow = CityMaterials.All[CityMaterials.Glow];
        var shore = scene.FindRoot("Surroundings")!.Find(CitySurroundings.ShoreLightsName)!;
        Assert.False(shore.ActiveInHierarchy, "the far shore's windows are lit in the afternoon");
        Assert.True(env.Lamps.Count > 100, $"only {env.Lamps.Count} street lamps light the city at night");
        Assert.False(env.LightsOn, "the lamps are on in the afternoon");
        var afternoonSun = env.SunDirection;

        // Four minutes a day: one minute of play is six hours, 15:00 to 21:00.
        host.StepSeconds(60f);
        Assert.True(env.LightsOn && env.Night > 0.99f, $"at nine in the evening the night share is {env.Night}");
        Assert.True(env.LitWindows > 0.2f, "no windows are lit at nine in the evening");
        Assert.Equal(1f, glow.Color.R);
        Assert.True(env.SkyTop.B < 0.2f, "the night sky is still bright");
        Assert.True(shore.ActiveInHierarchy, "the far shore does not glow at night");

        // 60 s and 180 s make 240 s, one whole shortened day, so the clock is back at 15:00.
        host.StepSeconds(180f);
        Assert.False(env.LightsOn, "the lamps are still on the next afternoon");
        Assert.Equal(0f, env.LitWindows);
        Assert.True(glow.Color.R < 0.9f, "the lamps still glow by day");
        Assert.False(shore.ActiveInHierarchy);
        // A small distance is allowed because a clock advanced in steps need not land on exactly
        // the same hour.
        Assert.True(System.Numerics.Vector3.Distance(afternoonSun, env.SunDirection) < 0.02f, "the sun is not back where it was a day before");
    }

    [Theory]
    [InlineData("evening", 18.4f)]
    [InlineData("night", 22.5f)]
    public void A_fixed_time_of_day_holds_while_playing(string choice, float hour)
    {
        GameSettings.TimeOfDay.Value = choice;
        var scene = host.Load(GamePlayScene.CityOnlyName);
        var day = scene.FindRoot("City")!.Get<TimeOfDay>()!;
        host.StepSeconds(30f);
        Assert.Equal(hour, day.clock.Hour, 3);
        Assert.Equal(DayLight.At(hour).SunDirection, scene.Environment.SunDirection);

        // Letting the day run moves it on from there, at the pace chosen: twelve minutes a day, two hours a minute.
        GameSettings.TimeOfDay.Value = "12 min day";
        // A 720 s day passes two hours in 60 s: 18.4 becomes 20.4, while 22.5 becomes 24.5 and
        // wraps to 0.5.
        host.StepSeconds(60f);
        Assert.Equal(DayClock.Wrap(hour + 2f), day.clock.Hour, 1);
    }

    /// <summary>
    /// A choice that names no length, whether a fixed hour like "night" or an unknown text, falls
    /// back to 24 minutes.
    /// </summary>
    [Theory]
    [InlineData("24 min day", 24f)]
    [InlineData("12 min day", 12f)]
    [InlineData("48 min day", 48f)]
    [InlineData("night", 24f)]
    [InlineData("garbage", 24f)]
    public void Each_day_choice_sets_the_days_length(string choice, float minutes)
    {
        Assert.Equal(minutes, TimeOfDay.DayMinutesOf(choice));
        Assert.All(GameSettings.TimeOfDay.Choices, c => Assert.True(TimeOfDay.DayMinutesOf(c) > 0f));
    }

    [Fact]
    public void The_menu_backdrop_keeps_its_evening()
    {
        var scene = host.Load(SceneNames.MainMenu);
        var sun = scene.Environment.SunDirection;
        var sky = scene.Environment.SkyTop;
        // Twenty seconds would move a running clock, so exact equality shows that nothing advances
        // the light here.
        host.StepSeconds(20f);
        Assert.Equal(sun, scene.Environment.SunDirection);
        Assert.Equal(sky, scene.Environment.SkyTop);
        Assert.False(scene.Environment.LightsOn);
    }
}
