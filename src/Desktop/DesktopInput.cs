using Raylib_cs;
using Skyline.Platform;
using PKey = Skyline.Platform.Key;
using PMouse = Skyline.Platform.MouseButton;

namespace Skyline.Desktop;

/// Copies the real keyboard, mouse and first gamepad into the engine's input state once per frame.
/// Key presses come from the window's queue of presses as well as its key states, so a key pressed and let go
/// between two frames still counts once. Mouse presses come from the window layer's button events where those can be
/// had (`MouseButtonEvents`). The window keeps only the last state of the pad (and of the mouse without those events)
/// per poll, so the host also polls once in the middle of each frame (`Sample`) and latches any button seen going down.
internal static class DesktopInput
{
    private static readonly (PKey ours, KeyboardKey raylib)[] Keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, PKey> ByRaylibKey = Keys.ToDictionary(k => k.raylib, k => k.ours);

    private static (PKey, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(PKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((PKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((PKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((PKey.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (PKey.Space, KeyboardKey.Space), (PKey.Enter, KeyboardKey.Enter), (PKey.Escape, KeyboardKey.Escape),
            (PKey.Tab, KeyboardKey.Tab), (PKey.Backspace, KeyboardKey.Backspace),
            (PKey.LeftShift, KeyboardKey.LeftShift), (PKey.RightShift, KeyboardKey.RightShift),
            (PKey.LeftControl, KeyboardKey.LeftControl), (PKey.RightControl, KeyboardKey.RightControl),
            (PKey.LeftAlt, KeyboardKey.LeftAlt), (PKey.RightAlt, KeyboardKey.RightAlt),
            (PKey.Up, KeyboardKey.Up), (PKey.Down, KeyboardKey.Down), (PKey.Left, KeyboardKey.Left), (PKey.Right, KeyboardKey.Right),
        ]);
        return list.ToArray();
    }

    private static readonly (PadButton ours, GamepadButton raylib)[] PadButtons =
    [
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];

    private static readonly bool[] mouseSeen = new bool[(int)PMouse.Count];
    private static readonly bool[] padSeen = new bool[(int)PadButton.Count];
    private static readonly (PMouse ours, Raylib_cs.MouseButton raylib)[] MouseButtons =
    [
        (PMouse.Left, Raylib_cs.MouseButton.Left), (PMouse.Right, Raylib_cs.MouseButton.Right), (PMouse.Middle, Raylib_cs.MouseButton.Middle),
    ];

    /// Polls the window in the middle of a frame and keeps what it reports for the next frame: presses, typed text,
    /// wheel and pointer motion. Call it after the frame is drawn, before it is presented.
    public static void Sample(InputState input)
    {
        if (!Raylib.IsWindowFocused()) return;
        Raylib.PollInputEvents();
        Harvest(input);
    }

    /// What one poll of the window reported: the queues it empties on the next poll, and buttons that went down.
    private static void Harvest(InputState input)
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ByRaylibKey.TryGetValue((KeyboardKey)k, out var pressed)) input.PressKey(pressed);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.AddTypedText(char.ConvertFromUtf32(c));
        input.AddMouseWheel(Raylib.GetMouseWheelMove());
        if (Raylib.IsCursorHidden()) input.AddMouseDelta(Raylib.GetMouseDelta());
        MouseButtonEvents.EnsureInstalled();
        foreach (var (ours, raylib) in MouseButtons)
        {
            if (MouseButtonEvents.Active)
            {
                if (MouseButtonEvents.TakePresses(ours) > 0) input.PressMouseButton(ours);
                continue;
            }
            bool down = Raylib.IsMouseButtonDown(raylib);
            if (down && !mouseSeen[(int)ours]) input.PressMouseButton(ours);
            mouseSeen[(int)ours] = down;
        }
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (ours, raylib) in PadButtons)
        {
            bool down = Raylib.IsGamepadButtonDown(0, raylib);
            if (down && !padSeen[(int)ours]) input.PressPadButton(ours);
            padSeen[(int)ours] = down;
        }
        leftTriggerPeak = Math.Max(leftTriggerPeak, Trigger(GamepadAxis.LeftTrigger));
        rightTriggerPeak = Math.Max(rightTriggerPeak, Trigger(GamepadAxis.RightTrigger));
    }

    /// The furthest each trigger was pulled at a poll since the last frame: a pull let go before the frame's own
    /// poll still reads for that frame, as a latched button does.
    private static float leftTriggerPeak, rightTriggerPeak;

    /// A trigger's pull from 0 (rest) to 1; the window reports it from -1 to 1.
    private static float Trigger(GamepadAxis axis) => (Raylib.GetGamepadAxisMovement(0, axis) + 1f) / 2f;

    public static void Read(InputState input)
    {
        input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.Focused = Raylib.IsWindowFocused();
        input.Minimised = Raylib.IsWindowMinimized();
        if (!input.Focused)
        {
            input.ReleaseAll();
            Array.Clear(mouseSeen);
            MouseButtonEvents.Clear();
            Array.Clear(padSeen);
            leftTriggerPeak = rightTriggerPeak = 0f;
            return;
        }
        Harvest(input);
        foreach (var (ours, raylib) in Keys) input.SetKey(ours, Raylib.IsKeyDown(raylib));
        foreach (var (ours, raylib) in MouseButtons) input.SetMouseButton(ours, Raylib.IsMouseButtonDown(raylib));
        if (!Raylib.IsCursorHidden()) input.SetMousePosition(Raylib.GetMousePosition());

        input.PadConnected = Raylib.IsGamepadAvailable(0);
        if (!input.PadConnected) return;
        foreach (var (ours, raylib) in PadButtons) input.SetPadButton(ours, Raylib.IsGamepadButtonDown(0, raylib));
        input.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        input.SetAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
        input.SetAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        input.SetAxis(PadAxis.LeftTrigger, Math.Max(leftTriggerPeak, Trigger(GamepadAxis.LeftTrigger)));
        input.SetAxis(PadAxis.RightTrigger, Math.Max(rightTriggerPeak, Trigger(GamepadAxis.RightTrigger)));
        leftTriggerPeak = rightTriggerPeak = 0f;
    }
}
