using System.Numerics;

namespace Skyline.Platform.Packs.Combat;

/// What an agent knows this frame, as plain values; the operators decide from it alone.
public sealed class CombatState
{
    public Vector3 Position;
    public Vector3 TargetPosition;
    public bool HasTarget;
    public float TargetDistance;
    /// A ray from the agent's eyes reaches the target without hitting anything else.
    public bool TargetInSight;
    /// Health left, 0 to 1.
    public float Health = 1f;
    /// Seconds since the agent was last hurt (large when never).
    public float SinceHurt = float.PositiveInfinity;
    public float Time;
}
