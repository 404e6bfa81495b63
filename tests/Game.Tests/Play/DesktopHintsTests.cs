/*
 * Drives the play scene through raw key, pad and pointer input and reads the on-screen controls
 * back: one test follows the stick's opacity, the other the key labels. Both settle the scene
 * first and step frames between input and check, so the controls have time to react.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Play;

/// The desktop's hints on the on-screen controls: each button's key in its corner, and a stick that steps back while
/// the keys move the hero.
public sealed class DesktopHintsTests
{
    [Fact]
    public void The_stick_fades_while_the_keys_move_the_hero_and_comes_back_at_the_first_drag_on_it()
    {
        var f = new PlayFixture();
        var script = new InputScript(f.Host);
        f.Settle();
        var stick = f.Rig.hud.controls!.moveJoystick!;
        var fade = stick.Owner.Get<JoystickFade>()!;
        var image = stick.Owner.Get<UIImage>()!;
        // The opacity at rest, read before any key goes down, is the yardstick for both the faded
        // check and the restored one.
        float full = image.color.A;

        f.Input.SetKey(Key.W, true);
        f.Host.StepSeconds(1f);
        f.Input.SetKey(Key.W, false);
        // W has been up for half a second by the check, so the stick must stay faded after the key
        // is released; only the drag below brings it back.
        f.Host.StepSeconds(0.5f);
        Assert.True(fade.Faded);
        Assert.True(image.color.A < full * 0.3f, $"the stick still shows at {image.color.A:0.00} of {full:0.00} while the keys move the hero");

        script.DragJoystick("MoveJoystick", new Vector2(0, 1));
        f.Host.StepSeconds(0.5f);
        script.PointerUp();
        Assert.False(fade.Faded);
        Assert.Equal(full, image.color.A, 2);
        f.Host.Dispose();
    }

    [Fact]
    public void Each_button_names_its_key_in_its_corner_and_the_pad_button_once_the_pad_is_used()
    {
        var f = new PlayFixture();
        f.Settle();
        // Looks the label up afresh on each call, so the same helper reads it before and after the
        // pad is used.
        string Corner(ControlId id) => f.Rig.hud.controls!.Button(id)!.Owner.Find("KeyCorner")!.Find("Key")!.Get<UIText>()!.text;
        Assert.Equal("F", Corner(ControlId.Kick));
        Assert.Equal("LMB", Corner(ControlId.Attack));
        Assert.Equal("M", Corner(ControlId.Map));

        f.Input.PadConnected = true;
        f.Input.SetAxis(PadAxis.RightX, 1f);
        f.Host.Step(2);
        // The axis is back at zero before the labels are read, so they must keep the pad's names
        // once it has been used, not only while it is deflected.
        f.Input.SetAxis(PadAxis.RightX, 0f);
        f.Host.Step(2);
        Assert.Equal("X", Corner(ControlId.Kick));
        Assert.Equal("RT", Corner(ControlId.Attack));
        Assert.Equal("Back", Corner(ControlId.Map));
        f.Host.Dispose();
    }
}
