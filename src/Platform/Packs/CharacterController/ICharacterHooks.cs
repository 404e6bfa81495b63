namespace Skyline.Platform.Packs.CharacterController;

/// What the game tells the character controller about the hero, and what the controller reports back. The game
/// implements it and hands it to the motor; the controller never sees the game's own classes.
public interface ICharacterHooks
{
    /// The hero flies on a line of his own (the fall-from-height camera move is skipped meanwhile).
    bool IsOnRopeFlight { get; }
    /// Jumps play on the firing layer instead of the base layer.
    bool IsFireMode { get; }

    /// A climb has started (after a grab or ClimbAtHit).
    void OnClimbStarted();

    /// Each physics step the ground check finds the hero grounded; justLanded is true on the first step after being airborne.
    void OnGrounded(bool justLanded);

    /// Once per fall, when the hero is airborne more than the fall height above the ground.
    void OnFallingFromHeight();

    /// Each frame the input component runs: the body's speed and whether any move input is given.
    void OnMoveInput(float speed, bool hasMoveInput);

    /// A jump or a let-go started: the animation state to play and its layer.
    void OnPlayState(string state, int layer);
}
