using System.Globalization;
using System.Text;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Platform;

namespace Skyline.Bench;

/// `Bench trace SEED FRAMES OUT [DETAIL_FRAME] [--record FILE]`: seeded random play in the busy city ("GamePlay"), writing one line
/// per frame with the frame's state hash and random state to OUT. With a detail frame it also writes every object's
/// path and pose at that frame to OUT.detail. Two processes given the same arguments must write the same file;
/// `tools/trace-diff.sh` runs two of them (the second with a different heap) and shows the first frame and the
/// objects that differ. With `--record` the run is also recorded into FILE, as `--record` records a game, for
/// `./play.sh --replay FILE --headless` to play in a process of its own.
public static class Trace
{
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == "replay") return Replay(args[1], args[2], args.Length > 3 && int.TryParse(args[3], out int at) ? at : -1);
        if (args.Length < 3 || !int.TryParse(args[0], out int seed) || !int.TryParse(args[1], out int frames))
        {
            Console.Error.WriteLine("trace wants SEED FRAMES OUT [DETAIL_FRAME]");
            return 2;
        }
        string output = args[2];
        int detail = args.Length > 3 && int.TryParse(args[3], out int d) ? d : -1;
        int recordAt = Array.IndexOf(args, "--record");
        string? recordPath = recordAt >= 0 && recordAt + 1 < args.Length ? args[recordAt + 1] : null;
        // A heap of a different size in one of the two processes moves collections and finalisers around, as
        // another machine or another run would: what the simulation reads must not depend on them.
        if (Environment.GetEnvironmentVariable("SKYLINE_TRACE_BALLAST_MB") is { } mb && int.TryParse(mb, out int ballastMb))
            Ballast = MakeBallast(ballastMb);

        GameScenes.RegisterAll();
        using var host = new HeadlessHost(seed) { Strict = false };
        DeveloperKeys.Attach(host.Engine);
        var recorder = recordPath is not null
            ? ReplaySession.Record(host.Engine, recordPath, SceneNames.GamePlay, Recording.SnapshotPrefs(PrefsStore.Backend))
            : null;
        host.Load(SceneNames.GamePlay);
        var player = new BusyPlayer(host.Input, new Random(seed));
        using var trace = new StreamWriter(output, false, new UTF8Encoding(false));
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            player.Plan(f, host.Engine.Clock.Scale == 0f);
            player.Driver.Apply();
            host.Step(1, FrameTime);
            WriteLine(trace, host.Engine, f);
            if (f == detail) WriteDetail(host.Engine, output + ".detail");
        }
        double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (recorder is not null)
        {
            recorder.File!.Finish(StateHash.Of(host.Engine));
            Console.WriteLine(FormattableString.Invariant(
                $"recorded {recorder.Frames} frames ({recorder.Frames / 3600.0:0.0} min at 60 fps) into {recorder.File.Path}: {new FileInfo(recorder.File.Path).Length / 1024.0:0.0} KB"));
        }
        Console.WriteLine(FormattableString.Invariant(
            $"trace seed={seed} frames={frames} seconds={seconds:0.0} errors={host.Engine.ErrorCount} scene={host.Engine.Scenes.Active.Name} game_s={host.Engine.Clock.GameTime:0} end={StateHash.Format(StateHash.Of(host.Engine))}"));
        GC.KeepAlive(Ballast);
        return 0;
    }

    /// `trace replay FILE OUT [DETAIL_FRAME]`: plays a recording as `--replay --headless` does and traces it alike,
    /// to be compared with the trace of the run that recorded it.
    private static int Replay(string path, string output, int detail)
    {
        var recording = Recording.Load(path);
        var options = new LaunchOptions();
        ReplaySession.Prepare(recording, options);
        GameScenes.RegisterAll();
        using var host = new HeadlessHost(recording.Seed, options, memoryPrefs: false) { Strict = false };
        DeveloperKeys.Attach(host.Engine);
        var player = ReplaySession.Replay(host.Engine, recording);
        host.Load(recording.Scene);
        using var trace = new StreamWriter(output, false, new UTF8Encoding(false));
        for (int f = 0; !player.Finished; f++)
        {
            host.Step(1, FrameTime);
            WriteLine(trace, host.Engine, f);
            if (f == detail) WriteDetail(host.Engine, output + ".detail");
        }
        Console.WriteLine(ReplaySession.Verdict(StateHash.Of(host.Engine), recording));
        return 0;
    }

    private static void WriteLine(StreamWriter trace, Engine engine, int f)
    {
        trace.Write(f.ToString(CultureInfo.InvariantCulture));
        trace.Write(' ');
        trace.Write(StateHash.Format(StateHash.Of(engine)));
        var physics = StateHash.Start();
        engine.Service<PhysicsWorld>().AddToHash(ref physics, withContacts: true);
        trace.Write(' ');
        trace.Write(StateHash.Format(physics.Value));
        trace.Write(' ');
        trace.WriteLine(engine.Clock.Scale.ToString(CultureInfo.InvariantCulture));
    }

    private static object? Ballast;

    private static object MakeBallast(int mb)
    {
        var list = new List<byte[]>();
        for (int i = 0; i < mb * 16; i++) list.Add(new byte[64 * 1024]);
        return list;
    }

    /// Every object's path, active flag and world pose as exact bits, one a line, in scene order.
    private static void WriteDetail(Engine engine, string path)
    {
        using var w = new StreamWriter(path, false, new UTF8Encoding(false));
        foreach (var scene in new[] { engine.Scenes.Persistent, engine.Scenes.Active })
            foreach (var root in scene.Roots) WriteObject(w, root, "");
        engine.Service<PhysicsWorld>().Describe(w);
        foreach (var key in PrefsStore.Backend.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (PrefsStore.Backend.TryGet(key, out var value))
                w.WriteLine(FormattableString.Invariant($"pref {key} {value.Kind} {value.Int} {value.Float:R} {value.String}"));
    }

    private static void WriteObject(StreamWriter w, SceneObject obj, string parent)
    {
        if (obj.IsDestroyed) return;
        string path = parent.Length == 0 ? obj.Name : parent + "/" + obj.Name;
        var p = obj.Position;
        var q = obj.Rotation;
        var parts = StateHash.Start();
        StateHash.AddComponents(ref parts, obj);
        w.WriteLine(FormattableString.Invariant(
            $"{path} {obj.ActiveSelf} {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {q.W:R} {StateHash.Format(parts.Value)}"));
        for (int i = 0; i < obj.ChildCount; i++) WriteObject(w, obj.GetChild(i), path);
    }

    /// Random play that stays in the city and makes it busy: running, sprinting, the rope, kicks and blows, cars,
    /// the weapons, a walker knocked down every few seconds and a rider thrown now and then (the developer keys),
    /// and a police chase raised every two minutes. A pause is resumed with Escape, a dialogue goes on with Enter.
    public sealed class BusyPlayer(InputState input, Random random)
    {
        public InputDriver Driver { get; } = new(input);
        private static readonly Key[] Moves = [Key.W, Key.A, Key.S, Key.D];
        private static readonly Key[] Taps = [Key.Space, Key.F, Key.F, Key.E, Key.G, Key.Q, Key.Digit0, Key.Digit1, Key.Digit2, Key.R, Key.T];
        private int pausedFrames;

        public void Plan(int frame, bool paused)
        {
            pausedFrames = paused ? pausedFrames + 1 : 0;
            // A pause panel closes with Escape, a dialogue goes on with Enter.
            if (pausedFrames > 0 && pausedFrames % 45 == 0) Driver.Tap(pausedFrames % 90 == 0 ? Key.Enter : Key.Escape);
            if (frame % 240 == 120) Driver.Tap(Key.F6);
            if (frame % 600 == 300) Driver.Tap(Key.F9);
            if (frame % 7200 == 900) Driver.Tap(Key.F7);
            if (frame % 12 != 0) return;
            switch (random.Next(8))
            {
                case 0: Driver.Hold(Moves[random.Next(Moves.Length)], random.Next(20, 180)); break;
                case 1: Driver.MoveStick(new System.Numerics.Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f), random.Next(20, 120)); break;
                case 2: Driver.DragLook(new System.Numerics.Vector2(random.Next(-300, 300), random.Next(-80, 80)), random.Next(4, 20)); break;
                case 3: Driver.Hold(Key.LeftShift, random.Next(30, 120)); Driver.Hold(Key.W, random.Next(30, 120)); break;
                case 4: Driver.Hold(Key.Space, random.Next(2, 40)); break;
                case 5: Driver.Tap(Taps[random.Next(Taps.Length)]); break;
                default: Driver.Hold(MouseButton.Left, random.Next(1, 30)); break;
            }
        }
    }
}
