using System.Numerics;
using Skyline.Game.Content.Sounds;
using Skyline.Platform;
using Skyline.Platform.Audio;
using Skyline.Platform.Packs.Vehicles;

namespace Skyline.Game.Vehicles;

/// The player's car heard where it is: the engine's note following the revs of the gear it is in, the tyres
/// squealing as they slide or lock, and the body grinding along a wall. Three looped sources on a child of the car
/// (positioned, so the camera orbiting the car hears them move), all made by our own synthesiser.
public sealed class CarSounds : Behaviour
{
    public int gears = 5;
    /// The engine loop's pitch at idle and at the top of a gear.
    public float idlePitch = 0.55f, redlinePitch = 1.75f;
    /// Sideways speed (m/s) at which the tyres start to squeal and at which they squeal fully.
    public float squealFrom = 1.6f, squealFull = 6f;
    /// Sliding speed along a wall (m/s) at which the scrape is at full loudness.
    public float scrapeFull = 12f;

    public AudioSource? engine, tyres, scrape;
    /// The gear the engine note is in (-1 reversing, 1 and up forwards), the revs within it (0 idle, 1 redline),
    /// and how hard the tyres squeal (0 to 1).
    public int Gear { get; private set; } = 1;
    public float Revs { get; private set; }
    public float Squeal { get; private set; }

    private CarController? car;
    private DrivenCarImpacts? impacts;

    protected override void OnCreated()
    {
        car = Owner.Get<CarController>();
        impacts = Owner.Get<DrivenCarImpacts>();
        var library = SoundLibrary.Shared;
        var holder = SceneObject.Create("Car Sounds", Owner);
        holder.LocalPosition = new Vector3(0f, 0.6f, 0f);
        engine = Loop(holder, "Engine Note", library.carEngine);
        tyres = Loop(holder, "Tyres", library.tyreSqueal);
        scrape = Loop(holder, "Scrape", library.scrape);
    }

    private static AudioSource Loop(SceneObject holder, string name, AudioClip clip)
    {
        var source = SceneObject.Create(name, holder).Add<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.spatialBlend = 0.75f;
        source.minDistance = 6f;
        source.maxDistance = 120f;
        source.volume = 0f;
        source.Play();
        return source;
    }

    protected override void Update()
    {
        if (!car.Exists() || car.State is not { } state || !engine.Exists() || !tyres.Exists() || !scrape.Exists()) return;
        bool driven = impacts is null || impacts.IsPlayerDriving;
        float dt = Time.Delta;
        float speed = MathF.Abs(car.ForwardSpeed);
        float top = MathF.Max(1f, car.tuning.topSpeed);

        // Gears split the speed range evenly; within a gear the revs climb from where the last one dropped them.
        float through = Math.Clamp(speed / top, 0f, 1f) * gears;
        int gear = Math.Min(gears, 1 + (int)through);
        float within = through - (gear - 1);
        float revs = gear == 1 ? 0.1f + 0.9f * within : 0.35f + 0.65f * within;
        // Pulling away the clutch slips: the revs hold up until the first gear catches them.
        if (gear == 1) revs = MathF.Max(revs, state.throttle * 0.45f);
        int nowGear = state.reversing ? -1 : gear;
        // A change drops the revs at once; within a gear they follow the speed and the throttle smoothly.
        Revs = nowGear != Gear ? revs : MathX.MoveTowards(Revs, revs, dt * 4f);
        Gear = nowGear;
        engine.pitch = idlePitch + (redlinePitch - idlePitch) * Revs;
        engine.volume = driven ? 0.3f + 0.4f * state.throttle + 0.15f * Revs : MathX.MoveTowards(engine.volume, 0f, dt * 2f);

        // Squeal from sliding sideways, from locked rear wheels sliding, and from braking hard at speed.
        float squeal = 0f;
        if (car.GroundedWheels > 0 && car.Body is { } body)
        {
            var v = body.Velocity;
            float sideways = MathF.Abs(Vector3.Dot(v, car.Owner.Right));
            squeal = Math.Clamp((sideways - squealFrom) / (squealFull - squealFrom), 0f, 1f);
            if (state.handbrake && speed > 3f) squeal = MathF.Max(squeal, Math.Clamp(speed / 10f, 0f, 1f) * 0.8f);
            if (state.brake > 0.7f && speed > 8f) squeal = MathF.Max(squeal, 0.5f);
        }
        Squeal = MathX.MoveTowards(Squeal, driven ? squeal : 0f, dt * 6f);
        tyres.volume = Squeal * 0.8f;
        tyres.pitch = 0.9f + 0.25f * Squeal;

        float grind = impacts is null ? 0f : Math.Clamp(impacts.ScrapeSpeed / scrapeFull, 0f, 1f);
        scrape.volume = MathX.MoveTowards(scrape.volume, driven ? grind : 0f, dt * 8f);
        scrape.pitch = 0.85f + 0.3f * grind;
    }
}
