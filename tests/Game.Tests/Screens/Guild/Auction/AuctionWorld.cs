using System.Text.Json;
using Game.Core;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Screens.Guild.Auction;
using Game.Tests.TestHost;
using Game.Ui.Common.GuildEvents;

namespace Game.Tests.Screens.Guild.Auction;

/// <summary>
/// The guild world with the real auction manager on the fake wire: the player (S1100001, 2,480 gems unless said) in
/// guild g1, the auction table's bases (race 50, boss 80), and auctions made from a few items, all at the fake clock.
/// </summary>
sealed class AuctionWorld : IDisposable
{
    public const string Own = GuildWorld.Own;
    public static DateTime Now => GuildWorld.Start.UtcDateTime;

    public readonly GuildWorld Guild;
    public readonly AuctionManager Manager;

    public AuctionWorld(GuildPositionType position = GuildPositionType.PRESIDENT, int gems = 2480, Engine.Rendering.IRenderer? renderer = null)
    {
        Guild = new GuildWorld(o => o.SettingsFiles["/ConfigData/AuctionSetting.json"] =
            """[{"id":"1","eachSourceGemBaseAmounts":[{"sourceType":0,"amount":50},{"sourceType":1,"amount":80},{"sourceType":4,"amount":30}]}]""", renderer, gems);
        Host.Settings<Game.Settings.AuctionSettingManager>();
        Host.Settings<Game.Settings.ItemSettingManager>();
        Host.Get<UserProfileLiteManager>().Register();
        Manager = Host.Get<AuctionManager>();
        Manager.Clock = Host.Get<GameTime>();
        Manager.Register();
        Guild.Join(position, GuildWorld.Member("m2", "S2", "風行者"), GuildWorld.Member("m3", "S3", "墨染青衣"));
    }

    public ScreenHost Host => Guild.Host;

    public static object Record(string id, AuctionSourceType source, int domain = 0, int startFromNow = -600, int endFromNow = 125) => new
    {
        auctionRecordId = id, auctionDomainType = domain, sourceType = (int)source, sourceId = "s-" + id,
        startTime = Now.AddSeconds(startFromNow), endTime = Now.AddSeconds(endFromNow),
    };

    /// <summary>An item: asset type 7 (hero shard) of 1001 unless said, opening 100 by 10, buy-out 150, no bid.</summary>
    public static object Item(string id, int assetType = 7, string assetId = "1001", int amount = 10, int reserve = 150, int status = 1, object? bid = null,
        bool wished = false) => new
    {
        auctionItemId = id, reward = new { assetType, assetId, amount }, reservePrice = reserve, openingBid = 100, bidIncrement = 10,
        currentMaxBid = bid ?? new { amount = 0, userId = "" }, status, isWishlisted = wished, bonusMultiplier = 1,
    };

    public static object Bid(int amount, string userId) => new { amount, userId };

    /// <summary>The known auctions (as the raid hub's request brings them), then each one's items.</summary>
    public void Known(params (object record, object[] items)[] auctions)
    {
        Host.Reply(AuctionManager.GetUpcomingAuctions, auctions.Select(a => a.record).ToArray());
        foreach (var (record, items) in auctions) Host.Reply(AuctionManager.GetAuctionInfo, new { auctionRecord = record, auctionItems = items });
    }

    /// <summary>Moves the clock and lets the manager's per-second step run.</summary>
    public void Advance(int seconds)
    {
        Guild.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Host.RunFrames(1);
        Manager.CountDown();
        Host.RunFrames(1);
    }

    public AuctionMainPage Open(AuctionSubPage page)
    {
        var main = Host.Push<AuctionMainPage>(Game.Core.Installers.InjectedObjectID.AuctionMainPage);
        main.Setup(page);
        Host.RunFrames(2);
        return main;
    }

    public List<JsonElement> Sent(string name) => Guild.Sent(name);

    public IEnumerable<AuctionItemBar> Bars(Engine.Core.Node under) =>
        under.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).Select(n => n.GetComponent<AuctionItemBar>()).OfType<AuctionItemBar>().Where(b => b.data != null);

    public void Dispose() => Guild.Dispose();
}
