using System.Numerics;
using Skyline.Platform;
using Skyline.Game.Flow;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// The player's hands on the car: the driving controls (on screen, keys and pad work the same buttons) become the
/// car's command each frame, and look drags orbit the driving camera.
public sealed class PlayerCarInput : Behaviour
{
    public CarController? car;
    public CarCamera? carCamera;
    public TouchControls? controls;

    private bool lookBound;

    protected override void OnEnabled() => BindLook();

    protected override void OnDisabled()
    {
        if (car.Exists()) car.SetInput(0f, 0f, 0f, false);
    }

    protected override void Update()
    {
        if (!car.Exists() || !controls.Exists()) return;
        BindLook();
        float throttle = controls.IsHeld(ControlId.Throttle) ? 1f : 0f;
        float brake = controls.IsHeld(ControlId.Brake) ? 1f : 0f;
        // A pad's triggers are pedals: part-pressed gives part throttle (the buttons only know on and off).
        var input = Engine.Current?.Input;
        if (input is { PadConnected: true } && controls.drivingControls.Exists() && controls.drivingControls.ActiveInHierarchy)
        {
            // A trigger in use holds the button too (past half travel), so its own travel decides.
            float right = input.Axis(PadAxis.RightTrigger), left = input.Axis(PadAxis.LeftTrigger);
            if (right > PedalDeadZone) throttle = Pedal(right);
            if (left > PedalDeadZone) brake = Pedal(left);
        }
        car.SetInput(throttle, brake, controls.Steer, controls.IsHeld(ControlId.Handbrake));
    }

    /// A trigger's travel past a small dead zone, 0 to 1.
    private static float Pedal(float axis) => Math.Clamp((axis - PedalDeadZone) / (1f - PedalDeadZone), 0f, 1f);

    private const float PedalDeadZone = 0.08f;

    /// Look drags reach the car camera through their own listener, next to the hero's, so neither replaces the other.
    private void BindLook()
    {
        if (lookBound || !controls.Exists() || !controls.lookArea.Exists()) return;
        controls.lookArea.onDrag.AddListener(Look);
        lookBound = true;
    }

    protected override void OnDestroyed()
    {
        if (lookBound && controls.Exists() && controls.lookArea.Exists()) controls.lookArea.onDrag.RemoveListener(Look);
    }

    private void Look(Vector2 drag)
    {
        if (!Enabled || !carCamera.Exists() || !carCamera.Owner.ActiveInHierarchy) return;
        // Dragging up looks up, as on foot: the camera sinks behind the car.
        carCamera.Look(new Vector2(drag.X, -drag.Y));
    }
}
