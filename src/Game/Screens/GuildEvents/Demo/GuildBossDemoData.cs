using System.Globalization;
using Engine.Core;
using Game.Data.Progression;

namespace Game.Screens.GuildEvents.Demo;

/// <summary>One day of the rescue log: its date and its lines.</summary>
public sealed class GuildBossRescueLogData
{
    public string date = "";
    public string[] logs = [];
}

/// <summary>One line of the report log: 0 an ordinary entry, 1 a trial announcement.</summary>
public sealed class GuildBossReportLogData
{
    public int type;
    public string content = "";
}

/// <summary>One gift box of the demo's box grid.</summary>
public sealed class GuildBossGiftBoxData
{
    public string id = "";
    public string ownerName = "";
    public ItemData? giftItem;
    public bool isOpened;
}

/// <summary>
/// The built-in data the guild boss demo shows: strongholds, countdown, reward rows, ranks, rescue and report logs and
/// gift boxes. Nothing here comes from a server; each screen makes its data afresh when it opens.
/// </summary>
public static class GuildBossDemoData
{
    public const int ResetSeconds = 3600;
    public const int ConquestProcess = 628, ConquestProcessMax = 800, ConquestCount = 5;

    /// <summary>The five strongholds in order: (level, progress in percent); level 0 is normal, any other elite.</summary>
    public static readonly (int level, float process)[] Strongholds = [(1, 0), (0, 0), (0, 100), (0, 100), (0, 100)];

    /// <summary>The countdown's time text, two digits at least for each of hours, minutes and seconds.</summary>
    public static string CountdownText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", D2(seconds / 3600), D2(seconds % 3600 / 60), D2(seconds % 60));

    static string D2(int value) => value.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The stronghold's progress as the page writes it: no decimals, then "%".</summary>
    public static string ProcessText(float process) => process.ToString("0", CultureInfo.InvariantCulture) + "%";

    public static bool IsCompleted(float process) => process >= 100;

    /// <summary>The hint of a difficulty check box: its text key and indicator colour, none for another index.</summary>
    public static (string key, Color color)? Hint(int index) => index switch
    {
        0 => ("GuildBossConquestPopupHintsWeak", new Color(17, 204, 119)),
        1 => ("GuildBossConquestPopupHintsSimilar", new Color(82, 98, 128)),
        2 => ("GuildBossConquestPopupHintsStrong", new Color(238, 85, 85)),
        _ => null,
    };

    /// <summary>The daily reward rows: 30 of them, each three of item "0" × 100.</summary>
    public static List<ItemData[]> RewardRows() =>
        Enumerable.Range(0, 30).Select(_ => Enumerable.Range(0, 3).Select(_ => Item("0", 100)).ToArray()).ToList();

    public static ItemData Item(string id, long amount) => new(AssetType.ITEM, id, amount);

    /// <summary>A rank's score of the day: 1240 less 6 a place.</summary>
    public static int TodayScore(int rank) => 1240 - 6 * rank;

    /// <summary>The rescue list's numbers, 50 down to 1, or up from 1.</summary>
    public static List<int> RescueNumbers(bool descending) =>
        descending ? Enumerable.Range(1, 50).Reverse().ToList() : Enumerable.Range(1, 50).ToList();

    public static int RescuePower(int n) => 500 * n + 500;

    const string Received = "xxx 收到你贈送的 救援令X1", Given = "xxx 贈送給你 救援令X1";

    /// <summary>The eight days of the rescue log: one received line, then the given ones.</summary>
    public static GuildBossRescueLogData[] RescueLog() =>
        new (string date, int given)[] { ("11月24日", 2), ("11月23日", 1), ("11月22日", 1), ("11月21日", 2), ("11月20日", 3), ("11月19日", 2), ("11月18日", 2), ("11月17日", 1) }
            .Select(d => new GuildBossRescueLogData { date = d.date, logs = [Received, .. Enumerable.Repeat(Given, d.given)] }).ToArray();

    const string Entry = "xxx挑戰難度xxx據點xxx成功，壓制值+xxx";
    const string RepeatedTrial = "新一輪試煉已開啓，本次隨機開啓的試練為<color=#EE5555><底比斯之戰></color>。上一輪試練未能通關，本次試煉難度不變，試煉難度為<color=#EE5555>1級</color>";
    const string NewTrial = "新一輪試煉已開啓，本次隨機開啓的試練為<color=#EE5555><底比斯之戰></color>。試煉難度為<color=#EE5555>1級</color>";

    /// <summary>The 42 report entries: two entries, five rounds of a repeated trial and a new one, then one more round.</summary>
    public static List<GuildBossReportLogData> ReportLog()
    {
        var list = new List<GuildBossReportLogData> { T0(), T0() };
        for (int round = 0; round < 6; round++)
        {
            list.Add(new GuildBossReportLogData { type = 1, content = RepeatedTrial });
            list.AddRange([T0(), T0(), T0()]);
            list.Add(new GuildBossReportLogData { type = 1, content = NewTrial });
            if (round < 5) list.AddRange([T0(), T0()]);
        }
        return list;
    }

    static GuildBossReportLogData T0() => new() { type = 0, content = Entry };

    /// <summary>The report line's marker colour: blue for an entry, red for an announcement.</summary>
    public static Color ReportColor(int type) => type == 0 ? new Color(17, 102, 204) : new Color(238, 85, 85);

    public const int GiftBoxes = 49, GiftBoxesPerDivider = 5;

    /// <summary>The 49 closed boxes of the player, box j holding j + 1 of item "0".</summary>
    public static List<GuildBossGiftBoxData> GiftBoxList() =>
        Enumerable.Range(0, GiftBoxes).Select(j => new GuildBossGiftBoxData
        {
            id = j.ToString(CultureInfo.InvariantCulture), ownerName = "自己", giftItem = Item("0", j + 1), isOpened = false,
        }).ToList();

    /// <summary>The dividers between the grid's rows of boxes.</summary>
    public static int Dividers(int boxes) => (boxes - 1) / GiftBoxesPerDivider;
}
