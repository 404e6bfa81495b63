/*
 * Covers the player's settings from the stored value to its effect: kept over a restart, held in
 * range, repaired when damaged, and changed through the panel by keyboard, pointer or pad.
 * GameSettings and KeyBindings are static and read from PrefsStore, so a "next start" is just a
 * reload from the same store. The first tests set values directly on a bare host; the later ones
 * use a PlayFixture and go through the pause panel, which hides while the settings are open and
 * returns when they close.
 */
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Controls;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.UI;

namespace Skyline.Game.Tests.Play;

public class SettingsTests
{
    /// The saves of one run, kept for the next start: the same store read by fresh settings.
    private static void NextStart() => GameSettings.ReloadAll();

    [Fact]
    public void Each_kind_of_setting_is_kept_for_the_next_start_and_applied_at_once()
    {
        using var host = new HeadlessHost(1);
        host.Build(_ => { });
        GameSettings.ReloadAll();
        GameSettings.Fullscreen.Value = true;
        GameSettings.FrameCap.Value = "120";
        GameSettings.MusicVolume.Value = 0.3f;
        GameSettings.MouseSensitivity.Value = 2.5f;
        GameSettings.InvertY.Value = true;
        GameSettings.PadSensitivity.Value = 0.5f;

        // The checks from here to the restart read the audio and controls layers, not the
        // settings, to show that setting a value passes it on without a save or reload.
        var controls = host.Engine.Service<ControlBindingsSystem>();
        Assert.Equal(0.3f, AudioListener.MusicVolume);
        Assert.Equal(0.3f, AudioListener.GroupVolume(AudioGroup.Music));
        // The music volume must reach its own group only, so effects stay at full.
        Assert.Equal(1f, AudioListener.GroupVolume(AudioGroup.Effects));
        Assert.Equal(2.5f, controls.mouseLookScale);
        Assert.True(controls.invertLookY);

        NextStart();
        Assert.True(GameSettings.Fullscreen.Value);
        Assert.Equal("120", GameSettings.FrameCap.Value);
        Assert.Equal(0.3f, GameSettings.MusicVolume.Value);
        Assert.Equal(2.5f, GameSettings.MouseSensitivity.Value);
        Assert.True(GameSettings.InvertY.Value);
        Assert.Equal(0.5f, GameSettings.PadSensitivity.Value);
        // Under the player's own keys, none of the game's saved keys.
        Assert.All(PrefsStore.Backend.Keys, k => Assert.StartsWith("settings.", k));
    }

    [Fact]
    public void A_setting_set_out_of_range_is_held_at_its_end()
    {
        using var host = new HeadlessHost(1);
        GameSettings.ReloadAll();
        GameSettings.MasterVolume.Value = 7f;
        Assert.Equal(1f, GameSettings.MasterVolume.Value);
        // NaN compares false with both ends of a range, so it cannot be held at either one and the
        // default is used instead.
        GameSettings.MouseSensitivity.Value = float.NaN;
        Assert.Equal(GameSettings.MouseSensitivity.Default, GameSettings.MouseSensitivity.Value);
        GameSettings.FrameCap.Value = "75";
        // "75" is not one of the choices, and a choice has no nearest end, so it goes to 60, the
        // default.
        Assert.Equal("60", GameSettings.FrameCap.Value);
    }

    /// <summary>
    /// Each row is a key and a bad value for it: a number out of range, the wrong type, NaN, an
    /// integer that is neither 0 nor 1, an unknown choice, and a key list with one unreadable name.
    /// </summary>
    public static TheoryData<string, PrefValue> DamagedValues => new()
    {
        { "settings.sound.master", PrefValue.Of(3.5f) },
        { "settings.sound.master", PrefValue.Of("loud") },
        { "settings.sound.master", PrefValue.Of(float.NaN) },
        { "settings.display.fullscreen", PrefValue.Of(2) },
        { "settings.display.framecap", PrefValue.Of("75") },
        { "settings.keys.Jump", PrefValue.Of("Space,Banana") },
        { "settings.keys.Jump", PrefValue.Of(3) },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_or_out_of_range_value_falls_back_to_its_default_with_one_log_line(string key, PrefValue stored)
    {
        using var host = new HeadlessHost(1);
        // Planted straight in the store, past the checks that the setting itself makes when
        // assigned, and before the reload that reads it.
        PrefsStore.Backend.Set(key, stored);
        var lines = new List<string>();
        Log.Sink = lines.Add;
        try
        {
            GameSettings.ReloadAll();
            // Read three times so that a log line written on every read, instead of once, would
            // fail the count below.
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(1f, GameSettings.MasterVolume.Value);
                Assert.False(GameSettings.Fullscreen.Value);
                Assert.Equal("60", GameSettings.FrameCap.Value);
                Assert.Equal([Key.Space], KeyBindings.KeysOf(ControlId.Jump));
            }
        }
        finally { Log.Sink = null; }
        // Only lines naming the damaged key are counted, so other log output does not matter.
        Assert.Single(lines, l => l.Contains(key));
    }

    [Fact]
    public void A_key_taken_by_another_action_swaps_and_reset_brings_the_table_back()
    {
        using var host = new HeadlessHost(1);
        GameSettings.ReloadAll();

        Assert.True(KeyBindings.Rebind(ControlId.Jump, Key.F));
        Assert.Equal([Key.F], KeyBindings.KeysOf(ControlId.Jump));
        // F belonged to Kick, so Kick receives Space, the key Jump gave up, and neither action is
        // left without a key.
        Assert.Equal([Key.Space], KeyBindings.KeysOf(ControlId.Kick));
        // The car's handbrake shares Space with the jump by design and keeps it.
        Assert.Equal([Key.Space], KeyBindings.KeysOf(ControlId.Handbrake));
        // Movement keys stay movement keys.
        Assert.False(KeyBindings.Rebind(ControlId.Rope, Key.W));
        // The refused rebind returns false and must leave Rope on its old key.
        Assert.Equal([Key.E], KeyBindings.KeysOf(ControlId.Rope));

        // The scheme the controls layer works follows the new keys, and so does the next start.
        var input = host.Input;
        input.SetKey(Key.F, true);
        Assert.True(DesktopBindings.WasPressed(ControlId.Jump, input));
        Assert.False(DesktopBindings.WasPressed(ControlId.Kick, input));
        NextStart();
        Assert.Equal([Key.F], KeyBindings.KeysOf(ControlId.Jump));

        KeyBindings.ResetAll();
        foreach (var row in DesktopBindings.Table)
            Assert.Equal(row.Keys, KeyBindings.KeysOf((ControlId)row.Control));
        // F is let go and a frame passes before Space goes down, so the last check sees a fresh
        // press of Space alone.
        input.SetKey(Key.F, false);
        host.Step();
        input.SetKey(Key.Space, true);
        Assert.True(DesktopBindings.WasPressed(ControlId.Jump, input));
    }

    [Fact]
    public void The_panel_opens_from_pause_and_works_from_the_keyboard()
    {
        var f = new PlayFixture();
        GameSettings.ReloadAll();
        var script = new InputScript(f.Host);
        f.Host.Step(5);
        script.Tap(Key.Escape);
        Assert.True(f.Manager.PausePanel!.ActiveSelf);
        script.Click("Settings");
        var panel = f.Rig.hud.settings!;
        Assert.True(panel.IsOpen);
        Assert.False(f.Manager.PausePanel.ActiveSelf);

        // First row: fullscreen; right flips it.
        script.Tap(Key.Right);
        Assert.True(GameSettings.Fullscreen.Value);
        // Down to the sound's master volume (six display rows), left lowers it a step.
        for (int i = 0; i < GameSettings.Display.Length; i++) script.Tap(Key.Down);
        script.Tap(Key.Left);
        Assert.Equal(0.9f, GameSettings.MasterVolume.Value, 3);
        Assert.Equal(0.9f, AudioListener.MasterVolume, 3);

        // A key row by the pointer: the next key pressed is the action's.
        script.Click("RowKick");
        // After the click the row waits for a key, so H is taken as the new binding for Kick.
        script.Tap(Key.H);
        Assert.Equal([Key.H], KeyBindings.KeysOf(ControlId.Kick));

        script.Tap(Key.Escape);
        // Escape goes back one level, to the pause panel, and does not resume play.
        Assert.False(panel.IsOpen);
        Assert.True(f.Manager.PausePanel.ActiveSelf);
        f.Host.Dispose();
    }

    [Fact]
    public void The_pad_reaches_the_panel_through_the_pause_panel_and_works_it()
    {
        var f = new PlayFixture();
        GameSettings.ReloadAll();
        var script = new InputScript(f.Host);
        f.Host.Step(5);
        script.Tap(PadButton.Start);
        Assert.True(f.Manager.PausePanel!.ActiveSelf);
        // The focus starts on resume; one down is the settings.
        script.Tap(PadButton.DpadDown);
        script.Tap(PadButton.South);
        var panel = f.Rig.hud.settings!;
        Assert.True(panel.IsOpen);
        script.Tap(PadButton.DpadRight);
        Assert.True(GameSettings.Fullscreen.Value);
        // East is the pad's way back and does here what Escape does on the keyboard.
        script.Tap(PadButton.East);
        Assert.False(panel.IsOpen);
        Assert.True(f.Manager.PausePanel.ActiveSelf);
        f.Host.Dispose();
    }

    [Fact]
    public void Losing_the_window_focus_pauses_with_no_advert_and_only_the_player_resumes()
    {
        var f = new PlayFixture();
        // Adverts are loaded first; with none ready, the check that none is showing would pass
        // whatever the pause did.
        f.LoadAds();
        f.Host.Step(5);
        f.Input.Focused = false;
        f.Host.Step(3);
        Assert.True(f.Manager.PausePanel!.ActiveSelf);
        Assert.Equal(0f, Time.Scale);
        Assert.True(AdsSdk.Showing is null, $"switching windows brought up an advert ({AdsSdk.Showing?.Format})");
        f.Input.Focused = true;
        // Thirty frames with the focus back give an automatic resume time to happen, and the panel
        // must still be up.
        f.Host.Step(30);
        Assert.True(f.Manager.PausePanel.ActiveSelf);
        f.Host.Dispose();
    }
}
