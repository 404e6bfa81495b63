using System.Numerics;
using Skyline.Game.Content.Effects;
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
        // The car the hero drives is heard (engine, tyres, scrapes), leaves skid marks and dents.
        if (Owner.Get<CarSounds>() is null) Owner.Add<CarSounds>();
        if (Owner.Get<SkidMarks>() is null) Owner.Add<SkidMarks>();
        if (Owner.Get<CarDents>() is null) Owner.Add<CarDents>();
    }

    public bool IsPlayerDriving => Owner.Get<UsableVehicle>() is not { } car || car.isMainCharacterDriving;

    /// Sliding speed (m/s) along a wall from which the body throws sparks, and the time between bursts.
    public float scrapeSpeed = 2.5f;
    public float scrapeSparkSeconds = 0.08f;

    private float sinceSparks;

    /// Blows thrown sparks at the contact and scrapes along a wall keep throwing them, counted for the game's own checks.
    public int SparkBursts { get; private set; }
    /// The sliding speed of the scrape in progress along a wall (0 when none).
    public float ScrapeSpeed { get; private set; }
    private int scrapeSeen;

    public void OnCrash(Collision? collision, float impactSpeed)
    {
        if (Owner.Get<CarController>() is { } car && impactSpeed >= crashSoundSpeed)
        {
            Sparks(car.LastImpactPoint, car.LastImpactNormal);
            Owner.Get<CarDents>()?.Dent(car.LastImpactPoint, car.LastImpactNormal, impactSpeed);
        }
        if (GamePlayManager.instance?.vehicleCamera?.Get<CarCamera>() is { } view && view.target?.Owner == Owner) view.Jolt(impactSpeed);
        if (impactSpeed < crashSoundSpeed) return;
        SoundManager.instance?.PlayCrashSound(0.35f + 0.65f * Math.Clamp((impactSpeed - crashSoundSpeed) / (crashLoudSpeed - crashSoundSpeed), 0f, 1f));
    }

    public void OnGroundedWheelsChanged(int groundedWheels) { }

    protected override void Update()
    {
        sinceSparks += Time.Delta;
        // A scrape ends when no contact has slid for a few frames.
        if (scrapeSeen > 0 && --scrapeSeen == 0) ScrapeSpeed = 0f;
    }

    /// Below the run-over speed a person meets the car as a solid, so one standing against it would hold a car that
    /// pulls away from a standstill for ever. The car creeping into him moves him aside at this speed (m/s) instead.
    public float nudgeSpeed = 1.5f;
    public const float NudgeBelowSpeed = 2f;

    /// Sliding along something solid that does not move (a wall, a fence): sparks while the body grinds past.
    protected override void OnCollisionStay(Collision collision)
    {
        Nudge(collision);
        if (collision.ContactCount == 0 || (collision.Body.Exists() && !collision.Body.IsKinematic)) return;
        var contact = collision.GetContact(0);
        var slide = -collision.RelativeVelocity;
        slide -= contact.Normal * Vector3.Dot(slide, contact.Normal);
        float speed = slide.Length();
        if (speed < scrapeSpeed) return;
        ScrapeSpeed = speed;
        scrapeSeen = 3;
        if (sinceSparks < scrapeSparkSeconds) return;
        // Thrown back along the wall and off it.
        Sparks(contact.Point, Vector3.Normalize(contact.Normal - slide / speed));
    }

    private void Nudge(Collision collision)
    {
        var person = collision.Object;
        if (collision.Collider is not CapsuleCollider || !person.TryGet<NavAgent>(out var agent) || !agent.Enabled) return;
        if (!Owner.TryGet<CarController>(out var car) || car.State is not { } state || !Owner.TryGet<PhysicsBody>(out var body)) return;
        if (body.Velocity.Length() >= NudgeBelowSpeed) return;
        // The way the pedals drive the car: forward on the throttle, back on the brake from a standstill.
        var command = car.Command;
        float way = command.Throttle > 0f ? 1f : command.Brake > 0f && state.forwardSpeed < 0.5f ? -1f : 0f;
        if (way == 0f) return;
        var ahead = Owner.Forward * way;
        ahead.Y = 0f;
        var toPerson = person.Position - Owner.Position;
        toPerson.Y = 0f;
        if (ahead.LengthSquared() < 1e-6f || toPerson.LengthSquared() < 1e-6f) return;
        ahead = Vector3.Normalize(ahead);
        if (Vector3.Dot(Vector3.Normalize(toPerson), ahead) <= 0f) return;
        // Aside to the nearer side of the car's path, and a little on ahead of it.
        var side = toPerson - ahead * Vector3.Dot(toPerson, ahead);
        side = side.LengthSquared() > 1e-4f ? Vector3.Normalize(side) : Vector3.Normalize(Vector3.Cross(ahead, Vector3.UnitY));
        var step = Vector3.Normalize(side + ahead * 0.5f) * (nudgeSpeed * Time.Delta);
        if (!agent.Warp(person.Position + step)) person.Position += step;
    }

    private void Sparks(Vector3 point, Vector3 outward)
    {
        sinceSparks = 0f;
        SparkBursts++;
        EffectTemplates.Spawn(EffectTemplates.CarSparks, point, outward);
    }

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
