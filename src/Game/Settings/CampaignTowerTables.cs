/*
 * Defines the campaign tower's settings, levels, battle conditions and dispatch tasks as row
 * classes, with managers that give each table its path and key. The dispatch conditions take a
 * longer path than the rest: loading hands each keyed row to OnKeyed, which also groups it by
 * task, GetConditionSettings returns a task's group, and CheckCondition tests a player's heroes
 * against one condition of it. That check reads a hero's camp from the hero table, so the hero
 * settings must be loaded before it is called.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Settings;

public enum BattleWinCondition { DefeatAll = 0, HPRemain = 1, PassWithinRound = 2, DeathCountBelow = 3, AllServive = 4 }

public enum BttleTeamCondition { None = 0, HeroLimit = 1 }

public class CampaignTowerSystemSetting
{
    public string? id;
    public int offlineTickTime;
    public int accumulateOfflineTimeCap;
    public int maxLevel;
    public int qucikFinishTime;
    public int[]? quickFinishCost;
    public int quickFinishDailyLimit;
    public int quickFinishDailyResetTime;

    /// <summary>The price of the quick finish that follows <paramref name="finishedToday"/> others today: the last price from the end of the list on.</summary>
    public int GetQuickFinishCost(int finishedToday)
    {
        // No price list means a price of 0. The return also guards the next line, since Math.Clamp
        // throws when its upper bound, here -1 for an empty list, is below the lower.
        if (quickFinishCost == null || quickFinishCost.Length == 0) return 0;
        // With prices 10, 20 and 30, counts 0, 1 and 2 pick them in turn, and 7 still costs 30; a
        // negative count costs 10.
        return quickFinishCost[Math.Clamp(finishedToday, 0, quickFinishCost.Length - 1)];
    }
}

public class CampaignTowerLevelSetting
{
    public int towerLevel;
    public int goldDrop;
    public string? background;
    public int offline_reward_1005001;
    public int offline_reward_1002018;
    public RewardData[]? completeRewardList;
}

public class BattleConditionSetting
{
    public BattleWinCondition winCondition;
    public int winConParam;
    public BttleTeamCondition teamCondition;
    public int teamConParam;
}

public class CampaignTowerLevelConditionSetting : BattleConditionSetting
{
    public int towerLevel;
}

public class CampaignTowerDispatchTaskSetting
{
    public string? taskId;
    public Rarity rarity;
    public int star;
    public int appearLevel;
    public int disappearLevel;
    public int taskDuration;
    public RewardData[]? rewardList;
    public RewardData[]? extraRewardList;
}

public class CampaignTowerDispatchTaskConditionSetting
{
    public string? id;
    public string? taskId;
    public Campsite campsite;
    public HeroRarity heroRarity;
    public int star;
}

public sealed class CampaignTowerSystemSettingManager(SettingsSource source) : ISettingManager<CampaignTowerSystemSetting>(source)
{
    public override string SettingPath => "/ConfigData/TowerSystemSetting.json";
    public override string ConvertKey(CampaignTowerSystemSetting v) => v.id!;
}

public sealed class CampaignTowerLevelSettingManager(SettingsSource source) : ISettingManager<CampaignTowerLevelSetting>(source)
{
    public override string SettingPath => "/ConfigData/TowerLevelSetting.json";
    public override string ConvertKey(CampaignTowerLevelSetting v) => Num(v.towerLevel);
}

public sealed class CampaignTowerLevelConditionSettingManager(SettingsSource source) : ISettingManager<CampaignTowerLevelConditionSetting>(source)
{
    public override string SettingPath => "/ConfigData/TowerLevelConditionSetting.json";
    public override string ConvertKey(CampaignTowerLevelConditionSetting v) => Num(v.towerLevel);
}

public sealed class CampaignTowerDispatchTaskSettingManager(SettingsSource source) : ISettingManager<CampaignTowerDispatchTaskSetting>(source)
{
    public override string SettingPath => "/ConfigData/DispatchTaskSetting.json";
    public override string ConvertKey(CampaignTowerDispatchTaskSetting v) => v.taskId!;
}

/// <summary>Dispatch conditions by id, also grouped by task in file order (a duplicate id stays in its task's list).</summary>
public sealed class CampaignTowerDispatchTaskConditionSettingManager(SettingsSource source, HeroSettingManager heroSettingManager)
    : ISettingManager<CampaignTowerDispatchTaskConditionSetting>(source)
{
    /// <summary>
    /// Readonly fixes only the reference: a reload empties and refills this same dictionary.
    /// </summary>
    public readonly Dictionary<string, List<CampaignTowerDispatchTaskConditionSetting>> settingDict = new();

    public override string SettingPath => "/ConfigData/DispatchTaskConditionSetting.json";
    public override string ConvertKey(CampaignTowerDispatchTaskConditionSetting v) => v.id!;

    public override void LoadSetting()
    {
        // Must come before the base load, which fills the groups through OnKeyed; without it a
        // reload would append each row to its group again.
        settingDict.Clear();
        base.LoadSetting();
    }

    /// <summary>
    /// Groups by taskId while ConfigMap is keyed by id, so a task can own several conditions.
    /// </summary>
    protected override void OnKeyed(CampaignTowerDispatchTaskConditionSetting row, string key) => settingDict.Group(row.taskId!, row);

    /// <summary>The task's stored condition list, or a new empty list.</summary>
    public List<CampaignTowerDispatchTaskConditionSetting> GetConditionSettings(string taskId) =>
        settingDict.TryGetValue(taskId, out var list) ? list : new List<CampaignTowerDispatchTaskConditionSetting>();

    /// <summary>True when at least one hero meets the condition: camp (any for ALL), effective rarity and star.</summary>
    public bool CheckCondition(IEnumerable<UserHero> heroes, CampaignTowerDispatchTaskConditionSetting conditionSetting)
    {
        foreach (var hero in heroes)
        {
            // ALL skips the hero table, so a hero without a table row can still pass here but
            // fails a condition for a specific camp.
            if (conditionSetting.campsite != Campsite.ALL)
            {
                var setting = heroSettingManager.GetSetting(hero.heroId);
                if (setting == null || setting.campsite != conditionSetting.campsite) continue;
            }
            // A minimum, read from the player's hero and not from its table row; an equal rarity
            // passes, as does an equal star below.
            if (hero.heroRarity < conditionSetting.heroRarity) continue;
            if (hero.star < conditionSetting.star) continue;
            return true;
        }
        // Also the result for an empty hero list.
        return false;
    }
}
