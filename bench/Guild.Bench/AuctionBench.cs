/*
 * Drives the auction page through three timed phases: standing still, scrolling and switching
 * tabs. Run logs a user in, puts the auction manager on a clock that only the bench moves, walks
 * to the home page, delivers the auction over the wire and opens its server tab. From then on Tick
 * delivers the bids and times one Step, and Step moves the clock and the game loop together. The
 * order matters up to the first timed frame, since the page, its list and its items must be in
 * place before the phases use them.
 */
using Bench.Kit;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Guild.Auction;
using Game.Screens.Home;
using Game.Ui.Common.GuildEvents;
using Microsoft.Extensions.DependencyInjection;

namespace Bench;

/// <summary>
/// Frame time of the auction page in the game's own composition, over the home page: a server auction of 500 items
/// on its server tabs, the countdown refreshing every bar once a server second and a bid push every 100 ms; the
/// game's clock moves 1/60 s a frame, so a second of auction time is 60 frames whatever the frames cost.
/// Run: xvfb-run -a dotnet run -c Release --project bench/Guild.Bench -- --auction [--headless] [--frames N]
/// </summary>
public static class AuctionBench
{
    const int Items = 500;
    const float Frame = 1f / 60f;

    /// <summary>The device clock, moved by the bench.</summary>
    sealed class SteppedClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now = start;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    public static void Run(string[] arguments)
    {
        var args = new BenchArgs(arguments);
        // Each of the three phases runs this many frames, so the default of 600 means 1,800 timed
        // frames, or 30 seconds of auction time.
        int phase = args.Int("--frames", 600);
        IRenderer renderer = BenchWindow.Open(args, "auction bench");
        var folder = BenchData.Folder("auction");
        using var bench = BenchGame.Start(renderer, folder);
        var (loop, game, wire) = (bench.Loop, bench.Game, bench.Wire);

        var profile = new UserProfile
        {
            userId = "S1100002", name = "星月", level = 50, chapter = 10, battleIndex = 1, gems = 50_000, gold = 120_000, ap = 96,
            icon = 3, iconBorder = 1, titleLevel = 2, power = 420_000, serverPrefix = "S1", createTime = DateTime.UtcNow.AddDays(-90),
        };
        game.Get<GameAccountManager>().HandleUserLoginSucess(new UserWithProfile { userId = profile.userId, serverPrefix = "S1", name = profile.name, profile = profile });
        game.Get<NodeSocket>().Connect();
        game.Get<UserGuildManager>().Register();
        var clock = new SteppedClock(DateTimeOffset.UtcNow);
        var auctions = game.Get<AuctionManager>();
        // The stepped clock is in place before Register, so the manager does not start out on the
        // real one.
        auctions.Clock = new GameTime(clock);
        auctions.Register();
        loop.Scenes.Load(GameStartup.MainScene);
        var ui = game.UIManager;
        void Step()
        {
            // The clock moves first, so the frame that follows already sees the new time.
            clock.Now += TimeSpan.FromSeconds(Frame);
            loop.Step(Frame);
        }
        // Waits for the home page, but for no more than 600 frames, and then gives it another 60
        // to settle.
        for (int i = 0; i < 600 && ui.CurrentPage is not MainPageBg; i++) Step();
        for (int i = 0; i < 60; i++) Step();
        BenchGame.ClosePopups(ui, loop, Step);

        // Taken from the stepped clock after the warm-up, so the auction is five minutes old and
        // has two hours left in the time the manager sees. The timed phases at their default
        // length end well inside that.
        var start = clock.Now.UtcDateTime;
        // One record serves both messages, which keeps the id "srv" the same in the list, in the
        // details and in the bids sent later.
        var record = new { auctionRecordId = "srv", auctionDomainType = 1, sourceType = 4, sourceId = "day", startTime = start.AddMinutes(-5), endTime = start.AddHours(2) };
        wire.Deliver(AuctionManager.GetUpcomingAuctions, new[] { record });
        wire.Deliver(AuctionManager.GetAuctionInfo, new { auctionRecord = record, auctionItems = Enumerable.Range(0, Items).Select(Item).ToArray() });
        var page = ui.ShowPage(game.Services.GetRequiredKeyedService<UiTemplate>(InjectedObjectID.AuctionMainPage)).GetComponent<AuctionMainPage>()!;
        page.Setup(AuctionSubPage.ServerPage);
        for (int i = 0; i < 120; i++) Step();
        var list = page.pageGameobjects[(int)AuctionSubPage.ServerPage]!.GetComponent<AuctionSubPageServer>()!;

        // Both live outside Tick and run on through all phases, so bids keep rising from one phase
        // to the next.
        int pushes = 0, bid = 0;
        void Tick(string name, FrameTimes times, int f)
        {
            // A bid every 100 ms: six frames of the game's clock.
            if (f % 6 == 0)
            {
                // 37 and 500 share no factor, so 500 pushes reach 500 different items before one
                // repeats: it0, it37, it74 and so on, with push 14 wrapping round to it18.
                var item = "it" + (pushes * 37 % Items);
                // Amounts go 101, 102, 103, and the highest bidder alternates between another user
                // and the logged-in one, so an item can be both won and lost by the player.
                wire.Deliver(AuctionManager.UpdateAuctionItemBid, new { auctionRecordId = "srv", auctionItemId = item, currentMaxBid = new { amount = 100 + ++bid, userId = pushes % 2 == 0 ? "S1100003" : "S1100002" }, status = 1 });
                pushes++;
            }
            // The push is delivered before this call, so the time covers the Step alone and not
            // the delivery.
            times.Time(name, Step);
        }
        var times = new FrameTimes(FloorMeasure.For(renderer, loop));
        times.Floor?.Take();
        for (int f = 0; f < phase; f++) Tick("steady", times, f);
        times.NoteDraws("steady", renderer);
        var scroll = list.itemListScrollview!.scrollView;
        for (int f = 0; f < phase; f++)
        {
            // Swings between 0 and 1 starting from the middle; a full sweep takes about 251 frames
            // (2π times 40).
            scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(f / 40f);
            Tick("scrolling", times, f);
        }
        times.NoteDraws("scrolling", renderer);
        for (int f = 0; f < phase; f++)
        {
            // Picks the first three tabs in turn, one every 120 frames: frames 0, 120, 240 and 360
            // select cells 0, 1, 2 and 0. The bar must hold at least three cells.
            if (f % 120 == 0) list.tabBar!.selectingCell.OnNext(list.tabBar.cells[f / 120 % 3]);
            Tick("tab-switch", times, f);
        }
        times.NoteDraws("tab-switch", renderer);
        // Comes after the last NoteDraws, which still needs the renderer, and before the folder is
        // deleted.
        renderer.Dispose();
        // A folder that cannot be deleted because of an I/O error is left behind, so the results
        // still get printed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
        times.Print($"{(args.Headless ? "headless" : "window")}: auction page, a server auction of {Items} items, {pushes} bid pushes and a refresh each server second");
        FloorMeasure.Print(times.All, times.Floor, times.Processor);
    }

    // Heroes, hero shards, gods, god shards, items and others, in turn.
    static readonly int[] Kinds = [6, 7, 4, 5, 10, 1];

    /// <summary>
    /// The fields vary by remainders of i, so the list is mixed yet the same on every run. Item 25
    /// has asset type 7, asset id 1002, amount 26 and a reserve price of 700 (200 + 25 * 20), and
    /// is wishlisted.
    /// </summary>
    static object Item(int i) => new
    {
        auctionItemId = "it" + i, reward = new { assetType = Kinds[i % Kinds.Length], assetId = (1001 + i % 12).ToString(System.Globalization.CultureInfo.InvariantCulture), amount = 1 + i % 30 },
        reservePrice = 200 + i % 50 * 20, openingBid = 100, bidIncrement = 10, currentMaxBid = new { amount = 0, userId = "" }, status = 1, isWishlisted = i % 25 == 0, bonusMultiplier = 1,
    };
}
