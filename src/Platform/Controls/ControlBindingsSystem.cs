using System.Numerics;
using Skyline.Platform.UI;

namespace Skyline.Platform.Controls;

/// Works the on-screen controls from the keyboard, the mouse and a pad, after the pointer has had its turn.
/// A binding acts only on a button that is shown and takes input; a held binding releases what it pressed.
public sealed class ControlBindingsSystem : EngineSystem
{
    /// Canvas units of look drag per second at full right-stick deflection.
    public float padLookSpeed = 1500f;
    /// Canvas units of look drag per window pixel of mouse movement.
    public float mouseLookScale = 1f;

    private readonly UIButton?[] holding = new UIButton?[DesktopBindings.Table.Length];
    private readonly bool[] wasDown = new bool[DesktopBindings.Table.Length];
    private bool mouseFree, mouseWasDown;
    private bool mouseLooking, padLooking, captureLooking;

    /// The pointer is captured: hidden, and every movement looks around. The desktop hides the cursor meanwhile.
    public bool PointerCaptured { get; set; }

    protected override void Attach(Engine engine) => engine.AddHook(FrameStage.Input, Run, UISystem.HookOrder + 10);

    private void Run(float _)
    {
        var input = Engine.Input;
        var ui = Engine.Service<UISystem>();
        var controls = TouchControls.Current;

        if (input.WasPressed(DesktopBindings.CaptureToggle)) PointerCaptured = !PointerCaptured;
        if (PointerCaptured && (input.WasPressed(Key.Escape) || AnyBlockerShown(ui))) PointerCaptured = false;
        ui.PointerEnabled = !PointerCaptured;

        bool mouseDown = input.IsDown(MouseButton.Left);
        if (mouseDown && !mouseWasDown) mouseFree = PointerCaptured || !ui.PointerPressTaken;
        mouseWasDown = mouseDown;

        if (controls is null || !controls.IsActiveAndEnabled)
        {
            ReleaseAll();
            return;
        }
        RunButtons(input, controls);
        RunMove(input, controls);
        RunLook(input, controls, ui);
        RunSteer(input, controls);
    }

    private void RunButtons(InputState input, TouchControls controls)
    {
        var table = DesktopBindings.Table;
        for (int i = 0; i < table.Length; i++)
        {
            var binding = table[i];
            bool down = DesktopBindings.IsDown(binding, input, mouseFree);
            bool pressed = down && !wasDown[i];
            wasDown[i] = down;
            var button = controls.Button(binding.Control);
            if (ControlIds.IsHeld(binding.Control))
            {
                if (pressed && button is not null && button.IsReachable)
                {
                    button.Press();
                    holding[i] = button;
                }
                else if (!down && holding[i] is { } held)
                {
                    holding[i] = null;
                    held.Release();
                }
            }
            else if (pressed)
            {
                button?.Click();
            }
        }
    }

    private static void RunMove(InputState input, TouchControls controls)
    {
        var stick = controls.moveJoystick;
        if (!stick.Exists()) return;
        var v = Vector2.Zero;
        if (AnyDown(input, DesktopBindings.MoveForward)) v.Y += 1;
        if (AnyDown(input, DesktopBindings.MoveBack)) v.Y -= 1;
        if (AnyDown(input, DesktopBindings.MoveRight)) v.X += 1;
        if (AnyDown(input, DesktopBindings.MoveLeft)) v.X -= 1;
        if (input.PadConnected)
        {
            var pad = new Vector2(input.Axis(PadAxis.LeftX), -input.Axis(PadAxis.LeftY));
            if (pad.Length() > DesktopBindings.StickDeadZone) v += pad;
        }
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        stick.ExternalValue = stick.IsShown ? v : Vector2.Zero;
    }

    private void RunLook(InputState input, TouchControls controls, UISystem ui)
    {
        var look = controls.lookArea;
        if (!look.Exists()) return;
        bool shown = look.IsShown;
        float scale = ui.MainCanvas?.ScaleFactor ?? 1f;
        var mouse = input.MouseDelta * (mouseLookScale / scale);
        var mouseLook = new Vector2(mouse.X, -mouse.Y);

        Track(ref mouseLooking, shown && !PointerCaptured && input.IsDown(DesktopBindings.LookButton), look);
        Track(ref captureLooking, shown && PointerCaptured, look);
        if (mouseLooking || captureLooking) look.Drag(mouseLook);

        var stick = input.PadConnected ? new Vector2(input.Axis(PadAxis.RightX), -input.Axis(PadAxis.RightY)) : Vector2.Zero;
        Track(ref padLooking, shown && stick.Length() > DesktopBindings.StickDeadZone, look);
        if (padLooking) look.Drag(stick * padLookSpeed * Engine.Clock.RealDelta);
    }

    private static void Track(ref bool active, bool wanted, UIDragArea look)
    {
        if (wanted == active) return;
        active = wanted;
        if (wanted) look.BeginDrag();
        else look.EndDrag();
    }

    private static void RunSteer(InputState input, TouchControls controls)
    {
        float steer = (controls.IsHeld(ControlId.SteerRight) ? 1f : 0f) - (controls.IsHeld(ControlId.SteerLeft) ? 1f : 0f);
        var right = controls.Button(ControlId.SteerRight);
        if (input.PadConnected && right is not null && right.IsShown)
        {
            float x = input.Axis(PadAxis.LeftX);
            if (MathF.Abs(x) > DesktopBindings.StickDeadZone) steer = x;
        }
        controls.Steer = Math.Clamp(steer, -1f, 1f);
    }

    private void ReleaseAll()
    {
        for (int i = 0; i < holding.Length; i++)
        {
            holding[i]?.Release();
            holding[i] = null;
        }
        mouseLooking = padLooking = captureLooking = false;
    }

    private static bool AnyBlockerShown(UISystem ui)
    {
        var drawn = ui.Drawn;
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i].Interactive is UIBlocker b && b.IsActiveAndEnabled) return true;
        return false;
    }

    private static bool AnyDown(InputState input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.IsDown(k)) return true;
        return false;
    }
}
