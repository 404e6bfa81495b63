/*
 * Drives the settings panel as a newcomer would, by named clicks and key taps through InputScript,
 * and reads the results from the static GameSettings and KeyBindings. The panel tests start from
 * OpenPanel, which goes through the pause panel, while the window size test needs only a bare
 * host. Both statics outlive a test, so settings are reloaded at the start and changed keys are
 * reset at the end.
 */
using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Play;

/// The settings panel worked by a player with only a mouse, on a small screen, and rebinding keys.
public sealed class SettingsForNewPlayersTests
{
    /// <summary>
    /// Escape pauses the game and brings up the button clicked next, so the order matters. The
    /// caller owns the fixture and disposes its host.
    /// </summary>
    private static (PlayFixture F, InputScript Script, SettingsPanel Panel) OpenPanel()
    {
        var f = new PlayFixture();
        GameSettings.ReloadAll();
        var script = new InputScript(f.Host);
        f.Host.Step(5);
        script.Tap(Key.Escape);
        script.Click("Settings");
        var panel = f.Rig.hud.settings!;
        Assert.True(panel.IsOpen);
        return (f, script, panel);
    }

    [Fact]
    public void The_mouse_alone_lowers_and_raises_each_value_and_the_panel_says_the_arrow_keys_work()
    {
        var (f, script, panel) = OpenPanel();
        script.Click("Lower settings.sound.master");
        script.Click("Lower settings.sound.master");
        // Two steps of 0.1 down from the default 1 give 0.8; compared to three decimals because
        // float steps do not add up exactly.
        Assert.Equal(0.8f, GameSettings.MasterVolume.Value, 3);
        script.Click("Raise settings.sound.master");
        Assert.Equal(0.9f, GameSettings.MasterVolume.Value, 3);
        script.Click("Lower settings.controls.mouse");
        Assert.Equal(0.9f, GameSettings.MouseSensitivity.Value, 3);
        // A choice steps both ways too.
        script.Click("Lower settings.display.framecap");
        Assert.Equal("30", GameSettings.FrameCap.Value);
        script.Click("Raise settings.display.framecap");
        Assert.Equal("60", GameSettings.FrameCap.Value);

        var hint = panel.dialogue!.FindDeep("KeysHint")!.Get<UIText>()!;
        Assert.Contains("Arrow keys", hint.text);
        f.Host.Dispose();
    }

    [Fact]
    public void On_a_small_screen_only_the_window_sizes_that_fit_are_offered_and_a_kept_larger_one_shrinks()
    {
        using var host = new HeadlessHost(1);
        GameSettings.ReloadAll();
        GameSettings.WindowSize.Value = "1920x1080";
        GameSettings.FitWindowSizesTo(1280, 720);
        // 1920x1080 does not fit on a 1280x720 screen, so the kept value shrinks. With one size
        // left on offer, a step either way lands on it again.
        Assert.Equal("1280x720", GameSettings.WindowSize.Value);
        GameSettings.WindowSize.Step(1);
        Assert.Equal("1280x720", GameSettings.WindowSize.Value);
        GameSettings.WindowSize.Step(-1);
        Assert.Equal("1280x720", GameSettings.WindowSize.Value);

        GameSettings.FitWindowSizesTo(1680, 1050);
        GameSettings.WindowSize.Step(1);
        Assert.Equal("1600x900", GameSettings.WindowSize.Value);
        GameSettings.WindowSize.Step(1);
        // On a 1680x1050 screen 1600x900 is the largest size offered, so one more step up wraps
        // round to the smallest.
        Assert.Equal("1280x720", GameSettings.WindowSize.Value);
    }

    [Fact]
    public void After_a_resize_a_click_on_a_drawn_control_works_that_control()
    {
        var (f, script, _) = OpenPanel();
        f.Input.ScreenSize = new Vector2(1920, 1080);
        f.Host.Step(2);
        script.Click("Lower settings.sound.music");
        // Music alone may change: a click placed by the layout from before the resize could land
        // on another row, such as master volume or fullscreen.
        Assert.Equal(0.9f, GameSettings.MusicVolume.Value, 3);
        Assert.Equal(1f, GameSettings.MasterVolume.Value, 3);
        Assert.False(GameSettings.Fullscreen.Value);
        f.Host.Dispose();
    }

    [Fact]
    public void A_key_swap_says_where_both_actions_went_and_the_request_fits_its_row()
    {
        var (f, script, panel) = OpenPanel();
        script.Click("RowRope");
        var value = panel.dialogue!.FindDeep("RowRope")!.Find("Value")!.Get<UIText>()!;
        Assert.Equal("PRESS A KEY", value.text);
        var width = UIText.Measurer.Measure(value.text, value.fontSize, value.bold);
        Assert.True(width <= value.Rect.sizeDelta.X, $"\"PRESS A KEY\" is {width:0} wide in a {value.Rect.sizeDelta.X:0} wide value");

        script.Tap(Key.F);
        var message = panel.dialogue.FindDeep("Message")!.Get<UIText>()!.text;
        Assert.Contains("Rope: F.", message);
        // F was the Kick key, so giving it to Rope hands Rope's old key E to Kick, and the message
        // must name both.
        Assert.Contains("Kick: E.", message);
        KeyBindings.ResetAll();
        f.Host.Dispose();
    }
}
