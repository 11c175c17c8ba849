/*
 * Drives the boss event page, its popups and the raid hub inside a GuildEventsWorld that each test
 * builds and disposes for itself. A test feeds server state through w.Lobby or
 * w.Host.Wire.Receive, lets frames run so the screens catch up, then reads the page's fields and
 * the messages recorded in w.Guild. Sent messages and alerts pile up over a whole test, so later
 * counts include earlier steps. Times are offsets from the world's clock: a positive startIn lies
 * ahead, a negative one has passed. MainPageControl.redirectPage is static, so the test that sets
 * it must put it back.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild.Events;
using Game.Screens.GuildEvents;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.GuildEvents;
using R3;
using static Game.Data.Guild.Events.GuildBossEventManager;

namespace Game.Tests.Screens.GuildEvents;

/// <summary>The boss event page, its popups and the raid hub driven headless on a fake wire: what they send, show and refuse.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildEventBossScreenTests
{
    /// <summary>The auction page as a stand-in that records the tab it was opened on.</summary>
    sealed class AuctionStandIn(UIManager ui) : PageContainer(ui), IAuctionMainPage
    {
        /// <summary>
        /// Stays null until Setup runs, so a value here shows both that the page was set up and
        /// which tab was asked for.
        /// </summary>
        public AuctionSubPage? opened;
        public void Setup(AuctionSubPage page) => opened = page;
    }

    static GuildEventsWorld World(Action<ScreenHostOptions>? more = null, bool inGuild = true) =>
        new(o =>
        {
            o.Page<AuctionStandIn>(InjectedObjectID.AuctionMainPage, PageSignature.AuctionMainPage);
            more?.Invoke(o);
        }, inGuild: inGuild);

    /// <summary>
    /// Pushes the page without running a frame, so a caller that needs the opening finished must
    /// run the loop itself.
    /// </summary>
    static GuildEventBossPage Open(GuildEventsWorld w) => w.Host.Push<GuildEventBossPage>(InjectedObjectID.GuildEventBossPage);

    /// <summary>
    /// Counts what was sent under this name since the world was built; a second join therefore
    /// reads as 2, not 1.
    /// </summary>
    static int Sent(GuildEventsWorld w, string name) => w.Guild.Sent(name).Count;

    /// <summary>The newest open popup of that kind (not closing), or null.</summary>
    static T? Shown<T>(GuildEventsWorld w) where T : PopupContainerBase => w.Host.Loop.Root.DescendantsAndSelf()
        .Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<T>()).OfType<T>().LastOrDefault(p => !p.IsClosing);

    /// <summary>
    /// Collects the visible ranking bars in tree order, which the callers take as rank order. Nodes
    /// without the component yield null and are dropped by OfType.
    /// </summary>
    static List<GuildEventBossRankingBar> Rows(Node under) => under.DescendantsAndSelf().Where(n => n.ActiveInHierarchy)
        .Select(n => n.GetComponent<GuildEventBossRankingBar>()).OfType<GuildEventBossRankingBar>().ToList();

    [Fact]
    public void An_empty_ranking_says_so_and_the_start_banner_plays_as_a_sequence_that_takes_no_tap()
    {
        using var w = World();
        var page = Open(w);
        // The opening transition has to be over first, or the Busy check after the banner starts
        // could be met by the page still opening.
        w.Host.RunUntil(() => !w.Host.UIManager.Transitions.Busy, 300, "the page open");
        var empty = page.rankingEmptyText!.Node;
        Assert.True(empty.ActiveInHierarchy, "no lobby yet: no row");
        // A lobby without members must leave the text up: the text depends on there being rows,
        // not on whether a lobby has arrived.
        w.Lobby(w.Event(startIn: 120), []);
        w.Host.RunFrames(2);
        Assert.True(empty.ActiveInHierarchy);
        w.Lobby(w.Event(startIn: 120), [GuildEventsWorld.Member("U1", "玩家1", "g2", 1, 900)]);
        w.Host.RunFrames(2);
        Assert.False(empty.ActiveInHierarchy);

        page.OnClickEventStartButton();
        w.Host.RunFrames(2);
        // The banner counts as a running transition while it plays, and it hides itself when that
        // transition ends, as the last assertion checks.
        Assert.True(page.eventStartEffect!.ActiveSelf && w.Host.UIManager.Transitions.Busy);
        // One image under the banner with RaycastTarget set would catch taps meant for the page
        // below, so none may have it.
        Assert.DoesNotContain(page.eventStartEffect.DescendantsAndSelf(), n => n.GetComponent<Image>() is { RaycastTarget: true });
        w.Host.RunUntil(() => !w.Host.UIManager.Transitions.Busy, 300, "the banner played");
        Assert.False(page.eventStartEffect.ActiveSelf);
    }

    [Fact]
    public void The_page_joins_and_fetches_draws_the_top_twenty_and_refuses_the_challenges_without_an_own_record()
    {
        using var w = World();
        var page = Open(w);
        // Checked before any frame has run: opening the page sends one join and one lobby fetch by
        // itself.
        Assert.Equal((1, 1), (Sent(w, Join), Sent(w, GuildBossEventManager.Lobby)));

        // Makes 22 members, two more than the page draws, with scores falling from 999 to 978.
        // None is the player, and the names carry markup to show that it is neutralised.
        var others = Enumerable.Range(1, 22).Select(r => GuildEventsWorld.Member("U" + r, "<b>玩家" + r + "</b>", "g2", r, 1000 - r)).ToArray();
        w.Lobby(w.Event(startIn: 120), others);
        w.Host.RunFrames(2);
        Assert.Equal(DisplayLayout.Preparing, page._currentLayout);
        Assert.Equal(2, Sent(w, Join)); // entering Preparing joins
        Assert.True(page.bossPanel!.ActiveSelf && page.teamEditButton!.ActiveSelf && !page.battleButton!.ActiveSelf);
        // The start is 120 seconds ahead and no whole second has passed after two frames, so the
        // countdown still reads two minutes.
        Assert.Equal("00:02:00", page.eventStartCountDownText!.Value);
        var rows = Rows(page.rankingScrollModule!.Node).Select(r => r.userNameText!.Value).ToList();
        // Only the opening bracket is escaped. That is enough for the name to appear as typed, and
        // the closing bracket stays as it is.
        Assert.Equal("&lt;b>玩家1&lt;/b>", rows[0]);
        Assert.DoesNotContain("&lt;b>玩家21&lt;/b>", rows);
        // Without a record of the player among the members, the own line falls back to the no-rank
        // text and a score of 0.
        Assert.Equal((Localization.Get("GuildEventBossNoRanking"), "0"), (page.myRankText!.Value, page.myScoreText!.Value));

        // The handlers are called directly because the battle button is hidden in this layout; the
        // refusal has to come from the handler and not from the button being out of reach.
        page.OnClickBattleButton();
        page.OnClickChallengeButton();
        w.Host.RunFrames(2);
        Assert.Equal(0, Sent(w, BossChallenge));
        Assert.Contains(Localization.Get(GuildEventBossPage.NoMemberKey), w.Guild.Alerts);
        // Asking for the base type covers every kind of popup, so the challenge button must not
        // have opened its list either.
        Assert.Null(Shown<PopupContainerBase>(w));
    }

    [Fact]
    public void Started_with_an_own_record_the_battle_button_sends_the_boss_challenge_and_markers_keep_their_players()
    {
        using var w = World();
        var page = Open(w);
        // Ten users are offered for eight markers, so the last two must go without.
        var display = Enumerable.Range(1, 10).Select(i => (object)new { userId = "M" + i, displayName = "隊友" + i, guildName = "星辰之約" }).ToArray();
        w.Lobby(w.Event(startIn: -60), [GuildEventsWorld.Member(GuildEventsWorld.Own, "星辰旅人", GuildEventsWorld.GuildId, 1, 500)], displayUsers: display);
        w.Host.RunFrames(2);
        Assert.Equal(DisplayLayout.Started, page._currentLayout);
        Assert.True(page.battleButton!.ActiveSelf && page.challengeButton!.ActiveSelf && !page.teamEditButton!.ActiveSelf);
        // The own member record supplies the rank, and its presence is what turns the challenge
        // line into the can-battle text.
        Assert.Equal(("1", Localization.Get("GuildEventBossPageCanBattle")), (page.myRankText!.Value, page.bossChallengeCountDownText!.Value));
        // Markers are handed out in the order the lobby lists the users: M1 to M8 get one, M9 and
        // M10 do not. The player has a separate marker outside this list.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "M" + i), page.otherPlayerPrefabs.Select(m => m.userId));
        Assert.Equal(GuildEventsWorld.Own, page.playerPrefab!.userId);

        // A later lobby in another order: a shown user keeps its marker, and no marker is free for the rest.
        w.Lobby(w.Event(startIn: -61), [GuildEventsWorld.Member(GuildEventsWorld.Own, "星辰旅人", GuildEventsWorld.GuildId, 1, 500)], displayUsers: display.Reverse().ToArray());
        // The reversed list starts with M10 and M9. Filling the markers afresh from it would give
        // M10 down to M3, so an unchanged M1 to M8 shows that users already on a marker are kept.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => "M" + i), page.otherPlayerPrefabs.Select(m => m.userId));

        w.Host.Click(page.battleButton);
        w.Host.RunFrames(1);
        // The challenge names the member record, here "r-" and the user id, and not the user.
        // Single also fails if one tap sends two challenges.
        Assert.Equal("r-" + GuildEventsWorld.Own, w.Guild.Sent(BossChallenge).Single().GetProperty("memberRecordId").GetString());
    }

    [Fact]
    public void With_every_marker_filled_no_markers_title_name_or_guild_line_meets_another_markers_and_all_stay_on_the_page()
    {
        using var w = World();
        var page = Open(w);
        // One user for each marker, with longer names than in the other tests, so the lines are
        // wide enough to collide if the markers stand too close.
        var display = Enumerable.Range(1, GuildEventBossPage.MarkerCount).Select(i => (object)new { userId = "M" + i, displayName = "隊友隊友" + i, guildName = "星辰之約" }).ToArray();
        w.Lobby(w.Event(startIn: -60), [GuildEventsWorld.Member(GuildEventsWorld.Own, "星辰旅人", GuildEventsWorld.GuildId, 1, 500)], displayUsers: display);
        w.Host.RunFrames(2);
        // The player's own marker joins the comparison, since it shares the page with the others.
        var markers = page.otherPlayerPrefabs.Append(page.playerPrefab!).ToList();
        Assert.All(markers, m => Assert.True(m.Node.ActiveInHierarchy));
        // Each marker's lines as drawn: its title badge, its name and its guild.
        var lines = markers.Select(m => new[] { m.playerTitleIcon!.Node, m.nameText!.Node, m.guildText!.Node }
            .Where(n => n.ActiveInHierarchy).Select(n => (m.Node.Name + "/" + n.Name, n.WorldBounds)).ToList()).ToList();
        // Only the left and right edges are compared with the page; the top and bottom are not
        // part of this check.
        var pageBox = page.Node.WorldBounds;
        foreach (var (name, box) in lines.SelectMany(l => l))
            Assert.True(box.X >= pageBox.X && box.XMax <= pageBox.XMax, $"{name} {box} runs off the page {pageBox}");
        // Starting b at a + 1 compares each pair of markers once and never a marker with itself,
        // so the lines within one marker may touch.
        for (int a = 0; a < lines.Count; a++)
        for (int b = a + 1; b < lines.Count; b++)
            foreach (var (nameA, boxA) in lines[a])
            foreach (var (nameB, boxB) in lines[b])
                Assert.False(boxA.Overlaps(boxB), $"{nameA} {boxA} meets {nameB} {boxB}");
    }

    [Fact]
    public void Reopened_after_its_battle_the_page_draws_the_held_lobby_and_sends_no_join_or_fetch()
    {
        using var w = World();
        // The lobby arrives before the page exists, so the boss manager already holds it when the
        // page opens.
        w.Lobby(w.Event(startIn: -60), [GuildEventsWorld.Member(GuildEventsWorld.Own, "星辰旅人", GuildEventsWorld.GuildId, 3, 800)]);
        // Must be set before the page opens: the page takes the redirect as a return from battle,
        // draws the held lobby instead of asking for it, and resets the value to Null.
        MainPageControl.redirectPage = PageSignature.GuildEventBossPage;
        // The redirect is static and would outlive this test if an assertion failed, so the
        // finally clause clears it in every case.
        try
        {
            var page = Open(w);
            w.Host.RunFrames(3);
            Assert.Equal((0, 0), (Sent(w, Join), Sent(w, GuildBossEventManager.Lobby)));
            Assert.Equal(DisplayLayout.Started, page._currentLayout);
            Assert.True(page.battleButton!.ActiveSelf);
            Assert.Equal("3", page.myRankText!.Value);
            Assert.Equal(PageSignature.Null, MainPageControl.redirectPage);
        }
        finally { MainPageControl.redirectPage = PageSignature.Null; }
    }

    /// <summary>
    /// Builds the auction message with one reward of 1000. In the test below source 0 is ignored by
    /// the boss page and source 1 opens its result.
    /// </summary>
    static object Auction(int source) => new
    {
        auctionRecord = new { auctionRecordId = "a1", sourceType = source },
        auctionItems = new[] { new { auctionItemId = "i1", reward = new { assetType = 1, assetId = "0", amount = 1000 } } },
    };

    [Fact]
    public void The_boss_auction_opens_the_result_its_ranking_shows_no_rank_and_the_auction_button_opens_the_dividends()
    {
        using var w = World();
        var page = Open(w);
        // The member rank of 2 and the guild rank of 1 differ on purpose, so a line that reads the
        // wrong record shows the wrong number.
        var own = GuildEventsWorld.Member(GuildEventsWorld.Own, "星辰旅人", GuildEventsWorld.GuildId, 2, 12000);
        w.Lobby(w.Event(startIn: -60), [own], [new { guildId = GuildEventsWorld.GuildId, guildName = "星辰之約", ranking = 1, score = 12000, involverCount = 1 }]);

        w.Host.Wire.Receive(AuctionManager.CreateAuction, Auction(0)); // the airship race's: ignored
        w.Host.RunSeconds(0.5f);
        Assert.Null(Shown<GuildEventBossResultPopup>(w));

        w.Host.Wire.Receive(AuctionManager.CreateAuction, Auction(1));
        w.Host.RunSeconds(0.5f);
        var result = Assert.IsType<GuildEventBossResultPopup>(Shown<GuildEventBossResultPopup>(w));
        // The expected text comes from the same rule the popup uses, with a lambda that returns
        // fixed rewards for whatever rank it is asked. The check for 5000 below then ties the
        // shown text to a real number.
        Assert.Equal(Game.Screens.GuildEvents.GuildEventBossRules.ResultText(w.Boss.currentLobbyData, "星辰之約", (_, _) =>
            new Game.Settings.GuildBossEventGuildRankGuildRewardSetting { guildFund = 5000, activePoint = 100 }), result.descriptionText!.Value);
        Assert.Contains("5000", result.descriptionText.Value);

        // Guild rows chosen in code light the guild tab, as a tap on it does.
        page.OnClickRankingTabBar(1, true);
        w.Host.RunFrames(1);
        // The cells are in tab order, players first and guilds second, so index 1 must be the
        // selected one.
        Assert.Equal([TabbarCellState.Normal, TabbarCellState.Selected], page.rankingTabBar!.cells.Select(c => c.state.Value));
        Assert.Equal(1, page._currentRankPage);

        // The ranking's own line without an own guild record: no rank, score 0.
        w.Boss.currentLobbyData!.myGuildData = null;
        result.OnClickRankingButton();
        w.Host.RunSeconds(0.5f);
        var ranking = Assert.IsType<GuildEventBossRankingPopup>(Shown<GuildEventBossRankingPopup>(w));
        // The popup opens on the player tab. That line reads the member record, so clearing the
        // guild record above leaves rank 2 and 12000 untouched.
        Assert.Equal(("2", "12000"), (ranking.playerRankingBar!.rankingText!.Value, ranking.playerRankingBar.rankingPointText!.Value));
        ranking.OnClickRankingTabBar(1);
        Assert.Equal((Localization.Get("GuildEventBossNoRanking"), "0"), (ranking.playerRankingBar.rankingText.Value, ranking.playerRankingBar.guildRankingPointText!.Value));
        Assert.Equal([TabbarCellState.Normal, TabbarCellState.Selected], ranking.rankingTabBar!.cells.Select(c => c.state.Value)); // the guild tab lit with its rows
        // The result popup is still open underneath and is used again below, so only the ranking
        // is closed.
        ranking.OnClose();
        w.Host.RunSeconds(0.5f);

        // The subscription has to exist before the auction button is pressed, or the page's back
        // event could pass unseen.
        var back = false;
        page.onPageBack.Subscribe(_ => back = true);
        result.OnClickAuction();
        // After a twentieth of a second the auction page must not be current yet; the wait below
        // then shows that it does arrive.
        w.Host.RunSeconds(0.05f);
        Assert.IsNotType<AuctionStandIn>(w.Host.UIManager.CurrentPage);
        w.Host.RunUntil(() => w.Host.UIManager.CurrentPage is AuctionStandIn, 120, "the auction page opens after the delay");
        Assert.Equal(AuctionSubPage.DividendPage, ((AuctionStandIn)w.Host.UIManager.CurrentPage!).opened);
        Assert.True(back, "the result's close takes the event page back");
    }

    [Theory]
    [InlineData(2, false)] // contest: the ranking button does nothing
    [InlineData(1, true)]
    public void The_results_ranking_button_opens_the_boss_ranking_only_for_its_own_source(int source, bool opens)
    {
        using var w = World();
        // Setup is called through the shared result interface with a broadcast that holds just a
        // source type. The ranking button decides by that source alone, so no auction items are
        // needed.
        var popup = w.Guild.Popup<GuildEventBossResultPopup>(InjectedObjectID.GuildEventBossResultPopup);
        ((IGuildEventResultPopup)popup).Setup("結算", new CreateAuctionBoardcast { auctionRecord = new AuctionRecordData { sourceType = (AuctionSourceType)source } });
        popup.OnClickRankingButton();
        w.Host.RunSeconds(0.5f);
        Assert.Equal(opens, Shown<GuildEventBossRankingPopup>(w) != null);
    }

    [Fact]
    public void The_challenge_list_shows_other_guilds_with_points_their_protection_and_who_challenged_the_player()
    {
        using var w = World();
        // Five members, of whom two may be listed: the player and "mate" share the player's guild,
        // and "zero" has no points. That leaves "iron" and "dawn", in rank order.
        w.Lobby(w.Event(startIn: -600), [
            GuildEventsWorld.Member(GuildEventsWorld.Own, "星辰旅人", GuildEventsWorld.GuildId, 1, 900),
            GuildEventsWorld.Member("mate", "隊友", GuildEventsWorld.GuildId, 2, 800),
            GuildEventsWorld.Member("iron", "鐵衛", "g2", 3, 700, challengedAt: w.Now.AddSeconds(-30)),
            GuildEventsWorld.Member("zero", "零分", "g2", 4, 0),
            GuildEventsWorld.Member("dawn", "晨光", "g3", 5, 600),
        ]);
        // Sent before the popup is set up, so the challenge is already known when dawn's bar is
        // drawn with its fought-before icon.
        w.Host.Wire.Receive(UserChallengeBroadcast, new { userId = "dawn", targetUserId = GuildEventsWorld.Own, score = 10 });
        w.Host.RunFrames(1);
        var popup = w.Guild.Popup<GuildEventBossChallengePopup>(InjectedObjectID.GuildEventBossChallengePopup);
        popup.Setup();
        w.Host.RunFrames(2);
        // Bars without a member bound to them are left out, so what remains is exactly the rows
        // that carry data.
        var bars = popup.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<GuildEventBossChallengeBar>())
            .OfType<GuildEventBossChallengeBar>().Where(b => b.currentMemberData != null).ToList();
        Assert.Equal(["iron", "dawn"], bars.Select(b => b.currentMemberData!.userId));
        // Iron was challenged 30 seconds ago and shows 01:30, which makes the protection 120
        // seconds long. Dawn was not challenged and shows the plain button text.
        Assert.Equal(["01:30", Localization.Get("GuildEventBossChallengePlayerButton")], bars.Select(b => b.coolDownText!.Value));
        Assert.Equal([false, true], bars.Select(b => b.fightBeforeIcon!.ActiveSelf));

        bars[0].OnClickBattleButton(); // protected, sent all the same: the server decides
        w.Host.RunFrames(1);
        var sent = w.Guild.Sent(UserChallenge).Single();
        // The request carries both the user id and the member record id of the target.
        Assert.Equal(("iron", "r-iron"), (sent.GetProperty("targetUserId").GetString(), sent.GetProperty("targetMemberRecordId").GetString()));
    }

    [Fact]
    public void Without_another_guild_to_challenge_the_challenge_list_says_so()
    {
        using var w = World();
        // The player's guild is the only one in the lobby, and its members are no targets, so the
        // list has nothing to show.
        w.Lobby(w.Event(startIn: -600), [
            GuildEventsWorld.Member(GuildEventsWorld.Own, "星辰旅人", GuildEventsWorld.GuildId, 1, 900),
            GuildEventsWorld.Member("mate", "隊友", GuildEventsWorld.GuildId, 2, 800),
        ]);
        w.Host.RunFrames(1);
        var popup = w.Guild.Popup<GuildEventBossChallengePopup>(InjectedObjectID.GuildEventBossChallengePopup);
        popup.Setup();
        w.Host.RunFrames(2);
        Assert.True(popup.emptyText!.Node.ActiveInHierarchy);
        Assert.Equal(Localization.Get("GuildEventBossChallengePopup_Empty"), popup.emptyText.Value);

        // A rival guild's member with points comes with the next lobby: the list replaces the text.
        w.Lobby(w.Event(startIn: -600), [
            GuildEventsWorld.Member(GuildEventsWorld.Own, "星辰旅人", GuildEventsWorld.GuildId, 1, 900),
            GuildEventsWorld.Member("dawn", "晨光", "g3", 2, 600),
        ]);
        // Setup is not called again: the open popup follows the new lobby by itself.
        w.Host.RunFrames(2);
        Assert.False(popup.emptyText.Node.ActiveInHierarchy);
    }

    // ---------------- the raid hub ----------------

    static RaidPage OpenHub(GuildEventsWorld w, double serverDays = 10)
    {
        // Puts the account on server S1, released serverDays before the world's clock, before the
        // hub is pushed. The indexer replaces an earlier S1 entry, so a test may open the hub
        // twice with different ages. The second of running time at the end lets the cards slide
        // in, so they can be clicked where they rest.
        var servers = w.Host.Get<Game.Net.Login.ServerSettingManager>();
        servers.serverInfoList["S1"] = new Game.Net.Login.ServerInfo { serverPrefix = "S1", releaseDate = w.Now.AddDays(-serverDays) };
        w.Host.Get<Game.Net.GameAccountManager>().ServerPrefix = "S1";
        var page = w.Host.Push<RaidPage>(InjectedObjectID.RaidPage);
        page.Setup();
        w.Host.RunSeconds(1);
        return page;
    }

    [Fact]
    public void The_hub_is_entering_until_its_last_card_is_in_place_on_the_screen()
    {
        using var w = World();
        // Repeats the steps of OpenHub by hand, because that helper runs on past the card slide
        // this test has to observe.
        var servers = w.Host.Get<Game.Net.Login.ServerSettingManager>();
        servers.serverInfoList["S1"] = new Game.Net.Login.ServerInfo { serverPrefix = "S1", releaseDate = w.Now.AddDays(-10) };
        w.Host.Get<Game.Net.GameAccountManager>().ServerPrefix = "S1";
        var hub = w.Host.Push<RaidPage>(InjectedObjectID.RaidPage);
        // The page's own opening must end before Setup starts the cards; a Busy state seen
        // afterwards then belongs to the cards.
        w.Host.RunUntil(() => !w.Host.UIManager.Transitions.Busy, 300, "the hub open");
        hub.Setup();
        w.Host.RunFrames(20);
        // A third of a second in, the cards are still sliding: the screen says it is still entering.
        Assert.True(w.Host.UIManager.Transitions.Busy);
        w.Host.RunUntil(() => !w.Host.UIManager.Transitions.Busy, 300, "the cards in");
        // Once the screen reports that it is settled, each card's name must lie wholly within the
        // width of 720.
        foreach (var b in hub.menu!.menuButtons)
        {
            var name = b.Node.Find("Name")!.WorldBounds;
            Assert.True(name.X >= 0 && name.X + name.Width <= 720, $"{b.Node.Name} at {name}");
        }
    }

    [Fact]
    public void Without_a_guild_every_hub_entry_asks_to_find_one_and_confirming_opens_the_guild_list()
    {
        using var w = World(inGuild: false);
        var hub = OpenHub(w);
        // The hub asks for the upcoming auctions once, even for a player without a guild.
        Assert.Single(w.Guild.Sent(AuctionManager.GetUpcomingAuctions));
        // Each popup is closed and given time to go before the next click, so the one found in the
        // next round was opened by that round's button.
        foreach (var entry in new[] { "GuildEventRaceButton", "GuildOccupiedEventButton", "AuctionButton" })
        {
            w.Host.Click(w.Host.Find(entry, hub.Node));
            w.Host.RunSeconds(0.5f);
            var confirm = Assert.IsType<CommonConfirmPopup>(Shown<CommonConfirmPopup>(w));
            Assert.Equal(Localization.Get("RaidPage_NoGuildPopup_Title"), confirm.titleText!.Value);
            confirm.OnClose();
            w.Host.RunSeconds(0.5f);
        }
        // The race button was clicked too, and being turned away must also mean that no race was
        // joined.
        Assert.Empty(w.Guild.Sent("AirshipRacing:JoinObservation"));
        w.Host.Click(w.Host.Find("AuctionButton", hub.Node));
        w.Host.RunSeconds(0.5f);
        Shown<CommonConfirmPopup>(w)!.OnClickConfirmButton();
        w.Host.RunSeconds(0.5f);
        Assert.NotNull(Shown<Game.Screens.Guild.GuildJoinPopup>(w));
    }

    [Fact]
    public void The_hub_blocks_a_young_server_then_opens_the_boss_event_the_auctions_dividends_and_shows_the_spare_slot_locked()
    {
        using var w = World();
        // At 2.96 days the server is still too young for the boss event, while the ten days that
        // OpenHub uses by default are enough.
        var young = OpenHub(w, serverDays: 2.96);
        w.Host.Click(w.Host.Find("GuildOccupiedEventButton", young.Node));
        w.Host.RunFrames(2);
        Assert.Contains(Localization.Get("RaidPage_ReleaseDateBlock"), w.Guild.Alerts);
        Assert.Same(young, w.Host.UIManager.CurrentPage);
        young.OnBackBtnClicked();
        w.Host.RunSeconds(3);

        var hub = OpenHub(w);
        // The spare slot opens nothing: it looks locked, and a tap on it says it is coming.
        Assert.True(hub.menu!.backupEventButton!.button!.isDisabled && hub.menu.backupEventButton.lockGroup!.ActiveSelf);
        w.Host.Click(w.Host.Find("BackupEventButton", hub.Node));
        w.Host.RunSeconds(0.5f);
        Assert.Same(hub, w.Host.UIManager.CurrentPage);
        // The alert from the young server is still in the list, so the newest entry is the one to
        // read.
        Assert.Equal(Localization.Get("RaidPage_ComingSoon", "敬請期待"), w.Guild.Alerts.Last());
        w.Host.Click(w.Host.Find("GuildOccupiedEventButton", hub.Node));
        w.Host.RunSeconds(1);
        Assert.IsType<GuildEventBossPage>(w.Host.UIManager.CurrentPage);
        // Going back lands on the same hub, whose node is then used again for the auction click.
        w.Host.UIManager.CurrentPage!.OnBackBtnClicked();
        w.Host.RunSeconds(1);
        w.Host.Click(w.Host.Find("AuctionButton", hub.Node));
        w.Host.RunSeconds(1);
        Assert.Equal(AuctionSubPage.DividendPage, Assert.IsType<AuctionStandIn>(w.Host.UIManager.CurrentPage).opened);
    }
}
