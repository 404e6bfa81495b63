/*
 * Turns keyboard, mouse and pad state into presses on the current ControlSet's buttons, a move
 * stick value, look drags and axis values, once per frame in the Input stage. Run first adopts the
 * set's scheme and settles pointer capture, then works buttons, move, look and axes in that order;
 * RunAxes reads the pressed state of buttons, so it follows RunButtons. The arrays holding and
 * wasDown are indexed like the scheme's Bindings, and Use replaces them together with the scheme.
 * Without an enabled set and a scheme, Run only lets go of what the bindings held.
 */
using System.Numerics;
using Skyline.Platform.UI;

namespace Skyline.Platform.Controls;

/// Works the on-screen controls of the set in play from the keyboard, the mouse and a pad, after the pointer has had
/// its turn, through the set's scheme. A binding acts only on a button that is shown and takes input; a held binding
/// releases what it pressed.
public sealed class ControlBindingsSystem : EngineSystem
{
    /// Canvas units of look drag per second at full right-stick deflection.
    public float padLookSpeed = 1500f;
    /// Canvas units of look drag per window pixel of mouse movement.
    public float mouseLookScale = 1f;
    /// Looks down when the mouse or the right stick goes up.
    public bool invertLookY;

    /// <summary>
    /// The button a binding pressed, or null. Keeping the button itself sends the release to the
    /// one that was pressed, whatever the set's array holds by then.
    /// </summary>
    private UIButton?[] holding = [];
    private bool[] wasDown = [];
    private ControlScheme? scheme;
    private bool mouseFree, mouseWasDown;
    private bool mouseLooking, padLooking, captureLooking;

    /// The pointer is captured: hidden, and every movement looks around. The desktop hides the cursor meanwhile.
    public bool PointerCaptured { get; set; }

    protected override void Attach(Engine engine) => engine.AddHook(FrameStage.Input, Run, UISystem.HookOrder + 10);

    private void Run(float _)
    {
        var input = Engine.Input;
        var ui = Engine.Service<UISystem>();
        var controls = ControlSet.Current;
        // A null set leaves the scheme in place, so a set that returns with the same scheme keeps
        // its wasDown states.
        if (controls?.scheme is { } s && s != scheme) Use(s);

        if (scheme?.CaptureToggle is { } toggle && input.WasPressed(toggle)) PointerCaptured = !PointerCaptured;
        // Tested after the toggle, so a capture switched on while a blocker is shown ends again in
        // the same frame.
        if (PointerCaptured && ((scheme is not null && input.WasPressed(scheme.CaptureRelease)) || AnyBlockerShown(ui))) PointerCaptured = false;
        ui.PointerEnabled = !PointerCaptured;

        bool mouseDown = input.IsDown(MouseButton.Left);
        // Decided only at the moment of the press and kept until the next one: a press that began
        // on an interface element never works a binding, even if the mouse then moves off it.
        if (mouseDown && !mouseWasDown) mouseFree = PointerCaptured || !ui.PointerPressTaken;
        mouseWasDown = mouseDown;

        if (controls is null || !controls.IsActiveAndEnabled || scheme is null)
        {
            ReleaseAll();
            return;
        }
        RunButtons(input, controls, scheme);
        RunMove(input, controls, scheme);
        RunLook(input, controls, ui, scheme);
        RunAxes(input, controls, scheme);
    }

    /// Takes up another set's scheme: anything held under the old one is released first.
    private void Use(ControlScheme next)
    {
        // Must come before the arrays are replaced, or the buttons still held would lose their
        // release.
        ReleaseAll();
        scheme = next;
        holding = new UIButton?[next.Bindings.Length];
        // Starts out all false, so a key still down from the old scheme counts as a new press
        // under this one.
        wasDown = new bool[next.Bindings.Length];
    }

    private void RunButtons(InputState input, ControlSet controls, ControlScheme scheme)
    {
        var table = scheme.Bindings;
        for (int i = 0; i < table.Length; i++)
        {
            var binding = table[i];
            bool down = scheme.IsDown(binding, input, mouseFree);
            bool pressed = down && !wasDown[i];
            // Updated even when the button is missing or unreachable, so a key held until the
            // button becomes reachable does nothing; it must go up and down again.
            wasDown[i] = down;
            var button = controls.Button(binding.Control);
            if (scheme.IsHeld(binding.Control))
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

    private static void RunMove(InputState input, ControlSet controls, ControlScheme scheme)
    {
        var stick = controls.moveJoystick;
        if (!stick.Exists()) return;
        var v = Vector2.Zero;
        if (AnyDown(input, scheme.MoveForward)) v.Y += 1;
        if (AnyDown(input, scheme.MoveBack)) v.Y -= 1;
        if (AnyDown(input, scheme.MoveRight)) v.X += 1;
        if (AnyDown(input, scheme.MoveLeft)) v.X -= 1;
        if (input.PadConnected)
        {
            var pad = new Vector2(input.Axis(PadAxis.LeftX), -input.Axis(PadAxis.LeftY));
            if (pad.Length() > scheme.StickDeadZone) v += pad;
        }
        // Forward and right together give (1, 1), which becomes about (0.71, 0.71), so diagonals
        // are no faster. A half-pushed pad stick is shorter than 1 and keeps its length.
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        // A hidden stick is written as zero, otherwise it would keep the last push.
        stick.ExternalValue = stick.IsShown ? v : Vector2.Zero;
    }

    private void RunLook(InputState input, ControlSet controls, UISystem ui, ControlScheme scheme)
    {
        var look = controls.lookArea;
        if (!look.Exists()) return;
        bool shown = look.IsShown;
        float scale = ui.MainCanvas?.ScaleFactor ?? 1f;
        // Dividing by the canvas scale turns window pixels into canvas units: 30 pixels at scale
        // 1.5 make 20 units.
        var mouse = input.MouseDelta * (mouseLookScale / scale);
        // The drag counts up as positive, so without inversion a mouse delta of (0, -10) becomes a
        // drag of (0, 10).
        float upward = invertLookY ? 1f : -1f;
        var mouseLook = new Vector2(mouse.X, upward * mouse.Y);

        Track(ref mouseLooking, shown && !PointerCaptured && scheme.LookButton is { } lookButton && input.IsDown(lookButton), look);
        // This and the look button exclude each other through PointerCaptured, so a mouse movement
        // is dragged once.
        Track(ref captureLooking, shown && PointerCaptured, look);
        if (mouseLooking || captureLooking) look.Drag(mouseLook);

        var stick = input.PadConnected ? new Vector2(input.Axis(PadAxis.RightX), upward * input.Axis(PadAxis.RightY)) : Vector2.Zero;
        Track(ref padLooking, shown && stick.Length() > scheme.StickDeadZone, look);
        // A stick gives a rate, so it is multiplied by real time: 1500 units per second over a
        // 0.02 s frame is 30 units. Mouse movement is already an amount per frame.
        if (padLooking) look.Drag(stick * padLookSpeed * Engine.Clock.RealDelta);
    }

    private static void Track(ref bool active, bool wanted, UIDragArea look)
    {
        if (wanted == active) return;
        active = wanted;
        if (wanted) look.BeginDrag();
        else look.EndDrag();
    }

    private static void RunAxes(InputState input, ControlSet controls, ControlScheme scheme)
    {
        for (int i = 0; i < scheme.Axes.Length; i++)
        {
            var axis = scheme.Axes[i];
            float value = (controls.IsHeld(axis.Positive) ? 1f : 0f) - (controls.IsHeld(axis.Negative) ? 1f : 0f);
            var positive = controls.Button(axis.Positive);
            if (input.PadConnected && positive is not null && positive.IsShown)
            {
                float x = input.Axis(axis.PadAxis);
                // The pad value replaces the buttons' value and is not rescaled: with a dead zone
                // of 0.18, a push of 0.2 gives 0.2.
                if (MathF.Abs(x) > scheme.StickDeadZone) value = x;
            }
            controls.SetAxis(i, Math.Clamp(value, -1f, 1f));
        }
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
