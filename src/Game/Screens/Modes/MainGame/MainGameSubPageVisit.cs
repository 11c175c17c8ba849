/*
 * Shows the hero visits and carries one out when its go button is pressed. The page holds one
 * record per hero in a dictionary; hero updates, newly visited heroes and tab changes go through
 * SwitchTab, which orders the rows and refills the scroll list. OnCellUpdate hands each row to a
 * MainGameVisitBlock together with the page, through which the block reaches the visit manager and
 * the UI manager. Setup gives the scroll list its cell template, while Start subscribes to the
 * visit record and the tabs.
 */
using Microsoft.Extensions.DependencyInjection;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Modes.MainGame;

/// <summary>
/// Hero visits: one block per visit row, by camp, unlocked ones first, then those not visited today, then the rarer
/// heroes; three visits a day, each a story and then its rewards.
/// </summary>
public sealed partial class MainGameSubPageVisit(UIManager uiManager, UserVisitManager visitManager, HeroSettingManager heroSettingManager,
    UserHeroManager userHeroManager) : Component, IRedirectSetup
{
    public const string RemainKey = "MainGameSubPageVisitRemainCount";
    public const int VisibleRows = 10;

    public UiTemplate? mainGameVisitBlockPrefab;
    public Text? remainCountText;
    public TabBar? tabBar;
    /// <summary>The id of each tab: −1 for every hero, else a camp.</summary>
    public int[] tabIds = [-1, 0, 1, 2, 3];
    public UIScrollModule? blockScrollview;
    public Node? noDataGroup;
    public readonly Dictionary<string, VisitBlockSettingHolder> visitHolderDictByHeroId = new(StringComparer.Ordinal);
    public int currentTab = -1;
    bool _made, _started;

    public UIManager UiManager => uiManager;
    public UserVisitManager Visits => visitManager;

    protected override void Awake() => Make();

    /// <summary>
    /// Called from both Awake and Setup, so the holders exist whichever runs first; the flag keeps
    /// the second call from rebuilding them and subscribing twice.
    /// </summary>
    void Make()
    {
        if (_made) return;
        _made = true;
        visitManager.EmitGetUserRecord();
        foreach (var row in visitManager.visitSettingManager.ConfigMap.Values)
        {
            // A row without a hero has no key here. If two rows name the same hero, the later one
            // replaces the earlier.
            if (row.heroId == null) continue;
            visitHolderDictByHeroId[row.heroId] = new VisitBlockSettingHolder
            {
                visitSetting = row, heroSetting = heroSettingManager.GetSetting(row.heroId), userHero = userHeroManager.userHeroDic.GetValueOrDefault(row.heroId),
                isUnlocked = visitManager.IsUserUnlockedVisit(row),
            };
        }
        userHeroManager.onUserHeroUpdateList.Subscribe(updated =>
        {
            foreach (var (id, hero) in updated)
                if (visitHolderDictByHeroId.TryGetValue(id, out var holder)) holder.userHero = hero;
            SwitchTab(currentTab);
        }).AddTo(this);
    }

    public void Setup()
    {
        Make();
        // SwitchTab only updates data, so the cell template and row count must be set first; the
        // list starts empty and is filled by the call below.
        if (blockScrollview != null && mainGameVisitBlockPrefab != null) blockScrollview.SetData(VisibleRows, mainGameVisitBlockPrefab, [], OnCellUpdate);
        SwitchTab(-1);
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        visitManager.userRecord.Subscribe(record =>
        {
            if (record == null) return;
            if (record.vistedList != null) UpdateVisitHolderDict(record.vistedList);
            if (remainCountText != null) remainCountText.Value = Localization.Format(RemainKey, visitManager.GetRemainVisitCount().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }).AddTo(this);
        tabBar?.curTabbar?.Subscribe(cell =>
        {
            // The cell's index picks the tab id: index 0 gives −1 (every hero), index 2 gives camp
            // 1. A cell beyond the table is ignored.
            if (cell != null && cell.index < tabIds.Length) SwitchTab(tabIds[cell.index]);
        }).AddTo(tabBar);
        // Done after subscribing, so choosing the first cell reaches the handler above; a tab
        // already chosen is left alone.
        if (tabBar?.curTabbar is { Value: null } current && tabBar.cells.Count > 0) current.Value = tabBar.cells[0];
    }

    public void UpdateVisitHolderDict(IEnumerable<string?> visitedList)
    {
        foreach (var id in visitedList)
            if (id != null && visitHolderDictByHeroId.TryGetValue(id, out var holder)) holder.isVisited = true;
        SwitchTab(currentTab);
    }

    public void SwitchTab(int index)
    {
        currentTab = index;
        var rows = MainGameRules.Order(visitHolderDictByHeroId.Values, index).Cast<object?>().ToList();
        blockScrollview?.UpdateData(rows, OnCellUpdate, true, true);
        // A camp without visits says so rather than showing an empty list.
        noDataGroup?.SetActive(rows.Count == 0);
    }

    public void OnCellUpdate(Node cell, object? data)
    {
        if (data is VisitBlockSettingHolder holder) cell.GetComponentInChildren<MainGameVisitBlock>(includeInactive: true)?.SetData(holder, this);
    }

    /// <summary>The shown order of the blocks' heroes.</summary>
    public List<string?> ShownHeroes() => blockScrollview?.dataList.OfType<VisitBlockSettingHolder>().Select(h => h.visitSetting?.heroId).ToList() ?? [];
}

/// <summary>One visit: the hero with its shards, the go button (once a day), or the lock with the condition that opens it.</summary>
public sealed partial class MainGameVisitBlock(IServiceProvider services, AVGManager avgManager) : Component
{
    public const string ExhaustedKey = "MainGameSubPageVisitCountExhaustedAlert";
    public const float IconScale = 0.8f;

    public HeroIconController? heroIcon;
    public Node? unlockedGroup, lockedGroup;
    public Text? nameText, itemAmountValue, lockedNameText, lockedConditionText;
    public CommonButton? goButton;
    public VisitSetting? visitSetting;
    public UserHero? userHero;
    MainGameSubPageVisit? _page;
    bool _wired;

    public void SetData(VisitBlockSettingHolder holder, MainGameSubPageVisit page)
    {
        _page = page;
        // SetData can run many times on one block, so the click is wired once. The handler reads
        // the fields, and so acts on the holder set last.
        if (!_wired && goButton != null)
        {
            _wired = true;
            goButton.OnClickAction.Subscribe(_ => OnClickGoButton()).AddTo(this);
        }
        visitSetting = holder.visitSetting;
        userHero = holder.userHero;
        var id = visitSetting?.heroId;
        heroIcon?.Setup(id, 5, holder.heroSetting?.rarity ?? HeroRarity.R, 0, IconScale, IconScale, true);
        var name = Localization.Get("hero_name_" + id);
        if (nameText != null) nameText.Value = name;
        if (lockedNameText != null) lockedNameText.Value = name;
        // Without a user record the count is 0, so the default limit gives "0/60".
        if (itemAmountValue != null) itemAmountValue.Value = $"{userHero?.itemValue ?? 0}/{holder.fragmentLimit}";
        if (lockedConditionText != null && visitSetting != null)
        {
            var (key, chapter, stage) = MainGameRules.ConditionText(visitSetting);
            lockedConditionText.Value = Localization.Format(key, chapter, stage);
        }
        goButton?.SetEnable(!holder.isVisited);
        SetUnlockStatus(holder.isUnlocked);
    }

    public void SetUnlockStatus(bool isUnlocked)
    {
        unlockedGroup?.SetActive(isUnlocked);
        lockedGroup?.SetActive(!isUnlocked);
        if (heroIcon?.heroIcon is ThemedImage face) face.Grey = !isUnlocked;
        if (heroIcon?.frame is ThemedImage frame) frame.Grey = !isUnlocked;
    }

    public void OnClickGoButton()
    {
        if (_page == null || visitSetting?.heroId == null) return;
        var visits = _page.Visits;
        // The daily limit is checked at the click, before the story, so a player with no visits
        // left does not watch one for nothing.
        if (visits.IsReachedVisitLimit())
        {
            _page.UiManager.ShowAlert(Localization.Get(ExhaustedKey), 2);
            return;
        }
        var rewards = (visitSetting.rewards ?? []).Select(r => new ItemData(r)).ToList();
        if (!avgManager.HasAVGSetting(visitSetting.avgId)) return;
        // Copied to locals because SetData may give this block another visit while the story
        // plays; the callback must still send the hero that was clicked.
        var heroId = visitSetting.heroId;
        var page = _page;
        avgManager.PlayAVGById(visitSetting.avgId!, () =>
        {
            // The story may end after the page is gone; then no visit is sent and no popup opens.
            if (page.IsRemoved) return;
            visits.EmitVisitHero(heroId).Subscribe(_ => CommonRewardPopup.Open(services, page.UiManager, rewards)).AddTo(page);
            services.GetRequiredService<Game.Net.PendingRequests>().AlertOnRefusal(page.UiManager, UserVisitManager.VisitHero).AddTo(page);
        }, null);
    }
}
