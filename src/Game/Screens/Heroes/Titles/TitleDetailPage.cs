/*
 * Shows a rank with its successor and runs the promotion to the next one. Setup starts from the
 * user's title record, and each change of the record, the profile or the backpack leads back to
 * updateSetting, which asks TitleRules for a fresh state and spreads it over the widgets.
 * OnClickPromote checks the same conditions, subscribes to the answer, marks the page as waiting
 * and only then sends the request. The answer arrives as a record update: it redraws the page and
 * opens the promotion page through userPromoteSuccess. EndWaiting clears the mark and redraws,
 * which gives the button back.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Heroes.Titles;

/// <summary>
/// The title detail sub-page: the current and next rank, what the promotion asks and its button. A promotion the
/// server refuses (or leaves unanswered) shows the common alert and the page stays as it was.
/// </summary>
public sealed partial class TitleDetailPage : Component
{
    /// <summary>
    /// These forward the keys of TitleRules, so a key is changed there and not here.
    /// </summary>
    public const string KeyDescLevel = TitleRules.KeyDescLevel, KeyDescPower = TitleRules.KeyDescPower, KeyDescBonus = TitleRules.KeyDescBonus;
    public const string KeyDescNone = TitleRules.KeyDescNone, KeyNotLevel = TitleRules.KeyNotLevel, KeyNotPower = TitleRules.KeyNotPower;
    public const string KeyNotCost = TitleRules.KeyNotCost;
    /// <summary>
    /// Colours the cost amount when the backpack does not cover it.
    /// </summary>
    public static readonly Color ShortAmountColor = Color.Hex("#ee5555ff");

    readonly TitleManager titleManager;
    readonly UIManager uiManager;
    readonly GameAccountManager gameAccountManager;
    readonly UserItemManager userItemManager;
    readonly TotlePowerManager totlePowerManager;
    readonly PendingRequests pendingRequests;

    /// <summary>The object of the promotion page (hidden until a promotion).</summary>
    public Node? promotePage;
    public Text? noRankText, promoteRequirementText, promoteRequirementDescText;
    public TitleDetailCell? currentRankDetail, nextRankDetail;
    public Node? promoteArrowIcon, upperGroupLayout, costGroup, rankMaxGroup, rankUpGroup;
    public ItemIconController? costItem;
    public CommonConsumeButton? rankUpButton;
    public IDisposable? rankupResponse;
    /// <summary>
    /// Lives from one Setup to the next, which disposes it and makes a new one; a subscriber from
    /// before does not carry over.
    /// </summary>
    public Subject<int>? OnRankUpdate;
    /// <summary>
    /// _waiting is also the flag behind IsPromoting, so it must go back to null when a wait ends.
    /// </summary>
    IDisposable? _rankUpdate, _waiting;
    /// <summary>
    /// −1 means that nothing has been shown yet. Rank 0 is a real state, a user without a title, so
    /// the refreshes test for &gt;= 0.
    /// </summary>
    int _shownRank = -1;
    /// <summary>
    /// Kept from the tap until the answer, since the power read after a promotion can already
    /// differ.
    /// </summary>
    float _powerBefore;

    public TitleDetailPage(TitleManager titleManager, UIManager uiManager, GameAccountManager gameAccountManager, UserItemManager userItemManager,
        TotlePowerManager totlePowerManager, PendingRequests pendingRequests)
    {
        this.titleManager = titleManager;
        this.uiManager = uiManager;
        this.gameAccountManager = gameAccountManager;
        this.userItemManager = userItemManager;
        this.totlePowerManager = totlePowerManager;
        this.pendingRequests = pendingRequests;
    }

    /// <summary>True while a promotion waits for the server.</summary>
    public bool IsPromoting => _waiting != null;

    /// <summary>The state shown, from the last <see cref="updateSetting"/>.</summary>
    public TitleDetailState? State { get; private set; }

    protected override void Start()
    {
        // Record updates carry the new rank and redraw the page with it. The two subscriptions
        // below know no rank and redraw the last one shown.
        titleManager.userTitleRecordOnUpdate.Subscribe(updateSetting, Logger.LogException, _ => { }).AddTo(this);
        // The requirements read the profile's power and level, which the server pushes after a change.
        gameAccountManager.OnUserProfileUpdated.Subscribe(_ => { if (_shownRank >= 0) updateSetting(_shownRank); }).AddTo(this);
        // The cost icon follows the backpack.
        userItemManager.onUserItemUpdataList.Subscribe(_ => { if (_shownRank >= 0) updateSetting(_shownRank); }).AddTo(this);
    }

    /// <summary>
    /// Can be called each time the page opens: it closes a promotion page left open and drops the
    /// former subscription, so a rank update is not handled twice.
    /// </summary>
    public void Setup()
    {
        // A promotion page with its component is closed through it; a node without one is just
        // hidden.
        if (promotePage?.GetComponent<TitlePromotePage>() is { } promote) promote.OnClickClose();
        else promotePage?.SetActive(false);
        _rankUpdate?.Dispose();
        OnRankUpdate?.Dispose();
        OnRankUpdate = new Subject<int>();
        _rankUpdate = OnRankUpdate.Subscribe(updateSetting).AddTo(this);
        // The rank is sent only after the subscription above, as a Subject does not repeat earlier
        // values to a new subscriber. Without a record the page shows rank 0.
        if (titleManager.userTitleRecord.Value is { } record) OnRankUpdate.OnNext(record.titleRank);
        else updateSetting(0);
    }

    /// <summary>
    /// Draws everything from one computed state. A missing profile counts as level 0 and power 0.
    /// </summary>
    public void updateSetting(int rank)
    {
        _shownRank = rank;
        var profile = gameAccountManager.currentUserProfile;
        // The backpack check is passed as a method, so the rules can test the cost of the row they
        // look up themselves.
        var state = TitleRules.Detail(rank, titleManager.GetTitleSetting, titleManager.GetMaxTitleRank(), profile?.level ?? 0, profile?.power ?? 0,
            userItemManager.CheckEnoughCost);
        State = state;

        // Exactly one of the current card and the no-rank panel is on, by whether the state has a
        // current row.
        currentRankDetail?.Node.SetActive(state.Current != null);
        (noRankPanel ?? noRankText?.Node)?.SetActive(state.Current == null);
        if (state.Current != null) currentRankDetail?.Setup(state.Current, false);
        // At the top rank the arrow, next card, cost, requirement title and button all go and the
        // top-rank card comes. The cost also needs an item to show.
        promoteArrowIcon?.SetActive(!state.IsMax);
        nextRankDetail?.Node.SetActive(!state.IsMax);
        costGroup?.SetActive(!state.IsMax && state.CostItem != null);
        rankMaxGroup?.SetActive(state.IsMax);
        rankUpGroup?.SetActive(!state.IsMax);
        promoteRequirementText?.Node.SetActive(!state.IsMax);
        if (promoteRequirementDescText != null) promoteRequirementDescText.Value = state.RequirementText;
        // The rest needs a next row, which the top rank lacks; this return is what lets state.Next
        // be used below without a null check.
        if (state.IsMax) return;

        nextRankDetail?.Setup(state.Next!, true);
        if (state.CostItem != null && costItem != null)
        {
            costItem.Setup(state.CostItem, null, null, 0.8f, 0.8f, true, true);
            // Coloured after Setup, so that the icon has been given its item first.
            if (!state.CostCovered && costItem.userItemIconController?.amountText is { } amount) amount.Color = ShortAmountColor;
        }
        // An update can arrive while a promotion is waiting; the second condition keeps the button
        // disabled until the wait ends.
        SetButton(state.CanPromote && !IsPromoting);
    }

    // A disabled button also takes the disabled look.
    void SetButton(bool enable)
    {
        if (rankUpButton == null) return;
        rankUpButton.SetEnable(enable);
        Game.Ui.Theme.UiTheme.Button(rankUpButton.Node, enable ? Game.Ui.Theme.ButtonStyle.Primary : Game.Ui.Theme.ButtonStyle.Disabled, rankUpButton.buttonText);
        // Comes last, so that the look is left to the style chosen above and no state tint stays
        // over it.
        if (rankUpButton.image != null) rankUpButton.image.StateTint = Color.White;
    }

    /// <summary>
    /// Runs for taps on the enabled and the disabled button alike, so it relies on its own checks
    /// and not on the button's state.
    /// </summary>
    public void OnClickPromote()
    {
        if (IsPromoting) return;
        // Counts from the user's record and not from the rank shown: a record of rank 3 asks for
        // 4, and no record asks for 1.
        var nextRank = (titleManager.userTitleRecord.Value?.titleRank ?? 0) + 1;
        var next = titleManager.GetTitleSetting(nextRank);
        var profile = gameAccountManager.currentUserProfile;
        // Without a next row the cost check is skipped and counts as not covered.
        var check = TitleRules.Check(next, profile?.level ?? 0, profile?.power ?? 0, next != null && userItemManager.CheckEnoughCost(next.requiredItemdata));
        // Tested before the alerts: having no next rank is only logged, and the user sees nothing.
        if (check == PromoteCheck.NoNextRank)
        {
            Logger.Debug("no next setting ? is Max");
            return;
        }
        // An alert text means that a requirement is unmet and ends the attempt; null lets it go
        // on.
        if (TitleRules.Alert(check) is { } alert)
        {
            uiManager.ShowAlert(alert, 2);
            return;
        }

        // The team power before the promotion, for the promotion page.
        _powerBefore = totlePowerManager.GetPower();
        // The former subscription goes first, else one update would reach userPromoteSuccess
        // twice.
        rankupResponse?.Dispose();
        rankupResponse = titleManager.userTitleRecordOnUpdate.Subscribe(userPromoteSuccess).AddTo(this);
        // The wait and the subscription above are in place before the request is sent, so that
        // even an immediate answer finds them. EndWaiting serves as both callbacks, so either way
        // the page recovers.
        _waiting = pendingRequests.WaitOrAlert(uiManager, TitleManager.upgradeTitle, EndWaiting, EndWaiting).AddTo(this);
        SetButton(false);
        titleManager.EmitRankPromate(nextRank);
    }

    void EndWaiting()
    {
        // Must be cleared before the redraw, because updateSetting reads IsPromoting and would
        // leave the button disabled.
        _waiting = null;
        if (_shownRank >= 0) updateSetting(_shownRank);
    }

    /// <summary>
    /// Opens the promotion page for the new rank. A negative rank is ignored, and a rank without a
    /// row or a missing promotion page opens nothing.
    /// </summary>
    public void userPromoteSuccess(int newRank)
    {
        if (newRank < 0)
        {
            Logger.Debug($"TitleDetailPage: promotion to rank {newRank} ignored");
            return;
        }
        var row = titleManager.GetTitleSetting(newRank);
        if (row == null || promotePage == null) return;
        promotePage.SetActive(true);
        // Hands over the new row, the row one rank below and the power before and now. For rank 4
        // these are rows 4 and 3; for rank 1 the lower lookup asks for rank 0.
        promotePage.GetComponent<TitlePromotePage>()?.Setup(row, titleManager.GetTitleSetting(newRank - 1), _powerBefore, totlePowerManager.GetPower());
    }
}
