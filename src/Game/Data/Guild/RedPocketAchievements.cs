/*
 * Works out which achievement rows of the red-pocket table the player has reached, by comparing a
 * progress number read from other managers with the row's count. GetUserHaveRedPockets walks the
 * table, drops the rows the granted list names, asks IsReached about the others and stores the
 * outcome as the starting point of the next call. IsReached parses the row's texts and lets
 * Progress pick the number. Nothing here listens for changes, so the stored list is as old as the
 * last call.
 */
using System.Globalization;
using Game.Core;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;

namespace Game.Data.Guild;

/// <summary>
/// Which achievement red pockets the player has reached by the own data and the server has not granted yet. A
/// reached row stays reached until it is granted, except a daily one, which is tested again each time and leaves
/// the list when it no longer passes; every row is in the list at most once.
/// </summary>
public sealed class RedPocketAchievements(GuildRedPocketSettingManager table, UserHeroManager heroes, UserFormationManager formations,
    UserSoulManager souls, UserMonsterGodManager monsterGods, UserApostleManager apostles, MultiBossManager multiBoss,
    UserCampaignTowerManager tower, UserMazeManager maze, GameAccountManager account)
{
    /// <summary>
    /// Carries the reached rows from one call to the next; GetUserHaveRedPockets replaces the list
    /// as a whole instead of editing it.
    /// </summary>
    public List<GuildRedPocketSetting> userAchievedRedPockets { get; private set; } = new();

    /// <summary>
    /// A null granted list counts as nothing granted, so no row is dropped for that reason.
    /// </summary>
    public List<GuildRedPocketSetting> GetUserHaveRedPockets(IReadOnlyList<GuildUserHaveRedPocket>? granted)
    {
        var result = new List<GuildRedPocketSetting>(userAchievedRedPockets);
        foreach (var row in table.ConfigMap.Values)
        {
            // Rows are matched by id, not by reference; -1 means the row is not in the list yet.
            var held = result.FindIndex(r => r.redPocketId == row.redPocketId);
            if (granted != null && granted.Any(p => p.redPocketId == row.redPocketId))
            {
                // A grant outranks progress: the row goes, and skipping the test below keeps it
                // from being added again.
                if (held >= 0) result.RemoveAt(held);
                continue;
            }
            // A held row that is not daily skips the test, so taking off a gear afterwards does
            // not lose it.
            if (held >= 0 && row.resetType != GuildRedPocketResetType.Daily) continue;
            var reached = IsReached(row);
            if (reached && held < 0) result.Add(row);
            else if (!reached && held >= 0) result.RemoveAt(held);
        }
        userAchievedRedPockets = result;
        // The caller gets a copy, so changing it does not disturb the remembered rows.
        return [.. result];
    }

    bool IsReached(GuildRedPocketSetting row)
    {
        if (row.guildRedPocketType != GuildRedPocketType.Achievement) return false;
        // Enum.TryParse also accepts number texts, so IsDefined turns away numbers that belong to
        // no system.
        if (!Enum.TryParse<GameSystem>(row.gameSystem, out var system) || !Enum.IsDefined(system)) return false;
        // A missing or unreadable param1 becomes a threshold of 0.
        var p = int.TryParse(row.param1, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        // For the counting systems param1 is the threshold and count is how many must meet it:
        // with GradeUpHero, param1 "5" and count 3 need three heroes of star 5 or more.
        return Progress(system, row.subGameSystem, p) >= row.count;
    }

    /// <summary>
    /// Compares parsed values, so a null or unknown name matches no sub-system.
    /// </summary>
    static bool Sub<T>(string? name, T value) where T : struct, Enum => Enum.TryParse<T>(name, out var parsed) && Enum.IsDefined(parsed) && parsed.Equals(value);

    /// <summary>
    /// Systems with a single level to test give 1 or 0, which a row with count 1 turns into yes or
    /// no.
    /// </summary>
    static int Flag(bool holds) => holds ? 1 : 0;

    int Progress(GameSystem system, string? sub, int p)
    {
        // Deferred: the gears are only walked when a Gear arm counts them.
        var gears = formations.curFormationGrade.Values.SelectMany(g => g.userGears ?? []);
        var heroList = heroes.userHeroDic.Values;
        // The first matching arm wins, and an unmatched pair gives 0. OrgRarity adds one to the
        // enum number, so a param of 3 is met from number 2 up. VIP ignores the sub-system.
        return system switch
        {
            GameSystem.Gear when Sub(sub, GearSubSystem.RarityRankUp) || Sub(sub, GearSubSystem.ValueRankUp) => gears.Count(g => g.rarityRank >= p),
            GameSystem.Gear when Sub(sub, GearSubSystem.UpgradeRankUp) => gears.Count(g => g.upgradeRank >= p),
            GameSystem.Soul when Sub(sub, SoulSubSystem.Equip) => formations.curFormationPostion.Values
                .Select(pos => pos.userSoulSlot).Where(s => s != null)
                .SelectMany(s => new[] { s!.p1UserSoulId, s.p2UserSoulId, s.p3UserSoulId, s.p4UserSoulId })
                .Count(id => !string.IsNullOrEmpty(id) && souls.userSoulMap.TryGetValue(id, out var soul) && soul.rank >= p),
            GameSystem.Hero when Sub(sub, HeroSubSystem.GradeUpHero) => heroList.Count(h => h.star >= p),
            GameSystem.Hero when Sub(sub, HeroSubSystem.OrgRarity) => heroList.Count(h => (int)h.rarity + 1 >= p),
            GameSystem.Hero when Sub(sub, HeroSubSystem.TalentLevel) => heroList.Count(h => (h.heroPotential ?? []).Any(t => t.heroTalent >= p)),
            GameSystem.Hero when Sub(sub, HeroSubSystem.Count) => heroList.Count(),
            GameSystem.MultiBoss when Sub(sub, MultiBossSubSystem.Complete) || Sub(sub, MultiBossSubSystem.FirstComplete) =>
                Flag(multiBoss.multiBossUserProfile.Value is { } profile && profile.unlockIndex >= p),
            GameSystem.Tower when Sub(sub, TowerSubSystem.BattleWin) => Flag(tower.towerRecord is { } t && t.level >= p),
            GameSystem.Maze when Sub(sub, MazeSubSystem.BattleWin) => Flag(maze.mazeData?.userRecord is { } m && m.level >= p),
            GameSystem.Apostle when Sub(sub, ApostleSubSystem.ObeyLevel) => apostles.userApostles.Values.Count(a => a.level >= p),
            GameSystem.Apostle when Sub(sub, ApostleSubSystem.RelationshipLevel) => apostles.userApostles.Values.Count(a => a.relationshipLevel >= p),
            GameSystem.MonsterGod when Sub(sub, MonsterGodSubSystem.TalentTargetLevel) => monsterGods.userMonsterGodDic.Values.Count(g => g.talentGrade >= p),
            GameSystem.Formation when Sub(sub, FormationSubSystem.Level) => formations.curFormationGrade.Values.Count(g => g.heroLevel >= p),
            GameSystem.Title when Sub(sub, TitleSubSystem.Rank) => Flag(account.currentUserProfile is { } t && t.titleLevel >= p),
            GameSystem.VIP => Flag(account.currentUserProfile is { } v && v.vipLevel >= p),
            _ => 0,
        };
    }
}
