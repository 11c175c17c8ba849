/*
 * Covers the battle pass, the month card and the VIP record, each fed by replies the host sends.
 * Battle pass levels are read from elsewhere: Chapters pushes the profile for the normal and hard
 * passes, and the constructor's reply sets the tower level. Grades and deluxe amounts follow from
 * comparing that level with the setting rows. The claim tests check what is sent, which record is
 * replaced, and whether the caller hears before or after the manager has acted.
 */
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Net.Records;
using Game.Settings;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Data.Economy;

/// <summary>Battle pass levels, grades and claims; month card records; VIP records and claims.</summary>
[Collection(CoreStatics.Name)]
public sealed class PassCardVipTests : IDisposable
{
    /// <summary>
    /// Seven normal pass rows: grade 1 at levels 1, 15 and 30, grade 2 at 31 and 60, grade 3 at 61
    /// and 90. The deluxe amounts run 10, 20 up to 70 by position, so a sum tells which rows were
    /// counted. With three dollar signs, three braces open an insertion and single ones are plain
    /// JSON.
    /// </summary>
    static readonly Dictionary<string, string> Tables = new()
    {
        ["/ConfigData/BattlePassSetting.json"] = "[" + string.Join(",",
            new[] { (1, 1), (1, 15), (1, 30), (2, 31), (2, 60), (3, 61), (3, 90) }.Select((g, i) =>
                $$$"""{"id":"n{{{i}}}","passType":0,"grade":{{{g.Item1}}},"requireLevel":{{{g.Item2}}},"basicReward":{"assetType":1,"assetId":"0","amount":100},"unlockReward":{"assetType":0,"assetId":"0","amount":{{{10 * (i + 1)}}}}}""")) + "]",
    };

    readonly EconomyHost _host = EconomyFixtures.Host(Tables);
    readonly UserBattlePassManager _passes;

    /// <summary>
    /// The tower pass takes its level from the campaign tower's record, so that manager is
    /// registered and set to 12 for every test.
    /// </summary>
    public PassCardVipTests()
    {
        _passes = _host.Registered<UserBattlePassManager>(m => m.Register());
        _host.Registered<UserCampaignTowerManager>(m => m.Register());
        _host.Reply(UserCampaignTowerManager.GetUserRecord, new { level = 12 });
    }

    public void Dispose() => _host.Dispose();

    void Chapters(int chapter, int hard) => _host.PushProfile(new { userId = "S1100001", chapter, HChapter = hard });

    /// <summary>
    /// The grades begin at levels 1, 31 and 61. Chapter 45 is past 31 but short of 61, so grade 2;
    /// 61 counts as reached, so grade 3; 500 is beyond the last row and stays at 3. Chapter 0
    /// reaches no row and still gives 1.
    /// </summary>
    [Theory]
    [InlineData(45, 2)]
    [InlineData(0, 1)]
    [InlineData(61, 3)]
    [InlineData(500, 3)]
    public void The_grade_is_the_last_one_whose_first_level_is_reached(int chapter, int grade)
    {
        Chapters(chapter, 0);
        Assert.Equal(grade, _passes.GetUserCurrentGrade(BattlePassType.NormalBattle));
    }

    [Fact]
    public void Levels_come_from_the_chapters_or_the_tower_and_deluxe_amounts_count_the_levels_reached()
    {
        Chapters(15, 4);
        // One level per source: the chapter, the hard chapter and the tower record. They differ so
        // that a mix-up would show.
        Assert.Equal((15, 4, 12), (_passes.GetCurrentLevel(BattlePassType.NormalBattle), _passes.GetCurrentLevel(BattlePassType.HardBattle), _passes.GetCurrentLevel(BattlePassType.Tower)));
        Assert.Equal(1, _passes.GetUserCurrentGrade(BattlePassType.Tower)); // a pass without rows
        // The total adds up grade 1 whatever the level: 10 + 20 + 30 = 60. The instant amount
        // stops at level 15, so 10 + 20 = 30.
        Assert.Equal(60, _passes.GetTotalDeluxeRewardAmount(BattlePassType.NormalBattle, 1).amount);
        Assert.Equal(30, _passes.GetInstantDeluxeRewardAmount(BattlePassType.NormalBattle, 1).amount); // levels 1 and 15, the equal one included
        // The hard pass has no rows, so the sum is 0 and the result is still an object rather than
        // null.
        Assert.Equal(0, _passes.GetTotalDeluxeRewardAmount(BattlePassType.HardBattle, 1).amount);
    }

    [Fact]
    public void A_claim_reply_is_marked_as_an_update_a_plain_record_keeps_its_value_and_one_claim_goes_at_a_time()
    {
        var records = new List<BattlePassUserRecord>();
        using var _ = _passes.userRecord.Subscribe(records.Add);
        var claimed = new List<bool>();
        var failures = 0;
        _passes.EmitClaimPassReward(BattlePassType.NormalBattle, 1, 15).Subscribe(claimed.Add);
        // A different event from the first claim, yet held back by it: the pass and premium claims
        // share one place.
        _passes.EmitClaimPremiumReward(BattlePassType.NormalBattle, 1, 15).Subscribe(_ => { }, _ => failures++); // ends at once, unsent
        Assert.Equal(1, failures);
        // The pass type is sent by name, while the replies below give it as the number 0.
        Assert.Equal("""{"passType":"NormalBattle","grade":1,"level":15}""", _host.Sent(UserBattlePassManager.ClaimPassReward).Single().GetRawText());
        Assert.Empty(_host.Sent(UserBattlePassManager.ClaimPremiumReward));

        // Both replies say false, so the true in the first record can only come from the manager
        // marking it as the result of a claim. The plain fetch after it passes through unmarked.
        _host.Reply(UserBattlePassManager.ClaimPassReward, new { passType = 0, grade = 1, basicRewardClaimed = new[] { 15 }, isUpdateRecord = false });
        _host.Reply(UserBattlePassManager.GetRecord, new { passType = 0, grade = 1, isUpdateRecord = false });
        Assert.Equal([true, false], records.Select(r => r.isUpdateRecord));
        Assert.Equal([true], claimed);
    }

    [Fact]
    public void Month_card_replies_replace_only_their_own_card()
    {
        var cards = _host.Registered<MonthCardManager>(m => m.Register());
        cards.EmitGetAllRecord();
        _host.Reply(MonthCardManager.GetAllRecord, new[] { new { monthCardId = "MC1", dailyClaimed = false }, new { monthCardId = "MC2", dailyClaimed = false } });
        // The request calls the id cardId, whereas replies use monthCardId.
        cards.EmitClaimDaily("MC1");
        Assert.Equal("""{"cardId":"MC1"}""", _host.Sent(MonthCardManager.ClaimDaily).Single().GetRawText());
        // A single card comes back here instead of a list. It is stored under its own id, so MC2
        // keeps the value from the full fetch.
        _host.Reply(MonthCardManager.ClaimDaily, new { monthCardId = "MC1", dailyClaimed = true });
        Assert.Equal((true, false), (cards.monthCardRecords["MC1"].dailyClaimed, cards.monthCardRecords["MC2"].dailyClaimed));
    }

    [Fact]
    public void A_vip_reply_without_claims_holds_an_empty_record_and_a_claim_asks_for_the_record_before_the_rewards()
    {
        var vip = _host.Registered<UserVipRecordManager>(m => m.Register());
        var updates = new List<UserVipRecord?>();
        using var _ = vip.OnRecordUpdate.Subscribe(updates.Add);
        _host.Reply(UserVipRecordManager.GetRecordEvent, new { id = "v" });
        // The held record gets an empty claim list where the reply had none, so IsRewardClaimed
        // can answer false instead of failing on null.
        Assert.NotNull(vip.vipRecord.CurrentValue);
        Assert.False(vip.IsRewardClaimed(0));
        Assert.Null(updates.Single()!.vipClaim); // the reply itself goes out as it came

        var order = new List<string>();
        // Notes how many record requests are out when the rewards arrive. This test has made none
        // itself, so 1 means the claim asked before it told its subscriber.
        vip.EmitClaim(1).Subscribe(_ => order.Add("rewards:" + _host.Sent(UserVipRecordManager.GetRecordEvent).Count));
        _host.Reply(UserVipRecordManager.ClaimEvent, new { rewards = new[] { new { assetType = 0, assetId = "0", amount = 50 } } });
        Assert.Equal(["rewards:1"], order);
        // The claim reply holds only rewards. Reward 1 reads as claimed once this requested record
        // has come in.
        _host.Reply(UserVipRecordManager.GetRecordEvent, new { id = "v", vipClaim = new[] { 1 } });
        Assert.True(vip.IsRewardClaimed(1));
    }
}
