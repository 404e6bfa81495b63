/*
 * Records scripted city play, replays it in this process and compares state hashes, then checks
 * that the hash itself notices changes that matter to play. RecordCityRun drives the hero from a
 * seeded random sequence, and Replay builds a new host from the recording and runs it to the end.
 * The hash test needs no recording: it hashes a running city, changes one value through Nudge or
 * Toggle, hashes again, undoes the change and expects the first hash back.
 */
using System.Numerics;
using Skyline.Game.Content;
using Skyline.Game.Content.City;
using Skyline.Game.Hero;
using Skyline.Game.Flow;
using Skyline.Game.People;
using Skyline.Game.Vehicles;
using Skyline.Platform;
using Skyline.Platform.Packs.CharacterController;

namespace Skyline.Game.Tests.Replay;

public class ReplayTests
{
    /// <summary>
    /// 1800 frames. About one in four lasts 1/30 s and the rest 1/60 s, so the run covers some 37 s
    /// of game time.
    /// </summary>
    private const int Frames = 30 * 60;

    /// Half a minute of play in the city: running about, sprinting, jumping, kicking, the rope, look drags with the
    /// mouse and the pad, the map and the pause panel, at uneven frame times.
    private static (Recording recording, float heroTravel) RecordCityRun()
    {
        using var host = new HeadlessHost(9);
        GameScenes.RegisterAll();
        // Written before the snapshot, so the recording's starting preferences hold a value that
        // did not come from the game.
        PrefsStore.SetInt("skyline.test.cash", 250);
        var startPrefs = Recording.SnapshotPrefs(PrefsStore.Backend);
        var recorder = ReplaySession.Record(host.Engine);
        host.Load(GamePlayScene.Name);
        var hero = CustomPlayerController.instance!.Owner;
        var last = hero.Position;
        float travel = 0f;
        var driver = new InputDriver(host.Input);
        var random = new Random(21);
        Key[] taps = [Key.Space, Key.F, Key.E, Key.Q, Key.Digit1];
        for (int frame = 0; frame < Frames; frame++)
        {
            // A new action comes every 20 frames while a hold may last up to 89, so inputs
            // overlap, such as running during a look drag.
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
            if (frame == Frames - 90) driver.Tap(Key.Escape);
            driver.Apply();
            // The frame time comes from the same random sequence as the inputs, so a draw added
            // anywhere in the loop changes the whole run.
            host.Step(1, random.Next(4) == 0 ? 1f / 30f : 1f / 60f);
            // Adds up the path frame by frame, so a hero who runs out and comes back still counts
            // as having moved.
            travel += Vector3.Distance(last, hero.Position);
            last = hero.Position;
        }
        var recording = ReplaySession.Finish(host.Engine, recorder, GamePlayScene.Name, startPrefs, StateHash.Of(host.Engine));
        return (recording, travel);
    }

    /// <summary>
    /// The options are prepared before the host is built from them, and the player is attached
    /// before the scene loads, the order used when recording. A new host for each call keeps one
    /// replay's state out of the next.
    /// </summary>
    private static ulong Replay(Recording recording)
    {
        var options = new LaunchOptions();
        ReplaySession.Prepare(recording, options);
        using var host = new HeadlessHost(recording.Seed, options, memoryPrefs: false);
        GameScenes.RegisterAll();
        var player = ReplaySession.Replay(host.Engine, recording);
        host.Load(recording.Scene);
        while (!player.Finished) host.Step();
        return StateHash.Of(host.Engine);
    }

    [Fact]
    public void Half_a_minute_of_city_play_replays_to_the_recorded_state_twice()
    {
        var (recording, travel) = RecordCityRun();
        Assert.True(travel > 30f, $"the scripted run should take the hero about, not {travel} m");

        string path = Path.Combine(Path.GetTempPath(), $"skyline-city-{Environment.ProcessId}.rec");
        recording.Save(path);
        // The replays use the copy read back from disk, so saving and loading are tested as well.
        // Once loaded it no longer needs the file.
        var loaded = Recording.Load(path);
        File.Delete(path);

        Assert.Equal(recording.StateHash, Replay(loaded));
        // The second replay of the same object shows that playing a recording does not use it up
        // or alter it.
        Assert.Equal(recording.StateHash, Replay(loaded));
    }

    /// <summary>
    /// Throws with the type's name, so a city without, say, a rifle fails clearly and not with a
    /// null reference.
    /// </summary>
    private static T First<T>(List<T> found) where T : class => found.Count > 0 ? found[0] : throw new InvalidOperationException($"no {typeof(T).Name} in the city");

    /// <summary>
    /// Searches inactive objects too and takes the first match. The read and write of a change each
    /// search again, so they rely on the search giving the same object both times.
    /// </summary>
    private static T Find<T>() where T : class
    {
        var found = new List<T>();
        Engine.Current!.Scenes.Active.FindAll(found, includeInactive: true);
        return First(found);
    }

    /// A change a player would notice, and how to undo it.
    public static TheoryData<string> Changes =>
    [
        "hero health", "stamina", "a weapon's magazine", "a weapon's reserve", "the weapon panel open", "a car's health",
        "a walker's state", "the wanted level", "cash",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_state_hash_sees_what_decides_play(string change)
    {
        using var host = new HeadlessHost(4);
        GameScenes.RegisterAll();
        host.Load(GamePlayScene.Name);
        host.Step(60);
        // Gives cash a known amount above zero: the change takes it from 250 to 249.
        PrefsStore.SetInt(PrefsKeys.Cash, 250);
        // The host takes no step from here to the end, so the change is all that can move the
        // hash.
        ulong before = StateHash.Of(host.Engine);
        // Each name in Changes has its arm here except "cash", which falls to the default. A new
        // name needs an arm of its own, or it would test cash again.
        Action undo = change switch
        {
            "hero health" => Nudge(() => CustomPlayerController.instance!.PlayerHealth, v => CustomPlayerController.instance!.PlayerHealth = v),
            "stamina" => Nudge(() => CustomPlayerController.instance!.Owner.GetInChildren<ThirdPersonMotor>()!.currentStamina,
                v => CustomPlayerController.instance!.Owner.GetInChildren<ThirdPersonMotor>()!.currentStamina = v),
            "a weapon's magazine" => Nudge(() => Find<AssaultRifle>().currentbullets, v => Find<AssaultRifle>().currentbullets = (int)v),
            "a weapon's reserve" => Nudge(() => Find<AssaultRifle>().totalbullets, v => Find<AssaultRifle>().totalbullets = (int)v),
            "the weapon panel open" => Toggle(GamePlayWeaponSelection.instance!.weaponSelectionPanel!),
            "a car's health" => Nudge(() => Find<UsableVehicle>().vehicleHealth, v => Find<UsableVehicle>().vehicleHealth = v),
            "a walker's state" => Nudge(() => Find<CivillianWalk>().currentState, v => Find<CivillianWalk>().currentState = (int)v),
            "the wanted level" => Nudge(() => GamePlayManager.instance!.levelsOfPoliceChasing, v => GamePlayManager.instance!.levelsOfPoliceChasing = (int)v),
            _ => Nudge(() => PrefsStore.GetInt(PrefsKeys.Cash), v => PrefsStore.SetInt(PrefsKeys.Cash, (int)v)),
        };
        Assert.True(before != StateHash.Of(host.Engine), $"a replay that ended with {change} changed would still claim to match");
        undo();
        // Getting the first hash back shows that it depends on the state alone and not on how
        // often it was taken or what was written in between.
        Assert.Equal(before, StateHash.Of(host.Engine));
    }

    /// <summary>
    /// Lowers the value by one and returns the action that writes the old one back. Whole numbers
    /// pass through float and are cast back by the caller's write, which is exact for small counts:
    /// 30 becomes 29, then 30 again.
    /// </summary>
    private static Action Nudge(Func<float> read, Action<float> write)
    {
        float was = read();
        write(was - 1f);
        return () => write(was);
    }

    /// <summary>
    /// Flips the panel's own active flag, whatever it was, and returns the action that restores it.
    /// </summary>
    private static Action Toggle(SceneObject panel)
    {
        bool was = panel.ActiveSelf;
        panel.SetActive(!was);
        return () => panel.SetActive(was);
    }
}
