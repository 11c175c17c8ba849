using Game.Net;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Sound;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Companion;

/// <summary>
/// The gift sub-page: the gifts the companion takes at its obey level with the player's count of each; a gift goes to
/// the server, its experience floats up and the companion answers by the item's rarity. At the top level all are dimmed.
/// </summary>
public sealed class SecretaryGiftPage(UIManager uiManager, UserItemManager userItemManager, UserApostleManager userApostleManager,
    ItemSettingManager itemSettingManager, PendingRequests pending) : Component
{
    public const float DIALOG_DISPLAY_TIME = 15f;
    public const string GiftHintKey = "Secretary_gift_hint", GiftMaxKey = "Secretary_gift_max";
    public static readonly Vector2 CellSize = new(150, 150);

    public UiTemplate? itemIconPrefab, commonRedirectPopup, effectPrefab;
    public UIScrollModule? giftScroll;
    public Node? logbox;
    public Text? logboxText;
    /// <summary>Over the gifts: what a tap gives while one can be given, else why none can.</summary>
    public Text? giftHint;

    public string apostleId = "";
    public UserApostleRecord? record;
    public string? lastVoice;
    IDisposable? onRecordUpdate, onBackpackUpdate, dialogDisposable;

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(SecretaryGiftPage)).Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Node;
        var page = ctx.Add<SecretaryGiftPage>(root);
        // Low enough that the zoomed-in face stays above it; a second row of gifts shows in part, and scrolls.
        var panel = Themed.Panel("GiftPanel", PanelStyle.Dark).Anchor(AnchorPreset.StretchBottom).Pivot(0.5f, 0).Pos(0, 20).Height(290).InsetX(20, 20).Under(root).Node;
        // A tap gives the gift at once: the panel says what one tap spends.
        page.giftHint = Themed.Label("GiftHint", Localization.Get(GiftHintKey, "點擊禮物即贈送 1 個"), TextRole.Caption, TextAnchor.MiddleCenter)
            .Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -6).Height(30).InsetX(16, 16).Under(panel).Node.GetComponent<Text>();
        var list = UIScrollModule.Build(ctx, "GiftScroll", new Vector2(660, 244), CellSize, new Vector2(12, 12), new Padding(12, 12, 12, 12));
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 0);
        list.Node.AnchoredPosition = new Vector2(0, 6);
        list.Node.SetParent(panel);
        page.giftScroll = list;
        (page.logbox, page.logboxText) = SecretaryParts.LogBox(root, 260);
        page.itemIconPrefab = new UiTemplate("GiftIcon", ItemIconController.Build);
        page.commonRedirectPopup = SecretaryParts.Template(ctx, InjectedObjectID.CommonRedirectPopup);
        page.effectPrefab = SecretaryParts.EffectTemplate();
        return root;
    }

    bool TopLevel => record == null || userApostleManager.apostleObeyLevelManager.GetSetting((record.level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) == null;

    public void Setup(string apostleId)
    {
        this.apostleId = apostleId;
        record = userApostleManager.GetUserApostleRecord(apostleId);
        onBackpackUpdate?.Dispose();
        onBackpackUpdate = userItemManager.onBackpackUpdated.Subscribe(_ => Fill()).AddTo(this);
        Fill();
        onRecordUpdate?.Dispose();
        onRecordUpdate = userApostleManager.onUserApostle.Where(r => r.apostleId == this.apostleId).Subscribe(r =>
        {
            record = r;
            Dim();
        }).AddTo(this);
    }

    void Fill()
    {
        if (giftScroll == null || itemIconPrefab == null) return;
        var rows = userApostleManager.apostleGiftSettingManager.GetApostleGiftSettings(record?.level ?? 0);
        var elements = rows.Select(r => (object?)new ItemData(AssetType.ITEM, r.itemId, userItemManager.GetUserItemCount(new ItemData(AssetType.ITEM, r.itemId, 0)))).ToList();
        if (giftScroll.objectList.Count == 0) giftScroll.SetData(4, itemIconPrefab, elements, OnCellUpdate);
        else giftScroll.UpdateData(elements, OnCellUpdate);
        Dim();
    }

    void OnCellUpdate(Node cell, object? data)
    {
        if (data is not ItemData item) return;
        cell.GetComponent<ItemIconController>()?.Setup(item, null, () => OnGift(item), 0.84f, 0.84f, true, true);
    }

    void Dim()
    {
        ShowHint();
        if (giftScroll == null || !TopLevel) return;
        foreach (var cell in giftScroll.objectList) cell.GetComponent<ItemIconController>()?.SetDim(true);
    }

    // At the top level the dimmed gifts say why; with no gift for this level there is nothing to tap.
    void ShowHint()
    {
        if (giftHint == null) return;
        var gifts = giftScroll?.dataList.Count ?? 0;
        giftHint.Node.SetActive(TopLevel || gifts > 0);
        giftHint.Value = Localization.Get(TopLevel ? GiftMaxKey : GiftHintKey);
    }

    public void OnGift(ItemData item)
    {
        item.amount = 1;
        if (TopLevel) return;
        if (!userItemManager.CheckEnoughCost(item))
        {
            if (commonRedirectPopup != null)
                uiManager.ShowPopup<CommonRedirectPopup>(commonRedirectPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(item);
            return;
        }
        if (userApostleManager.apostleGiftSettingManager.GetSetting(item.asset_id) is not { } row) return;
        // A refused gift says why (the server's records stay as they were).
        pending.Wait(UserApostleManager.SendGift, result => RequestAlert.Show(uiManager, result)).AddTo(this);
        userApostleManager.EmitSendGift(apostleId, item.asset_id ?? "");
        if (effectPrefab != null) uiManager.Instantiate(effectPrefab, Node).GetComponent<LoveLevelUpEffect>()?.Setup(row.expProvide);
        if (itemSettingManager.GetSetting(item.asset_id) is not { } setting) return;
        if (userApostleManager.apostleGiftConversationManager.GetConversation(apostleId, setting.rarity) is not { } line) return;
        logbox?.SetActive(true);
        if (logboxText != null) logboxText.Value = line.message ?? "";
        lastVoice = SecretaryParts.Voice(line.voice);
        dialogDisposable?.Dispose();
        dialogDisposable = Observable.Timer(TimeSpan.FromSeconds(DIALOG_DISPLAY_TIME), Loop.TimeProvider).Subscribe(_ => logbox?.SetActive(false)).AddTo(this);
    }

    protected override void OnDisable()
    {
        logbox?.SetActive(false);
        SoundManager.Instance?.StopVoice();
    }
}
