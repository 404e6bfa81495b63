using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.Combat;

namespace Skyline.Game.People;

/// The armed officer's side of the combat agent: he fights the active player while the police chase him, and his
/// rounds hurt the hero (or the car he drives) as the gangsters' bullets do.
public sealed partial class PoliceAgentToPlayerVehicle : ICombatHooks
{
    SceneObject? ICombatHooks.Target
    {
        get
        {
            var manager = GamePlayManager.instance;
            if (!manager.Exists() || !manager.policeIsChasingPlayer || manager.playerIsUnderArrest || agentHasFallen) return null;
            return manager.activePlayer.Exists() ? manager.activePlayer : null;
        }
    }

    bool ICombatHooks.CloseIn => GamePlayManager.instance is { } manager && manager.Exists() && manager.playerIsReadyToDrive;

    void ICombatHooks.OnShotHit(RayHit hit, float damage)
    {
        var struck = hit.Transform;
        var manager = GamePlayManager.instance;
        var player = manager.Exists() ? manager.activePlayer : null;
        if (player.Exists() && struck.Root == player.Root)
        {
            if (player.TryGet<CustomPlayerController>(out var hero)) hero.GetHit(damage);
            else player.Get<UsableVehicle>()?.GetHit(damage);
        }
        else if (struck.Layer == Layers.Vehicles) struck.Root.Get<UsableVehicle>()?.GetHit(damage);
    }
}

/// Hands what enters the officer's knock-down volume to his body: the volume sits on a child without a physics
/// body, so its contacts reach only the child.
public sealed class KnockDownTriggerRelay : Behaviour
{
    private PoliceAgentToPlayerVehicle? officer;

    protected override void OnCreated() => officer = Owner.GetInParent<PoliceAgentToPlayerVehicle>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (officer.Exists() && officer.HitKnocksDown(other.Owner)) officer.KnockDown();
    }
}
