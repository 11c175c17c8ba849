using System.Globalization;
using Game.Core;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Formation.TeamEdit;

/// <summary>What a battle button press decides: fire, or the alert key that refuses it.</summary>
public readonly record struct BattleCheck(bool Fire, string? AlertKey)
{
    public static readonly BattleCheck Ok = new(true, null);

    public static BattleCheck Refuse(string key) => new(false, key);
}

/// <summary>One round's head count against its limit.</summary>
public readonly record struct RoundLimit(bool Pass, bool CanAdd, int Count, int Limit);

/// <summary>The team editors' rules without a screen: the battle checks, the round labels, the once-battle arrangement.</summary>
public static class TeamEditRules
{
    public const string BlankID = "Blank_";
    /// <summary>Why a battle without heroes cannot start (the server's own text for the same refusal).</summary>
    public const string EmptyTeamAlert = "Battle_TeamEmpty";
    /// <summary>The colour of a head count over its limit (the theme's warning red).</summary>
    public const string OverLimitTag = "<#F9423A>";

    // ---------------- the battle core editor ----------------

    /// <summary>
    /// The battle button of the battle core editor. A team with no hero is never sent: the battle needs a hero in every
    /// team that exists and in one team at least (teams not yet known count as empty). A hero limit needs 1 to
    /// <c>teamConParam</c> selected positions; full-member battles need six records in every team that exists.
    /// </summary>
    public static BattleCheck CheckBattle(BattleConditionSetting? condition, int selectedCount, bool fullMemberCondition, IEnumerable<UserFormation?> teams)
    {
        var list = teams.ToList();
        static bool HasHero(UserFormation t) => t.formationPosition?.Any(p => !string.IsNullOrEmpty(p?.heroId)) == true;
        if (!list.Any(t => t != null && HasHero(t)) || list.Any(t => t != null && !HasHero(t)))
            return BattleCheck.Refuse(EmptyTeamAlert);
        if (condition != null)
        {
            if (condition.teamCondition == BttleTeamCondition.HeroLimit && (selectedCount > condition.teamConParam || selectedCount < 1))
                return BattleCheck.Refuse("CampaignTowerWinConditionNotMeet");
            return BattleCheck.Ok;
        }
        if (fullMemberCondition && list.Any(t => t != null && (t.formationPosition?.Length ?? 0) != 6))
            return BattleCheck.Refuse("CampaignTowerTeamMemberConditionWarning");
        return BattleCheck.Ok;
    }

    /// <summary>The team condition text ("" hides it) and the win condition text (null keeps the template's).</summary>
    public static (string? team, string? win) ConditionTexts(BattleConditionSetting condition, int selectedCount)
    {
        // A count over its limit is the player's to lower before the battle: it shows in the warning colour.
        var count = selectedCount.ToString(CultureInfo.InvariantCulture);
        if (condition.teamCondition == BttleTeamCondition.HeroLimit && selectedCount > condition.teamConParam) count = OverLimitTag + count + "</color>";
        string? team = condition.teamCondition == BttleTeamCondition.HeroLimit
            ? Localization.Format("CampaignTowerTeamConditionHeroLimit", count, condition.teamConParam) + "\n"
            : null;
        string? win = condition.winCondition switch
        {
            BattleWinCondition.DefeatAll => Localization.Get("CampaignTowerWinConditionDefeatAll"),
            BattleWinCondition.AllServive => Localization.Get("CampaignTowerWinConditionAllServive"),
            BattleWinCondition.HPRemain => Localization.Format("CampaignTowerWinConditionHPRemain", condition.winConParam),
            BattleWinCondition.PassWithinRound => Localization.Format("CampaignTowerWinConditionPassWithinRound", condition.winConParam),
            BattleWinCondition.DeathCountBelow => Localization.Format("CampaignTowerWinConditionDeathCountBelow", condition.winConParam),
            _ => null,
        };
        return (team, win);
    }

    /// <summary>
    /// The list label key of each hero of the battle's teams: round r's key is "heroIcon_status_" + r, round 1's with
    /// "B" when a third round exists; a hero in two teams keeps the later round's. Empty for a single team.
    /// </summary>
    public static Dictionary<string, string> StatusLabelKeys(IReadOnlyList<int> multiTeamIds, Func<int, UserFormation?> team)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        if (multiTeamIds.Count <= 1) return keys;
        for (var round = 0; round < multiTeamIds.Count; round++)
        {
            if (team(multiTeamIds[round]) is not { } formation) continue;
            var key = "heroIcon_status_" + round.ToString(CultureInfo.InvariantCulture) + (round == 1 && multiTeamIds.Count > 2 ? "B" : "");
            foreach (var p in formation.formationPosition ?? [])
                if (!string.IsNullOrEmpty(p?.heroId)) keys[p.heroId!] = key;
        }
        return keys;
    }

    /// <summary>
    /// A drop on an occupied grid position of a multi-round battle: the hero moves within the team shown when it stands
    /// there; a hero from elsewhere (the current formation or the list) is placed, replacing the occupant.
    /// </summary>
    public static FormationDropAction DecideDrop(bool baseHoldsCell, UserFormation? teamShown, string heroId) =>
        !baseHoldsCell ? FormationDropAction.Set
        : teamShown?.formationPosition?.Any(p => p?.heroId == heroId) == true ? FormationDropAction.Swap
        : FormationDropAction.Set;

    // ---------------- the once-battle editor ----------------

    /// <summary>Every formation position: a new hero of any round is written to the formation's first free one.</summary>
    public static readonly IReadOnlyList<int> AllPositions = [0, 1, 2, 3, 4, 5];

    /// <summary>
    /// The rounds' starting arrangements: the formation's heroes, in position order, dealt to the rounds in turn, each
    /// on its own position, a round at its limit passed over. A hero starts in one round only, since the battle request
    /// may name a hero once, and the rounds share the formation evenly; heroes beyond every limit start in none.
    /// </summary>
    public static List<UserFormationPosition[]> Deal(UserFormation? cached, IReadOnlyList<int> limits)
    {
        var rounds = limits.Select(_ => Enumerable.Range(0, 6).Select(Blank).ToArray()).ToList();
        var counts = new int[limits.Count];
        var next = 0;
        for (var t = 0; t < 6 && rounds.Count > 0; t++)
        {
            var record = cached?.GetFormationPosition((FormationPositionType)t);
            if (string.IsNullOrEmpty(record?.heroId)) continue;
            for (var tried = 0; tried < rounds.Count; tried++, next = (next + 1) % rounds.Count)
            {
                if (limits[next] != 0 && counts[next] >= limits[next]) continue;
                rounds[next][t] = new UserFormationPosition { id = record.id, heroId = record.heroId, positionType = (FormationPositionType)t };
                counts[next]++;
                next = (next + 1) % rounds.Count;
                break;
            }
        }
        return rounds;
    }

    /// <summary>A round's six entries: the formation's records on the round's positions, "Blank_" entries elsewhere.</summary>
    public static UserFormationPosition[] Arrangement(UserFormation? cached, IReadOnlyList<int> roundPositions)
    {
        var entries = new UserFormationPosition[6];
        for (var t = 0; t < 6; t++)
        {
            var record = cached?.GetFormationPosition((FormationPositionType)t);
            entries[t] = record != null && roundPositions.Contains(t)
                ? new UserFormationPosition { id = record.id, heroId = record.heroId ?? "", positionType = (FormationPositionType)t }
                : Blank(t);
        }
        return entries;
    }

    public static UserFormationPosition Blank(int t) =>
        new() { id = BlankID + t.ToString(CultureInfo.InvariantCulture), heroId = "", positionType = (FormationPositionType)t };

    /// <summary>A round's head count against its limit; a limit of 0 always passes and always admits.</summary>
    public static RoundLimit LimitOf(int limit, IReadOnlyList<UserFormationPosition>? round)
    {
        if (limit == 0) return new RoundLimit(true, true, 0, 0);
        var count = round?.Count(e => !string.IsNullOrEmpty(e.heroId)) ?? 0;
        return new RoundLimit(count >= 1 && count <= limit, count < limit, count, limit);
    }

    /// <summary>The last entry (rounds in order, positions in order) that holds the hero, or none.</summary>
    public static UserFormationPosition? FindUsed(IEnumerable<UserFormationPosition[]> rounds, string heroId) =>
        rounds.SelectMany(r => r).LastOrDefault(e => e.heroId == heroId);

    /// <summary>What a drop of a new hero onto an entry writes into the formation.</summary>
    public readonly record struct Placement(bool Refused, FormationPositionType? WriteTo);

    /// <summary>
    /// A hero dropped on entry <paramref name="position"/> of round <paramref name="round"/>. A hero of the arrangement
    /// changes places with the entry's hero (across rounds too) and nothing is sent. A new hero needs a formation record
    /// to be named by in the battle request: a "Blank_" entry takes the round's first free formation position, an entry
    /// of a record takes that record. The drop is refused when no record would hold the hero, or when the record's old
    /// hero still stands in another entry of the arrangement (that entry would lose its record).
    /// </summary>
    public static Placement Place(List<UserFormationPosition[]> rounds, int round, int position, string heroId, UserFormation? cached, IReadOnlyList<int> roundPositions)
    {
        var entry = rounds[round][position];
        var old = entry.heroId ?? "";
        if (FindUsed(rounds, heroId) is { } used)
        {
            used.heroId = old;
            entry.heroId = heroId;
            return new Placement(false, null);
        }
        FormationPositionType? target;
        if (entry.id?.Contains(BlankID, StringComparison.Ordinal) != false)
        {
            target = null;
            foreach (var p in roundPositions)
            {
                var record = cached?.GetFormationPosition((FormationPositionType)p);
                if (record == null || string.IsNullOrEmpty(record.heroId))
                {
                    target = (FormationPositionType)p;
                    break;
                }
            }
            if (target == null) return new Placement(true, null);
        }
        else
        {
            var record = cached?.GetFormationPosition(entry.id);
            if (record == null) return new Placement(true, null);
            var displaced = record.heroId;
            if (!string.IsNullOrEmpty(displaced) && displaced != old && rounds.SelectMany(r => r).Any(e => e.heroId == displaced)) return new Placement(true, null);
            if (!string.IsNullOrEmpty(displaced) && displaced == old
                && rounds.SelectMany(r => r).Count(e => e.heroId == displaced) > 1) return new Placement(true, null);
            target = record.positionType;
        }
        entry.heroId = heroId;
        return new Placement(false, target);
    }

    /// <summary>After a formation reply: the first entry holding the hero of the first changed record that stands in the arrangement takes its id.</summary>
    public static void FollowRecordIds(List<UserFormationPosition[]> rounds, IEnumerable<UserFormationPosition> changed)
    {
        foreach (var record in changed)
        {
            if (string.IsNullOrEmpty(record?.heroId)) continue;
            var entry = rounds.SelectMany(r => r).FirstOrDefault(e => e.heroId == record.heroId);
            if (entry == null) continue;
            entry.id = record.id;
            return;
        }
    }
}
