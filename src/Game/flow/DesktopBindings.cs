using Skyline.Platform;
using Skyline.Platform.Controls;

namespace Skyline.Game.Flow;

/// The one table of the game's desktop and pad bindings. A binding acts only while its on-screen button is shown and
/// takes input, so cool-downs, disabled buttons and the swap between on-foot and driving controls hold for keys too.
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
        B(ControlId.Attack, [], [], mouseLeft: true, axis: PadAxis.RightTrigger),
        B(ControlId.Kick, [Key.F], [PadButton.West]),
        B(ControlId.Sprint, [Key.LeftShift], [PadButton.LeftStick], axis: PadAxis.LeftTrigger),
        B(ControlId.Jump, [Key.Space], [PadButton.South]),
        B(ControlId.Rope, [Key.E], [PadButton.North]),
        B(ControlId.Swing, [Key.X], [PadButton.RightStick]),
        B(ControlId.Skateboard, [Key.T], [PadButton.DpadDown]),
        B(ControlId.EnterCar, [Key.G], [PadButton.East]),
        B(ControlId.ExitCar, [Key.G], [PadButton.East]),
        B(ControlId.Map, [Key.M], [PadButton.Back]),
        B(ControlId.Pause, [Key.Escape], [PadButton.Start]),
        B(ControlId.WeaponNext, [Key.Q], [PadButton.LeftBumper]),
        B(ControlId.Weapon0, [Key.Digit0], [PadButton.DpadUp]),
        B(ControlId.Weapon1, [Key.Digit1], []),
        B(ControlId.Weapon2, [Key.Digit2], []),
        B(ControlId.Weapon3, [Key.Digit3], []),
        B(ControlId.Weapon4, [Key.Digit4], []),
        B(ControlId.Reload, [Key.R], [PadButton.RightBumper]),
        B(ControlId.Throttle, [Key.W, Key.Up], [], axis: PadAxis.RightTrigger),
        B(ControlId.Brake, [Key.S, Key.Down], [], axis: PadAxis.LeftTrigger),
        B(ControlId.SteerLeft, [Key.A, Key.Left], [PadButton.DpadLeft], axis: PadAxis.LeftX, direction: -1f),
        B(ControlId.SteerRight, [Key.D, Key.Right], [PadButton.DpadRight], axis: PadAxis.LeftX, direction: 1f),
        B(ControlId.Handbrake, [Key.Space], [PadButton.South]),
    ];

    /// Axis 0 of the scheme: the car's steering.
    public const int SteerAxis = 0;

    /// The table with the player's keys, the held controls, movement and look keys, as the controls layer takes it.
    /// A rebound key gives a new scheme, which the on-screen set in play takes up at once.
    public static ControlScheme Scheme => scheme ??= Build(KeyBindings.Table());

    private static ControlScheme? scheme;

    static DesktopBindings() => KeyBindings.Changed += () =>
    {
        scheme = null;
        if (TouchControls.Current is { } set) set.scheme = Scheme;
    };

    private static ControlScheme Build(ControlBinding[] table) => new(
        (int)ControlId.Count,
        Enum.GetValues<ControlId>().Where(ControlIds.IsHeld).Select(id => (int)id),
        table)
    {
        Axes = [new ControlAxis((int)ControlId.SteerLeft, (int)ControlId.SteerRight, PadAxis.LeftX)],
        MoveForward = MoveForward,
        MoveBack = MoveBack,
        MoveLeft = MoveLeft,
        MoveRight = MoveRight,
        CaptureToggle = CaptureToggle,
        LookButton = LookButton,
        AxisThreshold = AxisThreshold,
        StickDeadZone = StickDeadZone,
    };

    /// Whether a key or pad button of the control went down this frame (whatever its on-screen button is doing).
    public static bool WasPressed(ControlId id, InputState input)
    {
        foreach (var binding in Scheme.Bindings)
        {
            if (binding.Control != (int)id) continue;
            foreach (var key in binding.Keys)
                if (input.WasPressed(key)) return true;
            if (!input.PadConnected) continue;
            foreach (var b in binding.PadButtons)
                if (input.WasPressed(b)) return true;
        }
        return false;
    }

    private static ControlBinding B(ControlId id, Key[] keys, PadButton[] pad, bool mouseLeft = false, PadAxis? axis = null, float direction = 1f) =>
        new((int)id, keys, pad, mouseLeft, axis, direction);
}
