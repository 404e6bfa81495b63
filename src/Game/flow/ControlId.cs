namespace Skyline.Game.Flow;

/// Every on-screen control of the hero and the car. Held controls report press and release; the others are taps.
public enum ControlId
{
    Attack, Sprint, Jump, Kick, Rope, Skateboard, EnterCar, ExitCar, Map, Pause,
    WeaponNext, Weapon0, Weapon1, Weapon2, Weapon3, Weapon4, Reload,
    Throttle, Brake, SteerLeft, SteerRight, Handbrake,
    Swing,
    Count,
}

public static class ControlIds
{
    public static bool IsHeld(ControlId id) => id is ControlId.Attack or ControlId.Sprint or ControlId.Jump
        or ControlId.Swing or ControlId.Throttle or ControlId.Brake or ControlId.SteerLeft or ControlId.SteerRight or ControlId.Handbrake;
}
