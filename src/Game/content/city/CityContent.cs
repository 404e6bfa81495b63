using Skyline.Platform;

namespace Skyline.Game.Content.City;

/// One walked direction over a zebra crossing as built in the scene: the look object (facing across), the crossing
/// path's root and the far-side waypoint where walkers continue.
public sealed record ZebraSite(SceneObject Crossing, SceneObject Path, SceneObject ConnectingWayPoint);

/// What the city builder made, for the behaviours that get attached to it and for tests: the layout data and the
/// scene objects built from it. Sits on the scene's "City" root.
public sealed class CityContent : Behaviour
{
    public CityLayout? layout;
    public Texture? map;
    /// Route objects; each one's children, in order, are the waypoints of a looping lane.
    public List<SceneObject> routes = [];
    /// Objects carrying the traffic blocks.
    public List<SceneObject> blocks = [];
    /// Roots of the pavement, park and plaza paths (each carries the path component).
    public List<SceneObject> walkPaths = [];
    public List<ZebraSite> zebraCrossings = [];
    public List<SceneObject> furniture = [];
    public List<SceneObject> skateboards = [];
    /// Door trigger objects with the size of their volume.
    public List<(SceneObject Object, DoorPlan Plan)> doors = [];
    public List<SceneObject> chunks = [];
    /// One object per building with its box colliders, tagged as climbable.
    public List<SceneObject> buildings = [];
    public SceneObject? markers;
    public SceneObject? mission;
    public SceneObject? missionTrigger;

    /// A named place: "playerStartPos", "casinoEnterPos", "bankOuterShop" and the rest.
    public SceneObject? Marker(string name) => markers.Exists() ? markers.Find(name) : null;
}
