using System.Globalization;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Home.Items;

/// <summary>One tab of a choose-one box: its group's name, its title and its rewards.</summary>
public sealed record TreasureBoxGroup(string Name, string Title, List<RewardSetting> Rewards);

/// <summary>The groups of a choose-one box and the names of its rewards.</summary>
public static class TreasureBoxRules
{
    public const string SoulIdFormat = UserItemManager.SoulBoxRewardAssetIdFormat;
    static readonly SoulPositionType[] Positions = [SoulPositionType.p1, SoulPositionType.p2, SoulPositionType.p3, SoulPositionType.p4];

    /// <summary>
    /// A soul box: four position groups, each with one soul of every soul type of the rank its first usage row names
    /// (empty without usage rows). Any other box: one group per tag, in the order the tags first occur.
    /// </summary>
    public static List<TreasureBoxGroup> Groups(ItemSetting? item, ItemUsageSetting[] usages, IEnumerable<SoulSkillSetting> soulSkills)
    {
        if (item?.itemType == ItemType.SOULBOX)
        {
            var star = usages.Length > 0 ? usages[0].reward?.assetId ?? "" : null;
            var types = star == null ? [] : soulSkills.Where(s => s.rank.ToString(CultureInfo.InvariantCulture) == star).Select(s => s.typeId).ToList();
            return Positions.Select((p, i) => new TreasureBoxGroup(p.ToString(), Localization.Get("SoulPosition_p" + (i + 1).ToString(CultureInfo.InvariantCulture)),
                types.Select(t => new RewardSetting
                {
                    assetType = AssetType.SOUL, assetId = string.Format(CultureInfo.InvariantCulture, SoulIdFormat, star, p, t), amount = 1,
                }).ToList())).ToList();
        }
        var groups = new List<TreasureBoxGroup>();
        foreach (var usage in usages)
        {
            if (usage.reward == null) continue;
            var tag = usage.tag ?? "";
            var group = groups.Find(g => g.Name == tag);
            if (group == null) groups.Add(group = new TreasureBoxGroup(tag, Localization.Get(tag), new List<RewardSetting>()));
            group.Rewards.Add(usage.reward);
        }
        return groups;
    }

    /// <summary>A soul's display name: the soul manager's when there is one, else the name of its soul type.</summary>
    public static string SoulName(UserSoul soul, Game.Ui.Common.IUserSouls? souls) => souls?.GetDisplayName(soul) ?? Localization.Get("SoulName_Type_" + soul.typeId);

    /// <summary>The soul a reward's asset id names ("rank::position::type"), or none when it does not split into those three parts.</summary>
    public static UserSoul? ParseSoul(string? assetId)
    {
        var parts = (assetId ?? "").Split("::");
        if (parts.Length != 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank)
            || parts[1] is not ("p1" or "p2" or "p3" or "p4") || parts[2].Length == 0)
            return null;
        return new UserSoul { rank = rank, soulPosition = Enum.Parse<SoulPositionType>(parts[1]), typeId = parts[2], level = 1 };
    }
}
