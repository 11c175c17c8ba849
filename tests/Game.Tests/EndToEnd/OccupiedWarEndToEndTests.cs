using System.Text.Json;
using Game.Core.Startup;
using Game.Data.Guild.Events;
using Game.Net;
using Game.Screens.Home;
using Game.Tests.Core;
using R3;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The occupied-city war against the local game server through the client's two managers: 「星月」 (S1100002,
/// president of 「星辰之約」) declares war on a free city in the morning; in the attack phase it enters the city,
/// breaks the door in its way, walks to the pillar and brings it down; when the war ends the city is the guild's,
/// in the client's event state as in the server's world, with the guild's auction of the war.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class OccupiedWarEndToEndTests
{
    const string President = "S1100002", Star = "665f0a1b2c3d4e5f6075a001", City = "Small Camp 1";
    static readonly DateTime Morning = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    // Declarations until 20:00 UTC, ready until 20:10, attack until 20:40.
    static readonly DateTime Attack = new(2026, 3, 10, 20, 10, 30, DateTimeKind.Utc);
    static readonly DateTime After = new(2026, 3, 10, 20, 41, 0, DateTimeKind.Utc);

    [Fact]
    public async Task A_declared_city_is_taken_by_breaking_its_door_and_pillar_and_is_the_guilds_when_the_war_ends()
    {
        await using var server = await DevServer.StartAsync(user: President);
        await server.SetClockAsync(set: Morning, frozen: true);
        using var quiet = new DailyPopupsOff();
        using var e2e = new EndToEndGame(server, autoLogin: true);
        var (loop, game) = (e2e.Loop, e2e.Game);
        e2e.EnterHomePage();
        var declare = game.Get<GuildEventOccupiedDeclareWarManager>();
        var war = game.Get<GuildEventOccupiedGameManager>();
        var pending = game.Get<PendingRequests>();

        // The declaration: the event record brings the channel and the cities' state; the declaration refreshes it.
        declare.EmitGetCurrentEventRecord();
        e2e.Until(() => declare.currentEventState != null, "the cities of the day");
        Assert.Equal(GuildEventOccupiedEventStatus.WAR_DECLARATION, declare.currentEventRecord!.status);
        Answer(e2e, pending, GuildEventOccupiedDeclareWarManager.DeclareWar, () => declare.EmitDeclareWar(City));
        e2e.Until(() => CityState(declare)?.declaredBy?.Contains(Star) == true, "the declaration in the client's state");

        // The attack phase, pushed to the event's channel.
        var attacking = false;
        using var phase = declare.onStartAttackPhase.Subscribe(_ => attacking = true);
        await server.SetClockAsync(set: Attack);
        e2e.Until(() => attacking && declare.currentEventRecord!.status == GuildEventOccupiedEventStatus.ATTACKING, "the attack phase");
        war.EmitEnterCity(City);
        e2e.Until(() => war.currentCityName == City && war.currentCityState != null && Region(war) == "area0", "the player at the attackers' start");
        Assert.Equal("area12", war.GetPillarRegion());

        // Each attack settles when its push came back (and, for the last one, the fall that follows it).
        var (doorHits, doorDown) = (0, false);
        using var doorHit = war.refreshDoorState.Subscribe(_ => doorHits++);
        using var door = war.onDoorDestroy.Subscribe(r => doorDown |= r.region == "area5");
        await Walk(e2e, server, pending, war, "area2", "area5");
        for (var i = 1; i <= 20 && !doorDown; i++)
            await Construct(e2e, server, pending, GuildEventOccupiedGameManager.AttackDoor, () => war.EmitAttackDoor("area5"),
                () => doorHits == i && (doorDown || war.GetDoorState("area5")!.health > 0));
        Assert.True(doorDown && war.GetDoorState("area5")?.health == 0, "the door still stands");

        var (pillarHits, lastHealth, pillarHolder) = (0, 100f, (string?)null);
        using var pillarHit = war.refreshPillarState.Subscribe(p => (pillarHits, lastHealth) = (pillarHits + 1, p.health));
        using var pillar = war.onPillarDestroy.Subscribe(r => pillarHolder = r.occupiedBy);
        await Walk(e2e, server, pending, war, "area7", "area9", "area12");
        for (var i = 1; i <= 40 && pillarHolder == null; i++)
            await Construct(e2e, server, pending, GuildEventOccupiedGameManager.AttackPillar, war.EmitAttackPillar,
                () => pillarHits == i && (lastHealth > 0 || pillarHolder != null));
        Assert.Equal(Star, pillarHolder);

        // The end: the city goes to the pillar's holder.
        var ended = false;
        using var end = declare.onEndEvent.Subscribe(_ => ended = true);
        await server.SetClockAsync(set: After);
        e2e.Until(() => ended, "the end of the war");
        declare.EmitGetEventState();
        e2e.Until(() => CityState(declare) is { status: GuildEventOccupiedEventStatus.END, occupiedBy: Star }, "the city the guild's in the client's state");
        var world = await server.GetWorldAsync();
        Assert.Equal(Star, world.GetProperty("occupiedWar").GetProperty("owners").GetProperty(City).GetString());
        Assert.Contains(world.GetProperty("auctions").EnumerateArray().Select(a => a.GetProperty("auctionRecord")), r => r.GetProperty("guildId").GetString() == Star
            && r.GetProperty("sourceId").GetString()!.EndsWith(":" + City, StringComparison.Ordinal));
    }

    static GuildEventOccupiedDeclareCityState? CityState(GuildEventOccupiedDeclareWarManager declare) =>
        declare.currentEventState?.cityStates?.FirstOrDefault(c => c.cityName == City);

    static string? Region(GuildEventOccupiedGameManager war) => war.GetPlayerState(President, true, false)?.region;

    /// <summary>Sends a request and steps the game until the server answers it; the answer must be a reply.</summary>
    static void Answer(EndToEndGame e2e, PendingRequests pending, string eventName, Action send)
    {
        RequestResult? result = null;
        using (pending.WaitFor(eventName).Subscribe(r => result = r))
        {
            send();
            e2e.Until(() => result != null, $"the answer to {eventName}");
        }
        Assert.True(result!.Value.IsReplied, $"{eventName}: {result.Value.Error}");
    }

    /// <summary>One step to each region in turn, each after the move cooldown.</summary>
    static async Task Walk(EndToEndGame e2e, DevServer server, PendingRequests pending, GuildEventOccupiedGameManager war, params string[] regions)
    {
        foreach (var region in regions)
        {
            Answer(e2e, pending, GuildEventOccupiedGameManager.MoveRegion, () => war.EmitMoveRegion(region));
            e2e.Until(() => Region(war) == region, $"the player at {region}");
            await server.SetClockAsync(advance: TimeSpan.FromSeconds(10));
        }
    }

    /// <summary>One attack on a construction, settled on the client; then the construction cooldown passes.</summary>
    static async Task Construct(EndToEndGame e2e, DevServer server, PendingRequests pending, string eventName, Action send, Func<bool> settled)
    {
        Answer(e2e, pending, eventName, send);
        e2e.Until(settled, $"the push of {eventName}");
        await server.SetClockAsync(advance: TimeSpan.FromSeconds(20));
    }
}
