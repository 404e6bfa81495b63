using System.Numerics;

namespace Skyline.Platform;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum MouseButton { Left, Right, Middle, Count }

public enum PadButton
{
    South, East, West, North, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight, Count,
}

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// This frame's input devices as the host wrote them, with pressed and released edges against the last frame.
/// The desktop host writes it from the real devices; tests and benchmarks script it.
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.Count], previousKeys = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[(int)MouseButton.Count], previousMouse = new bool[(int)MouseButton.Count];
    private readonly bool[] pad = new bool[(int)PadButton.Count], previousPad = new bool[(int)PadButton.Count];
    private readonly float[] axes = new float[(int)PadAxis.Count];

    /// Pointer position in window pixels.
    public Vector2 MousePosition { get; private set; }
    /// Pointer movement since the last frame in pixels.
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public bool PadConnected { get; set; }
    /// Size of the window in pixels (the interface scales its reference resolution to it).
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// Text typed this frame.
    public string TypedText { get; private set; } = "";

    public bool IsDown(Key key) => keys[(int)key];
    public bool WasPressed(Key key) => keys[(int)key] && !previousKeys[(int)key];
    public bool WasReleased(Key key) => !keys[(int)key] && previousKeys[(int)key];

    public bool IsDown(MouseButton b) => mouse[(int)b];
    public bool WasPressed(MouseButton b) => mouse[(int)b] && !previousMouse[(int)b];
    public bool WasReleased(MouseButton b) => !mouse[(int)b] && previousMouse[(int)b];

    public bool IsDown(PadButton b) => pad[(int)b];
    public bool WasPressed(PadButton b) => pad[(int)b] && !previousPad[(int)b];
    public bool WasReleased(PadButton b) => !pad[(int)b] && previousPad[(int)b];
    public float Axis(PadAxis axis) => axes[(int)axis];

    public bool AnyKeyDown()
    {
        foreach (var k in keys) if (k) return true;
        return false;
    }

    // ---- Writing (hosts and input scripts) ----------------------------------------------------

    public void SetKey(Key key, bool down) => keys[(int)key] = down;
    public void SetMouseButton(MouseButton b, bool down) => mouse[(int)b] = down;
    public void SetPadButton(PadButton b, bool down) => pad[(int)b] = down;
    public void SetAxis(PadAxis axis, float value) => axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void SetMousePosition(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    /// Adds relative pointer motion without moving the pointer (captured pointer).
    public void AddMouseDelta(Vector2 delta) => MouseDelta += delta;
    public void AddMouseWheel(float amount) => MouseWheel += amount;
    public void AddTypedText(string text) => TypedText += text;

    /// Called at the end of each frame: this frame's state becomes the previous one and per-frame deltas reset.
    internal void EndFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(mouse, previousMouse, mouse.Length);
        Array.Copy(pad, previousPad, pad.Length);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        TypedText = "";
    }

    /// Releases everything (focus lost, scene change in tests).
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        Array.Clear(axes);
    }
}
