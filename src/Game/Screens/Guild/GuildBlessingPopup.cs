/*
 * Runs the guild blessing through three popups: the main one with the guild's reward bar, one to
 * choose how many blessings to make, and a preview of a box's rewards. GuildBlessingPopup.Setup
 * fills the bar and follows the guild and the worship record. Its button opens
 * GuildBlessingUsagePopup with a callback; that popup works out the gems and coins, sends the
 * request and, on success, calls back and closes. GuildBlessingRewardPreview is opened through
 * GuildActivePointBar for both the blessing bar and the active-point bar.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Guild;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Guild;

/// <summary>
/// The guild's blessing: the bar of the guild's blessings today with the boxes each member claims, and the way to the
/// usage popup. It follows the guild and the member's worship record for as long as it is open.
/// </summary>
public sealed class GuildBlessingPopup : PopupContainer, IRedirectSetup
{
    /// <summary>The newest blessings the record shows; its well fits three lines.</summary>
    public const int RecordLines = 3;

    public readonly UserGuildManager userGuildManager;
    readonly ScreenOpener _screens;
    /// <summary>
    /// Holds the input blocker while a box claim waits; Setup ties it to this popup so that the
    /// blocker goes down with it.
    /// </summary>
    readonly GuildBlockingRequests _requests;

    public TreasureRewardProgressBarStyle2? blessingProgressBar;
    public Text? blessingRecord, freeText;
    /// <summary>
    /// The small mark on the blessing button, shown only while free blessings remain.
    /// </summary>
    public Node? blessingBtnNotice;

    public GuildBlessingPopup(IServiceProvider diContainer, UserGuildManager userGuildManager, PendingRequests pending) : base(diContainer)
    {
        this.userGuildManager = userGuildManager;
        _screens = new ScreenOpener(diContainer, uiManager);
        // The parent for alerts is passed as a function, so Node is read when it is asked for and
        // not during construction.
        _requests = new GuildBlockingRequests(pending, uiManager, () => Node);
    }

    /// <summary>
    /// Must run after Build has stored the parts. The bar gets its boxes before the subscriptions,
    /// whose handlers move the bar and mark the boxes.
    /// </summary>
    public void Setup()
    {
        _requests.AddTo(this);
        userGuildManager.EmitGetWorshipMsg();
        // The boxes are ordered by index but placed by requireWorship, so the table has to raise
        // requireWorship along with index: the bar's end is worked out from the last row.
        GuildActivePointBar.Setup(blessingProgressBar, userGuildManager.GetGuildWorshipRewardSettings().OrderBy(r => r.index).ToList(), r => r.requireWorship,
            OnClickUnclaimed, OnClickPreview);
        userGuildManager.currentGuildData.Subscribe(g =>
        {
            // Without a guild, the bar and the record keep what they last showed.
            if (g == null) return;
            blessingProgressBar?.UpdateProgress(g.dailyWorship);
            ShowRecord(g);
        }).AddTo(this);
        userGuildManager.worshipRecord.Subscribe(OnRecord).AddTo(this);
        // Shows the free count at once, whether or not a worship record has been delivered yet.
        ShowNotice();
    }

    /// <summary>
    /// Marks the boxes named in the member's record, then renews the free count. A box is not
    /// unmarked here when its index is missing from the record.
    /// </summary>
    void OnRecord(GuildUserWorshipRecord? record)
    {
        // The record lists claimed boxes as text, so the row's index is turned into text by
        // GuildScreens.Num before comparing. A change in that format would stop the boxes from
        // matching.
        if (record?.rewarded is { Length: > 0 } claimed)
            GuildActivePointBar.MarkClaimed<GuildWorshipRewardSetting>(blessingProgressBar, row => Array.IndexOf(claimed, GuildScreens.Num(row.index)) >= 0);
        // Runs for a null record too, so the count is also renewed when no record is held.
        ShowNotice();
    }

    /// <summary>
    /// Shows the remaining free blessings as a mark and a text. At 0 the mark goes but the text
    /// stays and says 0.
    /// </summary>
    void ShowNotice()
    {
        var free = userGuildManager.GetUserRemainFreeWorshipCount();
        blessingBtnNotice?.SetActive(free > 0);
        if (freeText != null) freeText.Value = Localization.Format("GuildBlessingPopupRemainingFree", free);
    }

    /// <summary>
    /// Claims a reached box by its index. A second tap while the first claim waits sends nothing.
    /// </summary>
    void OnClickUnclaimed(TreasureRewardProgressCellStyle2 cell)
    {
        if (cell.setting is not GuildWorshipRewardSetting row) return;
        _requests.Send(UserGuildManager.GetWorshipReward, () => userGuildManager.EmitGetWorshipReward(row.index).Subscribe(ok =>
        {
            // On a refusal the box stays unclaimed and no gain is shown, so the player can tap it
            // again.
            if (!ok) return;
            // The reply only says whether the claim worked, so the labels take the rewards from
            // the box's own settings row. A row without rewards shows none.
            GuildActivePointBar.ShowLabels(_screens, _diContainer, this, (row.rewards ?? []).Select(r => r.ToItemData()).ToArray());
            cell.SetClaimed();
        }).AddTo(this));
    }

    void OnClickPreview(TreasureRewardProgressCellStyle2 cell)
    {
        if (cell.setting is GuildWorshipRewardSetting row && blessingProgressBar != null)
            GuildActivePointBar.OpenPreview(_screens, blessingProgressBar, cell, row.rewards, activePoint: false);
    }

    /// <summary>
    /// Opens the count popup, or an alert when no blessings are left today. Stopping here keeps
    /// that popup from opening with a maximum of 0.
    /// </summary>
    public void OnClickBlessing()
    {
        if (userGuildManager.GetUserRemainWorshipCount() <= 0)
        {
            uiManager.ShowAlert(Localization.Get("GuildBlessingOverLimitAlert"), 2, Node);
            return;
        }
        // Hands over OnBlessing, so the count popup can report its gain without knowing this
        // class.
        _screens.OpenPopup(InjectedObjectID.GuildBlessingUsagePopup, n => ScreenSetup.Call<GuildBlessingUsagePopup>(n, p => p.Setup(OnBlessing)));
    }

    /// <summary>
    /// Called after a successful blessing, just before the count popup closes. It shows the gain
    /// and renews the free count, which the blessing may have used up.
    /// </summary>
    void OnBlessing(ItemData[] rewards)
    {
        CommonRewardPopup.Open(_diContainer, uiManager, [.. rewards]);
        ShowNotice();
    }

    /// <summary>
    /// The guild's newest blessings, newest first as the guild holds them, each by the member's name; a blessing of one
    /// who left has no name to show and is left out. The well shows only while it has a line: it stood empty before.
    /// </summary>
    void ShowRecord(GuildData guild)
    {
        if (blessingRecord == null) return;
        // Names are escaped because players choose them: markup inside a name then shows as plain
        // characters and can't restyle the record.
        var lines = GuildBlessingRules.RecordLines(guild, RecordLines)
            .Select(l => Localization.Format("GuildBlessingRecordFormat", RichText.Escape(l.name), l.count)).ToList();
        blessingRecord.Value = string.Join("\n", lines);
        // The parent is the well around the text, so hiding it removes the frame along with the
        // empty lines.
        blessingRecord.Node.Parent?.SetActive(lines.Count > 0);
    }

    /// <summary>
    /// Lays out the popup and stores the parts that Setup fills. Texts that depend on the player
    /// stay empty until then.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBlessingPopup>(ctx, nameof(GuildBlessingPopup), 660, 760, Localization.Get("GuildBlessingPopupTitle", "公會祈福"));
        Themed.Image("Altar", new EmblemArt(MaskShape.Diamond, Color.Hex("#2E9E6A"), UiTheme.Colors.Gold, "福")).Anchor(AnchorPreset.Top).Pivot(0.5f, 1).Pos(0, -70).Size(220, 220).Under(panel);
        Themed.Label("BarCaption", Localization.Get("GuildBlessingPopupGuildToday", "公會今日祈福"), TextRole.Secondary, TextAnchor.MiddleLeft)
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 0.5f).Pos(40, -320).Size(300, 34).Under(panel);
        var bar = TreasureRewardProgressBarStyle2.Build(ctx);
        bar.AnchorMin = bar.AnchorMax = bar.Pivot = new Vector2(0.5f, 1);
        bar.AnchoredPosition = new Vector2(-20, -350);
        bar.SetParent(panel);
        popup.blessingProgressBar = bar.GetComponent<TreasureRewardProgressBarStyle2>();
        popup.blessingRecord = PopupParts.BodyText(panel, "BlessingRecord", 40, 150, 40, 520, TextRole.Secondary);
        popup.freeText = GuildViews.Text(panel, "FreeText", 0, -630, 400, 34, TextRole.Secondary, TextAnchor.MiddleCenter, AnchorPreset.Top);
        var bless = PopupParts.BottomButton(panel, "BlessingButton", Localization.Get("GuildBlessingPopupBless", "祈福"), ButtonStyle.Primary, 260, 76, 36);
        Clicks.Bind(bless, popup.OnClickBlessing, popup);
        // Placed under the button, so it moves with it, and hidden until ShowNotice finds free
        // blessings.
        popup.blessingBtnNotice = Themed.Image("Notice", new MaskArt(MaskShape.Circle, UiTheme.Colors.Negative)).Anchor(AnchorPreset.TopRight).Pivot(0.5f, 0.5f)
            .Pos(-8, -8).Size(22, 22).Active(false).Under(bless).Node;
        return root;
    }
}

/// <summary>How many blessings to make: the free ones first, then the worship row's gem price each; each earns guild coins.</summary>
public sealed class GuildBlessingUsagePopup : PopupContainer
{
    public readonly UserGuildManager userGuildManager;
    public readonly UserItemManager userItemManager;
    /// <summary>
    /// The plain watch, without the input blocker that the main popup's claims raise.
    /// </summary>
    readonly GuildRequestWatch _requests;

    public Text? remainingBlessingTxt, freeTimesTxt;
    public NumberSelectionField? blessingCountField;
    public CurrencyHolder? consumeHolder, gainHolder;
    /// <summary>
    /// Copied from the managers when Setup runs. The price and the gain shown follow these copies
    /// until the next Setup.
    /// </summary>
    public int reaminingBlessingTimes, maxBlessingTimes, freeTimes, gain;
    /// <summary>
    /// The gem price of one paid blessing, not the total. It is 0 until Setup reads the settings
    /// row.
    /// </summary>
    public ItemData cost = new(AssetType.GEM, "0", 0);
    public Action<ItemData[]>? onBlessing;
    /// <summary>
    /// The subscription to the count field, kept so that a repeated Setup can end the old one.
    /// </summary>
    IDisposable? _field;

    public GuildBlessingUsagePopup(IServiceProvider diContainer, UserGuildManager userGuildManager, UserItemManager userItemManager, PendingRequests pending) : base(diContainer)
    {
        this.userGuildManager = userGuildManager;
        this.userItemManager = userItemManager;
        _requests = new GuildRequestWatch(pending, uiManager, () => Node);
    }

    /// <summary>
    /// The chosen number of blessings. Without a field it falls back to the same start value that
    /// Setup uses, so the price and the request still have a count.
    /// </summary>
    public long Count => blessingCountField?.inputValue.Value ?? Math.Max(1, freeTimes);

    /// <summary>
    /// Reads the limits, the price and the gain, then starts the count field. It needs the parts
    /// from Build, and the numbers must be set before the field is, as its handler works with them.
    /// </summary>
    public void Setup(Action<ItemData[]> onBlessing)
    {
        _requests.AddTo(this);
        this.onBlessing = onBlessing;
        var row = userGuildManager.GetGuildWorshipSetting(-1);
        reaminingBlessingTimes = userGuildManager.GetUserRemainWorshipCount();
        maxBlessingTimes = row?.maxActivePoint ?? 0;
        freeTimes = userGuildManager.GetUserRemainFreeWorshipCount();
        // Without a settings row the price is 0, and so are the gain and the maximum shown.
        cost = new ItemData(AssetType.GEM, "0", row?.gemCost ?? 0);
        gain = row?.pointGain ?? 0;
        if (remainingBlessingTxt != null) remainingBlessingTxt.Value = Localization.Format("GuildBlessingPopupRemaining", reaminingBlessingTimes, maxBlessingTimes);
        // Offers all free blessings at first, but at least one: 3 free ones start at 3, none
        // starts at 1.
        var start = Math.Max(1, freeTimes);
        // Without this, a second Setup would leave the earlier handler running beside the new one.
        _field?.Dispose();
        if (blessingCountField != null) _field = blessingCountField.Setup(start, reaminingBlessingTimes, 1).Subscribe(v => UpdateConsumeAndGain((int)v)).AddTo(this);
        // Fills the price and the gain directly, so they are right even when there is no field to
        // report a value.
        UpdateConsumeAndGain((int)Count);
    }

    /// <summary>
    /// Shows what a count costs and earns. With 2 free blessings, a count of 2 shows the free text
    /// and a count of 3 shows the gem holder; the two share one place, so each branch hides the
    /// other.
    /// </summary>
    public void UpdateConsumeAndGain(int n)
    {
        var paid = GuildBlessingRules.Gems(n, freeTimes, (int)cost.amount);
        if (n > freeTimes)
        {
            consumeHolder?.Setup((int)AssetType.GEM, "0", paid);
            consumeHolder?.Node.SetActive(true);
            freeTimesTxt?.Node.SetActive(false);
        }
        else
        {
            if (freeTimesTxt != null) freeTimesTxt.Value = Localization.Format("GuildBlessingPopupRemainingFree", freeTimes);
            freeTimesTxt?.Node.SetActive(true);
            consumeHolder?.Node.SetActive(false);
        }
        // Free blessings earn coins too, so the whole count is multiplied: 5 blessings at 10 each
        // give 50. The cast makes the product a long before multiplying, so a large one doesn't
        // overflow an int.
        gainHolder?.Setup((int)AssetType.GUILD_COIN, "", (long)n * gain);
    }

    /// <summary>
    /// Sends the chosen count with its price, after checking that the player holds enough gems. The
    /// price is worked out again from the count, not read back from the label.
    /// </summary>
    public void OnClickConfirm()
    {
        var count = (int)Count;
        var gems = GuildBlessingRules.Gems(count, freeTimes, (int)cost.amount);
        // Stops before the request and leaves the popup open, so the player can choose a smaller
        // count.
        if (!userItemManager.CheckEnoughCost(new ItemData(AssetType.GEM, "0", gems)))
        {
            uiManager.ShowAlert(Localization.Get("GuildBlessingPopupNotEnoughCostAlert"), 2, Node);
            return;
        }
        _requests.Send(UserGuildManager.Worship, () => userGuildManager.EmitWorship(count, gems).Subscribe(ok =>
        {
            // A refusal keeps the popup open with the chosen count.
            if (!ok) return;
            // The coins are worked out here from the count sent, as the reply carries only success
            // or failure. The callback goes before the close, while this popup is still there.
            onBlessing?.Invoke([UserGuildManager.GuildCoin(gain * count)]);
            OnClose();
        }).AddTo(this));
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBlessingUsagePopup>(ctx, nameof(GuildBlessingUsagePopup), 600, 520, Localization.Get("GuildBlessingUsagePopupTitle", "祈福"));
        popup.remainingBlessingTxt = GuildViews.Text(panel, "RemainingBlessingTxt", 0, -80, 500, 40, TextRole.Body, TextAnchor.MiddleCenter, AnchorPreset.Top);
        // An empty host under the remaining text; the number field is built inside it.
        var fieldHost = UI.Node("CountField").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Pos(0, -110).Height(150).Under(panel).Node;
        var (field, _) = CommonConfirmPopup.NumberField(fieldHost);
        popup.blessingCountField = field;

        GuildViews.Text(panel, "ConsumeCaption", 60, -290, 150, 40, TextRole.Secondary).Value = Localization.Get("GuildBlessingUsageConsume", "消耗");
        popup.consumeHolder = Holder(ctx, panel, "ConsumeHolder", new Vector2(220, -290));
        // Sits where the gem holder does, since the two take turns: free blessings show this text,
        // paid ones the holder.
        popup.freeTimesTxt = GuildViews.Text(panel, "FreeTimesTxt", 220, -290, 300, 40, TextRole.Body);
        popup.freeTimesTxt.Color = UiTheme.Colors.Positive;
        GuildViews.Text(panel, "GainCaption", 60, -350, 150, 40, TextRole.Secondary).Value = Localization.Get("GuildBlessingUsageGain", "獲得");
        popup.gainHolder = Holder(ctx, panel, "GainHolder", new Vector2(220, -350));

        var confirm = PopupParts.BottomButton(panel, "ConfirmButton", Localization.Get("GuildBlessingUsageConfirm", "確認祈福"), ButtonStyle.Primary, 240, 70, 30);
        Clicks.Bind(confirm, popup.OnClickConfirm, popup);
        return root;
    }

    /// <summary>
    /// Makes one currency display for the gem cost or the coin gain. Its anchor is the panel's top
    /// left corner, so pos counts right and down from there, with a negative y.
    /// </summary>
    static CurrencyHolder Holder(TemplateContext ctx, Node parent, string name, Vector2 pos)
    {
        var node = CurrencyHolder.Build(ctx);
        node.Name = name;
        node.AnchorMin = node.AnchorMax = new Vector2(0, 1);
        node.Pivot = new Vector2(0, 0.5f);
        node.AnchoredPosition = pos;
        node.SetParent(parent);
        var holder = node.GetComponent<CurrencyHolder>()!;
        // These displays only state an amount, so the button for getting more is hidden.
        holder.addButton?.SetActive(false);
        return holder;
    }
}

/// <summary>The rewards of one box of the blessing or active-point bar, and whether the bar has reached it.</summary>
public sealed class GuildBlessingRewardPreview : PopupContainer
{
    public const int VisibleCells = 10;
    public static readonly Vector2 CellSize = new(110, 110);

    /// <summary>
    /// The icon template for the list. When it is missing, Show still writes the requirement but
    /// lists no rewards.
    /// </summary>
    public UiTemplate? itemIconController;
    public Text? requirementTxt;
    public UIScrollModule? uIScrollModule;
    /// <summary>
    /// The rewards last given, kept even when there is no list to show them.
    /// </summary>
    public List<ItemData> shownRewards = new();

    public GuildBlessingRewardPreview(IServiceProvider diContainer) : base(diContainer) =>
        itemIconController = new ScreenOpener(diContainer, uiManager).Template(InjectedObjectID.ItemIconController);

    /// <summary>
    /// Differs from SetUpActivePoint only in its text keys, because the requirement counts
    /// blessings here and active points there.
    /// </summary>
    public void SetUpBlessing(List<ItemData> rewards, int requirementPoint, bool achieved) =>
        Show(rewards, achieved ? "GuildBlessingPreviewRequirementAchieved" : "GuildBlessingPreviewRequirementNotAchieved", requirementPoint);

    public void SetUpActivePoint(List<ItemData> rewards, int requirementPoint, bool achieved) =>
        Show(rewards, achieved ? "GuildActivePointPreviewRequirementAchieved" : "GuildActivePointPreviewRequirementNotAchieved", requirementPoint);

    /// <summary>
    /// Writes the requirement and lists the rewards. An empty reward list is allowed and still
    /// shows the requirement.
    /// </summary>
    void Show(List<ItemData> rewards, string key, int requirementPoint)
    {
        shownRewards = rewards;
        if (requirementTxt != null) requirementTxt.Value = Localization.Format(key, requirementPoint);
        if (uIScrollModule == null || itemIconController == null) return;
        var data = rewards.Cast<object?>().ToList();
        // The cells are created on the first fill and only given new data afterwards, so the popup
        // can be set up again for another box.
        if (uIScrollModule.objectList.Count > 0) uIScrollModule.UpdateData(data, OnCell);
        else uIScrollModule.SetData(VisibleCells, itemIconController, data, OnCell);
    }

    /// <summary>
    /// The search includes inactive children, so an icon that is still hidden is found and filled
    /// too. Keeping the method static shows that a cell depends only on its item.
    /// </summary>
    static void OnCell(Node go, object? data)
    {
        if (data is ItemData item) go.GetComponentInChildren<ItemIconController>(includeInactive: true)?.Setup(item, null, null, 0.95f, 0.95f, true, true);
    }

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<GuildBlessingRewardPreview>(ctx, nameof(GuildBlessingRewardPreview), 560, 420, Localization.Get("GuildBlessingRewardPreviewTitle", "獎勵預覽"));
        popup.requirementTxt = GuildViews.Text(panel, "RequirementTxt", 0, -80, 480, 40, TextRole.Body, TextAnchor.MiddleCenter, AnchorPreset.Top);
        // Scrolls sideways, so a box with more rewards than fit the 500-wide window can still show
        // them.
        var list = UIScrollModule.Build(ctx, "UIScrollModule", new Vector2(500, 140), CellSize, new Vector2(12, 0), new Padding(10, 10, 10, 10), 1, UIScrollModule.ScrollViewType.Horizontal);
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = new Vector2(0, -30);
        list.Node.SetParent(panel);
        popup.uIScrollModule = list;
        return root;
    }
}
