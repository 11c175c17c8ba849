/*
 * Checks the rules behind the event and quest screens by calling them with plain values and
 * comparing the results. Time, balances and file checks are passed in as arguments, so no screen,
 * server or disk is needed, and a case is one row of inputs with its outcome. The skin claim is
 * different: it keeps state, so its test feeds it a sequence of happenings and reads a log of its
 * callbacks. The tests share a small text table, installed when the instance is made and removed
 * by Dispose.
 */
using Game.Core;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Home.Events;
using Game.Screens.Home.Quest;
using Game.Screens.Home.Welfare;
using Game.Settings;
using Game.Tests.Core;
using Game.Ui.Common;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Screens.Home;

/// <summary>The event and quest screens' rules without a screen: bonus states and claims, UR texts, skin steps and claims, quest rows.</summary>
[Collection(CoreStatics.Name)]
public sealed class EventRulesTests : IDisposable
{
    /// <summary>
    /// UrQuest_Bad has an opening brace without its partner, which makes it an invalid format
    /// string. Only hero 1202 has a name, so another id shows what happens without one.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nUrQuest_Desc_1,將英雄 $x 提升至 $p 星（$n 次）\nUrQuest_Bad,{壞 $x\nhero_name_1202,赫拉\n");

    public void Dispose() => _texts.Dispose();

    /// <summary>
    /// A two-hour window, 12:00 to 14:00. The tests copy its times into a new section instead of
    /// setting isDelivered here, because this instance is shared by the cases.
    /// </summary>
    static readonly WelfareDeliverSection Noon = new() { startTime = "2025-03-13T12:00:00.000Z", endTime = "2025-03-13T14:00:00.000Z" };

    /// <summary>
    /// Before the start the state is NotYet even for a delivered section; from the start on,
    /// delivery takes precedence over the time. Undelivered, both ends of the window are free, and
    /// one second past the end it costs.
    /// </summary>
    [Theory]
    [InlineData("2025-03-13T11:59:59Z", false, BonusSectionState.NotYet)]
    [InlineData("2025-03-13T11:59:59Z", true, BonusSectionState.NotYet)]
    [InlineData("2025-03-13T12:00:00Z", false, BonusSectionState.Claim)]
    [InlineData("2025-03-13T14:00:00Z", false, BonusSectionState.Claim)] // the end is still inside
    [InlineData("2025-03-13T14:00:01Z", false, BonusSectionState.ClaimWithCost)]
    [InlineData("2025-03-13T13:00:00Z", true, BonusSectionState.Claimed)]
    [InlineData("2025-03-13T20:00:00Z", true, BonusSectionState.Claimed)]
    public void A_section_shows_its_state_at_the_server_time(string now, bool delivered, BonusSectionState expected)
    {
        var section = new WelfareDeliverSection { startTime = Noon.startTime, endTime = Noon.endTime, isDelivered = delivered };
        Assert.Equal(expected, DailyBonusRules.StateOf(section, EventsWorld.T(now)));
    }

    static readonly CostData[] Gems50 = [new("GEM", "0", 50)];

    /// <summary>
    /// Delivery and time are judged before money, so the balance matters only after 14:00. The
    /// price is 50 of the named currency: 50 gems are enough, 49 are not, and 9999 gold does not
    /// make up for the missing gem.
    /// </summary>
    [Theory]
    [InlineData("2025-03-13T13:00:00Z", true, "GEM", 0, 0, BonusClaimDecision.AlreadyClaimed)]
    [InlineData("2025-03-13T11:00:00Z", false, "GEM", 0, 0, BonusClaimDecision.NotYet)]
    [InlineData("2025-03-13T12:00:00Z", false, "GEM", 0, 0, BonusClaimDecision.Free)] // free costs nothing: no gems needed
    [InlineData("2025-03-13T14:00:00Z", false, "GEM", 0, 0, BonusClaimDecision.Free)]
    [InlineData("2025-03-13T15:00:00Z", false, "GEM", 50, 0, BonusClaimDecision.ConfirmCost)]
    [InlineData("2025-03-13T15:00:00Z", false, "GEM", 49, 9999, BonusClaimDecision.NotEnoughCost)]
    [InlineData("2025-03-13T15:00:00Z", false, "GOLD", 9999, 49, BonusClaimDecision.NotEnoughCost)]
    [InlineData("2025-03-13T15:00:00Z", false, "GOLD", 0, 50, BonusClaimDecision.ConfirmCost)]
    [InlineData("2025-03-13T15:00:00Z", false, "ITEM", 0, 0, BonusClaimDecision.ConfirmCost)] // other kinds never block
    public void A_claim_is_decided_on_the_server_time_and_the_gems_and_gold(string now, bool delivered, string costType, long gems, long gold, BonusClaimDecision expected)
    {
        var section = new WelfareDeliverSection { startTime = Noon.startTime, endTime = Noon.endTime, isDelivered = delivered };
        Assert.Equal(expected, DailyBonusRules.Decide(section, EventsWorld.T(now), [new CostData(costType, "0", 50)], gems, gold));
    }

    [Fact]
    public void A_section_whose_times_do_not_read_never_opens() =>
        Assert.Equal(BonusClaimDecision.NotYet, DailyBonusRules.Decide(new WelfareDeliverSection { startTime = "soon", endTime = "later" }, EventsWorld.T("2025-03-13T12:30:00Z"), Gems50, 999, 999));

    /// <summary>
    /// The placeholders $x, $p and $n take prarm1, prarm2 and count. They first become numbered
    /// slots, $x being {1}, and the result is then formatted; when that fails, the slots remain
    /// visible, as in the third case. A key without a text is shown itself.
    /// </summary>
    [Theory]
    [InlineData("UrQuest_Desc_1", "1202", "將英雄 赫拉 提升至 3 星（4 次）")] // the hero by name, not by id
    [InlineData("UrQuest_Desc_1", "9999", "將英雄 9999 提升至 3 星（4 次）")] // a hero without a name keeps its id
    [InlineData("UrQuest_Bad", "1202", "{壞 {1}")] // no valid format: the replaced text as it stands
    [InlineData("Plain", "1202", "Plain")]
    public void A_UR_quest_s_text_fills_its_placeholders(string desc, string hero, string expected) =>
        Assert.Equal(expected, UrEventRules.Description(new UrEventQuestSetting { questDesc = desc, count = 4, prarm1 = hero, prarm2 = "3" }));

    [Fact]
    public void UR_quests_of_a_kind_go_by_order_id_and_equal_ids_keep_their_order()
    {
        // Takes the kind as a number and casts it, so the test depends on the values 0 and 1 and
        // not on the names of the enum.
        UrEventQuestSetting Q(string id, int kind, int order) => new() { questId = id, questType = (UrEventQuestType)kind, orderId = order };
        var quests = new[] { Q("a", 0, 2), Q("b", 1, 1), Q("c", 0, 1), Q("d", 0, 2), Q("e", 0, 1) };
        // Kind 0 leaves a, c, d and e with orders 2, 1, 2, 1, giving c, e, a, d. This needs a
        // stable sort such as OrderBy; List.Sort does not promise to keep equal items in place.
        Assert.Equal(["c", "e", "a", "d"], UrEventRules.QuestsOfKind(quests, 0).Select(q => q.questId));
        Assert.Equal(["b"], UrEventRules.QuestsOfKind(quests, 1).Select(q => q.questId));
        // A player without a record has claimed nothing, so null gives false and does not throw.
        Assert.False(UrEventRules.IsClaimed(null, "UR1", "a"));
    }

    static SkinEventRewardSetting Step(int rewardId, int require) => new() { rewardId = rewardId, require = require };

    /// <summary>
    /// The steps need 1, 3 and 5 stars. With 3 stars the first two are open and the third is
    /// disabled. In the second case the claimed 2 is a reward id, so it marks the step that needs 3
    /// stars; matching it against the star requirement would find no step.
    /// </summary>
    [Theory]
    [InlineData(3, new int[0], "UNCLAIMED,UNCLAIMED,DISABLED")]
    [InlineData(3, new[] { 2 }, "UNCLAIMED,CLAIMED,DISABLED")] // claimed by reward id (2), whose step needs 3 stars
    [InlineData(0, new int[0], "DISABLED,DISABLED,DISABLED")] // the hero is not owned
    [InlineData(5, new[] { 1, 2, 3 }, "CLAIMED,CLAIMED,CLAIMED")]
    public void A_skin_step_s_state_comes_from_the_star_and_the_claimed_reward_ids(int star, int[] claimed, string expected)
    {
        var steps = new[] { Step(1, 1), Step(2, 3), Step(3, 5) };
        Assert.Equal(expected, string.Join(",", steps.Select(s => SkinEventRules.StateOf(s, star, claimed))));
    }

    /// <summary>
    /// With a story, the rewards wait for both signals in either order; without one, the reply is
    /// enough. An end before the reply reports a failure, while after the rewards have opened
    /// neither an end nor a second reply does anything.
    /// </summary>
    [Theory]
    [InlineData(true, "reply,story", "open")]
    [InlineData(true, "story,reply", "open")]
    [InlineData(true, "reply", "")] // the story still plays
    [InlineData(true, "story,ended", "failed")]
    [InlineData(false, "reply", "open")]
    [InlineData(false, "ended", "failed")]
    [InlineData(false, "reply,ended,reply", "open")] // once
    public void A_skin_claim_opens_its_rewards_once_both_the_reply_and_the_story_came(bool story, string steps, string expected)
    {
        var log = new List<string>();
        // Both callbacks write to one log, so the comparison also catches a claim that opens twice
        // or both opens and fails.
        var claim = new SkinClaim(story, rewards => log.Add("open"), () => log.Add("failed"));
        foreach (var step in steps.Split(','))
        {
            if (step == "reply") claim.Replied([new RewardSetting { assetType = AssetType.GOLD, amount = 10 }]);
            else if (step == "story") claim.StoryEnded();
            else claim.Ended();
        }
        Assert.Equal(expected, string.Join(",", log));
    }

    /// <summary>
    /// The file check answers no to every path, which forces the fallback. The five-digit id 10015
    /// then ends at the same Lv1 figure as 1001. The last case must be rejected before its text
    /// becomes part of a path.
    /// </summary>
    [Theory]
    [InlineData("1001", "/Spines/Heros/1001/HeroBG1001_Lv1.bundle")]
    [InlineData("10015", "/Spines/Heros/1001/HeroBG1001_Lv1.bundle")]
    [InlineData("../../etc", "")]
    public void A_figure_path_without_its_file_falls_back_and_an_id_leaving_the_folder_gives_none(string heroId, string expected) =>
        Assert.Equal(expected, SkinEventRules.FigurePath(heroId, _ => false));

    /// <summary>
    /// Two spellings of an asset id, with "::1" and with "_Lv1", lead to the same form of skin id,
    /// from which the name key is built. The second check starts from the expected id, so each step
    /// can fail on its own.
    /// </summary>
    [Theory]
    [InlineData("1001::1", "1001_Lv1", "character_skin_name_1001_1")]
    [InlineData("1104_Lv1", "1104_Lv1", "character_skin_name_1104_1")]
    public void A_skin_reward_previews_as_its_skin_id(string assetId, string skinId, string nameKey)
    {
        Assert.Equal(skinId, SkinEventRules.PreviewSkinId(assetId));
        Assert.Equal(nameKey, SkinEventRules.SkinNameKey(skinId));
    }

    /// <summary>
    /// A claimed quest stays claimed even with a count of 0. Otherwise the count is compared with
    /// the target, and reaching it exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 5, "Claimed")]
    [InlineData(false, 2, 5, "InProgress")]
    [InlineData(false, 5, 5, "Reached")]
    [InlineData(false, 9, 5, "Reached")]
    public void A_quest_row_shows_one_button_of_its_state(bool claimed, long count, int target, string expected)
    {
        // Attribute arguments must be constants, so the cases name the views by text and this
        // table finds the objects.
        var views = new Dictionary<string, QuestRowView> { ["Claimed"] = QuestRowView.Claimed, ["InProgress"] = QuestRowView.InProgress, ["Reached"] = QuestRowView.Reached };
        var view = QuestRules.ViewOf(claimed, count, target);
        Assert.Equal(views[expected], view);
        // The view used while a claim is waiting offers neither button, so the row cannot be
        // claimed a second time meanwhile.
        Assert.False(view.Claiming.Claim || view.Claiming.Redirect);
        Assert.Equal(1, (view.Redirect ? 1 : 0) + (view.Claim ? 1 : 0) + (view.ClaimedBlock ? 1 : 0));
    }

    /// <summary>
    /// Only the level-based type multiplies: 10 at level 45 gives 450, while a fixed 10 stays 10 at
    /// any level.
    /// </summary>
    [Theory]
    [InlineData(AmountType.DailyQuestIncreaseByLevel, 10, 45, 450)]
    [InlineData(AmountType.FIXED, 10, 45, 10)]
    public void A_reward_growing_with_the_level_shows_amount_times_level(AmountType type, int amount, int level, long expected) =>
        Assert.Equal(expected, QuestRules.RewardItem(new RewardSetting { assetType = AssetType.GOLD, amountType = type, amount = amount }, level).amount);

    /// <summary>
    /// Whole hours are counted and the rest is dropped, so 8.5 hours show as 8. The moment is
    /// passed in, so the fake clock inside GameTime needs no setting.
    /// </summary>
    [Theory]
    [InlineData("2025-03-13T12:30:00Z", 3, 8)] // Thursday: Sunday 21:00 is 3 days 8.5 hours away
    [InlineData("2025-03-16T20:00:00Z", 0, 1)]
    [InlineData("2025-03-16T21:00:00Z", 7, 0)] // at the reset: the next one
    public void The_weekly_reset_text_counts_to_the_next_sunday_reset(string now, int days, int hours) =>
        Assert.Equal((days, hours), QuestRules.WeeklyResetLeft(new GameTime(new FakeTimeProvider()), EventsWorld.T(now)));

    /// <summary>
    /// The search starts at 01 and stops at the first number without a file: 1, 2, 4 gives two
    /// banners, and 2, 3 gives none. The case with eleven files shows that it goes on past 09,
    /// where the number fills both digits.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 4 }, 2)]
    [InlineData(new[] { 2, 3 }, 0)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 11)]
    public void Banners_count_from_01_to_the_first_gap(int[] files, int expected)
    {
        var present = files.Select(n => $"/Images/RedirectBanner/RedirectBanner{n:00}.png").ToHashSet();
        var paths = EventBannerPanel.Paths(present.Contains);
        Assert.Equal(expected, paths.Count);
        if (expected > 0) Assert.Equal("/Images/RedirectBanner/RedirectBanner01.png", paths[0]);
    }

    /// <summary>
    /// Each tab begins at three times its index plus one, so tab 2 starts with day 7.
    /// </summary>
    [Fact]
    public void The_novice_day_tabs_count_three_days_a_tab() =>
        Assert.Equal([1, 4, 7], Enumerable.Range(0, 3).Select(NoviceEventPage.DayOfTab));
}
