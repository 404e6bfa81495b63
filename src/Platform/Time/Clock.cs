namespace Skyline.Platform;

/// The engine's clock: scaled and real frame time, time scale, the fixed physics step.
public sealed class Clock
{
    /// The fixed physics step in seconds of game time.
    public const float FixedStep = 0.02f;
    /// The one frame-time rule: a frame lasts at most this long, in real and in game time. A longer real frame (a
    /// stall, a debugger pause, a slow headless frame) counts as this, and a time scale above 1 cannot push a frame's
    /// game time past it, so the physics steps always catch up with game time and nothing is dropped.
    public const float MaxFrameTime = 0.1f;
    /// Physics steps one frame may run: a longest frame (five steps) plus the part of a step left from the frame before.
    public const int MaxStepsPerFrame = 6;

    private float scale = 1f;
    private float smoothDelta = 1f / 60f;

    public float Delta { get; private set; }
    public float RealDelta { get; private set; }
    public float SmoothDelta => smoothDelta;
    public int FrameCount { get; private set; }
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    /// Game time at the start of the current physics step, advancing by FixedStep per step.
    public double PhysicsTime { get; internal set; }
    /// True while physics-step callbacks and the physics world run; Delta then reads as the fixed step.
    public bool InPhysicsStep { get; internal set; }

    /// 0 freezes game time, physics, agents and animation; real-time waits and the interface keep running.
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        realDelta = MathF.Min(realDelta, MaxFrameTime);
        FrameCount++;
        RealDelta = realDelta;
        Delta = MathF.Min(realDelta * scale, MaxFrameTime);
        GameTime += Delta;
        RealTime += realDelta;
        if (Delta > 0f) smoothDelta += (Delta - smoothDelta) * 0.1f;
    }

    internal float FrameDelta { get; private set; }

    internal void EnterPhysics() { FrameDelta = Delta; Delta = FixedStep; InPhysicsStep = true; }
    internal void LeavePhysics() { Delta = FrameDelta; InPhysicsStep = false; }
}

/// Static access to the running engine's clock, for behaviours.
public static class Time
{
    private static Clock C => Engine.Require().Clock;

    /// Scaled frame time in seconds (the fixed step inside physics-step callbacks).
    public static float Delta => C.Delta;
    public static float RealDelta => C.RealDelta;
    public static float SmoothDelta => C.SmoothDelta;
    public static float FixedStep => Clock.FixedStep;
    public static int FrameCount => C.FrameCount;
    /// Scaled game seconds since the engine started.
    public static float Now => (float)C.GameTime;
    /// Real seconds since the engine started.
    public static float RealNow => (float)C.RealTime;
    public static float Scale { get => C.Scale; set => C.Scale = value; }
}
