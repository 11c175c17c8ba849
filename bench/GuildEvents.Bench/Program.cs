namespace Bench;

/// <summary>
/// dotnet run -c Release --project bench/GuildEvents.Bench -- --race [--headless] [--frames N]      the airship race page
/// dotnet run -c Release --project bench/GuildEvents.Bench -- --contest [--headless] [--frames N]   a contest stage map with teleporting markers
/// Each scene lives in its own file and fills in its hook below.
/// </summary>
public static partial class Program
{
    public static void Main(string[] args)
    {
        var ran = false;
        if (args.Contains("--race")) RunRace(args, ref ran);
        else if (args.Contains("--contest")) RunContest(args, ref ran);
        if (!ran) Console.WriteLine("usage: --race | --contest [--headless] [--frames N]");
    }

    static partial void RunRace(string[] arguments, ref bool ran);
    static partial void RunContest(string[] args, ref bool ran);
}
