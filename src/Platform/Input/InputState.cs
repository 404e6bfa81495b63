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
/// A press the window reports (`PressKey`, `PressMouseButton`, `PressPadButton`) is latched: the button reads down
/// for this frame even if it was let go within the same frame, and its release shows the next frame, so a tap
/// shorter than a frame is still one click (one press edge, one release edge).
public sealed class InputState
{
    private readonly Buttons keys = new((int)Key.Count);
    private readonly Buttons mouse = new((int)MouseButton.Count);
    private readonly Buttons pad = new((int)PadButton.Count);
    private readonly float[] axes = new float[(int)PadAxis.Count];

    /// Pointer position in window pixels.
    public Vector2 MousePosition { get; private set; }
    /// Pointer movement since the last frame in pixels.
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public bool PadConnected { get; set; }
    /// Size of the window in pixels (the interface scales its reference resolution to it).
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// Whether the window has the keyboard's focus (a host that has no window always has it).
    public bool Focused { get; set; } = true;
    /// Whether the window is minimised to the taskbar: the game has gone to the background.
    public bool Minimised { get; set; }
    /// Text typed this frame.
    public string TypedText { get; private set; } = "";

    public bool IsDown(Key key) => keys.IsDown((int)key);
    public bool WasPressed(Key key) => keys.WasPressed((int)key);
    public bool WasReleased(Key key) => keys.WasReleased((int)key);

    public bool IsDown(MouseButton b) => mouse.IsDown((int)b);
    public bool WasPressed(MouseButton b) => mouse.WasPressed((int)b);
    public bool WasReleased(MouseButton b) => mouse.WasReleased((int)b);

    public bool IsDown(PadButton b) => pad.IsDown((int)b);
    public bool WasPressed(PadButton b) => pad.WasPressed((int)b);
    public bool WasReleased(PadButton b) => pad.WasReleased((int)b);
    public float Axis(PadAxis axis) => axes[(int)axis];

    public bool AnyKeyDown() => keys.AnyDown();

    // ---- Writing (hosts and input scripts) ----------------------------------------------------

    /// The state the device reads now. Letting go of a button whose press was latched this frame takes effect
    /// at the end of the frame.
    public void SetKey(Key key, bool down) => keys.Set((int)key, down);
    public void SetMouseButton(MouseButton b, bool down) => mouse.Set((int)b, down);
    public void SetPadButton(PadButton b, bool down) => pad.Set((int)b, down);
    public void SetAxis(PadAxis axis, float value) => axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// The window saw the button go down since the last frame, however briefly: it reads down for this frame.
    public void PressKey(Key key) => keys.Latch((int)key);
    public void PressMouseButton(MouseButton b) => mouse.Latch((int)b);
    public void PressPadButton(PadButton b) => pad.Latch((int)b);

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
        keys.EndFrame();
        mouse.EndFrame();
        pad.EndFrame();
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        TypedText = "";
    }

    /// Copies what the devices read this frame into a journal frame (the replay choke point records it).
    public void CaptureTo(DeviceFrame frame)
    {
        keys.CopyNow(frame.Keys);
        mouse.CopyNow(frame.Mouse);
        pad.CopyNow(frame.Pad);
        Array.Copy(axes, frame.Axes, axes.Length);
        frame.MousePosition = MousePosition;
        frame.MouseDelta = MouseDelta;
        frame.MouseWheel = MouseWheel;
        frame.PadConnected = PadConnected;
        frame.Focused = Focused;
        frame.Minimised = Minimised;
        frame.ScreenSize = ScreenSize;
        frame.TypedText = TypedText;
    }

    /// Makes the devices read exactly what a journal frame holds, whatever the host wrote before: a replay.
    /// Latched presses are dropped, because the frame already holds what they made the button read.
    public void RestoreFrom(DeviceFrame frame)
    {
        keys.SetNow(frame.Keys);
        mouse.SetNow(frame.Mouse);
        pad.SetNow(frame.Pad);
        for (int i = 0; i < axes.Length; i++) axes[i] = frame.Axes[i];
        MousePosition = frame.MousePosition;
        MouseDelta = frame.MouseDelta;
        MouseWheel = frame.MouseWheel;
        PadConnected = frame.PadConnected;
        Focused = frame.Focused;
        Minimised = frame.Minimised;
        ScreenSize = frame.ScreenSize;
        TypedText = frame.TypedText;
    }

    /// Releases everything (focus lost, scene change in tests).
    public void ReleaseAll()
    {
        keys.Clear();
        mouse.Clear();
        pad.Clear();
        Array.Clear(axes);
    }

    /// One device's buttons: now, last frame, and presses latched this frame. A press reported while the release
    /// of the one before has not been shown yet waits a frame, so two quick taps are two clicks.
    private sealed class Buttons(int count)
    {
        private readonly bool[] now = new bool[count], previous = new bool[count];
        private readonly bool[] latched = new bool[count], releaseAtEnd = new bool[count], waiting = new bool[count];

        public bool IsDown(int i) => now[i];
        public bool WasPressed(int i) => now[i] && !previous[i];
        public bool WasReleased(int i) => !now[i] && previous[i];

        public bool AnyDown()
        {
            foreach (var d in now) if (d) return true;
            return false;
        }

        public void Set(int i, bool down)
        {
            if (!down && latched[i])
            {
                releaseAtEnd[i] = true;
                return;
            }
            now[i] = down;
            if (down) releaseAtEnd[i] = false;
        }

        public void Latch(int i)
        {
            if (previous[i] && !now[i])
            {
                waiting[i] = true;
                return;
            }
            now[i] = true;
            latched[i] = true;
            releaseAtEnd[i] = false;
        }

        public void EndFrame()
        {
            Array.Copy(now, previous, now.Length);
            for (int i = 0; i < now.Length; i++)
            {
                if (releaseAtEnd[i]) now[i] = false;
                latched[i] = releaseAtEnd[i] = false;
                if (!waiting[i]) continue;
                // The waiting tap is shown next frame, released the frame after unless the device still holds it.
                waiting[i] = false;
                now[i] = latched[i] = releaseAtEnd[i] = true;
            }
        }

        public void CopyNow(bool[] into) => Array.Copy(now, into, now.Length);

        public void SetNow(bool[] from)
        {
            Array.Copy(from, now, now.Length);
            Array.Clear(waiting);
            Array.Clear(latched);
            Array.Clear(releaseAtEnd);
        }

        public void Clear()
        {
            Array.Clear(now);
            Array.Clear(waiting);
            Array.Clear(latched);
            Array.Clear(releaseAtEnd);
        }
    }
}
