using Game.Core;

namespace Game.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args);
        try
        {
            using var host = new DesktopHost(options);
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; host.RequestStop(); };
            return host.Run();
        }
        catch (Exception e)
        {
            Logger.LogException(e);
            return 1;
        }
    }
}
