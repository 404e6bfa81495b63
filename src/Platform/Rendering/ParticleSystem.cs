using System.Numerics;

namespace Skyline.Platform;

/// How a particle's quad is turned.
public enum ParticleFacing
{
    /// Square to the camera (smoke, fire, sparks of light).
    Camera,
    /// Stretched along its motion, turned about it towards the camera (speed streaks, tracer sparks, blood drops).
    Velocity,
    /// Flat on the surface the effect sits on: the quad faces along the object's forward (bullet holes, scorch).
    Surface,
}

/// What a particle looks like on the quad.
public enum ParticleShape
{
    /// A round blob fading to its edge.
    Soft,
    /// A solid square (shells, chips, debris).
    Square,
    /// A dark hole with a lighter ring (bullet holes).
    Hole,
}

/// One live particle. Positions are in world space, or in the object's space when the system simulates locally.
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    /// Rotation of the quad in degrees, and its change per second.
    public float Angle;
    public float Spin;
    /// 0 to 1, picks the start colour between StartColor and StartColorAlt.
    public float Shade;
}

/// A particle effect simulated in game time (time scale 0 freezes it). It plays when its object is shown, restarts
/// when it is shown again, and can destroy its object once every particle is gone. Particles live in a buffer
/// allocated once, so running costs no allocation.
public sealed class ParticleSystem : Component
{
    /// Seconds of emission per cycle.
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    /// Destroy the object once it has stopped and its last particle died.
    public bool DestroyWhenDone { get; set; }
    /// Particles emitted at once when a cycle begins.
    public int Burst { get; set; }
    /// Particles per second during a cycle.
    public float Rate { get; set; }
    public int MaxParticles { get; set; } = 64;
    /// Seconds run ahead when playing starts, so a looping fire or smoke is already in full flow when it appears.
    public float Prewarm { get; set; }

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 1f;
    public float SizeMin { get; set; } = 0.2f;
    public float SizeMax { get; set; } = 0.2f;
    /// Size at the end of life as a factor of the start size.
    public float EndSize { get; set; } = 1f;
    public float SpinMin { get; set; }
    public float SpinMax { get; set; }

    public Color StartColor { get; set; } = Color.White;
    /// Each particle starts at a random colour between StartColor and this.
    public Color StartColorAlt { get; set; } = Color.White;
    /// Colour reached at the end of life (alpha 0 fades out).
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// Emission direction in the object's space, and the half-angle of the cone round it (180: every way).
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float SpreadAngle { get; set; } = 25f;
    /// Particles start anywhere inside a sphere of this radius round the object.
    public float EmitRadius { get; set; }
    /// Particles start at this point in the object's space.
    public Vector3 EmitOffset { get; set; }
    /// Acceleration in metres per second squared (gravity pulls -Y; smoke rises with +Y).
    public Vector3 Gravity { get; set; }
    /// Fraction of speed lost per second.
    public float Drag { get; set; }
    /// With Velocity facing: the quad is this many seconds of travel long (plus its size).
    public float StretchSeconds { get; set; } = 0.05f;

    public ParticleFacing Facing { get; set; } = ParticleFacing.Camera;
    public ParticleShape Shape { get; set; } = ParticleShape.Soft;
    /// Adds its light to what is behind it (fire, flashes) instead of covering it.
    public bool Additive { get; set; }
    /// Particles stay where they were emitted when the object moves; off, they move with it.
    public bool SimulateInWorld { get; set; } = true;

    private Particle[]? particles;
    private int count;
    private float cycleTime;
    private float emitDebt;
    private bool playing;
    private uint rng = 0x9E3779B9u;

    public bool IsPlaying => playing;
    /// Playing, or stopped with particles still alive.
    public bool IsAlive => playing || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles is null ? default : particles.AsSpan(0, count);

    /// Starts from the beginning: clears live particles, emits the burst.
    public void Play()
    {
        EnsureBuffer();
        count = 0;
        cycleTime = 0f;
        emitDebt = 0f;
        playing = true;
        rng = (uint)Rand.Range(1, int.MaxValue);
        Emit(Burst);
        const float step = 1f / 30f;
        for (float t = 0f; t < Prewarm; t += step) Simulate(step);
    }

    /// Stops emitting; live particles finish their lives.
    public void Stop() => playing = false;

    /// Stops and removes every particle at once.
    public void Clear()
    {
        playing = false;
        count = 0;
    }

    /// Colour of a particle now.
    public Color ColorOf(in Particle p)
    {
        var start = Color.Lerp(StartColor, StartColorAlt, p.Shade);
        return Color.Lerp(start, EndColor, p.Lifetime > 0f ? p.Age / p.Lifetime : 1f);
    }

    /// Edge length of a particle now.
    public float SizeOf(in Particle p) => p.Size * (1f + (EndSize - 1f) * (p.Lifetime > 0f ? p.Age / p.Lifetime : 1f));

    public Vector3 WorldPosition(in Particle p) => SimulateInWorld ? p.Position : Owner.TransformPoint(p.Position);

    public Vector3 WorldVelocity(in Particle p) => SimulateInWorld ? p.Velocity : Owner.TransformDirection(p.Velocity);

    /// Advances by dt seconds of game time; the engine's particle simulation calls this every frame.
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Live particles move first, so one born this frame is drawn where it was born.
        if (particles is not null)
        {
            float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
            var gravity = Gravity * dt;
            for (int i = 0; i < count;)
            {
                ref var p = ref particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                {
                    particles[i] = particles[--count];
                    continue;
                }
                p.Velocity = p.Velocity * keep + gravity;
                p.Position += p.Velocity * dt;
                p.Angle += p.Spin * dt;
                i++;
            }
        }

        if (playing)
        {
            cycleTime += dt;
            float emitting = dt;
            if (cycleTime >= Duration)
            {
                emitting = MathF.Max(0f, dt - (cycleTime - Duration));
                if (Looping)
                {
                    cycleTime -= Duration;
                    if (Duration <= 0f) cycleTime = 0f;
                    emitDebt += Rate * emitting;
                    EmitDebt();
                    Emit(Burst);
                    emitting = 0f;
                }
                else playing = false;
            }
            emitDebt += Rate * emitting;
            EmitDebt();
        }

        if (!playing && count == 0 && DestroyWhenDone && !Owner.IsDestroyed) Owner.Destroy();
    }

    private void EmitDebt()
    {
        int n = (int)emitDebt;
        if (n <= 0) return;
        emitDebt -= n;
        Emit(n);
    }

    private void Emit(int n)
    {
        EnsureBuffer();
        var rotation = SimulateInWorld ? Owner.Rotation : Quaternion.Identity;
        var origin = SimulateInWorld ? Owner.TransformPoint(EmitOffset) : EmitOffset;
        var axis = Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        for (int k = 0; k < n && count < particles!.Length; k++)
        {
            ref var p = ref particles[count++];
            var local = ConeDirection(axis, SpreadAngle);
            var offset = EmitRadius > 0f ? InsideSphere() * EmitRadius : Vector3.Zero;
            p.Position = origin + Vector3.Transform(offset, rotation);
            p.Velocity = Vector3.Transform(local, rotation) * Between(SpeedMin, SpeedMax);
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, Between(LifetimeMin, LifetimeMax));
            p.Size = Between(SizeMin, SizeMax);
            p.Angle = Next() * 360f;
            p.Spin = Between(SpinMin, SpinMax);
            p.Shade = Next();
        }
    }

    private Vector3 ConeDirection(Vector3 axis, float spreadDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(spreadDegrees, 0f, 180f) * MathX.Deg2Rad);
        float cos = 1f - Next() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Next() * MathF.Tau;
        var u = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }

    private Vector3 InsideSphere()
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    private float Between(float a, float b) => a + (b - a) * Next();

    // A small private generator keeps effects from drawing on the game's shared random sequence per particle.
    private float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / 16777216f);
    }

    private void EnsureBuffer()
    {
        int size = Math.Max(1, MaxParticles);
        if (particles is null || particles.Length != size)
        {
            particles = new Particle[size];
            count = 0;
        }
    }

    protected override void OnEnabled()
    {
        var engine = Engine.Current;
        if (engine is null) return;
        engine.Service<ParticleSimulation>();
        engine.Service<RenderWorld>().Particles.Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisabled()
    {
        Clear();
        RenderWorld.Current?.Particles.Remove(this);
    }

    protected override void OnCopied()
    {
        particles = null;
        count = 0;
        playing = false;
    }
}

/// Steps every live particle system once a frame in game time, after animation, so effects mounted on animated
/// parts emit from where the part is drawn.
public sealed class ParticleSimulation : EngineSystem
{
    private RenderWorld world = null!;

    protected override void Attach(Engine engine)
    {
        world = engine.Service<RenderWorld>();
        engine.AddHook(FrameStage.LateFrame, Step);
    }

    private void Step(float dt)
    {
        var list = world.Particles;
        for (int i = 0; i < list.Count; i++) list[i].Simulate(dt);
    }
}
