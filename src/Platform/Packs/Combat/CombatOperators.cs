using System.Numerics;

namespace Skyline.Platform.Packs.Combat;

/// One thing an agent can be doing. The agent plans which one fits (throttled), starts it, updates it every frame
/// for a command, and stops it when another takes over.
public interface ICombatOperator
{
    void Start(CombatAgent agent, CombatState state);
    CombatCommand Update(CombatAgent agent, CombatState state);
    void Stop(CombatAgent agent);
}

/// No one to fight: stand, weapon down.
public sealed class StandDown : ICombatOperator
{
    public void Start(CombatAgent agent, CombatState state) { }
    public CombatCommand Update(CombatAgent agent, CombatState state) => CombatCommand.Hold;
    public void Stop(CombatAgent agent) { }
}

/// Runs to a place within range that sees the target: a point on a ring about the target at the preferred range,
/// the nearest to the agent from which a ray reaches the target.
public sealed class TakeFiringPosition : ICombatOperator
{
    public Vector3 position;
    private Vector3 pickedFor;

    public void Start(CombatAgent agent, CombatState state) => Pick(agent, state);

    public CombatCommand Update(CombatAgent agent, CombatState state)
    {
        if (Vector3.Distance(pickedFor, state.TargetPosition) > agent.repickDistance) Pick(agent, state);
        return new CombatCommand
        {
            MoveTo = position,
            MoveSpeed = agent.runSpeed,
            AimAt = state.TargetInSight ? agent.AimPointOf(state) : null,
        };
    }

    public void Stop(CombatAgent agent) { }

    private void Pick(CombatAgent agent, CombatState state)
    {
        pickedFor = state.TargetPosition;
        position = state.TargetPosition;
        float best = float.PositiveInfinity;
        var away = state.Position - state.TargetPosition;
        away.Y = 0f;
        float start = away.LengthSquared() > 1e-6f ? MathF.Atan2(away.X, away.Z) : 0f;
        for (int i = 0; i < agent.candidates; i++)
        {
            // Alternate sides, starting on the agent's side of the target.
            int k = (i + 1) / 2 * (i % 2 == 0 ? 1 : -1);
            float a = start + k * (2f * MathF.PI / agent.candidates);
            var point = state.TargetPosition + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * agent.preferredRange;
            if (!agent.OnMesh(point, out var onMesh) || !agent.Sees(onMesh, state.TargetPosition)) continue;
            float d = Vector3.DistanceSquared(onMesh, state.Position);
            if (d >= best) continue;
            best = d;
            position = onMesh;
        }
    }
}

/// In range and in sight: stand and fire bursts, stepping to the side between bursts, and backing off when the
/// target comes too close.
public sealed class Engage : ICombatOperator
{
    private float strafeSide = 1f;
    private bool wasPausing;
    private Vector3? strafeTo;

    public void Start(CombatAgent agent, CombatState state)
    {
        strafeTo = null;
        wasPausing = false;
        strafeSide = Rand.Chance(0.5f) ? 1f : -1f;
    }

    public CombatCommand Update(CombatAgent agent, CombatState state)
    {
        var command = new CombatCommand { AimAt = agent.AimPointOf(state), Fire = true, MoveSpeed = agent.strafeSpeed };
        var away = state.Position - state.TargetPosition;
        away.Y = 0f;
        var awayDir = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        if (state.TargetDistance < agent.minRange)
        {
            var back = state.Position + awayDir * (agent.minRange - state.TargetDistance + 1f);
            if (agent.OnMesh(back, out var onMesh)) command.MoveTo = onMesh;
            command.MoveSpeed = agent.runSpeed;
            strafeTo = null;
            return command;
        }
        bool pausing = agent.gun.Exists() && agent.gun.Pausing;
        if (pausing && !wasPausing)
        {
            strafeSide = -strafeSide;
            var side = Vector3.Cross(Vector3.UnitY, awayDir) * strafeSide;
            var to = state.Position + side * agent.strafeStep;
            strafeTo = agent.OnMesh(to, out var onMesh) && agent.Sees(onMesh, state.TargetPosition) ? onMesh : null;
        }
        wasPausing = pausing;
        if (pausing && strafeTo is { } s && Vector3.Distance(s, state.Position) > 0.3f) command.MoveTo = s;
        return command;
    }

    public void Stop(CombatAgent agent) { }
}

/// Hurt: runs to a nearby point on the mesh that the target cannot see (behind a car or a corner), and keeps his
/// fire meanwhile. Without such a point he backs away from the target.
public sealed class TakeCover : ICombatOperator
{
    public Vector3 position;
    public bool found;

    public void Start(CombatAgent agent, CombatState state)
    {
        found = false;
        float best = float.PositiveInfinity;
        for (int ring = 1; ring <= 3; ring++)
        {
            float radius = agent.coverRadius * ring / 3f;
            for (int i = 0; i < agent.candidates; i++)
            {
                float a = i * 2f * MathF.PI / agent.candidates + ring * 0.4f;
                var point = state.Position + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius;
                if (!agent.OnMesh(point, out var onMesh) || agent.Sees(onMesh, state.TargetPosition)) continue;
                float d = Vector3.DistanceSquared(onMesh, state.Position);
                if (d >= best) continue;
                best = d;
                position = onMesh;
                found = true;
            }
            if (found) return;
        }
        var away = state.Position - state.TargetPosition;
        away.Y = 0f;
        var dir = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        position = agent.OnMesh(state.Position + dir * agent.coverRadius, out var back) ? back : state.Position;
    }

    public CombatCommand Update(CombatAgent agent, CombatState state) =>
        new() { MoveTo = position, MoveSpeed = agent.runSpeed };

    public void Stop(CombatAgent agent) { }
}

/// Goes right up to the target, weapon on him, firing while he is in sight.
public sealed class CloseIn : ICombatOperator
{
    public void Start(CombatAgent agent, CombatState state) { }

    public CombatCommand Update(CombatAgent agent, CombatState state)
    {
        var command = new CombatCommand { MoveSpeed = agent.runSpeed, AimAt = agent.AimPointOf(state), Fire = state.TargetInSight };
        if (state.TargetDistance > agent.closeInDistance) command.MoveTo = state.TargetPosition;
        return command;
    }

    public void Stop(CombatAgent agent) { }
}
