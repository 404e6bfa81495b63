using System.Diagnostics;
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Bench;

/// `Bench soak [MINUTES]`: every playable scene in turn, headless, under seeded random play (movement held for
/// random times, look drags and the look stick, every on-screen control pressed at random, now and then a pause,
/// the map or the weapons, cars), closing panels and ads as a player would. MINUTES are unpaused game minutes, most
/// of them in the city ("GamePlay" and "PlayCity"). Prints per scene and in total the frames, the unpaused game
/// minutes, caught errors with the first messages, the managed heap at start and end after a full collection, what
/// the city watch counted and found, and the wall time; returns 1 when anything was found.
public static class Soak
{
    /// Each scene's share of the minutes, and whether walkers and cars live in it.
    public static readonly (string name, float share, bool lives)[] Scenes =
    [
        (SceneNames.GamePlay, 0.4f, true), (PlayCityScene.Name, 0.4f, true),
        (SceneNames.Instructions, 0.05f, false), (SceneNames.Bank, 0.05f, false),
        (SceneNames.BarberShop, 0.05f, false), (SceneNames.Casino, 0.05f, false),
    ];

    private const float FrameTime = 1f / 60f;
    private const int SamplePeriod = 30;
    /// A scene gets up to this many times its unpaused minutes in frames; one that stays paused longer is a finding.
    private const float FrameAllowance = 2f;
    /// Frames spent in another scene (a door, the menu) before the soak goes back to the one it is playing.
    private const int AwayFrames = 600;

    public const int DefaultSeed = 17;
    public static IReadOnlyCollection<string> FindingKinds => CityWatch.KindNames;

    /// `allowed` lets a run pass with up to so many findings of a kind (a known fault not yet mended); they are
    /// still printed.
    public static int Run(float minutes, int seed = DefaultSeed, IReadOnlyDictionary<string, int>? allowed = null)
    {
        GameScenes.RegisterAll();
        int totalFrames = 0, totalErrors = 0, totalFindings = 0, scenes = 0;
        var byKind = new Dictionary<string, int>();
        double totalGameMinutes = 0, cityMinutes = 0;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < Scenes.Length; i++)
        {
            var (name, share, lives) = Scenes[i];
            if (!SceneRegistry.Contains(name)) continue;
            var result = RunScene(name, minutes * share, lives, seed + i, byKind);
            scenes++;
            totalFrames += result.frames;
            totalErrors += result.errors;
            totalFindings += result.findings;
            totalGameMinutes += result.gameMinutes;
            if (lives) cityMinutes += result.gameMinutes;
        }
        int failing = 0;
        var kinds = new List<string>();
        foreach (var (kind, count) in byKind)
        {
            if (count == 0) continue;
            int allowance = allowed?.GetValueOrDefault(kind) ?? 0;
            kinds.Add(allowance > 0 ? $"{kind}={count} (allowed {allowance})" : $"{kind}={count}");
            if (count > allowance) failing += count;
        }
        bool clean = totalErrors == 0 && failing == 0;
        Console.WriteLine(FormattableString.Invariant(
            $"soak total: seed={seed} scenes={scenes} frames={totalFrames} game_minutes={totalGameMinutes:0.0} city_minutes={cityMinutes:0.0} errors={totalErrors} findings={totalFindings}{(kinds.Count > 0 ? " [" + string.Join(" ", kinds) + "]" : "")} wall_s={wall.Elapsed.TotalSeconds:0} {(clean ? totalFindings > 0 ? "passed within allowances" : "clean" : "FOUND PROBLEMS")}"));
        return clean ? 0 : 1;
    }

    /// Plays one scene until it has run its minutes unpaused (or its frames are spent) and counts what it found.
    private static (int frames, int errors, int findings, double gameMinutes) RunScene(string name, float minutes, bool lives, int seed,
        Dictionary<string, int> byKind)
    {
        var wall = Stopwatch.StartNew();
        var host = new HeadlessHost(seed) { Strict = false };
        var errors = new List<string>();
        host.Engine.ErrorReported += (ex, place) => { if (errors.Count < 5) errors.Add($"{place}: {ex.GetType().Name}: {ex.Message}"); };
        host.Load(name);
        long heapStart = Heap();
        var watch = new CityWatch();
        var player = new RandomPlayer(host, new Random(seed));
        double wanted = minutes * 60.0, played = 0, elsewhere = 0;
        int maxFrames = Math.Max(60, (int)(wanted * FrameAllowance / FrameTime));
        int frames = 0, away = 0, returns = 0, swinging = 0;
        while (played < wanted && frames < maxFrames)
        {
            player.Plan(frames);
            player.Driver.Apply();
            double before = host.Engine.Clock.GameTime;
            host.Step(1, FrameTime);
            frames++;
            double ran = host.Engine.Clock.GameTime - before;
            if (host.Engine.Scenes.ActiveName == name)
            {
                played += ran;
                away = 0;
            }
            else
            {
                elsewhere += ran;
                // A door or the menu took the player out; he comes back to the scene he is here to play.
                if (++away >= AwayFrames)
                {
                    host.Load(name);
                    returns++;
                    away = 0;
                }
            }
            if (frames % SamplePeriod == 0) watch.Sample(host.Engine);
            if (Skyline.Game.Hero.CustomPlayerController.instance is { } hero && hero.IsOnSwing) swinging++;
        }
        if (played < wanted)
            watch.NoteShortRun(name, played / 60.0, minutes, frames);
        if (lives) watch.CheckLife(name);
        foreach (var (kind, count) in watch.Kinds) byKind[kind] = byKind.GetValueOrDefault(kind) + count;
        int errorCount = host.Engine.ErrorCount;
        long heapEnd = Heap();
        host.Dispose();
        Console.WriteLine(FormattableString.Invariant(
            $"soak {name}: frames={frames} game_minutes={played / 60.0:0.0} elsewhere_minutes={elsewhere / 60.0:0.0} returns={returns} swinging_frames={swinging} errors={errorCount} heap_start_mb={heapStart / 1048576.0:0.0} heap_end_mb={heapEnd / 1048576.0:0.0} {watch.Summary()} wall_s={wall.Elapsed.TotalSeconds:0}"));
        foreach (var e in errors) Console.WriteLine($"  error: {e}");
        foreach (var m in watch.Messages) Console.WriteLine($"  found: {m}");
        return (frames, errorCount, watch.Total, played / 60.0);
    }

    internal static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// Seeded random play through the input driver: a new action every few frames, several held at once. Like a
    /// player it mostly plays: it opens the pause, the map or the weapons now and then, and closes whatever stops
    /// the game (an ad, the pause, the map, a dialogue, the shop, a game over) within a moment.
    internal sealed class RandomPlayer(HeadlessHost host, Random random)
    {
        public InputDriver Driver { get; } = new(host.Input);
        private static readonly Key[] Moves = [Key.W, Key.A, Key.S, Key.D];
        private static readonly Key[] Taps =
            [Key.Space, Key.F, Key.E, Key.T, Key.G, Key.Q, Key.Digit0, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.R];
        /// The controls that stop the game, pressed only now and then.
        private static readonly HashSet<string> Pausers = ["PauseBtn", "MapBtn", "WeaponBtn"];
        /// What a player presses to get back to play, most wanted first; "Home" is never among them.
        private static readonly string[] Closers =
            ["Close", "Resume", "CloseMap", "No", "Ok", "ContinueBtn", "StartBtn", "Back", "Restart"];
        /// One decision in this many opens something that stops the game.
        private const int PauseOdds = 60;
        private const int CloseAfterFrames = 20;
        private int pausedFrames;
        private readonly List<UIRect> reachable = [];

        public void Plan(int frame)
        {
            pausedFrames = host.Engine.Clock.Scale == 0f ? pausedFrames + 1 : 0;
            if (pausedFrames > 0)
            {
                if (pausedFrames % CloseAfterFrames == 0) CloseWhatStops(pausedFrames / CloseAfterFrames);
                return;
            }
            if (StartShown() is { } start && frame % CloseAfterFrames == 0) { Press(start); return; }
            if (frame % 12 != 0) return;
            if (random.Next(PauseOdds) == 0)
            {
                switch (random.Next(3))
                {
                    case 0: Driver.Tap(Key.Escape); break;
                    case 1: Driver.Tap(Key.M); break;
                    default: ClickAny(pausers: true); break;
                }
                return;
            }
            switch (random.Next(9))
            {
                case 0: Driver.Hold(Moves[random.Next(Moves.Length)], random.Next(20, 180)); break;
                case 1: Driver.MoveStick(new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f), random.Next(20, 120)); break;
                case 2: Driver.DragLook(new Vector2(random.Next(-300, 300), random.Next(-80, 80)), random.Next(4, 20)); break;
                case 3: Driver.LookStick(new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() - 0.5f), random.Next(10, 60)); break;
                case 4: Driver.Hold(Key.LeftShift, random.Next(30, 120)); Driver.Hold(Key.W, random.Next(30, 120)); break;
                case 5: Driver.Hold(Key.Space, random.Next(2, 40)); break;
                case 6: ClickAny(pausers: false); break;
                case 7: Driver.Tap(Taps[random.Next(Taps.Length)]); break;
                default: Driver.Hold(MouseButton.Left, random.Next(1, 30)); break;
            }
        }

        /// The shop's start button when the shop stands before play (it does not stop the clock).
        private UIRect? StartShown()
        {
            Reachable();
            foreach (var rect in reachable)
                if (rect.Owner.Name == "StartBtn") return rect;
            return null;
        }

        /// The first closer on screen by preference; Escape when none can be pressed yet (an ad still counting down).
        private void CloseWhatStops(int attempt)
        {
            Reachable();
            foreach (var name in Closers)
                foreach (var rect in reachable)
                    if (rect.Owner.Name == name) { Press(rect); return; }
            Driver.Tap(attempt % 2 == 0 ? Key.Escape : Key.M);
        }

        /// Presses one of the on-screen controls that can be pressed now: one that stops the game or one that does not.
        private void ClickAny(bool pausers)
        {
            Reachable();
            for (int i = reachable.Count - 1; i >= 0; i--)
                if (Pausers.Contains(reachable[i].Owner.Name) != pausers) reachable.RemoveAt(i);
            if (reachable.Count > 0) Press(reachable[random.Next(reachable.Count)]);
        }

        private void Reachable()
        {
            var ui = host.Engine.Service<UISystem>();
            ui.Layout(host.Input.ScreenSize);
            reachable.Clear();
            foreach (var rect in ui.Drawn)
                if (rect.Interactive is { IsReachable: true }) reachable.Add(rect);
        }

        private void Press(UIRect rect)
        {
            Driver.PointAt(rect.ScreenCentre);
            Driver.Tap(MouseButton.Left);
        }
    }
}
