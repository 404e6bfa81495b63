using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skyline.Platform;

/// A recorded run: where it started (scene, seed, the options that change play, the saved data it began with),
/// every frame's devices and frame time, and the state hash it ended with.
/// On disk (version 2): "SKYREC", the format version, then blocks, each a kind, its length, a checksum and its
/// contents: the start first, then the frames in blocks of about a second each, written as play goes, and the end
/// (the frame count and the state hash) when the run closes. A file whose run never closed (the process was killed,
/// the machine stopped) plays up to its last whole block and claims no end state (`Complete` is false).
/// Version 1 files (one checksummed, deflated body) still play. A file of another version, an altered one, one cut
/// before its first frames or one that is not a recording is refused with `RecordingException`, whose message is
/// meant for the player.
public sealed class Recording
{
    public const int FormatVersion = 2;
    private const int WholeFileVersion = 1;
    internal static readonly byte[] Magic = "SKYREC"u8.ToArray();
    /// Bigger than any recording an evening of play makes; a bigger file is not one of ours.
    internal const long MaxFileBytes = 256L << 20;

    public string Scene { get; init; } = "";
    public int Seed { get; init; }
    /// Launch options that change play, by their command-line names ("memory-mb", "size").
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
    /// The saved data at the start, so a replay starts from the same saves without touching the player's own.
    public IReadOnlyDictionary<string, PrefValue> StartPrefs { get; init; } = new Dictionary<string, PrefValue>();
    public int FrameCount { get; init; }
    public byte[] FrameBytes { get; init; } = [];
    /// The state the run ended in; only meaningful when `Complete`.
    public ulong StateHash { get; init; }
    /// The run closed and wrote its end; false for a file cut short, which holds its frames up to the cut.
    public bool Complete { get; init; } = true;

    /// Takes the saved data of a store as it is now, in key order.
    public static Dictionary<string, PrefValue> SnapshotPrefs(IPrefsBackend store)
    {
        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var key in store.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (store.TryGet(key, out var value)) result[key] = value;
        return result;
    }

    /// A memory store holding the saved data the recorded run began with.
    public MemoryPrefsBackend StartStore()
    {
        var store = new MemoryPrefsBackend();
        foreach (var (key, value) in StartPrefs) store.Set(key, value);
        return store;
    }

    public void Save(string path)
    {
        using var writer = RecordingWriter.Create(path, Scene, Seed, Options, StartPrefs);
        writer.AddFrames(FrameBytes, FrameCount);
        if (Complete) writer.Finish(StateHash);
    }

    public static Recording Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new RecordingException($"There is no recording at {path}.");
            if (info.Length > MaxFileBytes) throw new RecordingException($"{path} is not a Skyline recording (far too big).");
            // Shared with a writer: a run still recording can be looked at.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"The recording {path} could not be read: {ex.Message}");
        }
        return Parse(bytes, path);
    }

    public static Recording Parse(byte[] bytes, string name)
    {
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingException($"{name} is not a Skyline recording.");
        int version = BitConverter.ToUInt16(bytes, Magic.Length);
        return version switch
        {
            FormatVersion => ParseBlocks(bytes, name),
            WholeFileVersion => ParseWholeFile(bytes, name),
            _ => throw new RecordingException($"{name} was recorded by a version of the game that writes recordings of version {version}; this one plays versions {WholeFileVersion} and {FormatVersion}."),
        };
    }

    // ---- Version 2: blocks ---------------------------------------------------------------------

    internal enum BlockKind : byte { Start = 1, Frames = 2, End = 3 }
    internal const int BlockHead = 1 + 4 + 8;

    private static Recording ParseBlocks(byte[] bytes, string name)
    {
        int pos = Magic.Length + 2;
        var frames = new MemoryStream();
        int frameCount = 0;
        ulong hash = 0;
        bool complete = false;
        (string scene, int seed, Dictionary<string, string> options, Dictionary<string, PrefValue> prefs)? start = null;
        try
        {
            while (pos < bytes.Length)
            {
                // A block that runs past the end is where the writing stopped: what came before it plays.
                if (bytes.Length - pos < BlockHead) break;
                var kind = (BlockKind)bytes[pos];
                int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 1));
                if (length < 0 || length > bytes.Length - pos - BlockHead) break;
                ulong checksum = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(pos + 5));
                if (BlockChecksum(bytes[pos], bytes.AsSpan(pos + 1, 4), bytes.AsSpan(pos + BlockHead, length)) != checksum)
                    throw new RecordingException($"{name} is damaged (it was altered) and cannot be played.");
                var payload = new MemoryStream(bytes, pos + BlockHead, length, writable: false);
                pos += BlockHead + length;
                if (complete) throw new InvalidDataException("blocks after the end");
                if (start is null && kind != BlockKind.Start) throw new InvalidDataException("no start block");
                switch (kind)
                {
                    case BlockKind.Start when start is null:
                        using (var r = new BinaryReader(new DeflateStream(payload, CompressionMode.Decompress), Encoding.UTF8))
                            start = ReadStart(r);
                        break;
                    case BlockKind.Frames:
                        using (var r = new BinaryReader(payload, Encoding.UTF8))
                        {
                            int count = Count(r.ReadInt32());
                            using var inflated = new DeflateStream(payload, CompressionMode.Decompress);
                            var block = new MemoryStream();
                            inflated.CopyTo(block);
                            byte[] raw = block.ToArray();
                            CheckFrames(raw, count);
                            frames.Write(raw);
                            frameCount += count;
                        }
                        break;
                    case BlockKind.End:
                        using (var r = new BinaryReader(payload, Encoding.UTF8))
                        {
                            if (r.ReadInt32() != frameCount) throw new InvalidDataException("the end counts other frames than the file holds");
                            hash = r.ReadUInt64();
                        }
                        complete = true;
                        break;
                    default: throw new InvalidDataException("an unknown block");
                }
            }
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException or ArgumentException)
        {
            throw new RecordingException($"{name} is damaged ({ex.Message}) and cannot be played.");
        }
        if (start is not { } s)
            throw new RecordingException($"{name} is damaged (it was cut short before its first frame) and cannot be played.");
        return new Recording
        {
            Scene = s.scene, Seed = s.seed, Options = s.options, StartPrefs = s.prefs,
            FrameCount = frameCount, FrameBytes = frames.ToArray(), StateHash = hash, Complete = complete,
        };
    }

    internal static void WriteStart(BinaryWriter w, string scene, int seed, IReadOnlyDictionary<string, string> options, IReadOnlyDictionary<string, PrefValue> prefs)
    {
        w.Write(scene);
        w.Write(seed);
        w.Write(options.Count);
        foreach (var (key, value) in options.OrderBy(o => o.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write(value);
        }
        w.Write(prefs.Count);
        foreach (var (key, value) in prefs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            w.Write((byte)value.Kind);
            switch (value.Kind)
            {
                case PrefKind.Int: w.Write(value.Int); break;
                case PrefKind.Float: w.Write(value.Float); break;
                default: w.Write(value.String ?? ""); break;
            }
        }
    }

    private static (string, int, Dictionary<string, string>, Dictionary<string, PrefValue>) ReadStart(BinaryReader r)
    {
        string scene = r.ReadString();
        int seed = r.ReadInt32();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0, n = Count(r.ReadInt32()); i < n; i++) options[r.ReadString()] = r.ReadString();
        var prefs = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        for (int i = 0, n = Count(r.ReadInt32()); i < n; i++)
        {
            string key = r.ReadString();
            prefs[key] = (PrefKind)r.ReadByte() switch
            {
                PrefKind.Int => PrefValue.Of(r.ReadInt32()),
                PrefKind.Float => PrefValue.Of(r.ReadSingle()),
                PrefKind.String => PrefValue.Of(r.ReadString()),
                _ => throw new InvalidDataException("unknown kind of saved value"),
            };
        }
        return (scene, seed, options, prefs);
    }

    /// FNV-1a over a block's kind, length and contents: a cut or changed byte shows.
    internal static ulong BlockChecksum(byte kind, ReadOnlySpan<byte> length, ReadOnlySpan<byte> payload)
    {
        ulong h = 14695981039346656037UL;
        h = (h ^ kind) * 1099511628211UL;
        foreach (byte b in length) h = (h ^ b) * 1099511628211UL;
        foreach (byte b in payload) h = (h ^ b) * 1099511628211UL;
        return h;
    }

    // ---- Version 1: one body -------------------------------------------------------------------

    private static Recording ParseWholeFile(byte[] bytes, string name)
    {
        int head = Magic.Length + 2 + 4 + 8;
        if (bytes.Length < head) throw new RecordingException($"{name} is damaged (it was cut short or altered) and cannot be played.");
        int length = BitConverter.ToInt32(bytes, Magic.Length + 2);
        ulong checksum = BitConverter.ToUInt64(bytes, Magic.Length + 6);
        if (length < 0 || length != bytes.Length - head || Checksum(bytes.AsSpan(head)) != checksum)
            throw new RecordingException($"{name} is damaged (it was cut short or altered) and cannot be played.");
        try
        {
            using var r = new BinaryReader(new DeflateStream(new MemoryStream(bytes, head, length), CompressionMode.Decompress), Encoding.UTF8);
            var (scene, seed, options, prefs) = ReadStart(r);
            int frames = Count(r.ReadInt32());
            int frameLength = Count(r.ReadInt32());
            byte[] frameBytes = r.ReadBytes(frameLength);
            if (frameBytes.Length != frameLength) throw new EndOfStreamException();
            ulong hash = r.ReadUInt64();
            CheckFrames(frameBytes, frames);
            return new Recording
            {
                Scene = scene, Seed = seed, Options = options, StartPrefs = prefs,
                FrameCount = frames, FrameBytes = frameBytes, StateHash = hash,
            };
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException or ArgumentException)
        {
            throw new RecordingException($"{name} is damaged ({ex.Message}) and cannot be played.");
        }
    }

    private static int Count(int n) => n >= 0 && n <= MaxFileBytes ? n : throw new InvalidDataException("a count out of range");

    /// Reads every frame once, so that a damaged one is refused before play, not in the middle of it.
    private static void CheckFrames(byte[] frameBytes, int frames)
    {
        using var r = new BinaryReader(new MemoryStream(frameBytes, writable: false), Encoding.UTF8);
        var scratch = new DeviceFrame();
        for (int i = 0; i < frames; i++) scratch.Read(r);
        if (r.BaseStream.Position != frameBytes.Length) throw new InvalidDataException("frames left over");
    }

    /// FNV-1a over the packed body of a version 1 file.
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}

/// A recording that cannot be played; the message says why, in words for the player.
public sealed class RecordingException(string message) : Exception(message);
