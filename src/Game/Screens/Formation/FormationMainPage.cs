using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Core.MainPage;
using Game.Core.Sound;
using Game.Data.Economy;
using Game.Data.Progression;
using Game.Data.Tutorial;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Lists;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation;

/// <summary>
/// The formation page: the six positions of the current NORMAL team, the player's heroes below them, the team
/// buttons and names. Heroes are placed and moved by dragging; every change is one request of the formation
/// manager, and the board is drawn again from the manager's records after each reply and team switch.
/// </summary>
public partial class FormationMainPage : PageContainer, IFormationMainPageRedirect, IFormationMainPageTutorial
{
    public const int Teams = 5;

    readonly IServiceProvider diContainer;
    readonly UserFormationManager userFormationManager;
    readonly UserHeroManager userHeroManager;
    readonly GameAccountManager gameAccountManager;
    readonly NewbieTutorialManager newbieTutorialManager;
    readonly TutorManager tutorManager;
    readonly HeroSettingManager heroSettingManager;
    readonly NodeSocket nodeSocket;
    public Node? editPage, detailPage, teamEditPage;
    /// <summary>Says that no hero of the chosen camp is owned.</summary>
    public Node? listEmptyText;
    public FormationDetailPage? formationDetail;
    public CommonDragDrop? petCellDragDrop, herobackpackDragDrop;
    public UIScrollModule? backpackScrollView;
    public UiTemplate? heroBackPackCell;
    public Node? bottomPetList, bottomPetListHideShowButton;
    public TabBar? bottomPetTabList;
    public readonly List<ThemedImage> teamBtnImages = new();
    /// <summary>A team button's look: 0 not selected, 1 selected.</summary>
    public Art[] teamBtnSprite = [new PanelArt(UiTheme.Style(ButtonStyle.Secondary)), new PanelArt(UiTheme.Style(ButtonStyle.Primary))];
    public readonly List<InputField> teamName = new();
    public Text? curteamName;
    public Node? formationArrayPopup, formationListButton, formationPetCell;
    public string heroTabBarPage = InjectedObjectID.HeroTabBarPage;
    public string heroInfoPage = InjectedObjectID.HeroInfoPage;
    public string commonDescriptionPopup = InjectedObjectID.CommonDescriptionPopup;
    public string teamEditPageTemplate = InjectedObjectID.FormationTeamEditPage;
    public int curTeamId;
    public string curTeamName = "";
    public bool redirectToDetailPage;
    public Node? firstHeroIconController;
    public UserFormationPosition? tutorialDragUserFormationPosition;
    public Node? backButton, helpButton, detailButton, teamEditButton, heroListButton, formationArrayPopupButton;

    // What one set-up subscribed (a second set-up replaces it), the tutorial's step stream, the cells' drops.
    readonly SerialDisposable _setup = new();
    readonly SerialDisposable _tutorial = new();
    readonly CompositeDisposable _cellDrops = new();
    readonly HashSet<FormationHeroIconController> _wiredIcons = new();
    List<UserHero> _listed = new();
    bool _teamsStale;

    public FormationMainPage(UIManager uiManager, IServiceProvider diContainer, UserFormationManager userFormationManager, UserHeroManager userHeroManager,
        GameAccountManager gameAccountManager, NewbieTutorialManager newbieTutorialManager, TutorManager tutorManager, HeroSettingManager heroSettingManager,
        NodeSocket nodeSocket) : base(uiManager)
    {
        this.diContainer = diContainer;
        this.userFormationManager = userFormationManager;
        this.userHeroManager = userHeroManager;
        this.gameAccountManager = gameAccountManager;
        this.newbieTutorialManager = newbieTutorialManager;
        this.tutorManager = tutorManager;
        this.heroSettingManager = heroSettingManager;
        this.nodeSocket = nodeSocket;
    }

    IEnumerable<UserFormationPosition> Records => userFormationManager.curFormationPostion.Values.Where(p => p != null);

    protected override void Start()
    {
        Clicks.Bind(backButton, OnBackBtnClicked, this);
        Clicks.Bind(helpButton, OnClickHelpButton, this);
        Clicks.Bind(detailButton, OnClickDetailPage, this);
        Clicks.Bind(teamEditButton, OnClickTeamEditPageButton, this);
        Clicks.Bind(heroListButton, OnClickHeroInfoPageButton, this);
        Clicks.Bind(formationArrayPopupButton, OnClickFormationArrayPopupButton, this);
        Clicks.Bind(bottomPetListHideShowButton, () => bottomPetList?.SetActive(!bottomPetList.ActiveSelf), this);
        teamEditButton?.SetActive(ScreenTemplates.TryGet(diContainer, teamEditPageTemplate) != null);
        // Every reply (or a refusal put back) redraws the board and the list's in-team marks.
        userFormationManager.pointChangeSubject.Subscribe(_ => RefreshBoard()).AddTo(this);
        nodeSocket.onRefused.Subscribe(refusal =>
        {
            if (refusal.Names(UserFormationManager.SetPositionEvent) || refusal.Names(UserFormationManager.SwapPositionEvent))
                uiManager.ShowAlert(Localization.Get(refusal.error), 2);
        }).AddTo(this);
        bottomPetTabList?.curTabbar?.Subscribe(_ => FilterList()).AddTo(this);
    }

    // ---------------- set-up ----------------

    public void Setup(bool redirectToDetailPage)
    {
        var subscriptions = new CompositeDisposable();
        _setup.Disposable = subscriptions;
        formationListButton?.SetActive(false);
        ShowTeams();
        // Teams fetched again (or for the first time, when the page opens before the login's fetches answer) are
        // drawn once their records are in, on the next frame.
        userFormationManager.curUserFormation.Skip(1).Subscribe(_ => _teamsStale = true).AddTo(subscriptions);
        _listed = userHeroManager.userHeroDic.Values.Where(h => h != null && h.star >= 1).ToList();
        FilterList();
        userHeroManager.userHerosUpdatedAll.Subscribe(_ =>
        {
            _listed = userHeroManager.userHeroDic.Values.Where(h => h != null && h.star >= 1).ToList();
            FilterList(keepPosition: true);
        }).AddTo(subscriptions);
        for (var i = 0; i < teamName.Count; i++)
        {
            var field = teamName[i];
            Editable(field, false);
            var team = i;
            field.OnEndEdit.Subscribe(text =>
            {
                Editable(field, false);
                EndEditName(text, team);
            }).AddTo(subscriptions);
        }
        this.redirectToDetailPage = redirectToDetailPage;
        if (redirectToDetailPage) OnClickDetailPage();
    }

    // The current team on the board, the team buttons and the names in the team list, as the manager holds them.
    void ShowTeams()
    {
        curTeamId = userFormationManager.normalTeamIdInt;
        curTeamName = userFormationManager.TeamName(curTeamId);
        RefreshBoard();
        for (var i = 0; i < teamName.Count; i++)
        {
            if (teamName[i].IsFocused) continue;
            teamName[i].SetTextWithoutNotify(userFormationManager.TeamName(i));
        }
        UpdateTeamArrayBtn();
    }

    protected override void Update()
    {
        if (!_teamsStale) return;
        _teamsStale = false;
        ShowTeams();
    }

    // ---------------- the hero list ----------------

    /// <summary>The heroes the list shows for a faction tab (-1: all), in the roster's order.</summary>
    public static List<UserHero> Filter(IEnumerable<UserHero> heroes, int tab, HeroSettingManager settings) =>
        heroes.Where(h => tab == -1 || settings.GetSetting(h.heroId ?? "") is { } s && (int)s.campsite == tab).ToList();

    void FilterList(bool keepPosition = false)
    {
        if (backpackScrollView == null || heroBackPackCell == null) return;
        var tab = bottomPetTabList?.curTabbar?.Value?.index ?? -1;
        // The tabs' looks change with the tab chosen.
        bottomPetTabList?.Node.InvalidateDrawing();
        var rows = Filter(_listed, tab, heroSettingManager).Cast<object?>().ToList();
        if (backpackScrollView.objectList.Count == 0) backpackScrollView.SetData(ListCellsInView, heroBackPackCell, rows, BindHeroCell);
        else backpackScrollView.UpdateData(rows, BindHeroCell, true, !keepPosition);
        listEmptyText?.SetActive(rows.Count == 0);
    }

    /// <summary>Icons kept in the list's window (two rows, about five columns in view).</summary>
    public const int ListCellsInView = 10;

    void BindHeroCell(Node cell, object? data)
    {
        if (cell.GetComponent<FormationHeroIconController>() is not { } handle || data is not UserHero hero) return;
        handle.main = herobackpackDragDrop;
        handle.heroiconController?.Setup(hero, 1, 1, true);
        handle.Node.UserData = hero;
        handle.heroiconController?.inTeam?.SetActive(IsInTeam(hero.heroId));
        if (_wiredIcons.Add(handle))
        {
            handle.onDroppedBaseIndex.Subscribe(p => { if (handle.Node.UserData is UserHero h) OnListDrop(p, h); }).AddTo(handle);
        }
        if (hero == _listed.LastOrDefault()) firstHeroIconController = cell;
    }

    bool IsInTeam(string? heroId) => !string.IsNullOrEmpty(heroId) && Records.Any(r => r.heroId == heroId);

    void RefreshInTeamMarks()
    {
        foreach (var cell in backpackScrollView?.objectList ?? [])
            if (cell.GetComponent<FormationHeroIconController>() is { } handle && cell.UserData is UserHero hero)
                handle.heroiconController?.inTeam?.SetActive(IsInTeam(hero.heroId));
    }

    // ---------------- the board ----------------

    CommonDragDropBase? BoardBase(FormationPositionType type) =>
        petCellDragDrop != null && (int)type >= 0 && (int)type < petCellDragDrop.commonDragDropBases.Count ? petCellDragDrop.commonDragDropBases[(int)type] : null;

    static FormationMainPagePetCell? CellOn(CommonDragDropBase? slot) => slot?.cell.Value?.Node.GetComponent<FormationMainPagePetCell>();

    /// <summary>Makes, refreshes or removes the cell of a record's position.</summary>
    public void CreatePetCellDragDrop(UserFormationPosition record)
    {
        if (BoardBase(record.positionType) is not { } slot || petCellDragDrop == null) return;
        if (string.IsNullOrEmpty(record.heroId))
        {
            slot.cell.Value?.Node.Destroy();
            slot.cell.Value = null;
            return;
        }
        if (CellOn(slot) is { } existing)
        {
            existing.Setup(record, OnClickFormationLevelUpPageButton, OnClickGearIcon, OnClickSoulIcon);
            return;
        }
        var dragCell = petCellDragDrop.Create((int)record.positionType, out var node);
        if (dragCell == null || node?.GetComponent<FormationMainPagePetCell>() is not { } cell) return;
        dragCell.droppedOnlyCallSelf = true;
        cell.Setup(record, OnClickFormationLevelUpPageButton, OnClickGearIcon, OnClickSoulIcon);
        dragCell.onDroppedBaseIndex.Subscribe(i => { if (cell.curData != null) OnClickFormationDragDrop(i, cell.curData); }).AddTo(cell);
    }

    /// <summary>Removes the cell of every position.</summary>
    public void ClearAll()
    {
        foreach (var slot in petCellDragDrop?.commonDragDropBases ?? [])
        {
            if (slot.cell.Value is { } cell) cell.Node.DestroyNow();
            slot.cell.Value = null;
            foreach (var child in slot.CellParent.Children.Where(c => c.GetComponent<FormationMainPagePetCell>() != null).ToArray()) child.DestroyNow();
        }
    }

    /// <summary>The board as the manager's records say, and the list's marks with it.</summary>
    public void RefreshBoard()
    {
        ClearAll();
        foreach (var record in Records.ToList()) CreatePetCellDragDrop(record);
        RefreshInTeamMarks();
    }

    void OnListDrop(int position, UserHero hero)
    {
        var wasInTeam = IsInTeam(hero.heroId);
        CallSetPosition(position, hero);
        if (!wasInTeam && hero.heroId != null) CreatePetCellDragDrop(PreviewOf(position, hero.heroId));
    }

    // The record shown before the reply: the position's own record of the current team, else the last one known there.
    UserFormationPosition PreviewOf(int position, string heroId)
    {
        var own = Records.FirstOrDefault(r => (int)r.positionType == position);
        return FormationRules.Preview(position, heroId, own ?? userFormationManager.formationPostionSaveAlldata.GetValueOrDefault(position));
    }

    /// <summary>A list drop of hero H on position p: a move when H stands on the board, else a placement; nothing when p shows H.</summary>
    public void CallSetPosition(int positon, UserHero userHero)
    {
        if (userHero.heroId is not { } heroId) return;
        var shown = CellOn(BoardBase((FormationPositionType)positon))?.curData?.heroId;
        switch (FormationRules.Decide(shown, heroId, IsInTeam(heroId)))
        {
            case FormationDropAction.Swap:
                userFormationManager.FormationSwapPosition(FormationType.NORMAL, curTeamId, (FormationPositionType)positon, heroId);
                break;
            case FormationDropAction.Set:
                userFormationManager.FormationSetPosition(FormationType.NORMAL, (FormationPositionType)positon, heroId, curTeamName, curTeamId);
                break;
        }
    }

    /// <summary>The tutorial's drop: placed and shown at once, the shown record kept for the level-up step.</summary>
    public void SetPetToCell(int positon, UserHero userHero)
    {
        if (userHero.heroId is not { } heroId || !userHeroManager.userHeroDic.ContainsKey(heroId)) return;
        CallSetPosition(positon, userHero);
        tutorialDragUserFormationPosition = PreviewOf(positon, heroId);
        CreatePetCellDragDrop(tutorialDragUserFormationPosition);
    }

    public void OnClickFormationDragDrop(int position, UserFormationPosition target)
    {
        if (string.IsNullOrEmpty(target.heroId)) return;
        userFormationManager.FormationSwapPosition(FormationType.NORMAL, curTeamId, (FormationPositionType)position, target.heroId);
    }

    // ---------------- teams ----------------

    public void OnChangeTeamId(string teamId)
    {
        userFormationManager.SetTeamId(FormationType.NORMAL, teamId);
        ClearAll();
        var current = userFormationManager.curUserFormation.Value;
        curTeamId = userFormationManager.allFormation.ContainsKey(UserFormationManager.Key(FormationType.NORMAL, teamId))
            ? current.teamId
            : int.TryParse(teamId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        curTeamName = userFormationManager.TeamName(curTeamId);
        foreach (var record in Records.ToList()) CreatePetCellDragDrop(record);
        UpdateTeamArrayBtn();
        RefreshInTeamMarks();
    }

    public void UpdateTeamArrayBtn()
    {
        if (curteamName != null) curteamName.Value = curTeamName;
        FormationUi.ShowTeamButtons(teamBtnImages, teamBtnSprite, curTeamId);
    }

    public void EditName(InputField field)
    {
        Editable(field, true);
        field.Activate();
    }

    // A name not being edited is only read: its field lets a tap through to the team list's closer behind it.
    static void Editable(InputField field, bool editable)
    {
        field.Interactable = editable;
        foreach (var part in field.Node.DescendantsAndSelf())
            if (part.GetComponent<Graphic>() is { } graphic) graphic.RaycastTarget = editable;
    }

    public void EndEditName(string name, int teamId) =>
        userFormationManager.FormationEditName(new FormationEditNameQuery { teamId = teamId, formationType = FormationType.NORMAL.ToString(), name = name });

    public void OnClickFormationArrayPopupButton()
    {
        formationArrayPopup?.SetActive(!formationArrayPopup.ActiveSelf);
        foreach (var field in teamName) Editable(field, false);
    }

    // ---------------- views and tabs ----------------

    public void OnClickDetailPage()
    {
        if (!FormationRules.HasSixHeroes(userFormationManager.curUserFormation.Value))
        {
            uiManager.ShowAlert(Localization.Get("FormationMainPage_notEnoughSixHero_DetailPage"), 2);
            return;
        }
        detailPage?.SetActive(true);
        editPage?.SetActive(false);
        formationDetail?.Refresh();
    }

    public void OnClickEditPage()
    {
        editPage?.SetActive(true);
        detailPage?.SetActive(false);
    }

    public void OnClickTeamEditPageButton()
    {
        if (!FormationRules.HasSixHeroes(userFormationManager.curUserFormation.Value))
        {
            uiManager.ShowAlert(Localization.Get("FormationMainPage_notEnoughSixHero"), 2);
            return;
        }
        if (teamEditPage == null && ScreenTemplates.TryGet(diContainer, teamEditPageTemplate) is { } template)
        {
            teamEditPage = template.Instantiate(diContainer, Node);
            teamEditPage.Stretch();
            if (teamEditPage.GetComponent<TeamEdit.FormationTeamEditPage>() is { } embedded)
            {
                embedded.editPage = editPage;
                embedded.detailPage = detailPage;
                embedded.hostHeader = Node.Children.FirstOrDefault(c => c.Name == "Header");
            }
        }
        if (teamEditPage == null) return;
        editPage?.SetActive(false);
        teamEditPage.GetComponent<TeamEdit.FormationTeamEditPage>()?.hostHeader?.SetActive(false);
        teamEditPage.SetActive(true);
        teamEditPage.GetComponentInChildren<IFormationTeamEditPage>(includeInactive: true)?.Setup(false);
    }

    public void OnClickHeroInfoPageButton() => uiManager.ShowPage(heroInfoPage);

    public void OnClickHelpButton() =>
        uiManager.ShowPopup<CommonDescriptionPopup>(commonDescriptionPopup)?.SetText(Localization.Get("FormationMainPage_Help_Content"), Localization.Get("FormationMainPage_Help_Title"));

    HeroTabBarPage? OpenTabPage() => uiManager.ShowPage(heroTabBarPage)?.GetComponent<HeroTabBarPage>();

    /// <summary>A tap on a position without a hero: the hero list shows, and the hint says a hero is dragged from it.</summary>
    public void OnClickEmptyPosition(FormationPositionType type)
    {
        if (BoardBase(type)?.cell.Value != null) return;
        bottomPetList?.SetActive(true);
        uiManager.ShowAlert(Localization.Get("FormationMainPage_EmptyPositionHint"), 2);
    }

    public void OnClickFormationLevelUpPageButton(UserFormationPosition record) => OpenTabPage()?.Setup(HeroTabBarPage.TabBarPage.HeroPage, record);

    public void OnClickGearIcon(UserFormationPosition record)
    {
        if (!FormationRules.IsGearUnlocked(gameAccountManager.currentUserProfile))
        {
            uiManager.ShowAlert(Localization.Get("FormationMainPage_notUnlockGear"), 2);
            return;
        }
        OpenTabPage()?.Setup(HeroTabBarPage.TabBarPage.EquipmentPage, record);
    }

    public void OnClickSoulIcon(UserFormationPosition record) => OpenTabPage()?.Setup(HeroTabBarPage.TabBarPage.BattleSoulPage, record);

    public override void OnBackBtnClicked()
    {
        if (editPage is { ActiveSelf: true })
        {
            base.OnBackBtnClicked();
            return;
        }
        if (detailPage is { ActiveSelf: true })
        {
            if (redirectToDetailPage) base.OnBackBtnClicked();
            else OnClickEditPage();
        }
    }

    // ---------------- shown, and the tutorial ----------------

    public override void OnPageShown()
    {
        base.OnPageShown();
        UiSound.PlayOneShot(this, SoundEffect.Formation);
        if (tutorManager.IsTutorComplete(TutorSection.Newbie)) return;
        Tutor(newbieTutorialManager.currentStep);
        // One reaction per step however often the page shows.
        _tutorial.Disposable = newbieTutorialManager.newbieTutorialStepObserver.Subscribe(Tutor);
    }

    public void Tutor(TutorNewbieStep step) => uiManager.StartRoutine(TutorStep(step));

    IEnumerator TutorStep(TutorNewbieStep step)
    {
        yield return null;
        yield return new WaitForSeconds(0.1f);
        if (Node == null || Node.IsDestroyed) yield break;
        switch (step)
        {
            case TutorNewbieStep.Msg_Team_Edit_Press_Hero_Cell or TutorNewbieStep.Msg_Team_Edit_Kizuna_Intro:
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, formationPetCell, EnableBottomPetList);
                break;
            case TutorNewbieStep.Msg_Team_Edit_Force_Drag_Hero_To_Cell:
                newbieTutorialManager.RemoveBlackBlock();
                StartRoutine(ForcedDrag());
                break;
            case TutorNewbieStep.Msg_Team_Edit_Hide_BottomList:
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, bottomPetListHideShowButton, DisableBottomPetList);
                break;
            case TutorNewbieStep.Msg_Avg10:
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, null, null);
                break;
            case TutorNewbieStep.Msg_Team_Edit_Press_Hero_Detail:
                newbieTutorialManager.TutorStepChecker(TutorSection.Newbie, formationPetCell, TutorialGoToLevelUpPage);
                break;
        }
    }

    public const string ForcedDragVoice = "VoTut_11";
    public const string ForcedDragMessageKey = "TutorMsg_Newbie_TeamEditIntroMsg_DragHeroToCell";
    /// <summary>Where the step's pointers stand from the target cell: the hand above it, the drag hint left of and below it.</summary>
    public static readonly Vector3 ForcedDragHand = new(0, 120, 0), ForcedDragHint = new(-290, -65, 0);

    /// <summary>The copy of the list icon the player drags in step 24, while the step is open.</summary>
    public FormationHeroIconController? tutorialDragClone;

    // Step 24: a copy of the last listed hero's icon lies over the dialog where the icon stands, and only its drop on
    // the target cell places the hero and ends the step; dropped elsewhere it springs back and the step stays open.
    IEnumerator ForcedDrag()
    {
        yield return null;
        if (Node == null || Node.IsDestroyed) yield break;
        bottomPetList?.SetActive(true);
        if (backpackScrollView is { } list)
        {
            if (list.scrollView.Horizontal) list.scrollView.HorizontalNormalizedPosition = 1;
            else list.scrollView.VerticalNormalizedPosition = 0;
            list.OnValueChange(default);
        }
        // The list lays the scrolled cells out on this frame.
        yield return null;
        if (Node == null || Node.IsDestroyed) yield break;
        newbieTutorialManager.PlayVoice(ForcedDragVoice);
        if (tutorManager.OpenTutorDialogPopup() is not { } dialog) yield break;
        dialog.SetDialog(Localization.Get(ForcedDragMessageKey), new System.Numerics.Vector2(-540, -30));
        var hero = _listed.LastOrDefault();
        var icon = backpackScrollView?.objectList.FirstOrDefault(n => n.ActiveInHierarchy && n.UserData == hero) ?? firstHeroIconController;
        firstHeroIconController = icon;
        if (icon?.GetComponent<FormationHeroIconController>() is { } handle) handle.tutoriaDraglTarget = formationPetCell;
        var placed = false;
        if (hero != null && icon != null && formationPetCell != null && CloneListIcon(dialog, icon, hero) is { } clone)
        {
            tutorialDragClone = clone;
            clone.onDroppedBaseIndex.Subscribe(i =>
            {
                if (!placed && hero.heroId is { } id && userHeroManager.userHeroDic.ContainsKey(id))
                {
                    placed = true;
                    SetPetToCell(i, hero);
                }
                ShowListIcon(icon, true);
                // The recycled icon goes back to an ordinary list icon, lighting the positions it is dragged over.
                if (icon.GetComponent<FormationHeroIconController>() is { } listed) listed.tutoriaDraglTarget = null;
                tutorialDragClone = null;
                newbieTutorialManager.Next();
                dialog.OnClose();
            }).AddTo(clone);
            ShowListIcon(icon, false);
        }
        else Logger.Warning("FormationMainPage: no hero icon to drag in the tutorial");
        var cell = formationPetCell != null ? dialog.ConvertTutorElementPosition(formationPetCell) : Vector3.Zero;
        dialog.SetPointer(true, cell, Vector3.Zero, false, Vector3.Zero, Vector3.Zero, true, cell + ForcedDragHand, new Vector3(0, 0, 180), Vector3.Zero,
            false, Vector3.Zero, Vector3.Zero, Vector3.Zero, true, cell + ForcedDragHint, Vector3.Zero, Vector3.Zero);
        // Only the drop ends the step: a tap on the background or the circle does nothing.
        dialog.SetClickAction(() => { }, false);
        if ((dialog as Component)?.Node.FindDeep("CircleBtn")?.GetComponent<Graphic>() is { } circle) circle.RaycastTarget = false;
    }

    // A draggable copy of a list icon on the dialog's plane of copies, over the icon and as large as it.
    FormationHeroIconController? CloneListIcon(ITutorDialogPopup dialog, Node icon, UserHero hero)
    {
        if (heroBackPackCell == null || (dialog as Component)?.Node is not { } popup) return null;
        var plane = popup.FindDeep("CloneObjectPlane") ?? popup;
        var at = dialog.ConvertTutorElementPosition(icon);
        // The copy springs back to its holder's centre when it is released off the target.
        var holder = UI.Node(icon.Name + "(Clone)").Anchor(AnchorPreset.Center).Pos(at.X, at.Y).Size(0, 0).Under(plane).Node;
        var node = heroBackPackCell.Instantiate(diContainer, holder);
        node.AnchorMin = node.AnchorMax = node.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        node.AnchoredPosition = System.Numerics.Vector2.Zero;
        var screen = Node.Loop?.ScreenSize ?? System.Numerics.Vector2.One;
        var canvas = uiManager.popupCanvas.Size;
        if (node.SizeDelta.X > 0 && screen.X > 0) node.LocalScale = new System.Numerics.Vector2(icon.WorldBounds.Width * canvas.X / screen.X / node.SizeDelta.X);
        if (node.GetComponent<FormationHeroIconController>() is not { } clone) return null;
        clone.isTutorialClone = true;
        clone.tutoriaDraglTarget = formationPetCell;
        clone.main = herobackpackDragDrop;
        clone.heroiconController?.Setup(hero, 1, 1, true);
        clone.heroiconController?.inTeam?.SetActive(IsInTeam(hero.heroId));
        return clone;
    }

    static void ShowListIcon(Node icon, bool shown) => icon.GetOrAddComponent<FadeGroup>().Alpha = shown ? 1 : 0;

    public void EnableBottomPetList() => bottomPetList?.SetActive(true);

    public void DisableBottomPetList() => bottomPetList?.SetActive(false);

    public void TutorialGoToLevelUpPage() => OpenTabPage()?.Setup(HeroTabBarPage.TabBarPage.HeroPage, tutorialDragUserFormationPosition);

    protected override void OnDestroy()
    {
        _setup.Dispose();
        _tutorial.Dispose();
        _cellDrops.Dispose();
        base.OnDestroy();
    }
}
