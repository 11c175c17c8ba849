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
