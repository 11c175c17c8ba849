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
}
