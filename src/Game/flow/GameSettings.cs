using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Controls;

namespace Skyline.Game.Flow;

/// The player's settings: one table of defaults and ranges, kept under "settings." keys apart from the game's own
/// saved keys. Readers subscribe to a setting's `Changed`; the sound and look settings are applied here, the display
/// ones by the desktop host.
public static class GameSettings
{
    public static readonly BoolSetting Fullscreen = new("settings.display.fullscreen", "Fullscreen", false);
    public static readonly ChoiceSetting WindowSize = new("settings.display.size", "Window size", ["1280x720", "1600x900", "1920x1080"], "1280x720");
    public static readonly ChoiceSetting FrameCap = new("settings.display.framecap", "Frame cap", ["30", "60", "120", "off"], "60");
    public static readonly BoolSetting Vsync = new("settings.display.vsync", "Vsync", true);
    /// "low" is the low-memory look (flat sky, short range; from the next scene built) and the cheap light (blob
    /// shadows, lamps that glow but light nothing; at once). A device with little memory starts on it.
    public static readonly ChoiceSetting Quality = new("settings.display.quality", "Quality", ["full", "low"],
        SystemServices.MemoryMb <= Content.City.LowMemoryLook.MemoryMb ? "low" : "full");
    public static readonly BoolSetting ShowFps = new("settings.display.fps", "Show frame rate", false);
    /// What the driving speedometer reads in.
    public static readonly ChoiceSetting SpeedUnit = new("settings.display.speedunit", "Speed unit", ["km/h", "mph"], "km/h");
    /// The city's day runs, a whole day in so many real minutes, or stays at one hour (one row for both, so the
    /// panel keeps its size).
    public static readonly ChoiceSetting TimeOfDay = new("settings.display.timeofday", "Time of day",
        ["24 min day", "12 min day", "48 min day", "morning", "noon", "evening", "night"], "24 min day");

    public static readonly RangeSetting MasterVolume = new("settings.sound.master", "Master volume", 1f, 0f, 1f, 0.1f);
    public static readonly RangeSetting MusicVolume = new("settings.sound.music", "Music volume", 1f, 0f, 1f, 0.1f);
    public static readonly RangeSetting EffectsVolume = new("settings.sound.effects", "Effects volume", 1f, 0f, 1f, 0.1f);

    public static readonly RangeSetting MouseSensitivity = new("settings.controls.mouse", "Mouse sensitivity", 1f, 0.2f, 3f, 0.1f);
    public static readonly BoolSetting InvertY = new("settings.controls.inverty", "Invert look up/down", false);
    public static readonly RangeSetting PadSensitivity = new("settings.controls.pad", "Pad sensitivity", 1f, 0.2f, 3f, 0.1f);

    public static readonly Setting[] Display = [Fullscreen, WindowSize, FrameCap, Vsync, Quality, ShowFps, SpeedUnit, TimeOfDay];
    public static readonly Setting[] Sound = [MasterVolume, MusicVolume, EffectsVolume];
    public static readonly Setting[] Controls = [MouseSensitivity, InvertY, PadSensitivity];
    public static IEnumerable<Setting> All => Display.Concat(Sound).Concat(Controls);

    /// The look speeds the controls layer starts from, before the player's sensitivity.
    private const float BaseMouseLookScale = 1f, BasePadLookSpeed = 1500f;

    static GameSettings()
    {
        // Another run in the same process may bring other saves: every value is read again from them.
        ProcessState.OnReset(() => { WindowSize.IsOffered = null; ReloadAll(); });
        foreach (var s in Sound) s.Changed += ApplySound;
        foreach (var s in Controls) s.Changed += ApplyLook;
    }

    /// Offers only the window sizes that fit a screen of this size; a kept size that does not fit becomes the
    /// largest that does (the smallest when none does), so the window never runs off the screen.
    public static void FitWindowSizesTo(int screenWidth, int screenHeight)
    {
        WindowSize.IsOffered = size => ParseSize(size) is var (w, h) && w <= screenWidth && h <= screenHeight;
        if (WindowSize.Offers(WindowSize.Value)) return;
        string best = WindowSize.Choices[0];
        foreach (var choice in WindowSize.Choices)
            if (WindowSize.Offers(choice)) best = choice;
        WindowSize.Value = best;
    }

    /// "1600x900" as (1600, 900); null for anything else.
    public static (int Width, int Height)? ParseSize(string size) =>
        size.Split('x') is [var a, var b] && int.TryParse(a, out int w) && int.TryParse(b, out int h) ? (w, h) : null;

    /// Reads every setting again from the saves now open (and the key bindings).
    public static void ReloadAll()
    {
        foreach (var s in All) s.Reload();
        KeyBindings.Reload();
    }

    /// Puts the sound and look settings into the mixer and the controls layer of the running engine.
    public static void ApplyAll()
    {
        ApplySound();
        ApplyLook();
    }

    private static void ApplySound()
    {
        AudioListener.MasterVolume = MasterVolume.Value;
        AudioListener.MusicVolume = MusicVolume.Value;
        AudioListener.EffectsVolume = EffectsVolume.Value;
    }

    private static void ApplyLook()
    {
        if (Engine.Current is not { } engine) return;
        var controls = engine.Service<ControlBindingsSystem>();
        controls.mouseLookScale = BaseMouseLookScale * MouseSensitivity.Value;
        controls.padLookSpeed = BasePadLookSpeed * PadSensitivity.Value;
        controls.invertLookY = InvertY.Value;
    }

    /// The memory size the game should see: a low quality asks for the low-memory look whatever the machine has.
    public const int LowQualityMemoryMb = 2048;
}
