namespace Skyline.Platform;

/// The diagnostic log: standard error and a log file in the data folder. Never shown to the player.
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static int errorLines;

    /// When false (tests), info lines are not echoed to standard error; warnings and errors always are.
    public static bool EchoInfo { get; set; } = true;

    /// Every line also goes here when set (tests capture it).
    public static Action<string>? Sink { get; set; }

    public static int ErrorLines => errorLines;

    /// Opens (appending) the log file. Failure to open it is reported once and logging goes on to standard error.
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file?.Dispose();
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"[warn] cannot open log file {path}: {ex.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void Info(string message) => Write("info", message, EchoInfo);
    public static void Warn(string message) => Write("warn", message, true);
    public static void Error(string message)
    {
        Interlocked.Increment(ref errorLines);
        Write("error", message, true);
    }

    private static void Write(string level, string message, bool echo)
    {
        string line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (Gate)
        {
            if (echo) Console.Error.WriteLine(line);
            try { file?.WriteLine(line); } catch (IOException) { }
            Sink?.Invoke(line);
        }
    }
}
