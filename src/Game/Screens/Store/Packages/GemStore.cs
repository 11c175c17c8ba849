/*
 * Fills the gem page with one list of mixed rows: the profile energy purchase and the star-store
 * packages. Build makes the hidden page; Setup gathers the rows, fills the list and subscribes to
 * package purchases, which call Setup again. OnCellUpdate then binds each PackageCell by its row's
 * type.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Economy;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using R3;

namespace Game.Screens.Store.Packages;

/// <summary>
/// The package store's gem page: the player's own energy purchase and the star-store packages under the currencies of
/// store 2, sold-out rows last. It rebuilds after every package purchase.
/// </summary>
public sealed class GemStore(UserPackageManager userPackageManager, UserEnergyPurchaseManager userEnergyPurchaseManager,
    EnergyPurchaseSettingManager energyPurchaseSettingManager, StoreSettingManager storeSettingManager) : Component
{
    public const int VisibleCells = 12, GemStoreId = 2;

    public CurrencyNavbar? navbar;
    public UIScrollModule? scrollview;
    public UiTemplate? storeCell;
    public IDisposable? onPackagePurchase;
    public List<object?> Rows { get; private set; } = new();
    bool _built;

    public void Setup()
    {
        StoreLists.ShowCurrencies(navbar, storeSettingManager.GetSetting(GemStoreId.ToString(System.Globalization.CultureInfo.InvariantCulture))?.currencyAssetList);
        var energy = energyPurchaseSettingManager.GetSetting(GameSystem.Profile.ToString());
        // The energy row counts as sold out at a remaining limit of 0; packages are asked through
        // the delegate.
        Rows = StoreLists.GemRows(energy, userEnergyPurchaseManager.GetRemainLimit(GameSystem.Profile) == 0,
            userPackageManager.GetDisplayPackages(PackageType.StarStore), userPackageManager.GetRemainLimit);
        StoreLists.Fill(scrollview, storeCell, VisibleCells, Rows, OnCellUpdate, ref _built);
        // Setup runs again from its own subscription, so the old one must go first; otherwise
        // subscriptions would double with each purchase: 1, 2, 4. Energy purchases do not come
        // this way: their cell refreshes itself and the row order stays.
        onPackagePurchase?.Dispose();
        onPackagePurchase = userPackageManager.OnPurchaseSubject.Subscribe(_ => Setup()).AddTo(this);
    }

    public static void OnCellUpdate(Node cell, object? row)
    {
        if (cell.GetComponentInChildren<PackageCell>(includeInactive: true) is not { } c) return;
        // The row's type picks the binding, and any other row leaves the cell as it was. No
        // callback is passed, so a countdown that ends here triggers nothing.
        if (row is MallPackageSetting package) c.Setup(package, null);
        else if (row is EnergyPurchaseSetting energy) c.SetupEnergy(energy);
    }

    public static Node Build(TemplateContext ctx, Node parent)
    {
        var root = UI.Node(nameof(GemStore)).Fill().Stretch(0, 0, 0, 92).Active(false).Under(parent).Node;
        var store = ctx.Add<GemStore>(root);
        store.navbar = StoreLists.Navbar(ctx, root);
        store.scrollview = StoreLists.List(ctx, root, "GemList", new Vector2(PackageCell.Width, PackageCell.Height));
        store.storeCell = StoreLists.StoreCell(ctx);
        return root;
    }
}
