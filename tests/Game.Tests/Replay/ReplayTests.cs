/*
 * Proves that a recorded play session can be replayed to exactly the same game state.
 * RecordCityRun drives the city scene with scripted random input and finishes with a recording
 * that holds a hash of the final state. Replay builds a new host from that recording, plays it to
 * the end and returns its own hash. The test passes the recording through a file and compares the
 * hashes for two replays in a row.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Hero;
using Skyline.Platform;

namespace Skyline.Game.Tests.Replay;

public class ReplayTests
{
    /// <summary>
    /// This makes 1800 frames. About one in four lasts 1/30 s and the rest 1/60 s, so the game time
    /// comes to roughly 37.5 s.
    /// </summary>
    private const int Frames = 30 * 60;

    /// Half a minute of play in the city: running about, sprinting, jumping, kicking, the rope, look drags with the
    /// mouse and the pad, the map and the pause panel, at uneven frame times.
    private static (Recording recording, float heroTravel) RecordCityRun()
    {
        using var host = new HeadlessHost(9);
        GameScenes.RegisterAll();
        PrefsStore.SetInt("skyline.test.cash", 250);
        // Taken after the cash is set and before the scene loads, so the replay can start from the
        // same stored values.
        var startPrefs = Recording.SnapshotPrefs(PrefsStore.Backend);
        var recorder = ReplaySession.Record(host.Engine);
        host.Load(GamePlayScene.Name);
        var hero = CustomPlayerController.instance!.Owner;
        var last = hero.Position;
        float travel = 0f;
        var driver = new InputDriver(host.Input);
        // The fixed seed gives the same script of inputs on each run.
        var random = new Random(21);
        Key[] taps = [Key.Space, Key.F, Key.E, Key.Q, Key.Digit1];
        for (int frame = 0; frame < Frames; frame++)
        {
            // A new action starts every 20 frames, while a hold can last up to 89, so actions
            // overlap.
            if (frame % 20 == 0)
            {
                switch (random.Next(6))
                {
                    case 0: driver.Hold(Key.W, random.Next(20, 90)); break;
                    case 1: driver.MoveStick(new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle()), random.Next(20, 60)); break;
                    case 2: driver.DragLook(new Vector2(random.Next(-200, 200), random.Next(-40, 40)), random.Next(4, 12)); break;
                    case 3: driver.LookStick(new Vector2(random.NextSingle() * 2f - 1f, 0f), 15); break;
                    case 4: driver.Tap(taps[random.Next(taps.Length)]); break;
                    default: driver.Hold(Key.LeftShift, 30); driver.Hold(Key.D, 30); break;
                }
            }
            // The map opens and closes again; the pause panel opens near the end.
            if (frame == 600 || frame == 640) driver.Tap(Key.M);
            // The pause panel opens at frame 1710, leaving 90 frames recorded after it.
            if (frame == Frames - 90) driver.Tap(Key.Escape);
            driver.Apply();
            host.Step(1, random.Next(4) == 0 ? 1f / 30f : 1f / 60f);
            // Adds up the path frame by frame, so a hero who runs in a circle still counts as
            // having moved.
            travel += Vector3.Distance(last, hero.Position);
            last = hero.Position;
        }
        var recording = ReplaySession.Finish(host.Engine, recorder, GamePlayScene.Name, startPrefs, StateHash.Of(host.Engine));
        return (recording, travel);
    }

    private static ulong Replay(Recording recording)
    {
        var options = new LaunchOptions();
        // Must come before the host is built, because the host takes the options prepared here.
        ReplaySession.Prepare(recording, options);
        using var host = new HeadlessHost(recording.Seed, options, memoryPrefs: false);
        GameScenes.RegisterAll();
        // Attached before the scene loads, as the recorder was, so both cover the loading too.
        var player = ReplaySession.Replay(host.Engine, recording);
        host.Load(recording.Scene);
        while (!player.Finished) host.Step();
        return StateHash.Of(host.Engine);
    }

    [Fact]
    public void Half_a_minute_of_city_play_replays_to_the_recorded_state_twice()
    {
        var (recording, travel) = RecordCityRun();
        // A hero who stood still would make the replay far too easy to match.
        Assert.True(travel > 30f, $"the scripted run should take the hero about, not {travel} m");

        // The process id keeps test runs going on at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"skyline-city-{Environment.ProcessId}.rec");
        recording.Save(path);
        var loaded = Recording.Load(path);
        File.Delete(path);

        Assert.Equal(recording.StateHash, Replay(loaded));
        // The second replay shows that the first left nothing behind in static state that changes
        // the result.
        Assert.Equal(recording.StateHash, Replay(loaded));
    }
}
