using System.Numerics;

namespace Skyline.Platform;

/// Plans the devices frame by frame without running the engine: say what is held, tapped or dragged and for how many
/// frames, then call `Apply` once before each frame and step the engine however you like. Several things can be
/// held at once (the stick while a button is tapped), and each frame can be timed on its own.
public sealed class InputDriver(InputState input)
{
    private readonly Holds keys = new((int)Key.Count, (i, d) => input.SetKey((Key)i, d), i => input.PressKey((Key)i));
    private readonly Holds mouse = new((int)MouseButton.Count, (i, d) => input.SetMouseButton((MouseButton)i, d), i => input.PressMouseButton((MouseButton)i));
    private readonly Holds pad = new((int)PadButton.Count, (i, d) => input.SetPadButton((PadButton)i, d), i => input.PressPadButton((PadButton)i));
    private readonly Vector2[] sticks = new Vector2[2];
    private readonly int[] stickFrames = new int[2];
    private Vector2 dragPerFrame;
    private int dragFrames;

    public InputState Input => input;

    /// Holds a key down for the next frames, then lets go (a longer hold of a key already held wins).
    public void Hold(Key key, int frames) => keys.Hold((int)key, frames);
    public void Hold(MouseButton button, int frames) => mouse.Hold((int)button, frames);
    public void Hold(PadButton button, int frames)
    {
        input.PadConnected = true;
        pad.Hold((int)button, frames);
    }

    /// A press and release between two frames: the next frame sees one click.
    public void Tap(Key key) => keys.Tap((int)key);
    public void Tap(MouseButton button) => mouse.Tap((int)button);
    public void Tap(PadButton button)
    {
        input.PadConnected = true;
        pad.Tap((int)button);
    }

    /// Holds the pad's left stick (move) at a value, x right and y forward, for the next frames, then centres it.
    public void MoveStick(Vector2 value, int frames) => SetStick(0, value, frames);
    /// Holds the pad's right stick (look), x right and y up, for the next frames, then centres it.
    public void LookStick(Vector2 value, int frames) => SetStick(1, value, frames);

    private void SetStick(int stick, Vector2 value, int frames)
    {
        input.PadConnected = true;
        sticks[stick] = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        stickFrames[stick] = Math.Max(0, frames);
    }

    /// Moves the pointer to a point for the next frame.
    public void PointAt(Vector2 pixels) => input.SetMousePosition(pixels);

    /// Drags with the right button (the look drag) by a total distance in pixels over the next frames.
    public void DragLook(Vector2 pixels, int frames)
    {
        frames = Math.Max(1, frames);
        dragPerFrame = pixels / frames;
        dragFrames = frames;
        mouse.Hold((int)MouseButton.Right, frames + 1);
    }

    /// Whether anything is still planned (a test may step until the plan runs out).
    public bool Busy => keys.Busy || mouse.Busy || pad.Busy || stickFrames[0] > 0 || stickFrames[1] > 0 || dragFrames > 0;

    /// Lets go of everything at the next frame.
    public void ReleaseAll()
    {
        keys.Release();
        mouse.Release();
        pad.Release();
        stickFrames[0] = stickFrames[1] = 0;
        dragFrames = 0;
    }

    /// Writes the planned devices for the frame about to run. Call once per frame, before the engine's tick.
    public void Apply()
    {
        keys.Apply();
        mouse.Apply();
        pad.Apply();
        for (int s = 0; s < 2; s++)
        {
            var value = stickFrames[s] > 0 ? sticks[s] : Vector2.Zero;
            if (stickFrames[s] > 0) stickFrames[s]--;
            input.SetAxis(s == 0 ? PadAxis.LeftX : PadAxis.RightX, value.X);
            // The pad reports its stick's forward as negative.
            input.SetAxis(s == 0 ? PadAxis.LeftY : PadAxis.RightY, -value.Y);
        }
        if (dragFrames <= 0) return;
        input.SetMousePosition(input.MousePosition + dragPerFrame);
        dragFrames--;
    }

    /// One device's buttons: frames each stays held, and taps waiting for the next frame.
    private sealed class Holds(int count, Action<int, bool> set, Action<int> latch)
    {
        private readonly int[] frames = new int[count];
        private readonly bool[] held = new bool[count], taps = new bool[count];

        public bool Busy
        {
            get
            {
                for (int i = 0; i < count; i++) if (frames[i] > 0 || held[i] || taps[i]) return true;
                return false;
            }
        }

        public void Hold(int i, int n) => frames[i] = Math.Max(frames[i], Math.Max(1, n));
        public void Tap(int i) => taps[i] = true;

        public void Release()
        {
            Array.Clear(frames);
            Array.Clear(taps);
        }

        public void Apply()
        {
            for (int i = 0; i < count; i++)
            {
                if (frames[i] > 0)
                {
                    set(i, true);
                    held[i] = true;
                    frames[i]--;
                }
                else if (held[i])
                {
                    set(i, false);
                    held[i] = false;
                }
                if (!taps[i]) continue;
                taps[i] = false;
                latch(i);
                if (!held[i]) set(i, false);
            }
        }
    }
}
