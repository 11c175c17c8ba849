/*
 * Drives the ranking page, its popup of boards and the signature editor without a window, and
 * checks the pure text and figure rules apart from them. Open builds a world of three players,
 * pushes the page and answers the top-users request, so a screen test begins with three filled
 * cells. From there a test plays both sides: it clicks or calls a handler, then feeds the server's
 * answer through w.Host.Reply or Refuse. Screens change as host time advances, which is why
 * RunFrames, RunSeconds or RunUntil stand between an action and the assertion that depends on it.
 * The world is disposed by the test that opened it.
 */
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Screens.Social.Ranking;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;

namespace Game.Tests.Screens.Social.Ranking;

/// <summary>The ranking page and its boards driven headless: the top five, likes that hold, the board rows, the own row and the figures.</summary>
[Collection(CoreStatics.Name)]
public sealed class RankingScreensTests
{
    /// <summary>
    /// The large values matter because a float's default text turns to an exponent at this size:
    /// 10,000,000 would read 1E+07. The 12.4 row pins that the fraction is dropped from the text.
    /// </summary>
    [Theory]
    [InlineData(10_000_000f, "10000000")]
    [InlineData(123_000_000f, "123000000")]
    [InlineData(12.4f, "12")]
    [InlineData(0f, "0")]
    public void A_board_value_is_a_whole_number_never_in_exponent_form(float value, string text) => Assert.Equal(text, RankingRules.ValueText(value));

    /// <summary>
    /// Null stands for no text at all, which ranks 1 and 3 get because an image shows their place;
    /// the board test below checks that image on its first row.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(3, null)]
    [InlineData(12, "12")]
    [InlineData(-1, "未上榜")]
    public void Ranks_1_to_3_are_medals_others_numbers_and_minus_1_is_out(int rank, string? text) => Assert.Equal(text, RankingRules.RankText(rank));

    /// <summary>
    /// Each row pairs a leader id with two yes-or-no answers, one for a bundle and one for a known
    /// hero. Either yes is enough for 1202, while 9999 with two noes falls back to 1203. The ids
    /// with dots or slashes fall back even with two yeses, so the check of the id outranks both
    /// answers.
    /// </summary>
    [Theory]
    [InlineData("1202", true, false, "1202")] // a downloaded figure
    [InlineData("1202", false, true, "1202")] // the generator draws every hero of the table
    [InlineData("9999", false, false, "1203")]
    [InlineData("../../etc", true, true, "1203")] // never a path out of its folder
    [InlineData("12/02", true, true, "1203")]
    [InlineData(null, true, true, "1203")]
    public void A_top_players_figure_is_the_leader_when_its_path_is_safe_and_a_figure_exists_else_1203(string? leader, bool bundle, bool known, string hero)
    {
        // Both lambdas ignore the id they are asked about, so the row's flags decide and no file
        // or table is read.
        Assert.Equal(hero, RankingRules.FigureHero(leader, _ => bundle, _ => known));
        if (leader == "1202") Assert.Equal("/Spines/Heros/1202/Hero1202.bundle", RankingRules.FigurePath(leader));
    }

    /// <summary>
    /// Builds the world shared by the screen tests. Icon and border differ for each player, so a
    /// row that showed another player's picture would fail the sprite check, and one name carries
    /// markup to test escaping.
    /// </summary>
    static SocialWorld World()
    {
        // 1202 and 1203 are both in the hero table, so a figure can change from one to the other
        // when a leader changes.
        var w = new SocialWorld(o => o.SettingsFiles["/ConfigData/HeroSettings.json"] = """[{"heroId":"1202","active":true},{"heroId":"1203","active":true},{"heroId":"1101","active":true}]""");
        w.Host.Settings<HeroSettingManager>();
        // Each with an avatar and a border of their own.
        (w.Player("S1100002", "星月", power: 9_000_000).icon, w.Profiles["S1100002"].iconBorder) = (3, 2);
        (w.Player("S1100016", "<i>夜</i>", power: 500_000, guild: "鐵血軍團").icon, w.Profiles["S1100016"].iconBorder) = (1, 5);
        (w.Player("S1100004", "雷霆", power: 400_000).icon, w.Profiles["S1100004"].iconBorder) = (2, 0);
        return w;
    }

    /// <summary>
    /// The order here is the order of the cells: the page tests expect S1100002 in cell 0, S1100016
    /// in cell 1 and S1100004 in cell 2. A new array each call keeps tests from sharing entries.
    /// </summary>
    static RankingTopUser[] Top() =>
    [
        new() { userId = "S1100002", likeCount = 3 }, new() { userId = "S1100016", likeCount = 0 }, new() { userId = "S1100004", likeCount = 1 },
    ];

    /// <summary>
    /// Returns once the page has asked for the top users, been answered and received the profiles.
    /// Cell 2 is the one waited on because three users fill cells 0 to 2; with a shorter Top this
    /// wait would not end as intended. The caller owns the world and must dispose it.
    /// </summary>
    static (SocialWorld w, MainRankingPage page) Open()
    {
        var w = World();
        var page = w.Host.Push<MainRankingPage>(InjectedObjectID.MainRankingPage);
        w.Host.RunUntil(() => w.Sent(UserRankingManager.GetTopUsersEvent).Count > 0, because: "the top users asked");
        w.Host.Reply(UserRankingManager.GetTopUsersEvent, new RankingTopUsersResponse { users = Top() });
        w.Host.RunUntil(() => page.topPlayerCells[2].user != null, because: "the top players' profiles");
        return (w, page);
    }

    /// <summary>
    /// Covers the partly filled page and the rebuild rule: a figure is built again when the leader
    /// changes, not whenever a profile arrives.
    /// </summary>
    [Fact]
    public void Three_top_players_fill_three_cells_and_the_others_stay_empty_and_a_figure_is_built_once_per_player_and_leader()
    {
        var (w, page) = Open();
        using var _ = w;
        var cells = page.topPlayerCells;
        // The opening bracket of a tag becomes &lt; so the name is shown as typed instead of
        // turning italic. The closing bracket may stay, since it starts no tag by itself.
        Assert.Equal(["星月", "&lt;i>夜&lt;/i>", "雷霆", "", ""], cells.Select(c => c.playerName!.Value));
        Assert.Equal(["3", "0", "1", "-", "-"], cells.Select(c => c.likeCount!.Value));
        Assert.Equal("鐵血軍團", cells[1].guildName!.Value);
        Assert.Equal("-", cells[4].guildName!.Value);
        Assert.Equal("1203", cells[0].figure.heroId);
        Assert.Equal(1, cells[0].figureBuilds);

        w.Cache(w.Profiles.Values.ToArray()); // the same players again: no figure is built again
        Assert.Equal(1, cells[0].figureBuilds);
        // The change reaches the cell through the Cache call that follows. The count then goes
        // from 1 to 2, one build for 1203 and one for 1202.
        w.Profiles["S1100002"].leaderId = "1202";
        w.Cache(w.Profiles["S1100002"]);
        Assert.Equal((2, "1202"), (cells[0].figureBuilds, cells[0].figure.heroId));
        Assert.Null(cells[4].characterHolder!.currentHeroId);
    }

    [Fact]
    public void A_like_holds_until_its_answer_a_refusal_alerts_and_with_no_likes_left_nothing_is_sent()
    {
        var (w, page) = Open();
        using var _ = w;
        w.Host.Reply(UserRankingManager.GetLikeRecordEvent, new RankingLikeRecordRespone { likeRecord = new RankingUserLikeRecord { likeRemaining = 2, lastLikeTime = DateTime.UtcNow } });
        Assert.Equal("今日剩餘按讚次數：2", page.remainCountText!.Value);
        // Two taps on the same cell with no answer between them must give one request, so the list
        // of targets below holds S1100016 once.
        page.OnClickLikeButton(page.topPlayerCells[1]);
        page.OnClickLikeButton(page.topPlayerCells[1]);
        Assert.Equal(["S1100016"], w.Sent(UserRankingManager.UserLikeEvent).Select(p => p.GetProperty("targetUserId").GetString()));
        w.Host.Refuse(UserRankingManager.UserLikeEvent, "RankingLikeNotTopUser");
        Assert.Equal("只能為排行榜前五名按讚", w.Alert);

        // With no likes remaining, the tap on a different cell must be stopped before sending. The
        // single request counted afterwards is still the earlier one to S1100016.
        w.Host.Reply(UserRankingManager.GetLikeRecordEvent, new RankingLikeRecordRespone { likeRecord = new RankingUserLikeRecord { likeRemaining = 0, lastLikeTime = DateTime.UtcNow } });
        w.Host.RunSeconds(2.5f);
        page.OnClickLikeButton(page.topPlayerCells[0]);
        Assert.Single(w.Sent(UserRankingManager.UserLikeEvent));
        Assert.NotNull(w.Alert);
    }

    /// <summary>
    /// Follows one popup through two boards, with answers arriving in an awkward order: the level
    /// board is left before its answer comes, and that answer arrives while the power board is
    /// waiting for its own.
    /// </summary>
    [Fact]
    public void The_catalog_opens_the_level_board_the_own_row_shows_unranked_and_switching_boards_drops_a_late_answer()
    {
        var (w, page) = Open();
        using var _ = w;
        w.Host.Click("RankingButton");
        w.Host.RunSeconds(0.6f);
        var popup = w.Host.Find<MainRankingPopup>();
        Assert.Equal(MainRankingPopup.MainRankingSubPage.Level, popup.currPage);
        Assert.Equal("RankingUserLevel", w.Sent(UserRankingManager.GetRankListEvent).Single().GetProperty("rankingType").GetString());
        var level = popup.currRankPageGo!;
        var mine = level.GetComponent<MainRankingSubPageLevel>()!.myRankingBar!;
        Assert.Equal("星辰旅人", mine.playerName!.Value); // the own row before the answer

        // Another board before the answer: the level board goes, and its late answer with it.
        var cells = popup.catalogScrollview!.Children.Select(n => n.GetComponent<CatalogChildCell>()).Where(c => c != null).ToList();
        // Index 1 is the battle power entry. Children without a CatalogChildCell were filtered out
        // above, so the index counts entries and not every node in the list.
        popup.OnClickCatalogCell(cells[1]!);
        // One frame lets the removal of the old board take effect before IsDestroyed is read.
        w.Host.RunFrames(1);
        Assert.True(level.IsDestroyed);
        Assert.Equal(MainRankingPopup.MainRankingSubPage.BattlePower, popup.currPage);
        var rows = new[] { Row("S1100002", 12_000_000), Row("S1100016", 500_000), Row("S1100004", 400_000), Row("S1100005", 10) };
        // The late level answer carries one row and the power answer four. Counting four bars
        // afterwards shows that the board took its rows from its own answer.
        w.Host.Reply(UserRankingManager.GetRankListEvent, new RankingResponse { rankingType = RankingType.RankingUserLevel, rankingList = rows[..1] });
        w.Host.Reply(UserRankingManager.GetRankListEvent, new RankingResponse
        {
            rankingType = RankingType.RankingUserPower, rankingList = rows, userRanking = Row(SocialWorld.Own, 186_400),
        });
        w.Host.RunFrames(3);
        var power = popup.currRankPageGo!.GetComponent<MainRankingSubPageBattlePower>()!;
        // Inactive nodes in the list are skipped, so the count covers the rows on show.
        var bars = power.scrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<SubRankingBattlePowerBar>()!).ToList();
        Assert.Equal(4, bars.Count);
        Assert.Equal("12000000", bars[0].valueText!.Value);
        Assert.True(bars[0].rankImg!.Node.ActiveSelf);
        // Row leaves rank unset, so the 4 comes from the row's place in the list. The own row has
        // a value of 186,400 and still reads as unranked, because a value alone gives no rank.
        Assert.Equal("4", bars[3].rankText!.Value);
        Assert.Equal("未上榜", power.myRankingBar!.rankText!.Value);
        // another's icon opens a profile; the own row's icon takes no tap
        Assert.Equal([true, false], new[] { bars[0].playerIcon!, power.myRankingBar.playerIcon! }.Select(i => i.button!.Enabled && i.hitArea!.RaycastTarget));
        // Gives null when the image is missing, is not a ThemedImage or has no key, so a wrong
        // kind of image shows up as a failed comparison and not as an exception.
        static string? Sprite(Engine.Ui.Image? image) => (image as Game.Ui.Theme.ThemedImage)?.SpriteKey?.Sprite;
        // The expected pairs follow from World: icon 3 with border 2 gives sprite 3 and
        // Frame_Avatar_02. The fourth row is left out because World sets no icon or border for
        // S1100005.
        Assert.Equal([("3", "Frame_Avatar_02"), ("1", "Frame_Avatar_05"), ("2", "Frame_Avatar_00")],
            bars.Take(3).Select(b => (Sprite(b.playerIcon!.icon), Sprite(b.playerIcon.frame))));
    }

    /// <summary>
    /// The own player is placed second of three, between two others, so the expected pattern true,
    /// false, true also catches a rule tied to the first or last row.
    /// </summary>
    [Fact]
    public void The_players_own_icon_and_row_in_a_boards_list_take_no_tap_and_the_others_open_their_players_profile()
    {
        var (w, page) = Open();
        using var _ = w;
        w.Host.Click("RankingButton");
        w.Host.RunSeconds(0.6f);
        var popup = w.Host.Find<MainRankingPopup>();
        w.Host.Reply(UserRankingManager.GetRankListEvent, new RankingResponse
        {
            rankingType = RankingType.RankingUserLevel, rankingList = [Row("S1100002", 90), Row(SocialWorld.Own, 60), Row("S1100004", 30)],
        });
        w.Host.RunFrames(3);
        var level = popup.currRankPageGo!.GetComponent<MainRankingSubPageLevel>()!;
        var icons = level.scrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<SubRankingLevelBar>()!.playerIcon!).ToList();
        Assert.Equal([true, false, true], icons.Select(i => i.button!.Enabled && i.hitArea!.RaycastTarget));
        // The row's body answers as its icon does.
        var bars = level.scrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<SubRankingLevelBar>()!).ToList();
        Assert.Equal([true, false, true], bars.Select(b => b.rowButton!.Enabled));
        Assert.False(level.myRankingBar!.rowButton!.Enabled);
        // Rows slide in after an answer, as the close button test shows, so time passes before a
        // row is tapped at its place on screen.
        w.Host.RunSeconds(1.5f);
        w.Host.Click(bars[0].valueText!.Node); // away from the icon
        w.Host.RunSeconds(0.6f);
        Assert.True(w.Host.Exists("UserProfilePopup"));
    }

    [Fact]
    public void The_boards_close_button_answers_while_a_full_boards_rows_slide_in()
    {
        var (w, page) = Open();
        using var _ = w;
        w.Host.Click("RankingButton");
        w.Host.RunSeconds(0.6f);
        // Twenty rows, S1100010 to S1100029 with values from 100 down to 81, keep the slide going
        // long enough for the tap to fall inside it.
        var rows = Enumerable.Range(0, 20).Select(i => Row("S11000" + (10 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), 100 - i)).ToArray();
        w.Host.Reply(UserRankingManager.GetRankListEvent, new RankingResponse { rankingType = RankingType.RankingUserLevel, rankingList = rows });
        w.Host.RunFrames(6);
        var popup = w.Host.Find<MainRankingPopup>();
        // This is the test's precondition: had the slide already ended, a working close button
        // would prove nothing about taps during it.
        Assert.False(popup.currRankPageGo!.GetComponent<MainRankingSubPageLevel>()!.animationEnded); // the rows are still on their way in
        w.Host.Click(popup.Node.Find("Popup/CloseBtn")!);
        w.Host.RunSeconds(0.6f);
        // Closing may either hide the popup or destroy it; both count as closed.
        Assert.False(popup.Node.ActiveInHierarchy && !popup.Node.IsDestroyed);
    }

    /// <summary>
    /// Sets the user and the value but no rank, which the tests on unranked rows and on place
    /// numbers depend on.
    /// </summary>
    static RankingData Row(string userId, float value) => new() { userId = userId, value = value };

    [Fact]
    public void The_speech_button_edits_the_signature_the_top_board_carries_in_the_profiles_editor()
    {
        var (w, _) = Open();
        using var __ = w;
        w.Host.Click("SpeechEditButton");
        w.Host.RunSeconds(0.6f);
        var editor = w.Host.Find<Game.Screens.Social.Profile.PlayerInfoEditDescPopup>();
        editor.inputField!.Value = "一起衝榜";
        editor.OnClickConfirmButton();
        // Single also fails on a second request, so one confirmation must send the new text
        // exactly once.
        Assert.Equal("一起衝榜", w.Sent(Game.Net.GameAccountManager.UpdateDescriptionEvent).Single().GetProperty("description").GetString());
    }
}
