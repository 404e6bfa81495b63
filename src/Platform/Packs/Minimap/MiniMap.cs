using System.Numerics;

namespace Skyline.Platform.Packs.Minimap;

/// A marker the minimap draws: an object, its colour and its icon size in minimap pixels.
public readonly record struct MapMarker(SceneObject Target, Color Color, float Size);

/// A round top-down view in a screen corner centred on the followed object: the map picture under it, markers on it,
/// turned with the player's heading. It keeps its state here; the desktop interface pass draws it.
public sealed class MiniMap : Behaviour
{
    /// The object the map centres on: the hero on foot, the car he drives.
    public SceneObject? target;
    /// World metres from the centre to the rim of the round view.
    public float viewRadius = 90f;
    /// Screen placement on the 1920x1080 reference screen: centre and radius in pixels.
    public Vector2 screenCentre = new(1740f, 190f);
    public float screenRadius = 150f;
    /// The city picture and the world rectangle it covers (min corner x/z, size x/z).
    public Texture? mapPicture;
    public Vector4 mapWorldRect = new(-500f, -500f, 1000f, 1000f);
    public bool rotateWithTarget = true;

    public List<MapMarker> markers { get; } = [];

    /// The centre and heading the view shows this frame.
    public Vector3 CentreWorld { get; private set; }
    public float Heading { get; private set; }

    public void SetTarget(SceneObject? newTarget)
    {
        target = newTarget;
        AfterAnimation();
    }

    /// Where a world point falls on the screen, and whether it is inside the round view.
    public bool WorldToMap(Vector3 world, out Vector2 screen)
    {
        var offset = new Vector2(world.X - CentreWorld.X, world.Z - CentreWorld.Z);
        if (rotateWithTarget)
        {
            float a = -Heading * MathX.Deg2Rad;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            offset = new Vector2(offset.X * c + offset.Y * s, -offset.X * s + offset.Y * c);
        }
        var scaled = offset / viewRadius * screenRadius;
        screen = screenCentre + scaled;
        return scaled.LengthSquared() <= screenRadius * screenRadius;
    }

    protected override void AfterAnimation()
    {
        if (!target.Exists()) return;
        CentreWorld = target.Position;
        Heading = target.EulerAngles.Y;
    }
}
