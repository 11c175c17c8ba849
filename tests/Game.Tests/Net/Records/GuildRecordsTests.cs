/*
 * Checks the JSON form of the guild records, from the full guild object to the small request
 * parameters. The Member and RedPocket samples are pasted into the Guild sample, and all three are
 * reused inside the reply samples, so an edit to one of them reaches several tests at once.
 * Replies are passed through Wire.RoundTrip, while parameters are encoded and compared with the
 * exact text. Single values are asserted where a number must map to an enum member or exceeds the
 * int range.
 */
using Game.Net.Records;

namespace Game.Tests.Net.Records;

public class GuildRecordsTests
{
    /// <summary>
    /// A member as it appears inside a guild or alone in a reply. Its guildData is null, which ends
    /// the nesting of guild, member and guild again. Guild_data_round_trips relies on positionType
    /// 1 and memberStatus 2, so those numbers cannot be changed alone. The time in year 0001 equals
    /// DateTime.MinValue and has to be read and written like any other date.
    /// </summary>
    const string Member = """
        {"guildMemberId":"gm1","guildId":"g1","guildData":null,"userId":"S1000001","userData":{"userId":"S1000001","serverPrefix":"S1","name":"n","accountId":"a","profile":null,"lastLoginTime":"2023-05-11T08:25:18.464Z"},
         "serverPrefix":"S1","positionType":1,"mute":false,"dailyActivePoint":10,"lastWeeklyActive":20,"weeklyActivePoint":30,"activeRewards":["r1"],"shopPurchased":[],
         "lastGetActiveTime":"2023-05-11T08:25:18.464Z","lastGetActiveRewardTime":"0001-01-01T00:00:00.000Z","memberStatus":2,"joinTime":"2023-05-01T00:00:00.000Z",
         "obtainedRedPocket":1,"obtainedRedPocketValue":50,"worshipRecord":{"id":"w","rewarded":[],"dailyWorshipCount":1,"weeklyWorshipCount":3},"gotRedPocket":["rp1"]}
        """;

    /// <summary>
    /// As with the member, guildData is null so that the packet can sit inside a guild sample
    /// without containing a guild itself.
    /// </summary>
    const string RedPocket = """
        {"guildRedPocketId":"grp","userHaveRedPocketId":"uhrp","redPocketId":"rp1","userId":"u","guildId":"g1","guildData":null,"netBalance":200,"expired":"2023-05-12T00:00:00.000Z",
         "memberGotRedPocket":[{"userId":"u2","reward":20}]}
        """;

    /// <summary>
    /// With two dollar signs, single braces are plain JSON text and only double braces insert a
    /// value. The guild name is not ASCII, and mightRule at 20000000000 is beyond the int range, so
    /// the sample also covers text encoding and long values.
    /// </summary>
    static readonly string Guild = $$"""
        {"guildId":"g1","serverPrefix":"S1","guildName":"眾神殿","guildIcon":3,"guildFund":1000,"dailyActivePoint":5,"weeklyActivePoint":50,"lastWorshipTime":"2023-05-11T08:00:00.000Z",
         "dailyWorship":2,"description":"d","descriptionShort":"s","autoAccept":true,"mightRule":20000000000,"hallLevel":4,"alchemyCourtLevel":1,"shopLevel":2,"worshipLevel":3,"guildStatus":true,
         "members":[{{Member}}],"notices":[{"guildNoticeId":"n1","guildId":"g1","topic":"t","content":"c","status":true}],
         "records":[{"id":"h1","guildId":"g1","guildMemberId":"gm1","messId":6,"param":["5"],"datetime":"2023-05-11T08:00:00.000Z"}],
         "shopRecords":[{"id":"s","guildId":"g1","items":["i1"]}],"guildRedPocket":[{{RedPocket}}],
         "worshipMsg":[{"id":"wm","guildMemberId":"gm1","guildId":"g1","worshipValue":10}],"guildCount":12}
        """;

    [Fact]
    public void Guild_data_round_trips()
    {
        var guild = Wire.RoundTrip<GuildData>(Guild);
        // This holds only while mightRule is a long, as the value is more than nine times the
        // largest int.
        Assert.Equal(20_000_000_000L, guild.mightRule);
        // The three numbers 1, 2 and 6 in the samples are matched to their enum names here.
        // Renumbering an enum would still round-trip cleanly, so these lines are what would catch
        // it.
        Assert.Equal(GuildPositionType.VICE, guild.members![0].positionType);
        Assert.Equal(GuildMemberStatus.WAITING_USER_ACCPET, guild.members[0].memberStatus);
        Assert.Equal(GuildMessType.GUILD_LV_UP, guild.records![0].messId);
    }

    /// <summary>
    /// A key that is missing altogether leaves the array null, not empty, so code that walks the
    /// members has to test for null first.
    /// </summary>
    [Fact]
    public void Guild_without_members_reads_a_null_member_array()
    {
        Assert.Null(WireJson.Decode<GuildData>("""{"guildId":"g1"}""")!.members);
    }

    [Fact]
    public void Guild_replies_round_trip()
    {
        Wire.RoundTrip<GuildCreate>($$"""{"guildData":{{Guild}},"memberData":{{Member}},"guildCount":3}""");
        // The search result uses its own names for some values: todayActivePoint, totalWorship and
        // status, where the guild sample has dailyActivePoint, dailyWorship and guildStatus. The
        // two records cannot stand in for each other.
        Wire.RoundTrip<SearchGuild>($$"""
            {"guildId":"g1","serverPrefix":"S1","guildName":"n","guildIcon":1,"guildFund":2,"todayActivePoint":3,"lastWorshipTime":"2023-05-11T08:00:00.000Z","totalWorship":4,
             "description":"d","descriptionShort":"s","autoAccept":false,"mightRule":0,"hallLevel":1,"alchemyCourtLevel":1,"shopLevel":1,"worshipLevel":1,"status":true,"members":[{{Member}}]}
            """);
        Wire.RoundTrip<GuildGetUserMemeberResponse>($$"""{"member":[{{Member}}],"worshipRecord":null}""");
        Wire.RoundTrip<GuildChatChannel>("""{"id":"c","channelId":"ch","type":"Guild","channelMemberId":"m","userId":"u"}""");
        Wire.RoundTrip<GuildAction>("""{"success":true}""");
        // The space between the last two braces is needed: in a raw string with two dollar signs,
        // two closing braces in a row cannot be plain text. Where three stand together, as in the
        // samples around it, the first two end the insertion and the third is JSON.
        Wire.RoundTrip<GuildWorshipResponse>($$"""{"guild":{{Guild}},"worshipRecord":{"id":"w","rewarded":["1"],"dailyWorshipCount":1,"weeklyWorshipCount":1} }""");
        Wire.RoundTrip<GuildMemberWorshipMsg>("""{"guildId":"g1","worshipValue":5,"guildMemberId":"gm1"}""");
        Wire.RoundTrip<GuildUserWorshipReward>("""{"guildId":"g1","userId":"u","rewarded":[]}""");
        // The expiry of an owned packet is a plain number, while the packet nested inside it gives
        // its own expiry as a date text.
        Wire.RoundTrip<GuildUserHaveRedPocketResponse>($$"""
            {"userHaveRedPocket":[{"userHaveRedPocketId":"uhrp","userId":"u","redPocketId":"rp1","canUse":true,"expireTime":1683763200000,"redPocketData":{{RedPocket}}}]}
            """);
        // The member part may be null while the guild part is filled.
        Wire.RoundTrip<GuildUseRedPocketResponse>($$"""{"memberRedPocket":null,"guildRedPocket":{{RedPocket}}}""");
        Wire.RoundTrip<GuildGetRedPocketRewardResponse>($$"""{"rewards":[{"assetType":0,"assetId":"","amount":20}],"guildRedPocket":{"userId":"u","reward":20},"gotRedPocketRecord":{{RedPocket}}}""");
        Wire.RoundTrip<GuildUserExpReward>("""{"id":"x","guildId":"g1","userId":"u","rewarded":["1"]}""");
        Wire.RoundTrip<GuildActiveRewardResponse>($$"""{"rewards":[],"member":{{Member}}}""");
        Wire.RoundTrip<GuildLevelRewardRecord>("""{"id":"l","userId":"u","rewarded":[1,2]}""");
    }

    /// <summary>
    /// An option that is not set is written as null, not dropped, and an empty description stays an
    /// empty string, so "unset" and "set to nothing" remain different on the wire. The Chinese
    /// guild name must appear as it is, without escape sequences.
    /// </summary>
    [Fact]
    public void Update_info_writes_missing_options_as_null()
    {
        Assert.Equal("""{"guildId":"g1","icon":null,"desForJoin":null,"des":"","guildName":"新名字","autoAccept":null,"mightRule":null}""",
            WireJson.Encode(new GuildUpdateInfoParam("g1", null, null, "", "新名字", null, null)));
        // With everything set, autoAccept is written as false, which must not be confused with the
        // null above, and the might rule again needs a long.
        Assert.Equal("""{"guildId":"g1","icon":4,"desForJoin":"j","des":"d","guildName":"n","autoAccept":false,"mightRule":9000000000}""",
            WireJson.Encode(new GuildUpdateInfoParam("g1", 4, "j", "d", "n", false, 9_000_000_000)));
    }

    /// <summary>
    /// One row per parameter record, with the JSON expected from it. The first column is object
    /// because the rows hold unrelated types. Arguments within a row differ, so a swapped pair
    /// shows up: GuildUseRedPocketParam("g", "u") must put "u" under userHaveRedPocketId.
    /// </summary>
    public static TheoryData<object, string> Parameters => new()
    {
        { new GuildGetUserMemberParam("u"), """{"userId":"u"}""" },
        { new GuildGetGuildDataParam("g"), """{"guildId":"g"}""" },
        { new GuildCreateGuildParam("n", 2, "d"), """{"guildName":"n","guildIcon":2,"description":"d"}""" },
        { new TempGuildCreateGuildParam("n"), """{"guildName":"n"}""" },
        { new GuildSearchGuildParam("s"), """{"searchName":"s"}""" },
        { new GuildMemberParam("m"), """{"memberId":"m"}""" },
        { new GuildAddNoticeParam("g", "t", "c"), """{"guildId":"g","topic":"t","content":"c"}""" },
        { new GuildDeleteNoticeParam("g", "n"), """{"guildId":"g","guildNoticeId":"n"}""" },
        { new GuildInviteUserParam("g", "u"), """{"guildId":"g","inviteUserId":"u"}""" },
        { new GuildBuildingLvUpParam("g", "HALL", 100), """{"guildId":"g","buildingType":"HALL","fund":100}""" },
        { new GuildGetRedPocketParam("r"), """{"redPocketId":"r"}""" },
        { new GuildCreateAndUseRedPocketParam("g", "r"), """{"guildId":"g","redPocketId":"r"}""" },
        { new GuildUseRedPocketParam("g", "u"), """{"guildId":"g","userHaveRedPocketId":"u"}""" },
        { new GuildClaimRedPocketParam("g", "r"), """{"guildId":"g","guildRedPocketId":"r"}""" },
        { new GuildWorshipParam("g", 1, 20), """{"guildId":"g","count":1,"gemCost":20}""" },
        { new GuildGetWorshipRewardParam("g", 2), """{"guildId":"g","index":2}""" },
        { new GuildGetActivePointParam("g", "a"), """{"guildId":"g","id":"a"}""" },
        { new GuildPurchaseShopItemParam("x"), """{"uniqueId":"x"}""" },
        { new ClaimGuildLevelRewardParam(5), """{"level":5}""" },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void Parameter_records_write_their_fields_in_order(object param, string json)
    {
        // The parameter is known only as object here, so the fields written have to come from its
        // runtime type. The comparison is on text, which makes the order of the fields part of the
        // check.
        Assert.Equal(json, WireJson.EncodeObject(param));
    }
}
