namespace Game.Settings;

/// <summary>What a load of one table ended with.</summary>
public enum SettingLoadStatus
{
    NotLoaded,
    Loaded,
    /// <summary>No file: the table is empty.</summary>
    Missing,
    /// <summary>The file did not parse, or a row could not be keyed: the table holds what was read before.</summary>
    Failed,
}

/// <summary>The part of every settings-table manager that the load controller drives.</summary>
public interface ISettingTable
{
    string SettingPath { get; }

    void LoadSetting();

    SettingLoadStatus LoadStatus { get; }

    /// <summary>The error of the last load, when it failed.</summary>
    Exception? LoadError { get; }

}

public static class SettingTables
{
    /// <summary>
    /// Whether the last load failed because the file does not parse (cut off or garbled on the way): fetching
    /// it again may mend it. A file that parses but holds a bad row is the table's content, not damage.
    /// </summary>
    public static bool FileDoesNotParse(this ISettingTable table) =>
        table.LoadStatus == SettingLoadStatus.Failed && table.LoadError is System.Text.Json.JsonException;
}

/// <summary>
/// What the controller's warm-up needs of a manager: a copy of it is made over the same folder and loaded quietly on a
/// worker thread, so the first-use costs of its load (parser metadata, compiled code) are paid before the routine runs.
/// </summary>
internal interface IWarmUpTable
{
    SettingsSource Source { get; }

    /// <summary>Set on a warm-up copy: it loads without writing to the log.</summary>
    bool Quiet { set; }

    /// <summary>Runs the lookups whose first use is costly (the large tables' row reads).</summary>
    void WarmUpLookups();
}
