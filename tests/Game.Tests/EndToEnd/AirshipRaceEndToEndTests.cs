using System.Text.Json;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Startup;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Screens.Guild;
using Game.Screens.GuildEvents.Race;
using Game.Screens.Home;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common.GuildEvents;
using static Game.Data.Guild.Events.GuildEventRaceManager;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The day's airship race through the game's own composition against the local game server: the veteran boards from
/// the hub's race lobby, a guild mate on a second connection cheers and pays the server's cost, the start gives the
/// race page, a missile at a rival costs one from the server's stock, and the end brings the result and the rank's mail.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class AirshipRaceEndToEndTests
{
    const string Veteran = "S1100002";
    const string Mate = "S1100004";
    const string StarGuild = "665f0a1b2c3d4e5f6075a001";

    /// <summary>The result popup as the race page opens it by id, recording what it was given.</summary>
    public sealed class ResultStandIn(IServiceProvider services) : PopupContainer(services), IGuildEventResultPopup
    {
        public string? description;
        public void Setup(string description, CreateAuctionBoardcast broadcast) => this.description = description;

        public static Node Build(TemplateContext ctx)
        {
            Node node = UI.Node(InjectedObjectID.GuildEventBossResultPopup).Size(400, 300);
            ctx.Add<ResultStandIn>(node);
            return node;
        }
    }

    static readonly DateTime Day = DateTime.UtcNow.Date;
    static DateTime At(int hour, int minute, int second = 0) => Day.AddHours(hour).AddMinutes(minute).AddSeconds(second);

    [Fact]
    public async Task The_veteran_boards_races_fires_a_missile_and_gets_the_result_and_the_rank_mail()
    {
        await using var server = await DevServer.StartAsync(user: Veteran);
        await server.SetClockAsync(At(20, 10), frozen: true);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        var registry = game.Get<ScreenTemplateRegistry>();
        registry.SetBuilder(registry.Paths[InjectedObjectID.GuildEventBossResultPopup], ResultStandIn.Build);
        e2e.EnterHomePage();
        var guild = game.Get<UserGuildManager>();
        e2e.Until(() => guild.IsActiveMember(), "the guild");
        var race = game.Get<GuildEventRaceManager>();
        var screens = new ScreenOpener(game.Services, game.UIManager);

        // The hub's race entrance opens the lobby on the guild's record.
        screens.OpenPage(InjectedObjectID.GuildEventMainPage);
        e2e.Until(() => game.UIManager.CurrentPage is GuildEventMainPage, "the events hub");
        ((GuildEventMainPage)game.UIManager.CurrentPage!).OnClicnActivityEntrance(1);
        e2e.Until(() => game.UIManager.CurrentPage is GuildEventRaceMainPage && race.raceGuildRecord != null, "the race lobby");
        var lobby = (GuildEventRaceMainPage)game.UIManager.CurrentPage!;
        Assert.True(lobby.onBoardBtn!.Node.ActiveInHierarchy);
        lobby.onBoardBtn.Click();
        e2e.Until(() => race.raceGuildRecord?.airshipRacingOnBoardRecords?.Any(b => b.userId == Veteran) == true && !lobby.onBoardBtn.Node.ActiveInHierarchy, "on board");

        // The mate cheers on a connection of its own; the server charges its own row.
        var demo = await server.LoginOfAsync(Mate);
        using var mate = await DevServerTests.ConnectAsync(server);
        var inbox = new DevServerTests.Inbox(mate, "User:Login", "AirshipRacing:Cheer", "error");
        await mate.EmitAsync("User:Login", new { prefix = demo.Prefix, token = demo.Token, accountId = demo.AccountId, deviceId = "mate", deviceType = "desktop", platformType = "ANDROID" });
        await inbox.Next("User:Login");
        static long Gold(JsonElement world) => world.GetProperty("users").GetProperty(Mate).GetProperty("profile").GetProperty("gold").GetInt64();
        var goldBefore = Gold(await server.GetWorldAsync());
        var row = game.Get<Game.Settings.AirshipRacingCheerSettingManager>().GetSetting()!;
        await mate.EmitAsync("AirshipRacing:Cheer", new { guildId = StarGuild, costs = row.costs, rewards = row.rewards });
        Assert.True((await inbox.Next("AirshipRacing:Cheer")).GetProperty("data").GetProperty("rewardData").GetArrayLength() > 0);
        Assert.Equal(goldBefore - row.costs![0].amount, Gold(await server.GetWorldAsync()));

        // The countdown, then the first race second with the veteran aboard: the lobby gives way to the race page.
        var countdowns = new List<int>();
        using var counting = R3.ObservableSubscribeExtensions.Subscribe(race.onStartCountDown, countdowns.Add);
        await server.SetClockAsync(At(20, 30));
        e2e.Until(() => countdowns.Count == 1, "the start countdown");
        await server.SetClockAsync(At(20, 35));
        await server.SetClockAsync(At(20, 35, 1));
        e2e.Until(() => game.UIManager.CurrentPage is GuildEventRaceGamePage && !game.UIManager.Transitions.Busy, "the race page");
        var page = (GuildEventRaceGamePage)game.UIManager.CurrentPage!;
        Assert.True(lobby.IsGone);
        int Missiles() => race.currentAirshipBoardCast!.myUser!.items!.Single(i => i.itemId == race.playerUserData.missileData.itemId).amount;
        var held = Missiles();

        // One missile at the first rival: one request, and the server's next second holds one fewer.
        page.frontUI!.showActionPopup((int)GuildEventRaceFrontUIActionPopup.ActionType.MISSILE);
        e2e.Frames(2);
        var fire = page.frontUI.actionPopup!.targetScroll!.Node.DescendantsAndSelf().First(n => n.Name == "FireButton" && n.ActiveInHierarchy);
        fire.GetComponent<CommonButton>()!.Click();
        e2e.Until(() => race.playerUserData.missileData.amount == held - 1, "the stock lowered at once");
        await server.WaitForAsync(UseItem, 1, "socket");
        await server.SetClockAsync(At(20, 35, 2));
        e2e.Until(() => race.currentAirshipBoardCast?.time == 2, "the next race second");
        Assert.Equal(held - 1, Missiles());
        Assert.Single(await server.GetLogAsync(), e => e.Kind == "socket" && e.Event == UseItem);

        // The end: the result popup with the rank and the table's fund, and the rank's mail.
        await server.SetClockAsync(At(20, 51));
        e2e.Until(() => loop.Root.GetComponentsInChildren<ResultStandIn>().Any(p => p.description != null), "the race result");
        var ship = race.playerShipData!;
        var fund = game.Get<Game.Settings.AirshipRacingGuildRankRewardSettingManager>().GetSetting(GuildEventRaceRules.RewardRank(ship))!;
        var description = loop.Root.GetComponentsInChildren<ResultStandIn>().Single().description!;
        Assert.Contains(ship.rank.ToString(), description);
        Assert.Contains(fund.guildFund.ToString(), description);
        var mails = game.Get<UserMailManager>();
        e2e.Until(() => mails.userMail.Values.Any(m => m.settingId == "AirshipRacing"), "the race mail");
        var reward = game.Get<Game.Settings.AirshipRacingMailRewardSettingManager>().GetSetting(GuildEventRaceRules.RewardRank(ship))!;
        Assert.Equal(reward.rewards!.Select(r => r.amount), mails.userMail.Values.Single(m => m.settingId == "AirshipRacing").rewardList!.Select(r => r.amount));
    }

    [Fact]
    public async Task Boarding_after_its_hours_is_refused_with_its_text_and_the_lobby_stays_usable()
    {
        await using var server = await DevServer.StartAsync(user: Veteran);
        // Past the boarding hours (they end at 20:30); the countdown to the start still runs.
        await server.SetClockAsync(At(20, 31), frozen: true);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var game = e2e.Game;
        e2e.EnterHomePage();
        var guild = game.Get<UserGuildManager>();
        e2e.Until(() => guild.IsActiveMember(), "the guild");
        var race = game.Get<GuildEventRaceManager>();
        race.OpenEventUIFlow();
        e2e.Until(() => game.UIManager.CurrentPage is GuildEventRaceMainPage && race.raceGuildRecord != null && !game.UIManager.Transitions.Busy, "the race lobby");
        var lobby = (GuildEventRaceMainPage)game.UIManager.CurrentPage!;

        lobby.onBoardBtn!.Click();
        var text = Localization.Get("AirshipRacing_NotBoardingTime");
        Assert.Equal("現在不是登船時間", text);
        e2e.Until(() => e2e.Loop.Root.DescendantsAndSelf().Any(n => n.ActiveInHierarchy && n.GetComponent<Game.Ui.Common.CommonAlertBar>()?.contentText?.Value == text),
            "the refusal's alert");
        Assert.Contains((await server.GetLogAsync()), e => e.Kind == "socket" && e.Event == OnBoard);
        Assert.DoesNotContain(race.raceGuildRecord!.airshipRacingOnBoardRecords ?? [], b => b.userId == Veteran);
        Assert.True(lobby.onBoardBtn.Node.ActiveInHierarchy);
        Assert.Same(lobby, game.UIManager.CurrentPage);
    }
}
