using System.Numerics;
using Game.Core;
using Game.Data.Progression;
using Game.Settings;

namespace Game.Screens.Heroes.Titles;

/// <summary>One path of a group's tree: its key (kept as text), its header node and its skills in order.</summary>
public sealed record TacticPath(string Key, IReadOnlyList<TacticSkillSetting> Skills, bool LinksToFirstHeader)
{
    public string HeaderId => TacticTree.HeaderPrefix + Key;
}

/// <summary>A node of the drawn tree and the ids it draws lines to.</summary>
public sealed record TacticTreeNode(string Id, IReadOnlyList<string> ConnectIds);

/// <summary>How a skill cell looks for its level (−1: locked).</summary>
public readonly record struct TacticCellLook(bool Locked, bool ShowLevel, string LevelText, bool BarActive, bool FrameActive);

/// <summary>
/// The tactic tree of a group, without a screen: the root (the tier-one skill), the paths with their headers, the
/// nodes and their lines, the cells' looks, the line geometry and what a reset sends.
/// </summary>
public sealed class TacticTree
{
    /// <summary>The fixed node of the page the root draws its line to.</summary>
    public const string RootJoint = "T1";
    public const string HeaderPrefix = "Head";
    /// <summary>The header the last path's header joins, so that the headers make one rail.</summary>
    public const string FirstHeader = HeaderPrefix + "1";
    public const string RootPath = "0";
    public const string KeyLevelFormat = "TitlePage_TacticSkillCellLevelFormat", LevelFormat = "{0}/{1}";
    /// <summary>The reset popup's option that resets every group.</summary>
    public const string ResetAll = "reset_all";

    public TacticSkillSetting? Root { get; }
    public IReadOnlyList<TacticPath> Paths { get; }

    TacticTree(TacticSkillSetting? root, IReadOnlyList<TacticPath> paths)
    {
        Root = root;
        Paths = paths;
    }

    /// <summary>The tree of a group's skills by path (<see cref="TacticSkillManager.GetTacticSkillDict"/>); none for a group without skills.</summary>
    public static TacticTree? Of(Dictionary<string, List<TacticSkillSetting>>? byPath)
    {
        if (byPath == null || byPath.Count == 0) return null;
        var root = byPath.TryGetValue(RootPath, out var tierOne) ? tierOne.FirstOrDefault() : null;
        var keys = byPath.Keys.Where(k => k != RootPath).ToList();
        var paths = keys.Select((k, i) => new TacticPath(k, byPath[k], i == keys.Count - 1)).ToList();
        return new TacticTree(root, paths);
    }

    /// <summary>Every node of the tree with its lines: the root to the joint, each cell to the node before it (the header first), the last header to the first.</summary>
    public IReadOnlyList<TacticTreeNode> Nodes()
    {
        var nodes = new List<TacticTreeNode>();
        if (Root?.titleAbilityName is { } root) nodes.Add(new TacticTreeNode(root, [RootJoint]));
        foreach (var path in Paths)
        {
            nodes.Add(new TacticTreeNode(path.HeaderId, path.LinksToFirstHeader ? [FirstHeader] : []));
            var previous = path.HeaderId;
            foreach (var skill in path.Skills)
            {
                var id = skill.titleAbilityName ?? "";
                nodes.Add(new TacticTreeNode(id, [previous]));
                previous = id;
            }
        }
        return nodes;
    }

    /// <summary>The tier of a skill: 1 for the root, else the number of its name's '-'-separated parts.</summary>
    public static int TierOf(string? name, bool isRoot) => isRoot ? 1 : (name ?? "").Split('-').Length;

    /// <summary>
    /// The level a cell shows: the given one, else the learned level when the skill's requirements are met, else −1 (locked).
    /// </summary>
    public static int LevelOf(TacticSkillManager manager, string skillId, int? level) =>
        level ?? (manager.isSatisfied(skillId) ? manager.GetSkillLevel(skillId) : -1);

    /// <summary>
    /// A cell's look. The bar of the root is also dim while the skills it opens need more of it than it has
    /// (<paramref name="firstUnlockLevel"/>: the first of them's required level, none when it opens nothing).
    /// </summary>
    public static TacticCellLook Look(int currentLevel, int maxLevel, int tier, int? firstUnlockLevel)
    {
        var locked = currentLevel < 0;
        var barActive = !locked && !(tier == 1 && firstUnlockLevel is { } need && currentLevel < need);
        var text = HeroScreenTexts.Format(KeyLevelFormat, LevelFormat, currentLevel, maxLevel);
        return new TacticCellLook(locked, currentLevel >= 0, text, barActive, !locked);
    }

    /// <summary>A line from <paramref name="a"/> to <paramref name="b"/> in one space: where it starts, its turn in degrees and its length.</summary>
    public static (Vector2 position, float degrees, float length) Line(Vector3 a, Vector3 b)
    {
        var degrees = MathF.Atan2(b.Y - a.Y, b.X - a.X) * 57.29578f;
        return (new Vector2(a.X, a.Y), degrees, Vector3.Distance(a, b));
    }

    /// <summary>The points text of a group: spent there, and unspent.</summary>
    public static string PointsText(int spent, int unspent) =>
        HeroScreenTexts.Format("TacticPage_TacticPointText", "<color=#028bda>{0}</color>  ( 剩餘 : {1})", spent, unspent);

    /// <summary>What the next group asks of this one, while it is not met; none when this group opens nothing or has given enough.</summary>
    public static string? UnlockText(TacticSetting? unlocked, int spent)
    {
        if (unlocked == null || spent >= unlocked.requiredGroupSpendPoint) return null;
        return HeroScreenTexts.Format("TacticPage_TacticDescText", "當前頁面投入{0} 戰法點後可解鎖{1} 戰法", unlocked.requiredGroupSpendPoint,
            Localization.Get(TacticSetting.KeyGroupNamePrefix + unlocked.groupId, unlocked.groupName ?? ""));
    }

    /// <summary>
    /// The stat gains an upgrade shows: per stat type, the value increases of the skill's HP, ATK, PHY_DEF and MAG_DEF
    /// bonuses at its new level; percentages show none.
    /// </summary>
    public static Dictionary<StatType, float> UpgradeGains(IEnumerable<TacticSkillStat> stats)
    {
        var gains = new Dictionary<StatType, float>();
        foreach (var stat in stats)
            if (stat.statType is StatType.HP or StatType.ATK or StatType.PHY_DEF or StatType.MAG_DEF && stat.valueIncrease is { } value)
                gains[stat.statType] = gains.GetValueOrDefault(stat.statType) + value;
        return gains;
    }

}
