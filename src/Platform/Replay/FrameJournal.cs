namespace Skyline.Platform;

/// The one place where a run's devices and frame times pass into the engine: `Engine.Tick` hands them to the
/// journal first, which records them or replaces them with recorded ones. Whatever host runs the engine (the window,
/// the headless loop, a test), a replay therefore sees exactly what the recorded run saw.
public abstract class FrameJournal
{
    /// Frames that passed through the journal.
    public int Frames { get; protected set; }

    /// Called at the start of every frame with what the host wrote; returns the frame time to run.
    public abstract float AtFrameStart(InputState input, float realDelta);
}

/// Journals every frame: into a file as play goes when given a `RecordingWriter` (`--record`), else into memory, to
/// be made a recording when the run ends.
public sealed class FrameRecorder : FrameJournal
{
    private readonly MemoryStream? body;
    private readonly BinaryWriter? writer;
    private readonly DeviceFrame frame = new();

    /// The file the frames go to, or null when they are kept in memory.
    public RecordingWriter? File { get; }

    public FrameRecorder(RecordingWriter? file = null)
    {
        File = file;
        if (file is not null) return;
        body = new MemoryStream();
        writer = new BinaryWriter(body);
    }

    public override float AtFrameStart(InputState input, float realDelta)
    {
        input.CaptureTo(frame);
        frame.FrameTime = float.IsFinite(realDelta) ? realDelta : 0f;
        if (File is not null) File.Add(frame);
        else frame.Write(writer!);
        Frames++;
        return frame.FrameTime;
    }

    /// The recorded frames as written so far (kept in memory only).
    public byte[] FrameBytes()
    {
        if (writer is null) throw new InvalidOperationException("The frames went to a file as they came.");
        writer.Flush();
        return body!.ToArray();
    }
}

/// Plays a recording's frames back in place of the devices; once they run out, `Finished` is set and the devices
/// read nothing.
public sealed class FramePlayer(Recording recording) : FrameJournal
{
    private readonly BinaryReader reader = new(new MemoryStream(recording.FrameBytes, writable: false));
    private readonly DeviceFrame frame = new();

    public Recording Recording => recording;
    public bool Finished => Frames >= recording.FrameCount;

    public override float AtFrameStart(InputState input, float realDelta)
    {
        if (Finished)
        {
            input.ReleaseAll();
            return realDelta;
        }
        frame.Read(reader);
        input.RestoreFrom(frame);
        Frames++;
        return frame.FrameTime;
    }
}
