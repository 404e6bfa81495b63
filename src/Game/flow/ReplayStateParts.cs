using Skyline.Game.Hero;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;
using Skyline.Platform.Packs.Combat;

namespace Skyline.Game.Flow;

/// What decides play beyond where things stand, for the replay's state hash: two runs that reach the same poses but
/// not the same health, ammunition, states or counters have not played the same game. Poses, active flags (which
/// panels are open), the physics bodies' motion, the saves (cash) and the wanted level (`GamePlayManager`) are
/// hashed already. One place, so a value that comes to decide play is added here.
public static class ReplayStateParts
{
    private static bool registered;

    public static void Register()
    {
        if (registered) return;
        registered = true;
        StateHash.Register((CustomPlayerController c, ref StateHash h) =>
        {
            h.Add(c.PlayerHealth);
            h.Add(c.dieOnce);
            h.Add(c.isFireMode);
            h.Add(c.isOnSkateboard);
            h.Add(c.isBike);
        });
        StateHash.Register((ThirdPersonMotor c, ref StateHash h) => h.Add(c.currentStamina));
        // Every weapon's magazine and reserve, held or not.
        StateHash.Register((AssaultRifle c, ref StateHash h) =>
        {
            h.Add(c.currentbullets);
            h.Add(c.totalbullets);
        });
        StateHash.Register((GamePlayWeaponSelection c, ref StateHash h) =>
        {
            h.Add(c.isUnarmed);
            h.Add(c.activeWapon.Exists() ? c.activeWapon!.Name : "");
        });
        StateHash.Register((UsableVehicle c, ref StateHash h) => h.Add(c.vehicleHealth));
        StateHash.Register((CivillianWalk c, ref StateHash h) =>
        {
            h.Add(c.currentState);
            h.Add(c.pushAiToIdleState);
        });
        StateHash.Register((CivilianGetHitRagdollBehaviour c, ref StateHash h) => h.Add(c.agentHasFallen));
        StateHash.Register((PoliceAgentToPlayerVehicle c, ref StateHash h) => h.Add(c.agentHasFallen));
        StateHash.Register((CombatHealth c, ref StateHash h) =>
        {
            h.Add(c.health);
            h.Add(c.lastHurtTime);
        });
        // Every character's state is the state its animator plays, and how far into it.
        StateHash.Register((Animator c, ref StateHash h) =>
        {
            for (int layer = 0; layer < c.LayerCount; layer++)
            {
                var state = c.GetCurrentAnimatorStateInfo(layer);
                h.Add(state.FullName);
                h.Add(state.NormalizedTime);
                h.Add(c.IsInTransition(layer));
            }
        });
    }
}
