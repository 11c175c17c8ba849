using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// dotnet run -c Release --project bench/Settings.Bench                  all benchmarks
/// dotnet run -c Release --project bench/Settings.Bench -- --frames      the settings load routine step by step, after the warm-up
/// dotnet run -c Release --project bench/Settings.Bench -- --frames-cold the same, started cold
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Contains("--frames") || args.Contains("--frames-cold"))
        {
            DemoSettings.MeasureFrames(afterWarmUp: args.Contains("--frames"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

