/*
 * Runs the backpack page: it lists the owned items of one tab, keeps one slot selected and leads
 * from that entry to its use or its source. Setup comes first and wires the tab bar and the
 * inventory stream; both end in OnTapBtn, which fills the list through Bind and selects the first
 * slot. OnItemIconSelected then moves the mark and fills the info panel. BackpackRules decides
 * which item types, buttons and popups apply. The entrance queue lives in the injected
 * IconAnimationManager, so a redraw and a close both empty it.
 */
using System.Collections;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Home.Items;

/// <summary>
/// The items the player owns on four tabs, the selected item's name, description and count, and the way to
/// use it. Every change of the inventory draws the tab again and selects its first entry.
/// </summary>
public sealed partial class ItemBackpackPage(UIManager uiManager, IServiceProvider diContainer, ItemSettingManager itemSettingManager,
    UserItemManager userItemManager, IconAnimationManager iconAnimationManager, GameAccountManager gameAccountManager) : PageContainer(uiManager), IItemBackpackPage
{
    readonly IServiceProvider diContainer = diContainer;
    readonly ItemSettingManager itemSettingManager = itemSettingManager;
    readonly UserItemManager userItemManager = userItemManager;
    readonly IconAnimationManager iconAnimationManager = iconAnimationManager;
    readonly GameAccountManager gameAccountManager = gameAccountManager;

    public CurrencyNavbar? currencyNavbar;
    public TabBar? sideMenu;
    public UIScrollModule? normalScroll, spiritScroll;
    public UiTemplate? itemIconPrefab, spiritIconPrefab, itemUsePopup, treasureBoxPopup, commonRedirectPopup;
    public ItemIconController.Pool? itemIconPool;
    public ItemIconController? infoPanelItemIcon;
    public HeroSpirit? infoPanelHeroSpirte;
    public Text? itemNameText, itemDescText, itemOwnAmountText;
    public Node? useButton, sourceButton;

    public int emptySlotCount = BackpackRules.EmptySlotCount;
    public int currTap;
    /// <summary>
    /// Counts the padded slots too, so it is at least 30 by default; Enter uses it as the upper
    /// limit of cells that may fade in.
    /// </summary>
    public int itemCount;
    public UserItem? currSelected;
    /// <summary>
    /// The icon carrying the selection mark. On an empty tab it is set while currSelected is null,
    /// because the first empty slot is selected there.
    /// </summary>
    public IconBase? currSelectedIIC;
    public IDisposable? OnUserItemUpdate;
    /// <summary>
    /// Guards the one-time part of Setup; a later call only renews the inventory subscription and
    /// picks the tab.
    /// </summary>
    bool _setUp;

    /// <summary>Prepares the page on tab <paramref name="tab"/>; the stream yields true once (callers ignore it).</summary>
    public Observable<bool> Setup(int tab)
    {
        if (!_setUp)
        {
            _setUp = true;
            currencyNavbar?.AddDisplayCurrency((int)AssetType.GOLD, "", 0);
            currencyNavbar?.AddDisplayCurrency((int)AssetType.GEM, "", 0);
            // The routine is started here only on an active page; otherwise OnEnable starts it
            // once the page is shown.
            if (IsActiveAndEnabled) StartRoutine(iconAnimationManager.ProcessItemAnimation(this));
            else _entrancePending = true;
            if (sideMenu != null)
            {
                sideMenu.curTabbar ??= new ReactiveProperty<TabBarCell?>(null);
                // A reactive property hands its current value to a new subscriber, so a cell
                // chosen earlier draws its tab at once; null means no cell is chosen yet and is
                // skipped.
                sideMenu.curTabbar.Subscribe(cell => { if (cell != null) OnTapBtn(cell.index); }).AddTo(this);
            }
        }
        // Dropping the former subscription keeps a repeated Setup from redrawing several times per
        // inventory change. The handler reads currTap when the change arrives, so it redraws the
        // tab shown then.
        OnUserItemUpdate?.Dispose();
        OnUserItemUpdate = userItemManager.onBackpackUpdated.Subscribe(_ => OnTapBtn(currTap)).AddTo(this);
        if (sideMenu?.curTabbar != null && tab >= 0 && tab < sideMenu.cells.Count)
        {
            // Assigning the value the property already holds notifies nobody, so the tab is drawn
            // directly in that case; a different cell reaches OnTapBtn through the subscription.
            if (sideMenu.curTabbar.Value == sideMenu.cells[tab]) OnTapBtn(tab);
            else sideMenu.curTabbar.Value = sideMenu.cells[tab];
        }
        else OnTapBtn(tab);
        // The work is done by now, before anyone subscribes, so ignoring the stream loses nothing.
        return Observable.Return(true);
    }

    void IItemBackpackPage.Setup(int tab) => Setup(tab);

    bool _entrancePending;

    protected override void OnEnable()
    {
        // The entrance routine ends while the page is hidden; it starts again when the page is shown again.
        if (_setUp || _entrancePending)
        {
            _entrancePending = false;
            StartRoutine(iconAnimationManager.ProcessItemAnimation(this));
        }
    }

    /// <summary>Shows tab <paramref name="index"/> and selects its first entry.</summary>
    public void OnTapBtn(int index)
    {
        currTap = index;
        ClearEntrance();
        bool spirits = index == BackpackRules.SpiritTab;
        normalScroll?.Node.SetActive(!spirits);
        spiritScroll?.Node.SetActive(spirits);
        var scroll = spirits ? spiritScroll : normalScroll;
        var template = spirits ? spiritIconPrefab : itemIconPrefab;
        // Entries already pads to 30 with null, so the loop below adds slots only when
        // emptySlotCount was set higher: with 40 and 12 owned items, Entries gives 30 and the loop
        // adds 10.
        var list = BackpackRules.Entries(userItemManager, index);
        while (list.Count < emptySlotCount) list.Add(null);
        itemCount = list.Count;
        if (scroll == null || template == null) return;
        // A redraw selects the first entry again: no cell keeps the mark of the one selected before.
        currSelectedIIC?.SetSelected(false);
        // Cleared before the cells are bound, since Bind compares each entry with currSelected and
        // would otherwise mark the old selection again.
        currSelected = null;
        currSelectedIIC = null;
        // Cells that exist are bound anew; only the first showing of a scroll creates them, with
        // item cells taken from the pool when there is one.
        if (scroll.objectList.Count > 0) scroll.UpdateData(list, Bind);
        else scroll.SetData(emptySlotCount, template, list, Bind, 1, false, spirits || itemIconPool == null ? null : () => itemIconPool.Spawn().Node);
        // On an empty tab the first entry is null; selecting it still marks the slot and puts the
        // info panel into its empty state.
        if (list.Count > 0 && scroll.objectList.Count > 0 && IconOf(scroll.objectList[0]) is { } first) OnItemIconSelected(list[0] as UserItem, first);
    }

    void ClearEntrance()
    {
        // Both collections go together: the dictionary remembers which cells have had their
        // entrance, the list holds the queued animations. Emptying them lets reused cells fade in
        // again on the next draw.
        iconAnimationManager.animItemDic.Clear();
        iconAnimationManager.animItemList.Clear();
    }

    static IconBase? IconOf(Node cell) => cell.GetComponent<ItemIconController>() ?? (IconBase?)cell.GetComponentInChildren<HeroSpirit>(includeInactive: true);

    void Bind(Node go, object? data)
    {
        var entry = data as UserItem;
        // The cell itself tells its kind, not the current tab: an item cell has the controller on
        // its own node, a spirit cell has a HeroSpirit below it.
        bool spirit = go.GetComponent<ItemIconController>() == null;
        IconBase? icon;
        if (!spirit)
        {
            var host = go.GetComponent<ItemIconController>()!;
            // A cell bound again first takes its earlier animation out of the queue, so none is
            // left waiting for its former content.
            if (host.iconBase?.currAnim is { } queued) iconAnimationManager.animItemList.Remove(queued);
            go.LocalScale = new System.Numerics.Vector2(0.8f, 0.8f);
            // An empty slot is a picture: it takes no tap.
            host.Setup(entry == null ? null : new ItemData(AssetType.ITEM, entry.itemId, entry.amount), null,
                entry == null ? null : () => OnItemIconClicked(entry, host), 0.8f, 0.8f, true, entry == null);
            icon = host;
        }
        else
        {
            var hero = go.GetComponentInChildren<HeroSpirit>(includeInactive: true);
            if (hero == null) return;
            if (hero.currAnim is { } queued) iconAnimationManager.animItemList.Remove(queued);
            if (entry == null) hero.Setup("", false, null, false, 0.8f, 0.8f, true);
            else hero.Setup(entry.itemId, true, () => OnItemIconClicked(entry, hero), true, 0.8f, 0.8f, false);
            icon = hero;
        }
        // The null check matters: during a redraw currSelected is null, and without the check
        // every empty slot would count as selected.
        icon.SetSelected(entry != null && entry == currSelected);
        if (entry != null) Enter(go, icon);
    }

    // A cell shown for the first time on this tab fades in from 50 units below, in turn.
    void Enter(Node cell, IconBase icon)
    {
        // The key identifies the cell object, not the item in it, so a cell rebound to another
        // entry does not enter twice before the next ClearEntrance.
        var key = System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(cell).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (iconAnimationManager.animItemDic.Count >= itemCount || iconAnimationManager.animItemDic.ContainsKey(key)) return;
        iconAnimationManager.animItemDic[key] = 0;
        var moving = (icon as ItemIconController)?.iconBase ?? icon;
        var target = (Component?)moving.canvasGroup ?? moving;
        iconAnimationManager.DoSetupIcon(target, this, iconAnimationManager.animItemList, new Dictionary<string, int>());
        // Relies on DoSetupIcon having appended its animation as the last of the list. Bind later
        // removes it through this same currAnim.
        moving.currAnim = iconAnimationManager.animItemList[^1];
    }

    /// <summary>A tap selects an entry; a tap on the entry already selected opens what its panel offers: its use, else where it comes from.</summary>
    public void OnItemIconClicked(UserItem entry, IconBase icon)
    {
        if (entry != currSelected)
        {
            OnItemIconSelected(entry, icon);
            return;
        }
        var row = itemSettingManager.GetSetting(entry.itemId);
        var look = BackpackRules.InfoPanel(entry, row);
        // InfoPanel offers the use button for an item without a settings row too, hence the row
        // check; such an item goes to its source. A level too low still counts as a use: at level
        // 5 with usable level 10, OnClickUseButton shows the alert. A missing profile counts as
        // level 0.
        if (look.UseButton && row != null && BackpackRules.UseAction(row, gameAccountManager.currentUserProfile?.level ?? 0) != ItemUseAction.Nothing) OnClickUseButton();
        else if (look.SourceButton) OnClickSourceButton();
    }

    public void OnItemIconSelected(UserItem? entry, IconBase icon)
    {
        // Unmarking comes before marking, so selecting the same icon again leaves it marked.
        currSelectedIIC?.SetSelected(false);
        currSelected = entry;
        currSelectedIIC = icon;
        icon.SetSelected(true);
        SetInfoPanel(entry);
    }

    public const string EmptyTabKey = "ItemBackpack_Empty";

    public void SetInfoPanel(UserItem? item)
    {
        var row = item == null ? null : itemSettingManager.GetSetting(item.itemId);
        var look = BackpackRules.InfoPanel(item, row);
        infoPanelItemIcon?.Node.SetActive(look.ItemIcon);
        infoPanelHeroSpirte?.Node.SetActive(look.SpiritIcon);
        useButton?.SetActive(look.UseButton);
        sourceButton?.SetActive(look.SourceButton);
        if (item == null)
        {
            infoPanelItemIcon?.Setup(null, null, null, 0.8f, 0.8f, false, true);
            foreach (var text in new[] { itemDescText, itemOwnAmountText })
                if (text != null) text.Value = "";
            // Nothing selected is a tab with nothing in it: the panel says so instead of standing blank.
            if (itemNameText != null) itemNameText.Value = Localization.Get(EmptyTabKey);
            return;
        }
        if (look.SpiritIcon) infoPanelHeroSpirte?.Setup(item.itemId, true, null, false, 0.8f, 0.8f, true);
        else infoPanelItemIcon?.Setup(new ItemData(AssetType.ITEM, item.itemId, item.amount), null, null, 0.8f, 0.8f, false, true);
        if (itemNameText != null) itemNameText.Value = ItemUseRules.ColoredItemName(item.itemId, row);
        if (itemDescText != null) itemDescText.Value = Localization.Get("item_desc_" + item.itemId);
        if (itemOwnAmountText != null) itemOwnAmountText.Value = Localization.Format("resources_own_amount", item.amount);
    }

    public void OnClickUseButton()
    {
        if (currSelected is not { } item || itemSettingManager.GetSetting(item.itemId) is not { } row) return;
        // The popup cases also need their template; when it cannot be found no case matches and
        // the tap does nothing.
        switch (BackpackRules.UseAction(row, gameAccountManager.currentUserProfile?.level ?? 0))
        {
            case ItemUseAction.LevelTooLow:
                uiManager.ShowAlert(Localization.Format("item_usable_level_alert", row.usableLevel), 2);
                break;
            case ItemUseAction.UsePopup when Template(ref itemUsePopup, InjectedObjectID.ItemUsePopup) is { } template:
                uiManager.ShowPopup<ItemUsePopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(item);
                break;
            case ItemUseAction.TreasureBox when Template(ref treasureBoxPopup, InjectedObjectID.TreasureBoxPopup) is { } template:
                uiManager.ShowPopup<TreasureBoxPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(item);
                break;
        }
    }

    public void OnClickSourceButton()
    {
        if (currSelected is not { } item || Template(ref commonRedirectPopup, InjectedObjectID.CommonRedirectPopup) is not { } template) return;
        uiManager.ShowPopup<CommonRedirectPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .Setup(new ItemData(AssetType.ITEM, item.itemId, item.amount));
    }

    /// <summary>Closes the page and empties the entrance queue.</summary>
    public override void OnClose()
    {
        base.OnClose();
        ClearEntrance();
    }

    /// <summary>
    /// A template already in the field wins; otherwise the keyed service is looked up and kept. An
    /// unregistered id gives null, which the callers check, and is looked up again next time.
    /// </summary>
    UiTemplate? Template(ref UiTemplate? field, string id) => field ??= diContainer.GetKeyedService<UiTemplate>(id);
}
