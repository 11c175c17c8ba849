/*
 * Plays the arena's pages and popups in a headless host: the hub, the three-day event, the global
 * arena with its rankings, rewards and reports, and the result popup. A test pushes a page or
 * shows a popup through PvpWorld, answers its requests with Reply or Refuse, runs frames so that
 * the tree takes the change in, and reads texts, active flags and bounds. Countdowns follow a
 * clock that the tests advance by hand. The localized texts are put in place before the world is
 * built and taken away after it, and each test gets its own world.
 */
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Screens.Pvp;
using Game.Screens.Pvp.GlobalArena;
using Game.Screens.Pvp.LocalArena;
using Game.Tests.Core;
using Game.Tests.Data.Modes;
using Microsoft.Extensions.DependencyInjection;
using Game.Core;
using Game.Ui;
using static Game.Data.Modes.GlobalArenaManager;

namespace Game.Tests.Screens.Pvp;

/// <summary>The hub, the three-day arena and the global arena screens headless.</summary>
[Collection(CoreStatics.Name)]
public sealed class PvpScreensTests : IDisposable
{
    /// <summary>
    /// The texts are short and keep their placeholders apart, so an expected string shows which key
    /// was used and which value went into it.
    /// </summary>
    const string Texts = "key,cn\nPvpEntryBannerUnlock,{0}級解鎖\nPvpEntryBannerSeason,第{0}賽季\nGlobalArenaSeasonEnd,賽季結束\nGlobalArenaSeasonRemainTime,剩餘\n" +
        "GlobalArena_NotEnoughLevel,需{0}級\nGlobalArenaEloDisplay,{0}分\nGlobalArenaRankingTitle15,未定級\nGlobalArenaRankingTitle3,黃金組\nGlobalArenaRankingTitle2,鑽石組\nGlobalArenaRankingTitle1,傳說組\n" +
        "GlobalArenaNewSeasonPopupContent,{0}|{1}\nGlobalArenaNewSeasonPopupContent_New,新{0}\nGlobalArenaEventRewardBarRanking_NoRank,未上榜\n" +
        "LocalArenaEventPageRemainTime,剩{0}\nLocalArenaEventPageRemainTime_End,已結束\nGlobalArenaRankingGroupedTitle,段位\nGlobalArenaRankingTitle_Limited,限{0}人\n" +
        "GlobalArenaRewardDetailPopup_Daily_Progress,{0}/{1}\nGlobalArenaRewardDetailPopup_AlreadyClaimed,已領取\nGlobalArenaRewardDetailPopup_Claim,領取\n" +
        "GlobalArenaRewardDetailPopup_NotAvailable,未達成\nThreeDayArena_EventNotEnded,活動尚未結束\n";

    /// <summary>
    /// Field initializers run before the constructor's body, so the texts are in place when
    /// PvpWorld is built.
    /// </summary>
    readonly LocalizationScope _texts = new(Texts);
    readonly RecordedChat _chat = new();
    readonly PvpWorld _w;

    /// <summary>
    /// The recording chat is registered as the host's IChatSender, so that the sharing test can
    /// read what would have been sent.
    /// </summary>
    public PvpScreensTests() => _w = new PvpWorld(more: o => o.AddServices(s => s.AddSingleton<IChatSender>(_chat)));

    /// <summary>
    /// Undone in the reverse order of the set-up: the world closes while its texts are still there.
    /// </summary>
    public void Dispose()
    {
        _w.Dispose();
        _texts.Dispose();
    }

    /// <summary>
    /// The defaults describe a player of group 3 with 1200 points and 7 wins in 9 battles, in a
    /// season that ends two days after the world's clock starts. With groups false only
    /// rankGroupRecord is null; the score and currentRankGroup stay filled, so a test can see that
    /// the page goes by the missing record.
    /// </summary>
    static GlobalArenaUserRecord Record(int elo = 1200, int season = 3, bool groups = true, string end = "2026-03-12T12:00:00Z", int wins = 7, int battles = 9) => new()
    {
        currentSeason = new Season { seasonId = season, startTime = PvpWorld.T("2026-03-01T00:00:00Z"), endTime = PvpWorld.T(end) },
        rankRecord = new RankRecord { seasonId = season, elo = elo, totalWin = wins, totalBattle = battles },
        rankGroupRecord = groups ? new RankGroupRecord { maxRankGroup = 3, claimedRewards = [] } : null,
        dailyRewardRecord = new DailyRewardRecord { battleCount = 1, winCount = 1, claimedQuest = [] },
        currentRankGroup = 3,
    };

    /// <summary>
    /// Goes through the hub twice, first with a player of level 20, then with one of level 40, as
    /// the banner opens at 30. The second half counts requests before and after the answer, since
    /// an answer that led the page to ask again would go round in a loop.
    /// </summary>
    [Fact]
    public void The_hub_locks_the_global_banner_below_its_level_and_otherwise_asks_for_the_record_once_and_counts_down_the_season()
    {
        Game.Tests.Screens.Home.HomeWorld.Push(_w.Host, Game.Tests.Screens.Home.HomeWorld.Player(20, 10, 10));
        var hub = _w.Host.Push<PvpEntryPage>(InjectedObjectID.PvpEntryPage);
        hub.Setup();
        Assert.True(hub.globalArena.lockGroup!.ActiveSelf);
        Assert.Equal("30級解鎖", hub.globalArena.unlockText!.Value);
        Assert.False(hub.globalArena.seasonBar!.ActiveSelf);
        Assert.False(hub.globalArena.noticeDot!.ActiveSelf);
        // A locked banner needs no season, so it must not cost a request.
        Assert.Empty(_w.Sent(UserRecordEvent));
        hub.OnClickGlobalArenaBanner(false);
        _w.Host.RunFrames(2);
        Assert.Equal("需30級", _w.Alert());
        Assert.False(_w.Host.Exists(nameof(GlobalArenaPage)));
        // The modes not open yet look locked, and a tap on one says they are coming.
        foreach (var banner in new[] { hub.localTournament, hub.global3v3 })
        {
            // The button counts as disabled and still has to react to a tap: it answers with a
            // message instead of opening a page.
            Assert.True(banner.root!.GetComponent<CommonButton>()!.isDisabled);
            _w.Host.Click(banner.root);
            _w.Host.RunFrames(2);
            // The text table above has no row for this key, so the default given here is what both
            // sides resolve to.
            Assert.Equal(Localization.Get("PvpEntryPage_ComingSoon", "敬請期待"), _w.Alert());
        }
        Assert.Same(hub, _w.Host.UIManager.CurrentPage);

        // The hub is pushed anew after the level changes, so the new page's Setup reads level 40.
        Game.Tests.Screens.Home.HomeWorld.Push(_w.Host, Game.Tests.Screens.Home.HomeWorld.Player(40, 10, 10));
        var page = _w.Host.Push<PvpEntryPage>(InjectedObjectID.PvpEntryPage);
        page.Setup();
        Assert.False(page.globalArena.lockGroup!.ActiveSelf);
        Assert.Single(_w.Sent(UserRecordEvent));
        // The world's clock starts at 12:00:00, so this season has 1.5 seconds left.
        _w.Reply(UserRecordEvent, Record(end: "2026-03-10T12:00:01.5Z"));
        Assert.Single(_w.Sent(UserRecordEvent));
        Assert.Equal("第3賽季", page.globalArena.seasonText!.Value);
        Assert.True(page.globalArena.seasonBar!.ActiveSelf);
        _w.Host.RunFrames(1);
        Assert.StartsWith("剩餘", page.globalArena.remainTimeText!.Value);
        // This brings the clock exactly to the end. SecondsLeft gives 0, which still counts as
        // time remaining.
        _w.Clock.Advance(TimeSpan.FromSeconds(1.5));
        _w.Host.RunFrames(1);
        Assert.StartsWith("剩餘", page.globalArena.remainTimeText.Value); // exactly 0 left
        // One second past the end gives -1, the first value at which the season reads as over.
        _w.Clock.Advance(TimeSpan.FromSeconds(1));
        _w.Host.RunFrames(1);
        Assert.Equal("賽季結束", page.globalArena.remainTimeText.Value);
    }

    /// <summary>
    /// Follows one reward from claimable through a refused claim to a granted one, then lets the
    /// event run out. Rank 500 is the last rank that may claim, so the page starts with the claim
    /// button shown.
    /// </summary>
    [Fact]
    public void The_three_day_page_shows_the_claim_area_of_the_rank_and_the_end_of_the_event()
    {
        // Both answers arrive before the page exists, so Setup has to draw from what the manager
        // holds.
        _w.Reply(LocalArenaManager.GetUserRecordEvent, PvpWorld.Record(500));
        _w.Reply(LocalArenaManager.ThreeDayArenaGetRecordEvent, new ThreeDayArenaRecord
        {
            eventRecord = new EventRecord { startTime = PvpWorld.T("2026-03-08T00:00:00Z"), endTime = PvpWorld.T("2026-03-10T12:00:02Z") }, claimedRewardList = [],
        });
        var page = _w.Host.Push<LocalArenaEventPage>(InjectedObjectID.LocalArenaEventPage);
        page.Setup();
        _w.Host.RunFrames(2);
        // The same four flags, in the same order, as PvpRules.ClaimArea gives for rank 500
        // unclaimed.
        Assert.Equal((false, true, true, false), (page.selfRewardBar!.Node.ActiveSelf, page.notMetTargetGroup!.ActiveSelf, page.claimButton!.ActiveSelf, page.cantClaimButton!.ActiveSelf));
        Assert.StartsWith("剩", page.remainTimeText!.Value);
        page.OnClickClaimButton();
        // The refusal carries a text key, and the alert must show that key's text.
        _w.Refuse(LocalArenaManager.ThreeDayArenaClaimPersonRewardEvent, "ThreeDayArena_EventNotEnded");
        _w.Host.RunFrames(2);
        Assert.Equal("活動尚未結束", _w.Alert());
        // A refusal must leave the button usable. The next line expects two requests, both for
        // reward 1.
        page.OnClickClaimButton();
        Assert.Equal([1, 1], _w.Sent(LocalArenaManager.ThreeDayArenaClaimPersonRewardEvent).Select(p => p.GetProperty("rewardId").GetInt32()));
        // The granted reward alone moves the page to the claimed state, with only the reward bar
        // left; no new record is sent.
        _w.Reply(LocalArenaManager.ThreeDayArenaClaimPersonRewardEvent, new { rewards = new[] { new Game.Core.Records.RewardData(Game.Data.Progression.AssetType.GOLD, "0", 10000) } });
        Assert.Equal((true, false, false, false), (page.selfRewardBar.Node.ActiveSelf, page.notMetTargetGroup.ActiveSelf, page.claimButton.ActiveSelf, page.cantClaimButton.ActiveSelf));
        // The event ends 2 seconds after the clock's start, so 4 seconds put it well past. The
        // frames run afterwards give the page time to write its countdown again.
        _w.Clock.Advance(TimeSpan.FromSeconds(4));
        _w.Host.RunSeconds(1.1f);
        Assert.Equal("已結束", page.remainTimeText.Value);
        // The ladder of bots only is drawn without a profile request.
        _w.Reply(LocalArenaManager.RankListEvent, new LocalArenaRankList { rankList = [new() { rank = 1, userId = "BOT3", isBot = true }, new() { rank = 4, userId = "BOT1", isBot = true }] });
        Assert.Empty(_w.Sent(Game.Net.UserProfileLiteManager.GetProfileListEvent));
        // The list keeps row nodes that are not in use, so only those active in the hierarchy
        // count as shown.
        var bars = page.scrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<LocalArenaEventRewardBar>()!).ToList();
        // Rank 1 is drawn as an icon and rank 4 as a number.
        Assert.True(bars[0].rankingIcon!.Node.ActiveSelf);
        Assert.True(bars[1].rankingText!.Node.ActiveSelf);
        // The answer gives BOT1 no name, so the one shown has to come from the game's own data.
        Assert.Equal("流浪劍客", bars[1].playerName!.Value);
    }

    // A bot's icon on the three-day ladder has no profile to open: it takes no tap, while a player's does, and a bar
    // reused from the player for a bot gives its tap up.
    [Fact]
    public void The_three_day_ladder_lets_a_players_icon_open_the_profile_and_a_bots_take_no_tap()
    {
        var page = _w.Host.Push<LocalArenaEventPage>(InjectedObjectID.LocalArenaEventPage);
        page.Setup();
        _w.Host.RunFrames(2);
        _w.Reply(LocalArenaManager.RankListEvent, new LocalArenaRankList { rankList = [new() { rank = 1, userId = "S2", isBot = false }, new() { rank = 2, userId = "BOT3", isBot = true }] });
        // Only the player's profile is answered; the bot's row has to do without one.
        _w.Reply(Game.Net.UserProfileLiteManager.GetProfileListEvent, new[] { new UserProfileLite { userId = "S2", name = "對手", icon = 1203, level = 30 } });
        _w.Host.RunFrames(2);
        // Read anew at each call, because a new rank list can reuse, hide or refill the rows.
        List<LocalArenaEventRewardBar> Bars() => page.scrollview!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<LocalArenaEventRewardBar>()!).ToList();
        // Both parts are needed: an enabled button gets no tap if its hit area takes no raycast.
        static bool TakesTap(LocalArenaEventRewardBar b) => b.playerIcon!.button!.Enabled && b.playerIcon.hitArea!.RaycastTarget;
        Assert.Equal([true, false], Bars().Select(TakesTap));
        // The bot now holds rank 1, the place of the player before, so a tap left over from the
        // player's data would show here.
        _w.Reply(LocalArenaManager.RankListEvent, new LocalArenaRankList { rankList = [new() { rank = 1, userId = "BOT3", isBot = true }] });
        _w.Host.RunFrames(2);
        Assert.Equal([false], Bars().Select(TakesTap));
    }

    // The button of the panel shown is disabled (tapping it would change nothing); the other switches the panel.
    [Fact]
    public void The_event_pages_tabs_switch_the_panel_and_the_shown_ones_button_is_disabled()
    {
        var page = _w.Host.Push<GlobalArenaEventPage>(InjectedObjectID.GlobalArenaEventPage);
        _w.Host.RunFrames(2);
        (bool reward, bool ranking, bool rewardTabOn, bool rankingTabOn) State() =>
            (page.rewardPanel!.ActiveSelf, page.rankingPanel!.ActiveSelf, !page.rewardTab!.isDisabled, !page.rankingTab!.isDisabled);
        // The page opens on the rewards, so the reward tab is the disabled one. The last two flags
        // are inverted, so true means the tab can be tapped.
        Assert.Equal((true, false, false, true), State());
        _w.Host.Click("RankingTab");
        _w.Host.RunFrames(2);
        Assert.Equal((false, true, true, false), State());
        Assert.Equal(49, page.rankingBarScrollModule!.dataList.Count);
        _w.Host.RunSeconds(0.5f); // past the button's cool-down
        // The tap on the panel already shown must change nothing. The other tab is tapped straight
        // after it, without a frame between, and must still work.
        _w.Host.Click("RankingTab");
        _w.Host.Click("RewardTab");
        _w.Host.RunFrames(2);
        Assert.Equal((true, false, false, true), State());
    }

    /// <summary>
    /// Measures the icons against the visible window of their row. Six rewards do not fit, so the
    /// row has to start scrolled to its right end, while a band of three fits whole and stands
    /// against the right edge.
    /// </summary>
    [Fact]
    public void The_event_pages_six_rewards_of_a_top_rank_start_at_their_right_end_and_the_first_ones_scroll_into_view()
    {
        var page = _w.Host.Push<GlobalArenaEventPage>(InjectedObjectID.GlobalArenaEventPage);
        _w.Host.RunFrames(2);
        var bars = page.rewardBarScrollModule!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GlobalArenaEventRewardBar>()!).ToList();
        var first = bars[0];
        var view = first.rewardIconScroll!.Node.WorldBounds;
        static Engine.Core.Rect Picture(Game.Ui.Common.ItemIconController icon) => icon.iconBase!.Node.WorldBounds;
        // Shown means that both side edges lie within the window. Half a unit is allowed for
        // rounding in the layout.
        bool Shown(Game.Ui.Common.ItemIconController icon) => Picture(icon).X >= view.X - 0.5f && Picture(icon).XMax <= view.XMax + 0.5f;
        Assert.Equal(6, first.rewardIcons.Count(i => i.Node.ActiveSelf));
        // The sample reward has no amount: no "x0" under each icon.
        Assert.All(first.rewardIcons, i => Assert.False(i.Node.GetComponentInChildren<Game.Ui.Common.UserItemIconController>(includeInactive: true)!.amountText!.Node.ActiveSelf));
        // A normalized position of 1 is the right end of the scroll, compared to two decimals.
        Assert.Equal(1, first.rewardIconScroll.HorizontalNormalizedPosition, 2);
        Assert.True(Shown(first.rewardIcons[5]), "the last reward shows");
        Assert.Equal(view.XMax, Picture(first.rewardIcons[5]).XMax, 0.5f);
        // Neighbouring icons stand 6 units apart, which also proves that they do not overlap.
        Assert.Equal(Picture(first.rewardIcons[4]).XMax + 6, Picture(first.rewardIcons[5]).X, 0.5f);
        Assert.False(Shown(first.rewardIcons[0]), "six rewards are more than the row shows");

        // Dragging to the right pulls the content along and brings its left end into view; the
        // second of frames after it lets the scroll come to rest.
        _w.Host.Driver.Drag(first.rewardIconScroll.Node, new System.Numerics.Vector2(400, 0));
        _w.Host.RunSeconds(1);
        Assert.True(Shown(first.rewardIcons[0]), "dragged to the left end, the first reward shows");
        // A band of three fits: nothing is hidden.
        var band = bars.First(b => b.rewardIcons.Count(i => i.Node.ActiveSelf) == 3);
        var bandView = band.rewardIconScroll!.Node.WorldBounds;
        // Only the first three icons are measured, as the others of this band are inactive.
        Assert.All(band.rewardIcons.Take(3), i => Assert.InRange(Picture(i).X, bandView.X - 0.5f, bandView.XMax));
        Assert.Equal(bandView.XMax, Picture(band.rewardIcons[2]).XMax, 0.5f);
    }

    /// <summary>
    /// Opens the global page without a record; each test sends its own answer afterwards.
    /// canShowPopup is set before the first frame runs, so with false no greeting can come up and
    /// cover what the test taps or reads.
    /// </summary>
    GlobalArenaPage OpenGlobal(bool canShow = true)
    {
        var page = _w.Host.Push<GlobalArenaPage>(InjectedObjectID.GlobalArenaPage);
        page.canShowPopup = canShow;
        _w.Host.RunFrames(2);
        return page;
    }

    // The page's item currency is one the demo item table does not name: left out, not drawn as 物 at 0.
    [Fact]
    public void The_header_leaves_out_an_item_the_settings_do_not_name()
    {
        var items = _w.Host.Get<Game.Settings.ItemSettingManager>();
        // These two checks guard the test's premise about the demo items. If the table gains
        // 1005005, the test fails here and not with a puzzling currency list below.
        Assert.False(items.ConfigMap.ContainsKey("1005005"));
        Assert.True(items.ConfigMap.ContainsKey(PvpEntryPage.ArenaTicketItem));
        var page = OpenGlobal(canShow: false);
        Assert.Equal([Game.Data.Progression.AssetType.POWER], page.currencyNavbar!.currencyPairList.Select(p => p.itemData.asset_type));
        // One active child proves that the item left out has no empty cell standing in its place.
        Assert.Single(page.currencyNavbar.Content!.Children, c => c.ActiveSelf);
    }

    // Hue angle (0 to 360) and saturation (0 to 1) of a colour.
    static (float hue, float sat) Hsv(Engine.Core.Color c)
    {
        // The usual conversion, by whichever channel is largest. C#'s remainder keeps the sign, so
        // a red that leans to blue gives a negative angle, which the return line folds back. For
        // (200, 40, 60) the angle is 60 * (40 - 60) / 160 = -7.5, returned as 352.5, and the
        // saturation is 160 / 200 = 0.8. Grey has no hue and gives 0, and black avoids a division
        // by zero.
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f, max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        var hue = d == 0 ? 0 : max == r ? 60 * ((g - b) / d % 6) : max == g ? 60 * ((b - r) / d + 2) : 60 * ((r - g) / d + 4);
        return ((hue + 360) % 360, max == 0 ? 0 : d / max);
    }

    /// <summary>
    /// Ties the name of a group to the colour of its badge. The colours are checked as ranges of
    /// hue and saturation, so a shade may be tuned as long as it still reads as its metal.
    /// </summary>
    [Theory]
    [InlineData(1, "傳說組", "legend")]
    [InlineData(2, "鑽石組", "diamond")]
    [InlineData(3, "黃金組", "gold")]
    [InlineData(4, "白銀組", "silver")]
    [InlineData(PvpRules.NoRankGroup, "未定級", "grey")]
    public void Each_rank_groups_badge_wears_the_metal_its_name_says(int group, string name, string metal)
    {
        var page = OpenGlobal(canShow: false);
        Assert.Equal(name, Game.Data.Modes.GlobalArenaManager.GetRankGroupDisplayName(group));
        page.rankGroupImage!.SetRankGroup(group);
        // The colour is looked up by the icon id the badge chose, not by the group id, so the step
        // from group to icon is tested too.
        var hue = GlobalArenaRankGroupIcon.Hue(page.rankGroupImage.shownIconId);
        var (angle, sat) = Hsv(hue);
        var legend = Hsv(GlobalArenaRankGroupIcon.Hue(1));
        switch (metal)
        {
            case "gold": Assert.True(angle is > 38 and < 58 && sat > 0.5f, $"a gold group's badge is {hue}"); break;
            case "diamond": Assert.True(angle is > 180 and < 220 && sat > 0.4f, $"a diamond group's badge is {hue}"); break;
            case "silver": Assert.True(sat < 0.2f && hue.R > 150, $"a silver group's badge is {hue}"); break;
            // Grey and silver are both pale; the red channel, below or above 150, keeps them
            // apart. The distance of more than 20 degrees keeps the unranked badge from looking
            // like a dull copy of the legend's.
            case "grey": Assert.True(sat < 0.3f && hue.R < 150 && Math.Abs(angle - legend.hue) > 20, $"the unranked badge is {hue}, like the legend's"); break;
            // The default case is the legend's: a strong red to orange.
            default: Assert.True(angle is < 30 && sat > 0.5f, $"the legend's badge is {hue}"); break;
        }
    }

    // The page adds its currencies as it starts; a long title shrinks to the room they leave, clear of the first icon, on
    // its one line: fitted as a wrapped text, the largest size that fitted the header was on two lines, the name broken
    // inside it (跨服競技 over 場).
    [Theory]
    [InlineData("跨服競技場大對決")]
    [InlineData("跨服競技場")]
    public void The_header_title_keeps_on_its_line_clear_of_the_currencies_the_page_adds(string name)
    {
        // A text scope of its own sets the title to the name under test, and is disposed when the
        // test ends.
        using var texts = new Game.Tests.Core.LocalizationScope("key,cn\nGlobalArenaPageTitle," + name + "\n");
        var page = OpenGlobal(canShow: false);
        _w.Host.RunFrames(2);
        var title = page.Node.FindDeep("TitleText")!.GetComponent<Text>()!;
        // The leftmost active currency is the limit. Inactive children are skipped, since they
        // take no part in what is seen.
        var first = page.Node.FindDeep("CurrencyNavbar")!.Children.Where(c => c.ActiveSelf).Min(c => c.WorldBounds.X);
        var glyphs = title.GetGlyphScreenRects();
        // One glyph for each character proves that the title was made to fit by its size and not
        // by cutting it short.
        Assert.Equal(name.Length, glyphs.Count);
        Assert.All(glyphs, g => Assert.Equal(0, g.glyph.Line));
        Assert.True(glyphs.Max(g => g.screen.XMax) < first, $"the title ends at {glyphs.Max(g => g.screen.XMax)}, the first currency starts at {first}");
    }

    /// <summary>
    /// The server refuses with a text key, and the page must show the text that belongs to it. The
    /// greeting is off, so the alert read at the end can only be the refusal.
    /// </summary>
    [Fact]
    public void A_refused_match_shows_the_server_s_text()
    {
        using var texts = new Game.Tests.Core.LocalizationScope("key,cn\nGlobalArena_SeasonEnded,本賽季已結束\n");
        var page = OpenGlobal(canShow: false);
        _w.Reply(UserRecordEvent, Record(elo: 1200));
        _w.Host.RunFrames(2);
        page.OnClickMatchingButton();
        _w.Refuse(BattleStartEvent, "GlobalArena_SeasonEnded");
        _w.Host.RunFrames(2);
        Assert.Equal("本賽季已結束", _w.Alert());
    }

    /// <summary>
    /// Follows a match from the button to the battle scene. The players' names and icons come
    /// beside the log in the server's answer, so they have to be copied into the log for the battle
    /// to show them.
    /// </summary>
    [Fact]
    public void A_global_battle_hands_both_players_to_the_battle_s_top_panels()
    {
        var page = OpenGlobal(canShow: false);
        _w.Reply(UserRecordEvent, Record(elo: 1200));
        _w.Host.RunFrames(2);
        page.OnClickMatchingButton();
        // The answer's log names no players; the answer itself does.
        _w.Reply(BattleStartEvent, new
        {
            log = new { isWin = true }, userInfo = new { name = "我", icon = 1001 }, opponentInfo = new { name = "北境守衛", icon = 1302 },
        });
        // The cut-scene is the way into the battle: the page's transitions wait for it, as they wait for a page change.
        _w.Host.RunFrames(2);
        // No battle scene may exist yet: the cut-scene named matchup has to play first.
        Assert.Equal(0, _w.BattleScenes);
        Assert.Equal("matchup", _w.Host.UIManager.Transitions.Current?.Name);
        // The wait has a limit, so a cut-scene that never ends fails with this message instead of
        // hanging the run.
        _w.Host.RunUntil(() => _w.BattleScenes == 1, 600, "the battle scene after the cut-scene");
        var log = Assert.Single(_w.Host.Get<BattleManager>().battleLogs!);
        Assert.Equal((1001, 1302), (log.userDetail?.icon, log.opponentDetail?.icon));
        Assert.Equal(("我", "北境守衛"), (log.userDetail!.name, log.opponentDetail!.name));
    }

    /// <summary>
    /// Takes the page through two visits. The first finds nothing stored and greets the new season;
    /// the second finds season 3 stored and greets the changed score.
    /// </summary>
    [Fact]
    public void The_global_page_greets_once_a_new_season_then_a_changed_score_and_stores_both()
    {
        var page = OpenGlobal();
        _w.Reply(UserRecordEvent, Record(elo: 1200));
        _w.Host.RunFrames(2);
        // 新1200 is made from the _New text, which takes the score alone; the other season text
        // would show two values with a bar between.
        Assert.Equal("新1200", _w.Shown<GlobalArenaNewSeasonPopup>()!.contentText!.Value);
        Assert.Equal(("1200分", "77%", "黃金組"), (page.eloText!.Value, page.winRateText!.Value, page.rankGroupNameText!.Value));
        // The greeting's emblem is the group the page shows, not the best group's.
        Assert.Equal(page.rankGroupImage!.shownIconId, _w.Shown<GlobalArenaNewSeasonPopup>()!.emblem!.shownIconId);
        // Icon 1 would be the best group's and 0 no group's, so these two checks keep the equality
        // above from holding on a wrong value.
        Assert.NotEqual(1, page.rankGroupImage.shownIconId);
        Assert.NotEqual(0, page.rankGroupImage.shownIconId);
        // Closed and given a second to go, so that the first greeting is not in the way of the
        // next check.
        _w.Host.UIManager.CloseAllPopup();
        _w.Host.RunSeconds(1);
        // A second answer on the same page changes the score, but the page has already greeted
        // once.
        _w.Reply(UserRecordEvent, Record(elo: 1185));
        _w.Host.RunFrames(2);
        Assert.Null(_w.Shown<GlobalArenaPopupScoreChangeBubble>()); // the flag is spent

        var again = OpenGlobal();
        _w.Reply(UserRecordEvent, Record(elo: 1230));
        _w.Host.RunFrames(2);
        // The rise is 1230 - 1185 = 45, not 30 from 1200. So the score of 1185 was stored although
        // no bubble was shown for it.
        Assert.Equal("1185   <color=#60d5dc>+45</color>", _w.Shown<GlobalArenaPopupScoreChangeBubble>()!.eloText!.Value);
        _ = again;
    }

    /// <summary>
    /// Covers the way in from the hub, whose own request has already filled the manager. The page
    /// draws that held record at once, but greets only when a new answer arrives.
    /// </summary>
    [Fact]
    public void From_the_hub_whose_record_the_manager_already_holds_the_page_still_greets_a_new_season()
    {
        Game.Tests.Screens.Home.HomeWorld.Push(_w.Host, Game.Tests.Screens.Home.HomeWorld.Player(40, 10, 10));
        var hub = _w.Host.Push<PvpEntryPage>(InjectedObjectID.PvpEntryPage);
        hub.Setup();
        // This answers the hub's request; the page does not exist yet.
        _w.Reply(UserRecordEvent, Record(elo: 1200));
        _w.Host.RunFrames(2);
        hub.OnClickGlobalArenaBanner(false);
        _w.Host.RunFrames(2);
        var page = Assert.IsType<GlobalArenaPage>(_w.Host.UIManager.CurrentPage);
        Assert.Equal("1200分", page.eloText!.Value); // the held record, shown at once
        // Greeting from the held record would use up the page's one greeting before the fresh
        // score is known.
        Assert.Null(_w.Shown<GlobalArenaNewSeasonPopup>());
        _w.Reply(UserRecordEvent, Record(elo: 1200));
        _w.Host.RunFrames(2);
        Assert.Equal("新1200", _w.Shown<GlobalArenaNewSeasonPopup>()!.contentText!.Value);
        // The season is stored only with the greeting, so the next visit compares against 3 and
        // not the default of -1.
        Assert.Equal(3, _w.Host.Get<Game.Net.PlayerPrefsManager>().LoadInt(GlobalArenaPage.GlobalArenaPage_LastViewSeason, -1));
    }

    /// <summary>
    /// Without rankGroupRecord the player counts as unranked, even though the record still carries
    /// a score and a current group. The test goes on to the own row of the ranking and to a bot's
    /// row, which meet the same missing data.
    /// </summary>
    [Fact]
    public void Without_a_group_record_nothing_is_stored_and_group_fifteen_shows_and_the_own_row_follows_the_tab()
    {
        var page = OpenGlobal();
        _w.Reply(UserRecordEvent, Record(groups: false, battles: 0));
        _w.Host.RunFrames(2);
        // The record holds 1200 points and 7 wins, yet the score is a dash because the group
        // record is missing, and the rate is a dash because there are no battles.
        Assert.Equal(("-", "-", "未定級"), (page.eloText!.Value, page.winRateText!.Value, page.rankGroupNameText!.Value));
        Assert.Null(_w.Shown<GlobalArenaNewSeasonPopup>());
        // Still the default, so the first visit with a group record greets the new season.
        Assert.Equal(-1, _w.Host.Get<Game.Net.PlayerPrefsManager>().LoadInt(GlobalArenaPage.GlobalArenaPage_LastViewSeason, -1));

        // The page opens on the global list with its tab lit.
        Assert.Equal([TabbarCellState.Selected, TabbarCellState.Normal], page.rankingTabBar!.cells.Select(c => c.state.Value));
        var other = new GlobalArenaPlayerRankData { userId = "S2", name = "遠方", rank = 1, elo = 2100, rankGroup = 1, isBot = false };
        _w.Reply(CurrentRankListEvent, new CurrentRankListResponse { rankType = RankType.GLOBAL, rankList = [other] });
        // The answer carries no myRank, so a list with entries shows the player as off the board,
        // while an empty list, just below, hides the row.
        Assert.True(page.myRankingBar!.Node.ActiveSelf);
        Assert.Equal("未上榜", page.myRankingBar.rankingText!.Value);
        _w.Reply(CurrentRankListEvent, new CurrentRankListResponse { rankType = RankType.GLOBAL, rankList = [] });
        Assert.False(page.myRankingBar.Node.ActiveSelf);
        // A bot without its formation shows its team rows.
        var bar = GlobalArenaRankingBar.Build(new TemplateContext(_w.Host.Services)).GetComponent<GlobalArenaRankingBar>()!;
        // The bar is built by itself, without a page, and given a bot that has no formation and
        // group 0.
        bar.SetData(new GlobalArenaPlayerRankData { userId = "BOT1", isBot = true, rank = 5, rankGroup = 0 }, true);
        var rows = _w.Host.Get<Game.Settings.BotTeamDetailManager>().settingDic["BOT1"];
        // The three icons stand for positions 0 to 2. Each is active only if the bot's team has a
        // hero in that position.
        Assert.Equal(Enumerable.Range(0, 3).Select(p => rows.Any(r => (int)r.position == p)), bar.heroIcons.Select(h => h.Node.ActiveSelf));
        // Without this check, a bot team with no front heroes at all would pass the comparison
        // above.
        Assert.Contains(bar.heroIcons, h => h.Node.ActiveSelf);
        Assert.Equal(15, PvpRules.ShownGroup(bar._currentData!.rankGroup));
        Assert.Equal("未定級", bar.rankingTitleText!.Value); // named as its icon shows it
    }

    // A player below the listed ranks is 未上榜, yet still of his group with his score: the own rows say what the
    // header says (黃金組, 1200分), not 未定級 and "-".
    [Fact]
    public void A_player_off_the_board_keeps_his_own_score_and_group_in_the_own_rows()
    {
        // The greeting is kept off, as only the header and the own rows are compared.
        var page = OpenGlobal(canShow: false);
        _w.Reply(UserRecordEvent, Record(elo: 1200));
        _w.Host.RunFrames(2);
        var other = new GlobalArenaPlayerRankData { userId = "S2", name = "遠方", rank = 1, elo = 2100, rankGroup = 1 };
        _w.Reply(CurrentRankListEvent, new CurrentRankListResponse { rankType = RankType.GLOBAL, rankList = [other] });
        _w.Host.RunFrames(2);
        var mine = page.myRankingBar!;
        // The 3 is the icon id shown for group 3. The answer names no rank for the player, so
        // score and group must come from his user record.
        Assert.Equal(("未上榜", "1200分", "黃金組", 3), (mine.rankingText!.Value, mine.rankingPointText!.Value, mine.rankingTitleText!.Value, mine.rankingTitleIcon!.shownIconId));
        Assert.Equal((page.eloText!.Value, page.rankGroupNameText!.Value), (mine.rankingPointText.Value, mine.rankingTitleText.Value));

        // Opened after the answer, the popup has to fill its own row from the list and record
        // already held.
        var popup = _w.Host.ShowPopup<GlobalArenaRankPopup>(InjectedObjectID.GlobalArenaRankPopup);
        _w.Host.RunFrames(2);
        Assert.Equal(("未上榜", "1200分", 3), (popup.myBar!.rankingText!.Value, popup.myBar.eloText!.Value, popup.myBar.rankingTitleIcon!.shownIconId));
    }

    /// <summary>
    /// The popup opens with no list held, so it asks by itself, and only once. Until the answer
    /// comes the own row stays hidden, since it cannot yet tell an empty board from one the player
    /// is missing from.
    /// </summary>
    [Fact]
    public void The_rank_popup_asks_once_for_an_empty_cache_and_shows_a_no_rank_own_row_only_for_a_list_with_entries()
    {
        var popup = _w.Host.ShowPopup<GlobalArenaRankPopup>(InjectedObjectID.GlobalArenaRankPopup);
        _w.Host.RunFrames(2);
        Assert.Single(_w.Sent(CurrentRankListEvent));
        Assert.False(popup.myBar!.Node.ActiveSelf);
        _w.Reply(CurrentRankListEvent, new CurrentRankListResponse { rankType = RankType.GLOBAL, rankList = [new() { userId = "S2", rank = 1, name = "遠方" }] });
        Assert.True(popup.myBar.Node.ActiveSelf);
        Assert.Equal("未上榜", popup.myBar.rankingText!.Value);
        // Tab 2 shows the past seasons in place of the ranking, so exactly one of the two panels
        // is active.
        popup.OnClickTabBar(2);
        Assert.Equal((true, false), (popup.pastSeasonPanel!.ActiveSelf, popup.rankPanel!.ActiveSelf));
    }

    // Both arena boards say whose each icon is: another player's opens that player's profile; a bot's (no profile to
    // open) and the player's own, listed or not, take no tap.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_arena_boards_icon_opens_another_players_profile_and_a_bots_and_the_own_take_no_tap(bool rankPopup)
    {
        var other = new GlobalArenaPlayerRankData { userId = "S2", name = "遠方", rank = 1, elo = 2100, rankGroup = 1 };
        var bot = new GlobalArenaPlayerRankData { userId = "BOT1", name = "守衛", rank = 2, elo = 1900, rankGroup = 2, isBot = true };
        var me = new GlobalArenaPlayerRankData { userId = PvpWorld.Me, name = "我", rank = 3, elo = 1200, rankGroup = 3 };
        // The two delegates hide which board is tested, so one set of checks serves both. They
        // read the rows at each call, as a new answer may refill them.
        Func<List<Game.Ui.Common.Players.PlayerIcon>> rows;
        Func<Game.Ui.Common.Players.PlayerIcon> own;
        if (rankPopup)
        {
            var popup = _w.Host.ShowPopup<GlobalArenaRankPopup>(InjectedObjectID.GlobalArenaRankPopup);
            _w.Host.RunFrames(2);
            rows = () => popup.rankScrollModule!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GlobalArenaRankPopupBar>()!.playerIcon!).ToList();
            own = () => popup.myBar!.playerIcon!;
        }
        else
        {
            var page = OpenGlobal(canShow: false);
            // Picks the first tab, the global list, so that the GLOBAL answer below belongs to the
            // list shown.
            page.rankingTabBar!.curTabbar!.Value = page.rankingTabBar.cells[0];
            rows = () => page.rankingScrollModule!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GlobalArenaRankingBar>()!.playerIcon!).ToList();
            own = () => page.myRankingBar!.playerIcon!;
        }
        _w.Reply(CurrentRankListEvent, new CurrentRankListResponse { rankType = RankType.GLOBAL, rankList = [other, bot, me], myRank = me });
        _w.Host.RunFrames(2);
        var icons = rows();
        Assert.Equal(["S2", "BOT1", PvpWorld.Me], icons.Select(i => i.currentUserId));
        // The third row is the player's own inside the list; it takes no tap either, like the
        // separate own row checked next.
        Assert.Equal([true, false, false], icons.Select(i => i.hitArea!.RaycastTarget && i.button!.Enabled));
        Assert.False(own().hitArea!.RaycastTarget);
        // Out of the list, the own row is still the player's own.
        _w.Reply(CurrentRankListEvent, new CurrentRankListResponse { rankType = RankType.GLOBAL, rankList = [other, bot] });
        _w.Host.RunFrames(2);
        // The user id is checked along with the tap. A row that had lost its id would also refuse
        // the tap, but for the wrong reason.
        Assert.Equal((PvpWorld.Me, false), (own().currentUserId, own().hitArea!.RaycastTarget));

        // A real click goes through the hit test, so it proves that nothing lies over the icon,
        // which the flags alone cannot show.
        _w.Host.Click(rows()[0].Node);
        _w.Host.RunFrames(2);
        Assert.Equal("S2", _w.Shown<Game.Screens.Social.Profile.UserProfilePopup>()?._currentUserId);
    }

    /// <summary>
    /// Builds three kinds of cell without their popups and sets each one several times. Reusing the
    /// same cell shows that every state also clears what the state before it left behind.
    /// </summary>
    [Fact]
    public void Title_runs_daily_and_division_cells_show_their_states()
    {
        var ctx = new TemplateContext(_w.Host.Services);
        var cell = GlobalArenaRankingTitleCell.Build(ctx).GetComponent<GlobalArenaRankingTitleCell>()!;
        // Two groups share icon 4, so they form one run: two of the five score texts are used, and
        // the names are joined in the order given.
        cell.SetData([new() { rankGroupId = 3, iconId = 4, minElo = 1000 }, new() { rankGroupId = 2, iconId = 4, minElo = 1500 }]);
        Assert.Equal([true, true, false, false, false], cell.groupedPointTexts.Select(t => t.Node.ActiveSelf));
        Assert.Equal("黃金組／鑽石組", cell.groupedTitleText!.Value);
        // The groups by the names the page and the rankings give them, and a limit only where there is one.
        cell.SetData([new() { rankGroupId = 1, iconId = 1, minElo = 2000, groupLimit = 100 }]);
        Assert.Equal((true, "傳說組", true, "限100人"), (cell.limitedRoot!.ActiveSelf, cell.groupedTitleText.Value, cell.limitedCountText!.Node.ActiveSelf, cell.limitedCountText.Value));
        // The same cell had a limit a moment ago, so its limit text has to be hidden again when
        // the limit is 0.
        cell.SetData([new() { rankGroupId = 3, iconId = 3, minElo = 1000, groupLimit = 0 }]);
        Assert.Equal((true, "黃金組", false), (cell.limitedRoot.ActiveSelf, cell.groupedTitleText.Value, cell.limitedCountText.Node.ActiveSelf));

        var daily = GlobalArenaRewardDetailPopupDailyCell.Build(ctx).GetComponent<GlobalArenaRewardDetailPopupDailyCell>()!;
        var wins = new Game.Settings.GlobalArenaDailyQuestRewardSetting { rewardId = 3, type = Game.Settings.GlobalArenaDailyQuestRewardSetting.QuestType.WIN_COUNT, count = 3 };
        // Progress counts winCount because the quest's type is WIN_COUNT. At 2 of 3 the claim
        // button is not there at all.
        daily.Setup(wins, new DailyRewardRecord { winCount = 2 });
        Assert.Equal((false, "2/3"), (daily.claimBtn!.Node.ActiveSelf, daily.progressText!.Value));
        daily.Setup(wins, new DailyRewardRecord { winCount = 3 });
        Assert.Equal((true, false, "領取"), (daily.claimBtn.Node.ActiveSelf, daily.claimBtn.isDisabled, daily.claimBtn.buttonText!.Value));
        // Claimed is recognized by the reward id 3 in claimedQuest. The button stays visible but
        // disabled, which tells a claimed quest from an unfinished one.
        daily.Setup(wins, new DailyRewardRecord { winCount = 3, claimedQuest = [3] });
        Assert.Equal((true, true, "已領取"), (daily.claimBtn.Node.ActiveSelf, daily.claimBtn.isDisabled, daily.claimBtn.buttonText!.Value));

        var division = GlobalArenaRewardDetailPopupDivsionCell.Build(ctx).GetComponent<GlobalArenaRewardDetailPopupDivsionCell>()!;
        var group2 = new Game.Settings.GlobalArenaRankGroupQuestRewardSetting { rewardId = 3, requireRankGroup = 2 };
        // Smaller ids are higher groups, so a best group of 3 has not reached the required 2,
        // though 3 is the larger number.
        division.Setup(group2, new RankGroupRecord { maxRankGroup = 3 });
        Assert.Equal("未達成", division.claimBtn!.buttonText!.Value);
        division.Setup(group2, new RankGroupRecord { maxRankGroup = 2 });
        Assert.Equal("領取", division.claimBtn.buttonText.Value);
    }

    /// <summary>
    /// A record as the server tells it, from the attacker's side. The team ids A and D and the two
    /// names mark the sides, so a test can see whether they were swapped. Season 3 and index 7 come
    /// back in the shared link text.
    /// </summary>
    static ReplayDetail Replay(string attacker, string defender, bool attackerWon) => new()
    {
        userId = attacker, opponentId = defender, seasonId = 3, replayIndex = 7, battleResult = attackerWon, eloDiff = 15,
        userInfo = new GlobalArenaPlayerInfo { name = "攻方" }, opponentInfo = new GlobalArenaPlayerInfo { name = "守方" },
        actionLog = new BattleLog { isWin = attackerWon, attackTeam = new TeamLog { teamId = "A" }, defenseTeam = new TeamLog { teamId = "D" } },
    };

    /// <summary>
    /// The record is the attacker's, but the player defended. Cell, replay and shared message must
    /// all turn it to the player's side, and the record itself must stay as it was.
    /// </summary>
    [Fact]
    public void A_lost_defence_by_the_attacker_is_a_win_replayed_from_the_players_side_and_shared_with_its_side_flag()
    {
        var popup = _w.Host.ShowPopup<GlobalArenaBattleReportPopup>(InjectedObjectID.GlobalArenaBattleReportPopup);
        _w.Host.RunFrames(2);
        var cell = GlobalArenaBattleReportCell.Build(new TemplateContext(_w.Host.Services)).GetComponent<GlobalArenaBattleReportCell>()!;
        var replay = Replay("S9", PvpWorld.Me, attackerWon: false);
        cell.Setup(replay, popup);
        Assert.Equal(("攻方", true), (cell.nameText!.Value, cell.winEloText!.Node.ActiveSelf));
        // The icon is the other side's: another player's takes the tap into their profile, a bot's none.
        Assert.Equal(("S9", true), (cell.playerIcon!.currentUserId, cell.playerIcon.hitArea!.RaycastTarget));
        var botCell = GlobalArenaBattleReportCell.Build(new TemplateContext(_w.Host.Services)).GetComponent<GlobalArenaBattleReportCell>()!;
        // Here the player is the attacker, so the other side is the defender, a bot.
        botCell.Setup(Replay(PvpWorld.Me, "BOT1", attackerWon: true), popup);
        Assert.Equal(("BOT1", false), (botCell.playerIcon!.currentUserId, botCell.playerIcon.hitArea!.RaycastTarget));
        cell.OnClickReplayBtn();
        var battle = _w.Host.Get<BattleManager>();
        // Sides and result are turned together: the player's team D attacks, and the attacker's
        // defeat becomes a win. Turning only one of them would show the wrong winner.
        Assert.Equal(("守方", "攻方", "D", true), (battle.atkPlayerName, battle.defPlayerName, battle.battleLogs![0].attackTeam!.teamId, battle.battleLogs[0].isWin));
        // The list goes on using this record, so the turned log has to be a separate one.
        Assert.Equal("A", replay.actionLog!.attackTeam!.teamId); // the record keeps its sides
        Assert.Equal(Game.Ui.PageSignature.GlobalArenaBattleReportPopup, battle.resultPageExtraData);

        cell.OnClickShareButton();
        popup.OnClickShareToGuild();
        var (channel, content, _, _) = Assert.Single(_chat.Sent);
        Assert.Equal(ChatChannelType.Guild, channel);
        // The parts are the attacker's id, the season, the replay index and the side flag. The
        // flag lets a reader see the battle from the sharer's side.
        Assert.Contains("S9|3|7|1", content);
        Assert.False(popup.sharePopup!.ActiveSelf);

        // A reply for another tab than the shown one is ignored.
        popup.OnClickReportTabBar(0);
        popup._OnReplayListResponse(new ReplayListResponse { type = ReplayType.GLOBAL, replayList = [replay] });
        Assert.False(popup.serverReportPanel!.ActiveSelf);
    }

    /// <summary>
    /// The empty notice depends on three states: an empty answer shows it, a request under way
    /// hides it, and an answer with battles keeps it hidden.
    /// </summary>
    [Fact]
    public void A_report_list_without_battles_says_so_and_one_with_battles_does_not()
    {
        var popup = _w.Host.ShowPopup<GlobalArenaBattleReportPopup>(InjectedObjectID.GlobalArenaBattleReportPopup);
        _w.Host.RunFrames(2);
        popup.OnClickReportTabBar(0);
        popup._OnReplayListResponse(new ReplayListResponse { type = ReplayType.OWN, replayList = [] });
        Assert.True(popup.emptyText!.ActiveInHierarchy);
        Assert.Equal("目前沒有戰報", popup.emptyText.GetComponent<Engine.Ui.Text>()!.Value);
        // Tapping the tab again starts a new request, and the notice from the last answer has to
        // go at once.
        popup.OnClickReportTabBar(0);
        Assert.False(popup.emptyText.ActiveSelf); // not while the list is asked for
        popup._OnReplayListResponse(new ReplayListResponse { type = ReplayType.OWN, replayList = [Replay("S9", PvpWorld.Me, attackerWon: false)] });
        Assert.False(popup.emptyText.ActiveSelf);
    }

    /// <summary>
    /// Measures the drawn report row: heroes against their slots, the date, the replay button and
    /// the score texts. Two full teams of six are used because that is when the row is most
    /// crowded.
    /// </summary>
    [Fact]
    public void An_arena_battle_shows_both_teams_within_their_slots_and_clear_of_the_date()
    {
        var popup = _w.Host.ShowPopup<GlobalArenaBattleReportPopup>(InjectedObjectID.GlobalArenaBattleReportPopup);
        _w.Host.RunFrames(2);
        // Opens the server reports, so that the GLOBAL answer below belongs to the shown tab.
        _w.Host.Click("Tab1");
        static TeamLog Team() => new()
        {
            heroes = Enumerable.Range(0, 6).Select(k => new BattleHeroLog { position = k, heroInfo = new BattleHeroInfo { heroId = "H001", star = 5, rarity = Game.Data.Progression.HeroRarity.SSR } })
                .ToList(),
        };
        var replay = Replay("S9", PvpWorld.Me, attackerWon: true);
        replay.createTime = new DateTime(2026, 6, 10, 0, 0, 0, DateTimeKind.Utc);
        replay.actionLog = new BattleLog { isWin = true, attackTeam = Team(), defenseTeam = Team() };
        popup._OnReplayListResponse(new ReplayListResponse { type = ReplayType.GLOBAL, replayList = [replay] });
        _w.Host.RunFrames(2);
        var cell = _w.Host.Find<GlobalArenaBattleDetailReportCell>();
        // The glyphs are measured and not the text's node, since the node's box may be larger than
        // the letters in it.
        var date = cell.dateText!.GetGlyphScreenRects().Select(g => g.screen).ToList();
        // With no glyphs the overlap checks below would pass without testing anything.
        Assert.NotEmpty(date);
        var replayButton = cell.Node.FindDeep("ReplayBtn")!.WorldBounds;
        foreach (var icon in cell.winHero.Concat(cell.loseHero))
        {
            var drawn = icon.Node.WorldBounds;
            var slot = icon.Node.Parent!.WorldBounds;
            // Compares sizes only, with half a unit for rounding.
            Assert.True(drawn.Width <= slot.Width + 0.5f && drawn.Height <= slot.Height + 0.5f, $"{slot} holds {icon.Node.Parent.Name} drawn at {drawn}");
            Assert.All(date, g => Assert.False(g.Overlaps(drawn), $"the date lies over {icon.Node.Parent.Name} at {drawn}"));
            // The replay button stands in the gap between the two sides, over no hero of either.
            Assert.False(replayButton.Overlaps(drawn), $"the replay button {replayButton} covers {icon.Node.Parent.Name} at {drawn}");
        }
        var texts = new[] { cell.winPowerText!, cell.winEloText!, cell.loseNameText!, cell.winNameText!, cell.losePowerText!, cell.loseEloText! };
        Assert.All(texts, t => Assert.False(replayButton.Overlaps(t.Node.WorldBounds), $"the replay button covers {t.Node.Name}"));
        // Two texts beside each other could still pass the checks on the button, so this pair is
        // compared directly.
        Assert.False(cell.winPowerText!.Node.WorldBounds.Overlaps(cell.winEloText!.Node.WorldBounds), "the power and the score share no room");
    }

    // A player's row sets its icons up from the formation, a bot's from its team rows: either way each icon is drawn
    // inside its slot, and slot beside slot.
    [Fact]
    public void The_ranking_bars_draw_each_front_hero_inside_its_own_slot()
    {
        var page = OpenGlobal(canShow: false);
        page.rankingTabBar!.curTabbar!.Value = page.rankingTabBar.cells[0];
        // The player gets a formation with the three front places filled; the bot below gets none
        // and falls back to its team rows.
        Position[] front = [.. new[] { Game.Data.Progression.FormationPositionType.FRONT_LEFT, Game.Data.Progression.FormationPositionType.FRONT_CENTRE, Game.Data.Progression.FormationPositionType.FRONT_RIGHT }
            .Select(p => new Position { positionType = p, UserHeroData = new UserHero { heroId = "H001", star = 5 } })];
        var player = new GlobalArenaPlayerRankData { userId = "S2", name = "遠方", rank = 1, elo = 2100, rankGroup = 1, formation = front };
        var bot = new GlobalArenaPlayerRankData { userId = "BOT1", name = "守衛", rank = 2, elo = 1900, rankGroup = 2, isBot = true };
        _w.Reply(CurrentRankListEvent, new CurrentRankListResponse { rankType = RankType.GLOBAL, rankList = [player, bot] });
        _w.Host.RunFrames(2);
        var bars = page.rankingScrollModule!.objectList.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GlobalArenaRankingBar>()!).ToList();
        Assert.Equal(2, bars.Count);
        foreach (var bar in bars)
        {
            var shown = bar.heroIcons.Where(h => h.Node.ActiveSelf).ToList();
            // A bar without any hero would make the loop below pass unseen.
            Assert.NotEmpty(shown);
            foreach (var icon in shown)
            {
                var drawn = icon.Node.WorldBounds;
                var slot = icon.Node.Parent!.WorldBounds;
                Assert.True(drawn.Width <= slot.Width + 0.5f && drawn.Height <= slot.Height + 0.5f, $"{slot} holds {icon.Node.Parent.Name} drawn at {drawn}");
            }
            var slots = bar.heroIcons.Select(h => h.Node.Parent!.WorldBounds).ToList();
            // Pairs each slot with the next one: the right edge of the first may not pass the left
            // edge of the second by more than half a unit.
            Assert.All(slots.Zip(slots.Skip(1)), s => Assert.True(s.First.XMax <= s.Second.X + 0.5f, $"{s.First} runs into {s.Second}"));
        }
    }

    /// <summary>
    /// The rows separate a crossing of the bound from a change of group, as either can happen
    /// without the other. The way back must be attached once in each case, since none would leave
    /// the player stuck in the popup and two would run the callback twice.
    /// </summary>
    [Theory]
    [InlineData(1480, 1510, 3, 2, 1, 1)] // over the bound: one change, the way back when it ends
    [InlineData(1420, 1460, 3, 2, 1, 1)] // a group held by its limit: the change at the counter's end
    [InlineData(1480, 1520, 3, 3, 0, 1)] // equal groups: no change, the way back at once
    [InlineData(1470, 1450, 3, 3, 0, 1)]
    public void The_result_popup_changes_the_group_at_most_once_and_attaches_its_way_back_exactly_once(int before, int after, int beforeGroup, int afterGroup, int changes, int attached)
    {
        var popup = _w.Host.ShowPopup<GlobalArenaRankingResultPopup>(InjectedObjectID.GlobalArenaRankingResultPopup);
        var closed = 0;
        popup.SetData(after > before, new GlobalArenaManager.BattleStartResponse
        {
            beforeUserElo = before, rankRecord = new RankRecord { elo = after }, beforeUserRankGroup = beforeGroup, currentRankGroup = afterGroup, log = new BattleLog { isWin = after > before },
        }, () => closed++);
        // Three seconds let the counter and a group change play to their end.
        _w.Host.RunSeconds(3);
        Assert.Equal((changes, attached), (popup.groupChanges, popup.closeCallbacksAttached));
        // The maximum follows the score as well as the group. In the first row 1510 in group 2
        // ends with /1999; in the second, 1460 keeps /1499 although the group is already 2. Equal
        // groups keep 1499 even at 1520.
        Assert.EndsWith("/" + (afterGroup == 2 && after >= 1500 ? 1999 : 1499), popup.totalRankingPointText!.Value);
        popup.OnClose();
        _w.Host.RunSeconds(1);
        // Counting the calls proves that the callback runs on closing, and just once, beyond the
        // popup's own tally.
        Assert.Equal(1, closed);
    }
}
