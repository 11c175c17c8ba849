using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// dotnet run -c Release --project bench/PlayerData.Bench               the battle power of a full team
/// dotnet run -c Release --project bench/PlayerData.Bench -- --once     one power figure, printed (a quick check of the set-up)
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Contains("--once"))
        {
            var bench = new BattlePowerBenchmarks();
            bench.Setup();
            Console.WriteLine($"power {bench.GetPower()}");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
