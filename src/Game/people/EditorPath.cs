using Skyline.Platform;

namespace Skyline.Game.People;

/// A walkers' waypoint path: the waypoints are this object's direct children in child order, and a waypoint's
/// index on the path is its child index.
public sealed class EditorPath : Behaviour
{
    /// Colour of the path in an editor preview only.
    public Color rayColor = Color.White;
    /// Walkers turn back at either end instead of starting again at waypoint 0.
    public bool moveReverseAtEnd;
    /// A zebra-crossing approach: walkers stop and wait at its last waypoint.
    public bool stopAtEndForZebra;
    /// Live walkers currently assigned to this path.
    public int civiliansSpawnedOnThisWaypoint;
    /// Filled only by an editor preview; nothing in play reads them.
    public List<SceneObject> path_objs = [];
    public SceneObject[] theArray = [];
}
