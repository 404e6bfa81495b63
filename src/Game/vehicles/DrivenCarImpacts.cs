using System.Numerics;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// The car the hero drives meeting the world: it is the car controller's hooks (continuous collision detection
/// while the hero drives, the crash sound by the blow), and a traffic car it rams hard enough is thrown to physics
/// as a kick throws it (back on its route a few seconds later) and shoved along the blow.
public sealed class DrivenCarImpacts : Behaviour, IVehicleHooks
{
    /// Blows from this closing speed (m/s) make the crash sound, at full volume from crashLoudSpeed.
    public float crashSoundSpeed = 3f;
    public float crashLoudSpeed = 14f;

    /// Closing speed (m/s) from which a rammed traffic car is thrown, and how long it stays thrown.
    public float throwSpeed = 3f;
    public float throwSeconds = 3f;
    /// Share of the ramming speed the rammed car takes on along the blow.
    public float shove = 0.6f;

    protected override void OnCreated()
    {
        if (Owner.Get<CarController>() is { } controller) controller.hooks = this;
    }

    public bool IsPlayerDriving => Owner.Get<UsableVehicle>() is not { } car || car.isMainCharacterDriving;

    public void OnCrash(Collision collision, float impactSpeed)
    {
        if (impactSpeed < crashSoundSpeed) return;
        SoundManager.instance?.PlayCrashSound(0.35f + 0.65f * Math.Clamp((impactSpeed - crashSoundSpeed) / (crashLoudSpeed - crashSoundSpeed), 0f, 1f));
    }

    public void OnGroundedWheelsChanged(int groundedWheels) { }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Transform;
        if (!other.Exists()) return;
        var traffic = other.Root.Get<VehicleAI>();
        if (!traffic.Exists() || traffic.gotHit) return;
        var toOther = other.Position - Owner.Position;
        toOther.Y = 0f;
        if (toOther.LengthSquared() < 1e-6f) return;
        toOther = Vector3.Normalize(toOther);
        // The other side's velocity minus this car's at the blow: the car's closing speed is its negative.
        float closing = -Vector3.Dot(collision.RelativeVelocity, toOther);
        if (closing < throwSpeed) return;
        traffic.GetKickRopeHit(throwSeconds);
        traffic.ListenToCrashSound();
        if (traffic.body.Exists()) traffic.body.AddForce(toOther * (closing * shove), ForceMode.VelocityChange);
    }
}
