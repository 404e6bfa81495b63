using Skyline.Platform;

namespace Skyline.Game.Flow;

/// Plain scene loads by name. A scene missing from the registry (a partial one, as some tests build) falls back to
/// the city, and without the city to a reload of the running scene, so the buttons always lead somewhere.
public static class SceneFlow
{
    public static string Resolve(string name)
    {
        if (SceneRegistry.Contains(name)) return name;
        if (SceneRegistry.Contains(SceneNames.GamePlay)) return SceneNames.GamePlay;
        return Engine.Current?.Scenes.ActiveName ?? name;
    }

    public static void Load(string name)
    {
        var engine = Engine.Current;
        if (engine is null) return;
        string target = Resolve(name);
        if (!SceneRegistry.Contains(target))
        {
            Log.Warn($"Scene \"{name}\" is not registered; staying in \"{engine.Scenes.ActiveName}\".");
            return;
        }
        engine.Scenes.LoadAsync(target);
    }
}
