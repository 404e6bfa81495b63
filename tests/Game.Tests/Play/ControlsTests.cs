/*
 * Checks that TouchControls turns keys, mouse, pad and on-screen touches into one set of
 * callbacks. Fixture builds the controls on a canvas and binds handlers that write a line to
 * Journal, while InputScript feeds the host's input and steps it. The tests mostly compare the
 * whole journal, so a missing, doubled or misordered event fails as well as a wrong one. Movement
 * has no callback and is read from Controls.Move instead.
 */
using System.Numerics;
using Skyline.Platform.Controls;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Play;

public class ControlsTests
{
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly InputScript Script;
        public TouchControls Controls = null!;
        public UICanvas Canvas = null!;
        public readonly List<string> Journal = [];

        public Fixture()
        {
            Script = new InputScript(Host);
            // The screen size fixes the scale from pixels to canvas units, on which the look
            // distances in the tests below depend.
            Host.Input.ScreenSize = new Vector2(1280, 720);
            Host.Build(_ =>
            {
                Canvas = UIBuild.Canvas();
                Controls = TouchControls.Build(Canvas.Owner, new TouchControlsStyle());
            });
            // Attack, jump and throttle are bound as held controls and report press and release
            // separately; kick and pause report a single event.
            Controls.BindHeld(ControlId.Attack, () => Journal.Add("attack down"), () => Journal.Add("attack up"));
            Controls.BindHeld(ControlId.Jump, () => Journal.Add("jump down"), () => Journal.Add("jump up"));
            Controls.BindHeld(ControlId.Throttle, () => Journal.Add("throttle down"), () => Journal.Add("throttle up"));
            Controls.Bind(ControlId.Kick, () => Journal.Add("kick"));
            Controls.Bind(ControlId.Pause, () => Journal.Add("pause"));
            // Adding 0f turns a negative zero into plain zero, so a still axis prints as "0" and
            // never as "-0".
            Controls.BindLook(() => Journal.Add("look start"), d => Journal.Add($"look {d.X + 0f:0} {d.Y + 0f:0}"), () => Journal.Add("look end"));
            // One frame runs with the controls built and bound before a test sends any input.
            Host.Step();
        }
    }

    [Fact]
    public void A_key_taps_its_button_only_while_it_is_shown_and_interactable()
    {
        // Of the four taps below only the first and last count; the two made while the button is
        // disabled or hidden are dropped and not delivered later.
        var f = new Fixture();
        var kick = f.Controls.Button(ControlId.Kick)!;
        f.Script.Tap(Key.F);
        kick.interactable = false;
        f.Script.Tap(Key.F);
        kick.interactable = true;
        kick.Owner.SetActive(false);
        f.Script.Tap(Key.F);
        kick.Owner.SetActive(true);
        f.Script.Tap(Key.F);
        Assert.Equal(["kick", "kick"], f.Journal);
    }

    [Fact]
    public void Keys_do_nothing_under_a_blocker()
    {
        var f = new Fixture();
        UIBuild.Blocker(f.Canvas.Owner, "PausePanel", new Color(0, 0, 0, 0.6f));
        // The frame lets the blocker take effect. F then tries a tap control and Space a held one.
        f.Host.Step();
        f.Script.Tap(Key.F);
        f.Script.Tap(Key.Space);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void A_held_button_reports_press_and_release_once_each_from_pointer_and_key_together()
    {
        var f = new Fixture();
        // Pointer and key hold the same button together: the first to press reports down, and up
        // comes only when the last lets go. The five frames between show that holding does not
        // repeat the press.
        f.Script.PointerDown("JumpBtn");
        f.Script.Press(Key.Space);
        f.Host.Step(5);
        f.Script.PointerUp();
        Assert.Equal(["jump down"], f.Journal);
        f.Script.Release(Key.Space);
        Assert.Equal(["jump down", "jump up"], f.Journal);
    }

    [Fact]
    public void A_held_button_hidden_while_held_releases_once()
    {
        var f = new Fixture();
        f.Script.Press(Key.Space);
        // Hiding the button has to report the release itself, or the hero would go on jumping;
        // letting go of the key afterwards must not report it again.
        f.Controls.Button(ControlId.Jump)!.Owner.SetActive(false);
        f.Host.Step();
        f.Script.Release(Key.Space);
        Assert.Equal(["jump down", "jump up"], f.Journal);
    }

    [Fact]
    public void The_left_mouse_button_attacks_unless_it_presses_an_on_screen_control()
    {
        var f = new Fixture();
        // This point has no control under it, so the click goes to attack; the click on PauseBtn
        // below must reach only that button.
        f.Script.ClickAt(new Vector2(900, 200));
        Assert.Equal(["attack down", "attack up"], f.Journal);
        f.Journal.Clear();
        f.Script.Click("PauseBtn");
        Assert.Equal(["pause"], f.Journal);
    }

    [Fact]
    public void Driving_controls_replace_the_on_foot_ones_for_keys_too()
    {
        var f = new Fixture();
        f.Controls.ShowDriving(true);
        f.Host.Step();
        // While driving, W works the throttle and leaves the joystick at zero, and Space finds no
        // jump button to press.
        f.Script.Hold(Key.W, 3);
        f.Script.Tap(Key.Space);
        Assert.Equal(["throttle down", "throttle up"], f.Journal);
        Assert.Equal(Vector2.Zero, f.Controls.Move);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Movement_keys_push_the_joystick(Key key, float x, float y)
    {
        // Forward is +y and right is +x. Letting go must bring the joystick back to zero in the
        // same script step.
        var f = new Fixture();
        f.Script.Press(key);
        Assert.Equal(new Vector2(x, y), f.Controls.Move);
        f.Script.Release(key);
        Assert.Equal(Vector2.Zero, f.Controls.Move);
    }

    [Fact]
    public void The_pad_stick_and_the_touched_joystick_move_the_hero()
    {
        var f = new Fixture();
        f.Script.MoveStick(new Vector2(0, 0.8f));
        Assert.Equal(0.8f, f.Controls.Move.Y, 3);
        // The stick is centred first, so the value read next can come only from the touched
        // joystick.
        f.Script.MoveStick(Vector2.Zero);
        f.Script.DragJoystick("MoveJoystick", new Vector2(0.5f, 0));
        Assert.Equal(0.5f, f.Controls.Move.X, 2);
        f.Script.PointerUp();
        Assert.Equal(Vector2.Zero, f.Controls.Move);
    }

    [Fact]
    public void Dragging_with_the_right_button_looks_around_with_start_and_end()
    {
        var f = new Fixture();
        f.Script.MoveMouse(new Vector2(900, 300));
        f.Host.Step();
        // Spread over two frames the drag is (20, -10) pixels each, which at 1.5 units a pixel
        // gives "look 30 15" twice, the vertical sign turned round.
        f.Script.DragLook(new Vector2(40, -20), frames: 2);
        // 1280x720 is two thirds of the reference, so 20 pixels are 30 canvas units; screen up is +y.
        Assert.Equal(["look start", "look 30 15", "look 30 15", "look end"], f.Journal);
    }

    [Fact]
    public void A_captured_pointer_looks_with_every_movement_until_released()
    {
        var f = new Fixture();
        // With the pointer captured no button is needed: 30 pixels give 45 canvas units. Escape
        // then both pauses and frees the pointer, and the journal fixes that order.
        f.Script.Tap(DesktopBindings.CaptureToggle);
        f.Script.MoveMouse(new Vector2(30, 0));
        f.Host.Step();
        f.Script.Tap(Key.Escape);
        Assert.Equal(["look start", "look 45 0", "pause", "look end"], f.Journal);
    }

    /// <summary>
    /// Inputs are plain strings so that one theory can cover keys, pad and mouse; the test picks
    /// the device from the text.
    /// </summary>
    public static TheoryData<string, string[]> QuickTaps() => new()
    {
        { "F", ["kick"] },
        { "Space", ["jump down", "jump up"] },
        { "Escape", ["pause"] },
        { "pad West", ["kick"] },
        { "pad South", ["jump down", "jump up"] },
        { "left click", ["attack down", "attack up"] },
    };

    /// The window reports the press and the release between the same two frames: still one click.
    [Theory]
    [MemberData(nameof(QuickTaps))]
    public void A_press_and_release_within_one_frame_is_one_click(string input, string[] expected)
    {
        var f = new Fixture();
        // The two special forms are matched first and whatever is left is read as a Key name. "pad
        // West" loses its four-character prefix and becomes PadButton West; an unknown name makes
        // Enum.Parse throw.
        switch (input)
        {
            case "left click": f.Script.QuickClickAt(new Vector2(900, 200)); break;
            case var pad when pad.StartsWith("pad "): f.Script.QuickTap(Enum.Parse<PadButton>(pad[4..])); break;
            default: f.Script.QuickTap(Enum.Parse<Key>(input)); break;
        }
        // Extra frames give the release time to arrive and would show up any repeated event.
        f.Host.Step(3);
        Assert.Equal(expected, f.Journal);
    }
}
