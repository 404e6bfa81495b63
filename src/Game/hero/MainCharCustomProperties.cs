using Skyline.Platform;

namespace Skyline.Game.Hero;

/// What a hero model carries for his weapons: the mount point of weapon n is element n - 1 (each suit has its own
/// hand bones).
public sealed class MainCharCustomProperties : Component
{
    public SceneObject[] weaponsParent = [];
}
