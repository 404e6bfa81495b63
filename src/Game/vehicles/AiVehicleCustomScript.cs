using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// A car with two hidden occupants who can be made to get out (a scene event calls `activateChars`).
public sealed class AiVehicleCustomScript : Behaviour
{
    public SceneObject? rightSideChar;
    public SceneObject? leftSideChar;

    public void activateChars()
    {
        foreach (var character in new[] { rightSideChar, leftSideChar })
        {
            if (!character.Exists()) continue;
            character.SetActive(true);
            (character.Get<Animator>() ?? character.GetInChildren<Animator>())?.SetBool("ExitNow", true);
        }
        var car = Owner.Get<UsableVehicle>();
        if (car.Exists() && car.CharInsideVehicle.Exists()) car.CharInsideVehicle.Destroy();
    }
}
