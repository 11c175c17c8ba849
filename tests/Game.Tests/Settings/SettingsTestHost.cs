using System.Collections;
using Game.Core;
using Game.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Tests.Settings;

/// <summary>
/// A temporary assets folder with a "ConfigData" folder, and a container holding every settings manager over it,
/// bound as the game binds them (singletons by their own class).
/// </summary>
sealed class SettingsTestHost : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "settings-test-" + Guid.NewGuid().ToString("N"));
    readonly ServiceProvider _services;

    public SettingsTestHost(string? copyFrom = null)
    {
        Directory.CreateDirectory(ConfigDir);
        if (copyFrom != null)
            foreach (var file in Directory.GetFiles(copyFrom, "*.json")) File.Copy(file, Path.Combine(ConfigDir, Path.GetFileName(file)));
        Source = new SettingsSource(Root);
        var services = new ServiceCollection();
        services.AddSingleton(Source);
        foreach (var type in ManagerTypes) services.AddSingleton(type);
        services.AddSingleton<GearSettingManager>();
        services.AddSingleton<SettingManagerController>();
        _services = services.BuildServiceProvider();
    }

    public static IEnumerable<Type> ManagerTypes => typeof(ISettingTable).Assembly.GetTypes()
        .Where(t => !t.IsAbstract && typeof(ISettingTable).IsAssignableFrom(t));

    public SettingsSource Source { get; }

    public string ConfigDir => Path.Combine(Root, "ConfigData");

    public T Get<T>() where T : notnull => _services.GetRequiredService<T>();

    /// <summary>A new <typeparamref name="T"/> built from the host's managers (a calculator over the tables).</summary>
    public T Create<T>() where T : notnull => ActivatorUtilities.CreateInstance<T>(_services);

    /// <summary>Writes the file of a table; <paramref name="settingPath"/> as the managers give it ("/ConfigData/X.json").</summary>
    public void Write(string settingPath, string json) => File.WriteAllText(Root + settingPath, json);

    /// <summary>Writes the table's file and loads the manager from it.</summary>
    public T Load<T>(string json) where T : ISettingTable
    {
        var manager = Get<T>();
        Write(manager.SettingPath, json);
        manager.LoadSetting();
        return manager;
    }

    /// <summary>Runs a step routine to its end, one step per frame; returns the number of frames it took.</summary>
    public static int RunToEnd(IEnumerator routine)
    {
        int frames = 0;
        while (routine.MoveNext()) frames++;
        return frames + 1;
    }

    public void Dispose()
    {
        _services.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Tests that switch the log on to read what it writes run alone, so no other test's lines mix in.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "log capture";
}

/// <summary>Collects the error lines written while it lives (use inside the <see cref="LogCaptureCollection"/>).</summary>
public sealed class LogCapture : IDisposable
{
    readonly IDisposable _on = Game.Tests.Core.LogSwitch.On();
    readonly List<string> _lines = new();

    public LogCapture()
    {
        Logger.LineWritten += OnLine;
    }

    void OnLine(string line) { lock (_lines) _lines.Add(line); }

    public string[] Errors(Func<string, bool>? filter = null)
    {
        lock (_lines) return _lines.Where(l => (l.Contains("[ERROR]") || l.Contains("[EXCEPTION]")) && (filter?.Invoke(l) ?? true)).ToArray();
    }

    public string[] Warnings(Func<string, bool>? filter = null)
    {
        lock (_lines) return _lines.Where(l => l.Contains("[WARN]") && (filter?.Invoke(l) ?? true)).ToArray();
    }

    public void Clear() { lock (_lines) _lines.Clear(); }

    public void Dispose()
    {
        Logger.LineWritten -= OnLine;
        _on.Dispose();
    }
}
