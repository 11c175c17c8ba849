using Game.Net.Records;
using Game.Settings;

namespace Game.Data.Tutorial;

/// <summary>The one rule of what the levels table opens: a system opens at the level its row names; a system without a row is open.</summary>
public static class SystemUnlock
{
    public static int OpenLevel(GameSystemReqiureLevelSettingManager? table, string systemKey) => table?.GetSetting(systemKey)?.requireLevel ?? 0;

    public static bool IsOpen(GameSystemReqiureLevelSettingManager? table, string systemKey, UserProfile? profile) =>
        profile != null && profile.level >= OpenLevel(table, systemKey);

    /// <summary>The lowest level that opens one of the systems: a hub of several opens with its first.</summary>
    public static int FirstOpenLevel(Func<string, int> openLevel, params string[] systemKeys) =>
        systemKeys.Length == 0 ? 0 : systemKeys.Min(openLevel);
}
