using Skyline.Game.Content.UI;
using Skyline.Game.Flow;
using Skyline.Game.Interiors;
using Skyline.Platform;

namespace Skyline.Game.Content.Interiors;

/// Puts the play loop into an interior: the hero starts at the room's start point, the follow camera takes over
/// from the builder's camera, and the exit offers the way back to the city behind the loading screen.
public static class InteriorPlay
{
    /// Height the room's plan is cut at: above the furniture, under every ceiling.
    public const float PlanCeiling = 2.3f;
    public const float ExitRingScale = 1.5f;

    /// Walls, furniture and floor already carry their colliders; the room needs no solid boxes of its own. The room
    /// stands round the scene's middle, `roomWidth` along X and `roomDepth` along Z.
    public static GamePlayRig Attach(Scene scene, SceneObject? playerStartPos, float roomWidth, float roomDepth, string place)
    {
        // The map shows the room's plan; the city's places are reached through the room's exit.
        var layout = new GamePlayLayout { mapTitle = place.ToUpperInvariant(), noTravelReason = $"Leave the {place.ToLowerInvariant()} first: the city map's places are outside." };
        if (playerStartPos.Exists()) layout.playerStart = new PlacePose(playerStartPos.Position, playerStartPos.EulerAngles.Y);
        var rig = GamePlaySceneSetup.Attach(scene, layout);
        if (rig.camera.Owner.TryGet<Camera>(out var view)) view.Depth = 10f;
        rig.manager.weaponSelectionOwner = rig.hud.Owner;
        // Dark stars at the top of the screen would only hide the room's signs behind them.
        rig.hud.starsOnlyWhenLit = true;
        // The minimap shows the room's plan: walls, floor and furniture.
        var plan = rig.manager.Owner.Add<ScenePlanPicture>();
        plan.hud = rig.hud;
        // The window shows the whole room from its middle; the picture reaches as far again beyond, so the window
        // never runs off it near a wall.
        plan.minimapReach = MathF.Max(roomWidth, roomDepth) / 2f + 1f;
        plan.halfSpan = 2f * plan.minimapReach;
        plan.ceiling = PlanCeiling;
        rig.hud.SetMapLegend();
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
        // Read from across the room: a wider ring with a low column of light in the exit's green.
        exitMarker.LocalScale = new System.Numerics.Vector3(ExitRingScale, 1f, ExitRingScale);
        InteriorKit.LightColumn(exitMarker, InteriorKit.ExitGreen, InteriorKit.MarkerRadius * 0.9f, 1.8f);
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
