using Skyline.Game.Flow;
using Skyline.Game.Interiors;
using Skyline.Platform;

namespace Skyline.Game.Content.Interiors;

/// Puts the play loop into an interior: the hero starts at the room's start point, the follow camera takes over
/// from the builder's camera, and the exit offers the way back to the city behind the loading screen.
public static class InteriorPlay
{
    /// Walls, furniture and floor already carry their colliders; the room needs no solid boxes of its own.
    public static GamePlayRig Attach(Scene scene, SceneObject? playerStartPos)
    {
        var layout = new GamePlayLayout();
        if (playerStartPos.Exists()) layout.playerStart = new PlacePose(playerStartPos.Position, playerStartPos.EulerAngles.Y);
        var rig = GamePlaySceneSetup.Attach(scene, layout);
        if (rig.camera.Owner.TryGet<Camera>(out var view)) view.Depth = 10f;
        rig.manager.weaponSelectionOwner = rig.hud.Owner;
        return rig;
    }

    /// The barber shop's exit: a door trigger set to leave.
    public static VfxHitGP BarberShopExit(GamePlayRig rig, SceneObject exitTrigger, DoorPrompt prompt)
    {
        var door = exitTrigger.Add<VfxHitGP>();
        door.isBarberShop = true;
        prompt.Fit(door, GamePlaySceneSetup.HiddenWhileLoading(rig));
        return door;
    }

    /// The casino's and the bank's exit: a floor marker set to the exit role.
    public static CasinoVfxHit MarkerExit(GamePlayRig rig, SceneObject exitMarker, DoorPrompt prompt)
    {
        var exit = exitMarker.Add<CasinoVfxHit>();
        exit.isExit = true;
        exit.enterDanceOption = prompt.panel;
        exit.enterDanceBtn = prompt.button;
        exit.optionDescText = prompt.question;
        exit.buttonText = prompt.caption;
        exit.loadingStuff = prompt.loading;
        exit.deactiveCasinoStuff = GamePlaySceneSetup.HiddenWhileLoading(rig);
        return exit;
    }
}
