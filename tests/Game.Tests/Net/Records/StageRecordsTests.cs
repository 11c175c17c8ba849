/*
 * Pins the JSON shape of the clan tower, campsite, chapter, sweep and side-story records. Replies
 * go through Wire.RoundTrip, which decodes a sample, encodes the result and compares both minified
 * texts, so a lost key, a changed order or a different value fails the test. Request parameters
 * are only encoded and compared with exact text. The tests share no mutable state, only one sample
 * user that is spliced into several replies, so an edit to it reaches each test that embeds it.
 */
using Game.Data.Progression;
using Game.Net.Records;

namespace Game.Tests.Net.Records;

public class StageRecordsTests
{
    /// <summary>
    /// The keys stand in the order the record writes them, and the dates carry three millisecond
    /// digits and a Z, because the round trip compares text. A date given without milliseconds
    /// would come back with .000 added and fail. The line breaks do no harm, since Wire.Minify
    /// drops them.
    /// </summary>
    const string ClanTowerUser = """
        {"id":"c","recordId":"r","userId":"u","chapterRecord":[{"campsite":1,"chapterIndex":4},{"campsite":2,"chapterIndex":7}],
         "battleRemainingCount":3,"lastBattleCountRefreshTime":"2023-05-11T21:00:00.000Z","trailRemainingCount":1,"lastTrailUpdateTime":"2023-05-11T21:00:00.000Z",
         "trailRefreshRemainingCount":2,"lastTrailRefreshTime":"2023-05-11T21:00:00.000Z","paidTrailRefreshRemainingCount":5,"lastPaidRefreshTime":"0001-01-01T00:00:00.000Z",
         "claimRecord":[{"campsite":0,"chapterIndex":1}],"trailingHeroId":"10001","spiritId":"sp1","lastTrailHeroUpdateTime":"2023-05-11T21:00:00.000Z","createTime":"2023-05-01T00:00:00.000Z"}
        """;

    [Fact]
    public void Clan_tower_record_round_trips_and_finds_a_camp_or_nothing()
    {
        // The sample pairs campsite 1 with chapter 4 and campsite 2 with chapter 7, so getting 7
        // for OCEAN proves the row was found by camp and not by position.
        var record = Wire.RoundTrip<ClanTowerLobby>($$"""{"campsite":2,"userData":{{ClanTowerUser}}}""").userData!;
        Assert.Equal(7, record.SearchChapterRecord(Campsite.OCEAN)!.chapterIndex);
        Assert.Null(record.SearchChapterRecord(Campsite.UNDERWORLD));
        // A record that was never filled from JSON must answer null too, not throw.
        Assert.Null(new ClanTowerUserRecord().SearchChapterRecord(Campsite.OLYMPUS));
    }

    [Fact]
    public void Clan_tower_replies_round_trip()
    {
        Wire.RoundTrip<ClanTowerChapterBattle>("""{"logs":[{"isWin":true,"userDetail":null,"opponentDetail":null,"background":"3","battleId":"ct-1","attackTeam":null,"defenseTeam":null,"roundLogs":[]}],"isWin":true}""");
        // The two assetType values differ in form on purpose of the check: the fixed reward
        // carries a number and the spirit reward the text SPIRIT, and each must be written back as
        // it was read. In the trail reply below, the same spiritReward key carries the number 8.
        Wire.RoundTrip<ClanTowerRewardData>("""{"fixedRewards":{"assetType":1,"assetId":"","amount":5},"spiritReward":{"assetType":"SPIRIT","assetId":"sp1","amount":1}}""");
        // The space between the closing braces is needed: in a raw string with two dollar signs, a
        // pair of closing braces outside a hole does not compile. Wire.Minify removes it before
        // the comparison.
        Wire.RoundTrip<ClanTowerTrail>($$"""{"rewards":{"fixedRewards":[],"spiritReward":{"assetType":8,"assetId":"sp1","amount":1} },"userRecord":{{ClanTowerUser}}}""");
        Wire.RoundTrip<ClanTowerTrailRefresh>($$"""{"userRecord":{"data":{{ClanTowerUser}},"system":"ClanTower"} }""");
        Assert.Equal("{}", WireJson.Encode(new ClanTowerTreasureClaim()));
        Assert.Equal("""{"heroId":"h","costs":[{"assetType":"GEM","assetId":"","amount":10}]}""",
            WireJson.Encode(new ClanTowerPaidTrailRefreshParams("h", [new("GEM", "", 10)])));
        Assert.Equal("""{"heroId":"h"}""", WireJson.Encode(new ClanTowerTrailParams("h")));
        Assert.Equal("""{"heroId":"h"}""", WireJson.Encode(new ClanTowerTrailRefreshParams("h")));
    }

    [Fact]
    public void Camp_parameters_carry_the_member_name()
    {
        // Enumerations are otherwise written as integers, as the campsite in the sample user is,
        // but these requests must carry the name.
        Assert.Equal("""{"teamId":[1,2],"campsite":"THEBES","chapterIndex":4}""", WireJson.Encode(new ClanTowerChapterBattleParams([1, 2], Campsite.THEBES, 4)));
        Assert.Equal("""{"campsite":"OCEAN","chapterIndex":3}""", WireJson.Encode(new ClanTowerTreasureClaimParams(Campsite.OCEAN, 3)));
        Assert.Equal("""{"campsiteType":"RANGER","costs":[]}""", WireJson.Encode(new UnlockSlotParam(CampsiteType.RANGER, [])));
    }

    /// <summary>
    /// Two ids leave slots 3 and 4 null, a fifth id is dropped, and a null array gives four nulls.
    /// Empty slots are still written as keys.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, """{"campsiteType":"TANK","slot1":"a","slot2":"b","slot3":null,"slot4":null}""")]
    [InlineData(new[] { "a", "b", "c", "d", "e" }, """{"campsiteType":"TANK","slot1":"a","slot2":"b","slot3":"c","slot4":"d"}""")]
    [InlineData(null, """{"campsiteType":"TANK","slot1":null,"slot2":null,"slot3":null,"slot4":null}""")]
    public void Set_campsite_fills_the_slots_in_order(string[]? heroIds, string json)
    {
        Assert.Equal(json, WireJson.Encode(new SetCampsiteParam(CampsiteType.TANK, heroIds)));
    }

    [Fact]
    public void Campsite_hero_ids_always_has_four_entries()
    {
        var profile = Wire.RoundTrip<CampsiteProfileResponse>("""
            {"campsiteProfile":{"profileId":"p","campsites":[{"id":"c","campsiteId":"c1","profileId":"p","campsiteType":4,"slotCount":2,"slot1":"a","slot2":null,"slot3":"","slot4":null,"userCampsiteProfileId":"x"}]}}
            """);
        var record = profile.campsiteProfile!.campsites![0];
        // slotCount is 2 here, yet HeroIds has four entries, one for each slot key. The empty
        // string of slot3 stays an empty string and is not turned into null.
        Assert.Equal(new string?[] { "a", null, "", null }, record.HeroIds);
        // Two reads give two arrays, so a caller that edits the result must keep its own reference
        // to it.
        Assert.NotSame(record.HeroIds, record.HeroIds);
    }

    [Fact]
    public void Chapter_blitz_tower_and_side_story_records_round_trip()
    {
        Wire.RoundTrip<ClaimChapterProgressRewardResponse>("""{"history":{"userId":"u","chapterId":"3","count":2}}""");
        Wire.RoundTrip<ClaimChapterBonusRewardResponse>("""{"history":{"settingId":"b1"}}""");
        Assert.Equal("""{"id":"bz1","count":5}""", WireJson.Encode(new UserBlitzClaimParam("bz1", 5)));
        Wire.RoundTrip<BlitzClaimResponse>("""{"status":false,"msg":"no stamina"}""");
        // The spelling stackedOfflineReawrds has to match the record letter for letter. Correcting
        // it in the sample alone would leave the record's member unset and fail the comparison.
        Wire.RoundTrip<CampaignTowerRecord>("""
            {"level":12,"drop_1003002":3,"QFResetTime":"2023-05-11T21:00:00.000Z","QFCount":1,"lastOfflineRewardTime":"2023-05-11T08:00:00.000Z",
             "stackedOfflineReawrds":[{"assetType":1,"assetId":"","amount":100}],"stackedOfflineTime":"2023-05-11T08:00:00.000Z","taskResetTime":"2023-05-11T21:00:00.000Z"}
            """);
        Wire.RoundTrip<CampaignTowerDispatchTaskRecord>("""{"id":"d","taskId":"t","taskEndTime":"2023-05-11T10:00:00.000Z","heroIds":["10001"],"finished":false}""");
        Wire.RoundTrip<SideStoryGetUserRecordResponse>("""{"records":["ss1"]}""");
        Assert.Equal("""{"teamId":2,"sideStoryId":"ss1"}""", WireJson.Encode(new SideStoryBattleParam(2, "ss1")));
        Assert.Equal("""{"id":"ss1"}""", WireJson.Encode(new SideStoryClaimRewardParam("ss1")));
        Wire.RoundTrip<SideStoryClaimRewardResponse>("""{"record":"ss1","rewards":[]}""");
        Wire.RoundTrip<SideStoryBattleResponse>("""{"log":null}""");
    }
}
