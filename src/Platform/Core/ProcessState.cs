using System.Numerics;
using Skyline.Platform.Audio;
using Skyline.Platform.Packs.Ads;
using Skyline.Platform.Packs.Analytics;

namespace Skyline.Platform;

/// State that outlives an engine: the statics of the engine layer (the listener's volume, the ads and analytics
/// stand-ins, ragdoll groups) and those a game registers (its managers' instances, flags kept across loads, static
/// events). `Reset()` puts all of it back to a fresh start; the headless host calls it when it is disposed, so no
/// test sees what another left behind.
public static class ProcessState
{
    private static readonly object Gate = new();
    private static readonly List<Action> resets = [];

    /// Registers how to put some static state back to its start. A class registers once, from its static constructor.
    public static void OnReset(Action reset)
    {
        lock (Gate)
            if (!resets.Contains(reset)) resets.Add(reset);
    }

    public static void Reset()
    {
        AudioListener.volume = 1f;
        AudioListener.MasterVolume = AudioListener.MusicVolume = AudioListener.EffectsVolume = 1f;
        AudioListener.Position = Vector3.Zero;
        AudioListener.Right = Vector3.UnitX;
        AdsSdk.Reset();
        AnalyticsSdk.Clear();
        RagdollBuilder.ResetGroups();
        SystemServices.OverrideMemoryMb(null);
        Action[] registered;
        lock (Gate) registered = [.. resets];
        foreach (var reset in registered) reset();
    }
}
