namespace Skyline.Platform.Controls;

/// One row of the binding table: the keys, mouse button and pad inputs that work an on-screen control.
/// A pad axis counts as down past the threshold in the given direction (triggers and stick directions).
public sealed record ControlBinding(
    ControlId Control,
    Key[] Keys,
    PadButton[] PadButtons,
    bool MouseLeft = false,
    PadAxis? Axis = null,
    float AxisDirection = 1f);

/// The one table of desktop and pad bindings. A binding acts only while its on-screen button is shown and takes
/// input, so cool-downs, disabled buttons and the swap between on-foot and driving controls hold for keys too.
/// Movement, looking and pointer capture are not buttons; their keys are the constants below.
public static class DesktopBindings
{
    public const float AxisThreshold = 0.5f;
    public const float StickDeadZone = 0.18f;

    public static readonly Key[] MoveForward = [Key.W, Key.Up];
    public static readonly Key[] MoveBack = [Key.S, Key.Down];
    public static readonly Key[] MoveLeft = [Key.A, Key.Left];
    public static readonly Key[] MoveRight = [Key.D, Key.Right];
    /// Toggles pointer capture: while captured, every mouse movement looks around.
    public const Key CaptureToggle = Key.C;
    /// Held, the mouse looks around.
    public const MouseButton LookButton = MouseButton.Right;

    public static readonly ControlBinding[] Table =
    [
        new(ControlId.Attack, [], [], MouseLeft: true, Axis: PadAxis.RightTrigger),
        new(ControlId.Kick, [Key.F], [PadButton.West]),
        new(ControlId.Sprint, [Key.LeftShift], [PadButton.LeftStick], Axis: PadAxis.LeftTrigger),
        new(ControlId.Jump, [Key.Space], [PadButton.South]),
        new(ControlId.Rope, [Key.E], [PadButton.North]),
        new(ControlId.Skateboard, [Key.T], [PadButton.DpadDown]),
        new(ControlId.EnterCar, [Key.G], [PadButton.East]),
        new(ControlId.ExitCar, [Key.G], [PadButton.East]),
        new(ControlId.Map, [Key.M], [PadButton.Back]),
        new(ControlId.Pause, [Key.Escape], [PadButton.Start]),
        new(ControlId.WeaponNext, [Key.Q], [PadButton.LeftBumper]),
        new(ControlId.Weapon0, [Key.Digit0], [PadButton.DpadUp]),
        new(ControlId.Weapon1, [Key.Digit1], []),
        new(ControlId.Weapon2, [Key.Digit2], []),
        new(ControlId.Weapon3, [Key.Digit3], []),
        new(ControlId.Weapon4, [Key.Digit4], []),
        new(ControlId.Reload, [Key.R], [PadButton.RightBumper]),
        new(ControlId.Throttle, [Key.W, Key.Up], [], Axis: PadAxis.RightTrigger),
        new(ControlId.Brake, [Key.S, Key.Down], [], Axis: PadAxis.LeftTrigger),
        new(ControlId.SteerLeft, [Key.A, Key.Left], [PadButton.DpadLeft], Axis: PadAxis.LeftX, AxisDirection: -1f),
        new(ControlId.SteerRight, [Key.D, Key.Right], [PadButton.DpadRight], Axis: PadAxis.LeftX, AxisDirection: 1f),
        new(ControlId.Handbrake, [Key.Space], [PadButton.South]),
    ];

    /// Whether any input of a binding is down now. The mouse only counts when its press went to no interface element.
    public static bool IsDown(ControlBinding binding, InputState input, bool mouseFree)
    {
        foreach (var key in binding.Keys)
            if (input.IsDown(key)) return true;
        if (binding.MouseLeft && mouseFree && input.IsDown(MouseButton.Left)) return true;
        if (!input.PadConnected) return false;
        foreach (var b in binding.PadButtons)
            if (input.IsDown(b)) return true;
        return binding.Axis is { } axis && input.Axis(axis) * binding.AxisDirection > AxisThreshold;
    }
}
