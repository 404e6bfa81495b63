/*
 * Checks the day cycle, the choice of lamps and the lighting quality as plain numbers. The first
 * class drives a DayClock by hand and samples DayLight at chosen hours; the clock and the light
 * are tested apart and share no state. The picker tests hand LightPicker.Pick lists they own and
 * read the result from them, and one builds a headless scene to get lights that hang on a moving
 * car. The last class tries memory sizes on both sides of a limit.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Rendering;

public sealed class DayLightTests
{
    [Fact]
    public void ADayPassesInTheGivenGameTimeAndWrapsAtMidnight()
    {
        // A day of 24 * 60 = 1440 seconds makes an hour last 60 seconds, so 3600 steps of 1/60 s
        // take 12 to 13. That many additions gather rounding error, hence the comparison to two
        // decimals.
        var clock = new DayClock(12f) { DaySeconds = 24f * 60f };
        // One real minute of play is one hour of the day.
        for (int i = 0; i < 3600; i++) clock.Advance(1f / 60f);
        Assert.Equal(13f, clock.Hour, 2);

        // 660 seconds are eleven hours, taking 13 to 24 and so to 0. The comparison rounds but
        // does not wrap: 23.999 would count as 24 and fail.
        for (int i = 0; i < 11 * 60; i++) clock.Advance(1f);
        Assert.Equal(0f, clock.Hour, 2);
        clock.Advance(30f);
        Assert.Equal(0.5f, clock.Hour, 2);
    }

    [Fact]
    public void AFixedHourHoldsWhateverTimePassesAndLettingGoRunsOnFromThere()
    {
        var clock = new DayClock(9f) { FixedHour = 21.5f };
        Assert.Equal(21.5f, clock.Hour);
        clock.Advance(600f);
        Assert.Equal(21.5f, clock.Hour);

        // Letting go leaves the clock at 21.5, not at its starting 9 nor at the 19 that 600
        // seconds would have made of it. DaySeconds is not set here, so this also pins its
        // default: 60 seconds are one hour.
        clock.FixedHour = null;
        clock.Advance(60f);
        Assert.Equal(22.5f, clock.Hour, 3);
    }

    /// <summary>
    /// NaN is the dangerous one: a sum with NaN is NaN, so one such step added to the hour would
    /// spoil it for good. The hour is compared without tolerance.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-5f)]
    [InlineData(0f)]
    public void ABrokenStepDoesNotMoveTheClock(float step)
    {
        var clock = new DayClock(10f);
        clock.Advance(step);
        Assert.Equal(10f, clock.Hour);
    }

    /// <summary>
    /// 25 loses one day, -1 gains one and 48 loses two. In C# the remainder keeps its sign, -1 % 24
    /// being -1, so hours below zero need more than a plain remainder.
    /// </summary>
    [Theory]
    [InlineData(25f, 1f)]
    [InlineData(-1f, 23f)]
    [InlineData(48f, 0f)]
    public void HoursOutsideTheDayWrapIntoIt(float given, float expected)
    {
        Assert.Equal(expected, new DayClock(given).Hour, 3);
    }

    [Fact]
    public void TheSunRisesInTheEastPartOfItsArcStandsHighestAtNoonAndSetsOppositeWhereItRose()
    {
        // The vectors point the way the light travels, so the most negative Y is the steepest
        // light. 7 and 17 both lie five hours from noon, which is why their heights must agree.
        var morning = DayLight.SunDirection(7f);
        var noon = DayLight.SunDirection(12f);
        var evening = DayLight.SunDirection(17f);
        // The light always points down, steepest at noon.
        Assert.All(new[] { morning, noon, evening }, d => Assert.True(d.Y < 0f));
        Assert.True(noon.Y < morning.Y && noon.Y < evening.Y, $"noon {noon} is not the steepest of {morning} and {evening}");
        Assert.Equal(morning.Y, evening.Y, 3);
        // Morning and evening light come from opposite sides across the noon line.
        var noonFlat = Vector3.Normalize(noon with { Y = 0 });
        // Up crossed with the flattened noon direction gives a level axis square to it. Morning
        // and evening must have opposite signs along that axis, which makes their product
        // negative.
        var side = Vector3.Cross(Vector3.UnitY, noonFlat);
        Assert.True(Vector3.Dot(morning, side) * Vector3.Dot(evening, side) < 0f, "morning and evening shadows fall the same way");
        // The city's old fixed light is the noon light.
        Assert.True(Vector3.Dot(noonFlat, Vector3.Normalize(new Vector3(-0.5f, 0, -0.6f))) > 0.999f);
    }

    [Theory]
    [InlineData(6.01f)]
    [InlineData(17.99f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void ShadowsNeverFallFromLowerThanTheShadowLimit(float hour)
    {
        var d = DayLight.SunDirection(hour);
        // For a unit vector -Y is the sine of the angle above the ground: Y = -0.5 means 30
        // degrees. This holds for length 1 alone, so the length is checked as well.
        float elevation = MathF.Asin(-d.Y) * 180f / MathF.PI;
        Assert.True(elevation >= DayLight.LowestShadowElevationDegrees - 0.01f, $"at {hour} the light comes from {elevation} degrees");
        Assert.Equal(1f, d.Length(), 4);
    }

    [Fact]
    public void EveningDimsAndReddensTheSunAndNightDarkensTheSky()
    {
        var noon = DayLight.At(12f);
        var evening = DayLight.At(18.3f);
        var night = DayLight.At(23f);
        Assert.Equal(0f, noon.Night);
        Assert.False(noon.LightsOn);
        Assert.True(evening.SunColor.B < noon.SunColor.B && evening.SunColor.R > evening.SunColor.B, "the evening sun is not warm");
        Assert.True(night.LightsOn && night.Night == 1f);
        Assert.True(Brightness(night.SkyTop) < 0.1f && Brightness(night.SunColor) < Brightness(noon.SunColor) * 0.3f);
        // The day joins up at midnight.
        Assert.Equal(DayLight.At(0f).SkyTop, DayLight.At(23.999f).SkyTop);
    }

    [Fact]
    public void WindowsLightThroughTheEveningNotAllAtOnceAndGoDarkByMorning()
    {
        float last = -1f;
        // Steps of 0.25 are exact in binary, so the loop does reach 20.5, after 15 samples.
        // Starting `last` at -1 lets the first sample pass even when it is 0.
        for (float h = 17f; h <= 20.5f; h += 0.25f)
        {
            float lit = DayLight.LitWindows(h);
            Assert.True(lit >= last, $"fewer windows lit at {h} than a quarter hour before");
            last = lit;
        }
        Assert.InRange(DayLight.LitWindows(18.5f), 0.03f, 0.25f);
        Assert.InRange(DayLight.LitWindows(21f), 0.25f, 0.6f);
        Assert.True(DayLight.LitWindows(3f) < DayLight.LitWindows(21f));
        Assert.Equal(0f, DayLight.LitWindows(9f));
        Assert.Equal(0f, DayLight.LitWindows(15f));
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;
}

public sealed class LightPickerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so both lists start empty there. A test that picks
    /// several times passes them in again, so Pick has to drop its earlier result.
    /// </summary>
    private readonly List<PointLight> chosen = [];
    private readonly List<float> distances = [];

    private static List<PointLight> Row(int count, float spacing) =>
        Enumerable.Range(0, count).Select(i => PointLight.Point(new Vector3(i * spacing, 5f, 0f), Color.White, 10f)).ToList();

    [Fact]
    public void OnlyTheNearestFewLampsAreChosenNearestFirst()
    {
        // The lamps stand at x = 0, 20, up to 780. From 205 the nearest lie 5, 15, 25 and 35 along
        // the row, with no ties, so the expected order is the only right one.
        var lamps = Row(40, 20f);
        LightPicker.Pick(new Vector3(205f, 2f, 0f), null, lamps, [], lightsOn: true, max: 4, chosen, distances);

        Assert.Equal(4, chosen.Count);
        Assert.Equal([200f, 220f, 180f, 240f], chosen.Select(l => l.Position.X).ToArray());
    }

    [Fact]
    public void LampsOutOfReachAndByDayAreNotSent()
    {
        var lamps = Row(3, 20f);
        // Distance alone rules these lamps out. The two calls after it stand close to the lamps,
        // so there the switch, and then the limit of zero, must be what empties the list.
        LightPicker.Pick(new Vector3(0, 2f, LightPicker.MaxDistance + 30f), null, lamps, [], lightsOn: true, max: 8, chosen, distances);
        Assert.Empty(chosen);

        LightPicker.Pick(new Vector3(0, 2f, 0f), null, lamps, [], lightsOn: false, max: 8, chosen, distances);
        Assert.Empty(chosen);

        LightPicker.Pick(new Vector3(0, 2f, 0f), null, lamps, [], lightsOn: true, max: 0, chosen, distances);
        Assert.Empty(chosen);
    }

    [Fact]
    public void ALampBehindTheEyeGivesWayToOneInView()
    {
        // Looking down -Z: a lamp 15 m behind loses to one 40 m ahead once only one fits.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 16f / 9f, 0.1f, 500f);
        // The lamp ahead is about 6 degrees off the view axis, well inside the field of 1 radian.
        // By distance alone the other would take the single place.
        var lamps = new List<PointLight>
        {
            PointLight.Point(new Vector3(0, 4f, 15f), Color.White, 6f),
            PointLight.Point(new Vector3(0, 4f, -40f), Color.White, 6f),
        };
        LightPicker.Pick(Vector3.Zero, new Frustum(view), lamps, [], lightsOn: true, max: 1, chosen, distances);

        Assert.Equal(-40f, Assert.Single(chosen).Position.Z);
    }

    [Fact]
    public void AHeadlightShinesOnlyAtNightAPoliceLightAlwaysAndBothFollowTheirCar()
    {
        var host = new HeadlessHost();
        LightSource head = null!, siren = null!;
        host.Build(_ =>
        {
            var car = SceneObject.Create("Car");
            head = car.Add<LightSource>();
            head.Offset = new Vector3(0, 0.7f, -2f);
            head.Cone = 0.8f;
            siren = car.Add<LightSource>();
            siren.Always = true;
        });
        // The car moves and turns after its lights were added, so the picked lights must show its
        // present pose, not the one they were created with.
        head.Owner.Position = new Vector3(10, 0, 0);
        head.Owner.Rotation = MathX.Euler(0f, 90f, 0f);
        var world = host.Engine.Service<RenderWorld>();

        LightPicker.Pick(Vector3.Zero, null, [], world.Lights, lightsOn: false, max: 8, chosen, distances);
        Assert.Single(chosen);

        LightPicker.Pick(Vector3.Zero, null, [], world.Lights, lightsOn: true, max: 8, chosen, distances);
        Assert.Equal(2, chosen.Count);
        // The siren keeps its default cone, which must not exceed -1 if Single is to find the
        // headlight alone.
        var beam = chosen.Single(l => l.Cone > -1f);
        Assert.True(Vector3.Distance(head.Owner.TransformPoint(head.Offset), beam.Position) < 1e-4f);
        Assert.True(Vector3.Dot(beam.Direction, head.Owner.Forward) > 0.999f, "the headlight does not shine where the car faces");

        head.Owner.DestroyNow();
        Assert.Empty(world.Lights);
    }
}

public sealed class LightingQualityTests
{
    /// <summary>
    /// The limit itself belongs to the low side: 3072 gets neither sun shadows nor night lights,
    /// 3073 gets both.
    /// </summary>
    [Theory]
    [InlineData(16384, true)]
    [InlineData(3073, true)]
    [InlineData(3072, false)]
    [InlineData(2048, false)]
    public void LowMemoryDevicesGetBlobShadowsAndGlowingLampsOnly(int memoryMb, bool full)
    {
        var q = LightingQuality.For(memoryMb, 3072);
        Assert.Equal(full, q.SunShadows);
        Assert.Equal(full ? LightingQuality.MaxNightLights : 0, q.NightLights);
    }
}
