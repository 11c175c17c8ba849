/*
 * Pins the JSON shapes of the team boss and arena records. Literal documents go through
 * Wire.RoundTrip, and chosen fields are then checked on the decoded object; outgoing parameters
 * are compared with their exact encoded text. The two directions differ in how they write
 * enumerations: the parameter records use member names, while the pushes and replies use integers.
 * The Team and info constants are spliced into larger documents, so a change to either affects
 * several checks at once.
 */
using System.Text.Json;
using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Tests.Net.Records;

public class ArenaRecordsTests
{
    /// <summary>
    /// Nested in most of the team pushes below. It covers a null member id, and a required power of
    /// 3,000,000,000, which is above the int limit of 2,147,483,647.
    /// </summary>
    const string Team = """
        {"teamId":"t1","battleId":"mb-1","leaderId":"u1","member1Id":"u1","isMember1Ready":true,"isMember1Helper":false,"member2Id":"u2","isMember2Ready":false,"isMember2Helper":true,
         "member3Id":null,"isMember3Ready":false,"isMember3Helper":false,"status":1,"visibility":1,"requiredPower":3000000000}
        """;

    [Fact]
    public void Team_parameters_carry_member_names()
    {
        // Exact text is compared, so both the key order and the enumeration's name matter. Writing
        // p3 as a number would fail here.
        Assert.Equal("""{"teamId":"t1","position":"p3"}""", WireJson.Encode(new MultiBossTeamParams("t1", TeamMemberPosition.p3)));
        // A required power of 0 is still written; the encoder must not drop default values.
        Assert.Equal("""{"battleId":"b","visibility":"PUBLIC","requiredPower":0}""", WireJson.Encode(new MultiBossCreateTeamParams("b", MultiBossTeamVisibility.PUBLIC, 0)));
        Assert.Equal("""{"teamId":"t","userId":"u","position":"none"}""", WireJson.Encode(new MultiBossKickFromTeamParams("t", "u", TeamMemberPosition.none)));
        Assert.Equal("""{"teamId":"t","position":"p1"}""", WireJson.Encode(new MultiBossEmitMemberPosition("t", TeamMemberPosition.p1)));
    }

    [Fact]
    public void Team_pushes_round_trip_with_integer_enumerations()
    {
        var kick = Wire.RoundTrip<MultiBossKickFromTeam>($$"""{"userId":"u2","teamId":"t1","team":{{Team}},"position":3}""");
        // The wire value 3 is none, so none is not the enumeration's zero value. A position left
        // at its default is therefore not the same as none.
        Assert.Equal(TeamMemberPosition.none, kick.position);
        // Both status and visibility arrive as 1 in Team and decode to BATTLING and PRIVATE.
        // Reordering either enumeration would change what existing messages mean.
        Assert.Equal((MultiBossTeamStatus.BATTLING, MultiBossTeamVisibility.PRIVATE, 3_000_000_000L), (kick.team!.status, kick.team.visibility, kick.team.requiredPower));
        Wire.RoundTrip<MultiBossReconnectRequired>($$"""{"message":"m","isReconnect":true,"teamId":"t1","team":{{Team}}}""");
        Wire.RoundTrip<MultiBossCreateTeam>($$"""{"message":"m","teamId":"t1","team":{{Team}}}""");
        Wire.RoundTrip<MultiBossJoinTeam>($$"""{"message":"m","userId":"u","teamId":"t1","team":{{Team}}}""");
        // A leave push can arrive without a team, so code that reads it has to accept null.
        Wire.RoundTrip<MultiBossLeaveTeam>($$"""{"message":"m","userId":"u","team":null}""");
        Wire.RoundTrip<MultiBossInviteToTeam>($$"""{"userId":"u","teamId":"t1","team":{{Team}}}""");
        Wire.RoundTrip<MultiBossFetchMemberPosition>($$"""{"position":1,"team":{{Team}}}""");
        // One of the three position ids is null here, as for a team with an empty place.
        Wire.RoundTrip<MultiBossPositionSwap>($$"""{"message":"m","position1UserId":"a","position2UserId":"b","position3UserId":null,"team":{{Team}}}""");
        Wire.RoundTrip<MultiBossListInvites>("""{"onlineFriends":[{"userId":"f","stamina":3}],"onlineGuildMembers":[]}""");
        Wire.RoundTrip<MultiBossHelp>("""{"userId":"u","isHelp":true}""");
        // The push carries visibility as an integer, whereas MultiBossVisibilityParams further
        // down sends the name.
        Wire.RoundTrip<MultiBossVisibility>("""{"visibility":0}""");
        // This power is also beyond the int range and needs a long.
        Wire.RoundTrip<MultiBossSetPower>("""{"power":12345678901}""");
        Wire.RoundTrip<MultiBossMessage>("""{"message":"m"}""");
        // The list entry is flatter than Team: it has its own id, vacancy counts and battle
        // outcome, and its empty places use empty strings rather than null.
        Wire.RoundTrip<MultiBossTeamList>("""
            {"teams":[{"id":"i","teamId":"t","leaderId":"l","battleId":"b","requiredPower":5,"visibility":0,"maxVacancy":3,"vacancy":1,"member1Id":"a","isMember1Ready":true,"isMember1Helper":false,
              "member2Id":"","isMember2Ready":false,"isMember2Helper":false,"member3Id":"","isMember3Ready":false,"isMember3Helper":false,"duration":90,"battleResult":1,"status":2}]}
            """);
        // A battle without a record still has to decode, here with a null record beside its
        // rewards.
        Wire.RoundTrip<MultiBossBattle>("""{"duration":60,"battleResult":0,"battleLogs":[],"rewards":[{"assetType":1,"assetId":"0","amount":5000}],"record":null}""");
    }

    /// <summary>
    /// The record field has no fixed shape. An object, an array and a plain string must all pass
    /// through unchanged, which is why the field is held as a raw JSON element.
    /// </summary>
    [Theory]
    [InlineData("""{"rewards":[],"record":{"stage":"s1","claimed":[1,2]}}""", JsonValueKind.Object)]
    [InlineData("""{"rewards":[],"record":[1,"a"]}""", JsonValueKind.Array)]
    [InlineData("""{"rewards":[],"record":"done"}""", JsonValueKind.String)]
    public void Unlock_and_first_pass_replies_keep_any_record_value(string json, JsonValueKind kind)
    {
        var first = Wire.RoundTrip<MultiBossClaimFirstPassReward>(json);
        Assert.Equal(kind, first.record!.Value.ValueKind);
        var unlock = WireJson.Decode<MultiBossUnlockStage>(json)!;
        // Both reply types read the same document, so their raw record texts must match character
        // for character.
        Assert.Equal(first.record.Value.GetRawText(), unlock.record!.Value.GetRawText());
        // A JSON null gives a null property, not an element whose kind is Null, so callers can
        // test it with HasValue.
        Assert.Null(WireJson.Decode<MultiBossUnlockStage>("""{"record":null}""")!.record);
    }

    [Fact]
    public void Boss_profile_reads_its_text_date_as_utc()
    {
        var profile = Wire.RoundTrip<MultiBossUserProfile>("""
            {"id":"p","userId":"u","stamina":4,"staminaLastRegenAt":"2023-05-11T08:25:18.464Z","lastUpdate":"2023-05-11T08:25:18.464Z","createTime":"2023-05-01T00:00:00.000Z",
             "unlockIndex":2,"progressIndex":1,"firstPassRewardClaimed":["s1"],"unlockRewardClaimed":[]}
            """);
        // The lowercase field keeps the text as sent, and the capitalised property parses it. The
        // trailing Z must give a time of kind UTC with its 464 milliseconds intact.
        Assert.Equal(new DateTime(2023, 5, 11, 8, 25, 18, 464, DateTimeKind.Utc), profile.StaminaLastRegenAt);
        // Text that is not a date gives null instead of throwing.
        Assert.Null(new MultiBossUserProfile { staminaLastRegenAt = "later" }.StaminaLastRegenAt);
    }

    [Fact]
    public void Boss_parameter_records_round_trip()
    {
        // An empty p2Team must come through between two filled ones, each entry pairing a position
        // id with its number.
        Wire.RoundTrip<MultiBossUnlockStageParams>("""
            {"stageId":"s1","teamId":1,"p1Team":[{"positionId":"p0","position":0}],"p2Team":[],"p3Team":[{"positionId":"p5","position":5}]}
            """);
        Wire.RoundTrip<MultiBossPositionSwapParams>("""{"teamId":"t","position1UserId":"a","position2UserId":"b","position3UserId":"c"}""");
        Wire.RoundTrip<MultiBossHelpParams>("""{"teamId":"t","isHelper":true}""");
        Wire.RoundTrip<MultiBossVisibilityParams>("""{"teamId":"t","visibility":"PRIVATE"}""");
        Wire.RoundTrip<MultiBossSetPowerParams>("""{"teamId":"t","power":10}""");
        Wire.RoundTrip<MultiBossMassInviteParams>("""{"teamId":"t","guildId":"g"}""");
    }

    [Fact]
    public void Local_arena_records_round_trip()
    {
        // Spliced into five of the documents below as their userRecord, so the arena counters need
        // only one literal.
        const string info = """{"serverPrefix":"S1","battleCount":5,"purchaseBattle":1,"refreshCount":0,"highestRank":3,"lastClaimedRank":4,"lastResetTime":"2023-05-11T21:00:00.000Z"}""";
        const string replayUser = """{"name":"n","serverPrefix":"S1","level":30,"icon":1,"iconBorder":2,"power":99999,"titleLevel":1}""";
        Wire.RoundTrip<LocalArenaUserRecord>($$"""{"currentRanking":12,"userRecord":{{info}}}""");
        Wire.RoundTrip<LocalArenaRankList>("""{"rankList":[{"serverPrefix":"S1","rank":1,"userId":"b1","isBot":true}]}""");
        // An opponent is either a bot, with a botId and no userId, or a player, with a userId and
        // an empty botId. The list holds one of each.
        var opponents = Wire.RoundTrip<RefreshOpponentRespone>($$"""{"opponentList":[{"botId":"bot7","userId":null,"rank":3},{"botId":"","userId":"u9","rank":4}],"userRecord":{{info}}}""");
        Assert.True(string.IsNullOrEmpty(opponents.opponentList![0].userId));
        Wire.RoundTrip<OpponentListRespone>("""{"opponentList":[]}""");
        // The formation entry leaves its hero data, position grade and soul slot null, and the
        // opponent belongs to no guild, so all of these must accept null.
        var detail = Wire.RoundTrip<OpponentDetailList>("""
            {"opponentDetailList":[{"userId":"u9","name":"n","level":20,"icon":1,"iconBorder":0,"power":5000,"titleLevel":0,"leaderId":"10001","serverPrefix":"S1","guildId":null,"guildName":null,
              "formation":[{"userId":"u9","formationType":1,"teamId":1,"heroId":"10001","positionType":2,"formationGradeId":1,"userHeroData":null,"positionGrade":null,"userSoulSlot":null}]}]}
            """);
        // The integers 1 and 2 in the formation must map to ARENA and FRONT_RIGHT.
        Assert.Equal((FormationType.ARENA, FormationPositionType.FRONT_RIGHT), (detail.opponentDetailList![0].formation![0].formationType, detail.opponentDetailList[0].formation![0].positionType));
        Wire.RoundTrip<LocalArenaBattleStartRespone>($$"""
            {"replayId":7,"userRecord":{{info}},"claimRewardId":2,"otherRewardList":[1],"win":true,"log":null,"userInfo":{{replayUser}},"opponentInfo":{{replayUser}}}
            """);
        // Here rankDiff is negative and opponentInfo is null although opponentId is set, so
        // neither an unsigned type nor a required opponent would do.
        Wire.RoundTrip<LocalArenaReplayListRespone>($$"""
            {"replayLists":[{"userId":"u","replayId":7,"userInfo":{{replayUser}},"opponentId":"o","opponentInfo":null,"battleResult":1,"rankDiff":-2,"createTime":"2023-05-11T08:25:18.464Z"}]}
            """);
        // A replay detail with nothing in it still has to decode.
        Wire.RoundTrip<LocalArenaReplayDetail>("""{"log":null,"userInfo":null,"opponentInfo":null}""");
        Wire.RoundTrip<LocalArenaBattleStart>("""{"currentRank":10,"opponentRank":4}""");
        Wire.RoundTrip<LocalArenaClaimRankRewand>("""{"rewards":[]}""");
        Wire.RoundTrip<LocalArenaPurchaseBattleCount>($$"""{"userRecord":{{info}}}""");
        // In this reply assetType is the integer 18, while the purchase query below sends its
        // assetType as the name GEM.
        Wire.RoundTrip<LocalArenaBatchBattle>($$"""{"rewardList":[{"assetType":18,"assetId":"","amount":30}],"userRecord":{{info}}}""");
        Wire.RoundTrip<ThreeDayArenaRecord>("""{"eventRecord":{"startTime":"2023-05-10T00:00:00.000Z","endTime":"2023-05-13T00:00:00.000Z"},"claimedRewardList":[1,3]}""");
        Wire.RoundTrip<LocalArenaOpponentDetailQuery>("""{"opponentIdList":["u9","bot7"]}""");
        Wire.RoundTrip<LocalArenaReplayDetailQuery>("""{"replayId":7,"userId":"u"}""");
        Wire.RoundTrip<LocalArenaPurchaseBattleCountQuery>("""{"amount":2,"cost":[{"assetType":"GEM","assetId":"","amount":40}]}""");
        Wire.RoundTrip<LocalArenaBatchBattleQuery>("""{"amount":5}""");
        Assert.Equal("""{"rewardId":3}""", WireJson.Encode(new ThreeDayArenaClaimPersonRewardQuery(3)));
    }
}
