using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skyline.Platform;

/// Writes a recording as the run goes (see `Recording` for the layout): the start at once, then the frames in
/// blocks of about a second of real time, each written whole and handed to the system before play goes on, so a
/// run that ends any way at all (killed, crashed, its window taken away) leaves a file that plays up to its last
/// second; `Finish` writes the end with the state hash.
public sealed class RecordingWriter : IDisposable
{
    /// A block is written once it holds this much real time, or this many frames (a frozen window's are short).
    public const float BlockSeconds = 1f;
    private const int MaxBlockFrames = 240;

    private readonly FileStream file;
    private readonly MemoryStream pending = new();
    private readonly BinaryWriter pendingWriter;
    private readonly MemoryStream packed = new();
    private readonly MemoryStream block = new();
    private int pendingFrames;
    private float pendingSeconds;
    private bool closed;

    public string Path { get; }
    /// Frames written to the file so far (a block still filling is not counted).
    public int WrittenFrames { get; private set; }
    public long Bytes => file.Length;

    private RecordingWriter(FileStream file, string path)
    {
        this.file = file;
        Path = path;
        pendingWriter = new BinaryWriter(pending, Encoding.UTF8, leaveOpen: true);
    }

    /// Creates the file and writes its start; throws IOException or UnauthorizedAccessException when it cannot.
    public static RecordingWriter Create(string path, string scene, int seed, IReadOnlyDictionary<string, string> options, IReadOnlyDictionary<string, PrefValue> startPrefs)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        var writer = new RecordingWriter(file, full);
        try
        {
            file.Write(Recording.Magic);
            Span<byte> version = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16LittleEndian(version, Recording.FormatVersion);
            file.Write(version);
            writer.packed.SetLength(0);
            using (var deflate = new DeflateStream(writer.packed, CompressionLevel.Optimal, leaveOpen: true))
            using (var w = new BinaryWriter(deflate, Encoding.UTF8))
                Recording.WriteStart(w, scene, seed, options, startPrefs);
            writer.WriteBlock(Recording.BlockKind.Start, writer.packed);
        }
        catch
        {
            file.Dispose();
            throw;
        }
        return writer;
    }

    /// Adds one frame; writes a block when a second's worth is waiting.
    public void Add(DeviceFrame frame)
    {
        if (closed) return;
        frame.Write(pendingWriter);
        pendingFrames++;
        pendingSeconds += frame.FrameTime;
        // (Sixty frames of 1/60 s add up to a hair under a second in single precision.)
        if (pendingSeconds >= BlockSeconds - 1e-4f || pendingFrames >= MaxBlockFrames) WritePending();
    }

    /// Adds frames already written by `DeviceFrame.Write`, in blocks of the usual size.
    public void AddFrames(byte[] frameBytes, int count)
    {
        using var r = new BinaryReader(new MemoryStream(frameBytes, writable: false), Encoding.UTF8);
        var frame = new DeviceFrame();
        for (int i = 0; i < count; i++)
        {
            frame.Read(r);
            Add(frame);
        }
    }

    /// Writes the frames still waiting.
    public void WritePending()
    {
        if (closed || pendingFrames == 0) return;
        pendingWriter.Flush();
        packed.SetLength(0);
        Span<byte> count = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(count, pendingFrames);
        packed.Write(count);
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(pending.GetBuffer(), 0, (int)pending.Length);
        WriteBlock(Recording.BlockKind.Frames, packed);
        WrittenFrames += pendingFrames;
        pending.SetLength(0);
        pendingFrames = 0;
        pendingSeconds = 0f;
    }

    /// Writes the frames still waiting and the end, and closes the file.
    public void Finish(ulong stateHash)
    {
        if (closed) return;
        WritePending();
        packed.SetLength(0);
        Span<byte> end = stackalloc byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(end, WrittenFrames);
        BinaryPrimitives.WriteUInt64LittleEndian(end[4..], stateHash);
        packed.Write(end);
        WriteBlock(Recording.BlockKind.End, packed);
        Dispose();
    }

    /// Closes the file with the frames still waiting written but no end: it plays as a run cut short.
    public void Dispose()
    {
        if (closed) return;
        try { WritePending(); }
        finally
        {
            closed = true;
            file.Dispose();
        }
    }

    private void WriteBlock(Recording.BlockKind kind, MemoryStream payload)
    {
        int length = (int)payload.Length;
        var contents = payload.GetBuffer().AsSpan(0, length);
        Span<byte> head = stackalloc byte[Recording.BlockHead];
        head[0] = (byte)kind;
        BinaryPrimitives.WriteInt32LittleEndian(head[1..], length);
        BinaryPrimitives.WriteUInt64LittleEndian(head[5..], Recording.BlockChecksum(head[0], head.Slice(1, 4), contents));
        // One write of the whole block: a run killed in the middle leaves it cut, never half-checked.
        block.SetLength(0);
        block.Write(head);
        block.Write(contents);
        file.Write(block.GetBuffer(), 0, (int)block.Length);
        file.Flush();
    }
}
