/*
 * Checks how the multi-boss manager follows its team from server messages, what it sends, and how
 * chat invites are written, read and accepted. The constructor loads the two stage tables,
 * registers the manager and counts the notifications of its team record; the tests then play the
 * server with _host.Receive or _host.Refuse and read the record, the member data and the requests
 * in _host.Sent. Two views of the team are compared throughout: currTeamRedisRecord, which holds
 * the flags and settings, and currTeamUsersData, which holds the members by position. RecordedChat
 * takes the place of the chat, so an invite can be inspected and fed back into the manager.
 */
using System.Text.Json;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Data.Modes;

/// <summary>Records what the managers post to the chat.</summary>
sealed class RecordedChat : IChatSender
{
    public readonly List<(ChatChannelType channel, string content, ChatMessageContentType type, string target)> Sent = new();
    public readonly List<string> Announcements = new();

    /// <summary>
    /// Keeps the arguments in call order and sends nothing on.
    /// </summary>
    public void EmitChatSendMessage(ChatChannelType channelType, string content, ChatMessageContentType contentType, string privateChannelUserId) =>
        Sent.Add((channelType, content, contentType, privateChannelUserId));

    public void WriteLocalTopAnnouncement(string text) => Announcements.Add(text);
}

/// <summary>
/// Shares its collection with the other tests that name it, so xUnit does not run them at the same
/// time as these.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class MultiBossManagerTests : IDisposable
{
    /// <summary>
    /// The id of the local player: a message naming it concerns the player, a message with another
    /// id concerns a teammate.
    /// </summary>
    const string Me = PlayerDataHost.UserId;
    const string Tables = """[{"stageId":"1","index":1},{"stageId":"2","index":2}]""";
    /// <summary>
    /// Stage 1 needs both U1 and U2. Stage 2 has no row here, which makes it the case of a stage
    /// without unlock battles.
    /// </summary>
    const string Unlocks = """[{"stageId":"1","index":1,"battleId":"U1"},{"stageId":"1","index":2,"battleId":"U2"}]""";

    readonly RecordedChat _chat = new();
    readonly PlayerDataHost _host;
    readonly MultiBossManager _boss;
    int _notified;

    /// <summary>
    /// The chat has to be handed over while the host is built, so that the manager receives it. The
    /// tables are loaded and the manager registered before a test plays its first message.
    /// </summary>
    public MultiBossManagerTests()
    {
        _host = new PlayerDataHost(new()
        {
            ["/ConfigData/MultiBossStageSetting.json"] = Tables,
            ["/ConfigData/MultiBossUnlockStageSetting.json"] = Unlocks,
        }, o => o.AddServices(s => s.AddSingleton<IChatSender>(_chat)));
        _host.Table<MultiBossStageSettingManager>();
        _host.Table<MultiBossUnlockStageSettingManager>();
        _boss = _host.Get<MultiBossManager>();
        _boss.Register();
        // Tests compare with a count saved beforehand, so notifications from subscribing or from
        // earlier messages do not disturb them.
        _boss.currTeamRedisRecord.Subscribe(_ => _notified++);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a team as the server sends it, where an empty member id is a free place. Flags are
    /// set independently of the ids, so a free place can carry a ready or helper flag, and the
    /// leader stays "L" unless named, even when no member has that id.
    /// </summary>
    static object Team(string m1, string m2 = "", string m3 = "", bool r1 = false, bool r2 = false, bool r3 = false,
        bool h1 = false, bool h2 = false, bool h3 = false, string leader = "L") => new
    {
        teamId = "T", battleId = "1", leaderId = leader,
        member1Id = m1, isMember1Ready = r1, isMember1Helper = h1,
        member2Id = m2, isMember2Ready = r2, isMember2Helper = h2,
        member3Id = m3, isMember3Ready = r3, isMember3Helper = h3,
        status = 0, visibility = 0, requiredPower = 0,
    };

    /// <summary>
    /// Reads positions 1 to 3 of the member data, with "" for a free place. It needs a team: once
    /// the player has left, the collection is empty.
    /// </summary>
    string[] Members() => [.. new[] { 1, 2, 3 }.Select(k => _boss.currTeamUsersData[k].userId ?? "")];

    [Fact]
    public void Team_updates_rebuild_the_members_the_reconnect_too_and_ready_help_visibility_power_change_only_the_record()
    {
        // After a reconnect the members come from this one message, without a create or join
        // before it.
        _host.Receive(MultiBossManager.reconnectRequired, new { isReconnect = true, teamId = "T", team = Team("L", Me) });
        Assert.Equal(["L", Me, ""], Members());
        _host.Receive(MultiBossManager.joinTeam, new { userId = "X", teamId = "T", team = Team("L", Me, "X") });
        Assert.Equal(["L", Me, "X"], Members());

        var before = _notified;
        _host.Receive(MultiBossManager.help, new { userId = "nobody", isHelp = true });
        Assert.Equal(before + 1, _notified); // told again, though nothing matched
        Assert.False(_boss.currTeamRedisRecord.Value!.isMember3Helper);
        _host.Receive(MultiBossManager.help, new { userId = "X", isHelp = true });
        Assert.True(_boss.currTeamRedisRecord.Value!.isMember3Helper);
        // Neither message carries a team, so both must be merged into the record already held.
        // Visibility comes as a name, power as a number.
        _host.Receive(MultiBossManager.visibility, new { visibility = "PRIVATE" });
        _host.Receive(MultiBossManager.setPower, new { power = 100000 });
        Assert.Equal((MultiBossTeamVisibility.PRIVATE, 100000L), (_boss.currTeamRedisRecord.Value!.visibility, _boss.currTeamRedisRecord.Value.requiredPower));
        // This team lacks X on purpose: the record takes over the new flags, while the member data
        // still lists X. The ready flag found for the player comes from that record.
        _host.Receive(MultiBossManager.ready, new { position = 1, team = Team("L", Me, "", r2: true) });
        Assert.Equal(["L", Me, "X"], Members()); // a ready reply leaves the members
        Assert.True(_boss.SearchTeamMember(Me).isReady);
    }

    [Fact]
    public void Leaving_lets_the_team_go_on_the_reply_a_refusal_keeps_it_a_kick_naming_the_player_empties_it()
    {
        // The player sits in the first place, so the request to leave names position p1.
        _host.Receive(MultiBossManager.createTeam, new { teamId = "T", team = Team(Me, "Y", leader: Me) });
        _boss.EmitLeaveTeam();
        var sent = _host.Sent(MultiBossManager.leaveTeam).Single();
        Assert.Equal(("T", "p1"), (sent.GetProperty("teamId").GetString(), sent.GetProperty("position").GetString()));
        Assert.NotNull(_boss.currTeamRedisRecord.Value); // nothing changes before the answer
        // A refused request leaves the team as it was.
        _host.Refuse(MultiBossManager.leaveTeam);
        Assert.NotNull(_boss.currTeamRedisRecord.Value);
        // Another member's leave rebuilds the members from the team in the message.
        _host.Receive(MultiBossManager.leaveTeam, new { userId = "Y", team = Team(Me, leader: Me) });
        Assert.Equal([Me, "", ""], Members());
        // It is the player's own id that ends the team, even though the message still carries a
        // team object.
        _host.Receive(MultiBossManager.leaveTeam, new { userId = Me, team = Team("", leader: "") });
        Assert.Null(_boss.currTeamRedisRecord.Value);
        Assert.Empty(_boss.currTeamUsersData);

        _host.Receive(MultiBossManager.joinTeam, new { userId = Me, teamId = "T", team = Team("L", Me) });
        _host.Receive(MultiBossManager.kick, new { userId = Me, teamId = "T", team = (object?)null, position = 1 });
        Assert.NotNull(_boss.currTeamRedisRecord.Value); // a kick without a team changes nothing
        // The kicked Z is not the player, so the team stays and is rebuilt from the message.
        _host.Receive(MultiBossManager.kick, new { userId = "Z", teamId = "T", team = Team("L", Me), position = 2 });
        Assert.Equal(["L", Me, ""], Members());
        _host.Receive(MultiBossManager.kick, new { userId = Me, teamId = "T", team = Team("L"), position = 1 });
        Assert.Null(_boss.currTeamRedisRecord.Value);
    }

    /// <summary>
    /// Each row pairs a team with its expected counts. Three helpers forbid the battle even when
    /// all are ready, since nobody is left who is not a helper, whereas two helpers are fine. In
    /// the fourth row B is not ready, and the flags of the empty third place add nothing, so one of
    /// two is ready. The last row shows that a full team is not needed: one ready member may fight
    /// alone.
    /// </summary>
    public static TheoryData<object?, int, int, int, bool, bool> Counts => new()
    {
        // team, members, ready, helpers, full, battle allowed
        { null, 0, 0, 0, false, false },
        { Team("A", "B", "C", true, true, true, h2: true, h3: true), 3, 3, 2, true, true },
        { Team("A", "B", "C", true, true, true, true, true, true), 3, 3, 3, true, false },
        { Team("A", "B", "", true, false, true, h3: true), 2, 1, 0, false, false }, // flags of a free place do not count
        { Team("A", "", "", true, r2: true, h2: true), 1, 1, 0, false, true },
    };

    [Theory, MemberData(nameof(Counts))]
    public void The_lobby_counts_occupied_places_only(object? team, int members, int ready, int helpers, bool full, bool allowed)
    {
        // With a null team no message is played, so the checker has to cope with having no team at
        // all.
        if (team != null) _host.Receive(MultiBossManager.joinTeam, new { userId = Me, teamId = "T", team });
        var d = _boss.TeamStatusChecker();
        Assert.Equal((members, ready, helpers, full, allowed), (d.memberCount, d.memberReadyCount, d.memberHelperCount, d.IsTeamFull(), d.IsAllowBattle()));
    }

    [Fact]
    public void Searching_a_member_without_a_team_gives_the_default_a_swap_sends_the_new_order_joining_always_sends_none()
    {
        // Without a team the result is a usable default at p1 with an empty id, not null, so
        // callers must look at the id to tell that nobody was found.
        var nobody = _boss.SearchTeamMember(Me);
        Assert.Equal((TeamMemberPosition.p1, "", false), (nobody.pos, nobody.userId, nobody.isLeader));
        _boss.SwapTeamMemberPosition([1, 3]); // no team: nothing
        Assert.Empty(_host.Sent(MultiBossManager.positionSwap));

        _host.Receive(MultiBossManager.createTeam, new { teamId = "T", team = Team(Me, "B", "C", h3: true, leader: Me) });
        var c = _boss.SearchTeamMember("C");
        Assert.Equal((TeamMemberPosition.p3, true, false), (c.pos, c.isHelper, c.isLeader));
        Assert.True(_boss.SearchTeamMember(Me).isLeader);
        // Exchanges places 1 and 3 and sends the whole order: from Me, B, C to C, B, Me, with the
        // second place unchanged.
        _boss.SwapTeamMemberPosition([1, 3]);
        var swap = _host.Sent(MultiBossManager.positionSwap).Single();
        Assert.Equal(["T", "C", "B", Me], new[] { "teamId", "position1UserId", "position2UserId", "position3UserId" }.Select(k => swap.GetProperty(k).GetString()));

        // The position asked for is p2, but the request says "none".
        _boss.EmitJoinTeam("T2", TeamMemberPosition.p2);
        Assert.Equal("none", _host.Sent(MultiBossManager.joinTeam).Single().GetProperty("position").GetString());
        _boss.EmitVisibility("T", MultiBossTeamVisibility.PRIVATE);
        Assert.Equal("PRIVATE", _host.Sent(MultiBossManager.visibility).Single().GetProperty("visibility").GetString());
    }

    [Fact]
    public void A_stage_unlocks_when_all_its_unlock_battles_were_played_a_stage_without_any_at_once()
    {
        // One of two battles is not enough, and a failed check keeps the list for the next try.
        _boss.AddUnlockedStageBattleIds("U1");
        Assert.False(_boss.CheckStageUnlock(1));
        Assert.Equal(["U1"], _boss.unlockedStageBattleIds.Value);
        // A battle played twice is stored twice; the repeat does not count for the missing U2.
        _boss.AddUnlockedStageBattleIds("U1");
        _boss.AddUnlockedStageBattleIds("U2");
        Assert.Equal(["U1", "U1", "U2"], _boss.unlockedStageBattleIds.Value);
        // The check also changes state: when it succeeds it empties the list of played battles.
        Assert.True(_boss.CheckStageUnlock(1));
        Assert.Empty(_boss.unlockedStageBattleIds.Value);

        // Stage 2 asks for nothing and so succeeds at once, and it clears the list although
        // "other" is no battle of that stage.
        _boss.AddUnlockedStageBattleIds("other");
        Assert.True(_boss.CheckStageUnlock(2));
        Assert.Empty(_boss.unlockedStageBattleIds.Value);
    }

    [Fact]
    public void The_invite_is_posted_as_numbers_and_read_back_only_when_it_is_one()
    {
        // The invite takes the player's name from the profile, so the name has to arrive before
        // the invite is sent.
        _host.Receive("UserProfileUpdate", new { userId = Me, name = "玩家" });
        _host.Receive(MultiBossManager.createTeam, new { teamId = "665f0a1b2c3d4e5f6076b001", team = new { teamId = "665f0a1b2c3d4e5f6076b001", battleId = "1", leaderId = Me, member1Id = Me } });
        _boss.SendInviteChatMessage();
        var (channel, content, type, target) = _chat.Sent.Single();
        Assert.Equal((ChatChannelType.Server, ChatMessageContentType.CUSTOM, ""), (channel, type, target));
        // The message type is written as the number 3, not as a name, and the content is itself a
        // string of JSON, so it has to be parsed a second time.
        using var doc = JsonDocument.Parse(content);
        Assert.Equal(3, doc.RootElement.GetProperty("type").GetInt32());
        using var inner = JsonDocument.Parse(doc.RootElement.GetProperty("content").GetString()!);
        Assert.Equal(["玩家", "665f0a1b2c3d4e5f6076b001", "1"], new[] { "userName", "teamId", "battleId" }.Select(k => inner.RootElement.GetProperty(k).GetString()));

        Assert.True(MultiBossManager.TryReadInvite(content, out var invite));
        Assert.Equal("665f0a1b2c3d4e5f6076b001", invite.teamId);
        // Wraps an invite the same way as a posted one, but with a free choice of kind and team
        // id, so each bad case differs from a good invite in one point.
        string Wrap(int kind, string teamId) => WireJson.Encode(new ChatMessageContentSystemTypeContent((ChatMessageContentSystemType)kind,
            (object)new ChatMessageContentSystemTypeContent_MultiBossInvite("x", teamId, "1")));
        // Refused are missing or unreadable text, the wrong kind 5, and team ids that are empty,
        // hold path characters or run to 65 characters. In the last case the content is the good
        // invite followed by 1024 spaces, which JSON permits, so it is the total length that
        // refuses it.
        foreach (var bad in new[] { null, "", "not json", Wrap(5, "T1"), Wrap(3, "../T1"), Wrap(3, ""), Wrap(3, new string('a', 65)), content + new string(' ', 1024) })
            Assert.False(MultiBossManager.TryReadInvite(bad, out _), bad);
    }

    [Fact]
    public void An_invite_link_asks_first_with_the_inviters_name_as_plain_text_and_joins_on_confirm()
    {
        // The inviter's name carries a colour tag, which the popup must show as text instead of
        // applying it.
        var content = WireJson.Encode(new ChatMessageContentSystemTypeContent(ChatMessageContentSystemType.MULTIBOSS_INVITE,
            (object)new ChatMessageContentSystemTypeContent_MultiBossInvite("<color=red>壞人</color>", "T9", "1")));
        // Sets the text of the question for this test: {0} takes the inviter's name and {1} the
        // battle id.
        using var _ = new LocalizationScope("key,cn\nMultiBossInviteJoinConfirm,{0} 邀你打 {1}\n");
        // Valid JSON that is no invite returns false; true means that the question is being asked,
        // not that the player has joined.
        Assert.False(_boss.JoinFromInvite("{}"));
        Assert.True(_boss.JoinFromInvite(content));
        // Gives the popup frames to open before it is looked up.
        _host.Host.RunFrames(30);
        var popup = _host.Host.Find<CommonConfirmPopup>();
        // Replacing each < is enough to stop the tag from being read as one; > stays as it is.
        Assert.Equal("&lt;color=red>壞人&lt;/color> 邀你打 1", popup.contextext!.Value);
        Assert.Empty(_host.Sent(MultiBossManager.joinTeam));
        popup.OnClickConfirmButton();
        var join = _host.Sent(MultiBossManager.joinTeam).Single();
        Assert.Equal(("T9", "none"), (join.GetProperty("teamId").GetString(), join.GetProperty("position").GetString()));
    }

    [Fact]
    public void Unlock_and_first_pass_rewards_become_item_lists_the_profile_feeds_the_currency_bar()
    {
        // The unlock's rewards are there as its logs start the battle, whose result lists them.
        var logs = new List<(int, int)>();
        // Adds up the rewards at the moment the logs are published, so (2, 50) can come out only
        // if the rewards were stored first. Reading them after the message would not show the
        // order.
        _boss.unlockStageBattleLogsResponse.Subscribe(l => logs.Add((l.Length, _boss.unlockStageBattleRewards.Sum(r => r.amount))));
        _host.Receive(MultiBossManager.unlockStageBattle, new { logs = new[] { new { isWin = true }, new { isWin = false } }, rewards = new[] { new { assetType = 0, assetId = "0", amount = 50 } }, record = new { x = 1 } });
        Assert.Equal([(2, 50)], logs);
        _host.Receive(MultiBossManager.claimFirstpassReward, new { rewards = new[] { new { assetType = 0, assetId = "0", amount = 100 } } });
        Assert.Equal(100, _boss.firstPassRewards.Value!.Single().amount);
        // The stamina is read through IMultiBossProfile, which shows that the service behind this
        // interface follows the profile message.
        _host.Receive(MultiBossManager.getProfile, new { userId = Me, stamina = 7, staminaLastRegenAt = "2025-03-01T11:00:00.000Z" });
        Assert.Equal(7, _host.Get<IMultiBossProfile>().multiBossUserProfile.CurrentValue!.stamina);
    }
}
