/*
 * Checks how the guild manager keeps two red pocket lists, one for the guild and one for the
 * player, and how it decides which achievement rows the player has reached. The list tests call an
 * Emit method, feed the server's reply or push through the host, and read the lists' current
 * values. The rule tests write straight into the hero, formation and account managers, then ask
 * through Reached which rows now pass. JoinGuild is needed before claims and guild list changes,
 * as both depend on the own member record.
 */
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using R3;

namespace Game.Tests.Data.Guild;

/// <summary>The guild's red pockets: the two lists and their replies and pushes, the claim queries and the achievement rules.</summary>
[Collection(CoreStatics.Name)]
public sealed class RedPocketTests : IDisposable
{
    const string Own = PlayerDataHost.UserId;
    const string OwnGuild = "g1";

    /// <summary>
    /// The rows cover the rule's edges: "normal" has the other type, "nosystem" and "nosub" name
    /// nothing known, "talent" has a threshold that is no number, and "daily" alone has a reset
    /// type of 1. The goals of 0 on three rows show whether a row is ruled out by its type or
    /// system, or passes because 0 is already met.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/GuildRedPocketSettings.json"] = """
            [
             {"redPocketId":"heroes","guildRedPocketType":0,"gameSystem":"Hero","subGameSystem":"Count","param1":"0","count":3,"resetType":0},
             {"redPocketId":"gear","guildRedPocketType":0,"gameSystem":"Gear","subGameSystem":"ValueRankUp","param1":"5","count":2,"resetType":0},
             {"redPocketId":"vip","guildRedPocketType":0,"gameSystem":"VIP","subGameSystem":"Anything","param1":"5","count":1,"resetType":0},
             {"redPocketId":"talent","guildRedPocketType":0,"gameSystem":"Hero","subGameSystem":"TalentLevel","param1":"x","count":2,"resetType":0},
             {"redPocketId":"normal","guildRedPocketType":1,"gameSystem":"Hero","subGameSystem":"Count","param1":"0","count":0,"resetType":0},
             {"redPocketId":"nosystem","guildRedPocketType":0,"gameSystem":"Nothing","subGameSystem":"Count","param1":"0","count":0,"resetType":0},
             {"redPocketId":"nosub","guildRedPocketType":0,"gameSystem":"Hero","subGameSystem":"Nothing","param1":"0","count":0,"resetType":0},
             {"redPocketId":"daily","guildRedPocketType":0,"gameSystem":"Formation","subGameSystem":"Level","param1":"30","count":1,"resetType":1}
            ]
            """,
    };

    readonly PlayerDataHost _host;
    readonly UserGuildManager _guild;

    public RedPocketTests()
    {
        _host = new PlayerDataHost(Tables);
        _host.LoadAllTables();
        _guild = _host.Get<UserGuildManager>();
        _guild.Register();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without pockets an empty array is sent, not null, so the guild list is loaded and empty
    /// after joining.
    /// </summary>
    void JoinGuild(object[]? pockets = null) => _host.Receive(UserGuildManager.GetUserMemberData, new
    {
        member = new[] { new { guildMemberId = "m1", guildId = OwnGuild, userId = Own, memberStatus = 0, guildData = new { guildId = OwnGuild, guildName = "星辰之約", guildRedPocket = pockets ?? [] } } },
    });

    /// <summary>
    /// With no claimants the claim list is null, as opposed to empty, so the queries are tested
    /// against a missing list too. Each claimant gets a reward of 7.
    /// </summary>
    static GuildRedPocket Pocket(int balance, params string[] claimedBy) => new()
    {
        guildRedPocketId = "gp", netBalance = balance,
        memberGotRedPocket = claimedBy.Length == 0 ? null : claimedBy.Select(u => new GuildMemberGotRedPocket { userId = u, reward = 7 }).ToArray(),
    };

    /// <summary>
    /// The same pocket with balance 10 is refused before joining and allowed after, which isolates
    /// the need for a member record. Another member's claim doesn't block the player; an own claim
    /// or a balance of 0 does. The limit falls back to the default, as the guild data gives none.
    /// </summary>
    [Fact]
    public void Claims_need_a_balance_no_own_claim_and_the_own_member_record()
    {
        Assert.False(_guild.IsGuildRedPocketCanBeClaim(Pocket(10)));
        JoinGuild();
        Assert.Equal(UserGuildManager.DefaultRedPocketLimit, _guild.GetRedPocketLimit());
        Assert.True(_guild.IsGuildRedPocketCanBeClaim(Pocket(10)));
        Assert.True(_guild.IsGuildRedPocketCanBeClaim(Pocket(10, "S2")));
        Assert.False(_guild.IsGuildRedPocketCanBeClaim(Pocket(0)));
        Assert.False(_guild.IsGuildRedPocketCanBeClaim(Pocket(10, "S2", Own)));
        Assert.Equal((true, 7), (_guild.IsGuildRedPocketClaimedByUser(Pocket(3, Own)), _guild.GetGuildRedPocketUserClaimedAmount(Pocket(3, Own))));
        Assert.Equal((false, 0), (_guild.IsGuildRedPocketClaimedByUser(Pocket(3)), _guild.GetGuildRedPocketUserClaimedAmount(Pocket(3))));
    }

    /// <summary>
    /// Sent and claimed are separate states: a used record counts as sent even when nobody has
    /// taken a share, but as claimed only when the owner's id is among the claimants. A settings
    /// row is not a held record and so is never sent, and null is not claimed.
    /// </summary>
    [Fact]
    public void An_own_red_pocket_counts_as_claimed_only_when_its_sender_grabbed_a_share()
    {
        GuildUserHaveRedPocket Sent(params string[] by) => new() { userId = Own, canUse = false, redPocketData = Pocket(1, by) };
        Assert.False(UserGuildManager.IsUserRedPocketClaimed(Sent("S2")));
        Assert.True(UserGuildManager.IsUserRedPocketClaimed(Sent("S2", Own)));
        Assert.True(UserGuildManager.IsUserRedPocketSent(Sent()));
        Assert.False(UserGuildManager.IsUserRedPocketSent(new GuildRedPocketSetting()));
        Assert.False(UserGuildManager.IsUserRedPocketClaimed(null));
    }

    /// <summary>
    /// The reply carries the player's record and the guild pocket side by side, and the manager
    /// joins them: u1 is replaced where it stands and gets gp1 as its pocket data, while the
    /// unknown u2 is appended with gp2. The guild list stays empty, because the reply to a send
    /// doesn't add to it.
    /// </summary>
    [Fact]
    public void Sending_replaces_the_owned_record_or_adds_a_created_one_and_leaves_the_guild_list()
    {
        JoinGuild();
        _guild.EmitGetUserHaveRedPocket();
        _host.Receive(UserGuildManager.GetUserHaveRedPocket, new { userHaveRedPocket = new[] { new { userHaveRedPocketId = "u1", userId = Own, redPocketId = "RP2", canUse = true } } });
        var replies = new List<string?>();
        _guild.EmitUseRedPocket("u1").Subscribe(r => replies.Add(r.guildRedPocket?.guildRedPocketId));
        _host.Receive(UserGuildManager.UseRedPocket, new { memberRedPocket = new { userHaveRedPocketId = "u1", userId = Own, redPocketId = "RP2", canUse = false }, guildRedPocket = new { guildRedPocketId = "gp1", netBalance = 50 } });
        _guild.EmitCreateAndUseRedPocket("vip").Subscribe(r => replies.Add(r.guildRedPocket?.guildRedPocketId));
        _host.Receive(UserGuildManager.CreateAndUseRedPocket, new { memberRedPocket = new { userHaveRedPocketId = "u2", userId = Own, redPocketId = "vip", canUse = false }, guildRedPocket = new { guildRedPocketId = "gp2", netBalance = 80 } });

        Assert.Equal(["gp1", "gp2"], replies);
        var held = _guild.userRedPockets.CurrentValue!;
        Assert.Equal([("u1", false, "gp1"), ("u2", false, "gp2")], held.Select(p => (p.userHaveRedPocketId!, p.canUse, p.redPocketData?.guildRedPocketId)));
        Assert.Empty(_guild.guildRedPockets.CurrentValue!);
        var sent = _host.Sent(UserGuildManager.CreateAndUseRedPocket).Single();
        Assert.Equal((OwnGuild, "vip"), (sent.GetProperty("guildId").GetString(), sent.GetProperty("redPocketId").GetString()));
    }

    /// <summary>
    /// A share of 7 takes the balance from 50 to 43. The held record has no pocket data yet, so
    /// only the shared id u1 links it to the claimed pocket; afterwards it holds the claim and
    /// counts as claimed.
    /// </summary>
    [Fact]
    public void A_claim_updates_both_lists_and_asks_for_the_members_again()
    {
        JoinGuild([new { guildRedPocketId = "gp1", userHaveRedPocketId = "u1", netBalance = 50 }]);
        _host.Receive(UserGuildManager.GetUserHaveRedPocket, new { userHaveRedPocket = new[] { new { userHaveRedPocketId = "u1", userId = Own, canUse = false } } });
        GuildRedPocket? after = null;
        _guild.EmitGetRedPocketReward("gp1").Subscribe(p => after = p);
        var claimed = new { guildRedPocketId = "gp1", userHaveRedPocketId = "u1", netBalance = 43, memberGotRedPocket = new[] { new { userId = Own, reward = 7 } } };
        _host.Receive(UserGuildManager.GetRedPocketReward, new { rewards = Array.Empty<object>(), gotRedPocketRecord = claimed });
        Assert.Equal(43, after!.netBalance);
        Assert.Equal(43, _guild.guildRedPockets.CurrentValue!.Single().netBalance);
        Assert.True(UserGuildManager.IsUserRedPocketClaimed(_guild.userRedPockets.CurrentValue!.Single()));
        Assert.Single(_host.Sent(UserGuildManager.GetGuildUserData));
    }

    /// <summary>
    /// The player's own pocket comes back in the push for others: it is announced but kept off the
    /// guild list.
    /// </summary>
    [Fact]
    public void Pushes_announce_every_red_pocket_list_only_others_and_keep_known_grants_as_they_were()
    {
        JoinGuild();
        var announced = new List<string?>();
        _guild.onReceiveRedPocket.Subscribe(p => announced.Add(p.guildRedPocketId));
        _host.Receive(UserGuildManager.ReceiveOthersRedPocket, new { guildRedPocketId = "mine", userId = Own, netBalance = 5 });
        _host.Receive(UserGuildManager.ReceiveOthersRedPocket, new { guildRedPocketId = "theirs", userId = "S2", netBalance = 5 });
        Assert.Equal(["mine", "theirs"], announced);
        Assert.Equal(["theirs"], _guild.guildRedPockets.CurrentValue!.Select(p => p.guildRedPocketId));

        // An update that arrives before the list was loaded is dropped and the list stays null; a
        // partial list would otherwise look complete. After loading, the update only adds: u1
        // keeps canUse true although the push says false, and u9 is appended.
        _host.Receive(UserGuildManager.UserRedPocketUpdate, new { userHaveRedPocket = new[] { new { userHaveRedPocketId = "u1", canUse = true } } });
        Assert.Null(_guild.userRedPockets.CurrentValue);
        _host.Receive(UserGuildManager.GetUserHaveRedPocket, new { userHaveRedPocket = new[] { new { userHaveRedPocketId = "u1", canUse = true } } });
        _host.Receive(UserGuildManager.UserRedPocketUpdate, new { userHaveRedPocket = new[] { new { userHaveRedPocketId = "u1", canUse = false }, new { userHaveRedPocketId = "u9", canUse = true } } });
        Assert.Equal([("u1", true), ("u9", true)], _guild.userRedPockets.CurrentValue!.Select(p => (p.userHaveRedPocketId!, p.canUse)));
    }

    // ---------------- achievement rules ----------------

    void OwnHeroes(int count) { for (int i = 0; i < count; i++) _host.Get<UserHeroManager>().userHeroDic["h" + i] = new UserHero { heroId = "h" + i }; }

    /// <summary>
    /// Writes to position 1 each time, so a second call replaces the first formation instead of
    /// adding one. With no ranks given, the gear array is empty.
    /// </summary>
    void Formation(int level, params int[] gearRarityRanks) =>
        _host.Get<UserFormationManager>().curFormationGrade[1] = new UserFormationPositionGrade
        {
            heroLevel = level,
            userGears = gearRarityRanks.Select(r => new UserGear { rarityRank = r, valueRank = 0 }).ToArray(),
        };

    /// <summary>
    /// Without grants the first calls leave the player's list unloaded, so the rules run against
    /// null. Once a list is held, a call without grants replaces it with an empty one. The returned
    /// ids keep the manager's order, which the tests compare.
    /// </summary>
    List<string?> Reached(params GuildUserHaveRedPocket[] granted)
    {
        if (granted.Length > 0 || _guild.userRedPockets.CurrentValue != null)
            _host.Receive(UserGuildManager.GetUserHaveRedPocket, new { userHaveRedPocket = granted });
        return _guild.GetUserHaveRedPockets().Select(r => r.redPocketId).ToList();
    }

    /// <summary>
    /// Three heroes meet the goal of 3, gears of rarity 5 and 6 meet the threshold of 5 and make up
    /// the goal of 2, and VIP level 5 passes whatever the sub-system says. Newly reached rows go
    /// behind those found by earlier calls, which is why "nosub" stays first although it stands
    /// later in the table.
    /// </summary>
    [Fact]
    public void Rows_are_reached_by_their_rule_and_rows_naming_nothing_only_at_a_goal_of_zero()
    {
        // With nothing owned: the sub-system that names nothing and its goal of 0 passes; the Normal row and the unknown system never.
        Assert.Equal(["nosub"], Reached());
        OwnHeroes(3);
        Formation(1, 5, 6, 1);
        Assert.Equal(["nosub", "heroes", "gear"], Reached());
        _host.Get<GameAccountManager>().currentUserProfile!.vipLevel = 5;
        Assert.Equal(["nosub", "heroes", "gear", "vip"], Reached());
    }

    /// <summary>
    /// The threshold "x" is read as 0, so a talent of 0 is enough. The goal is 2: hero a counts, b
    /// has no potentials and doesn't, so the row is reached only once c is added.
    /// </summary>
    [Fact]
    public void A_threshold_that_is_no_number_is_zero_yet_a_hero_without_potentials_does_not_count()
    {
        _host.Get<UserHeroManager>().userHeroDic["a"] = new UserHero { heroId = "a", heroPotential = [new UserHeroPotential { heroTalent = 0 }] };
        _host.Get<UserHeroManager>().userHeroDic["b"] = new UserHero { heroId = "b" };
        Assert.DoesNotContain("talent", Reached());
        _host.Get<UserHeroManager>().userHeroDic["c"] = new UserHero { heroId = "c", heroPotential = [new UserHeroPotential { heroTalent = 0 }] };
        Assert.Contains("talent", Reached());
    }

    /// <summary>
    /// An ordinary row is remembered once reached, so "heroes" survives the loss of the heroes. The
    /// daily row is judged afresh on each call: level 30 meets its threshold, 29 drops it, and
    /// asking twice must not list it twice.
    /// </summary>
    [Fact]
    public void A_reached_row_stays_until_granted_and_a_daily_row_is_listed_once_while_it_passes()
    {
        OwnHeroes(3);
        Formation(30);
        Assert.Equal(["heroes", "nosub", "daily"], Reached().Where(id => id is "heroes" or "nosub" or "daily"));
        Assert.Single(Reached(), id => id == "daily");
        _host.Get<UserHeroManager>().userHeroDic.Clear();
        Formation(29);
        var after = Reached();
        Assert.Contains("heroes", after);
        Assert.DoesNotContain("daily", after);

        // A held record for the row takes it off the list, even though it can still be used: the
        // list names only what is yet to be granted.
        Assert.DoesNotContain("heroes", Reached(new GuildUserHaveRedPocket { userHaveRedPocketId = "u1", redPocketId = "heroes", canUse = true }));
    }
}
