namespace Skyline.Platform.Controls;

/// One row of a binding table: the keys, mouse button and pad inputs that work one control (by its number).
/// A pad axis counts as down past the scheme's threshold in the given direction (triggers and stick directions).
public sealed record ControlBinding(
    int Control,
    Key[] Keys,
    PadButton[] PadButtons,
    bool MouseLeft = false,
    PadAxis? Axis = null,
    float AxisDirection = 1f);

/// An analogue value made of two held controls (-1 while the negative one is held, +1 for the positive one),
/// replaced by a pad axis while that is pushed past the dead zone and the positive control is shown.
public sealed record ControlAxis(int Negative, int Positive, PadAxis PadAxis);

/// What a game hands the controls layer: how many controls it has, which of them are held (press and release) rather
/// than tapped, the default bindings of each, its axes, and the keys that move and look.
public sealed class ControlScheme
{
    public ControlScheme(int count, IEnumerable<int> held, ControlBinding[] bindings)
    {
        Count = count;
        Held = new bool[count];
        foreach (var id in held) Held[id] = true;
        foreach (var b in bindings)
            if ((uint)b.Control >= (uint)count) throw new ArgumentException($"binding for control {b.Control} outside 0..{count - 1}");
        Bindings = bindings;
    }

    public int Count { get; }
    public bool[] Held { get; }
    public ControlBinding[] Bindings { get; }
    public ControlAxis[] Axes { get; init; } = [];

    public Key[] MoveForward { get; init; } = [];
    public Key[] MoveBack { get; init; } = [];
    public Key[] MoveLeft { get; init; } = [];
    public Key[] MoveRight { get; init; } = [];
    /// Toggles pointer capture: while captured, every mouse movement looks around.
    public Key? CaptureToggle { get; init; }
    /// Releases a captured pointer (as does any blocker shown).
    public Key CaptureRelease { get; init; } = Key.Escape;
    /// Held, the mouse looks around.
    public MouseButton? LookButton { get; init; }

    public float AxisThreshold { get; init; } = 0.5f;
    public float StickDeadZone { get; init; } = 0.18f;

    public bool IsHeld(int control) => (uint)control < (uint)Count && Held[control];

    /// Whether any input of a binding is down now. The mouse only counts when its press went to no interface element.
    public bool IsDown(ControlBinding binding, InputState input, bool mouseFree)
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
