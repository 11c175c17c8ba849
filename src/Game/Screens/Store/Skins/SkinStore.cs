using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Store.Packages;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Figures;
using Game.Ui.Images;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Store.Skins;

/// <summary>
/// The skin store, the exchange store of id 5: every shop skin as a banner cell (at least five cells), the price of
/// those not owned and the owned mark of the others. An answered unlock shows the skin as a reward.
/// </summary>
public sealed class SkinStore(IServiceProvider services, UIManager uiManager, CharacterSkinSettingManager characterSkinSettingManager,
    UserPoseSkinManager userPoseSkinManager, PendingRequests pending) : Component
{
    public const int VisibleCells = 5;

    /// <summary>The blocker of an unlock: up until the answer shows, or its refusal (with the alert) or time-out.</summary>
    public readonly PendingBlocker unlockHold = new(uiManager, pending, UserPoseSkinManager.UnlockSkinEvent, alertRefusals: true);

    public CurrencyNavbar? navbar;
    public UIScrollModule? scrollview;
    public UiTemplate? skinCellPrefab;
    public List<CharacterSkinSetting?> Entries { get; private set; } = new();
    bool _built;

    public void Setup(StoreSetting storeSetting)
    {
        Entries = SkinRules.Entries(characterSkinSettingManager.GetStoreDisplaySkinSettings());
        // The bar holds what the skins cost, not the store row's exchange currency, which no skin is bought with.
        StoreLists.ShowCurrencies(navbar, SkinRules.Currencies(Entries));
        StoreLists.Fill(scrollview, skinCellPrefab, VisibleCells, Entries.Cast<object?>().ToList(), OnCell, ref _built);
    }

    static void OnCell(Node node, object? data) => node.GetComponentInChildren<SkinStoreCell>(includeInactive: true)?.Setup(data as CharacterSkinSetting);

    protected override void Start()
    {
        userPoseSkinManager.onSkinUnlock.Subscribe(record =>
        {
            unlockHold.Lower();
            CommonRewardPopup.Open(services, uiManager, [SkinRules.Reward(record)]);
        }).AddTo(this);
    }

    /// <summary>Sends the unlock of a hero skin and holds the blocker for it.</summary>
    public void Unlock(CharacterSkinSetting skin)
    {
        unlockHold.Raise();
        userPoseSkinManager.UnlockSkin(new PoseUnlockSkinQuery { characterId = skin.characterId, skinId = skin.skinId, characterType = PoseSkinType.HERO });
    }

    protected override void OnDestroy() => unlockHold.Dispose();

    public static SkinStore Build(TemplateContext ctx, Node parent)
    {
        var root = UI.Node(nameof(SkinStore)).Fill().Active(false).Under(parent).Node;
        var store = ctx.Add<SkinStore>(root);
        store.navbar = StoreLists.Navbar(ctx, root);
        store.scrollview = StoreLists.List(ctx, root, "SkinList", new Vector2(SkinStoreCell.Width, SkinStoreCell.Height));
        store.skinCellPrefab = new UiTemplate(nameof(SkinStoreCell), SkinStoreCell.Build);
        return store;
    }
}

/// <summary>One skin's banner: its picture (the generated figure in the skin's hues while none is downloaded), name and price, or the owned mark; an empty entry shows nothing.</summary>
public sealed class SkinStoreCell(IServiceProvider services, UIManager uiManager, UserPoseSkinManager userPoseSkinManager, UserItemManager userItemManager,
    HeroFigures? figures = null) : Component
{
    public const float Width = 540, Height = 220;

    public CharacterSkinSetting? setting;
    public bool purchased;
    public ImageFromFile? banner;
    public ThemedImage? bannerImage;
    public Text? nameText, costText;
    public Node? costGroup, getGroup, bannerGroup;
    public Image? costIcon;
    public Node[] layoutGroup = [];

    public void Setup(CharacterSkinSetting? skin)
    {
        setting = skin;
        if (skin == null)
        {
            bannerGroup?.SetActive(false);
            if (nameText != null) nameText.Value = "";
            costGroup?.SetActive(false);
            getGroup?.SetActive(false);
            return;
        }
        purchased = SkinRules.Owned(userPoseSkinManager.GetRecord(skin.characterId, skin.skinId));
        bannerGroup?.SetActive(true);
        if (bannerImage != null && figures != null) bannerImage.Art = figures.Card(skin.characterId ?? "", skin.skinId);
        if (SkinRules.BannerPath(skin.characterId, skin.skinId) is { Length: > 0 } path) banner?.LoadTex(path);
        if (nameText != null) nameText.Value = Localization.Get(SkinRules.CellNameKey(skin.characterId, skin.skinId));
        costGroup?.SetActive(!purchased);
        if (!purchased && skin.unlockCost is { } cost)
        {
            UiSprites.Load("ItemIcon", PackageStoreIcons.Name(userItemManager, cost.ToItemData()), costIcon);
            if (costText != null) costText.Value = cost.amount.ToString(CultureInfo.InvariantCulture);
        }
        else if (costText != null) costText.Value = "";
        getGroup?.SetActive(purchased);
        StartRoutine(PackageStoreIcons.Rebuild(layoutGroup));
    }

    protected override void Start()
    {
        // Every merge of the records, a skin bought here or granted elsewhere (an event's last step), redraws the cell.
        userPoseSkinManager.userRecordListSubject.Subscribe(_ => Setup(setting)).AddTo(this);
    }

    /// <summary>False for the cell inside the purchase popup, which only shows the skin.</summary>
    public bool interactive { get; private set; } = true;

    /// <summary>The card's tap, which opens the purchase popup.</summary>
    public CommonButton? button;

    /// <summary>Makes the cell a picture of the skin only: its card takes no tap (the purchase popup's own copy).</summary>
    public void ShowOnly()
    {
        interactive = false;
        if (button == null) return;
        if (button.image != null) button.image.RaycastTarget = false;
        button.Destroy();
        button = null;
    }

    public void OnClickBanner()
    {
        if (setting == null || !interactive) return;
        if (purchased)
        {
            uiManager.ShowAlert(Localization.Get("SkinStoreCellGet"), 2);
            return;
        }
        var skin = setting;
        var store = Node.GetComponentInParent<SkinStore>();
        new ScreenOpener(services, uiManager).OpenPopup(InjectedObjectID.SkinPurchasePopup, n => ScreenSetup.Call<SkinPurchasePopup>(n, p => p.Setup(skin, store == null ? null : store.Unlock)));
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(SkinStoreCell)).Size(Width, Height).Node;
        var cell = ctx.Add<SkinStoreCell>(root);
        var bg = Themed.Panel("Bg", PanelStyle.Card).Fill().Under(root).Node;
        bg.GetComponent<ThemedImage>()!.RaycastTarget = true;
        cell.button = PopupParts.Tappable(bg, inScrollList: true);
        Clicks.Bind(bg, cell.OnClickBanner, cell);
        var group = Themed.Panel("BannerGroup", PanelStyle.Inset).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(12, 0).Size(150, 196).Under(bg).Node;
        group.AddComponent<RectMask>();
        cell.bannerGroup = group;
        var picture = Themed.Image("Banner").Fill().Under(group).Node;
        cell.bannerImage = picture.GetComponent<ThemedImage>();
        cell.banner = picture.AddComponent(new ImageFromFile { awakeLoad = false, resizeBytexture = false, ui1 = cell.bannerImage });
        cell.nameText = Themed.Label("NameText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(180, -30).Size(340, 50).Under(bg).Node.GetComponent<Text>();
        var cost = Themed.Panel("CostGroup", PanelStyle.Toast).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-20, 24).Size(200, 60).Active(false).Under(bg).Node;
        cell.costGroup = cost;
        var row = UI.Row("CostRow", spacing: 6, alignment: TextAnchor.MiddleCenter).Fill().Under(cost).Node;
        cell.costIcon = Themed.Image("CostIcon").Size(44, 44).Under(row).Node.GetComponent<Image>();
        cell.costIcon!.Node.AddComponent<LayoutElement>().PreferredWidth = 44;
        cell.costText = Themed.Label("CostText", "", TextRole.Number, TextAnchor.MiddleLeft).Size(110, 50).Under(row).Node.GetComponent<Text>();
        cell.costText!.Node.AddComponent<LayoutElement>().PreferredWidth = 110;
        cell.layoutGroup = [row];
        var owned = Themed.Panel("GetGroup", PanelStyle.Header).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-20, 24).Size(200, 60).Active(false).Under(bg).Node;
        Themed.Label("Label", Localization.Get("SkinStoreCellOwned", "已擁有"), TextRole.ButtonLabelOnGold, TextAnchor.MiddleCenter).Fill().Under(owned);
        cell.getGroup = owned;
        // Everything on the card is part of its tap: only the card itself takes the pointer.
        foreach (var graphic in bg.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (graphic.Node != bg) graphic.RaycastTarget = false;
        return root;
    }
}
