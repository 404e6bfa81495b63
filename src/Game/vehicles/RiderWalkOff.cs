using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// A ring rider back on his feet after a throw: he walks off the road to the nearest pavement and then along it,
/// away from the player, instead of standing in the lane where the cars cannot see him (his colliders are off
/// once he is up). The ring takes him away once the player no longer sees him near.
public sealed class RiderWalkOff : Behaviour
{
    public const float WalkSpeed = 1.3f;
    /// How far off the road the first point lies inside the pavement, and how far along it he then walks (metres).
    public const float IntoPavement = 1.5f, AlongPavement = 40f;
    /// How far the pavement is looked for around him; beyond it he stays where he is.
    public const float PavementSearch = 15f;
    public const string WalkState = "Move_Walk", IdleState = "Idle";

    public NavAgent? agent;
    /// 0 on the way to the pavement, 1 walking along it, 2 arrived.
    public int leg;
    /// The player's position when he set off, to walk away from.
    public Vector3 awayFrom;
    private Vector3 offRoad, inside;
    private bool sent;

    protected override void OnFirstFrame()
    {
        var at = Owner.Position;
        if (!NavQuery.TrySamplePosition(at, PavementSearch, NavArea.WalkableMask, out var kerb))
        {
            Enabled = false;
            return;
        }
        offRoad = new Vector3(kerb.Position.X - at.X, 0f, kerb.Position.Z - at.Z);
        offRoad = offRoad.LengthSquared() > 1e-4f ? Vector3.Normalize(offRoad) : Vector3.Normalize(Owner.Forward with { Y = 0 });
        inside = kerb.Position + offRoad * IntoPavement;
        if (NavQuery.TrySamplePosition(inside, 2f, NavArea.WalkableMask, out var hit)) inside = hit.Position;
        agent = Owner.Get<NavAgent>() ?? Owner.Add<NavAgent>();
        agent.Speed = WalkSpeed;
        agent.Acceleration = 4f;
        agent.AngularSpeed = 300f;
        agent.Radius = 0.3f;
        agent.Height = 1.8f;
        agent.AutoBraking = false;
        // He stands in the road: the first leg may cross it, the rest keeps to the pavement.
        agent.AreaMask = NavArea.WalkerMask | NavArea.RoadMask;
        agent.Enabled = true;
        Owner.Get<Animator>()?.CrossFadeInFixedTime(WalkState, 0.3f);
    }

    protected override void Update()
    {
        if (!agent.Exists() || leg >= 2) return;
        // The agent takes him up on the mesh on its first frame; the walk is planned from there.
        if (!sent)
        {
            sent = agent.SetDestination(inside);
            if (!sent && !agent.IsOnNavMesh) return;
        }
        if (agent.HasPath && agent.RemainingDistance > 0.5f) return;
        if (leg == 0)
        {
            leg = 1;
            // Along the pavement, the way that leads away from the player.
            var along = Vector3.Cross(Vector3.UnitY, offRoad);
            var away = Owner.Position - awayFrom;
            if (Vector3.Dot(along, away) < 0f) along = -along;
            agent.AreaMask = NavArea.WalkerMask;
            if (NavQuery.TrySamplePosition(Owner.Position + along * AlongPavement, 10f, NavArea.WalkableMask, out var hit)
                && agent.SetDestination(hit.Position)) return;
        }
        leg = 2;
        agent.ResetPath();
        Owner.Get<Animator>()?.CrossFadeInFixedTime(IdleState, 0.3f);
    }
}
