/*
 * Records scripted city play and checks that it replays to the same state hash, in a separate game
 * process or in this one. RecordBusyCity and ReplayHere set up a host in the same order: scenes
 * registered, developer keys attached, recorder or player hooked in, and only then the scene
 * loaded, so that loading is covered too. StartGame and Finish run the built game and collect its
 * exit code and output, and the recording passes between the processes as a file in a temporary
 * folder.
 */
using System.Diagnostics;
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Flow;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.Tests.Replay;

/// Recordings played by the game itself in a process of its own, as a bug report's recording is played on another
/// machine: the process, its hash seeds and its heap are not the recorder's.
public class FreshProcessReplayTests
{
    /// The game's executable, built beside these tests (same configuration).
    private static string GameDll()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The tests run from a folder ending in configuration and framework, such as
        // bin/Release/<framework>. Those two names are reused below the solution's root, so a
        // Release test run looks for the Release game.
        string framework = baseDir.Name, configuration = baseDir.Parent!.Name;
        var root = baseDir;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Skyline.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        string dll = Path.Combine(root!.FullName, "src", "Desktop", "bin", configuration, framework, "Skyline.Desktop.dll");
        Assert.True(File.Exists(dll), $"the game is not built at {dll}");
        return dll;
    }

    /// <summary>
    /// Both output streams are redirected, so the caller must pass the process to Finish, which
    /// drains them; a full pipe would stall the game.
    /// </summary>
    private static Process StartGame(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(GameDll());
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static (int exit, string output) Finish(Process game)
    {
        // Both reads start before the wait. If one stream were read to its end first, the game
        // could block writing to the other and never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within two minutes");
        }
        return (game.ExitCode, output.Result + errors.Result);
    }

    private static string TempDir()
    {
        // The process id and a fresh GUID keep runs going on at the same time out of each other's
        // folder. The caller deletes it.
        string dir = Path.Combine(Path.GetTempPath(), $"skyline-fresh-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// Busy city play: running, sprinting, kicks and blows, the rope, the weapon panel, a walker knocked down every
    /// four seconds and a chase raised (the developer keys, which act headless as in the window).
    private static Recording RecordBusyCity(int frames, Action<HeadlessHost, int>? atFrame = null)
    {
        using var host = new HeadlessHost(1);
        GameScenes.RegisterAll();
        DeveloperKeys.Attach(host.Engine);
        // Taken before the scene loads, so the recording holds the preferences as they were before
        // play could change them.
        var startPrefs = Recording.SnapshotPrefs(PrefsStore.Backend);
        var recorder = ReplaySession.Record(host.Engine);
        host.Load(GamePlayScene.Name);
        var driver = new InputDriver(host.Input);
        // The fixed seed gives the same inputs on each run. The draws share one sequence, so
        // adding or removing one shifts all the inputs after it.
        var random = new Random(1);
        Key[] taps = [Key.Space, Key.F, Key.F, Key.E, Key.Q, Key.Digit0, Key.Digit1, Key.G];
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame % 240 == 120) driver.Tap(Key.F6);
            // Only a run of more than 900 frames gets this far; the 600-frame recording goes
            // without F7.
            if (frame == 900) driver.Tap(Key.F7);
            if (frame % 12 == 0)
            {
                switch (random.Next(6))
                {
                    case 0: driver.Hold(Key.W, random.Next(20, 150)); break;
                    case 1: driver.MoveStick(new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f), random.Next(20, 100)); break;
                    case 2: driver.DragLook(new Vector2(random.Next(-300, 300), random.Next(-60, 60)), random.Next(4, 16)); break;
                    case 3: driver.Hold(Key.LeftShift, 60); driver.Hold(Key.W, 60); break;
                    case 4: driver.Tap(taps[random.Next(taps.Length)]); break;
                    default: driver.Hold(MouseButton.Left, random.Next(1, 20)); break;
                }
            }
            driver.Apply();
            // One frame in five is twice as long, so a replay that assumed an even frame time
            // would drift: five frames last 0.1 s, and 1800 last 36 s.
            host.Step(1, frame % 5 == 0 ? 1f / 30f : 1f / 60f);
            atFrame?.Invoke(host, frame);
        }
        return ReplaySession.Finish(host.Engine, recorder, GamePlayScene.Name, startPrefs, StateHash.Of(host.Engine));
    }

    /// Replays in this process; `atFrame` may change the game as it goes.
    private static ulong ReplayHere(Recording recording, Action<HeadlessHost, int>? atFrame = null)
    {
        var options = new LaunchOptions();
        // Prepare works on the options before the host is built from them, and the player is
        // attached before the scene loads, as the recorder was.
        ReplaySession.Prepare(recording, options);
        using var host = new HeadlessHost(recording.Seed, options, memoryPrefs: false);
        GameScenes.RegisterAll();
        DeveloperKeys.Attach(host.Engine);
        var player = ReplaySession.Replay(host.Engine, recording);
        host.Load(recording.Scene);
        for (int frame = 0; !player.Finished; frame++)
        {
            host.Step();
            atFrame?.Invoke(host, frame);
        }
        return StateHash.Of(host.Engine);
    }

    [Fact]
    public void Half_a_minute_of_the_busy_city_recorded_here_replays_to_its_state_hash_in_a_fresh_process()
    {
        int knockedDown = 0;
        var ragdolls = new List<Skyline.Platform.Ragdoll>();
        var recording = RecordBusyCity(1800, (host, frame) =>
        {
            // Samples ten frames after each F6 tap: the tap falls on frame 120, the count on 130,
            // then 360 and 370, and so on. A walker is still down by then.
            if (frame % 240 != 130) return;
            host.Engine.Scenes.Active.FindAll(ragdolls);
            knockedDown += ragdolls.Count(r => r.IsOn);
            ragdolls.Clear();
        });
        Assert.True(knockedDown > 0, "the run should knock walkers down: their ragdolls are what parted first in another process");
        string dir = TempDir();
        string path = Path.Combine(dir, "busy.rec");
        recording.Save(path);

        // The folder also serves as the game's data directory, so what it keeps there goes when
        // the folder is deleted.
        var (exit, output) = Finish(StartGame("--replay", path, "--headless", "--data-dir", dir));
        // Deleted before the assertions, so a wrong exit code or hash leaves no folder behind.
        Directory.Delete(dir, recursive: true);
        Assert.True(exit == 0, output);
        Assert.Contains($"state_hash={StateHash.Format(recording.StateHash)} matches the recording", output);
    }

    [Fact]
    public void A_recorded_game_sent_SIGTERM_closes_its_recording_and_it_replays()
    {
        string dir = TempDir();
        string path = Path.Combine(dir, "term.rec");
        // A million frames is far more than the test waits for, so the signal ends the run and not
        // the frame count.
        using var game = StartGame("--headless", "--scene", "GamePlay", "--seed", "3", "--frames", "1000000", "--record", path, "--data-dir", dir);
        // Two whole seconds on disk: the run is well under way.
        var waited = Stopwatch.StartNew();
        // The file is read while the game is still writing it, so TryFrames counts an unreadable
        // recording as zero frames and the loop asks again. At 60 frames a second, 120 are two
        // seconds.
        while (!(File.Exists(path) && TryFrames(path) >= 120))
        {
            Assert.False(game.HasExited, "the game ended before it was sent SIGTERM");
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(90), "the recording did not grow for 90 s");
            Thread.Sleep(100);
        }
        // Process.Kill would end the game at once with no chance to close its file, so the signal
        // goes through the kill command, which needs a Unix-like system.
        using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString()])) kill.WaitForExit();
        var (exit, output) = Finish(game);

        Assert.True(exit == 0, output);
        Assert.Contains("recorded", output);
        var recording = Recording.Load(path);
        Directory.Delete(dir, recursive: true);
        Assert.True(recording.Complete, "SIGTERM should close the recording with its end");
        Assert.True(recording.FrameCount >= 120);
        Assert.Equal(recording.StateHash, ReplayHere(recording));
    }

    private static int TryFrames(string path)
    {
        // Only a RecordingException means "not yet"; other errors, such as a refused file access,
        // go on to the test.
        try { return Recording.Load(path).FrameCount; }
        catch (RecordingException) { return 0; }
    }

    [Fact]
    public void A_replay_with_the_heros_health_changed_does_not_match()
    {
        var recording = RecordBusyCity(600);
        // The untouched replay must match first. Only then can the mismatch below be put down to
        // the one point of health taken at frame 300, half way through.
        Assert.Equal(recording.StateHash, ReplayHere(recording));
        ulong changed = ReplayHere(recording, (_, frame) =>
        {
            if (frame == 300) CustomPlayerController.instance!.PlayerHealth -= 1f;
        });
        Assert.NotEqual(recording.StateHash, changed);
    }
}
