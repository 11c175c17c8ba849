/*
 * Runs the clan tower screen from the lobby data, with one of three groups visible at a time.
 * Setup shows the camp group and subscribes to the manager's streams; OnLobby then stores the
 * player's record and currentIndex, from which the path, flags and reward button are drawn.
 * Tapping the current point leads through OpenTeamEditPage to StartBattle, whose reply comes back
 * on the battle stream rather than from the request itself. After a battle RedirectStageGroup
 * plays the result against the old currentIndex and only then asks for a new lobby. Animations and
 * requests guard each other through isAnimationPlaying, isLobbyUpdating and _chapterHold.
 */
using System.Collections;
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
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.ClanTower;

/// <summary>
/// The clan tower: the camp flags with the daily trial (clan group), the chapter path of the camp in play in groups
/// of five (stage group), and the daily trial (trial group). Chapter battles go through the two-team editor and are
/// held on their answer: a refusal or time-out uncovers the page, clears the lobby wait and alerts. The page also runs
/// the automatic quick pass and the first steps of the clan tower tutorial.
/// </summary>
public sealed partial class ClanTowerPage : PageContainer, IClanTowerPage, IClanTowerPageRedirect
{
    public const string TreasureItemId = "1005003";
    public const float RedirectWait = 1f, TreasureWaitLimit = 10f, AutoTreasureClose = 3f;
    const float GroupFade = 0.133f, GroupDelay = 0.333f, IconStep = 0.066f;

    readonly IServiceProvider _services;
    readonly ClanTowerManager clanTowerManager;
    readonly UserFormationManager userFormationManager;
    readonly HeroSettingManager heroSettingManager;
    readonly TutorManager tutorManager;
    readonly BattleManager battleManager;
    readonly IClanTowerTeamEditor teamEditor;

    // ---- set by the template
    public Text? titleText, remainText;
    public CurrencyNavbar? currencyBar;
    public Node? remainGroup, helpButton, redirectGroup, clanGroup, stageGroup, trialGroup;
    public ThemedImage? remainBg;
    public Color bgColor1 = Color.Hex("#2D3757"), bgColor2 = Color.Hex("#1A2034");
    public ClanTowerFlag[] clanFlags = [];
    public ClanTowerFlag? dailyTrail;
    public Node? autoBattleOn, autoBattleOff;
    public ClanTowerStageIcon[] stagePoints = [];
    public ThemedImage[] arrows = [];
    public Art? arrowOn, arrowOff;
    public Node? stagePointsGroup;
    public FadeGroup? stagePointsCanvasGroup;
    public Node? chapterRewardButton, rewardPreviewPanel, rewardPreviewHolder;
    public UiTemplate? itemIconTemplate, heroSpiritTemplate;
    // the trial group
    public Node? heroHolder, freeRefreshObj, paidRefreshObj, trialRewardHolder;
    public Text? heroNameText, paidCostText, refreshText, challengeText;

    // ---- state
    public ClanTowerUserRecord? lobbyUserData;
    /// <summary>
    /// Count of cleared chapters in the lobby's camp, and so also the zero-based index of the next
    /// one. The manager numbers chapters from one, so the next chapter is currentIndex + 1: with 7
    /// cleared, chapter 8 is fought and it stands at index 7.
    /// </summary>
    public int currentIndex;
    public string? chapterSettingId;
    /// <summary>
    /// isLobbyUpdating goes up when a battle is sent or a redirect begins. It comes down when a
    /// lobby arrives, when the battle request ends without a reply, or when the redirect's wait
    /// runs out.
    /// </summary>
    public bool isAnimationPlaying, isLobbyUpdating, isAutoBattle, isAutoBattleBtnPress;
    public bool isOnClan = true, isOnStage, isOnTrial;
    readonly List<ItemIconController> _previewIcons = new(), _trialRewardIcons = new();
    HeroSpirit? _spiritIcon;
    /// <summary>
    /// Assigning a new subscription disposes the one before, so an earlier editor can't start a
    /// second battle.
    /// </summary>
    readonly SerialDisposable _editorStart = new();
    /// <summary>
    /// A non-null _chapterHold means a chapter battle request is still pending, and StartBattle
    /// refuses to send another.
    /// </summary>
    IDisposable? _chapterHold, _trialHold;
    bool _subscribed;

    public ClanTowerPage(UIManager uiManager, IServiceProvider services, ClanTowerManager clanTowerManager, UserFormationManager userFormationManager,
        HeroSettingManager heroSettingManager, TutorManager tutorManager, BattleManager battleManager) : base(uiManager)
    {
        _services = services;
        this.clanTowerManager = clanTowerManager;
        this.userFormationManager = userFormationManager;
        this.heroSettingManager = heroSettingManager;
        this.tutorManager = tutorManager;
        this.battleManager = battleManager;
        // A registered editor takes precedence; the battle core editor is built only when the
        // container has none.
        teamEditor = services.GetService<IClanTowerTeamEditor>() ?? new BattleCoreTeamEditor(uiManager, services);
        pageSignature = PageSignature.ClanTowerPage;
    }

    ClanTowerSetting? Setting => clanTowerManager.setting;
    /// <summary>
    /// Asked of the manager at each read, so the answer may differ between two reads. StartBattle
    /// keeps one copy so that its chapter lookup and its request name the same camp.
    /// </summary>
    Campsite Camp => clanTowerManager.GetCampsite();
    int ChapterCount => clanTowerManager.GetChapterSettingList(Camp).Count;
    /// <summary>
    /// Pass true between a win and the lobby that counts it. In a camp of 40 chapters with
    /// currentIndex 39, false gives unfinished, while true counts the chapter just won and gives
    /// finished.
    /// </summary>
    public bool IsStageFinish(bool beforeUpdate) => ClanTowerRules.IsStageFinish(currentIndex, ChapterCount, beforeUpdate);

    public void Setup()
    {
        ChangePage(Localization.Get("clanTower_title", "氏族之塔"), true, false, false);
        // Setup may run again on the same page: the group is reset each time, but the streams are
        // subscribed once, or each reply would be handled twice.
        if (!_subscribed)
        {
            _subscribed = true;
            _editorStart.AddTo(this);
            clanTowerManager.lobbyResponse.Subscribe(OnLobby).AddTo(this);
            clanTowerManager.chapterBattleResponse.Subscribe(reply =>
            {
                if (IsGone) return;
                // The mode is read when the reply arrives, not when the battle was sent.
                if (isAutoBattle) ReceiveAutoBattleResponse(reply);
                else OnChapterBattle(reply);
            }).AddTo(this);
            clanTowerManager.trialRewardsResponse.Subscribe(OnTrialReward).AddTo(this);
        }
        TutorCheck();
    }

    // ---------- groups ----------

    public void ChangePage(string title, bool isOnClan, bool isOnStage, bool isOnTrial)
    {
        (this.isOnClan, this.isOnStage, this.isOnTrial) = (isOnClan, isOnStage, isOnTrial);
        if (titleText != null) titleText.Value = title;
        clanGroup?.SetActive(isOnClan);
        stageGroup?.SetActive(isOnStage);
        trialGroup?.SetActive(isOnTrial);
        helpButton?.SetActive(!isOnTrial);
        redirectGroup?.SetActive(!isOnTrial);
        remainGroup?.SetActive(!isOnTrial);
        if (remainBg != null) remainBg.Color = isOnClan ? bgColor1 : bgColor2;
        if (currencyBar == null) return;
        // Cleared first so that entries don't pile up from group to group. The stage group adds
        // nothing and leaves the bar empty.
        currencyBar.Clear();
        if (isOnClan) currencyBar.AddDisplayCurrency((int)AssetType.ITEM, TreasureItemId, 0);
        else if (isOnTrial) currencyBar.AddDisplayCurrency((int)AssetType.GEM, "0", 0);
    }

    public void BackToClan() => ChangePage(Localization.Get("clanTower_title", "氏族之塔"), true, false, false);

    public override void OnBackBtnClicked()
    {
        // Only the camp group leaves the page; from the stage or trial group, back returns to the
        // camps.
        if (isOnClan) base.OnBackBtnClicked();
        else BackToClan();
    }

    /// <summary>
    /// The camp's number is written in the invariant culture so that the text key is the same on
    /// every device; the enum name is the fallback text.
    /// </summary>
    static string FlagTitle(Campsite camp) => Localization.Get("clanTower_flag_title_" + ((int)camp).ToString(System.Globalization.CultureInfo.InvariantCulture), camp.ToString());

    // ---------- lobby ----------

    void OnLobby(ClanTowerLobby? lobby)
    {
        // A null lobby changes nothing, so isLobbyUpdating stays up and a waiting redirect goes on
        // waiting until its time limit.
        if (lobby == null || IsGone) return;
        lobbyUserData = lobby.userData;
        // Must be set before the calls below, which all read it. A camp without a record counts as
        // zero cleared.
        currentIndex = lobbyUserData?.SearchChapterRecord(lobby.campsite)?.chapterIndex ?? 0;
        SetStageState();
        chapterRewardButton?.SetActive(!IsStageFinish(false));
        if (remainText != null) remainText.Value = Localization.Format("clanTower_remainText", lobbyUserData?.battleRemainingCount ?? 0);
        foreach (var flag in clanFlags)
        {
            var cleared = lobbyUserData?.SearchChapterRecord(flag.campsiteType)?.chapterIndex ?? 0;
            // The flag names the next chapter, so 12 cleared shows 13. A finished camp in play has
            // no next chapter and keeps its last number, so 40 of 40 shows 40.
            var n = cleared + (flag.campsiteType == lobby.campsite && IsStageFinish(false) ? 0 : 1);
            // Day 0 means open, and so does a camp with no opening-day entry.
            var day = Setting?.SearchOpenServerDay(flag.campsiteType)?.dayIndex ?? 0;
            flag.Setup(FlagTitle(flag.campsiteType), Localization.Format("clanTower_stageText", n), Localization.Format("clanTower_lockText", day), day == 0);
        }
        dailyTrail?.effectGroup?.SetActive((lobbyUserData?.trailRemainingCount ?? 0) > 0);
        UpdateDailyTrialGroup();
        // Lowered last, because RedirectStageGroup waits on it and shows the path as soon as it
        // drops.
        isLobbyUpdating = false;
    }

    public void SetStageState()
    {
        var finished = IsStageFinish(false);
        // With 7 cleared the base is 5, so the points stand for indices 5 to 9 and arrows 0 and 1
        // are on. A camp finished at 10 steps back one, 5 * (9 / 5) = 5, and shows its last group
        // completed instead of an empty group from 10; its arrows are all off.
        var b = ClanTowerRules.GroupBase(currentIndex, finished);
        for (int k = 0; k < arrows.Length; k++) arrows[k].Art = ClanTowerRules.ArrowOn(k, b, currentIndex, finished) ? arrowOn : arrowOff;
        for (int k = 0; k < stagePoints.Length; k++)
        {
            var s = b + k;
            stagePoints[k].SetState(ClanTowerRules.PointState(s, currentIndex, finished));
            if (stagePoints[k].nameText != null) stagePoints[k].nameText!.Value = Localization.Format("clanTower_stageText", s + 1);
        }
    }

    // ---------- flags and battles ----------

    public void OnClickClanButton(Campsite campsite)
    {
        if ((Setting?.SearchOpenServerDay(campsite)?.dayIndex ?? 0) != 0)
        {
            Alert(Localization.Get("clanTower_warning_notOpen", "尚未開放"));
            return;
        }
        // The stage group always shows the camp in play.
        ChangePage(FlagTitle(campsite), false, true, false);
        SetStageState();
        StartRoutine(StageEnterAnimation());
    }

    public void OnClickDailyTrialButton() => ChangePage(Localization.Get("clanTower_dailyTrial", "每日試煉"), false, false, true);

    public void OnClickStagePoint(ClanTowerStageIcon point)
    {
        if (point.state == StageState.Current)
        {
            OnClickBattleButton();
            return;
        }
        var name = point.state.ToString().ToLowerInvariant();
        Alert(Localization.Format("clanTower_warning_{0}", name));
    }

    public void OnClickBattleButton()
    {
        if (isAnimationPlaying) return;
        // Checked before the remaining count, so a finished camp gives its own message even when
        // battles are left.
        if (IsStageFinish(false)) Alert(Localization.Get("clanTower_warning_stageFinish", "已全部通關"));
        else if ((lobbyUserData?.battleRemainingCount ?? 0) > 0) OpenTeamEditPage();
        else Alert(Localization.Get("clanTower_warning_noBattleRemainTimes", "今日挑戰次數已用完"));
    }

    /// <summary>The two enemy teams of the next chapter in the two-team editor; its start covers the page and sends the battle.</summary>
    public void OpenTeamEditPage()
    {
        // The battle scene moves it on when the player leaves a won battle.
        MainPageControl.clanTowerPageIndex = currentIndex;
        var teams = new List<EnemySetting[]?>();
        // Battles and chapters are both numbered from one here, hence 1 to 2 and currentIndex + 1.
        for (int battle = 1; battle <= 2; battle++)
            teams.Add(clanTowerManager.GetEnemySetting(Camp, currentIndex + 1, battle).Select(e => e.ToEnemySetting()).ToArray());
        // One start per editor: a new editor replaces the last one's subscription, and the page's end ends it.
        _editorStart.Disposable = teamEditor.Open(teams).Subscribe(teamIds =>
        {
            if (IsGone) return;
            // The tower lies inactive under the editor page: the covering runs on the UI manager.
            uiManager.StartRoutine(uiManager.ShowPageOut(() => StartBattle(teamIds)));
        });
    }

    public void StartBattle(int[] teamIds)
    {
        // Needs a loaded user formation and no pending request; otherwise nothing is sent.
        if (userFormationManager.curUserFormation.Value == null || _chapterHold != null) return;
        var camp = Camp;
        var k = (lobbyUserData?.SearchChapterRecord(camp)?.chapterIndex ?? 0) + 1;
        // Kept in a field because OnChapterBattle names the battle logs with it once the reply
        // arrives.
        chapterSettingId = clanTowerManager.GetChapterSetting(camp, k)?.settingId;
        isLobbyUpdating = true;
        // Copied so that a failure is handled in the mode the battle was sent in, even if
        // isAutoBattle has changed by then.
        var auto = isAutoBattle;
        _chapterHold = clanTowerManager.EmitChapterBattle(teamIds, camp, k).Subscribe(result =>
        {
            // Freed before anything else so that another battle can be sent. A replied result
            // needs no more here, since the reply itself travels through chapterBattleResponse;
            // the lines below handle only a request that got none.
            _chapterHold = null;
            if (result.IsReplied || IsGone) return;
            isLobbyUpdating = false;
            // A manual start came through ShowPageOut, so the cover has to be lifted again; an
            // automatic run is stopped instead.
            if (auto) StopAuto();
            else uiManager.StartRoutine(uiManager.ShowPageIn());
            RequestAlert.Show(uiManager, result);
        });
        _chapterHold.AddTo(this);
    }

    void OnChapterBattle(ClanTowerChapterBattle reply)
    {
        // Null logs are dropped before numbering so that the ids have no gaps: the settings id
        // followed by _0, _1 and so on. A reply without logs gives an empty array.
        var logs = reply.logs?.Where(l => l != null).ToArray() ?? [];
        for (int i = 0; i < logs.Length; i++) logs[i].battleId = ClanTowerRules.BattleLogId(chapterSettingId, i);
        battleManager.StartBattle(logs, BattleType.ClanTower, null, false);
    }

    // ---------- reward preview ----------

    public void OnClickChapterRewardButton()
    {
        // The preview stands beside its button: the next tap on the button puts it away, as its close button does.
        if (rewardPreviewPanel is { ActiveSelf: true })
        {
            OnClickChapterRewardCloseButton();
            return;
        }
        // The preview shows the boss chapter that ends the current group: 7 cleared gives 5 * 1 +
        // 5 = 10, and 4 cleared gives 5.
        var row = clanTowerManager.GetChapterSetting(Camp, ClanTowerRules.PreviewChapter(currentIndex));
        var rewards = row?.treasureRewards ?? [];
        for (int i = 0; i < rewards.Length; i++)
        {
            // Icons are pooled: one is created only when there are more rewards than before.
            // Closing hides them all, so leftovers from a longer list don't show in a shorter one.
            if (i >= _previewIcons.Count)
            {
                if (itemIconTemplate == null || rewardPreviewHolder == null) break;
                _previewIcons.Add(itemIconTemplate.Instantiate(_services, rewardPreviewHolder).GetComponent<ItemIconController>()!);
            }
            _previewIcons[i].Node.SetActive(true);
            _previewIcons[i].Setup(rewards[i].ToItemData(), null, null, 0.8f, 0.8f, true, true);
        }
        rewardPreviewPanel?.SetActive(true);
    }

    public void OnClickChapterRewardCloseButton()
    {
        rewardPreviewPanel?.SetActive(false);
        foreach (var icon in _previewIcons) icon.Node.SetActive(false);
    }

    public void OnClickHelpButton()
    {
        if (Template(InjectedObjectID.CommonDescriptionPopup) is not { } template) return;
        var (title, content) = isOnClan ? ("ClanTowerHowToPlay_Title", "ClanTowerHowToPlay_Content") : ("ClanTowerHowToPlay_Title_Stage", "ClanTowerHowToPlay_Content_Stage");
        uiManager.ShowPopup<CommonDescriptionPopup>(template).SetText(Localization.Get(content), Localization.Get(title));
    }

    public void OnClickRemainHelpButton() { }

    // ---------- redirects after a battle ----------

    IEnumerator IClanTowerPageRedirect.RedirectStageGroup() => RedirectStageGroup();

    /// <summary>
    /// Back on the stage group after a battle. A won chapter gets its completed mark and, for a boss chapter, its
    /// treasure (waited for at most <see cref="TreasureWaitLimit"/> seconds); a lost one only asks for the lobby.
    /// </summary>
    public IEnumerator RedirectStageGroup()
    {
        isLobbyUpdating = true;
        // Paired with the finally block, so the blocker is also taken off when a step in this
        // routine throws.
        uiManager.AddAlphaBlocker();
        try
        {
            var opened = Setting?.SearchOpenedCampsite()?.campsite ?? Camp;
            ChangePage(FlagTitle(opened), false, true, false);
            // Hidden before the wait so that the path isn't seen in its old state first.
            HideStages();
            yield return new WaitForSeconds(RedirectWait);
            // Holds only while currentIndex is still the count from before the battle, so the
            // lobby must not be requested earlier. With currentIndex 4, a completed chapter 5 is a
            // win, and IsBoss(4) is true as 5 % 5 is 0.
            var won = clanTowerManager._completedChapter is { } done && done.campsite == Camp && done.chapterIndex == currentIndex + 1;
            yield return AllStagesAnimation(won);
            var boss = won && ClanTowerRules.IsBoss(currentIndex);
            if (boss)
            {
                var until = Time.UnscaledTime + TreasureWaitLimit;
                yield return new WaitUntil(() => clanTowerManager.chapterTreasureReward.Count > 0 || Time.UnscaledTime >= until);
            }
            if (boss && clanTowerManager.chapterTreasureReward.Count > 0)
            {
                // Passes true because the chapter just won is not yet in currentIndex.
                var finishedNow = IsStageFinish(true);
                // The spread builds a separate list for the popup before the claim is cleared.
                // BossEnter opens a popup for any treasure the manager still holds, so clearing
                // here keeps this one from being shown again.
                var popup = CommonRewardPopup.Open(_services, uiManager, [.. clanTowerManager.chapterTreasureReward]);
                clanTowerManager.ClearTreasureClaim();
                var pressed = false;
                if (popup != null) popup.onFullPageBtnClicked = () => pressed = true;
                // Also ends when no popup could be opened or it closes some other way, so the
                // routine can't hang on the button alone.
                yield return new WaitUntil(() => pressed || popup == null || popup.IsRemoved || popup.IsClosing);
                if (!finishedNow) HideStages();
                chapterRewardButton?.SetActive(!finishedNow);
            }
            clanTowerManager.EmitLobby();
            var lobbyUntil = Time.UnscaledTime + PendingRequests.DefaultTimeout.TotalSeconds;
            yield return new WaitUntil(() => !isLobbyUpdating || Time.UnscaledTime >= lobbyUntil);
            // Lowered here too, for the case where the time limit passed without a lobby.
            isLobbyUpdating = false;
            // After a boss the path moves on to a new group, which gets the full entrance;
            // otherwise the same five points are simply shown.
            if (boss) yield return StageEnterAnimation();
            else ShowStages();
        }
        finally
        {
            uiManager.lessAlphaBlocker();
        }
    }

    public void RedirectNextBattle()
    {
        clanTowerManager.EmitLobby();
        OpenTeamEditPage();
        // Uncovers last, when the editor has already been opened beneath the cover.
        uiManager.StartRoutine(uiManager.ShowPageIn(null, UIManager.DefaultMinLoadTime));
    }

    // ---------- stage animations ----------

    float Seconds => (float)Time.UnscaledTime;

    void HideStages()
    {
        if (stagePointsCanvasGroup != null) stagePointsCanvasGroup.Alpha = 0;
        foreach (var icon in stagePoints) icon.Rewind();
    }

    void ShowStages()
    {
        if (stagePointsCanvasGroup != null) stagePointsCanvasGroup.Alpha = 1;
        foreach (var icon in stagePoints)
        {
            if (icon.canvasGroup != null) icon.canvasGroup.Alpha = 1;
            if (icon.tweenScale != null) icon.tweenScale.LocalScale = Vector2.One;
        }
    }

    void GroupIn()
    {
        HideStages();
        stagePointsCanvasGroup?.FadeTo(1, GroupFade).SetDelay(GroupDelay);
    }

    /// <summary>The whole group at once; the point just fought gets its completed mark when it was won.</summary>
    public IEnumerator AllStagesAnimation(bool won = true)
    {
        isAnimationPlaying = true;
        // Position of the fought chapter within its group: index 7 is point 2.
        var s = currentIndex % ClanTowerRules.GroupSize;
        // OnBattle has no mark of its own, so SetState hides the next, completed and lock marks
        // until the result is played.
        if (s < stagePoints.Length) stagePoints[s].SetState(StageState.OnBattle);
        GroupIn();
        foreach (var icon in stagePoints) icon.PlayScaleIn(GroupFade);
        yield return new WaitForSeconds(0.5f);
        // Only the mark is animated; the point's state stays OnBattle until SetStageState redraws
        // it. A lost battle puts the point back to its state from before.
        if (won && s < stagePoints.Length) yield return stagePoints[s].PlayCompleledMarkAnimation();
        else if (s < stagePoints.Length) stagePoints[s].SetState(ClanTowerRules.PointState(currentIndex, currentIndex, IsStageFinish(false)));
        yield return new WaitForSeconds(0.5f);
        isAnimationPlaying = false;
    }

    public IEnumerator StageEnterAnimation()
    {
        isAnimationPlaying = true;
        GroupIn();
        // Waits 0.133 + 0.333 + 0.067 = 0.533 seconds, just past the end of the group's delayed
        // fade. isAnimationPlaying stays up until BossEnter lowers it.
        yield return new WaitForSeconds(GroupFade + GroupDelay + 0.067f);
        yield return new WaitForSeconds(0.1f);
        yield return BossEnter();
    }

    IEnumerator BossEnter()
    {
        for (int i = 0; i < stagePoints.Length; i++)
        {
            // The wait grows with the index, so the gaps widen: five points start at 0, 0.066,
            // 0.198, 0.396 and 0.66 seconds.
            yield return new WaitForSeconds(i * IconStep);
            stagePoints[i].PlayScaleIn(GroupFade);
        }
        yield return new WaitForSeconds(IconStep);
        // Catches treasure not yet shown, such as one that arrived after RedirectStageGroup
        // stopped waiting for it.
        if (clanTowerManager.chapterTreasureReward.Count > 0)
        {
            CommonRewardPopup.Open(_services, uiManager, [.. clanTowerManager.chapterTreasureReward]);
            clanTowerManager.ClearTreasureClaim();
        }
        isAnimationPlaying = false;
    }

    // ---------- helpers ----------

    void Alert(string text) => uiManager.ShowAlert(text, 2);

    UiTemplate? Template(string id) => _services.GetKeyedService<UiTemplate>(id);

    protected override void OnDestroy()
    {
        // Setup ties this to the page's lifetime, but a page destroyed without Setup has only this
        // call. A disposed SerialDisposable also disposes whatever is assigned to it later.
        _editorStart.Dispose();
        base.OnDestroy();
    }
}
