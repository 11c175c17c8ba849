/*
 * Keeps one current slot index and redraws what depends on it: the card, the arrows, the tab
 * states and the one live sub-page. Tab and slot choices arrive through the streams subscribed in
 * Start, which lead to SwitchPage and SwitchTalisman; both end in SetupSubPage, which hands the
 * slot to the sub-page. A talisman chosen for equipping travels back from the inheritance popup
 * through onEquipTalisman to OnEquip, which writes tempData and sets the page up again. The
 * enhancement bars grow in frame routines, and a counter tells an older routine that a newer one
 * has replaced it.
 */
using System.Collections;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Heroes.Talisman;

/// <summary>
/// The talismans of the four slots with three sub-pages (information, enhancement, inheritance), on built-in sample
/// data only: nothing is asked of the server and nothing outside the page changes.
/// </summary>
public sealed partial class TalismanMainPage(UIManager uiManager, IServiceProvider diContainer) : PageContainer(uiManager)
{
    readonly IServiceProvider diContainer = diContainer;

    /// <summary>
    /// SwitchPage instantiates one of these per visit; when the one asked for is null, the
    /// container simply stays empty.
    /// </summary>
    public UiTemplate? talismanSubPageInfo, talismanSubPageEnhancement, talismanSubPageInherite;
    public TalismanSubPage currentPage;
    public TabBar? tabBar;
    /// <summary>
    /// currPageGo is the live sub-page under pageContainer. SwitchPage owns it: it destroys the old
    /// node before making the next, so at most one exists.
    /// </summary>
    public Node? pageContainer, currPageGo;
    public TalismanCard? talismanCard;
    public SelectMenu? talismanTabMenu;
    /// <summary>
    /// Matched to tempData by index: cell i shows slot i, so Setup needs at least as many entries
    /// in tempData as there are cells.
    /// </summary>
    public List<TalismanTabCell> talismanTabCells = new();
    public Node? nextTalismanButton, prevTalismanButton;
    /// <summary>
    /// A slot index into tempData and talismanTabCells, not the id of a talisman.
    /// </summary>
    public int curTalismanId;
    /// <summary>
    /// The page's own state, where null marks an empty slot. OnEquip writes to it, so a change
    /// lasts as long as this page object.
    /// </summary>
    public UserTalisman?[] tempData = TalismanRules.SampleSlots();
    /// <summary>
    /// The link to the current inheritance sub-page's equip stream; null or already disposed while
    /// another sub-page is shown.
    /// </summary>
    IDisposable? _equipSubscription;

    /// <summary>Opens on sub-page <paramref name="page"/>: the slots, the current slot's card and the arrows.</summary>
    public void Setup(TalismanSubPage page)
    {
        // The tab is looked up by its index value, not its position in the list. Assigning a
        // different tab reaches SwitchPage through the subscription made in Start; assigning the
        // same one would raise no change, hence the direct call.
        if (tabBar?.cells.FirstOrDefault(c => c.index == (int)page) is { } tab && tabBar.curTabbar != null)
        {
            // Set again: the sub-page is made anew for the page asked, even when its tab is current already.
            if (tabBar.curTabbar.Value == tab) SwitchPage(page);
            else tabBar.curTabbar.Value = tab;
        }
        for (int i = 0; i < talismanTabCells.Count; i++)
        {
            // A for loop shares one i among its closures, so without this copy each add button
            // would report the value i has after the loop.
            var slot = i;
            talismanTabCells[i].Setup(tempData[i], () => OnClickAddTalismanButton(slot), TalismanRules.IsLocked(i));
        }
        talismanCard?.SetCard(tempData[curTalismanId]);
        UpdateArrows();
    }

    /// <summary>
    /// Both subscriptions end with the page through AddTo(this). The tab stream may carry null
    /// while no tab is chosen, and such a value is skipped.
    /// </summary>
    protected override void Start()
    {
        tabBar?.curTabbar?.Subscribe(cell => { if (cell != null) SwitchPage((TalismanSubPage)cell.index); }).AddTo(this);
        talismanTabMenu?.selectingCell.Subscribe(cell => SwitchTalisman(cell.id)).AddTo(this);
    }

    /// <summary>Makes the sub-page of <paramref name="page"/> anew, set up for the current slot.</summary>
    public void SwitchPage(TalismanSubPage page)
    {
        // The equip link is cut before its sub-page is destroyed, and currPageGo is cleared so
        // that an early return below leaves no reference to a destroyed node.
        _equipSubscription?.Dispose();
        currPageGo?.Destroy();
        currPageGo = null;
        var template = page switch
        {
            TalismanSubPage.Enhancement => talismanSubPageEnhancement,
            TalismanSubPage.Inherite => talismanSubPageInherite,
            _ => talismanSubPageInfo,
        };
        // Set before the null check and before SetupSubPage, which picks the component to look for
        // by this value.
        currentPage = page;
        if (template == null || pageContainer == null) return;
        currPageGo = template.Instantiate(diContainer, pageContainer);
        SetupSubPage();
    }

    /// <summary>
    /// Runs for a freshly made sub-page and also when only the slot changes, so it must be
    /// repeatable on the same node. A sub-page without the expected component is left as it is.
    /// </summary>
    void SetupSubPage()
    {
        if (currPageGo == null) return;
        switch (currentPage)
        {
            case TalismanSubPage.Info:
                currPageGo.GetComponent<TalismanSubPageInfo>()?.Setup(curTalismanId);
                break;
            case TalismanSubPage.Enhancement:
                currPageGo.GetComponent<TalismanSubPageEnhancement>()?.Setup(curTalismanId);
                break;
            case TalismanSubPage.Inherite when currPageGo.GetComponent<TalismanSubPageInherite>() is { } inherit:
                inherit.Setup(curTalismanId, tempData[curTalismanId]);
                // A slot change on the same sub-page comes here again with the old link alive;
                // without this, one equip would run OnEquip twice.
                _equipSubscription?.Dispose();
                _equipSubscription = inherit.onEquipTalisman.Subscribe(OnEquip).AddTo(inherit);
                break;
        }
    }

    // The chosen talisman goes into the current slot; the page shows it and the popups close.
    void OnEquip(UserTalisman talisman)
    {
        // Written first, because Setup reads tempData for the cells and the card, and the remade
        // inheritance list is told which talisman is now in use.
        tempData[curTalismanId] = talisman;
        Setup(currentPage);
        // Setup leaves the tab states alone, so this call lifts the block that the slot had while
        // it was empty.
        UpdateTabStates();
        uiManager.CloseAllPopup();
    }

    /// <summary>Makes a slot current: its card, the arrows, the tabs it allows, the sub-page for it. The current slot and a locked one are ignored.</summary>
    public void SwitchTalisman(int id)
    {
        // ElementAtOrDefault gives null for an index outside the list, so such an id passes the
        // lock test and is left to ClampSlot on the next line.
        if (id == curTalismanId || talismanTabCells.ElementAtOrDefault(id) is { isLocked: true }) return;
        // Assigned before the calls below, since the card, arrows, tab states and sub-page are
        // each worked out from this field.
        curTalismanId = TalismanRules.ClampSlot(id);
        talismanCard?.SetCard(tempData[curTalismanId]);
        UpdateArrows();
        UpdateTabStates();
        SetupSubPage();
    }

    // An empty slot has nothing to show or enhance: those two tabs are blocked until it holds a talisman.
    void UpdateTabStates()
    {
        if (tabBar == null) return;
        var empty = tempData[curTalismanId] == null;
        foreach (var cell in tabBar.cells.Where(c => c.index is (int)TalismanSubPage.Info or (int)TalismanSubPage.Enhancement))
        {
            // Only a blocked tab goes back to Normal; a tab in another state, such as a selected
            // one, keeps it. The inheritance tab is not touched, which leaves a way to fill an
            // empty slot.
            if (empty) cell.state.Value = TabbarCellState.Block;
            else if (cell.state.Value == TabbarCellState.Block) cell.state.Value = TabbarCellState.Normal;
        }
    }

    void UpdateArrows()
    {
        var (next, prev) = TalismanRules.Arrows(curTalismanId);
        nextTalismanButton?.SetActive(next);
        prevTalismanButton?.SetActive(prev);
    }

    /// <summary>An empty slot's add button: that slot, on the inheritance sub-page.</summary>
    public void OnClickAddTalismanButton(int id)
    {
        var slot = TalismanRules.ClampSlot(id);
        // The slot changes before the tab, so a sub-page made by the tab change is already set up
        // for the new slot. If the inheritance tab is current, SwitchTalisman has refreshed it and
        // the assignment below changes nothing.
        SwitchTalisman(slot);
        if (tabBar?.cells.FirstOrDefault(c => c.index == (int)TalismanSubPage.Inherite) is { } tab && tabBar.curTabbar != null) tabBar.curTabbar.Value = tab;
    }

    /// <summary>
    /// Goes through the menu's stream rather than calling SwitchTalisman directly, so other
    /// listeners of the stream hear of the choice too. The bound stops at the last cell: with 4
    /// cells and slot 3 current, 3 + 1 &lt; 4 fails and nothing happens.
    /// </summary>
    public void OnClickNextCardButton()
    {
        if (curTalismanId + 1 < talismanTabCells.Count) talismanTabMenu?.selectingCell.OnNext(talismanTabCells[curTalismanId + 1]);
    }

    /// <summary>
    /// Mirrors the next button; at slot 0 the test 0 - 1 &gt;= 0 fails and the press is ignored.
    /// </summary>
    public void OnClickPrevCardButton()
    {
        if (curTalismanId - 1 >= 0) talismanTabMenu?.selectingCell.OnNext(talismanTabCells[curTalismanId - 1]);
    }
}

/// <summary>A slot: its talisman, an add button while it is empty, a lock while locked.</summary>
public sealed partial class TalismanTabCell : SelectMenuCell
{
    public ThemedImage? icon;
    public Text? gradeText, starText, lockText;
    public Node? equipedGroup, addGroup, lockGroup;
    public UserTalisman? userTalisman;
    public Action? addCallback;

    /// <summary>
    /// The lock wins over the add button: an empty locked slot shows just the lock, while a locked
    /// slot holding a talisman shows both the talisman and the lock.
    /// </summary>
    public void Setup(UserTalisman? userTalisman, Action? addCallback, bool isLocked)
    {
        this.userTalisman = userTalisman;
        this.addCallback = addCallback;
        this.isLocked = isLocked;
        equipedGroup?.SetActive(userTalisman != null);
        addGroup?.SetActive(userTalisman == null && !isLocked);
        lockGroup?.SetActive(isLocked);
        // Rarity counts from 0 and the shown grade from 1, so rarity 2 reads as grade 3. An empty
        // slot keeps its old text.
        if (gradeText != null && userTalisman != null) gradeText.Value = Localization.Format("Talisman_Grade", userTalisman.rarity + 1);
    }

    /// <summary>Choosing an empty slot is pressing its add button.</summary>
    public override void SetSelected(bool isSelected)
    {
        // The add group's visibility, set in Setup, stands for "empty and unlocked". The callback
        // leads to OnClickAddTalismanButton; should the menu stream also report this slot,
        // SwitchTalisman ignores the second request.
        if (isSelected && addGroup is { ActiveSelf: true }) addCallback?.Invoke();
        base.SetSelected(isSelected);
    }
}

/// <summary>The big card of the current slot; a tap shows the talisman's details.</summary>
public sealed partial class TalismanCard(UIManager uiManager) : Component
{
    public UiTemplate? talismanDetailPopup;
    public Art[] tempCardSprites = TalismanArt.Cards;
    public ThemedImage? cardImg;
    public Node? noCardGroup, effect;
    /// <summary>
    /// Index into tempCardSprites of the art last shown; it keeps its value when an empty slot
    /// hides the card.
    /// </summary>
    public int id;

    public void SetCard(UserTalisman? talisman)
    {
        cardImg?.Node.SetActive(talisman != null);
        effect?.SetActive(talisman != null);
        noCardGroup?.SetActive(talisman == null);
        if (talisman == null || cardImg == null) return;
        // CardIndex is given the array length to turn the talisman's id into a position, and that
        // result must lie inside the array for the lookup below. With no art loaded the image gets
        // null instead of a lookup.
        id = TalismanRules.CardIndex(talisman.id, tempCardSprites.Length);
        cardImg.Art = tempCardSprites.Length > 0 ? tempCardSprites[id] : null;
    }

    public void OnClick()
    {
        // No talisman is passed on, so the popup shows what its template builds whichever slot is
        // current.
        if (talismanDetailPopup != null) uiManager.ShowPopup<PopupContainer>(talismanDetailPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
    }
}

/// <summary>The information sub-page: the overall button.</summary>
public sealed partial class TalismanSubPageInfo(UIManager uiManager) : Component
{
    public UiTemplate? talismanOverallPopup;

    public void Setup(int id) { }

    public void OnClickOverall()
    {
        if (talismanOverallPopup != null) uiManager.ShowPopup<PopupContainer>(talismanOverallPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
    }
}

/// <summary>The enhancement sub-page: four animated stat bars; each enhancement adds ten to every stat.</summary>
public sealed partial class TalismanSubPageEnhancement : Component
{
    public List<TalismanEnhancementStatBar> statbars = new();
    public List<TalismanEnhancementStatTemp> tempDataList = new();

    /// <summary>
    /// Rows and bars are paired by index and the shorter list decides, so surplus bars keep their
    /// old content. Each bar starts again from zero.
    /// </summary>
    public void Setup(int id)
    {
        tempDataList = TalismanRules.EnhancementRows(id);
        for (int i = 0; i < statbars.Count && i < tempDataList.Count; i++) statbars[i].Setup(tempDataList[i]);
    }

    public void OnClickEnhancement()
    {
        // Changes the rows held in tempDataList, so repeated presses add up until Setup fetches
        // rows again. UpdateData then jumps the bars to the new values without restarting their
        // growth.
        TalismanRules.Enhance(tempDataList);
        for (int i = 0; i < statbars.Count && i < tempDataList.Count; i++) statbars[i].UpdateData(tempDataList[i]);
    }

    public void OnClickEnhancementAll() { }
}

/// <summary>One enhancement stat: its bar fills toward the value over a second, its text counting along.</summary>
public sealed partial class TalismanEnhancementStatBar : Component
{
    public ThemedImage? statTypeIcon;
    public Image? valueBar;
    public Text? statTypeText, statValueText;
    public TalismanEnhancementStatTemp? tempData;
    public float tempValue;
    /// <summary>
    /// Number of the latest Setup; a running Show compares it with the number it started under.
    /// </summary>
    public int showCount;

    public void Setup(TalismanEnhancementStatTemp temp)
    {
        tempData = temp;
        tempValue = 0;
        if (valueBar != null) valueBar.FillAmount = 0;
        if (statValueText != null) statValueText.Value = TalismanRules.BarText(0, temp.maxValue);
        // Raised before the routine starts, because Show reads it on its first step as its own
        // number. Any older Show then finds a different count and stops.
        showCount++;
        StartRoutine(Show(1));
    }

    /// <summary>The bar's growth; a newer set-up ends it without its last write.</summary>
    public IEnumerator Show(float duration)
    {
        var count = showCount;
        float t = 0;
        tempValue = 0;
        while (t < duration && count == showCount)
        {
            if (tempData is not { } row) yield break;
            // The remaining gap shrinks by the factor t, so the growth starts slowly and speeds
            // up. With a value of 100 and frames of 0.5 s, the first pass (t = 0) gives 0 and the
            // second (t = 0.5) gives 50; at t = 1 the loop ends and UpdateData writes exactly 100.
            tempValue += Math.Clamp(t, 0, 1) * (row.curValue - tempValue);
            if (valueBar != null) valueBar.FillAmount = row.maxValue > 0 ? tempValue / row.maxValue : 0;
            if (statValueText != null) statValueText.Value = TalismanRules.BarText(tempValue, row.maxValue);
            t += Loop.Time.DeltaTime;
            yield return null;
        }
        // The loop seldom lands on the target, so this writes the exact value, unless a newer
        // Setup has taken over.
        if (count == showCount && tempData != null) UpdateData(tempData);
    }

    public void UpdateData(TalismanEnhancementStatTemp temp)
    {
        tempData = temp;
        // The cast keeps the fraction: 30 of 120 fills 0.25, where whole-number division would
        // give 0. A maximum of 0 or less gives an empty bar instead of a division by zero.
        if (valueBar != null) valueBar.FillAmount = temp.maxValue > 0 ? (float)temp.curValue / temp.maxValue : 0;
        if (statValueText != null) statValueText.Value = TalismanRules.BarText(temp.curValue, temp.maxValue);
    }
}

/// <summary>
/// The inheritance sub-page: the sample talismans of the slot in a grid; choosing one again opens its inheritance
/// popup (identified) or its identify popup.
/// </summary>
public sealed partial class TalismanSubPageInherite(UIManager uiManager, IconAnimationManager iconAnimationManager) : Component
{
    public UiTemplate? talismanItemIconPrefab, talismanDecomposeAllPopup, talismanIdentifyPopup, talismanInheritPopup;
    public UIScrollModule? scrollview;
    public int emptySlotCount = TalismanRules.EmptySlotCount;
    public float iconAnimDelay = IconAnimationManager.iconAnimDelay;
    /// <summary>
    /// Carries the equip decision out of the popup: the popup publishes on it and the main page
    /// listens. It lives as long as this sub-page and is disposed in OnDestroy.
    /// </summary>
    public readonly Subject<UserTalisman> onEquipTalisman = new();
    public int itemCount;
    public TalismanItemIcon? currSelectedTII;
    public UserTalisman? currSelected;
    public UserTalisman? curUsingTalisman;
    List<object?> _entries = new();
    Routine? _popIn;

    public IReadOnlyList<object?> Entries => _entries;

    public void Setup(int id, UserTalisman? curUsingTalisman)
    {
        this.curUsingTalisman = curUsingTalisman;
        // The choice must be forgotten before the first entry is selected below; otherwise that
        // automatic selection would count as a second choice and open a popup.
        currSelectedTII = null;
        currSelected = null;
        // The animation manager is injected and outlives one list, so icons from the previous list
        // are dropped before SetupIcon hands it new ones.
        iconAnimationManager.animItemDic.Clear();
        iconAnimationManager.animItemList.Clear();
        if (scrollview != null)
        {
            scrollview.grid.Enabled = true;
            scrollview.OnValueChange(default);
        }
        _entries = TalismanRules.InheritanceList(id).Cast<object?>().ToList();
        itemCount = _entries.Count;
        if (scrollview != null && talismanItemIconPrefab != null)
        {
            // The first fill creates the cells and registers SetupIcon for them; later fills only
            // replace the entries behind the existing cells.
            if (scrollview.objectList.Count == 0) scrollview.SetData(TalismanRules.ListCells, talismanItemIconPrefab, _entries, SetupIcon, 1, false, null);
            else scrollview.UpdateData(_entries);
        }
        // Selects the first talisman so that something is highlighted from the start. Inactive
        // children are searched as well, and an empty filler entry in first place selects nothing.
        if (_entries.FirstOrDefault() is UserTalisman first && scrollview?.objectList.FirstOrDefault()?.GetComponentInChildren<TalismanItemIcon>(includeInactive: true) is { } icon)
            OnItemIconSelected(first, icon);
        // The earlier pop-in is stopped first, as both would work on the same manager's lists.
        _popIn?.Stop();
        _popIn = StartRoutine(iconAnimationManager.ProcessItemAnimation(this));
    }

    void SetupIcon(Node cell, object? entry)
    {
        if (cell.GetComponentInChildren<TalismanItemIcon>(includeInactive: true) is not { } icon) return;
        if (entry is not UserTalisman talisman)
        {
            // A filler cell: no talisman and no click action. Selection, position and opacity are
            // reset because the cell may have held an animated or selected icon before.
            icon.Setup(null, null, 0.8f, 0.8f, true, true);
            icon.SetSelected(false);
            icon.Node.LocalPosition = System.Numerics.Vector2.Zero;
            UiFx.SetFadeAlpha(icon.Node, 1);
            return;
        }
        icon.Setup(talisman, () => OnItemIconSelected(talisman, icon), 0.8f, 0.8f, true, false);
        // Restores the highlight when a cell is set up again while its talisman is the chosen one.
        icon.SetSelected(talisman == currSelected);
        // Being unidentified comes first and hides both marks. An identified talisman can be
        // inherited when the slot is in use, or equipped when it is empty.
        if (!talisman.identified)
        {
            icon.canEquipGroup?.SetActive(false);
            icon.canInheritGroup?.SetActive(false);
        }
        else if (curUsingTalisman != null) icon.SetCanInherit(true);
        else icon.SetCanEquip(true);
        iconAnimationManager.DoSetupIcon(icon, this);
    }

    /// <summary>Chooses a talisman; choosing again (any one, once something is chosen) opens its popup.</summary>
    public void OnItemIconSelected(UserTalisman selected, TalismanItemIcon icon)
    {
        currSelectedTII?.SetSelected(false);
        // Read before currSelectedTII is replaced below. Setup makes the first selection, for
        // which this is false; a later click on B while A is selected gives true, so B is
        // highlighted and its popup opens at once.
        var hadSelection = currSelectedTII != null;
        currSelected = selected;
        if (hadSelection)
        {
            if (selected.identified && talismanInheritPopup != null)
                uiManager.ShowPopup<TalismanInheritPopup>(talismanInheritPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
                    .Setup(selected, curUsingTalisman, onEquipTalisman);
            else if (!selected.identified && talismanIdentifyPopup != null)
                uiManager.ShowPopup<PopupContainer>(talismanIdentifyPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        }
        currSelectedTII = icon;
        icon.SetSelected(true);
    }

    public void OnClickObtain() { }

    public void OnClickDecompose()
    {
        if (talismanDecomposeAllPopup != null) uiManager.ShowPopup<PopupContainer>(talismanDecomposeAllPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
    }

    protected override void OnDestroy() => onEquipTalisman.Dispose();
}
