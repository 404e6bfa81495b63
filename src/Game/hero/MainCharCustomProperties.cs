using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Hero;

/// What a hero model carries for his weapons: the mount point of weapon n is element n - 1 (each suit has its own
/// hand bones). A mount turns between two holds: carried (barrel forward and down from the hanging hand) and
/// aimed (barrel along the aiming spine).
public sealed class MainCharCustomProperties : Component
{
    public SceneObject[] weaponsParent = [];
    public Quaternion carryRotation = Quaternion.Identity, aimRotation = Quaternion.Identity;

    /// Turns every mount to the aimed hold or back to the carried one.
    public void Aim(bool aiming)
    {
        foreach (var mount in weaponsParent)
            if (mount.Exists()) mount.LocalRotation = aiming ? aimRotation : carryRotation;
    }
}
