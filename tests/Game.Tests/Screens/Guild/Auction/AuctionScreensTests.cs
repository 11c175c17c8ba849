/*
 * Drives the auction page, its lists and its popups through a test host and checks both what is
 * shown and what is sent. Each test makes its own AuctionWorld, seeds auctions with Known where it
 * needs them, opens a sub page, then clicks or hands in server messages with Host.Reply and
 * Host.Refuse. Sent returns the requests made under an event name, so a count covers the whole
 * test so far. Frames or seconds are run between an action and its check to let pages, popups and
 * button cool-downs catch up.
 */
using System.Numerics;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Screens.Guild.Auction;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Common.GuildEvents;
using Game.Ui.Theme;
using static Game.Tests.Screens.Guild.Auction.AuctionWorld;

namespace Game.Tests.Screens.Guild.Auction;

/// <summary>The auction screens driven headless on a fake wire: the tabs, the bars' countdowns and offers, the records and the dividends.</summary>
[Collection(CoreStatics.Name)]
public sealed class AuctionScreensTests
{
    /// <summary>
    /// The race has one item and the boss two with other ids, so the bars on show tell which
    /// auction's tab is open.
    /// </summary>
    static readonly object[] RaceItems = [Item("r1", assetType: 10, assetId: "1005004", amount: 50)];
    static readonly object[] BossItems = [Item("b1"), Item("b2", assetType: 10, assetId: "1005004", amount: 50, reserve: 200)];

    /// <summary>
    /// Entries of pageGameobjects are null until their page has been opened, hence the
    /// null-tolerant lookup. Single makes the test fail when no page, or more than one, carries the
    /// component.
    /// </summary>
    static T Content<T>(AuctionMainPage main) where T : Engine.Core.Component =>
        main.pageGameobjects.Select(n => n?.GetComponent<T>()).OfType<T>().Single();

    [Fact]
    public void The_page_opens_on_the_dividends_and_makes_each_list_once_then_only_shows_and_refreshes_it()
    {
        using var w = new AuctionWorld();
        // The auctions are known before the page opens, so opening it asks for the details of
        // each, in the order they were given.
        w.Known((Record("race", AuctionSourceType.AIRSHIP), RaceItems), (Record("boss", AuctionSourceType.GUILD_BOSS), BossItems));
        var main = w.Open(AuctionSubPage.DividendPage);
        Assert.Equal(["race", "boss"], w.Sent(AuctionManager.GetAuctionInfo).Select(s => s.GetProperty("auctionRecordId").GetString()));
        Assert.Single(w.Sent(AuctionManager.GetAuctionEndBonusInfo));
        Assert.Equal(AuctionSubPage.DividendPage, main.currPage);
        // Pages are made when first shown: the dividends stand at index 0, while the guild list at
        // index 1 is still null.
        Assert.NotNull(main.pageGameobjects[0]);
        Assert.Null(main.pageGameobjects[1]);

        // The main tab is changed through the value the page listens to; the frames after it give
        // the guild page time to be made and filled.
        main.tabBar!.curTabbar!.Value = main.tabBar.cells[1];
        w.Host.RunFrames(2);
        var guild = main.pageGameobjects[1]!;
        Assert.False(main.pageGameobjects[0]!.ActiveSelf);
        // The first showing of the guild list joins one channel for each auction.
        Assert.Equal(["race", "boss"], w.Sent(AuctionManager.JoinChannel).Select(s => s.GetProperty("auctionRecordId").GetString()));
        var list = guild.GetComponent<AuctionSubPageGuild>()!;
        // The tab bar has four cells and there are two auctions, so the spare two must be hidden
        // instead of showing empty tabs.
        Assert.Equal([true, true, false, false], list.tabBar!.cells.Select(c => c.Node.ActiveSelf));
        Assert.Equal([AuctionManager.GetAuctionTypeDisplayName(AuctionSourceType.AIRSHIP), AuctionManager.GetAuctionTypeDisplayName(AuctionSourceType.GUILD_BOSS)],
            list.tabBar.cells.Take(2).Select(c => c.normalText!.Value));
        Assert.Equal(["r1"], w.Bars(guild).Select(b => b.data!.auctionItemId));

        // The list's own tabs are chosen through selectingCell, and the bars then change from the
        // race's one item to the boss's two.
        list.tabBar.selectingCell.OnNext(list.tabBar.cells[1]);
        w.Host.RunFrames(2);
        Assert.Equal(["b1", "b2"], w.Bars(guild).Select(b => b.data!.auctionItemId));

        // Leaving for the dividends and coming back must find the same node again. A page made
        // anew would join its channels twice and lose the tab chosen in it.
        main.tabBar.curTabbar.Value = main.tabBar.cells[0];
        w.Host.RunFrames(2);
        main.tabBar.curTabbar.Value = main.tabBar.cells[1];
        w.Host.RunFrames(2);
        Assert.Same(guild, main.pageGameobjects[1]);
        Assert.True(guild.ActiveSelf);
        Assert.Equal(2, w.Sent(AuctionManager.JoinChannel).Count); // set up once: no channel joined again
        Assert.Equal(2, w.Sent(AuctionManager.GetAuctionEndBonusInfo).Count); // the dividends refreshed on the way back
    }

    [Fact]
    public void A_list_without_an_auction_of_its_domain_shows_the_not_started_group()
    {
        using var w = new AuctionWorld();
        // No auction was seeded, so the page has no record to ask about and no channel to join.
        var main = w.Open(AuctionSubPage.GuildPage);
        Assert.Empty(w.Sent(AuctionManager.GetAuctionInfo)); // nothing known before the raid hub's request
        var list = Content<AuctionSubPageGuild>(main);
        Assert.True(list.notStartGroup!.ActiveSelf);
        Assert.False(list.itemListScrollview!.Node.ActiveSelf);
        Assert.False(list.tabBar!.Node.ActiveSelf);
        Assert.Empty(w.Sent(AuctionManager.JoinChannel));
    }

    [Fact]
    public void A_server_auction_without_heroes_hides_its_first_tab_and_shows_nothing_until_another_is_chosen()
    {
        using var w = new AuctionWorld();
        // The three items are of kinds other than heroes, which leaves the first of the four
        // server tabs empty.
        w.Known((Record("srv", AuctionSourceType.SERVER, domain: 1),
            [Item("g1", assetType: 5, assetId: "2001", amount: 5), Item("i1", assetType: 10, assetId: "1005004", amount: 50), Item("x1", assetType: 1, assetId: "0", amount: 100)]));
        var main = w.Open(AuctionSubPage.ServerPage);
        var list = Content<AuctionSubPageServer>(main);
        Assert.Equal([false, true, true, true], list.tabBar!.cells.Select(c => c.Node.ActiveSelf));
        // The current page stays 0 though its tab is hidden. The list does not move on to the
        // first tab with items, so no bar shows until a tab is chosen.
        Assert.Equal(0, list.currentPage);
        Assert.Empty(w.Bars(list.Node));

        list.tabBar.selectingCell.OnNext(list.tabBar.cells[2]);
        w.Host.RunFrames(2);
        Assert.Equal(["i1"], w.Bars(list.Node).Select(b => b.data!.auctionItemId));
        Assert.All(w.Bars(list.Node), b => Assert.False(b.getGuildRecordButton!.Node.ActiveSelf)); // nobody's on a server auction
    }

    /// <summary>
    /// Opens the guild list with one boss auction and returns its first bar. The record id is
    /// always "boss", which is why the bid updates in the tests below carry it.
    /// </summary>
    static AuctionItemBar OpenGuildBar(AuctionWorld w, params object[] items)
    {
        w.Known((Record("boss", AuctionSourceType.GUILD_BOSS), items));
        var main = w.Open(AuctionSubPage.GuildPage);
        return w.Bars(main.Node).First();
    }

    [Fact]
    public void A_bar_counts_down_with_the_manager_and_at_the_end_shows_the_end_text_and_its_tag()
    {
        using var w = new AuctionWorld();
        var bar = OpenGuildBar(w, Item("b1", bid: Bid(120, "S2")));
        // The item starts with 125 seconds left, shown as "02:05". The rival's 120 makes the next
        // bid 130, ten above it, while the buy-out shows the reserve of 150.
        Assert.Equal(Localization.Format("AuctionItemBarTime", "02:05"), bar.countdownText!.Value);
        Assert.Equal(bar.normalColor, bar.countdownText.Color);
        Assert.True(bar.bidingTag!.ActiveSelf);
        Assert.Equal("130", bar.bidPrice!.Value);
        Assert.Equal("150", bar.buyPrice!.Value);

        // 125 less 65 leaves 60 seconds, "01:00". The bid update then makes the player the leader
        // at 130, so the tag changes at once and the next bid becomes 140.
        w.Advance(65);
        Assert.Equal(Localization.Format("AuctionItemBarTime", "01:00"), bar.countdownText.Value);
        w.Host.Reply(AuctionManager.UpdateAuctionItemBid, new { auctionRecordId = "boss", auctionItemId = "b1", currentMaxBid = Bid(130, Own), status = 1 });
        Assert.True(bar.leadingTag!.ActiveSelf);
        Assert.False(bar.bidingTag.ActiveSelf);
        Assert.Equal("140", bar.bidPrice.Value);

        // The last 60 seconds run out here. The item had a leader, so it ends as sold, and the
        // sold tag takes the place of the leading one.
        w.Advance(60);
        Assert.Equal(Localization.Get("AuctionItemBarTimeEnd"), bar.countdownText.Value);
        Assert.Equal(bar.inActiveColor, bar.countdownText.Color);
        Assert.True(bar.soldTag!.ActiveSelf);
        Assert.False(bar.leadingTag.ActiveSelf);
    }

    [Fact]
    public void The_leader_cannot_bid_again_but_may_buy_out_and_the_confirmation_sends_the_buy_out_price()
    {
        using var w = new AuctionWorld();
        var bar = OpenGuildBar(w, Item("b1", bid: Bid(120, Own)));
        // The bid that would do nothing looks it: disabled and greyed, the buy-out beside it still taken.
        // The bid not taken now is switched off and drawn so: its face grey, as every disabled button's.
        Assert.Equal((true, true, Engine.Core.Color.White), (bar.bidButton!.isDisabled, ((ThemedImage)bar.bidButton.image!).Grey, bar.bidButton.image.StateTint));
        // Leading stops only the bid. The buy-out must stay enabled and ungreyed, since the leader
        // can still end the auction with it.
        Assert.Equal((false, false, Engine.Core.Color.White), (bar.buyButton!.isDisabled, ((ThemedImage)bar.buyButton.image!).Grey, bar.buyButton.image.StateTint));
        // Time enough for a popup to open is run before its absence is checked; an earlier check
        // would pass even if the click had worked.
        bar.bidButton!.Click();
        w.Host.RunSeconds(0.4f);
        Assert.False(w.Host.Exists(InjectedObjectID.AuctionBidConfirmPopup));

        bar.buyButton!.Click();
        w.Host.RunSeconds(0.4f);
        var confirm = w.Host.Find<AuctionConfirmPopup>();
        // Both confirmations use the AuctionConfirmPopup component, so the name of the node is
        // what tells the buy-out from the bid.
        Assert.Equal(InjectedObjectID.AuctionBuyConfirmPopup, confirm.Node.Name);
        Assert.Equal("150", confirm.priceText!.Value);
        // Opening the confirmation sends nothing; the request goes out only with the confirm
        // button. It carries 150, the reserve, and not the next bid of 130.
        Assert.Empty(w.Sent(AuctionManager.ReserveBidItem));
        confirm.confirmButton!.Click();
        w.Host.RunSeconds(0.4f);
        var sent = w.Sent(AuctionManager.ReserveBidItem).Single();
        Assert.Equal(("boss", "b1", 150), (sent.GetProperty("auctionRecordId").GetString(), sent.GetProperty("auctionItemId").GetString(), sent.GetProperty("bidAmount").GetInt32()));
        Assert.False(w.Host.Exists(InjectedObjectID.AuctionBuyConfirmPopup));
    }

    [Fact]
    public void The_bid_confirmation_shows_and_sends_the_price_the_server_takes_when_a_rival_bids_while_it_is_open()
    {
        using var w = new AuctionWorld();
        // The item is wished for so that it is also in the manager's wish list, whose price is
        // checked below.
        var bar = OpenGuildBar(w, Item("b1", bid: Bid(120, "S2"), wished: true));
        bar.bidButton!.Click();
        w.Host.RunSeconds(0.4f);
        var confirm = w.Host.Find<AuctionConfirmPopup>();
        Assert.Equal("130", confirm.priceText!.Value);

        // The page asked for its auctions again: the reply's records replace the ones the bar holds, and a rival's bid
        // reaches only the fresh ones.
        w.Host.Reply(AuctionManager.GetAuctionInfo, new { auctionRecord = Record("boss", AuctionSourceType.GUILD_BOSS), auctionItems = new[] { Item("b1", bid: Bid(120, "S2"), wished: true) } });
        // The rival's 130 raises the next bid to 140. The open popup must follow it, because the
        // 130 it first showed is no longer enough when the player confirms.
        w.Host.Reply(AuctionManager.UpdateAuctionItemBid, new { auctionRecordId = "boss", auctionItemId = "b1", currentMaxBid = Bid(130, "S3"), status = 1 });
        w.Host.RunFrames(1);
        Assert.Equal("140", confirm.priceText.Value);
        // The wish list must hold the same fresh price as the popup; an old record left in it
        // would still say 130.
        Assert.Equal(140, w.Manager.myWishList.Single().currentBidPrice);

        confirm.confirmButton!.Click();
        w.Host.RunFrames(2);
        Assert.Equal(140, w.Sent(AuctionManager.BidItem).Single().GetProperty("bidAmount").GetInt32());
    }

    [Fact]
    public void A_rival_s_bid_gives_the_leader_the_bid_back_and_the_end_disables_both_offers()
    {
        using var w = new AuctionWorld();
        var bar = OpenGuildBar(w, Item("b1", bid: Bid(120, Own)));
        // S3 takes the lead from the player, and the update alone must enable the bid button again
        // without the list being opened anew.
        w.Host.Reply(AuctionManager.UpdateAuctionItemBid, new { auctionRecordId = "boss", auctionItemId = "b1", currentMaxBid = Bid(130, "S3"), status = 1 });
        Assert.False(bar.bidButton!.isDisabled);
        bar.bidButton.Click();
        w.Host.RunSeconds(0.4f);
        Assert.True(w.Host.Exists(InjectedObjectID.AuctionBidConfirmPopup));
        // The popup is closed and given time to go before the clock moves on, so only the bar is
        // looked at when the auction ends.
        w.Host.Find<AuctionConfirmPopup>().OnClose();
        w.Host.RunSeconds(0.4f);

        // The whole 125 seconds pass. At zero both offers are off and grey, the buy-out too,
        // though the player's gems have not changed.
        w.Advance(125);
        Assert.Equal((true, true), (bar.bidButton.isDisabled, bar.buyButton!.isDisabled));
        Assert.All(new[] { bar.bidButton, bar.buyButton }, b => Assert.True(((ThemedImage)b.image!).Grey));
    }

    /// <summary>
    /// An item without a bid costs 100, so 100 gems are just enough and 99 are one short.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_bid_with_gems_equal_to_the_price_opens_the_confirmation_and_with_fewer_alerts_under_the_page(int gems, bool confirms)
    {
        using var w = new AuctionWorld(gems: gems);
        var bar = OpenGuildBar(w, Item("b1"));
        bar.bidButton!.Click();
        w.Host.RunSeconds(0.4f);
        Assert.Equal(confirms, w.Host.Exists(InjectedObjectID.AuctionBidConfirmPopup));
        // The alert has to appear under the parent of the bar's page, not merely somewhere on the
        // screen.
        Assert.Equal(!confirms, w.Guild.AlertInside(bar._page!.Parent!, Localization.Get("AuctionItemBarNotEnoughGem")));
        if (!confirms) return;
        w.Host.Find<AuctionConfirmPopup>().confirmButton!.Click();
        w.Host.RunFrames(2);
        // A first bid sends the starting price of 100 itself; the step of ten is added only on top
        // of an existing bid.
        Assert.Equal(100, w.Sent(AuctionManager.BidItem).Single().GetProperty("bidAmount").GetInt32());
    }

    /// <summary>
    /// The expected words are written out instead of being looked up by key, so a missing or
    /// changed translation of an error fails the test.
    /// </summary>
    [Theory]
    [InlineData(AuctionManager.BidItem, "Auction_ItemClosed", "拍賣品已結標")]
    [InlineData(AuctionManager.ReserveBidItem, "Auction_PriceChanged", "價格已變動")]
    [InlineData(AuctionManager.AddWishlistItem, "Auction_ItemNotFound", "找不到拍賣品")]
    [InlineData(AuctionManager.RemoveWishlistItem, "Auction_NotRunning", "拍賣不在進行中")]
    public void A_refused_bid_buy_out_or_wish_says_why_in_the_refusal_s_words(string request, string error, string shown)
    {
        using var w = new AuctionWorld();
        OpenGuildBar(w, Item("b1"));
        // No button is pressed before this: the refusal of the request is enough on its own to
        // raise the alert.
        w.Host.Refuse(request, error);
        w.Host.RunFrames(2);
        Assert.Contains(shown, w.Guild.Alerts);
    }

    [Fact]
    public void The_wish_toggle_sends_only_a_change_and_the_wish_list_shows_the_wished_items()
    {
        using var w = new AuctionWorld();
        var bar = OpenGuildBar(w, Item("b1", wished: true), Item("b2", assetType: 10, assetId: "1005004", amount: 50));
        // Showing an item already wished for turns its toggle on without sending an add. Setting
        // the first state must not be taken for a tap.
        Assert.True(bar.wishButton!.IsOn);
        Assert.Empty(w.Sent(AuctionManager.AddWishlistItem));
        // The second item is found by its id, so the test does not depend on the order of the
        // bars.
        var other = w.Bars(w.Host.Find<AuctionMainPage>().Node).Single(b => b.data!.auctionItemId == "b2");
        w.Host.Click(other.wishButton!.Node);
        w.Host.RunFrames(1);
        Assert.Equal("b2", w.Sent(AuctionManager.AddWishlistItem).Single().GetProperty("auctionItemId").GetString());

        w.Host.Find<AuctionSubPageGuild>().OnClickWishListButton();
        w.Host.RunSeconds(0.4f);
        var popup = w.Host.Find<AuctionWishListPopup>();
        // The popup lists b2 beside b1 although the test has handed in no reply to the add
        // request.
        Assert.Equal(["b1", "b2"], w.Bars(popup.Node).Select(b => b.data!.auctionItemId));
        w.Host.Click(w.Bars(popup.Node).First().wishButton!.Node);
        w.Host.RunFrames(1);
        Assert.Equal("b1", w.Sent(AuctionManager.RemoveWishlistItem).Single().GetProperty("auctionItemId").GetString());
        // The removed item leaves the popup once a second has passed on the world's clock, so the
        // list is read again only after that.
        w.Advance(1);
        Assert.Equal(["b2"], w.Bars(popup.Node).Select(b => b.data!.auctionItemId));
    }

    /// <summary>
    /// One position on each side of the rule: a vice gets the button on the bar and an elite does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(GuildPositionType.VICE, true)]
    [InlineData(GuildPositionType.ELITE, false)]
    public void Only_the_president_and_vices_see_the_guild_record_button(GuildPositionType position, bool shown)
    {
        using var w = new AuctionWorld(position);
        Assert.Equal(shown, OpenGuildBar(w, Item("b1")).getGuildRecordButton!.Node.ActiveSelf);
    }

    [Fact]
    public void The_guild_bids_of_an_item_show_beside_the_bar_that_asked_numbered_from_the_lowest_with_names_as_they_arrive()
    {
        using var w = new AuctionWorld();
        // The highest bid of 150 equals the reserve, so the list below has a buy-out entry beside
        // its numbered bids.
        var bar = OpenGuildBar(w, Item("b1", bid: Bid(150, "S3"), status: 2));
        bar.getGuildRecordButton!.Click();
        w.Host.RunFrames(1);
        Assert.Equal("b1", w.Sent(AuctionManager.GetAuctionItemBidRecords).Single().GetProperty("auctionItemId").GetString());
        // The amounts come as 100, 150 and 120, in no order, so the panel has to sort them itself
        // before it can number them.
        w.Host.Reply(AuctionManager.GetAuctionItemBidRecords, new[]
        {
            new { auctionItemId = "b1", userId = "S2", amount = 100, bidTime = Now },
            new { auctionItemId = "b1", userId = "S3", amount = 150, bidTime = Now },
            new { auctionItemId = "b1", userId = "S2", amount = 120, bidTime = Now },
        });
        var panel = w.Host.Find<AuctionGuildBidRecordList>();
        // The flag marks a request on its way, and the reply must clear it.
        Assert.False(bar.isClickingGetGuildRecord);
        // Names are asked for once per user, though S2 bid twice, and in the order of the sorted
        // list: S3 with 150 comes before S2.
        Assert.Equal(["S3", "S2"], w.Sent(Game.Net.UserProfileLiteManager.GetProfileListEvent).Single().GetProperty("userIds").EnumerateArray().Select(e => e.GetString()));
        // A local function, so each call reads the tree anew. Cells that are not active are left
        // out, as they are not on show.
        AuctionGuildBidRecordListCell[] Cells() => [.. panel.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<AuctionGuildBidRecordListCell>()).OfType<AuctionGuildBidRecordListCell>()];
        // Highest first: 150 reaches the reserve and reads as the buy-out, 120 is the second bid
        // and 100 the first.
        Assert.Equal([(Localization.Get("AuctionWishListPopupBuyPrice"), "150"), (Localization.Format("AuctionGuildBidRecordList_Count", 2), "120"), (Localization.Format("AuctionGuildBidRecordList_Count", 1), "100")],
            Cells().Select(c => (c._countText!.Value, c._gemText!.Value)));
        Assert.All(Cells(), c => Assert.Equal("", c._nameText!.Value));

        // Only S3's profile arrives, so both cells of S2 stay blank. The opening bracket of each
        // tag is escaped, so a name with markup is shown as text and cannot style the label.
        w.Host.Reply(Game.Net.UserProfileLiteManager.GetProfileListEvent, new[] { new { userId = "S3", name = "<b>墨染</b>" } });
        Assert.Equal(["&lt;b>墨染&lt;/b>", "", ""], Cells().Select(c => c._nameText!.Value));
        panel.Close();
        Assert.False(panel.Node.ActiveSelf);
    }

    /// <summary>
    /// Returns the node that a raycast at the centre of the given one hits, or null when nothing is
    /// hit. This is how the test tells which node would take a tap there.
    /// </summary>
    static Engine.Core.Node? HitAt(AuctionWorld w, Engine.Core.Node node) =>
        w.Host.Loop.GetService<Engine.Ui.UiSystem>()!.Raycast(node.WorldBounds.Center)?.Node;

    [Fact]
    public void The_open_guild_bids_shade_the_whole_screen_beside_the_button_that_asked_and_a_tap_on_the_shade_closes_them()
    {
        using var w = new AuctionWorld();
        OpenGuildBar(w, Item("b1", bid: Bid(120, "S3")), Item("b2", assetType: 10, assetId: "1005004", amount: 50));
        var main = w.Host.Find<AuctionMainPage>();
        var list = Content<AuctionSubPageGuild>(main);
        // Kept as an array because the bars are used by index throughout: the second one asks, and
        // the controls of the first are tried under the shade.
        var bars = w.Bars(main.Node).ToArray();
        var asking = bars[1].getGuildRecordButton!;
        w.Host.Click(asking.Node);
        w.Host.Reply(AuctionManager.GetAuctionItemBidRecords, new[] { new { auctionItemId = bars[1].data!.auctionItemId, userId = "S2", amount = 100, bidTime = Now } });
        w.Host.RunFrames(1);
        var panel = list.auctionGuildBidRecordList!;
        Assert.True(panel.Node.ActiveSelf);

        // Every control of the page, the main tabs and the header's included, lies under the shade: none takes a tap.
        var screen = w.Host.Loop.ScreenSize;
        var shade = panel.shade!.WorldBounds;
        // The shade's bounds are compared with the screen's, not the page's: it has to reach past
        // the page to cover the header and the main tabs.
        Assert.True(shade.X <= 0 && shade.Y <= 0 && shade.XMax >= screen.X && shade.YMax >= screen.Y, $"the shade covers {shade} of {screen}");
        Engine.Core.Node[] below = [main.tabBar!.cells[0].Node, list.tabBar!.cells[0].Node, bars[0].bidButton!.Node, bars[0].wishButton!.Node,
            list.Node.Find("WishListButton")!, list.Node.Find("BidRecordButton")!, main.Node.FindDeep("HelpInfoButton")!];
        Assert.All(below, n => Assert.Same(panel.shade, HitAt(w, n)));
        // The body lies beside the button that asked, not on it.
        Assert.Same(panel.shade, HitAt(w, asking.Node));
        // The right edge of the body ends before the middle of the button that asked, which keeps
        // it from covering that button.
        Assert.True(panel.popup!.WorldBounds.XMax < asking.Node.WorldBounds.Center.X, $"the body {panel.popup.WorldBounds} left of {asking.Node.WorldBounds}");

        // A point close to the corner of the screen is tapped, and the panel closes on that tap
        // without any frames being run.
        w.Host.Driver.Click(new System.Numerics.Vector2(6, 6));
        Assert.False(panel.Node.ActiveSelf);
        // A tap on the panel, which may lie over a control of the page, closes it too.
        w.Host.RunSeconds(0.5f);
        w.Host.Click(asking.Node);
        w.Host.Reply(AuctionManager.GetAuctionItemBidRecords, new[] { new { auctionItemId = bars[1].data!.auctionItemId, userId = "S2", amount = 100, bidTime = Now } });
        w.Host.RunFrames(1);
        Assert.True(panel.Node.ActiveSelf);
        w.Host.Driver.Click(panel.popup.WorldBounds.Center);
        Assert.False(panel.Node.ActiveSelf);
        // With the panel closed the shade no longer takes taps: the bid button that lay under it
        // gets this one and opens its confirmation.
        w.Host.Click(bars[0].bidButton!.Node);
        w.Host.RunSeconds(0.4f);
        Assert.True(w.Host.Exists(InjectedObjectID.AuctionBidConfirmPopup));
    }

    [Fact]
    public void The_record_popup_says_there_are_none_once_its_records_came_empty()
    {
        using var w = new AuctionWorld();
        var main = w.Open(AuctionSubPage.GuildPage);
        Content<AuctionSubPageGuild>(main).OnClickBidRecordButton();
        w.Host.RunSeconds(0.4f);
        var popup = w.Host.Find<AuctionBidRecordPopup>();
        // An empty reply is an answer, unlike no reply yet, so only now may the popup say that
        // there are no records.
        w.Host.Reply(AuctionManager.GetPersonalRecentAuctionBidRecords, Array.Empty<object>());
        Assert.True(popup.emptyGroup!.ActiveSelf);
    }

    /// <summary>
    /// Builds one entry in the shape shared by the personal and the guild replies. The time is
    /// counted back from Now, so the entry with fewer minutesAgo is the later bid.
    /// </summary>
    static object Personal(object record, object item, int bidAmount, int minutesAgo) =>
        new { bidTime = Now.AddMinutes(-minutesAgo), bidAmount, auctionRecord = record, auctionItem = item };

    [Fact]
    public void The_record_popup_opens_on_the_personal_tab_saying_nothing_until_its_records_come_then_shows_each_outcome_and_the_guild_records_at_the_tab_change()
    {
        using var w = new AuctionWorld();
        w.Known((Record("boss", AuctionSourceType.GUILD_BOSS), BossItems));
        var main = w.Open(AuctionSubPage.GuildPage);
        Content<AuctionSubPageGuild>(main).OnClickBidRecordButton();
        w.Host.RunSeconds(0.4f);
        var popup = w.Host.Find<AuctionBidRecordPopup>();
        // Both lists are requested when the popup opens, before the guild tab is chosen, so their
        // replies can come in either order.
        Assert.Single(w.Sent(AuctionManager.GetPersonalRecentAuctionBidRecords));
        Assert.Single(w.Sent(AuctionManager.GetGuildRecentAuctionBidRecords));
        // No word says there are no records while they are on their way.
        Assert.False(popup.emptyGroup!.ActiveSelf);

        // This auction started two hours ago and ended one hour ago, so its items can carry final
        // outcomes.
        var ended = Record("old", AuctionSourceType.AIRSHIP, startFromNow: -7200, endFromNow: -3600);
        // The guild's records are handed in first on purpose: they must not fill or change the
        // personal tab, which is the one open.
        w.Host.Reply(AuctionManager.GetGuildRecentAuctionBidRecords, new[]
        {
            Personal(ended, Item("o3", status: 8), 0, 50),
            Personal(ended, Item("o4", status: 7, bid: Bid(140, "S2")), 140, 40),
        });
        Assert.False(popup.emptyGroup.ActiveSelf); // stored for the guild tab; the personal records still to come
        // Item o1 was bid on 30 minutes ago and o2 20 minutes ago. They are sent with the older
        // first, so the order of the rows shows that the popup sorts.
        w.Host.Reply(AuctionManager.GetPersonalRecentAuctionBidRecords, new[]
        {
            Personal(ended, Item("o1", status: 5, bid: Bid(150, Own)), 150, 30),
            Personal(ended, Item("o2", status: 7, bid: Bid(130, "S2")), 120, 20),
        });
        // Reads the rows on show at the time of the call, so it has to be called again after the
        // tab changes.
        AuctionBidRecordItemBar[] Rows() => [.. popup.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<AuctionBidRecordItemBar>()).OfType<AuctionBidRecordItemBar>()];
        var rows = Rows();
        Assert.Equal(["o2", "o1"], rows.Select(r => r.currentRecord!.auctionItem!.auctionItemId)); // the later bid first
        Assert.Equal((Localization.Get("AuctionBidRecordPopupBidFail"), Localization.Get("AuctionBidRecordPopupFail")), (rows[0].remarkText!.Value, rows[0].bidStatusTagText!.Value));
        // Index 1 of the tag colours is the one for a failure and index 0 the one for a success,
        // as the second row shows below.
        Assert.Equal(rows[0].bidStatusTagColors[1], rows[0].bidStatusTagImage!.Color);
        Assert.Equal((Localization.Get("AuctionWishListPopupBuyPrice"), Localization.Get("AuctionBidRecordPopupSuccess")), (rows[1].remarkText!.Value, rows[1].bidStatusTagText!.Value));
        Assert.Equal(rows[1].bidStatusTagColors[0], rows[1].bidStatusTagImage!.Color);
        // The date shown is the bid's time moved by the game's timeDiff in seconds. The expected
        // text adds the same difference and is formatted without regard to the machine's culture.
        Assert.Equal(Now.AddMinutes(-30).AddSeconds(w.Host.Get<GameTime>().timeDiff).ToString("MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), rows[1].transactionDateText!.Value);
        // The player's own records never offer the guild's bids; that button is expected on the
        // guild tab below.
        Assert.All(rows, r => Assert.False(r.getGuildRecordButton!.Node.ActiveSelf));

        popup.tabBar!.selectingCell.OnNext(popup.tabBar.cells[1]);
        w.Host.RunFrames(2);
        rows = Rows();
        // The guild records stored earlier appear without another reply, the one of 40 minutes ago
        // before the one of 50.
        Assert.Equal(["o4", "o3"], rows.Select(r => r.currentRecord!.auctionItem!.auctionItemId));
        Assert.Equal(("0", false), (rows[1].priceText!.Value, rows[1].bidStatusTagImage!.Node.ActiveSelf)); // no bid: price 0, no tag
        Assert.True(rows[0].getGuildRecordButton!.Node.ActiveSelf);

        rows[0].getGuildRecordButton!.Click();
        w.Host.RunFrames(1);
        w.Host.Reply(AuctionManager.GetAuctionItemBidRecords, new[] { new { auctionItemId = "o4", userId = "S2", amount = 140, bidTime = Now } });
        Assert.True(popup.auctionGuildBidRecordList!.Node.ActiveSelf);
        // The popup has a guild bid panel of its own, apart from the page's. It must hold the very
        // item of the row that asked, which the reference check proves.
        Assert.Same(rows[0].currentRecord!.auctionItem, popup.auctionGuildBidRecordList._auctionItemData);
        Assert.Same(popup.auctionGuildBidRecordList.shade, HitAt(w, rows[0].getGuildRecordButton!.Node)); // beside it, its close button too
        Assert.False(Content<AuctionSubPageGuild>(main).auctionGuildBidRecordList!.Node.ActiveSelf); // no bar of the page asked
    }

    [Theory]
    [InlineData(AuctionItemStatus.PENDING)]
    [InlineData(AuctionItemStatus.BIDDING)]
    [InlineData(AuctionItemStatus.BID_SOLD)]
    [InlineData(AuctionItemStatus.RESERVE_SOLD)]
    [InlineData(AuctionItemStatus.UNSOLD)]
    public void A_record_of_a_status_without_an_outcome_of_its_own_shows_the_status_s_text(AuctionItemStatus status)
    {
        using var w = new AuctionWorld();
        w.Known((Record("boss", AuctionSourceType.GUILD_BOSS), BossItems));
        Content<AuctionSubPageGuild>(w.Open(AuctionSubPage.GuildPage)).OnClickBidRecordButton();
        w.Host.RunSeconds(0.4f);
        var popup = w.Host.Find<AuctionBidRecordPopup>();
        // The status travels as its number, so the enum value is cast before it goes into the
        // reply.
        w.Host.Reply(AuctionManager.GetPersonalRecentAuctionBidRecords, new[] { Personal(Record("boss", AuctionSourceType.GUILD_BOSS), Item("o1", status: (int)status, bid: Bid(150, "S2")), 150, 5) });
        var row = popup.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<AuctionBidRecordItemBar>()).OfType<AuctionBidRecordItemBar>().Single();
        // The key must exist before the texts are compared: for a missing key, both sides of the
        // next check could be the same useless text.
        Assert.True(Localization.Exists(AuctionRules.StatusKey(status)), AuctionRules.StatusKey(status));
        Assert.Equal(Localization.Get(AuctionRules.StatusKey(status)), row.remarkText!.Value);
        // The name of the enum member, such as BID_SOLD, must not reach the player in place of a
        // translated text.
        Assert.DoesNotContain(status.ToString(), row.remarkText.Value);
    }

    /// <summary>
    /// Started 4000 seconds ago and ended 600 seconds ago. A dividend can only be claimed from an
    /// auction that is over, so the claim tests need this record.
    /// </summary>
    static readonly object EndedRace = Record("race", AuctionSourceType.AIRSHIP, startFromNow: -4000, endFromNow: -600);

    static object Dividend(object record, int baseAmount, int amount, bool taken = false) => new { auctionRecord = record, baseAmount, amount, isTaken = taken };

    [Fact]
    public void The_dividend_cards_show_the_settings_base_until_the_list_arrives_then_the_box_claims_and_shows_the_servers_gems()
    {
        using var w = new AuctionWorld();
        w.Known((EndedRace, RaceItems), (Record("boss", AuctionSourceType.GUILD_BOSS), BossItems));
        var page = Content<AuctionSubPageDividend>(w.Open(AuctionSubPage.DividendPage));
        var (race, boss) = (page.raceCell!, page.multiBossCell!);
        // No dividend reply has come yet, so the attendance rewards of 50 and 80 cannot be from
        // the server's list.
        Assert.Equal(("50", "80"), (race.attendRewardValue!.Value, boss.attendRewardValue!.Value));
        Assert.Equal((Localization.Get("AuctionDividendAirshipStart"), Localization.Get("AuctionDividendEventStart")), (race.headerText!.Value, boss.headerText!.Value));
        Assert.All(new[] { race, boss }, c => Assert.Equal(AuctionDividendCell.Status.NotStart, c.status));
        Assert.True(race.treasureBoxStandIn!.Grey);
        // A box with nothing to claim looks it, and its tap says why.
        Assert.True(race.boxButton!.isDisabled);
        // The tap goes to the box's node through the host instead of calling Click on the button,
        // because a disabled box must still answer with its alert.
        w.Host.Click(race.treasureBoxStandIn.Node);
        Assert.Empty(w.Sent(AuctionManager.TakeAuctionEndBonus));
        Assert.Equal(Localization.Get("AuctionDividendNotStart"), w.Guild.Alerts.Last());

        // The boss auction still runs: its dividend waits, the race's is shown.
        w.Host.Reply(AuctionManager.GetAuctionEndBonusInfo, new[] { Dividend(EndedRace, 50, 12), Dividend(Record("boss", AuctionSourceType.GUILD_BOSS), 80, 3) });
        Assert.Equal(AuctionDividendCell.Status.CanClaim, race.status);
        Assert.Equal(AuctionDividendCell.Status.NotStart, boss.status);
        Assert.Equal(("12", Localization.Get("AuctionDividendEventEnd")), (race.bidRewardValue!.Value, race.headerText.Value));
        Assert.Equal(AuctionDividendCell.FullAnimation, race.treasureBoxSpine!.Player.GetCurrent(0)?.Animation);
        Assert.True(race.boxEffect!.ActiveSelf);
        Assert.False(race.treasureBoxStandIn.Grey);

        w.Host.RunSeconds(1); // past the button's cool-down
        w.Host.Click(race.treasureBoxStandIn.Node);
        w.Host.RunSeconds(1);
        w.Host.Click(race.treasureBoxStandIn.Node); // while the claim waits: nothing more
        var claim = w.Sent(AuctionManager.TakeAuctionEndBonus).Single();
        // The claim names the auction and carries both amounts the cell showed, 50 and 12, not
        // just a wish to collect.
        Assert.Equal(("race", 50, 12), (claim.GetProperty("auctionRecordId").GetString(), claim.GetProperty("baseAmount").GetInt32(), claim.GetProperty("amount").GetInt32()));
        // A refusal has to end the waiting and return the cell to CanClaim. If it stayed waiting,
        // the next tap would be swallowed and the dividend could not be claimed.
        w.Host.Refuse(AuctionManager.TakeAuctionEndBonus, "Auction_DividendChanged");
        Assert.Equal(AuctionDividendCell.Status.CanClaim, race.status);
        Assert.Contains(Localization.Get("Auction_DividendChanged"), w.Guild.Alerts);
        w.Host.RunSeconds(1);
        w.Host.Click(race.treasureBoxStandIn.Node);
        Assert.Equal(2, w.Sent(AuctionManager.TakeAuctionEndBonus).Count);

        // The server pays 14 where the cell showed 12. The reply's amounts are the ones to show,
        // so the labels below read 50 and 14.
        w.Host.Reply(AuctionManager.TakeAuctionEndBonus, new { auctionRecordId = "race", baseAmount = 50, amount = 14 });
        Assert.Equal(AuctionDividendCell.Status.Claimed, race.status);
        Assert.Equal(AuctionDividendCell.OpenAnimation, race.treasureBoxSpine.Player.GetCurrent(0)?.Animation);
        Assert.Equal(Localization.Get("AuctionDividendTaken"), race.headerText.Value);
        Assert.NotEqual(Vector2.One, race.treasureBoxStandIn.Node.LocalScale); // the box jolts open
        // The query is not run here but when the labels are compared, after the 0.4 seconds, so it
        // finds the labels that appear in between.
        var labels = w.Host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<ItemListLabel>()).OfType<ItemListLabel>();
        w.Host.RunSeconds(0.4f);
        Assert.Equal([Localization.Get("common_itemName_GEM") + " x50", Localization.Get("common_itemName_GEM") + " x14"], labels.Select(l => l.itemText!.Value));
        w.Host.RunSeconds(1);
        w.Host.Click(race.treasureBoxStandIn.Node);
        // The count is still the two claims from before: a claimed box sends nothing more, and its
        // tap only says that the dividend was taken.
        Assert.Equal(2, w.Sent(AuctionManager.TakeAuctionEndBonus).Count);
        Assert.True(race.boxButton.isDisabled);
        Assert.Equal(Localization.Get("AuctionDividendTaken"), w.Guild.Alerts.Last());
    }

    [Fact]
    public void A_dividend_already_taken_opens_claimed_and_its_box_does_nothing()
    {
        using var w = new AuctionWorld();
        w.Known((EndedRace, RaceItems));
        var page = Content<AuctionSubPageDividend>(w.Open(AuctionSubPage.DividendPage));
        // The list itself says the dividend was taken, so the cell goes straight to its claimed
        // look, with the open box, and never offers a claim.
        w.Host.Reply(AuctionManager.GetAuctionEndBonusInfo, new[] { Dividend(EndedRace, 50, 12, taken: true) });
        Assert.Equal(AuctionDividendCell.Status.Claimed, page.raceCell!.status);
        Assert.Equal(AuctionDividendCell.OpenAnimation, page.raceCell.treasureBoxSpine!.Player.GetCurrent(0)?.Animation);
        Assert.Equal(Localization.Get("AuctionDividendTaken"), page.raceCell.headerText!.Value);
        w.Host.Click(page.raceCell.treasureBoxStandIn!.Node);
        Assert.Empty(w.Sent(AuctionManager.TakeAuctionEndBonus));
    }
}
