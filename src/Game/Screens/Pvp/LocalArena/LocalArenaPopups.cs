/*
 * Shows the arena's popups: the result of a batch, the purchase of battles, the daily rewards by
 * rank, and the reward after a rise. A static Build makes the tree of each and stores the changing
 * widgets in public fields; whoever opens the popup then calls its set-up method, which passes
 * over widgets that are missing. The current record comes from LocalArenaManager, in the batch and
 * purchase popups by way of ArenaCounts. Requests for another batch or a purchase go to the same
 * manager, and the result of a batch opens a new popup from the arena page.
 */
using Game.Net;
using Microsoft.Extensions.DependencyInjection;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Core.Sound;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Pvp.LocalArena;

/// <summary>What the local arena's popups read of the arena: the record, its counts and the battles left.</summary>
sealed class ArenaCounts(LocalArenaManager manager, LocalArenaSystemSettingManager settings)
{
    /// <summary>
    /// Looked up again at each access, so a popup that stays open counts with the newest record and
    /// not with the one it was opened on.
    /// </summary>
    public LocalArenaUserRecord? Record => manager.userDataInfo.Value;
    public LocalArenaUserDataInfo? Info => Record?.userRecord;
    /// <summary>
    /// Read from the first settings row; without any row the limit is 0 and no battles are left.
    /// </summary>
    public int Limit => settings.ConfigMap.Values.FirstOrDefault()?.battleCountLimit ?? 0;
    /// <summary>
    /// A plain difference, not held at zero: a limit of 10 with 3 used gives 7. Without a record
    /// nothing counts as used and the whole limit is left.
    /// </summary>
    public int BattlesLeft => Limit - (Info?.battleCount ?? 0);
}

/// <summary>A batch's result: one cell per round with its reward, then the total; the button runs the next batch or offers to buy.</summary>
public sealed class PVPQuickChallengePopup : PopupContainer
{
    readonly IServiceProvider _services;
    readonly LocalArenaManager localArenaManger;
    readonly ArenaCounts _counts;
    readonly ScreenOpener _screens;

    public Text? successTimesTxt, remainingTimesTxt, qcMoreBtnTxt;
    public Node? roundScrollContent;
    public ScrollRect? scrollRect;
    /// <summary>
    /// In the order they were added: the rounds first, the total last.
    /// </summary>
    public readonly List<PVPQuickChallengeCell> cells = new();

    public PVPQuickChallengePopup(IServiceProvider services, UIManager uiManager, LocalArenaManager localArenaManger, LocalArenaSystemSettingManager localArenaSystemSetting)
        : base(services)
    {
        _services = services;
        this.localArenaManger = localArenaManger;
        _counts = new ArenaCounts(localArenaManger, localArenaSystemSetting);
        _screens = new ScreenOpener(services, uiManager);
    }

    /// <summary>
    /// Fills the texts and cells from the numbers of the finished batch. The label of the button
    /// for more is sized by remainingTimes, while a tap on it counts again from the live record.
    /// </summary>
    public void SetUp(int successTimes, int remainingTimes, RewardData[] rewards)
    {
        if (successTimesTxt != null) successTimesTxt.Value = Localization.Format("pvp_quick_challenge_success_times", successTimes);
        if (remainingTimesTxt != null) remainingTimesTxt.Value = Localization.Format("pvp_quick_challenge_remaining_times", remainingTimes);
        SetRoundReward(rewards);
        if (qcMoreBtnTxt != null) qcMoreBtnTxt.Value = Localization.Format("pvp_quick_challenge_multiple_challenge_btn", PvpRules.BatchAmount(remainingTimes));
    }

    void SetRoundReward(RewardData[] rewards)
    {
        if (roundScrollContent == null) return;
        var items = rewards.Select(r => r.ToItemData()).ToList();
        // One cell per reward, numbered from 1, and after them a total cell with all the rewards:
        // three rewards make four cells. An empty batch still gets its total cell.
        for (int i = 0; i < items.Count; i++) AddCell().Setup(i + 1, [items[i]], false);
        AddCell().Setup(items.Count, items, true);
    }

    /// <summary>
    /// Builds a cell and parents it to the scroll content. The caller fills it afterwards, and that
    /// is when it gets its final height.
    /// </summary>
    PVPQuickChallengeCell AddCell()
    {
        var node = PVPQuickChallengeCell.Build(new TemplateContext(_services));
        node.SetParent(roundScrollContent);
        var cell = node.GetComponent<PVPQuickChallengeCell>()!;
        cells.Add(cell);
        return cell;
    }

    protected override void Start()
    {
        base.Start();
        // Started here and not in SetUp, so the scrolling belongs to the popup's own start.
        StartRoutine(ScrollToEnd());
    }

    IEnumerator ScrollToEnd()
    {
        // The short wait gives the layout time to place the new cells; before that the content
        // does not have its full height to scroll through.
        yield return new WaitForSeconds(0.01f);
        // A vertical position of 0 is the lower end, where the total stands.
        if (scrollRect != null) scrollRect.NormalizedPosition = new Vector2(0, 0);
    }

    public void onClickConfirmBtn() => OnClose();

    /// <summary>
    /// Runs the next batch, or offers to buy battles when none is left. The popup closes either
    /// way, because the next result comes as a popup of its own.
    /// </summary>
    public void onClickQCMore()
    {
        if (_counts.BattlesLeft < 1) OnClickBattleCountPurchase(PvpRules.BatchMax);
        else localArenaManger.BatchBattle(new LocalArenaBatchBattleQuery { amount = PvpRules.BatchAmount(_counts.BattlesLeft) });
        OnClose();
    }

    public void OnClickBattleCountPurchase(int initialAmount)
    {
        // Buying gives back used battles, so with none used there is nothing to offer.
        if ((_counts.Info?.battleCount ?? 0) == 0) return;
        _screens.OpenPopup(InjectedObjectID.PVPBuyAdditionalChallengePopup, n => n.GetComponent<PVPBuyAdditionalChallengePopup>()?.SetUpBuyAddtionalTimes(initialAmount));
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<PVPQuickChallengePopup>(ctx, nameof(PVPQuickChallengePopup), 640, 900,
            Localization.Get("pvp_quick_challenge_title", "快速挑戰"));
        popup.successTimesTxt = ModeParts.Label(panel, "SuccessTimesTxt", "", TextRole.Heading, new Vector2(0, 1), new Vector2(40, -70), new Vector2(280, 44), TextAnchor.MiddleLeft);
        popup.remainingTimesTxt = ModeParts.Label(panel, "RemainingTimesTxt", "", TextRole.Body, new Vector2(1, 1), new Vector2(-40, -70), new Vector2(280, 44), TextAnchor.MiddleRight);
        // The bottom inset of 130 keeps the rounds clear of the buttons, which stand 30 up and are
        // 72 high; the top inset of 124 clears the two labels, which end at 114.
        var well = Themed.Panel("RoundWell", PanelStyle.Inset).Fill().Stretch(24, 130, 24, 124).Under(panel).Node;
        var scroll = UI.ScrollView("RoundScroll", vertical: true, spacing: 10).Fill().Stretch(6, 6, 6, 6).Under(well).Node;
        popup.scrollRect = scroll.GetComponent<ScrollRect>();
        // Cells must go under the scroll view's content node, not the view itself, or they would
        // not scroll.
        popup.roundScrollContent = popup.scrollRect!.Content!;
        var confirm = ModeParts.Button(panel, "ConfirmBtn", Localization.Get("btn_confirm", "確定"), ButtonStyle.Secondary, 220, 72, new Vector2(0.5f, 0), new Vector2(-130, 30));
        Clicks.Bind(confirm, popup.onClickConfirmBtn, popup);
        var more = ModeParts.Button(panel, "QCMoreBtn", "", ButtonStyle.Primary, 240, 72, new Vector2(0.5f, 0), new Vector2(130, 30));
        // The button is built without a caption, since its text names the size of the next batch,
        // known only in SetUp.
        popup.qcMoreBtnTxt = more.GetComponentInChildren<Text>();
        Clicks.Bind(more, popup.onClickQCMore, popup);
        return root;
    }
}

/// <summary>One round of a batch (or the total): its title and its rewards.</summary>
public sealed class PVPQuickChallengeCell(IServiceProvider services) : Component
{
    /// <summary>
    /// Height beyond the icon rows: the grid's insets in Build take 56 above for the title and 8
    /// below.
    /// </summary>
    public const float ExtraHeight = 65;

    public Text? roundText;
    public Node? rewardContent;
    public readonly List<ItemIconController> itemIconControllers = new();

    /// <summary>
    /// Titles the cell, adds an icon per reward and fits its height to the rows they need. For the
    /// total cell the round number is ignored.
    /// </summary>
    public void Setup(int roundNum, IReadOnlyList<ItemData> items, bool isLast)
    {
        if (roundText != null)
            roundText.Value = isLast ? Localization.Get("pvp_quick_challenge_total_gain") : Localization.Format("pvp_quick_challenge_round_num", roundNum);
        if (rewardContent != null)
            foreach (var item in items) itemIconControllers.Add(PvpParts.Icon(services, rewardContent, item, 0.8f));
        // Six icons to a row, rounded up: 7 items need 2 rows. Dividing by 6.0 keeps the fraction
        // that whole-number division would drop, and the minimum of 1 keeps the height of a cell
        // without rewards.
        var rows = Math.Max(1, (int)Math.Ceiling(items.Count / 6.0));
        // A row is an icon at 0.8 scale plus the grid's spacing of 8.
        var height = rows * (UiTheme.Metrics.IconSize * 0.8f + 8) + ExtraHeight;
        Node.Size = new Vector2(Node.Size.X, height);
        // Set besides the node's size because a layout group goes by the preferred height when it
        // stacks the cells.
        Node.GetOrAddComponent<LayoutElement>().PreferredHeight = height;
    }

    public static Node Build(TemplateContext ctx)
    {
        var node = Themed.Panel(nameof(PVPQuickChallengeCell), PanelStyle.Card).Size(560, 160).Node;
        var cell = ctx.Add<PVPQuickChallengeCell>(node);
        cell.roundText = ModeParts.Label(node, "RoundText", "", TextRole.Heading, new Vector2(0, 1), new Vector2(20, -8), new Vector2(400, 44), TextAnchor.MiddleLeft);
        var grid = UI.Node("RewardContent").Fill().Stretch(16, 8, 16, 56).Under(node).Node;
        // The grid's cells use the same 0.8 as the icons in Setup and the height sum there; the
        // three have to change together.
        grid.AddComponent(new GridLayoutGroup { CellSize = new Vector2(UiTheme.Metrics.IconSize * 0.8f, UiTheme.Metrics.IconSize * 0.8f), Spacing = new Vector2(8, 8) });
        cell.rewardContent = grid;
        return node;
    }
}

/// <summary>Buying back used battles: the unit price of the day's tier, up to the used ones and what the player can pay.</summary>
public sealed class PVPBuyAdditionalChallengePopup : CommonConfirmPopup
{
    readonly LocalArenaBattleCountPurchaseSettingManager arenaBattleCountPurchaseSettingManager;
    readonly LocalArenaManager localArenaManager;
    readonly UserItemManager userItemManager;
    readonly ArenaCounts _counts;

    // The 720-wide reference layout's width less its margins (a wider panel leaves the screen).
    const int PopupWidth = 680;

    public Text? remainingTxt;
    public CurrencyHolder? currencyHolder;
    /// <summary>
    /// The price of one battle at the current tier, null when no tier applies. The total is worked
    /// out from it and never stored back.
    /// </summary>
    public CostData? cost;
    /// <summary>
    /// The largest amount that may be bought, fixed when the popup is set up and checked again on
    /// confirm.
    /// </summary>
    public int max;
    /// <summary>
    /// The subscription to the amount field, kept so that a repeated set-up can end the former one.
    /// </summary>
    IDisposable? _amount;

    public PVPBuyAdditionalChallengePopup(IServiceProvider services, LocalArenaBattleCountPurchaseSettingManager arenaBattleCountPurchaseSettingManager,
        LocalArenaManager localArenaManager, UserItemManager userItemManager, LocalArenaSystemSettingManager localArenaSystemSettingManager) : base(services)
    {
        this.arenaBattleCountPurchaseSettingManager = arenaBattleCountPurchaseSettingManager;
        this.localArenaManager = localArenaManager;
        this.userItemManager = userItemManager;
        _counts = new ArenaCounts(localArenaManager, localArenaSystemSettingManager);
    }

    /// <summary>
    /// Reads the input as it stands; without an input field it is 0, which onConfirm turns away.
    /// </summary>
    long Amount => inputField?.inputValue.Value ?? 0;

    /// <summary>
    /// Finds the unit price from the battles already bought today, works out the most that can be
    /// bought, and lets the base popup show the amount field. From then on each change of the
    /// amount goes through UpdateCost.
    /// </summary>
    public void SetUpBuyAddtionalTimes(int initialAmount)
    {
        var info = _counts.Info;
        cost = PvpRules.UnitCost(arenaBattleCountPurchaseSettingManager.ConfigMap.Values, info?.purchaseBattle ?? 0);
        // Without a price tier a gem item of amount 0 gives the base popup something to show,
        // while cost stays null and blocks the purchase.
        var item = cost != null ? new ItemData(cost) : new ItemData(AssetType.GEM, "0", 0);
        // The player's holdings are looked up only when there is a price; otherwise 0 is passed,
        // as nothing can be paid.
        max = PvpRules.PurchaseMax(cost, cost != null ? userItemManager.GetUserItemCount(item) : 0, _counts.Limit, info?.battleCount ?? 0);
        SetupItem(Localization.Get("pvp_buy_additional_times_title"), item, initialAmount, max, "", onConfirm, onCancel, true, true, PopupWidth, 597);
        // Ends the subscription of an earlier set-up, so that one change does not update the texts
        // twice.
        _amount?.Dispose();
        _amount = inputField?.inputValue.Subscribe(_ => UpdateCost()).AddTo(this);
        // Called directly too, so the texts are filled even when there is no input field to
        // subscribe to.
        UpdateCost();
    }

    /// <summary>
    /// Shows what the player would have after buying: 2 battles left and 3 chosen read 5. The price
    /// beside it is the unit price times the amount, so 3 at 20 each show 60.
    /// </summary>
    public void UpdateCost()
    {
        if (remainingTxt != null) remainingTxt.Value = Localization.Format("pvp_buy_additional_remaining", Amount + _counts.BattlesLeft, max);
        if (cost != null && currencyHolder != null)
        {
            var item = new ItemData(cost);
            currencyHolder.Setup((int)item.asset_type, item.asset_id ?? "", cost.amount * Amount);
        }
    }

    /// <summary>Sends nothing when there is nothing to buy (no price tier, or no battle used).</summary>
    void onConfirm()
    {
        // The amount is checked against its bounds again here, whatever the input field let
        // through.
        if (cost == null || max <= 0 || Amount < 1 || Amount > max) return;
        // The cast loses nothing: the check above holds Amount between 1 and max, which is itself
        // an int.
        var amount = (int)Amount;
        // The cost sent is the total, in a new CostData, so the unit price in the field stays as
        // it was: 3 battles at 20 send 60.
        localArenaManager.PurchaseBattleCount(new LocalArenaPurchaseBattleCountQuery
        {
            amount = amount, cost = [new CostData(cost.assetType, cost.assetId, amount * cost.amount)],
        });
        // The popup closes on confirm: the wait outlives it, and ends with the answer (or its time-out).
        _diContainer.GetRequiredService<PendingRequests>().AlertOnRefusal(uiManager, LocalArenaManager.PurchaseBattleCountEvent);
    }

    /// <summary>
    /// Cancelling sends nothing; SetupItem is simply given a handler for it.
    /// </summary>
    void onCancel() { }

    /// <summary>
    /// Hides the base popup's Build. The base's generic version makes the common tree with this
    /// class as its component, and the remaining-battles label and the price are then added to its
    /// item group.
    /// </summary>
    public static new Node Build(TemplateContext ctx)
    {
        var root = Build<PVPBuyAdditionalChallengePopup>(ctx, nameof(PVPBuyAdditionalChallengePopup));
        var popup = root.GetComponent<PVPBuyAdditionalChallengePopup>()!;
        var item = popup.itemGroup!;
        popup.remainingTxt = ModeParts.Label(item, "RemainingTxt", "", TextRole.Body, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(600, 40));
        var holder = CurrencyHolder.Build(ctx);
        holder.SetParent(item);
        // Anchors and pivot share the top right corner, so the position below is an inset from it.
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = new Vector2(1, 1);
        holder.AnchoredPosition = new Vector2(-10, -20);
        popup.currencyHolder = holder.GetComponent<CurrencyHolder>();
        popup.currencyHolder?.addButton?.SetActive(false); // a price, not a balance to top up
        return root;
    }
}

/// <summary>The daily ranking rewards by rank band, and the player's own row.</summary>
public sealed class PVPDailyRewardPopup(IServiceProvider services, LocalArenaDailyRankingRewardSettingManager rankingRewardSettingManager,
    LocalArenaManager localArenaManager) : PopupContainer(services)
{
    /// <summary>
    /// What one row shows, apart from the settings record, so the same cell can draw a band and the
    /// player's own row; isMyRank tells them apart.
    /// </summary>
    public sealed class PVPDailyRewardCellData
    {
        public int rankFrom, rankTo;
        public RewardData[] rewards = [];
        public bool isMyRank;
    }

    public UiTemplate? pvpDailyRewardCell;
    public UIScrollModule? rankScroll;
    public PVPDailyRewardCell? myRewardCell;

    /// <summary>
    /// Fills the table with the bands in rising order of rank, whatever order the settings hold
    /// them in, and then the player's own row below it.
    /// </summary>
    public void Setup()
    {
        var list = rankingRewardSettingManager.ConfigMap.Values
            .Select(r => new PVPDailyRewardCellData { rankFrom = r.from, rankTo = r.to, rewards = r.rewardList ?? [] })
            .OrderBy(d => d.rankFrom).Cast<object?>().ToList();
        pvpDailyRewardCell ??= new UiTemplate(nameof(PVPDailyRewardCell), PVPDailyRewardCell.Build);
        if (rankScroll != null)
        {
            // Cells from an earlier set-up are given the new data; the first time there are none,
            // and SetData creates them.
            if (rankScroll.objectList.Count > 0) rankScroll.UpdateData(list, null, true, true);
            else rankScroll.SetData(10, pvpDailyRewardCell, list, OnCellUpdated, 1, false);
        }
        // Without a record the rank is 0, which lies in no band starting at 1 or later, so the own
        // row is then left unfilled.
        var rank = localArenaManager.userDataInfo.Value?.currentRanking ?? 0;
        // Both ends of a band belong to it: a band from 4 to 10 takes ranks 4 and 10, and 11 goes
        // to the next.
        if (rankingRewardSettingManager.ConfigMap.Values.FirstOrDefault(r => r.from <= rank && rank <= r.to) is { } mine)
            myRewardCell?.Setup(new PVPDailyRewardCellData { rankFrom = mine.from, rankTo = mine.to, rewards = mine.rewardList ?? [], isMyRank = true });
    }

    public void OnCellUpdated(Node node, object? data)
    {
        if (data is PVPDailyRewardCellData d) node.GetComponent<PVPDailyRewardCell>()?.Setup(d);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<PVPDailyRewardPopup>(ctx, nameof(PVPDailyRewardPopup), 640, 960, Localization.Get("pvp_daily_reward_title", "每日排名獎勵"));
        // The bottom inset of 190 leaves room for the player's own row, which stands 40 up and is
        // 120 high, with 30 between them.
        popup.rankScroll = ModeParts.List(ctx, panel, "RankScroll", 20, 190, 20, 70, new Vector2(580, 120), new Vector2(0, 10));
        var mine = PVPDailyRewardCell.Build(ctx);
        mine.SetParent(panel);
        mine.AnchorMin = mine.AnchorMax = mine.Pivot = new Vector2(0.5f, 0);
        mine.AnchoredPosition = new Vector2(0, 40);
        mine.Name = "MyRewardCell";
        popup.myRewardCell = mine.GetComponent<PVPDailyRewardCell>();
        return root;
    }
}

/// <summary>A band of the daily rewards: the medal or the range, and its rewards, the last at the right edge.</summary>
public sealed class PVPDailyRewardCell(LocalArenaManager localArenaManager) : Component
{
    // The texts end short of the two reward icons at the right (from x 328 of 580): the own row's number stands after
    // its caption, the width left there.
    const float CaptionX = 20, CaptionWidth = 200, MedalTextX = 120, MedalTextWidth = 160, MyRankX = CaptionX + CaptionWidth, MyRankWidth = 100;

    /// <summary>
    /// The medals in rank order, indexed by rank less one, so it needs at least three entries.
    /// </summary>
    public Art[] rankSprite = PvpParts.RankSprites;
    public ThemedImage? rankImage;
    public Text? leftRankText, rightRankText;
    /// <summary>
    /// The number of icons Build makes per row; a band with more rewards shows the first ones up to
    /// this count.
    /// </summary>
    public const int RewardSlots = 2;
    const float IconScale = 0.9f, IconGap = 12;

    /// <summary>The reward slots from the left; a band of fewer rewards leaves the leftmost empty.</summary>
    public ItemIconController[] rewardIcons = [];

    /// <summary>
    /// Lays the row out in one of three ways: a medal with its text, a plain range, or the player's
    /// own caption and number. The first two are settled by the band, and the own row then
    /// overrides their texts and visibility.
    /// </summary>
    public void Setup(PVPDailyRewardPopup.PVPDailyRewardCellData data)
    {
        // Judged by the first rank of the band alone, so a band from 2 to 10 also gets the medal
        // look, with the second medal.
        var top = data.rankFrom >= 1 && data.rankFrom <= 3;
        rightRankText?.Node.SetActive(top);
        // The own row says its rank beside its caption, which stands where a medal would.
        rankImage?.Node.SetActive(top && !data.isMyRank);
        leftRankText?.Node.SetActive(!top);
        if (top)
        {
            // Rank 1 takes entry 0; the test for 1 to 3 above keeps the index in range.
            if (rankImage != null) rankImage.Art = rankSprite[data.rankFrom - 1];
            // A band from a medal's rank names its whole range: "第2名" alone over ranks 2 to 10 left 3 to 10 without a reward.
            if (rightRankText != null)
                rightRankText.Value = data.rankTo > data.rankFrom
                    ? Localization.Format("pvp_daily_reward_rank_to_from_format", data.rankFrom, data.rankTo)
                    : Localization.Format("pvp_daily_reward_top_rank", data.rankFrom);
        }
        else if (leftRankText != null) leftRankText.Value = Localization.Format("pvp_daily_reward_rank_to_from_format", data.rankFrom, data.rankTo);
        // The medal rows put their text after the medal; the own row puts its number after the caption.
        if (rightRankText != null)
        {
            // Set on each call, as a cell can be filled again with other data.
            rightRankText.Node.AnchoredPosition = new Vector2(data.isMyRank ? MyRankX : MedalTextX, 0);
            rightRankText.Node.SizeDelta = new Vector2(data.isMyRank ? MyRankWidth : MedalTextWidth, 56);
        }
        // Has to come after the branches above, since it switches on both labels and replaces
        // texts they may have written. The number is the player's exact rank, not the band's.
        if (data.isMyRank)
        {
            leftRankText?.Node.SetActive(true);
            rightRankText?.Node.SetActive(true);
            if (leftRankText != null) leftRankText.Value = Localization.Get("pvp_daily_reward_my_rank");
            if (rightRankText != null) rightRankText.Value = (localArenaManager.userDataInfo.Value?.currentRanking ?? 0).ToString(CultureInfo.InvariantCulture);
        }
        // Every reward the band pays: the rank-up popup grants them all, gems and arena coins alike.
        var shown = data.rewards.Take(rewardIcons.Length).ToArray();
        // The count of empty slots on the left. With two slots and one reward it is 1, so slot 0
        // is hidden and slot 1 shows reward 0; with two rewards it is 0. Take above keeps it from
        // going below zero.
        var skip = rewardIcons.Length - shown.Length;
        for (var i = 0; i < rewardIcons.Length; i++)
        {
            rewardIcons[i].Node.SetActive(i >= skip);
            // The slot index less the empty ones gives the reward's index, so the rewards keep
            // their order and end at the right edge.
            if (i >= skip) rewardIcons[i].Setup(shown[i - skip].ToItemData(), null, null, 1, 1, true, true);
        }
    }

    public static Node Build(TemplateContext ctx)
    {
        // The same 580 by 120 that the daily reward popup gives its list as the cell size.
        var node = Themed.Panel(nameof(PVPDailyRewardCell), PanelStyle.Card).Size(580, 120).Node;
        var cell = ctx.Add<PVPDailyRewardCell>(node);
        cell.rankImage = Themed.Image("RankImage", PvpParts.RankSprites[0]).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(84, 84).Under(node).Node.GetComponent<ThemedImage>();
        cell.leftRankText = ModeParts.Label(node, "LeftRankText", "", TextRole.Heading, new Vector2(0, 0.5f), new Vector2(CaptionX, 0), new Vector2(CaptionWidth, 56), TextAnchor.MiddleLeft);
        cell.rightRankText = ModeParts.Label(node, "RightRankText", "", TextRole.Heading, new Vector2(0, 0.5f), new Vector2(MedalTextX, 0), new Vector2(MedalTextWidth, 56), TextAnchor.MiddleLeft);
        // Places the slots from the right edge: the last stands 24 in, and each one before it
        // another scaled icon width plus the gap of 12 further left. Slot 0 is thus the leftmost,
        // as Setup expects.
        cell.rewardIcons = Enumerable.Range(0, RewardSlots).Select(i => ModeParts.ItemIcon(ctx, node, "RewardIcon" + i.ToString(CultureInfo.InvariantCulture), IconScale,
            new Vector2(1, 0.5f), new Vector2(-24 - (RewardSlots - 1 - i) * (UiTheme.Metrics.IconSize * IconScale + IconGap), 0))).ToArray();
        return node;
    }
}

/// <summary>The day's rank reward after a rise: the rank, the best rank, the rise since the last claim, and the rewards.</summary>
public sealed class LocalArenaRankupPopup(IServiceProvider services, LocalArenaManager localArenaManager) : PopupContainer(services)
{
    readonly IServiceProvider diContainer = services;

    public Text? myRankText, myHighestRankText, myRankRiseText, medalRankText;
    public ThemedImage? medal;
    public Node? rewardItemParent;

    /// <summary><paramref name="lastClaimedRank"/> is the one held when the reward's reply came (the next record already has the new one).</summary>
    public void Setup(IReadOnlyList<RewardData> rewards, int lastClaimedRank)
    {
        UiSound.PlayOneShot(this, SoundEffect.PvpRankUp);
        var record = localArenaManager.userDataInfo.Value;
        var current = record?.currentRanking ?? 0;
        var rank = current.ToString(CultureInfo.InvariantCulture);
        if (myRankText != null) myRankText.Value = rank;
        // The best rank is the record's own: below it, the current one is no best.
        var highest = record?.userRecord?.highestRank ?? 0;
        // A lower number is the better rank. With a best of 5 and a current 8 it shows 5; with a
        // best of 9 and a current 4 it shows 4, as the stored best may lag behind. A best of 0
        // means none is stored and gives way to the current rank, and a missing current rank gives
        // way to the best.
        var best = highest > 0 && (current <= 0 || highest < current) ? highest : current;
        if (myHighestRankText != null) myHighestRankText.Value = best.ToString(CultureInfo.InvariantCulture);
        // The podium's medal only for its three places; any other wears the plain badge with its number.
        if (medal != null) medal.Art = RankMedals.For(current);
        // Ranks 1 to 3 hide the number on the medal; rank 0, when there is no record, also counts
        // as outside them and leaves the badge blank through the next line.
        medalRankText?.Node.SetActive(current is < 1 or > 3);
        if (medalRankText != null) medalRankText.Value = current > 0 ? rank : "";
        if (myRankRiseText != null) myRankRiseText.Value = PvpRules.RankRiseText(lastClaimedRank, record?.userRecord?.highestRank ?? 0);
        if (rewardItemParent == null) return;
        foreach (var r in rewards) PvpParts.Icon(diContainer, rewardItemParent, r.ToItemData(), 0.8f);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<LocalArenaRankupPopup>(ctx, nameof(LocalArenaRankupPopup), 600, 640, Localization.Get("LocalArenaRankupPopup_Title", "排名提升"));
        Themed.Image("Glow", new MaskArt(MaskShape.Glow, UiTheme.Colors.Glow)).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -60).Size(320, 220).Under(panel);
        popup.medal = Themed.Image("Medal", RankMedals.Other).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -80).Size(150, 150).Under(panel).Node.GetComponent<ThemedImage>();
        popup.medalRankText = Themed.Label("MedalRankText", "", TextRole.Display, TextAnchor.MiddleCenter).Stretch(16, 16, 16, 16).Under(popup.medal!.Node).Node.GetComponent<Text>();
        // A rank of many digits shrinks to fit the badge, down to size 20. The upper bound is the
        // role's own font size, so a short number is not blown up to fill it.
        popup.medalRankText!.BestFit = true;
        popup.medalRankText.MinSize = 20;
        popup.medalRankText.MaxSize = popup.medalRankText.FontSize;
        ModeParts.Label(panel, "MyRankCaption", Localization.Get("LocalArenaRankupPopup_Rank", "目前排名"), TextRole.Secondary, new Vector2(0, 1), new Vector2(60, -250), new Vector2(200, 40), TextAnchor.MiddleLeft);
        popup.myRankText = ModeParts.Label(panel, "MyRankText", "", TextRole.Number, new Vector2(0, 1), new Vector2(260, -250), new Vector2(120, 40), TextAnchor.MiddleLeft);
        popup.myRankRiseText = ModeParts.Label(panel, "MyRankRiseText", "", TextRole.Body, new Vector2(0, 1), new Vector2(380, -250), new Vector2(160, 40), TextAnchor.MiddleLeft);
        popup.myRankRiseText.Color = UiTheme.Colors.Positive;
        ModeParts.Label(panel, "HighestCaption", Localization.Get("LocalArenaRankupPopup_Highest", "最高排名"), TextRole.Secondary, new Vector2(0, 1), new Vector2(60, -300), new Vector2(200, 40), TextAnchor.MiddleLeft);
        popup.myHighestRankText = ModeParts.Label(panel, "MyHighestRankText", "", TextRole.Number, new Vector2(0, 1), new Vector2(260, -300), new Vector2(120, 40), TextAnchor.MiddleLeft);
        // Only the empty row is made here; Setup adds one icon to it per reward.
        popup.rewardItemParent = PvpParts.IconRow(panel, "RewardItemParent", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(520, 110));
        // The button just closes the popup: the reward was already claimed by the request that the
        // arena page sends in its Setup.
        Clicks.Bind(PopupParts.BottomButton(panel, "ConfirmBtn", Localization.Get("btn_confirm", "確定"), ButtonStyle.Primary), popup.OnClose, popup);
        return root;
    }
}
