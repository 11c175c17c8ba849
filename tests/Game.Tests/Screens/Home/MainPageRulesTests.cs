/*
 * Checks the home page's decisions as plain functions: which features are open, the chat badge's
 * text, the level bar's width, the reading of a stored zoom setting and the tutorial step's
 * effect. Inputs go straight into static methods and the results are compared, so no host, frames
 * or disposal are needed. At and Levels supply the profile and the level lookup that the unlock
 * rule takes. The rows sit mostly on the edges of each rule, so moving a threshold by one makes a
 * row fail.
 */
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Tutorial;
using Game.Net.Records;
using Game.Screens.Home;

namespace Game.Tests.Screens.Home;

/// <summary>The home page's arithmetic, without a screen.</summary>
public sealed class MainPageRulesTests
{
    /// <summary>
    /// Sets only the three fields the unlock rows vary; the rest keep their defaults.
    /// </summary>
    static UserProfile At(int level, int chapter, int index) => new() { level = level, chapter = chapter, battleIndex = index };

    // The levels table as the demo's: the arena at 10, the guild at 15, the challenge hub's systems from 8.
    static int Levels(string key) => key switch { "LocalArena" => 10, "Guild" => 15, "Tower" => 8, "ClanTowerDailyTrial" => 15, "MultiBoss" => 20, "Maze" => 18, _ => 0 };

    /// <summary>
    /// Rows come in pairs around a threshold. Chat needs a stage past 8-10 and quests one past
    /// 5-10, so quests open even at level 1. The campaign opens at 8, the lowest of the four
    /// challenge systems' levels (8, 15, 20 and 18), so one open system is enough.
    /// </summary>
    [Theory]
    [InlineData(HomeFeature.Chat, 30, 8, 10, false)]
    [InlineData(HomeFeature.Chat, 30, 8, 11, true)]
    [InlineData(HomeFeature.Quest, 1, 5, 10, false)]
    [InlineData(HomeFeature.Quest, 1, 5, 11, true)]
    [InlineData(HomeFeature.BonusEvent, 14, 1, 1, false)]
    [InlineData(HomeFeature.BonusEvent, 15, 1, 1, true)]
    // Level features open at the level the levels table names, whatever the campaign progress.
    [InlineData(HomeFeature.Pvp, 9, 12, 1, false)]
    [InlineData(HomeFeature.Pvp, 10, 4, 5, true)]
    [InlineData(HomeFeature.Campaign, 7, 5, 1, false)]
    [InlineData(HomeFeature.Campaign, 8, 3, 1, true)]
    [InlineData(HomeFeature.Raid, 14, 12, 1, false)]
    [InlineData(HomeFeature.Raid, 15, 1, 1, true)]
    [InlineData(HomeFeature.Guild, 14, 12, 1, false)]
    [InlineData(HomeFeature.Guild, 15, 1, 1, true)]
    public void Features_open_with_progress(HomeFeature feature, int level, int chapter, int index, bool open) =>
        Assert.Equal(open, MainPageRules.IsUnlocked(feature, At(level, chapter, index), Levels));

    /// <summary>
    /// Before a profile has arrived the answer is closed, not an exception.
    /// </summary>
    [Fact]
    public void Nothing_is_open_without_a_profile() => Assert.False(MainPageRules.IsUnlocked(HomeFeature.Campaign, null, Levels));

    /// <summary>
    /// Null means no badge, and a negative count is treated like zero.
    /// </summary>
    [Theory]
    [InlineData(-3, null)]
    [InlineData(0, null)]
    [InlineData(1, "1")]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    public void The_chat_badge(int unread, string? text) => Assert.Equal(text, MainPageRules.ChatBadgeText(unread));

    /// <summary>
    /// The width is 260 × (exp − total) ÷ (next − total), held between empty and full: 1500 between
    /// 1000 and 2000 gives 260 × 0.5 = 130. A missing next level means full, whereas a missing own
    /// level gives null, so callers must tell null from 0.
    /// </summary>
    [Theory]
    [InlineData(1500, 1000L, 2000L, 130f)]
    [InlineData(1000, 1000L, 2000L, 0f)]
    [InlineData(2600, 1000L, 2000L, 260f)]   // more than the level needs: full, never past the bar
    [InlineData(90500, 90000L, null, 260f)]  // the last level: full
    [InlineData(500, 1000L, 1000L, 260f)]    // a table with a flat step: full, never a division by zero
    [InlineData(500, null, 2000L, null)]     // no row for the level: the bar stays as it was
    public void The_level_bar(long exp, long? total, long? next, float? width) =>
        Assert.Equal(width, MainPageRules.LevelBarFill(exp, total, next));

    /// <summary>
    /// The expected text joins hero, skin, pose, the scale's x and the position's y. The HeroId
    /// must be a JSON string: the number 1207 makes the whole setting absent. With only the hero
    /// usable, skin becomes 0, pose becomes 1, and the missing vectors read as zeros, giving
    /// 1207/0/1/0/0.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("{broken", null)]
    [InlineData("[1,2]", null)]
    [InlineData("null", null)]
    [InlineData("""{"HeroId":1207}""", null)]
    [InlineData("""{"HeroId":"1207","skinId":"","poseId":0}""", "1207/0/1/0/0")]
    [InlineData("""{"HeroId":"1101","skinId":"3","poseId":2,"Scale":{"x":0.5,"y":0.6},"Position":{"x":1,"y":2}}""", "1101/3/2/0.5/2")]
    public void The_stored_zoom_setting_is_read_or_absent(string? stored, string? read)
    {
        // Broken input has to come back as null here and not throw, since null is how callers
        // learn to use the default.
        var setting = MainPageSetting.ReadZoomSetting(stored);
        // The invariant culture keeps 0.5 from being written as 0,5 on machines with another
        // decimal sign.
        Assert.Equal(read, setting == null ? null
            : string.Join("/", setting.HeroId, setting.skinId, setting.poseId, setting.Scale!.x.ToString(System.Globalization.CultureInfo.InvariantCulture),
                setting.Position!.y.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Several steps may share one hook, and a step with nothing to do maps to None. The step given
    /// by its bare number, 23, checks that the lookup answers None there rather than throwing.
    /// </summary>
    [Theory]
    [InlineData(TutorNewbieStep.Msg_Avg3, TutorialHook.CheckerWithPage)]
    [InlineData(TutorNewbieStep.Player_Enter_Name, TutorialHook.CheckerWithPage)]
    [InlineData(TutorNewbieStep.Msg_Avg11, TutorialHook.CheckerWithPage)]
    [InlineData(TutorNewbieStep.Stage_1_1, TutorialHook.OpenStageSelection)]
    [InlineData(TutorNewbieStep.Msg_Avg8, TutorialHook.Checker)]
    [InlineData(TutorNewbieStep.Msg_Avg9, TutorialHook.Checker)]
    [InlineData(TutorNewbieStep.Msg_Main_Page, TutorialHook.MainPageDialog)]
    [InlineData(TutorNewbieStep.Msg_Gacha_Intro, TutorialHook.GachaIntro)]
    [InlineData(TutorNewbieStep.Msg_Main_Page2, TutorialHook.FormationIntro)]
    [InlineData(TutorNewbieStep.Msg_Secretary_Intro, TutorialHook.SecretaryIntro)]
    [InlineData(TutorNewbieStep.Stage_Page_Press_Chapter_Reward_Button, TutorialHook.StageChapterReward)]
    [InlineData(TutorNewbieStep.Msg_End, TutorialHook.End)]
    [InlineData(TutorNewbieStep.Msg_Main_Page_To_Stage_Page, TutorialHook.None)] // started by the page's fade-in instead
    [InlineData(TutorNewbieStep.Msg_Avg1_0, TutorialHook.None)]
    [InlineData((TutorNewbieStep)23, TutorialHook.None)]
    public void Tutorial_steps_and_what_the_home_page_does(TutorNewbieStep step, TutorialHook hook) => Assert.Equal(hook, MainPageTutorial.HookOf(step));
}
