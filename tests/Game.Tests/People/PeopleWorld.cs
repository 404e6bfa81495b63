using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.People;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Platform;

namespace Skyline.Game.Tests.People;

/// A flat 600 m square of pavement with the manager as blackboard, a player standing at the origin and a camera
/// above him looking north (-Z). Tests add paths, walkers and a spawner.
public sealed class PeopleWorld
{
    public const float Half = 300f;
    public HeadlessHost Host { get; }
    public GamePlayManager Manager { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public Scene Scene { get; private set; } = null!;

    public PeopleWorld(Action<PeopleWorld>? build = null, int memoryMb = 8192, string sceneName = "Test", int seed = 3)
    {
        GamePlayManager.instance = null;
        SoundManager.instance = null;
        GamePlayManager.isEnteredFromMainMenu = false;
        Host = new HeadlessHost(seed, new LaunchOptions { MemoryMb = memoryMb });
        Scene = Host.Build(_ =>
        {
            var mesh = new NavMeshBuilder();
            mesh.AddRectangle(new NavRect(-Half, -Half, Half, Half), 0f);
            Engine.Require().Service<NavigationSystem>().SetMesh(mesh.Build());
            var ground = SceneObject.Create("Ground");
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>().Size = new Vector3(2 * Half, 1f, 2 * Half);

            Player = SceneObject.Create("Player");
            Player.Tag = CivillianWalk.PlayerTag;
            var body = Player.Add<CapsuleCollider>();
            body.Radius = 0.35f;
            body.Height = 1.8f;
            body.Center = new Vector3(0, 0.9f, 0);
            var cameraObject = SceneObject.Create("Camera");
            cameraObject.Position = new Vector3(0, 2f, 0);
            Camera = cameraObject.Add<Camera>();

            Manager = SceneObject.Create("GamePlayManager").Add<GamePlayManager>();
            Manager.activePlayer = Player;
            Manager.activeCamera = Camera;
            build?.Invoke(this);
        }, sceneName);
    }

    /// A path root at root whose waypoints are the given points, in order.
    public static EditorPath Path(string name, Vector3 root, params Vector3[] points)
    {
        var obj = SceneObject.Create(name);
        obj.Position = root;
        var path = obj.Add<EditorPath>();
        for (int i = 0; i < points.Length; i++) SceneObject.Create($"Waypoint {i}", obj).Position = points[i];
        return path;
    }

    /// A straight path of count waypoints from start, spacing apart along direction; its root sits on the first.
    public static EditorPath Line(string name, Vector3 start, Vector3 direction, int count, float spacing)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = start + direction * (spacing * i);
        return Path(name, start, points);
    }

    private static SceneObject? man;

    /// The city's man template (built once per test run: its textures take a moment).
    public static SceneObject Man => man ??= WalkerTemplates.Create("Test man", CharacterKind.Man, 11);

    public HumanTrafficSystem AddSpawner(params EditorPath[] paths)
    {
        var spawner = SceneObject.Create("HumanTrafficSystem").Add<HumanTrafficSystem>();
        spawner.civilians = [Man];
        spawner.humanWayPointsParents = [.. paths.Select(p => p.Owner)];
        spawner.timeIntervalsToSpawn = [1f];
        Manager.humanTrafficSystem = spawner;
        return spawner;
    }

    /// A walker placed by hand on a path at a waypoint, as a driver leaving a car would be.
    public static CivillianWalk Place(EditorPath path, int waypoint, SceneObject? template = null)
    {
        var obj = (template ?? Man).Copy(path.Owner.GetChild(waypoint).Position, Quaternion.Identity);
        var walker = obj.Get<CivillianWalk>()!;
        walker.walkingWaypoint = path.Owner;
        walker.currWaypointID = waypoint;
        path.civiliansSpawnedOnThisWaypoint++;
        return walker;
    }

    public List<CivillianWalk> Walkers()
    {
        var all = new List<CivillianWalk>();
        Scene.FindAll(all);
        all.RemoveAll(w => !w.Exists() || w.Owner.IsDestroyed);
        return all;
    }
}
