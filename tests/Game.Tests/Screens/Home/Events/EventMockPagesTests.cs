/*
 * Drives the spring popup and pages, the novice quest page and the banner panel in a headless host
 * and reads their controls directly. A test starts its EventsWorld, opens a screen through the
 * host, runs frames until the work it set off has settled, and then asserts. The world replaces
 * the process clock, so the class sits in the CoreStatics collection, and Dispose undoes what the
 * two fields set up.
 */
using Engine.Core;
using Game.Core.Installers;
using Game.Core.Sound;
using Game.Data.Progression;
using Game.Screens.Home.Events;
using Game.Tests.Core;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Tests.Screens.Home.Events;

/// <summary>The spring and novice mock-ups and the banner panel in a headless host.</summary>
[Collection(CoreStatics.Name)]
public sealed class EventMockPagesTests : IDisposable
{
    /// <summary>
    /// The first row names the columns; {0} takes the day number, so day 7 reads 第 7 天. The
    /// expected strings in the tests must match these rows.
    /// </summary>
    readonly LocalizationScope _texts = new("key,cn\nEventSpringMainPage_title,新春\nEventSpringMainPage_mission,任務\nNoviceEventQuestDay,第 {0} 天\nEventSpringMainPage_signIn_day,第 {0} 天\n");
    readonly EventsWorld _world = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs after each one. The fields are
    /// released in the reverse of the order they were made.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _texts.Dispose();
    }

    [Fact]
    public void The_spring_popup_shows_three_99_gem_rewards_and_leads_to_the_spring_page()
    {
        var host = _world.Start();
        var popup = host.ShowPopup<EventSpringPopup>(InjectedObjectID.EventSpringPopup);
        popup.Setup();
        host.RunFrames(2);
        var icons = popup.rewardHolder!.GetComponentsInChildren<ItemIconController>(includeInactive: true).ToList();
        Assert.Equal(3, icons.Count);
        Assert.All(icons, i => Assert.Equal((AssetType.GEM, 99L), (i.itemData!.asset_type, i.itemData.amount)));
        popup.OnClickRedirect();
        // Waits for the page and for the transition to finish, so the popup is checked once the
        // redirect is complete.
        host.RunUntil(() => host.UIManager.CurrentPage is EventSpringMainPage && !host.UIManager.Transitions.Busy, because: "the spring page");
        Assert.True(popup.IsClosing);
    }

    [Fact]
    public void Back_from_a_spring_sub_page_returns_to_the_main_one_and_back_from_the_main_one_leaves()
    {
        var host = _world.Start();
        var page = host.Push<EventSpringMainPage>(InjectedObjectID.EventSpringMainPage);
        host.RunFrames(2);
        Assert.Same(page.mainPage, page.currentPage);
        page.SwitchPage(EventSpringMainPage.MissionIndex);
        Assert.Equal("任務", page.pageTitle!.Value);
        Assert.Same(page.missionPage!.Node, page.currentPage);
        Assert.False(page.mainPage!.ActiveSelf);
        page.OnBackBtnClicked();
        host.RunFrames(2);
        Assert.Same(page.mainPage, page.currentPage);
        Assert.Same(page, host.UIManager.CurrentPage);
        page.SwitchPage(9); // no such sub-page: every one hidden
        Assert.Null(page.currentPage);
        var left = 0;
        // Subscribed after the first back press above, so left counts from here: 0 after the press
        // on the store, 1 after the press on the main page.
        page.onPageBack.Subscribe(_ => left++);
        page.SwitchPage(EventSpringMainPage.StoreIndex);
        page.OnBackBtnClicked(); // from a sub-page: back to the main one, the page stays
        Assert.Equal(0, left);
        page.OnBackBtnClicked(); // from the main one: the ordinary page back
        Assert.Equal(1, left);
        Assert.Equal(["第 1 天", "第 7 天"], new[] { page.signInPage!.days[0], page.signInPage.days[6] }.Select(d => d.dayText!.Value));
    }

    [Fact]
    public void A_novice_claim_sends_nothing_shows_the_fixed_rewards_and_moves_the_quest_last_when_the_popup_closes()
    {
        var host = _world.Start();
        var page = host.Push<NoviceEventPage>(InjectedObjectID.NoviceEventPage);
        host.RunFrames(2);
        Assert.Equal(["第 1 天", "第 4 天", "第 7 天"], page.questDayTabBar!.cells.Select(c => c.text!.Value));
        var first = page.questList!.GetChild(0).GetComponent<NoviceEventQuestCell>()!;
        Assert.Equal(100, first.rewardIcon[0].itemData!.amount);
        // Taken before the click; the same count at the end proves that neither the claim nor
        // closing the popup sent a request.
        var sent = host.Wire.Sent.Count;
        host.Click(first.claimButton!);
        host.RunSeconds(0.5f);
        Assert.False(first.claimButton!.ActiveSelf);
        Assert.True(first.claimedButton!.ActiveSelf);
        var popup = host.Find<CommonRewardPopup>();
        Assert.Equal(0, page.questList.Children.ToList().IndexOf(first.Node)); // not moved until the popup closes
        popup.OnClose();
        host.RunSeconds(0.5f);
        Assert.Equal(page.questList.ChildCount - 1, page.questList.Children.ToList().IndexOf(first.Node));
        Assert.Contains(SoundEffect.QuestBottom, host.Sounds.Played);
        Assert.Equal(sent, host.Wire.Sent.Count);
    }

    [Fact]
    public void The_banner_panel_shows_the_banners_up_to_the_first_gap_with_one_dot_marked()
    {
        var host = _world.Start();
        var present = new HashSet<string> { "/Images/RedirectBanner/RedirectBanner01.png", "/Images/RedirectBanner/RedirectBanner02.png", "/Images/RedirectBanner/RedirectBanner04.png" };
        var node = EventBannerPanel.Build(new Engine.Ui.TemplateContext(host.Services));
        var panel = node.GetComponent<EventBannerPanel>()!;
        // Replaces the file check before the node gets a parent and frames run. Pictures 01 and 02
        // exist and 03 does not, so the run ends at two and 04 is left out.
        panel.fileExists = present.Contains;
        node.SetParent(host.UIManager.basicUI);
        host.RunFrames(3);
        Assert.Equal(2, panel.Banners.Count);
        var spots = panel.spotParent!.GetComponentsInChildren<EventBannerSpot>(includeInactive: true).ToList();
        Assert.Equal(2, spots.Count);
        Assert.Equal([true, false], spots.Select(s => s.selected!.ActiveSelf));
        // Pushes the selection straight into the scroller's subject, without a drag; the mark must
        // leave dot 0 and move to dot 1.
        panel.scroller!.OnBannerSelected.OnNext(1);
        Assert.Equal([false, true], spots.Select(s => s.selected!.ActiveSelf));
    }
}
