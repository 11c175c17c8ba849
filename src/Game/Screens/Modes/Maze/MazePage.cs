/*
 * Runs the maze mode's screen as a cycle of redraw, popups and battle. Start subscribes to the
 * server's replies, which store a new record in userMazeManager; uiSetup reads it back through
 * Record and rebuilds the page. A chosen opponent passes through OnClickEnemy, EmitMazeBattle and
 * Send, and OnBattleReply either plays the battle log or, for a win in the automatic chain, runs
 * uiSetup again. uiSetup ends by starting the next chain pass, so the chain repeats through
 * replies and not in a loop. ShowClearMaze and OnClickNewChallenge switch between the cleared and
 * playing layouts.
 */
using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Tweening;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Economy;
using Game.Data.Guild;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Modes.Maze;

/// <summary>
/// The maze run: the round, three opponents, the star reward bar and the run's controls. The server owns the run;
/// every reply stores the record and the setup routine redraws from it. The page opens the bonus choice and the
/// stage treasures when the record holds them, and runs the automatic chain of challenges. A battle request holds
/// its answer: a refusal or time-out uncovers the page (or ends the chain) with an alert.
/// </summary>
public sealed partial class MazePage : PageContainer, IMazePageRedirect
{
    /// <summary>
    /// Seconds. The first two pace uiSetup (a pause before an automatic redraw, and a pause before
    /// treasures and the opponents' entry); the other two stand before and after the chain's bonus
    /// choice.
    /// </summary>
    public const float SetupAutoDelay = 0.5f, SetupSettleTime = 1f, AutoChoiceDelay = 2f, AutoChoiceAfter = 1f;
    public const float AutoTreasureDelay = 0.75f, AutoTreasureAfter = 0.5f, StarRewardAutoClose = 1f, EnemyFadeOut = 0.4f;

    readonly IServiceProvider _services;
    readonly UserMazeManager userMazeManager;
    readonly MazeSettingManager mazeSettingManager;
    readonly MazeStarRewardSettingManager mazeStarRewardSettingManager;
    readonly UserFormationManager userFormationManager;
    readonly UserProfileLiteManager userProfileLiteManager;
    readonly UserRankingManager userRankingManager;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly BattleManager battleManager;
    readonly NodeSocket _socket;
    readonly PendingRequests _pending;

    // The run's numbers as last drawn (the setup routine sets all four before anything reads them).
    public int round = 1, maxRound = 12, starProgress = 34, remainingChangeEnemyTimes = 3;

    /// <summary>
    /// The star counts at which the reward bar has cells, taken from the keys of the star reward
    /// settings by MazeRules.StarSteps. While it is empty SetupRewardBar leaves the bar alone.
    /// </summary>
    public int[] starReward = [];
    /// <summary>
    /// True while the chain runs. It skips the might warning and the page transition, and makes
    /// uiSetup start the next pass, so it must be set before StartAutoChallenge and cleared when
    /// the chain stops.
    /// </summary>
    public bool isAuto;
    public MazeSettingData? mazeSettingData;
    /// <summary>
    /// The open bonus choice, or null. OpenSelectBuff sets it and the popup's close delegate clears
    /// it; AutoChallenge reads it to know whether a choice has to be dealt with before the battle.
    /// </summary>
    public MazeSelectBuffPopup? mazeSelectBuff;
    /// <summary>
    /// The treasure popup opened last, or null once that one has closed. Both the chain and the
    /// cleared display wait on it.
    /// </summary>
    public MazeStageTreasure? mazeStageTreasure;

    // ---- set by the template
    public MazeEnemy[] mazeEnemys = [];
    public FadeGroup[] enemyShowAnimations = [];
    /// <summary>
    /// Indexed like the opponents: entry i is played just before the chain challenges opponent i. A
    /// short array or a null entry only skips the effect.
    /// </summary>
    public SkeletonGraphic[] autoHitAnimations = [];
    public Node? bgMoveAnimation;
    public TreasureRewardProgressBar? mazeRewardProgressBar;
    public Text? roundTxt, changeEnemyTeamTxt;
    public CommonButton? startNewChallenge, changeEnemyTeamBtn;
    public Node? startNewChallengeDisable, changeEnemyTeamBtnDisable;
    public Node? playingBottomUIGroup, clearBottomUIGroup, finalTreasureGroup, clearMazeDisplayAnimator, autoChallengeBlocker;
    /// <summary>
    /// The reward bar's parent during a run. ShowClearMaze moves the bar away from here and
    /// OnClickNewChallenge brings it back.
    /// </summary>
    public Node? rewardBarPlayingParent, enemiesGroup;

    // The clear rewards of a battle the chain won unplayed: no result page shows them, so the next setup does.
    List<ItemData> _autoClearRewards = new();
    /// <summary>
    /// The set-up and chain routines started last. OnClickAuto looks at _setup to avoid starting a
    /// chain beside a running set-up, and StartAutoChallenge stops an unfinished _chain before
    /// replacing it.
    /// </summary>
    Routine? _setup, _chain;
    /// <summary>
    /// Each is non-null while its request is unanswered, which is what turns away a second click.
    /// The answer's callback must set it back to null, or the button stays dead for the life of the
    /// page.
    /// </summary>
    IDisposable? _battleHold, _changeHold, _rankHold;
    /// <summary>
    /// _started keeps Start from subscribing twice. _profilesAsked limits profile requests to one
    /// until the opponents are changed.
    /// </summary>
    bool _started, _profilesAsked;

    public MazePage(UIManager uiManager, IServiceProvider services, UserMazeManager userMazeManager, MazeSettingManager mazeSettingManager,
        MazeStarRewardSettingManager mazeStarRewardSettingManager, UserFormationManager userFormationManager,
        UserProfileLiteManager userProfileLiteManager, UserRankingManager userRankingManager, PlayerPrefsManager playerPrefsManager,
        BattleManager battleManager, NodeSocket socket, PendingRequests pending) : base(uiManager)
    {
        _services = services;
        this.userMazeManager = userMazeManager;
        this.mazeSettingManager = mazeSettingManager;
        this.mazeStarRewardSettingManager = mazeStarRewardSettingManager;
        this.userFormationManager = userFormationManager;
        this.userProfileLiteManager = userProfileLiteManager;
        this.userRankingManager = userRankingManager;
        this.playerPrefsManager = playerPrefsManager;
        this.battleManager = battleManager;
        _socket = socket;
        _pending = pending;
        pageSignature = PageSignature.MazePage;
    }

    /// <summary>
    /// Looked up in the manager on each read, so it shows the newest stored record and may differ
    /// after a yield. Null until a record has been fetched.
    /// </summary>
    MazeUserRecord? Record => userMazeManager.mazeData?.userRecord;

    protected override void Start()
    {
        // A second run would double each subscription, and one battle reply would then be handled
        // twice.
        if (_started) return;
        _started = true;
        _socket.SubscribeResponseFor<MazeData>(UserMazeManager.ChangeOpponentsEvent).Subscribe(OnChangeOpponents).AddTo(this);
        // Only stores the record, without a redraw: the choice popup closes by its own delegate,
        // and the chain waits for that.
        _socket.SubscribeResponseFor<MazeData>(UserMazeManager.BonusStatsSelectEvent).Subscribe(d =>
        {
            if (d?.userRecord != null) userMazeManager.updateData(d);
        }).AddTo(this);
        _socket.SubscribeResponseFor<MazeData>(UserMazeManager.ResetEvent).Subscribe(d =>
        {
            // A reply without a record is dropped, so the stored run is not overwritten with
            // nothing.
            if (d?.userRecord == null) return;
            userMazeManager.updateData(d);
            RunSetup();
        }).AddTo(this);
        _socket.SubscribeResponseFor<BattleResponse>(UserMazeManager.BattleEvent).Subscribe(OnBattleReply).AddTo(this);
        // Player opponents whose profile came later are drawn again.
        userProfileLiteManager.receiveUserProfileLites.Subscribe(_ => FillEnemies()).AddTo(this);
    }

    /// <summary>Starts the setup routine; the argument is not used.</summary>
    public void Setup(bool nextRound) => RunSetup();

    void RunSetup()
    {
        if (IsGone) return;
        _setup = StartRoutine(uiSetup());
    }

    /// <summary>Redraws the whole page from the stored record, then offers what the record holds (bonus choice or treasures).</summary>
    public IEnumerator uiSetup()
    {
        // Gives the page a short pause between chained battles; a set-up outside the chain begins
        // at once.
        if (isAuto) yield return new WaitForSeconds(SetupAutoDelay);
        if (Record == null)
        {
            // Not fetched at login (or lost): ask once, and give up with an alert when nothing comes.
            var outcome = (RequestResult?)null;
            // The wait is registered before the request goes out, so the answer cannot come before
            // anyone listens for it.
            _pending.Wait(UserMazeManager.LobbyEvent, r => outcome = r).AddTo(this);
            userMazeManager.EmitFetchMaze();
            yield return new WaitUntil(() => outcome != null);
            if (Record == null)
            {
                // A reply that still left no record counts as replied, so it is turned into
                // Refused for the alert. A time-out or real refusal is passed on as it is.
                RequestAlert.Show(uiManager, outcome!.Value.IsReplied ? outcome.Value with { Outcome = RequestOutcome.Refused } : outcome.Value);
                yield break;
            }
        }
        var rec = Record!;
        mazeSettingData = mazeSettingManager.GetSettingSetting("0");
        // Without settings the limit is 0, so a chain pass would find round >= maxRound and end at
        // once.
        maxRound = mazeSettingData?.availableLevel ?? 0;
        round = rec.level;
        starProgress = rec.star;
        SetRound(round, maxRound);

        starReward = MazeRules.StarSteps(mazeStarRewardSettingManager.ConfigMap.Keys);
        // Needs starReward and starProgress from the lines above, since it marks the reached cells
        // as claimed.
        SetupRewardBar();

        // Star rewards are offered only while the stored ClearPopupKey is not 1. The chain's clear
        // rewards are added below whatever the key says.
        var stars = userMazeManager.starRewards.Count > 0 && playerPrefsManager.LoadInt(MazeRules.ClearPopupKey, 0) != 1
            ? MazeRules.ShownStarRewards(userMazeManager.starRewards) : [];
        var shown = RewardGrant.Combine(stars.Concat(_autoClearRewards));
        // Shown once: the rewards of the last battle are not offered again by a later setup (after a reset, say).
        userMazeManager.starRewards = new List<Game.Core.Records.RewardData>();
        _autoClearRewards = new List<ItemData>();
        // The rest of the redraw waits for this popup. Several end states are tested because the
        // popup may be closing, removed or destroyed when the routine looks, and missing one would
        // leave the page half drawn.
        if (shown.Count > 0 && CommonRewardPopup.Open(_services, uiManager, shown) is { } popup)
        {
            if (isAuto) popup.StartRoutine(popup.AutoCloseBySecond(StarRewardAutoClose));
            yield return new WaitUntil(() => popup.Node == null || popup.Node.IsDestroyed || popup.IsRemoved || popup.IsClosing);
        }

        // Done after the popup has gone, so the bar moves to the new star count when the player
        // can see it.
        mazeRewardProgressBar?.UpdateProgress(starProgress);
        remainingChangeEnemyTimes = rec.changeOpponentRemaining;
        UpdateChangeTeamRemainingTime(remainingChangeEnemyTimes);

        // On the last round there is nobody left to fight. Leaving here also keeps the chain from
        // being started below; ShowClearMaze clears isAuto itself.
        if (round == maxRound)
        {
            ShowClearMaze();
            yield break;
        }
        SetNewChallengeButton(rec.resetRemaining != 0);
        playingBottomUIGroup?.SetActive(true);
        enemiesGroup?.SetActive(true);
        clearBottomUIGroup?.SetActive(false);
        FillEnemies();

        // One offer per set-up: when bonus choices are pending, the treasures are held back so
        // that the two popups do not lie over each other.
        var offered = false;
        if (rec.statBonusChoices is { Length: > 0 } choices)
        {
            OpenSelectBuff(choices);
            offered = true;
        }
        yield return new WaitForSeconds(SetupSettleTime);
        if (!offered) OpenTreasures();
        PlayEnemyFadeInAnimation();
        // Must stay last. The chain reads mazeSelectBuff and mazeStageTreasure when it starts, and
        // both are filled by the steps above.
        if (isAuto) StartAutoChallenge();
    }

    void SetupRewardBar()
    {
        if (mazeRewardProgressBar == null || starReward.Length == 0) return;
        // Rebuilds the cells, with a click on a cell opening the preview for its star count.
        mazeRewardProgressBar.SetupProgressBar(starReward, -1, false, cell => OpenTreasurePreview(cell.progress), null);
        foreach (var cell in mazeRewardProgressBar.rewardProgressCells)
        {
            // A cell is reached when its step is at or below the star count: with 12 stars, steps
            // 5 and 12 are marked and 15 is not.
            if (cell.progress > starProgress) continue;
            cell.SetCanClaim();
            cell.SetClaimed();
        }
    }

    public void SetRound(int current, int max)
    {
        var (a, b) = MazeRules.RoundText(current, max);
        if (roundTxt != null) roundTxt.Value = Localization.Format("maze_page_current_progress", a, b);
    }

    public void UpdateChangeTeamRemainingTime(int n)
    {
        // The button and its disabled look are separate nodes, so both are switched together; at 0
        // or less the button is off and the disabled node shows.
        changeEnemyTeamBtn?.SetEnable(n > 0);
        changeEnemyTeamBtnDisable?.SetActive(n <= 0);
        if (changeEnemyTeamTxt != null) changeEnemyTeamTxt.Value = Localization.Format("maze_page_change_enemy_team", n);
    }

    void SetNewChallengeButton(bool enabled)
    {
        startNewChallenge?.SetEnable(enabled);
        startNewChallengeDisable?.SetActive(!enabled);
    }

    /// <summary>Widget i shows opponent i; player opponents not cached yet are asked for once.</summary>
    void FillEnemies()
    {
        if (Record?.nextOpponents is not { } opponents) return;
        var missing = new List<string>();
        // The shorter of the two arrays sets the limit, and a null opponent leaves its widget as
        // it was. SetStar is handed the missing list to note profiles it lacks.
        for (int i = 0; i < opponents.Length && i < mazeEnemys.Length; i++)
            if (opponents[i] != null) mazeEnemys[i].SetStar(i, opponents[i], missing);
        // Arriving profiles call this method again through the subscription in Start. Without the
        // flag, a profile that never comes would cause request after request.
        if (missing.Count == 0 || _profilesAsked) return;
        _profilesAsked = true;
        userProfileLiteManager.EmitGetProfileList(missing);
    }

    /// <summary>Shows the playing group and plays the opponents' entry from transparent.</summary>
    public void PlayEnemyFadeInAnimation()
    {
        playingBottomUIGroup?.SetActive(true);
        enemiesGroup?.SetActive(true);
        // The widgets are made transparent and shrunk to 0.9 before FillEnemies, so the new
        // opponents are drawn unseen and then appear together over 0.3 seconds.
        foreach (var fade in enemyShowAnimations)
        {
            fade.Alpha = 0;
            fade.Node.LocalScale = new System.Numerics.Vector2(0.9f, 0.9f);
        }
        FillEnemies();
        foreach (var fade in enemyShowAnimations)
        {
            fade.FadeTo(1, 0.3f);
            fade.Node.ScaleTo(1, 0.3f);
        }
        // With no record, null != 0 is true and the button is shown as enabled;
        // OnClickNewChallenge checks for a record and a positive count before it sends anything.
        SetNewChallengeButton(Record?.resetRemaining != 0);
    }

    public void PlayEnemyFadeOutAnimation()
    {
        foreach (var enemy in mazeEnemys) enemy.canvasGroup?.FadeTo(0, EnemyFadeOut);
    }

    public void ActivateAllEnemyClickArea()
    {
        foreach (var enemy in mazeEnemys)
            if (enemy.canvasGroup != null) enemy.canvasGroup.Interactable = true;
    }

    // ---------- bonus choice and treasures ----------

    void OpenSelectBuff(string[] choices)
    {
        if (Template(InjectedObjectID.MazeSelectBuffPopup) is not { } template) return;
        var popup = uiManager.Instantiate(template, Node).GetComponent<MazeSelectBuffPopup>();
        if (popup == null) return;
        popup.Setup(choices);
        mazeSelectBuff = popup;
        // Clears the field when the popup closes. The chain later adds its own handler with +=, so
        // both run; replacing the delegate there would leave a closed popup in mazeSelectBuff.
        popup.onCloseDelegate = () => mazeSelectBuff = null;
    }

    /// <summary>A debug control: an empty bonus choice over the page. Not on the template.</summary>
    public void OnClickDebugSelectBuff()
    {
        if (Template(InjectedObjectID.MazeSelectBuffPopup) is { } template) uiManager.Instantiate(template, Node);
    }

    void OpenTreasures()
    {
        // Several levels can be due at once, each with its own popup. The field keeps the last, so
        // with levels 3 and 6 it holds the popup for 6.
        foreach (var level in MazeRules.TreasuresToOpen(round, mazeSettingData?.treasureRewardLevel, Record?.rewardClaimedIndices))
        {
            if (Template(InjectedObjectID.MazeStageTreasurePopup) is not { } template) return;
            var treasure = uiManager.ShowPopup<MazeStageTreasure>(template);
            treasure.Setup(level, () =>
            {
                treasure.OnClose();
                // Closing an earlier popup must not clear the field while a later one is still
                // open, hence the comparison.
                if (mazeStageTreasure == treasure) mazeStageTreasure = null;
            });
            mazeStageTreasure = treasure;
        }
    }

    void OpenTreasurePreview(int star)
    {
        if (Template(InjectedObjectID.MazeTreasurePreviewPopup) is { } template) uiManager.ShowPopup<MazeTreasurePreviewPopup>(template).SetData(star);
    }

    // ---------- battles ----------

    /// <summary>Opponent <paramref name="index"/>: outside the chain, a warning first when the player is the stronger (not for the three-star one).</summary>
    public void OnClickEnemy(int index)
    {
        // Also turns away clicks while a battle is unanswered and an index outside the opponents.
        if (Record?.nextOpponents is not { } opponents || index < 0 || index >= opponents.Length || _battleHold != null) return;
        if (!isAuto)
        {
            // An opponent without a widget counts as power 0 in the comparison. The text below
            // uses index + 1, so index 0 is named as 1.
            var power = index < mazeEnemys.Length ? mazeEnemys[index].OpponentPower(opponents[index]) : 0;
            if (MazeRules.NeedsMightWarning(Record.power, power, index) && Template(InjectedObjectID.CommonConfirmPopup) is { } template)
            {
                uiManager.ShowPopup<CommonConfirmPopup>(template).Setup(Localization.Get("maze_page_might_alert_title", "戰力提示"),
                    Localization.Format("maze_page_might_alert", index + 1), () => EmitMazeBattle(index));
                return;
            }
        }
        EmitMazeBattle(index);
    }

    public void EmitMazeBattle(int index)
    {
        // Checked again because this may run from the warning's confirm button, after the record
        // has changed or another battle was sent. The index must not be negative; OnClickEnemy has
        // tested that.
        if (Record?.nextOpponents is not { } opponents || index >= opponents.Length || _battleHold != null) return;
        var p = MazeRules.BattleOf(userFormationManager.curUserFormation.Value, opponents[index], index, round);
        // The chain stays on this page and sends directly. A manual battle goes through the
        // page-out transition first and sends from its callback.
        if (isAuto)
        {
            Send(p);
            return;
        }
        StartRoutine(uiManager.ShowPageOut(() => Send(p)));
    }

    void Send(BattleParams p)
    {
        // Noted at sending time, because isAuto may have changed by the time the answer comes.
        // Only a page that was covered may be uncovered again.
        var covered = !isAuto;
        // Not tied to the page with AddTo, unlike other waits here: the callback has work to do
        // even after the page is gone.
        _battleHold = _pending.Wait(UserMazeManager.BattleEvent, result =>
        {
            _battleHold = null;
            if (IsGone)
            {
                // Left while the battle was in flight: its reply's record went unheld, so the run is asked for again.
                if (result.Outcome != RequestOutcome.Refused) userMazeManager.EmitFetchMaze();
                return;
            }
            // The content of a reply is handled by OnBattleReply; this callback only deals with
            // the hold and with failures.
            if (result.IsReplied) return;
            // Refused or no answer: nothing will take the page away, so give it back.
            if (covered) uiManager.StartRoutine(uiManager.ShowPageIn());
            if (isAuto) EndAutoChallenge();
            RequestAlert.Show(uiManager, result);
        });
        userMazeManager.EmitMazeBattle(p.userTeamId!, p.opponentId!, p.star, p.level);
    }

    void OnBattleReply(BattleResponse? reply)
    {
        if (reply == null || IsGone) return;
        var gain = 0;
        if (reply.userRecord != null)
        {
            // Taken before the record is replaced, or the difference would be zero. A stored score
            // of 120 and a new one of 150 give a gain of 30; with no stored record the whole score
            // counts.
            gain = reply.userRecord.score - (Record?.score ?? 0);
            if (userMazeManager.mazeData == null) userMazeManager.updateData(new MazeData { userRecord = reply.userRecord });
            else userMazeManager.updateUserRecord(reply.userRecord);
        }
        // Overwritten on each reply, even with an empty list, so rewards of an earlier battle
        // cannot be offered for this one. The next uiSetup shows and empties it.
        userMazeManager.starRewards = reply.starRewards?.Where(r => r != null).ToList() ?? new List<Game.Core.Records.RewardData>();
        if (!reply.isWin)
        {
            // A loss ends the chain but does not return: the lost battle is then played from its
            // log like a manual one.
            if (isAuto) EndAutoChallenge();
        }
        else if (isAuto)
        {
            // A win in the chain skips the battle scene, so its rewards are kept for uiSetup,
            // which shows them and continues the chain.
            _autoClearRewards = (reply.mazeClearRewards ?? []).Where(r => r != null).Select(r => r.ToItemData()).ToList();
            RunSetup();
            return;
        }
        if (reply.log == null) return;
        // Score and rewards are handed over before StartBattle. Without a log the method has
        // already returned and nothing is played.
        battleManager.score = gain;
        battleManager.rewards = reply.mazeClearRewards;
        battleManager.StartBattle([reply.log], BattleType.Maze, null, false);
    }

    // ---------- automatic chain ----------

    /// <summary>Opens the settings with the stored choices; confirming stores them and starts the chain.</summary>
    public void OnClickAuto()
    {
        if (Template(InjectedObjectID.MazeAutoChallengeSettingPopup) is not { } template) return;
        // Each stored choice has a default for a first visit: the default level from MazeRules,
        // and automatic bonus selection switched on.
        var level = playerPrefsManager.LoadInt(MazeRules.AutoChallengeLevelKey, MazeRules.DefaultAutoChallengeLevel);
        var select = playerPrefsManager.LoadInt(MazeRules.AutoSelectBuffKey, 1) == 1;
        var popup = uiManager.ShowPopup<MazeAutoChallengeSettingPopup>(template);
        popup.Setup((level, select));
        popup.OnConfirm().Subscribe(choice =>
        {
            // Per user: another account on this machine keeps its own choices.
            playerPrefsManager.SaveInt(true, MazeRules.AutoChallengeLevelKey, choice.level);
            playerPrefsManager.SaveInt(true, MazeRules.AutoSelectBuffKey, choice.autoSelectBuff ? 1 : 0);
            userMazeManager.autoChallengeLevel = choice.level;
            userMazeManager.autoSelectBuff = choice.autoSelectBuff;
            // Set before the check below, because a set-up still running reads it at its end to
            // decide whether to start the chain.
            isAuto = true;
            // A set-up still running starts the chain at its end (one chain at a time).
            if (_setup is not { IsDone: false }) StartAutoChallenge();
        }).AddTo(popup);
    }

    public void StartAutoChallenge()
    {
        // With a battle under way the reply decides how the chain goes on, so no new pass is
        // started here.
        if (IsGone || _battleHold != null) return;
        if (_chain is { IsDone: false }) StopRoutine(_chain);
        _chain = StartRoutine(AutoChallenge());
    }

    /// <summary>
    /// One pass of the chain: settle open popups, play the hit effect, challenge one opponent. The
    /// next pass comes from a won reply through uiSetup.
    /// </summary>
    IEnumerator AutoChallenge()
    {
        if (round >= maxRound)
        {
            EndAutoChallenge();
            yield break;
        }
        autoChallengeBlocker?.SetActive(true);
        SetRound(round, maxRound);
        mazeRewardProgressBar?.UpdateProgress(starProgress);
        // If the first opponent is fully transparent, all are faded in again so that the hit
        // effect has something to land on.
        if (mazeEnemys.Length > 0 && mazeEnemys[0].canvasGroup is { Alpha: <= 0 }) PlayEnemyFadeInAnimation();

        if (mazeSelectBuff is { } choice)
        {
            yield return new WaitUntil(() => choice.showComplete || choice.IsRemoved);
            yield return new WaitForSeconds(AutoChoiceDelay);
            // The choices are read again after the delay, since the player may have picked in the
            // meantime and the stored record may hold none.
            if (Record?.statBonusChoices is { Length: > 0 })
            {
                var done = false;
                choice.onCloseDelegate += () => done = true;
                if (userMazeManager.autoSelectBuff)
                {
                    var cells = choice.ActiveCells;
                    // Picks among the active cells. A negative index means nothing can be picked;
                    // the chain then waits, as it does with automatic selection off, until the
                    // popup is closed.
                    var pick = MazeRules.AutoBuffIndex(cells.Count, (lo, hi) => Loop.Random.Next(lo, hi));
                    if (pick >= 0) choice.OnClickSelectBuff(cells[pick]);
                }
                // IsRemoved covers a popup taken away without its close delegate, which would
                // otherwise hold the chain for ever.
                yield return new WaitUntil(() => done || choice.IsRemoved);
                yield return new WaitForSeconds(AutoChoiceAfter);
            }
        }
        if (mazeStageTreasure is { } treasure)
        {
            yield return new WaitForSeconds(AutoTreasureDelay);
            // Stands in for the player's click; the popup's callback then clears
            // mazeStageTreasure, which ends the wait.
            treasure.onClickTreasure();
            yield return new WaitUntil(() => mazeStageTreasure == null || treasure.IsRemoved);
            yield return new WaitForSeconds(AutoTreasureAfter);
        }
        // Turns the stored level into an opponent index and keeps it in range: level 1 gives 0,
        // level 3 gives 2, and a stray 0 or 7 gives 0 or 2.
        var index = Math.Clamp(userMazeManager.autoChallengeLevel, 1, 3) - 1;
        if (index < autoHitAnimations.Length && autoHitAnimations[index] is { } hit)
        {
            hit.Node.SetActive(true);
            hit.SetAnimation(0, "animation", false);
            yield return new WaitForSeconds(hit.Data.GetDuration("animation"));
            hit.Node.SetActive(false);
        }
        yield return null;
        // Goes the same way as a click; with isAuto set, the might warning is skipped.
        OnClickEnemy(index);
    }

    public void EndAutoChallenge()
    {
        // Brings round and bar up to date before control returns to the player, and moves on to
        // the cleared layout if the last round has been reached.
        SetRound(round, maxRound);
        mazeRewardProgressBar?.UpdateProgress(starProgress);
        autoChallengeBlocker?.SetActive(false);
        isAuto = false;
        if (round >= maxRound) ShowClearMaze();
    }

    // ---------- cleared ----------

    public void ShowClearMaze()
    {
        autoChallengeBlocker?.SetActive(false);
        isAuto = false;
        playingBottomUIGroup?.SetActive(false);
        enemiesGroup?.SetActive(false);
        clearBottomUIGroup?.SetActive(true);
        if (mazeRewardProgressBar != null && clearBottomUIGroup != null)
        {
            // The bar and the new-run button are shared by both layouts and must leave the playing
            // group, which has just been hidden. The position is set after the parent because it
            // is relative to it.
            mazeRewardProgressBar.Node.SetParent(clearBottomUIGroup);
            mazeRewardProgressBar.Node.AnchoredPosition = ClearBarPos;
        }
        if (startNewChallenge != null && clearBottomUIGroup != null)
        {
            startNewChallenge.Node.SetParent(clearBottomUIGroup);
            startNewChallenge.Node.AnchoredPosition = ClearNewChallengePos;
        }
        SetNewChallengeButton(Record?.resetRemaining != 0);
        changeEnemyTeamBtn?.Node.SetActive(false);
        StartRoutine(DelayShowClearPopup());
        finalTreasureGroup?.SetActive(true);
    }

    IEnumerator DelayShowClearPopup()
    {
        // A stored 1 skips the cleared display and its treasures; OnClickNewChallenge sets the key
        // back to 0 for the next run.
        if (playerPrefsManager.LoadInt(MazeRules.ClearPopupKey, 0) == 1) yield break;
        clearMazeDisplayAnimator?.SetActive(true);
        // Holds the treasures back until no page transition covers them.
        yield return new WaitUntil(() => !uiManager.IsTransitionShowing);
        OpenTreasures();
        // Ends at once when OpenTreasures had nothing to open, as the field is then still null.
        yield return new WaitUntil(() => mazeStageTreasure == null);
        finalTreasureGroup?.SetActive(true);
    }

    /// <summary>Starts a new run: the reset reply redraws the page.</summary>
    public void OnClickNewChallenge()
    {
        // Rejects a missing record as well as a count of zero or less.
        if (Record is not { resetRemaining: > 0 }) return;
        clearBottomUIGroup?.SetActive(false);
        SetNewChallengeButton(Record.resetRemaining != 0);
        if (bgMoveAnimation != null)
        {
            bgMoveAnimation.AnchoredPosition = System.Numerics.Vector2.Zero;
            bgMoveAnimation.MoveAnchoredY(-60, 0.6f);
        }
        _pending.Wait(UserMazeManager.ResetEvent, result =>
        {
            if (result.IsReplied || IsGone) return;
            RequestAlert.Show(uiManager, result);
            // The layout is switched to playing without waiting for the reply, so after a failure
            // the page is redrawn from the unchanged record, which brings a cleared run back to
            // its cleared layout.
            RunSetup();
        }).AddTo(this);
        userMazeManager.EmitMazeReset();
        playerPrefsManager.SaveInt(true, MazeRules.ClearPopupKey, 0);
        // The callback undoes ShowClearMaze step by step: groups, bar, button, final treasure and
        // the change-opponents button. A node moved or hidden there has to be restored here too.
        StartRoutine(uiManager.ShowPageInPageOut(() =>
        {
            playingBottomUIGroup?.SetActive(true);
            clearBottomUIGroup?.SetActive(false);
            if (mazeRewardProgressBar != null && rewardBarPlayingParent != null)
            {
                mazeRewardProgressBar.Node.SetParent(rewardBarPlayingParent);
                mazeRewardProgressBar.Node.AnchoredPosition = PlayingBarPos;
            }
            if (startNewChallenge != null && playingBottomUIGroup != null)
            {
                startNewChallenge.Node.SetParent(playingBottomUIGroup);
                startNewChallenge.Node.AnchoredPosition = PlayingNewChallengePos;
            }
            SetNewChallengeButton(Record?.resetRemaining != 0);
            finalTreasureGroup?.SetActive(false);
            changeEnemyTeamBtn?.Node.SetActive(true);
        }));
    }

    // ---------- other buttons ----------

    public void OnClickChangeEnemyTeam()
    {
        // Needs a change left and no earlier request unanswered. The new opponents arrive in
        // OnChangeOpponents.
        if (remainingChangeEnemyTimes <= 0 || _changeHold != null) return;
        _changeHold = _pending.Wait(UserMazeManager.ChangeOpponentsEvent, result =>
        {
            _changeHold = null;
            if (!IsGone) RequestAlert.Show(uiManager, result);
        });
        userMazeManager.EmitMazeChangeOpponents();
    }

    void OnChangeOpponents(MazeData? data)
    {
        if (data?.userRecord == null || IsGone) return;
        // Order matters: the record is stored and the flag cleared first, because the fade-in
        // calls FillEnemies, which reads that record and may need to ask for the new opponents'
        // profiles.
        userMazeManager.updateData(data);
        _profilesAsked = false;
        PlayEnemyFadeInAnimation();
        remainingChangeEnemyTimes = data.userRecord.changeOpponentRemaining;
        UpdateChangeTeamRemainingTime(remainingChangeEnemyTimes);
    }

    public void OnClickShowBuff()
    {
        if (Template(InjectedObjectID.MazeObtainedBuffPopup) is { } template)
            uiManager.ShowPopup<MazeObtainedBuffPopup>(template).Setup(Record?.statBonusClaimed ?? []);
    }

    public void OnClickShowRank()
    {
        if (_rankHold != null) return;
        _rankHold = userRankingManager.EmitGetRankingList(RankingType.RankingMaze).Subscribe(result =>
        {
            _rankHold = null;
            if (IsGone) return;
            // No response means the request failed, and its result is shown instead of an empty
            // ranking.
            if (result.response is not { } reply)
            {
                RequestAlert.Show(uiManager, result.request);
                return;
            }
            if (Template(InjectedObjectID.MazeRankingPopup) is { } template)
            {
                var popup = uiManager.ShowPopup<MazeRankingPopup>(template);
                // Setup is a routine here and runs on the popup itself, not on the page. A missing
                // list is passed as an empty one.
                popup.StartRoutine(popup.Setup(reply.rankingList ?? [], reply.userRanking));
            }
        });
        // Drops the subscription with the page, so a late ranking opens no popup over another
        // screen.
        _rankHold.AddTo(this);
    }

    public void OnClickClearMazeShopPopup()
    {
        if (Template(InjectedObjectID.MazeClearShopPopup) is { } template) uiManager.ShowPopup<MazeClearShopPopup>(template).Setup();
    }

    public void OnClickHelp()
    {
        if (Template(InjectedObjectID.CommonDescriptionPopup) is { } template)
            uiManager.ShowPopup<CommonDescriptionPopup>(template).SetText(Localization.Get("MazePageHowToPlay", "擊敗對手前進，收集星星換取獎勵。"));
    }

    public void OnClickBack() => Logger.Debug("MazePage: back");

    public void OnClickShowToken() => Logger.Debug("MazePage: tokens");

    /// <summary>
    /// Returns null when no template is registered under the id, so callers test the result and
    /// open nothing in that case.
    /// </summary>
    UiTemplate? Template(string id) => _services.GetKeyedService<UiTemplate>(id);
}
