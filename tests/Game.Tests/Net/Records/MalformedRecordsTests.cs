using Game.Battle;
using Game.Core.Records;
using Game.Net.Records;

namespace Game.Tests.Net.Records;

/// <summary>What the server might send broken: every family decodes to null instead of throwing.</summary>
public class MalformedRecordsTests
{
    public static TheoryData<string, Func<string, object?>, string> Samples => new()
    {
        { "envelope", j => WireJson.Decode<Response<UserWithProfile>>(j), """{"data":{"profile":{"gems":"many"}},"serverTime":"now"}""" },
        { "account", j => WireJson.Decode<LoginInfo>(j), """{"account":{"users":{"userId":"x"}}}""" },
        { "profile", j => WireJson.Decode<UserProfile>(j), """{"userId":"u","tutorialProgress":["a"]""" },
        { "shared", j => WireJson.Decode<RewardData[]>(j), """[{"assetType":"NOT_AN_ASSET","amount":1}]""" },
        { "heroes", j => WireJson.Decode<UserFormation>(j), """{"formationPosition":[{"positionType":"LEFTISH"}]}""" },
        { "souls", j => WireJson.Decode<UserSoul>(j), """{"rank":5.5}""" },
        { "economy", j => WireJson.Decode<GachaDraw>(j), """{"gachaRewards":[{"amount":99999999999}]}""" },
        { "stages", j => WireJson.Decode<ClanTowerUserRecord>(j), """{"chapterRecord":[{"campsite":true}]}""" },
        { "guild", j => WireJson.Decode<GuildData>(j), """{"members":[{"joinTime":"31/31/2023"}]}""" },
        { "chat", j => WireJson.Decode<ChatRecord>(j), """{"content":{"nested":"object"}}""" },
        { "mail", j => WireJson.Decode<UserMail[]>(j), """[{"mailType":"PARCEL"}]""" },
        { "arena", j => WireJson.Decode<MultiBossKickFromTeam>(j), """{"position":"p9"}""" },
        { "battle", j => WireJson.Decode<BattleLog>(j), """{"roundLogs":[{"round":1,"actions":[{"targets":"u-1"}]}]}""" },
        { "battle stat", j => WireJson.Decode<BattleStatLog>(j), """{"MAX_HP":"full"}""" },
        { "truncated", j => WireJson.Decode<BattleLog>(j), """{"isWin":tr""" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Malformed_sample_decodes_to_nothing(string family, Func<string, object?> decode, string json)
    {
        Assert.True(decode(json) is null, $"{family} sample was decoded");
    }
}
