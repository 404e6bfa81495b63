using System.Numerics;

namespace Skyline.Platform;

/// The hour of the day, moved on by game time: a whole day passes in DaySeconds of play, or the hour stays where
/// FixedHour puts it. Pausing or slowing game time slows the day with it, so a replay sees the same hours.
public sealed class DayClock
{
    /// About 24 real minutes a day: an evening lasts long enough to play in, a whole day fits in a session.
    public const float DefaultDaySeconds = 24f * 60f;

    private float daySeconds = DefaultDaySeconds;
    private float? fixedHour;

    // Kept in double: a float summed over a long session of small frame steps drifts by minutes.
    private double hour;

    public DayClock(float startHour = 12f) => hour = Wrap(startHour);

    /// 0 to 24 (exclusive).
    public float Hour => (float)hour is var h && h < 24f ? h : 0f;

    /// Seconds of game time a whole day takes; values below one second are taken as one second.
    public float DaySeconds
    {
        get => daySeconds;
        set => daySeconds = float.IsFinite(value) ? MathF.Max(1f, value) : DefaultDaySeconds;
    }

    /// An hour the day stays at (null lets it run); setting one moves the clock there at once.
    public float? FixedHour
    {
        get => fixedHour;
        set
        {
            fixedHour = value is { } h && float.IsFinite(h) ? Wrap(h) : null;
            if (fixedHour is { } at) hour = at;
        }
    }

    public void Advance(float gameSeconds)
    {
        if (fixedHour is not null || !float.IsFinite(gameSeconds) || gameSeconds <= 0f) return;
        hour = (hour + gameSeconds * 24.0 / daySeconds) % 24.0;
    }

    public static float Wrap(float hour)
    {
        float h = hour % 24f;
        if (h < 0f) h += 24f;
        return h >= 24f ? 0f : h;
    }
}

/// What the sky and the sun look like at one hour: the scene's light and the night's share of it.
public readonly record struct DayLook(
    Vector3 SunDirection, Color SunColor, Color Ambient, Color SkyTop, Color SkyHorizon, Color FogColor,
    /// 0 by day, 1 at full night: lamps and headlights on, stars out.
    float Night,
    /// Share of the city's windows lit, 0 to 1; each window lights when this passes its own threshold.
    float LitWindows)
{
    /// Whether the lamps, headlights and tail lights are on.
    public bool LightsOn => Night >= DayLight.LightsOnAt;
}

/// The sun's path and the sky's colours through a day. The sun rises at 6 and sets at 18, crossing the sky at
/// the noon azimuth given; at night a dim blue moonlight takes its place from the opposite side, so the scene
/// keeps a direction to shade and shadow by.
public static class DayLight
{
    public const float Sunrise = 6f, Sunset = 18f;
    /// The night share above which the lamps are on: a little before the sky is dark.
    public const float LightsOnAt = 0.25f;
    /// The sun's highest elevation, at noon.
    public const float NoonElevationDegrees = 50f;
    /// Shadows are cast from no lower than this: a sun on the horizon would throw them across the whole city.
    public const float LowestShadowElevationDegrees = 14f;

    // Hour, sun, ambient, sky top, sky horizon, fog. The noon key is the city's own daylight look.
    private static readonly (float Hour, Color Sun, Color Ambient, Color Top, Color Horizon, Color Fog)[] Keys =
    [
        (0f, new(0.16f, 0.2f, 0.32f), new(0.17f, 0.2f, 0.3f), Color.Hex("#050A1C"), Color.Hex("#18223E"), Color.Hex("#141C32")),
        (4.8f, new(0.16f, 0.2f, 0.32f), new(0.17f, 0.2f, 0.3f), Color.Hex("#070D22"), Color.Hex("#1C2644"), Color.Hex("#172038")),
        (6f, new(0.7f, 0.42f, 0.3f), new(0.34f, 0.3f, 0.38f), Color.Hex("#4C5E92"), Color.Hex("#F0A27A"), Color.Hex("#C8A290")),
        (8f, new(0.95f, 0.8f, 0.62f), new(0.43f, 0.44f, 0.54f), Color.Hex("#5C8ED4"), Color.Hex("#F4CFA6"), Color.Hex("#E6CDB2")),
        (12f, new(1f, 0.9f, 0.76f), new(0.47f, 0.49f, 0.6f), Color.Hex("#4A82D6"), Color.Hex("#F7D7AE"), Color.Hex("#EED8BA")),
        (16f, new(1f, 0.86f, 0.68f), new(0.46f, 0.47f, 0.57f), Color.Hex("#4F84D0"), Color.Hex("#F6CFA0"), Color.Hex("#EBD0AE")),
        (17.6f, new(1f, 0.66f, 0.4f), new(0.44f, 0.38f, 0.46f), Color.Hex("#4A6AB4"), Color.Hex("#F6A868"), Color.Hex("#E2AE8A")),
        (18.6f, new(0.72f, 0.38f, 0.3f), new(0.32f, 0.28f, 0.4f), Color.Hex("#2C3A74"), Color.Hex("#D8705A"), Color.Hex("#8C6272")),
        (19.6f, new(0.26f, 0.26f, 0.4f), new(0.22f, 0.22f, 0.34f), Color.Hex("#101A40"), Color.Hex("#3C3A62"), Color.Hex("#2A2C4C")),
        (21f, new(0.16f, 0.2f, 0.32f), new(0.17f, 0.2f, 0.3f), Color.Hex("#050A1C"), Color.Hex("#18223E"), Color.Hex("#141C32")),
        (24f, new(0.16f, 0.2f, 0.32f), new(0.17f, 0.2f, 0.3f), Color.Hex("#050A1C"), Color.Hex("#18223E"), Color.Hex("#141C32")),
    ];

    /// The look at an hour, with the sun's noon azimuth (radians from +X towards +Z, seen from above).
    public static DayLook At(float hour, float noonAzimuth = 0.876f)
    {
        float h = DayClock.Wrap(hour);
        int k = 0;
        while (k < Keys.Length - 2 && Keys[k + 1].Hour <= h) k++;
        var (h0, s0, a0, t0, z0, f0) = Keys[k];
        var (h1, s1, a1, t1, z1, f1) = Keys[k + 1];
        float t = Smooth((h - h0) / (h1 - h0));
        return new DayLook(SunDirection(h, noonAzimuth), Color.Lerp(s0, s1, t), Color.Lerp(a0, a1, t),
            Color.Lerp(t0, t1, t), Color.Lerp(z0, z1, t), Color.Lerp(f0, f1, t), Night(h), LitWindows(h));
    }

    /// The direction the light travels (pointing down): the sun's by day, the moon's by night, never lower in the
    /// sky than the shadows allow.
    public static Vector3 SunDirection(float hour, float noonAzimuth = 0.876f)
    {
        float h = DayClock.Wrap(hour);
        bool day = h >= Sunrise && h <= Sunset;
        // Share of the arc from rising (0) to setting (1); the moon runs the same arc through the night.
        float arc = day ? (h - Sunrise) / (Sunset - Sunrise) : DayClock.Wrap(h - Sunset) / (24f - (Sunset - Sunrise));
        float elevation = MathF.Sin(arc * MathF.PI) * NoonElevationDegrees * MathF.PI / 180f;
        elevation = MathF.Max(elevation, LowestShadowElevationDegrees * MathF.PI / 180f);
        float azimuth = noonAzimuth + (arc - 0.5f) * MathF.PI * (day ? 1f : -1f) + (day ? 0f : MathF.PI);
        var toSun = new Vector3(MathF.Cos(azimuth) * MathF.Cos(elevation), MathF.Sin(elevation), MathF.Sin(azimuth) * MathF.Cos(elevation));
        return -Vector3.Normalize(toSun);
    }

    /// 0 by day, 1 at night, easing through dusk (17.5 to 19.8) and dawn (5 to 6.8).
    public static float Night(float hour)
    {
        float h = DayClock.Wrap(hour);
        if (h >= 6.8f && h <= 17.5f) return 0f;
        if (h > 17.5f && h < 19.8f) return Smooth((h - 17.5f) / 2.3f);
        if (h > 5f && h < 6.8f) return 1f - Smooth((h - 5f) / 1.8f);
        return 1f;
    }

    /// The share of windows lit: people come home from dusk, most have gone to bed by the small hours.
    public static float LitWindows(float hour)
    {
        float h = DayClock.Wrap(hour);
        if (h >= 7f && h <= 17.3f) return 0f;
        if (h > 17.3f && h <= 20.5f) return 0.36f * Smooth((h - 17.3f) / 3.2f);
        if (h > 20.5f && h <= 23f) return 0.36f;
        if (h > 23f) return 0.36f - 0.16f * Smooth((h - 23f) / 1f);
        if (h <= 4f) return 0.2f - 0.08f * Smooth(h / 4f);
        return 0.12f * (1f - Smooth((h - 4f) / 3f));
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
