using Skyline.Platform;

namespace Skyline.Game.Hero;

/// Marks a collider as a hit box that reacts to nothing by itself.
public sealed class CustomHitBox : Behaviour
{
}
