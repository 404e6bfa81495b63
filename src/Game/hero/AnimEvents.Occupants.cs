using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;

namespace Skyline.Game.Hero;

// A car occupant's side of the events: once out of the car, it hands over to its walking twin.
public sealed partial class AnimEvents
{
    /// The end of getting out (or of being dragged out): an occupant whose seat carries a walking twin becomes it,
    /// beside the door it left by. A police officer joins the chase on foot; anyone else runs off along the nearest
    /// pavement path. The seated character goes.
    public void ActivatePoliceAgentAfterGettingUp()
    {
        var ik = Owner.Get<DriveIkScript>();
        if (!ik.Exists() || !ik.myWalkingCharacter.Exists()) return;
        var rig = Owner.Get<HumanRig>();
        var at = rig.Exists() ? rig.PivotPosition : Owner.Position;
        var facing = rig.Exists() ? rig.BodyRotation : Owner.Rotation;
        if (usableVehicle.Exists() && usableVehicle.groundPos.Exists())
        {
            // Beside the door: the driver's on the left, a passenger's mirrored on the right.
            var local = usableVehicle.groundPos.LocalPosition;
            if (isRightCivilian) local.X = -local.X;
            at = usableVehicle.Owner.TransformPoint(local);
        }
        var yaw = MathX.ToEuler(facing).Y;
        var twin = ik.myWalkingCharacter.Copy(at, MathX.Euler(0f, yaw, 0f), null);
        var skin = Owner.Get<GetRandomMaterial>();
        if (skin.Exists()) twin.Get<GetRandomMaterial>()?.ChangeSkin(skin.randomlyAssignedSkinNum);
        var walker = twin.Get<CivillianWalk>();
        var manager = GamePlayManager.instance;
        var spawner = manager.Exists() ? manager.humanTrafficSystem : null;
        var spawnPoint = spawner.Exists() ? spawner.getNearestSpawnPointToDriverCivilian(twin) : null;
        if (!walker.Exists() || spawnPoint?.Parent is null)
        {
            twin.DestroyNow();
            Owner.Destroy();
            return;
        }
        walker.walkingWaypoint = spawnPoint.Parent;
        walker.currWaypointID = spawnPoint.SiblingIndex;
        var path = spawnPoint.Parent.Get<EditorPath>();
        if (path.Exists()) path.civiliansSpawnedOnThisWaypoint++;
        if (isPoliceDriver || policeVehicleSnatched)
        {
            walker.isWanderingCop = false;
            walker.attackOnPlayer = true;
            // The crew of a car being stolen come out armed; a police driver stopped in a chase fights as he is.
            if (policeVehicleSnatched) walker.attackWithPistol = true;
            if (usableVehicle.Exists())
            {
                usableVehicle.AiSpawned = true;
                if (usableVehicle.spawnedArmedCop1.Exists()) usableVehicle.spawnedArmedCop2 = twin;
                else usableVehicle.spawnedArmedCop1 = twin;
                var one = usableVehicle.spawnedArmedCop1?.Get<CivillianWalk>();
                var two = usableVehicle.spawnedArmedCop2?.Get<CivillianWalk>();
                if (one.Exists() && two.Exists())
                {
                    if (!one.myOtherPoliceMate.Exists()) one.myOtherPoliceMate = two.Owner;
                    if (!two.myOtherPoliceMate.Exists()) two.myOtherPoliceMate = one.Owner;
                }
            }
        }
        else walker.setRunningBooleans();
        Owner.Destroy();
    }
}
