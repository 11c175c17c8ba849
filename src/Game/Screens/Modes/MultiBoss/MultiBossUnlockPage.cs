/*
 * Shows one stage's unlock battles and plays them as a single request to the server. Setup fills
 * the page from a stage number and subscribes to the battle logs, so it has to run before the
 * battle button is of use. The button opens a team editor; its start signal builds the teams,
 * covers the screen and sends them. The answer is then seen in two places: the log subscription
 * starts the battle and sets _battleStarted, and the pending request's callback reads that flag to
 * choose between leaving the battle alone and uncovering the editor with an alert.
 */
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Battle;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Modes;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Modes.MultiBoss;

/// <summary>A stage's solo unlock battles: their requirements and figures, the unlock rewards, and the battle played with a once-only team edit.</summary>
public sealed partial class MultiBossUnlockPage : PageContainer
{
    public const string FallbackHero = "1203";
    public const float HeroScale = 1.15f;

    readonly IServiceProvider diContainer;
    readonly BattleManager battleManager;
    readonly MultiBossManager multiBossManager;
    readonly UserItemManager userItemManager;
    readonly GameAccountManager gameAccountManager;
    readonly IHeroSpines heroSpines;
    readonly PendingRequests pending;
    readonly ScreenOpener screens;
    readonly Game.Core.Resources.ResourceManager? resources;

    public UiTemplate? itemIconController;
    public CurrencyNavbar? currencyNavbar;
    public Text? titleText, serverUnlockedCountText, firstUnlockPlayerNameText, unlockHintText;
    /// <summary>
    /// Paired by index with requirementTexts and unlockStages: entry i of each belongs to the same
    /// unlock battle.
    /// </summary>
    public Node[] bossSpineHolders = [];
    public Text[] requirementTexts = [];
    public Node? rewardHolder;

    /// <summary>
    /// The stage number given to Setup; the battle request reads it again and sends it as the stage
    /// id, 3 as "3".
    /// </summary>
    public int currIndex;
    public MultiBossStageSetting? stageSetting;
    public List<MultiBossUnlockStageSetting> unlockStages = new();
    /// <summary>
    /// Subscriptions of the current Setup: log listener and figure loads. Cleared by the next
    /// Setup, disposed with the page.
    /// </summary>
    readonly CompositeDisposable _setup = new();
    IDisposable? _editStart;
    /// <summary>
    /// Reset before each send, set by battle logs that are not empty, and read once the pending
    /// request ends.
    /// </summary>
    bool _battleStarted;

    /// <summary>From the covering of the screen until the unlock battle's answer, its refusal or its time-out.</summary>
    public bool IsBattlePending { get; private set; }

    public MultiBossUnlockPage(UIManager uiManager, IServiceProvider diContainer, BattleManager battleManager, MultiBossManager multiBossManager,
        UserItemManager userItemManager, GameAccountManager gameAccountManager, IHeroSpines heroSpines, PendingRequests pending,
        Game.Core.Resources.ResourceManager? resources = null)
        : base(uiManager)
    {
        this.pending = pending;
        this.resources = resources;
        this.diContainer = diContainer;
        this.battleManager = battleManager;
        this.multiBossManager = multiBossManager;
        this.userItemManager = userItemManager;
        this.gameAccountManager = gameAccountManager;
        this.heroSpines = heroSpines;
        screens = new ScreenOpener(diContainer, uiManager);
        pageSignature = PageSignature.MultiBossUnlockPage;
    }

    protected override void Start()
    {
        base.Start();
        currencyNavbar?.AddDisplayCurrency((int)AssetType.USER_ENERGY, "", 0,
            () => MultiBossPage.OpenItemUse(screens, userItemManager, gameAccountManager, MultiBossPage.StaminaItem), true, null, false);
    }

    public void Setup(int currIndex)
    {
        // Clear, unlike Dispose, leaves the container usable. Without it a second Setup would
        // leave two log listeners, and one answer would start the battle twice.
        _setup.Clear();
        this.currIndex = currIndex;
        stageSetting = multiBossManager.GetStageSetting(MultiBossRules.StageId(currIndex), currIndex);
        // This order decides which row, hero limit, enemy line-up and team slot belong together,
        // so all later code relies on it.
        unlockStages = multiBossManager.GetUnlockStageSettingList(stageSetting?.stageId).OrderBy(u => u.index).ToList();
        // Despite its name this holds display text, the boss's name and the difficulty's word, not
        // an id.
        var bossId = MultiBossRules.StageName(stageSetting?.bossId, stageSetting?.difficulty);
        if (titleText != null) titleText.Value = Localization.Format("multiBossUnlock_title", bossId);
        if (unlockHintText != null) unlockHintText.Value = Localization.Format("multiBossUnlock_unlockHint", bossId);
        if (rewardHolder != null && itemIconController != null)
        {
            // Iterates over a copy, since destroying a child may change the list being walked.
            foreach (var child in rewardHolder.Children.ToArray()) child.Destroy();
            foreach (var reward in (stageSetting?.unlockRewards ?? []).Where(r => r != null))
                itemIconController.Instantiate(diContainer, rewardHolder).GetComponent<ItemIconController>()?.Setup(new ItemData(reward), null, null, 0.7f, 0.7f, true, true);
        }
        // A stage with fewer unlock battles than holders leaves the spare holders empty and hidden.
        for (int i = 0; i < requirementTexts.Length; i++)
        {
            var row = i < unlockStages.Count ? unlockStages[i] : null;
            requirementTexts[i].Node.Parent?.SetActive(row != null);
            if (row == null) continue;
            requirementTexts[i].Value = Localization.Format("multiBossUnlock_requirement_format", row.heroLimit);
            // With more texts than holders, the extra rows keep their requirement text and get no
            // figure.
            if (i >= bossSpineHolders.Length) continue;
            var holder = bossSpineHolders[i];
            foreach (var child in holder.Children.ToArray()) child.Destroy();
            // The probe tells whether a hero's spine bundle exists; with no resource manager it
            // answers false for every path.
            var hero = MultiBossPage.FigureId(row.displayHero, FallbackHero, path => resources?.IsExistEx(Game.Core.Resources.ResourceManager.FullPath(path)) == true,
                h => $"/Spines/Heros/{h}/Hero{h}.{Config.AssetsBundleExtension}");
            // The load may finish later, so the callback uses this pass's own holder variable.
            // Take(1) limits it to one figure, and _setup drops a load still running when the page
            // is set up for another stage.
            heroSpines.GetHeroSpine(hero).Take(1).Subscribe(bundle =>
            {
                if (heroSpines.CreateSpine(bundle) is not { } node) return;
                node.SetParent(holder);
                node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.5f);
                node.AnchoredPosition = Vector2.Zero;
                // The negative x mirrors the figure: (-1.15, 1.15) keeps its size and flips it
                // left to right.
                node.LocalScale = new Vector2(-HeroScale, HeroScale);
            }).AddTo(_setup);
        }
        multiBossManager.unlockStageBattleLogsResponse.Subscribe(ReceiveUnlockStageBattleResponse).AddTo(_setup);
    }

    public void OnClickBattleButton()
    {
        var heroLimits = unlockStages.Select(u => u.heroLimit).ToList();
        // Built from the same ordered list as heroLimits, so both have one entry per unlock
        // battle, with enemies sorted by position.
        var enemies = unlockStages.Select(u => (EnemySetting[]?)multiBossManager.GetBattleSetting(u.battleId).OrderBy(b => b.position).Select(b => b.ToEnemySetting()).ToArray()).ToList();
        var node = screens.OpenPage(InjectedObjectID.OnceBattleTeamEditPage);
        if (node?.GetComponent<IOnceBattleTeamEditPage>() is not { } edit) return;
        edit.SetupBattleData(heroLimits, enemies);
        // A reused editor is heard once, by this page's last battle button.
        _editStart?.Dispose();
        // Teams are read from the editor when start is pressed, not when it opens, so they hold
        // the player's final arrangement.
        _editStart = edit.startBattleSubj.Subscribe(_ =>
        {
            // A second press while a request is under way is ignored, so only one is sent.
            if (IsBattlePending) return;
            var teams = MultiBossRules.UnlockTeams(edit.TeamArrangeList, edit.CachedUserFormation?.formationPosition ?? []);
            // Slots without a team are sent as empty arrays: two teams fill p1Team and p2Team, and
            // p3Team is [].
            var param = new MultiBossUnlockStageParams
            {
                stageId = MultiBossRules.StageId(currIndex), teamId = 0,
                p1Team = teams.ElementAtOrDefault(0) ?? [], p2Team = teams.ElementAtOrDefault(1) ?? [], p3Team = teams.ElementAtOrDefault(2) ?? [],
            };
            // Set before the cover begins, so that presses during the covering are ignored too.
            IsBattlePending = true;
            // Covered first, then sent, as the lobby's start is: sent first, the battle could begin before the cover
            // was done, whose loading screen then came down over the battle and stayed over its result.
            uiManager.StartRoutine(uiManager.ShowPageOut(() => SendUnlockBattle(param)));
        });
        _editStart.AddTo(this);
    }

    /// <summary>Sends the unlock battles, holding on the answer; only battle logs start the battle, anything else uncovers the editor with the alert.</summary>
    void SendUnlockBattle(MultiBossUnlockStageParams param)
    {
        _battleStarted = false;
        // The wait is registered before the request is emitted, so that even an immediate answer
        // finds it.
        pending.Wait(MultiBossManager.unlockStageBattle, result =>
        {
            // Cleared on every outcome, or the editor's start would stay dead after a refusal or
            // time-out.
            IsBattlePending = false;
            if (_battleStarted) return;
            uiManager.StartRoutine(uiManager.ShowPageIn());
            // A reply that started no battle is shown as Refused; a result without a reply, such
            // as a time-out, keeps its own outcome.
            RequestAlert.Show(uiManager, result.IsReplied ? result with { Outcome = RequestOutcome.Refused } : result);
        });
        multiBossManager.EmitUnlockStageBattle(param);
    }

    public void ReceiveUnlockStageBattleResponse(BattleLog[] battleLogs)
    {
        // Empty logs leave _battleStarted false, so the pending callback handles them as a
        // refusal.
        if (battleLogs.Length == 0) return;
        _battleStarted = true;
        battleManager.StartBattle(battleLogs, BattleType.MultiBossUnlock, null, false);
        // The result page shows the unlock reward the battles won, as the team battle's shows its pay.
        battleManager.rewards = MultiBossRules.ResultRewards(multiBossManager.unlockStageBattleRewards);
    }

    protected override void OnDestroy()
    {
        _setup.Dispose();
        base.OnDestroy();
    }
}
