/*
 * Turns the command line into one client run and its outcome into an exit code: 2 for refused
 * settings or no display, 3 for a data folder that cannot be written, 1 for any other exception,
 * and otherwise what the host's run returns.
 */
using Game.Core;
using Game.Net;

namespace Game.Desktop;

public static class Program
{
    /// <summary>The login confirms the download and taps start by itself, for screenshots of the whole way in.</summary>
    public const string AutoLoginOption = "--auto-login";

    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
        var settings = new ClientSettings();
        if (settings.ApplyArguments(args) is { } refused)
        {
            Console.Error.WriteLine(refused);
            return 2;
        }
        try
        {
            using var host = new DesktopHost(options, settings, autoLogin: args.Contains(AutoLoginOption));
            // Cancelling the event keeps Ctrl+C from ending the process at once, so the loop
            // finishes its frame, preferences are saved and the host is disposed.
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.RequestStop(); };
            return host.Run();
        }
        catch (Engine.Rendering.NoDisplayException e)
        {
            Console.Error.WriteLine($"{e.Message}: set DISPLAY, run under xvfb-run, or pass --headless.");
            return 2;
        }
        catch (Exception e) when (UnwritableFolderException.Find(e) is { } folder)
        {
            Console.Error.WriteLine(Localization.Format("DataFolderNotWritable", folder.Folder));
            return 3;
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            return 1;
        }
    }
}
