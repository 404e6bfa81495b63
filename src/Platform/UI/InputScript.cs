using System.Numerics;

namespace Skyline.Platform.UI;

/// Scripted input for tests and benchmarks: keys, the pad, the mouse, and clicks on interface elements by name.
/// Each operation that needs frames steps the host itself.
public sealed class InputScript(HeadlessHost host)
{
    private InputState Input => host.Input;

    public void Press(Key key) { Input.SetKey(key, true); host.Step(); }
    public void Release(Key key) { Input.SetKey(key, false); host.Step(); }

    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    /// A press and release the window reports between two frames; steps the frame that sees it and the next.
    public void QuickTap(Key key)
    {
        Input.PressKey(key);
        Input.SetKey(key, false);
        host.Step();
        host.Step();
    }

    public void QuickTap(PadButton button)
    {
        Input.PadConnected = true;
        Input.PressPadButton(button);
        Input.SetPadButton(button, false);
        host.Step();
        host.Step();
    }

    /// A click the window reports between two frames, at a point.
    public void QuickClickAt(Vector2 pixels)
    {
        MoveMouse(pixels);
        host.Step();
        Input.PressMouseButton(MouseButton.Left);
        Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
        host.Step();
    }

    /// Holds a key for a number of frames, then lets go.
    public void Hold(Key key, int frames)
    {
        Input.SetKey(key, true);
        host.Step(Math.Max(1, frames));
        Release(key);
    }

    public void Press(PadButton button) { Input.PadConnected = true; Input.SetPadButton(button, true); host.Step(); }
    public void Release(PadButton button) { Input.SetPadButton(button, false); host.Step(); }

    public void Tap(PadButton button)
    {
        Press(button);
        Release(button);
    }

    /// Puts the pad's left stick at a value (x right, y forward) and keeps it there.
    public void MoveStick(Vector2 value)
    {
        Input.PadConnected = true;
        Input.SetAxis(PadAxis.LeftX, value.X);
        Input.SetAxis(PadAxis.LeftY, -value.Y);
        host.Step();
    }

    /// Drags the on-screen joystick by the pointer to a value (x right, y forward) and holds it.
    public void DragJoystick(string name, Vector2 value)
    {
        var rect = Require(name);
        var stick = rect.Interactive as UIJoystick;
        float range = stick?.movementRange ?? rect.Size.X * 0.4f;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        MoveMouse(rect.ScreenCentre);
        Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        MoveMouse(rect.ScreenCentre + new Vector2(value.X, -value.Y) * range * scale);
        host.Step();
    }

    /// Lets go of the pointer where it is.
    public void PointerUp()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    /// Drags the look view with the right mouse button by a total distance in window pixels over some frames.
    public void DragLook(Vector2 pixels, int frames = 4)
    {
        frames = Math.Max(1, frames);
        Input.SetMouseButton(MouseButton.Right, true);
        host.Step();
        for (int i = 0; i < frames; i++)
        {
            MoveMouse(Input.MousePosition + pixels / frames);
            host.Step();
        }
        Input.SetMouseButton(MouseButton.Right, false);
        host.Step();
    }

    /// Moves the pointer over an element, presses and releases it.
    public void Click(string name) => ClickAt(Require(name).ScreenCentre);

    /// Presses and holds the pointer on an element (a held button) until PointerUp.
    public void PointerDown(string name)
    {
        MoveMouse(Require(name).ScreenCentre);
        Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
    }

    public void ClickAt(Vector2 pixels)
    {
        MoveMouse(pixels);
        host.Step();
        Input.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Input.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    public void MoveMouse(Vector2 pixels) => Input.SetMousePosition(pixels);

    private UIRect Require(string name)
    {
        var system = host.Engine.Service<UISystem>();
        system.Layout(Input.ScreenSize);
        return system.Find(name) ?? throw new InvalidOperationException($"No interface element named {name} is shown.");
    }
}
