using System.Numerics;

namespace Skyline.Platform;

/// One light that brightens what is near it: a point light, or a spot light (a headlight) when Cone is below 1.
/// Position and Direction are in the world.
public struct PointLight
{
    public Vector3 Position;
    public Color Color;
    /// Metres to where the light has faded out.
    public float Range;
    /// Travel direction of a spot light; unused by a point light.
    public Vector3 Direction;
    /// Cosine of the spot's half angle; below -1 it lights every way (a point light).
    public float Cone;

    public static PointLight Point(Vector3 position, Color color, float range) =>
        new() { Position = position, Color = color, Range = range, Direction = -Vector3.UnitY, Cone = -2f };

    public static PointLight Spot(Vector3 position, Vector3 direction, Color color, float range, float coneCos) =>
        new() { Position = position, Color = color, Range = range, Direction = Vector3.Normalize(direction), Cone = coneCos };
}

/// A light carried by a moving object (a car's headlights, a police car's flashing bar): the light sits at Offset
/// in the object's space and points along its Aim there. Lights only shine while LightsOn says so (set by the
/// time of day), except those marked Always.
public sealed class LightSource : Component
{
    public Vector3 Offset { get; set; }
    /// Direction in the object's space a spot light shines; a point light ignores it.
    public Vector3 Aim { get; set; } = MathX.Forward;
    public Color Color { get; set; } = Color.White;
    public float Range { get; set; } = 12f;
    /// Cosine of the spot's half angle; below -1 it is a point light.
    public float Cone { get; set; } = -2f;
    /// Shines by day too (a flashing police light), not only once the lamps are on.
    public bool Always { get; set; }

    public PointLight World
    {
        get
        {
            var dir = Cone >= -1f ? Owner.TransformDirection(Aim) : -Vector3.UnitY;
            return new PointLight { Position = Owner.TransformPoint(Offset), Color = Color, Range = Range, Direction = dir, Cone = Cone };
        }
    }

    protected override void OnEnabled() => RenderWorld.Current?.Lights.Add(this);
    protected override void OnDisabled() => RenderWorld.Current?.Lights.Remove(this);
}

/// Picks the few lights the scene shader adds this frame: the nearest whose reach the eye can see. A light out
/// of its reach (beyond MaxDistance from the eye, or with its sphere outside the view) is never sent, so it
/// costs no pixel anything.
public static class LightPicker
{
    /// Lights farther from the eye than this are left to their glowing bulbs.
    public const float MaxDistance = 90f;

    /// Fills chosen (cleared first) with at most max lights, nearest first. Fixed lights (the city's lamps) and
    /// moving ones (LightSources) compete alike; a moving light counts only when it shines.
    public static void Pick(Vector3 eye, in Frustum? view, IReadOnlyList<PointLight> fixedLights,
        IReadOnlyList<LightSource> moving, bool lightsOn, int max, List<PointLight> chosen, List<float> distances)
    {
        chosen.Clear();
        distances.Clear();
        if (max <= 0) return;
        if (lightsOn)
            for (int i = 0; i < fixedLights.Count; i++) Consider(fixedLights[i], eye, view, max, chosen, distances);
        for (int i = 0; i < moving.Count; i++)
        {
            var s = moving[i];
            if (!(lightsOn || s.Always) || s.Owner is null || !s.Owner.ActiveInHierarchy) continue;
            Consider(s.World, eye, view, max, chosen, distances);
        }
    }

    private static void Consider(in PointLight light, Vector3 eye, in Frustum? view, int max, List<PointLight> chosen, List<float> distances)
    {
        if (light.Range <= 0f) return;
        float d = Vector3.Distance(eye, light.Position) - light.Range;
        if (d > MaxDistance) return;
        if (chosen.Count == max && d >= distances[max - 1]) return;
        if (view is { } f && !f.Intersects(new Bounds(light.Position, new Vector3(light.Range)))) return;
        // Insertion into a short list kept nearest first.
        int at = chosen.Count;
        while (at > 0 && distances[at - 1] > d) at--;
        if (chosen.Count == max) { chosen.RemoveAt(max - 1); distances.RemoveAt(max - 1); }
        chosen.Insert(at, light);
        distances.Insert(at, d);
    }
}
