using System.Text;
using Engine.Storage;
using Game.Core;

namespace Game.Net;

/// <summary>
/// Typed reads and writes of the preference store, booleans as integers, and the list of the keys that
/// belong to the player (kept in "/Assets/prefKeys.byte" under the data folder) so they can be removed together.
/// </summary>
public sealed class PlayerPrefsManager : Game.Ui.Common.IPlayerPrefs
{
    readonly PreferenceStore _store;

    public PlayerPrefsManager(PreferenceStore store, DataDirectory data)
    {
        _store = store;
        pathHash = Path.Join(data.Root, "Assets", "prefKeys.byte");
    }

    /// <summary>The key-list file.</summary>
    public string pathHash { get; }

    public string LoadString(string key, string defaultValue) => _store.GetString(key, defaultValue);
    public int LoadInt(string key, int defaultValue) => _store.GetInt(key, defaultValue);
    public float LoadFloat(string key, float defaultValue) => _store.GetFloat(key, defaultValue);
    public bool LoadBool(string key, bool defaultValue) => _store.GetInt(key, defaultValue ? 1 : 0) > 0;

    public void SaveString(bool isBelongToUser, string key, string value) => Save(isBelongToUser, key, () => _store.SetString(key, value));
    public void SaveInt(bool isBelongToUser, string key, int value) => Save(isBelongToUser, key, () => _store.SetInt(key, value));
    public void SaveFloat(bool isBelongToUser, string key, float value) => Save(isBelongToUser, key, () => _store.SetFloat(key, value));
    public void SaveBool(bool isBelongToUser, string key, bool value) => Save(isBelongToUser, key, () => _store.SetInt(key, value ? 1 : 0));

    void Save(bool isBelongToUser, string key, Action write)
    {
        write();
        _store.SaveIfDirty();
        if (isBelongToUser) _SaveToUserFileKey(key);
    }

    internal void _SaveToUserFileKey(string key)
    {
        if (!File.Exists(pathHash))
        {
            var folder = Path.GetDirectoryName(pathHash)!;
            Logger.Debug("creating the player key list in " + folder);
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(pathHash, Encoding.UTF8.GetBytes(key));
            return;
        }
        var keys = ReadKeys();
        if (keys.Contains(key)) return;
        keys.Add(key);
        AtomicFile.WriteAllBytes(pathHash, Encoding.UTF8.GetBytes(string.Join("\n", keys)));
    }

    /// <summary>Deletes every key of the player from the store; device keys stay, and so does the key list.</summary>
    public void RemoveAllKeysInUser()
    {
        if (!File.Exists(pathHash)) return;
        foreach (var key in ReadKeys()) _store.DeleteKey(key);
        _store.SaveIfDirty();
    }

    List<string> ReadKeys() => [.. Encoding.UTF8.GetString(File.ReadAllBytes(pathHash)).Split('\n')];
}
