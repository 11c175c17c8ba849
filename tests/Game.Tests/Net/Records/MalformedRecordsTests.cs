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
        { "negative", j => WireJson.Decode<UserProfile>(j), """{"userId":"u","gold":-20000}""" },
        { "souls", j => WireJson.Decode<UserSoul>(j), """{"rank":5.5}""" },
        { "chat", j => WireJson.Decode<ChatRecord>(j), """{"content":{"nested":"object"}}""" },
        { "arena", j => WireJson.Decode<MultiBossKickFromTeam>(j), """{"position":"p9"}""" },
        { "battle stat", j => WireJson.Decode<BattleStatLog>(j), """{"MAX_HP":"full"}""" },
        { "truncated", j => WireJson.Decode<BattleLog>(j), """{"isWin":tr""" },
    };

    // A row of a list that fails its check (a wrong type, a value out of range, a negative count) is left out, and the
    // rows beside it are kept: the count of rows read from one good and one bad row, in every family.
    public static TheoryData<string, Func<string, int?>, string> Rows => new()
    {
        { "shared", j => WireJson.Decode<RewardData[]>(j)?.Length, """[{"assetType":"NOT_AN_ASSET","amount":1},{"assetType":1,"assetId":"1","amount":5}]""" },
        { "negative reward", j => WireJson.Decode<RewardData[]>(j)?.Length, """[{"assetType":1,"assetId":"1","amount":-50},{"assetType":1,"assetId":"2","amount":5}]""" },
        { "heroes", j => WireJson.Decode<UserFormation>(j)?.formationPosition?.Length, """{"formationPosition":[{"positionType":"LEFTISH"},{"positionType":0}]}""" },
        { "hero star", j => WireJson.Decode<UserHero[]>(j)?.Length, """[{"heroId":"H1","star":-1},{"heroId":"H2","star":"x"},{"heroId":"H3","star":3}]""" },
        { "economy", j => WireJson.Decode<GachaDraw>(j)?.gachaRewards?.Length, """{"gachaRewards":[{"amount":99999999999},{"amount":1}]}""" },
        { "stages", j => WireJson.Decode<ClanTowerUserRecord>(j)?.chapterRecord?.Length, """{"chapterRecord":[{"campsite":true},{}]}""" },
        { "guild", j => WireJson.Decode<GuildData>(j)?.members?.Length, """{"members":[{"joinTime":"31/31/2023"},{"userId":"u"}]}""" },
        { "mail", j => WireJson.Decode<UserMail[]>(j)?.Length, """[{"mailType":"PARCEL"},{"mailType":0}]""" },
        { "battle", j => WireJson.Decode<BattleLog>(j)?.roundLogs?[0].actions?.Count, """{"roundLogs":[{"round":1,"actions":[{"targets":"u-1"},{"targets":["u-1"]}]}]}""" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Malformed_sample_decodes_to_nothing(string family, Func<string, object?> decode, string json)
    {
        Assert.True(decode(json) is null, $"{family} sample was decoded");
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_bad_row_is_left_out_with_a_line_naming_it_and_the_rest_kept(string family, Func<string, int?> rowsRead, string json)
    {
        using var log = new Game.Tests.Net.LogCapture();
        int? read;
        IReadOnlyList<WireDroppedRow> dropped;
        using (WireJson.CollectDroppedRows(out dropped)) read = rowsRead(json);
        // Each sample's last row is its good one; every row before it is bad.
        Assert.True(read == 1 && dropped.Count == json.Split("},{").Length - 1, $"{family}: {read} rows read, {dropped.Count} left out");
        Assert.All(dropped, d => Assert.True(log.Has("a row that cannot be read: " + d), $"{family}: no line for {d}"));
    }
}
