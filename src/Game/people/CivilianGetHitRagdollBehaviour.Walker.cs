using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.People;

/// The walker's part of a knock-down: it stops walking, loses hit points to a car, dies or waits, and walks on.
public sealed partial class CivilianGetHitRagdollBehaviour : IRagdollOnHit
{
    public const int VehicleHitDamage = 40;
    /// Seconds a walker killed by a knock-down lies before it is removed.
    public const float DeadRemovalSeconds = 8f;

    public CivillianWalk? civillianWalk;

    partial void FindWalker() => civillianWalk = Get<CivillianWalk>();

    partial void StopWalker()
    {
        if (!civillianWalk.Exists()) return;
        civillianWalk.stopRotateRoutine();
        civillianWalk.Enabled = false;
    }

    partial void HurtWalker(bool hitByVehicle, bool isPlayerVehicle, ref bool dead)
    {
        var walker = civillianWalk;
        if (!walker.Exists()) return;
        if (hitByVehicle)
        {
            walker.CivilianHp -= VehicleHitDamage;
            walker.PlayScreams();
            if (isPlayerVehicle && walker.isPoliceCharacter)
            {
                walker.attackOnPlayer = true;
                var manager = GamePlayManager.instance;
                if (!walker.dontCallPoliceOnDeath && manager.Exists() && manager.levelsOfPoliceChasing < 1) manager.AlertPolice(1);
            }
        }
        if (walker.CivilianHp >= 1) return;
        Log.Info("RagdollHitRan");
        walker.DestroyCivlian(DeadRemovalSeconds);
        dead = true;
    }

    partial void WalkerIsAlive(ref bool alive) => alive = !civillianWalk.Exists() || civillianWalk.CivilianHp > 0;

    partial void ResumeWalker()
    {
        if (civillianWalk.Exists()) civillianWalk.Enabled = true;
    }
}
