using Skyline.Game.Content.City;
using Skyline.Platform;

namespace Skyline.Game.Flow;

/// The city's doors: each door volume becomes a trigger with its prompt, and the bank's is the one the phone call's
/// job goes through.
public static partial class GamePlaySceneSetup
{
    public static DoorPrompt AttachDoors(GamePlayRig rig, CityContent city)
    {
        var prompt = DoorPrompt.Build(rig.hud.Owner);
        rig.manager.weaponSelectionOwner = rig.hud.Owner;
        foreach (var (obj, plan) in city.doors)
        {
            var door = AddDoorTrigger(obj, plan.Size);
            switch (plan.SceneName)
            {
                case SceneNames.BarberShop: door.isBarberShopEnterence = true; break;
                case SceneNames.Casino: door.isCasinoEnterence = true; break;
                case SceneNames.Bank:
                    door.isBankEnterence = true;
                    rig.manager.vfxHitGP = door;
                    break;
            }
            prompt.Fit(door, HiddenWhileLoading(rig));
        }
        return prompt;
    }

    /// What a door hides while the next scene loads: the controls and the hero.
    public static SceneObject[] HiddenWhileLoading(GamePlayRig rig) =>
        rig.hud.controls.Exists() ? [rig.hud.controls.Owner, rig.hero.Owner] : [rig.hero.Owner];

    public static VfxHitGP AddDoorTrigger(SceneObject obj, System.Numerics.Vector3 size)
    {
        var volume = obj.Add<BoxCollider>();
        volume.Size = size;
        volume.IsTrigger = true;
        return obj.Add<VfxHitGP>();
    }
}
