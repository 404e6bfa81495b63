/*
 * Checks that a recorded run plays back frame for frame, and that recording files which are cut,
 * altered, foreign or in an older layout are either played or refused. An InputDriver writes
 * scripted input to a headless host's devices, DeviceLog turns what the game reads into text
 * lines, and a replay is right when its lines equal the recorded ones. Recordings are either
 * finished in memory and then saved, or streamed into a file during the run. In recorded and
 * replayed runs alike, the recorder or player is attached before the scene is built, so that both
 * cover the same frames.
 */
using System.Numerics;
using Skyline.Platform;

namespace Skyline.Platform.Tests.Replay;

/// Notes, every frame, what the devices read and what the frame time was, and moves its object by the stick.
public sealed class DeviceLog : Behaviour
{
    public List<string> lines = [];

    protected override void Update()
    {
        var input = Engine.Require().Input;
        // Moving the object ties its position to the stick and frame time of the whole run, so a
        // replay that strays in either also ends with a different state hash.
        Owner.Position += new Vector3(input.Axis(PadAxis.LeftX), 0f, input.Axis(PadAxis.LeftY)) * Skyline.Platform.Time.Delta;
        // The lines are compared as text, so numbers are formatted independently of the machine's
        // culture. The last part holds just booleans and needs no such care.
        lines.Add(FormattableString.Invariant(
            $"{Skyline.Platform.Time.FrameCount} dt={Skyline.Platform.Time.Delta:0.####} space={input.IsDown(Key.Space)}/{input.WasPressed(Key.Space)}/{input.WasReleased(Key.Space)}") +
            FormattableString.Invariant($" south={input.WasPressed(PadButton.South)} x={input.Axis(PadAxis.LeftX):0.##} look={input.IsDown(MouseButton.Right)}") +
            FormattableString.Invariant($" delta={input.MouseDelta.X:0.#},{input.MouseDelta.Y:0.#} screen={input.ScreenSize.X}") +
            $" focused={input.Focused} minimised={input.Minimised}");
    }
}

public class RecordingTests
{
    private static List<string> Record(out Recording recording)
    {
        using var host = new HeadlessHost(5);
        var recorder = ReplaySession.Record(host.Engine);
        DeviceLog log = null!;
        host.Build(_ => log = SceneObject.Create("Logger").Add<DeviceLog>());
        var driver = new InputDriver(host.Input);
        // A generator of its own with a fixed seed gives the same frame times on each call,
        // without drawing on the host's random numbers.
        var random = new Random(3);
        for (int frame = 0; frame < 240; frame++)
        {
            // The 240 frames run this plan six times. The stick is held over frames 0 to 24 of
            // each round, so the taps at 5, 12 and 13 and the start of the drag at 20 overlap it,
            // while the hold at 30 comes after its release.
            switch (frame % 40)
            {
                case 0: driver.MoveStick(new Vector2(1f, 0.5f), 25); break;
                // A tap while the stick is held, and two quick taps a frame apart.
                case 5: driver.Tap(Key.Space); break;
                case 12: driver.Tap(Key.Space); driver.Tap(PadButton.South); break;
                case 13: driver.Tap(Key.Space); break;
                case 20: driver.DragLook(new Vector2(60f, -20f), 6); break;
                case 30: driver.Hold(Key.Space, 4); break;
            }
            if (frame == 100) host.Input.ScreenSize = new Vector2(1600, 900);
            // Away to another window, then to the taskbar, then back.
            host.Input.Focused = frame is < 150 or >= 190;
            // Frames 160 to 179 lie inside the unfocused stretch of 150 to 189, so the log gets
            // lines with the focus lost both with and without the window minimised.
            host.Input.Minimised = frame is >= 160 and < 180;
            // Apply plays one frame of the plan, so it runs once per frame, and before Step, so
            // that the frame reads this input and not the previous one's.
            driver.Apply();
            // Uneven frame times, as a window has them.
            host.Step(1, random.Next(3) switch { 0 => 1f / 30f, 1 => 1f / 60f, _ => 0.15f });
        }
        recording = ReplaySession.Finish(host.Engine, recorder, "Test", Recording.SnapshotPrefs(PrefsStore.Backend), StateHash.Of(host.Engine));
        return log.lines;
    }

    [Fact]
    public void A_replay_reads_the_recorded_devices_and_frame_times_whatever_its_host_writes()
    {
        var recorded = Record(out var recording);
        string path = Path.Combine(Path.GetTempPath(), $"skyline-replay-{Environment.ProcessId}.rec");
        recording.Save(path);
        var loaded = Recording.Load(path);
        File.Delete(path);

        using var host = new HeadlessHost(loaded.Seed);
        var player = ReplaySession.Replay(host.Engine, loaded);
        DeviceLog log = null!;
        host.Build(_ => log = SceneObject.Create("Logger").Add<DeviceLog>());
        // The player decides when to stop, and its recorded times must replace the 1/60 passed to
        // Step. If the host's held Space, its stick at -1 or its even step leaked through, the
        // lines would differ.
        while (!player.Finished)
        {
            // The real devices of the replaying host say something else entirely.
            host.Input.SetKey(Key.Space, true);
            host.Input.SetAxis(PadAxis.LeftX, -1f);
            host.Step(1, 1f / 60f);
        }

        Assert.Equal(recorded, log.lines);
        Assert.Equal(recording.StateHash, StateHash.Of(host.Engine));
        // These two guard against an empty success: equal logs prove little unless the run did
        // contain a fresh key press and a minimised window.
        Assert.Contains(recorded, l => l.Contains("space=True/True/False"));
        Assert.Contains(recorded, l => l.Contains("focused=False minimised=True"));
    }

    [Fact]
    public void The_state_hash_sees_a_moved_object_and_a_changed_save()
    {
        using var host = new HeadlessHost(1);
        SceneObject thing = null!;
        host.Build(_ => thing = SceneObject.Create("Thing"));
        // Hashing twice without a change must give the same value, or the later differences would
        // prove nothing. Each change is then compared with the hash just before it, so the save is
        // tested apart from the move.
        ulong before = StateHash.Of(host.Engine);
        Assert.Equal(before, StateHash.Of(host.Engine));
        thing.Position += new Vector3(0f, 0f, 1e-4f);
        ulong moved = StateHash.Of(host.Engine);
        Assert.NotEqual(before, moved);
        PrefsStore.SetInt("cash", 10);
        Assert.NotEqual(moved, StateHash.Of(host.Engine));
    }

    /// <summary>
    /// The first text picks the damage done in the test's switch, where "altered" is the default
    /// case; the second must appear in the error message.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "not a Skyline recording" },
        { "foreign", "not a Skyline recording" },
        { "other version", "version 7" },
        { "cut before its first frame", "cut short before its first frame" },
        { "altered", "damaged" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_refused_with_a_clear_message(string damage, string says)
    {
        Record(out var recording);
        string path = Path.Combine(Path.GetTempPath(), $"skyline-damaged-{Environment.ProcessId}-{damage.Replace(' ', '-')}.rec");
        recording.Save(path);
        byte[] bytes = File.ReadAllBytes(path);
        // The version follows the six letters of the mark, so writing 7 at offset 6 changes its
        // low byte. The default case flips bits in the middle byte; XOR with a value other than
        // zero is sure to change it, whatever it held.
        bytes = damage switch
        {
            "empty" => [],
            "foreign" => "PNG image data, not a recording at all"u8.ToArray(),
            "other version" => Patch(bytes, 6, 7),
            "cut before its first frame" => bytes[..20],
            _ => Patch(bytes, bytes.Length / 2, (byte)(bytes[bytes.Length / 2] ^ 0x5a)),
        };
        File.WriteAllBytes(path, bytes);

        var refused = Assert.Throws<RecordingException>(() => Recording.Load(path));
        File.Delete(path);
        Assert.Contains(says, refused.Message);
        Assert.Contains(path, refused.Message);
    }

    /// Records the logger's run into a file as it goes, as `--record` does; `close` false leaves it as a run killed
    /// after its last block was written leaves it.
    private static List<string> RecordToFile(string path, bool close, out ulong endHash)
    {
        using var host = new HeadlessHost(5);
        // A streamed recording gets its path, name and prefs before the first frame, whereas the
        // in-memory one receives its name and prefs at Finish.
        var recorder = ReplaySession.Record(host.Engine, path, "Test", Recording.SnapshotPrefs(PrefsStore.Backend));
        DeviceLog log = null!;
        host.Build(_ => log = SceneObject.Create("Logger").Add<DeviceLog>());
        var driver = new InputDriver(host.Input);
        for (int frame = 0; frame < 600; frame++)
        {
            // The stick is held for 30 of every 50 frames, with x at 1 from frame 0, -0.5 from
            // frame 50, 1 from 100 and so on. Each stretch thus differs from the last, and a
            // replay shifted by some frames would show.
            if (frame % 50 == 0) driver.MoveStick(new Vector2(frame % 100 == 0 ? 1f : -0.5f, 0.3f), 30);
            if (frame % 7 == 0) driver.Tap(Key.Space);
            driver.Apply();
            host.Step(1, frame % 3 == 0 ? 1f / 30f : 1f / 60f);
        }
        endHash = StateHash.Of(host.Engine);
        // Finish stores the end hash and closes the recording; WritePending just writes the frames
        // still waiting, so the file has them all but no end. The hash goes to the caller in both
        // cases.
        if (close) recorder.File!.Finish(endHash);
        else recorder.File!.WritePending();
        // Unclosed, the writer is dropped as a killed process drops it.
        return log.lines;
    }

    /// <summary>
    /// Replays in a fresh host with the recording's own seed and returns the log. A recording of
    /// zero frames is finished from the start, so nothing is stepped and the list is empty.
    /// </summary>
    private static List<string> ReplayLines(Recording recording)
    {
        using var host = new HeadlessHost(recording.Seed);
        var player = ReplaySession.Replay(host.Engine, recording);
        DeviceLog log = null!;
        host.Build(_ => log = SceneObject.Create("Logger").Add<DeviceLog>());
        while (!player.Finished) host.Step(1, 1f / 60f);
        return log.lines;
    }

    [Fact]
    public void A_recording_is_on_disk_as_play_goes_and_plays_whole_when_closed()
    {
        string path = Path.Combine(Path.GetTempPath(), $"skyline-stream-{Environment.ProcessId}.rec");
        using (var host = new HeadlessHost(5))
        {
            var recorder = ReplaySession.Record(host.Engine, path, "Test", Recording.SnapshotPrefs(PrefsStore.Backend));
            host.Build(_ => SceneObject.Create("Logger").Add<DeviceLog>());
            host.Step(150, 1f / 60f);
            // Two and a half seconds in, the file holds two whole seconds while the run goes on.
            var meanwhile = Recording.Load(path);
            // The recorder still has the file open here, so it must be readable while being
            // written. 150 frames at 1/60 s are 2.5 seconds: 120 frames are on disk and 30 wait,
            // until Finish adds them and marks the recording complete.
            Assert.False(meanwhile.Complete);
            Assert.Equal(120, meanwhile.FrameCount);
            recorder.File!.Finish(StateHash.Of(host.Engine));
        }
        var closed = Recording.Load(path);
        File.Delete(path);
        Assert.True(closed.Complete);
        Assert.Equal(150, closed.FrameCount);
    }

    public static TheoryData<string> Cuts => ["in the middle", "in the end block", "after the last frames block", "just after the start"];

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_recording_cut_short_replays_up_to_its_cut_and_claims_no_end_state(string cut)
    {
        string path = Path.Combine(Path.GetTempPath(), $"skyline-cut-{Environment.ProcessId}-{cut.Replace(' ', '-')}.rec");
        // This one case is made by leaving the recording unclosed, so the switch below passes its
        // bytes through whole. The others start from a closed file and lose bytes from its end.
        var recorded = RecordToFile(path, close: cut != "after the last frames block", out ulong endHash);
        byte[] whole = File.ReadAllBytes(path);
        // The mark and version take 8 bytes, then comes a block header of 13 with the body's
        // length at its second byte, offset 9. With a body of 100 bytes the start block would end
        // at 121, and a cut at 124 leaves three bytes of the next block.
        int startEnd = 8 + 13 + BitConverter.ToInt32(whole, 9);
        byte[] bytes = cut switch
        {
            "in the middle" => whole[..(whole.Length / 2)],
            "in the end block" => whole[..^5],
            "just after the start" => whole[..(startEnd + 3)],
            _ => whole,
        };
        File.WriteAllBytes(path, bytes);
        var loaded = Recording.Load(path);
        File.Delete(path);

        Assert.False(loaded.Complete);
        // -1 stands for a count not known exactly, since a cut in the middle loses the block it
        // falls in; a range is checked instead. A cut in the end block costs no frames, just the
        // end state.
        int expected = cut switch { "in the middle" => -1, "just after the start" => 0, _ => recorded.Count };
        if (expected >= 0) Assert.Equal(expected, loaded.FrameCount);
        else Assert.InRange(loaded.FrameCount, 60, recorded.Count - 60);
        // The replay plays exactly the frames before the cut, as they were played.
        Assert.Equal(recorded.Take(loaded.FrameCount), ReplayLines(loaded));
        // The hash passed in is the true one of the whole run, yet the verdict must not speak of a
        // match, because a cut recording has no end state to compare with.
        string verdict = ReplaySession.Verdict(endHash, loaded);
        Assert.Contains("cut short", verdict);
        Assert.DoesNotContain("matches", verdict);
    }

    /// A file as the game wrote recordings before they were streamed: "SKYREC", version 1, the body's length and
    /// FNV-1a checksum, and the deflated body (start, frames, state hash).
    private static byte[] VersionOneFile(Recording r)
    {
        var packed = new MemoryStream();
        using (var deflate = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, System.Text.Encoding.UTF8))
        {
            // The fields carry no names, so their order and types are the format: changing one
            // write here would make the parser misread all that follows.
            w.Write(r.Scene);
            w.Write(r.Seed);
            w.Write(r.Options.Count);
            foreach (var (key, value) in r.Options) { w.Write(key); w.Write(value); }
            // One made-up pref, written as count, key, kind and value. The test looks for its 250
            // among the start prefs.
            w.Write(1);
            w.Write("skyline.test.cash");
            w.Write((byte)PrefKind.Int);
            w.Write(250);
            w.Write(r.FrameCount);
            w.Write(r.FrameBytes.Length);
            w.Write(r.FrameBytes);
            w.Write(r.StateHash);
        }
        // Taken after the block above has disposed the deflate stream, which writes its last bytes
        // only then.
        byte[] body = packed.ToArray();
        // FNV-1a in 64 bits: XOR the byte in first, then multiply, letting the product overflow.
        // It runs over the packed bytes, not the plain ones.
        ulong h = 14695981039346656037UL;
        foreach (byte b in body) h = (h ^ b) * 1099511628211UL;
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file))
        {
            // The u8 literal is written as six bare bytes; a string would get a length in front
            // and push the version off offset 6.
            w.Write("SKYREC"u8);
            w.Write((ushort)1);
            w.Write(body.Length);
            w.Write(h);
            w.Write(body);
        }
        return file.ToArray();
    }

    [Fact]
    public void A_recording_written_before_recordings_were_streamed_still_plays()
    {
        var recorded = Record(out var recording);
        // The frame bytes come from a present-day recording, so this also demands that the
        // encoding of frames is the same in both versions. "old.rec" is just a name, as no file is
        // written.
        var old = Recording.Parse(VersionOneFile(recording), "old.rec");

        Assert.True(old.Complete);
        Assert.Equal(recording.StateHash, old.StateHash);
        Assert.Equal(250, old.StartPrefs["skyline.test.cash"].Int);
        Assert.Equal(recorded, ReplayLines(old));
    }

    private static byte[] Patch(byte[] bytes, int at, byte value)
    {
        // Works on a copy, so the caller's bytes stay as they were.
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    [Fact]
    public void The_driver_holds_the_stick_while_a_key_is_tapped_and_lets_go_when_the_plan_ends()
    {
        using var host = new HeadlessHost(1);
        host.Build(_ => { });
        var driver = new InputDriver(host.Input);
        driver.MoveStick(new Vector2(0f, 1f), 3);
        driver.Hold(Key.LeftShift, 2);
        driver.Tap(Key.Space);
        var seen = new List<(float forward, bool shift, bool space)>();
        // Inputs are read between Apply and Step. The tap is over after one frame, Shift after two
        // and the stick after three, so the fourth row shows all at rest. Forward is negative on
        // the LeftY axis, hence the minus sign.
        for (int i = 0; i < 4; i++)
        {
            driver.Apply();
            seen.Add((-host.Input.Axis(PadAxis.LeftY), host.Input.IsDown(Key.LeftShift), host.Input.WasPressed(Key.Space)));
            host.Step();
        }
        Assert.Equal([(1f, true, true), (1f, true, false), (1f, false, false), (0f, false, false)], seen);
        Assert.False(driver.Busy);
        Assert.False(host.Input.IsDown(Key.Space));
    }
}
