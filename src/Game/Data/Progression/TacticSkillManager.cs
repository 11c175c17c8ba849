using Game.Core;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using R3;

namespace Game.Data.Progression;

/// <summary>
/// The tactic skills (title abilities): the learned levels, rebuilt from every title record, the learn and reset
/// requests, and the tactic page's questions about prices, unlock conditions and the tree's layout.
/// </summary>
public sealed class TacticSkillManager(NodeSocket socket, TitleManager titleManager, TacticGroupSettingManager tacticGroupSettingManager,
    TacticSkillSettingManager tacticSkillSettingManager)
{
    /// <summary>Marks a group id in an update list.</summary>
    public static string resetGroupKey = "group:";
    public const string upgradeSkill = "UserTitle:UpgradeTitleAbility";
    public const string resetGroup = "UserTitle:ResetTitleAbility";

    /// <summary>Skill name to learned level; a skill that is absent is not learned.</summary>
    public Dictionary<string, int> userSkillData { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>The skills (or "group:" + group id) to redraw.</summary>
    public Subject<List<string>> userSkillOnUpdate { get; private set; } = new();

    /// <summary>True after a reset.</summary>
    public Subject<bool> userResetOnUpdate { get; private set; } = new();

    IDisposable? skillUpdate;

    public TacticGroupSettingManager groupSettingMgr => tacticGroupSettingManager;

    public void Register()
    {
        socket.SubscribeResponseFor<TacticSkillUpgradeResponse>(upgradeSkill).Subscribe(reply =>
        {
            if (reply?.titleAbility != null) OnSkillLearned(reply);
        });
        socket.SubscribeResponseFor<UserTitleRecord>(resetGroup).Subscribe(record =>
        {
            if (record != null) OnReset(record);
        });
        skillUpdate?.Dispose();
        skillUpdate = titleManager.userTitleRecord.Subscribe(record =>
        {
            if (record?.titleAbilities != null) Refill(record);
        });
    }

    /// <summary>Back to nothing learned, with new subjects (their listeners are dropped).</summary>
    public void Reset()
    {
        userSkillData = new(StringComparer.Ordinal);
        userResetOnUpdate = new();
        userSkillOnUpdate = new();
    }

    void Refill(UserTitleRecord record)
    {
        userSkillData.Clear();
        foreach (var ability in record.titleAbilities ?? [])
            if (ability?.titleAbilityName != null) userSkillData[ability.titleAbilityName] = ability.level;
    }

    public void EmitGetUserTacticSkill(string skillId, string? groupId, int level) =>
        socket.EmitData(upgradeSkill, new UpgradeSkillParam(skillId, groupId, level));

    public void EmitResetGroup(string? groupId) => socket.EmitData(resetGroup, new ResetParam(GetResetGroupIds(groupId)));

    void OnSkillLearned(TacticSkillUpgradeResponse reply)
    {
        var learned = reply.titleAbility!;
        var current = titleManager.userTitleRecord.Value;
        var abilities = (current?.titleAbilities ?? []).Where(a => a != null).Select(a => new TacticSkillRecord { titleAbilityName = a.titleAbilityName, level = a.level }).ToList();
        var known = learned.titleAbilityName != null && userSkillData.ContainsKey(learned.titleAbilityName)
            ? abilities.FirstOrDefault(a => a.titleAbilityName == learned.titleAbilityName)
            : null;
        if (known != null) known.level = learned.level;
        else abilities.Add(learned);
        titleManager.userTitleRecord.Value = new UserTitleRecord
        {
            titleRank = current?.titleRank ?? 0,
            titleAbilityPoint = reply.titleAbilityPoint,
            titleAbilities = abilities.ToArray(),
        };
        if (learned.titleAbilityName != null) userSkillData[learned.titleAbilityName] = learned.level;
        userSkillOnUpdate.OnNext([learned.titleAbilityName ?? ""]);
    }

    void OnReset(UserTitleRecord record)
    {
        titleManager.userTitleRecord.Value = record;
        Refill(record);
        var groups = tacticGroupSettingManager.ConfigMap.Values.Select(g => g.groupId).OfType<string>().ToList();
        foreach (var ability in record.titleAbilities ?? [])
        {
            if (groups.Count == 0) break;
            var row = GetTacticSkillSetting(ability?.titleAbilityName);
            if (row?.groupId != null) groups.Remove(row.groupId);
        }
        userSkillOnUpdate.OnNext(groups.Select(g => resetGroupKey + g).ToList());
        userResetOnUpdate.OnNext(true);
    }

    // ---------------- questions ----------------

    public int GetSkillLevel(TacticSkillSetting setting) => GetSkillLevel(setting.titleAbilityName);

    public int GetSkillLevel(string? titleAbilityName) => titleAbilityName != null && userSkillData.TryGetValue(titleAbilityName, out var level) ? level : 0;

    public TacticSkillSetting? GetTacticSkillSetting(string? titleAbilityName) => tacticSkillSettingManager.GetSetting(titleAbilityName);

    public TacticSetting? GetGroupSetting(string? groupId) => tacticGroupSettingManager.GetSetting(groupId);

    /// <summary>The skill rows of the group in table order; null when the skill table has no rows at all.</summary>
    public List<TacticSkillSetting>? GetTacticSkillSettingsByGroupID(string? groupId) =>
        tacticSkillSettingManager.ConfigMap.Count == 0 ? null : tacticSkillSettingManager.ConfigMap.Values.Where(s => s.groupId == groupId).ToList();

    /// <summary>
    /// The group's tree: skills by branch (the part of the name after '-'), each branch shortest name first; a name
    /// without '-' stands alone under "0". Null when the group has no skills.
    /// </summary>
    public Dictionary<string, List<TacticSkillSetting>>? GetTacticSkillDict(string? groupId)
    {
        var dict = new Dictionary<string, List<TacticSkillSetting>>(StringComparer.Ordinal);
        foreach (var row in GetTacticSkillSettingsByGroupID(groupId) ?? [])
        {
            var parts = (row.titleAbilityName ?? "").Split('-');
            if (parts.Length < 2)
            {
                dict["0"] = [row];
                continue;
            }
            if (!dict.TryGetValue(parts[1], out var branch)) dict[parts[1]] = branch = new();
            branch.Add(row);
            branch.Sort((a, b) => (a.titleAbilityName?.Length ?? 0).CompareTo(b.titleAbilityName?.Length ?? 0));
        }
        return dict.Count == 0 ? null : dict;
    }

    /// <summary>The skills that <paramref name="titleAbilityName"/> unlocks.</summary>
    public List<TacticSkillSetting> GetUnlockSkillSetting(string? titleAbilityName) =>
        tacticSkillSettingManager.ConfigMap.Values.Where(s => s.requireSkillId != null && s.requireSkillId == titleAbilityName).ToList();

    /// <summary>The first group (table order) that <paramref name="groupId"/> unlocks, or null.</summary>
    public TacticSetting? GetUnlockGroupSetting(string? groupId) =>
        tacticGroupSettingManager.ConfigMap.Values.FirstOrDefault(g => g.requiredGroupId != null && g.requiredGroupId == groupId);

    /// <summary>
    /// The group followed by the group it unlocks, and so on; null for a group the table does not have. A group met
    /// again ends the sequence, so requirements that form a loop give each group once.
    /// </summary>
    public List<TacticSetting>? GetUnlockGroupSequence(string? groupId)
    {
        var group = GetGroupSetting(groupId);
        if (group == null) return null;
        var sequence = new List<TacticSetting>();
        var visited = new HashSet<string?>(StringComparer.Ordinal);
        while (group != null && visited.Add(group.groupId))
        {
            sequence.Add(group);
            group = GetUnlockGroupSetting(group.groupId);
        }
        return sequence;
    }

    /// <summary>Every group of the table for no group; else the group's unlock sequence (null for an unknown group).</summary>
    public string[]? GetResetGroupIds(string? groupId) =>
        groupId == null
            ? tacticGroupSettingManager.ConfigMap.Values.Select(g => g.groupId ?? "").ToArray()
            : GetUnlockGroupSequence(groupId)?.Select(g => g.groupId ?? "").ToArray();

    public bool GroupIsUnlocked(string? groupId)
    {
        var group = GetGroupSetting(groupId);
        if (group?.requiredGroupId == null) return true;
        return GetTacticPointSpentOnGroup(group.requiredGroupId) >= group.requiredGroupSpendPoint;
    }

    public bool isSatisfied(string? titleAbilityName) => GetTacticSkillSetting(titleAbilityName) is { } setting && isSatisfied(setting);

    /// <summary>The skill's group is open (enough points spent on the group before it) and its required skill is learned to its level.</summary>
    public bool isSatisfied(TacticSkillSetting setting)
    {
        if (!string.IsNullOrEmpty(setting.groupId) && GetGroupSetting(setting.groupId) is { requiredGroupId: { } required } group
            && GetTacticPointSpentOnGroup(required) < group.requiredGroupSpendPoint) return false;
        if (setting.requireSkillId == null) return true;
        return GetSkillLevel(setting.requireSkillId) is var level && level > 0 && level >= setting.requireSkillLevel;
    }

    /// <summary>The level has a price and the current title record holds enough points for it.</summary>
    public bool IsEnoughPoint(TacticSkillSetting setting, int level)
    {
        var prices = setting.requiredTitleAbilityPointEachLevel ?? [];
        if (!prices.Any(p => p.level == level)) return false;
        var points = titleManager.userTitleRecord.Value?.titleAbilityPoint ?? 0;
        return points >= prices.First(p => p.level == level).pointsRequired;
    }

    public int GetTacticSkillCostPoint(string? titleAbilityName, int lv) => GetTacticSkillCostPoint(GetTacticSkillSetting(titleAbilityName), lv);

    public int GetTacticSkillCostPoint(TacticSkillSetting? setting, int lv) =>
        (setting?.requiredTitleAbilityPointEachLevel ?? []).Where(p => p.level == lv).Select(p => p.pointsRequired).FirstOrDefault();

    /// <summary>The points of every level up to the learned one; 0 when not learned (or without its row).</summary>
    public int GetTacticPointSpentOnSkill(string? titleAbilityName)
    {
        var level = GetSkillLevel(titleAbilityName);
        if (level == 0) return 0;
        return (GetTacticSkillSetting(titleAbilityName)?.requiredTitleAbilityPointEachLevel ?? []).Where(p => p.level <= level).Sum(p => p.pointsRequired);
    }

    public int GetTacticPointSpentOnGroup(string? groupId) =>
        (GetTacticSkillSettingsByGroupID(groupId) ?? []).Sum(s => GetTacticPointSpentOnSkill(s.titleAbilityName));

    /// <summary>
    /// A skill's bonuses at a level, scaled by level / maxLevel (clamped to 0..1) and floored: the value and percentage
    /// increases; target and stat type kept; empty for an unknown skill.
    /// </summary>
    public List<TacticSkillStat> GetSkillStatList(string? titleAbilityName, int level)
    {
        var result = new List<TacticSkillStat>();
        var setting = GetTacticSkillSetting(titleAbilityName);
        if (setting == null) return result;
        float f = (float)level / setting.maxLevel;
        f = float.IsNaN(f) ? 0 : Math.Clamp(f, 0f, 1f);
        foreach (var bonus in setting.attributeBonuses ?? [])
        {
            var stat = new TacticSkillStat { target = bonus.target, statType = bonus.statType };
            if (bonus.valueIncrease is { } value) stat.valueIncrease = MathF.Floor(value * f);
            if (bonus.percentageIncrease is { } percentage) stat.percentageIncrease = MathF.Floor(f * percentage);
            result.Add(stat);
        }
        return result;
    }
}
