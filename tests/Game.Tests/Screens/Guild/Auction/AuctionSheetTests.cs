/*
 * Drives the auction screens through one long scripted visit and saves a picture at each stop,
 * failing if a picture file comes out too small. One AuctionWorld is shared by the whole visit, so
 * the steps depend on their order: each starts from the tab, popups and data left by the one
 * before. Requests are answered by hand with Host.Reply, then frames are run so the screen can
 * take in the answer before the shot. The pictures are not compared with stored ones, so their
 * content needs a person's eye.
 */
using Game.Core.Installers;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Screens.Guild.Auction;
using Game.Settings;
using Game.Tests.TestHost;
using Game.Tests.Ui.Theme;
using Game.Ui.Common.GuildEvents;
using static Game.Tests.Screens.Guild.Auction.AuctionWorld;

namespace Game.Tests.Screens.Guild.Auction;

/// <summary>Pictures of the auction screens in the shared real window: the three tabs, a running item's bar, the popups and the guild bid panel.</summary>
[Collection(GameWindowCollection.Name)]
public sealed class AuctionSheetTests(GameWindowFixture window)
{
    /// <summary>
    /// Began 4000 seconds before the fake clock's start and ended 600 before it, so it is already
    /// over when the dividend tab opens.
    /// </summary>
    static readonly object EndedRace = Record("race", AuctionSourceType.AIRSHIP, startFromNow: -4000, endFromNow: -600);

    /// <summary>
    /// One item for each state of a bar: b1 led by the player, b2 by another member, b3 without a
    /// bid, and b4 with a bid of 300 that equals its reserve.
    /// </summary>
    static readonly object[] BossItems =
    [
        Item("b1", bid: Bid(130, Own)),
        Item("b2", assetType: 7, assetId: "1002", amount: 20, reserve: 400, bid: Bid(220, "S2")),
        Item("b3", assetType: 10, assetId: "1005004", amount: 50, reserve: 200),
        Item("b4", assetType: 10, assetId: "1008001", amount: 5, reserve: 300, bid: Bid(300, "S3"), status: 3),
    ];

    static readonly object[] ServerItems =
    [
        Item("s1", assetType: 6, assetId: "1001", amount: 1, reserve: 2000, bid: Bid(900, "S2")),
        Item("s2", assetType: 7, assetId: "1003", amount: 30, reserve: 600),
        Item("s3", assetType: 5, assetId: "2001", amount: 10, reserve: 800),
        Item("s4", assetType: 10, assetId: "1005004", amount: 100, reserve: 300),
    ];

    [GameWindowFact]
    public void The_auction_screens_draw()
    {
        var dir = SheetFolder.For("auction-screens");
        var shots = new List<string>();
        using var w = new AuctionWorld(renderer: new PortraitWindow(window.Renderer));
        string Shot(string name) => w.Host.Screenshot(Path.Combine(dir, name));
        // The end offsets are seconds from the fake now: 2525 leaves the boss auction 42 minutes 5
        // seconds, and 5400 leaves the server one an hour and a half.
        w.Known((EndedRace, [Item("r1", assetType: 10, assetId: "1005004", amount: 50, bid: Bid(120, "S2"), status: 2)]),
            (Record("boss", AuctionSourceType.GUILD_BOSS, endFromNow: 2525), BossItems),
            (Record("srv", AuctionSourceType.SERVER, domain: 1, endFromNow: 5400), ServerItems));

        var main = w.Open(AuctionSubPage.DividendPage);
        // isTaken is false so that the box can still be claimed below; the claim's reply repeats
        // the same 50 and 12.
        w.Host.Reply(AuctionManager.GetAuctionEndBonusInfo, new[] { new { auctionRecord = EndedRace, baseAmount = 50, amount = 12, isTaken = false } });
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("auction-dividends.png"));
        var race = w.Host.Find<AuctionSubPageDividend>().raceCell!;
        race.OnClickOpenBox();
        w.Host.Reply(AuctionManager.TakeAuctionEndBonus, new { auctionRecordId = "race", baseAmount = 50, amount = 12 });
        w.Host.RunSeconds(0.4f);
        shots.Add(Shot("auction-dividend-claimed.png"));
        w.Host.RunSeconds(2);

        main.tabBar!.curTabbar!.Value = main.tabBar.cells[1];
        w.Host.RunSeconds(0.5f);
        var guild = w.Host.Find<AuctionSubPageGuild>();
        guild.tabBar!.selectingCell.OnNext(guild.tabBar.cells[1]);
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("auction-guild-running.png"));

        // b2 must be on the open tab, as First throws otherwise. The bar is kept for the bid and
        // wish list steps further down.
        var asking = w.Bars(guild.Node).First(b => b.data!.auctionItemId == "b2");
        asking.OnClickGetGuildRecord();
        // The top row, 220 by S2, agrees with b2's current bid. Rows carry only user ids, so the
        // profile reply that follows supplies the names.
        w.Host.Reply(AuctionManager.GetAuctionItemBidRecords, new[]
        {
            new { auctionItemId = "b2", userId = "S2", amount = 220, bidTime = Now },
            new { auctionItemId = "b2", userId = "S3", amount = 180, bidTime = Now },
            new { auctionItemId = "b2", userId = "S2", amount = 100, bidTime = Now },
        });
        w.Host.Reply(Game.Net.UserProfileLiteManager.GetProfileListEvent, new[] { new { userId = "S2", name = "風行者" }, new { userId = "S3", name = "墨染青衣" } });
        shots.Add(Shot("auction-guild-bid-list.png"));
        guild.auctionGuildBidRecordList!.Close();

        asking.OnClickBidButton();
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("auction-bid-confirm.png"));
        // The popup is closed without confirming, so no bid is placed and b2 stays at 220.
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.5f);

        // No item is built as wished, so b2 is added here before the list opens.
        w.Manager.EmitAddWishlistItem(asking.data!);
        guild.OnClickWishListButton();
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("auction-wish-list.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.5f);

        guild.OnClickBidRecordButton();
        w.Host.RunFrames(1); // the popup starts before the replies come
        var ended = Record("old", AuctionSourceType.AIRSHIP, startFromNow: -7200, endFromNow: -3600);
        // Shared by both replies below, guild and personal; minutes counts back from the fake now.
        object Personal(object item, int amount, int minutes) => new { bidTime = Now.AddMinutes(-minutes), bidAmount = amount, auctionRecord = ended, auctionItem = item };
        w.Host.Reply(AuctionManager.GetGuildRecentAuctionBidRecords, new[] { Personal(Item("o3", status: 8), 0, 50), Personal(Item("o4", status: 7, bid: Bid(140, "S2")), 140, 40) });
        // o1 is the player's own top bid at the 150 buy-out; o2 was outbid, 120 against 130 by S2.
        w.Host.Reply(AuctionManager.GetPersonalRecentAuctionBidRecords, new[]
        {
            Personal(Item("o1", status: 5, bid: Bid(150, Own)), 150, 30), Personal(Item("o2", status: 7, bid: Bid(130, "S2")), 120, 20),
        });
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("auction-bid-records.png"));
        var popup = w.Host.Find<AuctionBidRecordPopup>();
        popup.tabBar!.selectingCell.OnNext(popup.tabBar.cells[1]);
        w.Host.RunSeconds(0.3f);
        shots.Add(Shot("auction-bid-records-guild.png"));
        w.Host.UIManager.CloseAllPopup();
        w.Host.RunSeconds(0.5f);

        main.tabBar.curTabbar.Value = main.tabBar.cells[2];
        w.Host.RunSeconds(0.5f);
        shots.Add(Shot("auction-server.png"));
        // Checked only after the last shot, so a small file does not stop the later pictures from
        // being written; the path is the failure message.
        foreach (var shot in shots) Assert.True(new FileInfo(shot).Length > 10_000, shot);
    }
}
