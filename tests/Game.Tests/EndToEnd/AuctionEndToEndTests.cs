using Engine.Core;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Screens.Guild.Auction;
using Game.Screens.Home;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common.GuildEvents;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The auction page against the local game server's standing auctions, for the star guild's president: 45 minutes
/// into a two-hour slot the race auction has ended and its dividend is claimed from its card, and the guild-boss
/// auction still runs, where a bid over a seeded one makes the president lead by the server's push.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class AuctionEndToEndTests
{
    const string President = "S1100002"; // 「星月」, president of 星辰之約

    static T? Find<T>(GameLoop loop) where T : Component =>
        loop.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<T>()).OfType<T>().FirstOrDefault(c => !c.IsDestroyed);

    [Fact]
    public async Task The_president_claims_the_race_dividend_and_takes_the_lead_on_a_guild_auction_item()
    {
        await using var server = await DevServer.StartAsync(user: President);
        await server.SetClockAsync(set: new DateTime(2026, 12, 28, 12, 45, 0, DateTimeKind.Utc), frozen: true);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterHomePage();
        var account = game.Get<GameAccountManager>();
        e2e.Until(() => account.currentUserProfile != null, "the profile");

        // The raid hub's request, then its auction button.
        var auctions = game.Get<AuctionManager>();
        auctions.EmitGetUpcomingAuctions();
        e2e.Until(() => auctions.auctionRecordDataList.Count == 3, "the standing auctions");
        var main = new ScreenOpener(game.Services, game.UIManager).OpenPage(InjectedObjectID.AuctionMainPage, n => ScreenSetup.Call<IAuctionMainPage>(n, p => p.Setup(AuctionSubPage.DividendPage)))!
            .GetComponent<AuctionMainPage>()!;
        e2e.Until(() => Find<AuctionSubPageDividend>(loop)?.raceCell?.status == AuctionDividendCell.Status.CanClaim, "the race dividend to claim");
        var race = Find<AuctionSubPageDividend>(loop)!.raceCell!;
        Assert.Equal(AuctionDividendCell.Status.NotStart, Find<AuctionSubPageDividend>(loop)!.multiBossCell!.status); // the boss auction still runs
        var (gems, dividend) = (account.currentUserProfile!.gems, race._info!.baseAmount + race._info.amount);
        Assert.Equal(50, race._info.baseAmount);
        race.OnClickOpenBox();
        e2e.Until(() => race.status == AuctionDividendCell.Status.Claimed && account.currentUserProfile!.gems == gems + dividend, "the dividend's gems");
        // The opened box shows the two amounts it paid, and its line no longer asks for a tap.
        var paid = new[] { race._info.baseAmount, race._info.amount }.Select(a => Localization.Get("common_itemName_GEM") + " x" + a).ToArray();
        e2e.Until(() => paid.All(t => loop.Root.DescendantsAndSelf().Any(n => n.GetComponent<Game.Ui.Common.ItemListLabel>()?.itemText?.Value == t)), "the gems shown");
        Assert.Equal(Localization.Get("AuctionDividendTaken"), race.headerText!.Value);

        main.tabBar!.curTabbar!.Value = main.tabBar.cells[(int)AuctionSubPage.GuildPage];
        e2e.Until(() => Find<AuctionSubPageGuild>(loop)?.auctionDataList.Count == 2, "the guild auctions");
        var list = Find<AuctionSubPageGuild>(loop)!;
        Assert.Equal([AuctionSourceType.GUILD_BOSS, AuctionSourceType.AIRSHIP], list.auctionDataList.Select(a => a.auctionRecord!.sourceType));
        AuctionItemBar Bar(string assetId) => list.Node.DescendantsAndSelf().Select(n => n.GetComponent<AuctionItemBar>()).OfType<AuctionItemBar>()
            .First(b => b.Node.ActiveInHierarchy && b.data?.reward?.assetId == assetId);
        Assert.Equal(Localization.Format("AuctionItemBarTime", "75:00"), Bar("1002").countdownText!.Value);
        Assert.True(Bar("1008001").leadingTag!.ActiveSelf, "the seeded bid of the president leads");
        var coins = Bar("1005004");
        Assert.True(coins.bidingTag!.ActiveSelf);
        Assert.Equal("70", coins.bidPrice!.Value);

        gems = account.currentUserProfile!.gems;
        coins.OnClickBidButton();
        e2e.Until(() => Find<AuctionConfirmPopup>(loop) != null, "the bid's confirmation");
        Find<AuctionConfirmPopup>(loop)!.OnClickConfirmButton();
        e2e.Until(() => Bar("1005004").leadingTag!.ActiveSelf && account.currentUserProfile!.gems == gems - 70, "the lead by the server's push, the bid's gems taken");
        var sent = Assert.Single(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == AuctionManager.BidItem).Payload;
        Assert.Equal(70, sent.GetProperty("bidAmount").GetInt32());
        Assert.Equal("80", Bar("1005004").bidPrice!.Value);
    }
}
