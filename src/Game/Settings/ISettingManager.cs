using System.Globalization;
using System.Text.Json;
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

/// <summary>
/// Base of every settings-table manager: one table, read whole from its JSON file into <see cref="ConfigMap"/>,
/// keyed by a text built from each row. Loading never throws: a missing file gives an empty table, a bad file
/// an empty or partial one, and <see cref="LoadStatus"/> says which.
/// </summary>
public abstract class ISettingManager<T> : ISettingTable, IWarmUpTable where T : class
{
    /// <summary>Key to row, in the order the keys first appear in the file; a later duplicate replaces the row in its place.</summary>
    public OrderedDictionary<string, T> ConfigMap = new();

    protected readonly SettingsSource source;

    protected ISettingManager(SettingsSource source) => this.source = source;

    /// <summary>A warm-up copy: loads without writing to the log.</summary>
    protected bool Quiet { get; private set; }

    SettingsSource IWarmUpTable.Source => source;
    bool IWarmUpTable.Quiet { set => Quiet = value; }
    void IWarmUpTable.WarmUpLookups() => WarmUpLookups();

    protected virtual void WarmUpLookups() { }

    public abstract string SettingPath { get; }

    public SettingLoadStatus LoadStatus { get; protected set; }

    public Exception? LoadError { get; protected set; }

    public string FullPath => source.PathOf(SettingPath);

    /// <summary>The row stored under <paramref name="byKey"/>, or null (also for a null key and before the first load).</summary>
    public virtual T? GetSetting(string? byKey) => byKey != null && ConfigMap.TryGetValue(byKey, out var row) ? row : null;

    public abstract string ConvertKey(T v);

    public virtual void LoadSetting()
    {
        var map = new OrderedDictionary<string, T>();
        ConfigMap = map;
        var path = FullPath;
        var rows = ReadRows(path);
        if (rows != null)
        {
            try
            {
                foreach (var row in rows)
                {
                    var key = ConvertKey(row) ?? throw new InvalidDataException("a row of " + typeof(T).Name + " has no key");
                    OnKeyed(row, key);
                    map[key] = row;
                }
            }
            catch (Exception e)
            {
                Fail("load setting failed {0} ", e);
            }
        }
        RunAfterLoad(rows ?? []);
        LogLoaded(path, map.Count);
    }

    /// <summary>Called for each row once its key is built and before it is stored; an exception stops the load at this row.</summary>
    protected virtual void OnKeyed(T row, string key) { }

    /// <summary>
    /// Builds the manager's extra indexes after the rows are stored (also after a failed load, from what was read).
    /// <paramref name="rows"/> are the parsed rows in file order, duplicates included; empty when the file was missing or bad.
    /// </summary>
    protected virtual void AfterLoad(T[] rows) { }

    protected void RunAfterLoad(T[] rows)
    {
        try { AfterLoad(rows); }
        catch (Exception e) { Fail("load setting failed {0} ", e); }
    }

    /// <summary>Reads and parses the whole file; null when it is missing or does not parse (the failure is recorded).</summary>
    protected T[]? ReadRows(string path)
    {
        LoadError = null;
        try
        {
            if (!File.Exists(path))
            {
                LoadStatus = SettingLoadStatus.Missing;
                return null;
            }
            var rows = SettingsJson.ParseArray<T>(File.ReadAllBytes(path));
            LoadStatus = SettingLoadStatus.Loaded;
            return rows;
        }
        catch (JsonException e)
        {
            Fail("Parse Error on response of {0} for data", e);
        }
        catch (Exception e)
        {
            Fail("load setting failed {0} ", e);
        }
        return null;
    }

    protected void Fail(string format, Exception e)
    {
        LoadStatus = SettingLoadStatus.Failed;
        LoadError ??= e;
        if (Quiet) return;
        Logger.ErrorFormat(format, typeof(T).Name);
        Logger.Error(e);
    }

    protected void LogLoaded(string path, int count)
    {
        if (!Quiet) Logger.DebugFormat("loaded setting {0} , count: {1}", path, count);
    }

    protected void LogError(string format, params object?[] args)
    {
        if (!Quiet) Logger.ErrorFormat(format, args);
    }

    protected void LogWarning(string format, params object?[] args)
    {
        if (!Quiet) Logger.WarningFormat(format, args);
    }

    /// <summary>A whole number as it is written in keys: decimal, no grouping.</summary>
    protected static string Num(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The first row in table order, or null for an empty table.</summary>
    protected T? FirstRow() => ConfigMap.Count > 0 ? ConfigMap.GetAt(0).Value : null;
}
