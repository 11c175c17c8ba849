using Game.Core;

namespace Game.Settings;

/// <summary>
/// Where the settings tables live: the persistent assets folder under which the "/ConfigData/" files were
/// downloaded. The folder is asked for at each load, so a folder chosen after start-up is honoured.
/// </summary>
public sealed class SettingsSource
{
    readonly Func<string> _root;

    /// <summary>The game's download root, <see cref="Config.PersistentAssetsDirectory"/>.</summary>
    public SettingsSource() : this(() => Config.PersistentAssetsDirectory) { }

    public SettingsSource(Func<string> root) => _root = root;

    public SettingsSource(string root) : this(() => root) { }

    public string RootDirectory => _root();

    /// <summary>The full path of a table file; <paramref name="settingPath"/> begins with "/ConfigData/".</summary>
    public string PathOf(string settingPath) => RootDirectory + settingPath;
}
