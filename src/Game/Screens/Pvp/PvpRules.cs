using System.Globalization;
using Engine.Storage;
using Game.Core;
using Game.Core.Records;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Pvp;

/// <summary>The button group a challenger cell shows for its rank against the player's.</summary>
public enum ChallengerGroup
{
    TopTen,
    AboveMe,
    MySelf,
    BelowMe,
}

/// <summary>What a greeting on the global arena page opens.</summary>
public enum GlobalArenaGreeting
{
    None,
    NewSeason,
    ScoreBubble,
}

/// <summary>The arenas' arithmetic and states, without a screen.</summary>
public static class PvpRules
{
    public const int BatchMax = 5;
    public const int TopTenRank = 10, TopTenLockedBelow = 20;
    public const int ThreeDayTargetRank = 500;
    public const int NoRankGroup = 15;
    public const string FallbackHeroId = "1207";
    public const float RefreshCoolDown = 4;

    /// <summary>Battles left of the day: bought ones come back only through a lower <c>battleCount</c>.</summary>
    public static int BattlesLeft(LocalArenaSystemSetting? setting, LocalArenaUserDataInfo? info) =>
        (setting?.battleCountLimit ?? 0) - (info?.battleCount ?? 0);

    public static int RefreshesLeft(LocalArenaSystemSetting? setting, LocalArenaUserDataInfo? info) =>
        (setting?.dailyRefreshOpponentLimit ?? 0) - (info?.refreshCount ?? 0);

    /// <summary>The amount of a batch and of its button's label: up to five, five when none is left (the tap buys).</summary>
    public static int BatchAmount(int battlesLeft) => battlesLeft <= 0 ? BatchMax : Math.Min(battlesLeft, BatchMax);

    /// <summary>Rank <paramref name="cell"/> seen by a player at rank <paramref name="own"/>: the top ten cannot be challenged from below rank 20.</summary>
    public static ChallengerGroup GroupOf(int own, int cell)
    {
        if (cell < own) return cell <= TopTenRank && own > TopTenLockedBelow ? ChallengerGroup.TopTen : ChallengerGroup.AboveMe;
        return cell == own ? ChallengerGroup.MySelf : ChallengerGroup.BelowMe;
    }

    /// <summary>Index into a per-rank art list (one entry per top-3 rank, then the one for all others).</summary>
    public static int ArtIndex(int rank, int count) => rank >= 1 && rank <= 3 && rank - 1 < count - 1 ? rank - 1 : count - 1;

    /// <summary>The unit cost of bought battles: the first cost of the last row in table order whose purchase count is at most those bought today.</summary>
    public static CostData? UnitCost(IEnumerable<LocalArenaBattleCountPurchaseSetting> rows, int purchaseBattle) =>
        rows.LastOrDefault(r => r.purchaseCount <= purchaseBattle)?.costList?.FirstOrDefault();

    /// <summary>The most battles one purchase buys: the limit, the affordable ones and the used ones, 0 without a price.</summary>
    public static int PurchaseMax(CostData? unit, long owned, int battleCountLimit, int battleCount)
    {
        if (unit == null) return 0;
        var affordable = unit.amount > 0 ? owned / unit.amount : 0;
        return (int)Math.Max(0, Math.Min(Math.Min(battleCountLimit, affordable), battleCount));
    }

    /// <summary>Whole seconds from <paramref name="now"/> to <paramref name="end"/>, rounded up.</summary>
    public static long SecondsLeft(DateTime end, DateTime now) => (long)Math.Ceiling((end - now).TotalSeconds);

    /// <summary>A record bar's point of view: the player won, the player shown is the other side.</summary>
    public static (bool won, LocalAranaReplayUserInfo? shown, string? shownId) RecordView(string? myId, LocalArenaReplayData record)
    {
        var attacked = !string.IsNullOrEmpty(myId) && record.userId == myId;
        return attacked ? (record.battleResult == 1, record.opponentInfo, record.opponentId) : (record.battleResult != 1, record.userInfo, record.userId);
    }

    /// <summary>The three-day claim area: own reward bar, target group, claim button, disabled claim button.</summary>
    public static (bool rewardBar, bool notMet, bool claim, bool cantClaim) ClaimArea(int rank, bool claimed)
    {
        var met = rank <= ThreeDayTargetRank;
        return (met && claimed, !met || !claimed, met && !claimed, !met && !claimed);
    }

    /// <summary>
    /// The leader hero whose figure a cell shows: a plain id the hero table knows and whose bundle exists, else hero 1207;
    /// with no bundle of either on disk, the leader itself (its generated figure).
    /// </summary>
    public static string LeaderHero(string? heroId, Func<string, bool> known, Func<string, bool> bundleExists)
    {
        if (!SafePath.IsPlainName(heroId) || !known(heroId!)) return FallbackHeroId;
        if (bundleExists(heroId!)) return heroId!;
        return bundleExists(FallbackHeroId) ? FallbackHeroId : heroId!;
    }

    /// <summary>"/Spines/Heros/{0}/Hero{0}." + the bundle extension.</summary>
    public static string LeaderBundlePath(string heroId) =>
        string.Format(CultureInfo.InvariantCulture, "/Spines/Heros/{0}/Hero{0}", heroId) + "." + Config.AssetsBundleExtension;

    /// <summary>
    /// The rank-up popup's rise: the rank the last daily reward was claimed at, less the best rank. A player who never
    /// claimed (rank 0) has nothing to rise from: no rise is shown.
    /// </summary>
    public static string RankRiseText(int lastClaimedRank, int highestRank) =>
        lastClaimedRank <= 0 ? "" : string.Format(CultureInfo.InvariantCulture, "(   {0})", lastClaimedRank - highestRank);

    /// <summary>The failure popup's title and text: the key's own pair when both exist, else the generic pair.</summary>
    public static (string title, string content) FailureTexts(string key, string genericKey)
    {
        var use = Localization.Exists(key + "_Title") && Localization.Exists(key + "_content") ? key : genericKey;
        return (Localization.Get(use + "_Title"), Localization.Get(use + "_content"));
    }

    /// <summary>One enemy team of an opponent's formation, as the team editor shows it.</summary>
    public static EnemySetting[] EnemyTeam(OpponentDetail detail) => (detail.formation ?? []).Where(f => f != null).Select(f => new EnemySetting
    {
        enemyId = detail.userId, heroId = f.heroId, level = f.positionGrade?.heroLevel ?? 0, position = (int)f.positionType, star = f.userHeroData?.star ?? 0,
    }).ToArray();

    /// <summary>A won battle's rewards: the granted row first, then the other rows listed, in order.</summary>
    public static Game.Data.Progression.RewardSetting[] WinRewards(LocalArenaBattleWinRewardSettingManager table, LocalArenaBattleStartRespone? reply) =>
        reply == null ? [] : RewardRows(table, new[] { reply.claimRewardId }.Concat(reply.otherRewardList ?? []));

    /// <summary>A lost battle's rewards: the granted row alone, which the server pays on a loss too.</summary>
    public static Game.Data.Progression.RewardSetting[] LossRewards(LocalArenaBattleWinRewardSettingManager table, LocalArenaBattleStartRespone? reply) =>
        reply == null ? [] : RewardRows(table, [reply.claimRewardId]);

    static Game.Data.Progression.RewardSetting[] RewardRows(LocalArenaBattleWinRewardSettingManager table, IEnumerable<int> ids) =>
        ids.SelectMany(id => table.GetSetting(id.ToString(CultureInfo.InvariantCulture))?.rewardList ?? [])
            .Select(r => new Game.Data.Progression.RewardSetting { assetType = r.assetType, assetId = r.assetId, amount = r.amount }).ToArray();

    // ---------------- global arena ----------------

    /// <summary>The win rate: the whole percent, or "-" without battles.</summary>
    public static string WinRate(int totalWin, int totalBattle) =>
        totalBattle == 0 ? "-" : (totalWin * 100L / totalBattle).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Which greeting a visit from the hub shows: a new season first, else a changed score; none without the flag.</summary>
    public static GlobalArenaGreeting Greeting(bool canShowPopup, int storedSeason, int storedElo, int season, int elo)
    {
        if (!canShowPopup) return GlobalArenaGreeting.None;
        if (storedSeason != season) return GlobalArenaGreeting.NewSeason;
        return storedElo != elo ? GlobalArenaGreeting.ScoreBubble : GlobalArenaGreeting.None;
    }

    /// <summary>The score bubble: the old score and the change, cyan up, red down.</summary>
    public static string ScoreBubbleText(int before, int after) => after >= before
        ? string.Format(CultureInfo.InvariantCulture, "{0}   <color=#60d5dc>+{1}</color>", before, after - before)
        : string.Format(CultureInfo.InvariantCulture, "{0}   <color=#F9423A>-{1}</color>", before, before - after);

    /// <summary>Rank group 0 is shown as the no-group 15.</summary>
    public static int ShownGroup(int group) => group == 0 ? NoRankGroup : group;

    /// <summary>
    /// The score and the group of the player's own row when the ranking does not list the player: his record's, as the
    /// page's header shows them ("-" and no group before a battle of the season); a listed player's row says the same.
    /// </summary>
    public static (string elo, int group) OwnStanding(GlobalArenaManager.GlobalArenaUserRecord? record) =>
        record?.rankGroupRecord != null
            ? (Localization.Format("GlobalArenaEloDisplay", record.rankRecord?.elo ?? 0), ShownGroup(record.currentRankGroup))
            : ("-", NoRankGroup);

    /// <summary>Rank groups (highest id first) in runs of one icon each.</summary>
    public static List<List<GlobalArenaRankGroupSetting>> TitleRuns(IEnumerable<GlobalArenaRankGroupSetting> rows)
    {
        var runs = new List<List<GlobalArenaRankGroupSetting>>();
        foreach (var row in rows.OrderByDescending(r => r.rankGroupId))
        {
            if (runs.Count > 0 && runs[^1][0].iconId == row.iconId) runs[^1].Add(row);
            else runs.Add([row]);
        }
        return runs;
    }

    /// <summary>
    /// One step of the result counter: the total text, and whether the group animation starts now. The animation
    /// starts at most once, at the first value outside the old group, else at the end, and only when the group changed.
    /// </summary>
    public static (string text, bool startGroupChange) EloStep(int value, bool isLast, GlobalArenaRankGroupSetting? before, GlobalArenaRankGroupSetting? after,
        bool groupChanged, ref bool changeStarted)
    {
        var inside = before != null && before.minElo <= value && value < before.maxElo;
        var max = inside ? before!.maxElo : after?.maxElo ?? 0;
        var start = groupChanged && !changeStarted && (!inside || isLast);
        if (start) changeStarted = true;
        return (value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture), start);
    }
}
