/*
 * Draws the two kinds of cell on a chapter page, the spirit entry and the spirit skill, and sends
 * the player's requests for them. In both, Setup reads the player's star from UserSpiritManager,
 * lets SpiritRules choose the rows to show, and subscribes to the profile notification, which runs
 * Setup again; that is how a server answer reaches the screen. The entry cell sends its activation
 * or star-up itself and compares total stats before and after. The skill cell leaves the next star
 * to SpiritListSkillAwakePopup and asks for confirmation before a reset.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Heroes.Spirits;

/// <summary>
/// One entry of the chapter list: its name, required spirits, the stats and score of the star it offers, its stars,
/// and the activate or star-up button. The stat gain shows what the server's answer added, and only then.
/// </summary>
public sealed partial class SpiritListEffectCell : Component
{
    readonly IServiceProvider _diContainer;
    readonly UIManager uiManager;
    readonly UserSpiritManager userSpiritManager;
    readonly UserItemManager userItemManager;
    readonly PendingRequests pendingRequests;
    public UiTemplate? spiritListSkillDetailPopup, heroSpiritPrefab;
    public Text? nameText, statsText, extraText;
    public Node? extraContentObj, spiritGrid, lockIcon, starGrid, detailButton, awakeButton, starUpButton, starMaxIcon;
    /// <summary>The stars, each inside its own slot object.</summary>
    public List<Node> starList = new();
    public List<SpiritEntrySetting> settings = new();
    /// <summary>
    /// The row whose star is on offer, picked by SpiritRules.Entry. Its star and costs go into the
    /// request; null hides the cell.
    /// </summary>
    public SpiritEntrySetting? setting;
    public IDisposable? onSpiritEntry;
    /// <summary>
    /// Held while a request is out, which blocks further taps. Both the success and the failure
    /// callback must clear it, or the buttons would stay dead.
    /// </summary>
    IDisposable? _waiting;

    public SpiritListEffectCell(IServiceProvider diContainer, UIManager uiManager, UserSpiritManager userSpiritManager, UserItemManager userItemManager,
        PendingRequests pendingRequests)
    {
        _diContainer = diContainer;
        this.uiManager = uiManager;
        this.userSpiritManager = userSpiritManager;
        this.userItemManager = userItemManager;
        this.pendingRequests = pendingRequests;
    }

    /// <summary>The state shown, from the last <see cref="Setup"/>.</summary>
    public SpiritEntryState? State { get; private set; }

    public bool IsWaiting => _waiting != null;

    /// <summary>
    /// Expects all rows to belong to one entry, as the star is looked up by the first row's
    /// entryId. An empty list counts as star -1.
    /// </summary>
    public void Setup(List<SpiritEntrySetting> rows)
    {
        settings = rows;
        detailButton?.SetActive(rows.Count > 1);
        var star = rows.Count > 0 ? userSpiritManager.GetUserEntryStar(rows[0].entryId) : -1;
        // Costs are checked at this moment; a change in the player's items does not redraw the
        // cell by itself.
        var state = SpiritRules.Entry(rows, star, userItemManager.CheckEnoughCost);
        State = state;
        setting = state.Row;
        SetupInfo(state);
        // The old subscription goes first, otherwise every notification would leave one more
        // behind. This also relies on the notification not firing on subscribing, which would make
        // Setup call itself endlessly.
        onSpiritEntry?.Dispose();
        onSpiritEntry = userSpiritManager.onSpiritProfile.Subscribe(_ => Setup(settings)).AddTo(this);
    }

    /// <summary>
    /// Without a row the whole cell is switched off and its old contents stay untouched; the next
    /// row switches it on again.
    /// </summary>
    void SetupInfo(SpiritEntryState state)
    {
        var row = state.Row;
        Node.SetActive(row != null);
        if (row == null) return;
        if (nameText != null) nameText.Value = Localization.Get("SpiritList_name_" + row.entryId);
        if (spiritGrid != null && heroSpiritPrefab != null)
        {
            // Walks a copy, because destroying a child changes the collection being read.
            foreach (var old in spiritGrid.Children.ToArray()) old.DestroyNow();
            foreach (var id in row.requiredSpiritIds ?? [])
            {
                var icon = heroSpiritPrefab.Instantiate(_diContainer, spiritGrid).GetComponentInChildren<HeroSpirit>(includeInactive: true);
                // One piece is enough to count the spirit as owned.
                var owned = userItemManager.GetUserItemCount(new ItemData(AssetType.ITEM, id, 1)) >= 1;
                icon?.Setup(id, owned, null, false, 0.7f, 0.7f, true);
            }
        }
        extraContentObj?.SetActive(false);
        if (statsText != null) statsText.Value = SpiritRules.StatsText(row);
        starGrid?.SetActive(state.ShowStars);
        for (int i = 0; i < starList.Count; i++)
        {
            // The parent is the slot and the node itself the lit star: with 3 slots and 1 lit,
            // slots 0 to 2 show, star 0 is lit and the other two slots are empty.
            starList[i].Parent?.SetActive(i < state.StarSlots);
            starList[i].SetActive(i < state.LitStars);
        }
        awakeButton?.SetActive(state.ShowAwake);
        starUpButton?.SetActive(state.ShowStarUp);
        starMaxIcon?.SetActive(state.ShowStarMax);
    }

    public void OnClickAwakeButton() => Perform();

    public void OnClickStarUpButton() => Perform();

    // Activation and star-up send the same request; the gain of the spirit list's total stats shows on the answer.
    void Perform()
    {
        if (setting?.entryId is not { } entryId || IsWaiting) return;
        // Read before the request is sent, as the gain is the difference from the totals at the
        // time of the answer. The success callback therefore needs the manager to have taken in
        // the answer already.
        var before = userSpiritManager.GetTotalStat();
        _waiting = pendingRequests.WaitOrAlert(uiManager, UserSpiritManager.PerformSpiritEntryEvent, () =>
        {
            _waiting = null;
            var gains = SpiritRules.Gains(before, userSpiritManager.GetTotalStat());
            if (gains.Count > 0) uiManager.ShowBattlePowerBar(gains);
        }, () => _waiting = null).AddTo(this);
        // Sent last, with the wait in place to receive the answer.
        userSpiritManager.PerformSpiritEntry(entryId, setting.star, SpiritRules.Costs(setting));
    }

    public void OnClickDetailButton()
    {
        if (SpiritViews.Template(_diContainer, ref spiritListSkillDetailPopup, InjectedObjectID.SpiritListSkillDetailPopup) is not { } template) return;
        uiManager.ShowPopup<SpiritListSkillDetailPopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(settings);
    }

    /// <summary>
    /// Flips the icon on this cell alone; nothing is sent or stored.
    /// </summary>
    public void OnClickLockButton() => lockIcon?.SetActive(!lockIcon.ActiveSelf);
}

/// <summary>
/// One spirit skill of a chapter: its icon at the player's star, its name, the next star's score requirement, and the
/// star and reset buttons.
/// </summary>
public sealed partial class SpiritListSkillCell : Component
{
    readonly IServiceProvider _diContainer;
    readonly UIManager uiManager;
    readonly UserSpiritManager userSpiritManager;
    readonly SpiritSkillSettingManager spiritSkillSettingManager;
    readonly PendingRequests pendingRequests;
    public UiTemplate? spiritListSkillAwakePopup, commonConfirmPopup;
    public SpiritListSkillIcon? spiritSkillIcon;
    public Text? skillNameText, skillDescriptionText;
    public Node? resetButton, awakeButton;
    /// <summary>
    /// The rows for the current and the following star. A null nextSetting means there is no
    /// further star to offer, so the requirement text is emptied and the star button hidden.
    /// </summary>
    public SpiritSkillSetting? setting, nextSetting;
    public string spiritSkillId = "";
    /// <summary>
    /// 0 stands for a skill without its first star, which also hides the reset button.
    /// </summary>
    public int currentStar;
    public IDisposable? onSpiritProfile;
    IDisposable? _resetWait;

    public SpiritListSkillCell(IServiceProvider diContainer, UIManager uiManager, UserSpiritManager userSpiritManager,
        SpiritSkillSettingManager spiritSkillSettingManager, PendingRequests pendingRequests)
    {
        _diContainer = diContainer;
        this.uiManager = uiManager;
        this.userSpiritManager = userSpiritManager;
        this.spiritSkillSettingManager = spiritSkillSettingManager;
        this.pendingRequests = pendingRequests;
    }

    public void Setup(string spiritSkillId)
    {
        this.spiritSkillId = spiritSkillId;
        currentStar = userSpiritManager.GetUserSkillStar(spiritSkillId);
        (setting, nextSetting) = SpiritRules.Skill(spiritSkillSettingManager, spiritSkillId, currentStar);
        // With no row found the cell keeps its previous look, but it still subscribes below, so a
        // later profile can fill it.
        if (setting != null)
        {
            spiritSkillIcon?.Setup(spiritSkillId, currentStar);
            if (skillNameText != null) skillNameText.Value = SpiritViews.SkillName(spiritSkillSettingManager, setting);
            if (skillDescriptionText != null)
                skillDescriptionText.Value = nextSetting == null ? "" : Localization.Format("SpiritList_skill_score_req_star", nextSetting.requiredScore, nextSetting.star);
            resetButton?.SetActive(currentStar > 0);
            awakeButton?.SetActive(nextSetting != null);
        }
        // Replaced rather than added to, so one notification causes one redraw.
        onSpiritProfile?.Dispose();
        onSpiritProfile = userSpiritManager.onSpiritProfile.Subscribe(_ => Setup(spiritSkillId)).AddTo(this);
    }

    /// <summary>
    /// Costs and chapter score are not checked here; the popup does that when its own button is
    /// tapped, so it opens even for a player who cannot afford the star.
    /// </summary>
    public void OnClickAwakeButton()
    {
        if (setting == null || nextSetting == null) return;
        if (SpiritViews.Template(_diContainer, ref spiritListSkillAwakePopup, InjectedObjectID.SpiritListSkillAwakePopup) is not { } template) return;
        uiManager.ShowPopup<SpiritListSkillAwakePopup>(template, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(currentStar, setting, nextSetting);
    }

    public void OnClickResetButton()
    {
        // The id is taken when the button is tapped, so confirming resets the skill the question
        // was about even if a profile update replaces setting meanwhile.
        if (setting?.skillId is not { } skillId) return;
        SpiritViews.Confirm(_diContainer, uiManager, ref commonConfirmPopup, Localization.Get("SpiritListResetSkillComfirmTitle"),
            Localization.Get("SpiritListResetSkillConfirmContent"), () =>
            {
                // An earlier wait is dropped and the new one registered before the request leaves.
                // No success callback is needed, because the profile notification redraws the
                // cell.
                _resetWait?.Dispose();
                _resetWait = pendingRequests.WaitOrAlert(uiManager, UserSpiritManager.SkillResetEvent, null).AddTo(this);
                userSpiritManager.ResetSkill(skillId);
            });
    }
}
