/*
 * Lets the player arrange teams for a battle of one, two or three rounds. An opener calls one of
 * the Setup...Battle methods; each runs Mode to reset rounds and buttons, then SetupTeam to
 * subscribe to the managers and fill the grid, and two of them also hand over the enemies.
 * roundIndex chooses the entry of multiTeamIds and of _enemySettingsList that is on screen, so
 * those two lists run in parallel by round. Drops go to userFormationManager, whose change notices
 * redraw the affected positions, while selectedHeroIndex records which grid positions count
 * towards the battle condition. A press of the battle button is checked by TeamEditRules and then
 * published through startBattleSubj.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Records;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.TeamEdit;

/// <summary>
/// The page between a mode's screen and its battle: the enemy team of each round, the player's team (or one team per
/// round) on the grid, the battle's conditions and the battle button. It sends no battle: the opening screen listens
/// to <see cref="startBattleSubj"/> and sends its own request, which it names at set-up; until that request is
/// answered or refused the battle button does nothing more.
/// </summary>
public class BattleCoreTeamEditPage : TeamEditPageBase, IBattleCoreTeamEditPage, IVersusTeamEditPage
{
    readonly GameAccountManager gameAccountManager;
    readonly UserMonsterGodManager userMonsterGodManager;
    readonly TotlePowerManager totlePowerManager;
    readonly TutorManager tutorManager;
    readonly PendingRequests pendingRequests;

    /// <summary>
    /// NORMAL team id for each round, with the round as index. Mode refills it with 0, 1, 2 and so
    /// on, SetupTeam may replace entry 0, and the refresh button reverses it.
    /// </summary>
    public readonly List<int> multiTeamIds = new();
    /// <summary>
    /// The team on the grid, which can differ from the manager's current formation (CurrentTeamId)
    /// when a battle has several rounds.
    /// </summary>
    public int curTeamId;
    public string curTeamName = "";
    /// <summary>
    /// Grid positions, not hero ids: each entry is a FormationPositionType as an int. The code here
    /// checks for an existing entry before adding one, because the count feeds the condition text
    /// and the battle check and a duplicate would inflate it.
    /// </summary>
    public readonly List<int> selectedHeroIndex = new();
    public BattleConditionSetting? conditionSetting;
    public bool fullMemberCondition;
    public readonly Subject<bool> startBattleSubj = new();
    /// <summary>
    /// One entry per round. A null entry is allowed and reaches ShowEnemies as null.
    /// </summary>
    public readonly List<EnemySetting[]?> _enemySettingsList = new();
    /// <summary>The opener's battle request: while it waits for its answer the battle button is inert.</summary>
    public string? battleRequestEvent;

    public Node? battlePowerBar, vsBattlePowerBar, teamPresetList, clearInfoButton, monsterGodEditButton;
    public Text? battlePowerText, vsBattlePowerText, vsBattleEnemyPowerText, winConditionText, curTeamNameText;
    public readonly List<ThemedImage> teamBtnImages = new();
    public Art[] teamBtnSprite = [new PanelArt(UiTheme.Style(ButtonStyle.Secondary)), new PanelArt(UiTheme.Style(ButtonStyle.Primary))];
    public readonly List<ThemedImage> monsterGodIcons = new();
    public string monsterGodFormationPage = InjectedObjectID.MonsterGodFormationPage;
    /// <summary>
    /// Holds the current wait for the opener's answer. Assigning a new wait disposes the one before
    /// it, and OnDestroy disposes the last.
    /// </summary>
    readonly SerialDisposable _battleHold = new();
    readonly SerialDisposable _tutor = new();
    /// <summary>
    /// Set by an accepted press and cleared by the callback of the pending request. With no request
    /// name nothing clears it, so the page then accepts one battle press in its life.
    /// </summary>
    bool _battlePending;

    public BattleCoreTeamEditPage(UIManager uiManager, IServiceProvider diContainer, UserFormationManager userFormationManager, UserHeroManager userHeroManager,
        HeroSettingManager heroSettingManager, GameAccountManager gameAccountManager, UserMonsterGodManager userMonsterGodManager,
        TotlePowerManager totlePowerManager, TutorManager tutorManager, PendingRequests pendingRequests, NodeSocket nodeSocket)
        : base(uiManager, diContainer, userFormationManager, userHeroManager, heroSettingManager, nodeSocket)
    {
        this.gameAccountManager = gameAccountManager;
        this.userMonsterGodManager = userMonsterGodManager;
        this.totlePowerManager = totlePowerManager;
        this.tutorManager = tutorManager;
        this.pendingRequests = pendingRequests;
    }

    /// <summary>
    /// The interface offers the subject as an Observable, so its users can subscribe without seeing
    /// OnNext.
    /// </summary>
    Observable<bool> IBattleTeamEditPage.startBattleSubj => startBattleSubj;

    /// <summary>
    /// The versus bar's enemy figure comes from the caller; UpdatePower fills in the player's side
    /// alone.
    /// </summary>
    void IVersusTeamEditPage.SetEnemyPowerText(string text)
    {
        if (vsBattleEnemyPowerText != null) vsBattleEnemyPowerText.Value = text;
    }
    IReadOnlyList<int> IBattleTeamEditPage.selectedHeroIndex => selectedHeroIndex;
    Node? IBattleCoreTeamEditPage.startButton => startButton;

    /// <summary>Whether a pressed battle still waits for the opener's request to be answered.</summary>
    public bool IsBattlePending => _battlePending;

    protected override void Start()
    {
        base.Start();
        // Bound in Start and not in the constructor, because Build creates the page first and
        // assigns its button nodes afterwards.
        Clicks.Bind(refreshButton, OnClickRefreshButton, this);
        Clicks.Bind(clearInfoButton, OnClickClearInfoButton, this);
        Clicks.Bind(monsterGodEditButton, OnClickMonsterGodEdit, this);
    }

    UserFormation? Team(int id) => userFormationManager.FindUserFormation(FormationType.NORMAL, id);

    /// <summary>
    /// Looked up again on each use and not cached, so it follows whatever record the manager holds
    /// now; null when curTeamId has no formation.
    /// </summary>
    UserFormation? TeamShown => Team(curTeamId);

    // ---------------- set-up ----------------

    /// <summary>One round against one enemy team on the current formation; <paramref name="battleRequest"/> names the opener's battle request.</summary>
    public void SetupSingleTeamBattle(EnemySetting[]? enemySettings, bool isPve, string? battleRequest = null)
    {
        // isPve picks exactly one of the two power bars. The preset list needs a level above 14,
        // so level 15 shows it and level 14 does not; a missing profile counts as level 0.
        Mode(1, 0, isPve, !isPve, (gameAccountManager.currentUserProfile?.level ?? 0) > 14, false, false, battleRequest);
        // Mode has to come first: SetupTeam writes multiTeamIds[0], which exists only after Mode
        // has filled the list, and the enemy set-up reads the roundIndex that Mode resets.
        SetupTeam(true);
        SetupMultiEnemyTeam([enemySettings]);
    }

    /// <summary>Two rounds on NORMAL teams 0 and 1, one enemy array per round.</summary>
    public void SetupDualTeamBattle(List<EnemySetting[]?> enemySettings, string? battleRequest = null)
    {
        // The one mode that shows the refresh button, since swapping the two teams between rounds
        // is what OnClickRefreshButton does.
        Mode(2, 0, true, false, false, true, true, battleRequest);
        SetupTeam(false);
        SetupMultiEnemyTeam(enemySettings);
    }

    /// <summary>Three rounds on NORMAL teams 0, 1 and 2; the caller gives the enemies through <see cref="SetupMultiEnemyTeam"/>.</summary>
    public void SetupThreeTeamBattle(string? battleRequest = null)
    {
        // Uses the second background and shows neither power bar. The enemy list is not touched
        // here, so the enemies appear once the caller has supplied them.
        Mode(3, 1, false, false, false, true, false, battleRequest);
        SetupTeam(false);
    }

    /// <summary>
    /// Puts everything that depends on the battle's kind into a known state, so a page set up a
    /// second time keeps no round index, round count or team order from the first.
    /// </summary>
    void Mode(int rounds, int background, bool power, bool versus, bool presets, bool roundGroup, bool refresh, string? battleRequest)
    {
        // An index past the end of tempBackgrounds leaves the present background as it is.
        if (bg != null && background < tempBackgrounds.Length) bg.Art = tempBackgrounds[background];
        battlePowerBar?.SetActive(power);
        vsBattlePowerBar?.SetActive(versus);
        teamPresetList?.SetActive(presets);
        clearInfoButton?.SetActive(roundGroup);
        roundButtonGroup?.SetActive(roundGroup);
        refreshButton?.SetActive(refresh);
        maxRound = rounds;
        roundIndex = 0;
        // Start and next exclude each other at this point: a single round can be started at once,
        // while several rounds begin with the next button.
        startButton?.SetActive(rounds == 1);
        nextButton?.SetActive(rounds > 1);
        ShowRoundButtons();
        multiTeamIds.Clear();
        // Round i starts with team i, so three rounds give 0, 1, 2.
        for (var i = 0; i < rounds; i++) multiTeamIds.Add(i);
        battleRequestEvent = battleRequest;
        if (rounds > 1) SetupRoundInfo(0);
    }

    /// <summary>
    /// Copies the entries into the page's own list, so adding to or removing from the caller's list
    /// later has no effect here; the enemy arrays themselves are shared.
    /// </summary>
    public void SetupMultiEnemyTeam(List<EnemySetting[]?> enemySettingsList)
    {
        _enemySettingsList.Clear();
        _enemySettingsList.AddRange(enemySettingsList);
        UpdateEnemyTeam();
    }

    /// <summary>
    /// A round without an entry, for example round 2 when two enemy teams were given, is shown with
    /// null instead of an index error.
    /// </summary>
    public void UpdateEnemyTeam() => ShowEnemies(roundIndex < _enemySettingsList.Count ? _enemySettingsList[roundIndex] : null);

    /// <summary>
    /// Null leaves an earlier condition and its texts in force; it does not clear them.
    /// </summary>
    public void SetBattleCondition(BattleConditionSetting? setting)
    {
        if (setting == null) return;
        conditionSetting = setting;
        requirementGroup?.SetActive(true);
        UpdateBattleConditionText();
    }

    public void SetupFullMemberCondition(bool isOn) => fullMemberCondition = isOn;

    /// <summary>
    /// Subscribes to the managers, shows the team of round 0 and brings the labels, selection,
    /// monster gods and power up to date. usingCurrTeam makes round 0 use the manager's current
    /// formation in place of team 0.
    /// </summary>
    void SetupTeam(bool usingCurrTeam)
    {
        // Collects this set-up's subscriptions so that they can be released together through
        // setupBag.
        var bag = new CompositeDisposable();
        setupBag.Disposable = bag;
        // The notice is read for its position types only; ShowPosition takes the hero from the
        // team on the grid. A change made to another team therefore just redraws the same position
        // of the shown one.
        userFormationManager.pointChangeSubject.Subscribe(list =>
        {
            foreach (var p in list) ShowPosition(p.positionType);
            UpdateHeroIconStatus();
            UpdatePower();
        }).AddTo(bag);
        // The power follows the team: a placement, a reply or a preset changes what the current formation is worth.
        totlePowerManager.powerChange.Subscribe(_ => UpdatePower()).AddTo(bag);
        if (usingCurrTeam && userFormationManager.curUserFormation.Value is { } current)
        {
            curTeamId = current.teamId;
            curTeamName = current.name ?? "";
            // This entry is what carries the choice through: ChangePlayerTeam(0) below sets
            // curTeamId and curTeamName again from multiTeamIds[0].
            multiTeamIds[0] = current.teamId;
        }
        ChangePlayerTeam(0);
        SetupHeroList(bag, 1);
        UpdateHeroIconStatus();
        UpdateTeamArrayBtn();
        // Adds the filled positions of the manager's current formation to the selection, skipping
        // those already put there while the cells were created.
        if (userFormationManager.curUserFormation.Value is { } f)
            foreach (var p in f.formationPosition ?? [])
                if (!string.IsNullOrEmpty(p?.heroId) && !selectedHeroIndex.Contains((int)p.positionType)) selectedHeroIndex.Add((int)p.positionType);
        UpdateBattleConditionText();
        // Profiles are keyed by formation id as text. The lookup uses CurrentTeamId, so the icons
        // follow the manager's current formation and not the round's team.
        userMonsterGodManager.userProfileSubject.Subscribe(profiles =>
        {
            if (profiles.TryGetValue(Text(CurrentTeamId), out var p)) UpdateMonsterGodCell(p);
        }).AddTo(bag);
        var key = Text(CurrentTeamId);
        // The subscription covers later changes, and this covers the present state. Without a
        // stored profile, one with empty slots is used, which hides the icons.
        UpdateMonsterGodCell(userMonsterGodManager.userProfile.TryGetValue(key, out var profile) ? profile : new UserMonsterGodProfile { formationId = key, slot1 = "", slot2 = "", slot3 = "" });
        UpdatePower();
    }

    /// <summary>The own power texts: the current formation's power, short form.</summary>
    public void UpdatePower()
    {
        // Writes both bars whichever one is visible, so the figure does not depend on the mode.
        // The value comes from totlePowerManager and not from the team on the grid.
        var power = totlePowerManager.GetPowerSimplify();
        FormationUi.SetText(battlePowerText, power);
        FormationUi.SetText(vsBattlePowerText, power);
    }

    /// <summary>
    /// The formation the manager holds as current, or 0 when there is none; compare curTeamId, the
    /// team on the grid.
    /// </summary>
    int CurrentTeamId => userFormationManager.curUserFormation.Value?.teamId ?? 0;

    /// <summary>The team of round <paramref name="index"/> on the grid.</summary>
    public void ChangePlayerTeam(int index)
    {
        ClearAll();
        // An index beyond the rounds falls back to team 0. If the team has no record, the name
        // stays empty and no cells are created.
        curTeamId = index < multiTeamIds.Count ? multiTeamIds[index] : 0;
        curTeamName = "";
        if (TeamShown is { } team)
        {
            curTeamName = team.name ?? "";
            foreach (var p in team.formationPosition ?? []) if (p != null) CreatePetCellDragDrop(p);
        }
        RefreshIcons();
    }

    /// <summary>Shows the team shown's record of a position: a cell made or set up again; an emptied position loses its cell.</summary>
    void ShowPosition(FormationPositionType type)
    {
        if (TeamShown?.GetFormationPosition(type) is not { } record) return;
        if (string.IsNullOrEmpty(record.heroId))
        {
            // The cell held in hiddenCell is exempt: it is neither destroyed nor taken out of its
            // slot, even though its position is now empty.
            if (GridBase((int)type) is { } slot && slot.cell.Value is { } cell && cell.Node.GetComponent<FormationTeamEditPagePetCell>() != hiddenCell)
            {
                cell.Node.DestroyNow();
                // Cleared along with the node, so the slot does not keep a reference to a
                // destroyed cell.
                slot.cell.Value = null;
            }
            return;
        }
        CreatePetCellDragDrop(record);
    }

    public void CreatePetCellDragDrop(UserFormationPosition p)
    {
        // Must be read before ShowOnGrid, which can fill the slot. A hero in a slot that was empty
        // is selected by default, while showing an existing cell again keeps the player's choice
        // to deselect it.
        var isNew = GridCell((int)p.positionType) == null;
        var cell = ShowOnGrid(p, OnClickPetCell);
        if (cell != null)
        {
            if (isNew && !selectedHeroIndex.Contains((int)p.positionType)) selectedHeroIndex.Add((int)p.positionType);
            if (IsHeroLimit) cell.SetSelected(selectedHeroIndex.Contains((int)p.positionType));
        }
        UpdateBattleConditionText();
    }

    bool IsHeroLimit => conditionSetting?.teamCondition == BttleTeamCondition.HeroLimit;

    protected override bool IsInTeamShown(string? heroId) => !string.IsNullOrEmpty(heroId) && TeamShown?.formationPosition?.Any(p => p?.heroId == heroId) == true;

    /// <summary>
    /// _labels holds localization keys, so the text is resolved at the moment of asking; a hero
    /// without a label gets an empty string.
    /// </summary>
    protected override string StatusLabelOf(string? heroId) =>
        heroId != null && _labels.TryGetValue(heroId, out var key) ? Localization.Get(key) : "";

    Dictionary<string, string> _labels = new(StringComparer.Ordinal);

    /// <summary>The list's round labels of the battle's teams (only with more than one round).</summary>
    public void UpdateHeroIconStatus()
    {
        // The labels are replaced before RefreshIcons so that icons asking StatusLabelOf during
        // the redraw get the new ones.
        _labels = TeamEditRules.StatusLabelKeys(multiTeamIds, Team);
        RefreshIcons();
    }

    // ---------------- drops and selection ----------------

    protected override void OnCellDropped(int index, string heroId) => CallSetPosition(index, heroId);

    /// <summary>
    /// A hero that stands in the team shown moves there (the selection follows it); any other hero, also one of the
    /// current formation that the team of this round lacks, is placed with "Formation:SetPosition".
    /// </summary>
    public void CallSetPosition(int positon, string heroId)
    {
        var team = TeamShown;
        // The hero now at the target, or null for an empty position or a missing team. Together
        // with whether the dropped hero is already in the team, it decides between swap, set and
        // nothing.
        var there = team?.GetFormationPosition((FormationPositionType)positon)?.heroId;
        var inTeam = IsInTeamShown(heroId);
        switch (FormationRules.Decide(there, heroId, inTeam))
        {
            case FormationDropAction.Swap:
                var old = team?.formationPosition?.FirstOrDefault(p => p?.heroId == heroId);
                // Example: a selected hero at 1 is dropped on the unselected position 4, so 4 is
                // added and 1 removed, and the count stays the same. If both positions were
                // selected, both remain so and nothing changes.
                if (old != null && selectedHeroIndex.Contains((int)old.positionType) && !selectedHeroIndex.Contains(positon))
                {
                    selectedHeroIndex.Add(positon);
                    selectedHeroIndex.Remove((int)old.positionType);
                }
                userFormationManager.FormationSwapPosition(FormationType.NORMAL, curTeamId, (FormationPositionType)positon, heroId);
                break;
            case FormationDropAction.Set:
                // The team's name goes along with its id, which is why curTeamName is kept in step
                // with curTeamId.
                userFormationManager.FormationSetPosition(FormationType.NORMAL, (FormationPositionType)positon, heroId, curTeamName, curTeamId);
                break;
        }
        // Marks are redrawn for grid positions 0 to 5, because a swap can change two of them;
        // positions without a cell are skipped.
        if (IsHeroLimit)
            for (var i = 0; i < 6; i++) GridCell(i)?.SetSelected(selectedHeroIndex.Contains(i));
        UpdateBattleConditionText();
        RefreshIcons();
        UpdatePower();
    }

    protected override void OnClickPetCell(FormationTeamEditPagePetCell cell)
    {
        // -1 stands for a cell that is not connected to a grid slot. Such a tap cannot select
        // anything and just opens or closes the hero list.
        var index = cell.dragDropCell?.cellBase?.index ?? -1;
        if (IsHeroLimit && index != -1)
        {
            // Remove returns false when the position was not selected, so this one line toggles
            // it: a selected position is dropped, any other is added.
            if (!selectedHeroIndex.Remove(index)) selectedHeroIndex.Add(index);
            cell.SetSelected(selectedHeroIndex.Contains(index));
            UpdateBattleConditionText();
            // The tap chose or let go of the hero: the list stays open for the next pick.
            OnClickPetListButton(true);
            return;
        }
        OnClickPetListButton(!isPetListOn);
    }

    public void UpdateBattleConditionText()
    {
        if (conditionSetting == null) return;
        // The two results treat null differently: a null team text hides its label, while a null
        // win text leaves the last one standing.
        var (team, win) = TeamEditRules.ConditionTexts(conditionSetting, selectedHeroIndex.Count);
        if (teamConditionText != null)
        {
            teamConditionText.Node.SetActive(team != null);
            if (team != null) teamConditionText.Value = team;
        }
        if (win != null && winConditionText != null) winConditionText.Value = win;
    }

    // ---------------- buttons ----------------

    public override void OnClickBattleButton()
    {
        if (_battlePending) return;
        // Each round's team is looked up afresh, so the check sees the present formations. A
        // refusal alerts and returns before _battlePending is set, which leaves the button usable.
        var check = TeamEditRules.CheckBattle(conditionSetting, selectedHeroIndex.Count, fullMemberCondition, multiTeamIds.Select(Team));
        if (!check.Fire)
        {
            Alert(check.AlertKey!);
            return;
        }
        // Flag and wait are both in place before OnNext, because the subject runs its subscribers
        // inside that call. If the wait came afterwards, it would be registered only once the
        // opener had already reacted.
        _battlePending = true;
        // The hold ends with the opener's request answered or refused (or its time-out); unnamed, the page is left to the battle.
        if (!string.IsNullOrEmpty(battleRequestEvent))
            _battleHold.Disposable = pendingRequests.Wait(battleRequestEvent, _ => _battlePending = false);
        startBattleSubj.OnNext(true);
    }

    public override void OnClickRoundButton(int index)
    {
        if (index < 0 || index >= maxRound) return;
        // Set before the calls below, since UpdateEnemyTeam reads roundIndex to find its enemies.
        roundIndex = index;
        UpdateEnemyTeam();
        ChangePlayerTeam(index);
        SetupRoundInfo(index);
    }

    /// <summary>The two teams change rounds; the round shown keeps its number and shows the other team.</summary>
    public void OnClickRefreshButton()
    {
        // Example: teams 0, 1 become 1, 0, so round 0 now shows team 1. The hero labels depend on
        // this order and are rebuilt afterwards.
        multiTeamIds.Reverse();
        ChangePlayerTeam(roundIndex);
        UpdateHeroIconStatus();
    }

    public void OnClickClearInfoButton() => Alert("BattleCoreTeamEdit_noClearInfo");

    public void OnChangeTeamId(string teamIndex)
    {
        var formation = userFormationManager.FindUserFormation(UserFormationManager.Key(FormationType.NORMAL, teamIndex));
        // A preset is accepted only with exactly six members. A missing formation gives null,
        // which also differs from 6 and so ends in the same alert.
        if (formation?.teamMemberCount != 6)
        {
            Alert("BattleCoreTeamEdit_notEnoughSixHero");
            return;
        }
        userFormationManager.SetTeamId(FormationType.NORMAL, teamIndex);
        // Read after SetTeamId, so id, name and cells come from the formation the manager now
        // holds as current and not from the text passed in.
        var current = userFormationManager.curUserFormation.Value;
        ClearAll();
        curTeamId = current?.teamId ?? 0;
        curTeamName = current?.name ?? "";
        foreach (var p in current?.formationPosition ?? []) if (p != null) CreatePetCellDragDrop(p);
        UpdateTeamArrayBtn();
        RefreshIcons();
        UpdatePower();
    }

    public void UpdateTeamArrayBtn()
    {
        FormationUi.SetText(curTeamNameText, curTeamName);
        FormationUi.ShowTeamButtons(teamBtnImages, teamBtnSprite, curTeamId);
    }

    public void UpdateMonsterGodCell(UserMonsterGodProfile profile)
    {
        string?[] slots = [profile.slot1, profile.slot2, profile.slot3];
        for (var i = 0; i < monsterGodIcons.Count; i++)
        {
            // Icons and slots are paired by index; an icon beyond the third slot would get null
            // and be hidden.
            var id = i < slots.Length ? slots[i] : null;
            monsterGodIcons[i].Node.SetActive(!string.IsNullOrEmpty(id));
            if (!string.IsNullOrEmpty(id)) monsterGodIcons[i].Art = TeamEditArt.MonsterGod(id!);
        }
    }

    public void OnClickMonsterGodEdit() => uiManager.ShowPage(monsterGodFormationPage);

    // ---------------- the clan-tower tutorial ----------------

    /// <summary>The page's part of a tutorial section; only the clan tower's has one.</summary>
    public void BattleCoreTutor(TutorSection tutorSection)
    {
        // Ends here for other sections and for a clan-tower section that is already complete.
        if (tutorSection != TutorSection.ClanTower || tutorManager.IsTutorComplete(TutorSection.ClanTower)) return;
        var last = tutorManager.GetTutorLastStep(TutorSection.ClanTower);
        if (last == null)
        {
            // The section records only a level-up seen in this run: a player who reached the tower in an earlier run has
            // no record and no tutorial, which is no fault.
            Logger.Debug("Tutor record not found : " + tutorSection);
            return;
        }
        // Left in the middle: the section starts again from step 1.
        if (last.index is >= 4 and <= 10) tutorManager.ResetTutorProcess(TutorSection.ClanTower, 1);
        StartRoutine(TutorDialog());
    }

    /// <summary>The dialog of the clan-tower section's last completed step, and what its click saves.</summary>
    public static (string key, Vector2 dialog, (Vector2 pos, Vector2 size)? cutout, int save)? ClanTowerStep(int lastStep) => lastStep switch
    {
        3 => ("TutorMsg_ClanTower_2", new(-270, 110), (new(0, -175), new(260, 120)), 4),
        4 => ("TutorMsg_ClanTower_3", new(0, 75), (new(-340, 0), new(600, 400)), 5),
        5 => ("TutorMsg_ClanTower_4", new(-270, 110), (new(0, -175), new(260, 120)), 6),
        6 => ("TutorMsg_ClanTower_5", new(-270, 20), null, 7),
        7 => ("TutorMsg_ClanTower_6", new(25, 165), (new(-340, 0), new(600, 400)), 8),
        8 => ("TutorMsg_ClanTower_7", new(25, 165), null, 9),
        9 => ("TutorMsg_ClanTower_8", new(25, 140), null, 10),
        10 => ("TutorMsg_ClanTower_9", new(-270, 20), null, 11),
        _ => null,
    };

    /// <summary>
    /// Shows one dialog per run. Its click saves the next step and starts the routine again, so
    /// last step 3 saves 4, the next run shows the dialog for 4, and so on up to saving 11, which
    /// has no dialog and ends the chain.
    /// </summary>
    IEnumerator TutorDialog()
    {
        yield return null;
        // Checked after the one-frame wait, during which the page may have been destroyed or the
        // section completed.
        if (Node == null || Node.IsDestroyed || tutorManager.IsTutorComplete(TutorSection.ClanTower)) yield break;
        var dialog = tutorManager.OpenTutorDialogPopup();
        if (dialog == null) yield break;
        var last = tutorManager.GetTutorLastStep(TutorSection.ClanTower)?.index ?? -1;
        if (ClanTowerStep(last) is not { } step)
        {
            // The popup was opened before the step was looked up, so it has to be closed again
            // when there is nothing to show. A missing record counts as -1 and ends here too.
            dialog.OnClose();
            yield break;
        }
        dialog.SetDialog(Localization.Get(step.key), step.dialog);
        if (step.cutout is { } cut) dialog.SetShadowLayer(cut.pos, cut.size);
        var v0 = Vector3.Zero;
        Action act = () => { };
        // Passed to SetClickAction; true only for step 9.
        var force = false;
        switch (last)
        {
            // The click also performs the next button's action, so the page moves on with the
            // tutorial. Without a next button, the click merely saves the step.
            case 6 when nextButton != null:
                var at = dialog.ConvertTutorElementPosition(nextButton);
                dialog.CloneTutorElement(nextButton, at);
                dialog.SetPointer(true, at, v0, false, v0, v0, true, at + new Vector3(0, 120, 0), new Vector3(0, 0, 180), v0, false, v0, v0, v0, false, v0, v0, v0);
                act = OnClickNextButton;
                break;
            case 9:
                var grid = petCellDragDrop?.Node is { } g ? new Vector3(g.AnchoredPosition, 0) : v0;
                dialog.SetPointer(true, grid, new Vector3(2, 2, 1), false, v0, v0, true, grid + new Vector3(100, -20, 0), new Vector3(0, 0, 45), v0, false, v0, v0, v0, false, v0, v0, v0);
                force = true;
                break;
            case 10:
                act = () => OnClickPetListButton(true);
                break;
        }
        // The order matters: the step's action runs first, then the save, and the new run comes
        // last because it reads the saved step to choose its dialog.
        dialog.SetClickAction(() =>
        {
            act();
            tutorManager.SaveTutorProcess(TutorSection.ClanTower, step.save);
            StartRoutine(TutorDialog());
        }, force);
    }

    protected override void OnDestroy()
    {
        // Drops the wait so that a late answer no longer calls back into this page.
        _battleHold.Dispose();
        _tutor.Dispose();
        startBattleSubj.Dispose();
        base.OnDestroy();
    }

    /// <summary>
    /// Creates the node tree and the page component on its root. BuildBars follows the TeamEditView
    /// calls because it uses requirementGroup, which must be assigned by then.
    /// </summary>
    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(BattleCoreTeamEditPage)).Stretch().Node;
        var page = ctx.Add<BattleCoreTeamEditPage>(root);
        page.pageSignature = PageSignature.BattleCoreTeamEditPage;
        TeamEditView.Root(page, root, Localization.Get("BattleCoreTeamEdit_Title"));
        TeamEditView.Enemies(page, root);
        TeamEditView.Grid(ctx, page, root);
        var row = TeamEditView.ButtonRow(page, root, 20);
        TeamEditView.BattleControls(page, root, row);
        BuildBars(page, root);
        TeamEditView.HeroList(ctx, page, root);
        // The sequence decides the final order: Header ends as the last child, with DragLayer just
        // before it.
        root.FindDeep("DragLayer")?.SetAsLastSibling();
        root.FindDeep("Header")?.SetAsLastSibling();
        return root;
    }

    static void BuildBars(BattleCoreTeamEditPage page, Node root)
    {
        var power = Themed.Panel("BattlePowerBar", PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 112).Size(300, 50).Under(root).Node;
        page.battlePowerBar = power;
        page.battlePowerText = Themed.Label("BattlePowerText", "", TextRole.Number).Fill().Under(power).Node.GetComponent<Text>();
        page.battlePowerText!.Color = UiTheme.Colors.GoldLight;
        // Occupies the same place as the plain power bar and starts inactive; Mode shows at most
        // one of the two.
        var vs = Themed.Panel("VsBattlePowerBar", PanelStyle.Dark).Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0).Pos(0, 112).Size(480, 50).Active(false).Under(root).Node;
        page.vsBattlePowerBar = vs;
        page.vsBattlePowerText = Themed.Label("VsBattlePowerText", "", TextRole.Number, TextAnchor.MiddleLeft).Fill().Stretch(16, 0, 260, 0).Under(vs).Node.GetComponent<Text>();
        Themed.Label("Vs", "VS", TextRole.Heading).Fill().Stretch(200, 0, 200, 0).Under(vs);
        page.vsBattleEnemyPowerText = Themed.Label("VsBattleEnemyPowerText", "", TextRole.Number, TextAnchor.MiddleRight).Fill().Stretch(260, 0, 16, 0).Under(vs).Node.GetComponent<Text>();
        // Still bars and rows are shown from kept pictures (a dark panel's shadow reaches 24 below it).
        FormationUi.Keep(power, 26);
        FormationUi.Keep(vs, 26);

        // The width is five buttons of 52 plus four gaps of 8, so 260 + 32 = 292.
        var presets = UI.Row("TeamPresetList", spacing: 8, alignment: TextAnchor.MiddleRight).Anchor(AnchorPreset.TopRight).Pivot(1, 1)
            .Pos(-16, TeamEditView.GridTop + 60).Size(5 * 52 + 32, 52).Active(false).Under(root).Node;
        page.teamPresetList = presets;
        page.gridRiders.Add(presets);
        for (var i = 0; i < 5; i++)
        {
            var b = Themed.Image("TeamButton" + i, page.teamBtnSprite[0], raycast: true).Size(52, 52).Under(presets).Node;
            Themed.Label("Label", (i + 1).ToString(CultureInfo.InvariantCulture), TextRole.Heading).Fill().Under(b);
            b.AddComponent(new CommonButton { scaler = true });
            page.teamBtnImages.Add(b.GetComponent<ThemedImage>()!);
            // Team ids start at 0 and labels at 1, so the button marked 1 picks team 0. The local
            // copy is needed because the click handler would otherwise capture the loop variable
            // and read its final value, 5.
            var team = i.ToString(CultureInfo.InvariantCulture);
            Clicks.Bind(b, () => page.OnChangeTeamId(team), page);
        }
        FormationUi.Keep(presets);
        page.curTeamNameText = Themed.Label("CurTeamNameText", "", TextRole.Secondary, TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1)
            .Pos(20, TeamEditView.GridTop + 56).Size(220, 44).Under(root).Node.GetComponent<Text>();
        page.gridRiders.Add(page.curTeamNameText!.Node);
        // Uses the label already inside the requirement group if there is one, and creates it
        // there otherwise.
        page.winConditionText = page.requirementGroup?.FindDeep("WinConditionText")?.GetComponent<Text>()
            ?? Themed.Label("WinConditionText", "", TextRole.Caption, TextAnchor.LowerLeft).Fill().Stretch(12, 2, 12, 30).Under(page.requirementGroup!).Node.GetComponent<Text>();
        page.clearInfoButton = FormationUi.Button("ClearInfoButton", "i", ButtonStyle.Close, 52, 52).Anchor(AnchorPreset.TopRight).Pivot(1, 1)
            .Pos(-16, -FormationUi.HeaderHeight - 14).Active(false).Under(root).Node;
        // Above the power bars (the versus bar reaches across to the enemy's power).
        var gods = UI.Row("MonsterGodRow", spacing: 8, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.BottomRight).Pivot(1, 0).Pos(-16, 112 + 50 + 12)
            .Size(3 * 52 + 16 + 60, 52).Under(root).Node;
        // Three icons, matching the three slots that UpdateMonsterGodCell pairs with them by
        // order. With the edit button they take 3 × 48 + 56 plus three gaps of 8, which is 224 of
        // the row's 232.
        for (var i = 0; i < 3; i++)
            page.monsterGodIcons.Add(Themed.Image("MonsterGodIcon" + i, TeamEditArt.MonsterGod("")).Size(48, 48).Under(gods).Node.GetComponent<ThemedImage>()!);
        page.monsterGodEditButton = FormationUi.Button("MonsterGodEditButton", "神", ButtonStyle.Secondary, 56, 50).Under(gods).Node;
        FormationUi.Keep(gods);
    }
}
