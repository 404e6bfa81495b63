using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.People;

/// Sends armed police agents after a hero wanted at the higher levels: a few at a time, out of sight on the
/// pavement a good way from him, and calls them off when the chase ends or they fall far behind.
public sealed class PoliceAgentDispatch : Behaviour
{
    public SceneObject? agentTemplate;
    /// Agents come from this wanted level up, this many per level from it.
    public int firstLevel = 3, agentsPerLevel = 2;
    public float checkInterval = 2f;
    public float spawnNear = 25f, spawnFar = 40f, removeBeyond = 120f;
    public readonly List<SceneObject> agents = [];

    private float timer;
    private const int PlaceTries = 12;

    protected override void Update()
    {
        timer += Time.Delta;
        if (timer < checkInterval) return;
        timer = 0f;
        var manager = GamePlayManager.instance;
        if (!manager.Exists() || !manager.activePlayer.Exists()) return;
        var player = manager.activePlayer.Position;
        agents.RemoveAll(static a => !a.Exists());
        bool chasing = manager.policeIsChasingPlayer && !manager.playerIsUnderArrest;
        for (int i = agents.Count - 1; i >= 0; i--)
        {
            var body = agents[i].Find("Body");
            bool arresting = body.Exists() && body.Get<PoliceAgentToPlayerVehicle>() is { target: { } t } && t.Exists();
            if (arresting) continue;
            bool far = body.Exists() && Vector3.Distance(body.Position, player) > removeBeyond;
            if (chasing && !far) continue;
            agents[i].Destroy();
            agents.RemoveAt(i);
        }
        if (!chasing || !agentTemplate.Exists()) return;
        int wanted = Math.Max(0, (manager.levelsOfPoliceChasing - firstLevel + 1) * agentsPerLevel);
        if (agents.Count >= wanted) return;
        if (FindPlace(player, manager.activeCamera, out var at)) agents.Add(agentTemplate.Copy(at, Quaternion.Identity, null));
    }

    /// A point on the walkable mesh in the band round the player, behind the camera when one can be found.
    private bool FindPlace(Vector3 player, Camera? camera, out Vector3 at)
    {
        at = default;
        var mesh = Engine.Current?.Service<NavigationSystem>().Mesh;
        if (mesh is null) return false;
        bool found = false;
        for (int i = 0; i < PlaceTries; i++)
        {
            float angle = Rand.Range(0f, MathF.PI * 2f);
            float distance = Rand.Range(spawnNear, spawnFar);
            var point = player + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance;
            if (!mesh.TrySamplePosition(point, 3f, NavArea.WalkerMask, out var hit)) continue;
            at = hit.Position;
            found = true;
            if (!camera.Exists() || camera.WorldToViewport(at).Z < 0f) return true;
        }
        return found;
    }
}
