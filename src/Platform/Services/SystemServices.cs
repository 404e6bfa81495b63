using System.Diagnostics;

namespace Skyline.Platform;

/// Facts about the device and small operating-system services the game uses.
public static class SystemServices
{
    private static int? memoryOverrideMb;

    /// Total system memory in MB (the --memory-mb option overrides it, so low-memory paths can be exercised).
    public static int MemoryMb => memoryOverrideMb ?? DetectMemoryMb();

    public static void OverrideMemoryMb(int? mb) => memoryOverrideMb = mb is > 0 ? mb : null;

    private static int DetectMemoryMb()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
                foreach (var line in File.ReadLines("/proc/meminfo"))
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (parts.Length >= 2 && long.TryParse(parts[1], out long kb)) return (int)(kb / 1024);
                    }
        }
        catch (IOException) { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    /// Keeps the screen awake while playing. The desktop does not dim a fullscreen game, so this only records the wish.
    public static bool KeepScreenAwake { get; set; }

    /// How long a link's opener is given to fail before it counts as having found a browser.
    private const int OpenerVerdictMs = 1500;

    /// Launches the system's handler for an http or https link, without a shell. Any other kind of link is refused.
    /// Returns whether the link went to a browser: false when it was refused, or no handler or browser could start.
    public static bool OpenLink(string url)
    {
        if (!IsOpenableLink(url, out var uri))
        {
            Log.Warn($"Refused to open link \"{url}\": only http and https links are opened.");
            return false;
        }
        if (LinkHandler is { } handler) return handler(uri);
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(info);
            if (process is null) return false;
            // The opener itself starts when no browser can: it says so by failing at once. One that is still at work
            // after a moment has found a browser.
            if (process.WaitForExit(OpenerVerdictMs) && process.ExitCode != 0)
            {
                Log.Warn($"Could not open link {uri.AbsoluteUri}: {opener} failed (exit code {process.ExitCode}).");
                return false;
            }
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"Could not open link {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    /// Receives the checked links instead of the system's handler (tests record them).
    public static Func<Uri, bool>? LinkHandler { get; set; }

    public static bool IsOpenableLink(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
