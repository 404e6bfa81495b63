using System.IO.Compression;
using System.Text;

namespace Skyline.Platform;

/// A recorded run: where it started (scene, seed, the options that change play, the saved data it began with),
/// every frame's devices and frame time, and the state hash it ended with.
/// On disk: "SKYREC", a format version, the length and checksum of the packed body, then the body (deflated).
/// A file of another version, a truncated or altered one, or one that is not a recording is refused with
/// `RecordingException`, whose message is meant for the player.
public sealed class Recording
{
    public const int FormatVersion = 1;
    private static readonly byte[] Magic = "SKYREC"u8.ToArray();
    /// Bigger than any recording an evening of play makes; a bigger file is not one of ours.
    private const long MaxFileBytes = 256L << 20;

    public string Scene { get; init; } = "";
    public int Seed { get; init; }
    /// Launch options that change play, by their command-line names ("memory-mb", "size").
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();
    /// The saved data at the start, so a replay starts from the same saves without touching the player's own.
    public IReadOnlyDictionary<string, PrefValue> StartPrefs { get; init; } = new Dictionary<string, PrefValue>();
    public int FrameCount { get; init; }
    public byte[] FrameBytes { get; init; } = [];
    public ulong StateHash { get; init; }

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
        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
        {
            w.Write(Scene);
            w.Write(Seed);
            w.Write(Options.Count);
            foreach (var (key, value) in Options.OrderBy(o => o.Key, StringComparer.Ordinal))
            {
                w.Write(key);
                w.Write(value);
            }
            w.Write(StartPrefs.Count);
            foreach (var (key, value) in StartPrefs)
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
            w.Write(FrameCount);
            w.Write(FrameBytes.Length);
            w.Write(FrameBytes);
            w.Write(StateHash);
        }
        byte[] body = packed.ToArray();
        string full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        using var file = new BinaryWriter(File.Create(full));
        file.Write(Magic);
        file.Write((ushort)FormatVersion);
        file.Write(body.Length);
        file.Write(Checksum(body));
        file.Write(body);
    }

    public static Recording Load(string path)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new RecordingException($"There is no recording at {path}.");
            if (info.Length > MaxFileBytes) throw new RecordingException($"{path} is not a Skyline recording (far too big).");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"The recording {path} could not be read: {ex.Message}");
        }
        return Parse(bytes, path);
    }

    public static Recording Parse(byte[] bytes, string name)
    {
        int head = Magic.Length + 2 + 4 + 8;
        if (bytes.Length < head || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingException($"{name} is not a Skyline recording.");
        int version = BitConverter.ToUInt16(bytes, Magic.Length);
        if (version != FormatVersion)
            throw new RecordingException($"{name} was recorded by a version of the game that writes recordings of version {version}; this one plays version {FormatVersion}.");
        int length = BitConverter.ToInt32(bytes, Magic.Length + 2);
        ulong checksum = BitConverter.ToUInt64(bytes, Magic.Length + 6);
        if (length < 0 || length != bytes.Length - head || Checksum(bytes.AsSpan(head)) != checksum)
            throw new RecordingException($"{name} is damaged (it was cut short or altered) and cannot be played.");
        try
        {
            using var r = new BinaryReader(new DeflateStream(new MemoryStream(bytes, head, length), CompressionMode.Decompress), Encoding.UTF8);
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

    /// FNV-1a over the packed body: cheap, and any cut or changed byte shows.
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}

/// A recording that cannot be played; the message says why, in words for the player.
public sealed class RecordingException(string message) : Exception(message);
