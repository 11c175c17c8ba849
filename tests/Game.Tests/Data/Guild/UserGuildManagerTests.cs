/*
 * Tests UserGuildManager through a PlayerDataHost that loads small guild tables, records sent
 * requests and feeds replies. Most tests first call Join, which makes the player an active member
 * of g1 by feeding a member record, and then emit a request, subscribe to its answer and feed a
 * reply or a refusal. They check both the answer of the single request and the state held in the
 * current and record properties, because a reply can reach one without changing the other. The
 * hall tests compare the rules with the table rows, including levels that have no row.
 */
using System.Text.Json;
using Game.Data.Guild;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Data.Guild;

/// <summary>The guild's state from its replies, the per-request answers, and the hall rules from the guild tables.</summary>
[Collection(CoreStatics.Name)]
public sealed class UserGuildManagerTests : IDisposable
{
    const string Own = PlayerDataHost.UserId;
    const string GuildId = "g1";

    /// <summary>
    /// The rows are chosen so that fallbacks can be told apart: the hall and shop tables end at
    /// level 3 and the worship table at level 2. Changing a number here changes the expected values
    /// of the hall and worship tests.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GuildSetting.json"] = """
            [{"id":"1","settingId":"s1","createGuildCost":{"assetType":"GEM","assetId":"0","amount":300},"changeNameCost":{"assetType":"GEM","assetId":"0","amount":100},"unlockShopLevel":2}]
            """,
        ["/ConfigData/GuildMainTowerLevelSetting.json"] = """
            [{"level":1,"memberLimit":20,"viceLimit":1},{"level":2,"memberLimit":25,"viceLimit":2},{"level":3,"memberLimit":30,"viceLimit":2}]
            """,
        ["/ConfigData/GuildWorshipLevelSetting.json"] = """
            [{"level":1,"dailyFree":1,"maxActivePoint":5,"dailyWorshipRewardSetting":"w1"},{"level":2,"dailyFree":2,"maxActivePoint":8,"dailyWorshipRewardSetting":"w2"}]
            """,
        ["/ConfigData/GuildWorshipRewardSetting.json"] = """
            [{"id":"a","settingId":"w1","index":1},{"id":"b","settingId":"w2","index":1},{"id":"c","settingId":"w2","index":2}]
            """,
        ["/ConfigData/GuildShopLevelSetting.json"] = """
            [{"level":1,"shopItemLimit":2},{"level":2,"shopItemLimit":4},{"level":3,"shopItemLimit":6}]
            """,
    };

    readonly PlayerDataHost _host;
    readonly UserGuildManager _guild;

    public UserGuildManagerTests() : this(Tables) { }

    /// <summary>
    /// Private, so that xUnit uses the public constructor, while a test in this class can still
    /// build a second fixture with other tables.
    /// </summary>
    UserGuildManagerTests(Dictionary<string, string> tables)
    {
        _host = new PlayerDataHost(tables);
        _host.LoadAllTables();
        _guild = _host.Get<UserGuildManager>();
        _guild.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The position and status go out as numbers, as in a reply. Without guildData the record names
    /// a guild but does not bring its data.
    /// </summary>
    static object Member(string id, string userId, GuildPositionType position = GuildPositionType.BASIC, GuildMemberStatus status = GuildMemberStatus.ACTIVE,
        object? guildData = null, string guildId = GuildId) =>
        new { guildMemberId = id, guildId, userId, positionType = (int)position, memberStatus = (int)status, guildData };

    /// <summary>
    /// The default levels 3, 2 and 2 are what the hall rules use as the player's own levels after
    /// Join. The member list is empty, never null, unless a test passes one.
    /// </summary>
    static object Guild(string id = GuildId, object[]? members = null, int hallLevel = 3, int worshipLevel = 2, int shopLevel = 2) =>
        new { guildId = id, guildName = "星辰之約", hallLevel, worshipLevel, shopLevel, members = members ?? [] };

    /// <summary>The player as a member of g1 in the given position.</summary>
    void Join(GuildPositionType position = GuildPositionType.PRESIDENT) =>
        _host.Receive(UserGuildManager.GetUserMemberData, new { member = new[] { Member("m-own", Own, position, guildData: Guild()) } });

    JsonElement[] Sent(string name) => _host.Sent(name);

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData(Own)]
    public void Member_data_without_a_user_asks_for_the_own_one(string? userId)
    {
        // An empty text, null and the player's own id must all lead to the same request, which
        // carries the own id.
        _guild.EmitGetUserMemberData(userId);
        Assert.Equal(Own, Sent(UserGuildManager.GetUserMemberData).Single().GetProperty("userId").GetString());
    }

    [Fact]
    public void An_active_record_brings_the_guild_and_own_records_without_one_end_it_as_a_removal()
    {
        var removals = new List<string>();
        _guild.onRemovedFromGuild.Subscribe(r => removals.Add(r.guildId));
        var lists = new List<List<GuildMember>>();
        _guild.EmitGetUserMemberData("").Subscribe(lists.Add);
        // The invitation to g9 comes first in the list, so the manager has to pick the own
        // membership by its ACTIVE status and not by its place.
        _host.Receive(UserGuildManager.GetUserMemberData, new
        {
            member = new[] { Member("m-inv", Own, status: GuildMemberStatus.WAITING_USER_ACCPET, guildId: "g9"), Member("m-own", Own, GuildPositionType.VICE, guildData: Guild()) },
            worshipRecord = new { id = "w", dailyWorshipCount = 2 },
        });
        Assert.Equal((GuildId, "m-own", 2), (_guild.currentGuildData.CurrentValue?.guildId, _guild.currentMemberData.CurrentValue?.guildMemberId,
            _guild.worshipRecord.CurrentValue?.dailyWorshipCount));
        // The caller gets the whole list, the invitation included, even though only the active
        // record sets the held state.
        Assert.Equal(["m-inv", "m-own"], lists.Single().Select(m => m.guildMemberId));

        // The earlier stream has already had its answer, so a second request needs its own
        // subscription. Asking alone must not count as a removal; only the reply can do that.
        _guild.EmitGetUserMemberData("").Subscribe(lists.Add);
        Assert.Empty(removals);
        // Kicked meanwhile: the own records hold an invitation and no active one; the guild is forgotten and the removal told.
        _host.Receive(UserGuildManager.GetUserMemberData, new { member = new[] { Member("m-inv2", Own, status: GuildMemberStatus.WAITING_USER_ACCPET, guildId: "g9") } });
        Assert.Equal(((string?)null, (string?)null), (_guild.currentGuildData.CurrentValue?.guildId, _guild.currentMemberData.CurrentValue?.guildMemberId));
        Assert.Equal([GuildId], removals);
        Assert.Equal(GuildMemberStatus.WAITING_USER_ACCPET, lists[1].Single().memberStatus);
        // The invitation of the last reply is the only one held, so m-inv from the first reply has
        // been replaced and not added to.
        Assert.Equal(["m-inv2"], _guild.guildInvitations.CurrentValue.Select(m => m.guildMemberId));
    }

    [Fact]
    public void Guild_data_of_a_foreign_guild_reaches_both_subjects_and_changes_nothing_held()
    {
        Join();
        var permanent = new List<string?>();
        _guild.onGetGuildDataPermanent.Subscribe(g => permanent.Add(g.guildId));
        // Keeps the reference, so that the Same check below also fails if the guild is swapped for
        // an equal copy.
        var held = _guild.currentGuildData.CurrentValue;
        string? answered = null;
        _guild.EmitGetGuildData("g7").Subscribe(g => answered = g.guildId);
        _host.Receive(UserGuildManager.GetGuildData, Guild("g7", [Member("x", "S9")]));
        Assert.Equal("g7", answered);
        Assert.Equal(["g7"], permanent);
        Assert.Same(held, _guild.currentGuildData.CurrentValue);
        // The member "x" of g7 must not end up in the own guild's list. It is still null because
        // Join brought a guild with no members listed.
        Assert.Null(_guild.currentGuildMemberData.CurrentValue);
    }

    [Fact]
    public void Own_guild_data_updates_the_guild_and_its_members_only_when_it_lists_them()
    {
        Join();
        // This reply has an empty member list. The hall level is taken over, but the held member
        // list stays null instead of becoming an empty one.
        _host.Receive(UserGuildManager.GetGuildData, Guild(hallLevel: 4));
        Assert.Equal(4, _guild.currentGuildData.CurrentValue!.hallLevel);
        Assert.Null(_guild.currentGuildMemberData.CurrentValue);
        // Join made the player president, and this list calls the same member a vice. The position
        // must follow the newer list, not the record from joining.
        _host.Receive(UserGuildManager.GetGuildData, Guild(members: [Member("m-own", Own, GuildPositionType.VICE), Member("m2", "S2")]));
        Assert.Equal(["m-own", "m2"], _guild.currentGuildMemberData.CurrentValue!.Select(m => m.guildMemberId));
        Assert.Equal(GuildPositionType.VICE, _guild.GetUserPositionType());
    }

    [Fact]
    public void Removed_by_others_the_player_keeps_the_guild_but_can_neither_manage_nor_ask_as_a_member()
    {
        Join();
        // The list holds only m2, so the player is no longer in it. That clears the own member
        // record but keeps the guild, and the position falls back to BASIC.
        _host.Receive(UserGuildManager.GetGuildUserData, new[] { Member("m2", "S2", GuildPositionType.PRESIDENT) });
        Assert.True(_guild.IsInGuild());
        Assert.Null(_guild.currentMemberData.CurrentValue);
        Assert.Equal((GuildPositionType.BASIC, false, false), (_guild.GetUserPositionType(), _guild.IsUserCanManageGuild(), _guild.IsActiveMember()));
        var ended = new List<string>();
        // The second callback runs when the stream completes. Without an active membership each
        // call must complete at once and empty, so "value" never shows up and no request goes out.
        _guild.EmitKickMember("m2").Subscribe(_ => ended.Add("value"), _ => ended.Add("kick"));
        _guild.EmitWorship(1, 0).Subscribe(_ => ended.Add("value"), _ => ended.Add("worship"));
        _guild.EmitBuildingLvUp(GuildBuildingType.HALL, 100).Subscribe(_ => ended.Add("value"), _ => ended.Add("hall"));
        Assert.Equal(["kick", "worship", "hall"], ended);
        Assert.Empty(Sent(UserGuildManager.KickMember));
        Assert.Empty(Sent(UserGuildManager.Worship));
        Assert.Empty(Sent(UserGuildManager.BuildingLvUp));
    }

    [Theory]
    [InlineData(GuildPositionType.PRESIDENT, true)]
    [InlineData(GuildPositionType.VICE, true)]
    [InlineData(GuildPositionType.ELITE, false)]
    [InlineData(GuildPositionType.BASIC, false)]
    public void Only_president_and_vice_manage(GuildPositionType position, bool manages)
    {
        // Each row joins in one position; VICE is the lowest that may manage, ELITE no longer
        // does.
        Join(position);
        Assert.Equal(manages, _guild.IsUserCanManageGuild());
    }

    [Fact]
    public void Two_guilds_asked_at_once_each_get_their_own_reply_whatever_the_order()
    {
        var got = new List<string>();
        _guild.EmitGetGuildData("gA").Subscribe(g => got.Add("A:" + g.guildId));
        _guild.EmitGetGuildData("gB").Subscribe(g => got.Add("B:" + g.guildId));
        Assert.Equal(2, Sent(UserGuildManager.GetGuildData).Length);
        // gB answers first although gA was asked first, so a reply has to be matched by its guild
        // id and not by the order of asking.
        _host.Receive(UserGuildManager.GetGuildData, Guild("gB"));
        _host.Receive(UserGuildManager.GetGuildData, Guild("gA"));
        Assert.Equal(["B:gB", "A:gA"], got);
    }

    [Fact]
    public void A_refused_request_ends_its_subject_empty_and_the_next_one_is_sent()
    {
        Join();
        var results = new List<string>();
        _guild.EmitKickMember("m2").Subscribe(v => results.Add(v.ToString()), _ => results.Add("ended"));
        // The first kick is still unanswered, so this one completes at once without a value and
        // without being sent.
        _guild.EmitKickMember("m3").Subscribe(v => results.Add(v.ToString()), _ => results.Add("second ended"));
        Assert.Equal(["second ended"], results); // one kick at a time
        // The refusal completes the first stream without a value and also frees the slot,
        // otherwise the next kick would end like the second one did.
        _host.Refuse(UserGuildManager.KickMember, "GuildNoRight");
        Assert.Equal(["second ended", "ended"], results);
        _guild.EmitKickMember("m3").Subscribe(v => results.Add(v.ToString()));
        _host.Receive(UserGuildManager.KickMember, new { success = true });
        Assert.Equal("True", results[^1]);
        // Three kicks were asked for, but the one made during the wait was dropped, which leaves
        // two sent.
        Assert.Equal(2, Sent(UserGuildManager.KickMember).Length);
    }

    [Fact]
    public void A_screen_waiting_on_the_same_request_gets_each_reply_and_no_answered_call_keeps_a_hold()
    {
        var pending = _host.Get<Game.Net.PendingRequests>();
        var screen = new List<Game.Net.RequestOutcome>();
        for (var round = 0; round < 2; round++)
        {
            // The screen waits under the same event name as the manager's own request, so one
            // reply has to serve both. The second round would miss its outcome or leave a wait
            // behind if the first had not been cleaned up.
            pending.Wait(UserGuildManager.GetUserMemberData, r => screen.Add(r.Outcome));
            _guild.EmitGetUserMemberData("").Subscribe();
            _host.Receive(UserGuildManager.GetUserMemberData, new { member = Array.Empty<object>() });
        }
        Assert.Equal([Game.Net.RequestOutcome.Replied, Game.Net.RequestOutcome.Replied], screen);
        Assert.False(pending.IsWaiting(UserGuildManager.GetUserMemberData));
        // The same check for guild data, whose requests are told apart by guild id and could leave
        // their hold under this name.
        _guild.EmitGetGuildData("gA").Subscribe();
        _host.Receive(UserGuildManager.GetGuildData, Guild("gA"));
        Assert.False(pending.IsWaiting(UserGuildManager.GetGuildData));
    }

    [Fact]
    public void A_join_application_holds_no_guild_an_accepted_join_and_a_disband_move_the_membership()
    {
        var joined = new List<GuildMemberStatus>();
        _guild.onJoinGuild.Subscribe(m => joined.Add(m.memberStatus));
        _guild.EmitJoinGuild("g2");
        // The application's reply already carries the data of g2, yet the status is still waiting
        // for the guild, so the player must not count as being in it. The subject tells of it all
        // the same.
        _host.Receive(UserGuildManager.JoinGuild, Member("m9", Own, status: GuildMemberStatus.WAITING_GUILD_ACCPET, guildData: Guild("g2"), guildId: "g2"));
        Assert.False(_guild.IsInGuild());
        // No request comes before this reply: the acceptance arrives by itself under the same
        // event, and its ACTIVE status is what sets the guild.
        _host.Receive(UserGuildManager.JoinGuild, Member("m9", Own, guildData: Guild("g2"), guildId: "g2"));
        Assert.Equal("g2", _guild.currentGuildData.CurrentValue?.guildId);
        Assert.Equal([GuildMemberStatus.WAITING_GUILD_ACCPET, GuildMemberStatus.ACTIVE], joined);

        // Moves the player from g2 to g1, so the disband request below must take its id from the
        // guild held now.
        Join();
        var disbanded = new List<bool>();
        _guild.EmitDisbandGuild().Subscribe(disbanded.Add);
        Assert.Equal(GuildId, Sent(UserGuildManager.DisbandGuild).Single().GetProperty("guildId").GetString());
        // The reply only says success. The manager itself has to clear both the guild and the own
        // member record.
        _host.Receive(UserGuildManager.DisbandGuild, new { success = true });
        Assert.Equal([true], disbanded);
        Assert.Equal((false, null), (_guild.IsInGuild(), _guild.currentMemberData.CurrentValue));
    }

    [Theory]
    [InlineData(25, 10)]
    [InlineData(4, 4)]
    public void Players_without_a_guild_are_offered_ten_at_most(int sent, int offered)
    {
        var lists = new List<List<UserProfile>>();
        _guild.onGetWithoutGuildUsers.Subscribe(lists.Add);
        // Of 25 players ten are offered, of 4 all four. The Distinct check below rules out the
        // same player being offered twice; which ten are taken is left open.
        _host.Receive(UserGuildManager.GetWithoutGuildUsers, Enumerable.Range(0, sent).Select(i => new { userId = "S" + i }).ToArray());
        var list = lists.Single();
        Assert.Equal(offered, list.Count);
        Assert.Equal(offered, list.Select(p => p.userId).Distinct().Count());
    }

    [Fact]
    public void An_info_update_carries_its_one_change_and_the_might_rule_beyond_32_bits()
    {
        Join();
        // Five billion is above the largest 32-bit value, 2,147,483,647, so the rule has to stay a
        // long all the way into the JSON.
        _guild.EmitUpdateGuildMightRule(5_000_000_000L).Subscribe();
        var sent = Sent(UserGuildManager.UpdateInfo).Single();
        // Fields that do not change go out as null or as an empty text, and only mightRule has a
        // value. Comparing the raw text also fixes the names and order of the fields.
        Assert.Equal("""{"guildId":"g1","icon":null,"desForJoin":"","des":"","guildName":"","autoAccept":null,"mightRule":5000000000}""", sent.GetRawText());
        var updated = new List<int>();
        // A new subscriber first gets the current value, which gives the 3 from Join; the reply
        // then adds the 5.
        _guild.currentGuildData.Subscribe(g => updated.Add(g?.hallLevel ?? -1));
        _host.Receive(UserGuildManager.UpdateInfo, Guild(hallLevel: 5));
        Assert.Equal([3, 5], updated);
    }

    [Fact]
    public void A_recruitment_post_goes_to_the_server_channel_as_custom_content_two_levels_deep()
    {
        Join();
        _host.Get<ChatManager>().Register();
        // The post goes to the Server channel, whose id is known only from this list, so the list
        // has to arrive before the post is emitted.
        _host.Receive(ChatManager.ChannelListAndJoin, new { channels = new[] { new { channelId = "Server::S1", hidden = false } } });
        _guild.EmitPostRecruitment("歡迎<b>加入</b>");
        var sent = Sent(ChatManager.SendMessage).Single();
        Assert.Equal("Server::S1", sent.GetProperty("channelId").GetString());
        var message = sent.GetProperty("message");
        Assert.Equal(("CUSTOM", "Server"), (message.GetProperty("contentType").GetString(), message.GetProperty("channelType").GetString()));
        // The content is JSON text inside JSON text: the first parse gives the type and another
        // string, and only parsing that string gives the guild fields.
        var wrapper = JsonDocument.Parse(message.GetProperty("content").GetString()!).RootElement;
        Assert.Equal(4, wrapper.GetProperty("type").GetInt32());
        var inner = JsonDocument.Parse(wrapper.GetProperty("content").GetString()!).RootElement;
        // The order of the names is checked as well, not just their presence. The markup in the
        // message must come through both levels unchanged.
        Assert.Equal(["guildId", "guildName", "recruitmentMessage"], inner.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("g1", "星辰之約", "歡迎<b>加入</b>"), (inner.GetProperty("guildId").GetString(), inner.GetProperty("guildName").GetString(),
            inner.GetProperty("recruitmentMessage").GetString()));
    }

    // ---------------- the hall ----------------

    [Fact]
    public void The_hall_rules_read_the_tables_with_their_fallbacks()
    {
        Join();
        Assert.Equal((300, 100, 2), (_guild.GetCreateGuildCost().amount, _guild.GetGuildRenameCost().amount, _guild.GetUnlockShopLevel()));
        Assert.Equal((25, 30), (_guild.GetMemberLimitByLevel(2), _guild.GetMemberLimitByLevel(99))); // a missing level: the last row
        // Hall level 99 has no row, so the limit is the last row's 30. Thirty members fill the
        // guild and twenty-nine do not.
        Assert.True(_guild.IsMemberFulled(new SearchGuild { hallLevel = 99, members = new GuildMember[30] }));
        Assert.False(_guild.IsMemberFulled(new SearchGuild { hallLevel = 99, members = new GuildMember[29] }));
        // The two lookups fall back in opposite directions: worship level 7 gives the first row,
        // shop level 9 gives the last. The -1 stands for the level of the player's own guild.
        Assert.Equal((2, 1), (_guild.GetGuildWorshipSetting(-1)!.level, _guild.GetGuildWorshipSetting(7)!.level)); // own level; missing: the first row
        Assert.Equal((2, 3), (_guild.GetShopLevelSetting(-1)!.level, _guild.GetShopLevelSetting(9)!.level)); // own level; missing: the last row
        Assert.Equal(3, _guild.GetGuildHallLevelSetting(-1)!.level);
        // Worship level 2 points to the reward setting w2, which has the rows b and c; row a
        // belongs to w1.
        Assert.Equal(["b", "c"], _guild.GetGuildWorshipRewardSettings().Select(r => r.id));
        // The item limits are 2, 4 and 6, so cells 1 and 2 open at level 1, cells 3 and 4 at level
        // 2, and cells 5 and 6 at level 3. Cell 7 is beyond the last limit and still gives 3.
        Assert.Equal([1, 1, 2, 2, 3, 3, 3], Enumerable.Range(1, 7).Select(_guild.GetGuildShopCellUnlockLevel));
    }

    [Fact]
    public void Worship_counts_free_ones_never_below_zero_and_remaining_ones_unclamped()
    {
        Join();
        // Worship level 2 allows 8 in all and 2 free ones, and nothing is used yet without a
        // record.
        Assert.Equal((8, 2, 0), (_guild.GetUserRemainWorshipCount(), _guild.GetUserRemainFreeWorshipCount(), _guild.GetUserTodayWorshipCount()));
        _guild.EmitWorship(3, 20).Subscribe();
        Assert.Equal((3, 20), (Sent(UserGuildManager.Worship).Single().GetProperty("count").GetInt32(), Sent(UserGuildManager.Worship).Single().GetProperty("gemCost").GetInt32()));
        _host.Receive(UserGuildManager.Worship, new { guild = Guild(), worshipRecord = new { id = "w", dailyWorshipCount = 9 } });
        // After 9 worships the remaining count is 8 - 9 = -1 and is passed on as it is, while the
        // free count of 2 - 9 is held at 0. The activity shows the full 9, past the maximum of 8.
        Assert.Equal((-1, 0, 9), (_guild.GetUserRemainWorshipCount(), _guild.GetUserRemainFreeWorshipCount(), _guild.CheckGuildActivityCompleteness(GuildActivitySystem.Worship)));
        // Reaching the required number exactly is enough: 9 done for 9 asked.
        Assert.True(_guild.HasCompletedGuildActivity(new GuildActivitySourceSetting { systemId = GuildActivitySystem.Worship, times = 9 }));
    }

    [Fact]
    public void No_settings_row_gives_empty_costs_and_shop_level_zero()
    {
        // A second fixture with its own host and no table rows; the using disposes that host when
        // the test ends.
        using var bare = new UserGuildManagerTests(new Dictionary<string, string>());
        Assert.Equal((0, 0, 0), (bare._guild.GetCreateGuildCost().amount, bare._guild.GetGuildRenameCost().amount, bare._guild.GetUnlockShopLevel()));
    }

    [Fact]
    public void A_building_level_up_sends_the_shown_fund_and_a_reply_without_the_guild_ends_it_empty()
    {
        Join();
        var results = new List<string>();
        _guild.EmitBuildingLvUp(GuildBuildingType.SHOP, 1200).Subscribe(v => results.Add(v.ToString()), _ => results.Add("done"));
        // The building goes out as the enum's name, and the fund is the number the caller passed,
        // not one the manager worked out.
        var sent = Sent(UserGuildManager.BuildingLvUp).Single();
        Assert.Equal(("SHOP", 1200), (sent.GetProperty("buildingType").GetString(), sent.GetProperty("fund").GetInt32()));
        // A null reply must still complete the stream, without a value, so that a caller waiting
        // for the end is not left hanging.
        _host.Receive(UserGuildManager.BuildingLvUp, null);
        Assert.Equal(["done"], results);
    }

    [Fact]
    public void A_claimed_hall_level_shows_only_after_the_record_is_asked_again()
    {
        Join();
        var level3 = new GuildMainTowerLevelSetting { level = 3 };
        _guild.EmitClaimGuildLevelReward(3).Subscribe();
        // This reply already lists level 3 as rewarded, but it must not touch the held record.
        // Only the reply to the record request below makes the level show as claimed.
        _host.Receive(UserGuildManager.ClaimGuildLevelReward, new { id = "r", userId = Own, rewarded = new[] { 3 } });
        Assert.False(_guild.IsHallLevelRewardClaimed(level3));
        _guild.EmitGetGuildLevelRewardRecord().Subscribe();
        _host.Receive(UserGuildManager.GetGuildLevelRewardRecord, new { id = "r", userId = Own, rewarded = new[] { 3 } });
        Assert.True(_guild.IsHallLevelRewardClaimed(level3));
    }

    [Fact]
    public void The_guild_coin_and_the_emblem_sprite()
    {
        var coin = UserGuildManager.GuildCoin(40);
        Assert.Equal(("1005004", 40L), (coin.asset_id, coin.amount));
        // The sprite number is one higher than the icon index: index 9 gives the sprite ending in
        // 10.
        Assert.Equal("Guild_Icon_GuildIcon_10", UserGuildManager.GuildIconSpriteName(9));
    }
}
