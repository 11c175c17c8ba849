using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

/// <summary>
/// Base of the tables too large to hold as rows: loading notes only where each row begins in the file, and each
/// lookup parses that one row from the file again. <see cref="ISettingManager{T}.ConfigMap"/> stays empty.
/// The file's length and write time are kept with the index, so a file replaced after indexing is indexed anew
/// before it is read; a row whose key differs from the one asked for is refused.
/// </summary>
public abstract class ISettingManagerOfLargeFile<T> : ISettingManager<T> where T : class
{
    protected Dictionary<string, long> _jsonPositionDataDictionary = new();

    /// <summary>Group text to the offsets of its rows in file order; used by the tables that have a group member.</summary>
    protected Dictionary<string, List<long>> _jsonPositiionTeamEnemyDict = new();

    long _indexedLength = -1;
    DateTime _indexedWriteTime;

    protected ISettingManagerOfLargeFile(SettingsSource source) : base(source) { }

    /// <summary>The JSON member whose value is the row's key.</summary>
    public abstract string KeyName { get; }

    /// <summary>The JSON member that groups rows, or null when the table has no groups.</summary>
    protected virtual string? GroupName => null;

    public int IndexedCount => _jsonPositionDataDictionary.Count;

    public override void LoadSetting()
    {
        var positions = new Dictionary<string, long>();
        var groups = new Dictionary<string, List<long>>();
        _jsonPositionDataDictionary = positions;
        _jsonPositiionTeamEnemyDict = groups;
        _indexedLength = -1;
        LoadError = null;
        var path = FullPath;
        var groupName = GroupName;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                LoadStatus = SettingLoadStatus.Missing;
            }
            else
            {
                LoadStatus = SettingLoadStatus.Loaded;
                _indexedLength = file.Length;
                _indexedWriteTime = file.LastWriteTimeUtc;
                LargeJsonFile.Index(path, KeyName, groupName, row =>
                {
                    if (row.Key == null) throw new InvalidDataException($"the row at byte {row.Offset} has no \"{KeyName}\"");
                    if (!positions.TryAdd(row.Key, row.Offset))
                    {
                        // The first row of a key keeps it; the rest of the table is still indexed.
                        LogError("load setting failed {0} ", typeof(T).Name);
                        LogError("duplicate key \"{0}\" at byte {1} of {2}: the first row keeps the key", row.Key, row.Offset, path);
                        return true;
                    }
                    if (groupName == null) return true;
                    if (row.Group == null) throw new InvalidDataException($"the row \"{row.Key}\" has no \"{groupName}\"");
                    if (!groups.TryGetValue(row.Group, out var list)) groups[row.Group] = list = new List<long>();
                    list.Add(row.Offset);
                    return true;
                });
            }
        }
        catch (Exception e)
        {
            Fail("load setting failed {0} ", e);
        }
        if (!Quiet) Logger.DebugFormat("large json loaded setting {0} , count: {1}", path, positions.Count);
    }

    public override T? GetSetting(string? byKey)
    {
        if (byKey == null || !_jsonPositionDataDictionary.ContainsKey(byKey)) return null;
        try
        {
            if (!EnsureIndexCurrent()) return null;
            if (!_jsonPositionDataDictionary.TryGetValue(byKey, out var offset)) return null;
            var row = ReadRow(FullPath, offset);
            if (row != null && ConvertKey(row) != byKey)
                throw new InvalidDataException($"the row at byte {offset} is not \"{byKey}\"");
            return row;
        }
        catch (Exception e)
        {
            LogError("load setting failed {0} ", typeof(T).Name);
            if (!Quiet) Logger.Error(e);
            return null;
        }
    }

    /// <summary>All rows of a group in file order; null for an unknown group, empty when the file is gone.</summary>
    protected T[]? GetGroup(string? group)
    {
        if (group == null || !_jsonPositiionTeamEnemyDict.ContainsKey(group)) return null;
        var result = new List<T>();
        try
        {
            if (!EnsureIndexCurrent()) return result.ToArray();
            if (!_jsonPositiionTeamEnemyDict.TryGetValue(group, out var offsets)) return null;
            var path = FullPath;
            foreach (var offset in offsets)
            {
                var row = ReadRow(path, offset);
                if (row != null) result.Add(row);
            }
        }
        catch (Exception e)
        {
            LogError("load battle enemy setting failed {0} ", typeof(T).Name);
            if (!Quiet) Logger.Error(e);
        }
        return result.ToArray();
    }

    /// <summary>Reads the first row and the first group back, as a lookup would.</summary>
    protected override void WarmUpLookups()
    {
        var first = _jsonPositionDataDictionary.Keys.FirstOrDefault();
        if (first != null) GetSetting(first);
        var group = _jsonPositiionTeamEnemyDict.Keys.FirstOrDefault();
        if (group != null) GetGroup(group);
    }

    /// <summary>False when the file is gone; indexes the file anew when it changed since it was indexed.</summary>
    bool EnsureIndexCurrent()
    {
        var file = new FileInfo(FullPath);
        if (!file.Exists) return false;
        if (file.Length != _indexedLength || file.LastWriteTimeUtc != _indexedWriteTime)
        {
            LogWarning("settings file {0} changed since it was indexed; indexing it again", FullPath);
            LoadSetting();
        }
        return true;
    }

    static T? ReadRow(string path, long offset)
    {
        var bytes = LargeJsonFile.ReadObjectAt(path, offset);
        return bytes == null ? null : SettingsJson.ParseRow<T>(bytes.Value.Span);
    }
}
