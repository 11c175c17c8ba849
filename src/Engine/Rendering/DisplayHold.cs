using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>There is no display to open a window on.</summary>
public sealed class NoDisplayException(string message) : InvalidOperationException(message);

/// <summary>
/// A connection of our own to the X display, held while raylib opens its window. When its platform
/// layer cannot open the window, raylib still goes on to set up drawing through GL entry points that
/// were never loaded (or that a closed window unloaded) and the process dies in native code; connecting
/// first turns a missing display into a <see cref="NoDisplayException"/>. While held, the connection
/// also keeps an X server that resets when its last client leaves (Xvfb does, once a window closes)
/// from resetting under the window being opened.
/// </summary>
public sealed partial class DisplayHold : IDisposable
{
    nint _display;

    DisplayHold(nint display) => _display = display;

    /// <summary>Connects to <paramref name="name"/>, by default the display DISPLAY names; elsewhere than on X11 it holds nothing.</summary>
    /// <exception cref="NoDisplayException">no X display can be reached there</exception>
    public static DisplayHold Open(string? name = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayHold(0);
        name ??= Environment.GetEnvironmentVariable("DISPLAY");
        // raylib's window speaks X11 only: a Wayland session without DISPLAY has no window for it either.
        if (string.IsNullOrEmpty(name)) throw new NoDisplayException("no display: DISPLAY is unset");
        nint display;
        try { display = XOpenDisplay(name); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new NoDisplayException($"no display: the X11 library cannot be loaded ({e.Message})");
        }
        if (display == 0) throw new NoDisplayException($"no display: cannot connect to the X display {name}");
        return new DisplayHold(display);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
