/*
 * Fills one chapter's page from the entry and skill tables and keeps it in step with the player's
 * spirit profile. SpiritListChapterCell shows the page and then calls Setup, which loads the
 * chapter's entries and hands the skill cells their ids. Start connects the tabs, and a chosen tab
 * goes through UpdateEffectCellList, where SpiritRules picks and groups the rows that the scroll
 * list passes to the entry cells. Setup and Start may come in either order, with _started telling
 * Setup whether the list is already its job. A confirmed reset just sends a request; its results
 * return through the manager's profile and reward notifications.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Heroes.Spirits;

/// <summary>
/// One chapter of the spirit list: its score, its spirit skills, the tabs that filter the entries (the chapter's, or
/// every chapter's entries of a stat) and the entry list; the chapter reset. A reset's returned items open the reward popup.
/// </summary>
public sealed partial class SpiritListChapterPage : PageContainer
{
    readonly IServiceProvider _diContainer;
    readonly UserSpiritManager userSpiritManager;
    readonly SpiritEntrySettingManager spiritEntrySettingManager;
    readonly SpiritSkillSettingManager spiritSkillSettingManager;
    readonly PendingRequests pendingRequests;
    public UiTemplate? commonConfirmPopup, rewardPopup, tabBarButtonPrefab, spiritListEffectCellPrefab;
    public Text? pageTitle, scoreText, totalText;
    public TabBar? tabBar;
    public Node? tabBarContent;
    public Image? progressBar;
    public UIScrollModule? scrollview;
    public SpiritListSkillCell[] skillCells = [];
    public int chapter;
    public SpiritEntryFilterType currFilter;
    public List<SpiritEntrySetting> entrySettings = new();
    /// <summary>
    /// The reward subscription, replaced by each Setup so that one reset answer opens one popup
    /// however many chapters the page has shown.
    /// </summary>
    public IDisposable? onResetReward;
    /// <summary>The entries listed, one group of rows each.</summary>
    public List<List<SpiritEntrySetting>> groups = new();
    /// <summary>
    /// Set once Start has run. Until then Setup leaves the list alone, because Start brings up the
    /// first one.
    /// </summary>
    bool _started;
    /// <summary>
    /// The wait of the last confirmed reset, kept so the next one can drop it before registering
    /// its own.
    /// </summary>
    IDisposable? _resetWait;

    public SpiritListChapterPage(IServiceProvider diContainer, UIManager uiManager, UserSpiritManager userSpiritManager,
        SpiritEntrySettingManager spiritEntrySettingManager, SpiritSkillSettingManager spiritSkillSettingManager, PendingRequests pendingRequests) : base(uiManager)
    {
        _diContainer = diContainer;
        this.userSpiritManager = userSpiritManager;
        this.spiritEntrySettingManager = spiritEntrySettingManager;
        this.spiritSkillSettingManager = spiritSkillSettingManager;
        this.pendingRequests = pendingRequests;
        pageSignature = PageSignature.SpiritListChapterPage;
    }

    /// <summary>
    /// A tab bar that already has cells is left as it is, so no second set of tabs is added.
    /// </summary>
    protected override void Awake()
    {
        // One tab per filter, in the enumeration's order, made before the tab bar starts.
        if (tabBar == null || tabBarContent == null || tabBar.cells.Count > 0) return;
        foreach (var filter in Enum.GetValues<SpiritEntryFilterType>())
            HeroTabs.Cell(tabBar, tabBarContent, "Filter_" + filter, Localization.Get("SpiritList_filter_" + filter), new Vector2(128, 56)).dragScrollRect = true;
    }

    protected override void Start()
    {
        _started = true;
        // The tab's index is cast straight to a filter, so tab order and the enumeration's numeric
        // values must agree; a gap in the values would list the wrong entries.
        if (tabBar?.curTabbar is { } tabs)
            tabs.Where(t => t != null).Subscribe(t => UpdateEffectCellList((SpiritEntryFilterType)t!.index)).AddTo(this);
        else UpdateEffectCellList(SpiritEntryFilterType.ALL);
        // Redrawing the score is enough here, since the entry and skill cells hold their own
        // subscriptions to this notification.
        userSpiritManager.onSpiritProfile.Subscribe(_ => ShowScore()).AddTo(this);
    }

    public void Setup(int chapter)
    {
        this.chapter = chapter;
        if (pageTitle != null) pageTitle.Value = Localization.Get("SpiritList_chapter_" + chapter);
        // Must come before ShowScore, which rates the chapter's score against these entries.
        entrySettings = spiritEntrySettingManager.GetSpiritEntrySettings(chapter);
        ShowScore();
        var ids = spiritSkillSettingManager.GetSpiritSkillIds(chapter);
        // The cells are a fixed set: with 3 cells and 2 ids the third is hidden, and ids beyond
        // the last cell are not shown.
        for (int i = 0; i < skillCells.Length; i++)
        {
            skillCells[i].Node.SetActive(i < ids.Count);
            if (i < ids.Count) skillCells[i].Setup(ids[i]);
        }
        onResetReward?.Dispose();
        onResetReward = userSpiritManager.onSpiritResetReward.Subscribe(ShowReward).AddTo(this);
        // A page already showing another chapter lists this one's entries now.
        if (_started) UpdateEffectCellList(currFilter);
    }

    void ShowScore() => SpiritViews.ShowScore(SpiritRules.Score(entrySettings, userSpiritManager.GetChapterScore(chapter)), progressBar, scoreText, totalText);

    void ShowReward(CostData[] returned)
    {
        if (returned.Length == 0 || Template(ref rewardPopup, InjectedObjectID.CommonRewardPopup) is not { } template) return;
        // Returned costs that do not convert to an item are dropped from the popup.
        var items = returned.Select(c => c.TryToItemData()).OfType<ItemData>().ToList();
        uiManager.ShowPopup<CommonRewardPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(items, "");
    }

    public void UpdateEffectCellList(SpiritEntryFilterType filter)
    {
        currFilter = filter;
        groups = SpiritRules.Group(SpiritRules.Rows(filter, entrySettings, spiritEntrySettingManager));
        if (scrollview == null || spiritListEffectCellPrefab == null) return;
        var data = groups.Cast<object?>().ToList();
        // A list without objects gets the prefab and the cell callback along with its data; after
        // that a change of tab or chapter just swaps the data.
        if (scrollview.objectList.Count > 0) scrollview.UpdateData(data, null, true, true);
        else scrollview.SetData(4, spiritListEffectCellPrefab, data, OnCellUpdate, 1, false, null);
    }

    void OnCellUpdate(Node cell, object? data)
    {
        if (data is List<SpiritEntrySetting> rows) cell.GetComponent<SpiritListEffectCell>()?.Setup(rows);
    }

    public void OnClickResetButton() =>
        SpiritViews.Confirm(_diContainer, uiManager, ref commonConfirmPopup, Localization.Get("SpiritListChapterResetTitle"), Localization.Get("SpiritListChapterResetContent"), () =>
        {
            _resetWait?.Dispose();
            // The wait is registered before the request goes out, so the answer finds it in place.
            _resetWait = pendingRequests.WaitOrAlert(uiManager, UserSpiritManager.ChapterResetEvent, null).AddTo(this);
            userSpiritManager.ResetChapter(chapter);
        });

    UiTemplate Template(ref UiTemplate? field, string id) => SpiritViews.Template(_diContainer, ref field, id);
}
