/*
 * Turns command-line arguments into one settable options object and works out which folder holds
 * the game's data. Parse starts from the property defaults and walks the arguments once, left to
 * right, so a repeated option keeps its last value. Numeric options go through ParseInt or
 * ParseFloat, which read the same text alike under every system culture. Bad input leaves Parse as
 * a FormatException and a help request as a HelpRequestedException, so a caller gets either a
 * complete object or none. ResolveDataDir is separate from parsing and consults the environment
 * when called.
 */
using System.Globalization;
using System.Numerics;

namespace Skyline.Platform;

/// The command line shared by the desktop and headless hosts.
public sealed class LaunchOptions
{
    public string? Scene { get; set; }
    public int Seed { get; set; } = 1;
    /// <summary>
    /// Null means no limit was given, which differs from any number Parse can store, since that is
    /// at least 1.
    /// </summary>
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    /// The smallest window the game's screens are laid out for; the window cannot be made smaller.
    public const int MinWidth = 640, MinHeight = 360;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    /// The size came from the command line (or a recording), so the player's window-size setting gives way.
    public bool SizeGiven { get; set; }
    /// <summary>
    /// Kept as typed; ResolveDataDir turns it into a full path and treats a blank one as not given.
    /// </summary>
    public string? DataDir { get; set; }
    public int? MemoryMb { get; set; }
    /// A free camera pose (position, yaw, pitch in degrees) to render through, for screenshots.
    public (Vector3 Position, float Yaw, float Pitch)? Camera { get; set; }
    public bool Headless { get; set; }
    /// An hour the city's day stays at (0 to 24), for screenshots.
    public float? Hour { get; set; }
    /// With --frames, also time each part of the frame and print the figures.
    public bool Stages { get; set; }
    /// Write every frame's input into this file, to be played back with --replay.
    public string? RecordPath { get; set; }
    /// Play a recording back instead of the devices.
    public string? ReplayPath { get; set; }
    /// Print the recorded analytics events and quit.
    public bool AnalyticsReport { get; set; }
    /// Whether the local ad stand-in has ads to give.
    public Packs.Ads.AdFill Ads { get; set; } = Packs.Ads.AdFill.Loaded;

    public const string Usage = """
        Options:
          --scene NAME            start scene
          --seed N                random seed (default 1)
          --frames N              quit after N frames and print a timing summary
          --screenshot PATH       save the last drawn frame as PNG
          --size WxH              window size (default 1280x720, at least 640x360)
          --data-dir DIR          where saves and logs live
          --memory-mb N           pretend the device has N MB of memory
          --camera X,Y,Z,YAW,PITCH  render through a free camera at that pose
          --headless              no window: step frames of 1/60 s
          --hour H                hold the city's day at hour H (0 to 24, e.g. 21.5), for screenshots
          --stages                with --frames, also print each part of the frame's time (median/p95, slowest frame)
          --record FILE           record every frame's input (with the seed, options and start scene) into FILE
          --replay FILE           play FILE back instead of the devices (windowed or --headless) and check its state hash
          --analytics-report      print the recorded analytics events and quit
          --ads loaded|unavailable  whether the local ad stand-in has ads to show (default loaded)
          --help                  this text
        """;

    /// Parses the arguments; throws FormatException with a clear message on a bad one.
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // The index is shared with Value(), which moves it past the argument it takes, so a value
        // is not read again as an option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{arg} needs a value.");
                // The next argument is taken as it stands, even with leading dashes, which lets
                // "--seed -5" through.
                return args[++i];
            }
            switch (arg)
            {
                case "--scene": o.Scene = Value(); break;
                case "--seed": o.Seed = ParseInt(arg, Value()); break;
                // Zero and negative counts become 1, so "--frames 0" still asks for one frame.
                case "--frames": o.Frames = Math.Max(1, ParseInt(arg, Value())); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--size":
                {
                    var v = Value();
                    // Lowercasing first lets "1280X720" split like "1280x720". A missing or extra
                    // part, as in "1280" or "1x2x3", fails the length check below.
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2) throw new FormatException($"--size wants WxH, got \"{v}\".");
                    int width = ParseInt(arg, parts[0]), height = ParseInt(arg, parts[1]);
                    // Too small a size is refused, while too large a one is quietly cut below.
                    // Exactly 640x360 passes.
                    if (width < MinWidth || height < MinHeight)
                        throw new FormatException($"--size {v} is smaller than the game's smallest window, {MinWidth}x{MinHeight}.");
                    // Each side is capped on its own, so the proportions can change: 10000x720
                    // becomes 7680x720.
                    o.Width = Math.Min(width, 7680);
                    o.Height = Math.Min(height, 4320);
                    // Set even when the size equals the default, as Width and Height alone can't
                    // show whether it was asked for.
                    o.SizeGiven = true;
                    break;
                }
                case "--data-dir": o.DataDir = Value(); break;
                case "--memory-mb": o.MemoryMb = Math.Max(1, ParseInt(arg, Value())); break;
                case "--camera":
                {
                    var v = Value();
                    var parts = v.Split(',');
                    if (parts.Length != 5) throw new FormatException($"--camera wants X,Y,Z,YAW,PITCH, got \"{v}\".");
                    // One bad part rejects the whole pose. Spaces around a number are accepted, so
                    // a quoted "0, 10, 0, 90, 0" works.
                    var f = parts.Select(p => ParseFloat(arg, p)).ToArray();
                    o.Camera = (new Vector3(f[0], f[1], f[2]), f[3], f[4]);
                    break;
                }
                case "--headless": o.Headless = true; break;
                case "--hour":
                {
                    float h = ParseFloat(arg, Value());
                    // Both 0 and 24 are accepted. NaN would slip past these two comparisons, but
                    // ParseFloat has already refused it.
                    if (h < 0f || h > 24f) throw new FormatException($"--hour wants an hour from 0 to 24, got {h}.");
                    o.Hour = h;
                    break;
                }
                case "--stages": o.Stages = true; break;
                case "--record": o.RecordPath = Value(); break;
                case "--replay": o.ReplayPath = Value(); break;
                case "--analytics-report": o.AnalyticsReport = true; break;
                case "--ads":
                {
                    var v = Value();
                    o.Ads = v.ToLowerInvariant() switch
                    {
                        "loaded" => Packs.Ads.AdFill.Loaded,
                        "unavailable" => Packs.Ads.AdFill.Unavailable,
                        _ => throw new FormatException($"--ads wants loaded or unavailable, got \"{v}\"."),
                    };
                    break;
                }
                // Thrown at once, so later arguments are not checked; a bad argument before it is
                // reported instead.
                case "--help" or "-h": throw new HelpRequestedException();
                default: throw new FormatException($"Unknown option \"{arg}\".");
            }
        }
        // Checked after the loop so that the order of the two options makes no difference.
        if (o.RecordPath is not null && o.ReplayPath is not null) throw new FormatException("--record and --replay cannot be used together.");
        return o;
    }

    /// <summary>
    /// Signs and surrounding spaces are allowed, but not decimals or thousands separators. A number
    /// too big for an int fails with the same message as text that is no number.
    /// </summary>
    private static int ParseInt(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n
            : throw new FormatException($"{option} wants a whole number, got \"{value}\".");

    /// <summary>
    /// TryParse accepts "NaN" and "Infinity", so the finite check is what keeps them out of the
    /// camera pose and the hour.
    /// </summary>
    private static float ParseFloat(string option, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f
            : throw new FormatException($"{option} wants numbers, got \"{value}\".");

    /// The data folder: --data-dir, else SKYLINE_DATA_DIR, else $XDG_DATA_HOME/skyline, else ~/.local/share/skyline.
    public string ResolveDataDir()
    {
        // An explicit folder is used itself, with no "skyline" added, and a relative one is
        // resolved against the current directory. The environment variable below is treated the
        // same way.
        if (!string.IsNullOrWhiteSpace(DataDir)) return Path.GetFullPath(DataDir);
        var env = Environment.GetEnvironmentVariable("SKYLINE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored and the home folder is used. A rooted one is a
        // shared base, so "/data" gives "/data/skyline".
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "skyline");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "skyline");
    }
}

/// <summary>
/// Derives from Exception directly, so a handler for FormatException does not take a help request
/// for a bad argument.
/// </summary>
public sealed class HelpRequestedException() : Exception("help requested");
