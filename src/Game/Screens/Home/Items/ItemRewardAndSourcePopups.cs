using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;

namespace Game.Screens.Home.Items;

/// <summary>A row of reward icons with their amounts. No screen opens it yet.</summary>
public sealed partial class ItemRewardPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public const int VisibleCells = 5;

    public UIScrollModule? scrollModule;
    public UiTemplate? rewardCell;

    public void Setup(ItemData[] rewards)
    {
        if (scrollModule == null || rewardCell == null) return;
        scrollModule.SetData(VisibleCells, rewardCell, rewards.Cast<object?>().ToList(), (go, data) =>
            go.GetComponentInChildren<ItemIconController>(includeInactive: true)?.Setup(data as ItemData, null, null, 0.8f, 0.8f, true, true));
    }
}

/// <summary>Where an item comes from: its icon, name, description, the owned count (against a required one), and the list of sources.</summary>
public sealed partial class ItemSourcePopup(IServiceProvider diContainer, IUserItemCounts userItemManager) : PopupContainer(diContainer)
{
    public const int VisibleSources = 4;

    readonly IUserItemCounts userItemManager = userItemManager;

    public ItemIconController? itemIcon;
    public Text? itemNameText, itemDescText, amountText;
    public UIScrollModule? sourceList;
    public UiTemplate? sourceBar;

    public void Setup(ItemData item, long requireAmount)
    {
        itemIcon?.Setup(item, null, null, 0.8f, 0.8f, true, true);
        if (itemNameText != null) itemNameText.Value = Localization.Get("item_name_" + item.asset_id);
        if (itemDescText != null) itemDescText.Value = Localization.Get("item_desc_" + item.asset_id);
        var owned = userItemManager.GetUserItemCount(item);
        string count = owned.ToString(CultureInfo.InvariantCulture);
        if (requireAmount > 0)
            count = string.Format(CultureInfo.InvariantCulture, Localization.Get("resources_own_amount_require", "{0} / {1}"), owned, requireAmount);
        if (amountText != null) amountText.Value = Localization.Format("resources_own_amount", count);
        if (sourceList != null && sourceBar != null)
            sourceList.SetData(VisibleSources, sourceBar, GetSources(item).Cast<object?>().ToList(), (go, data) =>
            {
                if (data is ItemSource s) go.GetComponentInChildren<ItemSourceBar>(includeInactive: true)?.Setup(s.GameSystem, s.SubSystem, s.Reference);
            });
    }

    /// <summary>The sources of an item; no data names them yet, so there are none.</summary>
    public static List<ItemSource> GetSources(ItemData item) => new();
}

/// <summary>One way of getting an item: a game system, its sub-system and a reference text.</summary>
public sealed record ItemSource(int GameSystem, int SubSystem, string Reference);

/// <summary>One source row: the title of its game system (with the sub-system where there is a text for it). Tapping it does nothing.</summary>
public sealed partial class ItemSourceBar : Component
{
    public Text? titleText;
    public int gameSystem, subSystem;
    public string reference = "";

    public void Setup(int gameSystem, int subSystem, string reference)
    {
        this.gameSystem = gameSystem;
        this.subSystem = subSystem;
        this.reference = reference;
        if (titleText != null) titleText.Value = Title(gameSystem, subSystem);
    }

    /// <summary>"source_system_" + game system, and "_" + sub-system when the game system is above 0 and that text exists.</summary>
    public static string Title(int gameSystem, int subSystem)
    {
        var key = "source_system_" + gameSystem.ToString(CultureInfo.InvariantCulture);
        if (gameSystem > 0)
        {
            var withSub = key + "_" + subSystem.ToString(CultureInfo.InvariantCulture);
            if (Localization.Exists(withSub)) return Localization.Get(withSub);
        }
        return Localization.Get(key);
    }
}
