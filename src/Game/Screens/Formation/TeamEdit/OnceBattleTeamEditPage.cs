/*
 * Splits one formation's heroes over the rounds of a battle and reports when the player may start
 * it. SetupBattleData takes the limits and enemies, then SetupPlayerTeam picks a formation and
 * deals it into one array per round; the limits must be in place first, because they shape the
 * deal. LoadCachedPlayerTeam draws the array at roundIndex on the inherited grid, and the limit
 * text, in-team marks and drops read that same index. A drop goes through CallSetPosition, which
 * changes the arrangement and leaves the redraw to Update. Once all rounds pass LimitChecker,
 * startBattleSubj emits true.
 */
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using R3;

namespace Game.Screens.Formation.TeamEdit;

/// <summary>
/// The teams of a battle of several rounds fought once: each round admits a number of heroes, and a hero dragged into a
/// round leaves its other place. The arrangement is the page's own; only a hero new to the formation is written into
/// it, because the battle request names every hero by the formation record that holds it.
/// </summary>
public class OnceBattleTeamEditPage : TeamEditPageBase, IOnceBattleTeamEditPage
{
    public const string BlankID = TeamEditRules.BlankID;
    public const string CannotAddAlert = "OnceBattleTeamEdit_CannotAddMember";
    public const string NoRecordAlert = "OnceBattleTeamEdit_NoRecord";

    public readonly List<int> _heroLimits = new();
    /// <summary>
    /// Indexed by round. This is the caller's own list, not a copy as with _heroLimits; a null or
    /// missing entry means a round without enemies.
    /// </summary>
    public List<EnemySetting[]?> _enemySettings = new();
    public List<List<int>> _heroLimitPosList = new();
    /// <summary>
    /// The outer index is the round. The list is refilled in place, so whoever holds
    /// TeamArrangeList sees later changes.
    /// </summary>
    public readonly List<UserFormationPosition[]> _teamArrangeList = new();
    public UserFormation? _cachedUserFormation;
    public int curTeamId;
    public string curTeamName = "";
    public Subject<bool> startBattleSubj { get; } = new();

    public OnceBattleTeamEditPage(UIManager uiManager, IServiceProvider diContainer, UserFormationManager userFormationManager, UserHeroManager userHeroManager,
        HeroSettingManager heroSettingManager, NodeSocket nodeSocket) : base(uiManager, diContainer, userFormationManager, userHeroManager, heroSettingManager, nodeSocket) { }

    public List<UserFormationPosition[]> TeamArrangeList => _teamArrangeList;

    public UserFormation? CachedUserFormation => _cachedUserFormation;

    protected override void Start()
    {
        base.Start();
        // Bound to the page rather than to setupBag, so it outlives each new set-up and keeps
        // handing point changes to the arrangement.
        userFormationManager.pointChangeSubject.Subscribe(list => TeamEditRules.FollowRecordIds(_teamArrangeList, list)).AddTo(this);
    }

    public void SetupBattleData(List<int> heroLimits, List<EnemySetting[]?> enemySettings)
    {
        // Both values come before the calls below: ShowRoundButtons shows the buttons under
        // maxRound, and the team drawn is the one at roundIndex.
        maxRound = heroLimits.Count;
        roundIndex = 0;
        if (bg != null && tempBackgrounds.Length > 1) bg.Art = tempBackgrounds[1];
        roundButtonGroup?.SetActive(true);
        refreshButton?.SetActive(false);
        startButton?.SetActive(false);
        nextButton?.SetActive(true);
        ShowRoundButtons();
        _heroLimits.Clear();
        _heroLimits.AddRange(heroLimits);
        _enemySettings = enemySettings;
        UpdateLimitText();
        ShowEnemies(EnemiesOf(0));
        SetupPlayerTeam(true);
        SetupRoundInfo(0);
        startButton?.SetActive(maxRound <= 1);
        nextButton?.SetActive(maxRound > 1);
    }

    /// <summary>
    /// With two rounds but one entry, round 1 gives null, and ShowEnemies then only clears the old
    /// cells.
    /// </summary>
    EnemySetting[]? EnemiesOf(int round) => round < _enemySettings.Count ? _enemySettings[round] : null;

    public void SetupPlayerTeam(bool usingCurrTeam)
    {
        var bag = new CompositeDisposable();
        // Assigning the new bag disposes the previous one, so a second set-up does not leave two
        // subscriptions answering one drop.
        setupBag.Disposable = bag;
        var current = userFormationManager.curUserFormation.Value;
        _cachedUserFormation = usingCurrTeam && current != null
            // The current team may be one not saved yet (a preset never edited): then it is the team, and no fault.
            ? userFormationManager.FindUserFormation(UserFormationManager.Key(current.formationType, current.teamId)) ?? current
            : userFormationManager.GetUserFormation(FormationType.NORMAL, 0);
        // Each round gets its own copy of the positions, so changing one round's list leaves the
        // others alone.
        _heroLimitPosList = _heroLimits.Select(_ => TeamEditRules.AllPositions.ToList()).ToList();
        _teamArrangeList.Clear();
        _teamArrangeList.AddRange(TeamEditRules.Deal(_cachedUserFormation, _heroLimits));
        LoadCachedPlayerTeam();
        // Comes after the deal because binding an icon asks IsInTeamShown, which reads the
        // arrangement.
        SetupHeroList(bag, 0);
        requirementGroup?.SetActive(_heroLimits.Count > 0);
        UpdateLimitText();
    }

    public void LoadCachedPlayerTeam()
    {
        // ShowOnGrid only adds or reuses cells, so without this a hero that left the round would
        // stay on the grid.
        ClearAll();
        curTeamId = _cachedUserFormation?.teamId ?? 0;
        curTeamName = _cachedUserFormation?.name ?? "";
        if (roundIndex < _teamArrangeList.Count)
            foreach (var entry in _teamArrangeList[roundIndex]) ShowOnGrid(entry, OnClickPetCell);
        UpdateLimitText();
        RefreshIcons();
    }

    /// <summary>A round's head count against its limit (-1: the round shown).</summary>
    public RoundLimit LimitChecker(int round = -1)
    {
        if (round == -1) round = roundIndex;
        // A round outside either list counts as limit 0 or as no team instead of throwing.
        var limit = TeamEditRules.LimitOf(round < _heroLimits.Count ? _heroLimits[round] : 0, round < _teamArrangeList.Count ? _teamArrangeList[round] : null);
        Logger.Debug("[LimitChecker] isLimitPass : " + limit.Pass);
        return limit;
    }

    void UpdateLimitText()
    {
        if (teamConditionText == null || _heroLimits.Count == 0) return;
        var l = LimitChecker();
        teamConditionText.Value = Localization.Format("CampaignTowerTeamConditionHeroLimit", l.Count, l.Limit) + "\n";
    }

    /// <summary>
    /// Only the round shown counts: a hero placed in another round has no mark here and can still
    /// be dragged in.
    /// </summary>
    protected override bool IsInTeamShown(string? heroId) =>
        !string.IsNullOrEmpty(heroId) && roundIndex < _teamArrangeList.Count && _teamArrangeList[roundIndex].Any(e => e.heroId == heroId);

    /// <summary>A grid cell may land on a position that holds a hero, or when its hero is in the round already, or while the round admits one more.</summary>
    protected override void OnEndDrag()
    {
        // This also runs after a drag that only scrolled the list; IsDragging keeps a cell left
        // from an earlier drag from being dropped again.
        if (dragingCell?.dragDropCell is not { IsDragging: true } cell) return;
        if (cell.target is { } over && GridBase(over.index) is { } slot)
        {
            // When CanAdd is false, a newcomer is still accepted over an occupied position, and a
            // member of this round may move to an empty one; only a newcomer over an empty
            // position is turned away.
            if (CellOf(slot) != null || IsInTeamShown(dragingCell.heroId) || LimitChecker().CanAdd)
            {
                cell.Drop(true);
                return;
            }
            Alert(CannotAddAlert);
            slot.lightEffect?.SetActive(false);
            if (hiddenBase != null) cell.DropToHidden(hiddenBase);
            return;
        }
        // Released away from the grid, the cell returns to the base it came from, or to the hidden
        // base if it has none.
        if (cell.cellBase != null) cell.Drop(false);
        else if (hiddenBase != null) cell.DropToHidden(hiddenBase);
    }

    protected override void OnCellDropped(int index, string heroId) => CallSetPosition(index, heroId);

    /// <summary>Places a hero on a position of the round shown (moves inside the arrangement send nothing); a refused drop is put back.</summary>
    public void CallSetPosition(int position, string heroId)
    {
        if (roundIndex >= _teamArrangeList.Count) return;
        var roundPositions = roundIndex < _heroLimitPosList.Count ? _heroLimitPosList[roundIndex] : [];
        // Place decides the outcome: Refused raises the alert, a WriteTo position sends the hero
        // to the formation, and neither means there is nothing to send.
        var placement = TeamEditRules.Place(_teamArrangeList, roundIndex, position, heroId, _cachedUserFormation, roundPositions);
        if (placement.Refused) Alert(NoRecordAlert);
        else if (placement.WriteTo is { } at && _cachedUserFormation != null)
            userFormationManager.FormationSetPosition(_cachedUserFormation.formationType, at, heroId, curTeamName, curTeamId);
        // The grid is drawn again from the arrangement once the dropped cell has finished its drop.
        _redraw = true;
    }

    /// <summary>
    /// Drawing destroys the grid's cells, including the one still reporting its drop, so the work
    /// waits for Update. Several drops before then cost one redraw.
    /// </summary>
    bool _redraw;

    protected override void Update()
    {
        if (!_redraw) return;
        _redraw = false;
        LoadCachedPlayerTeam();
    }

    public override void OnClickBattleButton()
    {
        // Checks every round, not just the one shown, and stops at the first failure so that only
        // one alert appears.
        for (var r = 0; r < maxRound; r++)
        {
            if (LimitChecker(r).Pass) continue;
            Alert("< 總隊伍人數不符 >");
            return;
        }
        startBattleSubj.OnNext(true);
    }

    public override void OnClickNextButton()
    {
        // OnClickRoundButton repeats this test; doing it here first gives the next button its own
        // message.
        if (!LimitChecker().Pass)
        {
            Alert("< 人數不符 >");
            return;
        }
        OnClickRoundButton(roundIndex + 1);
    }

    public override void OnClickRoundButton(int index)
    {
        // Tests the round being left, so an incomplete team blocks going back as well as forward.
        if (!LimitChecker().Pass)
        {
            Alert("< 現時隊伍人數不符 >");
            return;
        }
        // With three rounds, 0 to 2 are accepted; next on the last round asks for 3 and is
        // ignored.
        if (index < 0 || index >= maxRound) return;
        // Must change before the calls below, since LoadCachedPlayerTeam and UpdateLimitText read
        // it.
        roundIndex = index;
        ShowEnemies(EnemiesOf(index));
        LoadCachedPlayerTeam();
        SetupRoundInfo(index);
        UpdateLimitText();
    }

    protected override void OnDestroy()
    {
        startBattleSubj.Dispose();
        base.OnDestroy();
    }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(OnceBattleTeamEditPage)).Stretch().Node;
        var page = ctx.Add<OnceBattleTeamEditPage>(root);
        page.pageSignature = PageSignature.OnceBattleTeamEditPage;
        TeamEditView.Root(page, root, Localization.Get("OnceBattleTeamEdit_Title"));
        TeamEditView.Enemies(page, root);
        TeamEditView.Grid(ctx, page, root);
        var row = TeamEditView.ButtonRow(page, root, 20);
        TeamEditView.BattleControls(page, root, row);
        TeamEditView.HeroList(ctx, page, root);
        // The order matters: the header is moved last, so it ends up after the drag layer among
        // the siblings.
        root.FindDeep("DragLayer")?.SetAsLastSibling();
        root.FindDeep("Header")?.SetAsLastSibling();
        return root;
    }
}
