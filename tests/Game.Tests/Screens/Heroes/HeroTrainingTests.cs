/*
 * Plays the training sub-page of a hero against a test host, with the test itself in the server's
 * role. Each test builds a world, opens the page on a hero whose record selects one of the forms
 * (star up, awakening or rarity up), clicks the form's button, and reads the recorded wire traffic
 * for what was sent. It then answers with a changed record, refuses, or lets time run, and checks
 * the locks, the texts and the alert. Hero records have to be edited before Host() is called, and
 * replies make sense only after the click that asked for them.
 */
using System.Globalization;
using Engine.Ui;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Screens.Heroes;
using Game.Tests.Core;
using Game.Tests.TestHost;
using Game.Ui.Common;
using static Game.Screens.Heroes.HeroInfoPage;

namespace Game.Tests.Screens.Heroes;

/// <summary>The training sub-page: what each form sends, when it sends nothing, and how replies, refusals and silence are shown.</summary>
[Collection(CoreStatics.Name)]
public sealed class HeroTrainingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the scope opens before the
    /// test body and Dispose closes it after. The Chinese alerts and titles expected below come
    /// from this table.
    /// </summary>
    readonly LocalizationScope _texts = new(File.ReadAllText(Path.Combine(HeroScreensWorld.Repo(), "content/Native/Assets/Localization.csv")));

    public void Dispose() => _texts.Dispose();

    /// <summary>
    /// Opens the info page on its training tab and takes the component from that tab's node. The
    /// form is picked from the hero's record, so the choice of heroId decides which buttons a test
    /// can click.
    /// </summary>
    static HeroInfoPageSubPageLevelUp Open(ScreenHost host, string heroId)
    {
        var page = HeroScreensWorld.OpenInfo(host, heroId, HeroInfoPageSubPage.Training);
        return page.pagsGo[HeroInfoPageSubPage.Training].GetComponent<HeroInfoPageSubPageLevelUp>()!;
    }

    /// <summary>
    /// Counts over the whole life of the host, so a test that sends twice expects 2, not 1 again.
    /// </summary>
    static int Sends(ScreenHost host, string eventName) => host.Wire.SentNames.Count(n => n == eventName);

    /// <summary>
    /// Gives null when no alert bar exists, so a test comparing with a text fails with a plain
    /// difference.
    /// </summary>
    static string? Alert(ScreenHost host) => host.Exists("CommonAlertBar") ? host.Find<CommonAlertBar>().contentText?.Value : null;

    [Fact]
    public void A_star_up_step_asks_for_the_next_grade_once_and_its_reply_moves_the_form_on()
    {
        using var host = new HeroScreensWorld().Host();
        var training = Open(host, "1002"); // SR, star 2, grade 1, 40 shards
        Assert.Equal(TrainingForm.StarUp, training.Form);
        var cells = training.starUpPage.heroStarUpCells;
        Assert.Equal([true, false, false], cells.Take(3).Select(c => c.active));
        Assert.True(cells[1].statusGO!.ActiveSelf);
        Assert.Equal("40/12", training.starUpPage.costTMP!.Value);

        host.Click("StarUpButton");
        host.Click("StarUpButton"); // held until the answer has been shown
        // Two clicks but a single request: the second one is dropped while the first is
        // unanswered. The payload names the grade wanted, not the one held, so a hero at grade 1
        // asks for 2 within the same star.
        var sent = Assert.Single(host.Wire.Sent, s => s.name == UserHeroManager.GradeUpEvent);
        Assert.Equal(("1002", 2, 2), (sent.payload.GetProperty("heroId").GetString(), sent.payload.GetProperty("heroStar").GetInt32(), sent.payload.GetProperty("heroGrade").GetInt32()));

        // The reply carries the whole new state, with the shards already paid: 40 - 12 = 28. The
        // form then shows 28 against the next step's cost of 13.
        HeroScreensWorld.Reply(host, UserHeroManager.GradeUpEvent, new UserHero { heroId = "1002", rarity = HeroRarity.SR, star = 2, grade = 2, itemValue = 28 });
        Assert.False(training.animationBlock);
        Assert.Equal([true, true, false], cells.Take(3).Select(c => c.active));
        Assert.Equal("28/13", training.starUpPage.costTMP.Value);
        Assert.True(host.Exists("FormationLevelUpEffect")); // the stat gain
        // its power bar counts from the team's power before the step, though nothing had asked for that power yet
        var effect = host.Find<FormationLevelUpEffect>();
        // Read after the reply, so this power already includes the step. The bar therefore has to
        // start from power - gain.
        var power = (long)host.Get<Game.Data.Progression.TotlePowerManager>().power;
        var gain = long.Parse(effect.battlePowerAddTMP!.Value.TrimStart('+'), CultureInfo.InvariantCulture);
        // The upper bound catches a bar that counted from zero: its gain would equal the whole
        // power and fall outside the range.
        Assert.InRange(gain, 1, power / 2);
        Assert.Equal((power - gain).ToString(CultureInfo.InvariantCulture), effect.battlePowerTMP!.Value);
        // Lets the effect play before the next click, which has to ask for grade 3, counted from
        // the replied record.
        host.RunSeconds(3);
        host.Click("StarUpButton");
        Assert.Equal(3, host.Wire.Sent.Last(s => s.name == UserHeroManager.GradeUpEvent).payload.GetProperty("heroGrade").GetInt32());
    }

    [Theory]
    [InlineData(20, "<#ff7777>20</color>/21", 0)] // one short: nothing goes, the count in red
    [InlineData(21, "21/21", 1)] // exactly the cost: the step is sent
    public void The_star_up_sends_from_exactly_the_cost_on(int shards, string cost, int sends)
    {
        var world = new HeroScreensWorld();
        // Changed before the host is made, so the page opens on this count.
        world.Heroes["1306"]["itemValue"] = shards; // its last step costs 21
        using var host = world.Host();
        var training = Open(host, "1306");
        Assert.Equal(cost, training.starUpPage.costTMP!.Value);
        host.Click("StarUpButton");
        Assert.Equal(sends, Sends(host, UserHeroManager.GradeUpEvent));
        // The lock belongs to a sent request. With 20 of 21 nothing leaves, so nothing would ever
        // come back to release it.
        Assert.Equal(sends == 1, training.animationBlock);
    }

    [Theory]
    [InlineData("1306", 20, "StarUpButton", UserHeroManager.GradeUpEvent)] // its last step costs 21
    [InlineData("1207", 39, "AwakeningButton", UserHeroManager.AwakeningUpEvent)] // awakening costs 40
    [InlineData("1105", 0, "RarityUpButton", UserHeroManager.RarityUpEvent)]
    public void Too_few_shards_send_nothing_and_say_so(string heroId, int shards, string button, string request)
    {
        var world = new HeroScreensWorld();
        world.Heroes[heroId]["itemValue"] = shards;
        using var host = world.Host();
        var training = Open(host, heroId);
        host.Click(button);
        Assert.Equal(0, Sends(host, request));
        Assert.False(training.animationBlock);
        Assert.Equal("英雄碎片不足", Alert(host));
    }

    [Fact]
    public void A_refusal_frees_the_buttons_with_its_alert_and_the_record_stays()
    {
        using var host = new HeroScreensWorld().Host();
        using var log = new Game.Tests.Net.LogCapture();
        var training = Open(host, "1207"); // SSR at five stars, 58000 gold of the 60000
        Assert.Equal(TrainingForm.Awakening, training.Form);
        Assert.Equal("80/40", training.awakeningUpPage.cost!.Value);
        host.Click("AwakeningButton");
        Assert.Equal(1, Sends(host, UserHeroManager.AwakeningUpEvent));
        Assert.True(training.animationBlock);
        // Two locks close on a send, the page's own and the manager's. The refusal has to open
        // both, or the second tap further down would send nothing.
        Assert.True(host.Get<UserHeroManager>().apiBlock);

        HeroScreensWorld.Refuse(host, UserHeroManager.AwakeningUpEvent, "HeroAwakeningCostNotEnough");
        host.RunFrames(2);
        Assert.Equal("金幣不足，無法覺醒", Alert(host));
        Assert.False(training.animationBlock);
        Assert.False(host.Get<UserHeroManager>().apiBlock);
        // Nothing is spent ahead of the answer: awakening is still 0 and all 80 shards are still
        // there.
        Assert.Equal((0, 80), (training.userHero.awakening, training.userHero.itemValue));
        Assert.DoesNotContain(host.UIManager.popupCanvas.Children, c => c.GetComponent<HeroRarePromoteSuccessBubble>() != null);
        // The refusal, answered by its alert, is noted as the server's answer, not written as an error of the game's.
        var noted = log.Lines.Where(l => l.Contains(UserHeroManager.AwakeningUpEvent, StringComparison.Ordinal) && l.Contains("Refused", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so this line makes sure there is something to judge.
        Assert.NotEmpty(noted);
        Assert.All(noted, l => Assert.Null(global::Crawler.ErrorLines.Judge(l)));

        host.RunSeconds(2.5f);
        host.Click("AwakeningButton");
        Assert.Equal(2, Sends(host, UserHeroManager.AwakeningUpEvent)); // a second tap sends again

        // A refusal the table does not know is shown as sent, its tags drawn as typed.
        HeroScreensWorld.Refuse(host, UserHeroManager.AwakeningUpEvent, "<color=red>boom</color>");
        host.RunFrames(2);
        Assert.Equal(RichText.Escape("<color=red>boom</color>"), Alert(host));
    }

    [Fact]
    public void No_answer_frees_the_buttons_after_the_time_out()
    {
        using var host = new HeroScreensWorld().Host();
        var training = Open(host, "1105"); // SR at five stars: rarity up
        Assert.Equal(TrainingForm.RarityUp, training.Form);
        Assert.Equal("晉升為 SSR", training.rarityUpPage.title1!.Value);
        host.Click("RarityUpButton");
        Assert.Equal(1, Sends(host, UserHeroManager.RarityUpEvent));
        // The time-out has to fall within these 21 seconds of host time, and its alert must still
        // be up at the end of them.
        host.RunSeconds(21);
        Assert.False(training.animationBlock);
        Assert.Equal("伺服器沒有回應，請稍後再試", Alert(host));
        host.RunSeconds(2.5f);
        host.Click("RarityUpButton");
        Assert.Equal(2, Sends(host, UserHeroManager.RarityUpEvent));
    }

    [Fact]
    public void The_first_awakening_shows_one_promotion_and_then_the_awakening_form()
    {
        using var host = new HeroScreensWorld().Host();
        var training = Open(host, "1207");
        host.Click("AwakeningButton");
        // 80 shards less the cost of 40 leaves 40, and awakening goes from 0 to 1.
        HeroScreensWorld.Reply(host, UserHeroManager.AwakeningUpEvent, new UserHero { heroId = "1207", rarity = HeroRarity.SSR, star = 5, awakening = 1, itemValue = 40 });
        host.RunSeconds(0.5f);
        // Other children of the canvas give null here and are filtered out, so Single counts
        // promotion popups alone.
        var popups = host.UIManager.popupCanvas.Children.Select(c => c.GetComponent<HeroRarePromoteSuccessBubble>()).Where(p => p != null).ToList();
        var popup = Assert.Single(popups);
        // The reply has arrived, yet the buttons stay locked while the promotion is open. Closing
        // it is what frees them, a moment later.
        Assert.True(training.animationBlock);
        popup!.OnClose();
        host.RunSeconds(0.8f);
        Assert.False(training.animationBlock);
        Assert.Equal(TrainingForm.Awakening, training.Form);
        Assert.Equal(HeroInfoPageSubPageLevelUp.AwakeOn, training.awakeningUpPage.skillConent[0].Color); // level 1 reached
        Assert.Equal(HeroInfoPageSubPageLevelUp.AwakeOff, training.awakeningUpPage.skillConent[1].Color);
    }
}
