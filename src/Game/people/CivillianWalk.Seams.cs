namespace Skyline.Game.People;

/// The steps of the walker's frame that belong to its reactions, to armed walkers and to police officers. Each
/// does nothing until those behaviours fill it in; the frame order in CivillianWalk.cs calls them in place.
public sealed partial class CivillianWalk
{
    /// Frame step 2, police officers only: the witness probe's answer, then arrest checks and recruitment into a
    /// chase.
    private void PoliceDuties() => PoliceDutiesStep();

    /// Frame step 5: counts down a flee run and ends it.
    private void FleeRunTimer() => FleeRunTimerStep();

    /// Movement branch of a coward: wandering at random instead of following a path.
    private void CowardWander() => CowardWanderStep();

    /// Movement branch of a hostile walker: chasing and attacking the player.
    private void ChaseAndAttack() => ChaseAndAttackStep();

    /// When the walker leaves play: the police counters an officer holds.
    private void PoliceCountersOnDisable() => PoliceCountersOnDisableStep();
}
