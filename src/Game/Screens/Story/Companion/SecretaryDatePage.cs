/*
 * Lists a companion's chapters, each as a block that can be unlocked for a cost and then played.
 * `Build` makes the nodes and templates; `Setup` then sorts the chapter rows and hands one to each
 * block. A block works out its state from its row and the companion's record, draws it in
 * `SetInfo`, and lets that state decide what a tap does. Unlocking is asynchronous: the tap sends
 * the request and sets a flag, and the record update that follows redraws the block and starts the
 * play. Story chapters run two AVGs in turn, while tap games open the mini game page.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.Records;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Screens.Story.Player;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Story.Companion;

/// <summary>The date sub-page: the companion's chapters in order as story blocks, the date currency and the chapter rewards.</summary>
public sealed class SecretaryDatePage(UIManager uiManager, UserApostleManager userApostleManager, UserItemManager userItemManager) : Component
{
    public const string DateCurrency = "1007007";
    /// <summary>
    /// Used both as the list's cell size and as the size of the block's root panel, so the two stay
    /// equal. The 680 wide list leaves 10 on either side of a 660 block.
    /// </summary>
    public static readonly Vector2 BlockSize = new(660, 200);

    public UiTemplate? rewardPopup, commonRedirectPopup, blockPrefab;
    public UIScrollModule? scroll;
    public CurrencyHolder? currencyHolder;
    public string secretaryId = "";

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(SecretaryDatePage)).Fill().Stretch(0, 0, 0, PageParts.HeaderHeight).Node;
        var page = ctx.Add<SecretaryDatePage>(root);
        Themed.Panel("DateGround", PanelStyle.Dark).Fill().Under(root).Node.GetComponent<ThemedImage>()!.RaycastTarget = true;
        var holder = CurrencyHolder.Build(ctx);
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = new Vector2(1, 1);
        holder.AnchoredPosition = new Vector2(-20, -16);
        holder.SetParent(root);
        page.currencyHolder = holder.GetComponent<CurrencyHolder>();
        var reward = PopupParts.Button("RewardButton", Localization.Get("Secretary_date_reward", "約會獎勵"), ButtonStyle.Primary, 200, 56);
        reward.AnchorMin = reward.AnchorMax = reward.Pivot = new Vector2(0, 1);
        reward.AnchoredPosition = new Vector2(20, -16);
        reward.SetParent(root);
        Clicks.Bind(reward, page.OnClickReward, page);
        // The list hangs from the top edge at -86. The reward button starts at 16 and is 56 high,
        // so it ends at 72 and a gap of 14 remains above the list.
        var list = UIScrollModule.Build(ctx, "DateScroll", new Vector2(680, 1010), BlockSize, new Vector2(0, 14), new Padding(10, 10, 10, 20));
        list.Node.AnchorMin = list.Node.AnchorMax = new Vector2(0.5f, 1);
        list.Node.Pivot = new Vector2(0.5f, 1);
        list.Node.AnchoredPosition = new Vector2(0, -86);
        list.Node.SetParent(root);
        page.scroll = list;
        page.blockPrefab = new UiTemplate(nameof(SecretaryStoryBlock), SecretaryStoryBlock.Build);
        page.rewardPopup = SecretaryParts.Template(ctx, InjectedObjectID.SecretaryDateRewardPopup);
        page.commonRedirectPopup = SecretaryParts.Template(ctx, InjectedObjectID.CommonRedirectPopup);
        return root;
    }

    /// <summary>
    /// Builds a new `ItemData` on each read. The amount is 0 because it just names the item; the
    /// redirect popup in `Setup` makes its own with amount 1.
    /// </summary>
    static ItemData Currency => new(AssetType.ITEM, DateCurrency, 0);

    /// <summary>
    /// Subscribed once per component, so it does not depend on `Setup`, which may run again for
    /// another companion. Any backpack change refreshes the holder, whichever item changed.
    /// </summary>
    protected override void Awake() => userItemManager.onBackpackUpdated.Subscribe(_ => currencyHolder?.SetupUser(Currency, false)).AddTo(this);

    /// <summary>
    /// May be called repeatedly. The id is kept because `OnClickReward` passes it on later.
    /// </summary>
    public void Setup(string secretaryId)
    {
        this.secretaryId = secretaryId;
        // Sorted here so that the blocks follow `chapterId` whatever order the settings come in;
        // the cast gives the list the `object?` rows it takes.
        var rows = userApostleManager.apostleChapterManager.GetSettingByApostleId(secretaryId).OrderBy(r => r.chapterId).Select(r => (object?)r).ToList();
        if (scroll != null && blockPrefab != null)
        {
            // While the list has no cells, `SetData` hands over the prefab and the rows; once
            // cells exist, `UpdateData` gives them new rows. Blocks can therefore be set up more
            // than once, which is why they drop their old subscriptions first.
            if (scroll.objectList.Count == 0) scroll.SetData(4, blockPrefab, rows, OnCellUpdate);
            else scroll.UpdateData(rows, OnCellUpdate);
        }
        if (currencyHolder == null) return;
        currencyHolder.SetupUser(Currency, false);
        // Assigned rather than added, so a repeated `Setup` leaves a single action on the button.
        currencyHolder.addButtonAction = () =>
        {
            if (commonRedirectPopup != null)
                uiManager.ShowPopup<CommonRedirectPopup>(commonRedirectPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(new ItemData(AssetType.ITEM, DateCurrency, 1));
        };
    }

    /// <summary>
    /// A cell whose data is null or of another type is left as it is.
    /// </summary>
    static void OnCellUpdate(Node cell, object? data)
    {
        if (data is ApostleChapterSetting row) cell.GetComponent<SecretaryStoryBlock>()?.Setup(row);
    }

    public void OnClickReward()
    {
        if (rewardPopup == null) return;
        uiManager.ShowPopup<SecretaryDateRewardPopup>(rewardPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(secretaryId);
    }

    /// <summary>The first block of the list, or none.</summary>
    public Node? GetFirstBlockGameObject() => scroll?.objectList.FirstOrDefault();
}

/// <summary>
/// One chapter of the date list: locked (with its requirements), next to unlock (its cost), unlocked (a tap game's
/// percent) or finished (the tick). A tap plays it, or unlocks it after a confirmation and then plays it.
/// </summary>
public sealed class SecretaryStoryBlock(AVGManager aVGManager, UIManager uiManager, UserApostleManager userApostleManager, UserItemManager userItemManager,
    UserAvgRecordManager userAvgRecordManager, NewbieTutorialManager newbieTutorialManager, TutorManager tutorManager, PendingRequests pending) : Component
{
    public const string BannerFormat = "ui_DatingCh_{0}_Ch{1}";

    public UiTemplate? miniGamePage, commonRedirectPopup, commonConfirmPopup;
    public ThemedImage? banner, lockIcon, tick;
    public Node? frame_book, frame_touch, frame_date, hints, blackMask;
    public Text? titleText, hintsText, blackMaskText;
    public ItemIconController? costIcon;
    /// <summary>
    /// The first colour is for story chapters, the second for tap games; `SetInfo` picks by
    /// `IsTap`.
    /// </summary>
    public Color titleColor_1 = UiTheme.Colors.GoldLight, titleColor_2 = Color.Hex("#FFB4E1");

    public ApostleChapterSetting? setting;
    public UserApostleRecord? record;
    public int chapterId;
    /// <summary>
    /// Both ask for a play once the unlock has come through. `tapGameOnTutorial` takes effect while
    /// the tutorial stands on the first chapter step; `tapGameOnUnlock` works at any step and is
    /// set by the confirmation popup. A failed request clears both.
    /// </summary>
    public bool tapGameOnTutorial, tapGameOnUnlock;
    /// <summary>
    /// Each is disposed before it is replaced, since a block is set up and redrawn many times and
    /// would otherwise react several times to one event.
    /// </summary>
    IDisposable? onRecordUpdate, onGameRecordUpdate, _unlockWait;

    public static Node Build(TemplateContext ctx)
    {
        var root = Themed.Panel(nameof(SecretaryStoryBlock), PanelStyle.Card).Size(SecretaryDatePage.BlockSize.X, SecretaryDatePage.BlockSize.Y).Node;
        var block = ctx.Add<SecretaryStoryBlock>(root);
        block.banner = Themed.Image("Banner").Fill().Stretch(8, 8, 8, 8).Clip().Under(root).Node.GetComponent<ThemedImage>();
        // This emblem and `frame_touch` share the same corner and size; `SetInfo` shows one and
        // hides the other by game mode.
        block.frame_book = Themed.Image("frame_book", new EmblemArt(MaskShape.Shield, UiTheme.Colors.Info, UiTheme.Colors.Darker(UiTheme.Colors.Info, 0.5f), "書", Color.White))
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(18, -14).Size(56, 56).Under(root).Node;
        block.frame_touch = Themed.Image("frame_touch", new EmblemArt(MaskShape.Shield, SecretaryParts.Pink, UiTheme.Colors.Darker(SecretaryParts.Pink, 0.5f), "觸", Color.White))
            .Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(18, -14).Size(56, 56).Under(root).Node;
        block.frame_date = Themed.Image("frame_date").Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(18, -14).Size(56, 56).Active(false).Under(root).Node;
        block.titleText = Themed.Label("TitleText", "", TextRole.Heading, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(84, -16).Size(460, 52).Under(root).Node.GetComponent<Text>();
        block.tick = Themed.Image("Tick", new EmblemArt(MaskShape.Check, UiTheme.Colors.Positive, UiTheme.Colors.Darker(UiTheme.Colors.Positive, 0.5f)))
            .Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-18, 16).Size(64, 64).Active(false).Under(root).Node.GetComponent<ThemedImage>();
        var hints = Themed.Panel("Hints", PanelStyle.Toast).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-16, 16).Size(240, 56).Active(false).Under(root).Node;
        block.hints = hints;
        var icon = ItemIconController.Build(ctx);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0, 0.5f);
        icon.AnchoredPosition = new Vector2(4, 0);
        icon.SetParent(hints);
        block.costIcon = icon.GetComponent<ItemIconController>();
        block.hintsText = Themed.Label("HintsText", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(56, 0, 14, 0).Under(hints).Node.GetComponent<Text>();
        var mask = Themed.Image("BlackMask", new PanelArt(new ShapeStyle { Top = new Color(0, 0, 0, 170), Bottom = new Color(0, 0, 0, 200), Radius = 12 }))
            .Fill().Stretch(8, 8, 8, 8).Active(false).Under(root).Node;
        block.blackMask = mask;
        // The left inset keeps the text clear of the lock: the icon spans 20 to 84 from the
        // block's edge, and the text starts at 98, the mask's inset of 8 plus 90.
        block.blackMaskText = Themed.Label("BlackMaskText", "", TextRole.Body, TextAnchor.MiddleCenter).Fill().Stretch(90, 10, 20, 10).Under(mask).Node.GetComponent<Text>();
        block.lockIcon = Themed.Image("LockIcon", new EmblemArt(MaskShape.Circle, UiTheme.Colors.PanelTop, UiTheme.Colors.GoldDark, "鎖", UiTheme.Colors.GoldLight))
            .Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, -20).Size(64, 64).Under(root).Node.GetComponent<ThemedImage>();
        PopupParts.Tappable(root, inScrollList: true);
        Clicks.Bind(root, block.OnClickBanner, block);
        block.miniGamePage = SecretaryParts.Template(ctx, InjectedObjectID.SecretaryMiniGamePage);
        block.commonRedirectPopup = SecretaryParts.Template(ctx, InjectedObjectID.CommonRedirectPopup);
        block.commonConfirmPopup = SecretaryParts.Template(ctx, InjectedObjectID.CommonConfirmPopup);
        return root;
    }

    /// <summary>
    /// `setting` must be stored before `SetInfo` runs, because the state, the title and the mode
    /// are all read from it.
    /// </summary>
    public void Setup(ApostleChapterSetting setting)
    {
        this.setting = setting;
        SetInfo(userApostleManager.GetUserApostleRecord(setting.apostleId ?? ""));
        onRecordUpdate?.Dispose();
        // The filter reads the field at the time of the event, so it follows the block's present
        // row. The record belongs to the companion, not to one chapter, so one update redraws all
        // of that companion's blocks.
        onRecordUpdate = userApostleManager.onUserApostle.Where(r => r.apostleId == this.setting?.apostleId).Subscribe(r =>
        {
            // Redraw first: `SetInfo` stores the new record, and the plays below read it, directly
            // or through `State`.
            SetInfo(r);
            // Both flags are cleared before playing. The confirmation popup sets both, so without
            // this the next check would start the same chapter a second time.
            if (newbieTutorialManager.currentStep == TutorNewbieStep.Secretary_Page_press_Dating_Chapter1 && tapGameOnTutorial)
            {
                tapGameOnTutorial = tapGameOnUnlock = false;
                OnTapGame();
            }
            // Goes through `OnClickBanner` instead of playing directly, so that the new state is
            // checked again and the chapter plays if the record now has it unlocked.
            if (tapGameOnUnlock)
            {
                tapGameOnUnlock = false;
                OnClickBanner();
            }
        }).AddTo(this);
        if (banner != null)
        {
            // For companion "7" and chapter 2 this asks the atlas for `ui_DatingCh_7_Ch2`, and the
            // backdrop art below gets the key `date_7_2`.
            banner.Request(SecretaryParts.Atlas, string.Format(CultureInfo.InvariantCulture, BannerFormat, setting.apostleId, setting.chapterId));
            banner.Art = new StoryBackdropArt("date_" + setting.apostleId + "_" + setting.chapterId.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// False for a missing setting and for modes other than `TAP_GAME`, which are thus handled as
    /// stories.
    /// </summary>
    bool IsTap => setting?.gameMode == ApostleChapterGameMode.TAP_GAME;

    /// <summary>
    /// Worked out anew on each read and not cached, so it is right as soon as `setting` and
    /// `record` have been assigned.
    /// </summary>
    public StoryBlockState State => setting == null ? StoryBlockState.NoRecord : SecretaryDates.BlockState(setting, record);

    /// <summary>
    /// Takes a null record, for a companion the player has none of; the state then decides what is
    /// shown. Without a setting it does nothing.
    /// </summary>
    public void SetInfo(UserApostleRecord? record)
    {
        if (setting == null) return;
        this.record = record;
        chapterId = setting.chapterId;
        if (titleText != null)
        {
            titleText.Value = chapterId.ToString(CultureInfo.InvariantCulture) + ". " + Localization.Get("Secretary_chapter_" + setting.apostleId + "_" + chapterId.ToString(CultureInfo.InvariantCulture));
            titleText.Color = IsTap ? titleColor_2 : titleColor_1;
        }
        frame_book?.SetActive(!IsTap);
        frame_touch?.SetActive(IsTap);
        frame_date?.SetActive(false);
        // Filled in every state, even where the mask is hidden, because `OnClickBanner` reuses
        // this text as its alert.
        if (blackMaskText != null)
            blackMaskText.Value = Localization.Format("Secretary_chapter_req_format", setting.requireObeyLevel,
                Localization.Get("Secretary_relationShip_" + setting.requireRelationshipLevel.ToString(CultureInfo.InvariantCulture)));
        switch (State)
        {
            case StoryBlockState.NoRecord:
                lockIcon?.Node.SetActive(true);
                blackMask?.SetActive(true);
                break;
            case StoryBlockState.Unlocked:
                lockIcon?.Node.SetActive(false);
                blackMask?.SetActive(false);
                // An unlocked story gets its tick at once, with no look at a finish record. Tap
                // games go on below, since they have progress to show.
                if (!IsTap)
                {
                    tick?.Node.SetActive(true);
                    hints?.SetActive(false);
                    break;
                }
                onGameRecordUpdate?.Dispose();
                // Subscribed before the request below is sent, so that the answer finds a
                // listener. Until then `ShowGame` draws from the record already held, if there is
                // one.
                onGameRecordUpdate = userApostleManager.OnGameRecord.Subscribe(_ => ShowGame()).AddTo(this);
                ShowGame();
                userApostleManager.EmitGetGameRecord(setting.apostleId ?? "", chapterId);
                break;
            case StoryBlockState.NextToUnlock:
                lockIcon?.Node.SetActive(true);
                tick?.Node.SetActive(false);
                blackMask?.SetActive(false);
                hints?.SetActive(true);
                if (setting.unlockCost != null)
                {
                    // Switched on again because `ShowGame` hides the icon when the same cell has
                    // shown a tap game.
                    costIcon?.Node.SetActive(true);
                    costIcon?.Setup(setting.unlockCost.ToItemData(), null, null, 0.34f, 0.34f, false, true);
                }
                // A chapter without a cost reads as 0.
                if (hintsText != null) hintsText.Value = Localization.Format("Secretary_unlock_cost", setting.unlockCost?.amount ?? 0);
                break;
            default:
                lockIcon?.Node.SetActive(true);
                tick?.Node.SetActive(false);
                blackMask?.SetActive(true);
                break;
        }
    }

    void ShowGame()
    {
        // With no game record yet, the block stays as it was. Otherwise the tick and the hint
        // panel exclude each other: finished shows the tick, unfinished shows the percent against
        // `gameTargetScore` in the panel that elsewhere holds the cost.
        if (setting == null || userApostleManager.GetUserApostleGameRecord(setting.apostleId ?? "", chapterId) is not { } game) return;
        tick?.Node.SetActive(game.finished);
        hints?.SetActive(!game.finished);
        costIcon?.Node.SetActive(false);
        if (hintsText != null) hintsText.Value = SecretaryDates.GamePercent(game, setting.gameTargetScore);
    }

    public const string PreviousFirstKey = "Secretary_chapter_previous_first";

    /// <summary>
    /// Run by a tap on the block and also by the record subscription in `Setup`, to play after an
    /// unlock.
    /// </summary>
    public void OnClickBanner()
    {
        if (setting == null) return;
        if (State is StoryBlockState.Locked or StoryBlockState.NoRecord)
        {
            // A locked chapter says what it waits for.
            uiManager.ShowAlert(SecretaryDates.WaitsForPreviousChapter(setting, record) ? Localization.Get(PreviousFirstKey, "請先解鎖上一章") : blackMaskText?.Value ?? "", 2);
            return;
        }
        if (record == null) return;
        if (State == StoryBlockState.Unlocked)
        {
            OnTapGame();
            return;
        }
        if (State != StoryBlockState.NextToUnlock) return;
        // Checked before anything is asked or sent: a player who is short gets the redirect popup
        // for the cost item, and no request goes out.
        if (!userItemManager.CheckEnoughCost(setting.unlockCost))
        {
            if (commonRedirectPopup != null && setting.unlockCost != null)
                uiManager.ShowPopup<CommonRedirectPopup>(commonRedirectPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(setting.unlockCost.ToItemData());
            return;
        }
        // In this tutorial step the chapter is unlocked without a confirmation. Just the tutorial
        // flag is set, so the play follows if the tutorial is still on this step when the record
        // arrives.
        if (newbieTutorialManager.currentStep == TutorNewbieStep.Secretary_Page_press_Dating_Chapter1 && !tutorManager.IsTutorComplete(TutorSection.Newbie))
        {
            Unlock();
            tapGameOnTutorial = true;
            return;
        }
        if (commonConfirmPopup == null) return;
        uiManager.ShowPopup<CommonConfirmPopup>(commonConfirmPopup, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true).Setup(
            Localization.Get("Secretary_chapter_unlock_title"),
            Localization.Format("Secretary_chapter_unlock_content", Localization.Get("item_name_" + setting.unlockCost?.assetId)),
            () =>
            {
                // Nothing is sent until the player confirms. The play is not started here, because
                // the record does not have the chapter unlocked yet; the flags leave it to the
                // record subscription.
                Unlock();
                tapGameOnTutorial = true;
                tapGameOnUnlock = true;
            }, null, true, true, 20, 600, 380);
    }

    /// <summary>Unlocks the chapter; a refusal or a time-out says so and forgets the play that was to follow.</summary>
    void Unlock()
    {
        if (setting == null) return;
        // Drops the wait of an earlier try, so that one block has one result handler at a time.
        _unlockWait?.Dispose();
        // Registered before the request is emitted. A reply needs no work here, as the changed
        // record comes through `onUserApostle`.
        _unlockWait = pending.Wait(UserApostleManager.UnlockChapter, result =>
        {
            _unlockWait = null;
            if (result.IsReplied) return;
            // Left set, the flags would start a play on some later record update that has nothing
            // to do with this unlock.
            tapGameOnUnlock = tapGameOnTutorial = false;
            RequestAlert.Show(uiManager, result);
        });
        _unlockWait.AddTo(this);
        userApostleManager.EmitUnlockChapter(setting.apostleId ?? "", setting.chapterId);
    }

    public void OnTapGame()
    {
        if (setting == null) return;
        var apostleId = setting.apostleId ?? "";
        if (!IsTap)
        {
            // The callbacks are nested to keep the order: opening, then ending, then the finish
            // request. The chapter is therefore reported from the ending's callback, not when the
            // opening starts.
            aVGManager.PlayAVGById(setting.beginAVG ?? "", () => aVGManager.PlayAVGById(setting.endingAVG ?? "",
                () => userApostleManager.EmitFinishChapter(record?.apostleId ?? apostleId, chapterId), null), null);
            return;
        }
        var game = userApostleManager.GetUserApostleGameRecord(apostleId, chapterId);
        // The opening is skipped when it is already in the player's records and the game is
        // unfinished, so a retry goes straight to the game. A first visit or a finished game plays
        // it first. The game record is read again afterwards, since it may have changed during the
        // AVG.
        if (userAvgRecordManager.recordDict.ContainsKey(setting.beginAVG ?? "") && game?.finished != true) OpenGame(game);
        else aVGManager.PlayAVGById(setting.beginAVG ?? "", () => OpenGame(userApostleManager.GetUserApostleGameRecord(apostleId, chapterId)), null);
    }

    void OpenGame(UserApostleGameRecord? game)
    {
        if (setting == null || miniGamePage == null) return;
        newbieTutorialManager.AddBlackBlocker();
        var node = uiManager.ShowPage(miniGamePage, null, false, true, false, false, OnMiniGamePageShown);
        // A missing record counts as not finished.
        node.GetComponent<SecretaryMiniGamePage>()?.Setup(setting, game?.finished == true);
    }

    public void OnMiniGamePageShown()
    {
        // Saved before `Next`, so that the step stored is the one just reached by this tap. The
        // save happens at whatever step the tutorial is on; the advance is limited to the first
        // chapter step.
        tutorManager.SaveTutorProcess(TutorSection.Newbie, (int)newbieTutorialManager.currentStep);
        if (newbieTutorialManager.currentStep == TutorNewbieStep.Secretary_Page_press_Dating_Chapter1) newbieTutorialManager.Next();
    }
}
