using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;

namespace Game.Screens.Store.Packages;

/// <summary>
/// What the gem, exchange and skin stores share: their currency bar, a list of store cells under it, the reward popup
/// of a purchase reply, and the orders of their rows.
/// </summary>
public static class StoreLists
{
    public const float NavbarHeight = 64;

    /// <summary>The bar at the top of <paramref name="parent"/>.</summary>
    public static CurrencyNavbar Navbar(TemplateContext ctx, Node parent)
    {
        var bar = CurrencyNavbar.Build(ctx);
        bar.SetParent(parent);
        return bar.GetComponent<CurrencyNavbar>()!;
    }

    /// <summary>The bar shows the store's currencies in order, each with the player's amount.</summary>
    public static void ShowCurrencies(CurrencyNavbar? navbar, CostData[]? currencies)
    {
        if (navbar == null) return;
        navbar.Clear();
        foreach (var c in currencies ?? [])
            if (c != null) navbar.AddDisplayCurrency((int)c.assetTypeAsEnum, c.assetId ?? "", 0, null, true, null, false);
    }

    /// <summary>A column of cells <paramref name="cellSize"/> large filling <paramref name="parent"/> below its bar.</summary>
    public static UIScrollModule List(TemplateContext ctx, Node parent, string name, Vector2 cellSize, float top = NavbarHeight + 8)
    {
        var well = Themed.Panel(name + "Well", PanelStyle.Inset).Fill().Stretch(0, 12, 12, top).Under(parent).Node;
        var list = UIScrollModule.Build(ctx, name, new Vector2(cellSize.X + 16, 1000), cellSize, new Vector2(0, 12), new Padding(8, 8, 10, 10));
        var view = list.Node;
        view.SetParent(well);
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        view.Pivot = new Vector2(0.5f, 0.5f);
        view.SizeDelta = new Vector2(cellSize.X + 16, -8);
        view.AnchoredPosition = Vector2.Zero;
        return list;
    }

    /// <summary>The store cell template: a package cell.</summary>
    public static UiTemplate StoreCell(TemplateContext ctx) => StoreParts.Template(ctx, InjectedObjectID.StoreCell, PackageCell.Build);

    /// <summary>Fills the list the first time, rebinds every cell with the position reset after.</summary>
    public static void Fill(UIScrollModule? list, UiTemplate? cell, int visible, List<object?> rows, UIScrollModule.OnCellUpdate bind, ref bool built)
    {
        if (list == null || cell == null) return;
        if (!built)
        {
            built = true;
            list.SetData(visible, cell, rows, bind);
        }
        else list.UpdateData(rows, bind, true, true);
    }

    /// <summary>The reward popup of a reply's rewards, red pockets left out; none when nothing else remains.</summary>
    public static void ShowRewards(IServiceProvider services, UIManager uiManager, RewardData[]? rewards)
    {
        var items = (rewards ?? []).Where(r => r != null && r.assetType != AssetType.RED_POCKET).Select(r => r.ToItemData()).ToList();
        if (items.Count > 0) CommonRewardPopup.Open(services, uiManager, items);
    }

    /// <summary>
    /// The gem store's rows: the energy purchase (null when the table has no row: a blank cell), then the star-store
    /// packages; by <c>sorting</c> (0 for the energy), then the sold-out ones last, both orders stable.
    /// </summary>
    public static List<object?> GemRows(EnergyPurchaseSetting? energy, bool energySoldOut, IEnumerable<MallPackageSetting> packages, Func<int, int> remain)
    {
        var rows = new List<object?> { energy };
        rows.AddRange(packages);
        return rows.OrderBy(r => (r as MallPackageSetting)?.sorting ?? 0).ToList()
            .OrderBy(r => r is MallPackageSetting p ? remain(p.packageId) == 0 : energySoldOut).ToList();
    }

    /// <summary>An exchange store's rows: by <c>sorting</c>, then the sold-out ones last, both orders stable.</summary>
    public static List<StoreItemPoolSetting> PoolRows(IEnumerable<StoreItemPoolSetting> rows, Func<StoreItemPoolSetting, int> remain) =>
        rows.OrderBy(r => r.sorting).ToList().OrderBy(r => remain(r) == 0).ToList();
}
