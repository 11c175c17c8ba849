using System.Runtime.InteropServices;
using Game.Core;

namespace Game.Desktop;

/// <summary>
/// Keeps an X server's complaints from ending the process. The window can be taken away from outside (closed by a tool,
/// its display going): the next frame's drawing then fails with an X error, and Xlib's own handler prints it and exits at
/// once, with nothing saved and no line in the log. This handler logs the first error and asks the loop to end, which
/// closes the client as a closed window does.
/// </summary>
static class XWindowGuard
{
    delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);
    delegate int IOErrorHandler(IntPtr display);

    [DllImport("libX11.so.6")] static extern IntPtr XSetErrorHandler(ErrorHandler? handler);
    [DllImport("libX11.so.6")] static extern IntPtr XSetIOErrorHandler(IOErrorHandler? handler);

    // Kept alive for as long as the X library may call them.
    static readonly ErrorHandler OnError = HandleError;
    static readonly IOErrorHandler OnIOError = HandleIOError;
    static Action? _stop;
    static int _errors;

    /// <summary>Installs the handlers once the window is open (the windowing library sets its own while it opens it).</summary>
    public static void Install(Action stop)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        _stop = stop;
        try
        {
            XSetErrorHandler(OnError);
            XSetIOErrorHandler(OnIOError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Logger.Debug("no X library to guard the window with: " + e.Message);
        }
    }

    static int HandleError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: type, display, resourceid, serial, then error_code, request_code and minor_code as bytes.
        var offset = 8 + 3 * IntPtr.Size;
        var (code, request, minor) = (Marshal.ReadByte(errorEvent, offset), Marshal.ReadByte(errorEvent, offset + 1), Marshal.ReadByte(errorEvent, offset + 2));
        if (Interlocked.Increment(ref _errors) == 1)
            Logger.Warning($"the window is gone (X error {code} on request {request}.{minor}); the client closes");
        _stop?.Invoke();
        return 0;
    }

    // The display itself is gone: Xlib ends the process when this returns, so the log gets its last line now.
    static int HandleIOError(IntPtr display)
    {
        Logger.Warning("the display is gone; the client closes");
        return 0;
    }
}
