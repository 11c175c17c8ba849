using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

public class SpiritEntrySetting
{
    public string? id;
    public string? settingId;
    public int chapter;
    public string? entryId;
    public int star;
    public string[]? requiredSpiritIds;
    public int spiritListScore;
    public StatModify[]? stats;
}

public class SpiritSkillSetting
{
    public string? id;
    public string? skillId;
    public int chapter;
    public int star;
    public int requiredScore;
    public CostData[]? costs;
    public StatModify[]? stats;
}

/// <summary>The entries of the spirit collection book, one row per entry and star level.</summary>
public sealed class SpiritEntrySettingManager(SettingsSource source) : ISettingManager<SpiritEntrySetting>(source)
{
    public override string SettingPath => "/ConfigData/SpiritEntrySetting.json";
    public override string ConvertKey(SpiritEntrySetting v) => ConvertKey(v.entryId, v.star);
    public string ConvertKey(string? entryId, int star) => $"{entryId}-{Num(star)}";

    public List<SpiritEntrySetting> GetSpiritEntrySettings(int chapter) => ConfigMap.Values.Where(r => r.chapter == chapter).ToList();

    public List<SpiritEntrySetting> GetSpiritEntrySettings(string? entryId) => ConfigMap.Values.Where(r => r.entryId == entryId).ToList();

    /// <summary>The rows with some stat whose type name is <paramref name="statType"/>.</summary>
    public List<SpiritEntrySetting> GetSpiritEntrySettingsByStatType(string statType) =>
        ConfigMap.Values.Where(r => r.stats != null && r.stats.Any(s => s.statType.ToString() == statType)).ToList();

    public List<SpiritEntrySetting> GetSpiritEntrySettingsBySpirit(string? spiritId) =>
        ConfigMap.Values.Where(r => r.requiredSpiritIds != null && r.requiredSpiritIds.Contains(spiritId)).ToList();

    public SpiritEntrySetting? GetSpiritEntrySetting(string? entryId, int star) => GetSetting(ConvertKey(entryId, star));

    /// <summary>The completed star levels of an entry: its rows whose star is at most <paramref name="star"/>.</summary>
    public List<SpiritEntrySetting> GetSpiritEntrySettingsActived(string? entryId, int star) =>
        ConfigMap.Values.Where(r => r.entryId == entryId && r.star <= star).ToList();
}

/// <summary>
/// Spirit skills. A skill id of six characters holds the spirit-skill id in its 4th and 5th characters and the
/// star as its 6th; any other id stands for spirit skill "0" at star 0.
/// </summary>
public sealed class SpiritSkillSettingManager(SettingsSource source) : ISettingManager<SpiritSkillSetting>(source)
{
    public override string SettingPath => "/ConfigData/SpiritSkillSetting.json";
    public override string ConvertKey(SpiritSkillSetting v) => v.id!;

    public string GetSpiritSkillIdBySkillId(string? skillId) => skillId is { Length: 6 } ? skillId.Substring(3, 2) : "0";

    public int GetSpiritSkillStarBySkillId(string? skillId) => skillId is { Length: 6 } && char.IsAsciiDigit(skillId[5]) ? skillId[5] - '0' : 0;

    /// <summary>The distinct spirit-skill ids of the chapter's rows, in table order.</summary>
    public List<string> GetSpiritSkillIds(int chapter) =>
        ConfigMap.Values.Where(r => r.chapter == chapter).Select(r => GetSpiritSkillIdBySkillId(r.skillId)).Distinct().ToList();

    public SpiritSkillSetting? GetSpiritSkillSetting(string spiritSkillId, int star) =>
        ConfigMap.Values.FirstOrDefault(r => GetSpiritSkillIdBySkillId(r.skillId) == spiritSkillId && GetSpiritSkillStarBySkillId(r.skillId) == star);
}
