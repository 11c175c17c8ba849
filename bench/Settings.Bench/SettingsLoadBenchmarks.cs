using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Bench;

/// <summary>
/// The load of the demo settings tables (content/ConfigData) through their managers, against a plain reflection-based
/// System.Text.Json deserialization of the same files into the same row types.
/// </summary>
[MemoryDiagnoser]
public class SettingsLoadBenchmarks
{
    ISettingTable[] _tables = [];
    (string Path, Type ArrayType)[] _files = [];

    static readonly JsonSerializerOptions Plain = new() { IncludeFields = true, Converters = { new JsonStringEnumConverter() } };

    [GlobalSetup]
    public void Setup()
    {
        var controller = DemoSettings.BuildController();
        _tables = controller.Steps.SelectMany(s => s).ToArray();
        _files = _tables.Select(t => (DemoSettings.Root + t.SettingPath, DemoSettings.RowType(t.GetType()).MakeArrayType())).ToArray();
    }

    [Benchmark(Baseline = true)]
    public int PlainSystemTextJson()
    {
        int rows = 0;
        foreach (var (path, arrayType) in _files) rows += ((Array)JsonSerializer.Deserialize(File.ReadAllBytes(path), arrayType, Plain)!).Length;
        return rows;
    }

    [Benchmark]
    public int SettingManagers()
    {
        int loaded = 0;
        foreach (var table in _tables)
        {
            table.LoadSetting();
            if (table.LoadStatus == SettingLoadStatus.Loaded) loaded++;
        }
        return loaded;
    }
}

static class DemoSettings
{
    /// <summary>The folder that holds "ConfigData": the repository's content folder.</summary>
    public static string Root
    {
        get
        {
            var dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Game.slnx"))) dir = Path.GetDirectoryName(dir);
            return Path.Combine(dir ?? throw new DirectoryNotFoundException("repository root"), "content");
        }
    }

    public static SettingManagerController BuildController()
    {
        var services = new ServiceCollection();
        services.AddSingleton(new SettingsSource(Root));
        foreach (var type in typeof(ISettingTable).Assembly.GetTypes().Where(t => !t.IsAbstract && typeof(ISettingTable).IsAssignableFrom(t)))
            services.AddSingleton(type);
        services.AddSingleton<SettingManagerController>();
        return services.BuildServiceProvider().GetRequiredService<SettingManagerController>();
    }

    public static Type RowType(Type manager)
    {
        for (var t = manager; t != null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ISettingManager<>)) return t.GetGenericArguments()[0];
        throw new ArgumentException(manager.Name);
    }

    /// <summary>
    /// Runs the load routine once in this fresh process, one step per frame as the game does, and prints the longest
    /// steps: the frame cost the login screen sees. With <paramref name="afterWarmUp"/> the controller's warm-up has
    /// finished first, as it does during the login screens; without, the routine starts at once, cold.
    /// </summary>
    public static void MeasureFrames(bool afterWarmUp)
    {
        var warm = Stopwatch.StartNew();
        var controller = BuildController();
        if (afterWarmUp)
        {
            controller.WarmUp.Wait();
            Console.WriteLine($"warm-up on a worker thread: {warm.Elapsed.TotalMilliseconds:F0} ms");
        }
        var routine = controller.LoadRequiredSettings();
        var steps = new List<(int Step, double Ms)>();
        var clock = new Stopwatch();
        var total = Stopwatch.StartNew();
        for (int step = 0; ; step++)
        {
            clock.Restart();
            bool more = routine.MoveNext();
            steps.Add((step, clock.Elapsed.TotalMilliseconds));
            if (!more) break;
        }
        total.Stop();
        Console.WriteLine($"{(afterWarmUp ? "after the warm-up" : "cold")}: {steps.Count} frames, {total.Elapsed.TotalMilliseconds:F1} ms of loading in all, failed tables: {controller.FailedTables.Count}");
        Console.WriteLine($"  median step {steps.Select(s => s.Ms).Order().ElementAt(steps.Count / 2):F3} ms; longest steps:");
        foreach (var (step, ms) in steps.OrderByDescending(s => s.Ms).Take(5))
            Console.WriteLine($"  step {step,3}: {ms,7:F3} ms  {string.Join(" + ", step < controller.Steps.Count ? controller.Steps[step].Select(t => t.SettingPath) : ["(end)"])}");
    }
}
