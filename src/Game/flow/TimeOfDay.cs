using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Moves the city's day on with game time and puts its light into the scene: the sun, the sky and fog colours,
/// how much of the night it is (lamps, headlights, lit windows). The player's "Time of day" setting gives the day's
/// length or holds it at one hour; the command line's --hour holds it too, for screenshots.
public sealed class TimeOfDay : Behaviour
{
    /// A new game starts in the afternoon, so the first evening comes after a few minutes of play.
    public const float StartHour = 15f;
    /// The hours the settings can hold the day at.
    public static readonly (string Choice, float Hour)[] FixedHours = [("morning", 8.5f), ("noon", 12.5f), ("evening", 18.4f), ("night", 22.5f)];

    /// The hour given on the command line, which holds the day whatever the settings say.
    public static float? CommandLineHour { get; set; }

    public readonly DayClock clock = new(StartHour);
    /// Materials whose glow follows the lamps: bright at night, dim (switched off) by day.
    public Material[] lamps = [];
    /// Whether the scene keeps the flat low-memory sky (sky and fog in one colour).
    public bool flatSky;
    /// Shown only while the lamps are on (the far shore's lit windows).
    public SceneObject[] nightOnly = [];
    /// The scene's daytime fog; the clearer night air lets it reach further, so the far shore's lights show.
    public float dayFogNear, dayFogFar;
    public const float NightFogReach = 1.6f;

    private bool? shownAtNight;

    private static readonly Color LampOff = new(0.62f, 0.6f, 0.56f);

    protected override void OnEnabled()
    {
        ReadSettings();
        GameSettings.TimeOfDay.Changed += ReadSettings;
    }

    protected override void OnDisabled()
    {
        GameSettings.TimeOfDay.Changed -= ReadSettings;
    }

    protected override void Update()
    {
        clock.Advance(Time.Delta);
        Apply();
    }

    public void ReadSettings()
    {
        string choice = GameSettings.TimeOfDay.Value;
        clock.DaySeconds = DayMinutesOf(choice) * 60f;
        clock.FixedHour = CommandLineHour ?? HourOf(choice);
    }

    /// The real minutes a day takes for a "Time of day" choice ("12 min day"); the default day for the others.
    public static float DayMinutesOf(string choice)
    {
        int space = choice.IndexOf(' ');
        return space > 0 && choice.EndsWith(" min day", StringComparison.Ordinal)
            && float.TryParse(choice.AsSpan(0, space), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float minutes) && minutes > 0f
            ? minutes : DayClock.DefaultDaySeconds / 60f;
    }

    /// The hour a "Time of day" choice holds the day at; null lets the day run.
    public static float? HourOf(string choice)
    {
        foreach (var (c, h) in FixedHours)
            if (c == choice) return h;
        return null;
    }

    public void Apply()
    {
        if (Owner.Scene is not { } scene) return;
        var look = DayLight.At(clock.Hour);
        var e = scene.Environment;
        e.SunDirection = look.SunDirection;
        e.SunColor = look.SunColor;
        e.Ambient = look.Ambient;
        e.FogColor = look.FogColor;
        e.SkyTop = flatSky ? look.FogColor : look.SkyTop;
        e.SkyHorizon = flatSky ? look.FogColor : look.SkyHorizon;
        e.Night = look.Night;
        e.LitWindows = look.LitWindows;
        var lamp = look.LightsOn ? Color.White : LampOff;
        foreach (var m in lamps) m.Color = lamp.WithAlpha(m.Color.A);
        if (!flatSky && dayFogFar > dayFogNear)
        {
            float reach = 1f + (NightFogReach - 1f) * look.Night;
            e.FogNear = dayFogNear * reach;
            e.FogFar = dayFogFar * reach;
        }
        if (shownAtNight != look.LightsOn)
        {
            shownAtNight = look.LightsOn;
            foreach (var o in nightOnly) if (o.Exists()) o.SetActive(look.LightsOn);
        }
    }
}
