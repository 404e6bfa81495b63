using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Flow;
using Skyline.Platform;
using Skyline.Platform.UI;

namespace Skyline.Bench;

/// `Bench soak [MINUTES] [CITY_MINUTES]`: every playable scene in turn, headless, under seeded random play
/// (movement held for random times, look drags and the look stick, every on-screen control pressed at random, pause
/// and resume, the map, the weapons, cars), most of the frames in the two cities, where the life is. A player
/// closes what pauses the game (the pause panel, the map, an ad, the shop) soon after it opens. Prints per scene and
/// in total the frames, the unpaused game minutes, caught errors with the first messages, the managed heap at start
/// and end after a full collection, and the city watch's findings (a city that never had a walker or a car alive is
/// one); returns 1 when anything was found, or when the cities' unpaused minutes fall short of CITY_MINUTES.
public static class Soak
{
    /// The scenes, each with its share of the frames and whether it should be alive with walkers and traffic.
    public static readonly (string Name, int Share, bool Alive)[] Scenes =
    [
        (SceneNames.GamePlay, 4, true), (PlayCityScene.Name, 4, true), (SceneNames.Instructions, 1, false),
        (SceneNames.Bank, 1, false), (SceneNames.BarberShop, 1, false), (SceneNames.Casino, 1, false),
    ];

    private const float FrameTime = 1f / 60f;
    private const int SamplePeriod = 30;

    public static int Run(float minutes, float cityMinutes = 0f, int seed = 17)
    {
        GameScenes.RegisterAll();
        var scenes = Scenes.Where(s => SceneRegistry.Contains(s.Name)).ToArray();
        int shares = scenes.Sum(s => s.Share);
        int totalFrames = 0, totalErrors = 0, totalFindings = 0;
        double totalGameMinutes = 0, totalCityMinutes = 0;
        for (int i = 0; i < scenes.Length; i++)
        {
            int frames = Math.Max(60, (int)(minutes * 60f / FrameTime * scenes[i].Share / shares));
            var result = RunScene(scenes[i].Name, scenes[i].Alive, frames, seed + i);
            totalFrames += result.frames;
            totalErrors += result.errors;
            totalFindings += result.findings;
            totalGameMinutes += result.gameMinutes;
            if (scenes[i].Alive) totalCityMinutes += result.gameMinutes;
        }
        bool covered = totalCityMinutes >= cityMinutes;
        if (!covered)
            Console.WriteLine(FormattableString.Invariant($"  found: the cities ran {totalCityMinutes:0.0} unpaused minutes, short of {cityMinutes:0.0}"));
        bool clean = totalErrors == 0 && totalFindings == 0 && covered;
        Console.WriteLine(FormattableString.Invariant(
            $"soak total: scenes={scenes.Length} frames={totalFrames} unpaused_minutes={totalGameMinutes:0.0} city_unpaused_minutes={totalCityMinutes:0.0} errors={totalErrors} findings={totalFindings} {(clean ? "clean" : "FOUND PROBLEMS")}"));
        return clean ? 0 : 1;
    }

    private static (int frames, int errors, int findings, double gameMinutes) RunScene(string name, bool alive, int frames, int seed)
    {
        var host = new HeadlessHost(seed) { Strict = false };
        var errors = new List<string>();
        host.Engine.ErrorReported += (ex, place) => { if (errors.Count < 5) errors.Add($"{place}: {ex.GetType().Name}: {ex.Message}"); };
        host.Load(name);
        long heapStart = Heap();
        var watch = new CityWatch();
        var player = new RandomPlayer(host, new Random(seed));
        int swinging = 0, paused = 0;
        for (int f = 0; f < frames; f++)
        {
            player.Plan(f);
            player.Driver.Apply();
            host.Step(1, FrameTime);
            if (host.Engine.Clock.Scale == 0f) paused++;
            if (f % SamplePeriod == 0) watch.Sample(host.Engine);
            if (Skyline.Game.Hero.CustomPlayerController.instance is { } hero && hero.IsOnSwing) swinging++;
        }
        watch.Finish(alive, name);
        // Game time runs only while the game is not paused.
        double gameMinutes = host.Engine.Clock.GameTime / 60.0;
        int errorCount = host.Engine.ErrorCount;
        long heapEnd = Heap();
        host.Dispose();
        Console.WriteLine(FormattableString.Invariant(
            $"soak {name}: frames={frames} unpaused_minutes={gameMinutes:0.0} paused_frames={paused} swinging_frames={swinging} errors={errorCount} heap_start_mb={heapStart / 1048576.0:0.0} heap_end_mb={heapEnd / 1048576.0:0.0} {watch.Summary()}"));
        foreach (var e in errors) Console.WriteLine($"  error: {e}");
        foreach (var m in watch.Messages) Console.WriteLine($"  found: {m}");
        return (frames, errorCount, watch.Total, gameMinutes);
    }

    internal static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// Seeded random play through the input driver: a new action every few frames, several held at once.
    internal sealed class RandomPlayer(HeadlessHost host, Random random)
    {
        public InputDriver Driver { get; } = new(host.Input);
        private static readonly Key[] Moves = [Key.W, Key.A, Key.S, Key.D];
        private static readonly Key[] Taps =
            [Key.Space, Key.F, Key.E, Key.T, Key.G, Key.Q, Key.Digit0, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.R, Key.M, Key.Escape];
        private int pausedFrames;

        public void Plan(int frame)
        {
            pausedFrames = host.Engine.Clock.Scale == 0f ? pausedFrames + 1 : 0;
            // Never left on a paused screen for long: a player closes what opened (its close, resume, start or
            // continue button), else Escape resumes or closes an ad, M closes the map, or any button is pressed.
            if (pausedFrames > 0 && pausedFrames % ResumeFrames == 0)
            {
                if (!ClickNamed(ResumeButtons))
                {
                    switch (pausedFrames / ResumeFrames % 3)
                    {
                        case 1: Driver.Tap(Key.Escape); break;
                        case 2: ClickAny(); break;
                        default: Driver.Tap(Key.M); break;
                    }
                }
            }
            if (pausedFrames > 0) return;
            if (frame % 12 != 0) return;
            switch (random.Next(9))
            {
                case 0: Driver.Hold(Moves[random.Next(Moves.Length)], random.Next(20, 180)); break;
                case 1: Driver.MoveStick(new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f), random.Next(20, 120)); break;
                case 2: Driver.DragLook(new Vector2(random.Next(-300, 300), random.Next(-80, 80)), random.Next(4, 20)); break;
                case 3: Driver.LookStick(new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() - 0.5f), random.Next(10, 60)); break;
                case 4: Driver.Hold(Key.LeftShift, random.Next(30, 120)); Driver.Hold(Key.W, random.Next(30, 120)); break;
                case 5: Driver.Hold(Key.Space, random.Next(2, 40)); break;
                case 6: ClickAny(); break;
                case 7:
                    var key = Taps[random.Next(Taps.Length)];
                    if (!Pauses(key) || random.Next(PauseOdds) == 0) Driver.Tap(key);
                    break;
                default: Driver.Hold(MouseButton.Left, random.Next(1, 30)); break;
            }
        }

        private const int ResumeFrames = 6;
        private static readonly string[] ResumeButtons = ["StartBtn", "Resume", "ResumeBtn", "Close", "CloseBtn", "CloseMap", "ContinueBtn", "Ok", "OK"];

        /// Presses a reachable on-screen button with one of these names, as a player closing a panel would.
        private bool ClickNamed(string[] names)
        {
            var ui = host.Engine.Service<UISystem>();
            ui.Layout(host.Input.ScreenSize);
            foreach (var rect in ui.Drawn)
            {
                if (rect.Interactive is not { IsReachable: true } || Array.IndexOf(names, rect.Owner.Name) < 0) continue;
                Driver.PointAt(rect.ScreenCentre);
                Driver.Tap(MouseButton.Left);
                return true;
            }
            return false;
        }

        /// Presses one of the on-screen controls that can be pressed now.
        private void ClickAny()
        {
            var ui = host.Engine.Service<UISystem>();
            ui.Layout(host.Input.ScreenSize);
            var reachable = new List<UIRect>();
            foreach (var rect in ui.Drawn)
                if (rect.Interactive is { IsReachable: true }) reachable.Add(rect);
            if (reachable.Count == 0) return;
            var chosen = reachable[random.Next(reachable.Count)];
            if (Array.IndexOf(PausingButtons, chosen.Owner.Name) >= 0 && random.Next(PauseOdds) != 0) return;
            Driver.PointAt(chosen.ScreenCentre);
            Driver.Tap(MouseButton.Left);
        }

        // A player pauses, opens the map or the weapons now and then, not every few seconds: each pause costs the city
        // its time and often brings an ad, so the controls that pause are taken one time in this many.
        private const int PauseOdds = 8;
        private static readonly string[] PausingButtons = ["PauseBtn", "MapBtn", "WeaponBtn", "ReloadBtn", "Home", "Restart", "Settings"];

        private static bool Pauses(Key key) => key is Key.Escape or Key.M or Key.R or Key.Q;
    }
}
