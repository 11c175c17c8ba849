using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.Maze;

/// <summary>
/// A stage treasure: opened by its button (or the automatic chain), it shows the rewards one after another and then
/// runs the page's action, which closes it. Only the popup that asked takes the answer; a refusal, a time-out or an
/// answer without rewards runs the action at once, so the chain never waits on it.
/// </summary>
public sealed partial class MazeStageTreasure(IServiceProvider diContainer, UserMazeManager userMazeManager, PendingRequests pending)
    : PopupContainer(diContainer)
{
    public int rewardLevel;
    public Action? onRewardShowCompleted;
    public Node[] hiddenGroup = [];
    public UiTemplate? labelGroupTemplate;
    public ItemData[] items = [];
    IDisposable? _hold;
    bool _asked, _subscribed;

    public void Setup(int rewardLevel, Action onRewardShowCompleted)
    {
        this.rewardLevel = rewardLevel;
        this.onRewardShowCompleted = onRewardShowCompleted;
        if (_subscribed) return;
        _subscribed = true;
        socket.SubscribeResponseFor<MazeTreasureData>(UserMazeManager.TreasureEvent).Subscribe(GetData).AddTo(this);
    }

    public void onClickTreasure()
    {
        if (_asked) return;
        _asked = true;
        _hold = pending.Wait(UserMazeManager.TreasureEvent, result =>
        {
            _hold = null;
            if (result.IsReplied || IsRemoved) return;
            RequestAlert.Show(uiManager, result);
            onRewardShowCompleted?.Invoke();
        });
        _hold.AddTo(this);
        userMazeManager.EmitMazeGetTreasure(rewardLevel);
        foreach (var node in hiddenGroup) node.SetActive(false);
    }

    public void GetData(MazeTreasureData? reply)
    {
        if (!_asked || reply == null || IsRemoved) return;
        if (reply.userRecord != null) userMazeManager.updateUserRecord(reply.userRecord);
        items = (reply.rewards ?? []).Where(r => r != null).Select(r => new ItemData(r)).ToArray();
        if (items.Length == 0 || labelGroupTemplate == null)
        {
            onRewardShowCompleted?.Invoke();
            return;
        }
        var group = labelGroupTemplate.Instantiate(_diContainer, Node).GetComponentInChildren<ItemListLabelGroup>(includeInactive: true);
        if (group == null) onRewardShowCompleted?.Invoke();
        else StartRoutine(group.ShowLabels(items, onRewardShowCompleted));
    }
}

/// <summary>The rewards of one star step, before it is reached.</summary>
public sealed partial class MazeTreasurePreviewPopup(IServiceProvider diContainer, MazeStarRewardSettingManager mazeStarRewardSettingManager)
    : PopupContainer(diContainer)
{
    public Text? reqCount;
    public Node? content;
    public UiTemplate? itemIconController;

    public void SetData(int reqCount)
    {
        if (this.reqCount != null) this.reqCount.Value = reqCount.ToString(CultureInfo.InvariantCulture);
        var row = mazeStarRewardSettingManager.GetRewardSettingSetting(reqCount.ToString(CultureInfo.InvariantCulture));
        if (content == null || itemIconController == null || row == null || row.star != reqCount) return;
        foreach (var reward in row.rewards ?? [])
            itemIconController.Instantiate(_diContainer, content).GetComponent<ItemIconController>()?.Setup(new ItemData(reward), null, null, 0.75f, 0.75f, true, true);
    }
}

/// <summary>The run's shop: one cell per offer, marked sold once bought; each purchase answer redraws the marks.</summary>
public sealed partial class MazeClearShopPopup(IServiceProvider diContainer, UserMazeManager userMazeManager, MazeShopSettingManager mazeShopSettingManager,
    PendingRequests pending) : PopupContainer(diContainer)
{
    public UiTemplate? mazeShopItemCell;
    public Node? content;
    public List<MazeShopItemCell> mazeShopItemCells = new();
    bool _made;
    IDisposable? _hold;

    MazeUserRecord? Record => userMazeManager.mazeData?.userRecord;

    public void Setup()
    {
        if (!_made)
        {
            _made = true;
            socket.SubscribeResponseFor<MazeData>(UserMazeManager.PurchaseItemEvent).Subscribe(data =>
            {
                if (data?.userRecord == null || IsRemoved) return;
                userMazeManager.updateData(data);
                Setup();
            }).AddTo(this);
            foreach (var id in Record?.shopItems ?? [])
            {
                if (mazeShopItemCell == null || content == null || mazeShopSettingManager.GetSetting(id) is not { } row) continue;
                var cell = mazeShopItemCell.Instantiate(_diContainer, content).GetComponent<MazeShopItemCell>();
                if (cell == null) continue;
                cell.Setup(row, this);
                mazeShopItemCells.Add(cell);
            }
        }
        var sold = Record?.purchasedShopItems ?? [];
        foreach (var cell in mazeShopItemCells) cell.SetSold(sold.Contains(cell.shopSettingData?.shopItemId));
    }

    /// <summary>
    /// Asks first, naming the item and its price; a confirmed purchase sends the row's price (the server charges its own
    /// and refuses a different one) and its answer shows what was bought.
    /// </summary>
    public void PurchaseItem(MazeShopSettingData data)
    {
        if (_hold != null || data.costs?.FirstOrDefault() is not { } cost) return;
        var reward = data.rewards?.FirstOrDefault() is { } r ? new ItemData(r) : null;
        var price = new ItemData(cost);
        var content = Localization.Format("MazeClearShopPopup_ConfirmContent", price.amount, price.ShownName(),
            reward == null ? "" : reward.ShownName(), reward?.amount ?? 0);
        if (_diContainer.GetKeyedService<UiTemplate>(InjectedObjectID.CommonConfirmPopup) is not { } template) return;
        uiManager.ShowPopup<CommonConfirmPopup>(template).Setup(Localization.Get("MazeClearShopPopup_ConfirmTitle"), content, () => Send(data));
    }

    void Send(MazeShopSettingData data)
    {
        if (_hold != null || IsRemoved) return;
        _hold = pending.Wait(UserMazeManager.PurchaseItemEvent, result =>
        {
            _hold = null;
            if (!IsRemoved) RewardGrant.Answer(_diContainer, uiManager, result, () => (data.rewards ?? []).Select(r => new ItemData(r)));
        });
        _hold.AddTo(this);
        userMazeManager.EmitMazePurchaseItem(data);
    }
}

public sealed partial class MazeShopItemCell : Component
{
    public MazeShopSettingData? shopSettingData;
    public MazeClearShopPopup? mazeClearShop;
    public ItemIconController? itemIcon;
    public Text? itemName, itemOriginalPrice, itemDiscountPrice, itemDiscountPercent;
    public CommonConsumeButton? consumeButton;
    public Node? soldLayer;
    bool _bound;

    public void Setup(MazeShopSettingData data, MazeClearShopPopup shop)
    {
        shopSettingData = data;
        mazeClearShop = shop;
        var reward = data.rewards?.FirstOrDefault();
        var cost = data.costs?.FirstOrDefault();
        if (reward != null)
        {
            var item = new ItemData(reward);
            itemIcon?.Setup(item, null, null, 0.9f, 0.9f, true, true);
            if (itemName != null) itemName.Value = item.ShownName();
        }
        var price = cost?.amount ?? 0;
        consumeButton?.Setup(price);
        if (itemDiscountPrice != null) itemDiscountPrice.Value = price.ToString(CultureInfo.InvariantCulture);
        // An offer sold at its full price has no crossed-out price and no discount tag (no "0%折扣" beside the same number twice).
        var discounted = data.displayDiscount > 0 && data.displayOriginalPrice > price;
        if (itemOriginalPrice != null)
        {
            itemOriginalPrice.Node.SetActive(discounted);
            itemOriginalPrice.Value = data.displayOriginalPrice.ToString(CultureInfo.InvariantCulture);
        }
        if (itemDiscountPercent != null)
        {
            itemDiscountPercent.Node.Parent?.SetActive(discounted);
            itemDiscountPercent.Value = Localization.Format("MazeClearShopPopup_Discount", data.displayDiscount.ToString(CultureInfo.InvariantCulture));
        }
        if (_bound || consumeButton == null) return;
        _bound = true;
        consumeButton.OnClickAction.Subscribe(_ =>
        {
            if (shopSettingData != null) mazeClearShop?.PurchaseItem(shopSettingData);
        }).AddTo(this);
    }

    public void SetSold(bool isSold)
    {
        soldLayer?.SetActive(isSold);
        consumeButton?.SetEnable(!isSold);
    }
}

/// <summary>The stat bonuses chosen in the run, or the empty-state group.</summary>
public sealed partial class MazeObtainedBuffPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Node? noBuffGroup, buffTextTransform;
    public UiTemplate? mazeObtainedBuffText;

    public void Setup(StatModify[] buffs)
    {
        noBuffGroup?.SetActive(buffs.Length == 0);
        buffTextTransform?.SetActive(buffs.Length > 0);
        foreach (var b in buffs)
        {
            if (b == null) continue;
            var type = b.statType.ToString();
            AddBuffText(Localization.Get(type, type), MazeRules.BonusValueText(b));
        }
    }

    public void AddBuffText(string name, string value)
    {
        if (mazeObtainedBuffText == null || buffTextTransform == null) return;
        mazeObtainedBuffText.Instantiate(_diContainer, buffTextTransform).GetComponent<MazeObtainedBuffText>()?.Setup(name, value);
    }
}

public sealed partial class MazeObtainedBuffText : Component
{
    public Text? buffName, buffValue;

    public void Setup(string name, string value)
    {
        if (buffName != null) buffName.Value = name;
        if (buffValue != null) buffValue.Value = value;
    }
}

/// <summary>
/// The maze ranking. Rows of players whose profile is not cached are asked for, at most
/// <see cref="ProfileAsks"/> times half a second apart; rows still without a profile show only their rank.
/// </summary>
public sealed partial class MazeRankingPopup(IServiceProvider diContainer, UserProfileLiteManager userProfileLiteManager) : PopupContainer(diContainer)
{
    public const int ProfileAsks = 3, VisibleRows = 5;
    public const float AskInterval = 0.5f;

    public UiTemplate? rankingBar;
    public UIScrollModule? rankingScrollModule;
    public MazeRankingBar? myRankingBar;
    public int profileRequests;

    /// <summary>
    /// The board shows at once, each row with its rank (never the empty board's word and a blank row of the player's
    /// while profiles are asked for); a row's name, face and score come in once its profile has arrived.
    /// </summary>
    public IEnumerator Setup(RankingData[] rankingList, RankingData? userRank)
    {
        var rows = rankingList.Cast<object?>().ToList();
        if (rankingScrollModule != null && rankingBar != null) rankingScrollModule.SetData(VisibleRows, rankingBar, rows, OnCellUpdate);
        ShowOwn(userRank);
        var missing = new List<string>();
        foreach (var row in rankingList.Append(userRank))
            if (row != null) userProfileLiteManager.GetUserProfileLite(row.userId, missing);
        while (missing.Count > 0 && profileRequests < ProfileAsks)
        {
            missing.RemoveAll(id => userProfileLiteManager.userProfileLites.ContainsKey(id));
            if (missing.Count == 0) break;
            profileRequests++;
            userProfileLiteManager.EmitGetProfileList([.. missing]);
            yield return new WaitForSeconds(AskInterval);
        }
        if (profileRequests == 0) yield break;
        rankingScrollModule?.UpdateData(rows, OnCellUpdate, true, resetPosition: false);
        ShowOwn(userRank);
    }

    void ShowOwn(RankingData? userRank)
    {
        myRankingBar?.Node.SetActive(userRank != null);
        if (userRank != null) myRankingBar?.SetData(userRank);
    }

    public void OnCellUpdate(Node cell, object? data)
    {
        if (data is RankingData row) cell.GetComponentInChildren<MazeRankingBar>(includeInactive: true)?.SetData(row);
    }
}

public sealed partial class MazeRankingBar(UserProfileLiteManager userProfileLiteManager) : Component
{
    public Node[] rankingSprites = [];
    public Node? rankingIcon;
    public Text? rankingText, userNameText, userPowerText, userPointsText, guildNameText;
    public ThemedImage? playerIcon;
    public Node? guildIcon, profileGroup;

    public void SetData(RankingData row)
    {
        var medal = row.rank >= 1 && row.rank <= rankingSprites.Length;
        rankingIcon?.SetActive(medal);
        for (int i = 0; i < rankingSprites.Length; i++) rankingSprites[i].SetActive(medal && i == row.rank - 1);
        rankingText?.Node.SetActive(!medal);
        // Out of the board (rank -1, or 0) reads 未上榜 as on the other boards, never a rank of -1.
        if (rankingText != null) rankingText.Value = Game.Screens.Social.Ranking.RankingRules.RankText(row.rank) ?? "";
        var lite = userProfileLiteManager.GetUserProfileLite(row.userId, null);
        profileGroup?.SetActive(lite != null);
        if (lite == null) return;
        // The player's leader hero, or the first letter of the name on the player's own colour.
        if (playerIcon != null)
            playerIcon.Art = !string.IsNullOrEmpty(lite.leaderId) ? ArtCatalog.HeroPortrait(lite.leaderId)
                : new PortraitArt(string.IsNullOrEmpty(lite.name) ? "?" : lite.name[..1], ArtCatalog.Hue(row.userId ?? ""));
        if (userNameText != null) userNameText.Value = Engine.Ui.RichText.Escape(lite.name);
        if (userPowerText != null) userPowerText.Value = lite.power.ToString(CultureInfo.InvariantCulture);
        if (userPointsText != null) userPointsText.Value = row.value.ToString(CultureInfo.InvariantCulture);
        var guild = lite.guildInfo;
        guildIcon?.SetActive(guild != null);
        guildNameText?.Node.SetActive(guild != null);
        if (guild != null && guildNameText != null) guildNameText.Value = Engine.Ui.RichText.Escape(guild.guildName);
    }
}

/// <summary>The run's summary; no flow opens it: its reward icons show a placeholder.</summary>
public sealed partial class MazeClearPopup(IServiceProvider diContainer) : PopupContainer(diContainer)
{
    public Text? defeatedPlayerCount, openedTreasureCount, totalScore, triggeredEventCount;
    public ItemIconController[] rewardIcons = [];

    protected override void Start()
    {
        foreach (var icon in rewardIcons) icon.Setup(new ItemData(AssetType.ITEM, "0", 100), null, null, 0.75f, 0.75f, true, true);
        base.Start();
    }
}

/// <summary>The run's backpack; it has no behaviour of its own.</summary>
public sealed partial class MazeBackpackPopup(IServiceProvider diContainer) : PopupContainer(diContainer);

/// <summary>A bonus by name and value.</summary>
public sealed class MazeBuff
{
    public string? buffName;
    public float value;
}
