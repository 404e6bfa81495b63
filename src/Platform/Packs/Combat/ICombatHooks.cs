namespace Skyline.Platform.Packs.Combat;

/// What the game tells a combat agent and hears back from it: whom to fight, and what its shots struck. The pack
/// knows nothing else of the game.
public interface ICombatHooks
{
    /// The one to fight now, or nothing: the agent then stands down and holds his fire.
    SceneObject? Target { get; }

    /// Go right up to the target instead of keeping a distance (he sits in a car, to be pulled out).
    bool CloseIn { get; }

    /// A shot of this agent struck a collider (the target, a car, a wall).
    void OnShotHit(RayHit hit, float damage);
}
