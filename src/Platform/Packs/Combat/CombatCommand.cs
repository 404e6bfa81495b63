using System.Numerics;

namespace Skyline.Platform.Packs.Combat;

/// One frame of an agent's controls, the same a player gives: where to go and how fast, where to aim, whether the
/// trigger is held. The agent's operators produce it; CombatAgent.Apply drives the navigation agent, the aim and
/// the gun with it.
public struct CombatCommand
{
    /// Where to move to; nothing stands still.
    public Vector3? MoveTo;
    public float MoveSpeed;
    /// The point to aim at; nothing lowers the weapon.
    public Vector3? AimAt;
    public bool Fire;

    public static CombatCommand Hold => default;
}
