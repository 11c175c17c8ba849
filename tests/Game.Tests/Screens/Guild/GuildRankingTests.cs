/*
 * Drives the weekly guild ranking pages without a server: each test builds a GuildWorld, pushes a
 * page, answers the ranking request with Reply or hands the manager a response directly, runs
 * frames and then reads the drawn bars. World supplies the reward bands, ThisWeek the six guilds,
 * Rows and ShownIcons what is visible afterwards. The expected icon counts come from Bands and the
 * expected ranks from the order of ThisWeek, so a change to either moves the numbers in the tests.
 * World, ThisWeek and Ranked build what the tests send, and World is also used by the picture
 * tests.
 */
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Screens.Guild;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Guild;

/// <summary>The weekly guild ranking pages on a fake wire: ranks and bands, the own guild's bar, the history tabs.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildRankingTests
{
    /// <summary>
    /// Three bands with different reward counts, so the number of icons tells which band a row fell
    /// in: rank 1 gives 2, ranks 2 to 5 give 1, ranks 6 to 20 give 3. The last band repeats an
    /// asset id with another amount, and both entries are expected as icons.
    /// </summary>
    public const string Bands = """
        [{"rank":1,"rankTo":1,"rewards":[{"assetType":0,"assetId":"0","amount":500},{"assetType":10,"assetId":"1005004","amount":300}]},
         {"rank":2,"rankTo":5,"rewards":[{"assetType":0,"assetId":"0","amount":300}]},
         {"rank":6,"rankTo":20,"rewards":[{"assetType":0,"assetId":"0","amount":100},{"assetType":10,"assetId":"1005004","amount":50},{"assetType":10,"assetId":"1005004","amount":10}]}]
        """;

    /// <summary>
    /// The bands go in as a settings file while the world is being built, before the setting
    /// manager is asked for. The caller owns the result and must dispose it.
    /// </summary>
    internal static GuildWorld World(Engine.Rendering.IRenderer? renderer = null)
    {
        var w = new GuildWorld(o => o.SettingsFiles["/ConfigData/GuildWeeklyRankingRewardSetting.json"] = Bands, renderer);
        w.Host.Settings<GuildWeeklyRankingRewardSettingManager>();
        w.Host.Get<UserRankingManager>().Register();
        return w;
    }

    /// <summary>
    /// No rank is sent, so the expected ranks rest on the guild's place in the list. Without
    /// members the guild has no president to name.
    /// </summary>
    public static object Ranked(string id, string name, int active, int score, params object[] members) =>
        new { guildId = id, guildName = name, guildIcon = 3, weeklyActivePoint = active, guildScore = score, members };

    /// <summary>
    /// Kept in descending score, so list order and score order agree. Guild b has a member but no
    /// president, and its name carries markup; six guilds reach just into the third band.
    /// </summary>
    public static object[] ThisWeek() =>
    [
        Ranked("a", "鐵血軍團", 1200, 1200, GuildWorld.Member("ma", "S14", "鐵壁", GuildPositionType.PRESIDENT)),
        Ranked("b", "<b>龍吟閣</b>", 300, 300, GuildWorld.Member("mb", "S16", "龍吟", GuildPositionType.BASIC)),
        Ranked("c", "晨光旅團", 90, 90),
        Ranked("d", "第四", 40, 40),
        Ranked("e", "第五", 30, 30),
        Ranked("f", "第六", 20, 20),
    ];

    /// <summary>
    /// Skips inactive nodes and bars that hold no guild. The list is a snapshot, so call it again
    /// after a reply. An active node without a GuildRankingBar would throw here.
    /// </summary>
    static List<GuildRankingBar> Rows(GuildRankingContent content) =>
        content.scrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildRankingBar>()!).Where(b => b.guildRank != null).ToList();

    static int ShownIcons(GuildRankingBar bar) => bar.rewardScrollview!.Children.Count(n => n.ActiveSelf);

    [Fact]
    public void Rows_show_medals_for_the_first_three_the_number_after_the_band_rewards_and_Unknown_without_a_president()
    {
        using var w = World();
        var page = w.Host.Push<GuildRankingPage>(InjectedObjectID.GuildRankingPage);
        page.Setup();
        Assert.Single(w.Sent(UserRankingManager.GetGuildRankEvent));
        w.Host.Reply(UserRankingManager.GetGuildRankEvent, new { guildRank = ThisWeek(), guildLastRank = Array.Empty<object>() });
        w.Host.RunFrames(2);
        var rows = Rows(page.rankingContent!);
        // The fourth row is the boundary: its medal is hidden and its number is read from the text
        // instead.
        Assert.Equal([1, 2, 3, 4, 5, 6], rows.Select(r => r.guildRank!.rank).Take(6));
        Assert.Equal([true, true, true, false], rows.Take(4).Select(r => r.rankImg!.Node.ActiveSelf));
        Assert.Equal("4", rows[3].rankText!.Value);
        Assert.Equal(("鐵壁", "鐵血軍團", "1200", "1200"), (rows[0].playerName!.Value, rows[0].guildName!.Value, rows[0].activeText!.Value, rows[0].pointText!.Value));
        // Guild b's one member is BASIC, so no president is found and the name falls back to
        // Unknown. The opening bracket of a tag is escaped, which keeps the markup from taking
        // effect.
        Assert.Equal(("Unknown", "&lt;b>龍吟閣&lt;/b>"), (rows[1].playerName!.Value, rows[1].guildName!.Value));
        // This compares the whole list, so it also proves that exactly six rows are drawn. Rank 5
        // is the last with one icon and rank 6 the first with three.
        Assert.Equal([2, 1, 1, 1, 1, 3], rows.Select(ShownIcons));
        Assert.False(page.historyButton!.Node.ActiveSelf, "no last week: no history");

        // The player without a guild: the full list, no own bar, the notice.
        Assert.False(page.rankingContent!.myRankingBar!.Node.ActiveSelf);
        Assert.True(page.rankingContent.myRankingNoGuildGroup!.ActiveSelf);
    }

    [Fact]
    public void A_guild_absent_from_the_ranking_gets_its_own_bar_with_its_president_zero_and_not_in_rank()
    {
        using var w = World();
        w.Join(GuildPositionType.BASIC, GuildWorld.Member("m-p", "S2", "會長大人", GuildPositionType.PRESIDENT));
        var page = w.Host.Push<GuildRankingPage>(InjectedObjectID.GuildRankingPage);
        page.Setup();
        // The own guild is in neither list, yet one guild last week is enough to show the history
        // button.
        w.Host.Reply(UserRankingManager.GetGuildRankEvent, new { guildRank = ThisWeek(), guildLastRank = new[] { Ranked("a", "鐵血軍團", 1500, 1500) } });
        var mine = page.rankingContent!.myRankingBar!;
        Assert.True(mine.Node.ActiveSelf);
        Assert.False(page.rankingContent.myRankingNoGuildGroup!.ActiveSelf);
        Assert.Equal(("會長大人", "星辰之約", "0", "0", GuildWorld.Text("GuildBossRankPageNotInRank")),
            (mine.playerName!.Value, mine.guildName!.Value, mine.activeText!.Value, mine.pointText!.Value, mine.rankText!.Value));
        Assert.False(mine.rankImg!.Node.ActiveSelf);
        Assert.Equal(0, ShownIcons(mine));
        Assert.True(page.historyButton!.Node.ActiveSelf);

        // Ranked, the own bar is the guild's row.
        w.Host.Reply(UserRankingManager.GetGuildRankEvent, new { guildRank = ThisWeek().Append(Ranked(GuildWorld.GuildId, "星辰之約", 10, 10)).ToArray() });
        // Appended after six guilds, the own guild is seventh: no longer the not-in-rank text, and
        // inside the band of ranks 6 to 20, hence three icons. This reply leaves out
        // guildLastRank, which hides the history button again.
        Assert.Equal(("7", "10"), (mine.rankText!.Value, mine.pointText!.Value));
        Assert.Equal(3, ShownIcons(mine));
        Assert.False(page.historyButton.Node.ActiveSelf);
    }

    [Fact]
    public void The_history_page_draws_the_chosen_week_from_each_new_ranking_and_keeps_the_rows_of_an_empty_week()
    {
        using var w = World();
        w.Join(GuildPositionType.BASIC);
        // The manager gets its data before the page opens, without the wire, so the page can draw
        // from what is held and the check for no request means something.
        w.Host.Get<UserRankingManager>().FetchGuildRankingData(new GuildRankingResponse
        {
            guildRank = [new GuildRank { guildId = "a", guildName = "本週第一" }],
            guildLastRank = [new GuildRank { guildId = "x", guildName = "上週第一" }, new GuildRank { guildId = "y", guildName = "上週第二" }],
        });
        var history = w.Host.Push<GuildRankingHistoryPage>(InjectedObjectID.GuildRankingHistoryPage);
        w.Host.RunFrames(2);
        Assert.Empty(w.Sent(UserRankingManager.GetGuildRankEvent));
        Assert.Equal(["本週第一"], Rows(history.rankingContent!).Select(r => r.guildName!.Value));

        // Setting the tab bar's value switches the week; cells[1] is last week.
        history.tabBar!.curTabbar!.Value = history.tabBar.cells[1];
        w.Host.RunFrames(2);
        Assert.Equal(["上週第一", "上週第二"], Rows(history.rankingContent!).Select(r => r.guildName!.Value));
        w.Host.Reply(UserRankingManager.GetGuildRankEvent, new { guildRank = ThisWeek(), guildLastRank = new[] { Ranked("z", "新上週", 5, 5) } });
        w.Host.RunFrames(2);
        Assert.Equal(["新上週"], Rows(history.rankingContent!).Select(r => r.guildName!.Value));

        // This week's six guilds arrive while last week's tab is chosen, and last week is empty:
        // the earlier row must stay, neither cleared nor replaced by this week's.
        w.Host.Reply(UserRankingManager.GetGuildRankEvent, new { guildRank = ThisWeek(), guildLastRank = Array.Empty<object>() });
        w.Host.RunFrames(2);
        Assert.Equal(["新上週"], Rows(history.rankingContent!).Select(r => r.guildName!.Value));
        Assert.False(history.rankingContent!.myRankingBar!.Node.ActiveSelf);
        Assert.False(history.rankingContent.myRankingNoGuildGroup!.ActiveSelf, "in a guild: no notice");
    }

    [Fact]
    public void A_tap_on_a_guilds_row_opens_that_guilds_card_from_the_server()
    {
        using var w = World();
        var page = w.Host.Push<GuildRankingPage>(InjectedObjectID.GuildRankingPage);
        page.Setup();
        w.Host.Reply(UserRankingManager.GetGuildRankEvent, new { guildRank = ThisWeek(), guildLastRank = Array.Empty<object>() });
        w.Host.RunSeconds(1.5f);
        var row = Rows(page.rankingContent!)[0];
        w.Host.Click(row.pointText!.Node); // the row's body, away from its icons
        // Single also proves that the tap sent one request and no more.
        Assert.Equal(row.guildRank!.guildId, w.Sent(UserGuildManager.GetGuildData).Single().GetProperty("guildId").GetString());
        w.Host.Reply(UserGuildManager.GetGuildData, new { guildId = row.guildRank.guildId, guildName = "鐵血軍團", hallLevel = 4, guildStatus = true, members = Array.Empty<object>() });
        w.Host.RunSeconds(0.6f);
        Assert.Equal("鐵血軍團", w.Host.Find<GuildDetailPopup>().guildName!.Value);
    }
}
