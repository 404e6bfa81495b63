using System.Runtime.InteropServices;
using Skyline.Platform;

namespace Skyline.Desktop;

/// The X window system's errors, taken from its library's default handler, which prints "X Error of failed request"
/// and ends the process at once. When the desktop takes the window away (destroys it, as a session closing down or
/// a window tool does) the next frame's drawing fails with BadDrawable: the game then ended without closing its
/// recording or its log. With this handler it notes the loss, the loop ends after the frame, and the game closes as
/// it does on quitting. Losing the connection to the display itself cannot be survived (the library ends the process
/// whatever the handler does); `ConnectionLost` gets one call first to close what it can.
internal static unsafe class WindowSystemErrors
{
    private const string Library = "libX11.so.6";
    private const byte BadWindow = 3, BadDrawable = 9;

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int type;
        public nint display;
        public nuint resourceId;
        public nuint serial;
        public byte errorCode;
        public byte requestCode;
        public byte minorCode;
    }

    private static volatile bool windowLost;
    private static int errors, firstCode, firstRequest;
    private static bool installed, reported;

    /// The window is gone: the loop ends after this frame.
    public static bool WindowLost => windowLost;

    /// Called once, on the main thread, when the connection to the display breaks, just before the process ends.
    public static Action? ConnectionLost { get; set; }

    /// Puts the handlers in place (after the window opened, so the window library's own set-up is done). Elsewhere
    /// than on an X display this does nothing.
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return;
        installed = true;
        if (!NativeLibrary.TryLoad(Library, out var x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIoError)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>, nint>)setError)(&OnError);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)setIoError)(&OnConnectionLost);
    }

    /// Logs the errors seen since the window was lost or first erred, once.
    public static void ReportOnce()
    {
        if (reported || errors == 0) return;
        reported = true;
        Log.Warn(windowLost
            ? $"The desktop took the game's window away (X error {firstCode} on request {firstRequest}); the game closes as on quitting."
            : $"The window system reported {errors} error(s), the first X error {firstCode} on request {firstRequest}; the game goes on.");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* e)
    {
        if (errors++ == 0)
        {
            firstCode = e->errorCode;
            firstRequest = e->requestCode;
        }
        // A GL drawable gone shows as an extension's error code, above the core ones.
        if (e->errorCode is BadWindow or BadDrawable or > 127) windowLost = true;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        windowLost = true;
        var last = ConnectionLost;
        ConnectionLost = null;
        try { last?.Invoke(); }
        catch (Exception) { /* the process ends next whatever happens here */ }
        return 0;
    }
}

/// SIGTERM and SIGINT (a session logging out, `kill`, Ctrl+C in the terminal) end the run the way quitting does:
/// after the frame, with the recording and the log closed. A second signal while the first is being handled ends
/// the process at once.
internal static class StopSignals
{
    private static volatile string? requested;
    private static readonly List<PosixSignalRegistration> registrations = [];

    /// The signal that asked the run to end, or null.
    public static string? Requested => requested;

    public static void Install()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (requested is not null) return;
                    requested = context.Signal == PosixSignal.SIGTERM ? "SIGTERM" : "SIGINT";
                    context.Cancel = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }
}
