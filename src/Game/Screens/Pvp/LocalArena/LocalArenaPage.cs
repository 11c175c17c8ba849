/*
 * Runs the ladder screen on the streams of LocalArenaManager: Setup subscribes to them and sends
 * the first requests, and the answers drive the rest. An opponent list passes through
 * OnOpponentList, which asks for the players' details before Fill shows the cells, while a new
 * record goes to UpdateSetup for the labels and the refresh button. A tapped challenge ends in a
 * battle start request, and the log that answers it reaches StartBattle, which hands over to
 * BattleManager after the cutscene. Build has to fill the widget fields before Setup is called,
 * since a missing widget is passed over without an error.
 */
using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Game.Screens.Pvp.LocalArena;

/// <summary>
/// The local arena ladder: own rank, battles and refreshes left, the rank's daily reward, and the offered challengers.
/// A challenge sends the battle start (through the team editor unless the team is locked); its log shows the matchup
/// for three seconds and starts the battle. A failed start shows its key's texts and asks for the list again.
/// </summary>
public sealed partial class LocalArenaPage : PageContainer, IRedirectSetup
{
    /// <summary>
    /// The key under which the team lock toggle is stored in the player's preferences; with another
    /// key the stored choice is no longer found.
    /// </summary>
    public const string TeamLockKey = "LocalArenaPageTeamLockToggle";
    /// <summary>
    /// Both are in seconds: how long the matchup is shown, and the pause between the end of the
    /// page's entrance and the rank-up popup.
    /// </summary>
    public const float CutsceneTime = 3, RankupDelay = 0.5f;
    public const string GenericFailureKey = "LocalArena_BattleStartFailed";

    readonly BattleManager battleManager;
    readonly IServiceProvider diContainer;
    readonly UserItemManager userItemManager;
    readonly LocalArenaManager localArenaManger;
    readonly PlayerPrefsManager playerPrefsManager;
    readonly LocalArenaBattleWinRewardSettingManager localArenaBattleWinRewardSettingManager;
    readonly LocalArenaDailyRankingRewardSettingManager localArenaDailyRankingRewardSettingManager;
    readonly LocalArenaSystemSettingManager localArenaSystemSettingManager;
    readonly BotSettingManager botSettingManager;
    readonly ScreenOpener _screens;

    /// <summary>
    /// Made on first use and then kept, so a template assigned beforehand is used instead of the
    /// default one.
    /// </summary>
    public UiTemplate? challengerCellPrefab, localArenaMatchupCutscene;
    public Toggle? teamLockToggle;
    public UIScrollModule? challengerScrollview;
    public Text? curMyrank, challengeTime, resetChallengeTime;
    public CommonButton? refreshButton;
    /// <summary>The current rank band's daily rewards, first and second, under their caption.</summary>
    public CurrencyHolder? curRankBonus, curRankSecondBonus;
    /// <summary>The gems the extra battles are bought with, in the header, apart from the rewards.</summary>
    public CurrencyNavbar? currencyNavbar;
    public LocalArenaSystemSetting? localArenaSystemSetting;
    /// <summary>
    /// The offered challengers in rank order. It is replaced as soon as a new list arrives, before
    /// the details that Fill waits for.
    /// </summary>
    public List<OpponentList> _opponentList = new();
    /// <summary>
    /// Seconds left of the refresh cooldown. CanRefresh compares it with exactly 0, so whatever
    /// changes it must end on 0.
    /// </summary>
    public float refreshTime;
    /// <summary>
    /// The team editor that last started a battle, used as the parent of the cutscene. The
    /// reference is not cleared, so StartBattle checks that the node still exists.
    /// </summary>
    public Node? _editTeamPageTransform;
    public LocalArenaMatchupCutscene? lastCutscene;
    bool _setUp;

    public LocalArenaPage(UIManager uiManager, IServiceProvider diContainer, BattleManager battleManager, UserItemManager userItemManager,
        LocalArenaManager localArenaManger, PlayerPrefsManager playerPrefsManager, LocalArenaBattleWinRewardSettingManager localArenaBattleWinRewardSettingManager,
        LocalArenaDailyRankingRewardSettingManager localArenaDailyRankingRewardSettingManager, LocalArenaSystemSettingManager localArenaSystemSettingManager,
        BotSettingManager botSettingManager) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.battleManager = battleManager;
        this.userItemManager = userItemManager;
        this.localArenaManger = localArenaManger;
        this.playerPrefsManager = playerPrefsManager;
        this.localArenaBattleWinRewardSettingManager = localArenaBattleWinRewardSettingManager;
        this.localArenaDailyRankingRewardSettingManager = localArenaDailyRankingRewardSettingManager;
        this.localArenaSystemSettingManager = localArenaSystemSettingManager;
        this.botSettingManager = botSettingManager;
        _screens = new ScreenOpener(diContainer, uiManager);
        pageSignature = PageSignature.LocalArenaPage;
    }

    /// <summary>
    /// Read from the manager at each use, so the counts below follow the newest record. It can be
    /// null, and its readers allow for that.
    /// </summary>
    LocalArenaUserRecord? Record => localArenaManger.userDataInfo.Value;
    int BattlesLeft => PvpRules.BattlesLeft(localArenaSystemSetting, Record?.userRecord);
    int RefreshesLeft => PvpRules.RefreshesLeft(localArenaSystemSetting, Record?.userRecord);

    /// <summary>
    /// Runs once per page: a second call returns at once, since doubled subscriptions would, for
    /// one, start the same battle log twice.
    /// </summary>
    public void Setup()
    {
        if (_setUp) return;
        _setUp = true;
        localArenaManger.opponentListSubject.Subscribe(OnOpponentList).AddTo(this);
        // The details arrive apart from the list; their arrival is what fills the cells when the
        // list holds real players.
        localArenaManger.opponentDetailListSubject.Subscribe(_ => Fill()).AddTo(this);
        // Loaded before the record is subscribed to, because a reactive property hands over its
        // present value on subscription and UpdateSetup then already reads the limits.
        localArenaSystemSetting = localArenaSystemSettingManager.GetSetting("1");
        currencyNavbar?.AddDisplayCurrency((int)AssetType.GEM, "0", 0);
        localArenaManger.userDataInfo.Subscribe(r =>
        {
            if (r != null) UpdateSetup();
        }).AddTo(this);
        localArenaManger.updateUserRecordSubject.Subscribe(_ => UpdateSetup()).AddTo(this);
        localArenaManger.BattleStartLogSubject.Subscribe(StartBattle).AddTo(this);
        localArenaManger.battleStartFailedSubject.Subscribe(OnBattleStartFailed).AddTo(this);
        localArenaManger.batchSubject.Subscribe(OnBatch).AddTo(this);
        localArenaManger.FetchOpponentList();
        localArenaManger.ClaimRankReward();
        localArenaManger.claimRankRewardSubject.Subscribe(rewards =>
        {
            // A page sequence: the input held until the popup opens is the screen's transition, not a stall.
            if (rewards.Count > 0)
            {
                // The queued routine captures this copy, so the time it spends in the queue does
                // not alter the rank handed to the popup. Without a record it is 0.
                var claimed = Record?.userRecord?.lastClaimedRank ?? 0;
                uiManager.Transitions.Enqueue("local arena rank up", () => RankUp(rewards, claimed));
            }
        }).AddTo(this);
        // A won battle set the rank in place; the record from the server has the rank as it stands.
        localArenaManger.FetchUserData();
        if (teamLockToggle != null)
        {
            // The stored choice is put in without notice and before the subscription, so restoring
            // it does not count as a change and is not saved again.
            teamLockToggle.SetIsOnWithoutNotify(playerPrefsManager.LoadBool(TeamLockKey, false));
            teamLockToggle.OnValueChanged.Subscribe(v => playerPrefsManager.SaveBool(true, TeamLockKey, v)).AddTo(this);
        }
    }

    /// <summary>
    /// Writes the record's numbers into the status panel. Without a record it returns and the
    /// labels keep what they show.
    /// </summary>
    public void UpdateSetup()
    {
        if (Record is not { } record) return;
        var limit = localArenaSystemSetting?.battleCountLimit ?? 0;
        // Shows what is left against the limit: 3 battles left under a limit of 5 read "3/5".
        if (challengeTime != null) challengeTime.Value = BattlesLeft.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
        if (curMyrank != null) curMyrank.Value = record.currentRanking.ToString(CultureInfo.InvariantCulture);
        if (resetChallengeTime != null)
            resetChallengeTime.Value = RefreshesLeft.ToString(CultureInfo.InvariantCulture) + "/" + (localArenaSystemSetting?.dailyRefreshOpponentLimit ?? 0).ToString(CultureInfo.InvariantCulture);
        // The new record may carry another refresh count, so the button is judged again here as
        // well as at the two ends of the cooldown.
        ShowRefreshable();
        // A band's rewards stand together under the caption; the player's own gems are the header's, not one of them.
        if (localArenaDailyRankingRewardSettingManager.GetSettingByRank(record.currentRanking)?.rewardList is { Length: > 0 } bonus)
        {
            // Reached only for a rank inside a band that pays something; otherwise both holders
            // stay as they were. The second holder is hidden for a band with a single reward and
            // shown again when a later band has two.
            curRankBonus?.Setup(bonus[0].ToItemData());
            curRankSecondBonus?.Node.SetActive(bonus.Length > 1);
            if (bonus.Length > 1) curRankSecondBonus?.Setup(bonus[1].ToItemData());
        }
    }

    /// <summary>
    /// Takes a new list in two steps: the old cells go at once, and the new ones appear when the
    /// details are in. An empty map therefore leaves an empty list.
    /// </summary>
    void OnOpponentList(Dictionary<string, OpponentList> map)
    {
        if (challengerScrollview is { } list)
        {
            // Removed before the new details are asked for, so that no challenger of the former
            // list can be tapped during the wait.
            foreach (var cell in list.objectList) cell.Destroy();
            list.objectList.Clear();
            list.dataList = new List<object?>();
        }
        _opponentList = new List<OpponentList>();
        if (map.Count == 0) return;
        // Bots have no user id and are described by local settings, so the query holds just the
        // players, each id once.
        var ids = map.Values.Where(e => !string.IsNullOrEmpty(e.userId)).Select(e => e.userId!).Distinct().ToList();
        // Equal entries standing under several keys are shown once, and the lowest rank number
        // comes first.
        _opponentList = map.Values.Distinct().OrderBy(e => e.rank).ToList();
        // With nothing but bots there is no detail to wait for and the list is filled now;
        // otherwise the detail stream set up in Setup calls Fill.
        if (ids.Count == 0) Fill();
        else localArenaManger.GetOpponentDetail(new LocalArenaOpponentDetailQuery { opponentIdList = ids });
    }

    UiTemplate CellTemplate => challengerCellPrefab ??= new UiTemplate(nameof(LocalArenaChallengerCell), LocalArenaChallengerCell.Build);

    /// <summary>
    /// The scroll list carries untyped data, so the entries are cast to object here and tested back
    /// to OpponentList in OnCellUpdate.
    /// </summary>
    void Fill() => challengerScrollview?.SetData(_opponentList.Count, CellTemplate, _opponentList.Cast<object?>().ToList(), OnCellUpdate, 1, false);

    /// <summary>
    /// Fills one cell for an entry. A player whose detail is known comes first; an entry without
    /// one falls through to its bot id.
    /// </summary>
    public void OnCellUpdate(Node node, object? data)
    {
        if (data is not OpponentList entry || node.GetComponent<LocalArenaChallengerCell>() is not { } cell) return;
        if (!string.IsNullOrEmpty(entry.userId) && localArenaManger.opponentDetailList.TryGetValue(entry.userId, out var detail)) cell.Setup(detail);
        else if (!string.IsNullOrEmpty(entry.botId) && botSettingManager.GetBotSetting(entry.botId) is { } bot) cell.Setup(bot);
        // Assigned, not added, so a cell that is filled again still calls each handler once.
        cell.onClickChallengeCallback = OnClickChallenge;
        cell.onClickMultiChallengeCallback = OnClickMultiChallenge;
    }

    /// <summary>
    /// Decides in a fixed order: with no battle left it offers to buy one, with the team locked it
    /// starts at once, and otherwise it opens the team editor and starts from there. The count is
    /// checked first so that nobody arranges a team for a battle that cannot be fought.
    /// </summary>
    public void OnClickChallenge(int rank, OpponentDetail opponentDetail)
    {
        Logger.Debug("[Local arena] On click challenge player " + rank.ToString(CultureInfo.InvariantCulture));
        if (BattlesLeft <= 0)
        {
            OnClickBattleCountPurchase(1);
            return;
        }
        if (teamLockToggle?.IsOn == true)
        {
            ShowMatchupCutscene(rank);
            return;
        }
        var page = _screens.OpenPage(InjectedObjectID.BattleCoreTeamEditPage);
        if (page == null) return;
        ScreenSetup.Call<IVersusTeamEditPage>(page, edit =>
        {
            edit.SetupSingleTeamBattle(null, false);
            edit.SetupMultiEnemyTeam([PvpRules.EnemyTeam(opponentDetail)]);
            edit.SetEnemyPowerText(NumberHelper.SimplifyAsChinese(opponentDetail.power, "0.0"));
            edit.startBattleSubj.Subscribe(_ =>
            {
                // Set before the request goes out, because StartBattle reads it when the log comes
                // back and lays the cutscene over the editor.
                _editTeamPageTransform = page;
                Node.SetActive(true);
                ShowMatchupCutscene(rank);
            }).AddTo(this);
        });
    }

    /// <summary>
    /// Only sends the battle start; the cutscene itself is created in StartBattle when the log
    /// arrives. Without a record the current rank is sent as 0.
    /// </summary>
    public void ShowMatchupCutscene(int rank) =>
        localArenaManger.BattleStart(new LocalArenaBattleStart { currentRank = Record?.currentRanking ?? 0, opponentRank = rank });

    /// <summary>
    /// Sends one request for several battles, sized by PvpRules from the battles left; the result
    /// comes back through OnBatch.
    /// </summary>
    public void OnClickMultiChallenge(int rank)
    {
        if (BattlesLeft <= 0)
        {
            OnClickBattleCountPurchase(PvpRules.BatchMax);
            return;
        }
        localArenaManger.BatchBattle(new LocalArenaBatchBattleQuery { amount = PvpRules.BatchAmount(BattlesLeft) });
    }

    /// <summary>
    /// A purchase gives back used battles, so with none used today, or no record yet, there is
    /// nothing to buy and no popup opens.
    /// </summary>
    public void OnClickBattleCountPurchase(int initialAmount)
    {
        if ((Record?.userRecord?.battleCount ?? 0) == 0) return;
        _screens.OpenPopup(InjectedObjectID.PVPBuyAdditionalChallengePopup, n => n.GetComponent<PVPBuyAdditionalChallengePopup>()?.SetUpBuyAddtionalTimes(initialAmount));
    }

    public void OnClickRefresh()
    {
        if (!CanRefresh) return;
        // The cooldown runs from the tap, not from the server's answer.
        StartRoutine(RefreshCountDown());
        localArenaManger.RefreshRankList();
    }

    /// <summary>
    /// Needs a finished cooldown, a record, and a count that differs from the daily limit: with a
    /// limit of 5, a count of 4 allows a refresh and 5 does not. Without a setting the limit is
    /// null, which no count equals.
    /// </summary>
    bool CanRefresh => refreshTime == 0 && Record?.userRecord is { } info && info.refreshCount != localArenaSystemSetting?.dailyRefreshOpponentLimit;

    // The refresh is switched off while it cools down and once the day's refreshes are spent: a tap then does nothing.
    void ShowRefreshable() => refreshButton?.SetEnable(CanRefresh);

    /// <summary>
    /// Counts the cooldown down in the refresh label, one second per step, then shows the refreshes
    /// left in its place.
    /// </summary>
    public IEnumerator RefreshCountDown()
    {
        refreshTime = PvpRules.RefreshCoolDown;
        ShowRefreshable();
        SetRefreshText(refreshTime.ToString(CultureInfo.InvariantCulture) + "秒");
        while (refreshTime > 0)
        {
            yield return new WaitForSeconds(1);
            refreshTime -= 1;
            // At zero no seconds are written, because the line after the loop puts the remaining
            // count there.
            if (refreshTime > 0) SetRefreshText(refreshTime.ToString(CultureInfo.InvariantCulture) + "秒");
        }
        SetRefreshText(RefreshesLeft.ToString(CultureInfo.InvariantCulture) + "次");
        // Whole steps can overshoot: a cooldown of 2.5 would go 1.5, 0.5, -0.5. CanRefresh wants
        // exactly 0, so it is set here, before the button is judged again.
        refreshTime = 0;
        ShowRefreshable();
    }

    void SetRefreshText(string text)
    {
        if (resetChallengeTime != null) resetChallengeTime.Value = text;
    }

    public void onClickDailyReward() => _screens.OpenPopup(InjectedObjectID.PVPDailyRewardPopup, n => n.GetComponent<PVPDailyRewardPopup>()?.Setup());

    public void OnClickBattleRecordButton() => _screens.OpenPopup(InjectedObjectID.BattleRecordPopup, n => n.GetComponent<BattleRecordPopup>()?.Setup());

    public void OnClickInstructionButton() =>
        _screens.OpenPopup(InjectedObjectID.CommonDescriptionPopup, n => n.GetComponent<CommonDescriptionPopup>()?.SetText(Localization.Get("LocalArenaHowToPlay")));

    public void OnClickStoreButton() => _screens.OpenPage(InjectedObjectID.StorePage, n => ScreenSetup.Call<IStorePage>(n, p => p.Setup(1, false)));

    public void OnClickRankingButton() => _screens.OpenPopup(InjectedObjectID.MainRankingPopup);

    /// <summary>
    /// Opens the result popup for a finished batch. The number of rounds is the number of rewards,
    /// and a missing reward list counts as none.
    /// </summary>
    void OnBatch(LocalArenaBatchBattle result)
    {
        var rewards = result.rewardList ?? [];
        // Taken from the reply's own record, so it is right whether or not the page's record has
        // been renewed yet: a limit of 10 with 4 used leaves 6.
        var left = (localArenaSystemSetting?.battleCountLimit ?? 0) - (result.userRecord?.battleCount ?? 0);
        _screens.OpenPopup(InjectedObjectID.PVPQuickChallengePopup, n => n.GetComponent<PVPQuickChallengePopup>()?.SetUp(rewards.Length, left, rewards));
    }

    /// <summary>The refusal's own texts (its key with "_Title" and "_content"), a generic pair for a key without them; then the list again.</summary>
    void OnBattleStartFailed(string key)
    {
        var (title, content) = PvpRules.FailureTexts(key, GenericFailureKey);
        _screens.OpenPopup(InjectedObjectID.CommonDescriptionPopup,
            n => n.GetComponent<CommonConfirmPopup>()?.Setup(title, content, () => { }, null, true, false, 20, 600, 380));
        localArenaManger.FetchOpponentList();
    }

    public void StartBattle(BattleLog log)
    {
        // The answer can arrive after the page has gone, and there is then nothing to hang the
        // cutscene on.
        if (IsGone) return;
        // Over the team editor if the battle was started there and it still exists, otherwise over
        // this page.
        var parent = _editTeamPageTransform is { IsDestroyed: false } edit ? edit : Node;
        var template = localArenaMatchupCutscene ??= _screens.Template(InjectedObjectID.LocalArenaMatchupCutscene);
        if (template == null) return;
        var node = template.Instantiate(diContainer);
        node.SetParent(parent);
        lastCutscene = node.GetComponent<LocalArenaMatchupCutscene>();
        // Taken now and captured by the callback below, so the rewards and names belong to this
        // battle even if the manager's field changes while the cutscene runs.
        var reply = localArenaManger.curBattleStartRespone;
        lastCutscene?.HoldTransitions(uiManager);
        // The callback chains the rest: when the cutscene is done the page-out transition starts,
        // and PlayBattle is passed to it to begin the battle.
        lastCutscene?.Setup(log.userDetail, log.opponentDetail, () => uiManager.StartRoutine(uiManager.ShowPageOut(() => PlayBattle(log, reply))), CutsceneTime);
    }

    /// <summary>
    /// Puts the rewards and names on the battle manager before starting, so they are in place for
    /// whatever StartBattle reads. The log decides between the win and loss rewards; without a
    /// reply the names are null.
    /// </summary>
    void PlayBattle(BattleLog log, LocalArenaBattleStartRespone? reply)
    {
        battleManager.rewards = log.isWin ? PvpRules.WinRewards(localArenaBattleWinRewardSettingManager, reply)
            : PvpRules.LossRewards(localArenaBattleWinRewardSettingManager, reply);
        battleManager.atkPlayerName = reply?.userInfo?.name;
        battleManager.defPlayerName = reply?.opponentInfo?.name;
        battleManager.StartBattle([log], BattleType.LocalArena, null, false);
    }

    /// <summary>
    /// Holds input with a blocker, lets the page finish its entrance, pauses, and then opens the
    /// rank-up popup.
    /// </summary>
    IEnumerator RankUp(List<Game.Core.Records.RewardData> rewards, int lastClaimedRank)
    {
        uiManager.AddAlphaBlocker();
        yield return null;
        // A missing entrance animation counts as finished, so the wait cannot hang on a page that
        // has none.
        yield return new WaitUntil(() => uiManager.pageInSpine == null || !uiManager.pageInSpine.Node.ActiveSelf);
        yield return new WaitForSeconds(RankupDelay);
        // The page may have been destroyed during the waits. No popup opens then, but the finally
        // block still gives the blocker back, as it does when opening the popup throws.
        try
        {
            if (!Node.IsDestroyed)
                _screens.OpenPopup(InjectedObjectID.LocalArenaRankupPopup, n => n.GetComponent<LocalArenaRankupPopup>()?.Setup(rewards, lastClaimedRank));
        }
        finally { uiManager.lessAlphaBlocker(); }
    }
}
