/*
 * Exercises the shared popups in a screen host: confirmation in text and item mode, plain and
 * tabbed descriptions, the skin preview, the unlock notice and the picture help. A test opens a
 * popup with ShowPopup, sets it up, clicks its nodes, then reads texts and active flags. Popups
 * take time to open and close, so tests run the host for part of a second before they judge the
 * result. Both classes install the texts before they build the host and dispose of the host first.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Tests.Core;
using Game.Tests.Core.Resources;
using Game.Tests.TestHost;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Tests.Ui.Common;

/// <summary>
/// Takes the place of the clan tower page and counts Setup calls, so a test can tell a page opened
/// once from one set up twice.
/// </summary>
public sealed class ClanTowerStandIn(UIManager uiManager) : PageContainer(uiManager), IClanTowerPage
{
    public int SetupCalls;
    public void Setup() => SetupCalls++;
}

[Collection(CoreStatics.Name)]
public sealed class ConfirmPopupTests : IDisposable
{
    readonly LocalizationScope _texts = WidgetTexts.Install();
    readonly ScreenHost _host;

    public ConfirmPopupTests()
    {
        _host = WidgetWorld.Host(more: o => o
            .AddServices(s => s.AddSingleton<UIMemoryPool>())
            .Page<ClanTowerStandIn>(InjectedObjectID.ClanTowerPage, PageSignature.ClanTowerPage));
    }

    public void Dispose()
    {
        _host.Dispose();
        _texts.Dispose();
    }

    CommonConfirmPopup Confirm() => _host.ShowPopup<CommonConfirmPopup>(InjectedObjectID.CommonConfirmPopup);

    /// <summary>
    /// Moves time on by 0.3 seconds before it looks, so a false result means the popup stayed open,
    /// not that it was slow. A popup still in the middle of closing counts as closed.
    /// </summary>
    bool Closed(PopupContainerBase popup)
    {
        _host.RunSeconds(0.3f);
        return popup.Node.IsDestroyed || popup.IsClosing;
    }

    [Fact]
    public void Text_mode_confirm_runs_once_and_closes_and_cancel_only_closes()
    {
        var popup = Confirm();
        int confirmed = 0;
        popup.Setup("標題", "確定要離開公會嗎？", () => confirmed++);
        // No size or font was passed, so these are the defaults: 600 by 380, and 20 for the
        // largest font size.
        Assert.Equal(new System.Numerics.Vector2(600, 380), popup.popupTransform!.Size);
        Assert.True(popup.cancelBtn!.ActiveSelf);
        Assert.True(popup.normalGroup!.ActiveSelf);
        Assert.False(popup.itemGroup!.ActiveSelf);
        Assert.Equal(20, popup.contextext!.MaxSize);
        // A double tap within the button's cool-down confirms once.
        var button = popup.confirmBtn!.GetComponent<CommonButton>()!;
        button.Click();
        button.Click();
        Assert.Equal(1, confirmed);
        Assert.True(Closed(popup));

        var second = Confirm();
        int cancels = 0;
        second.Setup("標題", "內容", () => confirmed++, () => cancels++);
        _host.Click(second.cancelBtn!);
        // The counter still holds the 1 from the first popup, so cancelling ran its own callback
        // and not the confirm one.
        Assert.Equal((1, 1), (confirmed, cancels));
        Assert.True(Closed(second));
    }

    [Fact]
    public void Confirm_can_leave_the_popup_open_and_the_cancel_button_can_be_hidden()
    {
        var popup = Confirm();
        int confirmed = 0;
        popup.Setup("標題", "內容", () => confirmed++, closeSelfAfterConfirm: false, withCancelBtn: false, fontSize: 26, popupWidth: 640, popupHeight: 420);
        Assert.False(popup.cancelBtn!.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(640, 420), popup.popupTransform!.Size);
        _host.Click(popup.confirmBtn!);
        Assert.Equal(1, confirmed);
        Assert.False(Closed(popup));
        _host.Click(popup.closeBtn!);
        Assert.True(Closed(popup));
        // The close button dismisses the popup without confirming again, so the count stays at 1.
        Assert.Equal(1, confirmed);
    }

    [Fact]
    public void Item_mode_starts_at_the_default_and_the_plus_stops_at_the_maximum()
    {
        var popup = Confirm();
        // The 3 is the starting amount and the 10 the maximum; the confirm callback may be null.
        popup.SetupItem("購買", new ItemData(AssetType.ITEM, "1002001", 1), 3, 10, "選擇數量", null);
        Assert.False(popup.normalGroup!.ActiveSelf);
        Assert.True(popup.itemGroup!.ActiveSelf);
        Assert.Equal("3", popup.itemUsageText!.Value);
        var plus = popup.Node.FindDeep("Plus")!;
        // Twelve steps from 3 would reach 15, so the last five must change nothing. Time passes
        // after each click so that they count as separate taps.
        for (int i = 0; i < 12; i++) { _host.Click(plus); _host.RunSeconds(0.25f); }
        Assert.Equal(10, popup.inputField!.inputValue.Value);
        Assert.Equal("10", popup.itemUsageText.Value);
        // Item mode has its own default height, 450 instead of the 380 of text mode.
        Assert.Equal(new System.Numerics.Vector2(600, 450), popup.popupTransform!.Size);
    }

    [Fact]
    public void The_reminder_stream_gives_the_state_at_once_and_every_change()
    {
        var popup = Confirm();
        popup.Setup("標題", "內容", null);
        var seen = new List<bool>();
        popup.ShowRemindGroup().Subscribe(seen.Add);
        Assert.True(popup.toggleGroup!.ActiveSelf);
        _host.Click(popup.remindToggle!.Node);
        // The false arrives on subscribing, before any click, so a caller learns the starting
        // state without reading the toggle; the click adds the true.
        Assert.Equal([false, true], seen);
    }

    /// <summary>
    /// Callers may show the reminder row before or after Setup, and both orders must lead to the
    /// same layout.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reminder_row_stands_below_the_texts_well_whether_shown_before_or_after_the_setup(bool remindFirst)
    {
        var popup = Confirm();
        // Only showing the row matters here, so the stream's values are dropped.
        if (remindFirst) popup.ShowRemindGroup().Subscribe(_ => { });
        popup.Setup("標題", "隊伍尚未滿員，確定要開始戰鬥嗎？", null, null, true, true, 20, 600, 380);
        if (!remindFirst) popup.ShowRemindGroup().Subscribe(_ => { });
        _host.RunFrames(1);
        var well = popup.normalGroup!.Find("ContextWell")!.WorldBounds;
        var label = popup.remindToggle!.Node.GetComponentInChildren<Text>()!;
        // Each glyph is tested as well as the row's box, because drawn text can reach beyond the
        // node that holds it.
        Assert.All(label.GetGlyphScreenRects(), g => Assert.False(g.screen.Overlaps(well), $"{g.screen} over the well {well}"));
        Assert.False(popup.toggleGroup!.WorldBounds.Overlaps(well));
    }

    /// <summary>
    /// With a maximum of 10, 0 is raised to 1, 4 is kept and 25 is cut to 10. A maximum of 0 means
    /// no upper limit, so 5 stays 5.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 1)]
    [InlineData(10, 4, 4)]
    [InlineData(10, 25, 10)]
    [InlineData(0, 5, 5)]
    public void Item_usage_stays_between_one_and_the_maximum(int maximum, int set, int expected)
    {
        var popup = Confirm();
        // Reflection sets the maximum alone, without the rest of SetupItem. The field is named in
        // a string, so renaming it still compiles and only fails when the test runs.
        typeof(CommonConfirmPopup).GetField("maximumItemUsage", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(popup, maximum);
        popup.SetItemUsage(set);
        Assert.Equal(expected, popup.itemUsageAmount.Value);
    }

    [Fact]
    public void A_description_without_a_title_takes_the_default_one()
    {
        var popup = _host.ShowPopup<CommonDescriptionPopup>(InjectedObjectID.CommonDescriptionPopup);
        // The content comes first and the title second; without a title the popup falls back to
        // the default text.
        popup.SetText("規則說明");
        Assert.Equal("說明", popup.titleText!.Value);
        Assert.Equal("規則說明", popup.contextext!.Value);
        popup.SetText("其他", "標題");
        Assert.Equal("標題", popup.titleText.Value);
    }

    [Fact]
    public void A_second_set_up_of_the_tabbed_description_adds_no_tabs_and_waits_for_a_choice()
    {
        var popup = _host.ShowPopup<CommonMultiDescriptionPopup>(InjectedObjectID.CommonMultiDescriptionPopup);
        popup.Setup("機率", ["英雄", "道具"], ["英雄機率", "道具機率"]);
        _host.RunFrames(2);
        Assert.Equal("英雄機率", popup.contentText!.Value);
        Assert.Equal(2, popup.tabBarParent!.ChildCount);
        // The second call brings three names but two contents. The two tabs built first stay, the
        // title changes at once, and the shown content waits for a click.
        popup.Setup("新標題", ["甲", "乙", "丙"], ["新一", "新二"]);
        Assert.Equal(2, popup.tabBarParent.ChildCount);
        Assert.Equal("新標題", popup.titleText!.Value);
        Assert.Equal("英雄機率", popup.contentText.Value);
        _host.Click(popup.tabBarParent.GetChild(1).FindDeep("Normal")!);
        // The click on the second tab reads the new list, which shows that the contents were
        // replaced although the tabs were not.
        Assert.Equal("新二", popup.contentText.Value);
    }

    [Fact]
    public void The_skin_preview_runs_the_redirect_then_closes()
    {
        var popup = _host.ShowPopup<CharacterSkinPreviewPopup>(InjectedObjectID.CharacterSkinPreviewPopup);
        int redirects = 0;
        popup.Setup(() => redirects++);
        Assert.Equal("造型預覽", popup.titleLabel!.Value);
        _host.Click(popup.detailBtn!.Node);
        Assert.Equal(1, redirects);
        Assert.True(Closed(popup));
    }

    /// <summary>
    /// The last value is the number of pages expected: the clan tower opens one, while the gallery
    /// only shows its name and closes.
    /// </summary>
    [Theory]
    [InlineData(FunctionLock.ClanTower, "氏族之塔", 1)]
    [InlineData(FunctionLock.Gallery, "圖鑑", 0)]
    public void The_unlock_popup_leads_only_to_the_clan_tower_and_listens_once(FunctionLock function, string name, int pages)
    {
        var popup = _host.ShowPopup<ProcessUnlockPopup>(InjectedObjectID.ProcessUnlockPopup);
        popup.Setup(function);
        // Set up twice on purpose: a second listener on the button would open the page again or
        // call its Setup again.
        popup.Setup(function);
        Assert.Equal(name, popup.functionName!.Value);
        _host.Click(popup.redirectBtn!.Node);
        _host.RunSeconds(0.5f);
        Assert.True(popup.Node.IsDestroyed || popup.IsClosing);
        var shown = _host.Loop.Root.DescendantsAndSelf().Select(n => n.GetComponent<ClanTowerStandIn>()).OfType<ClanTowerStandIn>().ToList();
        Assert.Equal(pages, shown.Count);
        Assert.All(shown, p => Assert.Equal(1, p.SetupCalls));
    }
}

/// <summary>
/// Covers the help popup, whose pages are pictures numbered from 1 in the folder named to Setup. A
/// test hands the popup its resource manager before Setup, because Setup is where the pictures are
/// looked up. Each test gets a new harness, so it sees only the pictures it downloaded itself.
/// </summary>
[Collection(CoreStatics.Name)]
public sealed class HelpInfoPopupTests : IDisposable
{
    readonly LocalizationScope _texts = WidgetTexts.Install();
    readonly ResourceHarness _res = new();
    readonly ScreenHost _host;

    public HelpInfoPopupTests()
    {
        _host = WidgetWorld.Host(more: o => o.AddServices(s => s.AddSingleton<UIMemoryPool>()));
    }

    public void Dispose()
    {
        _host.Dispose();
        _res.Dispose();
        _texts.Dispose();
    }

    [Fact]
    public void Pictures_are_taken_in_order_until_the_first_missing_number()
    {
        // Number 3 is left out, so the search stops after 2 and picture 4 is not used, which gives
        // two pages.
        foreach (var n in new[] { 1, 2, 4 }) _res.Download($"/Images/HelpInfo/CampaignTower/{n}.png", TestImages.Png(8, 8));
        var popup = _host.ShowPopup<HelpInfoPopup>(InjectedObjectID.HelpInfoPopup);
        popup.resources = _res.Manager;
        popup.Setup("CampaignTower", "help_title", "help_desc_title", "");
        Assert.Equal(2, popup.pageCells.Count);
        Assert.Equal(2, popup.uiPageView!.pageCells.Count);
        // An empty description key leaves nothing to open, so the detail button is hidden.
        Assert.False(popup.descriptionPopupBtn!.ActiveSelf);
        Assert.Equal("/Images/HelpInfo/CampaignTower/2.png", popup.pageCells[1].image!.filePath);
        Assert.False(popup.noPagesText!.Node.ActiveSelf);
    }

    [Fact]
    public void A_folder_without_pictures_shows_the_description_in_the_view_not_an_empty_frame()
    {
        var popup = _host.ShowPopup<HelpInfoPopup>(InjectedObjectID.HelpInfoPopup);
        popup.resources = _res.Manager;
        popup.Setup("Secretary", "help_title", "CommonDescriptionPopupTitle", "help_content");
        Assert.Empty(popup.pageCells);
        Assert.True(popup.noPagesText!.Node.ActiveInHierarchy);
        // The title key has a text, while help_content has none and appears as the key itself; a
        // blank line parts the two.
        Assert.Equal("說明\n\nhelp_content", popup.noPagesText.Value);
    }

    [Fact]
    public void A_folder_without_pictures_or_description_says_the_pictures_are_not_there()
    {
        var popup = _host.ShowPopup<HelpInfoPopup>(InjectedObjectID.HelpInfoPopup);
        popup.resources = _res.Manager;
        popup.Setup("CampaignTower", "help_title", "help_desc_title", "");
        Assert.Empty(popup.pageCells);
        Assert.True(popup.noPagesText!.Node.ActiveInHierarchy);
        // With neither pictures nor a description, a message takes their place so the popup isn't
        // blank.
        Assert.Equal("此說明的圖片尚未下載。", popup.noPagesText.Value);
    }

    [Fact]
    public void The_detail_button_opens_the_description_with_its_keys()
    {
        var popup = _host.ShowPopup<HelpInfoPopup>(InjectedObjectID.HelpInfoPopup);
        popup.resources = _res.Manager;
        popup.Setup("../Secret", "help_title", "CommonDescriptionPopupTitle", "help_content");
        Assert.Empty(popup.pageCells);
        Assert.True(popup.descriptionPopupBtn!.ActiveSelf);
        _host.Click(popup.descriptionPopupBtn);
        // The description is a second popup, so the host runs for a moment before it is looked up.
        _host.RunSeconds(0.3f);
        var description = _host.Find<CommonDescriptionPopup>();
        Assert.Equal("說明", description.titleText!.Value);
        Assert.Equal("help_content", description.contextext!.Value);
    }
}
