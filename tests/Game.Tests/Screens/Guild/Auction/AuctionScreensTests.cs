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
using static Game.Tests.Screens.Guild.Auction.AuctionWorld;

namespace Game.Tests.Screens.Guild.Auction;

/// <summary>The auction screens driven headless on a fake wire: the tabs, the bars' countdowns and offers, the records and the dividends.</summary>
[Collection(CoreStatics.Name)]
public sealed class AuctionScreensTests
{
    static readonly object[] RaceItems = [Item("r1", assetType: 10, assetId: "1005004", amount: 50)];
    static readonly object[] BossItems = [Item("b1"), Item("b2", assetType: 10, assetId: "1005004", amount: 50, reserve: 200)];

    static T Content<T>(AuctionMainPage main) where T : Engine.Core.Component =>
        main.pageGameobjects.Select(n => n?.GetComponent<T>()).OfType<T>().Single();

    [Fact]
    public void The_page_opens_on_the_dividends_and_makes_each_list_once_then_only_shows_and_refreshes_it()
    {
        using var w = new AuctionWorld();
        w.Known((Record("race", AuctionSourceType.AIRSHIP), RaceItems), (Record("boss", AuctionSourceType.GUILD_BOSS), BossItems));
        var main = w.Open(AuctionSubPage.DividendPage);
        Assert.Equal(["race", "boss"], w.Sent(AuctionManager.GetAuctionInfo).Select(s => s.GetProperty("auctionRecordId").GetString()));
        Assert.Single(w.Sent(AuctionManager.GetAuctionEndBonusInfo));
        Assert.Equal(AuctionSubPage.DividendPage, main.currPage);
        Assert.NotNull(main.pageGameobjects[0]);
        Assert.Null(main.pageGameobjects[1]);

        main.tabBar!.curTabbar!.Value = main.tabBar.cells[1];
        w.Host.RunFrames(2);
        var guild = main.pageGameobjects[1]!;
        Assert.False(main.pageGameobjects[0]!.ActiveSelf);
        Assert.Equal(["race", "boss"], w.Sent(AuctionManager.JoinChannel).Select(s => s.GetProperty("auctionRecordId").GetString()));
        var list = guild.GetComponent<AuctionSubPageGuild>()!;
        Assert.Equal([true, true, false, false], list.tabBar!.cells.Select(c => c.Node.ActiveSelf));
        Assert.Equal([AuctionManager.GetAuctionTypeDisplayName(AuctionSourceType.AIRSHIP), AuctionManager.GetAuctionTypeDisplayName(AuctionSourceType.GUILD_BOSS)],
            list.tabBar.cells.Take(2).Select(c => c.normalText!.Value));
        Assert.Equal(["r1"], w.Bars(guild).Select(b => b.data!.auctionItemId));

        list.tabBar.selectingCell.OnNext(list.tabBar.cells[1]);
        w.Host.RunFrames(2);
        Assert.Equal(["b1", "b2"], w.Bars(guild).Select(b => b.data!.auctionItemId));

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
        w.Known((Record("srv", AuctionSourceType.SERVER, domain: 1),
            [Item("g1", assetType: 5, assetId: "2001", amount: 5), Item("i1", assetType: 10, assetId: "1005004", amount: 50), Item("x1", assetType: 1, assetId: "0", amount: 100)]));
        var main = w.Open(AuctionSubPage.ServerPage);
        var list = Content<AuctionSubPageServer>(main);
        Assert.Equal([false, true, true, true], list.tabBar!.cells.Select(c => c.Node.ActiveSelf));
        Assert.Equal(0, list.currentPage);
        Assert.Empty(w.Bars(list.Node));

        list.tabBar.selectingCell.OnNext(list.tabBar.cells[2]);
        w.Host.RunFrames(2);
        Assert.Equal(["i1"], w.Bars(list.Node).Select(b => b.data!.auctionItemId));
        Assert.All(w.Bars(list.Node), b => Assert.False(b.getGuildRecordButton!.Node.ActiveSelf)); // nobody's on a server auction
    }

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
        Assert.Equal(Localization.Format("AuctionItemBarTime", "02:05"), bar.countdownText!.Value);
        Assert.Equal(bar.normalColor, bar.countdownText.Color);
        Assert.True(bar.bidingTag!.ActiveSelf);
        Assert.Equal("130", bar.bidPrice!.Value);
        Assert.Equal("150", bar.buyPrice!.Value);

        w.Advance(65);
        Assert.Equal(Localization.Format("AuctionItemBarTime", "01:00"), bar.countdownText.Value);
        w.Host.Reply(AuctionManager.UpdateAuctionItemBid, new { auctionRecordId = "boss", auctionItemId = "b1", currentMaxBid = Bid(130, Own), status = 1 });
        Assert.True(bar.leadingTag!.ActiveSelf);
        Assert.False(bar.bidingTag.ActiveSelf);
        Assert.Equal("140", bar.bidPrice.Value);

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
        bar.bidButton!.Click();
        w.Host.RunSeconds(0.4f);
        Assert.False(w.Host.Exists(InjectedObjectID.AuctionBidConfirmPopup));

        bar.buyButton!.Click();
        w.Host.RunSeconds(0.4f);
        var confirm = w.Host.Find<AuctionConfirmPopup>();
        Assert.Equal(InjectedObjectID.AuctionBuyConfirmPopup, confirm.Node.Name);
        Assert.Equal("150", confirm.priceText!.Value);
        Assert.Empty(w.Sent(AuctionManager.ReserveBidItem));
        confirm.confirmButton!.Click();
        w.Host.RunSeconds(0.4f);
        var sent = w.Sent(AuctionManager.ReserveBidItem).Single();
        Assert.Equal(("boss", "b1", 150), (sent.GetProperty("auctionRecordId").GetString(), sent.GetProperty("auctionItemId").GetString(), sent.GetProperty("bidAmount").GetInt32()));
        Assert.False(w.Host.Exists(InjectedObjectID.AuctionBuyConfirmPopup));
    }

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
        Assert.Equal(!confirms, w.Guild.AlertInside(bar._page!.Parent!, Localization.Get("AuctionItemBarNotEnoughGem")));
        if (!confirms) return;
        w.Host.Find<AuctionConfirmPopup>().confirmButton!.Click();
        w.Host.RunFrames(2);
        Assert.Equal(100, w.Sent(AuctionManager.BidItem).Single().GetProperty("bidAmount").GetInt32());
    }

    [Fact]
    public void The_wish_toggle_sends_only_a_change_and_the_wish_list_shows_the_wished_items()
    {
        using var w = new AuctionWorld();
        var bar = OpenGuildBar(w, Item("b1", wished: true), Item("b2", assetType: 10, assetId: "1005004", amount: 50));
        Assert.True(bar.wishButton!.IsOn);
        Assert.Empty(w.Sent(AuctionManager.AddWishlistItem));
        var other = w.Bars(w.Host.Find<AuctionMainPage>().Node).Single(b => b.data!.auctionItemId == "b2");
        w.Host.Click(other.wishButton!.Node);
        w.Host.RunFrames(1);
        Assert.Equal("b2", w.Sent(AuctionManager.AddWishlistItem).Single().GetProperty("auctionItemId").GetString());

        w.Host.Find<AuctionSubPageGuild>().OnClickWishListButton();
        w.Host.RunSeconds(0.4f);
        var popup = w.Host.Find<AuctionWishListPopup>();
        Assert.Equal(["b1", "b2"], w.Bars(popup.Node).Select(b => b.data!.auctionItemId));
        w.Host.Click(w.Bars(popup.Node).First().wishButton!.Node);
        w.Host.RunFrames(1);
        Assert.Equal("b1", w.Sent(AuctionManager.RemoveWishlistItem).Single().GetProperty("auctionItemId").GetString());
        w.Advance(1);
        Assert.Equal(["b2"], w.Bars(popup.Node).Select(b => b.data!.auctionItemId));
    }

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
        var bar = OpenGuildBar(w, Item("b1", bid: Bid(150, "S3"), status: 2));
        bar.getGuildRecordButton!.Click();
        w.Host.RunFrames(1);
        Assert.Equal("b1", w.Sent(AuctionManager.GetAuctionItemBidRecords).Single().GetProperty("auctionItemId").GetString());
        w.Host.Reply(AuctionManager.GetAuctionItemBidRecords, new[]
        {
            new { auctionItemId = "b1", userId = "S2", amount = 100, bidTime = Now },
            new { auctionItemId = "b1", userId = "S3", amount = 150, bidTime = Now },
            new { auctionItemId = "b1", userId = "S2", amount = 120, bidTime = Now },
        });
        var panel = w.Host.Find<AuctionGuildBidRecordList>();
        Assert.False(bar.isClickingGetGuildRecord);
        Assert.Equal(["S3", "S2"], w.Sent(Game.Net.UserProfileLiteManager.GetProfileListEvent).Single().GetProperty("userIds").EnumerateArray().Select(e => e.GetString()));
        AuctionGuildBidRecordListCell[] Cells() => [.. panel.Node.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<AuctionGuildBidRecordListCell>()).OfType<AuctionGuildBidRecordListCell>()];
        Assert.Equal([(Localization.Get("AuctionWishListPopupBuyPrice"), "150"), (Localization.Format("AuctionGuildBidRecordList_Count", 2), "120"), (Localization.Format("AuctionGuildBidRecordList_Count", 1), "100")],
            Cells().Select(c => (c._countText!.Value, c._gemText!.Value)));
        Assert.All(Cells(), c => Assert.Equal("", c._nameText!.Value));

        w.Host.Reply(Game.Net.UserProfileLiteManager.GetProfileListEvent, new[] { new { userId = "S3", name = "<b>墨染</b>" } });
        Assert.Equal(["&lt;b>墨染&lt;/b>", "", ""], Cells().Select(c => c._nameText!.Value));
        panel.Close();
        Assert.False(panel.Node.ActiveSelf);
    }
}
