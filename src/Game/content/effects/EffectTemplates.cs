/*
 * Builds the game's particle and line effects in code and hands them out by name. Get is the way
 * in: it looks a name up in a static cache and, on a miss, runs the matching Build method and
 * stores the template it returns. Spawn and SpawnTrail go through Get and place a copy, so the
 * template itself stays unplaced. The particle builders start with Root for the main system and
 * add child systems with Part where an effect has layers. Directions are written in the object's
 * own space, where forward is -Z.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Game.Content.Effects;

/// The game's effect templates, built once per process. Copy one where it happens (`template.Copy(position,
/// rotation)`): it plays at once, and the one-shot ones remove themselves when done. Hit effects face along their
/// object's forward, so place them with the surface normal as forward. Looping ones (smoke, fire, streaks) run until
/// hidden or destroyed.
public static class EffectTemplates
{
    /// <summary>
    /// Each of these strings serves as the cache key, as the case Get matches on and as the name of
    /// the template's root object, so two effects must not share one.
    /// </summary>
    public const string Smoke = "Smoke";
    public const string Fire = "Fire";
    public const string Explosion = "Explosion";
    public const string BloodImpact = "BloodImpact";
    public const string MuzzleFlash = "MuzzleFlash";
    public const string Shells = "Shells";
    public const string BulletHoleBody = "BulletHoleBody";
    public const string BulletHoleConcrete = "BulletHoleConcrete";
    public const string BulletTrail = "BulletTrail";
    public const string Dust = "Dust";
    public const string SpeedStreaks = "SpeedStreaks";
    public const string CarSparks = "CarSparks";
    /// <summary>
    /// Get builds this effect and the two after it like the others, but Names does not list them,
    /// so a loop over Names does not reach them.
    /// </summary>
    public const string ImpactSparks = "ImpactSparks";
    public const string ImpactDust = "ImpactDust";
    public const string MeleeBlood = "MeleeBlood";

    /// Every effect by name, in gallery order.
    public static readonly string[] Names =
        [Smoke, Fire, Explosion, BloodImpact, MuzzleFlash, Shells, BulletHoleBody, BulletHoleConcrete, BulletTrail, Dust, SpeedStreaks, CarSparks];

    /// <summary>
    /// Filled on demand by Get and never emptied, so an effect costs its build once, at its first
    /// use, and nothing if it is never asked for.
    /// </summary>
    private static readonly Dictionary<string, SceneObject> templates = [];

    /// <summary>
    /// Returns the shared template, not a copy: whatever a caller changes on it shows in copies
    /// made later. A name without a case throws ArgumentException, and a null name already throws
    /// in the dictionary lookup. A new effect needs a constant and a case here.
    /// </summary>
    public static SceneObject Get(string name)
    {
        if (templates.TryGetValue(name, out var t)) return t;
        t = name switch
        {
            Smoke => BuildSmoke(),
            Fire => BuildFire(),
            Explosion => BuildExplosion(),
            BloodImpact => BuildBlood(),
            MuzzleFlash => BuildMuzzleFlash(),
            Shells => BuildShells(),
            BulletHoleBody => BuildBulletHole(BulletHoleBody, Color.Hex("#6E0F14"), 0.07f),
            BulletHoleConcrete => BuildBulletHole(BulletHoleConcrete, Color.Hex("#3A3733"), 0.09f),
            BulletTrail => BuildBulletTrail(),
            Dust => BuildDust(),
            SpeedStreaks => BuildSpeedStreaks(),
            CarSparks => BuildCarSparks(),
            ImpactSparks => BuildImpactSparks(),
            ImpactDust => BuildImpactDust(),
            MeleeBlood => BuildMeleeBlood(),
            _ => throw new ArgumentException($"No effect named {name}", nameof(name)),
        };
        // Stored after the build has returned, so a builder that throws leaves no entry and the
        // next call tries again.
        templates[name] = t;
        return t;
    }

    /// A copy of an effect at a place, facing along forward.
    public static SceneObject Spawn(string name, Vector3 position, Vector3 forward, SceneObject? parent = null)
    {
        // A look rotation needs an up vector that is not parallel to forward. For a hit on flat
        // ground, forward is (0, 1, 0) and UnitY would be parallel, so UnitZ takes its place; a
        // wall normal such as (1, 0, 0) keeps UnitY. The 0.99 test reads Y as given, so pass a
        // unit-length forward. A forward shorter than 0.0001 has no usable direction and gives the
        // identity rotation.
        var rotation = forward.LengthSquared() > 1e-8f ? MathX.LookRotation(forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY) : Quaternion.Identity;
        return Get(name).Copy(position, rotation, parent);
    }

    /// A bullet trail from the muzzle to where the shot ended; it fades in a blink.
    public static SceneObject SpawnTrail(Vector3 from, Vector3 to)
    {
        // The copy gets no position, since the line's two ends carry the place. They replace the
        // stand-by line set in BuildBulletTrail, so both must be given for each shot.
        var trail = Get(BulletTrail).Copy();
        trail.Get<LineRenderer>()!.SetPositions(from, to);
        return trail;
    }

    /// <summary>
    /// Starts a template and puts the main particle system on its root object. The root comes back
    /// separately because the builders return it, and some hang further parts or a lifetime on it.
    /// </summary>
    private static ParticleSystem Root(string name, out SceneObject root)
    {
        root = SceneObject.CreateTemplate(name);
        return root.Add<ParticleSystem>();
    }

    /// <summary>
    /// Adds one more layer as a child object with its own particle system. Children sit under the
    /// root so that the layers form one effect; in these builders the settings that end an effect
    /// go on the root, not on a part.
    /// </summary>
    private static ParticleSystem Part(SceneObject parent, string name)
    {
        var o = SceneObject.Create(name, parent);
        return o.Add<ParticleSystem>();
    }

    /// <summary>
    /// Runs until its owner stops it, so no self-removal is set. At 14 particles a second living at
    /// most 3.4 s, about 48 are alive at once, which fits under the cap of 60; raise the cap along
    /// with the rate or the lifetime.
    /// </summary>
    private static SceneObject BuildSmoke()
    {
        var s = Root(Smoke, out var root);
        s.Looping = true;
        // Three seconds is about one average lifetime (2.9 s), so a fresh copy starts with a grown
        // column instead of a first lone puff.
        s.Prewarm = 3f;
        s.Duration = 1f;
        s.Rate = 14f;
        s.MaxParticles = 60;
        s.LifetimeMin = 2.4f; s.LifetimeMax = 3.4f;
        s.SpeedMin = 0.6f; s.SpeedMax = 1.1f;
        s.SizeMin = 0.6f; s.SizeMax = 0.9f;
        s.EndSize = 3.2f;
        s.SpinMin = -30f; s.SpinMax = 30f;
        s.SpreadAngle = 14f;
        s.EmitRadius = 0.25f;
        // Y is positive here, so this lifts the smoke instead of pulling it down, and the X part
        // makes the column lean to one side.
        s.Gravity = new Vector3(0.25f, 0.35f, 0f);
        s.Drag = 0.3f;
        s.StartColor = Color.Hex("#5E5A57").WithAlpha(0.75f);
        s.StartColorAlt = Color.Hex("#8B8580").WithAlpha(0.7f);
        s.EndColor = Color.Hex("#B8B2AA").WithAlpha(0f);
        return root;
    }

    /// <summary>
    /// Three looping layers: flames on the root, embers and dark smoke as children. Each cap leaves
    /// room for the steady count: 40 × 0.9 s = 36 flames of 60, 8 × 1.6 s = 13 embers of 20, 6 × 3
    /// s = 18 smoke puffs of 24.
    /// </summary>
    private static SceneObject BuildFire()
    {
        var s = Root(Fire, out var root);
        s.Looping = true;
        s.Prewarm = 1f;
        s.Duration = 1f;
        s.Rate = 40f;
        s.MaxParticles = 60;
        s.LifetimeMin = 0.5f; s.LifetimeMax = 0.9f;
        s.SpeedMin = 1.2f; s.SpeedMax = 2.2f;
        s.SizeMin = 0.5f; s.SizeMax = 0.8f;
        s.EndSize = 0.25f;
        s.SpinMin = -90f; s.SpinMax = 90f;
        s.SpreadAngle = 12f;
        s.EmitRadius = 0.35f;
        s.Gravity = new Vector3(0, 1.2f, 0);
        // Additive drawing only brightens what is behind it, which suits flames and embers. The
        // smoke layer below leaves it off, because dark smoke could not show that way.
        s.Additive = true;
        s.StartColor = Color.Hex("#FFD36B");
        s.StartColorAlt = Color.Hex("#FF9A2E");
        s.EndColor = Color.Hex("#C8321E").WithAlpha(0f);

        var embers = Part(root, "Embers");
        embers.Looping = true;
        embers.Prewarm = 1.5f;
        embers.Rate = 8f;
        embers.MaxParticles = 20;
        embers.LifetimeMin = 0.8f; embers.LifetimeMax = 1.6f;
        embers.SpeedMin = 1.5f; embers.SpeedMax = 3f;
        embers.SizeMin = 0.05f; embers.SizeMax = 0.09f;
        embers.SpreadAngle = 25f;
        embers.EmitRadius = 0.3f;
        embers.Additive = true;
        embers.Facing = ParticleFacing.Velocity;
        embers.StartColor = embers.StartColorAlt = Color.Hex("#FFC14D");
        embers.EndColor = Color.Hex("#FF5A1F").WithAlpha(0f);

        var smoke = Part(root, "FireSmoke");
        // Raised 1.1 above the root so that the smoke begins over the flames and does not cover
        // their base.
        smoke.Owner.LocalPosition = new Vector3(0, 1.1f, 0);
        smoke.Looping = true;
        smoke.Prewarm = 3f;
        smoke.Rate = 6f;
        smoke.MaxParticles = 24;
        smoke.LifetimeMin = 2f; smoke.LifetimeMax = 3f;
        smoke.SpeedMin = 0.8f; smoke.SpeedMax = 1.3f;
        smoke.SizeMin = 0.6f; smoke.SizeMax = 0.9f;
        smoke.EndSize = 3f;
        smoke.SpreadAngle = 10f;
        smoke.StartColor = smoke.StartColorAlt = Color.Hex("#3B3633").WithAlpha(0.55f);
        smoke.EndColor = Color.Hex("#6F6963").WithAlpha(0f);
        return root;
    }

    /// <summary>
    /// Four one-shot layers of different length: fireball, smoke, debris and sparks. The root
    /// carries the fireball, which is over after at most 0.1 + 0.8 = 0.9 s, so DestroyWhenDone is
    /// not used here; a timer on the root ends the whole effect.
    /// </summary>
    private static SceneObject BuildExplosion()
    {
        var fireball = Root(Explosion, out var root);
        fireball.Duration = 0.1f;
        fireball.Burst = 26;
        fireball.MaxParticles = 26;
        fireball.LifetimeMin = 0.45f; fireball.LifetimeMax = 0.8f;
        fireball.SpeedMin = 2f; fireball.SpeedMax = 6f;
        fireball.SizeMin = 1.2f; fireball.SizeMax = 2f;
        fireball.EndSize = 1.8f;
        // A spread of 180 degrees throws the particles every way, so the fireball grows as a ball
        // and not as a cone; the drag then brakes it quickly.
        fireball.SpreadAngle = 180f;
        fireball.EmitRadius = 0.6f;
        fireball.Drag = 2.5f;
        fireball.Gravity = new Vector3(0, 2f, 0);
        fireball.SpinMin = -60f; fireball.SpinMax = 60f;
        fireball.Additive = true;
        fireball.StartColor = Color.Hex("#FFF1B0");
        fireball.StartColorAlt = Color.Hex("#FFA23A");
        fireball.EndColor = Color.Hex("#B3261E").WithAlpha(0f);

        var smoke = Part(root, "ExplosionSmoke");
        // This layer sets the length of the whole effect: the last puff can appear at 0.3 s and
        // live 2.8 s, which ends at 3.1 s, just inside the 3.2 s timer below. Lengthen that timer
        // if either number grows.
        smoke.Duration = 0.3f;
        smoke.Burst = 16;
        smoke.Rate = 20f;
        // Room for the burst and what follows it: 16 + 20 × 0.3 s = 22 puffs.
        smoke.MaxParticles = 24;
        smoke.LifetimeMin = 1.8f; smoke.LifetimeMax = 2.8f;
        smoke.SpeedMin = 1f; smoke.SpeedMax = 3.5f;
        smoke.SizeMin = 1.2f; smoke.SizeMax = 1.8f;
        smoke.EndSize = 2.6f;
        smoke.SpreadAngle = 80f;
        smoke.EmitRadius = 0.8f;
        smoke.Drag = 1.2f;
        smoke.Gravity = new Vector3(0, 0.8f, 0);
        smoke.SpinMin = -25f; smoke.SpinMax = 25f;
        smoke.StartColor = Color.Hex("#2F2B29").WithAlpha(0.8f);
        smoke.StartColorAlt = Color.Hex("#57504B").WithAlpha(0.7f);
        smoke.EndColor = Color.Hex("#8D857D").WithAlpha(0f);

        var debris = Part(root, "Debris");
        debris.Duration = 0.05f;
        debris.Burst = 18;
        debris.MaxParticles = 18;
        debris.LifetimeMin = 1f; debris.LifetimeMax = 1.6f;
        debris.SpeedMin = 5f; debris.SpeedMax = 11f;
        debris.SizeMin = 0.08f; debris.SizeMax = 0.2f;
        debris.SpreadAngle = 70f;
        // Full gravity makes the pieces arc: even one thrown straight up at 11 turns after about
        // 1.1 s, within the longest life of 1.6 s.
        debris.Gravity = new Vector3(0, -9.8f, 0);
        debris.SpinMin = -400f; debris.SpinMax = 400f;
        debris.Shape = ParticleShape.Square;
        debris.StartColor = Color.Hex("#2A2623");
        debris.StartColorAlt = Color.Hex("#5B4636");
        debris.EndColor = Color.Hex("#2A2623").WithAlpha(0f);

        var sparks = Part(root, "Sparks");
        sparks.Duration = 0.05f;
        sparks.Burst = 30;
        sparks.MaxParticles = 30;
        sparks.LifetimeMin = 0.3f; sparks.LifetimeMax = 0.7f;
        sparks.SpeedMin = 8f; sparks.SpeedMax = 16f;
        sparks.SizeMin = 0.05f; sparks.SizeMax = 0.08f;
        sparks.SpreadAngle = 180f;
        sparks.Gravity = new Vector3(0, -6f, 0);
        sparks.Facing = ParticleFacing.Velocity;
        sparks.StretchSeconds = 0.04f;
        sparks.Additive = true;
        sparks.StartColor = sparks.StartColorAlt = Color.Hex("#FFE08A");
        sparks.EndColor = Color.Hex("#FF7A2A").WithAlpha(0f);
        // The smoke outlives the fireball, so the whole effect goes when the smoke is over.
        root.Add<EffectLifetime>().seconds = 3.2f;
        return root;
    }

    /// Metal on stone: a short spray of hot streaks thrown off along the forward (out of the wall), falling.
    private static SceneObject BuildCarSparks()
    {
        var s = Root(CarSparks, out var root);
        s.Duration = 0.05f;
        s.Burst = 16;
        s.MaxParticles = 16;
        s.DestroyWhenDone = true;
        // Local forward. The copy's rotation turns it to the surface normal, so the wide 70 degree
        // spray leaves the wall instead of entering it.
        s.Direction = -Vector3.UnitZ;
        s.SpreadAngle = 70f;
        s.LifetimeMin = 0.2f; s.LifetimeMax = 0.5f;
        s.SpeedMin = 3f; s.SpeedMax = 9f;
        s.SizeMin = 0.03f; s.SizeMax = 0.06f;
        s.Gravity = new Vector3(0, -9.8f, 0);
        s.Facing = ParticleFacing.Velocity;
        s.StretchSeconds = 0.04f;
        s.Additive = true;
        s.StartColor = Color.Hex("#FFF2B0");
        s.StartColorAlt = Color.Hex("#FFC24A");
        s.EndColor = Color.Hex("#FF6A1A").WithAlpha(0f);
        return root;
    }

    /// <summary>
    /// Droplets on the root and a faint mist as a child, both thrown along forward. The droplets
    /// fall under gravity; the mist has none and hangs where it was thrown.
    /// </summary>
    private static SceneObject BuildBlood()
    {
        var s = Root(BloodImpact, out var root);
        s.Duration = 0.05f;
        s.Burst = 18;
        s.MaxParticles = 18;
        // Set on the root's droplets, which can live 0.7 s, while the mist ends by 0.45 s. Keep
        // the mist the shorter of the two so that the root's end does not cut it off.
        s.DestroyWhenDone = true;
        s.Direction = -Vector3.UnitZ;
        s.SpreadAngle = 35f;
        s.LifetimeMin = 0.35f; s.LifetimeMax = 0.7f;
        s.SpeedMin = 1.5f; s.SpeedMax = 4.5f;
        s.SizeMin = 0.05f; s.SizeMax = 0.12f;
        s.EndSize = 0.6f;
        s.Gravity = new Vector3(0, -9.8f, 0);
        s.Facing = ParticleFacing.Velocity;
        s.StretchSeconds = 0.03f;
        s.StartColor = Color.Hex("#A3121C");
        s.StartColorAlt = Color.Hex("#6A0A12");
        s.EndColor = Color.Hex("#5A0810").WithAlpha(0.2f);

        var mist = Part(root, "Mist");
        mist.Duration = 0.05f;
        mist.Burst = 5;
        mist.MaxParticles = 5;
        mist.Direction = -Vector3.UnitZ;
        mist.SpreadAngle = 30f;
        mist.LifetimeMin = 0.25f; mist.LifetimeMax = 0.4f;
        mist.SpeedMin = 0.4f; mist.SpeedMax = 1.2f;
        mist.SizeMin = 0.2f; mist.SizeMax = 0.3f;
        mist.EndSize = 2.2f;
        mist.StartColor = mist.StartColorAlt = Color.Hex("#B01822").WithAlpha(0.7f);
        mist.EndColor = Color.Hex("#7A0E16").WithAlpha(0f);
        return root;
    }

    /// <summary>
    /// A slow, wide glow on the root and a fast, narrow jet in front of it. Both are over within
    /// about a tenth of a second, so each shot needs its own copy.
    /// </summary>
    private static SceneObject BuildMuzzleFlash()
    {
        var s = Root(MuzzleFlash, out var root);
        s.Duration = 0.02f;
        s.Burst = 3;
        s.MaxParticles = 8;
        s.DestroyWhenDone = true;
        s.Direction = -Vector3.UnitZ;
        s.SpreadAngle = 4f;
        s.LifetimeMin = 0.05f; s.LifetimeMax = 0.08f;
        s.SpeedMin = 0.5f; s.SpeedMax = 2f;
        s.SizeMin = 0.22f; s.SizeMax = 0.32f;
        s.EndSize = 1.5f;
        s.Additive = true;
        s.StartColor = Color.Hex("#FFF6C8");
        s.StartColorAlt = Color.Hex("#FFC356");
        s.EndColor = Color.Hex("#FF8A2A").WithAlpha(0f);

        var jet = Part(root, "Jet");
        jet.Duration = 0.02f;
        jet.Burst = 4;
        jet.MaxParticles = 4;
        jet.Direction = -Vector3.UnitZ;
        jet.SpreadAngle = 10f;
        // Shorter than the glow's 0.05 to 0.08 s, so that the root, which ends the effect, tends
        // to outlast the jet.
        jet.LifetimeMin = 0.04f; jet.LifetimeMax = 0.07f;
        jet.SpeedMin = 6f; jet.SpeedMax = 10f;
        jet.SizeMin = 0.1f; jet.SizeMax = 0.14f;
        jet.Facing = ParticleFacing.Velocity;
        jet.StretchSeconds = 0.04f;
        jet.Additive = true;
        jet.StartColor = jet.StartColorAlt = Color.Hex("#FFE9A0");
        jet.EndColor = Color.Hex("#FF9B3A").WithAlpha(0f);
        return root;
    }

    /// <summary>
    /// One spent case for each copy. The throw is set in the gun's space: +X is its right, and the
    /// small +Z leans backwards because forward is -Z. The copy therefore has to be turned the way
    /// the gun points.
    /// </summary>
    private static SceneObject BuildShells()
    {
        var s = Root(Shells, out var root);
        s.Duration = 0.02f;
        s.Burst = 1;
        s.MaxParticles = 4;
        s.DestroyWhenDone = true;
        // Thrown out to the right of the gun and up.
        s.Direction = Vector3.Normalize(new Vector3(1f, 0.9f, 0.2f));
        s.SpreadAngle = 12f;
        // Long enough for the case to drop out of the way: thrown up at about 1.5 to 2 under a
        // gravity of 9.8, it ends roughly 2.7 to 3.7 below where it left the gun.
        s.LifetimeMin = 0.9f; s.LifetimeMax = 1.1f;
        s.SpeedMin = 2.2f; s.SpeedMax = 3f;
        s.SizeMin = 0.035f; s.SizeMax = 0.045f;
        s.Gravity = new Vector3(0, -9.8f, 0);
        s.SpinMin = 600f; s.SpinMax = 1100f;
        s.Facing = ParticleFacing.Velocity;
        s.StretchSeconds = 0.012f;
        s.Shape = ParticleShape.Square;
        s.StartColor = Color.Hex("#E2B04A");
        s.StartColorAlt = Color.Hex("#C98F2E");
        s.EndColor = Color.Hex("#C98F2E").WithAlpha(0.6f);
        return root;
    }

    /// <summary>
    /// Shared by the body and the concrete hole: a mark that stays put on the root and a quick
    /// spray of bits as a child. The caller gives the mark's colour and size; the name decides the
    /// spray's colour, and any name but BulletHoleBody gets the stone one.
    /// </summary>
    private static SceneObject BuildBulletHole(string name, Color color, float size)
    {
        var s = Root(name, out var root);
        s.Duration = 0.01f;
        s.Burst = 1;
        s.MaxParticles = 1;
        s.DestroyWhenDone = true;
        // Equal limits give each mark the same 12 s, and the zero speed below keeps it on the
        // spot. The root's self-removal waits for this mark, so the bits, gone by 0.62 s, are
        // never cut short.
        s.LifetimeMin = s.LifetimeMax = 12f;
        s.SpeedMin = s.SpeedMax = 0f;
        // Varies the marks by 15 percent either way so that a row of hits does not look stamped:
        // 0.07 gives about 0.06 to 0.08.
        s.SizeMin = size * 0.85f; s.SizeMax = size * 1.15f;
        // Lays the mark flat on the surface instead of turning it to the camera, which works only
        // if the copy's forward is the surface normal.
        s.Facing = ParticleFacing.Surface;
        s.Shape = ParticleShape.Hole;
        s.StartColor = s.StartColorAlt = color;
        // Holds nearly full strength most of its life and fades at the end.
        s.EndColor = color.WithAlpha(0.6f);

        var chips = Part(root, name == BulletHoleBody ? "Spatter" : "Chips");
        chips.Duration = 0.02f;
        chips.Burst = 8;
        chips.MaxParticles = 8;
        chips.Direction = -Vector3.UnitZ;
        chips.SpreadAngle = 40f;
        chips.LifetimeMin = 0.3f; chips.LifetimeMax = 0.6f;
        chips.SpeedMin = 1.5f; chips.SpeedMax = 3.5f;
        chips.SizeMin = 0.025f; chips.SizeMax = 0.05f;
        chips.Gravity = new Vector3(0, -9.8f, 0);
        chips.SpinMin = -500f; chips.SpinMax = 500f;
        chips.Shape = ParticleShape.Square;
        chips.StartColor = chips.StartColorAlt = name == BulletHoleBody ? Color.Hex("#9E1520") : Color.Hex("#BDB6AA");
        chips.EndColor = chips.StartColor.WithAlpha(0f);
        return root;
    }

    /// <summary>
    /// Creates its template directly and not through Root, because a trail is a line with no
    /// particle system. SpawnTrail relies on the LineRenderer added here and fails without it.
    /// </summary>
    private static SceneObject BuildBulletTrail()
    {
        var root = SceneObject.CreateTemplate(BulletTrail);
        var line = root.Add<LineRenderer>();
        line.SetPositions(Vector3.Zero, new Vector3(0, 0, -10));
        // The start is the muzzle end, as SpawnTrail passes its from point first. It is thinner
        // and much fainter than the far end, so the trail reads as moving towards the hit.
        line.StartWidth = 0.015f;
        line.EndWidth = 0.035f;
        line.StartColor = Color.Hex("#FFE7A6").WithAlpha(0.15f);
        line.EndColor = Color.Hex("#FFF4D2").WithAlpha(0.9f);
        line.Additive = true;
        root.Add<LineFade>().lifetime = 0.12f;
        return root;
    }

    /// A shot off metal: a spray of bright sparks thrown back off the surface, gone in a blink.
    private static SceneObject BuildImpactSparks()
    {
        var s = Root(ImpactSparks, out var root);
        s.Duration = 0.02f;
        s.Burst = 12;
        s.MaxParticles = 12;
        s.DestroyWhenDone = true;
        s.Direction = -Vector3.UnitZ;
        s.SpreadAngle = 55f;
        s.LifetimeMin = 0.12f; s.LifetimeMax = 0.3f;
        s.SpeedMin = 4f; s.SpeedMax = 9f;
        s.SizeMin = 0.025f; s.SizeMax = 0.045f;
        s.Gravity = new Vector3(0, -9.8f, 0);
        s.Facing = ParticleFacing.Velocity;
        // In 0.03 s a spark covers 0.12 at the lowest speed and 0.27 at the highest, so fast
        // sparks read as longer streaks.
        s.StretchSeconds = 0.03f;
        s.Additive = true;
        s.StartColor = s.StartColorAlt = Color.Hex("#FFE9A0");
        s.EndColor = Color.Hex("#FF8A2A").WithAlpha(0f);
        return root;
    }

    /// A shot off stone or ground: a small puff of dust and grit off the surface.
    private static SceneObject BuildImpactDust()
    {
        var s = Root(ImpactDust, out var root);
        s.Duration = 0.02f;
        s.Burst = 6;
        s.MaxParticles = 6;
        s.DestroyWhenDone = true;
        s.Direction = -Vector3.UnitZ;
        s.SpreadAngle = 35f;
        s.LifetimeMin = 0.35f; s.LifetimeMax = 0.6f;
        s.SpeedMin = 0.8f; s.SpeedMax = 1.8f;
        s.SizeMin = 0.08f; s.SizeMax = 0.14f;
        s.EndSize = 0.45f;
        // The strong drag stops the puff close to the surface, and the slight gravity below lets
        // it sink slowly instead of dropping like the sparks.
        s.Drag = 3f;
        s.Gravity = new Vector3(0, -0.6f, 0);
        s.StartColor = Color.Hex("#B9AE9C").WithAlpha(0.75f);
        s.StartColorAlt = Color.Hex("#8F8576").WithAlpha(0.7f);
        s.EndColor = Color.Hex("#CFC6B6").WithAlpha(0f);
        return root;
    }

    /// A landed blow: a few small droplets flung off along the blow (its forward) that fall and fade within half a
    /// second, never a cloud over the fighters' heads.
    private static SceneObject BuildMeleeBlood()
    {
        var s = Root(MeleeBlood, out var root);
        s.Duration = 0.02f;
        s.Burst = 9;
        s.MaxParticles = 9;
        s.DestroyWhenDone = true;
        // Forward is the direction of the blow here, not a surface normal as for the bullet hits,
        // so the caller passes the way the fist or foot travels.
        s.Direction = -Vector3.UnitZ;
        s.SpreadAngle = 40f;
        s.LifetimeMin = 0.25f; s.LifetimeMax = 0.5f;
        s.SpeedMin = 1.2f; s.SpeedMax = 2.6f;
        s.SizeMin = 0.02f; s.SizeMax = 0.04f;
        s.EndSize = 0.5f;
        s.Gravity = new Vector3(0, -9.8f, 0);
        s.Facing = ParticleFacing.Velocity;
        s.StretchSeconds = 0.02f;
        s.StartColor = Color.Hex("#A3121C");
        s.StartColorAlt = Color.Hex("#6A0A12");
        s.EndColor = Color.Hex("#6A0A12").WithAlpha(0f);
        return root;
    }

    /// <summary>
    /// A single soft puff that ends within 0.1 + 1.4 = 1.5 s. Direction is left at the particle
    /// system's default, unlike in the hit effects, and the wide spread with strong drag makes a
    /// broad cloud that soon stops.
    /// </summary>
    private static SceneObject BuildDust()
    {
        var s = Root(Dust, out var root);
        s.Duration = 0.1f;
        s.Burst = 14;
        s.MaxParticles = 14;
        s.DestroyWhenDone = true;
        s.SpreadAngle = 80f;
        s.LifetimeMin = 0.8f; s.LifetimeMax = 1.4f;
        s.SpeedMin = 1f; s.SpeedMax = 2.6f;
        s.SizeMin = 0.3f; s.SizeMax = 0.5f;
        s.EndSize = 2.6f;
        s.EmitRadius = 0.3f;
        s.Drag = 2.2f;
        s.Gravity = new Vector3(0, -0.3f, 0);
        s.SpinMin = -40f; s.SpinMax = 40f;
        s.StartColor = Color.Hex("#C9B79A").WithAlpha(0.7f);
        s.StartColorAlt = Color.Hex("#A8977C").WithAlpha(0.6f);
        s.EndColor = Color.Hex("#D8CBB4").WithAlpha(0f);
        return root;
    }

    // Mounted in front of the camera while the hero flies on the rope: streaks rush past in the camera's space.
    private static SceneObject BuildSpeedStreaks()
    {
        var s = Root(SpeedStreaks, out var root);
        // Looping without self-removal, so whoever mounts it must hide or destroy it when the
        // flight ends.
        s.Looping = true;
        s.Duration = 1f;
        s.Rate = 45f;
        s.MaxParticles = 40;
        // Keeps the particles in the object's own space. In world space a fast camera would leave
        // them behind at once.
        s.SimulateInWorld = false;
        // Streaks are born 9 ahead, as forward is -Z, and fly back along +Z towards the camera. At
        // 22 to 30 for 0.25 to 0.4 s they cover 5.5 to 12, so some fade before the camera and
        // others pass it. Change offset, speed and lifetime together.
        s.EmitOffset = new Vector3(0, 0, -9f);
        s.EmitRadius = 3.5f;
        s.Direction = Vector3.UnitZ;
        s.SpreadAngle = 2f;
        s.LifetimeMin = 0.25f; s.LifetimeMax = 0.4f;
        s.SpeedMin = 22f; s.SpeedMax = 30f;
        s.SizeMin = 0.03f; s.SizeMax = 0.05f;
        s.Facing = ParticleFacing.Velocity;
        s.StretchSeconds = 0.06f;
        s.Additive = true;
        s.StartColor = s.StartColorAlt = Color.White.WithAlpha(0.7f);
        s.EndColor = Color.White.WithAlpha(0f);
        return root;
    }
}
