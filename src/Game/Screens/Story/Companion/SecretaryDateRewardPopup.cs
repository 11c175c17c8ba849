/*
 * Shows a companion's chapter rewards in a popup, one cell per chapter, and lets the player claim
 * them. The popup's `Setup` fills the list, and each cell draws itself from the chapter row, the
 * companion's record and the game record. A claim is split between the two classes: the cell sends
 * the request and redraws when the companion's record changes, while the popup listens for the
 * granted rewards and opens the window that shows them.
 */
using Game.Net;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Companion;

/// <summary>The chapter rewards: a cell per chapter with its rewards, its progress and the claim (or the way back to the dates).</summary>
public sealed class SecretaryDateRewardPopup(IServiceProvider diContainer, UserApostleManager userApostleManager) : PopupContainer(diContainer)
{
    /// <summary>
    /// Shared by the list and by the cell's root panel, so the two sizes stay equal; 600 leaves 10
    /// on either side of the 620 wide list.
    /// </summary>
    public static readonly Vector2 CellSize = new(600, 190);

    public UiTemplate? cellPrefab;
    public UIScrollModule? rewardScroll;
    IDisposable? OnApostleReward;

    public static Node Build(TemplateContext ctx)
    {
        var (root, panel, popup, _) = PopupParts.Titled<SecretaryDateRewardPopup>(ctx, nameof(SecretaryDateRewardPopup), 660, 920, Localization.Get("Secretary_date_reward", "約會獎勵"));
        var list = UIScrollModule.Build(ctx, "RewardScroll", new Vector2(620, 820), CellSize, new Vector2(0, 12), new Padding(10, 10, 6, 10));
        list.Node.AnchorMin = list.Node.AnchorMax = list.Node.Pivot = new Vector2(0.5f, 0.5f);
        list.Node.AnchoredPosition = new Vector2(0, -20);
        list.Node.SetParent(panel);
        popup.rewardScroll = list;
        popup.cellPrefab = new UiTemplate(nameof(SecretaryDateRewardCell), SecretaryDateRewardCell.Build);
        return root;
    }

    public void Setup(string secretaryId)
    {
        var rows = userApostleManager.apostleChapterManager.GetSettingByApostleId(secretaryId).OrderBy(r => r.chapterId).Select(r => (object?)r).ToList();
        if (rewardScroll != null && cellPrefab != null)
        {
            // The first filling creates the cells from the prefab; later ones give the existing
            // cells new rows, so a cell's `Setup` has to cope with being run again.
            if (rewardScroll.objectList.Count == 0) rewardScroll.SetData(3, cellPrefab, rows, OnCellUpdate);
            else rewardScroll.UpdateData(rows, OnCellUpdate);
        }
        // The old subscription goes first; with two alive, one grant would open two reward
        // windows. It sits on the popup and not on the cells for the same reason: every cell would
        // answer the same event.
        OnApostleReward?.Dispose();
        OnApostleReward = userApostleManager.OnApostleReward.Subscribe(rewards =>
            CommonRewardPopup.Open(_diContainer, uiManager, rewards.Select(r => new ItemData(r)).ToList(), "")).AddTo(this);
    }

    static void OnCellUpdate(Node cell, object? data)
    {
        if (data is ApostleChapterSetting row) cell.GetComponent<SecretaryDateRewardCell>()?.Setup(row);
    }

    public void OnClickClaimAll() { }
}

/// <summary>One chapter's reward: its icons, its progress (0/1 or complete) and a claim once it is finished and not claimed.</summary>
public sealed class SecretaryDateRewardCell(IServiceProvider diContainer, UserApostleManager userApostleManager, UIManager uiManager, PendingRequests pending) : Component
{
    public UiTemplate? itemIconPrefab;
    public Text? titleText, progressText;
    public ThemedImage? progressBar;
    public Node? rewardHolder, claimBtn, redirectBtn;
    public ApostleChapterSetting? setting;
    /// <summary>
    /// Replaced at each `Setup`, so a cell keeps one subscription however often it is redrawn.
    /// </summary>
    IDisposable? onRecordUpdate;

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(SecretaryDateRewardCell), PanelStyle.Card).Size(SecretaryDateRewardPopup.CellSize.X, SecretaryDateRewardPopup.CellSize.Y).Node;
        var cell = ctx.Add<SecretaryDateRewardCell>(root);
        cell.titleText = Themed.Label("TitleText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -12).Size(560, 44).Under(root).Node.GetComponent<Text>();
        cell.rewardHolder = UI.Row("RewardHolder", spacing: 8, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(16, -22).Size(330, 110).Under(root).Node;
        cell.progressBar = SecretaryParts.Bar(root, "ProgressBar", new Vector2(150, -8), 180);
        cell.progressText = Themed.Label("ProgressText", "", TextRole.Caption, TextAnchor.MiddleCenter).Anchor(AnchorPreset.Center).Pos(150, 22).Size(200, 30).Under(root).Node.GetComponent<Text>();
        cell.claimBtn = PopupParts.Button("ClaimBtn", Localization.Get("Common_Claim", "領取"), ButtonStyle.Primary, 150, 60);
        cell.redirectBtn = PopupParts.Button("RedirectBtn", Localization.Get("Common_Goto", "前往"), ButtonStyle.Secondary, 150, 60);
        // Both buttons take the same bottom right corner; `Setup` switches each by its own flag
        // from the reward view.
        foreach (var b in new[] { cell.claimBtn, cell.redirectBtn })
        {
            b.AnchorMin = b.AnchorMax = b.Pivot = new Vector2(1, 0);
            b.AnchoredPosition = new Vector2(-16, 16);
            b.SetParent(root);
        }
        Clicks.Bind(cell.claimBtn, cell.OnClickClaim, cell);
        Clicks.Bind(cell.redirectBtn, cell.OnClickRedirect, cell);
        cell.itemIconPrefab = new UiTemplate("RewardIcon", ItemIconController.Build);
        return root;
    }

    /// <summary>
    /// Draws the whole cell from scratch. It runs for a new row and again, with the same row, after
    /// each companion record update.
    /// </summary>
    public void Setup(ApostleChapterSetting row)
    {
        setting = row;
        var chapter = row.chapterId.ToString(CultureInfo.InvariantCulture);
        if (titleText != null) titleText.Value = Localization.Format("Secretary_mission_title_format", row.chapterId, Localization.Get("Secretary_chapter_" + row.apostleId + "_" + chapter));
        if (rewardHolder != null && itemIconPrefab != null)
        {
            // The old icons must go first, or each redraw would add another set. `ToList` takes a
            // copy, so that destroying children cannot disturb the loop over them.
            foreach (var child in rewardHolder.Children.ToList()) child.Destroy();
            // A chapter without rewards gives an empty row of icons.
            foreach (var reward in row.completeReward ?? [])
                itemIconPrefab.Instantiate(diContainer, rewardHolder).GetComponent<ItemIconController>()?.Setup(new ItemData(reward), null, null, 0.84f, 0.84f, true, true);
        }
        var record = userApostleManager.GetUserApostleRecord(row.apostleId ?? "");
        // The rules for progress and buttons live in `SecretaryDates.RewardCell`; when it returns
        // null, the bar, text and buttons keep their present look.
        if (SecretaryDates.RewardCell(row, record, userApostleManager.GetUserApostleGameRecord(row.apostleId ?? "", row.chapterId)) is { } view)
        {
            if (progressBar != null) progressBar.FillAmount = view.Bar;
            // A chapter counts as a single goal, so the text has two forms: "0/1" until it is
            // complete, then the completion text.
            if (progressText != null) progressText.Value = view.Complete ? Localization.Get("Secretary_mission_complete") : "0/1";
            claimBtn?.SetActive(view.Claim);
            redirectBtn?.SetActive(view.Redirect);
        }
        onRecordUpdate?.Dispose();
        // Not filtered by companion: any record update redraws the cell. This is how the buttons
        // change after a claim, as `OnClickClaim` does not touch them itself.
        onRecordUpdate = userApostleManager.onUserApostle.Subscribe(_ => { if (setting != null) Setup(setting); }).AddTo(this);
    }

    public void OnClickClaim()
    {
        if (setting == null) return;
        // The wait is registered before the request is emitted and passes its result to
        // `RequestAlert`. The rewards themselves arrive by the popup's `OnApostleReward`
        // subscription.
        pending.Wait(UserApostleManager.ClaimChapterReward, result => RequestAlert.Show(uiManager, result)).AddTo(this);
        userApostleManager.EmitClaimChapterReward(setting.apostleId ?? "", setting.chapterId);
    }

    /// <summary>
    /// Going to the dates means closing the popup the cell sits in. It is looked up through the
    /// parents, so a cell placed elsewhere does nothing here.
    /// </summary>
    public void OnClickRedirect() => Node.GetComponentInParent<SecretaryDateRewardPopup>()?.OnClose();
}
