using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;

namespace Game.Settings;

/// <summary>One battle of the stage chapters; its id is the chapter id, "-" and its number in the chapter from 1.</summary>
public class BattleSetting
{
    public string? battleId;
    public string? chapterId;
    public string? background;
    public int index;
    public string? bossId;
    public string? bossIconPath;
    public string? bgm;
    public string? preStory;
    public string? afterStory;
}

/// <summary>One enemy hero of a battle; also the record battles are started with.</summary>
public class EnemySetting
{
    public string? enemyId;
    public string? heroId;
    public int level;
    public int star;
    public int position;
    public string? battleId;
    public EnemyStat? stat;
}

public class CampaignTowerEnemySetting
{
    public string? id;
    public int towerLevel;
    public string? heroId;
    public int level;
    public int star;
    public int position;
    public EnemyStat? stat;

    public EnemySetting ToEnemySetting() => new()
    {
        enemyId = id,
        heroId = heroId,
        level = level,
        star = star,
        position = position,
        stat = stat,
        battleId = "Tower_" + towerLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

public sealed class BattleSettingManager(SettingsSource source) : ISettingManagerOfLargeFile<BattleSetting>(source)
{
    public override string SettingPath => "/ConfigData/BattleSetting.json";
    public override string KeyName => "battleId";
    public override string ConvertKey(BattleSetting v) => v.battleId!;
}

public sealed class EnemySettingManager(SettingsSource source) : ISettingManagerOfLargeFile<EnemySetting>(source)
{
    public override string SettingPath => "/ConfigData/EnemySetting.json";
    public override string KeyName => "enemyId";
    public string SecondKeyName => "battleId";
    protected override string? GroupName => SecondKeyName;
    public override string ConvertKey(EnemySetting v) => v.enemyId!;

    /// <summary>All enemies of one battle in file order; null when the battle has none.</summary>
    public EnemySetting[]? GetBattleEnemySetting(string battleId) => GetGroup(battleId);
}

public sealed class CampaignTowerEnemySettingManager(SettingsSource source) : ISettingManagerOfLargeFile<CampaignTowerEnemySetting>(source)
{
    public override string SettingPath => "/ConfigData/TowerLevelEnemySetting.json";
    public override string KeyName => "id";
    public string SecondKeyName => "towerLevel";
    protected override string? GroupName => SecondKeyName;
    public override string ConvertKey(CampaignTowerEnemySetting v) => v.id!;

    /// <summary>All enemies of one tower level (the level in decimal) in file order; null when the level has none.</summary>
    public CampaignTowerEnemySetting[]? GetBattleEnemySetting(string towerLevel) => GetGroup(towerLevel);
}
