using System.Collections;
using Engine.Core;
using Game.Battle.Hud;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;
using static Game.Battle.Scene.BattleEndRouting;

namespace Game.Battle.Scene;

/// <summary>The managers the end of a battle reads and tells; each one is optional, so a scene without it still ends.</summary>
public sealed class BattleEndServices(
    NodeSocket? socket = null,
    PendingRequests? pending = null,
    TutorManager? tutorManager = null,
    NewbieTutorialManager? newbieTutorialManager = null,
    UserChapterManager? userChapterManager = null,
    AVGManager? avgManager = null,
    UserAvgRecordManager? userAvgRecordManager = null,
    ClanTowerManager? clanTowerManager = null,
    MultiBossManager? multiBossManager = null,
    ScreenTemplateRegistry? templates = null,
    IStageBattleAuto? stageBattleAuto = null)
{
    public readonly NodeSocket? socket = socket;
    public readonly PendingRequests? pending = pending;
    public readonly TutorManager? tutorManager = tutorManager;
    public readonly NewbieTutorialManager? newbieTutorialManager = newbieTutorialManager;
    public readonly UserChapterManager? userChapterManager = userChapterManager;
    public readonly AVGManager? avgManager = avgManager;
    public readonly UserAvgRecordManager? userAvgRecordManager = userAvgRecordManager;
    public readonly ClanTowerManager? clanTowerManager = clanTowerManager;
    public readonly MultiBossManager? multiBossManager = multiBossManager;
    public readonly ScreenTemplateRegistry? templates = templates;
    public readonly IStageBattleAuto? stageBattleAuto = stageBattleAuto;
}

// The end of a battle: the cheer, the handler of its type (its request, its result page, its way back),
// and the return to the main scene.
public partial class CoreGameSystem
{
    public const float BattleEndPause = 2;

    /// <summary>The result page shown, once one is.</summary>
    public ResultPage? resultPage;
    /// <summary>The route the last end took (for the tests and the debug log).</summary>
    public BattleEndRoute? lastEndRoute;

    BattleEndServices? _ends;
    BattleEndServices Ends => _ends ??= ActivatorUtilities.CreateInstance<BattleEndServices>(services);

    bool TutorialRunning => Ends.tutorManager is { } t && !t.IsTutorComplete(TutorSection.Newbie);

    /// <summary>The end of one battle of the sequence: the cheer, a pause in real time, then its handler (or the sequence goes on).</summary>
    public virtual IEnumerator BattleEnd(string? reason, bool skipEnd)
    {
        // Played to its end as a skip ends it: speed, pause and skip take no more taps, and look it, under its result.
        battleEnd = true;
        battleEndReason = reason;
        PlayPlayerWinAnimation(battleLog.isWin);
        if (!skipEnd) yield return new WaitForSecondsRealtime(BattleEndPause);
        var last = gameCount >= battleLogs.Count - 1;
        SetSpeed(skipEnd || last ? 1 : timeScale);

        var after = battleManager.battleSetting?.afterStory;
        var route = Route(new BattleEndCase(battleManager.battleType, last, skipEnd, reason, TutorialRunning, battleManager.isReplay,
            battleManager.battleSerialId, battleManager.battleId, Ends.avgManager?.HasAVGSetting(after) == true && Ends.userAvgRecordManager?.recordDict.ContainsKey(after!) != true,
            battleManager.resultPageExtraData is PageSignature p ? p : PageSignature.Null));
        lastEndRoute = route;
        if (route.handler != BattleEndHandler.None) Logger.Debug($"battle end: {reason} → {route.handler} ({route.redirectPage})");
        switch (route.handler)
        {
            case BattleEndHandler.None: break;
            case BattleEndHandler.OnNewbieTutorialBattleEnd: OnNewbieTutorialBattleEnd(reason, route); break;
            case BattleEndHandler.Replay:
                CleanUpResource();
                SwitchReplayRedirect();
                break;
            case BattleEndHandler.OnClanTowerEnd: OnClanTowerEnd(reason); break;
            case BattleEndHandler.OnMultiBossUnlockEnd: OnMultiBossUnlockEnd(reason); break;
            case BattleEndHandler.OnLocalArenaEnd: OnLocalArenaEnd(reason); break;
            case BattleEndHandler.OnGlobalArenaEnd: OnGlobalArenaEnd(reason); break;
            case BattleEndHandler.OnGlobalArenaReplayEnd: OnGlobalArenaReplayEnd(reason, route.redirectPage); break;
            case BattleEndHandler.OnGuildEventBossEnd: OnGuildEventBossEnd(); break;
            case BattleEndHandler.OnSideStoryEnd:
                SetSpeed(1);
                UserSideStoryManager.isBackFromBattle = IsWin(reason);
                SetupResultPage(reason, route.redirectPage);
                break;
            case BattleEndHandler.OnNormalEnd: OnNormalEnd(reason, route); break;
            case BattleEndHandler.OnMazeEnd:
                SetSpeed(1);
                SetupResultPage(reason, route.redirectPage, battleManager.rewards, blockBtn: battleManager.isAuto);
                break;
            case BattleEndHandler.OnMultiBossEnd or BattleEndHandler.OnCampaignTowerEnd:
                SetSpeed(1);
                SetupResultPage(reason, route.redirectPage, battleManager.rewards);
                break;
            default: // the test battle and the guild boss: no rewards
                SetSpeed(1);
                SetupResultPage(reason, route.redirectPage);
                break;
        }
    }

    /// <summary>The winners' cheer: every living hero of the winning side plays its win animation, not waited.</summary>
    public virtual void PlayPlayerWinAnimation(bool isPlayer)
    {
        var team = isPlayer ? battleLog.attackTeam : battleLog.defenseTeam;
        var slots = isPlayer ? atkTeamsGo : defTeamsGo;
        foreach (var hero in team?.heroes ?? [])
        {
            if (hero.position < 0 || hero.position >= slots.Length) continue;
            if (slots[hero.position].GetComponentInChildren<Actions.BattlePet>() is { isDead: false } pet) pet.PerformWin();
        }
    }

    /// <summary>The engine's speed and the speed icon.</summary>
    void SetSpeed(float speed)
    {
        Loop.Time.TimeScale = speed;
        SetSpeedIcon(speed);
    }

    (int level, int ap) ProfileNow() => (gameAccountManager?.currentUserProfile?.level ?? 0, gameAccountManager?.currentUserProfile?.ap ?? 0);

    // ---------- the handlers

    void OnNormalEnd(string? reason, BattleEndRoute route)
    {
        SetSpeed(1);
        var chapters = Ends.userChapterManager;
        if (!IsWin(reason))
        {
            if (chapters != null) chapters.isWinLastBattle = false;
            SetupResultPage(reason, route.redirectPage);
            return;
        }
        var (level, ap) = ProfileNow();
        var setting = battleManager.battleSetting;
        var param = new BattleEndParam { battleId = battleManager.battleId };
        AwaitBattleEnd(reason, route.redirectPage, level, ap, false, () =>
        {
            if (chapters == null) return;
            chapters.isWinLastBattle = true;
            if (setting?.chapterId != null) chapters.ClaimProgressReward(setting.chapterId, setting.index).Subscribe().AddTo(this);
        });
        if (route.requests.Contains(AvgReadEvent) && setting?.afterStory is { } story && Ends.userAvgRecordManager is { } records && Ends.pending is not null)
        {
            // The battle's end is claimed once the story is marked read; a read that fails still claims it, so no reward is lost.
            records.EmitRead(story);
            records.AfterRead(story, () => SendBattleEnd(param)).AddTo(this);
        }
        else SendBattleEnd(param);
    }

    void SendBattleEnd(BattleEndParam param) => Ends.socket?.EmitData(NormalBattleEndEvent, param);

    /// <summary>
    /// Waits for the reply to "Battle:NormalBattleEnd": the result page with the reply's rewards; a refusal, a
    /// time-out or a reply without data shows it without rewards, with the request's alert, so the player can still leave.
    /// </summary>
    void AwaitBattleEnd(string? reason, PageSignature page, int level, int ap, bool addTutorialBlocker, Action onReply)
    {
        if (Ends.socket is not { } socket || Ends.pending is not { } pending)
        {
            SetupResultPage(reason, page, null, 0, 0, 0, false, addTutorialBlocker);
            return;
        }
        var done = false;
        socket.SubscribeResponseFor<BattleEndResponse>(NormalBattleEndEvent).Subscribe(r =>
        {
            if (done || r == null) return;
            done = true;
            onReply();
            SetupResultPage(reason, page, r.rewards, r.expGain, level, ap, false, addTutorialBlocker);
        }).AddTo(this);
        pending.Wait(NormalBattleEndEvent, result =>
        {
            if (done) return;
            done = true;
            Logger.Warning($"{NormalBattleEndEvent}: {result.Outcome} {result.Error}");
            SetupResultPage(reason, page, null, 0, 0, 0, false, addTutorialBlocker);
            uiManager.ShowAlert(result.IsReplied ? Localization.Get(RequestAlert.FailedKey, "操作失敗，請稍後再試") : RequestAlert.Text(result), 2);
        }).AddTo(this);
    }

    void OnNewbieTutorialBattleEnd(string? reason, BattleEndRoute route)
    {
        var tutorial = Ends.newbieTutorialManager;
        var (level, ap) = ProfileNow();
        var setting = battleManager.battleSetting;
        if (route.requests.Count == 0)
        {
            // The scripted battle: no result page, the tutorial goes on at home.
            if (tutorial != null)
            {
                Ends.tutorManager?.SaveTutorProcess(tutorial.currentStep);
                tutorial.AdvancedStep();
            }
            CloseResultPage(reason, PageSignature.MainPage, false);
            tutorial?.AddBlackBlocker();
        }
        else
        {
            AwaitBattleEnd(reason, route.redirectPage, level, ap, true, () =>
            {
                SetSpeed(1);
                if (Ends.userChapterManager is { } chapters)
                {
                    chapters.isWinLastBattle = true;
                    if (setting?.chapterId != null) chapters.ClaimProgressReward(setting.chapterId, setting.index).Subscribe().AddTo(this);
                }
                if (tutorial != null)
                {
                    Ends.tutorManager?.SaveTutorProcess(tutorial.currentStep);
                    tutorial.AdvancedStep();
                }
            });
            SendBattleEnd(new BattleEndParam { battleId = battleManager.battleId });
        }
        SetSpeed(1);
    }

    void OnClanTowerEnd(string? reason)
    {
        SetSpeed(1);
        var page = ShowResultPageDirectly();
        page?.ShowBattleResult(reason, battleLogs.ToArray(), null, 0, 0, 0);
        battleManager.Reset();
        if (page == null) return;
        var tower = PageSignature.ClanTowerPage;
        Bind(page.nextBtn, () =>
        {
            if (Ends.clanTowerManager?.IsCurrStageFinish(true) == true)
                uiManager.ShowAlert(Localization.Get("clanTower_warning_stageFinish"), 2);
            else if ((Ends.clanTowerManager?.GetUserRecord()?.battleRemainingCount ?? 0) - 1 > 0)
            {
                MainPageControl.clanTowerPageIndex++;
                MainPageControl.redirectOption = MainPageControl.RedirectOption.Next;
                CloseResultPage(reason, tower);
            }
            else uiManager.ShowAlert(Localization.Get("clanTower_warning_noBattleRemainTimes"), 2);
        });
        Bind(page.backBtn, () =>
        {
            MainPageControl.clanTowerPageIndex++;
            MainPageControl.redirectOption = MainPageControl.RedirectOption.Leave;
            CloseResultPage(reason, tower);
        });
        Bind(page.vicFullPageBtn, () =>
        {
            MainPageControl.clanTowerPageIndex++;
            CloseResultPage(reason, tower);
        });
        Bind(page.defFullPageBtn, () => CloseResultPage(reason, tower));
        BindAdvice(page, reason);
    }

    void OnMultiBossUnlockEnd(string? reason)
    {
        SetSpeed(1);
        var page = ShowResultPageDirectly();
        page?.ShowBattleResult(reason, battleLogs.ToArray(), battleManager.rewards, 0, 0, 0);
        if (page == null) return;
        void Unlock()
        {
            foreach (var log in battleLogs)
                if (log.battleId != null) Ends.multiBossManager?.AddUnlockedStageBattleIds(log.battleId);
            CloseResultPage(reason, PageSignature.MultiBossPage);
        }
        Bind(page.nextBtn, Unlock);
        Bind(page.backBtn, Unlock);
        Bind(page.vicFullPageBtn, Unlock);
        Bind(page.defFullPageBtn, () => CloseResultPage(reason, PageSignature.MultiBossPage));
        BindAdvice(page, reason);
    }

    void OnLocalArenaEnd(string? reason)
    {
        SetSpeed(1);
        var page = SetupResultPage(reason, PageSignature.LocalArenaPage, battleManager.rewards);
        page?.LeaveByTapAnywhere();
        if (!IsWin(reason)) return;
        MainPageControl.localArenaIsRankup = true;
        // The won reward lies in a box still closed: the first tap opens it, the next one leaves.
        if (page != null) Bind(page.vicFullPageBtn, () =>
        {
            if (page.victoryLayer?.RevealUnpicked() != true) CloseResultPage(reason, PageSignature.LocalArenaPage);
        });
    }

    void OnGuildEventBossEnd()
    {
        SetSpeed(1);
        var page = SetupResultPage(AtkWin, PageSignature.GuildEventBossPage);
        page?.ShowTextOnlyResult(AtkWin, battleManager.resultPageExtraData as string ?? "", battleLogs.ToArray());
    }

    void OnGlobalArenaEnd(string? reason)
    {
        SetSpeed(1);
        var reply = battleManager.resultPageExtraData as GlobalArenaManager.BattleStartResponse;
        var key = IsWin(reason) ? "GlobalArena_BattleResult_Win" : reason is DefWin or OverRoundLimit ? "GlobalArena_BattleResult_Lose" : null;
        var text = key == null ? "" : Localization.Format(key, reply?.opponentInfo?.name ?? "");
        var page = ShowResultPageDirectly();
        page?.ShowTextOnlyResult(reason, text, battleLogs.ToArray());
        if (page == null) return;
        void Rating(bool win)
        {
            var closed = () => CloseResultPage(reason, PageSignature.GlobalArenaPage);
            if (ShowPopupIfBuilt(InjectedObjectID.GlobalArenaRankingResultPopup) is { } popup)
                ScreenSetup.Call<IGlobalArenaRatingPopup>(popup.Node, p => p.SetData(win, reply, closed));
            else closed();
        }
        Bind(page.vicFullPageBtn, () => Rating(true));
        Bind(page.defFullPageBtn, () => Rating(false));
    }

    void OnGlobalArenaReplayEnd(string? reason, PageSignature back)
    {
        SetSpeed(1);
        var key = IsWin(reason) ? "GlobalArena_ReplayBattleResult_Win" : reason is DefWin or OverRoundLimit ? "GlobalArena_ReplayBattleResult_Lose" : null;
        var text = key == null ? "" : Localization.Format(key, battleManager.atkPlayerName ?? "", battleManager.defPlayerName ?? "");
        var page = ShowResultPageDirectly();
        page?.ShowTextOnlyResult(reason, text, battleLogs.ToArray());
        if (page == null) return;
        Bind(page.vicFullPageBtn, () => CloseResultPage(reason, back));
        Bind(page.defFullPageBtn, () => CloseResultPage(reason, back));
    }

    // ---------- the result page and the way back

    /// <summary>Shows the result page, fills it for the battle's type and binds its buttons to the way back (none with <paramref name="blockBtn"/>).</summary>
    public ResultPage? SetupResultPage(string? reason, PageSignature pageSignature, Game.Data.Progression.RewardSetting[]? rewards = null, int expGain = 0,
        int currentLevel = 0, int currentAp = 0, bool blockBtn = false, bool addTutorialBlocker = false)
    {
        MainPageControl.redirectPage = pageSignature;
        var page = ShowResultPageDirectly();
        if (page == null) return null;
        var logs = battleLogs.ToArray();
        if (battleManager.battleType == BattleType.CampaignTower) page.ShowCampaignTowerBattleResult(battleLog.isWin, reason, logs, rewards);
        else page.ShowBattleResult(reason, logs, rewards, expGain, currentLevel, currentAp);
        Ends.stageBattleAuto?.BattleEnded(reason, page);
        if (blockBtn) return page;
        foreach (var button in new[] { page.nextBtn, page.backBtn, page.vicFullPageBtn, page.defFullPageBtn })
            Bind(button, () => CloseResultPage(reason, pageSignature, addTutorialBlocker));
        BindAdvice(page, reason, addTutorialBlocker);
        return page;
    }

    void BindAdvice(ResultPage page, string? reason, bool addTutorialBlocker = false)
    {
        Bind(page.defFormationBtn, () => CloseResultPage(reason, PageSignature.FormationPage, addTutorialBlocker));
        Bind(page.defSupportBtn, () => CloseResultPage(reason, PageSignature.SupportPage, addTutorialBlocker));
        Bind(page.defAreaBtn, () => CloseResultPage(reason, PageSignature.AreaPage, addTutorialBlocker));
    }

    readonly Dictionary<Engine.Core.Node, IDisposable> _bound = new();

    /// <summary>Binds a button of the result page for the page's lifetime; a later binding replaces it.</summary>
    void Bind(Engine.Core.Node? button, Action onClick)
    {
        if (button == null || resultPage == null) return;
        Observable<Unit>? clicks = button.GetComponent<CommonButton>() is { } common ? common.OnClickAction.AsUnitObservable()
            : button.GetComponent<Engine.Ui.Button>() is { } plain ? plain.OnClick.AsUnitObservable() : null;
        if (clicks == null) return;
        if (_bound.Remove(button, out var earlier)) earlier.Dispose();
        _bound[button] = clicks.Subscribe(_ => onClick()).AddTo(resultPage);
    }

    /// <summary>The result page over the battle (no opening animation); none when its template is not available.</summary>
    ResultPage? ShowResultPageDirectly()
    {
        if (resultPage is { IsGone: false }) return resultPage;
        if (TemplateOrNull(InjectedObjectID.ResultPage) is not { } template)
        {
            Logger.Error("battle end: the result page is not available");
            return null;
        }
        resultPage = uiManager.ShowPage(template, skipAnim: true).GetComponent<ResultPage>();
        return resultPage;
    }

    PopupContainer? ShowPopupIfBuilt(string id) =>
        TemplateOrNull(id) is { } t ? uiManager.ShowPopup<PopupContainer>(t, AnimationType.FadeIn, AnimationType.FadeOut, true, null, true) : null;

    Engine.Ui.UiTemplate? TemplateOrNull(string id)
    {
        if (Ends.templates is { } registry && !registry.IsBuilt(id)) return null;
        try { return services.GetRequiredKeyedService<Engine.Ui.UiTemplate>(id); }
        catch (Exception e) when (e is ScreenTemplateNotBuiltException or InvalidOperationException or KeyNotFoundException) { return null; }
    }

    /// <summary>
    /// Leaves the battle towards a page of the main scene: after the stage's story when a won stage has one. The tutorial's
    /// black blocker goes up as the scene is left, after that story: raised before, it would cover the story.
    /// </summary>
    public void CloseResultPage(string? reason, PageSignature pageSignature, bool addTutorialBlocker = false)
    {
        MainPageControl.redirectPage = pageSignature;
        var story = battleManager.battleSetting?.afterStory;
        var tutorial = addTutorialBlocker ? Ends.newbieTutorialManager : null;
        void Leave()
        {
            CleanUpResource();
            SwitchToMainScene();
            tutorial?.AddBlackBlocker();
        }
        if (IsWin(reason) && Ends.avgManager is { } avg && avg.HasAVGSetting(story))
        {
            avg.PlayAVGById(story!, Leave, null);
            Ends.stageBattleAuto?.EnableAutoStory(avg.curPlayer);
        }
        else Leave();
        battleManager.Reset();
    }

    /// <summary>Closes the popups and loads "DemoScene" behind the page-out transition; once per scene.</summary>
    public void SwitchToMainScene()
    {
        if (switchingScene) return;
        switchingScene = true;
        uiManager.CloseAllPopup();
        uiManager.ShowPageOut(() => Loop.Scenes.LoadAsync(Game.Core.Startup.GameStartup.MainScene));
    }

    /// <summary>Back to the main scene without a result page; its page is left as it was.</summary>
    public void SwitchReplayRedirect()
    {
        SwitchToMainScene();
        battleManager.Reset();
    }

    /// <summary>Back to the main scene; both arguments are ignored.</summary>
    public void RedirectToPage(PageSignature pageSignature, bool havePageVictoryAnim)
    {
        CleanUpResource();
        battleManager.Reset();
        SwitchToMainScene();
    }

    /// <summary>Unloads the battle's bundles and background pictures.</summary>
    public virtual void CleanUpResource()
    {
        foreach (var bundle in assetBundleResList) resources?.Unload(bundle);
        assetBundleResList.Clear();
        if (bgBackRes != null) resources?.Unload(bgBackRes);
        if (bgGroundRes != null) resources?.Unload(bgGroundRes);
        if (bgFrontRes != null) resources?.Unload(bgFrontRes);
        bgBackRes = bgGroundRes = bgFrontRes = null;
    }
}

/// <summary>The stage page's automatic chain of battles, while it runs (the stage page serves it).</summary>
public interface IStageBattleAuto
{
    /// <summary>The scene has set up a battle of its sequence (each one in turn).</summary>
    void BattleOnStarted(CoreGameSystem coreGame);
    /// <summary>A battle of the chain ended on its result page.</summary>
    void BattleEnded(string? reason, ResultPage page);
    /// <summary>The story after a stage plays on its own while the chain runs.</summary>
    void EnableAutoStory(IAVGPlayer? player);
}

/// <summary>The global arena's rating popup after a battle (the arena screens serve it).</summary>
public interface IGlobalArenaRatingPopup
{
    void SetData(bool isWin, GlobalArenaManager.BattleStartResponse? reply, Action onClose);
}
