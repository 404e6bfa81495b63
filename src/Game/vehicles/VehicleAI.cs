using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Game.Vehicles;

/// A traffic car's driver. This part holds its reaction to the hero: a kick or a rope pull hands the car to
/// physics for a few seconds (thrown, falling with gravity, its box collider solid), then the car returns to its
/// track; after a rope pull the car's next impact plays the crash sound.
public sealed class VehicleAI : Behaviour
{
    /// Seconds after a hit before the car's box collider turns solid, so the thrown car clears the hero first.
    public const float BoxColliderDelay = 0.1f;
    public const float ThrownDrag = 0.1f;
    public const float CrashSoundDelay = 0.1f;

    public bool gotHit;
    public bool shouldPlayCrashSound;
    /// The box that collides while the car is thrown; off while the car drives.
    public BoxCollider? boxColl;
    public NavAgent? agent;
    public PhysicsBody? body;

    private bool drivesKinematic = true;

    protected override void OnCreated()
    {
        if (!agent.Exists()) agent = Owner.Get<NavAgent>();
        if (!body.Exists()) body = Owner.Get<PhysicsBody>();
        if (body.Exists()) drivesKinematic = body.IsKinematic;
    }

    public void GetKickRopeHit(float resetTime)
    {
        CancelScheduled(nameof(BackToTrack));
        CancelScheduled(nameof(boxCollDelay));
        gotHit = true;
        Schedule(nameof(boxCollDelay), BoxColliderDelay);
        if (agent.Exists()) agent.Enabled = false;
        if (body.Exists())
        {
            body.IsKinematic = false;
            body.Drag = ThrownDrag;
            body.AngularDrag = ThrownDrag;
            body.UseGravity = true;
            body.WakeUp();
        }
        Schedule(nameof(BackToTrack), resetTime);
    }

    public void boxCollDelay()
    {
        if (boxColl.Exists()) boxColl.Enabled = true;
    }

    public void BackToTrack()
    {
        gotHit = false;
        if (agent.Exists()) agent.Enabled = true;
        if (body.Exists())
        {
            body.Drag = ThrownDrag;
            body.AngularDrag = ThrownDrag;
            body.UseGravity = false;
            body.IsKinematic = drivesKinematic;
        }
        shouldPlayCrashSound = false;
        if (boxColl.Exists()) boxColl.Enabled = false;
    }

    public void ListenToCrashSound() => Schedule(nameof(crashSoundCheckDelay), CrashSoundDelay);

    public void crashSoundCheckDelay() => shouldPlayCrashSound = true;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!shouldPlayCrashSound) return;
        shouldPlayCrashSound = false;
        var sound = SoundManager.instance;
        if (sound.Exists() && sound.crashSound is not null) sound.soundAS?.PlayOneShot(sound.crashSound, 1f);
    }
}
