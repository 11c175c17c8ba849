/*
 * Runs the guild race manager inside a test host: the tests feed it server messages, then check
 * its ship models, its events and the requests it sends. JoinGuild comes first where an own ship
 * is needed, because the broadcasts name ships only by guild id and the member record tells which
 * guild is the player's. Broadcast then delivers one second of race data, and Push delivers
 * messages such as rank lists and used items. The speed and ranking tests need no host state and
 * call the ship class directly. xUnit constructs the class anew for each test, so every test
 * starts with a fresh host and manager.
 */
using Game.Core.Installers;
using Game.Data.Guild;
using Game.Data.Guild.Events;
using Game.Net.Records;
using Game.Tests.Core;
using Game.Ui;
using R3;
using static Game.Data.Guild.Events.GuildEventRaceManager;
using Ship = Game.Data.Guild.Events.GuildEventRaceShipData;

namespace Game.Tests.Data.Guild;

/// <summary>The race model: ship models merged from the broadcasts, display slots, items, and the race entry.</summary>
[Collection(CoreStatics.Name)]
public sealed class GuildEventRaceManagerTests : IDisposable
{
    const string Own = PlayerDataHost.UserId;
    const string OwnGuild = "g1";

    /// <summary>
    /// The tests below rest on these numbers: the shield's 10 seconds give a countdown that starts
    /// at 11, and the cheer row's cost of 500 and reward of 5 are told apart from the amounts in
    /// the server's reply.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/AirshipRacingItemSetting.json"] = """
            [{"itemSettingId":"missile","effectType":"DAMAGE","effectDuration":0},{"itemSettingId":"boost","effectType":"SPEED_BOOST","effectDuration":5},
             {"itemSettingId":"laser","effectType":"SPEED_REDUCE","effectDuration":5},{"itemSettingId":"shield","effectType":"SHIELD","effectDuration":10}]
            """,
        ["/ConfigData/AirshipRacingCheerSetting.json"] = """
            [{"cheerSettingId":"c1","userPerDayLimit":1,"guildPerDayLimit":30,"costs":[{"assetType":"GOLD","assetId":"0","amount":500}],"rewards":[{"assetType":"ITEM","assetId":"1005004","amount":5}]}]
            """,
    };

    readonly PlayerDataHost _host;
    readonly GuildEventRaceManager _race;

    public GuildEventRaceManagerTests()
    {
        _host = new PlayerDataHost(Tables, o => o.Page<RaceLobby>(InjectedObjectID.GuildEventRaceMainPage, PageSignature.GuildEventRaceMainPage));
        _host.LoadAllTables();
        _host.Get<UserGuildManager>().Register();
        _race = _host.Get<GuildEventRaceManager>();
        // A fixed seed makes the manager's random picks, such as the member shown in a boss
        // meeting, repeat from run to run.
        _race.random = new Random(7);
        _race.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The lobby page as the race entry opens it.</summary>
    public sealed class RaceLobby(UIManager uiManager) : PageContainer(uiManager), IGuildEventRaceLobby
    {
        /// <summary>
        /// Counts the calls so that the entry test can prove the page was set up exactly once, not
        /// merely opened.
        /// </summary>
        public int setups;
        public void Setup() => setups++;
    }

    /// <summary>
    /// The guild name is given only here, as the ships in the broadcasts carry none; the own ship
    /// model must therefore take its name from this record.
    /// </summary>
    void JoinGuild() => _host.Receive(UserGuildManager.GetUserMemberData, new
    {
        member = new[] { new { guildMemberId = "m1", guildId = OwnGuild, userId = Own, memberStatus = 0, guildData = new { guildId = OwnGuild, guildName = "星辰之約" } } },
    });

    /// <summary>
    /// A dead time of 0 means the member is on board; any higher value is the seconds left until
    /// the return.
    /// </summary>
    static object Member(string userId, int dead = 0, float damage = 0, object[]? items = null) =>
        new { userId, hp = 10, deadTimeRemaining = dead, damage, items = items ?? [] };

    static object ShipAt(string guildId, float location, int track, object[]? users = null, float speed = 10, float boost = 0,
        bool shields = false, object? boss = null, float duration = 0, int rank = 0) =>
        new { guildId, hp = 100, speed, speedBoost = boost, location, isShieldsUp = shields, users = users ?? [], trackNumber = track, onUseItems = Array.Empty<object>(), bossMeetUp = boss, rank, duration };

    /// <summary>
    /// The own ship stays on track 1 and carries the player as its only member unless a test passes
    /// its own list, so that the broadcast's own user can be found.
    /// </summary>
    static object OwnShip(float location, object[]? users = null, bool shields = false) =>
        ShipAt(OwnGuild, location, 1, users ?? [Member(Own)], shields: shields);

    /// <summary>
    /// The time is the race second, which the manager uses to tell a new update from a repeated one
    /// and to count effects down. One frame runs after delivery, so the asserts that follow see the
    /// state after that frame.
    /// </summary>
    void Broadcast(int time, params object[] ships)
    {
        _host.Wire.Receive(RaceData, new { shipData = ships, time });
        _host.Host.RunFrames(1);
    }

    void Push(string name, object payload)
    {
        _host.Wire.Receive(name, payload);
        _host.Host.RunFrames(1);
    }

    /// <summary>
    /// The own ship is placed second on purpose: the slots must skip it and still keep broadcast
    /// order, giving g2 and g3. For g2 a boost of 35 holds three whole tens, which lifts the speed
    /// of 10 to 13.
    /// </summary>
    [Fact]
    public void The_first_broadcast_builds_one_model_per_ship_and_fills_the_opponent_slots_in_order()
    {
        JoinGuild();
        var updates = new List<AirshipRaceDataBoardCast>();
        _race.racingUpdateStatus.Subscribe(updates.Add);
        Broadcast(1, ShipAt("g2", 0, 2, speed: 10, boost: 35), OwnShip(0), ShipAt("g3", 0, 3));

        Assert.Equal(OwnGuild, _race.playerShipData!.guildId);
        Assert.Equal("星辰之約", _race.playerShipData.guildName);
        Assert.Equal(["g2", "g3"], _race.opponentShipDatas.Select(s => s.guildId));
        Assert.Equal(3, _race.allShipDatas.Count);
        Assert.Equal(13f, _race.opponentShipDatas[0].curSpeed, 3);
        // Same, not Equal: the update must point at the very record inside the broadcast's own
        // array, here index 1.
        Assert.Same(updates.Single().myShipData, updates[0].shipData![1]);
        Assert.Equal(Own, updates[0].myUser!.userId);
        Assert.True(_race.IsGoToGamepage());
    }

    /// <summary>
    /// The first update has no earlier distance to subtract, so the speed comes from the broadcast.
    /// Boost is cut down to whole tens: 9 counts as none and leaves 10, 10 gives 11, and 35 gives
    /// 13, not 13.5.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(9, 10f)]
    [InlineData(10, 11f)]
    [InlineData(35, 13f)]
    public void Without_an_earlier_distance_the_speed_is_the_broadcast_speed_boosted_in_whole_steps_of_ten(float boost, float expected)
    {
        var ship = new Ship("g2", "", 0, 1);
        ship.UpdateSpeedAndDistance(new AirshipRaceShipData { speed = 10, speedBoost = boost, location = 50 }, 1);
        Assert.Equal(expected, ship.curSpeed, 3);
        Assert.Equal(50, ship.distance);
    }

    /// <summary>
    /// From second 4 to 5 the ship goes from 40 to 55, so its speed becomes 15 and the broadcast
    /// speed of 10 no longer matters. The third call repeats second 5 with location 90; taking it
    /// would give a false speed of 35, so speed and distance must both stay.
    /// </summary>
    [Fact]
    public void Later_speeds_are_the_distance_gained_and_a_second_update_of_one_second_changes_nothing()
    {
        var ship = new Ship("g2", "", 0, 1);
        var random = new Random(1);
        ship.Process(new AirshipRaceShipData { speed = 10, location = 40 }, 4, random);
        ship.Process(new AirshipRaceShipData { speed = 10, location = 55 }, 5, random);
        Assert.Equal((15f, 55f), (ship.curSpeed, ship.distance));
        ship.Process(new AirshipRaceShipData { speed = 10, location = 90 }, 5, random);
        Assert.Equal((15f, 55f), (ship.curSpeed, ship.distance));
    }

    /// <summary>
    /// A slot is stale when its ship is missing from the current broadcast. Slots are refilled in
    /// place, so the other opponents keep their positions on screen.
    /// </summary>
    [Fact]
    public void A_known_ship_without_a_slot_takes_the_first_stale_slot_and_a_new_ship_takes_only_its_own()
    {
        JoinGuild();
        Broadcast(1, OwnShip(100), ShipAt("g2", 50, 2), ShipAt("g3", 150, 3));
        // g4 is known from the rank list only; it gets no slot there.
        Push(RankListData, new { rankList = new[] { ShipAt("g4", 120, 4, rank: 3) } });
        Assert.Equal(["g2", "g3"], _race.opponentShipDatas.Select(s => s.guildId));

        // g2 is missing, so slot 0 is stale and goes to g4, which the rank list already made
        // known. g5 is new and gets a third slot of its own. At 130, g4 is ahead of the own ship
        // at 110 and is marked Front.
        Broadcast(2, OwnShip(110), ShipAt("g3", 160, 3), ShipAt("g4", 130, 4), ShipAt("g5", 10, 5));
        Assert.Equal(["g4", "g3", "g5"], _race.opponentShipDatas.Select(s => s.guildId));
        Assert.Equal(Ship.ChangeType.Front, _race.opponentShipDatas[0].changeType);
        Assert.Equal(Ship.ChangeType.Normal, _race.opponentShipDatas[2].changeType);

        // Nothing stale: a slotless ship waits.
        Broadcast(3, OwnShip(120), ShipAt("g3", 170, 3), ShipAt("g4", 140, 4), ShipAt("g5", 20, 5), ShipAt("g2", 60, 2));
        Assert.Equal(["g4", "g3", "g5"], _race.opponentShipDatas.Select(s => s.guildId));
        // g3 drops out, which frees slot 1 for the waiting g2. At 70 against the own ship's 130,
        // it enters as Back.
        Broadcast(4, OwnShip(130), ShipAt("g2", 70, 2), ShipAt("g4", 150, 4), ShipAt("g5", 30, 5));
        Assert.Equal(["g4", "g2", "g5"], _race.opponentShipDatas.Select(s => s.guildId));
        Assert.Equal(Ship.ChangeType.Back, _race.opponentShipDatas[1].changeType);
    }

    /// <summary>
    /// The raw broadcast is stored and the race counts as started, yet no models are built and no
    /// update is raised. Subscribers can thus rely on an own ship being present in an update.
    /// </summary>
    [Fact]
    public void A_broadcast_without_the_own_ship_is_kept_but_not_merged()
    {
        JoinGuild();
        var updates = 0;
        _race.racingUpdateStatus.Subscribe(_ => updates++);
        Broadcast(1, ShipAt("g2", 0, 2));
        Assert.True(_race.isRaceStarted);
        Assert.NotNull(_race.currentAirshipBoardCast);
        Assert.Empty(_race.allShipDatas);
        Assert.Equal(0, updates);
        Assert.False(_race.IsGoToGamepage());
    }

    /// <summary>
    /// The launch second is rounded up to a multiple of five and four is added: 26 goes to 30 and
    /// ends at 34. A launch already on a mark uses that mark, so 25 ends at 29 and 20 at 24. One
    /// second later the missile is gone.
    /// </summary>
    [Theory]
    [InlineData(25, 29)]
    [InlineData(26, 34)]
    [InlineData(20, 24)]
    public void A_missile_stays_in_flight_until_four_seconds_after_the_next_five_second_mark(int at, int lastSecond)
    {
        JoinGuild();
        Broadcast(at, OwnShip(10), ShipAt("g2", 10, 2));
        Push(UseItemTarget, new { guildId = OwnGuild, targetGuildId = "g2", itemId = "missile", amount = 3, itemEffectType = 0 });
        var target = _race.opponentShipDatas[0];
        Broadcast(lastSecond, OwnShip(20), ShipAt("g2", 20, 2));
        // The sender shows the amount of 3, while the target's list holds one entry for the whole
        // volley, not one per missile.
        Assert.Equal((3, 1), (_race.playerShipData!.displayNumOfDamageItemOut, target.damageTypeBroadcastFromOtherList.Count));
        Assert.Equal(-1, target.displayNumOfDamageItemOut);
        Broadcast(lastSecond + 1, OwnShip(30), ShipAt("g2", 30, 2));
        Assert.Equal((0, 0), (_race.playerShipData.displayNumOfDamageItemOut, target.damageTypeBroadcastFromOtherList.Count));
    }

    /// <summary>
    /// The countdown is the duration plus one, less the seconds since use: at 40 it is 10 + 1 = 11,
    /// at 50 it is 1 and at 51 it is 0. At 52 no item is running, but the broadcast reports shields
    /// up, which alone is enough to show 1.
    /// </summary>
    [Fact]
    public void A_shield_counts_down_from_its_duration_plus_one_and_then_follows_the_broadcast()
    {
        JoinGuild();
        Broadcast(40, OwnShip(10));
        Push(UseItemTarget, new { guildId = OwnGuild, targetGuildId = OwnGuild, itemId = "shield", amount = 1, itemEffectType = 3 });
        Broadcast(40, OwnShip(10));
        var countdowns = new List<int> { _race.playerShipData!.displayNumOfShieldCountDown };
        Broadcast(50, OwnShip(20));
        countdowns.Add(_race.playerShipData.displayNumOfShieldCountDown);
        Broadcast(51, OwnShip(30));
        countdowns.Add(_race.playerShipData.displayNumOfShieldCountDown);
        Broadcast(52, OwnShip(40, shields: true));
        countdowns.Add(_race.playerShipData.displayNumOfShieldCountDown);
        Assert.Equal([11, 1, 0, 1], countdowns);
    }

    /// <summary>
    /// The stock is lowered locally as soon as an item is sent, without waiting for the server, so
    /// that a quick second press can't spend the same missiles again.
    /// </summary>
    [Fact]
    public void Items_are_taken_from_the_own_record_and_used_from_the_stock_until_the_next_broadcast()
    {
        JoinGuild();
        var stocks = new List<int>();
        _race.playerUserDataSubscription.Subscribe(d => stocks.Add(d.missileData.amount));
        Broadcast(5, OwnShip(10, [Member(Own, items: [new { itemId = "missile", amount = 7 }, new { itemId = "shield", amount = 0 }])]), ShipAt("g2", 10, 2));
        Assert.Equal(("missile", 7, 0), (_race.playerUserData.missileData.itemId, _race.playerUserData.missileData.amount, _race.playerUserData.shieldData.amount));

        // Asking for ten with 7 in stock sends 7 and leaves 0. The second launch and the shield,
        // whose stock is 0, must send nothing, which Single on the sent requests proves. The stock
        // event fires for the broadcast and again for the local deduction, hence 7 and then 0.
        _race.LaunchMissile("g2", isUseTen: true);
        _race.LaunchMissile("g2", isUseTen: true);
        _race.UseShield();
        var sent = _host.Sent(UseItem).Single();
        Assert.Equal((OwnGuild, "g2", "missile", 7), (sent.GetProperty("guildId").GetString(), sent.GetProperty("targetGuildId").GetString(),
            sent.GetProperty("itemId").GetString(), sent.GetProperty("amount").GetInt32()));
        Assert.Equal([7, 0], stocks);
    }

    /// <summary>
    /// A boost takes no target from the caller, so the manager fills in the own guild. Without the
    /// use-ten flag one item goes out, though 3 are held.
    /// </summary>
    [Fact]
    public void Own_items_sent_at_the_own_ship_name_the_own_guild_as_target()
    {
        JoinGuild();
        Broadcast(5, OwnShip(10, [Member(Own, items: [new { itemId = "boost", amount = 3 }])]));
        _race.UseBoost(isUseTen: false);
        Assert.Equal((OwnGuild, 1), (_host.Sent(UseItem).Single().GetProperty("targetGuildId").GetString(), _host.Sent(UseItem)[0].GetProperty("amount").GetInt32()));
    }

    /// <summary>
    /// Falling needs a seen change from dead time 0 to above 0. S2 is already off at the first
    /// broadcast and so is never listed, while the player goes from 0 to 9 at second 2, stays
    /// listed at 5 and leaves the list at 0.
    /// </summary>
    [Fact]
    public void A_member_falls_when_going_from_on_board_to_off_and_is_back_at_zero()
    {
        JoinGuild();
        var seen = new List<string[]>();
        void At(int time, int ownDead, int otherDead)
        {
            Broadcast(time, OwnShip(10 * time, [Member(Own, ownDead), Member("S2", otherDead)]));
            // Takes a copy, so that later broadcasts can't alter what was recorded for this
            // second.
            seen.Add([.. _race.playerShipData!.fallingMemberList]);
        }
        At(1, 0, 10);
        At(2, 9, 9);
        At(3, 5, 0);
        At(4, 0, 0);
        Assert.Equal([[], [Own], [Own], []], seen);
    }

    /// <summary>
    /// At second 10 the first interval (0 to 3) is over, so the time left is 14.7 - 10 = 4.7, cut
    /// to 4; at 11 it is 3. The cooldown is 0 on the even second and 1 on the odd one. Damage is 5
    /// + 7 = 12 at second 10 and is not added again at 11. When the meeting ends, the sum returns
    /// to 0.
    /// </summary>
    [Fact]
    public void The_boss_meeting_counts_the_last_open_interval_and_sums_damage_on_even_seconds()
    {
        JoinGuild();
        object Boss(bool on) => new { onBossMeetUp = on, count = 1, meetUpRemainingTime = new[] { new { fromTime = 0f, toTime = 3f }, new { fromTime = 8f, toTime = 14.7f } } };
        var users = new object[] { Member(Own, damage: 5), Member("S2", damage: 7) };
        Broadcast(10, ShipAt(OwnGuild, 10, 1, users, boss: Boss(true)));
        var ship = _race.playerShipData!;
        Assert.Equal((4, 0, 12f), (ship.encounteringBossRemainSecond, ship.encounteringBossAttackCoolDown, ship.encounteringBossAccumDamage));
        Assert.Contains(ship.encounteringBossRandomUser!.userId, new[] { Own, "S2" });
        Broadcast(11, ShipAt(OwnGuild, 20, 1, users, boss: Boss(true)));
        Assert.Equal((3, 1, 12f), (ship.encounteringBossRemainSecond, ship.encounteringBossAttackCoolDown, ship.encounteringBossAccumDamage));
        Broadcast(12, ShipAt(OwnGuild, 30, 1, users, boss: Boss(false)));
        Assert.Equal((false, 0f), (ship.isEncounteringBoss, ship.encounteringBossAccumDamage));
    }

    /// <summary>
    /// A rank list alone must not create ships before race data has arrived, so the first push
    /// raises no event and leaves no models.
    /// </summary>
    [Fact]
    public void Rank_lists_before_race_data_are_ignored_and_later_ones_rank_and_finish_the_ships()
    {
        JoinGuild();
        var lists = 0;
        _race.rankListUpdate.Subscribe(_ => lists++);
        Push(RankListData, new { rankList = new[] { ShipAt("g2", 10, 2, rank: 1) } });
        Assert.Equal((0, 0), (lists, _race.allShipDatas.Count));

        // A duration above 0 marks g2 as finished, but its place is still unknown, so the result
        // holds rank -1 until the rank list supplies 1.
        Broadcast(3, OwnShip(10), ShipAt("g2", 30, 2, duration: 44));
        Assert.Equal(-1, _race.opponentShipDatas[0].finishedResult!.rank);
        Push(RankListData, new { rankList = new[] { ShipAt("g2", 30, 2, rank: 1, duration: 44), ShipAt(OwnGuild, 10, 1, rank: 2) } });
        Assert.Equal((1, 1, 2), (lists, _race.opponentShipDatas[0].finishedResult!.rank, _race.playerShipData!.rank));
        // The finish message is a bare array. The own entry sets the duration to 50, and g9, which
        // matches no known ship, must not disturb the handling of the rest.
        Push(RaceShipFinish, new[] { new { guildId = OwnGuild, duration = 50f, rank = 2 }, new { guildId = "g9", duration = 1f, rank = 9 } });
        Assert.Equal(50f, _race.playerShipData.finishedResult!.duration);
        Push(RaceShipEnd, new { });
        Assert.False(_race.isRaceStarted);
    }

    /// <summary>
    /// The cases follow the order of the sort keys. Up to the speed case, the ship expected ahead
    /// is worse on a later key, such as distance 0 against 100, so a swapped priority in
    /// CompareRank makes a case fail.
    /// </summary>
    public static TheoryData<string, Ship, Ship> RankOrders()
    {
        static Ship S(int rank = 0, float distance = 0, float speed = 0, int track = 1, int? finishRank = null) => new("g", "", 0, track)
        {
            rank = rank, distance = distance, curSpeed = speed,
            finishedResult = finishRank is { } r ? new RaceShipFinishBroadcast { rank = r } : null,
        };
        return new()
        {
            { "lower rank", S(rank: 1, distance: 0), S(rank: 2, distance: 100) },
            { "finished first", S(finishRank: 5), S(distance: 100) },
            { "finish rank", S(finishRank: 1), S(finishRank: 2, distance: 100) },
            { "distance", S(distance: 20), S(distance: 10, speed: 50) },
            { "speed", S(distance: 10, speed: 5), S(distance: 10, speed: 4, track: 0) },
            { "track", S(track: 1), S(track: 2) },
        };
    }

    [Theory]
    [MemberData(nameof(RankOrders))]
    public void The_ranking_order_puts_the_first_ship_ahead(string because, Ship ahead, Ship behind)
    {
        // Both directions are checked, because a sort needs the sign to flip when the arguments
        // are swapped.
        Assert.True(Ship.CompareRank(ahead, behind) < 0, because);
        Assert.True(Ship.CompareRank(behind, ahead) > 0, because);
    }

    /// <summary>
    /// Guild data arrives for foreign guilds too, so the manager must compare the id before it asks
    /// for the race record. Counts are taken relative to an earlier value, as other steps may have
    /// sent the same request.
    /// </summary>
    [Fact]
    public void Own_guild_data_asks_for_the_race_record_once_and_foreign_guild_data_only_renames_ships()
    {
        JoinGuild();
        Broadcast(1, OwnShip(0), ShipAt("g2", 0, 2));
        var before = _host.Sent(JoinObservation).Length;
        _host.Receive(UserGuildManager.GetGuildData, new { guildId = "g2", guildName = "遠方" });
        Assert.Equal("遠方", _race.opponentShipDatas[0].guildName);
        Assert.Equal(before, _host.Sent(JoinObservation).Length);

        _host.Receive(UserGuildManager.GetGuildData, new { guildId = OwnGuild, guildName = "星辰之約" });
        Assert.Equal(before + 1, _host.Sent(JoinObservation).Length);
        // Once a record for the own guild is held, further own guild data sends no request. Its
        // single entry for the player is also what makes the activity's completeness 1.
        _host.Receive(JoinObservation, new { guildRecord = new { guildId = OwnGuild, airshipRacingOnBoardRecords = new[] { new { userId = Own } } } });
        _host.Receive(UserGuildManager.GetGuildData, new { guildId = OwnGuild, guildName = "星辰之約" });
        Assert.Equal(before + 1, _host.Sent(JoinObservation).Length);
        Assert.Equal(1, _host.Get<UserGuildManager>().CheckGuildActivityCompleteness(Game.Settings.GuildActivitySystem.AirShip));
    }

    /// <summary>
    /// The request is built from the settings row, but the event passes on the reply: the row
    /// promises 5 and the reply brings 6, so 6 must be shown. A successful cheer also asks for the
    /// race record again.
    /// </summary>
    [Fact]
    public void A_cheer_sends_the_row_costs_and_rewards_and_shows_the_reply_rewards()
    {
        JoinGuild();
        var shown = new List<int>();
        _race.onCheerSuccess.Subscribe(r => shown.Add(r.Single().amount));
        _race.EmitCheer();
        var sent = _host.Sent(Cheer).Single();
        Assert.Equal((500, "1005004"), (sent.GetProperty("costs")[0].GetProperty("amount").GetInt32(), sent.GetProperty("rewards")[0].GetProperty("assetId").GetString()));
        var joins = _host.Sent(JoinObservation).Length;
        _host.Receive(Cheer, new { rewardData = new[] { new { assetType = 7, assetId = "1005004", amount = 6 } } });
        Assert.Equal([6], shown);
        Assert.Equal(joins + 1, _host.Sent(JoinObservation).Length);
    }

    /// <summary>
    /// Without a member record the entry must stop before it sends anything. Inside a guild it
    /// sends one request, and the test opens the page without feeding a reply.
    /// </summary>
    [Fact]
    public void The_entry_opens_the_lobby_with_its_setup_and_does_nothing_outside_a_guild()
    {
        _race.OpenEventUIFlow();
        Assert.Empty(_host.Sent(JoinObservation));

        JoinGuild();
        _race.OpenEventUIFlow();
        Assert.Single(_host.Sent(JoinObservation));
        // The page needs frames to open; only then can it be found under the UI root.
        _host.Host.RunFrames(2);
        var lobby = _host.Host.UIManager.Node.GetComponentInChildren<RaceLobby>(includeInactive: true);
        Assert.Equal(1, lobby!.setups);
    }
}
