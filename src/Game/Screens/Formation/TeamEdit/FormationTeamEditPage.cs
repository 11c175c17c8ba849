/*
 * Edits one team of the normal formation and keeps its view in step with the managers' state.
 * Build creates the nodes and fills the page's public fields, then Setup reads the current
 * formation, draws its records and subscribes to position and monster-god changes. A drop goes
 * through OnCellDropped to CallSetPosition, which only sends a request; the figures change when
 * pointChangeSubject publishes the resulting positions. Team buttons and preset names both lead to
 * OnChangeTeamId, which redraws the grid from the new current formation. The standalone flag
 * decides whether leaving closes the page or hands the screen back to the host's nodes.
 */
using System.Globalization;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Installers;
using Game.Data.Progression;
using Game.Net;
using Game.Net.Records;
using Game.Screens.Formation.Widgets;
using Game.Settings;
using Game.Ui;
using Game.Ui.Common;
using Game.Ui.Theme;
using R3;

namespace Game.Screens.Formation.TeamEdit;

/// <summary>
/// The editor of the current formation: its six heroes as figures on the grid, the player's heroes below, team presets
/// and the team's monster-god row. Every drop is one formation request; the grid follows the replies.
/// </summary>
public class FormationTeamEditPage : TeamEditPageBase, IFormationTeamEditPage
{
    /// <summary>
    /// Sets how many team buttons and preset names are built, and the preset list's height. The
    /// button row in TeamBar writes its own 5 into its width, so the two must change together.
    /// </summary>
    public const int Teams = 5;
    readonly UserMonsterGodManager userMonsterGodManager;
    public bool standalone = true;
    /// <summary>
    /// Zero-based, and equal to the index of the team's button and name field; the button labels
    /// show it plus one. It is 0 when there is no current formation.
    /// </summary>
    public int curTeamId;
    public string curTeamName = "";
    /// <summary>
    /// The host's views, used when this page is embedded: going back shows editPage, the detail
    /// button shows detailPage.
    /// </summary>
    public Node? editPage;
    public Node? detailPage;
    /// <summary>Embedded: the host's header, hidden while this page (with its own header) shows.</summary>
    public Node? hostHeader;
    public Node? formationListButton, formationArrayPopup, formationArrayPopupButton, monsterGodEditButton;
    public Text? curTeamNameText;
    public readonly List<ThemedImage> teamBtnImages = new();
    /// <summary>
    /// Index 0 is the look each team button is built with; ShowTeamButtons receives the pair to
    /// mark the current team.
    /// </summary>
    public Art[] teamBtnSprite = [new PanelArt(UiTheme.Style(ButtonStyle.Secondary)), new PanelArt(UiTheme.Style(ButtonStyle.Primary))];
    public readonly List<InputField> teamName = new();
    public readonly List<ThemedImage> monsterGodIcons = new();
    public string commonConfigPopup = InjectedObjectID.CommonConfirmPopup;
    public string monsterGodFormationPage = InjectedObjectID.MonsterGodFormationPage;

    public FormationTeamEditPage(UIManager uiManager, IServiceProvider diContainer, UserFormationManager userFormationManager, UserHeroManager userHeroManager,
        HeroSettingManager heroSettingManager, UserMonsterGodManager userMonsterGodManager, NodeSocket nodeSocket)
        : base(uiManager, diContainer, userFormationManager, userHeroManager, heroSettingManager, nodeSocket) =>
        this.userMonsterGodManager = userMonsterGodManager;

    /// <summary>
    /// Evaluated anew on each use, so it reflects the manager's present positions. Positions
    /// without a record are left out.
    /// </summary>
    IEnumerable<UserFormationPosition> Records => userFormationManager.curFormationPostion.Values.Where(p => p != null);

    protected override void Start()
    {
        base.Start();
        Clicks.Bind(formationArrayPopupButton, OnClickFormationArrayPopupButton, this);
        Clicks.Bind(monsterGodEditButton, OnClickMonsterGodEdit, this);
    }

    // Embedded, the formation main page around it tells of the refusals.
    protected override bool ShowsRefusals => standalone;

    /// <summary>
    /// Needs the nodes from Build. The team id and name are read first because the drawing and the
    /// monster-god lookup below depend on them.
    /// </summary>
    public void Setup(bool standalone)
    {
        var bag = new CompositeDisposable();
        setupBag.Disposable = bag;
        this.standalone = standalone;
        formationListButton?.SetActive(false);
        var current = userFormationManager.curUserFormation.Value;
        curTeamId = current?.teamId ?? 0;
        curTeamName = userFormationManager.TeamName(curTeamId);
        // Redraws just the positions in the published list; the rest of the grid stays as it is.
        userFormationManager.pointChangeSubject.Subscribe(list =>
        {
            foreach (var p in list) ShowRecord(p);
        }).AddTo(bag);
        ClearAll();
        // Draws from a copy, so a change to the manager's positions during the loop cannot break
        // the enumeration.
        foreach (var p in Records.ToList()) ShowRecord(p);
        SetupHeroList(bag, 0);
        for (var i = 0; i < teamName.Count; i++)
        {
            // Fills the name without raising the field's change event, since this is display and
            // not the player's input.
            teamName[i].SetTextWithoutNotify(userFormationManager.TeamName(i));
            teamName[i].Interactable = false;
        }
        UpdateTeamArrayBtn();
        // Profiles are keyed by the team id as invariant text, such as "2". curTeamId is read when
        // the event arrives, so after a team change the row follows the new team; an event without
        // that team's key changes nothing.
        userMonsterGodManager.userProfileSubject.Subscribe(profiles =>
        {
            if (profiles.TryGetValue(curTeamId.ToString(CultureInfo.InvariantCulture), out var p)) UpdateMonsterGodCell(p);
        }).AddTo(bag);
        var key = curTeamId.ToString(CultureInfo.InvariantCulture);
        // A team without a profile gets one with three empty slots, which hides all the icons.
        UpdateMonsterGodCell(userMonsterGodManager.userProfile.TryGetValue(key, out var profile) ? profile : new UserMonsterGodProfile { formationId = key, slot1 = "", slot2 = "", slot3 = "" });
    }

    void ShowRecord(UserFormationPosition p) => CreatePetCellDragDrop(p);

    /// <summary>Shows a position's hero on the grid; nothing for an empty position.</summary>
    public void CreatePetCellDragDrop(UserFormationPosition p) => ShowOnGrid(p, OnClickPetCell);

    /// <summary>
    /// Asks the formation's records and not the grid, because during a drop the grid already shows
    /// the hero in its new place.
    /// </summary>
    protected override bool IsInTeamShown(string? heroId) => !string.IsNullOrEmpty(heroId) && Records.Any(r => r.heroId == heroId);

    /// <summary>
    /// The grid's cell index serves directly as the FormationPositionType value, so the two
    /// numberings must agree.
    /// </summary>
    protected override void OnCellDropped(int index, string heroId) => CallSetPosition(index, heroId);

    /// <summary>
    /// A hero that stands in the team moves (the one standing there takes its place); a hero from the list is put
    /// there. Decided on the formation's records, not the grid, which already shows the drop.
    /// </summary>
    public void CallSetPosition(int positon, string heroId)
    {
        var team = userFormationManager.curUserFormation.Value;
        // Null when there is no current formation or no record for the position.
        var there = team?.GetFormationPosition((FormationPositionType)positon)?.heroId;
        // Decided from the hero standing there, the dropped hero and whether that hero is already
        // in the team. A result other than Swap or Set sends no request.
        switch (FormationRules.Decide(there, heroId, IsInTeamShown(heroId)))
        {
            case FormationDropAction.Swap:
                userFormationManager.FormationSwapPosition(FormationType.NORMAL, curTeamId, (FormationPositionType)positon, heroId);
                break;
            case FormationDropAction.Set:
                userFormationManager.FormationSetPosition(FormationType.NORMAL, (FormationPositionType)positon, heroId, curTeamName, curTeamId);
                break;
        }
        // Runs even when no request was sent.
        RefreshIcons();
    }

    /// <summary>
    /// Switches only to a team with exactly six members. A missing formation gives a null count,
    /// which is not 6, so it ends in the popup just as a team of five does, and the current team
    /// stays.
    /// </summary>
    public void OnChangeTeamId(string teamId)
    {
        var formation = userFormationManager.FindUserFormation(UserFormationManager.Key(FormationType.NORMAL, teamId));
        if (formation?.teamMemberCount == 6)
        {
            // Must come before curUserFormation is read below, as the id, the name and the records
            // are all taken from the manager's new state.
            userFormationManager.SetTeamId(FormationType.NORMAL, teamId);
            ClearAll();
            var current = userFormationManager.curUserFormation.Value;
            // Without a current formation the id comes from the text: "3" gives 3, and text that
            // is no number gives 0.
            curTeamId = current?.teamId ?? (int.TryParse(teamId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0);
            curTeamName = userFormationManager.TeamName(curTeamId);
            foreach (var p in Records.ToList()) CreatePetCellDragDrop(p);
            UpdateTeamArrayBtn();
            RefreshIcons();
            return;
        }
        // The popup receives OnBackBtnClicked as its callback, so that choice leaves the editor by
        // the same route as the back button.
        uiManager.ShowPopup<CommonConfirmPopup>(commonConfigPopup)?.Setup(
            Localization.Get("FormationTeamEdit_notEnoughSixHero_title"), Localization.Get("FormationTeamEdit_notEnoughSixHero_content"), OnBackBtnClicked,
            null, true, true, 20, 600, 380);
    }

    public void UpdateTeamArrayBtn()
    {
        if (curTeamNameText != null) curTeamNameText.Value = curTeamName;
        FormationUi.ShowTeamButtons(teamBtnImages, teamBtnSprite, curTeamId);
    }

    /// <summary>
    /// Icon i shows slot i + 1. With slot1 "1001" and the others empty, the first icon shows and
    /// the other two are hidden; a hidden icon keeps its last picture.
    /// </summary>
    public void UpdateMonsterGodCell(UserMonsterGodProfile profile)
    {
        string?[] slots = [profile.slot1, profile.slot2, profile.slot3];
        for (var i = 0; i < monsterGodIcons.Count; i++)
        {
            var id = i < slots.Length ? slots[i] : null;
            monsterGodIcons[i].Node.SetActive(!string.IsNullOrEmpty(id));
            if (!string.IsNullOrEmpty(id)) monsterGodIcons[i].Art = TeamEditArt.MonsterGod(id!);
        }
    }

    public void OnClickFormationArrayPopupButton()
    {
        formationArrayPopup?.SetActive(!formationArrayPopup.ActiveSelf);
        foreach (var field in teamName) field.Interactable = false;
    }

    public void OnClickMonsterGodEdit() => uiManager.ShowPage(monsterGodFormationPage);

    /// <summary>Standalone: the page closes; embedded: the host's edit view shows again.</summary>
    public override void OnBackBtnClicked()
    {
        if (standalone)
        {
            base.OnBackBtnClicked();
            return;
        }
        editPage?.SetActive(true);
        hostHeader?.SetActive(true);
        Node.SetActive(false);
    }

    public override void OnClickDetailButton()
    {
        // Embedded without a detailPage, the page falls back to the base behaviour, as when
        // standalone.
        if (standalone || detailPage == null)
        {
            base.OnClickDetailButton();
            return;
        }
        detailPage.SetActive(true);
        hostHeader?.SetActive(true);
        Node.SetActive(false);
    }

    // The formation editor has no rounds.
    public override void OnClickBattleButton() { }

    public override void OnClickRoundButton(int index) { }

    public static Node Build(TemplateContext ctx)
    {
        var root = UI.Node(nameof(FormationTeamEditPage)).Stretch().Node;
        var page = ctx.Add<FormationTeamEditPage>(root);
        page.pageSignature = PageSignature.FormationTeamEditPage;
        TeamEditView.Root(page, root, Localization.Get("FormationTeamEdit_Title"));
        TeamEditArt.TeamBar(ctx, page, root);
        TeamEditView.Grid(ctx, page, root, -300);
        TeamEditView.ButtonRow(page, root, 380);
        TeamEditView.HeroList(ctx, page, root);
        // The preset list opens over the grid and the hero list built after it; a lifted cell still draws above all.
        page.formationArrayPopup?.SetAsLastSibling();
        // Each call moves its node behind its siblings in order and so above them in drawing; the
        // sequence of these calls therefore sets the stacking.
        root.FindDeep("DragLayer")?.SetAsLastSibling();
        root.FindDeep("Header")?.SetAsLastSibling();
        return root;
    }
}

/// <summary>Pictures and bars of the team editors drawn in code.</summary>
static class TeamEditArt
{
    /// <summary>A monster god's round emblem with its id.</summary>
    public static Art MonsterGod(string id) => new EmblemArt(MaskShape.Circle, Color.Hex("#5B3C8C"), Color.Hex("#2A1846"), id.Length > 3 ? id[^3..] : id, UiTheme.Colors.GoldLight);

    /// <summary>The team bar: five team buttons, the team's name with the preset list toggle, and the monster-god row.</summary>
    public static void TeamBar(TemplateContext ctx, FormationTeamEditPage page, Node root)
    {
        var bar = UI.Node("TeamBar").Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(78).Pos(0, -FormationUi.HeaderHeight - 8).Under(root).Node;
        // Five buttons of 60 and four gaps of 10 give the width of 340.
        var buttons = UI.Row("TeamPresetList", spacing: 10, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.Left).Pivot(0, 0.5f).Pos(20, 0).Size(5 * 60 + 40, 64).Under(bar).Node;
        for (var i = 0; i < FormationTeamEditPage.Teams; i++)
        {
            var b = Themed.Image("TeamButton" + i, page.teamBtnSprite[0], raycast: true).Size(60, 60).Under(buttons).Node;
            Themed.Label("Label", (i + 1).ToString(CultureInfo.InvariantCulture), TextRole.Heading).Fill().Under(b);
            b.AddComponent(new CommonButton { scaler = true });
            page.teamBtnImages.Add(b.GetComponent<ThemedImage>()!);
            // A fresh local for each pass: the handler would otherwise capture the shared loop
            // variable and see its final value, 5, for every button.
            var team = i.ToString(CultureInfo.InvariantCulture);
            Clicks.Bind(b, () => page.OnChangeTeamId(team), page);
        }
        var name = Themed.Panel("TeamNamePlate", PanelStyle.Inset).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-20, 0).Size(300, 64).Under(bar).Node;
        // The right inset of 74 clears the toggle button, which takes 56 plus its 6 from the edge,
        // with 12 to spare.
        page.curTeamNameText = Themed.Label("CurTeamName", "", TextRole.Heading, TextAnchor.MiddleLeft).Fill().Stretch(18, 0, 74, 0).Under(name).Node.GetComponent<Text>();
        page.curTeamNameText!.Color = UiTheme.Colors.GoldLight;
        page.formationArrayPopupButton = FormationUi.Button("FormationArrayPopupButton", "≡", ButtonStyle.Secondary, 56, 52).Anchor(AnchorPreset.Right).Pivot(1, 0.5f).Pos(-6, 0).Under(name).Node;
        page.formationListButton = FormationUi.Button("FormationListButton", "≡", ButtonStyle.Secondary, 56, 52).Anchor(AnchorPreset.Left).Pivot(1, 0.5f).Pos(-8, 0).Under(name).Node;

        // Starts 4 below the team bar, whose lower edge lies at 8 + 78 = 86 under the header. The
        // height is 5 * 70 + 24 = 374; the last name ends at 14 + 280 + 58 = 352.
        var popup = Themed.Panel("FormationArrayPopup", PanelStyle.Dark).Anchor(AnchorPreset.TopRight).Pivot(1, 1).Pos(-20, -FormationUi.HeaderHeight - 90)
            .Size(360, FormationTeamEditPage.Teams * 70 + 24).Active(false).Under(root).Node;
        popup.GetComponent<ThemedImage>()!.RaycastTarget = true;
        page.formationArrayPopup = popup;
        // The list lies over the board while it is open: a tap anywhere but on its names closes it.
        var closer = FullPageButton.Build(ctx);
        closer.SetParent(popup);
        // First among the popup's children, so the name fields lie above it and receive their own
        // taps.
        closer.SetSiblingIndex(0);
        closer.GetComponent<FullPageButton>()!.Clicked += () => popup.SetActive(false);
        for (var i = 0; i < FormationTeamEditPage.Teams; i++)
        {
            var field = UI.InputField("TeamName" + i, "", UiTheme.TextSize.Body, characterLimit: 12).Anchor(AnchorPreset.StretchTop).Pivot(0.5f, 1).Height(58)
                .InsetX(16, 16).Pos(0, -14 - 70 * i).Under(popup).Node;
            if (field.GetComponent<Image>() is { } fbg) fbg.Color = UiTheme.Colors.Well;
            var input = FieldLook.ShowsOff(field.GetComponent<InputField>()!);
            if (input.TextComponent != null) input.TextComponent.Color = UiTheme.Colors.Text;
            page.teamName.Add(input);
            // The names are not edited here: a tap on one chooses its team, as its team button does, and closes the list.
            var team = i.ToString(CultureInfo.InvariantCulture);
            Clicks.Bind(field, () =>
            {
                // Closes the list whether or not the team can be chosen.
                popup.SetActive(false);
                page.OnChangeTeamId(team);
            }, page);
        }

        var gods = UI.Row("MonsterGodRow", spacing: 8, alignment: TextAnchor.MiddleLeft).Anchor(AnchorPreset.TopLeft).Pivot(0, 1).Pos(20, -FormationUi.HeaderHeight - 96)
            .Size(3 * 64 + 16 + 72, 64).Under(root).Node;
        // Three icons to match the three slots of a profile. The empty emblem is a placeholder
        // until UpdateMonsterGodCell sets the art or hides the icon.
        for (var i = 0; i < 3; i++)
            page.monsterGodIcons.Add(Themed.Image("MonsterGodIcon" + i, MonsterGod("")).Size(56, 56).Under(gods).Node.GetComponent<ThemedImage>()!);
        page.monsterGodEditButton = FormationUi.Button("MonsterGodEditButton", "神", ButtonStyle.Secondary, 60, 56).Under(gods).Node;
    }
}
