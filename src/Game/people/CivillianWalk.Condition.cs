using Skyline.Platform;

namespace Skyline.Game.People;

/// What a walker is doing, read in one place for the tools that watch a city.
public enum WalkerCondition
{
    /// Out of play (disabled, inactive, being removed).
    Inactive,
    /// Lying after a hit, or getting up.
    KnockedDown,
    /// Its agent is off: the body is in the ragdoll's or another behaviour's hands.
    HandedBack,
    /// Standing on purpose: held, arrived, waiting, without a path, or used by the tutorial.
    Idle,
    /// On its way along a path with distance left.
    Walking,
}

/// The walker's condition, from the states its parts already keep.
public sealed partial class CivillianWalk
{
    public WalkerCondition Condition
    {
        get
        {
            if (!Enabled || !Owner.ActiveInHierarchy || destroyingDueToOutOfDistance || isDestructionCallReceived) return WalkerCondition.Inactive;
            var fall = Owner.Get<CivilianGetHitRagdollBehaviour>();
            if (fall.Exists() && fall.agentHasFallen) return WalkerCondition.KnockedDown;
            var agent = navigationAgent;
            if (!agent.Exists() || !agent.Enabled) return WalkerCondition.HandedBack;
            if (pushAiToIdleState || isAiBeingUsedForInstruction || agent.IsStopped || !agent.HasPath
                || agent.RemainingDistance <= nextWaypointRadius) return WalkerCondition.Idle;
            return WalkerCondition.Walking;
        }
    }
}
