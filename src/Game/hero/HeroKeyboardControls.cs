using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// Keyboard and mouse for the hero's on-screen controls: WASD or arrows move, Shift sprints, Space jumps (and grabs
/// walls while held), F kicks, the left button attacks, dragging with the right button looks around, M opens the map,
/// Escape pauses and resumes.
public sealed class HeroKeyboardControls : Behaviour
{
    public CustomPlayerController? hero;
    /// Degrees of camera turn per pixel of mouse drag.
    public float lookDegreesPerPixel = 0.25f;
    /// Degrees per second the gamepad's right stick turns the camera at full tilt.
    public float padLookSpeed = 160f;

    protected override void OnCreated()
    {
        if (!hero.Exists()) hero = Owner.Get<CustomPlayerController>();
    }

    protected override void Update()
    {
        var engine = Engine.Current;
        if (engine is null || !hero.Exists()) return;
        var keys = engine.Input;
        var manager = GamePlayManager.instance;

        if (keys.WasPressed(Key.Escape) && manager.Exists())
        {
            bool paused = manager.PausePanel.Exists() && manager.PausePanel.ActiveSelf;
            if (manager.largeMap.Exists() && manager.largeMap.ActiveSelf) manager.BtnClick("CloseMap");
            else if (!manager.gameFinished) manager.BtnClick(paused ? "Resume" : "Pause");
        }
        if (keys.WasPressed(Key.M) && manager.Exists() && !manager.gameFinished)
        {
            if (manager.largeMap.Exists() && manager.largeMap.ActiveSelf) manager.BtnClick("CloseMap");
            else manager.BtnClick("MapClick");
        }
        if (Time.Scale == 0f) return;

        var axis = Vector2.Zero;
        if (keys.IsDown(Key.W) || keys.IsDown(Key.Up)) axis.Y += 1f;
        if (keys.IsDown(Key.S) || keys.IsDown(Key.Down)) axis.Y -= 1f;
        if (keys.IsDown(Key.D) || keys.IsDown(Key.Right)) axis.X += 1f;
        if (keys.IsDown(Key.A) || keys.IsDown(Key.Left)) axis.X -= 1f;
        if (keys.PadConnected) axis += new Vector2(keys.Axis(PadAxis.LeftX), -keys.Axis(PadAxis.LeftY));
        if (hero.input.Exists()) hero.input.moveAxis = axis.LengthSquared() > 1f ? Vector2.Normalize(axis) : axis;

        if (keys.WasPressed(Key.LeftShift) || keys.WasPressed(PadButton.LeftStick)) hero.sprintDown();
        if (keys.WasReleased(Key.LeftShift) || keys.WasReleased(PadButton.LeftStick)) hero.sprintUp();
        if (keys.WasPressed(Key.Space) || keys.WasPressed(PadButton.South)) hero.OnJumpBtnDown();
        if (keys.WasReleased(Key.Space) || keys.WasReleased(PadButton.South)) hero.OnJumpBtnUp();
        if (keys.WasPressed(Key.F) || keys.WasPressed(PadButton.East)) ClickKick(manager);
        if (keys.WasPressed(MouseButton.Left) || keys.WasPressed(PadButton.West)) hero.AttackBtnDown();
        if (keys.WasReleased(MouseButton.Left) || keys.WasReleased(PadButton.West)) hero.AttackBtnUp();

        if (keys.WasPressed(MouseButton.Right)) hero.onDragStart();
        if (keys.WasReleased(MouseButton.Right)) hero.OnDragEnd();
        var look = keys.IsDown(MouseButton.Right) ? keys.MouseDelta * lookDegreesPerPixel : Vector2.Zero;
        if (keys.PadConnected)
            look += new Vector2(keys.Axis(PadAxis.RightX), keys.Axis(PadAxis.RightY)) * padLookSpeed * Time.Delta;
        // Dragging right turns the view right (heading grows to the left), dragging down raises the camera.
        if (look != Vector2.Zero) hero._lookAround(new Vector2(-look.X, look.Y));
    }

    private void ClickKick(GamePlayManager? manager)
    {
        if (manager.Exists() && manager.kickBtn is not null)
        {
            manager.kickBtn.Click();
            return;
        }
        hero?.Kick();
    }
}
