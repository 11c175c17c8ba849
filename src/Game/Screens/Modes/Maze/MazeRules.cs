using System.Globalization;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;

namespace Game.Screens.Modes.Maze;

/// <summary>The maze page's arithmetic: round texts, star steps, which rewards and treasures to show, whom to fight.</summary>
public static class MazeRules
{
    public const string AutoChallengeLevelKey = "MazeAutoChallengeLevel";
    public const string AutoSelectBuffKey = "MazeAutoChallengeAutoSelectBuff";
    public const string ClearPopupKey = "MazeClearPopup";
    public const int DefaultAutoChallengeLevel = 3;
    /// <summary>Shown for a player opponent whose profile has not come yet.</summary>
    public const string UnknownName = "—";

    /// <summary>The two numbers of the round text: the round being played of the run, or the last one once cleared.</summary>
    public static (int current, int max) RoundText(int round, int maxRound) => round == maxRound ? (round, round) : (round + 1, maxRound);

    /// <summary>The star counts of the star reward table (its keys), ascending; keys that are not numbers are left out.</summary>
    public static int[] StarSteps(IEnumerable<string> keys) =>
        keys.Select(k => int.TryParse(k, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? (int?)n : null)
            .OfType<int>().Order().ToArray();

    /// <summary>The star rewards the popup shows: every one but red pockets.</summary>
    public static List<ItemData> ShownStarRewards(IEnumerable<RewardData>? rewards) =>
        (rewards ?? []).Where(r => r != null).Select(r => new ItemData(r)).Where(i => i.asset_type != AssetType.RED_POCKET).ToList();

    /// <summary>The treasure levels reached in the run and not opened yet, in the setting's order.</summary>
    public static List<int> TreasuresToOpen(int round, int[]? treasureLevels, int[]? claimed) =>
        (treasureLevels ?? []).Where(l => round >= l && !(claimed ?? []).Contains(l)).ToList();

    /// <summary>The id the server knows an opponent by: the bot's, else the player's.</summary>
    public static string OpponentId(MazeOpponent opponent) => string.IsNullOrEmpty(opponent.botId) ? opponent.userId ?? "" : opponent.botId;

    /// <summary>Opponents 1 and 2 warn when the player is the stronger; the three-star one never does.</summary>
    public static bool NeedsMightWarning(long playerPower, long opponentPower, int index) => playerPower > opponentPower && index != 2;

    /// <summary>The battle request for opponent <paramref name="index"/> (0 to 2) of round <paramref name="round"/> + 1.</summary>
    public static BattleParams BattleOf(UserFormation? formation, MazeOpponent opponent, int index, int round) => new()
    {
        userTeamId = formation == null ? "0" : formation.teamId.ToString(CultureInfo.InvariantCulture),
        opponentId = OpponentId(opponent),
        star = index + 1,
        level = round + 1,
    };

    /// <summary>The bonus cell the automatic chain picks: any of the offered cells, each as likely; -1 for none.</summary>
    public static int AutoBuffIndex(int cellCount, Func<int, int, int> randomBelow) => cellCount <= 0 ? -1 : randomBelow(0, cellCount);

    /// <summary>The value of an obtained bonus as the list shows it.</summary>
    public static string BonusValueText(StatModify bonus) => "+" + bonus.StatCalculate().ToString(CultureInfo.InvariantCulture) + "%";
}
