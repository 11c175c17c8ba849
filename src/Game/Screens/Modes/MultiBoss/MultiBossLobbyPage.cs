/*
 * Runs the room a team waits in between joining and fighting. Setup fills the page and wires the
 * blocks, and Start subscribes to the manager, whose team records drive the view: OnTeamUpdate
 * reduces each record to a set of display decisions and applies them. Ready, helper, kick and
 * order changes are sent as requests, and their marks change with a later record. Update runs two
 * countdowns, one ending in a ready and one in StartBattle, which covers the screen and waits for
 * battle logs. The flags for leaving and for a started battle decide whether destroying the page
 * also leaves the team.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.MultiBoss;

/// <summary>
/// The room of one multi-player boss team: the three slots in battle order, the member's ready, helper and
/// automatic-ready choices, the leader's start, invitations, kicks, order changes and settings, and the stamina with its
/// energy item. Every team record the manager publishes goes through <see cref="MultiBossRules.Reduce"/>.
/// </summary>
public sealed partial class MultiBossLobbyPage : PageContainer, IRedirectSetup
{
    public const string EnergyItem = "1004002";

    readonly IServiceProvider diContainer;
    readonly BattleManager battleManager;
    readonly MultiBossManager multiBossManager;
    readonly GameAccountManager gameAccountManager;
    readonly UserItemManager userItemManager;
    readonly UserEnergyPurchaseManager userEnergyPurchaseManager;
    readonly EnergyPurchaseSettingManager energyPurchaseSettingManager;
    readonly PendingRequests pending;
    readonly ScreenOpener screens;

    public UiTemplate? commonDescriptionPopup, commonConfirmPopup;
    public CommonDragDrop? PlayerGroupDragDrop;
    public List<MultiBossLobbyPlayerBlock> playerBlocks = new();
    public List<MultiBossLobbyPlayerBlockBase> playerBases = new();
    public Text? permissionText, powerLimitText, readyBtnLabel;
    public Node? lobbySettingBtn, noticeBar, checkBoxGroup, inviteBtn, readyBtn, comsumeGroup, presetMessagePopupGO, adjustOrderPopupGO, privilegePopupGO;
    public CommonButton? startBtn;
    public Toggle? supportCheckBox, autoReadyCheckBox, comsumeCheckBox;
    public CurrencyHolder? comsumeCurrencyHolder;
    public MultiBossAdjustOrderPopup? adjustOrderPopup;
    public MultiBossLobbyPrivilegePopup? privilegePopup;

    public MultiBossLobbyPlayerBlock? selectingPlayerBlock;
    public MultiBossSetting? multiBossSetting;
    /// <summary>
    /// The last non-null record. A null record does not clear it, so the handlers' null checks only
    /// cover the time before the first one.
    /// </summary>
    public MultiBossTeamRedisRecord? _currTeam;
    /// <summary>
    /// Begins as a blank member, so the handlers can read its flags before the first record without
    /// a null check.
    /// </summary>
    public TeamMember _currMember = new();
    /// <summary>Seconds left of the member's automatic ready and the leader's automatic start (engine time); null when stopped.</summary>
    public float? _autoReadyTimer, _autoEnterBattleTimer;
    /// <summary>
    /// The first is set on going back or being kicked, the second when battle logs arrive. Reduce
    /// takes both, and OnDestroy sends no leave request when either is set.
    /// </summary>
    public bool _isLeaveLobby, _isBattleStart;
    // A stamina purchase of this lobby waits for its rewards: the lobby's bar counts stamina, not the energy items bought.
    bool _buyingEnergy;
    /// <summary>
    /// Indices of the slots whose cell has changed, in the order reported. It is emptied as soon as
    /// two are sent as a swap.
    /// </summary>
    public readonly List<int> _swapPos = new();
    /// <summary>The cell each slot is known to hold: a slot that reports the cell it already held is being set up, not swapped.</summary>
    readonly Dictionary<int, CommonDragDropCell?> _slotCells = new();
    /// <summary>
    /// True while this page holds one alpha blocker over the UI after a swap. It keeps adding and
    /// removing the blocker in pairs: SwapMember adds it, and the next record or OnDestroy takes it
    /// away.
    /// </summary>
    bool _swapBlocked;
    /// <summary>
    /// The wait for the answer to the last battle start; a new start replaces it.
    /// </summary>
    IDisposable? _battleHold;

    public MultiBossLobbyPage(UIManager uiManager, IServiceProvider diContainer, BattleManager battleManager, MultiBossManager multiBossManager,
        GameAccountManager gameAccountManager, UserItemManager userItemManager, UserEnergyPurchaseManager userEnergyPurchaseManager,
        EnergyPurchaseSettingManager energyPurchaseSettingManager, PendingRequests pending) : base(uiManager)
    {
        this.pending = pending;
        this.diContainer = diContainer;
        this.battleManager = battleManager;
        this.multiBossManager = multiBossManager;
        this.gameAccountManager = gameAccountManager;
        this.userItemManager = userItemManager;
        this.userEnergyPurchaseManager = userEnergyPurchaseManager;
        this.energyPurchaseSettingManager = energyPurchaseSettingManager;
        screens = new ScreenOpener(diContainer, uiManager);
        pageSignature = PageSignature.MultiBossLobbyPage;
    }

    string MyId => gameAccountManager.currentUser?.userId ?? "";
    int Stamina => multiBossManager.multiBossUserProfile.Value?.stamina ?? 0;

    /// <summary>
    /// A player who owns none gets a record with amount 0, so the popups that take this item need
    /// no null check.
    /// </summary>
    public UserItem EnergyUserItem => userItemManager.GetUserItemById(EnergyItem) ?? new UserItem { userId = MyId, itemId = EnergyItem, amount = 0 };

    public void Setup()
    {
        // Read before ShowStamina below, which takes the maximum from it and would print 0 without
        // it.
        multiBossSetting = multiBossManager.multiBossSetting.Value;
        foreach (var block in playerBlocks)
        {
            block.Setup();
            block.adjustButton?.OnClickAction.Subscribe(_ => ToggleAdjustOrderPopup(block)).AddTo(block);
            block.dragDropCell?.OnClickEvent.Subscribe(_ => OnClickPlayerBlock(block)).AddTo(block);
        }
        comsumeCurrencyHolder?.Setup(new ItemData(AssetType.BP, "", Stamina));
        // Comes after the holder's own Setup, so the plain amount gives way to the amount with its
        // maximum.
        ShowStamina();
        if (comsumeCurrencyHolder != null) comsumeCurrencyHolder.addButtonAction = OnClickBuyConsumeItemPopup;
        // Auto-use with no uses left is switched off first, so the check box below is drawn from
        // the corrected setting.
        if (multiBossManager.GetAutoUseEnergyCount() <= 0) multiBossManager.SetAutoUseEnergySetting(false);
        // Set without notifying, since this only shows the saved setting; a notification would run
        // OnComsumeCheckBoxTrigger as if the player had tapped.
        comsumeCheckBox?.SetIsOnWithoutNotify(multiBossManager.GetAutoUseEnergySetting());
    }

    void ShowStamina()
    {
        // A stamina of 3 with a maximum of 10 reads "3/10". The maximum is the one automatic
        // regeneration stops counting to in the setting, maxAutoRegen, not maxStamina.
        if (comsumeCurrencyHolder?.amountText is { } text)
            text.Value = Stamina.ToString(CultureInfo.InvariantCulture) + "/" + (multiBossSetting?.maxAutoRegen ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        base.Start();
        supportCheckBox?.OnValueChanged.Subscribe(OnSupportCheckBoxTrigger).AddTo(this);
        autoReadyCheckBox?.OnValueChanged.Subscribe(OnAutoReadyCheckBoxTrigger).AddTo(this);
        comsumeCheckBox?.OnValueChanged.Subscribe(OnComsumeCheckBoxTrigger).AddTo(this);
        PlayerGroupDragDrop?.subject.Subscribe(SwapMember).AddTo(this);
        // The property hands over its current value on subscribing, so the room is drawn from the
        // present record here and does not wait for the next one.
        multiBossManager.currTeamRedisRecord.Subscribe(OnTeamUpdate).AddTo(this);
        multiBossManager.firstPassRewards.Subscribe(ShowRewards).AddTo(this);
        multiBossManager.multiBossUserProfile.Subscribe(_ => ShowStamina()).AddTo(this);
        multiBossManager.autoUseEnergySettingUpdate.Subscribe(on => comsumeCheckBox?.SetIsOnWithoutNotify(on)).AddTo(this);
        startBtn?.OnClickDisableAction.Subscribe(_ => OnClickStartBattleButtonDisable()).AddTo(this);
        multiBossManager.battleLogsResponse.Subscribe(ReceiveBattleResponse).AddTo(this);
        // Purchases made elsewhere raise the same subject; the flag lets through only one bought
        // from this lobby, and clearing it first makes each purchase show its rewards once.
        userEnergyPurchaseManager.OnPurchaseSubject.Where(_ => _buyingEnergy).Subscribe(rewards =>
        {
            _buyingEnergy = false;
            Game.Screens.Store.Packages.StoreLists.ShowRewards(diContainer, uiManager, rewards);
        }).AddTo(this);
    }

    void ShowRewards(List<ItemData>? rewards)
    {
        if (rewards != null) CommonRewardPopup.Open(diContainer, uiManager, rewards, "");
    }

    void Alert(string key) => uiManager.ShowAlert(Localization.Get(key), 2);

    // ---------------- the team ----------------

    public void OnTeamUpdate(MultiBossTeamRedisRecord? record)
    {
        // Takes the member as he was before this record, so Reduce can compare old and new.
        // _currMember must therefore not be overwritten until after this call.
        var u = MultiBossRules.Reduce(record, MyId, _currMember, _isLeaveLobby, _isBattleStart, autoReadyCheckBox?.IsOn ?? false, multiBossManager.PowerLimitValues);
        if (record == null)
        {
            // A null record that does not mean a kick leaves the team part of the view as it is;
            // only the shared lines at the end run.
            if (u.kicked)
            {
                // Goes through the back button's path, which also marks the lobby as left and
                // stops the ready countdown.
                OnBackBtnClicked();
                Alert("MultiBossLobbyPageKickFromTeamAlert");
            }
        }
        else
        {
            _currTeam = record;
            _currMember = u.member;
            // The occupied array has a value for each of the three battle orders when the record
            // is not null, which the null-forgiving mark relies on. The bounds allow for a page
            // with fewer slots.
            for (int i = 0; i < playerBases.Count && i < 3; i++) playerBases[i].SetOccupied(u.occupied![i], u.member.isLeader);
            foreach (var block in playerBlocks)
            {
                // Only the leader can drag or tap blocks, so the right to reorder follows the
                // leadership from record to record.
                if (block.dragDropCell?.trigger is { } trigger) trigger.Enabled = u.member.isLeader;
                block.UpdateUserData();
            }
            if (u.sendReady) multiBossManager.EmitReady(record.teamId ?? "", u.member.pos);
            // Three answers: null lets a running countdown go on, true starts it again from the
            // full time, and false stops it.
            if (u.autoReadyTimer is { } restart) _autoReadyTimer = restart ? MultiBossRules.AutoSeconds : null;
            if (permissionText != null)
                permissionText.Value = Localization.Get(u.isPrivate ? "MultiBossDifficultySelectPopupOnlyInvite" : "MultiBossDifficultySelectPopupEveryone");
            // A negative index means the required power is not one of the preset limits, so the
            // number itself is shown.
            if (powerLimitText != null) powerLimitText.Value = u.powerIndex >= 0 ? multiBossManager.PowerLimitTags[u.powerIndex] : record.requiredPower.ToString(CultureInfo.InvariantCulture);
            // Shows the server's state without notifying, otherwise the record would come back
            // through OnSupportCheckBoxTrigger as a new request.
            supportCheckBox?.SetIsOnWithoutNotify(u.member.isHelper);
            inviteBtn?.SetActive(u.showInvite);
            startBtn?.Node.SetActive(u.showStart);
            readyBtn?.SetActive(u.showReady);
            if (readyBtnLabel != null) readyBtnLabel.Value = Localization.Get(u.readyShowsUnReady ? "MultiBossLobbyPageButtonUnReady" : "MultiBossLobbyPageButtonReady");
            checkBoxGroup?.SetActive(u.showCheckBoxes);
        }
        // From here on the lines run for a null record too.
        noticeBar?.SetActive(u.showNotice);
        lobbySettingBtn?.SetActive(u.showSettings);
        startBtn?.SetEnable(u.startEnabled);
        // Unlike the ready countdown, this one is set anew by every record: it starts over from
        // the full time or stops.
        _autoEnterBattleTimer = u.autoStartTimer ? MultiBossRules.AutoSeconds : null;
        // Any record ends the block that a swap put up, whether or not it carries the new order.
        if (_swapBlocked)
        {
            _swapBlocked = false;
            uiManager.lessAlphaBlocker();
        }
    }

    protected override void Update()
    {
        base.Update();
        // Without a loop the step is 0 and both countdowns stand still.
        var dt = Loop?.Time.DeltaTime ?? 0;
        // Subtracts and tests in one go: with 0.01 s left and a frame of 0.016 s the timer becomes
        // -0.006 and fires. Setting it to null inside keeps it from firing again on the next
        // frame.
        if (_autoReadyTimer is { } ready && (_autoReadyTimer = ready - dt) <= 0)
        {
            _autoReadyTimer = null;
            // Asks the manager for the member's present state, so someone who readied by hand
            // during the countdown does not send a second ready.
            if (_currTeam != null && !multiBossManager.SearchTeamMember(MyId).isReady) multiBossManager.EmitReady(_currTeam.teamId ?? "", _currMember.pos);
        }
        if (_autoEnterBattleTimer is { } start && (_autoEnterBattleTimer = start - dt) <= 0)
        {
            _autoEnterBattleTimer = null;
            StartBattle();
        }
    }

    public void OnAutoReadyCheckBoxTrigger(bool active)
    {
        // The leader has no ready of his own to automate; his countdown is the battle start, set
        // by OnTeamUpdate.
        if (_currMember.isLeader) return;
        // Ticking the box starts the full time for a member who is not ready yet. Unticking it, or
        // being ready already, stops the countdown.
        _autoReadyTimer = active && !_currMember.isReady ? MultiBossRules.AutoSeconds : null;
    }

    // ---------------- ready, energy, start ----------------

    /// <summary>The stamina check; an energy item is used through <paramref name="useItem"/> (now, or on the caller's confirm).</summary>
    bool CheckEnergy(out bool useItem)
    {
        // This method only reports that an item is needed. Spending it is left to the caller, so a
        // start that still has to be confirmed costs nothing if cancelled.
        useItem = false;
        var owned = userItemManager.GetUserItemCount(new ItemData(AssetType.ITEM, EnergyItem, 1));
        switch (MultiBossRules.CheckEnergy(Stamina, multiBossSetting?.consumeForBattle ?? 0, multiBossManager.GetAutoUseEnergySetting(),
                    multiBossManager.GetAutoUseEnergyCount(), owned))
        {
            case MultiBossRules.EnergyCheck.NotEnough:
                Alert("MultiBossLobbyPageNotEnoughEnergy");
                return false;
            case MultiBossRules.EnergyCheck.UseItem:
                useItem = true;
                break;
        }
        return true;
    }

    void UseEnergyItem()
    {
        // Spends one of the automatic uses along with the item, so a count of 3 becomes 2. Call it
        // only after CheckEnergy has set useItem, which is where the count and the owned items are
        // looked at.
        multiBossManager.SetAutoUseEnergyCount(multiBossManager.GetAutoUseEnergyCount() - 1);
        userItemManager.UseItem(EnergyUserItem, 1);
    }

    public void OnClickReadyButton()
    {
        if (_currTeam == null) return;
        // The same button takes a ready back, and that needs no stamina check.
        if (_currMember.isReady)
        {
            multiBossManager.EmitUnReady(_currTeam.teamId ?? "", _currMember.pos);
            return;
        }
        if (!CheckEnergy(out var useItem)) return;
        // The item is used before the ready goes out, because the ready was allowed on the
        // strength of that item.
        if (useItem) UseEnergyItem();
        multiBossManager.EmitReady(_currTeam.teamId ?? "", _currMember.pos);
    }

    public void OnClickStartBattleButton()
    {
        var detail = multiBossManager.TeamStatusChecker();
        // The checks run from the team to the player: everyone ready, then stamina, then a full
        // team. A failed one ends the start before any item is spent.
        if (!detail.ReadyCheck().allReady)
        {
            Alert("MultiBossLobbyPageMembersNotReady");
            return;
        }
        if (!CheckEnergy(out var useItem)) return;
        // A full team starts at once. A team with gaps asks first, unless the player has switched
        // that reminder off.
        if (detail.IsTeamFull() || !multiBossManager.temeMemberRemind)
        {
            if (useItem) UseEnergyItem();
            StartBattle();
            return;
        }
        if (commonConfirmPopup == null) return;
        var popup = uiManager.ShowPopup<CommonConfirmPopup>(commonConfirmPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true);
        // The choice is kept in the manager, so it still holds in a later lobby. It takes effect
        // when toggled, even if the start is then cancelled.
        popup.ShowRemindGroup().Subscribe(on =>
        {
            Logger.Debug("MultiBossLobby: remind " + on);
            multiBossManager.temeMemberRemind = on;
        }).AddTo(popup);
        // The item goes only when the battle is confirmed: a cancelled start keeps it.
        popup.Setup(Localization.Get("MultiBossBattleConfirmPopupTitle"), Localization.Get("MultiBossBattleConfirmPopupContent"), () =>
        {
            if (useItem) UseEnergyItem();
            StartBattle();
        }, null, true, true, 20, 600, 380);
    }

    public void OnClickStartBattleButtonDisable()
    {
        // Explains a start button that is disabled. The two checks are independent, so both alerts
        // can appear for one tap; fewerHelpers is true when the helper count is acceptable.
        var detail = multiBossManager.TeamStatusChecker();
        if (!detail.HelperCountCheck().fewerHelpers) Alert("MultiBossLobby_BattleAlert_HelperNotMatch");
        if (!detail.ReadyCheck().allReady) Alert("MultiBossLobby_BattleAlert_MembersNotReady");
    }

    /// <summary>From the covering of the screen until the start's answer, its refusal or its time-out.</summary>
    public bool IsBattlePending { get; private set; }

    public void StartBattle()
    {
        // Cleared before the guard, so a start by hand also ends the automatic countdown.
        _autoEnterBattleTimer = null;
        // A second tap, or the countdown ending while a start is under way, stops here and no
        // second request is sent.
        if (_currTeam?.teamId is not { } teamId || IsBattlePending) return;
        IsBattlePending = true;
        // The request is sent from the callback given to the cover, not directly, so
        // IsBattlePending is already true while the screen is being covered.
        StartRoutine(uiManager.ShowPageOut(() => SendBattleStart(teamId)));
    }

    /// <summary>
    /// Sends the start, holding on its answer. Only battle logs take the lobby away; a refusal (a member un-readied as
    /// the automatic start fired), no answer, or an answer without logs uncovers the lobby with the alert.
    /// </summary>
    void SendBattleStart(string teamId)
    {
        _battleHold?.Dispose();
        // Registered before the request below is emitted, so an answer cannot arrive with nobody
        // waiting for it.
        _battleHold = pending.Wait(MultiBossManager.battle, result =>
        {
            _battleHold = null;
            IsBattlePending = false;
            // Battle logs have come and the lobby is on its way out. ReceiveBattleResponse has to
            // run before this callback for the check to hold; otherwise the lobby would be
            // uncovered with an alert.
            if (_isBattleStart) return;
            uiManager.StartRoutine(uiManager.ShowPageIn());
            // An answer without logs is turned into a refusal, so that it is not reported as a
            // success. A time-out keeps its own outcome.
            RequestAlert.Show(uiManager, result.IsReplied ? result with { Outcome = RequestOutcome.Refused } : result);
        });
        multiBossManager.EmitBattleStart(teamId);
    }

    public void ReceiveBattleResponse(Game.Battle.BattleLog[] battleLogs)
    {
        // Set before the pages are closed below: OnDestroy reads it, and without it the player
        // would leave the team just as its battle begins.
        _isBattleStart = true;
        // A team battle, whose result page shows what it paid.
        battleManager.StartBattle(battleLogs, BattleType.MultiBoss, null, false);
        battleManager.rewards = MultiBossRules.ResultRewards(multiBossManager.battleRewards);
        uiManager.CloseAllPage(true);
    }

    // ---------------- toggles ----------------

    public void OnSupportCheckBoxTrigger(bool active)
    {
        // Without a team there is nobody to help, and the tick has no record to follow.
        if (_currTeam == null) return;
        if (active)
        {
            // The record already has this member as a helper, so there is nothing to send.
            if (_currMember.isHelper) return;
            // This member is not a helper here, so the two counted are the others. A third would
            // leave a team of three with helpers only.
            if (multiBossManager.TeamStatusChecker().HelperCountCheck().helperCount == 2)
            {
                Alert("MultiBossLobbyPageHelperCountWarning");
                // Takes the refused tick back without running this handler again.
                supportCheckBox?.SetIsOnWithoutNotify(false);
                return;
            }
            multiBossManager.EmitHelp(_currTeam.teamId ?? "", true);
        }
        else if (_currMember.isHelper) multiBossManager.EmitHelp(_currTeam.teamId ?? "", false);
    }

    public void OnComsumeCheckBoxTrigger(bool active)
    {
        if (!active)
        {
            multiBossManager.SetAutoUseEnergySetting(false);
            return;
        }
        // Turning it on needs at least one automatic use left and one item owned. With 3 uses but
        // no item, the tick is taken back and the setting saved as off.
        if (multiBossManager.GetAutoUseEnergyCount() <= 0 || userItemManager.GetUserItemCount(new ItemData(AssetType.ITEM, EnergyItem, 1)) < 1)
        {
            comsumeCheckBox?.SetIsOnWithoutNotify(false);
            multiBossManager.SetAutoUseEnergySetting(false);
            return;
        }
        multiBossManager.SetAutoUseEnergySetting(true);
    }

    public void OnClickBuyConsumeItemPopup()
    {
        var setting = multiBossSetting;
        // With purchases still allowed the shop popup opens further down. Once the limit is used
        // up, only items already owned can help.
        if (userEnergyPurchaseManager.GetRemainLimit(GameSystem.MultiBoss) < 1)
        {
            var owned = userItemManager.GetUserItemCount(new ItemData(AssetType.ITEM, EnergyItem, 1));
            // An owned item can be used only below the regeneration maximum and with room for one
            // battle's cost under the hard maximum. With maxAutoRegen 5, maxStamina 10 and a cost
            // of 2, a stamina of 4 opens the item popup (4 < 5 and 8 >= 4), while 5 gets the
            // notice.
            if (owned < 1) Notice("MultiBossEnergyPurchasePopupContent_2");
            else if (setting != null && Stamina < setting.maxAutoRegen && setting.maxStamina - setting.consumeForBattle >= Stamina)
                screens.OpenPopup(InjectedObjectID.ItemUsePopup, n => n.GetComponent<Game.Screens.Home.Items.ItemUsePopup>()?.Setup(EnergyUserItem));
            else Notice("MultiBossEnergyPurchasePopupContent_1");
            return;
        }
        // A game system without a purchase setting has nothing to sell, so no popup opens.
        if (energyPurchaseSettingManager.GetSetting(GameSystem.MultiBoss.ToString()) is not { } row) return;
        screens.OpenPopup(InjectedObjectID.PackageSelectionConfirmPopup, n => ScreenSetup.Call<IEnergyPurchasePopup>(n, p =>
            p.SetupEnergy(row, amount =>
            {
                // Raised before the purchase is sent, so its rewards are recognised however soon
                // they arrive.
                _buyingEnergy = true;
                userEnergyPurchaseManager.Purchase(row.gameSystem, amount).Subscribe(r =>
                {
                    // Only a purchase without a reply lowers the flag here. After a reply it stays
                    // up until the rewards arrive and the subscription in Start clears it.
                    if (!r.IsReplied) _buyingEnergy = false;
                    RequestAlert.Show(uiManager, r);
                }).AddTo(this);
            }, -1)));
    }

    void Notice(string key)
    {
        // Without the popup's template the notice is dropped. The popup only informs, so it gets
        // no callbacks.
        if (commonConfirmPopup == null) return;
        uiManager.ShowPopup<CommonConfirmPopup>(commonConfirmPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true)
            .Setup(Localization.Get("MultiBossEnergyPurchasePopupTitle"), Localization.Get(key), null, null, true, false, 20, 600, 380);
    }

    // ---------------- buttons ----------------

    void Describe(string key)
    {
        if (commonDescriptionPopup == null) return;
        uiManager.ShowPopup<CommonDescriptionPopup>(commonDescriptionPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).SetText(Localization.Get(key));
    }

    public void OnClickHowToPlay() => Describe("MultiBossLobbyHowToPlay");
    public void OnClickSupportHowToPlay() => Describe("MultiBossLobbySupportHowToPlay");
    public void OnClickLobbySetting() => screens.OpenPopup(InjectedObjectID.MultiBossLobbySettingPopup, MultiBossPage.SetupCall);
    public void OnClickAutoUseSetting() =>
        screens.OpenPopup(InjectedObjectID.MultiBossAutoUsePopup, n => n.GetComponent<MultiBossAutoUsePopup>()?.Setup(EnergyUserItem));
    public void OnClickEditTeam() =>
        screens.OpenPage(InjectedObjectID.FormationTeamEditPage, n => ScreenSetup.Call<Game.Screens.Formation.Widgets.IFormationTeamEditPage>(n, p => p.Setup(true)));
    public void OnClickTodayHarvest() => screens.OpenPopup(InjectedObjectID.MultiBossTodayHarvestPopup, MultiBossPage.SetupCall);
    public void OnClickHandBook() => screens.OpenPopup(InjectedObjectID.MultiBossHandBookPopup, MultiBossPage.SetupCall);
    /// <summary>
    /// Invites through a chat message, whereas the add button of an empty slot opens the invite
    /// popup.
    /// </summary>
    public void OnClickInviteButton() => multiBossManager.SendInviteChatMessage();
    public void ShowPresetMessagePopup(bool isShow) => presetMessagePopupGO?.SetActive(isShow);

    public override void OnBackBtnClicked()
    {
        base.OnBackBtnClicked();
        // Tells Reduce that the player is leaving, and OnDestroy that the leave request is handled
        // here.
        _isLeaveLobby = true;
        _autoReadyTimer = null;
        multiBossManager.EmitLeaveTeam();
    }

    protected override void OnDestroy()
    {
        // Covers a page that goes away without the back button: the team is left, unless its
        // battle has started and the player is still needed in it.
        if (!_isLeaveLobby)
        {
            _autoReadyTimer = null;
            if (!_isBattleStart) multiBossManager.EmitLeaveTeam();
        }
        // The blocker belongs to the UI manager and would outlive the page, covering whatever is
        // shown next.
        if (_swapBlocked) uiManager.lessAlphaBlocker();
        base.OnDestroy();
    }

    // ---------------- order and members ----------------

    /// <summary>
    /// A slot reported its cell. A report of the cell the slot already held is its set-up (whatever order the group and
    /// the lobby start in); two changed slots make one swap.
    /// </summary>
    public void SwapMember(CommonDragDropBase slot)
    {
        var cell = slot.cell.Value;
        // A slot's first report only records what it holds. Without this, laying out the three
        // slots would look like a series of swaps.
        if (!_slotCells.TryGetValue(slot.index, out var known) || known == cell)
        {
            _slotCells[slot.index] = cell;
            return;
        }
        _slotCells[slot.index] = cell;
        _swapPos.Add(slot.index);
        // One swap changes two slots, which report one after the other. If orders 1 and 3 trade
        // places, the first report leaves [1] and returns, and the second makes [1, 3] and goes
        // on.
        if (_swapPos.Count < 2) return;
        Logger.Debug("[Page - SwapMember] " + _swapPos[0] + " <---> " + _swapPos[1]);
        // Sends a copy, because the list is cleared on the next line.
        multiBossManager.SwapTeamMemberPosition([.. _swapPos]);
        _swapPos.Clear();
        if (!_swapBlocked)
        {
            // Holds off further input until a team record arrives, so a second swap is not made on
            // an order the server has not confirmed.
            _swapBlocked = true;
            uiManager.AddAlphaBlocker();
        }
    }

    public void ShowAdjustOrderPopup(bool show)
    {
        adjustOrderPopupGO?.SetActive(show);
        // This overload clears the selection whatever it is told to show, so an order button
        // pressed afterwards finds no block to move.
        selectingPlayerBlock = null;
    }

    public void ShowAdjustOrderPopup(bool show, MultiBossLobbyPlayerBlock block)
    {
        adjustOrderPopupGO?.SetActive(show);
        // Remembers whose menu is open. OnClickAdjustOrderButton moves this block, and
        // ToggleAdjustOrderPopup compares against it to tell a second tap from a tap on another
        // block.
        selectingPlayerBlock = show ? block : null;
        if (!show || adjustOrderPopupGO == null || block.adjustButton == null) return;
        Place(adjustOrderPopupGO, block.adjustButton.Node);
        adjustOrderPopup?.Setup(block.order.Value);
    }

    /// <summary>
    /// Hangs a small menu from just above the button it belongs to (its top edge at the button, moved by (20, 20)), over
    /// the block below and not over the team bar above; a menu that would leave the screen at a side is moved back in.
    /// </summary>
    void Place(Node popup, Node anchor)
    {
        // The button and the menu may have different parents, so the button's centre goes through
        // world space into the menu parent's space. If that cannot be converted, the menu stays
        // where it was.
        var world = Vector2.Transform(anchor.LocalRect.Center, anchor.LocalToWorld);
        if (popup.Parent is not { } parent || parent.WorldToLocal(world) is not { } local) return;
        popup.Pivot = new Vector2(0.5f, 1);
        var at = local + new Vector2(20, 20);
        var room = parent.LocalRect;
        var half = popup.Size.X / 2 + MenuMargin;
        // A menu 200 wide has a half of 108 with the margin. In a room from -360 to 360 its centre
        // is kept within -252 to 252, so a wish for 320 becomes 252. The room must be at least as
        // wide as the menu and both margins, since Math.Clamp throws when its minimum exceeds its
        // maximum.
        at.X = Math.Clamp(at.X, room.X + half, room.XMax - half);
        popup.LocalPosition = at;
    }

    /// <summary>
    /// Smallest gap left between a menu and either side of its parent.
    /// </summary>
    const float MenuMargin = 8;

    public void OnClickAdjustOrderButton(int order)
    {
        if (selectingPlayerBlock is not { } selected)
        {
            ShowAdjustOrderPopup(false);
            return;
        }
        // The slot is found through the block that has the wanted order now, so an empty seat
        // needs its hidden block in the list too.
        var target = playerBlocks.FirstOrDefault(b => b.order.Value == order);
        if (target?.dragDropCell?.cellBase is { } targetSlot && selected.dragDropCell is { } cell)
        {
            // An inactive target is an empty seat. The slot being left takes its empty look before
            // the drop, because the drop changes the selected block's order, by which that slot is
            // found here.
            if (!target.Node.ActiveInHierarchy)
                playerBases.FirstOrDefault(b => b.dragDropBase?.index == selected.order.Value)?.SetOccupied(false, _currMember.isLeader);
            // The move is made in the view only. The request is SwapMember's work, once the
            // changed slots have reported their cells.
            cell.DropTo(targetSlot, true);
        }
        ShowAdjustOrderPopup(false);
    }

    /// <summary>
    /// A tap on a block (only the leader's blocks take taps, to be dragged): another member's opens the member menu; the
    /// leader's own has no menu, so it opens what its adjust button opens, the order popup.
    /// </summary>
    public void OnClickPlayerBlock(MultiBossLobbyPlayerBlock block)
    {
        // An empty seat's block has no user id, so it falls through to ShowPrivilegePopup, which
        // ignores it.
        if (_currMember.isLeader && block.CurrUserData?.userId is { Length: > 0 } id && id == MyId) ToggleAdjustOrderPopup(block);
        else if (privilegePopupGO is { ActiveSelf: true } && privilegePopup?._userData?.userId is { Length: > 0 } shown && shown == block.CurrUserData?.userId)
            ClosePrivilegePopup();
        else ShowPrivilegePopup(block);
    }

    /// <summary>A block's menu opens on a tap and closes on the next one, as a menu hung from what was tapped does.</summary>
    void ToggleAdjustOrderPopup(MultiBossLobbyPlayerBlock block) =>
        ShowAdjustOrderPopup(!(adjustOrderPopupGO is { ActiveSelf: true } && selectingPlayerBlock == block), block);

    public void ShowPrivilegePopup(MultiBossLobbyPlayerBlock block)
    {
        // Checked here as well as in the tap handler, since the method is public: nobody but the
        // leader gets the menu, and never for himself or an empty seat.
        if (!_currMember.isLeader || block.CurrUserData?.userId is not { Length: > 0 } id || id == MyId) return;
        privilegePopupGO?.SetActive(true);
        if (privilegePopupGO != null && block.adjustButton != null) Place(privilegePopupGO, block.adjustButton.Node);
        privilegePopup?.Setup(block.CurrUserData, ClosePrivilegePopup, userId =>
        {
            // The position is looked up when the kick is pressed, not when the menu opens, so a
            // member moved in between is sent with his present one.
            if (_currTeam != null) multiBossManager.EmitKick(_currTeam.teamId ?? "", userId, multiBossManager.SearchTeamMember(userId).pos);
            ClosePrivilegePopup();
        });
    }

    public void ClosePrivilegePopup() => privilegePopupGO?.SetActive(false);
}
