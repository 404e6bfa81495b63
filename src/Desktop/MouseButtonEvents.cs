using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skyline.Platform;

namespace Skyline.Desktop;

/// Every press of a mouse button as the window system reports it, however short. The window library keeps only
/// a button's last state per poll, so a click whose press and release arrive in one poll never shows in it. Its
/// window layer reports each press and release to a callback, though, and lets a second callback take the place of
/// its own: ours counts the press and hands every event on to the library's, which keeps working as before.
/// The window layer's functions are not exported from the native library; they are found by name in the library's
/// symbol table and checked against an exported function before use. Where that fails (another platform, a
/// stripped library) the desktop falls back to polling the button states, and says so once.
internal static unsafe class MouseButtonEvents
{
    private const string SetCallbackSymbol = "glfwSetMouseButtonCallback";
    /// Exported functions whose addresses anchor the symbol table to the loaded library.
    private static readonly string[] Anchors = ["GetWindowHandle", "InitWindow", "PollInputEvents"];
    private const int Press = 1;
    private const int Buttons = (int)Skyline.Platform.MouseButton.Count;

    private static bool tried;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static readonly int[] presses = new int[Buttons];

    /// Whether presses come from the window layer's callback (otherwise the caller polls button states).
    public static bool Active { get; private set; }

    /// Puts the callback in place on the first call after the window opened.
    public static void EnsureInstalled()
    {
        if (tried) return;
        tried = true;
        string? problem = Install();
        if (problem is null)
        {
            Active = true;
            Log.Info("Mouse presses come from the window's button events.");
            return;
        }
        Log.Info($"Mouse clicks are polled once or twice a frame ({problem}); a click shorter than that may be missed.");
    }

    /// Presses of the button since the last call.
    public static int TakePresses(Skyline.Platform.MouseButton button)
    {
        int i = (int)button;
        int n = presses[i];
        presses[i] = 0;
        return n;
    }

    /// Forgets presses not yet taken (the window lost the focus).
    public static void Clear() => Array.Clear(presses);

    private static string? Install()
    {
        if (!OperatingSystem.IsLinux()) return "no window-layer hook on this platform";
        try
        {
            string? path = LoadedLibraryPath();
            if (path is null) return "the window library's file was not found";
            var wanted = new HashSet<string>(Anchors) { SetCallbackSymbol };
            var symbols = ElfSymbols.Read(path, wanted);
            if (symbols is null || !symbols.TryGetValue(SetCallbackSymbol, out ulong setValue)) return "the window layer's symbols are not in the library";
            if (!NativeLibrary.TryLoad(path, out var library)) return "the window library could not be opened";
            nint bias = 0;
            bool anchored = false;
            foreach (var name in Anchors)
            {
                if (!symbols.TryGetValue(name, out ulong value) || !NativeLibrary.TryGetExport(library, name, out var address)) return $"no {name} to check against";
                nint b = address - (nint)value;
                if (anchored && b != bias) return "the symbol table does not match the loaded library";
                bias = b;
                anchored = true;
            }
            void* window = Raylib.GetWindowHandle();
            if (window is null) return "no window";
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)setValue);
            previous = set((nint)window, &OnButton);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or OverflowException
                                       or IndexOutOfRangeException or EntryPointNotFoundException or DllNotFoundException)
        {
            // A file that cannot be read or is not what it claims to be leaves the polling in place.
            return ex.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == Press && (uint)button < Buttons) presses[button]++;
        if (previous != null) previous(window, button, action, mods);
    }

    /// The file of the native window library mapped into this process.
    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..].Trim();
            string file = Path.GetFileName(path);
            if (file.StartsWith("libraylib", StringComparison.Ordinal) && file.Contains(".so", StringComparison.Ordinal) && File.Exists(path)) return path;
        }
        return null;
    }
}

/// The values of named functions in a 64-bit little-endian ELF file's full symbol table (not only its exports).
internal static class ElfSymbols
{
    private const int SymbolTable = 2, FunctionType = 2, SymbolSize = 24, SectionHeaderSize = 64;

    /// Null when the file is not such a library or has no symbol table; bounds are checked throughout.
    public static Dictionary<string, ulong>? Read(string path, IReadOnlySet<string> names)
    {
        byte[] file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (file.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null; // 64-bit, little-endian
        ulong sectionsAt = U64(span, 0x28);
        int entrySize = U16(span, 0x3A), count = U16(span, 0x3C);
        if (entrySize != SectionHeaderSize || sectionsAt + (ulong)(count * entrySize) > (ulong)file.Length) return null;

        for (int s = 0; s < count; s++)
        {
            int header = (int)sectionsAt + s * entrySize;
            if (U32(span, header + 4) != SymbolTable) continue;
            ulong at = U64(span, header + 0x18), size = U64(span, header + 0x20);
            int link = (int)U32(span, header + 0x28);
            if (link >= count || at + size > (ulong)file.Length) return null;
            int stringsHeader = (int)sectionsAt + link * entrySize;
            ulong stringsAt = U64(span, stringsHeader + 0x18), stringsSize = U64(span, stringsHeader + 0x20);
            if (stringsAt + stringsSize > (ulong)file.Length) return null;
            var strings = span.Slice((int)stringsAt, (int)stringsSize);

            var found = new Dictionary<string, ulong>();
            for (ulong e = at; e + SymbolSize <= at + size; e += SymbolSize)
            {
                int entry = (int)e;
                if ((span[entry + 4] & 0xF) != FunctionType) continue;
                ulong value = U64(span, entry + 8);
                int nameAt = (int)U32(span, entry);
                if (value == 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (names.Contains(name)) found[name] = value;
            }
            return found;
        }
        return null;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
